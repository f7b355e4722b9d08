using Noctaris.Engine.Collision;

namespace Noctaris.Weapons;

using Noctaris.Effects;
using Noctaris.Players;
using Noctaris.Stages;
using Noctaris.UI;

/// <summary>
/// Base of every projectile, the player's and the enemies'. Guns launch bullets through
/// <see cref="Weapon.CreateBullet(Vector3, Vector3, Bullet, string, float)"/>, which takes them from the
/// template's pool, marks their side and damage, sets their velocity and calls <see cref="Init"/>. The base
/// decides when a bullet dies (its time to live, time spent outside the camera box, a damage wave's kill
/// radius), tests bullets that have no collider against every ship by distance, and hands dead bullets back
/// to their pool. Hits that the physics reports (a trigger touching an enemy, or a ship for bullets with a
/// collider) go to each kind's <see cref="OnHit"/>.
/// <para>Set-up before the first frame runs once per object, not per launch: a pooled bullet gets its
/// per-launch state from <see cref="Init"/> alone. Nothing here allocates per frame.</para>
/// </summary>
public partial class Bullet : Behaviour
{
    // The manual hit test walks a copy of the ship list (a hit may change the list); one buffer serves all.
    [WorldLocal(Initializer = "new Player[8]")] private static partial Player[] shipsBuffer { get; set; }

    /// <summary>Factor <see cref="SetSpeed(Vector3)"/> applies to every bullet's velocity (the stage sets it).</summary>
    [WorldLocal(1f)] public static partial float speedMultiplier { get; set; }

    /// <summary>The damage waves now active; a wave adds itself when it starts and removes itself when it ends.</summary>
    [WorldLocal(Initializer = "new()")] public static partial List<BulletWave> m_MegabomsFired { get; }

    /// <summary>A bullet without collider was swept away by a damage wave: the bullet and the wave.</summary>
    [WorldLocal] public static partial event Action<Bullet, BulletWave>? EventDestroyedByMegabomb;

    /// <summary>Seconds the bullet lives after each launch; 0 or less means no limit.</summary>
    [Setting] public float ttl = 1f;

    /// <summary>Radius of the distance test of a bullet without collider.</summary>
    [Setting] public float _ColliderRadius;

    /// <summary>A trail that follows the bullet: a child of the bullet, or a template copied at each launch.</summary>
    [Setting] public GameObject? trailFx;

    /// <summary>The template's pool marker; its identifier names the pool the bullet comes from.</summary>
    [Setting] public PoolNode? _PoolNode;

    /// <summary>Hit effect number + 1 played on a hit; 0 for none.</summary>
    [Setting] public int onHitFxIdx;

    /// <summary>Muzzle effect number + 1 played at the launch; 0 for none.</summary>
    [Setting] public int onFireFxIdx;

    /// <summary>Hit effect number + 1 played when the bullet dies without a hit; 0 for none.</summary>
    [Setting] public int onTimeUpFxIdx;

    /// <summary>A hit of this bullet explodes a running energy shield.</summary>
    [Setting] public bool _EnergyShieldBreaker;

    /// <summary>
    /// True: the bullet's position is its transform's. False: it keeps a position of its own (which may lie
    /// above or below the main plane) and shows it projected onto the main plane along the line of sight.
    /// </summary>
    [Setting] public bool inheritScrollSpeed;

    /// <summary>The side: true for the player's bullets.</summary>
    public bool projectedByPlayer;

    /// <summary>Share of the map's scroll velocity added to the bullet's motion (0 or 1).</summary>
    public float scrollSpeedModifier;

    /// <summary>Leaving the camera box ends the bullet.</summary>
    public bool m_bDestroyOutsideView = true;

    /// <summary>A damage wave's kill radius ends the bullet (bullets without collider only).</summary>
    public bool m_bDestroyByMegabomb = true;

