namespace Noctaris.Engine.Platform.Testing;

/// <summary>
/// A game service the test scripts: every call is written down in <see cref="Calls"/>, and answers come at the
/// next drain of the queue, as the settings say when the call is made.
/// </summary>
public sealed class FakeGameServicePlugin : IGameServicePlugin
{
    private readonly MainThreadQueue _queue;

    /// <summary>A service answering through <paramref name="queue"/> (<see cref="PlatformServices.Queue"/> when null).</summary>
    public FakeGameServicePlugin(MainThreadQueue? queue = null) => _queue = queue ?? PlatformServices.Queue;

    /// <summary>Every call, as a short text ("authenticate quiet", "report NCT_HS_01 500", "unlock ACH").</summary>
    public List<string> Calls { get; } = new();

    /// <summary>The player a successful sign-in brings.</summary>
    public GameServiceUser Player { get; set; } = new("player-1", "Pilot");

    /// <summary>Whether sign-ins succeed; null holds them until <see cref="AnswerSignIn"/>.</summary>
    public bool? SignInSucceeds { get; set; } = true;

    /// <summary>What a failed sign-in's text is.</summary>
    public string SignInError { get; set; } = "Canceled";

    /// <summary>The friends a friend load brings; null makes the load fail.</summary>
    public List<GameServiceUser>? FriendList { get; set; } = new();

    /// <summary>The profiles a users load answers from (by id); ids not here are left out.</summary>
    public Dictionary<string, GameServiceUser> Users { get; } = new();

    /// <summary>The rows a score load brings; null answers no data.</summary>
    public List<GameServiceScore>? ScoreRows { get; set; }

    /// <summary>Whether reported scores are taken.</summary>
    public bool ScoresAccepted { get; set; } = true;

    /// <summary>Whether unlocks are taken.</summary>
    public bool UnlocksAccepted { get; set; } = true;

    private readonly List<Action<bool, string>> _heldSignIns = new();
    private bool _authenticated;

    /// <inheritdoc/>
    public bool IsAvailable => true;

    /// <inheritdoc/>
    public bool IsAuthenticated => _authenticated;

    /// <inheritdoc/>
    public string LocalUserId => _authenticated ? Player.Id : "";

    /// <inheritdoc/>
    public string LocalUserName => _authenticated ? Player.UserName : "";

    /// <inheritdoc/>
    public IReadOnlyList<GameServiceUser>? Friends { get; private set; }

    /// <summary>Signs the player out as the service's own screen would, without the game asking.</summary>
    public void DropSignIn() => _authenticated = false;

    /// <inheritdoc/>
    public void Activate() => Calls.Add("activate");

    /// <inheritdoc/>
    public void Authenticate(bool quiet, Action<bool, string> done)
    {
        Calls.Add(quiet ? "authenticate quiet" : "authenticate");
        if (SignInSucceeds is bool ok) _queue.Enqueue(() => Finish(done, ok));
        else _heldSignIns.Add(done);
    }

    /// <summary>Answers the sign-ins held so far.</summary>
    public void AnswerSignIn(bool ok)
    {
        var held = _heldSignIns.ToList();
        _heldSignIns.Clear();
        foreach (var done in held) _queue.Enqueue(() => Finish(done, ok));
    }

    private void Finish(Action<bool, string> done, bool ok)
    {
        if (ok) _authenticated = true;
        done(ok, ok ? "" : SignInError);
    }

    /// <inheritdoc/>
    public void SignOut()
    {
        Calls.Add("sign out");
        _authenticated = false;
    }

    /// <inheritdoc/>
    public void LoadFriends(Action<bool> done)
    {
        Calls.Add("load friends");
        var list = FriendList?.ToList();
        _queue.Enqueue(() =>
        {
            Friends = list;
            done(list is not null);
        });
    }

    /// <inheritdoc/>
    public void LoadUsers(IReadOnlyList<string> ids, Action<IReadOnlyList<GameServiceUser>?> done)
    {
        Calls.Add("load users " + string.Join(",", ids));
        var found = ids.Where(Users.ContainsKey).Select(id => Users[id]).ToList();
        _queue.Enqueue(() => done(found));
    }

    /// <inheritdoc/>
    public void LoadScores(string leaderboardId, Action<IReadOnlyList<GameServiceScore>?> done)
    {
        Calls.Add("load scores " + leaderboardId);
        var rows = ScoreRows?.ToList();
        _queue.Enqueue(() => done(rows));
    }

    /// <inheritdoc/>
    public void ReportScore(long score, string leaderboardId, Action<bool> done)
    {
        Calls.Add($"report {leaderboardId} {score}");
        bool ok = ScoresAccepted;
        _queue.Enqueue(() => done(ok));
    }

    /// <inheritdoc/>
    public void UnlockAchievement(string achievementId, Action<bool> done)
    {
        Calls.Add("unlock " + achievementId);
        bool ok = UnlocksAccepted;
        _queue.Enqueue(() => done(ok));
    }

    /// <inheritdoc/>
    public void RevealAchievement(string achievementId, Action<bool> done)
    {
        Calls.Add("reveal " + achievementId);
        _queue.Enqueue(() => done(true));
    }

    /// <inheritdoc/>
    public void ShowLeaderboard(string leaderboardId) => Calls.Add("show leaderboard " + leaderboardId);

    /// <inheritdoc/>
    public void ShowAllLeaderboards() => Calls.Add("show leaderboards");

    /// <inheritdoc/>
    public void ShowAchievements() => Calls.Add("show achievements");
}
