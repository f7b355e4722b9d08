using Noctaris.Engine;

namespace Noctaris.Players;

/// <summary>The coin pick-up; nothing reacts to it beyond the shared events.</summary>
public class BonusCoin : Bonus
{
    // The class-wide events of this kind of pick-up belong to the current world.
    private sealed class Statics
    {
        public Action<BonusCoin>? EventCoinCollected;
        public Action<BonusCoin>? EventCoinCreated;
        public Action<BonusCoin>? EventCoinDestroyed;
    }

    private static Statics S => World.Current.Local<Statics>();

    public static event Action<BonusCoin>? EventCoinCollected { add => S.EventCoinCollected += value; remove => S.EventCoinCollected -= value; }

    public static event Action<BonusCoin>? EventCoinCreated { add => S.EventCoinCreated += value; remove => S.EventCoinCreated -= value; }

    public static event Action<BonusCoin>? EventCoinDestroyed { add => S.EventCoinDestroyed += value; remove => S.EventCoinDestroyed -= value; }

    public BonusCoin()
    {
        Type = eBonusType.Coin;
    }

    public override bool isPrimaryWeapon() => false;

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
        S.EventCoinDestroyed?.Invoke(this);
    }
}
