/*
 * Runs missions against a loaded stage by setting its counters and raising kill, damage and end
 * events by hand. Some tests judge the missions that the manager builds from the table; others
 * make a single mission under a key of their own, which runs beside the manager's. Results are
 * read from the mission's flags and from the preferences, where 2 is a medal not yet shown, 1 a
 * shown one and 0 the default for a missing key. Stage type, stage number and difficulty go into
 * the manager's keys, so they must be set before its missions are started.
 */
using Noctaris.Core;
using Noctaris.Enemies;
using Noctaris.Engine;
using Noctaris.Engine.Diagnostics;
using Noctaris.Game.Tests.Stages;
using Noctaris.Players;
using Noctaris.Progression;
using Noctaris.Shop;
using Noctaris.Stages;

namespace Noctaris.Game.Tests.Progression;

/// <summary>
/// The stage missions on a code-built stage: made from the shipped missions table when play starts, judged
/// from the stage's counters at either end of the run, and stored as medals.
/// </summary>
public sealed class StageMissionsTests : IDisposable
{
    private readonly StageTestScene _s = new();

    public void Dispose() => _s.Dispose();

    /// <summary>
    /// Pressing start on the loadout is what makes the manager build its missions, so a test that
    /// needs another difficulty or stored medals sets them before calling this. The single step
    /// between loading and pressing lets the scene run a frame first.
    /// </summary>
    private Stage Started()
    {
        Assert.True(_s.Load());
        _s.T.Step();
        DialogMobileEquipShip.FireStartStagePressed();
        return _s.Stage;
    }

    /// <summary>
    /// The setter runs before StartMission, so the threshold is in place when the mission starts.
    /// StartMission also looks up the key, and a medal already stored there makes the mission
    /// completed from the outset.
    /// </summary>
    private static T Mission<T>(string key, Action<T>? set = null) where T : TMission, new()
    {
        var m = new GameObject(typeof(T).Name).AddComponent<T>();
        set?.Invoke(m);
        m.StartMission(key);
        return m;
    }

    /// <summary>
    /// A missing key reads as 0 here, so a test that must prove nothing was written asks HasKey
    /// instead.
    /// </summary>
    private int Stored(string key) => _s.T.Prefs.GetInt(key, 0);

    [Fact]
    public void PlayMakesTheSelectedStagesMissionsFromTheTableWithTheirKeys()
    {
        GameSettings.m_eSelectedDifficulty = EGameDifficulty.Insane;
        // The key is made of stage, mission index and difficulty: stage 1, mission 3, Insane as 2.
        // This stored medal is why the fourth mission starts completed and the multiplier is 1.
        _s.T.Prefs.SetInt("MIS_1_3_2", 2);
        Started();
        var missions = MissionsManager.singleton.Missions;
        Assert.Equal(new[] { "MIS_1_0_2", "MIS_1_1_2", "MIS_1_2_2", "MIS_1_3_2" }, missions.Select(m => m.m_strMissionID));
        Assert.IsType<MissionCollectStarsPercent>(missions[0]);
        Assert.IsType<MissionTakeNoDamage>(missions[3]);
        Assert.All(missions, m => Assert.Same(MissionsManager.singleton.Transform, m.Transform.Parent));
        Assert.Equal(new[] { false, false, false, true }, missions.Select(m => m.Completed));
        Assert.Equal(1, MissionsManager.singleton.GetMultiplier());
        Assert.False(MissionsManager.singleton.AllMissionCompleted);
        // Descriptions are localized text, so the localization manager is brought up before they
        // are read.
        _ = Noctaris.TextAudio.LocalizationManager.singleton;
        Assert.Equal("Collect 60% of the stars", missions[0].Description);
        Assert.Equal("Take no damage", missions[3].Description);
    }

