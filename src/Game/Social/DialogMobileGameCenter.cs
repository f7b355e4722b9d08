using System.Text.Json;
using Noctaris.Core;
using Noctaris.Engine.Rendering;
using Noctaris.Friends;
using Noctaris.Online;
using Noctaris.SocialPlatform;
using Noctaris.TextAudio;
using Noctaris.UI;
using Noctaris.UI.Lists;

namespace Noctaris.Social;

/// <summary>
/// The friends hub: the player's friends on the game server as a scrolling leaderboard (rank, avatar, alias,
/// global score) with the player's own row coloured and brought into view, the player's own id, the sign-in
/// panel while the game service is signed out, the way to add a friend, and the push-notification prompt
/// (from the second showing on, until it was opened once). A friend's row slides sideways over its delete
/// button; a tap on it opens the comparison with that friend.
/// </summary>
public partial class DialogMobileGameCenter : TDialog
{
    public const string DialogName = "DialogMobileGameCenter";
    public const string NewFriendsAddedListKey = "NewFriendsAddedList";
    public const string PushAllowedKey = "PushAllowed";
    public const string PushShownKey = "DGC_SNoti";
    public const string PushCountKey = "DGC_NumNoti";
    public const string BtnBackName = "BtnBack", BtnNextName = "BtnNext", BtnLogInName = "BtnLogInG+", BtnLogOutName = "BtnLogOutG+", BtnSelectAvatarName = "BtnSelectAvatar";
    public const string BtnActivatePushName = "BtnActivatePush", BtnPushYesName = "BtnNotificationYes", BtnPushNoName = "BtnNotificationNo";

    /// <summary>A friend's row was tapped (id, name), before the fade to the comparison starts.</summary>
    [WorldLocal] public static partial event Action<string, string>? EventPlayerSelectedToCompare;

    [Setting] public GameObject? _FriendPrefab;
    [Setting] public KVScrollableList? _Scroll;
    /// <summary>The player agreed to push notifications in the prompt and the registration was started.</summary>
    [WorldLocal] public static partial event Action? EventButtonRegisterToPushPressed;

    [Setting] public Color _PlayerNameColor = new(1f, 0.92f, 0.016f, 1f);
    [Setting] public GameObject? _StateUpdating;
    [Setting] public GameObject? _StateError;
    [Setting] public GameObject? _StateNoInternet;
    [Setting] public PanelMobileSocialsAndroid? _PanelSocial;
    [Setting] public TextMesh? _TxtPlayerId;
    [Setting] public GameObject? _PushInfoPopup;
    [Setting] public GameObject? _ActivatePushButton;
    [Setting] public float _MaxDragToCompareFriends = 0.15f;
    /// <summary>Seconds of game time with input off between the prompt's yes and the push registration.</summary>
    [Setting] public float _DelayRegisterToPush = 0.5f;

    private readonly List<GUIFriend> m_vRows = new();
    private readonly HashSet<string> m_vNewAppFriendAdded = new(StringComparer.Ordinal);
    private FriendRowGestures? m_Gestures;

    /// <summary>The rows in list order.</summary>
    public IReadOnlyList<GUIFriend> Rows => m_vRows;

    /// <summary>The list's row gestures.</summary>
    public FriendRowGestures Gestures => m_Gestures ??= MakeGestures();

    /// <summary>Index of the player's own row, -1 without one.</summary>
    public int PlayerIndex { get; private set; } = -1;

    /// <summary>The row last brought into view by a rebuild, -1 for none.</summary>
    public int FocusIndex { get; private set; } = -1;

    /// <summary>Row to bring into view after the next rebuild (set when a friend is deleted).</summary>
    public int LastScrollFocusIndex { get; private set; } = -1;

    private FriendRowGestures MakeGestures()
    {
        var g = new FriendRowGestures(() => m_vRows, FriendsManager.IsPlayerID) { MaxDragToCompare = _MaxDragToCompareFriends };
        if (_Scroll is not null) g.MinDrag = _Scroll._MinTotalScrollToDrag;
        g.EventCompare += row => Compare(row.FriendID, row.FriendName);
        g.EventOwnRow += _ => OpenAvatarPicker();
        g.EventDelete += DeleteRow;
        g.EventHarvest += HarvestRow;
        return g;
    }

