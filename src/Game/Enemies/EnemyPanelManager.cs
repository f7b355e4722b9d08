namespace Noctaris.Enemies;

/// <summary>
/// The stage's pool of HUD health panels: every enemy with <see cref="Enemy._ShowHealthBar"/> gets a panel
/// when it is enabled and gives it back when it is disabled, or when the panel releases itself. Twenty panels
/// are made in advance; more are made when more enemies need one at once, and they stay in the pool.
/// </summary>
public class EnemyPanelManager : Behaviour
{
    /// <summary>Panels made in advance.</summary>
    public const int POOL_SIZE = 20;

    /// <summary>The name every panel of the pool is given.</summary>
    public const string PanelName = "Enemy Panel";

    /// <summary>The panel that is cloned.</summary>
    [Setting] public EnemyPanelGUI? _EnemyPanelPrefab;

    /// <summary>The tuning of enemies without their own.</summary>
    [Setting] public SOEnemyPanelParam? _DefaultPanelParams;

    /// <summary>Each enemy with its panel.</summary>
    public readonly Dictionary<Enemy, EnemyPanelGUI> m_vEnemiesDict = new(ReferenceEqualityComparer.Instance);

    /// <summary>The free panels; new ones go to the end, panels are taken from the front.</summary>
    public readonly List<EnemyPanelGUI> m_vFreePanels = new();

    /// <summary>All panels the pool made.</summary>
    public int PanelCount { get; private set; }

    /// <summary>A new panel: a switched-off copy under the manager, named <see cref="PanelName"/>; none without a template.</summary>
    public EnemyPanelGUI? CreatePanel()
    {
        if (_EnemyPanelPrefab is null) return null;
        var panel = Instantiate(_EnemyPanelPrefab, Transform.Position, System.Numerics.Quaternion.Identity);
        var go = panel.GameObject;
        go.SetActive(false);
        go.Transform.SetParent(Transform, keepWorldPose: true);
        go.Name = PanelName;
        panel.EventPanelReleased += EvPanelReleased;
        PanelCount++;
        return panel;
    }

    /// <summary>The first free panel, or a new one when none is free.</summary>
    public EnemyPanelGUI? GetPanel()
    {
        if (m_vFreePanels.Count == 0) return CreatePanel();
        var panel = m_vFreePanels[0];
        m_vFreePanels.RemoveAt(0);
        return panel;
    }

    /// <summary>Takes a panel back: detached, switched off, at the end of the free list; a free or gone panel is left alone.</summary>
    public void DeactivatePanel(EnemyPanelGUI? panel)
    {
        if (panel is null || !Exists(panel) || m_vFreePanels.Contains(panel)) return;
        panel.DetachEnemy();
        panel.GameObject.SetActive(false);
        m_vFreePanels.Add(panel);
    }

    /// <summary>An enemy was enabled: one with a health bar and no panel yet gets one.</summary>
    public void EvEnemyEnabled(Enemy enemy)
    {
        if (!Exists(enemy) || !enemy._ShowHealthBar || m_vEnemiesDict.ContainsKey(enemy)) return;
        var panel = GetPanel();
        if (panel is null) return;
        m_vEnemiesDict.Add(enemy, panel);
        panel.AttachEnemy(enemy, enemy._HealthBarCustomParams ?? _DefaultPanelParams);
        enemy.EventEnemyDisabled += EvEnemyDisabled;
        panel.GameObject.SetActive(true);
        UpdatePanel(enemy, panel);
    }

    /// <summary>An enemy with a panel was disabled: its panel comes back.</summary>
    public void EvEnemyDisabled(Enemy enemy)
    {
        if (!m_vEnemiesDict.TryGetValue(enemy, out var panel)) return;
        enemy.EventEnemyDisabled -= EvEnemyDisabled;
        DeactivatePanel(panel);
        m_vEnemiesDict.Remove(enemy);
    }

    /// <summary>A panel gave itself up: as its enemy's disabling, or, with its enemy gone, the panel alone comes back.</summary>
    public void EvPanelReleased(Enemy? enemy, EnemyPanelGUI panel)
    {
        if (enemy is not null && Exists(enemy))
        {
            EvEnemyDisabled(enemy);
            return;
        }
        if (enemy is not null && m_vEnemiesDict.Remove(enemy)) enemy.EventEnemyDisabled -= EvEnemyDisabled;
        DeactivatePanel(panel);
    }

    /// <summary>Called after a panel was attached; nothing here.</summary>
    public virtual void UpdatePanel(Enemy enemy, EnemyPanelGUI panel)
    {
    }

    protected override void OnStart()
    {
        Enemy.OnEventEnemyEnabled(this, EvEnemyEnabled);
        for (int i = 0; i < POOL_SIZE; i++)
            if (CreatePanel() is { } panel) m_vFreePanels.Add(panel);
    }

    protected override void OnDestroyed()
    {
        foreach (var enemy in m_vEnemiesDict.Keys) enemy.EventEnemyDisabled -= EvEnemyDisabled;
        m_vEnemiesDict.Clear();
    }
}
