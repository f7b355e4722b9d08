namespace Noctaris.Weapons;

using Noctaris.Players;
using Noctaris.Stages;

/// <summary>
/// The EMP missile: it rises onto the play plane steering toward the ship, then homes on it (or its
/// decoy) for <see cref="HomingBullet.trackingTime"/> seconds and flies on straight. Its hit deals no damage: it switches
/// the ship's guns off with their malfunction effect for <see cref="_EmpTimeout"/> seconds. It ignores
/// game over, damage waves and leaving the view, and goes with a flash when the stage is completed.
/// </summary>
public class BulletMissileEMP : HomingBullet
{
    /// <summary>The flight states.</summary>
    public enum EState
    {
        IDLE = 0,
        LAUNCH = 1,
        TRACKING = 2,
        DETONATION = 3,
    }

    /// <summary>Seconds the guns stay off when a missile's own time-out is not positive: a hit never disarms the ship for good.</summary>
    public const float DefaultEmpTimeout = 3f;

    /// <summary>Seconds the ship's guns stay off after a hit; 0 or less takes <see cref="DefaultEmpTimeout"/>.</summary>
    [Setting] public float _EmpTimeout = DefaultEmpTimeout;

    protected float m_fSpeed = 1f;
    protected EState m_eState = EState.IDLE;

    private bool m_bEndSpeedScaled;

    public EState State => m_eState;

    /// <summary>The guns' off time a hit gives.</summary>
    public float EffectiveEmpTimeout => _EmpTimeout > 0f ? _EmpTimeout : DefaultEmpTimeout;

    public override float GetSpeed() => endSpeed;

    /// <summary>Each launch: the ship as the target (none for the player's side), rising straight up at 1 unit/s.</summary>
    public override void Init()
    {
        base.Init();
        var ship = Player.singleton;
        target = projectedByPlayer || !Exists(ship) ? null : ship.Transform;
        targetEnemy = null;
        m_eState = EState.LAUNCH;
        m_fTrackingTime = trackingTime;
        m_fTrackingDelay = 0f;
        angularSpeed = startDRot;
        m_fAccel = accel;
        m_fSpeed = 1f;
        m_vSpeed = new Vector3(0f, 1f, 0f);
    }

    protected override void EvGameOver()
    {
    }

    // ---- Flight ----

    protected override void OnUpdate()
    {
        UpdateBullet();
        if (HasEnded) return;
        m_fOffscreenTtl = 1000f;
        float dt = EngineTime.DeltaTime;
        switch (m_eState)
        {
            case EState.LAUNCH: Launch(dt); break;
            case EState.TRACKING: Tracking(dt); break;
            case EState.IDLE: Idle(dt); break;
        }
        var look = Vectors.SafeNormalize(m_vSpeed + GameCamera.ScrollSpeed * scrollSpeedModifier);
        if (look != Vector3.Zero) Rotation = Rotations.LookRotation(look, Vector3.UnitY);
    }

    /// <summary>The rise: on (or within 0.05 of) the plane it starts tracking; meanwhile it steers toward the target and changes speed.</summary>
    public void Launch(float dt)
    {
        var p = Position;
        if (p.Y >= 0f || MathF.Abs(p.Y) < 0.05f)
        {
            m_eState = EState.TRACKING;
            p.Y = 0f;
            Position = p;
            var flat = Vectors.SafeNormalize(CoTransform.Forward with { Y = 0f });
            if (flat != Vector3.Zero) Rotation = Rotations.LookRotation(flat, Vector3.UnitY);
        }
        var forward = CoTransform.Forward;
        var to = Exists(target) ? Vectors.SafeNormalize(target.Position - Position) : forward;
        var dir = Vector3.Lerp(forward, to, 0.3f);
        if (accel > 1f && m_fSpeed < endSpeed) m_fSpeed += dt * m_fSpeed * m_fAccel;
        else if (accel <= 1f && m_fSpeed > endSpeed) m_fSpeed -= dt * m_fSpeed * m_fAccel;
        Position += m_vSpeed * dt;
        float s = speedMultiplier;
        m_fSpeed = MathF.Min(MathF.Max(m_fSpeed, s), s * endSpeed);
        var v = dir * m_fSpeed;
        v.Y = 0f;
        m_vSpeed = v;
    }

