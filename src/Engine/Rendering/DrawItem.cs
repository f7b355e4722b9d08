namespace Noctaris.Engine.Rendering;

/// <summary>
/// One thing a camera draws this frame: a renderer (one sub-mesh of it for meshes), the material, the
/// object-to-world matrix and the keys it was sorted by. What to draw depends on the renderer's type:
/// <see cref="MeshRenderer"/> draws <see cref="Mesh"/>'s sub-mesh <see cref="SubMesh"/>,
/// <see cref="TextMesh"/> its laid-out glyphs, <see cref="SpriteRenderer"/> its sprite quad,
/// <see cref="LineRenderer"/> its ribbon (world-space lines come with the identity matrix).
/// </summary>
public readonly struct DrawItem
{
    internal DrawItem(Renderer renderer, Mesh? mesh, int subMesh, Material material, in Matrix4 localToWorld, float distance)
    {
        Renderer = renderer;
        Mesh = mesh;
        SubMesh = subMesh;
        Material = material;
        LocalToWorld = localToWorld;
        Distance = distance;
        Queue = material.RenderQueue;
        SortingOrder = renderer.SortingOrder;
        Order = renderer._creationOrder;
    }

    public Renderer Renderer { get; }

    /// <summary>The mesh, for mesh renderers.</summary>
    public Mesh? Mesh { get; }

    public int SubMesh { get; }

    public Material Material { get; }

    public Matrix4 LocalToWorld { get; }

    public int Queue { get; }

    /// <summary>Distance used for back-to-front sorting (squared distance; view depth for orthographic cameras).</summary>
    public float Distance { get; }

    public int SortingOrder { get; }

    /// <summary>Creation order of the renderer, the last tie-break.</summary>
    public long Order { get; }
}
