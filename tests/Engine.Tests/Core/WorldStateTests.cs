/*
 * Tests that engine state belongs to the current world: locals, preferences, input, shaders,
 * materials and the data folder changed in one world do not show in the next, and another thread
 * starts with no world. The other tests check how a Behaviour holds and releases event
 * subscriptions. Counter is the event source and exposes its handler count; Listener subscribes
 * itself in OnCreate, while MultiListener subscribes on request. Tests that need frames use
 * TestWorld, whose Step carries out deferred destruction. The first test sets worlds by hand, so
 * it has to put the previous one back.
 */
using Noctaris.Engine.Animation;
using Noctaris.Engine.Inputs;
using Noctaris.Engine.Platform;
using Noctaris.Engine.Rendering;
using Noctaris.Engine.Storage;
using Noctaris.Engine.Testing;

namespace Noctaris.Engine.Tests.Core;

public class WorldStateTests
{
    private sealed class Counter
    {
        public int Value;
        public event Action? Fired;
        public void Fire() => Fired?.Invoke();
        /// <summary>
        /// Counts entries in the invocation list, so a handler added twice counts as 2. An event
        /// without handlers is null and gives 0.
        /// </summary>
        public int Subscribers => Fired?.GetInvocationList().Length ?? 0;
    }

    private sealed class Listener : Behaviour
    {
        public int Heard;
        /// <summary>
        /// Filled in OnCreate from the current world's Counter while still null, so the listeners
        /// of one world share a source.
        /// </summary>
        public Counter? Source;

        protected internal override void OnCreate()
        {
            // The lambdas below capture this local and not the Source field, so removal acts on
            // the counter the handler was added to even if Source is changed later.
            var source = Source ??= World.Current.Local<Counter>();
            // The second call at the same place is ignored: set-up that runs twice must not double the calls.
            for (int i = 0; i < 2; i++) Subscribe(h => source.Fired += h, h => source.Fired -= h, OnFired);
        }

        private void OnFired() => Heard++;

        /// <summary>
        /// A new delegate for the same object and method equals the subscribed one, so letting go
        /// this way needs no token.
        /// </summary>
        public void StopListening() => Unsubscribe((Action)OnFired);
    }

    [Fact]
    public void Each_world_has_its_own_locals_and_services_and_none_is_made_by_a_read()
    {
        var previous = World.CurrentOrNull;
        // With no world set, reading Current throws while HasCurrent only answers false. The
        // previous world is kept for the finally block, so a failed assert does not leave this
        // thread with the wrong one.
        World.SetCurrent(null);
        try
        {
            Assert.Throws<InvalidOperationException>(() => World.Current);
            Assert.False(World.HasCurrent);

            var first = new World();
            World.Current = first;
            first.Local<Counter>().Value = 7;
            Preferences.SetInt("k", 1);
            Input.State.MultiTouchEnabled = false;
            var firstQueue = PlatformServices.Queue;

            var second = new World();
            World.Current = second;
            // Has to come before the Local call below: peeking returns null without making
            // anything, whereas Local creates the Counter on first use.
            Assert.Null(second.PeekLocal<Counter>());
            Assert.Equal(0, second.Local<Counter>().Value);
            Assert.False(Preferences.HasKey("k"));
            Assert.True(Input.State.MultiTouchEnabled);
            Assert.NotSame(firstQueue, PlatformServices.Queue);
            // The first world still answers with its own 7 although the second is now current.
            Assert.Equal(7, first.Local<Counter>().Value);
        }
        finally
        {
            World.SetCurrent(previous);
        }
    }

    [Fact]
    public void What_one_world_changes_in_the_engine_another_does_not_see()
    {
        // Declared outside both using blocks so the second world can be compared with the very
        // objects the first one handed out.
        Shader added;
        Material defaultLit;
        Mesh cube;
        Func<string, AnimationClip?> resolver = _ => null;
        string dataRoot;
        using (var first = new TestWorld())
        {
            added = new Shader("Test/OnlyHere", RenderQueue.Geometry, ShaderBlend.Opaque, false, []);
            Shader.Add(added);
            Assert.Same(added, Shader.Find("Test/OnlyHere"));
            defaultLit = Material.DefaultLit;
            // Changes the material itself, so the white read in the second world proves that the
            // instance is not shared.
            defaultLit.Color = new Color(1f, 0f, 0f);
            cube = Primitives.Shared(PrimitiveKind.Cube);
            AnimatorController.ClipResolver = resolver;
            dataRoot = DataFolder.Current.Root;
            // The separator is added because the temp path ends in one and the folder's root may
            // not.
            Assert.StartsWith(Path.GetTempPath(), dataRoot + Path.DirectorySeparatorChar);
        }
        using (new TestWorld())
        {
            Assert.Null(Shader.Find("Test/OnlyHere"));
            Assert.NotNull(Shader.Find(Shader.LitFlat)); // the built-in shaders are everyone's
            Assert.NotSame(defaultLit, Material.DefaultLit);
            Assert.Equal(Color.White, Material.DefaultLit.Color);
            Assert.NotSame(cube, Primitives.Shared(PrimitiveKind.Cube));
            Assert.NotSame(resolver, AnimatorController.ClipResolver);
            Assert.NotEqual(dataRoot, DataFolder.Current.Root);
        }
        Assert.False(Directory.Exists(dataRoot)); // the test world's data folder goes with it
    }

