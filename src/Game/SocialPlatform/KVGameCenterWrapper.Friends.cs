using System.Collections;
using System.Globalization;
using System.Text.Json;
using Noctaris.Engine.Platform;
using Noctaris.Engine.Rendering;
using Noctaris.Engine.Routines;
using Noctaris.Engine.Storage;
using Noctaris.Online;

namespace Noctaris.SocialPlatform;

// Player entries, the service's friends and users, and the aliases of game-service ids on the game server.
public partial class KVGameCenterWrapper
{
    /// <summary>The folder of the development simulation's test files, under the data folder.</summary>
    public const string DebugStuffFolder = "#DebugStuff";

    /// <summary>The game server's table of game-service names by game-service id.</summary>
    public const string AliasTable = "alias:ggs";

    /// <summary>
    /// One player, or one player's score: the system's carrier of players with scores (the service's friends
    /// and users, rows of the game server's boards, friends to beat). Stored as a JSON list of seven strings.
    /// </summary>
    public sealed class GCFriend
    {
        public string _Id = null!;
        public string _Alias = null!;
        public string _AvatarPath = null!;
        public int _AvatarId;
        public string _AvartarStoragePath = null!;
        public string _Category = null!;
        public long _Value;
        public int _Rank;
        public Texture2D? _Avatar;
        public bool _IsFriend;

        public GCFriend()
        {
        }

        public GCFriend(GameServiceScore score) => Init(score);

        public GCFriend(GameServiceUser user) => Init(user);

        public GCFriend(GCFriend other) => Init(other);

        public GCFriend(bool bIsFriend, string strID, string strAlias, string strAvatarPath) : this(bIsFriend, strID, strAlias, strAvatarPath, 0L)
        {
        }

        public GCFriend(bool bIsFriend, string strID, string strAlias, int nAvatarID) : this(bIsFriend, strID, strAlias, nAvatarID, 0L)
        {
        }

        public GCFriend(bool bIsFriend, string strID, string strAlias, string strAvatarPath, long nValue) : this(bIsFriend, strID, strAlias, nValue) =>
            _AvatarPath = strAvatarPath;

        public GCFriend(bool bIsFriend, string strID, string strAlias, int nAvatarID, long nValue) : this(bIsFriend, strID, strAlias, nValue) =>
            _AvatarId = nAvatarID;

        // The part every player entry has; the picture comes as a path or as an avatar number.
        private GCFriend(bool bIsFriend, string strID, string strAlias, long nValue)
        {
            _IsFriend = bIsFriend;
            _Id = strID;
            _Alias = strAlias;
            _Value = nValue;
        }

        public GCFriend(bool bIsFriend, string strID, string strAlias, string strAvatarPath, long nValue, int nRank) : this(bIsFriend, strID, strAlias, strAvatarPath, nValue) =>
            _Rank = nRank;

        public GCFriend(bool bIsFriend, string strID, string strAlias, int nAvatarID, long nValue, int nRank) : this(bIsFriend, strID, strAlias, nAvatarID, nValue) =>
            _Rank = nRank;

        /// <summary>Takes a service score's player id, value, leaderboard id and rank.</summary>
        public void Init(GameServiceScore score)
        {
            _Id = score.PlayerId;
            _Value = score.Value;
            _Category = score.LeaderboardId;
            _Rank = score.Rank;
        }

        /// <summary>Takes a service profile's id and user name.</summary>
        public void Init(GameServiceUser user)
        {
            _Id = user.Id;
            _Alias = user.UserName;
        }

        /// <summary>Copies another entry, except its stored picture path and its picture.</summary>
        public void Init(GCFriend other)
        {
            _AvatarPath = other._AvatarPath;
            _AvatarId = other._AvatarId;
            _Alias = other._Alias;
            _Value = other._Value;
            _Category = other._Category;
            _Rank = other._Rank;
            _Id = other._Id;
            _IsFriend = other._IsFriend;
        }

        /// <summary>The list form: id, alias, avatar path, category, avatar number, value and rank, all as strings.</summary>
        public string EncodeTojSon() => JsonSerializer.Serialize(new[]
        {
            _Id ?? "", _Alias ?? "", _AvatarPath ?? "", _Category ?? "",
            _AvatarId.ToString(CultureInfo.InvariantCulture), _Value.ToString(CultureInfo.InvariantCulture), _Rank.ToString(CultureInfo.InvariantCulture),
        });

