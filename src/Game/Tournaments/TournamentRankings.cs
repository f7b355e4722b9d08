using System.Globalization;
using System.Text.Json;
using Noctaris.Friends;

namespace Noctaris.Tournaments;

/// <summary>
/// The three ranking pages of a tournament (world, the player's country with the neighbourhood around him,
/// friends), all filled from one "get_highallscoresKVID" answer: the players it names ("kvid") and flat
/// arrays of id, score pairs. A page whose member is absent keeps (world, neighbourhood) or loses (friends,
/// country) what it held.
/// </summary>
public sealed class TournamentRankings
{
    public List<KVServiceFriendData> World { get; } = new();
    public List<KVServiceFriendData> Country { get; } = new();
    public List<KVServiceFriendData> Neighbourhood { get; } = new();
    public List<KVServiceFriendData> Friends { get; } = new();

    /// <summary>How many players the last readable answer named.</summary>
    public int NumPlayers { get; private set; }

    /// <summary>Whether a player is a real friend (the friend mark of the rows).</summary>
    public Func<string, bool> IsRealFriend { get; set; } = _ => false;

    /// <summary>Reads an answer; false (with a warning logged) when it cannot be read, and the pages then hold no players.</summary>
    public bool Read(string? text)
    {
        NumPlayers = 0;
        try
        {
            using var doc = JsonDocument.Parse(text ?? string.Empty);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the answer is not an object");
            var players = new Dictionary<string, KVServiceFriendData>(StringComparer.Ordinal);
            if (Member(root, "kvid") is { } kvid)
            {
                foreach (var p in kvid.EnumerateArray())
                {
                    var o = p.ValueKind == JsonValueKind.String ? JsonDocument.Parse(p.GetString()!).RootElement.Clone() : p;
                    string id = TextOf(o.GetProperty("id"));
                    string alias = TextOf(o.GetProperty("al"));
                    int avatar = int.TryParse(TextOf(o.GetProperty("av")), NumberStyles.Integer, CultureInfo.InvariantCulture, out int av) ? av : 0;
                    if (!players.TryAdd(id, new KVServiceFriendData(id, alias, avatar))) throw new FormatException("player " + id + " is named twice");
                }
            }
            else EngineLog.Warning("TournamentRankings: the answer names no players");

            if (Member(root, "friends") is { } friends)
            {
                Fill(Friends, friends, players);
                var sorted = Friends.OrderByDescending(f => f.Value).ToList();
                Friends.Clear();
                Friends.AddRange(sorted);
                for (int i = 0; i < Friends.Count; i++) Friends[i].Rank = i + 1;
            }
            else Friends.Clear();
            if (Member(root, "regional") is { } regional) Fill(Country, regional, players);
            else Country.Clear();
            if (Member(root, "local_surrounding") is { } around) Fill(Neighbourhood, around, players);
            if (Member(root, "global") is { } global) Fill(World, global, players);
            NumPlayers = players.Count;
            return true;
        }
        catch (Exception e) when (e is JsonException or FormatException or KeyNotFoundException or InvalidOperationException)
        {
            EngineLog.Warning("TournamentRankings: " + e.Message);
            return false;
        }
    }

    private static JsonElement? Member(JsonElement root, string name) =>
        root.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Array ? v : null;

    private static string TextOf(JsonElement e) => e.ValueKind == JsonValueKind.String ? e.GetString()! : e.GetRawText();

    // Pairs of id and score; an id seen already, empty or not among the named players is left out; the
    // rank is the place in the page.
    private void Fill(List<KVServiceFriendData> page, JsonElement pairs, Dictionary<string, KVServiceFriendData> players)
    {
        page.Clear();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var items = pairs.EnumerateArray().ToList();
        for (int i = 0; i + 1 < items.Count; i += 2)
        {
            string id = TextOf(items[i]);
            if (id.Length == 0 || !players.TryGetValue(id, out var player) || !seen.Add(id)) continue;
            long score = long.TryParse(TextOf(items[i + 1]), NumberStyles.Integer, CultureInfo.InvariantCulture, out long v) ? v : 0;
            page.Add(new KVServiceFriendData(id, player.Alias, player.AvatarId)
            {
                Value = score,
                Rank = page.Count + 1,
                FriendshipStatus = IsRealFriend(id) ? KVServiceFriendData.EFriendState.REAL_FRIEND : KVServiceFriendData.EFriendState.UNKNOWN,
            });
        }
    }
}
