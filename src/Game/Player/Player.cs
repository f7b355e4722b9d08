using System.Numerics;
using Noctaris.Engine;

namespace Noctaris.Player;

using Noctaris.Stage;

/// <summary>
/// The ship the player steers. So far this holds what the stage, its cameras and pools read: the registry of
/// ships (<see cref="singleton"/>, <see cref="friendPlayer"/>, <see cref="_Players"/>), the flight state, the
/// steering target, the ship's static events, and the creation and clean-up steps. Flight, steering, guns,
/// damage and equipment come with the ship's own issue; until then a ship stays where its template puts it
/// under the camera pivot.
/// </summary>
public class Player : Behaviour
{
    /// <summary>The flight states; the numbers are the ones stored and compared elsewhere.</summary>
    public enum EState
    {
        NOT_ACTIVE = 0,
        FLYING_INTO = 1,
        FLYING_START = 2,
        FLYING = 3,
        REVIVING = 4,
        DESTROYED = 5,
        FLAYING_OUT = 6,
        DEBUG_MODE = 7,
        PAUSE = 8,
        FLYING_INTO_EXIT = 9,
        FURY = 10,
        FLYING_OUT_TO_CHANGE_SKIN = 11,
        FLYING_OUT_TO_SELECT_COPILOT = 12,
        FLYING_IN_FROM_SELECT_COPILOT = 13,
        WINGMAN_FLYING_INTO = 14,
        WINGMAN_FLYING = 15,
        DEMO_FLIGHT = 16,
    }

    /// <summary>The main ship; set by its creation step and never cleared (test it with <see cref="EngineObject.Exists"/>).</summary>
    public static Player? singleton;

    /// <summary>The co-op ship, when there is one.</summary>
    public static Player? secondPlayer;

    /// <summary>The AI friend ship, when there is one (set by the friend ship and by the stage).</summary>
    public static PlayerFriend? friendPlayer;

    /// <summary>Every live ship; pick-ups and bullets walk it.</summary>
    public static readonly List<Player> _Players = new();

    /// <summary>The visible model; its object is inactive while the ship is not shown.</summary>
    [Setting] public Transform? ShipModel;

    /// <summary>While set, <see cref="EnableWeapons"/> leaves the guns off (set by the endless-lap driver).</summary>
    public bool BezStrzelania;

    /// <summary>The ship takes no damage.</summary>
    public bool invincibility;

    /// <summary>The steering target, relative to the camera pivot; the cameras read its x every frame.</summary>
    public Vector3 m_vMoveTarget;

    /// <summary>The offset added to <see cref="m_vMoveTarget"/>.</summary>
    public Vector3 m_vMoveTargetOffset;

    protected Vector3 m_vFlyingIntoOffset;
    protected EState m_eState = EState.NOT_ACTIVE;
    protected bool m_bWeaponsEnabled;
    protected bool m_bPrimaryWeaponsEnabled;
    private bool m_bCleanupSubscribed;

    #pragma warning disable CS0067 // raised by the damage rules, which come with the ship issue
    /// <summary>A ship's health changed: the new fraction of the maximum (above 1 with extra health) and the ship.</summary>
    public static event Action<float, Player>? EventHealthChanged;
    #pragma warning restore CS0067

    /// <summary>A ship finished its set-up, just before it joins <see cref="_Players"/>.</summary>
    public static event Action<Player>? EventPlayerCreated;

    #pragma warning disable CS0067 // raised by the damage, star and decoy rules, which come with the ship issue
    /// <summary>A ship was destroyed; the stage counts it as a lost life unless it is the friend ship.</summary>
    public static event Action<Player>? EventPlayerDestroyed;

    /// <summary>A ship lost health to a hit; the flag tells that the copilot's rescue absorbed it.</summary>
    public static event Action<Player, bool>? EventShipTookDamage;

    /// <summary>The copilot cancelled a hit.</summary>
    public static event Action<Player>? EventSavedByZodurizi;

    /// <summary>A ship collected a star: the star, the stars it earned and the total.</summary>
    public static event Action<BonusStar, int, int>? EventStarCollected;

