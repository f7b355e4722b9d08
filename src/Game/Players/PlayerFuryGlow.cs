using Noctaris.Engine;
using Noctaris.Engine.Animation;
using Noctaris.Engine.Particles;
using Noctaris.Engine.Rendering;

namespace Noctaris.Players;

using Noctaris.Effects;

/// <summary>
/// The ship's glow while fury charges and cools: the target renderers switch to glowing copies of their
/// materials, coloured by the intensity, and the glow particles emit at a rate that follows it (none while
/// cooling). At intensity 0 the ship has its own materials back.
/// </summary>
public class PlayerFuryGlow : Behaviour
{
    /// <summary>The ship's parts that glow.</summary>
    [Setting] public Renderer[] TargetRenderers = Array.Empty<Renderer>();

    /// <summary>Particles around the ship while it glows.</summary>
    [Setting] public ParticleSystem? FuryGlowFX;

    /// <summary>The glow's colour over the intensity 0..1; white without one.</summary>
    [Setting] public Gradient? GlowColor;

    /// <summary>The glow's brightness over the intensity; the intensity itself without one.</summary>
    [Setting] public AnimationCurve? GlowIntensityOverTime;

    /// <summary>The share of <see cref="ParticleCount"/> emitted over the intensity; the intensity itself without one.</summary>
    [Setting] public AnimationCurve? ParticleRateOverTime;

    /// <summary>Particles per second at a curve value of 1.</summary>
    [Setting] public float ParticleCount = 30f;

    /// <summary>The glowing materials are in place.</summary>
    public bool flash;

    private readonly List<FlashHit.FlashMaterial> m_vMaterials = new();

    /// <summary>Shows the glow at <paramref name="intensity"/> (0..1); 0 or less takes it off.</summary>
    public void SetFury(float intensity, bool cooldown)
    {
        if (intensity <= 0f)
        {
            SetToNormal();
            return;
        }
        SetToFlash();
        if (Exists(FuryGlowFX))
        {
            float rate = cooldown ? 0f : ParticleCount * (ParticleRateOverTime is { } p ? p.Evaluate(intensity) : intensity);
            FuryGlowFX.Emission.RateOverTime = rate;
        }
        var color = (GlowColor is { } g ? g.Evaluate(intensity) : Color.White)
                    * (GlowIntensityOverTime is { } c ? c.Evaluate(intensity) : intensity);
        for (int i = 0; i < m_vMaterials.Count; i++) m_vMaterials[i].FlashColor = color;
    }

    public void SetToFlash()
    {
        if (Exists(FuryGlowFX) && !FuryGlowFX.GameObject.ActiveSelf) FuryGlowFX.GameObject.SetActive(true);
        if (flash) return;
        for (int i = 0; i < m_vMaterials.Count; i++) m_vMaterials[i].FlashEnabled = true;
        flash = true;
    }

    public void SetToNormal()
    {
        if (Exists(FuryGlowFX) && FuryGlowFX.GameObject.ActiveSelf) FuryGlowFX.GameObject.SetActive(false);
        if (!flash) return;
        for (int i = 0; i < m_vMaterials.Count; i++) m_vMaterials[i].FlashEnabled = false;
        flash = false;
    }

    /// <summary>A new ship look: the glow is made again from the renderers' present materials.</summary>
    public void SetSkinMaterials()
    {
        if (!IsStarted) return;
        bool wasOn = flash;
        SetToNormal();
        ClearMaterials();
        BuildMaterials();
        if (wasOn) SetToFlash();
    }

    private void BuildMaterials()
    {
        for (int i = 0; i < TargetRenderers.Length; i++)
        {
            var r = TargetRenderers[i];
            if (r is null || !r.IsAlive || r.SharedMaterial is not { } material) continue;
            var m = new FlashHit.FlashMaterial();
            m.Create(material, r);
            m_vMaterials.Add(m);
        }
    }

    private void ClearMaterials()
    {
        for (int i = 0; i < m_vMaterials.Count; i++) m_vMaterials[i].Clear();
        m_vMaterials.Clear();
    }

    protected override void OnStart()
    {
        BuildMaterials();
        if (Exists(FuryGlowFX)) FuryGlowFX.GameObject.SetActive(false);
    }

    protected override void OnDestroyed()
    {
        SetToNormal();
        ClearMaterials();
    }
}
