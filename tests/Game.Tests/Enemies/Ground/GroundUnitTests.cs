/*
 * Checks ground enemies by stepping a simulated world frame by frame and reading their state
 * afterwards: a cannon's aim ahead of a scrolling target and its turret tracking, a tank's
 * shielded hull, a damage-counting dummy, and the combo points units cost or pay. The helper
 * methods build a unit on an inactive object, fill in its fields, then activate it, so that waking
 * sees the finished setup. Damage and tracking take effect over frames, so tests step the world
 * between acting and asserting. The world belongs to the test instance and is disposed after its
 * test.
 */
using System.Numerics;
using Noctaris.Core;
using Noctaris.Engine;
using Noctaris.Engine.Collision;
using Noctaris.Engine.Rendering;

namespace Noctaris.Game.Tests.Enemies.Ground;

using Noctaris.Enemies;
using Noctaris.Game.Tests.Stages.End;

public sealed class LeadAimTests
{
    /// <summary>
    /// The expected values follow from flight time, which is target distance less barrel length,
    /// divided by bullet speed. In the first row that is 10 / 10 = 1 s, so scroll 2 gives an offset
    /// of 2. The target is then 12 away instead of 10, so the offset grows by 12/10 to 2.4 and the
    /// aim lands at 12.4.
    /// </summary>
    [Theory]
    // start, target, bullet speed, barrel, scroll: expected aim point
    [InlineData(0, 10, 10, 0, 2, 0, 12.4f)]      // k 10, offset 2, corrected by 12/10
    [InlineData(0, 10, 10, 2, 2, 0, 11.92f)]     // k 8, offset 1.6, corrected by 9.6/8
    [InlineData(0, 10, 10, 0, 0, 0, 10f)]        // no scroll: straight at the target
    [InlineData(5, 0, 10, 0, 2, 5, 1.0198039f)]  // across: offset (0, 0, 1), corrected by sqrt(26)/5
    public void TheTurretAimsWhereTheScrollingTargetWillBe(float tx, float tz, float speed, float barrel, float scroll,
        float expectedX, float expectedZ)
    {
        var aim = EnemyCannon.LeadAim(Vector3.Zero, new Vector3(tx, 0f, tz), speed, barrel, new Vector3(0f, 0f, scroll));
        Assert.Equal(expectedX, aim.X, 4);
        Assert.Equal(expectedZ, aim.Z, 4);
    }
}

public sealed class CannonTrackingTests : IDisposable
{
    /// <summary>
    /// Not readonly, because the low frame rate test swaps in a world with its own frame time.
    /// </summary>
    private EnemyWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// The setup callback runs while the object is inactive, so its values are in place at waking.
    /// Difficulty and tracking are set only after the first step, once the cannon has started.
    /// </summary>
    private EnemyCannon Cannon(Action<EnemyCannon>? setup = null)
    {
        var gun = _w.GunTemplate();
        var go = new GameObject("Cannon");
        go.SetActive(false);
        var cannon = go.AddComponent<EnemyCannon>();
        cannon.SpawnInvincibleTimer = 0f;
        var head = new GameObject("Head");
        head.Transform.SetParent(go.Transform, keepWorldPose: false);
        cannon.turret = head.Transform;
        var mount = new GameObject("Mount");
        // The mount hangs below the head, so the gun turns with the turret.
        mount.Transform.SetParent(head.Transform, keepWorldPose: false);
        mount.Transform.LocalPosition = new Vector3(0f, 0f, 1f);
        cannon.weaponSlots = new[] { new Enemy.WeaponSlot { pivot = mount.Transform, weaponPrefab = gun, inheritScrollSpeed = true } };
        setup?.Invoke(cannon);
        go.SetActive(true);
        _w.T.Step();
        cannon.SetDifficulty(EGameDifficulty.Default);
        cannon.EnableTracking();
        return cannon;
    }

    private static Transform TargetAt(float x, float z)
    {
        var go = new GameObject("Target");
        go.Transform.Position = new Vector3(x, 0f, z);
        return go.Transform;
    }

    /// <summary>
    /// Folds the Euler angle into a signed turn, so that 350 degrees reads as -10. Left turns are
    /// therefore negative, which the sign checks in these tests rely on.
    /// </summary>
    private static float Yaw(EnemyCannon c) => Maths.DeltaAngle(0f, c.turret!.LocalEulerAngles.Y);

