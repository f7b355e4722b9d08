using Noctaris.Engine;

namespace Noctaris.Player;

/// <summary>A card pick-up (<see cref="eBonusType.Card"/> or the timed <see cref="eBonusType.CardTimed"/>); the cards manager reacts to it.</summary>
public class BonusCard : Bonus
{
    /// <summary>The card it carries.</summary>
    [Setting] public string _CardID = string.Empty;

    /// <summary>The pick-up's object started.</summary>
    public static event Action<BonusCard>? EventCardCreated;

    /// <summary>Raised after the base collection (the object is back in its pool by then).</summary>
    public static event Action<BonusCard>? EventCardCollected;

    public BonusCard()
    {
        Type = eBonusType.Card;
    }

    public override bool isPrimaryWeapon() => false;

    public override void EvCollected(Player coPlayer)
    {
        base.EvCollected(coPlayer);
        EventCardCollected?.Invoke(this);
    }

    protected override void OnStart()
    {
        base.OnStart();
        EventCardCreated?.Invoke(this);
    }

    internal static new void ResetEventsForTests() => EventCardCreated = EventCardCollected = null;
}
