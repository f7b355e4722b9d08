namespace Noctaris.Engine.Assets;

/// <summary>
/// What a content file decodes to, kept for the whole process and shared by every world: parsing a
/// template or decoding an image costs far more than reading its bytes, and each world (the game's, the
/// boot warm-up's, each test's) would otherwise do it again for the same file. An entry is reused only
/// when the bytes just read are the very bytes it was made from (by their length and SHA-256 digest), so an edited file is decoded afresh
/// whatever its time stamp says. What is kept must be immutable, or handed out as a copy.
/// <para>Thread-safe. Decoding happens outside the lock; two threads decoding one file at once both
/// succeed and the later result is kept. A failed decode is not kept. A file can be decoded ahead on the
/// thread pool (<see cref="Prefetch"/>); a load asking for it meanwhile waits for that decode instead of
/// doing it a second time.</para>
/// </summary>
/// <typeparam name="T">The decoded form.</typeparam>
internal sealed class DecodedFileCache<T> where T : class
{
    private readonly object _gate = new();
    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Task> _pending = new(StringComparer.Ordinal);
    private readonly long _maxBytes;
    private long _bytes;

    // The source is kept as its length and digest, not its bytes: a decoded image no longer needs its file's.
    private sealed record Entry(long Length, byte[] Digest, T Value, long Cost);

    private static byte[] DigestOf(byte[] source) => System.Security.Cryptography.SHA256.HashData(source);

    /// <param name="maxBytes">Above this many bytes (the costs the entries are given) the
    /// cache starts again empty: a safety bound, far above what the shipped content needs.</param>
    public DecodedFileCache(long maxBytes) => _maxBytes = maxBytes;

    /// <summary>Entries kept now.</summary>
    public int Count
    {
        get { lock (_gate) return _entries.Count; }
    }

    /// <summary>
    /// The decoded form of <paramref name="source"/>, read from <paramref name="path"/>: the kept one when
    /// the same bytes were decoded before, else <paramref name="decode"/>'s result, which is kept.
    /// <paramref name="cost"/> is the decoded form's size in bytes, for the bound.
    /// </summary>
    public T GetOrDecode(string path, byte[] source, Func<byte[], T> decode, Func<T, long> cost)
    {
        Task? pending;
        lock (_gate) _pending.TryGetValue(path, out pending);
        // The decode ahead keeps its result when it succeeds; it never throws (see Prefetch).
        pending?.Wait();
        return GetOrDecodeNow(path, source, decode, cost);
    }

    /// <summary>
    /// Starts decoding the file at <paramref name="path"/> (its bytes from <paramref name="read"/>) on the
    /// thread pool, unless it is kept or on its way already. A read or decode that fails keeps nothing and
    /// says nothing: the load that needs the file reads and decodes it again and reports the failure.
    /// </summary>
    /// <returns>The decode ahead, done when its result is kept (or it failed).</returns>
    public Task Prefetch(string path, Func<byte[]> read, Func<byte[], T> decode, Func<T, long> cost)
    {
        lock (_gate)
        {
            if (_entries.ContainsKey(path)) return Task.CompletedTask;
            if (_pending.TryGetValue(path, out var running)) return running;
            // The task cannot remove itself before it is listed: its last step waits for this lock.
            var task = Task.Run(() =>
            {
                try
                {
                    GetOrDecodeNow(path, read(), decode, cost);
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException)
                {
                    // Left to the load that needs the file.
                }
                finally
                {
                    lock (_gate) _pending.Remove(path);
                }
            });
            _pending[path] = task;
            return task;
        }
    }

    private T GetOrDecodeNow(string path, byte[] source, Func<byte[], T> decode, Func<T, long> cost)
    {
        byte[] digest = DigestOf(source);
        lock (_gate)
        {
            if (_entries.TryGetValue(path, out var kept) && kept.Length == source.LongLength && kept.Digest.AsSpan().SequenceEqual(digest))
                return kept.Value;
        }
        var value = decode(source);
        long size = cost(value);
        lock (_gate)
        {
            if (_entries.Remove(path, out var old)) _bytes -= old.Cost;
            if (_bytes + size > _maxBytes)
            {
                _entries.Clear();
                _bytes = 0;
            }
            if (size <= _maxBytes)
            {
                _entries[path] = new Entry(source.LongLength, digest, value, size);
                _bytes += size;
            }
        }
        return value;
    }
}
