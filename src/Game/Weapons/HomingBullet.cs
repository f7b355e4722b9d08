namespace Noctaris.Weapons;

using Noctaris.Enemies;

/// <summary>
/// What the homing missiles (<see cref="BulletMissile"/>, <see cref="BulletMissileEMP"/>) share: a speed that
/// tends from the start to the end speed at the rate of <see cref="accel"/>, a turn rate that grows from
/// <see cref="startDRot"/> by <see cref="deltaDRot"/> per second up to <see cref="maxDRot"/>, a tracking time,
/// and the target they fly at. Each kind says how it finds its target and what a hit does.
/// </summary>
public abstract class HomingBullet : Bullet
{
    /// <summary>Seconds between two searches while the missile has no target.</summary>
    public const float SearchInterval = 0.25f;

    /// <summary>Lowest flight speed (the launcher writes it at each launch; an enemy gun hands over its bullet speed).</summary>
    [Setting] public float startSpeed;

    /// <summary>The speed the missile tends to.</summary>
    [Setting] public float endSpeed;

    /// <summary>Above 1 the missile speeds up towards <see cref="endSpeed"/>, at 1 or below it slows towards it; also the rate.</summary>
    [Setting] public float accel;

    /// <summary>Seconds of homing (an enemy's missile; the EMP missile homes for good at 0 or less).</summary>
    [Setting] public float trackingTime = 1f;

    /// <summary>Turn rate at the launch (the missile turns by 60 x the rate degrees per second).</summary>
    [Setting] public float startDRot;

    /// <summary>Growth of the turn rate per second; in a crazy flight the yaw change per frame in degrees.</summary>
    [Setting] public float deltaDRot;

    /// <summary>Highest turn rate.</summary>
    [Setting] public float maxDRot;

    /// <summary>What the missile flies at.</summary>
    public Transform? target;

    /// <summary>The enemy behind <see cref="target"/>, for a missile of the player's side.</summary>
    public Enemy? targetEnemy;

    /// <summary>Current turn rate.</summary>
    public float angularSpeed;

    protected float m_fAccel;
    protected float m_fTrackingTime;
    protected float m_fTrackingDelay;

    public override void SetSpeed(float speed) => startSpeed = speed;
}
