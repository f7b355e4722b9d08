using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Noctaris.Friends;

/// <summary>
/// A user of the game server as the game's services see him: player id, alias, avatar number, a score with
/// its rank and board, the name he has on the social network and the state of the mutual friendship. Its
/// packed form {"id", "al", "av"} is also the form the server stores user records in; its stored object
/// form keeps the app friend list in the preferences and the cloud copy.
/// </summary>
public class KVServiceFriendData
{
    public enum EFriendState
    {
        UNKNOWN = 0,
        NOT_A_FRIEND = 1,
        REAL_FRIEND = 2,
    }

    public EFriendState m_eFriendshipStatus = EFriendState.UNKNOWN;
    public int m_nAvatarId;
    /// <summary>The score; 64-bit, as scores are everywhere in the game.</summary>
    public long m_nValue;
    public int m_nRank;
    public string m_strId = string.Empty;
    public string m_strAlias = string.Empty;
    public string m_strFacebookAlias = string.Empty;
    public string m_strLeaderboardID = string.Empty;

    public KVServiceFriendData()
    {
    }

    public KVServiceFriendData(string id, string alias, int avatarId)
    {
        m_strId = id ?? string.Empty;
        m_strAlias = alias ?? string.Empty;
        m_nAvatarId = avatarId;
    }

    public string Id => m_strId;

    public string Alias => m_strAlias;

    /// <summary>The same field as <see cref="Alias"/>, writable.</summary>
    public string PlatformAlias { get => m_strAlias; set => m_strAlias = value ?? string.Empty; }

    public string FacebookAlias { get => m_strFacebookAlias; set => m_strFacebookAlias = value ?? string.Empty; }

    public int AvatarId { get => m_nAvatarId; set => m_nAvatarId = value; }

    public long Value { get => m_nValue; set => m_nValue = value; }

    public int Rank { get => m_nRank; set => m_nRank = value; }

    public string LeaderboardID { get => m_strLeaderboardID; set => m_strLeaderboardID = value ?? string.Empty; }

    public EFriendState FriendshipStatus { get => m_eFriendshipStatus; set => m_eFriendshipStatus = value; }

    /// <summary>True for a mutual friend; writing false leaves a friend NOT_A_FRIEND, never UNKNOWN.</summary>
    public bool IsRealFriend
    {
        get => m_eFriendshipStatus == EFriendState.REAL_FRIEND;
        set => m_eFriendshipStatus = value ? EFriendState.REAL_FRIEND : EFriendState.NOT_A_FRIEND;
    }

    /// <summary>The packed form: "id" and "al" as strings, "av" as its decimal text.</summary>
    public string Pack() => KVServiceGameCenter.PackUserData(m_strId, m_strAlias, m_nAvatarId);

    /// <summary>
    /// Reads the packed form: id, alias, then avatar ("av" as a string or a number). A fault is logged and
    /// leaves the fields read before it set.
    /// </summary>
    public void UnPack(string? text)
    {
        try
        {
            using var doc = JsonDocument.Parse(text ?? string.Empty);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException("a user record is a JSON object");
            m_strId = Member(root, "id");
            m_strAlias = Member(root, "al");
            m_nAvatarId = int.Parse(Member(root, "av"), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
        }
        catch (Exception e) when (e is JsonException or FormatException or OverflowException or KeyNotFoundException)
        {
            EngineLog.Error("KVServiceFriendData -> UnPack -> " + e.Message);
        }
    }

    private static string Member(JsonElement root, string name) => root.TryGetProperty(name, out var v)
        ? v.ValueKind == JsonValueKind.String ? v.GetString()! : v.GetRawText()
        : throw new KeyNotFoundException("the user record has no \"" + name + "\"");

    /// <summary>The stored object form: every property and every field by its name.</summary>
    public JsonObject ToStoredObject() => new()
    {
        ["Id"] = Id,
        ["Alias"] = Alias,
        ["PlatformAlias"] = PlatformAlias,
        ["FacebookAlias"] = FacebookAlias,
        ["AvatarId"] = AvatarId,
        ["Value"] = Value,
        ["Rank"] = Rank,
        ["LeaderboardID"] = LeaderboardID,
        ["FriendshipStatus"] = (int)FriendshipStatus,
        ["IsRealFriend"] = IsRealFriend,
        ["m_eFriendshipStatus"] = (int)m_eFriendshipStatus,
        ["m_nAvatarId"] = m_nAvatarId,
        ["m_nValue"] = m_nValue,
        ["m_nRank"] = m_nRank,
        ["m_strId"] = m_strId,
        ["m_strAlias"] = m_strAlias,
        ["m_strFacebookAlias"] = m_strFacebookAlias,
        ["m_strLeaderboardID"] = m_strLeaderboardID,
    };

    /// <summary>
    /// Reads the stored object form: the writable properties first, then the fields, which decide; unknown
    /// members are ignored and missing ones keep the defaults. Throws on a member of the wrong kind.
    /// </summary>
    public static KVServiceFriendData FromStoredObject(JsonElement o)
    {
        if (o.ValueKind != JsonValueKind.Object) throw new FormatException("a stored friend is a JSON object");
        var f = new KVServiceFriendData();
        if (Str(o, "PlatformAlias") is { } pa) f.PlatformAlias = pa;
        if (Str(o, "FacebookAlias") is { } fa) f.FacebookAlias = fa;
        if (Int(o, "AvatarId") is { } av) f.AvatarId = av;
        if (Long(o, "Value") is { } val) f.Value = val;
        if (Int(o, "Rank") is { } rank) f.Rank = rank;
        if (Str(o, "LeaderboardID") is { } lb) f.LeaderboardID = lb;
        if (Int(o, "FriendshipStatus") is { } fs) f.FriendshipStatus = State(fs);
        if (o.TryGetProperty("IsRealFriend", out var real) && real.ValueKind is JsonValueKind.True or JsonValueKind.False) f.IsRealFriend = real.GetBoolean();
        if (Int(o, "m_eFriendshipStatus") is { } s) f.m_eFriendshipStatus = State(s);
        if (Int(o, "m_nAvatarId") is { } a) f.m_nAvatarId = a;
        if (Long(o, "m_nValue") is { } v) f.m_nValue = v;
        if (Int(o, "m_nRank") is { } r) f.m_nRank = r;
        if (Str(o, "m_strId") is { } id) f.m_strId = id;
        if (Str(o, "m_strAlias") is { } al) f.m_strAlias = al;
        if (Str(o, "m_strFacebookAlias") is { } fb) f.m_strFacebookAlias = fb;
        if (Str(o, "m_strLeaderboardID") is { } b) f.m_strLeaderboardID = b;
        return f;
    }

    private static long? Long(JsonElement o, string name) =>
        o.TryGetProperty(name, out var v) ? v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out long n) ? n : throw new FormatException($"\"{name}\" is not a whole number") : null;

    private static EFriendState State(int v) => v is >= 0 and <= 2 ? (EFriendState)v : throw new FormatException("unknown friendship state " + v);

    private static string? Str(JsonElement o, string name) =>
        o.TryGetProperty(name, out var v) ? v.ValueKind == JsonValueKind.String ? v.GetString() : throw new FormatException($"\"{name}\" is not a text") : null;

    private static int? Int(JsonElement o, string name) =>
        o.TryGetProperty(name, out var v) ? v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int n) ? n : throw new FormatException($"\"{name}\" is not a whole number") : null;
}