    /// <summary>The game-service sign-in switch of the header: off signed out, on signed in.</summary>
    [Setting] public SliderHorizontal? _SwitcherGameService;

    /// <summary>The switch's value now, 0 or 1; -1 without a switch.</summary>
    public float SwitchValue => _SwitcherGameService?.Value ?? -1f;

    private void SetSwitch(float value) => _SwitcherGameService?.SettleAt(value);

    // A tap flips the switch; the release that follows signs in or out by where it stands.
    private void EvSwitcherClick() => _SwitcherGameService?.FlipOnTap();

    // The release settles the switch; the sign-in panel's buttons do the rest.
    private void EvSwitcherUp()
    {
        if (_SwitcherGameService is not { } s) return;
        bool on = s.SnapOnRelease();
        SetSwitch(on ? 1f : 0f);
        ServiceSignIn(on);
    }

    private void ServiceSignIn(bool on)
    {
        if (!KVGameCenterWrapper.IsSingletonCreated) return;
        var platform = KVGameCenterWrapper.singleton;
        if (on && !platform.PlatformIsLoggedIn)
        {
            platform.PlatformLogIn();
            Refresh();
        }
        else if (!on && platform.PlatformIsLoggedIn)
        {
            // Signing out stops using the game service (the game server's identity) until the player signs in again.
            platform.PlatformLogOut();
            _PanelSocial?.Show(GlobalGameData.GlobalHiScore);
        }
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        KVGameCenterWrapper.OnEventPlatformShowScreen(this, EvShowServiceScreen);
        if (_SwitcherGameService is { } gs)
        {
            // The switch drags through the dialogs' camera where the scene has no GUI camera of its own.
            if (gs._GUICamera is null && DialogManager.IsSingletonCreated) gs._GUICamera = DialogManager.singleton._Camera;
            gs.OnEventBtnUp(this, EvSwitcherUp);
            gs.OnEventBtnClick(this, EvSwitcherClick);
        }
        if (_Scroll is null) return;
        // The push prompt covers the list: a touch on it neither slides, deletes nor opens a row.
        _Scroll.EventTouchDown += (l, id, pos, cam) =>
        {
            if (!IsPushPromptVisible) Gestures.TouchDown(RayOf(cam, pos));
        };
        _Scroll.EventTouchPressed += (l, id, pos, cam) =>
        {
            if (IsPushPromptVisible) return;
            Gestures.TouchPressed(RayOf(cam, pos), l.TotalScroll, l.TotalDragDistance.X, l.CurrentDragDistance.X);
            l.m_bScrollingEnabled = Gestures.ScrollingEnabled;
        };
        _Scroll.EventTouchClicked += (l, id, pos, cam) =>
        {
            if (!IsPushPromptVisible) Gestures.Clicked(RayOf(cam, pos), l.TotalScroll);
        };
        _Scroll.EventTouchUp += (l, id, pos, cam) =>
        {
            Gestures.TouchUp(RayOf(cam, pos));
            l.m_bScrollingEnabled = true;
        };
    }

    private static Ray RayOf(Camera? camera, Vector3 screen) =>
        camera is not null ? camera.ScreenPointToRay(screen) : new Ray(new Vector3(screen.X, screen.Y, -100f), Vector3.UnitZ);

    protected override void OnShown()
    {
        Leaving = false;
        LastScrollFocusIndex = -1;
        KVServiceGameCenter.OnEventLogInSuccess(this, Refresh);
        KVServiceGameCenter.OnEventLogInFailed(this, EvSignInFailed);
        KVServiceGameCenter.OnEventLogOutCompleted(this, Refresh);
        KVGameCenterWrapper.OnEventPlatformLogInFailed(this, EvSignInFailed);
        KVGameCenterWrapper.OnEventPlatformLogInCanceled(this, Refresh);
        FriendsManager.OnEventRetrieveAllAppFriendsCompleted(this, FillList);
        CountPushPrompt();
        Refresh();
    }

    protected override void OnHidden()
    {
        Unsubscribe((Action)Refresh);
        Unsubscribe((Action<string>)EvSignInFailed);
        Unsubscribe((Action<List<KVServiceFriendData>>)FillList);
        ScreenFlow.Cancel(this, EvFadeClearedPushPrompt);
    }

