using Noctaris.Core;
using Noctaris.Stages;
using Noctaris.TextAudio;

namespace Noctaris.Effects;

/// <summary>
/// A thunder effect for scenes that draw the storm on their own: while a flash runs, a hidden grab camera
/// renders the scene into a quarter-size texture, which is blurred and drawn through the storm material into
/// a texture that a quad at the origin of an extra overlay camera lays over the picture, as strongly as the flash stands.
/// <para>Nothing of a strike reaches play: the grab camera draws unobserved (no camera hooks, no visibility
/// marks), and the thunder's sound is varied from a stream of its own, not the game's.</para>
/// </summary>
public class ThundersFX : Behaviour
{
    [Setting] public Shader? _StormShader;
    [Setting] public Shader? _OverlayShader;
    [Setting] public Shader? _BlurShader;
    [Setting] public Color _FilterColor = Color.White;
    [Setting] public float _Brightness = 0.1f;
    [Setting] public AnimationCurve? _Animation;
    [Setting] public float _AnimationTime = 1f;
    [Setting] public GameObject[] _ThunderSfx = Array.Empty<GameObject>();
    [Setting] public System.Numerics.Vector2 _ThunderSfxPitchMinMax = new(0.8f, 1.2f);
    [Setting] public System.Numerics.Vector2 _ThunderSfxVolumeMinMax = new(0.8f, 1f);
    [Setting] public bool _DebugMode;

    private RenderTexture? m_RenderTexture;
    private RenderTexture? m_ThunderTexture;
    private RenderTexture? m_BlurTempTexture;
    private Material? m_StormMaterial;
    private Material? m_OverlayMaterial;
    private Material? m_BlurMaterial;
    private float m_fTimer;
    private Color m_Color;
    private float m_fBrightness;
    private Camera? m_GrabCamera;
    private Camera? m_OverlayCamera;
    private readonly RandomSource m_SoundRandom = new(0x7A11);

    /// <summary>The flash's current colour with its animated alpha.</summary>
    public Color CurrentColor => m_Color;

    /// <summary>The texture the overlay quad shows, once made.</summary>
    public RenderTexture? ThunderTexture => m_ThunderTexture;

    /// <summary>A strike: the thunder sound now and the flash in the filter colour.</summary>
    public void Thunder()
    {
        if (_ThunderSfx.Length > 0 && _ThunderSfx[m_SoundRandom.Range(0, _ThunderSfx.Length)] is { } template)
        {
            float pitch = m_SoundRandom.Range(_ThunderSfxPitchMinMax.X, _ThunderSfxPitchMinMax.Y);
            float volume = m_SoundRandom.Range(_ThunderSfxVolumeMinMax.X, _ThunderSfxVolumeMinMax.Y);
            SfxManager.singleton?.Play(template, volume, pitch);
        }
        Flash(_FilterColor, _Brightness);
    }

    /// <summary>A flash of <paramref name="color"/> at <paramref name="brightness"/>.</summary>
    public void Flash(Color color, float brightness)
    {
        m_fTimer = 0f;
        m_fBrightness = brightness;
        m_Color = color;
        SwitchOn(true);
    }

    private void SwitchOn(bool on)
    {
#if DEBUG
        on |= _DebugMode;
#endif
        Enabled = on;
        if (m_OverlayCamera is not null && m_OverlayCamera.IsAlive) m_OverlayCamera.Enabled = on;
    }

