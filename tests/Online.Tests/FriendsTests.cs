using Noctaris.Core;
using Noctaris.Engine;
using Noctaris.Friends;

namespace Noctaris.Online.Tests;

/// <summary>A game service with the alias of the player this test thread signs in next (tests of other classes run in parallel).</summary>
public sealed class PlayerGameService : Noctaris.SocialPlatform.KVGameCenterWrapper
{
    [ThreadStatic] public static string? Alias;

    public override string PlayerAlias => PlatformIsLoggedIn ? Alias ?? "Ann" : "";

    /// <summary>The game-service ids of this player's friends on the game service (none unless a test sets them).</summary>
    public string[] ServiceFriends = Array.Empty<string>();

    public override void RetrieveFriends(bool bLoadProfileImages, bool bLoadLargeProfileImages)
    {
        m_vPlatformFriends = ServiceFriends.ToDictionary(id => id, id => new GCFriend(true, id, "", 0), StringComparer.Ordinal);
        FireEventRetrieveFriendsSuccess(m_vPlatformFriends);
    }
}

/// <summary>Two players on the real server: app friends and the real-friend handshake over the message caches.</summary>
public sealed class FriendsTests : IClassFixture<LiveServer>, IDisposable
{
    private readonly ServerPlayers _players;

    private readonly LiveServer _server;

    public FriendsTests(LiveServer server)
    {
        _server = server;
        _players = new ServerPlayers(server);
    }

    public void Dispose() => _players.Dispose();

    private ServerPlayer SignIn(string alias) => _players.SignIn(alias);

    [Fact]
    public void The_search_finds_the_game_service_friends_who_play_and_leaves_out_the_others()
    {
        var b = SignIn("Bob");
        var a = SignIn("Ann");
        b.Run.Use();
        string bobService = b.Identity.m_strPlayerPlatformId;
        Dictionary<string, KVServiceFriendData>? found = null;
        a.Do(p =>
        {
            ((PlayerGameService)Noctaris.SocialPlatform.KVGameCenterWrapper.singleton).ServiceFriends = new[] { bobService, "gs-nobody-plays" };
            KVServiceGameCenter.EventFindingFriendsCompleted += m => found = new Dictionary<string, KVServiceFriendData>(m);
            p.Identity.FindAllFriends();
        });
        Assert.NotNull(found);
        Assert.Equal(new[] { b.Id }, found!.Keys.ToArray());
        Assert.Equal("Bob", found[b.Id].Alias);
    }

    [Fact]
    public void A_adds_B_and_B_adds_A_and_both_end_real_friends_and_a_resend_keeps_them_real()
    {
        var a = SignIn("Ann");
        var b = SignIn("Bob");

        a.Do(p => p.Identity.AddAppFriend(b.Id, "Bob", 1, announce: true));
        Assert.Equal(KVServiceFriendData.EFriendState.UNKNOWN, a.StateOf(b));

        // B's next pull: A is no app friend of his yet, so the request waits as an invite.
        b.Do(p => p.Friends.RetrieveRealFriends());
        b.Run.Use();
        Assert.True(b.Identity.GetRealFriendsInvites().ContainsKey(a.Id));
        Assert.Contains(a.Id, b.Friends.m_vCachedRealFriendRequests);

        // B adds A: real for B at once, and B confirms.
        b.Do(p => p.Identity.AddAppFriend(a.Id, "Ann", 2, announce: true));
        Assert.Equal(KVServiceFriendData.EFriendState.REAL_FRIEND, b.StateOf(a));
        b.Run.Use();
        Assert.Equal(0, b.Identity.NumRealFriendsInvites);

        a.Do(p => p.Friends.RetrieveRealFriends());
        Assert.Equal(KVServiceFriendData.EFriendState.REAL_FRIEND, a.StateOf(b));
        a.Run.Use();
        Assert.Equal(1, a.Identity.NumRealFriends);

        // The first full resend on a device asks every app friend again, but a real friend stays real.
        a.Do(p =>
        {
            PlayerPrefsWrapper.DeleteKey(FriendsManager.RequestsResentKey);
            p.Friends.SendRealFriends();
        });
        Assert.Equal(KVServiceFriendData.EFriendState.REAL_FRIEND, a.StateOf(b));
        b.Do(p => p.Friends.RetrieveRealFriends());
        a.Do(p => p.Friends.RetrieveRealFriends());
        Assert.Equal(KVServiceFriendData.EFriendState.REAL_FRIEND, a.StateOf(b));
        Assert.Equal(KVServiceFriendData.EFriendState.REAL_FRIEND, b.StateOf(a));

        // A removal message ends the friendship on the other side.
        b.Do(p => p.Identity.RemoveAppFriend(a.Id));
        a.Do(p => p.Friends.RetrieveRealFriends());
        Assert.Equal(KVServiceFriendData.EFriendState.NOT_A_FRIEND, a.StateOf(b));
    }

