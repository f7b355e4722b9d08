using Noctaris.Core;
using Noctaris.Engine.Rendering;
using Noctaris.Friends;
using Noctaris.Social;
using Noctaris.TextAudio;
using Noctaris.UI;
using Noctaris.UI.Lists;

namespace Noctaris.Tournaments;

/// <summary>
/// The sideways pager of the tournament standings: three pages on one root (world, the player's country,
/// friends), each a vertical list of player rows, with a dot per page. A sideways drag past a share of the
/// screen width moves the root; the release (or a short flick in its direction) picks the page, and the root
/// glides there, moving the dot's light and clicking at the page's pitch just before it arrives. Scrolling a
/// page's list vertically cancels a sideways drag; while the root is dragged the lists do not scroll.
/// </summary>
public class RankingMover : PageStripMover
{
    /// <summary>One page: its root, its list of rows and its dot.</summary>
    [Serializable]
    public class PageData
    {
        public Transform? _Root;
        public Color _PlayerNameColor = new(1f, 0.92f, 0.016f, 1f);
        public GameObject? _FriendPrefab;
        public TButton? _BtnDotSelectPage;
        public float _DotPitch = 1f;
        public Transform? _DotRoot;
        public GameObject?[] _DotOnOff = Array.Empty<GameObject?>();
        public KVScrollableList? _Scroll;
        public TextMesh? _TextPageTitle;

        public Vector3 m_vInitPos;
        public readonly List<GUIFriend> m_vFriendsSlot = new();
        public readonly Dictionary<string, GUIFriend> m_vFriendsSlotDictionary = new(StringComparer.Ordinal);

        /// <summary>The dialog's fade, told about every row made so the rows fade with it.</summary>
        public DialogFadeInOut? m_Fade;

        private static bool Alive(EngineObject? o) => o is not null && EngineObject.Exists(o);

        public Vector3 InitPos => m_vInitPos;

        /// <summary>Records the page's initial position (the parent is not used).</summary>
        public void Init(Transform? parent)
        {
            if (Alive(_Root)) m_vInitPos = _Root!.LocalPosition;
        }

        public void Move(Vector3 delta)
        {
            if (Alive(_Root)) _Root!.LocalPosition += delta;
        }

        /// <summary>Lights or dims the page's dot.</summary>
        public bool Selected
        {
            set
            {
                if (_DotOnOff.Length > 0 && Alive(_DotOnOff[0])) _DotOnOff[0]!.SetActive(value);
                if (_DotOnOff.Length > 1 && Alive(_DotOnOff[1])) _DotOnOff[1]!.SetActive(!value);
            }
        }

        /// <summary>The page back in place, its rows hidden (not destroyed) and its list emptied.</summary>
        public void Reset()
        {
            if (Alive(_Root)) _Root!.LocalPosition = m_vInitPos;
            foreach (var row in m_vFriendsSlot)
                if (Alive(row)) row.GameObject.SetActive(false);
            if (Alive(_Scroll)) _Scroll!.Clear();
        }

        /// <summary>The rows of a page, one per player in the given order.</summary>
        public void InitScroll(IReadOnlyList<KVServiceFriendData> entries)
        {
            Clear();
            var items = new List<KVScrollableItem?>();
            for (int i = 0; i < entries.Count; i++)
            {
                var row = MakeRow(entries[i], i, rank: true);
                if (row is not null) items.Add(row.GetComponent<KVScrollableItem>());
            }
            if (Alive(_Scroll)) _Scroll!.AddRange(items.ToArray());
        }

        /// <summary>The country page: its rows, then a blank row and the player's neighbourhood without ranks.</summary>
        public void InitScroll(IReadOnlyList<KVServiceFriendData> entries, IReadOnlyList<KVServiceFriendData> neighbourhood)
        {
            InitScroll(entries);
            if (neighbourhood.Count == 0 || !Alive(_FriendPrefab)) return;
            var blank = Instantiate(_FriendPrefab!);
            if (blank is not null)
            {
                blank.InitEmpty();
                m_vFriendsSlot.Add(blank);
                Add(blank);
            }
            for (int i = 0; i < neighbourhood.Count; i++)
            {
                var row = MakeRow(neighbourhood[i], i, rank: false);
                if (row is not null) Add(row);
            }
        }

