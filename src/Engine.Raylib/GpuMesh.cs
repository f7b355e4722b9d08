using Raylib_cs;

namespace Noctaris.Engine.Raylib;

/// <summary>A mesh as uploaded: vertex arrays (chunks of at most 65535 vertices) and the index ranges of each sub-mesh.</summary>
internal sealed class GpuMesh
{
    public sealed class Chunk
    {
        public uint Vao;
        public uint Vbo;
        public uint Ebo;
        public int VertexCount;
        public int IndexCount;
    }

    public readonly struct DrawRange
    {
        public DrawRange(int chunk, int indexOffset, int indexCount)
        {
            Chunk = chunk;
            IndexOffset = indexOffset;
            IndexCount = indexCount;
        }

        public int Chunk { get; }
        public int IndexOffset { get; }
        public int IndexCount { get; }
    }

    public readonly List<Chunk> Chunks = new();
    public readonly List<DrawRange> Ranges = new();
    public int[] SubMeshFirstRange = Array.Empty<int>();
    public int[] SubMeshRangeCount = Array.Empty<int>();
    public int Version = int.MinValue;
    public bool Uploaded;
    public int LastUsed;

    /// <summary>Frees the GPU buffers (the entry can be uploaded again).</summary>
    public void Release()
    {
        for (int i = 0; i < Chunks.Count; i++)
        {
            var c = Chunks[i];
            if (c.Vao != 0) Rlgl.UnloadVertexArray(c.Vao);
            if (c.Vbo != 0) Rlgl.UnloadVertexBuffer(c.Vbo);
            if (c.Ebo != 0) Rlgl.UnloadVertexBuffer(c.Ebo);
        }
        Chunks.Clear();
        Uploaded = false;
    }
}
