using System.Globalization;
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
/// The player and one friend side by side: avatars, names, ids, the sum of their stage high scores, then stage
/// by stage both scores with a crown for the higher one. Both players' scores are read from the server's
/// table of stage scores; the slots are revealed one after another, and from slot
/// <see cref="_StartAutoScrollAtStage"/> on the list follows them. The friend can be deleted from here.
/// Registered as "DialogMobileGCCompareFriends".
/// </summary>
public class DialogMobileGameCenterCompare : TDialog
{
    public const string DialogName = "DialogMobileGCCompareFriends";
    public const string ScoresTable = "all_leaderboards";
    public const string BtnBackName = "BtnBack", BtnDeleteName = "BtnDelete";
    public const int NumStages = 16;
    public const string HiddenTotal = "000 000 000";

    /// <summary>The scene parts of one stage's slot.</summary>
    [Serializable]
    public class StageData
    {
        public GameObject? _Root;
        public GameObject? _LeftCrown;
        public GameObject? _RightCrown;
        public TextMesh? _LeftScore;
        public TextMesh? _RightScore;
        public GameObject? _StageUnlocked;
        public GameObject? _StageLocked;
        public GameObject? _LeftLocked;
        public GameObject? _RightLocked;

        /// <summary>The player's score on the stage, -1 for none.</summary>
        public long LeftScore { get; set; } = -1;

        /// <summary>The friend's score on the stage, -1 for none.</summary>
        public long RightScore { get; set; } = -1;

        /// <summary>The looks for both scores: crowns, locks and score texts.</summary>
        public void Init()
        {
            _LeftCrown?.SetActive(LeftScore > RightScore);
            _RightCrown?.SetActive(RightScore > LeftScore);
            bool unlocked = LeftScore >= 0 || RightScore >= 0;
            _StageUnlocked?.SetActive(unlocked);
            _StageLocked?.SetActive(!unlocked);
            Side(_LeftScore, _LeftLocked, LeftScore);
            Side(_RightScore, _RightLocked, RightScore);
        }

        private static void Side(TextMesh? text, GameObject? locked, long score)
        {
            text?.GameObject.SetActive(score >= 0);
            if (text is not null && score >= 0) text.Text = GUIFriend.FormatScore(score);
            locked?.SetActive(score < 0);
        }

        /// <summary>Shows or hides the slot at once.</summary>
        public void SetVisible(bool visible) => _Root?.SetActive(visible);

        /// <summary>True while the slot shows.</summary>
        public bool IsVisible => _Root is not null && _Root.ActiveSelf;
    }

    [Setting] public Renderer? _LeftAvatarFace;
    [Setting] public TextMesh? _LeftAvatarNumber;
    [Setting] public Renderer? _RightAvatarFace;
    [Setting] public TextMesh? _RightAvatarNumber;
    [Setting] public TextMesh? _LeftName;
    [Setting] public TextMesh? _RightName;
    [Setting] public string _ExtraLenghtText = "...";
    /// <summary>Widest a name may be drawn, in world units.</summary>
    [Setting] public float _NameMaxWidth = 2.2f;
    [Setting] public TextMesh? LeftNCT_ID;
    [Setting] public TextMesh? RightNCT_ID;
    [Setting] public TextMesh? LeftScore;
    [Setting] public TextMesh? RightScore;
    [Setting] public StageData[] _Stages = Array.Empty<StageData>();
    [Setting] public GameObject? _StateUpdating;
    [Setting] public GameObject? _StateStages;
    [Setting] public GameObject? _StateError;
    [Setting] public Transform? _ProgressBar;
    [Setting] public KVScrollableList? _Scroll;
    [Setting] public int _StartAutoScrollAtStage = 9;
    [Setting] public float _AutoScrollSpeed = 15f;
    /// <summary>Seconds one slot takes to show before the next one starts.</summary>
    [Setting] public float _RevealTime = 0.12f;

    private string m_strFriendID = string.Empty;
    private string m_strFriendName = string.Empty;
    private int m_nSelectedStage;
    private long m_nTotalPlayerScore, m_nTotalFriendScore;
    private int m_nTotalNumDownloads, m_nCurrentNumDownloads;
    private int m_nRequest;
    private float m_fRevealTimer;
    private bool m_bRevealing, m_bAutoScroll;

    /// <summary>The compared friend's id.</summary>
    public string FriendID => m_strFriendID;

    /// <summary>The slot being revealed (the number of slots once all show).</summary>
    public int SelectedStage => m_nSelectedStage;

    /// <summary>True while the list follows the reveal.</summary>
    public bool IsAutoScrolling => m_bAutoScroll;

    /// <summary>True while slots are still being revealed.</summary>
    public bool IsRevealing => m_bRevealing;

    /// <summary>The totals (player, friend).</summary>
    public (long Player, long Friend) Totals => (m_nTotalPlayerScore, m_nTotalFriendScore);

    protected override void OnShown()
    {
        Leaving = false;
    }

