using System.Globalization;
using System.Text.Json;
using Noctaris.Core;
using Noctaris.Engine.Platform;
using Noctaris.Friends;

namespace Noctaris.SocialPlatform;

/// <summary>
/// One piece of the social network wrapper's work. A request is queued, started when it reaches the head of
/// the queue, ends with exactly one of its success or failure handlers and then its completion, and is
/// disposed by the wrapper; a disposed request raises nothing more.
/// </summary>
public class KVFBAction
{
    public Action<KVFBAction>? EventCompleted;
    protected bool m_bEnabled;

    public KVFBAction(Action<KVFBAction>? completed) => EventCompleted = completed;

    /// <summary>Started and not yet disposed.</summary>
    public bool IsEnabled => m_bEnabled;

    public virtual void Start() => m_bEnabled = true;

    public virtual void Dispose()
    {
        m_bEnabled = false;
        EventCompleted = null;
    }

    public virtual void EvCompleted() => EventCompleted?.Invoke(this);

    public static void Log(string text) => EngineLog.Info(text);

    /// <summary>The social network's SDK of this platform.</summary>
    protected static ISocialNetworkSdk Sdk => PlatformServices.SocialNetwork;

    protected static bool WrapperLoggedIn => KVFacebookWrapper.IsSingletonCreated && KVFacebookWrapper.singleton.IsLoggedIn;

    /// <summary>
    /// The start check of every kind: marks the request started and, signed out or offline, hands the code
    /// to <paramref name="fail"/> and completes; true when the request's work may go on.
    /// </summary>
    protected bool StartCheck(Action<KVFBError.EErrorCode> fail)
    {
        m_bEnabled = true;
        KVFBError.EErrorCode? code = !WrapperLoggedIn ? KVFBError.EErrorCode.NOT_LOGGED_IN
            : !SystemManager.IsInternetConnection ? KVFBError.EErrorCode.NO_INTERNET_CONNECTION : null;
        if (code is null) return true;
        fail(code.Value);
        EvCompleted();
        return false;
    }

    /// <summary>The code of a failed reply, chosen from the state at that moment.</summary>
    protected static KVFBError.EErrorCode FailureCode() =>
        !WrapperLoggedIn ? KVFBError.EErrorCode.NOT_LOGGED_IN
        : SystemManager.IsInternetConnection ? KVFBError.EErrorCode.UNKNOWN : KVFBError.EErrorCode.NO_INTERNET_CONNECTION;

    /// <summary>Whether the SDK's token is live and holds both read permissions.</summary>
    protected static bool TokenHoldsReadPermissions()
    {
        var token = Sdk.CurrentToken;
        if (token is null || token.ExpiresUtc <= Engine.WallClock.UtcNow) return false;
        string permissions = string.Join(",", token.Permissions);
        return permissions.Contains("public_profile", StringComparison.Ordinal) && permissions.Contains("user_friends", StringComparison.Ordinal);
    }

    /// <summary>The picture address of a user: the graph address, the id and the size suffix.</summary>
    public static string PictureAddress(string id, string sizeSuffix = "/picture?width=128&height=128") => Sdk.GraphAddress + id + sizeSuffix;

    /// <summary>
    /// The friends of a {"data": [{"id", "name"}]} reply, in order, a repeated id keeping its first entry;
    /// null when the reply has no such list.
    /// </summary>
    protected static Dictionary<string, KVSocialUserData>? ParseFriends(string raw)
    {
        using var doc = JsonDocument.Parse(raw);
        if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("data", out var data) || data.ValueKind != JsonValueKind.Array)
            return null;
        var friends = new Dictionary<string, KVSocialUserData>(StringComparer.Ordinal);
        foreach (var f in data.EnumerateArray())
        {
            string id = f.TryGetProperty("id", out var i) && i.ValueKind == JsonValueKind.String ? i.GetString()! : "";
            string name = f.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : "";
            if (id.Length == 0 || friends.ContainsKey(id)) continue;
            friends[id] = new KVSocialUserData(id, name, PictureAddress(id), true);
        }
        return friends;
    }

    /// <summary>
    /// Reads the friends query's answer: (true, friends) on a list, (true, empty) on an empty list with a live
    /// session, (false, null) otherwise.
    /// </summary>
    protected static (bool Ok, Dictionary<string, KVSocialUserData>? Friends) ReadFriendsReply(SocialGraphResult? result)
    {
        try
        {
            if (result is null || result.Error.Length > 0) return (false, null);
            var friends = ParseFriends(result.RawText);
            if (friends is null) return (false, null);
            if (friends.Count == 0) return TokenHoldsReadPermissions() ? (true, friends) : (false, null);
            return (true, friends);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            EngineLog.Warning("KVFBAction: the friends reply could not be read: " + e.Message);
            return (false, null);
        }
    }
}

