using Noctaris.Engine.Collision;

namespace Noctaris.Stages;

/// <summary>
/// Switches on a set of scene objects when the player's ship (a collider tagged "Player") enters this
/// object's trigger volume, then removes itself, so it fires once. Other colliders are ignored.
/// </summary>
public class PlayerTrigger : Behaviour
{
    public const string PlayerTag = "Player";

    /// <summary>Objects to switch on (empty entries are skipped).</summary>
    [Setting] public GameObject?[] _ActivateOnEnter = Array.Empty<GameObject?>();

    protected override void OnTriggerBegin(Collider other)
    {
        if (IsPendingDestroy || !other.GameObject.CompareTag(PlayerTag)) return;
        ScrollTrigger.ActivateObjects(_ActivateOnEnter);
        Destroy(this);
    }
}
