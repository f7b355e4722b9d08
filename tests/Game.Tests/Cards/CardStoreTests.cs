/*
 * Checks how a CardsManager takes in the card table and the saved counts, adds copies, runs timed
 * cards down and turns held cards into modifiers. CardsWorld.Start builds the manager from what
 * the preferences hold at that moment, so saved state under test is written first. Restart saves
 * the timers, destroys the manager, moves the clock and starts a new one; a record fetched before
 * it belongs to the old manager and has to be fetched again. Stepping the world makes game time
 * pass, while moving the clock alone makes time away.
 */
using Noctaris.Cards;
using Noctaris.Core;
using Noctaris.Engine;
using Noctaris.Engine.Diagnostics;

namespace Noctaris.Game.Tests.Cards;

/// <summary>The card definitions, the copies held, the timers of timed cards and the modifier queries.</summary>
public sealed class CardStoreTests : IDisposable
{
    private readonly CardsWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Fact]
    public void TheShippedTableDefinesThirtyOneCardsPairedWithTheKindsTheQueriesExpect()
    {
        var cards = _w.Start();
        Assert.Equal(31, cards.AllCards.Count);
        for (int n = 1; n <= 31; n++)
        {
            // The list is in card number order without gaps, so card n is at index n - 1.
            var card = cards.AllCards[n - 1];
            Assert.Equal("CCard" + n, card.CardID);
            Assert.Equal(CardKinds.KindOf(n), card.GetType().Name);
            Assert.Equal(n >= 25, card.IsTimedActive());
        }
        Assert.Equal(24, cards.GetNumNotTimedActiveCards());
        Assert.DoesNotContain(_w.T.LogSink.Lines, l => l.Level >= LogLevel.Warning);
    }

    [Fact]
    public void BadRowsAndBadSavedNumbersAreNamedOnceWhileEveryOtherCardIsKept()
    {
        // Row by row: the first is good, the second lacks its id and gets CCard5 from its number,
        // the third repeats CCard2 and is dropped, the fourth has an unknown kind and is dropped,
        // the fifth has a negative time and gets 3600. That makes three cards and four problems.
        var table = CardTable.Parse("""
            { "stages": 2, "cards": [
              { "Kind": "CardExtraLuck", "CardID": "CCard2", "CardNumber": 2, "ProbNormal": 0.5 },
              { "Kind": "CardWingman", "CardNumber": 5 },
              { "Kind": "CardExtraLuck", "CardID": "CCard2", "CardNumber": 2 },
              { "Kind": "NoSuchKind", "CardID": "CCard8", "CardNumber": 8 },
              { "Kind": "CardTimedExtraMagnes", "CardID": "CCard26", "CardNumber": 26, "ActiveTime": -5 }
            ] }
            """, "test table");
        Assert.Equal(new[] { "CCard2", "CCard5", "CCard26" }, table.Cards.Select(c => c.CardID));
        Assert.Equal(2, table.Cards[0].AvailableAtStage.Length);
        Assert.Equal(3600f, ((TTimedCard)table.Cards[2]).ActiveTime);
        Assert.Equal(4, table.Problems.Count);
        Assert.Single(table.Problems, p => p.Contains("CCard5"));
        // The space after CCard2 keeps the message about CCard26 from matching.
        Assert.Single(table.Problems, p => p.Contains("CCard2 "));
        Assert.Single(table.Problems, p => p.Contains("CCard8"));
        Assert.Single(table.Problems, p => p.Contains("CCard26"));
        // When cards is not a list there is nothing to keep, so the parse throws instead of noting
        // a problem.
        Assert.Throws<InvalidDataException>(() => CardTable.Parse("{ \"cards\": 3 }", "broken"));

        // A saved count above the maximum counts as the maximum; an unreadable time as no time.
        PlayerPrefsWrapper.SetIntSecure("CCard7", 5);
        PlayerPrefsWrapper.SetFloatSecure("CCard27_Time", float.NaN);
        var cards = _w.Start();
        Assert.Equal(2, cards.GetNumCollectedCards("CCard7"));
        Assert.Equal(0f, _w.Record(27).TimeLeft);
        Assert.Single(_w.T.LogSink.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("CCard7"));
        Assert.Single(_w.T.LogSink.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("CCard27"));
        Assert.Equal(31, cards.AllCards.Count);
    }

    [Fact]
    public void CopiesAreAddedUpToTheMaximumAndStoredWithTheShowroomMarkers()
    {
        var cards = _w.Start();
        var collected = new List<string>();
        CardsManager.EventCollectedCard += r => collected.Add(r.CardID);

        for (int i = 0; i < 3; i++) cards.IncNumCollectedCard("CCard7", true);
        Assert.Equal(2, cards.GetNumCollectedCards("CCard7"));
        Assert.Equal(2, PlayerPrefsWrapper.GetIntSecure("CCard7", 0));
        Assert.Equal(new[] { "CCard7", "CCard7" }, collected); // the third copy is dropped without an event
        Assert.False(cards.AllCards[6].IsAvailable());
        Assert.Equal(1, PlayerPrefsWrapper.GetInt("BestiaryJUCCard7", 0));
        Assert.Equal(1, PlayerPrefsWrapper.GetInt("NewCardUnlocked", 0));

        // Cleared so that the next assertion shows a newly written marker.
        PlayerPrefsWrapper.SetInt("NewCardUnlocked", 0);
        cards.IncNumCollectedCard("CCard31", true);
        cards.IncNumCollectedCard("CCard26", true);
        Assert.Equal(1, PlayerPrefsWrapper.GetInt("NewCardUnlocked", 0)); // set by card 26, not by card 31
        Assert.Equal(0, PlayerPrefsWrapper.GetInt("BestiaryJUCCard26", 0));
        cards.IncNumCollectedCard("", true);
        cards.IncNumCollectedCard("CCard99", true);
        Assert.Equal(0, cards.GetNumCollectedCards("CCard99"));
    }

    [Fact]
    public void ATimedCardRunsDownInScaledTimeAndCollectingItAgainExtendsIt()
    {
        var cards = _w.Start();
        var record = _w.Record(26);
        cards.IncNumCollectedCard("CCard26", true);
        Assert.Equal(3600f, record.TimeLeft);
        _w.T.StepSeconds(10f);
        Assert.Equal(3590f, record.TimeLeft, 1);

        // The countdown uses scaled time, so a stopped game costs a timed card nothing.
        Time.TimeScale = 0f;
        _w.T.StepSeconds(10f);
        Assert.Equal(3590f, record.TimeLeft, 1);
        Time.TimeScale = 1f;

        record.TimeLeft = 100f;
        // A timed card collected while it runs adds its full time to the rest, 100 + 3600 = 3700,
        // and stays one copy. InitJustCollected instead sets the full time, so the 10 s left below
        // become 3600 and not 3610.
        cards.IncNumCollectedCard("CCard26", true);
        Assert.Equal(3700f, record.TimeLeft);
        Assert.Equal(1, record.NumCollected);
        record.TimeLeft = 10f;
        record.InitJustCollected();
        Assert.Equal(3600f, record.TimeLeft);
    }

    [Theory]
    [InlineData(true)]   // 300 s in the background: the finish is raised once at the resume
    [InlineData(false)]  // 300 s closed: at the next start the card has stopped and nothing is raised
    public void ATimedCardWhoseTimeRanOutAwayFinishesOnlyWhenTheGameWasPaused(bool paused)
    {
        var cards = _w.Start();
        cards.IncNumCollectedCard("CCard28", true);
        _w.Record(28).TimeLeft = 100f;
        int finished = 0;
        CardTimedHangarSpeedUpProduction.EventFinished += () => finished++;

        if (paused)
        {
            // The static event adds 1 and the record's own adds 10, so 11 proves that each was
            // raised exactly once.
            _w.Record(28).EventTimedCardFinished += _ => finished += 10;
            _w.T.World.SetPaused(true);
            // Only the clock moves and no frame is stepped, so the 300 s reach the card at the
            // resume.
            _w.T.Clock.Advance(TimeSpan.FromSeconds(300));
            _w.T.World.SetPaused(false);
            Assert.Equal(11, finished);
        }
        else
        {
            cards = _w.Restart(TimeSpan.FromSeconds(300));
            Assert.Equal(0, finished);
        }
        // Fetched again because a restart makes another manager. The count stays 1 after the time
        // is up: a card can be held without being active, and this one's modifier is then 0.
        var record = _w.Record(28);
        Assert.Equal(0f, record.TimeLeft);
        Assert.Equal(1, record.NumCollected);
        Assert.False(record.IsActive);
        Assert.Equal(0f, record.Modificator);
        Assert.Equal(1, cards.NumCollectedCards);
    }

    [Fact]
    public void AShortAbsenceLeavesTheRestOfTheTimeAndTheLuckTermsAreKept()
    {
        var cards = _w.Start();
        cards.IncNumCollectedCard("CCard27", true);
        _w.Record(27).TimeLeft = 100f;
        cards.m_fExtraLuckFromGamesWithoutCard = 0.25f;
        cards.m_nNumGamesWithoutCard = 50;
        // 100 s less the 40 s away leaves 60. The luck values were set on the old manager and are
        // read from the new one, so they have to pass through the preferences.
        cards = _w.Restart(TimeSpan.FromSeconds(40));
        Assert.Equal(60f, _w.Record(27).TimeLeft, 1);
        Assert.Equal(0.25f, cards.m_fExtraLuckFromGamesWithoutCard);
        Assert.Equal(50, cards.m_nNumGamesWithoutCard);
    }

    [Theory]
    [InlineData("as written", 60f)]  // 40 s away count
    [InlineData("date", 100f)]       // the save time moved back a day by hand: no time away
    [InlineData("timer", 500f)]      // a timer raised by hand: no time away either
    [InlineData("older", 60f)]       // an older save's plain save time is read as written
    public void TheTimeAwayOfTimedCardsCountsOnlyWhatTheGameStored(string edit, float left)
    {
        var cards = _w.Start();
        cards.IncNumCollectedCard("CCard27", true);
        _w.Record(27).TimeLeft = 100f;
        // These are the steps of Restart done by hand, since the edit has to come after the save
        // and before the next start.
        cards.SaveTimedActiveCards();
        EngineObject.DestroyImmediate(cards.GameObject);
        _w.T.Clock.Advance(TimeSpan.FromSeconds(40));
        const string key = "CardsManagerTime";
        switch (edit)
        {
            case "date":
                // A day away would have used up the 100 s. A changed save time counts as no time
                // away, so all 100 stay.
                PlayerPrefsWrapper.SetStringSecure(key, Noctaris.Core.KVUtils.UtilTime.Format(WallClock.UtcNow.AddDays(-1)));
                break;
            case "timer":
                // The raised timer itself is kept at 500; only the 40 s away are not taken off.
                PlayerPrefsWrapper.SetFloatSecure("CCard27_Time", 500f);
                break;
            case "older":
                // Both the save time and its check entry go, so that the plain entry is the one
                // left to read. That one is written from the local clock, unlike the UTC time in
                // the date case.
                PlayerPrefsWrapper.DeleteKeySecure(key);
                PlayerPrefsWrapper.DeleteKeySecure(key + Noctaris.Core.CheckedExitDate.CheckSuffix);
                Noctaris.Core.KVUtils.UtilTime.SaveTime(key, WallClock.Now.AddSeconds(-40));
                break;
        }
        _w.Start();
        Assert.Equal(left, _w.Record(27).TimeLeft, 1);
    }

    [Fact]
    public void TheModifierQueriesCombineTheHeldCards()
    {
        var cards = _w.Start();
        for (int i = 0; i < 2; i++) cards.IncNumCollectedCard("CCard4", true);
        cards.IncNumCollectedCard("CCard28", true);
        cards.IncNumCollectedCard("CCard27", true);
        cards.IncNumCollectedCard("CCard10", true);
        for (int i = 0; i < 2; i++) cards.IncNumCollectedCard("CCard18", true);
        Assert.Equal(2, cards.CardCount("CCard4"));
        // With card 28 running the value is 0.4, and 0.9 once it has run out, so the timed card
        // lowers it by 0.5. In the same way the extra fire rates fall from 10 to 1 when card 27
        // ends.
        Assert.Equal(0.4f, cards.HangarProductionSpeedModificator, 4);
        Assert.Equal(10, cards.NumExtraFirerates);
        Assert.True(cards.IsTimedMaxFirerate);
        Assert.Equal(0.8f, cards.ShopPriceModificator, 4);
        Assert.Equal(1f, cards.LaserForceModificator);
        Assert.False(cards.HasExtraHealth);

        _w.Record(28).TimeLeft = 0.01f;
        _w.Record(27).TimeLeft = 0.01f;
        _w.T.Step(2);
        Assert.Equal(0.9f, cards.HangarProductionSpeedModificator, 4);
        Assert.Equal(1, cards.NumExtraFirerates);
        Assert.False(cards.IsTimedMaxFirerate);
    }

    [Fact]
    public void TheLuckCardMakesTheNextCardSureUntilAnyOtherCopyIsTakenIn()
    {
        var cards = _w.Start();
        cards.IncNumCollectedCard("CCard25", true);
        // The same mark lets a box through at a chance of 0. Taking in card 8 writes it back to 0,
        // though no box was opened here.
        Assert.Equal(1, PlayerPrefsWrapper.GetIntSecure(CardsManager.PP_SURE_CARD, 0));
        cards.IncNumCollectedCard("CCard8", true);
        Assert.Equal(0, PlayerPrefsWrapper.GetIntSecure(CardsManager.PP_SURE_CARD, 0));
    }

    [Fact]
    public void TheResetEmptiesMemoryOnlyAndTheLastCardFollowsItsStoredCount()
    {
        var cards = _w.Start();
        cards.IncNumCollectedCard("CCard24", true);
        cards.Reset();
        // The count in memory is emptied, while LastPermanentCardCollected goes by the stored one,
        // which Reset leaves alone.
        Assert.Equal(0, cards.GetNumCollectedCards("CCard24"));
        Assert.True(CardsManager.LastPermanentCardCollected);
        Assert.False(cards.IsActive);
    }
}