    protected Vector3 m_vSpeed;
    protected float m_fOffscreenTtl;
    protected float m_fDamage;
    protected float m_fTtl;
    protected Transform? m_Trail;
    protected Vector3 m_vPosition;
    protected bool m_bManualCollision;
    protected float m_fSqrColliderRadius;
    protected float m_fOffscreenRadius = 1f;
    protected float m_fActivationOffset;
    protected Transform? m_coTransform;
    protected Collider? m_coCollider;
    protected BulletScaleAnimation? m_coBulletScaleAnimation;

    // Ended in this flight: a second end (two ships touched in one frame, a clear-all after a hit) is ignored.
    private bool m_bEnded;

    // This world's bullet state and clock, taken at the first use: a bullet never changes worlds, and every
    // look-up through the thread's current world costs a thread-local read, which a thousand bullets pay
    // several times each in every frame.
    private Statics? m_Statics;
    private TimeState? m_Clock;

    private Statics Shared => m_Statics ??= S;

    /// <summary>The clock of the bullet's world (its frame and fixed-step times).</summary>
    protected TimeState Clock => m_Clock ??= World.Current.Time;

    /// <summary>This bullet ended: the bullet and whether it hit something.</summary>
    public event Action<Bullet, bool>? EventDestroyed;

    // ---- Properties ----

    /// <summary>Bullets of this kind come from pools.</summary>
    public virtual bool UsePooling => true;

    public Transform CoTransform => m_coTransform ??= Transform;

    public Collider? CoCollider => m_coCollider;

    /// <summary>
    /// The homing turn: direction <paramref name="d"/> turned by <paramref name="angle"/> degrees about the
    /// vertical towards the side of the bullet (its right or its left) on which <paramref name="aim"/> lies on
    /// the play plane; unchanged while the aim is dead ahead or behind.
    /// </summary>
    protected Vector3 TurnToward(Vector3 d, Vector3 aim, float angle)
    {
        var to = Vectors.SafeNormalize((aim - CoTransform.Position) with { Y = 0f });
        float side = Vector3.Dot(to, CoTransform.Right);
        if (side > float.Epsilon) return Vector3.Transform(d, Rotations.AngleAxis(angle, Vector3.UnitY));
        if (side < -float.Epsilon) return Vector3.Transform(d, Rotations.AngleAxis(-angle, Vector3.UnitY));
        return d;
    }

    public BulletScaleAnimation? CoBulletScaleAnimation => m_coBulletScaleAnimation;

    /// <summary>Damage of a hit.</summary>
    public float Damage
    {
        get => m_fDamage;
        set => m_fDamage = value;
    }

    /// <summary>How far above the view the camera box reaches for this bullet (handed over by its gun).</summary>
    public float ActivationOffset
    {
        set => m_fActivationOffset = value;
    }

    /// <summary>The bullet's velocity in units per second.</summary>
    public Vector3 Speed => m_vSpeed;

    /// <summary>Seconds left to live (0 or less without a limit).</summary>
    public float TimeToLive => m_fTtl;

    /// <summary>True once the bullet ended in its current flight.</summary>
    protected bool HasEnded => m_bEnded;

    /// <summary>
    /// The bullet's position: its transform's with <see cref="inheritScrollSpeed"/>, else its own. Writing
    /// its own position also places the transform at its projection onto the main plane (when a stage
    /// camera exists).
    /// </summary>
    public Vector3 Position
    {
        get => inheritScrollSpeed ? CoTransform.Position : m_vPosition;
        set
        {
            if (inheritScrollSpeed)
            {
                CoTransform.Position = value;
                return;
            }
            m_vPosition = value;
            if (GameCamera.IsSingletonCreated) CoTransform.Position = GameCamera.GetMainPlanePosition(value);
        }
    }

    /// <summary>Where the bullet is drawn: its transform's world position.</summary>
    public Vector3 RealPosition => CoTransform.Position;

    public Quaternion Rotation
    {
        get => CoTransform.Rotation;
        set => CoTransform.Rotation = value;
    }

