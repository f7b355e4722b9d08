namespace Noctaris.Enemies;

/// <summary>Rolls a boss's body with its sideways movement, blending towards the roll a fixed share each frame.</summary>
public class BossRoll : Behaviour
{
    /// <summary>Degrees of roll per world unit of sideways movement in one frame.</summary>
    [Setting] public float _RotationFactor;

    /// <summary>Share of the way to the target roll taken each frame, 0 to 1.</summary>
    [Setting] public float _SmoothSpeed;

    public Transform? m_CoTransform;

    /// <summary>The position in the previous frame.</summary>
    public Vector3 m_vLastPos;

    protected override void OnStart()
    {
        m_CoTransform = Transform;
        m_vLastPos = m_CoTransform.Position;
    }

    protected override void OnUpdate()
    {
        var t = m_CoTransform ??= Transform;
        var position = t.Position;
        var target = Rotations.AngleAxis(_RotationFactor * (m_vLastPos.X - position.X), Vector3.UnitZ);
        var current = Rotations.Euler(t.LocalEulerAngles);
        t.Rotation = Quaternion.Normalize(Quaternion.Lerp(current, target, Maths.Clamp01(_SmoothSpeed)));
        m_vLastPos = position;
    }
}