    /// <summary>The decoy was sent out (its transform).</summary>
    public static event Action<Transform>? EventDummySpawned;

    /// <summary>The decoy was withdrawn (its transform).</summary>
    public static event Action<Transform>? EventDummyDespawned;
    #pragma warning restore CS0067

    /// <summary>This ship's main guns were switched; the argument is the new state.</summary>
    public event Action<bool>? EventEnablePrimaryWeapons;

    /// <summary>This ship's flight state was set (also to the value it already had).</summary>
    public event Action<EState>? EventFlyingStateChanged;

    /// <summary>
    /// The flight state. Setting stores the value unless the ship is in <see cref="EState.DEMO_FLIGHT"/>, and
    /// raises <see cref="EventFlyingStateChanged"/> with the value given either way.
    /// </summary>
    public EState FlyingState
    {
        get => m_eState;
        set
        {
            if (m_eState != EState.DEMO_FLIGHT) m_eState = value;
            EventFlyingStateChanged?.Invoke(value);
        }
    }

    public bool IsDestroyed => m_eState is EState.REVIVING or EState.DESTROYED;

    public bool IsFlying => m_eState == EState.FLYING;

    /// <summary>True during the fly-in at the start of the stage.</summary>
    public bool IsFlyingInto => m_eState == EState.FLYING_INTO;

    public bool IsFlyingIntoExit => m_eState == EState.FLYING_INTO_EXIT;

    public bool WeaponsEnabled => m_bWeaponsEnabled;

    public Vector3 MoveTarget => m_vMoveTarget;

    public Vector3 MoveTargetOffset => m_vMoveTargetOffset;

    /// <summary>The ship's world position.</summary>
    public Vector3 Position => Transform.Position;

    /// <summary>1 on the main plane, falling to 0 at 5 units above or below it.</summary>
    public float FlyingIntoNormalizedTime => 1f - Maths.Clamp01(MathF.Abs(Transform.Position.Y) / 5f);

    public virtual bool IsInvincible => invincibility;

    public void EnableInvincibilty() => invincibility = true;

    public void DisableInvincibilty() => invincibility = false;

    /// <summary>Switches the ship's guns on, as far as the stage and <see cref="BezStrzelania"/> allow.</summary>
    public void EnableWeapons()
    {
        var stage = Stage.singleton;
        m_bWeaponsEnabled = !BezStrzelania && (!Exists(stage) || stage._EnableWeapons);
        EnablePrimaryWeapons(true);
    }

    /// <summary>Switches the main guns; on only while the ship's guns are enabled at all.</summary>
    public virtual void EnablePrimaryWeapons(bool bEnable)
    {
        m_bPrimaryWeaponsEnabled = bEnable && m_bWeaponsEnabled;
        EventEnablePrimaryWeapons?.Invoke(m_bPrimaryWeaponsEnabled);
    }

    /// <summary>The main ship registers itself, then runs the shared set-up.</summary>
    protected override void OnCreate()
    {
        singleton = this;
        Init();
    }

    /// <summary>The set-up every full ship runs from its creation step.</summary>
    protected void Init()
    {
        if (!m_bCleanupSubscribed)
        {
            Stage.EventCleanupStage += EvCleanupStage;
            m_bCleanupSubscribed = true;
        }
        FlyingState = EState.FLYING_INTO;
        m_vFlyingIntoOffset.Z = -1f;
        LaunchPlayerCreatedEvent();
    }

    /// <summary>Raises <see cref="EventPlayerCreated"/> and adds the ship to <see cref="_Players"/> once.</summary>
    protected void LaunchPlayerCreatedEvent()
    {
        EventPlayerCreated?.Invoke(this);
        if (!_Players.Contains(this)) _Players.Add(this);
    }

    protected override void OnDestroyed()
    {
        if (m_bCleanupSubscribed) Stage.EventCleanupStage -= EvCleanupStage;
        m_bCleanupSubscribed = false;
        _Players.Remove(this);
    }

    /// <summary>The stage is being left: the ship's object goes.</summary>
    private void EvCleanupStage()
    {
        Stage.EventCleanupStage -= EvCleanupStage;
        m_bCleanupSubscribed = false;
        Destroy(GameObject);
    }
}
