using System.Globalization;
using System.Net;
using System.Security.Cryptography;
using System.Text;
using Microsoft.AspNetCore.WebUtilities;
using Microsoft.Extensions.Primitives;
using Noctaris.Server.Storage;
using static Noctaris.Server.Protocol;

namespace Noctaris.Server;

/// <summary>
/// The server: the storage, the data files, the secrets, and the endpoints of the game server, the
/// configuration server, the static file and the push server.
/// </summary>
public sealed class GameServer
{
    /// <summary>How far a signature's time may be from the server's clock.</summary>
    public static readonly TimeSpan SignatureWindow = TimeSpan.FromSeconds(300);

    private readonly ILogger _log;

    /// <summary>The settings.</summary>
    public ServerSettings Settings { get; }

    /// <summary>The storage.</summary>
    public IGameStore Store { get; }

    /// <summary>The served data files.</summary>
    public ServerData Data { get; }

    /// <summary>The game clock.</summary>
    public ServerClock Clock { get; }

    /// <summary>The player secrets.</summary>
    public PlayerSecrets Secrets { get; }

    private readonly RateLimiter _limiter;

    private GameServer(ServerSettings settings, IGameStore store, ServerData data, ILogger log)
    {
        Settings = settings;
        Store = store;
        Data = data;
        _log = log;
        Clock = new ServerClock(settings.Now);
        Secrets = new PlayerSecrets(settings.LoadSecretKey());
        _limiter = new RateLimiter(settings.RateLimitPerMinute, settings.RateLimitBurst);
    }

    /// <summary>
    /// Builds the web application from the command line (and optional extra settings, which win), opens
    /// the storage and seeds it. The caller runs (or starts) the returned application.
    /// </summary>
    public static async Task<ServerHost> BuildAsync(string[] args, IDictionary<string, string?>? overrides = null)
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
        builder.Logging.AddSimpleConsole(o => { o.SingleLine = true; o.TimestampFormat = "HH:mm:ss "; });
        var settings = ServerSettings.From(builder.Configuration);
        if (string.IsNullOrEmpty(builder.Configuration["urls"]) && string.IsNullOrEmpty(builder.Configuration["ASPNETCORE_URLS"]))
            builder.WebHost.UseUrls("http://127.0.0.1:5080");
        builder.WebHost.ConfigureKestrel(k => k.Limits.MaxRequestBodySize = settings.MaxBodyBytes);

        var data = ServerData.Load(settings.DataDir);
        IGameStore store = settings.Storage == "redis"
            ? new RedisGameStore(settings.Redis)
            : new SqliteGameStore(Path.Combine(settings.DataDir, "noctaris.db"), settings.SqliteSync != "normal");
        await store.InitializeAsync();

