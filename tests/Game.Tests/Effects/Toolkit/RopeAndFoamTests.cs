/*
 * Checks the meshes that splines, ropes and foam bands generate, along with the option that
 * removes trails. The constructor loads a stage scene for every test, because ropes start laying
 * their rings only after the stage reports the end of its fly-in. Spline, Rope and Foam build
 * their objects inactive and activate them once nodes and fields are set; Rope builds on Spline
 * and takes the spline's nodes as its controls. Most expected counts follow from rings, rows and
 * quads, so a change in tessellation has to be carried through to them.
 */
using System.Numerics;
using Noctaris.Core;
using Noctaris.Effects.Toolkit;
using Noctaris.Engine;
using Noctaris.Engine.Animation;
using Noctaris.Engine.Diagnostics;
using Noctaris.Engine.Rendering;
using Noctaris.Game.Tests.Stages;
using Noctaris.Stages;

namespace Noctaris.Game.Tests.Effects.Toolkit;

public sealed class RopeAndFoamTests : IDisposable
{
    private readonly StageTestScene _scene = new();

    public RopeAndFoamTests() => Assert.True(_scene.Load());

    public void Dispose() => _scene.Dispose();

    private static KVT_RNS Spline(string name, params Vector3[] nodes)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        // The nodes become children in the order given, and that order is the direction of the
        // path.
        foreach (var p in nodes)
        {
            var child = new GameObject("Node");
            child.Transform.SetParent(go.Transform, keepWorldPose: false);
            child.Transform.Position = p;
        }
        var spline = go.AddComponent<KVT_RNS>();
        go.AddComponent<MeshFilter>();
        go.SetActive(true);
        return spline;
    }

    [Fact]
    public void TheSplinesRelativeDistanceRunsAlongItsChordsThroughEveryNode()
    {
        var straight = Spline("Straight", Vector3.Zero, new Vector3(0f, 0f, 10f));
        Assert.Equal(10f, straight.MaxDistance);
        // These end velocities bend the straight path's timing. The positions below match a cubic
        // Hermite curve with velocities scaled by the length of 10: half-way gives 5 + 0.125 * 15
        // - 0.125 * 7.5 = 5.9375.
        Assert.Equal(new Vector3(0f, 0f, 1.5f), straight.m_Nodes[0].velocity);
        Assert.Equal(new Vector3(0f, 0f, 0.75f), straight.m_Nodes[1].velocity);
        // Not linear along a two-node path.
        Assert.Equal(3.3203125f, straight.GetPosition(0.25f).Z, 4);
        Assert.Equal(5.9375f, straight.GetPosition(0.5f).Z, 4);
        Assert.Equal(8.0859375f, straight.GetPosition(0.75f).Z, 4);
        // Distances outside 0 to 1 are clamped to the first and last node.
        Assert.Equal(Vector3.Zero, straight.GetPosition(-1f));
        Assert.Equal(new Vector3(0f, 0f, 10f), straight.GetPosition(2f));

        var corner = Spline("Corner", Vector3.Zero, new Vector3(0f, 0f, 10f), new Vector3(10f, 0f, 10f));
        Assert.True(Vector3.Distance(Vector3.Normalize(new Vector3(1f, 0f, 1f)), corner.m_Nodes[1].velocity) < 1e-5f);
        // Both chords are 10 long, so the relative distance 0.5 of the total 20 falls exactly on
        // the middle node.
        Assert.True(Vector3.Distance(new Vector3(0f, 0f, 10f), corner.GetPosition(0.5f)) < 1e-4f); // at a node's cumulative distance

        // Index 5 lies beyond the three nodes and must be ignored, not applied to the last one.
        corner.MoveNode(5, new Vector3(99f, 0f, 0f));
        Assert.Equal(new Vector3(10f, 0f, 10f), corner.m_Nodes[2].position);
    }

    [Fact]
    public void TheRibbonHasOneQuadPerStepOfLength()
    {
        var spline = Spline("Ribbon", Vector3.Zero, new Vector3(0f, 0f, 1f));
        var mesh = spline.Generate(0.2f, 0.1f, 0, default, default)!;
        Assert.Equal(KVT_RNS.MeshName, mesh.Name);
        // A length of 1 in steps of 0.1 makes 10 quads. Each has 4 vertices of its own, hence 40,
        // and 6 indices, hence 60.
        Assert.Equal(40, mesh.VertexCount);
        Assert.Equal(60, mesh.GetTriangles(0).Length);
        Assert.Equal(0.2f, Vector3.Distance(mesh.Vertices[0], mesh.Vertices[1]), 4); // across the path

        spline._TextureMapping = KVT_Enums.ERNSMapping.SECTIONS;
        var line = new Rect(0f, 0f, 0.5f, 1f);
        var dot = new Rect(0.5f, 0f, 0.5f, 1f);
        // With the value 3, every third quad, counting from 0, takes the dot rectangle. Quad q
        // begins at vertex 4 * q, so vertices 0, 4 and 12 belong to quads 0, 1 and 3.
        mesh = spline.Generate(0.2f, 0.1f, 3, line, dot)!;
        Assert.Equal(0.5f, mesh.Uv[0].X);  // quad 0 is a dot
        Assert.Equal(0f, mesh.Uv[4].X);    // quad 1 a line
        Assert.Equal(0.5f, mesh.Uv[12].X); // quad 3 a dot

        // Two different results for too little path: one shorter than a step gives an empty mesh,
        // a single node gives null.
        Assert.Equal(0, Spline("Short", Vector3.Zero, new Vector3(0f, 0f, 0.05f)).Generate(0.2f, 0.1f, 0, default, default)!.VertexCount);
        Assert.Null(Spline("Lone", Vector3.Zero).Generate(0.2f, 0.1f, 0, default, default));
    }

    private KVT_Rope Rope(int sections, params Vector3[] controls)
    {
        var spline = Spline("RopeSpline", controls);
        var go = new GameObject("Rope");
        go.SetActive(false);
        go.AddComponent<MeshFilter>();
        var rope = go.AddComponent<KVT_Rope>();
        rope.SectionsNumber = sections;
        rope.Spline = spline;
        rope.Radius = AnimationCurve.Constant(0f, 1f, 0.5f);
        // GetComponentsInChildren also returns the spline's own transform, which is not a control
        // point and has to be filtered out.
        rope.ExternalCtrls = spline.GetComponentsInChildren<Transform>().Where(t => t != spline.Transform).ToArray();
        go.SetActive(true);
        return rope;
    }

    [Fact]
    public void ARopeMakesItsArraysOnceAndLaysHorizontalRingsOncePlayStarts()
    {
        var rope = Rope(10, Vector3.Zero, new Vector3(0f, 5f, 0f), new Vector3(0f, 10f, 0f));
        // Ten rings and a spare one at 5 vertices each make 55. The triangles span only the 9 gaps
        // between the ten rings: 9 * 4 sides * 6 indices = 216.
        Assert.Equal(55, rope.vertices.Length);
        Assert.Equal(216, rope.triangles.Length);
        _scene.T.Step();
        Assert.All(rope.vertices, v => Assert.Equal(Vector3.Zero, v)); // nothing moves before the stage starts

        _scene.Stage.EvEndAnimFlyIntoStage();
        _scene.T.Step(2);
        var mesh = rope.GetComponent<MeshFilter>()!.SharedMesh!;
        Assert.Same(rope.mesh, mesh);
        for (int ring = 0; ring < 10; ring++)
        {
            var first = rope.vertices[ring * 5];
            var last = rope.vertices[ring * 5 + 4];
            // The fifth vertex repeats the first one's position so that the seam can carry U = 0
            // on one side and U = 1 on the other.
            Assert.True(Vector3.Distance(first, last) < 1e-5f);
            Assert.Equal(0f, rope.UVs[ring * 5].X);
            Assert.Equal(1f, rope.UVs[ring * 5 + 4].X);
            // A vertical rope: each ring is flat and centred on the line.
            var ringVertices = rope.vertices.Skip(ring * 5).Take(5).ToArray();
            Assert.All(ringVertices, v => Assert.Equal(ringVertices[0].Y, v.Y, 4));
            Assert.Equal(0.5f, new Vector2(first.X, first.Z).Length(), 4);
        }
        Assert.All(rope.vertices.Skip(50), v => Assert.Equal(Vector3.Zero, v)); // the spare ring stays at the origin
        Assert.Equal(216, mesh.GetTriangles(0).Length);
        Assert.Equal(10f, rope.vertices[45].Y - rope.vertices[0].Y, 3); // from the first node to the last
    }

    [Fact]
    public void AStretchedRopeFlattensIntoABandAndOneRingIsRaisedToTwo()
    {
        var flat = Rope(4, Vector3.Zero, new Vector3(10f, 0f, 0f));
        _scene.Stage.EvEndAnimFlyIntoStage();
        _scene.T.Step(2);
        // The rings stay horizontal whatever the rope's direction, so along x they all lie at y =
        // 0 and the tube becomes a band as wide as the diameter, 2 * 0.5 = 1.
        Assert.All(flat.vertices.Take(20), v => Assert.Equal(0f, v.Y, 5));
        Assert.Equal(1f, flat.vertices.Take(20).Max(v => v.Z) - flat.vertices.Take(20).Min(v => v.Z), 4);

        // One ring leaves no gap to span, so the count is raised to 2. The stage has already
        // started here, so a single step is enough to exercise the spacing.
        var single = Rope(1, Vector3.Zero, new Vector3(0f, 1f, 0f));
        Assert.Equal(2, single.SectionsNumber);
        Assert.True(_scene.T.LogSink.Contains(LogLevel.Warning, "rings make no tube"));
        _scene.T.Step(); // no division by zero
        Assert.True(float.IsFinite(single.spine_step));
    }

    [Fact]
    public void TrailsGoOnlyWhereTheQualityOptionTurnsThemOff()
    {
        // The pivot is a separate object from the one holding the component, so its IsAlive shows
        // what was done to the trail itself.
        GameObject Trail(out GameObject pivot)
        {
            pivot = new GameObject("Trail");
            var go = new GameObject("Switch");
            go.SetActive(false);
            go.AddComponent<KVT_TrailRenderer>()._Pivots = [pivot.Transform];
            return go;
        }

        Trail(out var kept).SetActive(true);
        _scene.T.Step();
        Assert.True(kept.IsAlive); // no option chosen

        QualityManager._Selected = new QualityOption { _RenderTrails = false };
        Trail(out var removed).SetActive(true);
        _scene.T.Step();
        Assert.False(removed.IsAlive);
    }

    private static FoamFX Foam(float size, params Vector3[] points)
    {
        var go = new GameObject("Foam");
        go.SetActive(false);
        go.AddComponent<MeshFilter>();
        var foam = go.AddComponent<FoamFX>();
        foam._CtrlPoints = points;
        foam._Size = size;
        foam._TextureScale = 0.5f;
        go.SetActive(true);
        return foam;
    }

    [Fact]
    public void TheFoamBandFadesOutInFourRowsBesideThePath()
    {
        var foam = Foam(5f, Vector3.Zero, new Vector3(0f, 0f, 10f));
        foam.UpdateGeometry();
        var mesh = foam.GetComponent<MeshFilter>()!.SharedMesh!;
        // Five rows of 100 points make 500 vertices; the 4 strips between them have 99 quads each,
        // and 4 * 99 * 6 = 2376 indices.
        Assert.Equal(500, mesh.VertexCount);
        Assert.Equal(2376, mesh.GetTriangles(0).Length);
        var v = mesh.Vertices;
        for (int a = 0; a < 100; a++)
        {
            Assert.Equal(0f, v[a].X, 4);
            // Along +z the band lies on the +x side, one unit a row.
            for (int k = 1; k < 5; k++) Assert.Equal(k, v[100 * k + a].X, 4);
        }
        Assert.Equal(0f, v[0].Z, 4);
        Assert.Equal(10f, v[99].Z, 4);
        // The squares of the alphas are 1, 0.6, 0.4, 0.2 and 0: the first drop is twice as large
        // as the others, so the list can't be replaced by an even ramp.
        float[] alphas = [1f, MathF.Sqrt(0.6f), MathF.Sqrt(0.4f), MathF.Sqrt(0.2f), 0f];
        for (int k = 0; k < 5; k++) Assert.Equal(alphas[k], mesh.Colors[100 * k + 7].A, 5);
        // Texture coordinates come from the vertex's x and z times _TextureScale, not from its
        // place along the band. Index 250 is point 50 of row 2.
        Assert.Equal(new Vector2(v[250].X * 0.5f, v[250].Z * 0.5f), mesh.Uv[250]);
        Assert.Equal(new Vector2(1f, 0f), mesh.Uv2[250]);
        Assert.All(mesh.Normals, n => Assert.Equal(Vector3.Zero, n));
        Assert.Equal(new[] { 0, 1, 100, 1, 101, 100 }, mesh.GetTriangles(0).Take(6));

        foam._CtrlPoints = [Vector3.Zero, new Vector3(10f, 0f, 0f)];
        foam.UpdateGeometry();
        Assert.Same(mesh, foam.GetComponent<MeshFilter>()!.SharedMesh); // rebuilt in the same mesh
        // The band keeps to the side given by up x direction: +x for a path along +z, -z for a
        // path along +x. Reversing the control points would therefore move it across the path.
        Assert.Equal(-1f, mesh.Vertices[100].Z, 4); // along +x the band lies towards -z
    }
}
