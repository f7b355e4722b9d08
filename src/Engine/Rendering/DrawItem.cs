namespace Noctaris.Engine.Rendering;

/// <summary>
/// One thing a camera draws this frame: a renderer (one sub-mesh of it for meshes), the material, the
/// object-to-world matrix and the keys it was sorted by. What to draw depends on the renderer's type:
/// <see cref="MeshRenderer"/> draws <see cref="Mesh"/>'s sub-mesh <see cref="SubMesh"/>,
/// <see cref="TextMesh"/> its laid-out glyphs, <see cref="SpriteRenderer"/> its sprite quad,
/// <see cref="LineRenderer"/> its ribbon (world-space lines come with the identity matrix). A mesh
/// queued through <see cref="Graphics.DrawMesh"/> has no renderer: it draws <see cref="Mesh"/>'s sub-mesh.
/// </summary>
public readonly struct DrawItem
{
    internal DrawItem(Renderer renderer, Mesh? mesh, int subMesh, Material material, in Matrix4 localToWorld, float distance)
        : this(renderer, mesh, subMesh, material, localToWorld, distance, renderer.SortingOrder, renderer._creationOrder)
    {
    }

    internal DrawItem(Mesh mesh, int subMesh, Material material, in Matrix4 localToWorld, float distance, long order)
        : this(null, mesh, subMesh, material, localToWorld, distance, 0, order)
    {
    }

    private DrawItem(Renderer? renderer, Mesh? mesh, int subMesh, Material material, in Matrix4 localToWorld, float distance, int sortingOrder, long order)
    {
        Renderer = renderer;
        Mesh = mesh;
        SubMesh = subMesh;
        Material = material;
        LocalToWorld = localToWorld;
        Distance = distance;
        Queue = material.RenderQueue;
        MaterialKey = KeyOf(material);
        SortingOrder = sortingOrder;
        Order = order;
    }

    /// <summary>The renderer drawn; null for a queued mesh.</summary>
    public Renderer? Renderer { get; }

    /// <summary>The mesh, for mesh renderers and queued meshes.</summary>
    public Mesh? Mesh { get; }

    /// <summary>The sub-mesh index, for mesh renderers (0 otherwise).</summary>
    public int SubMesh { get; }

    /// <summary>The material to draw with.</summary>
    public Material Material { get; }

    /// <summary>Object-to-world matrix (identity for world-space lines).</summary>
    public Matrix4 LocalToWorld { get; }

    /// <summary>The material's render queue: lower queues draw first.</summary>
    public int Queue { get; }

    /// <summary>Distance used for back-to-front sorting (squared distance; view depth for orthographic cameras).</summary>
    public float Distance { get; }

    /// <summary>The renderer's sorting order, the tie-break after queue and distance.</summary>
    public int SortingOrder { get; }

    /// <summary>Creation order of the renderer, the last tie-break.</summary>
    public long Order { get; }

    /// <summary>The shader's and the material's sort keys: opaque draws of one material are drawn one after another.</summary>
    internal long MaterialKey { get; }

    private static long KeyOf(Material material) => ((long)material.Shader.SortKey << 32) | (uint)material.SortKey;
}
