using System.Runtime.CompilerServices;
using Noctaris.Engine.Diagnostics;
using Noctaris.Engine.Scenes;
using Noctaris.Engine.Storage;

namespace Noctaris.Engine.Assets;

/// <summary>
/// One world's loaded resources: each file is read once per kind and the instance shared by every
/// caller until it is unloaded. Templates (content/templates/PATH.json) are built here as inert trees.
/// <para>Releasing unused assets (<see cref="UnloadUnused"/>) turns the cache's hold on every asset into a
/// weak one at the end of the frame: what nothing else references goes with the next collection, and an
/// asset still in use is handed out again as the same instance.</para>
/// </summary>
public sealed class ResourceCache : EngineSystem
{
    private sealed class Entry
    {
        public Entry(string path, object value)
        {
            Path = path;
            Strong = value;
            Weak = new WeakReference<object>(value);
        }

        public string Path { get; }
        public object? Strong;
        public WeakReference<object> Weak { get; }
    }

    private readonly Dictionary<(Type Kind, string ContentPath), Entry> _entries = new();
    private readonly List<string> _templateChain = new();
    private readonly HashSet<string> _skippedSounds = new(StringComparer.OrdinalIgnoreCase);
    private readonly ConditionalWeakTable<GameObject, TemplateShape> _shapes = new();
    private readonly List<ResourceLoaders.Entry> _candidates = new();
    private ContentRoot? _content;
    private bool _discoveryTried;
    private AssetReleaseOperation? _pendingRelease;
    private int _holds;

    /// <summary>The cache of <paramref name="world"/>, made on first use.</summary>
    public static ResourceCache For(World world) => world.GetOrAddSystem<ResourceCache>();

    /// <summary>
    /// The content folder resources come from. When none was set, the first use finds one
    /// (<see cref="ContentRoot.TryDiscover(out ContentRoot?, out string)"/>). Setting it forgets everything loaded so far.
    /// </summary>
    public ContentRoot? Content
    {
        get
        {
            if (_content is null && !_discoveryTried)
            {
                _discoveryTried = true;
                if (ContentRoot.TryDiscover(out var found, out var reason)) _content = found;
                else Log.Warning(reason);
            }
            return _content;
        }
        set
        {
            _content = value;
            _discoveryTried = value is null;
            _entries.Clear();
        }
    }

    /// <summary>True once a content folder was set or found.</summary>
    public bool HasContent => _content is not null;

    /// <summary>Number of assets the cache holds strongly (diagnostics and tests).</summary>
    public int HeldCount
    {
        get
        {
            int n = 0;
            foreach (var e in _entries.Values) if (e.Strong is not null) n++;
            return n;
        }
    }

    /// <summary>The shared instance at <paramref name="path"/>, or null with a warning.</summary>
    public T? Load<T>(string path) where T : class => (T?)Load(path, typeof(T));

    /// <inheritdoc cref="Load{T}"/>
    public object? Load(string path, Type kind)
    {
        ArgumentNullException.ThrowIfNull(kind);
        if (kind == typeof(Audio.AudioClip)) return LoadSound(path);
        try
        {
            return LoadCore(path, kind, quiet: false);
        }
        catch (SceneDataException ex)
        {
            Log.Error(ex.Message);
            return null;
        }
    }

    /// <summary>
    /// Loads without catching data errors: a broken template throws <see cref="SceneDataException"/>, and so
    /// does a broken file of another kind when <paramref name="quiet"/> (the caller reports it in place of
    /// the log); an unsafe or missing path gives null (a warning unless <paramref name="quiet"/>).
    /// </summary>
    internal object? LoadCore(string path, Type kind, bool quiet)
    {
        if (SafePath.Check(path, allowSubfolders: true) is { } reason)
        {
            Log.Warning($"Refused the resource path \"{SafePath.Describe(path)}\": {reason}.");
            return null;
        }
        var content = Content;
        if (content is null)
        {
            if (!quiet) Log.Warning($"No content folder: cannot load \"{path}\".");
            return null;
        }

        if (kind == typeof(GameObject)) return LoadTemplate(content, path, quiet);
        if (typeof(Component).IsAssignableFrom(kind))
        {
            var template = LoadTemplate(content, path, quiet);
            if (template is null) return null;
            var component = template.GetComponent(kind);
            if (component is null && !quiet) Log.Warning($"Template \"{path}\" has no {kind.Name}.");
            return component;
        }

