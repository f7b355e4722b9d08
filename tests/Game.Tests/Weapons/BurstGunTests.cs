/*
 * Checks when, where and how often the burst guns and the wave gun fire. Gun builds a gun with a
 * row of pivots on a mount, and its RecordingBullet writes one Shot per launch into a log kept by
 * the world, which Shots reads; so tests compare times, places and velocities and need not follow
 * live bullets. The order counts: the gun is set up while inactive, then woken, then given its
 * timing through SetFireRate and SetDelay, and only then is time stepped. The wave gun ignores
 * that timing and releases its bullet when its owner dies.
 */
using System.Numerics;
using Noctaris.Engine;
using Noctaris.Engine.Animation;

namespace Noctaris.Game.Tests.Weapons;

using Noctaris.Weapons;

public sealed class BurstGunTests : IDisposable
{
    private readonly GunRange _r = new(withShip: false);

    public void Dispose() => _r.Dispose();

    /// <summary>A burst gun of <typeparamref name="TG"/> with recording bullets, its pivots 1 unit apart across the screen.</summary>
    private TG Gun<TG>(int pivots, Action<TG> setUp) where TG : WeaponHostileBurst, new()
    {
        var mount = new GameObject("Mount");
        mount.Transform.Position = _r.Middle;
        var go = new GameObject("Gun");
        // The gun must not wake before its prefab, pivots and the caller's settings are in place.
        go.SetActive(false);
        go.Transform.SetParent(mount.Transform, keepWorldPose: false);
        var gun = go.AddComponent<TG>();
        gun._BulletPrefab = _r.Template<RecordingBullet>();
        // Well above the 24 bullets of the largest test here, so the size of the pool does not
        // decide a count.
        gun._BulletPrefab._PoolNode!._PoolSize = 64;
        gun._BulletSpeed = 5f;
        for (int i = 0; i < pivots; i++)
        {
            var p = new GameObject("Pivot" + i);
            p.Transform.SetParent(mount.Transform, keepWorldPose: false);
            // Pivot i sits at x = i, so a shot's x tells which pivot fired it.
            p.Transform.LocalPosition = new Vector3(i, 0f, 0f);
            gun._FirePivots.Add(p.Transform);
        }
        setUp(gun);
        go.SetActive(true);
        return gun;
    }

    private List<RecordingBullet.Shot> Shots => _r.T.World.Local<RecordingBullet.Log>().Shots;

    /// <summary>
    /// The pivot is the number of shots left after this one, modulo the number of pivots. Four
    /// rounds on three pivots leave 3, 2, 1, 0, which gives 0, 2, 1, 0.
    /// </summary>
    [Theory]
    [InlineData(3, new[] { 2, 1, 0 })]
    [InlineData(4, new[] { 0, 2, 1, 0 })]
    public void ASquirterPicksItsPivotByTheShotsLeftInTheBurst(int rounds, int[] pivots)
    {
        var gun = Gun<Weapon_HostileSikacz>(3, g => g._Rounds = rounds);
        // The value is the time in seconds between bursts, so 10 keeps a short test to a single
        // burst.
        gun.SetFireRate(10f);
        gun.SetDelay(0f);
        _r.T.StepSeconds(0.15f * rounds);
        var used = Shots.Select(s => (int)MathF.Round(s.Position.X - _r.Middle.X)).ToArray();
        Assert.Equal(pivots, used);
    }

    [Fact]
    public void BurstsComeAtTheOwnersIntervalAndTheirShotsAtTheBurstSpacing()
    {
        var gun = Gun<Weapon_HostileSikacz>(1, g =>
        {
            g._Rounds = 3;
            g._FireDeltaTime = 0.1f;
        });
        gun.SetFireRate(1f);
        gun.SetDelay(0.5f);
        float t0 = Time.SinceStart;
        _r.T.StepSeconds(2.05f);
        var times = Shots.Select(s => s.Time - t0).ToArray();
        // The bursts begin at 0.5 s and 1.5 s, and each first shot comes one spacing of 0.1 s
        // later. The third burst would begin at 2.5 s, after the test has ended.
        var expected = new[] { 0.6f, 0.7f, 0.8f, 1.6f, 1.7f, 1.8f };
        Assert.Equal(expected.Length, times.Length);
        // A shot leaves in the first frame after it is due, so it may be a little late but not
        // early.
        for (int i = 0; i < expected.Length; i++) Assert.InRange(times[i], expected[i] - 0.001f, expected[i] + 0.04f);
    }

    [Fact]
    public void ASpreadOfZeroFiresExactlyAlongThePivot()
    {
        var gun = Gun<Weapon_HostileSikacz>(1, g => g._Rounds = 5);
        // Turned away from the world's axes, so that a bullet flying straight along Z would fail
        // the check.
        gun._FirePivots[0].Rotation = Rotations.Euler(0f, 30f, 0f);
        gun.SetFireRate(10f);
        _r.T.StepSeconds(0.7f);
        var along = Vector3.Transform(Vector3.UnitZ, Rotations.Euler(0f, 30f, 0f));
        Assert.Equal(5, Shots.Count);
        // The dot product of two unit vectors is 1 only when they point the same way.
        Assert.All(Shots, s => Assert.Equal(1f, Vector3.Dot(Vector3.Normalize(s.Velocity), along), 4));
    }

