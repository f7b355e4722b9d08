using System.Collections;
using System.Text.Json;
using Noctaris.Core;
using Noctaris.Engine.Rendering;
using Noctaris.Friends;
using Noctaris.Online;
using Noctaris.Social;
using Noctaris.SocialPlatform;
using Noctaris.TextAudio;
using Noctaris.UI;

namespace Noctaris.Tournaments;

/// <summary>
/// The selected tournament's standings: three sideways pages (world, the player's country with the
/// neighbourhood around him, friends) filled from one request, paged by a swipe, the dots, the arrow keys,
/// the pad's D-pad or shoulders, with a status caption while the answer is awaited or when there is nothing
/// to show, the game-service sign-in panel at the end of the friends page, the game-service sign-in switch in
/// the header, and the way back to the map. On the desktop the game service is the game's own: signing in
/// registers the player with the game server (or logs in with the identity it issued), signing out forgets that
/// identity for the rest of the run, and the standings start again from the signed-out panel.
/// </summary>
public partial class DialogMobileTournamentGC : TDialog
{
    /// <summary>The registered name of the dialog.</summary>
    public const string DialogName = "DialogMobileTournamentGC";

    /// <summary>The sign-in button started a game-service sign-in.</summary>
    [WorldLocal] public static partial event Action? EventBtnLoginToGCPressed;

    [Setting] public RankingMover? _RankingMover;
    [Setting] public GameObject? _StateUpdating, _StateError, _StateNoInternet, _StateNoPlayers;

    /// <summary>The caption for a game server that did not answer.</summary>
    [Setting] public GameObject? _StateNoServer;

    /// <summary>The retry under the error, no-connection and no-server captions.</summary>
    [Setting] public GameObject? _BtnRetry;

    /// <summary>The country page's captions when it has no rows: nobody there scored yet, or the device names no country.</summary>
    [Setting] public GameObject? _CountryEmpty, _NoCountry;
    [Setting] public PanelMobileSocialsAndroid? _PanelSocialAndroid;

    /// <summary>The game-service sign-in switch: 0 signed out, 1 signed in.</summary>
    [Setting] public SliderHorizontal? _AndroidSwitcherGPlus;

    public const string BtnLogInName = "BtnLogInG+", BtnLogOutName = "BtnLogOutG+", BtnRetryName = "BtnRetry";

    /// <summary>The prompt that offers push notifications.</summary>
    [Setting] public GameObject? _PushInfoPopup;

    /// <summary>Seconds between the player's yes and the push registration.</summary>
    [Setting] public float _DelayRegisterToPush = 0.5f;

    /// <summary>The push registration has been started from the prompt.</summary>
    [WorldLocal] public static partial event Action? EventButtonRegisterToPushPressed;

    public readonly TournamentRankings m_Rankings = new();

    private Transform? m_PanelParent;
    private System.Numerics.Vector3 m_vPanelPos;

    private static bool Alive(EngineObject? o) => o is not null && Exists(o);

    protected override void OnCreate()
    {
        base.OnCreate();
        // The game's own game service answers a screen request with its dialog, over this one.
        KVGameCenterWrapper.OnEventPlatformShowScreen(this, screen => DialogMobileGameServiceScreen.Open(screen));
        if (Alive(_PanelSocialAndroid))
        {
            m_PanelParent = _PanelSocialAndroid!.Transform.Parent;
            m_vPanelPos = _PanelSocialAndroid.Transform.LocalPosition;
        }
        if (_AndroidSwitcherGPlus is { } gs)
        {
            // The switch drags through the dialogs' camera where the scene has no GUI camera of its own.
            if (gs._GUICamera is null && DialogManager.IsSingletonCreated) gs._GUICamera = DialogManager.singleton._Camera;
            gs.OnEventBtnUp(this, EvSwitcherGPlusUp);
            gs.OnEventBtnClick(this, EvSwitcherGPlusClick);
        }
    }

    /// <summary>The page the pager goes to (0 world, 1 country, 2 friends).</summary>
    public int SelectedPage => Alive(_RankingMover) ? _RankingMover!.SelectedPage : 0;

    private bool m_bMirrored;

    /// <summary>Whether the header and the bottom buttons are laid out right to left (Arabic).</summary>
    public bool IsMirrored => m_bMirrored;

