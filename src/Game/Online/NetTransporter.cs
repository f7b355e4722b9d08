using System.Globalization;
using System.Net;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Noctaris.Core;
using Noctaris.Engine.Diagnostics;
using Noctaris.Engine.Platform;

namespace Noctaris.Online;

/// <summary>
/// One request to the game's servers in flight: an HTTP form POST of "data" and "hash" (the salted SHA-1 of
/// the data) to a base address followed by the request name, signed with the player's credentials when they
/// are held. Each request has an object of its own that survives scene loads; the HTTP exchange runs off the
/// main thread and its result comes back through the platform queue, so no frame ever waits for the network.
/// <para>A request the caller does not wait for and that writes something (statistics, cache messages,
/// tables) is kept in a 100-slot cache in the secure preferences before it leaves, and its slot is cleared
/// only once the server has answered it; offline (no server set, or no network), or while the server does not
/// answer, it waits there for <see cref="ResendCachedData"/>.
/// A request the caller waits for is never kept: the caller hears (false, "InternetReachability =
/// NotReachable") on the next frame and nothing of it is sent later.</para>
/// </summary>
public partial class NetTransporter : Behaviour
{
    /// <summary>Prefix of the cache slots' secure keys, followed by the slot in three digits.</summary>
    public const string CacheKeyPrefix = "netcache";

    /// <summary>Secure integer: the slot written last.</summary>
    public const string CacheIndexKey = "cache_index";

    /// <summary>Number of cache slots.</summary>
    public const int CacheSlots = 100;

    /// <summary>The answer a caller gets for a request made offline.</summary>
    public const string NotReachableAnswer = "InternetReachability = NotReachable";

    /// <summary>Prefix of the answer of a request that failed.</summary>
    public const string ErrorPrefix = "www.error = ";

    /// <summary>Name prefix of each request's object.</summary>
    public const string ObjectNamePrefix = "Transporter ";

    /// <summary>Longest answer text quoted in an error.</summary>
    private const int MaxQuotedAnswer = 200;

    /// <summary>
    /// Requests kept offline: writes whose callers do not wait for an answer. Reads are never kept, since
    /// a resent request has nobody to hand its answer to.
    /// </summary>
    public static readonly IReadOnlySet<string> CachedRequests = new HashSet<string>(StringComparer.Ordinal)
    {
        "send_stats", "push_to_cache", "hashtable_mset", "kvid_edituserdata", "registerfb_kvid",
        "send_cloud_file", "set_highscore", "send_wreck",
    };

    /// <summary>
    /// Requests sent without the player's signature: redeeming a recovery code is how an installation whose
    /// credentials are missing or stale gets good ones, so a stale signature must not stop it.
    /// </summary>
    public static readonly IReadOnlySet<string> UnsignedRequests = new HashSet<string>(StringComparer.Ordinal) { "redeem_recovery_code" };

    // The transport's state belongs to the world: its HTTP client, the cache slots being resent, the
    // signatures already used (the server refuses a repeat), and whether the server last answered.
    [WorldLocal] private static partial HttpMessageHandler? Handler { get; set; }
    [WorldLocal] private static partial HttpClient? Client { get; set; }
    [WorldLocal(Initializer = "new()")] private static partial HashSet<int> ResendingSlots { get; }
    [WorldLocal(Initializer = "new(StringComparer.Ordinal)")] private static partial Dictionary<string, long> LastSignedTime { get; }
    [WorldLocal] private static partial bool ServerDown { get; set; }

    /// <summary>The base address a caller gets when it names none: the game server's.</summary>
    public static string default_url => OnlineSettings.GameBaseAddress;

    /// <summary>
    /// The HTTP handler of this world's requests; tests install a scripted one. Null (the default) uses
    /// the system's handler.
    /// </summary>
    public static HttpMessageHandler? HttpHandler
    {
        get => S.Handler;
        set
        {
            var s = S;
            s.Handler = value;
            s.Client?.Dispose();
            s.Client = null;
        }
    }

    /// <summary>Requests sent and not yet answered.</summary>
    [WorldLocal] public static partial int RequestsInFlight { get; }

    /// <summary>The base address this request goes to.</summary>
    public string Server_url = string.Empty;

    /// <summary>The request name, appended to the base address.</summary>
    public string Destination = string.Empty;

    /// <summary>The data text, sent unchanged.</summary>
    public string Data = string.Empty;

    /// <summary>Called once when the request ends; absent for fire-and-forget requests.</summary>
    public Action<bool, string>? onComplete;

