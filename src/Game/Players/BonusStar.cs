using Noctaris.Engine;

namespace Noctaris.Players;

/// <summary>
/// The star pick-up (the currency): <see cref="eBonusType.Star"/> is one star, <see cref="eBonusType.Star2x"/>
/// the five-star piece. Collecting it plays no sound of its own (the sound manager plays the star ladder).
/// </summary>
public class BonusStar : Bonus
{
    /// <summary>Points the star adds to the stage score.</summary>
    [Setting] public int Points;

    // The class-wide events of this kind of pick-up belong to the current world.
    private sealed class Statics
    {
        public Action<BonusStar>? EventStarCollected;
        public Action<BonusStar>? EventStarNotCollected;
        public Action<BonusStar>? EventStarCreated;
        public Action<BonusStar>? EventStarDestroyed;
    }

    private static Statics S => World.Current.Local<Statics>();

    /// <summary>A star was collected (after <see cref="Bonus.EventCollected"/>, before it goes back to its pool).</summary>
    public static event Action<BonusStar>? EventStarCollected { add => S.EventStarCollected += value; remove => S.EventStarCollected -= value; }

    /// <summary>A star was lost below the screen.</summary>
    public static event Action<BonusStar>? EventStarNotCollected { add => S.EventStarNotCollected += value; remove => S.EventStarNotCollected -= value; }

    /// <summary>A star object started.</summary>
    public static event Action<BonusStar>? EventStarCreated { add => S.EventStarCreated += value; remove => S.EventStarCreated -= value; }

    /// <summary>A star object is being destroyed.</summary>
    public static event Action<BonusStar>? EventStarDestroyed { add => S.EventStarDestroyed += value; remove => S.EventStarDestroyed -= value; }

    public BonusStar()
    {
        Type = eBonusType.Star;
    }

    public override void EvCollected(Player coPlayer)
    {
        FireEventonCollectedEvent();
        S.EventStarCollected?.Invoke(this);
        DestroyBonus();
    }

    public override void EvNotCollected()
    {
        FireEventNotCollected();
        S.EventStarNotCollected?.Invoke(this);
        DestroyBonus();
    }

    protected override void OnStart()
    {
        base.OnStart();
        S.EventStarCreated?.Invoke(this);
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        S.EventStarDestroyed?.Invoke(this);
    }
}
