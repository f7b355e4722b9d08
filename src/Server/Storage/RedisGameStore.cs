using System.Globalization;
using System.Text.Json;
using StackExchange.Redis;

namespace Noctaris.Server.Storage;

/// <summary>
/// The engine for more than one server machine: hashes for the tables, lists for caches and news, sorted
/// sets for the boards. Steps that must not interleave (registration, pulls) run as server-side scripts.
/// Durability is the Redis server's: it must run with appendonly yes and appendfsync no or always. With
/// appendfsync no a write is acknowledged only once a later round trip shows it reached Redis's file (see
/// <see cref="Settled"/>), so that a killed Redis loses nothing acknowledged.
/// </summary>
public sealed partial class RedisGameStore : IGameStore, ISharedLimits, IProgressEraser
{
    private const string P = "nct:";
    private readonly string _configuration;
    private ConnectionMultiplexer? _redis;
    private IDatabase _db = null!;

    // The generations this process has seen: a hint that saves a round trip on each signed request. The
    // replay guard's script checks it against Redis in the same step, so a renewal through another server
    // is never missed.
    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, int> _seenGenerations = new(StringComparer.Ordinal);
    private const int MaxSeenGenerations = 100_000;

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

    // The earlier best and the write in one step (scores negated: a lower stored value is a better score).
    private const string SetScoreScript = """
        local earlier = redis.call('ZSCORE', KEYS[1], ARGV[1])
        redis.call('ZADD', KEYS[1], 'LT', ARGV[2], ARGV[1])
        return earlier
        """;

    private const string TakeListScript = """
        local items = redis.call('LRANGE', KEYS[1], 0, -1)
        redis.call('DEL', KEYS[1])
        return items
        """;

    // KEYS: the sender's waiting entries (sorted by expiry, members "expiry:seq:bytes"), the sender's byte
    // total, then the caches. Checks every quota before it stores anything.
    private const string PushCacheScript = """
        local now, exp, ttl = tonumber(ARGV[1]), tonumber(ARGV[2]), tonumber(ARGV[3])
        local perCache, perSender, maxBytes = tonumber(ARGV[4]), tonumber(ARGV[5]), tonumber(ARGV[6])
        local sender, n = ARGV[7], tonumber(ARGV[8])
        local total = tonumber(redis.call('GET', KEYS[2]) or '0')
        local gone = redis.call('ZRANGEBYSCORE', KEYS[1], '-inf', now)
        for _, m in ipairs(gone) do total = total - tonumber(string.match(m, ':(%d+)$')) end
        if #gone > 0 then redis.call('ZREMRANGEBYSCORE', KEYS[1], '-inf', now) end
        if total < 0 then total = 0 end
        local plan, add = {}, 0
        for k = 3, #KEYS do
          local live, mine, have, added = 0, 0, {}, 0
          for _, item in ipairs(redis.call('LRANGE', KEYS[k], 0, -1)) do
            local ok, e = pcall(cjson.decode, item)
            if ok and e.E > now then
              live = live + 1
              if e.S == sender then mine = mine + 1; have[e.V] = true end
            end
          end
          for v = 1, n do
            local value = ARGV[8 + v]
            if not have[value] then
              have[value] = true
              added = added + 1
              add = add + #value
              table.insert(plan, {k, value})
            end
          end
          if live + added > perCache or mine + added > perSender then return 1 end
        end
        if total + add > maxBytes then return 2 end
        for _, p in ipairs(plan) do
          local m = tostring(exp) .. ':' .. redis.call('INCR', KEYS[1] .. ':seq') .. ':' .. #p[2]
          redis.call('RPUSH', KEYS[p[1]], cjson.encode({V = p[2], S = sender, E = exp, M = m}))
          redis.call('ZADD', KEYS[1], exp, m)
          if redis.call('TTL', KEYS[p[1]]) < ttl then redis.call('EXPIRE', KEYS[p[1]], ttl) end
        end
        redis.call('SET', KEYS[2], total + add)
        redis.call('EXPIRE', KEYS[1], ttl + 60)
        redis.call('EXPIRE', KEYS[2], ttl + 60)
        return 0
        """;

