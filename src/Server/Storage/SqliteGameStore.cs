using Microsoft.Data.Sqlite;

namespace Noctaris.Server.Storage;

/// <summary>
/// The default engine: one SQLite file in write-ahead-log mode with full synchronisation, so a write is on
/// disk before its request is answered. Writes go through one connection in turn; reads open pooled
/// connections of their own and run beside them. Every statement is parameterised. The checkpoints and
/// the sweep of expired rows run as hosted services of the server (<see cref="AddBackgroundServices"/>).
/// </summary>
public sealed partial class SqliteGameStore : IGameStore, IProgressEraser
{
    private const long FirstPlayerId = 1_000_000;
    private const long PlayerIdLimit = 10_000_000;

    private readonly string _connectionString;
    private readonly System.Threading.Channels.Channel<WriteOp> _writes = System.Threading.Channels.Channel.CreateUnbounded<WriteOp>(new() { SingleReader = true });
    private Task? _writerLoop;
    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, int> _generations = new(StringComparer.Ordinal);
    private readonly SeenSignatures _signatures = new();
    private int _disposed;
    private SqliteConnection? _writer;

    private readonly bool _syncEveryCommit;
    private readonly string _path;
    private readonly long _walLimitBytes;
    private readonly TimeProvider _time;

    /// <summary>
    /// Opens (or creates) the database file at <paramref name="path"/>. With <paramref name="syncEveryCommit"/>
    /// (the default) every commit reaches the disk before its requests are answered; without it, commits
    /// survive the server process dying but the last ones can be lost when the machine itself fails.
    /// </summary>
    public SqliteGameStore(string path, bool syncEveryCommit = true, int walLimitMegabytes = 32, TimeProvider? time = null)
    {
        _syncEveryCommit = syncEveryCommit;
        _path = path;
        _walLimitBytes = walLimitMegabytes * 1024L * 1024L;
        _time = time ?? TimeProvider.System;
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Cache = SqliteCacheMode.Private,
            Pooling = true,
            DefaultTimeout = 30,
        }.ToString();
    }

    /// <inheritdoc/>
    public async Task InitializeAsync()
    {
        _writer = new SqliteConnection(_connectionString);
        await _writer.OpenAsync();
        await ExecAsync(_writer, "PRAGMA journal_mode=WAL;");
        await ExecAsync(_writer, _syncEveryCommit ? "PRAGMA synchronous=FULL;" : "PRAGMA synchronous=NORMAL;");
        await ExecAsync(_writer, """
            CREATE TABLE IF NOT EXISTS players (id INTEGER PRIMARY KEY, gsid TEXT NOT NULL UNIQUE, secret_gen INTEGER NOT NULL);
            CREATE TABLE IF NOT EXISTS hashes (tbl TEXT NOT NULL, field TEXT NOT NULL, value TEXT NOT NULL, PRIMARY KEY (tbl, field)) WITHOUT ROWID;
            CREATE TABLE IF NOT EXISTS cache (seq INTEGER PRIMARY KEY AUTOINCREMENT, cache_id TEXT NOT NULL, value TEXT NOT NULL, sender TEXT NOT NULL, expires INTEGER NOT NULL);
            CREATE INDEX IF NOT EXISTS cache_by_id ON cache (cache_id, seq);
            CREATE INDEX IF NOT EXISTS cache_expiry ON cache (expires);
            CREATE TABLE IF NOT EXISTS stats (player TEXT NOT NULL, key TEXT NOT NULL, value INTEGER NOT NULL, PRIMARY KEY (player, key)) WITHOUT ROWID;
            CREATE TABLE IF NOT EXISTS cloud (player TEXT PRIMARY KEY, filename TEXT NOT NULL, content TEXT NOT NULL) WITHOUT ROWID;
            CREATE TABLE IF NOT EXISTS scores (board TEXT NOT NULL, player TEXT NOT NULL, score INTEGER NOT NULL, PRIMARY KEY (board, player)) WITHOUT ROWID;
            CREATE INDEX IF NOT EXISTS scores_rank ON scores (board, score DESC, player);
            CREATE TABLE IF NOT EXISTS wrecks (postfix TEXT NOT NULL, player TEXT NOT NULL, record TEXT NOT NULL, PRIMARY KEY (postfix, player)) WITHOUT ROWID;
            CREATE TABLE IF NOT EXISTS refunds (code TEXT PRIMARY KEY, record TEXT NOT NULL, taken INTEGER NOT NULL DEFAULT 0) WITHOUT ROWID;
            CREATE TABLE IF NOT EXISTS news (seq INTEGER PRIMARY KEY AUTOINCREMENT, player TEXT NOT NULL, item TEXT NOT NULL);
            CREATE INDEX IF NOT EXISTS news_by_player ON news (player, seq);
            CREATE TABLE IF NOT EXISTS keys (key TEXT PRIMARY KEY, value TEXT NOT NULL, expires INTEGER NOT NULL) WITHOUT ROWID;
            CREATE TABLE IF NOT EXISTS push_log (seq INTEGER PRIMARY KEY AUTOINCREMENT, kind TEXT NOT NULL, fields TEXT NOT NULL, sender TEXT, at INTEGER NOT NULL);
            CREATE INDEX IF NOT EXISTS cache_by_sender ON cache (sender, expires);
            CREATE TABLE IF NOT EXISTS signature_sets (seq INTEGER PRIMARY KEY, expires INTEGER NOT NULL, keys BLOB NOT NULL);
            CREATE INDEX IF NOT EXISTS signature_sets_expiry ON signature_sets (expires);
            CREATE TABLE IF NOT EXISTS player_refunds (player TEXT NOT NULL, code TEXT NOT NULL, record TEXT NOT NULL, taken INTEGER NOT NULL DEFAULT 0, PRIMARY KEY (player, code)) WITHOUT ROWID;
            CREATE TABLE IF NOT EXISTS friend_asks (asker TEXT NOT NULL, asked TEXT NOT NULL, PRIMARY KEY (asker, asked)) WITHOUT ROWID;
            CREATE TABLE IF NOT EXISTS recovery_codes (player TEXT PRIMARY KEY, digest TEXT NOT NULL UNIQUE) WITHOUT ROWID;
            """);
        // Checkpoints move the log into the database file with syncs of their own; run on the writer they
        // would hold every queued write back, so a connection of their own does them in the background.
        // The log file is cut back to the limit whenever it starts over.
        await ExecAsync(_writer, "PRAGMA wal_autocheckpoint=0;");
        await ExecAsync(_writer, $"PRAGMA journal_size_limit={_walLimitBytes / 2};");
        // How long the writer's own checkpoint waits for readers on older snapshots.
        await ExecAsync(_writer, "PRAGMA busy_timeout=20;");
        // The writer touches every table's last pages all the time: keep them in its cache (64 MB).
        await ExecAsync(_writer, "PRAGMA cache_size=-65536;");
        await LoadSignaturesAsync();
        KeptCommands.Add(_writer, new Dictionary<string, KeptCommand>(StringComparer.Ordinal));
        // The loop waits for its first write at once, so this returns; it then runs on the thread pool.
        _writerLoop = WriterLoopAsync(_writer);
    }

    /// <summary>
    /// Registers the store's background work as hosted services: the checkpoints that keep the log short and
    /// the sweep of expired signatures and cache entries. They run while the host runs, when the store is
    /// the SQLite one; the host stops them before it disposes the store.
    /// </summary>
    public static void AddBackgroundServices(IServiceCollection services)
    {
        // A type each: hosted services are told apart by their type, and a second of one type is dropped.
        services.AddHostedService(sp => new Checkpoints(sp.GetRequiredService<IGameStore>() as SqliteGameStore));
        services.AddHostedService(sp => new Sweeps(sp.GetRequiredService<IGameStore>() as SqliteGameStore));
    }

    /// <summary>The background checkpoints, as a hosted service; nothing with another engine.</summary>
    private sealed class Checkpoints(SqliteGameStore? store) : BackgroundService
    {
        protected override Task ExecuteAsync(CancellationToken stoppingToken) =>
            store == null ? Task.CompletedTask : store.RunCheckpointsAsync(stoppingToken);
    }

    /// <summary>The sweep of expired rows, as a hosted service; nothing with another engine.</summary>
    private sealed class Sweeps(SqliteGameStore? store) : BackgroundService
    {
        protected override Task ExecuteAsync(CancellationToken stoppingToken) =>
            store == null ? Task.CompletedTask : store.RunSweepsAsync(stoppingToken);
    }

    /// <summary>Compensation records of the first layout, which names no player: they are not handed out.</summary>
    public Task<long> CountUnboundRefundsAsync() =>
        ReadAsync(async c =>
        {
            using var cmd = Command(c, null, "SELECT COUNT(*) FROM sqlite_master WHERE type = 'table' AND name = 'refunds'");
            if (Convert.ToInt64(await cmd.ExecuteScalarAsync(), System.Globalization.CultureInfo.InvariantCulture) == 0)
                return 0L;
            using var count = Command(c, null, "SELECT COUNT(*) FROM refunds WHERE taken = 0");
            return Convert.ToInt64(await count.ExecuteScalarAsync(), System.Globalization.CultureInfo.InvariantCulture);
        });

    /// <inheritdoc/>
    public async Task PingAsync()
    {
        await ReadAsync(async c =>
        {
            using var cmd = Command(c, null, "SELECT 1 FROM players LIMIT 1");
            return await cmd.ExecuteScalarAsync();
        });
        await WriteAsync(async (c, t) =>
        {
            using var cmd = Command(c, t, "SELECT 1");
            await cmd.ExecuteScalarAsync();
            return 0;
        });
    }

    /// <summary>Size of the write-ahead log file now (0 when there is none).</summary>
    public long WalBytes
    {
        get
        {
            var wal = new FileInfo(_path + "-wal");
            return wal.Exists ? wal.Length : 0;
        }
    }

    /// <inheritdoc/>
    public async ValueTask DisposeAsync()
    {
        if (Interlocked.Exchange(ref _disposed, 1) == 1)
            return;
        _writes.Writer.TryComplete();
        if (_writerLoop != null)
            await _writerLoop;
        if (_writer != null)
        {
            ReleaseKeptCommands(_writer);
            await _writer.DisposeAsync();
            _writer = null;
        }
    }

    // Players -----------------------------------------------------------------------------------

    /// <inheritdoc/>
    public async Task<Registration> RegisterAsync(string gameServiceId, string userDataBeforeId, string userDataAfterId)
    {
        var registration = await WriteAsync(async (c, t) =>
        {
            // The id's player: the one it is linked to (a recovery code moves a link), else the one it registered.
            using (var find = Command(c, t, """
                SELECT id, secret_gen FROM players WHERE id = (SELECT CAST(value AS INTEGER) FROM hashes WHERE tbl = 'kvcenter:auths' AND field = $g)
                UNION ALL SELECT id, secret_gen FROM players WHERE gsid = $g LIMIT 1
                """, ("$g", gameServiceId)))
            using (var r = await find.ExecuteReaderAsync())
            {
                if (await r.ReadAsync())
                    return new Registration(r.GetInt64(0).ToString(System.Globalization.CultureInfo.InvariantCulture), false, r.GetInt32(1));
            }
            long next;
            using (var max = Command(c, t, "SELECT COALESCE(MAX(id) + 1, $first) FROM players", ("$first", FirstPlayerId)))
                next = Convert.ToInt64(await max.ExecuteScalarAsync(), System.Globalization.CultureInfo.InvariantCulture);
            if (next >= PlayerIdLimit)
                throw new InvalidOperationException("No player ids left below 10,000,000.");
            string id = next.ToString(System.Globalization.CultureInfo.InvariantCulture);
            await Exec(c, t, "INSERT INTO players (id, gsid, secret_gen) VALUES ($id, $g, 1)", ("$id", next), ("$g", gameServiceId));
            await Exec(c, t, "INSERT OR REPLACE INTO hashes (tbl, field, value) VALUES ('kvcenter:auths', $g, $id)", ("$g", gameServiceId), ("$id", id));
            await Exec(c, t, "INSERT OR REPLACE INTO hashes (tbl, field, value) VALUES ('kvcenter:kvid2userdata', $id, $v)", ("$id", id), ("$v", userDataBeforeId + id + userDataAfterId));
            return new Registration(id, true, 1);
        });
        // A renewal meanwhile wins: it wrote the map after its commit.
        _generations.TryAdd(registration.PlayerId, registration.SecretGeneration);
        return registration;
    }

    /// <inheritdoc/>
    public async Task<int> RenewSecretAsync(string playerId)
    {
        int generation = await WriteAsync<int>(async (c, t) =>
        {
            using var cmd = Command(c, t, "UPDATE players SET secret_gen = secret_gen + 1 WHERE id = $id RETURNING secret_gen", ("$id", ParseId(playerId)));
            return Convert.ToInt32(await cmd.ExecuteScalarAsync(), System.Globalization.CultureInfo.InvariantCulture);
        });
        _generations[playerId] = generation;
        return generation;
    }

    /// <summary>
    /// Every signed request asks this: one process owns the file and every change of a generation goes
    /// through it, so known players are answered from memory.
    /// </summary>
    public async Task<int?> GetSecretGenerationAsync(string playerId)
    {
        if (_generations.TryGetValue(playerId, out int known))
            return known;
        int? generation = await ReadAsync(async c =>
        {
            if (!long.TryParse(playerId, out long id))
                return (int?)null;
            using var cmd = Command(c, null, "SELECT secret_gen FROM players WHERE id = $id", ("$id", id));
            object? v = await cmd.ExecuteScalarAsync();
            return v == null ? (int?)null : Convert.ToInt32(v, System.Globalization.CultureInfo.InvariantCulture);
        });
        // A renewal meanwhile wins: it wrote the map after its commit.
        if (generation is int g)
            _generations.TryAdd(playerId, g);
        return generation;
    }

    /// <inheritdoc/>
    public int? LastSeenGeneration(string playerId) => _generations.TryGetValue(playerId, out int known) ? known : null;

    /// <inheritdoc/>
    public Task<string?> GetGameServiceIdAsync(string playerId) =>
        ReadAsync(async c =>
        {
            if (!long.TryParse(playerId, out long id))
                return null;
            using var cmd = Command(c, null, "SELECT gsid FROM players WHERE id = $id", ("$id", id));
            return await cmd.ExecuteScalarAsync() as string;
        });

    /// <inheritdoc/>
    public Task SetRecoveryCodeAsync(string playerId, string codeDigest) =>
        WriteAsync(async (c, t) =>
        {
            await Exec(c, t, "INSERT OR REPLACE INTO recovery_codes (player, digest) VALUES ($p, $d)", ("$p", playerId), ("$d", codeDigest));
            return 0;
        });

    /// <inheritdoc/>
    public Task<(string PlayerId, int SecretGeneration)?> RedeemRecoveryCodeAsync(string codeDigest, string gameServiceId) =>
        WriteAsync<(string, int)?>(async (c, t) =>
        {
            string player;
            int generation;
            using (var find = Command(c, t, "SELECT p.id, p.secret_gen FROM recovery_codes r JOIN players p ON p.id = CAST(r.player AS INTEGER) WHERE r.digest = $d", ("$d", codeDigest)))
            using (var r = await find.ExecuteReaderAsync())
            {
                if (!await r.ReadAsync())
                    return null;
                player = r.GetInt64(0).ToString(System.Globalization.CultureInfo.InvariantCulture);
                generation = r.GetInt32(1);
            }
            await Exec(c, t, "INSERT OR REPLACE INTO hashes (tbl, field, value) VALUES ('kvcenter:auths', $g, $p)", ("$g", gameServiceId), ("$p", player));
            return (player, generation);
        });

    // Hash tables -------------------------------------------------------------------------------

    /// <inheritdoc/>
    public Task<IReadOnlyList<string?>> HashGetAsync(string table, IReadOnlyList<string> fields) =>
        ReadAsync<IReadOnlyList<string?>>(async c =>
        {
            var result = new string?[fields.Count];
            using var cmd = Command(c, null, "SELECT value FROM hashes WHERE tbl = $t AND field = $f", ("$t", table), ("$f", ""));
            for (int i = 0; i < fields.Count; i++)
            {
                cmd.Parameters["$f"].Value = fields[i];
                result[i] = await cmd.ExecuteScalarAsync() as string;
            }
            return result;
        });

    /// <inheritdoc/>
    public Task HashSetAsync(string table, IReadOnlyDictionary<string, string> values) =>
        WriteAsync(async (c, t) =>
        {
            foreach (var (field, value) in values)
                await Exec(c, t, "INSERT OR REPLACE INTO hashes (tbl, field, value) VALUES ($t, $f, $v)", ("$t", table), ("$f", field), ("$v", value));
            return 0;
        });

    // Message caches ----------------------------------------------------------------------------

    /// <inheritdoc/>
    public Task<PushOutcome> PushCacheAsync(IReadOnlyList<string> cacheIds, IReadOnlyList<string> values, long expireSeconds, string sender, DateTimeOffset now, CacheQuota quota) =>
        WriteAsync(async (c, t) =>
        {
            long at = now.ToUnixTimeSeconds(), expires = at + expireSeconds;
            using var held = Command(c, t, "SELECT COALESCE(SUM(length(CAST(value AS BLOB))), 0) FROM cache WHERE sender = $s AND expires > $now", ("$s", sender), ("$now", at));
            long bytes = Convert.ToInt64(await held.ExecuteScalarAsync(), System.Globalization.CultureInfo.InvariantCulture);
            using var same = Command(c, t, "SELECT seq FROM cache WHERE cache_id = $id AND sender = $s AND value = $v AND expires > $now LIMIT 1", ("$id", ""), ("$s", sender), ("$v", ""), ("$now", at));
            using var all = Command(c, t, "SELECT COUNT(*), COALESCE(SUM(sender = $s), 0) FROM cache WHERE cache_id = $id AND expires > $now", ("$id", ""), ("$s", sender), ("$now", at));
            var fresh = new List<(string Id, string Value)>();
            foreach (string id in cacheIds.Distinct())
            {
                int added = 0;
                foreach (string value in values.Distinct())
                {
                    same.Parameters["$id"].Value = id;
                    same.Parameters["$v"].Value = value;
                    if (await same.ExecuteScalarAsync() is null)
                    {
                        fresh.Add((id, value));
                        bytes += System.Text.Encoding.UTF8.GetByteCount(value);
                        added++;
                    }
                }
                if (added == 0)
                    continue;
                all.Parameters["$id"].Value = id;
                using var r = await all.ExecuteReaderAsync();
                await r.ReadAsync();
                if (r.GetInt64(0) + added > quota.EntriesPerCache || r.GetInt64(1) + added > quota.EntriesPerSenderInCache)
                    return PushOutcome.CacheFull;
            }
            if (bytes > quota.BytesPerSender)
                return PushOutcome.SenderFull;
            foreach (var (id, value) in fresh)
                await Exec(c, t, "INSERT INTO cache (cache_id, value, sender, expires) VALUES ($id, $v, $s, $e)", ("$id", id), ("$v", value), ("$s", sender), ("$e", expires));
            return PushOutcome.Stored;
        });

    /// <inheritdoc/>
    public Task<IReadOnlyList<CacheEntry>> PullCacheAsync(IReadOnlyList<string> cacheIds, DateTimeOffset now) =>
        WriteAsync<IReadOnlyList<CacheEntry>>(async (c, t) =>
        {
            var result = new List<CacheEntry>();
            foreach (string id in cacheIds.Distinct())
            {
                using var cmd = Command(c, t, "DELETE FROM cache WHERE cache_id = $id RETURNING seq, value, sender, expires", ("$id", id));
                var rows = new List<(long Seq, CacheEntry Entry)>();
                using (var r = await cmd.ExecuteReaderAsync())
                    while (await r.ReadAsync())
                        if (r.GetInt64(3) > now.ToUnixTimeSeconds())
                            rows.Add((r.GetInt64(0), new CacheEntry(r.GetString(1), r.GetString(2))));
                result.AddRange(rows.OrderBy(x => x.Seq).Select(x => x.Entry));
            }
            return result;
        });

    /// <inheritdoc/>
    public Task<IReadOnlyDictionary<string, long>> PeekCacheAsync(IReadOnlyList<string> cacheIds, DateTimeOffset now) =>
        ReadAsync<IReadOnlyDictionary<string, long>>(async c =>
        {
            var result = new Dictionary<string, long>();
            using var cmd = Command(c, null, "SELECT COUNT(*) FROM cache WHERE cache_id = $id AND expires > $now", ("$id", ""), ("$now", now.ToUnixTimeSeconds()));
            foreach (string id in cacheIds.Distinct())
            {
                cmd.Parameters["$id"].Value = id;
                result[id] = Convert.ToInt64(await cmd.ExecuteScalarAsync(), System.Globalization.CultureInfo.InvariantCulture);
            }
            return result;
        });

    // Statistics --------------------------------------------------------------------------------

    /// <inheritdoc/>
    public Task AddStatsAsync(string playerId, IReadOnlyDictionary<string, long> increments, IReadOnlyDictionary<string, long> maxima) =>
        WriteAsync(async (c, t) =>
        {
            foreach (var (key, value) in increments)
                await Exec(c, t, "INSERT INTO stats (player, key, value) VALUES ($p, $k, $v) ON CONFLICT (player, key) DO UPDATE SET value = MIN(value + excluded.value, $cap)",
                    ("$p", playerId), ("$k", key), ("$v", value), ("$cap", IGameStore.MaxStatTotal));
            foreach (var (key, value) in maxima)
                await Exec(c, t, "INSERT INTO stats (player, key, value) VALUES ($p, $k, $v) ON CONFLICT (player, key) DO UPDATE SET value = MAX(value, excluded.value)",
                    ("$p", playerId), ("$k", key), ("$v", value));
            return 0;
        });

    /// <inheritdoc/>
    public Task<IReadOnlyDictionary<string, IReadOnlyDictionary<string, long>>> GetStatsAsync(IReadOnlyList<string> playerIds) =>
        ReadAsync<IReadOnlyDictionary<string, IReadOnlyDictionary<string, long>>>(async c =>
        {
            var result = new Dictionary<string, IReadOnlyDictionary<string, long>>();
            using var cmd = Command(c, null, "SELECT key, value FROM stats WHERE player = $p ORDER BY key", ("$p", ""));
            foreach (string id in playerIds.Distinct())
            {
                cmd.Parameters["$p"].Value = id;
                var row = new Dictionary<string, long>();
                using (var r = await cmd.ExecuteReaderAsync())
                    while (await r.ReadAsync())
                        row[r.GetString(0)] = r.GetInt64(1);
                if (row.Count > 0)
                    result[id] = row;
            }
            return result;
        });

    // Cloud files -------------------------------------------------------------------------------

    /// <inheritdoc/>
    public Task<bool> PutCloudFileAsync(string playerId, string fileName, string content) =>
        WriteAsync(async (c, t) =>
        {
            using var cmd = Command(c, t, "SELECT 1 FROM cloud WHERE player = $p", ("$p", playerId));
            bool existed = await cmd.ExecuteScalarAsync() != null;
            await Exec(c, t, "INSERT OR REPLACE INTO cloud (player, filename, content) VALUES ($p, $f, $c)", ("$p", playerId), ("$f", fileName), ("$c", content));
            return existed;
        });

    /// <inheritdoc/>
    public Task<string?> GetCloudFileAsync(string playerId) =>
        ReadAsync(async c =>
        {
            using var cmd = Command(c, null, "SELECT content FROM cloud WHERE player = $p", ("$p", playerId));
            return await cmd.ExecuteScalarAsync() as string;
        });

    // Boards ------------------------------------------------------------------------------------

    /// <inheritdoc/>
    public Task<long?> SetScoreAsync(string board, string playerId, long score) =>
        WriteAsync(async (c, t) =>
        {
            // One writer runs the writes in turn, so the read and the write are one step.
            using var before = Command(c, t, "SELECT score FROM scores WHERE board = $b AND player = $p", ("$b", board), ("$p", playerId));
            long? earlier = await before.ExecuteScalarAsync() is long e ? e : null;
            await Exec(c, t, "INSERT INTO scores (board, player, score) VALUES ($b, $p, $s) ON CONFLICT (board, player) DO UPDATE SET score = MAX(score, excluded.score)",
                ("$b", board), ("$p", playerId), ("$s", score));
            return earlier;
        });

    /// <inheritdoc/>
    public Task<IReadOnlyList<ScoreEntry>> GetScoresAsync(string board, IReadOnlyList<string> playerIds) =>
        ReadAsync<IReadOnlyList<ScoreEntry>>(async c =>
        {
            var result = new List<ScoreEntry>();
            using var cmd = Command(c, null, "SELECT score FROM scores WHERE board = $b AND player = $p", ("$b", board), ("$p", ""));
            foreach (string id in playerIds.Distinct())
            {
                cmd.Parameters["$p"].Value = id;
                if (await cmd.ExecuteScalarAsync() is long s)
                    result.Add(new ScoreEntry(id, s));
            }
            return result;
        });

    /// <inheritdoc/>
    public Task<IReadOnlyList<ScoreEntry>> TopScoresAsync(string board, int count) =>
        ReadAsync<IReadOnlyList<ScoreEntry>>(async c =>
        {
            using var cmd = Command(c, null, "SELECT player, score FROM scores WHERE board = $b ORDER BY score DESC, player LIMIT $n", ("$b", board), ("$n", count));
            return await ReadScores(cmd);
        });

    /// <inheritdoc/>
    public Task<IReadOnlyList<ScoreEntry>> ScoresAroundAsync(string board, string playerId, int radius) =>
        ReadAsync<IReadOnlyList<ScoreEntry>>(async c =>
        {
            using var own = Command(c, null, "SELECT score FROM scores WHERE board = $b AND player = $p", ("$b", board), ("$p", playerId));
            if (await own.ExecuteScalarAsync() is not long score)
                return [];
            // Rank order is score descending, then id ascending: "above" are the better ones.
            using var above = Command(c, null,
                "SELECT player, score FROM scores WHERE board = $b AND (score > $s OR (score = $s AND player < $p)) ORDER BY score ASC, player DESC LIMIT $n",
                ("$b", board), ("$s", score), ("$p", playerId), ("$n", radius));
            var better = await ReadScores(above);
            using var below = Command(c, null,
                "SELECT player, score FROM scores WHERE board = $b AND (score < $s OR (score = $s AND player > $p)) ORDER BY score DESC, player ASC LIMIT $n",
                ("$b", board), ("$s", score), ("$p", playerId), ("$n", radius));
            var worse = await ReadScores(below);
            var result = new List<ScoreEntry>(better.Count + worse.Count + 1);
            result.AddRange(better.Reverse());
            result.Add(new ScoreEntry(playerId, score));
            result.AddRange(worse);
            return result;
        });

    // Wrecks ------------------------------------------------------------------------------------

    /// <inheritdoc/>
    public Task PutWreckAsync(string postfix, string playerId, string record) =>
        WriteAsync(async (c, t) =>
        {
            await Exec(c, t, "INSERT OR REPLACE INTO wrecks (postfix, player, record) VALUES ($x, $p, $r)", ("$x", postfix), ("$p", playerId), ("$r", record));
            return 0;
        });

    /// <inheritdoc/>
    public Task<IReadOnlyList<string>> GetWrecksAsync(string postfix, IReadOnlyList<string> playerIds) =>
        ReadAsync<IReadOnlyList<string>>(async c =>
        {
            var result = new List<string>();
            using var cmd = Command(c, null, "SELECT record FROM wrecks WHERE postfix = $x AND player = $p", ("$x", postfix), ("$p", ""));
            foreach (string id in playerIds.Distinct())
            {
                cmd.Parameters["$p"].Value = id;
                if (await cmd.ExecuteScalarAsync() is string record)
                    result.Add(record);
            }
            return result;
        });

    // Compensation records, news, keys ----------------------------------------------------------

    /// <inheritdoc/>
    public Task<bool> OfferRefundAsync(string code, string playerId, string record) =>
        WriteAsync(async (c, t) =>
        {
            using var cmd = Command(c, t, "INSERT OR IGNORE INTO player_refunds (player, code, record, taken) VALUES ($p, $c, $r, 0)", ("$p", playerId), ("$c", code), ("$r", record));
            return await cmd.ExecuteNonQueryAsync() == 1;
        });

    /// <inheritdoc/>
    public Task<string?> TakeRefundAsync(string code, string playerId) =>
        WriteAsync(async (c, t) =>
        {
            using var cmd = Command(c, t, "UPDATE player_refunds SET taken = 1 WHERE player = $p AND code = $c AND taken = 0 RETURNING record", ("$p", playerId), ("$c", code));
            return await cmd.ExecuteScalarAsync() as string;
        });

    // Social links and friendships --------------------------------------------------------------

    /// <inheritdoc/>
    public Task<bool> LinkSocialIdAsync(string socialId, string playerId) =>
        WriteAsync(async (c, t) =>
        {
            using var cmd = Command(c, t, "SELECT value FROM hashes WHERE tbl = 'kvcenter:fb2kvid' AND field = $f", ("$f", socialId));
            if (await cmd.ExecuteScalarAsync() is string owner && owner != playerId)
                return false;
            await Exec(c, t, "INSERT OR REPLACE INTO hashes (tbl, field, value) VALUES ('kvcenter:fb2kvid', $f, $p)", ("$f", socialId), ("$p", playerId));
            return true;
        });

    /// <inheritdoc/>
    public Task AddFriendAskAsync(string fromPlayer, string toPlayer) =>
        WriteAsync(async (c, t) =>
        {
            await Exec(c, t, "INSERT OR IGNORE INTO friend_asks (asker, asked) VALUES ($a, $b)", ("$a", fromPlayer), ("$b", toPlayer));
            return 0;
        });

    /// <inheritdoc/>
    public Task<bool> HasAskedAsync(string fromPlayer, string toPlayer) =>
        ReadAsync(async c =>
        {
            using var cmd = Command(c, null, "SELECT 1 FROM friend_asks WHERE asker = $a AND asked = $b", ("$a", fromPlayer), ("$b", toPlayer));
            return await cmd.ExecuteScalarAsync() != null;
        });

    /// <inheritdoc/>
    public Task RemoveFriendAsync(string a, string b) =>
        WriteAsync(async (c, t) =>
        {
            await Exec(c, t, "DELETE FROM friend_asks WHERE (asker = $a AND asked = $b) OR (asker = $b AND asked = $a)", ("$a", a), ("$b", b));
            return 0;
        });

    /// <inheritdoc/>
    public Task<IReadOnlyList<string>> GetFriendsAsync(string playerId, int max) =>
        ReadAsync<IReadOnlyList<string>>(async c =>
        {
            // Both sides are primary-key lookups: the player's own asks in id order, each checked for the answer back.
            using var cmd = Command(c, null,
                "SELECT a.asked FROM friend_asks a JOIN friend_asks b ON b.asker = a.asked AND b.asked = a.asker WHERE a.asker = $p AND a.asked <> $p ORDER BY a.asked LIMIT $n",
                ("$p", playerId), ("$n", Math.Max(0, max)));
            var result = new List<string>();
            using var r = await cmd.ExecuteReaderAsync();
            while (await r.ReadAsync())
                result.Add(r.GetString(0));
            return result;
        });

    /// <inheritdoc/>
    public Task AddNewsAsync(string playerId, string item) =>
        WriteAsync(async (c, t) =>
        {
            await Exec(c, t, "INSERT INTO news (player, item) VALUES ($p, $i)", ("$p", playerId), ("$i", item));
            await Exec(c, t, "DELETE FROM news WHERE player = $p AND seq <= (SELECT seq FROM news WHERE player = $p ORDER BY seq DESC LIMIT 1 OFFSET $n)",
                ("$p", playerId), ("$n", IGameStore.NewsQueueLength));
            return 0;
        });

    /// <inheritdoc/>
    public Task<IReadOnlyList<string>> TakeNewsAsync(string playerId) =>
        WriteAsync<IReadOnlyList<string>>(async (c, t) =>
        {
            using var cmd = Command(c, t, "DELETE FROM news WHERE player = $p RETURNING seq, item", ("$p", playerId));
            var rows = new List<(long, string)>();
            using (var r = await cmd.ExecuteReaderAsync())
                while (await r.ReadAsync())
                    rows.Add((r.GetInt64(0), r.GetString(1)));
            return rows.OrderBy(x => x.Item1).Select(x => x.Item2).ToList();
        });

    /// <inheritdoc/>
    public Task<string?> GetKeyAsync(string key, DateTimeOffset now) =>
        ReadAsync(async c =>
        {
            using var cmd = Command(c, null, "SELECT value FROM keys WHERE key = $k AND (expires = 0 OR expires > $now)", ("$k", key), ("$now", now.ToUnixTimeSeconds()));
            return await cmd.ExecuteScalarAsync() as string;
        });

    /// <inheritdoc/>
    public Task SetKeyAsync(string key, string value, long ttlSeconds, DateTimeOffset now) =>
        WriteAsync(async (c, t) =>
        {
            long expires = ttlSeconds > 0 ? now.ToUnixTimeSeconds() + ttlSeconds : 0;
            await Exec(c, t, "INSERT OR REPLACE INTO keys (key, value, expires) VALUES ($k, $v, $e)", ("$k", key), ("$v", value), ("$e", expires));
            return 0;
        });

    // Push log and replay guard -----------------------------------------------------------------

    /// <inheritdoc/>
    public Task LogPushAsync(string kind, string fieldsJson, string? sender, DateTimeOffset at) =>
        WriteAsync(async (c, t) =>
        {
            await Exec(c, t, "INSERT INTO push_log (kind, fields, sender, at) VALUES ($k, $f, $s, $a)",
                ("$k", kind), ("$f", fieldsJson), ("$s", (object?)sender ?? DBNull.Value), ("$a", at.ToUnixTimeSeconds()));
            return 0;
        });

    /// <inheritdoc/>
    public Task<IReadOnlyList<(string Kind, string Fields, string? Sender)>> ReadPushLogAsync() =>
        ReadAsync<IReadOnlyList<(string, string, string?)>>(async c =>
        {
            using var cmd = Command(c, null, "SELECT kind, fields, sender FROM push_log ORDER BY seq");
            var result = new List<(string, string, string?)>();
            using var r = await cmd.ExecuteReaderAsync();
            while (await r.ReadAsync())
                result.Add((r.GetString(0), r.GetString(1), r.IsDBNull(2) ? null : r.GetString(2)));
            return result;
        });

    /// <summary>
    /// The seen signatures: one process owns the file, so they are checked in memory (<see cref="SeenSignatures"/>)
    /// and kept on disk so that a replay is refused after a restart too. A fresh signature waits in memory
    /// until the writer's next commit, which stores every signature that came since as one row per expiry
    /// second (their 16-byte keys side by side), in the same transaction as the writes of the batch: a
    /// request's writes are queued after its signature, so they are never on disk, nor acknowledged, without
    /// it. Rows past their expiry are swept in the background, so the table holds one window of signatures.
    /// </summary>
    public async Task<SignatureUse> TryUseSignatureAsync(string playerId, int generation, string signature, DateTimeOffset now, TimeSpan lifetime)
    {
        // Every renewal goes through this process, so the generation it knows is the player's.
        if (await GetSecretGenerationAsync(playerId) != generation)
            return SignatureUse.StaleGeneration;
        return await TryUseSignatureAsync(signature, now, lifetime) ? SignatureUse.Fresh : SignatureUse.Replayed;
    }

    /// <inheritdoc cref="TryUseSignatureAsync(string, int, string, DateTimeOffset, TimeSpan)"/>
    public Task<bool> TryUseSignatureAsync(string signature, DateTimeOffset now, TimeSpan lifetime)
    {
        long at = now.ToUnixTimeSeconds(), expires = at + (long)Math.Ceiling(lifetime.TotalSeconds);
        var key = SignatureKey(Convert.FromHexString(signature));
        if (!_signatures.TryUse(key, at, expires))
            return Task.FromResult(false);
        lock (_pendingSignatures)
            _pendingSignatures.Add((key, expires));
        // A signed request that writes nothing still has its signature stored by the next commit: the first
        // signature since the writer last took them asks for one.
        if (Interlocked.Exchange(ref _signaturesWaiting, 1) == 0)
        {
            Interlocked.Increment(ref _queued);
            if (!_writes.Writer.TryWrite(new WakeOp()))
                Interlocked.Decrement(ref _queued);
        }
        return Task.FromResult(true);
    }

    private readonly List<(UInt128 Key, long Expires)> _pendingSignatures = new();
    private int _signaturesWaiting;

    /// <summary>The signatures that came since the last batch.</summary>
    private (UInt128 Key, long Expires)[] TakePendingSignatures()
    {
        Volatile.Write(ref _signaturesWaiting, 0);
        lock (_pendingSignatures)
        {
            if (_pendingSignatures.Count == 0)
                return [];
            var pending = _pendingSignatures.ToArray();
            _pendingSignatures.Clear();
            return pending;
        }
    }

    /// <summary>
    /// Puts back the signatures of a batch that failed: the writes of their requests that are still to come
    /// must not be stored without them, so the next batch stores them or fails too.
    /// </summary>
    private void ReturnPendingSignatures((UInt128 Key, long Expires)[] signatures)
    {
        lock (_pendingSignatures)
            _pendingSignatures.InsertRange(0, signatures);
    }

    /// <summary>Stores signatures as one row per expiry second, their keys side by side.</summary>
    private static async Task StoreSignaturesAsync(SqliteConnection c, SqliteTransaction t, (UInt128 Key, long Expires)[] signatures)
    {
        using var cmd = Command(c, t, "INSERT INTO signature_sets (expires, keys) VALUES ($e, $k)", ("$e", 0L), ("$k", Array.Empty<byte>()));
        foreach (var group in signatures.GroupBy(p => p.Expires))
        {
            long expires = group.Key;
            var keys = new byte[group.Count() * 16];
            int offset = 0;
            foreach (var (key, _) in group)
            {
                System.Buffers.Binary.BinaryPrimitives.WriteUInt128LittleEndian(keys.AsSpan(offset, 16), key);
                offset += 16;
            }
            cmd.Parameters["$e"].Value = expires;
            cmd.Parameters["$k"].Value = keys;
            await cmd.ExecuteNonQueryAsync();
        }
    }

    private async Task LoadSignaturesAsync()
    {
        long at = _time.GetUtcNow().ToUnixTimeSeconds();
        await using var c = new SqliteConnection(_connectionString);
        await c.OpenAsync();
        using (var cmd = Command(c, null, "SELECT keys, expires FROM signature_sets WHERE expires > $now", ("$now", at)))
        using (var r = await cmd.ExecuteReaderAsync())
        {
            while (await r.ReadAsync())
            {
                var keys = (byte[])r.GetValue(0);
                long expires = r.GetInt64(1);
                for (int offset = 0; offset + 16 <= keys.Length; offset += 16)
                    _signatures.Remember(System.Buffers.Binary.BinaryPrimitives.ReadUInt128LittleEndian(keys.AsSpan(offset, 16)), expires);
            }
        }
        // Files of the earlier layout kept one row per signature, its whole digest: the live ones move into
        // the sets and the old table goes.
        using (var old = Command(c, null, "SELECT COUNT(*) FROM sqlite_master WHERE type = 'table' AND name = 'seen_signatures'"))
        {
            if (Convert.ToInt64(await old.ExecuteScalarAsync(), System.Globalization.CultureInfo.InvariantCulture) == 0)
                return;
        }
        var moved = new List<(UInt128 Key, long Expires)>();
        using (var cmd = Command(c, null, "SELECT sig, expires FROM seen_signatures WHERE expires > $now", ("$now", at)))
        using (var r = await cmd.ExecuteReaderAsync())
        {
            while (await r.ReadAsync())
            {
                var key = SignatureKey((byte[])r.GetValue(0));
                _signatures.Remember(key, r.GetInt64(1));
                moved.Add((key, r.GetInt64(1)));
            }
        }
        lock (_pendingSignatures)
            _pendingSignatures.AddRange(moved);
        using var t = c.BeginTransaction();
        await StoreSignaturesAsync(c, t, TakePendingSignatures());
        await ExecAsync(c, t, "DROP TABLE seen_signatures");
        t.Commit();
    }

    /// <summary>The first 16 bytes of a signature: a collision among live ones has odds of about 2^-88.</summary>
    private static UInt128 SignatureKey(byte[] signature) =>
        System.Buffers.Binary.BinaryPrimitives.ReadUInt128LittleEndian(signature.AsSpan(0, 16));

    /// <summary>
    /// Deletes expired signature rows and cache entries, a bounded number a round, through the writer;
    /// returns how many rows went.
    /// </summary>
    public Task<int> SweepAsync(DateTimeOffset now)
    {
        long cutoff = now.ToUnixTimeSeconds();
        _signatures.Forget(cutoff);
        return WriteAsync<int>(async (c, t) =>
        {
            long at = now.ToUnixTimeSeconds();
            using var sigs = Command(c, t, "DELETE FROM signature_sets WHERE seq IN (SELECT seq FROM signature_sets WHERE expires <= $now LIMIT 5000)", ("$now", at));
            int removed = await sigs.ExecuteNonQueryAsync();
            using var cache = Command(c, t, "DELETE FROM cache WHERE seq IN (SELECT seq FROM cache WHERE expires <= $now LIMIT 5000)", ("$now", at));
            removed += await cache.ExecuteNonQueryAsync();
            // The push log keeps the latest requests only.
            using var log = Command(c, t, "DELETE FROM push_log WHERE seq <= (SELECT MAX(seq) FROM push_log) - $keep", ("$keep", PushLogLength));
            await log.ExecuteNonQueryAsync();
            return removed;
        });
    }

    /// <summary>The number of signatures kept on disk now (for tests and the load tool).</summary>
    public Task<long> CountSignaturesAsync() =>
        WriteAsync(async (c, t) =>
        {
            // Through the writer: its batch stores every signature that came before it.
            using var cmd = Command(c, t, "SELECT COALESCE(SUM(length(keys) / 16), 0) FROM signature_sets");
            return Convert.ToInt64(await cmd.ExecuteScalarAsync(), System.Globalization.CultureInfo.InvariantCulture);
        });

    /// <summary>Sweeps every 5 s (at once again after a full round) until <paramref name="stopping"/> is cancelled.</summary>
    private async Task RunSweepsAsync(CancellationToken stopping)
    {
        while (!stopping.IsCancellationRequested)
        {
            try
            {
                await Task.Delay(TimeSpan.FromSeconds(5), _time, stopping);
                // A full round means more are waiting: go again at once.
                while (await SweepAsync(_time.GetUtcNow()) >= 5000 && !stopping.IsCancellationRequested)
                {
                }
            }
            catch (OperationCanceledException)
            {
                break;
            }
            catch (Exception e) when (e is SqliteException or InvalidOperationException)
            {
                // The store is closing or busy; the next round catches up.
            }
        }
    }

    // Helpers -----------------------------------------------------------------------------------

    private static long ParseId(string playerId) =>
        long.TryParse(playerId, out long id) ? id : throw new ArgumentException("Not a player id.", nameof(playerId));

    /// <summary>
    /// Queues a write. The writer runs all queued writes in one transaction, each in a savepoint of its
    /// own (a failing one is rolled back alone), and commits once: one disk sync covers every write that
    /// arrived meanwhile. A write's task completes only after the commit that holds it.
    /// </summary>
    private Task<T> WriteAsync<T>(Func<SqliteConnection, SqliteTransaction, Task<T>> body)
    {
        var op = new WriteOp<T>(body);
        Interlocked.Increment(ref _queued);
        if (!_writes.Writer.TryWrite(op))
        {
            Interlocked.Decrement(ref _queued);
            throw new InvalidOperationException("The store is closed.");
        }
        return op.Task;
    }

    private abstract class WriteOp
    {
        /// <summary>Writes nothing: it only wakes the writer to store waiting signatures.</summary>
        public virtual bool Empty => false;

        public abstract Task RunAsync(SqliteConnection c, SqliteTransaction t);
        public abstract void Complete();
        public abstract void Fail(Exception e);
    }

    private sealed class WriteOp<T>(Func<SqliteConnection, SqliteTransaction, Task<T>> body) : WriteOp
    {
        private readonly TaskCompletionSource<T> _done = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private T _result = default!;

        public Task<T> Task => _done.Task;

        public override async Task RunAsync(SqliteConnection c, SqliteTransaction t) => _result = await body(c, t);

        public override void Complete() => _done.TrySetResult(_result);

        public override void Fail(Exception e) => _done.TrySetException(e);
    }

    private sealed class WakeOp : WriteOp
    {
        public override bool Empty => true;

        public override Task RunAsync(SqliteConnection c, SqliteTransaction t) => Task.CompletedTask;

        public override void Complete()
        {
        }

        public override void Fail(Exception e)
        {
        }
    }

    /// <summary>Checkpoints the writer ran that reached the log's end (for tests and the load tool).</summary>
    public long LogRestarts => Interlocked.Read(ref _logRestarts);

    private long _logRestarts;

    /// <summary>
    /// Twice a second a passive checkpoint copies what it can into the database without holding anyone up;
    /// the writer catches up the rest (<see cref="CatchUpLogAsync"/>).
    /// </summary>
    private async Task RunCheckpointsAsync(CancellationToken stopping)
    {
        await using var c = new SqliteConnection(_connectionString);
        await c.OpenAsync(stopping);
        await ExecAsync(c, "PRAGMA busy_timeout=40;");
        while (!stopping.IsCancellationRequested)
        {
            try
            {
                await Task.Delay(TimeSpan.FromMilliseconds(500), _time, stopping);
            }
            catch (OperationCanceledException)
            {
                break;
            }
            await _checkpointing.WaitAsync();
            try
            {
                await ExecAsync(c, "PRAGMA wal_checkpoint(PASSIVE);");
                Volatile.Write(ref _catchUpNow, 1);
            }
            catch (SqliteException)
            {
                // Busy now; the next round catches up.
            }
            finally
            {
                _checkpointing.Release();
            }
        }
        try
        {
            await ExecAsync(c, "PRAGMA wal_checkpoint(TRUNCATE);");
        }
        catch (SqliteException)
        {
        }
    }

    /// <summary>Runs a checkpoint; true when it copied the whole log, kept from it by no reader or writer.</summary>
    private static async Task<bool> CheckpointAsync(SqliteConnection c, string mode)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = $"PRAGMA wal_checkpoint({mode});";
        using var r = await cmd.ExecuteReaderAsync();
        return await r.ReadAsync() && r.GetInt64(0) == 0 && r.GetInt64(1) == r.GetInt64(2);
    }

    private async Task WriterLoopAsync(SqliteConnection c)
    {
        var batch = new List<WriteOp>();
        var done = new List<WriteOp>();
        while (await _writes.Reader.WaitToReadAsync())
        {
            batch.Clear();
            done.Clear();
            (UInt128 Key, long Expires)[] signatures = [];
            while (batch.Count < 512 && _writes.Reader.TryRead(out var op))
            {
                Interlocked.Decrement(ref _queued);
                batch.Add(op);
            }
            try
            {
                using var t = c.BeginTransaction();
                // Taken once the batch's writes are: each of them was queued after its request's signature.
                signatures = TakePendingSignatures();
                if (signatures.Length > 0)
                    await StoreSignaturesAsync(c, t, signatures);
                foreach (var op in batch)
                {
                    if (op.Empty)
                    {
                        done.Add(op);
                        continue;
                    }
                    await ExecAsync(c, t, "SAVEPOINT w");
                    try
                    {
                        await op.RunAsync(c, t);
                        await ExecAsync(c, t, "RELEASE w");
                        done.Add(op);
                    }
                    catch (Exception e)
                    {
                        await ExecAsync(c, t, "ROLLBACK TO w");
                        await ExecAsync(c, t, "RELEASE w");
                        op.Fail(e);
                    }
                }
                t.Commit();
                foreach (var op in done)
                    op.Complete();
            }
            catch (Exception e)
            {
                // Nothing of the batch is on disk: none of its writes is acknowledged.
                if (signatures.Length > 0)
                    ReturnPendingSignatures(signatures);
                foreach (var op in done)
                    op.Fail(e);
                foreach (var op in batch)
                    op.Fail(e);
            }
            try
            {
                await CatchUpLogAsync(c);
            }
            catch (Exception e) when (e is SqliteException or InvalidOperationException)
            {
                // A checkpoint that failed is tried again after a later batch; the writes go on.
            }
        }
    }

    private long _lastCatchUp;

    /// <summary>How many push-server requests the push log keeps.</summary>
    public const int PushLogLength = 10_000;
    private int _catchUpNow;
    private int _queued;
    private readonly SemaphoreSlim _checkpointing = new(1, 1);

    /// <summary>
    /// Under steady writes the background checkpoint never catches the log's end, so the log never starts
    /// over and grows without bound. Once it passes a quarter of its limit the writer itself, between two
    /// batches and right after a background checkpoint, copies the little that one left: nothing is
    /// written meanwhile, so the copy reaches the end, and the next commit starts the log over and cuts the
    /// file back to the size limit.
    /// </summary>
    private async Task CatchUpLogAsync(SqliteConnection c)
    {
        // Right after the background checkpoint only the last few frames are left to copy; a log near its
        // limit is caught up whatever is left.
        long wal = WalBytes;
        bool fresh = Interlocked.Exchange(ref _catchUpNow, 0) == 1;
        if (wal < _walLimitBytes / 4 || (!fresh && wal < _walLimitBytes * 3 / 4) || _time.GetElapsedTime(_lastCatchUp) < TimeSpan.FromMilliseconds(250))
            return;
        _lastCatchUp = _time.GetTimestamp();
        // Two checkpoints at once: one would wait for the other; the background one holds it now, so after
        // the next batch.
        if (!_checkpointing.Wait(0))
            return;
        try
        {
            // Readers still on older snapshots keep the copy from the end: past half the limit the
            // writer waits for them briefly (new readers then read the database alone).
            bool complete = await CheckpointAsync(c, "PASSIVE");
            if (!complete && wal >= _walLimitBytes / 2)
                complete = await CheckpointAsync(c, "RESTART");
            if (complete)
                Interlocked.Increment(ref _logRestarts);
        }
        catch (SqliteException)
        {
        }
        finally
        {
            _checkpointing.Release();
        }
    }

    private async Task WriteAsync(Func<SqliteConnection, SqliteTransaction, Task<int>> body) => await WriteAsync<int>(body);

    private async Task<T> ReadAsync<T>(Func<SqliteConnection, Task<T>> body)
    {
        await using var c = new SqliteConnection(_connectionString);
        await c.OpenAsync();
        return await body(c);
    }

    private static SqliteCommand Command(SqliteConnection c, SqliteTransaction? t, string sql, params (string Name, object Value)[] args)
    {
        SqliteCommand cmd;
        if (t != null && KeptCommands.TryGetValue(c, out var kept))
        {
            if (kept.TryGetValue(sql, out var known))
                known.Parameters.Clear();
            else
                kept.Add(sql, known = new KeptCommand { Connection = c, CommandText = sql });
            cmd = known;
        }
        else
        {
            cmd = c.CreateCommand();
            cmd.CommandText = sql;
        }
        cmd.Transaction = t;
        foreach (var (name, value) in args)
            cmd.Parameters.AddWithValue(name, value);
        return cmd;
    }

    /// <summary>
    /// The writer's statements, each prepared once and kept for the store's life: the writer runs every
    /// write in turn, and preparing a statement again for each took about as long as running it. Only the
    /// writer's loop uses them, one at a time.
    /// </summary>
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<SqliteConnection, Dictionary<string, KeptCommand>> KeptCommands = new();

    /// <summary>A command that a <c>using</c> leaves prepared; it is disposed with the writer.</summary>
    private sealed class KeptCommand : SqliteCommand
    {
        public bool Released { get; set; }

        protected override void Dispose(bool disposing)
        {
            if (Released)
                base.Dispose(disposing);
        }
    }

    private static void ReleaseKeptCommands(SqliteConnection c)
    {
        if (!KeptCommands.TryGetValue(c, out var kept))
            return;
        KeptCommands.Remove(c);
        foreach (var cmd in kept.Values)
        {
            cmd.Released = true;
            cmd.Dispose();
        }
    }

    private static async Task Exec(SqliteConnection c, SqliteTransaction t, string sql, params (string Name, object Value)[] args)
    {
        using var cmd = Command(c, t, sql, args);
        await cmd.ExecuteNonQueryAsync();
    }

    private static async Task ExecAsync(SqliteConnection c, SqliteTransaction t, string sql)
    {
        using var cmd = Command(c, t, sql);
        await cmd.ExecuteNonQueryAsync();
    }

    private static async Task ExecAsync(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        await cmd.ExecuteNonQueryAsync();
    }

    private static async Task<IReadOnlyList<ScoreEntry>> ReadScores(SqliteCommand cmd)
    {
        var result = new List<ScoreEntry>();
        using var r = await cmd.ExecuteReaderAsync();
        while (await r.ReadAsync())
            result.Add(new ScoreEntry(r.GetString(0), r.GetInt64(1)));
        return result;
    }
}
