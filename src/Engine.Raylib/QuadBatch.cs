using Raylib_cs;

namespace Noctaris.Engine.Raylib;

/// <summary>
/// Streams quads (text glyphs, sprites, line segments, particles) through one dynamic vertex buffer
/// with a fixed quad index pattern. The caller sets the program's state, adds quads and flushes; a
/// full buffer flushes by itself under the same state. Nothing is allocated after construction.
/// </summary>
internal sealed unsafe class QuadBatch : IDisposable
{
    public const int MaxQuads = 4096;

    private readonly GpuVertex[] _vertices = new GpuVertex[MaxQuads * 4];
    private readonly GpuMesh.Chunk _buffers;
    private int _quads;
    private bool _disposed;

    public QuadBatch()
    {
        var indices = new ushort[MaxQuads * 6];
        for (int q = 0; q < MaxQuads; q++)
        {
            int v = q * 4, i = q * 6;
            indices[i] = (ushort)v;
            indices[i + 1] = (ushort)(v + 1);
            indices[i + 2] = (ushort)(v + 2);
            indices[i + 3] = (ushort)v;
            indices[i + 4] = (ushort)(v + 2);
            indices[i + 5] = (ushort)(v + 3);
        }
        _buffers = GpuMeshCache.CreateChunk(_vertices, indices, true, false);
    }

    /// <summary>Draw calls issued since the counter was last reset.</summary>
    public int DrawCalls { get; set; }

    public int Pending => _quads;

    /// <summary>Adds a quad with corners a, b, c, d in order around it.</summary>
    public void Add(in GpuVertex a, in GpuVertex b, in GpuVertex c, in GpuVertex d)
    {
        if (_quads == MaxQuads) Flush();
        int v = _quads * 4;
        _vertices[v] = a;
        _vertices[v + 1] = b;
        _vertices[v + 2] = c;
        _vertices[v + 3] = d;
        _quads++;
    }

    /// <summary>Draws what was added under the current state.</summary>
    public void Flush()
    {
        if (_quads == 0) return;
        fixed (GpuVertex* v = _vertices) Rlgl.UpdateVertexBuffer(_buffers.Vbo, v, _quads * 4 * GpuVertex.Stride, 0);
        if (Rlgl.EnableVertexArray(_buffers.Vao))
        {
            Rlgl.DrawVertexArrayElements(0, _quads * 6, null);
            Rlgl.DisableVertexArray();
            DrawCalls++;
        }
        _quads = 0;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _buffers.Release();
    }
}
