using Noctaris.Engine.Rendering;

namespace Noctaris.Effects;

/// <summary>
/// Shows a progress value as a textured square revealed clockwise around its centre, starting at the bottom-left
/// corner: up the left side, across the top, down the right side and back along the bottom. It builds and owns a
/// five-triangle fan mesh on its object's mesh filter; the square is never closed completely (0.99 at most).
/// </summary>
public class ProgressRing : Behaviour
{
    private static readonly int[] Indices = { 0, 1, 2, 0, 2, 3, 0, 3, 4, 0, 4, 5 };
    private static readonly Vector2 UVCenter = new(0.5f, 0.5f);

    public MeshFilter? m_MeshFilter;
    public Mesh? m_Mesh;
    public float _fProgress = -1f;

    private readonly Vector3[] m_tFinalVertices =
    {
        Vector3.Zero, new(-0.5f, -0.5f, 0f), new(-0.5f, 0.5f, 0f), new(0.5f, 0.5f, 0f), new(0.5f, -0.5f, 0f), new(-0.5f, -0.5f, 0f),
    };
    private readonly Vector2[] m_tFinalUVs = new Vector2[6];
    private readonly Vector3[] m_tTempVertices = new Vector3[6];
    private readonly Vector2[] m_tTempUVs = new Vector2[6];
    private Bounds m_FullBounds;

    /// <summary>The last progress shown, after clamping; -1 before the first.</summary>
    public float Progress => _fProgress;

    protected override void OnCreate()
    {
        _fProgress = -1f;
        m_MeshFilter = GetComponent<MeshFilter>();
        if (m_MeshFilter is null) return;
        for (int i = 0; i < 6; i++)
        {
            var v = m_tFinalVertices[i];
            m_tFinalUVs[i] = new Vector2(v.X + 0.5f, v.Y + 0.5f);
        }
        m_Mesh = new Mesh("ProgressRing");
        m_Mesh.Vertices = (Vector3[])m_tFinalVertices.Clone();
        m_Mesh.Uv = (Vector2[])m_tFinalUVs.Clone();
        m_Mesh.SetTriangles(Indices, 0);
        m_FullBounds = m_Mesh.Bounds;
        m_MeshFilter.SharedMesh = m_Mesh;
        Array.Copy(m_tFinalVertices, m_tTempVertices, 6);
        Array.Copy(m_tFinalUVs, m_tTempUVs, 6);
        SetProgress(0f);
    }

    /// <summary>Shows <paramref name="progress"/> (0..1) as the swept part of the square; the same value again costs nothing.</summary>
    public void SetProgress(float progress)
    {
        if (m_Mesh is null) return;
        float p = Maths.Clamp(progress, 0f, 0.99f);
        if (MathF.Abs(p - _fProgress) <= float.Epsilon) return;
        _fProgress = p;
        for (int i = 1; i < 6; i++)
        {
            m_tTempVertices[i] = Vector3.Zero;
            m_tTempUVs[i] = UVCenter;
        }
        if (p >= float.Epsilon)
        {
            float q = 4f * p;
            int n = Math.Min((int)q, 3);
            float f = q - n;
            for (int i = 1; i <= n + 1; i++)
            {
                m_tTempVertices[i] = m_tFinalVertices[i];
                m_tTempUVs[i] = m_tFinalUVs[i];
            }
            m_tTempVertices[n + 2] = Vector3.Lerp(m_tFinalVertices[n + 1], m_tFinalVertices[n + 2], f);
            m_tTempUVs[n + 2] = Vector2.Lerp(m_tFinalUVs[n + 1], m_tFinalUVs[n + 2], f);
        }
        // Texture coordinates first: the new positions mark the mesh changed for drawing.
        m_Mesh.Uv = m_tTempUVs;
        m_Mesh.Vertices = m_tTempVertices;
        m_Mesh.SetTriangles(Indices, 0);
        // The bounds stay those of the full square, so a nearly empty ring is not culled early.
        m_Mesh.Bounds = m_FullBounds;
        if (m_MeshFilter is not null) m_MeshFilter.SharedMesh = m_Mesh;
    }
}
