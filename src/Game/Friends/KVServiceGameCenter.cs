using System.Globalization;
using System.Text;
using System.Text.Json;
using Noctaris.Core;
using Noctaris.Online;
using Noctaris.SocialPlatform;

namespace Noctaris.Friends;

/// <summary>
/// The player's identity on the game server, layered over the game-service sign-in: a numeric player id,
/// an alias and an avatar number. When the game service signs in, the player's id is looked up by the
/// game-service id; a player without one is registered ("create_kvid"), and the credentials the server
/// issues are kept with <see cref="OnlineCredentials"/> so the player's own records can be written. The
/// player's own record is then read back and the alias and avatar reconciled. Also keeps the table of
/// friends in the game and the last score reported to each own-server leaderboard. Main thread only.
/// </summary>
public partial class KVServiceGameCenter : TSingleton<KVServiceGameCenter>
{
    /// <summary>Plain key prefix of the player id (suffixed with the game-service id).</summary>
    public const string PlayerIdKeyPrefix = "KVServiceId_";

    /// <summary>Plain key prefix of the alias (suffixed with the game-service id).</summary>
    public const string PlayerAliasKeyPrefix = "KVServiceAlias_";

    /// <summary>Failure text of a log-in that found no record and has no name to register with.</summary>
    public const string NoNameText = "NO NAME";

    /// <summary>Longest name a player may choose (the server refuses longer ones).</summary>
    public const int MaxNameLength = 16;

    /// <summary>A name to offer a player who has none yet: nothing of the machine's, and one the server takes.</summary>
    public static string SuggestName() => "Pilot " + GameRandom.Range(1000, 10000).ToString(CultureInfo.InvariantCulture);

    /// <summary>Failure text of a name the server refused.</summary>
    public const string AliasErrorText = "alias error";

    /// <summary>Failure text of a request the server did not answer.</summary>
    public const string NoServerText = "Error";

    /// <summary>Plain key prefix of the avatar number (suffixed with the game-service id).</summary>
    public const string AvatarKeyPrefix = "KVServiceAvatarId_";

    /// <summary>
    /// Plain key prefix of the pending-avatar flag: 1 from an avatar change on this device until the server
    /// accepted it. Kept per game-service id, so one account's pending change never overwrites another's.
    /// </summary>
    public const string UpdateAvatarKeyPrefix = "UpdateAvatar_";

    /// <summary>The board of the player's global score.</summary>
    public const string GlobalBoardId = "GlobalHS";

    /// <summary>The game-service player id ("" after sign-out).</summary>
    public string m_strPlayerPlatformId = string.Empty;

    /// <summary>The game-service alias.</summary>
    public string m_strPlayerPlatformAlias = string.Empty;

    /// <summary>The player's own-server id ("" until signed in).</summary>
    public string m_strPlayerId = string.Empty;

    /// <summary>The player's own-server alias ("" until signed in).</summary>
    public string m_strPlayerAlias = string.Empty;

    /// <summary>The player's own avatar number.</summary>
    public int m_nAvatarId = 1;

    /// <summary>A log-in is running.</summary>
    public bool m_bIsLogging;

    /// <summary>A registration is running.</summary>
    public bool m_bIsSigningIn;

    /// <summary>The player's own-server id; setting it stores it for the current game-service id.</summary>
    public string PlayerId
    {
        get => m_strPlayerId;
        set
        {
            m_strPlayerId = value ?? string.Empty;
            PlayerPrefsWrapper.SetString(PlayerIdKeyPrefix + m_strPlayerPlatformId, m_strPlayerId);
        }
    }

    /// <summary>The player's own-server alias; setting it stores it for the current game-service id.</summary>
    public string PlayerAlias
    {
        get => m_strPlayerAlias;
        set
        {
            m_strPlayerAlias = value ?? string.Empty;
            PlayerPrefsWrapper.SetString(PlayerAliasKeyPrefix + m_strPlayerPlatformId, m_strPlayerAlias);
        }
    }

