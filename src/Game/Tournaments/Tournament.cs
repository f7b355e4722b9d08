using System.Globalization;
using System.Text;
using System.Text.Json;
using Noctaris.Core;
using Noctaris.Friends;
using Noctaris.Hub;
using Noctaris.Online;
using Noctaris.SocialPlatform;

namespace Noctaris.Tournaments;

/// <summary>
/// The tournament timetable that the game server sends: one record per tournament type, the server's time
/// derived on the device, whether each type is visible and running, how long until its next change, and the
/// board a tournament run reports to.
/// </summary>
public partial class Tournament : TSingleton<Tournament>
{
    /// <summary>The request that fetches the timetable, and its fixed data text.</summary>
    public const string TimersRequest = "get_tournament_timers";

    /// <summary>The fixed data text of <see cref="TimersRequest"/>.</summary>
    public const string TimersRequestData = "ANDROIDv3";

    /// <summary>The prefix of every tournament board id; the level follows it.</summary>
    public const string LeaderboardPrefix = "tournament:leaderboard:kvid:";

    /// <summary>Game seconds that must pass between two timetable requests.</summary>
    public const float RefreshInterval = 60f;

    // The class-wide events belong to the current world.
    /// <summary>A timetable reply has been read to its end.</summary>
    [WorldLocal] public static partial event Action? EventServerDataCompleted;

    /// <summary>The tournaments' state may have changed.</summary>
    [WorldLocal] public static partial event Action? EventTournamentStatusChanged;

    /// <summary>One tournament type's record of the timetable.</summary>
    public sealed class cConfig
    {
        /// <summary>The tournament's configuration text: its level number.</summary>
        public string? m_strConfig;

        /// <summary>The server's time when it answered.</summary>
        public DateTime m_DateTimeNow;

        /// <summary>Start of the current or coming tournament.</summary>
        public DateTime m_DateTimeStart;

        /// <summary>Its end.</summary>
        public DateTime m_DateTimeEnd;

        /// <summary>End of the tournament before it.</summary>
        public DateTime m_DateTimePrev;

        /// <summary>Start of the tournament after it.</summary>
        public DateTime m_DateTimeStartNext;

        /// <summary>The device's clock (UTC, so a daylight-saving change does not jump) when the record was read.</summary>
        public DateTime m_DateTimeLocalNow;

        /// <summary>Whether the tournament is offered on the stage map.</summary>
        public bool m_bIsVisible = true;

        /// <summary>Whether the tournament is running, as last computed.</summary>
        public bool m_bIsTournamentActive;

        /// <summary>The record's position in <see cref="m_Configs"/>.</summary>
        public int m_nIndex;

        public cConfig(int index)
        {
            m_nIndex = index;
        }

        /// <summary>The running flag; a change is announced through <see cref="EventTournamentStatusChanged"/>.</summary>
        public bool IsTournamentActive
        {
            get => m_bIsTournamentActive;
            set
            {
                if (m_bIsTournamentActive == value) return;
                m_bIsTournamentActive = value;
                S.EventTournamentStatusChanged?.Invoke();
            }
        }

        public override string ToString()
        {
            var b = new StringBuilder();
            b.Append("now = ").Append(m_DateTimeNow.ToString("o", CultureInfo.InvariantCulture)).Append('\n');
            b.Append("start = ").Append(m_DateTimeStart.ToString("o", CultureInfo.InvariantCulture)).Append('\n');
            b.Append("end = ").Append(m_DateTimeEnd.ToString("o", CultureInfo.InvariantCulture)).Append('\n');
            b.Append("index = ").Append(m_nIndex.ToString(CultureInfo.InvariantCulture)).Append('\n');
            b.Append("config = ").Append(m_strConfig);
            return b.ToString();
        }
    }

    /// <summary>The records; the position in the list is the tournament type. Empty until the first reply.</summary>
    public List<cConfig> m_Configs = new();

    /// <summary>A timetable has been read and some tournament has time left before its next change.</summary>
    public bool m_bIsReady;

    /// <summary>A timetable request is under way.</summary>
    public bool m_bIsDownloading;

    /// <summary>The board fixed when a tournament stage was last started.</summary>
    public string m_LeaderboardId = string.Empty;

    /// <summary>Game time in seconds of the last timetable request.</summary>
    public float m_UpdateTime = -1000f;

    /// <summary>Ready to be shown: a timetable with time left, the current app version, and a connection.</summary>
    public bool IsReady
    {
        get => m_bIsReady && !IsUpdateNeeded && SystemManager.IsInternetConnection;
        set => m_bIsReady = value;
    }

    /// <summary>A newer app version is in the store.</summary>
    public static bool IsUpdateNeeded => SystemVersion.IsSingletonCreated && SystemVersion.singleton.IsNewGameVersionInAppStore;

