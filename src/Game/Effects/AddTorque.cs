using Noctaris.Engine.Collision;
using Noctaris.Engine.Members;

namespace Noctaris.Effects;

/// <summary>Keeps spinning a rigid body about its own up axis, for <see cref="Timeout"/> seconds or for ever.</summary>
public class AddTorque : Behaviour
{
    /// <summary>Torque per second.</summary>
    [Setting] public float Value;

    /// <summary>Seconds until it stops; 0 for never.</summary>
    [Setting] public float Timeout;

    public Rigidbody? m_CoRigidbody;
    public Transform? m_CoTransform;

    protected override void OnStart()
    {
        m_CoRigidbody = GetComponent<Rigidbody>();
        m_CoTransform = Transform;
        if (Timeout > 0f) Schedule(nameof(Disable), Timeout);
    }

    public void Disable() => Enabled = false;

    protected override void OnFixedUpdate()
    {
        if (m_CoRigidbody is null || !m_CoRigidbody.IsAlive || m_CoTransform is null) return;
        m_CoRigidbody.AddTorque(m_CoTransform.Up * (Value * EngineTime.FixedDeltaTime));
    }

    protected override void DeclareMembers(MemberTable.Builder b)
    {
        base.DeclareMembers(b);
        b.For<AddTorque>().Action(nameof(Disable), c => c.Disable());
    }
}
