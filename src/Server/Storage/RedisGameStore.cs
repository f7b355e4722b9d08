using System.Globalization;
using System.Text.Json;
using StackExchange.Redis;

namespace Noctaris.Server.Storage;

/// <summary>
/// The engine for more than one server machine: hashes for the tables, lists for caches and news, sorted
/// sets for the boards. Steps that must not interleave (registration, pulls) run as server-side scripts.
/// Durability is the Redis server's: it must run with appendonly yes and appendfsync always.
/// </summary>
public sealed class RedisGameStore : IGameStore
{
    private const string P = "nct:";
    private readonly string _configuration;
    private ConnectionMultiplexer? _redis;
    private IDatabase _db = null!;

    private const string RegisterScript = """
        local existing = redis.call('HGET', KEYS[1], ARGV[1])
        if existing then
          return {existing, 0, redis.call('HGET', KEYS[3], existing) or '1'}
        end
        local id = redis.call('INCR', KEYS[2])
        if id < 1000000 then
          id = 1000000
          redis.call('SET', KEYS[2], id)
        end
        if id >= 10000000 then
          return redis.error_reply('no player ids left below 10,000,000')
        end
        local sid = tostring(id)
        redis.call('HSET', KEYS[1], ARGV[1], sid)
        redis.call('HSET', KEYS[4], sid, ARGV[2] .. sid .. ARGV[3])
        redis.call('HSET', KEYS[3], sid, '1')
        redis.call('HSET', KEYS[5], sid, ARGV[1])
        return {sid, 1, '1'}
        """;

    private const string TakeListScript = """
        local items = redis.call('LRANGE', KEYS[1], 0, -1)
        redis.call('DEL', KEYS[1])
        return items
        """;

    private const string PushCacheScript = """
        redis.call('RPUSH', KEYS[1], ARGV[1])
        local ttl = redis.call('TTL', KEYS[1])
        local want = tonumber(ARGV[2])
        if ttl < want then redis.call('EXPIRE', KEYS[1], want) end
        return 1
        """;

    private const string MaxScript = """
        for i = 1, #ARGV, 2 do
          local old = tonumber(redis.call('HGET', KEYS[1], ARGV[i]) or '-9223372036854775807')
          if tonumber(ARGV[i + 1]) > old then redis.call('HSET', KEYS[1], ARGV[i], ARGV[i + 1]) end
        end
        return 1
        """;

    private const string PutCloudScript = """
        local existed = redis.call('EXISTS', KEYS[1])
        redis.call('HSET', KEYS[1], 'filename', ARGV[1], 'content', ARGV[2])
        return existed
        """;

    private const string OfferRefundScript = """
        if redis.call('SADD', KEYS[2], ARGV[1]) == 1 then redis.call('HSET', KEYS[1], ARGV[1], ARGV[2]) end
        return 1
        """;

    private const string TakeRefundScript = """
        local v = redis.call('HGET', KEYS[1], ARGV[1])
        if v then redis.call('HDEL', KEYS[1], ARGV[1]) end
        return v
        """;

    /// <summary>Connects with a StackExchange.Redis configuration string ("host:port,options").</summary>
    public RedisGameStore(string configuration) => _configuration = configuration;

    /// <inheritdoc/>
    public async Task InitializeAsync()
    {
        var options = ConfigurationOptions.Parse(_configuration);
        options.AbortOnConnectFail = false;
        // Only to read the durability settings at start (CONFIG GET); nothing else uses admin commands.
        options.AllowAdmin = true;
        _redis = await ConnectionMultiplexer.ConnectAsync(options);
        _db = _redis.GetDatabase();
        try
        {
            await _db.PingAsync();
        }
        catch (RedisException)
        {
            throw new InvalidOperationException($"Redis does not answer at {string.Join(", ", options.EndPoints)}.");
        }
    }