    /// <summary>
    /// The percentage has to reach the threshold: 18 of 20 is 90 and passes, 17 of 20 is 85 and
    /// fails, 89 of 100 misses 90 by one.
    /// </summary>
    [Theory]
    // stars collected/total, threshold: 9 of 10 is exactly 90; a stage without stars never completes
    [InlineData("stars", 9, 10, 90, true)]
    [InlineData("stars", 89, 100, 90, false)]
    [InlineData("stars", 0, 0, 0, false)]
    // units destroyed/total: all of none counts as every unit, up to a threshold of 100
    [InlineData("units", 0, 0, 100, true)]
    [InlineData("units", 0, 0, 101, false)]
    [InlineData("units", 18, 20, 90, true)]
    [InlineData("units", 17, 20, 90, false)]
    // humans rescued/total: a stage completed without humans completes it (a lost one does not, below)
    [InlineData("humans", 0, 0, 0, true)]
    [InlineData("humans", 2, 3, 0, false)]
    public void TheCountingKindsAreJudgedFromTheStagesCountersOnEitherEnd(string kind, int done, int total, int threshold, bool expected)
    {
        var stage = Started();
        // Both ends of a run are tried on the same stage, with a new mission and key in each pass
        // so that the first result cannot leak into the second. The two counter pairs not under
        // test are set to zero.
        foreach (bool gameOver in new[] { false, true })
        {
            string key = "K_" + gameOver;
            TMission mission = kind switch
            {
                "stars" => Mission<MissionCollectStarsPercent>(key, m => m.PercentStarsToComplete = threshold),
                "units" => Mission<MissionDestroyObjectsPercent>(key, m => m.PercentToComplete = threshold),
                _ => Mission<MissionSaveAllHumans>(key),
            };
            (stage._Stats_StarsCollected, stage._Stats_StarsTotal) = kind == "stars" ? (done, total) : (0, 0);
            (stage._Stats_UnitsDestroyed, stage._Stats_UnitsTotal) = kind == "units" ? (done, total) : (0, 0);
            (stage._Stats_HumanRescued, stage._Stats_HumansTotal) = kind == "humans" ? (done, total) : (0, 0);
            if (gameOver) Stage.RaiseGameOver(); else Stage.RaiseStageCompleted();
            // Lost before any human showed, nobody was rescued.
            bool completed = expected && !(kind == "humans" && total == 0 && gameOver);
            Assert.Equal(completed, mission.Completed);
            Assert.Equal(completed, mission.JustCompleted);
            Assert.Equal(completed ? 2 : 0, Stored(key));
            // Removed before the next pass raises the other end, so that event is judged by the
            // new mission alone.
            Destroy(mission);
        }
    }

    [Fact]
    public void KillOnlyBossFailsAtTheFirstOtherKillAndTakeNoDamageCountsOnlyUnsavedHits()
    {
        Started();
        var completed = new List<string>();
        // The event is shared by all missions, so the manager's own also land in this list; the
        // check below filters them out by their MIS_ prefix.
        TMission.EventMissionCompleted += m => completed.Add(m.m_strMissionID);

        var bossHunt = Mission<MissionKillOnlyBoss>("BOSS_A");
        var hit = Mission<MissionTakeNoDamage>("DMG_A");
        Player.RaiseShipTookDamage(null!, false);
        // Made after the unsaved hit, so the one hit this mission sees is the one the protection
        // took. The mission made before it sees both and fails.
        var saved = Mission<MissionTakeNoDamage>("DMG_B");
        Player.RaiseShipTookDamage(null!, true); // the copilot's protection took it

        Enemy.RaiseKilled(new Boss());
        // A boss kill alone completes nothing yet; the hunt is decided when the run ends.
        Assert.Empty(completed);
        Enemy.RaiseKilled(new Enemy()); // fails at once; a later boss kill cannot revive it
        Assert.True(bossHunt is { Completed: false, JustCompleted: false });
        Enemy.RaiseKilled(new Boss());
        Stage.RaiseStageCompleted();

        Assert.False(bossHunt.Completed);
        Assert.False(hit.Completed);
        Assert.True(saved.Completed);
        Assert.Equal(new[] { "DMG_B" }, completed.Where(k => !k.StartsWith("MIS_", StringComparison.Ordinal)));

        // A run lost before anything but a boss was destroyed keeps the boss hunt; a lost ship never keeps
        // its no-damage medal.
        var lostHunt = Mission<MissionKillOnlyBoss>("BOSS_B");
        var lostShip = Mission<MissionTakeNoDamage>("DMG_C");
        Stage.RaiseGameOver();
        Assert.True(lostHunt.Completed);
        Assert.False(lostShip.Completed);
        // DMG_B keeps its 2 through the second end of the run, and the failed missions read 0.
        Assert.Equal(new[] { 0, 0, 2, 2, 0 }, new[] { "BOSS_A", "DMG_A", "DMG_B", "BOSS_B", "DMG_C" }.Select(Stored));
    }

