/*
 * Tests the dialog manager: which dialog has the focus, how opened dialogs are stacked, and who
 * receives touches, releases and the back key. Tests build dialogs and controls in a DialogWorld,
 * send input, and compare the log that Take returns and empties, so the order of its entries is
 * part of what is checked. OpenedDialogs runs from the deepest dialog to the top one. A dialog
 * made by the world registers as opened even before it is shown, which is why several tests hide
 * theirs first and then show them in a chosen order.
 */
using System.Numerics;
using Noctaris.Core;
using Noctaris.Engine;
using Noctaris.Engine.Audio;
using Noctaris.Engine.Inputs;
using Noctaris.UI;

namespace Noctaris.Game.Tests.UI;

public sealed class DialogManagerTests : IDisposable
{
    private readonly DialogWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Showing a dialog can log focus changes, so tests that compare the log call Take after this
    /// and before the input they check.
    /// </summary>
    private RecordingDialog Shown(string name, float x = 0f, float y = 0f)
    {
        var d = _w.Dialog(name, x, y);
        d.ShowDialog();
        return d;
    }

    /// <summary>
    /// Both buttons lie at the same place, so one touch hits both and only _LockInput on the first
    /// decides whether the second is offered it.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ATouchReachesTheControlsInOrderAndALockingControlEndsTheOffer(bool lockInput)
    {
        var d = Shown("D");
        var a = _w.Control<TDialogComponent>(d, "BtnA", 0f, 0f);
        _w.Control<TDialogComponent>(d, "BtnB", 0f, 0f);
        a._LockInput = lockInput;
        _w.Take();

        _w.Down(1, _w.ScreenOf(a));

        var expected = new List<string> { "D pressed BtnA 1 camera" };
        if (!lockInput) expected.Add("D pressed BtnB 1 camera");
        Assert.Equal(expected, _w.Take()); // consumed: the game saw no touch-down
    }

    /// <summary>
    /// OnClick and OnTouchUp both act on release, and only if the control still holds the touch
    /// that went down on it. m_nTouchID carries that capture, with -1 for none.
    /// </summary>
    [Fact]
    public void AClickActsBeforeTheReleaseAndOnlyForTheTouchTheControlCaptured()
    {
        var d = Shown("D");
        var click = _w.Control<TDialogComponent>(d, "BtnClick", 0f, 0f);
        click._ReactionType = TDialogComponent.EReactionType.OnClick;
        var up = _w.Control<TDialogComponent>(d, "BtnUp", 0f, 2f);
        up._ReactionType = TDialogComponent.EReactionType.OnTouchUp;
        _w.Take();

        _w.Down(1, _w.ScreenOf(click));
        Assert.Empty(_w.Take());
        Assert.Equal(1, click.m_nTouchID);
        _w.Up(1);
        Assert.Equal(new[] { "D pressed BtnClick 1 camera" }, _w.Take());
        Assert.Equal(-1, click.m_nTouchID);

        // A release away from the control it went down on performs nothing.
        _w.Down(2, _w.ScreenOf(up));
        // The finger slides off the button before it lifts, so the release belongs to the captured
        // touch but lands elsewhere.
        _w.T.Input.TouchMove(2, _w.Screen(new Vector3(1.5f, -2.5f, 10f)));
        _w.T.Step();
        _w.Up(2);
        Assert.Empty(_w.Take());

        // A second finger elsewhere on the dialog makes the control drop the first one's capture.
        _w.Down(3, _w.ScreenOf(up));
        _w.Down(4, _w.Screen(new Vector3(-1.5f, -2.5f, 10f)));
        Assert.Equal(-1, up.m_nTouchID);
        // Finger 3 lifts right over the button, yet nothing is pressed because its capture is
        // already gone.
        _w.Up(3);
        Assert.Empty(_w.Take());
    }

