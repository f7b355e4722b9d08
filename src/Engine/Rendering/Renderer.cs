namespace Noctaris.Engine.Rendering;

/// <summary>
/// Something a camera draws: what to draw (in the derived type), the materials to draw it with, a
/// sorting order, world bounds and visibility. Renderers hold no drawing code; the backend draws what
/// the <see cref="RenderSystem"/> hands it.
/// <para>Materials: the shared materials, one per slot, are used as they are, so a write to one reaches
/// every renderer holding it. The first read of <see cref="Material"/> (or <see cref="Materials"/>)
/// copies the slot's shared material into an own instance for this renderer, which then draws with
/// it; later reads give the same copy. Own instances go with the renderer; a copy of the object
/// made afterwards holds the same instances, as it holds the same shared materials.</para>
/// <para>Visibility is worked out in the draw phase of every frame, headless too: visible while enabled
/// on an active object with world bounds inside the view of some enabled camera whose culling mask
/// holds the object's layer. A renderer with nothing to draw (no mesh, no sprite, no text) is never
/// visible. Each change reaches every behaviour of the object, enabled or not, as
/// <see cref="Behaviour.OnBecameVisible"/> or <see cref="Behaviour.OnBecameInvisible"/>.</para>
/// </summary>
public abstract class Renderer : Component
{
    [Setting] internal Material?[] _sharedMaterials = Array.Empty<Material?>();
    [Setting] private int _sortingOrder;

    private Material?[]? _ownMaterials;
    internal RenderSystem? _system;
    internal int _registryIndex = -1;
    // The render system's per-layer array this renderer is filed in, and its slot there (-1: not filed).
    internal int _layerSlot = -1;
    internal int _filedLayer;
    internal bool _visible;
    internal int _seenFrame = -1;
    // The last frustum this renderer was tested against (see RenderSystem.Cull) and the answer.
    internal int _cullKey;
    internal bool _inFrustum;
    internal int _boundsFrame = -1;
    internal bool _frameHasBounds;
    internal Bounds _frameBounds;

    /// <summary>True while some camera sees the renderer (as of the last draw phase).</summary>
    public bool IsVisible => _visible;

    /// <summary>Ties between renderers in the same queue and at the same distance: lower draws first.</summary>
    public int SortingOrder
    {
        get => _sortingOrder;
        set => _sortingOrder = value;
    }

    /// <summary>World-space bounds, current when read (no draw needed).</summary>
    public Bounds Bounds => TryGetWorldBounds(out var b) ? b : new Bounds(Transform.Position, System.Numerics.Vector3.Zero);

    // ---- Materials ----

    /// <summary>Number of material slots.</summary>
    public int MaterialCount => _sharedMaterials.Length;

    /// <summary>The material of slot 0 as held (shared with whoever else holds it).</summary>
    public Material? SharedMaterial
    {
        get => _sharedMaterials.Length > 0 ? _sharedMaterials[0] : null;
        set => SetSharedMaterial(0, value);
    }

    /// <summary>Every slot's material (a copy of the array); setting replaces all slots.</summary>
    public Material?[] SharedMaterials
    {
        get => (Material?[])_sharedMaterials.Clone();
        set
        {
            _sharedMaterials = value is null ? Array.Empty<Material?>() : (Material?[])value.Clone();
            _ownMaterials = null;
        }
    }

    /// <summary>The material held in <paramref name="slot"/> (shared); null for an empty or missing slot.</summary>
    public Material? GetSharedMaterial(int slot) => (uint)slot < (uint)_sharedMaterials.Length ? _sharedMaterials[slot] : null;

    /// <summary>
    /// Holds <paramref name="material"/> (shared) in <paramref name="slot"/>, adding slots as needed; a negative slot
    /// throws.
    /// </summary>
    public void SetSharedMaterial(int slot, Material? material)
    {
        if (slot < 0) throw new ArgumentOutOfRangeException(nameof(slot));
        if (slot >= _sharedMaterials.Length) Array.Resize(ref _sharedMaterials, slot + 1);
        _sharedMaterials[slot] = material;
    }

    /// <summary>This renderer's own instance of slot 0, copied from the shared one at the first read.</summary>
    public Material Material
    {
        get => GetMaterial(0);
        set => SetSharedMaterial(0, value);
    }

    /// <summary>Own instances of every slot (at least one), copied at first read.</summary>
    public Material[] Materials
    {
        get
        {
            int count = Math.Max(1, _sharedMaterials.Length);
            var result = new Material[count];
            for (int i = 0; i < count; i++) result[i] = GetMaterial(i);
            return result;
        }
        set => SharedMaterials = value;
    }

    /// <summary>The own instance of <paramref name="slot"/>: made once from the shared material (or the default).</summary>
    public Material GetMaterial(int slot)
    {
        if (slot < 0) throw new ArgumentOutOfRangeException(nameof(slot));
        if (slot >= _sharedMaterials.Length) Array.Resize(ref _sharedMaterials, slot + 1);
        if (_ownMaterials is null || _ownMaterials.Length < _sharedMaterials.Length)
            Array.Resize(ref _ownMaterials, _sharedMaterials.Length);
        var own = _ownMaterials[slot];
        if (own is not null && ReferenceEquals(_sharedMaterials[slot], own)) return own;
        var source = _sharedMaterials[slot] ?? DefaultMaterial;
        own = new Material(source) { Name = source.Name + " (Instance)" };
        _ownMaterials[slot] = own;
        _sharedMaterials[slot] = own;
        return own;
    }

    /// <summary>What a slot without a material draws with.</summary>
    internal virtual Material DefaultMaterial => Material.DefaultLit;

    /// <summary>The material a slot draws with: its own, else the default (a destroyed one counts as none).</summary>
    internal Material DrawMaterial(int slot)
    {
        var m = (uint)slot < (uint)_sharedMaterials.Length ? _sharedMaterials[slot] : null;
        return m is null || m.IsDestroyed ? DefaultMaterial : m;
    }

    // ---- Bounds ----

    /// <summary>World bounds of what would be drawn; false when there is nothing to draw.</summary>
    internal abstract bool TryGetWorldBounds(out Bounds bounds);

    /// <summary>World bounds worked out once per draw phase.</summary>
    internal bool FrameBounds(int frame, out Bounds bounds)
    {
        if (_boundsFrame != frame)
        {
            _boundsFrame = frame;
            _frameHasBounds = TryGetWorldBounds(out _frameBounds);
        }
        bounds = _frameBounds;
        return _frameHasBounds;
    }

    // ---- Life cycle ----

    /// <summary>Joins the renderers that cameras cull and draw.</summary>
    protected internal override void OnEnabled()
    {
        _system ??= RenderSystem.For(GameObject.World);
        _system.AddRenderer(this);
    }

    /// <summary>Leaves the renderers that cameras cull and draw.</summary>
    protected internal override void OnDisabled()
    {
        _system?.RemoveRenderer(this);
    }

    /// <summary>Leaves the renderers and drops its own material instances.</summary>
    protected internal override void OnDestroyed()
    {
        // Own instances go with the renderer. They are dropped rather than destroyed: a copy made
        // from this object holds the same instances and keeps drawing with them.
        _ownMaterials = null;
    }
}
