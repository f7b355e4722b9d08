/*
 * Wraps the shared pick-up life cycle with coin events that hand each handler the coin itself.
 */
namespace Noctaris.Players;

/// <summary>The coin pick-up; nothing reacts to it beyond the shared events.</summary>
public partial class BonusCoin : Bonus
{

    [WorldLocal] public static partial event Action<BonusCoin>? EventCoinCollected;

    [WorldLocal] public static partial event Action<BonusCoin>? EventCoinCreated;

    [WorldLocal] public static partial event Action<BonusCoin>? EventCoinDestroyed;

    public BonusCoin()
    {
        Type = eBonusType.Coin;
    }


    /// <summary>
    /// Replaces the base collection without calling it; handlers of both events run before
    /// DestroyBonus is called on the coin.
    /// </summary>
    public override void EvCollected(Player coPlayer)
    {
        FireEventonCollectedEvent();
        S.EventCoinCollected?.Invoke(this);
        DestroyBonus();
    }

    protected override void OnStart()
    {
        base.OnStart();
        S.EventCoinCreated?.Invoke(this);
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        // Comes after the base handling, so handlers receive a coin whose base teardown has
        // already run.
        S.EventCoinDestroyed?.Invoke(this);
    }
}
