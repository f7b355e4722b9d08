using System.Globalization;
using Noctaris.Core;
using Noctaris.Engine.Storage;
using Noctaris.Engine.Testing;
using Noctaris.Game.Tests.Online;
using Noctaris.Progression;
using Noctaris.Shop;
using Track = Noctaris.Shop.UpgradeManager.EShipEquipmentType;

namespace Noctaris.Game.Tests.Shop;

/// <summary>
/// The time a production is given for the time away: the real time between two instants, whatever the zones
/// and however the stored exit date was edited or the device clock moved.
/// </summary>
public sealed class ProductionTimeAwayTests : IDisposable
{
    // The two ends of the world's zones, 26 hours apart (the "Etc" names count west as plus).
    private static readonly TimeZoneInfo West = TimeZoneInfo.CreateCustomTimeZone("Etc/GMT+12", TimeSpan.FromHours(-12), "UTC-12", "UTC-12");
    private static readonly TimeZoneInfo East = TimeZoneInfo.CreateCustomTimeZone("Etc/GMT-14", TimeSpan.FromHours(14), "UTC+14", "UTC+14");
    private static readonly DateTime Start = new(2026, 6, 1, 12, 0, 0, DateTimeKind.Utc);

    private readonly MemoryPreferencesStore _store = new();
    private TestWorld _w;

    public ProductionTimeAwayTests()
    {
        _w = Open(West, Start);
    }

    public void Dispose() => _w.Dispose();

    private TestWorld Open(TimeZoneInfo zone, DateTime utc)
    {
        var w = new TestWorld();
        w.World.PreferencesStore = _store;
        w.Clock.Zone = zone;
        w.Clock.SetUtc(utc);
        return w;
    }

    /// <summary>Quits this run and starts the next one on the same store, <paramref name="away"/> later, in <paramref name="zone"/>.</summary>
    private UpgradeManager Restart(TimeZoneInfo zone, TimeSpan away)
    {
        DateTime utc = _w.Clock.UtcNow + away;
        _w.World.Quit();
        _w.Dispose();
        _w = Open(zone, utc);
        return EconomyFixture.MakeManager();
    }

    private UpgradeManager BuyMegaBomb()
    {
        var um = EconomyFixture.MakeManager();
        SaveGame.CurrentNumCollectedStars = 500;
        Assert.True(um.BuyUpgrade(Track.MegaBomb)); // an activation: 600 s
        return um;
    }

    private static string OlderLocalText(DateTime local) =>
        local.ToString("M/d/yyyy h:mm:ss tt", CultureInfo.InvariantCulture);

    [Fact]
    public void AZoneChangeWhileAwayGivesOnlyTheRealTimeAway()
    {
        BuyMegaBomb();
        var um = Restart(East, TimeSpan.FromSeconds(30));
        Assert.Equal(570, um.GetProductionTimeLeft(Track.MegaBomb));
        Assert.Equal(-1, SaveGame.UpgradeLevelMegaBomb);

        um = Restart(West, TimeSpan.FromSeconds(100));
        Assert.Equal(470, um.GetProductionTimeLeft(Track.MegaBomb));
    }

    [Fact]
    public void AnOlderLocalExitDateIsReadAsWrittenOnceThenStoredAsAnInstant()
    {
        // As an older build left it: the plain local date and time of the device, no check.
        PlayerPrefsWrapper.SetIntSecure("UMBomb", -1);
        PlayerPrefsWrapper.SetIntSecure("MegaBombCounterEnabled", 1);
        PlayerPrefsWrapper.SetFloatSecure("MegaBombCounterTime", 100f);
        PlayerPrefsWrapper.SetFloatSecure("MegaBombCounterBaseProduction", 600f);
        PlayerPrefsWrapper.SetFloatSecure("MegaBombCounterProduction", 600f);
        PlayerPrefsWrapper.SetString("MegaBombCounterExit", OlderLocalText(TimeZoneInfo.ConvertTimeFromUtc(Start.AddSeconds(-50), West)));

        var um = EconomyFixture.MakeManager();
        Assert.Equal(450, um.GetProductionTimeLeft(Track.MegaBomb)); // 100 s produced + 50 s away
        Assert.False(PlayerPrefsWrapper.HasKey("MegaBombCounterExit"));
        Assert.Equal(Start.ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture), PlayerPrefsWrapper.GetStringSecure("MegaBombCounterExit", ""));

