using Noctaris.Core;
using Noctaris.Friends;
using Noctaris.Online;

namespace Noctaris.Game.Tests.Online;

// These run alone, after the parallel tests: in full runs on a busy machine the download test found its
// friends' totals empty while the other suites ran beside it, and never when run by itself.
[Collection(StatisticsCollection.Name)]
public sealed class StatisticsTests : IDisposable
{
    private readonly OnlineFixture _f = new();

    public void Dispose() => _f.Dispose();

    private static string Answer(params (string id, string stats)[] rows) =>
        "[" + string.Join(",", rows.Select(r => $"{{\"user\":\"{r.id}\",\"value\":{System.Text.Json.JsonSerializer.Serialize(r.stats)}}}")) + "]";

    [Theory]
    [InlineData(12345, 100)]  // the growth counts up to 10000
    [InlineData(150, 2)]      // halves go to the even neighbour
    [InlineData(250, 2)]
    [InlineData(50, 0)]
    [InlineData(-500, 0)]     // a total that dropped adds nothing
    public void AFriendsGrowthTurnsIntoStarsToHarvest(int growth, int stars)
    {
        HerokuStatistics.Harvest("1000002", 1000);
        Assert.False(PlayerPrefsWrapper.HasKey("harvest_1000002")); // the first sighting is only the baseline
        HerokuStatistics.Harvest("1000002", 1000 + growth);
        Assert.Equal(stars, PlayerPrefsWrapper.GetInt("harvest_1000002", 0));
        Assert.Equal(1000 + growth, PlayerPrefsWrapper.GetInt("SaveStarsCollected_1000002", 0));
    }

    [Fact]
    public void HarvestNeverExceedsAHundred()
    {
        HerokuStatistics.Harvest("1000002", 0);
        HerokuStatistics.Harvest("1000002", 9000);
        HerokuStatistics.Harvest("1000002", 18000);
        Assert.Equal(100, PlayerPrefsWrapper.GetInt("harvest_1000002", 0));
    }

    [Fact]
    public void ADownloadFeedsTheComparisonAndTheOwnTotalsOnce()
    {
        var me = KVServiceGameCenter.singleton;
        me.PlayerId = "1000001";
        me.PlayerAlias = "Ace";
        me.SetAppFriend(new KVServiceFriendData("1000001", "Ace", 1));
        me.SetAppFriend(new KVServiceFriendData("1000002", "Bo", 4));
        _f.Server.Answer("get_stats", Answer(("1000001", "{\"SC\":\"10\",\"GT\":\"99\",\"UD\":\"3\"}"), ("1000002", "{\"GT\":\"5\",\"UD\":\"8\"}"), ("bad", "[1]")));
        // The sign-in's own download comes a tenth of a second after the client is made: let it come and be
        // answered first, so that the download asked for below is the last one and nothing clears its answer
        // while the test reads it (a busy machine stepped the settling frames onto that moment).
        _f.T.StepSeconds(0.2f);
        _f.Settle();
        var stats = HerokuStatistics.singleton;
        int raised = 0;
        HerokuStatistics.EventStatisticsDownloaded += own => raised++;

        stats.DownloadFriendsStats();
        _f.Settle();
        // The client made after the sign-in downloaded at once, and again when asked: the same list each time.
        Assert.All(_f.Server.Seen, r => Assert.Equal("[\"1000001\",\"1000002\"]", r.Data));
        Assert.Equal(2, stats.friends_stats.Count); // the malformed row is skipped

        stats.PrepareRandomFriend();
        stats.PrepareRandomFriend();
        Assert.Equal(1, raised);
        // Only "UD" is shared ("GT" is never compared), so the one friend is compared on kills.
        Assert.Equal("1000002", HerokuStatistics.selected_friend!.Id);
        Assert.Equal(HerokuStatistics.eStatsType.kills, HerokuStatistics._StatType);
        Assert.Equal((3f, 8f), (HerokuStatistics.PlayerValue, HerokuStatistics.FriendValue));
        Assert.Equal(("Bo", "Ace", 4), (HerokuStatistics.PlayerAlias, HerokuStatistics.FriendAlias, HerokuStatistics.FriendAvatar));
    }

    [Fact]
    public void AClientMadeAfterTheSignInDownloadsTheTotalsAndOnlyAFriendsGrowthWaitsToBeHarvested()
    {
        var me = KVServiceGameCenter.singleton;
        me.PlayerId = "1000001";
        me.PlayerAlias = "Ace";
        me.SetAppFriend(new KVServiceFriendData("1000001", "Ace", 1));
        me.SetAppFriend(new KVServiceFriendData("1000002", "Bo", 4));
        HerokuStatistics.Harvest("1000001", 100);
        HerokuStatistics.Harvest("1000002", 100);
        _f.Server.Answer("get_stats", Answer(("1000001", "{\"SC\":\"900\"}"), ("1000002", "{\"SC\":\"350\"}")));
        Assert.False(HerokuStatistics.IsSingletonCreated);

        _ = HerokuStatistics.singleton;
        _f.T.Step(20);
        _f.Settle();
        Assert.Equal("[\"1000001\",\"1000002\"]", _f.Server.Seen.Single(r => r.Name == "get_stats").Data);
        Assert.Equal(2, PlayerPrefsWrapper.GetInt("harvest_1000002", 0));
        // The player's own growth sends the player nothing.
        Assert.False(PlayerPrefsWrapper.HasKey("harvest_1000001"));
    }

    [Fact]
    public void NoSharedStatisticOrANothingValueClearsTheComparison()
    {
        var stats = HerokuStatistics.singleton;
        stats.local_player_stats = new HerokuStatistics.FriendStatistic { id = "1000001" };
        stats.local_player_stats.SetStat("SC", 5);
        var friend = new HerokuStatistics.FriendStatistic { id = "1000002" };
        friend.SetStat("FP", 7);
        stats.friends_stats["1000002"] = friend;
        stats.neighbour_friends["1000002"] = new KVServiceFriendData("1000002", "Bo", 4);
        stats.PrepareRandomFriend();
        Assert.Null(HerokuStatistics.selected_friend);

        friend.SetStat("SC", 0);
        stats.PrepareRandomFriend();
        Assert.Null(HerokuStatistics.selected_friend);
    }

    [Fact]
    public void TheReportGoesToTheServerForASignedInPlayer()
    {
        var me = KVServiceGameCenter.singleton;
        me.PlayerId = "1000001";
        me.PlayerAlias = "Ace";
        HerokuStatistics.singleton.SendStats(new Dictionary<string, string> { ["SC"] = "6" }, new Dictionary<string, string> { ["FP"] = "12" });
        _f.Settle();
        var r = _f.Server.Seen.Single();
        Assert.Equal("send_stats", r.Name);
        Assert.Equal("{\"uid\":\"1000001\",\"stats_inc\":\"{\\u0022SC\\u0022:\\u00226\\u0022}\",\"stats_max\":\"{\\u0022FP\\u0022:\\u002212\\u0022}\"}", r.Data);
    }
}

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class StatisticsCollection
{
    public const string Name = "Statistics client alone";
}
