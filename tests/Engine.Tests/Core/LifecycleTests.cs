/*
 * Checks when and in what order the engine calls behaviour hooks through creation, activation,
 * destruction, scene loads, pause and quit. Recorder and PlainRecorder append "name:hook" entries
 * to one list per thread; a test builds objects, steps a TestWorld frame by frame and compares the
 * list with the sequence it expects. The LifecycleTests constructor puts in a fresh list before
 * each test, and Dispose ends the world. Several tests step once and clear the list first, so that
 * creation and start entries stay out of the frame under study.
 */
using Noctaris.Engine.Testing;

namespace Noctaris.Engine.Tests.Core;

/// <summary>Records every hook it receives into a shared list, as "name:hook".</summary>
public class Recorder : Behaviour
{
    /// <summary>
    /// A ThreadStatic field starts as null on each new thread, and an initializer here would run on
    /// one thread only, so the getter of Calls makes the list on first use.
    /// </summary>
    [ThreadStatic] private static List<string>? t_calls;

    /// <summary>Calls of this thread's test (test classes run in parallel).</summary>
    public static List<string> Calls { get => t_calls ??= new(); set => t_calls = value; }
    /// <summary>
    /// Run by the hook of the same name. On an active object outside a scene build, AddComponent
    /// has already run OnCreate before it returns, so OnCreateAction takes effect only where
    /// creation is held back, as in a scene builder.
    /// </summary>
    public Action<Recorder>? OnCreateAction;
    public Action<Recorder>? OnStartAction;
    public Action<Recorder>? OnUpdateAction;

    /// <summary>
    /// Name is read at the time of the call, so two components on one object write identical
    /// entries.
    /// </summary>
    private void Rec(string hook) => Calls.Add($"{Name}:{hook}");

    /// <summary>
    /// The entry is written before the action runs, so whatever the action causes is listed after
    /// it: "First:update" comes before the "Third:create" it sets off.
    /// </summary>
    protected internal override void OnCreate() { Rec("create"); OnCreateAction?.Invoke(this); }
    protected internal override void OnEnabled() => Rec("enable");
    protected internal override void OnStart() { Rec("start"); OnStartAction?.Invoke(this); }
    protected internal override void OnUpdate() { Rec("update"); OnUpdateAction?.Invoke(this); }
    protected internal override void OnLateUpdate() => Rec("late");
    protected internal override void OnFixedUpdate() => Rec("fixed");
    protected internal override void OnDisabled() => Rec("disable");
    protected internal override void OnDestroyed() => Rec("destroy");
    protected internal override void OnPause(bool paused) => Rec(paused ? "pause" : "resume");
    protected internal override void OnQuit() => Rec("quit");
}

/// <summary>
/// Writes to Recorder's list but overrides just these two hooks, so it adds no start or per-frame
/// entries to a sequence.
/// </summary>
public sealed class PlainRecorder : Behaviour
{
    protected internal override void OnCreate() => Recorder.Calls.Add($"{Name}:create");
    protected internal override void OnEnabled() => Recorder.Calls.Add($"{Name}:enable");
}

public class LifecycleTests : IDisposable
{
    /// <summary>
    /// Set up before the constructor body and the test run. The GameObject constructor takes no
    /// world, so this one has to exist before a test makes its first object.
    /// </summary>
    private readonly TestWorld _t = new();

    /// <summary>
    /// Threads are reused between tests, so without a new list the entries of an earlier test would
    /// still be there.
    /// </summary>
    public LifecycleTests() => Recorder.Calls = new List<string>();

    public void Dispose() => _t.Dispose();

    [Fact]
    public void FirstFrameRunsHooksInTheDocumentedOrder()
    {
        var go = new GameObject("A");
        go.AddComponent<Recorder>();
        // Both hooks ran inside AddComponent, before any step; start waits for the first frame.
        Assert.Equal(new[] { "A:create", "A:enable" }, Recorder.Calls);

        _t.Step(); // frame time equals the fixed step: exactly one fixed step a frame
        Assert.Equal(new[] { "A:create", "A:enable", "A:start", "A:fixed", "A:update", "A:late" }, Recorder.Calls);

        Recorder.Calls.Clear();
        GameObject.Destroy(go);
        Assert.True(EngineObject.Exists(go)); // destruction waits for the end of the frame
        Assert.Same(go, GameObject.Find("A"));
        _t.Step();
        // A pending object gets no more per-frame hooks.
        Assert.Equal(new[] { "A:disable", "A:destroy" }, Recorder.Calls);
        Assert.False(EngineObject.Exists(go));
        Assert.Null(GameObject.Find("A"));
    }

