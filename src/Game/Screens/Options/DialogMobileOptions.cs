using System.Collections;
using Noctaris.Cards;
using Noctaris.Core;
using Noctaris.Engine.Platform;
using Noctaris.Engine.Rendering;
using Noctaris.Engine.Routines;
using Noctaris.Online;
using Noctaris.Players;
using Noctaris.SocialPlatform;
using Noctaris.TextAudio;
using Noctaris.UI;
using Noctaris.UI.Lists;

namespace Noctaris.Screens.Options;

/// <summary>
/// The options screen: its sections sit in a scrolling list (language, control type, the hard-press
/// target where the device reports pressure and the player owns a target, the music and sound volumes,
/// cloud save, game-service sign-in, social-network log-in); buttons open help and credits through a fade
/// to black, reset all progress after a confirmation, and leave. Every control is known by its object
/// name. Switches are horizontal sliders used as two-position switches (0 off, 1 on): a tap's click
/// toggles a switch that was not dragged, a release snaps a dragged one towards the way it last moved.
/// <para>The screen is the dialog of the scene "Options" (left through a scene load, <see cref="_LeavesScene"/>)
/// and is also shown over the title screen and the pause menu by name; there leaving hides it and fades
/// back to the screen underneath.</para>
/// <para>The reset prompt is decided by the pressed button's position (0 resets, 1 cancels), never by
/// comparing its label, so missing or equal translations cannot turn "cancel" into a reset.</para>
/// </summary>
public partial class DialogMobileOptions : TDialog
{
    /// <summary>The name the dialog is registered and shown under.</summary>
    public const string DialogName = "DialogMobileOptions";

    // The class-wide event belongs to the current world.
    /// <summary>The player leaves the screen.</summary>
    [WorldLocal] public static partial event Action? EventBtnResumePressed;

    [Setting] public SliderHorizontal? _SliderCloud;

    /// <summary>Two layouts of the screen's elements: state 0 without the hard-press section, 1 with it.</summary>
    [Setting] public VariablePositionArray VariablePositionTransforms = new();

    [Setting] public LocalizationTextMesh? _Text3DTouch;

    /// <summary>Control-type switch: 0 touch, 1 relative touch.</summary>
    [Setting] public SliderHorizontal? _SliderControl;

    [Setting] public TSlider? _SliderMusic;
    [Setting] public TSlider? _SliderSfx;

    [Setting] public SliderHorizontal? _SwitcherFB;

    [Setting] public TextMesh? _TextFacebookAlias;

    [Setting] public SliderHorizontal? _SwitcherGPGS;

    /// <summary>The game service's state: signed in with the player's name, or signed out.</summary>
    [Setting] public TextMesh? _TextGameServiceState;

    [Setting] public KVScrollableList? _ScrollList;

    [Setting] public KVScrollableItem? _SILanguages;
    [Setting] public KVScrollableItem? _SIControls;
    [Setting] public KVScrollableItem? _SI3DTouch;
    [Setting] public KVScrollableItem? _SISounds;
    [Setting] public KVScrollableItem? _SICloud;
    [Setting] public KVScrollableItem? _SIGPGS;
    [Setting] public KVScrollableItem? _SIFacebook;

    /// <summary>
    /// The screen is a scene of its own: leaving it loads the hub, or after a reset the selected stage.
    /// Off, leaving hides it and fades back to the screen it was shown over.
    /// </summary>
    [Setting] public bool _LeavesScene;

    /// <summary>The hub's scene, loaded when the screen is left as a scene of its own.</summary>
    [Setting] public string _HubScene = "SelectStage";

    protected TDialogComponent? m_COLastPressedButton;
    protected bool m_bResetPerformed;

    // The reset prompt being shown (0 none): an answer counts only while it is the current one.
    private int m_nResetAlertID;

    /// <summary>Progress was reset while the screen was open.</summary>
    public bool ResetPerformed => m_bResetPerformed;

