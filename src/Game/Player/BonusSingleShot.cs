using Noctaris.Engine;

namespace Noctaris.Player;

/// <summary>The primary-gun upgrade: the ship upgrades its main gun and the wingmen follow.</summary>
public class BonusSingleShot : Bonus
{

    /// <summary>Raised after the base collection (the object is back in its pool by then).</summary>
    public static event Action<BonusSingleShot>? EventSingleShotCollected;

    public BonusSingleShot()
    {
        Type = eBonusType.WeaponSingleShoot;
    }

    public override bool isPrimaryWeapon() => true;

    public override void EvCollected(Player coPlayer)
    {
        base.EvCollected(coPlayer);
        EventSingleShotCollected?.Invoke(this);
    }

    internal static new void ResetEventsForTests() => EventSingleShotCollected = null;
}
