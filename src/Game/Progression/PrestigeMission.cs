using System.Globalization;
using Noctaris.Core;
using Noctaris.Engine.Rendering;
using Noctaris.Screens;

namespace Noctaris.Progression;

/// <summary>
/// One long-term goal of the meta-game: a progress value and a short list of star steps. A step's star is
/// ready once the value reaches its threshold; collecting takes every ready star at once and pays their
/// prestige points. What the value counts is the kind's (the subclasses); the base keeps the value and the
/// collected stars in two secure keys and merges records from the cloud copy.
/// </summary>
public class PrestigeMission : Behaviour
{
    /// <summary>One star step: the value at which its star is ready and the points the star pays.</summary>
    public sealed class MissionData
    {
        public int MaxVal = 1;
        public int PrestigeVal = 100;

        public MissionData() { }

        public MissionData(int maxVal, int prestigeVal)
        {
            MaxVal = maxVal;
            PrestigeVal = prestigeVal;
        }
    }

    public const string KeyStars = "PrestigeMissionStars";
    public const string KeyValue = "PrestigeMissionVal";

    /// <summary>A star of this mission became ready (the kind decides when to say so).</summary>
    public event Action<PrestigeMission>? EventMissionCompleted;

    /// <summary>Stars were collected, with the points they paid.</summary>
    public event Action<PrestigeMission, int>? EventStarCollected;

    /// <summary>The value changed from outside; a shown row redraws.</summary>
    public event Action? EventNewDataFromCloud;

    public int MissionID;
    public Material? MissionIcon;
    public MissionData[] MissionsData = Array.Empty<MissionData>();
    public string NameID = string.Empty;
    public string DescriptionID = string.Empty;

    public bool m_bIsActive = true;
    public int m_nCurrentVal;
    public int m_nNumCollectedMissionStars;

    private bool m_bSetUp;

    private string Id => MissionID.ToString(CultureInfo.InvariantCulture);

    private int N => MissionsData.Length;

    public int NumCollectedMissionStars { get => m_nNumCollectedMissionStars; set => m_nNumCollectedMissionStars = value; }

    public int CurrentValCompletion { get => m_nCurrentVal; set => m_nCurrentVal = value; }

    public bool IsStarReadyToCollect => m_nNumCollectedMissionStars < N && m_nCurrentVal >= MissionsData[Math.Max(0, m_nNumCollectedMissionStars)].MaxVal;

    public int NumStarsReadyToCollect
    {
        get
        {
            int n = 0;
            for (int i = Math.Max(0, m_nNumCollectedMissionStars); i < N; i++)
                if (m_nCurrentVal >= MissionsData[i].MaxVal) n++;
            return n;
        }
    }

    public int NumPrestigeReadyToCollect
    {
        get
        {
            int sum = 0;
            for (int i = Math.Max(0, m_nNumCollectedMissionStars); i < N; i++)
                if (m_nCurrentVal >= MissionsData[i].MaxVal) sum += MissionsData[i].PrestigeVal;
            return sum;
        }
    }

    public int PrestigeToCollect => m_nNumCollectedMissionStars < N ? MissionsData[Math.Max(0, m_nNumCollectedMissionStars)].PrestigeVal : 0;

    public bool IsAllStarsCollected => m_nNumCollectedMissionStars >= N;

    /// <summary>The goal shown: the highest ready step, or the next one when none is ready; the last step once all are collected.</summary>
    public int CurrentMaxValCompletion
    {
        get
        {
            if (N == 0) return 0;
            if (IsAllStarsCollected) return MissionsData[N - 1].MaxVal;
            int c = Math.Max(0, m_nNumCollectedMissionStars);
            int step = Math.Clamp(c + Math.Max(NumStarsReadyToCollect - 1, 0), 0, N - 1);
            return MissionsData[step].MaxVal;
        }
    }

    /// <summary>The value over the goal: below 1 while no star is ready; 0 once all are collected.</summary>
    public float PercentCompletion
    {
        get
        {
            if (IsAllStarsCollected) return 0f;
            int goal = CurrentMaxValCompletion;
            return goal == 0 ? 1f : m_nCurrentVal / (float)goal;
        }
    }

    public int TotalCollectedPrestigePoints
    {
        get
        {
            int sum = 0;
            for (int i = 0; i < Math.Min(m_nNumCollectedMissionStars, N); i++) sum += MissionsData[i].PrestigeVal;
            return sum;
        }
    }

