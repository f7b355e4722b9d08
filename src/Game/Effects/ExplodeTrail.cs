using Noctaris.Engine.Members;
using Noctaris.Engine.Particles;

namespace Noctaris.Effects;

/// <summary>
/// One smoke trail of an explosion: it flies forward, turning about its own up axis and slowing down;
/// once stopped it waits for its particles to fade and removes its object.
/// </summary>
public class ExplodeTrail : Behaviour
{
    /// <summary>Units per second.</summary>
    [Setting] public float _Speed;

    /// <summary>Units per second².</summary>
    [Setting] public float _Deceleration;

    /// <summary>Degrees per second.</summary>
    [Setting] public float _TurnAngle;

    public Transform? m_CoTransform;

    protected override void OnCreate() => m_CoTransform = Transform;

    protected override void OnUpdate()
    {
        if (_Speed <= 0f)
        {
            var ps = GetComponent<ParticleSystem>();
            Schedule(nameof(DestroyTrail), ps is null ? 0f : ps.StartLifetime.Max);
            Enabled = false;
        }
        float dt = EngineTime.DeltaTime;
        var t = m_CoTransform ??= Transform;
        t.LocalRotation *= Rotations.AngleAxis(_TurnAngle * dt, Vector3.UnitY);
        t.Translate(Vector3.UnitZ * (_Speed * dt), worldSpace: false);
        _Speed -= _Deceleration * dt;
    }

    /// <summary>Removes the trail's object.</summary>
    public void DestroyTrail() => Destroy(GameObject);

    protected override void DeclareMembers(MemberTable.Builder b)
    {
        base.DeclareMembers(b);
        b.For<ExplodeTrail>().Action(nameof(DestroyTrail), c => c.DestroyTrail());
    }
}
