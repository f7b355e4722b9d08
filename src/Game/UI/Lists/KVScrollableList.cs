using Noctaris.Effects;
using Noctaris.Engine.Animation;
using Noctaris.Engine.Collision;
using Noctaris.Engine.Rendering;

namespace Noctaris.UI.Lists;

/// <summary>
/// The dialog framework's drag-scrolled list: an area of a dialog holding a column or a row of
/// <see cref="KVScrollableItem"/>s that the player drags with a finger (or the mouse and its wheel). The
/// list trails the finger by a fraction of the gap each frame, may be dragged <see cref="_DragHeight"/>
/// past either end, coasts on after a release under a braking force that grows along
/// <see cref="_AnimTorque"/>, springs back when it rests past an end, and scrolls by code at once or by
/// an animated approach. The axis classes lay the items out and choose the axis and the valid range;
/// this class holds the scroll model, the touch handling and the events for both.
/// <para>States follow from the held touch, the speed and the per-frame switch: idle (no touch, switch
/// off), dragging (a touch), coasting (switch on, speed not 0), heading for a destination (switch on,
/// speed 0). Lists run in unscaled time, so they move while the game is paused or slowed. The scroll
/// position and the items move together, only through <see cref="MoveItems"/>.</para>
/// </summary>
public class KVScrollableList : TDialogComponent
{
    /// <summary>A touch event of the list: the list, the touch id, the screen position and the dialog camera.</summary>
    public delegate void TouchHandler(KVScrollableList list, int nTouchID, Vector3 vPos, Camera? coCamera);

    /// <summary>Raised for every click the dialog offers the list, before the list answers it.</summary>
    public event TouchHandler? EventTouchClicked;

    /// <summary>Raised when a touch starts on the list and the list takes it.</summary>
    public event TouchHandler? EventTouchDown;

    /// <summary>Raised when the list's own touch ends, after the release handling.</summary>
    public event TouchHandler? EventTouchUp;

    /// <summary>Raised on every drag step of the list's own touch, after that step's movement.</summary>
    public event TouchHandler? EventTouchPressed;

    /// <summary>Raised after every <see cref="MoveItems"/> with the delta applied (also 0).</summary>
    public event Action<float>? EventItemsMoved;

    public event Action<KVScrollableItem>? EventItemAdded;

    /// <summary>Raised after <see cref="AddRange"/> with the array as passed in, skipped entries included.</summary>
    public event Action<KVScrollableItem?[]>? EventItemsAdded;

    public event Action<KVScrollableItem>? EventItemRemoved;

    /// <summary>Visible height of the list area, world units.</summary>
    [Setting] public float _Height = 130f;

    /// <summary>Visible width of the list area, world units.</summary>
    [Setting] public float _Width = 130f;

    /// <summary>After a release, snap to the nearest item (only the horizontal list acts on it).</summary>
    [Setting] public bool _AutoFocus;

    /// <summary>Share of <see cref="_MaxSpeed"/> from which a release counts as a swipe for the auto focus.</summary>
    [Setting] public float _AutoFocusSwipeDetect = 0.4f;

    /// <summary>Turns the lag of the list behind the finger into the release speed (1/s).</summary>
    [Setting] public float _SpeedMultiplier = 10f;

    /// <summary>Limit of the release speed in both directions (units/s).</summary>
    [Setting] public float _MaxSpeed = 10f;

    /// <summary>Braking-force profile over normalised coasting time 0..1.</summary>
    [Setting] public AnimationCurve _AnimTorque = AnimationCurve.DefaultLine();

    /// <summary>Braking force at curve value 1 (units/s²).</summary>
    [Setting] public float _MaxTorque = 5f;

    /// <summary>Coasting seconds over which the braking curve is read from 0 to 1.</summary>
    [Setting] public float _TimeToMaxTorque = 1f;

    /// <summary>How far past either end the list may be dragged.</summary>
    [Setting] public float _DragHeight = 30f;

    /// <summary>Approach rate of spring-back and animated scrolls (1/s).</summary>
    [Setting] public float _DragSpeedReturn = 10f;

