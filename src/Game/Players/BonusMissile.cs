namespace Noctaris.Players;

/// <summary>The missile upgrade.</summary>
public sealed class BonusMissile() : AnnouncedBonus<BonusMissile>(eBonusType.WeaponMissile);
