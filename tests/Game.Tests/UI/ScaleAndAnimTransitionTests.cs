/*
 * Checks the dialog transitions that scale, scrub a clip, play a pair of clips or run an animator.
 * Make builds a transition on an inactive object, lets the test configure it, and writes its end
 * callbacks to the _events journal with their frame numbers. Tests then set Visible for the
 * animated form or call SetVisible for the immediate one, step the world by 0.02 s at a time, and
 * compare scale or position, state and journal. The order and number of journal entries matter as
 * much as the final pose.
 */
using System.Numerics;
using Noctaris.Engine;
using Noctaris.Engine.Animation;
using Noctaris.Engine.Testing;
using Noctaris.UI;
using EngineTime = Noctaris.Engine.Time;

namespace Noctaris.Game.Tests.UI;

public sealed class ScaleAndAnimTransitionTests : IDisposable
{
    private readonly TestWorld _t = new(0.02f);
    private readonly List<string> _events = new();

    public void Dispose() => _t.Dispose();

    /// <summary>A transition of type <typeparamref name="T"/> on a new object (built inactive), its ends written to the journal.</summary>
    private T Make<T>(Action<GameObject, T>? configure = null) where T : DialogInOut, new()
    {
        var go = new GameObject(typeof(T).Name);
        // Kept inactive until the fields and callbacks are set, so that the transition starts up
        // with its curve, clips or animator already in place.
        go.SetActive(false);
        // The designed size is 2 and not 1, so a transition that returned to unit scale instead of
        // the object's own would be caught.
        go.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        var t = go.AddComponent<T>();
        configure?.Invoke(go, t);
        t._EvEndShowing = () => _events.Add($"end-show {EngineTime.FrameCount}");
        t._EvPreEndHiding = () => _events.Add($"pre-end-hide {EngineTime.FrameCount}");
        // Reads the active flag when the callback runs, which records whether the object was
        // already switched off at that moment.
        t._EvEndHiding = () => _events.Add($"end-hide {EngineTime.FrameCount} active={go.ActiveSelf}");
        go.SetActive(true);
        return t;
    }

    private static AnimationClip Slide(string name, float from, float to, float length = 1f)
    {
        var clip = new AnimationClip(name);
        // The motion is linear, so x tells how much of the clip has played: with 0 to 1 over 1 s,
        // x is 0.5 at half time.
        clip.SetCurve("", "localPosition.x", AnimationCurve.Linear(0f, from, length, to));
        return clip;
    }

    [Fact]
    public void ThePlainScaleFollowsTheTimeScaleAndTheBounceScaleDoesNot()
    {
        // With game time stopped, a transition that still moves must be running on unscaled time.
        EngineTime.TimeScale = 0f;
        var plain = Make<DialogScaleInOut>();
        var bounce = Make<DialogBounceScaleInOut>((_, b) => b._BounceAnim = AnimationCurve.Linear(0f, 0f, 1f, 1f));
        plain.SetVisible(false);
        bounce.SetVisible(false);
        Assert.Empty(_events); // the immediate form raises nothing
        plain.Visible = true;
        bounce.Visible = true;
        _t.StepSeconds(0.6f);
        Assert.Equal(Vector3.Zero, plain.Transform.LocalScale);
        Assert.Equal(new Vector3(2f, 2f, 2f), bounce.Transform.LocalScale);
        // The single entry is the bounce's end of showing; the plain scale is still waiting at
        // zero.
        Assert.Single(_events);

        EngineTime.TimeScale = 1f;
        // Now that time runs, the plain scale finishes the show requested earlier, without a
        // second request.
        _t.StepSeconds(0.6f);
        Assert.True(plain.IsActive);
        plain.Visible = false;
        Assert.False(plain.Visible); // shrinking already counts as not visible
        _t.StepSeconds(0.6f);
        // The plain scale hides by shrinking to zero and leaves its object active, whereas the
        // bounce in the next test switches its object off.
        Assert.True(plain.GameObject.ActiveSelf);
        Assert.Equal(Vector3.Zero, plain.Transform.LocalScale);
        Assert.Equal(DialogScaleInOut.EState.HIDE_SCALE, plain.State);
    }

