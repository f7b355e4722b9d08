using System.Numerics;
using Noctaris.Core;
using Noctaris.Effects;
using Noctaris.Effects.Toolkit;
using Noctaris.Enemies;
using Noctaris.Engine;
using Noctaris.Engine.Audio;
using Noctaris.Engine.Members;
using Noctaris.Engine.Rendering;
using Noctaris.Players;
using Noctaris.Stages;
using Noctaris.TextAudio;
using Noctaris.UI;
using Noctaris.Weapons;

namespace Noctaris.Hud;

using Noctaris.Play;

/// <summary>
/// The in-stage HUD: one dialog shown over the game for the whole stage. It holds the pause, screenshot,
/// restart and next buttons, the power-up button sets that appear beside the ship in slow motion, the
/// fire-rate, combo and time-bomb bars, the boss-bonus counter and the end-of-stage star count. It follows the
/// stage's, the ship's, the weapons' and the pick-ups' events and raises the press events through which the
/// ship and its special weapons learn of the player's presses. While it lives it is the one writer of the
/// game's time scale (see <see cref="ISlowMotionOwner"/>): slow motion, the pause and the screenshot all go
/// through it, and others ask it for a factor.
/// </summary>
public partial class DialogMobileGamePanel : TDialog
{
    // The class-wide events belong to the current world.
    /// <summary>The energy-shield button went down: the pressing touch and the ship it serves.</summary>
    [WorldLocal] public static partial event Action<int, Player>? EventBtnEnergyShieldPressed;

    /// <summary>The energy-shield button was released for the ship.</summary>
    [WorldLocal] public static partial event Action<Player>? EventBtnEnergyShieldUp;

    /// <summary>The laser button went down: the pressing touch and the ship it serves.</summary>
    [WorldLocal] public static partial event Action<int, Player>? EventBtnLaserPressed;

    /// <summary>The laser button was released for the ship.</summary>
    [WorldLocal] public static partial event Action<Player>? EventBtnLaserUp;

    /// <summary>The mega-bomb button was pressed for the ship (a force touch aimed at the mega bomb passes touch 100).</summary>
    [WorldLocal] public static partial event Action<int, Player>? EventBtnMegaBombPressed;

    /// <summary>The pause action ran.</summary>
    [WorldLocal] public static partial event Action? EventBtnPausePressed;

    /// <summary>The next (collect) button was pressed at the stage's end.</summary>
    [WorldLocal] public static partial event Action? EventBtnNextPressed;

    /// <summary>Slow motion started (true) or ended (false).</summary>
    [WorldLocal] public static partial event Action<bool>? EventPauseFadeVisible;

    /// <summary>Raised just before the restart loads the stage scene again.</summary>
    [WorldLocal] public static partial event Action? EventRestartStage;

    /// <summary>Raises <see cref="EventBtnNextPressed"/>.</summary>
    public static void RaiseBtnNextPressed() => S.EventBtnNextPressed?.Invoke();

    /// <summary>Raises <see cref="EventBtnPausePressed"/>.</summary>
    internal static void RaiseBtnPausePressed() => S.EventBtnPausePressed?.Invoke();

    /// <summary>Raises <see cref="EventPauseFadeVisible"/>.</summary>
    internal static void RaisePauseFadeVisible(bool visible) => S.EventPauseFadeVisible?.Invoke(visible);

    /// <summary>Raises <see cref="EventBtnEnergyShieldPressed"/>.</summary>
    public static void RaiseBtnEnergyShieldPressed(int nTouchID, Player player) => S.EventBtnEnergyShieldPressed?.Invoke(nTouchID, player);

    /// <summary>Raises <see cref="EventBtnEnergyShieldUp"/>.</summary>
    public static void RaiseBtnEnergyShieldUp(Player player) => S.EventBtnEnergyShieldUp?.Invoke(player);

    /// <summary>Raises <see cref="EventBtnLaserPressed"/>.</summary>
    public static void RaiseBtnLaserPressed(int nTouchID, Player player) => S.EventBtnLaserPressed?.Invoke(nTouchID, player);

    /// <summary>Raises <see cref="EventBtnLaserUp"/>.</summary>
    public static void RaiseBtnLaserUp(Player player) => S.EventBtnLaserUp?.Invoke(player);

