/*
 * Checks the list of friends shown after a stage or tournament run, who gets a push for being
 * passed, and which boards a tournament score goes to. Every player has a client world of their
 * own; work given to Do runs in that world and its requests are answered by the time the next step
 * starts. The order of steps matters: friends' scores are loaded, a snapshot is taken, and only
 * then is the new score reported, because the list compares the two. Code outside Do calls Use
 * first, so that singletons resolve to the right player.
 */
using Noctaris.Core;
using Noctaris.Engine;
using Noctaris.Friends;
using Noctaris.Hub;
using Noctaris.Tournaments;

namespace Noctaris.Online.Tests;

/// <summary>The screen after a stage and the tournaments, with client worlds against the real server.</summary>
public sealed class FriendsToBeatTests : IClassFixture<LiveServer>, IDisposable
{
    private readonly LiveServer _server;
    private readonly ServerPlayers _players;

    public FriendsToBeatTests(LiveServer server)
    {
        _server = server;
        _players = new ServerPlayers(server, localNetwork: true);
    }

    public void Dispose() => _players.Dispose();

    private ServerPlayer SignIn(string alias) => _players.SignIn(alias);

    [Fact]
    public void A_new_best_moves_the_player_past_exactly_the_friends_he_beat_and_pushes_only_them()
    {
        var me = SignIn("Pia");
        // The player goes from 300 to 800. That passes Cid (500) and Bob (700), leaves Ann (900)
        // ahead, and changes nothing for Dan (100), who was already behind.
        var others = new[] { ("Ann", 900L), ("Bob", 700L), ("Cid", 500L), ("Dan", 100L) }
            .Select(f => (Player: SignIn(f.Item1), Score: f.Item2)).ToList();
        foreach (var (p, score) in others) p.Do(x => x.Identity.ReportScore(KVServiceGameCenter.GlobalBoardId, score));
        foreach (var (p, _) in others) _server.MakeFriends(me.Id, p.Id);

        var pushes = new List<(string To, string Alias, string Key)>();
        DialogMobileStageFriendsToBeat? dialog = null;
        me.Do(p =>
        {
            foreach (var (o, _) in others) p.Identity.AddAppFriend(o.Id, o.Identity.PlayerAlias, 0, announce: false);
            p.Identity.ReportScore(KVServiceGameCenter.GlobalBoardId, 300);
        });
        // Runs as a step of its own, so the ranked list has arrived before the next step takes its
        // snapshot.
        me.Do(p => p.Friends.RetrieveAllAppFriends(KVServiceGameCenter.GlobalBoardId));
        me.Do(p =>
        {
            // The results screen: the snapshot before the new best, then the report the screen waits for.
            p.Friends.CacheSortedAllAppFriends();
            // The real push service: the pushes reach the server's push log.
            p.Identity.GameObject.AddComponent<Noctaris.Online.PushNotifications>();
            // The screen must exist before the score is reported, so that it is there when the
            // report succeeds.
            dialog = new GameObject("FTB").AddComponent<DialogMobileStageFriendsToBeat>();
            p.Identity.ReportScore(KVServiceGameCenter.GlobalBoardId, 800);
        });

        me.Run.Use();
        var d = dialog!;
        // The player's row is the one that moves: from 4th (below Cid) straight to 2nd.
        Assert.Equal(new FriendsToBeatList.Step(3, 1, true), d.m_List.Prepared);
        d.SkipAnimation();

        var bob = others[1].Player.Id;
        var cid = others[2].Player.Id;
        // Lets pushes still under way reach the server before its log is read.
        me.Run.Settle();
        // The log belongs to the server shared by the whole class, so entries are narrowed to this
        // kind of push and to Pia's alias.
        foreach (var entry in _server.PushLog().Where(e => e.Kind == "push2google"))
        {
            using var fields = System.Text.Json.JsonDocument.Parse(entry.Fields);
            var f = fields.RootElement;
            if (f.GetProperty("alias").GetString() == "Pia") pushes.Add((f.GetProperty("GC").GetString()!, "Pia", f.GetProperty("message").GetString()!));
        }
        // Both sides are sorted by recipient, because the order in which the pushes arrive doesn't
        // matter.
        Assert.Equal(new[] { (bob, "Pia", "ID_PUSH_SCORE"), (cid, "Pia", "ID_PUSH_SCORE") }.OrderBy(x => x.Item1),
            pushes.OrderBy(x => x.To));
        Assert.Equal(new[] { (others[0].Player.Id, 1), (me.Id, 2), (bob, 3), (cid, 4), (others[3].Player.Id, 5) },
            d.m_List.Shown.Select(e => (e.Id, e.Rank)));
        // The friends manager's snapshot is the list that was last shown.
        Assert.Same(me.Friends.m_vCachedSortedAllAppFriends, d.m_List.Shown);
    }

