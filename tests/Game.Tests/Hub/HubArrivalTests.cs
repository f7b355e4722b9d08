/*
 * Plays the hub's arrival in the real scene and checks the order of its events, the waits between
 * them and the state it leaves on the map, the buttons and the card indicator. Saved progress must
 * be in place before the hub starts, so tests pass it as a callback to HubWorld, whose constructor
 * plays the first arrival through. Tests about coming back from a stage then change the state,
 * call ReEnterAfterStage and let the world settle. Gift tests go on to tap the gift button and
 * step the award dialog until it is hidden.
 */
using Noctaris.Cards;
using Noctaris.Core;
using Noctaris.Hub;
using Noctaris.Progression;
using Noctaris.Progression.Gifts;
using Noctaris.Stages;
using Noctaris.UI;
using EngineTime = Noctaris.Engine.Time;

namespace Noctaris.Game.Tests.Hub;

/// <summary>The hub's arrival after the title or a stage: its steps, waits and input block; the stage pop-up; the timed card indicator.</summary>
public class HubArrivalTests
{
    /// <summary>The arrival's events with the game time each came at; input is checked to be off until the end.</summary>
    private static (HubWorld w, List<(string name, float at)> log) Arrive(Action? seed = null, Action<StageParams>? medals = null)
    {
        var log = new List<(string, float)>();
        bool inputOnEarly = false, done = false;
        void Add(string name)
        {
            log.Add((name, EngineTime.SinceStart));
            if (name == "completed") done = true;
            else if (!done && GameInput.IsActive && log.Count > 2) inputOnEarly = true;
        }
        // The handlers are attached inside the seed callback because the arrival runs during
        // construction; attached afterwards they would miss it.
        var w = new HubWorld(() =>
        {
            HubArrival.EventIntroStartInitializing += _ => Add("start initializing");
            HubArrival.EventIntroEndInitializing += _ => Add("end initializing");
            HubArrival.EventIntroAwardMedalsCompleted += _ => Add("medals completed");
            HubArrival.EventIntroShowButtons += () => Add("buttons");
            HubArrival.EventShowGiftButton += _ => Add("gift button");
            HubArrival.EventIntroCompleted += () => Add("completed");
            seed?.Invoke();
        }, medals: medals);
        Assert.False(inputOnEarly);
        return (w, log);
    }

    /// <summary>
    /// Takes the first entry of that name and throws if there is none, so a step that never
    /// happened fails the test.
    /// </summary>
    private static float At(List<(string name, float at)> log, string name) => log.First(e => e.name == name).at;

    [Fact]
    public void WithNothingNewTheArrivalGoesStraightFromTheDetailsToTheButtonsWithItsWaits()
    {
        var (w, log) = Arrive();
        using var _ = w;
        var hub = w.Hub;
        Assert.Equal(new[] { "start initializing", "end initializing", "medals completed", "buttons", "completed" }, log.Select(e => e.name));
        // The last argument rounds both sides to one decimal, which absorbs small differences from
        // waits ending on whole frames.
        Assert.Equal(hub.Arrival._DelayToShowButtons, At(log, "buttons") - At(log, "medals completed"), 1);
        Assert.Equal(hub.Arrival._DelayToCompleteIntro, At(log, "completed") - At(log, "buttons"), 1);
        Assert.Equal(HubArrival.EIntroStep.Complete, hub.Arrival.IntroStep);
        Assert.True(GameInput.IsActive);
        Assert.True(w.PopUp.m_bUpdateDetailsOnHideEnabled);
        Assert.Equal(PopUpStageDetails.EPopUpType.STAGE_DETAILS, w.PopUp.Shown);
        Assert.False(hub.Map.PopUpJustUnlockedVisible);
    }

    [Fact]
    public void MedalsJustEarnedLightOneByOneBeforeTheButtons()
    {
        var (w, log) = Arrive(() => HubWorld.DoneMissions(1, 1, value: 2));
        using var _ = w;
        var hub = w.Hub;
        // Four medals after the details, each followed by its wait, then the hint towards the next difficulty.
        float medals = At(log, "medals completed") - At(log, "end initializing");
        // A lower bound only: the three opening waits plus one wait for each of the four medals,
        // less 0.05 s for rounding to frames.
        Assert.True(medals >= hub.Arrival._DelayToStartIntro + hub.Arrival._DelayToShowStageDetails + hub.Arrival._DelayToShowStageMedals + 4 * hub.Arrival._DelayBtwAwardedMedals - 0.05f,
            $"medals done after {medals} s");
        // The same gap is just _DelayToShowButtons when nothing is new; the hint towards the next
        // difficulty adds its own wait to it.
        Assert.Equal(hub.Arrival._DelayToShowUnlockedDifficulty + hub.Arrival._DelayToShowButtons, At(log, "buttons") - At(log, "medals completed"), 1);
        var node = hub.Map._Stages[0];
        // The arrival must use up the just-completed marks, or the same medals would still count
        // as newly earned.
        for (int m = 0; m < 4; m++) Assert.False(node.IsMissionJustCompleted(m, EGameDifficulty.Default));
    }

