using System.Text.Json;
using Noctaris.Core;
using Noctaris.Engine.Inputs;
using Noctaris.Engine.Rendering;
using Noctaris.Friends;
using Noctaris.TextAudio;
using Noctaris.UI;

namespace Noctaris.Social;

/// <summary>
/// Adds a friend by the 8-digit player id the friend's hub shows: the id field opens the keyboard (digits
/// only; Enter finishes, Escape cancels), a well-formed id is looked up on the game server, and the dialog
/// shows whether the player was found (then "Add" adds them), is unknown, is already a friend, or whether
/// the look-up failed. Below it, players suggested from the game service's friends and from real-friend
/// requests (at most <see cref="_MaxSuggestedMutualFriends"/>, picked at random) can be added with one press;
/// they become friends when the dialog is left. Back returns to the friends hub.
/// </summary>
public partial class DialogMobileAddFriend : TDialog
{
    public const string DialogName = "DialogMobileAddFriend";
    public const string BtnAliasName = "BtnAlias", BtnAddName = "BtnAdd", BtnCancelName = "BtnCancel", BtnBackName = "BtnBack";
    public const string BtnAddSuggestedName = "Btn_Add";

    /// <summary>A typed friend was added (player id).</summary>
    [WorldLocal] public static partial event Action<string>? EventAddedNewFriend;

    [Setting] public GameObject? _FadeStateAddFriend;
    [Setting] public GameObject? _FadeStatePleaseWait;
    [Setting] public GameObject? _FadeStateNoInternet;
    [Setting] public GameObject? _TxtDescription;
    [Setting] public GameObject? _TxtFriendAlreadyAdded;
    [Setting] public GameObject? _TxtFriendNotFound;
    [Setting] public GameObject? _TxtFriendError;
    [Setting] public GameObject? _TxtFriendSuccess;
    [Setting] public TextMesh? _TxtFriendNameSuccess;
    [Setting] public GameObject? _TxtFriendSuccessAdd;
    [Setting] public TextMesh? _TxtFriendName;
    [Setting] public GameObject? _Cursor;
    [Setting] public float _CursorOffset = 0.08f;
    [Setting] public GameObject? _AnimSigningIn;
    [Setting] public Renderer? _SelectedAvatarFace;
    [Setting] public TextMesh? _SelectedAvatarNumber;
    [Setting] public TButton? _BtnEnterPlayerID;
    [Setting] public TButton? _BtnAdd;
    [Setting] public TButton? _BtnBack;
    [Setting] public GameObject? _PanelCongfirmAddFriend;
    [Setting] public Color _ColorEnterName = new(0.55f, 0.6f, 0.7f, 1f);
    [Setting] public Color _ColorPlayerIDCorrect = new(1f, 1f, 1f, 1f);
    [Setting] public Color _ColorPlayerIDNotCorrect = new(1f, 0.35f, 0.3f, 1f);
    [Setting] public string _BtnAddInitTextLocalizationID = "ID_KVSERVICE_FIND_FRIEND";
    [Setting] public GameObject? _ScrollSuggestedFriend;
    [Setting] public Transform? _SuggestionsRoot;
    [Setting] public float _SuggestionStep = 0.95f;
    [Setting] public GameObject? _FindingFriendsAnim;
    [Setting] public int _MaxSuggestedMutualFriends = 5;

    private readonly AddFriendEntry m_Entry = new();
    private readonly List<SuggestedFriendScrollSlot> m_vSuggestions = new();
    private readonly Dictionary<string, KVServiceFriendData> m_vFriendsAdded = new(StringComparer.Ordinal);

    // The last search's players: found among the game-service and social-network friends, and the requesters fetched.
    private readonly Dictionary<string, KVServiceFriendData> m_vFoundedFriends = new(StringComparer.Ordinal);
    private readonly Dictionary<string, KVServiceFriendData> m_vFoundedInvitedFriends = new(StringComparer.Ordinal);
    private bool m_bTyping;

    /// <summary>The typed-id entry behind the field.</summary>
    public AddFriendEntry Entry => m_Entry;

    /// <summary>True while the keyboard is open.</summary>
    public bool IsTyping => m_bTyping;

    /// <summary>The suggestion rows in list order.</summary>
    public IReadOnlyList<SuggestedFriendScrollSlot> Suggestions => m_vSuggestions;