    /// <summary>This request's identifier, also in its object's name.</summary>
    public string Id { get; private set; } = string.Empty;

    private int m_CacheSlot = -1;
    private string? m_CacheText;
    private double m_SendAt = double.NaN;
    private bool m_Sent;

    /// <summary>
    /// Makes a request object named "Transporter " + a new identifier and sends the request now, or caches it
    /// when offline. <paramref name="url"/> null or empty means the game server.
    /// </summary>
    public static NetTransporter SendData(string Destination, string Data, Action<bool, string>? onCompleteCallback = null, string? url = null) =>
        Create(Destination, Data ?? string.Empty, onCompleteCallback, string.IsNullOrEmpty(url) ? default_url : url, -1, null);

    private static NetTransporter Create(string destination, string data, Action<bool, string>? done, string url, int cacheSlot, string? cacheText)
    {
        string id = NewGuidText();
        var go = new GameObject(ObjectNamePrefix + id);
        EngineObject.KeepAcrossScenes(go);
        var t = go.AddComponent<NetTransporter>();
        t.Id = id;
        t.Destination = destination;
        t.Data = data;
        t.onComplete = done;
        t.Server_url = url;
        t.m_CacheSlot = cacheSlot;
        t.m_CacheText = cacheText;
        t.Send();
        return t;
    }

    /// <summary>True when requests can leave: a server is set and the machine has a network (or the server is this machine).</summary>
    public static bool IsOnline(out string why)
    {
        why = string.Empty;
        if (!OnlineSettings.HasServer)
        {
            why = $"no game server is set ({OnlineSettings.ServerVariable})";
            return false;
        }
        if (IsLoopback(OnlineSettings.ServerRoot!) || SystemManager.IsInternetConnection) return true;
        why = "the network is not reachable";
        return false;
    }

    /// <summary>Sends now (after a short real-time pause, so a burst of requests spreads out) or caches the request.</summary>
    public void Send()
    {
        if (!IsOnline(out string why))
        {
            OnlineSettings.LogOfflineOnce(why);
            if (m_CacheSlot < 0) CacheOrRefuse();
            else S.ResendingSlots.Remove(m_CacheSlot); // a resend that met no network: its slot stays for the next one
            Terminate();
            return;
        }
        // A write nobody waits for is kept before it leaves, and its slot cleared once it has been answered:
        // a game that quits (or dies) while it is on its way sends it again at the next start.
        if (m_CacheSlot < 0 && onComplete is null && CachedRequests.Contains(Destination) && Cache() is int slot)
        {
            m_CacheSlot = slot;
            m_CacheText = PlayerPrefsWrapper.GetStringSecure(SlotKey(slot), string.Empty);
            S.ResendingSlots.Add(slot);
        }
        // Real time: a paused game (time scale 0) still talks to its server.
        m_SendAt = Time.RealSinceStart + GameRandom.Range(0.01f, 0.05f);
    }

    protected override void OnUpdate()
    {
        if (m_Sent || double.IsNaN(m_SendAt) || Time.RealSinceStart < m_SendAt) return;
        m_Sent = true;
        StartExchange();
    }

    /// <summary>Destroys the request's object.</summary>
    public void Terminate()
    {
        if (GameObject is { } go && go.IsAlive) Destroy(go);
    }

    // ---- The exchange ----

    private void StartExchange()
    {
        var s = S;
        var request = new HttpRequestMessage(HttpMethod.Post, Server_url + Destination)
        {
            Content = new FormUrlEncodedContent(new[]
            {
                new KeyValuePair<string, string>("data", Data),
                new KeyValuePair<string, string>("hash", SHA1.Hash(Data)),
            }),
        };
        if (!UnsignedRequests.Contains(Destination)) Sign(s, request, Destination, Data);
        SendOffThread(s, request, Finish);
    }

    /// <summary>
    /// Adds the player's signature headers over the request name and the signed data, when credentials are
    /// held; without them the request goes unsigned.
    /// </summary>
    private static void Sign(Statics s, HttpRequestMessage request, string name, string data)
    {
        if (!OnlineCredentials.TryGet(out string player, out string secret)) return;
        long time = SigningTime(s, name, data);
        request.Headers.Add(RequestSignature.PlayerHeader, player);
        request.Headers.Add(RequestSignature.TimeHeader, time.ToString(CultureInfo.InvariantCulture));
        string nonce = RequestSignature.NewNonce();
        request.Headers.Add(RequestSignature.NonceHeader, nonce);
        request.Headers.Add(RequestSignature.SignatureHeader, RequestSignature.Compute(secret, name, time, nonce, data));
    }

