using Noctaris.Engine.Members;

namespace Noctaris.Effects.Destruction;

using Noctaris.Enemies;
using Noctaris.Stages;

/// <summary>
/// Blows its enemy up by itself once the camera comes within <see cref="TriggerDistance"/> scroll steps of
/// it, after a random delay. A detonated enemy scores nothing. When the player kills the enemy first, the
/// detonator destroys its listed objects instead.
/// </summary>
public class Detonator : Behaviour
{
    /// <summary>Scroll steps ahead of the camera at which the countdown starts.</summary>
    public const int TriggerDistance = 9;

    /// <summary>Damage that destroys any unit at once.</summary>
    public const float DetonationDamage = 1000f;

    /// <summary>The enemy to blow up.</summary>
    [Setting] public Enemy? _DetonateEnemy;

    /// <summary>Shortest (x) and longest (y) delay in seconds.</summary>
    [Setting] public System.Numerics.Vector2 _DelayMinMax;

    /// <summary>Destroyed when the enemy dies before its detonation.</summary>
    [Setting] public GameObject[] _DestroyObjects = Array.Empty<GameObject>();

    /// <summary>While set the camera is not watched: before the game starts and once the countdown runs.</summary>
    public bool m_bVisible = true;

    /// <summary>The enemy's position in scroll steps.</summary>
    public int m_nFastPos;

    protected override void OnCreate()
    {
        Stage.OnEventStartGame(this, EvStartGame);
        var enemy = _DetonateEnemy;
        if (enemy is not null) enemy.OnEventEnemyDestroyed(this, EvEnemyDestroyed);
    }

    /// <summary>The game started: the enemy's depth becomes scroll steps and the camera is watched.</summary>
    public void EvStartGame()
    {
        var enemy = _DetonateEnemy;
        if (GameCamera.IsSingletonCreated && enemy is not null && enemy.IsAlive)
            m_nFastPos = GameCamera.singleton.DistanceToFastPos(enemy.Transform.Position.Z);
        m_bVisible = false;
    }

    protected override void OnUpdate()
    {
        if (m_bVisible || !GameCamera.IsSingletonCreated) return;
        if (m_nFastPos - GameCamera.singleton.FastPos > TriggerDistance) return;
        m_bVisible = true;
        Schedule("Detonate", GameRandom.Range(_DelayMinMax.X, _DelayMinMax.Y));
    }

    /// <summary>Destroys the enemy with no points for the kill.</summary>
    public void Detonate()
    {
        Unsubscribe((Action<Enemy>)EvEnemyDestroyed);
        var enemy = _DetonateEnemy;
        // An enemy the player already killed keeps the points of that kill.
        if (enemy is null || !enemy.IsAlive || enemy.IsDestroyed) return;
        enemy.points = 0;
        enemy.TakeDamage(DetonationDamage);
    }

    /// <summary>The enemy died before its detonation: the listed objects go with it.</summary>
    public void EvEnemyDestroyed(Enemy enemy)
    {
        foreach (var go in _DestroyObjects)
            if (go is not null && go.IsAlive) Destroy(go);
    }

    protected override void DeclareMembers(MemberTable.Builder b)
    {
        base.DeclareMembers(b);
        b.For<Detonator>().Action("Detonate", c => c.Detonate());
    }
}
