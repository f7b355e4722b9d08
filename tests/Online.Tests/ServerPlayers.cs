using Noctaris.Engine;
using Noctaris.Engine.Web;
using Noctaris.Friends;

namespace Noctaris.Online.Tests;

/// <summary>A player signed in to the real server in a game world of its own.</summary>
internal sealed record ServerPlayer(GameRun Run, KVServiceGameCenter Identity, FriendsManager Friends)
{
    public string Id => Identity.PlayerId;

    /// <summary>Runs <paramref name="act"/> in this player's world and waits out its requests.</summary>
    public void Do(Action<ServerPlayer> act)
    {
        Run.Use();
        act(this);
        Run.Settle();
    }

    public KVServiceFriendData.EFriendState StateOf(ServerPlayer other)
    {
        Run.Use();
        return Identity.GetFriendshipStatus(other.Id);
    }
}

/// <summary>The players a test signs in to the real server; their worlds go with it.</summary>
internal sealed class ServerPlayers : IDisposable
{
    private readonly LiveServer _server;
    private readonly bool _localNetwork;
    private readonly List<GameRun> _runs = new();

    /// <param name="localNetwork">Each world sees the network as reachable through the local network.</param>
    public ServerPlayers(LiveServer server, bool localNetwork = false)
    {
        _server = server;
        _localNetwork = localNetwork;
    }

    public ServerPlayer SignIn(string alias)
    {
        var run = new GameRun(_server.Root);
        _runs.Add(run);
        run.Use();
        if (_localNetwork) Network.ForceReachability(Reachability.ViaLocalNetwork);
        PlayerGameService.Alias = alias;
        var go = new GameObject("Services");
        var service = go.AddComponent<PlayerGameService>();
        var identity = go.AddComponent<KVServiceGameCenter>();
        var friends = go.AddComponent<FriendsManager>();
        service.PlatformLogIn();
        run.Settle();
        Assert.True(identity.IsLoggedIn);
        return new ServerPlayer(run, identity, friends);
    }

    public void Dispose()
    {
        foreach (var r in _runs)
        {
            r.Use();
            r.Dispose();
        }
    }
}
