using System.Globalization;
using System.Text;
using Noctaris.Server.Storage;
using static Noctaris.Server.Protocol;

namespace Noctaris.Server;

/// <summary>
/// The news items the server writes into players' news queues about their friends. An item is the JSON text
/// {"uid", "typ", "s", "d", "n"} that the game's news queue reads: "uid" is the friend the item is about, "typ"
/// its kind, "s" the tournament number (0 for the total board), "d" 0, "n" the friend's new score (0 for a
/// wreck). The game reads the three numbers as 32-bit integers and stops at an item it cannot read, so a
/// larger score is written as the largest one it reads, never as a value that would jam the queue.
/// </summary>
public static class FriendNews
{
    /// <summary>A friend's new best passed the player's score.</summary>
    public const int ScorePassed = 0;

    /// <summary>A friend found the player's wreck and sent it back.</summary>
    public const int WreckSent = 1;

    /// <summary>How many friends of one player the news reaches; more than any friends list the game shows.</summary>
    public const int MaxFriends = 1000;

    /// <summary>The text of one news item.</summary>
    public static string Item(string aboutPlayer, int kind, long stage, long score)
    {
        var text = new StringBuilder();
        text.Append("{\"uid\":").Append(Quote(aboutPlayer))
            .Append(",\"typ\":").Append(kind.ToString(CultureInfo.InvariantCulture))
            .Append(",\"s\":").Append(Math.Clamp(stage, 0, int.MaxValue).ToString(CultureInfo.InvariantCulture))
            .Append(",\"d\":0,\"n\":").Append(Math.Clamp(score, 0, int.MaxValue).ToString(CultureInfo.InvariantCulture)).Append('}');
        return text.ToString();
    }

    /// <summary>
    /// The friends a new best passes: those whose score on the board lies below <paramref name="score"/> and
    /// not below the player's earlier best (any score below the new one when there was none). A friend
    /// without a score on the board is not passed.
    /// </summary>
    public static IEnumerable<string> Passed(IEnumerable<ScoreEntry> friendScores, long? before, long score) =>
        friendScores.Where(f => f.Score < score && (before is not long b || f.Score >= b)).Select(f => f.PlayerId);

    /// <summary>
    /// Puts a "passed you" item into the news of each friend that <paramref name="player"/>'s new best on a
    /// news board passed. Boards other than the total board and the tournaments' world boards make no news.
    /// </summary>
    public static async Task ScoreReportedAsync(IGameStore store, string board, string player, long? before, long score)
    {
        var m = NewsBoard().Match(board);
        if (!m.Success || (before is long b && score <= b))
            return;
        long stage = m.Groups[1].Success ? long.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) : 0;
        var friends = await store.GetFriendsAsync(player, MaxFriends);
        if (friends.Count == 0)
            return;
        string item = Item(player, ScorePassed, stage, score);
        // One item per passed friend, sent together: a round trip for all of them.
        await Task.WhenAll(Passed(await store.GetScoresAsync(board, friends), before, score).Select(friend => store.AddNewsAsync(friend, item)));
    }
}
