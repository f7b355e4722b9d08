using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Noctaris.Engine;
using Noctaris.Engine.Storage;
using Noctaris.Engine.Testing;
using Noctaris.Server;
using Noctaris.TestSupport;

namespace Noctaris.Online.Tests;

/// <summary>The game server running in the test process on a loopback port, on its default engine (SQLite).</summary>
public sealed class LiveServer : IAsyncLifetime
{
    public const string Salt = "round-trip-salt-0123456789-0123456789-0123";

    private ServerHost? _host;
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "nct-live-" + Guid.NewGuid().ToString("N"));

    /// <summary>The server's root address, ending in "/".</summary>
    public string Root { get; private set; } = "";

    public async Task InitializeAsync()
    {
        Directory.CreateDirectory(_dir);
        var settings = new Dictionary<string, string?>
        {
            ["Noctaris:Salt"] = Salt,
            ["Noctaris:DataDir"] = _dir,
            ["Noctaris:RateLimit:PerMinute"] = "100000",
            ["Noctaris:RateLimit:Burst"] = "10000",
            ["urls"] = "http://127.0.0.1:0",
            ["Logging:LogLevel:Default"] = "Warning",
        };
        _host = await GameServer.BuildAsync([], settings);
        await _host.App.StartAsync();
        Root = _host.App.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First().TrimEnd('/') + "/";
    }

    /// <summary>Offers a compensation record for a device code, as the server's data file would.</summary>
    public void OfferRefund(string code, string record)
    {
        var store = _host!.Server.Store;
        // The game world belongs to the test's thread: the store is written off it and waited for.
        Task.Run(() => store.OfferRefundAsync(code, record)).GetAwaiter().GetResult();
    }

    public async Task DisposeAsync()
    {
        if (_host is not null)
        {
            await _host.App.StopAsync();
            await _host.App.DisposeAsync();
        }
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }
}

/// <summary>
/// A game world pointed at the live server: the real HTTP client, the machine's own clock, a data folder and
/// preferences of its own. <see cref="Restart"/> is a new run of the game on the same machine.
/// </summary>
public sealed class GameRun : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "nct-run-" + Guid.NewGuid().ToString("N"));
    private readonly string _root;

    public GameRun(string root)
    {
        _root = root;
        Directory.CreateDirectory(_folder);
        T = Start(online: true);
    }

    public MemoryPreferencesStore Prefs { get; } = new();
    public TestWorld T { get; private set; }

    private TestWorld Start(bool online)
    {
        var t = new TestWorld();
        t.World.WallClock = new ManualWallClock(DateTime.UtcNow);
        t.World.PreferencesStore = Prefs;
        t.World.DataFolder = new DataFolder(_folder);
        OnlineSettings.Configure(online ? _root : null, LiveServer.Salt);
        return t;
    }

    public void Restart(bool online = true)
    {
        T.Dispose();
        T = Start(online);
    }

    /// <summary>Steps frames until every request has been answered and its answer handled.</summary>
    public void Settle() => RequestSettling.Settle(T, 20);

    /// <summary>Registers a new player with the server and keeps its credentials, as the identity will.</summary>
    public string Register(string alias = "Ace")
    {
        string? answer = null;
        HerokuStatistics.CreateServerKVID("gs-" + Guid.NewGuid().ToString("N")[..10],
            "{\"id\":\"\",\"al\":\"" + alias + "\",\"av\":\"2\"}", (ok, text) => answer = ok ? text : null);
        Settle();
        using var doc = System.Text.Json.JsonDocument.Parse(answer ?? throw new InvalidOperationException("create_kvid failed"));
        string id = doc.RootElement.GetProperty("kvid").GetString()!;
        OnlineCredentials.Set(id, doc.RootElement.GetProperty("secret").GetString()!);
        var me = Noctaris.Friends.KVServiceGameCenter.singleton;
        me.PlayerId = id;
        me.PlayerAlias = alias;
        return id;
    }

    public void Dispose()
    {
        T.Dispose();
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }
}
