/*
 * Checks prestige missions that count gifts, completed ships and friends beaten in a tournament,
 * by firing the events they listen to. The first test uses the shipped missions in a content stage
 * world; the others use TournamentWorld, which sets a fixed clock, a timetable, a friend table and
 * one mission. There the path runs from a stage start, which marks the tournament as played,
 * through a status change after its end, which asks the server, to the answer, which is counted
 * and clears the mark. The mark and the tournament's data are kept in preferences, so the clock
 * and timetable must be moved in step with the events.
 */
using System.Text.Json;
using Noctaris.Core;
using Noctaris.Engine;
using Noctaris.Engine.Web;
using Noctaris.Friends;
using Noctaris.Game.Tests.Online;
using Noctaris.Game.Tests.Stages.End;
using Noctaris.Progression;
using Noctaris.Shop;
using Noctaris.Tournaments;
using Part = Noctaris.Shop.Skin.SkinParts;

namespace Noctaris.Game.Tests.Progression;

/// <summary>The gifts, ships and friends-beaten-in-a-tournament prestige missions, counting from their real events.</summary>
public sealed class PrestigeKindsTests
{
    [Fact]
    public void Consumed_gifts_and_completed_ships_count_in_the_shipped_missions()
    {
        using var w = new ContentStageWorld();
        var gifts = PrestigeManager.singleton.GetAllMissions().OfType<PrestigeMissionCollectGifts>().Single();
        var ships = PrestigeManager.singleton.GetAllMissions().OfType<PrestigeMissionCollectShips>().Single();
        Assert.Single(PrestigeManager.singleton.GetAllMissions().OfType<PrestigeMissionBeatFriendsTournament>());
        int reports = 0;
        PrestigeManager.EventMissionCompleted += m => { if (m == gifts) reports++; };

        // With the first threshold at 2, the second gift makes the star ready and the third finds
        // it still ready, which gives two reports for three gifts. The next threshold of 9 stays
        // out of reach.
        gifts.MissionsData = new[] { new PrestigeMission.MissionData(2, 10), new PrestigeMission.MissionData(9, 10) };
        var g = GiftsManager.singleton;
        for (int i = 0; i < 3; i++)
        {
            // Puts the timer at its full waiting time, so a gift is due on each pass without
            // stepping the clock.
            g.Timer = g.TimeToGetGift;
            g.ConsumeGift();
            // Presented, as the award dialog would: a card still waiting would keep the next free gift back.
            GiftQueue.singleton.RemoveGift(GiftQueue.GiftSource.AdAward);
        }
        Assert.Equal(3, gifts.CurrentValCompletion);
        Assert.Equal(2, reports); // on the gift that made the star ready and again on the next, while it is ready

        // Ship 2 gets four parts first and the fifth afterwards. The mission counts whole ships,
        // so its value stays at 1 until the right shield arrives.
        var skins = SkinsManager.singleton;
        string id = skins._AllSkins[1].SkinID;
        foreach (var part in new[] { Part.Body, Part.LeftWing, Part.RightWing, Part.LeftShield })
            skins.AwardSkinPart(id, part, fromFriend: true);
        Assert.Equal(1, ships.CurrentValCompletion); // the first ship; ship 2 still lacks a part
        skins.AwardSkinPart(id, Part.RightShield, fromFriend: true);
        Assert.Equal(2, ships.CurrentValCompletion);
        Assert.True(ships.IsStarReadyToCollect);
    }

    /// <summary>A signed-in player "me" with app friends, a regular tournament running 10:00-12:00 (next at 15:00) and the mission.</summary>
    private sealed class TournamentWorld : IDisposable
    {
        public readonly OnlineFixture F = new();
        public readonly Tournament Tournament;
        public readonly PrestigeMissionBeatFriendsTournament Mission;

