/*
 * Checks the timers that remove or switch off their object after a delay. Make builds one on an
 * inactive object, optionally with a particle system, so that delay and flags are set before it
 * first runs. The tests then step the world to either side of the delay and look at whether the
 * object is active and alive.
 */
using Noctaris.Engine;
using Noctaris.Engine.Particles;

namespace Noctaris.Game.Tests.Enemies;

using Noctaris.Enemies;

public sealed class MrSelfdestructTests : IDisposable
{
    private readonly EnemyWorld _w = new();

    public void Dispose() => _w.Dispose();

    private T Make<T>(Action<T>? setup = null, bool withParticles = false) where T : MrSelfdestruct, new()
    {
        var go = new GameObject("Effect");
        go.SetActive(false);
        // The particle system is added before the timer, which reads its lifetime and duration.
        if (withParticles)
        {
            var ps = go.AddComponent<ParticleSystem>();
            ps.Looping = true;
            ps.Duration = 1f;
            ps.StartLifetime = new MinMax(0.5f);
        }
        var timer = go.AddComponent<T>();
        setup?.Invoke(timer);
        go.SetActive(true);
        return timer;
    }

    [Fact]
    public void WithItsDefaultsTheObjectGoesAsSoonAsItFirstRuns()
    {
        var timer = Make<MrSelfdestruct>();
        _w.T.Step();
        Assert.False(timer.GameObject.IsAlive);
    }

    [Fact]
    public void DisableOnlyDeactivatesAfterTheDelayInsteadOfDestroying()
    {
        var timer = Make<MrSelfdestruct2>(t =>
        {
            t.disableOnly = true;
            t.KillDelay = 0.5f;
        });
        // Checked at 0.4 s and 0.6 s, on either side of the 0.5 s delay.
        _w.T.StepSeconds(0.4f);
        Assert.True(timer.GameObject.ActiveSelf);
        _w.T.StepSeconds(0.2f);
        Assert.False(timer.GameObject.ActiveSelf);
        Assert.True(timer.GameObject.IsAlive);
    }

    [Fact]
    public void OnALoopingParticleSystemTheDelayIsLifetimePlusDuration()
    {
        var timer = Make<MrSelfdestruct1>(t => t.disableOnly = true, withParticles: true);
        _w.T.Step();
        // 0.5 s of particle lifetime plus 1 s of duration, worked out by the first step.
        Assert.Equal(1.5f, timer.m_fKillDelay);
        var ps = timer.GetComponent<ParticleSystem>()!;
        Assert.True(ps.IsPlaying);
        _w.T.StepSeconds(1.6f);
        Assert.False(ps.IsPlaying);
        Assert.False(ps.Rendering.Enabled);
        // With disableOnly this variant stops and hides the particles but leaves the object
        // active, where MrSelfdestruct2 deactivates it.
        Assert.True(timer.GameObject.ActiveSelf);
    }

    [Fact]
    public void DestroyOnDisableStartsTheCountWhenTheObjectIsSwitchedOff()
    {
        var timer = Make<MrSelfdestruct>(t =>
        {
            // Must be off, or the object would be gone before the test could switch it off.
            t.destroyOnStart = false;
            t.destroyOnDisable = true;
            t.KillDelay = 0.2f;
        });
        _w.T.Step();
        timer.GameObject.SetActive(false);
        // The count has to run on while the object is inactive.
        _w.T.StepSeconds(0.3f);
        Assert.False(timer.GameObject.IsAlive);
    }
}
