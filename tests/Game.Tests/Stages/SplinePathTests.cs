/*
 * Checks the positions, velocities and meshes that a KVT_RNS path gives, and how a KVT_RNSRider
 * moves along one, against numbers worked out by hand. The path tests build nodes as child
 * objects, activate the path and then query it directly. The rider tests share one straight path
 * of length 10 and advance a TestWorld with a fixed frame time, so a number of steps stands for a
 * known distance. Setup order matters in both: nodes exist before the path is activated, and a
 * rider's fields are set before Play.
 */
using System.Numerics;
using Noctaris.Effects.Toolkit;
using Noctaris.Engine;
using Noctaris.Engine.Animation;
using Noctaris.Engine.Diagnostics;
using Noctaris.Engine.Rendering;
using Noctaris.Engine.Testing;

namespace Noctaris.Game.Tests.Stages;

using Noctaris.Stages;

public sealed class SplinePathTests : IDisposable
{
    private readonly TestWorld _t = new(frameTime: 0.02f);

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// The nodes are in place before the component is added, and the object stays inactive until
    /// setUp has run, so activation sees the final nodes and fields. Child order is node order. The
    /// parent stays at the origin, so a node's local and world positions are the same.
    /// </summary>
    private static KVT_RNS Path(Action<KVT_RNS>? setUp, params Vector3[] nodes)
    {
        var go = new GameObject("Path");
        go.SetActive(false);
        foreach (var p in nodes)
        {
            var child = new GameObject("Node");
            child.Transform.SetParent(go.Transform, keepWorldPose: false);
            child.Transform.Position = p;
        }
        var rns = go.AddComponent<KVT_RNS>();
        setUp?.Invoke(rns);
        go.SetActive(true);
        return rns;
    }

    private static KVT_RNS Path(params Vector3[] nodes) => Path(null, nodes);

