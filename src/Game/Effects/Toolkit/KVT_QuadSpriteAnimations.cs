namespace Noctaris.Effects.Toolkit;

/// <summary>
/// The sprite-sheet player for sprites drawn by the run-time sprite batching: instead of moving a material's
/// texture offset it keeps the four corner texture coordinates of the current cell in <see cref="UV"/>,
/// rewritten only when the shown cell changes, which the batch copies into its mesh.
/// </summary>
public class KVT_QuadSpriteAnimations : KVT_SpriteAnimations
{
    /// <summary>A plain mesh record.</summary>
    public sealed class SimpleMesh
    {
        public Vector3[] vertices = Array.Empty<Vector3>();
        public Vector2[] uv = Array.Empty<Vector2>();
        public int[] triangles = Array.Empty<int>();
    }

    public SimpleMesh? m_QuadMesh;
    public int[] m_Triangles = [0, 1, 2, 0, 2, 3];
    public Vector3[] m_Vertices = [new(-0.5f, -0.5f, 0f), new(-0.5f, 0.5f, 0f), new(0.5f, 0.5f, 0f), new(0.5f, -0.5f, 0f)];
    public Vector2[] m_UV = new Vector2[4];

    /// <summary>The cell last written into <see cref="m_UV"/>; -1 before the first.</summary>
    public int m_nPrevFrame = -1;

    /// <summary>The current cell's corners: (right, top), (left, top), (left, bottom), (right, bottom).</summary>
    public Vector2[] UV => m_UV;

    /// <summary>The record <see cref="GenerateQuad"/> made, or null before it ran.</summary>
    public SimpleMesh? GetMesh() => m_QuadMesh;

    /// <summary>Makes the quad record afresh (triangles, corners, the current cell's coordinates).</summary>
    public void GenerateQuad()
    {
        m_QuadMesh ??= new SimpleMesh();
        m_Triangles = [0, 1, 2, 0, 2, 3];
        m_UV = new Vector2[4];
        m_Vertices = [new(-0.5f, -0.5f, 0f), new(-0.5f, 0.5f, 0f), new(0.5f, 0.5f, 0f), new(0.5f, -0.5f, 0f)];
        _ScaleX = 1f / Math.Max(1, _FramesX);
        _ScaleY = 1f / Math.Max(1, _FramesY);
        WriteCell();
        m_QuadMesh.vertices = m_Vertices;
        m_QuadMesh.uv = m_UV;
        m_QuadMesh.triangles = m_Triangles;
    }

    /// <summary>Writes the current cell's corners, only when the cell changed.</summary>
    public override void MoveTexture()
    {
        if (_CurrentFrame == m_nPrevFrame) return;
        WriteCell();
    }

    private void WriteCell()
    {
        Cell(_CurrentFrame, out int column, out int row);
        float left = _ScaleX * column, bottom = _ScaleY * row;
        float right = left + _ScaleX, top = bottom + _ScaleY;
        m_UV[0] = new Vector2(right, top);
        m_UV[1] = new Vector2(left, top);
        m_UV[2] = new Vector2(left, bottom);
        m_UV[3] = new Vector2(right, bottom);
        m_nPrevFrame = _CurrentFrame;
    }
}
