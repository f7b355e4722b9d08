/*
 * Checks a unit's life from spawn to removal: damage and invincibility, difficulty scaling, guns,
 * flight along a path, missile locks and the events it raises. Each test builds a unit through
 * EnemyWorld, whose setup callback runs while the unit is still switched off, then steps the world
 * and reads the result. Steps last 0.02 s, and much of what is checked depends on which step
 * something happens in. Stage mode, difficulty and several events are static, so they reach the
 * unit without being passed to it.
 */
using System.Numerics;
using Noctaris.Core;
using Noctaris.Engine;
using Noctaris.Engine.Rendering;

namespace Noctaris.Game.Tests.Enemies;

using Noctaris.Effects;
using Noctaris.Enemies;
using Noctaris.Stages;
using Noctaris.Weapons;

public sealed class EnemyTests : IDisposable
{
    private readonly EnemyWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Puts the renderer on the unit's model and the flash on the unit itself, so the unit must
    /// have been built with a model. Called from setup, so that both are in place before the unit
    /// wakes.
    /// </summary>
    private static FlashHit AddFlash(Enemy enemy)
    {
        var renderer = enemy.Model!.GameObject.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = new Material(Shader.Default);
        var flash = enemy.GameObject.AddComponent<FlashHit>();
        flash.target_renderers = new Renderer[] { renderer };
        return flash;
    }

    [Fact]
    public void DuringSpawnInvincibilityDamageOnlyFlashesThenItCounts()
    {
        FlashHit? flash = null;
        var enemy = _w.Unit(u =>
        {
            u.health = 5f;
            u.SpawnInvincibleTimer = 1f;
            flash = AddFlash(u);
        });
        _w.T.Step();

        enemy.TakeDamage(2f);
        Assert.Equal(5f, enemy.health);
        Assert.True(flash!.flash);

        // 0.02 + 0.9 = 0.92 s have passed, still inside the 1 s of invincibility. The next 0.2 s
        // bring it to 1.12 s, and the same damage then takes health from 5 to 3.
        _w.T.StepSeconds(0.9f);
        enemy.TakeDamage(2f, Vector3.Zero);
        Assert.Equal(5f, enemy.health);

        _w.T.StepSeconds(0.2f);
        enemy.TakeDamage(2f);
        Assert.Equal(3f, enemy.health);
        Assert.False(enemy.IsDestroyed);
    }

    /// <summary>
    /// Invincibility protects health but does not keep a unit with none left alive: with 5 s still
    /// to run, a hit of 0.01 destroys it.
    /// </summary>
    [Fact]
    public void AnInvincibleUnitAlreadyAtZeroHealthDiesAtTheNextDamage()
    {
        var enemy = _w.Unit(u =>
        {
            u.health = 0f;
            u.SpawnInvincibleTimer = 5f;
        });
        _w.T.Step();
        enemy.TakeDamage(0.01f);
        Assert.True(enemy.IsDestroyed);
    }

    /// <summary>
    /// Health is 10 times the mode's multiplier: 1.5, 2, 3 and 4 give 15, 20, 30 and 40. Nightmare
    /// has a health multiplier of its own but fires at the Insane rate of 120.
    /// </summary>
    [Theory]
    [InlineData(EGameDifficulty.Default, 15f, 30f)]
    [InlineData(EGameDifficulty.Hard, 20f, 60f)]
    [InlineData(EGameDifficulty.Insane, 30f, 120f)]
    [InlineData(EGameDifficulty.Nightmare, 40f, 120f)]
    public void PlayStartScalesHealthAndMakesGunsAtTheModesRate(EGameDifficulty mode, float health, float shotsPerMinute)
    {
        GameSettings.m_eSelectedDifficulty = mode;
        var gun = _w.GunTemplate();
        var enemy = _w.Unit(u =>
        {
            u.health = 10f;
            u.fireRate = 30f;
            u.fireRateHard = 60f;
            u.fireRateInsane = 120f;
            u._DifficultyModifiersNormal = new Enemy.DifficultyModifiers { _HealthMultiplier = 1.5f };
            u._DifficultyModifiersHard = new Enemy.DifficultyModifiers { _HealthMultiplier = 2f };
            u._DifficultyModifiersInsane = new Enemy.DifficultyModifiers { _HealthMultiplier = 3f };
            u._DifficultyModifiersHardcore = new Enemy.DifficultyModifiers { _HealthMultiplier = 4f };
            u.weaponSlots = new[] { _w.Slot(u, gun), new Enemy.WeaponSlot() };
        });

        Stage.RaiseStartGame();
        // The second start must change nothing. Scaling again would take Default health from 15 to
        // 22.5.
        Stage.RaiseStartGame();

        Assert.Equal(health, enemy.health, 4);
        Assert.Equal(health, enemy.MaxHealth, 4);
        Assert.Equal(2, enemy.m_Weapons.Length);
        // The weapon array keeps one entry for each slot, so a slot without a prefab leaves a null
        // at its index instead of shifting the later ones.
        Assert.Null(enemy.m_Weapons[1]);
        var weapon = enemy.m_Weapons[0]!;
        // The unit's rate is in shots per minute while the gun's is in seconds between shots: 30 a
        // minute becomes 60 / 30 = 2 s, and 120 becomes 0.5 s.
        Assert.Equal(60f / shotsPerMinute, weapon.FireRate, 5);
        Assert.Same(enemy, weapon.EnemyOwner);

        // Play began while the unit was out: its guns are parked until it is enabled again.
        Assert.True(weapon.Detached);
        enemy.GameObject.SetActive(false);
        enemy.GameObject.SetActive(true);
        Assert.False(weapon.Detached);
        Assert.Same(enemy.weaponSlots[0].pivot, weapon.Transform.Parent);
    }

