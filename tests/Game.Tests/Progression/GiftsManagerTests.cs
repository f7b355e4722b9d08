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
        float start = Time.UnscaledSinceStart;
        var m = Start();
        // The first reply has no exit moment to measure from: only the frames that waited for it count.
        Assert.InRange(m.Timer, 0f, Time.UnscaledSinceStart - start + 0.05f);
        _f.T.StepSeconds(5f);
        _f.T.Clock.Advance(TimeSpan.FromDays(3)); // the device clock jumps: nothing follows
        _f.T.World.SetPaused(true);
        float before = m.Timer;
        string stored = PlayerPrefsWrapper.GetStringSecure(GiftsManager.KeyExitDate, "");
        Assert.Equal("12/1/2026 10:00:05 AM", stored);
        Assert.Equal(before, PlayerPrefsWrapper.GetFloatSecure(GiftsManager.KeyTime, -1f));

        // Two hours later on the server, the game comes back.
        _server = _server.AddHours(2).AddSeconds(5);
        _f.T.World.SetPaused(false);
        float waited = Settle();
        // The two hours away, plus the frames that waited for the reply.
        Assert.InRange(m.Timer, before + 7199f, before + 7201f + waited);

        // A second reply without a going-away adds nothing but the frames that waited for it.
        float after = m.Timer;
        m.RetrieveCurrentDate();
        waited = Settle();
        Assert.InRange(m.Timer, after, after + waited + 0.05f);
    }

    [Fact]
    public void AClosedGameCountsTheWholeTimeSinceItsExitAndAServerClockThatMovesBackLowersTheTimer()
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

        _f.T.World.Quit();
        _f.Restart();
        _server = _server.AddSeconds(-1000);
        before = after;
        m = Start(out after);
        Assert.InRange(m.Timer, 899f - before, 901f + after);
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
            d.SetStartingDay(Noctaris.Progression.Gifts.ChristmasCalendar.StartingDate, 35);
            return d;
        }).ToList();
        Assert.False(days[0].GameObject.ActiveSelf);
        Assert.False(days[36].GameObject.ActiveSelf);
        Assert.True(days[35].GameObject.ActiveSelf);
        Assert.Equal(new[] { "Show", "Show", "Show", "Current", "" }, days.Skip(1).Take(5).Select(d => d.MarkerState));
        Assert.Equal(new DateTime(2016, 12, 2), days[4].Date);
        new GameObject("Rotator").AddComponent<Noctaris.Progression.Gifts.AwardClassicPlaneRotator>().EvAwardAnimationCompleted();
        Assert.Equal("StartBlinking", days[4].MarkerState);
    }
}
