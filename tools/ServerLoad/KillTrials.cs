/*
 * Checks that writes the servers acknowledged are still there after the processes are killed under
 * load. RunAsync starts the servers, registers players and makes them friends, then repeats one
 * trial: run the clients, kill everything, let the clients finish, restart, and have CountLost
 * compare the stored values with the acknowledged ones. The ports, the data folder and the
 * acknowledged sums last for the whole run, so each trial also checks what earlier ones wrote.
 * StartAll and KillAll share the list of running processes, and KillAll must empty it before the
 * next StartAll.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Noctaris.Tools.ServerLoad;

/// <summary>
/// Kill trials: the servers (and with Redis, the Redis server too) run under the load tool's mix and are
/// killed outright (SIGKILL) a few seconds in, again and again over one data folder or one append-only
/// file. After each restart every player's statistics total and best score must hold at least what the
/// acknowledged reports sent: an acknowledged write that a kill undid is counted as lost.
/// </summary>
internal static class KillTrials
{
    /// <summary>
    /// Returns 0 when no trial found a loss and 1 otherwise. A failed set-up, restart or count
    /// throws instead, after the finally block has cleaned up.
    /// </summary>
    public static async Task<int> RunAsync(LoadOptions o)
    {
        string dir = Directory.CreateTempSubdirectory("nct-kill-").FullName;
        // Chosen once, because the restarted servers must answer at the same addresses that roots
        // holds.
        var ports = Enumerable.Range(0, o.Servers).Select(_ => FreePort()).ToArray();
        int redisPort = FreePort();
        // Made once and handed to every server at every start, so a restart does not change the
        // key.
        string secretKey = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(32));
        var running = new List<Process>();
        // The 10 s limit shows up as a TaskCanceledException, which the clients and
        // WaitUntilServing both catch.
        using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = o.Clients * 2, PooledConnectionIdleTimeout = TimeSpan.FromSeconds(15) }) { Timeout = TimeSpan.FromSeconds(10) };
        var roots = ports.Select(p => new Uri($"http://127.0.0.1:{p}/")).ToArray();

        // Starts everything over the same folder and ports each time, so the servers find what the
        // killed ones left. Redis must have loaded its file before the servers start. The servers
        // are launched together and only then waited for, one after another.
        async Task StartAll()
        {
            if (o.Engine == "redis")
            {
                // With appendfsync no, Redis leaves flushing to the operating system. Data already
                // written to the file outlives a kill of the process, though not a crash of the
                // machine.
                running.Add(ServerProcess.Start(o.ServerCpus, "redis-server", ["--port", redisPort.ToString(CultureInfo.InvariantCulture), "--bind", "127.0.0.1", "--dir", dir,
                    "--appendonly", "yes", "--appendfsync", "no", "--save", ""]));
                await ServerProcess.WaitForPort(redisPort, tries: 400);
                await WaitUntilLoaded(redisPort);
            }
            string dll = Path.Combine(AppContext.BaseDirectory, "Noctaris.Server.dll");
            for (int s = 0; s < ports.Length; s++)
            {
                running.Add(ServerProcess.Start(o.ServerCpus, "dotnet", [dll, "--urls", $"http://127.0.0.1:{ports[s]}", "--Noctaris:DataDir=" + Path.Combine(dir, "data" + s.ToString(CultureInfo.InvariantCulture)),
                    "--Noctaris:Storage=" + o.Engine, "--Noctaris:Salt=" + o.Salt, "--Noctaris:SqliteSync=" + o.SqliteSync,
                    "--Noctaris:Redis=127.0.0.1:" + redisPort.ToString(CultureInfo.InvariantCulture), "--Noctaris:SecretKey=" + secretKey,
                    .. ServerProcess.Unlimited, "--Logging:LogLevel:Default=Warning"]));
            }
            foreach (var root in roots)
                await WaitUntilServing(http, root);
        }

        // Waits up to 10 s for each process to be gone, so that its port and files are free for
        // the next start. Clearing the list makes a second call harmless, which the finally block
        // relies on.
        void KillAll()
        {
            foreach (var p in running)
            {
                try
                {
                    // SIGKILL: nothing of the process runs after it.
                    p.Kill();
                    p.WaitForExit(10_000);
                }
                catch (InvalidOperationException)
                {
                }
                p.Dispose();
            }
            running.Clear();
        }

        try
        {
            await StartAll();
            var players = new (string Id, string Secret)[o.Clients];
            // Makes the user_guid values differ between runs.
            string run = Guid.NewGuid().ToString("N")[..8];
            // Registers the players, spread over the servers by i % roots.Length. Each task fills
            // only its own slot, so the array needs no lock.
            await Parallel.ForEachAsync(Enumerable.Range(0, o.Clients), new ParallelOptions { MaxDegreeOfParallelism = 16 }, async (i, _) =>
            {
                // Sent unsigned, since the player's id and secret only arrive in this reply.
                var (status, body) = await Post(http, roots[i % roots.Length], o.Salt, "create_kvid",
                    Data(("user_guid", $"kill-{run}-{i}"), ("user_data", JsonSerializer.Serialize(new Dictionary<string, string> { ["id"] = "", ["al"] = "Kill" + i }))), null, 0);
                if (status != HttpStatusCode.OK)
                    throw new InvalidOperationException($"create_kvid: {(int)status} {body}");
                using var doc = JsonDocument.Parse(body);
                players[i] = (doc.RootElement.GetProperty("kvid").GetString()!, doc.RootElement.GetProperty("secret").GetString()!);
            });
            // Each player asks the next ten to be friends and confirms the ten before, as the load does: a gift
            // goes to friends only.
            int friendCount = Math.Min(10, o.Clients - 1);
            // The index wraps round: with 200 players, player 195 asks 196 to 199 and then 0 to 5.
            await Parallel.ForEachAsync(Enumerable.Range(0, o.Clients), new ParallelOptions { MaxDegreeOfParallelism = 16 }, async (i, _) =>
            {
                var fields = Enumerable.Range(1, friendCount).Select(k => players[(i + k) % o.Clients].Id + ":FRIEND").ToArray();
                await Expect(Post(http, roots[0], o.Salt, "push_to_cache", Data(("fields", JsonSerializer.Serialize(fields)), ("values", JsonSerializer.Serialize(new[] { "Friend." + players[i].Id })), ("expire", 8640000)), players[i], 0));
            });
            // Runs only after the loop above has ended, so every request to be friends is in place
            // before anyone confirms.
            await Parallel.ForEachAsync(Enumerable.Range(0, o.Clients), new ParallelOptions { MaxDegreeOfParallelism = 16 }, async (j, _) =>
            {
                // The remainder of a negative number is negative in C#, so the count is added and
                // the remainder taken again: for j = 3, k = 5 and 200 players, -2 becomes 198.
                var askers = Enumerable.Range(1, friendCount).Select(k => players[((j - k) % o.Clients + o.Clients) % o.Clients].Id + ":FRIEND").ToArray();
                await Expect(Post(http, roots[0], o.Salt, "push_to_cache", Data(("fields", JsonSerializer.Serialize(askers)), ("values", JsonSerializer.Serialize(new[] { "FriendConfirm." + players[j].Id })), ("expire", 8640000)), players[j], 0));
                await Expect(Post(http, roots[0], o.Salt, "pull_from_cache", Data(("cache_ids", JsonSerializer.Serialize(new[] { players[j].Id + ":FRIEND" }))), players[j], 0));
            });
            // What the acknowledged reports add up to: each player's statistics total and best score.
            var ackedTotal = new long[o.Clients];
            // Neither array is reset between trials, because the stored values carry on over the
            // kills as well.
            var ackedBest = new long[o.Clients];
            // serial also runs on across trials, so each request of the load has its own number n.
            long serial = 0, lostInAll = 0, ackedInAll = 0;
            // The fixed seed gives the same series of kill times in every run.
            var rng = new Random(1);
            Console.WriteLine($"{o.Engine}, {roots.Length} server process{(roots.Length > 1 ? "es" : "")}{(o.Engine == "redis" ? " and Redis (killed too)" : "")}, {o.Clients} players, {o.Rate} requests/s due, {o.KillTrials} kills");
            Console.WriteLine("machine load at start: " + LoadAverage());
            Console.WriteLine("trial  killed after s  requests  acked writes  errors before the kill  lost");
            for (int trial = 1; trial <= o.KillTrials; trial++)
            {
                // The servers started for the set-up serve the first trial; every later one begins
                // after the KillAll that ends the loop body.
                if (trial > 1)
                    await StartAll();
                double killAfter = 3 + rng.NextDouble() * 5;
                long acked = 0, requests = 0, errors = 0;
                // Becomes 1 just before the kill. From then on, failures are the expected result
                // and are left out of errors.
                int killed = 0;
                var errorKinds = new System.Collections.Concurrent.ConcurrentDictionary<string, int>();
                using var stop = new CancellationTokenSource();
                // Seconds between two requests of one client: 200 clients at 1000 requests/s give
                // 0.2 s each.
                double interval = o.Clients / o.Rate;
                var clock = Stopwatch.StartNew();
                var clients = Enumerable.Range(0, o.Clients).Select(c => Task.Run(async () =>
                {
                    // Gives each client a different series of amounts in each trial: client 2 in
                    // trial 3 is seeded with 15841.
                    var r = new Random(c * 7919 + trial);
                    var me = players[c];
                    var root = roots[c % roots.Length];
                    // A random first moment within one interval spreads the clients out, so they
                    // do not all send at once.
                    double due = r.NextDouble() * interval;
                    while (!stop.IsCancellationRequested)
                    {
                        double wait = due - clock.Elapsed.TotalSeconds;
                        if (wait > 0)
                            await Task.Delay(TimeSpan.FromSeconds(wait));
                        // Counts from the due time, not from now, so a slow reply does not lower
                        // the rate: with 0.2 s steps, a request due at 1.0 and answered at 1.5 is
                        // followed at once by the one due at 1.2.
                        due += interval;
                        long n = Interlocked.Increment(ref serial);
                        // The number is shared by all clients, so the five kinds come in equal
                        // shares overall, though not for each client.
                        int kind = (int)(n % 5);
                        long amount = r.Next(1, 500), score = r.Next(1000, 1_000_000);
                        // Picks one of the friendCount players after this one, the same ones it
                        // asked to be friends.
                        string friend = players[(c + 1 + r.Next(friendCount)) % players.Length].Id;
                        (string Name, string Data, bool Signed) request = kind switch
                        {
                            0 => ("send_stats", Data(("uid", me.Id), ("stats_inc", $"{{\"SC\":\"{amount}\"}}"), ("n", n)), true),
                            1 => ("set_highscore", Data(("score", score), ("uid", me.Id), ("lid", "GlobalHS"), ("n", n)), true),
                            2 => ("get_highscoresKVID", Data(("uids", JsonSerializer.Serialize(new[] { me.Id, friend })), ("lid", "GlobalHS"), ("ver", "v2"), ("n", n)), false),
                            3 => ("push_to_cache", Data(("fields", JsonSerializer.Serialize(new[] { friend })), ("values", JsonSerializer.Serialize(new[] { $"NewCard.CCard{n}.{me.Id}.Kill{c}" })), ("expire", 600)), true),
                            _ => ("pull_from_cache", Data(("cache_ids", JsonSerializer.Serialize(new[] { me.Id })), ("n", n)), true),
                        };
                        Interlocked.Increment(ref requests);
                        try
                        {
                            var (status, body) = await Post(http, root, o.Salt, request.Name, request.Data, request.Signed ? me : null, n);
                            if (status != HttpStatusCode.OK)
                            {
                                if (Volatile.Read(ref killed) == 0)
                                {
                                    Interlocked.Increment(ref errors);
                                    errorKinds.AddOrUpdate(request.Name + " " + (int)status + " \"" + body[..Math.Min(body.Length, 40)] + "\"", 1, (_, v) => v + 1);
                                }
                                // Leaves the acknowledged sums alone, since the server did not
                                // confirm the write.
                                continue;
                            }
                            // Added only after an OK reply. A write whose reply was cut off may be
                            // stored without being counted here, so the stored value may be higher
                            // than this sum, and CountLost looks only for lower ones.
                            if (kind == 0)
                                Interlocked.Add(ref ackedTotal[c], amount);
                            else if (kind == 1)
                                InterlockedMax(ref ackedBest[c], score);
                            if (kind is 0 or 1)
                                Interlocked.Increment(ref acked);
                        }
                        catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
                        {
                            // In flight when the server died, or refused after: not acknowledged.
                            if (Volatile.Read(ref killed) == 0)
                            {
                                Interlocked.Increment(ref errors);
                                errorKinds.AddOrUpdate(request.Name + " " + e.GetType().Name, 1, (_, v) => v + 1);
                            }
                        }
                    }
                })).ToList();
                await Task.Delay(TimeSpan.FromSeconds(killAfter));
                // Set before KillAll, so that a request broken by the kill cannot be taken for an
                // error of the running server.
                Volatile.Write(ref killed, 1);
                KillAll();
                // Comes after the kill, so that the load is still running when the servers die.
                // The clients see it at the top of their loop, once their current request has
                // ended.
                stop.Cancel();
                // All clients must be done before the restart; a late request would otherwise
                // reach the new servers and change the values while they are counted.
                await Task.WhenAll(clients);
                await StartAll();
                // One server is enough to ask: LoadOptions.Parse allows several only with Redis,
                // which they share.
                long lost = await CountLost(http, roots[0], o.Salt, players, ackedTotal, ackedBest);
                // A player whose stored value stays short is counted again in each later trial, as
                // the acknowledged sums carry on.
                lostInAll += lost;
                ackedInAll += acked;
                // Errors are those before the kill: the requests in flight then, and after, fail as they should.
                Console.WriteLine($"{trial,5} {killAfter,15:F1} {requests,9} {acked,13} {errors,23} {lost,5}");
                foreach (var (kind, count) in errorKinds.OrderBy(k => k.Key))
                    Console.WriteLine($"        {kind}: {count}");
                // No load runs now; this clears the way for the next trial's StartAll.
                KillAll();
            }
            Console.WriteLine("machine load at end: " + LoadAverage());
            Console.WriteLine($"{o.KillTrials} kills: {ackedInAll} acknowledged writes, {lostInAll} players' acknowledged writes lost");
            return lostInAll == 0 ? 0 : 1;
        }
        finally
        {
            // Comes before the folder is deleted, as the processes still use files in it.
            KillAll();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    /// <summary>The players whose stored total or best is below what their acknowledged writes made it.</summary>
    private static async Task<long> CountLost(HttpClient http, Uri root, string salt, (string Id, string Secret)[] players, long[] ackedTotal, long[] ackedBest)
    {
        long lost = 0;
        // Asks in batches of 50: 120 players make batches of 50, 50 and 20.
        for (int from = 0; from < players.Length; from += 50)
        {
            var ids = players.Skip(from).Take(50).Select(p => p.Id).ToArray();
            var (status, body) = await Post(http, root, salt, "get_stats", JsonSerializer.Serialize(ids), null, 0);
            if (status != HttpStatusCode.OK)
                throw new InvalidOperationException($"get_stats: {(int)status} {body}");
            // A player missing from the reply reads as 0 below, which counts as lost only if some
            // write was acknowledged.
            var totals = new Dictionary<string, long>();
            foreach (var row in JsonDocument.Parse(body).RootElement.EnumerateArray())
            {
                using var stats = JsonDocument.Parse(row.GetProperty("value").GetString()!);
                if (stats.RootElement.TryGetProperty("SC", out var sc))
                    totals[row.GetProperty("user").GetString()!] = long.Parse(sc.GetString()!, CultureInfo.InvariantCulture);
            }
            (status, body) = await Post(http, root, salt, "get_highscoresKVID", Data(("uids", JsonSerializer.Serialize(ids)), ("lid", "GlobalHS"), ("ver", "v2"), ("n", from)), null, 0);
            if (status != HttpStatusCode.OK)
                throw new InvalidOperationException($"get_highscoresKVID: {(int)status} {body}");
            // The score rows are the second element of the reply's array. ToDictionary throws if
            // an id comes twice.
            var best = JsonDocument.Parse(body).RootElement[1].EnumerateArray()
                .ToDictionary(e => e.GetProperty("id").GetString()!, e => e.GetProperty("score").GetInt64());
            for (int i = 0; i < ids.Length; i++)
            {
                // Turns the place in the batch back into the player's index: place 7 of the batch
                // from 50 is player 57.
                int p = from + i;
                // One value below its acknowledged sum is enough, and a player short on both still
                // counts once.
                if (totals.GetValueOrDefault(ids[i]) < Interlocked.Read(ref ackedTotal[p]) || best.GetValueOrDefault(ids[i]) < Interlocked.Read(ref ackedBest[p]))
                {
                    lost++;
                    Console.WriteLine($"  player {ids[i]}: total {totals.GetValueOrDefault(ids[i])} of {ackedTotal[p]} acknowledged, best {best.GetValueOrDefault(ids[i])} of {ackedBest[p]}");
                }
            }
        }
        return lost;
    }

    /// <summary>
    /// Stops the whole run if a step of the set-up fails, because without friendships the gifts in
    /// the load would not be valid requests.
    /// </summary>
    private static async Task Expect(Task<(HttpStatusCode Status, string Body)> request)
    {
        var (status, body) = await request;
        if (status != HttpStatusCode.OK)
            throw new InvalidOperationException($"making friends: {(int)status} {body}");
    }

    /// <summary>
    /// Raises target to value unless it is already as high, by compare and exchange. If target was
    /// read as 400 and another thread made it 700, a try with 900 fails, takes 700 as the new
    /// reading and tries again; a try with 600 gives up.
    /// </summary>
    private static void InterlockedMax(ref long target, long value)
    {
        long seen = Interlocked.Read(ref target);
        while (value > seen)
        {
            long was = Interlocked.CompareExchange(ref target, value, seen);
            if (was == seen)
                return;
            seen = was;
        }
    }

    /// <summary>
    /// Every request carries a SHA-1 hash of salt and data. With a player given, it also carries an
    /// HMAC, keyed by that player's secret, over name, time and data. Hash and signature cover the
    /// exact text sent, so data must not be serialized again on the way.
    /// </summary>
    private static async Task<(HttpStatusCode, string)> Post(HttpClient client, Uri root, string salt, string name, string data, (string Id, string Secret)? who, long nonce)
    {
        using var message = new HttpRequestMessage(HttpMethod.Post, new Uri(root, "nct/" + name))
        {
            Content = new FormUrlEncodedContent([new("data", data), new("hash", Convert.ToHexStringLower(SHA1.HashData(Encoding.UTF8.GetBytes(salt + data))))]),
        };
        if (who is { } p)
        {
            // Kept in a variable because the header and the signed text must hold the same second.
            string time = DateTimeOffset.UtcNow.ToUnixTimeSeconds().ToString(CultureInfo.InvariantCulture);
            message.Headers.Add("X-Nct-Player", p.Id);
            message.Headers.Add("X-Nct-Time", time);
            message.Headers.Add("X-Nct-Sig", Convert.ToHexStringLower(HMACSHA256.HashData(Encoding.UTF8.GetBytes(p.Secret), Encoding.UTF8.GetBytes(name + "\n" + time + "\n" + data))));
        }
        using var response = await client.SendAsync(message);
        return (response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    /// <summary>
    /// Builds the JSON object sent as data. Numbers stay numbers and strings are quoted: ("uid",
    /// "a"), ("n", 5) gives {"uid":"a","n":5}. A repeated key throws.
    /// </summary>
    private static string Data(params (string Key, object Value)[] pairs) => JsonSerializer.Serialize(pairs.ToDictionary(p => p.Key, p => p.Value));

    /// <summary>Waits while Redis reads its append-only file back: until then it answers a PING with LOADING.</summary>
    private static async Task WaitUntilLoaded(int port)
    {
        // Up to 1200 tries with 100 ms between them, so about two minutes before it gives up.
        for (int i = 0; i < 1200; i++)
        {
            try
            {
                using var c = new TcpClient();
                await c.ConnectAsync(IPAddress.Loopback, port);
                var stream = c.GetStream();
                await stream.WriteAsync("PING\r\n"u8.ToArray());
                var buffer = new byte[64];
                int n = await stream.ReadAsync(buffer);
                // Any other answer, a closed connection (n = 0) or a refused one leads to another
                // try on a new connection.
                if (Encoding.ASCII.GetString(buffer, 0, n).StartsWith("+PONG", StringComparison.Ordinal))
                    return;
            }
            catch (Exception e) when (e is SocketException or IOException)
            {
            }
            await Task.Delay(100);
        }
        throw new InvalidOperationException("Redis did not load its data on port " + port);
    }

    /// <summary>
    /// Asks for health until the answer is 200, at most 600 times. The pauses alone come to a
    /// minute, and a try that hangs adds up to the client's 10 s limit.
    /// </summary>
    private static async Task WaitUntilServing(HttpClient http, Uri root)
    {
        for (int i = 0; i < 600; i++)
        {
            try
            {
                using var response = await http.GetAsync(new Uri(root, "health"));
                if (response.StatusCode == HttpStatusCode.OK)
                    return;
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
            {
            }
            await Task.Delay(100);
        }
        throw new InvalidOperationException("the server at " + root + " did not become healthy");
    }

    /// <summary>
    /// Binding to port 0 lets the system pick an unused port. The listener is closed before
    /// returning, so that a server can bind the port itself.
    /// </summary>
    private static int FreePort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    /// <summary>
    /// The file is there on Linux; elsewhere the report says "unknown" instead of failing.
    /// </summary>
    private static string LoadAverage() => File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Trim() : "unknown";
}
