using System.Text.Json;
using Noctaris.Core;
using Noctaris.Friends;

namespace Noctaris.SocialPlatform;

/// <summary>
/// The game's door to the social network: log-in with read permissions and log-out, the signed-in player,
/// his friends, users' profile pictures and a score report. All network work runs as <see cref="KVFBAction"/>
/// requests queued here and run one at a time; every result reaches the game through static events.
/// <para>This base has no binding (the desktop): the player is never signed in, so every request fails as it
/// starts with "Please Sign In!" and a log-in is not supported. <see cref="KVFacebookWrapperAndroid"/>
/// binds it to the network's SDK.</para>
/// </summary>
public partial class KVFacebookWrapper : TSingleton<KVFacebookWrapper>
{
    /// <summary>The picture sizes of a picture request; none means no pictures.</summary>
    public enum EAvatarSize
    {
        none = 0,
        large = 1,
        normal = 2,
        square = 3,
    }

    /// <summary>Secure key: the player has logged in to the social network at least once on this device.</summary>
    public const string LoggedToFbKey = "LoggedToFb";

    /// <summary>Plain key of the stored app-friend copy.</summary>
    public const string CachedAppFriendsKey = "CashedFBAppFriends";

    public int FacebookLogInBonus = 200;

    /// <summary>A log-in or a session check is under way.</summary>
    public bool m_bIsLogging { get; protected set; }

    /// <summary>A log-in or a session check opened the session.</summary>
    public bool m_bIsSessionOpened { get; protected set; }

    protected string[] m_tReadPermissions = { "public_profile", "user_friends" };
    protected KVSocialUserData? m_LocalPlayer;
    protected Dictionary<string, KVSocialUserData> m_vFriends = new(StringComparer.Ordinal);
    protected Dictionary<string, KVSocialUserData> m_vAppFriends = new(StringComparer.Ordinal);
    protected Dictionary<string, KVSocialUserData> m_vCachedAppFriends = new(StringComparer.Ordinal);
    protected readonly List<KVFBAction> m_vFacebookActions = new();
    protected KVFBActionRetrieveFriends? m_FBActionRetrieveFriends;
    protected KVFBActionRetrieveAppFriends? m_FBActionRetrieveAppFriends;
    protected KVFBActionRetrieveAvatars? m_FBActionRetrieveLocalUserAvatar;
    protected KVFBActionRetrievePermissions? m_FBActionRetrievePermissions;

    protected override void OnCreate()
    {
        base.OnCreate();
        if (!IsRegisteredInstance) return;
        KVFBActionRetrieveAvatars.CreateAvatarsFolder();
    }

    protected override void OnDestroyed()
    {
        if (IsRegisteredInstance)
        {
            m_FBActionRetrieveFriends?.Dispose();
            m_FBActionRetrieveAppFriends?.Dispose();
            m_FBActionRetrieveLocalUserAvatar?.Dispose();
            m_FBActionRetrievePermissions?.Dispose();
            m_FBActionRetrieveFriends = null;
            m_FBActionRetrieveAppFriends = null;
            m_FBActionRetrieveLocalUserAvatar = null;
            m_FBActionRetrievePermissions = null;
            foreach (var action in m_vFacebookActions.ToList()) action.Dispose();
            m_vFacebookActions.Clear();
        }
        base.OnDestroyed();
    }

    // ---- Platform operations (the base has no binding) ----

    /// <summary>Whether this platform has a social network at all.</summary>
    public virtual bool IsSupported => false;

    public virtual void RetrieveLocalPlayerData()
    {
    }

    public virtual bool IsLoggedIn => false;

    public virtual bool HasToken => false;

    public virtual void LogIn() => FireEventLoginFailed(KVFBError.EErrorCode.NOT_SUPPORTED);

    public virtual bool IsSessionValid => m_bIsSessionOpened;

    /// <summary>The base has no binding: the session is closed and the log-out reported as not supported.</summary>
    public virtual void Logout()
    {
        m_bIsSessionOpened = false;
        FireEventLogOutFailed(KVFBError.EErrorCode.NOT_SUPPORTED);
    }

    /// <summary>Logs in with "public_profile" and "user_friends"; the base does nothing.</summary>
    public virtual void LoginWithReadPermissions()
    {
    }

    public virtual void LoginWithReadPermissions(string[] permissions)
    {
    }