    [Fact]
    public void TheTurretSettlesOnItsTarget()
    {
        var cannon = Cannon();
        cannon.target = TargetAt(10f, 10f);
        _w.T.StepSeconds(3f);
        // The bearing of (10, 10) is 45 degrees. Precision 0 compares whole degrees, as smoothing
        // closes the last fraction slowly.
        Assert.Equal(45f, Yaw(cannon), 0);
        // Speed and smoothing time are checked against ranges, so the test does not depend on the
        // exact values a cannon ends up with.
        Assert.InRange(cannon.angularSpeed, 160f, 180f);
        Assert.InRange(cannon.smoothTime, 0.4f, 0.6f);
    }

    /// <summary>
    /// For (-3, -10) the bearing is about -163 degrees, so left is the shorter way round: 163
    /// degrees against 197. Straight behind, both ways are 180, and the second row pins down which
    /// one wins. Five frames are enough to read the direction before the turn has gone far.
    /// </summary>
    [Theory]
    [InlineData(-3f)]   // behind and left: turns left at full speed
    [InlineData(0f)]    // exactly behind: turns towards +1
    public void ATargetBehindIsTurnedToFromTheNearerSide(float x)
    {
        var cannon = Cannon();
        cannon.target = TargetAt(x, -10f);
        _w.T.Step(5);
        float yaw = Yaw(cannon);
        if (x < 0f) Assert.True(yaw < 0f, $"yaw {yaw}");
        else Assert.True(yaw > 0f, $"yaw {yaw}");
    }

    /// <summary>
    /// The rows bracket the distance limit of either phase: between 18.5 and 19.5 for UPDATE,
    /// between 11.5 and 12.5 for LATE_UPDATE. The target stands 5 to the side, so a turret that is
    /// free to turn has a clear angle to cover, about 15 degrees at z 18.5.
    /// </summary>
    [Theory]
    [InlineData(EnemyCannon.ETrackingPhase.UPDATE, 19.5f, false)]
    [InlineData(EnemyCannon.ETrackingPhase.UPDATE, 18.5f, true)]
    [InlineData(EnemyCannon.ETrackingPhase.LATE_UPDATE, 12.5f, false)]
    [InlineData(EnemyCannon.ETrackingPhase.LATE_UPDATE, 11.5f, true)]
    public void ATargetTooFarAheadOrBehindFreezesTheTurning(EnemyCannon.ETrackingPhase phase, float z, bool turns)
    {
        var cannon = Cannon(c => c._TrackDuring = phase);
        cannon.target = TargetAt(5f, z);
        _w.T.Step(10);
        Assert.Equal(turns, MathF.Abs(Yaw(cannon)) > 0.01f);
    }

    [Fact]
    public void AtTenFramesASecondEveryLargeStepIsLimitedSoTheTurretNeverOvershoots()
    {
        // The default world must go before its replacement is made. Dispose then cleans up the new
        // one, since it reads the field.
        _w.Dispose();
        _w = new EnemyWorld(frameTime: 0.1f);
        // Equal minimum and maximum fix the smoothing time at 0.05 s, half of one 0.1 s frame,
        // which is where unbounded smoothing would swing past the target.
        var cannon = Cannon(c => c.trackingSmoothTimeMinMax = new Vector2(0.05f, 0.05f));
        cannon.target = TargetAt(10f, 0f);
        float max = 0f;
        for (int i = 0; i < 40; i++)
        {
            _w.T.Step();
            // The largest yaw of the whole run is kept, because a turret that overshot and swung
            // back would still pass the final check.
            max = MathF.Max(max, Yaw(cannon));
        }
        Assert.True(max <= 90.01f, $"overshot to {max}");
        Assert.Equal(90f, Yaw(cannon), 0);
    }

