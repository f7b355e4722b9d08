/*
 * Checks that behaviours attached to an animator state are created separately for each Animator
 * and called as the state is entered, updated and left. Door builds a controller with a Recorder
 * on its Open state, and Rig gives that controller to a new object. The test lets two animators
 * share it and triggers only one, so a call reaching the wrong instance would show up in the
 * other's log.
 */
using Noctaris.Engine.Animation;
using Noctaris.Engine.Testing;

namespace Noctaris.Engine.Tests.Animation;

public sealed class StateBehaviourTests : IDisposable
{
    /// <summary>
    /// Steps of 0.1 s keep the count of updates per state length small.
    /// </summary>
    private readonly TestWorld _t = new(0.1f);

    public void Dispose() => _t.Dispose();

    private sealed class Recorder : StateBehaviour
    {
        public readonly List<string> Calls = new();
        public int Updates;

        public override void OnStateEnter(Animator animator, StateSnapshot state) => Calls.Add("enter " + state.Name);
        public override void OnStateUpdate(Animator animator, StateSnapshot state) => Updates++;
        public override void OnStateExit(Animator animator, StateSnapshot state) => Calls.Add("exit " + state.Name);
    }

    /// <summary>Idle (default) goes to Open on "Go"; Open goes back to Idle after one length.</summary>
    private static AnimatorController Door()
    {
        var c = new AnimatorController("Door");
        c.AddTrigger("Go");
        var idle = c.AddState("Idle");
        var open = c.AddState("Open");
        c.DefaultState = idle;
        idle.AddTransition(open).WhenTriggered("Go");
        open.AddTransition(idle).AfterExitTime(1f);
        open.AddBehaviour<Recorder>();
        return c;
    }

    private static Animator Rig(AnimatorController c, string name)
    {
        var go = new GameObject(name);
        var a = go.AddComponent<Animator>();
        a.Controller = c;
        return a;
    }

    [Fact]
    public void EachAnimatorCallsItsOwnInstancesOnEnterUpdateAndExit()
    {
        var c = Door();
        var first = Rig(c, "A");
        var second = Rig(c, "B");
        _t.Step();
        var mine = Assert.Single(first.GetBehaviours<Recorder>());
        var theirs = Assert.Single(second.GetBehaviours<Recorder>());
        Assert.NotSame(mine, theirs);
        Assert.Same(first, mine.Animator);
        // Idle has already been entered, but the Recorder belongs to Open alone and so has nothing
        // to log.
        Assert.Empty(mine.Calls);

        first.SetTrigger("Go");
        _t.Step();
        Assert.Equal(new[] { "enter Open" }, mine.Calls);
        Assert.True(mine.Updates >= 1);
        // Twelve steps are 1.2 s, enough for Open to reach its exit time and return to Idle. The
        // log ending there also shows that the trigger was used up and did not open it again.
        _t.Step(12);
        Assert.Equal(new[] { "enter Open", "exit Open" }, mine.Calls);
        Assert.InRange(mine.Updates, 9, 12); // about one state length of frames
        Assert.Empty(theirs.Calls);
        Assert.Equal(0, theirs.Updates);
    }
}