    [Fact]
    public void AQueuedGiftShowsTheGiftButtonInPlaceOfTheMenuButtons()
    {
        // Gifts count only once the free gift is unlocked (after the tenth stage start).
        var (w, log) = Arrive(() =>
        {
            PlayerPrefsWrapper.SetInt(GiftsManager.KeyNumPlayedGames, 10);
            // Queued in the seed, the gift is already waiting when the arrival chooses between the
            // gift button and the menu buttons.
            GiftQueue.singleton.AddMoney(GiftQueue.GiftSource.Friend, 10, "a friend");
        });
        using var _ = w;
        Assert.Contains("gift button", log.Select(e => e.name));
        Assert.DoesNotContain("buttons", log.Select(e => e.name));
    }

    [Fact]
    public void TwoStagesOpeningTogetherBothGetTheirMarkAndZeroHighScoreAndThePopUpNamesTheHigher()
    {
        using var w = new HubWorld(() =>
        {
            HubWorld.Status(1, 2);
            HubWorld.DoneMissions(1, 1);
            // An old score is planted so that the zero checked below proves a reset. The reads use
            // -1 as default, which tells a stored zero from a missing key.
            PlayerPrefsWrapper.SetIntSecure("Stage_5_HiS", 777);
        }, medals: t => { HubWorld.Needs(t, 2, 9); HubWorld.Needs(t, 4, 5); HubWorld.Needs(t, 5, 4); HubWorld.Needs(t, 6, 3); });
        // Stages 4 to 6 open by medals alone; the return from a stage finds 5 and 6 opening together.
        foreach (var i in new[] { 3, 4, 5 }) w.Hub.Map._Stages[i]._CompletePrevStageToUnlock = false;
        // Stage 1's first difficulty gives four medals. Stage 5 needs 4 and stage 6 needs 3, so
        // both open on this return, while stage 4 needs 5 and stays locked. Array indexes are one
        // below the stage numbers.
        w.Hub.ReEnterAfterStage();
        w.Settle();
        var hub = w.Hub;
        Assert.True(hub.Map._Stages[4].ExclamationMarkVisible);
        Assert.True(hub.Map._Stages[5].ExclamationMarkVisible);
        Assert.False(hub.Map._Stages[3].Unlocked);
        Assert.Equal(0, PlayerPrefsWrapper.GetIntSecure("Stage_5_HiS", -1));
        Assert.Equal(0, PlayerPrefsWrapper.GetIntSecure("Stage_6_HiS", -1));
        Assert.True(hub.Map.PopUpJustUnlockedVisible);
        Assert.Contains("06", hub.Map._TextAnimPopUpStageJustUnlocked!.Text);

        // Pressing a marked node clears its mark and hides the pop-up.
        hub.Map.SelectStage(5, false);
        // Index 5 is stage 6, the one the pop-up names. Stage 5 has not been pressed, yet the
        // pop-up goes away.
        Assert.False(hub.Map._Stages[5].ExclamationMarkVisible);
        Assert.False(hub.Map.PopUpJustUnlockedVisible);
    }

    [Fact]
    public void AStageOpenedEarlierButNeverPressedGetsThePopUpAndNoEffect()
    {
        var (w, _) = Arrive(() =>
        {
            HubWorld.Status(1, 2);
            HubWorld.Status(2, 1);
            // Stores the mark as if an earlier visit had opened stage 2 and the player had left it
            // unpressed.
            PlayerPrefsWrapper.SetInt("StageExVisibleStage2", 1);
        });
        using var _w = w;
        Assert.True(w.Hub.Map.PopUpJustUnlockedVisible);
        Assert.Contains("02", w.Hub.Map._TextAnimPopUpStageJustUnlocked!.Text);
        // The effect belongs to a stage that opens during this arrival; a mark restored from the
        // save must not bring it back.
        Assert.Null(w.Hub.Map._Stages[1].m_GOJustUnlockedFx);
    }