    [Fact]
    public void AMissionDoneBeforeKeepsItsValueAndLeavingTheStageStoresNothing()
    {
        Started();
        _s.T.Prefs.SetInt("OLD_2", 2);
        _s.T.Prefs.SetInt("OLD_1", 1);
        var notShown = Mission<MissionTakeNoDamage>("OLD_2");
        var shown = Mission<MissionCollectStarsPercent>("OLD_1");
        var running = Mission<MissionSaveAllHumans>("NEW");
        // Both 2 and 1 count as completed at the start; the difference between them is whether the
        // medal was shown.
        Assert.True(notShown.Completed && shown.Completed && !running.Completed);

        // Destroying the mission before the end stands for leaving the stage: it is no longer
        // there to be judged, so not even a 0 is written under its key.
        Destroy(running);
        // A hit would fail a running no-damage mission, but one completed earlier keeps its medal,
        // and JustCompleted stays false because this run did not earn it.
        Player.RaiseShipTookDamage(null!, false);
        Stage.RaiseGameOver();

        Assert.Equal(2, Stored("OLD_2")); // not yet shown by the hub: stays 2
        Assert.Equal(1, Stored("OLD_1"));
        Assert.False(notShown.JustCompleted);
        Assert.False(_s.T.Prefs.HasKey("NEW"));
    }

    [Fact]
    public void ContainersClampTheStageAndTournamentsAndFaultyRowsLeaveNoHoles()
    {
        Started();
        var manager = MissionsManager.singleton;
        Assert.Equal(17, manager.GameMissions.Length);
        Assert.Equal(2, manager.BonusMissions.Length);
        var marker = new MissionsManager.MissionTemplate(nameof(MissionSaveAllHumans), null, "ID_MIS_ALL_HUMANS", null);
        // Containers are indexed from zero while stages count from 1, so index 0 serves stage 1
        // and index 16 serves stage 17. Giving them different numbers of rows shows which
        // container was picked.
        manager.GameMissions[0] = new() { Missions = [marker] };
        manager.GameMissions[16] = new() { Missions = [marker, marker] };
        manager.BonusMissions[1] = new() { Missions = [marker, new("NotAMission", null, "", null), marker] };

        // Stages outside the range use the nearest container but keep their own number in the key:
        // stage 18 takes the two rows at index 16 and is keyed MIS_18. Bonus stage 3 takes index
        // 1, and its faulty middle row is dropped, so three rows give two missions.
        foreach (var (type, stage, count, first) in new[]
        {
            (GameSettings.EStageType.NORMAL, 0, 1, "MIS_0_0_0"),
            (GameSettings.EStageType.NORMAL, 18, 2, "MIS_18_0_0"),
            (GameSettings.EStageType.BONUS, 3, 2, "MIS_B3_0_0"),
        })
        {
            GameSettings.m_eStageType = type;
            GameSettings.m_nSelectedStage = stage;
            manager.StartAllMissions();
            Assert.Equal(count, manager.Missions.Length);
            Assert.Equal(first, manager.Missions[0].m_strMissionID);
        }
        // The second mission in the array carries row number 2, so stored medals stay tied to
        // their row in the table even when a row before them is refused.
        Assert.Equal("MIS_B3_2_0", manager.Missions[1].m_strMissionID); // the faulty row keeps its number
        Assert.Single(_s.T.LogSink.Lines, l => l.Level == LogLevel.Error && l.Message.StartsWith("MissionsManager: not a mission", StringComparison.Ordinal));

        GameSettings.m_eStageType = GameSettings.EStageType.TOURNAMENT;
        manager.StartAllMissions();
        // Tournaments have no container. With no missions, all of them count as completed, while
        // the multiplier, which follows the number completed, is 0.
        Assert.Empty(manager.Missions);
        Assert.True(manager.AllMissionCompleted);
        Assert.Equal(0, manager.GetMultiplier());
        Assert.Null(manager.GetMissionsContainer(0, GameSettings.EStageType.TOURNAMENT));
    }