    protected override void OnCreate()
    {
        base.OnCreate();
        KVCloudManager.OnEventCloudEnabled(this, RefreshCloud);
        KVFacebookWrapper.OnEventLogInSuccess(this, RefreshFacebook);
        KVFacebookWrapper.OnEventLogInFailed(this, EvFacebookLogInFailed);
        KVGameCenterWrapper.OnEventPlatformLogInSuccess(this, RefreshGameService);
        KVGameCenterWrapper.OnEventPlatformLogInFailed(this, EvGameServiceLogInFailed);
        KVGameCenterWrapper.OnEventPlatformLogOutCompleted(this, RefreshGameService);
    }

    protected override void OnStart()
    {
        base.OnStart();
        if (FadeScreen.IsSingletonCreated)
        {
            FadeScreen.singleton.SetVisble(true);
            ScreenFlow.RequestFade(false);
        }
        GameInput.IsActive = true;
        GiveSlidersTheDialogCamera();
        MakePages();
        // The services' states are set from code: they follow the language's font.
        _TextGameServiceState?.FollowLanguageFont();
        _TextFacebookAlias?.FollowLanguageFont();

        // Language: the hard-press text's wording follows it.
        LocalizationManager.OnEventNewLanguageLoaded(this, EvNewLanguageLoaded);
        AddSection(_SILanguages);

        if (_SliderControl is { } control)
        {
            control.OnEventBtnUp(this, EvControlSwitchUp);
            control.OnEventBtnClick(this, EvControlSwitchClick);
        }
        SelectControlType(GameSettings.ControlType);
        AddSection(_SIControls);

        // The desktop's Left Shift stands in for a hard press, so the selector shows there too.
        bool hardPress = Player.PressureReported && Player.HasAnyForceTouchTarget;
        VariablePositionTransforms.ApplyState(hardPress ? 1 : 0);
        if (_SI3DTouch is { } touchSection)
        {
            touchSection.GameObject.SetActive(hardPress);
            if (hardPress) AddSection(touchSection);
        }
        Refresh3DTouchText();

        if (_SliderMusic is { } music)
        {
            music.Value = GameSettings.MusicVolume;
            music.OnEventValueChanged(this, EvMusicChanged);
        }
        if (_SliderSfx is { } sfx)
        {
            sfx.Value = GameSettings.SfxVolume;
            sfx.OnEventValueChanged(this, EvSfxChanged);
        }
        AddSection(_SISounds);

        if (_SliderCloud is { } cloud)
        {
            cloud.OnEventBtnUp(this, EvCloudSwitchUp);
            cloud.OnEventBtnClick(this, EvCloudSwitchClick);
        }
        ShowCloudState(KVCloudWrapper.CloudEnabled);
        AddSection(_SICloud);
        StartRoutine(DownloadRefund());

        if (_SwitcherGPGS is { } gpgs)
        {
            gpgs.OnEventBtnUp(this, EvSwitcherGPGSUp);
            gpgs.OnEventBtnClick(this, EvSwitcherGPGSClick);
        }
        RefreshGameService();
        AddSection(_SIGPGS);

        StartNameSection();
        StartRecoverySection();

        if (_SwitcherFB is { } fb)
        {
            fb.OnEventBtnUp(this, EvSwitcherFBUp);
            fb.OnEventBtnClick(this, EvSwitcherFBClick);
        }
        RefreshFacebook();
        AddSection(_SIFacebook);

        ShowDialog();
    }

    /// <summary>Sliders drag through the dialog camera when no GUI camera was set for them.</summary>
    private void GiveSlidersTheDialogCamera()
    {
        if (!DialogManager.IsSingletonCreated || DialogManager.singleton._Camera is not { } cam) return;
        foreach (var c in _Components)
        {
            if (c is SliderHorizontal h && h._GUICamera is null) h._GUICamera = cam;
            else if (c is SliderVertical v && v._GUICamera is null) v._GUICamera = cam;
        }
    }

    /// <summary>
    /// Help and credits made on demand now, so that they have started (and hidden themselves) before the
    /// first time they are shown.
    /// </summary>
    private static void MakePages()
    {
        if (!DialogManager.IsSingletonCreated) return;
        DialogManager.singleton.CreateDialogOnDemand("DialogMobileHelp");
        DialogManager.singleton.CreateDialogOnDemand("DialogMobileCredits");
    }

    private void AddSection(KVScrollableItem? item)
    {
        if (item is not null && _ScrollList is { } list) list.Add(item);
    }

