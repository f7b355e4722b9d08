/*
 * Checks missiles from launcher to end of flight: how many are fired and where, which enemy they
 * choose, how they turn and speed up, and how they burst. Enemies become targets by being added to
 * the stage's hostile list, and missiles are launched either by a gun built in code or straight
 * from a template. A missile chooses its target during a step, so the tests step the range before
 * reading it. Templates draw on pools, and several tests shrink a pool to force reuse and show
 * that nothing from the last flight remains.
 */
using System.Numerics;
using Noctaris.Engine;

namespace Noctaris.Game.Tests.Weapons;

using Noctaris.Enemies;
using Noctaris.Stages;
using Noctaris.Weapons;

public sealed class MissileTests : IDisposable
{
    private readonly GunRange _r = new(withShip: false);

    public void Dispose() => _r.Dispose();

    private Stage Stage => _r.Scene.Stage;

    /// <summary>A lockable enemy in the stage's list, with its maximum health and priority.</summary>
    private TargetEnemy Target(Vector3 at, float maxHealth, int priority = 0, float health = -1f)
    {
        var e = _r.Enemy(at, health < 0f ? maxHealth : health, radius: 0.3f);
        e.m_fMaxHealth = maxHealth;
        e._LockByMissilesPriority = priority;
        Stage._hostile_list.Add(e);
        return e;
    }

    /// <summary>
    /// Shared flight values: speed from 5 to 10, turn rate from 1 up to 9, growing by 2 per second.
    /// Tests override only what they measure.
    /// </summary>
    private T Missile<T>(float ttl = 5f) where T : BulletMissile, new()
    {
        var t = _r.Template<T>(ttl: ttl, radius: 0.1f, collider: true);
        t.startSpeed = 5f;
        t.endSpeed = 10f;
        t.accel = 1f;
        t.startDRot = 1f;
        t.deltaDRot = 2f;
        t.maxDRot = 9f;
        return t;
    }

    /// <summary>A launcher of five records (damage 10 to 50, interval 0.5), fire angle 30, plain and cluster missiles.</summary>
    private Weapon_Missile Launcher(bool mini = false)
    {
        var go = new GameObject("Missiles");
        go.SetActive(false);
        go.Transform.Position = _r.Middle - new Vector3(0f, 0f, 4f);
        var gun = go.AddComponent<Weapon_Missile>();
        var plain = Missile<BulletMissile>();
        var cluster = Missile<BulletMissileCluster>();
        // A delay of 10 seconds is longer than the missile's 5 second life, so the launcher's
        // clusters do not burst during these tests.
        cluster.explosionDelay = 10f;
        // The five records are spread over the levels ten apart with values blended between them:
        // level 0 gives 10 damage, level 30 gives 40 and level 31 gives 41.
        for (int i = 0; i < 5; i++)
            gun._WeaponLevels.Add(new Weapon_Missile.WeaponLevel_Missile
            {
                _Prefab = plain,
                _MiniMissilePrefab = cluster,
                _Damage = 10f * (i + 1),
                _FireRate = 0.5f,
                _FireAngle = 30f,
                _StartSpeed = 5f,
                _EndSpeed = 10f,
            });
        go.SetActive(true);
        gun.UseMiniMissiles = mini;
        return gun;
    }

    /// <summary>
    /// Angle of flight in degrees: 0 is straight up the screen along +Z, and positive angles lean
    /// right towards +X.
    /// </summary>
    private static float Yaw(Bullet b) => Maths.Rad2Deg * MathF.Atan2(b.Speed.X, b.Speed.Z);

    private List<BulletMissile> Shoot(Weapon_Missile gun)
    {
        // Missiles found before the shot are left out afterwards, so the result holds only those
        // that this call to Fire brought into being.
        var before = GameObject.FindAllOfType<BulletMissile>().ToHashSet();
        gun.Fire();
        return GameObject.FindAllOfType<BulletMissile>().Where(m => !before.Contains(m)).ToList();
    }

    [Fact]
    public void UpToLevel30SingleMissilesAlternateRightAndLeftAndAboveItBothSidesFireAtHalfDamage()
    {
        var gun = Launcher();
        gun.SetLevel(30);
        var first = Assert.Single(Shoot(gun));
        var second = Assert.Single(Shoot(gun));
        Assert.Equal(30f, Yaw(first), 2);
        Assert.Equal(-30f, Yaw(second), 2);
        Assert.Equal(40f, first.Damage, 4);

        gun.SetLevel(31);
        var pair = Shoot(gun);
        Assert.Equal(2, pair.Count);
        // Sorting by angle keeps the check independent of which side fires first.
        Assert.Equal(new[] { -30f, 30f }, pair.Select(m => MathF.Round(Yaw(m), 2)).OrderBy(a => a));
        Assert.All(pair, m => Assert.Equal(0.5f * 41f, m.Damage, 3));

        gun.InheritRotation = false; // launches around straight down the screen
        gun.SetLevel(0);
        var down = Shoot(gun);
        Assert.All(down, m => Assert.True(m.Speed.Z < 0f));
    }

