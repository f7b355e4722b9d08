using System.Numerics;
using Noctaris.Core;
using Noctaris.Effects;
using Noctaris.Engine;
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

    /// <summary>True for the horizontal slider (value along x), false for the vertical one (along y).</summary>
    private protected abstract bool AlongX { get; }

    /// <summary>The knob's travel in local units between value 0 and value 1.</summary>
    private protected abstract float Travel { get; }

    protected override void OnCreate()
    {
        base.OnCreate();
        m_COTransform = Transform;
        m_vInitPos = Transform.LocalPosition;
        PlaceKnob();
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
    private protected void ShowValue()
    {
        PlaceKnob();
        if (_ValueBar is not null && Exists(_ValueBar))
            _ValueBar.LocalScale = AlongX ? new Vector3(m_fValue, 1f, 1f) : new Vector3(1f, m_fValue, 1f);
    }

    private void PlaceKnob()
    {
        float offset = m_fValue * Travel;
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
            return false;
        }
        SetDragging(true);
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
            return;
        }
        m_vTouchCurrentPos = GameInput.GetPosition(m_nTouchID);
        var cam = _GUICamera;
        if (cam is not null && Exists(cam) && !((m_fValue == 0f || m_fValue == 1f) && !RayHits(cam.ScreenPointToRay(m_vTouchCurrentPos))))
        {
            var knob = DraggedKnob(cam);
            float along = AlongX ? knob.X - m_vInitPos.X : knob.Y - m_vInitPos.Y;
            Value = Math.Clamp(along, 0f, Travel) / Travel;
        }
        m_vTouchPrevPos = m_vTouchCurrentPos;
    }

    public override bool EvBtnUp(Ray coRay, int nID, Vector3 vPos, Camera? coCamera, Action<TDialogComponent, int, Camera?>? performAction)
    {
        if (!base.EvBtnUp(coRay, nID, vPos, coCamera, performAction)) return false;
        SetDragging(false);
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