    /// <summary>
    /// Without modifier records health is left alone, and without slots the weapon array is empty
    /// rather than null.
    /// </summary>
    [Fact]
    public void MissingModifierRecordsLeaveHealthAsItIs()
    {
        var enemy = _w.Unit(u => u.health = 12f);
        enemy.SetDifficulty(EGameDifficulty.Hard);
        Assert.Equal(12f, enemy.health);
        Assert.Empty(enemy.m_Weapons);
    }

    [Fact]
    public void OnATournamentStageTheFireRateFollowsTheLapBlendButHealthDoesNot()
    {
        GameSettings.m_eStageType = GameSettings.EStageType.TOURNAMENT;
        // The blend runs from the normal rate to the Insane one: halfway between 30 and 90 is 60
        // shots a minute, one each second. A blend of 1 gives 90, or 60 / 90 s between shots.
        WaveLooper._FireRateLerp = 0.5f;
        var gun = _w.GunTemplate();
        var enemy = _w.Unit(u =>
        {
            u.health = 10f;
            u.fireRate = 30f;
            u.fireRateInsane = 90f;
            u.weaponSlots = new[] { _w.Slot(u, gun) };
        });
        enemy.SetDifficulty(EGameDifficulty.Default);
        Assert.Equal(1f, enemy.m_Weapons[0]!.FireRate, 5);

        // Guns that are already made take the new rate at once, without being built again.
        enemy.EvFireRateChanged(1f);
        Assert.Equal(60f / 90f, enemy.m_Weapons[0]!.FireRate, 5);
        Assert.Equal(10f, enemy.health);
    }

    [Theory]
    [InlineData(Trajektoria.eTrajectoryWrapMode.LoopAnim, true)]
    [InlineData(Trajektoria.eTrajectoryWrapMode.StopAnim, true)]
    [InlineData(Trajektoria.eTrajectoryWrapMode.MoveForward, true)]
    [InlineData(Trajektoria.eTrajectoryWrapMode.DestroyUnit, true)]
    [InlineData(Trajektoria.eTrajectoryWrapMode.DestroyUnit, false)]
    public void TheWrapModeDecidesWhatHappensAtTheEndOfThePath(Trajektoria.eTrajectoryWrapMode mode, bool withModel)
    {
        var enemy = _w.Unit(u =>
        {
            u.Speed = 10f;
            u.trajectoryWrapMode = mode;
        }, withModel);
        int escaped = 0;
        enemy.EventEnemyEscaped += _ => escaped++;
        // The path is 2 long and the speed 10, so its end is reached after 0.2 s and the 1 s step
        // below runs well past it.
        var path = new Trajektoria(new List<Vector3> { Vector3.Zero, new(0f, 0f, 2f) });
        enemy.RegisterTrajectory(path);
        // Registering a path puts the unit on its first point at once, before any step.
        Assert.Equal(Vector3.Zero, enemy.Position);

        _w.T.StepSeconds(1f);

        switch (mode)
        {
            case Trajektoria.eTrajectoryWrapMode.LoopAnim:
                Assert.True(enemy.use_trajectory);
                // The position along the path is a fraction from 0 to 1, and looping brings it
                // back into that range.
                Assert.InRange(enemy.trajectory_pos, 0f, 1f);
                break;
            case Trajektoria.eTrajectoryWrapMode.StopAnim:
                // It stays at its last point, within one frame's flight of the end, and moves no more.
                Assert.False(enemy.use_trajectory);
                Assert.Null(enemy.trajektoria);
                // One frame's flight is 10 × 0.02 = 0.2, so the last point lies between 2 - 0.2 =
                // 1.8 and 2.
                Assert.InRange(enemy.Position.Z, 1.8f, 2f);
                var held = enemy.Position;
                _w.T.Step(5);
                Assert.Equal(held, enemy.Position);
                break;
            case Trajektoria.eTrajectoryWrapMode.MoveForward:
                // The fraction goes on counting past 1 while the unit itself stays at the end of
                // the path.
                Assert.True(enemy.trajectory_pos > 1f);
                Assert.Equal(2f, enemy.Position.Z, 3);
                break;
            // Both DestroyUnit rows end here. The escape is reported once and the unit is gone,
            // whether or not it has a model.
            default:
                Assert.Equal(1, escaped);
                Assert.False(enemy.IsAlive);
                break;
        }
    }

