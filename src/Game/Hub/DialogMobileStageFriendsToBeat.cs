using System.Collections;
using System.Globalization;
using Noctaris.Ads;
using Noctaris.Core;
using Noctaris.Engine.Assets;
using Noctaris.Engine.Rendering;
using Noctaris.Friends;
using Noctaris.Online;
using Noctaris.Social;
using Noctaris.SocialPlatform;
using Noctaris.TextAudio;
using Noctaris.Tournaments;
using Noctaris.UI;

namespace Noctaris.Hub;

/// <summary>
/// The screen after a stage's results: the player's friends on the game server ranked by their global high
/// score. It shows the list as it was before the stage and animates, one step at a time, each change to the
/// new list: a row's score refreshes and the row slides up to its place while the rows it passes slide down.
/// Friends the player's row passes are sent a push. At the end the list keeps a window around the player and
/// the rows' harvest buttons collect the stars friends have sent.
/// </summary>
public partial class DialogMobileStageFriendsToBeat : TDialog
{
    /// <summary>The registered name of the dialog.</summary>
    public const string DialogName = "DialogMobileStageFriendsToBeat";

    /// <summary>The preference that allows the harvest pointer (1) or not (0).</summary>
    public const string HarvestTutorialKey = "ShowHarestStarTutorial";

    /// <summary>The ad location counted when the player leaves.</summary>
    public const string AdLocation = "StageSelector";

    /// <summary>The animation's states.</summary>
    public enum EAnimState
    {
        NOT_ACTIVE = 0,
        MOVING_PLAYER = 1,
        WAIT_AFTER_MOVING_PLAYER = 2,
        MOVING_FOCUS = 3,
        WAIT_TO_REFRESH_SCORE = 4,
        WAIT_AFTER_REFRESH_SCORE = 5,
        UPDATING_SCORES = 6,
    }

    // The class-wide events belong to the current world.
    /// <summary>The fade into the dialog has finished.</summary>
    [WorldLocal] public static partial event Action? EventDialogActivated;

    /// <summary>Raises <see cref="EventDialogActivated"/>.</summary>
    internal static void FireDialogActivated() => S.EventDialogActivated?.Invoke();

    /// <summary>The row template: a <see cref="GUIFriend"/> with its harvest button.</summary>
    [Setting] public string _FriendPrefab = "Social/GUIFriendToBeat";

    /// <summary>The game-service sign-in panel shown in place of the list while the player is signed out.</summary>
    [Setting] public PanelMobileSocialsAndroid? _PanelSocialsAndroid;

    /// <summary>The game-service switch: signed in (1) or out (0).</summary>
    [Setting] public SliderHorizontal? _AndroidSwitcherGPlus;

    /// <summary>The friend's row was tapped (friend id, friend name): the comparison with that friend follows.</summary>
    [WorldLocal] public static partial event Action<string, string>? EventPlayerSelectedToCompare;

    /// <summary>The pointer shown once over a harvest button, until the player first harvests.</summary>
    [Setting] public string _TutorialHarvestStar = "Shop/TutorialPointerSmall";
    [Setting] public Transform? _AllItems;
    [Setting] public float _RowHeight = 0.62f;

    /// <summary>Widest a row's name may be (row units): a longer name is drawn smaller, so it never runs into the score.</summary>
    [Setting] public float _NameMaxWidth = DefaultNameMaxWidth;

    /// <summary>The room the shipped row leaves for a name, left of its score.</summary>
    public const float DefaultNameMaxWidth = 1.4f;
    [Setting] public int _NumVisibleSlots = 10;
    [Setting] public GameObject? _TextUpdating;
    [Setting] public GameObject? _TextError;
    [Setting] public TextMesh? _TextErrorDescription;
    [Setting] public Color _SOPlayerNameColor = new(1f, 0.92f, 0.016f, 1f);
    [Setting] public Color _PlayerChangedColor = new(0.55f, 0.85f, 1f, 1f);
    [Setting] public Color _FriendColor = new(1f, 1f, 1f, 1f);
    [Setting] public float _TimeWaitBeforeRefreshScore = 0.5f;
    [Setting] public float _TimeWaitAfterRefreshScore = 0.5f;
    [Setting] public float _TimeMovingPlayer = 0.5f;
    [Setting] public float _TimeWaitAfterMovingPlayer = 0.5f;
    [Setting] public string _LIDErrorNoInternet = "ID_M_083";
    [Setting] public string _LIDErrorUnknown = "ID_M_077";
    [Setting] public string _LIDErrorRetrievingFriends = "ID_M_074";
    [Setting] public string _LIDErrorReportingScore = "ID_M_076";

