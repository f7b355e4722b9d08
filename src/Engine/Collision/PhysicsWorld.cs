using System.Numerics;
using Noctaris.Engine.Diagnostics;

namespace Noctaris.Engine.Collision;

/// <summary>
/// The world's trigger physics. After every fixed step it moves the bodies, tests the overlaps of the
/// colliders on their current transforms and raises trigger events; between steps it answers ray,
/// sphere and overlap queries.
/// <para>A pair of colliders counts when both are enabled on active objects, at least one is a trigger,
/// at least one has a body, the two are not on the same body, neither belongs to a body with detection
/// off, their layers collide in the layer matrix and the pair is not ignored. Two solid colliders
/// report nothing to each other.</para>
/// <para>Per step: end events (pairs no longer overlapping), then begin events (new pairs), then stay
/// events (continuing pairs), each list in the colliders' creation order. An event goes to every
/// behaviour, enabled or not, of the collider's object and, when it is another object, of its body's
/// object, with the other collider. Once a collider leaves physics (disabled, its object deactivated
/// or pending destruction, its body's detection switched off), its pairs end silently: nothing more
/// is delivered for them, not even later in the same step, and no end event follows. A receiver object
/// that became inactive or pending destruction gets nothing more.</para>
/// </summary>
public sealed partial class PhysicsWorld : EngineSystem
{
    /// <summary>A collider covering more grid cells than this is tested against every other one.</summary>
    private const int MaxCellsPerCollider = 64;

    private readonly SpatialGrid _grid = new();
    private Collider?[] _colliders = new Collider?[256];
    // Each slot's world bounds as of this step's refresh, beside the colliders: the pair search rejects the
    // far candidates of a cell from this flat array without reading the collider objects themselves.
    private Box[] _boxes = new Box[256];
    // The slots, in ascending order, of this step's eligible colliders with a body in the grid: the only
    // ones that look for partners there (a few enemies and ships among a storm of bodiless bullets).
    private int[] _seekers = new int[64];
    private int _seekerCount;
    private int _slotCount;
    private int[] _freeSlots = new int[64];
    private int _freeCount;
    private int _registered;
    private int _nextSerial = 1;
    private readonly DenseList<Collider> _large = new(static c => ref c._largeIndex, DenseOrder.Unordered, capacity: 16);
    private readonly DenseList<Rigidbody> _bodies = new(static b => ref b._bodyIndex, DenseOrder.Unordered);

    private TriggerPair[] _current = new TriggerPair[256];
    private TriggerPair[] _previous = new TriggerPair[256];
    private int _currentCount;
    private int _previousCount;
    private HashSet<long> _currentKeys = new();
    private HashSet<long> _previousKeys = new();

    private readonly uint[] _matrix = new uint[32];
    private float _cellSize = 4f;
    private Behaviour[] _receivers = new Behaviour[16];
    private int _receiverTop;
    private bool _dispatching;

    /// <summary>A physics world with the layer matrix of <see cref="Layers.Table"/>.</summary>
    public PhysicsWorld()
    {
        // The world it joins applies its own table in AddSystem; until then the built-in one stands.
        ApplyLayerTable(World.CurrentOrNull?.LayerTable ?? LayerTable.BuiltIn);
    }

    /// <summary>Side of a broad-phase grid cell on x and z, in world units (default 4).</summary>
    public float CellSize
    {
        get => _cellSize;
        set
        {
            if (!(value >= 0.01f) || float.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "A cell size is a finite number of at least 0.01.");
            if (value == _cellSize) return;
            _cellSize = value;
            _grid.Clear();
            for (int i = 0; i < _slotCount; i++)
                if (_colliders[i] is { } c) c._gridFirst = -1;
        }
    }

    /// <summary>Colliders taking part now (enabled on active objects).</summary>
    public int ColliderCount => _registered;

    /// <summary>Rigid bodies taking part now (enabled on active objects).</summary>
    public int BodyCount => _bodies.Count;

