namespace Noctaris.Players;

/// <summary>A mega-bomb charge.</summary>
public sealed class BonusMegaBomb() : AnnouncedBonus<BonusMegaBomb>(eBonusType.MegaBomb);
