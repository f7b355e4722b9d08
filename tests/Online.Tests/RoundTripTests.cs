/*
 * Drives the game's online calls against a running server and checks what comes back: statistics,
 * cache messages, tables, cloud files, leaderboards, configuration and news. The server is shared
 * by the tests of the class, while xUnit builds the class anew for each test, which gives every
 * test its own GameRun. A request answers through a callback, so Settle stands between a request
 * and whatever depends on it. Restart begins a new session over the same saved preferences, with
 * or without the server, which is how the offline tests follow unsent data.
 */
using Noctaris.Core;
using Noctaris.Friends;

namespace Noctaris.Online.Tests;

/// <summary>The game's own client against the real server over loopback HTTP.</summary>
public sealed class RoundTripTests : IClassFixture<LiveServer>, IDisposable
{
    private readonly GameRun _run;

    public RoundTripTests(LiveServer server) => _run = new GameRun(server.Root);

    public void Dispose() => _run.Dispose();

    [Fact]
    public void APlayersOwnRecordsRoundTripSigned()
    {
        string me = _run.Register();
        var stats = HerokuStatistics.singleton;
        // SC is summed, 150 + 150 = 300, and FP keeps the larger of 7 and 5. A send counted twice
        // would raise SC to 450, so the total also shows that nothing was repeated.
        stats.SendStats(new Dictionary<string, string> { ["SC"] = "150", ["UD"] = "4" }, new Dictionary<string, string> { ["FP"] = "7" });
        stats.SendStats(new Dictionary<string, string> { ["SC"] = "150" }, new Dictionary<string, string> { ["FP"] = "5" });
        _run.Settle();
        // DownloadFriendsStats is used to read the player's own figures back, so the player is
        // first entered as a friend of their own.
        KVServiceGameCenter.singleton.SetAppFriend(new KVServiceFriendData(me, "Ace", 2));
        stats.DownloadFriendsStats();
        _run.Settle();
        // Incremental totals add up, maxima keep the larger; both sends reached the server once each.
        Assert.Equal(300, stats.friends_stats[me].GetStat("SC"));
        Assert.Equal(7, stats.friends_stats[me].GetStat("FP"));

        List<(string Text, string Sender)>? pulled = null;
        Dictionary<string, string>? peeked = null;
        string reset = me + ":RESET";
        HerokuStatistics.PushServerCache(new[] { reset }, new[] { "Reset." + me }, 3600, null);
        _run.Settle();
        // Peeking comes before pulling: it answers with "1" for the key, while the pull returns
        // the message text along with its sender.
        HerokuStatistics.PeekServerCache(new[] { reset }, t => peeked = t);
        _run.Settle();
        HerokuStatistics.PullServerCacheWithSenders(new[] { reset }, l => pulled = l);
        _run.Settle();
        Assert.Equal("1", peeked![reset]);
        Assert.Equal(("Reset." + me, me), Assert.Single(pulled!));

        (bool, Dictionary<string, string?>?) board = default;
        HerokuStatistics.SetServerHashtable("all_leaderboards", new Dictionary<string, string> { [me] = "{\"s\":1}" }, null);
        _run.Settle();
        HerokuStatistics.GetServerHashtable("all_leaderboards", new[] { me }, (ok, t) => board = (ok, t));
        string? found = null;
        HerokuStatistics.KVID_EditUserdata(me, "Bo", 3, null);
        _run.Settle();
        HerokuStatistics.FindServerKVID(me, (ok, t) => found = t);
        _run.Settle();
        Assert.Equal("{\"s\":1}", board.Item2![me]);
        Assert.Contains("Bo", found);

        string? sent = null;
        (bool, string) got = default;
        HerokuStatistics.sendCloudFile(me + "_CloudData", "QkFTRTY0", s => sent = s);
        _run.Settle();
        HerokuStatistics.getCloudFile(me + "_CloudData", (ok, t) => got = (ok, t));
        (bool, DateTime) now = default;
        HerokuStatistics.getServerNow((ok, t) => now = (ok, t));
        _run.Settle();
        Assert.Equal("file created", sent);
        Assert.Equal((true, "QkFTRTY0"), got);
        Assert.True(now.Item1);
        // Five minutes either way allow for clock difference and waiting, yet a server time given
        // in a zone an hour from UTC would fail.
        Assert.InRange(now.Item2, DateTime.UtcNow.AddMinutes(-5), DateTime.UtcNow.AddMinutes(5));
    }

