using System.Numerics;
using Noctaris.Core;
using Noctaris.Effects;
using Noctaris.Engine;
using Noctaris.Engine.Audio;
using Noctaris.Engine.Rendering;

namespace Noctaris.UI;

/// <summary>
/// A slider whose knob is the control itself, dragged along its local y axis over <see cref="_MaxDeltaY"/>
/// units. Unlike the horizontal slider it has no steps and no camera scale, follows the finger frame by
/// frame from the knob's current place, and setting the value it already has raises nothing. Like it, the
/// drag stops when the slider loses its touch.
/// </summary>
public class SliderVertical : TSlider
{
    public event Action? EventBtnUp;
    public event Action? EventBtnClick;

    [Setting] public Camera? _GUICamera;

    /// <summary>The knob's travel in local units between value 0 and value 1.</summary>
    [Setting] public float _MaxDeltaY = 10f;

    /// <summary>A bar whose local y scale follows the value; optional.</summary>
    [Setting] public Transform? _ValueBar;

    [Setting] public AudioClip? _SfxTouchDown;
    [Setting] public AudioClip? _SfxTouchUp;
    [Setting] public AudioClip? _SfxClick;

    [Setting] public float _GamePadDeltaValue = 0.1f;

    public Vector3 m_vTouchCurrentPos;
    public Vector3 m_vTouchPrevPos;
    public Vector3 m_vInitPos;
    public Transform? m_COTransform;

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

    /// <summary>The value; a new one is clamped to 0..1, moves the knob and the bar and is announced; the same value does nothing.</summary>
    public override float Value
    {
        get => m_fValue;
        set
        {
            float v = Math.Clamp(value, 0f, 1f);
            if (v == m_fValue) return;
            m_fPrevValue = m_fValue;
            m_fValue = v;
            PlaceKnob();
            if (_ValueBar is not null && Exists(_ValueBar)) _ValueBar.LocalScale = new Vector3(1f, m_fValue, 1f);
            FireEventValueChanged();
        }
    }

    private void PlaceKnob() =>
        Transform.LocalPosition = new Vector3(m_vInitPos.X, m_vInitPos.Y + m_fValue * _MaxDeltaY, m_vInitPos.Z);

    public override bool EvBtnDown(Ray coRay, int nID, Vector3 vPos, Camera? coCamera, Action<TDialogComponent, int, Camera?>? performAction)
    {
        if (!base.EvBtnDown(coRay, nID, vPos, coCamera, performAction))
        {
            SetDragging(false);
            return false;
        }
        SetDragging(true);
        m_vTouchCurrentPos = m_vTouchPrevPos = vPos;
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
        if (cam is null || !Exists(cam))
        {
            m_vTouchPrevPos = m_vTouchCurrentPos;
            return;
        }
        if ((m_fValue == 0f || m_fValue == 1f) && !RayHits(cam.ScreenPointToRay(m_vTouchCurrentPos)))
        {
            m_vTouchPrevPos = m_vTouchCurrentPos;
            return;
        }
        var displacement = cam.ScreenToWorldPoint(m_vTouchCurrentPos) - cam.ScreenToWorldPoint(m_vTouchPrevPos);
        var knob = Transform.LocalPosition + displacement;
        Value = Math.Clamp(knob.Y - m_vInitPos.Y, 0f, _MaxDeltaY) / _MaxDeltaY;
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
