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

    /// <summary>Kept for code that reads it; no shadows are drawn.</summary>
    public bool CastShadows
    {
        get => _castShadows;
        set => _castShadows = value;
    }

    /// <summary>Kept for code that reads it; no shadows are drawn.</summary>
    public bool ReceiveShadows
    {
        get => _receiveShadows;
        set => _receiveShadows = value;
    }

    /// <summary>Kept for code that reads it (-1: none); no lightmaps are drawn.</summary>
    public int LightmapIndex
    {
        get => _lightmapIndex;
        set => _lightmapIndex = value;
    }

    /// <summary>Kept for code that reads it: lightmap scale (x, y) and offset (z, w).</summary>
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
        // Scenery stands still: its bounds are only worked out again when it or its mesh changed.
        var transform = _transform ??= _go!.Transform;
        long stamp = transform.WorldStamp;
        var local = mesh.Bounds;
        if (!ReferenceEquals(mesh, _boundsMesh) || mesh.Version != _boundsMeshVersion || stamp != _boundsStamp
            || local != _boundsLocal)
        {
            // The stamp just read brought the world matrix up to date.
            _worldBounds = BoundsMath.Transform(transform.CurrentWorldMatrix, local);
            _boundsMesh = mesh;
            _boundsMeshVersion = mesh.Version;
            _boundsStamp = stamp;
            _boundsLocal = local;
        }
        bounds = _worldBounds;
        return true;
    }

    // The object's transform, kept so the bounds check reads it without going through the object.
    private Transform? _transform;
    private Mesh? _boundsMesh;
    private int _boundsMeshVersion;
    private long _boundsStamp = -1;
    private Bounds _boundsLocal;
    private Bounds _worldBounds;
}
