/*
 * Tests the mesh builder by measuring its output rather than comparing vertex lists. Lathe,
 * Extrude and Combine results all go through AssertClosedAndOutward, which proves the surface
 * closed and returns its volume, and each test compares that volume with one worked out by hand
 * where it is known. Triangulation is also checked on its own by adding up triangle areas. No
 * world is needed, since builder and mesh are used directly.
 */
using System.Numerics;
using Noctaris.Engine.Rendering;

namespace Noctaris.Engine.Tests.Rendering;

public class MeshBuilderTests
{
    /// <summary>
    /// A closed, consistently wound surface: with positions welded, every directed edge is matched by exactly
    /// one edge running the other way. Returns the enclosed volume (positive when the faces point outward).
    /// </summary>
    private static float AssertClosedAndOutward(Mesh mesh)
    {
        var v = mesh.Vertices;
        var t = mesh.GetTriangles(0);
        Assert.NotEmpty(t);
        var weld = new Dictionary<(int, int, int), int>();
        // Gives equal positions one id, numbered from 0 in order of first sight. Coordinates are
        // rounded to steps of 0.0001, so 0.3 becomes 3000, and vertices that repeat a position,
        // for instance with another normal, count as one point. Without this, edges between such
        // vertices would look open.
        int Key(Vector3 p)
        {
            var k = ((int)MathF.Round(p.X * 1e4f), (int)MathF.Round(p.Y * 1e4f), (int)MathF.Round(p.Z * 1e4f));
            if (!weld.TryGetValue(k, out int id)) weld[k] = id = weld.Count;
            return id;
        }
        var edges = new Dictionary<(int, int), int>();
        float volume = 0f;
        for (int i = 0; i < t.Length; i += 3)
        {
            Vector3 a = v[t[i]], b = v[t[i + 1]], c = v[t[i + 2]];
            // The length of this cross product is twice the triangle's area, so a near-zero length
            // means that corners coincide or lie on one line.
            var face = Vector3.Cross(b - a, c - a);
            Assert.True(face.Length() > 1e-9f, $"degenerate triangle {i / 3}");
            // Each corner's normal agrees with the face it belongs to.
            foreach (int k in new[] { t[i], t[i + 1], t[i + 2] })
                Assert.True(Vector3.Dot(face, mesh.Normals[k]) > 0f, $"triangle {i / 3} faces against its normals");
            // Signed volume of the tetrahedron from the origin to this face. On a closed surface
            // the parts outside the solid cancel out, so the sum is the enclosed volume wherever
            // the origin lies; on an open one it would mean nothing, which is why the edges are
            // checked before it is returned.
            volume += Vector3.Dot(a, Vector3.Cross(b, c)) / 6f;
            int ka = Key(a), kb = Key(b), kc = Key(c);
            foreach (var e in new[] { (ka, kb), (kb, kc), (kc, ka) }) edges[e] = edges.GetValueOrDefault(e) + 1;
        }
        foreach (var ((from, to), count) in edges)
        {
            // More than one would mean that two triangles run along this edge in the same
            // direction, so one of them is turned over or doubled.
            Assert.Equal(1, count);
            Assert.True(edges.ContainsKey((to, from)), "an open or inconsistently wound edge");
        }
        return volume;
    }

