/*
 * Puts a CardsManager through game starts, boxes and stage ends and checks which cards are on
 * offer, whether a box may yield one and which one is drawn. The constructor sets the stage, the
 * difficulty and the saved progress before the manager is made. The tests then call Offer or go
 * straight to the manager's box methods and stage-end handlers. The state is spread over the
 * manager, the static GameSettings and the preferences, so the order of writes and calls matters.
 */
using Noctaris.Cards;
using Noctaris.Core;
using Noctaris.Engine;

namespace Noctaris.Game.Tests.Cards;

/// <summary>The stage's card offer, the box check and the weighted choice with its luck terms, on a seeded random source.</summary>
public sealed class CardDropTests : IDisposable
{
    private readonly CardsWorld _w = new();
    private readonly CardsManager _cards;

    public CardDropTests()
    {
        GameSettings.m_eStageType = GameSettings.EStageType.NORMAL;
        GameSettings.m_nSelectedStage = 1;
        GameSettings.m_eSelectedDifficulty = EGameDifficulty.Default;
        // Stage 2 switches the cards on; until it is completed the manager stays inactive and
        // refuses both the box check and the draw.
        GameSettings.SetStageCompleted(GameSettings.EStageType.NORMAL, 2);
        // Own every piece of equipment, so the cards that need one are on offer too.
        SaveGame.SetLevelsForTests(shield: 0, single: 0, dbl: 0, missile: 0, magnet: 0, laser: 0, energyShield: 0, megaBomb: 0);
        GameRandom.InitState(7);
        _cards = _w.Start();
    }

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Starting a game works the offer out from the preferences as they are now, so a test that
    /// changes one has to call this again. The start may also write: it clears the marks of a
    /// finished timed cycle.
    /// </summary>
    private string[] Offer()
    {
        _cards.EvBtnStartGamePressed();
        return _cards.AllAvailableCardsNames;
    }

    private static string[] Ids(params int[] numbers) => numbers.Select(n => "CCard" + n).ToArray();

    private static readonly int[] Timed = { 25, 26, 27, 28, 29, 30 };

    /// <summary>
    /// With the marks of 25 to 29 set only 30 is left. With all six set the start clears the marks
    /// and offers all six again.
    /// </summary>
    [Fact]
    public void EachTimedCardIsOfferedUntilItHasDroppedOnceInTheCycleThenANewCycleBegins()
    {
        foreach (int n in new[] { 25, 26, 27, 28, 29 }) PlayerPrefsWrapper.SetInt("TimedCardSpawned_CCard" + n, 1);
        PlayerPrefsWrapper.SetInt(CardsManager.PP_FORCE_SPAWN_TIMED_CARD, 1);
        Assert.Equal(Ids(30), Offer());

        PlayerPrefsWrapper.SetInt("TimedCardSpawned_CCard30", 1);
        Assert.Equal(Ids(Timed), Offer());
        Assert.All(Timed, n => Assert.Equal(0, PlayerPrefsWrapper.GetInt("TimedCardSpawned_CCard" + n, -1)));
    }

    [Fact]
    public void AfterAPermanentCardOnlyTimedCardsAreOfferedUnlessOneRuns()
    {
        // 24 permanent cards less card 24 make 23, and the six of Timed bring them to 29. Card 31,
        // the Christmas card, is timed too but not among those six.
        Assert.Equal(29, Offer().Length); // timed and permanent, without card 24 and the Christmas card
        Assert.DoesNotContain("CCard24", Offer());
        Assert.True(_cards.IsActive);

        PlayerPrefsWrapper.SetInt(CardsManager.PP_FORCE_SPAWN_TIMED_CARD, 1);
        Assert.Equal(Ids(Timed), Offer());

        // Collecting card 26 starts its timer. A running timed card takes the timed ones off the
        // offer, and this outranks the force flag set above, so the 23 permanent cards return.
        _cards.IncNumCollectedCard("CCard26", true);
        var offer = Offer();
        Assert.Equal(23, offer.Length);
        Assert.DoesNotContain(offer, id => CardKinds.NumberOf(id) >= 25);
    }

    [Theory]
    [InlineData(22, false)]
    [InlineData(23, true)]
    public void CardTwentyFourIsOfferedOnlyWhenEveryOtherPermanentCardIsComplete(int complete, bool offered)
    {
        // Complete means that the stored count equals MaxNumber. Besides card 24 there are 23
        // permanent cards, so 22 leaves one open and 23 none.
        foreach (var card in _cards.AllCards.Where(c => !c.IsTimedActive() && c.CardNumber != 24).Take(complete))
            PlayerPrefsWrapper.SetIntSecure(card.CardID, card.MaxNumber);
        Assert.Equal(offered, Offer().Contains("CCard24"));
    }

