using System.Numerics;
using Noctaris.Engine.Diagnostics;
using Noctaris.Engine.Inputs;
using Noctaris.Engine.Routines;

namespace Noctaris.Engine;

/// <summary>
/// One running engine: its scenes and objects, clocks, routines, systems and the frame loop. The game
/// reaches it through <see cref="Current"/>; tests make a fresh one for each test.
/// <para>Frame order (<see cref="Step(double)"/>): 1 input and main-thread queue, 2 pending start steps, 3 fixed
/// steps each followed by physics, 4 per-frame hooks, 5 routines and scheduled calls, 6 animation,
/// 7 late hooks, 8 particles, 9 deferred destruction, 10 drawing, 11 end-of-frame routines, second
/// destruction point and a pending scene load, 12 audio and storage.</para>
/// </summary>
public sealed partial class World
{
    // Moves on every change of a local pose or a parent anywhere in this world (see Transform).
    internal long _poseClock;
    // Moves on every change of an object's layer (the renderers' culling keeps the layers in an array).
    internal int _layerClock;
    // Moves whenever a collider's body may have changed: a parent changed, or a body was added or ended.
    internal int _bodyClock;
    private readonly List<EngineSystem> _systems = new();
    private readonly List<Scene> _scenes = new();
    private static readonly Comparison<Behaviour> ByCreation = static (a, b) => a._creationOrder.CompareTo(b._creationOrder);
    private readonly DenseList<Behaviour> _update = new(static b => ref b._updateIndex, DenseOrder.Creation, ByCreation, 64);
    private readonly DenseList<Behaviour> _late = new(static b => ref b._lateIndex, DenseOrder.Creation, ByCreation, 64);
    private readonly DenseList<Behaviour> _fixed = new(static b => ref b._fixedIndex, DenseOrder.Creation, ByCreation, 64);
    private readonly List<Behaviour> _startQueue = new();
    private readonly List<EngineObject> _destroyQueue = new();
    private readonly List<(EngineObject Obj, float Remaining)> _delayedDestroys = new();
    private long _creationCounter;
    private Scene? _building;

    /// <summary>
    /// An empty world: an untitled active scene, the kept scene, fresh clocks, routines and scheduler, no systems.
    /// </summary>
    public World()
    {
        Time = new TimeState();
        Routines = new RoutineRunner(this);
        Scheduler = new Scheduler(this);
        KeptScene = new Scene(Scene.KeptSceneName, -1);
        ActiveScene = new Scene("Untitled", -1);
        _scenes.Add(ActiveScene);
    }

    /// <summary>The world's clocks.</summary>
    public TimeState Time { get; }
    /// <summary>The routines of every behaviour in the world.</summary>
    public RoutineRunner Routines { get; }
    /// <summary>The delayed and repeating calls by name.</summary>
    public Scheduler Scheduler { get; }
    /// <summary>Where real date and time come from; tests install a <see cref="ManualWallClock"/>.</summary>
    public IWallClock WallClock { get; set; } = new SystemWallClock();

    /// <summary>The scene new objects join; the last single load's scene.</summary>
    public Scene ActiveScene { get; private set; }
    /// <summary>The pseudo-scene holding the objects kept across scene loads.</summary>
    public Scene KeptScene { get; }

    /// <summary>True once a quit began; never false again.</summary>
    public bool IsQuitting { get; private set; }

    /// <summary>
    /// The code the program ends with once this world's run is over: 0 while the run does its job; the
    /// game sets another when it found that it cannot (a scene that cannot be built or played), and the
    /// program returns it.
    /// </summary>
    public int ExitCode { get; set; }

    /// <summary>True while the application is in the background (see <see cref="SetPaused"/>).</summary>
    public bool IsPaused { get; private set; }

    /// <summary>Where the frame's raw input comes from (the backend's devices, or a script in tests).</summary>
    public IInputSource? InputSource { get; set; }

    private readonly InputFrame _inputFrame = new();

    /// <summary>Hooks called inside <see cref="Step(double)"/> at the drawing phase, after the systems' own step.</summary>
    public Action<World>? DrawCallback { get; set; }

