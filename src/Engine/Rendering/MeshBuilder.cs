using System.Numerics;

namespace Noctaris.Engine.Rendering;

/// <summary>
/// Collects vertices and clockwise-from-the-front triangles while generating a mesh: single faces, solids
/// of revolution (<see cref="Lathe"/>), extruded outlines (<see cref="Extrude"/>) and other meshes placed by
/// a matrix (<see cref="Add(Mesh, Matrix4, Color)"/>). Every vertex takes <see cref="Color"/>, so one
/// builder can paint a prop in several colours and the prop draws with one material.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _vertices = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Vector2> _uv = new();
    private readonly List<Color> _colors = new();
    private readonly List<int> _triangles = new();

    /// <summary>The colour given to the vertices added from now on (white unless set).</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Vertices added so far.</summary>
    public int VertexCount => _vertices.Count;

    /// <summary>Triangles added so far.</summary>
    public int TriangleCount => _triangles.Count / 3;

    /// <summary>Adds one vertex in <see cref="Color"/> and returns its index.</summary>
    public int Vertex(Vector3 position, Vector3 normal, Vector2 uv)
    {
        _vertices.Add(position);
        _normals.Add(normal);
        _uv.Add(uv);
        _colors.Add(Color);
        return _vertices.Count - 1;
    }

    /// <summary>Adds a triangle of three vertex indices, clockwise as seen from the side it faces.</summary>
    public void Triangle(int a, int b, int c)
    {
        _triangles.Add(a);
        _triangles.Add(b);
        _triangles.Add(c);
    }

    /// <summary>Two triangles from corners given clockwise as seen from the front: (a, b, c) and (a, c, d).</summary>
    public void Quad(int a, int b, int c, int d)
    {
        Triangle(a, b, c);
        Triangle(a, c, d);
    }

    /// <summary>
    /// A flat rectangle centred at <paramref name="center"/> facing <paramref name="normal"/>, with
    /// <paramref name="up"/> (unit, in the face) pointing up when seen from the front.
    /// </summary>
    public void Face(Vector3 center, Vector3 normal, Vector3 up, float halfWidth, float halfHeight)
    {
        // Seen from the front we look along -normal; with a left-handed frame right = up x forward.
        var right = Vector3.Cross(normal, up);
        var r = right * halfWidth;
        var u = up * halfHeight;
        int bl = Vertex(center - r - u, normal, new Vector2(0f, 0f));
        int tl = Vertex(center - r + u, normal, new Vector2(0f, 1f));
        int tr = Vertex(center + r + u, normal, new Vector2(1f, 1f));
        int br = Vertex(center + r - u, normal, new Vector2(1f, 0f));
        Quad(bl, tl, tr, br);
    }

    /// <summary>
    /// A solid of revolution about the Y axis: <paramref name="profile"/> lists (radius, height) from the
    /// bottom up, turned through <paramref name="segments"/> steps. An end whose radius is above zero gets a
    /// flat cap, so the solid is closed either way. Each stretch of the profile is shaded flat along the
    /// profile (crisp bands) unless <paramref name="smooth"/>, and always smooth around the axis.
    /// </summary>
    public void Lathe(IReadOnlyList<Vector2> profile, int segments, bool smooth = false)
    {
        ArgumentNullException.ThrowIfNull(profile);
        if (profile.Count < 2) throw new ArgumentException("A lathe profile needs at least two points.", nameof(profile));
        if (segments < 3) throw new ArgumentOutOfRangeException(nameof(segments), "A lathe needs at least three segments.");
        foreach (var p in profile)
            if (p.X < 0f || !float.IsFinite(p.X) || !float.IsFinite(p.Y))
                throw new ArgumentException("Lathe radii must be finite and not negative.", nameof(profile));

        int n = profile.Count;
        // Outward normal of each stretch in the (radius, height) plane: the tangent turned clockwise.
        var stretch = new Vector2[n - 1];
        for (int j = 0; j < n - 1; j++)
        {
            var t = profile[j + 1] - profile[j];
            var normal = new Vector2(t.Y, -t.X);
            stretch[j] = normal.LengthSquared() > 1e-12f ? Vector2.Normalize(normal) : Vector2.UnitX;
        }
        float total = 0f;
        var along = new float[n];
        for (int j = 1; j < n; j++) along[j] = total += Vector2.Distance(profile[j - 1], profile[j]);
        if (total <= 0f) total = 1f;

        for (int j = 0; j < n - 1; j++)
        {
            var lower = profile[j];
            var upper = profile[j + 1];
            if (Vector2.DistanceSquared(lower, upper) < 1e-12f) continue;
            var nLower = smooth ? SmoothNormal(stretch, j) : stretch[j];
            var nUpper = smooth ? SmoothNormal(stretch, j + 1) : stretch[j];
            int first = VertexCount;
            for (int s = 0; s <= segments; s++)
            {
                float angle = MathF.Tau * s / segments;
                float cos = MathF.Cos(angle), sin = MathF.Sin(angle);
                float u = (float)s / segments;
                Vertex(new Vector3(lower.X * cos, lower.Y, lower.X * sin), new Vector3(nLower.X * cos, nLower.Y, nLower.X * sin),
                    new Vector2(u, along[j] / total));
                Vertex(new Vector3(upper.X * cos, upper.Y, upper.X * sin), new Vector3(nUpper.X * cos, nUpper.Y, nUpper.X * sin),
                    new Vector2(u, along[j + 1] / total));
            }
            for (int s = 0; s < segments; s++)
            {
                int l0 = first + 2 * s, u0 = l0 + 1, l1 = l0 + 2, u1 = l0 + 3;
                // Seen from outside, lower-left, upper-left, upper-right, lower-right run clockwise.
                if (upper.X > 1e-6f) Triangle(l0, u0, u1);
                if (lower.X > 1e-6f) Triangle(l0, u1, l1);
            }
        }
        if (profile[0].X > 1e-6f) Disc(profile[0].X, profile[0].Y, segments, -1f);
        if (profile[n - 1].X > 1e-6f) Disc(profile[n - 1].X, profile[n - 1].Y, segments, 1f);
    }

    private static Vector2 SmoothNormal(Vector2[] stretch, int point)
    {
        var sum = Vector2.Zero;
        if (point > 0) sum += stretch[point - 1];
        if (point < stretch.Length) sum += stretch[point];
        return sum.LengthSquared() > 1e-12f ? Vector2.Normalize(sum) : Vector2.UnitX;
    }

    /// <summary>A flat disc of radius r at height y facing up (side 1) or down (side -1).</summary>
    private void Disc(float r, float y, int segments, float side)
    {
        var normal = new Vector3(0f, side, 0f);
        int center = Vertex(new Vector3(0f, y, 0f), normal, new Vector2(0.5f, 0.5f));
        int first = VertexCount;
        for (int s = 0; s <= segments; s++)
        {
            float angle = MathF.Tau * s / segments;
            float cos = MathF.Cos(angle), sin = MathF.Sin(angle);
            Vertex(new Vector3(r * cos, y, r * sin), normal, new Vector2(0.5f + 0.5f * cos, 0.5f + 0.5f * sin));
        }
        for (int s = 0; s < segments; s++)
        {
            if (side > 0f) Triangle(center, first + s + 1, first + s);
            else Triangle(center, first + s, first + s + 1);
        }
    }

    /// <summary>
    /// A closed prism: <paramref name="polygon"/> (a simple outline in the XY plane, either winding, convex
    /// or not) extruded along Z from -depth/2 (the front cap, facing -Z) to +depth/2 (the back cap). The caps
    /// are cut into triangles by ear clipping; the walls are shaded flat.
    /// </summary>
    public void Extrude(IReadOnlyList<Vector2> polygon, float depth)
    {
        ArgumentNullException.ThrowIfNull(polygon);
        if (!(depth > 0f) || !float.IsFinite(depth)) throw new ArgumentOutOfRangeException(nameof(depth), "The depth must be above zero.");
        var outline = CleanOutline(polygon);
        if (outline.Count < 3) throw new ArgumentException("An outline needs at least three distinct corners.", nameof(polygon));
        if (SignedArea(outline) < 0f) outline.Reverse();
        var caps = Triangulate(outline);

        float h = depth * 0.5f;
        var min = outline[0];
        var max = outline[0];
        foreach (var p in outline)
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        var size = Vector2.Max(max - min, new Vector2(1e-6f));

        foreach (float side in stackalloc float[] { -1f, 1f })
        {
            int first = VertexCount;
            var normal = new Vector3(0f, 0f, side);
            foreach (var p in outline) Vertex(new Vector3(p.X, p.Y, side * h), normal, (p - min) / size);
            for (int t = 0; t < caps.Length; t += 3)
            {
                // Counter-clockwise in XY faces +Z by the winding rule; the front cap turns each triangle over.
                if (side > 0f) Triangle(first + caps[t], first + caps[t + 1], first + caps[t + 2]);
                else Triangle(first + caps[t], first + caps[t + 2], first + caps[t + 1]);
            }
        }

        int count = outline.Count;
        float perimeter = 0f;
        for (int i = 0; i < count; i++) perimeter += Vector2.Distance(outline[i], outline[(i + 1) % count]);
        float run = 0f;
        for (int i = 0; i < count; i++)
        {
            var a = outline[i];
            var b = outline[(i + 1) % count];
            var edge = b - a;
            var outward = Vector3.Normalize(new Vector3(edge.Y, -edge.X, 0f));
            float u0 = run / perimeter;
            run += edge.Length();
            float u1 = run / perimeter;
            int fa = Vertex(new Vector3(a.X, a.Y, -h), outward, new Vector2(u0, 0f));
            int fb = Vertex(new Vector3(b.X, b.Y, -h), outward, new Vector2(u1, 0f));
            int bb = Vertex(new Vector3(b.X, b.Y, h), outward, new Vector2(u1, 1f));
            int ba = Vertex(new Vector3(a.X, a.Y, h), outward, new Vector2(u0, 1f));
            Quad(fa, fb, bb, ba);
        }
    }

    /// <summary>
    /// Cuts a simple polygon (either winding, convex or concave, no holes) into triangles by ear clipping.
    /// Returns index triples into <paramref name="polygon"/>, each counter-clockwise in the XY plane
    /// (positive area). Collinear corners are allowed; a polygon with no area yields no triangles.
    /// </summary>
    public static int[] Triangulate(IReadOnlyList<Vector2> polygon)
    {
        ArgumentNullException.ThrowIfNull(polygon);
        int n = polygon.Count;
        if (n < 3) return Array.Empty<int>();
        var order = new List<int>(n);
        bool ccw = SignedArea(polygon) >= 0f;
        for (int i = 0; i < n; i++) order.Add(ccw ? i : n - 1 - i);

        var result = new List<int>((n - 2) * 3);
        int guard = 0;
        while (order.Count > 3 && guard < n * n)
        {
            guard++;
            bool clipped = false;
            for (int k = 0; k < order.Count; k++)
            {
                int ip = order[(k + order.Count - 1) % order.Count], ic = order[k], inx = order[(k + 1) % order.Count];
                var p = polygon[ip];
                var c = polygon[ic];
                var q = polygon[inx];
                float turn = Cross(c - p, q - c);
                if (turn < -1e-9f) continue; // a reflex corner is no ear
                if (turn <= 1e-9f)
                {
                    // A straight corner adds no area: drop it.
                    order.RemoveAt(k);
                    clipped = true;
                    break;
                }
                bool empty = true;
                foreach (int other in order)
                {
                    if (other == ip || other == ic || other == inx) continue;
                    var o = polygon[other];
                    if (o == p || o == c || o == q) continue;
                    if (InTriangle(o, p, c, q))
                    {
                        empty = false;
                        break;
                    }
                }
                if (!empty) continue;
                result.Add(ip);
                result.Add(ic);
                result.Add(inx);
                order.RemoveAt(k);
                clipped = true;
                break;
            }
            if (!clipped) break; // not a simple polygon: keep what was cut
        }
        if (order.Count == 3 && Cross(polygon[order[1]] - polygon[order[0]], polygon[order[2]] - polygon[order[1]]) > 1e-9f)
        {
            result.Add(order[0]);
            result.Add(order[1]);
            result.Add(order[2]);
        }
        return result.ToArray();
    }

    /// <summary>
    /// Adds a copy of <paramref name="mesh"/> (all its sub-meshes) placed by <paramref name="transform"/>,
    /// its vertices tinted by <paramref name="tint"/> (multiplied with their own colours where it has them).
    /// A mirroring matrix keeps the faces outward.
    /// </summary>
    public void Add(Mesh mesh, Matrix4 transform, Color tint)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        var normalMatrix = transform.Inverse.Transpose;
        bool mirrored = transform.Determinant < 0f;
        int first = VertexCount;
        var vertices = mesh.Vertices;
        var normals = mesh.Normals;
        var uv = mesh.Uv;
        var colors = mesh.Colors;
        for (int i = 0; i < vertices.Length; i++)
        {
            _vertices.Add(transform.MultiplyPoint3x4(vertices[i]));
            var normal = normals.Length == vertices.Length ? normalMatrix.MultiplyVector(normals[i]) : Vector3.UnitY;
            _normals.Add(normal.LengthSquared() > 1e-12f ? Vector3.Normalize(normal) : normal);
            _uv.Add(uv.Length == vertices.Length ? uv[i] : Vector2.Zero);
            var c = colors.Length == vertices.Length ? colors[i] : Color.White;
            _colors.Add(new Color(c.R * tint.R, c.G * tint.G, c.B * tint.B, c.A * tint.A));
        }
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            var triangles = mesh.GetTriangles(s);
            for (int t = 0; t + 2 < triangles.Length; t += 3)
            {
                if (mirrored) Triangle(first + triangles[t], first + triangles[t + 2], first + triangles[t + 1]);
                else Triangle(first + triangles[t], first + triangles[t + 1], first + triangles[t + 2]);
            }
        }
    }

    /// <summary>Adds a copy of <paramref name="mesh"/> placed by <paramref name="transform"/>, in <see cref="Color"/>.</summary>
    public void Add(Mesh mesh, Matrix4 transform) => Add(mesh, transform, Color);

    /// <summary>Adds what another builder has collected so far, placed by <paramref name="transform"/> (its own colours kept).</summary>
    public void Add(MeshBuilder other, Matrix4 transform)
    {
        ArgumentNullException.ThrowIfNull(other);
        Add(other.Build(string.Empty), transform, Color.White);
    }

    /// <summary>One mesh made of several, each placed by its matrix and tinted by its colour.</summary>
    public static Mesh Combine(string name, IEnumerable<(Mesh Mesh, Matrix4 Transform, Color Tint)> parts)
    {
        ArgumentNullException.ThrowIfNull(parts);
        var b = new MeshBuilder();
        foreach (var (mesh, transform, tint) in parts) b.Add(mesh, transform, tint);
        return b.Build(name);
    }

    /// <summary>A new mesh of everything added (vertex colours only when some vertex is not white).</summary>
    public Mesh Build(string name)
    {
        var mesh = new Mesh(name) { Vertices = _vertices.ToArray() };
        mesh.Normals = _normals.ToArray();
        mesh.Uv = _uv.ToArray();
        bool painted = false;
        foreach (var c in _colors)
            if (c != Color.White)
            {
                painted = true;
                break;
            }
        if (painted) mesh.Colors = _colors.ToArray();
        mesh.SetTriangles(_triangles.ToArray(), 0);
        return mesh;
    }

    private static List<Vector2> CleanOutline(IReadOnlyList<Vector2> polygon)
    {
        var outline = new List<Vector2>(polygon.Count);
        foreach (var p in polygon)
        {
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y)) throw new ArgumentException("Outline corners must be finite.", nameof(polygon));
            if (outline.Count == 0 || Vector2.DistanceSquared(outline[^1], p) > 1e-12f) outline.Add(p);
        }
        while (outline.Count > 1 && Vector2.DistanceSquared(outline[0], outline[^1]) <= 1e-12f) outline.RemoveAt(outline.Count - 1);
        return outline;
    }

    /// <summary>Twice-halved shoelace area: positive for a counter-clockwise outline (x right, y up).</summary>
    public static float SignedArea(IReadOnlyList<Vector2> polygon)
    {
        ArgumentNullException.ThrowIfNull(polygon);
        float sum = 0f;
        for (int i = 0; i < polygon.Count; i++)
        {
            var a = polygon[i];
            var b = polygon[(i + 1) % polygon.Count];
            sum += a.X * b.Y - b.X * a.Y;
        }
        return sum * 0.5f;
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    private static bool InTriangle(Vector2 o, Vector2 a, Vector2 b, Vector2 c) =>
        Cross(b - a, o - a) >= 0f && Cross(c - b, o - b) >= 0f && Cross(a - c, o - c) >= 0f;
}
