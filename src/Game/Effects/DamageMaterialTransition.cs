using Noctaris.Enemies;
using Noctaris.Engine.Rendering;

namespace Noctaris.Effects;

/// <summary>
/// Blends damage into the own materials of a set of renderers: "_Transition" follows 1 − health fraction at
/// every health change of the <see cref="Enemy"/> on the same object, from 0 when created, until the enemy
/// is destroyed.
/// </summary>
public class DamageMaterialTransition : Behaviour
{
    [Setting] public Renderer[]? _Renderers;

    public Material?[] m_Materials = Array.Empty<Material?>();
    public Enemy? m_Enemy;

    protected override void OnCreate()
    {
        m_Enemy = GetComponent<Enemy>();
        var renderers = _Renderers;
        if (renderers is null || renderers.Length == 0)
        {
            Enabled = false;
            return;
        }
        m_Materials = new Material?[renderers.Length];
        for (int i = 0; i < renderers.Length; i++)
            m_Materials[i] = renderers[i] is { } r && r.IsAlive ? r.Material : null;
        SetTransition(0f);
        RegisterEvents();
    }

    public void SetTransition(float fTransition)
    {
        for (int i = 0; i < m_Materials.Length; i++) m_Materials[i]?.SetFloat("_Transition", fTransition);
    }

    public void EvEnemyHealthChanged(float fHealth, float fMaxHealth)
    {
        float fraction = fMaxHealth > 0f ? fHealth / fMaxHealth : 0f;
        SetTransition(1f - Math.Clamp(fraction, 0f, 1f));
    }

    public void EvEnemyDestroyed(Enemy coEnemy) => UnregisterEvents();

    /// <summary>Follows the enemy's health until it is destroyed (or this component is).</summary>
    public void RegisterEvents()
    {
        var enemy = m_Enemy;
        if (enemy is null) return;
        enemy.OnEventEnemyHealthChanged(this, EvEnemyHealthChanged);
        enemy.OnEventEnemyDestroyed(this, EvEnemyDestroyed);
    }

    public void UnregisterEvents()
    {
        Unsubscribe((Action<float, float>)EvEnemyHealthChanged);
        Unsubscribe((Action<Enemy>)EvEnemyDestroyed);
    }
}
