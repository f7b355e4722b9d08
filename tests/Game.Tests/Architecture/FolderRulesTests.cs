/*
 * Keeps the folder table in FolderRules.Allowed equal to the dependencies the game's sources
 * really have, and builds further checks on that table. GameSources.Shared supplies the compiled
 * sources and FolderGraph turns them into edges from one folder to another; the first test
 * compares those edges with the table in both directions. The documentation test renders the table
 * with DocTable, and the gameplay test walks it, so its answer is worth only as much as the first
 * test's pass. The other tests compare using directives with the same edges and try FolderGraph on
 * small inputs. After a change to the table, the documentation has to be written again.
 */
using System.Text;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace Noctaris.Game.Tests.Architecture;

public class FolderRulesTests
{
    /// <summary>
    /// Both markers must stand in docs/architecture.md exactly as here; a change to either constant
    /// needs the same change there.
    /// </summary>
    private const string TableStart = "<!-- folder table: written by FolderRulesTests from FolderRules.Allowed -->";
    private const string TableEnd = "<!-- end of folder table -->";

    [Fact]
    public void EveryUseIsAllowedAndEveryAllowanceIsUsed()
    {
        var sources = GameSources.Shared;
        // A name that does not bind would be missed silently, so the sources must compile as the build compiles them.
        var errors = sources.Compilation.GetDiagnostics().Where(d => d.Severity == DiagnosticSeverity.Error).Take(10).ToList();
        Assert.True(errors.Count == 0, "The game's sources do not compile here:\n" + string.Join('\n', errors));
        // Each edge is a key whose value tells where the code makes it, for the failure message.
        var edges = FolderGraph.Edges(sources);

        // Flattens the table into pairs: ["Ads"] = ["Core"] becomes the edge Ads -> Core.
        var allowed = FolderRules.Allowed.SelectMany(kv => kv.Value.Select(to => new FolderEdge(kv.Key, to))).ToHashSet();
        // The comparison runs both ways: edges the code makes without permission, then permissions
        // that no code uses any more.
        var outside = edges.Where(e => !allowed.Contains(e.Key)).OrderBy(e => e.Key.From).ThenBy(e => e.Key.To).ToList();
        var unused = allowed.Where(e => !edges.ContainsKey(e)).OrderBy(e => e.From).ThenBy(e => e.To).ToList();
        if (outside.Count == 0 && unused.Count == 0) return;

        var message = new StringBuilder();
        foreach (var (edge, where) in outside) message.AppendLine($"{edge.From} -> {edge.To} is not allowed: {where}");
        foreach (var edge in unused) message.AppendLine($"{edge.From} -> {edge.To} is allowed but no file needs it");
        // The message ends with the rows the code calls for, ready to be pasted into FolderRules.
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
        // A missing end marker gives -1, which also fails the second condition.
        Assert.True(start >= 0 && end > start, $"docs/architecture.md has no folder table between \"{TableStart}\" and \"{TableEnd}\".");

        string written = doc[(start + TableStart.Length)..end];
        // The comparison is exact, down to the line break after the first marker and the one
        // before the second.
        string wanted = "\n" + DocTable() + "\n";
        if (written == wanted) return;
        // In writing mode the test repairs the document and passes. Only the text between the
        // markers is replaced; the markers and everything around them stay.
        if (Environment.GetEnvironmentVariable("NOCTARIS_WRITE_DOCS") == "1")
        {
            File.WriteAllText(path, doc[..(start + TableStart.Length)] + wanted + doc[end..]);
            return;
        }
        Assert.Fail("docs/architecture.md's folder table differs from FolderRules.Allowed; run this test with NOCTARIS_WRITE_DOCS=1 to write it.");
    }