    /// <summary>
    /// The handlers record the state at the moment each event is raised. At start-show the manager
    /// has already given D the focus while D is still invisible; at end-hide D is invisible and no
    /// longer counted as opened.
    /// </summary>
    [Fact]
    public void WithoutATransitionShowAndHideRaiseStartAndEndWithinTheCallAfterTheManagerMovedTheFocus()
    {
        var d = _w.Dialog("D");
        d.HideDialogNow();
        var events = new List<string>();
        d.EvDialogStartShowing += n => events.Add($"start-show {n} visible={d.Visible} focus={_w.Manager.HasFocus(n)}");
        d.EvDialogEndShowing += n => events.Add($"end-show {n} visible={d.Visible}");
        d.EvDialogStartHiding += n => events.Add($"start-hide {n}");
        d.EvDialogEndHiding += n => events.Add($"end-hide {n} visible={d.Visible} opened={_w.Manager.NumOpenedDialogs}");

        d.ShowDialog();
        d.HideDialog();

        Assert.Equal(new[]
        {
            "start-show D visible=False focus=True",
            "end-show D visible=True",
            "start-hide D",
            "end-hide D visible=False opened=0",
        }, events);
        Assert.False(_w.Manager.HasFocus("D"));
    }

    /// <summary>
    /// A modal dialog with the focus keeps it when a non-modal one is shown, and the new one is put
    /// under it. Another modal dialog does take the focus, as C does from A.
    /// </summary>
    [Fact]
    public void AModalFocusKeepsLaterNonModalDialogsUnderItAndHandsTheFocusOnWhenItHides()
    {
        var a = _w.Dialog("A");
        var b = _w.Dialog("B");
        var c = _w.Dialog("C");
        a.IsModal = true;
        c.IsModal = true;
        // Hiding all three first means that the stack below is built only by the ShowDialog calls.
        foreach (var d in new[] { a, b, c }) d.HideDialogNow();
        var opened = new List<string>();
        DialogManager.EventDialogOpened += d => opened.Add(d.Name);
        _w.Take();

        a.ShowDialog();
        b.ShowDialog();
        Assert.Equal(new[] { "A got" }, _w.Take());
        // B was shown last but lies below A, and it got no focus call.
        Assert.Equal(new[] { "B", "A" }, _w.Manager.OpenedDialogs.Select(d => d.Name));
        Assert.True(_w.Manager.HasFocus("A"));

        a.HideDialog();
        Assert.Equal(new[] { "B got" }, _w.Take()); // A receives no lost-focus call

        a.ShowDialog();
        c.ShowDialog();
        // A takes the focus from B because A is modal and B isn't, then C takes it from A. B stays
        // at the bottom throughout.
        Assert.Equal(new[] { "B lost", "A got", "A lost", "C got" }, _w.Take());
        Assert.Equal(new[] { "B", "A", "C" }, _w.Manager.OpenedDialogs.Select(d => d.Name));

        c.ShowDialog(); // the focus dialog again: opened event, no hooks, no re-stacking
        Assert.Empty(_w.Take());
        // One event for each ShowDialog call, including B's, which brought no focus, and C's
        // second one, which changed nothing.
        Assert.Equal(new[] { "A", "B", "A", "C", "C" }, opened);
    }

    /// <summary>
    /// The first dialog registered under a name keeps it; a second one with the same name isn't
    /// counted, opened or returned by the indexer.
    /// </summary>
    [Fact]
    public void ARegisteredNameIsTakenOnceAndUnknownNamesAreSilent()
    {
        var d = _w.Dialog("D");
        int opened = _w.Manager.NumOpenedDialogs;
        var twin = _w.Dialog("D");
        Assert.Equal(1, _w.Manager.NumDialogs);
        Assert.Equal(opened, _w.Manager.NumOpenedDialogs);
        Assert.Same(d, _w.Manager["D"]);
        // The twin shares the name, so HasFocus("D") would turn true if its show reached the
        // manager.
        twin.ShowDialog();
        Assert.False(_w.Manager.HasFocus("D")); // an unregistered dialog's show reaches nobody

        _w.Manager.ShowDialog("Nope");
        _w.Manager.HideDialog("Nope");
        _w.Manager.ShowDialogAt("Nope", new Vector3(9f, 9f, 9f));
        Assert.False(_w.Manager.IsDialogVisible("Nope"));
        Assert.Null(_w.Manager.GetDialog("Nope"));
        Assert.False(_w.Manager.HasFocus("Nope"));
        // Unknown names give null, false or no effect, and log nothing either.
        Assert.Empty(_w.T.LogSink.Lines);
    }

