/*
 * Checks the effects manager: hit effects handed out in a ring, explosions queued or made at once,
 * the switches that silence effects, and the life time of a pooled effect. Manager builds one with
 * two hit rows and, if asked, a registered explosion prefab. The sounds it requests are caught
 * through a static event, so the tests can count them without playing audio.
 */
using System.Numerics;
using Noctaris.Core;
using Noctaris.Engine;
using Noctaris.Engine.Particles;

namespace Noctaris.Game.Tests.Enemies;

using Noctaris.Effects;
using Noctaris.Enemies;
using Noctaris.TextAudio;
using Noctaris.UI;

public sealed class FxManagerTests : IDisposable
{
    private readonly EnemyWorld _w = new();
    private readonly List<GameObject?> _sounds = new();

    /// <summary>
    /// The event is static and outlives the test, so Dispose must take the handler off again. A
    /// delegate made from the same list and method compares equal, which is why the removal finds
    /// it.
    /// </summary>
    public FxManagerTests() => SfxManager.PlayRequested += _sounds.Add;

    public void Dispose()
    {
        SfxManager.PlayRequested -= _sounds.Add;
        _w.Dispose();
    }

    private GameObject Effect(string name)
    {
        var t = _w.T.World.CreateTemplateObject(name);
        t.AddComponent<ParticleSystem>();
        return t;
    }

    /// <summary>
    /// Both rows share one particle effect and only the first can have a sound. The rows and
    /// prefabs are set before the object wakes, because the manager makes its copies from them
    /// then.
    /// </summary>
    private FXManager Manager(GameObject? named = null, GameObject? sound = null)
    {
        var go = new GameObject("FX");
        go.SetActive(false);
        var fx = go.AddComponent<FXManager>();
        var spark = Effect("Spark").GetComponent<ParticleSystem>()!;
        fx._BulletHitEffects = new[]
        {
            new FXManager.FxNode { _ParticleSystem = spark, _SfxList = sound is null ? null : new[] { sound } },
            new FXManager.FxNode { _ParticleSystem = spark },
        };
        if (named is not null) fx._FxPrefabs = new[] { named };
        go.SetActive(true);
        return fx;
    }

    [Fact]
    public void EachHitRowHandsOutItsFiveCopiesInARing()
    {
        var sound = _w.T.World.CreateTemplateObject("Ping");
        var fx = Manager(sound: sound);
        Assert.Equal(5, fx.bulletHitLists.GetLength(1));

        // Six hits on five copies: hits 0 to 4 use copies 0 to 4, and hit 5 comes back to copy 0.
        // Copy 0 therefore stands at x = 5, copy 1 is still at x = 1, and the next index is 1. The
        // second row keeps its own index and stays at 0.
        for (int i = 0; i < 6; i++) fx.HitFX(0, new Vector3(i, 0f, 0f));

        Assert.Equal(new Vector3(5f, 0f, 0f), fx.bulletHitLists[0, 0]!.Transform.Position);
        Assert.Equal(new Vector3(1f, 0f, 0f), fx.bulletHitLists[0, 1]!.Transform.Position);
        Assert.True(fx.bulletHitLists[0, 4]!.ActiveSelf);
        Assert.Equal(1, fx.bulletHitFxIdx[0]);
        Assert.Equal(0, fx.bulletHitFxIdx[1]);
        Assert.False(fx.bulletHitLists[1, 0]!.ActiveSelf);
        Assert.Equal(6, _sounds.Count(s => ReferenceEquals(s, sound)));

        // There is no row 7 and no fire effect has been set up; both calls must simply return
        // without throwing.
        fx.HitFX(7, Vector3.One);
        fx.FireFX(0, Vector3.One, Quaternion.Identity);
    }

