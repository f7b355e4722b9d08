using Noctaris.Core;
using Noctaris.Effects;
using Noctaris.Engine.Audio;
using Noctaris.Engine.Rendering;

namespace Noctaris.UI;

/// <summary>
/// What the horizontal and the vertical slider share: the knob is the control itself, dragged along one
/// local axis between value 0 and value 1, with an optional bar whose scale on that axis follows the value,
/// drag sounds on an audio source of its own object, and game-pad adjustment. Once the knob sits at an end
/// the drag follows again only after the finger is back over it. The drag lasts while the slider holds
/// its touch: when a second finger takes the capture away, the drag stops instead of following the mouse
/// position of a finger that is gone. Each direction says where a drag puts the knob and how a value is set.
/// <para>A slider whose values snap to steps (an on/off switch is one with a single step) would otherwise hold
/// its knob still under a moving finger until the finger crossed half a step, and lose the finger on the way:
/// while it is dragged its knob follows the finger along the travel, the value snapping behind it, and on
/// release, or when the touch is lost, the knob settles on the value, the step nearest to where it was let go.</para>
/// </summary>
public abstract class KnobSlider : TSlider
{
    /// <summary>The knob was released, or the value was changed from the game pad.</summary>
    public event Action? EventBtnUp;

    /// <summary>The knob was clicked (a tap; reported before the release).</summary>
    public event Action? EventBtnClick;

    /// <summary>The camera through which the knob is dragged; the dialog camera of <see cref="GUICamera"/> when one exists.</summary>
    [Setting] public Camera? _GUICamera;

    /// <summary>A bar whose local scale on the slider's axis follows the value; optional.</summary>
    [Setting] public Transform? _ValueBar;

    [Setting] public AudioClip? _SfxTouchDown;
    [Setting] public AudioClip? _SfxTouchUp;
    [Setting] public AudioClip? _SfxClick;

    /// <summary>The change of value per game-pad press.</summary>
    [Setting] public float _GamePadDeltaValue = 0.1f;

    public Vector3 m_vTouchCurrentPos;
    public Vector3 m_vTouchPrevPos;
    public Vector3 m_vInitPos;
    public Transform? m_COTransform;

    // Where on its travel (0..1) the knob shows: the value, except while a stepped slider is dragged.
    private float m_fShown = -1f;

    // The camera the dragging touch came through: the one that sees the knob, so the one to test it against.
    private Camera? m_coTouchCamera;

    /// <summary>True for the horizontal slider (value along x), false for the vertical one (along y).</summary>
    private protected abstract bool AlongX { get; }

    /// <summary>The knob's travel in local units between value 0 and value 1.</summary>
    private protected abstract float Travel { get; }

    /// <summary>True when values snap to steps, so that the dragged knob shows the finger rather than the value.</summary>
    private protected virtual bool HasSteps => false;

    /// <summary>Where on its travel the knob shows (0..1): the value, or while a stepped slider is dragged, the finger's place.</summary>
    public float KnobPosition => m_fShown;

    protected override void OnCreate()
    {
        base.OnCreate();
        m_COTransform = Transform;
        m_vInitPos = Transform.LocalPosition;
        PlaceKnob(m_fValue);
        if (_ValueBar is not null && Exists(_ValueBar)) _ValueBar.LocalScale = Vector3.One;
        IsSelected = false;
    }

    protected override void OnStart()
    {
        // A scene without a GUI camera keeps the slider's own camera rather than none.
        if (GUICamera.IsSingletonCreated && GUICamera.singleton._GUICamera is { } cam) _GUICamera = cam;
        SetDragging(false);
    }

    /// <summary>Moves the knob and the bar to the current value; the knob keeps its place across the axis.</summary>
    private protected void ShowValue() => ShowAt(m_fValue);

    private void ShowAt(float t)
    {
        PlaceKnob(t);
        if (_ValueBar is not null && Exists(_ValueBar))
            _ValueBar.LocalScale = AlongX ? new Vector3(t, 1f, 1f) : new Vector3(1f, t, 1f);
    }

    /// <summary>A knob left between steps by a drag that ended goes to the value.</summary>
    private void Settle()
    {
        if (m_fShown != m_fValue) ShowValue();
    }

