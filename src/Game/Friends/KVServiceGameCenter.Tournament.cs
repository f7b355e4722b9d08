using Noctaris.Core;
using Noctaris.Tournaments;

namespace Noctaris.Friends;

/// <summary>A tournament run's points go to the tournament's world board and to the player's country board.</summary>
public partial class KVServiceGameCenter
{
    /// <summary>The ending of a tournament's world board id.</summary>
    public const string WorldBoardSuffix = ":GLOB";

    /// <summary>A tournament report (world or country board) was confirmed: its board id.</summary>
    [WorldLocal] public static partial event Action<string>? EventReportTournamentScoreSuccess;

    /// <summary>A tournament report failed: its board id and the reason.</summary>
    [WorldLocal] public static partial event Action<string, string>? EventReportTournamentScoreFailed;

    /// <summary>
    /// Reports the points to the board fixed when the tournament stage started (or, without one, the
    /// selected tournament's board), once as the world board and once as the country board. Tournament
    /// reports are always sent; nothing is stored. The index plays no part.
    /// </summary>
    public virtual void ReportTournamentScore(long nScore, int tournamentIndex)
    {
        string board = TournamentBoard();
        if (!IsLoggedIn)
        {
            S.EventReportTournamentScoreFailed?.Invoke(board + WorldBoardSuffix, "Not Logged In");
            return;
        }
        KVLeaderboards.reportScore(nScore, board + WorldBoardSuffix, m_strPlayerId, EvTournamentReported);
        KVLeaderboards.reportScoreRegional(nScore, board + ":", m_strPlayerId, EvTournamentReported);
    }

    private static void EvTournamentReported(bool ok, string board, long score, string text)
    {
        if (ok) S.EventReportTournamentScoreSuccess?.Invoke(board);
        else S.EventReportTournamentScoreFailed?.Invoke(board, text);
    }

    private static string TournamentBoard()
    {
        var tournament = Tournament.singleton;
        string fixedBoard = tournament.ParticipatedLeaderboardID();
        return fixedBoard.Length > 0 ? fixedBoard : tournament.LeaderboardID(GameSettings.SelectedTournamentType);
    }
}