    /// <summary>The avatar number; setting it stores it and updates the player's own friend record.</summary>
    public int PlayerAvatarId
    {
        get => m_nAvatarId;
        set
        {
            m_nAvatarId = value;
            PlayerPrefsWrapper.SetInt(AvatarKeyPrefix + m_strPlayerPlatformId, value);
            if (IsLoggedIn && GetAppFriend(m_strPlayerId) is { } own) own.AvatarId = value;
        }
    }

    /// <summary>The game-service player id.</summary>
    public string PlatformId => m_strPlayerPlatformId;

    /// <summary>The game-service alias.</summary>
    public string PlatformAlias => m_strPlayerPlatformAlias;

    /// <summary>Signed in to the game service.</summary>
    public bool PlatformIsLoggedIn => m_strPlayerPlatformId.Length > 0;

    /// <summary>Signed in to the game server: both the player id and the alias are known.</summary>
    public bool IsLoggedIn => m_strPlayerId.Length > 0 && m_strPlayerAlias.Length > 0;

    /// <summary>A log-in is running.</summary>
    public bool IsLoggingIn => m_bIsLogging;

    /// <summary>The player's id in its displayed form, without blanks.</summary>
    public string PlayerIdWithChecksum => GetIDWithChecksum(m_strPlayerId);

    private string UpdateAvatarKey => UpdateAvatarKeyPrefix + m_strPlayerPlatformId;

    // The subscribers belong to the current world.
    /// <summary>A log-in started.</summary>
    [WorldLocal] public static partial event Action? EventStartLoggingIn;

    /// <summary>Raised when the player has signed in to the game server.</summary>
    [WorldLocal] public static partial event Action? EventLogInSuccess;

    /// <summary>A step of the log-in or the registration failed; the argument says which.</summary>
    [WorldLocal] public static partial event Action<string>? EventLogInFailed;

    /// <summary>The server created the player's record.</summary>
    [WorldLocal] public static partial event Action? EventRegisterSuccess;

    /// <summary>The registration failed (a log-in failure with the same text follows).</summary>
    [WorldLocal] public static partial event Action<string>? EventRegisterFailed;

    /// <summary>The game-service sign-out cleared the identity.</summary>
    [WorldLocal] public static partial event Action? EventLogOutCompleted;

    /// <summary>A score report was confirmed, or needed no sending; the argument is the board id.</summary>
    [WorldLocal] public static partial event Action<string>? EventReportScoreSuccess;

    /// <summary>A score report failed: the board id and the error text.</summary>
    [WorldLocal] public static partial event Action<string, string>? EventReportScoreFailed;

    /// <summary>Raises <see cref="EventLogInSuccess"/>.</summary>
    internal static void RaiseLogInSuccess() => S.EventLogInSuccess?.Invoke();

    protected override void OnCreate()
    {
        base.OnCreate();
        if (!IsRegisteredInstance) return;
        KVGameCenterWrapper.OnEventPlatformLogInSuccess(this, EvPlatformLogInSuccess);
        KVGameCenterWrapper.OnEventPlatformLogInFailed(this, LogInFailed);
        KVGameCenterWrapper.OnEventPlatformLogOutCompleted(this, EvPlatformLogOutCompleted);
        SystemManager.OnEventOnApplicationPause(this, EvApplicationPause);
        KVCloudGameSpecific.OnEventAppFriendsFromCloud(this, EvNewFriendsDataFromCloud);
        KVCloudGameSpecific.AppFriendsDataForCloud = StoredDataForCloud;
    }

    protected override void OnDestroyed()
    {
        if (IsRegisteredInstance && KVCloudGameSpecific.AppFriendsDataForCloud == StoredDataForCloud) KVCloudGameSpecific.AppFriendsDataForCloud = null;
        base.OnDestroyed();
    }

