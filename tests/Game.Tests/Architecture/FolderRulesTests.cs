using System.Text;

namespace Noctaris.Game.Tests.Architecture;

public class FolderRulesTests
{
    private const string TableStart = "<!-- folder table: written by FolderRulesTests from FolderRules.Allowed -->";
    private const string TableEnd = "<!-- end of folder table -->";

    [Fact]
    public void EveryUseIsAllowedAndEveryAllowanceIsUsed()
    {
        var sources = GameSources.Shared;
        // A name that does not bind would be missed silently, so the sources must compile as the build compiles them.
        var errors = sources.Compilation.GetDiagnostics().Where(d => d.Severity == Microsoft.CodeAnalysis.DiagnosticSeverity.Error).Take(10).ToList();
        Assert.True(errors.Count == 0, "The game's sources do not compile here:\n" + string.Join('\n', errors));
        var edges = FolderGraph.Edges(sources);

        var allowed = FolderRules.Allowed.SelectMany(kv => kv.Value.Select(to => new FolderEdge(kv.Key, to))).ToHashSet();
        var outside = edges.Where(e => !allowed.Contains(e.Key)).OrderBy(e => e.Key.From).ThenBy(e => e.Key.To).ToList();
        var unused = allowed.Where(e => !edges.ContainsKey(e)).OrderBy(e => e.From).ThenBy(e => e.To).ToList();
        if (outside.Count == 0 && unused.Count == 0) return;

        var message = new StringBuilder();
        foreach (var (edge, where) in outside) message.AppendLine($"{edge.From} -> {edge.To} is not allowed: {where}");
        foreach (var edge in unused) message.AppendLine($"{edge.From} -> {edge.To} is allowed but no file needs it");
        message.AppendLine().AppendLine("The table the code makes today:").Append(TableSource(edges.Keys));
        Assert.Fail(message.ToString());
    }

    [Fact]
    public void TheArchitectureDocShowsTheTable()
    {
        string path = Path.Combine(GameSources.Shared.RepositoryRoot, "docs", "architecture.md");
        string doc = File.ReadAllText(path);
        int start = doc.IndexOf(TableStart, StringComparison.Ordinal);
        int end = doc.IndexOf(TableEnd, StringComparison.Ordinal);
        Assert.True(start >= 0 && end > start, $"docs/architecture.md has no folder table between \"{TableStart}\" and \"{TableEnd}\".");

        string written = doc[(start + TableStart.Length)..end];
        string wanted = "\n" + DocTable() + "\n";
        if (written == wanted) return;
        if (Environment.GetEnvironmentVariable("NOCTARIS_WRITE_DOCS") == "1")
        {
            File.WriteAllText(path, doc[..(start + TableStart.Length)] + wanted + doc[end..]);
            return;
        }
        Assert.Fail("docs/architecture.md's folder table differs from FolderRules.Allowed; run this test with NOCTARIS_WRITE_DOCS=1 to write it.");
    }

    [Fact]
    public void CyclesAreTheFoldersThatReachEachOther()
    {
        var edges = new[] { ("A", "B"), ("B", "C"), ("C", "A"), ("C", "D"), ("D", "E"), ("E", "D"), ("F", "A") }
            .Select(e => new FolderEdge(e.Item1, e.Item2));
        var cycles = FolderGraph.Cycles(edges);
        Assert.Equal([["A", "B", "C"], ["D", "E"]], cycles);
        Assert.Empty(FolderGraph.Cycles([new FolderEdge("A", "B"), new FolderEdge("B", "C")]));
    }

    /// <summary>The markdown the doc shows: a row a folder, then how the folders stand in cycles.</summary>
    internal static string DocTable()
    {
        var edges = FolderRules.Allowed.SelectMany(kv => kv.Value.Select(to => new FolderEdge(kv.Key, to))).ToList();
        var folders = FolderRules.Allowed.Keys.Concat(FolderRules.Allowed.Values.SelectMany(v => v)).Distinct().Order(StringComparer.Ordinal).ToList();
        var text = new StringBuilder();
        text.AppendLine("| folder | may name declarations of |");
        text.AppendLine("| --- | --- |");
        foreach (var folder in folders)
        {
            var uses = FolderRules.Allowed.GetValueOrDefault(folder) ?? [];
            text.AppendLine($"| {folder} | {(uses.Length == 0 ? "-" : string.Join(' ', uses.Order(StringComparer.Ordinal)))} |");
        }
        text.AppendLine();
        var cycles = FolderGraph.Cycles(edges);
        text.Append($"{edges.Count} folder-to-folder edges among {folders.Count} folders; ");
        text.Append(cycles.Count == 0
            ? "no cycle."
            : string.Join("; ", cycles.Select(c => $"{c.Count} folders in one cycle ({string.Join(' ', c)})")) + ".");
        return text.ToString();
    }

    private static string TableSource(IEnumerable<FolderEdge> edges)
    {
        var text = new StringBuilder();
        foreach (var group in edges.GroupBy(e => e.From).OrderBy(g => g.Key, StringComparer.Ordinal))
            text.AppendLine($"        [\"{group.Key}\"] = [{string.Join(", ", group.Select(e => $"\"{e.To}\"").Order(StringComparer.Ordinal))}],");
        return text.ToString();
    }
}
