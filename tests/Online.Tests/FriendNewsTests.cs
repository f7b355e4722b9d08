using Noctaris.Core;
using Noctaris.Engine;
using Noctaris.Friends;

namespace Noctaris.Online.Tests;

/// <summary>News the server writes about friends, read by the game's own news queue against the real server.</summary>
public sealed class FriendNewsTests : IClassFixture<LiveServer>, IDisposable
{
    private readonly LiveServer _server;
    private readonly ServerPlayers _players;

    public FriendNewsTests(LiveServer server)
    {
        _server = server;
        _players = new ServerPlayers(server, localNetwork: true);
    }

    public void Dispose() => _players.Dispose();

    /// <summary>Fetches the player's news into a news component of the player's world and takes every item it hands out.</summary>
    private static List<GameNews.cNewsData> TakeNews(ServerPlayer p)
    {
        var taken = new List<GameNews.cNewsData>();
        GameNews? news = null;
        p.Do(_ =>
        {
            // Past the first answer ever, which only marks that news has started.
            PlayerPrefsWrapper.SetInt(GameNews.FirstTimeKey, 1);
            news = new GameObject("News").AddComponent<GameNews>();
            news.DownloadNews();
        });
        p.Do(_ =>
        {
            while (news!.getNextNews() is { } item) taken.Add(item);
        });
        return taken;
    }

    [Fact]
    public void A_friend_passed_by_a_new_best_and_a_friend_whose_wreck_was_sent_read_the_news_about_the_player()
    {
        var me = _players.SignIn("Pia");
        var ann = _players.SignIn("Ann");
        var bob = _players.SignIn("Bob");
        var eve = _players.SignIn("Eve");
        _server.MakeFriends(me.Id, ann.Id);
        _server.MakeFriends(me.Id, bob.Id);
        ann.Do(x => x.Identity.ReportScore(KVServiceGameCenter.GlobalBoardId, 500));
        bob.Do(x => x.Identity.ReportScore(KVServiceGameCenter.GlobalBoardId, 900));
        eve.Do(x => x.Identity.ReportScore(KVServiceGameCenter.GlobalBoardId, 100));

        me.Do(x => x.Identity.ReportScore(KVServiceGameCenter.GlobalBoardId, 800));
        // Collecting Bob's wreck sends it back to him as the game does.
        me.Do(x => HerokuStatistics.PushServerCache(new[] { bob.Id + ":WRECK" }, new[] { "Wreck." + me.Id + ".Pia" }, 2_592_000, null));

        // Ann's game keeps the item, and the statistics client takes it as news about an app friend.
        ann.Do(x =>
        {
            x.Identity.AddAppFriend(me.Id, "Pia", 3, announce: false);
            PlayerPrefsWrapper.SetInt(GameNews.FirstTimeKey, 1);
            new GameObject("News").AddComponent<GameNews>().DownloadNews();
        });
        ann.Do(_ =>
        {
            HerokuStatistics.singleton.PrepareNews();
            Assert.Equal((me.Id, 0, 800), (HerokuStatistics.news?.uid, HerokuStatistics.news?.typ, HerokuStatistics.news?.n));
            Assert.Equal("Pia", HerokuStatistics.FriendAlias);
        });
        var bobNews = Assert.Single(TakeNews(bob));
        Assert.Equal((me.Id, 1), (bobNews.uid, bobNews.typ));
        Assert.Empty(TakeNews(eve));
    }
}