/// <summary>A request that ends with one result or with an error code; disposing it lets both handlers go.</summary>
public abstract class KVFBAction<TResult> : KVFBAction
{
    public Action<TResult>? EventSuccess;
    public Action<KVFBError.EErrorCode>? EventFailed;

    protected KVFBAction(Action<KVFBAction>? completed, Action<TResult>? success, Action<KVFBError.EErrorCode>? failed) : base(completed)
    {
        EventSuccess = success;
        EventFailed = failed;
    }

    /// <summary>The start check, a refusal going to <see cref="EventFailed"/>.</summary>
    protected bool StartCheck() => StartCheck(c => EventFailed?.Invoke(c));

    public override void Dispose()
    {
        base.Dispose();
        EventSuccess = null;
        EventFailed = null;
    }
}

/// <summary>
/// A request that begins with the player's friends list on the social network: an unreadable list fails it
/// (with the code of the moment) and completes it; a list read goes to <see cref="OnFriends"/>.
/// </summary>
public abstract class KVFBActionFriendsQuery : KVFBAction<Dictionary<string, KVSocialUserData>>
{
    protected KVFBActionFriendsQuery(Action<KVFBAction>? completed, Action<Dictionary<string, KVSocialUserData>>? success, Action<KVFBError.EErrorCode>? failed)
        : base(completed, success, failed)
    {
    }

    public override void Start()
    {
        if (!StartCheck()) return;
        Sdk.GraphGet("/me/friends", null, EvReply);
    }

    private void EvReply(SocialGraphResult? result)
    {
        if (!m_bEnabled) return;
        var (ok, friends) = ReadFriendsReply(result);
        if (ok)
        {
            OnFriends(friends!);
            return;
        }
        EventFailed?.Invoke(FailureCode());
        EvCompleted();
    }

    /// <summary>The friends list was read.</summary>
    protected abstract void OnFriends(Dictionary<string, KVSocialUserData> friends);
}

/// <summary>The player's friends on the social network.</summary>
public class KVFBActionRetrieveFriends : KVFBActionFriendsQuery
{
    public KVFBActionRetrieveFriends(Action<KVFBAction>? completed, Action<Dictionary<string, KVSocialUserData>>? success, Action<KVFBError.EErrorCode>? failed)
        : base(completed, success, failed)
    {
    }

    protected override void OnFriends(Dictionary<string, KVSocialUserData> friends)
    {
        EventSuccess?.Invoke(friends);
        EvCompleted();
    }
}

/// <summary>
/// The friends who play the game, with their values on a leaderboard. This platform has no query for the
/// values: after the friends list the request ends as failed (UNKNOWN), so it never holds the queue.
/// </summary>
public class KVFBActionRetrieveAppFriends : KVFBActionFriendsQuery
{
    public Dictionary<string, KVSocialUserData> m_vAppFriends = new(StringComparer.Ordinal);
    public string m_strLeaderboardID;

    public KVFBActionRetrieveAppFriends(string leaderboardId, Action<KVFBAction>? completed, Action<Dictionary<string, KVSocialUserData>>? success, Action<KVFBError.EErrorCode>? failed)
        : base(completed, success, failed)
    {
        m_strLeaderboardID = leaderboardId ?? string.Empty;
    }

    protected override void OnFriends(Dictionary<string, KVSocialUserData> friends)
    {
        foreach (var (id, friend) in friends) m_vAppFriends.TryAdd(id, friend);
        // No query delivers the values here.
        EvRetrieveAppFriendsValues(false, "");
    }