    [Fact]
    public void PendingDestructionStopsDispatchButKeepsTheObjectFindable()
    {
        // A is made before B and so updates first, which lets its action mark B before B's turn in
        // the same frame.
        var a = new GameObject("A").AddComponent<Recorder>();
        var b = new GameObject("B").AddComponent<Recorder>();
        _t.Step();
        Recorder.Calls.Clear();
        a.OnUpdateAction = self =>
        {
            // Cleared so that the action runs once. On the last step B is gone, and the lookup
            // below would fail.
            self.OnUpdateAction = null;
            EngineObject.Destroy(b.GameObject);
            Assert.Same(b.GameObject, GameObject.Find("B"));
        };
        _t.Step();
        Assert.DoesNotContain("B:update", Recorder.Calls);
        Assert.DoesNotContain("B:late", Recorder.Calls);
        Assert.Contains("B:destroy", Recorder.Calls);
        // Destroying again is harmless.
        EngineObject.Destroy(b.GameObject);
        _t.Step();
    }

    [Fact]
    public void ObjectsPendingThroughTheirParentOrANewParentGetNoMoreHooks()
    {
        var a = new GameObject("A").AddComponent<Recorder>(); // made first, so it updates first
        var parent = new GameObject("P");
        var child = new GameObject("C");
        // Parented before the first step, so C depends on P when P is destroyed: nothing ever
        // marks C directly.
        child.Transform.SetParent(parent.Transform, keepWorldPose: false);
        child.AddComponent<Recorder>();
        var moved = new GameObject("M").AddComponent<Recorder>();
        _t.Step();
        Recorder.Calls.Clear();
        a.OnUpdateAction = self =>
        {
            // One run only: by the next frame the parent is destroyed and could not take a child.
            self.OnUpdateAction = null;
            EngineObject.Destroy(parent);
            moved.Transform.SetParent(parent.Transform, keepWorldPose: false); // under a pending parent: pending too
        };
        _t.Step();
        foreach (var hook in new[] { "C:update", "C:late", "M:update", "M:late" }) Assert.DoesNotContain(hook, Recorder.Calls);
        Assert.Contains("C:destroy", Recorder.Calls);
        Assert.Contains("M:destroy", Recorder.Calls);
        // The frame itself went on to its late pass, so the missing C and M entries come from
        // their pending state.
        Assert.Contains("A:late", Recorder.Calls);
    }

    [Fact]
    public void InactiveObjectGetsCreationOnlyWhenFirstActivated()
    {
        var go = new GameObject("A");
        go.SetActive(false);
        var r = go.AddComponent<Recorder>();
        // Disabled while still inactive, so that activation can show creation apart from enabling.
        r.Enabled = false;
        _t.Step();
        Assert.Empty(Recorder.Calls);

        go.SetActive(true);
        Assert.Equal(new[] { "A:create" }, Recorder.Calls); // created though disabled
        _t.Step();
        Assert.Equal(new[] { "A:create" }, Recorder.Calls); // no start while disabled

        r.Enabled = true;
        r.Enabled = true; // setting the same value does nothing
        _t.Step();
        // A single "A:enable" shows that the second assignment was ignored. Start was held back
        // through the two earlier steps and comes in the first frame after enabling, ahead of that
        // frame's fixed step.
        Assert.Equal(new[] { "A:create", "A:enable", "A:start", "A:fixed", "A:update", "A:late" }, Recorder.Calls);
    }

    [Fact]
    public void CreationStepsOfALoadedSceneSeeEveryActiveObjectOfIt()
    {
        GameObject? seen = null;
        _t.World.RegisterScene("Finder", _ =>
        {
            var first = new GameObject("First").AddComponent<Recorder>();
            // Setting the action after AddComponent works only because creation waits until the
            // builder returns. By then "Last/Child" exists, though it was made after First; Find
            // follows the slash from parent to child.
            first.OnCreateAction = _ => seen = GameObject.Find("Last/Child");
            var last = new GameObject("Last");
            new GameObject("Child").Transform.SetParent(last.Transform, false);
        });
        _t.World.LoadSceneNow("Finder");
        Assert.NotNull(seen);
    }

    [Fact]
    public void StartRunsOnceAcrossPoolReuse()
    {
        var go = new GameObject("A");
        go.AddComponent<Recorder>();
        _t.Step();
        // Each turn adds one disable and one enable. With the enable from AddComponent that makes
        // 1 + 3 = 4 enables and 3 disables, but still one start.
        for (int i = 0; i < 3; i++)
        {
            go.SetActive(false);
            go.SetActive(true);
            _t.Step();
        }
        Assert.Single(Recorder.Calls, c => c == "A:start");
        Assert.Equal(4, Recorder.Calls.Count(c => c == "A:enable"));
        Assert.Equal(3, Recorder.Calls.Count(c => c == "A:disable"));
    }