    // Hands out a cache and gives its entries' bytes back to their senders.
    private const string PullCacheScript = """
        local items = redis.call('LRANGE', KEYS[1], 0, -1)
        redis.call('DEL', KEYS[1])
        for _, item in ipairs(items) do
          local ok, e = pcall(cjson.decode, item)
          if ok and e.M and e.S then
            if redis.call('ZREM', ARGV[1] .. e.S, e.M) == 1 then
              redis.call('DECRBY', ARGV[1] .. e.S .. ':bytes', tonumber(string.match(e.M, ':(%d+)$')))
            end
          end
        end
        return items
        """;

    private const string TokenBucketScript = """
        local t = redis.call('TIME')
        local now = tonumber(t[1]) * 1000 + math.floor(tonumber(t[2]) / 1000)
        local rate, burst, want = tonumber(ARGV[1]), tonumber(ARGV[2]), tonumber(ARGV[3])
        local b = redis.call('HMGET', KEYS[1], 'tokens', 'at')
        local tokens, at = tonumber(b[1]) or burst, tonumber(b[2]) or now
        tokens = math.min(burst, tokens + math.max(0, now - at) * rate / 60000)
        local n = math.min(want, math.floor(tokens))
        tokens = tokens - n
        redis.call('HSET', KEYS[1], 'tokens', tostring(tokens), 'at', now)
        redis.call('PEXPIRE', KEYS[1], math.ceil(burst * 60000 / rate) + 1000)
        return n
        """;

    // KEYS: digest -> player, player -> digest. The player's earlier digest goes with the new one in.
    private const string SetRecoveryScript = """
        local old = redis.call('HGET', KEYS[2], ARGV[1])
        if old then redis.call('HDEL', KEYS[1], old) end
        redis.call('HSET', KEYS[1], ARGV[2], ARGV[1])
        redis.call('HSET', KEYS[2], ARGV[1], ARGV[2])
        return 1
        """;

    // KEYS: digest -> player, the game-service ids' players, the secret generations.
    private const string RedeemRecoveryScript = """
        local player = redis.call('HGET', KEYS[1], ARGV[1])
        if not player then return false end
        redis.call('HSET', KEYS[2], ARGV[2], player)
        return {player, redis.call('HGET', KEYS[3], player) or '1'}
        """;

    private const string LinkSocialScript = """
        local owner = redis.call('HGET', KEYS[1], ARGV[1])
        if owner and owner ~= ARGV[2] then return 0 end
        redis.call('HSET', KEYS[1], ARGV[1], ARGV[2])
        return 1
        """;

    private const string PutCloudScript = """
        local existed = redis.call('EXISTS', KEYS[1])
        redis.call('HSET', KEYS[1], 'filename', ARGV[1], 'content', ARGV[2])
        return existed
        """;

    private const string OfferRefundScript = """
        if redis.call('SADD', KEYS[2], ARGV[1]) == 1 then
          redis.call('HSET', KEYS[1], ARGV[1], ARGV[2])
          return 1
        end
        return 0
        """;

    // A batch of replay checks. KEYS: the generations, then for each check the slices it looks in, the one it
    // adds to first. ARGV: the number of checks, then for each the player ("" for none to check), the
    // generation, the number of its slices, the time the slice it adds to expires (unix seconds) and the
    // signature's key. Each answers 1 (fresh, added), 0 (seen: a replay) or -1 (not the player's
    // generation: nothing added).
    private const string UseSignaturesScript = """
        local out, k, a = {}, 2, 2
        for i = 1, tonumber(ARGV[1]) do
          local player, gen, n, at, member = ARGV[a], ARGV[a + 1], tonumber(ARGV[a + 2]), ARGV[a + 3], ARGV[a + 4]
          a = a + 5
          if player ~= '' and redis.call('HGET', KEYS[1], player) ~= gen then
            out[i] = -1
          else
            local seen = false
            for j = k + 1, k + n - 1 do
              if redis.call('SISMEMBER', KEYS[j], member) == 1 then seen = true break end
            end
            if seen or redis.call('SADD', KEYS[k], member) == 0 then
              out[i] = 0
            else
              if redis.call('TTL', KEYS[k]) < 0 then redis.call('EXPIREAT', KEYS[k], at) end
              out[i] = 1
            end
          end
          k = k + n
        end
        return out
        """;

