using Noctaris.Engine.Members;

namespace Noctaris.Effects.Animation;

/// <summary>
/// Jitters its object at random moments: every <see cref="_TimeMin"/> to <see cref="_TimeMax"/> seconds of
/// game time it jumps to its starting position plus a random offset of up to <see cref="_Distance"/> up and
/// right, and stays there until the next jump.
/// </summary>
public class LogoGlowShake : Behaviour
{
    [Setting] public float _TimeMin = 0.5f;
    [Setting] public float _TimeMax = 2f;
    [Setting] public float _Distance = 0.05f;

    private Vector3 m_vStart;

    protected override void OnStart()
    {
        m_vStart = Transform.Position;
        Schedule(nameof(Shake), GameRandom.Range(_TimeMin, _TimeMax));
    }

    /// <summary>Jumps to a new random offset and schedules the next jump.</summary>
    public void Shake()
    {
        float up = GameRandom.Range(-_Distance, _Distance);
        float right = GameRandom.Range(-_Distance, _Distance);
        Transform.Position = m_vStart + Vector3.UnitY * up + Vector3.UnitX * right;
        Schedule(nameof(Shake), GameRandom.Range(_TimeMin, _TimeMax));
    }

    protected override void DeclareMembers(MemberTable.Builder b)
    {
        base.DeclareMembers(b);
        b.For<LogoGlowShake>().Action(nameof(Shake), s => s.Shake());
    }
}
