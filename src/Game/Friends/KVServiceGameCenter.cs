using Noctaris.Core;

namespace Noctaris.Friends;

/// <summary>
/// The player's own-server identity. For now the singleton that the application root adds with the
/// game-service wrapper, and the player id and alias that tell whether the player is signed in to the game
/// server; the sign-in itself comes with the friends issue.
/// </summary>
public class KVServiceGameCenter : TSingleton<KVServiceGameCenter>
{
    /// <summary>The player's own-server id ("" until signed in).</summary>
    public string m_strPlayerId = string.Empty;

    /// <summary>The player's own-server alias ("" until signed in).</summary>
    public string m_strPlayerAlias = string.Empty;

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