    [Fact]
    public void DialogsMadeFromTemplatesCarryTheTemplateNameAndOnlyTheShownOnesCountAsOpened()
    {
        using var w = new DialogWorld(configure: m =>
        {
            var first = World.Current.CreateTemplateObject("DialogFirst");
            first.AddComponent<RecordingDialog>();
            first.Transform.LocalPosition = new Vector3(1f, 2f, 3f);
            var hidden = World.Current.CreateTemplateObject("DialogHidden");
            // Deactivated before the dialog component is added. The dialog made from this template
            // is registered but not opened, so the count below is 1 although both can be found by
            // name.
            hidden.SetActive(false);
            hidden.AddComponent<RecordingDialog>();
            m._DialogPrefab = new GameObject?[] { first, hidden };
        });

        var d = w.Manager.GetDialog("DialogFirst")!;
        Assert.Same(w.Manager.Transform, d.Transform.Parent);
        // The template's local position is kept under the manager's transform.
        Assert.Equal(new Vector3(1f, 2f, 3f), d.Transform.LocalPosition);
        Assert.Equal(1, w.Manager.NumOpenedDialogs);
        Assert.True(w.Manager.HasFocus("DialogFirst"));
        Assert.NotNull(w.Manager.GetDialog("DialogHidden"));
        w.Manager.ShowDialog("DialogHidden");
        Assert.Equal(new[] { "DialogFirst", "DialogHidden" }, w.Manager.OpenedDialogs.Select(x => x.Name));
    }

    /// <summary>
    /// Of the opened dialogs, the first one shown lies deepest, at the largest Z, and each later
    /// one comes 20 units nearer: 61, 41, 21. Only the depth is managed; X stays 0.
    /// </summary>
    [Fact]
    public void OpenedDialogsAreStackedBetweenTheClipPlanesFirstDeepest()
    {
        using var w = new DialogWorld(sort: true);
        var dialogs = new[] { w.Dialog("A"), w.Dialog("B"), w.Dialog("C") };
        foreach (var d in dialogs) d.HideDialogNow();
        foreach (var d in dialogs) d.ShowDialog();
        Assert.Equal(new[] { 61f, 41f, 21f }, dialogs.Select(d => MathF.Round(d.Transform.Position.Z, 3)));
        Assert.Equal(0f, dialogs[0].Transform.Position.X);
    }

    /// <summary>
    /// R is shown last and has the focus, so L starts out deeper. The log order proves that the
    /// focus moves before L's button is pressed.
    /// </summary>
    [Fact]
    public void ATouchOnAnotherShownDialogMovesTheFocusAndReStacksBeforeTheDialogSeesIt()
    {
        using var w = new DialogWorld(sort: true);
        var left = w.Dialog("L", -1.5f);
        var right = w.Dialog("R", 1.5f);
        left.HideDialogNow();
        right.HideDialogNow();
        left.ShowDialog();
        right.ShowDialog();
        var button = w.Control<TDialogComponent>(left, "BtnL", 0f, 0f);
        button._ReactionType = TDialogComponent.EReactionType.OnTouchDown;
        var zBefore = left.Transform.Position.Z;
        w.Take();

        w.Down(1, w.ScreenOf(button));

        Assert.Equal(new[] { "R lost", "L got", "L pressed BtnL 1 camera" }, w.Take());
        // A smaller Z is nearer to the camera, so L was brought forward.
        Assert.True(left.Transform.Position.Z < zBefore);
        Assert.Equal(new[] { "R", "L" }, w.Manager.OpenedDialogs.Select(d => d.Name));
    }