        // Stored as an instant before the run ends: a crash here and a zone change still count right.
        _w.Dispose();
        _w = Open(East, Start.AddSeconds(20));
        Assert.Equal(430, EconomyFixture.MakeManager().GetProductionTimeLeft(Track.MegaBomb));
    }

    // An older save's running production (100 s of 600 done, its plain date 50 s back) beside what else the
    // save holds; the time left at the load. The plain date counts only in a save with nothing checked.
    public static TheoryData<string, int> OlderDates => new()
    {
        { "nothing else", 450 },
        { "another production's checked date", 600 },
        { "the hangar's check", 600 },
        { "the checked-form mark", 600 },
        { "the plain date put back after the save was converted", 600 },
    };

    [Theory]
    [MemberData(nameof(OlderDates))]
    public void AnOlderPlainExitDateCountsOnlyOnceAndOnlyInASaveWithNothingChecked(string beside, int left)
    {
        PlayerPrefsWrapper.SetIntSecure("UMBomb", -1);
        PlayerPrefsWrapper.SetIntSecure("MegaBombCounterEnabled", 1);
        PlayerPrefsWrapper.SetFloatSecure("MegaBombCounterTime", 100f);
        PlayerPrefsWrapper.SetFloatSecure("MegaBombCounterBaseProduction", 600f);
        PlayerPrefsWrapper.SetFloatSecure("MegaBombCounterProduction", 600f);
        string plain = OlderLocalText(TimeZoneInfo.ConvertTimeFromUtc(Start.AddSeconds(-50), West));
        PlayerPrefsWrapper.SetString("MegaBombCounterExit", plain);
        switch (beside)
        {
            case "another production's checked date":
                PlayerPrefsWrapper.SetStringSecure("LaserCounterExit", "2026-05-01T00:00:00Z");
                break;
            case "the hangar's check":
                PlayerPrefsWrapper.SetStringSecure("HangarExitTimeCheck", "00");
                break;
            case "the checked-form mark":
                PlayerPrefsWrapper.SetIntSecure(CheckedExitDate.MarkerKey, 1);
                break;
            case "the plain date put back after the save was converted":
                Assert.Equal(450, EconomyFixture.MakeManager().GetProductionTimeLeft(Track.MegaBomb));
                _w.World.Quit();
                _w.Dispose();
                _w = Open(West, Start);
                PlayerPrefsWrapper.DeleteKeySecure("MegaBombCounterExit");
                PlayerPrefsWrapper.DeleteKeySecure("MegaBombCounterExitCheck");
                PlayerPrefsWrapper.SetString("MegaBombCounterExit", OlderLocalText(TimeZoneInfo.ConvertTimeFromUtc(Start.AddYears(-1), West)));
                break;
        }
        Assert.Equal(left, EconomyFixture.MakeManager().GetProductionTimeLeft(Track.MegaBomb));
        Assert.False(PlayerPrefsWrapper.HasKey("MegaBombCounterExit"));
    }

    // Edits of a production of 600 s that ran 10 s, found 40 s later; what is left then, and 30 s after
    // the run that follows. An edit the check catches is trusted in none of its values: the level starts again
    // at the table's full length and is written again, so the time after it counts.
    public static TheoryData<string, int, int> Edits => new()
    {
        { "a plain exit date a year earlier beside the checked one", 550, 520 },
        { "the secure exit date a year earlier", 600, 570 },
        { "the elapsed time raised to 599 s", 600, 570 },
        { "the length cut to 1 s", 600, 570 },
        { "the base length cut to 1 s", 600, 570 },
        { "the cost cut to 0", 600, 570 },
        { "the check removed", 600, 570 },
        { "the checked date and its check swapped for a plain one a year earlier", 600, 570 },
        { "the checked date and check deleted, elapsed 599 s", 600, 570 },
    };

    [Theory]
    [MemberData(nameof(Edits))]
    public void AnEditedProductionIsTrustedInNoneOfItsValues(string edit, int left, int leftNextRun)
    {
        BuyMegaBomb();
        _w.StepSeconds(10f);
        _w.World.Quit();
        DateTime yearEarlier = Start.AddYears(-1);
        string plainYearEarlier = OlderLocalText(TimeZoneInfo.ConvertTimeFromUtc(yearEarlier, West));
        switch (edit)
        {
            case "a plain exit date a year earlier beside the checked one":
                PlayerPrefsWrapper.SetString("MegaBombCounterExit", plainYearEarlier);
                break;
            case "the secure exit date a year earlier":
                PlayerPrefsWrapper.SetStringSecure("MegaBombCounterExit", yearEarlier.ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture));
                break;
            case "the elapsed time raised to 599 s":
                PlayerPrefsWrapper.SetFloatSecure("MegaBombCounterTime", 599f);
                break;
            case "the length cut to 1 s":
                PlayerPrefsWrapper.SetFloatSecure("MegaBombCounterProduction", 1f);
                break;
            case "the base length cut to 1 s":
                PlayerPrefsWrapper.SetFloatSecure("MegaBombCounterBaseProduction", 1f);
                break;
            case "the cost cut to 0":
                PlayerPrefsWrapper.SetFloatSecure("MegaBombCounterCost", 0f);
                break;
            case "the check removed":
                PlayerPrefsWrapper.DeleteKeySecure("MegaBombCounterExitCheck");
                break;
            case "the checked date and its check swapped for a plain one a year earlier":
                PlayerPrefsWrapper.DeleteKeySecure("MegaBombCounterExit");
                PlayerPrefsWrapper.DeleteKeySecure("MegaBombCounterExitCheck");
                PlayerPrefsWrapper.SetString("MegaBombCounterExit", plainYearEarlier);
                break;
            case "the checked date and check deleted, elapsed 599 s":
                PlayerPrefsWrapper.DeleteKeySecure("MegaBombCounterExit");
                PlayerPrefsWrapper.DeleteKeySecure("MegaBombCounterExitCheck");
                PlayerPrefsWrapper.SetFloatSecure("MegaBombCounterTime", 599f);
                break;
        }

        var um = Restart(West, TimeSpan.FromSeconds(40));
        Assert.Equal(-1, SaveGame.UpgradeLevelMegaBomb);
        Assert.True(um.IsUpgradeCounterEnabled(Track.MegaBomb));
        Assert.Equal(left, um.GetProductionTimeLeft(Track.MegaBomb));
        Assert.False(PlayerPrefsWrapper.HasKey("MegaBombCounterExit"));
        if (left == 600) Assert.Contains(_w.LogSink.Lines, l => l.Message.Contains("starts again at its full length"));

        um = Restart(West, TimeSpan.FromSeconds(30));
        Assert.Equal(leftNextRun, um.GetProductionTimeLeft(Track.MegaBomb));
    }

    [Fact]
    public void AnEditedProductionGoesOnFromTheLastGoodCopyWhenTheStoreKeepsOne()
    {
        string dir = Path.Combine(Path.GetTempPath(), "noctaris-prod-" + Guid.NewGuid().ToString("N"));
        try
        {
            _w.World.PreferencesStore = new FilePreferencesStore(new DataFolder(dir));
            BuyMegaBomb();
            _w.StepSeconds(10f);
            _w.World.Quit();
            // Edited in the live file: the copy before it holds the production as the game wrote it.
            PlayerPrefsWrapper.SetFloatSecure("MegaBombCounterTime", 599f);
            Preferences.Save();

            DateTime utc = _w.Clock.UtcNow + TimeSpan.FromSeconds(40);
            _w.Dispose();
            _w = Open(West, utc);
            _w.World.PreferencesStore = new FilePreferencesStore(new DataFolder(dir));
            var um = EconomyFixture.MakeManager();
            Assert.Equal(550, um.GetProductionTimeLeft(Track.MegaBomb));
            Assert.Contains(_w.LogSink.Lines, l => l.Message.Contains("its last good copy goes on"));
        }
        finally
        {
            _w.World.PreferencesStore = _store;
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }
}