        /// <summary>
        /// Fills the entry from the list form, in order. A fault (not a list, too short, a number that does not
        /// parse) is logged and ends the decoding: the fields read before it keep their new values. The value
        /// is read as the 64-bit number it was written as.
        /// </summary>
        public void DecodeFromjSon(string strJSon)
        {
            if (string.IsNullOrEmpty(strJSon)) return;
            try
            {
                using var doc = JsonDocument.Parse(strJSon);
                if (doc.RootElement.ValueKind != JsonValueKind.Array) return;
                var items = doc.RootElement;
                _Id = Item(items, 0);
                _Alias = Item(items, 1);
                _AvatarPath = Item(items, 2);
                _Category = Item(items, 3);
                _AvatarId = int.Parse(Item(items, 4), NumberStyles.Integer, CultureInfo.InvariantCulture);
                _Value = long.Parse(Item(items, 5), NumberStyles.Integer, CultureInfo.InvariantCulture);
                _Rank = int.Parse(Item(items, 6), NumberStyles.Integer, CultureInfo.InvariantCulture);
            }
            catch (Exception e) when (e is JsonException or FormatException or OverflowException or InvalidOperationException or IndexOutOfRangeException)
            {
                EngineLog.Error("GCFriend -> DecodeFromjSon -> Error = " + e.Message);
            }
        }

        private static string Item(JsonElement items, int index)
        {
            if (index >= items.GetArrayLength()) throw new IndexOutOfRangeException($"the list has {items.GetArrayLength()} items, {index + 1} needed");
            var e = items[index];
            return e.ValueKind == JsonValueKind.String ? e.GetString()! : e.GetRawText();
        }
    }

    protected Dictionary<string, GCFriend> m_vPlatformFriends = new(StringComparer.Ordinal);
    protected readonly Dictionary<string, Dictionary<string, GCFriend>> m_vPlatformAppFriends = new(StringComparer.Ordinal);

    public int NumFriends => m_vPlatformFriends.Count;

    public int NumAppFriends => m_vPlatformAppFriends.Count;

    /// <summary>A new map with the same friends (the entries are shared).</summary>
    public Dictionary<string, GCFriend> GetAllFriends() => new(m_vPlatformFriends, StringComparer.Ordinal);

    public bool IsFriend(string? strPlayerID) => !string.IsNullOrEmpty(strPlayerID) && m_vPlatformFriends.ContainsKey(strPlayerID);

    public GCFriend? GetFriend(string? strFriendID) =>
        !string.IsNullOrEmpty(strFriendID) && m_vPlatformFriends.TryGetValue(strFriendID, out var f) ? f : null;

    public GCFriend? GetAppFriend(string? strLeaderboardID, string? strFriendID) =>
        GetAppFriends(strLeaderboardID) is { } board && !string.IsNullOrEmpty(strFriendID) && board.TryGetValue(strFriendID, out var f) ? f : null;

    /// <summary>A leaderboard's own map of friends (not a copy), or null.</summary>
    public Dictionary<string, GCFriend>? GetAppFriends(string? strLeaderboardID) =>
        !string.IsNullOrEmpty(strLeaderboardID) && m_vPlatformAppFriends.TryGetValue(strLeaderboardID, out var board) ? board : null;

    public GCFriend? GetFriendToBeat(string strLeaderboardID, long nScore) => null;

    // ---- Overridable operations: the development simulation ----

    public virtual void LoadProfilePhotoForLocalPlayer()
    {
    }

    /// <summary>The base answers a fixed entry for the player.</summary>
    public virtual void RetrieveLocalPlayerScore(string strLeaderboardID, bool bOnlyFriends) =>
        FireEventLocalPlayerScoreRetrievedSuccess(new GCFriend(true, PlayerIdentifier, PlayerAlias, "", 100L, 14) { _Category = strLeaderboardID });

    /// <summary>The base reads the friends from the test file "FriendsLeaderboard.txt".</summary>
    public virtual void RetrieveFriends(bool bLoadProfileImages, bool bLoadLargeProfileImages)
    {
        m_vPlatformFriends = new Dictionary<string, GCFriend>(LoadUsersFromFile("FriendsLeaderboard.txt"), StringComparer.Ordinal);
        FireEventRetrieveFriendsSuccess(m_vPlatformFriends);
    }

    /// <summary>The base reads the players of a leaderboard from "CurrentLeaderboard.txt" after a short random wait.</summary>
    public virtual void RetrieveAppFriends(string strLeaderboardID)
    {
        try
        {
            StartRoutine(DelayRetrieveAppFriends(strLeaderboardID));
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException)
        {
            Log(GetType().Name + " -> Error -> RetrieveAppFriends -> " + e.Message);
        }
    }

