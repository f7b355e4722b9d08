using Noctaris.Engine;

namespace Noctaris.Enemies;

/// <summary>
/// Base of every hostile unit. So far it carries the class-wide events the stage follows and the two facts
/// the stage's counters read; health, paths, guns and the destruction sequence come with the enemies issue.
/// </summary>
public class Enemy : Behaviour
{
    /// <summary>Points a kill pays.</summary>
    [Setting] public int points;

    /// <summary>Kept out of the units-destroyed count and the stage totals.</summary>
    [Setting] public bool ignoreStats;

    #pragma warning disable CS0067 // raised by the enemy's life cycle, which comes with the enemies issue
    /// <summary>An enemy started in the scene.</summary>
    public static event Action<Enemy>? onSpawnedEvent;

    /// <summary>An enemy's destruction sequence has run.</summary>
    public static event Action<Enemy>? onKilledEvent;

    /// <summary>A counted enemy that belongs to no wave escaped: the combo chain is lost.</summary>
    public static event Action<Enemy>? EventEnemyChainLost;
    #pragma warning restore CS0067
}