    /// <summary>One row on screen.</summary>
    public sealed class Row
    {
        public GameObject GameObject = null!;
        public GUIFriend? Friend;
        public TextMesh? Rank, Name, Score, HarvestLabel;
        public TButton? Harvest;
        public string Id = string.Empty;
        public int HarvestIndex = -1;
        public int Stars;
    }

    public EAnimState m_eAnimState = EAnimState.NOT_ACTIVE;
    public readonly FriendsToBeatList m_List = new();
    public readonly List<Row> m_vFriendsSlot = new();
    public bool m_bShowCollectCoins = true;
    public bool m_bShowHarvestTutorial;
    public int m_nTutorialHarvestIndex = -1;
    public GameObject? m_GOTutorialHarvestStars;
    private TDialogComponent?[] m_tBaseComponents = Array.Empty<TDialogComponent?>();
    private bool m_bUpdating;
    // The friends' scores were asked for (or arrived) for this run: a report confirmed before the dialog
    // listened, or a second confirmation, must neither leave the list waiting nor merge it twice.
    private bool m_bFriendsRequested;
    private bool m_bAwaitingFriends;
    private float m_fTimer;
    private readonly Dictionary<Row, float> m_vMoveFrom = new();
    private float m_fScrollFrom, m_fScrollTo;

    /// <summary>The texts the dialog shows while waiting or failing (for tests and the screen).</summary>
    public bool TextUpdatingShown => _TextUpdating is { } u && u.ActiveSelf;

    public bool TextErrorShown => _TextError is { } e && e.ActiveSelf;

    protected override void OnCreate()
    {
        base.OnCreate();
        m_tBaseComponents = _Components;
        RegisterEventsForScore();
        if (_AndroidSwitcherGPlus is { } sw)
        {
            sw.OnEventBtnUp(this, EvSwitcherUp);
            sw.OnEventBtnClick(this, EvSwitcherClick);
        }
        // A sign-in from the panel ends with the game server's log-in (or the game service's refusal).
        KVServiceGameCenter.OnEventLogInSuccess(this, EvSignInEnded);
        KVGameCenterWrapper.OnEventPlatformLogInFailed(this, (_ => EvSignInEnded()));
    }

    protected override void OnDestroyed()
    {
        UnregisterEventsForScore();
        FriendsManager.EventRetrieveAllAppFriendsCompleted -= EvAllAppFriendsLoaded;
        KVAdsManager.EventInterstitialDidFinish -= EvInterstitialDidFinish;
        base.OnDestroyed();
    }

    protected override void OnStart()
    {
        base.OnStart();
        _PanelSocialsAndroid?.Hide();
        if (m_vFriendsSlot.Count == 0 && !TextErrorShown) SetCaptions(updating: true, error: false);
    }

    /// <summary>Subscribes to the reports of the score the friends are compared on.</summary>
    protected virtual void RegisterEventsForScore()
    {
        UnregisterEventsForScore();
        KVServiceGameCenter.EventReportScoreSuccess += EvReportScoreFinished;
        KVServiceGameCenter.EventReportScoreFailed += EvReportScoreFailed;
    }

    protected virtual void UnregisterEventsForScore()
    {
        KVServiceGameCenter.EventReportScoreSuccess -= EvReportScoreFinished;
        KVServiceGameCenter.EventReportScoreFailed -= EvReportScoreFailed;
    }

    public override void ShowDialog()
    {
        base.ShowDialog();
        Leaving = false;
        SetSwitch(SignedIn ? 1f : 0f);
        ScreenFlow.AtClear(this, EvFadeScreenEndHiding);
        InitDialog();
    }

    public override void HideDialog()
    {
        base.HideDialog();
        FriendsManager.EventRetrieveAllAppFriendsCompleted -= EvAllAppFriendsLoaded;
        // An answer no longer listened for is asked for again at the next show.
        if (m_bAwaitingFriends) m_bFriendsRequested = m_bAwaitingFriends = false;
    }

    protected static bool SignedIn => KVServiceGameCenter.IsSingletonCreated && KVServiceGameCenter.singleton.IsLoggedIn;

