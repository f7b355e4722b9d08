namespace Noctaris.Server.Storage;

/// <summary>
/// The signatures seen while they can still be replayed, held in memory by the process that owns the store.
/// They are kept in slices by the time they expire, each a plain hash table of its own: a look-up asks every
/// live slice (a few dozen, one hash probe each), and expiry drops whole slices. One table of every live
/// signature would have to grow by copying all of them at once — at a thousand signed requests a second
/// that is hundreds of thousands of entries copied while every request waits — and would be walked in
/// full to find the expired ones. A slice grows only to the signatures of its few seconds.
/// </summary>
public sealed class SeenSignatures
{
    /// <summary>The seconds of expiry times one slice holds.</summary>
    public const long SliceSeconds = 16;

    private readonly object _gate = new();
    private readonly Dictionary<long, Dictionary<UInt128, long>> _slices = new();
    private readonly Stack<Dictionary<UInt128, long>> _spare = new();

    /// <summary>
    /// Takes <paramref name="signature"/> for use until <paramref name="expires"/> (unix seconds) when no
    /// earlier use of it is still live at <paramref name="at"/>; false when it is a replay.
    /// </summary>
    public bool TryUse(UInt128 signature, long at, long expires)
    {
        lock (_gate)
        {
            if (TryFind(signature, out var slice, out long until))
            {
                if (until > at)
                    return false;
                // An earlier use that has run out but whose slice has not been dropped yet.
                slice.Remove(signature);
            }
            Slice(expires)[signature] = expires;
            return true;
        }
    }

    /// <summary>Puts back a use read from the store at start, keeping the later expiry of two.</summary>
    public void Remember(UInt128 signature, long expires)
    {
        lock (_gate)
        {
            if (TryFind(signature, out var slice, out long until))
            {
                if (until >= expires)
                    return;
                slice.Remove(signature);
            }
            Slice(expires)[signature] = expires;
        }
    }

    /// <summary>Drops every slice whose uses have all expired by <paramref name="now"/>; returns how many uses went.</summary>
    public int Forget(long now)
    {
        int dropped = 0;
        lock (_gate)
        {
            List<long>? gone = null;
            foreach (var (index, slice) in _slices)
            {
                // A slice holds the expiry times index * SliceSeconds .. its next slice's first second - 1.
                if ((index + 1) * SliceSeconds - 1 > now)
                    continue;
                (gone ??= new()).Add(index);
                dropped += slice.Count;
            }
            if (gone == null)
                return 0;
            foreach (long index in gone)
            {
                var slice = _slices[index];
                _slices.Remove(index);
                slice.Clear();
                // Cleared tables keep their size: the next slices fill them without growing.
                if (_spare.Count < 4)
                    _spare.Push(slice);
            }
        }
        return dropped;
    }

    /// <summary>The uses held now, expired ones not yet dropped included.</summary>
    public int Count
    {
        get
        {
            lock (_gate)
            {
                int count = 0;
                foreach (var slice in _slices.Values)
                    count += slice.Count;
                return count;
            }
        }
    }

    // The slice holding a use of the signature, and its expiry; a signature is in one slice at the most.
    private bool TryFind(UInt128 signature, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out Dictionary<UInt128, long>? slice, out long until)
    {
        foreach (var candidate in _slices.Values)
        {
            if (candidate.TryGetValue(signature, out until))
            {
                slice = candidate;
                return true;
            }
        }
        slice = null;
        until = 0;
        return false;
    }

    private Dictionary<UInt128, long> Slice(long expires)
    {
        long index = Math.DivRem(expires, SliceSeconds, out long rest);
        if (rest < 0)
            index--;
        if (!_slices.TryGetValue(index, out var slice))
        {
            slice = _spare.Count > 0 ? _spare.Pop() : new Dictionary<UInt128, long>();
            _slices.Add(index, slice);
        }
        return slice;
    }
}
