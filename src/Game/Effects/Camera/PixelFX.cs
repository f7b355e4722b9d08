using Noctaris.Core;
using Noctaris.Engine.Rendering;
using Noctaris.Play;
using Noctaris.Players;
using Noctaris.Stages;

namespace Noctaris.Effects;

/// <summary>
/// The retro pixel mode. While it is on, the listed stage cameras draw into a small point-filtered texture
/// (a quarter of the device screen's width and height by default), which is copied into the displayed
/// texture and shown enlarged by this object's own overlay camera on a full-screen quad, through an overlay
/// shader that lays a pixel pattern over it. <see cref="EventPixelizeEnabled"/> tells the ship, the music,
/// the storm and the batching when it switches.
/// <para>It goes on with the pixel ship (once the last permanent card and two ships are collected), or when
/// the options' quality or the developer switch asks for it (<see cref="QualityPixelMode"/>).</para>
/// </summary>
public partial class PixelFX : TSingleton<PixelFX>
{
    [WorldLocal] private static partial bool m_bActive { get; set; }
    [WorldLocal] private static partial bool QualityPixelModeStored { get; set; }

    [Setting] public Texture? _PixelTexture;
    [Setting] public Shader? _OverlayShader;
    [Setting] public Camera[] _Cameras = Array.Empty<Camera>();
    [Setting] public Renderer? _Quad;
    [Setting] public float _GrabTextureScale = 0.25f;
    [Setting] public float _DestTextureScale = 0.25f;
    [Setting] public float _PixelSize = 4f;
    [Setting] public bool _DebugMode;

    private Material? m_OverlayMaterial;
    private RenderTexture? m_RenderTexture;
    private RenderTexture? m_DestTexture;
    private bool m_bRevertFogState;
    private Camera? m_coCamera;
    private bool m_bShipWantsPixels;

    /// <summary>Raised with true when pixel mode goes on and with false when it goes off (also when it was off).</summary>
    [WorldLocal] public static partial event Action<bool>? EventPixelizeEnabled;

    /// <summary>Whether pixel mode is on.</summary>
    public static bool PixelizeEnabled => S.m_bActive;

    /// <summary>
    /// The options' quality (or the developer switch) asks for pixel mode whatever ship flies. Setting it
    /// switches the running stage's pixel mode at once; a stage that starts later reads it when it starts.
    /// </summary>
    public static bool QualityPixelMode
    {
        get => S.QualityPixelModeStored;
        set
        {
            if (S.QualityPixelModeStored == value) return;
            S.QualityPixelModeStored = value;
            if (IsSingletonCreated) singleton.Apply();
        }
    }

    /// <summary>The texture the pixelated cameras draw into, while the mode is on.</summary>
    public RenderTexture? GrabTexture => m_RenderTexture;

    /// <summary>The texture the overlay quad shows, while the mode is on.</summary>
    public RenderTexture? DestTexture => m_DestTexture;

    /// <summary>The overlay material, once made.</summary>
    public Material? OverlayMaterial => m_OverlayMaterial;

    /// <summary>True when the overlay shader is set and image effects work here.</summary>
    public bool IsSupported => _OverlayShader is not null && RenderSystem.Current.SupportsImageEffects;

    private Camera? CoCamera => m_coCamera ??= GetComponent<Camera>();

    /// <summary>
    /// Pixel mode for the ship: on only when <paramref name="bActivate"/> is true, the last permanent card is
    /// collected and at least two ships are complete; otherwise off (unless the quality asks for it).
    /// </summary>
    public void Activate(bool bActivate)
    {
        m_bShipWantsPixels = bActivate && Player.LastPermanentCardCollected
            && RunRecord.Ships is { } skins && skins.NumCollectedSkins > 1;
        Apply();
    }

    private void Apply()
    {
        if (m_bShipWantsPixels || S.QualityPixelModeStored) EnableFx();
        else DisableFx();
    }