    public virtual void PrintSessionPermissions()
    {
    }

    public virtual void PrintToken()
    {
    }

    // ---- The player ----

    public KVSocialUserData? LocalPlayer => m_LocalPlayer;

    public string LocalPlayerID => m_LocalPlayer?.Id ?? string.Empty;

    /// <summary>The logged-in player's name; callers test <see cref="IsLoggedIn"/> first.</summary>
    public virtual string LocalPlayerAlias => m_LocalPlayer?.Alias ?? string.Empty;

    public Texture2D? LocalPlayerAvatar => m_LocalPlayer?.Avatar;

    public bool IsLocalPlayerID(string? id) => !string.IsNullOrEmpty(id) && IsLoggedIn && id == LocalPlayerID;

    public static bool HasLoggedToFB
    {
        get => PlayerPrefsWrapper.GetIntSecure(LoggedToFbKey, 0) > 0;
        set => PlayerPrefsWrapper.SetIntSecure(LoggedToFbKey, value ? 1 : 0);
    }

    // ---- Friends ----

    public int NumFriends => m_vFriends.Count;
    public int NumAppFriends => m_vAppFriends.Count;
    public Dictionary<string, KVSocialUserData> GetFriends() => new(m_vFriends, StringComparer.Ordinal);
    public Dictionary<string, KVSocialUserData> GetAppFriends() => new(m_vAppFriends, StringComparer.Ordinal);
    public bool HasFriend(string? id) => !string.IsNullOrEmpty(id) && m_vFriends.ContainsKey(id);
    public bool HasAppFriend(string? id) => !string.IsNullOrEmpty(id) && m_vAppFriends.ContainsKey(id);
    public KVSocialUserData? GetFriend(string? id) => !string.IsNullOrEmpty(id) && m_vFriends.TryGetValue(id, out var f) ? f : null;
    public KVSocialUserData? GetAppFriend(string? id) => !string.IsNullOrEmpty(id) && m_vAppFriends.TryGetValue(id, out var f) ? f : null;

    /// <summary>Asks for the friends unless a friends request is running (its answer then serves both callers).</summary>
    public virtual void RetrieveFriends()
    {
        if (m_FBActionRetrieveFriends is not null) return;
        m_FBActionRetrieveFriends = new KVFBActionRetrieveFriends(EvActionCompleted, EvRetrieveFriendsSuccess, EvRetrieveFriendsFailed);
        AddAction(m_FBActionRetrieveFriends);
    }

    public virtual void EvRetrieveFriendsSuccess(Dictionary<string, KVSocialUserData> friends)
    {
        var fresh = new Dictionary<string, KVSocialUserData>(StringComparer.Ordinal);
        foreach (var (id, friend) in friends)
            if (id.Length > 0 && !m_vFriends.ContainsKey(id)) fresh[id] = friend;
        m_vFriends = new Dictionary<string, KVSocialUserData>(friends, StringComparer.Ordinal);
        m_FBActionRetrieveFriends = null;
        S.EventRetrieveFriendsSuccess?.Invoke(friends);
        if (fresh.Count > 0) S.EventRetrievedNewFriends?.Invoke(fresh);
    }

    public virtual void EvRetrieveFriendsFailed(KVFBError.EErrorCode code)
    {
        m_FBActionRetrieveFriends = null;
        S.EventRetrieveFriendsFailed?.Invoke(KVFBError.GetDescription(code));
    }

    /// <summary>Asks for the app friends of a leaderboard unless such a request is running.</summary>
    public virtual void RetrieveAppFriends(string strLeaderboardID)
    {
        if (m_FBActionRetrieveAppFriends is not null) return;
        m_FBActionRetrieveAppFriends = new KVFBActionRetrieveAppFriends(strLeaderboardID, EvActionCompleted, EvRetrieveAppFriendsSuccess, EvRetrieveAppFriendsFailed);
        AddAction(m_FBActionRetrieveAppFriends);
    }

    private void EvRetrieveAppFriendsSuccess(Dictionary<string, KVSocialUserData> friends)
    {
        m_vAppFriends = new Dictionary<string, KVSocialUserData>(friends, StringComparer.Ordinal);
        m_FBActionRetrieveAppFriends = null;
        S.EventRetrieveAppFriendsSuccess?.Invoke(m_vAppFriends);
    }

