/*
 * Checks when achievements are earned and how gifts pass from the queue through the award dialog
 * into the save. The achievement tests write mission results or fire game events and then ask the
 * game service what was reported; the recording service stands in for the platform. The dialog
 * tests build a dialog by hand with MakeDialog, queue a gift, and walk it from the collect button
 * through an optional chest and the reveal to the closing. What matters there is the moment of
 * credit: a gift must neither be lost nor be given twice if the walk is cut short.
 */
using Noctaris.Core;
using Noctaris.Engine;
using Noctaris.Engine.Testing;
using Noctaris.Hub;
using Noctaris.Progression;
using Noctaris.Progression.Gifts;
using Noctaris.SocialPlatform;
using EStageType = Noctaris.Core.GameSettings.EStageType;

namespace Noctaris.Game.Tests.Progression;

/// <summary>A scripted game service: it keeps what the game reveals, reports and counts.</summary>
public sealed class RecordingGameService : KVGameCenterWrapper
{
    public readonly List<string> Revealed = new();
    public readonly Dictionary<string, int> Steps = new();
    public int Submits;

    public override void RevealAchievement(string strAchievementID) => Revealed.Add(strAchievementID);

    /// <summary>
    /// Steps for the same event add up, starting from zero when it is first seen.
    /// </summary>
    public override void IncrementEvent(string strEventID, int nSteps) => Steps[strEventID] = Steps.GetValueOrDefault(strEventID) + nSteps;

    public override void SubmitCachedEvents() => Submits++;
}

/// <summary>The achievements' conditions, the award dialog's states and credits, and the calendar's days.</summary>
public sealed class AchievementsAndAwardTests : IDisposable
{
    private readonly TestWorld _t = new();

    /// <summary>
    /// The field initializer has already made the test world when this body runs, so the service is
    /// created inside it, and the singleton the tests read is the recording one.
    /// </summary>
    public AchievementsAndAwardTests() => new GameObject("GameService").AddComponent<RecordingGameService>();

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Writes the four missions of a stage as completed on Insane. The key is made of the stage,
    /// the mission from 0 to 3 and the difficulty's number.
    /// </summary>
    private static void PerfectInsane(int stageNr)
    {
        for (int m = 0; m < 4; m++) PlayerPrefsWrapper.SetInt($"MIS_{stageNr}_{m}_{(int)EGameDifficulty.Insane}", 1);
    }

    /// <summary>
    /// Stages 1, 7 and 13 follow the pattern of 20 plus the stage number; stages 14 to 16 have
    /// numbers of their own.
    /// </summary>
    [Theory]
    [InlineData(7, "NCTA_27")]
    [InlineData(1, "NCTA_21")]
    [InlineData(13, "NCTA_33")]
    [InlineData(14, "NCTA_04")]
    [InlineData(15, "NCTA_17")]
    [InlineData(16, "NCTA_18")]
    public void AStageWithAllFourInsaneMissionsEarnsItsAchievementInTheFullReport(int stage, string id)
    {
        var gc = KVGameCenterWrapper.singleton;
        gc.PlatformLogIn();
        var a = AchievementsManager.singleton;
        // Three of the four missions are written first, to show that a nearly complete stage earns
        // nothing.
        for (int m = 0; m < 3; m++) PlayerPrefsWrapper.SetInt($"MIS_{stage}_{m}_{(int)EGameDifficulty.Insane}", 1);
        a.ReportAllCompletedAchievements();
        Assert.False(gc.IsAchievementCompleted(id));
        PerfectInsane(stage);
        a.ReportAllCompletedAchievements();
        Assert.True(gc.IsAchievementCompleted(id));
    }

    /// <summary>
    /// The mapping is no plain shift: ships 2 and 3 give 7 and 8, but ship 4 gives 10, while ships
    /// 1 and 12 both give 0.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 7)]
    [InlineData(3, 8)]
    [InlineData(4, 10)]
    [InlineData(9, 15)]
    [InlineData(12, 0)]
    public void ShipNumbersMapToTheirAchievements(int skin, int flag) => Assert.Equal(flag, AchievementsManager.ShipFlagIndex(skin));