    [Fact]
    public void Worlds_on_other_threads_are_not_seen()
    {
        using var t = new TestWorld();
        t.World.Local<Counter>().Value = 3;
        // Both start values are the opposite of what is expected, so the asserts fail if the
        // thread never assigns them.
        int seen = -1;
        bool hadWorld = true;
        var thread = new Thread(() =>
        {
            // Read before the TestWorld is made, since that gives this thread a world of its own.
            hadWorld = World.HasCurrent;
            using var other = new TestWorld();
            seen = other.World.Local<Counter>().Value;
        });
        thread.Start();
        thread.Join();
        Assert.False(hadWorld);
        Assert.Equal(0, seen);
        Assert.Same(t.World, World.Current);
    }

    private sealed class MultiListener : Behaviour
    {
        public int Heard;

        /// <summary>
        /// Every call subscribes from this one line, so the place of the call cannot be all that
        /// identifies a subscription. The source counts too: a repeat for the same counter is
        /// dropped, another counter is added.
        /// </summary>
        public SubscriptionToken Listen(Counter source) => Subscribe(h => source.Fired += h, h => source.Fired -= h, OnFired);

        public void LetGo(SubscriptionToken token) => Unsubscribe(token);

        private void OnFired() => Heard++;
    }

    [Fact]
    public void One_line_subscribing_to_several_sources_holds_each_and_lets_go_of_all()
    {
        using var t = new TestWorld();
        var (one, two) = (new Counter(), new Counter());
        var listener = new GameObject("l").AddComponent<MultiListener>();
        listener.Listen(one);
        listener.Listen(two);
        listener.Listen(one); // the same source again, from a new call: not doubled
        Assert.Equal((1, 1), (one.Subscribers, two.Subscribers));
        one.Fire();
        two.Fire();
        // One call from each source; a doubled subscription to the first would make it 3.
        Assert.Equal(2, listener.Heard);

        var three = new Counter();
        var token = listener.Listen(three);
        listener.LetGo(token);
        listener.LetGo(token); // twice: nothing more
        Assert.True(token.IsReleased);
        // The token releases its own subscription and leaves the other two, though all three use
        // the same handler.
        Assert.Equal((1, 1, 0), (one.Subscribers, two.Subscribers, three.Subscribers));

        GameObject.Destroy(listener.GameObject);
        t.Step();
        Assert.Equal((0, 0), (one.Subscribers, two.Subscribers));
        one.Fire();
        Assert.Equal(2, listener.Heard); // destroyed: no further calls
    }

    [Fact]
    public void A_destroyed_behaviour_releases_its_subscriptions_once_and_can_let_go_earlier()
    {
        using var t = new TestWorld();
        var counter = t.World.Local<Counter>();
        // Adding the component runs OnCreate at once, so both handlers are in place before any
        // frame. Each listener adds one, although its loop subscribes twice.
        var a = new GameObject("a").AddComponent<Listener>();
        var b = new GameObject("b").AddComponent<Listener>();
        Assert.Equal(2, counter.Subscribers);

        counter.Fire();
        Assert.Equal((1, 1), (a.Heard, b.Heard));

        GameObject.Destroy(a.GameObject);
        Assert.Equal(2, counter.Subscribers); // destruction is deferred to the end of the frame
        t.Step();
        Assert.Equal(1, counter.Subscribers);

        b.StopListening();
        counter.Fire();
        // Neither count moves on this second Fire: a was released by its destruction, b by its own
        // call while still alive.
        Assert.Equal((1, 1), (a.Heard, b.Heard));
        Assert.Equal(0, counter.Subscribers);
    }
}
