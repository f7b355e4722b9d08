using Noctaris.Engine.Diagnostics;

namespace Noctaris.Engine;

/// <summary>How a <see cref="DenseList{T}"/> orders its members, and when joining and leaving take effect.</summary>
internal enum DenseOrder
{
    /// <summary>
    /// Join order. A newcomer takes the next slot at once (past the end of a walk under way, so it takes
    /// part from the next walk); a leaver leaves a hole, closed by <see cref="DenseList{T}.Apply"/> or
    /// when the array is full.
    /// </summary>
    Joined,

    /// <summary>
    /// Creation order. Newcomers wait until <see cref="DenseList{T}.Apply"/> merges them in; a leaver
    /// leaves a hole, closed there too, so the array changes shape at that one point only.
    /// </summary>
    Creation,

    /// <summary>
    /// No order: the last member takes a leaver's slot at once, so there are never holes. For lists read
    /// with plain loops during which no member joins or leaves.
    /// </summary>
    Unordered,
}

/// <summary>
/// A dense array of the members of one engine list: behaviours receiving a per-frame hook, animated
/// players, particle systems, bodies, renderers. Each member keeps its own slot, so joining and leaving
/// are O(1). <see cref="Count"/> with the indexer (or <see cref="AsSpan"/>) makes allocation-free loops;
/// <see cref="ForEach{TState}"/> walks the members with each one's fault contained.
/// </summary>
internal sealed class DenseList<T> where T : class
{
    /// <summary>Where a member keeps its slot: -1 when not a member, -2 while waiting to join.</summary>
    public delegate ref int SlotOf(T item);

    private const int NotMember = -1;
    private const int Waiting = -2;

    private readonly SlotOf _slotOf;
    private readonly DenseOrder _order;
    private readonly Comparison<T>? _creationOrder;
    private readonly List<T>? _waiting;
    // Beside each waiting member: the slot it left in the current layout, or -1.
    private readonly List<int>? _waitingFormer;
    private T?[] _items;
    private int _count;
    private int _holes;
    private int _walks;

    /// <param name="slotOf">The member's slot field.</param>
    /// <param name="order">How members are ordered.</param>
    /// <param name="creationOrder">Compares two members' creation; required for <see cref="DenseOrder.Creation"/>.</param>
    /// <param name="capacity">Initial slots.</param>
    public DenseList(SlotOf slotOf, DenseOrder order, Comparison<T>? creationOrder = null, int capacity = 32)
    {
        ArgumentNullException.ThrowIfNull(slotOf);
        _slotOf = slotOf;
        _order = order;
        if (order == DenseOrder.Creation)
        {
            _creationOrder = creationOrder ?? throw new ArgumentNullException(nameof(creationOrder));
            _waiting = new List<T>();
            _waitingFormer = new List<int>();
        }
        _items = new T?[Math.Max(1, capacity)];
    }

    /// <summary>Slots in use, holes included: the bound of a loop over the indexer.</summary>
    public int Count => _count;

    /// <summary>Members, those waiting to join included, holes not.</summary>
    public int MemberCount => _count - _holes + (_waiting?.Count ?? 0);

    /// <summary>The member in a slot below <see cref="Count"/> (null for a hole).</summary>
    public T? this[int index] => _items[index];

    /// <summary>The slots in use, holes (null) included.</summary>
    public ReadOnlySpan<T?> AsSpan() => _items.AsSpan(0, _count);

    public void Add(T item)
    {
        ref int slot = ref _slotOf(item);
        if (slot >= 0 || slot == Waiting) return; // a member already, or waiting to join
        if (_order == DenseOrder.Creation)
        {
            int former = FormerSlot(slot);
            slot = Waiting;
            _waiting!.Add(item);
            _waitingFormer!.Add(former);
            return;
        }
        if (_count == _items.Length)
        {
            // Slots must not move while a walk is under way.
            if (_walks > 0 || _holes == 0) Array.Resize(ref _items, _items.Length * 2);
            else Compact();
        }
        _items[_count] = item;
        slot = _count++;
    }

