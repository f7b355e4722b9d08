/*
 * Checks when ScreenFlow runs the steps that a screen hangs on the fade: at black, at clear, or at
 * once. MakeFade builds a fade screen that starts out clear, while Black and Clear drive it to
 * either end. The steps write words to _ran, so a test reads both whether and in which order they
 * ran. Steps belong to an owner, and destroying that owner or cancelling a step takes it out
 * before the next black.
 */
using Noctaris.Engine;
using Noctaris.Engine.Testing;
using Noctaris.UI;

namespace Noctaris.Game.Tests.UI;

public sealed class ScreenFlowTests : IDisposable
{
    private readonly TestWorld _t = new(0.02f);
    private readonly List<string> _ran = new();

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Has no behaviour of its own; it gives ScreenFlow a component to tie steps to, one that can
    /// be destroyed.
    /// </summary>
    private sealed class Owner : Behaviour
    {
    }

    private static Owner MakeOwner(string name) => new GameObject(name).AddComponent<Owner>();

    internal static FadeScreen MakeFade()
    {
        var root = new GameObject("FadeScreen");
        // Inactive until the panel is assigned, so the fade screen does not start up without it.
        root.SetActive(false);
        var fade = root.AddComponent<FadeScreen>();
        var go = new GameObject("Black");
        go.Transform.SetParent(root.Transform, keepWorldPose: false);
        var panel = go.AddComponent<DialogFadeInOut>();
        panel._FadeInOutTime = 0.25f;
        // The panel hides itself on awake, so the screen starts clear and the first fade to black
        // has a distance to cover.
        panel._HideOnAction = DialogInOut.EHideType.ON_AWAKE;
        fade._FadeScreen = panel;
        root.SetActive(true);
        return fade;
    }

    private void Black(FadeScreen fade)
    {
        fade.Visible = true;
        _t.StepUntil(() => fade.IsActive);
        // Reaching black ends the wait; the extra step gives the steps due at that moment a frame
        // to run before the test looks.
        _t.Step();
    }

    private void Clear(FadeScreen fade)
    {
        fade.Visible = false;
        _t.StepUntil(() => FadeScreen.IsScreenClear);
        _t.Step();
    }

    [Fact]
    public void AnActionRunsOnceAtTheNextBlackAndAskingAgainKeepsOneRun()
    {
        var fade = MakeFade();
        _t.Step();
        var owner = MakeOwner("Screen");
        // A named local function and not two lambdas: delegates made from the same method on the
        // same target compare equal, which is how the second request and IsPending can be matched
        // with the first.
        void AtBlack() => _ran.Add("black");
        ScreenFlow.AtBlack(owner, AtBlack);
        ScreenFlow.AtBlack(owner, AtBlack);
        Assert.True(ScreenFlow.IsPending(owner, AtBlack, ScreenFlow.EMoment.Black));

        Black(fade);
        Assert.Equal(new[] { "black" }, _ran);
        Assert.False(ScreenFlow.IsAnyPending(owner));

        // One-shot: the next black of someone else's fade runs nothing of this owner.
        Clear(fade);
        Black(fade);
        Assert.Equal(new[] { "black" }, _ran);
    }

    [Fact]
    public void ADestroyedOwnersStepNeverRunsAndACancelledOneNeither()
    {
        var fade = MakeFade();
        _t.Step();
        var gone = MakeOwner("Gone");
        var cancelling = MakeOwner("Cancelling");
        var staying = MakeOwner("Staying");
        ScreenFlow.AtBlack(gone, () => _ran.Add("gone"));
        void Cancelled() => _ran.Add("cancelled");
        ScreenFlow.AtBlack(cancelling, Cancelled);
        ScreenFlow.AtBlack(staying, () => _ran.Add("staying"));
        EngineObject.Destroy(gone.GameObject);
        ScreenFlow.Cancel(cancelling, Cancelled);
        // A step before the fade begins lets the destruction take effect, so the owner is gone by
        // the time black is reached.
        _t.Step();

        Black(fade);
        Assert.Equal(new[] { "staying" }, _ran);
    }

    [Fact]
    public void WithoutAFadeTheStepRunsAtOnceAndAClearScreenRunsTheClearStepAtOnce()
    {
        var owner = MakeOwner("Screen");
        // No fade screen exists yet in this test, so there is nothing to wait for and both steps
        // run inside the call.
        ScreenFlow.FadeToBlack(owner, () => _ran.Add("black at once"));
        ScreenFlow.FadeToClear(owner, () => _ran.Add("clear at once"));
        Assert.Equal(new[] { "black at once", "clear at once" }, _ran);

        var fade = MakeFade();
        _t.Step();
        ScreenFlow.FadeToClear(owner, () => _ran.Add("already clear"));
        Assert.Equal("already clear", _ran[^1]);

        ScreenFlow.FadeToBlack(owner, () => _ran.Add("black"));
        // The same call now has a fade to wait for, so nothing has been added yet. FadeToBlack
        // starts the fade itself, which is why the test does not set Visible.
        Assert.Equal("already clear", _ran[^1]);
        _t.StepUntil(() => fade.IsActive);
        _t.Step();
        ScreenFlow.FadeToClear(owner, () => _ran.Add("clear"));
        // The black step has run, and the clear step still waits for the fade to lift.
        Assert.Equal("black", _ran[^1]);
        _t.StepUntil(() => FadeScreen.IsScreenClear);
        _t.Step();
        Assert.Equal(new[] { "black at once", "clear at once", "already clear", "black", "clear" }, _ran);
    }
}
