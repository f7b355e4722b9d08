/*
 * Checks the Hangar's ship count, production time, prices and weekend mode against a TestWorld
 * whose clock and preferences the tests control. Most tests first write a stored state with
 * StoreOffline and then read Hangar.NumPlanesInHangar, which makes the hangar load that state and
 * credit the time away. Tests of a restart quit one world and hand its preference store to the
 * next, with the clock set on by the time away. The rest cover paying for a speed-up, starting a
 * stage through StageStart and the length of the production period.
 */
using Noctaris.Core;
using Noctaris.Core.KVUtils;
using Noctaris.Engine;
using Noctaris.Engine.Testing;
using Noctaris.Hub;
using Noctaris.Stages;
using Noctaris.UI;

namespace Noctaris.Game.Tests.Shop;

/// <summary>The shipped hangar (template values: 20 ships, a period capped at 120 s, 10 stars a minute).</summary>
public sealed class HangarTests : IDisposable
{
    private readonly TestWorld _w = new();

    public HangarTests() => SaveGame.TutorialStatus = SaveGame.ETutorialStatus.COMPLETED;

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Writes the state an earlier session would have left. It must run before the test first
    /// touches Hangar, which reads these values on loading. A negative "ago" puts the exit date in
    /// the future, as after a clock set back.
    /// </summary>
    private void StoreOffline(int ships, float timePassed, float period, TimeSpan ago)
    {
        PlayerPrefsWrapper.SetIntSecure("HangarNumPlanes", ships);
        PlayerPrefsWrapper.SetFloatSecure("HangarTimePassed", timePassed);
        PlayerPrefsWrapper.SetFloatSecure("HangarTotalTimeProd", period);
        UtilTime.SaveTime("HangarExitTime", _w.Clock.Now - ago);
    }

    /// <summary>
    /// The stored progress and the time away are added, then divided by the period: 0 + 250 gives
    /// two ships and 10 s over, 100 + 19 stays at 119 s with no ship, and 600 s would give five
    /// ships but only two slots are empty.
    /// </summary>
    [Theory]
    [InlineData(10, 0f, 250, 12, 10f)]    // two whole periods of 120 s, 10 s towards the third
    [InlineData(10, 100f, 19, 10, 119f)]  // not yet one whole period
    [InlineData(18, 0f, 600, 20, 0f)]     // five periods for two empty slots: full, the surplus is lost
    public void ShipsAreProducedOfflineOnePerWholePeriod(int ships, float timePassed, int secondsAgo, int expectedShips, float expectedTime)
    {
        StoreOffline(ships, timePassed, 120f, TimeSpan.FromSeconds(secondsAgo));
        Assert.Equal(expectedShips, Hangar.NumPlanesInHangar);
        Assert.Equal(20, Hangar.MaxNumPlanesInHangar);
        // For a full hangar the leftover time is not checked.
        if (expectedShips < 20) Assert.Equal(expectedTime, Hangar.singleton.m_fTimePassed, 3);
    }

    [Fact]
    public void AClockTurnedBackNeitherProducesNorTakesTimeAway()
    {
        // Minus three hours makes the stored exit three hours later than the clock. The time away
        // would be negative, and must be treated as none instead of reducing the 60 s.
        StoreOffline(5, 60f, 120f, TimeSpan.FromHours(-3));
        Assert.Equal(5, Hangar.NumPlanesInHangar);
        Assert.Equal(60f, Hangar.singleton.m_fTimePassed, 3);
        Assert.True(_w.LogSink.Contains(Noctaris.Engine.Diagnostics.LogLevel.Warning, "clock was set back"));
    }

