/*
 * Checks which gift a source's single slot keeps, in what order gifts are offered, when the added
 * event is raised and what is left after a quit. The queue stores its gifts as JSON text in the
 * secure preferences under PendingKey, and a new queue reads them back when it starts. The event,
 * the singleton, the unlock check and the dialog state are static, so they are reached through the
 * type and not through one queue.
 */
using Noctaris.Engine;
using Noctaris.Engine.Testing;
using Noctaris.Progression;
using Noctaris.Shop;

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
        // The pending card keeps the slot, so the gifts of Cid and Dee are dropped, and no event
        // is raised for them.
        _q.AddMoney(GiftQueue.GiftSource.Friend, 40, "Cid");
        _q.AddWreck(GiftQueue.GiftSource.Friend, "Dee");
        Assert.Equal("Bob", _q.GetGift(GiftQueue.GiftSource.Friend)!.senderID);
        Assert.Equal(new[] { "Friend Stars", "Friend Card" }, _added);

        _q.RemoveGift(GiftQueue.GiftSource.Friend);
        _q.AddWreck(GiftQueue.GiftSource.Friend, "Eve");
        _q.AddWreck(GiftQueue.GiftSource.Friend, "Fay");
        Assert.Equal("Fay", _q.GetGift(GiftQueue.GiftSource.Friend)!.senderID);
    }

    // The game quits and starts again on the same preferences: a new queue in place of the old.
    private GiftQueue Restart()
    {
        // The singleton is used because a test may restart twice, when _q is already gone. The
        // step lets the destruction happen before the next queue is made, and callers go on with
        // the returned one.
        EngineObject.Destroy(GiftQueue.singleton.GameObject);
        _t.Step();
        return new GameObject("Gifts").AddComponent<GiftQueue>();
    }

    [Fact]
    public void WaitingGiftsSurviveAQuitAndAPresentedOneStaysGone()
    {
        _q.AddMoney(GiftQueue.GiftSource.AdAward, 150, "");
        _q.AddSkinPart(GiftQueue.GiftSource.Friend, "Skin3", Skin.SkinParts.LeftWing, "Ann");
        var q = Restart();
        var stars = q.GetGift(GiftQueue.GiftSource.AdAward)!;
        Assert.Equal((GiftQueue.GiftType.Stars, 150), (stars.type, stars.starAmount));
        var part = q.GetGift(GiftQueue.GiftSource.Friend)!;
        Assert.Equal((GiftQueue.GiftType.Skin, "Skin3", Skin.SkinParts.LeftWing, "Ann"), (part.type, part.itemID, part.SkinPartID, part.senderID));
        Assert.True(q.HasAnyGift());

        // Nothing is saved by hand before the restart, so the removal itself has to reach the
        // preferences.
        q.RemoveGift(GiftQueue.GiftSource.AdAward);
        q = Restart();
        Assert.Equal(GiftQueue.GiftSource.Friend, q.MostImportantGift()!.source);
        Assert.False(q.HasGift(GiftQueue.GiftSource.AdAward));
    }

    /// <summary>
    /// A gift's place in the array stands for its source: the last case has source 0 in the second
    /// place and is refused.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("[{\"type\":9,\"source\":0,\"sender\":\"\",\"item\":\"\",\"part\":0,\"stars\":5}]")] // no such kind
    [InlineData("[null,{\"type\":2,\"source\":0,\"sender\":\"\",\"item\":\"\",\"part\":0,\"stars\":5}]")] // in another source's slot
    public void UnreadableStoredGiftsAreDropped(string stored)
    {
        Noctaris.Core.PlayerPrefsWrapper.SetStringSecure(GiftQueue.PendingKey, stored);
        Assert.Null(Restart().MostImportantGift());
    }

    [Fact]
    public void AStoredTableThatNoLongerReadsIsKeptAsideAndTheLastGoodOnesGiftsWait()
    {
        string dir = Path.Combine(Path.GetTempPath(), "noctaris-gifts-" + Guid.NewGuid().ToString("N"));
        try
        {
            var store = new Noctaris.Engine.Storage.FilePreferencesStore(new Noctaris.Engine.Storage.DataFolder(dir));
            _t.World.PreferencesStore = store;
            _q.AddMoney(GiftQueue.GiftSource.AdAward, 150, "");
            store.Save();
            // The table is cut short in the live file; the last good file still holds the gift.
            Noctaris.Core.PlayerPrefsWrapper.SetStringSecure(GiftQueue.PendingKey, "[{\"type\":2,\"sou");
            store.Save();

            // A new store on the same folder makes the restart read from disk, not from the first
            // store's memory.
            _t.World.PreferencesStore = new Noctaris.Engine.Storage.FilePreferencesStore(new Noctaris.Engine.Storage.DataFolder(dir));
            var q = Restart();
            Assert.Equal(150, q.GetGift(GiftQueue.GiftSource.AdAward)!.starAmount);
            Assert.True(_t.LogSink.Contains(Noctaris.Engine.Diagnostics.LogLevel.Error, "waiting gifts of its last good copy are used"));
            string backup = Assert.Single(Directory.GetFiles(dir, Noctaris.Engine.Storage.FilePreferencesStore.BadFileName + ".*"));
            // The stored text is encrypted, so the cut value is looked for in that form; this
            // needs Encrypt to give the same text for the same input.
            Assert.Contains(Noctaris.Core.PlayerPrefsWrapper.Encrypt("[{\"type\":2,\"sou"), File.ReadAllText(backup));
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void TheAdAwardComesFirstAndLockedGiftsWaitUnoffered()
    {
        // Added from the least to the most important, so the order asserted below cannot come from
        // the order of adding.
        _q.AddSkinPart(GiftQueue.GiftSource.VeteranAward, "Skin9", Skin.SkinParts.Body, "");
        _q.AddCard(GiftQueue.GiftSource.Friend, "CCard27", "Ann");
        _q.AddMoney(GiftQueue.GiftSource.AdAward, 150, "");
        Assert.Equal(GiftQueue.GiftSource.AdAward, _q.MostImportantGift()!.source);
        _q.RemoveGift(GiftQueue.GiftSource.AdAward);
        Assert.Equal(GiftQueue.GiftSource.Friend, _q.MostImportantGift()!.source);

        // The lock only stops the offering: HasAnyGift turns false while the gift keeps its slot.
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
        // One event and not two: a gift added while the dialog was shown is kept, but its event is
        // not made up for later.
        _q.AddMoney(GiftQueue.GiftSource.AdAward, 10, "");
        Assert.Single(_added);
    }
}
