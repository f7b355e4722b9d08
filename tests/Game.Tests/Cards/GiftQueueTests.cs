using Noctaris.Engine;
using Noctaris.Engine.Testing;
using Noctaris.Progression;

namespace Noctaris.Game.Tests.Cards;

/// <summary>The gift queue's one slot per source.</summary>
public sealed class GiftQueueTests : IDisposable
{
    private readonly TestWorld _t = new();
    private readonly GiftQueue _q;
    private readonly List<string> _added = new();

    public GiftQueueTests()
    {
        _q = new GameObject("Gifts").AddComponent<GiftQueue>();
        GiftQueue.EventGiftAddedToQueue += (s, t) => _added.Add(s + " " + t);
    }

    public void Dispose() => _t.Dispose();

    [Fact]
    public void StarsAndWrecksGiveWayToAnyNewGiftWhileAPendingCardOrShipPartKeepsItsSlot()
    {
        _q.AddMoney(GiftQueue.GiftSource.Friend, 40, "Ann");
        _q.AddCard(GiftQueue.GiftSource.Friend, "CCard26", "Bob");
        Assert.Equal("CCard26", _q.GetGift(GiftQueue.GiftSource.Friend)!.itemID);
        _q.AddMoney(GiftQueue.GiftSource.Friend, 40, "Cid");
        _q.AddWreck(GiftQueue.GiftSource.Friend, "Dee");
        Assert.Equal("Bob", _q.GetGift(GiftQueue.GiftSource.Friend)!.senderID);
        Assert.Equal(new[] { "Friend Stars", "Friend Card" }, _added);

        _q.RemoveGift(GiftQueue.GiftSource.Friend);
        _q.AddWreck(GiftQueue.GiftSource.Friend, "Eve");
        _q.AddWreck(GiftQueue.GiftSource.Friend, "Fay");
        Assert.Equal("Fay", _q.GetGift(GiftQueue.GiftSource.Friend)!.senderID);
    }

    [Fact]
    public void TheAdAwardComesFirstAndLockedGiftsWaitUnoffered()
    {
        _q.AddSkinPart(GiftQueue.GiftSource.VeteranAward, "Skin9", GiftQueue.SkinParts.Body, "");
        _q.AddCard(GiftQueue.GiftSource.Friend, "CCard27", "Ann");
        _q.AddMoney(GiftQueue.GiftSource.AdAward, 150, "");
        Assert.Equal(GiftQueue.GiftSource.AdAward, _q.MostImportantGift()!.source);
        _q.RemoveGift(GiftQueue.GiftSource.AdAward);
        Assert.Equal(GiftQueue.GiftSource.Friend, _q.MostImportantGift()!.source);

        GiftQueue.GiftsUnlocked = () => false;
        Assert.False(_q.HasAnyGift());
        Assert.NotNull(_q.MostImportantGift());
    }

    [Fact]
    public void NoEventIsRaisedWhileTheAwardDialogIsShown()
    {
        GiftQueue.RaiseDialogVLAwardStateChanged(true);
        _q.AddMoney(GiftQueue.GiftSource.AdAward, 10, "");
        Assert.True(_q.HasGift(GiftQueue.GiftSource.AdAward));
        Assert.Empty(_added);
        GiftQueue.RaiseDialogVLAwardStateChanged(false);
        _q.AddMoney(GiftQueue.GiftSource.AdAward, 10, "");
        Assert.Single(_added);
    }
}
