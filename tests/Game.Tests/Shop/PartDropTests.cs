/*
 * Drives the ship-part rules through the SkinsManager singleton by calling its event handlers
 * directly and then reading its public counters and lists. The drop tests first go through
 * Prepared, which presses start so the manager is active; the friend-message and gift-model tests
 * work without a started stage. A drop runs from the luck check, through the chosen ship and its
 * pick-up, to the credit given once the stage is completed. Settings, preferences and singletons
 * are shared state, so each test gets a fresh world and the constructor sets the stage, difficulty
 * and random seed again.
 */
using Noctaris.Core;
using Noctaris.Engine;
using Noctaris.Game.Tests.Stages.End;
using Noctaris.Progression;
using Noctaris.Shop;
using Part = Noctaris.Shop.Skin.SkinParts;

namespace Noctaris.Game.Tests.Shop;

/// <summary>Part drops with their luck counters, the reveal's credit, friends' part messages and the gift ship model.</summary>
public sealed class PartDropTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the world already exists when the
    /// seed, settings and preferences are written.
    /// </summary>
    private readonly ContentStageWorld _w = new();

    public PartDropTests()
    {
        GameRandom.InitState(7);
        GameSettings.m_eStageType = GameSettings.EStageType.NORMAL;
        GameSettings.m_nSelectedStage = 3;
        GameSettings.m_eSelectedDifficulty = EGameDifficulty.Default;
        PlayerPrefsWrapper.SetInt(GameSettings.GetStageStatusKey(GameSettings.EStageType.NORMAL, 2), 2);
    }

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Checks that the manager is active before handing it over, so that a refused drop in a test
    /// comes from the rule under test and not from a stage that never started.
    /// </summary>
    private static SkinsManager Prepared()
    {
        var skins = SkinsManager.singleton;
        skins.EvBtnStartGamePressed();
        Assert.True(skins.m_bActive);
        return skins;
    }

    [Fact]
    public void ThreeFailedShipStepsGiveThreeTenthsOfLuckUpToHalfAndASpawnedPartClearsIt()
    {
        var skins = Prepared();
        Assert.Equal(8, skins.NumAvailableSkins); // every ship but the first, which is complete
        // A draw of 0.99 stays above 0.25 plus the highest luck of 0.5, so these calls fail
        // however much luck has built up. Each failure adds 0.1, giving 0.3 after three.
        for (int i = 0; i < 3; i++) Assert.False(skins.CreateRandomSkin(EGameDifficulty.Default, 0.99f, false));
        Assert.Equal(0.3f, skins.m_fExtraLuckFromBadLuck, 4);
        // Eight failures in all would add up to 0.8, so reading 0.5 afterwards shows the cap.
        for (int i = 0; i < 5; i++) skins.CreateRandomSkin(EGameDifficulty.Default, 0.99f, false);
        Assert.Equal(0.5f, skins.m_fExtraLuckFromBadLuck, 4);

        // 0.25 + 0.5 reaches a draw of 0.7: a ship is chosen, and its spawned pick-up starts the counters again.
        Assert.True(skins.CreateRandomSkin(EGameDifficulty.Default, 0.7f, false));
        Assert.True(skins.m_bSkinCreatedInBox);
        Assert.False(skins.CheckIfCanSpawnSkin(1f, false)); // one part a stage
        skins.EvSkinCreatedOnStage(null!);
        Assert.Equal(0f, skins.m_fExtraLuckFromBadLuck);
        skins.EvGameOver();
        Assert.Equal(0, skins.m_nNumGamesWithoutSkin); // a stage with a spawned part is not counted
    }

    [Fact]
    public void AfterAHundredStagesWithoutAPartEveryBoxAndEveryAvailableShipQualify()
    {
        var skins = Prepared();
        // Each stage without a part adds 0.005, so 99 of them give 0.495. The hundredth comes from
        // a game over, which shows that lost stages count as well as completed ones.
        for (int i = 0; i < 99; i++) skins.EvStageCompleted();
        Assert.Equal(0.495f, skins.m_fExtraLuckFromGamesWithoutSkin, 3);
        skins.EvGameOver();
        Assert.Equal(100, skins.m_nNumGamesWithoutSkin);
        Assert.Equal(0.5f, skins.m_fExtraLuckFromGamesWithoutSkin, 3);
        Assert.True(skins.CheckIfCanSpawnSkin(0f, false));
        // Luck alone would give 0.25 + 0.5 = 0.75 and miss a draw of 1, so success here rests on
        // the count having reached 100.
        Assert.True(skins.CreateRandomSkin(EGameDifficulty.Default, 1f, false));

        // A ship whose chance is 0 on the difficulty never drops, not even through the fallback.
        foreach (var s in skins._AllSkins) s._ProbNightmare = 0f;
        GameSettings.m_eSelectedDifficulty = EGameDifficulty.Nightmare;
        // The available ships are worked out again in this call, so the chances and the difficulty
        // must be changed before it.
        skins.UpdateCollectedSkins();
        Assert.Equal(0, skins.NumAvailableSkins);
        Assert.False(skins.CheckIfCanSpawnSkin(1f, false));
    }

    [Fact]
    public void NoPartDropsWhileATimedCardIsForcedOrOnAStageThatIsNotNormal()
    {
        var skins = Prepared();
        // The value is discarded; the read is there only so that the cards manager exists before
        // the ships are refreshed.
        _ = Noctaris.Cards.CardsManager.singleton;
        PlayerPrefsWrapper.SetInt("ForceSpawnTimedCard", 1);
        skins.UpdateCollectedSkins();
        Assert.Equal(0, skins.NumAvailableSkins);
        // The flag is cleared before the stage type changes, so the second count of 0 can come
        // only from the bonus stage.
        PlayerPrefsWrapper.SetInt("ForceSpawnTimedCard", 0);
        GameSettings.m_eStageType = GameSettings.EStageType.BONUS;
        skins.UpdateCollectedSkins();
        Assert.Equal(0, skins.NumAvailableSkins);
    }

    [Fact]
    public void APickedUpPartIsCreditedWhenTheStageIsCompletedAndAPartThatCompletesAShipAnnouncesIt()
    {
        var skins = Prepared();
        var ship = skins._AllSkins[1];
        // Bit i stands for part i, so the clear bit 0 is the right wing. With one part missing,
        // the part to be credited is certain.
        ship.SetCollectedParts(0b11110); // all but the right wing
        skins.UpdateCollectedSkins();
        // Set by hand in place of a random drop, so the test knows which ship the pick-up belongs
        // to.
        skins.m_COCreatedSkin = ship;
        var credited = new List<(string, Part)>();
        SkinsManager.EventCollectedSkin += (d, p) => credited.Add((d.SkinID, p));
        skins.EvSkinCollected(null!);
        Assert.True(skins.m_bCollectedSkin);
        Assert.Empty(credited); // not before the stage is completed

        skins.EvStageCompleted();
        _w.T.StepSeconds(1f);
        // Ship IDs count from 1 while the list counts from 0, so _AllSkins[1] is "Skin2".
        Assert.Equal(new[] { ("Skin2", Part.RightWing) }, credited);
        Assert.True(ship.IsCollected());
        Assert.Equal(2, PlayerPrefsWrapper.GetInt("NewSkinUnlocked", 0));
        Assert.False(skins.m_vSkinsAvailable.ContainsKey("Skin2"));
        Assert.True(skins.recentlyCollectedGift);
    }

    [Fact]
    public void TheRevealsShipModelShowsAfterTheStageAndIsGoneOnceTheResultsShow()
    {
        // A shipped stage, for the dialogs' camera the reveal is drawn by and the results dialog.
        Assert.True(_w.T.World.LoadSceneNow("Stage_3"), string.Join("\n", _w.T.LogSink.Lines));
        var skins = Prepared();
        skins.m_COCreatedSkin = skins._AllSkins[2];
        skins.EvSkinCollected(null!);
        skins.EvStageCompleted();
        _w.T.StepSeconds(2f);
        var display = skins.m_RevealDisplay;
        Assert.NotNull(display);
        // The root is kept in a local because m_RevealDisplay is cleared by the time the removal
        // is checked.
        var reveal = display!.Transform.Root!.GameObject;
        Assert.True(reveal.ActiveInHierarchy);

        Noctaris.UI.DialogManager.singleton.ShowDialog(Noctaris.Screens.DialogMobileStageSummary.DialogName);
        _w.T.Step();
        // Asks the engine whether the object still exists, since the C# reference stays non-null
        // after the object is destroyed.
        Assert.False(EngineObject.Exists(reveal), "the reveal's model stays behind the results");
        Assert.Null(skins.m_RevealDisplay);
        Assert.True(skins._AllSkins[2].CollectedParts.Count(p => p) == 1, "the part is credited all the same");
    }

    /// <summary>
    /// A part of -1 stands for a message the parser turns down: too few fields, a part that is no
    /// number, or 7, beyond the five parts 0 to 4. The alias is all that follows the third dot, so
    /// "Skin2.3.1234.A.B" gives part 3 and alias "A.B".
    /// </summary>
    [Theory]
    // body after the tag, accepted part, alias
    [InlineData("Skin2.3.1234.Ann", 3, "Ann")]
    [InlineData("Skin2.3.1234.A.B", 3, "A.B")]
    [InlineData("Skin2.3.1234", -1, null)]
    [InlineData("Skin2.x.1234.Ann", -1, null)]
    [InlineData("Skin2.7.1234.Ann", -1, null)]
    public void AFriendsPartMessageCarriesShipPartSenderAndAlias(string body, int part, string? alias)
    {
        Assert.Equal("NewSkin.Skin2.3.1234.Ann", SkinsManager.FriendSkinMessage("Skin2", Part.LeftWing, "1234", "Ann"));
        var parsed = SkinsManager.ParseFriendSkin(body);
        Assert.Equal(part, parsed?.partType ?? -1);
        Assert.Equal(alias, parsed?.friendAlias);
    }

    [Fact]
    public void OnlyAMessageFromTheFriendTheServerRecordedBecomesAGiftAndAnOwnedPartBecomesStars()
    {
        var skins = SkinsManager.singleton;
        var gc = Noctaris.Friends.KVServiceGameCenter.singleton;
        // The second value of each retrieved pair is the sender the server recorded, and it has to
        // match both the ID in the text and a known friend such as this one.
        gc.SetAppFriend(new Noctaris.Friends.KVServiceFriendData("1234", "Ann", 0) { IsRealFriend = true });
        var received = 0;
        SkinsManager.EventReceivedFriendSkins += () => received++;

        // The text claims friend 1234 but someone else pushed it: ignored.
        skins.EvRetrievedFriendSkins(new() { ("NewSkin.Skin2.3.1234.Ann", "9999") });
        Assert.Equal(0, received);
        Assert.False(GiftQueue.singleton.HasGift(GiftQueue.GiftSource.Friend));

        // The alias in the first text differs from the friend's stored one, and the gift carries
        // the stored one. Two messages in one call raise the event once, and the gift read back is
        // the first message's.
        skins.EvRetrievedFriendSkins(new() { ("NewSkin.Skin2.3.1234.Mallory", "1234"), ("NewSkin.Skin3.1.1234.Ann", "1234") });
        var gift = GiftQueue.singleton.GetGift(GiftQueue.GiftSource.Friend)!;
        Assert.Equal((GiftQueue.GiftType.Skin, "Skin2", Skin.SkinParts.LeftWing, "Ann"), (gift.type, gift.itemID, gift.SkinPartID, gift.senderID));
        Assert.Equal(1, received);

        // A part already owned gives stars, even right after a gift.
        GiftQueue.singleton.RemoveGift(GiftQueue.GiftSource.Friend);
        skins._AllSkins[2].AddCollectedPart(Part.LeftShield);
        skins.EvRetrievedFriendSkins(new() { ("NewSkin.Skin3.1.1234.Ann", "1234") });
        gift = GiftQueue.singleton.GetGift(GiftQueue.GiftSource.Friend)!;
        Assert.Equal(GiftQueue.GiftType.Stars, gift.type);
        // Computed from the live settings, so a change to the stars per part does not break the
        // test. A highest completed stage of 2 would pay three times that amount.
        Assert.Equal(GlobalGameData.singleton._StarsForOwnedShipPart * (GameSettings.GetMaxStageCompleted() + 1), gift.starAmount);
        Assert.Equal(2, received);
    }

    [Fact]
    public void TheGiftShipModelLightsNewPartsFirstAndShowsTheWholeShipOnTheNextCall()
    {
        var model = new GameObject("Model").AddComponent<ShipSkinController>();
        var sounds = new List<bool>();
        model.SoundPlayed += whole => sounds.Add(whole);
        var ship = SkinsManager.singleton._AllSkins[4];
        model.SetSkin(ship, false);
        model.ResetParts(false);
        model.ShowNewParts();
        Assert.Empty(sounds); // nothing new on an incomplete ship
        for (int i = 0; i < 5; i++) model.AddNewPart((Part)i);
        model.ShowNewParts();
        Assert.All(model.collectedParts, Assert.True);
        Assert.False(model.showWholeShip);
        // The first call after the parts were added lit them and played the sound with false; this
        // one shows the whole ship and plays it with true. The further call below must add no
        // third sound.
        model.ShowNewParts();
        model.ShowNewParts();
        Assert.True(model.showWholeShip);
        Assert.Equal(new[] { false, true }, sounds);
    }
}
