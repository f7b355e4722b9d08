using Noctaris.Core;

namespace Noctaris.Players;

using Noctaris.Stages;
using Noctaris.TextAudio;

/// <summary>
/// Base of every pick-up: stars, upgrades, shield refills, charges, the magnet, lives, ship parts, cards and
/// the friendly ship. A pick-up drifts from where it was dropped and slows down, optionally falls and
/// wobbles, stays on the main plane (y = 0), is lost when it falls behind the bottom of the camera box and
/// is collected by the first ship of <see cref="Player._Players"/> within reach. Collecting one only raises
/// events; the ship, the stage, the guns and the equipment react to them.
/// <para>Activation (enable, also each time a pool hands the object out) clears the collected flag, gives the
/// collision back, raises <see cref="EventCreated"/> and runs <see cref="Init"/>; the start step runs
/// <see cref="Init"/> once more. A spawner's settings made after the pool handed the object out therefore
/// override the enable-time <see cref="Init"/>.</para>
/// </summary>
public partial class Bonus : Behaviour
{
    /// <summary>Below this squared speed the drift is neither damped nor applied.</summary>
    public const float MinDriftSqr = 0.01f;

    /// <summary>Seconds a pick-up stays unpickable after <see cref="DisableColliderTemporarily"/>.</summary>
    public const float TemporaryUnpickableTime = 0.1f;

    /// <summary>The pick-up's kind (set by its template).</summary>
    [Setting] public eBonusType Type = eBonusType.none;

    /// <summary>Length of the random start velocity.</summary>
    [Setting] public float Spread = 1f;

    /// <summary>Effect shown where the pick-up is collected (may be empty).</summary>
    [Setting] public GameObject? _PrefabFxOnCollected;

    /// <summary>Sound played on collection (may be empty).</summary>
    [Setting] public GameObject? _PrefabSfxOnCollected;

    /// <summary>Velocity damping rate per second.</summary>
    [Setting] public float WygaszaniePredkosci = 1f;

    /// <summary>Collection radius.</summary>
    [Setting] public float _ColliderRadius = 0.1f;

    /// <summary>Divides the magnet's pull.</summary>
    [Setting] public float _Mass = 1f;

    /// <summary>The magnet never pulls this pick-up.</summary>
    [Setting] public bool _IgnoreMagnet;

    /// <summary>Wobble <see cref="_AnimPivot"/> by code instead of playing the object's clips.</summary>
    [Setting] public bool _ProceduralAnim;

    /// <summary>Kept for the data; the wobble does not read it.</summary>
    [Setting] public Vector2 _AnimSpeed = new(0.4f, 0.3f);

    /// <summary>Kept for the data; the wobble does not read it.</summary>
    [Setting] public Vector2 _AnimAmpliude = new(2.5f, 1.5f);

    /// <summary>The child the wobble rotates.</summary>
    [Setting] public Transform? _AnimPivot;

    public float m_fPhaseStart;
    public Vector3 m_vVelocity;
    public bool m_bRandomVelocity = true;
    protected Transform? m_COTransform;
    protected GameObject? m_GOBonus;
    public bool m_bCollisionEnabled = true;
    public Vector3 m_vFallSpeed;

    /// <summary>True while temporarily unpickable.</summary>
    public bool invincibility;

    /// <summary>While set, the per-frame step does not switch collision back on.</summary>
    public bool startDisabled;

    public bool m_bIsCollected;

    private ClipPlayer[]? m_vClipPlayers;

    /// <summary>A pick-up became active (also from a pool), or the stage started while it was live.</summary>
    [WorldLocal] public static partial event Action<Bonus>? EventCreated;

    /// <summary>A ship collected the pick-up.</summary>
    [WorldLocal] public static partial event Action<Bonus>? EventCollected;

    /// <summary>The pick-up was lost below the screen.</summary>
    [WorldLocal] public static partial event Action<Bonus>? EventNotCollected;

    /// <summary>A pick-up is being returned to its pool.</summary>
    [WorldLocal] public static partial event Action<Bonus>? EventDestroyed;

    /// <summary>The world position; the magnet moves pick-ups through it.</summary>
    public Vector3 Position
    {
        get => CoTransform.Position;
        set => CoTransform.Position = value;
    }

    /// <summary>The drift velocity. Setting it keeps later <see cref="Init"/> calls from drawing a random one.</summary>
    public Vector3 Velocity
    {
        get => m_vVelocity;
        set
        {
            m_vVelocity = value;
            m_bRandomVelocity = false;
        }
    }

    public bool CollisionEnabled
    {
        get => m_bCollisionEnabled;
        set => m_bCollisionEnabled = value;
    }

    /// <summary>The pick-up's object is active.</summary>
    public bool IsVisible => GameObject.ActiveInHierarchy;

    private Transform CoTransform => m_COTransform ??= Transform;

    /// <summary>True for the kinds that upgrade the primary gun.</summary>
    public bool isPrimaryWeapon() => Type is eBonusType.WeaponSingleShoot or eBonusType.WeaponDoubleShoot or eBonusType.WeaponTripleShoot;

    /// <summary>
    /// Unpickable for <see cref="TemporaryUnpickableTime"/> s of game time: collision off until the scheduled
    /// <see cref="EnableCollider"/>; the per-frame step no longer switches it back on.
    /// </summary>
    public void DisableColliderTemporarily()
    {
        m_bCollisionEnabled = false;
        startDisabled = true;
        invincibility = true;
        CancelScheduled(nameof(EnableCollider));
        Schedule(nameof(EnableCollider), TemporaryUnpickableTime);
    }