    /// <summary>Overlapping pairs found by the last step.</summary>
    public int PairCount => _previousCount;

    // ---- Layer matrix and ignored pairs ----

    /// <summary>Whether colliders on layers <paramref name="a"/> and <paramref name="b"/> form pairs.</summary>
    public bool GetLayerCollision(int a, int b)
    {
        CheckLayer(a, nameof(a));
        CheckLayer(b, nameof(b));
        return (_matrix[a] & (1u << b)) != 0;
    }

    /// <summary>Lets layers <paramref name="a"/> and <paramref name="b"/> collide or not, from the next step.</summary>
    public void SetLayerCollision(int a, int b, bool collide)
    {
        CheckLayer(a, nameof(a));
        CheckLayer(b, nameof(b));
        if (collide)
        {
            _matrix[a] |= 1u << b;
            _matrix[b] |= 1u << a;
        }
        else
        {
            _matrix[a] &= ~(1u << b);
            _matrix[b] &= ~(1u << a);
        }
    }

    /// <summary>Resets the matrix to the table's: every pair of layers collides except those it ignores.</summary>
    public void ApplyLayerTable(LayerTable table)
    {
        ArgumentNullException.ThrowIfNull(table);
        Array.Fill(_matrix, uint.MaxValue);
        foreach (var (a, b) in table.IgnoredPairs) SetLayerCollision(a, b, false);
    }

