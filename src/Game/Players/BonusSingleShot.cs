namespace Noctaris.Players;

/// <summary>The primary-gun upgrade: the ship upgrades its main gun and the wingmen follow.</summary>
public sealed class BonusSingleShot() : AnnouncedBonus<BonusSingleShot>(eBonusType.WeaponSingleShoot);