    [Fact]
    public void A_message_naming_another_player_than_its_sender_is_ignored()
    {
        var a = SignIn("Ann");
        var b = SignIn("Bob");
        var c = SignIn("Cid");
        a.Do(p => p.Identity.AddAppFriend(b.Id, "Bob", 1, announce: false));

        // C poses as B: a confirmation in B's name in A's cache. The server refuses such a push, so it is
        // planted past its checks, as a server of another make might let it through.
        _server.Plant(a.Id + FriendsManager.FriendCacheSuffix, "FriendConfirm." + b.Id, c.Id);
        a.Do(p => p.Friends.RetrieveRealFriends());
        Assert.Equal(KVServiceFriendData.EFriendState.UNKNOWN, a.StateOf(b));
        a.Run.Use();
        Assert.True(a.Run.T.LogSink.Contains(Noctaris.Engine.Diagnostics.LogLevel.Warning, "was sent by " + c.Id));
    }

    [Fact]
    public void The_list_is_kept_per_game_service_id_and_loaded_at_the_next_log_in()
    {
        var a = SignIn("Ann");
        var b = SignIn("Bob");
        a.Do(p => p.Identity.AddAppFriend(b.Id, "someone", 0, announce: false));
        string platform = a.Identity.PlatformId;

        a.Run.Restart();
        ((ManualWallClock)a.Run.T.World.WallClock).Advance(TimeSpan.FromSeconds(5));
        var go = new GameObject("Services");
        go.AddComponent<PlayerGameService>();
        var identity = go.AddComponent<KVServiceGameCenter>();
        go.AddComponent<FriendsManager>();
        PlayerGameService.Alias = "Ann";
        go.GetComponent<PlayerGameService>()!.PlatformLogIn();
        a.Run.Settle();
        Assert.Equal(platform, identity.PlatformId);
        Assert.Equal(2, identity.NumAppFriends);
        // The friend's alias and avatar come from his record on the server at the log-in.
        Assert.Equal(("Bob", b.Identity.PlayerAvatarId), (identity.GetAppFriend(b.Id)!.Alias, identity.GetAppFriend(b.Id)!.AvatarId));
        Assert.True(identity.WasEverAdded(b.Id));
        Assert.Equal(0, PlayerPrefsWrapper.GetInt(KVServiceGameCenter.LoadAppFriendsFromGCKeyPrefix + platform, 1));
    }
    [Fact]
    public void The_friends_scores_come_back_ranked_with_equal_scores_in_id_order()
    {
        var a = SignIn("Ann");
        var b = SignIn("Bob");
        var c = SignIn("Cid");
        b.Do(p => p.Identity.ReportScore(KVServiceGameCenter.GlobalBoardId, 900));
        c.Do(p => p.Identity.ReportScore(KVServiceGameCenter.GlobalBoardId, 900));
        a.Do(p => p.Identity.ReportScore(KVServiceGameCenter.GlobalBoardId, 400));

        List<KVServiceFriendData>? sorted = null;
        a.Do(p =>
        {
            p.Identity.AddAppFriend(b.Id, "B", 0, announce: false);
            p.Identity.AddAppFriend(c.Id, "C", 0, announce: false);
            FriendsManager.EventRetrieveAllAppFriendsCompleted += l => sorted = l;
            p.Friends.RetrieveAllAppFriends(KVServiceGameCenter.GlobalBoardId);
        });
        Assert.NotNull(sorted);
        Assert.Equal(new[] { b.Id, c.Id, a.Id }, sorted!.Select(f => f.Id));
        Assert.Equal(new long[] { 900, 900, 400 }, sorted.Select(f => f.Value));
        Assert.Equal(new[] { 1, 2, 3 }, sorted.Select(f => f.Rank));
        Assert.Equal(new[] { "Bob", "Cid", "Ann" }, sorted.Select(f => f.Alias));
        a.Run.Use();
        Assert.Equal(3, a.Friends.NumAllAppFriends);
        Assert.True(a.Friends.GetAppFriend(a.Id)!.IsRealFriend);

        // The snapshot before a stage is kept for the next run and read back when the list has only the player.
        a.Friends.CacheSortedAllAppFriends();
        a.Friends.m_vAppFriends.Clear();
        a.Friends.m_vCachedSortedAllAppFriends.Clear();
        a.Friends.CacheSortedAllAppFriends();
        Assert.Equal(new[] { b.Id, c.Id, a.Id }, a.Friends.CachedSortedAllAppFriends.Select(f => f.Id));
    }
}
