/*
 * Checks how wind reaches the scenery: a WindManager turns a blast into a spring on each WindNode
 * within its radius, and the node tilts once the spring's delay has passed, then settles and
 * disables itself. The tests step the world once between creating a node and blasting it. Further
 * tests cover the idle sway, the quality option that turns vegetation animation off, the
 * WindAnimZone that sends blasts of its own, and the scroll speed of WindTexture.
 */
using System.Numerics;
using Noctaris.Core;
using Noctaris.Engine;
using Noctaris.Engine.Testing;

namespace Noctaris.Game.Tests.Effects.Wind;

using Noctaris.Effects.Wind;

public sealed class WindTests : IDisposable
{
    private readonly TestWorld _t = new();

    /// <summary>
    /// The strength of a push is drawn at random, so a fixed seed makes runs repeatable; the
    /// assertions still accept the whole 40 to 50 degree range.
    /// </summary>
    public WindTests() => GameRandom.InitState(5);

    public void Dispose() => _t.Dispose();

    private static WindManager Manager()
    {
        var manager = new GameObject("Wind").AddComponent<WindManager>();
        manager._SphericalHigh = new WindSetup { _Radius = 10f, _Strength = 1f, _WaveSpeed = 2f };
        return manager;
    }

    /// <summary>
    /// Position and idle flag are set while the object is inactive, so the node has both when it is
    /// first activated.
    /// </summary>
    private static WindNode Node(float x, float z, bool idle = false)
    {
        var go = new GameObject("Tree");
        go.SetActive(false);
        go.Transform.Position = new Vector3(x, 0f, z);
        var node = go.AddComponent<WindNode>();
        node._IdleAnimation = idle;
        go.SetActive(true);
        return node;
    }

    /// <summary>
    /// Lean of the node in degrees: 0 when upright, whichever way it leans otherwise.
    /// </summary>
    private static float Tilt(WindNode node) => Vectors.Angle(Vector3.UnitY, node.Transform.Up);

    [Fact]
    public void ABlastPushesANodeAwayFromItsCentreOnceTheFrontHasTravelledToIt()
    {
        var manager = Manager();
        var node = Node(4f, 0f);
        _t.Step();
        Assert.False(node.Enabled); // asleep until pushed, yet still reachable

        manager.ApplyWind(Vector3.Zero, WindManager.eWindType.SphericalHigh);
        // The remaining share of the radius is 1 - 4 / 10 = 0.6, and its square scales the random
        // angle, which gives a target between 14.4 and 18 degrees.
        var spring = Assert.Single(node.m_Springs);
        Assert.Equal(2f, spring._Delay, 4);                 // distance 4 at speed 2
        Assert.Equal(Vector3.UnitX, spring._Direction);
        Assert.InRange(spring.m_fTarget, 0.36f * 40f, 0.36f * 50f); // f = 0.6, f² = 0.36

        // Still short of the 2 s delay: the waiting spring keeps the node enabled, but nothing may
        // move yet. The next half second carries the time to 2.4 s, past the front's arrival.
        _t.StepSeconds(1.9f);
        Assert.True(node.Enabled);
        Assert.Equal(0f, Tilt(node), 3);

        _t.StepSeconds(0.5f);
        Assert.True(Tilt(node) > 1f);
        Assert.True(node.Transform.Up.X > 0f, "a push in +x tilts the top towards +x");

        _t.StepSeconds(6f);
        Assert.False(node.m_bSpringActive);
        Assert.False(node.Enabled); // settled: back to sleep, upright again
        Assert.Equal(0f, Tilt(node), 3);

        manager.ApplyWind(Vector3.Zero, WindManager.eWindType.SphericalHigh);
        Assert.Single(node.m_Springs); // a settled node is woken by the next blast too
    }

    [Theory]
    // distance, strength: the push as a share of the random 40..50 degrees (0: no push)
    [InlineData(10f, 1f, 0f)]     // exactly at the radius
    [InlineData(5f, 3f, 0.75f)]   // halfway out, strength 3: 0.25 × 3
    [InlineData(0f, 10f, 1f)]     // at the centre, strength 10: capped at a full push
    public void ThePushFallsWithTheSquareOfTheRemainingRadiusAndIsCappedAtAFullPush(float distance, float strength, float share)
    {
        var manager = Manager();
        var node = Node(0f, distance);
        _t.Step();
        // The share is (1 - distance / radius)² x strength, at most 1. Halfway out that is 0.5² x
        // 3 = 0.75, so 30 to 37.5 degrees; at the centre 1 x 10 is cut to 1.
        manager.SphericalWind(Vector3.Zero, 10f, strength, 4f);
        if (share == 0f)
        {
            Assert.Empty(node.m_Springs);
            return;
        }
        var spring = Assert.Single(node.m_Springs);
        Assert.InRange(spring.m_fTarget, share * 40f - 1e-3f, share * 50f + 1e-3f);
        // At the centre there is no direction to push in and no way for the front to travel, so
        // both must be zero and not the result of dividing by a zero distance.
        if (distance == 0f)
        {
            Assert.Equal(Vector3.Zero, spring._Direction);
            Assert.Equal(0f, spring._Delay);
        }
    }

