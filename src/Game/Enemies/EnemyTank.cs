namespace Noctaris.Enemies;

using Noctaris.Stages;

/// <summary>
/// A carrier whose own hull cannot be hit while its turrets (enemies mounted on it) live. When its last
/// turret is destroyed it becomes hittable, coasts to a stop and, when so set, blows up. A tank without
/// turrets is hittable from the start and never blows itself up.
/// </summary>
public class EnemyTank : Enemy
{
    /// <summary>Damage that destroys a unit at once.</summary>
    public const float SelfDestructionDamage = 1000f;

    /// <summary>Smoothing time of the coasting, seconds.</summary>
    public const float CoastSmoothTime = 0.5f;

    /// <summary>Transforms each carrying an <see cref="Enemy"/>: the turrets.</summary>
    [Setting] public Transform?[] towerSlots = Array.Empty<Transform?>();

    /// <summary>Blow up when the last turret dies.</summary>
    [Setting] public bool _DestroyWithTurret;

    /// <summary>The turrets still alive.</summary>
    public readonly List<Enemy> turrets = new();

    /// <summary>State of the speed smoothing.</summary>
    public float accel;

    /// <summary>The speed the tank eases towards.</summary>
    public float targetSpeed;

    /// <summary>Collects the turrets; each is kept out of the stage's counts.</summary>
    public void CreateTowers()
    {
        turrets.Clear();
        for (int i = 0; i < towerSlots.Length; i++)
        {
            var slot = towerSlots[i];
            if (!Exists(slot) || slot.GetComponent<Enemy>() is not { } turret) continue;
            turret.ignoreStats = true;
            turrets.Add(turret);
        }
    }

    /// <summary>
    /// A kill anywhere: only the tank's own turrets count. When the last goes the hull can be hit, the tank
    /// stops, and with <see cref="_DestroyWithTurret"/> it blows up.
    /// </summary>
    public void EventEnemyKilled(Enemy enemy)
    {
        if (!turrets.Remove(enemy) || turrets.Count > 0) return;
        if (m_coRigidbody is not null && m_coRigidbody.IsAlive) m_coRigidbody.DetectCollisions = true;
        targetSpeed = 0f;
        if (_DestroyWithTurret) TakeDamage(SelfDestructionDamage);
    }

    /// <summary>
    /// First run: the base, then the turrets; while it has any the hull is shielded and the tank follows the
    /// kills. (Deciding this here, not at the first kill of any enemy, keeps a tank without turrets from
    /// blowing itself up when some other unit dies.)
    /// </summary>
    protected override void OnStart()
    {
        base.OnStart();
        targetSpeed = Speed;
        CreateTowers();
        if (turrets.Count == 0) return;
        if (m_coRigidbody is not null && m_coRigidbody.IsAlive) m_coRigidbody.DetectCollisions = false;
        EnemyTank.OnOnKilledEvent(this, EventEnemyKilled);
    }

    protected override void OnUpdate()
    {
        base.OnUpdate();
        Speed = Maths.SmoothDamp(Speed, targetSpeed, ref accel, CoastSmoothTime, EngineTime.DeltaTime);
    }

    /// <summary>A living tank that leaves costs the combo, with its sound.</summary>
    protected override void OnDisabled()
    {
        base.OnDisabled();
        var stage = Stage.singleton;
        if (health > 0f && Exists(stage) && !ignoreStats) stage.ResetPornoPoints(true);
    }
}
