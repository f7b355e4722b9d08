using System.Numerics;
using Noctaris.Engine;
using Noctaris.Engine.Animation;

namespace Noctaris.Effects.Motion;

/// <summary>Brings its object's world height to 0 over a time; world x and z are left to others.</summary>
public class MoveToZeroY : TimedTransition
{
    [Setting] public float _Time;
    [Setting] public AnimationCurve? _Curve;

    public float m_fOriginalY;

    protected override float Duration => _Time;

    protected override AnimationCurve? Weight => _Curve;

    protected override void Record() => m_fOriginalY = Transform.Position.Y;

    protected override void Apply(float w)
    {
        var p = Transform.Position;
        Transform.Position = new Vector3(p.X, Maths.LerpUnclamped(m_fOriginalY, 0f, w), p.Z);
    }
}
