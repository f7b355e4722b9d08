using System.Globalization;
using Noctaris.Core;
using Noctaris.Engine.Animation;
using Noctaris.Engine.Audio;
using Noctaris.Engine.Rendering;
using Noctaris.Progression;
using Noctaris.Shop;
using Noctaris.UI;

namespace Noctaris.Hub.Showrooms;

/// <summary>
/// A copilot's tile in the copilots showroom. Open, it shows the copilot; locked, it shows a lock, a ring that
/// fills as the prestige points near the requirement and the points as "points/needed" in a bright and a dark
/// colour. The tile of the copilot opened last ("NewCopilotUnlocked") glows until it is first selected, then
/// fades to its normal colour. A tile beyond the track shows its hidden look and makes no sound of its own.
/// </summary>
public class ButtonMobileCheckCopilot : TCopilotButton
{
    /// <summary>A renderer whose colour goes from the just-opened colour back to its normal one, keeping its alpha.</summary>
    [Serializable]
    public sealed class JustUnlockedFadeData
    {
        public Renderer? Renderer;
        public Color ColorJustUnlocked = new(1f, 0.86f, 0.42f, 1f);
        public Color ColorNormal = Color.White;

        public void SetNormal() => Put(ColorNormal);

        public void SetJustUnlocked() => Put(ColorJustUnlocked);

        /// <summary>Part <paramref name="percent"/> of the way from the just-opened colour to the normal one.</summary>
        public void SetColor(float percent) => Put(Color.Lerp(ColorJustUnlocked, ColorNormal, percent));

        private void Put(Color c)
        {
            if (Renderer is null || !EngineObject.Exists(Renderer)) return;
            var m = Renderer.Material;
            m.Color = new Color(c.R, c.G, c.B, m.Color.A);
        }
    }

    [Setting] public TextMesh? PointsRequiredSelected, PointsRequiredNotSelected;
    [Setting] public Renderer? PointsIconSelected, PointsIconNotSelected;
    [Setting] public Color ColorPointsRequiredBright = new(1f, 0.89f, 0.48f, 1f);
    [Setting] public Color ColorPointsRequiredBrightSelected = Color.White;
    [Setting] public Color ColorPointsRequiredDark = new(0.45f, 0.5f, 0.6f, 1f);
    [Setting] public Renderer? ProgressRingNotSelected, ProgressRingSelected;
    [Setting] public ShowHideTransition? FxJustUnlocked;
    [Setting] public JustUnlockedFadeData JustUnlockedSelected = new(), JustUnlockedNotSelected = new();
    [Setting] public float AnimFadeJustUnlocked = 0.25f;
    [Setting] public AnimationCurve AnimCurveFadeJustUnlocked = AnimationCurve.DefaultLine();
    [Setting] public GameObject? RootNotVisible, RootVisible;

    public bool m_bJustUnlocked;
    public float m_fTimer;
    private bool m_bFading;

    /// <summary>The copilot was opened last and its tile has not been selected since.</summary>
    public bool JustUnlocked => m_bJustUnlocked;

    /// <summary>The revealed look (true) or the hidden one; reading it reads the revealed look.</summary>
    public override bool Visible
    {
        get => RootVisible is not null && Exists(RootVisible) ? RootVisible.ActiveSelf : base.Visible;
        set
        {
            if (RootVisible is null || !Exists(RootVisible))
            {
                base.Visible = value;
                return;
            }
            RootVisible.SetActive(value);
            if (RootNotVisible is not null && Exists(RootNotVisible)) RootNotVisible.SetActive(!value);
        }
    }

    public override bool IsSelected
    {
        get => base.IsSelected;
        set
        {
            base.IsSelected = value;
            RefreshLooks();
            if (value && m_bJustUnlocked)
            {
                if (FxJustUnlocked is { } fx) fx.Visible = false;
                m_bJustUnlocked = false;
                m_fTimer = 0f;
                m_bFading = true;
            }
        }
    }

    private Noctaris.Progression.Copilot? CopilotData => SkinsManager.singleton?.GetCopilot(Copilot);

    /// <summary>The copilot's prestige requirement (0 when the copilot is not known).</summary>
    public int Required => CopilotData?._PrestigeRequired ?? 0;

