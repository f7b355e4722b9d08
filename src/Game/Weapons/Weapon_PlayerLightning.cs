using Noctaris.Engine.Collision;

namespace Noctaris.Weapons;

using Noctaris.Effects;
using Noctaris.Enemies;
using Noctaris.Stages;

/// <summary>
/// The lightning gun a copilot grants. It fires no bullets: the first enemy that touches its reach (a
/// trigger on the gun's object) is locked, a procedural bolt is drawn to it, and it takes the level's damage
/// per second, every frame, until it dies, leaves the reach or the gun is switched off; then the gun
/// waits for the next enemy, which the staying contacts lock at once. It locks from the trigger reactions,
/// which reach it also while it is disabled, and runs its frame step only while it holds a target.
/// </summary>
public class Weapon_PlayerLightning : WeaponPlayerDischarge
{
    /// <summary>A level record: its damage is the damage per second.</summary>
    [Serializable]
    public class WeaponLevel_Lightning : WeaponLevel
    {
    }

    [Setting] public List<WeaponLevel_Lightning> _WeaponLevels = new();

    // The bolt object carries a PiorunProcedural drawn to the target.
    protected PiorunProcedural? m_ProcPiorun;
    protected Enemy? myTarget;
    private Action<Enemy>? m_OnTargetDestroyed;

    public Weapon_PlayerLightning()
    {
        m_CurrentWeaponLevel = new WeaponLevel_Lightning();
    }

    /// <summary>The locked enemy, or none.</summary>
    public Enemy? Target => myTarget;

    public override int GetMaxLevel() => _WeaponLevels.Count;

    /// <summary>Levels 0 to 60: the damage per second blended between the records; no bullet.</summary>
    public override void SetLevel(int level)
    {
        if (!TrySetLevelModel(_WeaponLevels.Count, level, 60)) return;
        var (_, c, n) = LevelRecords(_WeaponLevels);
        m_CurrentWeaponLevel._Damage = Maths.Lerp(c._Damage, n._Damage, m_nCurrentWeaponUpgradeT);
    }

    /// <summary>The lightning fires no shots.</summary>
    public override void Fire()
    {
    }

    /// <summary>The switch; switching off also releases a lock.</summary>
    public override bool Active
    {
        get => base.Active;
        set
        {
            base.Active = value;
            if (!value) Deactivate();
        }
    }

    /// <summary>Switched off, the lightning releases its lock.</summary>
    protected override void Released() => ClearTarget();

    public void SetTarget(Enemy coEnemy)
    {
        ClearTarget();
        myTarget = coEnemy;
        m_OnTargetDestroyed = _ => EvEnemyDestroyed(coEnemy);
        coEnemy.OnEventEnemyDestroyed(this, m_OnTargetDestroyed);
    }

    public void ClearTarget()
    {
        if (m_OnTargetDestroyed is not null) Unsubscribe(m_OnTargetDestroyed);
        m_OnTargetDestroyed = null;
        myTarget = null;
    }

    public void EvEnemyDestroyed(Enemy coEnemy) => Deactivate();

    /// <summary>The stage is lost: the gun stops, and a held lock is released with its bolt and sound.</summary>
    public override void EvGameOver()
    {
        base.EvGameOver();
        Deactivate();
    }

    /// <summary>The stage is completed: as at game over.</summary>
    public override void EvGameCompleted()
    {
        base.EvGameCompleted();
        Deactivate();
    }

    // ---- Reach ----

    protected override void OnTriggerBegin(Collider other) => TryLock(other);

    /// <summary>An enemy already inside the reach is locked as soon as the gun is free.</summary>
    protected override void OnTriggerStay(Collider other) => TryLock(other);

    private void TryLock(Collider other)
    {
        if (!Active || Exists(myTarget)) return;
        if (other.AttachedBody is not { } body || body.GameObject.GetComponent<Enemy>() is not { } enemy) return;
        if (Exists(m_ProcPiorun)) m_ProcPiorun.Target = enemy.colliderTransform is { } hit && Exists(hit) ? hit : other.Transform;
        SetTarget(enemy);
        if (Exists(_Piorun)) _Piorun.SetActive(true);
        if (Exists(_FlashFX)) _FlashFX.Play();
        if (Exists(_Sound)) _Sound.Play();
        Enabled = true;
    }

    /// <summary>Any collider of the locked enemy leaving the reach releases it (the staying contacts may lock it again).</summary>
    protected override void OnTriggerEnd(Collider other)
    {
        if (m_Off || !Exists(myTarget)) return;
        if (other.AttachedBody is { } body && ReferenceEquals(body.GameObject.GetComponent<Enemy>(), myTarget)) Deactivate();
    }

    // ---- Frame ----

    /// <summary>While locked: the damage per second over the frame, the hit effect at the target; a destroyed target is released.</summary>
    protected override void OnUpdate()
    {
        Transform.LocalPosition = System.Numerics.Vector3.Zero;
        var target = myTarget;
        if (Exists(target))
        {
            target.TakeDamage(m_CurrentWeaponLevel._Damage * EngineTime.DeltaTime, target.Position);
            if (_HitFxIndex >= 0 && FXManager.IsSingletonCreated)
            {
                var at = target.colliderTransform is { } hit && Exists(hit) ? hit.Position : target.getRealPos();
                FXManager.singleton.HitFX(_HitFxIndex, at);
            }
            if (!target.m_bDestroyed) return;
        }
        Deactivate();
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        m_ProcPiorun = Exists(_Piorun) ? _Piorun.GetComponent<PiorunProcedural>() : null;
        Stage.OnEventQuitGame(this, EvQuitGame);
    }

    /// <summary>The gun waits, disabled, for its first lock.</summary>
    protected override void OnStart()
    {
        base.OnStart();
        if (!Exists(myTarget)) Enabled = false;
    }
}
