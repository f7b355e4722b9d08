using Noctaris.Core;
using Noctaris.Engine.Animation;
using Noctaris.Players;

namespace Noctaris.Stages;

using Noctaris.Play;

/// <summary>
/// The cargo crate of a cargo promotion. Once play starts it waits on the ground until the ship comes within
/// reach, then trails the ship like a load on a spring; hits knock it about. Brought within reach of its
/// drop-off point it glides onto it and its delivery is announced. A crate that falls behind the ship's view
/// is lost. Without the promotion it switches itself off.
/// </summary>
public partial class Cargo : Behaviour
{
    public enum EState
    {
        WAITING = 0,
        FOLLOWING = 1,
        COLLECTED = 2,
        DISABLED = 3,
    }

    [Setting] public float _PickupRange = 2f;
    /// <summary>Pull strength over the squared distance divided by the squared reach (0 at the target, 1 at the reach).</summary>
    [Setting] public AnimationCurve _PickupRangeResponse = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    [Setting] public float _PickupForce = 8f;
    [Setting] public float _CollectedSpeed = 2f;
    [Setting] public float _VelocityDamp = 0.95f;
    [Setting] public Vector3 _PosOffset;

    public float m_fSqrPickupRange;
    public Transform? m_Target;
    public Vector3 m_vCollectedDest;
    public Vector3 m_vVelocity;
    public float m_fAcceleration;
    public EState m_eState = EState.WAITING;

    /// <summary>The ship reached the waiting crate.</summary>
    [WorldLocal] public static partial event Action<Cargo>? EventPlayerInRange;

    /// <summary>The crate arrived on its drop-off point.</summary>
    [WorldLocal] public static partial event Action<Cargo>? EventCollected;

    public Vector3 Position => Transform.Position;

    protected override void OnCreate()
    {
        m_fSqrPickupRange = _PickupRange * _PickupRange;
        Stage.OnEventCleanupStage(this, EvCleanupStage);
    }

    protected override void OnStart()
    {
        m_fSqrPickupRange = _PickupRange * _PickupRange;
        if (RunRecord.IsCargoAvailable(GameSettings.m_nSelectedStage))
        {
            Stage.OnEventStartGame(this, EvStartGamePressed);
            Enabled = false;
            return;
        }
        m_eState = EState.DISABLED;
        GameObject.SetActive(false);
    }

    public void EvStartGamePressed() => Enabled = true;

    public void EvCleanupStage() => Destroy(GameObject);

    /// <summary>Sends the crate onto the drop-off point.</summary>
    public void Collect(PowerStation_Cargo point)
    {
        m_eState = EState.COLLECTED;
        m_vCollectedDest = point.Position;
    }

    /// <summary>A hit knocks the crate away from <paramref name="hit"/>: the sideways part cut to a fifth, never backwards, at most 4 units a second.</summary>
    public void OnHit(Vector3 hit)
    {
        var d = Position - hit;
        if (d.LengthSquared() <= 0f) return;
        var n = Vector3.Normalize(d);
        m_vVelocity += new Vector3(0.2f * n.X, n.Y, Maths.Clamp01(n.Z)) * 4f;
        if (m_vVelocity.Length() > 4f) m_vVelocity = Vector3.Normalize(m_vVelocity) * 4f;
    }

    private bool BehindView() => GameCamera.singleton is { } cam && cam.IsAlive && cam.IsBehindPlayer(Position, 4f);

    protected override void OnUpdate()
    {
        float dt = EngineTime.DeltaTime;
        switch (m_eState)
        {
            case EState.WAITING:
                m_fAcceleration = 0f;
                var ship = Player.singleton;
                if (Exists(ship) && Vector3.DistanceSquared(Position, ship!.Position) < m_fSqrPickupRange)
                {
                    m_Target = ship.Transform;
                    m_eState = EState.FOLLOWING;
                    S.EventPlayerInRange?.Invoke(this);
                    return;
                }
                if (BehindView()) GameObject.SetActive(false);
                break;
            case EState.FOLLOWING:
                if (Exists(m_Target))
                {
                    var p = GameCamera.GetMainPlanePosition(Position);
                    var t = GameCamera.GetMainPlanePosition(m_Target!.Position + _PosOffset);
                    var d = t - p;
                    m_fAcceleration = _PickupRangeResponse.Evaluate(d.LengthSquared() / m_fSqrPickupRange) * _PickupRange * _PickupForce;
                    if (d.LengthSquared() > 0f) m_vVelocity += Vector3.Normalize(d) * m_fAcceleration * dt;
                }
                if (BehindView()) GameObject.SetActive(false);
                break;
            case EState.COLLECTED:
                var from = GameCamera.GetMainPlanePosition(Position);
                var to = GameCamera.GetMainPlanePosition(m_vCollectedDest);
                var step = to - from;
                float max = _CollectedSpeed * dt;
                Transform.Position = step.Length() <= max ? to : from + Vector3.Normalize(step) * max;
                if (Vector3.DistanceSquared(Transform.Position, to) < 1e-10f)
                {
                    S.EventCollected?.Invoke(this);
                    m_eState = EState.DISABLED;
                    GameObject.SetActive(false);
                    return;
                }
                break;
            case EState.DISABLED:
                Enabled = false;
                break;
        }
        m_vVelocity *= _VelocityDamp;
        Transform.Position += m_vVelocity * dt;
    }
}
