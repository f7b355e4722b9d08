using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.Authentication;
using Microsoft.AspNetCore.Diagnostics;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.RateLimiting;
using Microsoft.Extensions.Diagnostics.HealthChecks;
using Noctaris.Server.Storage;
using static Noctaris.Server.Protocol;

namespace Noctaris.Server;

/// <summary>
/// The server's shared parts, as the host built them: the settings, the storage, the data files, the game
/// clock and the player secrets.
/// </summary>
public sealed class GameServer(ServerSettings settings, IGameStore store, ServerData data, GameClock clock, PlayerSecrets secrets)
{
    /// <summary>The rate limiter's policy of account creation.</summary>
    public const string AccountsPolicy = "accounts";

    /// <summary>How far a signature's time may be from the server's clock.</summary>
    public static readonly TimeSpan SignatureWindow = TimeSpan.FromSeconds(300);

    /// <summary>The settings.</summary>
    public ServerSettings Settings { get; } = settings;

    /// <summary>The storage.</summary>
    public IGameStore Store { get; } = store;

    /// <summary>The served data files.</summary>
    public ServerData Data { get; } = data;

    /// <summary>The game clock.</summary>
    public GameClock Clock { get; } = clock;

    /// <summary>The player secrets.</summary>
    public PlayerSecrets Secrets { get; } = secrets;

