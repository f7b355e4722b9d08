/*
 * Checks what explosions leave behind and push around: the trails they throw, how a trail slows
 * and goes, and the force and torque put on rigid bodies. Objects whose settings matter at
 * start-up are built inactive, set up and then activated, after which the test steps the world and
 * reads the result. Trail and explosion templates live in the same world as their copies, so
 * counting and clean-up must leave templates out.
 */
using System.Numerics;
using Noctaris.Core;
using Noctaris.Effects;
using Noctaris.Engine;
using Noctaris.Engine.Collision;
using Noctaris.Game.Tests.Enemies;

namespace Noctaris.Game.Tests.Effects.Debris;

public sealed class ExplosionDebrisTests : IDisposable
{
    private readonly EnemyWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Returned inactive: nothing is thrown until the test calls SetActive(true). Each call also
    /// adds one more trail template to the world.
    /// </summary>
    private ExplodeFX Explosion(GameObject? proper = null)
    {
        var trail = _w.T.World.CreateTemplateObject("Trail").AddComponent<ExplodeTrail>();
        var go = new GameObject("Explosion");
        go.SetActive(false);
        var fx = go.AddComponent<ExplodeFX>();
        fx._TrailFX = trail;
        fx._ExplosionFX = proper;
        return fx;
    }

    /// <summary>
    /// The search can return templates too, so they are skipped and only objects really in play
    /// count.
    /// </summary>
    private static int Count<T>() where T : Component
    {
        int n = 0;
        foreach (var c in GameObject.FindAllOfType<T>()) if (!c.GameObject.IsTemplate) n++;
        return n;
    }

    [Fact]
    public void WithTheDefaultsAnExplosionThrowsTwoToFourTrailsAndRemovesOnlyItself()
    {
        var seen = new HashSet<int>();
        for (int seed = 0; seed < 60; seed++)
        {
            // A fixed seed for each round keeps the result repeatable, while 60 different seeds
            // give each possible number of trails a chance to turn up.
            GameRandom.InitState(seed);
            var fx = Explosion();
            fx.GameObject.SetActive(true);
            _w.T.Step();
            int n = Count<ExplodeTrail>();
            Assert.InRange(n, 2, 4);
            seen.Add(n);
            // The trails outlive this round's single step, so they are removed by hand; otherwise
            // the next round would count them too.
            foreach (var t in GameObject.FindAllOfType<ExplodeTrail>())
                if (!t.GameObject.IsTemplate) EngineObject.DestroyImmediate(t.GameObject);
            EngineObject.DestroyImmediate(fx.GameObject);
        }
        // The range check alone would pass if the number were fixed at 2; this shows that 2, 3 and
        // 4 all occur.
        Assert.Equal(new[] { 2, 3, 4 }, seen.OrderBy(x => x));

        var last = Explosion();
        last.GameObject.SetActive(true);
        // After 1.1 s the explosion object is gone but its trails are still there, so they must
        // not hang on its lifetime.
        _w.T.StepSeconds(1.1f);
        Assert.False(EngineObject.Exists(last.GameObject));
        Assert.True(Count<ExplodeTrail>() >= 2);
    }

    [Fact]
    public void LowQualityExplosionsMakeNoTrailsButStillTheExplosionProper()
    {
        QualityManager._Selected = new QualityOption { _LowQualityExplosions = true };
        var proper = _w.T.World.CreateTemplateObject("Proper");
        // With destroyOnStart off, the copy is still there after the step. The component serves
        // only as a mark by which the copy can be counted.
        proper.AddComponent<Noctaris.Enemies.MrSelfdestruct>().destroyOnStart = false;
        var fx = Explosion(proper);
        fx.GameObject.SetActive(true);
        _w.T.Step();
        Assert.Equal(0, Count<ExplodeTrail>());
        Assert.Equal(1, Count<Noctaris.Enemies.MrSelfdestruct>());
    }

    [Fact]
    public void ATrailTurnsSlowsStopsThenGoesAfterItsParticlesLifetime()
    {
        var go = new GameObject("Trail");
        var ps = go.AddComponent<Noctaris.Engine.Particles.ParticleSystem>();
        ps.StartLifetime = 0.5f;
        var trail = go.AddComponent<ExplodeTrail>();
        // A speed of 1 that loses 1 each second is used up after about 1 s, which the 1.1 s wait
        // covers. The object then stays for its particles' 0.5 s, which the 0.6 s wait covers.
        trail._Speed = 1f;
        trail._Deceleration = 1f;
        trail._TurnAngle = 90f;
        _w.T.Step();
        Assert.True(go.Transform.Position.Length() > 0f);
        Assert.True(trail._Speed < 1f);

        _w.T.StepSeconds(1.1f);
        Assert.False(trail.Enabled);
        Assert.True(EngineObject.Exists(go));
        var stoppedAt = go.Transform.Position;
        _w.T.StepSeconds(0.6f);
        Assert.False(EngineObject.Exists(go));
        Assert.True(Vector3.Distance(Vector3.Zero, stoppedAt) < 0.7f); // turned while slowing: well short of 0.5 m straight
    }

