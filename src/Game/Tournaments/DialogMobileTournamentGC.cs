using System.Collections;
using System.Text.Json;
using Noctaris.Core;
using Noctaris.Engine;
using Noctaris.Engine.Rendering;
using Noctaris.Friends;
using Noctaris.Social;
using Noctaris.SocialPlatform;
using Noctaris.UI;
using EngineLog = Noctaris.Engine.Diagnostics.Log;

namespace Noctaris.Tournaments;

/// <summary>
/// The selected tournament's standings: three sideways pages (world, the player's country with the
/// neighbourhood around him, friends) filled from one request, paged by a swipe, the dots, the arrow keys,
/// the pad's D-pad or shoulders, with a status caption while the answer is awaited or when there is nothing
/// to show, the game-service sign-in panel at the end of the friends page, and the way back to the map.
/// </summary>
public partial class DialogMobileTournamentGC : TDialog
{
    /// <summary>The registered name of the dialog.</summary>
    public const string DialogName = "DialogMobileTournamentGC";

    /// <summary>The dialog has hidden itself at black on the way back to the map.</summary>
    [WorldLocal] public static partial event Action? EventEndFadingToSelectStage;

    /// <summary>The sign-in button started a game-service sign-in.</summary>
    [WorldLocal] public static partial event Action? EventBtnLoginToGCPressed;

    [Setting] public RankingMover? _RankingMover;
    [Setting] public GameObject? _StateUpdating, _StateError, _StateNoInternet, _StateNoPlayers;
    [Setting] public PanelMobileSocialsAndroid? _PanelSocialAndroid;

    public readonly TournamentRankings m_Rankings = new();

    private Transform? m_PanelParent;
    private System.Numerics.Vector3 m_vPanelPos;

    private static bool Alive(EngineObject? o) => o is not null && Exists(o);

    protected override void OnCreate()
    {
        base.OnCreate();
        // The game's own game service answers a screen request with its dialog, over this one.
        Subscribe<Action<EServiceScreen>>(h => KVGameCenterWrapper.EventPlatformShowScreen += h, h => KVGameCenterWrapper.EventPlatformShowScreen -= h,
            screen => DialogMobileGameServiceScreen.Open(screen));
        if (Alive(_PanelSocialAndroid))
        {
            m_PanelParent = _PanelSocialAndroid!.Transform.Parent;
            m_vPanelPos = _PanelSocialAndroid.Transform.LocalPosition;
        }
    }

    /// <summary>The page the pager goes to (0 world, 1 country, 2 friends).</summary>
    public int SelectedPage => Alive(_RankingMover) ? _RankingMover!.SelectedPage : 0;

    public override void ShowDialog()
    {
        base.ShowDialog();
        Leaving = false;
        RegisterEvents();
        InitDialog();
        ShowDialogPlatformSpecific();
        RetrieveTournamentScores();
    }

    private void RegisterEvents()
    {
        UnregisterEvents();
        Subscribe(h => KVServiceGameCenter.EventLogInSuccess += h, h => KVServiceGameCenter.EventLogInSuccess -= h, (Action)EvLogInGCSuccess);
        Subscribe(h => FriendsManager.EventRetrieveAllAppFriendsCompleted += h, h => FriendsManager.EventRetrieveAllAppFriendsCompleted -= h,
            (Action<List<KVServiceFriendData>>)EvRetrieveAllAppFriendsCompleted);
    }

    private void UnregisterEvents()
    {
        Unsubscribe((Action)EvLogInGCSuccess);
        Unsubscribe((Action<List<KVServiceFriendData>>)EvRetrieveAllAppFriendsCompleted);
    }

    private void EvLogInGCSuccess()
    {
        if (!Visible) return;
        ShowDialogPlatformSpecific();
        RetrieveTournamentScores();
    }

    private void EvRetrieveAllAppFriendsCompleted(List<KVServiceFriendData> friends)
    {
        if (Visible) RetrieveTournamentScores();
    }