    public bool IsDownloading
    {
        get => m_bIsDownloading;
        set => m_bIsDownloading = value;
    }

    private cConfig? Record(ETourtnamentType type)
    {
        int index = (int)type;
        return index >= 0 && index < m_Configs.Count ? m_Configs[index] : null;
    }

    /// <summary>The running flag as last computed; false without a record.</summary>
    public bool GetIsTournamentActive(ETourtnamentType type) => Record(type)?.IsTournamentActive ?? false;

    /// <summary>Whether the type is offered; without a record only NORMAL is.</summary>
    public bool GetIsTournamentVisible(ETourtnamentType type) => Record(type)?.m_bIsVisible ?? type == ETourtnamentType.NORMAL;

    public void SetIsTournamentActive(ETourtnamentType type, bool active)
    {
        if (Record(type) is { } r) r.IsTournamentActive = active;
    }

    public static void FireEventTournamentStatusChanged() => S.EventTournamentStatusChanged?.Invoke();

    // Server time: the server's "now" moved on by what the device's clock has run since the reply.
    private static DateTime ServerNow(cConfig r) => r.m_DateTimeNow + (WallClock.UtcNow - r.m_DateTimeLocalNow);

    /// <summary>Time left until the type's next change (start or end); updates its running flag.</summary>
    public TimeSpan getTimeSpan(ETourtnamentType type)
    {
        if (Record(type) is not { } r) return TimeSpan.Zero;
        var now = ServerNow(r);
        if (now >= r.m_DateTimeStart && now <= r.m_DateTimeEnd)
        {
            r.IsTournamentActive = true;
            return r.m_DateTimeEnd - now;
        }
        r.IsTournamentActive = false;
        return now < r.m_DateTimeStart ? r.m_DateTimeStart - now : r.m_DateTimeStartNext - now;
    }

    /// <summary>Length of the interval the type is in: the tournament, the pause before it, or the one after it.</summary>
    public TimeSpan getTotalTimeSpan(ETourtnamentType type)
    {
        if (Record(type) is not { } r) return TimeSpan.Zero;
        var now = ServerNow(r);
        if (now > r.m_DateTimeStart && now < r.m_DateTimeEnd) return r.m_DateTimeEnd - r.m_DateTimeStart;
        if (now <= r.m_DateTimeStart) return r.m_DateTimeStart - r.m_DateTimePrev;
        return r.m_DateTimeStartNext - r.m_DateTimeEnd;
    }

    /// <summary>
    /// The level of the tournament of that type: its record's configuration text as a decimal integer, or 1
    /// when there is no record for the type or its text is missing or not a whole number.
    /// </summary>
    public int LevelID(ETourtnamentType type) =>
        int.TryParse(Record(type)?.m_strConfig, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int level) ? level : 1;

