using Noctaris.Engine.Rendering;
using Noctaris.UI;

namespace Noctaris.Hub;

/// <summary>
/// The control that drags the hub's map along one axis: it follows one touch, lets the map coast after a
/// flick, springs it back when it was pulled beyond its ends, and brings a node to its reference point on
/// request, at once (<see cref="SetFocus"/>) or gliding (<see cref="MoveTo"/>). Its per-frame update runs
/// only while the map coasts or settles.
/// </summary>
public class TStagesMover : TDialogComponent
{
    /// <summary>How far (world units) a touch moves before the map follows it; steps under it add up till then.</summary>
    public const float MinDragStep = 0.2f;

    /// <summary>Speeds and distances below this count as at rest.</summary>
    public const float RestEpsilon = 0.002f;

    public TStagesMover()
    {
        m_nTouchID = -1;
        _LockInput = true;
    }

    /// <summary>Whether the map coasts or settles this frame (the per-frame update).</summary>
    public bool InMotion => ((Component)this).Enabled;

    protected void SetMotion(bool on) => ((Component)this).Enabled = on;

    public virtual void SetFocus(Vector3 localPosition)
    {
    }

    public virtual void MoveTo(Vector3 localPosition)
    {
    }

    public virtual float GetChangingValue(ref Vector3 v) => v.X;

    public virtual void SetChangingValue(ref Vector3 v, float value) => v.X = value;

    public virtual void ClearNotChangingValue(ref Vector3 v) => v = new Vector3(v.X, 0f, 0f);

    /// <summary>Turns a wheel notch into a step of the map, in world units.</summary>
    [Setting] public float _WheelStep = 1.5f;

    protected static float WorldAxis(Camera? cam, Vector3 screen, bool vertical)
    {
        if (cam is null) return vertical ? screen.Y : screen.X;
        var w = cam.ScreenToWorldPoint(screen);
        return vertical ? w.Y : w.X;
    }
}

/// <summary>
/// A map mover along one axis (x for <see cref="StagesMover"/>, y for <see cref="StagesMoverVertical"/>).
/// The shared part: the touch capture, the drag, the release and the coasting and settling.
/// </summary>
public abstract class StagesMoverAxis : TStagesMover
{
    /// <summary>Its first component: how far beyond either end the map may be dragged or may coast.</summary>
    [Setting] public Vector2 _MinMaxDrag = new(1f, 0f);

    [Setting] public Transform? _Root;
    [Setting] public float _BackSpeed = 5f;
    [Setting] public float _DampingSpeed = 7f;
    [Setting] public float _SpeedMultiplierOnTouchUp = 1f;

    public Vector3 m_vDestPosition;
    public Vector3 m_vPrevPosition;
    public Vector3 m_vDeltaSpeed;

    protected abstract bool Vertical { get; }

    /// <summary>The range (lowest, highest) of the map's coordinate at rest.</summary>
    public abstract Vector2 Range { get; }

    protected float Overshoot => _MinMaxDrag.X;

    protected float Axis(Vector3 v) => Vertical ? v.Y : v.X;

    protected Vector3 WithAxis(Vector3 v, float a) => Vertical ? new Vector3(v.X, a, v.Z) : new Vector3(a, v.Y, v.Z);

    protected Vector3 Speed(float s) => Vertical ? new Vector3(0f, s, 0f) : new Vector3(s, 0f, 0f);

    protected float ClampRange(float a) => Math.Clamp(a, Range.X, Math.Max(Range.X, Range.Y));

    protected float ClampBand(float a) => Math.Clamp(a, Range.X - Overshoot, Math.Max(Range.X, Range.Y) + Overshoot);

    public Vector3 RootPosition => _Root is not null && Exists(_Root) ? _Root.LocalPosition : Vector3.Zero;

    protected void Place(Vector3 p)
    {
        if (_Root is not null && Exists(_Root)) _Root.LocalPosition = p;
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        SetMotion(false);
    }

    /// <summary>The target coordinate of a node's local position.</summary>
    protected abstract float TargetOf(Vector3 q);

    public override void SetFocus(Vector3 localPosition)
    {
        var p = WithAxis(RootPosition, ClampRange(TargetOf(localPosition)));
        Place(p);
        m_vDestPosition = p;
        SetMotion(false);
    }

    public override void MoveTo(Vector3 localPosition)
    {
        m_vDestPosition = WithAxis(RootPosition, ClampRange(TargetOf(localPosition)));
        SetMotion(true);
    }

    protected virtual bool AcceptsTouches => true;

    public override bool EvBtnDown(Ray coRay, int nID, Vector3 vPos, Camera? coCamera, Action<TDialogComponent, int, Camera?>? performAction)
    {
        if (!AcceptsTouches) return false;
        // A touch that misses the map leaves the drag that is under way alone.
        if (m_nTouchID != -1 && !(IsActive && RayHits(coRay))) return false;
        if (!base.EvBtnDown(coRay, nID, vPos, coCamera, performAction)) return false;
        m_vPrevPosition = vPos;
        m_bDragging = false;
        m_vDestPosition = RootPosition;
        SetMotion(false);
        return true;
    }

