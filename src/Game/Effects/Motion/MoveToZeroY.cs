namespace Noctaris.Effects.Motion;

/// <summary>Brings its object's world height to 0 over a time; world x and z are left to others.</summary>
public class MoveToZeroY : TimedCurveTransition
{
    public float m_fOriginalY;

    protected override void Record() => m_fOriginalY = Transform.Position.Y;

    protected override void Apply(float w)
    {
        var p = Transform.Position;
        Transform.Position = new Vector3(p.X, Maths.LerpUnclamped(m_fOriginalY, 0f, w), p.Z);
    }
}
