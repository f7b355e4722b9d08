using Noctaris.Core;
using Noctaris.Engine.Members;
using Noctaris.Engine.Rendering;
using Noctaris.Players;
using Noctaris.Stages;
using Noctaris.TextAudio;
using Noctaris.UI;

namespace Noctaris.Hud;

using Noctaris.Play;

/// <summary>
/// The in-stage HUD: one dialog shown over the game for the whole stage. It holds the pause and screenshot
/// buttons, routes every press and touch of its controls, pauses, and hands the rest to its parts on the same object:
/// <see cref="HudSlowMotion"/> (slow motion and the game's time scale, see <see cref="ISlowMotionOwner"/>),
/// <see cref="HudPowerUps"/> (the power-up button sets beside the ship and their press events),
/// <see cref="HudBars"/> (the fire-rate, combo and time-bomb bars and the boss-bonus counter) and
/// <see cref="HudEndOfStage"/> (the star count, next, restart and extra stars). Each part follows the
/// stage's, the ship's, the weapons' and the pick-ups' events it shows and raises its own.
/// </summary>
public partial class DialogMobileGamePanel : TDialog
{
    // The class-wide events belong to the current world; each part raises its own (the power-up presses, the
    // slow motion's start and end, the next and the restart).
    /// <summary>The pause action ran.</summary>
    [WorldLocal] public static partial event Action? EventBtnPausePressed;

    /// <summary>Raises <see cref="EventBtnPausePressed"/>.</summary>
    internal static void RaiseBtnPausePressed() => S.EventBtnPausePressed?.Invoke();

    // ---- Editor settings ----

    [Setting] public TButton? _BtnPause;
    [Setting] public TButton? _BtnScreenshot;
    [Setting] public DialogFadeInOut? _PhotoFlash;
    [Setting] public ScreenShot? _ScreenShot;

    // ---- Run-time state ----

    public bool m_bOutroStarted;

    private HudSlowMotion? m_SlowMotion;
    private HudPowerUps? m_PowerUps;
    private HudBars? m_Bars;
    private HudEndOfStage? m_EndOfStage;

    // A HUD made without its parts (a test's bare panel) gets them on first use, with their defaults.
    private T Part<T>() where T : Component, new() => GetComponent<T>() ?? GameObject.AddComponent<T>();

    /// <summary>The slow motion and the time scale it writes.</summary>
    public HudSlowMotion SlowMotionPart => m_SlowMotion ??= Part<HudSlowMotion>();

    /// <summary>The power-up button sets beside the ship.</summary>
    public HudPowerUps PowerUps => m_PowerUps ??= Part<HudPowerUps>();

    /// <summary>The fire-rate, combo and time-bomb bars and the boss-bonus counter.</summary>
    public HudBars Bars => m_Bars ??= Part<HudBars>();

    /// <summary>The star count, next, restart and extra stars at the stage's end.</summary>
    public HudEndOfStage EndOfStage => m_EndOfStage ??= Part<HudEndOfStage>();

    /// <summary>Shows or hides the pause button, and the screenshot button when both flags are set.</summary>
    public void ShowPause(bool bShow, bool bShowScreenShot)
    {
        if (_BtnPause is not null) _BtnPause.Visible = bShow;
        if (_BtnScreenshot is not null) _BtnScreenshot.Visible = bShow && bShowScreenShot;
    }

    // ---- Life cycle ----

    protected override void OnCreate()
    {
        base.OnCreate();
        // The parts follow their own events; a bare panel gets its parts here, before the first moment reaches it.
        _ = SlowMotionPart;
        _ = PowerUps;
        _ = Bars;
        _ = EndOfStage;
        Stage.OnEventDelayedGameCompletedStarted(this, EvDelayedGameCompletedStarted);
        Player.OnEventEndAnimFlyIntoStage(this, EvEndAnimFlyIntoStage);
        StageAutoStart.OnEventStartAnnounced(this, EvBtnStartStagePressed);
        RunRecord.OnEventStartPressed(this, EvBtnStartStagePressed);
        ScreenMoments.OnEventQuitStage(this, EvQuitStage);
        // The pause menu's resume gives slow motion, its target and the pause button back: without it a lifted
        // finger after the pause slowed nothing and the button stayed hidden until a power-up allowed it again.
        ScreenMoments.OnEventResumePressed(this, EvDialogPauseBtnResumePressed);
        OutroSequence.OnEventOutroActivated(this, EvOutroStarted);
        DialogGameOver.OnEventEndShowing(this, EvDialogGameOverEndShowing);
    }