    /// <summary>Refreshes the tile from the current prestige points and the last opened copilot.</summary>
    public void Init()
    {
        int points = PrestigeManager.PrestigeCount;
        m_bUnlocked = points >= Required;
        m_bFading = false;
        JustUnlockedSelected.SetNormal();
        JustUnlockedNotSelected.SetNormal();
        UpdateProgress(points, Required);
        RefreshLooks();
        int newest = PlayerPrefsWrapper.GetInt(ButtonMobileExtras.NewCopilotUnlockedKey, 0);
        m_bJustUnlocked = newest >= 1 && newest == Copilot;
        FxJustUnlocked?.SetVisible(m_bJustUnlocked);
        if (m_bJustUnlocked)
        {
            JustUnlockedSelected.SetJustUnlocked();
            JustUnlockedNotSelected.SetJustUnlocked();
        }
    }

    /// <summary>
    /// The ring's texture offset for <paramref name="points"/> of <paramref name="required"/>. The ring's strip
    /// has its filled half first and is clamped, so the filled arc runs from the top for as far as the offset
    /// leaves the strip's first half under the ring: half a strip minus the share done.
    /// </summary>
    public static float RingOffset(int points, int required)
    {
        float share = required <= 0 ? 1f : Math.Clamp((float)points / required, 0f, 1f);
        return 0.5f - share;
    }

    /// <summary>"points/" in <paramref name="bright"/> and the requirement in <paramref name="dark"/>.</summary>
    public static string ProgressText(int points, int required, Color bright, Color dark) =>
        Coloured(points.ToString(CultureInfo.InvariantCulture) + "/", bright) + Coloured(required.ToString(CultureInfo.InvariantCulture), dark);

    private static string Coloured(string text, Color c) => "<color=#" + c.ToHex() + ">" + text + "</color>";

    private void UpdateProgress(int points, int required)
    {
        if (m_bUnlocked) return;
        var offset = new Vector2(RingOffset(points, required), 0f);
        foreach (var ring in new[] { ProgressRingNotSelected, ProgressRingSelected })
            if (ring is not null && Exists(ring)) ring.Material.MainTextureOffset = offset;
        Place(PointsRequiredSelected, PointsIconSelected, ProgressText(points, required, ColorPointsRequiredBrightSelected, ColorPointsRequiredDark));
        Place(PointsRequiredNotSelected, PointsIconNotSelected, ProgressText(points, required, ColorPointsRequiredBright, ColorPointsRequiredDark));
    }

    // The text (anchored at its right) and the icon after it are centred together under the ring.
    private static void Place(TextMesh? text, Renderer? icon, string value)
    {
        if (text is null || !Exists(text)) return;
        text.RichText = true;
        text.Text = value;
        float t = text.Bounds.Size.X;
        float i = icon is not null && Exists(icon) ? icon.Bounds.Size.X : 0f;
        var tp = text.Transform.LocalPosition;
        text.Transform.LocalPosition = new Vector3((t - i) / 2f, tp.Y, tp.Z);
        if (icon is not null && Exists(icon))
        {
            var ip = icon.Transform.LocalPosition;
            icon.Transform.LocalPosition = new Vector3(t / 2f, ip.Y, ip.Z);
        }
    }

    protected override void OnUpdate()
    {
        base.OnUpdate();
        if (!m_bFading) return;
        m_fTimer += EngineTime.UnscaledDeltaTime;
        float share = AnimFadeJustUnlocked <= 0f ? 1f : Math.Clamp(m_fTimer / AnimFadeJustUnlocked, 0f, 1f);
        float percent = AnimCurveFadeJustUnlocked.Evaluate(share);
        JustUnlockedSelected.SetColor(percent);
        JustUnlockedNotSelected.SetColor(percent);
        if (share >= 1f) m_bFading = false;
    }

    /// <summary>A tile off the track answers any touch with the disabled sound only.</summary>
    public override void PlayAudio(AudioClip? clip)
    {
        if (clip is null) return;
        base.PlayAudio(Visible ? clip : _SfxOnTouchUpDisabled);
    }
}
