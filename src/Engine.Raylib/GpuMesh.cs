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

        /// <summary>Frees the vertex array and its two buffers.</summary>
        public void Release()
        {
            if (Vao != 0) Rlgl.UnloadVertexArray(Vao);
            if (Vbo != 0) Rlgl.UnloadVertexBuffer(Vbo);
            if (Ebo != 0) Rlgl.UnloadVertexBuffer(Ebo);
            Vao = Vbo = Ebo = 0;
        }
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
        for (int i = 0; i < Chunks.Count; i++) Chunks[i].Release();
        Chunks.Clear();
        Uploaded = false;
    }
}
