namespace Noctaris.Weapons;

using Noctaris.Effects.Ribbons;
using Noctaris.Enemies;
using Noctaris.Play;
using Noctaris.Players;
using Noctaris.Stages;

/// <summary>
/// The homing missile of both sides. The player's picks the visible lockable enemy of highest lock
/// priority, then greatest durability, and steers at it for its whole flight with a turn rate that grows;
/// a search that finds nothing makes it give up (it flies straight and lives at most 0.5 s more). An
/// enemy's missile homes on a ship (or the decoy) for its tracking time and then flies straight. A crazy
/// missile wanders instead of homing. Missiles move in the late step, after everything else has moved,
/// are never ended for leaving the view, and end at their first trigger contact.
/// <para>Every launch starts afresh: the search delay, the remembered enemy, the scatter of the speeds and
/// the card factor on the damage are set per launch, so a pooled missile flies like a new one.</para>
/// </summary>
public class BulletMissile : HomingBullet
{
    /// <summary>Written with <see cref="HomingBullet.deltaDRot"/> by the launchers; read by nothing.</summary>
    [Setting] public float returnDRot;

    /// <summary>Scatter the speeds at each launch by factors between 1 - <see cref="random"/> and 1 + <see cref="random"/>.</summary>
    [Setting] public bool randomizeParameters;

    /// <summary>Crazy flight: the missile wanders instead of homing.</summary>
    [Setting] public bool isCrazy;

    /// <summary>Chance per frame, times the time scale, that a crazy missile reverses its wandering.</summary>
    [Setting] public float crazyChance;

    /// <summary>Relative scatter.</summary>
    [Setting] public float random;

    // Per-launch factors: the scatter of the speeds and, for an enemy's missile, the stage's bullet speed.
    protected float m_fStartSpeedFactor = 1f;
    protected float m_fEndSpeedFactor = 1f;
    protected float m_fTurnFactor = 1f;
    private float m_fTemplateDeltaDRot;
    private bool m_bTemplateRead;

    /// <summary>The player's plain and cluster missiles give up after a search that finds nothing; the mini missile searches on.</summary>
    protected virtual bool GivesUp => true;

    /// <summary>Only the plain and mini missiles need a visible, active collider object on their target.</summary>
    protected virtual bool NeedsActiveCollider => true;

    /// <summary>The plain missile rests in a paused game; the other kinds have no such test.</summary>
    protected virtual bool RestsWhenPaused => true;

    /// <summary>Seconds until the next search.</summary>
    public float TrackingDelay => m_fTrackingDelay;

    /// <summary>The lowest and highest speeds of this flight (scatter and stage factor applied).</summary>
    public float FlightStartSpeed => startSpeed * m_fStartSpeedFactor;

    public float FlightEndSpeed => endSpeed * m_fEndSpeedFactor;

    // ---- Launch ----

    /// <summary>The scalar launch speed an enemy gun hands over: the lowest flight speed.</summary>
    public override float GetSpeed() => endSpeed;

    /// <summary>
    /// Each launch: the base's set-up, then the target (none for the player's, a ship for an enemy's), the
    /// turn rate, the tracking time, a search at the first step, the scatter and the card factor.
    /// </summary>
    public override void Init()
    {
        base.Init();
        ReadTemplateValues();
        targetEnemy = null;
        target = projectedByPlayer ? null : BulletAccelerated.FindPlayerTarget();
        angularSpeed = startDRot;
        m_fTrackingTime = trackingTime;
        m_fTrackingDelay = 0f;
        m_fStartSpeedFactor = 1f;
        m_fEndSpeedFactor = 1f;
        m_fTurnFactor = 1f;
        deltaDRot = m_fTemplateDeltaDRot;
        if (randomizeParameters && random != 0f) Scatter();
        if (isCrazy) deltaDRot *= GameRandom.Range(-random, random);
        if (!projectedByPlayer && StageParams.IsSingletonCreated) m_fEndSpeedFactor *= StageParams.singleton.BulletsSpeedMultipier;
        m_fAccel = MathF.Pow(accel, 30f);
        if (RunRecord.Cards is { } cards) m_fDamage *= cards.MissileForceModificator;
    }

    /// <summary>The scatter of one launch (the mini missile also scatters its turn rates).</summary>
    protected virtual void Scatter()
    {
        m_fStartSpeedFactor = ScatterFactor();
        m_fEndSpeedFactor = ScatterFactor();
    }

    protected float ScatterFactor() => GameRandom.Range(1f - random, 1f + random);

    // The crazy wander changes the template's turn growth in place; each launch starts from the template's.
    private void ReadTemplateValues()
    {
        if (m_bTemplateRead) return;
        m_bTemplateRead = true;
        m_fTemplateDeltaDRot = deltaDRot;
    }

    // ---- Flight ----

    /// <summary>The flight step, after every object has moved.</summary>
    protected override void OnLateUpdate()
    {
        if (HasEnded) return;
        float dt = EngineTime.DeltaTime;
        if (RestsWhenPaused && dt <= 0.00001f) return;
        UpdateLogic(dt);
    }

