/*
 * Steps a Wrecked component through its fall, its tumble, its landing and its end. Wreck builds
 * the object inactive, runs the caller's setup and only then activates it, so values given in
 * setup are there before waking, while values set on the returned wreck come after it; several
 * tests rest on that difference. Ground supplies a collider on a chosen layer, and Template
 * supplies effect objects whose copies are counted through Marker.
 */
using System.Numerics;
using Noctaris.Core;
using Noctaris.Engine;
using Noctaris.Engine.Collision;
using Noctaris.Engine.Rendering;
using Noctaris.Engine.Testing;

namespace Noctaris.Game.Tests.Enemies.Wrecks;

using Noctaris.Enemies;

public sealed class WreckedTests : IDisposable
{
    private readonly TestWorld _t = new();

    public WreckedTests()
    {
        // Seeding happens before a wreck wakes, so the tumble drawn on waking is the same from run
        // to run.
        GameRandom.InitState(11);
    }

    public void Dispose()
    {
        _t.Dispose();
    }

    /// <summary>A wreck cube with a trigger and a kinematic body, switched off until <paramref name="setup"/> has run.</summary>
    private static Wrecked Wreck(Vector3 position, Action<Wrecked>? setup = null, bool tumble = false)
    {
        var go = Primitives.CreateObject(PrimitiveKind.Cube, "Wreck");
        go.SetActive(false);
        go.Transform.Position = position;
        go.AddComponent<SphereCollider>().IsTrigger = true;
        go.AddComponent<Rigidbody>().IsKinematic = true;
        var wreck = go.AddComponent<Wrecked>();
        // With both vectors at zero the wreck gets no random spin, so tests of position and
        // landing are not mixed with turning. This comes before setup, which may still set them
        // again.
        if (!tumble)
        {
            wreck.randomRotation = Vector3.Zero;
            wreck.angularAcceleration = Vector3.Zero;
        }
        setup?.Invoke(wreck);
        go.SetActive(true);
        return wreck;
    }

    private static GameObject Ground(int layer, Vector3 position)
    {
        var go = new GameObject(layer == GameSettings.WaterLayer ? "Water" : "Ground") { Layer = layer };
        go.Transform.Position = position;
        // The box is one unit high, so at y 0 its top lies at 0.5 and a wreck placed at 0 or 0.2
        // touches it from the start.
        go.AddComponent<BoxCollider>().Size = new Vector3(20f, 1f, 20f);
        return go;
    }

    private GameObject Template(string name) => _t.World.CreateTemplateObject(name);

    private GameObject Template(string name, out Func<int> copies)
    {
        var template = Template(name);
        template.AddComponent<Marker>();
        // Copies carry a Marker because the template does, and the filter leaves the template
        // itself out. The search runs anew at each call, so the count is current.
        copies = () => GameObject.FindAllOfType<Marker>().Count(m => !m.GameObject.IsTemplate);
        return template;
    }

    private sealed class Marker : Behaviour
    {
    }

    [Fact]
    public void AWreckGlidesFromTheUnitsSpeedTowardsADriftWhileDivingEverFaster()
    {
        var wreck = Wreck(new Vector3(0f, 100f, 0f), w => w.speed = 99f);
        Assert.Equal(0f, wreck.speed); // waking forgets anything set before
        Assert.Equal(1f, wreck.scaleAltitudeModifier);
        wreck.speed = 8f; // what a unit flying at 10 hands over

        _t.StepSeconds(1f);
        Assert.Equal(3f, wreck.divingVelocity, 3);
        Assert.InRange(wreck.speed, 0.6f, 7.5f);
        // The dive so far: the speed before each frame's step, growing by 3 per second.
        Assert.Equal(100f - 3f * 0.02f * 0.02f * (49 * 50 / 2), wreck.Transform.Position.Y, 2);
        Assert.True(wreck.Transform.Position.Z > 3f, "it keeps gliding forward");

        float speedAtOne = wreck.speed;
        _t.StepSeconds(1f);
        Assert.Equal(6f, wreck.divingVelocity, 3);
        Assert.True(wreck.speed < speedAtOne && wreck.speed > 0.5f);
        _t.StepSeconds(2f);
        Assert.Equal(12f, wreck.divingVelocity, 2);
        Assert.InRange(wreck.speed, 0.5f, 1.5f);
    }

