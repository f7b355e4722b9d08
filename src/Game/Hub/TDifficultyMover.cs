/*
 * Shows the difficulties of a stage as pages on a draggable strip and turns the page the player
 * settles on into the selected difficulty. Creation records the strip's and pages' resting
 * positions, from which later offsets are computed; Init then fills the unlocked pages from a
 * StageData node and places the strip without storing a choice. Drags, step buttons and dots set
 * m_nSelectedPage, call SetDifficulty and start a glide to that page. A page index doubles as the
 * EGameDifficulty value throughout. The base class holds state shared by all input paths, and
 * DifficultyMoverHorizontal supplies movement along x.
 */
using System.Globalization;
using Noctaris.Core;
using Noctaris.Engine.Audio;
using Noctaris.Engine.Rendering;
using Noctaris.TextAudio;
using Noctaris.UI;

namespace Noctaris.Hub;

/// <summary>
/// The difficulty carousel of the stage details: one page per difficulty side by side on a strip, a row of
/// page dots under it. Filled for a node (<see cref="Init"/>), it opens the pages the stage has unlocked and
/// jumps to the page of the chosen difficulty; a drag always snaps to a page on release, the buttons step a
/// page, a dot jumps to its page. Whatever page the strip goes to becomes the selected difficulty and is
/// remembered for the stage under the type's prefix + "_SelDif" + the stage index.
/// </summary>
public class TDifficultyMover : PageStripMover
{
    /// <summary>One mission row of a page.</summary>
    [Serializable]
    public class MissionData
    {
        public TextMesh? _Description;
        public Renderer? _StatusIcon;
        /// <summary>
        /// Overwritten in PageData.Init with the material the status icon carries at that moment,
        /// so a value assigned here lasts only when the row has no live icon.
        /// </summary>
        public Material? _MaterialMissionNotCompleted;
        public Material? _MaterialMissionCompleted;
        public GameObject? _FxMissionJustCompleted;
    }

    /// <summary>One difficulty page.</summary>
    [Serializable]
    public class PageData
    {
        public Transform? _Root;
        public DialogFadeInOut? _Fade;
        public AudioSource? _AudioSource;
        public Renderer?[] _Icon = Array.Empty<Renderer?>();
        public GameObject? _IconStarsMultipier;
        public TextMesh? _TextDifficultyName;
        public TextMesh? _TextMultipier;
        public SOColor? _SOColorMissionCompleted;
        public SOColor? _SOColorMissionNotCompleted;
        public ButtonMobileNextDifficulty? _BtnNextDifficulty;
        public TButton? _BtnDotSelectPage;
        public float _DotPitch = 1f;
        public Transform? _DotRoot;
        public GameObject?[] _DotOnOff = Array.Empty<GameObject?>();
        public MissionData?[] _MissionsDetails = Array.Empty<MissionData?>();

        /// <summary>
        /// Besides being set through Unlocked, this is read directly when the strip is shown, when
        /// a button steps forward and when a drag ends, so a locked page neither fades in nor
        /// becomes the target of a step.
        /// </summary>
        public bool m_bUnlocked;
        /// <summary>
        /// Format template for the multiplier: "x{0}" with a multiplier of 3 gives "x3". It is
        /// replaced by the label's own text when that text holds the placeholder.
        /// </summary>
        public string m_strInitTextMultiplier = "x{0}";
        /// <summary>
        /// The page's resting place on the strip. The strip moves by the negative of it to bring
        /// the page into view.
        /// </summary>
        public Vector3 m_vInitPos;

