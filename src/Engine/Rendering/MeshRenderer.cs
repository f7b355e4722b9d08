namespace Noctaris.Engine.Rendering;

/// <summary>
/// Draws the mesh of the object's <see cref="MeshFilter"/>, sub-mesh i with material slot i (slots
/// without a material draw white "Lit/Flat"). The shadow flags and lightmap values are kept for the
/// code that reads them; the engine draws no shadows.
/// </summary>
public sealed class MeshRenderer : Renderer
{
    [Setting] private bool _castShadows = true;
    [Setting] private bool _receiveShadows = true;
    [Setting] private int _lightmapIndex = -1;
    private MeshFilter? _filter;

    public bool CastShadows
    {
        get => _castShadows;
        set => _castShadows = value;
    }

    public bool ReceiveShadows
    {
        get => _receiveShadows;
        set => _receiveShadows = value;
    }

    public int LightmapIndex
    {
        get => _lightmapIndex;
        set => _lightmapIndex = value;
    }

    public System.Numerics.Vector4 LightmapScaleOffset { get; set; } = new(1f, 1f, 0f, 0f);

    /// <summary>Always false: objects are not merged into static batches.</summary>
    public bool IsPartOfStaticBatch => false;

    /// <summary>The mesh drawn this frame: the filter's current mesh, or none.</summary>
    internal Mesh? DrawMesh
    {
        get
        {
            if (_filter is null || _filter._destroyed || !ReferenceEquals(_filter._go, _go))
                _filter = _go?.GetComponent<MeshFilter>();
            return _filter?.SharedMesh;
        }
    }

    internal override bool TryGetWorldBounds(out Bounds bounds)
    {
        var mesh = DrawMesh;
        if (mesh is null || mesh.VertexCount == 0)
        {
            bounds = default;
            return false;
        }
        bounds = BoundsMath.Transform(Transform.LocalToWorldMatrix, mesh.Bounds);
        return true;
    }
}
