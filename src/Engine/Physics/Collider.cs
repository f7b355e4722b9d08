namespace Noctaris.Engine.Physics;

/// <summary>Base of the trigger volumes that physics tests against each other.</summary>
public abstract class Collider : Component
{
}
