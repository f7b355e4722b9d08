using Noctaris.Engine;

namespace Noctaris.Players;

/// <summary>A big-laser charge (also dropped for a forced laser).</summary>
public class BonusLaser : Bonus
{

    // The class-wide events of this kind of pick-up belong to the current world.
    private sealed class Statics
    {
        public Action<BonusLaser>? EventLaserCollected;
    }

    private static Statics S => World.Current.Local<Statics>();

    /// <summary>Raised after the base collection (the object is back in its pool by then).</summary>
    public static event Action<BonusLaser>? EventLaserCollected { add => S.EventLaserCollected += value; remove => S.EventLaserCollected -= value; }

    public BonusLaser()
    {
        Type = eBonusType.WeaponLaser;
    }

    public override bool isPrimaryWeapon() => false;

    public override void EvCollected(Player coPlayer)
    {
        base.EvCollected(coPlayer);
        S.EventLaserCollected?.Invoke(this);
    }
}