    [Fact]
    public void GameplayReachesNoFolderOutsideItselfAndCore()
    {
        // Over the table, which the test above holds equal to what the code names.
        var next = FolderRules.Allowed;
        var sides = FolderRules.Gameplay.Concat(FolderRules.MetaGame).Concat(FolderRules.Base).Concat(FolderRules.Above).ToList();
        var folders = Directory.GetDirectories(GameSources.Shared.GameFolder).Select(Path.GetFileName).Where(f => f is not ("bin" or "obj")).ToList();
        // A new folder under src/Game fails here until it is put into one of the four groups.
        Assert.Empty(folders.Except(sides));
        // No folder may stand in two groups, or the sides would overlap.
        Assert.Equal(sides.Count, sides.Distinct().Count());

        var inside = FolderRules.Gameplay.Concat(FolderRules.Base).ToHashSet();
        var problems = new List<string>();
        foreach (var start in FolderRules.Gameplay.Concat(FolderRules.Base))
        {
            // The first path found from the folder to each folder it reaches, to name the edge to cut.
            var path = new Dictionary<string, string> { [start] = start };
            // A breadth-first walk, so the path kept for a folder is a shortest one. TryAdd both
            // records the path and marks the folder as seen, which ends the walk although folders
            // such as Effects and Enemies name each other.
            var queue = new Queue<string>([start]);
            while (queue.TryDequeue(out var at))
                foreach (var to in next.GetValueOrDefault(at) ?? [])
                    if (path.TryAdd(to, path[at] + " -> " + to)) queue.Enqueue(to);
            // If Play were allowed to name Shop, the walk from Weapons would report "Weapons ->
            // Play -> Shop", and the last arrow is the edge to cut.
            problems.AddRange(path.Where(kv => !inside.Contains(kv.Key)).Select(kv => kv.Value));
        }
        Assert.True(problems.Count == 0, "Gameplay reaches beyond itself and Core:\n" + string.Join('\n', problems));
        // Core must name no folder at all, not even a gameplay one, which the walk above would
        // accept. It has no row in the table, and a missing row counts as no edges.
        Assert.Empty(next.GetValueOrDefault("Core") ?? []);
    }

    [Fact]
    public void EveryGameUsingIsAnEdgeTheCodeMakes()
    {
        // A using of a game namespace reads as an edge to the folders declaring its types; each such reading
        // must be one the compiled names make too (or the folder's own), so reading a file's imports never
        // shows a dependency the code does not have.
        var sources = GameSources.Shared;
        var edges = FolderGraph.Edges(sources).Keys.ToHashSet();
        var misread = new List<string>();
        foreach (var tree in sources.WrittenTrees)
        {
            string from = sources.FolderOf(tree.FilePath);
            // A file that belongs to no folder has no edges to compare.
            if (from.Length == 0) continue;
            var model = sources.Compilation.GetSemanticModel(tree);
            foreach (var directive in tree.GetRoot().DescendantNodes().OfType<UsingDirectiveSyntax>())
            {
                // Aliases and static usings are left out; only a plain import of a namespace is
                // judged.
                if (directive.Alias is not null || directive.StaticKeyword.IsKind(SyntaxKind.StaticKeyword)) continue;
                if (model.GetSymbolInfo(directive.Name!).Symbol is not INamespaceSymbol ns) continue;
                // Takes the types directly in the namespace, not those of nested namespaces. A
                // partial type has a location for each of its declarations, so one type can bring
                // in several folders. Types from referenced assemblies or from sources outside the
                // game folder drop out.
                var declaring = ns.GetTypeMembers()
                    .SelectMany(t => t.Locations)
                    .Where(l => l.IsInSource && l.SourceTree is not null && l.SourceTree.FilePath.StartsWith(sources.GameFolder, StringComparison.Ordinal))
                    .Select(l => sources.FolderOf(l.SourceTree!.FilePath))
                    .Where(f => f.Length > 0)
                    .ToHashSet();
                // Nothing is left for a namespace like System, and a namespace the file's own
                // folder shares needs no edge.
                if (declaring.Count == 0 || declaring.Contains(from)) continue;
                // One real edge is enough: when Hub and Shop both declare types in the namespace,
                // a file in Cards passes if Cards names either of them.
                if (!declaring.Any(to => edges.Contains(new FolderEdge(from, to))))
                    misread.Add($"{Path.GetRelativePath(sources.RepositoryRoot, tree.FilePath)}: using {directive.Name} ({from} -> {string.Join('/', declaring.Order(StringComparer.Ordinal))})");
            }
        }
        Assert.True(misread.Count == 0, "Usings read as edges the code does not make:\n" + string.Join('\n', misread));
    }

