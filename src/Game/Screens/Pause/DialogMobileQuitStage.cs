using System.Collections;
using System.Globalization;
using Noctaris.Ads;
using Noctaris.Core;
using Noctaris.Engine.Audio;
using Noctaris.Engine.Rendering;
using Noctaris.Hub;
using Noctaris.Players;
using Noctaris.Progression;
using Noctaris.Stages;
using Noctaris.TextAudio;
using Noctaris.UI;

namespace Noctaris.Screens;

/// <summary>
/// The pause menu of a stage, registered under "DialogMobileQuitGame": resume, restart (one hangar ship)
/// and quit, both behind a confirmation; the control type as a two-position switch and check boxes; the
/// force-touch target; the music and effect volumes; and the stage's name, multiplier and missions, filled
/// when the stage starts. It starts hidden. Quitting leads to the stage selection, which this build does
/// not have yet, so the menu scene loads in its place (<see cref="MenuScene"/>).
/// </summary>
public partial class DialogMobileQuitStage : TDialog
{
    /// <summary>The name the pause menu is registered and shown under.</summary>
    public const string DialogName = "DialogMobileQuitGame";

    /// <summary>The options dialog the options button opens when the scene has one.</summary>
    public const string OptionsDialogName = "DialogMobileOptions";

    // The class-wide events belong to the current world.
    // The quit and the resume are heard by gameplay too: they are ScreenMoments' EventQuitStage and EventResumePressed.
    /// <summary>The quit was confirmed; the fade to black begins.</summary>
    [WorldLocal] public static partial event Action? EventBtnMainMenuPressed;

    /// <summary>A restart is about to load the stage scene again.</summary>
    [WorldLocal] public static partial event Action? EventRestartStage;

    /// <summary>One row of the stage's missions.</summary>
    [Serializable]
    public class MissionData
    {
        public TextMesh? _Description;
        public Renderer? _StatusIcon;
        public Material? _MaterialMissionNotCompleted;
    }

    public float m_fMusicVolume = 1f;
    public float m_fSfxVolume = 1f;

    [Setting] public SliderHorizontal? _SliderMusic;
    [Setting] public SliderHorizontal? _SliderSfx;

    /// <summary>The control type as a switch: 0 absolute touch, 1 relative touch.</summary>
    [Setting] public SliderHorizontal? _SliderControl;

    /// <summary>One check box per control type, by its value.</summary>
    [Setting] public TCheckBox?[] _ControlTypeCheckBox = Array.Empty<TCheckBox?>();

    [Setting] public TextMesh? _TextNumShips;
    [Setting] public TextMesh? _Text3DTouch;

    /// <summary>Two layouts: 0 without and 1 with the force-touch section.</summary>
    [Setting] public VariablePositionArray VariablePositionTransforms = new();

    /// <summary>The confirmation panel with "BtnYes" and "BtnNo".</summary>
    [Setting] public DialogInOut? _AnimAreYouSure;

    /// <summary>What the confirmation is for: true restart, false quit.</summary>
    public bool confirmToRestart;

    [Setting] public GameObject? _3DTouchSection;
    [Setting] public SOColor? _SOColorMissionCompleted;
    [Setting] public SOColor? _SOColorMissionNotCompleted;
    [Setting] public TextMesh? _DetailsStageName;
    [Setting] public TextMesh? _DetailsDifficultyMultiplier;
    [Setting] public GameObject? _DifficultyData_Default;
    [Setting] public GameObject? _DifficultyData_Hard;
    [Setting] public GameObject? _DifficultyData_Insine;
    [Setting] public GameObject? _DifficultyData_Nightmare;
    [Setting] public GameObject? _DifficultySeparator;
    [Setting] public GameObject? _PointsStars;
    [Setting] public MissionData[] _MissionsDetails = Array.Empty<MissionData>();
    [Setting] public TButton? _BtnRestart;

    private readonly StageRestart m_Restart = new(() => S.EventRestartStage?.Invoke());

