// Load test of the game server: simulated players, friends with each other, making the requests of a
// stage's end (statistics, score, friends' scores, a gift to a friend and the pull of their own cache) on
// a fixed schedule. The server runs in a process of its own (or several, on one Redis); each request is
// timed from when it was due, so a stall counts against every request it held up, and from when it was
// sent. Figures are printed per 10-s window, with the machine's busy share and a synced-write probe of the
// data's disk beside them. Loopback only, bounded in time.
//
//   dotnet run -c Release --project tools/ServerLoad -- [--engine sqlite|redis] [--servers 1] [--clients 200]
//       [--rate 1000] [--seconds 120 | --soak] [--warmup 10] [--sqlite-sync full|normal]
//       [--target http://127.0.0.1:5080/ --salt TEXT] [--server-cpus 0-3] [--kill-trials 20]
//
// The first --warmup seconds run at the full rate but are left out of the figures (a fresh process is
// still compiling its code); --soak runs 10 minutes. --server-cpus pins the processes it starts to those
// processors; run the tool itself under taskset on others, so that the two do not share processors.
// --kill-trials N kills the servers (and Redis) outright N times under the load and checks after each
// restart that no acknowledged write was lost.
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Noctaris.Tools.ServerLoad;

LoadOptions parsed;
try
{
    parsed = LoadOptions.Parse(args);
}
catch (FormatException e)
{
    Console.Error.WriteLine(e.Message);
    return 2;
}
if (parsed.KillTrials > 0)
    return await KillTrials.RunAsync(parsed);
string engine = parsed.Engine, salt = parsed.Salt;
int servers = parsed.Servers, clients = parsed.Clients, seconds = parsed.Seconds, warmup = parsed.Warmup;
double rate = parsed.Rate;

