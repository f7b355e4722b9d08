/*
 * Presses and lifts numbered touches in a headless dialog world and reads back the engine's time
 * scale, fixed step and audio volume to check the HUD's slow motion, pause and laser hold. The
 * constructor builds the ship, the HUD and its fade overlay, shows the dialog and puts the ship
 * back into normal flight, so a test starts at full speed. Changes of speed take time, so the
 * tests step the world before they read Values. The HUD's SlowMotionPart acts through the static
 * SlowMotion.Owner, which other code can also ask for a time scale.
 */
using System.Numerics;
using Noctaris.Engine;
using Noctaris.Engine.Audio;
using Noctaris.Game.Tests.UI;
using Noctaris.Hud;
using Noctaris.Players;
using Noctaris.TextAudio;
using Noctaris.UI;
using EngineTime = Noctaris.Engine.Time;

namespace Noctaris.Game.Tests.Hud;

/// <summary>
/// The HUD over a headless dialog scene with a flying ship: lifting the last finger slows the game through the
/// slow-motion overlay, a touch outside the HUD's controls ends it.
/// </summary>
public sealed class HudSlowMotionTests : IDisposable
{
    private readonly DialogWorld W = new();
    private readonly DialogMobileGamePanel Hud;
    private readonly Player Ship;

    public HudSlowMotionTests()
    {
        Ship = new GameObject("Ship").AddComponent<Player>();
        Player.singleton = Ship;
        Ship.FlyingState = Player.EState.FLYING;
        // The callback wires the overlay into the HUD before ShowDialogNow is called, so the
        // slow-motion part has its fade by the time the dialog is shown.
        Hud = W.MakeDialog<DialogMobileGamePanel>("DialogMobileGamePanel", Vector2.Zero, new Vector2(40f, 40f), hud =>
        {
            var overlay = new GameObject("FadePause");
            overlay.Transform.SetParent(hud.Transform, keepWorldPose: false);
            var fade = overlay.AddComponent<DialogFadeInOut>();
            fade._FadeInOutTime = 0.5f;
            fade._HideOnAction = DialogInOut.EHideType.ON_AWAKE;
            hud.SlowMotionPart._FadePause = fade;
            hud._IsTransparent = true;
        });
        W.Manager.ShowDialogNow("DialogMobileGamePanel");
        W.T.Step();
        // The ship's own start step begins its fly-in (input locked); these tests begin in normal flight.
        Ship.FlyingState = Player.EState.FLYING;
        Noctaris.Core.GameInput.IsActive = true;
    }

    public void Dispose() => W.Dispose();

    /// <summary>
    /// Full speed reads (1, 0.02, 1). Slow motion scales the fixed step with the time scale, 0.02 *
    /// 0.1 = 0.002, while the volume only halves to 0.5.
    /// </summary>
    private static (float scale, float step, float volume) Values() => (EngineTime.TimeScale, EngineTime.FixedDeltaTime, AudioListener.Volume);

    /// <summary>
    /// A place outside the HUD's controls, so a touch here counts as one for the game and not for a
    /// button.
    /// </summary>
    private static readonly Vector2 Middle = new(270f, 480f);

    [Fact]
    public void LiftingTheLastFingerSlowsTheGame_AndATouchBringsItBack()
    {
        Assert.Same(Hud.SlowMotionPart, SlowMotion.Owner);
        W.Down(1, Middle);
        W.Down(2, Middle + new Vector2(40f, 0f));
        // Touch 1 is still down, so this lift must leave the speed and the overlay alone even
        // after a full second.
        W.Up(2);
        W.T.StepSeconds(1f);
        Assert.Equal((1f, 0.02f, 1f), Values());
        Assert.False(Hud.SlowMotionPart._FadePause!.Visible);

        W.Up(1);
        Assert.True(Hud.SlowMotionPart._FadePause.Visible);
        // One second is twice the overlay's fade time of 0.5, so the values are read once the
        // change has settled.
        W.T.StepSeconds(1f);
        var (scale, step, volume) = Values();
        Assert.Equal(0.1f, scale, 5);
        Assert.Equal(0.002f, step, 6);
        Assert.Equal(0.5f, volume, 5);

        W.Down(3, Middle);
        W.T.StepSeconds(1f);
        Assert.Equal((1f, 0.02f, 1f), Values());
        Assert.False(Hud.SlowMotionPart._FadePause.Visible);
    }

    [Fact]
    public void ALiftOutsideNormalFlightOrUnderTheJoystickDoesNothing()
    {
        Ship.FlyingState = Player.EState.FLYING_INTO;
        W.Down(1, Middle);
        W.Up(1);
        Assert.False(Hud.SlowMotionPart._FadePause!.Visible);

        // Back to normal flight, so that in the second half the control type is the only thing
        // left that can stop the slow motion.
        Ship.FlyingState = Player.EState.FLYING;
        Noctaris.Core.GameSettings.ControlType = Noctaris.Core.GameSettings.EControlType.JOYSTICK;
        W.Down(1, Middle);
        W.Up(1);
        Assert.False(Hud.SlowMotionPart._FadePause.Visible);
    }