    /// <summary>One step of crazy or homing flight.</summary>
    protected virtual void UpdateLogic(float dt)
    {
        if (isCrazy)
        {
            float scale = EngineTime.TimeScale;
            if (GameRandom.Value < crazyChance * scale) deltaDRot = -deltaDRot;
            var velocity = CoTransform.Forward * m_vSpeed.Length() + GameCamera.ScrollSpeed * scrollSpeedModifier;
            Position += velocity * dt;
            var euler = CoTransform.EulerAngles;
            Rotation = Rotations.Euler(euler + new Vector3(0f, deltaDRot * scale, 0f));
            return;
        }

        if (m_fTrackingTime > 0f) m_fTrackingTime -= dt;
        else if (!projectedByPlayer) target = null;

        TrackTarget();

        if (!Exists(target))
        {
            m_fTrackingDelay -= dt;
            if (m_fTrackingDelay <= float.Epsilon)
            {
                m_fTrackingDelay = SearchInterval;
                FindTarget();
                if (projectedByPlayer && !Exists(target) && GivesUp)
                {
                    m_fTrackingDelay = 1000f;
                    m_fTtl = MathF.Min(m_fTtl, 0.5f);
                }
            }
        }

        var v = m_vSpeed + GameCamera.ScrollSpeed * scrollSpeedModifier;
        Position += v * dt;
        var dir = Vectors.SafeNormalize(v);
        if (dir != Vector3.Zero) Rotation = Rotations.LookRotation(dir, Vector3.UnitY);
    }

    /// <summary>
    /// Speed towards the end speed, and a turn at the full turn rate towards the target's side (not a
    /// proportional one), the rate growing to its maximum; the speed stays within the flight's bounds.
    /// </summary>
    public void TrackTarget()
    {
        float dt = EngineTime.DeltaTime;
        float m = speedMultiplier;
        float s = m_vSpeed.Length();
        var d = Vectors.SafeNormalize(m_vSpeed);
        float end = FlightEndSpeed;
        if (accel > 1f && s < end) s += s * m_fAccel * dt;
        else if (accel <= 1f && s > end) s -= s * m_fAccel * dt;

        if (Exists(target))
        {
            var aim = target.Position;
            if (Exists(targetEnemy) && targetEnemy.colliderTransform is { } hit && Exists(hit)) aim = hit.Position;
            d = TurnToward(d, aim, angularSpeed * 60f * dt);
            float max = maxDRot * m * m_fTurnFactor;
            if (angularSpeed < max) angularSpeed += deltaDRot * m * m_fTurnFactor * dt;
            angularSpeed = Maths.Clamp(angularSpeed, 0f, max);
        }

        float low = FlightStartSpeed * m, high = end * m;
        s = s < low ? low : (s > high ? high : s);
        m_vSpeed = d * s;
    }

    // ---- Targets ----

    /// <summary>
    /// The player's search: among the visible lockable enemies (in the stage's list order), the highest
    /// priority, then the greatest durability, then the first; it starts from the enemy the missile already has.
    /// </summary>
    public virtual void FindTarget()
    {
        if (!projectedByPlayer || !Exists(Stage.singleton)) return;
        float bestDurability = 0f;
        var list = Stage.singleton._hostile_list;
        for (int i = 0; i < list.Count; i++)
        {
            var e = list[i];
            if (!IsCandidate(e, NeedsActiveCollider)) continue;
            float durability = e.GetDurabilityForMissiles();
            bool take = !Exists(targetEnemy)
                || e._LockByMissilesPriority > targetEnemy._LockByMissilesPriority
                || (e._LockByMissilesPriority == targetEnemy._LockByMissilesPriority && durability > bestDurability);
            if (!take) continue;
            target = e.Transform;
            targetEnemy = e;
            bestDurability = durability;
        }
    }

    /// <summary>
    /// An enemy a player's missile may lock: alive, visible, lockable and, when asked, with its hit object
    /// active (an enemy whose data names no hit object counts with its own).
    /// </summary>
    public static bool IsCandidate(Enemy? e, bool needsActiveCollider)
    {
        if (!Exists(e) || !e.lockByMissiles || !e.isVisible) return false;
        if (!needsActiveCollider) return true;
        var hit = e.colliderTransform;
        return hit is null ? e.GameObject.ActiveInHierarchy : Exists(hit) && hit.GameObject.ActiveInHierarchy;
    }

    /// <summary>The ship an enemy's missile homes on (the decoy while it is out).</summary>
    public Transform? FindPlayerTarget() => BulletAccelerated.FindPlayerTarget();

    /// <summary>The decoy came out: an enemy's missile turns to it.</summary>
    public void EvDummySpawned(Transform t)
    {
        if (!projectedByPlayer) target = t;
    }

    /// <summary>The decoy went away: an enemy's missile homes on a ship again.</summary>
    public void EvDummyDespawned(Transform t)
    {
        if (!projectedByPlayer) target = FindPlayerTarget();
    }

    // ---- Hits ----

    /// <summary>The first trigger contact ends the missile: its hit effect, and damage to an enemy or a queued hit on a ship.</summary>
    public override void OnHit(Collider? collider, Player? player)
    {
        if (HasEnded) return;
        PlayHitFx();
        if (projectedByPlayer)
        {
            if (collider?.AttachedBody is { } body && body.GameObject.GetComponent<Enemy>() is { } enemy)
                enemy.TakeDamage(m_fDamage, CoTransform.Position);
        }
        else
        {
            var ship = player ?? collider?.GameObject.GetComponent<Player>();
            ship?.TakeBulletDamage(this);
        }
        DestroyBullet(true);
    }

    protected override void OnTriggerBegin(Collider other) => OnHit(other, null);

    // ---- Engine hooks ----

    /// <summary>Follows the decoy (the cluster missile does not).</summary>
    protected virtual bool FollowsDecoy => true;

    protected override void OnEnabled()
    {
        base.OnEnabled();
        // The trail copied for this flight follows this missile (a spiral trail is cut off once it is gone).
        if (m_Trail is { } trail && trail.GetComponent<RailgunTrail>() is { } spiral) spiral.SetBulletTransform(CoTransform);
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        m_bDestroyOutsideView = false;
        if (!FollowsDecoy) return;
        Player.OnEventDummySpawned(this, EvDummySpawned);
        Player.OnEventDummyDespawned(this, EvDummyDespawned);
    }
}
