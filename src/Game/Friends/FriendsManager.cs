using System.Text.Json;
using System.Text.Json.Nodes;
using Noctaris.Core;
using Noctaris.Online;

namespace Noctaris.Friends;

/// <summary>
/// The friend lists' messages: the real-friend handshake over the game server's message caches (each
/// player's cache is his id + ":FRIEND"). A request "Friend." + id goes to a friend the player added; the
/// friend answers "FriendConfirm." + id once he has the player too, and both become real friends. A
/// message counts only when the server recorded its text's id as its sender, so nobody can pose as
/// another player. Also the friends' scores on a board as a ranked list, with a snapshot of it taken
/// before each stage's score reaches it (kept per game-service id) and the per-tournament lists.
/// </summary>
public partial class FriendsManager : TSingleton<FriendsManager>
{
    public const string RealFriendRequestsKeyPrefix = "FMRealFriendReqs_";
    public const string RequestsResentKey = "FMRealFriendReqsResent";
    public const string FriendCacheSuffix = ":FRIEND";
    public const int MessageLifeSeconds = 8_640_000;

    /// <summary>Players whose request arrived before they were app friends.</summary>
    public readonly List<string> m_vCachedRealFriendRequests = new();

    public const string CachedAppFriendsKeyPrefix = "CashedAppFriends_";

    private static KVServiceGameCenter? Identity => KVServiceGameCenter.IsSingletonCreated ? KVServiceGameCenter.singleton : null;

    private static string PlayerId => Identity?.PlayerId ?? string.Empty;

    private static string RequestsKey => RealFriendRequestsKeyPrefix + (Identity?.PlatformId ?? string.Empty);

    /// <summary>A friends' score list arrived (or failed, with the unchanged list): the sorted list.</summary>
    [WorldLocal] public static partial event Action<List<KVServiceFriendData>>? EventRetrieveAllAppFriendsCompleted;

    /// <summary>The friends' scores of the last answer by player id, the player's own entry among them.</summary>
    public readonly Dictionary<string, KVServiceFriendData> m_vAppFriends = new(StringComparer.Ordinal);

    /// <summary>The sorted list as it was before the last stage (copies), kept across runs.</summary>
    public readonly List<KVServiceFriendData> m_vCachedSortedAllAppFriends = new();

    /// <summary>Sorted lists kept per tournament for the run.</summary>
    public readonly Dictionary<int, List<KVServiceFriendData>> m_vCachedSortedTournamentFriends = new();

    private static string CachedAppFriendsKey => CachedAppFriendsKeyPrefix + (Identity?.PlatformId ?? string.Empty);

    public int NumAllAppFriends => m_vAppFriends.Count;

    public int NumAppFriendsNoPlayer => m_vAppFriends.Count - 1;

    public List<KVServiceFriendData> CachedSortedAllAppFriends => m_vCachedSortedAllAppFriends;

    public int NumCachedSortedAllAppFriends => m_vCachedSortedAllAppFriends.Count;

    public static bool IsPlayerID(string? id) => !string.IsNullOrEmpty(id) && id == PlayerId;

    /// <summary>
    /// Highest score first; equal scores in player-id order, so the same scores always give the same ranks.
    /// </summary>
    public static int SortFriends(KVServiceFriendData a, KVServiceFriendData b)
    {
        int byValue = b.Value.CompareTo(a.Value);
        return byValue != 0 ? byValue : string.CompareOrdinal(a.Id, b.Id);
    }

    public List<KVServiceFriendData> GetAllAppFriends() => m_vAppFriends.Values.ToList();

    /// <summary>The entries sorted, each one's rank set to its place.</summary>
    public List<KVServiceFriendData> GetSortedAllAppFriends()
    {
        var list = m_vAppFriends.Values.ToList();
        list.Sort(SortFriends);
        for (int i = 0; i < list.Count; i++) list[i].Rank = i + 1;
        return list;
    }

    public KVServiceFriendData? GetAppFriend(string? id) => !string.IsNullOrEmpty(id) && m_vAppFriends.TryGetValue(id, out var f) ? f : null;

