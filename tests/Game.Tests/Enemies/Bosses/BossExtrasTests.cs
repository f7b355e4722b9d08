/*
 * Checks what surrounds a boss fight. ExtraBossPoints counts a bonus down until the boss is
 * destroyed, and the Stage broadcasts it and stores the result; BossTalk picks a line from past
 * wins and the last outcome. BossActivation hands a boss from its entry animation to its own
 * control, SpawnModyfikatorBoss changes a boss as its wave releases it, and BossRoll tilts the
 * body with sideways movement. Several tests write to static settings such as the selected stage
 * and difficulty, which must be set before the code that reads them runs.
 */
using System.Numerics;
using Noctaris.Core;
using Noctaris.Engine;
using Noctaris.Engine.Animation;
using Noctaris.Engine.Assets;
using Noctaris.Engine.Testing;

namespace Noctaris.Game.Tests.Enemies.Bosses;

using Noctaris.Enemies;
using Noctaris.Game.Tests.Stages.End;
using Noctaris.Stages;

public sealed class ExtraBossPointsTests : IDisposable
{
    // A frame time that adds up exactly, so the seconds of the edge cases are hit on the dot.
    private readonly TestWorld _t = new(0.25f);

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// The bonus stays at 100000 for 2 s and then falls evenly to 0 at 7 s, 20000 a second: after
    /// 4.5 s, (7 - 4.5) / 5 = half is left. It does not go below zero.
    /// </summary>
    [Theory]
    [InlineData(1f, 100000)]
    [InlineData(2f, 100000)]
    [InlineData(4.5f, 50000)]
    [InlineData(7f, 0)]
    [InlineData(20f, 0)]
    public void AKillAtNightmareKeepsTheBonusLeftThatManySecondsAfterTheStart(float seconds, int expected)
    {
        GameSettings.m_eSelectedDifficulty = EGameDifficulty.Nightmare;
        GameSettings.m_nSelectedStage = 4;
        var extra = new GameObject("ExtraBossPoints").AddComponent<ExtraBossPoints>();
        _t.StepSeconds(seconds);
        Assert.Equal(expected, extra.GetCurrentScortExtraScore());

        extra.evBossDestroyed();
        // Without the freeze these 3 s would take up to 60000 more from the bonus.
        _t.StepSeconds(3f);
        Assert.Equal(expected, extra.GetCurrentScortExtraScore());
        // The key ends in the selected stage's number. The default of -1 tells a stored bonus of
        // 0, as in the last two rows, from one that was not stored.
        Assert.Equal(expected, PlayerPrefsWrapper.GetInt("Stage_BossEP_4", -1));
    }
}

public sealed class ExtraBossPointsOnStageTests : IDisposable
{
    private readonly StageEndFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Theory]
    [InlineData(EGameDifficulty.Default, false)]
    [InlineData(EGameDifficulty.Nightmare, true)]
    public void TheStageBroadcastsTheBonusAndKeepsItOnlyAtNightmare(EGameDifficulty mode, bool kept)
    {
        GameSettings.m_eSelectedDifficulty = mode;
        Wave? bossWave = null;
        var broadcast = new List<int>();
        // Subscribed before the stage begins, so the list holds its broadcasts from the start,
        // with the newest last.
        Stage.EventExtraPointsUpdates += broadcast.Add;
        var stage = _f.Begin(b =>
        {
            // The boss wave has a single enemy and is the stage's only final wave, so one loss
            // counts as the boss's end.
            var go = new GameObject("BossWave");
            go.SetActive(false);
            bossWave = go.AddComponent<Wave>();
            bossWave.EnemiesNo = 1;
            b.Stage.FinalBossLevelEnder = new Wave?[] { bossWave };
        });
        var extra = new GameObject("ExtraBossPoints").AddComponent<ExtraBossPoints>();
        _f.T.StepSeconds(4.5f);
        Assert.Same(extra, stage.m_ActiveExtraBossPoints);
        // The stage broadcasts before the countdown's own step: at most one frame (400 points) behind.
        Assert.InRange(broadcast[^1] - extra.GetCurrentScortExtraScore(), 0, 400);
        // Read after the countdown's latest step. The stage runs first in the next frame, so it
        // notices the kill before the bonus can fall again and must keep exactly this value.
        int left = extra.GetCurrentScortExtraScore();
        // About 50000 is due after 4.5 s; the 10000 either way allows half a second between the
        // start of the stage and that of the countdown.
        Assert.InRange(left, 40000, 60000);

        // Setting the counter takes the place of a real kill.
        bossWave!.enemies_destroyed = 1;
        _f.T.Step(2);
        Assert.True(extra.m_BossDestroyed);
        // In the default mode the countdown runs and is broadcast as well, but the stage keeps 0
        // and no key is written.
        Assert.Equal(kept ? left : 0, stage._extra_boss_points);
        Assert.Equal(kept, PlayerPrefsWrapper.HasKey("Stage_BossEP_1"));
    }
}

