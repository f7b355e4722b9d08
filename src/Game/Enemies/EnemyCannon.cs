using Noctaris.Engine.Animation;
using Noctaris.Engine.Members;

namespace Noctaris.Enemies;

using Noctaris.Players;
using Noctaris.Stages;

/// <summary>
/// A turret whose turning part follows the player's ship (or its friend ship, or the decoy while one is out)
/// at a limited, smoothed angular speed, aiming ahead of the ship so that its bullets meet a target that
/// scrolls with the camera. A turret without <see cref="rotateToPlayer"/> stays put until a scene animation
/// or sequence calls <see cref="EnableTracking"/>; with a <see cref="trackingDelay"/> its guns and tracking
/// wait that long after each enabling.
/// </summary>
public class EnemyCannon : Enemy
{
    /// <summary>The frame phase in which the turret turns.</summary>
    public enum ETrackingPhase
    {
        /// <summary>In the per-frame update, after the path movement.</summary>
        UPDATE = 0,

        /// <summary>After all per-frame updates.</summary>
        LATE_UPDATE = 1,
    }

    /// <summary>Screen depth beyond which a target freezes the turning, in the per-frame phase.</summary>
    public const float TrackingRangeUpdate = 19f;

    /// <summary>The same in the after-updates phase.</summary>
    public const float TrackingRangeLateUpdate = 12f;

    /// <summary>A turn step this large (degrees), or any step at 10 frames a second or fewer, is limited.</summary>
    public const float LimitedTurnStep = 5f;

    /// <summary>The turret tracks a target from its first run.</summary>
    [Setting] public bool rotateToPlayer;

    /// <summary>The turning part.</summary>
    [Setting] public Transform? turret;

    /// <summary>Range of the tracking speed, degrees per second.</summary>
    [Setting] public Vector2 trackingAngularSpdMinMax = new(160f, 180f);

    /// <summary>Range of the smoothing time, seconds.</summary>
    [Setting] public Vector2 trackingSmoothTimeMinMax = new(0.4f, 0.6f);

    /// <summary>Seconds after each enabling before the turret tracks and its guns fire.</summary>
    [Setting] public float trackingDelay;

    /// <summary>
    /// Turn the turret's world rotation about the world's up axis and aim from the first gun mount; else turn
    /// its local rotation and aim from the turret.
    /// </summary>
    [Setting] public bool _TrackInWorldSpace;

    /// <summary>The frame phase in which the turret turns.</summary>
    [Setting] public ETrackingPhase _TrackDuring = ETrackingPhase.UPDATE;

    /// <summary>What the turret follows.</summary>
    public Transform? target;

    /// <summary>The frame of reference for aiming.</summary>
    public Transform? m_FirePivot;

    /// <summary>The tracking speed drawn for this turret, degrees per second.</summary>
    public float angularSpeed;

    /// <summary>The smoothed turning speed.</summary>
    public float angularVelocity;

    /// <summary>The smoothing time drawn for this turret.</summary>
    public float smoothTime = 0.5f;

    /// <summary>The cannon's own clip player, when it has one.</summary>
    public ClipPlayer? m_COAnimation;

    /// <summary>Tracking and firing are allowed (off during the delay after enabling).</summary>
    public bool tracking_enabled = true;

    public bool m_bStarted;

    /// <summary>The last aim point.</summary>
    public Vector3 targetPos;

    /// <summary>
    /// What to follow: nothing without a main ship; the decoy while one is out; with a friend ship, the one
    /// still flying when either is down, else either at random; otherwise the main ship.
    /// </summary>
    public Transform? FindPlayerTarget()
    {
        var ship = Player.singleton;
        if (ship is null || !ship.IsAlive) return null;
        if (ship.isDummySpawned && Exists(ship.DecoyTransform)) return ship.DecoyTransform;
        var friend = Player.friendPlayer;
        if (friend is not null && friend.IsAlive)
        {
            if (ship.IsDestroyed || friend.IsDestroyed) return friend.IsDestroyed ? ship.Transform : friend.Transform;
            return GameRandom.Value >= 0.5f ? friend.Transform : ship.Transform;
        }
        return ship.Transform;
    }

