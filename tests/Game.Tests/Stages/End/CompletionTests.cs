/*
 * Checks the ways a stage can end: completion after a delay, the outro, the level ender, a bonus
 * stage's last kill, game over and quitting. Each test starts a stage through
 * StageEndFixture.Begin, triggers an ending and steps time, then reads the fixture's ordered
 * Events list and the stored preferences. GameCompleted only starts a countdown; the marks are
 * written when "completed" is raised, and "cleanup" follows once the end display is over. A lost
 * ship or a radio message can hold the countdown back, and a game over cancels it.
 */
using System.Numerics;
using System.Text.Json;
using Noctaris.Core;
using Noctaris.Engine;
using Noctaris.Engine.Storage;

namespace Noctaris.Game.Tests.Stages.End;

using Noctaris.Enemies;
using Noctaris.Players;
using Noctaris.Stages;
using Noctaris.TextAudio;

public sealed class CompletionTests : IDisposable
{
    private readonly StageEndFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void CompletionWaitsForTheShorterDelayThenRecordsAndCleansUpInOrder()
    {
        var stage = _f.Begin();
        // The pending delay is the smallest one asked for: 3 s, then 1 s, and the later 2 s leaves
        // it at 1 s. That is why "completed" must come between 0.9 s and 1.1 s.
        stage.GameCompleted(3f);
        stage.GameCompleted(1f);
        stage.GameCompleted(2f); // only shortens; raises nothing
        Assert.Equal(new[] { "delayed" }, _f.Events);
        Assert.True(stage.isGameCompleted());

        _f.T.StepSeconds(0.9f);
        Assert.DoesNotContain("completed", _f.Events);
        _f.T.StepSeconds(0.2f);
        Assert.Equal(new[] { "delayed", "completed" }, _f.Events);
        Assert.NotNull(stage.m_PixelMissionEnd);
        Assert.Same(stage._GameCamera, stage.m_PixelMissionEnd!.Transform.Parent);

        // The end of the display triggers the cleanup, which takes the end object off the camera
        // and disables the stage.
        StageEndFixture.EndShowing();
        Assert.Equal(new[] { "delayed", "completed", "cleanup" }, _f.Events);
        Assert.Null(stage.m_PixelMissionEnd.Transform.Parent);
        Assert.False(stage.Enabled);
        StageEndFixture.EndShowing(); // listed once: nothing more
        Assert.Single(_f.Events, "cleanup");
    }

    [Fact]
    public void TheOutroCompletesAtOnceAfterItsEvent()
    {
        var stage = _f.Begin();
        stage.EvOutroCompleted(null!);
        // The outro asks for completion without a wait, so two frames are enough, yet "delayed"
        // still comes before "completed".
        _f.T.Step(2);
        Assert.Equal(new[] { "outro", "delayed", "completed" }, _f.Events);
    }

    /// <summary>
    /// Each row gives the stage, the difficulty, the "key=value" entries that must be stored and
    /// the keys that must not exist. Normal stages get a status of 2, while a bonus stage has a B
    /// in its keys and no status. Hard and Insane each add their own key, and Default and Nightmare
    /// add none.
    /// </summary>
    public static TheoryData<GameSettings.EStageType, int, EGameDifficulty, string[], string[]> Marks() => new()
    {
        { GameSettings.EStageType.NORMAL, 1, EGameDifficulty.Default, new[] { "Stage1Status=2" }, new[] { "Stage1HardCompleted", "Stage1InsaneCompleted" } },
        { GameSettings.EStageType.NORMAL, 2, EGameDifficulty.Insane, new[] { "Stage2Status=2", "Stage2InsaneCompleted=1" }, new[] { "Stage2HardCompleted" } },
        { GameSettings.EStageType.BONUS, 3, EGameDifficulty.Hard, new[] { "StageB3HardCompleted=1" }, new[] { "StageB3Status" } },
        { GameSettings.EStageType.NORMAL, 1, EGameDifficulty.Nightmare, new[] { "Stage1Status=2" }, new[] { "Stage1HardCompleted", "Stage1InsaneCompleted" } },
    };