    /// <summary>Makes the two colliders ignore each other (or not) from the next step, until one is destroyed.</summary>
    public void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        if (ReferenceEquals(a, b) || !EngineObject.Exists(a) || !EngineObject.Exists(b)) return;
        if (ignore)
        {
            if (IsCollisionIgnored(a, b)) return;
            (a._ignored ??= new List<Collider>(2)).Add(b);
            (b._ignored ??= new List<Collider>(2)).Add(a);
        }
        else
        {
            a._ignored?.Remove(b);
            b._ignored?.Remove(a);
        }
    }

    /// <summary>
    /// True when <see cref="IgnoreCollision"/> made <paramref name="a"/> and <paramref name="b"/> ignore each other.
    /// </summary>
    public bool IsCollisionIgnored(Collider a, Collider b) =>
        a._ignored is not null && b._ignored is not null && a._ignored.Contains(b);

    private static void CheckLayer(int layer, string name)
    {
        if ((uint)layer > 31) throw new ArgumentOutOfRangeException(name, layer, "A layer is 0..31.");
    }

    // ---- Membership ----

    internal void Register(Collider c)
    {
        if (c._serial != 0) return;
        int slot;
        if (_freeCount > 0) slot = _freeSlots[--_freeCount];
        else
        {
            if (_slotCount == _colliders.Length)
            {
                Array.Resize(ref _colliders, _colliders.Length * 2);
                Array.Resize(ref _boxes, _colliders.Length);
            }
            slot = _slotCount++;
        }
        _colliders[slot] = c;
        c._slot = slot;
        c._serial = NextSerial();
        c._eligible = false;
        c._gridFirst = -1;
        c._largeIndex = -1;
        c._badPositionLogged = false;
        _registered++;
    }

    internal void Unregister(Collider c)
    {
        if (c._serial == 0) return;
        LeaveBroadPhase(c);
        _colliders[c._slot] = null;
        if (_freeCount == _freeSlots.Length) Array.Resize(ref _freeSlots, _freeSlots.Length * 2);
        _freeSlots[_freeCount++] = c._slot;
        c._slot = -1;
        c._serial = 0;
        c._eligible = false;
        c._body = null;
        c._bodySeenAt = -1;
        _registered--;
    }

    /// <summary>The body's detection went off: its colliders' pairs end without end events.</summary>
    internal void ForgetPairsOf(Rigidbody body)
    {
        for (int i = 0; i < _slotCount; i++)
        {
            var c = _colliders[i];
            if (c is not null && ReferenceEquals(Collider.FindBody(c.Transform), body)) c._serial = NextSerial();
        }
    }

    private int NextSerial()
    {
        int s = _nextSerial;
        _nextSerial = s == int.MaxValue ? 1 : s + 1;
        return s;
    }

    internal void AddBody(Rigidbody body) => _bodies.Add(body);

    internal void RemoveBody(Rigidbody body) => _bodies.Remove(body);

    // ---- The step ----

    /// <summary>
    /// After each fixed step: moves the bodies, finds the overlapping pairs and sends the trigger events.
    /// </summary>
    protected internal override void AfterFixedStep()
    {
        float dt = World.Time.FixedDeltaTime;
        for (int i = 0; i < _bodies.Count; i++) _bodies[i]!.Integrate(dt);
        Refresh();
        FindPairs();
        DispatchEvents();
    }

    /// <summary>Forgets every pair without end events.</summary>
    protected internal override void OnQuit()
    {
        // Quitting from inside a handler: every collider has left by now, so the pairs are dead anyway.
        if (_dispatching) return;
        Array.Clear(_previous, 0, _previousCount);
        Array.Clear(_current, 0, _currentCount);
        _previousCount = _currentCount = 0;
        _previousKeys.Clear();
        _currentKeys.Clear();
    }

    /// <summary>Reads every collider's body, layer and world shape, and moves it in the grid when its cells changed.</summary>
    private void Refresh()
    {
        float inverse = 1f / _cellSize;
        int bodyClock = World._bodyClock;
        _seekerCount = 0;
        for (int i = 0; i < _slotCount; i++)
        {
            var c = _colliders[i];
            if (c is null) continue;
            var go = c._go!;
            c._layer = go.Layer;
            // The walk up the parents for a body is repeated only after the hierarchy or a body changed.
            var body = c._body;
            if (c._bodySeenAt != bodyClock || (body is not null && body._destroyed))
            {
                body = Collider.FindBody(c.Transform);
                c._body = body;
                c._bodySeenAt = bodyClock;
            }
            bool eligible = !go._destroyPending && !c._destroyPending && (body is null || body.DetectCollisions);
            if (eligible)
            {
                c.UpdateWorldShape();
                if (!ShapeTests.IsSane(c))
                {
                    eligible = false;
                    if (!c._badPositionLogged)
                    {
                        c._badPositionLogged = true;
                        Log.Warning($"{c.GetType().Name} on \"{c.Transform.Path}\" is at {c._worldCenter} (not finite or beyond "
                            + $"{ShapeTests.MaxCoordinate}); physics leaves it out while it stays there.");
                    }
                }
            }
            c._eligible = eligible;
            if (eligible)
            {
                ref var box = ref _boxes[i];
                box.Min = c._min;
                box.Max = c._max;
                Place(c, inverse);
                if (body is not null && c._gridFirst >= 0)
                {
                    if (_seekerCount == _seekers.Length) Array.Resize(ref _seekers, _seekers.Length * 2);
                    _seekers[_seekerCount++] = i;
                }
            }
            else LeaveBroadPhase(c);
        }
    }

    private void Place(Collider c, float inverse)
    {
        double fx0 = Math.Floor(c._min.X * (double)inverse), fx1 = Math.Floor(c._max.X * (double)inverse);
        double fz0 = Math.Floor(c._min.Z * (double)inverse), fz1 = Math.Floor(c._max.Z * (double)inverse);
        if ((fx1 - fx0 + 1) * (fz1 - fz0 + 1) > MaxCellsPerCollider)
        {
            if (c._gridFirst >= 0)
            {
                _grid.Remove(c._gridFirst);
                c._gridFirst = -1;
            }
            if (c._largeIndex < 0) _large.Add(c);
            return;
        }
        if (c._largeIndex >= 0) _large.Remove(c);
        int x0 = (int)fx0, x1 = (int)fx1, z0 = (int)fz0, z1 = (int)fz1;
        if (c._gridFirst >= 0)
        {
            if (x0 == c._cellX0 && x1 == c._cellX1 && z0 == c._cellZ0 && z1 == c._cellZ1) return;
            _grid.Remove(c._gridFirst);
        }
        c._gridFirst = _grid.Insert(c._slot, x0, z0, x1, z1);
        c._cellX0 = x0;
        c._cellX1 = x1;
        c._cellZ0 = z0;
        c._cellZ1 = z1;
    }

    private void LeaveBroadPhase(Collider c)
    {
        if (c._gridFirst >= 0)
        {
            _grid.Remove(c._gridFirst);
            c._gridFirst = -1;
        }
        if (c._largeIndex >= 0) _large.Remove(c);
    }

    /// <summary>
    /// Colliders with a body look for partners in the cells they cover. A pair is taken in the first
    /// cell both cover (so once however many they share), and between two bodied colliders only from
    /// the one in the lower slot. Colliders without a body never look, so two of them never pair.
    /// </summary>
    private void FindPairs()
    {
        var boxes = _boxes;
        for (int k = 0; k < _seekerCount; k++)
        {
            int s = _seekers[k];
            var d = _colliders[s]!;
            Vector3 min = d._min, max = d._max;
            for (int x = d._cellX0; x <= d._cellX1; x++)
                for (int z = d._cellZ0; z <= d._cellZ1; z++)
                    for (int e = _grid.Head(x, z); e >= 0; e = _grid.Next(e))
                    {
                        if (!_grid.IsCell(e, x, z)) continue;
                        int os = _grid.SlotOf(e);
                        if (os == s) continue;
                        // The bounds test of TryPair, term for term, before anything else is read.
                        ref readonly var ob = ref boxes[os];
                        if (!(min.X <= ob.Max.X && max.X >= ob.Min.X && min.Y <= ob.Max.Y && max.Y >= ob.Min.Y
                              && min.Z <= ob.Max.Z && max.Z >= ob.Min.Z)) continue;
                        var o = _colliders[os]!;
                        if (o._body is not null && os < s) continue;
                        if (x != Math.Max(d._cellX0, o._cellX0) || z != Math.Max(d._cellZ0, o._cellZ0)) continue;
                        TryPair(d, o);
                    }
        }

        for (int i = 0; i < _large.Count; i++)
        {
            var l = _large[i]!;
            int ls = l._slot;
            for (int s = 0; s < _slotCount; s++)
            {
                var o = _colliders[s];
                if (o is null || s == ls || !o._eligible) continue;
                if (o._largeIndex >= 0 && s < ls) continue;
                if (l._body is null && o._body is null) continue;
                TryPair(l, o);
            }
        }

        if (_currentCount > 1) _current.AsSpan(0, _currentCount).Sort(TriggerPair.ByCreationOrder);
    }

    private struct Box
    {
        public Vector3 Min;
        public Vector3 Max;
    }

    private void TryPair(Collider a, Collider b)
    {
        if (!a.IsTrigger && !b.IsTrigger) return;
        var bodyA = a._body;
        var bodyB = b._body;
        if (bodyA is null && bodyB is null) return;
        if (bodyA is not null && ReferenceEquals(bodyA, bodyB)) return;
        if ((_matrix[a._layer] & (1u << b._layer)) == 0) return;
        if (a._ignored is not null && b._ignored is not null && a._ignored.Contains(b)) return;
        if (!ShapeTests.BoundsOverlap(a, b) || !ShapeTests.Overlap(a, b)) return;

        if (b._creationOrder < a._creationOrder) (a, b) = (b, a);
        if (_currentCount == _current.Length) Array.Resize(ref _current, _current.Length * 2);
        ref var p = ref _current[_currentCount++];
        p.A = a;
        p.B = b;
        p.SerialA = a._serial;
        p.SerialB = b._serial;
        p.Key = TriggerPair.KeyOf(a._serial, b._serial);
        p.OrderA = a._creationOrder;
        p.OrderB = b._creationOrder;
        _currentKeys.Add(p.Key);
    }

    private void DispatchEvents()
    {
        _dispatching = true;
        try
        {
            for (int i = 0; i < _previousCount; i++)
            {
                ref readonly var p = ref _previous[i];
                if (!p.IsCurrent || _currentKeys.Contains(p.Key) || LeftSilently(p.A) || LeftSilently(p.B)) continue;
                Deliver(in p, TriggerEvent.End);
            }
            for (int i = 0; i < _currentCount; i++)
            {
                ref readonly var p = ref _current[i];
                if (!_previousKeys.Contains(p.Key)) Deliver(in p, TriggerEvent.Begin);
            }
            for (int i = 0; i < _currentCount; i++)
            {
                ref readonly var p = ref _current[i];
                if (_previousKeys.Contains(p.Key)) Deliver(in p, TriggerEvent.Stay);
            }
        }
        finally
        {
            _dispatching = false;
            Array.Clear(_previous, 0, _previousCount);
            (_previous, _current) = (_current, _previous);
            _previousCount = _currentCount;
            _currentCount = 0;
            (_previousKeys, _currentKeys) = (_currentKeys, _previousKeys);
            _currentKeys.Clear();
        }
    }

    /// <summary>Left physics without an end event: pending destruction or a body whose detection is off.</summary>
    private static bool LeftSilently(Collider c)
    {
        var go = c._go;
        return go is null || go._destroyPending || c._destroyPending || !go._activeInHierarchy
            || (c._body is { } body && !body.DetectCollisions);
    }

    private void Deliver(in TriggerPair p, TriggerEvent kind)
    {
        if (!StillLive(in p)) return;
        DeliverSide(in p, p.A, p.B, kind);
        DeliverSide(in p, p.B, p.A, kind);
    }

    private static bool StillLive(in TriggerPair p) =>
        p.IsCurrent && !p.A._destroyPending && !p.B._destroyPending && !p.A._go!._destroyPending && !p.B._go!._destroyPending;

    private void DeliverSide(in TriggerPair p, Collider self, Collider other, TriggerEvent kind)
    {
        var go = self._go!;
        DeliverTo(in p, go, other, kind);
        var bodyObject = self._body?._go;
        if (bodyObject is not null && !ReferenceEquals(bodyObject, go)) DeliverTo(in p, bodyObject, other, kind);
    }

    private void DeliverTo(in TriggerPair p, GameObject go, Collider other, TriggerEvent kind)
    {
        if (!StillLive(in p) || !go._activeInHierarchy || go._destroyPending) return;

        // Take the behaviours first: a handler may add or remove components while we walk them.
        var comps = go._components;
        int start = _receiverTop;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b) continue;
            if (_receiverTop == _receivers.Length) Array.Resize(ref _receivers, _receivers.Length * 2);
            _receivers[_receiverTop++] = b;
        }
        int end = _receiverTop;
        try
        {
            for (int i = start; i < end; i++)
            {
                if (!StillLive(in p) || !go._activeInHierarchy || go._destroyPending) return;
                var b = _receivers[i];
                if (b._destroyed || b._destroyPending || !b._created || !ReferenceEquals(b._go, go)) continue;
                Call(b, other, kind);
            }
        }
        finally
        {
            Array.Clear(_receivers, start, end - start);
            _receiverTop = start;
        }
    }

    private static void Call(Behaviour b, Collider other, TriggerEvent kind)
    {
        try
        {
            switch (kind)
            {
                case TriggerEvent.Begin: b.OnTriggerBegin(other); break;
                case TriggerEvent.Stay: b.OnTriggerStay(other); break;
                default: b.OnTriggerEnd(other); break;
            }
        }
        catch (Exception ex) when (ex is not ContainedFaultException)
        {
            World.Fault(b, kind switch
            {
                TriggerEvent.Begin => nameof(Behaviour.OnTriggerBegin),
                TriggerEvent.Stay => nameof(Behaviour.OnTriggerStay),
                _ => nameof(Behaviour.OnTriggerEnd),
            }, ex);
        }
    }
}