    /// <summary>
    /// A touch on a section's control counts only over the list's area: a section scrolled under the
    /// screen's header or footer is covered there, not gone.
    /// </summary>
    private bool TouchOutsideList(TDialogComponent control, int nTouchID, Camera? coCamera)
    {
        if (nTouchID == -1 || coCamera is null || _ScrollList is not { } list || list._Collider is not { } area) return false;
        if (list.IndexOfItemHolding(control.Transform) < 0) return false;
        return !area.Raycast(coCamera.ScreenPointToRay(GameInput.GetPosition(nTouchID)), out _, float.PositiveInfinity);
    }

    protected override void OnPause(bool paused)
    {
        if (!paused) RefreshCloud();
    }

    protected override void OnDestroyed()
    {
        m_nResetAlertID = 0;
        StopTypingName();
        StopTypingRecovery();
        if (m_bInputHeldForRefund) GameInput.IsActive = true;
        base.OnDestroyed();
    }

    // ---- Buttons ----

    protected override void ButtonPressed(TDialogComponent coDialogComponent, int nTouchID, Camera? coCamera)
    {
        if (TouchOutsideList(coDialogComponent, nTouchID, coCamera)) return;
        m_COLastPressedButton = coDialogComponent;
        switch (coDialogComponent.GameObject.Name)
        {
            case "BtnResume": Resume(); break;
            case "BtnNextLang": SetLanguage(NextLanguage(CurrentLanguage)); break;
            case "BtnPrevLang": SetLanguage(PrevLanguage(CurrentLanguage)); break;
            case "ControlTouch": SelectControlType(GameSettings.EControlType.TOUCH); break;
            case "ControlRelative": SelectControlType(GameSettings.EControlType.RELATIVE_TOUCH); break;
            case "BtnNext3D":
                Player.SetNextForceTouchTarget();
                Refresh3DTouchText();
                break;
            case "BtnPrev3D":
                Player.SetPrevForceTouchTarget();
                Refresh3DTouchText();
                break;
            case "BtniCloudON":
                CloudOn();
                StartRoutine(RefreshCloudAfterRelease());
                break;
            case "BtniCloudOFF":
                CloudOff();
                StartRoutine(RefreshCloudAfterRelease());
                break;
            case BtnNameName: StartTypingName(); break;
            case BtnRecoveryShowName:
                ToggleRecoveryCode();
                BringRecoveryIntoView();
                break;
            case BtnRecoveryCopyName:
                CopyRecoveryCode();
                BringRecoveryIntoView();
                break;
            case BtnRecoveryNewName:
                NewRecoveryCode();
                BringRecoveryIntoView();
                break;
            case BtnRecoveryEnterName:
                StartTypingRecovery();
                BringRecoveryIntoView();
                break;
            case "BtnLogInG+": GameServiceLogIn(); break;
            case "BtnLogOutG+": GameServiceLogOut(); break;
            case "BtnLogInToFB": FacebookLogIn(); break;
            case "BtnLogOutFromFB": FacebookLogOut(); break;
            case "BtnResetProgress": AskResetProgress(); break;
            case "BtnHelp":
            case "BtnCredits": FadeToBlack(); break;
        }
    }

    /// <summary>Acts as if <paramref name="coDialogComponent"/> had been pressed from the game pad.</summary>
    internal void Press(TDialogComponent coDialogComponent) => ButtonPressed(coDialogComponent, -1, null);

    public override void EvKeyESCPressed()
    {
        base.EvKeyESCPressed();
        m_COLastPressedButton = GetDialogComponent("BtnResume");
        Resume();
    }

    /// <summary>The game-pad focus moved: the list brings the focused control's section into view.</summary>
    public override void SetGamePadSetFocus(TDialogComponent? coSelected)
    {
        if (coSelected is null || _ScrollList is not { } list) return;
        int i = list.IndexOfItemHolding(coSelected.Transform);
        if (i >= 0) list.SetAnimatedFocusOnItem(i);
    }

    // ---- Language ----

    private static ELanguageID CurrentLanguage =>
        LocalizationManager.IsSingletonCreated ? LocalizationManager.singleton.SelectedLanguage : ELanguageID.ENGLISH;

