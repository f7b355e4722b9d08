/*
 * Checks prices, build times, purchases and running productions of the upgrade shop without
 * opening its screens. xUnit makes a new instance of the class for each test case, so each one
 * starts with its own TestWorld and disposes of it afterwards. Most tests build an UpgradeManager
 * with EconomyFixture.MakeManager, set the balance through the static SaveGame, buy, and then move
 * time by frames, by the clock or by EconomyFixture.Away. The restart tests quit one world and
 * give its preferences store to a second one, whose clock is set later. Stored values must be in
 * place before the manager is made, because it picks them up while loading.
 */
using Noctaris.Core;
using Noctaris.Engine;
using Noctaris.Engine.Testing;
using Noctaris.Shop;
using Track = Noctaris.Shop.UpgradeManager.EShipEquipmentType;

namespace Noctaris.Game.Tests.Shop;

public sealed class UpgradeEconomyTests : IDisposable
{
    private readonly TestWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// The position on the price table is (level + 1) / 10, so level 0 already stands a tenth into
    /// the first segment and level 9 lands exactly on 200. Level 19 gives 2.0, the last index of
    /// three keypoints, and higher levels stay there. Level -1 does not use the table at all.
    /// </summary>
    [Theory]
    [InlineData(-1, 77)]   // not activated: the activation price
    [InlineData(0, 110)]   // lerp(100, 200, 0.1)
    [InlineData(9, 200)]   // the second keypoint
    [InlineData(10, 210)]  // lerp(200, 300, 0.1)
    [InlineData(19, 300)]  // M x K - 1: the last keypoint
    [InlineData(45, 300)]  // and beyond
    public void APriceFollowsTheKeypointsTenLevelsASegment(int level, int price)
    {
        var table = new SOShipEquipmentPrice { _ActivationPrice = 77, _LvlUpgradePrice = new() { 100, 200, 300 } };
        Assert.Equal(price, table[level]);
    }

    /// <summary>
    /// With keypoints 0 and 5 the time is (level + 1) / 10 x 5, which puts these levels exactly on
    /// a half. Levels 0 and 4 tell the rounding modes apart: rounding halves away from zero would
    /// give 1 and 3 there.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]  // 0.5 -> 0
    [InlineData(2, 2)]  // 1.5 -> 2
    [InlineData(4, 2)]  // 2.5 -> 2
    [InlineData(6, 4)]  // 3.5 -> 4
    public void HalvesRoundToTheEvenNumber(int level, int expected)
    {
        var time = new SOShipEquipmentUpgradeTime { _LvlUpgradeTime = new() { 0, 5 } };
        Assert.Equal(expected, time.LvlUpgradeTime(level));
    }

    [Fact]
    public void ADiscountHalvesTheBasePriceBeforeTheCardFactorAndIsRoundedOnce()
    {
        var um = EconomyFixture.MakeManager();
        // An odd price is needed so that halving it ends in .5. It is written into the manager's
        // own data, at the index given by the track's enum value.
        um._ShipEquipmentsData[(int)Track.DoubleShot]._Price._ActivationPrice = 101;
        Assert.Equal(101, um.GetUpgradePrice(Track.DoubleShot, -1));

        // Nothing is passed to the manager: creating the component and giving it a current
        // promotion is enough for the next price query to include it.
        var promo = new GameObject("Promocje").AddComponent<Promocje>();
        promo.m_aktualna_promocja = new Promocje.cPromocja { typ = (int)Promocje.eTypPromocji.DoublePolCeny };
        Assert.Equal(50, um.GetUpgradePrice(Track.DoubleShot, -1)); // 50.5, half to even

        var cards = new GameObject("CardsManager").AddComponent<Noctaris.Cards.CardsManager>();
        // 0.1 is the share taken off, so the card multiplies the price by 0.9. Rounding 101 x 0.9
        // to 91 before halving would give 45.5 and then 46, so the expected 45 excludes that
        // order.
        cards.MarkCollected("CCard18", 0.1f);
        Assert.Equal(45, um.GetUpgradePrice(Track.DoubleShot, -1)); // 101 x 0.5 x 0.9 = 45.45
        // The promotion counts at the moment of the query. With it cleared, the card's factor
        // alone remains.
        promo.m_aktualna_promocja = null;
        Assert.Equal(91, um.GetUpgradePrice(Track.DoubleShot, -1)); // 90.9
    }