    // KEYS: the player's statistics. ARGV: the number of increments, then increments and maxima as name, value.
    // ARGV: the cap, the number of increments, then the increments' and the maxima's name and value pairs;
    // a total stops at the cap.
    private const string AddStatsScript = """
        local cap = tonumber(ARGV[1])
        local n = tonumber(ARGV[2])
        for i = 3, 2 * n + 1, 2 do
          local total = tonumber(redis.call('HGET', KEYS[1], ARGV[i]) or '0') + tonumber(ARGV[i + 1])
          if total > cap then total = cap end
          redis.call('HSET', KEYS[1], ARGV[i], string.format('%d', total))
        end
        for i = 2 * n + 3, #ARGV, 2 do
          local old = tonumber(redis.call('HGET', KEYS[1], ARGV[i]) or '-9223372036854775807')
          if tonumber(ARGV[i + 1]) > old then redis.call('HSET', KEYS[1], ARGV[i], ARGV[i + 1]) end
        end
        return 1
        """;

    private const string TakeRefundScript = """
        local v = redis.call('HGET', KEYS[1], ARGV[1])
        if v then redis.call('HDEL', KEYS[1], ARGV[1]) end
        return v
        """;

    /// <summary>Connects with a StackExchange.Redis configuration string ("host:port,options").</summary>
    public RedisGameStore(string configuration)
    {
        _configuration = configuration;
        _signatureChecks = new(this);
        _barrier = new WriteBarrier(() => _db.KeyDeleteAsync(P + "barrier"));
    }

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
        Durability = await ReadDurabilityAsync();
        // With appendfsync always Redis syncs a turn's writes before any answer of that turn goes out, and a
        // connection's answers left over from an earlier turn go out before it reads new commands: nothing
        // to wait for.
        _confirmWrites = Durability.AppendFsync != "always";
    }

    /// <summary>The durability settings Redis reported at start ("unknown" where CONFIG is not allowed).</summary>
    public (string AppendOnly, string AppendFsync) Durability { get; private set; } = ("unknown", "unknown");

    private bool _confirmWrites = true;
    private readonly WriteBarrier _barrier;

    /// <summary>
    /// Waits until the writes whose answers came back before this call are in Redis's append-only file (in
    /// the kernel: a killed Redis keeps them). Redis writes each turn's commands to the file before it sends
    /// that turn's answers, but with appendfsync no or everysec an answer still waiting from an earlier turn
    /// (a connection whose answers did not fit in one send) goes out during the next turn, after that turn's
    /// commands ran and before they are written. A command sent after an answer came back runs in a later
    /// turn than the answered one, after the file write that precedes that later turn: its answer shows the
    /// earlier write is in the file. The command is a delete of a key that never exists: a write, so Redis
    /// refuses it while it cannot write its file (the write then fails instead of being acknowledged), and
    /// one that changes nothing and adds nothing to the file. Concurrent callers share one round trip.
    /// Under everysec Redis may also put off a file write for up to 2 s while its last sync runs, answering
    /// meanwhile; no round trip can see that, so the server warns about everysec at start.
    /// </summary>
    private Task Settled() => _confirmWrites ? _barrier.WaitAsync() : Task.CompletedTask;

    private async Task<T> Kept<T>(Task<T> write)
    {
        var result = await write;
        await Settled();
        return result;
    }

    private async Task Kept(Task write)
    {
        await write;
        await Settled();
    }

    /// <summary>One round trip at a time; a caller that comes while one is on its way waits for the next.</summary>
    private sealed class WriteBarrier(Func<Task> roundTrip)
    {
        private readonly Lock _lock = new();
        private TaskCompletionSource? _next;
        private bool _sending;

        public Task WaitAsync()
        {
            TaskCompletionSource mine;
            lock (_lock)
            {
                _next ??= new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
                var waiting = _next.Task;
                if (_sending)
                    return waiting;
                _sending = true;
                mine = _next;
                _next = null;
            }
            _ = SendAsync(mine);
            return mine.Task;
        }

        private async Task SendAsync(TaskCompletionSource done)
        {
            while (true)
            {
                try
                {
                    await roundTrip();
                    done.TrySetResult();
                }
                catch (Exception e)
                {
                    done.TrySetException(e);
                }
                lock (_lock)
                {
                    if (_next == null)
                    {
                        _sending = false;
                        return;
                    }
                    done = _next;
                    _next = null;
                }
            }
        }
    }

    private async Task<(string AppendOnly, string AppendFsync)> ReadDurabilityAsync()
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

    /// <inheritdoc/>
    public Task PingAsync() => _db.PingAsync();

    /// <inheritdoc/>
    public async Task<int> TryTakeAsync(string key, int perMinute, int burst, int count) =>
        (int)await _db.ScriptEvaluateAsync(TokenBucketScript, [P + "rl:" + key], [perMinute, burst, count]);

    // Players -----------------------------------------------------------------------------------

    /// <inheritdoc/>
    public async Task<Registration> RegisterAsync(string gameServiceId, string userDataBeforeId, string userDataAfterId)
    {
        var r = (RedisResult[])(await _db.ScriptEvaluateAsync(RegisterScript,
            [Hash("kvcenter:auths"), P + "next_id", P + "secret_gen", Hash("kvcenter:kvid2userdata"), P + "kvid2gsid"],
            [gameServiceId, userDataBeforeId, userDataAfterId]))!;
        var registration = new Registration((string)r[0]!, (int)r[1] == 1, int.Parse((string)r[2]!, CultureInfo.InvariantCulture));
        await Settled();
        See(registration.PlayerId, registration.SecretGeneration);
        return registration;
    }

    /// <inheritdoc/>
    public async Task<int> RenewSecretAsync(string playerId)
    {
        int generation = (int)await Kept(_db.HashIncrementAsync(P + "secret_gen", playerId));
        See(playerId, generation);
        return generation;
    }

    /// <inheritdoc/>
    public async Task<int?> GetSecretGenerationAsync(string playerId)
    {
        var v = await _db.HashGetAsync(P + "secret_gen", playerId);
        if (v.IsNull)
            return null;
        See(playerId, (int)v);
        return (int)v;
    }

    /// <inheritdoc/>
    public int? LastSeenGeneration(string playerId) => _seenGenerations.TryGetValue(playerId, out int seen) ? seen : null;

    private void See(string playerId, int generation)
    {
        if (_seenGenerations.Count >= MaxSeenGenerations)
            _seenGenerations.Clear();
        _seenGenerations[playerId] = generation;
    }

    /// <inheritdoc/>
    public async Task<string?> GetGameServiceIdAsync(string playerId) =>
        await _db.HashGetAsync(P + "kvid2gsid", playerId);

    /// <inheritdoc/>
    public Task SetRecoveryCodeAsync(string playerId, string codeDigest) =>
        Kept(_db.ScriptEvaluateAsync(SetRecoveryScript, [P + "recovery", P + "recovery_of"], [playerId, codeDigest]));

    /// <inheritdoc/>
    public async Task<(string PlayerId, int SecretGeneration)?> RedeemRecoveryCodeAsync(string codeDigest, string gameServiceId)
    {
        var r = await Kept(_db.ScriptEvaluateAsync(RedeemRecoveryScript, [P + "recovery", Hash("kvcenter:auths"), P + "secret_gen"], [codeDigest, gameServiceId]));
        if (r.IsNull)
            return null;
        var parts = (RedisResult[])r!;
        return ((string)parts[0]!, int.Parse((string)parts[1]!, CultureInfo.InvariantCulture));
    }

    // Hash tables -------------------------------------------------------------------------------

    /// <inheritdoc/>
    public async Task<IReadOnlyList<string?>> HashGetAsync(string table, IReadOnlyList<string> fields)
    {
        var values = await _db.HashGetAsync(Hash(table), fields.Select(f => (RedisValue)f).ToArray());
        return values.Select(v => v.IsNull ? null : (string?)v).ToList();
    }

    /// <inheritdoc/>
    public Task HashSetAsync(string table, IReadOnlyDictionary<string, string> values) =>
        Kept(_db.HashSetAsync(Hash(table), values.Select(kv => new HashEntry(kv.Key, kv.Value)).ToArray()));

    // Message caches ----------------------------------------------------------------------------

    private sealed record StoredEntry(string V, string S, long E);

    /// <inheritdoc/>
    public async Task<PushOutcome> PushCacheAsync(IReadOnlyList<string> cacheIds, IReadOnlyList<string> values, long expireSeconds, string sender, DateTimeOffset now, CacheQuota quota)
    {
        long at = now.ToUnixTimeSeconds();
        var keys = new List<RedisKey> { P + "sb:" + sender, P + "sb:" + sender + ":bytes" };
        keys.AddRange(cacheIds.Distinct().Select(id => (RedisKey)(P + "c:" + id)));
        var distinct = values.Distinct().ToList();
        var args = new List<RedisValue> { at, at + expireSeconds, Math.Max(1, expireSeconds), quota.EntriesPerCache, quota.EntriesPerSenderInCache, quota.BytesPerSender, sender, distinct.Count };
        args.AddRange(distinct.Select(v => (RedisValue)v));
        int outcome = (int)await Kept(_db.ScriptEvaluateAsync(PushCacheScript, keys.ToArray(), args.ToArray()));
        return outcome switch { 0 => PushOutcome.Stored, 1 => PushOutcome.CacheFull, _ => PushOutcome.SenderFull };
    }

    /// <inheritdoc/>
    public async Task<IReadOnlyList<CacheEntry>> PullCacheAsync(IReadOnlyList<string> cacheIds, DateTimeOffset now)
    {
        // The caches' pulls go out together (pipelined), their entries handed out in the order of the ids.
        var pulls = await Kept(Task.WhenAll(cacheIds.Distinct().Select(id => _db.ScriptEvaluateAsync(PullCacheScript, [P + "c:" + id], [P + "sb:"]))));
        var result = new List<CacheEntry>();
        foreach (var pulled in pulls)
            foreach (var e in Live((RedisValue[])pulled!, now))
                result.Add(new CacheEntry(e.V, e.S));
        return result;
    }

    /// <inheritdoc/>
    public async Task<IReadOnlyDictionary<string, long>> PeekCacheAsync(IReadOnlyList<string> cacheIds, DateTimeOffset now)
    {
        var ids = cacheIds.Distinct().ToList();
        var lists = await Task.WhenAll(ids.Select(id => _db.ListRangeAsync(P + "c:" + id)));
        var result = new Dictionary<string, long>();
        for (int i = 0; i < ids.Count; i++)
            result[ids[i]] = Live(lists[i], now).Count();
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
        // One command for the whole report: one entry in the append-only file, and the request's statistics
        // change together.
        var args = new List<RedisValue>(2 + 2 * (increments.Count + maxima.Count)) { IGameStore.MaxStatTotal, increments.Count };
        foreach (var (name, value) in increments)
            args.AddRange([name, value]);
        foreach (var (name, value) in maxima)
            args.AddRange([name, value]);
        await Kept(_db.ScriptEvaluateAsync(AddStatsScript, [P + "s:" + playerId], args.ToArray()));
    }

    /// <inheritdoc/>
    public async Task<IReadOnlyDictionary<string, IReadOnlyDictionary<string, long>>> GetStatsAsync(IReadOnlyList<string> playerIds)
    {
        var ids = playerIds.Distinct().ToList();
        var all = await Task.WhenAll(ids.Select(id => _db.HashGetAllAsync(P + "s:" + id)));
        var result = new Dictionary<string, IReadOnlyDictionary<string, long>>();
        for (int i = 0; i < ids.Count; i++)
            if (all[i].Length > 0)
                result[ids[i]] = all[i].OrderBy(e => (string)e.Name!, StringComparer.Ordinal).ToDictionary(e => (string)e.Name!, e => (long)e.Value);
        return result;
    }

    // Cloud files -------------------------------------------------------------------------------

    /// <inheritdoc/>
    public async Task<bool> PutCloudFileAsync(string playerId, string fileName, string content) =>
        (int)await Kept(_db.ScriptEvaluateAsync(PutCloudScript, [P + "cloud:" + playerId], [fileName, content])) == 1;

    /// <inheritdoc/>
    public async Task<string?> GetCloudFileAsync(string playerId) =>
        await _db.HashGetAsync(P + "cloud:" + playerId, "content");

    // Boards ------------------------------------------------------------------------------------
    // Scores are stored negated, so the ascending order of the sorted set is the rank order: best score
    // first and, among equal scores, the lower id first.

    /// <inheritdoc/>
    public async Task<long?> SetScoreAsync(string board, string playerId, long score)
    {
        var earlier = await Kept(_db.ScriptEvaluateAsync(SetScoreScript, [P + "b:" + board], [playerId, -score]));
        return earlier.IsNull ? null : -(long)(double)earlier;
    }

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
        Kept(_db.HashSetAsync(P + "w:" + postfix, playerId, record));

    /// <inheritdoc/>
    public async Task<IReadOnlyList<string>> GetWrecksAsync(string postfix, IReadOnlyList<string> playerIds)
    {
        var values = await _db.HashGetAsync(P + "w:" + postfix, playerIds.Distinct().Select(i => (RedisValue)i).ToArray());
        return values.Where(v => !v.IsNull).Select(v => (string)v!).ToList();
    }

    // Compensation records, news, keys ----------------------------------------------------------

    /// <inheritdoc/>
    public async Task<bool> OfferRefundAsync(string code, string playerId, string record) =>
        (int)await Kept(_db.ScriptEvaluateAsync(OfferRefundScript, [P + "prefund", P + "prefund:known"], [playerId + "|" + code, record])) == 1;

    /// <inheritdoc/>
    public async Task<string?> TakeRefundAsync(string code, string playerId)
    {
        var r = await Kept(_db.ScriptEvaluateAsync(TakeRefundScript, [P + "prefund"], [playerId + "|" + code]));
        return r.IsNull ? null : (string?)r;
    }

    // Social links and friendships --------------------------------------------------------------

    /// <inheritdoc/>
    public async Task<bool> LinkSocialIdAsync(string socialId, string playerId) =>
        (int)await Kept(_db.ScriptEvaluateAsync(LinkSocialScript, [Hash("kvcenter:fb2kvid")], [socialId, playerId])) == 1;

    /// <inheritdoc/>
    public Task AddFriendAskAsync(string fromPlayer, string toPlayer) => Kept(_db.SetAddAsync(P + "fa:" + fromPlayer, toPlayer));

    /// <inheritdoc/>
    public Task<bool> HasAskedAsync(string fromPlayer, string toPlayer) => _db.SetContainsAsync(P + "fa:" + fromPlayer, toPlayer);

    /// <inheritdoc/>
    public Task RemoveFriendAsync(string a, string b) =>
        Kept(Task.WhenAll(_db.SetRemoveAsync(P + "fa:" + a, b), _db.SetRemoveAsync(P + "fa:" + b, a)));

    /// <inheritdoc/>
    public async Task<IReadOnlyList<string>> GetFriendsAsync(string playerId, int max)
    {
        if (max <= 0)
            return [];
        // The player's asks in id order, each checked for the answer back; the checks go out in batches so
        // that a long list of unanswered asks costs round trips of many checks each, and the walk stops
        // once enough friends were found.
        const int Batch = 256;
        var asked = (await _db.SetMembersAsync(P + "fa:" + playerId))
            .Select(v => (string)v!).Where(v => v != playerId).Order(StringComparer.Ordinal).ToList();
        var result = new List<string>();
        for (int i = 0; i < asked.Count && result.Count < max; i += Batch)
        {
            var slice = asked.Skip(i).Take(Batch).ToList();
            var answers = await Task.WhenAll(slice.Select(id => _db.SetContainsAsync(P + "fa:" + id, playerId)));
            for (int k = 0; k < slice.Count && result.Count < max; k++)
                if (answers[k])
                    result.Add(slice[k]);
        }
        return result;
    }

    /// <inheritdoc/>
    public async Task AddNewsAsync(string playerId, string item)
    {
        var queue = _db.CreateTransaction();
        _ = queue.ListRightPushAsync(P + "n:" + playerId, item);
        _ = queue.ListTrimAsync(P + "n:" + playerId, -IGameStore.NewsQueueLength, -1);
        await Kept(queue.ExecuteAsync());
    }

    /// <inheritdoc/>
    public async Task<IReadOnlyList<string>> TakeNewsAsync(string playerId)
    {
        var items = (RedisValue[])(await Kept(_db.ScriptEvaluateAsync(TakeListScript, [P + "n:" + playerId])))!;
        return items.Select(i => (string)i!).ToList();
    }

    /// <inheritdoc/>
    public async Task<string?> GetKeyAsync(string key, DateTimeOffset now) => await _db.StringGetAsync(P + "k:" + key);

    /// <inheritdoc/>
    public Task SetKeyAsync(string key, string value, long ttlSeconds, DateTimeOffset now) =>
        Kept(ttlSeconds > 0
            ? _db.StringSetAsync(P + "k:" + key, value, TimeSpan.FromSeconds(ttlSeconds))
            : _db.StringSetAsync(P + "k:" + key, value));

    // Push log and replay guard -----------------------------------------------------------------

    private sealed record PushRecord(string Kind, string Fields, string? Sender, long At);

    /// <inheritdoc/>
    public async Task LogPushAsync(string kind, string fieldsJson, string? sender, DateTimeOffset at)
    {
        // The push log keeps the latest requests only.
        await _db.ListRightPushAsync(P + "pushlog", JsonSerializer.Serialize(new PushRecord(kind, fieldsJson, sender, at.ToUnixTimeSeconds())));
        await Kept(_db.ListTrimAsync(P + "pushlog", -SqliteGameStore.PushLogLength, -1));
    }

    /// <inheritdoc/>
    public async Task<IReadOnlyList<(string Kind, string Fields, string? Sender)>> ReadPushLogAsync() =>
        (await _db.ListRangeAsync(P + "pushlog"))
            .Select(v => JsonSerializer.Deserialize<PushRecord>((string)v!)!)
            .Select(r => (r.Kind, r.Fields, r.Sender)).ToList();

    /// <summary>
    /// The seconds of time one slice of seen signatures covers. Signatures are kept in sets, one a slice of
    /// the time they were first seen, each set expiring whole once its last member may no longer be
    /// replayed: a key and an expiry a slice, not one of each a signature, and no deletion a signature when
    /// they run out. A check looks in the slices its lifetime reaches back to.
    /// </summary>
    public const long SignatureSliceSeconds = 150;

    /// <summary>Kept in Redis so that every server machine refuses a replay seen by another.</summary>
    public async Task<bool> TryUseSignatureAsync(string signature, DateTimeOffset now, TimeSpan lifetime) =>
        await _signatureChecks.CheckAsync("", 0, signature, now, lifetime) == 1;

    /// <inheritdoc/>
    public async Task<SignatureUse> TryUseSignatureAsync(string playerId, int generation, string signature, DateTimeOffset now, TimeSpan lifetime)
    {
        int r = await _signatureChecks.CheckAsync(playerId, generation, signature, now, lifetime);
        if (r < 0)
            _seenGenerations.TryRemove(playerId, out _);
        return r switch { 1 => SignatureUse.Fresh, 0 => SignatureUse.Replayed, _ => SignatureUse.StaleGeneration };
    }

    private readonly SignatureChecks _signatureChecks;

    /// <summary>
    /// The replay checks of concurrent requests, sent to Redis together: while one batch is on its way the
    /// next gathers, so under load a round trip and one script serve many requests, and a lone request goes
    /// at once. A batch that fails fails every check in it.
    /// </summary>
    private sealed class SignatureChecks(RedisGameStore store)
    {
        private const int MaxBatch = 256;
        private readonly System.Collections.Concurrent.ConcurrentQueue<Check> _queue = new();
        private int _sending;

        private sealed record Check(string Player, int Generation, RedisKey[] Slices, long ExpiresAt, byte[] Member)
        {
            public TaskCompletionSource<int> Done { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
        }

        public Task<int> CheckAsync(string player, int generation, string signature, DateTimeOffset now, TimeSpan lifetime)
        {
            long at = now.ToUnixTimeSeconds(), life = (long)Math.Ceiling(lifetime.TotalSeconds);
            long newest = at / SignatureSliceSeconds, oldest = Math.Max(0, at - life) / SignatureSliceSeconds;
            var slices = new RedisKey[newest - oldest + 1];
            for (long k = newest; k >= oldest; k--)
                slices[newest - k] = P + "sg:" + k.ToString(CultureInfo.InvariantCulture);
            var member = new byte[16];
            if (Convert.FromHexString(signature.AsSpan(0, 32), member, out _, out _) != System.Buffers.OperationStatus.Done)
                throw new ArgumentException("not a hex signature", nameof(signature));
            // The slice's last member is first seen at its end, and may be replayed for a lifetime after.
            var check = new Check(player, generation, slices, (newest + 1) * SignatureSliceSeconds + life + 1, member);
            _queue.Enqueue(check);
            if (Interlocked.CompareExchange(ref _sending, 1, 0) == 0)
                _ = SendAsync();
            return check.Done.Task;
        }

        private async Task SendAsync()
        {
            var batch = new List<Check>(MaxBatch);
            while (true)
            {
                batch.Clear();
                while (batch.Count < MaxBatch && _queue.TryDequeue(out var check))
                    batch.Add(check);
                if (batch.Count == 0)
                {
                    Volatile.Write(ref _sending, 0);
                    // A check queued after the queue was found empty and before the flag came down starts
                    // no sender of its own: go on for it.
                    if (_queue.IsEmpty || Interlocked.CompareExchange(ref _sending, 1, 0) != 0)
                        return;
                    continue;
                }
                try
                {
                    var keys = new List<RedisKey> { P + "secret_gen" };
                    var args = new List<RedisValue>(1 + 5 * batch.Count) { batch.Count };
                    foreach (var c in batch)
                    {
                        keys.AddRange(c.Slices);
                        args.AddRange([c.Player, c.Generation, c.Slices.Length, c.ExpiresAt, c.Member]);
                    }
                    var results = (RedisResult[])(await store._db.ScriptEvaluateAsync(UseSignaturesScript, keys.ToArray(), args.ToArray()))!;
                    for (int i = 0; i < batch.Count; i++)
                        batch[i].Done.TrySetResult((int)results[i]);
                }
                catch (Exception e)
                {
                    foreach (var c in batch)
                        c.Done.TrySetException(e);
                }
            }
        }
    }
}
