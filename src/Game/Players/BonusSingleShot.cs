using Noctaris.Engine;

namespace Noctaris.Players;

/// <summary>The primary-gun upgrade: the ship upgrades its main gun and the wingmen follow.</summary>
public class BonusSingleShot : Bonus
{

    // The class-wide events of this kind of pick-up belong to the current world.
    private sealed class Statics
    {
        public Action<BonusSingleShot>? EventSingleShotCollected;
    }

    private static Statics S => World.Current.Local<Statics>();

    /// <summary>Raised after the base collection (the object is back in its pool by then).</summary>
    public static event Action<BonusSingleShot>? EventSingleShotCollected { add => S.EventSingleShotCollected += value; remove => S.EventSingleShotCollected -= value; }

    public BonusSingleShot()
    {
        Type = eBonusType.WeaponSingleShoot;
    }

    public override bool isPrimaryWeapon() => true;

    public override void EvCollected(Player coPlayer)
    {
        base.EvCollected(coPlayer);
        S.EventSingleShotCollected?.Invoke(this);
    }
}
