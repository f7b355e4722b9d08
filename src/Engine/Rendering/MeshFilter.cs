namespace Noctaris.Engine.Rendering;

/// <summary>
/// Holds the mesh a <see cref="MeshRenderer"/> on the same object draws. <see cref="SharedMesh"/> is
/// used as it is (shared with other holders); the first read of <see cref="Mesh"/> copies it into an
/// own mesh for this object, which is then held and drawn, so edits through it touch nothing else.
/// </summary>
public sealed class MeshFilter : Component
{
    [Setting] private Mesh? _sharedMesh;
    [Setting] private PrimitiveKind? _primitive;
    private Mesh? _ownMesh;

    /// <summary>A built-in primitive to draw when no mesh is set.</summary>
    public PrimitiveKind? Primitive
    {
        get => _primitive;
        set => _primitive = value;
    }

    /// <summary>The mesh drawn; when data names a primitive instead of a mesh, the shared primitive.</summary>
    public Mesh? SharedMesh
    {
        get => _sharedMesh ??= _primitive is { } kind ? Primitives.Shared(kind) : null;
        set => _sharedMesh = value;
    }

    /// <summary>This object's own mesh: a copy of the shared one made at the first read (an empty mesh when none).</summary>
    public Mesh Mesh
    {
        get
        {
            if (_ownMesh is not null && ReferenceEquals(_ownMesh, _sharedMesh)) return _ownMesh;
            _ownMesh = SharedMesh?.Copy() ?? new Mesh();
            _sharedMesh = _ownMesh;
            return _ownMesh;
        }
        set => _sharedMesh = value;
    }

    /// <summary>Forgets the object's own mesh.</summary>
    protected internal override void OnDestroyed() => _ownMesh = null;
}