    /// <summary>
    /// Counts the request in flight and sends it off the main thread with the world's client (made on first
    /// use); what came back reaches <paramref name="then"/> through the platform queue. The request is
    /// disposed once answered.
    /// </summary>
    private static void SendOffThread(Statics s, HttpRequestMessage request, Action<Exchange> then)
    {
        // A kept connection is let go after 15 s idle, before the game server closes it (30 s by default): one the
        // server closed as a request was sent on it would fail that request.
        var client = s.Client ??= s.Handler is null
            ? new HttpClient(new SocketsHttpHandler { PooledConnectionIdleTimeout = TimeSpan.FromSeconds(15) }) { Timeout = TimeSpan.FromSeconds(20) }
            : new HttpClient(s.Handler, disposeHandler: false) { Timeout = TimeSpan.FromSeconds(20) };
        var queue = PlatformServices.Queue;
        s.RequestsInFlight++;
        _ = Task.Run(async () =>
        {
            Exchange result;
            try
            {
                using var response = await client.SendAsync(request).ConfigureAwait(false);
                string body = await response.Content.ReadAsStringAsync().ConfigureAwait(false);
                result = new Exchange((int)response.StatusCode, response.ReasonPhrase ?? string.Empty, body, null, response.Headers.Date);
            }
            catch (Exception ex) when (ex is HttpRequestException or TaskCanceledException or IOException or InvalidOperationException)
            {
                result = new Exchange(0, string.Empty, string.Empty, ex is TaskCanceledException ? "the request timed out" : ex.Message);
            }
            finally
            {
                request.Dispose();
            }
            queue.Enqueue(() => then(result));
        });
    }

    /// <summary>The completion of a request that has no object of its own: the count in flight goes down, then the caller hears the answer.</summary>
    private static Action<Exchange> Answer(Action<bool, string>? done) => result =>
    {
        var s = S;
        s.RequestsInFlight = Math.Max(0, s.RequestsInFlight - 1);
        Tell(done, result);
    };

    /// <summary>Hands a caller (true, body) for an answer in the 2xx range, else (false, the error prefix + reason).</summary>
    private static void Tell(Action<bool, string>? done, Exchange result)
    {
        if (done is null) return;
        if (result.Ok) done(true, result.Body);
        else done(false, ErrorPrefix + result.ErrorText);
    }

    /// <summary>What came back: a status and body, or the failure of the connection.</summary>
    private readonly record struct Exchange(int Status, string Reason, string Body, string? Failure, DateTimeOffset? ServerDate = null)
    {
        public bool Ok => Failure is null && Status is >= 200 and < 300;

        /// <summary>
        /// Worth sending again later: the server did not answer, answered that it could not now, or refused the
        /// signature (a clock far off, or credentials not yet issued, which a later run may have put right).
        /// </summary>
        public bool Transient => Failure is not null || Status >= 500 || Status is 401 or 408 or 429;

        public string ErrorText => Failure ?? (Status + " " + Reason + (Body.Length > 0 ? ": " + Quote(Body) : string.Empty));
    }

    private void Finish(Exchange result)
    {
        var s = S;
        s.RequestsInFlight = Math.Max(0, s.RequestsInFlight - 1);
        bool wasDown = s.ServerDown;
        if (result.Failure is not null)
        {
            if (!s.ServerDown) Log.Warning($"The game server does not answer ({result.Failure}); playing offline until it does.");
            s.ServerDown = true;
        }
        else s.ServerDown = false;
        LearnServerClock(s, result.ServerDate);
        if (!result.Ok && result.Failure is null)
            Log.Warning($"Request \"{Destination}\" failed: {result.ErrorText}");

        if (m_CacheSlot >= 0)
        {
            s.ResendingSlots.Remove(m_CacheSlot);
            // Answered, or refused for good: the slot has done its work. A transient failure keeps it.
            if (!result.Transient && PlayerPrefsWrapper.HasKeySecure(SlotKey(m_CacheSlot))
                && PlayerPrefsWrapper.GetStringSecure(SlotKey(m_CacheSlot), string.Empty) == m_CacheText)
                PlayerPrefsWrapper.DeleteKeySecure(SlotKey(m_CacheSlot));
        }

        var done = onComplete;
        onComplete = null;
        Terminate();
        Tell(done, result);
        // The server is back: what waited for it goes now.
        if (wasDown && result.Failure is null) ResendCachedData();
    }

