using Raylib_cs;
using Mesh = Noctaris.Engine.Rendering.Mesh;

namespace Noctaris.Engine.Raylib;

/// <summary>
/// The GPU copies of engine meshes, keyed by the mesh instance: uploaded at first draw, again when the
/// mesh's version changes (in place when the sizes are unchanged), freed when the mesh has not been
/// drawn for a while. Raylib draws 16-bit indices, so a mesh above 65535 vertices is split into
/// chunks of at most that many, each sub-mesh drawn as one or more index ranges.
/// </summary>
internal sealed unsafe class GpuMeshCache : IDisposable
{
    public const int MaxChunkVertices = ushort.MaxValue;
    public const int EvictAfterFrames = 600;

    private readonly Dictionary<Mesh, GpuMesh> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<Mesh> _stale = new();
    private GpuVertex[] _vertexScratch = new GpuVertex[256];
    private ushort[] _indexScratch = new ushort[768];
    private MeshSplitter? _splitter;
    private GpuVertex[]? _chunkScratch;
    private int _frame;

    public int Count => _entries.Count;

    /// <summary>The uploaded form of <paramref name="mesh"/>, current with its version.</summary>
    public GpuMesh Resolve(Mesh mesh)
    {
        if (!_entries.TryGetValue(mesh, out var g))
        {
            g = new GpuMesh();
            _entries.Add(mesh, g);
        }
        g.LastUsed = _frame;
        if (g.Version != mesh.Version || !g.Uploaded) Upload(mesh, g);
        return g;
    }

    /// <summary>Draws one sub-mesh; the program, uniforms and texture are already set.</summary>
    public static void Draw(GpuMesh g, int subMesh)
    {
        if ((uint)subMesh >= (uint)g.SubMeshRangeCount.Length) return;
        int first = g.SubMeshFirstRange[subMesh], count = g.SubMeshRangeCount[subMesh];
        for (int r = first; r < first + count; r++)
        {
            var range = g.Ranges[r];
            var chunk = g.Chunks[range.Chunk];
            if (!Rlgl.EnableVertexArray(chunk.Vao)) continue;
            Rlgl.DrawVertexArrayElements(range.IndexOffset, range.IndexCount, null);
            Rlgl.DisableVertexArray();
        }
    }

    public void EndFrame()
    {
        _frame++;
        if (_frame % 60 != 0) return;
        _stale.Clear();
        foreach (var pair in _entries)
            if (_frame - pair.Value.LastUsed > EvictAfterFrames) _stale.Add(pair.Key);
        for (int i = 0; i < _stale.Count; i++)
        {
            _entries[_stale[i]].Release();
            _entries.Remove(_stale[i]);
        }
        _stale.Clear();
    }

    private void Upload(Mesh mesh, GpuMesh g)
    {
        int n = mesh.VertexCount;
        int subCount = mesh.SubMeshCount;
        if (g.SubMeshFirstRange.Length != subCount)
        {
            g.SubMeshFirstRange = new int[subCount];
            g.SubMeshRangeCount = new int[subCount];
        }
        FillVertices(mesh);
        int totalIndices = 0;
        for (int s = 0; s < subCount; s++) totalIndices += mesh.GetTriangles(s).Length;

        if (n <= MaxChunkVertices)
        {
            EnsureIndices(totalIndices);
            int at = 0;
            for (int s = 0; s < subCount; s++)
            {
                var tris = mesh.GetTriangles(s);
                for (int i = 0; i < tris.Length; i++) _indexScratch[at + i] = (ushort)tris[i];
                g.SubMeshFirstRange[s] = s;
                g.SubMeshRangeCount[s] = 1;
                at += tris.Length;
            }
            bool inPlace = g.Uploaded && g.Chunks.Count == 1 && g.Chunks[0].VertexCount == n && g.Chunks[0].IndexCount == totalIndices;
            if (inPlace)
            {
                var c = g.Chunks[0];
                fixed (GpuVertex* v = _vertexScratch)
                    if (n > 0) Rlgl.UpdateVertexBuffer(c.Vbo, v, n * GpuVertex.Stride, 0);
                fixed (ushort* ix = _indexScratch)
                    if (totalIndices > 0) Rlgl.UpdateVertexBufferElements(c.Ebo, ix, totalIndices * sizeof(ushort), 0);
            }
            else
            {
                g.Release();
                // A mesh that changes after its first upload is likely to keep changing.
                bool dynamic = g.Version != int.MinValue;
                g.Chunks.Add(CreateChunk(_vertexScratch.AsSpan(0, n), _indexScratch.AsSpan(0, totalIndices), dynamic, dynamic));
            }
            g.Ranges.Clear();
            at = 0;
            for (int s = 0; s < subCount; s++)
            {
                int len = mesh.GetTriangles(s).Length;
                g.Ranges.Add(new GpuMesh.DrawRange(0, at, len));
                at += len;
            }
        }
        else
        {
            g.Release();
            g.Ranges.Clear();
            UploadSplit(mesh, g);
        }
        g.Version = mesh.Version;
        g.Uploaded = true;
    }

