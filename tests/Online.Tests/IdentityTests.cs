/*
 * Signs a player identity in against a live loopback server and checks the outcome in its events,
 * in the local preferences and on the server. SignIn puts a game service and the identity on one
 * object, hooks the identity's events to _events, logs in and settles the run, so a test can
 * compare the recorded texts in order. Answers arrive while frames are stepped, so a server result
 * is read after _run.Settle(). The server is shared by the class, while the run with its
 * preferences and data folder belongs to a single test.
 */
using Noctaris.Core;
using Noctaris.Engine;
using Noctaris.Friends;
using Noctaris.SocialPlatform;

namespace Noctaris.Online.Tests;

/// <summary>A game service whose alias the test chooses; it signs in at once with the installation's id.</summary>
public sealed class NamedGameService : KVGameCenterWrapper
{
    /// <summary>
    /// Static, so a value stays until the next one is set: SignIn sets it before the log-in reads
    /// it.
    /// </summary>
    public static string Alias = "Ace";

    public override string PlayerAlias => PlatformIsLoggedIn ? Alias : "";
}

/// <summary>The identity signing in against the real server, as the game does at start.</summary>
public sealed class IdentityTests : IClassFixture<LiveServer>, IDisposable
{
    private readonly GameRun _run;
    private readonly List<string> _events = new();

    public IdentityTests(LiveServer server) => _run = new GameRun(server.Root);

    public void Dispose() => _run.Dispose();

    private KVServiceGameCenter SignIn(string alias)
    {
        NamedGameService.Alias = alias;
        var go = new GameObject("Services");
        var service = go.AddComponent<NamedGameService>();
        var identity = go.AddComponent<KVServiceGameCenter>();
        // The handlers go on before PlatformLogIn, so events raised inside that call or while
        // settling are both recorded.
        KVServiceGameCenter.EventRegisterSuccess += () => _events.Add("registered");
        KVServiceGameCenter.EventRegisterFailed += t => _events.Add("register failed: " + t);
        KVServiceGameCenter.EventLogInFailed += t => _events.Add("failed: " + t);
        KVServiceGameCenter.EventLogInSuccess += () => _events.Add("signed in");
        service.PlatformLogIn();
        _run.Settle();
        return identity;
    }

    [Fact]
    public void AFreshInstallIsRegisteredAndItsRunStatisticsReachTheServer()
    {
        var identity = SignIn("Ace");

        Assert.Equal(new[] { "registered", "signed in" }, _events);
        Assert.True(identity.IsLoggedIn);
        Assert.True(OnlineCredentials.TryGet(out string held, out _));
        Assert.Equal(identity.PlayerId, held);
        Assert.Equal("Ace", identity.PlayerAlias);
        Assert.InRange(identity.PlayerAvatarId, 0, 4);
        Assert.True(KVServiceGameCenter.ValidatePlayerID(identity.PlayerIdWithChecksum));
        // The game-service id is this installation's random one, never built from the machine's name.
        Assert.DoesNotContain(Environment.MachineName, identity.PlatformId, StringComparison.OrdinalIgnoreCase);
        // The player id is stored under the game-service id in preferences that outlive Restart,
        // which is how a later run signs in as the same player instead of registering again.
        Assert.Equal(identity.PlayerId, PlayerPrefsWrapper.GetString(KVServiceGameCenter.PlayerIdKeyPrefix + identity.PlatformId, ""));

        HerokuStatistics.singleton.SendStats(new Dictionary<string, string> { ["SC"] = "1200" }, new Dictionary<string, string> { ["FP"] = "3" });
        _run.Settle();
        string? answer = null;
        NetTransporter.SendData("get_stats", "[\"" + identity.PlayerId + "\"]", (ok, t) => answer = t);
        _run.Settle();
        // The statistics come back as JSON text inside the JSON answer, so the match includes the
        // backslashes before the inner quotes.
        Assert.Contains("\\\"SC\\\":\\\"1200\\\"", answer);
    }

    [Fact]
    public void TheNextRunFindsThePlayerAndSendsTheAvatarChangedOffline()
    {
        var first = SignIn("Ace");
        string id = first.PlayerId;
        string platformId = first.PlatformId;
        // Picks an avatar that differs from the current one: 3 gives 7, and 7 gives 8, so a lost
        // change cannot pass as a kept one.
        int avatar = first.PlayerAvatarId == 7 ? 8 : 7;

        _run.Restart(online: false);
        _events.Clear();
        // Offline the change stays pending for the next log-in.
        var offline = new GameObject("Services").AddComponent<KVServiceGameCenter>();
        // No game service logs in during this run, so the id that keys the pending change is set
        // by hand.
        offline.m_strPlayerPlatformId = platformId;
        // Nullable, so a callback that was not called leaves null and fails the check too. Nothing
        // settles in between, so the refusal has to come within the call.
        bool? taken = null;
        offline.UpdateAvatar(avatar, ok => taken = ok);
        Assert.False(taken);

        _run.Restart();
        // A later run: the first run's signatures must not read as replays.
        ((ManualWallClock)_run.T.World.WallClock).Advance(TimeSpan.FromSeconds(5));
        _events.Clear();
        var again = SignIn("Ace Renamed");
        Assert.Equal(new[] { "signed in" }, _events);
        Assert.Equal(id, again.PlayerId);
        Assert.Equal("Ace Renamed", again.PlayerAlias);
        Assert.Equal(avatar, again.PlayerAvatarId);
        // The default of 1 makes a missing key fail: the pending mark has to be stored as 0 once
        // the avatar is sent.
        Assert.Equal(0, PlayerPrefsWrapper.GetInt(KVServiceGameCenter.UpdateAvatarKeyPrefix + platformId, 1));

        string? found = null;
        // Reads the record back from the server, which proves the alias and avatar there and not
        // just on the local identity.
        HerokuStatistics.FindServerKVID(id, (ok, t) => found = t);
        _run.Settle();
        var record = KVServiceGameCenter.UnpackUserData(found!);
        Assert.Equal(("Ace Renamed", avatar), (record.Alias, record.AvatarId));
    }