    /// <summary>The durability settings the Redis server reports, for a warning at start.</summary>
    public async Task<(string AppendOnly, string AppendFsync)> ReadDurabilityAsync()
    {
        KeyValuePair<string, string>[] pairs;
        try
        {
            pairs = await _redis!.GetServers()[0].ConfigGetAsync("append*");
        }
        catch (RedisException)
        {
            return ("unknown", "unknown");
        }
        string Get(string k) => pairs.FirstOrDefault(p => p.Key == k).Value ?? "?";
        return (Get("appendonly"), Get("appendfsync"));
    }

    /// <inheritdoc/>
    public async ValueTask DisposeAsync()
    {
        if (_redis != null)
            await _redis.DisposeAsync();
    }

    private static RedisKey Hash(string table) => P + "h:" + table;

    // Players -----------------------------------------------------------------------------------

    /// <inheritdoc/>
    public async Task<Registration> RegisterAsync(string gameServiceId, string userDataBeforeId, string userDataAfterId)
    {
        var r = (RedisResult[])(await _db.ScriptEvaluateAsync(RegisterScript,
            [Hash("kvcenter:auths"), P + "next_id", P + "secret_gen", Hash("kvcenter:kvid2userdata"), P + "kvid2gsid"],
            [gameServiceId, userDataBeforeId, userDataAfterId]))!;
        return new Registration((string)r[0]!, (int)r[1] == 1, int.Parse((string)r[2]!, CultureInfo.InvariantCulture));
    }

    /// <inheritdoc/>
    public async Task<int> RenewSecretAsync(string playerId) =>
        (int)await _db.HashIncrementAsync(P + "secret_gen", playerId);

    /// <inheritdoc/>
    public async Task<int?> GetSecretGenerationAsync(string playerId)
    {
        var v = await _db.HashGetAsync(P + "secret_gen", playerId);
        return v.IsNull ? null : (int)v;
    }

    /// <inheritdoc/>
    public async Task<string?> GetGameServiceIdAsync(string playerId) =>
        await _db.HashGetAsync(P + "kvid2gsid", playerId);

    // Hash tables -------------------------------------------------------------------------------

    /// <inheritdoc/>
    public async Task<IReadOnlyList<string?>> HashGetAsync(string table, IReadOnlyList<string> fields)
    {
        var values = await _db.HashGetAsync(Hash(table), fields.Select(f => (RedisValue)f).ToArray());
        return values.Select(v => v.IsNull ? null : (string?)v).ToList();
    }

    /// <inheritdoc/>
    public Task HashSetAsync(string table, IReadOnlyDictionary<string, string> values) =>
        _db.HashSetAsync(Hash(table), values.Select(kv => new HashEntry(kv.Key, kv.Value)).ToArray());

    // Message caches ----------------------------------------------------------------------------

    private sealed record StoredEntry(string V, string S, long E);

    /// <inheritdoc/>
    public async Task PushCacheAsync(IReadOnlyList<string> cacheIds, IReadOnlyList<string> values, long expireSeconds, string sender, DateTimeOffset now)
    {
        long expires = now.ToUnixTimeSeconds() + expireSeconds;
        var tasks = new List<Task>();
        foreach (string id in cacheIds)
            foreach (string value in values)
                tasks.Add(_db.ScriptEvaluateAsync(PushCacheScript, [P + "c:" + id],
                    [JsonSerializer.Serialize(new StoredEntry(value, sender, expires)), Math.Max(1, expireSeconds)]));
        await Task.WhenAll(tasks);
    }

    /// <inheritdoc/>
    public async Task<IReadOnlyList<CacheEntry>> PullCacheAsync(IReadOnlyList<string> cacheIds, DateTimeOffset now)
    {
        var result = new List<CacheEntry>();
        foreach (string id in cacheIds.Distinct())
        {
            var items = (RedisValue[])(await _db.ScriptEvaluateAsync(TakeListScript, [P + "c:" + id]))!;
            foreach (var e in Live(items, now))
                result.Add(new CacheEntry(e.V, e.S));
        }
        return result;
    }

