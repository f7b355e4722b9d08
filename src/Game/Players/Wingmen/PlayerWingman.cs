using Noctaris.Core;

namespace Noctaris.Players;

using Noctaris.Effects;
using Noctaris.Play;
using Noctaris.Stages;
using Noctaris.Weapons;

/// <summary>
/// A small escort drone at a fixed offset beside a leading ship. It is glued to the leader while the leader
/// flies in, then follows it on two stiff damped springs (blended in over 1 s each time the leader starts
/// flying), copies its pitch and bank, fires one gun of its own, never takes damage, and dies with its leader.
/// It runs no flight states of its own: it moves once a frame after all frame steps.
/// </summary>
public class PlayerWingman : Player
{
    /// <summary>How the wingman moves; only <see cref="Rotate"/> has a motion of its own (a yaw swing).</summary>
    public enum BehaviorType
    {
        Default = 0,
        Rotate = 1,
        TrackEnemies = 2,
    }

    /// <summary>Seconds of the blend from the rigid offset point onto the springs.</summary>
    public const float SpringBlendSeconds = 1f;

    /// <summary>How far the shown position may lag behind the offset point.</summary>
    public const float MaxLag = 0.5f;

    [Setting] public Transform? _WingmanModel;
    [Setting] public Transform? _WingmanModelRotator;
    [Setting] public Transform? _WingmanShadow;
    [Setting] public Transform? _WingmanShadowRotator;
    [Setting] public Transform? _WingmanWreckedModel;

    /// <summary>Damping of both follow springs.</summary>
    [Setting] public float _SpringB = 19f;

    /// <summary>Stiffness of both follow springs.</summary>
    [Setting] public float _SpringK = 400f;

    /// <summary>Replaced from the selected ship's look at every <see cref="ResetSkin"/>.</summary>
    [Setting] public BehaviorType _Behavior = BehaviorType.Default;

    /// <summary>Level of the wingman's gun; 0 or less hides it.</summary>
    [Setting] public int _SingleShotLevel = 7;

    /// <summary>Starting swing speed of <see cref="BehaviorType.Rotate"/> in degrees per second.</summary>
    [Setting] public float _TrackingSpeed;

    [Setting] public float _MinRotationAngle;
    [Setting] public float _MaxRotationAngle = 90f;

    protected Player? m_ParentPlayer;
    protected Transform? m_CoParentShipTransform;
    protected Vector3 m_vParentOffset;
    public readonly RK4 m_IntegratorX = new();
    public readonly RK4 m_IntegratorZ = new();

    /// <summary>Weight of the rigid offset point against the springs: 1 rigid, 0 springs alone.</summary>
    public float m_fSpringActivationDelay;

    /// <summary>Current swing angle in degrees.</summary>
    public float rotation;

    /// <summary>Current swing speed in degrees per second; its sign flips at the limits.</summary>
    public float rotationSpeed;

    /// <summary>The ship this wingman follows.</summary>
    public Player? CoPlayer => m_ParentPlayer;

    /// <summary>The offset from the leader's model, in world axes.</summary>
    public Vector3 ParentOffset => m_vParentOffset;

    private bool IsRight => m_vParentOffset.X > 0f;

    public override bool IsInvincible => true;

    /// <summary>
    /// The wingman's own set-up (it is not the main ship): its guns from the slots, the enemy layer, the
    /// glued state, the leader-independent subscriptions, and it joins the ship list.
    /// </summary>
    protected override void OnCreate()
    {
        invincibility = true;
        m_COTransform = Transform;
        m_CameraMain = Noctaris.Engine.Rendering.Camera.Main;
        m_bUsedLuckyEnergyShield = true;
        weapons_dictionary = new Dictionary<eWeaponType, WeaponPlayer>();
        weapons_list = new List<WeaponPlayer>();
        foreach (var slot in WeaponSlots)
        {
            if (slot is null || !Exists(slot._WeaponPrefab)) continue;
            var pivot = Exists(slot._Pivot) ? slot._Pivot : Transform;
            var gun = Instantiate(slot._WeaponPrefab, pivot.Position, pivot.Rotation, pivot);
            gun._Player = this;
            weapons_dictionary[slot._WeaponPrefab.type] = gun;
            weapons_list.Add(gun);
            gun.GameObject.SetActive(false);
            gun.Enabled = false;
        }
        enemy_layer = GameSettings.EnemyLayer;
        FlyingState = EState.WINGMAN_FLYING_INTO;
        PlayerWingman.OnEventPlayerDestroyed(this, EvPlayerDestroyed);
        PlayerWingman.OnEventSkinChanged(this, ResetSkin);
        BonusSingleShot.OnEventKindCollected(this, EvSingleShotCollected);
        LaunchPlayerCreatedEvent();
    }

    /// <summary>The start step: guns and look, the idle depth, the swing speed.</summary>
    protected override void OnStart()
    {
        InitWeaponsAndShield();
        ResetSkin();
        if (GameCamera.IsSingletonCreated) m_fCloudsIdleOffsetZ += GameCamera.singleton.CameraOffset.Z;
        rotationSpeed = _TrackingSpeed;
    }