    /// <summary>
    /// Before the edit, 30 s away are credited. The next start comes 60 s later, so an accepted
    /// state reads 90 s and a refused one 0 s. The refused edits go through the secure setters
    /// themselves, so a value stored that way is still not accepted on its own when the rest of the
    /// production does not match it.
    /// </summary>
    [Theory]
    [InlineData("plain exit a day earlier", 90f)] // a plain copy beside the checked date is nobody's: the 60 s away count
    [InlineData("exit a day earlier", 0f)]        // each edit of the checked production: none of its values is kept
    [InlineData("time passed 119", 0f)]
    [InlineData("period 1", 0f)]
    public void AnEditedProductionIsTrustedInNoneOfItsValues(string edit, float timePassed)
    {
        // An older save's date is read once and stored again with its check.
        StoreOffline(5, 0f, 120f, TimeSpan.FromSeconds(30));
        Assert.Equal(5, Hangar.NumPlanesInHangar);
        // Loading has moved the date out of its plain key, so a plain date found there later is
        // not the hangar's own.
        Assert.False(PlayerPrefsWrapper.HasKey("HangarExitTime"));
        var store = _w.Prefs;
        // The edit has to follow the quit, so that it changes the state the next start will read.
        _w.World.Quit();
        string dayEarlier = UtilTime.Format(_w.Clock.UtcNow.AddDays(-1));
        switch (edit)
        {
            case "plain exit a day earlier": PlayerPrefsWrapper.SetString("HangarExitTime", dayEarlier); break;
            case "exit a day earlier": PlayerPrefsWrapper.SetStringSecure("HangarExitTime", dayEarlier); break;
            case "time passed 119": PlayerPrefsWrapper.SetFloatSecure("HangarTimePassed", 119f); break;
            case "period 1": PlayerPrefsWrapper.SetFloatSecure("HangarTotalTimeProd", 1f); break;
        }

        using var next = new TestWorld();
        next.World.PreferencesStore = store;
        next.Clock.SetUtc(_w.Clock.UtcNow.AddSeconds(60));
        Assert.Equal(5, Hangar.NumPlanesInHangar);
        Assert.Equal(timePassed, Hangar.singleton.m_fTimePassed, 1);
        // The period is back at 120 s even where the edit stored 1 s, which would otherwise have
        // made a ship every second.
        Assert.Equal(120f, Hangar.singleton.m_fCurrentTimeProduction, 1);
        // An expected time of zero stands for a refusal in the test data, so the error must be
        // logged in just those cases.
        bool refused = timePassed == 0f;
        Assert.Equal(refused, next.LogSink.Contains(Noctaris.Engine.Diagnostics.LogLevel.Error, "gets no time for the time away"));
        next.World.Quit();

        // What the refusal stored again holds its check: the start after it counts its time away.
        using var third = new TestWorld();
        third.World.PreferencesStore = store;
        third.Clock.SetUtc(next.Clock.UtcNow.AddSeconds(20));
        Assert.Equal(5, Hangar.NumPlanesInHangar);
        // 20 s more give 110 s after an accepted state and 20 s after a refused one. Both stay
        // under the 120 s period, so the count remains 5.
        Assert.Equal(timePassed + 20f, Hangar.singleton.m_fTimePassed, 1);
        Assert.False(third.LogSink.Contains(Noctaris.Engine.Diagnostics.LogLevel.Error, "gets no time for the time away"));
    }

    [Fact]
    public void TimeAwayFromAPausedWindowCountsOnceWhetherTheWorldStepsOrNot()
    {
        StoreOffline(5, 0f, 120f, TimeSpan.Zero);
        Assert.Equal(5, Hangar.NumPlanesInHangar);
        // With the counter on, stepped frames could add production time, which is what the paused
        // steps below must not do.
        Hangar.EnableCounter = true; // the hub shows
        _w.World.SetPaused(true);
        _w.StepSeconds(60f); // an unfocused window still steps its frames...
        _w.Clock.Advance(TimeSpan.FromSeconds(100)); // ...while the wall clock shows 100 s
        _w.World.SetPaused(false);
        // 100 s, the wall clock's time, and not 160 s: the 60 s of stepped frames must not be
        // added to it.
        Assert.Equal(100f, Hangar.singleton.m_fTimePassed, 1);
    }

    [Fact]
    public void AWindowClosedWhileMinimisedKeepsTheTimeAwayForTheNextStart()
    {
        StoreOffline(5, 0f, 120f, TimeSpan.Zero);
        Assert.Equal(5, Hangar.NumPlanesInHangar);
        _w.World.SetPaused(true);
        _w.Clock.Advance(TimeSpan.FromSeconds(250));
        var store = _w.Prefs;
        // The world quits without ever being resumed, so the time away has not been credited yet
        // and the stored exit must still allow for it.
        _w.World.Quit();

        using var next = new TestWorld();
        next.World.PreferencesStore = store;
        next.Clock.SetUtc(_w.Clock.UtcNow);
        // 250 s hold two whole periods of 120 s, so 5 ships become 7.
        Assert.Equal(7, Hangar.NumPlanesInHangar);
    }

    /// <summary>
    /// At 10 stars a minute the price is rounded up in stars, not in whole minutes: 61 s cost
    /// 10.17, so 11 and not 20. The last 0.2 s still cost 1 star, so a speed-up is not free while
    /// time is left.
    /// </summary>
    [Theory]
    [InlineData(59f, 11)] // 61 s left
    [InlineData(0f, 20)]  // a whole period of 120 s
    [InlineData(119.8f, 1)]
    public void SpeedingUpCostsTheMinutesLeftRoundedUp(float timePassed, int stars)
    {
        StoreOffline(5, timePassed, 120f, TimeSpan.Zero);
        Assert.Equal(stars, Hangar.SpeedUpCost);
    }