        /// <summary>
        /// Has to run before the first InitMissions, which overwrites the label text and icon
        /// materials that are captured here as template and "not completed" look.
        /// </summary>
        internal void Init(Transform? parent, GameObject? fxTemplate)
        {
            if (Alive(_Root)) m_vInitPos = _Root!.LocalPosition;
            if (Alive(_TextMultipier) && _TextMultipier!.Text.Contains("{0}", StringComparison.Ordinal)) m_strInitTextMultiplier = _TextMultipier.Text;
            foreach (var row in _MissionsDetails)
            {
                if (row is null) continue;
                if (Alive(row._StatusIcon)) row._MaterialMissionNotCompleted = row._StatusIcon!.SharedMaterial;
                if (!Alive(fxTemplate) || !Alive(row._StatusIcon)) continue;
                var fx = EngineObject.Instantiate(fxTemplate!, parent);
                // The template's own position serves as an offset from the icon: an icon at x 5
                // and a template at x 1 put the effect at x 6. Each row gets its own inactive
                // copy, so one medal can play without touching the others.
                fx.Transform.Position = row._StatusIcon!.Transform.Position + fxTemplate!.Transform.Position;
                fx.Transform.Rotation = Quaternion.Identity;
                fx.SetActive(false);
                row._FxMissionJustCompleted = fx;
            }
        }

        public bool Unlocked
        {
            get => m_bUnlocked;
            set
            {
                // The flag is kept apart from the object's active state because the fades also
                // need it; the page root and its dot button then follow it together.
                m_bUnlocked = value;
                if (Alive(_Root)) _Root!.GameObject.SetActive(value);
                if (Alive(_BtnDotSelectPage)) _BtnDotSelectPage!.Visible = value;
            }
        }

        internal void LightDot(bool on)
        {
            // Element 0 is the lit look and element 1 the unlit one; exactly one of them is on
            // when both exist. Shorter arrays are accepted.
            if (_DotOnOff.Length > 0 && Alive(_DotOnOff[0])) _DotOnOff[0]!.SetActive(on);
            if (_DotOnOff.Length > 1 && Alive(_DotOnOff[1])) _DotOnOff[1]!.SetActive(!on);
        }

        /// <summary>Fills the page for a node and difficulty: rows, multiplier, header and the perfect look.</summary>
        internal void InitMissions(StageData node, EGameDifficulty difficulty)
        {
            bool perfect = true;
            // Tournament stages have no mission container, so their rows keep their icons but show
            // no text. The container lookup takes a 0-based index, hence StageNumber - 1.
            var container = node.StageType == GameSettings.EStageType.TOURNAMENT
                ? null
                : Noctaris.Progression.MissionsManager.singleton.GetMissionsContainer(node.StageNumber - 1, node.StageType);
            for (int i = 0; i < _MissionsDetails.Length; i++)
            {
                var row = _MissionsDetails[i];
                if (row is null) continue;
                bool hasMission = i < StageData.Missions;
                // A mission that was only just completed still counts as open here, so the row
                // keeps its old look until ShowMedalJustCompleted reveals it. For the same reason
                // the page isn't perfect yet.
                bool done = hasMission && node.IsMissionCompleted(i, difficulty) && !node.IsMissionJustCompleted(i, difficulty);
                if (!done) perfect = false;
                if (Alive(row._Description))
                {
                    // A row whose stage has no configured mission there shows its mark only.
                    string description = container is not null && i < container.Missions.Length ? container.Missions[i].Description : string.Empty;
                    row._Description!.Text = description;
                    row._Description.GameObject.SetActive(hasMission && description.Length > 0);
                    var colour = done ? _SOColorMissionCompleted : _SOColorMissionNotCompleted;
                    if (colour is not null) row._Description.SetColorKeepAlpha(colour);
                }
                if (Alive(row._StatusIcon))
                {
                    row._StatusIcon!.GameObject.SetActive(hasMission);
                    // A mission's own completed icon takes precedence over the row's general one;
                    // when neither is set, the material already on the icon stays.
                    var own = done && container is not null && i < container.Missions.Length ? container.Missions[i].MaterialIconMissionCompleted : null;
                    var mat = done ? own ?? row._MaterialMissionCompleted : row._MaterialMissionNotCompleted;
                    if (mat is not null) row._StatusIcon.SharedMaterial = mat;
                }
            }
            if (Alive(_TextMultipier))
                _TextMultipier!.Text = string.Format(CultureInfo.InvariantCulture, m_strInitTextMultiplier, node.GetMultiplier(difficulty));
            // With only the default difficulty open there is nothing to compare it with, so its
            // icon, name and multiplier stay hidden. Once Hard is unlocked, the default page shows
            // its header too.
            bool header = difficulty != EGameDifficulty.Default || node.HardUnlocked;
            foreach (var icon in _Icon)
                if (Alive(icon)) icon!.GameObject.SetActive(header);
            if (Alive(_TextDifficultyName)) _TextDifficultyName!.GameObject.SetActive(header);
            if (Alive(_IconStarsMultipier)) _IconStarsMultipier!.SetActive(header);
            // The multiplier belongs to the header: alone on a page it reads as a stray "x1".
            if (Alive(_TextMultipier)) _TextMultipier!.GameObject.SetActive(header);
            SetIconDifficultyPerfect(perfect);
        }

