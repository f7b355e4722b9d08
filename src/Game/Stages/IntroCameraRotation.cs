using Noctaris.Core;
using Noctaris.Engine.Inputs;

namespace Noctaris.Stages;
/// <summary>
/// Lets the player tilt the intro camera by dragging a finger while the intro flight plays, until the ship
/// flies in; the tilt springs back when the finger is lifted. A full-width drag to the right rolls the view
/// by -15 degrees, a full-height drag upward pitches it by -6 degrees.
/// </summary>
public class IntroCameraRotation : Behaviour
{
    /// <summary>Roll in degrees for a drag across the full width.</summary>
    public const float MaxRoll = 15f;

    /// <summary>Pitch in degrees for a drag across the full height.</summary>
    public const float MaxPitch = 6f;

    /// <summary>Blend factor per second toward the wanted tilt.</summary>
    public const float BlendSpeed = 2f;

    public Quaternion m_qRotation = Quaternion.Identity;
    public Transform? m_coTransform;
    public bool m_bEnabled;
    public bool m_bGrabbed;
    public Vector3 m_vGrabPosition;

    // The tilt is laid over the object's own rotation. When nothing else (an animation, a path rider) set
    // that rotation since the last frame, the rotation without the tilt is the one remembered, so the tilt
    // does not pile up frame after frame.
    private Quaternion m_qBase = Quaternion.Identity;
    private Quaternion m_qWritten;
    private bool m_bWritten;

    protected override void OnCreate()
    {
        m_coTransform = Transform;
        Intro.OnEventIntroStarted(this, EvIntroStarted);
        Intro.OnEventIntroFlyInto(this, EventIntroFlyInto);
        Intro.OnEventIntroFlightFinished(this, EvIntroFlightFinished);
    }

    /// <summary>The flight started: drags tilt the view.</summary>
    public void EvIntroStarted() => m_bEnabled = true;

    /// <summary>The ship flies in: drags no longer tilt, and the tilt made returns to none.</summary>
    public void EventIntroFlyInto()
    {
        m_bEnabled = false;
        m_bGrabbed = false;
    }

    /// <summary>The flight ended: the component stops.</summary>
    public void EvIntroFlightFinished()
    {
        Enabled = false;
        m_bGrabbed = false;
    }

    protected override void OnLateUpdate()
    {
        var t = m_coTransform;
        if (t is null || !Exists(t)) return;
        float blend = BlendSpeed * Time.DeltaTime;
        if (m_bEnabled && Input.TouchCount > 0)
        {
            var touch = Input.GetTouch(0);
            var position = new Vector3(touch.Position, 0f);
            if (touch.Phase == TouchPhase.Began)
            {
                m_vGrabPosition = position;
                m_bGrabbed = true;
            }
            else if (touch.IsReleased)
            {
                m_bGrabbed = false;
            }
            else if (m_bGrabbed)
            {
                var d = position - m_vGrabPosition;
                float w = Math.Max(ScreenManager.m_nWidth, 1), h = Math.Max(ScreenManager.m_nHeight, 1);
                var target = Rotations.Euler(-MaxPitch * d.Y / h, 0f, -MaxRoll * d.X / w);
                m_qRotation = Rotations.Slerp(m_qRotation, target, blend);
            }
        }
        if (!m_bGrabbed) m_qRotation = Rotations.Slerp(m_qRotation, Quaternion.Identity, blend);

        var current = t.LocalRotation;
        if (!m_bWritten || current != m_qWritten) m_qBase = current;
        t.LocalRotation = m_qRotation * m_qBase;
        // Read back: the transform may normalise what it is given.
        m_qWritten = t.LocalRotation;
        m_bWritten = true;
    }
}
