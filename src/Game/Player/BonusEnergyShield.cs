using Noctaris.Engine;

namespace Noctaris.Player;

/// <summary>An energy-shield charge.</summary>
public class BonusEnergyShield : Bonus
{
    /// <summary>Charges the pick-up gives.</summary>
    [Setting] public int Shields = 1;

    /// <summary>Raised after the base collection (the object is back in its pool by then).</summary>
    public static event Action<BonusEnergyShield>? EventEnergyShieldCollected;

    public BonusEnergyShield()
    {
        Type = eBonusType.EnergyShield;
    }

    public override bool isPrimaryWeapon() => false;

    public override void EvCollected(Player coPlayer)
    {
        base.EvCollected(coPlayer);
        EventEnergyShieldCollected?.Invoke(this);
    }

    internal static new void ResetEventsForTests() => EventEnergyShieldCollected = null;
}
