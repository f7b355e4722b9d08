using System.Text.Json;
using Noctaris.Engine.Assets;
using Noctaris.Engine.Diagnostics;

namespace Noctaris.Engine.Scenes;

/// <summary>Connects a world to scene data in a content folder.</summary>
public static class SceneData
{
    /// <summary>
    /// The build list: a JSON list of scene names, in build order. An entry may instead be an alias,
    /// { "name": "Stage_0", "scene": "Stage_1" }: a scene name that loads another scene while it has no file
    /// of its own (<see cref="World.SceneAliases"/>); aliases take no build index.
    /// </summary>
    public const string BuildListFile = "scenes/list.json";

    /// <summary>
    /// Points the world's resources at <paramref name="content"/>, adds the scene builder for
    /// content/scenes and fills <see cref="World.BuildList"/> from content/scenes/list.json. A broken build
    /// list throws <see cref="SceneDataException"/>; a missing one leaves the list empty with a warning.
    /// </summary>
    public static JsonSceneBuilder Install(World world, ContentRoot content)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(content);
        var names = ReadBuildList(content, out var aliases);
        ResourceCache.For(world).Content = content;
        var builder = new JsonSceneBuilder(content);
        world.AddSceneBuilder(builder);
        world.BuildList.Clear();
        world.BuildList.AddRange(names);
        foreach (var (alias, scene) in aliases) world.AddSceneAlias(alias, scene);
        return builder;
    }

    /// <summary><see cref="Install(World, ContentRoot)"/> with the discovered content folder.</summary>
    public static JsonSceneBuilder Install(World world) => Install(world, ContentRoot.Discover());

    /// <summary>The scene names of content/scenes/list.json; a name without its scene file is a warning.</summary>
    public static List<string> ReadBuildList(ContentRoot content) => ReadBuildList(content, out _);

    /// <summary>
    /// The scene names of content/scenes/list.json and its aliases (name, scene stood for); a name without
    /// its scene file is a warning, an alias whose scene has no file or that names a listed scene is an error.
    /// </summary>
    public static List<string> ReadBuildList(ContentRoot content, out List<(string Name, string Scene)> aliases)
    {
        ArgumentNullException.ThrowIfNull(content);
        var names = new List<string>();
        aliases = new List<(string Name, string Scene)>();
        string? indexed = content.IndexedPath(BuildListFile);
        if (indexed is null || !content.TryResolve(indexed, out var full))
        {
            Log.Warning($"{ContentRoot.Describe(BuildListFile)} is missing: the build list is empty.");
            return names;
        }
        var file = new ResourceFile("list", indexed, full, new FileInfo(full).Length);
        var at = new DataLocation(file.DisplayName);
        using var doc = SceneReader.Parse(file);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Array) throw at.Expected("a list of scene names", root);
        int i = 0;
        foreach (var item in root.EnumerateArray())
        {
            var itemAt = at.AtIndex(i++);
            if (item.ValueKind == JsonValueKind.Object)
            {
                aliases.Add(ReadAlias(item, itemAt, content, names, aliases));
                continue;
            }
            if (item.ValueKind != JsonValueKind.String || !JsonSceneBuilder.IsValidSceneName(item.GetString()))
                throw itemAt.Expected("a scene name (letters, digits and '_')", item);
            string name = item.GetString()!;
            if (names.Contains(name) || aliases.Exists(a => a.Name == name)) throw itemAt.Error($"the scene \"{name}\" is listed twice");
            names.Add(name);
            if (!content.Contains(JsonSceneBuilder.FileOf(name)))
                Log.Warning($"{file.DisplayName} lists \"{name}\", but {ContentRoot.Describe(JsonSceneBuilder.FileOf(name))} is missing.");
        }
        return names;
    }

    private static (string Name, string Scene) ReadAlias(JsonElement item, DataLocation at, ContentRoot content,
        List<string> names, List<(string Name, string Scene)> aliases)
    {
        string? name = null, scene = null;
        foreach (var p in item.EnumerateObject())
        {
            var fieldAt = at.AtField(p.Name);
            if (p.Name is not ("name" or "scene")) throw fieldAt.Error("an alias has only \"name\" and \"scene\"");
            if (p.Value.ValueKind != JsonValueKind.String || !JsonSceneBuilder.IsValidSceneName(p.Value.GetString()))
                throw fieldAt.Expected("a scene name (letters, digits and '_')", p.Value);
            if (p.Name == "name") name = p.Value.GetString();
            else scene = p.Value.GetString();
        }
        if (name is null || scene is null) throw at.Error("an alias needs both \"name\" and \"scene\"");
        if (names.Contains(name) || aliases.Exists(a => a.Name == name)) throw at.Error($"the scene \"{name}\" is listed twice");
        if (name == scene) throw at.Error($"the alias \"{name}\" stands for itself");
        if (!content.Contains(JsonSceneBuilder.FileOf(scene)))
            throw at.Error($"the alias \"{name}\" stands for \"{scene}\", but {ContentRoot.Describe(JsonSceneBuilder.FileOf(scene))} is missing");
        return (name, scene);
    }
}