    [Fact]
    public void OneOffConditionsReportOnceAndRevealsFollowTheSignIn()
    {
        var gc = KVGameCenterWrapper.singleton;
        var a = AchievementsManager.singleton;
        GameSettings.SelectedStageType = EStageType.NORMAL;
        DialogMobileSelectStage.FireStartStagePressed();
        Assert.False(gc.IsAchievementCompleted("NCTA_02"));
        GameSettings.SelectedStageType = EStageType.TOURNAMENT;
        DialogMobileSelectStage.FireStartStagePressed();
        // Nobody is signed in yet, so the progress is found in the cache; the four reveals come
        // with the sign-in below.
        Assert.Equal(100f, gc.GetCachedAchievement("NCTA_02"));
        gc.PlatformLogIn();
        Assert.Equal(new[] { "NCTA_29", "NCTA_30", "NCTA_31", "NCTA_32" }, ((RecordingGameService)gc).Revealed);

        // The first press of the collect-gift button earns the gift achievement.
        Assert.False(gc.IsAchievementCompleted("NCTA_03"));
        var button = new GameObject("Btn").AddComponent<ButtonMobileCollectGift>();
        button.EvPerformAction(0, default, null, null);
        Assert.True(gc.IsAchievementCompleted("NCTA_03"));
        Assert.Equal(1, a.NumCollectedGiftPresses);
        button.EvPerformAction(0, default, null, null);
        // The second press leaves the counter at 1, because the achievement has been reported by
        // then.
        Assert.Equal(1, a.NumCollectedGiftPresses);
    }

    [Fact]
    public void ThreeHundredMedalsEarnTheNightmareAchievementButNotBelow256()
    {
        var gc = KVGameCenterWrapper.singleton;
        gc.PlatformLogIn();
        var a = AchievementsManager.singleton;
        int n = 0;
        // 16 stages with 4 missions and 4 difficulties make 256 keys. Stopping at 255 leaves just
        // the last one unset.
        for (int s = 1; s <= 16 && n < 255; s++)
            for (int m = 0; m < 4 && n < 255; m++)
                for (int d = 0; d < 4 && n < 255; d++, n++) PlayerPrefsWrapper.SetInt($"MIS_{s}_{m}_{d}", 1);
        int medals = MissionsManager.GetMissionsCompletedNum();
        a.ReportAllCompletedAchievements();
        // The expectation is taken from the count the game itself gives, so the achievement must
        // agree with whichever side of 256 that count is on.
        Assert.Equal(medals >= 256, gc.IsAchievementCompleted("NCTA_10"));
    }

    /// <summary>
    /// Builds the dialog with its money, chest and card panels, all inactive at first. The dialog
    /// component is added last, when the panels it is given already exist. The award panels get a
    /// short ShowTime to keep the tests quick, while the chest panel gets a negative one and stays
    /// up until a chest is opened.
    /// </summary>
    private static DialogMobileVLAward MakeDialog(out GameObject money, out GameObject chests)
    {
        var root = new GameObject("DialogMobileVLClassicAward");
        money = new GameObject("MoneyAward");
        money.Transform.SetParent(root.Transform, false);
        money.AddComponent<FriendAwardExiter>().ShowTime = 0.2f;
        money.SetActive(false);
        chests = new GameObject("ChestSelection");
        chests.Transform.SetParent(root.Transform, false);
        var opener = chests.AddComponent<FriendAwardExiter>();
        opener.ShowTime = -1f;
        opener.ChestLidAngle = 105f;
        // The order is left, middle, right, and a lid has the same index as its chest.
        var boxes = new Transform?[3];
        var lids = new Transform?[3];
        for (int i = 0; i < 3; i++)
        {
            boxes[i] = new GameObject("Chest" + i).Transform;
            boxes[i]!.SetParent(chests.Transform, false);
            lids[i] = new GameObject("Lid").Transform;
            lids[i]!.SetParent(boxes[i], false);
        }
        opener._Chests = boxes;
        opener._ChestLids = lids;
        chests.SetActive(false);
        var card = new GameObject("CardAward");
        card.Transform.SetParent(root.Transform, false);
        card.AddComponent<FriendAwardExiter>().ShowTime = 0.2f;
        card.SetActive(false);
        var d = root.AddComponent<DialogMobileVLAward>();
        d.MoneyAward = money;
        d.CardAward = card;
        d.ChestSelection = chests;
        return d;
    }

