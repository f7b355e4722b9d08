using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Text.Json;
using static Noctaris.Server.Tests.NctClient;

namespace Noctaris.Server.Tests;

/// <summary>
/// The server as a child process, killed outright (SIGKILL) while writes are in flight: every write it
/// acknowledged must be there after a restart. With Redis, the Redis server is killed too and comes back
/// from its append-only file.
/// </summary>
public sealed class CrashTests
{
    private sealed class ServerProcess : IDisposable
    {
        private readonly Process _process;

        public NctClient Client { get; }

        public ServerProcess(string dataDir, int port, IEnumerable<string> extra)
        {
            string dll = Path.Combine(AppContext.BaseDirectory, "Noctaris.Server.dll");
            var info = new ProcessStartInfo("dotnet")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
                WorkingDirectory = AppContext.BaseDirectory,
            };
            foreach (string a in new[] { dll, "--urls", $"http://127.0.0.1:{port}", "--Noctaris:DataDir=" + dataDir, "--Noctaris:Salt=" + TestEnv.Salt,
                         "--Noctaris:RateLimit:PerMinute=100000", "--Noctaris:RateLimit:Burst=10000" }.Concat(extra))
                info.ArgumentList.Add(a);
            _process = Process.Start(info)!;
            _process.OutputDataReceived += (_, _) => { };
            _process.ErrorDataReceived += (_, _) => { };
            _process.BeginOutputReadLine();
            _process.BeginErrorReadLine();
            Client = new NctClient(new Uri($"http://127.0.0.1:{port}/"), TestEnv.Salt);
        }

        public async Task WaitUntilServing()
        {
            var until = DateTime.UtcNow.AddSeconds(30);
            while (DateTime.UtcNow < until)
            {
                Assert.False(_process.HasExited, "the server exited at start");
                try
                {
                    if ((await Client.Post("get_nowUTC", "{}")).Status == HttpStatusCode.OK)
                        return;
                }
                catch (HttpRequestException)
                {
                }
                await Task.Delay(100);
            }
            throw new TimeoutException("the server did not start");
        }

        public void Kill()
        {
            _process.Kill();
            _process.WaitForExit(10_000);
        }

        public void Dispose()
        {
            if (!_process.HasExited)
                Kill();
            _process.Dispose();
        }
    }

    [SkippableTheory]
    [InlineData("sqlite")]
    [InlineData("sqlite-normal")]
    [InlineData("redis")]
    public async Task A_killed_server_loses_no_acknowledged_write(string engine)
    {
        PrivateRedis? redis = null;
        var extra = engine == "sqlite-normal"
            ? new List<string> { "--Noctaris:Storage=sqlite", "--Noctaris:SqliteSync=normal" }
            : new List<string> { "--Noctaris:Storage=" + engine };
        if (engine == "redis")
        {
            Skip.If(TestEnv.Which("redis-server") == null, "redis-server is not installed (apt-get install redis-server); the Redis engine is not tested");
            redis = new PrivateRedis();
            extra.Add("--Noctaris:Redis=" + redis.Connection);
            extra.Add("--Noctaris:SecretKey=" + TestEnv.SecretKey);
        }
        string dataDir = TestEnv.TempDir();
        int port = TestEnv.FreePort();
        try
        {
            Credentials player;
            var acked = new ConcurrentBag<int>();
            using (var server = new ServerProcess(dataDir, port, extra))
            {
                await server.WaitUntilServing();
                var c = server.Client;
                player = await c.Register("crash-gs", "Crash");
                using var stop = new CancellationTokenSource();
                int next = 0;
                var writers = Enumerable.Range(0, 8).Select(_ => Task.Run(async () =>
                {
                    while (!stop.IsCancellationRequested)
                    {
                        int n = Interlocked.Increment(ref next);
                        try
                        {
                            var (status, _) = await c.Post("send_stats", Data(("uid", player.PlayerId), ("stats_inc", "{\"SC\":\"1\"}"), ("n", n)), player);
                            if (status == HttpStatusCode.OK)
                                acked.Add(n);
                        }
                        catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
                        {
                            // In flight when the server died: not acknowledged.
                        }
                    }
                })).ToList();
                var until = DateTime.UtcNow.AddSeconds(20);
                while (acked.Count < 200 && DateTime.UtcNow < until)
                    await Task.Delay(20);
                server.Kill();
                redis?.KillAndRestart();
                stop.Cancel();
                await Task.WhenAll(writers);
            }
            Assert.True(acked.Count >= 50, $"only {acked.Count} writes were acknowledged before the kill");

            using (var server = new ServerProcess(dataDir, port, extra))
            {
                await server.WaitUntilServing();
                // Each acknowledged write added one: the total holds at least every one of them.
                string answer = await server.Client.Ok("get_stats", ListText(player.PlayerId));
                using var doc = JsonDocument.Parse(answer);
                long total = long.Parse(JsonDocument.Parse(doc.RootElement[0].GetProperty("value").GetString()!).RootElement.GetProperty("SC").GetString()!);
                Assert.True(total >= acked.Count, $"{acked.Count - total} of {acked.Count} acknowledged writes lost");
            }
        }
        finally
        {
            redis?.Dispose();
            try { Directory.Delete(dataDir, true); } catch (IOException) { }
        }
    }
}

