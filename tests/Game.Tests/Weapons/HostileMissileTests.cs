/*
 * Tests hostile missiles, the aerial mine and the launchers that fire missiles. Missile and mine
 * tests use a ShipScene: a helper launches from a pooled template or places a mine, then the test
 * steps the world or calls the hit handler directly. Launcher tests use a GunRange without the
 * ship and read either the shots logged by a recording bullet or the live missiles. Launchers and
 * mines are set up on an inactive object and then activated; fire rate and delay are set after
 * that.
 */
using System.Numerics;
using Noctaris.Engine;
using Noctaris.Engine.Collision;

namespace Noctaris.Game.Tests.Weapons;

using Noctaris.Game.Tests.Players.Ship;
using Noctaris.Stages;
using Noctaris.Weapons;
using Recorder = Noctaris.Game.Tests.Weapons.BurstGunTests.RecordingBullet;

public sealed class HostileMissileTests : IDisposable
{
    private ShipScene? _scene;

    /// <summary>
    /// Built on first use; the launcher tests leave it alone because they load a world of their own
    /// through GunRange.
    /// </summary>
    private ShipScene S => _scene ??= new ShipScene();

    public void Dispose() => _scene?.Dispose();

    /// <summary>A pooled EMP missile template.</summary>
    private int _templates;

    private BulletMissileEMP EmpTemplate(float trackingTime = 1f, float timeout = -1f)
    {
        var go = S.T.World.CreateTemplateObject("EmpMissile");
        var node = go.AddComponent<PoolNode>();
        // The running number gives each template its own pool id. One test launches from two
        // templates with different tracking times, and a shared id would let the pools be
        // confused.
        node._NodeUUID = "test-emp-" + (++_templates);
        node._PoolSize = 4;
        var m = go.AddComponent<BulletMissileEMP>();
        m._PoolNode = node;
        m.ttl = 0f;
        m._ColliderRadius = 0.05f;
        m.endSpeed = 4f;
        m.accel = 2f;
        m.startDRot = 2f;
        m.maxDRot = 4f;
        m.deltaDRot = 1f;
        m.trackingTime = trackingTime;
        m._EmpTimeout = timeout;
        return m;
    }

    private BulletMissileEMP LaunchEmp(BulletMissileEMP template, Vector3 at)
    {
        var gun = new GameObject("Launcher").AddComponent<WeaponHostile>();
        // The pool has to exist before the launch, because CreateBullet is handed the pool id
        // along with the template.
        PoolManager.CreatePool(template);
        var b = gun.CreateBullet(at, new Vector3(0f, 0f, -1f), template, template._PoolNode!._NodeUUID, 0f);
        // Starts at speed 1, below the template's end speed of 4, so the missile has room to
        // accelerate.
        b!.SetSpeed(1f);
        return (BulletMissileEMP)b;
    }

    /// <summary>
    /// Above means further up the screen, along Z; the height Y is set to 0, the main plane. The 2
    /// units sideways put the ship off the straight launch line.
    /// </summary>
    private Vector3 AboveTheShip(float z) => S.Ship.Transform.Position with { Y = 0f } + new Vector3(2f, 0f, z);

    [Fact]
    public void AnEmpMissileOnThePlaneTracksFromItsFirstStepAndOneBelowItKeepsRisingNoFurther()
    {
        S.Fly();
        var template = EmpTemplate();
        var onPlane = LaunchEmp(template, AboveTheShip(6f));
        var below = LaunchEmp(template, AboveTheShip(6f) with { Y = -1f });
        Assert.Equal(BulletMissileEMP.EState.LAUNCH, onPlane.State);

        S.T.Step();
        Assert.Equal(BulletMissileEMP.EState.TRACKING, onPlane.State);
        Assert.True(onPlane.Position.Y > 0f); // in that step it still rose by its launch velocity
        Assert.Equal(BulletMissileEMP.EState.LAUNCH, below.State);
        float height = below.Position.Y;

        S.T.Step(5);
        // Compared without tolerance: a tracking missile sits exactly on the plane, although its
        // first step had lifted it slightly.
        Assert.Equal(0f, onPlane.Position.Y);
        Assert.Equal(BulletMissileEMP.EState.LAUNCH, below.State);
        Assert.Equal(height, below.Position.Y, 4);
    }