    /// <summary>Rate at which the list follows the finger (1/s).</summary>
    [Setting] public float _DragSpeed = 10f;

    /// <summary>
    /// Finger travel along the axis before the list starts to move. Dialogs compare <see cref="TotalScroll"/>
    /// and the drag distances with it to tell a tap, a scroll and a sideways swipe apart.
    /// </summary>
    [Setting] public float _MinTotalScrollToDrag = 5f;

    /// <summary>Distance one notch of the mouse wheel scrolls (an animated scroll).</summary>
    [Setting] public float _WheelStep = 1f;

    /// <summary>Items placed in the scene; laid out when the list is created.</summary>
    [Setting] public KVScrollableItem?[] _Items = Array.Empty<KVScrollableItem?>();

    [Setting] public KVScrollableListScrollbar? _Scrollbar;

    /// <summary>Show the scrollbar only while the list is touched.</summary>
    [Setting] public bool _ScrollbarVisibleOnTouchDown;

    /// <summary>Show the scrollbar only while the list moves.</summary>
    [Setting] public bool _ScrollbarVisibleOnMove;

    [Setting] public bool _DrawGizmos;

    public bool m_bScrollingEnabled = true;
    public float m_fSpeed;
    public float m_fCurrentScroll;
    public float m_fDestinationScroll;
    public float m_fMaxScroll;
    public float m_fTimeTorque;
    public float m_fTotalScroll;
    public Vector3 m_vTotalDragDistance;
    public Vector3 m_vCurrentDragDistance;
    public readonly List<KVScrollableItem> m_vItems = new();
    protected Transform? m_coTransform;
    protected Vector3 m_vLastMousePos;
    protected BoxCollider? m_COBoxCollider;

    /// <summary>Whether the per-frame step (coasting, spring-back, animated scroll) runs.</summary>
    protected bool m_bStepping;

    /// <summary>The effective visible height: a list gains half of the extra height of a narrow screen.</summary>
    public float Height => (_Height * ResizeViewport.HeightMultiplier + _Height) * 0.5f;

    public virtual float TotalItemsHeight => 0f;

    public virtual float TotalItemsWidth => 0f;

    public float MaxScroll => m_fMaxScroll;

    public float CurrentScroll => m_fCurrentScroll;

    /// <summary>Where the list is heading: the finger's target in a drag, the goal of a return or animated scroll.</summary>
    public float DestinationScroll => m_fDestinationScroll;

    public float Speed => m_fSpeed;

    public float TotalScroll => m_fTotalScroll;

    public Vector3 TotalDragDistance => m_vTotalDragDistance;

    public Vector3 CurrentDragDistance => m_vCurrentDragDistance;

    /// <summary>True while the list coasts or heads for a destination.</summary>
    public bool IsMoving => m_bStepping;

    public int NumItems => m_vItems.Count;

    public IReadOnlyList<KVScrollableItem> Items => m_vItems;

    public Transform CoTransform => m_coTransform ??= Transform;

    /// <summary>A drag is in progress (the list holds a touch).</summary>
    public bool IsScrollingItems => m_nTouchID != -1;

    public bool CanMoveUp => m_fCurrentScroll > 0f;

    public bool CanMoveDown => m_fCurrentScroll < m_fMaxScroll;

    /// <summary>
    /// The owner's drag switch, read together with a scroll range above 0. Switched off during a drag, the
    /// items stop from the next step while the touch stays the list's.
    /// </summary>
    public bool ScrollingEnabled
    {
        get => m_bScrollingEnabled && m_fMaxScroll > 0f;
        set => m_bScrollingEnabled = value;
    }

    public bool ColliderEnabled
    {
        get => m_COBoxCollider is not null && m_COBoxCollider.Enabled;
        set
        {
            if (m_COBoxCollider is not null) m_COBoxCollider.Enabled = value;
        }
    }

    public bool ScrollbarVisible
    {
        get => HasScrollbar && _Scrollbar!.Visible;
        set
        {
            if (HasScrollbar) _Scrollbar!.Visible = value;
        }
    }

    private bool HasScrollbar => _Scrollbar is not null && Exists(_Scrollbar);