    /// <summary>
    /// Builds the web application from the command line (and optional extra settings, which win), opens
    /// the storage and seeds it. <paramref name="services"/> may replace services (the social network's
    /// proof check in tests). The caller runs (or starts) the returned application.
    /// </summary>
    public static async Task<ServerHost> BuildAsync(string[] args, IDictionary<string, string?>? overrides = null, Action<IServiceCollection>? services = null)
    {
        // SQLite's calls block their thread: a burst of requests at start should not wait for the thread
        // pool to grow one thread at a time.
        ThreadPool.GetMinThreads(out int workers, out int ports);
        ThreadPool.SetMinThreads(Math.Max(workers, 64), ports);
        var builder = CreateBuilder(args, overrides);
        if (string.IsNullOrEmpty(builder.Configuration["urls"]) && string.IsNullOrEmpty(builder.Configuration["ASPNETCORE_URLS"]))
            builder.WebHost.UseUrls("http://127.0.0.1:5080");
        // Every connection is an open file: the soft limit goes up to the hard one, and the connections get
        // what it leaves after a margin, so a flood of them is refused before the process runs out.
        ulong? openFiles = OpenFiles.Raise();
        int connectionLimit = 0;
        builder.WebHost.ConfigureKestrel(k =>
        {
            var settings = k.ApplicationServices.GetRequiredService<ServerSettings>();
            connectionLimit = ConnectionGate.Configure(k, settings.Connections, openFiles, settings.MaxBodyBytes);
        });
        builder.Logging.AddSimpleConsole(o => { o.SingleLine = true; o.TimestampFormat = "HH:mm:ss "; });

        var s = builder.Services;
        ServerSettings.AddTo(s, builder.Configuration);
        s.AddSingleton(sp => sp.GetRequiredService<ServerSettings>().Connections);
        s.AddSingleton<ConnectionGate>();
        s.AddSingleton(TimeProvider.System);
        s.AddSingleton(sp => new GameClock(sp.GetRequiredService<ServerSettings>().Now, sp.GetRequiredService<TimeProvider>()));
        s.AddSingleton(sp => ServerData.Load(sp.GetRequiredService<ServerSettings>().DataDir));
        s.AddSingleton<IGameStore>(sp =>
        {
            var settings = sp.GetRequiredService<ServerSettings>();
            return settings.Storage == "redis"
                ? new RedisGameStore(settings.Redis)
                : new SqliteGameStore(Path.Combine(settings.DataDir, "noctaris.db"), settings.SqliteSync != "normal", settings.SqliteWalLimitMegabytes, sp.GetRequiredService<TimeProvider>());
        });
        SqliteGameStore.AddBackgroundServices(s);
        s.AddSingleton(sp => new PlayerSecrets(sp.GetRequiredService<ServerSettings>().LoadSecretKey()));
        s.AddSingleton<ISocialProof, NoSocialNetwork>();
        s.AddSingleton<GameServer>();
        s.AddSingleton<RequestServices>();
        s.AddSingleton<RefusalLog>();
        s.AddSingleton<Limits>();
        s.AddSingleton<RequestGate>();
        s.AddExceptionHandler<RefusalHandler>();
        // The signature is checked by its scheme only when a request's digest is good (asked by the gate), never
        // by the authentication middleware for every request: so it is not made the default scheme.
        AppContext.SetSwitch("Microsoft.AspNetCore.Authentication.SuppressAutoDefaultScheme", true);
        s.AddAuthentication().AddScheme<AuthenticationSchemeOptions, SignatureAuthentication>(SignatureAuthentication.SchemeName, null);
        s.AddHealthChecks().AddCheck<StoreHealthCheck>("store");
        s.AddRateLimiter(o =>
        {
            // Every request counts against its address before anything else is looked at, so refusals
            // (bad digests, bad signatures, unknown requests) are limited like any other request.
            o.GlobalLimiter = PartitionedRateLimiter.Create<HttpContext, string>(ctx =>
                ctx.RequestServices.GetRequiredService<Limits>().AddressPartition(ctx));
            // Account creation has a bucket of its own per address, far smaller than the requests'.
            o.AddPolicy(AccountsPolicy, ctx => ctx.RequestServices.GetRequiredService<Limits>().AccountPartition(ctx));
            o.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            o.OnRejected = async (context, token) =>
            {
                var ctx = context.HttpContext;
                string which = ctx.GetEndpoint()?.Metadata.GetMetadata<EnableRateLimitingAttribute>()?.PolicyName == AccountsPolicy ? "account-creation" : "address";
                ctx.RequestServices.GetRequiredService<RefusalLog>().Note(ctx, 429, which + " rate limit");
                await Answer(ctx, 429, "Too many requests");
            };
        });
        services?.Invoke(s);

        var app = builder.Build();
        var settings = app.Services.GetRequiredService<ServerSettings>();
        var log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Noctaris.Server");
        // The data folder first: it is made (owner-only) and seeded before the database file goes in it.
        app.Services.GetRequiredService<ServerData>();
        var store = app.Services.GetRequiredService<IGameStore>();
        await store.InitializeAsync();
        var server = app.Services.GetRequiredService<GameServer>();
        await server.SeedAsync(log);
        if (store is RedisGameStore redis)
        {
            var (appendOnly, fsync) = redis.Durability;
            if (appendOnly != "yes" || fsync is not ("no" or "always"))
                log.LogWarning("Redis runs with appendonly {AppendOnly}, appendfsync {Fsync}: acknowledged writes can be lost when Redis is killed (set appendonly yes, appendfsync no or always).", appendOnly, fsync);
        }
        Map(app);
        log.LogInformation("Storage {Storage}, data folder {DataDir}", settings.Storage, settings.DataDir);
        app.Lifetime.ApplicationStarted.Register(() => log.LogInformation(
            "Open files {OpenFiles}: up to {Connections} connections at once, {PerAddress} from one address, idle ones closed after {KeepAlive} s",
            openFiles?.ToString(CultureInfo.InvariantCulture) ?? "unlimited", connectionLimit, settings.Connections.PerAddress, settings.Connections.KeepAliveSeconds));
        return new ServerHost(app, server);
    }