        /// <summary>
        /// Called when a page is filled and again from PlayAnimPressNextDifficulty, once the last
        /// medal has been revealed and the page may turn perfect without a new Init. A missing
        /// colour leaves the current look as it is.
        /// </summary>
        internal void SetIconDifficultyPerfect(bool perfect)
        {
            if (perfect)
            {
                if (_SOColorMissionCompleted is null) return;
                foreach (var icon in _Icon)
                    if (Alive(icon)) icon!.Material.SetColorKeepAlpha(_SOColorMissionCompleted);
                if (Alive(_TextDifficultyName)) _TextDifficultyName!.SetColorKeepAlpha(_SOColorMissionCompleted);
            }
            else if (_SOColorMissionNotCompleted is not null && Alive(_TextDifficultyName))
            {
                _TextDifficultyName!.SetColorKeepAlpha(_SOColorMissionNotCompleted);
            }
        }
    }

    public const string SelDif = "_SelDif";

    [Setting] public PageData[] _Pages = Array.Empty<PageData>();
    [Setting] public DialogInOut? _DotsFadeInOut;
    [Setting] public GameObject? _FxMissionJustCompleted;
    [Setting] public float _DotDist_for_2 = 4f;

    public event Action? _EventEndShowing;
    public event Action? _EventEndHiding;
    public event Action? _EventSwitchingDifficulty;

    /// <summary>
    /// Whether the strip is meant to be shown. EvBtnDown refuses touches while it is false, and the
    /// Visible setter compares against it to detect a real change.
    /// </summary>
    public bool m_bIsActive;
    public StageData? m_StageData;
    /// <summary>
    /// Part of the preference key under which the difficulty is remembered, so it has to match the
    /// node shown before SetDifficulty runs.
    /// </summary>
    public int m_nSelectedStageIndex;

    public TDifficultyMover()
    {
        _LockInput = true;
        // -1 means that no touch holds the strip; EvBtnDown accepts a new touch only in that
        // state, and EvBtn ignores movement in it.
        m_nTouchID = -1;
    }

    public int NumUnlockedPages => m_nNumUnlockedPages;

    protected override int PageCount => _Pages.Length;

    protected override void LightDot(int page, bool on) => _Pages[page].LightDot(on);

    protected override float DotPitch(int page) => _Pages[page]._DotPitch;

    public override bool Visible
    {
        // With page fades the answer comes from the selected page's fade and can differ from
        // m_bIsActive; without them, or with an index outside the pages, the flag answers.
        get => m_nSelectedPage >= 0 && m_nSelectedPage < _Pages.Length && Alive(_Pages[m_nSelectedPage]._Fade)
            ? _Pages[m_nSelectedPage]._Fade!.Visible
            : m_bIsActive;
        set
        {
            bool changed = m_bIsActive != value;
            // Locked pages are told to hide even when the strip is shown, so a later drag can't
            // bring one into view.
            foreach (var page in _Pages)
                if (Alive(page._Fade)) page._Fade!.Visible = value && page.m_bUnlocked;
            m_bIsActive = value;
            if (Alive(_DotsFadeInOut)) _DotsFadeInOut!.Visible = value;
            // Without page transitions the strip shows or hides at once, and only a change is reported.
            if (_Pages.Length == 0 || !Alive(_Pages[0]._Fade))
            {
                if (Alive(_Root)) _Root!.GameObject.SetActive(value);
                if (!changed) return;
                if (value) EvEndShowing();
                else EvEndHiding();
            }
        }
    }

