using System.Collections;
using System.Globalization;
using Noctaris.Core;
using Noctaris.Engine.Animation;
using Noctaris.Engine.Audio;
using Noctaris.Engine.Particles;
using Noctaris.Engine.Rendering;
using Noctaris.Engine.Routines;
using Noctaris.Hub;
using Noctaris.Hub.Showrooms;
using Noctaris.Shop;
using Noctaris.UI;

namespace Noctaris.Progression;

/// <summary>
/// The prestige points dialog: after a collection in the prestige achievements it counts the points up from
/// the total before the collection to the new total along the copilots' track, sorted by their requirement.
/// Each copilot the count reaches is shown as just unlocked, announced by a sound, a panel and
/// <see cref="EventCopilotUnlocked"/>, and stored as the new copilot ("NewCopilotUnlocked"). When the count
/// is done the track can be dragged, and the player goes back to the achievements or on to the copilots.
/// The unlocking itself follows from the points; this dialog only presents it. Opened by name,
/// "DialogMobileCollectPrestigePoints".
/// </summary>
public partial class DialogMobileCollectPrestigePoints : TDialog
{
    public const string DialogName = "DialogMobileCollectPrestigePoints";
    public const string TemplatePath = "Dialogs/" + DialogName;
    public const string BtnBackName = "BtnBack";
    public const string BtnCopilotsName = "BtnCopilots";
    public const string JustUnlockedParameter = "JustUnlocked";

    /// <summary>One copilot's node on the track.</summary>
    [Serializable]
    public sealed class CopilotData
    {
        /// <summary>The node; its local position is placed by the track layout.</summary>
        public GameObject? CopilotRoot;

        public GameObject? CopilotLocked, CopilotUnlocked, CopilotJustUnlocked;

        /// <summary>Shows the requirement.</summary>
        public TextMesh? PointsRequired;

        /// <summary>Shows the copilot's name.</summary>
        public TextMesh? Name;

        /// <summary>The copilot shown; when unset, the ship collection's copilot of <see cref="CopilotNumber"/>.</summary>
        public Copilot? CopilotPrefab;

        public int CopilotNumber;

        public bool m_bUnlocked;

        public Copilot? Copilot => CopilotPrefab ??= World.HasCurrent ? SkinsManager.singleton.GetCopilot(CopilotNumber) : null;

        public int UnlockPrestigePoints => Copilot?._PrestigeRequired ?? 0;

        public string CopilotName => Copilot?.BrokenName ?? string.Empty;

        public string Description => Copilot?.Description ?? string.Empty;

        public Vector3 LocalPosition
        {
            get => CopilotRoot?.Transform.LocalPosition ?? Vector3.Zero;
            set
            {
                if (CopilotRoot is not null) CopilotRoot.Transform.LocalPosition = value;
            }
        }

        public bool IsUnlocked
        {
            get => m_bUnlocked;
            set
            {
                m_bUnlocked = value;
                CopilotLocked?.SetActive(!value);
                CopilotUnlocked?.SetActive(value);
            }
        }

        public void Init(float points)
        {
            if (PointsRequired is not null) PointsRequired.Text = UnlockPrestigePoints.ToString(CultureInfo.InvariantCulture);
            if (Name is not null) Name.Text = CopilotName;
            CopilotJustUnlocked?.SetActive(false);
            CheckUnlocked(points);
        }

        public void CheckUnlocked(float points) => IsUnlocked = points >= UnlockPrestigePoints;

        /// <summary>Unlocked now: only the just-unlocked look shows.</summary>
        public void Unlock()
        {
            m_bUnlocked = true;
            CopilotLocked?.SetActive(false);
            CopilotUnlocked?.SetActive(false);
            CopilotJustUnlocked?.SetActive(true);
        }

        public void HideJustUnlocked()
        {
            CopilotJustUnlocked?.SetActive(false);
            CopilotUnlocked?.SetActive(true);
        }
    }

    /// <summary>A copilot of the track was unlocked by the count, with its index on the track.</summary>
    [WorldLocal] public static partial event Action<int>? EventCopilotUnlocked;

