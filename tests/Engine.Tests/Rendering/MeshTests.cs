/*
 * Checks the built-in primitive shapes and the editing rules of Mesh. The primitive tests walk the
 * triangles and compare winding, normals and size with geometry worked out on the spot. The others
 * cover flat shading, index and length validation, the version counter, parsing from JSON, and the
 * private copy that a MeshFilter makes of a shared mesh. A TestWorld surrounds each test.
 */
using System.Numerics;
using Noctaris.Engine.Rendering;
using Noctaris.Engine.Testing;

namespace Noctaris.Engine.Tests.Rendering;

public class MeshTests : IDisposable
{
    private readonly TestWorld _t = new();

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Quad and plane have no thickness, hence the zero in one axis. The prism's 0.75 by 0.866 is
    /// the box around a triangle inscribed in a circle of radius 0.5: 1.5·0.5 and √3·0.5.
    /// </summary>
    public static TheoryData<PrimitiveKind, Vector3> Sizes => new()
    {
        { PrimitiveKind.Cube, new Vector3(1f, 1f, 1f) },
        { PrimitiveKind.Sphere, new Vector3(1f, 1f, 1f) },
        { PrimitiveKind.Quad, new Vector3(1f, 1f, 0f) },
        { PrimitiveKind.Plane, new Vector3(10f, 0f, 10f) },
        { PrimitiveKind.Cylinder, new Vector3(1f, 2f, 1f) },
        { PrimitiveKind.Cone, new Vector3(1f, 1f, 1f) },
        { PrimitiveKind.Pyramid, new Vector3(1f, 1f, 1f) },
        { PrimitiveKind.Prism, new Vector3(0.75f, 1f, 0.866f) },
        { PrimitiveKind.Icosphere, new Vector3(1f, 1f, 1f) },
    };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void PrimitivesHaveTheirSizeAndOutwardClockwiseFaces(PrimitiveKind kind, Vector3 size)
    {
        var mesh = Primitives.Create(kind);
        Assert.True(Vector3.Distance(size, mesh.Bounds.Size) < 1e-3f, $"{kind}: size {mesh.Bounds.Size}");
        Assert.Equal(mesh.VertexCount, mesh.Normals.Length);
        Assert.Equal(mesh.VertexCount, mesh.Uv.Length);

        var v = mesh.Vertices;
        var n = mesh.Normals;
        var tris = mesh.GetTriangles(0);
        Assert.NotEmpty(tris);
        var centre = mesh.Bounds.Center;
        for (int i = 0; i < tris.Length; i += 3)
        {
            int a = tris[i], b = tris[i + 1], c = tris[i + 2];
            var face = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
            Assert.True(face.Length() > 1e-6f, $"{kind}: degenerate triangle {i / 3}");
            face = Vector3.Normalize(face);
            // The winding faces the stored normals, and away from the middle of these convex shapes
            // (the flat plane and quad face their normal axis).
            foreach (int k in new[] { a, b, c })
            {
                Assert.Equal(1f, n[k].Length(), 3);
                // Smooth normals may lean away from the flat face, so the limit allows about 72°
                // between them, not an exact match.
                Assert.True(Vector3.Dot(face, n[k]) > 0.3f, $"{kind}: triangle {i / 3} winds against its normals");
            }
            // For a convex solid, the line from the middle of the box to the middle of a face
            // points outward. On a flat shape it lies within the surface and the dot product would
            // be zero, so those two get a fixed direction instead.
            var outward = (v[a] + v[b] + v[c]) / 3f - centre;
            if (kind is PrimitiveKind.Quad) outward = -Vector3.UnitZ;
            if (kind is PrimitiveKind.Plane) outward = Vector3.UnitY;
            Assert.True(Vector3.Dot(face, outward) > 0f, $"{kind}: triangle {i / 3} faces inwards");
        }
    }

