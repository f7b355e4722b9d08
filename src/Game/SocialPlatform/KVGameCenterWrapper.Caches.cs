using System.Text.Json;
using Noctaris.Core;

namespace Noctaris.SocialPlatform;

// Scores, achievements, quest events and rewards, with the caches that keep what the service has not
// confirmed: loaded when the wrapper is created, stored at every pause and at quit.
public partial class KVGameCenterWrapper
{
    /// <summary>A quest reward waiting to be handed out, as stored.</summary>
    public sealed class GCRewardRawData
    {
        /// <summary>The reward as a JSON object whose keys are the fields of <see cref="GCQuestReward"/>.</summary>
        public string json = string.Empty;
        public string questName = string.Empty;
    }

    /// <summary>A quest reward handed to the game.</summary>
    public sealed class GCQuestReward
    {
        public string reward = string.Empty;
        public string type = string.Empty;
        public int value;
        public int time;
        public string questName = string.Empty;
    }

    protected readonly List<string> m_vCompletedQuests = new();
    protected readonly Dictionary<string, long> m_vCashedLeaderboards = new(StringComparer.Ordinal);
    protected readonly Dictionary<string, float> m_vCompletedAchievements = new(StringComparer.Ordinal);
    protected readonly Dictionary<string, float> m_vCashedAchievements = new(StringComparer.Ordinal);
    protected readonly Dictionary<string, int> m_vCachedEvents = new(StringComparer.Ordinal);
    protected readonly Dictionary<string, int> m_vSubmittedEvents = new(StringComparer.Ordinal);
    protected readonly Dictionary<string, GCRewardRawData> m_vCachedRewards = new(StringComparer.Ordinal);

    /// <summary>The best score of a leaderboard not yet confirmed by the service, or null.</summary>
    public long? GetCachedScore(string strLeaderboardID) =>
        m_vCashedLeaderboards.TryGetValue(strLeaderboardID, out long kept) ? kept : null;

    /// <summary>The last percent reported for an achievement and not yet confirmed, or null.</summary>
    public float? GetCachedAchievement(string strAchievementID) =>
        m_vCashedAchievements.TryGetValue(strAchievementID, out float kept) ? kept : null;

    /// <summary>Whether score challenges are allowed; always false.</summary>
    public bool SystemAllowChallenges => m_bSystemAllowChallenges;

    /// <summary>Whether the system version allows challenges.</summary>
    public static bool CanSendChallengeOsVersion => SystemManager.IsMinOSVersion(6f);

    // ---- Scores ----

    /// <summary>
    /// Reports a score: the best per leaderboard is cached, the social network hears it too when asked, and
    /// while signed in the base counts it as accepted (it has no service to send it to).
    /// </summary>
    public virtual void ReportScore(long lScore, string strLeaderboardName, bool bReportOnFacebook)
    {
        CacheScore(lScore, strLeaderboardName);
        if (bReportOnFacebook && KVFacebookWrapper.IsSingletonCreated) KVFacebookWrapper.singleton.ReportScore(unchecked((int)lScore), strLeaderboardName);
        if (PlatformIsLoggedIn) FireEventReportScoreSuccess(strLeaderboardName);
    }

    /// <summary>Keeps the score when the leaderboard has none cached or it beats the cached one.</summary>
    public void CacheScore(long lScore, string strLeaderboardName)
    {
        if (string.IsNullOrEmpty(strLeaderboardName)) return;
        if (!m_vCashedLeaderboards.TryGetValue(strLeaderboardName, out long kept) || lScore > kept)
            m_vCashedLeaderboards[strLeaderboardName] = lScore;
    }

    /// <summary>Sends the score cache; the base has nowhere to send it.</summary>
    public virtual void SubmitCachedScores()
    {
    }

    // ---- Achievements ----

    /// <summary>Makes a hidden achievement visible; the base has nothing to show.</summary>
    public virtual void RevealAchievement(string strAchievementID)
    {
    }

    public virtual bool IsAchievementCompleted(string strAchievementID) => m_vCompletedAchievements.ContainsKey(strAchievementID);

    /// <summary>Reports an achievement as complete.</summary>
    public virtual void ReportAchievement(string strAchievementID) => ReportAchievement(strAchievementID, 100f);

    /// <summary>Reports an achievement's progress as current of maximum (never above 100 percent).</summary>
    public virtual void ReportAchievement(string strAchievementID, float fCurrentValue, float fMaxValue) =>
        ReportAchievement(strAchievementID, fCurrentValue < fMaxValue ? fCurrentValue / fMaxValue * 100f : 100f);

    /// <summary>
    /// Reports an achievement's percent: a completed one is never reported again; 100 or more completes it;
    /// the percent is cached until the service confirms it.
    /// </summary>
    public virtual void ReportAchievement(string strAchievementID, float fPercent)
    {
        if (string.IsNullOrEmpty(strAchievementID) || m_vCompletedAchievements.ContainsKey(strAchievementID)) return;
        if (fPercent >= 100f) m_vCompletedAchievements[strAchievementID] = fPercent;
        CacheAchievement(strAchievementID, fPercent);
    }