    /// <summary>
    /// Seconds are rounded up, so a period still running does not read as zero. Hours go on past
    /// 24, and zero gives the caller's text for a full hangar.
    /// </summary>
    [Theory]
    [InlineData(61f, "00:01:01")]
    [InlineData(0.2f, "00:00:01")] // rounded up
    [InlineData(90000f, "25:00:00")] // whole days are not dropped
    [InlineData(0f, "ID_HANGAR_FULL")] // no time left: the full-hangar text
    public void TheProductionPanelReadsTheTimeLeft(float seconds, string text) =>
        Assert.Equal(text, PanelMobileSSPlaneProduction.TimeText(seconds, "ID_HANGAR_FULL"));

    [Fact]
    public void APaidSpeedUpIsCheckedAtPayingAndGivesOneShip()
    {
        // 61 s are left, which costs 11 stars: 10 must be refused with nothing changed, and 11
        // must be spent to the last star.
        StoreOffline(5, 59f, 120f, TimeSpan.Zero);
        SaveGame.CurrentNumCollectedStars = 10;
        Assert.False(ButtonMobileSUPlaneProduction.Perform());
        Assert.Equal((5, 10), (Hangar.NumPlanesInHangar, SaveGame.CurrentNumCollectedStars));

        SaveGame.CurrentNumCollectedStars = 11;
        int heard = 0;
        ButtonMobileSUPlaneProduction.EventBtnPressed += () => heard++;
        Assert.True(ButtonMobileSUPlaneProduction.Perform());
        Assert.Equal((6, 0, 1), (Hangar.NumPlanesInHangar, SaveGame.CurrentNumCollectedStars, heard));
    }

    [Fact]
    public void AStageStartTakesAShipACompletionGivesItBackAndTheSessionCounterMoves()
    {
        new GameObject("Statistics").AddComponent<GameStatistics>().GameObject.AddComponent<Noctaris.Application.GameStatisticsListener>();
        // Nothing was stored, so the hangar starts full; the counts below depend on this 20.
        Assert.Equal(20, Hangar.NumPlanesInHangar);
        int left = -1;
        Hangar.EventBtnStartStagePressed += n => left = n;

        var host = new GameObject("Hub").AddComponent<StageTestHost>();
        bool handedOver = false;
        // Keeps the flag set once the pre-stage has been handed over to, whatever later events
        // report.
        Navigator.EventAtBlack += (_, to) => handedOver |= to == StageStart.PreStageName;
        // The stage is passed as an index from zero, while GameSettings.SelectedStage counts from
        // one: 0 here becomes 1 below.
        StageStart.Begin(host, 0, null);
        Assert.Equal((19, 19), (Hangar.NumPlanesInHangar, left));
        Assert.Equal(1, PlayerPrefsWrapper.GetIntSecure("Stats_Sessions", 0));
        Assert.False(GameInput.IsActive);
        Assert.Equal(1, GameSettings.SelectedStage);

        // The hand-over must fall between 0.4 s and 0.6 s after the start, which leaves the ship's
        // departure time before the screen changes.
        _w.StepSeconds(0.4f);
        Assert.False(handedOver);
        _w.StepSeconds(0.2f);
        Assert.True(handedOver); // no fade screen here: black at once after the wait

        Stage.RaiseStageCompleted();
        Assert.Equal(20, Hangar.NumPlanesInHangar);
        StageStart.Begin(host, 0, null);
        Stage.RaiseGameOver();
        Assert.Equal(19, Hangar.NumPlanesInHangar); // a lost stage keeps its ship
    }

