using Noctaris.Engine;

namespace Noctaris.Player;

/// <summary>The missile upgrade.</summary>
public class BonusMissile : Bonus
{

    /// <summary>Raised after the base collection (the object is back in its pool by then).</summary>
    public static event Action<BonusMissile>? EventMissileCollected;

    public BonusMissile()
    {
        Type = eBonusType.WeaponMissile;
    }

    public override bool isPrimaryWeapon() => false;

    public override void EvCollected(Player coPlayer)
    {
        base.EvCollected(coPlayer);
        EventMissileCollected?.Invoke(this);
    }

    internal static new void ResetEventsForTests() => EventMissileCollected = null;
}
