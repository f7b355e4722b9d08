using Noctaris.Core;
using Noctaris.Game.Tests.Hub;
using Noctaris.Progression;
using Noctaris.Progression.Gifts;
using Noctaris.Shop;
using Noctaris.UI;

namespace Noctaris.Game.Tests.Shop;

/// <summary>Ship gifts in the shipped hub: the most wanted part, and the bonus ship of a player of the earlier edition.</summary>
public sealed class ShipGiftsTests : IDisposable
{
    private HubWorld? _w;

    public void Dispose() => _w?.Dispose();

    private HubWorld Hub(Action? seed = null)
    {
        _w = new HubWorld(() =>
        {
            SaveGame.TutorialStatus = SaveGame.ETutorialStatus.COMPLETED;
            PlayerPrefsWrapper.SetInt(GiftsManager.KeyNumPlayedGames, 10);
            seed?.Invoke();
        });
        return _w;
    }

    // Presents the waiting gift through the hub's Gift button and closes the award.
    private void CollectThroughTheGiftButton()
    {
        var w = _w!;
        w.T.StepUntil(() => w.Hub.GetDialogComponent("BtnCollectGift") is TButton { IsActive: true } b && b.GameObject.ActiveInHierarchy, 600);
        w.Tap("BtnCollectGift");
        var award = (DialogMobileVLAward)w.Manager.GetDialog("DialogMobileVLClassicAward")!;
        // A free gift is first chosen among three chests.
        w.T.StepUntil(() => award.State is DialogMobileVLAward.EState.ChoosingChest or DialogMobileVLAward.EState.WaitingForNext, 1200);
        if (award.State == DialogMobileVLAward.EState.ChoosingChest) award.EvChestChosen();
        Assert.True(w.T.StepUntil(() => award.State == DialogMobileVLAward.EState.WaitingForNext, 1200) < 1200, "the award never waited: " + award.State);
        award.EvNext();
        w.T.StepUntil(() => award.State == DialogMobileVLAward.EState.Hidden, 600);
    }

    [Fact]
    public void TheMostWantedPartIsOfTheFullestUnfinishedShipAndIsCreditedWhenPresented()
    {
        var w = Hub(() =>
        {
            // Ship 4 holds three parts, ship 6 one: ship 4 is the most wanted whatever the start.
            PlayerPrefsWrapper.SetIntSecure("Skin4", 0);
            PlayerPrefsWrapper.SetIntSecure("Skin6", 0);
        });
        var skins = SkinsManager.singleton;
        var ship4 = skins.GetSkinByID("Skin4")!;
        foreach (var p in new[] { Skin.SkinParts.Body, Skin.SkinParts.LeftWing, Skin.SkinParts.RightWing }) ship4.AddCollectedPart(p);
        skins.GetSkinByID("Skin6")!.AddCollectedPart(Skin.SkinParts.Body);
        Assert.Same(skins, GiftsManager.ShipParts);

        GiftsManager.ShipParts!.AwardMostWantedSkinPart(GiftQueue.GiftSource.AdAward, "");
        var gift = GiftQueue.singleton.GetGift(GiftQueue.GiftSource.AdAward)!;
        Assert.Equal((GiftQueue.GiftType.Skin, "Skin4"), (gift.type, gift.itemID));
        var part = (Skin.SkinParts)(int)gift.SkinPartID;
        Assert.False(ship4.IsCollectedPart(part));

        CollectThroughTheGiftButton();
        Assert.True(ship4.IsCollectedPart(part));
        Assert.Equal(4, ship4.NumCollectedParts);
        Assert.False(GiftQueue.singleton.HasGift(GiftQueue.GiftSource.AdAward));
    }

    [Fact]
    public void WithEveryShipCompleteTheMostWantedPartIsStars()
    {
        Hub();
        var skins = SkinsManager.singleton;
        foreach (var s in skins._AllSkins) s.SetCollectedFully();
        GiftsManager.ShipParts!.AwardMostWantedSkinPart(GiftQueue.GiftSource.Friend, "Ann");
        var gift = GiftQueue.singleton.GetGift(GiftQueue.GiftSource.Friend)!;
        Assert.Equal((GiftQueue.GiftType.Stars, "Ann"), (gift.type, gift.senderID));
        Assert.True(gift.starAmount > 0);
    }

    [Theory]
    [InlineData(1, 1, true)]  // a player of the earlier edition, back from the background once gifts opened
    [InlineData(1, 0, false)] // not yet been to the background
    [InlineData(0, 1, false)] // not a player of the earlier edition
    public void TheBonusShipWaitsBehindTheGiftButtonAndIsGrantedWholeWhenPresented(int veteran, int paused, bool offered)
    {
        var w = Hub(() =>
        {
            PlayerPrefsWrapper.SetIntSecure(SkinsManager.AwardBonusSkinKey, veteran);
            PlayerPrefsWrapper.SetIntSecure(SkinsManager.CanAwardBonusSkinKey, paused);
        });
        var skins = SkinsManager.singleton;
        var bonus = skins.VeteranSkin!;
        Assert.True(skins.VeteranRewardSkinIdx > 0);
        Assert.Equal(offered, GiftQueue.singleton.HasGift(GiftQueue.GiftSource.VeteranAward));
        if (!offered) return;

        CollectThroughTheGiftButton();
        Assert.True(bonus.IsCollected());
        Assert.True(skins.IsBonusSkinAwarded);
        Assert.False(skins.ShouldAwardBonusSkin);
        // The next visit offers it no more.
        w.Hub.ReEnterAfterStage();
        w.Settle();
        Assert.False(GiftQueue.singleton.HasGift(GiftQueue.GiftSource.VeteranAward));
    }
}
