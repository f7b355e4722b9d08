using System.Text.RegularExpressions;
using Noctaris.Engine.Assets;

namespace Noctaris.Engine.Scenes;

/// <summary>
/// Builds scenes from content/scenes/NAME.json. A name must match [A-Za-z0-9_]+ and the file must be
/// in the content index; bad data makes <see cref="TryBuild"/> fail with a message naming the file,
/// the object and the field, and the engine keeps the current scene.
/// </summary>
public sealed partial class JsonSceneBuilder : ISceneBuilder
{
    /// <summary>The content folder scene files are in.</summary>
    public const string SceneFolder = "scenes";

    /// <summary>A builder reading scene files from <paramref name="content"/>.</summary>
    public JsonSceneBuilder(ContentRoot content)
    {
        ArgumentNullException.ThrowIfNull(content);
        Content = content;
    }

    /// <summary>The content folder the scene files come from.</summary>
    public ContentRoot Content { get; }

    /// <summary>True when <paramref name="name"/> is a valid scene name.</summary>
    public static bool IsValidSceneName(string? name) => name is not null && SceneName().IsMatch(name);

    /// <summary>The content-relative file of a scene: "scenes/NAME.json".</summary>
    public static string FileOf(string sceneName) => SceneFolder + "/" + sceneName + ".json";

    /// <inheritdoc/>
    public bool Knows(string sceneName) => IsValidSceneName(sceneName) && ExactFile(sceneName) is not null;

    // The content index ignores case, as file names may; a scene's name is matched as its file spells it.
    private string? ExactFile(string sceneName)
    {
        string? indexed = Content.IndexedPath(FileOf(sceneName));
        return indexed is not null && string.Equals(Path.GetFileName(indexed), sceneName + ".json", StringComparison.Ordinal) ? indexed : null;
    }

    /// <inheritdoc/>
    public bool TryBuild(World world, string sceneName, out string? error)
    {
        error = null;
        if (!IsValidSceneName(sceneName))
        {
            error = $"\"{Storage.SafePath.Describe(sceneName)}\" is not a scene name (letters, digits and '_' only).";
            return false;
        }
        string relative = FileOf(sceneName);
        string? indexed = ExactFile(sceneName);
        if (indexed is null || !Content.TryResolve(indexed, out var full))
        {
            string? other = Content.IndexedPath(relative);
            error = other is null
                ? $"{ContentRoot.Describe(relative)}: no such scene file."
                : $"{ContentRoot.Describe(relative)}: no such scene file (there is {ContentRoot.Describe(other)}: scene names are matched as they are spelled).";
            return false;
        }
        var cache = ResourceCache.For(world);
        if (!cache.HasContent) cache.Content = Content;
        try
        {
            var file = new ResourceFile(sceneName, indexed, full, new FileInfo(full).Length);
            SceneReader.BuildScene(world, cache, file);
            return true;
        }
        catch (SceneDataException ex)
        {
            error = ex.Message;
            return false;
        }
    }

    [GeneratedRegex("^[A-Za-z0-9_]+$")]
    private static partial Regex SceneName();
}