    [Theory]
    [MemberData(nameof(Marks))]
    public void CompletionWritesTheStatusKeyOnNormalStagesAndTheHardOrInsaneKey(
        GameSettings.EStageType type, int number, EGameDifficulty difficulty, string[] written, string[] absent)
    {
        GameSettings.m_eStageType = type;
        GameSettings.m_nSelectedStage = number;
        GameSettings.m_eSelectedDifficulty = difficulty;
        var stage = _f.Begin();

        stage.GameCompleted(0f);
        _f.T.Step(2);

        foreach (var entry in written)
        {
            // "Stage2Status=2" splits into the key and the number 2. The default of -1 makes a
            // missing key fail the comparison.
            var parts = entry.Split('=');
            Assert.Equal(int.Parse(parts[1]), _f.T.Prefs.GetInt(parts[0], -1));
        }
        foreach (var key in absent) Assert.False(_f.T.Prefs.HasKey(key), key);
        Assert.Equal(1, GameStatistics.StagesCompleted);
    }

    [Fact]
    public void ARadioMessageOnScreenDelaysTheRecordUntilHalfASecondAfterItEnds()
    {
        var stage = _f.Begin();
        var radio = new GameObject("Radio").AddComponent<RadioAvatarManager>();
        radio.SetShowing(true);

        stage.GameCompleted(0f);
        // The delay was 0, so only the message on screen can be holding the record back for these
        // 2 s.
        _f.T.StepSeconds(2f);
        Assert.DoesNotContain("completed", _f.Events);

        radio.SetShowing(false);
        // 0.4 s is still inside the half second after the message, and the next 0.2 s brings the
        // total to 0.6 s, past it.
        _f.T.StepSeconds(0.4f);
        Assert.DoesNotContain("completed", _f.Events);
        _f.T.StepSeconds(0.2f);
        Assert.Contains("completed", _f.Events);
    }

    [Theory]
    [InlineData("radio")] // the message ends, and the last ship is lost in the half second after it
    [InlineData("outro")] // game over, then the outro's end arrives
    [InlineData("countdown")] // the last ship is lost while the completion counts down
    public void ALostStageNeverRecordsItsCompletion(string how)
    {
        GameSettings.m_eStageType = GameSettings.EStageType.NORMAL;
        GameSettings.m_nSelectedStage = 1;
        // Stored as 1 so that a completion would show by raising it to 2. The checks at the end
        // expect it unchanged and no key for stage 2.
        _f.T.Prefs.SetInt("Stage1Status", 1);
        var stage = _f.Begin();
        var radio = new GameObject("Radio").AddComponent<RadioAvatarManager>();
        // Takes the lives to 0 and reports the game over directly, without destroying a ship, so
        // each case controls the exact moment of the loss.
        void LoseLastShip()
        {
            stage._lifes = 0;
            stage.EvGameOver();
        }

        switch (how)
        {
            case "radio":
                radio.SetShowing(true);
                stage.GameCompleted(0f);
                _f.T.StepSeconds(1f);
                radio.SetShowing(false);
                // Falls inside the half second that follows a message, while the completion is
                // still pending.
                _f.T.StepSeconds(0.2f);
                LoseLastShip();
                break;
            case "outro":
                LoseLastShip();
                stage.EvOutroCompleted(null!);
                break;
            case "countdown":
                stage.GameCompleted(1f);
                _f.T.StepSeconds(0.5f);
                LoseLastShip();
                break;
        }
        // Outlasts whatever is left of a countdown: about 0.3 s in the radio case and 0.5 s in the
        // countdown case.
        _f.T.StepSeconds(2f);

        Assert.DoesNotContain("completed", _f.Events);
        // The entry has more text after "gameover", so only its start is compared.
        Assert.Contains(_f.Events, e => e.StartsWith("gameover", StringComparison.Ordinal));
        Assert.True(stage.isGameOver());
        Assert.Equal(1, _f.T.Prefs.GetInt("Stage1Status", -1));
        Assert.False(_f.T.Prefs.HasKey("Stage2Status"));
        Assert.Equal(0, GameStatistics.StagesCompleted);
    }