    [Fact]
    public void APushStillInItsDelayKeepsTheSpringsActiveWithoutMovingTheNode()
    {
        var node = Node(0f, 0f);
        _t.Step();
        // The two pushes differ in direction and in the last argument, the delay. After 2.5 s the
        // second still has half a second to wait, and as the first has been removed it sits at
        // index 0.
        node.AddSpring(Vector3.UnitZ, 1f, 0f, 0f);
        node.AddSpring(Vector3.UnitX, 1f, 0f, 3f);
        _t.StepSeconds(2.5f); // the first push is spent, the second still waits
        Assert.Single(node.m_Springs);
        Assert.True(node.m_bSpringActive);
        Assert.Equal(0f, node.m_Springs[0].m_fCurrentTarget);
    }

    [Fact]
    public void WithoutAnimatedVegetationNodesRemoveThemselvesAndTheManagerIgnoresBlasts()
    {
        // The option is chosen before the manager and the node exist, so both find it when they
        // start. Even a node with its idle animation on must go.
        QualityManager._Selected = new QualityOption { _AnimatedVegetation = false };
        var manager = Manager();
        var node = Node(1f, 0f, idle: true);
        _t.Step(2);
        Assert.False(node.IsAlive);
        Assert.False(manager.Enabled);
        Assert.Empty(manager.m_WindNodes);
    }

    [Fact]
    public void AnIdleNodeSwaysBetweenZeroAndItsAmplitude()
    {
        Manager();
        var node = Node(0f, 0f, idle: true);
        float max = 0f;
        // Sampling many frames and keeping the largest tilt catches the peak of the sway. The
        // upper bound follows from both axes peaking together: the root of 2.5² + 1.5² is about
        // 2.915 degrees.
        for (int i = 0; i < 300; i++)
        {
            _t.Step();
            max = MathF.Max(max, Tilt(node));
        }
        Assert.InRange(max, 1.5f, 2.92f); // up to 2.5 about x and 1.5 about z together
        Assert.Equal(1f, WindNode.TriangleWave(0.5f), 5);
        Assert.Equal(0f, WindNode.TriangleWave(2f), 5);
    }

    [Fact]
    public void AZoneOfKindNoneSendsNothingAndAConstantZoneStopsWhenCleared()
    {
        var manager = Manager();
        var node = Node(0f, 1f);
        _t.Step();

        var none = new GameObject("None");
        none.SetActive(false);
        none.AddComponent<WindAnimZone>()._Type = WindManager.eWindType.None;
        none.SetActive(true);
        Assert.Empty(node.m_Springs);

        var go = new GameObject("Gust");
        go.SetActive(false);
        var zone = go.AddComponent<WindAnimZone>();
        zone._ConstantWind = true;
        go.SetActive(true);
        Assert.Empty(node.m_Springs); // the first blast comes after the first wait
        _t.Step(5);
        // Each blast in reach adds one spring, so the list length counts the blasts. Once the flag
        // is cleared it may shrink as pushes run out, but it must not grow.
        int blasts = node.m_Springs.Count;
        Assert.InRange(blasts, 3, 5);
        zone._ConstantWind = false;
        _t.Step(5);
        Assert.True(node.m_Springs.Count <= blasts);
    }

    /// <summary>
    /// The array holds the x speed, the z speed and an optional smoothing time; with a single value
    /// the call changes nothing. The check rounds to one decimal, so the smoothed row may already
    /// have moved slightly after its first frame.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1f }, 0f, 0f)]
    [InlineData(new[] { 2f, 3f }, 2f, 3f)]       // no smoothing time: at once
    [InlineData(new[] { 2f, 3f, 1f }, 0f, 0f)]   // smoothed: not there yet after a frame
    public void TheWavesSpeedUpAsSceneDataAsks(float[] values, float x, float z)
    {
        var water = new GameObject("Water").AddComponent<WindTexture>();
        _t.Step();
        water.SetWavesScrollSpeed(values);
        _t.Step();
        Assert.Equal(x, water.m_vWavesScrollSpeed.X, 1);
        Assert.Equal(z, water.m_vWavesScrollSpeed.Z, 1);
        Assert.InRange(water.offset1.X, -0.5f, 0.5f);
    }
}
