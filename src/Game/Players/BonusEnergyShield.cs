namespace Noctaris.Players;

/// <summary>An energy-shield charge.</summary>
public partial class BonusEnergyShield : Bonus
{
    /// <summary>Charges the pick-up gives.</summary>
    [Setting] public int Shields = 1;

    /// <summary>Raised after the base collection (the object is back in its pool by then).</summary>
    [WorldLocal] public static partial event Action<BonusEnergyShield>? EventEnergyShieldCollected;

    public BonusEnergyShield()
    {
        Type = eBonusType.EnergyShield;
    }

    public override bool isPrimaryWeapon() => false;

    protected override void AnnounceCollected() => S.EventEnergyShieldCollected?.Invoke(this);
}