    /// <summary>The trail in use, if any.</summary>
    public Transform? GetTrail() => m_Trail;

    // ---- Launch ----

    /// <summary>Sets the velocity (times <see cref="speedMultiplier"/>).</summary>
    public virtual void SetSpeed(Vector3 velocity) => m_vSpeed = velocity * speedMultiplier;

    /// <summary>The scalar speed form; enemy guns call it after the vector form. Nothing in the base.</summary>
    public virtual void SetSpeed(float speed)
    {
    }

    /// <summary>The bullet's nominal speed; 0 in the base.</summary>
    public virtual float GetSpeed() => 0f;

    /// <summary>The per-launch set-up: time to live, off-screen time, trail objects and collider on.</summary>
    public virtual void Init()
    {
        m_bEnded = false;
        m_fTtl = ttl;
        m_fOffscreenTtl = projectedByPlayer ? 0.15f : 1f;
        if (m_Trail is not null)
        {
            var t = CoTransform;
            for (int i = 0; i < t.ChildCount; i++) t.GetChild(i).GameObject.SetActive(true);
        }
        if (m_coCollider is not null) m_coCollider.Enabled = true;
    }

    /// <summary>
    /// Launches a bullet of <paramref name="template"/> from this bullet, as a gun launches its own: from the
    /// template's own pool, flattened onto the main plane keeping its length, facing its flight, with this
    /// bullet's side and activation offset, the player's or the enemies' rules by this bullet's side, and
    /// the scroll test by this bullet's own setting. Returns the bullet, or null when none came.
    /// </summary>
    protected Bullet? CreateBulletFrom(Vector3 position, Vector3 velocity, Bullet template, float damage) =>
        Launch(position, velocity, template, Weapon.ResolveBulletPool(template), damage, projectedByPlayer, inheritScrollSpeed, m_fActivationOffset);

    /// <summary>
    /// Takes a bullet of <paramref name="template"/> from its pool and launches it from
    /// <paramref name="position"/>: the flight is flattened onto the main plane keeping its length, the
    /// bullet faces its flight, gets the side, damage and activation offset, and its velocity. An enemy
    /// bullet drifts with the map when <paramref name="inheritScroll"/> is set, and flies faster the farther
    /// it starts from the camera (distance / camera height), so a shot from the ground keeps its apparent
    /// speed. Returns the bullet, or null when the pool gave none. Guns and bullets that fire bullets share it.
    /// </summary>
    internal static Bullet? Launch(Vector3 position, Vector3 velocity, Bullet template, string? poolId, float damage,
        bool byPlayer, bool inheritScroll, float activationOffset)
    {
        var fxPosition = inheritScroll ? position : GameCamera.GetMainPlanePosition(position);
        float length = velocity.Length();
        velocity.Y = 0f;
        var flat = Vectors.SafeNormalize(velocity);
        var rotation = flat == Vector3.Zero ? Quaternion.Identity : Rotations.LookRotation(flat, Vector3.UnitY);
        velocity = flat * length;

        var bullet = PoolManager.Create(template, position, rotation, poolId);
        if (bullet is null) return null;
        bullet.projectedByPlayer = byPlayer;
        bullet.GameObject.SetActive(true);
        bullet.Damage = damage;
        bullet.ActivationOffset = activationOffset;
        if (byPlayer)
        {
            bullet.scrollSpeedModifier = 0f;
        }
        else
        {
            if (inheritScroll) bullet.scrollSpeedModifier = 1f;
            var camera = GameCamera.CameraPosition;
            if (camera.Y > 1e-4f) velocity *= Vector3.Distance(camera, position) / camera.Y;
        }
        bullet.SetSpeed(velocity);
        bullet.Init();
        if (template.onFireFxIdx >= 1 && FXManager.IsSingletonCreated) FXManager.singleton.FireFX(template.onFireFxIdx - 1, fxPosition, bullet.Rotation);
        return bullet;
    }

    // ---- Life and death ----

