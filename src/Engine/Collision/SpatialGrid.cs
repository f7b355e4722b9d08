namespace Noctaris.Engine.Collision;

/// <summary>
/// The broad phase: a uniform grid on x and z, hashed into a fixed number of buckets so a stage that
/// scrolls for ever never grows it. Each collider owns one entry per cell its bounds cover; entries
/// stay put until the collider's cell range changes. Entries carry their real cell, so two cells that
/// share a bucket are told apart. Storage is parallel arrays with free lists: no allocation once the
/// arrays have grown to the largest population seen.
/// </summary>
internal sealed class SpatialGrid
{
    private const int BucketBits = 12;
    private const int BucketMask = (1 << BucketBits) - 1;

    private readonly int[] _head = new int[1 << BucketBits];
    private int[] _slot = new int[256];
    private int[] _cellX = new int[256];
    private int[] _cellZ = new int[256];
    private int[] _next = new int[256];      // bucket chain; free chain for unused entries
    private int[] _prev = new int[256];      // bucket chain
    private int[] _ownerNext = new int[256]; // the collider's own chain
    private int _free = -1;
    private int _used;                       // high-water mark of entries ever handed out

    public SpatialGrid() => Array.Fill(_head, -1);

    public int Head(int x, int z) => _head[Bucket(x, z)];

    public int Next(int entry) => _next[entry];

    public int SlotOf(int entry) => _slot[entry];

    public bool IsCell(int entry, int x, int z) => _cellX[entry] == x && _cellZ[entry] == z;

    private static int Bucket(int x, int z) => (int)(((uint)x * 73856093u) ^ ((uint)z * 19349663u)) & BucketMask;

    /// <summary>Adds one entry per cell of the range and returns the first of the owner's chain.</summary>
    public int Insert(int slot, int x0, int z0, int x1, int z1)
    {
        int first = -1;
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
            {
                int e = Allocate();
                _slot[e] = slot;
                _cellX[e] = x;
                _cellZ[e] = z;
                int b = Bucket(x, z);
                int h = _head[b];
                _next[e] = h;
                _prev[e] = -1;
                if (h >= 0) _prev[h] = e;
                _head[b] = e;
                _ownerNext[e] = first;
                first = e;
            }
        return first;
    }

    /// <summary>Removes every entry of an owner's chain.</summary>
    public void Remove(int first)
    {
        for (int e = first; e >= 0;)
        {
            int ownerNext = _ownerNext[e];
            int p = _prev[e], n = _next[e];
            if (p >= 0) _next[p] = n;
            else _head[Bucket(_cellX[e], _cellZ[e])] = n;
            if (n >= 0) _prev[n] = p;
            _next[e] = _free;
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
            _free = _next[e];
            return e;
        }
        if (_used == _slot.Length)
        {
            int size = _slot.Length * 2;
            Array.Resize(ref _slot, size);
            Array.Resize(ref _cellX, size);
            Array.Resize(ref _cellZ, size);
            Array.Resize(ref _next, size);
            Array.Resize(ref _prev, size);
            Array.Resize(ref _ownerNext, size);
        }
        return _used++;
    }
}
