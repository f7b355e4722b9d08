namespace Noctaris.Players;

/// <summary>
/// A pick-up kind that announces its collection under its own event: <see cref="EventKindCollected"/> of
/// <typeparamref name="TSelf"/> is heard by those who wait for that kind alone.
/// </summary>
public abstract partial class AnnouncedBonus<TSelf> : Bonus where TSelf : AnnouncedBonus<TSelf>
{
    /// <summary>Raised after the base collection (<see cref="Bonus.EventCollected"/>; the object is back in its pool by then).</summary>
    [WorldLocal] public static partial event Action<TSelf>? EventKindCollected;

    protected AnnouncedBonus(eBonusType type)
    {
        Type = type;
    }

    protected override void AnnounceCollected() => S.EventKindCollected?.Invoke((TSelf)this);
}
