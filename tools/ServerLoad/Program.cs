// Load test of the game server: simulated players making the requests of a stage's end (statistics,
// score, friends' scores, a message to a friend and the pull of their own messages) for a fixed time,
// then the requests a second, the latency percentiles and the errors. Loopback only.
//
//   dotnet run -c Release --project tools/ServerLoad -- [--engine sqlite|redis] [--clients 200]
//       [--seconds 30] [--rate 1000] [--sqlite-sync full|normal] [--target http://127.0.0.1:5080/ --salt TEXT]
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Noctaris.Server;

var options = new Dictionary<string, string>();
for (int i = 0; i + 1 < args.Length; i += 2)
    options[args[i].TrimStart('-')] = args[i + 1];
string engine = options.GetValueOrDefault("engine", "sqlite");
int clients = int.Parse(options.GetValueOrDefault("clients", "200"), CultureInfo.InvariantCulture);
int seconds = int.Parse(options.GetValueOrDefault("seconds", "30"), CultureInfo.InvariantCulture);
double rate = double.Parse(options.GetValueOrDefault("rate", "1000"), CultureInfo.InvariantCulture);
string salt = options.GetValueOrDefault("salt", "load-test-salt-0123456789-0123456789-01234");

Uri root;
ServerHost? host = null;
Process? redis = null;
string? tempDir = null;
if (options.TryGetValue("target", out string? target))
{
    root = new Uri(target.EndsWith('/') ? target : target + "/");
    if (!IPAddress.TryParse(root.Host, out var ip) || !IPAddress.IsLoopback(ip))
    {
        Console.Error.WriteLine("The load test only targets a server on the loopback address (127.0.0.1).");
        return 2;
    }
}
else
{
    tempDir = Directory.CreateTempSubdirectory("nct-load-").FullName;
    var settings = new Dictionary<string, string?>
    {
        ["Noctaris:Storage"] = engine,
        ["Noctaris:SqliteSync"] = options.GetValueOrDefault("sqlite-sync", "full"),
        ["Noctaris:Salt"] = salt,
        ["Noctaris:DataDir"] = Path.Combine(tempDir, "data"),
        ["Noctaris:RateLimit:PerMinute"] = "1000000",
        ["Noctaris:RateLimit:Burst"] = "100000",
        ["urls"] = "http://127.0.0.1:0",
        ["Logging:LogLevel:Default"] = "Error",
    };
    if (engine == "redis")
    {
        int port = FreePort();
        redis = Process.Start(new ProcessStartInfo("redis-server",
            ["--port", port.ToString(CultureInfo.InvariantCulture), "--bind", "127.0.0.1", "--dir", tempDir, "--appendonly", "yes", "--appendfsync", "always", "--save", ""])
        { RedirectStandardOutput = true, UseShellExecute = false })!;
        redis.BeginOutputReadLine();
        await Task.Delay(500);
        settings["Noctaris:Redis"] = "127.0.0.1:" + port.ToString(CultureInfo.InvariantCulture);
    }
    host = await GameServer.BuildAsync([], settings);
    await host.App.StartAsync();
    string address = host.App.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
    root = new Uri(address.TrimEnd('/') + "/");
}

using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = clients * 2, PooledConnectionLifetime = TimeSpan.FromMinutes(5) })
{
    Timeout = TimeSpan.FromSeconds(10),
};

Console.WriteLine($"Server {root} ({(host == null ? "external" : engine)}), {clients} clients, {seconds} s, target {rate} requests/s");
var players = new (string Id, string Secret)[clients];
string run = Guid.NewGuid().ToString("N")[..8];
for (int i = 0; i < clients; i++)
{
    string userData = JsonSerializer.Serialize(new Dictionary<string, string> { ["id"] = "", ["al"] = "Load" + i, ["av"] = (i % 36).ToString(CultureInfo.InvariantCulture) });
    var (_, body, _) = await Post("create_kvid", Data(("user_guid", $"load-{run}-{i}"), ("user_data", userData)), null);
    using var doc = JsonDocument.Parse(body);
    players[i] = (doc.RootElement.GetProperty("kvid").GetString()!, doc.RootElement.GetProperty("secret").GetString()!);
}

var latencies = new List<double>[clients];
var byKind = new System.Collections.Concurrent.ConcurrentDictionary<string, System.Collections.Concurrent.ConcurrentBag<double>>();
var errors = new int[clients];
var errorKinds = new System.Collections.Concurrent.ConcurrentDictionary<string, int>();
var stop = DateTime.UtcNow.AddSeconds(seconds);
double interval = clients / rate;   // seconds between two requests of one client
var started = Stopwatch.StartNew();
await Task.WhenAll(Enumerable.Range(0, clients).Select(c => Task.Run(() => Client(c))));
double elapsed = started.Elapsed.TotalSeconds;