    protected static FriendsManager Friends => FriendsManager.singleton;

    /// <summary>Decides, on every show, whether to wait for the data, use what is cached or tell the error.</summary>
    protected virtual void InitDialog()
    {
        bool online = SystemManager.IsInternetConnection;
        bool cached = Friends.NumCachedSortedAllAppFriends > 0;
        if (SignedIn && (online || cached))
        {
            SetCaptions(updating: true, error: false);
            if (m_List.Prepared is not null || m_List.Current.Count > 0) SetCaptions(updating: false, error: false);
            if (!online && cached) EvAllAppFriendsLoaded(Friends.GetAllAppFriends());
            // A score that is not a new best is confirmed at once, often before this screen exists: the
            // list is asked for here too, so it never waits for a report that has already happened.
            else if (online) RequestFriends();
        }
        else if (online || cached) DialogSocialsVisible(true);
        else ShowError(Text(_LIDErrorNoInternet));
    }

    /// <summary>Shows the sign-in panel (with the player's global score) in place of the list, or hides it.</summary>
    protected void DialogSocialsVisible(bool visible)
    {
        if (!visible)
        {
            _PanelSocialsAndroid?.Hide();
            return;
        }
        if (_TextUpdating is { } u && Exists(u)) u.SetActive(false);
        if (_TextError is { } e && Exists(e)) e.SetActive(false);
        if (_AllItems is { } items && Exists(items)) items.GameObject.SetActive(false);
        _PanelSocialsAndroid?.Show(GlobalGameData.GlobalHiScore);
        SetSwitch(SignedIn ? 1f : 0f);
    }

    /// <summary>Whether the sign-in panel shows.</summary>
    public bool SignInPanelShown => _PanelSocialsAndroid is { } p && p.GameObject.ActiveSelf;

    protected static string Text(string id) => LocalizationManager.IsSingletonCreated ? LocalizationManager.singleton.GetText(id) : id;

    protected void SetCaptions(bool updating, bool error)
    {
        if (_TextUpdating is { } u && Exists(u)) u.SetActive(updating);
        if (_TextError is { } e && Exists(e)) e.SetActive(error);
        // The error takes the rows' place: rows kept from an earlier list would lie under its text.
        if (_AllItems is { } items && Exists(items)) items.GameObject.SetActive(!error);
        if (updating || error) _PanelSocialsAndroid?.Hide();
        else if (_AllItems is { } shown && Exists(shown) && m_vFriendsSlot.Count > 0) _PanelSocialsAndroid?.Hide();
    }

    /// <summary>Shows an error; offline the no-internet text takes its place.</summary>
    protected virtual void ShowError(string text)
    {
        // Signed out with a connection, the way on is to sign in: the panel shows instead of an error.
        if (!SignedIn && SystemManager.IsInternetConnection)
        {
            DialogSocialsVisible(true);
            return;
        }
        if (_TextErrorDescription is { } d && Exists(d)) d.Text = SystemManager.IsInternetConnection ? text : Text(_LIDErrorNoInternet);
        SetCaptions(updating: false, error: true);
    }

    // ---- Data ----

    private void EvReportScoreFinished(string board)
    {
        if (board != KVServiceGameCenter.GlobalBoardId) return;
        RequestFriends();
    }

    /// <summary>Asks the game server for every app friend's global score, once per run.</summary>
    private void RequestFriends()
    {
        if (m_bFriendsRequested || !SignedIn) return;
        m_bFriendsRequested = true;
        m_bAwaitingFriends = true;
        FriendsManager.EventRetrieveAllAppFriendsCompleted -= EvAllAppFriendsLoaded;
        FriendsManager.EventRetrieveAllAppFriendsCompleted += EvAllAppFriendsLoaded;
        Friends.RetrieveAllAppFriends(KVServiceGameCenter.GlobalBoardId);
    }

    private void EvReportScoreFailed(string board, string text)
    {
        if (Friends.NumAllAppFriends > 1 || Friends.NumCachedSortedAllAppFriends > 0) EvAllAppFriendsLoaded(Friends.GetAllAppFriends());
        else ShowError(Text(_LIDErrorReportingScore));
    }