    /// <summary>Lower end of the valid scroll range.</summary>
    protected virtual float RangeMin => 0f;

    /// <summary>Upper end of the valid scroll range.</summary>
    protected virtual float RangeMax => m_fMaxScroll;

    /// <summary>The component of a world movement along the list's axis.</summary>
    protected virtual float AlongAxis(Vector3 v) => v.Y;

    /// <summary>The vector with its axis component replaced.</summary>
    protected virtual Vector3 WithAxis(Vector3 v, float value) => new(v.X, value, v.Z);

    protected override void OnCreate()
    {
        base.OnCreate();
        m_coTransform = Transform;
        m_COBoxCollider = _Collider as BoxCollider;
        InitItems();
    }

    protected override void OnStart()
    {
        if (HasScrollbar)
        {
            _Scrollbar!.Init(this);
            if (_ScrollbarVisibleOnTouchDown || _ScrollbarVisibleOnMove) _Scrollbar.SetVisible(false);
        }
        m_bStepping = false;
    }

    protected override void OnUpdate()
    {
        if (m_bStepping) Step(EngineTime.UnscaledDeltaTime);
    }

    // ---- Touches ----

    public override bool EvBtnDown(Ray coRay, int nID, Vector3 vPos, Camera? coCamera, Action<TDialogComponent, int, Camera?>? performAction)
    {
        if (IsActive && m_nTouchID == -1 && RayHits(coRay))
        {
            m_nTouchID = nID;
            m_vLastMousePos = vPos;
            m_bStepping = false;
            m_fTotalScroll = 0f;
            m_fDestinationScroll = m_fCurrentScroll;
            m_vTotalDragDistance = Vector3.Zero;
            m_vCurrentDragDistance = Vector3.Zero;
            if (_ScrollbarVisibleOnTouchDown) ScrollbarVisible = true;
            EventTouchDown?.Invoke(this, nID, vPos, coCamera);
        }
        return m_nTouchID != -1;
    }

    /// <summary>
    /// The drag step of the held touch: the finger's movement in world units moves the destination
    /// (clamped to the over-drag band once the travel reached <see cref="_MinTotalScrollToDrag"/>), and the
    /// list closes the share <see cref="_DragSpeed"/> × frame time of the gap to it.
    /// </summary>
    public override void EvBtn(TDialog.InputData cInputData)
    {
        if (cInputData.nID != m_nTouchID || m_nTouchID == -1) return;
        TrackFinger(cInputData.vPos, cInputData.coCamera);
        if (m_bScrollingEnabled && m_fMaxScroll > 0f && m_fTotalScroll >= _MinTotalScrollToDrag)
        {
            float d = AlongAxis(m_vCurrentDragDistance);
            float low = RangeMin - _DragHeight, high = RangeMax + _DragHeight;
            float wanted = m_fDestinationScroll + d;
            if (wanted < low) d = low - m_fDestinationScroll;
            else if (wanted > high) d = high - m_fDestinationScroll;
            m_vCurrentDragDistance = WithAxis(m_vCurrentDragDistance, d);
            m_fDestinationScroll += d;
            float target = m_fDestinationScroll;
            if (MathF.Abs(m_fCurrentScroll - m_fDestinationScroll) > 0.001f)
                target = Maths.Lerp(m_fCurrentScroll, m_fDestinationScroll, _DragSpeed * EngineTime.UnscaledDeltaTime);
            float step = target - m_fCurrentScroll;
            m_vCurrentDragDistance = WithAxis(m_vCurrentDragDistance, step);
            MoveItems(step);
        }
        FireEventTouchPressed(this, cInputData.nID, cInputData.vPos, cInputData.coCamera);
    }

    /// <summary>The finger's movement since the last position, in world units, added to the drag distances.</summary>
    private void TrackFinger(Vector3 vPos, Camera? coCamera)
    {
        var delta = coCamera is not null && Exists(coCamera)
            ? coCamera.ScreenToWorldPoint(vPos) - coCamera.ScreenToWorldPoint(m_vLastMousePos)
            : Vector3.Zero;
        m_vCurrentDragDistance = delta;
        m_vLastMousePos = vPos;
        m_vTotalDragDistance += delta;
        m_fTotalScroll += MathF.Abs(AlongAxis(delta));
    }