        public TournamentWorld(params string[] friends)
        {
            Network.ForceReachability(Reachability.ViaLocalNetwork);
            // 11:00 lies inside the 10:00-12:00 tournament of the timetable below, so a stage
            // started straight after construction belongs to a running tournament.
            F.T.Clock.SetUtc(new DateTime(2026, 3, 1, 11, 0, 0));
            var go = new GameObject("Services");
            Tournament = go.AddComponent<Tournament>();
            Timetable("3");
            var identity = go.AddComponent<KVServiceGameCenter>();
            identity.m_strPlayerId = "me";
            identity.m_strPlayerAlias = "Me";
            // The player is entered in the friend table too, so "me" is among the ids sent to the
            // server and the player's own score comes back to compare with.
            foreach (var id in friends.Prepend("me")) identity.SetAppFriend(new KVServiceFriendData(id, "Alias" + id, 0));
            var managerObject = new GameObject("PrestigeManager");
            // The object stays inactive until the rows are assigned, because the manager builds
            // its missions from them when it is activated; only then can mission 11 be looked up.
            managerObject.SetActive(false);
            var manager = managerObject.AddComponent<PrestigeManager>();
            manager.PrestigeMissions = new[]
            {
                new PrestigeMissionsTable.Row(11, nameof(PrestigeMissionBeatFriendsTournament), "N", "D", null,
                    new[] { new PrestigeMission.MissionData(2, 10), new PrestigeMission.MissionData(20, 10), new PrestigeMission.MissionData(50, 10) }),
            };
            managerObject.SetActive(true);
            Mission = (PrestigeMissionBeatFriendsTournament)manager.GetMission(11)!;
        }

        /// <summary>A timetable reply; <paramref name="shift"/> hours move the whole timetable (5: the tournament after).</summary>
        public void Timetable(string level, int shift = 0)
        {
            // The shift is added to the hour of a fixed day, so it must stay between -8 and 8: the
            // previous end at 8 and the next start at 15 both have to remain hours from 0 to 23. A
            // shift of 5 gives a tournament from 15:00 to 17:00 with the next at 20:00.
            string At(int hour) => new DateTime(2026, 3, 1, hour + shift, 0, 0).ToString("yyyy-MM-ddTHH:mm:ssZ", System.Globalization.CultureInfo.InvariantCulture);
            Tournament.OnServerData(true, $"[{{\"start\":\"{At(10)}\",\"end\":\"{At(12)}\",\"now\":\"{WallClock.UtcNow:yyyy-MM-ddTHH:mm:ssZ}\"," +
                $"\"endprev\":\"{At(8)}\",\"startnext\":\"{At(15)}\",\"config\":\"{level}\"}}]");
        }

        public void StartStage(GameSettings.EStageType type, Tournament.ETourtnamentType tournament)
        {
            // Both selections must be in place before the event is raised, because listeners read
            // them to tell which kind of stage is starting.
            GameSettings.SelectedStageType = type;
            GameSettings.SelectedTournamentType = tournament;
            DialogMobileEquipShip.FireStartStagePressed();
        }

        public void Dispose() => F.Dispose();
    }

    /// <summary>
    /// Builds the server's reply: an array of a board name and the list of entries. The score is an
    /// object so that a test can send it as a JSON number or as a string.
    /// </summary>
    private static string Answer(params (string id, object score)[] entries) =>
        JsonSerializer.Serialize(new object[] { "board", entries.Select(e => new Dictionary<string, object> { ["id"] = e.id, ["score"] = e.score }).ToArray() });

    /// <summary>
    /// Counts the score requests that reached the server, so it rises with repeated asks even where
    /// the mission counts the answer once.
    /// </summary>
    private static int Asked(TournamentWorld w) => w.F.Server.Seen.Count(r => r.Name == "get_highscoresKVID");

