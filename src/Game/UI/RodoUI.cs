using System.Collections;
using Noctaris.Core;
using Noctaris.Engine.Platform;
using Noctaris.Engine.Routines;
using Noctaris.Engine.Storage;
using Noctaris.Engine.Web;
using Noctaris.TextAudio;

namespace Noctaris.UI;

/// <summary>
/// The privacy-consent screen of the first scene. It waits for the expansion file
/// (<see cref="DownloadObb.EventObbTransferCompleted"/>); then, with consent given before, it goes on at once
/// and the screen never shows; otherwise it shows the consent dialog (<see cref="_RodoCanvas"/>, its
/// buttons told through <see cref="DialogRodo"/>'s events). Accepting stores "Agreement_Signed", hides the
/// dialog, reports the consent to analytics, raises <see cref="EventRodoAccepted"/> at the end of the frame
/// and asks for the title scene through <see cref="Loader.RequestTitleScreen"/>, which loads it once per
/// boot however many of the first scene's behaviours ask.
/// <para>The policy button opens <see cref="_AgreementLink"/>, which must be an https address; anything
/// else is refused and logged, and <see cref="DefaultAgreementLink"/> is opened instead.</para>
/// </summary>
public partial class RodoUI : Behaviour
{
    /// <summary>The plain key whose presence records the player's consent.</summary>
    public const string AgreementSignedKey = "Agreement_Signed";

    /// <summary>The privacy policy's address, used when the scene's setting is not an https address.</summary>
    public const string DefaultAgreementLink = "https://noctaris.game/privacy";

    /// <summary>The consent dialog; hidden until consent is asked for. Unset, the scene's dialog named <see cref="_RodoDialogName"/>.</summary>
    [Setting] public TDialog? _RodoCanvas;

    /// <summary>The name of the consent dialog in the scene's dialog manager, used when <see cref="_RodoCanvas"/> is unset.</summary>
    [Setting] public string _RodoDialogName = "DialogRodo";

    /// <summary>The privacy policy's web address (https only).</summary>
    [Setting] public string _AgreementLink = DefaultAgreementLink;

    private bool m_bAccepting;

    /// <summary>True when the player has accepted the privacy consent (the key exists, whatever its value).</summary>
    public static bool AgreementSigned => Preferences.HasKey(AgreementSignedKey);

    /// <summary>Raised when the player has accepted (or consent was found stored), at the end of that frame.</summary>
    [WorldLocal] public static partial event Action? EventRodoAccepted;

    /// <summary>True while the consent dialog is up waiting for the player.</summary>
    public bool IsAsking => Canvas is { } canvas && canvas.Visible && !m_bAccepting;

    private TDialog? Canvas
    {
        get
        {
            if (_RodoCanvas is not null && Exists(_RodoCanvas)) return _RodoCanvas;
            if (!DialogManager.IsSingletonCreated) return null;
            var found = DialogManager.singleton.GetDialog(_RodoDialogName);
            return found is not null && Exists(found) ? _RodoCanvas = found : null;
        }
    }

    /// <summary>The address the policy button opens: the setting when it is an https address, else the default.</summary>
    public string AgreementLink => IsHttps(_AgreementLink) ? _AgreementLink : DefaultAgreementLink;

    protected override void OnCreate()
    {
        Canvas?.HideDialogNow();
        DownloadObb.OnEventObbTransferCompleted(this, EvObbTransferCompleted);
        DialogRodo.OnEventBtnReadTOS(this, EvBtnReadTOS);
        DialogRodo.OnEventBtnContinue(this, EvBtnContinue);
    }

    private void EvObbTransferCompleted()
    {
        Unsubscribe((Action)EvObbTransferCompleted);
        if (AgreementSigned)
        {
            EvBtnContinue();
            return;
        }
        if (Canvas is { } canvas) canvas.ShowDialog();
        else
        {
            // Without its dialog the screen cannot ask: say so rather than wait for ever on a blank screen.
            EngineLog.Error("RodoUI: there is no consent dialog (_RodoCanvas), so consent cannot be asked for.");
        }
    }

    /// <summary>
    /// Opens the privacy policy in the device's browser; where no browser can be started, shows its address
    /// in an alert so the player can still read it elsewhere.
    /// </summary>
    public void EvBtnReadTOS()
    {
        if (!IsHttps(_AgreementLink))
            EngineLog.Warning($"RodoUI: the policy address is not an https address; {DefaultAgreementLink} is opened instead.");
        if (Network.OpenUrl(AgreementLink)) return;
        KVEtceteraWrapper.ShowAlertWithTitleMessageAndButtons(Text("ID_PRIVACY_POLICY"), AgreementLink, [Text("ID_OK")]);
    }

    private static string Text(string id) => LocalizationManager.IsSingletonCreated ? LocalizationManager.singleton.GetText(id) : id;

    /// <summary>Runs the accept routine (once).</summary>
    public void EvBtnContinue()
    {
        if (m_bAccepting) return;
        m_bAccepting = true;
        StartRoutine(Accept());
    }

    private IEnumerator Accept()
    {
        PlayerPrefsWrapper.SetInt(AgreementSignedKey, 1);
        if (Canvas is { Visible: true } canvas) canvas.HideDialog();
        PlatformServices.Analytics.LogEvent("PrivacyPolicy", new Dictionary<string, string> { ["Accepted"] = "true" });
        yield return WaitEndOfFrame.Instance;
        S.EventRodoAccepted?.Invoke();
        Loader.RequestTitleScreen();
        yield return null;
    }

    private static bool IsHttps(string? link) =>
        Network.TryNormalize(link, out string normalized) && normalized.StartsWith("https://", StringComparison.Ordinal);
}