    /// <summary>The builder with the settings' sources in their order; shared with the operator commands.</summary>
    internal static WebApplicationBuilder CreateBuilder(string[] args, IDictionary<string, string?>? overrides)
    {
        // The settings file sits beside the program, wherever it is started from.
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { Args = args, ContentRootPath = AppContext.BaseDirectory });
        // NOCTARIS_SALT (the name the game reads too) stands above the settings file and below the
        // Noctaris__Salt environment variable and the command line.
        if (Environment.GetEnvironmentVariable("NOCTARIS_SALT") is { Length: > 0 } envSalt)
        {
            var sources = builder.Configuration.Sources;
            int afterFiles = sources.Select((source, i) => (source, i)).Where(x => x.source is Microsoft.Extensions.Configuration.Json.JsonConfigurationSource).Select(x => x.i + 1).DefaultIfEmpty(0).Max();
            sources.Insert(afterFiles, new Microsoft.Extensions.Configuration.Memory.MemoryConfigurationSource
            {
                InitialData = [new("Noctaris:Salt", envSalt)],
            });
        }
        if (overrides != null)
            builder.Configuration.AddInMemoryCollection(overrides);
        return builder;
    }

    /// <summary>Offers the data folder's compensation records and news items once each.</summary>
    private async Task SeedAsync(ILogger log)
    {
        foreach (var offer in Data.Refunds)
            if (DeviceCode().IsMatch(offer.Code) && PlayerId().IsMatch(offer.Player))
                await Store.OfferRefundAsync(offer.Code, offer.Player, offer.Record);
            else
                log.LogWarning("refunds.json: skipped the record of \"{Code}\": not a device code and a player id", offer.Code);
        foreach (string code in Data.UnboundRefunds)
            log.LogWarning("refunds.json: the record of \"{Code}\" names no player and is not handed out; give it as {{\"player\": id, \"record\": {{...}}}}", code);
        if (Store is SqliteGameStore sqlite && await sqlite.CountUnboundRefundsAsync() is > 0 and var old)
            log.LogWarning("{Count} compensation records of the earlier layout name no player and are not handed out; offer them again with the refund command", old);
        foreach (var (player, items) in Data.News)
            foreach (string item in items)
            {
                string mark = "seeded-news:" + Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(player + "\n" + item)));
                if (await Store.GetKeyAsync(mark, Clock.Real.GetUtcNow()) != null)
                    continue;
                await Store.AddNewsAsync(player, item);
                await Store.SetKeyAsync(mark, "1", 0, Clock.Real.GetUtcNow());
            }
    }

    private static void Map(WebApplication app)
    {
        // The handler writes refusals and faults; nothing of a failing request is answered twice.
        app.UseExceptionHandler(new ExceptionHandlerOptions { ExceptionHandler = _ => Task.CompletedTask });
        app.UseRateLimiter();
        var gate = app.Services.GetRequiredService<RequestGate>();
        app.MapHealthChecks("/health").DisableRateLimiting();
        app.MapPost("/nct/{request}", (Delegate)((HttpContext ctx) => gate.ServeGame(ctx))).AddEndpointFilter((c, next) => gate.CheckGame(c, next));
        app.MapPost("/nct/create_kvid", (Delegate)((HttpContext ctx) => gate.ServeGame(ctx))).AddEndpointFilter((c, next) => gate.CheckGame(c, next)).RequireRateLimiting(AccountsPolicy);
        app.MapPost("/config/get_key", (Delegate)((HttpContext ctx) => gate.ServeConfig(ctx))).AddEndpointFilter((c, next) => gate.CheckConfig(c, next));
        app.MapGet("/news/noctaris_conf_v2.json", (ServerData data) => Results.File(data.NewsFilePath, "application/json; charset=utf-8"));
        app.MapPost("/push/{kind}", (HttpContext ctx, string kind) => gate.ServePush(ctx)).AddEndpointFilter((c, next) => gate.CheckPush(c, next));
        app.MapFallback(ctx => throw new RequestRefused(404, "Not found", "unknown address " + ctx.Request.Path));
    }

    /// <summary>Writes a one-line text answer.</summary>
    internal static Task Answer(HttpContext ctx, int status, string text)
    {
        ctx.Response.StatusCode = status;
        ctx.Response.ContentType = "text/plain; charset=utf-8";
        return ctx.Response.WriteAsync(text);
    }
}

/// <summary>A built server: the web application to run and the server behind it.</summary>
public sealed record ServerHost(WebApplication App, GameServer Server);

/// <summary>
/// The request limits as token buckets: per address before anything (the host's rate limiter) and per
/// signed player after the signature. With Redis the buckets live in Redis, so every server counts
/// against the same limits; with SQLite they are the process's own.
/// </summary>
public sealed class Limits
{
    private readonly RateLimitSettings _settings;
    private readonly ISharedLimits? _shared;
    private readonly TimeProvider _time;
    private readonly PartitionedRateLimiter<string> _players;
    private readonly PartitionedRateLimiter<string> _recovery;

