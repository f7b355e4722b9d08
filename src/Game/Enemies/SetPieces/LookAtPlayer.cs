namespace Noctaris.Enemies;

using Noctaris.Players;

/// <summary>
/// Keeps its object turned toward the player's ship (plus an offset), turning a fixed fraction of the
/// remaining way each frame, or at once with a fraction of 0.
/// </summary>
public class LookAtPlayer : Behaviour
{
    [Setting] public Vector3 _TargettingOffset;
    /// <summary>Fraction of the remaining turn made per frame; 0 turns at once.</summary>
    [Setting] public float _LerpFactor;

    public Transform? m_Target;

    protected override void OnStart() => m_Target = Player.singleton?.Transform;

    protected override void OnUpdate()
    {
        if (m_Target is null || !m_Target.IsAlive) return;
        var aim = m_Target.Position + _TargettingOffset;
        if (_LerpFactor > float.Epsilon)
        {
            var dir = aim - Transform.Position;
            if (dir.LengthSquared() < 1e-12f) return;
            Transform.Rotation = Rotations.Lerp(Transform.Rotation, Rotations.LookRotation(dir, Vector3.UnitY), _LerpFactor);
        }
        else
        {
            Transform.LookAt(aim, Vector3.UnitY);
        }
    }
}
