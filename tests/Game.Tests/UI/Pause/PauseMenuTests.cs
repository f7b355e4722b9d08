/*
 * Exercises a hand-built DialogMobileQuitStage: what it raises, stores and shows when its buttons,
 * switch and back key are used. The constructor of PauseMenuTests assembles the dialog from test
 * controls, wires its fields by hand and subscribes handlers that append a word per event to one
 * shared list. Tests then open the menu, press, step frames and compare that list, so both the
 * events and their order are checked. PauseMenuRestartOfferTests builds a smaller menu of its own,
 * because the stored values it varies have to be in place before the menu's first frame.
 */
using System.Numerics;
using Noctaris.Core;
using Noctaris.Engine;
using Noctaris.Hub;
using Noctaris.Progression;
using Noctaris.Screens;
using Noctaris.UI;

namespace Noctaris.Game.Tests.UI.Pause;

public sealed class PauseMenuTests : IDisposable
{
    private readonly DialogWorld _w = new();
    private readonly DialogMobileQuitStage _menu;
    private readonly SliderHorizontal _switch;
    private readonly TCheckBox _touch, _relative;
    private readonly List<string> _events = new();

    public PauseMenuTests()
    {
        PlayerPrefsWrapper.SetInt("Stage13Status", 2); // Nightmare unlocked: the restart button is offered
        _menu = _w.MakeDialog<DialogMobileQuitStage>(DialogMobileQuitStage.DialogName, Vector2.Zero, new Vector2(8f, 9f), d =>
        {
            var confirm = new GameObject("AreYouSure");
            confirm.Transform.SetParent(d.Transform, keepWorldPose: false);
            var fade = confirm.AddComponent<DialogFadeInOut>();
            // Short enough to be over within the 40 frames that Frames steps by default; the quit
            // test expects the confirmation to be active by then.
            fade._FadeInOutTime = 0.1f;
            fade._HideOnAction = DialogInOut.EHideType.ON_AWAKE;
            d._AnimAreYouSure = fade;
        });
        // Centres within a row lie 2 units apart while the controls are 1.5 wide, so a tap on one
        // centre does not land on its neighbour. The confirmation's two buttons sit six units
        // below the others.
        foreach (var (name, x, y) in new[] { ("BtnResume", -2f, 3f), ("BtnRestart", 0f, 3f), ("BtnMainMenu", 2f, 3f), ("BtnYes", -1f, -3f), ("BtnNo", 1f, -3f) })
            _w.Control<TButton>(_menu, name, x, y, 1.5f, 0.8f);
        _menu._BtnRestart = (TButton)_menu.GetDialogComponent("BtnRestart")!;
        _switch = _w.Control<SliderHorizontal>(_menu, "Switch", -1f, 0f, 0.5f, 0.5f);
        _switch._MaxDeltaX = 2f;
        _switch._GUICamera = _w.Camera;
        _switch._ReactionType = TDialogComponent.EReactionType.OnClick;
        _menu._SliderControl = _switch;
        _touch = _w.Control<TCheckBox>(_menu, "A", -2f, -1.5f);
        _relative = _w.Control<TCheckBox>(_menu, "B", 2f, -1.5f);
        // The index follows the switch's value: entry 0 is touch (value 0) and entry 1 is relative
        // touch (value 1). Swapping the two would make the boxes contradict the switch in the
        // tests below.
        _menu._ControlTypeCheckBox = new TCheckBox?[] { _touch, _relative };
        ScreenMoments.EventResumePressed += () => _events.Add("resume");
        ScreenMoments.EventQuitStage += () => _events.Add("quit");
        DialogMobileQuitStage.EventBtnMainMenuPressed += () => _events.Add("main menu");
        DialogMobileQuitStage.EventRestartStage += () => _events.Add("restart");
        // Navigator reports each change of screen at black, so the target is compared and just the
        // way to the hub is recorded.
        Navigator.EventAtBlack += (_, to) => { if (to == Navigator.HubName) _events.Add("select stage"); };
        // Gives the components their first frame before a test opens the menu; the restart offer
        // is settled here, which is why the stage 13 status is stored above.
        _w.T.Step();
    }

    public void Dispose() => _w.Dispose();