    /// <summary>The next language: Arabic wraps to English and Japanese skips simplified Chinese.</summary>
    public static ELanguageID NextLanguage(ELanguageID language) => language switch
    {
        ELanguageID.ARABIC => ELanguageID.ENGLISH,
        ELanguageID.JAPANESE => ELanguageID.KOREAN,
        _ => language + 1,
    };

    /// <summary>The previous language: English wraps to Arabic and Korean skips simplified Chinese.</summary>
    public static ELanguageID PrevLanguage(ELanguageID language) => language switch
    {
        ELanguageID.ENGLISH => ELanguageID.ARABIC,
        ELanguageID.KOREAN => ELanguageID.JAPANESE,
        _ => language - 1,
    };

    private static void SetLanguage(ELanguageID language) => LocalizationManager.singleton.LoadLanguage(language);

    private void EvNewLanguageLoaded(ELanguageID language)
    {
        Refresh3DTouchText();
        RefreshGameService();
        RefreshFacebookAlias();
    }

    // ---- Hard press ----

    /// <summary>Stores the hard-press target and shows it.</summary>
    public void Select3DTouchType(Player.ForceTouchTarget type)
    {
        Player.ForceTouchType = type;
        Refresh3DTouchText();
    }

    /// <summary>The text id naming a hard-press target.</summary>
    public static string ForceTouchTextID(Player.ForceTouchTarget target) => target switch
    {
        Player.ForceTouchTarget.Fury => "ID_3DTOUCH_FURY",
        Player.ForceTouchTarget.Shield => "ID_GM_040",
        Player.ForceTouchTarget.Laser => "ID_M_041",
        Player.ForceTouchTarget.Megabomb => "ID_M_049",
        _ => "ID_OPTION_DISABLED",
    };

    private void Refresh3DTouchText()
    {
        if (_Text3DTouch is null || !LocalizationManager.IsSingletonCreated) return;
        _Text3DTouch.Text = LocalizationManager.singleton.GetText(ForceTouchTextID(Player.ForceTouchType));
    }

    // ---- Control type ----

    /// <summary>The switch shows 0 for touch and 1 for any other type; the stored type becomes <paramref name="type"/>.</summary>
    public void SelectControlType(GameSettings.EControlType type)
    {
        SetSwitch(_SliderControl, type == GameSettings.EControlType.TOUCH ? 0f : 1f);
        GameSettings.ControlType = type;
    }

    private void EvControlSwitchUp()
    {
        if (_SliderControl is not { } s) return;
        SnapReleasedSwitch(s);
        SelectControlType(s.Value > 0.5f ? GameSettings.EControlType.RELATIVE_TOUCH : GameSettings.EControlType.TOUCH);
    }

    private void EvControlSwitchClick()
    {
        if (_SliderControl is not { } s) return;
        ToggleClickedSwitch(s);
        SelectControlType(s.Value > 0.5f ? GameSettings.EControlType.RELATIVE_TOUCH : GameSettings.EControlType.TOUCH);
    }

    // ---- Switches ----

    /// <summary>A released switch that moved snaps to 1 when its last change went up (or stayed), else to 0.</summary>
    private static void SnapReleasedSwitch(TSlider s)
    {
        if (s.Value != s.PrevValue) s.Value = s.Value - s.PrevValue >= 0f ? 1f : 0f;
    }

    /// <summary>A clicked switch that was not dragged toggles, and the new value is also its previous one.</summary>
    private static void ToggleClickedSwitch(TSlider s)
    {
        if (s.Value != s.PrevValue) return;
        SetSwitch(s, s.Value <= 0.5f ? 1f : 0f);
    }

    private static void SetSwitch(TSlider? s, float value)
    {
        if (s is null) return;
        s.Value = value;
        s.PrevValue = value;
    }

    // ---- Volumes ----

    private void EvMusicChanged(float value) => GameSettings.MusicVolume = value;

    private void EvSfxChanged(float value) => GameSettings.SfxVolume = value;

    // ---- Cloud ----

    private void EvCloudSwitchUp()
    {
        if (_SliderCloud is not { } s) return;
        SnapReleasedSwitch(s);
        if (s.Value > 0.5f) CloudOn();
        else CloudOff();
    }

