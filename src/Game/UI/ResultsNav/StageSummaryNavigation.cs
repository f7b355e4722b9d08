using System.Collections;
using System.Globalization;
using System.Text.RegularExpressions;
using Noctaris.Ads;
using Noctaris.Core;
using Noctaris.Engine;
using Noctaris.Engine.Rendering;
using Noctaris.Engine.Routines;
using Noctaris.Engine.Storage;
using Noctaris.TextAudio;
using EngineLog = Noctaris.Engine.Diagnostics.Log;
using EngineTime = Noctaris.Engine.Time;

namespace Noctaris.UI;

/// <summary>
/// The way out of the results screen: its next-stage, retry and share buttons and the back key. The results
/// dialog keeps this behaviour on its object (or a child) and hands it the pressed control's name
/// (<see cref="HandleButton"/>), the back key (<see cref="HandleBackKey"/>), its show (<see cref="InitDialog"/>)
/// and the end of its counting (<see cref="ActivateButtons"/>); it learns of the way out through
/// <see cref="EventEndFadingToSelectStage"/> and hides itself through <see cref="HideResults"/>.
/// <para>Next stage fades to black and goes to the stage selection (an interstitial first when the ad service
/// has one). Share captures the screen into "NCT_score_" + time stamp + ".png" in the data folder's
/// screenshots, waits for the file and offers it with the score text; only the newest share picture is kept.</para>
/// </summary>
public class StageSummaryNavigation : Behaviour
{
    // The class-wide events belong to the current world.
    private sealed class Statics
    {
        public Action? EventBtnNextPressed;
        public Action? EventEndFadingToSelectStage;
        public Action? EventEndHiding;
    }

    private static Statics S => World.Current.Local<Statics>();

    /// <summary>The next-stage button was pressed.</summary>
    public static event Action? EventBtnNextPressed { add => S.EventBtnNextPressed += value; remove => S.EventBtnNextPressed -= value; }

    /// <summary>At black the results left for the stage selection, which now shows itself and clears the fade.</summary>
    public static event Action? EventEndFadingToSelectStage { add => S.EventEndFadingToSelectStage += value; remove => S.EventEndFadingToSelectStage -= value; }

    /// <summary>The way out at black has been decided (raised last).</summary>
    public static event Action? EventEndHiding { add => S.EventEndHiding += value; remove => S.EventEndHiding -= value; }

    /// <summary>The plain text preference that keeps the last share picture's name.</summary>
    public const string ScreenShotFilenameKey = "ScreenShotFilename";

    /// <summary>The data folder's sub-folder of share pictures.</summary>
    public const string ShareFolder = "screenshots";

    /// <summary>Ad location of the interstitial on the way to the stage selection.</summary>
    public const string StageSelectorAd = "StageSelector";

    /// <summary>Seconds the share waits for the picture file, and the pause between looks.</summary>
    public const float ShareWait = 3f, SharePoll = 0.2f;

    private static readonly Regex ShareNamePattern = new(@"^NCT_score_\d{14}\.png$", RegexOptions.CultureInvariant);

    [Setting] public GameObject? _ButtonsRoot;
    [Setting] public TButton? _BtnNextStage;
    [Setting] public TButton? _BtnRestart;
    [Setting] public TButton? _BtnShareAndroid;
    [Setting] public TButton? _BtnShareIOS;
    [Setting] public GameObject? _ShareQuad;
    [Setting] public string _StoreLink = "https://noctaris.example/store";

    /// <summary>The score the share text names.</summary>
    public long m_nTotalPoints;

    public bool m_bShowDialogFiendBeated;
    public string m_strScreenShotFilename = "";

    /// <summary>How the results dialog hides itself (its own hide); without one this object deactivates.</summary>
    public Action? HideResults;

    private bool m_bLeaving;
    private Action? m_onFadedOut;
    private Action<string, bool>? m_onInterstitial;