    /// <summary>Builds the limits for the store's engine.</summary>
    public Limits(ServerSettings settings, IGameStore store, TimeProvider time)
    {
        _time = time;
        _settings = settings.RateLimit;
        _shared = store as ISharedLimits;
        _players = PartitionedRateLimiter.Create<string, string>(key => Partition(key, _settings.PerMinute, _settings.Burst));
        _recovery = PartitionedRateLimiter.Create<string, string>(key => Partition(key, _settings.RecoveryPerMinute, _settings.RecoveryBurst));
    }

    /// <summary>The bucket of a request's address.</summary>
    public RateLimitPartition<string> AddressPartition(HttpContext ctx) =>
        Partition("a:" + (ctx.Connection.RemoteIpAddress?.ToString() ?? "?"), _settings.AddressPerMinute, _settings.AddressBurst);

    /// <summary>The account-creation bucket of a request's address.</summary>
    public RateLimitPartition<string> AccountPartition(HttpContext ctx) =>
        Partition("c:" + (ctx.Connection.RemoteIpAddress?.ToString() ?? "?"), _settings.AccountsPerMinute, _settings.AccountsBurst);

    /// <summary>Takes one request from a signed player's bucket; false when it is empty.</summary>
    public async ValueTask<bool> TryTakePlayerAsync(string player)
    {
        using var lease = await _players.AcquireAsync("p:" + player);
        return lease.IsAcquired;
    }

    /// <summary>Takes one recovery-code redemption from the bucket of a request's address; false when it is empty.</summary>
    public async ValueTask<bool> TryTakeRecoveryAsync(HttpContext ctx)
    {
        using var lease = await _recovery.AcquireAsync("r:" + (ctx.Connection.RemoteIpAddress?.ToString() ?? "?"));
        return lease.IsAcquired;
    }

    private RateLimitPartition<string> Partition(string key, int perMinute, int burst)
    {
        if (_shared is { } shared)
            return RateLimitPartition.Get(key, k => new SharedBucketLimiter(shared, k, perMinute, burst, _time));
        // The partitioned limiter tops the buckets up every 100 ms.
        var period = TimeSpan.FromMilliseconds(Math.Max(100, 60_000.0 / perMinute));
        int tokens = Math.Max(1, (int)Math.Round(perMinute * period.TotalMinutes));
        return RateLimitPartition.GetTokenBucketLimiter(key, _ => new TokenBucketRateLimiterOptions
        {
            TokenLimit = burst,
            TokensPerPeriod = tokens,
            ReplenishmentPeriod = period,
            QueueLimit = 0,
            AutoReplenishment = false,
        });
    }
}

/// <summary>
/// A token bucket kept in the shared store. A server takes a few requests at a time from it (a tenth of
/// the burst, at most 100) and hands them out itself for up to a second, so a busy address costs a round
/// trip every few requests, not every one, and the servers together still keep to the limit.
/// </summary>
internal sealed class SharedBucketLimiter(ISharedLimits shared, string key, int perMinute, int burst, TimeProvider time) : RateLimiter
{
    private static readonly RateLimitLease Granted = new Lease(true), Refused = new Lease(false);
    private readonly int _chunk = Math.Clamp(burst / 10, 1, 100);
    private readonly Lock _lock = new();
    private readonly SemaphoreSlim _fetching = new(1, 1);
    private int _held;
    private long _heldSince;
    private long _lastUse = (long)time.GetElapsedTime(0).TotalMilliseconds;

    private long Millis() => (long)time.GetElapsedTime(0).TotalMilliseconds;

    public override TimeSpan? IdleDuration => TimeSpan.FromMilliseconds(Millis() - Interlocked.Read(ref _lastUse));

    public override RateLimiterStatistics? GetStatistics() => null;

    // Without a held request the answer needs a round trip: the caller then waits for it through AcquireAsync.
    protected override RateLimitLease AttemptAcquireCore(int permitCount) => permitCount == 0 || TryTakeHeld(out _) ? Granted : Refused;

    protected override async ValueTask<RateLimitLease> AcquireAsyncCore(int permitCount, CancellationToken cancellationToken)
    {
        Interlocked.Exchange(ref _lastUse, Millis());
        if (permitCount == 0)
            return Granted;
        if (TryTakeHeld(out bool low))
        {
            if (low)
                StartTopUp();
            return Granted;
        }
        await _fetching.WaitAsync(cancellationToken);
        try
        {
            if (TryTakeHeld(out _))
                return Granted;
            int got = await shared.TryTakeAsync(key, perMinute, burst, _chunk);
            if (got == 0)
                return Refused;
            lock (_lock)
            {
                _held = got - 1;
                _heldSince = Millis();
            }
            return Granted;
        }
        finally
        {
            _fetching.Release();
        }
    }

