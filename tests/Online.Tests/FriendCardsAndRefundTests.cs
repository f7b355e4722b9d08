/*
 * Plays client runs against one live server to check how compensation records, reset marks and
 * friend cards arrive. Each run has its own world, and the singletons and static events a test
 * touches are those of the current world, so a test switches worlds before it acts for another
 * player. Requests only finish once the run has settled, which is why assertions on server answers
 * follow a Settle call. The server is shared by the tests of the class, while the runs belong to
 * one test and are disposed after it.
 */
using Noctaris.Cards;
using Noctaris.Core;
using Noctaris.Engine;
using Noctaris.Engine.Assets;
using Noctaris.Engine.Device;
using Noctaris.Engine.Scenes;
using Noctaris.Friends;
using Noctaris.Progression;

namespace Noctaris.Online.Tests;

/// <summary>Compensation records and friend cards, played by the game's own client against the real server.</summary>
public sealed class FriendCardsAndRefundTests : IClassFixture<LiveServer>, IDisposable
{
    private readonly LiveServer _server;
    private readonly List<GameRun> _runs = new();

    public FriendCardsAndRefundTests(LiveServer server) => _server = server;

    public void Dispose()
    {
        foreach (var run in _runs) run.Dispose();
    }

    private GameRun NewRun()
    {
        // The run is listed before it is handed out, so Dispose reaches it even when the test
        // fails halfway.
        var run = new GameRun(_server.Root);
        _runs.Add(run);
        return run;
    }

    /// <summary>
    /// Opens the protected answer field of the refund client, so a test can put in any text and
    /// call ConsumeHerokuData without a download.
    /// </summary>
    private sealed class Refunds : KVRefundator
    {
        public void Received(string text) => m_strDataFromHeroku = text;
    }

    /// <summary>
    /// Record entries may carry encrypted names and values; this encrypts them the way the stored
    /// preferences do.
    /// </summary>
    private static string Enc(string text) => PlayerPrefsWrapper.Encrypt(text);

    [Fact]
    public void AnOperatorsResetMarkReachesOnlyThePlayersOwnGameAndOnlyOnce()
    {
        var other = NewRun();
        other.Register("Bolek");
        var run = NewRun();
        string me = run.Register();
        Assert.Equal(0, _server.MarkForReset(me));
        int asked = 0;
        GiftsManager.EventDowloadedResetToken += () => asked++;

        GiftsManager.singleton.RetrieveCloudResetToken();
        run.Settle();
        Assert.Equal(1, asked);
        // The first retrieval used the mark up, so a second one must leave the count at 1.
        GiftsManager.singleton.RetrieveCloudResetToken();
        run.Settle();
        Assert.Equal(1, asked);

        // Another player's game finds nothing of it in its own reset cache.
        other.Use();
        int otherAsked = 0;
        GiftsManager.EventDowloadedResetToken += () => otherAsked++;
        GiftsManager.singleton.RetrieveCloudResetToken();
        other.Settle();
        Assert.Equal(0, otherAsked);
    }

    [Fact]
    public void ACompensationRecordIsAppliedExactlyOnceAcrossARestart()
    {
        var run = NewRun();
        string me = run.Register();
        // Mixes plain and encrypted entries, two values beyond what the game keeps (MIS_2_0_0 and
        // UMagnet) and an unknown key, which must not make the whole record fail.
        string record = "{\"Stage3Status\":\"2\",\"MIS_2_0_0\":\"2\",\"" + Enc("CCard5") + "\":\"" + Enc("1") + "\",\""
            + Enc("UMagnet") + "\":\"" + Enc("99") + "\",\"" + Enc("ExtraStars") + "\":\"" + Enc("500") + "\",\"Bogus\":\"1\"}";
        _server.OfferRefund(KVRefundator.DeviceCode(DeviceInfo.Current.DeviceId), me, record);
        // Starts the stage at 1, so the 2 read back later can only come from the record.
        PlayerPrefsWrapper.SetInt("Stage3Status", 1);
        int stars = SaveGame.CurrentNumCollectedStars;
        var cards = new List<string>();
        int ok = 0, failed = 0;
        KVRefundator.EventCardFromCloud += cards.Add;
        KVRefundator.EventRetrieveDataSuccess += () => ok++;
        KVRefundator.EventRetrieveDataFailed += () => failed++;

        var refunds = new GameObject("Options").AddComponent<Refunds>();
        refunds.StartDownloadingData();
        refunds.StartDownloadingData(); // ignored while the first runs
        run.Settle();
        Assert.Equal((1, 0), (ok, failed));
        Assert.Equal(stars + 500, SaveGame.CurrentNumCollectedStars);
        // The stage status is taken as sent, from 1 to 2, but the 2 sent for MIS_2_0_0 is stored
        // as 1.
        Assert.Equal((2, 1), (PlayerPrefsWrapper.GetInt("Stage3Status", 0), PlayerPrefsWrapper.GetInt("MIS_2_0_0", 0)));
        // The record asks for magnet level 99 and the level ends at 30.
        Assert.Equal(30, SaveGame.UpgradeLevelMagnet);
        Assert.Equal(new[] { "CCard5" }, cards);

        // After a restart the server hands out nothing more; and the same record offered again pays nothing twice.
        run.Restart();
        // The handlers are added again because those from before the restart no longer fire; if
        // they did, the single failure below would be counted twice.
        ok = failed = 0;
        KVRefundator.EventRetrieveDataSuccess += () => ok++;
        KVRefundator.EventRetrieveDataFailed += () => failed++;
        refunds = new GameObject("Options").AddComponent<Refunds>();
        refunds.StartDownloadingData();
        run.Settle();
        Assert.Equal((0, 1), (ok, failed));
        // Feeds the same record past the server, so only the client's own memory of it can stop a
        // second payment. The record still counts as consumed, but the stars stay at the first
        // total plus 500.
        refunds.Received(record);
        Assert.True(refunds.ConsumeHerokuData());
        Assert.Equal(stars + 500, SaveGame.CurrentNumCollectedStars);

        // An answer that is no record is a failure, not a success.
        refunds.Received("<html>busy</html>");
        Assert.False(refunds.ConsumeHerokuData());
    }

