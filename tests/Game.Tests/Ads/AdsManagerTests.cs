/*
 * Tests the static KVAdsManager with a scripted provider and a clock that the test moves by hand.
 * The constructor sets the provider and then calls Start, which builds the location table and
 * hands over to Restart. Restart replaces the manager object while the stored preferences stay, so
 * whatever count survives must have been read back from them. Tests usually fill a location with
 * ReachLimit, move the clock, and then either restart or ask the running manager.
 */
using Noctaris.Ads;
using Noctaris.Core;
using Noctaris.Engine;
using Noctaris.Engine.Testing;

namespace Noctaris.Game.Tests.Ads;

/// <summary>The ad locations: their limits, the recovery of their counts across restarts and clock changes, and what a show reports.</summary>
public sealed class AdsManagerTests : IDisposable
{
    private readonly TestWorld _t = new();
    private readonly ScriptedAdProvider _provider = new();
    private GameObject? _root;

    public AdsManagerTests()
    {
        KVAdsManager.Provider = _provider;
        Start();
    }

    public void Dispose() => _t.Dispose();

    private void Start()
    {
        _root = new GameObject("Root");
        _root.AddComponent<KVAdsManager>()._AdsLocations = new[]
        {
            new KVAdsManager.AdsLocation { _LocationName = "RewardedAd", _AdsLimit = 3, _HoursToRestoreAds = 6 },
            new KVAdsManager.AdsLocation { _LocationName = "NoLimit", _AdsLimit = 0, _HoursToRestoreAds = 6 },
        };
        // The table is editor data: a fresh manager is made with it before its creation step registers it.
        Restart();
    }

    // A new run of the application on the same preferences: the manager is made again and started.
    private void Restart()
    {
        // Read before _root is replaced, since each restart takes its settings from the manager
        // that came before.
        var table = _root!.GetComponent<KVAdsManager>()!._AdsLocations;
        EngineObject.Destroy(_root);
        // Lets the destruction take effect, so that the old manager is gone before a new one is
        // added.
        _t.Step();
        _root = new GameObject("Root");
        // An inactive object holds back the component's creation step until SetActive(true), which
        // leaves time to assign the table first.
        _root.SetActive(false);
        // New location objects receive only the three settings. Reusing the old ones would carry
        // AdsDisplayed over in memory and hide a failure to load it from the preferences.
        _root.AddComponent<KVAdsManager>()._AdsLocations = table.Select(l => new KVAdsManager.AdsLocation
        {
            _LocationName = l._LocationName,
            _AdsLimit = l._AdsLimit,
            _HoursToRestoreAds = l._HoursToRestoreAds,
        }).ToArray();
        _root.SetActive(true);
        _t.Step();
    }

    private static int Count => KVAdsManager.GetLocation("RewardedAd")!.AdsDisplayed;

    private void ReachLimit()
    {
        // The three shows match the _AdsLimit given to "RewardedAd" in Start, so the two numbers
        // must change together.
        for (int i = 0; i < 3; i++) Assert.True(KVAdsManager.ShowAd("RewardedAd"));
        Assert.False(KVAdsManager.IsAdvertAvailable("RewardedAd"));
        Assert.True(KVAdsManager.IsLimitReached("RewardedAd"));
    }

    [Fact]
    public void ThreeShowsReachTheLimitAndAFourthCountsNothingButStillEnds()
    {
        int finished = 0;
        var completed = new List<(string, bool)>();
        KVAdsManager.EventInterstitialDidFinish += () => finished++;
        KVAdsManager.EventVideoAdCompleted += (l, ok) => completed.Add((l, ok));
        // One initialisation, although Start has added the manager component twice by now.
        Assert.Equal(1, _provider.Initialised);
        ReachLimit();
        string stamp = PlayerPrefsWrapper.GetStringSecure("RewardedAd_AdsDisplayTime", "");
        Assert.Equal("2026/01/15/12/00", stamp);

        // Moves the clock so that a stamp wrongly written by the refused show would end in 12/05
        // and differ from the saved one.
        _t.Clock.Advance(TimeSpan.FromMinutes(5));
        Assert.False(KVAdsManager.ShowAd("RewardedAd"));
        Assert.Equal(3, PlayerPrefsWrapper.GetIntSecure("RewardedAd_AdsDisplayed", 0));
        Assert.Equal(stamp, PlayerPrefsWrapper.GetStringSecure("RewardedAd_AdsDisplayTime", ""));
        // The refused fourth show raises the finish event too, so a caller waiting for the end is
        // not left hanging. The provider below still sees only three shows.
        Assert.Equal(4, finished);
        Assert.Equal(new[] { true, true, true, false }, completed.Select(c => c.Item2));
        Assert.Equal(3, _provider.Shows.Count);
    }

