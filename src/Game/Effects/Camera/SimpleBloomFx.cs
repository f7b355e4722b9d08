using System.Numerics;
using Noctaris.Core;
using Noctaris.Engine;
using Noctaris.Engine.Rendering;
using Noctaris.Stages;
using Noctaris.UI;

namespace Noctaris.Effects;

/// <summary>
/// A glow over the bright parts of the picture, made from the main camera's own picture once that camera has drawn
/// (the world is not drawn a second time): the picture is reduced to the glow at an eighth (Low) or a quarter
/// (High) of the screen's size by the bloom shader's reduction, which keeps the mean of what is brighter than the
/// threshold over every pixel, then blurred, the last blur step drawing into the finished bloom texture that the
/// overlay camera lays over the picture on its quad.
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

    /// <summary>The bloom shader's pass that reduces a picture to its glow.</summary>
    public const int ReducePass = 6;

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

    /// <summary>
    /// The overlay's shader when it also lays the stage's vignette over the glow (see <see cref="MergeVignette"/>);
    /// without it the vignette draws on its own.
    /// </summary>
    [Setting] public Shader? _VignetteShader;

    private Material? m_BloomMaterial;
    private Camera? m_coMainCamera;
    private Material? m_MergedMaterial;
    private Material? m_OverlayMaterial;
    private MeshRenderer? m_Vignette;
    private Camera? m_VignetteCamera;
    private bool m_VignetteMerged;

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
        Subscribe(h => system.CameraPostRender += h, h => system.CameraPostRender -= h, EvCameraPostRender);
        Subscribe(h => system.CameraPreRender += h, h => system.CameraPreRender -= h, EvCameraPreRender);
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
        // Only the frame's own picture merges: a picture drawn into a texture (a screenshot) keeps the vignette's own draw.
        if (camera.TargetTexture is null) MergeVignette();
    }

    /// <summary>
    /// The stage's vignette (its <see cref="OverlayFX"/> frame) is drawn after the glow over the whole screen; both
    /// are full-screen blends, the costliest draws a software rasteriser meets. While both are on, the overlay's quad
    /// lays the vignette over the glow itself, in one pass (the glow under the vignette, as the two draws give it),
    /// and the vignette's own draw is left out of the frame's picture. The vignette's place on the screen is read
    /// from its camera each frame. Anything the overlay cannot match (no shader, a vignette turned on its camera, a
    /// camera drawing elsewhere) leaves the two draws as they are.
    /// </summary>
    public void MergeVignette()
    {
        FollowVignette();
        if (m_Vignette is not { IsAlive: true } vignette || m_VignetteCamera is not { IsAlive: true } camera
            || (camera.CullingMask & (1 << vignette.GameObject.Layer)) == 0 || _VignetteShader is null
            || _Quad is not { IsAlive: true } quad || !quad.Enabled || !quad.GameObject.ActiveInHierarchy
            || _OverlayCamera is not { IsAlive: true } overlay || !overlay.IsActiveAndEnabled
            || m_rtDestination is not { } glow || vignette.SharedMaterial is not { } look
            || !VignetteRect(vignette, camera, overlay, out var rect))
        {
            ReleaseVignette();
            return;
        }
        if (!m_VignetteMerged)
        {
            m_OverlayMaterial = quad.SharedMaterial;
            m_MergedMaterial ??= new Material(_VignetteShader) { Name = "BloomVignette" };
            quad.SharedMaterial = m_MergedMaterial;
            m_VignetteMerged = true;
        }
        var merged = m_MergedMaterial!;
        merged.MainTexture = glow;
        merged.Color = m_OverlayMaterial?.Color ?? Color.White;
        merged.SetTexture("_VignetteTex", look.MainTexture);
        merged.SetColor("_VignetteColor", look.Color);
        merged.SetVector("_VignetteRect", rect);
    }

    // The vignette switched on (see OverlayFX.Current) and its camera; one that went is given back its own draw first.
    private void FollowVignette()
    {
        var fx = OverlayFX.Current;
        MeshRenderer? vignette = null;
        if (fx is { IsAlive: true } && fx.GameObject.ActiveInHierarchy)
        {
            vignette = m_Vignette is { IsAlive: true } known && ReferenceEquals(known.GameObject, fx.GameObject)
                ? known
                : fx.GetComponent<MeshRenderer>();
        }
        if (ReferenceEquals(vignette, m_Vignette)) return;
        ReleaseVignette();
        m_Vignette = vignette;
        m_VignetteCamera = vignette?.GetComponentInParent<Camera>();
    }

    /// <summary>Whether the vignette is drawn by the overlay this frame.</summary>
    public bool VignetteMerged => m_VignetteMerged;

    // The vignette's camera leaves it out of the frame's picture while the overlay draws it.
    private void EvCameraPreRender(Camera camera)
    {
        if (!ReferenceEquals(camera, m_VignetteCamera) || m_Vignette is not { IsAlive: true } vignette) return;
        vignette.Enabled = !(m_VignetteMerged && camera.TargetTexture is null);
    }

    /// <summary>
    /// Where the overlay's quad (its camera's viewport, 0..1) reads the vignette's texture: the vignette's mesh spans
    /// -0.5..0.5 of its object with the texture across it, so its texture point is its object's point plus a half,
    /// through the texture's scale and offset. False when the vignette is turned or skewed on the screen.
    /// </summary>
    public static bool VignetteRect(MeshRenderer vignette, Camera camera, Camera overlay, out Vector4 rect)
    {
        rect = default;
        var t = vignette.Transform;
        float depth = Vector3.Dot(t.Position - camera.Transform.Position, camera.Transform.Forward);
        var view = overlay.PixelRect;
        Vector2 At(float x, float y)
        {
            var world = camera.ScreenToWorldPoint(new Vector3(view.X + view.Width * x, view.Y + view.Height * y, depth));
            var local = t.InverseTransformPoint(world);
            return new Vector2(local.X + 0.5f, local.Y + 0.5f);
        }
        var origin = At(0f, 0f);
        var right = At(1f, 0f) - origin;
        var up = At(0f, 1f) - origin;
        if (MathF.Abs(right.Y) > 1e-4f || MathF.Abs(up.X) > 1e-4f || right.X == 0f || up.Y == 0f) return false;
        var material = vignette.SharedMaterial!;
        var scale = material.MainTextureScale;
        var offset = material.MainTextureOffset;
        rect = new Vector4(right.X * scale.X, up.Y * scale.Y, origin.X * scale.X + offset.X, origin.Y * scale.Y + offset.Y);
        return true;
    }

    private void ReleaseVignette()
    {
        if (!m_VignetteMerged) return;
        m_VignetteMerged = false;
        if (_Quad is { IsAlive: true } quad && m_OverlayMaterial is not null)
        {
            quad.SharedMaterial = m_OverlayMaterial;
            if (m_rtDestination is not null) m_OverlayMaterial.MainTexture = m_rtDestination;
        }
        if (m_Vignette is { IsAlive: true } vignette) vignette.Enabled = true;
    }

    protected override void OnDisabled()
    {
        ReleaseVignette();
        base.OnDisabled();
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
        if (_BlurIterations <= 0)
        {
            Graphics.BlitScreen(destination, material, ReducePass);
            return;
        }
        var rt = RenderTexture.GetTemporary(w, h);
        rt.Filter = FilterMode.Bilinear;
        Graphics.BlitScreen(rt, material, ReducePass);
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
        ReleaseVignette();
        m_MergedMaterial?.Destroy();
        m_rtDestination?.Destroy();
        m_BloomMaterial?.Destroy();
        base.OnDestroyed();
    }
}