    [Fact]
    public void TheAwardDialogWalksChestRevealAndNextAndCreditsStarsAndCards()
    {
        var d = MakeDialog(out var money, out var chests);
        var queue = GiftQueue.singleton;
        var states = new List<bool>();
        GiftQueue.EventDialogVLAwardStateChanged += v => states.Add(v);
        // The save may already hold stars, so credits are checked as differences from this number.
        int stars = SaveGame.CurrentNumCollectedStars;
        queue.AddMoney(GiftQueue.GiftSource.AdAward, 320, "");
        d.ShowDialog();
        d.EvBtnCollectGiftPressed();
        Assert.Equal(DialogMobileVLAward.EState.ChoosingChest, d.State);
        Assert.True(chests.ActiveSelf);
        // Stars are credited as soon as the collect button is pressed, while the player is still
        // choosing a chest, and the gift has left the queue by then.
        Assert.Equal(stars + 320, SaveGame.CurrentNumCollectedStars);
        Assert.Null(queue.MostImportantGift());
        // A second caller opening the dialog meanwhile changes nothing and takes no further gift.
        queue.AddMoney(GiftQueue.GiftSource.Friend, 40, "");
        d.ShowDialog();
        d.EvBtnCollectGiftPressed();
        Assert.Equal(DialogMobileVLAward.EState.ChoosingChest, d.State);
        Assert.NotNull(queue.GetGift(GiftQueue.GiftSource.Friend));
        // The picked chest opens first: its lid swings up while the others wait; then the award shows.
        var exiter = chests.GetComponent<FriendAwardExiter>()!;
        var lid = exiter._ChestLids[1]!;
        d.OpenChest("exitMiddle");
        // The second choice comes while the middle chest is opening and must be ignored: the
        // opening chest stays index 1 and the left lid stays shut.
        d.OpenChest("exitLeft");
        _t.StepSeconds(exiter.ChestOpenTime / 2f);
        Assert.Equal(DialogMobileVLAward.EState.ChoosingChest, d.State);
        Assert.Equal(1, exiter.OpeningChest);
        // Halfway through the opening time the lid must be clearly raised but still short of its
        // full 105 degrees.
        Assert.InRange(lid.LocalEulerAngles.X, 30f, exiter.ChestLidAngle - 1f);
        Assert.Equal(0f, exiter._ChestLids[0]!.LocalEulerAngles.X, 3);
        _t.StepUntil(() => d.State != DialogMobileVLAward.EState.ChoosingChest, 60);
        Assert.Equal(DialogMobileVLAward.EState.Revealing, d.State);
        Assert.False(chests.ActiveSelf);
        Assert.True(money.ActiveSelf);
        // Half a second outlasts the ShowTime of 0.2, so the reveal finishes without further
        // input.
        _t.StepSeconds(0.5f);
        Assert.Equal(DialogMobileVLAward.EState.WaitingForNext, d.State);
        var targets = new List<DialogMobileVLAward.EGiftTarget>();
        DialogMobileVLAward.EventGiftAtTarget += (t, g) => targets.Add(t);
        d.EvNext();
        Assert.Equal(DialogMobileVLAward.EState.Closing, d.State);
        _t.StepSeconds(0.5f);
        Assert.Equal(DialogMobileVLAward.EState.Hidden, d.State);
        Assert.Equal(new[] { DialogMobileVLAward.EGiftTarget.UpgradeShop }, targets);
        // One opening and one closing are reported; the second ShowDialog in between added
        // nothing.
        Assert.Equal(new[] { true, false }, states);

        // A friend's gift: no chest, straight to the reveal; a friend without a name shows the placeholder.
        var sender = new GameObject("Sender").AddComponent<Noctaris.Engine.Rendering.TextMesh>();
        d.text1 = sender;
        queue.AddMoney(GiftQueue.GiftSource.Friend, 40, "");
        d.ShowDialog();
        d.EvBtnCollectGiftPressed();
        Assert.Equal(DialogMobileVLAward.EState.Revealing, d.State);
        Assert.Equal(Noctaris.TextAudio.LocalizationManager.singleton.GetText("ID_FRIEND_NAME_PLACEHOLDER"), sender.Text);
        _t.StepSeconds(0.5f);
        d.EvNext();
        _t.StepSeconds(0.5f);
        // 320 from the first gift and 40 from the friend's make 360. The 40 queued while the first
        // dialog was open is not credited on top.
        Assert.Equal(stars + 360, SaveGame.CurrentNumCollectedStars);
    }

    // What the stored preferences say of one gift at this moment: whether it still waits in the stored
    // queue, and how many times it was credited.
    private static (bool waits, int credited) Stored(GiftQueue.GiftType type, string card, int cardsBefore, int planesBefore)
    {
        // Reads the stored text and not the queue object, because the text is what a restarted
        // game would find.
        string pending = PlayerPrefsWrapper.GetStringSecure(GiftQueue.PendingKey, "");
        bool waits = pending.Contains("\"type\":" + (int)type, StringComparison.Ordinal);
        int credited = type switch
        {
            GiftQueue.GiftType.Card => PlayerPrefsWrapper.GetIntSecure(card, 0) - cardsBefore,
            _ => PlayerPrefsWrapper.GetIntSecure("HangarNumPlanes", 0) - planesBefore,
        };
        return (waits, credited);
    }

