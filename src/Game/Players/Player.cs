using Noctaris.Core;
using Noctaris.Engine.Animation;
using Noctaris.Engine.Collision;
using Noctaris.Engine.Particles;
using Noctaris.Engine.Rendering;

namespace Noctaris.Players;

using Noctaris.Weapons;

/// <summary>
/// The ship the player steers in a stage; the wingman, friend, co-op and intro ships derive from it. The
/// class is split by concern: this file holds the record (settings, run-time state, the static registry of
/// ships and the events); Player.Life.cs the creation, start, reaction to the stage's events and clean-up;
/// Player.Flight.cs the flight states and the frame step; Player.Steering.cs the input and steering;
/// Player.Guns.cs the guns built from the weapon slots and their switches; Player.Hits.cs the queue of
/// bullet hits and the damage rule; Player.Modifiers.cs the card, look and copilot queries.
/// <para>Positions of a ship are local to the stage camera's pivot: x across the screen, z up the screen
/// (the scrolling direction), y the height above the play plane, which lies at world y = 0.</para>
/// </summary>
public partial class Player : Behaviour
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

    /// <summary>What a hard press does; the lowest bit switches force touch on, the others pick the target.</summary>
    public enum ForceTouchTarget
    {
        FuryDisabled = 0,
        Disabled = 0,
        Fury = 1,
        Enabled = 1,
        ShieldDisabled = 2,
        Shield = 3,
        LaserDisabled = 4,
        Laser = 5,
        MegabombDisabled = 8,
        Megabomb = 9,
    }

    /// <summary>One gun mount of the ship: the gun template and the pivot it is mounted on.</summary>
    [Serializable]
    public class PlayerWeaponSlot
    {
        public WeaponPlayer? _WeaponPrefab;
        public Transform? _Pivot;
    }

    /// <summary>A bullet hit queued for the ship's next frame.</summary>
    public struct BulletHit
    {
        public BulletHit(float fDamage, Vector3 vRealPosition, bool bEnergyShieldBreaker)
        {
            Damage = fDamage;
            RealPosition = vRealPosition;
            EnergyShieldBreaker = bEnergyShieldBreaker;
        }

        public float Damage { get; set; }

        public Vector3 RealPosition { get; set; }

        public bool EnergyShieldBreaker { get; set; }
    }

    /// <summary>The bank-angle limit in degrees.</summary>
    public const float MAX_PRZECHYL = 50f;

    // ---- Static data ----

    /// <summary>The main ship; set by its creation step and never cleared (test it with <see cref="EngineObject.Exists"/>).</summary>
    [WorldLocal] public static partial Player? singleton { get; set; }

    /// <summary>The co-op ship, when there is one.</summary>
    [WorldLocal] public static partial Player? secondPlayer { get; set; }

    /// <summary>The AI friend ship, when there is one (set by the friend ship and by the stage).</summary>
    [WorldLocal] public static partial PlayerFriend? friendPlayer { get; set; }

    /// <summary>Every live ship; pick-ups and bullets walk it.</summary>
    [WorldLocal(Initializer = "new()")] public static partial List<Player> _Players { get; }

    /// <summary>The cached force-touch target.</summary>
    [WorldLocal(Initializer = "ForceTouchTarget.FuryDisabled")] public static partial ForceTouchTarget m_ForceTouchTarget { get; set; }

    // ---- Settings (from the ship's template) ----

    /// <summary>Developer switch: cleared at set-up (it is only ever set inside an editor).</summary>
    [Setting] public bool god_mode;

    /// <summary>The visible model; it banks and rolls.</summary>
    [Setting] public Transform? ShipModel;

    /// <summary>Depth of the idle and fly-in point in front of the camera pivot.</summary>
    [Setting] public float _CloudsIdleOffsetZ = -1f;

    /// <summary>Smoothing time of the steering in seconds.</summary>
    [Setting] public float AccelerationTime = 0.2f;

    /// <summary>Exponent of the slow-down in fury.</summary>
    [Setting] public float FuryDamping = 8f;

    /// <summary>The guns the ship carries, one per kind; the first holds the main gun.</summary>
    [Setting] public PlayerWeaponSlot[] WeaponSlots = Array.Empty<PlayerWeaponSlot>();

    /// <summary>Explosion made where the ship dies.</summary>
    [Setting] public GameObject? KillPrefab;

    /// <summary>Shown while an electromagnetic pulse keeps the guns off.</summary>
    [Setting] public GameObject? MalfunctionFX;

    /// <summary>Engine flames; their start speed follows the ship's motion up and down the screen.</summary>
    [Setting] public ParticleSystem[] EngineFx = Array.Empty<ParticleSystem>();

    /// <summary>Engine trails; collapsed onto the ship after a side jump so that none streaks across the screen.</summary>
    [Setting] public ShipTrail[] TrailEffects = Array.Empty<ShipTrail>();

    /// <summary>Base health.</summary>
    [Setting] public float _BaseShield;

    /// <summary>Base speed (units per second) before the global, card, look and copilot factors.</summary>
    [Setting] public float _BaseSpeed = 6f;

    /// <summary>The ship's hit sphere.</summary>
    [Setting] public SphereCollider? _ShipCollider;

    /// <summary>Joystick speed factor.</summary>
    [Setting] public float _JoystickSpeed = 1f;

    /// <summary>How far ahead of the finger the ship flies, before screen scaling.</summary>
    [Setting] public float _SpaceshipTouchOffset = 0.4f;

    /// <summary>Renderers whose materials show the damage look.</summary>
    [Setting] public Renderer[] _DamageRenderers = Array.Empty<Renderer>();

    /// <summary>The damage looks, healthy to wrecked; replaced at set-up by four entries the ship's look fills.</summary>
    [Setting] public Material?[] _DamageMaterials = Array.Empty<Material?>();

    /// <summary>While set, the guns stay off.</summary>
    [Setting] public bool _BezStrzelania;

    /// <summary>Seconds of hard bank before a barrel roll.</summary>
    [Setting] public float _TimeAngleToPerformBarrelRoll = 0.3f;

    /// <summary>Roll speed in degrees per second.</summary>
    [Setting] public float _BarrelRollAngleSpeed = 720f;

    /// <summary>Bank angle in degrees that counts towards a roll.</summary>
    [Setting] public float _AngleToPerformBarrelRoll = 30f;

    /// <summary>Seconds between rolls.</summary>
    [Setting] public float _MinTimeBtwBarrelRolls = 1f;

    /// <summary>Shown at the start of flight with a copilot that slows enemy bullets.</summary>
    [Setting] public GameObject? _SloMoChanFX;

    /// <summary>The decoy a copilot sends out.</summary>
    [Setting] public GameObject? DummyPrefab;

    /// <summary>The decoy is out.</summary>
    [Setting] public bool isDummySpawned;

    /// <summary>The decoy's transform.</summary>
    [Setting] public Transform? DecoyTransform;

    /// <summary>Time left in <see cref="EState.REVIVING"/>.</summary>
    [Setting] public float m_fReviveTimer;

    // ---- Run-time state ----

    public Decoy? theDecoy;

    /// <summary>The ship takes no damage.</summary>
    public bool invincibility;

    /// <summary>The engine layer of enemies.</summary>
    public int enemy_layer;

    /// <summary>The current bank value, from the tilt spring.</summary>
    public float przechyl;

    /// <summary>Velocity of the smoothed movement, pivot-relative.</summary>
    public Vector3 current_velocity;

    /// <summary>The ship's guns by kind.</summary>
    public Dictionary<eWeaponType, WeaponPlayer> weapons_dictionary = new();

    /// <summary>The same guns in slot order.</summary>
    public List<WeaponPlayer> weapons_list = new();

    /// <summary>The laser gun, when the ship has one.</summary>
    public Weapon_Laser? weapon_laser;

    protected bool m_bWeaponsEnabled;
    protected bool m_bPrimaryWeaponsEnabled;
    protected bool m_bFirstHit;
    protected float m_fZoduriziTimer;
    protected float m_fCopilotTimer;

    /// <summary><see cref="_SpaceshipTouchOffset"/> after screen scaling.</summary>
    public float m_fSpaceshipTouchOffset;

    /// <summary>The edge bands of the screen, as a fraction of its height, where the touch offset fades out.</summary>
    public float m_fHideShipMargin = 0.25f;

    /// <summary>Fury heat in seconds.</summary>
    public float m_fFuryTimer = -1f;

    public float m_fFuryCharge = -1f;

    /// <summary>The hit sphere's radius, refreshed every frame.</summary>
    public float m_fColliderRadius;

    /// <summary>Its square (the distance test of bullets reads it).</summary>
    public float m_fSqrColliderRadius;

    /// <summary>The hit sphere's world centre, refreshed every frame.</summary>
    public Vector3 m_vColliderPosition;

    /// <summary>The main gun.</summary>
    public WeaponPlayerMain? m_PrimaryWeapon;

    /// <summary>The tilt spring.</summary>
    public readonly RK4 integrator = new();

    /// <summary>The control type this ship steers by.</summary>
    protected GameSettings.EControlType m_eControllerType = GameSettings.EControlType.JOYSTICK;

    protected bool skinChangeNext;
    protected bool skinChangeFlyOut;

    /// <summary>The idle circling point (the loadout dialog reads it while the ship hovers).</summary>
    public Vector3 moveTargetForCircle;

    public float m_fMaxExtraShield;
    public float m_fMaxExtraShieldDamping;
    protected bool m_bEnergyShieldEnabled;
    protected EState m_eState = EState.NOT_ACTIVE;
    protected int m_nStartStageNumStars;

    /// <summary>The touch that steers, -1 for none.</summary>
    public int m_nSteerTouchID = -1;

    protected float m_fTimerAngleToPerformBarrelRoll;
    protected float m_fBarrelRollAngle;
    protected float m_fBarrelRollDir;
    protected float m_fTimerBtwBarrelRolls;

    public float m_fCurrentMaxShield = 11f;

    /// <summary>Current health (the game calls it the shield); write it through <see cref="Shield"/>.</summary>
    public float m_fCurrentShield = 11f;

    /// <summary>Steering speed in units per second.</summary>
    public float m_fCurrentSpeed = 6f;

    public float m_fInitSphereColliderRadius = 0.32f;

    /// <summary>The steering target, relative to the camera pivot; the cameras read its x every frame.</summary>
    public Vector3 m_vMoveTarget;

    /// <summary>The offset added to <see cref="m_vMoveTarget"/>.</summary>
    public Vector3 m_vMoveTargetOffset;

    protected Transform? m_COTransform;
    protected ClipPlayer? m_COAnimation;
    protected Camera? m_CameraMain;
    protected Vector3 m_vLastJoystickInput;
    protected Vector3 m_vFlyingIntoOffset;

    /// <summary>Gain from sideways velocity to bank.</summary>
    public float ratio;

    protected float m_fCloudsIdleOffsetZ;
    protected int m_nEnergyShiedUpgradeLvl = -1;
    protected int m_nLaserUpgradeLvl = -1;
    protected int m_nMegaBombUpgradeLvl = -1;

    /// <summary>Hits queued for the next frame.</summary>
    protected List<BulletHit> m_vBulletHits = new();

    // ---- Events (static ones are raised only when they have subscribers) ----

    /// <summary>A ship's health changed: the new fraction of the maximum (above 1 with extra health) and the ship.</summary>
    [WorldLocal] public static partial event Action<float, Player>? EventHealthChanged;

    /// <summary>A ship finished its set-up, just before it joins <see cref="_Players"/>.</summary>
    [WorldLocal] public static partial event Action<Player>? EventPlayerCreated;

    /// <summary>A ship was destroyed; the stage counts it as a lost life unless it is the friend ship.</summary>
    [WorldLocal] public static partial event Action<Player>? EventPlayerDestroyed;

    /// <summary>A ship lost health to a hit; the flag tells that the copilot's rescue absorbed it.</summary>
    [WorldLocal] public static partial event Action<Player, bool>? EventShipTookDamage;

    /// <summary>The copilot cancelled a hit.</summary>
    [WorldLocal] public static partial event Action<Player>? EventSavedByZodurizi;

    /// <summary>The stored force-touch target changed.</summary>
    [WorldLocal] public static partial event Action<ForceTouchTarget>? EventForceTouchTypeChanged;

    [WorldLocal] public static partial event Action<Player>? EventForceTouchStarted;

    [WorldLocal] public static partial event Action<Player>? EventForceTouchEnded;

    /// <summary>The energy shield absorbed bullet damage for the fury-charger copilot: the ship and the damage.</summary>
    [WorldLocal] public static partial event Action<Player, float>? EventShieldPreventedDamage;

    /// <summary>A ship's energy shield stopped a hit: the shield and where the hit landed (the bubble lights there).</summary>
    [WorldLocal] public static partial event Action<ShipEquipment_EnergyShield, Vector3>? EventEnergyShieldPreventedDamage;

    /// <summary>A ship collected a star: the star, the stars it earned and the total.</summary>
    [WorldLocal] public static partial event Action<BonusStar, int, int>? EventStarCollected;

    /// <summary>The ship entered <see cref="EState.FLYING"/> at the start of the stage.</summary>
    [WorldLocal] public static partial event Action? EventEndAnimFlyIntoStage;

    /// <summary>The main ship's guns were switched: on, and whether by an electromagnetic pulse.</summary>
    [WorldLocal] public static partial event Action<bool, bool>? EventWeaponsActivated;

    /// <summary>A gun's fire-rate level changed.</summary>
    [WorldLocal] public static partial event Action<eWeaponType>? EventFireRateChanged;

    /// <summary>The ship is back at the idle point after a ship change.</summary>
    [WorldLocal] public static partial event Action? EventSkinChangeComplete;

    /// <summary>The ship's look was swapped during a ship change.</summary>
    [WorldLocal] public static partial event Action? EventSkinChanged;

    [WorldLocal] public static partial event Action<Player>? EventBarrelRollStarted;

    [WorldLocal] public static partial event Action<Player>? EventBarrelRollEnded;

    /// <summary>The decoy was sent out (its transform).</summary>
    [WorldLocal] public static partial event Action<Transform>? EventDummySpawned;

    /// <summary>The decoy was withdrawn (its transform).</summary>
    [WorldLocal] public static partial event Action<Transform>? EventDummyDespawned;

    /// <summary>This ship's main guns were switched; the argument is the new state.</summary>
    public event Action<bool>? EventEnablePrimaryWeapons;

    /// <summary>This ship's flight state was set (also to the value it already had).</summary>
    public event Action<EState>? EventFlyingStateChanged;

    // ---- Accessors ----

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

    /// <summary>Writes the state directly, without the setter's rule and without the event.</summary>
    public void StopDemo(EState state) => m_eState = state;

    public bool IsDestroyed => m_eState is EState.REVIVING or EState.DESTROYED;

    public bool IsFlying => m_eState == EState.FLYING;

    /// <summary>True while the ship hovers at the fly-in point.</summary>
    public bool IsFlyingInto => m_eState == EState.FLYING_INTO;

    public bool IsFlyingIntoExit => m_eState == EState.FLYING_INTO_EXIT;

    public int StartStageNumStars => m_nStartStageNumStars;

    public float DeltaTime => EngineTime.DeltaTime;

    public GameSettings.EControlType ControllerType => m_eControllerType;

    public bool WeaponsEnabled => m_bWeaponsEnabled;

    public bool PrimaryWeaponsEnabled => m_bPrimaryWeaponsEnabled;

    public bool EnergyShieldEnabled => m_bEnergyShieldEnabled;

    public Vector3 MoveTarget => m_vMoveTarget;

    public Vector3 MoveTargetOffset => m_vMoveTargetOffset;

    public int EnergyShiedUpgradeLvl
    {
        get => m_nEnergyShiedUpgradeLvl;
        set => m_nEnergyShiedUpgradeLvl = value;
    }

    public int LaserUpgradeLvl
    {
        get => m_nLaserUpgradeLvl;
        set => m_nLaserUpgradeLvl = value;
    }

    public int MegaBombUpgradeLvl
    {
        get => m_nMegaBombUpgradeLvl;
        set => m_nMegaBombUpgradeLvl = value;
    }

    /// <summary>The current health.</summary>
    public float Shield
    {
        get => m_fCurrentShield;
        set
        {
            m_fCurrentShield = Maths.Clamp(value, 0f, m_fCurrentMaxShield + m_fMaxExtraShield);
            S.EventHealthChanged?.Invoke(m_fCurrentShield / m_fCurrentMaxShield, this);
            SetDamageMaterial(1f - m_fCurrentShield / m_fCurrentMaxShield);
        }
    }

    /// <summary>Health over the maximum health.</summary>
    public float Shield01() => m_fCurrentShield / m_fCurrentMaxShield;

    /// <summary>Health has reached the maximum plus the extra health.</summary>
    public bool IsMaxShield => m_fCurrentShield >= m_fCurrentMaxShield + m_fMaxExtraShield;

    public float CurrentMaxShield => m_fCurrentMaxShield;

    /// <summary>The ship's world position.</summary>
    public Vector3 Position => Transform.Position;

    public Vector3 ColliderPosition => m_vColliderPosition;

    public float ColliderRadius => m_fColliderRadius;

    public float SqrColliderRadius => m_fSqrColliderRadius;

    /// <summary>1 on the main plane, falling to 0 at 5 units above or below it (the scrolling camera reads it while the ship flies in).</summary>
    public float FlyingIntoNormalizedTime => 1f - Maths.Clamp01(MathF.Abs(Transform.Position.Y) / 5f);

    public float FlyingIntoOffsetX
    {
        set => m_vFlyingIntoOffset.X = value;
    }

    public virtual bool IsInvincible => invincibility;

    public void EnableInvincibilty() => invincibility = true;

    public void DisableInvincibilty() => invincibility = false;

    /// <summary>True in <see cref="EState.FLYING"/>; the HUD asks before it slows the game.</summary>
    public bool CanShowSlowMotion() => m_eState == EState.FLYING;

    /// <summary>Raises <see cref="EventBarrelRollStarted"/> for the ship and nothing else.</summary>
    public void DoBarrelRoll() => S.EventBarrelRollStarted?.Invoke(this);

    /// <summary>Raises <see cref="EventStarCollected"/>.</summary>
    protected void LaunchStarCollectedEvent(BonusStar star, int collected, int total) => S.EventStarCollected?.Invoke(star, collected, total);

    /// <summary>Raises <see cref="EventFireRateChanged"/>.</summary>
    public void LaunchFireRateChangedEvent(eWeaponType eType) => S.EventFireRateChanged?.Invoke(eType);

    /// <summary>Raises <see cref="EventShipTookDamage"/> (saved: the copilot's protection took the hit).</summary>
    internal static void RaiseShipTookDamage(Player ship, bool saved) => S.EventShipTookDamage?.Invoke(ship, saved);

    /// <summary>Raises <see cref="EventShieldPreventedDamage"/>.</summary>
    internal static void RaiseShieldPreventedDamage(Player ship, float damage) => S.EventShieldPreventedDamage?.Invoke(ship, damage);

    /// <summary>Raises <see cref="EventEnergyShieldPreventedDamage"/>.</summary>
    internal static void RaiseEnergyShieldPreventedDamage(ShipEquipment_EnergyShield shield, Vector3 position) =>
        S.EventEnergyShieldPreventedDamage?.Invoke(shield, position);

    /// <summary>Raises <see cref="EventPlayerDestroyed"/> with this ship and does nothing else.</summary>
    public void TriggerPlayerDestroyed() => S.EventPlayerDestroyed?.Invoke(this);
}
