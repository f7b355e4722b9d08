using Noctaris.Engine.Rendering;

namespace Noctaris.UI;

/// <summary>
/// A slider dragged along its local y axis over <see cref="_MaxDeltaY"/> units (see <see cref="KnobSlider"/>).
/// Unlike the horizontal slider it has no steps and no camera scale, follows the finger frame by frame
/// from the knob's current place, and setting the value it already has raises nothing.
/// </summary>
public class SliderVertical : KnobSlider
{
    /// <summary>The knob's travel in local units between value 0 and value 1.</summary>
    [Setting] public float _MaxDeltaY = 10f;

    private protected override bool AlongX => false;

    private protected override float Travel => _MaxDeltaY;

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
            ShowValue();
            FireEventValueChanged();
        }
    }

    private protected override Vector3 DraggedKnob(Camera cam) =>
        Transform.LocalPosition + cam.ScreenToWorldPoint(m_vTouchCurrentPos) - cam.ScreenToWorldPoint(m_vTouchPrevPos);
}
