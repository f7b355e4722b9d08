using Noctaris.Engine.Animation;

namespace Noctaris.Weapons;

using Noctaris.Enemies;
using Noctaris.Play;
using Noctaris.Players;
using Noctaris.Stages;

/// <summary>
/// A bullet that speeds up from its start speed to its end speed along a curve and, while its tracking time
/// lasts, turns towards a ship (or the ship's decoy) at a growing turning rate. It moves in the per-frame
/// step; its physics step does nothing.
/// </summary>
public class BulletAccelerated : BulletSimple
{
    /// <summary>Blend from the start to the end speed over normalised time 0..1 (linear when missing).</summary>
    [Setting] public AnimationCurve? _Acceleration;

    /// <summary>Seconds from the start speed to the end speed.</summary>
    [Setting] public float _AccelerationTime = 1f;

    /// <summary>The speed the bullet ends at (times the copilot's bullet-speed factor).</summary>
    [Setting] public float _EndSpeed = 4f;

    /// <summary>The bullet picks a ship to home on at each launch.</summary>
    [Setting] public bool _TrackPlayer;

    /// <summary>Seconds the bullet turns towards its target.</summary>
    [Setting] public float trackingTime = 1f;

    /// <summary>Turning rate at the launch, in steps of 1/60 s.</summary>
    [Setting] public float startDRot;

    /// <summary>Growth of the turning rate per second.</summary>
    [Setting] public float deltaDRot;

    /// <summary>Not used by this kind.</summary>
    [Setting] public float returnDRot;

    /// <summary>Largest turning rate.</summary>
    [Setting] public float maxDRot;

    protected float m_fAccelerationTimer;
    protected float m_fStartSpeed;
    protected Vector3 m_vDir;

    /// <summary>What the bullet homes on.</summary>
    public Transform? target;

    /// <summary>When set, its collider point replaces the target's position (nothing in this kind sets it).</summary>
    public Enemy? targetEnemy;

    protected float m_fAngularSpeed;
    protected float m_fTrackingTime = -1f;
    protected float m_fEndSpeed;

    public override void Init()
    {
        base.Init();
        m_fAngularSpeed = startDRot;
        m_fAccelerationTimer = 0f;
        m_fEndSpeed = _EndSpeed * RunRecord.BulletSpeedMultiplier;
        if (_TrackPlayer)
        {
            target = FindPlayerTarget();
            m_fTrackingTime = trackingTime;
        }
    }

    /// <summary>The vector form, then the start speed is half the launch speed and the direction the launch direction.</summary>
    public override void SetSpeed(Vector3 velocity)
    {
        base.SetSpeed(velocity);
        m_fStartSpeed = velocity.Length() * 0.5f;
        m_vDir = Vectors.SafeNormalize(velocity);
    }

    /// <summary>An enemy gun hands its nominal speed here after the vector form: the start speed.</summary>
    public override void SetSpeed(float speed) => m_fStartSpeed = speed;

    public override float GetSpeed() => _EndSpeed;

    protected override void OnUpdate()
    {
        UpdateBullet();
        if (HasEnded) return;
        float dt = EngineTime.DeltaTime;
        if (_AccelerationTime > Maths.Epsilon)
        {
            float t = Maths.Clamp01(m_fAccelerationTimer / _AccelerationTime);
            float blend = _Acceleration is { Length: > 0 } curve ? curve.Evaluate(t) : t;
            float speed = Maths.LerpUnclamped(m_fStartSpeed, m_fEndSpeed, blend);
            m_vSpeed = m_vDir * speed * speedMultiplier;
            m_fAccelerationTimer += dt;
        }
        if (m_fTrackingTime > 0f)
        {
            m_fTrackingTime -= dt;
            TrackTarget();
        }
        else
        {
            target = null;
        }
        Position += (m_vSpeed + GameCamera.ScrollSpeed * scrollSpeedModifier) * dt;
    }

    /// <summary>This kind moves in the per-frame step.</summary>
    protected override void OnFixedUpdate()
    {
    }

    /// <summary>
    /// Turns the flight direction about the vertical towards the target's side of the bullet (its launch
    /// rotation's right axis) by the turning rate, and lets the rate grow up to its maximum.
    /// </summary>
    public void TrackTarget()
    {
        float dt = EngineTime.DeltaTime;
        float length = m_vSpeed.Length();
        var d0 = Vectors.SafeNormalize(m_vSpeed);
        Vector3? aim = null;
        if (Exists(targetEnemy)) aim = targetEnemy.Transform.Position;
        else if (Exists(target)) aim = target.Position;
        if (aim is { } point)
        {
            m_vDir = TurnToward(d0, point, m_fAngularSpeed * 60f * dt);
            float factor = speedMultiplier;
            float max = maxDRot * factor;
            if (m_fAngularSpeed < max) m_fAngularSpeed += deltaDRot * factor * dt;
            m_fAngularSpeed = Maths.Clamp(m_fAngularSpeed, 0f, max);
        }
        m_vSpeed = m_vDir * length;
    }

    /// <summary>
    /// The ship to home on: the main ship's decoy while it is out; else, with a friend ship, the one that is
    /// not destroyed (either at random when both fly, the main ship when both are down); else the main ship.
    /// </summary>
    public static Transform? FindPlayerTarget()
    {
        var main = Player.singleton;
        if (Exists(main) && main.isDummySpawned && Exists(main.DecoyTransform)) return main.DecoyTransform;
        var friend = Player.friendPlayer;
        if (Exists(friend))
        {
            bool mainDown = !Exists(main) || main.IsDestroyed;
            bool friendDown = friend.IsDestroyed;
            if (mainDown || friendDown) return !friendDown ? friend.Transform : (Exists(main) ? main.Transform : null);
            return GameRandom.Value >= 0.5f ? friend.Transform : main!.Transform;
        }
        return Exists(main) ? main.Transform : null;
    }

    /// <summary>The decoy went away: home on a ship again.</summary>
    public void EvDummyDespawned(Transform decoy) => target = FindPlayerTarget();
}