        ResourceLoaders.CandidatesFor(kind, _candidates);
        for (int i = 0; i < _candidates.Count; i++)
        {
            var loader = _candidates[i];
            foreach (var ext in loader.Extensions)
            {
                string? contentPath = content.IndexedPath(loader.Folder + "/" + path + ext);
                if (contentPath is null) continue;
                var key = (loader.Kind, contentPath);
                if (TryGetCached(key, out var cached)) return cached;
                var loaded = RunLoader(content, loader, path, contentPath, quiet);
                if (loaded is null) return null;
                _entries[key] = new Entry(path, loaded);
                return loaded;
            }
        }
        // A sprite path naming no image may name a cell of an atlas: "Icons/Icons/star" is the cell "star" of
        // content/textures/Icons/Icons.json.
        if (kind == typeof(Rendering.Sprite) && path.LastIndexOf('/') is > 0 and int slash && slash < path.Length - 1
            && LoadCore(path[..slash], typeof(Rendering.SpriteAtlas), quiet: true) is Rendering.SpriteAtlas atlas
            && atlas.Find(path[(slash + 1)..]) is { } cell)
            return cell;
        if (!quiet)
        {
            Log.Warning(_candidates.Count == 0
                ? $"No loader for {kind.Name}: cannot load \"{path}\"."
                : $"No {kind.Name} \"{path}\" in {ResourceLoaders.DescribeFolders(kind)}.");
        }
        return null;
    }

    private GameObject? LoadTemplate(ContentRoot content, string path, bool quiet)
    {
        string? contentPath = content.IndexedPath(ResourceLoaders.TemplateFolder + "/" + path + ResourceLoaders.TemplateExtension);
        if (contentPath is null)
        {
            if (!quiet) Log.Warning($"No template \"{path}\" in content/{ResourceLoaders.TemplateFolder}.");
            return null;
        }
        var key = (typeof(GameObject), contentPath);
        if (TryGetCached(key, out var cached)) return (GameObject)cached;
        foreach (string building in _templateChain)
            if (string.Equals(building, contentPath, StringComparison.OrdinalIgnoreCase))
                throw new SceneDataException(ContentRoot.Describe(contentPath), null, null, null, "the template contains itself");
        _templateChain.Add(contentPath);
        try
        {
            var file = MakeFile(content, path, contentPath);
            var root = SceneReader.BuildTemplate(World, this, file, out var shape);
            _entries[key] = new Entry(path, root);
            _shapes.AddOrUpdate(root, shape);
            return root;
        }
        finally
        {
            _templateChain.RemoveAt(_templateChain.Count - 1);
        }
    }

    /// <summary>The template files being built, outermost first, as content paths ("templates/Enemies/Fighter.json").</summary>
    internal IReadOnlyList<string> TemplateChain => _templateChain;

    /// <summary>The load in progress that template loads started now count towards; null between loads.</summary>
    internal SceneLoad? ActiveLoad { get; set; }

    /// <summary>
    /// What <paramref name="template"/> held when this cache built it; for a tree it did not build, its
    /// objects and components as they are now.
    /// </summary>
    internal TemplateShape ShapeOf(GameObject template)
    {
        if (_shapes.TryGetValue(template, out var shape)) return shape;
        int built = 0;
        int height = Measure(template.Transform, 1, ref built);
        return new TemplateShape(built, height, 1);
    }

    private static int Measure(Transform t, int depth, ref int built)
    {
        built += t.GameObject.ComponentCount; // the object itself in place of its transform, and its components
        int height = depth;
        for (int i = 0; i < t._children.Count; i++) height = Math.Max(height, Measure(t._children[i], depth + 1, ref built));
        return height;
    }

    private bool TryGetCached((Type, string) key, out object value)
    {
        value = null!;
        if (!_entries.TryGetValue(key, out var entry)) return false;
        if (entry.Strong is not null)
        {
            value = entry.Strong;
            return true;
        }
        if (entry.Weak.TryGetTarget(out var alive))
        {
            entry.Strong = alive;
            value = alive;
            return true;
        }
        _entries.Remove(key);
        return false;
    }

    private static ResourceFile MakeFile(ContentRoot content, string path, string contentPath)
    {
        if (!content.TryResolve(contentPath, out var full))
            throw new SceneDataException(ContentRoot.Describe(contentPath), null, null, null, "the file cannot be opened");
        long length = new FileInfo(full).Length;
        return new ResourceFile(path, contentPath, full, length);
    }