    private static void Close(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void ATwoNodePathIsNotLinearInItsRelativeDistance()
    {
        var rns = Path(Vector3.Zero, new Vector3(0f, 0f, 10f));

        Assert.Equal(10f, rns.MaxDistance);
        Close(new Vector3(0f, 0f, 1.5f), rns.m_Nodes[0].velocity);
        Close(new Vector3(0f, 0f, 0.75f), rns.m_Nodes[1].velocity);
        // The tangents are the node velocities times the segment length: 1.5 * 10 = 15 and 0.75 *
        // 10 = 7.5. At 0.25 the Hermite weights are 0.140625 and -0.046875 for the tangents and
        // 0.15625 for the end point, so z is 2.109375 - 0.3515625 + 1.5625 = 3.3203125. A linear
        // path would give 2.5.
        Close(new Vector3(0f, 0f, 3.3203125f), rns.GetPosition(0.25f));
        Close(new Vector3(0f, 0f, 5.9375f), rns.GetPosition(0.5f));
        Close(new Vector3(0f, 0f, 8.0859375f), rns.GetPosition(0.75f));
        // Relative distances outside 0 to 1 are held at the end nodes, compared exactly and not
        // within a tolerance.
        Assert.Equal(Vector3.Zero, rns.GetPosition(-1f));
        Assert.Equal(new Vector3(0f, 0f, 10f), rns.GetPosition(2f));
        // The matrix form and the plain Hermite form agree.
        Close(rns.GetPosition(0.25f), rns.GetPositionOnCubic(Vector3.Zero, new Vector3(0f, 0f, 15f), new Vector3(0f, 0f, 10f), new Vector3(0f, 0f, 7.5f), 0.25f));
    }

    [Fact]
    public void ARightAnglePathPassesThroughEveryNodeAndAMovedNodeWaitsForInit()
    {
        var rns = Path(Vector3.Zero, new Vector3(0f, 0f, 10f), new Vector3(10f, 0f, 10f));

        Close(Vector3.Normalize(new Vector3(1f, 0f, 1f)), rns.m_Nodes[1].velocity);
        // Both legs are 10 long, so the middle node lies at 10 of 20, which is relative distance
        // 0.5.
        Close(new Vector3(0f, 0f, 10f), rns.GetPosition(0.5f));
        Close(new Vector3(10f, 0f, 10f), rns.GetPosition(1f));

        rns.MoveNode(5, new Vector3(99f, 0f, 0f)); // outside the nodes: ignored
        // If the move took effect here, the length would become 10 + 20 = 30 and 0.5 would fall 5
        // units into the second leg.
        rns.MoveNode(2, new Vector3(20f, 0f, 10f));
        rns.BuildSpline();
        Close(new Vector3(0f, 0f, 10f), rns.GetPosition(0.5f)); // the old segments still hold
        Assert.Equal(20f, rns.MaxDistance);

        // Init takes the nodes from the child transforms again, so the path ends at this position
        // and not at the one handed to MoveNode.
        rns.Transform.GetChild(2).Position = new Vector3(0f, 0f, 20f);
        rns.Init();
        Close(new Vector3(0f, 0f, 20f), rns.GetPosition(1f));
    }

    [Fact]
    public void TheRibbonHasAQuadPerStepAndSectionsPutTheDotOnEveryNthQuad()
    {
        var rns = Path(r =>
        {
            r._TextureMapping = KVT_Enums.ERNSMapping.SECTIONS;
            r.GameObject.AddComponent<MeshFilter>();
        }, Vector3.Zero, new Vector3(0f, 0f, 1f));
        var line = new Rect(0f, 0f, 0.5f, 1f);
        var dot = new Rect(0.5f, 0f, 0.5f, 1f);

        var mesh = rns.Generate(0.2f, 0.1f, 3, line, dot)!;
        // A length of 1 cut into steps of 0.1 gives 10 quads. Each has its own 4 vertices and 6
        // indices, hence 40 and 60.
        Assert.Equal(40, mesh.VertexCount);
        Assert.Equal(60, mesh.Triangles.Length);
        Assert.Equal(KVT_RNS.MeshName, mesh.Name);
        for (int s = 0; s < 10; s++)
        {
            // With a section count of 3, quads 0, 3, 6 and 9 show the dot. The first UV set
            // selects the rectangle, while the second runs along the whole ribbon and reaches (s +
            // 1) / 10 at the far edge of quad s.
            var r = s % 3 == 0 ? dot : line;
            Assert.Equal(new Vector2(r.XMin, r.YMin), mesh.Uv[4 * s]);
            Assert.Equal(new Vector2(r.XMax, r.YMax), mesh.Uv[4 * s + 3]);
            Assert.Equal(new Vector2(1f, (s + 1) / 10f), mesh.Uv2[4 * s + 3]);
        }
        // A straight path along z: the cross-section lies along x, each quad starts where the last one ended.
        Close(new Vector3(-0.1f, 0f, 0f), mesh.Vertices[0]);
        Close(new Vector3(0.1f, 0f, 1f), mesh.Vertices[39]);
        // Neighbouring quads repeat the shared edge instead of sharing vertices, which lets each
        // quad carry its own UV rectangle.
        Assert.Equal(mesh.Vertices[2], mesh.Vertices[4]);

        Assert.Same(mesh, rns.Generate(0.2f, 0.1f, 0, line, dot)); // the mesh is reused
        Assert.Equal(0, rns.Generate(0.2f, 2f, 0, line, dot)!.VertexCount); // shorter than one step: empty
    }

    [Fact]
    public void WithoutAMeshFilterOrTwoNodesNoRibbonIsMade()
    {
        // The log is read without a world step in between, so the attempt to generate on start has
        // to happen during activation.
        var noFilter = Path(r => r._GenerateMeshOnStart = true, Vector3.Zero, Vector3.UnitZ);
        Assert.Contains(_t.LogSink.Lines, l => l.Level == LogLevel.Warning && l.Message == "Add MeshFilter component");
        Assert.Null(noFilter.m_Mesh);
        Assert.Null(Path(Vector3.Zero).Generate(0.1f, 0.1f, 0, default, default));
    }
}

public sealed class SplineRiderTests : IDisposable
{
    // An eighth of a second: the positions add up exactly.
    private readonly TestWorld _t = new(frameTime: 0.125f);
    private readonly KVT_RNS _path;

    /// <summary>
    /// xUnit creates a new instance for each test, so this path is never carried over from one test
    /// to the next.
    /// </summary>
    public SplineRiderTests()
    {
        var go = new GameObject("Path");
        go.SetActive(false);
        foreach (var z in new[] { 0f, 10f })
        {
            var child = new GameObject("Node");
            child.Transform.SetParent(go.Transform, keepWorldPose: false);
            child.Transform.Position = new Vector3(0f, 0f, z);
        }
        _path = go.AddComponent<KVT_RNS>();
        go.SetActive(true);
    }

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// The linear curve maps 0 to 1 straight onto the path, which leaves the wrap mode to decide
    /// what happens outside that range. A loops value of 0 sets no limit.
    /// </summary>
    private KVT_RNSRider Rider(float speed, float loops, WrapMode wrap)
    {
        var rider = new GameObject("Rider").AddComponent<KVT_RNSRider>();
        rider._Spline = _path;
        rider._Speed = speed;
        rider._LoopsToPlay = loops;
        rider._PositionCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
        rider._PositionCurve.PreWrapMode = wrap;
        rider._PositionCurve.PostWrapMode = wrap;
        return rider;
    }

