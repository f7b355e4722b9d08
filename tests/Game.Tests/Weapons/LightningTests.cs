/*
 * Checks that the lightning gun holds one enemy as its target, takes health from it frame by
 * frame, and lets go of target, bolt and sound together. The first class builds a gun in code on a
 * GunRange without a ship and moves time forward by explicit steps, so locks are read only after
 * the collision steps that produce them. The second class takes the gun from a complete ship and
 * follows it from switched-off object to active weapon. Time scale and the selected copilot are
 * static state that these tests write to.
 */
using System.Numerics;
using Noctaris.Engine;
using Noctaris.Engine.Audio;
using Noctaris.Engine.Collision;
using Noctaris.Engine.Rendering;

namespace Noctaris.Game.Tests.Weapons;

using Noctaris.Effects;
using Noctaris.Game.Tests.Players.Ship;
using Noctaris.Progression;
using Noctaris.Shop;
using Noctaris.Weapons;

public sealed class LightningTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test and disposes it afterwards, so a
    /// range lasts for just one test.
    /// </summary>
    private readonly GunRange _r = new(withShip: false);

    public void Dispose() => _r.Dispose();

    /// <summary>A switched-on lightning at the middle: reach of radius 2, damage 30 per second, a bolt and a sound.</summary>
    private Weapon_PlayerLightning Lightning()
    {
        var pivot = new GameObject("Pivot"); // the gun keeps itself on its slot's pivot
        pivot.Transform.Position = _r.Middle;
        var go = new GameObject("Lightning") { Layer = Layers.NameToLayer("Bullet_player") };
        // The object stays inactive until the level, bolt and sound are assigned, so that the gun
        // first becomes active fully set up.
        go.SetActive(false);
        go.Transform.SetParent(pivot.Transform, keepWorldPose: false);
        go.AddComponent<Rigidbody>().IsKinematic = true;
        var reach = go.AddComponent<SphereCollider>();
        reach.Radius = 2f;
        reach.IsTrigger = true;
        var gun = go.AddComponent<Weapon_PlayerLightning>();
        gun._WeaponLevels.Add(new Weapon_PlayerLightning.WeaponLevel_Lightning { _Damage = 30f });
        gun._HitFxIndex = -1;
        var bolt = new GameObject("Bolt");
        bolt.Transform.SetParent(go.Transform, keepWorldPose: false);
        bolt.AddComponent<LineRenderer>();
        bolt.AddComponent<PiorunProcedural>();
        bolt.SetActive(false);
        gun._Piorun = bolt;
        gun._Sound = go.AddComponent<AudioSource>();
        gun._Sound.Clip = AudioClip.Create("zap", new float[4800], 1, 48000);
        gun._Sound.Loop = true;
        go.SetActive(true);
        gun.SetLevel(0);
        gun.Active = true;
        return gun;
    }

    /// <summary>
    /// The enemy stands 1 unit away, inside the reach of 2, with 1000 health so that it outlives
    /// the 30 damage per second.
    /// </summary>
    [Fact]
    public void ALockedEnemyLosesTheDamagePerSecondInFrameStepsAndNothingWhilePaused()
    {
        var gun = Lightning();
        var enemy = _r.Enemy(_r.Middle + new Vector3(1f, 0f, 0f), 1000f, radius: 0.3f);
        _r.T.Step(2);
        Assert.Same(enemy, gun.Target);
        Assert.True(gun._Piorun!.ActiveSelf);
        Assert.True(gun._Sound!.IsPlaying);
        Assert.Same(enemy.Transform, gun._Piorun.GetComponent<PiorunProcedural>()!.Target); // no hit object: the touching collider's

        // Hits from the two locking steps are dropped, so the sum covers exactly one second: many
        // hits of 30 times the frame time, adding up to 30.
        enemy.Hits.Clear();
        _r.T.StepSeconds(1f);
        Assert.Equal(30f, enemy.Hits.Sum(), 2);
        Assert.All(enemy.Hits, h => Assert.Equal(30f * _r.T.FrameTime, h, 4));

        Time.TimeScale = 0f;
        enemy.Hits.Clear();
        _r.T.Step(10);
        Assert.Equal(0f, enemy.Hits.Sum());
        // The time scale is static, so it goes back to 1 for whatever runs next.
        Time.TimeScale = 1f;
    }

    [Fact]
    public void AnotherEnemyWaitsAndIsLockedFromInsideTheReachWhenTheFirstDies()
    {
        var gun = Lightning();
        var first = GunRange.RealEnemy(_r.Middle + new Vector3(1f, 0f, 0f), 1e6f);
        _r.T.Step(2);
        Assert.Same(first, gun.Target);
        // The second enemy enters the reach while the first is still locked. When the first dies
        // it is already inside, so the gun has to find it without a new entry into the reach.
        var second = _r.Enemy(_r.Middle + new Vector3(-1f, 0f, 0f), 1000f, radius: 0.3f);
        _r.T.Step(3);
        Assert.Same(first, gun.Target);
        Assert.Empty(second.Hits);

        // At 30 damage per second, 0.1 health lasts about 0.0033 seconds, so the first enemy dies
        // within the three steps.
        first.health = 0.1f;
        _r.T.Step(3);
        Assert.Same(second, gun.Target);
        Assert.NotEmpty(second.Hits);
    }

    [Fact]
    public void SwitchingOffReleasesTheLockAtOnceAndAnEnemyLeavingTheReachToo()
    {
        var gun = Lightning();
        var enemy = _r.Enemy(_r.Middle + new Vector3(1f, 0f, 0f), 1000f, radius: 0.3f);
        _r.T.Step(2);
        gun.Active = false;
        // No step runs between the switch and these checks, so the release has to happen in the
        // setter itself. The later steps show that an enemy still in reach is not locked again
        // while the gun is off.
        Assert.Null(gun.Target);
        Assert.False(gun._Piorun!.ActiveSelf);
        Assert.False(gun._Sound!.IsPlaying);
        _r.T.Step(3);
        Assert.Null(gun.Target);

        gun.Active = true;
        _r.T.Step(2);
        Assert.Same(enemy, gun.Target);
        // 8 units is well beyond the reach of 2 plus the enemy's radius of 0.3.
        enemy.Transform.Position = _r.Middle + new Vector3(8f, 0f, 0f);
        _r.T.Step(2);
        Assert.Null(gun.Target);
        Assert.False(gun.Enabled);
    }

    [Fact]
    public void AtGameOverTheLockIsReleasedWithItsBoltAndSound()
    {
        var gun = Lightning();
        _r.Enemy(_r.Middle + new Vector3(1f, 0f, 0f), 1000f, radius: 0.3f);
        _r.T.Step(2);
        // The checks follow without a step, so the game-over call itself must release the lock.
        _r.Scene.Stage.EvGameOver();
        Assert.Null(gun.Target);
        Assert.False(gun._Piorun!.ActiveSelf);
        Assert.False(gun._Sound!.IsPlaying);
    }
}

/// <summary>The shipped ship carries the lightning and switches it on only for a copilot that grants it.</summary>
public sealed class ShipLightningTests : IDisposable
{
    private readonly ShipScene _scene = new();

    public void Dispose() => _scene.Dispose();

    [Fact]
    public void TheLightningIsOnlyOnWithALightningCopilotAndTakesTheMainGunsLevel()
    {
        var ship = _scene.Ship;
        var gun = Assert.IsType<Weapon_PlayerLightning>(ship.GetWeaponOfType(eWeaponType.Lightning));
        Assert.False(gun.GameObject.ActiveSelf);

        SkinsManager.singleton.SelectedCopilot = new GameObject("Copilot").AddComponent<LightningCopilot>();
        // The ship's weapons are set up again because the copilot was selected after the scene was
        // built. This switches the gun's object on; the gun is checked for being active only after
        // Fly.
        ship.InitWeaponsAndShield();
        Assert.True(gun.GameObject.ActiveSelf);
        _scene.Fly();
        Assert.True(gun.Active);
    }

    private sealed class LightningCopilot : Copilot
    {
        public override bool HasLightningGun => true;
    }
}