    /// <summary>
    /// Fetches the next few requests while a quarter of the held ones is left, so a busy partition's
    /// requests do not queue behind the round trip; one fetch at a time.
    /// </summary>
    private void StartTopUp()
    {
        if (!_fetching.Wait(0))
            return;
        _ = TopUpAsync();
    }

    private async Task TopUpAsync()
    {
        try
        {
            int got = await shared.TryTakeAsync(key, perMinute, burst, _chunk);
            lock (_lock)
            {
                if (Millis() - _heldSince > 1000)
                    _held = 0;
                _held += got;
                _heldSince = Millis();
            }
        }
        catch (Exception e) when (e is StackExchange.Redis.RedisException or TimeoutException)
        {
            // The next request without a held one fetches again and meets the outage itself.
        }
        finally
        {
            _fetching.Release();
        }
    }

    private bool TryTakeHeld(out bool low)
    {
        lock (_lock)
        {
            low = false;
            // Requests held longer than a second go back unused: a quiet server hoards nothing.
            if (_held == 0 || Millis() - _heldSince > 1000)
            {
                _held = 0;
                return false;
            }
            _held--;
            low = _held * 4 < _chunk;
            return true;
        }
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
            _fetching.Dispose();
        base.Dispose(disposing);
    }

    private sealed class Lease(bool acquired) : RateLimitLease
    {
        public override bool IsAcquired => acquired;

        public override IEnumerable<string> MetadataNames => [];

        public override bool TryGetMetadata(string metadataName, out object? metadata)
        {
            metadata = null;
            return false;
        }
    }
}

/// <summary>
/// Logs refusals at most once a second per address, with the number refused since its last line, so a
/// flood of bad requests costs a line a second, not a line a request.
/// </summary>
public sealed class RefusalLog(ILogger<RefusalLog> log, TimeProvider time)
{
    private sealed class Entry
    {
        public long LastLine = long.MinValue;
        public int Since;
    }

    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, Entry> _byAddress = new();

    /// <summary>Notes a refusal of the request in <paramref name="ctx"/>.</summary>
    public void Note(HttpContext ctx, int status, string reason)
    {
        string address = ctx.Connection.RemoteIpAddress?.ToString() ?? "?";
        long now = time.GetTimestamp();
        if (_byAddress.Count > 10_000)
            foreach (var (key, old) in _byAddress)
                if (time.GetElapsedTime(Volatile.Read(ref old.LastLine), now) > TimeSpan.FromMinutes(1))
                    _byAddress.TryRemove(key, out _);
        var entry = _byAddress.GetOrAdd(address, _ => new Entry());
        int count;
        lock (entry)
        {
            entry.Since++;
            if (entry.LastLine != long.MinValue && time.GetElapsedTime(entry.LastLine, now) < TimeSpan.FromSeconds(1))
                return;
            count = entry.Since;
            entry.Since = 0;
            entry.LastLine = now;
        }
        string request = ctx.Request.Path.Value ?? "-";
        string who = ctx.Items.TryGetValue(RequestGate.CallerItem, out var caller) && caller is string p ? "player " + p + " at " + address : address;
        log.LogWarning("Refused {Status} {Request} from {Who}: {Reason} ({Count} refused from this address since its last line)", status, request, who, reason, count);
    }
}

