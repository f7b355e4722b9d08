using System.Text.Json;
using System.Text.Json.Nodes;
using Noctaris.Core;
using Noctaris.Online;
using EngineLog = Noctaris.Engine.Diagnostics.Log;

namespace Noctaris.Friends;

/// <summary>
/// The friend lists' messages: the real-friend handshake over the game server's message caches (each
/// player's cache is his id + ":FRIEND"). A request "Friend." + id goes to a friend the player added; the
/// friend answers "FriendConfirm." + id once he has the player too, and both become real friends. A
/// message counts only when the server recorded its text's id as its sender, so nobody can pose as
/// another player. Also keeps the snapshot of the sorted friend list.
/// </summary>
public class FriendsManager : TSingleton<FriendsManager>
{
    public const string RealFriendRequestsKeyPrefix = "FMRealFriendReqs_";
    public const string RequestsResentKey = "FMRealFriendReqsResent";
    public const string FriendCacheSuffix = ":FRIEND";
    public const int MessageLifeSeconds = 8_640_000;

    /// <summary>Players whose request arrived before they were app friends.</summary>
    public readonly List<string> m_vCachedRealFriendRequests = new();

    /// <summary>Entries of the cached sorted friend list, which the friends-to-beat screen compares against.</summary>
    public int NumCachedSortedAllAppFriends { get; private set; }

    /// <summary>The number of friends; none until the friend list is downloaded.</summary>
    public int NumAllAppFriends { get; private set; }

    private static KVServiceGameCenter? Identity => KVServiceGameCenter.IsSingletonCreated ? KVServiceGameCenter.singleton : null;

    private static string PlayerId => Identity?.PlayerId ?? string.Empty;

    private static string RequestsKey => RealFriendRequestsKeyPrefix + (Identity?.PlatformId ?? string.Empty);

    protected override void OnCreate()
    {
        base.OnCreate();
        if (!IsRegisteredInstance) return;
        Subscribe<Action<string>>(h => KVServiceGameCenter.EventAddedFriend += h, h => KVServiceGameCenter.EventAddedFriend -= h, EvAddedFriend);
        Subscribe<Action<string>>(h => KVServiceGameCenter.EventRemovedFriend += h, h => KVServiceGameCenter.EventRemovedFriend -= h, EvRemovedFriend);
        Subscribe(h => KVServiceGameCenter.EventLogInFriendFriendsRetrieved += h, h => KVServiceGameCenter.EventLogInFriendFriendsRetrieved -= h,
            EvLogInFriendFriendsRetrieved);
        Subscribe(h => KVServiceGameCenter.EventLogInSuccess += h, h => KVServiceGameCenter.EventLogInSuccess -= h, EvLogInSuccess);
        Subscribe(h => KVServiceGameCenter.EventLogOutCompleted += h, h => KVServiceGameCenter.EventLogOutCompleted -= h, EvLogOutCompleted);
    }

    /// <summary>
    /// Takes the snapshot of the sorted friend list: with more than one friend the list is copied into the
    /// cache. The friend list is not downloaded on this build, so the cache stays as it is.
    /// </summary>
    public void CacheSortedAllAppFriends()
    {
        if (NumAllAppFriends > 1) NumCachedSortedAllAppFriends = NumAllAppFriends;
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
        SendRealFriendRemoved(id);
        RetrieveRealFriends();
    }

    private void EvLogInSuccess()
    {
        LoadRequests();
        SendRealFriends();
        RetrieveRealFriends();
    }

    private void EvLogInFriendFriendsRetrieved() => SendRealFriends();

    private void EvLogOutCompleted() => m_vCachedRealFriendRequests.Clear();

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