    [Fact]
    public void TheWarmedUpSquirterFiresHalfASecondAfterEachShotIsDue()
    {
        var gun = Gun<Weapon_HostileSikaczAutoAnim>(2, g =>
        {
            g._Rounds = 2;
            g._FireDeltaTime = 0.1f;
        });
        gun.SetFireRate(10f);
        gun.SetDelay(0f);
        float t0 = Time.SinceStart;
        _r.T.StepSeconds(0.55f);
        Assert.Empty(Shots); // the first shot was due at 0.1 s, its bullet leaves at 0.6 s
        _r.T.StepSeconds(0.3f);
        Assert.Equal(2, Shots.Count);
        Assert.InRange(Shots[0].Time - t0, 0.6f, 0.65f);
        // Each shot waits the same half second, so the 0.1 s between them is kept.
        Assert.InRange(Shots[1].Time - Shots[0].Time, 0.09f, 0.12f);
    }

    [Fact]
    public void AShowerFiresRingsOfEightFortyFiveDegreesApartTurnedByTheAngleStepPerVolley()
    {
        var gun = Gun<Weapon_HostilePrysznic>(1, g =>
        {
            g._Bullets = 8;
            g._FireDeltaAngle = 10f;
            g._Rounds = 3;
            g._Offset = 0.5f;
        });
        gun.SetFireRate(10f);
        _r.T.StepSeconds(0.45f);

        Assert.Equal(24, Shots.Count);
        // Cuts the log into rings by order alone: entries 0 to 7 are the first volley, 8 to 15 the
        // second, 16 to 23 the third.
        var rings = Shots.Select((s, i) => (s, ring: i / 8)).GroupBy(x => x.ring).Select(g => g.Select(x => Vector3.Normalize(x.s.Velocity)).ToArray()).ToArray();
        // Compares each bullet with its neighbour; the modulo closes the ring from the last back
        // to the first.
        foreach (var ring in rings)
            for (int i = 0; i < 8; i++)
                Assert.Equal(MathF.Cos(MathF.PI / 4f), Vector3.Dot(ring[i], ring[(i + 1) % 8]), 3);
        // Ring k is turned by 10 x k degrees against the first: 0, 10 and 20. The cosine shows the
        // size of the turn, not its direction.
        for (int k = 0; k < 3; k++)
            Assert.Equal(MathF.Cos(10f * k * MathF.PI / 180f), Vector3.Dot(rings[k][0], rings[0][0]), 4);
        // The bullets appear on a circle of the offset around the gun, each along its own flight.
        var first = Shots[0];
        Assert.Equal(0.5f, Vector3.Distance(first.Position, gun.Transform.Position), 3);
        Assert.Equal(1f, Vector3.Dot(Vector3.Normalize(first.Position - gun.Transform.Position), Vector3.Normalize(first.Velocity)), 3);
        // Three volleys of 10 degrees: the angle moves on after the last volley as well.
        Assert.Equal(30f, gun.FireAngle);
    }

    [Fact]
    public void TheCurvedRingSamplesItsShapeAtShotOverRoundsAndNeverAtOne()
    {
        var times = new List<float>();
        var gun = Gun<Weapon_HostilePrysznic2>(1, g =>
        {
            g._Bullets = 4;
            g._Rounds = 4;
            g._Shape = AnimationCurve.Linear(0f, 0f, 1f, 1f);
        });
        gun.SetFireRate(10f);
        // Steps one frame at a time, because LastCurveTime holds only the latest volley's value.
        // The cap of 60 frames ends the loop if the gun stays silent.
        for (int i = 0; i < 60 && times.Count < 4; i++)
        {
            int before = Shots.Count;
            _r.T.Step();
            if (Shots.Count > before) times.Add(gun.LastCurveTime);
        }
        // Volley n of 4 reads the curve at n / 4, counted from 0, so the last one stops at 0.75.
        Assert.Equal(new[] { 0f, 0.25f, 0.5f, 0.75f }, times);
    }

    [Fact]
    public void AShotDueOffScreenCancelsTheBurst()
    {
        var gun = Gun<Weapon_HostileSikacz>(1, g => g._Rounds = 5);
        gun.SetFireRate(10f);
        gun.SetDelay(0f);
        _r.T.StepSeconds(0.25f);
        int fired = Shots.Count;
        Assert.InRange(fired, 1, 3);
        // Moves the mount, which takes the gun and its pivot along, 20 units past the edge of the
        // camera box.
        gun.Transform.Parent!.Position = _r.Middle with { Z = _r.Camera.BoxMax.Z + 20f };
        _r.T.StepSeconds(0.15f);
        // The remaining rounds are dropped, not held back, which is why nothing follows once the
        // gun is in view again.
        Assert.Equal(0, gun.RoundsLeft);
        gun.Transform.Parent!.Position = _r.Middle;
        _r.T.StepSeconds(0.5f);
        Assert.Equal(fired, Shots.Count); // nothing more until the next burst
    }

