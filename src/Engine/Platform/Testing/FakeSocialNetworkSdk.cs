namespace Noctaris.Engine.Platform.Testing;

/// <summary>
/// A social network's SDK the test scripts: calls are written down in <see cref="Calls"/>; log-ins and graph
/// requests are held until the test answers them, and every answer runs at the next drain of the queue.
/// </summary>
public sealed class FakeSocialNetworkSdk : ISocialNetworkSdk
{
    private readonly MainThreadQueue _queue;
    private readonly List<Action<SocialLogInResult?>> _logIns = new();
    private readonly List<(string Path, IReadOnlyDictionary<string, string>? Fields, Action<SocialGraphResult?> Done)> _graph = new();

    /// <summary>An SDK answering through <paramref name="queue"/> (<see cref="PlatformServices.Queue"/> when null).</summary>
    public FakeSocialNetworkSdk(MainThreadQueue? queue = null) => _queue = queue ?? PlatformServices.Queue;

    /// <summary>Every call, as a short text ("init", "activate", "log in public_profile,user_friends", "graph me?fields=name").</summary>
    public List<string> Calls { get; } = new();

    /// <inheritdoc/>
    public bool IsAvailable => true;

    /// <inheritdoc/>
    public bool IsInitialized { get; set; }

    /// <inheritdoc/>
    public bool IsLoggedIn { get; set; }

    /// <inheritdoc/>
    public SocialAccessToken? CurrentToken { get; set; }

    /// <inheritdoc/>
    public string ClientToken { get; set; } = "";

    /// <inheritdoc/>
    public string GraphAddress { get; set; } = "http://127.0.0.1:9/";

    /// <summary>Log-ins waiting for <see cref="AnswerLogIn"/>.</summary>
    public int PendingLogIns => _logIns.Count;

    /// <summary>The paths of the graph requests waiting for an answer, oldest first.</summary>
    public IReadOnlyList<string> PendingGraphPaths => _graph.Select(g => g.Path).ToList();

    /// <summary>The form fields of the oldest waiting graph request.</summary>
    public IReadOnlyDictionary<string, string>? PendingGraphFields => _graph.Count > 0 ? _graph[0].Fields : null;

    /// <inheritdoc/>
    public void Initialize(Action done)
    {
        Calls.Add("init");
        _queue.Enqueue(() =>
        {
            IsInitialized = true;
            done();
        });
    }

    /// <inheritdoc/>
    public void ActivateApp() => Calls.Add("activate");

    /// <inheritdoc/>
    public void LogIn(IReadOnlyList<string> permissions, Action<SocialLogInResult?> done)
    {
        Calls.Add("log in " + string.Join(",", permissions));
        _logIns.Add(done);
    }

    /// <summary>
    /// Answers the oldest waiting log-in; a successful one (not cancelled, no error) logs the SDK in with a
    /// token for <paramref name="userId"/> holding <paramref name="permissions"/>, valid until <paramref name="expiresUtc"/>.
    /// </summary>
    public void AnswerLogIn(SocialLogInResult? result, string userId = "", DateTime expiresUtc = default, params string[] permissions)
    {
        var done = _logIns[0];
        _logIns.RemoveAt(0);
        _queue.Enqueue(() =>
        {
            if (result is { Cancelled: false, Error.Length: 0 })
            {
                IsLoggedIn = true;
                CurrentToken = new SocialAccessToken(userId, permissions, expiresUtc);
            }
            done(result);
        });
    }

    /// <inheritdoc/>
    public void LogOut()
    {
        Calls.Add("log out");
        IsLoggedIn = false;
        CurrentToken = null;
    }

    /// <inheritdoc/>
    public void GraphGet(string path, IReadOnlyDictionary<string, string>? fields, Action<SocialGraphResult?> done)
    {
        Calls.Add("graph " + path);
        _graph.Add((path, fields, done));
    }

    /// <summary>Answers the oldest waiting graph request with an error text and a body.</summary>
    public void AnswerGraph(string error, string rawText) => AnswerGraph(new SocialGraphResult(error, rawText));

    /// <summary>Answers the oldest waiting graph request (null: no result at all).</summary>
    public void AnswerGraph(SocialGraphResult? result)
    {
        var done = _graph[0].Done;
        _graph.RemoveAt(0);
        _queue.Enqueue(() => done(result));
    }
}