    [Fact]
    public void AnAliasTheServerRefusesLeavesThePlayerSignedOut()
    {
        var identity = SignIn(new string('x', 30));

        // A refused registration ends the log-in as well, so both failures are raised with the
        // same text, the registration's first.
        Assert.Equal(new[] { "register failed: alias error", "failed: alias error" }, _events);
        Assert.False(identity.IsLoggedIn);
        Assert.False(identity.IsLoggingIn);
        Assert.Equal("", identity.PlayerId);
        Assert.False(OnlineCredentials.IsHeld);

        // The log-in can be started again once it has failed.
        _events.Clear();
        NamedGameService.Alias = "Ace";
        // The retry calls LogIn without a new PlatformLogIn, so the identity's own copy of the
        // alias is replaced by hand.
        identity.m_strPlayerPlatformAlias = "Ace";
        identity.LogIn();
        _run.Settle();
        Assert.Equal(new[] { "registered", "signed in" }, _events);
    }

    [Fact]
    public void AScoreIsSentOnlyAboveTheConfirmedOneAndTheComparisonTableIsUploaded()
    {
        // Stored before SignIn because the log-in uploads the table: this 900 is what NCT_HS_2
        // must show at the end.
        PlayerPrefsWrapper.SetLongSecure("Stage_2_HiS", 900);
        var identity = SignIn("Ace"); // the log-in reports the global score (0) and uploads the table
        string me = identity.PlayerId;
        var confirmed = new List<string>();
        // Hooked after SignIn, so the log-in's own report of the global score is not in the list.
        KVServiceGameCenter.EventReportScoreSuccess += b => confirmed.Add(b);
        KVServiceGameCenter.EventReportScoreFailed += (b, t) => confirmed.Add("failed " + b + " " + t);

        long Board()
        {
            string? answer = null;
            // The uids value is a JSON array written as a string, hence the doubled escapes. In
            // the answer, element 1 holds the score entries, and its first entry is this player's.
            NetTransporter.SendData("get_highscoresKVID", "{\"uids\":\"[\\\"" + me + "\\\"]\",\"lid\":\"GlobalHS\",\"ver\":\"v2\"}", (ok, t) => answer = t);
            _run.Settle();
            using var board = System.Text.Json.JsonDocument.Parse(answer!);
            return board.RootElement[1][0].GetProperty("score").GetInt64();
        }

        identity.ReportScore("GlobalHS", 1000);
        _run.Settle();
        Assert.Equal(1000, Board());
        identity.ReportScore("GlobalHS", 500); // below the confirmed score: nothing is sent
        _run.Settle();
        Assert.Equal(1000, Board());
        Assert.Equal(1000L, identity.LastReportedScore("GlobalHS")); // the confirmed best is kept
        identity.ReportScore("GlobalHS", 1500);
        _run.Settle();
        Assert.Equal(1500, Board());
        identity.ReportScore("", 5);
        // Three successes for two sent scores: the 500 is confirmed although the server keeps
        // 1000. The failure is recorded without a Settle, so it is raised inside the call.
        Assert.Equal(new[] { "GlobalHS", "GlobalHS", "GlobalHS", "failed  Leaderboard ID IsNullOrEmpty" }, confirmed);

        (bool, Dictionary<string, string?>?) table = default;
        HerokuStatistics.GetServerHashtable("all_leaderboards", new[] { me }, (ok, t) => table = (ok, t));
        _run.Settle();
        // The player's entry is itself JSON text and needs a parse of its own. A stage with no
        // stored score, such as 16 here, is uploaded as -1.
        using var doc = System.Text.Json.JsonDocument.Parse(table.Item2![me]!);
        Assert.Equal(900, doc.RootElement.GetProperty("NCT_HS_2").GetInt64());
        Assert.Equal(-1, doc.RootElement.GetProperty("NCT_HS_16").GetInt64());
        Assert.Equal("1500", PlayerPrefsWrapper.GetString(KVServiceGameCenter.ReportedCompareKey, ""));
    }

    [Fact]
    public void WithoutAServerOrAGameServiceIdTheLogInFailsAndStaysSignedOut()
    {
        // The constructor has already started an online run, so it is replaced by one with no
        // server address before signing in.
        _run.Restart(online: false);
        var identity = SignIn("Ace");
        Assert.Equal(new[] { "failed: " }, _events);
        Assert.False(identity.IsLoggedIn || identity.IsLoggingIn);

        _events.Clear();
        identity.m_strPlayerPlatformId = "";
        identity.Register("Ace", 1);
        Assert.Equal(new[] { "register failed: Not Logged To GC", "failed: Not Logged To GC" }, _events);
    }
}