    public override bool EvBtnUp(Ray coRay, int nID, Vector3 vPos, Camera? coCamera, Action<TDialogComponent, int, Camera?>? performAction)
    {
        if (nID != m_nTouchID || m_nTouchID == -1) return false;
        m_fTimeTorque = 0f;
        m_nTouchID = -1;
        m_fSpeed = Maths.Clamp((m_fDestinationScroll - m_fCurrentScroll) * _SpeedMultiplier, -_MaxSpeed, _MaxSpeed);
        m_bStepping = m_fSpeed != 0f;
        TrackFinger(vPos, coCamera);
        CheckIfScrollBackFromExtraDrag();
        if (_AutoFocus) SetAutoFocus();
        if (_ScrollbarVisibleOnTouchDown) ScrollbarVisible = false;
        EventTouchUp?.Invoke(this, nID, vPos, coCamera);
        return true;
    }

    public override bool EvBtnClick(int nID, Vector3 vPos, Camera? coCamera, Action<TDialogComponent, int, Camera?>? performAction)
    {
        EventTouchClicked?.Invoke(this, nID, vPos, coCamera);
        return base.EvBtnClick(nID, vPos, coCamera, performAction);
    }

    /// <summary>
    /// The mouse wheel over the list: an animated scroll of <see cref="_WheelStep"/> per notch towards the
    /// first item for a wheel turned away from the player. Nothing during a drag or when the content fits.
    /// </summary>
    public override bool EvBtnWheel(Ray coRay, float fDelta)
    {
        if (!IsActive || m_nTouchID != -1 || m_fMaxScroll <= 0f || !m_bScrollingEnabled || !RayHits(coRay)) return false;
        m_fSpeed = 0f;
        ScrollItemsAnimated(WheelDirection * fDelta * _WheelStep);
        return true;
    }

    /// <summary>The sign that turns a wheel notch away from the player into a scroll towards the first item.</summary>
    protected virtual float WheelDirection => -1f;

    public void FireEventTouchPressed(KVScrollableList list, int nTouchID, Vector3 vPos, Camera? coCamera) =>
        EventTouchPressed?.Invoke(list, nTouchID, vPos, coCamera);

    public void FireEventItemsMoved(float fDelta) => EventItemsMoved?.Invoke(fDelta);

    public void FireEventItemAdded(KVScrollableItem item) => EventItemAdded?.Invoke(item);

    public void FireEventItemsAdded(KVScrollableItem?[] items) => EventItemsAdded?.Invoke(items);

    public void FireEventItemRemoved(KVScrollableItem item) => EventItemRemoved?.Invoke(item);

    // ---- The scroll model ----

    /// <summary>The per-frame step: an exponential approach to the destination at speed 0, else coasting under the brake.</summary>
    protected void Step(float dt)
    {
        if (m_fSpeed == 0f)
        {
            float target = Maths.Lerp(m_fCurrentScroll, m_fDestinationScroll, _DragSpeedReturn * dt);
            if (MathF.Abs(target - m_fDestinationScroll) <= 0.001f)
            {
                target = m_fDestinationScroll;
                m_bStepping = false;
            }
            MoveItems(target - m_fCurrentScroll);
            return;
        }
        m_fTimeTorque += dt;
        float t = _TimeToMaxTorque > 0f ? Maths.Clamp01(m_fTimeTorque / _TimeToMaxTorque) : 1f;
        float brake = (_AnimTorque?.Evaluate(t) ?? t) * _MaxTorque;
        m_fSpeed = Maths.MoveTowards(m_fSpeed, 0f, brake * dt);
        MoveItems(m_fSpeed * dt);
        m_fDestinationScroll = m_fCurrentScroll;
        if (m_fSpeed == 0f || m_fCurrentScroll <= RangeMin - _DragHeight || m_fCurrentScroll >= RangeMax + _DragHeight)
            CheckIfScrollBackFromExtraDrag();
    }