/// <summary>Answers refusals with their status and one line, storage outages with 503, anything else with 500.</summary>
internal sealed class RefusalHandler(RefusalLog refusals, ILogger<RefusalHandler> log) : IExceptionHandler
{
    public async ValueTask<bool> TryHandleAsync(HttpContext ctx, Exception exception, CancellationToken cancellationToken)
    {
        switch (exception)
        {
            case RequestRefused r:
                refusals.Note(ctx, r.Status, r.Message);
                await GameServer.Answer(ctx, r.Status, r.Text);
                break;
            case BadHttpRequestException b:
                refusals.Note(ctx, b.StatusCode, b.Message);
                await GameServer.Answer(ctx, b.StatusCode, b.StatusCode == 413 ? "Request too large" : "Bad request");
                break;
            case var e when IsStorageOutage(e):
                // Redis gone or the database file unwritable: the write was not acknowledged; say so plainly.
                log.LogError("Storage unavailable at {Method} {Path}: {Message}", ctx.Request.Method, ctx.Request.Path, e.Message);
                await GameServer.Answer(ctx, 503, "Storage unavailable");
                break;
            default:
                log.LogError(exception, "Failed {Method} {Path}", ctx.Request.Method, ctx.Request.Path);
                await GameServer.Answer(ctx, 500, "Server error");
                break;
        }
        return true;
    }

    private static bool IsStorageOutage(Exception e) =>
        e is StackExchange.Redis.RedisConnectionException or StackExchange.Redis.RedisTimeoutException
        || e is Microsoft.Data.Sqlite.SqliteException { SqliteErrorCode: 5 or 6 or 8 or 10 or 13 or 14 };
}

/// <summary>
/// The health endpoint's check: the store answers a ping. The answer is kept for a second and one ping at
/// a time is in flight, so a flood of health requests (they are not rate-limited) costs the store a ping a
/// second, never one per request.
/// </summary>
internal sealed class StoreHealthCheck(IGameStore store, TimeProvider time) : IHealthCheck
{
    private static readonly TimeSpan Kept = TimeSpan.FromSeconds(1);
    private readonly Lock _lock = new();
    private Task<HealthCheckResult>? _last;
    private long _lastAt;

    public Task<HealthCheckResult> CheckHealthAsync(HealthCheckContext context, CancellationToken cancellationToken = default)
    {
        lock (_lock)
        {
            if (_last == null || (_last.IsCompleted && time.GetElapsedTime(_lastAt) > Kept))
            {
                _last = PingAsync();
                _lastAt = time.GetTimestamp();
            }
            return _last.WaitAsync(cancellationToken);
        }
    }

    private async Task<HealthCheckResult> PingAsync()
    {
        try
        {
            await store.PingAsync().WaitAsync(TimeSpan.FromSeconds(5), time);
            return HealthCheckResult.Healthy();
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            return HealthCheckResult.Unhealthy(e.Message);
        }
    }
}

/// <summary>
/// The checks every request passes before its handler, as endpoint filters (after the address limit): the
/// form and its digest, then the player's signature and own limit (the signature scheme's verdict, asked
/// only once the digest is good). Then the handlers.
/// </summary>
public sealed class RequestGate(RequestServices services, Limits limits, TimeProvider time)
{
    /// <summary>HttpContext item: the verified player, once the signature is checked.</summary>
    public const string CallerItem = "nct.caller";

    private IGameStore Store => services.Store;

    private ServerSettings Settings => services.Settings;

    // The game server -----------------------------------------------------------------------------

    internal async ValueTask<object?> CheckGame(EndpointFilterInvocationContext c, EndpointFilterDelegate next)
    {
        var ctx = c.HttpContext;
        string name = RequestName(ctx);
        if (!GameRequests.All.TryGetValue(name, out var kind))
            throw new RequestRefused(404, "Unknown request", "unknown request " + name);
        // Every redemption counts, whatever it sends: a code cannot be tried faster than this.
        if (name == "redeem_recovery_code" && !await limits.TryTakeRecoveryAsync(ctx))
            throw new RequestRefused(429, "Too many requests", "recovery-code rate limit");
        var form = await ReadForm(ctx, Settings.MaxBodyBytes);
        string data = Field(form, "data"), hash = Field(form, "hash");
        if (!SameHex(hash.ToLowerInvariant(), Sha1(Settings.Salt + data)))
            throw new RequestRefused(400, "Bad CRC", "bad hash");
        string? caller = await Authenticate(ctx);
        if (kind.NeedsPlayer && caller == null)
            throw new RequestRefused(401, "Unauthorized", "not signed");
        return await next(c);
    }

    internal async Task<IResult> ServeGame(HttpContext ctx)
    {
        string name = RequestName(ctx);
        var form = await ctx.Request.ReadFormAsync();
        string answer = await GameRequests.All[name].Handle(new RequestContext(name, Field(form, "data"), ctx.Items[CallerItem] as string, services));
        return Results.Text(answer, "text/plain; charset=utf-8");
    }

