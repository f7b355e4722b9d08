using System.Globalization;

namespace Noctaris.SocialPlatform;

/// <summary>The game service's own screens.</summary>
public enum EServiceScreen
{
    Achievements,
    Quests,
    Leaderboards,
}

// The base as the game's own game service (the desktop has no platform service): it hosts the quests of
// GameServiceCatalog, counting the steps of their events and completing them when the steps sent reach a
// quest's target, keeps every score reported as the player's best per board, and shows achievements, quests
// and boards in the game's own screens (EventPlatformShowScreen; the social screens answer it). Everything is
// kept in the caches of the wrapper, which are the player's save.
public partial class KVGameCenterWrapper
{
    /// <summary>One of the service's screens is to be shown (the social screens show it).</summary>
    [WorldLocal] public static partial event Action<EServiceScreen>? EventPlatformShowScreen;

    /// <summary>Counts the steps of a quest event until they are sent; no steps count nothing.</summary>
    public virtual void IncrementEvent(string strEventID, int nSteps)
    {
        if (string.IsNullOrEmpty(strEventID) || nSteps <= 0) return;
        CacheEvent(strEventID, nSteps);
    }

    /// <summary>
    /// Sends the counted steps: each event's steps join those already sent, and every quest whose event has
    /// reached its target is completed (once): its reward is cached under the quest's id and, when any quest
    /// was completed, the claimed-reward event asks the game to hand the rewards out.
    /// </summary>
    public virtual void SubmitCachedEvents()
    {
        foreach (var (id, steps) in m_vCachedEvents)
            m_vSubmittedEvents[id] = (int)Math.Min(int.MaxValue, (long)m_vSubmittedEvents.GetValueOrDefault(id) + steps);
        m_vCachedEvents.Clear();
        bool completed = false;
        foreach (var quest in GameServiceCatalog.ShippedQuests)
        {
            if (m_vCompletedQuests.Contains(quest.Id) || m_vSubmittedEvents.GetValueOrDefault(quest.EventID) < quest.Target) continue;
            m_vCompletedQuests.Add(quest.Id);
            CacheReward(quest.Id, quest.NameID, quest.RewardJson());
            completed = true;
        }
        if (!completed) return;
        // A completed quest and its reward must survive a crash as much as the stars it pays.
        SaveCachedQuests();
        LaunchEventRewardClaimed();
    }

    /// <summary>Steps of a quest event sent and still counted, together.</summary>
    public int QuestSteps(string strEventID) =>
        (int)Math.Min(int.MaxValue, (long)m_vSubmittedEvents.GetValueOrDefault(strEventID) + m_vCachedEvents.GetValueOrDefault(strEventID));

    /// <summary>Whether the quest was completed.</summary>
    public bool IsQuestCompleted(string strQuestID) => m_vCompletedQuests.Contains(strQuestID);

    /// <summary>An achievement's progress in percent: 100 once completed, else the last percent reported (0 when none).</summary>
    public float AchievementPercent(string strAchievementID) =>
        m_vCompletedAchievements.ContainsKey(strAchievementID) ? 100f : Math.Clamp(m_vCashedAchievements.GetValueOrDefault(strAchievementID), 0f, 100f);

    /// <summary>
    /// The player's best per board, boards in the order of <see cref="BoardOrder"/>. The base keeps every score
    /// reported (nothing confirms and removes them); a binding's cache holds only what its service has not taken.
    /// </summary>
    public IReadOnlyList<KeyValuePair<string, long>> BestScores() =>
        m_vCashedLeaderboards.OrderBy(e => BoardOrder(e.Key)).ThenBy(e => e.Key, StringComparer.Ordinal).ToList();

    /// <summary>The total board first, then the stage boards by stage number, then any other.</summary>
    public static int BoardOrder(string strLeaderboardID) =>
        strLeaderboardID == "NCT_GlobalHS" ? 0 : StageOfBoard(strLeaderboardID) is int n ? n : 1000;

    /// <summary>The stage number of a stage board ("NCT_HS_" + two digits), or null.</summary>
    public static int? StageOfBoard(string strLeaderboardID) =>
        strLeaderboardID.StartsWith("NCT_HS_", StringComparison.Ordinal)
        && int.TryParse(strLeaderboardID.AsSpan(7), NumberStyles.None, CultureInfo.InvariantCulture, out int n) ? n : null;

    /// <summary>Shows one of the service's screens after sending what it shows.</summary>
    protected void ShowServiceScreen(EServiceScreen screen)
    {
        switch (screen)
        {
            case EServiceScreen.Leaderboards: SubmitCachedScores(); break;
            case EServiceScreen.Achievements: SubmitCachedAchievements(); break;
            case EServiceScreen.Quests: SubmitCachedEvents(); break;
        }
        S.EventPlatformShowScreen?.Invoke(screen);
    }
}