public sealed class BossTalkTests : IDisposable
{
    private readonly TestWorld _t = new();

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// The index into Stages is the stage number: 0 holds no entry and 1 has full lines for Normal.
    /// Nightmare has only its first line, and no lines are given for Hard.
    /// </summary>
    private static BossTalk Talk()
    {
        var talk = new GameObject("BossTalk").AddComponent<BossTalk>();
        var scenario = new BossTalk.cTalkScenario
        {
            PierwszyRaz = "first",
            DrugiRaz = "second",
            KolejneRazyPoWygranej = new[] { "won" },
            KolejneRazyPoPrzegranej = new[] { "lost" },
        };
        talk.Stages = new BossTalk.cTalkStage?[] { null, new() { Normal = scenario, Nightmare = new() { PierwszyRaz = "nightmare" } } };
        return talk;
    }

    /// <summary>
    /// W is a win, L a game over, Q a quit. No win gives the first line, one win the second, and
    /// from two wins on the last outcome decides. A quit then counts like a loss: WLWQ has two wins
    /// but ends in Q, so it gives "lost".
    /// </summary>
    [Theory]
    [InlineData("", "first")]
    [InlineData("LLLQ", "first")] // losing never counts
    [InlineData("W", "second")]
    [InlineData("LWL", "second")]
    [InlineData("WW", "won")]
    [InlineData("WWL", "lost")]
    [InlineData("WWLQW", "won")]
    [InlineData("WLWQ", "lost")]
    public void TheLineFollowsTheWinsAndTheLastOutcome(string history, string expected)
    {
        GameSettings.m_nSelectedStage = 1;
        var talk = Talk();
        Assert.Same(talk, BossTalk.singleton);
        foreach (char c in history)
        {
            if (c == 'W') Stage.RaiseStageCompleted();
            else if (c == 'L') Stage.RaiseGameOver();
            else Stage.RaiseQuitGame();
        }
        Assert.Equal(expected, talk.GetText());
        // Despite its name the counter rises with wins only, not with every play.
        Assert.Equal(history.Count(c => c == 'W'), talk.StagePlayCount);
    }

    [Fact]
    public void AStageOrDifficultyWithoutLinesGivesTheEmptyText()
    {
        var talk = Talk();
        GameSettings.m_nSelectedStage = 1;
        GameSettings.m_eSelectedDifficulty = EGameDifficulty.Hard;
        Assert.Equal("", talk.GetText());
        GameSettings.m_eSelectedDifficulty = EGameDifficulty.Nightmare;
        Assert.Equal("nightmare", talk.GetText());
        // Stage 0 is an empty entry and stage 9 lies past the end of the two-element array;
        // neither may throw.
        GameSettings.m_nSelectedStage = 0;
        Assert.Equal("", talk.GetText());
        GameSettings.m_nSelectedStage = 9;
        Assert.Equal("", talk.GetText());
    }

    [Fact]
    public void ADisabledTalkNoLongerCountsTheOutcomes()
    {
        GameSettings.m_nSelectedStage = 1;
        var talk = Talk();
        // Once disabled, the component must no longer react to the stage's static events.
        talk.Enabled = false;
        Stage.RaiseStageCompleted();
        Assert.Equal(0, talk.StagePlayCount);
    }
}