    [Fact]
    public void AHostileEmpMissileHomesForItsTrackingTimeThenLetsTheShipGo()
    {
        S.Fly();
        var missile = LaunchEmp(EmpTemplate(trackingTime: 1f), AboveTheShip(6f));
        S.T.StepSeconds(0.5f);
        Assert.Same(S.Ship.Transform, missile.target);
        // 0.5 s and 0.7 s make 1.2 s, past the tracking time of 1 s, so the target has been
        // dropped.
        S.T.StepSeconds(0.7f);
        Assert.Null(missile.target);

        // A tracking time of 0 means no limit: after 1.5 s, longer than the other missile tracked,
        // the target is still held.
        var forever = LaunchEmp(EmpTemplate(trackingTime: 0f), AboveTheShip(6f));
        S.T.StepSeconds(1.5f);
        Assert.Same(S.Ship.Transform, forever.target);
    }

    [Theory]
    [InlineData(2f, 2f)]
    [InlineData(-1f, BulletMissileEMP.DefaultEmpTimeout)] // never off for good
    public void AnEmpHitSwitchesTheGunsOffForItsTimeout(float timeout, float off)
    {
        S.Fly();
        var ship = S.Ship;
        var missile = LaunchEmp(EmpTemplate(timeout: timeout), AboveTheShip(6f));
        float shield = ship.Shield;
        missile.OnHit(ship._ShipCollider, ship);
        Assert.False(ship.WeaponsEnabled);
        Assert.False(missile.GameObject.ActiveSelf); // it went back to its pool
        Assert.Equal(shield, ship.Shield); // it deals no damage
        // The two steps bracket the timeout: for 2 s the guns are still off at 1.9 s and on again
        // at 2.1 s.
        S.T.StepSeconds(off - 0.1f);
        Assert.False(ship.WeaponsEnabled);
        S.T.StepSeconds(0.2f);
        Assert.True(ship.WeaponsEnabled);
    }

    [Fact]
    public void AnEmpMissileTouchingAnythingButTheShipFliesOn()
    {
        S.Fly();
        var missile = LaunchEmp(EmpTemplate(), AboveTheShip(6f));
        var rock = new GameObject("Rock").AddComponent<SphereCollider>();
        // The handler is called directly with no ship, as for a touch with scenery; it has to
        // accept null and leave the missile in flight.
        missile.OnHit(rock, null);
        Assert.True(missile.GameObject.ActiveSelf);
        Assert.True(S.Ship.WeaponsEnabled);
    }

    [Theory]
    [InlineData(0.3f, true)]
    [InlineData(0.7f, false)]
    public void AMineExplodesWithinItsRadiusOfTheShip(float distance, bool explodes)
    {
        S.Fly();
        var ship = S.Ship;
        float before = ship.Shield;
        var mine = Mine(ship.Transform.Position, speed: 0f);
        S.T.Step();
        // Until Follow is called the mine has no target, so the step spent right on the ship does
        // not set it off. Its radius is 0.5: moved to 0.3 it explodes, at 0.7 it stays. Speed 0
        // keeps drift out of the result.
        mine.Transform.Position = ship.Transform.Position + new Vector3(distance, 0f, 0f);
        mine.Follow(ship.Transform);
        S.T.Step();
        // The C# reference stays non-null after the object is destroyed, so the engine's own
        // existence check is needed.
        Assert.Equal(explodes, !EngineObject.Exists(mine));
        Assert.Equal(explodes ? before - 3f : before, ship.Shield, 3);
    }

    [Fact]
    public void AMineDriftsFasterTheCloserItIsAndStopsWhenTheShipLeaves()
    {
        // Reading the property builds the scene, so the objects created below have a world to
        // belong to.
        _ = S;
        var ship = new GameObject("Target");
        var mine = Mine(new Vector3(2f, 0f, 0f), speed: 1f);
        S.T.Step();
        Assert.False(mine.Enabled); // it waits

        mine.Follow(ship.Transform);
        S.T.Step();
        float dt = S.T.FrameTime;
        // The mine covers dt / d² of the remaining distance d, which is dt / d in units: dt / 2
        // from 2 units away and dt from 1, hence faster when closer. The target stands at the
        // origin, so X is the distance.
        Assert.Equal(2f - 2f * dt / 4f, mine.Transform.Position.X, 4); // dt / 2² of the way

        mine.Transform.Position = new Vector3(1f, 0f, 0f);
        S.T.Step();
        Assert.Equal(1f - dt, mine.Transform.Position.X, 4); // dt / 1² of the way

        mine.Forget();
        var stopped = mine.Transform.Position;
        S.T.Step(5);
        Assert.Equal(stopped, mine.Transform.Position);
        Assert.False(mine.Enabled);

        mine.Transform.Position = Vector3.Zero; // paused right on it: no division by zero
        mine.Follow(ship.Transform);
        S.T.Step();
        Assert.Equal(Vector3.Zero, mine.Transform.Position);
    }

