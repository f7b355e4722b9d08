/*
 * Tests friends' wrecks without a window, on a stage scene whose camera stands still. Start loads
 * and starts the stage and hands back its WrecksManager; the tests then set the stage number and
 * pass a server answer and a friend list straight to Receive. From there they look at two lists:
 * the places the manager keeps for the stage and the wrecks it has laid out for the current
 * sub-stage. The later tests step the simulation to collect a wreck, and feed friends' messages to
 * the hangar to see which one becomes a gift.
 */
using System.Numerics;
using System.Text.Json;
using Noctaris.Core;
using Noctaris.Engine;
using Noctaris.Engine.Assets;
using Noctaris.Friends;
using Noctaris.Game.Tests.Stages;
using Noctaris.Players;
using Noctaris.Stages;

namespace Noctaris.Game.Tests.Friends;

/// <summary>Friends' wrecks in a stage: which places become wrecks, where they lie, and collecting one.</summary>
public sealed class WrecksTests : IDisposable
{
    private const string Me = "1000001", Bo = "1000002", Cy = "1000003";
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so no scene is shared between
    /// cases.
    /// </summary>
    private readonly StageTestScene _s = new();

    public void Dispose() => _s.Dispose();

    /// <summary>
    /// The order matters: Configure is set before Load, the player's id and alias before the start
    /// is fired, and the manager is waited for afterwards. With fly set, the ship is also brought
    /// into flight and then left for the test to place.
    /// </summary>
    private WrecksManager Start(bool fly = false)
    {
        _s.Configure = b =>
        {
            // With no scrolling, distances and positions stay where the test put them while time
            // passes.
            b.ScrollCamera.Speed = 0f;
            b.ScrollCamera._StageStartSpeed = 0f;
            // Collecting a wreck gives out stars, so the scene needs a bonus manager with these
            // two star prefabs.
            var bonuses = new GameObject("BonusManager").AddComponent<BonusManager>();
            bonuses.StarNoPointsPrefab = Resources.Load<GameObject>("Bonuses/StarNoPoints");
            bonuses.Star2NoPointsPrefab = Resources.Load<GameObject>("Bonuses/Star2NoPoints");
        };
        Assert.True(_s.Load());
        _s.T.Step(2);
        var me = KVServiceGameCenter.singleton;
        me.PlayerId = Me;
        me.PlayerAlias = "Ace";
        Noctaris.Shop.DialogMobileEquipShip.FireStartStagePressed();
        _s.T.StepUntil(() => WrecksManager.singleton is not null, 100);
        if (fly)
        {
            Assert.True(_s.T.StepUntil(() => Player.singleton is { IsFlying: true }, 600) > 0, "the ship never flew");
            var ship = Player.singleton!;
            // Disabled so that its own update does not move it; from here the test alone decides
            // whether the ship is in reach.
            ship.Enabled = false;
            ship.Transform.Position = new Vector3(ship.Position.X, 0f, ship.Position.Z);
        }
        // Every stage's camera brings its wrecks manager.
        var manager = WrecksManager.singleton;
        Assert.NotNull(manager);
        return manager!;
    }

    /// <summary>
    /// Keyed by id, the form Receive takes; a repeated id would make ToDictionary throw.
    /// </summary>
    private static Dictionary<string, KVServiceFriendData> Friends(params (string id, string alias, int avatar)[] friends) =>
        friends.ToDictionary(f => f.id, f => new KVServiceFriendData(f.id, f.alias, f.avatar));

    /// <summary>
    /// The inner call makes the JSON object and the outer one quotes it, so an element of the
    /// answer is a string holding JSON. The distance is passed as text so that a case can send one
    /// that is not a number.
    /// </summary>
    private static string Place(int s, int ss, string d, string guid, string id) =>
        JsonSerializer.Serialize(JsonSerializer.Serialize(new Dictionary<string, string> { ["s"] = s.ToString(), ["ss"] = ss.ToString(), ["d"] = d, ["guid"] = guid, ["id"] = id }));

    private static string Answer(params string[] elements) => "[" + string.Join(",", elements) + "]";

