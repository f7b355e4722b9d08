using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;

namespace Noctaris.Server.Tests;

public static class TestEnv
{
    public const string Salt = "test-salt-0123456789-0123456789-0123456789";

    public static string TempDir()
    {
        string dir = Path.Combine(Path.GetTempPath(), "nct-server-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    public static int FreePort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    public static string? Which(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Select(d => Path.Combine(d, program)).FirstOrDefault(File.Exists);

    /// <summary>The key every test server on one Redis shares.</summary>
    public const string SecretKey = "00112233445566778899aabbccddeeff00112233445566778899aabbccddeeff";

    /// <summary>Seed data the round-trip tests expect in the data folder.</summary>
    public static void SeedData(string dataDir)
    {
        File.WriteAllText(Path.Combine(dataDir, "veterans.json"), """{"ids": ["vet-1"]}""");
    }

    /// <summary>Settings of a test server: its engine's, then the salt, the folder and a free loopback port.</summary>
    public static Dictionary<string, string?> Settings(string dataDir, Dictionary<string, string?> engine)
    {
        var settings = new Dictionary<string, string?>(engine);
        // The round trips come from one address; only the rate limit's own tests keep small limits.
        settings.TryAdd("Noctaris:RateLimit:PerMinute", "100000");
        settings.TryAdd("Noctaris:RateLimit:Burst", "10000");
        settings.TryAdd("Noctaris:RateLimit:AddressPerMinute", "1000000");
        settings.TryAdd("Noctaris:RateLimit:AddressBurst", "100000");
        settings.TryAdd("Noctaris:RateLimit:RecoveryPerMinute", "100000");
        settings.TryAdd("Noctaris:RateLimit:RecoveryBurst", "10000");
        settings.TryAdd("Noctaris:RateLimit:AccountsPerMinute", "100000");
        settings.TryAdd("Noctaris:RateLimit:AccountsBurst", "10000");
        settings["Noctaris:Salt"] = Salt;
        settings["Noctaris:DataDir"] = dataDir;
        settings["urls"] = "http://127.0.0.1:0";
        settings["Logging:LogLevel:Default"] = "Warning";
        return settings;
    }

    /// <summary>Builds and starts a server in this process; its client and the lines it logged.</summary>
    public static async Task<(ServerHost Host, NctClient Client, LogCapture Log)> StartAsync(Dictionary<string, string?> settings)
    {
        var log = new LogCapture();
        var host = await GameServer.BuildAsync([], settings, s =>
        {
            s.AddSingleton<ISocialProof>(ScriptedSocialNetwork.Instance);
            s.AddSingleton<Microsoft.Extensions.Logging.ILoggerProvider>(log);
        });
        await host.App.StartAsync();
        string address = host.App.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        return (host, new NctClient(new Uri(address.TrimEnd('/') + "/"), Salt), log);
    }

    public static async Task StopAsync(ServerHost host)
    {
        await host.App.StopAsync();
        await host.App.DisposeAsync();
    }
}

/// <summary>A stand-in social network: a proof is "proof:" + social id + ":" + player id.</summary>
public sealed class ScriptedSocialNetwork : ISocialProof
{
    public static readonly ScriptedSocialNetwork Instance = new();

    public static string ProofFor(string socialId, string playerId) => "proof:" + socialId + ":" + playerId;

    public Task<bool> VerifyAsync(string socialId, string playerId, string proof) => Task.FromResult(proof == ProofFor(socialId, playerId));
}

/// <summary>Keeps every line the server logs at Warning or above.</summary>
public sealed class LogCapture : Microsoft.Extensions.Logging.ILoggerProvider
{
    private readonly System.Collections.Concurrent.ConcurrentQueue<string> _lines = new();

    public IReadOnlyList<string> Lines => _lines.ToList();

    public Microsoft.Extensions.Logging.ILogger CreateLogger(string categoryName) => new Logger(this, categoryName);

    public void Dispose()
    {
    }

    private sealed class Logger(LogCapture owner, string category) : Microsoft.Extensions.Logging.ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(Microsoft.Extensions.Logging.LogLevel logLevel) => logLevel >= Microsoft.Extensions.Logging.LogLevel.Warning;

        public void Log<TState>(Microsoft.Extensions.Logging.LogLevel logLevel, Microsoft.Extensions.Logging.EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            if (IsEnabled(logLevel))
                owner._lines.Enqueue($"{logLevel} {category}: {formatter(state, exception)}" + (exception != null ? "\n" + exception : ""));
        }
    }
}

/// <summary>A private Redis server on a free loopback port, with the append-only file synced at every write.</summary>
public sealed class PrivateRedis : IDisposable
{
    private Process _process = null!;
    private readonly string _dir;

    public int Port { get; }
    public string Connection => $"127.0.0.1:{Port}";

