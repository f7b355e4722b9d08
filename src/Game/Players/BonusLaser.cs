namespace Noctaris.Players;

/// <summary>A big-laser charge (also dropped for a forced laser).</summary>
public sealed class BonusLaser() : AnnouncedBonus<BonusLaser>(eBonusType.WeaponLaser);