    private void PlaceKnob(float t)
    {
        m_fShown = t;
        float offset = t * Travel;
        Transform.LocalPosition = AlongX
            ? new Vector3(m_vInitPos.X + offset, m_vInitPos.Y, m_vInitPos.Z)
            : new Vector3(m_vInitPos.X, m_vInitPos.Y + offset, m_vInitPos.Z);
    }

    /// <summary>A drag began at <paramref name="vPos"/> (screen).</summary>
    private protected virtual void OnDragStart(Vector3 vPos)
    {
    }

    /// <summary>Where the drag puts the knob (local), with the finger now at <see cref="m_vTouchCurrentPos"/>.</summary>
    private protected abstract Vector3 DraggedKnob(Camera cam);

    public override bool EvBtnDown(Ray coRay, int nID, Vector3 vPos, Camera? coCamera, Action<TDialogComponent, int, Camera?>? performAction)
    {
        if (!base.EvBtnDown(coRay, nID, vPos, coCamera, performAction))
        {
            // The base dropped whatever touch was held: a drag in progress ends here.
            SetDragging(false);
            Settle();
            return false;
        }
        SetDragging(true);
        m_coTouchCamera = coCamera;
        m_vTouchCurrentPos = m_vTouchPrevPos = vPos;
        OnDragStart(vPos);
        PlayOwn(_SfxTouchDown);
        return true;
    }

    protected override void OnUpdate()
    {
        if (m_nTouchID == -1)
        {
            SetDragging(false);
            Settle();
            return;
        }
        m_vTouchCurrentPos = GameInput.GetPosition(m_nTouchID);
        var cam = _GUICamera;
        // At an end of its travel the knob follows again only once the finger is back over it. The finger is
        // looked for through the camera its touch came through: the GUI camera of a stage is not the one that
        // draws the dialogs, and through it a knob at an end would never be found again.
        bool atEnd = m_fShown == 0f || m_fShown == 1f;
        var seen = m_coTouchCamera is not null && Exists(m_coTouchCamera) ? m_coTouchCamera : cam;
        if (cam is not null && Exists(cam) && !(atEnd && (seen is null || !RayHits(seen.ScreenPointToRay(m_vTouchCurrentPos)))))
        {
            var knob = DraggedKnob(cam);
            float along = AlongX ? knob.X - m_vInitPos.X : knob.Y - m_vInitPos.Y;
            float t = Math.Clamp(along, 0f, Travel) / Travel;
            Value = t;
            if (HasSteps && m_nTouchID != -1) ShowAt(t);
        }
        m_vTouchPrevPos = m_vTouchCurrentPos;
    }

    public override bool EvBtnUp(Ray coRay, int nID, Vector3 vPos, Camera? coCamera, Action<TDialogComponent, int, Camera?>? performAction)
    {
        if (!base.EvBtnUp(coRay, nID, vPos, coCamera, performAction)) return false;
        SetDragging(false);
        Settle();
        PlayOwn(_SfxTouchUp);
        EventBtnUp?.Invoke();
        return true;
    }

    public override bool EvBtnClick(int nID, Vector3 vPos, Camera? coCamera, Action<TDialogComponent, int, Camera?>? performAction)
    {
        if (!base.EvBtnClick(nID, vPos, coCamera, performAction)) return false;
        PlayOwn(_SfxClick);
        EventBtnClick?.Invoke();
        return true;
    }

    /// <summary>Right or R1 raises the value by <see cref="_GamePadDeltaValue"/>, left or L1 lowers it (each then reports a release); up and down move the focus.</summary>
    public override void EvGamePadButtonPressed(GameInput.EGamePadButton eButton, Action<TDialogComponent, int, Camera?>? performAction)
    {
        switch (eButton)
        {
            case GameInput.EGamePadButton.DPadRight:
            case GameInput.EGamePadButton.ButtonR1:
                Value = Value + _GamePadDeltaValue;
                EventBtnUp?.Invoke();
                break;
            case GameInput.EGamePadButton.DPadLeft:
            case GameInput.EGamePadButton.ButtonL1:
                Value = Value - _GamePadDeltaValue;
                EventBtnUp?.Invoke();
                break;
            case GameInput.EGamePadButton.DPadUp: SetNextComponent(_PadData._OnPressedUp); break;
            case GameInput.EGamePadButton.DPadDown: SetNextComponent(_PadData._OnPressedDown); break;
        }
    }
}
