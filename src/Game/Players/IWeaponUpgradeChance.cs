namespace Noctaris.Players;

/// <summary>
/// The part of a player gun that the drop rules roll against: whether it can still be upgraded and the
/// upgrade chance that grows after every failed roll and returns to its base after a drop.
/// </summary>
public interface IWeaponUpgradeChance
{
    /// <summary>The gun is at its maximum, counting upgrades already promised to carriers or lying in the stage.</summary>
    bool isMaxUpgrade();

    /// <summary>The chance (0..1) of the next roll.</summary>
    float getUpgradeProbability();

    void incrementUpgradeProbability();

    void resetUpgradeProbability();
}
