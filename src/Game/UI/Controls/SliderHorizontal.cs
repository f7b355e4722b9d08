using Noctaris.Engine.Rendering;

namespace Noctaris.UI;

/// <summary>
/// A slider dragged along its local x axis over <see cref="_MaxDeltaX"/> units (see <see cref="KnobSlider"/>),
/// with optional value steps (one step makes an on/off switch) and a camera scale. The drag follows the
/// finger from where it went down; setting a value always raises the value event.
/// </summary>
public class SliderHorizontal : KnobSlider
{
    /// <summary>The knob's travel in local units between value 0 and value 1.</summary>
    [Setting] public float _MaxDeltaX = 10f;

    /// <summary>Factor from the finger's world displacement to the knob's local displacement.</summary>
    [Setting] public float _CameraScale = 1f;

    /// <summary>Above 0, values snap to multiples of 1/n with n the integer ceiling of 1 / step.</summary>
    [Setting] public float _ValueStep;

    public Vector3 m_vTouchStartPos;
    public Vector3 m_vSliderStartPos;

    private protected override bool AlongX => true;

    private protected override float Travel => _MaxDeltaX;

    private protected override bool HasSteps => _ValueStep > 0f;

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
                ShowValue();
            }
            FireEventValueChanged();
        }
    }

    /// <summary>Puts an on/off switch at rest on <paramref name="value"/>: the value and the previous value alike.</summary>
    public void SettleAt(float value)
    {
        Value = value;
        PrevValue = value;
    }

    /// <summary>A tap on a switch at rest flips it; a tap that moved it was a drag, which its release settles.</summary>
    public void FlipOnTap()
    {
        if (Value != PrevValue) return;
        SettleAt(Value <= 0.5f ? 1f : 0f);
    }

    /// <summary>A switch's drag released part way snaps by the direction it moved in. True when it ends on.</summary>
    public bool SnapOnRelease()
    {
        if (Value != PrevValue) Value = Value - PrevValue >= 0f ? 1f : 0f;
        return Value > 0.5f;
    }

    /// <summary>
    /// Moves the knob's travel to the mirrored place across the parent's centre line (a row laid out right to
    /// left); value 0 stays at the travel's left end.
    /// </summary>
    public void MirrorTravel()
    {
        m_vInitPos = new Vector3(-(m_vInitPos.X + _MaxDeltaX), m_vInitPos.Y, m_vInitPos.Z);
        ShowValue();
    }

    private protected override void OnDragStart(Vector3 vPos)
    {
        m_vTouchStartPos = vPos;
        m_vSliderStartPos = Transform.LocalPosition;
    }

    private protected override Vector3 DraggedKnob(Camera cam) =>
        m_vSliderStartPos + (cam.ScreenToWorldPoint(m_vTouchCurrentPos) - cam.ScreenToWorldPoint(m_vTouchStartPos)) * _CameraScale;
}
