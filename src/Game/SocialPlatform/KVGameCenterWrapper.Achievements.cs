using Noctaris.Engine;

namespace Noctaris.SocialPlatform;

/// <summary>
/// Achievements, quest events and quest rewards of the game service. Reports made while signed out are kept
/// and handed over at the next sign-in; event steps are kept until <see cref="SubmitCachedEvents"/>. The base,
/// a stand-in for a game service, remembers what was reported, so the game's own bookkeeping can be checked.
/// </summary>
public partial class KVGameCenterWrapper
{
    /// <summary>One quest reward claimed on the game service.</summary>
    public sealed class GCQuestReward
    {
        public string reward = string.Empty;
        public string type = string.Empty;
        public int value;
        public int time;
        public string questName = string.Empty;
    }

    private sealed class QuestStatics
    {
        public Action? EventPlatformRewardClaimed;
    }

    private static QuestStatics Q => World.Current.Local<QuestStatics>();

    /// <summary>A quest reward was claimed on the game service.</summary>
    public static event Action? EventPlatformRewardClaimed { add => Q.EventPlatformRewardClaimed += value; remove => Q.EventPlatformRewardClaimed -= value; }

    private readonly HashSet<string> m_vCompletedAchievements = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> m_vPendingAchievements = new(StringComparer.Ordinal);
    private readonly List<string> m_vRevealed = new();
    private readonly Dictionary<string, int> m_vCachedEvents = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> m_vSubmittedEvents = new(StringComparer.Ordinal);
    private readonly List<GCQuestReward> m_vRewards = new();

    /// <summary>The game service lists the achievement as completed.</summary>
    public bool IsAchievementCompleted(string id) => m_vCompletedAchievements.Contains(id);

    /// <summary>The achievements reported as done, in the order the service took them.</summary>
    public IReadOnlyCollection<string> CompletedAchievements => m_vCompletedAchievements;

    /// <summary>The achievements revealed on the service.</summary>
    public IReadOnlyList<string> RevealedAchievements => m_vRevealed;

    /// <summary>Reports progress of an achievement (100 = done); kept while signed out.</summary>
    public virtual void ReportAchievement(string id, float percent)
    {
        if (!m_vPendingAchievements.TryGetValue(id, out float kept) || percent > kept) m_vPendingAchievements[id] = percent;
        if (PlatformIsLoggedIn) DeliverAchievements();
    }

    public virtual void RevealAchievement(string id)
    {
        if (!m_vRevealed.Contains(id)) m_vRevealed.Add(id);
    }

    /// <summary>Hands the kept reports to the service (at sign-in and after each report while signed in).</summary>
    protected void DeliverAchievements()
    {
        foreach (var (id, percent) in m_vPendingAchievements)
            if (percent >= 100f) m_vCompletedAchievements.Add(id);
        m_vPendingAchievements.Clear();
    }

    /// <summary>Adds steps to a quest event; kept until submitted.</summary>
    public virtual void IncrementEvent(string id, int steps)
    {
        m_vCachedEvents[id] = m_vCachedEvents.GetValueOrDefault(id) + steps;
    }

    /// <summary>The steps not submitted yet.</summary>
    public int CachedEventSteps(string id) => m_vCachedEvents.GetValueOrDefault(id);

    /// <summary>The steps the service has taken in all.</summary>
    public int SubmittedEventSteps(string id) => m_vSubmittedEvents.GetValueOrDefault(id);

    /// <summary>Sends the kept steps while signed in.</summary>
    public virtual void SubmitCachedEvents()
    {
        if (!PlatformIsLoggedIn) return;
        foreach (var (id, steps) in m_vCachedEvents) m_vSubmittedEvents[id] = m_vSubmittedEvents.GetValueOrDefault(id) + steps;
        m_vCachedEvents.Clear();
    }

    /// <summary>The claimed rewards not yet granted in the game.</summary>
    public List<GCQuestReward> GetRewards() => m_vRewards.ToList();

    /// <summary>Forgets one granted reward.</summary>
    public void RemoveReward(GCQuestReward reward) => m_vRewards.Remove(reward);

    public void ClearRewards() => m_vRewards.Clear();

    /// <summary>A reward claimed on the service arrives (the platform binding, or a test, calls this).</summary>
    public void ClaimReward(GCQuestReward reward)
    {
        m_vRewards.Add(reward);
        Q.EventPlatformRewardClaimed?.Invoke();
    }
}