    [Fact]
    public void AnotherPlayersRecordAndAWrongSecretAreRefused()
    {
        string first = _run.Register("Ace");
        // The second registration replaces the held credentials, so the edit of the first record
        // below is signed by Bo.
        string second = _run.Register("Bo");
        (bool, string) edit = default;
        HerokuStatistics.KVID_EditUserdata(first, "Hijack", 1, (ok, t) => edit = (ok, t));
        _run.Settle();
        Assert.False(edit.Item1);
        Assert.StartsWith("www.error = 403", edit.Item2);

        // The id is a registered one and only the secret is wrong, which gives 401 where a valid
        // player editing another's record got 403. The variable holds the 403 text until the new
        // answer arrives, so a missing callback fails the assertion as well.
        OnlineCredentials.Set(second, new string('a', 64));
        HerokuStatistics.KVID_EditUserdata(second, "Bo2", 1, (ok, t) => edit = (ok, t));
        _run.Settle();
        Assert.StartsWith("www.error = 401", edit.Item2);
    }

    [Fact]
    public void ScoresPast32BitsGoToTheBoardAndComeBackWholeAndTooLargeOnesAreSentAtTheBoardsLimit()
    {
        string me = _run.Register();
        const string Board = "tournament:leaderboard:kvid:8:GLOB";
        var replies = new List<(bool Ok, long Sent, string Text)>();
        // 6,000,000,007 lies above the 32-bit range; cut to its low 32 bits it would come back as
        // 1,705,032,711.
        KVLeaderboards.reportScore(6_000_000_007L, Board, me, (ok, _, score, text) => replies.Add((ok, score, text)));
        _run.Settle();
        string? answer = null;
        KVLeaderboards.getFriendsScore(Board, "[\"" + me + "\"]", (ok, t) => answer = ok ? t : null);
        _run.Settle();
        Assert.True(KVLeaderboards.DecodeGetScores(answer, out _, out var entries));
        Assert.Contains("\"score\":6000000007", Assert.Single(entries!));

        // The reply reports the score that was really sent, which is MaxScore in place of
        // long.MaxValue.
        KVLeaderboards.reportScore(long.MaxValue, Board, me, (ok, _, score, text) => replies.Add((ok, score, text)));
        _run.Settle();
        Assert.Equal([(true, 6_000_000_007L, "ok"), (true, KVLeaderboards.MaxScore, "ok")], replies);
    }

    // The desktop game service and the identity of a starting game, signed in to the game service at once.
    private static KVServiceGameCenter StartServices()
    {
        PlayerGameService.Alias = "Stat";
        var go = new Noctaris.Engine.GameObject("Services");
        var service = go.AddComponent<PlayerGameService>();
        var identity = go.AddComponent<KVServiceGameCenter>();
        // Reading the singleton makes sure the statistics object exists before the sign-in whose
        // answer it has to act on.
        _ = HerokuStatistics.singleton;
        service.PlatformLogIn();
        return identity;
    }