    public override void SetVisible(bool bVisible)
    {
        // Shown or hidden at once, the carousel takes drags accordingly; a stale "shown" here would make the
        // pop-up's next animated showing (the arrival's details) think it showed already, and the pages
        // would stay hidden.
        m_bIsActive = bVisible;
        // Switches at once and reports nothing: unlike the Visible setter, this path calls neither
        // EvEndShowing nor EvEndHiding itself.
        if ((_Pages.Length == 0 || !Alive(_Pages[0]._Fade)) && Alive(_Root)) _Root!.GameObject.SetActive(bVisible);
        foreach (var page in _Pages)
            if (Alive(page._Fade)) page._Fade!.SetVisible(bVisible && page.m_bUnlocked);
        if (Alive(_DotsFadeInOut)) _DotsFadeInOut!.SetVisible(bVisible);
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        SetGliding(false);
        // Taken before anything moves the strip. Init, the drag limits and the glide targets all
        // measure from this position, so capturing it later would shift every page.
        if (Alive(_Root)) m_vInitPos = _Root!.LocalPosition;
        foreach (var page in _Pages) page.Init(_Root, _FxMissionJustCompleted);
        // Without page transitions the strip starts hidden, as the carousel does, until it is first shown.
        if ((_Pages.Length == 0 || !Alive(_Pages[0]._Fade)) && Alive(_Root)) _Root!.GameObject.SetActive(false);
        if (_Pages.Length > 0 && Alive(_Pages[0]._Fade))
        {
            var fade = _Pages[0]._Fade!;
            // The first page's fade speaks for the whole strip, since the horizontal Init always
            // unlocks page 0. Strips without fades get the same two calls straight from the
            // Visible setter, so listeners are served either way.
            Subscribe(h => fade._EvEndShowing += h, h => fade._EvEndShowing -= h, (Action)EvEndShowing);
            Subscribe(h => fade._EvEndHiding += h, h => fade._EvEndHiding -= h, (Action)EvEndHiding);
        }
    }

    public override void EvEndShowing()
    {
        base.EvEndShowing();
        _EventEndShowing?.Invoke();
    }

    public override void EvEndHiding()
    {
        base.EvEndHiding();
        _EventEndHiding?.Invoke();
    }

    /// <summary>
    /// Empty here, like the three moves below: this class holds what doesn't depend on the layout,
    /// and DifficultyMoverHorizontal overrides all four with movement along x.
    /// </summary>
    public virtual void Init(StageData node, EGameDifficulty difficulty)
    {
    }

    public virtual void MoveTo(int page)
    {
    }

    public virtual void MoveToNextPage()
    {
    }

    public virtual void MoveToPrevPage()
    {
    }

    public override bool EvBtnDown(Ray coRay, int nID, Vector3 vPos, Camera? coCamera, Action<TDialogComponent, int, Camera?>? performAction)
    {
        // Only one touch at a time can drag the strip; a second finger is turned away until the
        // first is released.
        if (!m_bIsActive || m_nTouchID != -1) return false;
        if (!base.EvBtnDown(coRay, nID, vPos, coCamera, performAction)) return false;
        if (m_nPrevSelectedPage != m_nSelectedPage) SettleDots();
        m_vPrevPosition = vPos;
        // The target becomes the strip's present position and gliding stops, so a moving strip can
        // be caught under the finger. A release without movement also reads this value to find the
        // nearest page.
        m_vDestPosition = Alive(_Root) ? _Root!.LocalPosition : Vector3.Zero;
        SetGliding(false);
        return true;
    }

    /// <summary>Stores the difficulty, remembers it for the stage and announces it.</summary>
    public void SetDifficulty(int page)
    {
        // The choice is stored before the event fires, so handlers already read the new
        // difficulty. Callers update m_nSelectedPage first as well.
        GameSettings.SelectedDifficulty = (EGameDifficulty)page;
        PlayerPrefsWrapper.SetInt(CurrentSelDifKey(), page);
        _EventSwitchingDifficulty?.Invoke();
    }

    // The key of the stage shown, made once per stage rather than at every release.
    private string? m_strSelDifKey, m_strSelDifPrefix;
    private int m_nSelDifIndex = -1;