    /// <summary>Raises <see cref="EventBtnMegaBombPressed"/>.</summary>
    public static void RaiseBtnMegaBombPressed(int nTouchID, Player player) => S.EventBtnMegaBombPressed?.Invoke(nTouchID, player);

    /// <summary>One fire-rate slot of the panel.</summary>
    [Serializable]
    public sealed class FirerateData
    {
        public MeshRenderer? _Renderer;
        public Color _ColorActive = Color.White;
        public Color _ColorNotActive = new(1f, 1f, 1f, 0.25f);

        /// <summary>Blinks the slot when it is the one just gained.</summary>
        public Noctaris.Effects.Blinking.BlinkRenderer? _BlinkRenderer;
    }

    // ---- Editor settings ----

    [Setting] public float _BtnPowerUpWidth = 5f;
    [Setting] public TButton? _BtnNext;
    [Setting] public TButton? _BtnPause;
    [Setting] public TButton? _BtnScreenshot;
    [Setting] public TButton? _BtnRestart;
    [Setting] public Color _ColorLaserNotActive = Color.White;
    [Setting] public Color _ColorLaserActive = Color.White;
    [Setting] public Color _ColorMegabombNotActive = Color.White;
    [Setting] public Color _ColorEnergyShieldNotActive = Color.White;
    [Setting] public Color _ColorEnergyShieldActive = Color.White;
    [Setting] public Color _ColorCircleNotActive = Color.White;
    [Setting] public Color _ColorCircleActive = Color.White;
    [Setting] public GameObject? _PornoPointsRoot;
    [Setting] public KVT_MeshQuad? _PornoPointsProgressBar;
    [Setting] public float _PornoPointsProgressBarSpeed = 10f;
    [Setting] public GameObject? _PornoBar;
    [Setting] public TextMesh? _PornoLevel;
    [Setting] public GameObject? _ExtraBossPointsRoot;
    [Setting] public TextMesh? _ExtraBossPoints;
    [Setting] public KVT_MeshQuad? _TimeBombProgressBar;
    [Setting] public GameObject? _TimeBombBar;
    [Setting] public TextMesh? _TimeBombCounter;
    [Setting] public Material? _LaserSlotNotActive;
    [Setting] public Material? _LaserSlotActive;
    [Setting] public Material? _EnergyShieldSlotNotActive;
    [Setting] public Material? _EnergyShieldSlotActive;
    [Setting] public Material? _MegaBombSlotNotActive;
    [Setting] public Material? _MegaBombSlotActive;
    [Setting] public DialogFadeInOut? _FadePause;
    [Setting] public DialogFadeInOutActiveTime? _FadeFirerate;
    [Setting] public DialogFadeInOut? _PhotoFlash;
    [Setting] public float _DisableSlowMotionAfterLaserPressed = 5.5f;
    [Setting] public float _DisableSlowMotionAfterMegaBombPressed = 5.5f;
    [Setting] public float _DisableSlowMotionAfterEnergyShieldPressed = 5.5f;
    [Setting] public float _SlowMotionVolume = 0.5f;
    [Setting] public Vector4 _MinMaxWidthHeightBtnsSet = new(0.1f, 0.9f, 0.1f, 0.9f);
    [Setting] public PowerUpBtnsSet[] _PowerUpBtnsSet = Array.Empty<PowerUpBtnsSet>();
    [Setting] public GameObject? SfxCollectStars;
    [Setting] public GameObject? _CoinsMultiplierX2;
    [Setting] public GameObject? _CoinsMultiplierX4;
    [Setting] public TextMesh? _TextNumStarsCollected;
    [Setting] public GameObject? _BtnExtraStars;
    [Setting] public FirerateData[] _FireRateSlots = Array.Empty<FirerateData>();
    [Setting] public ScreenShot? _ScreenShot;

    // ---- Run-time state ----

    public bool m_bOutroStarted;
    public bool m_bWeaponActivated;
    public bool m_bHitByEMP;
    public bool m_bCanShowSlowMotion = true;
    public bool m_bEnergyShieldActivated;
    public bool m_bLaserActivated;
    public int m_nSelectedSetBtnsPowerUp;
    public int m_nLaserTouchID = -1;
    public int m_nEnergyShieldTouchID = -1;
    public float m_fBarInitSizeX = 1f;
    public float m_fTimeBombBarInitSizeX = 1f;
    public bool m_bTimeBombTicking;
    public bool m_bFlownIntoStage;
    public float m_fPPCurentPercent;
    public float m_fPPDestPercent;
    public float m_fPauseTimeScale = SlowTimeScale;
    public Vector3 m_fPPValues;
    public int m_ExtraBossPointsSkipFrame;
    public Camera? m_COGUICamera;
    public bool powerupStarted;
    public bool ForceTouchHandled;

