using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using static Noctaris.Server.Tests.NctClient;

namespace Noctaris.Server.Tests;

/// <summary>
/// Anyone who reaches the port may open connections and leave them idle. The server, a process of its own
/// with the small open-file limit of a default account, must refuse or cut them all while a signed player
/// is still served, and live on.
/// </summary>
public sealed class ConnectionFloodTests(Xunit.Abstractions.ITestOutputHelper log)
{
    private const int Flood = 20_000;
    private const int FloodAddresses = 10;

    [SkippableTheory]
    [InlineData("sqlite")]
    [InlineData("redis")]
    public async Task Twenty_thousand_idle_connections_are_refused_or_cut_while_a_signed_player_is_served(string engine)
    {
        Skip.If(engine == "redis" && TestEnv.Which("redis-server") == null, "redis-server is not installed");
        Skip.If(OperatingSystem.IsWindows(), "the flood comes from several loopback addresses, which Linux gives");
        // The flood's connections are open files of this process too (the ones the server refuses are let go).
        OpenFiles.Raise();
        string? prlimit = TestEnv.Which("prlimit");
        using var redis = engine == "redis" ? new PrivateRedis() : null;
        string dir = TestEnv.TempDir();
        int port = TestEnv.FreePort();
        var args = new List<string>
        {
            "--urls", $"http://127.0.0.1:{port}", "--Noctaris:DataDir=" + dir, "--Noctaris:Salt=" + TestEnv.Salt,
            "--Noctaris:Connections:PerAddress=200", "--Noctaris:Connections:KeepAliveSeconds=3",
            "--Noctaris:RateLimit:AddressPerMinute=1000000", "--Noctaris:RateLimit:AddressBurst=100000",
        };
        if (redis != null)
            args.AddRange(["--Noctaris:Storage=redis", "--Noctaris:Redis=" + redis.Connection, "--Noctaris:SecretKey=" + TestEnv.SecretKey]);
        // The server gets 4,096 open files, a common default hard limit, whatever this process holds.
        var info = prlimit != null ? new ProcessStartInfo(prlimit, ["--nofile=4096:4096", "dotnet"]) : new ProcessStartInfo("dotnet");
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Noctaris.Server.dll"));
        foreach (string a in args)
            info.ArgumentList.Add(a);
        info.RedirectStandardOutput = info.RedirectStandardError = true;
        info.UseShellExecute = false;
        info.WorkingDirectory = AppContext.BaseDirectory;
        var output = new ConcurrentQueue<string>();
        using var server = Process.Start(info)!;
        server.OutputDataReceived += (_, e) => { if (e.Data != null) output.Enqueue(e.Data); };
        server.ErrorDataReceived += (_, e) => { if (e.Data != null) output.Enqueue(e.Data); };
        server.BeginOutputReadLine();
        server.BeginErrorReadLine();
        try
        {
            var client = new NctClient(new Uri($"http://127.0.0.1:{port}/"), TestEnv.Salt);
            await WaitUntilServing(client, server, output);
            var player = await client.Register("flood-gs", "Fay");
            if (prlimit != null)
                Assert.Contains(output, l => l.Contains("Open files 4096: up to 3687 connections", StringComparison.Ordinal));

            // The flood: 20,000 connections from ten loopback addresses (the player's is 127.0.0.1), none
            // sending a byte, 256 opening at a time. Each one ends refused (never accepted, or closed by the
            // server at once) or held until the server cuts it; meanwhile the player asks again and again.
            var clock = Stopwatch.StartNew();
            int notAccepted = 0, closedAtOnce = 0;
            var held = new ConcurrentBag<Task<bool>>();
            using var flooding = new CancellationTokenSource();
            var served = new List<HttpStatusCode>();
            var playing = Task.Run(async () =>
            {
                for (int n = 0; !flooding.IsCancellationRequested; n++)
                {
                    served.Add((await client.Post("get_news", Data(("uid", player.PlayerId), ("n", n)), player)).Status);
                    await Task.Delay(100);
                }
            });
            using (var opening = new SemaphoreSlim(256))
            {
                await Task.WhenAll(Enumerable.Range(0, Flood).Select(async i =>
                {
                    await opening.WaitAsync();
                    var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
                    try
                    {
                        socket.Bind(new IPEndPoint(IPAddress.Parse($"127.0.0.{2 + i % FloodAddresses}"), 0));
                        using (var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(3)))
                            await socket.ConnectAsync(new IPEndPoint(IPAddress.Loopback, port), timeout.Token);
                        var end = Closed(socket);
                        if (await Task.WhenAny(end, Task.Delay(200)) == end)
                        {
                            Interlocked.Increment(ref closedAtOnce);
                            socket.Dispose();
                        }
                        else
                        {
                            held.Add(end.ContinueWith(t => { socket.Dispose(); return t.Result; }, TaskScheduler.Default));
                        }
                    }
                    catch (Exception e) when (e is SocketException or OperationCanceledException)
                    {
                        Interlocked.Increment(ref notAccepted);
                        socket.Dispose();
                    }
                    finally
                    {
                        opening.Release();
                    }
                }));
            }
            double openedIn = clock.Elapsed.TotalSeconds;
            await flooding.CancelAsync();
            await playing;

            // Every connection the server took is closed by it once it has been idle for the keep-alive time.
            var ends = held.ToList();
            var all = Task.WhenAll(ends);
            bool ended = await Task.WhenAny(all, Task.Delay(TimeSpan.FromSeconds(20))) == all;
            log.WriteLine($"{engine}: {Flood} flood connections in {openedIn:F1} s: {notAccepted} not accepted, {closedAtOnce} closed at once, " +
                          $"{ends.Count} held and cut (all by {clock.Elapsed.TotalSeconds:F1} s); the player's {served.Count} requests meanwhile: " +
                          string.Join(", ", served.GroupBy(x => x).Select(g => $"{g.Count()} x {(int)g.Key}")));
            Assert.Equal(Flood, notAccepted + closedAtOnce + ends.Count);
            Assert.True(ended, $"{ends.Count(t => !t.IsCompleted)} of the flood's connections are still open");
            Assert.True(ends.All(t => t.Result), "a flood connection received data");
            Assert.True(closedAtOnce > Flood / 2, $"only {closedAtOnce} connections were refused over their address's limit");
            Assert.NotEmpty(served);
            Assert.All(served, status => Assert.Equal(HttpStatusCode.OK, status));

            Assert.False(server.HasExited, "the server died under the flood:\n" + string.Join("\n", output.TakeLast(20)));
            Assert.Equal("empty", await client.Ok("get_news", Data(("uid", player.PlayerId), ("after", true)), player));
            Assert.Contains(output, l => l.Contains("Refused connections from 127.0.0.", StringComparison.Ordinal));
            Assert.DoesNotContain(output, l => l.Contains("Out of memory", StringComparison.Ordinal) || l.Contains("Too many open files", StringComparison.Ordinal));
        }
        finally
        {
            if (!server.HasExited)
            {
                server.Kill();
                server.WaitForExit(5000);
            }
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    [Fact]
    public async Task Idle_connections_slow_headers_and_an_addresss_extra_connections_are_closed()
    {
        string dir = TestEnv.TempDir();
        var settings = TestEnv.Settings(dir, new() { ["Noctaris:Storage"] = "sqlite" });
        settings["Noctaris:Connections:PerAddress"] = "3";
        settings["Noctaris:Connections:KeepAliveSeconds"] = "2";
        settings["Noctaris:Connections:HeadersSeconds"] = "1";
        var (host, client, _) = await TestEnv.StartAsync(settings);
        var sockets = new List<Socket>();
        try
        {
            async Task<Socket> Open(string from)
            {
                var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
                sockets.Add(socket);
                socket.Bind(new IPEndPoint(IPAddress.Parse(from), 0));
                await socket.ConnectAsync(new Uri(client.Root, "/").Host, client.Root.Port);
                return socket;
            }
            var clock = Stopwatch.StartNew();
            // Four from one address: whichever the server counts fourth is closed at once, the others stay.
            var opened = new List<Socket>();
            for (int i = 0; i < 4; i++)
                opened.Add(await Open("127.0.0.2"));
            var ends = opened.Select(Closed).ToList();
            await Task.WhenAny(ends).WaitAsync(TimeSpan.FromSeconds(5));
            await Task.Delay(300);
            Assert.Equal(1, ends.Count(t => t.IsCompleted));
            var held = opened.Where((_, i) => !ends[i].IsCompleted).ToList();
            // Another address is not held back by it.
            var other = Closed(await Open("127.0.0.3"));
            await Task.Delay(200);
            Assert.False(other.IsCompleted, "another address's connection was closed at once");
            var slow = held[0];
            await slow.SendAsync("POST /nct/get_nowUTC HTTP/1.1\r\nHost: x\r\n"u8.ToArray(), SocketFlags.None);
            var slowEnd = ends[opened.IndexOf(slow)];
            var idle = ends[opened.IndexOf(held[1])];
            var third = ends[opened.IndexOf(held[2])];

            // Slow headers are cut after a second, the idle ones after two: far sooner than Kestrel's own defaults
            // (30 s for headers, 130 s idle), with room for a busy machine.
            await slowEnd;
            double slowAt = clock.Elapsed.TotalSeconds;
            await Task.WhenAll(idle, third, other).WaitAsync(TimeSpan.FromSeconds(25));
            double idleAt = clock.Elapsed.TotalSeconds;
            Assert.True(slowAt < 10 && idleAt < 20, $"slow headers cut at {slowAt:F1} s, idle connections at {idleAt:F1} s");
            Assert.Equal(HttpStatusCode.OK, (await client.Post("get_nowUTC", "{}")).Status);
        }
        finally
        {
            foreach (var s in sockets)
                s.Dispose();
            await TestEnv.StopAsync(host);
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    /// <summary>Completes when the server closes the connection: true, or false if it sent anything.</summary>
    private static async Task<bool> Closed(Socket socket)
    {
        try
        {
            return await socket.ReceiveAsync(new byte[16], SocketFlags.None) == 0;
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
            return true;
        }
    }

    private static async Task WaitUntilServing(NctClient client, Process server, ConcurrentQueue<string> output)
    {
        var until = Stopwatch.StartNew();
        while (until.Elapsed < TimeSpan.FromSeconds(30))
        {
            Assert.False(server.HasExited, "the server exited at start:\n" + string.Join("\n", output));
            try
            {
                if ((await client.Post("get_nowUTC", "{}")).Status == HttpStatusCode.OK)
                    return;
            }
            catch (HttpRequestException)
            {
            }
            await Task.Delay(100);
        }
        throw new TimeoutException("the server did not start");
    }
}
