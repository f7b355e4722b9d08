using System.Text.Json;
using static Noctaris.Server.Tests.NctClient;

namespace Noctaris.Server.Tests;

/// <summary>Friends lists and the news items the server writes about friends, against one engine.</summary>
public abstract class FriendNewsTests(ServerFixture f)
{
    private NctClient C => f.Client;

    private void SkipIfUnavailable() => Skip.If(f.Unavailable != null, f.Unavailable);

    private Task<Credentials> NewPlayer(string alias) => C.Register("gs-" + Guid.NewGuid().ToString("N")[..12], alias);

    private Task Ask(Credentials from, Credentials to, string kind = "Friend") =>
        C.Ok("push_to_cache", Data(("fields", ListText(to.PlayerId + ":FRIEND")), ("values", ListText(kind + "." + from.PlayerId)), ("expire", 8640000)), from);

    private async Task MakeFriends(Credentials a, Credentials b)
    {
        await Ask(a, b);
        await Ask(b, a, "FriendConfirm");
    }

    private Task Score(Credentials p, string board, long score) =>
        C.Ok("set_highscore", Data(("score", score), ("uid", p.PlayerId), ("lid", board)), p);

    /// <summary>The player's waiting news items, taken as the game takes them.</summary>
    private async Task<List<JsonElement>> News(Credentials p)
    {
        // A field the server does not read makes each asking a request of its own for the replay guard.
        string answer = await C.Ok("get_news", Data(("uid", p.PlayerId), ("ask", Guid.NewGuid().ToString("N"))), p);
        if (answer == "empty")
            return [];
        using var doc = JsonDocument.Parse(answer);
        return doc.RootElement.EnumerateArray().Select(t => JsonDocument.Parse(t.GetString()!).RootElement.Clone()).ToList();
    }

    [SkippableFact]
    public async Task Friends_are_the_players_asked_both_ways_in_id_order_and_bounded()
    {
        SkipIfUnavailable();
        var me = await NewPlayer("Me");
        var b = await NewPlayer("Bolek");
        var c = await NewPlayer("Cezary");
        var onlyAsked = await NewPlayer("Quiet");
        var onlyAsking = await NewPlayer("Eager");
        await MakeFriends(c, me);
        await MakeFriends(me, b);
        await Ask(me, onlyAsked);
        await Ask(onlyAsking, me);

        var store = f.Server.Store;
        Assert.Equal(new[] { b.PlayerId, c.PlayerId }, await store.GetFriendsAsync(me.PlayerId, 10));
        Assert.Equal(new[] { b.PlayerId }, await store.GetFriendsAsync(me.PlayerId, 1));
        Assert.Empty(await store.GetFriendsAsync(me.PlayerId, 0));
        Assert.Equal(new[] { me.PlayerId }, await store.GetFriendsAsync(b.PlayerId, 10));
        Assert.Empty(await store.GetFriendsAsync(onlyAsked.PlayerId, 10));
        // Outside input reaches the store only as a value.
        Assert.Empty(await store.GetFriendsAsync("' OR 1=1 --", 10));

        await Ask(me, b, "RemFriend");
        Assert.Equal(new[] { c.PlayerId }, await store.GetFriendsAsync(me.PlayerId, 10));
    }