public sealed class BossHandOverTests : IDisposable
{
    private readonly EnemyWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Fact]
    public void TheEntryPlaysAtTheScrollSpeedAndHandsTheListedEnemiesOverAtItsEnd()
    {
        // The multiplier is set before the boss is activated, because the entry's speed and the
        // sequence's times are derived from it: 2.5 / 1.25 = 2.
        GlobalGameData.singleton.difficultyNormal.scrollMultiplier = 1.25f;
        var tower = _w.Unit();
        var go = new GameObject("Boss");
        go.SetActive(false);
        var entry = go.AddComponent<Animator>();
        var own = go.AddComponent<Animator>();
        own.Enabled = false;
        var activation = go.AddComponent<BossActivation>();
        activation._DisableAnimator = entry;
        activation._EnableAnimator = own;
        // The list may contain empty places, which the hand-over has to pass over.
        activation._EnemiesToEnable = new Enemy?[] { tower, null };
        // The entry's sequence, which starts by itself, comes 1.25 times sooner as well: 2.5 s becomes 2 s.
        var sequence = go.AddComponent<KVT_FxSequencer>();
        var marker = new GameObject("Marker");
        marker.SetActive(false);
        sequence._Actions = new[]
        {
            new KVT_FxSequencer.ActionData { _ActionType = KVT_FxSequencer.FxSequencerActions.ObjectActivation, _Time = 2.5f, _TargetObject = marker },
        };
        activation._Sequence = sequence;
        go.SetActive(true);
        _w.T.Step();

        Assert.Equal(1.25f, entry.Speed);
        // The listed enemy is held disabled during the entry, so it cannot act before the
        // hand-over.
        Assert.False(tower.Enabled);
        Assert.Equal(2f, sequence._Actions[0]._Time, 4);
        // This leaves the sequence just short of 2 s. The next 0.4 s takes it past that point but
        // not to the unscaled 2.5 s, so the marker shows that the shortened time is used.
        _w.T.StepSeconds(1.8f);
        Assert.False(marker.ActiveSelf);
        _w.T.StepSeconds(0.4f);
        Assert.True(marker.ActiveSelf);

        // The hand-over is called by name through a message, so renaming the method or changing
        // its signature affects such callers too.
        activation.SendMessage(nameof(BossActivation.SwitchToBossControl));
        Assert.False(entry.Enabled);
        Assert.True(own.Enabled);
        Assert.True(tower.Enabled);
    }

    [Fact]
    public void TheWaveModifierGivesItsBossSpeedTurningAndExtraPaths()
    {
        var own = new TextAsset("Own", "[0,0,0, 0,0,1]");
        var extra = new TextAsset("Extra", "[0,0,0, 1,0,0]");
        var waveObject = new GameObject("BossWave");
        var wave = waveObject.AddComponent<Wave>();
        var modifier = waveObject.AddComponent<SpawnModyfikatorBoss>();
        modifier.Speed = 0.5f;
        modifier.MocSkrecania = 3f;
        modifier.Skrecaj = true;
        modifier.DodatkoweTrajektorieRuchu = new TextAsset?[] { extra };
        // The modifier needs this frame to start before the wave releases anything, so that it is
        // listening when onSpawn is raised.
        _w.T.Step();

        var bossObject = new GameObject("Boss");
        var boss = bossObject.AddComponent<Boss>();
        boss.Speed = 4f;
        boss.TrajektorieRuchu = new TextAsset?[] { own };
        // Raised by hand in place of a real release. Speed and turning are replaced, while the
        // extra path is appended after the boss's own, so the order of the list matters.
        wave.onSpawn?.Invoke(bossObject);
        Assert.Equal(0.5f, boss.Speed);
        Assert.Equal(3f, boss.MocSkrecania);
        Assert.True(boss.Skrecaj);
        Assert.Equal(new[] { own, extra }, boss.TrajektorieRuchu);

        // Anything else the wave releases is left alone.
        var fighter = _w.Unit(u => u.Speed = 4f);
        wave.onSpawn?.Invoke(fighter.GameObject);
        Assert.Equal(4f, fighter.Speed);
    }

    [Fact]
    public void TheBodyRollsWithItsSidewaysMovement()
    {
        var go = new GameObject("Boss");
        var roll = go.AddComponent<BossRoll>();
        roll._RotationFactor = 10f;
        roll._SmoothSpeed = 1f;
        // Lets the roll take the starting position, so that the next frame sees a sideways
        // movement of exactly 1.
        _w.T.Step();
        go.Transform.Position = new Vector3(1f, 0f, 0f);
        _w.T.Step();
        // One unit towards +x times the factor 10 gives 10 degrees, negative about z. With a
        // smoothing value of 1 the whole angle is reached within that one frame.
        var expected = Rotations.AngleAxis(-10f, Vector3.UnitZ);
        Assert.True(Rotations.Angle(expected, go.Transform.Rotation) < 0.01f);
    }
}