        /// <summary>The friends page: its rows, then the sign-in panel as the last item unless both services are signed in.</summary>
        public void InitScroll(IReadOnlyList<KVServiceFriendData> entries, Transform? signInPanel)
        {
            InitScroll(entries);
            bool both = KVFacebookWrapperSignedIn() && KVGameCenterWrapperSignedIn();
            if (both || !Alive(signInPanel)) return;
            var item = signInPanel!.GameObject.GetComponent<KVScrollableItem>();
            if (item is not null && Alive(_Scroll)) _Scroll!.Add(item);
        }

        private static bool KVFacebookWrapperSignedIn() =>
            Noctaris.SocialPlatform.KVFacebookWrapper.IsSingletonCreated && Noctaris.SocialPlatform.KVFacebookWrapper.singleton.IsLoggedIn;

        private static bool KVGameCenterWrapperSignedIn() =>
            Noctaris.SocialPlatform.KVGameCenterWrapper.IsSingletonCreated && Noctaris.SocialPlatform.KVGameCenterWrapper.singleton.PlatformIsLoggedIn;

        private void Add(GUIFriend row)
        {
            if (Alive(_Scroll) && row.GetComponent<KVScrollableItem>() is { } item) _Scroll!.Add(item);
        }

        private void Clear()
        {
            m_vFriendsSlotDictionary.Clear();
            if (Alive(_Scroll)) _Scroll!.Clear();
            foreach (var row in m_vFriendsSlot)
                if (Alive(row)) EngineObject.Destroy(row.GameObject);
            m_vFriendsSlot.Clear();
        }

        private GUIFriend? Instantiate(GameObject template)
        {
            var go = EngineObject.Instantiate(template, Alive(_Scroll) ? _Scroll!.Transform : _Root);
            go.SetActive(true);
            var row = go.GetComponent<GUIFriend>();
            if (row is null)
            {
                EngineObject.Destroy(go);
                return null;
            }
            if (Alive(m_Fade)) m_Fade!.AddFadedObject(go);
            return row;
        }

        // A player named twice gets one row: the first.
        private GUIFriend? MakeRow(KVServiceFriendData e, int position, bool rank)
        {
            if (string.IsNullOrEmpty(e.Id) || m_vFriendsSlotDictionary.ContainsKey(e.Id) || !Alive(_FriendPrefab)) return null;
            var row = Instantiate(_FriendPrefab!);
            if (row is null) return null;
            row.GameObject.Name = "Player" + e.Id;
            row.InitForGC(e.Rank, e.Alias, e.Value, (position + 1) % 2, e.IsRealFriend, e.Id, e.AvatarId);
            if (FriendsManager.IsPlayerID(e.Id)) row.SetAsPlayer(_PlayerNameColor);
            if (!rank) row.SetFriendIndex(-1);
            m_vFriendsSlot.Add(row);
            m_vFriendsSlotDictionary[e.Id] = row;
            return row;
        }
    }

    [Setting] public float _MinPercentToStartDrag = 0.15f;
    [Setting] public PageData[] _Pages = Array.Empty<PageData>();

    public bool m_bDragging;
    public bool m_bItemsScrollTouchDown;

    public RankingMover()
    {
        _LockInput = false;
    }

    /// <summary>The country page's title: the device's country code, or a plain "your country" where the device names none.</summary>
    public static string CountryPageTitle()
    {
        string code = KVEtceteraWrapper.GetCountryCode();
        if (code.Length > 0) return code.ToUpperInvariant();
        return LocalizationManager.IsSingletonCreated ? LocalizationManager.singleton.GetText("ID_TOURNAMENT_COUNTRY") : "ID_TOURNAMENT_COUNTRY";
    }

    /// <summary>The page whose dot is lit.</summary>
    public int LitPage => m_nPrevSelectedPage;

    protected override int PageCount => _Pages.Length;

    protected override void LightDot(int page, bool on) => _Pages[page].Selected = on;

    protected override float DotPitch(int page) => _Pages[page]._DotPitch;

    // Arrived, the page's list scrolls again.
    protected override void OnArrived() => SetScrollsEnabled(true);

    /// <summary>The root's x that shows a page.</summary>
    public float PageX(int page) => m_vInitPos.X - (InRange(page) ? _Pages[page].m_vInitPos.X : 0f);

