using Noctaris.Core;
using Noctaris.Engine.Animation;
using Noctaris.Engine.Collision;
using Noctaris.Engine.Members;

namespace Noctaris.Enemies;

using Noctaris.Effects;
using Noctaris.Players;
using Noctaris.Stages;
using Noctaris.Weapons;

/// <summary>
/// The component every hostile unit carries: planes released by waves, ground guns, boxes, towers, bosses and
/// set-piece parts. It owns the unit's health and its scaling by difficulty, the flight along the path its wave
/// hands over (with roll and altitude curves applied to its model), the guns made from its weapon slots, the
/// bookkeeping homing missiles use, a once-a-frame visibility test, and the class-wide and per-unit events the
/// stage, pick-ups, missions, panels and set pieces follow. Damage, the death routine and escapes are in
/// Enemy.Damage.cs; the path in Enemy.Trajectory.cs; difficulty and guns in Enemy.Weapons.cs.
/// <para>Life: created (or taken from its wave's reserve) → woken, invincible for <see cref="SpawnInvincibleTimer"/>
/// seconds → enabled → first run (difficulty applied when the stage already plays, spawn events) → flying or
/// standing → destroyed (death routine, then removed) or escaped (removed at once).</para>
/// </summary>
public partial class Enemy : Behaviour
{
    /// <summary>One gun mount.</summary>
    [Serializable]
    public sealed class WeaponSlot
    {
        /// <summary>The mount; its object is switched by <see cref="EnableWeapons"/>.</summary>
        public Transform? pivot;

        /// <summary>Muzzles; when empty the mount alone is used.</summary>
        public Transform[] firePivots = Array.Empty<Transform>();

        /// <summary>All muzzles fire together (else in turn).</summary>
        public bool _FireSimultaneously;

        /// <summary>Bullets take the muzzle's orientation.</summary>
        public bool _UsePivotOrientation;

        /// <summary>Range of the random delay before the first shot.</summary>
        public Vector2 _MinMaxFireDelay;

        /// <summary>Handed to the gun as its activation offset.</summary>
        public float _ActivationOffset;

        /// <summary>The gun; it must carry a <see cref="WeaponHostile"/>.</summary>
        public GameObject? weaponPrefab;

        /// <summary>Bullets take the muzzle's rotation.</summary>
        public bool inheritRotation = true;

        /// <summary>Bullets inherit the camera's scroll speed.</summary>
        public bool inheritScrollSpeed;

        /// <summary>Animation object triggered when the gun fires.</summary>
        public GameObject? animOnFire;

        /// <summary>Effect sequence played on firing.</summary>
        public KVT_FxSequencer? _FireFxSequence;

        /// <summary>All muzzles share that sequence.</summary>
        public bool _SharedSequencer;

        public int clipSize;

        public float clipReloadTime;

        /// <summary>Sequence played on reload.</summary>
        public KVT_FxSequencer? reloadSequence;

        /// <summary>The gun made from this slot.</summary>
        public WeaponHostile? m_coWeapon;

        public WeaponHostile? CoWeapon => m_coWeapon;
    }

    /// <summary>The health factor of one difficulty.</summary>
    [Serializable]
    public sealed class DifficultyModifiers
    {
        public float _HealthMultiplier = 1f;
    }

    /// <summary>An object moved onto the wreck (or <see cref="targetParent"/>) at the end of the death routine.</summary>
    [Serializable]
    public sealed class ReparentData
    {
        public Transform? objectToMove;

        /// <summary>The new parent; the wreck when not set.</summary>
        public Transform? targetParent;
    }

    // ---- Settings (editor data) ----

    /// <summary>The visual model below the root: tilt, altitude offset and wreck placement act on it.</summary>
    [Setting] public Transform? Model;

    /// <summary>Current health; the data value is the base health.</summary>
    [Setting] public float health = 10f;

    /// <summary>Contact damage base, read by the ship's ramming.</summary>
    [Setting] public float damage = 10f;

    /// <summary>Shots per minute of the unit's guns at Default.</summary>
    [Setting] public float fireRate = 1f;

    /// <summary>Shots per minute at Hard.</summary>
    [Setting] public float fireRateHard = 1f;

    /// <summary>Shots per minute at Insane and Nightmare.</summary>
    [Setting] public float fireRateInsane = 1f;

    /// <summary>Points a kill pays.</summary>
    [Setting] public int points;

    /// <summary>The unit drops a pick-up when destroyed.</summary>
    [Setting] public bool zostawiaBonus;

    [Setting] public eBonusType bonusType = eBonusType.none;

