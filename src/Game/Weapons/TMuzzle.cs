namespace Noctaris.Weapons;

using Noctaris.Stages;

/// <summary>
/// What a player gun's muzzle has, on the muzzle's pivot object: its own fire clock, bullet template, damage,
/// interval, size and launch speed, all set by the gun at each level change. Each frame the clock advances
/// (by <see cref="AdvanceClock"/>) and fires the shots that are due, a few at most.
/// </summary>
public abstract class TMuzzle : Behaviour
{
    /// <summary>A clock may catch up this many shots in one frame at most; a longer frame drops the rest.</summary>
    public const int MaxShotsPerFrame = 8;

    /// <summary>Intervals at or below this fire nothing: the clock could never catch up.</summary>
    public const float MinFireRate = 1e-4f;

    /// <summary>The owning gun, which launches the bullets.</summary>
    public Weapon? _BaseWeapon;

    protected float m_fFireTime;
    protected Bullet? m_Prefab;
    protected string m_PrefabGuid = string.Empty;
    protected float m_fDamage;
    protected float m_fFireRate = 1f;
    protected float m_fBaseFireRate = 1f;
    protected float m_fScale = 1f;
    protected float m_fSpeed;
    protected float m_fDelay;
    protected Transform? m_coTransform;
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

    /// <summary>Restarts the clock at interval x delay.</summary>
    public virtual void Init() => m_fFireTime = m_fFireRate * m_fDelay;

    /// <summary>One shot of this muzzle.</summary>
    public abstract void Fire();

    /// <summary>The muzzle as the interval error names it.</summary>
    protected virtual string MuzzleName => "muzzle";

    /// <summary>Counts a shot in the stage's statistics.</summary>
    protected static void CountShot()
    {
        var stage = Stage.singleton;
        if (Exists(stage)) stage._Stats_ShotsFired++;
    }

    /// <summary>Advances the fire clock for a frame of <paramref name="dt"/> seconds; by the frame's time unless the muzzle says otherwise.</summary>
    protected virtual void AdvanceClock(float dt) => m_fFireTime += dt;

    protected override void OnLateUpdate()
    {
        if (m_fFireRate <= MinFireRate)
        {
            if (!m_bBadIntervalReported)
            {
                m_bBadIntervalReported = true;
                EngineLog.Error($"Weapons: the {MuzzleName} \"{GameObject.Name}\" has the interval {m_fFireRate} s; it fires nothing.");
            }
            return;
        }
        AdvanceClock(EngineTime.DeltaTime);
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
