using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Noctaris.Core;
using Noctaris.Online;
using Noctaris.SocialPlatform;

namespace Noctaris.Friends;

/// <summary>
/// The app friends: other players of the game kept by their player ids, saved per game-service id with a
/// version that the cloud copy compares; the ids ever added; the friend requests of players who are not
/// app friends (at most <see cref="MaxRealFriendsInvites"/>); and the friend search over the game-service
/// and social-network friends who play the game.
/// </summary>
public partial class KVServiceGameCenter
{
    public const string FriendsKeyPrefix = "KVServiceFriends_";
    public const string FriendsVersionKeyPrefix = "KVServiceFriendsVersion_";
    public const string FriendsAddedKeyPrefix = "KVServiceFriendsAdded_";
    public const string FriendsInvitesKeyPrefix = "KVServiceFriendsInvites_";

    /// <summary>
    /// Plain key prefix: 1 while this game-service id has no stored friend list, so its log-in ends with a
    /// search for friends. Kept per game-service id: one account's first log-in never decides another's.
    /// </summary>
    public const string LoadAppFriendsFromGCKeyPrefix = "LoadAppFriendsFromGC_";

    public const int MaxRealFriendsInvites = 50;

    private readonly Dictionary<string, KVServiceFriendData> m_vAppFriends = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> m_vAppFriendsAdded = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> m_vRealFriendsInvites = new(StringComparer.Ordinal);
    private readonly Dictionary<string, KVServiceFriendData> m_vFindingAppFriends = new(StringComparer.Ordinal);
    public bool m_bFindingFriendsInGC;
    public bool m_bFindingFriendsInFB;
    public int m_nAppFriendsVersion;

    private string LoadAppFriendsFromGCKey => LoadAppFriendsFromGCKeyPrefix + m_strPlayerPlatformId;

    /// <summary>A friend was added with the announce flag.</summary>
    [WorldLocal] public static partial event Action<string>? EventAddedFriend;

    /// <summary>A friend was removed.</summary>
    [WorldLocal] public static partial event Action<string>? EventRemovedFriend;

    /// <summary>The list was replaced by a newer cloud copy.</summary>
    [WorldLocal] public static partial event Action? EventNewFriendsFromCloud;

    /// <summary>A search ended; the map is the search set itself and is emptied right after the event.</summary>
    [WorldLocal] public static partial event Action<Dictionary<string, KVServiceFriendData>>? EventFindingFriendsCompleted;

    /// <summary>A running search was cancelled.</summary>
    [WorldLocal] public static partial event Action? EventFindingFriendsCanceled;

    /// <summary>The first-log-in friend search has ended (before the log-in success).</summary>
    [WorldLocal] public static partial event Action? EventLogInFriendFriendsRetrieved;

    // ---- The list ----

    /// <summary>A new map holding the same records (the player's own among them after a log-in).</summary>
    public Dictionary<string, KVServiceFriendData> GetAppFriends() => new(m_vAppFriends, StringComparer.Ordinal);

    /// <summary>The list's record of that id (shared, not a copy), or null.</summary>
    public KVServiceFriendData? GetAppFriend(string? id) =>
        !string.IsNullOrEmpty(id) && m_vAppFriends.TryGetValue(id, out var f) ? f : null;

    /// <summary>Puts a record into the list in memory as it is (replacing one of the same id); the list is not saved.</summary>
    public void SetAppFriend(KVServiceFriendData friend) => m_vAppFriends[friend.Id] = friend;

    public bool ContainAppFriend(string? id) => !string.IsNullOrEmpty(id) && m_vAppFriends.ContainsKey(id);

    public int NumAppFriends => m_vAppFriends.Count;

    public bool IsRealFriend(string? id) => GetAppFriend(id)?.IsRealFriend ?? false;

    public int NumRealFriends => m_vAppFriends.Values.Count(f => f.IsRealFriend);

    public KVServiceFriendData.EFriendState GetFriendshipStatus(string? id) => GetAppFriend(id)?.FriendshipStatus ?? KVServiceFriendData.EFriendState.UNKNOWN;

    public void SetFriendshipStatus(string? id, KVServiceFriendData.EFriendState state)
    {
        if (GetAppFriend(id) is not { } f) return;
        f.FriendshipStatus = state;
        SaveAppFriends();
    }

    public Dictionary<string, string> GetRealFriendsInvites() => new(m_vRealFriendsInvites, StringComparer.Ordinal);

    public int NumRealFriendsInvites => m_vRealFriendsInvites.Count;

