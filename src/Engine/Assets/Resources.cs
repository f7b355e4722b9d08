namespace Noctaris.Engine.Assets;

/// <summary>
/// Loading content by path, for the current world: one path space without extensions, each kind in its
/// own folder of content/ ("Enemies/Fighter" is content/templates/Enemies/Fighter.json for a template).
/// A missing or refused path gives null and a warning. Instances are shared; see <see cref="ResourceCache"/>.
/// <para>Kinds: templates (<see cref="GameObject"/>, or a component type for the template root's component),
/// <see cref="TextAsset"/> (content/text and content/trajectories: .txt, .json, .bytes), and every kind
/// registered with <see cref="RegisterLoader{T}"/>. A registered kind is also what scene data can name with
/// { "asset": "Path" } in a field of that type.</para>
/// </summary>
public static class Resources
{
    /// <summary>The current world's cache.</summary>
    public static ResourceCache Cache => ResourceCache.For(World.Current);

    /// <inheritdoc cref="ResourceCache.Load{T}"/>
    public static T? Load<T>(string path) where T : class => Cache.Load<T>(path);

    /// <inheritdoc cref="ResourceCache.Load(string, Type)"/>
    public static object? Load(string path, Type kind) => Cache.Load(path, kind);

    /// <inheritdoc cref="ResourceCache.Unload"/>
    public static void Unload(string path) => Cache.Unload(path);

    /// <inheritdoc cref="ResourceCache.UnloadUnused"/>
    public static AssetReleaseOperation UnloadUnused() => Cache.UnloadUnused();

    /// <summary>
    /// Adds a kind of resource: files under content/<paramref name="folder"/> with one of
    /// <paramref name="extensions"/> (tried in order, ".png") become instances through
    /// <paramref name="load"/>. Loaders are shared by every world; registering the same kind and folder
    /// again replaces the loader. Call it at start-up, or from the kind's static constructor: a load of a
    /// kind runs that constructor before looking for the kind's loader.
    /// <para>A loader may throw <see cref="InvalidDataException"/> or <see cref="FormatException"/> for a
    /// bad file: it is logged and the asset counts as missing.</para>
    /// </summary>
    public static void RegisterLoader<T>(string folder, string[] extensions, Func<ResourceFile, T?> load) where T : class
    {
        ArgumentNullException.ThrowIfNull(load);
        ResourceLoaders.Register(typeof(T), folder, extensions, file => load(file));
    }
}
