namespace Noctaris.Weapons;

using Noctaris.Stages;
using Noctaris.TextAudio;

/// <summary>
/// Base of every gun, the player's and the enemies'. It owns the fire timer, the optional clip and its
/// reload, the damage multiplier, the fire sound, the reaction to the end of the stage and the one routine
/// that takes a bullet from its pool, aims it and launches it (<see cref="CreateBullet(Vector3, Vector3, Bullet, string, float)"/>).
/// <see cref="WeaponPlayer"/> and <see cref="WeaponHostile"/> derive from it and run the firing cycle in
/// their late per-frame step, after every object has moved.
/// <para>Fire "rates" are intervals in seconds between shots: a smaller value fires faster.</para>
/// </summary>
public partial class Weapon : Behaviour
{
    /// <summary>Range (min, max) of the fire sound's random pitch.</summary>
    [Setting] public Vector2 m_vSfxPitchMinMax = new(1f, 1f);

    /// <summary>Range (min, max) of the fire sound's random volume factor.</summary>
    [Setting] public Vector2 m_vSfxVolumeMinMax = new(1f, 1f);

    /// <summary>The bullet the three-argument <see cref="CreateBullet(Vector3, Vector3, float)"/> launches.</summary>
    protected Bullet? m_coBulletPrefab;

    /// <summary>Seconds between two shots.</summary>
    protected float m_fFireRate;

    /// <summary>Seconds since the last shot.</summary>
    protected float m_fFireTime = 1f;

    protected float m_fDamageMultipier = 1f;
    protected Transform? m_COTransform;
    protected SfxStage? m_CoSfxStage;

    /// <summary>How far above the top of the view the gun already counts as visible; handed to each bullet.</summary>
    protected float m_fActivationOffset;

    protected int m_nMaxClipSize;
    protected int m_nCurrentClipSize;
    protected float m_fClipReloadTime;
    protected float m_fReloadTimer;
    protected KVT_FxSequencer? m_coReloadSequence;
    protected bool m_bInheritRotation = true;
    protected bool m_bInheritScrollSpeed;
    protected bool m_bDetonated;

    /// <summary>Pool id of <see cref="m_coBulletPrefab"/>; empty when the template is not pooled.</summary>
    protected string m_strBulletPrefabGuid = string.Empty;

    // ---- Properties ----

    public KVT_FxSequencer? ReloadSequence
    {
        get => m_coReloadSequence;
        set => m_coReloadSequence = value;
    }

    public bool InheritRotation
    {
        get => m_bInheritRotation;
        set => m_bInheritRotation = value;
    }

    public bool InheritScrollSpeed
    {
        get => m_bInheritScrollSpeed;
        set => m_bInheritScrollSpeed = value;
    }

    public float DamageMultiplier
    {
        set => m_fDamageMultipier = value;
    }

    public float ActivationOffset
    {
        set => m_fActivationOffset = value;
    }

    /// <summary>The gun is dead (its owner was destroyed): it fires no more.</summary>
    public bool Detonated => m_bDetonated;

    /// <summary>Seconds between shots.</summary>
    public float FireRate => m_fFireRate;

    /// <summary>Seconds since the last shot (negative while a first delay runs).</summary>
    public float FireTime => m_fFireTime;

    /// <summary>Shots left in the clip.</summary>
    public int CurrentClipSize => m_nCurrentClipSize;

    public virtual bool IsPlayerWeapon => false;

    /// <summary>Damage of one bullet of this gun.</summary>
    public virtual float BulletDamage => 0f;

    // ---- Settings written by the owner ----

    /// <summary>The next shot comes <paramref name="delay"/> seconds later than the interval alone would give.</summary>
    public virtual void SetDelay(float delay) => m_fFireTime = -delay;

    /// <summary>Sets the clip size, fills the clip and sets the reload time.</summary>
    public virtual void SetClip(int clipSize, float reloadTime)
    {
        m_nMaxClipSize = clipSize;
        m_nCurrentClipSize = clipSize;
        m_fClipReloadTime = reloadTime;
    }

    /// <summary>Sets the interval between shots in seconds.</summary>
    public virtual void SetFireRate(float interval) => m_fFireRate = interval;

    // ---- Firing ----

