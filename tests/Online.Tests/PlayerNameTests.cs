using Noctaris.Core;
using Noctaris.Engine;
using Noctaris.Friends;
using Noctaris.SocialPlatform;

namespace Noctaris.Online.Tests;

/// <summary>The name a player chooses, on the real server and on a friend's list.</summary>
public sealed class PlayerNameTests : IClassFixture<LiveServer>, IDisposable
{
    private readonly LiveServer _server;
    private readonly ServerPlayers _players;
    private readonly List<GameRun> _runs = new();

    public PlayerNameTests(LiveServer server)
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

    [Fact]
    public void A_new_player_is_registered_under_the_chosen_name_and_a_friend_sees_it_and_every_rename()
    {
        var bob = _players.SignIn("Bob");

        // The desktop game service knows no name: the log-in creates nothing until the player gives one.
        var run = new GameRun(_server.Root);
        _runs.Add(run);
        run.Use();
        var failures = new List<string>();
        KVServiceGameCenter.EventLogInFailed += failures.Add;
        var go = new GameObject("Services");
        var service = go.AddComponent<KVGameCenterWrapper>();
        var nova = go.AddComponent<KVServiceGameCenter>();
        go.AddComponent<FriendsManager>();
        service.PlatformLogIn();
        run.Settle();
        Assert.Equal([KVServiceGameCenter.NoNameText], failures);
        Assert.False(nova.IsLoggedIn);
        Assert.DoesNotContain(Environment.MachineName, service.PlayerAlias, StringComparison.Ordinal);

        nova.RegisterWithName("Nova", 0);
        run.Settle();
        Assert.True(nova.IsLoggedIn);
        Assert.Equal("Nova", nova.PlayerAlias);
        Assert.Equal("Nova", service.PlayerAlias);

        bob.Do(p => p.Identity.AddAppFriend(nova.PlayerId, "someone", 0, announce: false));
        bob.Do(p => p.Identity.LogIn());
        Assert.Equal("Nova", bob.Identity.GetAppFriend(nova.PlayerId)!.Alias);

        // A name posing as the game's staff is refused by the server and nothing changes here.
        run.Use();
        string? refusal = "none yet";
        nova.Rename("Adm1n", r => refusal = r);
        run.Settle();
        Assert.Equal(KVServiceGameCenter.AliasErrorText, refusal);
        Assert.Equal("Nova", nova.PlayerAlias);

        nova.Rename("Nova Prime", r => refusal = r);
        run.Settle();
        Assert.Null(refusal);
        Assert.Equal("Nova Prime", nova.PlayerAlias);
        Assert.Equal("Nova Prime", PlayerPrefsWrapper.GetString(KVGameCenterWrapper.ChosenNameKey, ""));

        bob.Do(p => p.Identity.LogIn());
        Assert.Equal("Nova Prime", bob.Identity.GetAppFriend(nova.PlayerId)!.Alias);
    }
}
