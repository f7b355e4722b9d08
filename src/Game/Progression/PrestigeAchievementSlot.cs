/*
 * Draws one prestige mission into a dialog row by switching between three prepared groups of
 * objects, and passes a collect press on to the mission. Init binds the mission and listens for
 * its change event but leaves drawing to Refresh. Refresh stores the star count first, because the
 * choice of texts depends on it, then switches the groups, writes the texts and scales the bar.
 * The change event leads back to Refresh while the row is subscribed, which ends on disabling and
 * resumes on enabling. Scene references may be null, and the parts that need them are then
 * skipped.
 */
using System.Globalization;
using Noctaris.Core;
using Noctaris.Engine.Audio;
using Noctaris.Engine.Rendering;
using Noctaris.TextAudio;
using Noctaris.UI;

namespace Noctaris.Progression;

/// <summary>
/// One row of the prestige achievements dialog: a mission's name, description, value over goal, collected
/// stars and the points of the next star, drawn in one of three states: progress (no star ready), collect
/// (a star ready, with the collect button) and max (every star collected).
/// </summary>
public class PrestigeAchievementSlot : Behaviour
{
    /// <summary>
    /// Upper limit of the stored star count. The "&gt; 2" tests in this class express the same
    /// limit, so they must change together with it.
    /// </summary>
    public const int ShownStars = 3;

    [Setting] public TButton? ButtonProgress;

    [Setting] public GameObject? StateProgressRoot;
    [Setting] public GameObject? StateProgressStar1;
    [Setting] public GameObject? StateProgressStar2;
    [Setting] public GameObject? StateProgressStar3;
    [Setting] public TextMesh? StateProgressMissionName;
    [Setting] public TextMesh? StateProgressMissionDescription;
    [Setting] public TextMesh? StateProgressMissionProgress;
    [Setting] public TextMesh? StateProgressReward;
    [Setting] public Renderer? StateProgressMissionIcon;
    /// <summary>The bar's fill; its parent, a pivot at the bar's left end, is scaled along x by the completion and hidden at 0.</summary>
    [Setting] public Renderer? StateProgressProgressBar;

    [Setting] public GameObject? StateCollectRoot;
    [Setting] public GameObject? StateCollectStar1On;
    [Setting] public GameObject? StateCollectStar2On;
    [Setting] public GameObject? StateCollectStar3On;
    [Setting] public GameObject? StateCollectStar1Off;
    [Setting] public GameObject? StateCollectStar2Off;
    [Setting] public GameObject? StateCollectStar3Off;
    [Setting] public TextMesh? StateCollectRewardOn;
    [Setting] public TextMesh? StateCollectRewardOff;
    [Setting] public Renderer? StateCollectMissionIcon;
    [Setting] public TextMesh? StateCollectMissionName;
    [Setting] public TextMesh? StateCollectMissionDescription;
    [Setting] public TextMesh? StateCollectMissionProgress;

    [Setting] public GameObject? StateMaxRoot;
    [Setting] public Renderer? StateMaxMissionIcon;
    [Setting] public TextMesh? StateMaxMissionName;
    [Setting] public TextMesh? StateMaxMissionDescription;
    [Setting] public TextMesh? StateMaxMissionProgress;

    [Setting] public TButton? BtnCollect;
    [Setting] public AudioSource? SfxCollect;
    [Setting] public SOColor? ColorTextBright;

    /// <summary>
    /// A copy of the mission's count, clamped to 0..3 and written only by SetStarsCompleted; after
    /// a collection it stays old until the next Refresh.
    /// </summary>
    public int m_nNumStarsCollected;
    public PrestigeMission? m_pSelectedMission;

    /// <summary>
    /// The bar's full-length scale, valid once m_bBarScaleKept is true.
    /// </summary>
    private Vector3 m_vBarScale = Vector3.One;
    private bool m_bBarScaleKept;

    public bool AllStarsCollected => m_nNumStarsCollected > 2;

    /// <summary>
    /// Asks the mission at the moment of the call, whereas AllStarsCollected reads the stored
    /// count, so this can run ahead of what is drawn.
    /// </summary>
    public bool IsStarReadyToCollect => m_pSelectedMission is not null && m_pSelectedMission.IsStarReadyToCollect;

    /// <summary>The state drawn last: "progress", "collect" or "max".</summary>
    public string State => AllStarsCollected ? "max" : IsStarReadyToCollect ? "collect" : "progress";