    private string CurrentSelDifKey()
    {
        string prefix = GameSettings.StageNamePrefix;
        // Comparing the prefix by reference is enough: strings are immutable, so the same
        // reference means the same text, while an equal string in another object only causes one
        // harmless rebuild.
        if (m_strSelDifKey is null || m_nSelDifIndex != m_nSelectedStageIndex || !ReferenceEquals(prefix, m_strSelDifPrefix))
        {
            m_strSelDifKey = SelDifKey(prefix, m_nSelectedStageIndex);
            m_strSelDifPrefix = prefix;
            m_nSelDifIndex = m_nSelectedStageIndex;
        }
        return m_strSelDifKey;
    }

    /// <summary>The key of a stage's remembered difficulty: "Stage_" + "_SelDif" + 4 for normal stage 5.</summary>
    public static string SelDifKey(string prefix, int stageIndex) =>
        prefix + SelDif + stageIndex.ToString(CultureInfo.InvariantCulture);

    public void DisableAnimBtnNextDifficulty(int page)
    {
        if (!InRange(page) || !Alive(_Pages[page]._BtnNextDifficulty)) return;
        _Pages[page]._BtnNextDifficulty!.StopAnim();
        _Pages[page]._BtnNextDifficulty!.ShowFx(false);
    }

    /// <summary>Moving up from page k records that the player visited the next difficulty on this stage.</summary>
    protected void RecordVisit(int k)
    {
        var node = m_StageData;
        if (node is null) return;
        // The flag belongs to the difficulty above page k: leaving page 0 upwards marks Hard as
        // visited. The last page has nothing above it, so other values do nothing.
        switch (k)
        {
            case 0: node.BtnHardPressed = true; break;
            case 1: node.BtnInsinePressed = true; break;
            case 2: node.BtnNightmarePressed = true; break;
        }
    }

    public void DisableFxJustCompleted()
    {
        // ShowMedalJustCompleted switches effects on and leaves them on; this turns them off again
        // across all pages, whichever one is selected.
        foreach (var page in _Pages)
            foreach (var row in page._MissionsDetails)
                if (row is not null && Alive(row._FxMissionJustCompleted)) row._FxMissionJustCompleted!.SetActive(false);
    }

    /// <summary>Starts the hint on the chosen page's next-difficulty button when that difficulty is open and not visited.</summary>
    public bool PlayAnimPressNextDifficulty(StageData node, EGameDifficulty d, bool playSound)
    {
        bool result = false;
        int page = -1;
        // The page found is the one below the newly opened difficulty, because its button leads
        // there: on Hard with Insine unlocked and unvisited, page 1 gets the hint. Without a match
        // page stays -1, and the hints on pages 0 to 2 are stopped.
        switch (d)
        {
            case EGameDifficulty.Insane when node.NightmareUnlocked && !node.BtnNightmarePressed: page = 2; break;
            case EGameDifficulty.Hard when node.InsineUnlocked && !node.BtnInsinePressed: page = 1; break;
            case EGameDifficulty.Default when node.HardUnlocked && !node.BtnHardPressed: page = 0; break;
        }
        if (page >= 0 && InRange(page) && Alive(_Pages[page]._BtnNextDifficulty))
        {
            _Pages[page]._BtnNextDifficulty!.StartAnim();
            _Pages[page]._BtnNextDifficulty!.ShowFx(true);
            result = true;
        }
        else if (page < 0)
        {
            for (int k = 0; k < 3; k++) DisableAnimBtnNextDifficulty(k);
        }
        // Independent of the hint and of the returned value, which is true only when a hint was
        // started. The sound comes from the page of the selected difficulty, while the perfect
        // look goes to the page of d.
        if (node.AllMissionsCompleted(d))
        {
            int sel = (int)GameSettings.SelectedDifficulty;
            if (playSound && InRange(sel) && Alive(_Pages[sel]._AudioSource)) _Pages[sel]._AudioSource!.Play();
            if (InRange((int)d)) _Pages[(int)d].SetIconDifficultyPerfect(true);
        }
        return result;
    }