    public void EnableCollider()
    {
        invincibility = false;
        m_bCollisionEnabled = true;
    }

    /// <summary>Raises <see cref="EventDestroyed"/> and hands the object back (destroyed when it has no pool).</summary>
    public virtual void DestroyBonus()
    {
        S.EventDestroyed?.Invoke(this);
        PoolManager.Remove(GameObject, 0f);
    }

    public void FireEventonCollectedEvent() => S.EventCollected?.Invoke(this);

    public void FireEventNotCollected() => S.EventNotCollected?.Invoke(this);

    /// <summary>Sets the start drift for this activation (see the class summary for when it runs).</summary>
    public virtual void Init()
    {
        if (m_bRandomVelocity) m_vVelocity = GameRandom.OnUnitSphere * Spread;
        m_vVelocity.Y = 0f;
        if (GameSettings.SelectedDifficulty == EGameDifficulty.Nightmare && Type is eBonusType.Star or eBonusType.Star2x)
        {
            m_vVelocity.Z += MathF.Max(0.5f, GameRandom.Value) * 5f;
            m_vFallSpeed = new Vector3(0f, 0f, -1f) * GameRandom.Range(0.4f, 0.7f) * 1.5f;
        }
        if (GameCamera.IsSingletonCreated)
            m_vVelocity = GameCamera.singleton.FixPopupVelocity(Position, m_vVelocity, 0.1f);

        if (_ProceduralAnim)
        {
            m_fPhaseStart = GameRandom.Range(0f, 10f);
            return;
        }
        var players = m_vClipPlayers;
        if (players is null) return;
        for (int i = 0; i < players.Length; i++)
        {
            var states = players[i].States;
            for (int s = 0; s < states.Count; s++) states[s].NormalizedTime = GameRandom.Value;
        }
    }

    /// <summary>
    /// The first ship in reach collects: base behaviour plays the sound, raises the event, goes back to the pool
    /// and lets the kind announce it (<see cref="AnnounceCollected"/>).
    /// </summary>
    public virtual void EvCollected(Player coPlayer)
    {
        if (Exists(_PrefabSfxOnCollected)) SfxManager.singleton?.Play(_PrefabSfxOnCollected);
        FireEventonCollectedEvent();
        DestroyBonus();
        AnnounceCollected();
    }

    /// <summary>Raises the kind's own collected event, after the base collection (the object is back in its pool by then).</summary>
    protected virtual void AnnounceCollected()
    {
    }

    /// <summary>Lost below the screen.</summary>
    public virtual void EvNotCollected()
    {
        FireEventNotCollected();
        DestroyBonus();
    }

    protected override void OnCreate()
    {
        m_COTransform = Transform;
        m_GOBonus = GameObject;
        var players = GameObject.GetComponentsInChildren<ClipPlayer>(includeInactive: true);
        if (players.Length > 0)
        {
            m_vClipPlayers = players;
            for (int i = 0; i < players.Length; i++) players[i].Sample();
        }
    }

    protected override void OnEnabled()
    {
        m_bIsCollected = false;
        // A pooled object may have gone back before its scheduled EnableCollider ran; without this it would
        // stay unpickable in every later activation.
        startDisabled = false;
        invincibility = false;
        m_bCollisionEnabled = true;
        S.EventCreated?.Invoke(this);
        Init();
    }

    protected override void OnDisabled() => CancelScheduled(nameof(EnableCollider));

    protected override void OnStart()
    {
        Init();
        Stage.OnEventStartGame(this, EvStartGame);
    }

    protected override void OnUpdate()
    {
        if (!startDisabled) m_bCollisionEnabled = true;

        float dt = EngineTime.DeltaTime;
        var t = CoTransform;
        var p = t.Position;
        if (m_vVelocity.LengthSquared() > MinDriftSqr)
        {
            m_vVelocity = Vector3.Lerp(m_vVelocity, Vector3.Zero, Maths.Clamp01(WygaszaniePredkosci * dt));
            p += m_vVelocity * dt;
        }
        p += m_vFallSpeed * dt;
        p.Y = 0f;

        if (_ProceduralAnim && _AnimPivot is not null)
        {
            float a = 16f * MathF.Sin(2f * (m_fPhaseStart + EngineTime.SinceStart));
            _AnimPivot.Rotation = Rotations.Euler(-a, 180f, a);
        }
        t.Position = p;

        if (GameCamera.IsSingletonCreated && GameCamera.singleton.IsBehindPlayer(p, 4f))
        {
            EvNotCollected();
            return;
        }
        CheckCollection(p);
    }

    /// <summary>The first live ship of the list whose reach covers <paramref name="p"/> collects the pick-up.</summary>
    protected void CheckCollection(Vector3 p)
    {
        if (!m_bCollisionEnabled || m_bIsCollected) return;
        float rr = _ColliderRadius * _ColliderRadius;
        var ships = Player._Players;
        for (int i = 0; i < ships.Count; i++)
        {
            var ship = ships[i];
            if (!Exists(ship) || ship.IsDestroyed) continue;
            // Sum of the squared radii, not the square of the summed radii: the reach is tuned on it.
            float sr = ship.ColliderRadius;
            if (Vector3.DistanceSquared(ship.Position, p) <= sr * sr + rr)
            {
                m_bIsCollected = true;
                EvCollected(ship);
                return;
            }
        }
    }

    protected override void DeclareMembers(MemberTable.Builder b)
    {
        base.DeclareMembers(b);
        b.For<Bonus>().Action(nameof(EnableCollider), c => c.EnableCollider());
    }

    private void EvStartGame() => S.EventCreated?.Invoke(this);
}