    private void EvCloudSwitchClick()
    {
        if (_SliderCloud is not { } s) return;
        ToggleClickedSwitch(s);
        if (s.Value > 0.5f) CloudOn();
        else CloudOff();
    }

    private void CloudOn()
    {
        if (KVCloudWrapper.CloudEnabled)
        {
            RefreshCloud();
            return;
        }
        PlayerPrefsWrapper.SetInt("BtnCloudPressed", 1);
        KVCloudManager.EnableCloud();
    }

    private void CloudOff()
    {
        if (KVCloudWrapper.CloudEnabled) PlayerPrefsWrapper.SetInt("BtnCloudPressed", 1);
        KVCloudManager.DisableCloud();
        ShowCloudState(false);
    }

    private void RefreshCloud() => ShowCloudState(KVCloudWrapper.CloudEnabled);

    // A pressed button puts its released look back when the finger lifts: the cloud's looks are shown again after that.
    // Opening the options looks for a compensation record of this device; taps wait half a second meanwhile
    // (in real time, as the options also open over a paused stage).
    private IEnumerator DownloadRefund()
    {
        m_bInputHeldForRefund = true;
        GameInput.IsActive = false;
        (GameObject.GetComponent<KVRefundator>() ?? GameObject.AddComponent<KVRefundator>()).StartDownloadingData();
        yield return new WaitRealSeconds(0.5f);
        GameInput.IsActive = true;
        m_bInputHeldForRefund = false;
    }

    // Input is off for the compensation look-up; leaving sooner gives it back.
    private bool m_bInputHeldForRefund;

    private IEnumerator RefreshCloudAfterRelease()
    {
        yield return null;
        RefreshCloud();
    }

    /// <summary>The on and off buttons show pressed and released looks, and the switch its position.</summary>
    private void ShowCloudState(bool on)
    {
        ShowPressedLook(GetDialogComponent("BtniCloudON") as TButton, on);
        ShowPressedLook(GetDialogComponent("BtniCloudOFF") as TButton, !on);
        SetSwitch(_SliderCloud, on ? 1f : 0f);
    }

    private static void ShowPressedLook(TButton? button, bool pressed)
    {
        if (button is null) return;
        button._ActiveOnTouchDown?.SetActive(pressed);
        button._ActiveOnTouchUp?.SetActive(!pressed);
    }

    // ---- Game service ----

    private static bool GameServiceSignedIn => KVGameCenterWrapper.IsSingletonCreated && KVGameCenterWrapper.singleton.PlatformIsLoggedIn;

    private void EvSwitcherGPGSClick()
    {
        if (_SwitcherGPGS is { } s) ToggleClickedSwitch(s);
    }

    private void EvSwitcherGPGSUp()
    {
        if (_SwitcherGPGS is not { } s) return;
        SnapReleasedSwitch(s);
        if (s.Value > 0.5f) GameServiceLogIn();
        else GameServiceLogOut();
    }

    private void GameServiceLogIn()
    {
        if (GameServiceSignedIn) return;
        SetSwitch(_SwitcherGPGS, 1f);
        KVGameCenterWrapper.singleton.PlatformLogIn();
    }

    private void GameServiceLogOut()
    {
        if (!GameServiceSignedIn) return;
        SetSwitch(_SwitcherGPGS, 0f);
        KVGameCenterWrapper.singleton.PlatformLogOut();
    }

    private void RefreshGameService()
    {
        bool signedIn = GameServiceSignedIn;
        SetSwitch(_SwitcherGPGS, signedIn ? 1f : 0f);
        if (_TextGameServiceState is null || !LocalizationManager.IsSingletonCreated) return;
        var texts = LocalizationManager.singleton;
        _TextGameServiceState.Text = signedIn
            ? texts.GetTextFormat("ID_GS_SIGNED_IN_AS", KeptName)
            : texts.GetText("ID_GS_SIGNED_OUT");
    }

    private void EvGameServiceLogInFailed(string error) => RefreshGameService();

    // ---- Social network ----

