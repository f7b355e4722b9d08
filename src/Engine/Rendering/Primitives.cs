using System.Numerics;

namespace Noctaris.Engine.Rendering;

/// <summary>
/// Generated meshes, each a new instance centred on the origin. Faces wind clockwise seen from
/// outside and carry outward normals; "flat" forms give every face its own vertices for the faceted
/// low-poly look. Shapes with an axis (cylinder, cone, pyramid, prism) stand along +y.
/// </summary>
public static class Primitives
{
    /// <summary>A unit cube (side 1), one flat face per side.</summary>
    public static Mesh Cube()
    {
        var b = new MeshBuilder();
        b.Face(new Vector3(0f, 0f, -0.5f), -Vector3.UnitZ, Vector3.UnitY, 0.5f, 0.5f);
        b.Face(new Vector3(0f, 0f, 0.5f), Vector3.UnitZ, Vector3.UnitY, 0.5f, 0.5f);
        b.Face(new Vector3(-0.5f, 0f, 0f), -Vector3.UnitX, Vector3.UnitY, 0.5f, 0.5f);
        b.Face(new Vector3(0.5f, 0f, 0f), Vector3.UnitX, Vector3.UnitY, 0.5f, 0.5f);
        b.Face(new Vector3(0f, 0.5f, 0f), Vector3.UnitY, Vector3.UnitZ, 0.5f, 0.5f);
        b.Face(new Vector3(0f, -0.5f, 0f), -Vector3.UnitY, -Vector3.UnitZ, 0.5f, 0.5f);
        return b.Build("Cube");
    }

    /// <summary>A UV sphere of diameter 1: <paramref name="segments"/> around, <paramref name="rings"/> from pole to pole.</summary>
    public static Mesh Sphere(int segments = 12, int rings = 8, bool flat = false)
    {
        segments = Math.Max(3, segments);
        rings = Math.Max(2, rings);
        var b = new MeshBuilder();
        const float r = 0.5f;
        for (int i = 0; i <= rings; i++)
        {
            float theta = MathF.PI * i / rings;
            for (int j = 0; j <= segments; j++)
            {
                float phi = 2f * MathF.PI * j / segments;
                var n = new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
                b.Vertex(n * r, n, new Vector2((float)j / segments, 1f - (float)i / rings));
            }
        }
        int row = segments + 1;
        for (int i = 0; i < rings; i++)
        {
            for (int j = 0; j < segments; j++)
            {
                // Seen from outside, ring i is above ring i + 1 and j grows to the right.
                int tl = i * row + j, tr = tl + 1, bl = tl + row, br = bl + 1;
                if (i > 0) b.Triangle(bl, tl, tr);
                if (i < rings - 1) b.Triangle(bl, tr, br);
            }
        }
        var mesh = b.Build("Sphere");
        return flat ? mesh.ToFlatShaded() : mesh;
    }

    /// <summary>
    /// A geodesic sphere of diameter 1: an icosahedron whose faces are split in four <paramref name="subdivisions"/>
    /// times, the new corners pushed out onto the sphere. Once split (42 vertices, 80 triangles) its outline comes
    /// about 7 % of the radius inside the round one, the default UV sphere's (117 vertices, 168 triangles) about 5 %:
    /// the shape for many small unlit balls, where every triangle costs and only the outline shows. Normals point
    /// out from the centre; the texture coordinates
    /// are the UV sphere's (longitude, latitude) with no seam of their own, so it is not meant for textures.
    /// </summary>
    public static Mesh Icosphere(int subdivisions = 1)
    {
        subdivisions = Math.Clamp(subdivisions, 0, 4);
        float t = (1f + MathF.Sqrt(5f)) / 2f;
        var corners = new List<Vector3>
        {
            new(-1f, t, 0f), new(1f, t, 0f), new(-1f, -t, 0f), new(1f, -t, 0f),
            new(0f, -1f, t), new(0f, 1f, t), new(0f, -1f, -t), new(0f, 1f, -t),
            new(t, 0f, -1f), new(t, 0f, 1f), new(-t, 0f, -1f), new(-t, 0f, 1f),
        };
        for (int i = 0; i < corners.Count; i++) corners[i] = Vector3.Normalize(corners[i]);
        var faces = new List<(int A, int B, int C)>
        {
            (0, 11, 5), (0, 5, 1), (0, 1, 7), (0, 7, 10), (0, 10, 11),
            (1, 5, 9), (5, 11, 4), (11, 10, 2), (10, 7, 6), (7, 1, 8),
            (3, 9, 4), (3, 4, 2), (3, 2, 6), (3, 6, 8), (3, 8, 9),
            (4, 9, 5), (2, 4, 11), (6, 2, 10), (8, 6, 7), (9, 8, 1),
        };
        for (int level = 0; level < subdivisions; level++)
        {
            var middles = new Dictionary<(int, int), int>();
            int Middle(int a, int b)
            {
                var key = a < b ? (a, b) : (b, a);
                if (middles.TryGetValue(key, out int m)) return m;
                corners.Add(Vector3.Normalize(corners[a] + corners[b]));
                return middles[key] = corners.Count - 1;
            }
            var split = new List<(int, int, int)>(faces.Count * 4);
            foreach (var (a, b, c) in faces)
            {
                int ab = Middle(a, b), bc = Middle(b, c), ca = Middle(c, a);
                split.Add((a, ab, ca));
                split.Add((b, bc, ab));
                split.Add((c, ca, bc));
                split.Add((ab, bc, ca));
            }
            faces = split;
        }
        var builder = new MeshBuilder();
        foreach (var n in corners)
        {
            float u = MathF.Atan2(n.Z, n.X) / (2f * MathF.PI);
            if (u < 0f) u += 1f;
            builder.Vertex(n * 0.5f, n, new Vector2(u, 1f - MathF.Acos(Math.Clamp(n.Y, -1f, 1f)) / MathF.PI));
        }
        foreach (var (a, b, c) in faces)
        {
            // Clockwise seen from outside, as every primitive winds: the face's cross product points outwards.
            var v = corners;
            if (Vector3.Dot(Vector3.Cross(v[b] - v[a], v[c] - v[a]), v[a] + v[b] + v[c]) > 0f) builder.Triangle(a, b, c);
            else builder.Triangle(a, c, b);
        }
        return builder.Build("Icosphere");
    }