    [Fact]
    public void WithHardOpenTheNormalPageShowsOneNextControlItsOwnButtonAndNotTheHubsRightArrowBesideIt()
    {
        var (w, _) = Arrive(() =>
        {
            HubWorld.Status(1, 2);
            HubWorld.DoneMissions(1, 1);
        });
        using var _w = w;
        var hub = w.Hub;
        hub.Map.SelectStage(0, false);
        w.Settle();
        var mover = hub.Details._PopUpStageDetails!._DifficultyMover!;
        // Finishing the missions of the first difficulty opens the second, which gives pages 0 and
        // 1.
        Assert.Equal(2, mover.NumUnlockedPages);
        Assert.Equal(0, mover.SelectedPage);
        Assert.True(mover._Pages[0]._BtnNextDifficulty!.GameObject.ActiveInHierarchy);
        Assert.False(hub.GetDialogComponent(HubStageDetails.BtnDifficultyRight)!.GameObject.ActiveSelf);

        // On the Hard page (the last open one) there is no next control at all, and the left arrow leads back.
        mover.MoveToNextPage();
        w.Settle();
        Assert.Equal(1, mover.SelectedPage);
        Assert.False(hub.GetDialogComponent(HubStageDetails.BtnDifficultyRight)!.GameObject.ActiveSelf);
        Assert.True(hub.GetDialogComponent(HubStageDetails.BtnDifficultyLeft)!.GameObject.ActiveSelf);
    }

    [Fact]
    public void WithNoMarkPendingTheNextLockedStageBlinks()
    {
        // Stage 2 asks for nine medals and no missions are done, so it stays locked and becomes
        // the node that blinks.
        var (w, _) = Arrive(() => HubWorld.Status(1, 2), t => HubWorld.Needs(t, 2, 9));
        using var _w = w;
        Assert.Same(w.Hub.Map._Stages[1], w.Hub.Map.BlinkingNode);
        Assert.False(w.Hub.Map.PopUpJustUnlockedVisible);
    }

    /// <summary>
    /// Fractions are cut, not rounded: 59.5 gives 59 seconds. Minutes are not split into hours:
    /// 3725.9 is 62 times 60 plus 5, so 62:05. Zero and below give dashes.
    /// </summary>
    [Theory]
    [InlineData(59.5f, "00:59")]
    [InlineData(0f, "--:--")]
    [InlineData(-3f, "--:--")]
    [InlineData(3725.9f, "62:05")]
    [InlineData(6000f, "100:00")]
    public void TheIndicatorWritesTheTimeLeftAsMinutesAndSeconds(float seconds, string expected) =>
        Assert.Equal(expected, DialogSelectStageActiveCard.FormatTime(seconds));

    [Fact]
    public void AJustCollectedTimedCardStartsItsFullTimeWhenTheArrivalShowsItAndTheIndicatorHidesWhenItRunsOut()
    {
        using var w = new HubWorld();
        var cards = CardsManager.singleton;
        cards.AwardCard("CCard27", false);
        // Single also fails the test if the card was activated twice.
        var card = cards.AllActiveTimedCards.Single(c => c.CardID == "CCard27");
        card.TimeLeft = 5f; // the stage ran some of it down; the hub restarts it when first shown
        Assert.True(card.IsJustCollected);

        w.Hub.ReEnterAfterStage();
        var indicator = w.Hub.Arrival._ActiveTimedCard!;
        Assert.True(indicator.IsJustUnlocked);
        Assert.False(indicator.Visible); // a just-collected card waits for the end of the arrival
        // The text already follows the shortened time while the indicator is hidden; the restart
        // to the full time comes only when the arrival shows it.
        Assert.Equal("00:05", indicator._TimeLeft!.Text);
        w.Settle();
        Assert.True(indicator.Visible);
        Assert.False(card.IsJustCollected);
        // Compared in whole seconds, since the card may have been running for some frames by now.
        Assert.Equal(card.TimeActive, card.TimeLeft, 0);
        Assert.True(indicator._Root!.ActiveSelf);
        Assert.Equal(LocalizationManagerText(card.Card.ShortDescriptionID), indicator._Description!.Text);

        card.TimeLeft = 1.5f;
        w.T.Step(60);
        // Sixty steps take about a second, leaving roughly 0.5 s. That is cut to 00:00 while the
        // card still runs, so zeros do not mean expired; the dashes do.
        Assert.Equal("00:00", indicator._TimeLeft.Text);
        w.T.Step(60);
        Assert.False(indicator.Visible);
        Assert.Equal("--:--", indicator._TimeLeft.Text);
        // Visible has already turned false; the root object gets further frames before it must be
        // inactive.
        w.T.Step(40);
        Assert.False(indicator._Root.ActiveSelf);
    }