    [Fact]
    public void ABounceOvershootsSettlesAtTheDesignedSizeAndShrinksFromWhereItIs()
    {
        var curve = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.5f, 1.2f), new Keyframe(1f, 1f));
        var bounce = Make<DialogBounceScaleInOut>((_, b) =>
        {
            b._BounceAnim = curve;
            b._FadeInOutTime = 1f;
        });
        bounce.SetVisible(false);
        bounce.Visible = true;
        // 25 steps of 0.02 s reach 0.5 s, the curve's peak: 1.2 times the designed size of 2 gives
        // 2.4.
        _t.Step(25);
        Assert.Equal(2.4f, bounce.Transform.LocalScale.X, 2);

        bounce.Visible = false; // at the peak: the linear shrink starts from the peak size
        _t.Step();
        // One step of a 1 s shrink takes 2% off 2.4, which leaves about 2.35. A shrink starting
        // from the designed size would already be below 2.
        Assert.InRange(bounce.Transform.LocalScale.X, 2.3f, 2.4f);
        _t.StepSeconds(1.3f);
        Assert.False(bounce.GameObject.ActiveSelf);
        Assert.StartsWith("end-hide", _events[^1]);

        bounce.Visible = true;
        _t.StepSeconds(1.1f);
        // The hide began at 2.4, yet the next show settles at 2, so the size at which a hide
        // starts must not replace the designed one.
        Assert.Equal(new Vector3(2f, 2f, 2f), bounce.Transform.LocalScale);
    }

    [Fact]
    public void AScrubbedClipShowsInUnscaledTimeAndEndsItsHideTwoFrameEndsAfterThePreEnd()
    {
        EngineTime.TimeScale = 0f;
        var anim = Make<DialogAnimInOutNormalized>((go, a) =>
        {
            var player = go.AddComponent<ClipPlayer>();
            player.PlayAutomatically = false;
            player.DefaultClip = Slide("Slide", 0f, 1f);
            a._Animation = player;
            a._SpeedFactor = 2f;
        });
        anim.SetVisible(false);
        Assert.False(anim.GameObject.ActiveSelf);
        // Empties the journal after the immediate hide, so the indexes used below count from the
        // animated show.
        _events.Clear();

        anim.Visible = true;
        int frames = _t.StepUntil(() => anim.IsActive);
        // A 1 s clip at speed factor 2 takes 0.5 s, which is 25 steps; the 26th allows for
        // rounding. Time scale is still 0, so this also shows that the clip runs on unscaled time.
        Assert.InRange(frames, 25, 26);
        Assert.Equal(1f, anim.Transform.LocalPosition.X, 4);
        Assert.Single(_events);

        anim.Visible = false;
        _t.StepSeconds(0.25f);
        // 0.25 s is half of the 0.5 s hide, so the clip has been scrubbed back to its middle.
        Assert.InRange(anim.Transform.LocalPosition.X, 0.45f, 0.55f);
        _t.StepUntil(() => _events.Count == 3);
        // The entries are now end-show, pre-end-hide and end-hide. The second word of an entry is
        // its frame number, so this parse depends on the text format used in Make. The end of
        // hiding must carry the next frame number, with the object already inactive.
        int pre = int.Parse(_events[1].Split(' ')[1]);
        Assert.Equal($"end-hide {pre + 1} active=False", _events[2]);
        Assert.Equal(0f, anim.Transform.LocalPosition.X, 4);
    }

    [Fact]
    public void AClipPairPlaysBackwardsIgnoresRequestsWhileItPlaysAndEndsOnRequest()
    {
        var anim = Make<DialogAnimatedInOut>((go, a) =>
        {
            var player = go.AddComponent<ClipPlayer>();
            player.PlayAutomatically = false;
            a._Animation = player;
            a._ClipShow = Slide("In", 0f, 1f);
            // A negative speed plays the clip from its end: x starts at 1 as soon as Visible is
            // set, before any step, and runs down to 0.
            a._ClipShowSpeed = -1f;
            a._ClipHide = Slide("Out", 1f, 0f);
        });

        anim.Visible = true;
        Assert.Equal(1f, anim.Transform.LocalPosition.X, 4); // from its end
        _t.StepSeconds(0.5f);
        Assert.InRange(anim.Transform.LocalPosition.X, 0.45f, 0.55f);
        anim.Visible = false; // the show clip still plays: ignored
        // The request is dropped and not queued: the state stays MOVE_IN, and the next call
        // finishes the show instead of hiding.
        Assert.Equal(DialogAnimatedInOut.EState.MOVE_IN, anim.State);

        anim.GoToEndAnimation();
        Assert.True(anim.IsActive);
        // The end of a show played backwards is the clip's first key, hence 0 and not 1.
        Assert.Equal(0f, anim.Transform.LocalPosition.X, 4);
        anim.GoToEndAnimation(); // shown: hides at once
        Assert.Equal(DialogAnimatedInOut.EState.HIDE, anim.State);
        Assert.False(anim.GameObject.ActiveSelf);
        // One end of showing and one end of hiding; this forced hide raises no pre-end entry.
        Assert.Equal(2, _events.Count);
        Assert.StartsWith("end-hide", _events[1]);
    }

    [Fact]
    public void AClipPairWithCreatedEventsEndsByADelayedCall()
    {
        var anim = Make<DialogAnimatedInOut>((go, a) =>
        {
            var player = go.AddComponent<ClipPlayer>();
            player.PlayAutomatically = false;
            a._Animation = player;
            a._ClipShow = Slide("In", 0f, 1f, length: 0.5f);
            a._ClipHide = Slide("Out", 1f, 0f, length: 0.5f);
            a._CreateEvents = true;
        });
        anim.Visible = true;
        // 0.6 s covers the 0.5 s clip with some room for the call that ends the transition. The
        // same wait is used for the hide.
        _t.StepSeconds(0.6f);
        Assert.True(anim.IsActive);
        anim.Visible = false;
        _t.StepSeconds(0.6f);
        Assert.Equal(DialogAnimatedInOut.EState.HIDE, anim.State);
        Assert.Equal(2, _events.Count);
    }

    [Fact]
    public void AnAnimatorTransitionEndsThroughItsAnimationEventsAndItsImmediateFormIsSilent()
    {
        var controller = new AnimatorController("Dialog");
        // The test hands the component a controller but no trigger names, so these four must be
        // the names it fires by itself.
        foreach (var t in new[] { "Show", "Hide", "ShowNow", "HideNow" }) controller.AddTrigger(t);
        var hidden = controller.AddState("Hidden");
        var showClip = Slide("Show", 0f, 1f, length: 0.4f);
        // The event sits on the clip's last moment and calls the component's method by name. Using
        // nameof keeps the string right when the method is renamed; without the event the show
        // would never be reported as ended.
        showClip.AddEvent(0.4f, nameof(DialogAnimatorInOut.AnimEndShowing));
        var hideClip = Slide("Hide", 1f, 0f, length: 0.4f);
        hideClip.AddEvent(0.4f, nameof(DialogAnimatorInOut.AnimEndHiding));
        var showing = controller.AddState("Showing", showClip);
        var shown = controller.AddState("Shown");
        var hiding = controller.AddState("Hiding", hideClip);
        controller.DefaultState = hidden;
        // Transitions from any state let a trigger work wherever the animator stands, so a hide
        // does not depend on the show having reached Shown.
        controller.AddAnyStateTransition(showing).WhenTriggered("Show");
        controller.AddAnyStateTransition(hiding).WhenTriggered("Hide");
        controller.AddAnyStateTransition(shown).WhenTriggered("ShowNow");
        controller.AddAnyStateTransition(hidden).WhenTriggered("HideNow");
        // Exit time 1 means the whole clip has played, so the state is not left before the event
        // at its end.
        showing.AddTransition(shown).AfterExitTime(1f);

        var anim = Make<DialogAnimatorInOut>((go, a) =>
        {
            var animator = go.AddComponent<Animator>();
            animator.Controller = controller;
            a._Animator = animator;
        });
        anim.Visible = true;
        _t.StepSeconds(0.6f);
        Assert.True(anim.IsActive);
        Assert.Single(_events);

        anim.Visible = false;
        _t.StepSeconds(0.6f);
        Assert.False(anim.GameObject.ActiveSelf);
        Assert.StartsWith("end-hide", _events[^1]);

        _events.Clear();
        anim.SetVisible(true);
        anim.SetVisible(false);
        anim.SetVisible(true);
        // Three immediate switches in a row leave the journal empty, so code that waits for an end
        // callback must not use SetVisible.
        Assert.Empty(_events);
        anim.GoToEndAnimation();
        Assert.Single(_events);
        // The dialog was left shown, so going to the end hides it, and the entry is there without
        // a step in between.
        Assert.StartsWith("end-hide", _events[0]);
    }
}
