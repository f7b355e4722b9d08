/*
 * Checks how a boss opens up as its towers fall, pays out stars, saves statistics and picks
 * effects and paths. Each test gets its boss from a BossWorld, which configures it while inactive
 * and then activates it; every test but the difficulty one then steps the world before asserting,
 * so that start-up work has run. Whether a part can be hit is measured by putting a trigger probe
 * on it and stepping, not only by reading flags. xUnit creates the class anew for each case, so
 * each case has its own world, released by Dispose.
 */
using System.Numerics;
using Noctaris.Core;
using Noctaris.Engine;
using Noctaris.Engine.Assets;
using Noctaris.Engine.Collision;

namespace Noctaris.Game.Tests.Enemies.Bosses;

using Noctaris.Enemies;
using Noctaris.Players;
using Noctaris.Stages;

public sealed class BossTests : IDisposable
{
    private readonly BossWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>Counts what touches it, as a bullet would.</summary>
    private sealed class Probe : Behaviour
    {
        /// <summary>
        /// Filled in order of contact and only searched with Contains, so an object listed twice
        /// would do no harm.
        /// </summary>
        public readonly List<GameObject> Touched = new();

        protected override void OnTriggerBegin(Collider other) => Touched.Add(other.GameObject);
    }

    /// <summary>
    /// The position is set before the body and collider are added, so the probe starts out on its
    /// target. A kinematic body stays put, and a trigger reports the overlap without pushing
    /// anything.
    /// </summary>
    private Probe ProbeAt(Vector3 position)
    {
        var go = new GameObject("Probe");
        go.Transform.Position = position;
        go.AddComponent<Rigidbody>().IsKinematic = true;
        go.AddComponent<SphereCollider>().IsTrigger = true;
        return go.AddComponent<Probe>();
    }

    /// <summary>
    /// Each question gets a fresh probe, because Touched records only the beginning of a contact: a
    /// probe already resting on a part would not notice it becoming hittable. The steps let the
    /// overlap be reported, and the probe is destroyed immediately so that it is gone before the
    /// next one is placed.
    /// </summary>
    private bool ProbeTouches(Vector3 position, GameObject target)
    {
        var probe = ProbeAt(position);
        _w.T.Step(2);
        bool touched = probe.Touched.Contains(target);
        EngineObject.DestroyImmediate(probe.GameObject);
        return touched;
    }

    /// <summary>
    /// Stages { 0, 0, 1 } put two towers in stage 0 and one in stage 1. The stage therefore goes 0,
    /// 0, 1, 2 over three kills, and the hull can be touched only at 2, one past the last tower
    /// stage.
    /// </summary>
    [Fact]
    public void TowersShieldTheHullStageByStageUntilTheLastStageIsCleared()
    {
        var boss = _w.Boss(100f, new[] { 0, 0, 1 });
        _w.T.Step();
        var towers = boss.towerSlots.Select(s => s.pivot!.GetComponent<Enemy>()!).ToArray();

        Assert.All(towers, t => Assert.True(t.ignoreStats));
        Assert.Equal(new[] { towers[0], towers[1] }, boss.bossStageUnits);
        Assert.True(towers[0].Enabled && towers[1].Enabled);
        // A tower of a later stage is both disabled and without collision detection, so a shot
        // cannot reach it early.
        Assert.False(towers[2].Enabled);
        Assert.False(towers[2].CoRigidbody!.DetectCollisions);
        Assert.False(ProbeTouches(boss.Position, boss.GameObject));
        Assert.True(ProbeTouches(towers[0].Position, towers[0].GameObject));
        Assert.False(ProbeTouches(towers[2].Position, towers[2].GameObject));

        // One of the two stage 0 towers still stands, so the stage must not advance yet.
        _w.Kill(towers[0]);
        Assert.Equal(0, boss.currentStage);
        Assert.False(ProbeTouches(boss.Position, boss.GameObject));

        _w.Kill(towers[1]);
        Assert.Equal(1, boss.currentStage);
        Assert.Equal(new[] { towers[2] }, boss.bossStageUnits);
        Assert.True(towers[2].Enabled);
        Assert.True(ProbeTouches(towers[2].Position, towers[2].GameObject));
        Assert.False(ProbeTouches(boss.Position, boss.GameObject));

        _w.Kill(towers[2]);
        Assert.Equal(2, boss.currentStage);
        Assert.True(ProbeTouches(boss.Position, boss.GameObject));
        // With the shield gone damage reaches the hull in full: 100 - 30 = 70.
        boss.TakeDamage(30f, boss.Position);
        Assert.Equal(70f, boss.health);
    }