    private void EvRetrieveAppFriendsFailed(KVFBError.EErrorCode code)
    {
        m_FBActionRetrieveAppFriends = null;
        if (m_vAppFriends.Count > 0) S.EventRetrieveAppFriendsSuccess?.Invoke(m_vAppFriends);
        else S.EventRetrieveAppFriendsFailed?.Invoke(code);
    }

    /// <summary>Asks for the session's permissions unless such a request is running.</summary>
    public void RetrievePermissions()
    {
        if (m_FBActionRetrievePermissions is not null) return;
        m_FBActionRetrievePermissions = new KVFBActionRetrievePermissions(EvActionCompleted, EvRetrievePermissionsSuccess, EvRetrievePermissionsFailed);
        AddAction(m_FBActionRetrievePermissions);
    }

    protected void EvRetrievePermissionsSuccess(List<string>? permissions)
    {
        m_FBActionRetrievePermissions = null;
        S.EventRetrievePermissionsSuccess?.Invoke(permissions ?? new List<string>());
    }

    protected void EvRetrievePermissionsFailed(KVFBError.EErrorCode code)
    {
        m_FBActionRetrievePermissions = null;
        S.EventRetrievePermissionsFailed?.Invoke(code);
    }

    /// <summary>Users by id, with pictures of the given size; each call queues a request of its own.</summary>
    public virtual void RetrieveUsers(string[] ids, out KVFBActionRetrieveUsers request, EAvatarSize size,
        Action<List<KVSocialUserData>>? success, Action<KVFBError.EErrorCode>? failed)
    {
        AddAction(new KVFBActionRetrieveUsers(ids, size, out request, success, failed, EvActionCompleted));
    }

    public virtual void RetrieveUserAvatar(KVSocialUserData user, out KVFBActionRetrieveAvatars? request, EAvatarSize size,
        Action<KVFBAction>? success, Action<KVFBError.EErrorCode, KVFBAction>? failed) =>
        RetrieveUsersAvatar(new List<KVSocialUserData> { user }, out request, size, success, failed);

    public virtual void RetrieveUsersAvatar(List<KVSocialUserData> users, out KVFBActionRetrieveAvatars? request, EAvatarSize size,
        Action<KVFBAction>? success, Action<KVFBError.EErrorCode, KVFBAction>? failed)
    {
        AddAction(new KVFBActionRetrieveAvatars(users, size, out request, EvActionCompleted, success, failed));
    }

    /// <summary>
    /// The signed-in player's picture, fetched once in the wrapper's life; a request that could not start
    /// (offline) is forgotten, so a later call tries again.
    /// </summary>
    public virtual void RetrieveLocalUserAvatar()
    {
        if (!IsLoggedIn || m_FBActionRetrieveLocalUserAvatar is not null || m_LocalPlayer is null) return;
        RetrieveUsersAvatar(new List<KVSocialUserData> { m_LocalPlayer }, out m_FBActionRetrieveLocalUserAvatar, EAvatarSize.large,
            EvLocalUserAvatarSuccess, EvLocalUserAvatarFailed);
    }

    private void EvLocalUserAvatarSuccess(KVFBAction request)
    {
        if (request is KVFBActionRetrieveAvatars pictures)
        {
            pictures.EventSuccess = null;
            pictures.EventFailed = null;
        }
        S.EventRetrieveLocalUserAvatarSuccess?.Invoke(m_LocalPlayer?.Avatar);
    }

    private void EvLocalUserAvatarFailed(KVFBError.EErrorCode code, KVFBAction request)
    {
        if (request is KVFBActionRetrieveAvatars pictures)
        {
            pictures.EventSuccess = null;
            pictures.EventFailed = null;
        }
        if (ReferenceEquals(request, m_FBActionRetrieveLocalUserAvatar)) m_FBActionRetrieveLocalUserAvatar = null;
        S.EventRetrieveLocalUserAvatarFailed?.Invoke(code);
    }

    public virtual void RetrieveUserScore(string userId, string leaderboardId, out KVFBActionRetrieveScores request,
        Action<string, Dictionary<string, long>>? success, Action<string, KVFBError.EErrorCode>? failed) =>
        RetrieveUsersScores(new[] { userId }, leaderboardId, out request, success, failed);

