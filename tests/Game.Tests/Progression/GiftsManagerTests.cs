using System.Globalization;
using Noctaris.Core;
using Noctaris.Engine;
using Noctaris.Engine.Platform;
using Noctaris.Game.Tests.Online;
using Noctaris.Hub;
using Noctaris.Online;
using Noctaris.Progression;

namespace Noctaris.Game.Tests.Progression;

/// <summary>The free timed gift: its unlock, its clock on the server's time, and what a consumed gift gives.</summary>
public sealed class GiftsManagerTests : IDisposable
{
    private readonly OnlineFixture _f = new();
    private DateTime _server = new(2026, 12, 1, 10, 0, 0, DateTimeKind.Utc);

    public GiftsManagerTests()
    {
        _f.Server.Answer("get_nowUTC", _ => (System.Net.HttpStatusCode.OK, _server.ToString("o", CultureInfo.InvariantCulture)));
    }

    public void Dispose() => _f.Dispose();

    private GiftsManager Start() => Start(out _);

    private GiftsManager Start(out float waited)
    {
        _f.Server.Answer("get_nowUTC", _ => (System.Net.HttpStatusCode.OK, _server.ToString("o", CultureInfo.InvariantCulture)));
        var m = GiftsManager.singleton;
        waited = Settle();
        Assert.True(m.DownloadedServerTime);
        return m;
    }

    // The clock runs on while frames wait for the server's reply; how long that is depends on the machine,
    // so the tests measure it instead of guessing a bound.
    private float Settle()
    {
        float start = Time.UnscaledSinceStart;
        _f.Settle();
        return Time.UnscaledSinceStart - start;
    }

    private static void PressStart(int times)
    {
        for (int i = 0; i < times; i++) DialogMobileSelectStage.FireStartStagePressed();
    }

    [Fact]
    public void TheTenthStageStartUnlocksAGiftAtOnceAndConsumingItRestartsTheClock()
    {
        var m = Start();
        int unlocked = 0, consumed = 0;
        GiftsManager.EventGiftUnlocked += () => unlocked++;
        GiftsManager.EventGiftConsumed += () => consumed++;
        PressStart(9);
        Assert.False(m.Unlocked);
        Assert.False(m.IsGiftAvailable);
        PressStart(1);
        Assert.True(m.Unlocked);
        Assert.True(m.IsGiftAvailable);
        Assert.Equal(1, unlocked);
        PressStart(5);
        Assert.Equal(10, PlayerPrefsWrapper.GetInt(GiftsManager.KeyNumPlayedGames, 0));

        m.ConsumeGift();
        Assert.Equal((0f, 1, 1), (m.Timer, m.NumConsumedGifts, consumed));
        // Nothing waits now: consuming again does nothing and raises nothing.
        m.ConsumeGift();
        Assert.Equal((1, 1), (m.NumConsumedGifts, consumed));
        _f.T.StepSeconds(2f);
        Assert.InRange(m.Timer, 1.9f, 2.1f);
    }

