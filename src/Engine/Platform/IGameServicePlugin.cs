namespace Noctaris.Engine.Platform;

/// <summary>A player of the platform game service: the service's id and user name.</summary>
/// <param name="Id">The player's id on the service.</param>
/// <param name="UserName">The player's name on the service.</param>
public sealed record GameServiceUser(string Id, string UserName);

/// <summary>One row of a leaderboard of the platform game service.</summary>
/// <param name="PlayerId">The player's id on the service.</param>
/// <param name="Value">The score.</param>
/// <param name="LeaderboardId">The service's leaderboard id.</param>
/// <param name="Rank">The position as the service gives it.</param>
public sealed record GameServiceScore(string PlayerId, long Value, string LeaderboardId, int Rank);

/// <summary>
/// The platform game service (sign-in, the local player, friends, leaderboards, achievements and the service's
/// own screens). Every completion runs once, on the main thread, in a later frame than the call.
/// </summary>
public interface IGameServicePlugin
{
    /// <summary>Whether this platform has the service at all; the null service answers false.</summary>
    bool IsAvailable { get; }

    /// <summary>Configures the service (with saved games), initialises and activates it.</summary>
    void Activate();

    /// <summary>Signs in, quietly (no screen) or interactively; the completion gets (success, text).</summary>
    void Authenticate(bool quiet, Action<bool, string> done);

    /// <summary>Whether a player is signed in now.</summary>
    bool IsAuthenticated { get; }

    /// <summary>Signs the player out.</summary>
    void SignOut();

    /// <summary>The signed-in player's id (empty when none).</summary>
    string LocalUserId { get; }

    /// <summary>The signed-in player's name (empty when none).</summary>
    string LocalUserName { get; }

    /// <summary>Loads the local player's friends; afterwards <see cref="Friends"/> holds them.</summary>
    void LoadFriends(Action<bool> done);

    /// <summary>The friends loaded last, or null.</summary>
    IReadOnlyList<GameServiceUser>? Friends { get; }

    /// <summary>Loads the profiles of the given players; null when none came.</summary>
    void LoadUsers(IReadOnlyList<string> ids, Action<IReadOnlyList<GameServiceUser>?> done);

    /// <summary>Loads ten friends' rows of a leaderboard around the player, all time; null when none came.</summary>
    void LoadScores(string leaderboardId, Action<IReadOnlyList<GameServiceScore>?> done);

    /// <summary>Reports a score to a leaderboard; the completion tells whether the service took it.</summary>
    void ReportScore(long score, string leaderboardId, Action<bool> done);

    /// <summary>Unlocks an achievement; the completion tells whether the service took it.</summary>
    void UnlockAchievement(string achievementId, Action<bool> done);

    /// <summary>Makes a hidden achievement visible.</summary>
    void RevealAchievement(string achievementId, Action<bool> done);

    /// <summary>Opens the service's screen of one leaderboard.</summary>
    void ShowLeaderboard(string leaderboardId);

    /// <summary>Opens the service's screen of all leaderboards.</summary>
    void ShowAllLeaderboards();

    /// <summary>Opens the service's achievements screen.</summary>
    void ShowAchievements();
}

/// <summary>No game service on this platform: nothing is available and no call is ever answered.</summary>
public sealed class NullGameServicePlugin : IGameServicePlugin
{
    /// <inheritdoc/>
    public bool IsAvailable => false;
    /// <inheritdoc/>
    public void Activate() { }
    /// <inheritdoc/>
    public void Authenticate(bool quiet, Action<bool, string> done) { }
    /// <inheritdoc/>
    public bool IsAuthenticated => false;
    /// <inheritdoc/>
    public void SignOut() { }
    /// <inheritdoc/>
    public string LocalUserId => "";
    /// <inheritdoc/>
    public string LocalUserName => "";
    /// <inheritdoc/>
    public void LoadFriends(Action<bool> done) { }
    /// <inheritdoc/>
    public IReadOnlyList<GameServiceUser>? Friends => null;
    /// <inheritdoc/>
    public void LoadUsers(IReadOnlyList<string> ids, Action<IReadOnlyList<GameServiceUser>?> done) { }
    /// <inheritdoc/>
    public void LoadScores(string leaderboardId, Action<IReadOnlyList<GameServiceScore>?> done) { }
    /// <inheritdoc/>
    public void ReportScore(long score, string leaderboardId, Action<bool> done) { }
    /// <inheritdoc/>
    public void UnlockAchievement(string achievementId, Action<bool> done) { }
    /// <inheritdoc/>
    public void RevealAchievement(string achievementId, Action<bool> done) { }
    /// <inheritdoc/>
    public void ShowLeaderboard(string leaderboardId) { }
    /// <inheritdoc/>
    public void ShowAllLeaderboards() { }
    /// <inheritdoc/>
    public void ShowAchievements() { }
}
