namespace Noctaris.Effects.Motion;

/// <summary>Brings its object's local x and z to 0 over a time; local y is left alone.</summary>
public class MoveToLocalZeroXZ : TimedCurveTransition
{
    public Vector3 m_vOriginalPos;

    protected override void Record() => m_vOriginalPos = Transform.LocalPosition;

    protected override void Apply(float w)
    {
        var p = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(Maths.LerpUnclamped(m_vOriginalPos.X, 0f, w), p.Y, Maths.LerpUnclamped(m_vOriginalPos.Z, 0f, w));
    }
}