    [Fact]
    public void AnActivationCompletesAfterAPauseOfItsLengthWithItsChargesAndEventsInOrder()
    {
        var um = EconomyFixture.MakeManager();
        SaveGame.CurrentNumCollectedStars = 150;
        // The handlers write into one list, so the assertion below checks order as well as
        // content. The energy shield handler is there to show that a laser activation does not
        // raise another track's event.
        var heard = new List<string>();
        UpgradeManager.EventLaserCompleted += () => heard.Add("laser");
        UpgradeManager.EventEnergyShieldCompleted += () => heard.Add("energy shield");
        UpgradeManager.EventUpgradeCompleted += (t, level, max) => heard.Add($"{t} {level}/{max}");

        Assert.True(um.BuyUpgrade(Track.Laser));
        Assert.Equal(50, SaveGame.CurrentNumCollectedStars);
        Assert.Equal(100, SaveGame.StarsSpentInShop);
        // 1000 stars are offered, so the refusal comes from the running production and not from
        // the balance.
        Assert.False(um.CheckIfCanBuy(Track.Laser, -1, 1000)); // one production per track

        // The laser takes 600 seconds to activate. Stopping at 599 shows that the level stays at
        // -1 until the full time has passed, and the next two seconds carry it over the end.
        EconomyFixture.Away(_w, TimeSpan.FromSeconds(599));
        Assert.Equal(-1, SaveGame.UpgradeLevelLaserEnergy);
        Assert.Equal(1, um.GetProductionTimeLeft(Track.Laser));

        EconomyFixture.Away(_w, TimeSpan.FromSeconds(2));
        Assert.Equal(0, SaveGame.UpgradeLevelLaserEnergy);
        // The track's own event comes before the general one, which carries the new level and the
        // maximum.
        Assert.Equal(new[] { "laser", "Laser 0/30" }, heard);
        // Completion also fills the laser charges to 5 and stores the flag under
        // DontResetEquipLaser.
        Assert.Equal(5, SaveGame.CollectedNumLaser);
        Assert.Equal(1, PlayerPrefsWrapper.GetIntSecure("DontResetEquipLaser", 0));
        Assert.True(UpgradeManager.GetJustUpgraded(Track.Laser));
        Assert.False(um.IsUpgradeCounterEnabled(Track.Laser));
        // -1 means that no production is running, which keeps an idle track apart from one with 0
        // seconds left.
        Assert.Equal(-1, um.GetProductionTimeLeft(Track.Laser));
    }

    [Fact]
    public void AProductionSurvivesARestartAndCompletesByTheTimeAway()
    {
        var um = EconomyFixture.MakeManager();
        SaveGame.CurrentNumCollectedStars = 500;
        Assert.True(um.BuyUpgrade(Track.SingleShot)); // level 0 -> 1 takes lerp(60, 120, 0.1) = 66 s
        _w.StepSeconds(20f);
        // Apart from the clock setting, the preferences are the one thing handed to the next
        // world, so the 20 seconds played must have reached them for the remaining time to come
        // out right.
        var store = _w.Prefs;
        _w.World.Quit(); // closing the window folds the 20 s in

        using var next = new TestWorld();
        // The store and the clock are set before MakeManager, which loads the production and
        // counts the time since the first world closed.
        next.World.PreferencesStore = store;
        next.Clock.SetUtc(_w.Clock.UtcNow.AddSeconds(30));
        var again = EconomyFixture.MakeManager();
        Assert.Equal(0, SaveGame.UpgradeLevelSingleShotFrequency);
        // 66 - 20 - 30 = 16. The level is still 0 here, so loading has not completed the
        // production early.
        Assert.Equal(16, again.GetProductionTimeLeft(Track.SingleShot)); // 20 s played + 30 s closed

        EconomyFixture.Away(next, TimeSpan.FromSeconds(16));
        Assert.Equal(1, SaveGame.UpgradeLevelSingleShotFrequency);
    }

    [Fact]
    public void AWindowClosedWhileMinimisedKeepsTheTimeAway()
    {
        var um = EconomyFixture.MakeManager();
        SaveGame.CurrentNumCollectedStars = 500;
        um.BuyUpgrade(Track.Laser); // 600 s
        // The world stays paused through the clock change and the quit, so no resume gets a chance
        // to count the 250 seconds.
        _w.World.SetPaused(true);
        _w.Clock.Advance(TimeSpan.FromSeconds(250));
        var store = _w.Prefs;
        _w.World.Quit();

        using var next = new TestWorld();
        next.World.PreferencesStore = store;
        next.Clock.SetUtc(_w.Clock.UtcNow.AddSeconds(50));
        // 600 - 250 - 50 = 300. If quitting stamped a new exit time without counting the pause,
        // 550 would be left.
        Assert.Equal(300, EconomyFixture.MakeManager().GetProductionTimeLeft(Track.Laser));
    }

