using System.Text.RegularExpressions;
using Noctaris.Engine.Diagnostics;

namespace Noctaris.Engine;

public sealed partial class World
{
    private readonly List<ISceneBuilder> _sceneBuilders = new();
    private readonly Dictionary<string, Action<World>> _codeScenes = new(StringComparer.Ordinal);
    private readonly List<(string Name, bool Additive, SceneLoadOperation Op)> _pendingLoads = new();
    private readonly List<(string Name, bool Additive, SceneLoadOperation Op)> _asyncLoads = new();
    private readonly Dictionary<string, string> _sceneAliases = new(StringComparer.Ordinal);
    // Generated at build time: a pattern compiled when the world type is first used cost the start-up some
    // 40 ms of code generation before the window opened.
    [GeneratedRegex("^[A-Za-z0-9_]+$")]
    private static partial Regex SceneNamePattern();

    /// <summary>Scene names in build order (content/scenes/list.json); the index is the build index.</summary>
    public List<string> BuildList { get; } = new();

    /// <summary>
    /// The scene that was active before the last single load, so a scene that cannot run can send the
    /// player back where they came from; empty before the second single load.
    /// </summary>
    public string PreviousSceneName { get; private set; } = string.Empty;

    /// <summary>
    /// Scene names that stand for another scene until their own exists (content/scenes/list.json entries
    /// { "name": ..., "scene": ... }): loading the name loads the scene it stands for, under that scene's
    /// name. A scene made in code or a scene file of the alias's own name wins over the alias.
    /// </summary>
    public IReadOnlyDictionary<string, string> SceneAliases => _sceneAliases;