    protected override void OnCreate()
    {
        base.OnCreate();
        SetGliding(false);
        if (Alive(_Root)) m_vInitPos = _Root!.LocalPosition;
        var fade = GetComponentInParent<TDialog>()?._DialogInOut as DialogFadeInOut;
        foreach (var page in _Pages)
        {
            page.Init(_Root);
            page.m_Fade = fade;
            if (!Alive(page._Scroll)) continue;
            var list = page._Scroll!;
            list.OnEventTouchDown(this, EvListTouchDown);
            list.OnEventTouchUp(this, EvListTouchUp);
            list.OnEventItemsMoved(this, EvListItemsMoved);
        }
        if (_Pages.Length > 1 && Alive(_Pages[1]._TextPageTitle)) _Pages[1]._TextPageTitle!.Text = CountryPageTitle();
    }

    /// <summary>The pages reset and the root on page 0, with three pages in use.</summary>
    public void Init()
    {
        m_vDeltaMove = Vector3.Zero;
        SetGliding(false);
        m_nNumUnlockedPages = 3;
        float last = _Pages.Length > 0 ? _Pages[^1].m_vInitPos.X : 0f;
        m_vMinMaxPosX = new Vector2(m_vInitPos.X - last, m_vInitPos.X);
        m_nSelectedPage = 0;
        m_nPrevSelectedPage = 0;
        m_bDragging = false;
        for (int i = 0; i < _Pages.Length; i++)
        {
            _Pages[i].Reset();
            _Pages[i].Selected = i == 0;
        }
        float[] dots = { -_DotDist_for_3, 0f, _DotDist_for_3 };
        for (int i = 0; i < _Pages.Length && i < dots.Length; i++)
            if (Alive(_Pages[i]._DotRoot)) _Pages[i]._DotRoot!.LocalPosition = new Vector3(dots[i], 0f, 0f);
        if (Alive(_Root)) _Root!.LocalPosition = new Vector3(PageX(0), m_vInitPos.Y, m_vInitPos.Z);
        m_vDestPosition = Alive(_Root) ? _Root!.LocalPosition : m_vInitPos;
    }

    /// <summary>Switches scrolling of every page's list on or off.</summary>
    public void SetScrollsEnabled(bool enabled)
    {
        foreach (var page in _Pages)
            if (Alive(page._Scroll)) page._Scroll!.m_bScrollingEnabled = enabled;
    }

    // ---- Touches ----

    private static float WorldX(Camera? cam, Vector3 screen) => cam is not null ? cam.ScreenToWorldPoint(screen).X : screen.X;

    public override bool EvBtnDown(Ray coRay, int nID, Vector3 vPos, Camera? coCamera, Action<TDialogComponent, int, Camera?>? performAction)
    {
        if (!base.EvBtnDown(coRay, nID, vPos, coCamera, performAction)) return false;
        m_bDragging = false;
        if (m_nPrevSelectedPage != m_nSelectedPage) SettleDots();
        m_vPrevPosition = vPos;
        m_vDestPosition = Alive(_Root) ? _Root!.LocalPosition : m_vInitPos;
        SetGliding(false);
        return true;
    }

    public override void EvBtn(TDialog.InputData cInputData)
    {
        if (m_nTouchID == -1 || cInputData.nID != m_nTouchID || !Alive(_Root)) return;
        float dx = WorldX(cInputData.coCamera, cInputData.vPos) - WorldX(cInputData.coCamera, m_vPrevPosition);
        if (!m_bDragging)
        {
            float screenDx = cInputData.vPos.X - m_vPrevPosition.X;
            if (MathF.Abs(screenDx / MathF.Max(1f, Screen.Width)) <= _MinPercentToStartDrag) return;
            m_bDragging = true;
            m_vPrevPosition = cInputData.vPos;
            m_vDestPosition = _Root!.LocalPosition;
            SetScrollsEnabled(false);
            return;
        }
        m_vDeltaMove = new Vector3(dx, 0f, 0f);
        var p = _Root!.LocalPosition;
        float x = Math.Clamp(p.X + dx, m_vMinMaxPosX.X - _MinMaxDrag.X, m_vMinMaxPosX.Y + _MinMaxDrag.X);
        _Root.LocalPosition = new Vector3(x, p.Y, p.Z);
        m_vDestPosition = _Root.LocalPosition;
        m_vPrevPosition = cInputData.vPos;
    }