    /// <summary>Stars released at the kill, before the difficulty's star multiplier.</summary>
    [Setting] public int bonusStarsNo;

    [Setting] public float bonusStarsSpread = 1f;

    /// <summary>The released stars also give points when collected.</summary>
    [Setting] public bool _AddPointsForStars = true;

    /// <summary>A health panel follows the unit.</summary>
    [Setting] public bool _ShowHealthBar;

    [Setting] public Transform? _HealthBarPivot;

    [Setting] public Vector3 _HealthBarOffset;

    /// <summary>The health panel's tuning for this unit; the panel manager's default when not set.</summary>
    [Setting] public SOEnemyPanelParam? _HealthBarCustomParams;

    /// <summary>The unit takes part in the lucky-shot rule.</summary>
    [Setting] public bool allowLuckyShot;

    /// <summary>Probability the lucky-shot rule uses.</summary>
    [Setting] public float WreckObjectProbability = 1f;

    /// <summary>Homing missiles and the friend ship may pick the unit as target.</summary>
    [Setting] public bool lockByMissiles = true;

    [Setting] public int _LockByMissilesPriority = 10;

    /// <summary>Explosion effect.</summary>
    [Setting] public GameObject? onDestroyFx;

    /// <summary>Effect played instead when the unit leaves a wreck.</summary>
    [Setting] public GameObject? onWreckedFx;

    /// <summary>Explosion for the two lowest quality levels.</summary>
    [Setting] public GameObject? onDestroyFxLowQuality;

    [Setting] public CameraFX.ShakeType cameraShakeType = CameraFX.ShakeType.None;

    /// <summary>Gun mounts.</summary>
    [Setting] public WeaponSlot[] weaponSlots = Array.Empty<WeaponSlot>();

    /// <summary>Speed along the path, in world units per second.</summary>
    [Setting] public float Speed = 1f;

    /// <summary>The explosion is placed where the killing hit landed.</summary>
    [Setting] public bool destroyFxWhereHit;

    /// <summary>Fixed point for the explosion.</summary>
    [Setting] public Transform? destryoFxSpawnPoint;

    /// <summary>The transform that carries the unit's collider; used for positions and visibility.</summary>
    [Setting] public Transform? colliderTransform;

    /// <summary>An inactive object in the unit's hierarchy that becomes its wreck.</summary>
    [Setting] public GameObject? wreckObject;

    [Setting] public ReparentData[] parentToWreck = Array.Empty<ReparentData>();

    /// <summary>Left out of the stage's unit counts; its escape breaks no combo except through its wave.</summary>
    [Setting] public bool ignoreStats;

    /// <summary>Barrel flight: the unit banks towards the inside of the path's curve.</summary>
    [Setting] public bool _Beczka;

    /// <summary>Seconds of invincibility after the unit wakes.</summary>
    [Setting] public float SpawnInvincibleTimer = 1f;

    /// <summary>The explosion takes the model's rotation.</summary>
    [Setting] public bool _InheritRotationByExplosion;

    /// <summary>When not zero, the wreck's scale follows its height with this factor.</summary>
    [Setting] public float ScaleAltitudeModifier;

    [Setting] public DifficultyModifiers? _DifficultyModifiersNormal;
    [Setting] public DifficultyModifiers? _DifficultyModifiersHard;
    [Setting] public DifficultyModifiers? _DifficultyModifiersInsane;

    /// <summary>The Nightmare record.</summary>
    [Setting] public DifficultyModifiers? _DifficultyModifiersHardcore;

    [Setting] public float _MegaBombDmgModifier = 1f;
    [Setting] public float _EnergyShieldDmgModifier = 1f;
    [Setting] public float _LaserDmgModifier = 1f;

    /// <summary>Activated when the end of the path is reached.</summary>
    [Setting] public GameObject? _OnTrajectoryFinished;

    /// <summary>What happens at the end of the path.</summary>
    [Setting] public Trajektoria.eTrajectoryWrapMode trajectoryWrapMode = Trajektoria.eTrajectoryWrapMode.DestroyUnit;

    /// <summary>Roll curve over the path position.</summary>
    [Setting] public AnimationCurve? Przechyl;

    /// <summary>Strength of the roll curve.</summary>
    [Setting] public float sila_przechylu = 1f;

    /// <summary>Altitude curve over the path position.</summary>
    [Setting] public AnimationCurve? Wysokosc;

    // ---- Run-time state ----