    /// <summary>
    /// The other unit is not one of the boss's towers. Its death must leave stage 0 open and the
    /// hull's collision detection off, since the tower of that stage is still alive.
    /// </summary>
    [Fact]
    public void AnUnrelatedKillDoesNotAdvanceATowerStage()
    {
        var boss = _w.Boss(100f, new[] { 0, 1 });
        var other = _w.Enemies.Unit(u => u.SpawnInvincibleTimer = 0f);
        _w.T.Step();
        _w.Kill(other);
        Assert.Equal(0, boss.currentStage);
        Assert.False(boss.CoRigidbody!.DetectCollisions);
    }

    /// <summary>
    /// An empty tower list leaves no stage to clear, so the hull is open after the first step.
    /// </summary>
    [Fact]
    public void ABossWithoutTowersCanBeHitAtOnce()
    {
        var boss = _w.Boss(100f, Array.Empty<int>());
        _w.T.Step();
        Assert.True(boss.CoRigidbody!.DetectCollisions);
        Assert.True(ProbeTouches(boss.Position, boss.GameObject));
    }

    /// <summary>
    /// The boss holds one star per 10 health, rounded down, and releases the difference whenever
    /// that count falls. Over this fight the held count goes 100, 95, 45, 44, 44, 0, so the
    /// releases are 5, 50, 1, 0 and 44.
    /// </summary>
    [Fact]
    public void StarsComeOutInProportionToTheHealthLostAndTheRestAtTheKill()
    {
        var boss = _w.Boss(1000f, Array.Empty<int>());
        _w.T.Step();
        Assert.Equal(100, boss.m_StarBonusHealth);
        Assert.Equal(100, boss.total_health_stars);

        boss.TakeDamage(50f, boss.Position);
        Assert.Equal(5, _w.TakeStarsWorth());
        Assert.Equal(95, boss.m_StarBonusHealth);
        // Single stars only during the fight.
        boss.TakeDamage(500f, boss.Position);
        Assert.Equal(50, _w.Stars.Count);
        Assert.All(_w.Stars, s => Assert.Equal(eBonusType.Star, s.Type));
        Assert.Equal(50, _w.TakeStarsWorth());

        // 450 -> 446 leaves 44.6 stars' worth: one comes out; 446 -> 444 crosses no star.
        boss.TakeDamage(4f, boss.Position);
        Assert.Equal(1, _w.TakeStarsWorth());
        boss.TakeDamage(2f, boss.Position);
        Assert.Equal(0, _w.TakeStarsWorth());

        // The killing hit releases the rest, now as a bold burst.
        GameRandom.InitState(3);
        boss.TakeDamage(1000f, boss.Position);
        Assert.Contains(_w.Stars, s => s.Type == eBonusType.Star2x);
        // A Star2x counts as five, so the worth must come to the 44 stars still held however the
        // burst is split into single and big ones.
        Assert.Equal(44, _w.TakeStarsWorth());
        Assert.Equal(0, boss.m_StarBonusHealth);
    }