    protected override void OnStart()
    {
        base.OnStart();
        // The HUD is one of the stage's dialogs: the manager counts it, stacks the menus over it and hands
        // it the focus back when they close (losing the window's focus pauses only while it stands alone).
        if (DialogManager.IsSingletonCreated && DialogManager.singleton.GetDialog(GameObject.Name) is null)
            DialogManager.singleton.AddDialog(this);
        _BtnPause?.SetVisible(false);
        _BtnScreenshot?.SetVisible(false);
        if (_PhotoFlash is not null && _PhotoFlash.GetComponent<MeshRenderer>() is { } flash) flash.Enabled = true;
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        if (_ScreenShot is not null && Exists(_ScreenShot)) _ScreenShot.EventScreenshotFinished -= EvScreenshotFinished;
        if (_PhotoFlash is not null) _PhotoFlash._EvEndHiding -= EvFlashFinished;
    }

    // ---- Controls ----

    protected override void ButtonPressed(TDialogComponent coDialogComponent, int nTouchID, Camera? coCamera)
    {
        var player = Player.singleton;
        switch (coDialogComponent.GameObject.Name)
        {
            case "BtnQuit": EvBtnPausePressed(); break;
            case "BtnRestart": EndOfStage.EvBtnRestartPressed(); break;
            case "BtnScreenshot": EvBtnScreenshotPressed(); break;
            case "BtnMagaBomb": if (player is not null) PowerUps.EvBtnMegaBombPressed(nTouchID, player); break;
            case "BtnCollect": EndOfStage.EvBtnCollectPressed(); break;
            case "BtnEnergyShield":
                if (player is null) break;
                player.SetTouchDown();
                PowerUps.EvBtnEnergyShieldPressed(nTouchID, player);
                break;
            case "BtnLaser":
                if (player is null) break;
                player.SetTouchDown();
                PowerUps.EvBtnLaserPressed(nTouchID, player);
                break;
            case "BtnExtraStars": EndOfStage.EvBtnExtraStarsPressed(); break;
        }
    }

    // Lifting the last finger slows the game.
    protected override bool CheckMouseBtnUp(int nID, Vector3 vPos, Camera? coCamera)
    {
        bool result = base.CheckMouseBtnUp(nID, vPos, coCamera);
        if (GameInput.NumTouchPressed != 0) return result;
        if (!HudSlowMotion.PlayerCanShowSlowMotion()) return result;
        if (GameSettings.ControlType == GameSettings.EControlType.JOYSTICK) return result;
        CancelScheduled("DisableSlowmotionFully");
        SlowMotionPart.EnableSlowMotion();
        return result;
    }

    // A touch outside the HUD's controls ends slow motion.
    public override bool EvMouseButtonDown(int nID, Vector3 vPos, Camera? coCamera)
    {
        PowerUps.powerupStarted = false;
        if (CheckMouseBtnDown(nID, vPos, coCamera)) return true;
        SlowMotionPart.DisableSlowMotion(false, false);
        return false;
    }

    /// <summary>The pause action: slow motion towards a stand-still and the pause menu.</summary>
    public void EvBtnPausePressed()
    {
        var slow = SlowMotionPart;
        if (HudSlowMotion.PlayerCanShowSlowMotion())
        {
            slow.EnableSlowMotion();
            GC.Collect();
        }
        ShowPause(false, true);
        slow.CanShowSlowMotion = false;
        S.EventBtnPausePressed?.Invoke();
        slow.m_fPauseTimeScale = 0f;
        var dialogs = DialogManager.IsSingletonCreated ? DialogManager.singleton : null;
        dialogs?.ShowDialog(PauseMenuName);
        // Without a pause menu nothing would ever resume: the game would stand still for good. It stays in
        // slow motion instead, and a touch goes on playing.
        if (dialogs?.GetDialog(PauseMenuName) is null) EvDialogPauseBtnResumePressed();
    }

