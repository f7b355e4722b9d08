using Noctaris.Engine.Platform;

namespace Noctaris.Core;

/// <summary>
/// The player's local play statistics, kept in secure preferences: total play time (real time), stars
/// collected since the intro finished, stage starts, once-only milestones, and the completions and failures of
/// each stage per difficulty (secure ints under "Stats_" + stage name + "_" + difficulty name + "_Completed"
/// or "_Failed", advanced by the stage). The registered component reads the counters and writes them when the
/// game pauses or quits; the application's <c>GameStatisticsListener</c> hears the stage's and the menus'
/// events and hands each moment to the notes below, which count, write the counters and report milestones and
/// stage results to analytics. The counters belong to the world and outlive the component. Main thread only.
/// </summary>
public partial class GameStatistics : TSingleton<GameStatistics>
{
    /// <summary>Field name of the category an analytics report carries.</summary>
    public const string AnalyticsCategoryField = "category";

    [WorldLocal] private static partial int m_nStarsTotalCollected { get; set; }
    [WorldLocal] private static partial int m_nGameSessions { get; set; }
    [WorldLocal] private static partial bool m_bShopVisited { get; set; }
    [WorldLocal] private static partial bool m_bShopTutorialLaunched { get; set; }
    [WorldLocal] private static partial bool m_bAllShipsLost { get; set; }
    [WorldLocal] private static partial bool m_bIntroLaunched { get; set; }
    [WorldLocal] private static partial bool m_bCloudEnabled { get; set; }

    /// <summary>Seconds of play up to the start of the current timing period.</summary>
    [WorldLocal] public static partial float m_fTotalGameTime { get; set; }

    /// <summary>Real time since start at which the current timing period began.</summary>
    [WorldLocal] public static partial float m_fSessionStartTime { get; set; }

    /// <summary>The intro has finished once.</summary>
    [WorldLocal] public static partial bool m_bIntroFinished { get; }

    /// <summary>
    /// Writes the stars total, closes the current timing period into the total play time and writes it.
    /// </summary>
    public static void Save()
    {
        var s = S;
        PlayerPrefsWrapper.SetIntSecure("Stats_TotalXP", s.m_nStarsTotalCollected);
        float now = Now;
        s.m_fTotalGameTime += now - s.m_fSessionStartTime;
        s.m_fSessionStartTime = now;
        PlayerPrefsWrapper.SetFloatSecure("Stats_TotalGameTime", s.m_fTotalGameTime);
    }

    /// <summary>Total play time including the running period; writes nothing.</summary>
    public static float TotalGameTime => S.m_fTotalGameTime + (Now - S.m_fSessionStartTime);

    /// <summary>
    /// Stars collected since the intro finished. A write is taken only once the intro has finished; it is
    /// stored by the next <see cref="Save"/>.
    /// </summary>
    public static int StarsTotalCollected
    {
        get => S.m_nStarsTotalCollected;
        set
        {
            if (S.m_bIntroFinished) S.m_nStarsTotalCollected = value;
        }
    }

    /// <summary>Stage starts counted so far.</summary>
    public static int GameSessions => S.m_nGameSessions;

    /// <summary>The first time: marks the shop tutorial as launched and writes the flag.</summary>
    public static void ShopTutorialLaunched() => Milestone(ref S.m_bShopTutorialLaunched, "Stats_ShopTutorialLaunched");

    /// <summary>Completions of the selected stage on the selected difficulty.</summary>
    public static int StagesCompleted
    {
        get => PlayerPrefsWrapper.GetIntSecure(StageKey("_Completed"), 0);
        set => PlayerPrefsWrapper.SetIntSecure(StageKey("_Completed"), value);
    }

    /// <summary>Failures (game overs) of the selected stage on the selected difficulty.</summary>
    public static int StagesFailed
    {
        get => PlayerPrefsWrapper.GetIntSecure(StageKey("_Failed"), 0);
        set => PlayerPrefsWrapper.SetIntSecure(StageKey("_Failed"), value);
    }

    /// <summary>Zeroes the stars and the total time and restarts the timing period; writes nothing.</summary>
    public static void Reset()
    {
        S.m_nStarsTotalCollected = 0;
        S.m_fTotalGameTime = 0f;
        S.m_fSessionStartTime = Now;
    }

    /// <summary>The intro started: reported and written the first time.</summary>
    public static void IntroStarted() => Milestone(ref S.m_bIntroLaunched, "Stats_IntroStarted", "Gameplay", "Intro_Started");

