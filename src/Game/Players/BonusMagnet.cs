namespace Noctaris.Players;

/// <summary>Switches the ship's magnet on.</summary>
public sealed class BonusMagnet() : AnnouncedBonus<BonusMagnet>(eBonusType.Magnet);
