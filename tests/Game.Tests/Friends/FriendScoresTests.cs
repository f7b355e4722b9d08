/*
 * Feeds each stage of the score list its own input, so no test leans on the result of another.
 * DecodeGetScores splits an answer into a board and its entry texts, DecodeScoreEntries turns such
 * texts into ranked records, and FriendsManager keeps records sorted and moves the player when his
 * score rises.
 */
using Noctaris.Engine;
using Noctaris.Engine.Testing;
using Noctaris.Friends;

namespace Noctaris.Game.Tests.Friends;

/// <summary>The friends' score list without a server: answer decoding, ranking and the player's new best.</summary>
public sealed class FriendScoresTests : IDisposable
{
    private readonly TestWorld _t = new();

    public void Dispose() => _t.Dispose();

    [Theory]
    [InlineData("[\"GlobalHS\",[{\"id\":\"1\"}]]", true)]
    [InlineData("[\"GlobalHS\",\"[{\\\"id\\\":\\\"1\\\"}]\"]", true)] // the entries as the text of a list
    [InlineData("[\"GlobalHS\"]", false)]
    [InlineData("[\"\",[]]", false)]
    [InlineData("not json", false)]
    [InlineData("[\"GlobalHS\",\"not a list\"]", false)]
    public void A_score_answer_needs_a_board_and_a_list_of_entries(string text, bool ok)
    {
        Assert.Equal(ok, KVLeaderboards.DecodeGetScores(text, out var board, out var entries));
        if (ok) Assert.Equal(("GlobalHS", 1), (board, entries!.Count));
    }

    [Fact]
    public void Entries_are_ranked_by_place_and_unreadable_numbers_read_zero()
    {
        var me = new GameObject("S").AddComponent<KVServiceGameCenter>();
        // Rank follows the place in the answer, not the score: 9 scores more than 8 and still
        // comes after it. The array "[1]" is no record and uses up no place, so 9 is third. The
        // first score is too large for an int.
        var list = me.DecodeScoreEntries(new[]
        {
            "{\"id\":\"7\",\"alias\":\"A\",\"score\":\"12345678901\",\"avatar\":3}",
            "{\"id\":\"8\",\"alias\":\"B\",\"score\":\"\",\"avatar\":\"x\"}",
            "[1]",
            "{\"id\":\"9\",\"alias\":\"C\",\"score\":5,\"avatar\":\"2\"}",
        });
        Assert.Equal(new[] { ("7", 12345678901L, 3, 1), ("8", 0L, 0, 2), ("9", 5L, 2, 3) },
            list.Select(f => (f.Id, f.Value, f.AvatarId, f.Rank)));
    }

    [Fact]
    public void The_players_new_best_moves_him_up_and_a_lower_one_changes_nothing()
    {
        var go = new GameObject("S");
        var identity = go.AddComponent<KVServiceGameCenter>();
        // The manager finds the player's record by this id, so it has to match the "3" in the list
        // below.
        identity.m_strPlayerId = "3";
        identity.m_strPlayerAlias = "P";
        var friends = go.AddComponent<FriendsManager>();
        foreach (var (id, v) in new[] { ("1", 900L), ("2", 700L), ("3", 600L), ("4", 500L) })
            friends.m_vAppFriends[id] = new KVServiceFriendData(id, id, 0) { Value = v };
        Assert.Equal(new[] { 1, 2, 3, 4 }, friends.GetSortedAllAppFriends().Select(f => f.Rank));

        // 800 falls between 900 and 700, so the player goes from third to second and the ranks are
        // dealt out again.
        friends.SetPlayerHiScore(800);
        var sorted = friends.GetSortedAllAppFriends();
        Assert.Equal(new[] { "1", "3", "2", "4" }, sorted.Select(f => f.Id));
        Assert.Equal(new[] { 1, 2, 3, 4 }, sorted.Select(f => f.Rank));
        friends.SetPlayerHiScore(100);
        Assert.Equal(800, friends.GetAppFriend("3")!.Value);
        Assert.Equal(new[] { "1", "3" }, friends.GetFriendsToBeat().Select(f => f.Id));
        // With the bar at 600 the 700 joins the list, while the 500 stays out.
        Assert.Equal(new[] { "1", "3", "2" }, friends.GetFriendsToBeat(600).Select(f => f.Id));

        var kept = friends.GetCachedSortedTurnamentFriends(4);
        Assert.Empty(kept);
        friends.SetCachedSortedTurnamentFriends(0, sorted);
        // Clearing what the getter returns must not touch the stored list, so the next call still
        // gives four.
        friends.GetCachedSortedTurnamentFriends(0).Clear();
        Assert.Equal(4, friends.GetCachedSortedTurnamentFriends(0).Count);
    }
}