    public void CacheAchievement(string strAchievementID, float fPercent) => m_vCashedAchievements[strAchievementID] = fPercent;

    /// <summary>Sends the completed achievements of the cache; the base has nowhere to send them.</summary>
    public virtual void SubmitCachedAchievements()
    {
    }

    public virtual void ResetAchievements()
    {
    }

    // ---- Quest events and rewards ----

    public virtual void IssueScoreChallenge(long nScore, long nContext, string strLeaderboardId, string[] vPlayerIDs, string strMessage)
    {
    }

    public void CacheEvent(string strEventID, int nSteps) =>
        m_vCachedEvents[strEventID] = (m_vCachedEvents.TryGetValue(strEventID, out int n) ? n : 0) + nSteps;

    public void SubmittedEvent(string strEventID, int nSteps) => m_vSubmittedEvents[strEventID] = nSteps;

    public void CacheReward(string strQuestID, string strQuestName, string json)
    {
        if (!m_vCachedRewards.TryGetValue(strQuestID, out var record)) m_vCachedRewards[strQuestID] = record = new GCRewardRawData();
        record.json = json ?? string.Empty;
        record.questName = strQuestName ?? string.Empty;
    }

    /// <summary>
    /// The cached rewards, each decoded from its JSON with the quest's name. A stored reward that cannot be
    /// decoded is dropped with a log line, so one damaged record cannot stop every later collection.
    /// </summary>
    public List<GCQuestReward> GetRewards()
    {
        var rewards = new List<GCQuestReward>();
        foreach (var (id, record) in m_vCachedRewards.ToList())
        {
            if (string.IsNullOrEmpty(record.json)) continue;
            var reward = DecodeReward(record.json);
            if (reward is null)
            {
                EngineLog.Warning($"KVGameCenterWrapper: the stored reward of quest \"{id}\" is not readable and was dropped.");
                m_vCachedRewards.Remove(id);
                continue;
            }
            reward.questName = record.questName;
            rewards.Add(reward);
        }
        return rewards;
    }

