using Noctaris.Core;
using Noctaris.Engine;
using Noctaris.Engine.Platform;

namespace Noctaris.Online.Tests;

/// <summary>Push registration and a push from one player reaching another through the real server.</summary>
public sealed class PushTests : IClassFixture<LiveServer>
{
    private readonly LiveServer _server;

    public PushTests(LiveServer server) => _server = server;

    [Fact]
    public void ARegisteredPlayerGetsAnotherPlayersPushAsANotification()
    {
        using var a = new GameRun(_server.Root);
        string aliceId = a.Register("Alice");
        PlayerPrefsWrapper.SetInt(PushNotifications.PushAllowedKey, 1);
        var push = new GameObject("Push").AddComponent<PushNotifications>();
        a.T.StepSeconds(2.5f); // registration one second after start, the token's one second after that
        a.Settle();
        Assert.Equal(1, PlayerPrefsWrapper.GetInt(PushNotifications.PushTokenSentKey, 0));
        a.T.Dispose();

        using (var b = new GameRun(_server.Root))
        {
            _server.MakeFriends(aliceId, b.Register("Bob"));
            var sender = new GameObject("Push").AddComponent<PushNotifications>();
            b.T.Step();
            sender.SendPushMessage(aliceId, "Bob", "ID_PUSH_SCORE");
            b.Settle();
        }

        a.Restart();
        var notes = new DesktopNotificationService(a.T.Clock);
        PlatformServices.Notifications = notes;
        var me = Noctaris.Friends.KVServiceGameCenter.singleton;
        me.PlayerId = aliceId;
        me.PlayerAlias = "Alice";
        var receiver = new GameObject("Push").AddComponent<PushNotifications>();
        a.T.Step();
        receiver.CheckPushes();
        a.Settle();
        Assert.Equal(new[] { ("ID_PUSH_SCORE", "Bob") }, receiver.Received);
        var note = Assert.Single(notes.Scheduled);
        Assert.Contains("Bob", note.Text, StringComparison.Ordinal);
        Assert.DoesNotContain("{0}", note.Text, StringComparison.Ordinal);

        // Pulled once: the next look finds nothing new.
        receiver.CheckPushes();
        a.Settle();
        Assert.Single(receiver.Received);
    }

    [Fact]
    public void A_friends_score_wreck_and_part_pushes_reach_the_other_player_under_the_senders_own_name()
    {
        using var players = new ServerPlayers(_server);
        var ann = players.SignIn("Ann");
        var bob = players.SignIn("Bob");
        var eve = players.SignIn("Eve");
        _server.MakeFriends(ann.Id, bob.Id);
        PushNotifications? bobPush = null;
        bob.Do(p =>
        {
            bobPush = new GameObject("Push").AddComponent<PushNotifications>();
            p.Run.T.Step();
            // The real friend the card offer goes to.
            p.Identity.AddAppFriend(ann.Id, "Ann", 1, announce: false);
            p.Identity.SetFriendshipStatus(ann.Id, Noctaris.Friends.KVServiceFriendData.EFriendState.REAL_FRIEND);
            // The alias a sender names is not what the receiver is shown.
            bobPush.SendPushMessage(ann.Id, "Mallory", Noctaris.Tournaments.FriendsToBeatList.PushScoreKey);
            bobPush.SendPushMessage(ann.Id, "Mallory", Noctaris.Friends.FriendWreck.PushTextId);
        });
        bob.Do(_ => new GameObject("Cards").AddComponent<Noctaris.Cards.CardsManager>());
        bob.Do(_ => Noctaris.Cards.CardsManager.singleton.SendCardToFriends("3"));
        // Not a friend of Ann: the server keeps nothing of Eve's push.
        eve.Do(p =>
        {
            var push = new GameObject("Push").AddComponent<PushNotifications>();
            p.Run.T.Step();
            push.SendPushMessage(ann.Id, "Eve", Noctaris.Tournaments.FriendsToBeatList.PushScoreKey);
        });

        PushNotifications? annPush = null;
        ann.Do(p =>
        {
            annPush = new GameObject("Push").AddComponent<PushNotifications>();
            p.Run.T.Step();
            annPush.CheckPushes();
        });
        // The two pushes sent at once may arrive in either order.
        Assert.Equal(new[] { ("ID_PUSH_PART", "Bob"), ("ID_PUSH_SCORE", "Bob"), ("ID_PUSH_WRECK", "Bob") }, annPush!.Received.OrderBy(r => r.Message, StringComparer.Ordinal));
        // Without the hub on screen the notices wait for it, each naming its sender.
        Assert.Equal(3, annPush.WaitingNotices.Count);
        Assert.All(annPush.WaitingNotices, n => Assert.Contains("Bob", n, StringComparison.Ordinal));
    }
}
