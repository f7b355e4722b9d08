using Noctaris.Engine.Animation;
using Noctaris.Engine.Rendering;

namespace Noctaris.Cards;

/// <summary>
/// The card showroom's selection highlight. Each time the showroom reports its zoom it fades in from clear
/// over <see cref="FadeTime"/> seconds (the grid) or goes clear (the close-up), keeping its pictures' colours.
/// </summary>
public class BestiarySelector : Behaviour
{
    /// <summary>The highlight's pictures; only their alpha is changed.</summary>
    [Setting] public Renderer?[] Sprites = Array.Empty<Renderer?>();
    [Setting] public AnimationCurve FadeAnim = AnimationCurve.DefaultLine();
    [Setting] public float FadeTime = 1f;

    /// <summary>Where each fade starts: the highlight always fades in from clear.</summary>
    public float m_fAlpha;
    public float m_fTargetAlpha = 1f;
    public float m_fTimer;

    /// <summary>The alpha last put on the pictures.</summary>
    public float Alpha { get; private set; }

    protected override void OnCreate()
    {
        BestiaryScreen.OnEventBestiarySetZoom(this, EvBestiarySetZoom);
        Apply(m_fAlpha);
    }

    /// <summary>Zoom 0 (the grid) fades the highlight in; any other zoom fades it to clear.</summary>
    public void EvBestiarySetZoom(int zoom)
    {
        m_fTargetAlpha = zoom == 0 ? 1f : 0f;
        m_fTimer = FadeTime;
        if (FadeTime <= 0f)
        {
            m_fTimer = 0f;
            Apply(m_fTargetAlpha);
        }
    }

    protected override void OnUpdate()
    {
        if (m_fTimer <= 0f) return;
        m_fTimer -= EngineTime.DeltaTime;
        float t = Math.Clamp(1f - m_fTimer / FadeTime, 0f, 1f);
        Apply(m_fAlpha + (m_fTargetAlpha - m_fAlpha) * FadeAnim.Evaluate(t));
    }

    private void Apply(float alpha)
    {
        Alpha = alpha;
        foreach (var r in Sprites)
        {
            if (r is null || !Exists(r)) continue;
            var c = r.Material.Color;
            r.Material.Color = new Color(c.R, c.G, c.B, alpha);
        }
    }
}