    /// <summary>
    /// Profile points are radius and height. The cylinder holds π·1²·2 = 2π and the cone π·1²·3/3 =
    /// π; NaN marks a shape whose volume is only checked to be positive.
    /// </summary>
    public static TheoryData<string, Vector2[], bool, float> Profiles => new()
    {
        // A cylinder with both ends capped.
        { "cylinder", new[] { new Vector2(1f, 0f), new Vector2(1f, 2f) }, false, MathF.PI * 2f },
        // A cone: a capped base and a point.
        { "cone", new[] { new Vector2(1f, 0f), new Vector2(0f, 3f) }, false, MathF.PI },
        // A closed goblet from axis to axis with an inward step (a smooth one).
        { "goblet", new[] { new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0.3f, 0.5f), new Vector2(0.3f, 1f), new Vector2(1f, 2f), new Vector2(0f, 2f) }, true, float.NaN },
    };

    [Theory]
    [MemberData(nameof(Profiles))]
    public void LatheMakesClosedOutwardSolids(string name, Vector2[] profile, bool smooth, float expectedVolume)
    {
        var b = new MeshBuilder();
        b.Lathe(profile, 64, smooth);
        var mesh = b.Build(name);
        float volume = AssertClosedAndOutward(mesh);
        Assert.True(volume > 0f, $"{name}: faces point inward");
        // The range is lopsided because a 64-sided ring inscribed in the circle covers about 99.8
        // % of its area. The solid may therefore fall slightly short, but may exceed the exact
        // value only by rounding.
        if (!float.IsNaN(expectedVolume)) Assert.InRange(volume, expectedVolume * 0.99f, expectedVolume * 1.001f);
    }

    /// <summary>
    /// Areas by hand: the L is 2×2 less a 1×1 corner, 3; the U is 4×3 less a 2×2 notch, 8. The
    /// square runs clockwise while the others run counter-clockwise, so both directions are
    /// covered.
    /// </summary>
    public static TheoryData<string, Vector2[], float> Outlines => new()
    {
        { "square, clockwise", new[] { new Vector2(-1, -1), new Vector2(-1, 1), new Vector2(1, 1), new Vector2(1, -1) }, 4f },
        // An L: one reflex corner, which a fan from corner 0 would cut wrongly.
        { "L", new[] { new Vector2(0, 0), new Vector2(2, 0), new Vector2(2, 1), new Vector2(1, 1), new Vector2(1, 2), new Vector2(0, 2) }, 3f },
        // A five-pointed star, five reflex corners, with a collinear extra corner on one edge.
        { "star", Star(), StarArea() },
        // A U (the magnet), its notch deep enough that the wrong ear would cross it.
        { "U", new[] { new Vector2(-2, 0), new Vector2(2, 0), new Vector2(2, 3), new Vector2(1, 3), new Vector2(1, 1), new Vector2(-1, 1), new Vector2(-1, 3), new Vector2(-2, 3) }, 8f },
    };

    [Theory]
    [MemberData(nameof(Outlines))]
    public void ExtrudeCutsConcaveOutlinesAndCloses(string name, Vector2[] outline, float area)
    {
        var tris = MeshBuilder.Triangulate(outline);
        float sum = 0f;
        for (int i = 0; i < tris.Length; i += 3)
        {
            // The indices point into the outline, three to a triangle. A positive area means
            // counter-clockwise, which must hold even for the clockwise square.
            float a = MeshBuilder.SignedArea(new[] { outline[tris[i]], outline[tris[i + 1]], outline[tris[i + 2]] });
            Assert.True(a > 0f, $"{name}: triangle {i / 3} is turned over");
            sum += a;
        }
        Assert.InRange(sum, area - 1e-3f, area + 1e-3f);

        var b = new MeshBuilder();
        b.Extrude(outline, 0.5f);
        var mesh = b.Build(name);
        float volume = AssertClosedAndOutward(mesh);
        // Volume is area times depth, so the square with area 4 gives 2 at depth 0.5.
        Assert.InRange(volume, area * 0.5f - 1e-3f, area * 0.5f + 1e-3f);
        Assert.InRange(mesh.Bounds.Size.Z, 0.5f - 1e-4f, 0.5f + 1e-4f);
    }

    /// <summary>
    /// Ten corners 36° apart, counter-clockwise from the top, alternating between radius 2 and 0.8.
    /// </summary>
    private static Vector2[] Star()
    {
        var points = new List<Vector2>();
        for (int i = 0; i < 10; i++)
        {
            float angle = MathF.PI / 2f + i * MathF.PI / 5f;
            float r = i % 2 == 0 ? 2f : 0.8f;
            points.Add(new Vector2(r * MathF.Cos(angle), r * MathF.Sin(angle)));
            // Puts an eleventh point halfway between the first tip and the inner corner that
            // follows. It is added before that corner, so it lies on the edge without changing the
            // shape.
            if (i == 0) points.Add(Vector2.Lerp(points[0], new Vector2(0.8f * MathF.Cos(angle + MathF.PI / 5f), 0.8f * MathF.Sin(angle + MathF.PI / 5f)), 0.5f));
        }
        return points.ToArray();
    }

    /// <summary>
    /// Positive because Star runs counter-clockwise; the sign matters, as the value serves as the
    /// expected area.
    /// </summary>
    private static float StarArea() => MeshBuilder.SignedArea(Star());

    [Fact]
    public void BadShapesAreRefusedWithReasons()
    {
        var b = new MeshBuilder();
        // In turn: a profile of one point, fewer than three segments, a negative radius, an
        // outline with only two distinct corners, and no depth.
        Assert.Throws<ArgumentException>(() => b.Lathe(new[] { Vector2.One }, 8));
        Assert.Throws<ArgumentOutOfRangeException>(() => b.Lathe(new[] { Vector2.Zero, Vector2.One }, 2));
        Assert.Throws<ArgumentException>(() => b.Lathe(new[] { new Vector2(-1, 0), Vector2.One }, 8));
        Assert.Throws<ArgumentException>(() => b.Extrude(new[] { Vector2.Zero, Vector2.One, Vector2.One }, 1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => b.Extrude(new[] { Vector2.Zero, Vector2.UnitX, Vector2.UnitY }, 0f));
        // Corners on one line enclose nothing, which yields an empty result and not an exception.
        Assert.Empty(MeshBuilder.Triangulate(new[] { Vector2.Zero, Vector2.UnitX, new Vector2(2, 0) }));
    }

    [Fact]
    public void CombinePlacesTintsAndKeepsMirroredPartsOutward()
    {
        var cube = new MeshBuilder();
        cube.Extrude(new[] { new Vector2(-0.5f, -0.5f), new Vector2(0.5f, -0.5f), new Vector2(0.5f, 0.5f), new Vector2(-0.5f, 0.5f) }, 1f);
        var part = cube.Build("cube");
        var red = new Color(1f, 0f, 0f);
        // The product scales first and moves second, so the mirrored part spans x from 1.5 to 2.5.
        // The other way round it would land at -2.5 to -1.5, on top of the first part.
        var mesh = MeshBuilder.Combine("pair", new[]
        {
            (part, Matrix4.Translate(new Vector3(-2f, 0f, 0f)), red),
            // Mirrored and stretched: the winding must turn over so the faces stay outward.
            (part, Matrix4.Translate(new Vector3(2f, 0f, 0f)) * Matrix4.Scale(new Vector3(-1f, 2f, 1f)), Color.White),
        });
        // The volumes are 1 for the plain cube and 2 for the one stretched to double height; a
        // mirrored part left inside out would count as -2.
        Assert.InRange(AssertClosedAndOutward(mesh), 3f - 1e-3f, 3f + 1e-3f);
        Assert.Equal(new Vector3(5f, 2f, 1f), mesh.Bounds.Size);
        Assert.Equal(mesh.VertexCount, mesh.Colors.Length);
        // Parts are appended in the order given, so the first vertex carries the first tint and
        // the last vertex the second.
        Assert.Equal(red, mesh.Colors[0]);
        Assert.Equal(Color.White, mesh.Colors[^1]);
    }
}
