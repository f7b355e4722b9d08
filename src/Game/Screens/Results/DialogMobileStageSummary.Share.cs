using System.Collections;
using System.Globalization;
using Noctaris.Core;
using Noctaris.Engine.Rendering;
using Noctaris.Engine.Routines;
using Noctaris.Engine.Storage;
using Noctaris.TextAudio;

namespace Noctaris.Screens;

// The results' share: the screen is captured into "NCT_score_" + time stamp + ".png" in the data folder, the
// file is waited for and handed to the system's share with the score text; only the newest picture is kept.
public partial class DialogMobileStageSummary
{
    /// <summary>The plain text preference that keeps the last share picture's name.</summary>
    public const string ScreenShotFilenameKey = "ScreenShotFilename";

    /// <summary>Seconds the share waits for the picture file, and the pause between looks.</summary>
    public const float ShareWait = 3f, SharePoll = 0.2f;

    /// <summary>Covers the screen's controls while the picture is taken.</summary>
    [Setting] public GameObject? _ShareQuad;

    /// <summary>The game's store page, offered with the picture.</summary>
    [Setting] public string _StoreLink = "https://noctaris.game/store";

    private bool m_bSharing;

    /// <summary>The share picture's name for <paramref name="stamp"/>: "NCT_score_" + yyyyMMddHHmmss + ".png".</summary>
    public static string ShareFileName(DateTime stamp) => "NCT_score_" + stamp.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture) + ".png";

    /// <summary>
    /// A stored share-picture name reduced to a bare file name, or "" unless it is one this screen generates: an
    /// edited store can then name no other file.
    /// </summary>
    public static string AcceptedShareName(string? stored)
    {
        string bare = SafePath.ToBareFileName(stored);
        return IsSharePictureName(bare) ? bare : "";
    }

    /// <summary>Switches touch input off and runs the share (a press while one runs is ignored).</summary>
    public void ShareImage()
    {
        if (m_bSharing) return;
        m_bSharing = true;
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

    private IEnumerator ShareRoutine()
    {
        DeleteSharePicture();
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
            ScreenCapture.CaptureScreenshot(name);
        }
        catch (Exception ex) when (ex is ArgumentException or IOException or InvalidOperationException)
        {
            EngineLog.Error("StageSummary: the screen capture failed: " + ex.Message);
            captureFailed = true;
            saved = false;
            ShareFailedAlert();
        }

        string path = DataFolder.Current.TryGetFullPath(name, out string full) ? full : "";
        float remaining = ShareWait;
        while (true)
        {
            yield return new WaitRealSeconds(SharePoll);
            if (!captureFailed && path.Length > 0 && File.Exists(path)) break;
            remaining -= SharePoll;
            if (remaining <= 0f)
            {
                saved = false;
                break;
            }
        }

        if (saved) KVEtceteraWrapper.ShareImage(path, "", "", "", text, _StoreLink, EvShareCanceled, EvShareCompleted);
        else ShareFailedAlert();
        yield return null;
        _ShareQuad?.SetActive(false);
        yield return null;
        GameInput.IsActive = true;
        m_bSharing = false;
    }

    private static void ShareFailedAlert() => NotificationAndroid.ShowAlert("Error!", "Could not save picture!", "OK");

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