    [SkippableTheory]
    [InlineData("GlobalHS", 0)]
    [InlineData("tournament:leaderboard:kvid:7:GLOB", 7)]
    public async Task A_new_best_puts_a_passed_you_item_into_each_passed_friends_news(string board, int stage)
    {
        SkipIfUnavailable();
        var me = await NewPlayer("Me");
        var low = await NewPlayer("Low");
        var mid = await NewPlayer("Mid");
        var high = await NewPlayer("High");
        var stranger = await NewPlayer("Stranger");
        var noScore = await NewPlayer("NoScore");
        var top = await NewPlayer("Top");
        foreach (var friend in new[] { low, mid, high, noScore, top })
            await MakeFriends(me, friend);
        await Score(low, board, 100);
        await Score(mid, board, 200);
        await Score(high, board, 900);
        await Score(stranger, board, 150);
        await Score(top, board, 4_000_000_000);

        // Below everyone: nobody is passed.
        await Score(me, board, 50);
        foreach (var p in new[] { low, mid, high, stranger, noScore, top })
            Assert.Empty(await News(p));

        // Past two friends: one item each, about me; the friend above, the stranger and the friend without a score get nothing.
        await Score(me, board, 250);
        foreach (var passed in new[] { low, mid })
        {
            var item = Assert.Single(await News(passed));
            Assert.Equal((me.PlayerId, 0, stage, 250L),
                (item.GetProperty("uid").GetString(), item.GetProperty("typ").GetInt32(), item.GetProperty("s").GetInt32(), item.GetProperty("n").GetInt64()));
        }
        foreach (var p in new[] { high, stranger, noScore })
            Assert.Empty(await News(p));

        // A score that is not a new best passes nobody; a tie passes nobody; the next best passes only who is newly behind.
        await Score(me, board, 240);
        await Score(me, board, 900);
        foreach (var p in new[] { low, mid, high })
            Assert.Empty(await News(p));
        await Score(me, board, 901);
        Assert.Equal(me.PlayerId, Assert.Single(await News(high)).GetProperty("uid").GetString());
        Assert.Empty(await News(low));

        // The game reads 32-bit numbers: a larger score arrives as the largest it reads.
        await Score(me, board, 5_000_000_000);
        Assert.Equal(int.MaxValue, Assert.Single(await News(top)).GetProperty("n").GetInt64());
    }

    [SkippableFact]
    public async Task New_bests_reported_at_once_pass_a_friend_once()
    {
        SkipIfUnavailable();
        var me = await NewPlayer("Me");
        var friend = await NewPlayer("Friend");
        await MakeFriends(me, friend);
        await Score(friend, "GlobalHS", 100);
        await Task.WhenAll(Enumerable.Range(1, 8).Select(i => Score(me, "GlobalHS", 100 + i)));
        Assert.Single(await News(friend));
    }

    [SkippableFact]
    public async Task Country_boards_make_no_news()
    {
        SkipIfUnavailable();
        var me = await NewPlayer("Me");
        var friend = await NewPlayer("Friend");
        await MakeFriends(me, friend);
        await Score(friend, "GlobalHS:PL", 10);
        await Score(me, "GlobalHS:PL", 20);
        await Score(friend, "tournament:leaderboard:kvid:7:PL", 10);
        await Score(me, "tournament:leaderboard:kvid:7:PL", 20);
        Assert.Empty(await News(friend));
    }

    [SkippableFact]
    public async Task A_wreck_sent_back_to_a_friend_is_news_for_that_friend()
    {
        SkipIfUnavailable();
        var me = await NewPlayer("Me");
        var owner = await NewPlayer("Owner");
        await MakeFriends(me, owner);
        await C.Ok("push_to_cache", Data(("fields", ListText(owner.PlayerId + ":WRECK")), ("values", ListText("Wreck." + me.PlayerId + ".Me")), ("expire", 2592000)), me);
        var item = Assert.Single(await News(owner));
        Assert.Equal((me.PlayerId, 1), (item.GetProperty("uid").GetString(), item.GetProperty("typ").GetInt32()));
        Assert.Empty(await News(me));
    }

    [SkippableFact]
    public async Task A_players_news_queue_keeps_the_latest_items()
    {
        SkipIfUnavailable();
        var me = await NewPlayer("Me");
        int extra = 5;
        for (int i = 0; i < Storage.IGameStore.NewsQueueLength + extra; i++)
            await f.Server.Store.AddNewsAsync(me.PlayerId, "{\"uid\":\"1000001\",\"typ\":0,\"s\":0,\"d\":0,\"n\":" + i + "}");
        var news = await News(me);
        Assert.Equal(Storage.IGameStore.NewsQueueLength, news.Count);
        Assert.Equal((extra, Storage.IGameStore.NewsQueueLength + extra - 1), (news[0].GetProperty("n").GetInt32(), news[^1].GetProperty("n").GetInt32()));
    }
}

public sealed class SqliteFriendNews(SqliteServer f) : FriendNewsTests(f), IClassFixture<SqliteServer>;

public sealed class RedisFriendNews(RedisServer f) : FriendNewsTests(f), IClassFixture<RedisServer>;
