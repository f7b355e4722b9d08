using Noctaris.Engine;

namespace Noctaris.Players;

/// <summary>A card pick-up (<see cref="eBonusType.Card"/> or the timed <see cref="eBonusType.CardTimed"/>); the cards manager reacts to it.</summary>
public class BonusCard : Bonus
{
    /// <summary>The card it carries.</summary>
    [Setting] public string _CardID = string.Empty;

    // The class-wide events of this kind of pick-up belong to the current world.
    private sealed class Statics
    {
        public Action<BonusCard>? EventCardCreated;
        public Action<BonusCard>? EventCardCollected;
    }

    private static Statics S => World.Current.Local<Statics>();

    /// <summary>The pick-up's object started.</summary>
    public static event Action<BonusCard>? EventCardCreated { add => S.EventCardCreated += value; remove => S.EventCardCreated -= value; }

    /// <summary>Raised after the base collection (the object is back in its pool by then).</summary>
    public static event Action<BonusCard>? EventCardCollected { add => S.EventCardCollected += value; remove => S.EventCardCollected -= value; }

    public BonusCard()
    {
        Type = eBonusType.Card;
    }

    public override bool isPrimaryWeapon() => false;

    public override void EvCollected(Player coPlayer)
    {
        base.EvCollected(coPlayer);
        S.EventCardCollected?.Invoke(this);
    }

    protected override void OnStart()
    {
        base.OnStart();
        S.EventCardCreated?.Invoke(this);
    }
}