    private void EvAllAppFriendsLoaded(List<KVServiceFriendData> _)
    {
        FriendsManager.EventRetrieveAllAppFriendsCompleted -= EvAllAppFriendsLoaded;
        m_bFriendsRequested = true;
        m_bAwaitingFriends = false;
        var friends = Friends;
        if (friends.NumAllAppFriends >= 1) friends.SetPlayerHiScore(GlobalGameData.GlobalHiScore);
        else if (friends.NumCachedSortedAllAppFriends > 0) friends.SetPlayerHiScoreInCache(GlobalGameData.GlobalHiScore);
        else
        {
            ShowError(Text(_LIDErrorUnknown));
            return;
        }
        EvBeatenFriend(friends.m_vCachedSortedAllAppFriends, friends.GetSortedAllAppFriends());
        if (m_List.Shown.Count == 0 && m_List.Current.Count == 0) ShowError(Text(_LIDErrorUnknown));
        else SetCaptions(updating: false, error: false);
    }

    /// <summary>Merges the shown list with the current one, builds the rows and prepares the first step.</summary>
    protected void EvBeatenFriend(List<KVServiceFriendData> shown, List<KVServiceFriendData> current)
    {
        m_bShowCollectCoins = SaveGame.TutorialStatus == SaveGame.ETutorialStatus.COMPLETED;
        m_bShowHarvestTutorial = PlayerPrefsWrapper.GetInt(HarvestTutorialKey, 1) == 1;
        var identity = KVServiceGameCenter.IsSingletonCreated ? KVServiceGameCenter.singleton : null;
        m_List.PlayerId = identity?.PlayerId ?? string.Empty;
        m_List.PlayerAlias = identity?.PlayerAlias ?? string.Empty;
        m_List.Merge(shown, current);
        InitSlots();
        m_fScrollTo = m_fScrollFrom = ScrollFor(m_List.PlayerIndex + m_List.NumPlayersBeatedMe - 1);
        PlaceScroll(m_fScrollTo);
        if (Prepare() is { } step)
        {
            SelectPlayer(step.End);
            if (m_eAnimState == EAnimState.UPDATING_SCORES) Begin(EAnimState.WAIT_TO_REFRESH_SCORE);
        }
        else EvAnimationCompleted(true);
    }

    /// <summary>Shows two lists without a server (the developer sample): the animation runs when the screen is in.</summary>
    public void ShowSample(List<KVServiceFriendData> before, List<KVServiceFriendData> after)
    {
        // The sample's lists stand in for the server's answer: none is waited for.
        FriendsManager.EventRetrieveAllAppFriendsCompleted -= EvAllAppFriendsLoaded;
        m_bFriendsRequested = true;
        m_bAwaitingFriends = false;
        SetCaptions(updating: false, error: false);
        EvBeatenFriend(before, after);
        if (m_List.Prepared is not null) Begin(EAnimState.WAIT_TO_REFRESH_SCORE);
    }

    // ---- Rows ----

    private void InitSlots()
    {
        foreach (var r in m_vFriendsSlot) Destroy(r.GameObject);
        m_vFriendsSlot.Clear();
        _Components = m_tBaseComponents;
        var template = Resources.Load<GameObject>(_FriendPrefab);
        if (template is null || _AllItems is not { } parent || !Exists(parent))
        {
            EngineLog.Error($"{DialogName}: the row template \"{_FriendPrefab}\" or the row parent is missing; no rows are shown.");
            return;
        }
        for (int i = 0; i < m_List.Shown.Count; i++)
        {
            var go = Instantiate(template, parent);
            var friend = go.GetComponent<GUIFriend>();
            var row = new Row
            {
                GameObject = go,
                Friend = friend,
                Rank = friend?._FriendIndex,
                Name = friend?._FriendName,
                Score = friend?._FriendScore,
                Harvest = friend?._HarvestButton,
                HarvestLabel = friend?._HarvestStars,
            };
            m_vFriendsSlot.Add(row);
            FillRow(row, i, m_List.Shown[i]);
            go.Transform.LocalPosition = new Vector3(0, SlotY(i), 0);
        }
    }

    private float SlotY(int i) => -i * _RowHeight;

    /// <summary>Shows a name in a row's name column, at its authored size or smaller when it is wider than the column.</summary>
    public static void SetName(TextMesh name, string text, float maxWidth)
    {
        name.Text = text;
        float width = name.LocalBounds.Size.X;
        if (width > maxWidth && maxWidth > 0f) name.CharacterSize *= maxWidth / width;
    }