    private void EvPlatformLogInSuccess()
    {
        var service = KVGameCenterWrapper.singleton;
        m_strPlayerPlatformId = service.PlayerIdentifier ?? string.Empty;
        m_strPlayerPlatformAlias = service.PlayerAlias ?? string.Empty;
        LogIn();
    }

    private void EvPlatformLogOutCompleted()
    {
        m_strPlayerPlatformId = string.Empty;
        m_strPlayerPlatformAlias = string.Empty;
        m_strPlayerId = string.Empty;
        m_strPlayerAlias = string.Empty;
        m_nAvatarId = 1;
        m_vAppFriends.Clear();
        m_vAppFriendsAdded.Clear();
        m_vRealFriendsInvites.Clear();
        S.EventLogOutCompleted?.Invoke();
    }

    private void EvApplicationPause(bool paused)
    {
        if (paused || IsLoggedIn || m_bIsLogging || !PlatformIsLoggedIn || !SystemManager.IsInternetConnection) return;
        LogIn();
    }

    /// <summary>
    /// Starts the log-in: the player id of the game-service id is looked up, and a player without one is
    /// registered with the game-service alias and a random avatar. Ignored while a log-in or registration runs.
    /// </summary>
    public void LogIn()
    {
        if (m_bIsLogging || m_bIsSigningIn) return;
        m_bIsLogging = true;
        S.EventStartLoggingIn?.Invoke();
        string platformId = m_strPlayerPlatformId;
        HerokuStatistics.CheckServerKVID(new[] { platformId }, (ok, table) =>
        {
            if (!IsAlive) return;
            if (!ok || table is null)
            {
                LogInFailed(string.Empty);
                return;
            }
            if (table.TryGetValue(platformId, out string? id) && id is not null) IdentityFound(id);
            // A player who has not chosen a name yet is registered from the registration dialog, which asks for one.
            else if (m_strPlayerPlatformAlias.Length == 0) LogInFailed(NoNameText);
            else Register(m_strPlayerPlatformAlias, GameRandom.Range(0, 5));
        });
    }

    /// <summary>Creates the player's record on the server with that alias and avatar, then logs in.</summary>
    public void Register(string alias, int avatar)
    {
        if (m_strPlayerPlatformId.Length == 0)
        {
            RegisterFailed("Not Logged To GC");
            return;
        }
        if (m_bIsSigningIn) return;
        m_nAvatarId = avatar;
        m_bIsSigningIn = true;
        string record = PackUserData(string.Empty, alias, avatar);
        HerokuStatistics.CreateServerKVID(m_strPlayerPlatformId, record, (ok, text) =>
        {
            if (!IsAlive) return;
            if (!ok || text == "error")
            {
                RegisterFailed("Error");
                return;
            }
            if (text == "alias error")
            {
                RegisterFailed("alias error");
                return;
            }
            string id;
            try
            {
                using var doc = JsonDocument.Parse(text);
                var root = doc.RootElement;
                if (root.ValueKind != JsonValueKind.Object) throw new JsonException("The reply is not an object.");
                m_bIsLogging = false;
                m_bIsSigningIn = false;
                if (!root.TryGetProperty("kvid", out var kvid))
                {
                    RegisterFailed("No ID");
                    return;
                }
                id = kvid.ValueKind == JsonValueKind.String ? kvid.GetString()! : kvid.GetRawText();
                if (root.TryGetProperty("secret", out var secret) && secret.ValueKind == JsonValueKind.String)
                    OnlineCredentials.Set(id, secret.GetString()!);
            }
            catch (Exception ex) when (ex is JsonException or ArgumentException)
            {
                RegisterFailed(ex.Message);
                return;
            }
            PlayerId = id;
            PlayerAlias = alias;
            S.EventRegisterSuccess?.Invoke();
            IdentityFound(id);
        });
    }