    [Fact]
    public void A_played_regular_tournament_is_counted_once_after_it_ends_from_the_boards_answer()
    {
        using var w = new TournamentWorld("a", "b", "c");
        // Neither an ordinary stage nor a tournament of another type marks the mission as played.
        w.StartStage(GameSettings.EStageType.NORMAL, Tournament.ETourtnamentType.NORMAL);
        w.StartStage(GameSettings.EStageType.TOURNAMENT, Tournament.ETourtnamentType.CHRISTMAS);
        Assert.False(w.Mission.m_bPlayedInTournament);

        w.StartStage(GameSettings.EStageType.TOURNAMENT, Tournament.ETourtnamentType.NORMAL);
        Assert.True(w.Mission.m_bPlayedInTournament);
        Assert.Equal(1, PlayerPrefsWrapper.GetInt(PrestigeMissionBeatFriendsTournament.KeyPlayedTournament, 0));
        Assert.Equal(Tournament.LeaderboardPrefix + "3", PlayerPrefsWrapper.GetString(PrestigeMissionBeatFriendsTournament.KeyTournamentID, ""));
        // A second start in the same tournament rewrites nothing.
        w.Timetable("4");
        w.StartStage(GameSettings.EStageType.TOURNAMENT, Tournament.ETourtnamentType.NORMAL);
        Assert.Equal(Tournament.LeaderboardPrefix + "3", PlayerPrefsWrapper.GetString(PrestigeMissionBeatFriendsTournament.KeyTournamentID, ""));

        // Of the friends, b (800, sent as text) and c (400) are below the player's 900 and a is
        // above. The stranger is lower still but not in the friend table, so the result is 2.
        w.F.Server.Answer("get_highscoresKVID", Answer(("a", 1200), ("me", 900), ("b", "800"), ("c", 400), ("stranger", 10)));
        Tournament.FireEventTournamentStatusChanged(); // still running: nobody is asked
        w.F.Settle();
        Assert.Equal(0, Asked(w));

        w.F.T.Clock.Advance(TimeSpan.FromHours(1.5)); // 12:30: ended, the next begins at 15:00
        w.Timetable("3"); // a new timetable announces a status change too
        // The new timetable and these two calls make three requests before any answer is handled.
        // The first answer clears the played mark, so the other two add nothing and the value is
        // 2, not 6.
        Tournament.FireEventTournamentStatusChanged();
        Tournament.FireEventTournamentStatusChanged(); // asked three times before an answer: counted once
        w.F.Settle();
        Assert.Equal(3, Asked(w));
        using (var data = JsonDocument.Parse(w.F.Server.Seen.First(r => r.Name == "get_highscoresKVID").Data))
        {
            Assert.Equal(Tournament.LeaderboardPrefix + "3:GLOB", data.RootElement.GetProperty("lid").GetString());
            Assert.Equal(new[] { "a", "b", "c", "me" }, JsonSerializer.Deserialize<string[]>(data.RootElement.GetProperty("uids").GetString()!)!.Order());
        }
        Assert.Equal(2, w.Mission.CurrentValCompletion);
        Assert.True(w.Mission.IsStarReadyToCollect);
        Assert.False(w.Mission.m_bPlayedInTournament);
        // The default of 1 shows that a 0 was really stored and the key is not just missing.
        Assert.Equal(0, PlayerPrefsWrapper.GetInt(PrestigeMissionBeatFriendsTournament.KeyPlayedTournament, 1));

        // With the played mark gone, a further status change sends no request and the number stays
        // at 3.
        Tournament.FireEventTournamentStatusChanged();
        w.F.Settle();
        Assert.Equal(3, Asked(w));
    }

