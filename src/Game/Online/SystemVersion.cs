using System.Globalization;
using Noctaris.Core;
using Noctaris.Core.KVUtils;
using Noctaris.Engine.Device;

namespace Noctaris.Online;

/// <summary>
/// The application's own version and the game server's newest one. At start and at every return to the
/// foreground it asks the server ("get_version_data", at most once a minute) for the newest published
/// version, the current news text and the coming-soon stage's progress, and raises one of two flags: a newer
/// version is out, or a news text has not been shown yet. The new-version dialog shows either
/// and records what the player has seen. On the first start after installation the current news counts as
/// shown.
/// </summary>
public partial class SystemVersion : TSingleton<SystemVersion>
{
    public const string GetVersionRequest = "get_version_data";
    public const string SystemVersKey = "SystemVers";
    public const string ConsumeNewsKey = "ConsumeNews";
    public const string ShowedNewsVersionKey = "ShowedNewsVersion";
    public const string ShowedGameVersionKey = "ShowedGameVersion";
    public const string NewsVersionKey = "NewsVersion";
    public const string CommingSoonProgressKey = "CommingSoonProgress";
    public const string CommingSoonProgressStageNrKey = "CommingSoonProgressStageNr";
    public const string ShowNightmareUnlockedKey = "ShowNightmareUnlocked";

    /// <summary>Real seconds between two requests.</summary>
    public const float RequestInterval = 60f;

    // The application's version belongs to the world (tests set their own).
    /// <summary>The application's version number (1 when its text is no number).</summary>
    [WorldLocal(1f)] public static partial float m_fApplicationVersion { get; set; }

    /// <summary>The package version code, modulo 100000.</summary>
    [WorldLocal] public static partial int m_nBundleVersion { get; set; }

    /// <summary>"v" + the version with two decimals (one trailing "0" dropped) + " (" + code + ")".</summary>
    [WorldLocal("")] public static partial string m_strVersion { get; }

    public static string Version => S.m_strVersion;
    public static float ApplicationVersion => S.m_fApplicationVersion;

    public bool m_bShowDialogNewGameVersion;
    public bool m_bShowDialogNewNewsVersion;
    public float m_fDownloadedGameVersion;
    public float m_fDownloadedNewsVersion;
    public string m_strDownloadedNewsVersionData = string.Empty;
    public double m_GetVersionWatchdog = -1000;
    public bool m_bConsumeNews;
    public int m_nCommingSoonProgress;
    public int m_nCommingSoonProgressStageNr;

    /// <summary>True while a version request is out.</summary>
    public bool IsRequestPending { get; private set; }

    public float DownloadedGameVersion => m_fDownloadedGameVersion;
    public float DownloadedNewsVersion => m_fDownloadedNewsVersion;
    public string DownloadedNewsVersionData => m_strDownloadedNewsVersionData;
    public bool ShowDialogNewGameVersion { get => m_bShowDialogNewGameVersion; set => m_bShowDialogNewGameVersion = value; }
    public bool ShowDialogNewNewsVersion { get => m_bShowDialogNewNewsVersion; set => m_bShowDialogNewNewsVersion = value; }
    public int CommingSoonProgress => m_nCommingSoonProgress;
    public int CommingSoonProgressStageNr => m_nCommingSoonProgressStageNr;

    public static float NewsVersion
    {
        get => PlayerPrefsWrapper.GetFloat(NewsVersionKey, 0f);
        set => PlayerPrefsWrapper.SetFloat(NewsVersionKey, value);
    }

    /// <summary>A newer game version is published.</summary>
    public bool IsNewGameVersionInAppStore => m_fDownloadedGameVersion > S.m_fApplicationVersion;

    /// <summary>A news text not shown yet is available.</summary>
    public bool IsNewNewsVersionInAppStore => !m_bConsumeNews && !GetDidShowNewsVersion(m_fDownloadedNewsVersion);

    /// <summary>Either view of the dialog has something to show.</summary>
    public bool HasSomethingToShow => m_bShowDialogNewGameVersion || (m_bShowDialogNewNewsVersion && m_strDownloadedNewsVersionData.Length > 0);

    public static bool GetDidShowNewsVersion(float v) => v <= PlayerPrefsWrapper.GetFloat(ShowedNewsVersionKey, 0f);
    public static void SetDidShowNewsVersion(float v) => PlayerPrefsWrapper.SetFloat(ShowedNewsVersionKey, v);
    public static bool GetDidShowGameVersion(float v) => v <= PlayerPrefsWrapper.GetFloat(ShowedGameVersionKey, 0f);
    public static void SetDidShowGameVersion(float v) => PlayerPrefsWrapper.SetFloat(ShowedGameVersionKey, v);

    /// <summary>Drops the last character when it is "0" ("1.20" reads "1.2", "1.00" reads "1.0").</summary>
    public static string FormatVersion(string text) => text.EndsWith('0') ? text[..^1] : text;

    /// <summary>The version text of a version number and package code.</summary>
    public static string VersionText(float version, int bundle) =>
        "v" + FormatVersion(version.ToString("0.00", CultureInfo.InvariantCulture)) + " (" + bundle.ToString(CultureInfo.InvariantCulture) + ")";

