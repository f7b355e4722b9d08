using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Noctaris.Core;
using Noctaris.Engine;
using Noctaris.Engine.Assets;
using Noctaris.Engine.Rendering;
using Noctaris.Engine.Scenes;
using Noctaris.Engine.Storage;
using Noctaris.Engine.Testing;
using Noctaris.Hub;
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
            ["Noctaris:RateLimit:AddressPerMinute"] = "1000000",
            ["Noctaris:RateLimit:AddressBurst"] = "100000",
            ["Noctaris:RateLimit:RecoveryPerMinute"] = "100000",
            ["Noctaris:RateLimit:RecoveryBurst"] = "10000",
            ["Noctaris:RateLimit:AccountsPerMinute"] = "100000",
            ["Noctaris:RateLimit:AccountsBurst"] = "10000",
            ["urls"] = "http://127.0.0.1:0",
            ["Logging:LogLevel:Default"] = "Warning",
        };
        _host = await GameServer.BuildAsync([], settings);
        MapTestPictures(_host.App);
        await _host.App.StartAsync();
        Root = _host.App.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First().TrimEnd('/') + "/";
    }

    /// <summary>A 128 x 128 picture as PNG bytes, as the test pictures are served.</summary>
    public static byte[] PictureBytes { get; } = MakePicture();

    // A plain 128 x 128 RGB PNG, written here so no world is needed to make it.
    private static byte[] MakePicture()
    {
        const int side = 128;
        var raw = new byte[side * (1 + side * 3)];
        for (int y = 0; y < side; y++)
            for (int x = 0; x < side; x++)
            {
                int at = y * (1 + side * 3) + 1 + x * 3;
                raw[at] = 40;
                raw[at + 1] = (byte)(x * 2);
                raw[at + 2] = 200;
            }
        using var zipped = new MemoryStream();
        using (var z = new System.IO.Compression.ZLibStream(zipped, System.IO.Compression.CompressionLevel.Fastest, leaveOpen: true)) z.Write(raw);
        using var png = new MemoryStream();
        png.Write(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 });
        var header = new byte[13];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(header, side);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), side);
        header[8] = 8;
        header[9] = 2;
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", zipped.ToArray());
        Chunk(png, "IEND", Array.Empty<byte>());
        return png.ToArray();
    }

    private static void Chunk(Stream png, string type, byte[] data)
    {
        var head = new byte[8];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(head, data.Length);
        System.Text.Encoding.ASCII.GetBytes(type, head.AsSpan(4));
        png.Write(head);
        png.Write(data);
        var crcInput = head.AsSpan(4).ToArray().Concat(data).ToArray();
        var crc = new byte[4];
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(crc, Crc32(crcInput));
        png.Write(crc);
    }

    private static uint Crc32(byte[] bytes)
    {
        uint c = 0xFFFFFFFF;
        foreach (byte b in bytes)
        {
            c ^= b;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
        }
        return ~c;
    }

    // Profile pictures for the download tests: "pictures/{id}/picture" answers a picture, a broken file for
    // "broken", no answer within the game's wait for "slow" (it hangs until the client gives up), and 404
    // for anything else.
    private static void MapTestPictures(Microsoft.AspNetCore.Builder.WebApplication app) =>
        Microsoft.AspNetCore.Builder.EndpointRouteBuilderExtensions.MapGet(app, "/pictures/{id}/picture", async (Microsoft.AspNetCore.Http.HttpContext ctx, string id) =>
        {
            if (id == "slow")
            {
                try
                {
                    await Task.Delay(TimeSpan.FromSeconds(60), ctx.RequestAborted);
                }
                catch (OperationCanceledException)
                {
                    return;
                }
            }
            if (id == "broken")
            {
                await ctx.Response.Body.WriteAsync(PictureBytes.AsMemory(0, 40));
                return;
            }
            if (!id.StartsWith("good", StringComparison.Ordinal) && id != "slow")
            {
                ctx.Response.StatusCode = 404;
                return;
            }
            ctx.Response.ContentType = "image/png";
            await ctx.Response.Body.WriteAsync(PictureBytes);
        });

    /// <summary>Offers a compensation record to a player under a device code, as the operator's refund command does.</summary>
    public void OfferRefund(string code, string playerId, string record)
    {
        var store = _host!.Server.Store;
        // The game world belongs to the test's thread: the store is written off it and waited for.
        Task.Run(() => store.OfferRefundAsync(code, playerId, record)).GetAwaiter().GetResult();
    }

    /// <summary>Runs the operator's reset command for a player against this server's store; its exit code.</summary>
    public int MarkForReset(string playerId) =>
        Task.Run(() => OperatorCommands.ResetAsync([playerId], TextWriter.Null, new Dictionary<string, string?>
        {
            ["Noctaris:Salt"] = Salt,
            ["Noctaris:DataDir"] = _dir,
        })).GetAwaiter().GetResult();

    /// <summary>Runs a step on this server's store off the test's thread and waits for it.</summary>
    public T OnStore<T>(Func<Noctaris.Server.Storage.IGameStore, Task<T>> step)
    {
        var store = _host!.Server.Store;
        return Task.Run(() => step(store)).GetAwaiter().GetResult();
    }

    /// <summary>Records two players as friends on the server, as the friendship handshake through their caches leaves them.</summary>
    public void MakeFriends(string a, string b)
    {
        var store = _host!.Server.Store;
        Task.Run(async () =>
        {
            await store.AddFriendAskAsync(a, b);
            await store.AddFriendAskAsync(b, a);
        }).GetAwaiter().GetResult();
    }

    /// <summary>Puts a text straight into a cache, stamped with a sender, past every check of the requests.</summary>
    public void Plant(string cacheId, string value, string sender)
    {
        var store = _host!.Server.Store;
        Task.Run(() => store.PushCacheAsync([cacheId], [value], 3600, sender, DateTimeOffset.UtcNow, new(1000, 1000, 1 << 20))).GetAwaiter().GetResult();
    }

    /// <summary>The push server's log: kind, the recorded form fields (JSON) and the signed sender.</summary>
    public IReadOnlyList<(string Kind, string Fields, string? Sender)> PushLog()
    {
        var store = _host!.Server.Store;
        return Task.Run(() => store.ReadPushLogAsync()).GetAwaiter().GetResult();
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
    public void Settle()
    {
        Use();
        RequestSettling.Settle(T, 20);
    }

    /// <summary>Makes this run's world the current one (a test with two players switches between them).</summary>
    public void Use() => World.Current = T.World;

    /// <summary>Loads the shipped hub scene (the stage selection shown) in a phone-sized window, one step in.</summary>
    public void LoadShippedHub()
    {
        ComponentRegistry.RegisterAssembly(GameAssembly.Assembly);
        SceneData.Install(T.World, ContentRoot.Discover());
        Screen.SetResolution(540, 960);
        PlayerPrefsWrapper.SetInt(DialogMobileSelectStage.ShowStageSelectorKey, 1);
        T.World.LoadScene("SelectStage");
        T.Step();
    }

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
        // The player chose that name on this installation, as the registration dialog keeps it.
        Noctaris.Core.PlayerPrefsWrapper.SetString(Noctaris.SocialPlatform.KVGameCenterWrapper.ChosenNameKey, alias);
        return id;
    }

    public void Dispose()
    {
        T.Dispose();
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }
}