    /// <summary>Every id ever added on this game-service id (removal keeps it).</summary>
    public bool WasEverAdded(string? id) => !string.IsNullOrEmpty(id) && m_vAppFriendsAdded.ContainsKey(id);

    /// <summary>Adds a friend (a second add of a listed id does nothing); an invite from him makes him a real friend at once.</summary>
    public void AddAppFriend(string? id, string? alias, int avatar, bool announce)
    {
        if (string.IsNullOrEmpty(id) || m_vAppFriends.ContainsKey(id)) return;
        m_vAppFriends[id] = new KVServiceFriendData(id, alias ?? string.Empty, avatar);
        SaveAppFriends();
        if (m_vAppFriendsAdded.TryAdd(id, id)) SaveAppFriendsAdded();
        if (m_vRealFriendsInvites.Remove(id))
        {
            // He asked first: real at once, and saved at once, so a restart does not lose it.
            m_vAppFriends[id].FriendshipStatus = KVServiceFriendData.EFriendState.REAL_FRIEND;
            SaveAppFriends();
            SaveRealFriendsInvites();
        }
        if (announce) S.EventAddedFriend?.Invoke(id);
    }

    /// <summary><see cref="AddAppFriend"/> only for an id never added on this game-service id.</summary>
    public void AddNewAppFriend(string? id, string? alias, int avatar, bool announce)
    {
        if (string.IsNullOrEmpty(id) || m_vAppFriendsAdded.ContainsKey(id)) return;
        AddAppFriend(id, alias, avatar, announce);
    }

    public void RemoveAppFriend(string? id)
    {
        if (string.IsNullOrEmpty(id) || !m_vAppFriends.Remove(id)) return;
        SaveAppFriends();
        S.EventRemovedFriend?.Invoke(id);
    }

    /// <summary>A friend request arrived: an app friend becomes a real friend; anyone else becomes an invite.</summary>
    public void AddRealFriend(string? id)
    {
        if (string.IsNullOrEmpty(id)) return;
        if (m_vAppFriends.TryGetValue(id, out var f))
        {
            f.IsRealFriend = true;
            SaveAppFriends();
            if (m_vRealFriendsInvites.Remove(id)) SaveRealFriendsInvites();
            return;
        }
        AddRealFriendInvite(id, save: true);
    }

    /// <summary>The sender removed this player: an app friend is no longer a real friend; his invite goes.</summary>
    public void RemoveRealFriend(string? id)
    {
        if (string.IsNullOrEmpty(id)) return;
        if (m_vAppFriends.TryGetValue(id, out var f))
        {
            f.IsRealFriend = false;
            SaveAppFriends();
        }
        if (m_vRealFriendsInvites.Remove(id)) SaveRealFriendsInvites();
    }

    /// <summary>Keeps a request of a player who is no app friend, never added, not invited yet, and below the cap.</summary>
    public bool AddRealFriendInvite(string id, bool save)
    {
        if (m_vRealFriendsInvites.Count >= MaxRealFriendsInvites || m_vRealFriendsInvites.ContainsKey(id)
            || m_vAppFriends.ContainsKey(id) || m_vAppFriendsAdded.ContainsKey(id)) return false;
        m_vRealFriendsInvites[id] = id;
        if (save) SaveRealFriendsInvites();
        return true;
    }

    // ---- Storage ----

    private string ListJson()
    {
        var o = new JsonObject();
        foreach (var (id, f) in m_vAppFriends) o[id] = f.ToStoredObject();
        return o.ToJsonString();
    }

    private static string SetJson(Dictionary<string, string> set)
    {
        var o = new JsonObject();
        foreach (var (k, v) in set) o[k] = v;
        return o.ToJsonString();
    }

    /// <summary>
    /// Stores the list and raises its version, unless the stored list is already this one: the version (and
    /// so the cloud row) moves only when the list does, not at every log-in that rereads the same friends.
    /// </summary>
    public void SaveAppFriends()
    {
        string key = FriendsKeyPrefix + m_strPlayerPlatformId, list = ListJson();
        if (PlayerPrefsWrapper.HasKey(key) && PlayerPrefsWrapper.GetString(key, "") == list) return;
        PlayerPrefsWrapper.SetString(key, list);
        m_nAppFriendsVersion++;
        PlayerPrefsWrapper.SetInt(FriendsVersionKeyPrefix + m_strPlayerPlatformId, m_nAppFriendsVersion);
    }

    private void SaveAppFriendsAdded() => PlayerPrefsWrapper.SetString(FriendsAddedKeyPrefix + m_strPlayerPlatformId, SetJson(m_vAppFriendsAdded));