    /// <summary>Uploads each sub-mesh as chunks of at most 65535 vertices (vertices shared between chunks are copied).</summary>
    private void UploadSplit(Mesh mesh, GpuMesh g)
    {
        _splitter ??= new MeshSplitter(MaxChunkVertices);
        var local = _chunkScratch ??= new GpuVertex[MaxChunkVertices];
        var source = _vertexScratch;
        int n = mesh.VertexCount;
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            g.SubMeshFirstRange[s] = g.Ranges.Count;
            _splitter.Split(mesh.GetTriangles(s), n, (vertices, indices) =>
            {
                for (int i = 0; i < vertices.Length; i++) local[i] = source[vertices[i]];
                g.Chunks.Add(CreateChunk(local.AsSpan(0, vertices.Length), indices, false, false));
                g.Ranges.Add(new GpuMesh.DrawRange(g.Chunks.Count - 1, 0, indices.Length));
            });
            g.SubMeshRangeCount[s] = g.Ranges.Count - g.SubMeshFirstRange[s];
        }
    }

    /// <summary>
    /// A vertex array holding <paramref name="vertices"/> in the <see cref="GpuVertex"/> layout and
    /// <paramref name="indices"/>; a dynamic buffer is one meant to be written again.
    /// </summary>
    internal static GpuMesh.Chunk CreateChunk(ReadOnlySpan<GpuVertex> vertices, ReadOnlySpan<ushort> indices, bool dynamicVertices, bool dynamicIndices)
    {
        var chunk = new GpuMesh.Chunk { VertexCount = vertices.Length, IndexCount = indices.Length };
        chunk.Vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(chunk.Vao);
        fixed (GpuVertex* v = vertices)
            chunk.Vbo = Rlgl.LoadVertexBuffer(v, Math.Max(1, vertices.Length) * GpuVertex.Stride, dynamicVertices);
        SetLayout();
        fixed (ushort* ix = indices)
            chunk.Ebo = Rlgl.LoadVertexBufferElement(ix, Math.Max(1, indices.Length) * sizeof(ushort), dynamicIndices);
        Rlgl.DisableVertexArray();
        return chunk;
    }

    /// <summary>Describes <see cref="GpuVertex"/> to the bound vertex array (its buffer is bound too).</summary>
    internal static void SetLayout()
    {
        Attribute(GpuVertex.PositionLocation, 3, Rlgl.FLOAT, false, GpuVertex.PositionOffset);
        Attribute(GpuVertex.UvLocation, 2, Rlgl.FLOAT, false, GpuVertex.UvOffset);
        Attribute(GpuVertex.NormalLocation, 3, Rlgl.FLOAT, false, GpuVertex.NormalOffset);
        Attribute(GpuVertex.ColorLocation, 4, Rlgl.UNSIGNED_BYTE, true, GpuVertex.ColorOffset);
        Attribute(GpuVertex.Uv2Location, 2, Rlgl.FLOAT, false, GpuVertex.Uv2Offset);
    }

    private static void Attribute(uint location, int size, int type, bool normalized, int offset)
    {
        Rlgl.SetVertexAttribute(location, size, type, normalized, GpuVertex.Stride, offset);
        Rlgl.EnableVertexAttribute(location);
    }

    private void FillVertices(Mesh mesh)
    {
        int n = mesh.VertexCount;
        if (_vertexScratch.Length < n) _vertexScratch = new GpuVertex[Math.Max(n, _vertexScratch.Length * 2)];
        GpuVertex.Fill(mesh, _vertexScratch, Matrix4.Identity, Matrix4.Identity);
    }

    private void EnsureIndices(int count)
    {
        if (_indexScratch.Length < count) _indexScratch = new ushort[Math.Max(count, _indexScratch.Length * 2)];
    }

    public void Dispose()
    {
        foreach (var g in _entries.Values) g.Release();
        _entries.Clear();
    }
}