    public void Remove(T item)
    {
        ref int slot = ref _slotOf(item);
        int at = slot;
        if (at < 0 && at != Waiting) return;
        slot = NotMember;
        if (at == Waiting)
        {
            int k = _waiting!.IndexOf(item);
            if (k >= 0)
            {
                _waiting.RemoveAt(k);
                _waitingFormer!.RemoveAt(k);
            }
            return;
        }
        if (at >= _count || !ReferenceEquals(_items[at], item)) return;
        if (_order == DenseOrder.Unordered)
        {
            int last = --_count;
            if (at != last)
            {
                var moved = _items[last]!;
                _items[at] = moved;
                _slotOf(moved) = at;
            }
            _items[last] = null;
            return;
        }
        _items[at] = null;
        _holes++;
        // A creation-ordered leaver remembers its slot: coming back before the layout changes, it takes
        // it again without moving anyone (pooled objects leave and come back all the time).
        if (_order == DenseOrder.Creation) slot = EncodeFormer(at);
    }

    private static int EncodeFormer(int at) => -3 - at;

    // The slot a non-member left, or -1.
    private static int FormerSlot(int stored) => stored <= -3 ? -3 - stored : -1;

    // How far a returning member looks across holes for its neighbours before it gives up its old slot.
    private const int RefillReach = 16;

    // The member may take the slot again when it is a hole whose nearest members on either side come before
    // and after it: the order holds whatever moved since it left.
    private bool CanRefill(T item, int former)
    {
        if (former < 0 || former >= _count || _items[former] is not null) return false;
        var compare = _creationOrder!;
        int lo = former - 1, stop = Math.Max(-1, former - 1 - RefillReach);
        while (lo > stop && _items[lo] is null) lo--;
        if (lo == stop && stop >= 0) return false;
        if (lo >= 0 && _items[lo] is { } before && compare(before, item) >= 0) return false;
        int hi = former + 1, end = Math.Min(_count, former + 1 + RefillReach);
        while (hi < end && _items[hi] is null) hi++;
        if (hi == end && end < _count) return false;
        return hi >= _count || _items[hi] is not { } after || compare(item, after) < 0;
    }

    /// <summary>
    /// A hole where the member can go with the order kept (between the last member before it and the first
    /// after it), or -1 when none lies between them. A binary search over the slots, where a hole counts as
    /// the first member after it.
    /// </summary>
    private int HoleFor(T item)
    {
        if (_holes == 0) return -1;
        int lo = InsertionSlot(item);
        return lo < _count && _items[lo] is null ? lo : -1;
    }