    private bool ConfirmVisible => _AnimAreYouSure is not null && Exists(_AnimAreYouSure) && _AnimAreYouSure.Visible;

    private bool ConfirmActive => _AnimAreYouSure is not null && Exists(_AnimAreYouSure) && _AnimAreYouSure.IsActive;

    protected override void OnCreate()
    {
        base.OnCreate();
        for (int i = 0; i < _MissionsDetails.Length; i++)
            if (_MissionsDetails[i] is { _StatusIcon: { } icon } row && Exists(icon)) row._MaterialMissionNotCompleted = icon.SharedMaterial;
        m_fMusicVolume = GameSettings.MusicVolume;
        m_fSfxVolume = GameSettings.SfxVolume;
        Stage.OnEventStartGame(this, EvStartGame);
        Player.OnEventForceTouchTypeChanged(this, Ev3DTouchTypeChanged);
        // The options opened over the menu change the same settings: the menu's controls follow them.
        GameSettings.OnEventMusicMaxVolumeChanged(this, (v => FollowVolume(_SliderMusic, v)));
        GameSettings.OnEventSfxMaxVolumeChanged(this, (v => FollowVolume(_SliderSfx, v)));
        GameSettings.OnEventControlTypeChanged(this, ShowControlType);
    }

    // Only a different value is written: the slider's own change sets the volume again, which comes back here.
    private static void FollowVolume(TSlider? slider, float value)
    {
        if (slider is not null && Exists(slider) && slider.Value != value) slider.Value = value;
    }

    protected override void OnStart()
    {
        SelectControlType(GameSettings.ControlType);
        if (_SliderMusic is not null && Exists(_SliderMusic))
        {
            _SliderMusic.Value = m_fMusicVolume;
            _SliderMusic.EventValueChanged += EvMusicVolumeChanged;
        }
        if (_SliderSfx is not null && Exists(_SliderSfx))
        {
            _SliderSfx.Value = m_fSfxVolume;
            _SliderSfx.EventValueChanged += EvSfxVolumeChanged;
        }
        if (_SliderControl is not null && Exists(_SliderControl))
        {
            _SliderControl.EventBtnUp += EvSliderControlUp;
            _SliderControl.EventBtnClick += EvSliderControlClick;
        }
        if (_BtnRestart is not null && Exists(_BtnRestart))
        {
            // Decided once per stage scene, not at each show.
            if (Hangar.UpdateNumPlanesInHangar() >= 1 && SaveGame.NightmareUnlocked) _BtnRestart.Visible = true;
            else _BtnRestart.SetVisible(false);
        }
        HideDialogNow();
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        KVAdsManager.EventInterstitialDidFinish -= EvInterstitialDidFinish;
    }