    public override bool EvBtnUp(Ray coRay, int nID, Vector3 vPos, Camera? coCamera, Action<TDialogComponent, int, Camera?>? performAction)
    {
        if (!base.EvBtnUp(coRay, nID, vPos, coCamera, performAction)) return false;
        m_nPrevSelectedPage = m_nSelectedPage;
        float dx;
        if (m_bDragging) dx = m_vDeltaMove.X;
        else
        {
            var now = coCamera is not null ? coCamera.ScreenToWorldPoint(vPos) : vPos;
            var before = coCamera is not null ? coCamera.ScreenToWorldPoint(m_vPrevPosition) : m_vPrevPosition;
            var d = now - before;
            dx = MathF.Abs(d.Y) > MathF.Abs(d.X) ? 0f : d.X;
        }
        m_bDragging = false;
        m_nSelectedPage = PageAfterRelease(m_nSelectedPage, dx);
        m_vDeltaMove = Vector3.Zero;
        m_vDestPosition = new Vector3(PageX(m_nSelectedPage), m_vInitPos.Y, m_vInitPos.Z);
        m_vPrevPosition = vPos;
        SetGliding(true);
        return true;
    }

    /// <summary>
    /// The page a release picks: one back for a move to the right, one on for a move to the left (when there
    /// is one), and for no move the page nearest the root's place.
    /// </summary>
    public int PageAfterRelease(int selected, float dx)
    {
        int pages = Math.Max(1, Math.Min(m_nNumUnlockedPages, _Pages.Length));
        if (dx > 0f) return Math.Max(0, selected - 1);
        if (dx < 0f) return selected + 1 < pages ? selected + 1 : selected;
        float lowest = m_vMinMaxPosX.X;
        float rootX = Alive(_Root) ? _Root!.LocalPosition.X : m_vInitPos.X;
        // The share of the way from the first page to the last, measured from the first page's place.
        float span = lowest - m_vMinMaxPosX.Y;
        float share = span != 0f ? MathF.Abs((rootX - m_vMinMaxPosX.Y) / span) : 0f;
        return Math.Clamp((int)MathF.Round(share * (m_nNumUnlockedPages - 1), MidpointRounding.ToEven), 0, pages - 1);
    }

    // ---- Lists ----

    private void EvListTouchDown(KVScrollableList list, int nTouchID, Vector3 vPos, Camera? coCamera) => m_bItemsScrollTouchDown = true;

    private void EvListTouchUp(KVScrollableList list, int nTouchID, Vector3 vPos, Camera? coCamera) => m_bItemsScrollTouchDown = false;

    // A list scrolled vertically takes over: the sideways drag ends and the root glides back onto its page.
    private void EvListItemsMoved(float delta)
    {
        if (!m_bItemsScrollTouchDown || delta == 0f) return;
        m_nTouchID = -1;
        m_bDragging = false;
        SettleDots();
        m_vDeltaMove = Vector3.Zero;
        m_vDestPosition = new Vector3(PageX(m_nSelectedPage), m_vInitPos.Y, m_vInitPos.Z);
        SetGliding(true);
        m_bItemsScrollTouchDown = false;
    }

    // ---- Going to a page ----

    /// <summary>Glides to a page (clamped to the pages there are).</summary>
    public void MoveTo(int page)
    {
        m_nPrevSelectedPage = m_nSelectedPage;
        m_nSelectedPage = Math.Clamp(page, 0, Math.Max(0, Math.Min(m_nNumUnlockedPages, _Pages.Length) - 1));
        m_vDeltaMove = Vector3.Zero;
        m_vDestPosition = new Vector3(PageX(m_nSelectedPage), m_vInitPos.Y, m_vInitPos.Z);
        m_vPrevPosition = Vector3.Zero;
        SetGliding(true);
    }

    /// <summary>Glides one page on, when there is one.</summary>
    public void MoveToNextPage()
    {
        if (m_nSelectedPage + 1 >= Math.Min(m_nNumUnlockedPages, _Pages.Length)) return;
        Step(+1);
    }

    /// <summary>Glides one page back, when there is one.</summary>
    public void MoveToPrevPage()
    {
        if (m_nSelectedPage < 1) return;
        Step(-1);
    }

    private void Step(int by)
    {
        SettleDots();
        m_nSelectedPage += by;
        m_vDeltaMove = Vector3.Zero;
        m_vDestPosition = new Vector3(PageX(m_nSelectedPage), m_vInitPos.Y, m_vInitPos.Z);
        SetGliding(true);
    }
}
