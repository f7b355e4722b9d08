namespace Noctaris.Players;

/// <summary>The extra-life pick-up (placed in stage scenes); the stage adds <see cref="Lifes"/> to the lives.</summary>
public sealed class BonusLife() : AnnouncedBonus<BonusLife>(eBonusType.none)
{
    /// <summary>Lives the pick-up gives.</summary>
    [Setting] public int Lifes = 1;
}
