using Noctaris.Core;
using Noctaris.Engine.Rendering;
using Noctaris.Stages;

namespace Noctaris.Effects;

/// <summary>
/// A glow over the bright parts of the picture, made from the main camera's own picture once that camera has drawn
/// (the world is not drawn a second time): the picture is reduced to the glow at an eighth (Low) or a quarter
/// (High) of the screen's size by the bloom shader's reduction, which keeps the mean of what is brighter than the
/// threshold over every pixel (in two steps: the threshold at half the size, then the mean), then blurred, the last
/// blur step drawing into the finished bloom texture that the overlay camera lays over the picture on its quad.
/// </summary>
public class SimpleBloomFx : TSingleton<SimpleBloomFx>
{
    /// <summary>The size the glow is made and blurred at.</summary>
    public enum Resolution
    {
        Low = 0,
        High = 1,
    }

    /// <summary>Which pair of blur passes one blur step uses.</summary>
    public enum BlurType
    {
        Standard = 0,
        Sgx = 1,
    }

    /// <summary>The bloom shader's pass that takes a picture's glow at half its size.</summary>
    public const int ReducePass = 6;

    /// <summary>The bloom shader's pass that reduces the half-size glow to the glow's own size.</summary>
    public const int GatherPass = 7;

    [Setting] public bool _EnableOnAwake;
    [Setting] public Camera? _OverlayCamera;
    [Setting] public Renderer? _Quad;
    [Setting] public float _Threshhold = 0.25f;
    [Setting] public float _Intensity = 0.75f;
    [Setting] public Resolution _Resolution = Resolution.Low;
    [Setting] public float _BlurSize = 1f;
    [Setting] public int _BlurIterations = 1;
    [Setting] public BlurType _BlurType = BlurType.Standard;
    [Setting] public Shader? _BloomShader;

    /// <summary>The camera whose picture glows; the main camera of the game camera when none is set.</summary>
    [Setting] public Camera? _SourceCamera;

    private Material? m_BloomMaterial;
    private Camera? m_coMainCamera;

    /// <summary>The finished bloom texture the overlay quad shows, of the glow's size.</summary>
    public RenderTexture? m_rtDestination;

    /// <summary>The finished bloom texture, once the effect is on.</summary>
    public RenderTexture? Target => m_rtDestination;

    /// <summary>The bloom material, once made.</summary>
    public Material? BloomMaterial => m_BloomMaterial ??= _BloomShader is not null ? new Material(_BloomShader) { Name = "SimpleBloom" } : null;

    /// <summary>The divisor of the screen's size the glow is made at.</summary>
    public int Divisor => _Resolution == Resolution.Low ? 8 : 4;

    /// <summary>
    /// Makes the bloom texture and switches the overlay camera on; nothing when it exists already at the right size
    /// (called again each frame, so a change of the render resolution or of <see cref="_Resolution"/> is followed).
    /// </summary>
    public void EnableFx()
    {
        // Sized from the picture it reads (the render resolution), whatever the window's size.
        int sw = Math.Max(8, Screen.Width), sh = Math.Max(8, Screen.Height);
        int w = Math.Max(1, sw / Divisor), h = Math.Max(1, sh / Divisor);
        if (m_rtDestination is { IsCreated: true } d && d.Width == w && d.Height == h) return;
        m_rtDestination?.Destroy();
        m_rtDestination = new RenderTexture(w, h, 0) { Name = "BloomDestination", Filter = FilterMode.Bilinear };
        m_rtDestination.Create();
        if (_OverlayCamera is not null && _OverlayCamera.IsAlive)
        {
            _OverlayCamera.GameObject.SetActive(true);
            _OverlayCamera.Enabled = true;
            _OverlayCamera.ResetAspect();
            _OverlayCamera.Aspect = 1f;
        }
        if (_Quad is not null && _Quad.IsAlive && _Quad.Material is { } quadMaterial) quadMaterial.MainTexture = m_rtDestination;
    }

    protected override void SingletonStart()
    {
        var system = RenderSystem.Current;
        system.OnCameraPostRender(this, EvCameraPostRender);
        if (_EnableOnAwake) EnableFx();
    }

    private Camera? SourceCamera
    {
        get
        {
            if (_SourceCamera is not null && _SourceCamera.IsAlive) return _SourceCamera;
            if ((m_coMainCamera is null || !m_coMainCamera.IsAlive) && GameCamera.IsSingletonCreated) m_coMainCamera = GameCamera.singleton.MainCamera;
            return m_coMainCamera;
        }
    }

    protected override void OnUpdate()
    {
        if (m_rtDestination is not null) EnableFx();
    }

    /// <summary>Once the source camera has drawn, its picture is turned into this frame's glow.</summary>
    public void EvCameraPostRender(Camera camera)
    {
        if (!IsActiveAndEnabled || !ReferenceEquals(camera, SourceCamera) || m_rtDestination is not { IsCreated: true }) return;
        using var _ = Graphics.BeginImmediate();
        MakeGlow();
    }

    /// <summary>
    /// The glow of the screen's picture so far: reduced into a texture of the bloom texture's size, blurred, the last
    /// blur step drawn into the bloom texture itself. The shader's parameters are set first, so every pass of a frame
    /// reads this frame's values.
    /// </summary>
    public void MakeGlow()
    {
        var material = BloomMaterial;
        if (material is null || m_rtDestination is not { } destination) return;
        float f = _Resolution == Resolution.Low ? 0.5f : 1f;
        int w = destination.Width, h = destination.Height;
        material.SetVector("_Parameter", new Vector4(_BlurSize * f, 0f, _Threshhold, _Intensity));
        var half = RenderTexture.GetTemporary(Math.Max(1, Screen.Width / 2), Math.Max(1, Screen.Height / 2));
        half.Filter = FilterMode.Bilinear;
        Graphics.BlitScreen(half, material, ReducePass);
        if (_BlurIterations <= 0)
        {
            Graphics.Blit(half, destination, material, GatherPass);
            RenderTexture.ReleaseTemporary(half);
            return;
        }
        var rt = RenderTexture.GetTemporary(w, h);
        rt.Filter = FilterMode.Bilinear;
        Graphics.Blit(half, rt, material, GatherPass);
        RenderTexture.ReleaseTemporary(half);
        int first = _BlurType == BlurType.Standard ? 2 : 4;
        for (int i = 0; i < _BlurIterations; i++)
        {
            var rt2 = RenderTexture.GetTemporary(w, h);
            rt2.Filter = FilterMode.Bilinear;
            Graphics.Blit(rt, rt2, material, first);
            RenderTexture.ReleaseTemporary(rt);
            if (i == _BlurIterations - 1)
            {
                Graphics.Blit(rt2, destination, material, first + 1);
                RenderTexture.ReleaseTemporary(rt2);
                return;
            }
            rt = RenderTexture.GetTemporary(w, h);
            rt.Filter = FilterMode.Bilinear;
            Graphics.Blit(rt2, rt, material, first + 1);
            RenderTexture.ReleaseTemporary(rt2);
        }
    }

    protected override void OnDestroyed()
    {
        m_rtDestination?.Destroy();
        m_BloomMaterial?.Destroy();
        base.OnDestroyed();
    }
}
