using System.Globalization;
using System.Text.Json;
using Noctaris.Core;
using Noctaris.Core.KVUtils;
using Noctaris.Friends;
using Noctaris.Shop;
using Noctaris.SocialPlatform;
using Noctaris.Tournaments;

namespace Noctaris.Progression;

/// <summary>
/// Friends beaten in the regular tournament. Starting a stage of the running regular tournament marks it as
/// played (its board and the start of the tournament after it are kept); once it has ended, and before the
/// next one begins, a status change asks the game server for the app friends' scores on its board, and the
/// friends whose score lies below the player's are added to the value. A tournament counts once; one whose
/// successor has already begun is dropped without counting.
/// </summary>
public class PrestigeMissionBeatFriendsTournament : PrestigeMission
{
    public const string KeyPlayedTournament = "PrestigeMissionPlayedTournament";
    public const string KeyTournamentID = "PrestigeMissionTournamentID";
    public const string KeyTournamentNextStart = "PrestigeMissionTournamentTSND";

    /// <summary>A stage of the current regular tournament was started and that tournament is not counted yet.</summary>
    public bool m_bPlayedInTournament;

    /// <summary>The friends' entries of the last answer, highest score first once counted.</summary>
    public readonly List<KVGameCenterWrapper.GCFriend> m_vCurrentLeaderboard = new();

    protected override void SubscribeSources()
    {
        m_bPlayedInTournament = PlayerPrefsWrapper.GetInt(KeyPlayedTournament, 0) == 1;
        if (m_bPlayedInTournament && NextTournamentHasBegun()) ClearPlayed();
        DialogMobileEquipShip.OnEventStartStagePressed(this, EvBtnPlayPressed);
        Tournament.OnEventTournamentStatusChanged(this, EvTournamentStatusChanged);
    }

    protected override void UnsubscribeSources()
    {
        Unsubscribe((Action)EvBtnPlayPressed);
        Unsubscribe((Action)EvTournamentStatusChanged);
    }

    // A missing or unreadable date reads as now: the played tournament is dropped.
    private static bool NextTournamentHasBegun() =>
        UtilTime.GetPassedTime(UtilTime.LoadTime(KeyTournamentNextStart), WallClock.Now) >= TimeSpan.Zero;

    private void ClearPlayed()
    {
        m_bPlayedInTournament = false;
        PlayerPrefsWrapper.SetInt(KeyPlayedTournament, 0);
    }

    /// <summary>The loadout's start: the first start in a regular tournament marks it as played.</summary>
    public void EvBtnPlayPressed()
    {
        if (GameSettings.SelectedStageType != GameSettings.EStageType.TOURNAMENT
            || GameSettings.SelectedTournamentType != Tournament.ETourtnamentType.NORMAL || m_bPlayedInTournament)
            return;
        if (!Tournament.IsSingletonCreated) return;
        var tournament = Tournament.singleton;
        m_bPlayedInTournament = true;
        PlayerPrefsWrapper.SetInt(KeyPlayedTournament, 1);
        PlayerPrefsWrapper.SetString(KeyTournamentID, tournament.LeaderboardID(Tournament.ETourtnamentType.NORMAL));
        UtilTime.SaveTime(KeyTournamentNextStart, NextStartOnThisDevice(tournament));
    }

    /// <summary>
    /// The start of the tournament after the current one by the device's clock (local time): the timetable gives
    /// it in the server's universal time, which is moved by the server's lead over the device's clock, so it is
    /// compared with the device's own now.
    /// </summary>
    private static DateTime NextStartOnThisDevice(Tournament tournament)
    {
        const int normal = (int)Tournament.ETourtnamentType.NORMAL;
        if (normal >= tournament.m_Configs.Count) return tournament.TournamentStartNextDate(normal);
        var r = tournament.m_Configs[normal];
        var deviceUtc = DateTime.SpecifyKind(r.m_DateTimeStartNext - (r.m_DateTimeNow - r.m_DateTimeLocalNow), DateTimeKind.Utc);
        return TimeZoneInfo.ConvertTimeFromUtc(deviceUtc, WallClock.Zone);
    }

