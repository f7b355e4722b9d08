using Noctaris.Engine.Collision;

namespace Noctaris.Effects.SceneHelpers;

/// <summary>Reports that something entered its trigger, passing its own object (not the entering one).</summary>
public class ColliderEvent : Behaviour
{
    /// <summary>Raised with this component's object when another collider enters its trigger.</summary>
    public event Action<GameObject>? onColliderEnter;

    protected override void OnTriggerBegin(Collider other) => onColliderEnter?.Invoke(GameObject);
}