        var app = builder.Build();
        var log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Noctaris.Server");
        var server = new GameServer(settings, store, data, log);
        app.Lifetime.ApplicationStopped.Register(() => store.DisposeAsync().AsTask().GetAwaiter().GetResult());
        await server.SeedAsync();
        if (store is RedisGameStore redis)
        {
            var (appendOnly, fsync) = await redis.ReadDurabilityAsync();
            if (appendOnly != "yes" || fsync != "always")
                log.LogWarning("Redis runs with appendonly {AppendOnly}, appendfsync {Fsync}: acknowledged writes can be lost in a crash (set appendonly yes, appendfsync always).", appendOnly, fsync);
        }
        server.Map(app);
        log.LogInformation("Storage {Storage}, data folder {DataDir}", settings.Storage, settings.DataDir);
        return new ServerHost(app, server);
    }

    /// <summary>Offers the data folder's compensation records and news items once each.</summary>
    private async Task SeedAsync()
    {
        foreach (var (code, record) in Data.Refunds)
            if (DeviceCode().IsMatch(code))
                await Store.OfferRefundAsync(code, record);
            else
                _log.LogWarning("refunds.json: skipped the record of \"{Code}\": not a device code", code);
        foreach (var (player, items) in Data.News)
            foreach (string item in items)
            {
                string mark = "seeded-news:" + Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(player + "\n" + item)));
                if (await Store.GetKeyAsync(mark, DateTimeOffset.UtcNow) != null)
                    continue;
                await Store.AddNewsAsync(player, item);
                await Store.SetKeyAsync(mark, "1", 0, DateTimeOffset.UtcNow);
            }
    }

    private void Map(WebApplication app)
    {
        app.Use(async (ctx, next) =>
        {
            try
            {
                await next(ctx);
            }
            catch (Exception e) when (!ctx.Response.HasStarted && IsStorageOutage(e))
            {
                // Redis gone or the database file unwritable: the write was not acknowledged; say so plainly.
                _log.LogError("Storage unavailable at {Method} {Path}: {Message}", ctx.Request.Method, ctx.Request.Path, e.Message);
                await Answer(ctx, 503, "Storage unavailable");
            }
            catch (Exception e) when (!ctx.Response.HasStarted)
            {
                _log.LogError(e, "Failed {Method} {Path}", ctx.Request.Method, ctx.Request.Path);
                await Answer(ctx, 500, "Server error");
            }
        });
        app.MapPost("/nct/{request}", (HttpContext ctx, string request) => Serve(ctx, request));
        app.MapPost("/config/get_key", ServeConfig);
        app.MapGet("/news/noctaris_conf_v2.json", async ctx =>
        {
            try
            {
                Limit(ctx, null);
            }
            catch (RequestRefused r)
            {
                await Refuse(ctx, r, "news file");
                return;
            }
            ctx.Response.ContentType = "application/json; charset=utf-8";
            await ctx.Response.SendFileAsync(Data.NewsFilePath);
        });
        app.MapPost("/push/{kind}", (HttpContext ctx, string kind) => ServePush(ctx, kind));
        app.MapFallback(ctx => Refuse(ctx, new RequestRefused(404, "Not found", "unknown address " + ctx.Request.Path), "-"));
    }

    private static bool IsStorageOutage(Exception e) =>
        e is StackExchange.Redis.RedisConnectionException or StackExchange.Redis.RedisTimeoutException
        || e is Microsoft.Data.Sqlite.SqliteException { SqliteErrorCode: 5 or 6 or 8 or 10 or 13 or 14 };

    // The game server ---------------------------------------------------------------------------

    private async Task Serve(HttpContext ctx, string name)
    {
        string? caller = null;
        try
        {
            if (!GameRequests.All.TryGetValue(name, out var kind))
                throw new RequestRefused(404, "Unknown request", "unknown request");
            var form = await ReadForm(ctx);
            string data = Field(form, "data"), hash = Field(form, "hash");
            if (!SameHex(hash.ToLowerInvariant(), Sha1(Settings.Salt + data)))
                throw new RequestRefused(400, "Bad CRC", "bad hash");
            caller = await Authenticate(ctx, name, data);
            if (kind.NeedsPlayer && caller == null)
                throw new RequestRefused(401, "Unauthorized", "not signed");
            Limit(ctx, caller);
            string answer = await kind.Handle(new RequestContext(name, data, caller, this));
            _log.LogDebug("Answered {Request} for {Who}", name, caller ?? ctx.Connection.RemoteIpAddress?.ToString() ?? "?");
            await Answer(ctx, 200, answer);
        }
        catch (RequestRefused r)
        {
            await Refuse(ctx, r, name, caller);
        }
    }

    /// <summary>
    /// Checks the player signature when one is sent: the acting player, or null for an unsigned request.
    /// A signature that is present but wrong, stale or replayed is refused.
    /// </summary>
    private async Task<string?> Authenticate(HttpContext ctx, string name, string data)
    {
        var h = ctx.Request.Headers;
        string player = h["X-Nct-Player"].ToString(), time = h["X-Nct-Time"].ToString(), sig = h["X-Nct-Sig"].ToString();
        if (player.Length == 0 && time.Length == 0 && sig.Length == 0)
            return null;
        if (!PlayerId().IsMatch(player) || sig.Length != 64
            || !long.TryParse(time, NumberStyles.None, CultureInfo.InvariantCulture, out long seconds))
            throw new RequestRefused(401, "Unauthorized", "malformed signature headers");
        long now = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        if (Math.Abs(now - seconds) > SignatureWindow.TotalSeconds)
            throw new RequestRefused(401, "Unauthorized", $"signature time {seconds} outside the window");
        int? generation = await Store.GetSecretGenerationAsync(player);
        if (generation == null)
            throw new RequestRefused(401, "Unauthorized", $"unknown player {player}");
        string expected = Hmac(Secrets.For(player, generation.Value), name + "\n" + time + "\n" + data);
        if (!SameHex(sig.ToLowerInvariant(), expected))
            throw new RequestRefused(401, "Unauthorized", $"wrong signature for player {player}");
        if (!await Store.TryUseSignatureAsync(expected, 2 * SignatureWindow))
            throw new RequestRefused(401, "Replayed request", $"replayed signature of player {player}");
        return player;
    }

    private void Limit(HttpContext ctx, string? player)
    {
        string key = player != null ? "p:" + player : "a:" + (ctx.Connection.RemoteIpAddress ?? IPAddress.None);
        if (!_limiter.TryTake(key))
            throw new RequestRefused(429, "Too many requests", "rate limit of " + key);
    }

    private async Task<Dictionary<string, StringValues>> ReadForm(HttpContext ctx)
    {
        if (ctx.Request.ContentLength > Settings.MaxBodyBytes)
            throw new RequestRefused(413, "Request too large", $"body of {ctx.Request.ContentLength} bytes");
        string body;
        try
        {
            using var reader = new StreamReader(ctx.Request.Body, Encoding.UTF8);
            body = await reader.ReadToEndAsync(ctx.RequestAborted);
        }
        catch (BadHttpRequestException e)
        {
            throw new RequestRefused(e.StatusCode, e.StatusCode == 413 ? "Request too large" : "Bad request", e.Message);
        }
        ctx.Items["body"] = body;
        try
        {
            return QueryHelpers.ParseQuery(body);
        }
        catch (Exception e) when (e is ArgumentException or FormatException)
        {
            throw RequestRefused.Bad("Bad form");
        }
    }

    private static string Field(Dictionary<string, StringValues> form, string name) =>
        form.TryGetValue(name, out var v) && v.Count == 1 ? v[0]! : throw RequestRefused.Bad("Missing form field " + name);

    // The configuration server, the push server -------------------------------------------------

    private async Task ServeConfig(HttpContext ctx)
    {
        try
        {
            var form = await ReadForm(ctx);
            string data = Field(form, "data"), hash = Field(form, "hash");
            if (!SameHex(hash.ToLowerInvariant(), Sha1(Settings.Salt + data)))
                throw new RequestRefused(400, "Bad CRC", "bad hash");
            Limit(ctx, null);
            string key = Text(Object(data), "key");
            if (!ConfigKey().IsMatch(key))
                throw RequestRefused.Bad("Bad key");
            await Answer(ctx, 200, Data.Config.TryGetValue(key, out var text) ? text : "");
        }
        catch (RequestRefused r)
        {
            await Refuse(ctx, r, "config/get_key");
        }
    }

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
    /// The push server records what it is asked (a delivery service is not reachable from here). A signed
    /// request (signature over the whole form body) must register the signer's own id, and its sender is
    /// recorded as verified; an unsigned one is recorded without a sender.
    /// </summary>
    private async Task ServePush(HttpContext ctx, string kind)
    {
        string name = "push/" + kind;
        string? caller = null;
        try
        {
            if (!PushFields.TryGetValue(kind, out var names))
                throw new RequestRefused(404, "Not found", "unknown push request");
            var form = await ReadForm(ctx);
            var fields = names.ToDictionary(n => n, n => Field(form, n));
            bool ok = kind == "push2google"
                ? SameHex(fields["hash2"].ToLowerInvariant(), Sha1(fields["message"])) && SameHex(fields["hash"].ToLowerInvariant(), Sha1(Settings.Salt + fields["hash2"]))
                : SameHex(fields["hash"].ToLowerInvariant(), Sha1(Settings.Salt + fields["token"]));
            if (!ok)
                throw new RequestRefused(400, "Bad CRC", "bad hash");
            caller = await Authenticate(ctx, kind, (string)ctx.Items["body"]!);
            // The digests cover only the token or the message: the player's signature over the whole form is
            // what vouches for the receiver, the alias and the registered id.
            if (caller == null)
                throw new RequestRefused(401, "Unauthorized", "unsigned push request");
            if (kind != "push2google" && fields["gc"] != caller)
                throw RequestRefused.Forbidden($"push registration for {fields["gc"]}");
            if (kind == "push2google" && (!PlayerId().IsMatch(fields["GC"]) || !PushMessages.Contains(fields["message"])))
                throw RequestRefused.Bad("Bad push");
            Limit(ctx, caller);
            var now = DateTimeOffset.UtcNow;
            await Store.LogPushAsync(kind, Write(fields.Where(f => f.Key != "token").ToDictionary(f => f.Key, f => f.Value)), caller, now);
            // No delivery service is reachable from here: the push waits in the receiver's push cache, which
            // only the receiver may pull, stamped with its verified sender.
            if (kind == "push2google")
                await Store.PushCacheAsync([fields["GC"] + ":PUSH"], [fields["message"] + "." + fields["alias"]], PushLifetimeSeconds, caller, now);
            _log.LogInformation("push {Kind} to {Target} from {Sender}", kind, kind == "push2google" ? fields["GC"] : fields["gc"], caller ?? "unsigned");
            await Answer(ctx, 200, "ok");
        }
        catch (RequestRefused r)
        {
            await Refuse(ctx, r, name, caller);
        }
    }

    // Answers -----------------------------------------------------------------------------------

    private async Task Refuse(HttpContext ctx, RequestRefused r, string name, string? caller = null)
    {
        _log.LogWarning("Refused {Status} {Request} from {Who}: {Reason}", r.Status, name,
            caller ?? (ctx.Connection.RemoteIpAddress?.ToString() ?? "?"), r.Message);
        await Answer(ctx, r.Status, r.Text);
    }

    private static Task Answer(HttpContext ctx, int status, string text)
    {
        ctx.Response.StatusCode = status;
        ctx.Response.ContentType = "text/plain; charset=utf-8";
        return ctx.Response.WriteAsync(text);
    }
}

/// <summary>A built server: the web application to run and the server behind it.</summary>
public sealed record ServerHost(WebApplication App, GameServer Server);