    /// <inheritdoc/>
    public async Task<IReadOnlyDictionary<string, long>> PeekCacheAsync(IReadOnlyList<string> cacheIds, DateTimeOffset now)
    {
        var result = new Dictionary<string, long>();
        foreach (string id in cacheIds.Distinct())
            result[id] = Live(await _db.ListRangeAsync(P + "c:" + id), now).Count();
        return result;
    }

    private static IEnumerable<StoredEntry> Live(RedisValue[] items, DateTimeOffset now)
    {
        long t = now.ToUnixTimeSeconds();
        foreach (var item in items)
        {
            var e = JsonSerializer.Deserialize<StoredEntry>((string)item!);
            if (e != null && e.E > t)
                yield return e;
        }
    }

    // Statistics --------------------------------------------------------------------------------

    /// <inheritdoc/>
    public async Task AddStatsAsync(string playerId, IReadOnlyDictionary<string, long> increments, IReadOnlyDictionary<string, long> maxima)
    {
        RedisKey key = P + "s:" + playerId;
        var tasks = increments.Select(kv => (Task)_db.HashIncrementAsync(key, kv.Key, kv.Value)).ToList();
        if (maxima.Count > 0)
            tasks.Add(_db.ScriptEvaluateAsync(MaxScript, [key], maxima.SelectMany(kv => new RedisValue[] { kv.Key, kv.Value }).ToArray()));
        await Task.WhenAll(tasks);
    }

    /// <inheritdoc/>
    public async Task<IReadOnlyDictionary<string, IReadOnlyDictionary<string, long>>> GetStatsAsync(IReadOnlyList<string> playerIds)
    {
        var result = new Dictionary<string, IReadOnlyDictionary<string, long>>();
        foreach (string id in playerIds.Distinct())
        {
            var entries = await _db.HashGetAllAsync(P + "s:" + id);
            if (entries.Length > 0)
                result[id] = entries.OrderBy(e => (string)e.Name!, StringComparer.Ordinal).ToDictionary(e => (string)e.Name!, e => (long)e.Value);
        }
        return result;
    }

    // Cloud files -------------------------------------------------------------------------------

    /// <inheritdoc/>
    public async Task<bool> PutCloudFileAsync(string playerId, string fileName, string content) =>
        (int)await _db.ScriptEvaluateAsync(PutCloudScript, [P + "cloud:" + playerId], [fileName, content]) == 1;

    /// <inheritdoc/>
    public async Task<string?> GetCloudFileAsync(string playerId) =>
        await _db.HashGetAsync(P + "cloud:" + playerId, "content");

    // Boards ------------------------------------------------------------------------------------
    // Scores are stored negated, so the ascending order of the sorted set is the rank order: best score
    // first and, among equal scores, the lower id first.

    /// <inheritdoc/>
    public Task SetScoreAsync(string board, string playerId, long score) =>
        _db.SortedSetAddAsync(P + "b:" + board, playerId, -score, SortedSetWhen.LessThan);

    /// <inheritdoc/>
    public async Task<IReadOnlyList<ScoreEntry>> GetScoresAsync(string board, IReadOnlyList<string> playerIds)
    {
        var ids = playerIds.Distinct().ToArray();
        var scores = await _db.SortedSetScoresAsync(P + "b:" + board, ids.Select(i => (RedisValue)i).ToArray());
        var result = new List<ScoreEntry>();
        for (int i = 0; i < ids.Length; i++)
            if (scores[i] is double s)
                result.Add(new ScoreEntry(ids[i], (long)-s));
        return result;
    }

    /// <inheritdoc/>
    public async Task<IReadOnlyList<ScoreEntry>> TopScoresAsync(string board, int count) =>
        ToEntries(await _db.SortedSetRangeByRankWithScoresAsync(P + "b:" + board, 0, count - 1));