var all = latencies.SelectMany(l => l).OrderBy(x => x).ToArray();
double P(double q) => all.Length == 0 ? 0 : all[Math.Min(all.Length - 1, (int)Math.Ceiling(q * all.Length) - 1)];
Console.WriteLine($"requests {all.Length + errors.Sum()}, {(all.Length + errors.Sum()) / elapsed:F0} a second over {elapsed:F1} s");
Console.WriteLine($"latency p50 {P(0.50):F2} ms, p99 {P(0.99):F2} ms, max {(all.Length > 0 ? all[^1] : 0):F2} ms");
foreach (var (kind, bag) in byKind.OrderBy(k => k.Key))
{
    var sorted = bag.OrderBy(x => x).ToArray();
    Console.WriteLine($"  {kind,-20} {sorted.Length,7}  p50 {sorted[sorted.Length / 2]:F2} ms  p99 {sorted[Math.Min(sorted.Length - 1, (int)(0.99 * sorted.Length))]:F2} ms");
}
Console.WriteLine($"errors {errors.Sum()}" + (errorKinds.IsEmpty ? "" : " (" + string.Join(", ", errorKinds.Select(k => k.Key + " " + k.Value)) + ")"));

if (host != null)
{
    await host.App.StopAsync();
    await host.App.DisposeAsync();
}
if (redis != null)
{
    redis.Kill();
    redis.WaitForExit();
}
if (tempDir != null)
    Directory.Delete(tempDir, true);
return 0;

async Task Client(int c)
{
    var rng = new Random(c);
    var me = players[c];
    latencies[c] = new List<double>(capacity: (int)(seconds / interval) + 16);
    var clock = Stopwatch.StartNew();
    double due = rng.NextDouble() * interval;
    int n = 0;
    while (DateTime.UtcNow < stop)
    {
        double wait = due - clock.Elapsed.TotalSeconds;
        if (wait > 0)
            await Task.Delay(TimeSpan.FromSeconds(wait));
        due += interval;
        n++;
        string friend = players[rng.Next(clients)].Id;
        var friends = Enumerable.Range(0, 10).Select(_ => players[rng.Next(clients)].Id).Append(me.Id).ToArray();
        (string Name, string Data) request = (n % 5) switch
        {
            1 => ("send_stats", Data(("uid", me.Id), ("stats_inc", $"{{\"SC\":\"{rng.Next(1, 500)}\",\"UD\":\"{rng.Next(1, 90)}\",\"GT\":\"{n}\"}}"), ("stats_max", $"{{\"FP\":\"{rng.Next(1, 60)}\"}}"))),
            2 => ("set_highscore", Data(("score", rng.Next(1000, 100000) + n), ("uid", me.Id), ("lid", "GlobalHS"))),
            3 => ("get_highscoresKVID", Data(("uids", JsonSerializer.Serialize(friends)), ("lid", "GlobalHS"), ("ver", "v2"), ("n", n))),
            4 => ("push_to_cache", Data(("fields", JsonSerializer.Serialize(new[] { friend + ":FRIEND" })), ("values", JsonSerializer.Serialize(new[] { "Friend." + me.Id + "." + n })), ("expire", 8640000))),
            _ => ("pull_from_cache", Data(("cache_ids", JsonSerializer.Serialize(new[] { me.Id + ":FRIEND" })), ("n", n))),
        };
        var t = Stopwatch.GetTimestamp();
        try
        {
            var (status, _, _) = await Post(request.Name, request.Data, request.Name == "get_highscoresKVID" ? null : me);
            if (status == HttpStatusCode.OK)
            {
                double ms = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
                latencies[c].Add(ms);
                byKind.GetOrAdd(request.Name, _ => []).Add(ms);
            }
            else
            {
                errors[c]++;
                errorKinds.AddOrUpdate(request.Name + " " + (int)status, 1, (_, v) => v + 1);
            }
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
        {
            errors[c]++;
            errorKinds.AddOrUpdate(request.Name + " " + e.GetType().Name, 1, (_, v) => v + 1);
        }
    }
}

async Task<(HttpStatusCode, string, TimeSpan)> Post(string name, string data, (string Id, string Secret)? who)
{
    var message = new HttpRequestMessage(HttpMethod.Post, new Uri(root, "nct/" + name))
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
    var t = Stopwatch.GetTimestamp();
    using var response = await http.SendAsync(message);
    return (response.StatusCode, await response.Content.ReadAsStringAsync(), Stopwatch.GetElapsedTime(t));
}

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