    /// <summary>The sorted list down to the player's own entry (empty when he is not listed).</summary>
    public List<KVServiceFriendData> GetFriendsToBeat()
    {
        var list = GetSortedAllAppFriends();
        int me = list.FindIndex(f => IsPlayerID(f.Id));
        return me < 0 ? new List<KVServiceFriendData>() : list.GetRange(0, me + 1);
    }

    /// <summary>The sorted list without the entries at its end whose score is below <paramref name="hiScore"/>.</summary>
    public List<KVServiceFriendData> GetFriendsToBeat(long hiScore)
    {
        var list = GetSortedAllAppFriends();
        while (list.Count > 0 && list[^1].Value < hiScore) list.RemoveAt(list.Count - 1);
        return list;
    }

    /// <summary>Asks the scores of every app friend (the player included) on the board.</summary>
    public void RetrieveAllAppFriends(string board)
    {
        if (Identity is not { IsLoggedIn: true } identity) return;
        identity.RetrievePlayersScore(board, identity.GetAppFriends().Keys.ToList());
    }

    private void EvRetrievePlayersScoreSuccess(string board, List<KVServiceFriendData> records)
    {
        if (GameSettings.SelectedStageType != GameSettings.EStageType.NORMAL) return;
        m_vAppFriends.Clear();
        var identity = Identity;
        foreach (var r in records)
        {
            if (identity?.GetAppFriend(r.Id) is { } friend) r.FriendshipStatus = friend.FriendshipStatus;
            if (IsPlayerID(r.Id)) r.IsRealFriend = true;
            r.LeaderboardID = board;
            m_vAppFriends[r.Id] = r;
        }
        RetrieveRealFriends();
        S.EventRetrieveAllAppFriendsCompleted?.Invoke(GetSortedAllAppFriends());
    }

    private void EvRetrievePlayersScoreFailed(string board, string text)
    {
        if (GameSettings.SelectedStageType != GameSettings.EStageType.NORMAL) return;
        S.EventRetrieveAllAppFriendsCompleted?.Invoke(GetSortedAllAppFriends());
    }

    /// <summary>
    /// Takes the snapshot of the sorted list before a stage's score reaches it, and stores it; with only the
    /// player listed, the stored snapshot is read instead (while signed in).
    /// </summary>
    public void CacheSortedAllAppFriends()
    {
        try
        {
            if (m_vAppFriends.Count > 1)
            {
                m_vCachedSortedAllAppFriends.Clear();
                foreach (var f in GetSortedAllAppFriends()) m_vCachedSortedAllAppFriends.Add(Copy(f));
                var array = new JsonArray(m_vCachedSortedAllAppFriends.Select(f => (JsonNode?)f.ToStoredObject().ToJsonString()).ToArray());
                PlayerPrefsWrapper.SetString(CachedAppFriendsKey, array.ToJsonString());
                return;
            }
            if (Identity is not { IsLoggedIn: true } || !PlayerPrefsWrapper.HasKey(CachedAppFriendsKey)) return;
            using var doc = JsonDocument.Parse(PlayerPrefsWrapper.GetString(CachedAppFriendsKey, "[]"));
            if (doc.RootElement.ValueKind != JsonValueKind.Array) return;
            var read = new List<KVServiceFriendData>();
            foreach (var e in doc.RootElement.EnumerateArray())
            {
                using var entry = JsonDocument.Parse(e.GetString() ?? throw new FormatException("an entry is not a text"));
                read.Add(KVServiceFriendData.FromStoredObject(entry.RootElement));
            }
            m_vCachedSortedAllAppFriends.Clear();
            m_vCachedSortedAllAppFriends.AddRange(read);
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException)
        {
            EngineLog.Error("LoadCachedAppFriends -> Error = " + e.Message);
        }
    }

    private static KVServiceFriendData Copy(KVServiceFriendData f)
    {
        using var doc = JsonDocument.Parse(f.ToStoredObject().ToJsonString());
        return KVServiceFriendData.FromStoredObject(doc.RootElement);
    }