    // The screen the comparison was opened from, where Back (and Delete) return.
    private string m_strReturnTo = DialogMobileGameCenter.DialogName;

    /// <summary>Starts comparing the player with the friend; leaving goes back to <paramref name="returnTo"/> (the friends list by default).</summary>
    public void CompareWith(string friendId, string friendName, string? returnTo = null)
    {
        m_strReturnTo = returnTo ?? DialogMobileGameCenter.DialogName;
        m_strFriendID = friendId ?? string.Empty;
        m_strFriendName = friendName ?? string.Empty;
        int request = ++m_nRequest;
        m_bRevealing = m_bAutoScroll = false;
        if (_Scroll is not null)
        {
            _Scroll.MoveTop();
            _Scroll.m_bScrollingEnabled = false;
            _Scroll.SetScrollbarVisible(false);
        }
        _StateError?.SetActive(false);
        _StateUpdating?.SetActive(true);
        _StateStages?.SetActive(false);
        m_nTotalNumDownloads = 2;
        m_nCurrentNumDownloads = 0;
        SetProgress();
        AvatarsManager.ApplyAvatar(_LeftAvatarFace, _LeftAvatarNumber, 0);
        AvatarsManager.ApplyAvatar(_RightAvatarFace, _RightAvatarNumber, 0);
        foreach (var t in new[] { LeftScore, RightScore })
        {
            if (t is null) continue;
            t.Text = HiddenTotal;
            t.GameObject.SetActive(false);
        }
        var identity = KVServiceGameCenter.IsSingletonCreated ? KVServiceGameCenter.singleton : null;
        FitName(_LeftName, identity?.PlayerAlias ?? string.Empty);
        FitName(_RightName, m_strFriendName);
        if (LeftNCT_ID is not null) LeftNCT_ID.Text = "NCT ID: " + KVServiceGameCenter.FormatPlayerId(identity?.PlayerIdWithChecksum ?? "");
        if (RightNCT_ID is not null) RightNCT_ID.Text = "NCT ID: " + KVServiceGameCenter.FormatPlayerId(KVServiceGameCenter.GetIDWithChecksum(m_strFriendID));
        m_nSelectedStage = 0;
        m_nTotalPlayerScore = m_nTotalFriendScore = 0;
        foreach (var s in _Stages) s.SetVisible(false);
        if (!SystemManager.IsInternetConnection || identity is not { IsLoggedIn: true })
        {
            ShowError();
            return;
        }
        AvatarsManager.ApplyAvatar(_LeftAvatarFace, _LeftAvatarNumber, identity.PlayerAvatarId);
        AvatarsManager.ApplyAvatar(_RightAvatarFace, _RightAvatarNumber, identity.GetAppFriend(m_strFriendID)?.AvatarId ?? 0);
        string playerId = identity.PlayerId;
        HerokuStatistics.GetServerHashtable(ScoresTable, new[] { playerId }, (ok, table) =>
        {
            if (request != m_nRequest || !IsAlive) return;
            Downloaded();
            if (ok && table is not null && table.TryGetValue(playerId, out string? entry) && !string.IsNullOrEmpty(entry))
            {
                if (!ReadScores(entry, left: true))
                {
                    ShowError();
                    return;
                }
            }
            else if (!SystemManager.IsInternetConnection || !(KVGameCenterWrapper.IsSingletonCreated && KVGameCenterWrapper.singleton.PlatformIsLoggedIn))
            {
                ShowError();
                return;
            }
            else ReadLocalScores();
            RequestFriend(request);
        });
    }

    private void RequestFriend(int request)
    {
        string friendId = m_strFriendID;
        HerokuStatistics.GetServerHashtable(ScoresTable, new[] { friendId }, (ok, table) =>
        {
            if (request != m_nRequest || !IsAlive) return;
            Downloaded();
            if (ok && table is not null && table.TryGetValue(friendId, out string? entry) && !string.IsNullOrEmpty(entry) && ReadScores(entry, left: false))
                ShowComparison();
            else ShowError();
        });
    }

    private void Downloaded()
    {
        m_nCurrentNumDownloads++;
        SetProgress();
    }

    private void SetProgress()
    {
        if (_ProgressBar is null) return;
        float x = m_nTotalNumDownloads > 0 ? Math.Clamp((float)m_nCurrentNumDownloads / m_nTotalNumDownloads, 0f, 1f) : 0f;
        var s = _ProgressBar.LocalScale;
        _ProgressBar.LocalScale = new System.Numerics.Vector3(x, s.Y, s.Z);
    }

