/*
 * Feeds leaderboard answers as JSON text to `TournamentRankings.Read` and compares the pages it
 * leaves behind. An answer names its players under "kvid" and gives each page as a flat array of
 * alternating ids and scores, so a score counts only if its id was named. `Read` returns whether
 * the text could be used, and a second call on the same object shows which pages outlive an answer
 * that omits them.
 */
using Noctaris.Engine.Testing;
using Noctaris.Tournaments;

namespace Noctaris.Game.Tests.Tournaments;

/// <summary>One leaderboard answer fills the world, country and friends pages.</summary>
public sealed class TournamentRankingsTests : IDisposable
{
    private readonly TestWorld _t = new();

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// The avatar comes as a number, as a numeric string and as text that is no number; the last
    /// reads as 0.
    /// </summary>
    private const string Players = "\"kvid\":[{\"id\":\"a\",\"al\":\"Ann\",\"av\":3},{\"id\":\"b\",\"al\":\"Bob\",\"av\":\"7\"},{\"id\":\"c\",\"al\":\"Cid\",\"av\":\"x\"}]";

    private static IEnumerable<(string, long, int)> Page(List<Noctaris.Friends.KVServiceFriendData> p) => p.Select(e => (e.Id, e.Value, e.Rank));

    [Fact]
    public void One_answer_fills_three_pages_with_friends_sorted_and_the_others_in_answer_order()
    {
        var r = new TournamentRankings { IsRealFriend = id => id == "b" };
        Assert.True(r.Read("{" + Players + ",\"friends\":[\"a\",300,\"b\",\"500\",\"zz\",900,\"a\",1]," +
                           "\"regional\":[\"c\",\"lots\",\"a\",200],\"local_surrounding\":[\"a\",200],\"global\":[\"b\",500,\"a\",300,\"c\",5]}"));

        // The answer lists a with 300 before b with 500, so the friends page is sorted by score.
        // The later entry of 1 for a does not replace the 300.
        Assert.Equal(new[] { ("b", 500L, 1), ("a", 300L, 2) }, Page(r.Friends)); // unknown and repeated ids dropped
        Assert.Equal(new[] { ("c", 0L, 1), ("a", 200L, 2) }, Page(r.Country));  // an unreadable score reads 0 and keeps its rank
        Assert.Equal(new[] { ("a", 200L, 1) }, Page(r.Neighbourhood));
        Assert.Equal(new[] { ("b", 500L, 1), ("a", 300L, 2), ("c", 5L, 3) }, Page(r.World));
        Assert.True(r.Friends[0].IsRealFriend);
        Assert.Equal((7, 0), (r.Friends[0].AvatarId, r.World[2].AvatarId));
        Assert.Equal(3, r.NumPlayers);

        // Absent members: world and neighbourhood keep the last answer's, country and friends empty.
        Assert.True(r.Read("{" + Players + "}"));
        Assert.Equal(3, r.World.Count);
        Assert.Single(r.Neighbourhood);
        Assert.Empty(r.Country);
        Assert.Empty(r.Friends);
    }

    /// <summary>
    /// Refused here are text that is no JSON, a root that is no object, an id named twice, and a
    /// player without alias and avatar.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("[1,2]")]
    [InlineData("{\"kvid\":[{\"id\":\"a\",\"al\":\"A\",\"av\":1},{\"id\":\"a\",\"al\":\"B\",\"av\":1}]}")]
    [InlineData("{\"kvid\":[{\"id\":\"a\"}]}")]
    public void An_unreadable_answer_shows_no_players(string text)
    {
        var r = new TournamentRankings();
        Assert.False(r.Read(text));
        Assert.Equal(0, r.NumPlayers);
    }

    [Fact]
    public void An_answer_naming_no_players_has_none_even_with_scores()
    {
        var r = new TournamentRankings();
        // An empty player list is still a readable answer, so `Read` returns true, but the score
        // of the unnamed "a" has no player to belong to.
        Assert.True(r.Read("{\"kvid\":[],\"global\":[\"a\",5]}"));
        Assert.Equal(0, r.NumPlayers);
        Assert.Empty(r.World);
    }
}