    private void IdentityFound(string id)
    {
        m_strPlayerId = id;
        if (!OnlineCredentials.TryGet(out string held, out _) || held != id)
            EngineLog.Warning("KVServiceGameCenter: no server credentials are held for player " + id + "; the player's own records cannot be written from this device.");
        LoadAppFriends();
        LoadRealFriendsInvites();
        var ids = m_vAppFriends.Keys.ToList();
        HerokuStatistics.GetServerUserData(ids, (ok, table) =>
        {
            if (!IsAlive) return;
            if (!ok || table is null || !table.TryGetValue(id, out string? own))
            {
                LogInFailed("NO ALIAS");
                return;
            }
            try
            {
                m_bIsLogging = false;
                var record = UnpackUserData(own ?? throw new InvalidOperationException("no record is stored for the player"));
                PlayerId = record.Id;
                // The name chosen on this installation wins; without one the player keeps the server's.
                PlayerAlias = m_strPlayerPlatformAlias.Length > 0 ? m_strPlayerPlatformAlias : record.Alias;
                if (PlayerPrefsWrapper.GetInt(UpdateAvatarKey, 0) == 1)
                {
                    PlayerAvatarId = PlayerPrefsWrapper.GetInt(AvatarKeyPrefix + m_strPlayerPlatformId, 0);
                    SendEdit(null);
                }
                else
                {
                    PlayerAvatarId = record.AvatarId;
                    if (record.Alias != m_strPlayerAlias) SendEdit(null);
                }
                foreach (var friend in m_vAppFriends.Values)
                {
                    if (!table.TryGetValue(friend.Id, out string? packed) || packed is null) continue;
                    var data = UnpackUserData(packed);
                    friend.PlatformAlias = data.Alias;
                    friend.AvatarId = data.AvatarId;
                }
                ReportScore(GlobalBoardId, GlobalGameData.GlobalHiScore);
                if (PlayerPrefsWrapper.GetInt(LoadAppFriendsFromGCKey, 1) == 1) StartFirstLogInSearch();
                else S.EventLogInSuccess?.Invoke();
            }
            catch (Exception ex) when (ex is JsonException or InvalidOperationException or FormatException or KeyNotFoundException)
            {
                EngineLog.Error("EvRetrieveLocalPlayerDataSuccess -> Error = " + ex.Message);
                LogInFailed("Data NULL");
            }
        });
    }

    private void SendEdit(Action<bool>? onDone) =>
        HerokuStatistics.KVID_EditUserdata(m_strPlayerId, m_strPlayerAlias, m_nAvatarId, (ok, _) =>
        {
            if (ok) PlayerPrefsWrapper.SetInt(UpdateAvatarKey, 0);
            onDone?.Invoke(ok);
        });

    /// <summary>
    /// Changes the avatar here and, when signed in, on the server; the completion hears whether the server
    /// took it. A change the server has not taken is sent again at the next log-in.
    /// </summary>
    public void UpdateAvatar(int avatar, Action<bool>? onDone = null)
    {
        if (avatar == m_nAvatarId)
        {
            onDone?.Invoke(true);
            return;
        }
        PlayerAvatarId = avatar;
        PlayerPrefsWrapper.SetInt(UpdateAvatarKey, 1);
        if (IsLoggedIn) SendEdit(onDone);
        else onDone?.Invoke(false);
    }

    /// <summary>
    /// Renames the player: the server checks the name first (a refused name answers <see cref="AliasErrorText"/>,
    /// no answer <see cref="NoServerText"/>), and only a name it took is kept here. While not signed in the name
    /// is only kept, and the server checks it at the registration or log-in that follows.
    /// </summary>
    public void Rename(string name, Action<string?>? onDone = null)
    {
        name = (name ?? string.Empty).Trim();
        if (name.Length == 0)
        {
            onDone?.Invoke(AliasErrorText);
            return;
        }
        if (!IsLoggedIn)
        {
            KeepChosenName(name);
            onDone?.Invoke(null);
            return;
        }
        HerokuStatistics.KVID_EditUserdata(m_strPlayerId, name, m_nAvatarId, (ok, text) =>
        {
            if (!IsAlive) return;
            if (!ok)
            {
                onDone?.Invoke(text.Contains(AliasErrorText, StringComparison.Ordinal) ? AliasErrorText : NoServerText);
                return;
            }
            KeepChosenName(name);
            PlayerAlias = name;
            if (GetAppFriend(m_strPlayerId) is { } own) own.PlatformAlias = name;
            onDone?.Invoke(null);
        });
    }