    // ---- Systems ----

    /// <summary>
    /// Adds <paramref name="system"/> to the frame phases, after the systems already there, and returns it.
    /// </summary>
    public T AddSystem<T>(T system) where T : EngineSystem
    {
        system.World = this;
        if (system is Collision.PhysicsWorld physics) physics.ApplyLayerTable(_layers);
        _systems.Add(system);
        return system;
    }

    /// <summary>The world's system of type <typeparamref name="T"/>, added on first use.</summary>
    public T GetOrAddSystem<T>() where T : EngineSystem, new() => GetSystem<T>() ?? AddSystem(new T());

    /// <summary>The world's first system of type <typeparamref name="T"/>, or null.</summary>
    public T? GetSystem<T>() where T : EngineSystem
    {
        foreach (var s in _systems) if (s is T t) return t;
        return null;
    }

    // ---- The frame ----

    /// <summary>Runs one frame; <paramref name="realDeltaSeconds"/> is the real time since the last one.</summary>
    public void Step(double realDeltaSeconds) => Step(realDeltaSeconds, realDeltaSeconds);

    /// <summary>
    /// Runs one frame of <paramref name="frameSeconds"/> of game time while <paramref name="realSeconds"/> of real
    /// time went by: a run that steps at a fixed rate, faster or slower than the clock, keeps the real-time
    /// reading (<see cref="TimeState.RealTimeSinceStart"/>) true to the clock.
    /// </summary>
    public void Step(double frameSeconds, double realSeconds)
    {
        StepUpdate(frameSeconds, realSeconds);
        StepDraw();
    }

    /// <summary>
    /// The first part of <see cref="Step(double, double)"/>: input, start, fixed, per-frame and late steps, routines,
    /// animation, particles and deferred destruction, up to the drawing. <see cref="StepDraw"/> must follow before the
    /// next frame; a window loop runs other work (showing the last frame) between the two.
    /// </summary>
    public void StepUpdate(double frameSeconds, double realSeconds)
    {
        int fixedSteps = Time.BeginFrame(frameSeconds, realSeconds);

        // 1. input and main-thread answers
        if (InputSource is not null) InputState.Poll(InputSource, _inputFrame, Time.UnscaledDeltaTime);
        else InputState.BeginFrame(_inputFrame, Time.UnscaledDeltaTime);
        Services.MainQueue.Drain();
        for (int i = 0; i < _systems.Count; i++) RunSystem(_systems[i], FramePhase.Input);

        // 2. start steps, then the dispatch arrays take their new members
        RunStarts();
        _update.Apply();
        _late.Apply();
        _fixed.Apply();

        // 3. fixed steps
        for (int s = 0; s < fixedSteps; s++)
        {
            Time.InFixedStep = true;
            Time.AdvanceFixedClock();
            try
            {
                Dispatch(_fixed, BehaviourHooks.Kind.Fixed);
                for (int i = 0; i < _systems.Count; i++) RunSystem(_systems[i], FramePhase.FixedStep);
            }
            finally
            {
                Time.InFixedStep = false;
            }
        }

        // 4. per-frame hooks
        Dispatch(_update, BehaviourHooks.Kind.Update);

        // 5. routines, scheduled calls, tweens
        Routines.RunDue();
        Scheduler.RunDue();
        for (int i = 0; i < _systems.Count; i++) RunSystem(_systems[i], FramePhase.Routines);

        // 6. animation
        for (int i = 0; i < _systems.Count; i++) RunSystem(_systems[i], FramePhase.Animation);

        // 7. late hooks
        Dispatch(_late, BehaviourHooks.Kind.Late);

        // 8. particles and trails
        for (int i = 0; i < _systems.Count; i++) RunSystem(_systems[i], FramePhase.Particles);

        // 9. deferred destruction
        AdvanceDelayedDestroys();
        ProcessDestroyQueue();
    }

