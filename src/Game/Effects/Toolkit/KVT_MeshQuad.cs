using Noctaris.Engine.Rendering;

namespace Noctaris.Effects.Toolkit;

/// <summary>
/// A one-quad mesh of a given size facing one of the six world axes, with one of nine anchor points at the
/// object's origin, a texture rectangle and optional vertex colours. Bars that grow from one edge change
/// <see cref="_QuadSize"/> and <see cref="_UVs"/> and call <see cref="GenerateQuad"/>; the mesh is made once
/// and rebuilt in place, so that costs no allocation.
/// </summary>
public class KVT_MeshQuad : Behaviour
{
    /// <summary>The mesh's name.</summary>
    public const string MeshName = "KVT_QuadMesh";

    [Setting] public KVT_Enums.EWorldAxes _Axis = KVT_Enums.EWorldAxes.X_PLUS;
    [Setting] public KVT_Enums.EMeshAnchor _Anchor = KVT_Enums.EMeshAnchor.CENTER;

    /// <summary>Width and height in local units.</summary>
    [Setting] public Vector2 _QuadSize = Vector2.One;

    /// <summary>The part of the texture shown (x, y, width, height) in texture coordinates.</summary>
    [Setting] public Rect _UVs = new(0f, 0f, 1f, 1f);

    [Setting] public bool _AssignVertexColors;
    [Setting] public Color _VertexColor = Color.White;

    public Vector3 m_vHorizontal;
    public Vector3 m_vVertical;

    /// <summary>The quad's centre relative to the origin, in (width, height) direction units.</summary>
    public Vector2 m_vAnchorOffset;

    public Mesh? m_Mesh;

    private readonly Vector3[] _vertices = new Vector3[4];
    private readonly Vector2[] _uv = new Vector2[4];
    private readonly Vector2[] _uv2 = [new(0f, 1f), new(1f, 1f), new(0f, 0f), new(1f, 0f)];
    private readonly Color[] _colors = new Color[4];
    private readonly Vector3[] _normals = new Vector3[4];
    private readonly int[] _triangles = [0, 1, 2, 1, 3, 2];

    protected override void OnStart() => GenerateQuad();

    protected override void OnDestroyed() => m_Mesh = null;

    /// <summary>Builds or rebuilds the mesh from the settings and gives it to the mesh filter; an unknown axis changes nothing.</summary>
    public void GenerateQuad()
    {
        if (!Directions(_Axis, out m_vHorizontal, out m_vVertical)) return;
        float w = _QuadSize.X, h = _QuadSize.Y;
        m_vAnchorOffset = AnchorOffset(_Anchor, w, h);
        float ox = m_vAnchorOffset.X, oy = m_vAnchorOffset.Y;
        Vector3 W = m_vHorizontal, H = m_vVertical;
        _vertices[0] = W * (ox - w / 2f) + H * (oy + h / 2f);
        _vertices[1] = W * (ox + w / 2f) + H * (oy + h / 2f);
        _vertices[2] = W * (ox - w / 2f) + H * (oy - h / 2f);
        _vertices[3] = W * (ox + w / 2f) + H * (oy - h / 2f);
        float x = _UVs.X, y = _UVs.Y, u = _UVs.Width, v = _UVs.Height;
        _uv[0] = new Vector2(x, y + v);
        _uv[1] = new Vector2(x + u, y + v);
        _uv[2] = new Vector2(x, y);
        _uv[3] = new Vector2(x + u, y);

        var mesh = m_Mesh ??= new Mesh(MeshName);
        mesh.Vertices = _vertices;
        if (_AssignVertexColors)
        {
            Array.Fill(_colors, _VertexColor);
            mesh.Colors = _colors;
        }
        mesh.Uv = _uv;
        mesh.Uv2 = _uv2;
        mesh.SetTriangles(_triangles, 0);
        // The quad is flat: every vertex has the face's normal (worked out here, so a rebuild allocates nothing).
        Array.Fill(_normals, Vectors.SafeNormalize(Vector3.Cross(_vertices[1] - _vertices[0], _vertices[2] - _vertices[0])));
        mesh.Normals = _normals;
        mesh.RecalculateBounds();
        mesh.Name = MeshName;
        var filter = GetComponent<MeshFilter>() ?? GameObject.AddComponent<MeshFilter>();
        filter.SharedMesh = mesh;
    }

    /// <summary>The width and height directions of a quad facing <paramref name="axis"/>; false for an unknown value.</summary>
    public static bool Directions(KVT_Enums.EWorldAxes axis, out Vector3 horizontal, out Vector3 vertical)
    {
        (horizontal, vertical) = axis switch
        {
            KVT_Enums.EWorldAxes.X_PLUS => (Vector3.UnitZ, Vector3.UnitY),
            KVT_Enums.EWorldAxes.X_MINUS => (-Vector3.UnitZ, Vector3.UnitY),
            KVT_Enums.EWorldAxes.Y_PLUS => (Vector3.UnitX, Vector3.UnitZ),
            KVT_Enums.EWorldAxes.Y_MINUS => (Vector3.UnitX, -Vector3.UnitZ),
            KVT_Enums.EWorldAxes.Z_PLUS => (-Vector3.UnitX, Vector3.UnitY),
            KVT_Enums.EWorldAxes.Z_MINUS => (Vector3.UnitX, Vector3.UnitY),
            _ => (Vector3.Zero, Vector3.Zero),
        };
        return horizontal != Vector3.Zero;
    }

    /// <summary>Where the quad's centre lies from the origin for <paramref name="anchor"/> and a w x h quad.</summary>
    public static Vector2 AnchorOffset(KVT_Enums.EMeshAnchor anchor, float w, float h)
    {
        float x = anchor switch
        {
            KVT_Enums.EMeshAnchor.TOP_LEFT or KVT_Enums.EMeshAnchor.MIDDLE_LEFT or KVT_Enums.EMeshAnchor.BOTTOM_LEFT => w / 2f,
            KVT_Enums.EMeshAnchor.TOP_RIGHT or KVT_Enums.EMeshAnchor.MIDDLE_RIGHT or KVT_Enums.EMeshAnchor.BOTTOM_RIGHT => -w / 2f,
            _ => 0f,
        };
        float y = anchor switch
        {
            KVT_Enums.EMeshAnchor.TOP_LEFT or KVT_Enums.EMeshAnchor.TOP_MIDDLE or KVT_Enums.EMeshAnchor.TOP_RIGHT => -h / 2f,
            KVT_Enums.EMeshAnchor.BOTTOM_LEFT or KVT_Enums.EMeshAnchor.BOTTOM_MIDDLE or KVT_Enums.EMeshAnchor.BOTTOM_RIGHT => h / 2f,
            _ => 0f,
        };
        return new Vector2(x, y);
    }
}
