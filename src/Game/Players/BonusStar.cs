namespace Noctaris.Players;

/// <summary>
/// The star pick-up (the currency): <see cref="eBonusType.Star"/> is one star, <see cref="eBonusType.Star2x"/>
/// the five-star piece. Collecting it plays no sound of its own (the sound manager plays the star ladder).
/// </summary>
public partial class BonusStar : Bonus
{
    /// <summary>Points the star adds to the stage score.</summary>
    [Setting] public int Points;

    /// <summary>A star was collected (after <see cref="Bonus.EventCollected"/>, before it goes back to its pool).</summary>
    [WorldLocal] public static partial event Action<BonusStar>? EventStarCollected;

    /// <summary>A star was lost below the screen.</summary>
    [WorldLocal] public static partial event Action<BonusStar>? EventStarNotCollected;

    /// <summary>A star object started.</summary>
    [WorldLocal] public static partial event Action<BonusStar>? EventStarCreated;

    /// <summary>A star object is being destroyed.</summary>
    [WorldLocal] public static partial event Action<BonusStar>? EventStarDestroyed;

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