    public void UpdateButtonStateNextDifficulty()
    {
        var node = m_StageData;
        if (node is null) return;
        // The lowest unvisited difficulty wins: with Hard and Insine both open and unvisited, only
        // page 0 gets its hint. Unlike PlayAnimPressNextDifficulty, this looks at the whole stage
        // rather than at one difficulty.
        int page = node.HardUnlocked && !node.BtnHardPressed ? 0
            : node.InsineUnlocked && !node.BtnInsinePressed ? 1
            : node.NightmareUnlocked && !node.BtnNightmarePressed ? 2 : -1;
        if (!InRange(page) || !Alive(_Pages[page]._BtnNextDifficulty)) return;
        _Pages[page]._BtnNextDifficulty!.StartAnim();
        _Pages[page]._BtnNextDifficulty!.ShowFx(true);
    }

    /// <summary>Shows the next newly completed mission of the selected page; true when one was shown.</summary>
    public bool ShowMedalJustCompleted(StageData node, int stageIndex)
    {
        var d = GameSettings.SelectedDifficulty;
        int p = (int)d;
        if (!InRange(p)) return false;
        var page = _Pages[p];
        for (int i = 0; i < page._MissionsDetails.Length && i < StageData.Missions; i++)
        {
            var row = page._MissionsDetails[i];
            if (row is null || !node.IsMissionJustCompleted(i, d)) continue;
            if (Alive(row._Description) && page._SOColorMissionCompleted is not null) row._Description!.SetColorKeepAlpha(page._SOColorMissionCompleted);
            if (Alive(row._StatusIcon) && row._MaterialMissionCompleted is not null) row._StatusIcon!.SharedMaterial = row._MaterialMissionCompleted;
            // Clearing the flag is what lets repeated calls advance: with missions 0 and 2 newly
            // completed, the first call shows 0, the second shows 2 and the third returns false.
            node.ClearJustCompleted(i, d);
            if (Alive(row._FxMissionJustCompleted))
            {
                row._FxMissionJustCompleted!.SetActive(true);
                row._FxMissionJustCompleted.GetComponent<AudioSource>()?.Play();
            }
            return true;
        }
        return false;
    }
}

/// <summary>The carousel with its pages laid out along x.</summary>
public class DifficultyMoverHorizontal : TDifficultyMover
{
    private float PageX(int page) => InRange(page) ? _Pages[page].m_vInitPos.X : 0f;

    // The strip's upper bound is its start position (the first page), not a fixed 0.
    private float UpperX => m_vInitPos.X;

    public override void Init(StageData node, EGameDifficulty difficulty)
    {
        m_StageData = node;
        m_nSelectedStageIndex = node.SelectedStageIndex;
        m_vDeltaMove = Vector3.Zero;
        m_nNumUnlockedPages = 1;
        SetGliding(false);
        // Ordered like the pages and the EGameDifficulty values. The first difficulty is always
        // open, and pages beyond these four stay locked.
        bool[] open = { true, node.HardUnlocked, node.InsineUnlocked, node.NightmareUnlocked };
        for (int i = 0; i < _Pages.Length; i++) _Pages[i].Unlocked = i < open.Length && open[i];
        foreach (var page in _Pages)
        {
            if (!Alive(page._BtnNextDifficulty)) continue;
            page._BtnNextDifficulty!.StopAnim();
            page._BtnNextDifficulty.ShowFx(false);
        }
        // X is the strip's lowest position and starts at its resting place, so a single open page
        // leaves only the overdrag margin. With pages at 0, 10 and 20 all open and the strip
        // resting at 0, it ends at -20.
        m_vMinMaxPosX = new Vector2(m_vInitPos.X, 0f);
        for (int i = 0; i < _Pages.Length && i < open.Length; i++)
        {
            if (!open[i]) continue;
            // Highest open index plus one, which equals the number of open pages as long as the
            // difficulties unlock in order.
            m_nNumUnlockedPages = i + 1;
            if (i > 0) m_vMinMaxPosX.X = m_vInitPos.X - PageX(i);
            _Pages[i].InitMissions(node, (EGameDifficulty)i);
            if (Alive(_Pages[i]._BtnNextDifficulty)) _Pages[i]._BtnNextDifficulty!.SetActive(i + 1 < open.Length && open[i + 1]);
        }
        m_nSelectedPage = (int)difficulty;
        m_nPrevSelectedPage = m_nSelectedPage;
        for (int i = 0; i < _Pages.Length; i++) _Pages[i].LightDot(i == m_nSelectedPage);
        LayOutDots();
        // Placed directly rather than by a glide, and without SetDifficulty, so opening the
        // details neither writes the preference nor raises the switching event.
        if (Alive(_Root)) _Root!.LocalPosition = m_vInitPos - (InRange(m_nSelectedPage) ? _Pages[m_nSelectedPage].m_vInitPos : Vector3.Zero);
    }