    /// <summary>The player's new best in the list: his entry is made when missing and moves up with its rank.</summary>
    public void SetPlayerHiScore(long score)
    {
        if (Identity is not { IsLoggedIn: true } identity) return;
        if (!m_vAppFriends.TryGetValue(identity.PlayerId, out var me))
        {
            me = new KVServiceFriendData(identity.PlayerId, identity.PlayerAlias, identity.PlayerAvatarId) { IsRealFriend = true };
            m_vAppFriends[me.Id] = me;
        }
        if (me.Value >= score) return;
        me.Value = score;
        GetSortedAllAppFriends();
    }

    /// <summary>The player's new best in the snapshot (not stored).</summary>
    public void SetPlayerHiScoreInCache(long score)
    {
        var me = m_vCachedSortedAllAppFriends.Find(f => IsPlayerID(f.Id));
        if (me is null || me.Value >= score) return;
        me.Value = score;
        m_vCachedSortedAllAppFriends.Sort(SortFriends);
    }

    public List<KVServiceFriendData> GetCachedSortedTurnamentFriends(int index) =>
        m_vCachedSortedTournamentFriends.TryGetValue(index, out var list) ? list.ToList() : new List<KVServiceFriendData>();

    public void SetCachedSortedTurnamentFriends(int index, List<KVServiceFriendData> list) => m_vCachedSortedTournamentFriends[index] = list.ToList();

    protected override void OnCreate()
    {
        base.OnCreate();
        if (!IsRegisteredInstance) return;
        KVServiceGameCenter.OnEventAddedFriend(this, EvAddedFriend);
        KVServiceGameCenter.OnEventRemovedFriend(this, EvRemovedFriend);
        KVServiceGameCenter.OnEventLogInFriendFriendsRetrieved(this, EvLogInFriendFriendsRetrieved);
        KVServiceGameCenter.OnEventLogInSuccess(this, EvLogInSuccess);
        KVServiceGameCenter.OnEventLogOutCompleted(this, EvLogOutCompleted);
        KVServiceGameCenter.OnEventRetrievePlayersScoreSuccess(this, EvRetrievePlayersScoreSuccess);
        KVServiceGameCenter.OnEventRetrievePlayersScoreFailed(this, EvRetrievePlayersScoreFailed);
    }

    // ---- Sending ----

    /// <summary>A friend request to one player.</summary>
    public void SendRealFriends(string id)
    {
        if (string.IsNullOrEmpty(id) || PlayerId.Length == 0) return;
        HerokuStatistics.PushServerCache(new[] { id + FriendCacheSuffix }, new[] { "Friend." + PlayerId }, MessageLifeSeconds, null);
    }

    /// <summary>
    /// Friend requests to the app friends: the first time on this device to all of them, later to those
    /// never asked. A real friend stays one: asking again never demotes him.
    /// </summary>
    public void SendRealFriends()
    {
        var identity = Identity;
        if (identity is null || PlayerId.Length == 0) return;
        bool all = !PlayerPrefsWrapper.HasKey(RequestsResentKey);
        if (all) PlayerPrefsWrapper.SetBoolean(RequestsResentKey, true);
        var caches = new List<string>();
        foreach (var (id, friend) in identity.GetAppFriends())
        {
            if (id == PlayerId) continue;
            if (!all && friend.FriendshipStatus != KVServiceFriendData.EFriendState.UNKNOWN) continue;
            if (friend.FriendshipStatus == KVServiceFriendData.EFriendState.UNKNOWN) identity.SetFriendshipStatus(id, KVServiceFriendData.EFriendState.NOT_A_FRIEND);
            caches.Add(id + FriendCacheSuffix);
        }
        HerokuStatistics.PushServerCache(caches, new[] { "Friend." + PlayerId }, MessageLifeSeconds, null);
    }

    public void SendRealFriendRemoved(string id)
    {
        if (string.IsNullOrEmpty(id) || PlayerId.Length == 0) return;
        HerokuStatistics.PushServerCache(new[] { id + FriendCacheSuffix }, new[] { "RemFriend." + PlayerId }, MessageLifeSeconds, null);
    }

    public void SendRealFriendConfirmations(IReadOnlyList<string> caches)
    {
        if (caches.Count == 0 || PlayerId.Length == 0) return;
        HerokuStatistics.PushServerCache(caches, new[] { "FriendConfirm." + PlayerId }, MessageLifeSeconds, null);
    }

    // ---- Receiving ----