    [Fact]
    public void WithoutAGunTheTurretDoesNotTurnAndDisablingTrackingLetsItCoastToAStop()
    {
        // An empty slot array leaves tracking on but gives the turret no gun to aim, so its yaw
        // stays exactly zero.
        var idle = Cannon(c => c.weaponSlots = Array.Empty<Enemy.WeaponSlot>());
        idle.target = TargetAt(10f, 10f);
        _w.T.Step(10);
        Assert.Equal(0f, Yaw(idle));

        var cannon = Cannon();
        cannon.target = TargetAt(-10f, 10f);
        _w.T.Step(5);
        cannon.DisableTracking();
        // The angular speed drops to zero at once, but the turret keeps some momentum. Two seconds
        // let that die out, and the third second shows it has really stopped.
        Assert.Equal(0f, cannon.angularSpeed);
        _w.T.StepSeconds(2f);
        float settled = Yaw(cannon);
        _w.T.StepSeconds(1f);
        Assert.Equal(settled, Yaw(cannon), 2);
        // Guards against a trivial pass: the turret must have turned left before tracking was
        // switched off.
        Assert.True(settled < 0f);
    }

    [Fact]
    public void ADelayedCannonKeepsItsGunsAndTrackingOffForItsDelay()
    {
        // The helper calls EnableTracking as usual, yet the delay holds it back. The two waits add
        // up to 1.1 s, just past the 1 s delay, with the first check at half time.
        var cannon = Cannon(c => c.trackingDelay = 1f);
        cannon.target = TargetAt(10f, 10f);
        var mount = cannon.weaponSlots[0].pivot!.GameObject;
        Assert.False(cannon.tracking_enabled);
        Assert.False(mount.ActiveSelf);
        _w.T.StepSeconds(0.5f);
        Assert.Equal(0f, Yaw(cannon));
        _w.T.StepSeconds(0.6f);
        Assert.True(cannon.tracking_enabled);
        Assert.True(mount.ActiveSelf);
        _w.T.Step(10);
        Assert.True(Yaw(cannon) > 0f);
    }
}

public sealed class TankAndDummyTests : IDisposable
{
    private readonly EnemyWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Builds a tank with the given number of turrets, each an enemy of its own on a child object.
    /// The slots are assigned before activation, and the step afterwards lets the tank take them
    /// in.
    /// </summary>
    private EnemyTank Tank(int turrets, bool destroyWithTurret)
    {
        var go = new GameObject("Tank");
        go.SetActive(false);
        var tank = go.AddComponent<EnemyTank>();
        tank.SpawnInvincibleTimer = 0f;
        tank.Speed = 2f;
        tank._DestroyWithTurret = destroyWithTurret;
        go.AddComponent<Rigidbody>().IsKinematic = true;
        go.AddComponent<SphereCollider>().IsTrigger = true;
        var slots = new Transform?[turrets];
        for (int i = 0; i < turrets; i++)
        {
            var t = new GameObject("Turret" + i);
            t.Transform.SetParent(go.Transform, false);
            t.AddComponent<Enemy>().SpawnInvincibleTimer = 0f;
            t.AddComponent<Rigidbody>().IsKinematic = true;
            slots[i] = t.Transform;
        }
        tank.towerSlots = slots;
        go.SetActive(true);
        _w.T.Step();
        return tank;
    }

    /// <summary>
    /// The damage is far above the health of the units used here. The two steps let the death be
    /// processed and reach units that react to it.
    /// </summary>
    private void Kill(Enemy e)
    {
        e.TakeDamage(1e6f);
        _w.T.Step(2);
    }

    [Fact]
    public void TheHullIsShieldedUntilTheLastTurretDiesThenTheTankCoastsToAStop()
    {
        var tank = Tank(2, destroyWithTurret: false);
        Assert.All(tank.turrets, t => Assert.True(t.ignoreStats));
        Assert.False(tank.CoRigidbody!.DetectCollisions);

        var bystander = _w.Unit(u => u.SpawnInvincibleTimer = 0f);
        _w.T.Step();
        // A bystander and one turret make two deaths for a tank with two turrets. The hull must
        // stay shielded, so a tank may count only its own turrets.
        Kill(bystander);
        Kill(tank.turrets[0]);
        Assert.False(tank.CoRigidbody.DetectCollisions);
        Assert.Equal(2f, tank.targetSpeed);

        // Index 0 again: the dead turret has left the list, so this is the surviving one.
        Kill(tank.turrets[0]);
        Assert.True(tank.CoRigidbody.DetectCollisions);
        Assert.Equal(0f, tank.targetSpeed);
        // Only the target speed falls to zero at once. The actual speed eases down from 2, so it
        // is still clearly above zero two frames later.
        Assert.True(tank.Speed > 0.5f);
        _w.T.StepSeconds(3f);
        Assert.True(tank.Speed < 0.01f, $"speed {tank.Speed}");
        Assert.False(tank.IsDestroyed);
    }