    private static bool FacebookLoggedIn => KVFacebookWrapper.IsSingletonCreated && KVFacebookWrapper.singleton.IsLoggedIn;

    /// <summary>The release of the social switch: log-in when on, log-out when off.</summary>
    public void EvSwitcherFBUp() => EvSwitcherFBUp(_SwitcherFB);

    public void EvSwitcherFBUp(SliderHorizontal? s)
    {
        if (s is null) return;
        SnapReleasedSwitch(s);
        if (s.Value > 0.5f) FacebookLogIn();
        else FacebookLogOut();
    }

    /// <summary>The click of the social switch only toggles it; its release acts.</summary>
    public void EvSwitcherFBClick() => EvSwitcherFBClick(_SwitcherFB);

    public void EvSwitcherFBClick(SliderHorizontal? s)
    {
        if (s is not null) ToggleClickedSwitch(s);
    }

    /// <summary>Whether this platform has the social network at all.</summary>
    private static bool FacebookSupported => KVFacebookWrapper.IsSingletonCreated && KVFacebookWrapper.singleton.IsSupported;

    private void FacebookLogIn()
    {
        if (FacebookLoggedIn) return;
        if (!FacebookSupported)
        {
            // Nothing would answer a log-in: the switch goes back and the state says why.
            RefreshFacebook();
            return;
        }
        SetSwitch(_SwitcherFB, 1f);
        KVFacebookWrapper.singleton.LoginWithReadPermissions();
    }

    private void FacebookLogOut()
    {
        if (!FacebookLoggedIn) return;
        SetSwitch(_SwitcherFB, 0f);
        KVFacebookWrapper.singleton.Logout();
        RefreshFacebookAlias();
    }

    private void RefreshFacebook()
    {
        SetSwitch(_SwitcherFB, FacebookLoggedIn ? 1f : 0f);
        RefreshFacebookAlias();
    }

    private void EvFacebookLogInFailed(string error) => RefreshFacebook();

    private void RefreshFacebookAlias()
    {
        if (_TextFacebookAlias is null) return;
        if (FacebookLoggedIn) _TextFacebookAlias.Text = KVFacebookWrapper.singleton.LocalPlayerAlias;
        else if (!FacebookSupported && LocalizationManager.IsSingletonCreated) _TextFacebookAlias.Text = LocalizationManager.singleton.GetText("ID_SOCIAL_NOT_AVAILABLE");
        else _TextFacebookAlias.Text = "";
    }

    // ---- Reset progress ----

    /// <summary>Asks the native confirmation: an empty title, the question, the reset button first and cancel second.</summary>
    private void AskResetProgress()
    {
        var texts = LocalizationManager.singleton;
        m_nResetAlertID = KVEtceteraWrapper.ShowAlertWithTitleMessageAndButtons("", texts.GetText("ID_RESTART_PROMPT"),
            new[] { texts.GetText("ID_RESTART_OK"), texts.GetText("ID_RESTART_CANCEL") }, EvResetAlertAnswered);
    }

    private void EvResetAlertAnswered(AlertAnswer answer)
    {
        if (!IsAlive || answer.AlertId != m_nResetAlertID) return;
        m_nResetAlertID = 0;
        if (answer.ButtonIndex != 0) return;
        ResetProgress();
    }

