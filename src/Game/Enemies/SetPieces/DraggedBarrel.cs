using Noctaris.Engine.Collision;

namespace Noctaris.Enemies;

/// <summary>Creates a barrel and hangs it on this object's spring; the physics drags it along.</summary>
public class DraggedBarrel : Behaviour
{
    /// <summary>The barrel template; it carries a <see cref="DraggedBarrelWithChain"/>.</summary>
    [Setting] public GameObject? _BarrellPrefab;
    /// <summary>Where the barrel is created, relative to this object.</summary>
    [Setting] public System.Numerics.Vector3 _StartOffset;
    [Setting] public SpringJoint? spring;

    /// <summary>The barrel made at the start.</summary>
    public GameObject? m_Barrel;

    protected override void OnStart()
    {
        if (_BarrellPrefab is null) return;
        m_Barrel = Instantiate(_BarrellPrefab, Transform.Position + _StartOffset, _BarrellPrefab.Transform.Rotation);
        var link = m_Barrel.GetComponent<DraggedBarrelWithChain>()?._ConnectingRigidbody;
        if (spring is not null && link is not null) spring.ConnectedBody = link;
    }
}