    public void Init(PrestigeMission mission)
    {
        // A row reused for another mission must let go of the old one, or that mission's changes
        // would still redraw it.
        if (m_pSelectedMission is not null) m_pSelectedMission.EventNewDataFromCloud -= EvNewDataFromCloud;
        m_pSelectedMission = mission;
        mission.EventNewDataFromCloud -= EvNewDataFromCloud;
        mission.EventNewDataFromCloud += EvNewDataFromCloud;
        SetMissionIcon(mission.MissionIcon);
    }

    /// <summary>
    /// A null icon leaves the present materials in place.
    /// </summary>
    public void SetMissionIcon(Material? icon)
    {
        if (icon is null) return;
        foreach (var r in new[] { StateProgressMissionIcon, StateCollectMissionIcon, StateMaxMissionIcon })
            if (r is not null) r.SharedMaterial = icon;
    }

    public void EvNewDataFromCloud() => Refresh();

    protected override void OnEnabled()
    {
        base.OnEnabled();
        if (m_pSelectedMission is null) return;
        // Init may already have subscribed; removing first keeps a single handler, so one change
        // causes one Refresh.
        m_pSelectedMission.EventNewDataFromCloud -= EvNewDataFromCloud;
        m_pSelectedMission.EventNewDataFromCloud += EvNewDataFromCloud;
    }

    protected override void OnDisabled()
    {
        // Changes made while the row is disabled are not replayed: enabling only subscribes again,
        // and they show at the next Refresh.
        if (m_pSelectedMission is not null) m_pSelectedMission.EventNewDataFromCloud -= EvNewDataFromCloud;
        base.OnDisabled();
    }

    protected override void OnDestroyed()
    {
        if (m_pSelectedMission is not null) m_pSelectedMission.EventNewDataFromCloud -= EvNewDataFromCloud;
        base.OnDestroyed();
    }

    public void Refresh()
    {
        var m = m_pSelectedMission;
        if (m is null) return;
        SetStarsCompleted(m.NumCollectedMissionStars);
        // Max wins over ready, so a mission with a fourth step ready after three collected stars
        // still shows as max. The three conditions exclude each other, leaving one group active.
        bool max = m_nNumStarsCollected > 2;
        bool ready = m.IsStarReadyToCollect;
        StateMaxRoot?.SetActive(max);
        StateProgressRoot?.SetActive(!max && !ready);
        StateCollectRoot?.SetActive(!max && ready);
        SetTexts(Localized(m.NameID), Localized(m.DescriptionID));
        RefreshProgress();
    }

    /// <summary>
    /// Falls back to the id itself when it is empty or no localization manager exists.
    /// </summary>
    private static string Localized(string id) =>
        id.Length > 0 && LocalizationManager.IsSingletonCreated ? LocalizationManager.singleton.GetText(id) : id;