    [Fact]
    public void OnlyFriendsPlacesOfThisStageAndSubStageAreLaidOutEachWithItsOwnModel()
    {
        var m = Start();
        m.stage = 4;
        // Must be stored before Receive, which decides the state of the wreck as it is laid out.
        PlayerPrefsWrapper.SetInt(WrecksManager.PickupKey("g-done"), 1);
        var friends = Friends((Me, "Ace", 1), (Bo, "Bo the twenty-five letters", 3), (Cy, "Cy", 7));
        m.Receive(Answer(
            Place(4, 0, "10", "g-bo", Bo),
            Place(4, 0, "20", "g-bo2", Bo), // a second death of one friend: a model of its own
            Place(4, 0, "15", "g-done", Cy), // collected here before
            Place(4, 0, "12", "g-me", Me), // the player's own
            Place(4, 1, "30", "g-later", Cy), // the next sub-stage
            Place(5, 0, "10", "g-other", Cy), // another stage
            Place(4, 0, "10", "g-stranger", "1999999"), // not an app friend
            Place(4, 0, "ten", "g-bad", Cy), // unreadable distance
            "{\"s\":4}", "\"not json\"", "7"), friends);

        // Of the eleven elements, five belong to stage 4, have a readable distance and come from a
        // listed id: g-bo, g-bo2, g-done, g-me and g-later. The last of them lies in sub-stage 1,
        // which leaves four laid out now.
        Assert.Equal(5, m.wrecks.Count);
        Assert.Equal(4, m.wreck_instances.Count);
        var bo = m.wreck_instances.Where(w => w.wreck!.ID == Bo).ToList();
        // The alias is put in capitals and cut to 14 characters.
        Assert.Equal("BO THE TWENTY-", bo[0].Label!.Text);
        Assert.Equal(FriendWreck.EState.Waiting, bo[0].State);
        Assert.Equal(1, bo[0]._AvatarToCollectRoot!.Transform.ChildCount);
        Assert.NotSame(bo[0]._AvatarToCollectRoot!.Transform.GetChild(0), bo[1]._AvatarToCollectRoot!.Transform.GetChild(0));
        // The wreck collected earlier and the player's own are still laid out, but start as
        // Collected, so they cannot be picked up.
        Assert.All(m.wreck_instances.Where(w => w.wreck!.ID != Bo), w => Assert.Equal(FriendWreck.EState.Collected, w.State));
        // Along the scrolling direction from where the sub-stage began, jittered by up to 2.
        float z0 = m.SubStageOrigin.Z;
        // Distance 10 with a jitter of 2 gives 8 to 12, and distance 20 gives 18 to 22; sideways
        // the wrecks stay within 3.21 of the origin.
        Assert.InRange(bo[0].Transform.Position.Z - z0, 8f, 12f);
        Assert.InRange(bo[1].Transform.Position.Z - z0, 18f, 22f);
        Assert.All(m.wreck_instances, w => Assert.InRange(w.Transform.Position.X - m.SubStageOrigin.X, -3.21f, 3.21f));

        // The next sub-stage places its own.
        _s.T.Step();
        m.AddDistance(50f);
        m.NextSubStage();
        // The distance counts from the start of the sub-stage, so the 50 just added goes back to
        // 0.
        Assert.Equal((1, 0f), (m.sub_stage, m.d));
        // The four earlier wrecks remain in the list and the new one is appended after them.
        Assert.Equal(5, m.wreck_instances.Count);
        Assert.Equal("g-later", m.wreck_instances[^1].wreck!.GUID);
    }

    [Fact]
    public void NoMoreThanTwentyOneWrecksInOneSubStage()
    {
        var m = Start();
        m.stage = 2;
        // Distances run from 0 to 87 in steps of 3, all from one friend, so nothing but the cap
        // can hold any back.
        var places = Enumerable.Range(0, 30).Select(i => Place(2, 0, (i * 3).ToString(), "g" + i, Bo)).ToArray();
        m.Receive(Answer(places), Friends((Bo, "Bo", 0)));
        // The cap applies to laying out and not to what is kept: all 30 places stay in the list.
        Assert.Equal(30, m.wrecks.Count);
        Assert.Equal(WrecksManager.MaxWrecksPerSubStage, m.wreck_instances.Count);
    }