    private void SaveRealFriendsInvites() => PlayerPrefsWrapper.SetString(FriendsInvitesKeyPrefix + m_strPlayerPlatformId, SetJson(m_vRealFriendsInvites));

    /// <summary>Loads this game-service id's list and added set (what cannot be read is logged and skipped), then adds the player's own record.</summary>
    /// <summary>
    /// Forgets the friends kept on this game-service id, in memory and stored (the list, its version, the ids
    /// ever added and the invites): when the installation is linked to another player, the list was the
    /// earlier player's, and the linked player's list then comes from the cloud, whatever its version.
    /// </summary>
    public void ForgetAppFriends()
    {
        string gs = m_strPlayerPlatformId;
        m_vAppFriends.Clear();
        m_vAppFriendsAdded.Clear();
        m_vRealFriendsInvites.Clear();
        m_nAppFriendsVersion = 0;
        foreach (string prefix in new[] { FriendsKeyPrefix, FriendsVersionKeyPrefix, FriendsAddedKeyPrefix, FriendsInvitesKeyPrefix })
            PlayerPrefsWrapper.DeleteKey(prefix + gs);
    }

    public void LoadAppFriends()
    {
        string gs = m_strPlayerPlatformId;
        if (!PlayerPrefsWrapper.HasKey(FriendsKeyPrefix + gs))
        {
            PlayerPrefsWrapper.SetInt(LoadAppFriendsFromGCKey, 1);
        }
        else
        {
            m_vAppFriends.Clear();
            m_nAppFriendsVersion = PlayerPrefsWrapper.GetInt(FriendsVersionKeyPrefix + gs, 0);
            try
            {
                using var doc = JsonDocument.Parse(PlayerPrefsWrapper.GetString(FriendsKeyPrefix + gs, ""));
                if (doc.RootElement.ValueKind == JsonValueKind.Object)
                    foreach (var p in doc.RootElement.EnumerateObject())
                        if (p.Name.Length > 0) m_vAppFriends[p.Name] = KVServiceFriendData.FromStoredObject(p.Value);
            }
            catch (Exception e) when (e is JsonException or FormatException)
            {
                EngineLog.Error(nameof(KVServiceGameCenter) + " -> LoadAppFriends -> " + e.Message);
            }
            m_vAppFriendsAdded.Clear();
            foreach (var id in StoredSet(FriendsAddedKeyPrefix + gs, "LoadAppFriends")) m_vAppFriendsAdded[id] = id;
            if (m_vAppFriendsAdded.Count < m_vAppFriends.Count)
                foreach (var id in m_vAppFriends.Keys) m_vAppFriendsAdded[id] = id;
        }
        AddAppFriend(m_strPlayerId, m_strPlayerPlatformAlias, m_nAvatarId, announce: false);
    }

    public void LoadRealFriendsInvites()
    {
        string key = FriendsInvitesKeyPrefix + m_strPlayerPlatformId;
        if (!PlayerPrefsWrapper.HasKey(key)) return;
        m_vRealFriendsInvites.Clear();
        foreach (var id in StoredSet(key, "LoadRealFriendsInvites")) AddRealFriendInvite(id, save: false);
    }

    private static List<string> StoredSet(string key, string step)
    {
        var ids = new List<string>();
        try
        {
            using var doc = JsonDocument.Parse(PlayerPrefsWrapper.GetString(key, "{}"));
            if (doc.RootElement.ValueKind == JsonValueKind.Object)
                foreach (var p in doc.RootElement.EnumerateObject())
                    if (p.Name.Length > 0) ids.Add(p.Name);
        }
        catch (JsonException e)
        {
            EngineLog.Error(nameof(KVServiceGameCenter) + " -> " + step + " -> " + e.Message);
        }
        return ids;
    }

    // ---- The cloud copy ----

    /// <summary>The cloud payload: [version, the stored list's JSON].</summary>
    public string GetDataForCloud() =>
        new JsonArray(m_nAppFriendsVersion.ToString(CultureInfo.InvariantCulture), ListJson()).ToJsonString();

    /// <summary>
    /// The cloud row of the app friends: the stored list and its version, as <see cref="GetDataForCloud"/> writes
    /// them. Read from the store, the row changes only when the list is saved, never with the scores and
    /// pictures the friends carry in memory; before the list was ever stored there is no row ("").
    /// </summary>
    public string StoredDataForCloud()
    {
        string gs = m_strPlayerPlatformId;
        if (gs.Length == 0 || !PlayerPrefsWrapper.HasKey(FriendsKeyPrefix + gs)) return string.Empty;
        string version = PlayerPrefsWrapper.GetInt(FriendsVersionKeyPrefix + gs, 0).ToString(CultureInfo.InvariantCulture);
        return new JsonArray(version, PlayerPrefsWrapper.GetString(FriendsKeyPrefix + gs, "")).ToJsonString();
    }

