using Noctaris.Engine.Rendering;

namespace Noctaris.Effects.Rendering;

/// <summary>
/// One batch of the sprite batching: the nodes of one material drawn as one world-space mesh of quads,
/// rebuilt after all per-frame updates. Each sprite is flattened onto the horizontal plane through its
/// position. The buffers grow with the node count and are never shrunk; the index list is rebuilt, and the
/// mesh cleared, only when the count changes, so a steady batch allocates nothing.
/// </summary>
public class DynamicBatchObject : Behaviour
{
    /// <summary>The material copy the batch draws with (set by the manager).</summary>
    public Material? _Material;

    /// <summary>Corner coordinates of nodes without an animation.</summary>
    public Vector2[] m_UV = [new(0f, 0f), new(0f, 1f), new(1f, 1f), new(1f, 0f)];

    public MeshFilter? m_MeshFilter;
    public Mesh? m_Mesh;
    public readonly List<DynamicBatchNode> m_BatchNodes = new();
    public Vector3[]? vertices;
    public Vector2[]? uv;
    public int[]? triangles;

    protected override void OnCreate()
    {
        m_MeshFilter = GetComponent<MeshFilter>();
        m_Mesh = new Mesh(GameObject.Name);
    }

    /// <summary>Appends <paramref name="node"/> to the nodes drawn.</summary>
    public void AddNode(DynamicBatchNode node) => m_BatchNodes.Add(node);

    /// <summary>Removes the first occurrence of <paramref name="node"/>.</summary>
    public void RemoveNode(DynamicBatchNode node) => m_BatchNodes.Remove(node);

    /// <summary>The point flattened as the batch does: x and z from the matrix's first two columns, y its height.</summary>
    public static Vector3 TransformVertex(in Matrix4 m, Vector2 p) =>
        new(m.m00 * p.X + m.m01 * p.Y + m.m03, m.m13, m.m20 * p.X + m.m21 * p.Y + m.m23);

    /// <inheritdoc cref="TransformVertex(in Matrix4, Vector2)"/>
    public static void TransformVertex(in Matrix4 m, Vector2 p, out Vector3 result) => result = TransformVertex(m, p);

    protected override void OnLateUpdate() => Rebuild();

    /// <summary>Writes the quads of the current nodes into the mesh.</summary>
    public void Rebuild()
    {
        var mesh = m_Mesh ??= new Mesh(GameObject.Name);
        int n = m_BatchNodes.Count;
        if (triangles is null || triangles.Length != 6 * n)
        {
            mesh.Clear(keepLayout: true);
            triangles = new int[6 * n];
            for (int k = 0; k < n; k++)
            {
                int v = 4 * k, i = 6 * k;
                triangles[i] = v;
                triangles[i + 1] = v + 1;
                triangles[i + 2] = v + 2;
                triangles[i + 3] = v;
                triangles[i + 4] = v + 2;
                triangles[i + 5] = v + 3;
            }
        }
        if (vertices is null || vertices.Length < 4 * n) vertices = new Vector3[4 * n];
        if (uv is null || uv.Length < 4 * n) uv = new Vector2[4 * n];

        int q = 0;
        for (int i = 0; i < n; i++)
        {
            var node = m_BatchNodes[i];
            if (node is null || !node.IsAlive) continue;
            var m = node.CoTransform.LocalToWorldMatrix;
            var a = new Vector2(m.m00 * 0.5f, m.m20 * 0.5f);
            var b = new Vector2(m.m01 * 0.5f, m.m21 * 0.5f);
            var c = new Vector2(m.m03, m.m23);
            float y = m.m13;
            int v = 4 * q;
            vertices[v] = Flat(c - a - b, y);
            vertices[v + 1] = Flat(c - a + b, y);
            vertices[v + 2] = Flat(c + a + b, y);
            vertices[v + 3] = Flat(c + a - b, y);
            var corners = node.IsAnimated ? node.UV : m_UV;
            for (int k = 0; k < 4; k++) uv[v + k] = k < corners.Length ? corners[k] : m_UV[k];
            q++;
        }
        if (n > 0)
        {
            mesh.Vertices = vertices;
            mesh.Uv = uv;
            mesh.SetTriangles(triangles, 0);
            mesh.RecalculateBounds();
        }
        if (m_MeshFilter is not null) m_MeshFilter.SharedMesh = mesh;
    }

    private static Vector3 Flat(Vector2 xz, float y) => new(xz.X, y, xz.Y);
}
