using System.Text.Json;
using Noctaris.Engine.Diagnostics;
using Noctaris.Engine.Assets;

namespace Noctaris.Engine.Scenes;

/// <summary>Connects a world to scene data in a content folder.</summary>
public static class SceneData
{
    /// <summary>The build list: a JSON list of scene names, in build order.</summary>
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
        var names = ReadBuildList(content);
        ResourceCache.For(world).Content = content;
        var builder = new JsonSceneBuilder(content);
        world.AddSceneBuilder(builder);
        world.BuildList.Clear();
        world.BuildList.AddRange(names);
        return builder;
    }

    /// <summary><see cref="Install(World, ContentRoot)"/> with the discovered content folder.</summary>
    public static JsonSceneBuilder Install(World world) => Install(world, ContentRoot.Discover());

    /// <summary>The scene names of content/scenes/list.json; a name without its scene file is a warning.</summary>
    public static List<string> ReadBuildList(ContentRoot content)
    {
        ArgumentNullException.ThrowIfNull(content);
        var names = new List<string>();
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
            if (item.ValueKind != JsonValueKind.String || !JsonSceneBuilder.IsValidSceneName(item.GetString()))
                throw itemAt.Expected("a scene name (letters, digits and '_')", item);
            string name = item.GetString()!;
            if (names.Contains(name)) throw itemAt.Error($"the scene \"{name}\" is listed twice");
            names.Add(name);
            if (!content.Contains(JsonSceneBuilder.FileOf(name)))
                Log.Warning($"{file.DisplayName} lists \"{name}\", but {ContentRoot.Describe(JsonSceneBuilder.FileOf(name))} is missing.");
        }
        return names;
    }
}
