using Raylib_cs;
using Mesh = Noctaris.Engine.Rendering.Mesh;

namespace Noctaris.Engine.Raylib;

/// <summary>
/// Draws several small meshes that follow one another in a camera's list with the same material as one draw:
/// each mesh's vertices are placed in the world on the CPU (positions by its matrix, normals by that matrix's
/// inverse transpose, as the programs do) into a reused buffer, and the program draws them with the identity as
/// its model matrix. The order of the triangles is the order of the meshes, so the picture is the same as one
/// draw each. Only programs that take vertex positions and normals solely through the model matrices may be
/// drawn so (see <see cref="GpuProgram.PlacesThroughModelOnly"/>).
/// </summary>
internal sealed unsafe class MeshBatch : IDisposable
{
    /// <summary>Largest mesh taken into a batch.</summary>
    public const int MaxMeshVertices = 512;

    /// <summary>Vertices one batch holds.</summary>
    public const int MaxVertices = 16384;

    /// <summary>Indices one batch holds.</summary>
    public const int MaxIndices = MaxVertices * 3;

    private readonly GpuVertex[] _vertices = new GpuVertex[MaxVertices];
    private readonly ushort[] _indices = new ushort[MaxIndices];
    private readonly GpuMesh.Chunk _buffers;
    private int _vertexCount;
    private int _indexCount;
    private bool _disposed;

    public MeshBatch()
    {
        _buffers = GpuMeshCache.CreateChunk(_vertices, _indices, true, true);
    }

    /// <summary>Draws issued.</summary>
    public int DrawCalls { get; set; }

    /// <summary>Meshes gathered since the last draw.</summary>
    public int Pending { get; private set; }

    /// <summary>Whether sub-mesh <paramref name="subMesh"/> of <paramref name="mesh"/> is small enough to be batched.</summary>
    public static bool Fits(Mesh mesh, int subMesh) =>
        mesh.VertexCount is > 0 and <= MaxMeshVertices && (uint)subMesh < (uint)mesh.SubMeshCount
        && mesh.GetTriangles(subMesh).Length is > 0 and <= MaxMeshVertices * 6;

    /// <summary>Whether the mesh still fits beside what was gathered.</summary>
    public bool HasRoomFor(Mesh mesh, int subMesh) =>
        _vertexCount + mesh.VertexCount <= MaxVertices && _indexCount + mesh.GetTriangles(subMesh).Length <= MaxIndices;

    /// <summary>Adds sub-mesh <paramref name="subMesh"/> of <paramref name="mesh"/> placed by <paramref name="model"/>.</summary>
    public void Add(Mesh mesh, int subMesh, in Matrix4 model)
    {
        var normalMatrix = model.Inverse.Transpose;
        if (!float.IsFinite(normalMatrix.m00)) normalMatrix = Matrix4.Identity;
        int n = mesh.VertexCount;
        int first = _vertexCount;
        GpuVertex.Fill(mesh, _vertices.AsSpan(first, n), model, normalMatrix);
        var triangles = mesh.GetTriangles(subMesh);
        for (int i = 0; i < triangles.Length; i++) _indices[_indexCount + i] = (ushort)(first + triangles[i]);
        _vertexCount += n;
        _indexCount += triangles.Length;
        Pending++;
    }

    /// <summary>Draws what was gathered with the program and state in place.</summary>
    public void Flush()
    {
        if (Pending == 0) return;
        if (Rlgl.EnableVertexArray(_buffers.Vao))
        {
            // The index buffer is updated with this batch's own vertex array bound, so no other array takes it.
            fixed (GpuVertex* v = _vertices) Rlgl.UpdateVertexBuffer(_buffers.Vbo, v, _vertexCount * GpuVertex.Stride, 0);
            fixed (ushort* ix = _indices) Rlgl.UpdateVertexBufferElements(_buffers.Ebo, ix, _indexCount * sizeof(ushort), 0);
            Rlgl.DrawVertexArrayElements(0, _indexCount, null);
            Rlgl.DisableVertexArray();
            DrawCalls++;
        }
        _vertexCount = 0;
        _indexCount = 0;
        Pending = 0;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _buffers.Release();
    }
}
