using Noctaris.Core;
using Noctaris.Engine.Rendering;

namespace Noctaris.Effects;

/// <summary>
/// The hit flash of enemies and wrecks: for a fraction of a second the object's renderers glow, from a bright
/// hit colour through a fade colour to nothing. Target renderers are switched to a glowing copy of their
/// shared material for the flash; animated renderers keep their own material and only switch its glow on and
/// off. A material with "_EmissionColor" glows through it and "_EMISSION"; any other through "_FlashColor"
/// and "FLASH_HIT_ON".
/// <para>The stage's BRDF shaders glow through "_FlashColor", the "Standard" one through "_EmissionColor". Where
/// a shader declares neither, the glow is added to the glowing material's colour instead, so the flash shows
/// whatever the renderer draws with.</para>
/// </summary>
public class FlashHit : Behaviour
{
    /// <summary>A hit flash lasts this long.</summary>
    public const float FlashOnceTime = 0.3f;

    /// <summary>A hit while more than this is left does not lengthen the flash.</summary>
    public const float RefreshThreshold = 0.15f;

    /// <summary>Not read.</summary>
    [Setting] public Material? _CustomFlashMaterial;

    /// <summary>Renderers flashed by switching to a glowing copy of their material.</summary>
    [Setting] public Renderer[] target_renderers = Array.Empty<Renderer>();

    /// <summary>Renderers flashed by turning the glow of their own material on and off.</summary>
    [Setting] public Renderer[] animated_renderers = Array.Empty<Renderer>();

    /// <summary>Use <see cref="_TargetColor"/> and <see cref="_FadeColor"/> instead of the global flash colours.</summary>
    [Setting] public bool _OverrideColor;

    [Setting] public Color _TargetColor = new(1f, 0.8f, 0.75f, 0f);

    [Setting] public Color _FadeColor = new(1f, 0.7f, 0.1f, 0f);

    /// <summary>The flash materials are in place.</summary>
    public bool flash;

    /// <summary>Seconds of flash left.</summary>
    public float flash_duration;

    public Color flash_color;

    public Color flash_fade_color;

    public readonly List<FlashMaterial> m_vFlashMaterials = new();

    /// <summary>One flashed renderer and its materials.</summary>
    public sealed class FlashMaterial
    {
        public enum EFlashMaterialType
        {
            Standard = 0,
            BRDF = 1,
        }

        public const string EmissionColorProperty = "_EmissionColor";
        public const string EmissionKeyword = "_EMISSION";
        public const string FlashColorProperty = "_FlashColor";
        public const string FlashKeyword = "FLASH_HIT_ON";

        public EFlashMaterialType m_eFlashMaterialType;

        /// <summary>The renderer's shared material before any flash.</summary>
        public Material? m_SharedMaterial;

        /// <summary>The glowing copy; for an animated renderer its own material instance.</summary>
        public Material? m_FlashMaterial;

        /// <summary>The renderer (not set for animated renderers).</summary>
        public Renderer? m_coRenderer;

        public bool m_bAnimated;

        public Color m_FlashColor = Color.Clear;

        public bool m_bEnabled;

        /// <summary>Always false: nothing sets it.</summary>
        public bool m_bCustomMaterial;

        // The flash material's own colour, and where it lives, for shaders without a glow input.
        private string? m_strTintProperty;
        private Color m_BaseTint;

        /// <summary>A renderer that switches to a glowing copy of <paramref name="material"/>.</summary>
        public void Create(Material material, Renderer coRenderer)
        {
            ArgumentNullException.ThrowIfNull(material);
            m_SharedMaterial = material;
            m_coRenderer = coRenderer;
            m_FlashMaterial = new Material(material) { Name = material.Name + " (Flash)" };
            ChechMaterialType();
            // The copy is only ever drawn while flashing, so its glow stays on.
            EnableEmission();
        }

        /// <summary>A renderer whose own material <paramref name="material"/> turns its glow on and off.</summary>
        public void CreateAnimated(Material material, Renderer coRenderer)
        {
            ArgumentNullException.ThrowIfNull(material);
            m_bAnimated = true;
            m_FlashMaterial = material;
            ChechMaterialType();
        }

        /// <summary>Whether the flash look is on: the glow switch for animated renderers, the material swap for others.</summary>
        public bool FlashEnabled
        {
            get => m_bEnabled;
            set
            {
                m_bEnabled = value;
                if (m_bAnimated)
                {
                    if (value) EnableEmission();
                    else DisableEmission();
                    return;
                }
                if (m_coRenderer is null || !m_coRenderer.IsAlive) return;
                m_coRenderer.SharedMaterial = value ? m_FlashMaterial : m_SharedMaterial;
            }
        }