    public PrivateRedis()
    {
        _dir = TestEnv.TempDir();
        Port = TestEnv.FreePort();
        Start();
    }

    /// <summary>Kills the Redis server outright (SIGKILL) and starts it again on its folder and port.</summary>
    public void KillAndRestart()
    {
        Kill();
        Start();
    }

    /// <summary>Kills the Redis server outright (SIGKILL).</summary>
    public void Kill()
    {
        _process.Kill();
        _process.WaitForExit(5000);
    }

    private void Start()
    {
        string exe = TestEnv.Which("redis-server") ?? throw new InvalidOperationException("redis-server is not installed");
        _process = Process.Start(new ProcessStartInfo(exe,
            ["--port", Port.ToString(), "--bind", "127.0.0.1", "--dir", _dir, "--appendonly", "yes", "--appendfsync", "no",
             "--save", "", "--protected-mode", "yes", "--daemonize", "no"])
        { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false })!;
        _process.OutputDataReceived += (_, _) => { };
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
        var until = DateTime.UtcNow.AddSeconds(10);
        while (DateTime.UtcNow < until)
        {
            try
            {
                using var c = new TcpClient();
                c.Connect(IPAddress.Loopback, Port);
                return;
            }
            catch (SocketException)
            {
                Thread.Sleep(50);
            }
        }
        throw new InvalidOperationException("redis-server did not start");
    }

    public void Dispose()
    {
        try { _process.Kill(); _process.WaitForExit(5000); } catch (InvalidOperationException) { }
        _process.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }
}

/// <summary>A server running in the test process on a loopback port, for one engine.</summary>
public abstract class ServerFixture : IAsyncLifetime
{
    private ServerHost? _host;

    public string DataDir { get; } = TestEnv.TempDir();
    public GameServer Server => _host!.Server;
    public NctClient Client { get; private set; } = null!;
    public LogCapture Log { get; private set; } = null!;

    /// <summary>The settings the server was built with.</summary>
    public Dictionary<string, string?> Settings { get; private set; } = [];

    /// <summary>Why the engine cannot run here (the tests then skip), or null.</summary>
    public string? Unavailable { get; protected set; }

    protected abstract Dictionary<string, string?> EngineSettings();

    public virtual async Task InitializeAsync()
    {
        if (Unavailable != null)
            return;
        TestEnv.SeedData(DataDir);
        Settings = TestEnv.Settings(DataDir, EngineSettings());
        (_host, Client, Log) = await TestEnv.StartAsync(Settings);
    }

    public virtual async Task DisposeAsync()
    {
        if (_host != null)
            await TestEnv.StopAsync(_host);
        try { Directory.Delete(DataDir, true); } catch (IOException) { }
    }
}

public sealed class SqliteServer : ServerFixture
{
    protected override Dictionary<string, string?> EngineSettings() => new() { ["Noctaris:Storage"] = "sqlite" };
}

/// <summary>A server with small rate limits: one a second, three at once per player and six at once per address.</summary>
public sealed class LimitedServer : ServerFixture
{
    protected override Dictionary<string, string?> EngineSettings() => new()
    {
        ["Noctaris:Storage"] = "sqlite",
        // One a minute: the buckets must not top up while a test on a busy machine spends them.
        ["Noctaris:RateLimit:PerMinute"] = "1",
        ["Noctaris:RateLimit:Burst"] = "3",
        ["Noctaris:RateLimit:AddressPerMinute"] = "1",
        ["Noctaris:RateLimit:AddressBurst"] = "6",
    };
}

/// <summary>A server whose recovery-code redemptions are limited to three at once per address, one a minute after.</summary>
public sealed class RecoveryLimitedServer : ServerFixture
{
    protected override Dictionary<string, string?> EngineSettings() => new()
    {
        ["Noctaris:Storage"] = "sqlite",
        ["Noctaris:RateLimit:RecoveryPerMinute"] = "1",
        ["Noctaris:RateLimit:RecoveryBurst"] = "3",
    };
}

public sealed class RedisServer : ServerFixture
{
    private PrivateRedis? _redis;

    /// <summary>The fixture's Redis server.</summary>
    public PrivateRedis Redis => _redis!;

    public RedisServer()
    {
        if (TestEnv.Which("redis-server") == null)
            Unavailable = "redis-server is not installed (apt-get install redis-server); the Redis engine is not tested";
    }

    protected override Dictionary<string, string?> EngineSettings()
    {
        _redis = new PrivateRedis();
        return new() { ["Noctaris:Storage"] = "redis", ["Noctaris:Redis"] = _redis.Connection, ["Noctaris:SecretKey"] = TestEnv.SecretKey };
    }

    public override async Task DisposeAsync()
    {
        await base.DisposeAsync();
        _redis?.Dispose();
    }
}