    [Fact]
    public void CardsAreOffOnABonusStageAndUntilTheActivatingStageIsCompleted()
    {
        GameSettings.m_eStageType = GameSettings.EStageType.BONUS;
        Assert.Empty(Offer());
        GameSettings.m_eStageType = GameSettings.EStageType.NORMAL;
        PlayerPrefsWrapper.SetInt(GameSettings.GetStageStatusKey(GameSettings.EStageType.NORMAL, 2), 1);
        Offer();
        Assert.False(_cards.IsActive);
        Assert.False(_cards.CheckIfCanSpawnCard(1f, true));
        Assert.False(_cards.CreateRandomCard(EGameDifficulty.Default, 0f, true));

        // Completing stage 2 switches them on at once.
        GameSettings.m_nSelectedStage = 2;
        _cards.EvStageCompleted();
        Assert.True(_cards.IsActive);
    }

    [Fact]
    public void TheSureCardPassesTheFirstBoxOnlyAndAPendingRadarCardStopsEveryBox()
    {
        Offer();
        // The mark carries a box with a chance of 0. After the card has been created the same
        // check fails, so one mark does not fill two boxes.
        PlayerPrefsWrapper.SetIntSecure(CardsManager.PP_SURE_CARD, 1);
        Assert.True(_cards.CheckIfCanSpawnCard(0f, false));
        Assert.True(_cards.CreateRandomCard(EGameDifficulty.Default, 0f, false));
        Assert.False(_cards.CheckIfCanSpawnCard(0f, false));

        Offer();
        // The radar's card waits for stage 7 while stage 1 is played, and still a last box with a
        // chance of 1 is refused.
        PlayerPrefsWrapper.SetIntSecure("ForceCardOnStage", 7);
        PlayerPrefsWrapper.SetIntSecure("ForceCardStageNum", 7);
        Assert.False(_cards.CheckIfCanSpawnCard(1f, true));
    }

    [Fact]
    public void AfterAHundredStagesWithoutACardTheLastBoxYieldsAPermanentCardWhateverTheLuck()
    {
        Offer();
        _cards.m_nNumGamesWithoutCard = 100;
        Assert.True(_cards.CheckIfCanSpawnCard(-5f, true));
        Assert.True(_cards.CreateRandomCard(EGameDifficulty.Default, 1f, true));
        Assert.False(_cards.CreatedTimedCard);
        Assert.True(_cards.WasCardCreatedInBox);
    }

    [Fact]
    public void TheLuckValueChoosesTheCandidatesAndTheBadLuckTermWidensOnlyPermanentCards()
    {
        TCard Card(int number, float weight)
        {
            var c = CardKinds.CreateForId("CCard" + number)!;
            c.ProbNormal = weight;
            return c;
        }
        // A card is a candidate when its weight, plus the bad-luck term if it is permanent,
        // reaches the luck value of 0.9. Card 13 gets 0.3 + 0.5 = 0.8 and is out, card 17 gets
        // 0.45 + 0.5 = 0.95 and is in, card 26 is in with its own 0.95.
        var low = Card(13, 0.3f);
        var timed = Card(26, 0.95f);
        var mid = Card(17, 0.45f);
        var map = new Dictionary<string, TCard> { [low.CardID] = low, [timed.CardID] = timed, [mid.CardID] = mid };
        _cards.m_bActive = true;
        _cards.m_fExtraLuckForPermanentCards = 0.5f;
        var drawn = new HashSet<string>();
        for (int i = 0; i < 200; i++) drawn.Add(_cards.SimulateGetRandom(EGameDifficulty.Default, 0.9f, map)!.CardID);
        Assert.Equal(new[] { "CCard17", "CCard26" }, drawn.Order());

        // No candidate at all: the bad-luck term grows by 0.1 up to 0.5.
        _cards.m_fExtraLuckForPermanentCards = 0.45f;
        // A luck of 2 is beyond the weights in this map. The term would go from 0.45 to 0.55 and
        // is cut to 0.5.
        Assert.Null(_cards.SimulateGetRandom(EGameDifficulty.Default, 2f, map));
        Assert.Equal(0.5f, _cards.m_fExtraLuckForPermanentCards);
    }