    public override void ShowDialog()
    {
        base.ShowDialog();
        Ev3DTouchTypeChanged(Player.ForceTouchType);
        // The desktop's Left Shift stands in for a hard press, so the selector shows there too.
        bool forceTouch = Player.PressureReported && Player.HasAnyForceTouchTarget;
        VariablePositionTransforms?.ApplyState(forceTouch ? 1 : 0);
        if (_3DTouchSection is not null && Exists(_3DTouchSection)) _3DTouchSection.SetActive(forceTouch);
        int ships = Hangar.UpdateNumPlanesInHangar();
        if (_TextNumShips is not null && Exists(_TextNumShips))
            _TextNumShips.Text = ships.ToString(CultureInfo.InvariantCulture) + "/" + Hangar.MaxNumPlanesInHangar.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Stops what the menu runs, then hides it.</summary>
    public override void HideDialog()
    {
        StopAllRoutines();
        base.HideDialog();
    }

    protected override void ButtonPressed(TDialogComponent coDialogComponent, int nTouchID, Camera? coCamera)
    {
        switch (coDialogComponent.GameObject.Name)
        {
            case "BtnResume": EvBtnResumePressed(); break;
            case "BtnRestart": EvBtnRestartPressed(); break;
            case "BtnMainMenu": EvBtnMainMenuPressed(); break;
            case "BtnYes": EvBtnYesPressed(); break;
            case "BtnNo": EvBtnNoPressed(); break;
            case "A": SelectControlType(GameSettings.EControlType.TOUCH); break;
            case "B": SelectControlType(GameSettings.EControlType.RELATIVE_TOUCH); break;
            case "BtnPrev3D": Prev3DTouchType(); break;
            case "BtnNext3D": Next3DTouchType(); break;
            case "BtnOptions": EvBtnOptionsPressed(); break;
        }
    }

    /// <summary>The back key dismisses the confirmation when it shows, otherwise resumes.</summary>
    public override void EvKeyESCPressed()
    {
        if (ConfirmVisible) EvBtnNoPressed();
        else EvBtnResumePressed();
        base.EvKeyESCPressed();
    }

    /// <summary>The pad's start button acts as the back key.</summary>
    public override void EvGamePadButtonPressed(GameInput.EGamePadButton eButton)
    {
        base.EvGamePadButtonPressed(eButton);
        if (eButton == GameInput.EGamePadButton.ButtonStart) EvKeyESCPressed();
    }

    // ---- Resume, restart, quit ----

    public void EvBtnResumePressed()
    {
        if (Leaving) return;
        HideDialog();
        ScreenMoments.RaiseResumePressed();
    }

    public void EvBtnRestartPressed()
    {
        if (ConfirmVisible || Leaving) return;
        confirmToRestart = true;
        ShowConfirm(true);
    }

    public void EvBtnMainMenuPressed()
    {
        if (ConfirmVisible || Leaving) return;
        confirmToRestart = false;
        ShowConfirm(true);
    }

    public void EvBtnYesPressed()
    {
        if (!ConfirmActive || Leaving) return;
        if (confirmToRestart) Restart();
        else QuitToMenu();
    }

    public void EvBtnNoPressed()
    {
        if (!ConfirmActive) return;
        ShowConfirm(false);
    }

    /// <summary>Opens the options over the menu when the scene has them; nothing otherwise.</summary>
    public void EvBtnOptionsPressed()
    {
        if (!DialogManager.IsSingletonCreated) return;
        var manager = DialogManager.singleton;
        if (manager.GetDialog(OptionsDialogName) is not null || manager.CreateDialogOnDemand(OptionsDialogName))
            manager.ShowDialog(OptionsDialogName);
    }

    /// <summary>Every button but the confirmation's own is disabled while it shows; then the panel shows or hides.</summary>
    public void ShowConfirm(bool bShow)
    {
        var controls = _Components;
        for (int i = 0; i < controls.Length; i++)
        {
            if (controls[i] is not TButton b || !Exists(b)) continue;
            string name = b.GameObject.Name;
            if (name == "BtnYes" || name == "BtnNo") continue;
            b.Enabled = !bShow;
        }
        if (_AnimAreYouSure is not null && Exists(_AnimAreYouSure)) _AnimAreYouSure.Visible = bShow;
    }

    /// <summary>One hangar ship less, the fade to black and the loading notice, then the stage loads again.</summary>
    public void Restart()
    {
        Leaving = true;
        m_Restart.Start(this);
    }

    /// <summary>Leaves the stage: the music comes back, the fade goes to black, the stage ends, then the stage selection.</summary>
    public void QuitToMenu()
    {
        Leaving = true;
        StartRoutine(MusicFadeIn());
        S.EventBtnMainMenuPressed?.Invoke();
        ScreenFlow.AtBlack(this, EvEndFadingToMainMenu);
        var fade = FadeScreen.singleton;
        fade.SetFadeTime(fade.DefaultFadeTime);
        ScreenFlow.RequestFade(true);
    }

    private IEnumerator MusicFadeIn()
    {
        while (true)
        {
            AudioListener.Volume += (1f - AudioListener.Volume) * 0.6f;
            yield return null;
        }
    }

    private void EvEndFadingToMainMenu()
    {
        ScreenMoments.RaiseQuitStage();
        StageExit.RestoreClock();
        if (KVAdsManager.IsAdvertAvailable("StageSelector"))
        {
            KVAdsManager.EventInterstitialDidFinish -= EvInterstitialDidFinish;
            KVAdsManager.EventInterstitialDidFinish += EvInterstitialDidFinish;
            KVAdsManager.ShowAd("StageSelector");
            return;
        }
        HideDialogNow();
        ShowDialogSelectStage();
    }

    private void EvInterstitialDidFinish()
    {
        KVAdsManager.EventInterstitialDidFinish -= EvInterstitialDidFinish;
        StageExit.RestoreClock();
        StartRoutine(AfterInterstitial());
    }

    private IEnumerator AfterInterstitial() => StageExit.AfterInterstitial(ShowDialogSelectStage, HideDialogNow);

    /// <summary>Announces the stage selection; until the hub exists the menu scene loads in its place.</summary>
    public void ShowDialogSelectStage()
    {
        if (SaveGame.TutorialStatus == SaveGame.ETutorialStatus.FIRST_PLAY)
        {
            SaveGame.TutorialStatus = SaveGame.ETutorialStatus.FIRST_UPDATE;
            GameStatistics.ShopTutorialLaunched();
        }
        AudioListener.Volume = 1f;
        Navigator.ShowNow(this, Navigator.HubName, make: false, hide: false);
        MenuScene.Load();
    }

    // ---- Control type, force touch, volumes ----

    /// <summary>Checks the box of <paramref name="eType"/>, puts the switch on its side and stores the type.</summary>
    public void SelectControlType(GameSettings.EControlType eType)
    {
        ShowControlType(eType);
        GameSettings.ControlType = eType;
    }

    // The check boxes and the switch show the control type.
    private void ShowControlType(GameSettings.EControlType eType)
    {
        var boxes = _ControlTypeCheckBox;
        for (int i = 0; i < boxes.Length; i++)
            if (boxes[i] is { } box && Exists(box)) box.Selected = i == (int)eType;
        if (_SliderControl is not null && Exists(_SliderControl))
        {
            float v = eType == GameSettings.EControlType.TOUCH ? 0f : 1f;
            _SliderControl.Value = v;
            _SliderControl.PrevValue = v;
        }
    }

    /// <summary>A tap on the switch (before its release) flips it.</summary>
    public void EvSliderControlClick()
    {
        var s = _SliderControl;
        if (s is null || s.Value != s.PrevValue) return;
        float v = s.Value <= 0.5f ? 1f : 0f;
        s.Value = v;
        s.PrevValue = v;
    }

    /// <summary>The release: a dragged switch snaps towards the side it was dragged; then the side picks the control type.</summary>
    public void EvSliderControlUp()
    {
        var s = _SliderControl;
        if (s is null) return;
        if (s.Value != s.PrevValue) s.Value = s.Value - s.PrevValue >= 0f ? 1f : 0f;
        SelectControlType(s.Value > 0.5f ? GameSettings.EControlType.RELATIVE_TOUCH : GameSettings.EControlType.TOUCH);
    }

    public void EvMusicVolumeChanged(float fValue) => GameSettings.MusicVolume = fValue;

    public void EvSfxVolumeChanged(float fValue) => GameSettings.SfxVolume = fValue;

    public void Next3DTouchType()
    {
        Player.SetNextForceTouchTarget();
        Ev3DTouchTypeChanged(Player.ForceTouchType);
    }

    public void Prev3DTouchType()
    {
        Player.SetPrevForceTouchTarget();
        Ev3DTouchTypeChanged(Player.ForceTouchType);
    }

    public void Select3DTouchType(Player.ForceTouchTarget eTarget)
    {
        Player.ForceTouchType = eTarget;
        Ev3DTouchTypeChanged(eTarget);
    }

    /// <summary>The force-touch text: the name of the target, or "disabled".</summary>
    public void Ev3DTouchTypeChanged(Player.ForceTouchTarget eTarget)
    {
        if (_Text3DTouch is null || !Exists(_Text3DTouch)) return;
        string id = eTarget switch
        {
            Player.ForceTouchTarget.Fury => "ID_3DTOUCH_FURY",
            Player.ForceTouchTarget.Shield => "ID_GM_040",
            Player.ForceTouchTarget.Laser => "ID_M_041",
            Player.ForceTouchTarget.Megabomb => "ID_M_049",
            _ => "ID_OPTION_DISABLED",
        };
        _Text3DTouch.FollowLanguageFont().Text = DialogMobileStageSummary.Text(id);
    }

    // ---- Stage details ----

    /// <summary>The multiplier of a difficulty (1 + 5 × difficulty, 0 outside the four) plus the completed missions.</summary>
    public static int GetMultiplier(EGameDifficulty eDifficulty)
    {
        int d = (int)eDifficulty;
        int baseValue = d >= 0 && d <= 3 ? 1 + 5 * d : 0;
        return baseValue + MissionsManager.singleton.GetMultiplier();
    }

    public void EvStartGame() => UpdateDetails();

    /// <summary>Fills the stage name, the difficulty panel, the multiplier and the mission rows.</summary>
    public void UpdateDetails()
    {
        var difficulty = GameSettings.m_eSelectedDifficulty;
        var missions = MissionsManager.singleton;
        bool show = difficulty != EGameDifficulty.Default || missions.AllMissionCompleted;
        if (GameSettings.IsSelectedTournamentStage)
        {
            SetActive(_DifficultySeparator, false);
            SetActive(_PointsStars, false);
            show = false;
        }
        SetActive(_DifficultyData_Default, show && difficulty == EGameDifficulty.Default);
        SetActive(_DifficultyData_Hard, show && difficulty == EGameDifficulty.Hard);
        SetActive(_DifficultyData_Insine, show && difficulty == EGameDifficulty.Insane);
        SetActive(_DifficultyData_Nightmare, show && difficulty == EGameDifficulty.Nightmare);
        if (_DetailsStageName is not null && Exists(_DetailsStageName))
            _DetailsStageName.FollowLanguageFont().Text = LocalizationManager.IsSingletonCreated
                ? LocalizationManager.singleton.GetStageName(GameSettings.m_eStageType, GameSettings.m_nSelectedStage)
                : GameSettings.SelectedStageName;
        if (_DetailsDifficultyMultiplier is not null && Exists(_DetailsDifficultyMultiplier))
            _DetailsDifficultyMultiplier.Text = "x" + GetMultiplier(difficulty).ToString(CultureInfo.InvariantCulture);

        var list = missions.Missions;
        for (int i = 0; i < _MissionsDetails.Length; i++)
        {
            var row = _MissionsDetails[i];
            if (row?._Description is not { } text || !Exists(text)) continue;
            // A mission without a description has no row to show.
            if (i >= list.Length || list[i].Description.Length == 0)
            {
                text.GameObject.SetActive(false);
                if (row._StatusIcon is { } hidden && Exists(hidden)) hidden.GameObject.SetActive(false);
                continue;
            }
            text.GameObject.SetActive(true);
            var mission = list[i];
            text.FollowLanguageFont().Text = mission.Description;
            var colour = mission.Completed ? _SOColorMissionCompleted : _SOColorMissionNotCompleted;
            if (colour is not null) text.SetColorKeepAlpha(colour);
            var icon = row._StatusIcon;
            if (icon is null || !Exists(icon)) continue;
            icon.GameObject.SetActive(true);
            icon.SetMaterialKeepAlpha(mission.Completed && mission.MaterialIconMissionCompleted is not null ? mission.MaterialIconMissionCompleted : row._MaterialMissionNotCompleted);
        }
    }

    private static void SetActive(GameObject? go, bool active)
    {
        if (go is not null && Exists(go)) go.SetActive(active);
    }
}