    /// <summary>Takes this player's friend messages and applies them; requests of app friends are confirmed once each.</summary>
    public void RetrieveRealFriends()
    {
        string me = PlayerId;
        if (me.Length == 0) return;
        HerokuStatistics.PullServerCacheWithSenders(new[] { me + FriendCacheSuffix }, messages =>
        {
            if (!IsAlive || messages is null || messages.Count == 0 || Identity is not { } identity) return;
            var friends = identity.GetAppFriends();
            var confirm = new List<string>();
            foreach (var (text, sender) in messages)
            {
                int dot = text.IndexOf('.', StringComparison.Ordinal);
                if (dot < 0) continue;
                string kind = text[..dot], id = text[(dot + 1)..];
                if (id.Length == 0) continue;
                if (id != sender)
                {
                    EngineLog.Warning("FriendsManager: a friend message naming " + id + " was sent by " + sender + "; ignored.");
                    continue;
                }
                if (kind.StartsWith("RemFriend", StringComparison.Ordinal))
                {
                    identity.RemoveRealFriend(id);
                    if (friends.TryGetValue(id, out var f)) f.IsRealFriend = false;
                    else if (m_vCachedRealFriendRequests.Remove(id)) SaveRequests();
                    confirm.Remove(id + FriendCacheSuffix);
                }
                else if (kind.StartsWith("Friend", StringComparison.Ordinal))
                {
                    identity.AddRealFriend(id);
                    if (friends.TryGetValue(id, out var f))
                    {
                        f.IsRealFriend = true;
                        if (kind == "Friend" && !confirm.Contains(id + FriendCacheSuffix)) confirm.Add(id + FriendCacheSuffix);
                    }
                    else if (!m_vCachedRealFriendRequests.Contains(id))
                    {
                        m_vCachedRealFriendRequests.Add(id);
                        SaveRequests();
                    }
                }
            }
            SendRealFriendConfirmations(confirm);
        });
    }

    private void EvAddedFriend(string id)
    {
        if (m_vCachedRealFriendRequests.Contains(id))
        {
            Identity?.AddRealFriend(id);
            SendRealFriendConfirmations(new[] { id + FriendCacheSuffix });
            return;
        }
        SendRealFriends(id);
        RetrieveRealFriends();
    }

    private void EvRemovedFriend(string id)
    {
        // Gone from the last answer too: a list given again before the next answer (a failed request) lacks him.
        m_vAppFriends.Remove(id);
        SendRealFriendRemoved(id);
        RetrieveRealFriends();
    }

    private void EvLogInSuccess()
    {
        LoadRequests();
        SendRealFriends();
        RetrieveRealFriends();
        // The friends' global scores, so the results of the next run know whom there is to beat.
        RetrieveAllAppFriends(KVServiceGameCenter.GlobalBoardId);
    }

    private void EvLogInFriendFriendsRetrieved() => SendRealFriends();

    private void EvLogOutCompleted()
    {
        m_vCachedRealFriendRequests.Clear();
        m_vCachedSortedAllAppFriends.Clear();
        m_vCachedSortedTournamentFriends.Clear();
        m_vAppFriends.Clear();
    }

    // Kept per game-service id: one account's pending requests never show for another.
    private void LoadRequests()
    {
        m_vCachedRealFriendRequests.Clear();
        try
        {
            using var doc = JsonDocument.Parse(PlayerPrefsWrapper.GetString(RequestsKey, "[]"));
            if (doc.RootElement.ValueKind != JsonValueKind.Array) return;
            foreach (var e in doc.RootElement.EnumerateArray())
                if (e.ValueKind == JsonValueKind.String && e.GetString() is { Length: > 0 } id && !m_vCachedRealFriendRequests.Contains(id))
                    m_vCachedRealFriendRequests.Add(id);
        }
        catch (JsonException e)
        {
            EngineLog.Error("FriendsManager -> LoadRealFriendRequests -> " + e.Message);
        }
    }

    private void SaveRequests() =>
        PlayerPrefsWrapper.SetString(RequestsKey, new JsonArray(m_vCachedRealFriendRequests.Select(i => (JsonNode?)i).ToArray()).ToJsonString());
}