    /// <summary>Back was pressed.</summary>
    [WorldLocal] public static partial event Action? EventBtnBackPressed;

    [Setting] public TextMesh? CurrentNumPoints;

    /// <summary>
    /// Half the width of the window the track is seen through, around the scroll's origin; a node that does not
    /// fit inside it whole is hidden. 0 shows every node.
    /// </summary>
    [Setting] public float TrackHalfWidth;

    /// <summary>Half the width a node takes on the track (its tile and its name).</summary>
    [Setting] public float NodeHalfWidth = 0.5f;

    /// <summary>The track, in ascending order of requirement.</summary>
    [Setting] public CopilotData[] Copilots = Array.Empty<CopilotData>();

    [Setting] public GameObject? ProgressBarNotCollected, ProgressBarCollected;
    [Setting] public float AnimTime = 0.25f;
    [Setting] public AnimationCurve AnimCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    [Setting] public float WaitTimeToStartAnim = 0.5f;
    [Setting] public float SpeedUpAnimation = 3f;
    [Setting] public DialogFadeInOut? ProgressBarGlow, FadeHint, FadePanelUnlocked;
    [Setting] public ParticleSystem? FxPoints, FxPointsAnimCompleted;
    [Setting] public AudioSource? SfxUnlocked, SfxPoints;
    [Setting] public Animator? AnimPointsUnlocked;
    [Setting] public TButton? BtnCopilots, BtnBack;
    [Setting] public StagesMover? Scroll;
    [Setting] public AnimationCurve AnimEnter = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
    [Setting] public float TimeAnimEnter = 0.25f;
    [Setting] public float TimeFadeIn = 1f;
    [Setting] public float Offset = 100f;

    public float m_fSpeedUpAnimation = 1f;
    public float m_fStartNumPoints;
    public float m_fEndNumPoints;
    public int m_nNumUnlockedPilots;
    public float m_fPrevNumPoints;
    public float m_fCurrentNumPoints;
    public float m_fTimer;
    public float m_fCurrentAnimTime;
    public float m_fAnimEnterTimer;
    public Vector3 m_vAnimEnterStartPos;

    private bool m_bListeningToTaps;
    private bool m_bScreenClear;

    /// <summary>The count has ended and the buttons show.</summary>
    public bool IsFinished { get; private set; }

    private static int Total => PrestigeManager.IsSingletonCreated ? PrestigeManager.singleton.CurrentNumPrestige : 0;

    private static int Previous => PrestigeManager.IsSingletonCreated ? PrestigeManager.singleton.PrevNumPrestige : 0;

    private Transform? ScrollRoot => Scroll?._Root;

    /// <summary>The track's length: the horizontal scale of the collected bar's first child.</summary>
    private float TrackLength => ProgressBarCollected is { } bar && bar.Transform.ChildCount > 0 ? bar.Transform.GetChild(0).LocalScale.X : 0f;

    public override void ShowDialog()
    {
        StopAllRoutines();
        StopListeningToTaps();
        Leaving = false;
        IsFinished = false;
        if (FadeScreen.IsSingletonCreated) FadeScreen.singleton.SetFadeTime(TimeFadeIn);
        base.ShowDialog();
        if (ScrollRoot is { } root) root.LocalPosition = Vector3.Zero;

        int total = Total;
        m_fStartNumPoints = total - (total - Previous);
        m_fCurrentNumPoints = m_fPrevNumPoints = m_fStartNumPoints;
        m_fEndNumPoints = total;
        AnimPointsUnlocked?.SetBool(JustUnlockedParameter, false);
        m_nNumUnlockedPilots = 0;
        foreach (var entry in Copilots)
        {
            entry.Init(m_fStartNumPoints);
            if (entry.IsUnlocked) m_nNumUnlockedPilots++;
        }
        SetButton(BtnBack, false, false);
        SetButton(BtnCopilots, false, false);
        BtnCopilots?.EnableNewItemIndication(false);
        Layout(m_fStartNumPoints, counting: false);
        ClipTrack();
        ShowPoints(MathF.Round(m_fStartNumPoints));
        if (m_nNumUnlockedPilots == 0) FadeHint?.SetVisible(true);
        else FadeHint?.SetVisible(false);
        FadePanelUnlocked?.SetVisible(false);
        ProgressBarGlow?.SetVisible(false);
        if (Scroll is not null) Scroll.Enabled = false;
        StartRoutine(Opening());
    }