    /// <summary>A 1 x 1 square in the xy plane facing -z (towards a camera looking along +z).</summary>
    public static Mesh Quad()
    {
        var b = new MeshBuilder();
        b.Face(Vector3.Zero, -Vector3.UnitZ, Vector3.UnitY, 0.5f, 0.5f);
        return b.Build("Quad");
    }

    /// <summary>A 10 x 10 ground square in the xz plane facing +y, in 10 x 10 cells.</summary>
    public static Mesh Plane()
    {
        const int cells = 10;
        const float size = 10f;
        var b = new MeshBuilder();
        for (int z = 0; z <= cells; z++)
            for (int x = 0; x <= cells; x++)
                b.Vertex(new Vector3(x * size / cells - size / 2f, 0f, z * size / cells - size / 2f), Vector3.UnitY,
                    new Vector2((float)x / cells, (float)z / cells));
        int row = cells + 1;
        for (int z = 0; z < cells; z++)
            for (int x = 0; x < cells; x++)
            {
                // From above, +z is up and +x is right.
                int bl = z * row + x, br = bl + 1, tl = bl + row, tr = tl + 1;
                b.Quad(bl, tl, tr, br);
            }
        return b.Build("Plane");
    }

    /// <summary>A cylinder of diameter 1 and height 2 along y, with caps; smooth sides unless <paramref name="flat"/>.</summary>
    public static Mesh Cylinder(int segments = 16, bool flat = false) => Tube("Cylinder", segments, 1f, flat, 0f);

    /// <summary>A prism of height 1 with <paramref name="sides"/> flat sides (3 gives a triangular prism).</summary>
    public static Mesh Prism(int sides = 3) => Tube("Prism", sides, 0.5f, true, 0f);

    /// <summary>A cone of base diameter 1 and height 1 along +y (base at y = -0.5), flat-shaded.</summary>
    public static Mesh Cone(int segments = 8) => Spike("Cone", segments, 0f);

    /// <summary>A four-sided pyramid, base 1 x 1 aligned with the axes, height 1 along +y, flat-shaded.</summary>
    public static Mesh Pyramid() => Spike("Pyramid", 4, MathF.PI / 4f);