    /// <summary>
    /// Every kind of progress back to a new player's, keeping the language (when one was stored), the news
    /// and version marks; stage 1 on the default difficulty; the boss records deleted; cloud off.
    /// </summary>
    public void ResetProgress()
    {
        int language = PlayerPrefsWrapper.GetInt(LocalizationManager.KeySelectedLanguage, -1);
        int consumeNews = PlayerPrefsWrapper.GetInt("ConsumeNews", 0);
        float systemVers = PlayerPrefsWrapper.GetFloat("SystemVers", 0f);
        float showedGameVersion = PlayerPrefsWrapper.GetFloat("ShowedGameVersion", 0f);
        float showedNewsVersion = PlayerPrefsWrapper.GetFloat("ShowedNewsVersion", 0f);

        SaveGame.ResetSave();
        if (CardsManager.IsSingletonCreated) CardsManager.singleton.Reset();
        if (Noctaris.Progression.PrestigeManager.IsSingletonCreated) Noctaris.Progression.PrestigeManager.singleton.Reset();
        // The economy's running productions, ships and offers go with the progress (their keys are gone already).
        if (Noctaris.Shop.UpgradeManager.IsSingletonCreated) Noctaris.Shop.UpgradeManager.singleton.Reset();
        if (Noctaris.Hub.Hangar.IsSingletonCreated) Noctaris.Hub.Hangar.singleton.Reset();
        if (Noctaris.Shop.Promocje.IsSingletonCreated) Noctaris.Shop.Promocje.singleton.Reset();
        GameSettings.SaveConfig();
        GameStatistics.Reset();

        if (language >= 0) PlayerPrefsWrapper.SetInt(LocalizationManager.KeySelectedLanguage, language);
        PlayerPrefsWrapper.SetInt("ConsumeNews", consumeNews);
        PlayerPrefsWrapper.SetFloat("SystemVers", systemVers);
        PlayerPrefsWrapper.SetFloat("ShowedGameVersion", showedGameVersion);
        PlayerPrefsWrapper.SetFloat("ShowedNewsVersion", showedNewsVersion);

        GameSettings.SelectedStage = 1;
        GameSettings.SelectedDifficulty = EGameDifficulty.Default;
        for (int i = 1; i <= 9; i++)
            for (int j = 0; j <= 3; j++)
            {
                PlayerPrefsWrapper.DeleteKeySecure($"BossKills_{i}_{j}");
                PlayerPrefsWrapper.DeleteKeySecure($"FirstKillDate_{i}_{j}");
                PlayerPrefsWrapper.DeleteKeySecure($"BossSpawn_{i}_{j}");
            }
        CloudOff();
        // The server's boards, comparisons, wrecks and cloud file would otherwise keep the old progress.
        HerokuStatistics.DeleteServerProgress();
        m_bResetPerformed = true;
    }

    // ---- Leaving, help and credits ----

    private void Resume()
    {
        int back = m_bResetPerformed ? 0 : 1;
        PlayerPrefsWrapper.SetInt("ShowStageSelector", back);
        // During the guided visit the options came from the hub's own button: there are no extras to go back to.
        PlayerPrefsWrapper.SetInt("BackFromExtrasDialog", Noctaris.Hub.ButtonMobileGuidedOptions.ExtrasHidden ? 0 : back);
        FadeToBlack();
        m_nResetAlertID = 0; // a prompt still open can no longer reset anything
        S.EventBtnResumePressed?.Invoke();
    }

    private static bool ReturnsToExtras => PlayerPrefsWrapper.GetInt("BackFromExtrasDialog", 0) > 0;

    private void FadeToBlack() => ScreenFlow.FadeToBlack(this, EvEndFadingToBlack);

    private void EvEndFadingToBlack()
    {
        HideDialog();
        switch (m_COLastPressedButton?.GameObject.Name)
        {
            case "BtnResume":
                if (_LeavesScene)
                {
                    World.Current.LoadScene(m_bResetPerformed ? GameSettings.SelectedStageFileName : _HubScene);
                    // Back to the extras the hub clears the black itself; its arrival waits for a clear screen instead.
                    if (!m_bResetPerformed && !ReturnsToExtras) PlatformServices.Queue.Enqueue(FadeFromBlack);
                }
                else if (m_bResetPerformed) LoadStageAfterReset();
                else FadeFromBlack();
                break;
            case "BtnHelp":
                ShowByName("DialogMobileHelp");
                FadeFromBlack();
                break;
            case "BtnCredits":
                ShowByName("DialogMobileCredits");
                FadeFromBlack();
                break;
        }
    }

    // Opened over a screen (a paused stage, the hub), a reset cannot hand back to it: that screen holds the
    // progress that is gone. The player starts again from the selected stage, un-paused.
    private static void LoadStageAfterReset()
    {
        StageExit.RestoreClock();
        World.Current.LoadScene(GameSettings.SelectedStageFileName);
    }

    private static void ShowByName(string name)
    {
        if (DialogManager.IsSingletonCreated) DialogManager.singleton.ShowDialog(name);
    }

    private static void FadeFromBlack()
    {
        Navigator.ClearFade();
    }
}