var roots = new List<Uri>();
var children = new List<Process>();
string? tempDir = null, walPath = null;
int redisPort = 0;
try
{
    if (parsed.Target is { } target)
    {
        var root = new Uri(target.EndsWith('/') ? target : target + "/");
        if (!IPAddress.TryParse(root.Host, out var ip) || !IPAddress.IsLoopback(ip))
        {
            Console.Error.WriteLine("The load test only targets a server on the loopback address (127.0.0.1).");
            return 2;
        }
        roots.Add(root);
    }
    else
    {
        tempDir = Directory.CreateTempSubdirectory("nct-load-").FullName;
        List<string> common =
        [
            "--Noctaris:Storage=" + engine, "--Noctaris:Salt=" + salt,
            "--Noctaris:SqliteSync=" + parsed.SqliteSync,
            .. Noctaris.Tools.ServerLoad.ServerProcess.Unlimited,
            "--Logging:LogLevel:Default=Warning",
        ];
        if (engine == "redis")
        {
            int port = redisPort = FreePort();
            // The latency monitor records Redis's own stalls (disk syncs, forks, expiry), shown after the table.
            children.Add(Noctaris.Tools.ServerLoad.ServerProcess.Start(parsed.ServerCpus, "redis-server", ["--port", port.ToString(CultureInfo.InvariantCulture), "--bind", "127.0.0.1", "--dir", tempDir,
                "--appendonly", "yes", "--appendfsync", "no", "--save", "", "--latency-monitor-threshold", "5"]));
            await Noctaris.Tools.ServerLoad.ServerProcess.WaitForPort(port);
            common.Add("--Noctaris:Redis=127.0.0.1:" + port.ToString(CultureInfo.InvariantCulture));
            common.Add("--Noctaris:SecretKey=" + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(32)));
        }
        string dll = Path.Combine(AppContext.BaseDirectory, "Noctaris.Server.dll");
        for (int s = 0; s < servers; s++)
        {
            int port = FreePort();
            string dataDir = Path.Combine(tempDir, "data" + s.ToString(CultureInfo.InvariantCulture));
            children.Add(Noctaris.Tools.ServerLoad.ServerProcess.Start(parsed.ServerCpus, "dotnet", [dll, "--urls", $"http://127.0.0.1:{port}", "--Noctaris:DataDir=" + dataDir, .. common]));
            roots.Add(new Uri($"http://127.0.0.1:{port}/"));
            if (engine == "sqlite")
                walPath = Path.Combine(dataDir, "noctaris.db-wal");
        }
    }

    using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = clients * 2, PooledConnectionLifetime = TimeSpan.FromMinutes(30), PooledConnectionIdleTimeout = TimeSpan.FromSeconds(15) })
    {
        Timeout = TimeSpan.FromSeconds(30),
    };
    foreach (var root in roots)
        await WaitUntilHealthy(http, root);

    Console.WriteLine($"{string.Join(", ", roots)} ({(children.Count == 0 ? "external" : engine + ", " + servers + " server process" + (servers > 1 ? "es" : ""))}), {clients} players, {warmup} s warm-up, then {seconds} s, {rate} requests/s due");
    Console.WriteLine("machine load at start: " + LoadAverage());

    // The players, each with ten friends (the next ten), made friends by the game's own handshake.
    var players = new (string Id, string Secret)[clients];
    string run = Guid.NewGuid().ToString("N")[..8];
    await Parallel.ForEachAsync(Enumerable.Range(0, clients), new ParallelOptions { MaxDegreeOfParallelism = 16 }, async (i, _) =>
    {
        string userData = JsonSerializer.Serialize(new Dictionary<string, string> { ["id"] = "", ["al"] = "Load" + i, ["av"] = (i % 36).ToString(CultureInfo.InvariantCulture) });
        var (status, body) = await Post(http, roots[i % roots.Count], "create_kvid", Data(("user_guid", $"load-{run}-{i}"), ("user_data", userData)), null);
        if (status != HttpStatusCode.OK)
            throw new InvalidOperationException($"create_kvid: {(int)status} {body}");
        using var doc = JsonDocument.Parse(body);
        players[i] = (doc.RootElement.GetProperty("kvid").GetString()!, doc.RootElement.GetProperty("secret").GetString()!);
    });
    int friendCount = Math.Min(10, clients - 1);
    string[] FriendsOf(int i) => Enumerable.Range(1, friendCount).Select(k => players[(i + k) % clients].Id).ToArray();
    await Parallel.ForEachAsync(Enumerable.Range(0, clients), new ParallelOptions { MaxDegreeOfParallelism = 16 }, async (i, _) =>
    {
        var fields = FriendsOf(i).Select(id => id + ":FRIEND").ToArray();
        await Expect(Post(http, roots[0], "push_to_cache", Data(("fields", JsonSerializer.Serialize(fields)), ("values", JsonSerializer.Serialize(new[] { "Friend." + players[i].Id })), ("expire", 8640000)), players[i]));
    });
    await Parallel.ForEachAsync(Enumerable.Range(0, clients), new ParallelOptions { MaxDegreeOfParallelism = 16 }, async (j, _) =>
    {
        var askers = Enumerable.Range(1, friendCount).Select(k => players[((j - k) % clients + clients) % clients].Id + ":FRIEND").ToArray();
        await Expect(Post(http, roots[0], "push_to_cache", Data(("fields", JsonSerializer.Serialize(askers)), ("values", JsonSerializer.Serialize(new[] { "FriendConfirm." + players[j].Id })), ("expire", 8640000)), players[j]));
        await Expect(Post(http, roots[0], "pull_from_cache", Data(("cache_ids", JsonSerializer.Serialize(new[] { players[j].Id + ":FRIEND" }))), players[j]));
    });

    var records = new List<Sample>[clients];
    var errorKinds = new System.Collections.Concurrent.ConcurrentDictionary<string, int>();
    double interval = clients / rate;   // seconds between two requests of one player
    var walSamples = new List<(double At, long Bytes)>();
    // The SQLite file itself: it levels off once what expires is swept as fast as it comes.
    var dbSamples = new List<(double At, long Bytes)>();
    string? dbPath = walPath?[..^"-wal".Length];
    // With a Redis of its own: the append-only file's size each second, and whether Redis was rewriting it.
    var aofSamples = new List<(double At, long Bytes, bool Rewriting)>();
    // What the machine did meanwhile: the share of its processors busy each second, and how long a small
    // synced write took on the disk the data lies on. A slow window whose own sync probe stalled waited on the
    // disk (other work's writes), not on the server.
    var cpuSamples = new List<(double At, double Busy)>();
    var syncSamples = new List<(double At, double Ms)>();
    await using var redisInfo = redisPort != 0 ? await StackExchange.Redis.ConnectionMultiplexer.ConnectAsync($"127.0.0.1:{redisPort},allowAdmin=true") : null;
    // What other work left unwritten is flushed before the clock starts: the machine's writeback of a build's
    // or an earlier soak's gigabytes would otherwise queue in front of the server's own syncs and show as the
    // server's lateness in the first windows.
    long dirtyBefore = DirtyBytes();
    SyncDisks();
    Console.WriteLine($"unwritten file data at start: {Megabytes(dirtyBefore)} MB, after a sync {Megabytes(DirtyBytes())} MB");
    var clock = Stopwatch.StartNew();
    long startedAt = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
    using var sampling = new CancellationTokenSource();
    var syncProbe = Task.Run(async () =>
    {
        string probePath = Path.Combine(tempDir ?? Path.GetTempPath(), "sync-probe-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        var block = new byte[4096];
        try
        {
            await using var probe = new FileStream(probePath, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.None);
            while (!sampling.IsCancellationRequested)
            {
                if (probe.Length > 4 << 20)
                    probe.SetLength(0);
                long t0 = Stopwatch.GetTimestamp();
                probe.Write(block);
                probe.Flush(flushToDisk: true);
                double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                lock (syncSamples)
                    syncSamples.Add((clock.Elapsed.TotalSeconds - warmup, ms));
                try
                {
                    await Task.Delay(50, sampling.Token);
                }
                catch (OperationCanceledException)
                {
                }
            }
        }
        finally
        {
            File.Delete(probePath);
        }
    });
    var sampler = Task.Run(async () =>
    {
        var lastCpu = CpuTicks();
        while (!sampling.IsCancellationRequested)
        {
            var cpu = CpuTicks();
            if (cpu.Total > lastCpu.Total)
                lock (cpuSamples)
                    cpuSamples.Add((clock.Elapsed.TotalSeconds - warmup, 100.0 * (cpu.Busy - lastCpu.Busy) / (cpu.Total - lastCpu.Total)));
            lastCpu = cpu;
            lock (walSamples)
                walSamples.Add((clock.Elapsed.TotalSeconds - warmup, walPath != null && File.Exists(walPath) ? new FileInfo(walPath).Length : -1));
            lock (dbSamples)
                dbSamples.Add((clock.Elapsed.TotalSeconds - warmup, dbPath != null && File.Exists(dbPath) ? new FileInfo(dbPath).Length : -1));
            if (redisInfo != null)
            {
                var info = Fields(await redisInfo.GetServer("127.0.0.1", redisPort).InfoRawAsync("persistence") ?? "");
                lock (aofSamples)
                    aofSamples.Add((clock.Elapsed.TotalSeconds - warmup, long.Parse(info.GetValueOrDefault("aof_current_size", "-1"), CultureInfo.InvariantCulture),
                        info.GetValueOrDefault("aof_rewrite_in_progress") == "1" || info.GetValueOrDefault("aof_rewrite_scheduled") == "1"));
            }
            try
            {
                await Task.Delay(1000, sampling.Token);
            }
            catch (OperationCanceledException)
            {
            }
        }
    });
    await Task.WhenAll(Enumerable.Range(0, clients).Select(c => Task.Run(() => Client(c))));
    double elapsed = clock.Elapsed.TotalSeconds - warmup;
    sampling.Cancel();
    await sampler;
    await syncProbe;

    // The table: windows by due time.
    var all = records.SelectMany(r => r).ToList();
    Console.WriteLine("machine load at end: " + LoadAverage());
    Console.WriteLine("figures from " + DateTimeOffset.FromUnixTimeSeconds(startedAt + warmup).ToString("HH:mm:ss", CultureInfo.InvariantCulture) + " UTC");
    Console.WriteLine();
    Console.WriteLine("window      due     ok  errors   p50 due   p99 due   max due  p99 sent    WAL MB     DB MB    AOF MB (* rewritten)  cpu %  sync max ms");
    double worst = 0;
    long walMax = 0;
    for (int w = 0; w * 10 < seconds; w++)
    {
        var inWindow = all.Where(s => s.Due >= w * 10 && s.Due < (w + 1) * 10).ToList();
        var ok = inWindow.Where(s => s.Ok).ToList();
        var fromDue = ok.Select(s => s.FromDue).OrderBy(x => x).ToArray();
        var fromSend = ok.Select(s => s.FromSend).OrderBy(x => x).ToArray();
        long wal;
        lock (walSamples)
            wal = walSamples.Where(x => x.At >= w * 10 && x.At < (w + 1) * 10).Select(x => x.Bytes).DefaultIfEmpty(-1).Max();
        walMax = Math.Max(walMax, wal);
        long db;
        lock (dbSamples)
            db = dbSamples.Where(x => x.At >= w * 10 && x.At < (w + 1) * 10).Select(x => x.Bytes).DefaultIfEmpty(-1).Max();
        string aof = "-";
        lock (aofSamples)
        {
            var inAof = aofSamples.Where(x => x.At >= w * 10 && x.At < (w + 1) * 10).ToList();
            if (inAof.Count > 0)
                aof = (inAof.Max(x => x.Bytes) / 1048576.0).ToString("F1", CultureInfo.InvariantCulture) + (inAof.Any(x => x.Rewriting) ? " *" : "");
        }
        double cpuBusy, syncMax;
        lock (cpuSamples)
            cpuBusy = cpuSamples.Where(x => x.At >= w * 10 && x.At < (w + 1) * 10).Select(x => x.Busy).DefaultIfEmpty(0).Average();
        lock (syncSamples)
            syncMax = syncSamples.Where(x => x.At >= w * 10 && x.At < (w + 1) * 10).Select(x => x.Ms).DefaultIfEmpty(0).Max();
        double p99 = Percentile(fromDue, 0.99);
        worst = Math.Max(worst, p99);
        Console.WriteLine($"{w * 10,4}-{(w + 1) * 10,-4} {inWindow.Count,7} {ok.Count,6} {inWindow.Count - ok.Count,7} {Percentile(fromDue, 0.5),9:F2} {p99,9:F2} {(fromDue.Length > 0 ? fromDue[^1] : 0),9:F2} {Percentile(fromSend, 0.99),9:F2} {Megabytes(wal),9} {Megabytes(db),9} {aof,9}                {cpuBusy,5:F0} {syncMax,12:F2}");
    }
    var okAll = all.Where(s => s.Ok).ToList();
    Console.WriteLine();
    Console.WriteLine($"requests {all.Count} in {elapsed:F1} s ({all.Count / elapsed:F0} a second), errors {all.Count - okAll.Count}"
        + (errorKinds.IsEmpty ? "" : " (" + string.Join(", ", errorKinds.OrderBy(k => k.Key).Select(k => k.Key + " " + k.Value)) + ")"));
    Console.WriteLine($"from due:  p50 {Percentile(okAll.Select(s => s.FromDue).OrderBy(x => x).ToArray(), 0.5):F2} ms, p99 {Percentile(okAll.Select(s => s.FromDue).OrderBy(x => x).ToArray(), 0.99):F2} ms; worst 10-s window p99 {worst:F2} ms");
    Console.WriteLine($"from send: p50 {Percentile(okAll.Select(s => s.FromSend).OrderBy(x => x).ToArray(), 0.5):F2} ms, p99 {Percentile(okAll.Select(s => s.FromSend).OrderBy(x => x).ToArray(), 0.99):F2} ms");
    foreach (var kind in okAll.GroupBy(s => s.Kind).OrderBy(g => g.Key))
    {
        var sorted = kind.Select(s => s.FromDue).OrderBy(x => x).ToArray();
        Console.WriteLine($"  {kind.Key,-20} {sorted.Length,8}  p50 {Percentile(sorted, 0.5),7:F2} ms  p99 {Percentile(sorted, 0.99),7:F2} ms (from due)");
    }
    if (walPath != null)
        Console.WriteLine($"largest WAL seen {walMax / 1048576.0:F1} MB");
    if (redisPort != 0)
        await PrintRedisStalls(redisPort, startedAt + warmup);
    return 0;

    async Task Client(int c)
    {
        var rng = new Random(c);
        var me = players[c];
        var friends = FriendsOf(c);
        var root = roots[c % roots.Count];
        var mine = records[c] = new List<Sample>((int)(seconds / interval) + 16);
        double due = rng.NextDouble() * interval;
        int n = 0;
        while (due < warmup + seconds)
        {
            double wait = due - clock.Elapsed.TotalSeconds;
            if (wait > 0)
                await Task.Delay(TimeSpan.FromSeconds(wait));
            n++;
            var board = friends.Take(rng.Next(3, friendCount + 1)).Append(me.Id).ToArray();
            // Every data text differs by the request's number: two alike requests of a player signed in the
            // same second would carry one signature, and the server rightly refuses the second as a replay.
            (string Name, string Data) request = (n % 5) switch
            {
                1 => ("send_stats", Data(("uid", me.Id), ("stats_inc", $"{{\"SC\":\"{rng.Next(1, 500)}\",\"UD\":\"{rng.Next(1, 90)}\",\"GT\":\"{n}\"}}"), ("stats_max", $"{{\"FP\":\"{rng.Next(1, 60)}\"}}"))),
                2 => ("set_highscore", Data(("score", rng.Next(1000, 100000) + n), ("uid", me.Id), ("lid", "GlobalHS"), ("n", n))),
                3 => ("get_highscoresKVID", Data(("uids", JsonSerializer.Serialize(board)), ("lid", "GlobalHS"), ("ver", "v2"), ("n", n))),
                4 => ("push_to_cache", Data(("fields", JsonSerializer.Serialize(new[] { friends[rng.Next(friendCount)] })), ("values", JsonSerializer.Serialize(new[] { $"NewCard.CCard{n}.{me.Id}.Load{c}" })), ("expire", 2592000))),
                _ => ("pull_from_cache", Data(("cache_ids", JsonSerializer.Serialize(new[] { me.Id })), ("n", n))),
            };
            long sent = Stopwatch.GetTimestamp();
            double dueAt = due;
            due += interval;
            bool ok = false;
            try
            {
                var (status, body) = await Post(http, root, request.Name, request.Data, request.Name == "get_highscoresKVID" ? null : me);
                ok = status == HttpStatusCode.OK;
                // A refusal's one line says which (a replay, a limit, a wrong signature).
                if (!ok)
                    errorKinds.AddOrUpdate(request.Name + " " + (int)status + " \"" + body[..Math.Min(body.Length, 40)] + "\"", 1, (_, v) => v + 1);
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
            {
                errorKinds.AddOrUpdate(request.Name + " " + e.GetType().Name, 1, (_, v) => v + 1);
            }
            double now = clock.Elapsed.TotalSeconds;
            if (dueAt >= warmup)
                mine.Add(new Sample(dueAt - warmup, request.Name, ok, (now - dueAt) * 1000, Stopwatch.GetElapsedTime(sent).TotalMilliseconds));
        }
    }

    async Task<(HttpStatusCode, string)> Post(HttpClient client, Uri root, string name, string data, (string Id, string Secret)? who)
    {
        using var message = new HttpRequestMessage(HttpMethod.Post, new Uri(root, "nct/" + name))
        {
            Content = new FormUrlEncodedContent([new("data", data), new("hash", Hex(SHA1.HashData(Encoding.UTF8.GetBytes(salt + data))))]),
        };
        if (who is { } p)
        {
            string time = DateTimeOffset.UtcNow.ToUnixTimeSeconds().ToString(CultureInfo.InvariantCulture);
            message.Headers.Add("X-Nct-Player", p.Id);
            message.Headers.Add("X-Nct-Time", time);
            message.Headers.Add("X-Nct-Sig", Hex(HMACSHA256.HashData(Encoding.UTF8.GetBytes(p.Secret), Encoding.UTF8.GetBytes(name + "\n" + time + "\n" + data))));
        }
        using var response = await client.SendAsync(message);
        return (response.StatusCode, await response.Content.ReadAsStringAsync());
    }
}
finally
{
    foreach (var child in Enumerable.Reverse(children))
    {
        try
        {
            child.Kill(entireProcessTree: true);
            child.WaitForExit(10_000);
        }
        catch (InvalidOperationException)
        {
        }
        child.Dispose();
    }
    if (tempDir != null)
        try { Directory.Delete(tempDir, true); } catch (IOException) { }
}

static async Task Expect(Task<(HttpStatusCode Status, string Body)> request)
{
    var (status, body) = await request;
    if (status != HttpStatusCode.OK)
        throw new InvalidOperationException($"setting up the players: {(int)status} {body}");
}

// Redis's latency monitor: each kind of stall over 5 ms, with the windows it fell in; and its persistence.
static async Task PrintRedisStalls(int port, long figuresFrom)
{
    await using var redis = await StackExchange.Redis.ConnectionMultiplexer.ConnectAsync($"127.0.0.1:{port},allowAdmin=true");
    var server = redis.GetServer("127.0.0.1", port);
    Console.WriteLine();
    Console.WriteLine("Redis stalls over 5 ms (second of the figures: ms):");
    var latest = (StackExchange.Redis.RedisResult[])(await server.ExecuteAsync("LATENCY", "LATEST"))!;
    if (latest.Length == 0)
        Console.WriteLine("  none");
    foreach (var e in latest)
    {
        string name = (string)((StackExchange.Redis.RedisResult[])e!)[0]!;
        var history = (StackExchange.Redis.RedisResult[])(await server.ExecuteAsync("LATENCY", "HISTORY", name))!;
        var points = history.Select(h => (StackExchange.Redis.RedisResult[])h!).Select(h => $"{(long)h[0] - figuresFrom}: {(long)h[1]}");
        Console.WriteLine($"  {name,-24} {string.Join(", ", points)}");
    }
    var info = Fields(await server.InfoRawAsync("persistence") + await server.InfoRawAsync("memory") + await server.InfoRawAsync("keyspace"));
    var wanted = new[] { "aof_rewrites", "aof_last_rewrite_time_sec", "latest_fork_usec", "aof_current_size", "aof_base_size", "used_memory_human", "db0" };
    Console.WriteLine("Redis: " + string.Join(", ", wanted.Where(info.ContainsKey).Select(w => w + " " + info[w])));
}

static Dictionary<string, string> Fields(string info) =>
    info.Split('\n').Select(l => l.Trim()).Where(l => l.Contains(':') && !l.StartsWith('#'))
        .Select(l => l.Split(':', 2)).GroupBy(p => p[0]).ToDictionary(g => g.Key, g => g.First()[1]);

static async Task WaitUntilHealthy(HttpClient http, Uri root)
{
    for (int i = 0; i < 300; i++)
    {
        try
        {
            using var response = await http.GetAsync(new Uri(root, "health"));
            if (response.StatusCode == HttpStatusCode.OK)
                return;
        }
        catch (HttpRequestException)
        {
        }
        await Task.Delay(100);
    }
    throw new InvalidOperationException("the server at " + root + " did not become healthy");
}

// The machine's processor time from /proc/stat: all of it, and the part not idle or waiting for the disk.
static (long Total, long Busy) CpuTicks()
{
    if (!File.Exists("/proc/stat"))
        return (0, 0);
    string first = File.ReadLines("/proc/stat").First();
    var v = first.Split(' ', StringSplitOptions.RemoveEmptyEntries).Skip(1).Take(8).Select(x => long.Parse(x, CultureInfo.InvariantCulture)).ToArray();
    long total = v.Sum();
    return (total, total - v[3] - v[4]);
}

static long DirtyBytes()
{
    if (!File.Exists("/proc/meminfo"))
        return -1;
    foreach (string line in File.ReadLines("/proc/meminfo"))
    {
        if (line.StartsWith("Dirty:", StringComparison.Ordinal))
            return long.Parse(line["Dirty:".Length..].Replace("kB", "", StringComparison.Ordinal).Trim(), CultureInfo.InvariantCulture) * 1024;
    }
    return -1;
}

static void SyncDisks()
{
    if (!OperatingSystem.IsLinux())
        return;
    using var sync = Process.Start(new ProcessStartInfo("sync") { UseShellExecute = false });
    sync?.WaitForExit();
}

static string LoadAverage() => File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Trim() : "unknown";

static double Percentile(double[] sorted, double q) =>
    sorted.Length == 0 ? 0 : sorted[Math.Clamp((int)Math.Ceiling(q * sorted.Length) - 1, 0, sorted.Length - 1)];

static string Megabytes(long bytes) => bytes < 0 ? "-" : (bytes / 1048576.0).ToString("F1", CultureInfo.InvariantCulture);

static string Hex(byte[] bytes) => Convert.ToHexStringLower(bytes);

static string Data(params (string Key, object Value)[] pairs) => JsonSerializer.Serialize(pairs.ToDictionary(p => p.Key, p => p.Value));

static int FreePort()
{
    var l = new TcpListener(IPAddress.Loopback, 0);
    l.Start();
    int port = ((IPEndPoint)l.LocalEndpoint).Port;
    l.Stop();
    return port;
}

internal readonly record struct Sample(double Due, string Kind, bool Ok, double FromDue, double FromSend);