    /// <summary>The second step: a JSON array of {"id","val"} for the leaderboard turns friends into app friends.</summary>
    public void EvRetrieveAppFriendsValues(bool success, string text)
    {
        if (!m_bEnabled) return;
        var values = success ? ReadIdValues(text, "KVFBActionRetrieveAppFriends_Android -> EvRetrieveAppFriendsSuccess -> jsonDecode -> Failed ") : null;
        if (values is null)
        {
            EventFailed?.Invoke(KVFBError.EErrorCode.UNKNOWN);
            EvCompleted();
            return;
        }
        var found = new Dictionary<string, KVSocialUserData>(StringComparer.Ordinal);
        foreach (var (id, value) in values)
        {
            if (!m_vAppFriends.TryGetValue(id, out var friend)) continue;
            friend.Value = value;
            found[id] = friend;
        }
        if (found.Count > 0) m_vAppFriends = found;
        EventSuccess?.Invoke(m_vAppFriends);
        EvCompleted();
    }

    /// <summary>The ids and values of a JSON array of {"id","val"} (first value of an id counts); null when it is no array.</summary>
    internal static List<(string Id, long Value)>? ReadIdValues(string text, string failure)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text);
        }
        catch (JsonException e)
        {
            EngineLog.Error(failure + e.Message);
            return null;
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Array) return null;
            var seen = new HashSet<string>(StringComparer.Ordinal);
            var list = new List<(string, long)>();
            foreach (var element in doc.RootElement.EnumerateArray())
            {
                try
                {
                    string json = element.ValueKind == JsonValueKind.String ? element.GetString()! : element.GetRawText();
                    using var item = JsonDocument.Parse(json);
                    if (item.RootElement.ValueKind != JsonValueKind.Object) continue;
                    string id = item.RootElement.TryGetProperty("id", out var i) ? (i.ValueKind == JsonValueKind.String ? i.GetString()! : i.GetRawText()) : "";
                    string val = item.RootElement.TryGetProperty("val", out var v) ? (v.ValueKind == JsonValueKind.String ? v.GetString()! : v.GetRawText()) : "";
                    if (id.Length == 0 || !int.TryParse(val, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) || !seen.Add(id)) continue;
                    list.Add((id, n));
                }
                catch (JsonException e)
                {
                    EngineLog.Error(failure + e.Message);
                }
            }
            return list;
        }
    }
}

/// <summary>The permissions of the current session; no network call.</summary>
public class KVFBActionRetrievePermissions : KVFBAction<List<string>>
{
    public KVFBActionRetrievePermissions(Action<KVFBAction>? completed, Action<List<string>>? success, Action<KVFBError.EErrorCode>? failed)
        : base(completed, success, failed)
    {
    }

    public override void Start()
    {
        if (!StartCheck()) return;
        var token = Sdk.CurrentToken;
        var list = token is null ? new List<string>() : token.Permissions.ToList();
        if (token is not null && TokenHoldsReadPermissions()) EventSuccess?.Invoke(list);
        else EventFailed?.Invoke(KVFBError.EErrorCode.UNKNOWN);
        EvCompleted();
    }
}

/// <summary>Users of the social network by id, optionally with their pictures.</summary>
public class KVFBActionRetrieveUsers : KVFBAction<List<KVSocialUserData>>
{
    public int m_nAvatarIndex;
    public List<KVSocialUserData> m_vUsers = new();
    public KVFBActionRetrieveAvatars? m_ActionRetrieveAvatar;
    public KVFacebookWrapper.EAvatarSize m_eRetrieveAvatar = KVFacebookWrapper.EAvatarSize.large;
    public string[] m_tUsersID;

    public KVFBActionRetrieveUsers(string[] ids, KVFacebookWrapper.EAvatarSize size, out KVFBActionRetrieveUsers request,
        Action<List<KVSocialUserData>>? success, Action<KVFBError.EErrorCode>? failed, Action<KVFBAction>? completed) : base(completed, success, failed)
    {
        request = this;
        m_tUsersID = ids ?? Array.Empty<string>();
        m_eRetrieveAvatar = size;
    }

