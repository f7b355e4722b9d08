using Noctaris.Engine;

namespace Noctaris.Weapons;

using Noctaris.Player;

/// <summary>An enemy bullet that homes on a ship. So far only its target and the decoy re-targeting.</summary>
public class BulletAccelerated : Bullet
{
    /// <summary>What the bullet homes on.</summary>
    public Transform? target;

    /// <summary>The decoy vanished: home on a ship again (the surviving one, or either when both fly).</summary>
    public void EvDummyDespawned(Transform decoy)
    {
        var main = Player.singleton;
        var friend = Player.friendPlayer;
        bool mainAlive = Exists(main) && !main.IsDestroyed;
        bool friendAlive = Exists(friend) && friend.GameObject.ActiveInHierarchy && !friend.IsDestroyed;
        if (mainAlive && friendAlive) target = GameRandom.Value < 0.5f ? main!.Transform : friend!.Transform;
        else if (friendAlive) target = friend!.Transform;
        else target = Exists(main) ? main.Transform : null;
    }
}