    /// <summary>
    /// Fetches a static file of the game's web address with a GET, off the main thread; the completion gets
    /// (true, body) or (false, reason) on a later frame. Offline it is told at once on the next frame and
    /// nothing is kept for later. Only addresses under the configured server's root are fetched.
    /// </summary>
    public static void GetText(string url, Action<bool, string> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        var queue = PlatformServices.Queue;
        if (!IsOnline(out string why))
        {
            OnlineSettings.LogOfflineOnce(why);
            queue.Enqueue(() => done(false, NotReachableAnswer));
            return;
        }
        if (!url.StartsWith(OnlineSettings.WebAddress, StringComparison.Ordinal))
        {
            queue.Enqueue(() => done(false, ErrorPrefix + "not an address of this game's server"));
            return;
        }
        SendOffThread(S, new HttpRequestMessage(HttpMethod.Get, url), Answer(done));
    }

    /// <summary>
    /// Posts a URL-encoded form to a path under the server's root (the push server's requests), signed like
    /// the game server's requests with the whole form body as the signed data; the completion gets
    /// (true, body) for a 2xx answer, else (false, reason), on a later frame. Offline, nothing is kept: the
    /// completion hears so on the next frame.
    /// </summary>
    public static void PostForm(string path, IReadOnlyList<KeyValuePair<string, string>> fields, Action<bool, string>? done)
    {
        var queue = PlatformServices.Queue;
        if (!IsOnline(out string why))
        {
            OnlineSettings.LogOfflineOnce(why);
            if (done is not null) queue.Enqueue(() => done(false, NotReachableAnswer));
            return;
        }
        var s = S;
        var form = new FormUrlEncodedContent(fields);
        string body = form.ReadAsStringAsync().GetAwaiter().GetResult();
        var request = new HttpRequestMessage(HttpMethod.Post, OnlineSettings.WebAddress + path) { Content = form };
        Sign(s, request, path[(path.LastIndexOf('/') + 1)..], body);
        SendOffThread(s, request, Answer(done));
    }

    // ---- Offline ----

    private void CacheOrRefuse()
    {
        if (onComplete is { } done)
        {
            onComplete = null;
            // Heard on the next frame, so a caller that marks itself waiting after the call sees it in order.
            PlatformServices.Queue.Enqueue(() => done(false, NotReachableAnswer));
            return;
        }
        if (CachedRequests.Contains(Destination)) Cache();
    }

    private int? Cache()
    {
        string? server = OnlineSettings.HasServer ? OnlineSettings.ServerIdOf(Server_url) : ServerIdOfless(Server_url);
        if (server is null)
        {
            Log.Warning($"Request \"{Destination}\" for an unknown server was not kept for later.");
            return null;
        }
        int slot = (PlayerPrefsWrapper.GetIntSecure(CacheIndexKey, 0) + 1) % CacheSlots;
        if (slot < 0) slot += CacheSlots;
        string key = SlotKey(slot);
        if (PlayerPrefsWrapper.HasKeySecure(key))
        {
            string dropped = ReadEntry(PlayerPrefsWrapper.GetStringSecure(key, string.Empty))?.Dest ?? "unreadable";
            Log.Warning($"The offline request cache is full: the oldest kept request (\"{dropped}\") was dropped for \"{Destination}\".");
        }
        PlayerPrefsWrapper.SetStringSecure(key, WriteEntry(Destination, Data, server));
        PlayerPrefsWrapper.SetIntSecure(CacheIndexKey, slot);
        return slot;
    }

    // Offline with no server set, a request named for the game server's default address ("") is kept for it.
    private static string? ServerIdOfless(string url) => url.Length == 0 ? OnlineSettings.GameServerId : null;

    /// <summary>
    /// Sends every kept request again, oldest slot first, when the server can be reached; each slot stays
    /// until its request has been answered. Entries that cannot be read, or that name a server this game
    /// does not know, are dropped with a log line.
    /// </summary>
    public static void ResendCachedData()
    {
        if (!IsOnline(out _)) return;
        var s = S;
        for (int slot = 0; slot < CacheSlots; slot++)
        {
            string key = SlotKey(slot);
            if (s.ResendingSlots.Contains(slot) || !PlayerPrefsWrapper.HasKeySecure(key)) continue;
            string text = PlayerPrefsWrapper.GetStringSecure(key, string.Empty);
            var entry = ReadEntry(text);
            string? url = entry is null ? null : OnlineSettings.BaseAddressOf(entry.Value.Server);
            if (entry is null || url is null)
            {
                Log.Warning(entry is null
                    ? $"Offline cache slot {slot} could not be read and was dropped."
                    : $"Offline cache slot {slot} names an unknown server and was dropped.");
                PlayerPrefsWrapper.DeleteKeySecure(key);
                continue;
            }
            s.ResendingSlots.Add(slot);
            Create(entry.Value.Dest, entry.Value.Data, null, url, slot, text);
        }
    }

