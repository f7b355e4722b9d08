/*
 * Checks the small components that work on particle systems: ending an effect, storing and
 * restoring particles, emitting single ones, stopping emission and turning start rotations. Each
 * test builds its own objects in a test world and steps it, because most of this behaviour unfolds
 * over frames. Where a component needs its settings at start-up, its object stays inactive until
 * they are filled in.
 */
using System.Numerics;
using Noctaris.Effects;
using Noctaris.Engine;
using Noctaris.Engine.Particles;
using Noctaris.Engine.Testing;
using Noctaris.UI;

namespace Noctaris.Game.Tests.Effects.Debris;

public sealed class ParticleHelperTests : IDisposable
{
    private readonly TestWorld _t = new();

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Emits for 0.2 s with particles that live 0.2 s, so a system that does not loop is over
    /// within about 0.4 s, while a looping one does not end by itself.
    /// </summary>
    private static ParticleSystem Burst(GameObject go, bool looping = false)
    {
        var ps = go.AddComponent<ParticleSystem>();
        ps.Looping = looping;
        ps.Duration = 0.2f;
        ps.StartLifetime = 0.2f;
        return ps;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheDestroyedEventComesRightBeforeTheObjectGoes(bool withFade)
    {
        var go = new GameObject("Fx");
        go.SetActive(false);
        var ps = Burst(go);
        DialogFadeInOut? fade = null;
        if (withFade)
        {
            fade = go.AddComponent<DialogFadeInOut>();
            fade._FadeInOutTime = 0.5f;
        }
        var watcher = go.AddComponent<FxNoEmitDestroy>();
        watcher._Fx = new ParticleSystem?[] { ps };
        watcher._FadeInOut = fade;
        // -1 stands for an event that has not come yet.
        int frameOfEvent = -1;
        watcher.EventFxDestroyed += () => frameOfEvent = Time.FrameCount;
        go.SetActive(true);

        _t.StepUntil(() => !ps.IsPlaying);
        // One more step lets the watcher notice the stopped system, whichever of the two updates
        // first in a frame.
        _t.Step();
        if (withFade)
        {
            // With a fade, the end of the particles only starts the fade-out. At 0.3 s of its 0.5
            // s the object must still exist, and the event has to wait for the end.
            Assert.Equal(-1, frameOfEvent);
            Assert.Equal(DialogFadeInOut.EState.FADE_OUT_GLOW, fade!.State);
            _t.StepSeconds(0.3f);
            Assert.True(EngineObject.Exists(go));
        }
        int frames = _t.StepUntil(() => !EngineObject.Exists(go));
        Assert.InRange(frames, 1, 60);
        // The event may come at most two frames before the object is found gone. If it never came,
        // the -1 makes the difference too large, so that fails too.
        Assert.InRange(Time.FrameCount - frameOfEvent, 0, 2);
    }

    [Fact]
    public void ALoopingSystemKeepsTheEffectAliveAndAnEmptyListEndsAtOnce()
    {
        var looping = new GameObject("Looping");
        var watcher = looping.AddComponent<FxNoEmitDestroy>();
        watcher._Fx = new ParticleSystem?[] { Burst(looping, looping: true) };
        var empty = new GameObject("Empty");
        // Its list of systems is never filled, so there is nothing to wait for and the object
        // goes.
        empty.AddComponent<FxNoEmitDestroy>();

        _t.StepSeconds(2f);
        Assert.True(EngineObject.Exists(looping));
        Assert.True(watcher.Enabled);
        Assert.False(EngineObject.Exists(empty));
    }

    [Fact]
    public void AStoredSnapshotShowsAtOnceWithoutLoopingAndAnEmptyOneChangesNothing()
    {
        var source = new GameObject("Source");
        var live = Burst(source, looping: true);
        live.Emit(3);
        var store = source.AddComponent<StoreParticles>();
        store.Store();
        Assert.Equal(3, store.particles.Length);

        // Instantiate copies the stored snapshot along with the component, and the copy must show
        // it without a step: the same three particles, with looping off although the source loops.
        var copy = EngineObject.Instantiate(source);
        var restored = copy.GetComponent<ParticleSystem>()!;
        Assert.False(restored.Looping);
        Assert.Equal(3, restored.ParticleCount);
        Assert.Equal(live.LiveParticles[1].Position, restored.LiveParticles[1].Position);

        var plain = new GameObject("Plain");
        var authored = Burst(plain, looping: true);
        // Store is never called here, so there is no snapshot; a restore would show by turning
        // looping off.
        plain.AddComponent<StoreParticles>();
        Assert.True(authored.Looping);
    }

    [Fact]
    public void EmitParticleEmitsOneFaintParticleEachAfterTheDelayAndNothingWithoutOne()
    {
        var a = Burst(new GameObject("A"));
        var b = Burst(new GameObject("B"));
        // With the systems' own emission off, each particle counted below comes from an
        // EmitParticle.
        a.Emission.Enabled = b.Emission.Enabled = false;
        var go = new GameObject("Emitter");
        go.SetActive(false);
        var emit = go.AddComponent<EmitParticle>();
        emit._ParticleSystems = new ParticleSystem?[] { a, b };
        emit._Delay = 0.1f;
        // Shares system a but has no delay set. If it emitted, a would hold a particle at the
        // first check or two at the second.
        var idle = new GameObject("Idle").AddComponent<EmitParticle>();
        idle._ParticleSystems = new ParticleSystem?[] { a };
        go.SetActive(true);
        _t.Step(2);
        Assert.Equal(0, a.ParticleCount);
        _t.StepSeconds(0.1f);
        Assert.Equal(1, a.ParticleCount);
        Assert.Equal(1, b.ParticleCount);
        var p = b.LiveParticles[0];
        Assert.Equal(Vector3.Zero, p.Velocity);
        Assert.Equal(1f, p.Size);
        // An alpha of 5 out of 255 is about 2 %, which is what makes the particle faint.
        Assert.Equal(5, ((Color32)p.Color).A);
    }

    [Theory]
    [InlineData(0f, 1)]  // standing at the origin: stops on its first check
    [InlineData(3f, 2)]  // at rest elsewhere: the first check compares with the origin
    public void EmissionStopsOnTheFirstFrameWithoutMovement(float x, int framesToStop)
    {
        var go = new GameObject("Smoke");
        go.Transform.Position = new Vector3(x, 0, 0);
        var ps = go.AddComponent<ParticleSystem>();
        var stop = go.AddComponent<ParticleEmissionStop>();
        // In the first case this takes no step. In the second it takes one, whose check sees a
        // move from 0 to 3 and so must leave emission on.
        _t.Step(framesToStop - 1);
        Assert.True(ps.Emission.Enabled);
        _t.Step();
        Assert.False(ps.Emission.Enabled);
        Assert.False(stop.Enabled);
    }

    [Fact]
    public void FixingUpOrientationLooksAlongTheFlattenedForward()
    {
        var go = new GameObject("Smoke");
        // Looks 45 degrees upwards. Dropping the height from (1, 1, 0) leaves (1, 0, 0), so
        // forward becomes X and up becomes Y again.
        go.Transform.Rotation = Rotations.LookRotation(Vector3.Normalize(new Vector3(1, 1, 0)));
        go.AddComponent<ParticleEmissionStop>()._FixUpOrientation = true;
        _t.Step();
        var forward = go.Transform.Forward;
        Assert.Equal(1f, forward.X, 4);
        Assert.Equal(1f, go.Transform.Up.Y, 4);
    }

    [Fact]
    public void StartRotationsGoRoundTheList()
    {
        var go = new GameObject("Spinner");
        go.SetActive(false);
        var ps = Burst(go);
        // Five particles at 0.1 s apart take about half a second, so a life of 10 s keeps them all
        // alive and the list in the order they were emitted.
        ps.StartLifetime = 10f;
        ps.Emission.Enabled = false;
        var rot = go.AddComponent<ParticleSystemStartRotation>();
        rot._Angles = new[] { 0f, 90f, 180f };
        rot._TimeInterval = 0.1f;
        go.SetActive(true);
        _t.StepUntil(() => ps.ParticleCount >= 5);
        var angles = new float[5];
        for (int i = 0; i < 5; i++) angles[i] = ps.LiveParticles[i].Rotation;
        // Particle i takes angle i modulo 3, so the fourth starts again at 0.
        Assert.Equal(new[] { 0f, 90f, 180f, 0f, 90f }, angles);
    }

    [Fact]
    public void GameOverStopsTheSystemOnItsObjectAndADestroyedOneStopsListening()
    {
        var go = new GameObject("Rain");
        var ps = go.AddComponent<ParticleSystem>();
        ps.Looping = true;
        go.AddComponent<StopShurikenOnGameOver>();
        var gone = new GameObject("Gone");
        gone.AddComponent<ParticleSystem>();
        gone.AddComponent<StopShurikenOnGameOver>();
        _t.Step();
        // RaiseGameOver is static and reaches whoever still listens, so the component has to let
        // go when its object is destroyed, or the call below would run on a dead one.
        EngineObject.DestroyImmediate(gone);
        Assert.True(ps.IsEmitting);

        Noctaris.Stages.Stage.RaiseGameOver();
        Assert.False(ps.IsEmitting);
    }
}