    /// <summary>The base's per-frame rules: ageing, leaving the box, the manual hit test and damage waves.</summary>
    public void UpdateBullet()
    {
        if (GameCamera.SingletonOrNull is not { } camera) return;
        float dt = Clock.DeltaTime;
        // Nothing below moves the bullet before its ship test: the position is worked out once for both.
        var position = CoTransform.Position;
        bool onScreen = camera.IsInsideBox(position, m_fOffscreenRadius, m_fActivationOffset);

        if (m_fTtl > 0f)
        {
            m_fTtl -= dt;
            if (m_fTtl <= 0f || (!onScreen && m_bDestroyOutsideView))
            {
                PlayTimeUpFx(withSound: true);
                DestroyBullet(false);
                return;
            }
        }
        else if (!onScreen && m_bDestroyOutsideView)
        {
            if (m_fOffscreenTtl <= 0f)
            {
                DestroyBullet(false);
                return;
            }
            if (projectedByPlayer && m_coCollider is not null && m_coCollider.Enabled) m_coCollider.Enabled = false;
            m_fOffscreenTtl -= dt;
        }

        if (!m_bManualCollision) return;

        var s = Shared;
        var ships = Player._Players;
        int n = ships.Count;
        if (n == 1)
        {
            // One ship (the usual case): nothing after its test could be disturbed by a change to the list.
            var ship = ships[0];
            if (!m_bEnded && Exists(ship) && !ship.IsInvincible) CheckPlayerCollision(ship, position);
            if (m_bEnded) return;
        }
        else if (n > 0)
        {
            if (s.shipsBuffer.Length < n) s.shipsBuffer = new Player[Math.Max(n, s.shipsBuffer.Length * 2)];
            var buffer = s.shipsBuffer;
            ships.CopyTo(buffer);
            for (int i = 0; i < n; i++)
            {
                var ship = buffer[i];
                buffer[i] = null!;
                if (m_bEnded || !Exists(ship) || ship.IsInvincible) continue;
                CheckPlayerCollision(ship);
            }
            if (m_bEnded) return;
        }

        if (!m_bDestroyByMegabomb) return;
        var waves = s.m_MegabomsFired;
        if (waves.Count == 0) return;
        var p = CoTransform.Position;
        for (int i = 0; i < waves.Count; i++)
        {
            var wave = waves[i];
            if (!Exists(wave)) continue;
            if (Vector3.DistanceSquared(p, wave.ColliderPosition) <= m_fSqrColliderRadius + wave.m_fSqrBulletKillRadius)
            {
                PlayTimeUpFx(withSound: false);
                s.EventDestroyedByMegabomb?.Invoke(this, wave);
                DestroyBullet(false);
                return;
            }
        }
    }

    /// <summary>Whether the bullet lies in the camera box grown by its margin (and its activation offset at the top).</summary>
    public bool IsOnScreen() =>
        GameCamera.SingletonOrNull is { } camera && camera.IsInsideBox(CoTransform.Position, m_fOffscreenRadius, m_fActivationOffset);

    /// <summary>
    /// The distance test against one ship: a hit when the squared distance to the ship's hit sphere is at
    /// most the sum of the two squared radii (a reach of sqrt(r1² + r2²), the tuned feel, not r1 + r2).
    /// </summary>
    public void CheckPlayerCollision(Player? player)
    {
        if (Exists(player)) CheckPlayerCollision(player, CoTransform.Position);
    }

    private void CheckPlayerCollision(Player player, Vector3 position)
    {
        float d2 = Vector3.DistanceSquared(position, player.m_vColliderPosition);
        if (d2 <= m_fSqrColliderRadius + player.m_fSqrColliderRadius) OnHit(player._ShipCollider, player);
    }