    /// <summary>The rest of the frame <see cref="StepUpdate"/> began: drawing, end of frame, audio and storage.</summary>
    public void StepDraw()
    {
        // 10. drawing
        for (int i = 0; i < _systems.Count; i++) RunSystem(_systems[i], FramePhase.Render);
        DrawCallback?.Invoke(this);

        // 11. end of frame
        Routines.RunEndOfFrame();
        for (int i = 0; i < _systems.Count; i++) RunSystem(_systems[i], FramePhase.EndOfFrame);
        ProcessDestroyQueue();
        RunPendingSceneLoads();

        // 12. audio, storage: one write for all of this frame's changes
        for (int i = 0; i < _systems.Count; i++) RunSystem(_systems[i], FramePhase.Audio);
        SavePreferences(force: false);
    }

    private static void RunSystem(EngineSystem s, FramePhase phase)
    {
        try
        {
            switch (phase)
            {
                case FramePhase.Input: s.BeginFrame(); break;
                case FramePhase.FixedStep: s.AfterFixedStep(); break;
                case FramePhase.Routines: s.AfterRoutines(); break;
                case FramePhase.Animation: s.Animate(); break;
                case FramePhase.Particles: s.Simulate(); break;
                case FramePhase.Render: s.Render(); break;
                case FramePhase.EndOfFrame: s.EndOfFrame(); break;
                case FramePhase.Audio: s.EndFrame(); break;
            }
        }
        catch (Exception ex) when (ex is not ContainedFaultException)
        {
            Log.Exception(ex, $"engine system {s.GetType().Name}, phase {phase}");
            if (Log.RethrowContainedFaults) throw new ContainedFaultException(s.GetType().Name, ex);
        }
    }

    private static void Dispatch(DenseList<Behaviour> list, BehaviourHooks.Kind kind)
    {
        list.ForEach(kind, static (b, kind) =>
        {
            if (b._destroyPending || b._objectPending || !b._enabledState) return;
            switch (kind)
            {
                case BehaviourHooks.Kind.Update: b.OnUpdate(); break;
                case BehaviourHooks.Kind.Late: b.OnLateUpdate(); break;
                default: b.OnFixedUpdate(); break;
            }
        }, kind switch
        {
            BehaviourHooks.Kind.Update => nameof(BehaviourHooks.Kind.Update),
            BehaviourHooks.Kind.Late => nameof(BehaviourHooks.Kind.Late),
            _ => nameof(BehaviourHooks.Kind.Fixed),
        });
    }

    internal static void Fault(Component c, string hook, Exception ex)
    {
        string where = c._go is not null ? c.Transform.Path : c.GetType().Name;
        Log.Exception(ex, $"{c.GetType().Name}.{hook} on {where}");
        if (Log.RethrowContainedFaults) throw new ContainedFaultException($"{c.GetType().Name}.{hook}", ex);
    }

    private void RunStarts()
    {
        for (int i = 0; i < _startQueue.Count; i++)
        {
            var b = _startQueue[i];
            b._startQueued = false;
            if (b._started || b._destroyed || b._destroyPending || !b._enabledState || b._go!._destroyPending) continue;
            b._started = true;
            try
            {
                b.OnStart();
            }
            catch (Exception ex) when (ex is not ContainedFaultException)
            {
                Fault(b, "OnStart", ex);
            }
            if (b._enabledState) AddToDispatch(b);
        }
        _startQueue.Clear();
    }

    private void AddToDispatch(Behaviour b)
    {
        var k = BehaviourHooks.Of(b.GetType());
        if ((k & BehaviourHooks.Kind.Update) != 0) _update.Add(b);
        if ((k & BehaviourHooks.Kind.Late) != 0) _late.Add(b);
        if ((k & BehaviourHooks.Kind.Fixed) != 0) _fixed.Add(b);
    }

    private void RemoveFromDispatch(Behaviour b)
    {
        _update.Remove(b);
        _late.Remove(b);
        _fixed.Remove(b);
    }

    /// <summary>Number of behaviours in each per-frame dispatch (diagnostics and tests).</summary>
    public (int Update, int Late, int Fixed) DispatchCounts => (_update.Count, _late.Count, _fixed.Count);

    // ---- Life-cycle steps ----

