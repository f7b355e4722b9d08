namespace Noctaris.Engine;

/// <summary>
/// A dense array of the behaviours that receive one per-frame hook, in creation order. Removal leaves
/// a hole; additions wait in a pending list; both are applied at one point of the frame, so the array
/// never changes shape during a dispatch.
/// </summary>
internal sealed class DispatchList
{
    private readonly BehaviourHooks.Kind _kind;
    private Behaviour?[] _items = new Behaviour?[64];
    private Behaviour?[] _spare = new Behaviour?[64];
    private int _count;
    private int _holes;
    private readonly List<Behaviour> _pending = new();

    public DispatchList(BehaviourHooks.Kind kind) => _kind = kind;

    public int Count => _count;

    public Behaviour?[] Items => _items;

    private ref int IndexOf(Behaviour b)
    {
        switch (_kind)
        {
            case BehaviourHooks.Kind.Update: return ref b._updateIndex;
            case BehaviourHooks.Kind.Late: return ref b._lateIndex;
            default: return ref b._fixedIndex;
        }
    }

    public void Add(Behaviour b)
    {
        ref int idx = ref IndexOf(b);
        if (idx >= 0) return;   // already in the array
        if (idx == -2) return;  // already pending
        idx = -2;
        _pending.Add(b);
    }

    public void Remove(Behaviour b)
    {
        ref int idx = ref IndexOf(b);
        if (idx == -2)
        {
            _pending.Remove(b);
            idx = -1;
            return;
        }
        if (idx < 0) return;
        _items[idx] = null;
        _holes++;
        idx = -1;
    }

    /// <summary>Closes holes and merges pending additions in creation order, without allocating in the
    /// steady state (two buffers take turns).</summary>
    public void Apply()
    {
        if (_pending.Count == 0 && _holes == 0) return;
        if (_pending.Count > 1) _pending.Sort(static (a, b) => a._creationOrder.CompareTo(b._creationOrder));
        int needed = _count - _holes + _pending.Count;
        if (_spare.Length < needed) _spare = new Behaviour?[NextSize(needed)];
        var result = _spare;
        int w = 0, p = 0;
        for (int i = 0; i < _count; i++)
        {
            var b = _items[i];
            if (b is null) continue;
            while (p < _pending.Count && _pending[p]._creationOrder < b._creationOrder) Place(result, ref w, _pending[p++]);
            Place(result, ref w, b);
        }
        while (p < _pending.Count) Place(result, ref w, _pending[p++]);
        Array.Clear(_items, 0, _count);
        _spare = _items;
        _items = result;
        _count = w;
        _holes = 0;
        _pending.Clear();
    }

    private void Place(Behaviour?[] into, ref int w, Behaviour b)
    {
        into[w] = b;
        IndexOf(b) = w;
        w++;
    }

    private static int NextSize(int n)
    {
        int s = 64;
        while (s < n) s *= 2;
        return s;
    }
}