    [Fact]
    public void ThePauseTargetStopsTheGame_AndTheRadiosFactorMultipliesTheHudsScale()
    {
        W.Down(1, Middle);
        W.Up(1);
        W.T.StepSeconds(1f);
        var radio = new object();
        // The request is filed under the radio object and multiplies the HUD's target: 0.1 * 0.5 =
        // 0.05. Releasing it with the same object brings back 0.1.
        SlowMotion.Owner.RequestTimeScale(radio, 0.5f);
        W.T.Step();
        Assert.Equal(0.05f, EngineTime.TimeScale, 5);
        SlowMotion.Owner.ReleaseTimeScale(radio);
        W.T.Step();
        Assert.Equal(0.1f, EngineTime.TimeScale, 5);

        // A target of zero takes the time scale and the fixed step to zero within one step, but
        // the volume keeps its slow-motion value of 0.5.
        Hud.SlowMotionPart.m_fPauseTimeScale = 0f;
        W.T.Step();
        Assert.Equal((0f, 0f, 0.5f), Values());
        int frame = EngineTime.FrameCount;
        W.T.Step(3); // frames go on with no fixed steps
        Assert.Equal(frame + 3, EngineTime.FrameCount);
    }

    [Fact]
    public void AfterTheStageIsCompletedSlowMotionCannotBeAllowedAgain_AndTheLockEndsBySlowingTheGame()
    {
        // The flag is down on the very next line, without a step in between, so the routine sets
        // it as soon as it is started and not a frame later.
        Hud.StartRoutine(Hud.SlowMotionPart.EnableCanShowSlowMotion(5.5f));
        Assert.False(Hud.SlowMotionPart.CanShowSlowMotion);
        W.Down(1, Middle);
        W.Up(1);
        Assert.False(Hud.SlowMotionPart._FadePause!.Visible);
        // Six seconds outlast the lock of 5.5. No finger is down when it ends, so the slow motion
        // begins by itself, without another lift.
        W.T.StepSeconds(6f);
        Assert.True(Hud.SlowMotionPart.CanShowSlowMotion);
        Assert.True(Hud.SlowMotionPart._FadePause.Visible);
    }

    [Fact]
    public void ThePauseWithoutAPauseMenuLeavesTheGameInSlowMotionInsteadOfStandingStill()
    {
        int pauses = 0;
        DialogMobileGamePanel.EventBtnPausePressed += () => pauses++;
        // No dialog named PauseMenuName exists in this world. The press still raises its event
        // once, but the scale ends at 0.1 instead of 0 and slow motion stays allowed.
        Hud.EvBtnPausePressed();
        W.T.StepSeconds(1f);
        Assert.Equal(1, pauses);
        Assert.Equal(0.1f, EngineTime.TimeScale, 5);
        Assert.True(Hud.SlowMotionPart.CanShowSlowMotion);
    }

    [Fact]
    public void AfterResumeThePauseButtonShowsWheneverAFingerIsUpAndThePauseWorksAgain()
    {
        // The constructor makes neither a pause button nor a pause menu, so this test adds both.
        // With the menu present, the press below stops the game at a scale of 0.
        var pause = W.Control<TButton>(Hud, "BtnQuit", 10f, 10f, 2f, 2f);
        Hud._BtnPause = pause;
        W.MakeDialog<Noctaris.Screens.DialogMobileQuitStage>(DialogMobileGamePanel.PauseMenuName, Vector2.Zero, new Vector2(8f, 9f), _ => { });
        W.T.Step();
        W.Down(1, Middle);
        W.Up(1);
        W.T.StepSeconds(1f);
        Assert.True(pause.Visible);
        Hud.EvBtnPausePressed();
        W.T.StepSeconds(1f);
        Assert.Equal(0f, EngineTime.TimeScale);
        Assert.False(pause.Visible);

        ScreenMoments.RaiseResumePressed();
        W.T.StepSeconds(1f);
        // Resumed with the finger up: slow motion at its own target, and the button to pause again.
        Assert.Equal(0.1f, EngineTime.TimeScale, 5);
        Assert.True(pause.Visible);
        // Two rounds, because a state left behind by the first touch and lift would only show in
        // the second.
        for (int round = 0; round < 2; round++)
        {
            W.Down(2, Middle);
            W.T.StepSeconds(0.5f);
            Assert.False(pause.Visible);
            W.Up(2);
            W.T.StepSeconds(0.5f);
            Assert.True(pause.Visible, "round " + round);
        }
    }

    [Fact]
    public void ALaserPressIsHeldByItsTouchUntilThatTouchLifts()
    {
        var journal = new List<string>();
        HudPowerUps.EventBtnLaserPressed += (id, ship) => journal.Add($"laser {id} {ReferenceEquals(ship, Ship)}");
        HudPowerUps.EventBtnLaserUp += ship => journal.Add("laser up");
        W.Down(5, Middle);
        // The first press makes touch 5 the holder. The press and lift of touch 6 add nothing to
        // the journal, and lifting 5 raises the laser-up event and sets the held id back to -1.
        Hud.PowerUps.EvBtnLaserPressed(5, Ship);
        Hud.PowerUps.EvBtnLaserPressed(6, Ship); // a second press while one is held
        Assert.False(Hud.SlowMotionPart.CanShowSlowMotion); // the lock after a laser press
        W.Down(6, Middle + new Vector2(60f, 0f));
        W.Up(6); // another finger
        W.Up(5);
        Assert.Equal(new[] { "laser 5 True", "laser up" }, journal);
        Assert.Equal(-1, Hud.PowerUps.m_nLaserTouchID);
    }

    [Fact]
    public void DestroyingTheHudGivesTheTimeScaleBack()
    {
        W.Down(1, Middle);
        W.Up(1);
        W.T.StepSeconds(1f);
        // The game runs at 0.1 here and no touch will follow, so the HUD's destruction itself has
        // to restore full speed and give up SlowMotion.Owner. Otherwise whatever runs next would
        // stay slowed.
        EngineObject.Destroy(Hud.GameObject);
        W.T.Step();
        Assert.Equal((1f, 0.02f, 1f), Values());
        Assert.NotSame(Hud.SlowMotionPart, SlowMotion.Owner);
    }
}
