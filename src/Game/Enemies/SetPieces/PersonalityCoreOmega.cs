/*
 * Ties each boss part's destroyed event to the inherited EnemyDestroyed for its group; the base
 * class subscribes on start and unsubscribes on destruction, and both walk the pairs from Groups.
 */
namespace Noctaris.Enemies;

/// <summary>The core of the final boss, watching its gatlings, cannons, launchers, engines and fenders.</summary>
public class PersonalityCoreOmega : PersonalityCore
{
    [Setting] public EnemyGroup _Gatlings = new();
    [Setting] public EnemyGroup _Cannons = new();
    [Setting] public EnemyGroup _Launchers = new();
    [Setting] public EnemyGroup _Engines = new();
    [Setting] public EnemyGroup _Fenders = new();

    /// <summary>
    /// The event passes only the enemy, so one handler per group supplies the group.
    /// </summary>
    public void GatlingDestroyed(Enemy _) => EnemyDestroyed(_Gatlings);
    public void CannonDestroyed(Enemy _) => EnemyDestroyed(_Cannons);
    public void LauncherDestroyed(Enemy _) => EnemyDestroyed(_Launchers);
    public void EngineDestroyed(Enemy _) => EnemyDestroyed(_Engines);
    public void FenderDestroyed(Enemy _) => EnemyDestroyed(_Fenders);

    private IEnumerable<(EnemyGroup Group, Action<Enemy> Handler)> Groups()
    {
        yield return (_Gatlings, GatlingDestroyed);
        yield return (_Cannons, CannonDestroyed);
        yield return (_Launchers, LauncherDestroyed);
        yield return (_Engines, EngineDestroyed);
        yield return (_Fenders, FenderDestroyed);
    }

    public override void SubscribeToEvents()
    {
        foreach (var (group, handler) in Groups())
        {
            // EnemyDestroyed counts down from this number: with three listed gatlings, the third
            // loss reaches 0 and draws a final response.
            group.CountEnemies();
            foreach (var enemy in group._Enemies)
                if (enemy is not null)
                    enemy.OnEventEnemyDestroyed(this, handler);
        }
    }

    public override void UnsubscribeFromEvents()
    {
        // These fresh delegates equal the subscribed ones, having the same method and target.
        foreach (var (_, handler) in Groups()) Unsubscribe(handler);
    }
}