    // The configuration server ----------------------------------------------------------------------

    internal async ValueTask<object?> CheckConfig(EndpointFilterInvocationContext c, EndpointFilterDelegate next)
    {
        var form = await ReadForm(c.HttpContext, Settings.MaxBodyBytes);
        if (!SameHex(Field(form, "hash").ToLowerInvariant(), Sha1(Settings.Salt + Field(form, "data"))))
            throw new RequestRefused(400, "Bad CRC", "bad hash");
        return await next(c);
    }

    internal async Task<IResult> ServeConfig(HttpContext ctx)
    {
        var form = await ctx.Request.ReadFormAsync();
        string key = Text(Object(Field(form, "data")), "key");
        if (!ConfigKey().IsMatch(key))
            throw RequestRefused.Bad("Bad key");
        return Results.Text(services.Data.Config.TryGetValue(key, out var text) ? text : "", "text/plain; charset=utf-8");
    }

    // The push server -----------------------------------------------------------------------------

    /// <summary>The messages a player may push to another (localization keys the receiver shows).</summary>
    private static readonly HashSet<string> PushMessages = new(StringComparer.Ordinal) { "ID_PUSH_SCORE", "ID_PUSH_WRECK", "ID_PUSH_PART" };

    private const long PushLifetimeSeconds = 7 * 24 * 3600;

    private static readonly Dictionary<string, string[]> PushFields = new()
    {
        ["registertokenandroid"] = ["token", "gc", "alias", "lang", "loc", "game", "hash"],
        ["registertoken"] = ["token", "gc", "alias", "lang", "game", "hash"],
        ["push2google"] = ["GC", "alias", "message", "hash2", "hash", "game"],
    };

    /// <summary>
    /// The digests cover only the token or the message: the player's signature over the whole form body is
    /// what vouches for the receiver, the alias and the registered id, so every push request is signed.
    /// </summary>
    internal async ValueTask<object?> CheckPush(EndpointFilterInvocationContext c, EndpointFilterDelegate next)
    {
        var ctx = c.HttpContext;
        string kind = (string)ctx.Request.RouteValues["kind"]!;
        if (!PushFields.TryGetValue(kind, out var names))
            throw new RequestRefused(404, "Not found", "unknown push request");
        var form = await ReadForm(ctx, Settings.MaxBodyBytes);
        var fields = names.ToDictionary(n => n, n => Field(form, n));
        bool ok = kind == "push2google"
            ? SameHex(fields["hash2"].ToLowerInvariant(), Sha1(fields["message"])) && SameHex(fields["hash"].ToLowerInvariant(), Sha1(Settings.Salt + fields["hash2"]))
            : SameHex(fields["hash"].ToLowerInvariant(), Sha1(Settings.Salt + fields["token"]));
        if (!ok)
            throw new RequestRefused(400, "Bad CRC", "bad hash");
        string? caller = await Authenticate(ctx);
        if (caller == null)
            throw new RequestRefused(401, "Unauthorized", "unsigned push request");
        return await next(c);
    }