    [Fact]
    public void RegisteredExplosionsComeOutOnePerFrameAndOthersAtOnceThroughThePools()
    {
        var boom = Effect("Boom");
        var fx = Manager(named: boom);
        // A registered prefab has a copy of its own, switched off until it is played.
        var copy = fx.m_vDictionaryFx[boom]._Fx!;
        Assert.Equal("po_Boom", copy.Name);
        Assert.False(copy.ActiveSelf);

        for (int i = 1; i <= 3; i++) fx.ExplosionFx(boom, new Vector3(0f, 0f, i), Quaternion.Identity);
        Assert.Equal(3, fx.m_vFxQueue.Count);
        for (int i = 1; i <= 3; i++)
        {
            // Each step plays one queued explosion, in the order they were asked for. All three
            // use the same copy, so its z follows i.
            _w.T.Step();
            Assert.Equal(new Vector3(0f, 0f, i), copy.Transform.Position);
            Assert.True(copy.ActiveSelf);
        }
        Assert.Empty(fx.m_vFxQueue);

        var other = _w.T.World.CreateTemplateObject("Crater");
        // Keeps the copy from removing itself, so that it can be found below.
        other.AddComponent<MrSelfdestruct>().destroyOnStart = false;
        fx.ExplosionFx(other, new Vector3(4f, 0f, 4f), Quaternion.Identity);
        // The prefab is not registered, so its copy is there without a step and the queue is not
        // used.
        var made = Assert.Single(GameObject.FindAllOfType<MrSelfdestruct>());
        Assert.Equal(new Vector3(4f, 0f, 4f), made.Transform.Position);
    }

    [Fact]
    public void WithHitEffectsOffOrAfterTheResultsStartNothingPlays()
    {
        // Set before the manager is made, so that it starts with hit effects off.
        QualityManager._Selected = new QualityOption { _EnableHitFx = false };
        var sound = _w.T.World.CreateTemplateObject("Ping");
        var boom = Effect("Boom");
        var fx = Manager(named: boom, sound: sound);

        fx.HitFX(0, Vector3.One);
        fx.EmitFX(boom, Vector3.One);
        fx.ExplosionFx(boom, Vector3.One, Quaternion.Identity);
        Assert.False(fx.bulletHitLists[0, 0]!.ActiveSelf);
        Assert.Empty(fx.m_vFxQueue);
        Assert.Empty(_sounds);

        var menuFx = new GameObject("MenuFx");
        menuFx.SetActive(false);
        // This switch follows the value it is given, even though the quality option has hit
        // effects off.
        FXManager.SetFxEnabled(true, menuFx);
        Assert.True(menuFx.ActiveSelf);

        // Turned on by hand first; otherwise the flag would already be false and the results event
        // would prove nothing.
        fx.m_bEnableHitFx = true;
        ScreenMoments.RaiseResultsStarted();
        Assert.False(fx.m_bEnableHitFx);
    }
    /// <summary>
    /// A life time of 0.01 still counts as unset and is replaced by the longest timer, 0.3, while
    /// 0.5 is kept even against a timer of 3. Without timers it stays 0.
    /// </summary>
    [Theory]
    [InlineData(0f, new[] { 0.5f, 2f, 1f }, 2f)] // the longest timer, wherever it sits
    [InlineData(0.01f, new[] { 0.005f, 0.3f }, 0.3f)]
    [InlineData(0.5f, new[] { 3f }, 0.5f)] // a life of its own is kept
    [InlineData(0f, new float[0], 0f)]
    public void ATimedRingLivesAsLongAsItsLongestSelfDestructTimer(float lifeTime, float[] delays, float expected)
    {
        var template = Effect("Smoke");
        var parent = template;
        foreach (float delay in delays)
        {
            var child = _w.T.World.CreateTemplateObject("Puff");
            child.Transform.SetParent(parent.Transform, keepWorldPose: false);
            child.AddComponent<MrSelfdestruct>().KillDelay = delay;
            // Each puff hangs below the one before it, so the timers sit at different depths and
            // the longest, 2, is in the middle of the chain.
            parent = child;
        }
        var holder = new GameObject("Ring");
        var ring = new FXManager.PoolNode { _FxPrefab = template, _PoolSize = 2, _LifeTime = lifeTime };

        ring.Init(holder.Transform);

        Assert.Equal(expected, ring._LifeTime);
        Assert.Equal(2, ring.m_tObjects.Length);
        // The pooled copies lose their timers, since a copy that destroyed itself would leave a
        // hole in the ring.
        Assert.All(ring.m_tObjects, o => Assert.Empty(o._Fx!.GetComponentsInChildren<MrSelfdestruct>(includeInactive: true)));
    }
}