    [Theory]
    [InlineData(720f, 4f)]
    [InlineData(-720f, -4f)]
    [InlineData(5f, 4f)] // slower than the limit: it still settles instead of flipping
    public void ATumblingAxisWithANegativeLimitSettlesWithItsAcceleration(float acceleration, float settled)
    {
        var wreck = Wreck(new Vector3(0f, 100f, 0f));
        // Set after waking, because waking draws a target of its own. Only the size of the limit
        // counts, the sign comes from the acceleration: 720 settles at 4, -720 at -4, and 5
        // reaches 4 after about 0.8 s.
        wreck.targetAngularVelocity = new Vector3(0f, -4f, 0f);
        wreck.angularAcceleration = new Vector3(0f, acceleration, 0f);

        _t.StepSeconds(1f);
        // Four frames in a row are checked, since a value that jumps between 4 and -4 could pass
        // on a single one.
        for (int i = 0; i < 4; i++)
        {
            _t.Step();
            Assert.Equal(settled, wreck.angularVelocity.Y, 4);
        }
    }

    [Fact]
    public void WakingDrawsATumbleWithinTheRandomScaleAndFlipsAccelerationWithIt()
    {
        for (int i = 0; i < 8; i++)
        {
            var wreck = Wreck(new Vector3(0f, 100f, 0f), tumble: true);
            var t = wreck.targetAngularVelocity;
            Assert.Equal(0f, t.X);
            Assert.InRange(MathF.Abs(t.Y), 0f, 4f);
            Assert.InRange(MathF.Abs(t.Z), 0f, 720f);
            // The sign of X picks the vector that all three axes must match, so a flip of just one
            // or two axes fails.
            bool flipped = wreck.angularAcceleration.X < 0f;
            Assert.Equal(flipped ? new Vector3(-720f) : new Vector3(720f), wreck.angularAcceleration);
        }
    }

    [Fact]
    public void InWaterItSplashesSinksForFiveSecondsAtATenthOfItsDiveThenRestsUntilOffScreen()
    {
        var camera = new GameObject("Cam").AddComponent<Camera>();
        var splash = Template("Splash", out var splashes);
        Ground(GameSettings.WaterLayer, new Vector3(0f, 0f, 10f));
        // The camera stands at the origin and looks along z, so the wreck at z 10 is in view until
        // the camera is turned round.
        var wreck = Wreck(new Vector3(0f, 0f, 10f), w => w.waterSplashFx = splash);
        wreck.divingVelocity = 2f;

        _t.Step();
        Assert.True(wreck.IsSinking);
        Assert.Equal(1, splashes());
        // With the collider and the body's detection off, the sinking wreck makes no further
        // contact that could splash again.
        Assert.False(wreck.GetComponent<SphereCollider>()!.Enabled);
        Assert.False(wreck.GetComponent<Rigidbody>()!.DetectCollisions);

        float y = wreck.Transform.Position.Y;
        _t.Step();
        // One step sinks 0.1 × 2 × 0.02 = 0.004. Five decimals would also show a dive that had
        // grown for a single frame, which would sink 0.00412.
        Assert.Equal(-0.1f * 2f * 0.02f, wreck.Transform.Position.Y - y, 5);

        // Counted from the contact, one step and 4.9 s make 4.92 s; the next 0.1 s brings it to
        // 5.02 s, just past the five seconds.
        _t.StepSeconds(4.9f);
        Assert.True(wreck.animate, "still sinking a moment before its five seconds are up");
        _t.StepSeconds(0.1f);
        Assert.False(wreck.animate);
        y = wreck.Transform.Position.Y;
        _t.StepSeconds(2f);
        Assert.True(wreck.IsAlive, "a resting wreck stays while it is seen");
        Assert.Equal(y, wreck.Transform.Position.Y);

        camera.Transform.Rotation = Rotations.Euler(0f, 180f, 0f);
        _t.Step(3);
        Assert.False(wreck.IsAlive);
    }

