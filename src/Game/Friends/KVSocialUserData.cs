using System.Globalization;
using System.Text.Json;

namespace Noctaris.Friends;

/// <summary>A user of the social network as its wrapper delivers him, with his downloaded picture.</summary>
public class KVSocialUserData
{
    public string Id = string.Empty;
    public string Alias = string.Empty;
    public string AvatarPath = string.Empty;
    public string Category = string.Empty;
    public long Value;
    public int Rank;
    public int AvatarId;
    public bool IsFriend;

    /// <summary>The downloaded profile picture; no text form carries it.</summary>
    public Texture2D? Avatar { get; set; }

    public KVSocialUserData()
    {
    }

    public KVSocialUserData(string id, string alias, bool isFriend) : this(id, alias, string.Empty, 0L, 0, isFriend)
    {
    }

    public KVSocialUserData(string id, string alias, string avatarPath, bool isFriend) : this(id, alias, avatarPath, 0L, 0, isFriend)
    {
    }

    public KVSocialUserData(string id, string alias, int avatarId, bool isFriend) : this(id, alias, avatarId, 0L, 0, isFriend)
    {
    }

    public KVSocialUserData(string id, string alias, string avatarPath, long value, bool isFriend) : this(id, alias, avatarPath, value, 0, isFriend)
    {
    }

    public KVSocialUserData(string id, string alias, int avatarId, long value, bool isFriend) : this(id, alias, avatarId, value, 0, isFriend)
    {
    }

    public KVSocialUserData(string id, string alias, string avatarPath, long value, int rank, bool isFriend)
    {
        Id = id ?? string.Empty;
        Alias = alias ?? string.Empty;
        AvatarPath = avatarPath ?? string.Empty;
        Value = value;
        Rank = rank;
        IsFriend = isFriend;
    }

    public KVSocialUserData(string id, string alias, int avatarId, long value, int rank, bool isFriend)
    {
        Id = id ?? string.Empty;
        Alias = alias ?? string.Empty;
        AvatarId = avatarId;
        Value = value;
        Rank = rank;
        IsFriend = isFriend;
    }

    public KVSocialUserData(KVSocialUserData other) => Init(other);

    /// <summary>Copies every field of another record except the picture.</summary>
    public void Init(KVSocialUserData other)
    {
        Id = other.Id;
        Alias = other.Alias;
        AvatarPath = other.AvatarPath;
        Category = other.Category;
        Value = other.Value;
        Rank = other.Rank;
        AvatarId = other.AvatarId;
        IsFriend = other.IsFriend;
    }

    /// <summary>The packed form {"id","al","av"}, the avatar number as a decimal string.</summary>
    public string Pack() => JsonSerializer.Serialize(new Dictionary<string, string>
    {
        ["id"] = Id,
        ["al"] = Alias,
        ["av"] = AvatarId.ToString(CultureInfo.InvariantCulture),
    });

    /// <summary>Reads the packed form; a fault is logged and keeps what was read before it.</summary>
    public void UnPack(string text)
    {
        try
        {
            using var doc = JsonDocument.Parse(text);
            var o = doc.RootElement;
            if (o.ValueKind != JsonValueKind.Object) throw new FormatException("the record is not a JSON object");
            Id = o.GetProperty("id").GetString() ?? string.Empty;
            Alias = o.GetProperty("al").GetString() ?? string.Empty;
            var av = o.GetProperty("av");
            AvatarId = av.ValueKind == JsonValueKind.Number ? av.GetInt32() : int.Parse(av.GetString() ?? "", NumberStyles.Integer, CultureInfo.InvariantCulture);
        }
        catch (Exception e) when (e is JsonException or FormatException or OverflowException or KeyNotFoundException or InvalidOperationException or ArgumentNullException)
        {
            EngineLog.Error("KVSocialUserData -> UnPack -> Error = " + e.Message);
        }
    }

    /// <summary>The list form: eight strings, the numbers in decimal and the flag as True or False.</summary>
    public string EncodeTojSon() => JsonSerializer.Serialize(new[]
    {
        Id, Alias, AvatarPath, Category, AvatarId.ToString(CultureInfo.InvariantCulture), Value.ToString(CultureInfo.InvariantCulture),
        Rank.ToString(CultureInfo.InvariantCulture), IsFriend ? "True" : "False",
    });

    /// <summary>
    /// Reads the list form in order; the value is read as the 64-bit number it was written as. A fault is
    /// logged and keeps the fields read before it.
    /// </summary>
    public void DecodeFromjSon(string text)
    {
        if (string.IsNullOrEmpty(text)) return;
        try
        {
            using var doc = JsonDocument.Parse(text);
            var a = doc.RootElement;
            Id = a[0].GetString() ?? string.Empty;
            Alias = a[1].GetString() ?? string.Empty;
            AvatarPath = a[2].GetString() ?? string.Empty;
            Category = a[3].GetString() ?? string.Empty;
            AvatarId = int.Parse(a[4].GetString() ?? "", NumberStyles.Integer, CultureInfo.InvariantCulture);
            Value = long.Parse(a[5].GetString() ?? "", NumberStyles.Integer, CultureInfo.InvariantCulture);
            Rank = int.Parse(a[6].GetString() ?? "", NumberStyles.Integer, CultureInfo.InvariantCulture);
            IsFriend = string.Equals(a[7].GetString(), "true", StringComparison.OrdinalIgnoreCase);
        }
        catch (Exception e) when (e is JsonException or FormatException or OverflowException or InvalidOperationException or IndexOutOfRangeException or ArgumentNullException)
        {
            EngineLog.Error("GCFriend -> DecodeFromjSon -> Error = " + e.Message);
        }
    }

    public override string ToString() => "Player: ID = " + Id + " -> Alias: " + Alias + " -> Is Friend = " + (IsFriend ? "True" : "False");
}