    /// <summary>
    /// Ends the bullet: raises <see cref="EventDestroyed"/>, counts a missed player shot, leaves its trail
    /// behind for 3 s and hands the bullet back to its pool (destroyed when it has none). A bullet ends once
    /// per flight; later calls do nothing.
    /// </summary>
    public virtual void DestroyBullet(bool hit)
    {
        if (m_bEnded) return;
        m_bEnded = true;
        EventDestroyed?.Invoke(this, hit);
        if (!hit && projectedByPlayer)
        {
            var stage = Stage.singleton;
            if (Exists(stage)) stage._Stats_ShotsMissed++;
        }
        if (m_Trail is not null)
        {
            var trail = m_Trail;
            m_Trail = null;
            if (Exists(trail))
            {
                trail.SetParent(CoTransform.Parent, keepWorldPose: true);
                Destroy(trail.GameObject, 3f);
            }
        }
        PoolManager.Remove(this, 0f);
    }

    /// <summary>The stage was lost: <see cref="EvGameOver"/>.</summary>
    public void GameOver() => EvGameOver();

    /// <summary>Cuts the remaining time to live to at most 0.1 s (a bullet without a limit keeps none).</summary>
    protected virtual void EvGameOver()
    {
        if (m_fTtl > 0.1f) m_fTtl = 0.1f;
    }

    /// <summary>The game-over dialog finished showing: the bullet ends as a miss.</summary>
    public void EvDialogGameOverEndShowing()
    {
        DialogGameOver.EventEndShowing -= EvDialogGameOverEndShowing;
        ScreenMoments.EventQuitStage -= EQuitStage;
        DestroyBullet(false);
    }

    /// <summary>The player quit the stage: the bullet ends as a miss.</summary>
    public void EQuitStage()
    {
        DialogGameOver.EventEndShowing -= EvDialogGameOverEndShowing;
        ScreenMoments.EventQuitStage -= EQuitStage;
        DestroyBullet(false);
    }

    /// <summary>The reaction to a hit: <paramref name="collider"/> was touched, <paramref name="player"/> is the ship the distance test found.</summary>
    public virtual void OnHit(Collider? collider, Player? player)
    {
    }

    // ---- Effects ----

    /// <summary>The time-up effect, when the bullet has one and is inside the camera's view.</summary>
    protected void PlayTimeUpFx(bool withSound)
    {
        if (onTimeUpFxIdx < 1 || !GameCamera.IsSingletonCreated) return;
        if (!GameCamera.singleton.IsInsideFrustrum(CoTransform.Position, 0f, false)) return;
        if (FXManager.IsSingletonCreated) FXManager.singleton.HitFX(onTimeUpFxIdx - 1, this, withSound);
    }

    /// <summary>The hit effect of this bullet, when it has one.</summary>
    protected void PlayHitFx()
    {
        if (onHitFxIdx >= 1 && FXManager.IsSingletonCreated) FXManager.singleton.HitFX(onHitFxIdx - 1, this, true);
    }

    // ---- Engine hooks ----

    protected override void OnCreate()
    {
        m_fSqrColliderRadius = _ColliderRadius * _ColliderRadius;
        m_coTransform = Transform;
        m_coCollider = GetComponent<Collider>();
        m_coBulletScaleAnimation = GetComponent<BulletScaleAnimation>();
    }

    protected override void OnEnabled()
    {
        m_bEnded = false;
        if (GameCamera.IsSingletonCreated)
        {
            if (inheritScrollSpeed) m_vPosition = CoTransform.Position;
            else Position = CoTransform.Position;
        }
        if (!Exists(trailFx)) return;
        if (trailFx.Transform.Parent is not null)
        {
            m_Trail = trailFx.Transform;
            m_Trail.SetParent(CoTransform, keepWorldPose: true);
        }
        else
        {
            m_Trail = Instantiate(trailFx, CoTransform.Position, CoTransform.Rotation, CoTransform).Transform;
        }
    }

    protected override void OnStart()
    {
        m_fOffscreenRadius = projectedByPlayer ? 0f : 1f;
        if (m_coCollider is null) m_bManualCollision = true;
    }

    protected override void OnUpdate() => UpdateBullet();
}
