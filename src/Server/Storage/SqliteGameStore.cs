using System.Collections.Concurrent;
using Microsoft.Data.Sqlite;

namespace Noctaris.Server.Storage;

/// <summary>
/// The default engine: one SQLite file in write-ahead-log mode with full synchronisation, so a write is on
/// disk before its request is answered. Writes go through one connection in turn; reads open pooled
/// connections of their own and run beside them. Every statement is parameterised.
/// </summary>
public sealed class SqliteGameStore : IGameStore
{
    private const long FirstPlayerId = 1_000_000;
    private const long PlayerIdLimit = 10_000_000;

    private readonly string _connectionString;
    private readonly System.Threading.Channels.Channel<WriteOp> _writes = System.Threading.Channels.Channel.CreateUnbounded<WriteOp>(new() { SingleReader = true });
    private Task? _writerLoop;
    private Task? _checkpointLoop;
    private readonly CancellationTokenSource _closing = new();
    private readonly ConcurrentDictionary<string, long> _signatures = new();
    private SqliteConnection? _writer;

    private readonly bool _syncEveryCommit;

    /// <summary>
    /// Opens (or creates) the database file at <paramref name="path"/>. With <paramref name="syncEveryCommit"/>
    /// (the default) every commit reaches the disk before its requests are answered; without it, commits
    /// survive the server process dying but the last ones can be lost when the machine itself fails.
    /// </summary>
    public SqliteGameStore(string path, bool syncEveryCommit = true)
    {
        _syncEveryCommit = syncEveryCommit;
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
            """);
        // Checkpoints move the log into the database file with syncs of their own; run on the writer they
        // would hold every queued write back, so a connection of their own does them in the background.
        await ExecAsync(_writer, "PRAGMA wal_autocheckpoint=0;");
        var writer = _writer;
        _writerLoop = Task.Run(() => WriterLoopAsync(writer));
        _checkpointLoop = Task.Run(CheckpointLoopAsync);
    }

    /// <inheritdoc/>
    public async ValueTask DisposeAsync()
    {
        _writes.Writer.TryComplete();
        if (_writerLoop != null)
            await _writerLoop;
        _closing.Cancel();
        if (_checkpointLoop != null)
            await _checkpointLoop;
        _closing.Dispose();
        if (_writer != null)
        {
            await _writer.DisposeAsync();
            _writer = null;
        }
    }

    // Players -----------------------------------------------------------------------------------

    /// <inheritdoc/>
    public Task<Registration> RegisterAsync(string gameServiceId, string userDataBeforeId, string userDataAfterId) =>
        WriteAsync(async (c, t) =>
        {
            using (var find = Command(c, t, "SELECT id, secret_gen FROM players WHERE gsid = $g", ("$g", gameServiceId)))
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

    /// <inheritdoc/>
    public Task<int> RenewSecretAsync(string playerId) =>
        WriteAsync<int>(async (c, t) =>
        {
            using var cmd = Command(c, t, "UPDATE players SET secret_gen = secret_gen + 1 WHERE id = $id RETURNING secret_gen", ("$id", ParseId(playerId)));
            return Convert.ToInt32(await cmd.ExecuteScalarAsync(), System.Globalization.CultureInfo.InvariantCulture);
        });

    /// <inheritdoc/>
    public Task<int?> GetSecretGenerationAsync(string playerId) =>
        ReadAsync(async c =>
        {
            if (!long.TryParse(playerId, out long id))
                return (int?)null;
            using var cmd = Command(c, null, "SELECT secret_gen FROM players WHERE id = $id", ("$id", id));
            object? v = await cmd.ExecuteScalarAsync();
            return v == null ? (int?)null : Convert.ToInt32(v, System.Globalization.CultureInfo.InvariantCulture);
        });

    /// <inheritdoc/>
    public Task<string?> GetGameServiceIdAsync(string playerId) =>
        ReadAsync(async c =>
        {
            if (!long.TryParse(playerId, out long id))
                return null;
            using var cmd = Command(c, null, "SELECT gsid FROM players WHERE id = $id", ("$id", id));
            return await cmd.ExecuteScalarAsync() as string;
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
    public Task PushCacheAsync(IReadOnlyList<string> cacheIds, IReadOnlyList<string> values, long expireSeconds, string sender, DateTimeOffset now) =>
        WriteAsync(async (c, t) =>
        {
            long expires = now.ToUnixTimeSeconds() + expireSeconds;
            await Exec(c, t, "DELETE FROM cache WHERE expires <= $now", ("$now", now.ToUnixTimeSeconds()));
            foreach (string id in cacheIds)
                foreach (string value in values)
                    await Exec(c, t, "INSERT INTO cache (cache_id, value, sender, expires) VALUES ($id, $v, $s, $e)", ("$id", id), ("$v", value), ("$s", sender), ("$e", expires));
            return 0;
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
                await Exec(c, t, "INSERT INTO stats (player, key, value) VALUES ($p, $k, $v) ON CONFLICT (player, key) DO UPDATE SET value = value + excluded.value",
                    ("$p", playerId), ("$k", key), ("$v", value));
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
    public Task SetScoreAsync(string board, string playerId, long score) =>
        WriteAsync(async (c, t) =>
        {
            await Exec(c, t, "INSERT INTO scores (board, player, score) VALUES ($b, $p, $s) ON CONFLICT (board, player) DO UPDATE SET score = MAX(score, excluded.score)",
                ("$b", board), ("$p", playerId), ("$s", score));
            return 0;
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
    public Task OfferRefundAsync(string code, string record) =>
        WriteAsync(async (c, t) =>
        {
            await Exec(c, t, "INSERT OR IGNORE INTO refunds (code, record, taken) VALUES ($c, $r, 0)", ("$c", code), ("$r", record));
            return 0;
        });

    /// <inheritdoc/>
    public Task<string?> TakeRefundAsync(string code) =>
        WriteAsync(async (c, t) =>
        {
            using var cmd = Command(c, t, "UPDATE refunds SET taken = 1 WHERE code = $c AND taken = 0 RETURNING record", ("$c", code));
            return await cmd.ExecuteScalarAsync() as string;
        });

    /// <inheritdoc/>
    public Task AddNewsAsync(string playerId, string item) =>
        WriteAsync(async (c, t) =>
        {
            await Exec(c, t, "INSERT INTO news (player, item) VALUES ($p, $i)", ("$p", playerId), ("$i", item));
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
    /// One server process owns the file, so the seen signatures are kept in memory; a signature older than
    /// the window is refused by its time stamp anyway.
    /// </summary>
    public Task<bool> TryUseSignatureAsync(string signature, TimeSpan lifetime)
    {
        long now = Environment.TickCount64;
        if (_signatures.Count > 10_000)
            foreach (var (key, until) in _signatures)
                if (until <= now)
                    _signatures.TryRemove(key, out _);
        long expiry = now + (long)lifetime.TotalMilliseconds;
        while (true)
        {
            if (_signatures.TryAdd(signature, expiry))
                return Task.FromResult(true);
            if (_signatures.TryGetValue(signature, out long until) && until > now)
                return Task.FromResult(false);
            _signatures.TryRemove(signature, out _);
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
        if (!_writes.Writer.TryWrite(op))
            throw new InvalidOperationException("The store is closed.");
        return op.Task;
    }

    private abstract class WriteOp
    {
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

    private async Task CheckpointLoopAsync()
    {
        await using var c = new SqliteConnection(_connectionString);
        await c.OpenAsync();
        while (!_closing.IsCancellationRequested)
        {
            try
            {
                await Task.Delay(TimeSpan.FromSeconds(1), _closing.Token);
            }
            catch (OperationCanceledException)
            {
                break;
            }
            try
            {
                await ExecAsync(c, "PRAGMA wal_checkpoint(PASSIVE);");
            }
            catch (SqliteException)
            {
                // Busy now; the next round catches up.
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

    private async Task WriterLoopAsync(SqliteConnection c)
    {
        var batch = new List<WriteOp>();
        var done = new List<WriteOp>();
        while (await _writes.Reader.WaitToReadAsync())
        {
            batch.Clear();
            done.Clear();
            while (batch.Count < 512 && _writes.Reader.TryRead(out var op))
                batch.Add(op);
            try
            {
                using var t = c.BeginTransaction();
                foreach (var op in batch)
                {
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
                foreach (var op in done)
                    op.Fail(e);
                foreach (var op in batch)
                    op.Fail(e);
            }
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
        var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.Transaction = t;
        foreach (var (name, value) in args)
            cmd.Parameters.AddWithValue(name, value);
        return cmd;
    }

    private static async Task Exec(SqliteConnection c, SqliteTransaction t, string sql, params (string Name, object Value)[] args)
    {
        using var cmd = Command(c, t, sql, args);
        await cmd.ExecuteNonQueryAsync();
    }

    private static async Task ExecAsync(SqliteConnection c, SqliteTransaction t, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.Transaction = t;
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