    /// <summary>Makes <paramref name="name"/> load <paramref name="scene"/> while no scene of its own exists.</summary>
    public void AddSceneAlias(string name, string scene)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentException.ThrowIfNullOrEmpty(scene);
        _sceneAliases[name] = scene;
    }

    /// <summary>
    /// The scene that loading <paramref name="name"/> builds: the name itself when code or a scene builder
    /// knows it, else the scene its alias stands for (one step, aliases never chain), else the name.
    /// </summary>
    public string ResolveSceneName(string name)
    {
        if (name is null || KnowsScene(name)) return name!;
        return _sceneAliases.TryGetValue(name, out var target) ? target : name;
    }

    private bool KnowsScene(string name) =>
        SceneNamePattern().IsMatch(name) && (_codeScenes.ContainsKey(name) || _sceneBuilders.Exists(b => b.Knows(name)));

    /// <summary>
    /// Adds a source of scene data (the JSON scene files), asked after the scenes registered in code.
    /// </summary>
    public void AddSceneBuilder(ISceneBuilder builder) => _sceneBuilders.Add(builder);

    /// <summary>A scene made in code (tests, generated scenes): <paramref name="build"/> creates its objects.</summary>
    public void RegisterScene(string name, Action<World> build) => _codeScenes[name] = build;

    /// <summary>
    /// The build index of the scene named <paramref name="name"/>; -1 when it is not in <see cref="BuildList"/>.
    /// </summary>
    public int BuildIndexOf(string name) => BuildList.IndexOf(name);

    /// <summary>True when <paramref name="name"/> is a valid scene name that code or a scene builder knows.</summary>
    public bool SceneExists(string name) => name is not null && KnowsScene(ResolveSceneName(name));

    /// <summary>
    /// Requests a load; it happens at the end of this frame, never inside the call. A single load destroys
    /// every object not kept, builds the new scene, runs its creation and enable steps and then the
    /// scene-loaded hooks; start steps come next frame.
    /// </summary>
    public SceneLoadOperation LoadScene(string name, bool additive = false)
    {
        var op = new SceneLoadOperation(name);
        _pendingLoads.Add((name, additive, op));
        return op;
    }

    /// <summary>
    /// Requests an asynchronous load. At the end of this frame the scene is checked: a name that cannot load
    /// fails the operation then (logged, current scene kept); otherwise the operation is ready at progress
    /// 0.9. With <see cref="SceneLoadOperation.AllowSceneActivation"/> set (it is unless the caller clears
    /// it), the scene is built as a single (or additive) load at the end of a later frame, never the
    /// requesting one, and the operation is done. Objects kept across scenes survive as with a plain load.
    /// </summary>
    public SceneLoadOperation LoadSceneAsync(string name, bool additive = false)
    {
        var op = new SceneLoadOperation(name, isAsync: true);
        _asyncLoads.Add((name, additive, op));
        return op;
    }

    /// <summary>Loads at once (tests and the executable's first scene). Returns false when it could not.</summary>
    public bool LoadSceneNow(string name, bool additive = false)
    {
        var op = new SceneLoadOperation(name);
        PerformLoad(name, additive, op);
        return op.Succeeded;
    }

    /// <summary>Makes <paramref name="scene"/> the one new objects join; false when it is not loaded.</summary>
    public bool SetActiveScene(Scene scene)
    {
        if (!_scenes.Contains(scene)) return false;
        ActiveScene = scene;
        return true;
    }

    /// <summary>The loaded scene named <paramref name="name"/>, or null.</summary>
    public Scene? GetSceneByName(string name)
    {
        foreach (var s in _scenes) if (s.Name == name) return s;
        return null;
    }

    private void RunPendingSceneLoads()
    {
        if (_pendingLoads.Count > 0)
        {
            var loads = _pendingLoads.ToArray();
            _pendingLoads.Clear();
            foreach (var (name, additive, op) in loads) PerformLoad(name, additive, op);
        }
        if (_asyncLoads.Count > 0) AdvanceAsyncLoads();
    }

    private void AdvanceAsyncLoads()
    {
        // Served in request order; a load that becomes ready this frame activates at a later one.
        foreach (var (name, additive, op) in _asyncLoads.ToArray())
        {
            if (!op.IsReady)
            {
                if (SceneExists(name ?? ""))
                {
                    op.IsReady = true;
                    continue;
                }
                _asyncLoads.RemoveAll(l => ReferenceEquals(l.Op, op));
                Fail(op, SceneNamePattern().IsMatch(name ?? "")
                    ? $"Scene \"{name}\" does not exist."
                    : $"Scene name \"{name}\" is not a valid scene name.");
                continue;
            }
            if (!op.AllowSceneActivation) continue;
            _asyncLoads.RemoveAll(l => ReferenceEquals(l.Op, op));
            PerformLoad(name!, additive, op);
        }
    }

    private void PerformLoad(string name, bool additive, SceneLoadOperation op)
    {
        if (name is not null) name = ResolveSceneName(name);
        if (!SceneNamePattern().IsMatch(name ?? ""))
        {
            Fail(op, $"Scene name \"{name}\" is not a valid scene name.");
            return;
        }
        var scene = new Scene(name!, BuildIndexOf(name!));
        string? error = null;
        bool built = false;
        var previousBuilding = _building;
        _building = scene;
        try
        {
            if (_codeScenes.TryGetValue(name!, out var build))
            {
                build(this);
                built = true;
            }
            else
            {
                var builder = _sceneBuilders.Find(b => b.Knows(name!));
                if (builder is null) error = $"Scene \"{name}\" does not exist.";
                else built = builder.TryBuild(this, name!, out error);
            }
        }
        catch (Exception ex) when (ex is not ContainedFaultException)
        {
            error = $"Scene \"{name}\" could not be built: {ex.Message}";
            built = false;
        }
        finally
        {
            _building = previousBuilding;
        }

        if (!built)
        {
            // Throw the partial scene away without hooks: nothing in it was ever created.
            foreach (var root in scene._roots.ToArray()) DiscardInert(root);
            Fail(op, error ?? $"Scene \"{name}\" could not be built.");
            return;
        }

        if (!additive)
        {
            // The placeholder scene of a new world is not somewhere to go back to.
            if (ActiveScene.IsLoaded && SceneExists(ActiveScene.Name)) PreviousSceneName = ActiveScene.Name;
            UnloadAllScenes();
        }

        _scenes.Add(scene);
        if (!additive)
        {
            ActiveScene = scene;
            Time.ResetSceneTime();
        }
        var roots = scene._roots.ToArray();
        foreach (var root in roots) PreMarkActive(root);
        foreach (var root in roots)
            if (root._activeInHierarchy && ComputeActiveInHierarchy(root)) ActivateTree(root);

        foreach (var b in CreatedBehavioursOnActiveObjects())
        {
            try { b.OnSceneLoaded(scene); }
            catch (Exception ex) when (ex is not ContainedFaultException) { Fault(b, "OnSceneLoaded", ex); }
        }
        op.Complete(scene, null);
        // A load leaves its file, decode and parse buffers behind on the large object heap, which a collection
        // sweeps but does not compact: the next full collection (the game makes one where play begins) compacts
        // it once, so the space goes back to the system instead of staying resident for the whole stage.
        if (!additive) System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
        Log.Info($"Scene \"{name}\" loaded{(additive ? " (additive)" : "")}.");
    }

    private static void Fail(SceneLoadOperation op, string error)
    {
        Log.Error(error);
        op.Complete(null, error);
    }

    private void UnloadAllScenes()
    {
        foreach (var old in _scenes.ToArray())
        {
            // Objects created during the unload join the scene being unloaded and go with it.
            var previousActive = ActiveScene;
            ActiveScene = old;
            for (int guard = 0; guard < 1000 && old._roots.Count > 0; guard++)
                DestroyNow(old._roots[^1]);
            ActiveScene = previousActive;
            old.IsLoaded = false;
            _scenes.Remove(old);
        }
        _delayedDestroys.RemoveAll(d => d.Obj._destroyed);
    }

    /// <summary>Unloads one additive scene with its objects' hooks.</summary>
    public bool UnloadScene(Scene scene)
    {
        if (!_scenes.Contains(scene) || _scenes.Count == 1) return false;
        while (scene._roots.Count > 0) DestroyNow(scene._roots[^1]);
        scene.IsLoaded = false;
        _scenes.Remove(scene);
        if (ReferenceEquals(ActiveScene, scene)) ActiveScene = _scenes[0];
        return true;
    }

    private static void DiscardInert(GameObject go)
    {
        foreach (var c in go._components) c._destroyed = true;
        go.World._bodyClock++;
        foreach (var child in go.Transform._children.ToArray()) DiscardInert(child.GameObject);
        go._destroyed = true;
    }
}