    /// <summary>
    /// Registering counts as opening but must not take the focus. Late goes to the front of the
    /// list, which is the bottom of the stack, and its larger Z keeps it behind the menu's button.
    /// </summary>
    [Fact]
    public void ADialogRegisteredWhileAnotherHasTheFocusGoesUnderItAndLeavesItTheTouches()
    {
        using var w = new DialogWorld(sort: true);
        var menu = w.Dialog("Menu");
        menu.HideDialogNow();
        menu.ShowDialog();
        var button = w.Control<TDialogComponent>(menu, "BtnGO", 0f, 0f);
        button._ReactionType = TDialogComponent.EReactionType.OnTouchDown;
        // A full-screen dialog that registers itself late, like the stage's HUD, at a depth in front of the menu.
        var late = w.Dialog("Late");
        w.Take();

        Assert.Equal(new[] { "Late", "Menu" }, w.Manager.OpenedDialogs.Select(d => d.Name));
        Assert.True(late.Transform.Position.Z > menu.Transform.Position.Z);
        w.Down(1, w.ScreenOf(button));
        Assert.Equal(new[] { "Menu pressed BtnGO 1 camera" }, w.Take());
    }

    /// <summary>
    /// The first touch hits the dialog where it has no control. A transparent dialog passes it on
    /// to the game, any other swallows it and the log stays empty.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void OnlyATransparentDialogLetsATouchItDoesNotHandleThroughToTheGame(bool transparent)
    {
        var d = Shown("D");
        d._IsTransparent = transparent;
        _w.Take();
        _w.Down(7, _w.Screen(new Vector3(0f, 0f, 10f)));
        Assert.Equal(transparent ? new[] { "game down 7" } : Array.Empty<string>(), _w.Take());

        // Beside every dialog the game always gets it.
        _w.Down(8, _w.Screen(new Vector3(-2.6f, 4.5f, 10f)));
        Assert.Equal(new[] { "game down 8" }, _w.Take());
    }

    [Fact]
    public void AReleaseActsOnlyOnTheFocusDialogButFreesTheCaptureADialogUnderItHeld()
    {
        // A button that opened another dialog on touch-down, as the pause menu's Options does.
        var first = Shown("First", -1.5f);
        var button = _w.Control<TButton>(first, "BtnUp", 0f, 0f);
        button._ReactionType = TDialogComponent.EReactionType.OnTouchUp;
        _w.Down(1, _w.ScreenOf(button));
        // Shown while finger 1 is still down on First's button, so the release arrives when Second
        // has the focus.
        var second = Shown("Second", 1.5f);
        _w.Take();

        _w.Up(1);

        Assert.Empty(_w.Take());
        // The button did nothing on the release, but its capture is cleared all the same.
        Assert.Equal(-1, button.m_nTouchID);

        // Back on the first dialog, the very next touch presses the button.
        second.HideDialogNow();
        _w.Down(2, _w.ScreenOf(button));
        _w.Up(2);
        Assert.Contains("First pressed BtnUp 2 camera", _w.Take());
    }

