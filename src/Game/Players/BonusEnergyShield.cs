namespace Noctaris.Players;

/// <summary>An energy-shield charge.</summary>
public sealed class BonusEnergyShield() : AnnouncedBonus<BonusEnergyShield>(eBonusType.EnergyShield)
{
    /// <summary>Charges the pick-up gives.</summary>
    [Setting] public int Shields = 1;
}