    [Fact]
    public void AfterTheBossTheStageWaitsForThePickUpsAndHumansThenTakesTheShortDelay()
    {
        // X is the short delay and Y the long one. Completion is first asked for with Y, 30 s, and
        // hiding the last human cuts it to X, 1 s, so 1.1 s of stepping is enough.
        var stage = _f.Begin(b => b.Stage.LevelEnderMinMaxDelay = new Vector2(1f, 30f));
        var human = new GameObject("Human").AddComponent<Human>();
        stage.EvHumanShown(human);
        stage.GameCompleted(stage.LevelEnderMinMaxDelay.Y);

        stage.EvHumanHidden(human);
        _f.T.StepSeconds(1.1f);

        Assert.Contains("completed", _f.Events);
    }

    [Fact]
    public void AnEmptyFinalBossListDestroysTheBossOnTheFirstFrameAndTheLevelEnderEndsTheStage()
    {
        GameObject? ender = null;
        var stage = _f.Begin(b =>
        {
            ender = new GameObject("LevelEnder");
            ender.Transform.Position = new Vector3(0f, 0f, 1f);
            b.Stage.LevelEnder = ender;
            // Here Y, at 0.5 s, is smaller than X, at 5 s. Completing within 0.6 s of the camera
            // reaching the level ender shows that this path uses Y.
            b.Stage.LevelEnderMinMaxDelay = new Vector2(5f, 0.5f);
        });
        Assert.Equal(0, _f.BossDestroyed);

        _f.T.Step();
        Assert.Equal(1, _f.BossDestroyed);
        Assert.False(stage.isGameCompleted()); // the level ender is checked from the next frame
        _f.T.StepUntil(() => stage.isGameCompleted(), 2000);
        Assert.True(stage.CoGameCamera!.Position.Z >= 1f);
        _f.T.StepSeconds(0.6f);
        Assert.Contains("completed", _f.Events);
    }

    [Fact]
    public void TheBossIsDestroyedOnceEveryFinalBossWaveIsDestroyed()
    {
        Wave? boss = null;
        var stage = _f.Begin(b =>
        {
            var go = new GameObject("BossWave");
            go.SetActive(false); // not in play: only its counts matter here
            boss = go.AddComponent<Wave>();
            boss.EnemiesNo = 2;
            // The null entry is passed over: it neither counts as a destroyed wave nor keeps the
            // fight open once the real wave is finished.
            b.Stage.FinalBossLevelEnder = new Wave?[] { null, boss };
        });
        _f.T.Step(3);
        Assert.Equal(0, _f.BossDestroyed);

        boss!.enemies_destroyed = 2;
        // Three frames instead of one also show that the boss's destruction is reported once and
        // not on each frame.
        _f.T.Step(3);

        Assert.Equal(1, _f.BossDestroyed);
        Assert.True(stage.bossDestroyed);
    }

    [Fact]
    public void AFinalBossWaveWhoseLastUnitEscapedStillEndsTheBossFight()
    {
        Wave? boss = null;
        var stage = _f.Begin(b =>
        {
            var go = new GameObject("BossWave");
            go.SetActive(false);
            boss = go.AddComponent<Wave>();
            boss.EnemiesNo = 2;
            b.Stage.FinalBossLevelEnder = new Wave?[] { boss };
        });
        boss!.enemies_destroyed = 1;
        _f.T.Step(3);
        Assert.Equal(0, _f.BossDestroyed);

        // One unit destroyed and one escaped add up to the wave's EnemiesNo of 2, so an escape
        // counts towards the end of the fight.
        boss.onUnitEscaped();
        _f.T.Step(3);
        Assert.Equal(1, _f.BossDestroyed);
        Assert.True(stage.bossDestroyed);
    }