    public void SetStarsCompleted(int n)
    {
        m_nNumStarsCollected = Math.Clamp(n, 0, ShownStars);
        if (m_nNumStarsCollected == ShownStars) return;
        var m = m_pSelectedMission;
        if (m is not null && m.IsStarReadyToCollect)
        {
            // Stars already collected and stars ready are lit together: 1 collected and 2 ready
            // give 3, so all three pairs show.
            int t = m_nNumStarsCollected + m.NumStarsReadyToCollect;
            SetPair(StateCollectStar1On, StateCollectStar1Off, t >= 1);
            SetPair(StateCollectStar2On, StateCollectStar2Off, t >= 2);
            SetPair(StateCollectStar3On, StateCollectStar3Off, t >= 3);
            // The sum over every ready star, matching CollectStars, which takes them all at once:
            // ready steps of 100 and 200 points show "+300".
            string reward = "+" + m.NumPrestigeReadyToCollect.ToString(CultureInfo.InvariantCulture);
            if (StateCollectRewardOn is not null) StateCollectRewardOn.Text = reward;
            if (StateCollectRewardOff is not null) StateCollectRewardOff.Text = reward;
            return;
        }
        StateProgressStar1?.SetActive(m_nNumStarsCollected >= 1);
        StateProgressStar2?.SetActive(m_nNumStarsCollected >= 2);
        StateProgressStar3?.SetActive(false);
        if (StateProgressReward is not null)
            StateProgressReward.Text = "+" + (m?.PrestigeToCollect ?? 0).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Both objects get the same flag; "off" is not the inverse of "on".
    /// </summary>
    private static void SetPair(GameObject? on, GameObject? off, bool active)
    {
        on?.SetActive(active);
        off?.SetActive(active);
    }

    /// <summary>The bright colour as eight upper-case hexadecimal digits, red, green, blue, alpha.</summary>
    public string BrightHex
    {
        get
        {
            var c = (ColorTextBright?._Color ?? Color.White).ToColor32();
            return string.Create(CultureInfo.InvariantCulture, $"{c.R:X2}{c.G:X2}{c.B:X2}{c.A:X2}");
        }
    }

    /// <summary>
    /// Chooses the group from the stored star count, so SetStarsCompleted has to run before it.
    /// </summary>
    public void SetTexts(string name, string description)
    {
        var m = m_pSelectedMission;
        if (m is null) return;
        TextMesh? nameMesh, descMesh, progressMesh;
        Renderer? icon;
        int goal = m.CurrentMaxValCompletion;
        int first;
        if (m_nNumStarsCollected > 2)
        {
            (nameMesh, descMesh, progressMesh, icon) = (StateMaxMissionName, StateMaxMissionDescription, StateMaxMissionProgress, StateMaxMissionIcon);
            first = goal;
        }
        else if (m.IsStarReadyToCollect)
        {
            (nameMesh, descMesh, progressMesh, icon) = (StateCollectMissionName, StateCollectMissionDescription, StateCollectMissionProgress, StateCollectMissionIcon);
            // With steps 10, 50, 100 and none collected, a value of 60 has two stars ready and
            // reads "60/50"; a value of 120 has all three ready and is capped to "100/100".
            first = m_nNumStarsCollected + m.NumStarsReadyToCollect >= ShownStars ? goal : m.CurrentValCompletion;
        }
        else
        {
            (nameMesh, descMesh, progressMesh, icon) = (StateProgressMissionName, StateProgressMissionDescription, StateProgressMissionProgress, StateProgressMissionIcon);
            first = m.CurrentValCompletion;
        }
        if (nameMesh is not null) nameMesh.Text = name;
        if (descMesh is not null) descMesh.Text = description;
        if (progressMesh is null) return;
        progressMesh.Text = string.Create(CultureInfo.InvariantCulture, $"{first}/<color=#{BrightHex}>{goal}</color>");
        if (icon is null) return;
        var p = icon.Transform.LocalPosition;
        // The icon follows the progress along the line: to its right, or in a right-to-left language (where the
        // row is mirrored and the progress is anchored on its right) to its left.
        float side = Noctaris.TextAudio.ReadingOrder.RightToLeft ? -1f : 1f;
        // Measured after the new text is set, since the width depends on it. Starting from the
        // text's position rather than the icon's own keeps repeated calls from drifting.
        float x = progressMesh.Transform.LocalPosition.X + side * (progressMesh.GetWidth() + icon.Bounds.Size.X / 2f);
        icon.Transform.LocalPosition = new Vector3(x, p.Y, p.Z);
    }

    public void RefreshProgress()
    {
        var m = m_pSelectedMission;
        // A missing progress root counts as active. Refresh switches the roots before calling
        // this, so the bar is left alone in the other two states.
        if (m is null || StateProgressProgressBar is null || !(StateProgressRoot?.ActiveSelf ?? true)) return;
        float percent = m.PercentCompletion;
        var bar = StateProgressProgressBar.Transform.Parent ?? StateProgressProgressBar.Transform;
        // Kept once, before the first scaling; reading it each time would compound, two refreshes
        // at 0.5 giving 0.25.
        if (!m_bBarScaleKept)
        {
            m_vBarScale = bar.LocalScale;
            m_bBarScaleKept = true;
        }
        bar.GameObject.SetActive(percent > 0f);
        // The value can pass the goal before the group is switched: 60 of 50 gives 1.2, drawn as a
        // full bar.
        float f = Math.Clamp(percent, 0f, 1f);
        bar.LocalScale = new Vector3(m_vBarScale.X * f, m_vBarScale.Y, m_vBarScale.Z);
    }

    /// <summary>
    /// Takes every ready star, not just one, and does not redraw the row itself. With none ready it
    /// does nothing, so no sound plays.
    /// </summary>
    public void CollectStar()
    {
        var m = m_pSelectedMission;
        if (m is null || !m.IsStarReadyToCollect) return;
        m.CollectStars();
        SfxCollect?.Play();
    }
}