    private static void SetButton(TButton? button, bool shown, bool enabled)
    {
        if (button is null) return;
        button.GameObject.SetActive(shown);
        button.Enabled = enabled;
    }

    private void ShowPoints(float points)
    {
        if (CurrentNumPoints is not null) CurrentNumPoints.Text = ((int)points).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Places the track for the count <paramref name="points"/>: the progress runs evenly between the nodes,
    /// reaching node k when the count reaches its requirement, and the node reached stands at the origin.
    /// </summary>
    public void Layout(float points, bool counting)
    {
        int n = Copilots.Length;
        if (n == 0) return;
        float f = Progress(points, counting);
        float length = TrackLength;
        float step = MathF.Abs(length / n);
        for (int k = 0; k < n; k++)
        {
            var p = Copilots[k].LocalPosition;
            Copilots[k].LocalPosition = new Vector3(step * (k + 1) - f * MathF.Abs(length), p.Y, p.Z);
        }
        SetScaleX(ProgressBarNotCollected, 1f - f);
        SetScaleX(ProgressBarCollected, f);
    }

    /// <summary>The share of the track covered at the count <paramref name="points"/>.</summary>
    public float Progress(float points, bool counting)
    {
        int n = Copilots.Length, u = m_nNumUnlockedPilots;
        if (n == 0 || u >= n) return 1f;
        float r0 = u == 0 ? 0f : Copilots[u - 1].UnlockPrestigePoints;
        float r1 = Copilots[Math.Min(u, n - 1)].UnlockPrestigePoints;
        if (r1 - r0 < 1f) return counting ? 1f : Math.Clamp((float)u / n, 0f, 1f);
        return Math.Clamp((float)u / n + (points - r0) / (r1 - r0) / n, 0f, 1f);
    }

    // After the drag and the count have moved the track this frame.
    protected override void OnLateUpdate()
    {
        base.OnLateUpdate();
        ClipTrack();
    }

    /// <summary>Shows the nodes that lie whole inside the track's window and hides the others.</summary>
    public void ClipTrack()
    {
        if (TrackHalfWidth <= 0f) return;
        float offset = ScrollRoot?.LocalPosition.X ?? 0f;
        foreach (var entry in Copilots)
        {
            if (entry.CopilotRoot is not { } node) continue;
            bool inside = MathF.Abs(offset + entry.LocalPosition.X) + NodeHalfWidth <= TrackHalfWidth;
            if (node.ActiveSelf != inside) node.SetActive(inside);
        }
    }

    private static void SetScaleX(GameObject? go, float x)
    {
        if (go is null) return;
        var s = go.Transform.LocalScale;
        go.Transform.LocalScale = new Vector3(x, s.Y, s.Z);
    }

    private IEnumerator Opening()
    {
        // The track slides in from the side while the screen clears.
        if (ScrollRoot is { } root)
        {
            root.LocalPosition = new Vector3(Offset, 0f, 0f);
            m_vAnimEnterStartPos = root.LocalPosition;
            m_fAnimEnterTimer = 0f;
            StartRoutine(SlideIn(root));
        }
        m_bScreenClear = !FadeScreen.IsSingletonCreated || !FadeScreen.singleton.IsVisible;
        if (!m_bScreenClear)
        {
            ScreenFlow.AtClear(this, EvFadeEndHiding);
            while (!m_bScreenClear) yield return null;
        }
        if (FadeScreen.IsSingletonCreated) FadeScreen.singleton.SetFadeTime(FadeScreen.singleton.DefaultFadeTime);
        if (m_nNumUnlockedPilots >= Copilots.Length) EndCount(effects: false);
        else StartRoutine(Count());
    }

    private void EvFadeEndHiding()
    {
        m_bScreenClear = true;
    }

    private IEnumerator SlideIn(Transform root)
    {
        while (m_fAnimEnterTimer <= TimeAnimEnter)
        {
            m_fAnimEnterTimer += Time.UnscaledDeltaTime;
            float t = TimeAnimEnter > 0f ? Math.Clamp(m_fAnimEnterTimer / TimeAnimEnter, 0f, 1f) : 1f;
            root.LocalPosition = Vector3.Lerp(m_vAnimEnterStartPos, Vector3.Zero, AnimEnter.Evaluate(t));
            yield return null;
        }
        root.LocalPosition = Vector3.Zero;
    }

    private IEnumerator Count()
    {
        m_fEndNumPoints = Total;
        m_fSpeedUpAnimation = 1f;
        m_fTimer = 0f;
        m_fCurrentAnimTime = AnimTime;
        ListenToTaps();
        yield return new WaitRealSeconds(WaitTimeToStartAnim);
        FxPoints?.Play();
        SfxPoints?.Play();
        if (ProgressBarGlow is not null)
        {
            ProgressBarGlow.Visible = true;
            SetScaleX(ProgressBarGlow.GameObject, Total < 11 ? 0.5f : 1f);
        }
        while (true)
        {
            if (m_fCurrentNumPoints == m_fEndNumPoints) break;
            float runTime = Math.Max(m_fCurrentAnimTime, 1e-4f);
            m_fTimer = Math.Clamp(m_fTimer + Time.UnscaledDeltaTime * m_fSpeedUpAnimation, 0f, runTime);
            m_fCurrentNumPoints = m_fStartNumPoints + (m_fEndNumPoints - m_fStartNumPoints) * AnimCurve.Evaluate(m_fTimer / runTime);
            if (m_nNumUnlockedPilots < Copilots.Length
                && MathF.Round(m_fCurrentNumPoints, MidpointRounding.AwayFromZero) >= Copilots[m_nNumUnlockedPilots].UnlockPrestigePoints)
                UnlockNext();
            Layout(m_fCurrentNumPoints, counting: true);
            if (m_fTimer >= runTime)
            {
                m_fTimer = 0f;
                m_fCurrentAnimTime = AnimTime;
                FxPoints?.Stop();
                SfxPoints?.Stop();
            }
            else if (m_fCurrentNumPoints - m_fPrevNumPoints >= 1f)
            {
                ShowPoints(MathF.Floor(m_fCurrentNumPoints));
                m_fPrevNumPoints = m_fCurrentNumPoints;
            }
            yield return null;
        }
        EndCount(effects: true);
    }

    private void UnlockNext()
    {
        var entry = Copilots[m_nNumUnlockedPilots];
        entry.Unlock();
        if (entry.Copilot is { } copilot) PlayerPrefsWrapper.SetInt(ButtonMobileExtras.NewCopilotUnlockedKey, copilot._CopilotNumber);
        m_nNumUnlockedPilots++;
        if (m_nNumUnlockedPilots == 1 && FadeHint is not null) FadeHint.Visible = false;
        if (FadePanelUnlocked is not null) FadePanelUnlocked.Visible = true;
        SfxUnlocked?.Play();
        AnimPointsUnlocked?.SetBool(JustUnlockedParameter, true);
        BtnCopilots?.EnableNewItemIndication(true);
        S.EventCopilotUnlocked?.Invoke(m_nNumUnlockedPilots - 1);
    }

    private void EndCount(bool effects)
    {
        StopListeningToTaps();
        IsFinished = true;
        ShowPoints(Total);
        SetButton(BtnCopilots, true, m_nNumUnlockedPilots > 0);
        SetButton(BtnBack, true, true);
        FxPoints?.Stop();
        SfxPoints?.Stop();
        if (effects) FxPointsAnimCompleted?.Play();
        if (Scroll is not null && Copilots.Length > 0)
        {
            Scroll.Enabled = true;
            Scroll._MinMaxPosX = new Vector2(-Copilots[^1].LocalPosition.X, -Copilots[0].LocalPosition.X);
        }
    }

    private void ListenToTaps()
    {
        if (m_bListeningToTaps) return;
        m_bListeningToTaps = true;
        GameInput.OnEventTouchDownEx(this, EvTouchDown);
    }

    private void StopListeningToTaps()
    {
        if (!m_bListeningToTaps) return;
        m_bListeningToTaps = false;
        Unsubscribe((Action<int>)EvTouchDown);
    }

    /// <summary>The first tap of a count makes it run faster.</summary>
    private void EvTouchDown(int id)
    {
        m_fSpeedUpAnimation = SpeedUpAnimation;
        StopListeningToTaps();
    }

    protected override void ButtonPressed(TDialogComponent coDialogComponent, int nTouchID, Camera? coCamera)
    {
        switch (coDialogComponent.GameObject.Name)
        {
            case BtnBackName: EvBtnBackPressed(); return;
            case BtnCopilotsName: EvBtnCopilotsPressed(); return;
        }
    }

    public override void EvKeyESCPressed()
    {
        base.EvKeyESCPressed();
        EvBtnBackPressed();
    }

    /// <summary>Back to the prestige achievements.</summary>
    public void EvBtnBackPressed()
    {
        if (!TryLeave()) return;
        StopAllRoutines();
        S.EventBtnBackPressed?.Invoke();
        StopListeningToTaps();
        FadeTo(EvEndFadingToPrestigeAchievements);
    }

    /// <summary>On to the copilots showroom.</summary>
    public void EvBtnCopilotsPressed()
    {
        if (!TryLeave()) return;
        FadeTo(EvEndFadingToCopilots);
    }

    private void FadeTo(Action atBlack)
    {
        ScreenFlow.Cancel(this, EvEndFadingToPrestigeAchievements);
        ScreenFlow.Cancel(this, EvEndFadingToCopilots);
        ScreenFlow.FadeToBlack(this, atBlack);
    }

    private void EvEndFadingToPrestigeAchievements()
    {
        HideDialog();
        // The achievements clear the screen themselves on arrival.
        if (DialogManager.IsSingletonCreated) Navigator.ShowNow(this, DialogMobilePrestigeAchievements.DialogName);
        else ClearScreen();
    }

    private void EvEndFadingToCopilots()
    {
        HideDialog();
        if (DialogManager.IsSingletonCreated)
        {
            // The showroom's back button then leads to the prestige achievements.
            Navigator.Remember(DialogMobilePrestigeAchievements.DialogName);
            Navigator.ShowNow(this, DialogMobileShowroomCopilots.DialogName);
        }
        ClearScreen();
    }

    private static void ClearScreen()
    {
        if (FadeScreen.IsSingletonCreated) Navigator.ClearFade();
        else GameInput.IsActive = true;
    }

    protected override void OnDestroyed()
    {
        StopListeningToTaps();
        base.OnDestroyed();
    }
}

/// <summary>The prestige collect button: its touch-down sound at pitch and volume 1, its action sound higher and softer.</summary>
public class ButtonMobileCollectPrestigePoints : TButton
{
    [Setting] public float PitchOnPerformAction = 1.5f;
    [Setting] public float VolumeOnPerformAction = 0.5f;

    public override bool EvBtnDown(Ray coRay, int nID, Vector3 vPos, Camera? coCamera, Action<TDialogComponent, int, Camera?>? performAction)
    {
        _MinMaxPitch = new Vector2(1f, 1f);
        _SfxVolume = 1f;
        return base.EvBtnDown(coRay, nID, vPos, coCamera, performAction);
    }

    public override void EvPerformAction(int nID, Vector3 vPos, Camera? coCamera, Action<TDialogComponent, int, Camera?>? performAction)
    {
        _MinMaxPitch = new Vector2(PitchOnPerformAction, PitchOnPerformAction);
        _SfxVolume = VolumeOnPerformAction;
        base.EvPerformAction(nID, vPos, coCamera, performAction);
    }
}