    [Fact]
    public void TheMiniMissileSwitchLaunchesClusterPairsAtEveryLevel()
    {
        var gun = Launcher(mini: true);
        gun.SetLevel(0);
        var pair = Shoot(gun);
        Assert.Equal(2, pair.Count);
        Assert.All(pair, m => Assert.IsType<BulletMissileCluster>(m));
        // Level 0 has 10 damage, and a pair shares it: 5 for each missile.
        Assert.All(pair, m => Assert.Equal(5f, m.Damage, 4));
    }

    [Fact]
    public void TheLauncherWaitsForAVisibleLockableEnemy()
    {
        var gun = Launcher();
        gun.SetLevel(0);
        gun.Active = true;
        int shots = Stage._Stats_ShotsFired;
        // More than two intervals of 0.5 seconds go by without a shot, since there is nothing to
        // lock on to.
        _r.T.StepSeconds(1.2f);
        Assert.Equal(shots, Stage._Stats_ShotsFired);

        var locked = Target(_r.Middle + new Vector3(0f, 0f, 3f), 50f);
        // An enemy that may not be locked must not set off the launcher either, even though it is
        // in view and in the list.
        locked.lockByMissiles = false;
        _r.T.StepSeconds(0.3f);
        Assert.Equal(shots, Stage._Stats_ShotsFired);
        locked.lockByMissiles = true;
        _r.T.Step();
        Assert.Equal(shots + 1, Stage._Stats_ShotsFired); // the timer kept running: it fires at once
    }

    /// <summary>
    /// The first case shows priority beating durability, 10 health against 100. The second is a
    /// full tie, which goes to the enemy added first, and in the third the greater maximum health
    /// wins.
    /// </summary>
    [Theory]
    // A's priority and maximum health, B's: the target
    [InlineData(0, 100f, 1, 10f, "B")]
    [InlineData(0, 50f, 0, 50f, "A")]
    [InlineData(0, 50f, 0, 80f, "B")]
    public void APlayersMissileTakesTheHighestPriorityThenTheGreatestDurabilityThenTheFirst(int pa, float ha, int pb, float hb, string expected)
    {
        // Both enemies are equally far from the missile, so distance cannot decide the choice.
        var a = Target(_r.Middle + new Vector3(-2f, 0f, 3f), ha, pa);
        var b = Target(_r.Middle + new Vector3(2f, 0f, 3f), hb, pb);
        var m = _r.Launch(Missile<BulletMissile>(), _r.Middle, Vector3.UnitZ * 5f, player: true);
        _r.T.Step();
        Assert.Same(expected == "A" ? a : b, m.targetEnemy);
    }

    [Fact]
    public void APlayersMissileWithoutTargetGivesUpWhileAMiniMissileSearchesOn()
    {
        var plain = _r.Launch(Missile<BulletMissile>(), _r.Middle, Vector3.UnitZ * 5f, player: true);
        var mini = _r.Launch(Missile<BulletMiniMissile>(), _r.Middle, Vector3.UnitZ * 5f, player: true);
        _r.T.Step();
        // Giving up means two things: the remaining life is cut to at most half a second, and the
        // next search is put off beyond any flight. The mini missile keeps its life of 5 seconds
        // and searches again within 0.25.
        Assert.True(plain.TimeToLive <= 0.5f);
        Assert.True(plain.TrackingDelay > 100f);
        Assert.InRange(mini.TrackingDelay, 0f, 0.25f);
        Assert.True(mini.TimeToLive > 4f);

        // A late enemy: the mini missile finds it, the plain one flies on and ends.
        var late = Target(_r.Middle + new Vector3(0f, 0f, 6f), 50f);
        _r.T.StepSeconds(0.3f);
        Assert.Same(late, mini.targetEnemy);
        Assert.Null(plain.targetEnemy);
        // With the earlier 0.3 seconds this makes 0.6, more than the plain missile's shortened
        // life.
        _r.T.StepSeconds(0.3f);
        Assert.False(plain.GameObject.ActiveSelf);
    }