    /// <summary>
    /// While the tutorial waits for the second update, level 1 with nothing in production leads to
    /// the second update step. An upgrade already running, or level 2 already reached, completes
    /// the tutorial instead.
    /// </summary>
    [Theory]
    [InlineData(1, false, SaveGame.ETutorialStatus.SECOND_UPDATE)]
    [InlineData(1, true, SaveGame.ETutorialStatus.COMPLETED)]
    [InlineData(2, false, SaveGame.ETutorialStatus.COMPLETED)]
    public void TheStageStartTakesTheTutorialsStep(int singleShot, bool producing, SaveGame.ETutorialStatus expected)
    {
        SaveGame.SetLevelsForTests(0, singleShot, -1, -1, -1);
        if (producing) EconomyFixture.MakeManager().StartUpgrade(Noctaris.Shop.UpgradeManager.EShipEquipmentType.SingleShot, singleShot, 60);
        SaveGame.TutorialStatus = SaveGame.ETutorialStatus.WAITING_FOR_SECOND_UPDATE;
        StageStart.AdvanceTutorial();
        Assert.Equal(expected, SaveGame.TutorialStatus);

        // Only the waiting status is moved on; another one, such as the first update, must pass
        // through unchanged.
        SaveGame.TutorialStatus = SaveGame.ETutorialStatus.FIRST_UPDATE;
        StageStart.AdvanceTutorial();
        Assert.Equal(SaveGame.ETutorialStatus.FIRST_UPDATE, SaveGame.TutorialStatus);
    }

    [Fact]
    public void WeekendModeFillsTheHangarKeepsStageShipsAndEndsAtTheStoredCount()
    {
        StoreOffline(7, 0f, 120f, TimeSpan.Zero);
        Assert.Equal(7, Hangar.NumPlanesInHangar);
        var config = new GameObject("ConfigManager").AddComponent<Noctaris.Online.ConfigManager>();
        // This property switches the weekend on and gives both the ship count and the maximum.
        // Without it in the list, the next refresh ends the weekend.
        config.CurrentPropertyList = new() { new Noctaris.Online.GameProperty { propertyID = "MaxShipsForWeekend", IntValue = 50 } };
        Hangar.singleton.RefreshBuildForWeekend();
        Assert.Equal((50, 50), (Hangar.NumPlanesInHangar, Hangar.MaxNumPlanesInHangar));

        DialogMobileSelectStage.FireStartStagePressed();
        Stage.RaiseStageCompleted();
        Assert.Equal(49, Hangar.NumPlanesInHangar); // no ship back while the weekend lasts
        Assert.False(ButtonMobileSUPlaneProduction.Perform());

        config.CurrentPropertyList = new();
        Hangar.singleton.RefreshBuildForWeekend();
        // The maximum reads 10 here as well, not the usual 20, so count and maximum still agree
        // after the weekend.
        Assert.Equal((10, 10), (Hangar.NumPlanesInHangar, Hangar.MaxNumPlanesInHangar)); // the stored 49, at most 10
    }

    [Fact]
    public void ACardFactorChangeOnAFreshPeriodGivesNoFreeShip()
    {
        StoreOffline(5, 0f, 120f, TimeSpan.Zero);
        Assert.Equal(5, Hangar.NumPlanesInHangar);
        // The factor shortens the period from 120 s to 60 s. With no time passed, the shorter
        // period must not count as already complete.
        Hangar.singleton.ProductionSpeedUpValue = 0.5f;
        Assert.Equal(5, Hangar.UpdateNumPlanesInHangar());
        Assert.Equal(60f, Hangar.singleton.m_fCurrentTimeProduction);
    }

    [Fact]
    public void StoredCountsOutsideTheHangarAreBroughtBackAndLogged()
    {
        // The count is cut to the maximum of 20, and a stored time that is not a number must not
        // spoil it.
        StoreOffline(5000, float.NaN, 120f, TimeSpan.Zero);
        Assert.Equal(20, Hangar.NumPlanesInHangar);
        Assert.True(_w.LogSink.Contains(Noctaris.Engine.Diagnostics.LogLevel.Warning, "stored ship count 5000"));
    }

    [Fact]
    public void ThePeriodGrowsWithTheTrackLevelsUpToTheCap()
    {
        var h = Hangar.singleton;
        // The cap is lifted far above the sums below, so that the part each track adds can be
        // seen.
        h.m_nPlaneTimeProdutionClamp = 99999;
        h._UpgradeExtraTimeProduction = new() { 60, 120 };
        SaveGame.IsIntroPlayed = true;
        SaveGame.SetLevelsForTests(0, 0, -1, -1, -1);
        Assert.Equal(1800, h.TotalTimeProduction); // 600 + 600 (shield 0) + 600 (single shot 0)
        SaveGame.SetLevelsForTests(12, 0, -1, -1, -1);
        Assert.Equal(600 + 1470 + 600, h.TotalTimeProduction); // the shield counts as level 10
        // The same levels add up to 2670 s, and the cap brings them down to 120 s, the period used
        // by the tests above.
        h.m_nPlaneTimeProdutionClamp = 120;
        Assert.Equal(120, h.TotalTimeProduction);
    }
}

/// <summary>Hosts the stage start's routine in tests.</summary>
public sealed class StageTestHost : Behaviour
{
}
