/*
 * Checks when a fade screen starts its black panel, raises its static events and switches the game
 * input on or off. The constructor builds one by hand, with a panel and a loading notice, and
 * writes each event to a journal with the frame and the input state of that moment, so one string
 * shows both timing and order. Setting Visible starts a fade that needs frames to run, while
 * SetVisble finishes within the call. Tests that need a black screen to begin with use the second
 * form and clear the journal.
 */
using Noctaris.Core;
using Noctaris.Engine;
using Noctaris.Engine.Testing;
using Noctaris.UI;
using EngineTime = Noctaris.Engine.Time;

namespace Noctaris.Game.Tests.UI;

public sealed class FadeScreenTests : IDisposable
{
    /// <summary>
    /// At 0.02 s a step the 0.25 s panel needs 13 frames: 12 reach only 0.24 s.
    /// </summary>
    private readonly TestWorld _t = new(0.02f);
    private readonly List<string> _events = new();
    private readonly FadeScreen _fade;
    private readonly DialogFadeInOut _panel;
    private readonly DialogFadeInOut _loading;

    public FadeScreenTests()
    {
        _fade = Make(out _panel, out _loading);
        // The input state is read inside the handler, so it tells whether the switch was set
        // before or after the event was raised.
        FadeScreen.EventEndShowing += () => _events.Add($"black {EngineTime.FrameCount} input={GameInput.IsActive}");
        FadeScreen.EventEndHiding += () => _events.Add($"clear {EngineTime.FrameCount} input={GameInput.IsActive}");
        FadeScreen.EventEndShowingLoading += () => _events.Add("loading shown");
        FadeScreen.EventEndHidingLoading += () => _events.Add("loading gone");
        _t.Step();
    }

    public void Dispose() => _t.Dispose();

    /// <summary>A fade screen with a black panel of 0.25 s and a loading notice, both starting hidden.</summary>
    private static FadeScreen Make(out DialogFadeInOut panel, out DialogFadeInOut loading)
    {
        var root = new GameObject("FadeScreen");
        // The root stays inactive until its fields are set, so the components wake up with both
        // transitions in place.
        root.SetActive(false);
        var fade = root.AddComponent<FadeScreen>();
        panel = Transition(root, "Black");
        loading = Transition(root, "Loading");
        fade._FadeScreen = panel;
        fade._FadeLoading = loading;
        root.SetActive(true);
        return fade;
    }

    private static DialogFadeInOut Transition(GameObject root, string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(root.Transform, keepWorldPose: false);
        var t = go.AddComponent<DialogFadeInOut>();
        t._FadeInOutTime = 0.25f;
        // Set while the parent is still inactive, so the value is there when the transition wakes
        // and hides itself.
        t._HideOnAction = DialogInOut.EHideType.ON_AWAKE;
        return t;
    }

    [Fact]
    public void AFadeToBlackLocksInputAtOnceStartsTwoFramesLaterAndLeavesInputLocked()
    {
        int start = EngineTime.FrameCount;
        _fade.Visible = true;
        Assert.False(GameInput.IsActive);
        _t.Step();
        Assert.False(_panel.Visible);
        _t.Step();
        Assert.True(_panel.Visible);
        Assert.False(_fade.IsActive);

        _t.StepUntil(() => _events.Count > 0);
        // Two frames of waiting and 13 of fading: a request in frame 100 ends in frame 115.
        Assert.Equal(new[] { $"black {start + 2 + 13} input=False" }, _events);
        Assert.True(_fade.IsActive);
        // Ten frames more show that nothing gives the input back after the end.
        _t.Step(10);
        Assert.False(GameInput.IsActive);
    }

    [Fact]
    public void AFadeToClearWaitsForTheAssetReleaseAndTurnsInputOnBeforeItsEvent()
    {
        // Black at once; its own event is cleared so that the first entry below belongs to the
        // fade to clear.
        _fade.SetVisble(true);
        _events.Clear();
        _fade.Visible = false;
        _t.Step(2);
        Assert.Equal(DialogFadeInOut.EState.FADE_OUT_GLOW, _panel.State);
        _t.StepUntil(() => _events.Count > 0);
        Assert.EndsWith("input=True", _events[0]);
        Assert.StartsWith("clear", _events[0]);
    }

    [Fact]
    public void ACancelledFadeToBlackDoesNotLeaveInputLocked()
    {
        _fade.Visible = true;
        _t.Step();
        // One frame after the request the panel has not started yet, so this cancels the fade
        // during its wait.
        _fade.Visible = false;
        Assert.True(GameInput.IsActive);
        // 40 frames are 0.8 s, more than the two frames of waiting and the 0.25 s fade, so a
        // request left behind would have shown itself.
        _t.Step(40);
        Assert.Empty(_events);
        Assert.False(_panel.Visible);
        Assert.True(GameInput.IsActive);
    }

    [Fact]
    public void AClearRequestOnAClearScreenPutsInputBackWithoutAnEvent()
    {
        GameInput.IsActive = false;
        _fade.Visible = false;
        _t.Step(3);
        Assert.True(GameInput.IsActive);
        Assert.Empty(_events);

        // With this flag the same request on a clear screen ends with the input off instead of on.
        _fade.LockInputOnBecameInvisible = true;
        _fade.Visible = false;
        _t.Step(3);
        Assert.False(GameInput.IsActive);
    }

    [Fact]
    public void TheImmediateFormRaisesItsEventWithinTheCallAndSetsInput()
    {
        int frame = EngineTime.FrameCount;
        _fade.SetVisble(true);
        Assert.Equal(new[] { $"black {frame} input=True" }, _events); // raised before the input switch is set
        Assert.False(GameInput.IsActive);
        _fade.SetVisble(false);
        // Hiding has the opposite order to showing: the input was off before the call and is
        // already on when the event comes.
        Assert.Equal($"clear {frame} input=True", _events[1]);
        Assert.True(GameInput.IsActive);

        _fade.LockInputOnBecameInvisible = true;
        _fade.SetVisble(false);
        Assert.False(GameInput.IsActive);
    }

    [Fact]
    public void ALongerFadeTimeStretchesTheRestOfARunningFadeAndTheDesignedOneStays()
    {
        _fade.Visible = true;
        // These two frames are the wait before the fade starts; the 0.1 s after them is fading.
        _t.Step(2);
        _t.StepSeconds(0.1f);
        _fade.SetFadeTime(0.5f);
        Assert.Equal(0.25f, _fade.DefaultFadeTime);
        // Of the fade 0.15 / 0.25 = 60 % is left, which is 0.3 s of the new 0.5 s, or 15 frames,
        // with one either way for rounding.
        int frames = _t.StepUntil(() => _events.Count > 0);
        Assert.InRange(frames, 14, 16); // 0.15 s left, doubled
    }

    [Fact]
    public void ALaterFadeScreenRemovesItselfAndTheLoadingNoticeReportsItsEnds()
    {
        var second = Make(out _, out _);
        // After this frame the second screen is gone and the singleton is still the one from the
        // constructor.
        _t.Step();
        Assert.False(EngineObject.Exists(second));
        Assert.Same(_fade, FadeScreen.singleton);

        _fade.LoadingVisible = true;
        _t.StepSeconds(0.3f);
        // No frame runs between this call and the check, so the notice must report its end within
        // the call.
        _fade.LoadingSetVisible(false);
        Assert.Equal(new[] { "loading shown", "loading gone" }, _events);
    }
}
