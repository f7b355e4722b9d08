namespace Noctaris.Engine.Raylib;

/// <summary>
/// Cuts a triangle list into pieces of at most <see cref="MaxVertices"/> distinct vertices, whole
/// triangles each and in their original order, so meshes with 32-bit indices can be drawn through
/// 16-bit index buffers. Each piece comes with the source vertex of every local vertex and the
/// triangles in local 16-bit indices. The buffers are reused between calls.
/// </summary>
public sealed class MeshSplitter
{
    public delegate void PieceHandler(ReadOnlySpan<int> sourceVertices, ReadOnlySpan<ushort> indices);

    private readonly int[] _sources;
    private readonly ushort[] _indices;
    private int[] _remap = Array.Empty<int>();

    /// <param name="maxVertices">Most distinct vertices in a piece: 3..65535.</param>
    public MeshSplitter(int maxVertices = ushort.MaxValue)
    {
        if (maxVertices < 3 || maxVertices > ushort.MaxValue)
            throw new ArgumentOutOfRangeException(nameof(maxVertices), "A piece holds 3 to 65535 vertices.");
        MaxVertices = maxVertices;
        _sources = new int[maxVertices];
        // Triangles may share vertices without limit, so a piece is also cut when its index buffer is full.
        _indices = new ushort[maxVertices * 3];
    }

    public int MaxVertices { get; }

    /// <summary>
    /// Calls <paramref name="onPiece"/> for each piece of <paramref name="triangles"/> (indices below
    /// <paramref name="vertexCount"/>; a trailing partial triangle is ignored) and returns the number
    /// of pieces.
    /// </summary>
    public int Split(ReadOnlySpan<int> triangles, int vertexCount, PieceHandler onPiece)
    {
        ArgumentNullException.ThrowIfNull(onPiece);
        if (_remap.Length < vertexCount) _remap = new int[vertexCount];
        Array.Fill(_remap, -1, 0, vertexCount);
        int pieces = 0, vertices = 0, indices = 0;
        for (int t = 0; t + 2 < triangles.Length; t += 3)
        {
            int fresh = 0;
            for (int k = 0; k < 3; k++)
            {
                int v = triangles[t + k];
                if ((uint)v >= (uint)vertexCount) throw new ArgumentOutOfRangeException(nameof(triangles), $"Index {v} is outside the {vertexCount} vertices.");
                // A vertex repeated inside the triangle counts once.
                if (_remap[v] < 0 && (k == 0 || (v != triangles[t] && (k < 2 || v != triangles[t + 1])))) fresh++;
            }
            if (vertices + fresh > MaxVertices || indices + 3 > _indices.Length)
            {
                Emit(onPiece, vertices, indices);
                pieces++;
                vertices = indices = 0;
            }
            for (int k = 0; k < 3; k++)
            {
                int v = triangles[t + k];
                if (_remap[v] < 0)
                {
                    _remap[v] = vertices;
                    _sources[vertices++] = v;
                }
                _indices[indices++] = (ushort)_remap[v];
            }
        }
        if (indices > 0)
        {
            Emit(onPiece, vertices, indices);
            pieces++;
        }
        return pieces;
    }

    private void Emit(PieceHandler onPiece, int vertices, int indices)
    {
        onPiece(_sources.AsSpan(0, vertices), _indices.AsSpan(0, indices));
        for (int i = 0; i < vertices; i++) _remap[_sources[i]] = -1;
    }
}