    [Fact]
    public void AClampedCurveHoldsTheEndWhileThePositionGrows()
    {
        var rider = Rider(0.5f, 0f, WrapMode.Clamp);
        rider.Play();
        // 40 steps of 0.125 s at speed 0.5 add up to 2.5. The curve clamps that to 1, the end of
        // the path, while ClampedRelativePosition keeps the fraction 0.5.
        _t.Step(40);

        Assert.Equal(new Vector3(0f, 0f, 10f), rider.Transform.Position);
        Assert.Equal(2.5f, rider.RelativePosition, 3);
        Assert.Equal(0.5f, rider.ClampedRelativePosition, 3);
        Assert.Equal(KVT_Enums.ERNSRiderState.PLAYING, rider.m_EState);
    }

    [Theory]
    [InlineData(1f, 3f)]    // three passes forwards
    [InlineData(-1f, -1f)]  // one pass backwards
    public void TheRiderStopsAtItsLoopsToPlayAndDisablesItself(float speed, float loops)
    {
        var rider = Rider(speed, loops, WrapMode.Loop);
        rider.Play();
        // One pass takes 8 steps at speed 1 in either direction, so this lands exactly on the
        // limit: 24 steps for 3, 8 steps for -1.
        _t.Step((int)MathF.Abs(loops) * 8);
        Assert.Equal(KVT_Enums.ERNSRiderState.PLAYING, rider.m_EState); // equal to the limit: still playing

        // This step would carry the rider to 3.125 or -1.125. It stops instead and is put back on
        // the limit, so the overshoot does not show.
        _t.Step();
        Assert.Equal(KVT_Enums.ERNSRiderState.STOPPED, rider.m_EState);
        Assert.False(rider.Enabled);
        Assert.Equal(loops, rider.RelativePosition);
        Assert.Equal(_path.GetPosition(rider._PositionCurve.Evaluate(loops)), rider.Transform.Position);

        _t.Step(5);
        Assert.Equal(loops, rider.RelativePosition);
    }

    [Fact]
    public void PauseContinuesStopRestartsAndAZeroTimeScaleHolds()
    {
        var rider = Rider(0.1f, 0f, WrapMode.Clamp);
        rider.Play();
        // Each step adds 0.1 * 0.125 = 0.0125. The 3 steps before the pause and 2 after it make
        // 0.0625; counting the paused ones would make 0.1.
        _t.Step(3);
        rider.Pause();
        _t.Step(3);
        Assert.True(rider.Enabled);
        rider.Play();
        _t.Step(2);
        Assert.Equal(0.0625f, rider.RelativePosition, 4);

        Time.TimeScale = 0f;
        _t.Step(3);
        Assert.Equal(0.0625f, rider.RelativePosition, 4);
        Time.TimeScale = 1f;

        rider.Stop();
        Assert.False(rider.Enabled);
        // Stop leaves the position as it was. The next Play resets it to 0, unlike a Play after
        // Pause, which carries on.
        Assert.Equal(0.0625f, rider.RelativePosition, 4);
        rider.Play();
        Assert.Equal(0f, rider.RelativePosition);
        Assert.True(rider.Enabled);
    }

    [Fact]
    public void ARiderLooksAlongItsMotionAndARandomPathRiderPicksOneOfItsPaths()
    {
        var rider = Rider(0.1f, 0f, WrapMode.Clamp);
        rider._LookAlongPath = true;
        rider.Play();
        _t.Step(3);
        Close(Vector3.UnitZ, Vector3.Transform(Vector3.UnitZ, rider.Transform.Rotation));

        var other = new GameObject("Chooser").AddComponent<RandomPathRider>();
        var target = Rider(1f, 0f, WrapMode.Clamp);
        target._Spline = null;
        other._Rider = target;
        // A single entry makes the random choice predictable.
        other._Paths = new[] { _path };
        _t.Step();
        Assert.Same(_path, target._Spline);
    }

    [Fact]
    public void ARiderWithoutAPathReportsItAndStaysPut()
    {
        var rider = Rider(1f, 0f, WrapMode.Clamp);
        rider._Spline = null;
        rider.Transform.Position = new Vector3(1f, 2f, 3f);
        rider.Play();
        _t.Step(3);
        Assert.Equal(new Vector3(1f, 2f, 3f), rider.Transform.Position);
        Assert.Contains(_t.LogSink.Lines, l => l.Level == LogLevel.Error && l.Message == "No path is set for the rider Rider");
    }

    private static void Close(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) <= 1e-4f, $"expected {expected}, got {actual}");
}