    [Fact]
    public void AHolderInitializerIsReadForTheNamesItHolds()
    {
        // The initializer is a string, so the compiler does not bind the name inside it, and a
        // dependency held there has to be read out separately. The sample declares its own
        // attribute and so needs only the core library.
        var tree = CSharpSyntaxTree.ParseText("""
            namespace N.Online { public static class Settings { public static string Salt => ""; } }
            namespace N.Core
            {
                [System.AttributeUsage(System.AttributeTargets.All)] class WorldLocalAttribute : System.Attribute { public string? Initializer { get; set; } }
                static partial class Digest
                {
                    [WorldLocal(Initializer = "N.Online.Settings.Salt")] static string Stored => "";
                    [WorldLocal(Initializer = "new()")] static object Other => "";
                    [WorldLocal] static int Plain => 0;
                }
            }
            """);
        var compilation = CSharpCompilation.Create("T", [tree], [MetadataReference.CreateFromFile(typeof(object).Assembly.Location)]);
        var model = compilation.GetSemanticModel(tree);
        var named = tree.GetRoot().DescendantNodes().OfType<AttributeSyntax>()
            .SelectMany(a => FolderGraph.InitializerNames(model, a))
            .Select(s => s.ToDisplayString())
            .Distinct()
            .Order(StringComparer.Ordinal);
        // The type and its property are both found, without their namespaces. "new()" and the
        // attribute with no initializer add nothing.
        Assert.Equal(["N.Online.Settings", "N.Online.Settings.Salt"], named);
    }

    [Fact]
    public void CyclesAreTheFoldersThatReachEachOther()
    {
        // A, B and C form a ring, and D and E name each other. C -> D has no way back, so the two
        // cycles stay apart; F reaches A but nothing reaches F, so it is in neither.
        var edges = new[] { ("A", "B"), ("B", "C"), ("C", "A"), ("C", "D"), ("D", "E"), ("E", "D"), ("F", "A") }
            .Select(e => new FolderEdge(e.Item1, e.Item2));
        var cycles = FolderGraph.Cycles(edges);
        Assert.Equal([["A", "B", "C"], ["D", "E"]], cycles);
        // A chain that never returns has no cycle.
        Assert.Empty(FolderGraph.Cycles([new FolderEdge("A", "B"), new FolderEdge("B", "C")]));
    }

    /// <summary>The markdown the doc shows: a row a folder, then how the folders stand in cycles.</summary>
    internal static string DocTable()
    {
        var edges = FolderRules.Allowed.SelectMany(kv => kv.Value.Select(to => new FolderEdge(kv.Key, to))).ToList();
        // Targets are added to the keys because Core occurs only as a target and would otherwise
        // get no row. Ordinal order keeps the text the same under every culture.
        var folders = FolderRules.Allowed.Keys.Concat(FolderRules.Allowed.Values.SelectMany(v => v)).Distinct().Order(StringComparer.Ordinal).ToList();
        var text = new StringBuilder();
        text.AppendLine("| folder | may name declarations of |");
        text.AppendLine("| --- | --- |");
        foreach (var folder in folders)
        {
            // A folder without a row of its own is shown with a dash.
            var uses = FolderRules.Allowed.GetValueOrDefault(folder) ?? [];
            text.AppendLine($"| {folder} | {(uses.Length == 0 ? "-" : string.Join(' ', uses.Order(StringComparer.Ordinal)))} |");
        }
        text.AppendLine();
        var cycles = FolderGraph.Cycles(edges);
        // The edges of the cycle test would read: 7 folder-to-folder edges among 6 folders; 3
        // folders in one cycle (A B C); 2 folders in one cycle (D E).
        text.Append($"{edges.Count} folder-to-folder edges among {folders.Count} folders; ");
        text.Append(cycles.Count == 0
            ? "no cycle."
            : string.Join("; ", cycles.Select(c => $"{c.Count} folders in one cycle ({string.Join(' ', c)})")) + ".");
        return text.ToString();
    }

    /// <summary>
    /// Writes the edges as C# rows in the layout of FolderRules.Allowed: Play -&gt; Players and
    /// Play -&gt; Core become ["Play"] = ["Core", "Players"]. A folder that names no other gets no
    /// row.
    /// </summary>
    private static string TableSource(IEnumerable<FolderEdge> edges)
    {
        var text = new StringBuilder();
        foreach (var group in edges.GroupBy(e => e.From).OrderBy(g => g.Key, StringComparer.Ordinal))
            text.AppendLine($"        [\"{group.Key}\"] = [{string.Join(", ", group.Select(e => $"\"{e.To}\"").Order(StringComparer.Ordinal))}],");
        return text.ToString();
    }
}