    /// <summary>A new mesh of the given kind with default parameters.</summary>
    public static Mesh Create(PrimitiveKind kind) => kind switch
    {
        PrimitiveKind.Cube => Cube(),
        PrimitiveKind.Sphere => Sphere(),
        PrimitiveKind.Quad => Quad(),
        PrimitiveKind.Plane => Plane(),
        PrimitiveKind.Cylinder => Cylinder(),
        PrimitiveKind.Cone => Cone(),
        PrimitiveKind.Pyramid => Pyramid(),
        PrimitiveKind.Prism => Prism(),
        PrimitiveKind.Icosphere => Icosphere(),
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    /// <summary>
    /// One shared mesh per kind in the current world, for objects that do not change their geometry (a mesh
    /// filter copies it before any edit through <see cref="MeshFilter.Mesh"/>). Do not change it in place.
    /// Without a world, a new mesh.
    /// </summary>
    public static Mesh Shared(PrimitiveKind kind)
    {
        if (World.CurrentOrNull is not World world) return Create(kind);
        var shared = world.Local<SharedMeshes>().ByKind;
        if (!shared.TryGetValue(kind, out var mesh)) shared[kind] = mesh = Create(kind);
        return mesh;
    }

    private sealed class SharedMeshes
    {
        public readonly Dictionary<PrimitiveKind, Mesh> ByKind = new();
    }

    /// <summary>A new object in the active scene with a mesh filter (the shared mesh) and a mesh renderer.</summary>
    public static GameObject CreateObject(PrimitiveKind kind, string? name = null)
    {
        var go = new GameObject(name ?? kind.ToString());
        go.AddComponent<MeshFilter>().SharedMesh = Shared(kind);
        go.AddComponent<MeshRenderer>();
        return go;
    }

    private static Mesh Tube(string name, int segments, float halfHeight, bool flat, float phase)
    {
        segments = Math.Max(3, segments);
        const float r = 0.5f;
        var b = new MeshBuilder();
        var top = new Vector3[segments + 1];
        for (int j = 0; j <= segments; j++)
        {
            float phi = phase + 2f * MathF.PI * j / segments;
            top[j] = new Vector3(MathF.Cos(phi) * r, 0f, MathF.Sin(phi) * r);
        }
        var up = new Vector3(0f, halfHeight, 0f);
        for (int j = 0; j < segments; j++)
        {
            Vector3 p0 = top[j], p1 = top[j + 1];
            Vector3 n0 = Vector3.Normalize(p0), n1 = Vector3.Normalize(p1);
            if (flat) n0 = n1 = Vector3.Normalize(p0 + p1);
            float u0 = (float)j / segments, u1 = (float)(j + 1) / segments;
            // Seen from outside, a larger angle is to the right.
            int bl = b.Vertex(p0 - up, n0, new Vector2(u0, 0f));
            int tl = b.Vertex(p0 + up, n0, new Vector2(u0, 1f));
            int tr = b.Vertex(p1 + up, n1, new Vector2(u1, 1f));
            int br = b.Vertex(p1 - up, n1, new Vector2(u1, 0f));
            b.Quad(bl, tl, tr, br);
        }
        Cap(b, top, segments, up, Vector3.UnitY);
        Cap(b, top, segments, -up, -Vector3.UnitY);
        var mesh = b.Build(name);
        return mesh;
    }

    private static Mesh Spike(string name, int segments, float phase)
    {
        segments = Math.Max(3, segments);
        // The pyramid's corners sit on a circle; scale it so the base square is 1 x 1.
        float r = segments == 4 ? MathF.Sqrt(0.5f) : 0.5f;
        var b = new MeshBuilder();
        var rim = new Vector3[segments + 1];
        for (int j = 0; j <= segments; j++)
        {
            float phi = phase + 2f * MathF.PI * j / segments;
            rim[j] = new Vector3(MathF.Cos(phi) * r, -0.5f, MathF.Sin(phi) * r);
        }
        var apex = new Vector3(0f, 0.5f, 0f);
        for (int j = 0; j < segments; j++)
        {
            Vector3 a = rim[j], c = rim[j + 1];
            var n = Vector3.Normalize(Vector3.Cross(apex - a, c - a));
            int ia = b.Vertex(a, n, new Vector2((float)j / segments, 0f));
            int ib = b.Vertex(apex, n, new Vector2((j + 0.5f) / segments, 1f));
            int ic = b.Vertex(c, n, new Vector2((float)(j + 1) / segments, 0f));
            b.Triangle(ia, ib, ic);
        }
        var flatRim = new Vector3[segments + 1];
        for (int j = 0; j <= segments; j++) flatRim[j] = rim[j] with { Y = 0f };
        Cap(b, flatRim, segments, new Vector3(0f, -0.5f, 0f), -Vector3.UnitY);
        return b.Build(name);
    }

    /// <summary>A fan closing a ring at <paramref name="offset"/>, facing <paramref name="normal"/> (+y or -y).</summary>
    private static void Cap(MeshBuilder b, Vector3[] ring, int segments, Vector3 offset, Vector3 normal)
    {
        int center = b.Vertex(offset, normal, new Vector2(0.5f, 0.5f));
        int first = b.VertexCount;
        for (int j = 0; j <= segments; j++)
        {
            var p = ring[j];
            b.Vertex(p + offset, normal, new Vector2(p.X + 0.5f, p.Z + 0.5f));
        }
        for (int j = 0; j < segments; j++)
        {
            // A growing angle turns from +x towards +z: counter-clockwise seen from above, clockwise from below.
            if (normal.Y > 0f) b.Triangle(center, first + j + 1, first + j);
            else b.Triangle(center, first + j, first + j + 1);
        }
    }
}