        /// <summary>The glow colour, written to the flash material's glow property.</summary>
        public Color FlashColor
        {
            get => m_FlashColor;
            set
            {
                m_FlashColor = value;
                var material = m_FlashMaterial;
                if (material is null) return;
                material.SetColor(m_eFlashMaterialType == EFlashMaterialType.Standard ? EmissionColorProperty : FlashColorProperty, value);
                if (m_strTintProperty is not null)
                    material.SetColor(m_strTintProperty, m_BaseTint + new Color(value.R, value.G, value.B, 0f));
            }
        }

        public void EnableEmission() =>
            m_FlashMaterial?.EnableKeyword(m_eFlashMaterialType == EFlashMaterialType.Standard ? EmissionKeyword : FlashKeyword);

        public void DisableEmission()
        {
            var material = m_FlashMaterial;
            if (material is null) return;
            material.DisableKeyword(m_eFlashMaterialType == EFlashMaterialType.Standard ? EmissionKeyword : FlashKeyword);
            if (m_strTintProperty is not null) material.SetColor(m_strTintProperty, m_BaseTint);
        }

        /// <summary>Destroys the glowing copy of a non-animated renderer.</summary>
        public void Clear()
        {
            if (m_bAnimated || m_FlashMaterial is null) return;
            m_FlashMaterial.Destroy();
            m_FlashMaterial = null;
        }

        /// <summary>Standard when the flash material has "_EmissionColor", BRDF otherwise.</summary>
        public void ChechMaterialType()
        {
            var material = m_FlashMaterial;
            if (material is null) return;
            m_eFlashMaterialType = material.HasProperty(EmissionColorProperty) ? EFlashMaterialType.Standard : EFlashMaterialType.BRDF;
            if (!material.HasProperty(EmissionColorProperty) && !material.HasProperty(FlashColorProperty)
                && MaterialExtension.TryGetColorProperty(material, out string tint))
            {
                m_strTintProperty = tint;
                m_BaseTint = material.GetColor(tint);
            }
        }
    }

    /// <summary>One hit flash: 0.3 s, unless more than 0.15 s of the current flash is left.</summary>
    public void FlashOnce(float time = 0f)
    {
        if (flash_duration <= RefreshThreshold) flash_duration = FlashOnceTime;
        SetToFlash();
    }

    /// <summary>A flash of <paramref name="duration"/> seconds that puts the flash materials in place again.</summary>
    public void FlashPeriod(float time, float duration)
    {
        flash_duration = duration;
        flash = false;
        SetToFlash();
    }

    public void SetToFlash()
    {
        if (flash) return;
        for (int i = 0; i < m_vFlashMaterials.Count; i++) m_vFlashMaterials[i].FlashEnabled = true;
        flash = true;
    }

    public void SetToNormal()
    {
        for (int i = 0; i < m_vFlashMaterials.Count; i++) m_vFlashMaterials[i].FlashEnabled = false;
        flash = false;
    }

    protected override void OnCreate()
    {
        AddRenderers(target_renderers, animated: false);
        AddRenderers(animated_renderers, animated: true);
    }

    protected override void OnStart()
    {
        if (_OverrideColor)
        {
            flash_color = _TargetColor;
            flash_fade_color = _FadeColor;
        }
        else
        {
            var data = GlobalGameData.singleton;
            if (data is null) return;
            flash_color = data._FlashTargetColor;
            flash_fade_color = data._FlashFadeColor;
        }
    }

    /// <summary>
    /// The fade: at x = 4 × the time left, the colour is the blend from the fade colour to the hit colour by
    /// (x − 0.5) / 0.7, times k⁴ with k = x (both clamped to 0..1).
    /// </summary>
    protected override void OnLateUpdate()
    {
        if (flash_duration <= 0f) return;
        float x = 4f * flash_duration;
        float t = Maths.Clamp01((x - 0.5f) / 0.7f);
        float k = Maths.Clamp01(x);
        float k2 = k * k;
        var color = Color.Lerp(flash_fade_color, flash_color, t) * k2 * k2;
        for (int i = 0; i < m_vFlashMaterials.Count; i++) m_vFlashMaterials[i].FlashColor = color;
        flash_duration -= EngineTime.DeltaTime;
        if (flash_duration <= Maths.Epsilon) SetToNormal();
    }

    protected override void OnDestroyed()
    {
        flash_duration = 0f;
        SetToNormal();
        for (int i = 0; i < m_vFlashMaterials.Count; i++) m_vFlashMaterials[i].Clear();
    }

    private void AddRenderers(Renderer[]? renderers, bool animated)
    {
        if (renderers is null) return;
        for (int i = 0; i < renderers.Length; i++)
        {
            var r = renderers[i];
            if (r is null || !r.IsAlive) continue;
            var entry = new FlashMaterial();
            if (animated)
            {
                entry.CreateAnimated(r.Material, r);
            }
            else
            {
                var shared = r.SharedMaterial;
                if (shared is null) continue;
                entry.Create(shared, r);
            }
            m_vFlashMaterials.Add(entry);
        }
    }
}
