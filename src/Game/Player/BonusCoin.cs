/*
 * Announces a coin's start, collection and destruction through static events, each raised after
 * the shared step inherited from Bonus.
 */
namespace Noctaris.Player;

/// <summary>The coin pick-up; nothing reacts to it beyond the shared events.</summary>
public class BonusCoin : Bonus
{
    public static event Action<BonusCoin>? EventCoinCollected;

    public static event Action<BonusCoin>? EventCoinCreated;

    public static event Action<BonusCoin>? EventCoinDestroyed;

    public BonusCoin()
    {
        Type = eBonusType.Coin;
    }

    public override bool isPrimaryWeapon() => false;

    public override void EvCollected(Player coPlayer)
    {
        // Replaces the base collection instead of calling it, so both events reach their listeners
        // before DestroyBonus gives the coin up.
        FireEventonCollectedEvent();
        EventCoinCollected?.Invoke(this);
        DestroyBonus();
    }

    protected override void OnStart()
    {
        base.OnStart();
        EventCoinCreated?.Invoke(this);
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        EventCoinDestroyed?.Invoke(this);
    }

    internal static new void ResetEventsForTests()
    {
        // Static subscribers outlive each coin and would leak into the next test; only the coin's
        // own events are cleared here.
        EventCoinCollected = EventCoinCreated = EventCoinDestroyed = null;
    }
}