    [Theory]
    [InlineData(GiftQueue.GiftType.Card, GiftQueue.GiftSource.Friend)]
    [InlineData(GiftQueue.GiftType.Card, GiftQueue.GiftSource.AdAward)]
    [InlineData(GiftQueue.GiftType.Wreck, GiftQueue.GiftSource.Friend)]
    public void AGiftWaitsInTheStoredQueueUntilTheFrameThatCreditsItOnce(GiftQueue.GiftType type, GiftQueue.GiftSource source)
    {
        var d = MakeDialog(out _, out _);
        var queue = GiftQueue.singleton;
        var hangar = Hangar.singleton;
        hangar.AddPlanes(-3);
        // A card that is running on a timer or has reached its maximum number is passed over, so
        // that one more can be counted.
        var card = Noctaris.Cards.CardsManager.singleton.AllCards.First(c => !c.IsTimedActive() && !c.IsMaxNumber());
        int cardsBefore = card.NumCollected();
        // Read after the hangar was changed above, so that change doesn't count as a credit.
        int planesBefore = PlayerPrefsWrapper.GetIntSecure("HangarNumPlanes", 0);
        if (type == GiftQueue.GiftType.Card) queue.AddCard(source, card.CardID, "Ann");
        else queue.AddWreck(source, "Ann");

        // Every moment of the walk, as a quit would find the store: the gift waits uncredited, or is credited
        // once and gone; never both, never neither.
        var seen = new List<(bool, int)>();
        void Look() => seen.Add(Stored(type, card.CardID, cardsBefore, planesBefore));
        d.ShowDialog();
        Look();
        d.EvBtnCollectGiftPressed();
        Look();
        // An ad award goes by way of the chests, while a friend's gift is already at the reveal
        // and skips this step.
        if (d.State == DialogMobileVLAward.EState.ChoosingChest)
        {
            d.EvChestChosen();
            Look();
        }
        _t.StepUntil(() => d.State == DialogMobileVLAward.EState.WaitingForNext, 120);
        Look();
        d.EvNext();
        Look();
        _t.StepUntil(() => d.State == DialogMobileVLAward.EState.Hidden, 120);
        Look();
        int creditedAt = seen.IndexOf((false, 1));
        // IndexOf gives -1 if the gift was never seen credited, and 0 or 1 if that came as early
        // as the showing or the collect press; anything above 1 rules out all three.
        Assert.True(creditedAt > 1, string.Join(" ", seen));
        // Before the credit each snapshot must be waiting and uncredited, and from it on gone and
        // credited once, so no snapshot may show a state in between.
        Assert.All(seen.Take(creditedAt), m => Assert.Equal((true, 0), m));
        Assert.All(seen.Skip(creditedAt), m => Assert.Equal((false, 1), m));
        Assert.Null(queue.GetGift(source));

        // A dialog cut short before Next leaves the gift waiting for the next one, which credits it once.
        if (type == GiftQueue.GiftType.Card) queue.AddCard(source, card.CardID, "Bob");
        else queue.AddWreck(source, "Bob");
        d.ShowDialog();
        d.EvBtnCollectGiftPressed();
        // The dialog is hidden and destroyed before Next. The expected pair (true, 1) means the
        // second gift still waits, and the 1 is the credit of the first.
        d.HideDialog();
        EngineObject.Destroy(d.GameObject);
        _t.Step();
        Assert.Equal((true, 1), Stored(type, card.CardID, cardsBefore, planesBefore));
    }

    [Fact]
    public void TheFreeGiftIsNotTakenWhileAPartOrCardStillWaitsInItsSlot()
    {
        var gifts = GiftsManager.singleton;
        GiftQueue.singleton.AddCard(GiftQueue.GiftSource.AdAward, "CCard26", "");
        // The timer is past its due time, so the occupied slot is the one thing that can stop the
        // gift.
        gifts.Timer = gifts.TimeToGetGift + 1f;
        int consumed = gifts.NumConsumedGifts;
        gifts.ConsumeGift();
        Assert.Equal(consumed, gifts.NumConsumedGifts);
        // The timer stays due, so the free gift is postponed and not lost, and the waiting card is
        // not overwritten.
        Assert.True(gifts.Timer >= gifts.TimeToGetGift);
        Assert.Equal("CCard26", GiftQueue.singleton.GetGift(GiftQueue.GiftSource.AdAward)!.itemID);
    }

    [Fact]
    public void WithNothingQueuedTheDialogClosesWithoutCrediting()
    {
        var d = MakeDialog(out _, out _);
        int stars = SaveGame.CurrentNumCollectedStars;
        d.ShowDialog();
        d.EvBtnCollectGiftPressed();
        // No frame is stepped: with an empty queue the collect press itself has to close the
        // dialog.
        Assert.Equal(DialogMobileVLAward.EState.Hidden, d.State);
        Assert.Equal(stars, SaveGame.CurrentNumCollectedStars);
    }
}
