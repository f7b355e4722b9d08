/*
 * Tests the hostile particle beam and the gun that switches it on and off. The beam tests fly a
 * ship in a ShipScene, place motionless particles by hand, step the world and compare the ship's
 * shield with the particles left. The gun tests run in a GunRange instead and follow the beam's
 * state against fire time, interval, clip and reload. Results are read after the world has
 * advanced, and the particle count one step later than the damage where particles are absorbed.
 */
using System.Numerics;
using Noctaris.Engine;
using Noctaris.Engine.Particles;

namespace Noctaris.Game.Tests.Weapons;

using Noctaris.Game.Tests.Players.Ship;
using Noctaris.Weapons;
using Ship = Noctaris.Players.Player;

public sealed class HostileLaserTests : IDisposable
{
    private ShipScene? _scene;

    /// <summary>
    /// Built on first use, so the gun tests, which bring their own GunRange, load no ship scene
    /// beside it.
    /// </summary>
    private ShipScene S => _scene ??= new ShipScene();

    public void Dispose() => _scene?.Dispose();

    /// <summary>A world-space beam that emits nothing by itself, started and switched on (as a ship in its trigger does).</summary>
    private (ParticleLaser beam, ParticleSystem ps) Beam(float damage, float radius = 0.6f)
    {
        var go = new GameObject("Beam");
        // Kept inactive while its components are configured, so that activation finds the finished
        // values.
        go.SetActive(false);
        var ps = go.AddComponent<ParticleSystem>();
        ps.SimulationSpace = ParticleSimulationSpace.World;
        ps.MaxParticles = 64;
        ps.StartSpeed = new MinMax(0f);
        ps.Emission.Enabled = false;
        var beam = go.AddComponent<ParticleLaser>();
        beam._DamagePerParticle = damage;
        beam._TargetRadius = radius;
        go.SetActive(true);
        ps.Play();
        S.T.Step();
        beam.Enabled = true;
        return (beam, ps);
    }

    /// <summary>
    /// Zero velocity keeps the particles where they are put, and a life of 10 s outlasts the tests,
    /// so a falling count means absorption and not expiry.
    /// </summary>
    private static void Emit(ParticleSystem ps, Vector3 at, int count) =>
        ps.Emit(new EmitParams { Position = at, Velocity = Vector3.Zero, StartLifetime = 10f }, count);

    [Fact]
    public void ParticlesReachingTheShipInOneFrameAreSummedIntoOneHitAndRemoved()
    {
        S.Fly();
        var ship = S.Ship;
        var hits = new List<Ship>();
        Ship.EventShipTookDamage += (s, _) => hits.Add(s);
        var (beam, ps) = Beam(damage: 0.5f);
        float before = ship.Shield;
        Emit(ps, ship.Transform.Position, 7);
        // These three lie 4 units away, outside the target radius of 0.6. Only the seven on the
        // ship count: 7 × 0.5 = 3.5 of shield, taken as a single hit.
        Emit(ps, ship.Transform.Position + new Vector3(4f, 0f, 0f), 3);
        S.T.Step(2);

        Assert.Single(hits);
        Assert.Equal(before - 3.5f, ship.Shield, 3);
        Assert.Equal(ship.Transform.Position.X, beam.Targets[0]._LastHitPosition.X, 0);
        S.T.Step();
        Assert.Equal(3, ps.ParticleCount); // the absorbed ones are gone, the rest fly on
    }

    [Fact]
    public void ADamageWaveSwallowsTheParticlesInsideItAndTheRestStillHit()
    {
        S.Fly();
        var ship = S.Ship;
        var (_, ps) = Beam(damage: 0.5f);
        var waveObject = new GameObject("Wave");
        waveObject.Transform.Position = ship.Transform.Position + new Vector3(0f, 0f, 6f);
        var wave = waveObject.AddComponent<BulletWave>();
        // The value is a squared radius, so the wave reaches 1 unit. It stands 6 units from the
        // ship: particles at its centre are swallowed, those at the ship are out of its reach.
        wave.m_fSqrBulletKillRadius = 1f;
        Bullet.m_MegabomsFired.Add(wave);
        float before = ship.Shield;

        Emit(ps, waveObject.Transform.Position, 5);
        S.T.Step(2);
        Assert.Equal(before, ship.Shield);
        S.T.Step();
        Assert.Equal(0, ps.ParticleCount);

        Emit(ps, ship.Transform.Position, 2);
        S.T.Step(2);
        Assert.Equal(before - 1f, ship.Shield, 3); // a wave far away no longer shields the ship from the whole beam
        Bullet.m_MegabomsFired.Remove(wave);
    }

