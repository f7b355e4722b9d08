namespace Noctaris.Engine;

/// <summary>
/// A dense array of the members of one engine system (animated players, particle systems...), in the
/// order they joined. Each member keeps its slot, so leaving is O(1): the slot becomes a hole, and holes
/// are closed only between walks, never while a phase walks the array. Joining during a walk appends
/// past the walk's end, so a newcomer takes part from the next walk.
/// </summary>
internal sealed class SlotArray<T> where T : class
{
    private readonly Func<T, int> _getSlot;
    private readonly Action<T, int> _setSlot;
    private T?[] _items = new T?[32];
    private int _count;
    private int _holes;
    private bool _walking;

    /// <param name="getSlot">Reads the member's slot (-1 when not a member).</param>
    /// <param name="setSlot">Stores it.</param>
    public SlotArray(Func<T, int> getSlot, Action<T, int> setSlot)
    {
        _getSlot = getSlot;
        _setSlot = setSlot;
    }

    /// <summary>Members taking part.</summary>
    public int ActiveCount => _count - _holes;

    /// <summary>The members, holes included (null).</summary>
    public ReadOnlySpan<T?> Items => _items.AsSpan(0, _count);

    public void Add(T item)
    {
        if (_getSlot(item) >= 0) return;
        if (_count == _items.Length)
        {
            // Slots must not move while a phase walks the array.
            if (_walking || _holes == 0) Array.Resize(ref _items, _items.Length * 2);
            else Compact();
        }
        _items[_count] = item;
        _setSlot(item, _count++);
    }

    public void Remove(T item)
    {
        int slot = _getSlot(item);
        if (slot < 0) return;
        if (slot < _count && ReferenceEquals(_items[slot], item))
        {
            _items[slot] = null;
            _holes++;
        }
        _setSlot(item, -1);
    }

    /// <summary>Closes the holes and returns how many members the walk covers; pair with <see cref="EndWalk"/>.</summary>
    public int BeginWalk()
    {
        if (_holes > 0) Compact();
        _walking = true;
        return _count;
    }

    public void EndWalk() => _walking = false;

    /// <summary>The member at a slot during a walk (null for a hole).</summary>
    public T? this[int index] => _items[index];

    public void Clear()
    {
        for (int i = 0; i < _count; i++)
            if (_items[i] is { } item) _setSlot(item, -1);
        Array.Clear(_items, 0, _count);
        _count = 0;
        _holes = 0;
    }

    private void Compact()
    {
        int w = 0;
        for (int i = 0; i < _count; i++)
        {
            var item = _items[i];
            if (item is null) continue;
            _items[w] = item;
            _setSlot(item, w++);
        }
        Array.Clear(_items, w, _count - w);
        _count = w;
        _holes = 0;
    }
}