    /// <summary>The guns made from the slots, one entry per slot, null where no gun was made.</summary>
    public WeaponHostile?[] m_Weapons = Array.Empty<WeaponHostile?>();

    /// <summary>Homing missiles locked on the unit.</summary>
    public List<Bullet> incomingMissiles = new();

    /// <summary>Sum of their damage.</summary>
    public float incomingMissileDamage;

    /// <summary>The spawning wave; none for placed units.</summary>
    public Wave? parent_wave;

    /// <summary>The path followed.</summary>
    public Trajektoria? trajektoria;

    public float m_fMaxHealth;
    public bool invincible;
    public bool m_bDestroyed;
    public bool m_bEscaped;
    public bool use_scale_modifier;
    public bool use_trajectory;

    /// <summary>Position along the path, 0 at the start, 1 at the end.</summary>
    public float trajectory_pos;

    /// <summary>Current roll angle in degrees.</summary>
    public float przechyl;

    /// <summary>Current altitude offset.</summary>
    public float wysokosc;

    /// <summary>Direction of travel times <see cref="Speed"/>.</summary>
    public Vector3 velocity;

    /// <summary>The hit flash on the same object.</summary>
    public FlashHit? flash;

    /// <summary>The wreck component of <see cref="wreckObject"/>.</summary>
    public Wrecked? wrecked;

    /// <summary>The model's local position when the unit woke.</summary>
    public Vector3 org_model_local_position;

    /// <summary>The root's measured velocity in the last frame.</summary>
    public Vector3 real_velocity;

    /// <summary>Seconds to wait before following the path.</summary>
    public float BlokadaRuchPoSciezce;

    /// <summary>The root does not turn along the path.</summary>
    public bool BlokujRotacje;

    /// <summary>Roll along the path is on (switched off when the unit wakes, on by <see cref="SetPrzechyl"/>).</summary>
    public bool _przechylaj;

    public bool difficulty_selected;
    public bool isVisible_updated;
    public bool is_visible;

    /// <summary>The bonus was forced by <see cref="SetBonus"/>.</summary>
    public bool m_bBonusForced;

    /// <summary>The unit dies at the next damage.</summary>
    public bool m_bLuckyShot;

    public Rigidbody? m_coRigidbody;
    public Vector3 _fxPos;
    public bool _playerHit;
    public bool m_bDestroyedByEnergyShield;
    public Transform? m_COTransform;

    // ---- Events ----

    /// <summary>A unit was killed (end of the frame of the kill): the stage scores it, the bonus manager pays its stars.</summary>
    [WorldLocal] public static partial event Action<Enemy>? onKilledEvent;

    /// <summary>Raises <see cref="onKilledEvent"/>.</summary>
    internal static void RaiseKilled(Enemy enemy) => S.onKilledEvent?.Invoke(enemy);

    /// <summary>A unit first ran in the scene.</summary>
    [WorldLocal] public static partial event Action<Enemy>? onSpawnedEvent;

    /// <summary>A unit was given a bonus to carry.</summary>
    [WorldLocal] public static partial event Action<eBonusType>? EventBonusRegistered;

    /// <summary>A unit that carried a bonus left at the end of its path.</summary>
    [WorldLocal] public static partial event Action<eBonusType>? EventBonusUnregistered;

    /// <summary>A unit was enabled.</summary>
    [WorldLocal] public static partial event Action<Enemy>? EventEnemyEnabled;

    /// <summary>A counted unit that belongs to no wave escaped: the combo chain is lost.</summary>
    [WorldLocal] public static partial event Action<Enemy>? EventEnemyChainLost;

    /// <summary>This unit's health was written: health and maximum health.</summary>
    public event Action<float, float>? EventEnemyHealthChanged;

    /// <summary>This unit first ran (after <see cref="onSpawnedEvent"/>).</summary>
    public event Action? EventEnemySpawned;

    /// <summary>This unit was killed (right after <see cref="onKilledEvent"/>); its guns let go of it.</summary>
    public event Action<Enemy>? EventEnemyDestroyed;

    /// <summary>This unit left without being killed.</summary>
    public event Action<Enemy>? EventEnemyEscaped;

    /// <summary>This unit was disabled.</summary>
    public event Action<Enemy>? EventEnemyDisabled;

    // ---- Queries and small operations ----

    /// <summary>Current health; writing raises <see cref="EventEnemyHealthChanged"/>.</summary>
    public float Health
    {
        get => health;
        set
        {
            health = value;
            EventEnemyHealthChanged?.Invoke(health, m_fMaxHealth);
        }
    }