    // From the second showing on the push prompt opens by itself once the fade has cleared, until the player
    // opened it once. The count does not look at "PushAllowed": only the prompt's own flag stops it.
    private void CountPushPrompt()
    {
        if (_PushInfoPopup is not null) _PushInfoPopup.SetActive(false);
        bool allowed = PlayerPrefsWrapper.GetInt(PushAllowedKey, 0) == 1;
        if (_ActivatePushButton is not null) _ActivatePushButton.SetActive(!allowed);
        if (PlayerPrefsWrapper.GetInt(PushShownKey, 0) != 0) return;
        int count = PlayerPrefsWrapper.GetInt(PushCountKey, 0) + 1;
        PlayerPrefsWrapper.SetInt(PushCountKey, count);
        if (count <= 1) return;
        if (FadeScreen.IsSingletonCreated && FadeScreen.singleton.IsVisible)
            ScreenFlow.AtClear(this, EvFadeClearedPushPrompt);
        else ShowPushPrompt();
    }

    private void EvFadeClearedPushPrompt()
    {
        if (Visible) ShowPushPrompt();
    }

    /// <summary>True from the prompt's yes until the push registration has been started.</summary>
    public bool IsRegisteringToPush { get; private set; }

    // The player said yes: input waits a moment, then the device registers for pushes with the push server.
    private System.Collections.IEnumerator RegisterToPush()
    {
        IsRegisteringToPush = true;
        PlayerPrefsWrapper.SetInt(PushAllowedKey, 1);
        GameInput.IsActive = false;
        try
        {
            yield return new Noctaris.Engine.Routines.WaitSeconds(_DelayRegisterToPush);
            PushNotifications.singleton?.Register();
            if (_PushInfoPopup is not null) _PushInfoPopup.SetActive(false);
            if (_ActivatePushButton is not null) _ActivatePushButton.SetActive(false);
            S.EventButtonRegisterToPushPressed?.Invoke();
        }
        finally
        {
            GameInput.IsActive = true;
            IsRegisteringToPush = false;
        }
    }

    /// <summary>Opens the push-notification prompt and remembers that it was opened.</summary>
    public void ShowPushPrompt()
    {
        PlayerPrefsWrapper.SetInt(PushShownKey, 1);
        if (_PushInfoPopup is null) return;
        _PushInfoPopup.SetActive(true);
        // No comes first for the reader, so a right-to-left reader meets it on the right.
        ReadingOrder.Place(_PushInfoPopup.Transform.Find(BtnPushNoName), _PushInfoPopup.Transform.Find(BtnPushYesName));
    }

    /// <summary>True while the push prompt shows.</summary>
    public bool IsPushPromptVisible => _PushInfoPopup is not null && _PushInfoPopup.ActiveSelf;

    /// <summary>Empties the list and reads the friends added since the last showing.</summary>
    public void InitDialog()
    {
        if (PlayerPrefsWrapper.HasKey(NewFriendsAddedListKey))
        {
            try
            {
                var ids = JsonSerializer.Deserialize<List<string>>(PlayerPrefsWrapper.GetString(NewFriendsAddedListKey, "[]")) ?? new List<string>();
                foreach (var id in ids)
                    if (!string.IsNullOrEmpty(id)) m_vNewAppFriendAdded.Add(id);
            }
            catch (JsonException ex)
            {
                EngineLog.Error(nameof(DialogMobileGameCenter) + " -> InitDialog -> Decode NewFriendsAddedList -> " + ex.Message);
                m_vNewAppFriendAdded.Clear();
            }
            PlayerPrefsWrapper.DeleteKey(NewFriendsAddedListKey);
        }
        Gestures.Reset();
        ClearRows();
        FocusIndex = -1;
        SetStatus(updating: true);
    }

    private void ClearRows()
    {
        _Scroll?.Clear();
        foreach (var row in m_vRows) Destroy(row.GameObject);
        m_vRows.Clear();
        PlayerIndex = -1;
    }

    private void SetStatus(bool updating = false, bool error = false, bool offline = false)
    {
        _StateUpdating?.SetActive(updating);
        _StateError?.SetActive(error);
        _StateNoInternet?.SetActive(offline);
    }

