using Noctaris.Core;
using Noctaris.Engine.Rendering;

namespace Noctaris.Effects;

/// <summary>
/// Screen fitting for portrait screens narrower than the layout's aspect of <see cref="LayoutAspect"/>: when
/// created on a narrower screen it enlarges its camera's view by 0.5425 / aspect (an orthographic size, and a
/// perspective field of view when <see cref="_PerspCameraFovScale"/>), so the visible width stays that of the
/// layout, and publishes the factor and the camera's offset. On a GUI camera's object it also hands the
/// offset to <see cref="GUICamera"/> and enlarges the vignette.
/// </summary>
public partial class ResizeViewport : Behaviour
{
    /// <summary>The narrowest width over height the layout is made for.</summary>
    public const float LayoutAspect = 0.5425f;

    [WorldLocal(1f)] private static partial float m_fHeightMultiplier { get; set; }

    /// <summary>Whether a perspective camera's field of view is widened too.</summary>
    [Setting] public bool _PerspCameraFovScale = true;

    private Vector3 m_vCameraOffset;
    private Camera? m_coCamera;

    /// <summary>Left edge of the visible viewport in screen pixels: always 0.</summary>
    public static float Left => 0f;

    /// <summary>Width of the visible viewport in screen pixels: the current render width.</summary>
    public static float Width => ScreenManager.Width;

    /// <summary>Right edge of the visible viewport in screen pixels: the current render width.</summary>
    public static float Right => ScreenManager.Width;

    /// <summary>The narrow-screen factor: 1 on screens of aspect 0.5425 or wider.</summary>
    public static float HeightMultiplier => S.m_fHeightMultiplier;

    /// <summary>Always false: no screen gets the notched-phone variants.</summary>
    public static bool IsIphoneX => false;

    /// <summary>The offset computed for this component's camera.</summary>
    public Vector3 CameraOffset => m_vCameraOffset;

    private Camera? CoCamera => m_coCamera ??= GetComponent<Camera>();

    /// <summary>The factor for a screen of <paramref name="width"/> x <paramref name="height"/>: 1 at the layout's aspect or wider.</summary>
    public static float FactorFor(float width, float height)
    {
        float aspect = height > 0f ? width / height : LayoutAspect;
        return aspect >= LayoutAspect || aspect <= 0f ? 1f : LayoutAspect / aspect;
    }

    /// <summary>Narrows the camera's viewport to the visible width.</summary>
    public void ReduceViewport()
    {
        if (CoCamera is not { } camera) return;
        float screenWidth = Math.Max(1, ScreenManager.ScreenWidth);
        camera.Rect = new Rect(0f, 0f, Width / screenWidth, 1f);
    }

    protected override void OnCreate()
    {
        float a = FactorFor(ScreenManager.ScreenWidth, ScreenManager.ScreenHeight);
        S.m_fHeightMultiplier = a;
        if (a == 1f) return;
        var camera = CoCamera;
        if (camera is not null) m_vCameraOffset = 2f * (camera.Transform.Up * camera.OrthographicSize * (a - 1f));
        if (GetComponent<GUICamera>() is { } gui)
        {
            GUICamera.NarrowScreenCameraOffset = m_vCameraOffset;
            if (gui._Vignette is not null && gui._Vignette.IsAlive) gui._Vignette.Transform.LocalScale *= a;
        }
        if (camera is null) return;
        if (camera.Orthographic) camera.OrthographicSize *= a;
        else if (_PerspCameraFovScale) camera.FieldOfView *= a;
    }
}