    public virtual void RetrieveUsersScores(string[] ids, string leaderboardId, out KVFBActionRetrieveScores request,
        Action<string, Dictionary<string, long>>? success, Action<string, KVFBError.EErrorCode>? failed)
    {
        AddAction(new KVFBActionRetrieveScores(ids, leaderboardId, out request, success, failed, EvActionCompleted));
    }

    /// <summary>A score report: nothing is sent; signed out or offline it is reported as failed.</summary>
    public virtual void ReportScore(int score, string strLeaderboardID)
    {
        if (!IsLoggedIn) S.EventReportScoreFailed?.Invoke(KVFBError.EErrorCode.NOT_LOGGED_IN);
        else if (!SystemManager.IsInternetConnection) S.EventReportScoreFailed?.Invoke(KVFBError.EErrorCode.NO_INTERNET_CONNECTION);
    }

    // ---- The request queue ----

    /// <summary>Appends a request and starts the head of the queue when it has not been started.</summary>
    public void AddAction(KVFBAction? action)
    {
        if (action is null) return;
        m_vFacebookActions.Add(action);
        if (!m_vFacebookActions[0].IsEnabled) m_vFacebookActions[0].Start();
    }

    /// <summary>Removes and disposes a request, then starts the next one that waits.</summary>
    public void RemoveAction(KVFBAction? action)
    {
        if (action is null) return;
        m_vFacebookActions.Remove(action);
        action.Dispose();
        if (m_vFacebookActions.Count > 0 && !m_vFacebookActions[0].IsEnabled) m_vFacebookActions[0].Start();
    }

    public void EvActionCompleted(KVFBAction action) => RemoveAction(action);

    /// <summary>Requests queued and not yet completed (the first one runs).</summary>
    public int NumQueuedActions => m_vFacebookActions.Count;

    // ---- Log-in results (raised by a binding) ----

    protected void FireEventLoginSuccess()
    {
        m_bIsLogging = false;
        if (!HasLoggedToFB)
        {
            HasLoggedToFB = true;
            S.EventLoggedForTheFirstTime?.Invoke();
        }
        S.EventLogInSuccess?.Invoke();
    }

    protected void FireEventLoginFailed(KVFBError.EErrorCode code)
    {
        m_bIsLogging = false;
        S.EventLogInFailed?.Invoke(KVFBError.GetDescription(code));
    }

    protected void FireEventLogOutSuccess() => S.EventLogoutSuccess?.Invoke();

    protected void FireEventLogOutFailed(KVFBError.EErrorCode code) => S.EventLogoutFailed?.Invoke(code);

    // ---- App-friend cache ----

    public void CacheAppFriends()
    {
        if (m_vAppFriends.Count > 0) m_vCachedAppFriends = new Dictionary<string, KVSocialUserData>(m_vAppFriends, StringComparer.Ordinal);
    }

    /// <summary>Stores the app-friend copy when there is at least one app friend.</summary>
    public void SaveCachedAppFriends()
    {
        if (m_vAppFriends.Count < 1) return;
        var stored = m_vCachedAppFriends.ToDictionary(p => p.Key, p => p.Value.EncodeTojSon(), StringComparer.Ordinal);
        PlayerPrefsWrapper.SetString(CachedAppFriendsKey, JsonSerializer.Serialize(stored));
    }

    public void LoadCachedAppFriends()
    {
        string text = PlayerPrefsWrapper.GetString(CachedAppFriendsKey, "");
        if (text.Length == 0) return;
        try
        {
            var stored = JsonSerializer.Deserialize<Dictionary<string, string>>(text);
            if (stored is null) return;
            var friends = new Dictionary<string, KVSocialUserData>(StringComparer.Ordinal);
            foreach (var (id, record) in stored)
            {
                var friend = new KVSocialUserData();
                friend.DecodeFromjSon(record);
                friends[id] = friend;
            }
            m_vCachedAppFriends = friends;
        }
        catch (JsonException e)
        {
            Log("the stored app friends are not readable: " + e.Message);
        }
    }

    /// <summary>Writes "&lt;KVFacebookWrapper&gt; " and the text to the log and hands the text to <see cref="EventPrintLog"/>.</summary>
    public static new void Log(string text)
    {
        EngineLog.Info("<KVFacebookWrapper> " + text);
        S.EventPrintLog?.Invoke(text);
    }
}