    protected override void OnCreate()
    {
        base.OnCreate();
        if (!IsRegisteredInstance) return;
        KeepAcrossScenes(GameObject);
    }

    protected override void SingletonStart()
    {
        var device = DeviceInfo.Current;
        if (float.TryParse(device.Version, NumberStyles.Float, CultureInfo.InvariantCulture, out float v)) S.m_fApplicationVersion = v;
        S.m_nBundleVersion = device.VersionCode % 100000;
        S.m_strVersion = VersionText(S.m_fApplicationVersion, S.m_nBundleVersion);
        if (PlayerPrefsWrapper.GetFloat(SystemVersKey, 0f) == 0f) PlayerPrefsWrapper.SetInt(ConsumeNewsKey, 1);
        if (PlayerPrefsWrapper.GetInt(ShowNightmareUnlockedKey, 1) == 1 && PlayerPrefsWrapper.GetInt("Stage13Status", 0) == 2)
            PlayerPrefsWrapper.SetInt(ShowNightmareUnlockedKey, 0);
        m_bConsumeNews = PlayerPrefsWrapper.GetInt(ConsumeNewsKey, 0) == 1;
        PlayerPrefsWrapper.SetFloat(SystemVersKey, S.m_fApplicationVersion);
        m_nCommingSoonProgress = PlayerPrefsWrapper.GetInt(CommingSoonProgressKey, 0);
        m_nCommingSoonProgressStageNr = PlayerPrefsWrapper.GetInt(CommingSoonProgressStageNrKey, 0);
        StartDownloading();
    }

    protected override void OnPause(bool paused)
    {
        if (!paused) StartDownloading();
    }

    /// <summary>Asks again when a connection is there, then clears both flags until the answer.</summary>
    public void StartDownloading()
    {
        if (NetTransporter.IsOnline(out _)) RetrieveGameVersion();
        m_bShowDialogNewGameVersion = false;
        m_bShowDialogNewNewsVersion = false;
    }

    /// <summary>Sends the request unless one went out within the last minute (real time).</summary>
    public void RetrieveGameVersion()
    {
        double now = Time.RealSinceStart;
        if (now - m_GetVersionWatchdog <= RequestInterval) return;
        m_GetVersionWatchdog = now;
        IsRequestPending = true;
        string data = HerokuStatistics.Json(w => { w.WriteString("Type", "Game"); w.WriteString("Platform", "Android"); });
        NetTransporter.SendData(GetVersionRequest, data, RetieveGameVersionCompleted);
    }

    public void RetieveGameVersionCompleted(bool ok, string text)
    {
        IsRequestPending = false;
        if (!IsAlive) return;
        if (ok) RetrieveGameVersionSuccess(text);
        else RetrieveGameVersionFailed(text);
    }

    /// <summary>Reads an answer; an incomplete one counts as failed.</summary>
    public void RetrieveGameVersionSuccess(string text)
    {
        var m = UtilJson.Read<Dictionary<string, string>>(text);
        if (m is null || !TryFloat(m, "version_game", out float game) || !TryFloat(m, "version_news", out float newsVersion)
            || !m.TryGetValue("data_news", out var news) || string.IsNullOrEmpty(news))
        {
            RetrieveGameVersionFailed(text);
            return;
        }
        m_fDownloadedGameVersion = game;
        m_fDownloadedNewsVersion = newsVersion;
        m_strDownloadedNewsVersionData = news;
        if (TryInt(m, "CommingSoonProgress", out int progress))
        {
            m_nCommingSoonProgress = progress;
            PlayerPrefsWrapper.SetInt(CommingSoonProgressKey, progress);
        }
        if (TryInt(m, "CommingSoonProgressStageNr", out int stage))
        {
            m_nCommingSoonProgressStageNr = stage;
            PlayerPrefsWrapper.SetInt(CommingSoonProgressStageNrKey, stage);
        }
        if (m_bConsumeNews)
        {
            SetDidShowNewsVersion(newsVersion);
            m_bConsumeNews = false;
            PlayerPrefsWrapper.SetInt(ConsumeNewsKey, 0);
        }
        if (game > S.m_fApplicationVersion)
        {
            m_bShowDialogNewGameVersion = true;
        }
        else
        {
            m_bShowDialogNewGameVersion = false;
            m_bShowDialogNewNewsVersion = !GetDidShowNewsVersion(newsVersion);
        }
    }

    public void RetrieveGameVersionFailed(string text)
    {
        m_fDownloadedGameVersion = 0f;
        m_fDownloadedNewsVersion = 0f;
        m_strDownloadedNewsVersionData = string.Empty;
        m_bShowDialogNewGameVersion = false;
        m_bShowDialogNewNewsVersion = false;
    }

    private static bool TryFloat(Dictionary<string, string> m, string key, out float v)
    {
        v = 0f;
        return m.TryGetValue(key, out var s) && float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v);
    }

    private static bool TryInt(Dictionary<string, string> m, string key, out int v)
    {
        v = 0;
        return m.TryGetValue(key, out var s) && int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out v);
    }
}

/// <summary>An empty singleton kept beside the version check.</summary>
public class LogcatManager : TSingleton<LogcatManager>
{
}
