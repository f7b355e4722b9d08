using Noctaris.Engine.Rendering;
using Noctaris.Stages;

namespace Noctaris.Effects.Toolkit;

/// <summary>
/// A band of foam along a curve (surf along a shore, a wake along a hull): a smooth path through
/// <see cref="_CtrlPoints"/> sampled at 100 columns, and beside it four rows of quads whose vertex alpha fades
/// out away from the path. The band lies on the side cross(backward, up) of the path, never centred on it.
/// The mesh is made by <see cref="UpdateGeometry"/> when the scene is authored and stored with it; in play the
/// component does nothing and the stored mesh is drawn as it is.
/// </summary>
public class FoamFX : Behaviour
{
    /// <summary>Samples along the path.</summary>
    public const int Columns = 100;

    /// <summary>Vertex rows: the path and four beside it.</summary>
    public const int Rows = 5;

    /// <summary>Control points of the foam line, in the object's local space.</summary>
    [Setting] public Vector3[] _CtrlPoints = Array.Empty<Vector3>();

    /// <summary>Width of the band; each of the four rows is a fifth of it.</summary>
    [Setting] public float _Size = 1f;

    /// <summary>Texture repeats per local unit of the planar mapping.</summary>
    [Setting] public float _TextureScale = 1f;

    public MeshFilter? m_MF;
    public Mesh? m_Mesh;

    /// <summary>Builds (or rebuilds, in the same mesh) the band from the settings.</summary>
    public void UpdateGeometry()
    {
        m_MF = GetComponent<MeshFilter>() ?? GameObject.AddComponent<MeshFilter>();
        if (m_MF.SharedMesh is { } existing)
        {
            m_Mesh = existing;
        }
        else
        {
            m_Mesh = new Mesh(GameObject.Name);
            m_MF.SharedMesh = m_Mesh;
        }
        if (_CtrlPoints is not { Length: >= 2 }) return;

        var path = new Trajektoria(new List<Vector3>(_CtrlPoints));
        var points = new Vector3[Columns];
        for (int a = 0; a < Columns; a++) points[a] = path.GetPosition(a / (float)(Columns - 1));

        int count = Columns * Rows;
        var vertices = new Vector3[count];
        var colors = new Color[count];
        var uv = new Vector2[count];
        var uv2 = new Vector2[count];
        float step = _Size / 5f;
        for (int a = 0; a < Columns; a++)
        {
            var backward = a < Columns - 1
                ? Vectors.SafeNormalize(points[a] - points[a + 1])
                : -Vectors.SafeNormalize(points[Columns - 1] - points[Columns - 2]);
            var side = Vector3.Cross(backward, Vector3.UnitY) * step;
            for (int k = 0; k < Rows; k++)
            {
                int i = k * Columns + a;
                vertices[i] = points[a] + side * k;
                colors[i] = new Color(1f, 1f, 1f, k == 0 ? 1f : MathF.Sqrt(Math.Max(0f, 1f - (k + 1) / 5f)));
                uv2[i] = new Vector2(side.X, side.Z);
            }
        }
        for (int i = 0; i < count; i++) uv[i] = new Vector2(vertices[i].X * _TextureScale, vertices[i].Z * _TextureScale);

        var triangles = new int[(Rows - 1) * (Columns - 1) * 6];
        int t = 0;
        for (int r = 0; r < Rows - 1; r++)
            for (int a = 0; a < Columns - 1; a++)
            {
                int i = Columns * r + a;
                triangles[t++] = i;
                triangles[t++] = i + 1;
                triangles[t++] = i + Columns;
                triangles[t++] = i + 1;
                triangles[t++] = i + Columns + 1;
                triangles[t++] = i + Columns;
            }

        var mesh = m_Mesh;
        mesh.Clear(keepLayout: false);
        mesh.Vertices = vertices;
        mesh.Uv = uv;
        mesh.Uv2 = uv2;
        mesh.SetTriangles(triangles, 0);
        mesh.Colors = colors;
        mesh.Normals = new Vector3[count];
        mesh.RecalculateBounds();
    }
}