    private static GCQuestReward? DecodeReward(string json)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return null;
            var reward = new GCQuestReward();
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                switch (p.Name)
                {
                    case "reward": reward.reward = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString()! : p.Value.GetRawText(); break;
                    case "type": reward.type = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString()! : p.Value.GetRawText(); break;
                    case "value": reward.value = p.Value.GetInt32(); break;
                    case "time": reward.time = p.Value.GetInt32(); break;
                }
            }
            return reward;
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException)
        {
            return null;
        }
    }

    public void ClearRewards()
    {
        m_vCachedRewards.Clear();
        PlayerPrefsWrapper.SetIntSecure("NumCachedRewards", 0);
    }

    // ---- Stored form ----

    public void LoadCachedScores()
    {
        int count = PlayerPrefsWrapper.GetIntSecure("NumCashedLeaderboard", 0);
        for (int i = 0; i < count; i++)
        {
            string id = PlayerPrefsWrapper.GetStringSecure("Leaderboard_id" + i, "");
            if (id.Length > 0) CacheScore(PlayerPrefsWrapper.GetIntSecure("Leaderboard_val" + i, 0), id);
        }
        PlayerPrefsWrapper.SetIntSecure("NumCashedLeaderboard", 0);
    }

    public void LoadCachedAchievements()
    {
        int count = PlayerPrefsWrapper.GetIntSecure("NumCashedAchievements", 0);
        for (int i = 0; i < count; i++)
        {
            string id = PlayerPrefsWrapper.GetStringSecure("Achieve_Cashed_id" + i, "");
            if (id.Length > 0) CacheAchievement(id, PlayerPrefsWrapper.GetFloatSecure("Achieve_Cashed_val" + i, 0f));
        }
        count = PlayerPrefsWrapper.GetIntSecure("NumCompletedAchievements", 0);
        for (int i = 0; i < count; i++)
        {
            string id = PlayerPrefsWrapper.GetStringSecure("Achieve_Complete_id" + i, "");
            float percent = PlayerPrefsWrapper.GetFloatSecure("Achieve_Complete_val" + i, 0f);
            if (id.Length > 0 && percent >= 100f && !m_vCompletedAchievements.ContainsKey(id)) m_vCompletedAchievements[id] = percent;
        }
    }

    public virtual void LoadCachedQuests()
    {
        int count = PlayerPrefsWrapper.GetIntSecure("NumCachedRewards", 0);
        for (int i = 0; i < count; i++)
        {
            string id = PlayerPrefsWrapper.GetStringSecure("Reward_Cached_id" + i, "");
            string json = PlayerPrefsWrapper.GetStringSecure("Reward_Cached_val" + i, "");
            if (id.Length > 0 && json.Length > 0)
                m_vCachedRewards[id] = new GCRewardRawData { json = json, questName = PlayerPrefsWrapper.GetStringSecure("Reward_Cached_name" + i, "") };
        }
        count = PlayerPrefsWrapper.GetIntSecure("NumCachedEvents", 0);
        for (int i = 0; i < count; i++)
        {
            string id = PlayerPrefsWrapper.GetStringSecure("Event_Cached_id" + i, "");
            if (id.Length > 0) CacheEvent(id, PlayerPrefsWrapper.GetIntSecure("Event_Cached_val" + i, 0));
        }
        count = PlayerPrefsWrapper.GetIntSecure("NumSubmittedEvents", 0);
        for (int i = 0; i < count; i++)
        {
            string id = PlayerPrefsWrapper.GetStringSecure("Event_Submitted_id" + i, "");
            if (id.Length > 0) SubmittedEvent(id, PlayerPrefsWrapper.GetIntSecure("Event_Submitted_val" + i, 0));
        }
        count = PlayerPrefsWrapper.GetIntSecure("NumCompletedQuests", 0);
        for (int i = 0; i < count; i++)
        {
            string id = PlayerPrefsWrapper.GetStringSecure("Quest_Completed_id" + i, "");
            if (id.Length > 0 && !m_vCompletedQuests.Contains(id)) m_vCompletedQuests.Add(id);
        }
    }

    public void SaveCashedScores()
    {
        if (m_vCashedLeaderboards.Count == 0) return;
        PlayerPrefsWrapper.SetIntSecure("NumCashedLeaderboard", m_vCashedLeaderboards.Count);
        int i = 0;
        foreach (var (id, score) in m_vCashedLeaderboards)
        {
            PlayerPrefsWrapper.SetStringSecure("Leaderboard_id" + i, id);
            PlayerPrefsWrapper.SetIntSecure("Leaderboard_val" + i, unchecked((int)score));
            i++;
        }
    }

    /// <summary>
    /// Stores the cached and the completed achievements. The cached count is written even when the cache
    /// became empty, so achievements the service confirmed are not loaded and sent again at the next start.
    /// </summary>
    public void SaveCashedAchievements()
    {
        PlayerPrefsWrapper.SetIntSecure("NumCashedAchievements", m_vCashedAchievements.Count);
        int i = 0;
        foreach (var (id, percent) in m_vCashedAchievements)
        {
            PlayerPrefsWrapper.SetStringSecure("Achieve_Cashed_id" + i, id);
            PlayerPrefsWrapper.SetFloatSecure("Achieve_Cashed_val" + i, percent);
            i++;
        }
        i = 0;
        foreach (var (id, percent) in m_vCompletedAchievements)
        {
            PlayerPrefsWrapper.SetStringSecure("Achieve_Complete_id" + i, id);
            PlayerPrefsWrapper.SetFloatSecure("Achieve_Complete_val" + i, percent);
            i++;
        }
        PlayerPrefsWrapper.SetIntSecure("NumCompletedAchievements", i);
    }

    public void SaveCachedQuests()
    {
        int i = 0;
        if (m_vCachedRewards.Count > 0)
        {
            PlayerPrefsWrapper.SetIntSecure("NumCachedRewards", m_vCachedRewards.Count);
            foreach (var (id, record) in m_vCachedRewards)
            {
                PlayerPrefsWrapper.SetStringSecure("Reward_Cached_id" + i, id);
                PlayerPrefsWrapper.SetStringSecure("Reward_Cached_val" + i, record.json);
                PlayerPrefsWrapper.SetStringSecure("Reward_Cached_name" + i, record.questName);
                i++;
            }
        }
        SaveCounts("NumCachedEvents", "Event_Cached_id", "Event_Cached_val", m_vCachedEvents);
        SaveCounts("NumSubmittedEvents", "Event_Submitted_id", "Event_Submitted_val", m_vSubmittedEvents);
        if (m_vCompletedQuests.Count > 0)
        {
            PlayerPrefsWrapper.SetIntSecure("NumCompletedQuests", m_vCompletedQuests.Count);
            for (i = 0; i < m_vCompletedQuests.Count; i++) PlayerPrefsWrapper.SetStringSecure("Quest_Completed_id" + i, m_vCompletedQuests[i]);
        }
    }

    // The count is written even when the group became empty (steps sent since the last save), so steps
    // already sent are not loaded as unsent again at the next start and counted twice.
    private static void SaveCounts(string countKey, string idKey, string valueKey, Dictionary<string, int> entries)
    {
        PlayerPrefsWrapper.SetIntSecure(countKey, entries.Count);
        int i = 0;
        foreach (var (id, steps) in entries)
        {
            PlayerPrefsWrapper.SetStringSecure(idKey + i, id);
            PlayerPrefsWrapper.SetIntSecure(valueKey + i, steps);
            i++;
        }
    }
}