    /// <summary>Attaches the wingman to <paramref name="leader"/> at <paramref name="offset"/> and places it there.</summary>
    public void Init(Vector3 offset, Player leader)
    {
        m_ParentPlayer = leader;
        m_CoParentShipTransform = leader.ShipModel ?? leader.Transform;
        m_vParentOffset = offset;
        leader.OnEventEnablePrimaryWeapons(this, EvEnablePrimaryWeapons);
        leader.OnEventFlyingStateChanged(this, EvFlyingStateChanged);
        ResetSpring();
        if (_WingmanWreckedModel is not null && _WingmanModel is not null)
        {
            _WingmanWreckedModel.LocalScale = _WingmanModel.LocalScale;
            _WingmanWreckedModel.LocalRotation = _WingmanModel.LocalRotation;
        }
        Stage.OnEventQuitGame(this, EvQuitGame);
        Stage.OnEventCleanupStage(this, EvCleanupStage);
    }

    private Vector3 OffsetPoint => (m_CoParentShipTransform is { IsAlive: true } t ? t.Position : Transform.Position) + m_vParentOffset;

    /// <summary>Snaps the wingman to its offset point and rests both springs there.</summary>
    public void ResetSpring()
    {
        var p = OffsetPoint;
        Transform.Position = p;
        m_IntegratorX.Reset(p.X, 0f);
        m_IntegratorZ.Reset(p.Z, 0f);
    }

    /// <summary>The frame step does nothing: no queued hits, no flight states, no steering.</summary>
    protected override void OnUpdate()
    {
    }

    /// <summary>Moves the wingman after every ship has moved: glued while flying in, on the springs after.</summary>
    protected override void OnLateUpdate()
    {
        float dt = EngineTime.DeltaTime;
        if (m_eState == EState.WINGMAN_FLYING_INTO)
        {
            Transform.Position = OffsetPoint;
            if (ShipModel is not null && m_CoParentShipTransform is { IsAlive: true } leaderModel)
                ShipModel.Rotation = Rotations.Slerp(ShipModel.Rotation, leaderModel.Rotation, dt * 20f);
        }
        else
        {
            UpdateBehavior();
            Spring();
            if (m_fSpringActivationDelay > float.Epsilon) m_fSpringActivationDelay = MathF.Max(m_fSpringActivationDelay - dt, 0f);
        }
        RefreshHitSphere();
        RamEnemies();
    }

    /// <summary>One step of the follow springs; the shown position lags at most <see cref="MaxLag"/> behind.</summary>
    public void Spring()
    {
        float dt = EngineTime.DeltaTime;
        var target = OffsetPoint;
        m_IntegratorX.Target = target.X;
        m_IntegratorX.b = _SpringB;
        m_IntegratorX.k = _SpringK;
        m_IntegratorX.Update(dt);
        m_IntegratorZ.Target = target.Z;
        m_IntegratorZ.b = _SpringB;
        m_IntegratorZ.k = _SpringK;
        m_IntegratorZ.Update(dt);
        var s = new Vector3(m_IntegratorX.getValue(), target.Y, m_IntegratorZ.getValue());
        if (Vector3.Distance(target, s) > MaxLag) s = target + Vector3.Normalize(s - target) * MaxLag;
        Transform.Position = Vector3.Lerp(s, OffsetPoint, m_fSpringActivationDelay);

        if (ShipModel is null || m_CoParentShipTransform is not { IsAlive: true } leaderModel) return;
        var q = Rotations.ToEuler(Rotations.Slerp(ShipModel.Rotation, leaderModel.Rotation, dt * 20f));
        var own = Rotations.ToEuler(Transform.Rotation);
        ShipModel.Rotation = Rotations.Euler(q.X, own.Y, q.Z);
    }

    /// <summary>The yaw swing of <see cref="BehaviorType.Rotate"/> between its limits, mirrored for the left wingman.</summary>
    public void UpdateBehavior()
    {
        if (_Behavior != BehaviorType.Rotate) return;
        rotation += rotationSpeed * EngineTime.DeltaTime;
        if (rotation < _MinRotationAngle || rotation > _MaxRotationAngle) rotationSpeed = -rotationSpeed;
        rotation = Maths.Clamp(rotation, _MinRotationAngle, _MaxRotationAngle);
        Transform.LocalRotation = Rotations.Euler(0f, IsRight ? rotation : -rotation, 0f);
    }

    /// <summary>The leader started flying: the springs start where the wingman is and blend in over 1 s.</summary>
    public void EvFlyingStateChanged(EState state)
    {
        if (state != EState.FLYING) return;
        var p = Transform.Position;
        m_IntegratorX.Reset(p.X, 0f);
        m_IntegratorZ.Reset(p.Z, 0f);
        m_fSpringActivationDelay = SpringBlendSeconds;
        FlyingState = EState.WINGMAN_FLYING;
    }

    /// <summary>The leader's main guns were switched: the wingman's gun follows.</summary>
    public void EvEnablePrimaryWeapons(bool enable)
    {
        if (GetWeaponOfType(eWeaponType.SingleShot) is { } gun) gun.Enabled = enable;
    }