    [Fact]
    public void A_failed_answer_asks_again_and_a_tournament_whose_successor_began_is_dropped()
    {
        using var w = new TournamentWorld("a");
        w.StartStage(GameSettings.EStageType.TOURNAMENT, Tournament.ETourtnamentType.NORMAL);
        w.F.T.Clock.Advance(TimeSpan.FromHours(1.5));
        // The failing answer is set before the timetable, because the timetable's own status
        // change already sends the first request.
        w.F.Server.Answer("get_highscoresKVID", "busy", System.Net.HttpStatusCode.InternalServerError);
        w.Timetable("3");
        w.F.Settle();
        Assert.Equal(1, Asked(w));
        Assert.True(w.Mission.m_bPlayedInTournament);
        // This reply is valid JSON but lacks the list of entries. Like the server error, it leaves
        // the mark set, so a later status change can ask again.
        w.F.Server.Answer("get_highscoresKVID", "[\"board\"]"); // undecodable: still played
        Tournament.FireEventTournamentStatusChanged();
        w.F.Settle();
        Assert.True(w.Mission.m_bPlayedInTournament);

        w.F.T.Clock.Advance(TimeSpan.FromHours(3)); // 15:30: the next tournament has begun
        // The stored next start, 15:00, is now past. The mission gives the old tournament up
        // without asking, so the requests stay at the two failed ones and nothing is counted.
        w.Timetable("4", shift: 5);
        w.F.Settle();
        Assert.Equal(2, Asked(w)); // nothing asked once the next tournament has begun
        Assert.False(w.Mission.m_bPlayedInTournament);
        Assert.Equal(0, w.Mission.CurrentValCompletion);
    }

    [Fact]
    public void The_next_tournaments_start_is_kept_as_the_instant_of_the_devices_own_clock()
    {
        using var w = new TournamentWorld("a");
        // The device runs two hours ahead of universal time, so at 14:30 universal its own clock
        // reads 16:30. Comparing that reading with the stored 15:00 would drop the tournament; the
        // count of 1 shows that the comparison is made between instants.
        w.F.T.Clock.Zone = TimeZoneInfo.CreateCustomTimeZone("UTC+2", TimeSpan.FromHours(2), "UTC+2", "UTC+2");
        w.StartStage(GameSettings.EStageType.TOURNAMENT, Tournament.ETourtnamentType.NORMAL);
        Assert.Equal("2026-03-01T15:00:00Z", PlayerPrefsWrapper.GetString(PrestigeMissionBeatFriendsTournament.KeyTournamentNextStart, ""));
        w.F.T.Clock.Advance(TimeSpan.FromHours(3.5)); // 14:30 universal: ended, the next one not yet begun
        w.Timetable("3");
        w.F.Server.Answer("get_highscoresKVID", Answer(("me", 900), ("a", 100)));
        w.F.Settle();
        Assert.Equal(1, w.Mission.CurrentValCompletion);
    }

    [Theory]
    // the answer's entries (id:score), the friends beaten
    [InlineData("a:1200 me:900 b:800 c:400", 2)]
    [InlineData("me:900 b:800 c:400", 2)]
    [InlineData("a:1200 b:800 me:300", 0)]
    [InlineData("a:1200 b:800 c:400", 0)]        // the player's entry is missing
    [InlineData("me:900 x:800 y:100", 0)]        // ids outside the friend table are dropped
    [InlineData("me:900 b:abc c:99999999999", 0)] // scores that do not read as 32-bit numbers are skipped
    [InlineData("me:900", 0)]
    public void The_count_is_the_friends_below_the_player(string entries, int beaten)
    {
        using var w = new TournamentWorld("a", "b", "c");
        // The mark is set by hand and the answer handed straight to the handler, so no stage
        // start, clock or server takes part. The scores go in as strings, which makes their
        // parsing part of the test.
        w.Mission.m_bPlayedInTournament = true;
        var list = entries.Split(' ').Select(e => e.Split(':')).Select(p => (p[0], (object)p[1])).ToArray();
        w.Mission.EvRetrieveTournamentScoreSuccess(Answer(list));
        Assert.Equal(beaten, w.Mission.CurrentValCompletion);
        // An answer that can be read settles the tournament even when it yields 0, unlike the
        // undecodable reply in the test above, which leaves it open.
        Assert.False(w.Mission.m_bPlayedInTournament);
    }
}