    protected override void OnCreate()
    {
        if (QualityManager._Selected is null) EngineTime.TargetFrameRate = QualityManager.TargetFramerate;
        if (_StormShader is null || !RenderSystem.Current.SupportsImageEffects)
        {
            Enabled = false;
            return;
        }
        int w = Math.Max(1, Screen.Width / 4), h = Math.Max(1, Screen.Height / 4);
        m_RenderTexture = new RenderTexture(w, h, 16) { Name = "ThunderGrab" };
        m_ThunderTexture = new RenderTexture(w, h, 0) { Name = "Thunder" };
        m_BlurTempTexture = new RenderTexture(w, h, 0) { Name = "ThunderBlur" };
        m_StormMaterial = new Material(_StormShader) { Name = "ThunderStorm" };
        if (_OverlayShader is not null) m_OverlayMaterial = new Material(_OverlayShader) { Name = "ThunderOverlay", MainTexture = m_ThunderTexture };
        if (_BlurShader is not null) m_BlurMaterial = new Material(_BlurShader) { Name = "ThunderBlur" };

        var own = GetComponent<Camera>();
        var grab = new GameObject("GrabCamera");
        grab.Transform.SetParent(Transform, false);
        m_GrabCamera = grab.AddComponent<Camera>();
        if (own is not null)
        {
            m_GrabCamera.FieldOfView = own.FieldOfView;
            m_GrabCamera.NearClip = own.NearClip;
            m_GrabCamera.FarClip = own.FarClip;
            m_GrabCamera.CullingMask = own.CullingMask;
            m_GrabCamera.ClearFlags = own.ClearFlags;
            m_GrabCamera.BackgroundColor = own.BackgroundColor;
        }
        m_GrabCamera.TargetTexture = m_RenderTexture;
        m_GrabCamera.Enabled = false;

        int fxLayer = Layers.NameToLayer("FX");
        var fx = new GameObject("FX") { Layer = fxLayer };
        fx.Transform.SetParent(Transform, false);
        m_OverlayCamera = fx.AddComponent<Camera>();
        m_OverlayCamera.Orthographic = true;
        m_OverlayCamera.OrthographicSize = 0.5f;
        m_OverlayCamera.Aspect = 1f;
        m_OverlayCamera.CullingMask = 1 << fxLayer;
        m_OverlayCamera.Depth = (own?.Depth ?? 0f) + 1f;
        m_OverlayCamera.ClearFlags = CameraClearFlags.Nothing;
        // The quad lies at the overlay camera's own origin, between its near and far planes: the component's
        // camera, whose near plane lies in front of that origin, never draws it.
        m_OverlayCamera.NearClip = -1f;
        m_OverlayCamera.FarClip = 1f;
        var quad = new GameObject("Quad") { Layer = fxLayer };
        quad.Transform.SetParent(fx.Transform, false);
        quad.AddComponent<MeshFilter>().SharedMesh = Primitives.Quad();
        quad.AddComponent<MeshRenderer>().SharedMaterial = m_OverlayMaterial;
        SwitchOn(false);
    }

    protected override void OnLateUpdate()
    {
        m_fTimer += EngineTime.DeltaTime;
        float t = _AnimationTime > 0f ? m_fTimer / _AnimationTime : 1f;
        float alpha = _Animation is not null ? _Animation.Evaluate(t) : Math.Clamp(1f - t, 0f, 1f);
        m_Color.A = alpha;
        if (m_fTimer > _AnimationTime) SwitchOn(false);
        var stage = Stage.singleton;
        bool playing = stage is null || !stage.IsAlive || stage.isStarted();
        if (!playing || m_GrabCamera is null || m_RenderTexture is null || m_ThunderTexture is null || m_StormMaterial is null) return;
        m_GrabCamera.RenderUnobserved();
        m_StormMaterial.MainTexture = m_RenderTexture;
        m_StormMaterial.SetFloat("_Brightness", m_fBrightness);
        m_StormMaterial.SetColor(Material.ColorProperty, m_Color);
        var source = m_RenderTexture;
        if (m_BlurMaterial is not null && m_BlurTempTexture is not null)
        {
            float w = m_RenderTexture.Width, h = m_RenderTexture.Height;
            BlurTaps.SetOffsets(m_BlurMaterial, w, h);
            Graphics.Blit(m_RenderTexture, m_BlurTempTexture, m_BlurMaterial, 0);
            Graphics.Blit(m_BlurTempTexture, m_RenderTexture, m_BlurMaterial, 1);
        }
        m_StormMaterial.SetTexture("_BlurTex", source);
        Graphics.Blit(source, m_ThunderTexture, m_StormMaterial, 1);
        // The overlay lays the flashed copy over the picture as strongly as the flash stands.
        m_OverlayMaterial?.SetColor(Material.ColorProperty, m_Color);
    }

    protected override void OnDestroyed()
    {
        m_RenderTexture?.Destroy();
        m_ThunderTexture?.Destroy();
        m_BlurTempTexture?.Destroy();
        m_StormMaterial?.Destroy();
        m_OverlayMaterial?.Destroy();
        m_BlurMaterial?.Destroy();
        if (m_GrabCamera is not null && m_GrabCamera.IsAlive) Destroy(m_GrabCamera.GameObject);
        if (m_OverlayCamera is not null && m_OverlayCamera.IsAlive) Destroy(m_OverlayCamera.GameObject);
    }

    protected override void DeclareMembers(MemberTable.Builder b)
    {
        base.DeclareMembers(b);
        b.For<ThundersFX>().Action(nameof(Thunder), c => c.Thunder());
    }
}