    [Fact]
    public void AUnitFacesAlongItsPathAndRollsByItsCurve()
    {
        var enemy = _w.Unit(u => u.Speed = 2f);
        enemy.SetPrzechyl(Noctaris.Engine.Animation.AnimationCurve.Constant(0f, 1f, 30f), 0.5f);
        enemy.RegisterTrajectory(new Trajektoria(new List<Vector3> { Vector3.Zero, new(10f, 0f, 0f) }));
        _w.T.Step(5);

        Assert.True(Vector3.Dot(enemy.Transform.Forward, Vector3.UnitX) > 0.999f);
        // The roll is the curve's value times the factor: 30 × 0.5 = 15 degrees.
        Assert.Equal(15f, enemy.przechyl, 3);
        // The model rolls about its own forward axis by minus the roll angle.
        Assert.True(Rotations.Angle(Rotations.AngleAxis(-15f, Vector3.UnitZ), enemy.Model!.LocalRotation) < 0.01f);
    }

    [Fact]
    public void AMissileLockedTwiceCountsOnce()
    {
        var enemy = _w.Unit(u => u.health = 20f);
        var missile = new GameObject("Missile").AddComponent<BulletSimple>();
        missile.Damage = 7f;
        enemy.AddTrackingMissile(missile);
        enemy.AddTrackingMissile(missile);
        // 20 - 7 = 13; counting the second lock as well would give 6. In the same way the second
        // removal must not add the 7 back twice and end at 27.
        Assert.Equal(13f, enemy.HealthForMissileTargeting);
        enemy.RemoveTrackingMissile(missile);
        enemy.RemoveTrackingMissile(missile);
        Assert.Equal(20f, enemy.HealthForMissileTargeting);
    }

    [Fact]
    public void AKillReportsAtTheEndOfItsFrameAndTheUnitGoesAFrameLater()
    {
        var log = new List<string>();
        Enemy.onSpawnedEvent += e => log.Add("spawned");
        Enemy.onKilledEvent += e => log.Add("killed");
        var enemy = _w.Unit(u =>
        {
            u.health = 3f;
            // No invincibility, so that the first hit already counts.
            u.SpawnInvincibleTimer = 0f;
        });
        // Subscribing after the unit has woken is still in time, because the spawn is reported
        // during the first step.
        enemy.EventEnemySpawned += () => log.Add("unit spawned");
        enemy.EventEnemyDestroyed += e => log.Add("unit destroyed");
        enemy.EventEnemyHealthChanged += (h, max) => log.Add($"health {h}/{max}");
        enemy.EventEnemyEscaped += e => log.Add("escaped");
        _w.T.Step();

        enemy.TakeDamage(5f, new Vector3(1f, 0f, 2f));
        Assert.True(enemy.IsDestroyed);
        enemy.TakeDamage(5f);
        // Only the health change is reported within the call, and health is not held at zero: 3 -
        // 5 = -2. The second hit adds no entry, since the unit is already destroyed.
        Assert.Equal(new[] { "spawned", "unit spawned", "health -2/3" }, log);

        _w.T.Step();
        Assert.Equal(new[] { "spawned", "unit spawned", "health -2/3", "killed", "unit destroyed" }, log);
        // The kill has been reported but the object still exists, so handlers can read the unit;
        // the next step removes it.
        Assert.True(enemy.IsAlive);

        _w.T.Step();
        Assert.False(enemy.IsAlive);
        // Removal after a kill must not be mistaken for an escape, which is what removing a living
        // unit counts as.
        Assert.DoesNotContain("escaped", log);
    }

    [Fact]
    public void RemovingALivingUnitCountsAsAnEscapeAndLosesTheChain()
    {
        int chainLost = 0, escaped = 0;
        Enemy.EventEnemyChainLost += _ => chainLost++;
        var enemy = _w.Unit();
        enemy.EventEnemyEscaped += _ => escaped++;
        _w.T.Step();
        // Removed directly, with no damage, so the unit is still living when it goes.
        EngineObject.Destroy(enemy.GameObject);
        _w.T.Step();
        Assert.Equal(1, escaped);
        Assert.Equal(1, chainLost);
    }
}