    [Fact]
    public void ADestroyedShipTakesNoBeamDamageAndLeavesTheParticles()
    {
        S.Fly();
        var ship = S.Ship;
        var (beam, ps) = Beam(damage: 0.5f);
        ship.FlyingState = Ship.EState.DESTROYED;
        Emit(ps, ship.Transform.Position, 4);
        S.T.Step(2);
        Assert.Equal(4, ps.ParticleCount);
        // Zero here shows that no damage was gathered for a later frame either, not just that the
        // shield was spared.
        Assert.Equal(0f, beam.Targets[0]._FrameDamage);
    }

    [Fact]
    public void ABeamGunShinesForItsFireTimeAndPausesForTheIntervalWhileOnScreen()
    {
        using var r = new GunRange(withShip: false);
        var go = new GameObject("LaserGun");
        go.Transform.Position = r.Middle;
        go.SetActive(false);
        var gun = go.AddComponent<Weapon_HostileLaser>();
        var beamObject = new GameObject("Beam");
        beamObject.Transform.SetParent(go.Transform, keepWorldPose: false);
        beamObject.AddComponent<ParticleSystem>();
        var beam = beamObject.AddComponent<ParticleLaser>();
        beam._LaserEmitter = beamObject.GetComponent<ParticleSystem>();
        gun._ParticleLaser = beam;
        gun._FireTime = 2f;
        go.SetActive(true);
        gun.SetFireRate(3f);
        gun.SetDelay(0f);

        var on = new List<bool>();
        // 120 samples of 0.1 s cover 12 s. One cycle is 2 s on and 3 s off, so the state flips
        // near samples 20, 50, 70 and 100, enough for the three switches read below.
        for (int i = 0; i < 12 * 10; i++)
        {
            r.T.StepSeconds(0.1f);
            on.Add(beam.LaserEnabled);
        }
        // Switch times, in tenths of a second: on at once, off after 2 s, on again 3 s later.
        var switches = on.Select((v, i) => (v, i)).Where(x => x.i > 0 && x.v != on[x.i - 1]).Select(x => x.i).ToArray();
        Assert.True(on[0]);
        // One sample of slack either way, because a switch may fall on either side of a sampling
        // moment.
        Assert.InRange(switches[0], 19, 21);
        Assert.InRange(switches[1] - switches[0], 29, 31);
        Assert.InRange(switches[2] - switches[1], 19, 21);
        Assert.Equal(Weapon_HostileLaser.EState.Fire, gun.LaserState);
    }

    [Fact]
    public void ABeamGunWithAClipReloadsAfterItsLastBeam()
    {
        using var r = new GunRange(withShip: false);
        var go = new GameObject("LaserGun");
        go.Transform.Position = r.Middle;
        go.SetActive(false);
        var gun = go.AddComponent<Weapon_HostileLaser>();
        var beam = new GameObject("Beam").AddComponent<ParticleLaser>();
        gun._ParticleLaser = beam;
        gun._FireTime = 1f;
        go.SetActive(true);
        gun.SetFireRate(1f);
        gun.SetDelay(0f);
        gun.SetClip(2, 5f);

        r.T.StepSeconds(3.2f); // beam 1 s, pause 1 s, beam 1 s: the clip is empty
        Assert.Equal(Weapon_HostileLaser.EState.Reload, gun.LaserState);
        // Seconds since the start: the reload runs from about 3 to 8, so 7.7 is still inside it
        // and 8.7 is past it. The interval of 1 s then holds the beam back until about 9, and the
        // last check at 9.9 falls just before that beam ends.
        r.T.StepSeconds(4.5f);
        Assert.Equal(Weapon_HostileLaser.EState.Reload, gun.LaserState);
        r.T.StepSeconds(1f);
        Assert.Equal(Weapon_HostileLaser.EState.Fire, gun.LaserState);
        Assert.False(beam.LaserEnabled); // it waits the interval first
        r.T.StepSeconds(1.2f);
        Assert.True(beam.LaserEnabled);
    }
}