    [Fact]
    public void WaterWithoutASplashTemplateOrAnyOtherContactBlowsItUpAndLeavesItsSmoke()
    {
        var boom = Template("Boom", out var booms);
        var wave = new GameObject("Wave");
        Ground(GameSettings.WaterLayer, Vector3.Zero);

        var timed = new GameObject("SmokeTimed");
        var own = timed.AddComponent<MrSelfdestruct>();
        own.KillDelay = 1f;
        // Switched off so that its delay does not run while the smoke still hangs on the wreck;
        // the wreck has to switch it on.
        own.Enabled = false;
        var bare = new GameObject("SmokeBare");
        var gone = new GameObject("SmokeGone");
        Wrecked? wreck = null;
        wreck = Wreck(new Vector3(0f, 0.2f, 0f), w =>
        {
            w.Transform.SetParent(wave.Transform, keepWorldPose: true);
            w.explosionFx = boom;
            w.smokes = new[] { timed.Transform, gone.Transform, bare.Transform };
            timed.Transform.SetParent(w.Transform, keepWorldPose: false);
            bare.Transform.SetParent(w.Transform, keepWorldPose: false);
            gone.Transform.SetParent(w.Transform, keepWorldPose: false);
        });
        // Destroyed only after the wreck has woken, so the smoke array holds a dead entry between
        // two live ones. The last smoke is freed only if the wreck carries on past it.
        EngineObject.DestroyImmediate(gone);

        _t.Step();
        Assert.False(wreck.IsAlive);
        Assert.Equal(1, booms());
        Assert.Same(wave.Transform, timed.Transform.Parent);
        Assert.Same(wave.Transform, bare.Transform.Parent);
        Assert.True(own.Enabled);
        // A smoke with no MrSelfdestruct of its own is given one, otherwise it would stay in the
        // scene for good.
        Assert.NotNull(bare.GetComponent<MrSelfdestruct>());

        _t.StepSeconds(0.5f);
        Assert.True(timed.IsAlive, "the smoke keeps its own delay");
        _t.StepSeconds(1f);
        Assert.False(timed.IsAlive);
        Assert.False(bare.IsAlive);
    }

    [Fact]
    public void AWreckAtTheTopOfItsHierarchyLeavesItsSmokeInTheSceneWhenItHitsTheGround()
    {
        Ground(0, Vector3.Zero);
        var smoke = new GameObject("Smoke");
        smoke.AddComponent<MrSelfdestruct>().KillDelay = 1f;
        smoke.GetComponent<MrSelfdestruct>()!.Enabled = false;
        var wreck = Wreck(new Vector3(0f, 0.2f, 0f), w =>
        {
            w.smokes = new[] { smoke.Transform };
            smoke.Transform.SetParent(w.Transform, keepWorldPose: false);
        });

        _t.Step();
        Assert.False(wreck.IsAlive); // no explosion template: it just goes
        Assert.True(smoke.IsAlive);
        // The wreck had no parent to pass the smoke to, so the smoke becomes a root object and is
        // not destroyed with the wreck.
        Assert.Null(smoke.Transform.Parent);
    }

    [Fact]
    public void AWreckThatNeverLandsGoesAtTheDepthLimitScalingWithHeightOnTheWay()
    {
        var wreck = Wreck(Vector3.Zero, w => w.changeScale = true);
        // Set after waking, which puts the modifier back to 1.
        wreck.scaleAltitudeModifier = -0.05f;
        var go = wreck.GameObject;
        var tr = wreck.Transform;
        float lastY = 0f;
        Vector3 lastScale = Vector3.One;
        // The position and scale are noted while the object still lives, so after the loop they
        // hold the last live values seen.
        _t.StepUntil(() =>
        {
            if (!go.IsAlive) return true;
            lastY = tr.Position.Y;
            lastScale = tr.LocalScale;
            return false;
        }, 1000);

        Assert.False(go.IsAlive);
        Assert.InRange(lastY, -15f + 0.001f, -14f);
        // The scale is the modifier times the height, plus one: at y -14.5 it is -0.05 × -14.5 + 1
        // = 1.725, so with this negative modifier the wreck grows as it falls.
        Assert.Equal(-0.05f * lastY + 1f, lastScale.X, 4);
    }
}
