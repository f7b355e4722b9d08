using System.Numerics;

namespace Noctaris.Engine.Collision;

/// <summary>
/// Base of the volumes that physics tests against each other and against queries. A collider takes
/// part while it is enabled on an object active in the hierarchy: it joins its world's physics when
/// enabled and leaves when disabled or destroyed, which ends its overlaps without end events.
/// <para>Its body (<see cref="AttachedBody"/>) is the nearest <see cref="Rigidbody"/> on its object or an
/// ancestor; trigger events go to the behaviours of the collider's object and of the body's object.</para>
/// </summary>
public abstract class Collider : Component
{
    [Setting] private bool _IsTrigger;

    // ---- Registration with the world's physics ----
    internal PhysicsWorld? _physics;
    internal int _slot = -1;
    internal int _serial;           // unique per registration; 0 while not registered

    // ---- State refreshed by every physics step ----
    internal Rigidbody? _body;
    // The world's body clock when _body was looked up; -1 when it must be looked up again.
    internal int _bodySeenAt = -1;
    internal bool _eligible;        // may take part in pairs this step
    internal int _layer;
    internal bool _badPositionLogged;

    // ---- World shape, written by UpdateWorldShape ----
    internal Vector3 _worldCenter;
    internal float _worldRadius;    // spheres
    internal Vector3 _axisX = Vector3.UnitX, _axisY = Vector3.UnitY, _axisZ = Vector3.UnitZ; // boxes, unit
    internal Vector3 _halfSize;     // boxes, along the axes
    internal Vector3 _min, _max;    // world axis-aligned bounds

    // ---- Broad phase ----
    internal int _gridFirst = -1;
    internal int _cellX0, _cellZ0, _cellX1, _cellZ1;
    internal int _largeIndex = -1;

    internal List<Collider>? _ignored;

    private protected Collider()
    {
    }

    /// <summary>A trigger reports overlaps; two solid colliders never report anything to each other.</summary>
    public bool IsTrigger
    {
        get => _IsTrigger;
        set => _IsTrigger = value;
    }

    /// <summary>The nearest rigid body on this object or an ancestor, or null.</summary>
    public Rigidbody? AttachedBody => _go is null ? null : FindBody(Transform);

    /// <summary>The world-space box that holds the collider, from the current transforms.</summary>
    public Bounds Bounds
    {
        get
        {
            UpdateWorldShape();
            return Bounds.FromMinMax(_min, _max);
        }
    }

    internal abstract ColliderShape Shape { get; }

    /// <summary>Recomputes the world shape and bounds from the current transforms.</summary>
    internal abstract void UpdateWorldShape();

    /// <summary>
    /// Casts <paramref name="ray"/> against this collider alone. False when the collider is disabled, its
    /// object inactive, its body's detection off, or the ray starts inside it or misses within
    /// <paramref name="maxDistance"/>.
    /// </summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance)
    {
        hit = default;
        if (!IsActiveAndEnabled) return false;
        var body = FindBody(Transform);
        if (body is not null && !body.DetectCollisions) return false;
        UpdateWorldShape();
        if (!ShapeTests.IsSane(this)) return false;
        return ShapeTests.Raycast(this, ray.Origin, ray.Direction, maxDistance, out hit);
    }

    internal static Rigidbody? FindBody(Transform from)
    {
        for (var t = from; t is not null; t = t._parent)
        {
            var comps = t.GameObject._components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody body && !body._destroyed) return body;
        }
        return null;
    }

    /// <summary>Joins the world's physics; overlaps start at the next fixed step.</summary>
    protected internal override void OnEnabled()
    {
        _physics ??= GameObject.World.GetOrAddSystem<PhysicsWorld>();
        _physics.Register(this);
    }

    /// <summary>Leaves the world's physics; its overlaps end without end events.</summary>
    protected internal override void OnDisabled() => _physics?.Unregister(this);

    /// <summary>Leaves the world's physics and drops every ignore pairing with this collider.</summary>
    protected internal override void OnDestroyed()
    {
        _physics?.Unregister(this);
        if (_ignored is null) return;
        for (int i = 0; i < _ignored.Count; i++) _ignored[i]._ignored?.Remove(this);
        _ignored = null;
    }
}