    /// <inheritdoc/>
    public async Task<IReadOnlyList<ScoreEntry>> ScoresAroundAsync(string board, string playerId, int radius)
    {
        long? rank = await _db.SortedSetRankAsync(P + "b:" + board, playerId);
        if (rank is not long r)
            return [];
        return ToEntries(await _db.SortedSetRangeByRankWithScoresAsync(P + "b:" + board, Math.Max(0, r - radius), r + radius));
    }

    private static List<ScoreEntry> ToEntries(SortedSetEntry[] entries) =>
        entries.Select(e => new ScoreEntry((string)e.Element!, (long)-e.Score)).ToList();

    // Wrecks ------------------------------------------------------------------------------------

    /// <inheritdoc/>
    public Task PutWreckAsync(string postfix, string playerId, string record) =>
        _db.HashSetAsync(P + "w:" + postfix, playerId, record);

    /// <inheritdoc/>
    public async Task<IReadOnlyList<string>> GetWrecksAsync(string postfix, IReadOnlyList<string> playerIds)
    {
        var values = await _db.HashGetAsync(P + "w:" + postfix, playerIds.Distinct().Select(i => (RedisValue)i).ToArray());
        return values.Where(v => !v.IsNull).Select(v => (string)v!).ToList();
    }

    // Compensation records, news, keys ----------------------------------------------------------

    /// <inheritdoc/>
    public Task OfferRefundAsync(string code, string record) =>
        _db.ScriptEvaluateAsync(OfferRefundScript, [P + "refund", P + "refund:known"], [code, record]);

    /// <inheritdoc/>
    public async Task<string?> TakeRefundAsync(string code)
    {
        var r = await _db.ScriptEvaluateAsync(TakeRefundScript, [P + "refund"], [code]);
        return r.IsNull ? null : (string?)r;
    }

    /// <inheritdoc/>
    public Task AddNewsAsync(string playerId, string item) => _db.ListRightPushAsync(P + "n:" + playerId, item);

    /// <inheritdoc/>
    public async Task<IReadOnlyList<string>> TakeNewsAsync(string playerId)
    {
        var items = (RedisValue[])(await _db.ScriptEvaluateAsync(TakeListScript, [P + "n:" + playerId]))!;
        return items.Select(i => (string)i!).ToList();
    }

    /// <inheritdoc/>
    public async Task<string?> GetKeyAsync(string key, DateTimeOffset now) => await _db.StringGetAsync(P + "k:" + key);

    /// <inheritdoc/>
    public Task SetKeyAsync(string key, string value, long ttlSeconds, DateTimeOffset now) =>
        ttlSeconds > 0
            ? _db.StringSetAsync(P + "k:" + key, value, TimeSpan.FromSeconds(ttlSeconds))
            : _db.StringSetAsync(P + "k:" + key, value);

    // Push log and replay guard -----------------------------------------------------------------

    private sealed record PushRecord(string Kind, string Fields, string? Sender, long At);

    /// <inheritdoc/>
    public Task LogPushAsync(string kind, string fieldsJson, string? sender, DateTimeOffset at) =>
        _db.ListRightPushAsync(P + "pushlog", JsonSerializer.Serialize(new PushRecord(kind, fieldsJson, sender, at.ToUnixTimeSeconds())));

    /// <inheritdoc/>
    public async Task<IReadOnlyList<(string Kind, string Fields, string? Sender)>> ReadPushLogAsync() =>
        (await _db.ListRangeAsync(P + "pushlog"))
            .Select(v => JsonSerializer.Deserialize<PushRecord>((string)v!)!)
            .Select(r => (r.Kind, r.Fields, r.Sender)).ToList();

    /// <summary>Kept in Redis so that every server machine refuses a replay seen by another.</summary>
    public Task<bool> TryUseSignatureAsync(string signature, TimeSpan lifetime) =>
        _db.StringSetAsync(P + "sig:" + signature, 1, lifetime, When.NotExists);
}