    /// <summary>The intro finished: reported and written the first time; stars count from then on.</summary>
    public static void IntroCompleted() => Milestone(ref S.m_bIntroFinished, "Stats_IntroFinished", "Gameplay", "Intro_Completed");

    /// <summary>The upgrade shop opened: written the first time.</summary>
    public static void ShopOpened() => Milestone(ref S.m_bShopVisited, "Stats_ShopVisited");

    /// <summary>The cloud save was turned on: reported and written the first time.</summary>
    public static void CloudEnabled() => Milestone(ref S.m_bCloudEnabled, "Stats_CloudEnabled", "Services", "CloudEnabled");

    /// <summary>A stage starts with this many ships left: counts the session; the first start with none left is written.</summary>
    public static void StageStarted(int shipsLeft)
    {
        var s = S;
        s.m_nGameSessions = Saturating.Add(s.m_nGameSessions, 1);
        PlayerPrefsWrapper.SetIntSecure("Stats_Sessions", s.m_nGameSessions);
        if (shipsLeft == 0) Milestone(ref s.m_bAllShipsLost, "Stats_AllShipsLostLogged");
    }

    /// <summary>The selected stage was completed: reported.</summary>
    public static void StageCompleted() => Report("Gameplay", StageResultName("_Completed"));

    /// <summary>The selected stage was lost: reported.</summary>
    public static void GameOver() => Report("Gameplay", StageResultName("_Failed"));

    /// <summary>The production speed-up was pressed: reported.</summary>
    public static void SpeedUpPressed() => Report("GUI", "Btn_SpeedUpShipProduction_Pressed");

    /// <summary>The ships-for-ads button was pressed: reported.</summary>
    public static void ShipsForAdsPressed() => Report("GUI", "Btn_BtnShipsForAds_Pressed");

    /// <summary>The counter key of the stage selected at the moment of access.</summary>
    internal static string StageKey(string suffix) =>
        "Stats_" + GameSettings.SelectedStageName + "_" + GameSettings.m_eSelectedDifficulty + suffix;

    private static float Now => (float)Time.RealSinceStart;

    protected override void OnCreate()
    {
        base.OnCreate();
        if (!IsRegisteredInstance) return;
        var s = S;
        s.m_fSessionStartTime = Now;
        s.m_fTotalGameTime = PlayerPrefsWrapper.GetFloatSecure("Stats_TotalGameTime", 0f);
        s.m_nStarsTotalCollected = PlayerPrefsWrapper.GetIntSecure("Stats_TotalXP", 0);
        s.m_nGameSessions = PlayerPrefsWrapper.GetIntSecure("Stats_Sessions", 0);
        s.m_bShopVisited = ReadFlag("Stats_ShopVisited");
        s.m_bShopTutorialLaunched = ReadFlag("Stats_ShopTutorialLaunched");
        s.m_bAllShipsLost = ReadFlag("Stats_AllShipsLostLogged");
        s.m_bIntroLaunched = ReadFlag("Stats_IntroStarted");
        s.m_bIntroFinished = ReadFlag("Stats_IntroFinished");
        s.m_bCloudEnabled = ReadFlag("Stats_CloudEnabled");
    }

    protected override void OnQuit() => Save();

    protected override void OnPause(bool paused)
    {
        // Time spent in the background is not play time.
        if (paused) Save();
        else S.m_fSessionStartTime = Now;
    }

    private static string StageResultName(string suffix) =>
        GameSettings.SelectedStageName + "_" + GameSettings.m_eSelectedDifficulty + suffix;

    private static void Report(string category, string name) =>
        PlatformServices.Analytics.LogEvent(name, new Dictionary<string, string> { [AnalyticsCategoryField] = category });

    private static bool ReadFlag(string key) => PlayerPrefsWrapper.GetIntSecure(key, 0) != 0;

    private static void WriteFlag(string key) => PlayerPrefsWrapper.SetIntSecure(key, 1);

    /// <summary>
    /// A once-only milestone: the first time, it is marked reached, reported to analytics when it names a
    /// report, and its flag written; afterwards nothing happens.
    /// </summary>
    private static void Milestone(ref bool reached, string flagKey, string? category = null, string? report = null)
    {
        if (reached) return;
        reached = true;
        if (category is not null && report is not null) Report(category, report);
        WriteFlag(flagKey);
    }
}