    [Fact]
    public void StayingTwoSecondsInReachCollectsTheWreckItsStarsAndTellsTheOwner()
    {
        var m = Start(fly: true);
        m.stage = 7;
        var ship = Player.singleton!;
        var pushes = new List<(string, string, string)>();
        // Both events are subscribed before the wreck is received, so a push or a collection at
        // any point of the test is counted.
        FriendWreck.SendPushMessage += (to, alias, text) => pushes.Add((to, alias, text));
        int collected = 0;
        FriendWreck.EventCollected += () => collected++;
        m.Receive(Answer(Place(7, 0, "40", "g-bo", Bo)), Friends((Bo, "Bo", 2)));
        var wreck = m.wreck_instances.Single();
        int starsBefore = _s.Stage._Stats_StarsTotal;

        // Out of reach nothing happens; in reach for 1.5 s, out again: the progress decays, and coming back resumes from there.
        _s.T.StepSeconds(0.5f);
        Assert.Equal(FriendWreck.EState.Waiting, wreck.State);
        var plane = GameCamera.GetMainPlanePosition(wreck.Transform.Position);
        // One unit from the wreck's place on the plane is in reach, and five units, used further
        // down, is out of reach.
        ship.Transform.Position = plane + new Vector3(1f, 0f, 0f);
        _s.T.StepSeconds(1.5f);
        Assert.Equal(FriendWreck.EState.Collecting, wreck.State);
        // The friend's model is hidden as soon as collecting begins, not when it ends.
        Assert.False(wreck._AvatarToCollectRoot!.ActiveSelf);
        float held = wreck.Timer;
        ship.Transform.Position = plane + new Vector3(5f, 0f, 0f);
        _s.T.StepSeconds(0.1f);
        Assert.Equal(FriendWreck.EState.Waiting, wreck.State);
        // The timer counts up while in reach and runs down gradually outside. After about 1.5 s in
        // reach, a tenth of a second away must lower it without bringing it near zero.
        Assert.True(wreck.Timer < held && wreck.Timer > 0.5f);
        ship.Transform.Position = plane;
        _s.T.StepSeconds(0.3f);
        Assert.Equal(FriendWreck.EState.Collecting, wreck.State);
        _s.T.StepUntil(() => wreck.State != FriendWreck.EState.Collecting, 200);
        Assert.Equal(FriendWreck.EState.Collected, wreck.State);
        // The key is spelled out instead of built with PickupKey, so a change in the form of the
        // stored key shows up here.
        Assert.Equal(1, PlayerPrefsWrapper.GetInt("WreckPickup_g-bo", 0));
        // The push goes to the wreck's owner and carries the collecting player's alias, with a
        // text id in place of a finished sentence.
        Assert.Equal(new[] { (Bo, "Ace", "ID_PUSH_WRECK") }, pushes);
        Assert.Equal(1, collected);

        // The stars come 0.4 s later: stage 7 x 5, counted in the stage's total.
        Assert.Equal(starsBefore, _s.Stage._Stats_StarsTotal);
        _s.T.StepSeconds(0.5f);
        Assert.Equal(starsBefore + 35, _s.Stage._Stats_StarsTotal);

        // Collected once: staying on adds nothing.
        _s.T.StepSeconds(3f);
        Assert.Equal(FriendWreck.EState.Inert, wreck.State);
        Assert.Equal(starsBefore + 35, _s.Stage._Stats_StarsTotal);
        Assert.Equal(1, collected);
    }

    /// <summary>
    /// The message reads "Wreck", the friend's id and a name, separated by dots. It counts when the
    /// id is an app friend's and matches the id of the actual sender, and the name becomes the
    /// gift's senderID.
    /// </summary>
    [Theory]
    [InlineData(2, "Wreck.1000002.Bo the friend", Bo, "Bo the friend")]
    [InlineData(2, "Wreck.1000002.Bo", "1000009", null)] // the text names a friend, but someone else pushed it
    [InlineData(2, "Wreck.1999999.Stranger", "1999999", null)] // not an app friend
    [InlineData(2, "Wreck.1000002", Bo, null)]
    [InlineData(2, "Card.1000002.Bo", Bo, null)]
    [InlineData(6, "Wreck.1000002.Bo", Bo, null)] // the hangar is not low on ships
    public void AFriendsWreckMessageBecomesOneWreckGift(int ships, string text, string sender, string? gift)
    {
        SaveGame.TutorialStatus = SaveGame.ETutorialStatus.COMPLETED;
        PlayerPrefsWrapper.SetIntSecure("HangarNumPlanes", ships);
        KVServiceGameCenter.singleton.SetAppFriend(new KVServiceFriendData(Bo, "Bo", 1));
        // A valid second message always follows the one under test. If the first is accepted, its
        // name is the gift; if it is rejected, "Second" must come through, which shows that a bad
        // message does not stop the rest.
        Noctaris.Hub.Hangar.singleton.EvRetrievedFriendWrecks(new List<(string, string)> { (text, sender), ("Wreck.1000002.Second", Bo) });
        var got = Noctaris.Progression.GiftQueue.singleton.GetGift(Noctaris.Progression.GiftQueue.GiftSource.Friend);
        // With 6 ships neither message may give a gift; with 2 ships a null in the case means that
        // the second message won.
        if (gift is null && ships > 5) Assert.Null(got);
        else Assert.Equal(gift ?? "Second", got?.senderID);
    }
}
