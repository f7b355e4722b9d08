using System.Net;
using System.Web;
using Noctaris.Engine.Storage;
using Noctaris.Engine.Testing;
using Noctaris.Online;
using Noctaris.TestSupport;

namespace Noctaris.Game.Tests.Online;

/// <summary>One request as the scripted server saw it.</summary>
public sealed record SeenRequest(string Path, string Name, string Data, string Hash, IReadOnlyDictionary<string, string> Headers, string Body);

/// <summary>
/// A game server in the test's process: it records every request and answers each request name with a
/// scripted status and text (200 and "" when nothing is scripted), or fails the connection.
/// </summary>
public sealed class ScriptedServer : HttpMessageHandler
{
    private readonly object _gate = new();
    private readonly List<SeenRequest> _seen = new();
    private readonly Dictionary<string, Func<SeenRequest, (HttpStatusCode, string)>> _answers = new(StringComparer.Ordinal);

    /// <summary>When set, every request fails as a refused connection.</summary>
    public volatile bool Down;

    /// <summary>When set, answers carry this as the server's time (the "Date" header).</summary>
    public DateTimeOffset? Clock;

    public IReadOnlyList<SeenRequest> Seen
    {
        get { lock (_gate) return _seen.ToList(); }
    }

    public void Answer(string name, string text, HttpStatusCode status = HttpStatusCode.OK) => Answer(name, _ => (status, text));

    public void Answer(string name, Func<SeenRequest, (HttpStatusCode, string)> answer)
    {
        lock (_gate) _answers[name] = answer;
    }

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        if (Down) throw new HttpRequestException("Connection refused (127.0.0.1:5999)");
        string body = request.Content is null ? "" : await request.Content.ReadAsStringAsync(cancellationToken);
        var form = HttpUtility.ParseQueryString(body);
        var headers = request.Headers.ToDictionary(h => h.Key, h => string.Join(",", h.Value), StringComparer.OrdinalIgnoreCase);
        string path = request.RequestUri!.AbsolutePath;
        var seen = new SeenRequest(path, path[(path.LastIndexOf('/') + 1)..], form["data"] ?? "", form["hash"] ?? "", headers, body);
        Func<SeenRequest, (HttpStatusCode, string)>? answer;
        lock (_gate)
        {
            _seen.Add(seen);
            _answers.TryGetValue(seen.Name, out answer);
        }
        var (status, text) = answer?.Invoke(seen) ?? (HttpStatusCode.OK, "");
        var response = new HttpResponseMessage(status) { Content = new StringContent(text) };
        if (Clock is { } clock) response.Headers.Date = clock;
        return response;
    }
}

/// <summary>
/// A test world with a game server set (answered by a <see cref="ScriptedServer"/>), a known salt and a data
/// folder of its own. <see cref="Restart"/> starts a new world on the same preferences and data folder, as a
/// new run of the game on the same machine.
/// </summary>
public sealed class OnlineFixture : IDisposable
{
    public const string Root = "http://127.0.0.1:5999/";
    public const string Salt = "test-salt-0123456789-0123456789-0123456789";

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "nct-online-" + Guid.NewGuid().ToString("N"));

    public OnlineFixture(bool online = true)
    {
        Directory.CreateDirectory(_folder);
        Prefs = new MemoryPreferencesStore();
        T = Start(online);
    }

    public TestWorld T { get; private set; }
    public MemoryPreferencesStore Prefs { get; }
    public ScriptedServer Server { get; private set; } = new();

    private TestWorld Start(bool online)
    {
        var t = new TestWorld();
        t.World.PreferencesStore = Prefs;
        t.World.DataFolder = new DataFolder(_folder);
        OnlineSettings.Configure(online ? Root : null, Salt);
        Server = new ScriptedServer();
        NetTransporter.HttpHandler = Server;
        return t;
    }

    /// <summary>Ends this world and starts a new one on the same store (online or not).</summary>
    public void Restart(bool online = true)
    {
        T.Dispose();
        T = Start(online);
    }

    /// <summary>Steps frames until every request has been answered and its answer handled.</summary>
    public void Settle() => RequestSettling.Settle(T, 20);

    public void Dispose()
    {
        T.Dispose();
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }
}