    private void FillRow(Row row, int i, KVServiceFriendData e)
    {
        row.Id = e.Id;
        bool player = FriendsManager.IsPlayerID(e.Id);
        row.Stars = m_bShowCollectCoins && !player && e.IsRealFriend
            ? Math.Max(0, PlayerPrefsWrapper.GetInt(HerokuStatistics.HarvestPrefix + e.Id, 0))
            : 0;
        // The row's own fill gives the avatar, the real-friend mark and the background; the rules below follow.
        row.Friend?.InitForGC(e.Rank, e.Alias, e.Value, 0, e.IsRealFriend, e.Id, e.AvatarId);
        if (player) row.Friend?.SetAsPlayer(_SOPlayerNameColor);
        SetRank(row, e.Rank);
        if (row.Name is { } n) SetName(n, e.Alias, _NameMaxWidth);
        SetScore(row, e.Value);
        row.HarvestIndex = row.Stars > 0 ? i : -1;
        if (row.Harvest is { } h)
        {
            h.GameObject.Name = i.ToString(CultureInfo.InvariantCulture);
            h.GameObject.SetActive(false); // the buttons appear when the animation has ended
        }
        if (row.HarvestLabel is { } l) l.Text = "+" + row.Stars.ToString(CultureInfo.InvariantCulture);
        Colour(row, player ? _SOPlayerNameColor : _FriendColor);
    }

    private static void SetRank(Row row, int rank)
    {
        if (row.Rank is { } r) r.Text = rank < 0 ? string.Empty : rank.ToString("D2", CultureInfo.InvariantCulture);
    }

    private static void SetScore(Row row, long value)
    {
        if (row.Score is { } s) s.Text = GUIFriend.FormatScore(value);
    }

    private static void Colour(Row row, Color c)
    {
        if (row.Rank is { } r) r.Color = c;
        if (row.Name is { } n) n.Color = c;
        if (row.Score is { } s) s.Color = c;
    }

    private void SelectPlayer(int i)
    {
        if (i < 0 || i >= m_vFriendsSlot.Count || i >= m_List.Current.Count) return;
        Colour(m_vFriendsSlot[i], FriendsManager.IsPlayerID(m_List.Current[i].Id) ? _SOPlayerNameColor : _PlayerChangedColor);
    }

    // The list's offset that keeps a row inside the visible band (six rows above it where possible).
    private float ScrollFor(int index)
    {
        int first = Math.Clamp(index - 6, 0, Math.Max(0, m_vFriendsSlot.Count - _NumVisibleSlots));
        return first * _RowHeight;
    }

    private void PlaceScroll(float y)
    {
        if (_AllItems is { } p && Exists(p)) p.LocalPosition = new Vector3(p.LocalPosition.X, TopY + y, p.LocalPosition.Z);
    }

    /// <summary>The list parent's resting height (its place in the template).</summary>
    [Setting] public float TopY = 2.6f;

    // ---- Animation ----

    private void Begin(EAnimState state)
    {
        m_eAnimState = state;
        m_fTimer = 0f;
        m_bUpdating = true;
    }

    /// <summary>Runs the whole animation at once (no motion); used when nothing is on screen to watch.</summary>
    public void SkipAnimation()
    {
        if (m_List.Prepared is not null && m_eAnimState is EAnimState.NOT_ACTIVE or EAnimState.UPDATING_SCORES) Begin(EAnimState.WAIT_TO_REFRESH_SCORE);
        while (m_bUpdating && m_eAnimState != EAnimState.NOT_ACTIVE) Advance(float.MaxValue);
    }

    protected override void OnUpdate()
    {
        if (m_bUpdating) Advance(EngineTime.DeltaTime);
    }

    private bool Wait(float dt, float time)
    {
        m_fTimer = dt == float.MaxValue ? time : m_fTimer + dt;
        return m_fTimer >= time;
    }

