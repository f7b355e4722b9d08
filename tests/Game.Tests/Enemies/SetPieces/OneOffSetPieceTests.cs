/*
 * Tests a barrel dragged on a spring, a two-part piston and a segmented centipede in a small
 * simulated world. Each test builds its objects in code, advances the world in fixed steps of 0.02
 * s and then reads positions or flags. xUnit makes a new instance of the class for each test, so
 * each one starts with a new world and disposes of it at the end.
 */
using System.Numerics;
using Noctaris.Engine;
using Noctaris.Engine.Collision;
using Noctaris.Engine.Testing;

namespace Noctaris.Game.Tests.Enemies.SetPieces;

using Noctaris.Enemies;

public sealed class OneOffSetPieceTests : IDisposable
{
    private readonly TestWorld _t = new(0.02f);

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Builds the carrier while it is inactive and activates it only once the spring, prefab and
    /// offset are set, so its first active step sees a complete setup. That step is also what gives
    /// m_Barrel its value, which callers read right after.
    /// </summary>
    private DraggedBarrel Carrier()
    {
        var barrel = _t.World.CreateTemplateObject("Barrel");
        var link = _t.World.CreateTemplateObject("Link");
        link.Transform.SetParent(barrel.Transform, false);
        var body = barrel.AddComponent<Rigidbody>();
        body.Drag = 0f;
        barrel.AddComponent<DraggedBarrelWithChain>()._ConnectingRigidbody = body;

        var go = new GameObject("Carrier");
        go.SetActive(false);
        go.Transform.Position = new Vector3(0f, 10f, 0f);
        go.AddComponent<Rigidbody>().IsKinematic = true;
        var spring = go.AddComponent<SpringJoint>();
        spring.Spring = 200f;
        spring.Damper = 20f;
        spring.MaxDistance = 2f;
        var carrier = go.AddComponent<DraggedBarrel>();
        carrier._BarrellPrefab = barrel;
        carrier._StartOffset = new Vector3(0f, -1f, 0f);
        carrier.spring = spring;
        go.SetActive(true);
        _t.Step();
        return carrier;
    }

    [Fact]
    public void TheBarrelHangsOnTheSpringAndIsDraggedAlong()
    {
        var carrier = Carrier();
        var barrel = carrier.m_Barrel!;
        // The carrier stands at height 10 and the start offset is -1, so the barrel begins at 9.
        Assert.Equal(new Vector3(0f, 9f, 0f), barrel.Transform.Position);
        Assert.Same(barrel.GetComponent<Rigidbody>(), carrier.spring!.ConnectedBody);

        // The barrel hangs 1 unit away and the spring only pulls beyond 2, so a full second must
        // leave it exactly in place, neither pulled up nor falling.
        _t.StepSeconds(1f);
        Assert.Equal(new Vector3(0f, 9f, 0f), barrel.Transform.Position); // slack within its length

        // 200 steps of 0.05 move the carrier 10 units in 4 s. The barrel may trail by less than 3,
        // and the spring has to be stretched past its slack length of 2 to pull at all, hence the
        // range below.
        for (int i = 0; i < 200; i++)
        {
            carrier.Transform.Position += new Vector3(0f, 0f, 0.05f);
            _t.Step();
        }
        Assert.True(barrel.Transform.Position.Z > 7f, $"{barrel.Transform.Position}");
        Assert.InRange(carrier.spring.CurrentDistance, 2f, 3f);
    }

    [Fact]
    public void ThePistonHalvesFaceEachOther()
    {
        var go = new GameObject("Piston");
        var bottom = new GameObject("Bottom").Transform;
        var top = new GameObject("Top").Transform;
        top.Position = new Vector3(0f, 3f, 4f);
        var piston = go.AddComponent<Piston>();
        piston._Bottom = bottom;
        piston._Top = top;
        _t.Step(2);
        // From the origin to (0, 3, 4) is 5 units, so the bottom half should face (0, 0.6, 0.8)
        // and the top half the exact opposite.
        Assert.True(Vector3.Distance(Vector3.Normalize(top.Position - bottom.Position), bottom.Forward) < 1e-3f);
        Assert.True(Vector3.Distance(-bottom.Forward, top.Forward) < 1e-3f);
    }
}

public sealed class MechaCentipedeTests : IDisposable
{
    private readonly TestWorld _t = new(0.02f);

    public void Dispose() => _t.Dispose();

    [Fact]
    public void FiveSegmentsAppearOneByOneTheFifthOnePointSixSecondsAfterTheFirst()
    {
        var root = new GameObject("Centipede");
        var segments = new ArachnotronControl[5];
        for (int i = 0; i < 5; i++)
        {
            var s = new GameObject($"Segment{i}");
            s.Transform.SetParent(root.Transform, false);
            segments[i] = s.AddComponent<ArachnotronControl>();
            // Segments start inactive, so ActiveSelf later shows which ones the centipede has
            // brought out. FindSegments must therefore find inactive children too.
            s.SetActive(false);
        }
        var centipede = root.AddComponent<MechaCentipede>();
        centipede.FindSegments();
        Assert.Equal(5, centipede._Segments.Length);
        _t.Step();
        centipede.ActivateSegment();
        Assert.True(segments[0].GameObject.ActiveSelf);
        // 1.58 s is one step short of the 1.6 s at which the fifth segment is due; the further
        // 0.04 s carries the time to 1.62 s.
        _t.StepSeconds(1.58f);
        Assert.False(segments[4].GameObject.ActiveSelf);
        Assert.True(segments[3].GameObject.ActiveSelf);
        _t.StepSeconds(0.04f);
        Assert.True(segments[4].GameObject.ActiveSelf);
    }

    [Fact]
    public void ThreeSegmentsSetOffOnTheirPathsOneByOneAndASegmentWithoutARiderIsSkipped()
    {
        var root = new GameObject("Centipede");
        var riders = new Noctaris.Stages.KVT_RNSRider?[3];
        var segments = new ArachnotronControl[3];
        for (int i = 0; i < 3; i++)
        {
            var s = new GameObject($"Segment{i}");
            s.Transform.SetParent(root.Transform, false);
            segments[i] = s.AddComponent<ArachnotronControl>();
            // The middle segment gets no rider, which leaves a null in the array and gives the
            // centipede a segment it cannot set off.
            if (i == 1) continue;
            riders[i] = s.AddComponent<Noctaris.Stages.KVT_RNSRider>();
            riders[i]!.Enabled = false;
        }
        var centipede = root.AddComponent<MechaCentipede>();
        centipede._Segments = segments;
        centipede._ReleaseDelay = 0.5f;
        _t.Step();
        centipede.ReleaseSegment();
        Assert.True(riders[0]!.Enabled);
        Assert.False(riders[2]!.Enabled);
        // The skipped segment still uses up its turn: the index moves to 2 at 0.5 s, and the third
        // segment has to wait until 1.0 s. 0.96 s falls just before that and 1.02 s just after.
        _t.StepSeconds(0.96f);
        Assert.Equal(2, centipede.m_nReleaseIndex);
        Assert.False(riders[2]!.Enabled);
        _t.StepSeconds(0.06f);
        Assert.True(riders[2]!.Enabled);
        Assert.Equal(3, centipede.m_nReleaseIndex);
    }
}