    /// <summary>The base part of every shot: the fire sound of the gun's own sound component, unless detonated.</summary>
    public virtual void Fire()
    {
        if (m_bDetonated || m_CoSfxStage is null) return;
        m_CoSfxStage.Play(null, RandomIn(m_vSfxVolumeMinMax), RandomIn(m_vSfxPitchMinMax));
    }

    /// <summary>Called after each shot of the firing cycle.</summary>
    public virtual void OnFire()
    {
    }

    /// <summary>Marks the gun dead.</summary>
    public virtual void Detonate() => m_bDetonated = true;

    /// <summary>Launches the gun's bullet along <paramref name="direction"/> at <paramref name="speed"/> with <see cref="BulletDamage"/>.</summary>
    public virtual Bullet? CreateBullet(Vector3 position, Vector3 direction, float speed) =>
        m_coBulletPrefab is null ? null : CreateBullet(position, direction * speed, m_coBulletPrefab, m_strBulletPrefabGuid, BulletDamage);

    /// <summary>
    /// Takes a bullet of <paramref name="template"/> from its pool and launches it from
    /// <paramref name="position"/>: the flight is flattened onto the main plane keeping its length, the
    /// bullet faces its flight, gets the gun's side, damage and activation offset, and its velocity. An enemy
    /// gun's bullets drift with the map when the gun inherits the scroll speed, and fly faster the farther
    /// the gun is from the camera (distance / camera height), so a gun on the ground below the plane keeps
    /// its shots' apparent speed. Returns the bullet, or null when the pool gave none.
    /// </summary>
    public Bullet? CreateBullet(Vector3 position, Vector3 velocity, Bullet template, string strPoolId, float damage) =>
        Bullet.Launch(position, velocity, template, strPoolId, damage, IsPlayerWeapon, m_bInheritScrollSpeed, m_fActivationOffset);

    // ---- Stage end ----

    /// <summary>The stage is lost: the gun stops firing and its reload sequence stops.</summary>
    public virtual void EvGameOver() => StopAtStageEnd();

    /// <summary>The stage is completed: as at game over.</summary>
    public virtual void EvGameCompleted() => StopAtStageEnd();

    private void StopAtStageEnd()
    {
        Enabled = false;
        if (Exists(m_coReloadSequence)) m_coReloadSequence.Stop();
    }

    // ---- Engine hooks ----

    protected override void OnCreate()
    {
        m_COTransform = Transform;
        m_CoSfxStage = GetComponent<SfxStage>();
        Stage.OnEventStageCompleted(this, OnStageCompleted);
        Stage.OnEventGameOver(this, OnStageGameOver);
    }

    [WorldLocal(Initializer = "new()")] private static partial HashSet<Bullet> s_ReportedTemplates { get; set; }

    /// <summary>
    /// The pool id of a bullet template, making sure its pool exists. A pooled kind whose template has no
    /// pool id is reported once, naming the template and the field; its bullets are then made and destroyed
    /// one by one, so the gun still fires. Pools belong to the stage's pool manager, which empties them when
    /// it goes: without one (a scene that is not a stage) the bullets are made one by one too.
    /// </summary>
    protected internal static string ResolveBulletPool(Bullet template)
    {
        if (!template.UsePooling || !PoolManager.IsSingletonCreated) return string.Empty;
        var node = template._PoolNode;
        if (!Exists(node) || string.IsNullOrEmpty(node._NodeUUID))
        {
            if (S.s_ReportedTemplates.Add(template))
            {
                string field = Exists(node) ? "_PoolNode._NodeUUID is empty" : "_PoolNode is not set";
                EngineLog.Error($"Weapons: the bullet template \"{template.GameObject.Name}\" has no pool id ({field}); its bullets are made one by one instead of coming from a pool.");
            }
            return string.Empty;
        }
        PoolManager.CreatePool(template);
        return node._NodeUUID;
    }

    /// <summary>A uniform draw between the range's x and y.</summary>
    protected static float RandomIn(Vector2 range) => range.X == range.Y ? range.X : GameRandom.Range(range.X, range.Y);

    // The stage's callback fields call the overridable handlers, so a kind's extension runs.
    private void OnStageCompleted() => EvGameCompleted();

    private void OnStageGameOver() => EvGameOver();
}