    [Fact]
    public void TheIcosphereIsNearlyAsRoundAsTheUvSphereInHalfItsTriangles()
    {
        // How far in from the true sphere a face comes is how far its outline can fall inside the round one.
        static float Inscribed(Mesh m)
        {
            var v = m.Vertices;
            var t = m.GetTriangles(0);
            float least = float.MaxValue;
            for (int i = 0; i < t.Length; i += 3)
            {
                var n = Vector3.Normalize(Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]));
                // With n of unit length, its dot product with any corner is the distance of the
                // face's plane from the origin. The smallest one is the radius of the largest
                // centred ball that fits inside.
                least = MathF.Min(least, Vector3.Dot(n, v[t[i]]));
            }
            return least;
        }
        var ico = Primitives.Icosphere();
        var uv = Primitives.Sphere();
        // An icosahedron has 12 vertices, 30 edges and 20 faces. Splitting each face into four
        // adds one vertex per edge: 12 + 30 = 42 vertices and 20·4 = 80 triangles.
        Assert.Equal((42, 80), (ico.VertexCount, ico.GetTriangles(0).Length / 3));
        Assert.True(ico.GetTriangles(0).Length * 2 <= uv.GetTriangles(0).Length, "half the triangles or fewer");
        // The UV sphere's faces come about 5 % of the radius inside it, the icosphere's about 7 %: under half a pixel on a
        // ball 12 pixels across.
        Assert.InRange(Inscribed(uv), 0.5f * 0.94f, 0.5f);
        // The limit is 0.465 here against 0.47 for the UV sphere; neither may exceed the radius of
        // 0.5, since the faces cut inside the ball.
        Assert.InRange(Inscribed(ico), 0.5f * 0.93f, 0.5f);
        Assert.All(ico.Vertices, p => Assert.Equal(0.5f, p.Length(), 4));
        // A second split adds one vertex for each of the 120 edges: 42 + 120 = 162.
        Assert.Equal(162, Primitives.Icosphere(2).VertexCount);
    }

    [Fact]
    public void FlatShadingGivesEachFaceItsOwnVerticesAndNormal()
    {
        var smooth = Primitives.Sphere(8, 4);
        var flat = smooth.ToFlatShaded();
        // Every triangle corner becomes a vertex of its own, so the vertex count equals the number
        // of indices.
        Assert.Equal(smooth.GetTriangles(0).Length, flat.VertexCount);
        Assert.Equal(smooth.Bounds, flat.Bounds);
        var t = flat.GetTriangles(0);
        for (int i = 0; i < t.Length; i += 3)
            Assert.Equal(flat.Normals[t[i]], flat.Normals[t[i + 2]]);

        // Recalculating keeps them flat since no vertex is shared.
        var before = (Vector3[])flat.Normals.Clone();
        flat.RecalculateNormals();
        for (int i = 0; i < before.Length; i++) Assert.True(Vector3.Distance(before[i], flat.Normals[i]) < 1e-5f);
    }

    [Fact]
    public void EditingChecksIndicesAndKeepsBoundsAndVersionCurrent()
    {
        var mesh = new Mesh { Vertices = new[] { Vector3.Zero, Vector3.UnitY, new Vector3(2f, 0f, 0f) } };
        // The bounds follow from assigning Vertices alone, before there are any triangles.
        Assert.Equal(new Vector3(2f, 1f, 0f), mesh.Bounds.Size);
        // Refused in turn: an index count that is not a multiple of three, index 3 when the last
        // vertex is 2, and two normals for three vertices.
        Assert.Throws<ArgumentException>(() => mesh.SetTriangles(new[] { 0, 1 }, 0));
        Assert.Throws<ArgumentException>(() => mesh.SetTriangles(new[] { 0, 1, 3 }, 0));
        Assert.Throws<ArgumentException>(() => mesh.Normals = new Vector3[2]);

        mesh.SetTriangles(new[] { 0, 1, 2 }, 0);
        mesh.RecalculateNormals();
        Assert.Equal(-Vector3.UnitZ, mesh.Normals[0]); // clockwise seen from -z faces -z

        int version = mesh.Version;
        // Goes from three vertices to two, which would leave index 2 and the third normal pointing
        // at nothing.
        mesh.Vertices = new[] { Vector3.Zero, Vector3.One };
        Assert.True(mesh.Version > version);
        Assert.Empty(mesh.Normals); // attributes and triangles of the old count are dropped
        Assert.Empty(mesh.GetTriangles(0));

        // Clearing with the layout kept preserves the number of submeshes; without it the count
        // returns to one, not zero.
        mesh.SubMeshCount = 2;
        mesh.Clear(keepLayout: true);
        Assert.Equal(2, mesh.SubMeshCount);
        mesh.Clear(keepLayout: false);
        Assert.Equal(1, mesh.SubMeshCount);
        Assert.Equal(0, mesh.VertexCount);
    }

    [Fact]
    public void MeshFilterCopiesTheSharedMeshOnceAtTheFirstRead()
    {
        var go = Primitives.CreateObject(PrimitiveKind.Cube);
        var filter = go.GetComponent<MeshFilter>()!;
        var shared = filter.SharedMesh!;
        Assert.Same(Primitives.Shared(PrimitiveKind.Cube), shared);

        var own = filter.Mesh;
        Assert.NotSame(shared, own);
        Assert.Same(own, filter.Mesh);
        Assert.Same(own, filter.SharedMesh);
        // Shrinks the copy to one vertex. The shared cube must keep its 24, four for each of six
        // faces, because other cubes use the same instance.
        own.Vertices = new[] { Vector3.Zero };
        Assert.Equal(24, shared.VertexCount);
    }

    [Fact]
    public void MeshDataParsesFromJson()
    {
        // Flat shading gives each of the six triangle corners its own vertex, so the four listed
        // positions become six. The first triangle goes up and then right, which makes it face -z.
        var mesh = Mesh.Parse("""
            { "vertices": [0,0,0, 0,1,0, 1,0,0, 1,1,0],
              "subMeshes": [[0,1,2], [2,1,3]], "flat": true }
            """, "Wing");
        Assert.Equal("Wing", mesh.Name);
        Assert.Equal(2, mesh.SubMeshCount);
        Assert.Equal(6, mesh.VertexCount);
        Assert.Equal(-Vector3.UnitZ, mesh.Normals[0]);
        // Two numbers do not make a whole position, and in the next case index 1 is out of range
        // for a single vertex.
        Assert.Throws<FormatException>(() => Mesh.Parse("""{ "vertices": [0,0], "triangles": [] }"""));
        Assert.Throws<FormatException>(() => Mesh.Parse("""{ "vertices": [0,0,0], "triangles": [0,0,1] }"""));
    }
}