    /// <summary>Switches pixel mode on (nothing more when it is on already).</summary>
    public void EnableFx()
    {
        if (m_RenderTexture is { IsCreated: true } && m_DestTexture is { IsCreated: true }) return;
        // Without the overlay there is nothing to show the small picture with: the stage stays as it is.
        if (!IsSupported) return;
        int sw = ScreenManager.ScreenWidth, sh = ScreenManager.ScreenHeight;
        m_RenderTexture = new RenderTexture(Scaled(sw, _GrabTextureScale), Scaled(sh, _GrabTextureScale), 16)
        {
            Name = "PixelGrab",
            Filter = FilterMode.Point,
        };
        m_DestTexture = new RenderTexture(Scaled(sw, _DestTextureScale), Scaled(sh, _DestTextureScale), 0)
        {
            Name = "PixelDest",
            Filter = FilterMode.Point,
        };
        m_RenderTexture.Create();
        m_DestTexture.Create();
        foreach (var camera in _Cameras)
            if (camera is not null && camera.IsAlive) camera.TargetTexture = m_RenderTexture;
        if (CoCamera is { } own)
        {
            own.Enabled = true;
            own.ResetAspect();
            own.Aspect = 1f;
        }
        m_OverlayMaterial ??= new Material(_OverlayShader!) { Name = "PixelOverlay" };
        m_OverlayMaterial.MainTexture = m_DestTexture;
        m_OverlayMaterial.SetTexture("_Pattern", _PixelTexture);
        m_OverlayMaterial.SetFloat("_PixelWidth", m_DestTexture.Width);
        m_OverlayMaterial.SetFloat("_PixelHeight", m_DestTexture.Height);
        if (_Quad is not null && _Quad.IsAlive)
        {
            _Quad.GameObject.SetActive(true);
            _Quad.SharedMaterial = m_OverlayMaterial;
        }
        S.m_bActive = true;
        S.EventPixelizeEnabled?.Invoke(true);
    }

    private static int Scaled(int side, float scale) => Math.Clamp((int)MathF.Round(side * scale), 1, RenderTexture.MaxSize);

    /// <summary>Switches pixel mode off and frees its textures.</summary>
    public void DisableFx()
    {
        S.m_bActive = false;
        foreach (var camera in _Cameras)
            if (camera is not null && camera.IsAlive && ReferenceEquals(camera.TargetTexture, m_RenderTexture)) camera.TargetTexture = null;
        if (CoCamera is { IsAlive: true } own) own.Enabled = false;
        if (_Quad is not null && _Quad.IsAlive) _Quad.GameObject.SetActive(false);
        m_RenderTexture?.Destroy();
        m_DestTexture?.Destroy();
        m_RenderTexture = null;
        m_DestTexture = null;
        S.EventPixelizeEnabled?.Invoke(false);
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        if (!IsRegisteredInstance) return;
        DisableFx();
        var system = RenderSystem.Current;
        system.OnCameraPreRender(this, EvCameraPreRender);
        system.OnCameraPostRender(this, EvCameraPostRender);
    }

    protected override void SingletonStart()
    {
        if (Stage.singleton is not null) Activate(false);
        else Apply();
    }

    /// <summary>Before the overlay camera draws: the grabbed picture goes into the displayed texture, without fog.</summary>
    public void EvCameraPreRender(Camera camera)
    {
        if (!ReferenceEquals(camera, CoCamera)) return;
        if (S.m_bActive && m_RenderTexture is not null && m_DestTexture is not null) Graphics.Blit(m_RenderTexture, m_DestTexture);
        m_bRevertFogState = RenderSettings.Fog;
        RenderSettings.Fog = false;
    }

    public void EvCameraPostRender(Camera camera)
    {
        if (ReferenceEquals(camera, CoCamera)) RenderSettings.Fog = m_bRevertFogState;
    }

    protected override void OnDestroyed()
    {
        if (IsRegisteredInstance) DisableFx();
        m_OverlayMaterial?.Destroy();
        base.OnDestroyed();
    }
}
