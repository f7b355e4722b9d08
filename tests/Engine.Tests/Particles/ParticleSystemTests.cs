/*
 * Drives ParticleSystem inside a small test world and checks emission, lifetimes, start and stop,
 * simulation space, buffers and memory use. Most tests build a silent system with Quiet, add the
 * emission they need, advance time with _t.Step and compare particle counts. One step is 0.02 s,
 * so expected numbers follow from the step count. Systems begin to play when enabled, which is why
 * a burst at time 0 appears on the first step without a call to Play.
 */
using System.Numerics;
using Noctaris.Engine.Particles;
using Noctaris.Engine.Testing;

namespace Noctaris.Engine.Tests.Particles;

public sealed class ParticleSystemTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each one gets its own world,
    /// built before its first GameObject and disposed afterwards.
    /// </summary>
    private readonly TestWorld _t = new();

    public void Dispose() => _t.Dispose();

    /// <summary>A system that emits only what a test asks for, living <paramref name="lifetime"/> seconds.</summary>
    private static ParticleSystem Quiet(string name = "Fx", float lifetime = 1f, GameObject? on = null)
    {
        // A test can pass its own object, for example one already switched off, so that the
        // component is added while the object is inactive.
        var go = on ?? new GameObject(name);
        var ps = go.AddComponent<ParticleSystem>();
        // Continuous emission would otherwise add particles to the counts the tests expect.
        ps.Emission.RateOverTime = 0f;
        ps.StartLifetime = lifetime;
        return ps;
    }

    [Fact]
    public void BurstsEmitTheirCountOncePerCycle()
    {
        // Nothing dies within this test, so the count is the total emitted so far.
        var ps = Quiet(lifetime: 10f);
        ps.Duration = 1f;
        ps.Emission.AddBurst(0f, 30).AddBurst(0.5f, 5);

        _t.Step();
        Assert.Equal(30, ps.ParticleCount);
        // 26 steps reach 0.52 s, just past the second burst: 30 + 5. After 51 steps the time is
        // 1.02 s and the first burst has fired again, which makes 65.
        _t.Step(25);
        Assert.Equal(35, ps.ParticleCount);
        _t.Step(25); // the second cycle starts at 1 s
        Assert.Equal(65, ps.ParticleCount);
    }

    [Fact]
    public void RateOverTimeEmitsEvenlyAcrossFrames()
    {
        var ps = Quiet(lifetime: 10f);
        // 25 per second is half a particle per step, so the fraction has to be carried over;
        // rounding each frame on its own would emit none or twice as many. The range allows for
        // the last one being a frame late.
        ps.Emission.RateOverTime = 25f; // one every other frame

        _t.Step(50);

        Assert.InRange(ps.ParticleCount, 24, 25);
    }

    [Fact]
    public void EmitCountsClampToTheFreeRoomAndTheHardCap()
    {
        var ps = Quiet();
        ps.MaxParticles = 10;
        ps.Emit(4);
        // Only six places are left after the first four, so 50 becomes 6 and the burst of 100
        // finds no room.
        ps.Emit(50);
        ps.Emission.AddBurst(0f, 100);
        _t.Step();
        Assert.Equal(10, ps.ParticleCount);

        ps.MaxParticles = 50_000;
        Assert.Equal(ParticleSystem.HardMaxParticles, ps.MaxParticles);
        // The limit was already cut to the hard cap when it was set, and this request is big
        // enough to fill what remains.
        ps.Emit(20_000);
        Assert.Equal(ParticleSystem.HardMaxParticles, ps.ParticleCount);
    }

    [Fact]
    public void ParticlesDieAtTheEndOfTheirLifetimeAndAOneShotStopsItself()
    {
        var ps = Quiet(lifetime: 0.5f);
        ps.Looping = false;
        ps.Duration = 0.2f;
        ps.Emission.AddBurst(0f, 5);

        // At 0.4 s the 0.2 s of emission are over but the particles still have time to live, so
        // the system counts as playing though no longer emitting. Eight more steps reach 0.56 s,
        // past their 0.5 s.
        _t.Step(20);
        Assert.Equal(5, ps.ParticleCount);
        Assert.False(ps.IsEmitting);
        Assert.True(ps.IsPlaying);

        _t.Step(8);
        Assert.Equal(0, ps.ParticleCount);
        Assert.True(ps.IsStoppedAndEmpty);
    }

    [Fact]
    public void TheSameSeedGivesTheSameParticles()
    {
        // Builds a system with random speed, size, colour and direction, so that a draw taken out
        // of order would show in the result. The seed is set while the system is stopped and takes
        // effect with Play.
        Particle[] Run(int seed)
        {
            var ps = Quiet(lifetime: 10f);
            ps.Stop(); // it started on enable with an automatic seed
            ps.AutoRandomSeed = false;
            ps.RandomSeed = seed;
            ps.StartSpeed = MinMax.Between(1f, 5f);
            ps.StartSize = MinMax.Between(0.1f, 2f);
            ps.StartColor = new MinMaxColor(Color.Red, Color.Blue);
            ps.GravityModifier = 1f;
            ps.Shape.Kind = ParticleShapeKind.Sphere;
            ps.Emission.RateOverTime = 100f;
            ps.Play();
            _t.Step(20);
            var buffer = new Particle[ps.ParticleCount];
            ps.GetParticles(buffer);
            return buffer;
        }

        var a = Run(7);
        var b = Run(7);
        var c = Run(8);

        // 20 steps at 100 per second make 40 particles, or 39 if rounding delays the last. Without
        // this check two empty arrays would compare as equal.
        Assert.InRange(a.Length, 39, 40);
        Assert.Equal(a, b);
        Assert.NotEqual(a[0].Velocity, c[0].Velocity);
    }

    [Fact]
    public void AnInactiveObjectNeitherEmitsNorSimulates()
    {
        var ps = Quiet();
        ps.Emission.RateOverTime = 50f;
        _t.Step(10);
        int count = ps.ParticleCount;
        var before = ps.LiveParticles[0].Position;
        Assert.True(count > 0);

        // Freezing is not clearing: the particles stay in place with their count unchanged.
        ps.GameObject.SetActive(false);
        _t.Step(10);
        Assert.Equal(count, ps.ParticleCount);
        Assert.Equal(before, ps.LiveParticles[0].Position);

        var off = new GameObject("Off");
        // Switched off before the component is added, so this system has never been enabled; even
        // an explicit Play must not make it emit.
        off.SetActive(false);
        var idle = Quiet(on: off);
        idle.Emission.AddBurst(0f, 10);
        idle.Play();
        _t.Step(5);
        Assert.Equal(0, idle.ParticleCount);
    }

    [Fact]
    public void PlayOnEnableStartsOverAtEachEnable()
    {
        var ps = Quiet(lifetime: 10f);
        ps.Emission.AddBurst(0f, 3);
        _t.Step(5);
        ps.Emit(4);
        Assert.Equal(7, ps.ParticleCount);

        // Switching off and on discards the seven particles and starts from time 0, so only the
        // burst of 3 is there; keeping the old ones would give 10.
        ps.GameObject.SetActive(false);
        ps.GameObject.SetActive(true);
        _t.Step();

        Assert.Equal(3, ps.ParticleCount);
    }

    [Theory]
    [InlineData(ParticleStopMode.LetLiveFinish, 8)]
    [InlineData(ParticleStopMode.Clear, 0)]
    public void StopLetsLiveParticlesFinishOrClearsThem(ParticleStopMode mode, int leftAfterStop)
    {
        var ps = Quiet(lifetime: 0.5f);
        ps.Emission.AddBurst(0f, 8);
        ps.Emission.RateOverTime = 0f;
        _t.Step();

        ps.Stop(mode: mode);
        _t.Step();
        Assert.False(ps.IsPlaying);
        Assert.Equal(leftAfterStop, ps.ParticleCount);

        // 0.6 s is longer than the 0.5 s lifetime. In the Clear case the count was already 0, so
        // this shows that nothing new appears.
        _t.Step(30); // past every lifetime; a stopped system emits no more bursts
        Assert.Equal(0, ps.ParticleCount);
        Assert.True(ps.IsStoppedAndEmpty);
    }

    [Fact]
    public void StopAndPlayReachChildSystems()
    {
        var parent = Quiet("Parent");
        var child = Quiet("Child");
        child.Transform.SetParent(parent.Transform, false);

        // Both systems are playing from their enable. The calls reach children by default, and
        // withChildren: false must leave the child stopped.
        parent.Stop();
        Assert.False(child.IsPlaying);
        parent.Play(withChildren: false);
        Assert.False(child.IsPlaying);
        parent.Play();
        Assert.True(child.IsPlaying);
        parent.Pause();
        Assert.True(child.IsPaused);
    }

    [Theory]
    [InlineData(ParticleSimulationSpace.Local, 5f)]
    [InlineData(ParticleSimulationSpace.World, 0f)]
    public void LocalParticlesFollowTheSystemAndWorldOnesStay(ParticleSimulationSpace space, float expectedWorldX)
    {
        var ps = Quiet(lifetime: 10f);
        ps.SimulationSpace = space;
        ps.StartSpeed = 0f;
        // With no shape and no speed the particle starts at the system's origin and has no
        // sideways motion of its own, so its x shows only whether it follows the move made after
        // emission.
        ps.Shape.Enabled = false;
        ps.Emit(1);

        ps.Transform.LocalPosition = new Vector3(5f, 0f, 0f);
        _t.Step();

        var p = ps.LiveParticles[0].Position;
        // A local particle's position is relative to the system and has to go through its
        // transform; 0 then becomes 5. A world particle's position is used as it stands.
        var world = space == ParticleSimulationSpace.Local ? ps.Transform.TransformPoint(p) : p;
        Assert.Equal(expectedWorldX, world.X, 4);
    }

    [Fact]
    public void EmitParamsOverrideTheSettingsAndParticlesRoundTripThroughBuffers()
    {
        var ps = Quiet();
        ps.GravityModifier = 0f;
        ps.Emit(new EmitParams { Position = new Vector3(1f, 2f, 3f), Velocity = Vector3.UnitX, StartLifetime = 2f, StartColor = Color.Red });
        _t.Step(); // 0.02 s along +x

        var buffer = new Particle[4];
        // The buffer may be larger than the number of particles; the return value tells how many
        // entries were filled.
        Assert.Equal(1, ps.GetParticles(buffer));
        Assert.Equal(1.02f, buffer[0].Position.X, 4);
        Assert.Equal(Color.Red, buffer[0].Color);
        Assert.Equal(2f, buffer[0].StartLifetime);

        buffer[0].RemainingLifetime = 0f; // a caller may kill a particle
        // Copies the expired particle and then gives the copy one second, so of the two entries
        // written back just one survives the next step.
        buffer[1] = buffer[0];
        buffer[1].RemainingLifetime = 1f;
        // The second argument is the number of entries to take, so the two unused ones at the end
        // of the buffer are left out.
        ps.SetParticles(buffer, 2);
        _t.Step();
        Assert.Equal(1, ps.ParticleCount);
    }

    [Fact]
    public void TheParticlePhaseAllocatesNothingInTheSteadyState()
    {
        var ps = Quiet(lifetime: 0.3f);
        ps.Emission.RateOverTime = 500f;
        ps.Emission.AddBurst(0.1f, 20);
        ps.Duration = 0.5f;
        ps.GravityModifier = 1f;
        ps.SimulationSpace = ParticleSimulationSpace.World;
        // 0.6 s is two lifetimes and more than one full cycle, so births and deaths balance before
        // measuring starts.
        _t.Step(30); // the array reached its size
        var simulation = _t.World.GetSystem<ParticleSimulation>()!;

        // The fewest bytes of three windows: the runtime itself now and then allocates on a test's thread
        // when the machine is busy, while an allocation of the phase's own shows in every window.
        long allocated = long.MaxValue;
        for (int window = 0; window < 3; window++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            // Calls the particle phase directly, so allocations elsewhere in a world step do not
            // count.
            for (int i = 0; i < 200; i++) simulation.Simulate();
            allocated = Math.Min(allocated, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        Assert.Equal(0, allocated);
        // At 500 per second and 0.3 s of life about 150 particles are alive; this proves the
        // measured phase had work to do.
        Assert.True(ps.ParticleCount > 100);
    }
}