    /// <summary>The pages reset on the world page, the sign-in panel back in its place and hidden, "updating" shown.</summary>
    public void InitDialog()
    {
        if (Alive(_RankingMover)) _RankingMover!.Init();
        if (Alive(_PanelSocialAndroid))
        {
            if (Alive(m_PanelParent)) _PanelSocialAndroid!.Transform.SetParent(m_PanelParent, keepWorldPose: false);
            _PanelSocialAndroid!.Transform.LocalPosition = m_vPanelPos;
            _PanelSocialAndroid.Hide();
        }
        ShowStatus(_StateUpdating);
    }

    private void ShowDialogPlatformSpecific()
    {
        bool online = SystemManager.IsInternetConnection;
        if (KVServiceGameCenter.IsSingletonCreated && KVServiceGameCenter.singleton.IsLoggedIn && online)
        {
            if (Alive(_PanelSocialAndroid)) _PanelSocialAndroid!.Hide();
            ShowStatus(_StateUpdating);
            return;
        }
        if (Alive(_PanelSocialAndroid)) _PanelSocialAndroid!.Show(GlobalGameData.GlobalHiScore);
        if (online) HideStatus();
        else ShowError();
    }

    // ---- Status captions: at most one shows ----

    /// <summary>The caption showing now (null for none).</summary>
    public GameObject? StatusShown { get; private set; }

    private void ShowStatus(GameObject? state)
    {
        StatusShown = state;
        foreach (var s in new[] { _StateUpdating, _StateError, _StateNoInternet, _StateNoPlayers })
            if (Alive(s)) s!.SetActive(ReferenceEquals(s, state));
        if (state is not null && !ReferenceEquals(state, _StateUpdating) && Alive(_PanelSocialAndroid)) _PanelSocialAndroid!.Hide();
    }

    private void HideStatus() => ShowStatus(null);

    private void ShowError() => ShowStatus(SystemManager.IsInternetConnection ? _StateError : _StateNoInternet);

    // ---- Scores ----

    /// <summary>Asks the board of the selected tournament for the world, the country and the app friends.</summary>
    public void RetrieveTournamentScores()
    {
        if (!KVServiceGameCenter.IsSingletonCreated || !KVServiceGameCenter.singleton.IsLoggedIn) return;
        var friends = KVServiceGameCenter.singleton.GetAppFriends();
        if (friends.Count == 0)
        {
            ShowError();
            return;
        }
        m_Rankings.IsRealFriend = id => KVServiceGameCenter.singleton.IsRealFriend(id);
        string board = Tournament.singleton.LeaderboardID(GameSettings.SelectedTournamentType);
        KVLeaderboards.getAllScore(board, JsonSerializer.Serialize(friends.Keys.ToList()), EvRetrieveTournamentAllScoresCompleted);
    }

    /// <summary>The answer of the scores request: the pages are filled a frame later, or a caption says why not.</summary>
    public void EvRetrieveTournamentAllScoresCompleted(bool ok, string text)
    {
        if (!IsAlive) return;
        if (!ok)
        {
            ShowError();
            return;
        }
        if (!m_Rankings.Read(text))
        {
            ShowStatus(_StateNoPlayers);
            return;
        }
        if (m_Rankings.NumPlayers == 0)
        {
            ShowStatus(SystemManager.IsInternetConnection ? _StateNoPlayers : _StateNoInternet);
            return;
        }
        StartRoutine(FillPagesNextFrame());
    }

    private IEnumerator FillPagesNextFrame()
    {
        yield return null;
        FillPages();
    }

    /// <summary>World, country (with the neighbourhood) and friends (with the sign-in panel at its end) from the last answer.</summary>
    public void FillPages()
    {
        HideStatus();
        if (!Alive(_RankingMover)) return;
        var pages = _RankingMover!._Pages;
        if (pages.Length < 3)
        {
            EngineLog.Error($"{DialogName}: the pager has {pages.Length} pages, three are needed.");
            return;
        }
        if (Alive(_PanelSocialAndroid) && Alive(m_PanelParent)) _PanelSocialAndroid!.Transform.SetParent(m_PanelParent, keepWorldPose: false);
        pages[0].InitScroll(m_Rankings.World);
        pages[1].InitScroll(m_Rankings.Country, m_Rankings.Neighbourhood);
        pages[2].InitScroll(m_Rankings.Friends, Alive(_PanelSocialAndroid) ? _PanelSocialAndroid!.Transform : null);
        if (Alive(_PanelSocialAndroid)) _PanelSocialAndroid!.Show(GlobalGameData.GlobalHiScore);
    }

