/*
 * Plays two players, each in a GameRun of their own, against one live server and checks the
 * outcomes of AddFriendEntry. One run is in use at a time, so a test calls Use on a player's run
 * before acting as that player. SignIn registers the run for disposal and leaves it in use; Look
 * then drives a whole look-up and waits for the answer.
 */
using Noctaris.Engine;
using Noctaris.Friends;
using Noctaris.Social;

namespace Noctaris.Online.Tests;

/// <summary>The typed-id look-up of the add-friend screen against the real server.</summary>
public sealed class AddFriendLookupTests : IClassFixture<LiveServer>, IDisposable
{
    private readonly LiveServer _server;
    private readonly List<GameRun> _runs = new();

    public AddFriendLookupTests(LiveServer server) => _server = server;

    public void Dispose()
    {
        foreach (var r in _runs)
        {
            // Disposal works on the run in use, so it is switched first.
            r.Use();
            r.Dispose();
        }
    }

    private (GameRun Run, KVServiceGameCenter Identity) SignIn(string alias)
    {
        var run = new GameRun(_server.Root);
        _runs.Add(run);
        run.Use();
        // The alias must be set before the log-in that uses it.
        PlayerGameService.Alias = alias;
        var go = new GameObject("Services");
        var service = go.AddComponent<PlayerGameService>();
        var identity = go.AddComponent<KVServiceGameCenter>();
        go.AddComponent<FriendsManager>();
        service.PlatformLogIn();
        run.Settle();
        Assert.True(identity.IsLoggedIn);
        return (run, identity);
    }

    private static AddFriendEntry.EOutcome Look(GameRun run, AddFriendEntry entry, string typed)
    {
        run.Use();
        // The same entry serves several look-ups, so the previous outcome is cleared first.
        entry.Reset();
        entry.SetTyped(typed);
        entry.Finish();
        run.Settle();
        return entry.Outcome;
    }

    [Fact]
    public void A_typed_id_finds_the_second_player_and_the_other_outcomes_are_told_apart()
    {
        var bob = SignIn("Bob");
        // Read while Bob's run is still in use; signing Ann in switches to hers.
        string bobTyped = bob.Identity.PlayerIdWithChecksum;
        var ann = SignIn("Ann");
        var entry = new AddFriendEntry();

        // Found: his alias and avatar come from his record.
        Assert.Equal(AddFriendEntry.EOutcome.Found, Look(ann.Run, entry, bobTyped));
        Assert.Equal("Bob", entry.FoundAlias);
        bob.Run.Use();
        int bobAvatar = bob.Identity.PlayerAvatarId;
        ann.Run.Use();
        Assert.Equal(bobAvatar, entry.FoundAvatarId);
        // The AlreadyAdded outcome below depends on this step.
        Assert.True(entry.AddFound());
        Assert.True(ann.Identity.ContainAppFriend(bob.Identity.PlayerId));

        // Already added, without asking the server again; and one's own id counts as added.
        Assert.Equal(AddFriendEntry.EOutcome.AlreadyAdded, Look(ann.Run, entry, bobTyped));
        Assert.Equal(AddFriendEntry.EOutcome.AlreadyAdded, Look(ann.Run, entry, ann.Identity.PlayerIdWithChecksum));

        // A well-formed id nobody has; a wrong check digit never reaches the server.
        string nobody = KVServiceGameCenter.GetIDWithChecksum("9999990");
        Assert.Equal(AddFriendEntry.EOutcome.NotFound, Look(ann.Run, entry, nobody));
        // Changes the first digit and keeps the rest, check digit included, so the two no longer
        // agree: 4123 would become 5123, and 9123 would become 0123.
        string wrong = (bobTyped[0] == '9' ? "0" : ((char)(bobTyped[0] + 1)).ToString()) + bobTyped[1..];
        Assert.Equal(AddFriendEntry.EOutcome.Invalid, Look(ann.Run, entry, wrong));

        // The server out of reach: the look-up failed.
        ann.Run.Restart(online: false);
        // The id that gave NotFound online now gives Failed: nobody is neither a friend nor Ann
        // herself, so the answer needs the server.
        var offline = new AddFriendEntry();
        Assert.Equal(AddFriendEntry.EOutcome.Failed, Look(ann.Run, offline, nobody));
    }
}