    /// <summary>Homing on the plane while homing time is left (a hostile missile then lets its target go), searching without a target.</summary>
    public void Tracking(float dt)
    {
        if (m_fTrackingTime > 0f)
        {
            m_fTrackingTime -= dt;
            if (m_fTrackingTime <= float.Epsilon)
            {
                m_fTrackingTime = 0f;
                if (!projectedByPlayer) target = null;
            }
        }
        TrackTarget(dt);
        if (!Exists(target))
        {
            m_fTrackingDelay -= dt;
            if (m_fTrackingDelay <= float.Epsilon)
            {
                m_fTrackingDelay = SearchInterval;
                FindTarget();
            }
        }
        var p = Position + (m_vSpeed + GameCamera.ScrollSpeed * scrollSpeedModifier) * dt;
        p.Y = 0f;
        Position = p;
    }

    /// <summary>Speed toward the end speed and a full-rate turn toward the target's side, within the flight's bounds.</summary>
    public void TrackTarget(float dt)
    {
        float s = speedMultiplier;
        float m = m_vSpeed.Length();
        var d = Vectors.SafeNormalize(m_vSpeed);
        if (accel > 1f && m < endSpeed) m += dt * m * m_fAccel;
        else if (accel <= 1f && m > endSpeed) m -= dt * m * m_fAccel;
        if (Exists(target))
        {
            var aim = target.Position;
            if (Exists(targetEnemy) && targetEnemy.colliderTransform is { } hit && Exists(hit)) aim = hit.Position;
            d = TurnToward(d, aim, 60f * angularSpeed * dt);
            if (angularSpeed < maxDRot * s) angularSpeed += deltaDRot * s * dt;
        }
        m_vSpeed = d * MathF.Min(MathF.Max(m, startSpeed * s), s * endSpeed);
    }

    /// <summary>A missile of the player's side takes the visible enemy that lasts longest; a hostile one searches nothing.</summary>
    public void FindTarget()
    {
        if (!projectedByPlayer || !Exists(Stage.singleton)) return;
        float best = 0f;
        var list = Stage.singleton._hostile_list;
        for (int i = 0; i < list.Count; i++)
        {
            var e = list[i];
            if (!Exists(e) || !e.isVisible) continue;
            float durability = e.GetDurabilityForMissiles();
            if (durability <= best) continue;
            best = durability;
            target = e.Transform;
            targetEnemy = e;
        }
    }

    /// <summary>Before the first launch: drifting with its velocity.</summary>
    public void Idle(float dt) => Position += (m_vSpeed + GameCamera.ScrollSpeed * scrollSpeedModifier) * dt;

    // ---- Decoys, hits, the end of the stage ----

    public void EvDummySpawned(Transform t)
    {
        if (!projectedByPlayer) target = t;
    }

    public void EvDummyDespawned(Transform t)
    {
        if (projectedByPlayer) return;
        var ship = Player.singleton;
        target = Exists(ship) ? ship.Transform : null;
    }

    /// <summary>Only the ship stops a hostile missile: its guns go off for the time-out, and the missile goes.</summary>
    public override void OnHit(Collider? collider, Player? player)
    {
        if (HasEnded) return;
        if (projectedByPlayer)
        {
            EngineLog.Warning("TODO - EMP support for Player");
            DestroyBullet(true);
            return;
        }
        if (player is null && (collider is null || !collider.GameObject.CompareTag("Player"))) return;
        PlayHitFx();
        var ship = player ?? collider!.GameObject.GetComponent<Player>();
        if (Exists(ship)) ship.EnableWeapons(false, true, EffectiveEmpTimeout);
        DestroyBullet(true);
    }

    /// <summary>The stage was completed: the missile goes with its hit effect.</summary>
    public void EvGameCompleted()
    {
        if (HasEnded || !GameObject.ActiveSelf) return;
        PlayHitFx();
        DestroyBullet(true);
    }

    protected override void OnTriggerBegin(Collider other) => OnHit(other, null);

    protected override void OnCreate()
    {
        base.OnCreate();
        inheritScrollSpeed = true;
        m_bDestroyOutsideView = false;
        m_bDestroyByMegabomb = false;
        Player.OnEventDummySpawned(this, EvDummySpawned);
        Player.OnEventDummyDespawned(this, EvDummyDespawned);
    }

    protected override void OnStart()
    {
        base.OnStart();
        if (!m_bEndSpeedScaled && StageParams.IsSingletonCreated) endSpeed *= StageParams.singleton.BulletsSpeedMultipier;
        m_bEndSpeedScaled = true;
        Stage.OnEventStageCompleted(this, EvGameCompleted);
    }
}