    [Fact]
    public void ATimedCardFoundByOnePlayerArrivesAsAGiftAtARealFriend()
    {
        var receiver = NewRun();
        string bo = receiver.Register("Bo");
        var sender = NewRun();
        string ace = sender.Register("Ace");
        _server.MakeFriends(ace, bo);
        var me = KVServiceGameCenter.singleton;
        // MakeFriends only links the two on the server; the sender's client picks recipients from
        // its own list, where the IsRealFriend flag decides.
        me.SetAppFriend(new KVServiceFriendData(bo, "Bo", 1) { IsRealFriend = true });
        me.SetAppFriend(new KVServiceFriendData("1999999", "Pending", 1)); // not confirmed: never sent to
        me.SetAppFriend(new KVServiceFriendData(ace, "Ace", 1) { IsRealFriend = true }); // the player: never sent to
        var pushes = new List<(string, string, string)>();
        CardsManager.SendPushMessage += (to, alias, key) => pushes.Add((to, alias, key));
        var cards = new GameObject("Cards").AddComponent<CardsManager>();
        cards.SendCardToFriends("CCard27");
        sender.Settle();
        cards.SendCardToFriends("CCard26"); // the cache is no longer empty: no second notice
        sender.Settle();
        Assert.Equal(new[] { (bo, "Ace", "ID_PUSH_PART") }, pushes);

        // Makes the receiver's world current, then registers the components and installs the scene
        // data there before the card manager is created, since the manager looks its cards up in
        // that data.
        World.Current = receiver.T.World;
        ComponentRegistry.RegisterAssembly(GameAssembly.Assembly);
        SceneData.Install(receiver.T.World, ContentRoot.Discover());
        var friends = KVServiceGameCenter.singleton;
        // The alias differs on purpose from the "Ace" in the message, so the gift shows which of
        // the two names is used.
        friends.SetAppFriend(new KVServiceFriendData(ace, "Ace the friend", 1) { IsRealFriend = true });
        var received = new GameObject("Cards").AddComponent<CardsManager>();
        Assert.NotNull(received.GetCollectedCard(27));
        FriendMessages.ReadOwnCache();
        receiver.Settle();
        var gift = GiftQueue.singleton.GetGift(GiftQueue.GiftSource.Friend);
        Assert.NotNull(gift);
        Assert.Equal((GiftQueue.GiftType.Card, "CCard27", "Ace the friend"), (gift!.type, gift.itemID, gift.senderID));
        // The second card found the gift slot taken: one friend gift at a time.
        Assert.Equal(1, GiftQueue.singleton.gifts.Count(g => g is not null));
    }

    [Fact]
    public void AFriendCardIsBelievedOnlyFromTheSenderTheServerStamped()
    {
        var run = NewRun();
        string me = run.Register("Me");
        ComponentRegistry.RegisterAssembly(GameAssembly.Assembly);
        SceneData.Install(run.T.World, ContentRoot.Discover());
        KVServiceGameCenter.singleton.SetAppFriend(new KVServiceFriendData("1234567", "Ace", 1) { IsRealFriend = true });
        KVServiceGameCenter.singleton.SetAppFriend(new KVServiceFriendData("7654321", "Maybe", 1));
        var cards = new GameObject("Cards").AddComponent<CardsManager>();

        // The text names card, claimed sender and alias; the second argument is the sender the
        // server stamped. Here 1234567 is a confirmed friend, but the stamp says 1111111, so the
        // card is dropped.
        FriendMessages.Handle("NewCard.CCard27.1234567.Ace", "1111111"); // claims a friend, pushed by someone else
        FriendMessages.Handle("NewCard.CCard27.7654321.Maybe", "7654321"); // not a confirmed friend
        Assert.False(GiftQueue.singleton.HasAnyGift());

        // The first text lacks the alias; the second has all its parts and a confirmed friend, but
        // names CCard99. Neither may leave a gift.
        cards.ParseCard("CCard27.1234567");
        cards.ParseCard("CCard99.1234567.Ace");
        Assert.False(GiftQueue.singleton.HasAnyGift());

        // A card that cannot be taken becomes stars: the stars of a ship part for each stage completed, plus one.
        PlayerPrefsWrapper.SetIntSecure("CCard24", 1);
        cards.EvCardFromCloud("CCard24");
        // The alias itself contains a dot, so the message splits into one part more than usual and
        // must still be accepted.
        FriendMessages.Handle("NewCard.CCard24.1234567.Ace.Jr", "1234567");
        var gift = GiftQueue.singleton.GetGift(GiftQueue.GiftSource.Friend)!;
        Assert.Equal(GiftQueue.GiftType.Stars, gift.type);
        Assert.Equal("Ace", gift.senderID); // the alias of the player's own friend list
        // With no stage completed this is 500 stars; with stage 3 as the highest it is 500 * 4 =
        // 2000.
        Assert.Equal(500 * (GameSettings.GetMaxStageCompleted() + 1), gift.starAmount);
        Assert.Equal(me, KVServiceGameCenter.singleton.PlayerId);
    }
}