    private void KeepChosenName(string name)
    {
        m_strPlayerPlatformAlias = name;
        if (KVGameCenterWrapper.IsSingletonCreated) KVGameCenterWrapper.singleton.SetChosenName(name);
    }

    /// <summary>Registers under a name the player chose: kept as the player's name once the server has taken it.</summary>
    public void RegisterWithName(string name, int avatar)
    {
        name = (name ?? string.Empty).Trim();
        void Taken()
        {
            S.EventRegisterSuccess -= Taken;
            S.EventRegisterFailed -= Refused;
            KeepChosenName(name);
        }
        void Refused(string _)
        {
            S.EventRegisterSuccess -= Taken;
            S.EventRegisterFailed -= Refused;
        }
        S.EventRegisterSuccess += Taken;
        S.EventRegisterFailed += Refused;
        Register(name, avatar);
    }

    private void RegisterFailed(string text)
    {
        m_bIsLogging = false;
        m_bIsSigningIn = false;
        S.EventRegisterFailed?.Invoke(text);
        LogInFailed(text);
    }

    private void LogInFailed(string text)
    {
        m_bIsLogging = false;
        m_strPlayerId = string.Empty;
        S.EventLogInFailed?.Invoke(text);
    }

    /// <summary>The packed user record {"id", "al", "av"} with every value as text.</summary>
    public static string PackUserData(string id, string alias, int avatar) =>
        JsonSerializer.Serialize(new Dictionary<string, string>
        {
            ["id"] = id,
            ["al"] = alias,
            ["av"] = avatar.ToString(CultureInfo.InvariantCulture),
        });

