namespace Noctaris.Enemies;

/// <summary>
/// A two-segment leg that bends in its horizontal plane to reach its foot: the hip looks at the foot, the
/// upper segment bends by the angle at which two equal segments span the distance, and the lower segment
/// looks at the foot. A foot beyond reach leaves the leg straight rather than bent by an invalid angle.
/// </summary>
public class HingeIKXZ : Behaviour
{
    [Setting] public Transform? _Segment1;
    [Setting] public Transform? _Segment2;
    /// <summary>The foot.</summary>
    [Setting] public Transform? _Target;
    /// <summary>Length of each of the two equal segments.</summary>
    [Setting] public float _SegmentLength = 1f;
    /// <summary>Bends the knee the other way.</summary>
    [Setting] public bool _Mirror;

    public Vector3 m_vLocalTargetPos;
    public float m_fAngle1;

    protected override void OnUpdate()
    {
        if (_Target is null) return;
        Transform.LookAt(_Target.Position, Vector3.UnitY);
        m_vLocalTargetPos = Transform.InverseTransformPoint(_Target.Position);
        float reach = _SegmentLength > 0f ? m_vLocalTargetPos.Length() * 0.5f / _SegmentLength : 1f;
        m_fAngle1 = MathF.Acos(Math.Clamp(reach, -1f, 1f)) * 57.29578f;
        if (_Segment1 is not null) _Segment1.LocalRotation = Rotations.Euler(0f, _Mirror ? -m_fAngle1 : m_fAngle1, 0f);
        _Segment2?.LookAt(_Target.Position, Vector3.UnitY);
    }
}