    /// <summary>
    /// A fixed count is multiplied and rounded, with ties going to the even number. A count of zero
    /// falls back to the health rule, which leaves the multiplier out: 200 health gives 20, not 30.
    /// </summary>
    [Theory]
    [InlineData(40, 1.5f, 60)]
    [InlineData(3, 1.5f, 4)] // 4.5 rounds to even
    [InlineData(5, 1.5f, 8)] // 7.5 rounds to even
    [InlineData(0, 1.5f, 20)] // from health: floor(200 x 0.1)
    public void FixedStarsFollowTheStarMultiplierWhateverTheHealth(int finishStars, float multiplier, int expected)
    {
        // Set before the boss is built, so the multiplier is in place when the boss works out its
        // stars.
        GlobalGameData.singleton.difficultyNormal.starsMultiplier = multiplier;
        var boss = _w.Boss(200f, Array.Empty<int>(), b => b._FinishBossStars = finishStars);
        _w.T.Step();
        Assert.Equal(expected, boss.m_StarBonusHealth);
        Assert.Equal(expected, boss.GetHealthStartNo());
    }

    /// <summary>
    /// Negative damage heals. The hit takes health to 700 and the held stars to 70; healing brings
    /// them to 900 and 90.
    /// </summary>
    [Fact]
    public void HealingRefillsTheHeldStarsWithoutReleasingAny()
    {
        var boss = _w.Boss(1000f, Array.Empty<int>());
        _w.T.Step();
        boss.TakeDamage(300f, boss.Position);
        // The result is dropped on purpose: the call clears the stars released by the hit, so the
        // later count sees only what healing made.
        _w.TakeStarsWorth();
        boss.TakeDamage(-200f, boss.Position);
        Assert.Equal(90, boss.m_StarBonusHealth);
        Assert.Equal(0, _w.TakeStarsWorth());
    }

    /// <summary>
    /// The saved keys end in the stage number and the difficulty value, here 3 and 0. Appearances
    /// are counted only until the first kill, so they stop at 2, while kills go on to 3.
    /// </summary>
    [Fact]
    public void TheFinalBossKeepsItsAppearancesKillsFirstKillDateAndTrophy()
    {
        GameSettings.m_nSelectedStage = 3;
        // The world's clock is set by hand so that the saved date is known; it is written as
        // day-month-year without leading zeros.
        _w.T.Clock.SetLocal(new DateTime(2019, 3, 5, 12, 0, 0));
        var entered = new List<Boss>();
        var killed = new List<Boss>();
        Boss.EventBossEnteredStage += entered.Add;
        Boss.EventBossKilled += killed.Add;

        var first = _w.Boss(10f, Array.Empty<int>(), b => b.IsMainBoss = true);
        _w.T.Step();
        var again = _w.Boss(10f, Array.Empty<int>(), b => b.IsMainBoss = true);
        _w.T.Step();
        Assert.Equal(new[] { first, again }, entered);
        Assert.Equal(2, PlayerPrefsWrapper.GetIntSecure("BossSpawn_3_0", 0));

        _w.Kill(first);
        Assert.Equal(new[] { first }, killed);
        Assert.Equal(1, PlayerPrefsWrapper.GetIntSecure("BossKills_3_0", 0));
        Assert.Equal("5-3-2019", PlayerPrefsWrapper.GetStringSecure("FirstKillDate_3_0", ""));
        // The trophy value is the stage number times 16, so stage 3 gives 48.
        Assert.Equal(3 * 16, PlayerPrefsWrapper.GetInt("ShowTrophy", 0));

        // Later: no more appearances counted, the kills go on, the date stays.
        _w.T.Clock.SetLocal(new DateTime(2020, 11, 25, 12, 0, 0));
        PlayerPrefsWrapper.SetInt("ShowTrophy", 0);
        var third = _w.Boss(10f, Array.Empty<int>(), b => b.IsMainBoss = true);
        _w.T.Step();
        _w.Kill(again);
        _w.Kill(third);
        Assert.Equal(2, PlayerPrefsWrapper.GetIntSecure("BossSpawn_3_0", 0));
        Assert.Equal(3, PlayerPrefsWrapper.GetIntSecure("BossKills_3_0", 0));
        Assert.Equal("5-3-2019", PlayerPrefsWrapper.GetStringSecure("FirstKillDate_3_0", ""));
        // Nothing is kept for a boss that is not the stage's final boss.
        var mini = _w.Boss(10f, Array.Empty<int>());
        _w.T.Step();
        _w.Kill(mini);
        Assert.Equal(3, PlayerPrefsWrapper.GetIntSecure("BossKills_3_0", 0));
    }

