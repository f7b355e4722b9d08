using Noctaris.Core;
using Noctaris.Engine.Rendering;

namespace Noctaris.Effects;

/// <summary>
/// The GUI camera's singleton; its object carries the audio listener while the stage cameras are off. While
/// the GUI camera draws, the global shader keyword "CAMERA_GUI" is on, and after every draw
/// <see cref="EventGUIRendered"/> is raised. It holds the narrow-screen offset that screen fitting
/// computes and shows or hides the vignette overlay.
/// </summary>
public partial class GUICamera : TSingleton<GUICamera>
{
    /// <summary>The global keyword on while a GUI camera draws.</summary>
    public const string GuiKeyword = "CAMERA_GUI";

    [WorldLocal] private static partial Vector3 m_vNarrowScreenCameraOffset { get; set; }

    /// <summary>The GUI camera.</summary>
    [Setting] public Camera? _GUICamera;

    /// <summary>Kept with the data; the landscape size comes from the portrait one.</summary>
    [Setting] public float _LandscapeSize = 3.17f;

    /// <summary>Orthographic size of the GUI camera in portrait.</summary>
    [Setting] public float _PortraitSize = 3.17f;

    /// <summary>The vignette overlay object.</summary>
    [Setting] public GameObject? _Vignette;

    /// <summary>Kept by <see cref="InitCameraOrtographicSize"/>.</summary>
    [Setting] public bool _Resize;

    /// <summary>Raised after every draw of the GUI camera.</summary>
    [WorldLocal] public static partial event Action? EventGUIRendered;

    /// <summary>The narrow-screen offset of the GUI camera (see <see cref="ResizeViewport"/>).</summary>
    public static Vector3 NarrowScreenCameraOffset
    {
        get => S.m_vNarrowScreenCameraOffset;
        set => S.m_vNarrowScreenCameraOffset = value;
    }

    /// <summary>Shows or hides the vignette overlay when there is one.</summary>
    public void ShowVignette(bool bShow)
    {
        if (_Vignette is not null && _Vignette.IsAlive) _Vignette.SetActive(bShow);
    }

    /// <summary>The GUI camera's orthographic size: the portrait size, scaled by height / width in landscape.</summary>
    public void InitCameraOrtographicSize(bool resize)
    {
        _Resize = resize;
        if (_GUICamera is null || !_GUICamera.IsAlive) return;
        float size = _PortraitSize;
        if (GameSettings.LandscapeLayout) size *= (float)Screen.Height / Screen.Width;
        _GUICamera.OrthographicSize = size;
    }

    /// <summary><see cref="InitCameraOrtographicSize"/> on the singleton.</summary>
    public static void InitCamera(bool resize) => singleton?.InitCameraOrtographicSize(resize);

    protected override void OnCreate()
    {
        base.OnCreate();
        if (!IsRegisteredInstance) return;
        var system = RenderSystem.Current;
        system.OnCameraPreRender(this, EvCameraPreRender);
        system.OnCameraPostRender(this, EvCameraPostRender);
    }

    public void EvCameraPreRender(Camera camera)
    {
        if (ReferenceEquals(camera, _GUICamera)) ShaderGlobals.EnableKeyword(GuiKeyword);
    }

    public void EvCameraPostRender(Camera camera)
    {
        if (!ReferenceEquals(camera, _GUICamera)) return;
        ShaderGlobals.DisableKeyword(GuiKeyword);
        S.EventGUIRendered?.Invoke();
    }
}