    [Fact]
    public void AMissilePairLeavesTwiceTheOffsetApartAcrossTheScreen()
    {
        using var r = new GunRange(withShip: false);
        var go = new GameObject("Pair");
        go.Transform.Position = r.Middle;
        go.SetActive(false);
        var gun = go.AddComponent<Weapon_HostileMissile2>();
        gun._BulletPrefab = r.Template<Recorder>();
        gun._BulletSpeed = 3f;
        gun._Offset = 1f;
        gun.InheritRotation = false;
        go.SetActive(true);
        gun.SetFireRate(10f);
        // The negative delay makes the first volley due at once, while the interval of 10 s keeps
        // a second one out of the two steps.
        gun.SetDelay(-10f);
        r.T.Step(2);
        var shots = r.T.World.Local<Recorder.Log>().Shots;
        Assert.Equal(2, shots.Count);
        Assert.Equal(2f, MathF.Abs(shots[0].Position.X - shots[1].Position.X), 4);
        Assert.Equal(shots[0].Position.Z, shots[1].Position.Z, 4);
        Assert.True(shots[0].Velocity.Z < 0f); // down the screen
    }

    [Theory]
    [InlineData(3, 3)]
    [InlineData(-1, 5)]
    public void AnEmpLauncherStopsForGoodAfterItsAmmo(int ammo, int shots)
    {
        using var r = new GunRange(withShip: false);
        var go = new GameObject("EmpLauncher");
        go.Transform.Position = r.Middle;
        go.SetActive(false);
        var gun = go.AddComponent<Weapon_HostileMissileEMP>();
        gun._BulletPrefab = r.Template<Recorder>();
        gun._Ammo = ammo;
        go.SetActive(true);
        gun.SetFireRate(0.2f);
        gun.SetDelay(0f);
        // 1.25 s spans six intervals of 0.2 s, more than the shots expected in either case, so it
        // is the ammunition that ends the firing. An ammo of -1 is expected to give five shots,
        // not an endless supply.
        r.T.StepSeconds(1.25f);
        Assert.Equal(shots, r.T.World.Local<Recorder.Log>().Shots.Count);
    }

    [Fact]
    public void ASalvoSendsOneMissilePerPivotEachJitteredForItsFlightOnly()
    {
        using var r = new GunRange(withShip: false);
        var mount = new GameObject("Mount");
        mount.Transform.Position = r.Middle;
        var go = new GameObject("Salvo");
        go.SetActive(false);
        go.Transform.SetParent(mount.Transform, keepWorldPose: false);
        var gun = go.AddComponent<Weapon_HostileMissileMulti>();
        var template = r.Template<BulletMissile>(ttl: 4f);
        template._PoolNode!._PoolSize = 16;
        template.startDRot = 2f;
        template.endSpeed = 20f;
        gun._BulletPrefab = template;
        gun._BulletSpeed = 5f;
        // Pivots at X -1, 0 and 1 hang from the mount beside the gun; the number of missiles
        // follows from this list.
        for (int i = 0; i < 3; i++)
        {
            var p = new GameObject("Pivot" + i);
            p.Transform.SetParent(mount.Transform, keepWorldPose: false);
            p.Transform.LocalPosition = new Vector3(i - 1f, 0f, 0f);
            gun._FirePivots.Add(p.Transform);
        }
        go.SetActive(true);
        gun.SetFireRate(10f);
        gun.SetDelay(-10f);
        r.T.Step(2);

        var missiles = GameObject.FindAllOfType<BulletMissile>().Where(m => m.GameObject.ActiveSelf).ToArray();
        Assert.Equal(3, missiles.Length);
        // The jitter is up to a tenth either way: speed 5 gives 4.5 to 5.5, and a life of 4 s
        // gives 3.6 to 4.4. The lower life bound has 0.1 s of slack because the missiles have
        // already aged during the steps.
        Assert.All(missiles, m => Assert.InRange(m.startSpeed, 4.5f - 1e-3f, 5.5f + 1e-3f));
        Assert.All(missiles, m => Assert.InRange(m.TimeToLive, 3.6f - 0.1f, 4.4f));
        Assert.All(missiles, m => Assert.Equal(4f, m.ttl)); // the pooled missile keeps its template's values
        Assert.All(missiles, m => Assert.Equal(2f, m.startDRot));
    }

    private AerialMine Mine(Vector3 at, float speed)
    {
        var go = new GameObject("Mine");
        go.Transform.Position = at;
        go.SetActive(false);
        var mine = go.AddComponent<AerialMine>();
        // The mine tests rest on these two numbers: the explosion distances lie on either side of
        // 0.5, and the shield is expected to lose 3.
        mine._ColliderRadius = 0.5f;
        mine._HitDamage = 3f;
        mine._Speed = speed;
        mine.onHitFxIdx = -1;
        go.SetActive(true);
        return mine;
    }
}