    private static object? RunLoader(ContentRoot content, ResourceLoaders.Entry loader, string path, string contentPath, bool quiet)
    {
        string display = ContentRoot.Describe(contentPath);
        try
        {
            var file = MakeFile(content, path, contentPath);
            var value = loader.Load(file);
            if (value is null) Log.Warning($"{display}: the {loader.Kind.Name} loader gave nothing.");
            else if (!loader.Kind.IsInstanceOfType(value))
            {
                Log.Error($"{display}: the {loader.Kind.Name} loader gave a {value.GetType().Name}.");
                return null;
            }
            return value;
        }
        catch (Exception ex) when (ex is IOException or InvalidDataException or FormatException or UnauthorizedAccessException or SceneDataException)
        {
            // Bad or unreadable data: the asset is missing, the game goes on.
            if (quiet)
            {
                if (ex is SceneDataException) throw;
                string detail = ex.Message.StartsWith(display + ": ", StringComparison.Ordinal) ? ex.Message[(display.Length + 2)..] : ex.Message;
                throw new SceneDataException(display, null, null, null, detail);
            }
            Log.Error(ex is SceneDataException || ex.Message.StartsWith(display, StringComparison.Ordinal) ? ex.Message : $"{display}: {ex.Message}");
            return null;
        }
        catch (Exception ex) when (ex is not ContainedFaultException)
        {
            Log.Exception(ex, $"{loader.Kind.Name} loader for {display}");
            if (Log.RethrowContainedFaults) throw new ContainedFaultException($"{loader.Kind.Name} loader", ex);
            return null;
        }
    }

    /// <summary>
    /// Forgets the assets at <paramref name="path"/> (every kind); later loads read the file again.
    /// Assets that hold native resources (<see cref="IDisposable"/>) are disposed; templates are only
    /// forgotten, copies made from them are not touched.
    /// </summary>
    public void Unload(string path)
    {
        if (SafePath.Check(path, allowSubfolders: true) is { } reason)
        {
            Log.Warning($"Refused the resource path \"{SafePath.Describe(path)}\": {reason}.");
            return;
        }
        List<(Type, string)>? remove = null;
        foreach (var pair in _entries)
            if (string.Equals(pair.Value.Path, path, StringComparison.OrdinalIgnoreCase)) (remove ??= new()).Add(pair.Key);
        if (remove is null) return;
        foreach (var key in remove)
        {
            var entry = _entries[key];
            _entries.Remove(key);
            object? value = entry.Strong;
            if (value is null) entry.Weak.TryGetTarget(out value);
            if (value is IDisposable disposable) disposable.Dispose();
        }
    }

    /// <summary>
    /// Releases the assets nothing references; the operation is done at the end of this frame (or, while
    /// <see cref="HoldReleases"/> holds it, at the first end of frame after the hold ends). Calls while
    /// one is pending share it.
    /// </summary>
    public AssetReleaseOperation UnloadUnused() => _pendingRelease ??= new AssetReleaseOperation();

    /// <summary>Keeps pending releases open until the returned handle is disposed (tests, slow releases).</summary>
    public IDisposable HoldReleases()
    {
        _holds++;
        return new Hold(this);
    }

    private sealed class Hold : IDisposable
    {
        private ResourceCache? _owner;

        public Hold(ResourceCache owner) => _owner = owner;

        public void Dispose()
        {
            if (_owner is null) return;
            _owner._holds--;
            _owner = null;
        }
    }

    /// <summary>Runs a pending release of unused assets unless a hold keeps it open.</summary>
    protected internal override void EndOfFrame()
    {
        if (_pendingRelease is null || _holds > 0) return;
        int released = 0;
        foreach (var entry in _entries.Values)
        {
            if (entry.Strong is null) continue;
            entry.Strong = null;
            released++;
        }
        var op = _pendingRelease;
        _pendingRelease = null;
        op.Complete(released);
    }

    // A sound that is missing or damaged is told once: the game asks for it again each time it would play.
    private object? LoadSound(string path)
    {
        try
        {
            object? clip = LoadCore(path, typeof(Audio.AudioClip), quiet: true);
            if (clip is null && NoteSkippedSound(path))
                Log.Warning($"No AudioClip \"{SafePath.Describe(path)}\" in {ResourceLoaders.DescribeFolders(typeof(Audio.AudioClip))}: the sound is skipped and plays silent.");
            return clip;
        }
        catch (SceneDataException ex)
        {
            if (NoteSkippedSound(path)) Log.Error($"{ex.Message.TrimEnd('.')}; the sound is skipped and plays silent.");
            return null;
        }
    }

    /// <summary>Notes that the sound at <paramref name="path"/> was skipped; true the first time, so it is logged once.</summary>
    internal bool NoteSkippedSound(string path) => _skippedSounds.Add(path);
}