    [Fact]
    public void A_run_that_is_not_a_new_best_still_loads_the_friends_when_the_screen_shows()
    {
        var me = SignIn("Rae");
        var ann = SignIn("Ann");
        var bob = SignIn("Bob");
        ann.Do(x => x.Identity.ReportScore(KVServiceGameCenter.GlobalBoardId, 900));
        bob.Do(x => x.Identity.ReportScore(KVServiceGameCenter.GlobalBoardId, 100));
        me.Do(p =>
        {
            p.Identity.AddAppFriend(ann.Id, "Ann", 0, announce: false);
            p.Identity.AddAppFriend(bob.Id, "Bob", 0, announce: false);
            p.Identity.ReportScore(KVServiceGameCenter.GlobalBoardId, 800);
        });
        me.Do(p => p.Friends.RetrieveAllAppFriends(KVServiceGameCenter.GlobalBoardId));

        // The results screen: the snapshot, then a lower score that the identity confirms at once,
        // before the screen after the results has been made.
        DialogMobileStageFriendsToBeat? dialog = null;
        me.Do(p =>
        {
            p.Friends.CacheSortedAllAppFriends();
            // 300 is below the 800 already reported, so the best and the ranking stay as they
            // were.
            p.Identity.ReportScore(KVServiceGameCenter.GlobalBoardId, 300);
            dialog = new GameObject("FTB").AddComponent<DialogMobileStageFriendsToBeat>();
        });
        // The success event has passed before the dialog existed, so showing the dialog has to
        // start the loading itself.
        me.Do(_ => dialog!.ShowDialog());

        me.Run.Use();
        var d = dialog!;
        // With no new best there is no move to animate; the list is simply 900, 800, 100.
        Assert.Null(d.m_List.Prepared);
        Assert.Equal(new[] { ann.Id, me.Id, bob.Id }, d.m_List.Shown.Select(e => e.Id));
        // Neither the waiting text nor the error text may be left on screen once the list is
        // there.
        Assert.False(d.TextUpdatingShown);
        Assert.False(d.TextErrorShown);
    }

