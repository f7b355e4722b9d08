using Noctaris.Engine.Members;
using Noctaris.Engine.Particles;

namespace Noctaris.Effects;

/// <summary>
/// Emits one particle every <see cref="_TimeInterval"/> seconds for as long as the object lives, each with
/// the next start rotation of <see cref="_Angles"/> (degrees), going round the list.
/// </summary>
public class ParticleSystemStartRotation : Behaviour
{
    [Setting] public float[] _Angles = Array.Empty<float>();
    [Setting] public float _TimeInterval;

    public int m_nAngleIndex;
    public ParticleSystem? m_PSystem;

    protected override void OnStart()
    {
        m_PSystem = GetComponent<ParticleSystem>();
        if (m_PSystem is not null) EmitParticle();
    }

    public void EmitParticle()
    {
        var ps = m_PSystem;
        if (ps is null || !ps.IsAlive) return;
        if (_Angles.Length > 0)
        {
            if (m_nAngleIndex >= _Angles.Length) m_nAngleIndex = 0;
            // The system's start rotation is in degrees, like the list.
            ps.StartRotation = new MinMax(_Angles[m_nAngleIndex]);
            ps.Emit(1);
            m_nAngleIndex++;
            if (m_nAngleIndex >= _Angles.Length) m_nAngleIndex = 0;
        }
        Schedule(nameof(EmitParticle), _TimeInterval);
    }

    protected override void DeclareMembers(MemberTable.Builder b)
    {
        base.DeclareMembers(b);
        b.For<ParticleSystemStartRotation>().Action(nameof(EmitParticle), c => c.EmitParticle());
    }
}
