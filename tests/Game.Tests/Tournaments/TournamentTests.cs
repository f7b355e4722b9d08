/*
 * Feeds timetable replies to a Tournament component and checks the times, visibility and board ids
 * it derives. Most tests pass text straight to OnServerData; the request test goes through
 * RefreshServerData and the fixture's server instead. A record's place in the reply array decides
 * its type, the first being NORMAL and the second CHRISTMAS. The constructor forces the network to
 * be reachable and counts the two static events, so a test can tell a completed reply from one
 * that was dropped.
 */
using Noctaris.Engine;
using Noctaris.Engine.Web;
using Noctaris.Friends;
using Noctaris.Game.Tests.Online;
using Noctaris.Tournaments;
using static Noctaris.Tournaments.Tournament.ETourtnamentType;

namespace Noctaris.Game.Tests.Tournaments;

/// <summary>The timetable: its reply, the server time on the device, time left, intervals and board ids.</summary>
public sealed class TournamentTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the fixture's world exists by the
    /// time the component is created in it.
    /// </summary>
    private readonly OnlineFixture _f = new();
    private readonly Tournament _t;
    /// <summary>
    /// xUnit creates a new instance for every test case, so both counts start at zero.
    /// </summary>
    private int _status, _completed;

    public TournamentTests()
    {
        // Without a reachable network IsReady stays false and RefreshServerData sends nothing.
        Network.ForceReachability(Reachability.ViaLocalNetwork);
        _t = new GameObject("T").AddComponent<Tournament>();
        Tournament.EventTournamentStatusChanged += () => _status++;
        Tournament.EventServerDataCompleted += () => _completed++;
    }

    public void Dispose() => _f.Dispose();

    // Start 10:00, end 12:00 on the server's day; previous end 08:00, next start 15:00.
    private static string Record(string now, string? config = "3", string? visible = null, string end = "2026-03-01T12:00:00Z")
    {
        // A null argument leaves the key out altogether, which tests the default; any other text
        // is written as a quoted string, even for numbers and booleans.
        string extra = (config is null ? "" : $",\"config\":\"{config}\"") + (visible is null ? "" : $",\"visible\":\"{visible}\"");
        return $"{{\"start\":\"2026-03-01T10:00:00Z\",\"end\":\"{end}\",\"now\":\"{now}\",\"endprev\":\"2026-03-01T08:00:00Z\",\"startnext\":\"2026-03-01T15:00:00Z\"{extra}}}";
    }

    /// <summary>
    /// The two middle rows reach 120 by different spans: at 10:00 it is 10:00 minus 08:00, at 11:00
    /// it is 12:00 minus 10:00. At 12:00 the interval has already moved on to the next pause, 15:00
    /// minus 12:00, although the tournament still counts as running.
    /// </summary>
    [Theory]
    // server time            running  left (min)  interval (min)
    [InlineData("09:00", false, 60, 120)]   // before: start - now, start - previous end
    [InlineData("10:00", true, 120, 120)]   // exactly at start: running, but the interval is still the pause before
    [InlineData("11:00", true, 60, 120)]
    [InlineData("12:00", true, 0, 180)]     // exactly at end: running, nothing left
    [InlineData("13:00", false, 120, 180)]  // after: next start - now, next start - end
    public void Time_left_and_interval_at_the_boundaries(string now, bool running, int left, int interval)
    {
        _t.OnServerData(true, "[" + Record($"2026-03-01T{now}:00Z") + "]");
        Assert.Equal(TimeSpan.FromMinutes(left), _t.getTimeSpan(NORMAL));
        Assert.Equal(running, _t.GetIsTournamentActive(NORMAL));
        Assert.Equal(TimeSpan.FromMinutes(interval), _t.getTotalTimeSpan(NORMAL));
    }

    [Fact]
    public void The_server_time_runs_on_with_the_devices_clock_whatever_it_says()
    {
        // The server said 10:00 and 30 minutes pass, so its time is 10:30 and 90 minutes remain
        // until 12:00. Using the device's 14:30 directly would put the tournament past its end and
        // give 30 minutes until the next start.
        _f.T.Clock.SetUtc(new DateTime(2026, 3, 1, 14, 0, 0)); // the device is four hours ahead
        _t.OnServerData(true, "[" + Record("2026-03-01T10:00:00Z") + "]");
        _f.T.Clock.Advance(TimeSpan.FromMinutes(30));
        Assert.Equal(TimeSpan.FromMinutes(90), _t.getTimeSpan(NORMAL));
    }

    [Fact]
    public void Numeric_dates_are_month_day_year_in_the_invariant_culture()
    {
        string reply = "[{\"start\":\"03/01/2026 10:00:00\",\"end\":\"03/02/2026 10:00:00\",\"now\":\"03/01/2026 22:00:00\"," +
                       "\"endprev\":\"02/28/2026 10:00:00\",\"startnext\":\"03/05/2026 10:00:00\"}]";
        // Read month first, the end is 2 March 10:00 and now is 1 March 22:00, hence 12 hours left
        // of 24. Read day first, 02/28/2026 would be no date at all.
        _t.OnServerData(true, reply);
        Assert.Equal(TimeSpan.FromHours(12), _t.getTimeSpan(NORMAL));
        Assert.Equal(TimeSpan.FromHours(24), _t.getTotalTimeSpan(NORMAL));
    }

    /// <summary>
    /// While NORMAL runs, its board is the configured level; outside that time it is the level
    /// before, so 3 becomes 2 and 1 wraps round to 5. A missing or unreadable level counts as 1.
    /// </summary>
    [Theory]
    [InlineData("3", "11:00", NORMAL, 3)]
    [InlineData("3", "09:00", NORMAL, 2)]
    [InlineData("3", "13:00", NORMAL, 2)]
    [InlineData("1", "13:00", NORMAL, 5)]   // before level 1 comes 5
    [InlineData("3", "13:00", CHRISTMAS, 3)] // its own level at all times
    [InlineData(null, "11:00", NORMAL, 1)]
    [InlineData("x", "11:00", NORMAL, 1)]
    public void Board_ids_follow_the_level_and_the_running_state(string? config, string now, Tournament.ETourtnamentType type, int level)
    {
        string r = Record($"2026-03-01T{now}:00Z", config);
        // The same record is sent twice so that NORMAL and CHRISTMAS have equal timetables and
        // differ in their level rule alone.
        _t.OnServerData(true, $"[{r},{r}]");
        Assert.Equal(Tournament.LeaderboardPrefix + level, _t.LeaderboardID(type));
    }

    [Fact]
    public void An_empty_reply_leaves_no_records_and_the_defaults()
    {
        _t.OnServerData(true, "[]");
        Assert.False(_t.IsReady);
        // An empty array is still a completed reply: both events are raised once although nothing
        // became ready.
        Assert.Equal((1, 1), (_completed, _status));
        Assert.True(_t.GetIsTournamentVisible(NORMAL));
        Assert.False(_t.GetIsTournamentVisible(CHRISTMAS));
        // This agrees with level 1 outside a running tournament, where the level before 1 is 5.
        Assert.Equal(Tournament.LeaderboardPrefix + "5", _t.LeaderboardID(NORMAL));
        Assert.Equal(Tournament.LeaderboardPrefix + "1", _t.LeaderboardID(CHRISTMAS));
    }

    [Fact]
    public void A_reply_read_to_its_end_makes_the_tournaments_ready()
    {
        _t.OnServerData(true, "[" + Record("2026-03-01T11:00:00Z") + "]");
        Assert.True(_t.IsReady);
        Assert.True(_completed == 1 && _status >= 1);
        // Readiness also depends on the connection at the time of asking, so the records already
        // read are not enough.
        Network.ForceReachability(Reachability.NotReachable);
        Assert.False(_t.IsReady);
    }

    [Fact]
    public void An_unreadable_date_stops_the_reply_keeping_earlier_records_and_saying_nothing()
    {
        // The first record is complete and is kept. The second fails at its end date, which stops
        // the reading before either event is raised and before the tournaments count as ready.
        _t.OnServerData(true, "[" + Record("2026-03-01T11:00:00Z") + "," + Record("2026-03-01T11:00:00Z", end: "soon") + "]");
        Assert.Single(_t.m_Configs);
        Assert.False(_t.IsReady);
        Assert.Equal((0, 0), (_completed, _status));
    }

    /// <summary>
    /// One text is not JSON, the other is valid JSON with an object at the top; both must leave the
    /// records and the event counts untouched.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("{\"start\":\"x\"}")]
    public void A_reply_that_is_no_array_is_ignored(string text)
    {
        _t.OnServerData(true, text);
        Assert.Empty(_t.m_Configs);
        Assert.Equal((0, 0), (_completed, _status));
    }

    [Fact]
    public void An_element_that_is_no_object_takes_no_type()
    {
        // The 7 is skipped without using up a place, so the record after it becomes NORMAL. Its
        // visible value of false proves this, because NORMAL without a record is visible.
        _t.OnServerData(true, "[7," + Record("2026-03-01T11:00:00Z", visible: "false") + "]");
        Assert.Single(_t.m_Configs);
        Assert.False(_t.GetIsTournamentVisible(NORMAL));
    }

    /// <summary>
    /// A missing value means visible. Surrounding spaces and letter case are ignored, so " TRUE "
    /// shows the tournament while "maybe" hides it.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData(" TRUE ", true)]
    [InlineData("False", false)]
    [InlineData("maybe", false)]
    public void Visibility_reads_true_in_any_case_and_anything_else_hides(string? visible, bool shown)
    {
        _t.OnServerData(true, "[" + Record("2026-03-01T11:00:00Z", visible: visible) + "]");
        Assert.Equal(shown, _t.GetIsTournamentVisible(NORMAL));
    }

    /// <summary>
    /// Gives the identity component an id and an alias directly, without going through a sign-in.
    /// </summary>
    private void SignIn()
    {
        var identity = _t.GameObject.AddComponent<KVServiceGameCenter>();
        identity.m_strPlayerId = "1000001";
        identity.m_strPlayerAlias = "Ann";
    }

    [Fact]
    public void Requests_are_held_back_for_sixty_game_seconds_and_offline_only_the_status_is_raised()
    {
        SignIn();
        // The answer has to be registered before the refresh that asks for it.
        _f.Server.Answer(Tournament.TimersRequest, "[" + Record("2026-03-01T11:00:00Z") + "]");
        _t.RefreshServerData();
        Assert.True(_t.IsDownloading);
        // The status event is raised as the download starts, before Settle lets the reply arrive.
        Assert.Equal(1, _status);
        _f.Settle();
        Assert.True(_t.IsReady);
        var sent = Assert.Single(_f.Server.Seen);
        Assert.Equal(Tournament.TimersRequestData, sent.Data);

        _f.T.StepSeconds(30);
        int before = _status;
        _t.RefreshServerData();
        Assert.Equal(before, _status); // nothing sent, nothing said
        // 30 and 31 seconds make 61 since the first request, just past the limit, so this refresh
        // is sent.
        _f.T.StepSeconds(31);
        _t.RefreshServerData();
        _f.Settle();
        Assert.Equal(2, _f.Server.Seen.Count);

        // Another 61 seconds rule out the waiting time as the reason why nothing is sent; what
        // remains is the lost connection.
        _f.T.StepSeconds(61);
        Network.ForceReachability(Reachability.NotReachable);
        before = _status;
        _t.RefreshServerData();
        Assert.Equal(before + 1, _status);
        Assert.Equal(2, _f.Server.Seen.Count);
    }

    [Fact]
    public void Taking_part_fixes_the_board_even_when_the_tournament_ends_during_the_run()
    {
        // One minute before the end, level 3 is running. Five minutes later it is 12:04, so
        // LeaderboardID has dropped to 2 while the board noted by Participate is still 3.
        _t.OnServerData(true, "[" + Record("2026-03-01T11:59:00Z") + "]");
        // Participate takes no argument, so the type must be selected before the call.
        Noctaris.Core.GameSettings.SelectedTournamentType = NORMAL;
        _t.Participate();
        _f.T.Clock.Advance(TimeSpan.FromMinutes(5));
        Assert.Equal(Tournament.LeaderboardPrefix + "2", _t.LeaderboardID(NORMAL));
        Assert.Equal(Tournament.LeaderboardPrefix + "3", _t.ParticipatedLeaderboardID());
    }
}