    [Fact]
    public void TimeAwayIsAddedFromTheServersClockAndNeverFromTheDevicesClock()
    {
        // The first reply has no exit moment to measure from: only the frames that waited for it count.
        var m = Start(out float first);
        Assert.InRange(m.Timer, 0f, first + 0.05f);
        _f.T.StepSeconds(5f);
        _f.T.Clock.Advance(TimeSpan.FromDays(3)); // the device clock jumps: nothing follows
        _f.T.World.SetPaused(true);
        float before = m.Timer;
        // Stored in the invariant form; the server's time plus the 5 s played (and whatever frames of the
        // settling came after its reply).
        string stored = PlayerPrefsWrapper.GetStringSecure(GiftsManager.KeyExitDate, "");
        Assert.Matches(@"^2026-12-01T10:\d\d:\d\dZ$", stored);
        var exit = DateTime.ParseExact(stored, "yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture);
        Assert.InRange((exit - new DateTime(2026, 12, 1, 10, 0, 0)).TotalSeconds, 5, 5 + Math.Ceiling(first));
        Assert.Equal(before, PlayerPrefsWrapper.GetFloatSecure(GiftsManager.KeyTime, -1f));

        // Two hours later on the server, the game comes back.
        _server = _server.AddHours(2).AddSeconds(5);
        _f.T.World.SetPaused(false);
        float waited = Settle();
        // The two hours away (less what the exit moment ran ahead), plus the frames that waited for the reply.
        Assert.InRange(m.Timer, before + 7199f - (float)(exit - new DateTime(2026, 12, 1, 10, 0, 5)).TotalSeconds, before + 7201f + waited);

        // A second reply without a going-away adds nothing but the frames that waited for it.
        float after = m.Timer;
        m.RetrieveCurrentDate();
        waited = Settle();
        Assert.InRange(m.Timer, after, after + waited + 0.05f);
    }

    [Fact]
    public void AClosedGameCountsTheWholeTimeSinceItsExitAndAServerClockThatMovesBackTakesNothing()
    {
        // The exit moment is the server's time plus the frames since its reply (some of the first settling's
        // frames may come after it), and the frames waiting for the next reply count as played: both bounds
        // allow what the settling took.
        var m = Start(out float before);
        m.Timer = 100f;
        _f.T.World.Quit();
        _f.Restart();
        _server = _server.AddMinutes(30);
        m = Start(out float after);
        Assert.InRange(m.Timer, 1899f - before, 1901f + after);

        // A server clock that went back (or an exit date stored ahead of it) takes nothing from the timer.
        float kept = m.Timer;
        _f.T.World.Quit();
        _f.Restart();
        _server = _server.AddSeconds(-1000);
        m = Start(out after);
        Assert.InRange(m.Timer, kept, kept + after + 0.05f);
        Assert.Contains(_f.T.LogSink.Lines, l => l.Message.Contains("the time away counts as 0"));
    }

    [Fact]
    public void AHeadlessRunSteppingFarFasterThanTheClockFillsTheTimerByTheClock()
    {
        var m = Start();
        SimpleConfigManager.ActiveContainer.TimeToGetGift = 14_400f;
        float before = m.Timer;
        // Half a million frames of 1/60 s (over two hours of frames) while the clock moves 15 s.
        const long Frames = 500_000;
        double clock = 0;
        long ran = Noctaris.App.HeadlessLoop.Run(_f.T.World, Frames, CancellationToken.None, () => clock += 15.0 / Frames);
        Assert.Equal(Frames, ran);
        Assert.InRange(m.Timer - before, 14.9f, 15.1f);

        // The exit date is the server's time plus the 15 s, and the next start a second later keeps the timer.
        float kept = m.Timer;
        _f.T.World.Quit();
        var exit = DateTime.ParseExact(PlayerPrefsWrapper.GetStringSecure(GiftsManager.KeyExitDate, ""), "yyyy-MM-dd'T'HH:mm:ss'Z'",
            CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal);
        Assert.InRange((exit - _server).TotalSeconds, 14, 16);
        _f.Restart();
        _server = _server.AddSeconds(16);
        m = Start(out float waited);
        Assert.InRange(m.Timer, kept, kept + 2f + waited);
    }

    [Fact]
    public void ScriptedGiftsComeFirstThenTheWeightedChoice()
    {
        var m = Start();
        m.GiftsData = new[]
        {
            new GiftsManager.GiftData { Type = GiftsManager.GiftData.EType.STARS, NumGifts = 1, NumStars = 77 },
            // No ship collection answers for parts here: the second gift falls back to the random choice.
            new GiftsManager.GiftData { Type = GiftsManager.GiftData.EType.RANDOM_PART, NumGifts = 2 },
        };
        m.ProbDataList = new[] { new GiftsManager.ProbData { Type = GiftsManager.ProbData.EType.STARS, Probability = 1f, NumStarsMultiplier = 1.5f } };
        m.ExtraStarsForCompletedStage = new[] { 10, 20, 30 };
        PressStart(10);
        var queue = GiftQueue.singleton;

        m.ConsumeGift();
        Assert.Equal(77, queue.GetGift(GiftQueue.GiftSource.AdAward)!.starAmount);
        queue.RemoveGift(GiftQueue.GiftSource.AdAward);

        m.Timer = m.TimeToGetGift;
        m.ConsumeGift();
        Assert.Equal(15, queue.GetGift(GiftQueue.GiftSource.AdAward)!.starAmount); // 1.5 x stage 1's 10
        queue.RemoveGift(GiftQueue.GiftSource.AdAward);

        // Past the end of the table, the last entry counts.
        GameSettings.SetStageCompleted(GameSettings.EStageType.NORMAL, 7);
        m.EvConsumedDataCloud();
        Assert.Equal(7, m.StageCompleted);
        m.Timer = m.TimeToGetGift;
        m.ConsumeGift();
        Assert.Equal(45, queue.GetGift(GiftQueue.GiftSource.AdAward)!.starAmount);
    }

    [Fact]
    public void OnlyTimedCardEntriesWhileNoneCanBeGivenQueueNothingButStillConsume()
    {
        var m = Start();
        m.GiftsData = Array.Empty<GiftsManager.GiftData>();
        m.ProbDataList = new[] { new GiftsManager.ProbData { Type = GiftsManager.ProbData.EType.TIMED_CARD, Probability = 1f } };
        PressStart(10);
        foreach (var card in Noctaris.Cards.CardsManager.singleton.AllCards.Where(c => c.IsTimedActive()))
            for (int i = 0; i < 20 && card.IsAvailable(); i++) Noctaris.Cards.CardsManager.singleton.AwardCard(card.CardID, false);
        int consumed = 0;
        GiftsManager.EventGiftConsumed += () => consumed++;
        m.ConsumeGift();
        Assert.Equal(1, consumed);
        Assert.Null(GiftQueue.singleton.MostImportantGift());
        Assert.Equal(0f, m.Timer);
    }

    [Fact]
    public void APlayerPastStageFiveSkipsTheScriptedGifts()
    {
        PlayerPrefsWrapper.SetInt(GameSettings.GetStageStatusKey(GameSettings.EStageType.NORMAL, 5), 1);
        var m = Start();
        Assert.Equal(m.GiftsData.Length, m.NumConsumedGifts);
        Assert.Equal(m.GiftsData.Length, PlayerPrefsWrapper.GetIntSecure(GiftsManager.KeyNumConsumedGifts, 0));
    }

    [Theory]
    [InlineData(25 * 3600f, "25:00:00")]
    [InlineData(3661.2f, "01:01:02")]
    [InlineData(0f, "00:00:00")]
    public void TheTimeLeftShowsTotalHours(float left, string shown)
    {
        var m = Start();
        SimpleConfigManager.ActiveContainer.TimeToGetGift = 100000f;
        m.Timer = 100000f - left;
        Assert.Equal(shown, m.GetFormatedTimeLeft());
    }

    [Fact]
    public void GoingAwayWithTheClockRunningSchedulesTheReminder()
    {
        var notes = new DesktopNotificationService(_f.T.Clock);
        PlatformServices.Notifications = notes;
        SaveGame.TutorialStatus = SaveGame.ETutorialStatus.COMPLETED;
        var m = Start();
        PressStart(10);
        m.ConsumeGift();
        _f.T.StepSeconds(1f);
        _f.T.World.SetPaused(true);
        var note = Assert.Single(notes.Scheduled);
        Assert.Equal("Noctaris", note.Title);
        Assert.InRange(note.DelaySeconds, (int)m.TimeToGetGift - 2, (int)m.TimeToGetGift);

        // With a gift waiting there is nothing to remind of.
        notes.CancelAll();
        _f.T.World.SetPaused(false);
        _f.Settle();
        m.Timer = m.TimeToGetGift;
        _f.T.World.SetPaused(true);
        Assert.Empty(notes.Scheduled);
    }

    [Fact]
    public void TheCalendarMarksTheDaysUpToTheServersDay()
    {
        _server = new DateTime(2016, 12, 2, 23, 30, 0, DateTimeKind.Utc);
        Start();
        var days = Enumerable.Range(0, 40).Select(i =>
        {
            var d = new GameObject("Day" + i).AddComponent<Noctaris.Progression.Gifts.ChristmasCalendarDay>();
            d.DayIndex = i;
            d.TodayMarker = new GameObject("Today" + i);
            d.SetStartingDay(Noctaris.Progression.Gifts.ChristmasCalendar.StartingDate, 35);
            return d;
        }).ToList();
        Assert.False(days[0].GameObject.ActiveSelf);
        Assert.False(days[36].GameObject.ActiveSelf);
        Assert.True(days[35].GameObject.ActiveSelf);
        Assert.Equal(new[] { "Show", "Show", "Show", "Current", "" }, days.Skip(1).Take(5).Select(d => d.MarkerState));
        Assert.Equal(new DateTime(2016, 12, 2), days[4].Date);
        // Only today's tile shows the today mark: the server's day, whatever the device's clock says.
        Assert.Equal([4], days.Where(d => d.TodayMarker!.ActiveSelf).Select(d => d.DayIndex));
        new GameObject("Rotator").AddComponent<Noctaris.Progression.Gifts.AwardClassicPlaneRotator>().EvAwardAnimationCompleted();
        Assert.Equal("StartBlinking", days[4].MarkerState);
    }

    [Theory]
    [InlineData(2016, 12, 10, 12)] // the device's day is in the calendar: its tile is today
    [InlineData(2017, 3, 1, -1)] // outside the calendar: no tile is
    public void OfflineTheCalendarFindsTodayByTheDevicesDateAndMarksNoDayPassed(int year, int month, int day, int todayTile)
    {
        _f.Server.Answer("get_nowUTC", _ => (System.Net.HttpStatusCode.ServiceUnavailable, ""));
        _f.T.Clock.SetLocal(new DateTime(year, month, day, 12, 0, 0));
        var m = GiftsManager.singleton;
        _f.Settle();
        Assert.False(m.DownloadedServerTime);
        var days = Enumerable.Range(0, 40).Select(i =>
        {
            var d = new GameObject("Day" + i).AddComponent<Noctaris.Progression.Gifts.ChristmasCalendarDay>();
            d.DayIndex = i;
            d.TodayMarker = new GameObject("Today" + i);
            d.SetStartingDay(Noctaris.Progression.Gifts.ChristmasCalendar.StartingDate, 35);
            return d;
        }).ToList();
        Assert.All(days, d => Assert.Equal("", d.MarkerState));
        Assert.All(days, d => Assert.False(d.isCurrentDay));
        Assert.Equal(todayTile < 0 ? [] : [todayTile], days.Where(d => d.TodayMarker!.ActiveSelf).Select(d => d.DayIndex));
    }
}
