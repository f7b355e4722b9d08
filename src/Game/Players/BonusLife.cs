namespace Noctaris.Players;

/// <summary>The extra-life pick-up (placed in stage scenes); the stage adds <see cref="Lifes"/> to the lives.</summary>
public partial class BonusLife : Bonus
{
    /// <summary>Lives the pick-up gives.</summary>
    [Setting] public int Lifes = 1;

    /// <summary>Raised after the base collection (the object is back in its pool by then).</summary>
    [WorldLocal] public static partial event Action<BonusLife>? EventLifeCollected;

    protected override void AnnounceCollected() => S.EventLifeCollected?.Invoke(this);
}