    [Fact]
    public void APooledMissileStartsEachFlightAfresh()
    {
        var template = Missile<BulletMissile>(ttl: 0.5f);
        // A pool of one makes the second launch take the same object again, which still carries
        // the long search delay from when it gave up. Launching must set that delay back to 0, or
        // the missile would ignore the new enemy.
        template._PoolNode!._PoolSize = 1;
        var first = _r.Launch(template, _r.Middle, Vector3.UnitZ * 5f, player: true);
        _r.T.StepSeconds(0.6f); // gives up, then ends
        Assert.False(first.GameObject.ActiveSelf);

        var enemy = Target(_r.Middle + new Vector3(0f, 0f, 3f), 50f);
        var second = _r.Launch(template, _r.Middle, Vector3.UnitZ * 5f, player: true);
        Assert.Same(first, second); // the same pooled object
        Assert.Equal(0f, second.TrackingDelay);
        _r.T.Step();
        Assert.Same(enemy, second.targetEnemy);
    }

    [Fact]
    public void AScatteredMissileIsScatteredAfreshAtEveryLaunchOfItsPooledObject()
    {
        var template = Missile<BulletMissile>(ttl: 0.05f);
        template._PoolNode!._PoolSize = 1;
        template.randomizeParameters = true;
        // Scatter of 0.5 means up to half either way: an end speed of 10 lands between 5 and 15.
        template.random = 0.5f;
        var ends = new HashSet<float>();
        BulletMissile? first = null;
        for (int i = 0; i < 6; i++)
        {
            var m = _r.Launch(template, _r.Middle, Vector3.UnitZ * 5f, player: true);
            first ??= m;
            Assert.Same(first, m);
            Assert.InRange(m.FlightEndSpeed, 5f, 15f);
            ends.Add(m.FlightEndSpeed);
            m.DestroyBullet(false);
        }
        // Equal values in all six launches would mean that the scatter was drawn once and kept
        // with the pooled object.
        Assert.True(ends.Count > 1);
    }

    [Fact]
    public void MiniMissilesSpreadOverTheirTargetsByTheDamageAlreadyOnTheWayAndEachFlightWithdrawsItsOwn()
    {
        // Both enemies tie on priority and maximum health, so x, the first, is preferred until the
        // damage on its way covers its 15 health. At 10 per missile the total before each choice
        // is 0, 10 and 20, so the third missile goes to y.
        var x = Target(_r.Middle + new Vector3(-1f, 0f, 5f), 50f, health: 15f);
        var y = Target(_r.Middle + new Vector3(1f, 0f, 5f), 50f, health: 50f);
        var template = Missile<BulletMiniMissile>();
        template._PoolNode!._PoolSize = 3;
        var chosen = new List<Enemy?>();
        var minis = new List<BulletMiniMissile>();
        for (int i = 0; i < 3; i++)
        {
            var m = _r.Launch(template, _r.Middle, Vector3.UnitZ * 5f, player: true, damage: 10f);
            // A step after each launch lets that missile choose and register its damage before the
            // next one looks.
            _r.T.Step();
            chosen.Add(m.targetEnemy);
            minis.Add(m);
        }
        Assert.Equal(new Enemy?[] { x, x, y }, chosen);
        Assert.Equal(20f, x.incomingMissileDamage);

        minis[0].DestroyBullet(false);
        Assert.Equal(10f, x.incomingMissileDamage);
        // The first missile is destroyed a second time here. Its damage must not be withdrawn
        // twice, or x would end at -10 instead of 0.
        foreach (var m in minis) m.DestroyBullet(false);
        Assert.Equal(0f, x.incomingMissileDamage);
        Assert.Equal(0f, y.incomingMissileDamage);

        // A second flight of a pooled mini missile withdraws its registration as the first did.
        var again = _r.Launch(template, _r.Middle, Vector3.UnitZ * 5f, player: true, damage: 10f);
        Assert.Contains(again, minis);
        _r.T.Step();
        Assert.Equal(10f, x.incomingMissileDamage);
        again.DestroyBullet(false);
        Assert.Equal(0f, x.incomingMissileDamage);
    }

