using Noctaris.Engine;

namespace Noctaris.Player;

/// <summary>
/// The star pick-up (the currency): <see cref="eBonusType.Star"/> is one star, <see cref="eBonusType.Star2x"/>
/// the five-star piece. Collecting it plays no sound of its own (the sound manager plays the star ladder).
/// </summary>
public class BonusStar : Bonus
{
    /// <summary>Points the star adds to the stage score.</summary>
    [Setting] public int Points;

    /// <summary>A star was collected (after <see cref="Bonus.EventCollected"/>, before it goes back to its pool).</summary>
    public static event Action<BonusStar>? EventStarCollected;

    /// <summary>A star was lost below the screen.</summary>
    public static event Action<BonusStar>? EventStarNotCollected;

    /// <summary>A star object started.</summary>
    public static event Action<BonusStar>? EventStarCreated;

    /// <summary>A star object is being destroyed.</summary>
    public static event Action<BonusStar>? EventStarDestroyed;

    public BonusStar()
    {
        Type = eBonusType.Star;
    }

    public override void EvCollected(Player coPlayer)
    {
        FireEventonCollectedEvent();
        EventStarCollected?.Invoke(this);
        DestroyBonus();
    }

    public override void EvNotCollected()
    {
        FireEventNotCollected();
        EventStarNotCollected?.Invoke(this);
        DestroyBonus();
    }

    protected override void OnStart()
    {
        base.OnStart();
        EventStarCreated?.Invoke(this);
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        EventStarDestroyed?.Invoke(this);
    }

    internal static new void ResetEventsForTests()
    {
        EventStarCollected = EventStarNotCollected = EventStarCreated = EventStarDestroyed = null;
    }
}