    [Fact]
    public void StagesEndedWithoutACardRaiseTheBoxChanceUpToItsCapAndACardPickUpResetsIt()
    {
        Offer();
        // Won and lost stages count alike: 50 of them give 0.25, or 0.005 each on average, and 200
        // more run into the cap of 0.6.
        for (int i = 0; i < 50; i++)
        {
            if (i % 2 == 0) _cards.EvStageCompleted();
            else _cards.EvGameOver();
        }
        Assert.Equal(0.25f, _cards.m_fExtraLuckFromGamesWithoutCard, 4);
        Assert.Equal(50, _cards.m_nNumGamesWithoutCard);
        for (int i = 0; i < 200; i++) _cards.EvGameOver();
        Assert.Equal(0.6f, _cards.m_fExtraLuckFromGamesWithoutCard, 4);

        _cards.CreateRandomCard(EGameDifficulty.Default, 0f, true);
        var permanent = !_cards.CreatedTimedCard;
        // The reset comes when the card is put on the stage, before it is picked up. A permanent
        // card also sets the flag that limits the next offer to timed cards.
        _cards.EvCardCreatedOnStage(null!);
        Assert.Equal(0, _cards.m_nNumGamesWithoutCard);
        Assert.Equal(0f, _cards.m_fExtraLuckFromGamesWithoutCard);
        Assert.Equal(permanent ? 1 : 0, PlayerPrefsWrapper.GetInt(CardsManager.PP_FORCE_SPAWN_TIMED_CARD, 0));
        _cards.EvStageCompleted(); // a card showed up: the stage does not count as one without
        Assert.Equal(0, _cards.m_nNumGamesWithoutCard);
    }

    [Theory]
    [InlineData(false, false, 13)] // the run is lost: the paid card waits for the next run
    [InlineData(true, false, 13)]  // won without picking it up: it still waits
    [InlineData(true, true, -1)]   // won with it: credited, nothing pending
    public void APaidRadarCardStaysPendingUntilACompletedRunOfItsStageCreditsIt(bool completed, bool pickedUp, int pending)
    {
        PlayerPrefsWrapper.SetIntSecure("ForceCardOnStage", 13);
        PlayerPrefsWrapper.SetIntSecure("ForceCardStageNum", 1);
        PlayerPrefsWrapper.SetIntSecure("ForceCardStageDifficulty", 0);
        Offer();
        Assert.True(_cards.IsRadarCardToPlace);
        Assert.True(_cards.CreateRadarCard());
        // No box is opened in this test, so the flag is set by hand. It holds for the run only:
        // the preference still contains 13, and the next start can place the card again.
        _cards.m_bRadarCardPlacedOnStage = true; // the pick-up was put down
        Assert.False(_cards.IsRadarCardToPlace); // a second box of the run carries nothing of it
        if (pickedUp) _cards.m_bCollectedCard = true;
        if (completed) _cards.EvStageCompleted();
        else _cards.EvGameOver();
        // A credited card leaves -1 in the preference, which cannot be mistaken for the default of
        // 0.
        Assert.Equal(pending, PlayerPrefsWrapper.GetIntSecure("ForceCardOnStage", 0));

        // The next run of the stage places the card again while it is pending.
        Offer();
        Assert.Equal(pending > 0, _cards.IsRadarCardToPlace);
    }

    [Fact]
    public void TheRadarsCardIsTheBoxsCardOnlyOnItsStageAndDifficulty()
    {
        Offer();
        PlayerPrefsWrapper.SetIntSecure("ForceCardOnStage", 13);
        PlayerPrefsWrapper.SetIntSecure("ForceCardStageNum", 1);
        PlayerPrefsWrapper.SetIntSecure("ForceCardStageDifficulty", 1);
        // Stage 1 matches, but the stored difficulty 1 is Hard while Default is selected.
        Assert.False(_cards.CreateRadarCard());
        GameSettings.m_eSelectedDifficulty = EGameDifficulty.Hard;
        Assert.True(_cards.CreateRadarCard());
        Assert.Equal("CCard13", _cards.m_COCreatedCard!.CardID);
        Assert.True(_cards.IsDroppingRadarCard());
    }

    [Fact]
    public void TheGiftPickersSkipCardsThatCannotBeGiven()
    {
        Assert.NotEqual("CCard24", _cards.GetRandomPermanentCard()!.CardID);
        Assert.Equal(6, _cards.GetNumAvailableTimedCards());
        var timed = _cards.GetRandomTimedCard(new[] { 25, 26, 27, 28, 29 });
        Assert.Equal("CCard30", timed!.CardID);
        // A weight of 0 keeps a card out of the gift pick; with all at 0 the result is null, which
        // callers must expect.
        foreach (var card in _cards.AllCards) card.ProbNormal = 0f;
        Assert.Null(_cards.GetRandomPermanentCard());
    }
}