    /// <summary>
    /// The board of the type. Between two NORMAL tournaments it is the board of the level before (before 1
    /// comes 5); a CHRISTMAS tournament always names its own level's board.
    /// </summary>
    public string LeaderboardID(ETourtnamentType type)
    {
        int level = LevelID(type);
        getTimeSpan(type);
        if (type != ETourtnamentType.CHRISTMAS && !GetIsTournamentActive(type)) level--;
        if (level <= 0) level = 5;
        return LeaderboardPrefix + level.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Fixes the board of the tournament about to be played, so its score goes there even if it ends meanwhile.</summary>
    public void Participate() => m_LeaderboardId = LeaderboardID(GameSettings.SelectedTournamentType);

    public string ParticipatedLeaderboardID() => m_LeaderboardId;

    public DateTime TournamentEndDate(int index) =>
        index >= 0 && index < m_Configs.Count ? m_Configs[index].m_DateTimeEnd : WallClock.Now;

    public DateTime TournamentStartNextDate(int index) =>
        index >= 0 && index < m_Configs.Count ? m_Configs[index].m_DateTimeStartNext : WallClock.Now;

    public static new void Log(string text) => EngineLog.Info(nameof(Tournament) + " -> " + text);

    /// <summary>
    /// Asks the game server for the timetable (online, current version, signed in, and not within
    /// <see cref="RefreshInterval"/> game seconds of the last request), then announces the state.
    /// </summary>
    public void RefreshServerData()
    {
        if (SystemManager.IsInternetConnection && !IsUpdateNeeded && KVServiceGameCenter.IsSingletonCreated && KVServiceGameCenter.singleton.IsLoggedIn)
        {
            float now = Time.SinceStart;
            if (now - m_UpdateTime < RefreshInterval) return;
            m_UpdateTime = now;
            m_bIsReady = false;
            m_bIsDownloading = true;
            NetTransporter.SendData(TimersRequest, TimersRequestData, OnServerData);
        }
        FireEventTournamentStatusChanged();
    }

    /// <summary>Reads a timetable reply; a cut-off or unreadable one leaves the tournaments not ready and says nothing.</summary>
    public void OnServerData(bool success, string? text)
    {
        m_bIsDownloading = false;
        if (IsUpdateNeeded)
        {
            m_bIsReady = false;
            FireEventTournamentStatusChanged();
            return;
        }
        if (!success || text is null) return;
        m_Configs.Clear();
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text);
        }
        catch (JsonException)
        {
            return;
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Array) return;
            foreach (var element in doc.RootElement.EnumerateArray())
            {
                var record = new cConfig(m_Configs.Count);
                Dictionary<string, string>? members;
                try
                {
                    members = Members(element);
                }
                catch (Exception e) when (e is JsonException or InvalidOperationException)
                {
                    Log("OnServerData -> element skipped: " + e.Message);
                    continue;
                }
                if (members is null) continue;
                if (!TryDate(members, "start", out record.m_DateTimeStart) || !TryDate(members, "end", out record.m_DateTimeEnd)
                    || !TryDate(members, "now", out record.m_DateTimeNow) || !TryDate(members, "endprev", out record.m_DateTimePrev)
                    || !TryDate(members, "startnext", out record.m_DateTimeStartNext))
                {
                    Log("OnServerData -> a date is missing or unreadable; the reply is not used further");
                    return;
                }
                if (members.TryGetValue("visible", out var visible)) record.m_bIsVisible = string.Equals(visible.Trim(), "true", StringComparison.OrdinalIgnoreCase);
                if (members.TryGetValue("config", out var config)) record.m_strConfig = config;
                record.m_DateTimeLocalNow = WallClock.UtcNow;
                m_Configs.Add(record);
            }
        }
        m_bIsReady = false;
        // Both are asked, so both running flags are set.
        bool normalLeft = getTimeSpan(ETourtnamentType.NORMAL) > TimeSpan.Zero;
        bool christmasLeft = getTimeSpan(ETourtnamentType.CHRISTMAS) > TimeSpan.Zero;
        m_bIsReady = normalLeft || christmasLeft;
        S.EventServerDataCompleted?.Invoke();
        FireEventTournamentStatusChanged();
    }

    // An element is an object of texts, or a text holding one; null when it holds nothing.
    private static Dictionary<string, string>? Members(JsonElement element)
    {
        if (element.ValueKind == JsonValueKind.Null) return null;
        if (element.ValueKind == JsonValueKind.String)
        {
            string inner = element.GetString()!;
            if (inner.Length == 0) return null;
            using var d = JsonDocument.Parse(inner);
            return Members(d.RootElement);
        }
        if (element.ValueKind != JsonValueKind.Object) throw new InvalidOperationException("not an object: " + element.ValueKind);
        var members = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var p in element.EnumerateObject())
            members[p.Name] = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString()! : p.Value.GetRawText();
        return members;
    }

    // Numeric dates are month/day/year, and ISO 8601 is read too; every time is taken in one zone (UTC) so
    // the server's times compare with each other whatever zone the device is in.
    private static bool TryDate(Dictionary<string, string> members, string name, out DateTime value)
    {
        value = default;
        return members.TryGetValue(name, out var text)
            && DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out value);
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        if (!IsRegisteredInstance) return;
        KeepAcrossScenes(GameObject);
        // The settings name the selected tournament's stage by its level; a destroyed manager answers the fallback.
        GameSettings.TournamentLevel = type => IsAlive ? LevelID(type) : 1;
        KVServiceGameCenter.OnEventLogInSuccess(this, RefreshServerData);
        KVGameCenterWrapper.OnEventPlatformLogOutCompleted(this, FireEventTournamentStatusChanged);
        KVFacebookWrapper.OnEventLogInSuccess(this, FireEventTournamentStatusChanged);
        KVFacebookWrapper.OnEventLogoutSuccess(this, FireEventTournamentStatusChanged);
        FriendsManager.OnEventRetrieveAllAppFriendsCompleted(this, _ => FireEventTournamentStatusChanged());
        SystemManager.OnEventEndRefreshingInternetConnection(this, connected => { if (connected) RefreshServerData(); });
        DialogMobileSelectStage.OnEventBtnStartStagePressed(this, EvBtnStartStagePressed);
        SystemManager.OnEventOnApplicationPause(this, paused => { if (!paused) RefreshServerData(); });
    }

    private void EvBtnStartStagePressed()
    {
        if (GameSettings.IsSelectedTournamentStage) Participate();
    }
}