    /// <summary>Reads a packed user record; the avatar may be a number or its text. Throws on a malformed record.</summary>
    public static KVServiceFriendData UnpackUserData(string packed)
    {
        using var doc = JsonDocument.Parse(packed);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException("A user record is a JSON object.");
        string Text(string name) => root.TryGetProperty(name, out var v)
            ? v.ValueKind == JsonValueKind.String ? v.GetString()! : v.GetRawText()
            : throw new KeyNotFoundException("The user record has no \"" + name + "\".");
        return new KVServiceFriendData(Text("id"), Text("al"), int.Parse(Text("av"), NumberStyles.Integer, CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// The id with its check digit in front (the sum of its digits modulo 10) and, for ids of up to six
    /// characters, zeros up to seven: 1234 gives 00001234, 1234567 gives 81234567.
    /// </summary>
    public static string GetIDWithChecksum(string id)
    {
        id ??= string.Empty;
        int sum = 0;
        foreach (char c in id)
            if (char.IsAsciiDigit(c)) sum += c - '0';
        string zeros = id.Length <= 6 ? new string('0', 7 - id.Length) : string.Empty;
        return (char)('0' + sum % 10) + zeros + id;
    }

    /// <summary>The display form: blanks removed, then one blank after every second character (12 34 56 78).</summary>
    public static string FormatPlayerId(string text)
    {
        if (text is null || text.Length < 3) return text ?? string.Empty;
        string bare = text.Replace(" ", string.Empty, StringComparison.Ordinal);
        var sb = new StringBuilder(bare.Length * 3 / 2);
        for (int i = 0; i < bare.Length; i++)
        {
            if (i > 0 && i % 2 == 0) sb.Append(' ');
            sb.Append(bare[i]);
        }
        return sb.ToString();
    }

    /// <summary>A typed id: eight digits (blanks aside) whose first is the sum of the other seven modulo 10.</summary>
    public static bool ValidatePlayerID(string text)
    {
        if (string.IsNullOrEmpty(text)) return false;
        string bare = text.Replace(" ", string.Empty, StringComparison.Ordinal);
        if (bare.Length != 8 || !bare.All(char.IsAsciiDigit)) return false;
        int sum = 0;
        for (int i = 1; i < 8; i++) sum += bare[i] - '0';
        return bare[0] - '0' == sum % 10;
    }

    /// <summary>The bare id of a displayed one: blanks, the check digit and the leading zeros removed (never the last character).</summary>
    public static string GetPlayerIdNoChecksum(string text)
    {
        string bare = (text ?? string.Empty).Replace(" ", string.Empty, StringComparison.Ordinal);
        if (bare.Length == 0) return bare;
        int start = 1;
        while (start < bare.Length - 1 && bare[start] == '0') start++;
        return start < bare.Length ? bare[start..] : string.Empty;
    }

    /// <summary>Plain key prefix of the score last confirmed for a board (suffixed with the board id).</summary>
    public const string ReportedScoreKeyPrefix = "ReportedScoreHS_";

    /// <summary>Plain key of the global score at the last comparison upload.</summary>
    public const string ReportedCompareKey = "ReportedScoreCP";

    /// <summary>Plain key: 1 once the comparison table was uploaded unconditionally on this installation.</summary>
    public const string ComparedOnceKey = "ReportedScorePMIUESS";

    /// <summary>
    /// Reports a score to the game server's board of that id when it is above the score last confirmed
    /// there; a lower or equal one counts as confirmed at once (the stored best is kept). A "GlobalHS"
    /// report also uploads the comparison table, once, when the score is above the one of the last upload
    /// or when it is the installation's first.
    /// </summary>
    public virtual void ReportScore(string strLeaderboardID, long nScore)
    {
        if (string.IsNullOrEmpty(strLeaderboardID))
        {
            S.EventReportScoreFailed?.Invoke(strLeaderboardID ?? string.Empty, "Leaderboard ID IsNullOrEmpty");
            return;
        }
        string board = strLeaderboardID;
        if (StoredScore(ReportedScoreKeyPrefix + board) < nScore)
        {
            KVLeaderboards.reportScore(nScore, board, m_strPlayerId, (ok, b, score, text) =>
            {
                if (ok)
                {
                    StoreScore(ReportedScoreKeyPrefix + b, score);
                    S.EventReportScoreSuccess?.Invoke(b);
                }
                else S.EventReportScoreFailed?.Invoke(b, text);
            });
        }
        else
        {
            // Confirmed already by a higher or equal score: the stored best stays, so it never drops below
            // what the board holds.
            S.EventReportScoreSuccess?.Invoke(board);
        }
        if (board != GlobalBoardId) return;
        bool first = PlayerPrefsWrapper.GetInt(ComparedOnceKey, 0) == 0;
        if (first) PlayerPrefsWrapper.SetInt(ComparedOnceKey, 1);
        // One upload when either holds: a new best, or the first report of this installation.
        if (first || StoredScore(ReportedCompareKey) < nScore) KVLeaderboards.reportScoreCompare(m_strPlayerId, nScore, EvCompareReported);
    }

    private static void EvCompareReported(bool ok, string text, long score)
    {
        if (ok) StoreScore(ReportedCompareKey, score);
    }

    // Scores are kept as decimal text: a 64-bit score must not wrap in a 32-bit preference.
    private static long StoredScore(string key) =>
        long.TryParse(PlayerPrefsWrapper.GetString(key, ""), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long v) ? v : -1;

    private static void StoreScore(string key, long score) =>
        PlayerPrefsWrapper.SetString(key, score.ToString(CultureInfo.InvariantCulture));

    /// <summary>The score last confirmed for the board of that id, or null.</summary>
    public long? LastReportedScore(string strLeaderboardID)
    {
        long v = StoredScore(ReportedScoreKeyPrefix + strLeaderboardID);
        return v < 0 ? null : v;
    }
}