    /// <summary>The registered name of the pause menu.</summary>
    public const string PauseMenuName = "DialogMobileQuitGame";

    /// <summary>
    /// The back key: the pause action in flight, else the next action while the next button shows and still
    /// takes presses (a disabled next button already did its work once).
    /// </summary>
    public override void EvKeyESCPressed()
    {
        var next = EndOfStage._BtnNext;
        if (HudSlowMotion.PlayerCanShowSlowMotion()) EvBtnPausePressed();
        else if (next is not null && next.Visible && next.Enabled) EndOfStage.EvBtnCollectPressed();
    }

    protected override void OnPause(bool paused)
    {
        if (!paused) return;
        if (DialogManager.IsSingletonCreated && DialogManager.singleton.NumOpenedDialogs == 1 && Player.singleton is not null && HudSlowMotion.PlayerCanShowSlowMotion())
            EvBtnPausePressed();
    }

    /// <summary>The pause menu's resume: back to the slow-motion target and the pause buttons.</summary>
    public void EvDialogPauseBtnResumePressed()
    {
        var slow = SlowMotionPart;
        slow.m_fPauseTimeScale = HudSlowMotion.SlowTimeScale;
        slow.CanShowSlowMotion = true;
        ShowPause(true, true);
        if (GameSettings.ControlType == GameSettings.EControlType.JOYSTICK) slow.DisableSlowMotion(false, false);
    }

    private void EvQuitStage()
    {
        PowerUps.HideShipInfo();
        Enabled = false;
        HideDialog();
    }

    private void EvDialogGameOverEndShowing() => HideDialog();

    private void EvEndAnimFlyIntoStage()
    {
        ShowPause(true, false);
        Bars.EvFlownIntoStage();
    }

    private void EvBtnStartStagePressed()
    {
        PowerUps.InitAllSets();
        Bars.InitFireRateSlots(0);
        PlayerPrefsWrapper.SetInt("DMGPComplete", -1);
    }

    private void EvOutroStarted(OutroSequence outro)
    {
        Bars.HideForOutro();
        _BtnPause?.SetVisible(false);
        _BtnScreenshot?.SetVisible(false);
        SlowMotionPart.CanShowSlowMotion = false;
        m_bOutroStarted = true;
    }

    private void EvDelayedGameCompletedStarted()
    {
        SlowMotionPart.DisableSlowMotion(false, false);
        SlowMotionPart.CanShowSlowMotion = false;
    }

    protected override void OnUpdate()
    {
        if ((_PhotoFlash is not null && _PhotoFlash.Visible) || (_ScreenShot is not null && Exists(_ScreenShot) && _ScreenShot.IsSaving))
        {
            HoldPauseFadeDuringFlash();
            return;
        }
        Bars.UpdateComboBar();
        SlowMotionPart.Step();
    }

    // The named calls the HUD schedules; each part does the work.
    protected override void DeclareMembers(MemberTable.Builder b)
    {
        base.DeclareMembers(b);
        b.For<DialogMobileGamePanel>()
            .Action("DisableSlowmotionFully", c => c.SlowMotionPart.DisableSlowmotionFully())
            .Action("EvExtraStars", c => c.EndOfStage.EvExtraStars())
            .Action("UpdateTxtCollectedStars", c => c.EndOfStage.UpdateTxtCollectedStars())
            .Action("UpdateTxtCollectedStarsHalf", c => c.EndOfStage.UpdateTxtCollectedStarsHalf())
            .Action("EvAnimPornoPointsCompletedEnded", c => c.Bars.EvAnimPornoPointsCompletedEnded());
    }
}