    public override void Start()
    {
        if (!StartCheck()) return;
        if (m_tUsersID.Length == 0)
        {
            EventSuccess?.Invoke(new List<KVSocialUserData>());
            EvCompleted();
            return;
        }
        Sdk.GraphGet("", new Dictionary<string, string> { ["ids"] = string.Join(",", m_tUsersID) }, EvReply);
    }

    private void EvReply(SocialGraphResult? result)
    {
        if (!m_bEnabled) return;
        try
        {
            using var doc = JsonDocument.Parse(result?.RawText ?? "");
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new InvalidOperationException("the reply is not an object");
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                string id = p.Value.GetProperty("id").GetString() ?? "";
                if (id.Length == 0) continue;
                m_vUsers.Add(new KVSocialUserData(id, p.Value.GetProperty("name").GetString() ?? "", false));
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or KeyNotFoundException)
        {
            EngineLog.Warning("KVFBActionRetrieveUsers: " + e.Message);
            EventFailed?.Invoke(FailureCode());
            EvCompleted();
            return;
        }
        if (m_vUsers.Count > 0 && m_eRetrieveAvatar != KVFacebookWrapper.EAvatarSize.none)
        {
            new KVFBActionRetrieveAvatars(m_vUsers, m_eRetrieveAvatar, out m_ActionRetrieveAvatar, null, EvAvatarsDone, EvAvatarsFailed).Start();
            return;
        }
        EventSuccess?.Invoke(m_vUsers);
        EvCompleted();
    }

    private void EvAvatarsDone(KVFBAction _)
    {
        EventSuccess?.Invoke(m_vUsers);
        EvCompleted();
    }

    private void EvAvatarsFailed(KVFBError.EErrorCode _, KVFBAction __) => EvAvatarsDone(this);

    public override void Dispose()
    {
        if (m_ActionRetrieveAvatar is { } pictures)
        {
            pictures.EventSuccess = null;
            pictures.EventFailed = null;
            pictures.Dispose();
            m_ActionRetrieveAvatar = null;
        }
        m_vUsers.Clear();
        base.Dispose();
    }
}

/// <summary>
/// Scores of users on a leaderboard. This platform has no query for them: a request with ids ends as
/// failed (UNKNOWN) at once, so it never holds the queue.
/// </summary>
public class KVFBActionRetrieveScores : KVFBAction
{
    public Action<string, Dictionary<string, long>>? EventSuccess;
    public Action<string, KVFBError.EErrorCode>? EventFailed;
    public string m_strLeaderboardID;
    public string[] m_tUsersID;

    public KVFBActionRetrieveScores(string[] ids, string leaderboardId, out KVFBActionRetrieveScores request,
        Action<string, Dictionary<string, long>>? success, Action<string, KVFBError.EErrorCode>? failed, Action<KVFBAction>? completed) : base(completed)
    {
        request = this;
        m_tUsersID = ids ?? Array.Empty<string>();
        m_strLeaderboardID = leaderboardId ?? string.Empty;
        EventSuccess = success;
        EventFailed = failed;
    }

    public override void Start()
    {
        if (!StartCheck(c => EventFailed?.Invoke(m_strLeaderboardID, c))) return;
        if (m_tUsersID.Length == 0)
        {
            EventSuccess?.Invoke(m_strLeaderboardID, new Dictionary<string, long>(StringComparer.Ordinal));
            EvCompleted();
            return;
        }
        EvRetrieveUsersScores(false, "");
    }

    /// <summary>The reply step: a JSON array of {"id","val"}.</summary>
    public void EvRetrieveUsersScores(bool success, string text)
    {
        if (!m_bEnabled) return;
        var values = success ? KVFBActionRetrieveAppFriends.ReadIdValues(text, "KVFBActionRetrieveScores_Android -> EvRetrieveUsersScoresSuccess -> jsonDecode -> Failed ") : null;
        if (values is null) EventFailed?.Invoke(m_strLeaderboardID, KVFBError.EErrorCode.UNKNOWN);
        else EventSuccess?.Invoke(m_strLeaderboardID, values.ToDictionary(v => v.Id, v => v.Value, StringComparer.Ordinal));
        EvCompleted();
    }

    public override void Dispose()
    {
        base.Dispose();
        EventSuccess = null;
        EventFailed = null;
    }
}