    [Fact]
    public void AClockTurnedBackAddsNothingAndTakesNothingAwayAndIsLoggedOnce()
    {
        var um = EconomyFixture.MakeManager();
        SaveGame.CurrentNumCollectedStars = 500;
        um.BuyUpgrade(Track.Magnet);
        EconomyFixture.Away(_w, TimeSpan.FromSeconds(200));
        Assert.Equal(400, um.GetProductionTimeLeft(Track.Magnet));

        // The clock goes back a whole day. The elapsed 200 seconds stay counted and the negative
        // span is ignored.
        EconomyFixture.Away(_w, TimeSpan.FromDays(-1));
        Assert.Equal(400, um.GetProductionTimeLeft(Track.Magnet));
        Assert.Single(_w.LogSink.Lines, e => e.Message.Contains("clock was set back"));

        // The remaining 400 seconds are enough to finish, which shows that time is now measured
        // from the turned-back clock. Measured from the old one, a day would have to be made up
        // first.
        EconomyFixture.Away(_w, TimeSpan.FromSeconds(400));
        Assert.Equal(0, SaveGame.UpgradeLevelMagnet);
    }

    /// <summary>
    /// It is the price that is rounded up, not the minutes: at ten stars a minute, 61 seconds give
    /// 10.17 and so 11 stars. Rounding up to two whole minutes would give 20.
    /// </summary>
    [Theory]
    [InlineData(61, 11)]
    [InlineData(60, 10)]
    [InlineData(1, 1)]
    public void FinishingNowCostsTheMinutesLeftRoundedUp(int secondsLeft, int stars)
    {
        var um = EconomyFixture.MakeManager();
        SaveGame.CurrentNumCollectedStars = 1000;
        um.BuyUpgrade(Track.Missile); // 600 s
        // The clock moves without a frame or a pause, so LoadAll is what makes the manager count
        // the time that has passed.
        _w.Clock.Advance(TimeSpan.FromSeconds(600 - secondsLeft));
        um.LoadAll();
        Assert.Equal(stars, um.GetCostUpgradeNow(Track.Missile));
        Assert.Equal(0, um.GetCostUpgradeNow(Track.MegaBomb)); // idle
    }

    [Fact]
    public void FinishingNowIsRefusedWithoutTheStarsAndOtherwiseCompletesAtOnce()
    {
        var um = EconomyFixture.MakeManager();
        SaveGame.CurrentNumCollectedStars = 105;
        // The activation costs 100 of the 105 stars. The 5 left are far below the finish-now
        // price, and the refused attempt must leave them alone.
        um.BuyUpgrade(Track.MegaBomb); // 600 s = 100 stars now, 5 left
        Assert.False(um.BuyUpgradeNow(Track.MegaBomb));
        Assert.Equal(5, SaveGame.CurrentNumCollectedStars);

        // Exactly the price is enough: the balance may drop to 0. Completion then happens inside
        // the call, with level 0 and three charges, and no time has to pass.
        SaveGame.CurrentNumCollectedStars = 100;
        Assert.True(um.BuyUpgradeNow(Track.MegaBomb));
        Assert.Equal(0, SaveGame.CurrentNumCollectedStars);
        Assert.Equal(0, SaveGame.UpgradeLevelMegaBomb);
        Assert.Equal(3, SaveGame.CollectedNumMegaBomb);
    }

    [Fact]
    public void AStartAtTheMaximumRunsNothingAndAnUnaffordableOneIsRefused()
    {
        var um = EconomyFixture.MakeManager();
        // Current level and maximum are equal here, so there is nothing to produce and no counter
        // may start.
        um.StartUpgrade(Track.Shield, UpgradeManager._MaxUpgradeShieldLvl, UpgradeManager._MaxUpgradeShieldLvl);
        Assert.False(um.IsUpgradeCounterEnabled(Track.Shield));
        SaveGame.CurrentNumCollectedStars = 50;
        Assert.False(um.BuyUpgrade(Track.DoubleShot));
        Assert.Equal(50, SaveGame.CurrentNumCollectedStars);
    }

