using Noctaris.Engine.Animation;
using Noctaris.Engine.Particles;
using Noctaris.Engine.Rendering;

namespace Noctaris.Players;

/// <summary>
/// Makes the ship's parts glow and emit particles while fury charges and cools down: each target renderer
/// wears a copy of its material with the flash on, whose colour follows the fury intensity.
/// </summary>
public class PlayerFuryGlow : Behaviour
{
    /// <summary>The shader keyword and colour of the flash materials.</summary>
    public const string FlashKeyword = "FLASH_HIT_ON";
    public const string FlashColorProperty = "_FlashColor";

    [Setting] public Renderer[] TargetRenderers = Array.Empty<Renderer>();
    [Setting] public ParticleSystem? FuryGlowFX;
    [Setting] public Gradient GlowColor = new();
    [Setting] public AnimationCurve GlowIntensityOverTime = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    [Setting] public AnimationCurve ParticleRateOverTime = AnimationCurve.Linear(0f, 0f, 1f, 1f);

    /// <summary>Emission at a curve value of 1.</summary>
    [Setting] public float ParticleCount = 30f;

    public bool flash;
    public Material?[]? original_materials;
    public Material?[] flash_materials = Array.Empty<Material?>();

    protected override void OnStart() => TakeMaterials();

    /// <summary>A new ship look: its materials get their own glow copies (only once the glow has started).</summary>
    public void SetSkinMaterials()
    {
        if (original_materials is null) return;
        bool wasFlashing = flash;
        if (wasFlashing) SetToNormal();
        TakeMaterials();
    }

    private void TakeMaterials()
    {
        DestroyFlashMaterials();
        original_materials = new Material?[TargetRenderers.Length];
        flash_materials = new Material?[TargetRenderers.Length];
        for (int i = 0; i < TargetRenderers.Length; i++)
        {
            var r = TargetRenderers[i];
            if (!Exists(r) || r.SharedMaterial is not { } m) continue;
            original_materials[i] = m;
            var copy = new Material(m);
            copy.EnableKeyword(FlashKeyword);
            flash_materials[i] = copy;
        }
    }

    /// <summary>
    /// The fury's intensity (0..1) and whether it cools down: none shows the ship as it is; any other shows
    /// the glow in the gradient's colour at the curve's brightness, with particles only while charging.
    /// </summary>
    public void SetFury(float intensity, bool cooldown)
    {
        if (intensity <= 0f)
        {
            SetToNormal();
            return;
        }
        SetToFlash();
        if (FuryGlowFX is not null) FuryGlowFX.Emission.RateOverTime = cooldown ? 0f : ParticleCount * ParticleRateOverTime.Evaluate(intensity);
        var glow = GlowColor.Evaluate(intensity);
        float brightness = GlowIntensityOverTime.Evaluate(intensity);
        var c = glow * brightness;
        foreach (var m in flash_materials)
        {
            if (m is null) continue;
            m.SetColor(FlashColorProperty, c);
            // The desktop shaders read no flash colour: the glow tints the material itself.
            m.Color = Color.Lerp(BaseColor(m), glow, brightness);
        }
    }

    private Color BaseColor(Material flashCopy)
    {
        int i = Array.IndexOf(flash_materials, flashCopy);
        return original_materials is not null && i >= 0 && original_materials[i] is { } o ? o.Color : flashCopy.Color;
    }

    public void SetToFlash()
    {
        if (FuryGlowFX is not null) FuryGlowFX.GameObject.SetActive(true);
        for (int i = 0; i < TargetRenderers.Length && i < flash_materials.Length; i++)
            if (Exists(TargetRenderers[i]) && flash_materials[i] is { } m) TargetRenderers[i].SetSharedMaterial(0, m);
        flash = true;
    }

    public void SetToNormal()
    {
        if (FuryGlowFX is not null) FuryGlowFX.GameObject.SetActive(false);
        if (original_materials is not null)
            for (int i = 0; i < TargetRenderers.Length && i < original_materials.Length; i++)
                if (Exists(TargetRenderers[i])) TargetRenderers[i].SetSharedMaterial(0, original_materials[i]);
        flash = false;
    }

    private void DestroyFlashMaterials()
    {
        foreach (var m in flash_materials) m?.Destroy();
    }

    protected override void OnDestroyed()
    {
        SetToNormal();
        DestroyFlashMaterials();
    }
}
