using System.Collections;
using System.Globalization;
using Noctaris.Core;
using Noctaris.Online;
using Noctaris.Progression;
using Noctaris.SocialPlatform;
using Noctaris.UI;

namespace Noctaris.Social;

// The friends hub's ways to the game service's own screens: its boards ("BtnGameCenter"), its achievements
// ("BtnAchievements") and its quests ("BtnQuests"). Each sends what the screen shows, waits half a second and
// asks the game service for the screen; starting one stops a way still waiting.
public partial class DialogMobileGameCenter
{
    public const string BtnGameCenterName = "BtnGameCenter", BtnAchievementsName = "BtnAchievements", BtnQuestsName = "BtnQuests";

    /// <summary>Seconds between a press and the service's screen.</summary>
    public const float ServiceScreenDelay = 0.5f;

    private Routine? m_ServiceScreen;

    private static KVGameCenterWrapper? Service => KVGameCenterWrapper.IsSingletonCreated ? KVGameCenterWrapper.singleton : null;

    // The game's own service answers a screen request with its dialog, over this one.
    private static void EvShowServiceScreen(EServiceScreen screen) => DialogMobileGameServiceScreen.Open(screen);

    /// <summary>Runs a service-screen control; false for any other control.</summary>
    private bool ServiceScreenButton(string name)
    {
        switch (name)
        {
            case BtnGameCenterName: StartServiceScreen(Leaderboards()); return true;
            case BtnAchievementsName: StartServiceScreen(Achievements()); return true;
            case BtnQuestsName:
                if (SystemVersion.IsSingletonCreated && SystemVersion.singleton.IsNewGameVersionInAppStore)
                {
                    StopServiceScreen();
                    SystemVersion.singleton.ShowDialogNewGameVersion = true;
                    if (DialogManager.IsSingletonCreated) DialogManager.singleton.ShowDialog("DialogMobileNewVersion");
                    return true;
                }
                StartServiceScreen(Quests());
                return true;
        }
        return false;
    }

    private void StartServiceScreen(IEnumerator way)
    {
        StopServiceScreen();
        m_ServiceScreen = StartRoutine(way);
    }

    private void StopServiceScreen()
    {
        if (m_ServiceScreen is not null) StopRoutine(m_ServiceScreen);
        m_ServiceScreen = null;
    }

    /// <summary>The total and every stage's best go to their boards first (no social network report).</summary>
    private static IEnumerator Leaderboards()
    {
        if (Service is { PlatformIsLoggedIn: true } service)
        {
            service.ReportScore(GlobalGameData.GlobalHiScore, "NCT_GlobalHS", false);
            string prefix = GameSettings.GetStageNamePrefix(GameSettings.EStageType.NORMAL);
            for (int n = 1; n <= 16; n++)
            {
                long best = PlayerPrefsWrapper.GetLongSecure(prefix + n.ToString(CultureInfo.InvariantCulture) + "_HiS", -1);
                if (best >= 0) service.ReportScore(best, "NCT_HS_" + n.ToString("D2", CultureInfo.InvariantCulture), false);
            }
        }
        yield return new WaitSeconds(ServiceScreenDelay);
        Service?.ShowPanelLeaderboard("NCT_GlobalHS");
    }

    private static IEnumerator Achievements()
    {
        if (AchievementsManager.IsSingletonCreated) AchievementsManager.singleton.ReportAllCompletedAchievements();
        yield return new WaitSeconds(ServiceScreenDelay);
        Service?.ShowPanelAchievements();
    }

    private static IEnumerator Quests()
    {
        yield return new WaitSeconds(ServiceScreenDelay);
        Service?.ShowPanelQuests();
    }
}