    private bool ComputeActiveInHierarchy(GameObject go) =>
        go._activeSelf && !go._isTemplate && !go._destroyed && !(go._scene is not null && ReferenceEquals(go._scene, _building))
        && (go.Transform._parent is null || go.Transform._parent.GameObject._activeInHierarchy);

    internal void AdoptNewRoot(GameObject go)
    {
        var scene = _building ?? ActiveScene;
        go._scene = scene;
        scene._roots.Add(go);
        go._activeInHierarchy = ComputeActiveInHierarchy(go);
    }

    internal GameObject CreateDetachedObject(string name, bool template)
    {
        var go = new GameObject(name, this, template: true);
        go._isTemplate = template;
        return go;
    }

    /// <summary>An inert object for templates: no hooks, no look-ups, no physics.</summary>
    public GameObject CreateTemplateObject(string name) => new(name, this, template: true);

    internal void OnComponentAdded(Component c)
    {
        var go = c._go!;
        if (!go._activeInHierarchy) return;
        Create(c);
        if (c.EnabledRaw && go._activeInHierarchy && !c._destroyed) Enable(c);
    }

    internal void OnComponentEnabledChanged(Component c)
    {
        var go = c._go!;
        if (!c._created || !go._activeInHierarchy || c is Transform) return;
        if (c.EnabledRaw && !c._enabledState) Enable(c);
        else if (!c.EnabledRaw && c._enabledState) Disable(c);
    }

    internal void OnActiveSelfChanged(GameObject go)
    {
        bool now = ComputeActiveInHierarchy(go);
        if (now == go._activeInHierarchy) return;
        if (now) ActivateTree(go);
        else DeactivateTree(go);
    }

