using System.Globalization;
using System.Text.Json;

namespace Noctaris.Friends;

/// <summary>The friends' scores on an own-server board, as records ranked by their place in the answer.</summary>
public partial class KVServiceGameCenter
{
    /// <summary>Friends' scores arrived: the board asked for and the records in answer order.</summary>
    [WorldLocal] public static partial event Action<string, List<KVServiceFriendData>>? EventRetrievePlayersScoreSuccess;

    /// <summary>Fetching friends' scores failed: the board and the reason.</summary>
    [WorldLocal] public static partial event Action<string, string>? EventRetrievePlayersScoreFailed;

    /// <summary>Fetches the scores of these players on the board; the answer comes through the two events.</summary>
    public void RetrievePlayersScore(string board, IReadOnlyList<string> ids)
    {
        KVLeaderboards.getFriendsScore(board, JsonSerializer.Serialize(ids), (ok, text) =>
        {
            if (!ok)
            {
                S.EventRetrievePlayersScoreFailed?.Invoke(board, text);
                return;
            }
            if (S.EventRetrievePlayersScoreSuccess is null) return;
            if (!KVLeaderboards.DecodeGetScores(text, out _, out var entries))
            {
                S.EventRetrievePlayersScoreFailed?.Invoke(board, "Json.decode -> " + text + " -> Failed!");
                return;
            }
            S.EventRetrievePlayersScoreSuccess?.Invoke(board, DecodeScoreEntries(entries!));
        });
    }

    /// <summary>
    /// The records of a score answer's entries in order, ranked by position: an entry that is not an object
    /// or has no id is left out; a score or avatar that is not a whole number reads 0.
    /// </summary>
    public List<KVServiceFriendData> DecodeScoreEntries(IEnumerable<string> entries)
    {
        var list = new List<KVServiceFriendData>();
        foreach (var entry in entries)
        {
            try
            {
                using var doc = JsonDocument.Parse(entry);
                var o = doc.RootElement;
                if (o.ValueKind != JsonValueKind.Object) continue;
                string id = Member(o, "id");
                if (id.Length == 0) continue;
                var f = new KVServiceFriendData(id, Member(o, "alias"), 0);
                if (long.TryParse(Member(o, "score"), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long score)) f.Value = score;
                if (int.TryParse(Member(o, "avatar"), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int avatar)) f.AvatarId = avatar;
                f.Rank = list.Count + 1;
                if (GetAppFriend(id) is { } known) f.FacebookAlias = known.FacebookAlias;
                list.Add(f);
            }
            catch (JsonException e)
            {
                EngineLog.Warning("RetrievePlayersScore -> an entry was left out: " + e.Message);
            }
        }
        return list;
    }

    private static string Member(JsonElement o, string name) =>
        o.TryGetProperty(name, out var v) ? v.ValueKind == JsonValueKind.String ? v.GetString()! : v.ValueKind == JsonValueKind.Null ? string.Empty : v.GetRawText() : string.Empty;
}