    [Fact]
    public void AGiftedTimedCardIsCollectedAndShownOnTheIndicatorWhenTheAwardCloses()
    {
        using var w = new HubWorld(() =>
        {
            // A finished tutorial and ten started games are set up front so that the gift queued
            // later is offered.
            SaveGame.TutorialStatus = SaveGame.ETutorialStatus.COMPLETED;
            PlayerPrefsWrapper.SetInt(GiftsManager.KeyNumPlayedGames, 10);
        });
        var indicator = w.Hub.Arrival._ActiveTimedCard!;
        Assert.False(indicator.Visible);
        GiftQueue.singleton.AddCard(GiftQueue.GiftSource.Friend, "CCard27", "Ann");
        // Waits for the button to be active as well as shown, so that the tap is accepted.
        w.T.StepUntil(() => w.Hub.GetDialogComponent("BtnCollectGift") is { } b && b.GameObject.ActiveInHierarchy && ((TButton)b).IsActive, 600);
        w.Tap("BtnCollectGift");
        var award = (DialogMobileVLAward)w.Manager.GetDialog("DialogMobileVLClassicAward")!;
        // StepUntil returns the number of steps taken, so a result below the limit means the
        // condition was met and not timed out.
        Assert.True(w.T.StepUntil(() => award.State == DialogMobileVLAward.EState.WaitingForNext, 1200) < 1200, "the award never waited: " + award.State);
        award.EvNext();
        w.T.StepUntil(() => award.State == DialogMobileVLAward.EState.Hidden, 600);

        var card = CardsManager.singleton.AllActiveTimedCards.Single(c => c.CardID == "CCard27");
        // The hub is not entered again here: closing the award alone has to select the new card,
        // show it and start its full time.
        Assert.True(indicator.Visible);
        Assert.Same(card, indicator.m_SelectedCard);
        Assert.False(card.IsJustCollected);
        Assert.Equal(card.TimeActive, card.TimeLeft, 0);
        Assert.True(indicator._Root!.ActiveSelf);
    }

    [Fact]
    public void ASecondWaitingGiftBringsTheGiftButtonBackAsTheFirstAwardCloses()
    {
        using var w = new HubWorld(() =>
        {
            SaveGame.TutorialStatus = SaveGame.ETutorialStatus.COMPLETED;
            PlayerPrefsWrapper.SetInt(GiftsManager.KeyNumPlayedGames, 10);
        });
        // Two gifts from different senders wait together: both are queued before the first is collected, so
        // nothing is added to the queue when the first one closes.
        GiftQueue.singleton.AddCard(GiftQueue.GiftSource.Friend, "CCard27", "Ann");
        GiftQueue.singleton.AddMoney(GiftQueue.GiftSource.VeteranAward, 40, "");
        var button = w.Hub.GetDialogComponent("BtnCollectGift")!;
        w.T.StepUntil(() => button.GameObject.ActiveInHierarchy && ((TButton)button).IsActive, 600);
        w.Tap("BtnCollectGift");
        // Checked right after the tap, so that the button being shown at the end proves it came
        // back and did not simply stay.
        Assert.False(button.GameObject.ActiveSelf);
        var award = (DialogMobileVLAward)w.Manager.GetDialog("DialogMobileVLClassicAward")!;
        Assert.True(w.T.StepUntil(() => award.State == DialogMobileVLAward.EState.WaitingForNext, 1200) < 1200, "the award never waited: " + award.State);
        award.EvNext();
        w.T.StepUntil(() => award.State == DialogMobileVLAward.EState.Hidden, 600);
        // Gives the hub two frames to react to the closed award.
        w.T.Step(2);

        // Confirms that the second gift is still queued, so the returning button has something to
        // hand out.
        Assert.True(GiftQueue.singleton.HasAnyGift());
        Assert.True(button.GameObject.ActiveInHierarchy, "the second gift has no button until the hub is entered again");
    }

    /// <summary>
    /// The indicator writes its description on one line, so line breaks in the localized text
    /// become spaces before comparing.
    /// </summary>
    private static string LocalizationManagerText(string id) => Noctaris.TextAudio.LocalizationManager.singleton.GetText(id).Replace('\n', ' ');
}