    /// <summary>
    /// Lays the header (the game-service caption and its switch) and the bottom buttons out for the reading
    /// direction of the selected language: Back first for the reader, the boards button's icon before its label.
    /// </summary>
    public void MatchReadingDirection()
    {
        if (ReadingOrder.RightToLeft == m_bMirrored) return;
        m_bMirrored = !m_bMirrored;
        ReadingOrder.Place(Transform.Find("BtnBack"), Transform.Find("BtnGameCenter"));
        if (Transform.Find("BtnGameCenter") is { } boards)
            for (int i = 0; i < boards.ChildCount; i++) ReadingOrder.MirrorX(boards.GetChild(i));
        foreach (var part in new[] { "GameService", "SwitcherGPlusTrack" })
        {
            if (Transform.Find(part) is not { } t) continue;
            ReadingOrder.MirrorX(t);
            if (t.GameObject.GetComponent<TextMesh>() is { } caption) caption.Anchor = ReadingOrder.Flip(caption.Anchor);
        }
        _AndroidSwitcherGPlus?.MirrorTravel();
    }

    public override void ShowDialog()
    {
        base.ShowDialog();
        Leaving = false;
        MatchReadingDirection();
        RegisterEvents();
        InitDialog();
        CountPushPrompt();
        ShowDialogPlatformSpecific();
        RetrieveTournamentScores();
    }

    private void RegisterEvents()
    {
        UnregisterEvents();
        KVServiceGameCenter.OnEventLogInSuccess(this, EvLogInGCSuccess);
        KVServiceGameCenter.OnEventLogInFailed(this, EvLogInGCFailed);
        KVGameCenterWrapper.OnEventPlatformLogInFailed(this, EvLogInGCFailed);
        KVServiceGameCenter.OnEventLogOutCompleted(this, EvUserLoggedOutFromGPlus);
        FriendsManager.OnEventRetrieveAllAppFriendsCompleted(this, EvRetrieveAllAppFriendsCompleted);
    }

    private void UnregisterEvents()
    {
        ScreenFlow.Cancel(this, EvFadeClearedPushPrompt);
        Unsubscribe((Action)EvLogInGCSuccess);
        Unsubscribe((Action<string>)EvLogInGCFailed);
        Unsubscribe((Action)EvUserLoggedOutFromGPlus);
        Unsubscribe((Action<List<KVServiceFriendData>>)EvRetrieveAllAppFriendsCompleted);
    }

    private void EvLogInGCSuccess()
    {
        if (!Visible) return;
        RefreshButtons();
        ShowDialogPlatformSpecific();
        RetrieveTournamentScores();
    }

    // A sign-in that failed must not leave the standings on "updating": the switch goes back and the
    // signed-out panel returns, so the player can try again.
    private void EvLogInGCFailed(string text)
    {
        if (!Visible) return;
        RefreshButtons();
        if (KVServiceGameCenter.IsSingletonCreated && KVServiceGameCenter.singleton.IsLoggedIn) return;
        // Signed in to the service but the game server did not take the log-in: say so, with the retry.
        if (GameServiceSignedIn && SystemManager.IsInternetConnection)
            ShowStatus(text is "" or KVServiceGameCenter.NoServerText ? _StateNoServer ?? _StateError : _StateError);
        else ShowDialogPlatformSpecific();
    }

    // Signed out (the identity is forgotten): the standings start again, a frame later, from the signed-out panel.
    private void EvUserLoggedOutFromGPlus()
    {
        if (Visible) StartRoutine(ShowAgainNextFrame());
    }

    private IEnumerator ShowAgainNextFrame()
    {
        yield return null;
        if (!Visible) yield break;
        InitDialog();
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
        SetSwitch(GameServiceSignedIn ? 1f : 0f);
        if (Alive(_PanelSocialAndroid))
        {
            if (Alive(m_PanelParent)) _PanelSocialAndroid!.Transform.SetParent(m_PanelParent, keepWorldPose: false);
            _PanelSocialAndroid!.Transform.LocalPosition = m_vPanelPos;
            _PanelSocialAndroid.Hide();
        }
        ShowCountryCaption(false);
        ShowStatus(_StateUpdating);
    }

    // Over an empty country page, why it is empty.
    private void ShowCountryCaption(bool empty)
    {
        bool noCountry = empty && KVLeaderboards.region.Length == 0;
        if (Alive(_NoCountry)) _NoCountry!.SetActive(noCountry);
        if (Alive(_CountryEmpty)) _CountryEmpty!.SetActive(empty && !noCountry);
    }

