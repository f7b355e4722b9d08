namespace Noctaris.Engine.Collision;

/// <summary>
/// The broad phase: a uniform grid on x and z, hashed into a fixed number of buckets so a stage that
/// scrolls for ever never grows it. Each collider owns one entry per cell its bounds cover; entries
/// stay put until the collider's cell range changes. Entries carry their real cell, so two cells that
/// share a bucket are told apart. Storage is one array of entries (everything a walk along a bucket reads
/// of an entry lies together) with a free list: no allocation once the array has grown to the largest
/// population seen.
/// </summary>
internal sealed class SpatialGrid
{
    private const int BucketBits = 12;
    private const int BucketMask = (1 << BucketBits) - 1;

    private struct Entry
    {
        public int Next;      // bucket chain; free chain for unused entries
        public int CellX;
        public int CellZ;
        public int Slot;
        public int Prev;      // bucket chain
        public int OwnerNext; // the collider's own chain
    }

    private readonly int[] _head = new int[1 << BucketBits];
    private Entry[] _entries = new Entry[256];
    private int _free = -1;
    private int _used;                       // high-water mark of entries ever handed out

    public SpatialGrid() => Array.Fill(_head, -1);

    public int Head(int x, int z) => _head[Bucket(x, z)];

    public int Next(int entry) => _entries[entry].Next;

    public int SlotOf(int entry) => _entries[entry].Slot;

    public bool IsCell(int entry, int x, int z)
    {
        ref readonly var e = ref _entries[entry];
        return e.CellX == x && e.CellZ == z;
    }

    private static int Bucket(int x, int z) => (int)(((uint)x * 73856093u) ^ ((uint)z * 19349663u)) & BucketMask;

    /// <summary>Adds one entry per cell of the range and returns the first of the owner's chain.</summary>
    public int Insert(int slot, int x0, int z0, int x1, int z1)
    {
        int first = -1;
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
            {
                int e = Allocate();
                int b = Bucket(x, z);
                int h = _head[b];
                ref var entry = ref _entries[e];
                entry.Slot = slot;
                entry.CellX = x;
                entry.CellZ = z;
                entry.Next = h;
                entry.Prev = -1;
                entry.OwnerNext = first;
                if (h >= 0) _entries[h].Prev = e;
                _head[b] = e;
                first = e;
            }
        return first;
    }

    /// <summary>Removes every entry of an owner's chain.</summary>
    public void Remove(int first)
    {
        for (int e = first; e >= 0;)
        {
            ref var entry = ref _entries[e];
            int ownerNext = entry.OwnerNext;
            int p = entry.Prev, n = entry.Next;
            if (p >= 0) _entries[p].Next = n;
            else _head[Bucket(entry.CellX, entry.CellZ)] = n;
            if (n >= 0) _entries[n].Prev = p;
            entry.Next = _free;
            _free = e;
            e = ownerNext;
        }
    }

    /// <summary>Forgets every entry (the cell size changed).</summary>
    public void Clear()
    {
        Array.Fill(_head, -1);
        _free = -1;
        _used = 0;
    }

    private int Allocate()
    {
        if (_free >= 0)
        {
            int e = _free;
            _free = _entries[e].Next;
            return e;
        }
        if (_used == _entries.Length) Array.Resize(ref _entries, _entries.Length * 2);
        return _used++;
    }
}
