/*
 * Starts the hub from a bare DirectStart object and follows a new player through the sign-in gate
 * until the identity service reports a log-in. HTTP requests go to a ScriptedServer, so the
 * answers the gate meets are chosen here. Taps start the work, and the stepping and settling after
 * them let it finish, so the blocks of the test must keep their order.
 */
using Noctaris.Application;
using Noctaris.Core;
using Noctaris.Engine;
using Noctaris.Friends;
using Noctaris.Game.Tests.Hub;
using Noctaris.Game.Tests.Online;
using Noctaris.Online;
using Noctaris.Social;
using Noctaris.SocialPlatform;
using Noctaris.TestSupport;

namespace Noctaris.Game.Tests.Social;

/// <summary>The game started straight into the hub, without the first scene and its application root.</summary>
public sealed class DirectStartTests : IDisposable
{
    private readonly ScriptedServer _server = new();
    private readonly HubWorld _w = new(() =>
    {
        SaveGame.TutorialStatus = SaveGame.ETutorialStatus.COMPLETED;
        new GameObject(nameof(DirectStart)).AddComponent<DirectStart>();
    });

    public DirectStartTests()
    {
        // Field initialisers run before this body, so the HubWorld already exists here; the
        // settings and the handler must be in place before the taps that send requests.
        OnlineSettings.Configure(OnlineFixture.Root, OnlineFixture.Salt);
        NetTransporter.HttpHandler = _server;
    }

    public void Dispose() => _w.Dispose();

    [Fact]
    public void The_root_is_made_once_and_the_registrations_sign_in_signs_in()
    {
        Assert.Single(_w.T.World.FindAllOfType<SystemManager>());
        Assert.Null(_w.T.World.FindFirstOfType<DirectStart>());
        Assert.False(DirectStart.MakeRootWhenMissing());

        _w.Tap(ButtonMobileGameCenter.ControlName);
        _w.T.StepSeconds(1.5f);
        var gate = (DialogMobileRetrieveKVId)_w.Manager.GetDialog(DialogMobileRetrieveKVId.DialogName)!;
        Assert.True(gate.Visible);
        Assert.Equal(DialogMobileRetrieveKVId.EState.NotLoggedInToGC, gate.State);

        // Scripted ahead of the tap below, because logging in sends the requests these answer.
        _server.Answer("create_kvid", "{\"kvid\":\"1000001\",\"secret\":\"" + new string('a', 64) + "\"}");
        // One endpoint serves different lookups, told apart by the table named in the request: the
        // auths table answers null, others a profile as a JSON string inside the array.
        _server.Answer("hashtable_mget", r => (System.Net.HttpStatusCode.OK, r.Data.Contains(HerokuStatistics.AuthsTable)
            ? "[null]" : "[\"{\\\"id\\\":\\\"1000001\\\",\\\"al\\\":\\\"Me\\\",\\\"av\\\":\\\"0\\\"}\"]"));
        _server.Answer("get_highscoresKVID", "[]");
        _w.Tap(gate.GetDialogComponent(DialogMobileRetrieveKVId.BtnLogInToGCName)!);
        RequestSettling.Settle(_w.T, 20);
        _w.T.StepSeconds(1.5f);
        // Settles again for requests started during the stepped time.
        RequestSettling.Settle(_w.T, 20);

        // Signed in to the game service, with no name on the server yet: the gate asks for one, and registers.
        Assert.True(KVGameCenterWrapper.singleton.PlatformIsLoggedIn);
        Assert.Equal(DialogMobileRetrieveKVId.EState.Register, gate.State);
        _w.Tap(gate.GetDialogComponent(DialogMobileRetrieveKVId.BtnRegisterName)!);
        RequestSettling.Settle(_w.T, 20);
        _w.T.StepSeconds(1.5f);
        Assert.True(KVServiceGameCenter.singleton.IsLoggedIn);
        Assert.False(gate.Visible);
    }
}