    private void Advance(float dt)
    {
        if (m_List.Prepared is not { } step)
        {
            if (m_eAnimState != EAnimState.UPDATING_SCORES) m_bUpdating = false;
            return;
        }
        switch (m_eAnimState)
        {
            case EAnimState.NOT_ACTIVE:
                m_bUpdating = false;
                break;
            case EAnimState.MOVING_FOCUS:
                m_eAnimState = EAnimState.WAIT_TO_REFRESH_SCORE;
                m_fTimer = 0f;
                SelectPlayer(step.End);
                break;
            case EAnimState.WAIT_TO_REFRESH_SCORE:
                if (!Wait(dt, _TimeWaitBeforeRefreshScore)) break;
                m_List.RefreshScore();
                if (step.End < m_vFriendsSlot.Count) SetScore(m_vFriendsSlot[step.End], m_List.Shown[step.End].Value);
                Begin(EAnimState.WAIT_AFTER_REFRESH_SCORE);
                break;
            case EAnimState.WAIT_AFTER_REFRESH_SCORE:
                if (!Wait(dt, _TimeWaitAfterRefreshScore)) break;
                m_vMoveFrom.Clear();
                for (int i = step.End; i <= step.Start && i < m_vFriendsSlot.Count; i++)
                    m_vMoveFrom[m_vFriendsSlot[i]] = m_vFriendsSlot[i].GameObject.Transform.LocalPosition.Y;
                m_fScrollFrom = m_fScrollTo;
                m_fScrollTo = ScrollFor(step.PlayerMoves ? step.End : m_List.PlayerIndex);
                Begin(EAnimState.MOVING_PLAYER);
                break;
            case EAnimState.MOVING_PLAYER:
            {
                bool done = Wait(dt, _TimeMovingPlayer);
                float t = Math.Clamp(m_fTimer / Math.Max(1e-4f, _TimeMovingPlayer), 0f, 1f);
                float c = t * t * (3f - 2f * t);
                foreach (var (row, from) in m_vMoveFrom)
                {
                    int index = m_vFriendsSlot.IndexOf(row);
                    var p = row.GameObject.Transform.LocalPosition;
                    row.GameObject.Transform.LocalPosition = new Vector3(p.X, from + (SlotY(index) - from) * c, index == step.End ? -0.2f : 0f);
                }
                PlaceScroll(m_fScrollFrom + (m_fScrollTo - m_fScrollFrom) * c);
                if (done) Begin(EAnimState.WAIT_AFTER_MOVING_PLAYER);
                break;
            }
            case EAnimState.WAIT_AFTER_MOVING_PLAYER:
                if (!Wait(dt, _TimeWaitAfterMovingPlayer)) break;
                EvEndMovingPlayer(step);
                break;
        }
    }

    // The next step: its entry has moved in the shown list, and its row moves with it in the row list (still
    // drawn at its old place until the move).
    private FriendsToBeatList.Step? Prepare()
    {
        var step = m_List.StartAnim();
        if (step is { } s) SwitchFriendSlots(s.Start, s.End);
        return step;
    }

    // The row object follows its entry from the old place to the new one in the row list.
    private void SwitchFriendSlots(int from, int to)
    {
        if (from < 0 || from >= m_vFriendsSlot.Count || to < 0 || to >= m_vFriendsSlot.Count) return;
        var row = m_vFriendsSlot[from];
        m_vFriendsSlot.RemoveAt(from);
        m_vFriendsSlot.Insert(to, row);
    }

    private void EvEndMovingPlayer(FriendsToBeatList.Step step)
    {
        m_List.EndMove();
        for (int i = step.End; i <= step.Start && i < m_vFriendsSlot.Count; i++)
        {
            var row = m_vFriendsSlot[i];
            SetRank(row, m_List.Shown[i].Rank);
            var p = row.GameObject.Transform.LocalPosition;
            row.GameObject.Transform.LocalPosition = new Vector3(p.X, SlotY(i), 0f);
            if (i == step.End) Colour(row, FriendsManager.IsPlayerID(row.Id) ? _SOPlayerNameColor : _FriendColor);
        }
        if (Prepare() is not null)
        {
            Begin(EAnimState.MOVING_FOCUS);
            return;
        }
        m_eAnimState = EAnimState.NOT_ACTIVE;
        m_bUpdating = false;
        EvAnimationCompleted(false);
    }

