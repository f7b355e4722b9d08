namespace Noctaris.Players;

/// <summary>A card pick-up (<see cref="eBonusType.Card"/> or the timed <see cref="eBonusType.CardTimed"/>); the cards manager reacts to it.</summary>
public partial class BonusCard : Bonus
{
    /// <summary>The card it carries.</summary>
    [Setting] public string _CardID = string.Empty;

    /// <summary>The pick-up's object started.</summary>
    [WorldLocal] public static partial event Action<BonusCard>? EventCardCreated;

    /// <summary>Raised after the base collection (the object is back in its pool by then).</summary>
    [WorldLocal] public static partial event Action<BonusCard>? EventCardCollected;

    public BonusCard()
    {
        Type = eBonusType.Card;
    }

    protected override void AnnounceCollected() => S.EventCardCollected?.Invoke(this);

    protected override void OnStart()
    {
        base.OnStart();
        S.EventCardCreated?.Invoke(this);
    }
}