public sealed class StorageOutageTests
{
    [SkippableFact]
    public async Task Requests_while_Redis_is_down_answer_503()
    {
        var f = new RedisServer();
        Skip.If(f.Unavailable != null, f.Unavailable);
        await f.InitializeAsync();
        try
        {
            var a = await f.Client.Register("outage-gs", "Ann");
            f.Redis.Kill();
            Assert.Equal((HttpStatusCode.ServiceUnavailable, "Storage unavailable"),
                await f.Client.Post("send_stats", Data(("uid", a.PlayerId), ("stats_inc", "{\"SC\":\"1\"}")), a));
        }
        finally
        {
            await f.DisposeAsync();
        }
    }
}

public sealed class RateLimitTests(LimitedServer f) : IClassFixture<LimitedServer>
{
    [Fact]
    public async Task Every_request_counts_against_its_address_and_signed_ones_against_the_player_too()
    {
        var a = await f.Client.Register("limit-a", "Ann");   // the address's first request of six
        for (int i = 0; i < 3; i++)
            Assert.Equal(HttpStatusCode.OK, (await f.Client.Post("get_news", Data(("uid", a.PlayerId), ("n", i)), a)).Status);
        // The player's three are spent; the address has two left.
        Assert.Equal((HttpStatusCode.TooManyRequests, "Too many requests"), await f.Client.Post("get_news", Data(("uid", a.PlayerId), ("n", 9)), a));
        // Refusals count: a bad digest spends the address's last request like any other.
        Assert.Equal(HttpStatusCode.BadRequest, (await NctClient.Send(f.Client.Build("get_nowUTC", "{}", hash: "00"))).Status);
        Assert.Equal(HttpStatusCode.TooManyRequests, (await f.Client.Post("get_nowUTC", "{}")).Status);

        // A flood of bad signatures and digests: every one is refused by the limit before it is looked at,
        // and the log gets a line a second, not a line a request.
        int before = f.Log.Lines.Count(l => l.Contains("Refused"));
        var forged = a with { Secret = new string('0', 64) };
        for (int i = 0; i < 40; i++)
        {
            var status = i % 2 == 0
                ? (await f.Client.Post("get_news", Data(("uid", a.PlayerId), ("n", i)), forged)).Status
                : (await NctClient.Send(f.Client.Build("get_news", "{}", hash: "00"))).Status;
            Assert.Equal(HttpStatusCode.TooManyRequests, status);
        }
        int lines = f.Log.Lines.Count(l => l.Contains("Refused")) - before;
        Assert.True(lines <= 3, $"{lines} log lines for 40 refusals");
        Assert.DoesNotContain(f.Log.Lines, l => l.StartsWith("Error", StringComparison.Ordinal));
    }
}