    /// <summary>Reads one player's record of stage scores; false when it is no object of whole numbers.</summary>
    public bool ReadScores(string entry, bool left)
    {
        long total = 0;
        var scores = new long[_Stages.Length];
        try
        {
            using var doc = JsonDocument.Parse(entry);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return false;
            for (int i = 0; i < scores.Length; i++)
            {
                scores[i] = -1;
                if (!doc.RootElement.TryGetProperty("NCT_HS_" + (i + 1).ToString(CultureInfo.InvariantCulture), out var v)) continue;
                long value = v.ValueKind == JsonValueKind.String
                    ? long.Parse(v.GetString()!, NumberStyles.Integer, CultureInfo.InvariantCulture)
                    : v.GetInt64();
                scores[i] = value;
                total += Math.Max(0, value);
            }
        }
        catch (Exception ex) when (ex is JsonException or FormatException or InvalidOperationException or OverflowException)
        {
            return false;
        }
        for (int i = 0; i < scores.Length; i++)
        {
            if (left) _Stages[i].LeftScore = scores[i];
            else _Stages[i].RightScore = scores[i];
        }
        if (left) m_nTotalPlayerScore = total;
        else m_nTotalFriendScore = total;
        return true;
    }

    private void ReadLocalScores()
    {
        m_nTotalPlayerScore = GlobalGameData.GlobalHiScore;
        string prefix = GameSettings.GetStageNamePrefix(GameSettings.EStageType.NORMAL);
        for (int i = 0; i < _Stages.Length; i++)
            _Stages[i].LeftScore = PlayerPrefsWrapper.GetIntSecure(prefix + (i + 1).ToString(CultureInfo.InvariantCulture) + "_HiS", -1);
    }

    private void ShowError()
    {
        _StateUpdating?.SetActive(false);
        _StateStages?.SetActive(false);
        _StateError?.SetActive(true);
    }

    /// <summary>Both records read: the totals show and the slots start to appear one by one.</summary>
    public void ShowComparison()
    {
        _StateUpdating?.SetActive(false);
        _StateStages?.SetActive(true);
        if (LeftScore is not null)
        {
            LeftScore.Text = GUIFriend.FormatScore(m_nTotalPlayerScore);
            LeftScore.GameObject.SetActive(true);
        }
        if (RightScore is not null)
        {
            RightScore.Text = GUIFriend.FormatScore(m_nTotalFriendScore);
            RightScore.GameObject.SetActive(true);
        }
        foreach (var s in _Stages) s.Init();
        m_nSelectedStage = 0;
        if (_Stages.Length == 0)
        {
            EndReveal();
            return;
        }
        m_bRevealing = true;
        RevealCurrent();
    }

    private void RevealCurrent()
    {
        _Stages[m_nSelectedStage].SetVisible(true);
        m_fRevealTimer = _RevealTime;
        if (m_nSelectedStage == _StartAutoScrollAtStage) m_bAutoScroll = true;
    }

    /// <summary>The current slot has finished showing: the next one starts, or the reveal ends.</summary>
    public void EvSlotEndShowing()
    {
        if (!m_bRevealing) return;
        m_nSelectedStage++;
        if (m_nSelectedStage >= _Stages.Length) EndReveal();
        else RevealCurrent();
    }

    private void EndReveal()
    {
        m_bRevealing = false;
        m_bAutoScroll = false;
        if (_Scroll is null) return;
        _Scroll.m_bScrollingEnabled = true;
        _Scroll.SetScrollbarVisible(true);
    }

    protected override void OnUpdate()
    {
        base.OnUpdate();
        float dt = Noctaris.Engine.Time.DeltaTime;
        if (m_bAutoScroll && _Scroll is not null) _Scroll.ScrollItemsInstant(dt * _AutoScrollSpeed);
        if (!m_bRevealing) return;
        m_fRevealTimer -= dt;
        if (m_fRevealTimer <= 0f) EvSlotEndShowing();
    }

    /// <summary>
    /// Writes a name, shortened until it is no wider than <see cref="_NameMaxWidth"/>; a shortened name ends
    /// with <see cref="_ExtraLenghtText"/>.
    /// </summary>
    public void FitName(TextMesh? text, string name)
    {
        if (text is null) return;
        text.Text = name;
        if (name.Length == 0) return;
        int keep = name.Length;
        while (keep > 0 && text.GetWidth() > _NameMaxWidth)
        {
            keep--;
            text.Text = name[..keep];
        }
        if (keep == name.Length) return;
        text.Text = keep < _ExtraLenghtText.Length ? _ExtraLenghtText : name[..(keep - _ExtraLenghtText.Length)] + _ExtraLenghtText;
    }

    protected override void ButtonPressed(TDialogComponent coDialogComponent, int nTouchID, Camera? coCamera)
    {
        switch (coDialogComponent.GameObject.Name)
        {
            case BtnBackName: Close(); return;
            case BtnDeleteName:
                if (m_strFriendID.Length > 0 && KVServiceGameCenter.IsSingletonCreated) KVServiceGameCenter.singleton.RemoveAppFriend(m_strFriendID);
                Close();
                return;
        }
    }

    public override void EvKeyESCPressed()
    {
        base.EvKeyESCPressed();
        Close();
    }

    private void Close()
    {
        if (!TryLeave()) return;
        m_nRequest++;
        m_bRevealing = m_bAutoScroll = false;
        Navigator.GoTo(this, m_strReturnTo);
    }
}
