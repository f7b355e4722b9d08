namespace Noctaris.Weapons;

using Noctaris.Enemies;

/// <summary>
/// The mega bomb's wave: it damages each enemy it reaches once, through the first of the enemy's colliders
/// that it reaches, by its damage times the enemy's mega-bomb factor, and counts the kills. An enemy that
/// leaves the wave (that collider leaving) and comes back is hit again.
/// </summary>
public class MegaBombWave : MegaWave<MegaBombWave>
{
    /// <summary>The enemies reached, each with the collider through which it was reached.</summary>
    protected readonly Dictionary<Enemy, Collider> m_vHitEnemies = new();

    private readonly Dictionary<Enemy, Action<Enemy>> m_vReleases = new();

    /// <summary>A remembered enemy died: it is forgotten.</summary>
    public void EvEnemyDestroyed(Enemy coEnemy)
    {
        if (!m_vHitEnemies.Remove(coEnemy)) return;
        Release(coEnemy);
    }

    protected override void OnTriggerBegin(Collider other)
    {
        if (m_fDamage <= 0f) return;
        var enemy = EnemyOf(other);
        if (enemy is null || !enemy.isVisible || enemy.m_bDestroyed) return;
        if (!m_vHitEnemies.TryGetValue(enemy, out var through))
        {
            through = other;
            m_vHitEnemies.Add(enemy, other);
            Action<Enemy> onDestroyed = _ => EvEnemyDestroyed(enemy); // a handler of its own for each enemy
            m_vReleases[enemy] = onDestroyed;
            enemy.OnEventEnemyDestroyed(this, onDestroyed);
        }
        if (!ReferenceEquals(through, other)) return;
        enemy.TakeDamage(m_fDamage * enemy._MegaBombDmgModifier);
        if (enemy.m_bDestroyed) m_nNumEnemiesDestroyed++;
    }

    protected override void OnTriggerEnd(Collider other)
    {
        var enemy = EnemyOf(other);
        if (enemy is null || !m_vHitEnemies.TryGetValue(enemy, out var through) || !ReferenceEquals(through, other)) return;
        m_vHitEnemies.Remove(enemy);
        Release(enemy);
    }

    private void Release(Enemy enemy)
    {
        if (m_vReleases.Remove(enemy, out var handler)) Unsubscribe(handler);
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        foreach (var enemy in m_vHitEnemies.Keys)
            if (Exists(enemy)) Release(enemy);
        m_vHitEnemies.Clear();
    }
}