    /// <summary>
    /// The trophy needs the Default difficulty, a stage status below 2 and a boss that awards one;
    /// each zero row breaks just one of these. The kill itself is counted in every row, under the
    /// key of its own difficulty.
    /// </summary>
    [Theory]
    [InlineData(EGameDifficulty.Default, 0, true, 2 * 16)]
    [InlineData(EGameDifficulty.Hard, 0, true, 0)]
    [InlineData(EGameDifficulty.Default, 2, true, 0)]
    [InlineData(EGameDifficulty.Default, 1, true, 2 * 16)]
    [InlineData(EGameDifficulty.Default, 0, false, 0)]
    public void OnlyADefaultKillOnAStageNotYetCompletedSetsTheTrophy(EGameDifficulty mode, int status, bool awards, int trophy)
    {
        GameSettings.m_nSelectedStage = 2;
        GameSettings.m_eSelectedDifficulty = mode;
        PlayerPrefsWrapper.SetInt("Stage2Status", status);
        var boss = _w.Boss(10f, Array.Empty<int>(), b => { b.IsMainBoss = true; b._AwardsTrophy = awards; });
        _w.T.Step();
        _w.Kill(boss);
        Assert.Equal(trophy, PlayerPrefsWrapper.GetInt("ShowTrophy", 0));
        Assert.Equal(1, PlayerPrefsWrapper.GetIntSecure($"BossKills_2_{(int)mode}", 0));
    }

    /// <summary>
    /// The player is given no double shot here, so the boss cannot be wrecked that way. Its wreck
    /// effect must move into the ordinary destroy effect, leaving the wreck slot empty.
    /// </summary>
    [Fact]
    public void WithoutTheDoubleShotTheDoubleShotBossPlaysItsWreckEffectAsTheExplosion()
    {
        var wreckFx = _w.T.World.CreateTemplateObject("WreckFx");
        var boss = _w.Boss(10f, Array.Empty<int>(), b =>
        {
            b.detonateByDoubleshot = true;
            b.detonationChance = 1f;
            b.onWreckedFx = wreckFx;
        });
        _w.T.Step();
        _w.Kill(boss);
        Assert.Same(wreckFx, boss.onDestroyFx);
        Assert.Null(boss.onWreckedFx);
    }

    /// <summary>
    /// The tower has no modifiers of its own, yet the boss's factor of 2 takes it from 30 to 60.
    /// The hull goes from 100 to 200, and the held stars follow the scaled health: 200 x 0.1 = 20.
    /// </summary>
    [Fact]
    public void TheTowersTakeTheBossHealthFactorAndAPathEndTakesOneOfTheMovementPaths()
    {
        var boss = _w.Boss(100f, new[] { 0 }, b =>
        {
            b._DifficultyModifiersHard = new Enemy.DifficultyModifiers { _HealthMultiplier = 2f };
            b.TrajektorieRuchu = new TextAsset?[] { new TextAsset("Right", "[0,0,0, 5,0,0]") };
        }, towerHealth: 30f);
        var tower = boss.Towers.Single();
        boss.SetDifficulty(EGameDifficulty.Hard);
        Assert.Equal(60f, tower.m_fMaxHealth);
        Assert.Equal(200f, boss.m_fMaxHealth);
        Assert.Equal(20, boss.m_StarBonusHealth);

        // This path ends at x = 0 and the boss's only movement path at x = 5, so the X at the end
        // shows which one is in use after the call.
        boss.trajektoria = new Trajektoria(new List<Vector3> { Vector3.Zero, new(0f, 0f, 5f) });
        boss.onWaveTrajectoryComplete();
        Assert.Equal(5f, boss.trajektoria.GetPosition(1f).X, 3);
    }
}
