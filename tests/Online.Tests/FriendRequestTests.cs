using Noctaris.Engine;
using Noctaris.Friends;
using Noctaris.Social;
using Noctaris.UI;

namespace Noctaris.Online.Tests;

/// <summary>
/// A friend request as the asked player meets it, in the shipped hub against the real server: the request is among
/// the add-friend screen's suggestions, marked as a request; adding it there answers it, and the answer reaches the asker.
/// </summary>
public sealed class FriendRequestTests : IClassFixture<LiveServer>, IDisposable
{
    private readonly ServerPlayers _players;
    private readonly LiveServer _server;
    private readonly List<GameRun> _runs = new();

    public FriendRequestTests(LiveServer server)
    {
        _server = server;
        _players = new ServerPlayers(server);
    }

    public void Dispose()
    {
        foreach (var r in _runs)
        {
            r.Use();
            r.Dispose();
        }
        _players.Dispose();
    }

    private (GameRun Run, DialogManager Manager, string Id) Hub(string alias)
    {
        var run = new GameRun(_server.Root);
        _runs.Add(run);
        run.Use();
        run.LoadShippedHub();
        string id = run.Register(alias);
        new GameObject("Friends").AddComponent<FriendsManager>();
        run.T.StepSeconds(2f);
        run.Settle();
        return (run, DialogManager.singleton, id);
    }

    private static void Tap(GameRun run, DialogManager manager, Component c)
    {
        var p = manager._Camera!.WorldToScreenPoint(c.Transform.Position);
        run.T.Input.TouchDown(1, new System.Numerics.Vector2(p.X, p.Y));
        run.T.Step();
        run.T.Input.TouchUp(1);
        run.T.Step();
    }

    [Fact]
    public void The_asked_player_finds_the_request_among_the_suggestions_and_adding_it_makes_both_real_friends()
    {
        var (bob, manager, bobId) = Hub("Bob");
        var ann = _players.SignIn("Ann");
        ann.Do(p => p.Identity.AddAppFriend(bobId, "Bob", 1, announce: true));
        Assert.Equal(KVServiceFriendData.EFriendState.UNKNOWN, ann.Identity.GetFriendshipStatus(bobId));

        // Bob, already on the hub, opens his friends: their scores come, and with them his friend messages.
        bob.Use();
        var social = (DialogMobileGameCenter)manager.GetOrCreateDialog("Dialogs/" + DialogMobileGameCenter.DialogName, DialogMobileGameCenter.DialogName)!;
        social.ShowDialogNow();
        bob.T.StepSeconds(1f);
        bob.Settle();
        Assert.True(KVServiceGameCenter.singleton.GetRealFriendsInvites().ContainsKey(ann.Id));

        // The add-friend screen suggests Ann as one who asked.
        social.HideDialogNow();
        var add = (DialogMobileAddFriend)manager.GetOrCreateDialog("Dialogs/" + DialogMobileAddFriend.DialogName, DialogMobileAddFriend.DialogName)!;
        add.ShowDialogNow();
        bob.T.StepSeconds(1f);
        bob.Settle();
        bob.T.StepSeconds(0.5f);
        var row = Assert.Single(add.Suggestions);
        Assert.Equal((ann.Id, "Ann"), (row.Friend!.Id, row.Friend.Alias));
        Assert.True(row._IconPlatformInvite!.ActiveInHierarchy);
        Assert.False(row._IconPlatform!.ActiveInHierarchy);
        Assert.True(row._Alias!.Text.Contains("Ann", StringComparison.Ordinal));

        // His answer: add, then back to the friends.
        Tap(bob, manager, row._BtnAdd!);
        Assert.True(row.IsAdded);
        Tap(bob, manager, add.GetDialogComponent(DialogMobileAddFriend.BtnBackName)!);
        bob.T.StepSeconds(2f);
        bob.Settle();
        Assert.Equal(KVServiceFriendData.EFriendState.REAL_FRIEND, KVServiceGameCenter.singleton.GetFriendshipStatus(ann.Id));
        Assert.Equal(0, KVServiceGameCenter.singleton.NumRealFriendsInvites);

        // The answer reaches Ann at her next pull.
        ann.Do(p => p.Friends.RetrieveRealFriends());
        ann.Run.Use();
        Assert.Equal(KVServiceFriendData.EFriendState.REAL_FRIEND, ann.Identity.GetFriendshipStatus(bobId));
    }
}