    /// <summary>Starts tracking: a tracking speed and smoothing time are drawn and a target is chosen.</summary>
    public void EnableTracking()
    {
        rotateToPlayer = true;
        DrawTracking();
        target = FindPlayerTarget();
    }

    /// <summary>Stops tracking: the turret slows to a stop through its smoothing.</summary>
    public void DisableTracking()
    {
        angularSpeed = 0f;
        rotateToPlayer = false;
        smoothTime = GameRandom.Range(trackingSmoothTimeMinMax.X, trackingSmoothTimeMinMax.Y);
    }

    /// <summary>
    /// The lead-aim point: where the target will be once a bullet leaving the barrel's end at
    /// <paramref name="bulletSpeed"/> reaches it, with the target carried by the camera's scroll; the first
    /// estimate is corrected once by the changed flight distance.
    /// </summary>
    public static Vector3 UpdateTrajectory(Vector3 start, Vector3 targetPosition, float bulletSpeed, float barrelLength) =>
        LeadAim(start, targetPosition, bulletSpeed, barrelLength, GameCamera.ScrollSpeed);

    /// <summary><see cref="UpdateTrajectory"/> for a given scroll velocity.</summary>
    public static Vector3 LeadAim(Vector3 start, Vector3 targetPosition, float bulletSpeed, float barrelLength, Vector3 scroll)
    {
        float k = Vector3.Distance(targetPosition, start) - barrelLength;
        var offset = scroll * (k / bulletSpeed);
        float k1 = Vector3.Distance(targetPosition + offset, start) - barrelLength;
        // A target at the barrel's end leaves nothing to correct.
        if (MathF.Abs(k) <= Maths.Epsilon) return targetPosition + offset;
        return targetPosition + offset * (k1 / k);
    }

    /// <summary>Guns and collisions only while tracking is allowed; the turning part follows the request.</summary>
    public override void Activate(bool activate)
    {
        base.Activate(tracking_enabled && activate);
        if (Exists(turret) && !ReferenceEquals(turret, Transform)) turret.GameObject.SetActive(activate);
    }

    /// <summary>The delay after enabling is over: tracking is allowed and the guns and collisions come on.</summary>
    public void _ActivateTacking()
    {
        tracking_enabled = true;
        base.Activate(true);
    }

    /// <summary>A ship was destroyed: the turret follows whatever is left to follow.</summary>
    public void EvPlayerDestroyed(Player ship)
    {
        var t = FindPlayerTarget();
        if (t is not null) target = t;
    }

    /// <summary>A decoy is out: the turret follows it.</summary>
    public void EvDummySpawned(Transform decoy) => target = decoy;

    /// <summary>The decoy is gone: the turret chooses again.</summary>
    public void EvDummyDespawned(Transform decoy) => target = FindPlayerTarget();

    /// <summary>A standalone turret (no wave) pays a combo level when the player destroys it.</summary>
    public override void onDestroyed(Vector3 fxPos, bool playerHit)
    {
        Unsubscribe((Action<Player>)EvPlayerDestroyed);
        base.onDestroyed(fxPos, playerHit);
        var stage = Stage.singleton;
        if (parent_wave is null && Exists(stage))
        {
            stage.AddPornoPoints(1);
            stage.UsePornoPoints();
        }
    }

