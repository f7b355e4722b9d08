using System.Numerics;
using Noctaris.Engine;
using Noctaris.Engine.Collision;
using Noctaris.Engine.Testing;

namespace Noctaris.Game.Tests.Enemies.Bosses;

using Noctaris.Enemies;
using Noctaris.Players;
using Noctaris.Stages;

/// <summary>
/// The enemy world with a pool manager and a bonus manager whose star pick-ups are counted, and builders of
/// bosses with towers. Bodies are kinematic, colliders triggers, everything on the default layer.
/// </summary>
internal sealed class BossWorld : IDisposable
{
    private readonly EnemyWorld _enemies = new();

    public BossWorld()
    {
        new GameObject("PoolManager").AddComponent<PoolManager>();
        var go = new GameObject("BonusManager");
        go.SetActive(false);
        Bonuses = go.AddComponent<BonusManager>();
        Bonuses.StarPrefab = StarTemplate("Star", eBonusType.Star);
        Bonuses.Star2Prefab = StarTemplate("Star2", eBonusType.Star2x);
        Bonuses.StarNoPointsPrefab = StarTemplate("StarNoPoints", eBonusType.Star);
        Bonuses.Star2NoPointsPrefab = StarTemplate("Star2NoPoints", eBonusType.Star2x);
        go.SetActive(true);
        Bonus.EventCreated += b => Stars.Add(b);
    }

    public TestWorld T => _enemies.T;

    public EnemyWorld Enemies => _enemies;

    public BonusManager Bonuses { get; }

    /// <summary>Every star pick-up made since the last <c>StarsWorth</c> reset.</summary>
    public List<Bonus> Stars { get; } = new();

    /// <summary>What the stars made so far are worth (a big star is five), and forgets them.</summary>
    public int TakeStarsWorth()
    {
        int worth = Stars.Sum(b => b.Type == eBonusType.Star2x ? 5 : 1);
        Stars.Clear();
        return worth;
    }

    /// <summary>
    /// A switched-off boss with a hull collider and a kinematic body, and one tower per entry of
    /// <paramref name="towerStages"/> (its stage), each with its own body and collider; <paramref name="setup"/>
    /// runs before it wakes.
    /// </summary>
    public Boss Boss(float health, int[] towerStages, Action<Boss>? setup = null, float towerHealth = 10f)
    {
        var go = new GameObject("Boss");
        go.SetActive(false);
        var boss = go.AddComponent<Boss>();
        boss.health = health;
        boss.SpawnInvincibleTimer = 0f;
        boss.Model = new GameObject("Model").Transform;
        boss.Model.SetParent(go.Transform, keepWorldPose: false);
        go.AddComponent<Rigidbody>().IsKinematic = true;
        go.AddComponent<SphereCollider>().IsTrigger = true;
        var slots = new Boss.TowerSlot[towerStages.Length];
        for (int i = 0; i < towerStages.Length; i++)
        {
            var t = new GameObject("Tower" + i);
            t.Transform.SetParent(go.Transform, keepWorldPose: false);
            t.Transform.LocalPosition = new Vector3(3f * (i + 1), 0f, 0f);
            var tower = t.AddComponent<Enemy>();
            tower.health = towerHealth;
            tower.SpawnInvincibleTimer = 0f;
            t.AddComponent<Rigidbody>().IsKinematic = true;
            t.AddComponent<SphereCollider>().IsTrigger = true;
            slots[i] = new Boss.TowerSlot { pivot = t.Transform, stageIdx = towerStages[i] };
        }
        boss.towerSlots = slots;
        setup?.Invoke(boss);
        go.SetActive(true);
        return boss;
    }

    /// <summary>Kills <paramref name="enemy"/> at once and steps until its kill was reported.</summary>
    public void Kill(Enemy enemy)
    {
        enemy.TakeDamage(1e6f);
        T.Step(2);
    }

    private GameObject StarTemplate(string name, eBonusType type)
    {
        var go = T.World.CreateTemplateObject(name);
        var node = go.AddComponent<PoolNode>();
        node._NodeUUID = "pool-" + name;
        node._PoolSize = 64;
        go.AddComponent<BonusStar>().Type = type;
        PoolManager.CreatePool(node);
        return go;
    }

    public void Dispose() => _enemies.Dispose();
}
