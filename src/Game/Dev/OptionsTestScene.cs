using Noctaris.Core;
using Noctaris.Engine.Rendering;
using Noctaris.TextAudio;
using Noctaris.UI;

namespace Noctaris.Screens.Options.Dev;

/// <summary>
/// A developer scene's driver for the options screen: once the screen takes input it logs where the
/// language arrow and the music knob sit on the render surface, it logs every change of the music volume
/// and of the language, can open a page (<see cref="_Open"/>) after <see cref="_OpenDelay"/> seconds, and
/// at quit logs the volume, the language, the list's scroll position and the credits' content height, so a run in the window can be
/// checked from its log.
/// </summary>
public class OptionsTestScene : Behaviour
{
    [Setting] public DialogManager? _DialogManager;

    /// <summary>The button pressed by the driver once the screen takes input ("BtnCredits", "BtnHelp"); empty presses nothing.</summary>
    [Setting] public string _Open = "";

    [Setting] public float _OpenDelay = 1f;

    /// <summary>Signs in to the game service at start, as the application root does in the game.</summary>
    [Setting] public bool _SignInGameService;

    /// <summary>Scrolls the options list to its last section once the screen takes input.</summary>
    [Setting] public bool _ScrollToEnd;

    /// <summary>Scrolls the options list to the recovery-code section once the screen takes input.</summary>
    [Setting] public bool _ScrollToRecovery;

    /// <summary>
    /// The environment variable whose value, when set, is entered as another installation's recovery code when
    /// the page would be opened (a window walk of linking a second installation; the code differs each run).
    /// </summary>
    public const string RecoveryCodeVariable = "NOCTARIS_DEV_RECOVERY_CODE";

    private bool m_bToldPositions;
    private float m_fShownAt = -1f;
    private bool m_bOpened;

    protected override void OnStart()
    {
        GameSettings.OnEventMusicMaxVolumeChanged(this, EvMusic);
        m_fLastMusic = GameSettings.MusicVolume;
        LocalizationManager.OnEventNewLanguageLoaded(this, EvLanguage);
        if (_SignInGameService && SocialPlatform.KVGameCenterWrapper.IsSingletonCreated) SocialPlatform.KVGameCenterWrapper.singleton.PlatformLogIn();
    }

    private float m_fLastMusic = -1f;

    // A dragged slider reports every frame: only changes are told.
    private void EvMusic(float volume)
    {
        if (volume == m_fLastMusic) return;
        m_fLastMusic = volume;
        EngineLog.Info(FormattableString.Invariant($"OptionsTest: music volume {volume:F2}"));
    }

    private static void EvLanguage(ELanguageID language) => EngineLog.Info($"OptionsTest: language {language}");

    private DialogMobileOptions? Options => _DialogManager?.GetDialog(DialogMobileOptions.DialogName) as DialogMobileOptions;

    protected override void OnUpdate()
    {
        var options = Options;
        if (options is null || !options.IsActive || !GameInput.IsActive || FadeScreen.singleton.IsVisible) return;
        if (!m_bToldPositions)
        {
            TellPositions(options);
            if (_ScrollToEnd) options._ScrollList?.SetFocusOnItem(options._SIFacebook);
            if (_ScrollToRecovery) options._ScrollList?.SetFocusOnItem(options._SIRecovery);
        }
        if (m_fShownAt < 0f) m_fShownAt = Time.UnscaledSinceStart;
        if (m_bOpened || _Open.Length == 0 || Time.UnscaledSinceStart - m_fShownAt < _OpenDelay) return;
        m_bOpened = true;
        if (Environment.GetEnvironmentVariable(RecoveryCodeVariable) is { Length: > 0 } code)
        {
            options.SubmitRecoveryCode(code);
            return;
        }
        if (options.GetDialogComponent(_Open) is { } button) options.Press(button);
    }

    private void TellPositions(DialogMobileOptions options)
    {
        m_bToldPositions = true;
        var camera = _DialogManager?._Camera;
        if (camera is null) return;
        string At(string name)
        {
            var c = options.GetDialogComponent(name);
            if (c is null) return "nowhere";
            var p = camera.WorldToScreenPoint(c.Transform.Position);
            return FormattableString.Invariant($"({p.X:F0}, {p.Y:F0})");
        }
        EngineLog.Info($"OptionsTest: options take input; BtnNextLang at {At("BtnNextLang")}; SliderMusic at {At("SliderMusic")}; "
                       + $"BtnCredits at {At("BtnCredits")} of {Screen.Width}x{Screen.Height}");
    }

    protected override void OnQuit()
    {
        float creditsY = _DialogManager?.GetDialog("DialogMobileCredits") is DialogMobileCredits credits && credits._Scroll is { } s
            ? s.Transform.Position.Y : float.NaN;
        float listAt = Options?._ScrollList is { } list ? list.CurrentScroll : float.NaN;
        EngineLog.Info(FormattableString.Invariant(
            $"OptionsTest: at the end music {GameSettings.MusicVolume:F2}, language {LocalizationManager.singleton.SelectedLanguage}, list scrolled {listAt:F2}, credits content at y {creditsY:F2}"));
    }
}