    /// <summary>Outside the valid range and not dragged: heads back to the end it has passed, without coasting.</summary>
    public virtual void CheckIfScrollBackFromExtraDrag()
    {
        if (m_nTouchID != -1) return;
        if (m_fCurrentScroll < RangeMin) m_fDestinationScroll = RangeMin;
        else if (m_fCurrentScroll > RangeMax) m_fDestinationScroll = RangeMax;
        else return;
        m_fSpeed = 0f;
        m_bStepping = true;
    }

    /// <summary>Nothing during a drag; else heads for the current position plus the delta, clamped into the valid range.</summary>
    public virtual void ScrollItemsAnimated(float fDelta)
    {
        if (m_nTouchID != -1) return;
        m_fDestinationScroll = Maths.Clamp(m_fCurrentScroll + fDelta, RangeMin, RangeMax);
        m_bStepping = true;
    }

    /// <summary>In this class only the scrollbar-while-moving rule; the axis classes move the items first.</summary>
    public virtual void MoveItems(float fDelta)
    {
        if (_ScrollbarVisibleOnMove) ScrollbarVisible = m_fCurrentScroll != m_fDestinationScroll;
    }

    /// <summary>Moves to the position at once, unclamped, also during a drag.</summary>
    public virtual void SetScrollPosition(float fPosition) => MoveItems(fPosition - m_fCurrentScroll);

    /// <summary>Nothing during a drag; else moves at once, clamped to 0 .. max.</summary>
    public void ScrollItemsInstant(float fDelta)
    {
        if (m_nTouchID != -1) return;
        if (m_fCurrentScroll + fDelta < 0f) MoveItems(-m_fCurrentScroll);
        else if (m_fCurrentScroll + fDelta > m_fMaxScroll) MoveItems(m_fMaxScroll - m_fCurrentScroll);
        else MoveItems(fDelta);
    }

    public void MoveTop() => MoveItems(-m_fCurrentScroll);

    public void MoveBottom()
    {
        m_fDestinationScroll = m_fMaxScroll;
        MoveItems(m_fMaxScroll - m_fCurrentScroll);
    }

    public void SetScrollbarVisible(bool bVisible)
    {
        if (HasScrollbar) _Scrollbar!.SetVisible(bVisible);
    }

    // ---- Items (the axis classes lay them out) ----

    public virtual void InitItems()
    {
    }

    public virtual void Add(KVScrollableItem? item)
    {
    }

    public virtual void AddRange(KVScrollableItem?[] items)
    {
    }

    public virtual void RemoveAt(int nIndex)
    {
    }

    public void Remove(KVScrollableItem? item)
    {
        if (item is null) return;
        int i = m_vItems.IndexOf(item);
        if (i >= 0) RemoveAt(i);
    }

    /// <summary>
    /// Empties the list and puts it back at position 0, idle; a drag in progress ends without events. The
    /// item objects stay where they are: their owner deals with them. A list without items is left as it is.
    /// </summary>
    public virtual void Clear()
    {
        if (m_vItems.Count == 0) return;
        m_fSpeed = m_fCurrentScroll = m_fDestinationScroll = m_fMaxScroll = m_fTimeTorque = m_fTotalScroll = 0f;
        m_vTotalDragDistance = m_vCurrentDragDistance = Vector3.Zero;
        m_nTouchID = -1;
        m_bStepping = false;
        ScrollbarVisible = false;
        m_vItems.Clear();
    }

    public virtual void SetAutoFocus()
    {
    }

    public virtual void SetFocusOnItem(int nIndex)
    {
    }

    public void SetFocusOnItem(KVScrollableItem? item)
    {
        if (item is null) return;
        int i = m_vItems.IndexOf(item);
        if (i >= 0) SetFocusOnItem(i);
    }

    public virtual void SetAnimatedFocusOnItem(int nIndex)
    {
    }

    /// <summary>The index of the listed item that is <paramref name="t"/> or holds it, or -1.</summary>
    public int IndexOfItemHolding(Transform t)
    {
        for (int i = 0; i < m_vItems.Count; i++)
            if (ReferenceEquals(m_vItems[i].Transform, t) || t.IsChildOf(m_vItems[i].Transform)) return i;
        return -1;
    }
}
