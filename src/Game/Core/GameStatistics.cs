using System.Globalization;
using Noctaris.Engine;
using Noctaris.Engine.Platform;
using Noctaris.Hub;
using Noctaris.Online;
using Noctaris.Stages;
using EngineLog = Noctaris.Engine.Diagnostics.Log;

namespace Noctaris.Core;

/// <summary>
/// The player's local play statistics, kept in secure preferences: total play time (real time), stars
/// collected since the intro finished, stage starts, once-only milestones, and the completions and failures of
/// each stage per difficulty (secure ints under "Stats_" + stage name + "_" + difficulty name + "_Completed"
/// or "_Failed", advanced by the stage). The registered component listens to the stage's and the menus'
/// events, counts, writes the counters and reports milestones and stage results to analytics. The counters
/// belong to the world and outlive the component; the subscriptions live as long as the registered
/// component. Main thread only.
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
    public static void ShopTutorialLaunched()
    {
        if (S.m_bShopTutorialLaunched) return;
        S.m_bShopTutorialLaunched = true;
        WriteFlag("Stats_ShopTutorialLaunched");
    }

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

        Subscribe(h => Intro.EventIntroStarted += h, h => Intro.EventIntroStarted -= h, EvIntroStarted);
        Subscribe(h => StageIntro.EventIntroCompleted += h, h => StageIntro.EventIntroCompleted -= h, EvIntroCompleted);
        Subscribe(h => ButtonMobileSUPlaneProduction.EventBtnPressed += h, h => ButtonMobileSUPlaneProduction.EventBtnPressed -= h, EvSpeedUpPressed);
        Subscribe(h => ButtonMobileShipsForAds.EventBtnPressed += h, h => ButtonMobileShipsForAds.EventBtnPressed -= h, EvShipsForAdsPressed);
        Subscribe(h => ButtonMobileUpgradeShop.EventBtnPressed += h, h => ButtonMobileUpgradeShop.EventBtnPressed -= h, EvShopOpened);
        Subscribe(h => Hangar.EventBtnStartStagePressed += h, h => Hangar.EventBtnStartStagePressed -= h, EvStageStarted);
        Subscribe(h => KVCloudManager.EventCloudEnabled += h, h => KVCloudManager.EventCloudEnabled -= h, EvCloudEnabled);
        Subscribe(h => Stage.EventStageCompleted += h, h => Stage.EventStageCompleted -= h, EvStageCompleted);
        Subscribe(h => Stage.EventGameOver += h, h => Stage.EventGameOver -= h, EvGameOver);
    }

    protected override void OnQuit() => Save();

    protected override void OnPause(bool paused)
    {
        // Time spent in the background is not play time.
        if (paused) Save();
        else S.m_fSessionStartTime = Now;
    }

    private void EvIntroStarted()
    {
        if (S.m_bIntroLaunched) return;
        S.m_bIntroLaunched = true;
        Report("Gameplay", "Intro_Started");
        WriteFlag("Stats_IntroStarted");
    }

    private void EvIntroCompleted()
    {
        if (S.m_bIntroFinished) return;
        S.m_bIntroFinished = true;
        Report("Gameplay", "Intro_Completed");
        WriteFlag("Stats_IntroFinished");
    }

    private void EvShopOpened()
    {
        if (S.m_bShopVisited) return;
        S.m_bShopVisited = true;
        WriteFlag("Stats_ShopVisited");
    }

    private void EvCloudEnabled()
    {
        if (S.m_bCloudEnabled) return;
        S.m_bCloudEnabled = true;
        Report("Services", "CloudEnabled");
        WriteFlag("Stats_CloudEnabled");
    }

    private void EvStageStarted(int shipsLeft)
    {
        var s = S;
        s.m_nGameSessions = Saturating.Add(s.m_nGameSessions, 1);
        PlayerPrefsWrapper.SetIntSecure("Stats_Sessions", s.m_nGameSessions);
        if (shipsLeft == 0 && !s.m_bAllShipsLost)
        {
            s.m_bAllShipsLost = true;
            WriteFlag("Stats_AllShipsLostLogged");
        }
    }

    private void EvStageCompleted() => Report("Gameplay", StageResultName("_Completed"));

    private void EvGameOver() => Report("Gameplay", StageResultName("_Failed"));

    private void EvSpeedUpPressed() => Report("GUI", "Btn_SpeedUpShipProduction_Pressed");

    private void EvShipsForAdsPressed() => Report("GUI", "Btn_BtnShipsForAds_Pressed");

    private static string StageResultName(string suffix) =>
        GameSettings.SelectedStageName + "_" + GameSettings.m_eSelectedDifficulty + suffix;

    private static void Report(string category, string name) =>
        PlatformServices.Analytics.LogEvent(name, new Dictionary<string, string> { [AnalyticsCategoryField] = category });

    private static bool ReadFlag(string key) => PlayerPrefsWrapper.GetIntSecure(key, 0) != 0;

    private static void WriteFlag(string key) => PlayerPrefsWrapper.SetIntSecure(key, 1);
}