    private void Open()
    {
        _w.Manager.ShowDialog(DialogMobileQuitStage.DialogName);
        _w.T.Step(3);
    }

    /// <summary>
    /// Taps through the simulated touch input at the button's projected position instead of calling
    /// a handler. The callers step frames afterwards so that the tap is taken up.
    /// </summary>
    private void Press(string button) => _w.T.Input.Tap(7, _w.ScreenOf(_menu.GetDialogComponent(button)!));

    /// <summary>
    /// The default of 40 is for waits that span the confirmation's fade or the way to black; tests
    /// pass 2 where a plain reaction is enough.
    /// </summary>
    private void Frames(int n = 40) => _w.T.Step(n);

    [Fact]
    public void SettingsChangedElsewhereWhileTheMenuIsUp_TheOptionsOverIt_ReachItsSlidersAndSwitch()
    {
        var music = _w.Control<SliderHorizontal>(_menu, "Music", 0f, 1f, 0.5f, 0.5f);
        // Assigned before the menu opens, since the constructor builds the menu without a music
        // slider.
        _menu._SliderMusic = music;
        Open();
        // Starting from touch makes the later assignment of relative touch a real change.
        GameSettings.ControlType = GameSettings.EControlType.TOUCH;
        GameSettings.MusicVolume = 0.3f;
        // No frame is stepped between setting the volume and this check, so the menu has to follow
        // the change at once, not on its next update.
        Assert.Equal(0.3f, music.Value);
        // The slider's own move must not write a different volume back into the settings.
        Assert.Equal(0.3f, GameSettings.MusicVolume);
        GameSettings.ControlType = GameSettings.EControlType.RELATIVE_TOUCH;
        Assert.Equal(1f, _switch.Value);
        Assert.True(_relative.Selected);
        Assert.False(_touch.Selected);
    }

    [Fact]
    public void TheMenuStartsHiddenAndResumeHidesItAndTellsTheHud()
    {
        Assert.False(_menu.Visible);
        Open();
        Assert.True(_menu.IsActive);
        Press("BtnResume");
        Frames(2);
        Assert.False(_menu.Visible);
        Assert.Equal(new[] { "resume" }, _events);
    }

    [Fact]
    public void QuitingWaitsForTheConfirmationThenEndsTheStageAtBlack()
    {
        Open();
        Press("BtnMainMenu");
        Frames();
        // The first press only asks: nothing is raised yet, and the menu's resume button is locked
        // while the question is up.
        Assert.Empty(_events);
        Assert.True(_menu._AnimAreYouSure!.IsActive);
        Assert.False(((TButton)_menu.GetDialogComponent("BtnResume")!).Enabled);

        Press("BtnYes");
        Frames();
        // The list fixes the order: the button's event, then the end of the stage, then the hub at
        // black. Time has to run again by then, or the next screen would start frozen.
        Assert.Equal(new[] { "main menu", "quit", "select stage" }, _events);
        Assert.Equal(1f, Noctaris.Engine.Time.TimeScale);
    }

    [Fact]
    public void TheBackKeyFirstDismissesTheConfirmationThenResumes()
    {
        Open();
        Press("BtnRestart");
        Frames();
        _menu.EvKeyESCPressed();
        Frames();
        Assert.False(_menu._AnimAreYouSure!.Visible);
        Assert.True(_menu.Visible);
        // Dismissing the question must not count as resuming, so the list is still empty after the
        // first back key.
        Assert.Empty(_events);
        _menu.EvKeyESCPressed();
        // Checked without stepping a frame: the second back key raises the resume event within the
        // call itself.
        Assert.Equal(new[] { "resume" }, _events);
    }

    [Fact]
    public void ARestartCostsAShipAndLoadsTheStageAgainWithTheHintContinuing()
    {
        Hangar.NumPlanesInHangar = 3;
        Open();
        Assert.True(_menu._BtnRestart!.Visible);
        Press("BtnRestart");
        Frames();
        Press("BtnYes");
        Frames();
        // Three ships less the one spent on the restart. The list below holds no "quit" or "select
        // stage", so a restart takes neither of those ways.
        Assert.Equal(2, Hangar.NumPlanesInHangar);
        Assert.Equal(1, PlayerPrefsWrapper.GetInt("HintAutoContinue", 0));
        Assert.Equal(new[] { "restart" }, _events);
    }