    [Fact]
    public void ComponentsOfOneObjectAreCreatedAndEnabledOneByOne_ChildrenAfterParents()
    {
        _t.World.RegisterScene("Tree", w =>
        {
            var root = new GameObject("Root");
            root.AddComponent<Recorder>();
            root.AddComponent<PlainRecorder>();
            var child = new GameObject("Child");
            child.Transform.SetParent(root.Transform, false);
            child.AddComponent<Recorder>();
            Assert.Empty(Recorder.Calls); // nothing is created while the scene is being built
        });
        Assert.True(_t.World.LoadSceneNow("Tree"));
        // Each component gets its create and enable as a pair before the next component is
        // touched; two passes would list both Root creates first.
        Assert.Equal(new[] { "Root:create", "Root:enable", "Root:create", "Root:enable", "Child:create", "Child:enable" },
            Recorder.Calls);
        _t.Step();
        // Skips the six creation entries. PlainRecorder records no start, so Child's entry follows
        // directly on Root's.
        Assert.Equal(new[] { "Root:start", "Child:start" }, Recorder.Calls.Skip(6).Take(2));
    }

    [Fact]
    public void UpdatesFollowCreationOrder_NewcomersJoinNextFrame()
    {
        var first = new GameObject("First").AddComponent<Recorder>();
        var second = new GameObject("Second").AddComponent<Recorder>();
        _t.Step();
        Recorder.Calls.Clear();
        Recorder? spawned = null;
        first.OnUpdateAction = r =>
        {
            // The action stays set and runs again in the second frame; the null check keeps it
            // from making another object.
            if (spawned is null) spawned = new GameObject("Third").AddComponent<Recorder>();
        };
        _t.Step();
        // Third is created and enabled on the spot, in the middle of the update pass, yet gets
        // neither update nor late in this frame.
        Assert.Equal(new[] { "First:fixed", "Second:fixed", "First:update", "Third:create", "Third:enable", "Second:update", "First:late", "Second:late" },
            Recorder.Calls);
        Recorder.Calls.Clear();
        _t.Step();
        // Third starts at the head of the next frame, before the fixed pass, and then takes its
        // place last in creation order.
        Assert.Equal(new[] { "Third:start", "First:fixed", "Second:fixed", "Third:fixed" }, Recorder.Calls.Take(4));
    }

    [Fact]
    public void ComponentCreatedByAStartStepStartsInTheSamePass()
    {
        var a = new GameObject("A").AddComponent<Recorder>();
        // B appears while the start pass is running. The pass picks it up before it ends, so B
        // also gets the fixed step of this first frame.
        a.OnStartAction = _ => new GameObject("B").AddComponent<Recorder>();
        _t.Step();
        Assert.Equal(new[] { "A:create", "A:enable", "A:start", "B:create", "B:enable", "B:start", "A:fixed", "B:fixed" },
            Recorder.Calls.Take(8));
    }

    [Fact]
    public void DeactivatingAParentDisablesTheSubtree()
    {
        var root = new GameObject("Root");
        var child = new GameObject("Child");
        child.Transform.SetParent(root.Transform, false);
        child.AddComponent<Recorder>();
        _t.Step();
        Recorder.Calls.Clear();
        root.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        // ActiveSelf holds the object's own switch, which the parent does not alter;
        // ActiveInHierarchy also takes in the ancestors.
        Assert.True(child.ActiveSelf);
        Assert.Equal(new[] { "Child:disable" }, Recorder.Calls);
        _t.Step();
        // Still just the disable entry: a whole frame has passed without a hook for the child.
        Assert.Single(Recorder.Calls);
        // Find passes over objects that are inactive in the hierarchy.
        Assert.Null(GameObject.Find("Child"));
    }

    /// <summary>Makes a new object of its own kind whenever it goes.</summary>
    private sealed class Respawner : Behaviour
    {
        /// <summary>
        /// Each destruction leaves one more object to destroy, so a quit that runs until no objects
        /// are left would not end.
        /// </summary>
        protected internal override void OnDestroyed() => new GameObject("Again").AddComponent<Respawner>();
    }

    [Fact]
    public void QuitEndsAndSaysSoWhenADestructionHookKeepsMakingObjects()
    {
        new GameObject("First").AddComponent<Respawner>();
        _t.World.Quit(); // used to destroy the newest root again and again without end
        Assert.Contains(_t.LogSink.Lines, l => l.Level == Noctaris.Engine.Diagnostics.LogLevel.Error && l.Message.Contains("still being made"));
    }