    /// <summary>The final layout: a window of up to ten rows around the player; the harvest buttons join the controls.</summary>
    protected void EvAnimationCompleted(bool bShowNowHarvestStars)
    {
        int p = m_List.PlayerIndex;
        if (p < 0 || m_vFriendsSlot.Count == 0) return;
        var (start, end) = FriendsToBeatList.GetStartEndIndex(p, m_vFriendsSlot.Count);
        for (int i = m_vFriendsSlot.Count - 1; i >= 0; i--)
        {
            if (i >= start && i <= end) continue;
            Destroy(m_vFriendsSlot[i].GameObject);
            m_vFriendsSlot.RemoveAt(i);
        }
        var controls = new List<TDialogComponent?>(m_tBaseComponents);
        for (int i = 0; i < m_vFriendsSlot.Count; i++)
        {
            var row = m_vFriendsSlot[i];
            row.GameObject.Transform.LocalPosition = new Vector3(0, SlotY(i), 0);
            if (row.HarvestIndex < 0 || row.Harvest is not { } h) continue;
            h.GameObject.SetActive(true);
            controls.Add(h);
        }
        _Components = controls.ToArray();
        m_fScrollTo = 0f;
        PlaceScroll(0f);
        PlaceHarvestPointer();
    }

    // The pointer goes over the nearest row with stars to harvest: from the player's row up, then down.
    private void PlaceHarvestPointer()
    {
        m_nTutorialHarvestIndex = -1;
        if (m_GOTutorialHarvestStars is { } old && Exists(old)) Destroy(old);
        m_GOTutorialHarvestStars = null;
        if (!m_bShowHarvestTutorial || Resources.Load<GameObject>(_TutorialHarvestStar) is not { } template) return;
        int player = m_vFriendsSlot.FindIndex(r => FriendsManager.IsPlayerID(r.Id));
        if (player < 0) player = 0;
        var order = Enumerable.Range(0, player + 1).Reverse().Concat(Enumerable.Range(player + 1, Math.Max(0, m_vFriendsSlot.Count - player - 1)));
        foreach (int i in order)
        {
            var row = m_vFriendsSlot[i];
            if (row.HarvestIndex < 0 || row.Stars <= 0 || row.Harvest is not { } h) continue;
            var pointer = Instantiate(template, h.Transform);
            pointer.Transform.LocalPosition = new Vector3(0f, 0f, -0.1f);
            m_GOTutorialHarvestStars = pointer;
            m_nTutorialHarvestIndex = row.HarvestIndex;
            return;
        }
    }

    // ---- Buttons ----

    protected override void ButtonPressed(TDialogComponent coDialogComponent, int nTouchID, Camera? coCamera)
    {
        string name = coDialogComponent.GameObject.Name;
        if (name == "BtnNext") Leave();
        else if (name == "BtnLogInG+") EvBtnLoginToGCPressed();
        else if (name == "BtnLogOutG+") SignOut();
        else if (int.TryParse(name, NumberStyles.None, CultureInfo.InvariantCulture, out int n)) Harvest(n);
    }

    public override void EvKeyESCPressed()
    {
        Leave();
        base.EvKeyESCPressed();
    }

    /// <summary>Collects the stars of the row with that harvest index.</summary>
    public void Harvest(int n)
    {
        foreach (var row in m_vFriendsSlot)
        {
            if (row.HarvestIndex != n || row.Stars <= 0) continue;
            SaveGame.AddStars(row.Stars);
            PlayerPrefsWrapper.SetInt(HerokuStatistics.HarvestPrefix + row.Id, 0);
            row.Stars = 0;
            row.HarvestIndex = -1;
            if (row.Harvest is { } h) h.GameObject.SetActive(false);
        }
        if (!m_bShowHarvestTutorial) return;
        PlayerPrefsWrapper.SetInt(HarvestTutorialKey, 0);
        if (m_nTutorialHarvestIndex != n || m_GOTutorialHarvestStars is not { } pointer) return;
        if (Exists(pointer)) Destroy(pointer);
        m_GOTutorialHarvestStars = null;
        m_nTutorialHarvestIndex = -1;
    }

    /// <summary>Leaves through black to the map, counting the map's ad on the way.</summary>
    public void Leave()
    {
        if (!TryLeave()) return;
        StopAllRoutines();
        m_eAnimState = EAnimState.NOT_ACTIVE;
        m_bUpdating = false;
        ScreenFlow.AtBlack(this, EvEndFadingToDialogSelectStage);
        ScreenFlow.RequestFade(true);
    }