    /// <summary>
    /// Destroying a dialog must clear it from the registry, the stack and the focus. The step after
    /// each Destroy lets the removal take effect before the checks.
    /// </summary>
    [Fact]
    public void ADestroyedDialogLeavesTheRegistryTheStackAndTheFocus()
    {
        var below = Shown("Below", -1.5f);
        var top = Shown("Top", 1.5f);
        _w.Take();

        EngineObject.Destroy(top.GameObject);
        _w.T.Step();

        Assert.Null(_w.Manager.GetDialog("Top"));
        Assert.Equal(new[] { "Below" }, _w.Manager.OpenedDialogs.Select(d => d.Name));
        Assert.True(_w.Manager.HasFocus("Below"));
        // The focus passes to Below, and Top gets no lost-focus call.
        Assert.Equal(new[] { "Below got" }, _w.Take());

        EngineObject.Destroy(below.GameObject);
        _w.T.Step();
        Assert.Equal(0, _w.Manager.NumOpenedDialogs);
        Assert.Null(_w.Manager.FocusDialog);
        // With no focus dialog a release is reported as not handled, and the back key below must
        // simply do nothing.
        Assert.False(_w.Manager.EvMouseButtonUp(1, Vector3.Zero, true));
        _w.Manager.EvKeyBackPressed();

        // A dialog outside the registry hit while nothing is opened takes the focus without a missing last entry.
        var stray = _w.MakeDialog<RecordingDialog>("Stray", Vector2.Zero, new Vector2(4f, 6f));
        // Takes Stray out of the registry while its object stays in the world, so a touch can
        // still hit it.
        _w.Manager.RemoveDialog("Stray");
        _w.Take();
        _w.Down(2, _w.Screen(new Vector3(0f, 0f, 10f)));
        Assert.Equal(new[] { "Stray got" }, _w.Take());
        Assert.Same(stray, _w.Manager.FocusDialog);
    }

    [Fact]
    public void TheBackKeyReachesTheFullyShownFocusDialogAndPlaysTheDefaultSound()
    {
        // The samples are silent; the test only checks that this clip ends up on the source.
        var click = AudioClip.Create("Click", new float[100], 1, 44100);
        var source = _w.Manager.GameObject.AddComponent<AudioSource>();
        _w.Manager._DefaultAudioSource = source;
        _w.Manager._DefaultSfxOnTouchDownActive = click;
        Shown("D");
        _w.Take();

        // Escape serves as the back key here. It reaches the dialog's back hook, and the manager's
        // default clip is set on the default source.
        _w.T.Input.PressKey(KeyCode.Escape);
        _w.T.Step();

        Assert.Equal(new[] { "D back" }, _w.Take());
        Assert.Same(click, source.Clip);
    }

    /// <summary>A control that writes every held position it is handed.</summary>
    private sealed class DragControl : TDialogComponent
    {
        public readonly List<float> Xs = new();

        public override void EvBtn(TDialog.InputData cInputData)
        {
            // Keeps only positions of the touch this control captured. Rounding to whole pixels
            // keeps float noise out of the comparison.
            if (cInputData.nID == m_nTouchID) Xs.Add(MathF.Round(cInputData.vPos.X));
        }
    }

    [Fact]
    public void TheMouseDragsTheControlItWentDownOnFrameByFrame()
    {
        var d = Shown("D");
        var knob = _w.Control<DragControl>(d, "Knob", 0f, 0f);
        var start = _w.ScreenOf(knob);
        // The pointer is placed before the button goes down, so that the press lands on the knob.
        _w.T.Input.SetPointer(start);
        _w.T.Input.PointerButton(0, true);
        _w.T.Step();
        // The mouse is handled like a touch, under a fixed id of its own.
        Assert.Equal(GameInput.m_nPenTouchID, knob.m_nTouchID);
        for (int i = 1; i <= 3; i++)
        {
            _w.T.Input.SetPointer(start + new Vector2(10f * i, 0f));
            _w.T.Step();
        }
        _w.T.Input.PointerButton(0, false);
        _w.T.Step();
        // Exactly three entries, at 10, 20 and 30 pixels from the start: neither the frame of the
        // press nor that of the release hands the control a held position.
        Assert.Equal(new[] { start.X + 10f, start.X + 20f, start.X + 30f }.Select(x => MathF.Round(x)), knob.Xs);
        Assert.Equal(-1, knob.m_nTouchID);
    }
}