    [Fact]
    public void PauseAndQuitReachCreatedBehavioursEvenWhenDisabled()
    {
        var go = new GameObject("A");
        go.SetActive(false);
        var a = go.AddComponent<Recorder>();
        // Disabled before activation, so A is created but never enabled or started.
        a.Enabled = false;
        go.SetActive(true);
        var hidden = new GameObject("Hidden");
        hidden.SetActive(false);
        // Hidden is never active, so its Recorder is not even created and records nothing, not
        // even a destroy.
        hidden.AddComponent<Recorder>();
        _t.World.SetPaused(true);
        _t.World.SetPaused(false);
        _t.World.Quit();
        // No "A:disable" before the destroy, because A was never enabled.
        Assert.Equal(new[] { "A:create", "A:pause", "A:resume", "A:quit", "A:destroy" }, Recorder.Calls);
        Assert.True(_t.World.IsQuitting);
        Assert.False(EngineObject.Exists(hidden));
    }

    [Fact]
    public void ExceptionsInHooksAreContainedAndLoggedOutsideTests()
    {
        // While this static switch is on, a contained fault is thrown again and would end the
        // test; off, it is logged and the frame goes on.
        Noctaris.Engine.Diagnostics.Log.RethrowContainedFaults = false;
        var a = new GameObject("A").AddComponent<Recorder>();
        a.OnUpdateAction = _ => throw new InvalidOperationException("boom");
        var b = new GameObject("B").AddComponent<Recorder>();
        _t.Step();
        // B comes after A in update order, so its entry shows that A's exception did not cut the
        // pass short.
        Assert.Contains("B:update", Recorder.Calls);
        Assert.True(_t.LogSink.Contains(Diagnostics.LogLevel.Exception, "A"));
    }

    [Fact]
    public void ChangingADestroyedObjectThrows_ReadsAnswerLastValues()
    {
        var go = new GameObject("Gone");
        // Takes effect inside the call, unlike Destroy, which waits for the end of a frame.
        EngineObject.DestroyImmediate(go);
        Assert.False(go.IsAlive);
        Assert.Equal("Gone", go.Name);
        Assert.Throws<DestroyedObjectException>(() => go.SetActive(false));
        Assert.Throws<DestroyedObjectException>(() => go.AddComponent<Recorder>());
    }

    [Fact]
    public void DelayedDestroyFollowsScaledTime()
    {
        var go = new GameObject("A");
        EngineObject.Destroy(go, 0.1f);
        // Four frames of 0.02 s make 0.08 s, short of the 0.1 s delay.
        _t.Step(4);
        Assert.True(EngineObject.Exists(go));
        _t.World.Time.TimeScale = 0f;
        _t.Step(10);
        Assert.True(EngineObject.Exists(go));
        _t.World.Time.TimeScale = 1f;
        // The ten frames at scale zero added nothing, so the count goes on from 0.08 s and two
        // more frames bring it to 0.12 s.
        _t.Step(2);
        Assert.False(EngineObject.Exists(go));
    }

    [Fact]
    public void KeptObjectsSurviveASingleLoad()
    {
        _t.World.RegisterScene("One", _ => new GameObject("Local").AddComponent<Recorder>());
        _t.World.RegisterScene("Two", _ => new GameObject("Other"));
        _t.World.LoadSceneNow("One");
        // Made outside a builder, after "One" became active, so it would go with that scene if it
        // were not kept.
        var kept = new GameObject("Kept");
        var child = new GameObject("KeptChild");
        child.Transform.SetParent(kept.Transform, false);
        EngineObject.KeepAcrossScenes(child); // keeps the root's whole tree
        var local = GameObject.Find("Local")!;
        var op = _t.World.LoadScene("Two");
        Assert.False(op.IsDone); // never inside the call
        _t.Step();
        Assert.True(op.Succeeded);
        Assert.False(EngineObject.Exists(local));
        Assert.True(EngineObject.Exists(kept));
        // Keeping moves the root under the kept scene's name, although the call was given the
        // child.
        Assert.Equal(Scene.KeptSceneName, kept.SceneName);
        Assert.Equal("Two", _t.World.ActiveScene.Name);
        Assert.NotNull(GameObject.Find("Other"));
    }

    [Fact]
    public void AMissingSceneLeavesTheCurrentOneUntouched()
    {
        _t.World.RegisterScene("One", _ => new GameObject("Local"));
        _t.World.LoadSceneNow("One");
        // Both an unregistered name and one shaped like a path give false rather than an
        // exception.
        Assert.False(_t.World.LoadSceneNow("Nope"));
        Assert.False(_t.World.LoadSceneNow("../etc"));
        Assert.Equal("One", _t.World.ActiveScene.Name);
        Assert.NotNull(GameObject.Find("Local"));
        Assert.True(_t.LogSink.Contains(Diagnostics.LogLevel.Error, "Nope"));
    }
}
