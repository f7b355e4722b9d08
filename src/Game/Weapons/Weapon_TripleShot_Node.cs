using System.Numerics;
using Noctaris.Engine;
using EngineLog = Noctaris.Engine.Diagnostics.Log;
using EngineTime = Noctaris.Engine.Time;

namespace Noctaris.Weapons;

using Noctaris.Stages;

/// <summary>
/// One muzzle of a <see cref="Weapon_TripleShot"/>, on the muzzle's pivot object: its own fire clock,
/// bullet template, damage, interval, size and launch speed, all set by the gun at each level change. It
/// fires along the pivot's forward axis (taken when the speed is written) through the gun's launch routine.
/// </summary>
public class Weapon_TripleShot_Node : Behaviour
{
    /// <summary>A clock may catch up this many shots in one frame at most; a longer frame drops the rest.</summary>
    public const int MaxShotsPerFrame = 8;

    /// <summary>Intervals at or below this fire nothing: the clock could never catch up.</summary>
    public const float MinFireRate = 1e-4f;

    /// <summary>Raised after every shot of this muzzle with the bullet launched (null when the pool gave none).</summary>
    public event Action<Bullet?>? EventOnFire;

    /// <summary>The owning gun, which launches the bullets.</summary>
    public Weapon? _BaseWeapon;

    protected float m_fFireTime;
    protected Vector3 m_vSpeed;
    protected Bullet? m_Prefab;
    protected float m_fDamage;
    protected float m_fFireRate = 1f;
    protected float m_fBaseFireRate = 1f;
    protected float m_fScale = 1f;
    protected float m_fSpeed;
    protected float m_fDelay;
    protected Transform? m_coTransform;
    protected string m_PrefabGuid = string.Empty;
    private bool m_bBadIntervalReported;

    /// <summary>The muzzle's bullet; setting one prepares its pool (a template without a pool id is reported once and fired unpooled). None: the muzzle does not fire.</summary>
    public Bullet? Prefab
    {
        get => m_Prefab;
        set
        {
            m_Prefab = value;
            m_PrefabGuid = Exists(value) ? Weapon.ResolveBulletPool(value) : string.Empty;
        }
    }

    /// <summary>Launch speed; writing it takes the pivot's current forward axis as the direction.</summary>
    public float Speed
    {
        get => m_fSpeed;
        set
        {
            m_fSpeed = value;
            m_vSpeed = CoTransform.Forward * value;
        }
    }

    public Transform CoTransform => m_coTransform ??= Transform;

    public float Damage { get => m_fDamage; set => m_fDamage = value; }

    /// <summary>Current interval between shots in seconds.</summary>
    public float FireRate { get => m_fFireRate; set => m_fFireRate = value; }

    /// <summary>Interval before the fury factor.</summary>
    public float BaseFireRate { get => m_fBaseFireRate; set => m_fBaseFireRate = value; }

    public float Scale { get => m_fScale; set => m_fScale = value; }

    /// <summary>Phase of the clock, as a fraction of the interval.</summary>
    public float Delay { get => m_fDelay; set => m_fDelay = value; }

    /// <summary>Time accumulated towards the next shot.</summary>
    public float FireTime { get => m_fFireTime; set => m_fFireTime = value; }

    /// <summary>The launch velocity.</summary>
    public Vector3 Velocity => m_vSpeed;

    /// <summary>Restarts the clock at interval x delay.</summary>
    public void Init() => m_fFireTime = m_fFireRate * m_fDelay;

    /// <summary>One shot: counted in the stage's statistics, launched through the gun, sized, announced.</summary>
    public void Fire()
    {
        var stage = Stage.singleton;
        if (Exists(stage)) stage._Stats_ShotsFired++;
        Bullet? bullet = null;
        if (Exists(_BaseWeapon) && m_Prefab is not null)
            bullet = _BaseWeapon.CreateBullet(CoTransform.Position, m_vSpeed, m_Prefab, m_PrefabGuid, m_fDamage);
        if (bullet?.CoBulletScaleAnimation is { } scale) scale.Scale = m_fScale;
        EventOnFire?.Invoke(bullet);
    }

    protected override void OnLateUpdate()
    {
        if (m_fFireRate <= MinFireRate)
        {
            if (!m_bBadIntervalReported)
            {
                m_bBadIntervalReported = true;
                EngineLog.Error($"Weapons: the muzzle \"{GameObject.Name}\" has the interval {m_fFireRate} s; it fires nothing.");
            }
            return;
        }
        m_fFireTime += EngineTime.DeltaTime;
        for (int shots = 0; m_fFireTime >= m_fFireRate; shots++)
        {
            if (shots == MaxShotsPerFrame)
            {
                m_fFireTime %= m_fFireRate;
                break;
            }
            m_fFireTime -= m_fFireRate;
            Fire();
        }
    }
}