    [Fact]
    public void ATankSetToGoWithItsTurretsBlowsUpWithTheLastOne()
    {
        var tank = Tank(1, destroyWithTurret: true);
        Kill(tank.turrets[0]);
        Assert.True(tank.IsDestroyed);
    }

    /// <summary>
    /// With no turrets the hull is open from the start. The destroy flag is on, so a tank that took
    /// a stranger's death for that of its last turret would blow up here.
    /// </summary>
    [Fact]
    public void ATankWithoutTurretsIsHittableAndAnotherUnitsDeathLeavesItAlone()
    {
        var tank = Tank(0, destroyWithTurret: true);
        Assert.True(tank.CoRigidbody!.DetectCollisions);
        var other = _w.Unit(u => u.SpawnInvincibleTimer = 0f);
        _w.T.Step();
        Kill(other);
        Assert.False(tank.IsDestroyed);
        Assert.Equal(2f, tank.targetSpeed);
    }

    [Fact]
    public void TheDummyShowsTheDamageOfItsWindowAndNeverLosesHealth()
    {
        var go = new GameObject("Dummy");
        go.SetActive(false);
        var dummy = go.AddComponent<EnemyDummy>();
        dummy.health = 5f;
        dummy._TimeToCount = 1f;
        dummy._DamageDisplay = new GameObject("Display").AddComponent<TextMesh>();
        go.SetActive(true);
        _w.T.Step();

        // The hits land at about 0, 0.3 and 0.6 s and leave the 1 s window in that order: the
        // display goes 60, then 50 near 1.1 s, 30 near 1.4 s and 0 near 1.7 s.
        dummy.TakeDamage(10f);
        _w.T.StepSeconds(0.3f);
        dummy.TakeDamage(20f, Vector3.Zero);
        _w.T.StepSeconds(0.3f);
        dummy.TakeDamage(30f);
        _w.T.Step();
        Assert.Equal("60.00", dummy._DamageDisplay.Text);
        // The first hit alone was twice the dummy's health.
        Assert.Equal(5f, dummy.health);
        Assert.False(dummy.IsDestroyed);

        _w.T.StepSeconds(0.5f);
        Assert.Equal("50.00", dummy._DamageDisplay.Text);
        _w.T.StepSeconds(0.3f);
        Assert.Equal("30.00", dummy._DamageDisplay.Text);
        _w.T.StepSeconds(0.3f);
        Assert.Equal("0.00", dummy._DamageDisplay.Text);
        _w.T.StepSeconds(2f);
        Assert.Equal("0.00", dummy._DamageDisplay.Text);
        // Expired hits are removed from the list, not merely left out of the sum.
        Assert.Empty(dummy.damageList);
    }
}

public sealed class GroundUnitComboTests : IDisposable
{
    private readonly StageEndFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// A unit without spawn protection, so damage counts from its first frame, and without a parent
    /// unit.
    /// </summary>
    private static T Standalone<T>(string name) where T : Enemy, new()
    {
        var go = new GameObject(name);
        go.SetActive(false);
        var unit = go.AddComponent<T>();
        unit.SpawnInvincibleTimer = 0f;
        go.SetActive(true);
        return unit;
    }

    [Fact]
    public void LivingCannonsAndTanksThatGoCostTheComboAndAStandaloneCannonKillPaysOne()
    {
        var stage = _f.Begin();
        var cannon = Standalone<EnemyCannon>("Cannon");
        var tank = Standalone<EnemyTank>("Tank");
        var killed = Standalone<EnemyCannon>("Killed");
        _f.T.Step();

        // Set back to 3 before each case, so a reset to 0 and a gain to 4 are both visible.
        // Disabling a living unit costs the points immediately, without a step.
        stage.PornoPoints = 3;
        cannon.Enabled = false;
        Assert.Equal(0, stage.PornoPoints);

        stage.PornoPoints = 3;
        tank.Enabled = false;
        Assert.Equal(0, stage.PornoPoints);

        stage.PornoPoints = 3;
        killed.TakeDamage(1e6f);
        // The four steps cover both the death and the removal of the object, so the removal of a
        // killed unit must not wipe the combo as disabling a living one does.
        _f.T.Step(4);
        Assert.False(killed.IsAlive);
        Assert.Equal(4, stage.PornoPoints);
    }
}