    // ---- Controls ----

    /// <summary>Glides to a page (0 world, 1 country, 2 friends).</summary>
    public void MoveTo(int page)
    {
        if (Alive(_RankingMover)) _RankingMover!.MoveTo(page);
    }

    /// <summary>One page on (true) or back.</summary>
    public void EvSwitchLeaderboard(bool next)
    {
        if (!Alive(_RankingMover)) return;
        if (next) _RankingMover!.MoveToNextPage();
        else _RankingMover!.MoveToPrevPage();
    }

    protected override void ButtonPressed(TDialogComponent coDialogComponent, int nTouchID, Camera? coCamera)
    {
        switch (coDialogComponent.GameObject.Name)
        {
            case "Dot_1": MoveTo(0); break;
            case "Dot_2": MoveTo(1); break;
            case "Dot_3": MoveTo(2); break;
            case "BtnBack": Leave(); break;
            case "BtnGameCenter":
                // The game service's own board screen, half a second of game time after the press.
                StopRoutine(m_ServiceBoards);
                m_ServiceBoards = StartRoutine(OpenServiceBoards());
                break;
            case "BtnLogInG+":
                if (KVGameCenterWrapper.IsSingletonCreated && !KVGameCenterWrapper.singleton.PlatformIsLoggedIn)
                {
                    InitDialog();
                    KVGameCenterWrapper.singleton.PlatformLogIn();
                    S.EventBtnLoginToGCPressed?.Invoke();
                }
                break;
            case "BtnLogOutG+": EvBtnLogOutFromGPlusPressed(); break;
        }
    }

    /// <summary>The panel's sign-out: only while signed in to the game service; the panel then invites to sign in again.</summary>
    public void EvBtnLogOutFromGPlusPressed()
    {
        if (!KVGameCenterWrapper.IsSingletonCreated || !KVGameCenterWrapper.singleton.PlatformIsLoggedIn) return;
        KVGameCenterWrapper.singleton.PlatformLogOut();
        if (Alive(_PanelSocialAndroid) && _PanelSocialAndroid!.IsShown) _PanelSocialAndroid.Show(GlobalGameData.GlobalHiScore);
    }

    private Noctaris.Engine.Routines.Routine? m_ServiceBoards;

    private IEnumerator OpenServiceBoards()
    {
        yield return new Noctaris.Engine.Routines.WaitSeconds(DialogMobileGameCenter.ServiceScreenDelay);
        if (KVGameCenterWrapper.IsSingletonCreated) KVGameCenterWrapper.singleton.ShowPanelLeaderboard("NCT_GlobalHS");
    }

    /// <summary>The arrow keys and the pad's D-pad or shoulders turn the pages; the rest reaches the focused control.</summary>
    public override void EvGamePadButtonPressed(GameInput.EGamePadButton eButton)
    {
        switch (eButton)
        {
            case GameInput.EGamePadButton.DPadLeft or GameInput.EGamePadButton.ButtonL1:
                EvSwitchLeaderboard(false);
                return;
            case GameInput.EGamePadButton.DPadRight or GameInput.EGamePadButton.ButtonR1:
                EvSwitchLeaderboard(true);
                return;
        }
        base.EvGamePadButtonPressed(eButton);
    }

    public override void EvKeyESCPressed()
    {
        Leave();
        base.EvKeyESCPressed();
    }

    /// <summary>Back to the map through black.</summary>
    public void Leave()
    {
        if (!TryLeave()) return;
        ScreenFlow.AtBlack(this, EvEndFading);
        FadeScreen.singleton.Visible = true;
    }

    private void EvEndFading()
    {
        HideDialog();
        S.EventEndFadingToSelectStage?.Invoke();
    }
}