    /// <summary>The secure key of a cache slot: "netcache" and the slot in three digits.</summary>
    public static string SlotKey(int slot) => CacheKeyPrefix + slot.ToString("000", CultureInfo.InvariantCulture);

    /// <summary>One kept request: its name, data and the identifier of its server (never an address).</summary>
    public readonly record struct CacheEntry(string Dest, string Data, string Server);

    internal static string WriteEntry(string dest, string data, string server)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("dest", dest);
            w.WriteString("data", data);
            w.WriteString("server", server);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>
    /// Reads a kept request. An entry written with a base address ("url") instead of a server identifier
    /// counts only when that address is one of this game's servers.
    /// </summary>
    public static CacheEntry? ReadEntry(string text)
    {
        if (string.IsNullOrEmpty(text)) return null;
        try
        {
            using var doc = JsonDocument.Parse(text);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return null;
            string? dest = Text(root, "dest"), data = Text(root, "data");
            string? server = Text(root, "server") ?? (Text(root, "url") is { } url ? OnlineSettings.ServerIdOf(url) ?? "?" : null);
            if (dest is null || data is null || server is null || dest.Length == 0) return null;
            return new CacheEntry(dest, data, server);
        }
        catch (JsonException)
        {
            return null;
        }

        static string? Text(JsonElement e, string name) =>
            e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;
    }

    // ---- Helpers ----

    private static long MachineUnixTime() => new DateTimeOffset(DateTime.SpecifyKind(WallClock.UtcNow, DateTimeKind.Utc)).ToUnixTimeSeconds();

    /// <summary>Seconds a signature's time is moved by, so that it falls in the server's window: its clock minus this machine's.</summary>
    [WorldLocal] public static partial long ServerClockOffset { get; }

    // The server only takes signatures within a few minutes of its own clock. Every answer carries the server's
    // time, so a machine whose clock is off signs with the server's time instead; the header's one-second
    // grain and the answer's travel time are well inside the window.
    private static void LearnServerClock(Statics s, DateTimeOffset? serverDate)
    {
        if (serverDate is not { } date) return;
        long offset = date.ToUnixTimeSeconds() - MachineUnixTime();
        long next = Math.Abs(offset) > 30 ? offset : 0;
        if (next != 0 && Math.Abs(next - s.ServerClockOffset) > 30)
            Log.Info($"This machine's clock is {offset} s off the game server's; requests are signed with the server's time.");
        if (Math.Abs(next - s.ServerClockOffset) > 30 || next == 0) s.ServerClockOffset = next;
    }

    // The server refuses a signature it has seen in its window, so two identical requests within one second
    // are signed a second apart.
    private static long SigningTime(Statics s, string name, string data)
    {
        long now = MachineUnixTime() + s.ServerClockOffset;
        string key = Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(name + "\n" + data)));
        long time = s.LastSignedTime.TryGetValue(key, out long last) && last >= now ? last + 1 : now;
        if (s.LastSignedTime.Count > 4096) s.LastSignedTime.Clear();
        s.LastSignedTime[key] = time;
        return time;
    }

    private static bool IsLoopback(string root) =>
        Uri.TryCreate(root, UriKind.Absolute, out var uri) && (uri.IsLoopback || (IPAddress.TryParse(uri.Host, out var ip) && IPAddress.IsLoopback(ip)));

    private static string Quote(string body)
    {
        string line = body.ReplaceLineEndings(" ");
        return line.Length > MaxQuotedAnswer ? line[..MaxQuotedAnswer] + "..." : line;
    }

    // A version-4 identifier from the game's random stream, in its 36-character hyphenated form.
    private static string NewGuidText()
    {
        Span<byte> bytes = stackalloc byte[16];
        for (int i = 0; i < bytes.Length; i++) bytes[i] = (byte)GameRandom.Range(0, 256);
        bytes[7] = (byte)((bytes[7] & 0x0F) | 0x40);
        bytes[8] = (byte)((bytes[8] & 0x3F) | 0x80);
        return new Guid(bytes).ToString("D");
    }
}