    /// <summary>Maximum health; writing sets both the maximum and the current health, without an event.</summary>
    public float MaxHealth
    {
        get => m_fMaxHealth;
        set
        {
            m_fMaxHealth = value;
            health = value;
        }
    }

    public bool IsDestroyed => m_bDestroyed;

    public bool IsEscaped => m_bEscaped;

    public float HealthForMissileTargeting => health - incomingMissileDamage;

    public bool IsDestroyedByEnergyShield
    {
        get => m_bDestroyedByEnergyShield;
        set => m_bDestroyedByEnergyShield = value;
    }

    public Rigidbody? CoRigidbody => m_coRigidbody;

    /// <summary>The health panel's anchor: <see cref="_HealthBarPivot"/>, else <see cref="Model"/>.</summary>
    public Transform? HealthBarPivot => _HealthBarPivot ?? Model;

    /// <summary>The root's world position.</summary>
    public Vector3 Position
    {
        get => Root.Position;
        set => Root.Position = value;
    }

    /// <summary>Whether the stage camera sees the unit (at its collider, else its root); asked at most once a frame.</summary>
    public bool isVisible
    {
        get
        {
            if (!isVisible_updated)
            {
                var at = colliderTransform ?? Root;
                is_visible = !GameCamera.IsSingletonCreated || GameCamera.singleton.IsVisible(at.Position);
                isVisible_updated = true;
            }
            return is_visible;
        }
    }

    /// <summary>The unit's root transform.</summary>
    protected Transform Root => m_COTransform ??= Transform;

    /// <summary>The world position of <see cref="Model"/>, else of the collider's transform, else of the root.</summary>
    public Vector3 getRealPos()
    {
        if (Model is not null && Model.IsAlive) return Model.Position;
        if (colliderTransform is not null && colliderTransform.IsAlive) return colliderTransform.Position;
        return Root.Position;
    }

    public Vector3 GetVelocity() => velocity;

    /// <summary>The unit's maximum health, or 0 while a rigid body with collisions off shields it.</summary>
    public float GetDurabilityForMissiles() =>
        m_coRigidbody is not null && m_coRigidbody.IsAlive && !m_coRigidbody.DetectCollisions ? 0f : m_fMaxHealth;

    public void AddTrackingMissile(Bullet missile)
    {
        if (missile is null || incomingMissiles.Contains(missile)) return;
        incomingMissiles.Add(missile);
        incomingMissileDamage += missile.Damage;
    }

    public void RemoveTrackingMissile(Bullet missile)
    {
        if (missile is null || !incomingMissiles.Remove(missile)) return;
        incomingMissileDamage -= missile.Damage;
    }

    /// <summary>Stars the unit releases: floor(<see cref="bonusStarsNo"/> × the selected difficulty's star multiplier).</summary>
    public int GetStartNo()
    {
        var data = GlobalGameData.singleton;
        float multiplier = data is null ? 1f : data.GetStarsMultiplier(GameSettings.m_eSelectedDifficulty);
        return DebugGetStartNo(multiplier);
    }

    /// <summary>floor(<see cref="bonusStarsNo"/> × <paramref name="multiplier"/>), for tools.</summary>
    public int DebugGetStartNo(float multiplier) => (int)MathF.Floor(bonusStarsNo * multiplier);

    /// <summary>Activates or deactivates every slot's mount.</summary>
    public void EnableWeapons(bool enable)
    {
        var slots = weaponSlots;
        for (int i = 0; i < slots.Length; i++)
        {
            var pivot = slots[i]?.pivot;
            if (pivot is not null && pivot.IsAlive) pivot.GameObject.SetActive(enable);
        }
    }

    /// <summary>Switches the guns and the rigid body's collisions; ignored once the unit is destroyed or escaped.</summary>
    public virtual void Activate(bool activate)
    {
        if (m_bDestroyed || m_bEscaped) return;
        EnableWeapons(activate);
        if (m_coRigidbody is not null && m_coRigidbody.IsAlive) m_coRigidbody.DetectCollisions = activate;
    }

    /// <summary>Carries <paramref name="type"/>: raises <see cref="EventBonusRegistered"/> and marks the bonus forced.</summary>
    public void SetBonus(eBonusType type)
    {
        S.EventBonusRegistered?.Invoke(type);
        zostawiaBonus = true;
        bonusType = type;
        m_bBonusForced = true;
    }

    /// <summary>Forgets the wreck, its component and its effect: the unit explodes without leaving one.</summary>
    public void RemoveWreck()
    {
        wreckObject = null;
        wrecked = null;
        onWreckedFx = null;
    }