    protected override void OnCreate()
    {
        base.OnCreate();
        m_Entry.EventLookupEnded += EvLookupEnded;
    }

    protected override void OnShown()
    {
        Leaving = false;
        m_bTyping = false;
        m_Entry.Reset();
        m_vFriendsAdded.Clear();
        ShowEntry();
        ChooseState();
        KVServiceGameCenter.OnEventFindingFriendsCompleted(this, EvFindingFriendsCompleted);
        SearchSuggestions();
    }

    protected override void OnHidden()
    {
        CloseKeyboard();
        Unsubscribe((Action<Dictionary<string, KVServiceFriendData>>)EvFindingFriendsCompleted);
    }

    private static bool SignedIn => KVServiceGameCenter.IsSingletonCreated && KVServiceGameCenter.singleton.IsLoggedIn;

    private void ChooseState()
    {
        bool online = SystemManager.IsInternetConnection;
        bool waiting = KVServiceGameCenter.IsSingletonCreated && KVServiceGameCenter.singleton.IsLoggingIn;
        _FadeStateNoInternet?.SetActive(!online);
        _FadeStatePleaseWait?.SetActive(online && (waiting || !SignedIn));
        _FadeStateAddFriend?.SetActive(online && SignedIn);
    }

    // ---- The id field ----

    private void ShowEntry()
    {
        SetMessage(null);
        _TxtFriendSuccessAdd?.SetActive(false);
        _TxtFriendSuccess?.SetActive(m_Entry.Outcome == AddFriendEntry.EOutcome.Found);
        _PanelCongfirmAddFriend?.SetActive(m_Entry.CanAdd);
        if (_BtnAdd is not null) _BtnAdd.Enabled = m_Entry.CanAdd;
        if (_BtnEnterPlayerID is not null) _BtnEnterPlayerID.Enabled = !m_Entry.IsLooking;
        _AnimSigningIn?.SetActive(m_Entry.IsLooking);
        _Cursor?.SetActive(m_bTyping);
        AvatarsManager.ApplyAvatar(_SelectedAvatarFace, _SelectedAvatarNumber, m_Entry.FoundAvatarId);
        ShowField();
    }

    private void ShowField()
    {
        if (_TxtFriendName is null) return;
        if (m_Entry.TypedId.Length == 0 && !m_bTyping)
        {
            _TxtFriendName.Text = (LocalizationManager.IsSingletonCreated ? LocalizationManager.singleton.GetText(_BtnAddInitTextLocalizationID) : _BtnAddInitTextLocalizationID);
            _TxtFriendName.Color = _ColorEnterName;
            return;
        }
        _TxtFriendName.Text = KVServiceGameCenter.FormatPlayerId(m_Entry.TypedId);
        _TxtFriendName.Color = m_Entry.Outcome == AddFriendEntry.EOutcome.Failed ? _ColorPlayerIDNotCorrect : _ColorPlayerIDCorrect;
        if (_Cursor is not null && m_bTyping)
        {
            var field = _TxtFriendName.Transform.LocalPosition;
            var p = _Cursor.Transform.LocalPosition;
            _Cursor.Transform.LocalPosition = new Vector3(field.X + _TxtFriendName.GetWidth() / 2f + _CursorOffset, p.Y, p.Z);
        }
    }

    /// <summary>Which message shows: one of the four outcomes' texts, or the description.</summary>
    private void SetMessage(AddFriendEntry.EOutcome? outcome)
    {
        _TxtFriendAlreadyAdded?.SetActive(outcome == AddFriendEntry.EOutcome.AlreadyAdded);
        _TxtFriendNotFound?.SetActive(outcome is AddFriendEntry.EOutcome.NotFound or AddFriendEntry.EOutcome.Invalid);
        _TxtFriendError?.SetActive(outcome == AddFriendEntry.EOutcome.Failed);
        _TxtDescription?.SetActive(outcome is null or AddFriendEntry.EOutcome.None or AddFriendEntry.EOutcome.Looking);
    }

    /// <summary>Opens the keyboard on the id field.</summary>
    public void StartTyping()
    {
        if (m_bTyping || m_Entry.IsLooking) return;
        m_bTyping = true;
        string typed = m_Entry.TypedId;
        m_Entry.Reset();
        m_Entry.SetTyped(typed);
        ShowEntry();
        Input.TextEntry.Open(typed, typed, TextEntryKind.NumberPad);
    }