    [Fact]
    public void ASpeedUpCardShortensARunningProductionAndItsEndDoesNotLengthenIt()
    {
        var um = EconomyFixture.MakeManager();
        SaveGame.CurrentNumCollectedStars = 500;
        um.BuyUpgrade(Track.Laser);
        var cards = new GameObject("CardsManager").AddComponent<Noctaris.Cards.CardsManager>();
        // 0.5 is the share of time saved, so 600 seconds become 300. The running production takes
        // the card into account when UpdateCardFactor is called.
        cards.MarkCollected("CCard7", 0.5f);
        um.UpdateCardFactor();
        Assert.Equal(300, um.GetProductionTimeLeft(Track.Laser));
        // A factor of 0 ends the card's effect. The time already saved stays saved, so 300 does
        // not go back to 600.
        cards.MarkCollected("CCard7", 0f);
        um.UpdateCardFactor();
        Assert.Equal(300, um.GetProductionTimeLeft(Track.Laser));
    }

    /// <summary>
    /// Seconds are rounded up before they are split, so 59.2 becomes a full minute. The hours field
    /// appears from 3600 on and keeps counting past 24.
    /// </summary>
    [Theory]
    [InlineData(7, "00:07")]
    [InlineData(59.2, "01:00")]
    [InlineData(3599, "59:59")]
    [InlineData(3600, "01:00:00")]
    [InlineData(90000, "25:00:00")] // whole days are not dropped
    public void TheRemainingTimeReadsAsAClock(double seconds, string text) => Assert.Equal(text, UpgradeManager.UpgradeData.FormatTime(seconds));

    [Fact]
    public void UnusableStoredValuesFallBackAndAreLogged()
    {
        // These values are written before SaveGame.Load and MakeManager because those calls read
        // and repair them. 999 is cut to the shield's maximum, and -40 becomes -1, which means not
        // activated.
        PlayerPrefsWrapper.SetIntSecure("UShield", 999);
        PlayerPrefsWrapper.SetIntSecure("UMagnet", -40);
        // A laser production marked as running, with a negative elapsed time, a length that is not
        // a number and an unreadable exit date. The base length of 600 is the one usable value,
        // and the production restarts from it.
        PlayerPrefsWrapper.SetIntSecure("LaserCounterEnabled", 1);
        PlayerPrefsWrapper.SetFloatSecure("LaserCounterTime", -50f);
        PlayerPrefsWrapper.SetFloatSecure("LaserCounterProduction", float.NaN);
        PlayerPrefsWrapper.SetFloatSecure("LaserCounterBaseProduction", 600f);
        PlayerPrefsWrapper.SetString("LaserCounterExit", "not a date");
        SaveGame.Load();
        var um = EconomyFixture.MakeManager();

        Assert.Equal(UpgradeManager._MaxUpgradeShieldLvl, SaveGame.UpgradeLevelShield);
        Assert.Equal(-1, SaveGame.UpgradeLevelMagnet);
        Assert.Contains(_w.LogSink.Lines, e => e.Message.Contains("is below -1"));
        Assert.Equal(600, um.GetProductionTimeLeft(Track.Laser)); // neither lost nor completed for free
        Assert.Contains(_w.LogSink.Lines, e => e.Message.Contains("above the track's maximum"));
        Assert.Contains(_w.LogSink.Lines, e => e.Message.Contains("elapsed production time"));
        Assert.Contains(_w.LogSink.Lines, e => e.Message.Contains("without a usable length"));
        Assert.Contains(_w.LogSink.Lines, e => e.Message.StartsWith("UtilTime: a stored date cannot be read", StringComparison.Ordinal));
    }

    [Fact]
    public void TheShippedTablesHoldEveryTrackOnce()
    {
        // The singleton is used instead of the fixture's manager so that the shipped tables are
        // checked. Both key lists are sorted because a dictionary's order carries no meaning.
        var um = UpgradeManager.singleton;
        Assert.Equal(UpgradeManager.AllTracks.Select(t => t.ToString()).OrderBy(s => s), um.m_vAllUpgrades.Keys.OrderBy(s => s));
        Assert.All(UpgradeManager.AllTracks, t => Assert.True(um.GetUpgradePrice(t, UpgradeManager.Level(t)) > 0));
    }
}
