using Noctaris.Engine.Collision;

namespace Noctaris.Weapons;

using Noctaris.Enemies;

/// <summary>
/// The expanding damage wave a mega bomb releases: a sphere that grows its local scale by
/// <see cref="GrowthSpeed"/> a second for <see cref="Range"/> / <see cref="GrowthSpeed"/> seconds where it
/// was released (the map scrolls on under it), damages the enemies that enter it, and, while it is listed
/// in <see cref="Bullet.m_MegabomsFired"/>, wipes out the enemies' colliderless bullets within its kill
/// radius. Waves are made and destroyed, not pooled; their start and end are announced class-wide.
/// </summary>
public partial class BulletWave : Bullet
{

    /// <summary>A wave was activated.</summary>
    [WorldLocal] public static partial event Action<BulletWave>? EventBulletWaveCreated;

    /// <summary>A wave object was destroyed.</summary>
    [WorldLocal] public static partial event Action<BulletWave>? EventBulletWaveDestroyed;

    /// <summary>The damage the wave starts with at activation (its releaser sets its own right after).</summary>
    [Setting] public float _DamageOnEnter = 30f;

    /// <summary>Growth of the local scale per second, on all three axes.</summary>
    [Setting] public float GrowthSpeed;

    /// <summary>The sphere whose scaled radius is the kill radius; the wave's own sphere when unset.</summary>
    [Setting] public SphereCollider? _BulletKillCollider;

    /// <summary>A wave is not swept away by waves.</summary>
    public BulletWave()
    {
        m_bDestroyByMegabomb = false;
    }

    /// <summary>Kill radius: the wave's local x scale times the kill sphere's radius.</summary>
    public float m_fBulletKillRadius;

    /// <summary>Squared radius inside which colliderless enemy bullets are wiped.</summary>
    public float m_fSqrBulletKillRadius;

    protected Transform? m_BulletKillTransform;

    public override bool UsePooling => false;

    /// <summary>What the wave still grows: seconds left x growth speed. Write it after <see cref="GrowthSpeed"/>.</summary>
    public float Range
    {
        get => ttl * GrowthSpeed;
        set => ttl = GrowthSpeed != 0f ? value / GrowthSpeed : 0f;
    }

    public float SqrBulletKillRadius => m_fSqrBulletKillRadius;

    /// <summary>The wave's kill point (the kill sphere's object).</summary>
    public virtual Vector3 ColliderPosition => (m_BulletKillTransform ?? CoTransform).Position;

    /// <summary>The waves now active.</summary>
    public static List<BulletWave> MegabomsFired => m_MegabomsFired;

    /// <summary>Starts a placed wave: the player's side, the start damage, listed and announced.</summary>
    public virtual void ActivateBullet()
    {
        projectedByPlayer = true;
        m_fDamage = _DamageOnEnter;
        Enabled = true;
        m_MegabomsFired.Add(this);
        S.EventBulletWaveCreated?.Invoke(this);
    }

    /// <summary>The wave's time is up: its object goes at the end of the frame.</summary>
    public virtual void EvWaveFinished() => Destroy(GameObject);

    /// <summary>Growth and ageing (the bullet base's own rules do not apply to waves).</summary>
    protected override void OnUpdate()
    {
        float dt = EngineTime.DeltaTime;
        var t = CoTransform;
        t.LocalScale += Vector3.One * (GrowthSpeed * dt);
        ttl -= dt;
        if (_BulletKillCollider is not null)
        {
            m_fBulletKillRadius = t.LocalScale.X * _BulletKillCollider.Radius;
            m_fSqrBulletKillRadius = m_fBulletKillRadius * m_fBulletKillRadius;
        }
        if (ttl <= 0f) EvWaveFinished();
    }

    /// <summary>An enemy reached by a plain wave takes its damage (a visible one, whatever the damage).</summary>
    protected override void OnTriggerBegin(Collider other)
    {
        if (other.AttachedBody is { } body && body.GameObject.GetComponent<Enemy>() is { } enemy && enemy.isVisible)
            enemy.TakeDamage(m_fDamage);
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        _BulletKillCollider ??= GetComponent<SphereCollider>();
        m_BulletKillTransform = _BulletKillCollider is not null ? _BulletKillCollider.Transform : CoTransform;
    }

    protected override void OnDestroyed()
    {
        m_MegabomsFired.Remove(this);
        S.EventBulletWaveDestroyed?.Invoke(this);
    }

    /// <summary>The enemy behind a collider, when it is one.</summary>
    protected static Enemy? EnemyOf(Collider other) =>
        other.AttachedBody is { } body ? body.GameObject.GetComponent<Enemy>() : null;
}