/// <summary>The server's clock bounds the time away a device clock counts.</summary>
public sealed class ProductionTimeAwayOnServerTimeTests : IDisposable
{
    private readonly OnlineFixture _f = new();
    private DateTime _server = new(2026, 6, 1, 12, 0, 0, DateTimeKind.Utc);

    public void Dispose() => _f.Dispose();

    private UpgradeManager Start(DateTime device, bool serverUp = true)
    {
        _f.T.Clock.SetUtc(device);
        if (serverUp) _f.Server.Answer("get_nowUTC", _ => (System.Net.HttpStatusCode.OK, _server.ToString("o", CultureInfo.InvariantCulture)));
        else _f.Server.Down = true;
        var um = EconomyFixture.MakeManager();
        _ = GiftsManager.singleton;
        return um;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AClockMovedOnWhileClosedGivesOnlyTheServersTimeAwayWhenTheServerAnswers(bool serverUp)
    {
        var um = Start(_server);
        _f.Settle();
        Assert.True(GiftsManager.TryGetServerNow(out _));
        SaveGame.CurrentNumCollectedStars = 500;
        um.BuyUpgrade(Track.MegaBomb); // 600 s
        _f.T.World.Quit();

        // Closed for 60 s by the server's clock; the device's was moved a year on meanwhile.
        _f.Restart();
        _server = _server.AddSeconds(60);
        um = Start(_server.AddDays(365), serverUp);
        // Until the server answers, the production is not finished by time it has not confirmed.
        Assert.Equal(-1, SaveGame.UpgradeLevelMegaBomb);
        _f.Settle();
        if (serverUp)
        {
            Assert.Equal(-1, SaveGame.UpgradeLevelMegaBomb);
            Assert.InRange(um.GetProductionTimeLeft(Track.MegaBomb), 530, 545);
            Assert.Contains(_f.T.LogSink.Lines, l => l.Message.Contains("the server's count is taken"));
        }
        else
        {
            // Without the server nothing bounds the device's count: it stands.
            Assert.Equal(0, SaveGame.UpgradeLevelMegaBomb);
        }
    }

    [Theory]
    [InlineData(300, 300, 300)]   // in the background for 5 minutes by both clocks: all of it counts
    [InlineData(31_536_000, 60, 540)] // the device clock moved a year on meanwhile: the server's minute counts
    public void BackFromThePauseTheServersAnswerHoldsTheTimeAwayToItsClock(int deviceSeconds, int serverSeconds, int left)
    {
        var um = Start(_server);
        _f.Settle();
        SaveGame.CurrentNumCollectedStars = 500;
        um.BuyUpgrade(Track.MegaBomb); // 600 s

        // The server's clock runs on while requests settle; the answer after the pause comes from where the
        // game's own reckoning of it stood at the pause, as a real server's would.
        Assert.True(GiftsManager.TryGetServerNow(out DateTime serverAtPause));
        _f.T.World.SetPaused(true);
        _f.T.Clock.Advance(TimeSpan.FromSeconds(deviceSeconds));
        _server = serverAtPause.AddSeconds(serverSeconds);
        _f.T.World.SetPaused(false);
        // The frames stepped while the answer comes count as time passing too: more of them on a busy machine.
        double resumed = Noctaris.Engine.Time.RealSinceStart;
        _f.Settle();
        int waited = (int)Math.Ceiling(Noctaris.Engine.Time.RealSinceStart - resumed);
        Assert.Equal(-1, SaveGame.UpgradeLevelMegaBomb);
        Assert.InRange(um.GetProductionTimeLeft(Track.MegaBomb), left - waited - 2, left + 1);
    }
}
