namespace Noctaris.Effects.Motion;

/// <summary>Turns its object to look along its direction of travel.</summary>
public class LookAlongPath : Behaviour
{
    public Vector3 m_vLastPos;

    protected override void OnStart() => m_vLastPos = Transform.Position;

    protected override void OnUpdate()
    {
        var p = Transform.Position;
        if (p != m_vLastPos) Transform.LookAt(p + (p - m_vLastPos), Vector3.UnitY);
        m_vLastPos = p;
    }
}