    [Fact]
    public void StatisticsOfStagesEndedBeforeTheSignInAnswerAreSummedAcrossRestartsAndSentAtTheNextSignIn()
    {
        // The game server does not answer this start: the sign-in gets no answer before the stages end.
        OnlineSettings.Configure("http://127.0.0.1:9/", LiveServer.Salt);
        var identity = StartServices();
        _run.T.Step();
        _run.Settle();
        Assert.False(identity.IsLoggedIn);
        // Over the three sends of two starts SC comes to 40 + 2 + 1 = 43, UD stays 3, and FP is
        // the largest of 5, 9 and 4, so 9.
        HerokuStatistics.singleton.SendStats(new Dictionary<string, string> { ["SC"] = "40", ["UD"] = "3" }, new Dictionary<string, string> { ["FP"] = "5" });
        HerokuStatistics.singleton.SendStats(new Dictionary<string, string> { ["SC"] = "2" }, new Dictionary<string, string> { ["FP"] = "9" });

        _run.Restart(online: false);
        StartServices();
        _run.T.Step();
        HerokuStatistics.singleton.SendStats(new Dictionary<string, string> { ["SC"] = "1" }, new Dictionary<string, string> { ["FP"] = "4" });
        Assert.True(PlayerPrefsWrapper.HasKey(HerokuStatistics.PendingStatsKey));

        _run.Restart();
        identity = StartServices();
        _run.Settle();
        Assert.True(identity.IsLoggedIn);
        // The pending totals must be gone once sent, or the next sign-in would add them again.
        Assert.False(PlayerPrefsWrapper.HasKey(HerokuStatistics.PendingStatsKey));
        string? answer = null;
        NetTransporter.SendData("get_stats", "[\"" + identity.PlayerId + "\"]", (ok, t) => answer = t);
        _run.Settle();
        // The statistics are a JSON text inside the JSON answer, so their quotes arrive with
        // backslashes in front.
        Assert.Contains("\\\"SC\\\":\\\"43\\\"", answer);
        Assert.Contains("\\\"UD\\\":\\\"3\\\"", answer);
        Assert.Contains("\\\"FP\\\":\\\"9\\\"", answer);
    }

    [Fact]
    public void StatisticsPlayedOfflineReachTheServerAfterARestart()
    {
        string me = _run.Register();
        _run.Restart(online: false);
        var id = KVServiceGameCenter.singleton;
        // This offline start makes no sign-in, so the identity is set by hand. With a player id
        // known the statistics end up in the transporter's cache, checked below, where the test
        // above finds pending totals.
        id.PlayerId = me;
        id.PlayerAlias = "Ace";
        HerokuStatistics.singleton.SendStats(new Dictionary<string, string> { ["SC"] = "42" }, new Dictionary<string, string> { ["FP"] = "1" });
        _run.T.Step();
        Assert.True(PlayerPrefsWrapper.HasKeySecure("netcache001"));

        _run.Restart();
        NetTransporter.ResendCachedData();
        _run.Settle();
        Assert.False(PlayerPrefsWrapper.HasKeySecure("netcache001"));
        string? answer = null;
        NetTransporter.SendData("get_stats", "[\"" + me + "\"]", (ok, t) => answer = t);
        _run.Settle();
        Assert.Contains("\\\"SC\\\":\\\"42\\\"", answer);
    }

    [Fact]
    public void ConfigurationVersionNewsAndTheStaticFileAreRead()
    {
        string me = _run.Register();
        var config = ConfigManager.singleton;
        var version = SystemVersion.singleton;
        _ = SimpleConfigManager.singleton;
        _run.T.Step();
        config.ReloadData();
        (bool, string) news = default;
        NetTransporter.SendData(GameNews.GetNewsRequest, "{\"uid\":\"" + me + "\"}", (ok, t) => news = (ok, t));
        _run.Settle();

        Assert.Equal("NCTQ", config.GameData!.gameID);
        Assert.True(PlayerPrefsWrapper.HasKeySecure(ConfigManager.SavedGameDataKey));
        Assert.True(version.DownloadedNewsVersion > 0f); // a complete answer
        Assert.True(SimpleConfigManager.ActiveContainer.TimeToGetGift > 0f);
        Assert.True(PlayerPrefsWrapper.HasKeySecure(SimpleConfigManager.SavedKey));
        Assert.True(news.Item1);
        // The answer is either the bare word empty or a JSON list, and both count as read; the
        // text is passed as the message so that a failure shows it.
        Assert.True(news.Item2 is "empty" || news.Item2?.StartsWith("[", StringComparison.Ordinal) == true, news.Item2);
    }
}