    /// <summary>A status change: once the played tournament has ended, asks for the friends' scores on its board.</summary>
    public void EvTournamentStatusChanged()
    {
        if (!Tournament.IsSingletonCreated || !m_bPlayedInTournament) return;
        var tournament = Tournament.singleton;
        if (!tournament.IsReady) return;
        if (NextTournamentHasBegun())
        {
            ClearPlayed();
            return;
        }
        if (tournament.GetIsTournamentActive(Tournament.ETourtnamentType.NORMAL)) return;
        if (!KVServiceGameCenter.IsSingletonCreated) return;
        var friends = KVServiceGameCenter.singleton.GetAppFriends();
        if (friends.Count <= 1) return;
        string board = PlayerPrefsWrapper.GetString(KeyTournamentID, string.Empty);
        if (board.Length == 0) board = tournament.LeaderboardID(Tournament.ETourtnamentType.NORMAL);
        KVLeaderboards.getFriendsScore(board + KVServiceGameCenter.WorldBoardSuffix, JsonSerializer.Serialize(friends.Keys.ToList()),
            EvRetrieveTournamentScoresCompleted);
    }

    /// <summary>The scores' answer: a failure keeps the tournament played, so a later status change asks again.</summary>
    public void EvRetrieveTournamentScoresCompleted(bool success, string text)
    {
        if (!success || !IsAlive) return;
        EvRetrieveTournamentScoreSuccess(text);
    }

    /// <summary>Counts the app friends below the player on the answered board.</summary>
    public void EvRetrieveTournamentScoreSuccess(string text)
    {
        // Several status changes may each have asked; the first answer counts the tournament, later ones are late.
        if (!m_bPlayedInTournament) return;
        if (!KVLeaderboards.DecodeGetScores(text, out var board, out var entries) || board is null || entries is null) return;
        m_vCurrentLeaderboard.Clear();
        var identity = KVServiceGameCenter.IsSingletonCreated ? KVServiceGameCenter.singleton : null;
        foreach (var entry in entries)
        {
            if (ReadEntry(entry) is not { } e) continue;
            if (identity?.GetAppFriend(e.id) is not { } friend) continue;
            m_vCurrentLeaderboard.Add(new KVGameCenterWrapper.GCFriend(false, e.id, friend.Alias, string.Empty, e.score));
        }
        int count = 0;
        if (m_vCurrentLeaderboard.Count >= 2)
        {
            m_vCurrentLeaderboard.Sort(SortFriends);
            int me = m_vCurrentLeaderboard.FindIndex(f => FriendsManager.IsPlayerID(f._Id));
            if (me >= 0) count = m_vCurrentLeaderboard.Count - 1 - me;
        }
        EvBeatedFriends(count);
    }

    private static (string id, long score)? ReadEntry(string entry)
    {
        if (!UtilJson.TryParse(entry, out var doc)) return null;
        using (doc)
        {
            var o = doc.RootElement;
            if (o.ValueKind == JsonValueKind.Null) return null;
            if (o.ValueKind != JsonValueKind.Object)
            {
                EngineLog.Warning("DialogMobileTournamentFriendsToBeat -> EvRetrieveTournamentScoreSuccess -> jsonDecode -> Failed " + "not an object: " + o.ValueKind);
                return null;
            }
            string id = Member(o, "id");
            if (id.Length == 0 || !long.TryParse(Member(o, "score"), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long score)) return null;
            return (id, score);
        }
    }

    private static string Member(JsonElement o, string name) =>
        o.TryGetProperty(name, out var v) ? v.ValueKind == JsonValueKind.String ? v.GetString()! : v.GetRawText() : string.Empty;

    /// <summary>Highest score first; equal scores in no defined order.</summary>
    public static int SortFriends(KVGameCenterWrapper.GCFriend a, KVGameCenterWrapper.GCFriend b) =>
        a._Value < b._Value ? 1 : a._Value > b._Value ? -1 : 0;

    /// <summary>The tournament is counted: the flag clears and the beaten friends join the value.</summary>
    public void EvBeatedFriends(int count)
    {
        ClearPlayed();
        AddOnBecomingReady(count);
    }
}
