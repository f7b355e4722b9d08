using Noctaris.Core;
using Noctaris.Engine;

namespace Noctaris.Friends;

/// <summary>
/// The player's own-server identity. For now the singleton that the application root adds with the
/// game-service wrapper, and the player id and alias that tell whether the player is signed in to the game
/// server, its sign-in event and the table of friends in the game; the sign-in itself and the friend list's
/// download come with the friends' screens.
/// </summary>
public class KVServiceGameCenter : TSingleton<KVServiceGameCenter>
{
    /// <summary>The player's own-server id ("" until signed in).</summary>
    public string m_strPlayerId = string.Empty;

    /// <summary>The player's own-server alias ("" until signed in).</summary>
    public string m_strPlayerAlias = string.Empty;

    /// <summary>The player's own avatar number.</summary>
    public int m_nPlayerAvatar;

    public string PlayerId
    {
        get => m_strPlayerId;
        set => m_strPlayerId = value ?? string.Empty;
    }

    public string PlayerAlias
    {
        get => m_strPlayerAlias;
        set => m_strPlayerAlias = value ?? string.Empty;
    }

    /// <summary>Signed in to the game server: both the player id and the alias are known.</summary>
    public bool IsLoggedIn => m_strPlayerId.Length > 0 && m_strPlayerAlias.Length > 0;

    // The sign-in's subscribers belong to the current world.
    private sealed class Statics
    {
        public Action? EventLogInSuccess;
    }

    private static Statics S => World.Current.Local<Statics>();

    /// <summary>Raised when the player has signed in to the game server.</summary>
    public static event Action? EventLogInSuccess { add => S.EventLogInSuccess += value; remove => S.EventLogInSuccess -= value; }

    /// <summary>Raises <see cref="EventLogInSuccess"/>.</summary>
    internal static void RaiseLogInSuccess() => S.EventLogInSuccess?.Invoke();

    private readonly Dictionary<string, KVServiceFriendData> m_vAppFriends = new(StringComparer.Ordinal);

    /// <summary>A new copy of the player's friends in the game by player id (it may hold the player's own id).</summary>
    public Dictionary<string, KVServiceFriendData> GetAppFriends() => new(m_vAppFriends, StringComparer.Ordinal);

    /// <summary>The friend of that id, or null for an empty id or one that is not a friend.</summary>
    public KVServiceFriendData? GetAppFriend(string? id) =>
        !string.IsNullOrEmpty(id) && m_vAppFriends.TryGetValue(id, out var f) ? f : null;

    /// <summary>Adds or replaces a friend in the game (the friend list's download fills these).</summary>
    public void SetAppFriend(KVServiceFriendData friend) => m_vAppFriends[friend.Id] = friend;

    private readonly Dictionary<string, long> m_vLastReportedScores = new(StringComparer.Ordinal);

    /// <summary>
    /// Reports a score to the game server's leaderboard of that id when it is above the last one reported
    /// there (<see cref="SendScore"/>); a lower or equal score is dropped.
    /// </summary>
    public virtual void ReportScore(string strLeaderboardID, long nScore)
    {
        if (m_vLastReportedScores.TryGetValue(strLeaderboardID, out long last) && nScore <= last) return;
        m_vLastReportedScores[strLeaderboardID] = nScore;
        SendScore(strLeaderboardID, nScore);
    }

    /// <summary>The last score reported to the leaderboard of that id, or null.</summary>
    public long? LastReportedScore(string strLeaderboardID) =>
        m_vLastReportedScores.TryGetValue(strLeaderboardID, out long last) ? last : null;

    /// <summary>Sends a leaderboard score to the game server; the leaderboard requests come with the friends' screens, so nothing is sent yet.</summary>
    protected virtual void SendScore(string strLeaderboardID, long nScore)
    {
    }
}