    public void DisableInvincibility() => invincible = false;

    // ---- Life cycle ----

    /// <summary>Waking: health, lucky shot, model pose, spawn invincibility, roll and altitude, tournament laps, mega-bomb waves.</summary>
    protected override void OnCreate()
    {
        m_COTransform = Transform;
        m_fMaxHealth = health;
        m_coRigidbody = GetComponent<Rigidbody>();
        if (wreckObject is not null && wreckObject.IsAlive) wrecked = wreckObject.GetComponent<Wrecked>();

        DecideLuckyShot();

        if (Model is not null) org_model_local_position = Model.LocalPosition;
        use_scale_modifier = MathF.Abs(ScaleAltitudeModifier) > Maths.Epsilon;

        if (SpawnInvincibleTimer > 0f)
        {
            invincible = true;
            Schedule(nameof(DisableInvincibility), SpawnInvincibleTimer);
        }

        _przechylaj = false;
        if (Wysokosc is not null && Wysokosc.Length > 0) wysokosc = Wysokosc.Evaluate(0f);

        if (GameSettings.IsSelectedTournamentStage)
            WaveLooper.OnFireRateChangedEvent(this, EvFireRateChanged);

        incomingMissiles = new List<Bullet>();
        velocity = Root.Forward * Speed;

        if (ignoreStats) IgnoreMegaBombWaves();
    }

    /// <summary>The stage's start is followed while the unit is enabled.</summary>
    protected override void OnEnabled()
    {
        Stage.OnEventStartGame(this, EvStartGame);
        S.EventEnemyEnabled?.Invoke(this);
        AttachWeapons();
    }

    /// <summary>First run: difficulty when the stage plays already, the flash, the spawn events, the low-quality explosion.</summary>
    protected override void OnStart()
    {
        var stage = Stage.singleton;
        if (Exists(stage) && stage.isStarted() && !difficulty_selected) SetDifficulty(GameSettings.m_eSelectedDifficulty);

        flash = GetComponent<FlashHit>();

        S.onSpawnedEvent?.Invoke(this);
        EventEnemySpawned?.Invoke();

        if (QualityManager._CurrentQualityLevel <= CustomQualityLevel.Low)
        {
            if (onDestroyFxLowQuality is not null)
            {
                onDestroyFx = onDestroyFxLowQuality;
                onDestroyFxLowQuality = null;
            }
            else if (QualityManager._Selected?._ExplosionFxOverride is { } replacement)
            {
                onDestroyFx = replacement;
            }
        }
    }

    protected override void OnUpdate()
    {
        if (use_trajectory) FollowTrajectory();
    }

    /// <summary>After all updates: the visibility answer is asked again next frame.</summary>
    protected override void OnLateUpdate() => isVisible_updated = false;

    protected override void OnDisabled()
    {
        Unsubscribe((Action)EvStartGame);
        EventEnemyDisabled?.Invoke(this);
    }

    /// <summary>A unit removed while neither killed nor escaped counts as escaped.</summary>
    protected override void OnDestroyed() => EnemyEscaped();

    protected override void DeclareMembers(MemberTable.Builder b)
    {
        base.DeclareMembers(b);
        b.For<Enemy>()
            .Action(nameof(DisableInvincibility), c => c.DisableInvincibility())
            .Action(nameof(UnlockTrajectoryMove), c => c.UnlockTrajectoryMove())
            .Action(nameof(DisableTrajectory), c => c.DisableTrajectory())
            .ActionBool(nameof(Activate), (c, on) => c.Activate(on))
            .ActionBool(nameof(EnableWeapons), (c, on) => c.EnableWeapons(on));
    }

    /// <summary>
    /// A unit kept out of the counts (a tower, a boss part) must not stop the mega-bomb waves already under
    /// way: physics ignores the pairs of its collider and theirs.
    /// </summary>
    private void IgnoreMegaBombWaves()
    {
        var waves = Bullet.m_MegabomsFired;
        if (waves.Count == 0) return;
        var holder = colliderTransform ?? Root;
        var collider = holder.GetComponent<Collider>();
        if (collider is null) return;
        var go = collider.GameObject;
        bool wasActive = go.ActiveSelf;
        if (!wasActive) go.SetActive(true);
        for (int i = 0; i < waves.Count; i++)
        {
            var wave = waves[i];
            if (!Exists(wave)) continue;
            var other = wave.GetComponent<Collider>();
            if (other is not null) Physics.IgnoreCollision(collider, other);
        }
        if (!wasActive) go.SetActive(false);
    }
}