    private void EvEndFadingToDialogSelectStage()
    {
        if (KVAdsManager.IsAdvertAvailable(AdLocation))
        {
            KVAdsManager.EventInterstitialDidFinish -= EvInterstitialDidFinish;
            KVAdsManager.EventInterstitialDidFinish += EvInterstitialDidFinish;
            KVAdsManager.ShowAd(AdLocation);
        }
        else ContinueToSelectStage();
    }

    private void EvInterstitialDidFinish()
    {
        KVAdsManager.EventInterstitialDidFinish -= EvInterstitialDidFinish;
        StartRoutine(AfterInterstitial());
    }

    private IEnumerator AfterInterstitial() => StageExit.AfterInterstitial(ContinueToSelectStage);

    private void ContinueToSelectStage()
    {
        HideDialog();
        Navigator.ShowNow(this, Navigator.HubName, make: false);
    }

    // ---- Sign-in ----

    private void SetSwitch(float value)
    {
        if (_AndroidSwitcherGPlus is not { } s) return;
        s.Value = value;
        s.PrevValue = value;
    }

    // A tap flips the switch; the release that follows signs in or out by where it stands.
    private void EvSwitcherClick()
    {
        if (_AndroidSwitcherGPlus is not { } s || s.Value != s.PrevValue) return;
        SetSwitch(s.Value <= 0.5f ? 1f : 0f);
    }

    private void EvSwitcherUp()
    {
        if (_AndroidSwitcherGPlus is not { } s) return;
        if (s.Value != s.PrevValue) s.Value = s.Value > s.PrevValue ? 1f : 0f;
        bool on = s.Value > 0.5f;
        SetSwitch(on ? 1f : 0f);
        if (on) EvBtnLoginToGCPressed();
        else SignOut();
    }

    private void SignOut()
    {
        if (!SignedIn) return;
        SetSwitch(0f);
        if (KVGameCenterWrapper.IsSingletonCreated) KVGameCenterWrapper.singleton.PlatformLogOut();
        if (Visible) DialogSocialsVisible(true);
    }

    /// <summary>Signs in to the game service; the list comes back once the game server's log-in follows.</summary>
    protected virtual void EvBtnLoginToGCPressed()
    {
        if (SignedIn) return;
        SetSwitch(1f);
        _PanelSocialsAndroid?.Hide();
        foreach (var r in m_vFriendsSlot) r.GameObject.SetActive(false);
        SetCaptions(updating: true, error: false);
        m_eAnimState = EAnimState.NOT_ACTIVE;
        m_bUpdating = false;
        m_bFriendsRequested = m_bAwaitingFriends = false;
        if (KVGameCenterWrapper.IsSingletonCreated) KVGameCenterWrapper.singleton.PlatformLogIn();
    }

    // Signed in, the list is asked for again; refused, the panel comes back.
    private void EvSignInEnded()
    {
        if (Visible && !Leaving) InitDialog();
    }

    // ---- Compare ----

    /// <summary>Whether a tap on a friend's row opens the comparison with that friend.</summary>
    protected virtual bool CanCompare => true;

    public override bool EvMouseClick(int nID, Vector3 vPos, Camera? coCamera)
    {
        if (base.EvMouseClick(nID, vPos, coCamera)) return true;
        if (!CanCompare || !IsActive || coCamera is null) return false;
        var ray = coCamera.ScreenPointToRay(vPos);
        foreach (var row in m_vFriendsSlot)
        {
            if (row.Friend is not { } f || FriendsManager.IsPlayerID(row.Id) || !f.RayHits(ray)) continue;
            Compare(row.Id, row.Name?.Text ?? f.FriendName);
            return true;
        }
        return false;
    }

    /// <summary>Fades to the comparison with a friend; its back comes back here, as the list was left.</summary>
    public void Compare(string id, string name)
    {
        if (id.Length == 0 || !TryLeave()) return;
        S.EventPlayerSelectedToCompare?.Invoke(id, name);
        Navigator.GoTo(this, DialogMobileGameCenterCompare.DialogName, d => (d as DialogMobileGameCenterCompare)?.CompareWith(id, name, DialogName));
    }

    // ---- Fade ----

    private void EvFadeScreenEndHiding()
    {
        S.EventDialogActivated?.Invoke();
        if (m_List.Prepared is not null) Begin(EAnimState.WAIT_TO_REFRESH_SCORE);
        else if (m_vFriendsSlot.Count == 0) m_eAnimState = EAnimState.UPDATING_SCORES;
    }
}