    /// <summary>Chooses what the screen shows: the list (asked again from the server) or the sign-in panel.</summary>
    public void Refresh()
    {
        if (!Visible && !IsActive) return;
        InitDialog();
        SetSwitch(KVGameCenterWrapper.IsSingletonCreated && KVGameCenterWrapper.singleton.PlatformIsLoggedIn ? 1f : 0f);
        var identity = KVServiceGameCenter.IsSingletonCreated ? KVServiceGameCenter.singleton : null;
        var platform = KVGameCenterWrapper.IsSingletonCreated ? KVGameCenterWrapper.singleton : null;
        if (_TxtPlayerId is not null)
            _TxtPlayerId.Text = identity is { IsLoggedIn: true } ? KVServiceGameCenter.FormatPlayerId(identity.PlayerIdWithChecksum) : "";
        bool online = SystemManager.IsInternetConnection;
        if (identity is { IsLoggedIn: true } && online)
        {
            _PanelSocial?.Hide();
            if (FriendsManager.IsSingletonCreated) FriendsManager.singleton.RetrieveAllAppFriends(KVServiceGameCenter.GlobalBoardId);
            else SetStatus(error: true);
            return;
        }
        bool signingIn = identity is { IsLoggingIn: true } || platform is { PlatformIsLoggingIn: true }
                         || (platform is { PlatformIsLoggedIn: true } && identity is { IsLoggedIn: false });
        if (signingIn && online)
        {
            _PanelSocial?.Hide();
            return;
        }
        _PanelSocial?.Show(GlobalGameData.GlobalHiScore);
        SetStatus(offline: !online);
    }

    // A failed or cancelled sign-in must not leave the screen on "Updating": the sign-in panel comes back.
    private void EvSignInFailed(string text)
    {
        if (!Visible && !IsActive) return;
        InitDialog();
        _PanelSocial?.Show(GlobalGameData.GlobalHiScore);
        SetStatus(error: SystemManager.IsInternetConnection, offline: !SystemManager.IsInternetConnection);
    }

    /// <summary>Builds one row per entry of the sorted friends list.</summary>
    public void FillList(List<KVServiceFriendData> friends)
    {
        if (!Visible && !IsActive) return;
        ClearRows();
        Gestures.Reset();
        SetStatus();
        if (_FriendPrefab is null) return;
        bool ranked = !HasPlayer(friends);
        if (ranked) friends = WithPlayer(friends);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var items = new List<KVScrollableItem?>();
        for (int i = 0; i < friends.Count; i++)
        {
            var entry = friends[i];
            if (string.IsNullOrEmpty(entry.Id) || !seen.Add(entry.Id)) continue;
            var go = Instantiate(_FriendPrefab, Transform);
            go.Name = "Friend" + entry.Id;
            go.SetActive(true);
            var row = go.GetComponent<GUIFriend>();
            if (row is null)
            {
                Destroy(go);
                continue;
            }
            string name = entry.Alias.Length > 0 ? entry.Alias : entry.FacebookAlias;
            bool own = FriendsManager.IsPlayerID(entry.Id);
            // The player's own avatar is the one chosen here, even before the server's lists carry it.
            int avatar = own && KVServiceGameCenter.IsSingletonCreated ? KVServiceGameCenter.singleton.PlayerAvatarId : entry.AvatarId;
            row.InitForGC(ranked ? i + 1 : entry.Rank, name, entry.Value, (i + 1) % 2, entry.IsRealFriend, entry.Id, avatar);
            if (own)
            {
                row.SetAsPlayer(_PlayerNameColor);
                PlayerIndex = m_vRows.Count;
            }
            if (_DialogInOut is DialogFadeInOut fade) fade.AddFadedObject(go);
            m_vRows.Add(row);
            items.Add(go.GetComponent<KVScrollableItem>());
        }
        _Scroll?.AddRange(items.ToArray());
        Focus();
    }

    // The server lists only players with a score on the board; the player's own row is always shown, with
    // the local global score, and the ranks follow it.
    private static bool HasPlayer(List<KVServiceFriendData> friends) =>
        !(KVServiceGameCenter.IsSingletonCreated && KVServiceGameCenter.singleton.IsLoggedIn) || friends.Any(f => FriendsManager.IsPlayerID(f.Id));

