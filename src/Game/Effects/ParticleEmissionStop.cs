using Noctaris.Engine.Particles;

namespace Noctaris.Effects;

/// <summary>
/// Turns its particle system's emission off as soon as the object stops moving (0.01 units or less since
/// the last check), and can keep the object upright, looking along its flattened forward direction. The
/// first check compares with the origin.
/// </summary>
public class ParticleEmissionStop : Behaviour
{
    /// <summary>Squared distance at or below which the object counts as standing still.</summary>
    public const float StillDistanceSquared = 0.0001f;

    [Setting] public bool _FixUpOrientation;

    public Vector3 m_vLastPos;
    public Transform? m_CoTransform;

    protected override void OnStart() => m_CoTransform = Transform;

    protected override void OnLateUpdate()
    {
        var t = m_CoTransform ??= Transform;
        var position = t.Position;
        if (Vector3.DistanceSquared(position, m_vLastPos) <= StillDistanceSquared)
        {
            var ps = GetComponent<ParticleSystem>();
            if (ps is not null) ps.Emission.Enabled = false;
            Enabled = false;
        }
        m_vLastPos = position;
        if (_FixUpOrientation)
        {
            var forward = t.Forward;
            forward.Y = 0f;
            forward = Vectors.SafeNormalize(forward);
            if (forward != Vector3.Zero) t.Rotation = Rotations.LookRotation(forward, Vector3.UnitY);
        }
    }
}