    private IEnumerator DelayRetrieveAppFriends(string strLeaderboardID)
    {
        yield return new WaitRealSeconds(GameRandom.Range(0.5f, 2f));
        var board = LoadUsersFromFile("CurrentLeaderboard.txt");
        m_vPlatformAppFriends.Clear();
        m_vPlatformAppFriends[strLeaderboardID] = board;
        m_vPlatformFriends = new Dictionary<string, GCFriend>(board, StringComparer.Ordinal);
        FireEventRetrieveAppFriendsSuccess(strLeaderboardID, board);
    }

    public virtual void RetrieveUsersData(string[] vPlayerIDs, bool bLoadProfileImages, bool bLoadLargeProfileImages)
    {
        FireEventRetrieveFriendsSuccess(m_vPlatformFriends);
        FireEventRetrieveUsersDataSuccess(m_vPlatformFriends);
    }

    public virtual void EvRetrieveUsersDataFailed(string error)
    {
        FireEventRetrieveFriendsFailed(error);
        S.EventPlatformRetrieveUsersDataFailed?.Invoke(error);
    }

    /// <summary>The base answers a fixed entry for the player asked for.</summary>
    public virtual void RetrieveUserScore(string strLeaderboardID, string strPlayerID) =>
        FireEventRetrieveUserScoreSuccess(new GCFriend(true, strPlayerID, "Alias_" + strPlayerID, "", 1000L, 7) { _Category = strLeaderboardID });

    /// <summary>The base answers the entries of "FriendsLeaderboard.txt" for the ids asked for, in their order.</summary>
    public virtual void RetrieveUsersScores(string[] vPlayerIDs, string strLeaderboardID)
    {
        var all = LoadUsersFromFile("FriendsLeaderboard.txt");
        FireEventRetrieveUsersScoresSuccess(vPlayerIDs.Where(all.ContainsKey).Select(id => all[id]).ToList());
    }

    public virtual Texture2D? GetUserAvatar(string strPlayerID) => null;

    public virtual void ReleaseAvatars()
    {
    }

    /// <summary>
    /// The entries of a test file under "#DebugStuff" of the data folder, one "id;alias;value;rank" a line; a
    /// missing file gives none. A line that does not have that form is left out with a warning.
    /// </summary>
    public static Dictionary<string, GCFriend> LoadUsersFromFile(string strFileName)
    {
        var users = new Dictionary<string, GCFriend>(StringComparer.Ordinal);
        string name = DebugStuffFolder + "/" + strFileName;
        string[]? lines;
        try
        {
            lines = DataFolder.Current.ReadAllLines(name);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning($"{name} could not be read: {e.Message}");
            return users;
        }
        if (lines is null) return users;
        for (int i = 0; i < lines.Length; i++)
        {
            if (lines[i].Length == 0) continue;
            string[] f = lines[i].Split(';');
            if (f.Length < 4 || f[0].Length == 0
                || !int.TryParse(f[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out int value)
                || !int.TryParse(f[3], NumberStyles.Integer, CultureInfo.InvariantCulture, out int rank))
            {
                EngineLog.Warning($"{name}, line {i + 1}: expected \"id;alias;value;rank\"; the line is left out.");
                continue;
            }
            if (users.ContainsKey(f[0])) EngineLog.Warning($"{name}, line {i + 1}: the id \"{f[0]}\" is listed twice; the later line counts.");
            users[f[0]] = new GCFriend(true, f[0], f[1], "", value, rank);
        }
        return users;
    }

    // ---- Aliases on the game server ----

    /// <summary>Reads the ids' game-service names from the game server; the alias events answer.</summary>
    public virtual void RetrieveAliases(string[] vPlayerIDs) => HerokuStatistics.GetServerHashtable(AliasTable, vPlayerIDs, EvRetrieveAliasesCompleted);

    /// <summary>Reads the ids' game-service names from the game server and answers the caller.</summary>
    public virtual void RetrieveAliases(string[] vPlayerIDs, Action<bool, Dictionary<string, string>?> onDone) =>
        HerokuStatistics.GetServerHashtable(AliasTable, vPlayerIDs, (ok, table) => onDone?.Invoke(ok && table is not null, ok ? AliasesOf(table) : null));

    private void EvRetrieveAliasesCompleted(bool success, Dictionary<string, string?>? table)
    {
        if (!success) FireEventRetrieveAliasesFailed("EvRetrieveAliasesCompleted -> Failed!");
        else if (table is null) FireEventRetrieveAliasesFailed("EvRetrieveAliasesCompleted = null");
        else S.EventPlatformRetrieveAliasesSuccess?.Invoke(AliasesOf(table)!);
    }

    private static Dictionary<string, string>? AliasesOf(Dictionary<string, string?>? table) =>
        table?.ToDictionary(p => p.Key, p => p.Value ?? string.Empty, StringComparer.Ordinal);
}
