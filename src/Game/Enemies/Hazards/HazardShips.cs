using Noctaris.Engine.Collision;
using Noctaris.Engine.Members;
using Noctaris.Engine.Rendering;

namespace Noctaris.Enemies.Hazards;

using Noctaris.Effects;
using Noctaris.Players;

/// <summary>What the hazards share: recognising ships by their collider tag, the hit effect and the shake.</summary>
internal static class HazardShips
{
    /// <summary>Tag of the ships' colliders.</summary>
    public const string PlayerTag = "Player";

    /// <summary>The ship behind a collider tagged "Player", or none.</summary>
    public static Player? ShipOf(Collider other)
    {
        if (!EngineObject.Exists(other) || !other.CompareTag(PlayerTag)) return null;
        return other.GameObject.GetComponent<Player>();
    }

    /// <summary>Shows hit effect <paramref name="index"/> at the ship; nothing for a negative index.</summary>
    public static void HitFx(int index, Player ship)
    {
        if (index >= 0 && FXManager.IsSingletonCreated) FXManager.singleton.HitFX(index, ship.Position);
    }

    /// <summary>Asks the main camera for a medium shake; a camera without a shake component ignores it.</summary>
    public static void MediumShake()
    {
        var camera = Camera.Main;
        if (camera is not null) Messages.Send(camera.GameObject, "CallMediumShake", MessageArg.None);
    }
}
