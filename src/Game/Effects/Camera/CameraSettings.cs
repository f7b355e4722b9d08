using Noctaris.Core;
using Noctaris.Engine.Rendering;

namespace Noctaris.Effects;

/// <summary>
/// Fog on or off for the duration of its camera's render and, optionally, the flat GUI ambient light with the
/// global keyword "CAMERA_GUI"; everything goes back right after the render.
/// </summary>
public class CameraSettings : Behaviour
{
    [Setting] public bool _FogEnabled;
    [Setting] public bool _OverrideAmbient;

    private bool m_bRevertFogState;
    private Color m_AmbientColor;
    private Camera? m_coCamera;

    private Camera? CoCamera => m_coCamera ??= GetComponent<Camera>();

    protected override void OnCreate()
    {
        var system = RenderSystem.Current;
        system.OnCameraPreRender(this, EvCameraPreRender);
        system.OnCameraPostRender(this, EvCameraPostRender);
    }

    public void EvCameraPreRender(Camera camera)
    {
        if (!IsActiveAndEnabled || !ReferenceEquals(camera, CoCamera)) return;
        m_bRevertFogState = RenderSettings.Fog;
        RenderSettings.Fog = _FogEnabled;
        if (!_OverrideAmbient) return;
        m_AmbientColor = RenderSettings.AmbientLight;
        if (GlobalGameData.IsSingletonCreated) RenderSettings.AmbientLight = GlobalGameData.singleton._GuiAmbientColor;
        ShaderGlobals.EnableKeyword(GUICamera.GuiKeyword);
    }

    public void EvCameraPostRender(Camera camera)
    {
        if (!IsActiveAndEnabled || !ReferenceEquals(camera, CoCamera)) return;
        RenderSettings.Fog = m_bRevertFogState;
        if (!_OverrideAmbient) return;
        RenderSettings.AmbientLight = m_AmbientColor;
        ShaderGlobals.DisableKeyword(GUICamera.GuiKeyword);
    }
}
