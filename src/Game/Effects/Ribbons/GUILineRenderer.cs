using Noctaris.Engine.Rendering;

namespace Noctaris.Effects.Ribbons;

/// <summary>
/// A straight-segment ribbon through a list of points with a half-width at each, for lines drawn in the
/// GUI (from an enemy's panel to the enemy, for instance). Each segment's sideways direction is the
/// segment turned a quarter turn about the vertical axis, so points in a horizontal plane give a ribbon
/// flat in that plane. A new mesh layout is made only when the number of points changes; otherwise the
/// vertices move. With fewer than two points the line's object is switched off.
/// </summary>
public class GUILineRenderer : Behaviour
{
    /// <summary>One point of the line: its position (local to the line's object) and half-width.</summary>
    public readonly record struct GUILinePoint(Vector3 pos, float width);

    /// <summary>Scale applied to every point's width.</summary>
    [Setting] public float _LineWidth = 1f;

    protected Mesh? m_Mesh;
    protected MeshFilter? m_COMeshFilter;
    protected Vector3[] m_Vertices = Array.Empty<Vector3>();
    protected int[] m_Triangles = Array.Empty<int>();
    protected int m_nPoints;

    /// <summary>The line's mesh; none before the first line of two points.</summary>
    public Mesh? Mesh => m_Mesh;

    protected override void OnCreate()
    {
        GameObject.SetActive(false);
        m_COMeshFilter = GetComponent<MeshFilter>();
        // The line is laid out in its parent's units whatever the object's own scale.
        var s = Transform.LossyScale;
        Transform.LocalScale = new Vector3(Inverse(s.X), Inverse(s.Y), Inverse(s.Z));
    }

    private static float Inverse(float v) => v == 0f ? 1f : 1f / v;

    /// <summary>Shows the ribbon through <paramref name="vPoints"/>; with fewer than two the line is hidden.</summary>
    public void SetPoints(IReadOnlyList<GUILinePoint> vPoints)
    {
        ArgumentNullException.ThrowIfNull(vPoints);
        if (vPoints.Count <= 1)
        {
            GameObject.SetActive(false);
            return;
        }
        GameObject.SetActive(true);
        if (vPoints.Count != m_nPoints || m_Mesh is null)
        {
            RebuildMesh(vPoints);
            return;
        }
        PlaceVertices(vPoints, m_Vertices);
        m_Mesh.Vertices = m_Vertices;
        m_Mesh.RecalculateBounds();
    }

    /// <summary>Makes a new mesh layout for <paramref name="vPoints"/>: four vertices and two triangles a segment.</summary>
    public void RebuildMesh(IReadOnlyList<GUILinePoint> vPoints)
    {
        ArgumentNullException.ThrowIfNull(vPoints);
        int n = vPoints.Count;
        m_nPoints = n;
        int segments = Math.Max(0, n - 1);
        var vertices = new Vector3[4 * segments];
        var uvs = new Vector2[4 * segments];
        var triangles = new int[6 * segments];
        PlaceVertices(vPoints, vertices);
        for (int k = 0; k < segments; k++)
        {
            uvs[4 * k] = new Vector2(0f, 1f);
            uvs[4 * k + 1] = new Vector2(1f, 1f);
            uvs[4 * k + 2] = new Vector2(0f, 0f);
            uvs[4 * k + 3] = new Vector2(1f, 0f);
            int t = 6 * k;
            triangles[t] = 4 * k + 2;
            triangles[t + 1] = 4 * k + 3;
            triangles[t + 2] = 4 * k + 1;
            triangles[t + 3] = 4 * k + 2;
            triangles[t + 4] = 4 * k + 1;
            triangles[t + 5] = 4 * k;
        }
        m_Mesh ??= new Mesh("GUI_LINE");
        m_Mesh.Clear(keepLayout: false);
        m_Mesh.Vertices = vertices;
        m_Mesh.Uv = uvs;
        m_Mesh.Triangles = triangles;
        m_Mesh.RecalculateNormals();
        m_Mesh.RecalculateBounds();
        m_Mesh.Name = "GUI_LINE";
        if (m_COMeshFilter is not null && Exists(m_COMeshFilter)) m_COMeshFilter.SharedMesh = m_Mesh;
        m_Vertices = vertices;
        m_Triangles = triangles;
    }

    private void PlaceVertices(IReadOnlyList<GUILinePoint> p, Vector3[] vertices)
    {
        for (int k = 0; k + 1 < p.Count; k++)
        {
            var a = p[k];
            var b = p[k + 1];
            var d = b.pos - a.pos;
            var side = new Vector3(d.Z, d.Y, -d.X); // a quarter turn about the vertical axis
            float len = side.Length();
            var nrm = len > 0f ? side / len * _LineWidth : Vector3.Zero;
            vertices[4 * k] = a.pos + nrm * a.width;
            vertices[4 * k + 1] = b.pos + nrm * b.width;
            vertices[4 * k + 2] = a.pos - nrm * a.width;
            vertices[4 * k + 3] = b.pos - nrm * b.width;
        }
    }

    protected override void OnDestroyed()
    {
        m_Mesh = null;
        base.OnDestroyed();
    }
}