    [Fact]
    public void ABonusStageCompletesOnTheKillThatReachesTheTotal()
    {
        GameSettings.m_eStageType = GameSettings.EStageType.BONUS;
        GameSettings.m_nSelectedStage = 3;
        var stage = _f.Begin();
        stage._BonusStage = true;
        // With a total of 2, the first kill reports (1, 2) and leaves the stage running, and the
        // second reports (2, 2) and completes it within the same call.
        stage._Stats_UnitsTotal = 2;
        var counts = new List<(int, int)>();
        Stage.EventNumDestroyedObjectsChanged += (d, t) => counts.Add((d, t));
        var a = new GameObject("A").AddComponent<Enemy>();
        var b = new GameObject("B").AddComponent<Enemy>();
        a.points = 10;

        stage.OnEnemyKilled(a);
        Assert.False(stage.isGameCompleted());
        stage.OnEnemyKilled(b);

        Assert.True(stage.isGameCompleted());
        Assert.Equal(new[] { (1, 2), (2, 2) }, counts);
        Assert.Equal(10, stage.Points);
    }

    [Fact]
    public void GameOverRaisesItsEventBeforeTheStateChangesAndSavesTheStars()
    {
        // The template gives the stage something to show at game over; m_PixelMissionEnd is
        // checked below.
        var stage = _f.Begin(b => b.Stage.PixelGameOver = _f.T.World.CreateTemplateObject("PixelGameOver"));
        // Puts the running star count 40 above the saved one, so the value stored under PlayerXP
        // shows whether the game over saved it.
        SaveGame.CurrentNumCollectedStarsNotSafe = SaveGame.CurrentNumCollectedStars + 40;
        int expected = SaveGame.CurrentNumCollectedStarsNotSafe;

        stage.onPlayerDestroyed(Player.singleton!);
        // The entry ends in False although isGameOver() is true right after the call: the event
        // comes before the change of state.
        Assert.Equal(new[] { "gameover:False" }, _f.Events);
        Assert.True(stage.isGameOver());
        Assert.Equal(1, GameStatistics.StagesFailed);
        Assert.Equal(0, GameStatistics.StagesCompleted);
        Assert.Equal(expected, PlayerPrefsWrapper.GetIntSecure("PlayerXP", -1));
        Assert.NotNull(stage.m_PixelMissionEnd);

        StageEndFixture.EndShowing();
        Assert.Equal(new[] { "gameover:False", "cleanup" }, _f.Events);
        Assert.False(_f.T.Prefs.HasKey("Stage1Status"));
    }

    [Fact]
    public void QuittingEndsAtOnceWithoutMarksButKeepsTheRunsStars()
    {
        var stage = _f.Begin();
        // Reports are queued only for a signed-in player, so without this the empty queue below
        // would prove nothing about quitting.
        StageEndFixture.SignIn();
        SaveGame.CurrentNumCollectedStarsNotSafe = SaveGame.CurrentNumCollectedStars + 25;
        int expected = SaveGame.CurrentNumCollectedStarsNotSafe;

        stage.EvQuitStage();

        // Quitting goes straight to the cleanup, with no end display to wait for and no step of
        // the world.
        Assert.Equal(new[] { "quit", "cleanup" }, _f.Events);
        Assert.True(stage.isGameOver());
        Assert.Equal(expected, PlayerPrefsWrapper.GetIntSecure("PlayerXP", -1));
        Assert.Empty(StageEndFixture.Queued);
        Assert.False(_f.T.Prefs.HasKey("Stage1Status"));
    }