    private void ShowDialogPlatformSpecific()
    {
        SetSwitch(GameServiceSignedIn ? 1f : 0f);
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
        foreach (var s in new[] { _StateUpdating, _StateError, _StateNoInternet, _StateNoPlayers, _StateNoServer })
            if (Alive(s)) s!.SetActive(ReferenceEquals(s, state));
        if (state is not null && !ReferenceEquals(state, _StateUpdating) && Alive(_PanelSocialAndroid)) _PanelSocialAndroid!.Hide();
        // Where nothing could be had from the game server, the player may ask again.
        if (Alive(_BtnRetry))
            _BtnRetry!.SetActive(state is not null && (ReferenceEquals(state, _StateError) || ReferenceEquals(state, _StateNoInternet)
                                                      || ReferenceEquals(state, _StateNoServer)));
    }

    private void HideStatus() => ShowStatus(null);

    private void ShowError() => ShowStatus(SystemManager.IsInternetConnection ? _StateError : _StateNoInternet);

    // A request the game server did not answer: online, the caption says the server cannot be reached.
    private void ShowServerError() => ShowStatus(SystemManager.IsInternetConnection ? _StateNoServer ?? _StateError : _StateNoInternet);

    /// <summary>
    /// Asks again: the game server's log-in when only that failed, else the standings from the start (the
    /// signed-out panel, or the scores).
    /// </summary>
    public void Retry()
    {
        if (Leaving) return;
        var identity = KVServiceGameCenter.IsSingletonCreated ? KVServiceGameCenter.singleton : null;
        if (identity is { IsLoggedIn: false } && GameServiceSignedIn && SystemManager.IsInternetConnection)
        {
            InitDialog();
            identity.LogIn();
            return;
        }
        InitDialog();
        ShowDialogPlatformSpecific();
        RetrieveTournamentScores();
    }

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
            ShowServerError();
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
        ShowCountryCaption(m_Rankings.Country.Count == 0 && m_Rankings.Neighbourhood.Count == 0);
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
        string name = coDialogComponent.GameObject.Name;
        if (IsRegisteringToPush) return;
        // While the prompt shows, only its own buttons answer.
        if (IsPushPromptVisible)
        {
            if (name == DialogMobileGameCenter.BtnPushYesName) StartRoutine(RegisterToPush());
            else if (name == DialogMobileGameCenter.BtnPushNoName) _PushInfoPopup!.SetActive(false);
            return;
        }
        switch (name)
        {
            case DialogMobileGameCenter.BtnActivatePushName: ShowPushPrompt(); break;
            case "Dot_1": MoveTo(0); break;
            case "Dot_2": MoveTo(1); break;
            case "Dot_3": MoveTo(2); break;
            case "BtnBack": Leave(); break;
            case "BtnGameCenter":
                // The game service's own board screen, half a second of game time after the press.
                StopRoutine(m_ServiceBoards);
                m_ServiceBoards = StartRoutine(OpenServiceBoards());
                break;
            case BtnLogInName: EvBtnLogInToGPlusPressed(); break;
            case BtnLogOutName: EvBtnLogOutFromGPlusPressed(); break;
            case BtnRetryName: Retry(); break;
        }
    }

    // ---- Game-service sign-in: the switch and the panel's buttons ----

    private static bool GameServiceSignedIn => KVGameCenterWrapper.IsSingletonCreated && KVGameCenterWrapper.singleton.PlatformIsLoggedIn;

    /// <summary>The switch's value (and previous value) now, 0 or 1; -1 without a switch.</summary>
    public float SwitchValue => _AndroidSwitcherGPlus?.Value ?? -1f;

    private void SetSwitch(float value) => _AndroidSwitcherGPlus?.SettleAt(value);

    /// <summary>Signs in to the game service (nothing while signed in): "updating" until the identity answers.</summary>
    public void EvBtnLogInToGPlusPressed()
    {
        if (!KVGameCenterWrapper.IsSingletonCreated || GameServiceSignedIn) return;
        InitDialog();
        SetSwitch(1f);
        KVGameCenterWrapper.singleton.PlatformLogIn();
        S.EventBtnLoginToGCPressed?.Invoke();
    }

    /// <summary>Signs out of the game service (nothing while signed out).</summary>
    public void EvBtnLogOutFromGPlusPressed()
    {
        if (!GameServiceSignedIn) return;
        SetSwitch(0f);
        KVGameCenterWrapper.singleton.PlatformLogOut();
        // The panel at once invites to sign in again, with the score block, as for a player never signed in.
        if (Alive(_PanelSocialAndroid) && _PanelSocialAndroid!.IsShown) _PanelSocialAndroid.Show(GlobalGameData.GlobalHiScore);
    }

    // A tap flips the switch; the release that follows signs in or out by where it stands.
    private void EvSwitcherGPlusClick() => _AndroidSwitcherGPlus?.FlipOnTap();

    // The release settles the switch and signs in or out by where it stands.
    private void EvSwitcherGPlusUp()
    {
        if (_AndroidSwitcherGPlus is not { } s) return;
        if (s.SnapOnRelease()) EvBtnLogInToGPlusPressed();
        else EvBtnLogOutFromGPlusPressed();
    }

    /// <summary>The switch from the game service's state and the panel's captions.</summary>
    public void RefreshButtons()
    {
        SetSwitch(GameServiceSignedIn ? 1f : 0f);
        if (Alive(_PanelSocialAndroid)) _PanelSocialAndroid!.RefreshText();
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
        if (IsPushPromptVisible) _PushInfoPopup!.SetActive(false);
        else Leave();
        base.EvKeyESCPressed();
    }

    // ---- Push prompt (its count is the friends list's) ----

    // From the second showing on, until the prompt was opened once, it opens by itself when the fade has cleared.
    private void CountPushPrompt()
    {
        if (Alive(_PushInfoPopup)) _PushInfoPopup!.SetActive(false);
        if (PlayerPrefsWrapper.GetInt(DialogMobileGameCenter.PushShownKey, 0) != 0) return;
        int count = PlayerPrefsWrapper.GetInt(DialogMobileGameCenter.PushCountKey, 0) + 1;
        PlayerPrefsWrapper.SetInt(DialogMobileGameCenter.PushCountKey, count);
        if (count > 1) ScreenFlow.AtClear(this, EvFadeClearedPushPrompt);
    }

    private void EvFadeClearedPushPrompt()
    {
        if (Visible) ShowPushPrompt();
    }

    /// <summary>Opens the push-notification prompt and remembers that it was opened.</summary>
    public void ShowPushPrompt()
    {
        PlayerPrefsWrapper.SetInt(DialogMobileGameCenter.PushShownKey, 1);
        if (!Alive(_PushInfoPopup)) return;
        _PushInfoPopup!.SetActive(true);
        // No comes first for the reader, so a right-to-left reader meets it on the right.
        ReadingOrder.Place(_PushInfoPopup.Transform.Find(DialogMobileGameCenter.BtnPushNoName), _PushInfoPopup.Transform.Find(DialogMobileGameCenter.BtnPushYesName));
    }

    /// <summary>True while the push prompt shows.</summary>
    public bool IsPushPromptVisible => Alive(_PushInfoPopup) && _PushInfoPopup!.ActiveSelf;

    /// <summary>True from the prompt's yes until the push registration has been started.</summary>
    public bool IsRegisteringToPush { get; private set; }

    // The player said yes: input waits a moment, then the device registers for pushes.
    private IEnumerator RegisterToPush()
    {
        IsRegisteringToPush = true;
        PlayerPrefsWrapper.SetInt(DialogMobileGameCenter.PushAllowedKey, 1);
        GameInput.IsActive = false;
        try
        {
            yield return new Noctaris.Engine.Routines.WaitSeconds(_DelayRegisterToPush);
            PushNotifications.singleton?.Register();
            if (Alive(_PushInfoPopup)) _PushInfoPopup!.SetActive(false);
            S.EventButtonRegisterToPushPressed?.Invoke();
        }
        finally
        {
            GameInput.IsActive = true;
            IsRegisteringToPush = false;
        }
    }

    /// <summary>Back to the map through black.</summary>
    public void Leave()
    {
        if (!TryLeave()) return;
        ScreenFlow.AtBlack(this, EvEndFading);
        ScreenFlow.RequestFade(true);
    }

    private void EvEndFading() => Navigator.ShowNow(this, Navigator.PopBack());
}