    private void ActivateTree(GameObject go)
    {
        go._activeInHierarchy = true;
        var comps = go._components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (!go._activeInHierarchy) return; // a hook switched the object off again
            var c = comps[i];
            if (c._destroyed || c is Transform) continue;
            if (!c._created) Create(c);
            if (c.EnabledRaw && !c._enabledState && go._activeInHierarchy && !c._destroyed) Enable(c);
        }
        var children = go.Transform._children;
        for (int i = 0; i < children.Count; i++)
        {
            if (!go._activeInHierarchy) return;
            var child = children[i].GameObject;
            if (ComputeActiveInHierarchy(child)) ActivateTree(child);
        }
    }

    /// <summary>
    /// Flags a whole tree active before any of its hooks run, so creation steps of a loaded scene or a
    /// fresh copy find objects later in the tree with active-only look-ups. <see cref="ActivateTree"/>
    /// then runs the steps; it is idempotent for components already created and enabled.
    /// </summary>
    private void PreMarkActive(GameObject go)
    {
        go._activeInHierarchy = ComputeActiveInHierarchy(go);
        if (!go._activeInHierarchy) return;
        var children = go.Transform._children;
        for (int i = 0; i < children.Count; i++) PreMarkActive(children[i].GameObject);
    }

    private void DeactivateTree(GameObject go)
    {
        go._activeInHierarchy = false;
        var comps = go._components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c._enabledState) Disable(c);
            if (c is Behaviour b) Routines.StopAll(b);
        }
        var children = go.Transform._children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].GameObject;
            if (child._activeInHierarchy) DeactivateTree(child);
        }
    }

    private void Create(Component c)
    {
        c._created = true;
        c._creationOrder = ++_creationCounter;
        try
        {
            c.OnCreate();
        }
        catch (Exception ex) when (ex is not ContainedFaultException)
        {
            Fault(c, "OnCreate", ex);
        }
    }

    private void Enable(Component c)
    {
        c._enabledState = true;
        try
        {
            c.OnEnabled();
        }
        catch (Exception ex) when (ex is not ContainedFaultException)
        {
            Fault(c, "OnEnabled", ex);
        }
        if (c is Behaviour b && c._enabledState && !c._destroyed)
        {
            if (b._started) AddToDispatch(b);
            else if (!b._startQueued)
            {
                b._startQueued = true;
                _startQueue.Add(b);
            }
        }
    }

    private void Disable(Component c)
    {
        c._enabledState = false;
        if (c is Behaviour b) RemoveFromDispatch(b);
        try
        {
            c.OnDisabled();
        }
        catch (Exception ex) when (ex is not ContainedFaultException)
        {
            Fault(c, "OnDisabled", ex);
        }
    }

    // ---- Hierarchy ----

    internal void Reparent(Transform t, Transform? parent)
    {
        var go = t.GameObject;
        if (t._parent is not null) t._parent._children.Remove(t);
        else go._scene?._roots.Remove(go);

        t._parent = parent;
        _poseClock++;
        _bodyClock++;
        if (parent is not null)
        {
            parent._children.Add(t);
            var pgo = parent.GameObject;
            if (go._isTemplate != pgo._isTemplate)
                throw new InvalidOperationException("A live object and a template cannot be parent and child.");
            SetSceneRecursive(go, pgo._scene);
            if (pgo._destroyPending) MarkPending(go);
        }
        else if (go._scene is not null)
        {
            go._scene._roots.Add(go);
        }

        bool now = ComputeActiveInHierarchy(go);
        if (now != go._activeInHierarchy)
        {
            if (now) ActivateTree(go);
            else DeactivateTree(go);
        }
    }

    private static void SetSceneRecursive(GameObject go, Scene? scene)
    {
        go._scene = scene;
        var children = go.Transform._children;
        for (int i = 0; i < children.Count; i++) SetSceneRecursive(children[i].GameObject, scene);
    }

    internal void Keep(EngineObject obj)
    {
        var go = obj as GameObject ?? (obj as Component)?._go;
        if (go is null || go._isTemplate) return;
        var root = go.Transform.Root.GameObject;
        if (ReferenceEquals(root._scene, KeptScene)) return;
        root._scene?._roots.Remove(root);
        KeptScene._roots.Add(root);
        SetSceneRecursive(root, KeptScene);
    }

    // ---- Destruction ----

    internal void RequestDestroy(EngineObject? obj, float delay)
    {
        if (obj is null || obj._destroyed) return;
        if (delay > 0f)
        {
            _delayedDestroys.Add((obj, delay));
            return;
        }
        if (obj._destroyPending) return;
        if (obj is Transform)
        {
            Log.Error($"A transform cannot be destroyed on its own (\"{obj.Name}\"); destroy its object.");
            return;
        }
        if (obj is GameObject go) MarkPending(go);
        else obj._destroyPending = true;
        _destroyQueue.Add(obj);
    }

    private static void MarkPending(GameObject go)
    {
        FlagPending(go);
        var children = go.Transform._children;
        for (int i = 0; i < children.Count; i++) MarkPending(children[i].GameObject);
    }

    private static void FlagPending(GameObject go)
    {
        go._destroyPending = true;
        var comps = go._components;
        for (int i = 0; i < comps.Count; i++) comps[i]._objectPending = true;
    }

    private void AdvanceDelayedDestroys()
    {
        if (_delayedDestroys.Count == 0) return;
        float dt = Time.DeltaTime;
        for (int i = _delayedDestroys.Count - 1; i >= 0; i--)
        {
            var (obj, remaining) = _delayedDestroys[i];
            remaining -= dt;
            if (remaining <= 0f || obj._destroyed)
            {
                _delayedDestroys.RemoveAt(i);
                RequestDestroy(obj, 0f);
            }
            else _delayedDestroys[i] = (obj, remaining);
        }
    }

    private void ProcessDestroyQueue()
    {
        for (int i = 0; i < _destroyQueue.Count; i++) DestroyNow(_destroyQueue[i]);
        _destroyQueue.Clear();
    }

    internal void DestroyNow(EngineObject? obj)
    {
        if (obj is null || obj._destroyed) return;
        if (obj is GameObject go)
        {
            DestroyTree(go);
            return;
        }
        if (obj is Transform)
        {
            Log.Error($"A transform cannot be destroyed on its own (\"{obj.Name}\"); destroy its object.");
            return;
        }
        var c = (Component)obj;
        c._destroyPending = true;
        if (c._enabledState) Disable(c);
        FinishComponent(c);
        c._go?._components.Remove(c);
    }

    private void DestroyTree(GameObject go)
    {
        var list = new List<GameObject>();
        Lookup.PreOrder(go, list);
        foreach (var o in list) FlagPending(o);
        // Disable everything first, then destroy: a destruction hook never sees a sibling still enabled.
        foreach (var o in list)
        {
            if (o._destroyed) continue;
            var comps = o._components;
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (c._enabledState) Disable(c);
            }
        }
        foreach (var o in list)
        {
            if (o._destroyed) continue;
            var comps = o._components;
            for (int i = 0; i < comps.Count; i++) FinishComponent(comps[i]);
            o._activeInHierarchy = false;
            o._destroyed = true;
        }
        var t = go.Transform;
        if (t._parent is not null) t._parent._children.Remove(t);
        else go._scene?._roots.Remove(go);
    }

    private void FinishComponent(Component c)
    {
        if (c._destroyed) return;
        if (c is Behaviour b)
        {
            RemoveFromDispatch(b);
            Routines.StopAll(b);
            Scheduler.OnHostDestroyed(b);
        }
        if (c._created && c is not Transform)
        {
            try
            {
                c.OnDestroyed();
            }
            catch (Exception ex) when (ex is not ContainedFaultException)
            {
                Fault(c, "OnDestroyed", ex);
            }
        }
        if (c is Behaviour held) held.ReleaseSubscriptions();
        if (c is Collision.Rigidbody) _bodyClock++;
        c._destroyed = true;
        c._enabledState = false;
    }

    // ---- Copies ----

    internal GameObject Copy(GameObject source, Vector3? position, Quaternion? rotation, Transform? parent, bool asTemplate)
    {
        ArgumentNullException.ThrowIfNull(source);
        source.ThrowIfDestroyed();
        parent?.ThrowIfDestroyed();
        // Sized for the whole tree up front: a template of a few hundred objects would otherwise grow the
        // map through every size on the way, on each copy a scene load makes.
        var map = new Dictionary<EngineObject, EngineObject>(ObjectCloner.CountEntries(source));
        var copy = ObjectCloner.CloneTree(this, source, map, asTemplate);
        copy.Name = source.Name + " (copy)";
        if (asTemplate) return copy;

        // Join a scene as an inert root, place it, then let it live.
        copy._isTemplate = false;
        MarkLive(copy);
        var scene = parent?.GameObject._scene ?? _building ?? ActiveScene;
        SetSceneRecursive(copy, scene);
        scene._roots.Add(copy);
        if (position.HasValue || rotation.HasValue)
        {
            copy.Transform.LocalPosition = position ?? source.Transform.Position;
            copy.Transform.LocalRotation = rotation ?? source.Transform.Rotation;
        }
        if (parent is not null)
        {
            // A parent is attached after placing, keeping the world pose.
            var pos = copy.Transform.LocalPosition;
            var rot = copy.Transform.LocalRotation;
            scene._roots.Remove(copy);
            copy.Transform._parent = parent;
            _poseClock++;
            _bodyClock++;
            parent._children.Add(copy.Transform);
            copy.Transform.Position = pos;
            copy.Transform.Rotation = rot;
            if (parent.GameObject._destroyPending) MarkPending(copy);
        }
        if (ComputeActiveInHierarchy(copy))
        {
            PreMarkActive(copy);
            ActivateTree(copy);
        }
        return copy;
    }

    private static void MarkLive(GameObject go)
    {
        go._isTemplate = false;
        var children = go.Transform._children;
        for (int i = 0; i < children.Count; i++) MarkLive(children[i].GameObject);
    }

    internal T CopyComponent<T>(T source, Vector3? position, Quaternion? rotation, Transform? parent) where T : Component
    {
        var srcGo = source.GameObject;
        int index = srcGo._components.IndexOf(source);
        var copy = Copy(srcGo, position, rotation, parent, false);
        return (T)copy._components[index];
    }

    /// <summary>Copies a tree into a new inert template (used by the resource loader for variants).</summary>
    public GameObject CopyAsTemplate(GameObject source) => Copy(source, null, null, null, true);

    // ---- Application events ----

    private void SavePreferences(bool force)
    {
        try
        {
            if (force) PreferencesStore.Save();
            else PreferencesStore.FlushIfDirty();
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "saving preferences");
        }
    }

    /// <summary>The application goes to the background (true) or comes back (false).</summary>
    public void SetPaused(bool paused)
    {
        IsPaused = paused;
        foreach (var b in CreatedBehavioursOnActiveObjects())
        {
            try { b.OnPause(paused); }
            catch (Exception ex) when (ex is not ContainedFaultException) { Fault(b, "OnPause", ex); }
        }
        foreach (var s in _systems)
        {
            try { s.OnPause(paused); }
            catch (Exception ex) { Log.Exception(ex, $"engine system {s.GetType().Name} pause"); }
        }
        if (paused) SavePreferences(force: true);
    }

    /// <summary>
    /// The application window gained (true) or lost the input focus: every created behaviour on an active object gets
    /// its focus hook.
    /// </summary>
    public void SetFocus(bool focused)
    {
        foreach (var b in CreatedBehavioursOnActiveObjects())
        {
            try { b.OnFocus(focused); }
            catch (Exception ex) when (ex is not ContainedFaultException) { Fault(b, "OnFocus", ex); }
        }
    }

    /// <summary>Sets the quitting flag, gives every created behaviour its quit hook, then destroys everything.</summary>
    public void Quit()
    {
        if (IsQuitting) return;
        IsQuitting = true;
        foreach (var b in CreatedBehavioursOnActiveObjects())
        {
            try { b.OnQuit(); }
            catch (Exception ex) when (ex is not ContainedFaultException) { Fault(b, "OnQuit", ex); }
        }
        // Objects made by a quit or destruction hook go with the rest, in a later pass: each pass destroys the
        // roots it found, so a hook that makes a new object whenever one goes cannot hold the quit forever.
        const int passes = 100;
        for (int pass = 0; ; pass++)
        {
            bool any = false;
            foreach (var scene in AllScenes())
            {
                if (scene._roots.Count == 0) continue;
                any = true;
                if (pass == passes) continue;
                var roots = scene._roots.ToArray();
                for (int i = roots.Length - 1; i >= 0; i--) DestroyNow(roots[i]);
            }
            if (!any) break;
            if (pass == passes)
            {
                var left = AllScenes().SelectMany(sc => sc._roots).Take(5).Select(o => $"\"{o.Name}\"");
                Log.Error($"Quit: objects were still being made after {passes} passes of destruction ({string.Join(", ", left)} ...); they are left.");
                break;
            }
        }
        foreach (var s in _systems)
        {
            try { s.OnQuit(); }
            catch (Exception ex) { Log.Exception(ex, $"engine system {s.GetType().Name} quit"); }
        }
        SavePreferences(force: true);
    }

    private List<Behaviour> CreatedBehavioursOnActiveObjects()
    {
        var result = new List<Behaviour>();
        foreach (var scene in AllScenes())
            foreach (var root in scene._roots.ToArray())
                CollectBehaviours(root, result);
        result.Sort(static (a, b) => a._creationOrder.CompareTo(b._creationOrder));
        return result;
    }

    private static void CollectBehaviours(GameObject go, List<Behaviour> into)
    {
        if (!go._activeInHierarchy) return;
        foreach (var c in go._components)
            if (c is Behaviour b && b._created && !b._destroyed) into.Add(b);
        foreach (var child in go.Transform._children) CollectBehaviours(child.GameObject, into);
    }

    /// <summary>Loaded scenes, then the kept pseudo-scene.</summary>
    public IEnumerable<Scene> AllScenes()
    {
        for (int i = 0; i < _scenes.Count; i++) yield return _scenes[i];
        yield return KeptScene;
    }

    /// <summary>The loaded scenes in load order (the kept scene is not among them).</summary>
    public IReadOnlyList<Scene> LoadedScenes => _scenes;
}