    /// <summary>
    /// The mission's start, once its id and steps are set: the stored stars and value, then, while stars
    /// remain, the save moments, the record merge and the kind's own sources. A mission complete at start
    /// follows nothing.
    /// </summary>
    public void SetUp()
    {
        if (m_bSetUp) return;
        m_bSetUp = true;
        m_nNumCollectedMissionStars = Math.Max(0, PlayerPrefsWrapper.GetIntSecure(KeyStars + Id, 0));
        m_nCurrentVal = Math.Max(0, PlayerPrefsWrapper.GetIntSecure(KeyValue + Id, 0));
        if (IsAllStarsCollected)
        {
            m_bIsActive = false;
            return;
        }
        DialogMobileStageSummary.OnEventBtnNextPressed(this, EvBtnNextPressed);
        PrestigeManager.OnEventNewDataFromCloud(this, EvNewDataFromCloud);
        SystemManager.OnEventOnApplicationPause(this, EvApplicationPause);
        // Closing the desktop window is a quit, not a pause: what was counted since the last save is kept too.
        SystemManager.OnEventQuitGame(this, EvQuitGame);
        SubscribeSources();
    }

    /// <summary>The kind subscribes to what it counts (only while stars remain at start).</summary>
    protected virtual void SubscribeSources() { }

    /// <summary>The kind lets go of its counting sources once every star is collected.</summary>
    protected virtual void UnsubscribeSources() { }

    /// <summary>The kind reads its count again after a collection that left stars to collect.</summary>
    protected virtual void RereadAfterCollect() { }

    /// <summary>Collects every ready star at once and pays their summed points.</summary>
    public virtual void CollectStars()
    {
        if (!IsStarReadyToCollect) return;
        int points = NumPrestigeReadyToCollect;
        m_nNumCollectedMissionStars = Saturating.Add(m_nNumCollectedMissionStars, NumStarsReadyToCollect);
        SaveData();
        FireEventStarCollected(points);
        if (IsAllStarsCollected) UnsubscribeSources();
        else RereadAfterCollect();
    }

    public virtual void SaveData()
    {
        PlayerPrefsWrapper.SetIntSecure(KeyStars + Id, m_nNumCollectedMissionStars);
        PlayerPrefsWrapper.SetIntSecure(KeyValue + Id, m_nCurrentVal);
    }

    /// <summary>
    /// Merges a record: fewer stars than here keep this mission as it is; more stars take the record's
    /// stars and value; equal stars keep the higher value.
    /// </summary>
    public virtual void EvNewDataFromCloud(IReadOnlyDictionary<string, int> data)
    {
        int s = data.TryGetValue("Stars" + Id, out int stars) ? stars : 0;
        if (s < m_nNumCollectedMissionStars) return;
        int v = data.TryGetValue("Value" + Id, out int value) ? value : 0;
        if (s > m_nNumCollectedMissionStars)
        {
            m_nNumCollectedMissionStars = s;
            m_nCurrentVal = Math.Max(0, v);
        }
        else
        {
            m_nCurrentVal = Math.Max(m_nCurrentVal, v);
        }
        SaveData();
        m_bIsActive = m_nNumCollectedMissionStars < N;
    }

    /// <summary>The player's statistics on the game server; only the synchronised kinds take them.</summary>
    public virtual void EvSynchroWithStats(IReadOnlyDictionary<string, int> stats) { }

    public void EvBtnNextPressed() => SaveData();

    public void EvApplicationPause(bool paused)
    {
        if (paused && m_bIsActive) SaveData();
    }

    private void EvQuitGame()
    {
        if (m_bIsActive) SaveData();
    }

    public void FireEventStarCollected(int points) => EventStarCollected?.Invoke(this, points);

    public void FireEventMissionCompleted() => EventMissionCompleted?.Invoke(this);

    public void FireEventNewDataFromCloud() => EventNewDataFromCloud?.Invoke();

    /// <summary>Adds to the value and reports the star once, when one becomes ready.</summary>
    protected void AddOnBecomingReady(int amount)
    {
        bool wasReady = IsStarReadyToCollect;
        m_nCurrentVal = Saturating.Add(m_nCurrentVal, amount);
        if (!wasReady && IsStarReadyToCollect) FireEventMissionCompleted();
    }

    /// <summary>Sets the value and reports the star whenever one is ready (also when it was before).</summary>
    protected void SetWhileReady(int value)
    {
        m_nCurrentVal = Math.Max(0, value);
        if (IsStarReadyToCollect) FireEventMissionCompleted();
    }

    /// <summary>Takes a server total when it is above the value (the kill and rescue kinds).</summary>
    protected void TakeServerStat(IReadOnlyDictionary<string, int>? stats, string statId)
    {
        if (stats is null || !stats.TryGetValue(statId, out int server) || server <= m_nCurrentVal) return;
        bool wasReady = IsStarReadyToCollect;
        m_nCurrentVal = server;
        if (!wasReady && IsStarReadyToCollect) FireEventMissionCompleted();
        FireEventNewDataFromCloud();
    }

    public void Reset()
    {
        m_bIsActive = true;
        m_nCurrentVal = 0;
        m_nNumCollectedMissionStars = 0;
        SaveData();
    }
}