    /// <summary>The share picture's name for <paramref name="stamp"/>: "NCT_score_" + yyyyMMddHHmmss + ".png".</summary>
    public static string ShareFileName(DateTime stamp) => "NCT_score_" + stamp.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture) + ".png";

    /// <summary>
    /// A stored share-picture name reduced to a bare file name, or "" unless it is one this screen generates: an
    /// edited store can then delete nothing else.
    /// </summary>
    public static string AcceptedShareName(string? stored)
    {
        string bare = SafePath.ToBareFileName(stored);
        return ShareNamePattern.IsMatch(bare) ? bare : "";
    }

    protected override void OnCreate()
    {
        m_strScreenShotFilename = AcceptedShareName(PlayerPrefsWrapper.GetString(ScreenShotFilenameKey, ""));
    }

    protected override void OnDestroyed()
    {
        DeleteSharePicture(m_strScreenShotFilename);
        if (m_onFadedOut is not null) FadeScreen.EventEndShowing -= m_onFadedOut;
    }

    /// <summary>On every show: the retry only after a lost stage, with a hangar ship, once Nightmare is unlocked.</summary>
    public void InitDialog()
    {
        m_bLeaving = false;
        // No hangar of ships exists on this build yet, so a retry is never offered.
        bool retry = false && SaveGame.NightmareUnlocked && PlayerPrefsWrapper.GetInt("DMGPComplete", -1) != 1;
        _BtnRestart?.SetVisible(retry);
        if (_BtnNextStage is not null) _BtnNextStage.Visible = true;
    }

    /// <summary>The end of the counting: the buttons and the share button of this platform.</summary>
    public void ActivateButtons(bool bActivate)
    {
        _ButtonsRoot?.SetActive(bActivate);
        _BtnShareAndroid?.GameObject.SetActive(bActivate);
        _BtnShareIOS?.GameObject.SetActive(false);
    }

    /// <summary>The results dialog's control press by object name; true when it was one of these buttons.</summary>
    public bool HandleButton(string name)
    {
        switch (name)
        {
            case "BtnNextStage": EvBtnNextStagePressed(); return true;
            case "BtnShare_Android" or "BtnShare_iOS": ShareImage(); return true;
            case "BtnRestart": EvBtnRestartPressed(); return true;
            default: return false;
        }
    }

    /// <summary>The back key acts as the next-stage button while that shows; true when it did.</summary>
    public bool HandleBackKey()
    {
        if (_BtnNextStage is null || !_BtnNextStage.Visible) return false;
        EvBtnNextStagePressed();
        return true;
    }

    /// <summary>Next stage: fade to black once, then leave.</summary>
    public void EvBtnNextStagePressed()
    {
        if (m_bLeaving) return;
        m_bLeaving = true;
        if (FadeScreen.IsSingletonCreated)
        {
            FadeScreen.EventEndShowing += m_onFadedOut ??= EvEndFadingOut;
            FadeScreen.singleton.Visible = true;
        }
        S.EventBtnNextPressed?.Invoke();
        if (!FadeScreen.IsSingletonCreated) EvEndFadingOut();
    }

    private void EvEndFadingOut()
    {
        if (m_onFadedOut is not null) FadeScreen.EventEndShowing -= m_onFadedOut;
        // Friends to beat come with the friends' screens; none are known on this build.
        m_bShowDialogFiendBeated = false;
        if (KVAdsManager.IsAdvertAvailable(StageSelectorAd))
        {
            if (m_onInterstitial is not null) Unsubscribe(m_onInterstitial);
            Subscribe(h => KVAdsManager.EventVideoAdCompleted += h, h => KVAdsManager.EventVideoAdCompleted -= h,
                m_onInterstitial = (location, _) => { if (location == StageSelectorAd) EvInterstitialDidFinish(); });
            KVAdsManager.ShowAd(StageSelectorAd);
        }
        else ShowDialogSelectStage();
        S.EventEndHiding?.Invoke();
    }

    private void EvInterstitialDidFinish()
    {
        if (m_onInterstitial is not null) Unsubscribe(m_onInterstitial);
        m_onInterstitial = null;
        StartRoutine(AfterInterstitial());
    }

    private IEnumerator AfterInterstitial()
    {
        for (int i = 0; i < 5; i++) yield return WaitEndOfFrame.Instance;
        EngineTime.TimeScale = 1f;
        EngineTime.FixedDeltaTime = QualityManager.FixedDeltaTime;
        ShowDialogSelectStage();
    }

    /// <summary>Hides the results and hands over to the stage selection.</summary>
    public void ShowDialogSelectStage()
    {
        if (HideResults is not null) HideResults();
        else GameObject.SetActive(false);
        S.EventEndFadingToSelectStage?.Invoke();
    }

    /// <summary>The retry needs a ship from the hangar, which this build does not have yet; nothing happens.</summary>
    public void EvBtnRestartPressed()
    {
    }

    /// <summary>Switches touch input off and runs the share.</summary>
    public void ShareImage()
    {
        GameInput.IsActive = false;
        StartRoutine(ShareRoutine());
    }

    public void EvBtnSharePressed() => ShareImage();

    public void EvShareCanceled()
    {
    }

    public void EvShareCompleted(string text)
    {
    }

    private static string ShareRelative(string name) => ShareFolder + "/" + name;

    private static void DeleteSharePicture(string name)
    {
        if (name.Length == 0) return;
        DataFolder.Current.Delete(ShareRelative(name));
    }

    private IEnumerator ShareRoutine()
    {
        DeleteSharePicture(m_strScreenShotFilename);
        string name = ShareFileName(WallClock.Now);
        m_strScreenShotFilename = name;
        PlayerPrefsWrapper.SetString(ScreenShotFilenameKey, name);
        string text = ShareText(m_nTotalPoints);
        bool saved = true;
        _ShareQuad?.SetActive(true);
        yield return null;

        bool captureFailed = false;
        try
        {
            ScreenCapture.CaptureScreenshot(ShareRelative(name));
        }
        catch (Exception ex)
        {
            EngineLog.Error("StageSummary: the screen capture failed: " + ex.Message);
            captureFailed = true;
            saved = false;
        }

        // A capture that failed at once has no file to wait for (and its one alert below is enough).
        string path = DataFolder.Current.TryGetFullPath(ShareRelative(name), out string full) ? full : "";
        if (!captureFailed)
        {
            float remaining = ShareWait;
            while (true)
            {
                yield return new WaitRealSeconds(SharePoll);
                if (path.Length > 0 && File.Exists(path)) break;
                remaining -= SharePoll;
                if (remaining <= 0f)
                {
                    saved = false;
                    break;
                }
            }
        }

        if (saved) KVEtceteraWrapper.ShareImage(path, "", "", "", text, _StoreLink, EvShareCanceled, EvShareCompleted);
        else NotificationAndroid.ShowAlert("Error!", "Could not save picture!", "OK");
        yield return null;
        _ShareQuad?.SetActive(false);
        yield return null;
        GameInput.IsActive = true;
    }

    /// <summary>The share text: "ID_VL_SHARE_HSCORE" with the score; a translation with a bad placeholder falls back to the text and the score.</summary>
    public static string ShareText(long points)
    {
        string format = LocalizationManager.IsSingletonCreated ? LocalizationManager.singleton.GetText("ID_VL_SHARE_HSCORE") : "{0}";
        string score = points.ToString(CultureInfo.InvariantCulture);
        try
        {
            return string.Format(CultureInfo.InvariantCulture, format, score);
        }
        catch (FormatException)
        {
            return format + " " + score;
        }
    }
}
