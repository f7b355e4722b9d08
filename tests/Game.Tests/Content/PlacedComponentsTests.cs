using System.Text.RegularExpressions;
using Noctaris.Engine;
using Noctaris.Engine.Assets;
using Noctaris.Engine.Scenes;

namespace Noctaris.Game.Tests.Content;

/// <summary>
/// Every component type of the game is met in play: a shipped scene (one of the build list) or a template
/// names it, or shipped code adds it. The few that are not are listed with their reasons in
/// UnplacedComponents.txt next to this file; a type that is placed again must leave that list. Developer
/// tools (the Dev namespaces) are exempt; a singleton made on demand counts as placed when shipped code other than
/// its own reads it, and base classes of placed types count as placed.
/// </summary>
public sealed partial class PlacedComponentsTests
{
    private const string ListFile = "UnplacedComponents.txt";

    [GeneratedRegex("\"type\"\\s*:\\s*\"([A-Za-z_][A-Za-z0-9_.]*)\"")]
    private static partial Regex TypeField();

    [GeneratedRegex("AddComponent<([A-Za-z_][A-Za-z0-9_.]*)>|AddComponent\\(typeof\\(([A-Za-z_][A-Za-z0-9_.]*)\\)")]
    private static partial Regex AddedInCode();

    /// <summary>The checkout the tests were built from: the first folder above the test binaries that holds the solution.</summary>
    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Noctaris.sln"))) return dir.FullName;
        throw new InvalidOperationException("The tests do not run inside the repository: the shipped sources cannot be read.");
    }

    /// <summary>The component types the game's data could name, by short name.</summary>
    private static Dictionary<string, Type> GameComponentTypes()
    {
        var types = new Dictionary<string, Type>(StringComparer.Ordinal);
        foreach (var type in GameAssembly.Assembly.GetTypes())
        {
            if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type.ContainsGenericParameters) continue;
            if (type.GetConstructor(Type.EmptyTypes) is null || !type.IsPublic && !type.IsNestedPublic) continue;
            if (type.Namespace?.Split('.').Contains("Dev") == true) continue;
            types[type.Name] = type;
        }
        return types;
    }

    /// <summary>A singleton or a native-answer receiver of the game is made on demand by its base the first time code asks for it.</summary>
    private static bool MadeOnDemand(Type type)
    {
        for (var t = type.BaseType; t is not null; t = t.BaseType)
            if (t.IsGenericType && (t.GetGenericTypeDefinition() == typeof(Noctaris.Core.TSingleton<>) || t.GetGenericTypeDefinition() == typeof(Noctaris.Core.TMessageReceiver<>))) return true;
        return false;
    }

    private static HashSet<string> NamedByShippedContent()
    {
        var content = ContentRoot.Discover();
        var files = new List<string>();
        var listed = SceneData.ReadBuildList(content, out var aliases);
        foreach (var scene in listed)
            files.Add(Path.Combine(content.Directory, "scenes", scene + ".json"));
        foreach (var (_, scene) in aliases) files.Add(Path.Combine(content.Directory, "scenes", scene + ".json"));
        files.AddRange(Directory.GetFiles(Path.Combine(content.Directory, "templates"), "*.json", SearchOption.AllDirectories));
        var named = new HashSet<string>(StringComparer.Ordinal);
        foreach (var file in files)
            foreach (Match m in TypeField().Matches(File.ReadAllText(file)))
                named.Add(m.Groups[1].Value.Split('.')[^1]);
        return named;
    }

    /// <summary>The shipped source files (developer tools and build output left out), with their text.</summary>
    private static List<(string Path, string Text)> ShippedSources()
    {
        var sources = new List<(string, string)>();
        foreach (var folder in new[] { "src/Game", "src/Noctaris", "src/Engine" })
        {
            foreach (var file in Directory.GetFiles(Path.Combine(RepositoryRoot(), folder), "*.cs", SearchOption.AllDirectories))
            {
                string rel = file.Replace('\\', '/');
                if (rel.Contains("/Dev/", StringComparison.Ordinal) || rel.Contains("/obj/", StringComparison.Ordinal)) continue;
                sources.Add((rel, File.ReadAllText(file)));
            }
        }
        return sources;
    }

    private static HashSet<string> AddedByShippedCode(List<(string Path, string Text)> sources)
    {
        var added = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (_, text) in sources)
            foreach (Match m in AddedInCode().Matches(text))
                added.Add((m.Groups[1].Success ? m.Groups[1].Value : m.Groups[2].Value).Split('.')[^1]);
        return added;
    }

    /// <summary>
    /// Shipped code outside the type's own files (named after it, partial parts included) uses the type: a made-on-demand
    /// singleton that only its own code mentions is never made.
    /// </summary>
    private static bool ReadByOtherCode(string name, List<(string Path, string Text)> sources)
    {
        var use = new Regex($"\\b{Regex.Escape(name)}\\s*(\\.|>)");
        foreach (var (path, text) in sources)
        {
            string file = Path.GetFileNameWithoutExtension(path);
            if (file == name || file.StartsWith(name + ".", StringComparison.Ordinal)) continue;
            if (use.IsMatch(text)) return true;
        }
        return false;
    }

    /// <summary>The list's entries: "Name: reason" a line; blank lines and lines starting with # are comments.</summary>
    private static Dictionary<string, string> Listed()
    {
        var listed = new Dictionary<string, string>(StringComparer.Ordinal);
        string path = Path.Combine(RepositoryRoot(), "tests", "Game.Tests", "Content", ListFile);
        foreach (var raw in File.ReadAllLines(path))
        {
            string line = raw.Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            int colon = line.IndexOf(':', StringComparison.Ordinal);
            Assert.True(colon > 0 && line[(colon + 1)..].Trim().Length > 0, $"{ListFile}: \"{line}\" needs a name, a colon and a reason");
            Assert.True(listed.TryAdd(line[..colon].Trim(), line[(colon + 1)..].Trim()), $"{ListFile} lists {line[..colon]} twice");
        }
        return listed;
    }

    [Fact]
    public void EveryComponentTypeIsPlacedOrListedWithItsReason()
    {
        var types = GameComponentTypes();
        var named = NamedByShippedContent();
        var sources = ShippedSources();
        var added = AddedByShippedCode(sources);
        var placed = types.Where(t => named.Contains(t.Key) || added.Contains(t.Key) || MadeOnDemand(t.Value) && ReadByOtherCode(t.Key, sources))
            .Select(t => t.Value).ToList();
        // A base class is met through its placed subclasses (the scrolling camera is a game camera).
        var unplaced = types.Where(t => !placed.Exists(p => t.Value.IsAssignableFrom(p))).Select(t => t.Key).OrderBy(t => t, StringComparer.Ordinal).ToList();
        var listed = Listed();

        var missing = unplaced.Where(t => !listed.ContainsKey(t)).ToList();
        var stale = listed.Keys.Where(t => !unplaced.Contains(t)).OrderBy(t => t, StringComparer.Ordinal).ToList();
        Assert.True(missing.Count == 0,
            $"{missing.Count} component types are in no shipped scene or template and no shipped code adds them; place them, or list them in {ListFile} with the reason:\n"
            + string.Join("\n", missing));
        Assert.True(stale.Count == 0,
            $"{ListFile} lists types that are placed now (or no longer exist); take them off:\n" + string.Join("\n", stale));
        // The game is meant to meet nearly all of its parts in play: an unplaced one is the exception.
        Assert.True(unplaced.Count * 20 < types.Count,
            $"{unplaced.Count} of {types.Count} component types are unplaced, 5 % or more of them; place some of those {ListFile} lists");
    }
}