    /// <summary>A ship was destroyed: when it is the leader, the wingman goes with it.</summary>
    public void EvPlayerDestroyed(Player ship)
    {
        if (!Exists(ship) || !ReferenceEquals(ship, m_ParentPlayer)) return;
        Shield = 0f;
        EvShipDestroyed();
    }

    /// <summary>The wingman explodes and its object goes.</summary>
    public override void EvShipDestroyed()
    {
        if (m_ParentPlayer is not null)
        {
            Unsubscribe((Action<bool>)EvEnablePrimaryWeapons);
            Unsubscribe((Action<EState>)EvFlyingStateChanged);
        }
        FlyingState = EState.DESTROYED;
        if (ShipModel is not null) ShipModel.GameObject.SetActive(false);
        if (_ShipCollider is not null) _ShipCollider.Enabled = false;
        CameraFX.Shake(CameraFX.ShakeType.Small, Transform.Position);
        if (Exists(KillPrefab)) Instantiate(KillPrefab!, Transform.Position, Quaternion.Identity);
        if (FXManager.IsSingletonCreated && ShipModel is not null) FXManager.singleton.HitFX(13, ShipModel.Position);
        if (GetWeaponOfType(eWeaponType.SingleShot) is { } gun) gun.GameObject.SetActive(false);
        GameObject.SetActive(false);
        Destroy(GameObject);
    }

    /// <summary>The wingman has no damage look.</summary>
    public override void SetDamageMaterial(float phase)
    {
    }

    /// <summary>Starting play changes nothing for a wingman: it carries no equipment.</summary>
    public override void EvStartGame()
    {
    }

    /// <summary>The player quit: the wingman's object is deactivated.</summary>
    public override void EvQuitGame() => GameObject.SetActive(false);

    /// <summary>The selected ship's look, the wingman's heading for it, and its gun.</summary>
    public override void ResetSkin()
    {
        var skin = RunRecord.Ship;
        setSkin(skin);
        if (skin is not null) Transform.LocalRotation = Rotations.Euler(0f, IsRight ? skin.DroneAngle : -skin.DroneAngle, 0f);
        SetMainWeapon(skin);
    }

    /// <summary>The first damage renderer wears the look's wingman material.</summary>
    public override void setSkin(IShipLook? skin)
    {
        if (skin?.WingmanMaterial is { } material && _DamageRenderers.Length > 0 && Exists(_DamageRenderers[0]))
            _DamageRenderers[0].SetSharedMaterial(0, material);
    }

    /// <summary>
    /// The wingman's gun for the look: its drone gun (not for the final ship before the last permanent card),
    /// else the first slot's; and the look's behaviour with the matching model and shadow.
    /// </summary>
    public new void SetMainWeapon(IShipLook? skin)
    {
        if (WeaponSlots.Length == 0 || WeaponSlots[0] is null) return;
        var slot = WeaponSlots[0];
        var template = skin is not null && Exists(skin.DroneWeaponOverride) && (!skin.IsFinal || LastPermanentCardCollected)
            ? skin.DroneWeaponOverride
            : slot._WeaponPrefab;
        if (!Exists(template)) return;
        if (weapons_dictionary.TryGetValue(eWeaponType.SingleShot, out var old))
        {
            weapons_list.Remove(old);
            if (Exists(old)) Destroy(old.GameObject);
        }
        _Behavior = skin?.DroneBehavior ?? _Behavior;
        bool rotate = _Behavior == BehaviorType.Rotate;
        _WingmanModelRotator?.GameObject.SetActive(rotate);
        _WingmanShadowRotator?.GameObject.SetActive(rotate);
        _WingmanModel?.GameObject.SetActive(!rotate);
        _WingmanShadow?.GameObject.SetActive(!rotate);

        var pivot = Exists(slot._Pivot) ? slot._Pivot : Transform;
        var gun = Instantiate(template, pivot.Position, pivot.Rotation, pivot);
        gun._Player = this;
        weapons_dictionary[eWeaponType.SingleShot] = gun;
        weapons_list.Add(gun);
        gun.GameObject.SetActive(false);
        gun.Active = false;
        InitWeaponsAndShield();
    }

    /// <summary>Health and speed from the template; the gun shown at its level when that is above 0, and off until the leader's guns go on.</summary>
    public override void InitWeaponsAndShield()
    {
        m_fCurrentMaxShield = m_fCurrentShield = _BaseShield;
        m_fCurrentSpeed = _BaseSpeed * GlobalSpeedMultiplier;
        if (GetWeaponOfType(eWeaponType.SingleShot) is { } gun)
        {
            gun.GameObject.SetActive(_SingleShotLevel > 0);
            gun.setPower((float)_SingleShotLevel / WeaponPlayer.MaxUpgradeVal);
            gun.Enabled = m_ParentPlayer is { } leader && leader.PrimaryWeaponsEnabled && leader.WeaponsEnabled;
        }
        InitFirerate();
    }
}