    /// <summary>The dot offsets for the number of open pages (one page: its dot is hidden).</summary>
    public static float[] DotOffsets(int pages, float dist2, float dist3) => pages switch
    {
        2 => new[] { -dist2, dist2 },
        3 => new[] { -dist3, 0f, dist3 },
        4 => new[] { -1.5f * dist3, -0.5f * dist3, 0.5f * dist3, 1.5f * dist3 },
        _ => new[] { 0f },
    };

    private void LayOutDots()
    {
        if (m_nNumUnlockedPages <= 1)
        {
            // A lone dot offers no choice. Init sets Unlocked on every page before this runs, so
            // the dot comes back once a stage has more pages open.
            if (_Pages.Length > 0 && Alive(_Pages[0]._BtnDotSelectPage)) _Pages[0]._BtnDotSelectPage!.Visible = false;
            return;
        }
        // For two pages the distance is measured from the centre, for three or four it is the gap
        // between neighbours: 4 gives -4 and 4 for two, 3 gives -4.5, -1.5, 1.5 and 4.5 for four.
        var offsets = DotOffsets(m_nNumUnlockedPages, _DotDist_for_2, _DotDist_for_3);
        for (int i = 0; i < offsets.Length && i < _Pages.Length; i++)
            if (Alive(_Pages[i]._DotRoot)) _Pages[i]._DotRoot!.LocalPosition = new Vector3(offsets[i], 0f, 0f);
    }

    public override void EvBtn(TDialog.InputData cInputData)
    {
        if (cInputData.nID != m_nTouchID || m_nTouchID == -1 || !Alive(_Root)) return;
        var cam = cInputData.coCamera;
        // Both points are converted to world units before subtracting, so the strip follows the
        // finger at any zoom; without a camera the raw positions are used.
        float now = cam is not null ? cam.ScreenToWorldPoint(cInputData.vPos).X : cInputData.vPos.X;
        float before = cam is not null ? cam.ScreenToWorldPoint(m_vPrevPosition).X : m_vPrevPosition.X;
        float step = now - before;
        m_vDeltaMove = new Vector3(step, 0f, 0f);
        var p = _Root!.LocalPosition;
        // The strip may be pulled past either end by _MinMaxDrag.X: limits of -20 and 0 with a
        // margin of 2 allow -22 to 2. Pages must lie at growing x, since Math.Clamp throws when
        // the lower bound exceeds the upper.
        float x = Math.Clamp(p.X + step, m_vMinMaxPosX.X - _MinMaxDrag.X, UpperX + _MinMaxDrag.X);
        _Root.LocalPosition = new Vector3(x, p.Y, p.Z);
        m_vDestPosition = _Root.LocalPosition;
        m_vPrevPosition = cInputData.vPos;
    }

