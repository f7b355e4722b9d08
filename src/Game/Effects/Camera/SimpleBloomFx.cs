using System.Numerics;
using Noctaris.Core;
using Noctaris.Engine;
using Noctaris.Engine.Rendering;
using Noctaris.Stages;
using Noctaris.UI;

namespace Noctaris.Effects;

/// <summary>
/// A glow over the bright parts of the picture. This object's own camera (the bloom camera) draws the scene at
/// half the device screen's size; its picture is reduced to the glow (pass 1 of the bloom shader, which keeps
/// what is brighter than the threshold), blurred at a quarter (Low) or half (High) of that size, and copied
/// into the finished bloom texture, which the overlay camera lays over the picture on its quad.
/// </summary>
public class SimpleBloomFx : TSingleton<SimpleBloomFx>, IImagePass
{
    /// <summary>The size the glow is blurred at.</summary>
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

    private Camera? m_coCamera;
    private bool m_bRevertFogStage;
    private RenderTexture? m_rtTarget;
    private Material? m_BloomMaterial;
    private Camera? m_coMainCamera;

    /// <summary>The finished bloom texture the overlay quad shows.</summary>
    public RenderTexture? m_rtDestination;

    /// <summary>The bloom camera's texture.</summary>
    public RenderTexture? Target => m_rtTarget;

    /// <summary>The bloom material, once made.</summary>
    public Material? BloomMaterial => m_BloomMaterial ??= _BloomShader is not null ? new Material(_BloomShader) { Name = "SimpleBloom" } : null;

    private Camera? CoCamera => m_coCamera ??= GetComponent<Camera>();

    /// <summary>Makes the two textures and switches the bloom and overlay cameras on; nothing when both exist already.</summary>
    public void EnableFx()
    {
        if (m_rtTarget is { IsCreated: true } && m_rtDestination is { IsCreated: true }) return;
        int sw = Math.Max(4, ScreenManager.ScreenWidth), sh = Math.Max(4, ScreenManager.ScreenHeight);
        m_rtTarget?.Destroy();
        m_rtDestination?.Destroy();
        m_rtTarget = new RenderTexture(sw / 2, sh / 2, 16) { Name = "BloomTarget", Filter = FilterMode.Bilinear };
        m_rtDestination = new RenderTexture(sw / 4, sh / 4, 0) { Name = "BloomDestination", Filter = FilterMode.Bilinear };
        m_rtTarget.Create();
        m_rtDestination.Create();
        if (CoCamera is { } camera)
        {
            camera.Enabled = true;
            camera.ResetAspect();
            camera.TargetTexture = m_rtTarget;
        }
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
        Subscribe(h => system.CameraPreRender += h, h => system.CameraPreRender -= h, EvCameraPreRender);
        Subscribe(h => system.CameraPostRender += h, h => system.CameraPostRender -= h, EvCameraPostRender);
        if (_EnableOnAwake) EnableFx();
    }

    protected override void OnUpdate()
    {
        if (m_coMainCamera is null && GameCamera.IsSingletonCreated) m_coMainCamera = GameCamera.singleton.MainCamera;
        if (m_coMainCamera is null || !m_coMainCamera.IsAlive || CoCamera is not { } camera) return;
        camera.FieldOfView = m_coMainCamera.FieldOfView;
        camera.NearClip = m_coMainCamera.NearClip;
        camera.FarClip = m_coMainCamera.FarClip;
    }

    public void EvCameraPreRender(Camera camera)
    {
        if (!ReferenceEquals(camera, CoCamera)) return;
        m_bRevertFogStage = RenderSettings.Fog;
        RenderSettings.Fog = false;
    }

    public void EvCameraPostRender(Camera camera)
    {
        if (ReferenceEquals(camera, CoCamera)) RenderSettings.Fog = m_bRevertFogStage;
    }

    /// <summary>
    /// The bloom camera's picture: kept in its texture, and reduced, blurred and copied into the bloom texture.
    /// The shader's parameters are set before the reduction, so every pass of a frame reads this frame's values.
    /// </summary>
    public void OnRenderImage(RenderTexture source, RenderTexture? destination)
    {
        Graphics.Blit(source, destination);
        var material = BloomMaterial;
        if (material is null || m_rtDestination is null) return;
        int n = _Resolution == Resolution.Low ? 4 : 2;
        float f = _Resolution == Resolution.Low ? 0.5f : 1f;
        int w = Math.Max(1, source.Width / n), h = Math.Max(1, source.Height / n);
        material.SetVector("_Parameter", new Vector4(_BlurSize * f, 0f, _Threshhold, _Intensity));
        var rt = RenderTexture.GetTemporary(w, h);
        rt.Filter = FilterMode.Bilinear;
        Graphics.Blit(source, rt, material, 1);
        int first = _BlurType == BlurType.Standard ? 2 : 4;
        for (int i = 0; i < _BlurIterations; i++)
        {
            var rt2 = RenderTexture.GetTemporary(w, h);
            rt2.Filter = FilterMode.Bilinear;
            Graphics.Blit(rt, rt2, material, first);
            RenderTexture.ReleaseTemporary(rt);
            rt = RenderTexture.GetTemporary(w, h);
            rt.Filter = FilterMode.Bilinear;
            Graphics.Blit(rt2, rt, material, first + 1);
            RenderTexture.ReleaseTemporary(rt2);
        }
        Graphics.Blit(rt, m_rtDestination);
        RenderTexture.ReleaseTemporary(rt);
    }

    protected override void OnDestroyed()
    {
        m_rtTarget?.Destroy();
        m_rtDestination?.Destroy();
        m_BloomMaterial?.Destroy();
        base.OnDestroyed();
    }
}
