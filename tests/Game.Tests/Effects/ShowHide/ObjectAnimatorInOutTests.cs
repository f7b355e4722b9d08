/*
 * Checks how a show/hide component and its animator stay in step, using a small controller built
 * here. Requests go in through Visible, which plays the transition, or SetVisible, which jumps.
 * The component's end callbacks and its state events write to one shared list, so the tests can
 * compare their order as well as their number. Each test steps once and clears that list before it
 * starts, because entering the default state already raises events.
 */
using Noctaris.Effects.ShowHide;
using Noctaris.Engine;
using Noctaris.Engine.Animation;
using Noctaris.Engine.Testing;

namespace Noctaris.Game.Tests.Effects.ShowHide;

public sealed class ObjectAnimatorInOutTests : IDisposable
{
    private readonly TestWorld _t = new(0.1f);
    private readonly List<string> _events = new();

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Hidden (default) -> Showing on "Show" -> Shown after 0.5 s; Shown -> Hiding on "Hide" -> Hidden after
    /// 0.5 s; "ShowNow" and "HideNow" jump from any state.
    /// </summary>
    private static AnimatorController ShowHide()
    {
        var c = new AnimatorController("ShowHide");
        foreach (var t in new[] { "Show", "Hide", "ShowNow", "HideNow" }) c.AddTrigger(t);
        var hidden = c.AddState("Hidden");
        var showing = c.AddState("Showing");
        var shown = c.AddState("Shown");
        var hiding = c.AddState("Hiding");
        c.DefaultState = hidden;
        // Double speed brings exit time 1 after 0.5 s, which is five steps of 0.1 s.
        showing.Speed = hiding.Speed = 2f;
        hidden.AddTransition(showing).WhenTriggered("Show");
        showing.AddTransition(shown).AfterExitTime(1f);
        shown.AddTransition(hiding).WhenTriggered("Hide");
        hiding.AddTransition(hidden).AfterExitTime(1f);
        // Any state includes Shown itself, so "ShowNow" can enter Shown again while it is active.
        c.AddAnyStateTransition(shown).WhenTriggered("ShowNow");
        c.AddAnyStateTransition(hidden).WhenTriggered("HideNow");
        // Only the two resting states report to the component; Showing and Hiding pass without a
        // state event.
        shown.AddBehaviour<AnimShowHideStateVisible>();
        hidden.AddBehaviour<AnimShowHideStateNotVisible>();
        return c;
    }

    private ObjectAnimatorInOut Rig()
    {
        var go = new GameObject("Banner");
        var animator = go.AddComponent<Animator>();
        animator.Controller = ShowHide();
        var io = go.AddComponent<ObjectAnimatorInOut>();
        io._Animator = animator;
        // The callbacks mark the end of a show or hide, the two events below the animator's entry
        // into a state. Different words in the log keep them apart.
        io._EvEndShowing = () => _events.Add("shown");
        io._EvEndHiding = () => _events.Add("hidden");
        io.EventEnteredStateActive += () => _events.Add("state shown");
        io.EventEnteredStateHide += () => _events.Add("state hidden");
        return io;
    }

    [Fact]
    public void TheComponentCountsTheAnimatorsStatesAndIgnoresRequestsAgainstARunningTransition()
    {
        var io = Rig();
        _t.Step();
        _events.Clear(); // the default state entered at start
        Assert.False(io.Visible);

        io.Visible = true;
        io.Visible = false; // against the running show: ignored
        Assert.Equal(ObjectAnimatorInOut.EState.MOVE_IN, io.State);
        // Eight steps are 0.8 s, enough for the 0.5 s transition with some to spare.
        _t.Step(8);
        Assert.Equal(new[] { "shown", "state shown" }, _events);
        Assert.True(io.IsActive);

        io.Visible = false;
        // Two steps are 0.2 s, so the hide is still running when the next request comes.
        _t.Step(2);
        io.Visible = true; // against the running hide: only activates the object
        Assert.Equal(ObjectAnimatorInOut.EState.MOVE_OUT, io.State);
        _t.Step(8);
        Assert.Equal(new[] { "shown", "state shown", "hidden", "state hidden" }, _events);
        Assert.False(io.GameObject.ActiveSelf);
    }

    [Fact]
    public void JumpsRaiseTheirEndOnceAndReEnteringTheShownStateOnlyRaisesTheStateEvent()
    {
        var io = Rig();
        _t.Step();
        _events.Clear();
        io.SetVisible(true);
        io.SetVisible(true);
        // The jump raises its end inside the first call, before any step, and the second call adds
        // nothing.
        Assert.Equal(new[] { "shown" }, _events);
        _t.Step();
        Assert.Equal(new[] { "shown", "state shown" }, _events); // the animator got there: no second end

        // The trigger goes straight to the animator, past the component, so only the state event
        // may follow.
        io._Animator!.SetTrigger("ShowNow"); // re-entered while shown
        _t.Step();
        Assert.Equal(new[] { "shown", "state shown", "state shown" }, _events);

        io.SetVisible(false);
        Assert.Equal("hidden", _events[^1]);
        Assert.False(io.GameObject.ActiveSelf);
        io.GameObject.SetActive(true);
        // Cleared after the object is active again, so that anything in the log must come from the
        // next call.
        _events.Clear();
        io.SetVisible(false); // already hidden: nothing raised, still deactivated
        Assert.Empty(_events);
        Assert.False(io.GameObject.ActiveSelf);
    }
}