    /// <summary>A cloud copy of the list: a newer version replaces the list (and is saved, one version on).</summary>
    public void EvNewFriendsDataFromCloud(string? text)
    {
        if (string.IsNullOrEmpty(text)) return;
        try
        {
            using var doc = JsonDocument.Parse(text);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Array || root.GetArrayLength() < 2
                || root[0].ValueKind != JsonValueKind.String || root[1].ValueKind != JsonValueKind.String) return;
            if (!int.TryParse(root[0].GetString(), NumberStyles.None, CultureInfo.InvariantCulture, out int version) || version <= m_nAppFriendsVersion) return;
            using var list = JsonDocument.Parse(root[1].GetString()!);
            if (list.RootElement.ValueKind != JsonValueKind.Object) return;
            var fresh = new Dictionary<string, KVServiceFriendData>(StringComparer.Ordinal);
            foreach (var p in list.RootElement.EnumerateObject())
                if (p.Name.Length > 0) fresh[p.Name] = KVServiceFriendData.FromStoredObject(p.Value);
            m_vAppFriends.Clear();
            foreach (var (id, f) in fresh) m_vAppFriends[id] = f;
            m_nAppFriendsVersion = version;
            SaveAppFriends();
            S.EventNewFriendsFromCloud?.Invoke();
        }
        catch (Exception e) when (e is JsonException or FormatException)
        {
            EngineLog.Error(nameof(KVServiceGameCenter) + " -> EvNewFriendsDataFromCloud -> " + e.Message);
        }
    }

    // ---- The friend search ----

    public bool IsFindingFriends => m_bFindingFriendsInGC || m_bFindingFriendsInFB;

    /// <summary>
    /// The game-service ids of the player's game-service friends, handed to <paramref name="done"/> (null on a
    /// failure): the game service's own friend list, asked for without profile pictures.
    /// </summary>
    protected virtual void RequestGameServiceFriends(Action<IReadOnlyList<string>?> done)
    {
        if (!KVGameCenterWrapper.IsSingletonCreated)
        {
            done(Array.Empty<string>());
            return;
        }
        Action<Dictionary<string, KVGameCenterWrapper.GCFriend>>? received = null;
        Action<string>? failed = null;
        void Drop()
        {
            KVGameCenterWrapper.EventPlatformRetrieveFriendsSuccess -= received;
            KVGameCenterWrapper.EventPlatformRetrieveFriendsFailed -= failed;
        }
        received = friends =>
        {
            Drop();
            done(friends.Keys.ToList());
        };
        failed = _ =>
        {
            Drop();
            done(null);
        };
        KVGameCenterWrapper.EventPlatformRetrieveFriendsSuccess += received;
        KVGameCenterWrapper.EventPlatformRetrieveFriendsFailed += failed;
        KVGameCenterWrapper.singleton.RetrieveFriends(false, false);
    }

    /// <summary>
    /// The social-network friends as social id → name, handed to <paramref name="done"/> (null on a failure).
    /// The desktop has no social network: it answers at once with none.
    /// </summary>
    protected virtual void RequestSocialFriends(Action<IReadOnlyDictionary<string, string>?> done) =>
        done(new Dictionary<string, string>());

    /// <summary>Looks for the player's game-service and social-network friends who have a player id here.</summary>
    public void FindAllFriends()
    {
        if (IsFindingFriends) return;
        m_vFindingAppFriends.Clear();
        m_bFindingFriendsInGC = true;
        m_bFindingFriendsInFB = true;
        FindFriendsInGC();
        FindFriendsInFB();
    }

    /// <summary>The game-service branch of the search (alone at a first log-in).</summary>
    public void FindFriendsInGC()
    {
        m_bFindingFriendsInGC = true;
        var service = KVGameCenterWrapper.IsSingletonCreated ? KVGameCenterWrapper.singleton : null;
        if (service is null || !service.PlatformIsLoggedIn)
        {
            EndFindingInGC();
            return;
        }
        RequestGameServiceFriends(ids =>
        {
            if (!IsAlive || !m_bFindingFriendsInGC) return;
            var asked = ids?.Where(i => !string.IsNullOrEmpty(i)).ToList();
            if (asked is null || asked.Count == 0)
            {
                EndFindingInGC();
                return;
            }
            HerokuStatistics.KVID_Platform2Userdata(asked, (ok, records) =>
            {
                if (!IsAlive || !m_bFindingFriendsInGC) return;
                if (ok && records is not null)
                {
                    foreach (var packed in records)
                    {
                        if (packed is null) continue;
                        var f = new KVServiceFriendData();
                        f.UnPack(packed);
                        if (f.Id.Length > 0) m_vFindingAppFriends.TryAdd(f.Id, f);
                    }
                }
                EndFindingInGC();
            });
        });
    }

    private void FindFriendsInFB()
    {
        m_bFindingFriendsInFB = true;
        var social = KVFacebookWrapper.IsSingletonCreated ? KVFacebookWrapper.singleton : null;
        if (social is null || !social.IsLoggedIn)
        {
            EndFindingInFB();
            return;
        }
        RequestSocialFriends(friends =>
        {
            if (!IsAlive || !m_bFindingFriendsInFB) return;
            var asked = friends?.Keys.Where(i => !string.IsNullOrEmpty(i)).ToList();
            if (friends is null || asked is null || asked.Count == 0)
            {
                EndFindingInFB();
                return;
            }
            HerokuStatistics.KVID_FB2Userdata(asked, (ok, table) =>
            {
                if (!IsAlive || !m_bFindingFriendsInFB) return;
                if (ok && table is not null)
                {
                    foreach (var socialId in asked)
                    {
                        if (!table.TryGetValue(socialId, out var packed) || packed is null) continue;
                        var f = new KVServiceFriendData();
                        f.UnPack(packed);
                        if (f.Id.Length == 0) continue;
                        f.FacebookAlias = friends[socialId];
                        if (m_vFindingAppFriends.TryGetValue(f.Id, out var present)) present.FacebookAlias = f.FacebookAlias;
                        else m_vFindingAppFriends[f.Id] = f;
                    }
                }
                EndFindingInFB();
            });
        });
    }

    private void EndFindingInGC()
    {
        m_bFindingFriendsInGC = false;
        if (!m_bFindingFriendsInFB) FindingCompleted();
    }

    private void EndFindingInFB()
    {
        m_bFindingFriendsInFB = false;
        if (!m_bFindingFriendsInGC) FindingCompleted();
    }

    private void FindingCompleted()
    {
        S.EventFindingFriendsCompleted?.Invoke(m_vFindingAppFriends);
        m_vFindingAppFriends.Clear();
    }

    public void CancelFindingAllFriends()
    {
        if (!IsFindingFriends) return;
        m_vFindingAppFriends.Clear();
        m_bFindingFriendsInGC = false;
        m_bFindingFriendsInFB = false;
        S.EventFindingFriendsCanceled?.Invoke();
    }

    /// <summary>
    /// The first log-in of a game-service id ends with a search of the game-service friends; its end lets the
    /// log-in succeed. The found players are not added here: the friend screens offer them.
    /// </summary>
    private void StartFirstLogInSearch()
    {
        Unsubscribe((Action<Dictionary<string, KVServiceFriendData>>)EvFirstLogInSearchCompleted);
        KVServiceGameCenter.OnEventFindingFriendsCompleted(this, EvFirstLogInSearchCompleted);
        m_bFindingFriendsInFB = false;
        FindFriendsInGC();
    }

    private void EvFirstLogInSearchCompleted(Dictionary<string, KVServiceFriendData> found)
    {
        Unsubscribe((Action<Dictionary<string, KVServiceFriendData>>)EvFirstLogInSearchCompleted);
        PlayerPrefsWrapper.SetInt(LoadAppFriendsFromGCKey, 0);
        S.EventLogInFriendFriendsRetrieved?.Invoke();
        RaiseLogInSuccess();
    }

    /// <summary>The user records of the given ids (first one of an id wins); the error completion hears "RetrieveUsersData -> Failed!".</summary>
    public static void RetrievePlayersData(IReadOnlyList<string> ids, Action<Dictionary<string, KVServiceFriendData>> onSuccess, Action<string>? onError)
    {
        HerokuStatistics.GetServerUserData(ids, (ok, table) =>
        {
            if (!ok || table is null)
            {
                onError?.Invoke("RetrieveUsersData -> Failed!");
                return;
            }
            var result = new Dictionary<string, KVServiceFriendData>(StringComparer.Ordinal);
            foreach (var (id, packed) in table)
            {
                if (packed is null) continue;
                try
                {
                    var f = KVServiceGameCenter.UnpackUserData(packed);
                    result.TryAdd(f.Id, f);
                }
                catch (Exception e) when (e is JsonException or FormatException or KeyNotFoundException)
                {
                    EngineLog.Error("RetrieveUsersData -> Error = " + e.Message);
                }
            }
            onSuccess(result);
        });
    }
}
