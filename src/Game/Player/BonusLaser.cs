using Noctaris.Engine;

namespace Noctaris.Player;

/// <summary>A big-laser charge (also dropped for a forced laser).</summary>
public class BonusLaser : Bonus
{

    /// <summary>Raised after the base collection (the object is back in its pool by then).</summary>
    public static event Action<BonusLaser>? EventLaserCollected;

    public BonusLaser()
    {
        Type = eBonusType.WeaponLaser;
    }

    public override bool isPrimaryWeapon() => false;

    public override void EvCollected(Player coPlayer)
    {
        base.EvCollected(coPlayer);
        EventLaserCollected?.Invoke(this);
    }

    internal static new void ResetEventsForTests() => EventLaserCollected = null;
}