    [Fact]
    public void AClusterBurstsIntoAFanOfMiniMissilesUnlessItHitsFirst()
    {
        var cluster = Missile<BulletMissileCluster>();
        cluster.explosionDelay = 0.1f;
        cluster.numClusters = 3;
        cluster.clusterDamageMultiplier = 0.5f;
        cluster._ClusterPrefab = Missile<BulletMiniMissile>();
        var before = GameObject.FindAllOfType<BulletMiniMissile>().ToHashSet();
        // The burst is due after 0.1 seconds and the range runs for 0.12. Three mini missiles fan
        // out 30 degrees apart, each with half of the cluster's 20 damage, and they still count as
        // the player's.
        var c = _r.Launch(cluster, _r.Middle, Vector3.UnitZ * 5f, player: true, damage: 20f);
        _r.T.StepSeconds(0.12f);
        Assert.False(c.GameObject.ActiveSelf);
        var fan = GameObject.FindAllOfType<BulletMiniMissile>().Where(m => !before.Contains(m)).ToList();
        Assert.Equal(3, fan.Count);
        Assert.Equal(new[] { -30f, 0f, 30f }, fan.Select(m => MathF.Round(Yaw(m))).OrderBy(a => a));
        Assert.All(fan, m => Assert.Equal(10f, m.Damage, 4));
        Assert.All(fan, m => Assert.True(m.projectedByPlayer));

        // A reused cluster counts its delay afresh; one that hits first does not burst.
        foreach (var m in fan) m.DestroyBullet(false);
        // The wall's sphere reaches from the launch point to 1 unit ahead, so the cluster touches
        // it at once, before its timer runs out.
        var wall = _r.Enemy(_r.Middle + new Vector3(0f, 0f, 0.5f), 1000f, radius: 0.5f);
        before = GameObject.FindAllOfType<BulletMiniMissile>().ToHashSet();
        var d = _r.Launch(cluster, _r.Middle, Vector3.UnitZ * 5f, player: true, damage: 20f);
        Assert.Equal(0.1f, d.ExplosionTimer, 4);
        _r.T.Step(2);
        Assert.Single(wall.Hits);
        // Only active mini missiles count as a burst, so inactive objects do not fail the check.
        Assert.DoesNotContain(GameObject.FindAllOfType<BulletMiniMissile>(), m => !before.Contains(m) && m.GameObject.ActiveSelf);
    }

    [Fact]
    public void TheTurnRateGrowsBy120DegreesPerSecondEachSecondUpTo540AndSpeedFollowsTheAccel()
    {
        var enemy = Target(_r.Middle + new Vector3(6f, 0f, 0f), 50f);
        enemy.GetComponent<Noctaris.Engine.Collision.SphereCollider>()!.Enabled = false; // circled, never hit
        var template = Missile<BulletMissile>();
        template.startDRot = 0f;
        var m = _r.Launch(template, _r.Middle, Vector3.UnitZ * 5f, player: true);
        _r.T.StepSeconds(1f);
        // The turn rate is held in degrees per sixtieth of a second: 2 stands for 120 degrees per
        // second and the cap of 9 for 540. From 0 it reaches 2 after one second; after five it
        // would be 10 and is held at 9.
        Assert.Equal(2f, m.angularSpeed, 1);
        _r.T.StepSeconds(4f);
        Assert.Equal(9f, m.angularSpeed, 4);

        var fast = Missile<BulletMissile>();
        fast.accel = 1.02f;
        fast.startSpeed = 10f;
        fast.endSpeed = 100f;
        var f = _r.Launch(fast, _r.Middle, Vector3.UnitZ * 10f, player: true);
        _r.T.Step();
        // Acceleration is the start speed times accel to the power of 30: 10 x 1.02^30 is about
        // 18.1 per second, and one step adds a frame's share of that.
        Assert.Equal(10f * MathF.Pow(1.02f, 30f) * _r.T.FrameTime, f.Speed.Length() - 10f, 2);
    }

    [Fact]
    public void AFragmentBulletReleasesOneFragmentDownTheScreenExceptAfterGameOver()
    {
        var fragment = _r.Template<BulletSimple>(ttl: 2f);
        var frag = _r.Template<BulletFrag>(ttl: 0f, pooled: false);
        // Equal minimum and maximum make the delay exactly 0.2 seconds, so the fragment is out
        // after 0.25.
        frag._FragDelayMinMax = new Vector2(0.2f, 0.2f);
        frag._FragBulletPrefab = fragment;
        frag._FragBulletSpeed = 3f;
        var f = _r.Launch(frag, _r.Middle, Vector3.UnitZ, player: false);
        _r.T.StepSeconds(0.25f);
        // BulletFrag is itself a BulletSimple, so it has to be left out to find just the fragment.
        // The parent flies up the screen, yet the fragment goes straight down.
        var released = Assert.Single(GameObject.FindAllOfType<BulletSimple>(), b => b.GameObject.ActiveSelf && b is not BulletFrag);
        Assert.True(released.Speed.Z < 0f && MathF.Abs(released.Speed.X) < 1e-3f);
        Assert.False(released.projectedByPlayer);

        Stage.EvGameOver();
        var g = _r.Launch(frag, _r.Middle, Vector3.UnitZ, player: false);
        // The count is compared with the one before, not with zero, because the first fragment
        // lives for 2 seconds and may still be flying.
        int before = GameObject.FindAllOfType<BulletSimple>().Count(b => b.GameObject.ActiveSelf && b is not BulletFrag);
        g.DestroyBullet(false);
        Assert.Equal(before, GameObject.FindAllOfType<BulletSimple>().Count(b => b.GameObject.ActiveSelf && b is not BulletFrag));
    }
}