    public override bool EvBtnUp(Ray coRay, int nID, Vector3 vPos, Camera? coCamera, Action<TDialogComponent, int, Camera?>? performAction)
    {
        if (!base.EvBtnUp(coRay, nID, vPos, coCamera, performAction)) return false;
        int prev = m_nSelectedPage;
        m_nPrevSelectedPage = m_nSelectedPage;
        int page = m_nSelectedPage;
        // The last drag step decides, not the distance covered: a final move to the right goes
        // back one page, one to the left goes forward if the next page is open.
        if (m_vDeltaMove.X > 0f) page = Math.Clamp(page - 1, 0, m_nNumUnlockedPages - 1);
        else if (m_vDeltaMove.X < 0f)
        {
            if (page + 1 < _Pages.Length && _Pages[page + 1].m_bUnlocked) page++;
        }
        else
        {
            float span = m_vMinMaxPosX.X - m_vInitPos.X;
            // With no final movement the nearest page is taken. Three open pages, a span of -20
            // and the strip at -12 give a share of 0.6, times 2 is 1.2, so page 1. A zero span
            // counts as the first page.
            float share = span != 0f ? MathF.Abs((m_vDestPosition.X - m_vInitPos.X) / span) : 0f;
            page = Math.Clamp((int)MathF.Round(share * (m_nNumUnlockedPages - 1), MidpointRounding.ToEven), 0, Math.Max(0, _Pages.Length - 1));
        }
        m_nSelectedPage = page;
        // Runs even when the page didn't change, so every accepted release stores the difficulty
        // and raises the switching event.
        SetDifficulty(page);
        if (prev < page)
        {
            DisableAnimBtnNextDifficulty(prev);
            RecordVisit(prev);
        }
        m_vDeltaMove = Vector3.Zero;
        m_vDestPosition = new Vector3(m_vInitPos.X - PageX(page), m_vDestPosition.Y, m_vDestPosition.Z);
        SetGliding(true);
        m_vPrevPosition = vPos;
        return true;
    }

    public override void MoveToNextPage()
    {
        int next = m_nSelectedPage + 1;
        // Stepping past the last page or onto a locked one ends here, before any hint, visit or
        // stored difficulty is touched.
        if (next >= _Pages.Length || !_Pages[next].m_bUnlocked) return;
        DisableAnimBtnNextDifficulty(m_nSelectedPage);
        RecordVisit(m_nSelectedPage);
        SettleDots();
        m_nPrevSelectedPage = m_nSelectedPage;
        m_nSelectedPage = next;
        GlideToSelected();
        SetDifficulty(next);
    }

    public override void MoveToPrevPage()
    {
        if (m_nSelectedPage < 1) return;
        SettleDots();
        m_nPrevSelectedPage = m_nSelectedPage;
        m_nSelectedPage--;
        GlideToSelected();
        SetDifficulty(m_nSelectedPage);
    }

    public override void MoveTo(int page)
    {
        int prev = m_nSelectedPage;
        m_nPrevSelectedPage = m_nSelectedPage;
        // The index is clamped to the page array, so a request for 7 with four pages goes to 3.
        m_nSelectedPage = Math.Clamp(page, 0, Math.Max(0, _Pages.Length - 1));
        SetDifficulty(m_nSelectedPage);
        if (prev < m_nSelectedPage)
        {
            DisableAnimBtnNextDifficulty(prev);
            RecordVisit(prev);
        }
        GlideToSelected();
        m_vPrevPosition = Vector3.Zero;
    }

    private void GlideToSelected()
    {
        m_vDeltaMove = Vector3.Zero;
        // Shared by the buttons and dots. Clearing the drag step keeps an earlier movement from
        // deciding the direction of a later release.
        m_vDestPosition = new Vector3(m_vInitPos.X - PageX(m_nSelectedPage), m_vInitPos.Y, m_vInitPos.Z);
        SetGliding(true);
    }
}

/// <summary>A page's button to the next difficulty, with the hint of a newly opened difficulty.</summary>
public class ButtonMobileNextDifficulty : TButton
{
    /// <summary>Shown while a newly opened difficulty waits for its first visit.</summary>
    [Setting] public GameObject? _MarkerNextDifficultyUnlocked;

    /// <summary>
    /// Only a flag: the marker is switched separately through ShowFx, so callers pair StartAnim
    /// with ShowFx(true) and StopAnim with ShowFx(false).
    /// </summary>
    public bool m_bAnimStateVal;

    public bool HintRunning => m_bAnimStateVal;

    public void StartAnim() => m_bAnimStateVal = true;

    public void StopAnim() => m_bAnimStateVal = false;

    public void SetActive(bool active) => GameObject.SetActive(active);

    public void ShowFx(bool show)
    {
        if (_MarkerNextDifficultyUnlocked is not null && Exists(_MarkerNextDifficultyUnlocked)) _MarkerNextDifficultyUnlocked.SetActive(show);
    }
}