    [Fact]
    public void The_timetable_comes_from_the_server_and_names_the_board_a_run_reports_to()
    {
        var me = SignIn("Tia");
        Tournament? t = null;
        var reported = new List<string>();
        me.Do(_ =>
        {
            t = new GameObject("T").AddComponent<Tournament>();
            t.RefreshServerData();
        });
        me.Run.Use();
        Assert.Equal(2, t!.m_Configs.Count);
        Assert.True(t.getTotalTimeSpan(Tournament.ETourtnamentType.NORMAL) > TimeSpan.Zero);
        Assert.StartsWith(Tournament.LeaderboardPrefix, t.LeaderboardID(Tournament.ETourtnamentType.NORMAL));

        me.Do(p =>
        {
            // Choosing the type and taking part come before the report, since the score goes to
            // the board of the tournament taken part in.
            GameSettings.SelectedTournamentType = Tournament.ETourtnamentType.NORMAL;
            t.Participate();
            KVServiceGameCenter.EventReportTournamentScoreSuccess += reported.Add;
            // Failures go into the same list with a prefix, so a refused board shows up as an
            // unexpected entry instead of going unnoticed.
            KVServiceGameCenter.EventReportTournamentScoreFailed += (b, _) => reported.Add("failed " + b);
            Noctaris.Engine.Device.DeviceInfo.Current.CountryCode = "de";
            // Runs after the country code is set, and again after each change of it below, so that
            // the boards match the current country.
            KVLeaderboards.Init();
            p.Identity.ReportTournamentScore(1234, 0);
        });
        string board = t.ParticipatedLeaderboardID();
        // The lower-case "de" ends up as the suffix DE. The list is sorted because the two reports
        // may finish in either order.
        Assert.Equal([board + ":DE", board + ":GLOB"], reported.Order());

        // A device naming no country (or nothing like one) reports to the world board alone, never to a
        // country board the server does not keep.
        foreach (string code in new[] { "", "C", "419" })
        {
            // Only the list is emptied; the handlers added above are still attached, and adding
            // them again would record each report twice.
            reported.Clear();
            me.Do(p =>
            {
                Noctaris.Engine.Device.DeviceInfo.Current.CountryCode = code;
                KVLeaderboards.Init();
                p.Identity.ReportTournamentScore(1300, 0);
            });
            Assert.Equal([board + ":GLOB"], reported);
        }
    }

    [Fact]
    public void A_tournament_run_compares_with_the_previous_run_of_the_stage_and_its_first_run_shows_at_once()
    {
        var me = SignIn("Uma");
        var rival = SignIn("Vic");
        // Both worlds need a Tournament with the server's timetable, because the later steps reach
        // it through the singleton of the current world.
        foreach (var p in new[] { me, rival })
            p.Do(x =>
            {
                var t = new GameObject("T").AddComponent<Tournament>();
                t.RefreshServerData();
            });
        rival.Do(p =>
        {
            GameSettings.SelectedStageType = GameSettings.EStageType.TOURNAMENT;
            Tournament.singleton.Participate();
            p.Identity.ReportTournamentScore(500, 0);
        });

        var pushes = new List<string>();
        // Subscribed once for both runs, so the list adds up over them and must still be empty
        // after the first.
        me.Do(_ => FriendsToBeatList.SendPushMessage += (to, _, _) => pushes.Add(to));
        // Plays one tournament run: takes part, creates the screen, reports the points, then skips
        // the animation so the caller sees the final list. The rival is added on each call, yet he
        // appears only once in the list.
        DialogMobileTournamentFriendsToBeat Run(long points)
        {
            DialogMobileTournamentFriendsToBeat? d = null;
            me.Do(p =>
            {
                GameSettings.SelectedStageType = GameSettings.EStageType.TOURNAMENT;
                Tournament.singleton.Participate();
                p.Identity.AddAppFriend(rival.Id, "Vic", 0, announce: false);
                d = new GameObject("TFTB").AddComponent<DialogMobileTournamentFriendsToBeat>();
                p.Identity.ReportTournamentScore(points, 0);
            });
            me.Run.Use();
            d!.SkipAnimation();
            return d;
        }

        // 300 stays below Vic's 500, and there is no earlier run to compare with, so the list
        // appears without a prepared move and nobody is notified.
        var first = Run(300);
        Assert.Null(first.m_List.Prepared);
        Assert.Equal(new[] { rival.Id, me.Id }, first.m_List.Shown.Select(e => e.Id));
        Assert.False(first.m_bRetrievingFriends);
        Assert.Empty(pushes);

        // 900 against the previous 300 passes Vic's 500, so the player comes first and Vic gets
        // the one push.
        var second = Run(900);
        Assert.Equal(new[] { me.Id, rival.Id }, second.m_List.Shown.Select(e => e.Id));
        Assert.Equal(new[] { rival.Id }, pushes);
    }
}