    /// <summary>
    /// The push server records what it is asked (a delivery service is not reachable from here). A push
    /// waits in the receiver's push cache, which only the receiver may pull, stamped with its verified
    /// sender and shown with the sender's own name as the server knows it, whatever alias the form names.
    /// </summary>
    internal async Task<IResult> ServePush(HttpContext ctx)
    {
        string kind = (string)ctx.Request.RouteValues["kind"]!;
        string caller = (string)ctx.Items[CallerItem]!;
        var form = await ctx.Request.ReadFormAsync();
        var fields = PushFields[kind].ToDictionary(n => n, n => Field(form, n));
        if (fields.Values.Any(v => !WellFormed(v)))
            throw RequestRefused.Bad("Bad push");
        if (kind != "push2google")
        {
            if (fields["gc"] != caller)
                throw RequestRefused.Forbidden($"push registration for {fields["gc"]}");
            if (fields["token"].Length > 4096 || fields["alias"].Length > 64 || fields["lang"].Length > 64 || fields.GetValueOrDefault("loc", "").Length > 16)
                throw RequestRefused.Bad("Bad push");
            await Store.LogPushAsync(kind, Write(fields.Where(f => f.Key != "token").ToDictionary(f => f.Key, f => f.Value)), caller, time.GetUtcNow());
            return Results.Text("ok", "text/plain; charset=utf-8");
        }
        string target = fields["GC"], message = fields["message"];
        if (!PlayerId().IsMatch(target) || !PushMessages.Contains(message))
            throw RequestRefused.Bad("Bad push");
        if (!await Friends.AreFriendsAsync(Store, caller, target))
            throw RequestRefused.Forbidden($"push to {target}, not a friend");
        string alias = await Friends.VerifiedAliasAsync(Store, caller);
        var now = time.GetUtcNow();
        fields["alias"] = alias;
        var outcome = await Store.PushCacheAsync([target + ":PUSH"], [message + "." + alias], PushLifetimeSeconds, caller, services.Clock.Now, GameRequests.Quota);
        GameRequests.RequireStored(outcome, target);
        await Store.LogPushAsync(kind, Write(fields), caller, now);
        return Results.Text("ok", "text/plain; charset=utf-8");
    }

    // The shared checks ---------------------------------------------------------------------------

    /// <summary>
    /// The acting player, or null for an unsigned request: the signature handler's verdict, asked once the
    /// form and its digest are good. A signature that is present but wrong, stale, replayed or over the
    /// player's limit is refused with its own answer.
    /// </summary>
    private static async Task<string?> Authenticate(HttpContext ctx)
    {
        var result = await ctx.AuthenticateAsync(SignatureAuthentication.SchemeName);
        if (result.Failure is RequestRefused refused)
            throw refused;
        if (result.Failure is { } failure)
            throw new InvalidOperationException("The signature check failed.", failure);
        if (!result.Succeeded)
            return null;
        ctx.User = result.Principal;
        return (string)ctx.Items[CallerItem]!;
    }

    /// <summary>The request's name: the address's last segment ("create_kvid" has an endpoint of its own).</summary>
    internal static string RequestName(HttpContext ctx) =>
        ctx.Request.RouteValues["request"] as string ?? ctx.Request.RouteValues["kind"] as string
        ?? ctx.Request.Path.Value![(ctx.Request.Path.Value!.LastIndexOf('/') + 1)..];

    /// <summary>
    /// Reads the form with the framework's reader, within the body limit. The body is kept in memory as it
    /// is read, so the push requests' signature can be checked over it as sent.
    /// </summary>
    internal static async Task<IFormCollection> ReadForm(HttpContext ctx, int maxBodyBytes)
    {
        var request = ctx.Request;
        if (request.ContentLength > maxBodyBytes)
            throw new RequestRefused(413, "Request too large", $"body of {request.ContentLength} bytes");
        if (!request.HasFormContentType)
            throw RequestRefused.Bad("Bad form");
        request.EnableBuffering(bufferThreshold: maxBodyBytes, bufferLimit: maxBodyBytes);
        try
        {
            return await request.ReadFormAsync(new FormOptions { ValueLengthLimit = maxBodyBytes, KeyLengthLimit = 64, ValueCountLimit = 64 }, ctx.RequestAborted);
        }
        catch (BadHttpRequestException e)
        {
            throw new RequestRefused(e.StatusCode, e.StatusCode == 413 ? "Request too large" : "Bad request", e.Message);
        }
        catch (Exception e) when (e is InvalidDataException or FormatException or ArgumentException)
        {
            throw RequestRefused.Bad("Bad form");
        }
    }

    /// <summary>The body as sent, once <see cref="ReadForm(HttpContext, int)"/> has read it.</summary>
    internal static async Task<string> RawBody(HttpContext ctx)
    {
        var body = ctx.Request.Body;
        body.Position = 0;
        using var reader = new StreamReader(body, Encoding.UTF8, detectEncodingFromByteOrderMarks: false, leaveOpen: true);
        string text = await reader.ReadToEndAsync(ctx.RequestAborted);
        body.Position = 0;
        return text;
    }

    internal static string Field(IFormCollection form, string name) =>
        form.TryGetValue(name, out var v) && v.Count == 1 ? v[0]! : throw RequestRefused.Bad("Missing form field " + name);
}
