using Noctaris.Engine.Collision;

namespace Noctaris.Enemies;

/// <summary>On a dragged barrel: the link of its chain that the dragging spring holds.</summary>
public class DraggedBarrelWithChain : Behaviour
{
    [Setting] public Rigidbody? _ConnectingRigidbody;
}
