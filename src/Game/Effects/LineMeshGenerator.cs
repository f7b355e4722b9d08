using Noctaris.Engine.Rendering;

namespace Noctaris.Effects;

/// <summary>
/// Rebuilds, every frame, a flat ribbon mesh (facing up, on its object's horizontal plane) along a smooth
/// curve through <see cref="points"/>, local to its object. The width at curve position t in 0..1 is read
/// linearly from <see cref="widths"/>, spread evenly over 0..1; <see cref="pathSegments"/> sets the
/// resolution. Nothing is drawn with two points or fewer. Callers set the three fields; the mesh keeps a
/// fixed size (up to <see cref="_MaxSegments"/> pieces, the rest folded onto the end), so rebuilding it
/// allocates nothing.
/// </summary>
public class LineMeshGenerator : Behaviour
{
    /// <summary>The curve's points, local to this object.</summary>
    public List<Vector3> points = new();

    /// <summary>The widths along the curve, spread evenly over its length.</summary>
    public List<float> widths = new();

    /// <summary>Pieces of the ribbon.</summary>
    public int pathSegments = 10;

    /// <summary>Most pieces the ribbon is built with.</summary>
    [Setting] public int _MaxSegments = 64;

    private Mesh? m_Mesh;
    private Vector3[] m_vVertices = Array.Empty<Vector3>();
    private Vector2[] m_vUv = Array.Empty<Vector2>();

    /// <summary>The ribbon mesh.</summary>
    public Mesh? Mesh => m_Mesh;

    protected override void OnCreate()
    {
        int n = Math.Max(1, _MaxSegments) + 1;
        m_vVertices = new Vector3[n * 2];
        m_vUv = new Vector2[n * 2];
        var triangles = new int[(n - 1) * 6];
        for (int i = 0; i < n - 1; i++)
        {
            int v = i * 2, k = i * 6;
            triangles[k] = v;
            triangles[k + 1] = v + 2;
            triangles[k + 2] = v + 1;
            triangles[k + 3] = v + 1;
            triangles[k + 4] = v + 2;
            triangles[k + 5] = v + 3;
        }
        m_Mesh = new Mesh("Ribbon") { Vertices = m_vVertices };
        m_Mesh.Triangles = triangles;
        m_Mesh.Uv = m_vUv;
        var filter = GetComponent<MeshFilter>() ?? GameObject.AddComponent<MeshFilter>();
        filter.Mesh = m_Mesh;
    }

    protected override void OnLateUpdate()
    {
        if (m_Mesh is null) return;
        int count = points.Count;
        int max = m_vVertices.Length / 2 - 1;
        int segments = count <= 2 ? 0 : Maths.Clamp(pathSegments, 1, max);
        Vector3 last = count > 0 ? points[count - 1] : Vector3.Zero;
        for (int i = 0; i <= max; i++)
        {
            if (i > segments || segments == 0)
            {
                m_vVertices[i * 2] = last;
                m_vVertices[i * 2 + 1] = last;
                continue;
            }
            float t = (float)i / segments;
            var p = Evaluate(t, out var tangent);
            var side = Vectors.SafeNormalize(Vector3.Cross(Vector3.UnitY, tangent)) * (0.5f * Width(t));
            m_vVertices[i * 2] = p - side;
            m_vVertices[i * 2 + 1] = p + side;
            m_vUv[i * 2] = new Vector2(0f, t);
            m_vUv[i * 2 + 1] = new Vector2(1f, t);
        }
        m_Mesh.Vertices = m_vVertices;
        m_Mesh.MarkChanged();
    }

    /// <summary>The width at curve position <paramref name="t"/>.</summary>
    public float Width(float t)
    {
        int n = widths.Count;
        if (n == 0) return 0f;
        if (n == 1) return widths[0];
        float x = Maths.Clamp01(t) * (n - 1);
        int a = Math.Min((int)x, n - 2);
        return Maths.LerpUnclamped(widths[a], widths[a + 1], x - a);
    }

    // A Catmull-Rom curve through the points, by point index.
    private Vector3 Evaluate(float t, out Vector3 tangent)
    {
        int n = points.Count;
        float x = Maths.Clamp01(t) * (n - 1);
        int i = Math.Min((int)x, n - 2);
        float u = x - i;
        var p0 = points[Math.Max(0, i - 1)];
        var p1 = points[i];
        var p2 = points[i + 1];
        var p3 = points[Math.Min(n - 1, i + 2)];
        float u2 = u * u, u3 = u2 * u;
        tangent = 0.5f * ((-p0 + p2) + 2f * (2f * p0 - 5f * p1 + 4f * p2 - p3) * u + 3f * (-p0 + 3f * p1 - 3f * p2 + p3) * u2);
        if (tangent.LengthSquared() < 1e-10f) tangent = p2 - p1;
        return 0.5f * (2f * p1 + (-p0 + p2) * u + (2f * p0 - 5f * p1 + 4f * p2 - p3) * u2 + (-p0 + 3f * p1 - 3f * p2 + p3) * u3);
    }
}