    public override void EvBtn(TDialog.InputData cInputData)
    {
        if (cInputData.nID != m_nTouchID || m_nTouchID == -1) return;
        float s = WorldAxis(cInputData.coCamera, cInputData.vPos, Vertical) - WorldAxis(cInputData.coCamera, m_vPrevPosition, Vertical);
        // A finger's jitter must not move the map: until the touch has gone the threshold's way, its small steps
        // add up (the start point stays); past it the map follows every step, so a slow mouse drag moves it too.
        // Only a step of the threshold or more gives the map a speed to coast with on release.
        if (!m_bDragging && MathF.Abs(s) < MinDragStep) return;
        m_bDragging = true;
        m_vDeltaSpeed = Speed(MathF.Abs(s) < MinDragStep ? 0f : s);
        Drag(s);
        m_vPrevPosition = cInputData.vPos;
    }

    // The touch has moved past the threshold: the map follows it.
    private bool m_bDragging;

    /// <summary>One drag step of <paramref name="s"/> world units along the axis.</summary>
    protected abstract void Drag(float s);

    public override bool EvBtnUp(Ray coRay, int nID, Vector3 vPos, Camera? coCamera, Action<TDialogComponent, int, Camera?>? performAction)
    {
        if (!base.EvBtnUp(coRay, nID, vPos, coCamera, performAction)) return false;
        Release();
        m_vPrevPosition = vPos;
        return true;
    }

    private void Release()
    {
        float a = Axis(m_vDestPosition);
        if (a >= Range.X && a <= Math.Max(Range.X, Range.Y)) m_vDeltaSpeed *= _SpeedMultiplierOnTouchUp;
        else m_vDeltaSpeed = Vector3.Zero;
        m_vDestPosition = WithAxis(m_vDestPosition, ClampRange(a));
        SetMotion(true);
    }

    /// <summary>The wheel moves the map by a step and lets it settle there (clamped to the range).</summary>
    public override bool EvBtnWheel(Ray coRay, float fDelta)
    {
        if (!AcceptsTouches || !IsActive || !RayHits(coRay)) return false;
        float from = InMotion ? Axis(m_vDestPosition) : Axis(RootPosition);
        // Turning the wheel away shows what lies further up or right on the map.
        m_vDeltaSpeed = Vector3.Zero;
        m_vDestPosition = WithAxis(RootPosition, ClampRange(from - fDelta * _WheelStep));
        SetMotion(true);
        return true;
    }

    protected override void OnUpdate() => Step(Time.DeltaTime);

    /// <summary>One frame of coasting or settling.</summary>
    public void Step(float dt)
    {
        var pos = RootPosition;
        if (m_vDeltaSpeed.Length() > RestEpsilon)
        {
            float t = Math.Clamp(_DampingSpeed * dt, 0f, 1f);
            m_vDeltaSpeed = Speed(Axis(m_vDeltaSpeed) + (0f - Axis(m_vDeltaSpeed)) * t);
            var next = pos + m_vDeltaSpeed;
            float a = Axis(next);
            if (a < Range.X - Overshoot || a > Math.Max(Range.X, Range.Y) + Overshoot) m_vDeltaSpeed = Vector3.Zero;
            next = WithAxis(next, ClampBand(a));
            Place(next);
            m_vDestPosition = WithAxis(next, ClampRange(Axis(next)));
            return;
        }
        float k = Math.Clamp(_BackSpeed * dt, 0f, 1f);
        var settled = Vector3.Lerp(pos, m_vDestPosition, k);
        Place(settled);
        if (Vector3.Distance(settled, m_vDestPosition) < RestEpsilon)
        {
            Place(m_vDestPosition);
            SetMotion(false);
        }
    }
}

/// <summary>The horizontal map mover; it can be switched off (<see cref="Enabled"/>).</summary>
public class StagesMover : StagesMoverAxis
{
    [Setting] public Vector2 _MinMaxPosX;
    [Setting] public float _DragSpeed = 30f;

    public bool m_bEnabled = true;

    protected override bool Vertical => false;

    public override Vector2 Range => _MinMaxPosX;

    protected override bool AcceptsTouches => m_bEnabled;

    public override bool Enabled
    {
        get => m_bEnabled;
        set
        {
            m_bEnabled = value;
            if (value) return;
            SetMotion(false);
            m_nTouchID = -1;
        }
    }

    protected override float TargetOf(Vector3 q) => -q.X;

    protected override void Drag(float s)
    {
        var target = m_vDestPosition + Speed(s);
        target = WithAxis(target, ClampBand(target.X));
        Place(Vector3.Lerp(RootPosition, target, Math.Clamp(_DragSpeed * Time.DeltaTime, 0f, 1f)));
        m_vDestPosition = target;
    }
}

/// <summary>The vertical map mover: the map follows the finger directly.</summary>
public class StagesMoverVertical : StagesMoverAxis
{
    [Setting] public Vector2 _MinMaxPosY;

    /// <summary>The map's local position when the mover was created.</summary>
    public Vector3 m_vInitPos;

    protected override bool Vertical => true;

    public override Vector2 Range => _MinMaxPosY;

    protected override void OnCreate()
    {
        base.OnCreate();
        m_vInitPos = RootPosition;
    }

    protected override float TargetOf(Vector3 q) => m_vInitPos.Y - q.Y;

    public override float GetChangingValue(ref Vector3 v) => v.Y;

    public override void SetChangingValue(ref Vector3 v, float value) => v.Y = value;

    public override void ClearNotChangingValue(ref Vector3 v) => v = new Vector3(0f, v.Y, 0f);

    protected override void Drag(float s)
    {
        var p = RootPosition + Speed(s);
        p = WithAxis(p, ClampBand(p.Y));
        Place(p);
        m_vDestPosition = p;
    }
}