    /// <summary>The set in use, or null when the scene has none at that index.</summary>
    private PowerUpBtnsSet? CurrentSet =>
        m_nSelectedSetBtnsPowerUp >= 0 && m_nSelectedSetBtnsPowerUp < _PowerUpBtnsSet.Length ? _PowerUpBtnsSet[m_nSelectedSetBtnsPowerUp] : null;

    /// <summary>Slow motion may start; setting true is refused once the stage is completed.</summary>
    public bool CanShowSlowMotion
    {
        get => m_bCanShowSlowMotion;
        set
        {
            if (value)
            {
                var stage = Stage.singleton;
                m_bCanShowSlowMotion = stage is null || !stage.isGameCompleted();
            }
            else m_bCanShowSlowMotion = false;
        }
    }

    /// <summary>The main ship exists and is in its normal flying state.</summary>
    public bool PlayerCanShowSlowMotion() => Player.singleton is { } p && Exists(p) && p.CanShowSlowMotion();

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
        if (_PornoPointsProgressBar is not null) m_fBarInitSizeX = _PornoPointsProgressBar._QuadSize.X;
        if (_TimeBombProgressBar is not null) m_fTimeBombBarInitSizeX = _TimeBombProgressBar._QuadSize.X;
        for (int i = 0; i < _PowerUpBtnsSet.Length; i++)
        {
            if (_PowerUpBtnsSet[i] is not { } set) continue;
            SetMaterialColor(set._RendererBtnMegaBomb, _ColorMegabombNotActive);
            SetMaterialColor(set._RendererBtnMegaBombCircle, _ColorCircleNotActive);
            SetPowerUpLaserColor(i, _ColorLaserNotActive, _ColorCircleNotActive, default);
            SetPowerUpShieldColor(i, _ColorEnergyShieldNotActive, _ColorCircleNotActive, default);
        }
        if (GameSettings.SelectedDifficulty == EGameDifficulty.Nightmare)
            Stage.OnEventExtraPointsUpdates(this, m_onExtraPoints = evExtraPointsUpdates);

        Stage.OnEventPornoPointsChanged(this, EvPornoPointsChanged);
        Stage.OnEventGameOver(this, EvGameOver);
        Stage.OnEventStageCompleted(this, EvGameCompleted);
        Stage.OnEventDelayedGameCompletedStarted(this, EvDelayedGameCompletedStarted);
        SaveGame.OnEventNumLaserChanged(this, EvLaserNumSlotsChanaged);
        Weapon_Laser.OnEventLaserStopped(this, EvLaserStopped);
        Weapon_MegaBomb.OnEventMegaBombActivated(this, EvMegaBombActivated);
        Player.OnEventEndAnimFlyIntoStage(this, EvEndAnimFlyIntoStage);
        Player.OnEventWeaponsActivated(this, EvWeaponsActivated);
        Player.OnEventFireRateChanged(this, EvFireRateChanged);
        BonusMegaBomb.OnEventMegaBombCollected(this, EvCollectedMegaBomb);
        BonusEnergyShield.OnEventEnergyShieldCollected(this, EvCollectedEnergyShield);
        BonusLaser.OnEventLaserCollected(this, EvCollectedLaser);
        ShipEquipment_EnergyShield.OnEventDeactivated(this, EvEnergyShieldDeactivated);
        ShipEquipment_EnergyShield.OnEventActivated(this, EvEnergyShieldActivated);
        SaveGame.OnEventNumEnergyShieldChanged(this, EvEnergyShieldNumSlotsChanged);
        StageAutoStart.OnEventStartAnnounced(this, EvBtnStartStagePressed);
        RunRecord.OnEventStartPressed(this, EvBtnStartStagePressed);
        ScreenMoments.OnEventQuitStage(this, EvQuitStage);
        // The pause menu's resume gives slow motion, its target and the pause button back: without it a lifted
        // finger after the pause slowed nothing and the button stayed hidden until a power-up allowed it again.
        ScreenMoments.OnEventResumePressed(this, EvDialogPauseBtnResumePressed);
        Weapon_Laser.OnEventLaserReused(this, EvLaserReused);
        ShipEquipment_EnergyShield.OnEventShieldReused(this, EvEnergyShieldReused);
        TimeBomb.OnEventTimeUpdated(this, EvTimeBombUpdated);
        OutroSequence.OnEventOutroActivated(this, EvOutroStarted);
        if (_BtnNext is not null)
        {
            var btn = _BtnNext;
            Subscribe(h => btn.EvComponentEndShowing += h, h => btn.EvComponentEndShowing -= h, (Action<string>)(_ => EvEndAnimBtnCollect()));
        }
        AttachPauseFade(true);
        Player.OnEventForceTouchStarted(this, EvForceTouchStarted);
        Player.OnEventForceTouchEnded(this, EvForceTouchEnded);
        Player.OnEventForceTouchTypeChanged(this, EvForceTouchTypeChanged);
        DialogGameOver.OnEventEndShowing(this, EvDialogGameOverEndShowing);

