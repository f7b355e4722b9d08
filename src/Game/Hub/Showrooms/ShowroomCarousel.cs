using Noctaris.Engine.Rendering;

namespace Noctaris.Hub.Showrooms;

/// <summary>
/// The turning stage of a showroom dialog: stands in a row, each carrying one model; a focus point that the
/// dialog (or a model's controller) moves to the stand shown; a camera rig that glides after the focus. The
/// stand at the focus turns slowly on its own; a drag turns it by hand and a quick flick asks the dialog for
/// the next or the previous entry; the mouse wheel zooms the camera between its limits.
/// </summary>
public class ShowroomCarousel : Behaviour
{
    /// <summary>The stands, in the order the arrows walk them; an inactive stand is skipped.</summary>
    [Setting] public Transform?[] _Stands = Array.Empty<Transform?>();

    /// <summary>The focus point: moved to the stand shown.</summary>
    [Setting] public Transform? _Focus;

    /// <summary>The camera's rig, which follows the focus.</summary>
    [Setting] public Transform? _Rig;

    [Setting] public Camera? _Camera;

    /// <summary>Degrees a second the stand in focus turns by itself.</summary>
    [Setting] public float _SpinSpeed = 35f;

    /// <summary>How fast the rig closes on the focus (a share of the gap a second).</summary>
    [Setting] public float _FollowSpeed = 6f;

    /// <summary>Degrees of turn for a drag across the whole camera view.</summary>
    [Setting] public float _DragDegrees = 360f;

    /// <summary>A flick: at least this share of the view's width ...</summary>
    [Setting] public float _FlickDistance = 0.15f;

    /// <summary>... within this many seconds from the press.</summary>
    [Setting] public float _FlickTime = 0.4f;

    /// <summary>Field of view change per wheel notch, and its limits.</summary>
    [Setting] public float _ZoomStep = 3f, _MinFieldOfView = 18f, _MaxFieldOfView = 50f;

    private bool m_bDragging;
    private Vector2 m_vDragStart, m_vDragLast;
    private float m_fDragTime, m_fTargetFov;
    private Transform? m_Spinning;

    /// <summary>A drag that began on the stage is running.</summary>
    public bool IsDragging => m_bDragging;

    /// <summary>The stand nearest the focus, or null without stands.</summary>
    public Transform? FocusedStand
    {
        get
        {
            if (_Focus is not { } focus) return null;
            Transform? best = null;
            float bestD = float.MaxValue;
            foreach (var s in _Stands)
            {
                if (s is null || !Exists(s) || !s.GameObject.ActiveSelf) continue;
                float d = Vector3.DistanceSquared(s.Position, focus.Position);
                if (d < bestD)
                {
                    bestD = d;
                    best = s;
                }
            }
            return best;
        }
    }

    /// <summary>The index among <see cref="_Stands"/> of the stand in focus, or -1.</summary>
    public int FocusedIndex => FocusedStand is { } s ? Array.IndexOf(_Stands, s) : -1;

    protected override void OnCreate() => m_fTargetFov = _Camera?.FieldOfView ?? _MaxFieldOfView;

    /// <summary>Moves the focus to stand <paramref name="index"/>; <paramref name="instant"/> also puts the rig there.</summary>
    public void FocusOn(int index, bool instant)
    {
        if (index < 0 || index >= _Stands.Length || _Stands[index] is not { } stand || _Focus is not { } focus) return;
        focus.Position = stand.Position;
        if (instant) SnapRig();
    }

    /// <summary>Puts the rig on the focus at once (the dialog opening).</summary>
    public void SnapRig()
    {
        if (_Rig is { } rig && _Focus is { } focus) rig.Position = focus.Position;
    }

    /// <summary>
    /// The next active stand from <paramref name="from"/> in direction <paramref name="step"/> (+1 or -1), or
    /// -1 when there is none that way.
    /// </summary>
    public int NextActive(int from, int step)
    {
        for (int i = from + step; i >= 0 && i < _Stands.Length; i += step)
            if (_Stands[i] is { } s && Exists(s) && s.GameObject.ActiveSelf) return i;
        return -1;
    }

    private bool InView(Vector2 screen)
    {
        if (_Camera is not { } cam) return false;
        var r = cam.PixelRect;
        return screen.X >= r.X && screen.X <= r.X + r.Width && screen.Y >= r.Y && screen.Y <= r.Y + r.Height;
    }

    private float ViewWidth => _Camera is { } cam ? Math.Max(1f, cam.PixelRect.Width) : 1f;

    /// <summary>A press: starts a drag when it lands on the stage's view. True when it did.</summary>
    public bool BeginDrag(Vector2 screen)
    {
        if (!InView(screen)) return false;
        m_bDragging = true;
        m_vDragStart = m_vDragLast = screen;
        m_fDragTime = 0f;
        m_Spinning = FocusedStand;
        return true;
    }

    /// <summary>The held pointer moved: the stand in focus turns with it.</summary>
    public void Drag(Vector2 screen)
    {
        if (!m_bDragging) return;
        float dx = (screen.X - m_vDragLast.X) / ViewWidth;
        m_vDragLast = screen;
        if (m_Spinning is { } s && Exists(s)) s.LocalRotation = Rotations.Euler(0f, -dx * _DragDegrees, 0f) * s.LocalRotation;
    }

    /// <summary>The release: +1 for a flick to the left (the stand on the right comes in), -1 to the right, 0 for a turn.</summary>
    public int EndDrag()
    {
        if (!m_bDragging) return 0;
        m_bDragging = false;
        float dx = (m_vDragLast.X - m_vDragStart.X) / ViewWidth;
        if (m_fDragTime > _FlickTime || MathF.Abs(dx) < _FlickDistance) return 0;
        return dx < 0f ? 1 : -1;
    }

    /// <summary>A wheel notch: up comes closer.</summary>
    public void Zoom(float delta)
    {
        if (delta == 0f) return;
        m_fTargetFov = Math.Clamp(m_fTargetFov - delta * _ZoomStep, _MinFieldOfView, _MaxFieldOfView);
    }

    /// <summary>The field of view the camera heads for.</summary>
    public float TargetFieldOfView => m_fTargetFov;

    protected override void OnUpdate()
    {
        float dt = Time.UnscaledDeltaTime;
        if (m_bDragging) m_fDragTime += dt;
        if (_Rig is { } rig && _Focus is { } focus)
            rig.Position = Vector3.Lerp(rig.Position, focus.Position, Math.Clamp(_FollowSpeed * dt, 0f, 1f));
        if (!m_bDragging && FocusedStand is { } stand)
            stand.LocalRotation = Rotations.Euler(0f, _SpinSpeed * dt, 0f) * stand.LocalRotation;
        if (_Camera is { } cam && !cam.Orthographic)
            cam.FieldOfView += (m_fTargetFov - cam.FieldOfView) * Math.Clamp(8f * dt, 0f, 1f);
    }
}
