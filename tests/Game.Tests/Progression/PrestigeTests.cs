/*
 * Tests the prestige manager and its missions without any dialog, by raising the game's own events
 * and reading values, points and stored preferences. Standard builds a manager with three missions
 * of three steps, Row and Manager build other sets, and Enemy makes the targets for kill events. A
 * mission's value rises with events, its stars become ready at the thresholds, and collecting them
 * turns them into points held by the manager. Preferences live in the test world, so Restart
 * followed by Standard reads back what the earlier manager stored.
 */
using Noctaris.Core;
using Noctaris.Enemies;
using Noctaris.Engine;
using Noctaris.Engine.Testing;
using Noctaris.Online;
using Noctaris.Progression;
using Noctaris.Screens;
using Noctaris.Shop;
using Noctaris.Stages;

namespace Noctaris.Game.Tests.Progression;

/// <summary>Prestige missions and points: star steps, collecting, the record and its merge, and the mission kinds' counting.</summary>
public sealed class PrestigeTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so a case starts on its own
    /// world and Dispose ends it.
    /// </summary>
    private readonly TestWorld _t = new();

    public void Dispose() => _t.Dispose();

    private static PrestigeMission.MissionData[] Steps(params (int max, int points)[] s) =>
        s.Select(x => new PrestigeMission.MissionData(x.max, x.points)).ToArray();

    private static PrestigeMissionsTable.Row Row(int id, string kind, params (int max, int points)[] steps) =>
        new(id, kind, "N" + id, "D" + id, null, Steps(steps));

    /// <summary>A manager over the given rows, made as the running game makes it (on a kept object).</summary>
    private static PrestigeManager Manager(params PrestigeMissionsTable.Row[] rows)
    {
        // The rows have to be assigned while the object is inactive, because activation is what
        // makes the manager build its missions from them.
        var go = new GameObject("PrestigeManager");
        go.SetActive(false);
        var m = go.AddComponent<PrestigeManager>();
        m.PrestigeMissions = rows;
        go.SetActive(true);
        return m;
    }

    /// <summary>
    /// Mission 1 counts kills (10, 50, 100), mission 2 boxes (2, 4, 6) and mission 3 humans (5, 10,
    /// 20). The ids are part of the preference keys, so a second call after Restart finds the same
    /// missions' data.
    /// </summary>
    private static PrestigeManager Standard() => Manager(
        Row(1, nameof(PrestigeMissionKillEnemies), (10, 20), (50, 30), (100, 50)),
        Row(2, nameof(PrestigeMissionDestroyBoxes), (2, 10), (4, 10), (6, 10)),
        Row(3, nameof(PrestigeMissionSaveHumans), (5, 10), (10, 10), (20, 10)));

    private static void Restart(PrestigeManager m)
    {
        // Destroys the manager at once and leaves the preferences alone, so the next manager
        // starts from stored data only.
        EngineObject.DestroyImmediate(m.GameObject);
    }

    /// <summary>
    /// Without a tag the enemy counts as a kill; tagged PrestigeTags.Bonus it counts as a box.
    /// </summary>
    private static Enemy Enemy(string? tag = null)
    {
        var go = new GameObject("E");
        if (tag is not null) go.Tag = tag;
        return go.AddComponent<Enemy>();
    }

    [Fact]
    public void A_value_past_two_thresholds_is_collected_at_once_for_the_sum_of_both_steps()
    {
        SaveGame.IsIntroPlayed = true;
        var m = Standard();
        var kills = m.GetMission(1)!;
        // 60 passes the thresholds 10 and 50, so two stars are ready. The maximum is that of the
        // highest ready step, 50, and the ratio is not capped: 60 / 50 = 1.2. PrestigeToCollect
        // names just the next step's 20, while collecting pays both, 20 + 30 = 50, in one event.
        kills.CurrentValCompletion = 60;
        Assert.Equal(2, kills.NumStarsReadyToCollect);
        Assert.Equal(50, kills.CurrentMaxValCompletion);
        Assert.Equal(1.2f, kills.PercentCompletion, 3);
        Assert.Equal(20, kills.PrestigeToCollect);

        var collected = new List<int>();
        var changed = new List<int>();
        kills.EventStarCollected += (_, p) => collected.Add(p);
        PrestigeManager.EventNumPrestigeChanged += changed.Add;
        kills.CollectStars();
        Assert.Equal(new[] { 50 }, collected);
        Assert.Equal(new[] { 50 }, changed);
        Assert.Equal(2, kills.NumCollectedMissionStars);
        // With two stars collected the third step becomes the target, so the same value of 60 now
        // gives 60 / 100 = 0.6.
        Assert.Equal(100, kills.CurrentMaxValCompletion);
        Assert.Equal(0.6f, kills.PercentCompletion, 3);
        Assert.Equal(50, m.CurrentNumPrestige);
        Assert.Equal(0, m.PrevNumPrestige);
        Assert.Equal(50, PrestigeManager.PrestigeCount);

        kills.CollectStars(); // nothing ready: nothing happens
        Assert.Single(collected);

        kills.CurrentValCompletion = 100;
        kills.CollectStars();
        Assert.True(kills.IsAllStarsCollected);
        // Once the last star is collected the maximum stays at the last step, while the ratio and
        // the points to collect fall to 0. The total is 50 + 50 = 100.
        Assert.Equal(100, kills.CurrentMaxValCompletion);
        Assert.Equal(0f, kills.PercentCompletion);
        Assert.Equal(0, kills.PrestigeToCollect);
        Assert.Equal(100, m.CurrentNumPrestige);
        Assert.Equal(1, m.NumCompletedMissions);

        // Collected stars, the value and the total are stored at once and read back by the next run.
        Restart(m);
        var again = Standard();
        Assert.Equal(100, again.CurrentNumPrestige);
        Assert.Equal(3, again.GetMission(1)!.NumCollectedMissionStars);
        // All three stars are loaded as collected, so the new manager leaves the mission inactive.
        Assert.False(again.GetMission(1)!.m_bIsActive);
    }

    [Fact]
    public void Setting_the_total_to_its_value_raises_nothing_and_a_negative_total_is_zero()
    {
        var m = Standard();
        m.CurrentNumPrestige = 30;
        int events = 0;
        PrestigeManager.EventNumPrestigeChanged += _ => events++;
        m.CurrentNumPrestige = 30;
        Assert.Equal(0, events);
        // The previous total is still the 0 from before the first assignment; setting 30 again
        // does not move it to 30.
        Assert.Equal(0, m.PrevNumPrestige);
        m.CurrentNumPrestige = -5;
        Assert.Equal(0, m.CurrentNumPrestige);
        Assert.Equal(30, m.PrevNumPrestige);
        // The default of -1 shows that the clamped 0 was written, not the -5 and not nothing.
        Assert.Equal(0, PlayerPrefsWrapper.GetIntSecure(PrestigeManager.KeyCurrNumPrestige, -1));
    }

    [Fact]
    public void The_record_lists_stars_then_value_of_each_mission_in_order()
    {
        var m = Standard();
        // The text is compared whole, so the order of the fields is checked as well as their
        // values.
        Assert.Equal("{\"Stars1\":0,\"Value1\":0,\"Stars2\":0,\"Value2\":0,\"Stars3\":0,\"Value3\":0}", m.GetDataForCloud());
        m.GetMission(2)!.CurrentValCompletion = 7;
        m.GetMission(2)!.NumCollectedMissionStars = 1;
        Assert.Contains("\"Stars2\":1,\"Value2\":7", m.GetDataForCloud());
    }

    [Theory]
    // local stars, local value, record stars, record value -> stars, value
    [InlineData(1, 50, 0, 90, 1, 50)]   // fewer stars in the record: kept, even with a higher value
    [InlineData(1, 50, 2, 10, 2, 10)]   // more stars: taken with their value, also a lower one
    [InlineData(1, 50, 1, 90, 1, 90)]   // equal stars: the higher value
    [InlineData(1, 90, 1, 50, 1, 90)]
    public void A_record_merges_by_the_stars(int stars, int value, int recStars, int recValue, int wantStars, int wantValue)
    {
        var m = Standard();
        var kills = m.GetMission(1)!;
        kills.NumCollectedMissionStars = stars;
        // Assigning the value does not store it. Where the record has fewer stars, the key read at
        // the end therefore still gives its default of -1.
        kills.CurrentValCompletion = value;
        m.CurrentNumPrestige = 999; // a total that disagrees with the stars
        // Mission 2 appears with stars but no value, and mission 3 not at all. A missing field
        // does not spoil the record: mission 2 still takes its three stars.
        m.EvNewDataFromCloud($"{{\"Stars1\":{recStars},\"Value1\":{recValue},\"Stars2\":3}}");
        Assert.Equal(wantStars, kills.NumCollectedMissionStars);
        Assert.Equal(wantValue, kills.CurrentValCompletion);
        Assert.Equal(3, m.GetMission(2)!.NumCollectedMissionStars);
        Assert.False(m.GetMission(2)!.m_bIsActive);
        // The total is always the points of the collected stars afterwards.
        int kill = wantStars switch { 1 => 20, 2 => 50, _ => 0 };
        // The 999 is replaced by a sum over the collected stars: mission 1 gives 20 for one star
        // or 20 + 30 = 50 for two, and mission 2 gives 10 + 10 + 10 = 30.
        Assert.Equal(kill + 30, m.CurrentNumPrestige);
        // A merge saves what it took; a record with fewer stars writes nothing.
        Assert.Equal(recStars >= stars ? wantValue : -1, PlayerPrefsWrapper.GetIntSecure(PrestigeMission.KeyValue + "1", -1));
    }

    [Theory]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("[1,2]")]
    [InlineData("{\"Stars1\":\"3\"}")]
    [InlineData("{\"Stars1\":3,\"Value1\":1.5}")]
    public void A_record_that_is_not_an_object_of_integers_changes_nothing(string text)
    {
        // A record is taken whole or not at all: in the last case Stars1 is a valid 3, yet the
        // fractional value beside it rejects both. The total of 40, which no collected star backs,
        // also stays, so a rejected record does not trigger the recount.
        var m = Standard();
        m.GetMission(1)!.CurrentValCompletion = 5;
        m.CurrentNumPrestige = 40;
        m.EvNewDataFromCloud(text);
        Assert.Equal(0, m.GetMission(1)!.NumCollectedMissionStars);
        Assert.Equal(5, m.GetMission(1)!.CurrentValCompletion);
        Assert.Equal(40, m.CurrentNumPrestige);
    }

    [Fact]
    public void Boxes_and_kills_count_apart_and_the_star_is_reported_once_on_becoming_ready()
    {
        SaveGame.IsIntroPlayed = true;
        var m = Standard();
        var reports = new List<int>();
        PrestigeManager.EventMissionCompleted += x => reports.Add(x.MissionID);
        var box = Enemy(PrestigeTags.Bonus);
        var plane = Enemy();
        // The first box and the plane bring missions 2 and 1 to one each. The second box reaches
        // the threshold of 2 and reports the star; the third finds it already ready and reports
        // nothing.
        Noctaris.Enemies.Enemy.RaiseKilled(box);
        Noctaris.Enemies.Enemy.RaiseKilled(plane);
        Assert.Equal(1, m.GetMission(1)!.CurrentValCompletion);
        Assert.Equal(1, m.GetMission(2)!.CurrentValCompletion);
        Noctaris.Enemies.Enemy.RaiseKilled(box);
        Noctaris.Enemies.Enemy.RaiseKilled(box);
        Assert.Equal(new[] { 2 }, reports);
        Assert.True(m.IsStarReadyToCollect);
    }

    [Fact]
    public void Kills_during_the_first_run_intro_do_not_count_and_the_server_totals_are_taken_once()
    {
        SaveGame.IsIntroPlayed = false;
        var m = Standard();
        var kills = m.GetMission(1)!;
        Noctaris.Enemies.Enemy.RaiseKilled(Enemy());
        Assert.Equal(0, kills.CurrentValCompletion);
        // The intro's completion event switches counting on for the missions that already exist,
        // so no new manager is needed.
        StageIntro.RaiseIntroCompleted();
        Noctaris.Enemies.Enemy.RaiseKilled(Enemy());
        Assert.Equal(1, kills.CurrentValCompletion);

        int redraws = 0;
        kills.EventNewDataFromCloud += () => redraws++;
        m.GetMission(3)!.CurrentValCompletion = 12;
        // UD goes to mission 1 and HR to mission 3, and a total is taken only where it is above
        // the local value: 5000 replaces 1, but 3 leaves 12 alone.
        HerokuStatistics.RaiseStatisticsDownloaded(new Dictionary<string, int> { ["UD"] = 5000, ["HR"] = 3 });
        Assert.Equal(5000, kills.CurrentValCompletion);
        Assert.Equal(12, m.GetMission(3)!.CurrentValCompletion); // below the local value: unchanged
        Assert.Equal(1, redraws);
        Assert.Equal(0, m.CurrentNumPrestige); // only makes stars ready
        // A 0 is stored here, against a default of 1, as the sign that the totals have been taken.
        // It makes the later downloads of 9000 have no effect, also after a restart.
        Assert.Equal(0, PlayerPrefsWrapper.GetInt(PrestigeManager.KeySynchroStats, 1));

        HerokuStatistics.RaiseStatisticsDownloaded(new Dictionary<string, int> { ["UD"] = 9000 });
        Assert.Equal(5000, kills.CurrentValCompletion);
        // Stored before the restart so that the new manager reads 5000 back and the second refusal
        // can be told from a mission starting at 0.
        kills.SaveData();
        Restart(m);
        var again = Standard();
        HerokuStatistics.RaiseStatisticsDownloaded(new Dictionary<string, int> { ["UD"] = 9000 });
        Assert.Equal(5000, again.GetMission(1)!.CurrentValCompletion);
    }

    [Fact]
    public void Tournament_kinds_count_only_from_a_tournament_stage_start()
    {
        var m = Manager(Row(7, nameof(PrestigeMissionPlayTournament), (1, 10), (2, 10), (3, 10)),
            Row(8, nameof(PrestigeMissionKillEnemiesTournament), (5, 10), (6, 10), (7, 10)));
        var play = m.GetMission(7)!;
        var kills = m.GetMission(8)!;
        GameSettings.SelectedStageType = GameSettings.EStageType.NORMAL;
        // Started as a normal stage, so neither the start nor the kill counts.
        DialogMobileEquipShip.FireStartStagePressed();
        Noctaris.Enemies.Enemy.RaiseKilled(Enemy());
        Assert.Equal(0, play.CurrentValCompletion);
        Assert.Equal(0, kills.CurrentValCompletion);

        GameSettings.SelectedStageType = GameSettings.EStageType.TOURNAMENT;
        DialogMobileEquipShip.FireStartStagePressed();
        Noctaris.Enemies.Enemy.RaiseKilled(Enemy());
        // The bonus target is left out of the tournament kills as well, so two hits give a value
        // of 1.
        Noctaris.Enemies.Enemy.RaiseKilled(Enemy(PrestigeTags.Bonus));
        Assert.Equal(1, play.CurrentValCompletion);
        Assert.Equal(1, kills.CurrentValCompletion);

        GameSettings.SelectedStageType = GameSettings.EStageType.NORMAL;
        // A normal start ends the counting that the tournament start began; the next kill leaves
        // the value at 1.
        DialogMobileEquipShip.FireStartStagePressed();
        Noctaris.Enemies.Enemy.RaiseKilled(Enemy());
        Assert.Equal(1, kills.CurrentValCompletion);
    }

    [Fact]
    public void Counted_values_are_kept_at_the_results_next_button_and_a_complete_mission_follows_nothing()
    {
        SaveGame.IsIntroPlayed = true;
        // Three stars are stored before the manager is made, so mission 2 loads as complete and
        // the box destroyed below does not raise its value.
        PlayerPrefsWrapper.SetIntSecure(PrestigeMission.KeyStars + "2", 3);
        var m = Standard();
        Noctaris.Enemies.Enemy.RaiseKilled(Enemy());
        Noctaris.Enemies.Enemy.RaiseKilled(Enemy(PrestigeTags.Bonus));
        Assert.Equal(0, m.GetMission(2)!.CurrentValCompletion);
        // The kill has been counted in memory but not yet stored. The results' next button is the
        // point at which the value reaches the preferences.
        Assert.Equal(0, PlayerPrefsWrapper.GetIntSecure(PrestigeMission.KeyValue + "1", 0));
        DialogMobileStageSummary.RaiseBtnNextPressed();
        Assert.Equal(1, PlayerPrefsWrapper.GetIntSecure(PrestigeMission.KeyValue + "1", 0));
    }

    [Fact]
    public void Reset_clears_the_points_and_every_mission()
    {
        var m = Standard();
        m.GetMission(1)!.CurrentValCompletion = 60;
        m.GetMission(1)!.CollectStars();
        m.Reset();
        Assert.Equal(0, m.CurrentNumPrestige);
        Assert.All(m.GetAllMissions(), x => Assert.Equal((0, 0), (x.NumCollectedMissionStars, x.CurrentValCompletion)));
        // The default of -1 shows that the reset wrote a 0 to the preferences and did not just
        // clear the values in memory.
        Assert.Equal(0, PlayerPrefsWrapper.GetIntSecure(PrestigeMission.KeyStars + "1", -1));
    }

    [Fact]
    public void The_table_leaves_out_unknown_kinds_repeated_ids_and_missions_without_steps()
    {
        // The three problems are the unknown kind (id 2), the second use of id 1 and the empty
        // steps (id 3). The first row with id 1 is kept, and its empty step falls back to a
        // maximum of 1 and 100 points.
        var t = PrestigeMissionsTable.Parse("""
            { "missions": [
              { "id": 1, "kind": "PrestigeMissionKillEnemies", "steps": [ { "max": 5, "points": 7 }, {} ] },
              { "id": 2, "kind": "PrestigeMissionFlyToTheMoon", "steps": [ { "max": 1 } ] },
              { "id": 1, "kind": "PrestigeMissionDestroyBoxes", "steps": [ { "max": 1 } ] },
              { "id": 3, "kind": "PrestigeMissionDestroyBoxes", "steps": [] } ] }
            """, "t");
        var row = Assert.Single(t.Rows);
        Assert.Equal((5, 7), (row.Steps[0].MaxVal, row.Steps[0].PrestigeVal));
        Assert.Equal((1, 100), (row.Steps[1].MaxVal, row.Steps[1].PrestigeVal));
        Assert.Equal(3, t.Problems.Length);
        // A misspelled field or a missing list of missions is thrown as an error for the whole
        // table, whereas the bad rows above are dropped one by one and listed as problems.
        Assert.Throws<InvalidDataException>(() => PrestigeMissionsTable.Parse("{ \"missions\": [ { \"idd\": 1 } ] }", "t"));
        Assert.Throws<InvalidDataException>(() => PrestigeMissionsTable.Parse("{}", "t"));
    }
}