    [Fact]
    public void ACountdownSuspendedByALostShipGoesOnOnceTheShipIsBack()
    {
        var stage = _f.Begin();
        var ship = Player.singleton!;
        stage._lifes = 2;
        stage.GameCompleted(1f);
        // Uses up half of the 1 s countdown, which leaves half a second to run when the ship is
        // lost.
        _f.T.StepSeconds(0.5f);

        // The state is set by hand because onPlayerDestroyed is called directly here; the loop
        // below reads it through IsDestroyed.
        ship.FlyingState = Player.EState.DESTROYED;
        stage.onPlayerDestroyed(ship);

        // The ship may revive by itself; if it has not after 3 s, bring it back.
        int backAt = -1, completedAt = -1;
        for (int frame = 0; frame < 500 && completedAt < 0; frame++)
        {
            if (frame == 150 && ship.IsDestroyed) ship.FlyingState = Player.EState.FLYING;
            // Noted before the step, so the frame in which the ship is first seen alive already
            // counts towards the remaining time.
            if (backAt < 0 && !ship.IsDestroyed) backAt = frame;
            _f.T.Step();
            if (_f.Events.Contains("completed")) completedAt = frame;
        }

        // Completion must come strictly after the ship's return, or the countdown would have gone
        // on while the ship was lost.
        Assert.True(backAt >= 0 && completedAt > backAt, $"back at {backAt}, completed at {completedAt}");
        // The half second left when the ship was lost, give or take a frame.
        Assert.InRange((completedAt - backAt) * _f.T.FrameTime, 0.45f, 0.56f);
        Assert.True(stage.isGameCompleted());
    }

    [Fact]
    public void TheStatisticsReportIsQueuedOnlyForASignedInPlayer()
    {
        var stage = _f.Begin();
        stage._Stats_StarsCollected = 3;
        stage._Stats_UnitsDestroyed = 7;
        stage._Stats_GameTime = 2.5f; // halves round to even
        stage.SendStatisticsToHeroku();
        // The refused report is dropped, not kept for later: after signing in, exactly one request
        // is in the queue.
        Assert.Empty(StageEndFixture.Queued);

        StageEndFixture.SignIn();
        stage.SendStatisticsToHeroku();

        var request = Assert.Single(StageEndFixture.Queued);
        Assert.Equal("send_stats", request.Destination);
        using var doc = JsonDocument.Parse(request.Data);
        Assert.Equal("1234567", doc.RootElement.GetProperty("uid").GetString());
        // stats_inc is a string that itself holds JSON, with its numbers as strings. The 3 stars
        // go out as 6, while the 7 units stay 7.
        Assert.Equal("{\"SC\":\"6\",\"UD\":\"7\",\"GT\":\"2\"}", doc.RootElement.GetProperty("stats_inc").GetString());
        Assert.Equal("{\"FP\":\"" + SaveGame.Firepower + "\"}", doc.RootElement.GetProperty("stats_max").GetString());
        Assert.Equal("#Heroku Statistics", Noctaris.Online.HerokuStatistics.singleton.GameObject.Name);
    }

    [Fact]
    public void TheStarsAndMarksOfACompletionSurviveAProcessKilledRightAfterTheWrite()
    {
        // The random part of the name gives each run its own empty folder.
        string root = Path.Combine(Path.GetTempPath(), "noctaris-end-" + Guid.NewGuid().ToString("N"));
        try
        {
            var folder = new DataFolder(root);
            // Preferences.Store is shared static state. SaveGame.Load comes after the swap so that
            // the save is read from the new folder, and the finally block puts the test store
            // back.
            Preferences.Store = new FilePreferencesStore(folder);
            SaveGame.Load();
            GameSettings.m_eSelectedDifficulty = EGameDifficulty.Hard;
            var stage = _f.Begin();
            SaveGame.CurrentNumCollectedStarsNotSafe = SaveGame.CurrentNumCollectedStars + 120;
            int expected = SaveGame.CurrentNumCollectedStarsNotSafe;

            // Called directly to skip the countdown, so the marks and stars must be on disk when
            // this call returns.
            stage.EvGameCompleted();

            // No further frame, no quit: a fresh store over the same folder is what the next start reads.
            Preferences.Store = new FilePreferencesStore(new DataFolder(root));
            Assert.Equal(2, Preferences.GetInt("Stage1Status", -1));
            Assert.Equal(1, Preferences.GetInt("Stage1HardCompleted", -1));
            Assert.Equal(expected, PlayerPrefsWrapper.GetIntSecure("PlayerXP", -1));
        }
        finally
        {
            // Put back before the folder is deleted, so nothing that runs later works on a store
            // whose files are gone.
            Preferences.Store = _f.T.Prefs;
            if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
        }
    }
}
