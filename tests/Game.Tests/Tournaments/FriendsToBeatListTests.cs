/*
 * Checks how a friends-to-beat list turns an earlier and a later ranking into a shown list plus
 * the steps that reorder it. `Merged` builds the list for the player "me", `RunAll` plays the
 * steps and returns them, and `Rows` reads what is shown before or after. Push messages go through
 * an event on the type itself, which the constructor subscribes to, so `_pushes` collects what a
 * run sends.
 */
using Noctaris.Engine.Testing;
using Noctaris.Friends;
using Noctaris.Tournaments;

namespace Noctaris.Game.Tests.Tournaments;

/// <summary>The friends-to-beat lists: merging before and after, the order of the steps, pushes and renumbering.</summary>
public sealed class FriendsToBeatListTests : IDisposable
{
    private readonly TestWorld _t = new();
    private readonly List<(string To, string Alias, string Key)> _pushes = new();

    public FriendsToBeatListTests() => FriendsToBeatList.SendPushMessage += Record;

    private void Record(string to, string alias, string key) => _pushes.Add((to, alias, key));

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Ranks come from the position alone, starting at 1, so callers must pass entries from the
    /// highest score down.
    /// </summary>
    private static List<KVServiceFriendData> Ranked(params (string Id, long Score)[] entries) =>
        entries.Select((e, i) => new KVServiceFriendData(e.Id, "N" + e.Id, 0) { Value = e.Score, Rank = i + 1 }).ToList();

    private static FriendsToBeatList Merged(List<KVServiceFriendData> before, List<KVServiceFriendData> after)
    {
        var list = new FriendsToBeatList { PlayerId = "me", PlayerAlias = "Me" };
        list.Merge(before, after);
        return list;
    }

    private static IEnumerable<(string, long, int)> Rows(FriendsToBeatList l) => l.Shown.Select(e => (e.Id, e.Value, e.Rank));

    [Fact]
    public void The_players_row_passes_exactly_the_friends_it_beat_and_they_get_the_push()
    {
        var list = Merged(Ranked(("a", 900), ("b", 800), ("c", 700), ("me", 600), ("d", 500)),
            Ranked(("a", 900), ("me", 850), ("b", 800), ("c", 700), ("d", 500)));
        Assert.Equal(3, list.PlayerIndex);

        var steps = list.RunAll();

        // The step takes the row at index 3 to index 1, past c and b. The friends a, still ahead,
        // and d, already behind, get no push.
        Assert.Equal(new[] { new FriendsToBeatList.Step(3, 1, true) }, steps);
        Assert.Equal(new[] { ("b", "Me", "ID_PUSH_SCORE"), ("c", "Me", "ID_PUSH_SCORE") }, _pushes);
        Assert.Equal(new[] { ("a", 900L, 1), ("me", 850L, 2), ("b", 800L, 3), ("c", 700L, 4), ("d", 500L, 5) }, Rows(list));
        Assert.Equal(1, list.PlayerIndex);
    }

    [Fact]
    public void Friends_passing_the_player_move_up_one_by_one_with_a_gone_entry_dropped_and_a_new_one_appended()
    {
        var list = Merged(Ranked(("a", 900), ("me", 600), ("b", 500), ("x", 400)),
            Ranked(("e", 950), ("a", 900), ("b", 700), ("me", 600)));
        // x left; e is new and ranks at the top, so it is appended below and moves up like any other.
        Assert.Equal(new[] { ("a", 900L, 1), ("me", 600L, 2), ("b", 500L, 3), ("e", 950L, 4) }, Rows(list));
        // The two are e, new with 950, and b, whose 500 became 700; both now stand above the
        // player's 600.
        Assert.Equal(2, list.NumPlayersBeatedMe);

        var steps = list.RunAll();

        // The shown order starts as a, me, b, e. Moving index 3 to 0 gives e, a, me, b, which puts
        // b at index 3, and its move to 2 gives e, a, b, me. The second step therefore depends on
        // the first.
        Assert.Equal(new[] { new FriendsToBeatList.Step(3, 0, false), new FriendsToBeatList.Step(3, 2, false) }, steps);
        Assert.Empty(_pushes);
        Assert.Equal(new[] { ("e", 950L, 1), ("a", 900L, 2), ("b", 700L, 3), ("me", 600L, 4) }, Rows(list));
        Assert.Equal((3, 0), (list.PlayerIndex, list.NumPlayersBeatedMe));
    }

    [Fact]
    public void A_first_run_copies_the_current_list_and_offline_the_shown_list_stands()
    {
        var first = Merged(new List<KVServiceFriendData>(), Ranked(("a", 9), ("me", 5)));
        Assert.Empty(first.RunAll());
        Assert.Equal(new[] { "a", "me" }, first.Shown.Select(e => e.Id));

        // An empty later list counts as no answer, so the earlier one also serves as the current
        // list.
        var offline = Merged(Ranked(("a", 9), ("me", 5)), new List<KVServiceFriendData>());
        Assert.Empty(offline.RunAll());
        Assert.Equal(new[] { "a", "me" }, offline.Current.Select(e => e.Id));
    }

    [Fact]
    public void Without_a_push_service_the_steps_still_run()
    {
        // Removing the handler leaves the event without a receiver, though this run beats a friend
        // and has a push to send.
        FriendsToBeatList.SendPushMessage -= Record;
        var list = Merged(Ranked(("a", 9), ("me", 5)), Ranked(("me", 10), ("a", 9)));
        Assert.Single(list.RunAll());
        Assert.Equal(new[] { "me", "a" }, list.Shown.Select(e => e.Id));
    }

    /// <summary>
    /// Both ends are inclusive. For index 8 of 20 the window is 2 to 11, six rows above the player
    /// and three below; near either end it shifts to stay within the list and still holds ten, as
    /// 10 to 19 for the last row.
    /// </summary>
    [Theory]
    [InlineData(0, 20, 0, 9)]
    [InlineData(8, 20, 2, 11)]
    [InlineData(19, 20, 10, 19)]
    [InlineData(3, 5, 0, 4)]
    [InlineData(0, 1, 0, 0)]
    public void The_final_window_keeps_up_to_ten_rows_around_the_player(int index, int count, int start, int end) =>
        Assert.Equal((start, end), FriendsToBeatList.GetStartEndIndex(index, count));
}