    protected override void OnUpdate()
    {
        base.OnUpdate();
        if (!m_bTyping) return;
        var entry = Input.TextEntry;
        if (entry.IsActive)
        {
            m_Entry.SetTyped(entry.Text);
            ShowField();
            return;
        }
        bool done = entry.IsDone;
        if (!done) m_Entry.SetTyped(string.Empty);
        FinishTyping(done);
    }

    /// <summary>The keyboard closed: finished (the id is checked and looked up) or cancelled (the field empties).</summary>
    public void FinishTyping(bool done)
    {
        m_bTyping = false;
        if (done) m_Entry.Finish();
        ShowEntry();
        if (done) SetMessage(m_Entry.Outcome);
    }

    private void CloseKeyboard()
    {
        if (!m_bTyping) return;
        m_bTyping = false;
        Input.TextEntry.Close();
    }

    private void EvLookupEnded(AddFriendEntry.EOutcome outcome)
    {
        if (!Visible && !IsActive) return;
        ShowEntry();
        SetMessage(outcome);
        if (outcome == AddFriendEntry.EOutcome.Found)
        {
            if (_TxtFriendNameSuccess is not null) _TxtFriendNameSuccess.Text = m_Entry.FoundAlias;
            _TxtDescription?.SetActive(false);
        }
        if (_BtnBack is not null) _BtnBack.GameObject.SetActive(outcome != AddFriendEntry.EOutcome.Found);
    }

    /// <summary>Adds the found player; the entry empties for the next one.</summary>
    public void AddTyped()
    {
        if (!m_Entry.CanAdd)
        {
            SetMessage(AddFriendEntry.EOutcome.NotFound);
            return;
        }
        string id = m_Entry.PlayerId;
        m_Entry.AddFound();
        if (!m_vFriendsAdded.ContainsKey(id) && KVServiceGameCenter.IsSingletonCreated && KVServiceGameCenter.singleton.GetAppFriend(id) is { } friend)
            m_vFriendsAdded[id] = friend;
        foreach (var slot in m_vSuggestions)
            if (slot.Friend?.Id == id) slot.SetAdded(true);
        ResetEntry();
        _TxtDescription?.SetActive(false);
        _TxtFriendSuccessAdd?.SetActive(true);
        S.EventAddedNewFriend?.Invoke(id);
    }

    /// <summary>Drops the typed or found player.</summary>
    public void ResetEntry()
    {
        m_Entry.Reset();
        ShowEntry();
        if (_BtnBack is not null) _BtnBack.GameObject.SetActive(true);
    }

    // ---- Suggestions ----

    private void SearchSuggestions()
    {
        ClearSuggestions();
        m_vFoundedFriends.Clear();
        m_vFoundedInvitedFriends.Clear();
        if (!SignedIn) return;
        _FindingFriendsAnim?.SetActive(true);
        KVServiceGameCenter.singleton.FindAllFriends();
    }

    // The search's players first; then the players who asked to be real friends, at most a handful picked at
    // random, are fetched; the list is built once both are known.
    private void EvFindingFriendsCompleted(Dictionary<string, KVServiceFriendData> found)
    {
        // The service empties its map right after the event: take copies.
        m_vFoundedFriends.Clear();
        foreach (var (id, f) in found) m_vFoundedFriends[id] = f;
        if (!KVServiceGameCenter.IsSingletonCreated) return;
        var service = KVServiceGameCenter.singleton;
        var invites = service.GetRealFriendsInvites().Keys.Where(id => !m_vFoundedFriends.ContainsKey(id) && !service.ContainAppFriend(id)).ToList();
        var picked = new List<string>();
        while (picked.Count < _MaxSuggestedMutualFriends && invites.Count > 0)
        {
            int at = GameRandom.Range(0, invites.Count);
            picked.Add(invites[at]);
            invites.RemoveAt(at);
        }
        if (picked.Count == 0)
        {
            BuildSuggestions();
            return;
        }
        KVServiceGameCenter.RetrievePlayersData(picked, records =>
        {
            if (!IsAlive || (!Visible && !IsActive)) return;
            foreach (var f in records.Values)
                if (f.Id.Length > 0) m_vFoundedInvitedFriends.TryAdd(f.Id, f);
            BuildSuggestions();
        }, _ =>
        {
            if (IsAlive && (Visible || IsActive)) BuildSuggestions();
        });
    }