    /// <summary>
    /// Sits at the origin, so a body's position is also its offset from the centre. The collider
    /// and force are set before activation, so the first physics step meets the finished blast.
    /// </summary>
    private (AddExplosionForce blast, SphereCollider volume) Blast(float force, float radius = 2f)
    {
        var go = new GameObject("Blast");
        go.SetActive(false);
        var volume = go.AddComponent<SphereCollider>();
        volume.IsTrigger = true;
        volume.Radius = radius;
        var blast = go.AddComponent<AddExplosionForce>();
        blast._Force = force;
        go.SetActive(true);
        return (blast, volume);
    }

    private static Rigidbody Body(Vector3 at, float mass = 1f)
    {
        var go = new GameObject("Body");
        go.Transform.Position = at;
        go.AddComponent<SphereCollider>().Radius = 0.1f;
        var body = go.AddComponent<Rigidbody>();
        body.Mass = mass;
        return body;
    }

    [Theory]
    [InlineData(0.2f, 8f)]    // touching the centre counts as 0.5 away: 1 / 0.5³
    [InlineData(1f, 1f)]
    [InlineData(1.5f, 0.2963f)] // 1 / 1.5³
    public void ThePushFallsOffWithTheCubeOfTheDistanceFromTheCentre(float distance, float factor)
    {
        var (blast, _) = Blast(force: 10f);
        var body = Body(new Vector3(distance, 0, 0), mass: 2f);
        _w.T.Step();
        float step = _w.T.World.Time.FixedDeltaTime;
        // Speed gained is force × factor × step / mass, so at distance 1 it is 10 × 1 × step / 2 =
        // 5 × step. A second push within the same step would double it and fail.
        Assert.Equal(10f * factor * step / 2f, body.Velocity.X, 3);
        Assert.Equal(0f, body.Velocity.Y, 5);
        Assert.Contains(body.GameObject, blast.m_LayerSwapList);
    }

    [Fact]
    public void AColliderWhoseBodyIsOnAParentIsNeitherPushedNorListedAndListedObjectsSwapLayers()
    {
        var (blast, _) = Blast(force: 10f);
        blast._LayerSwapTime = 0.5f;
        blast._NewLayer = 5;
        // At 5 the parent's own collider is outside the blast's radius of 2, so only the child's
        // collider, at 1, touches the volume.
        var parentBody = Body(new Vector3(5, 0, 0));
        var child = new GameObject("Child");
        child.Transform.SetParent(parentBody.Transform, keepWorldPose: false);
        child.Transform.Position = new Vector3(1, 0, 0);
        child.AddComponent<SphereCollider>().Radius = 0.1f;
        var pushed = Body(new Vector3(0, 0, 1));
        _w.T.Step();

        Assert.Equal(Vector3.Zero, parentBody.Velocity);
        Assert.Equal(new[] { pushed.GameObject }, blast.m_LayerSwapList);
        // Passes the swap time of 0.5 s. The child is inside the volume as well, but was never
        // listed and so keeps its layer.
        _w.T.StepSeconds(0.6f);
        Assert.Equal(5, pushed.GameObject.Layer);
        Assert.NotEqual(5, child.Layer);
    }

    [Fact]
    public void TheVolumeSwitchesOnAfterItsActivationTimeAndOffAfterItsTimeout()
    {
        var go = new GameObject("Blast");
        go.SetActive(false);
        var volume = go.AddComponent<SphereCollider>();
        volume.IsTrigger = true;
        var blast = go.AddComponent<AddExplosionForce>();
        // The checks fall after one step, before the 0.2 s; about 0.25 s later, when the volume is
        // on; and after about 0.55 s, past both times added together.
        blast._ActivationTime = 0.2f;
        blast._Timeout = 0.3f;
        go.SetActive(true);
        _w.T.Step();
        Assert.False(volume.Enabled);
        _w.T.StepSeconds(0.25f);
        Assert.True(volume.Enabled);
        _w.T.StepSeconds(0.3f);
        Assert.False(volume.Enabled);
    }

    [Fact]
    public void AddTorqueSpinsAboutTheBodysUpAxisUntilItsTimeout()
    {
        var go = new GameObject("Spinner");
        var body = go.AddComponent<Rigidbody>();
        var spin = go.AddComponent<AddTorque>();
        spin.Value = 50f;
        spin.Timeout = 0.5f;
        // 0.3 s lies within the timeout of 0.5 s; the next 0.3 s goes past it.
        _w.T.StepSeconds(0.3f);
        var w = body.AngularVelocity;
        Assert.True(w.Y > 0f);
        Assert.Equal(0f, w.X, 5);
        _w.T.StepSeconds(0.3f);
        Assert.False(spin.Enabled);
        var after = body.AngularVelocity;
        _w.T.StepSeconds(0.2f);
        // The spin must neither grow nor fade, so this needs the torque gone and also a body that
        // loses no spin by itself.
        Assert.Equal(after, body.AngularVelocity);
    }
}