    private static List<KVServiceFriendData> WithPlayer(List<KVServiceFriendData> friends)
    {
        var identity = KVServiceGameCenter.singleton;
        var list = friends.ToList();
        list.Add(new KVServiceFriendData(identity.PlayerId, identity.PlayerAlias, identity.PlayerAvatarId)
        {
            Value = GlobalGameData.GlobalHiScore,
            IsRealFriend = true,
        });
        list.Sort(FriendsManager.SortFriends);
        return list;
    }

    private void Focus()
    {
        int focus = -1;
        if (m_vNewAppFriendAdded.Count > 0)
        {
            for (int i = 0; i < m_vRows.Count; i++)
                if (m_vNewAppFriendAdded.Contains(m_vRows[i].FriendID)) focus = i;
            m_vNewAppFriendAdded.Clear();
        }
        if (focus < 0 && LastScrollFocusIndex >= 0)
        {
            focus = Math.Min(LastScrollFocusIndex, m_vRows.Count - 1);
            LastScrollFocusIndex = -1;
        }
        if (focus < 0) focus = PlayerIndex;
        FocusIndex = focus;
        if (focus >= 0) _Scroll?.SetFocusOnItem(focus);
    }

    /// <summary>Deletes a friend: the friend leaves the app friends and the list is built again, keeping the place.</summary>
    public void DeleteRow(GUIFriend row)
    {
        int index = m_vRows.IndexOf(row);
        string id = row.FriendID;
        if (KVServiceGameCenter.IsSingletonCreated) KVServiceGameCenter.singleton.RemoveAppFriend(id);
        // Every row goes at once (the list shows "updating"); the list comes back without the friend, at his place.
        LastScrollFocusIndex = index;
        Refresh();
    }

    /// <summary>Collects the stars a friend's play has sent: they join the balance and the row's button goes.</summary>
    public void HarvestRow(GUIFriend row)
    {
        if (!row.HasStarsToHarvest) return;
        row.HarvestStars();
    }

    /// <summary>Opens the comparison with a friend.</summary>
    public void Compare(string id, string name)
    {
        if (Leaving) return;
        S.EventPlayerSelectedToCompare?.Invoke(id, name);
        Leaving = true;
        Navigator.GoTo(this, DialogMobileGameCenterCompare.DialogName, d => (d as DialogMobileGameCenterCompare)?.CompareWith(id, name));
    }

    /// <summary>Opens the avatar picker.</summary>
    public void OpenAvatarPicker()
    {
        if (!TryLeave()) return;
        Navigator.GoTo(this, DialogMobileSelectAvatar.DialogName);
    }

    protected override void ButtonPressed(TDialogComponent coDialogComponent, int nTouchID, Camera? coCamera)
    {
        if (IsRegisteringToPush) return;
        if (ServiceScreenButton(coDialogComponent.GameObject.Name)) return;
        switch (coDialogComponent.GameObject.Name)
        {
            case BtnBackName: Back(); return;
            case BtnNextName:
                if (!TryLeave()) return;
                Navigator.GoTo(this, DialogMobileAddFriend.DialogName);
                return;
            case BtnLogInName:
                SetSwitch(1f);
                ServiceSignIn(true);
                return;
            case BtnLogOutName:
                SetSwitch(0f);
                ServiceSignIn(false);
                return;
            case BtnSelectAvatarName: OpenAvatarPicker(); return;
            case BtnActivatePushName: ShowPushPrompt(); return;
            case BtnPushYesName:
                if (IsPushPromptVisible) StartRoutine(RegisterToPush());
                return;
            case BtnPushNoName:
                if (_PushInfoPopup is not null) _PushInfoPopup.SetActive(false);
                return;
        }
    }

    public override void EvKeyESCPressed()
    {
        if (IsRegisteringToPush) return;
        if (IsPushPromptVisible)
        {
            _PushInfoPopup!.SetActive(false);
            return;
        }
        base.EvKeyESCPressed();
        Back();
    }

    private void Back()
    {
        if (!TryLeave()) return;
        Navigator.Back(this);
    }
}