        _ExtraBossPointsRoot?.SetActive(false);
        _BtnExtraStars?.SetActive(false);
        SlowMotion.Owner = this;
    }

    protected override void OnStart()
    {
        base.OnStart();
        // The HUD is one of the stage's dialogs: the manager counts it, stacks the menus over it and hands
        // it the focus back when they close (losing the window's focus pauses only while it stands alone).
        if (DialogManager.IsSingletonCreated && DialogManager.singleton.GetDialog(GameObject.Name) is null)
            DialogManager.singleton.AddDialog(this);
        // The camera that draws the HUD places the power-up buttons beside the ship: the dialog manager's, which
        // the HUD is registered with (the GUI camera looks at another part of the world).
        m_COGUICamera = DialogManager.IsSingletonCreated && DialogManager.singleton._Camera is { } dialogs ? dialogs
            : GUICamera.IsSingletonCreated ? GUICamera.singleton._GUICamera : null;
        _TimeBombBar?.SetActive(false);
        _PornoBar?.SetActive(false);
        SetPornoPointsBar(0f);
        _FadeFirerate?.SetVisible(false);
        _BtnPause?.SetVisible(false);
        _BtnScreenshot?.SetVisible(false);
        if (_PhotoFlash is not null && _PhotoFlash.GetComponent<MeshRenderer>() is { } flash) flash.Enabled = true;
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        ReleaseTouchUp();
        if (m_onHealth is not null) Unsubscribe(m_onHealth);
        if (_ScreenShot is not null && Exists(_ScreenShot)) _ScreenShot.EventScreenshotFinished -= EvScreenshotFinished;
        AttachPauseFade(false);
        if (_PhotoFlash is not null) _PhotoFlash._EvEndHiding -= EvFlashFinished;
        // Nothing is left slowed or silenced by a HUD that goes with its scene.
        if (ReferenceEquals(SlowMotion.Owner, this))
        {
            SlowMotion.Owner = null!;
            StageExit.RestoreClock();
            AudioListener.Volume = 1f;
        }
    }

    private Action<int>? m_onExtraPoints;

    // ---- Controls ----

    protected override void ButtonPressed(TDialogComponent coDialogComponent, int nTouchID, Camera? coCamera)
    {
        var player = Player.singleton;
        switch (coDialogComponent.GameObject.Name)
        {
            case "BtnQuit": EvBtnPausePressed(); break;
            case "BtnRestart": EvBtnRestartPressed(); break;
            case "BtnScreenshot": EvBtnScreenshotPressed(); break;
            case "BtnMagaBomb": if (player is not null) EvBtnMegaBombPressed(nTouchID, player); break;
            case "BtnCollect": EvBtnCollectPressed(); break;
            case "BtnEnergyShield":
                if (player is null) break;
                player.SetTouchDown();
                EvBtnEnergyShieldPressed(nTouchID, player);
                break;
            case "BtnLaser":
                if (player is null) break;
                player.SetTouchDown();
                EvBtnLaserPressed(nTouchID, player);
                break;
            case "BtnExtraStars": EvBtnExtraStarsPressed(); break;
        }
    }

    /// <summary>The pause action: slow motion towards a stand-still and the pause menu.</summary>
    public void EvBtnPausePressed()
    {
        if (PlayerCanShowSlowMotion())
        {
            EnableSlowMotion();
            GC.Collect();
        }
        ShowPause(false, true);
        CanShowSlowMotion = false;
        S.EventBtnPausePressed?.Invoke();
        m_fPauseTimeScale = 0f;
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
        if (PlayerCanShowSlowMotion()) EvBtnPausePressed();
        else if (_BtnNext is not null && _BtnNext.Visible && _BtnNext.Enabled) EvBtnCollectPressed();
    }

    protected override void OnPause(bool paused)
    {
        if (!paused) return;
        if (DialogManager.IsSingletonCreated && DialogManager.singleton.NumOpenedDialogs == 1 && Player.singleton is not null && PlayerCanShowSlowMotion())
            EvBtnPausePressed();
    }

    /// <summary>The pause menu's resume: back to the slow-motion target and the pause buttons.</summary>
    public void EvDialogPauseBtnResumePressed()
    {
        m_fPauseTimeScale = SlowTimeScale;
        CanShowSlowMotion = true;
        ShowPause(true, true);
        if (GameSettings.ControlType == GameSettings.EControlType.JOYSTICK) DisableSlowMotion(false, false);
    }

    private void EvQuitStage()
    {
        if (CurrentSet?._ShipInfo is { } info) info.Visible = false;
        Enabled = false;
        HideDialog();
    }

    private void EvDialogGameOverEndShowing() => HideDialog();

    private void EvEndAnimFlyIntoStage()
    {
        ShowPause(true, false);
        // A stage with a time bomb counts it down in the bar's place, bonus stage or not.
        bool bomb = GameSettings.IsSelectedBonusStage || m_bTimeBombTicking;
        m_bFlownIntoStage = true;
        _TimeBombBar?.SetActive(bomb);
        _PornoBar?.SetActive(!bomb);
    }

    private void EvOutroStarted(OutroSequence outro)
    {
        _FadeFirerate?.SetVisible(false);
        _PornoBar?.SetActive(false);
        _BtnPause?.SetVisible(false);
        _BtnScreenshot?.SetVisible(false);
        CanShowSlowMotion = false;
        m_bOutroStarted = true;
    }

    private void EvDelayedGameCompletedStarted()
    {
        DisableSlowMotion(false, false);
        CanShowSlowMotion = false;
    }

    protected override void OnUpdate()
    {
        if ((_PhotoFlash is not null && _PhotoFlash.Visible) || (_ScreenShot is not null && Exists(_ScreenShot) && _ScreenShot.IsSaving))
        {
            HoldPauseFadeDuringFlash();
            return;
        }
        UpdateComboBar();
        var set = CurrentSet;
        bool held = set is not null && ((set._BtnLaser?.Visible ?? false) || (set._BtnEnergyShield?.Visible ?? false));
        if ((_FadePause is null || !_FadePause.Visible) && !held) return;
        UpdateBtnsPowerUpPosition();
        ApplySlowMotionStep(_FadePause?.CurrentTime ?? 0f);
    }

    protected override void DeclareMembers(MemberTable.Builder b)
    {
        base.DeclareMembers(b);
        b.For<DialogMobileGamePanel>()
            .Action("DisableSlowmotionFully", c => c.DisableSlowmotionFully())
            .Action("EvExtraStars", c => c.EvExtraStars())
            .Action("UpdateTxtCollectedStars", c => c.UpdateTxtCollectedStars())
            .Action("UpdateTxtCollectedStarsHalf", c => c.UpdateTxtCollectedStarsHalf())
            .Action("EvAnimPornoPointsCompletedEnded", c => c.EvAnimPornoPointsCompletedEnded());
    }

    // ---- Small helpers ----

    private static void SetMaterialColor(MeshRenderer? renderer, Color color)
    {
        if (renderer is null || !Exists(renderer)) return;
        renderer.Material.Color = color;
    }

    private static void SetMaterialRgbKeepAlpha(MeshRenderer? renderer, Color color)
    {
        if (renderer is null || !Exists(renderer)) return;
        var m = renderer.Material;
        var c = m.Color;
        m.Color = new Color(color.R, color.G, color.B, c.A);
    }
}
