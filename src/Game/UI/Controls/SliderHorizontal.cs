using System.Numerics;
using Noctaris.Core;
using Noctaris.Effects;
using Noctaris.Engine;
using Noctaris.Engine.Audio;
using Noctaris.Engine.Rendering;

namespace Noctaris.UI;

/// <summary>
/// A slider whose knob is the control itself, dragged along its local x axis over <see cref="_MaxDeltaX"/>
/// units between value 0 and value 1, with an optional bar whose x scale follows the value, optional value
/// steps (one step makes an on/off switch), drag sounds on an audio source of its own object, and game-pad
/// adjustment. The drag follows the finger from where it went down; once the knob sits at an end it
/// follows again only after the finger is back over it.
/// <para>The drag lasts while the slider holds its touch: when a second finger takes the capture away,
/// the drag stops instead of following the mouse position of a finger that is gone.</para>
/// </summary>
public class SliderHorizontal : TSlider
{
    /// <summary>The knob was released, or the value was changed from the game pad.</summary>
    public event Action? EventBtnUp;

    /// <summary>The knob was clicked (a tap; reported before the release).</summary>
    public event Action? EventBtnClick;

    /// <summary>The camera through which the knob is dragged; the dialog camera of <see cref="GUICamera"/> when one exists.</summary>
    [Setting] public Camera? _GUICamera;

    /// <summary>The knob's travel in local units between value 0 and value 1.</summary>
    [Setting] public float _MaxDeltaX = 10f;

    /// <summary>Factor from the finger's world displacement to the knob's local displacement.</summary>
    [Setting] public float _CameraScale = 1f;

    /// <summary>A bar whose local x scale follows the value; optional.</summary>
    [Setting] public Transform? _ValueBar;

    [Setting] public AudioClip? _SfxTouchDown;
    [Setting] public AudioClip? _SfxTouchUp;
    [Setting] public AudioClip? _SfxClick;

    /// <summary>The change of value per game-pad press.</summary>
    [Setting] public float _GamePadDeltaValue = 0.1f;

    /// <summary>Above 0, values snap to multiples of 1/n with n the integer ceiling of 1 / step.</summary>
    [Setting] public float _ValueStep;

    public Vector3 m_vTouchCurrentPos;
    public Vector3 m_vTouchPrevPos;
    public Vector3 m_vTouchStartPos;
    public Vector3 m_vSliderStartPos;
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
        if (GUICamera.IsSingletonCreated && GUICamera.singleton._GUICamera is { } cam) _GUICamera = cam;
        SetDragging(false);
    }

    /// <summary>The value; setting clamps to 0..1, snaps to the steps, moves the knob and the bar, and always raises the value event.</summary>
    public override float Value
    {
        get => m_fValue;
        set
        {
            float v = Math.Clamp(value, 0f, 1f);
            if (v != m_fValue)
            {
                m_fPrevValue = m_fValue;
                m_fValue = v;
                if (_ValueStep > 0f)
                {
                    int n = (int)MathF.Ceiling(1f / _ValueStep);
                    m_fValue = MathF.Round(v * n, MidpointRounding.ToEven) / n;
                }
                PlaceKnob();
                if (_ValueBar is not null && Exists(_ValueBar)) _ValueBar.LocalScale = new Vector3(m_fValue, 1f, 1f);
            }
            FireEventValueChanged();
        }
    }

    // The knob keeps the height and depth it was placed at; only x carries the value.
    private void PlaceKnob() =>
        Transform.LocalPosition = new Vector3(m_vInitPos.X + m_fValue * _MaxDeltaX, m_vInitPos.Y, m_vInitPos.Z);

    public override bool EvBtnDown(Ray coRay, int nID, Vector3 vPos, Camera? coCamera, Action<TDialogComponent, int, Camera?>? performAction)
    {
        if (!base.EvBtnDown(coRay, nID, vPos, coCamera, performAction))
        {
            // The base dropped whatever touch was held: a drag in progress ends here.
            SetDragging(false);
            return false;
        }
        SetDragging(true);
        m_vTouchCurrentPos = m_vTouchPrevPos = m_vTouchStartPos = vPos;
        m_vSliderStartPos = Transform.LocalPosition;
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
        var displacement = cam.ScreenToWorldPoint(m_vTouchCurrentPos) - cam.ScreenToWorldPoint(m_vTouchStartPos);
        var knob = m_vSliderStartPos + displacement * _CameraScale;
        Value = Math.Clamp(knob.X - m_vInitPos.X, 0f, _MaxDeltaX) / _MaxDeltaX;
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
