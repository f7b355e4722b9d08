using Noctaris.Core;
using Noctaris.Engine;
using Noctaris.Engine.Platform;
using Noctaris.Online;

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
        Assert.StartsWith("Bob: ", note.Text);

        // Pulled once: the next look finds nothing new.
        receiver.CheckPushes();
        a.Settle();
        Assert.Single(receiver.Received);
    }
}