    /// <summary>
    /// The six hours are inclusive: after 359 minutes the count is still 3, and after 360 it is 0.
    /// </summary>
    [Theory]
    [InlineData(5 * 60 + 59, 3)]
    [InlineData(6 * 60, 0)]
    [InlineData(-60, 0)] // the clock was set back: counted as time passed
    [InlineData(366 * 24 * 60, 0)] // next year
    public void TheCountRecoversAcrossARestartAfterItsHours(int minutesLater, int expected)
    {
        ReachLimit();
        _t.Clock.Advance(TimeSpan.FromMinutes(minutesLater));
        Restart();
        Assert.Equal(expected, Count);
        Assert.Equal(expected < 3, KVAdsManager.IsAdvertAvailable("RewardedAd"));
    }

    [Fact]
    public void ALimitReachedInALongSessionRecoversWhenAsked()
    {
        ReachLimit();
        _t.Clock.Advance(TimeSpan.FromHours(6));
        // No restart happens here, so the query itself has to notice that the hours have passed.
        // The next show then brings the count to 1, not 4.
        Assert.False(KVAdsManager.IsLimitReached("RewardedAd"));
        Assert.True(KVAdsManager.IsAdvertAvailable("RewardedAd"));
        Assert.True(KVAdsManager.ShowAd("RewardedAd"));
        Assert.Equal(1, Count);
    }

    [Fact]
    public void AShowOnTheLastEveningOfTheYearIsClearedOnNewYearsDay()
    {
        _t.Clock.SetUtc(new DateTime(2026, 12, 31, 23, 30, 0));
        ReachLimit();
        // Only 40 minutes after the shows, so the six-hour rule alone could not clear the count.
        _t.Clock.SetUtc(new DateTime(2027, 1, 1, 0, 10, 0));
        Restart();
        Assert.Equal(0, Count);
    }

    [Theory]
    [InlineData("99", "2026/01/15/12/00", 3)] // a count above the limit is cut to it
    [InlineData("2", "not a time", 0)]
    [InlineData("2", "", 0)]
    public void StoredValuesAreReadSafely(string count, string time, int expected)
    {
        // Writes straight to the preferences, then restarts so that the manager has to load them.
        // In the first row the time equals the current clock, so nothing has recovered and 99 is
        // cut to 3; an unreadable or empty time gives 0.
        PlayerPrefsWrapper.SetIntSecure("RewardedAd_AdsDisplayed", int.Parse(count));
        PlayerPrefsWrapper.SetStringSecure("RewardedAd_AdsDisplayTime", time);
        Restart();
        Assert.Equal(expected, Count);
    }

    [Fact]
    public void LocationsWithoutALimitOrANameAreNeverAvailable()
    {
        int finished = 0;
        KVAdsManager.EventInterstitialDidFinish += () => finished++;

        Assert.False(KVAdsManager.IsAdvertAvailable("NoLimit"));
        // A limit of zero means no ads at all, not unlimited ones, yet it does not count as a
        // limit reached.
        Assert.False(KVAdsManager.IsLimitReached("NoLimit"));
        Assert.False(KVAdsManager.ShowAd("NoLimit"));
        Assert.Equal(0, KVAdsManager.GetLocation("NoLimit")!.AdsDisplayed);
        Assert.Equal(1, finished);

        // An unknown location raises no finish event, unlike the known one above, so the total
        // stays at 1.
        Assert.False(KVAdsManager.ShowAd("Nowhere"));
        Assert.False(KVAdsManager.IsLimitReached("Nowhere"));
        Assert.Equal(1, finished);

    }

    [Fact]
    public void TheDesktopWithNoAdNetworkStillCountsAndReportsEachShow()
    {
        KVAdsManager.Provider = new DesktopAdProvider();
        int finished = 0;
        KVAdsManager.EventInterstitialDidFinish += () => finished++;
        Assert.True(KVAdsManager.IsAdvertAvailable("RewardedAd"));
        Assert.True(KVAdsManager.ShowAd("RewardedAd"));
        // No step runs between the show and this check, so the finish event must come before
        // ShowAd returns.
        Assert.Equal((1, 1), (finished, Count));
    }
}