    protected override void OnStart()
    {
        base.OnStart();
        m_COAnimation = GetComponent<ClipPlayer>();
        var firstMount = weaponSlots.Length > 0 ? weaponSlots[0]?.pivot : null;
        m_FirePivot = _TrackInWorldSpace ? firstMount : turret;
        if (rotateToPlayer)
        {
            DrawTracking();
            target = FindPlayerTarget();
        }
        Player.OnEventPlayerDestroyed(this, EvPlayerDestroyed);
        Player.OnEventDummySpawned(this, EvDummySpawned);
        Player.OnEventDummyDespawned(this, EvDummyDespawned);
        m_bStarted = true;
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        var stage = Stage.singleton;
        if (m_bStarted && Exists(stage) && stage.isStarted() && Stage._IntroStage)
            SetDifficulty(Noctaris.Core.GameSettings.m_eSelectedDifficulty);
        if (trackingDelay > 0f)
        {
            EnableWeapons(false);
            tracking_enabled = false;
            Schedule(nameof(_ActivateTacking), trackingDelay);
        }
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        var stage = Stage.singleton;
        if (health > 0f && Exists(stage) && !ignoreStats) stage.ResetPornoPoints(false);
        CancelScheduled(nameof(_ActivateTacking));
    }

    protected override void OnUpdate()
    {
        base.OnUpdate();
        if (_TrackDuring == ETrackingPhase.UPDATE) Track(TrackingRangeUpdate);
    }

    protected override void OnLateUpdate()
    {
        base.OnLateUpdate();
        if (_TrackDuring == ETrackingPhase.LATE_UPDATE) Track(TrackingRangeLateUpdate);
    }

    protected override void DeclareMembers(MemberTable.Builder b)
    {
        base.DeclareMembers(b);
        b.For<EnemyCannon>()
            .Action(nameof(EnableTracking), c => c.EnableTracking())
            .Action(nameof(DisableTracking), c => c.DisableTracking())
            .Action(nameof(_ActivateTacking), c => c._ActivateTacking());
    }

    private void DrawTracking()
    {
        angularSpeed = GameRandom.Range(trackingAngularSpdMinMax.X, trackingAngularSpdMinMax.Y);
        smoothTime = GameRandom.Range(trackingSmoothTimeMinMax.X, trackingSmoothTimeMinMax.Y);
    }

    /// <summary>One tracking step: the turret turns towards the lead-aim point at its smoothed speed.</summary>
    private void Track(float range)
    {
        if (!Exists(turret) || !Exists(target)) return;

        var stage = Stage.singleton;
        if (!(Exists(stage) && stage._BonusStage))
        {
            var root = Root.Position;
            float depth = root.Z + GameCamera.GetFastPosOffset(root);
            if (MathF.Abs(target.Position.Z - depth) > range) return;
        }

        if (!tracking_enabled || weaponSlots.Length == 0 || weaponSlots[0] is not { } slot || slot.m_coWeapon is not { } gun || !gun.IsAlive)
            return;

        var start = GameCamera.GetMainPlanePosition(turret.Position);
        float barrel = Exists(slot.pivot) ? Vector3.Distance(turret.Position, slot.pivot.Position) : 0f;
        var aim = !slot.inheritScrollSpeed && gun.DefaultSpeed > Maths.Epsilon
            ? UpdateTrajectory(start, target.Position, gun.DefaultSpeed, barrel)
            : target.Position;
        targetPos = aim;

        var frame = m_FirePivot ?? turret;
        var d = frame.InverseTransformDirection(aim - start);
        d.Y = 0f;
        d = Vectors.SafeNormalize(d);
        float x = d.Z < 0f ? Maths.Sign(d.X) : d.X;

        float dt = EngineTime.DeltaTime;
        float velocity = angularVelocity;
        Maths.SmoothDamp(0f, angularSpeed * x, ref velocity, smoothTime, dt);
        angularVelocity = velocity;
        if (MathF.Abs(angularVelocity) <= Maths.Epsilon) return;

        float turn = dt * angularVelocity;
        if (dt >= 0.1f || MathF.Abs(turn) >= LimitedTurnStep)
        {
            float limit = MathF.Atan(x) * Maths.Rad2Deg;
            turn = turn > 0f ? MathF.Min(turn, limit) : MathF.Max(turn, limit);
        }
        var step = Rotations.AngleAxis(turn, Vector3.UnitY);
        if (_TrackInWorldSpace) turret.Rotation = step * turret.Rotation;
        else turret.LocalRotation = step * turret.LocalRotation;
    }
}