    /// <summary>The players found who are not friends yet, then the requesters who are neither friends nor found.</summary>
    private void BuildSuggestions()
    {
        _FindingFriendsAnim?.SetActive(false);
        ClearSuggestions();
        if (!KVServiceGameCenter.IsSingletonCreated) return;
        var service = KVServiceGameCenter.singleton;
        foreach (var f in m_vFoundedFriends.Values)
            if (!service.ContainAppFriend(f.Id)) AddSuggestion(f, false);
        foreach (var f in m_vFoundedInvitedFriends.Values)
            if (!service.ContainAppFriend(f.Id) && !m_vFoundedFriends.ContainsKey(f.Id)) AddSuggestion(f, true);
        foreach (var slot in m_vSuggestions)
            if (slot.Friend is { } friend && m_vFriendsAdded.ContainsKey(friend.Id)) slot.SetAdded(true);
    }

    private void AddSuggestion(KVServiceFriendData friend, bool fromInvitation)
    {
        if (_ScrollSuggestedFriend is null || m_vSuggestions.Any(s => s.Friend?.Id == friend.Id)) return;
        var go = Instantiate(_ScrollSuggestedFriend, _SuggestionsRoot ?? Transform);
        go.Name = "Suggested" + friend.Id;
        go.SetActive(true);
        go.Transform.LocalPosition = new Vector3(0f, -m_vSuggestions.Count * _SuggestionStep, 0f);
        var slot = go.GetComponent<SuggestedFriendScrollSlot>();
        if (slot is null)
        {
            Destroy(go);
            return;
        }
        slot.Init(new KVServiceFriendData(friend.Id, friend.Alias, AvatarsManager.ValidAvatarId(friend.AvatarId)) { FacebookAlias = friend.FacebookAlias }, fromInvitation);
        if (slot._BtnAdd is not null) AddComponents(new TDialogComponent[] { slot._BtnAdd }, 0);
        m_vSuggestions.Add(slot);
    }

    private void ClearSuggestions()
    {
        foreach (var s in m_vSuggestions)
        {
            if (s._BtnAdd is not null) RemoveComponents(new TDialogComponent[] { s._BtnAdd });
            Destroy(s.GameObject);
        }
        m_vSuggestions.Clear();
    }

    /// <summary>A suggestion's add button: the row takes its added look; the friend is added when the dialog is left.</summary>
    public void AddSuggested(TDialogComponent pressed)
    {
        var slot = m_vSuggestions.FirstOrDefault(s => s._BtnAdd == pressed && s.Friend is not null && !m_vFriendsAdded.ContainsKey(s.Friend.Id));
        if (slot?.Friend is null) return;
        slot.SetAdded(true);
        m_vFriendsAdded[slot.Friend.Id] = slot.Friend;
    }

    // ---- Buttons ----

    protected override void ButtonPressed(TDialogComponent coDialogComponent, int nTouchID, Camera? coCamera)
    {
        switch (coDialogComponent.GameObject.Name)
        {
            case BtnAliasName: StartTyping(); return;
            case BtnAddName: AddTyped(); return;
            case BtnCancelName:
                ResetEntry();
                _TxtFriendSuccessAdd?.SetActive(false);
                return;
            case BtnAddSuggestedName: AddSuggested(coDialogComponent); return;
            case BtnBackName: Back(); return;
        }
    }

    public override void EvKeyESCPressed()
    {
        base.EvKeyESCPressed();
        if (m_bTyping) return;
        Back();
    }

    /// <summary>Leaves for the friends hub: the suggestions picked become friends and the hub brings them into view.</summary>
    public void Back()
    {
        if (!TryLeave()) return;
        CloseKeyboard();
        if (m_vFriendsAdded.Count > 0 && KVServiceGameCenter.IsSingletonCreated)
        {
            foreach (var f in m_vFriendsAdded.Values) KVServiceGameCenter.singleton.AddAppFriend(f.Id, f.Alias, f.AvatarId, true);
            PlayerPrefsWrapper.SetString(DialogMobileGameCenter.NewFriendsAddedListKey, JsonSerializer.Serialize(m_vFriendsAdded.Keys.ToList()));
        }
        Navigator.GoTo(this, DialogMobileGameCenter.DialogName, _ => ClearSuggestions());
    }
}
