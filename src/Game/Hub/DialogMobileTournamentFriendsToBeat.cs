using Noctaris.Core;
using Noctaris.Friends;
using Noctaris.SocialPlatform;
using Noctaris.Stages;
using Noctaris.Tournaments;
using Noctaris.UI;

namespace Noctaris.Hub;

/// <summary>
/// The friends-to-beat screen of a tournament run: when shown it reports the run's points to the
/// tournament's boards, fetches the tournament scores of the player's friends on the world board and
/// animates them against the list shown after the previous run of the same stage number.
/// </summary>
public class DialogMobileTournamentFriendsToBeat : DialogMobileStageFriendsToBeat
{
    /// <summary>The registered name of the dialog.</summary>
    public new const string DialogName = "DialogMobileTournamentFriendsToBeat";

    /// <summary>The before-list: the tournament list kept for the selected stage number.</summary>
    public List<KVServiceFriendData>? m_vCachedLeaderboard;

    /// <summary>The list built from the tournament scores just fetched, sorted, ranks from 1.</summary>
    public List<KVServiceFriendData> m_vCurrentLeaderboard = new();

    /// <summary>The tournament scores are being reported or fetched.</summary>
    public bool m_bRetrievingFriends = true;

    protected override void OnDestroyed()
    {
        UnregisterEventsForScore();
        base.OnDestroyed();
    }

    protected override void RegisterEventsForScore()
    {
        UnregisterEventsForScore();
        KVServiceGameCenter.EventReportTournamentScoreSuccess += EvReportTournamentScoreSuccess;
        KVServiceGameCenter.EventReportTournamentScoreFailed += EvReportTournamentScoreFailed;
        KVServiceGameCenter.EventRetrievePlayersScoreSuccess += EvRetrieveTournamentScoresSuccess;
        KVServiceGameCenter.EventRetrievePlayersScoreFailed += EvRetrieveTournamentScoresFailed;
    }

    protected override void UnregisterEventsForScore()
    {
        KVServiceGameCenter.EventReportTournamentScoreSuccess -= EvReportTournamentScoreSuccess;
        KVServiceGameCenter.EventReportTournamentScoreFailed -= EvReportTournamentScoreFailed;
        UnregisterRetrieve();
    }

    private void UnregisterRetrieve()
    {
        KVServiceGameCenter.EventRetrievePlayersScoreSuccess -= EvRetrieveTournamentScoresSuccess;
        KVServiceGameCenter.EventRetrievePlayersScoreFailed -= EvRetrieveTournamentScoresFailed;
    }

    /// <summary>Shows the screen, reports the run's points and fades in from black.</summary>
    public override void ShowDialog()
    {
        base.ShowDialog();
        long points = Stage.singleton is { IsAlive: true } stage ? stage.Points : 0;
        KVServiceGameCenter.singleton.ReportTournamentScore(points, GameSettings.SelectedStage - 1);
        if (FadeScreen.IsSingletonCreated)
        {
            FadeScreen.singleton.SetVisble(true);
            ScreenFlow.RequestFade(false);
        }
    }

    // The tournament's rows are its standings: a tap opens nothing.
    protected override bool CanCompare => false;

    protected override void EvBtnLoginToGCPressed()
    {
        m_bRetrievingFriends = true;
        base.EvBtnLoginToGCPressed();
    }

    protected override void InitDialog()
    {
        if (m_bRetrievingFriends)
        {
            SetCaptions(updating: true, error: false);
            return;
        }
        bool social = KVFacebookWrapper.IsSingletonCreated && KVFacebookWrapper.singleton.IsLoggedIn;
        bool platform = KVGameCenterWrapper.IsSingletonCreated && KVGameCenterWrapper.singleton.PlatformIsLoggedIn;
        if (social && platform)
        {
            if (m_vFriendsSlot.Count == 0)
            {
                if (_TextErrorDescription is { } d && Exists(d)) d.Text = Text(_LIDErrorUnknown);
                SetCaptions(updating: false, error: true);
            }
            else SetCaptions(updating: false, error: false);
        }
        else if (!SystemManager.IsInternetConnection) ShowError("Error");
    }

    // Only the tournament's world board of a tournament stage concerns this screen.
    private static bool Concerns(string board) =>
        GameSettings.SelectedStageType == GameSettings.EStageType.TOURNAMENT && board.Contains(KVServiceGameCenter.WorldBoardSuffix, StringComparison.Ordinal);

    private void EvReportTournamentScoreSuccess(string board)
    {
        if (!Concerns(board)) return;
        var friends = KVServiceGameCenter.singleton.GetAppFriends();
        if (friends.Count == 0)
        {
            ShowError(Text(_LIDErrorUnknown));
            return;
        }
        SetCaptions(updating: false, error: false);
        KVServiceGameCenter.singleton.RetrievePlayersScore(
            Tournament.singleton.LeaderboardID(GameSettings.SelectedTournamentType) + KVServiceGameCenter.WorldBoardSuffix, friends.Keys.ToList());
    }

    private void EvReportTournamentScoreFailed(string board, string text)
    {
        if (!Concerns(board)) return;
        m_bRetrievingFriends = false;
        ShowError(Text(_LIDErrorReportingScore));
    }

    private void EvRetrieveTournamentScoresSuccess(string board, List<KVServiceFriendData> records)
    {
        if (!Concerns(board)) return;
        UnregisterRetrieve();
        m_vCurrentLeaderboard.Clear();
        foreach (var r in records)
        {
            var e = new KVServiceFriendData(r.Id, r.Alias, r.AvatarId) { Value = r.Value, LeaderboardID = board, FriendshipStatus = r.FriendshipStatus };
            m_vCurrentLeaderboard.Add(e);
        }
        // Highest first; equal scores keep their reply order.
        var sorted = m_vCurrentLeaderboard.OrderByDescending(e => e.Value).ToList();
        m_vCurrentLeaderboard.Clear();
        m_vCurrentLeaderboard.AddRange(sorted);
        for (int i = 0; i < m_vCurrentLeaderboard.Count; i++) m_vCurrentLeaderboard[i].Rank = i + 1;

        int stage = GameSettings.SelectedStage;
        m_vCachedLeaderboard = Friends.GetCachedSortedTurnamentFriends(stage);
        if (m_vCachedLeaderboard.Count == 0) m_vCachedLeaderboard.AddRange(m_vCurrentLeaderboard.Select(Clone));
        m_bRetrievingFriends = false;
        EvBeatenFriend(m_vCachedLeaderboard, m_vCurrentLeaderboard);
        if (m_vCachedLeaderboard.Count == 0 && m_vCurrentLeaderboard.Count == 0) ShowError(Text(_LIDErrorRetrievingFriends));
        else SetCaptions(updating: false, error: false);
        if (m_vCurrentLeaderboard.Count > 0) Friends.SetCachedSortedTurnamentFriends(stage, m_vCurrentLeaderboard.Select(Clone).ToList());
    }

    private static KVServiceFriendData Clone(KVServiceFriendData f) =>
        new(f.Id, f.Alias, f.AvatarId) { Value = f.Value, Rank = f.Rank, LeaderboardID = f.LeaderboardID, FriendshipStatus = f.FriendshipStatus };

    private void EvRetrieveTournamentScoresFailed(string board, string text)
    {
        if (!Concerns(board)) return;
        UnregisterRetrieve();
        m_bRetrievingFriends = false;
        ShowError(Text(_LIDErrorUnknown));
    }
}