    [Fact]
    public void ACompletedRunStoresMedalsThatOpenTheNextDifficulty()
    {
        var stage = Started();
        var manager = MissionsManager.singleton;
        // Counters equal to their totals meet any threshold up to 100, and no damage was taken, so
        // all four missions pass.
        stage._Stats_StarsCollected = stage._Stats_StarsTotal = 10;
        stage._Stats_UnitsDestroyed = stage._Stats_UnitsTotal;
        stage._Stats_HumanRescued = stage._Stats_HumansTotal;
        _s.T.Prefs.SetInt("MIS_1_0_1", 1); // a medal shown on Hard earlier counts once too
        Stage.RaiseStageCompleted();

        Assert.Equal(new[] { 2, 2, 2, 2 }, Enumerable.Range(0, 4).Select(m => Stored("MIS_1_" + m + "_0")));
        Assert.Equal(4, manager.GetMultiplier());
        Assert.True(manager.AllMissionCompleted);
        // Four medals from this run on Default plus the one stored for Hard make 5. Medals are
        // added up over the difficulties, and values 1 and 2 count the same.
        Assert.Equal(5, MissionsManager.GetStageMedals(1, GameSettings.EStageType.NORMAL));
        Assert.Equal(5, MissionsManager.GetMissionsCompletedNum());
        // This call takes the stage as a zero-based index, so 0 is the stage that the neighbouring
        // calls name 1. Default has all four medals and is perfect; Hard has one of four and is
        // not, but it is now open.
        Assert.True(MissionsManager.IsStageDifficultyPerfect(0, GameSettings.EStageType.NORMAL, EGameDifficulty.Default));
        Assert.False(MissionsManager.IsStageDifficultyPerfect(0, GameSettings.EStageType.NORMAL, EGameDifficulty.Hard));
        Assert.Equal(EGameDifficulty.Hard, GameSettings.GetMaxStageDifficulty(GameSettings.EStageType.NORMAL, 1));

        // One of the five medals turns invalid, which leaves 4.
        _s.T.Prefs.SetInt("MIS_1_2_0", -4); // a bad stored value is no medal anywhere
        Assert.False(MissionsManager.GetMissionStatus(1, 2, EGameDifficulty.Default, GameSettings.EStageType.NORMAL));
        Assert.Equal(4, MissionsManager.GetStageMedals(1, GameSettings.EStageType.NORMAL));
    }

    [Fact]
    public void CompleteAllForcesEveryKindButAFailedBossHunt()
    {
        Started();
        var manager = MissionsManager.singleton;
        // The container is swapped after play began, so the missions have to be started again for
        // the new rows to count.
        manager.GameMissions[0] = new()
        {
            Missions = [
                new(nameof(MissionDestroyObjectsPercent), 101, "", null),
                new(nameof(MissionTakeNoDamage), null, "", null),
                new(nameof(MissionKillOnlyBoss), null, "", null),
            ],
        };
        manager.StartAllMissions();
        // Before the forcing, the hit fails the no-damage mission, the ordinary kill fails the
        // boss hunt, and 101 percent is out of reach. Forcing overrides the first and the last of
        // these and stores a 2 for each; the boss hunt stays failed and stores nothing.
        Player.RaiseShipTookDamage(null!, false);
        Enemy.RaiseKilled(new Enemy());
        manager.CompleteAllMissions();
        Assert.Equal(new[] { true, true, false }, manager.Missions.Select(m => m.Completed));
        Assert.Equal(new[] { 2, 2, 0 }, Enumerable.Range(0, 3).Select(m => Stored("MIS_1_" + m + "_0")));
    }

    [Fact]
    public void ABadMissionsTableIsRefusedWithItsReason()
    {
        var noList = Assert.Throws<InvalidDataException>(() => MissionsTable.Parse("{ \"bonus\": [] }", "Missions.json"));
        Assert.Contains("\"normal\"", noList.Message);
        var noKind = Assert.Throws<InvalidDataException>(() => MissionsTable.Parse("{ \"normal\": [ [ { \"threshold\": 3 } ] ] }", "Missions.json"));
        // The message counts stages from 1 and missions from 0, as the preference keys do.
        Assert.Contains("stage 1 mission 0", noKind.Message);
        // An unknown property is refused too, even though the required list is present.
        Assert.Throws<InvalidDataException>(() => MissionsTable.Parse("{ \"normal\": [], \"extra\": 1 }", "Missions.json"));
    }

    /// <summary>
    /// Takes effect at once, so the mission is gone before the next event is raised on the
    /// following line.
    /// </summary>
    private static void Destroy(TMission mission) => EngineObject.DestroyImmediate(mission.GameObject);
}