    [Fact]
    public void AWaveGunFiresNothingAndReleasesOnePooledBulletOfThePlayersSideAtItsOwnersDeath()
    {
        var go = new GameObject("WaveGun");
        go.Transform.Position = _r.Middle;
        go.SetActive(false);
        var gun = go.AddComponent<Weapon_HostileWave>();
        gun._BulletPrefab = _r.Template<RecordingBullet>();
        gun._BulletDamage = 40f;
        gun.DamageMultiplier = 3f;
        go.SetActive(true);
        // An ordinary gun with this interval would be due about ten times in the second that
        // follows.
        gun.SetFireRate(0.1f);
        _r.T.StepSeconds(1f);
        Assert.Empty(Shots);

        var enemy = _r.Enemy(_r.Middle, health: 1f);
        gun.RegisterEnemyEvents(enemy);
        gun.EvEnemyDestroyed(enemy);
        // The second report of the same death must not release another bullet; Assert.Single below
        // depends on it.
        gun.EvEnemyDestroyed(enemy);

        var shot = Assert.Single(Shots);
        // The bullet counts as the player's although a hostile gun releases it.
        Assert.True(shot.ByPlayer);
        Assert.Equal(40f, shot.Damage); // its plain damage, without the gun's multiplier
        Assert.NotNull(gun.Released);
        Assert.True(gun.Released!.GameObject.ActiveSelf);
    }

    [Fact]
    public void AWaveGunsDamageWaveIsActivatedWithTheGunsDamageAndEndsByItself()
    {
        var template = _r.T.World.CreateTemplateObject("Blast").AddComponent<MegaBombWave>();
        template.ttl = 0.3f;
        template.GrowthSpeed = 5f;
        // Differs from the gun's 25, so the check on Damage shows which of the two the wave uses.
        template._DamageOnEnter = 99f;
        var go = new GameObject("WaveGun");
        go.Transform.Position = _r.Middle;
        go.SetActive(false);
        var gun = go.AddComponent<Weapon_HostileWave>();
        gun._BulletPrefab = template;
        gun._BulletDamage = 25f;
        go.SetActive(true);
        _r.T.Step();

        gun.Detonate();
        var wave = Assert.IsAssignableFrom<BulletWave>(gun.Released);
        Assert.Contains(wave, Bullet.m_MegabomsFired);
        Assert.Equal(25f, wave.Damage);
        Assert.True(wave.projectedByPlayer);
        _r.T.StepSeconds(0.5f);
        // The wave outlasts its 0.3 s by nothing: unlike a pooled bullet it is destroyed, and it
        // has left the list of fired waves.
        Assert.False(EngineObject.Exists(wave));
        Assert.DoesNotContain(wave, Bullet.m_MegabomsFired);
    }

    [Fact]
    public void ASquirtsSpriteAnimationTakesARandomFrameTimeWithinItsBoundsWhenItStarts()
    {
        var times = new List<float>();
        for (int i = 0; i < 12; i++)
        {
            var go = new GameObject("Squirt" + i);
            var anim = go.AddComponent<Noctaris.Effects.Toolkit.KVT_SpriteAnimations>();
            anim._Autoplay = false;
            // The frame time of 1 lies outside the bounds, so a value within them shows that it
            // was replaced.
            anim._Clips = new[] { new Noctaris.Effects.Toolkit.KVT_SpriteAnimations.FrameClipData { _Frames = new[] { 0, 1 }, _FrameTime = 1f } };
            var random = go.AddComponent<SikaczRandom>();
            random._MinTime = 0.05f;
            random._MaxTime = 0.12f;
            _r.T.Step();
            times.Add(anim._Clips[0]._FrameTime);
        }
        Assert.All(times, t => Assert.InRange(t, 0.05f, 0.12f));
        // Twelve draws that all agree would mean a fixed value and not a random one.
        Assert.True(times.Distinct().Count() > 1);

        // Without a sprite animation, or with no clip, it does nothing.
        new GameObject("Bare").AddComponent<SikaczRandom>();
        new GameObject("NoClips").AddComponent<Noctaris.Effects.Toolkit.KVT_SpriteAnimations>().GameObject.AddComponent<SikaczRandom>();
        // The check is that this step passes without an exception.
        _r.T.Step();
    }

    /// <summary>A plain bullet that writes every launch into its world's log.</summary>
    internal sealed class RecordingBullet : BulletSimple
    {
        public readonly record struct Shot(float Time, Vector3 Position, Vector3 Velocity, bool ByPlayer, float Damage);

        public sealed class Log
        {
            /// <summary>
            /// Belongs to one world, so the shots of one test do not reach another's.
            /// </summary>
            public readonly List<Shot> Shots = new();
        }

        public override void Init()
        {
            // Runs first, so that the entry holds the speed, side and damage as they stand after
            // the bullet's own set-up.
            base.Init();
            World.Current.Local<Log>().Shots.Add(new Shot(Time.SinceStart, CoTransform.Position, Speed, projectedByPlayer, Damage));
        }
    }
}
