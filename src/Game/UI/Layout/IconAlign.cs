using Noctaris.Core;
using Noctaris.Effects;
using Noctaris.Engine.Rendering;

namespace Noctaris.UI.Layout;

/// <summary>
/// Pins an icon to a relative place of a camera's view (0..1 from its lower-left corner, plus an offset
/// in multiples of the icon's designed size) and can scale it to a share of the view's width or height.
/// It places itself when it starts, when it is enabled again and whenever the screen turns.
/// </summary>
public class IconAlign : Behaviour
{
    /// <summary>The camera whose view the icon follows; the GUI camera when empty.</summary>
    [Setting] public Camera? _GUICamera;

    /// <summary>The icon's designed bounds, world units.</summary>
    [Setting] public Bounds _VirtualBounds;

    [Setting] public bool _AlignX = true;
    [Setting] public bool _AlignY = true;

    /// <summary>Place in the view, 0..1 from the lower-left corner.</summary>
    [Setting] public Vector2 _ParentDelta;

    /// <summary>Further offset in multiples of the designed bounds' size.</summary>
    [Setting] public Vector2 _LocalDelta;

    [Setting] public bool _ScaleX;
    [Setting] public bool _ScaleY;
    [Setting] public float _SizeX = 0.5f;
    [Setting] public float _SizeY = 0.5f;

    public Vector3 m_vOriginalScale = Vector3.One;
    public Transform? m_COTransform;
    public bool m_bWasStart;

    protected override void OnCreate() => Init();

    public void Init()
    {
        m_COTransform = Transform;
        m_vOriginalScale = Transform.LocalScale;
    }

    protected override void OnStart()
    {
        if (_GUICamera is null && GUICamera.IsSingletonCreated) _GUICamera = GUICamera.singleton._GUICamera;
        if (_GUICamera is not null) UpdateLepy(_GUICamera);
        m_bWasStart = true;
    }

    protected override void OnEnabled()
    {
        if (m_bWasStart && _GUICamera is not null) UpdateLepy(_GUICamera);
        SystemManager.OnEventScreenOrientationChanged(this, EvScreenOrientationChanged);
    }

    protected override void OnDisabled() => Unsubscribe((Action<ScreenOrientation>)EvScreenOrientationChanged);

    private void EvScreenOrientationChanged(ScreenOrientation orientation)
    {
        if (_GUICamera is not null) UpdateLepy(_GUICamera);
    }

    /// <summary>Scales the icon (when asked) and places it in the camera's view.</summary>
    public void UpdateLepy(Camera camera)
    {
        ArgumentNullException.ThrowIfNull(camera);
        var min = camera.ViewportToWorldPoint(Vector3.Zero);
        var max = camera.ViewportToWorldPoint(new Vector3(1f, 1f, 0f));
        float viewW = max.X - min.X, viewH = max.Y - min.Y;
        var size = _VirtualBounds.Size;
        var t = m_COTransform ?? Transform;
        if (_ScaleX || _ScaleY)
        {
            float kx = _ScaleX && size.X != 0f && viewW != 0f ? _SizeX / (size.X / viewW) : 100000f;
            float ky = _ScaleY && size.Y != 0f && viewH != 0f ? _SizeY / (size.Y / viewH) : 100000f;
            t.LocalScale = m_vOriginalScale * MathF.Min(kx, ky);
        }
        var p = t.Position;
        var centre = _VirtualBounds.Center;
        var extents = _VirtualBounds.Extents;
        if (_AlignX) p.X = min.X + viewW * _ParentDelta.X + _LocalDelta.X * 2f * extents.X + centre.X;
        if (_AlignY) p.Y = min.Y + viewH * _ParentDelta.Y + _LocalDelta.Y * 2f * extents.Y + centre.Y;
        t.Position = p;
    }
}
