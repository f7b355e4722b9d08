/*
 * Moves an object from its recorded local pose to a level, unturned one: Record stores the start
 * and works out the goal, and Apply blends between them by weight, so Record has to run first.
 */
using Noctaris.Engine.Animation;

namespace Noctaris.Effects.Motion;

/// <summary>Settles its object onto the plane y = 0 of its parent (x optionally fixed) and unturned, over a time.</summary>
public class AlignOverTime : TimedTransition
{
    [Setting] public float _AlignmentTime;
    [Setting] public AnimationCurve? _AlignmentCurve;
    [Setting] public bool _OverrideX;
    [Setting] public float _TargetX;

    public Vector3 m_vOriginalPosition;
    public Vector3 m_vTargetPosition;
    public Quaternion m_OriginalRotation = Quaternion.Identity;

    protected override float Duration => _AlignmentTime;

    protected override AnimationCurve? Weight => _AlignmentCurve;

    protected override void Record()
    {
        m_vOriginalPosition = Transform.LocalPosition;
        m_OriginalRotation = Transform.LocalRotation;
        // Only y is forced to 0: from (2, 3, 5) the goal is (2, 0, 5), or (7, 0, 5) with
        // _OverrideX on and _TargetX 7.
        m_vTargetPosition = new Vector3(_OverrideX ? _TargetX : m_vOriginalPosition.X, 0f, m_vOriginalPosition.Z);
    }

    protected override void Apply(float w)
    {
        Transform.LocalPosition = Vector3.Lerp(m_vOriginalPosition, m_vTargetPosition, w);
        Transform.LocalRotation = Rotations.Slerp(m_OriginalRotation, Quaternion.Identity, w);
    }
}