    [Fact]
    public void TapsOnTheControlSwitchToggleAndADragPicksTheSideItWentTo()
    {
        GameSettings.ControlType = GameSettings.EControlType.TOUCH;
        Open();
        Assert.Equal(0f, _switch.Value);
        Assert.True(_touch.Selected);

        // Each tap flips the switch, whichever side it is on: value 0 goes to relative touch, and
        // the next tap goes back to touch.
        _w.T.Input.Tap(3, _w.ScreenOf(_switch));
        Frames(2);
        Assert.Equal(GameSettings.EControlType.RELATIVE_TOUCH, GameSettings.ControlType);
        Assert.True(_relative.Selected && !_touch.Selected);

        _w.T.Input.Tap(3, _w.ScreenOf(_switch));
        Frames(2);
        Assert.Equal(GameSettings.EControlType.TOUCH, GameSettings.ControlType);

        // A drag to the right end and a release: relative touch.
        var at = _w.ScreenOf(_switch);
        // The screen distance of one world unit to the right, taken as the difference of two
        // projected points at the same depth, so the drag below can be given in world units.
        var unit = _w.Screen(new Vector3(1f, 0f, 10f)) - _w.Screen(new Vector3(0f, 0f, 10f));
        _w.Down(4, at);
        for (int i = 1; i <= 8; i++)
        {
            // Eight moves of 0.2 units end 1.6 units to the right, short of the 2 set in
            // _MaxDeltaX. The value is still expected to be exactly 1 after the release.
            _w.T.Input.TouchMove(4, at + unit * (0.2f * i));
            _w.T.Step();
        }
        _w.Up(4);
        Assert.Equal(GameSettings.EControlType.RELATIVE_TOUCH, GameSettings.ControlType);
        Assert.Equal(1f, _switch.Value);
    }

    [Fact]
    public void TheStageDetailsShowTheMultiplierWithTheCompletedMissions()
    {
        GameSettings.m_eSelectedDifficulty = EGameDifficulty.Insane;
        var missions = new TMission[4];
        for (int i = 0; i < 4; i++) missions[i] = new GameObject("Mission").AddComponent<TMission>();
        // Three of the four missions are completed. Insane counts 11 on its own, so the text must
        // read 11 + 3 = 14.
        for (int i = 0; i < 3; i++) missions[i].m_bCompleted = true;
        MissionsManager.singleton.Missions = missions;
        var text = new GameObject("Multiplier").AddComponent<Noctaris.Engine.Rendering.TextMesh>();
        _menu._DetailsDifficultyMultiplier = text;
        _menu.UpdateDetails();
        Assert.Equal("x14", text.Text);
        // A difficulty value of 7 adds nothing of its own: what remains is the missions'
        // multiplier alone.
        Assert.Equal(0, DialogMobileQuitStage.GetMultiplier((EGameDifficulty)7) - MissionsManager.singleton.GetMultiplier());
    }
}

public sealed class PauseMenuRestartOfferTests : IDisposable
{
    private readonly DialogWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Theory]
    [InlineData(0, 5, false)]  // stage 13 not completed: no restart even with ships
    [InlineData(2, 0, false)]  // no ship in the hangar
    [InlineData(2, 1, true)]
    public void TheRestartButtonNeedsAShipAndNightmareUnlocked(int stage13, int ships, bool offered)
    {
        // Both values go in before the menu exists, because its first step decides the offer from
        // them.
        PlayerPrefsWrapper.SetInt("Stage13Status", stage13);
        Hangar.NumPlanesInHangar = ships;
        var menu = _w.MakeDialog<DialogMobileQuitStage>(DialogMobileQuitStage.DialogName, Vector2.Zero, new Vector2(8f, 9f));
        var restart = _w.Control<TButton>(menu, "BtnRestart", 0f, 0f);
        menu._BtnRestart = restart;
        _w.T.Step();
        Hangar.NumPlanesInHangar = 5; // decided when the menu started, not at each show
        _w.Manager.ShowDialog(DialogMobileQuitStage.DialogName);
        _w.T.Step(2);
        // The button's own active flag is read, so the result does not depend on whether its
        // parents are shown.
        Assert.Equal(offered, restart.GameObject.ActiveSelf);
    }
}