    // The first slot whose next member comes after the item (Count when none does).
    private int InsertionSlot(T item)
    {
        var compare = _creationOrder!;
        int lo = 0, hi = _count;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            int j = mid;
            while (j < _count && _items[j] is null) j++;
            if (j == _count || compare(_items[j]!, item) > 0) hi = mid;
            else lo = mid + 1;
        }
        // The slot before lo holds a member that comes before the item (or lo is 0).
        return lo;
    }

    /// <summary>
    /// Puts the member at its place by creation, moving the members between that place and the nearest hole
    /// one slot towards it (the end of the slots counts as a hole), so holes elsewhere stay where they are.
    /// </summary>
    private void InsertShifting(T item)
    {
        int at = InsertionSlot(item);
        if (at < _count && _items[at] is null)
        {
            Put(_items, item, at);
            _holes--;
            return;
        }
        int right = at;
        while (right < _count && _items[right] is not null) right++;
        int left = at - 1;
        while (left >= 0 && _items[left] is not null) left--;
        if (left < 0 || right - at <= at - 1 - left)
        {
            if (right == _count)
            {
                if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
                _count++;
            }
            else
            {
                _holes--;
            }
            for (int i = right; i > at; i--) Put(_items, _items[i - 1]!, i);
            Put(_items, item, at);
            return;
        }
        // The hole on the left is nearer: the members after it move back one, and the item goes before `at`.
        for (int i = left; i < at - 1; i++) Put(_items, _items[i + 1]!, i);
        Put(_items, item, at - 1);
        _holes--;
    }

    // The slot of the last member, or -1 when there is none.
    private int LastMemberSlot()
    {
        for (int i = _count - 1; i >= 0; i--)
            if (_items[i] is not null) return i;
        return -1;
    }

    /// <summary>Closes the holes and merges the waiting members in, by creation; the one point where members move.</summary>
    public void Apply()
    {
        if (_walks > 0) throw new InvalidOperationException("The members of a dense list cannot move during a walk.");
        if (_order == DenseOrder.Creation)
        {
            ApplyCreation();
            return;
        }
        if (_holes > 0) Compact();
    }

    private void ApplyCreation()
    {
        var waiting = _waiting!;
        var formers = _waitingFormer!;
        int kept = 0;
        for (int k = 0; k < waiting.Count; k++)
        {
            var item = waiting[k];
            int former = formers[k];
            int at = CanRefill(item, former) ? former : HoleFor(item);
            if (at >= 0)
            {
                _items[at] = item;
                _slotOf(item) = at;
                _holes--;
                continue;
            }
            waiting[kept] = item;
            formers[kept] = former;
            kept++;
        }
        waiting.RemoveRange(kept, waiting.Count - kept);
        formers.RemoveRange(kept, formers.Count - kept);
        if (kept > 0)
        {
            if (kept > 1) waiting.Sort(_creationOrder!);
            // Newcomers made after every member (the common case) go to the end, moving nobody.
            int last = LastMemberSlot();
            if (last < 0 || _creationOrder!(_items[last]!, waiting[0]) < 0) AppendWaiting(last + 1);
            else if (_holes == 0) MergeWaiting();
            else if (kept > _holes) CompactAndMerge();
            else
            {
                // Few newcomers among holes: each moves members only as far as the nearest hole.
                for (int k = 0; k < waiting.Count; k++) InsertShifting(waiting[k]);
                waiting.Clear();
                formers.Clear();
            }
        }
        // Holes left for members that may come back are closed once they are half the slots.
        else if (_holes > 0 && _holes * 2 >= _count)
        {
            Compact();
        }
    }

    // The newcomers in order from slot `from` on (the holes behind the last member first).
    private void AppendWaiting(int from)
    {
        var waiting = _waiting!;
        int end = from + waiting.Count;
        if (end > _items.Length)
        {
            int size = _items.Length * 2;
            while (size < end) size *= 2;
            Array.Resize(ref _items, size);
        }
        _holes -= Math.Min(waiting.Count, _count - from);
        for (int p = 0; p < waiting.Count; p++) Put(_items, waiting[p], from + p);
        _count = Math.Max(_count, end);
        waiting.Clear();
        _waitingFormer!.Clear();
    }

    // The other array of the pair that CompactAndMerge writes into in turn.
    private T?[] _spare = Array.Empty<T?>();

    /// <summary>
    /// Closes the holes and merges the newcomers in one pass into the spare array: pooled objects that
    /// leave and come back every frame join in the middle, where closing and merging apart would move
    /// most members twice.
    /// </summary>
    private void CompactAndMerge()
    {
        var waiting = _waiting!;
        var compare = _creationOrder!;
        if (waiting.Count > 1) waiting.Sort(compare);
        int total = _count - _holes + waiting.Count;
        int size = Math.Max(_items.Length, 1);
        while (size < total) size *= 2;
        if (_spare.Length < size) _spare = new T?[size];
        var into = _spare;
        int w = 0, p = 0, joiners = waiting.Count;
        for (int i = 0; i < _count; i++)
        {
            var item = _items[i];
            if (item is null) continue;
            while (p < joiners && compare(waiting[p], item) < 0) Put(into, waiting[p++], w++);
            into[w] = item;
            if (i != w) _slotOf(item) = w;
            w++;
        }
        while (p < joiners) Put(into, waiting[p++], w++);
        Array.Clear(_items, 0, _count);
        _spare = _items;
        _items = into;
        _count = w;
        _holes = 0;
        waiting.Clear();
        _waitingFormer!.Clear();
    }

    private void Put(T?[] into, T item, int slot)
    {
        into[slot] = item;
        _slotOf(item) = slot;
    }

    /// <summary>Every member leaves, those waiting too.</summary>
    public void Clear()
    {
        for (int i = 0; i < _count; i++)
            if (_items[i] is { } item) _slotOf(item) = NotMember;
        Array.Clear(_items, 0, _count);
        _count = 0;
        _holes = 0;
        if (_waiting is null) return;
        foreach (var item in _waiting) _slotOf(item) = NotMember;
        _waiting.Clear();
        _waitingFormer!.Clear();
    }

    /// <summary>
    /// Runs <paramref name="action"/> for each member, in slot order; holes are skipped, and members that
    /// join meanwhile take part from the next walk. An exception from one member is logged with the member
    /// and <paramref name="hook"/> (the same rule as every contained fault: rethrown as a
    /// <see cref="ContainedFaultException"/> where <see cref="Log.RethrowContainedFaults"/> is set), and
    /// the walk goes on with the next member.
    /// </summary>
    public void ForEach<TState>(TState state, Action<T, TState> action, string hook)
    {
        if (_order == DenseOrder.Unordered)
            throw new InvalidOperationException("An unordered dense list moves members as they leave; read it with a plain loop.");
        int n = _count;
        _walks++;
        try
        {
            for (int i = 0; i < n; i++)
            {
                // Read the field each time: a newcomer may have grown the array.
                var item = _items[i];
                if (item is null) continue;
                try
                {
                    action(item, state);
                }
                catch (Exception ex) when (ex is not ContainedFaultException)
                {
                    Fault(item, hook, ex);
                }
            }
        }
        finally
        {
            _walks--;
        }
    }

    private static void Fault(T item, string hook, Exception ex)
    {
        if (item is Component c)
        {
            World.Fault(c, hook, ex);
            return;
        }
        string where = $"{item.GetType().Name}.{hook}";
        Log.Exception(ex, where);
        if (Log.RethrowContainedFaults) throw new ContainedFaultException(where, ex);
    }

    private void Compact()
    {
        int w = 0;
        for (int i = 0; i < _count; i++)
        {
            var item = _items[i];
            if (item is null) continue;
            if (i != w)
            {
                _items[w] = item;
                _slotOf(item) = w;
            }
            w++;
        }
        Array.Clear(_items, w, _count - w);
        _count = w;
        _holes = 0;
    }

    /// <summary>Merges from the back, so the common case (newcomers created after every member) moves no member.</summary>
    private void MergeWaiting()
    {
        var waiting = _waiting!;
        var compare = _creationOrder!;
        if (waiting.Count > 1) waiting.Sort(compare);
        int total = _count + waiting.Count;
        if (total > _items.Length)
        {
            int size = _items.Length * 2;
            while (size < total) size *= 2;
            Array.Resize(ref _items, size);
        }
        int i = _count - 1, w = total - 1;
        for (int p = waiting.Count - 1; p >= 0; p--)
        {
            var joining = waiting[p];
            while (i >= 0 && compare(_items[i]!, joining) > 0) Place(_items[i--]!, w--);
            Place(joining, w--);
        }
        _count = total;
        waiting.Clear();
        _waitingFormer!.Clear();
    }

    private void Place(T item, int slot)
    {
        _items[slot] = item;
        _slotOf(item) = slot;
    }
}
