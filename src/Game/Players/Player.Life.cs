using System.Collections;
using Noctaris.Core;
using Noctaris.Engine.Animation;
using Noctaris.Engine.Rendering;
using Noctaris.Engine.Routines;

namespace Noctaris.Players;

using Noctaris.Play;
using Noctaris.Stages;
using Noctaris.Weapons;

// The ship's life: creation and set-up, start, the stage's life events, clean-up and the decoy.
public partial class Player
{
    /// <summary>The screen density assumed when the device reports none.</summary>
    public const float DefaultScreenDPI = 94.34f;

    /// <summary>Where the decoy waits while it is not out, relative to the stage camera.</summary>
    private static readonly Vector3 DecoyParking = new(10f, 10f, 10f);

    /// <summary>Seconds after the stage's start event before the ship leaves the fly-in point.</summary>
    protected virtual float FlyingStartDelay => 1f;

    /// <summary>The main ship registers itself, switches the input layer off until it flies, and sets up.</summary>
    protected override void OnCreate()
    {
        singleton = this;
        BonusManager.WeaponOfType = MainShipWeaponOfType;
        GameInput.IsActive = false;
        m_eControllerType = GameSettings.ControlType;
        Init();
        m_nStartStageNumStars = SaveGame.CurrentNumCollectedStars;
    }

    /// <summary>
    /// The set-up every full ship runs from its creation step: caches, screen scaling of the touch offset,
    /// the stage's equipment levels, the guns from the weapon slots, speed, subscriptions, banking gain,
    /// guns off, and the fly-in state. Ends by announcing the ship and adding it to <see cref="_Players"/>.
    /// </summary>
    protected void Init()
    {
        m_fCloudsIdleOffsetZ = _CloudsIdleOffsetZ;
        m_COAnimation = GetComponent<ClipPlayer>();
        m_COTransform = Transform;
        m_CameraMain = Camera.Main;
        _DamageMaterials = new Material?[4];

        ApplyScreenScaling(ScreenManager.ScreenWidth, ScreenManager.ScreenHeight, ScreenManager.ScreenDPI,
            GameSettings.LandscapeLayout, ScreenManager.AspectMultiplier);

        m_nEnergyShiedUpgradeLvl = SaveGame.UpgradeLevelEnergyShield;
        m_nLaserUpgradeLvl = SaveGame.UpgradeLevelLaserEnergy;
        m_nMegaBombUpgradeLvl = SaveGame.UpgradeLevelMegaBomb;

        CreateWeapons();

        m_fCurrentSpeed = _BaseSpeed * GlobalSpeedMultiplier * ShipSpeedModificator;
        enemy_layer = GameSettings.EnemyLayer;

        Stage.OnEventGameOver(this, OnStageGameOver);
        Stage.OnEventStageCompleted(this, OnStageCompleted);
        Stage.OnEventStartGame(this, OnStageStartGame);
        Stage.OnEventQuitGame(this, OnStageQuitGame);
        Stage.OnEventCleanupStage(this, EvCleanupStage);
        RunRecord.OnEventSelectCopilotPressed(this, OnBtnSelectCopilotPressed);
        RunRecord.OnEventBackFromCopilots(this, OnEndFadingToEquipShip);
        RunRecord.OnEventCopilotSelected(this, OnCopilotSelected);
        SubscribeControlType();
        SubscribePickupHandlers();

        float t = _BaseSpeed > 0f ? Maths.InverseLerp(0.1f, 1.2f, m_fCurrentSpeed / _BaseSpeed) : 0f;
        ratio = Maths.Lerp(2f, 28f, 1f - t);

        EnableWeapons(false, false, -1f);
        integrator.k = 50f;
        god_mode = false;
        FlyingState = EState.FLYING_INTO;
        m_vFlyingIntoOffset.Z = -1f;
        LaunchPlayerCreatedEvent();
    }

    /// <summary>The main ship's gun of a kind, for the pick-up drop rolls.</summary>
    private static IWeaponUpgradeChance? MainShipWeaponOfType(eWeaponType type) =>
        Exists(singleton) ? singleton.GetWeaponOfType(type) : null;

    /// <summary>
    /// Scales the touch offset and the edge bands by the screen: a 9.7-inch 4:3 screen in portrait gives
    /// scale 1; a smaller screen a larger offset and narrower bands. A screen of unknown size counts as that
    /// reference screen.
    /// </summary>
    internal void ApplyScreenScaling(int width, int height, float dpi, bool landscape, float aspectMultiplier)
    {
        float scale = 1f;
        if (width > 0 && height > 0)
        {
            if (dpi <= 0f) dpi = DefaultScreenDPI;
            float w = width, h = height;
            float aspect = landscape ? h / w : w / h;
            float diagonal = MathF.Sqrt(w * w + h * h) / dpi;
            scale = 9.7f / diagonal / (0.75f / aspect);
        }
        m_fHideShipMargin = MathF.Min(0.25f, 0.25f / scale);
        m_fSpaceshipTouchOffset = _SpaceshipTouchOffset * scale * aspectMultiplier;
    }

    /// <summary>Raises <see cref="EventPlayerCreated"/> and adds the ship to <see cref="_Players"/> once.</summary>
    protected void LaunchPlayerCreatedEvent()
    {
        S.EventPlayerCreated?.Invoke(this);
        if (!_Players.Contains(this)) _Players.Add(this);
    }

    /// <summary>The start step: gun levels and the ship's look, the idle depth on wide screens, the parked decoy.</summary>
    protected override void OnStart()
    {
        InitWeaponsAndShield();
        ResetSkin();
        if (GameCamera.IsSingletonCreated) m_fCloudsIdleOffsetZ += GameCamera.singleton.CameraOffset.Z;
        if (Exists(DummyPrefab)) ParkNewDecoy();
    }

    // ---- The stage's events ----

    /// <summary>
    /// Play begins: the stage's laser and mega-bomb levels, the equipment, steering (relative steering
    /// registers when the fly-in ends), the ship's frame step, the delayed start of flight (not for the
    /// friend ship, which the stage starts) and the free fire-rate levels.
    /// </summary>
    public virtual void EvStartGame()
    {
        if (weapon_laser is not null)
        {
            weapon_laser.setPower((float)m_nLaserUpgradeLvl / WeaponPlayer.MaxUpgradeVal);
            if (m_nLaserUpgradeLvl != SaveGame.UpgradeLevelLaserEnergy)
                InitWeapon(eWeaponType.Laser, false, m_nLaserUpgradeLvl, "laserOverride", false);
        }
        if (m_nMegaBombUpgradeLvl != SaveGame.UpgradeLevelMegaBomb)
            InitWeapon(eWeaponType.MegaBomb, m_nMegaBombUpgradeLvl >= 0, m_nMegaBombUpgradeLvl, "bombOverride", true);
        InitShipEquipment();
        if (GameSettings.ControlType != GameSettings.EControlType.RELATIVE_TOUCH) RegisterInput();
        Enabled = true;
        current_velocity = Vector3.Zero;
        if (!ReferenceEquals(this, friendPlayer)) Schedule(nameof(_DelayedFlyingStart), FlyingStartDelay);
        InitFirerate();
        UnsubscribeControlType();
        SubscribeControlType();
    }

    /// <summary>The stage is lost: the ship stops, its guns go off and its object is deactivated.</summary>
    public virtual void EvGameOver()
    {
        FlyingState = EState.NOT_ACTIVE;
        EnableWeapons(false, false, -1f);
        GameObject.SetActive(false);
        UnregisterInput();
        UnsubscribeControlType();
        m_nSteerTouchID = -1;
    }

    /// <summary>The stage is completed: the ship becomes untouchable and flies 20 units up and off the screen.</summary>
    public virtual void EvGameCompleted()
    {
        invincibility = true;
        if (_ShipCollider is not null) _ShipCollider.Enabled = false;
        FlyingState = EState.FLAYING_OUT;
        EnableWeapons(false, false, -1f);
        m_vMoveTarget.Z += 20f;
        UnregisterInput();
        UnsubscribeControlType();
        m_nSteerTouchID = -1;
    }

    /// <summary>The player quits the stage: steering stops and the ship's object is deactivated.</summary>
    public virtual void EvQuitGame()
    {
        UnregisterInput();
        UnsubscribeControlType();
        m_nSteerTouchID = -1;
        GameObject.SetActive(false);
    }

    /// <summary>The stage is being left: the ship's object goes.</summary>
    protected void EvCleanupStage()
    {
        Unsubscribe((Action)EvCleanupStage);
        Destroy(GameObject);
    }

    /// <summary>The outro is on screen: nothing hurts the ship any more and steering stops.</summary>
    public void EvOutroBecameVisible(OutroSequence outro)
    {
        invincibility = true;
        UnregisterInput();
    }

    // ---- Clean-up ----

    /// <summary>
    /// Steering stops and the ship leaves the list; <see cref="singleton"/> stays. Every subscription made
    /// through <see cref="Behaviour.Subscribe{T}"/> (the stage's and dialogs' events, the control type, the
    /// pick-ups and the enemies being rammed) is released after this step.
    /// </summary>
    protected override void OnDestroyed()
    {
        m_nSteerTouchID = -1;
        UnregisterInput();
        _Players.Remove(this);
    }

    // The control type is followed from set-up and from the start of play until play ends.
    private void SubscribeControlType() =>
        GameSettings.OnEventControlTypeChanged(this, EvControlTypeChanged);

    private void UnsubscribeControlType() => Unsubscribe((Action<GameSettings.EControlType>)EvControlTypeChanged);

    // The stage's callback fields call the overridable handlers, so a subclass's version runs.
    private void OnStageGameOver() => EvGameOver();

    private void OnStageCompleted() => EvGameCompleted();

    private void OnStageStartGame() => EvStartGame();

    private void OnStageQuitGame() => EvQuitGame();

    private void OnBtnSelectCopilotPressed() => EvBtnSelectCopilotPressed();

    private void OnEndFadingToEquipShip() => EvBtnBackFromSelectCopilotPressed();

    // ---- Delayed calls by name ----

    protected override void DeclareMembers(Noctaris.Engine.Members.MemberTable.Builder b)
    {
        base.DeclareMembers(b);
        b.For<Player>()
            .Action(nameof(_DelayedFlyingStart), p => p._DelayedFlyingStart())
            .Action(nameof(BeginFlying), p => p.BeginFlying());
    }

    // ---- Decoy ----

    /// <summary>Makes the decoy and parks it far from the play area (the stage camera's local (10, 10, 10)).</summary>
    private void ParkNewDecoy()
    {
        var decoy = Instantiate(DummyPrefab!);
        DecoyTransform = decoy.Transform;
        theDecoy = decoy.GetComponent<Decoy>();
        isDummySpawned = false;
        ParkDecoy();
    }

    private void ParkDecoy()
    {
        if (!Exists(DecoyTransform)) return;
        if (GameCamera.IsSingletonCreated)
        {
            DecoyTransform.SetParent(GameCamera.singleton.CoTransform, keepWorldPose: false);
            DecoyTransform.LocalPosition = DecoyParking;
        }
        DecoyTransform.SetParent(null, keepWorldPose: true);
    }

    /// <summary>
    /// Where the decoy goes, relative to the camera pivot: a random flat direction plus 3 up the screen and
    /// 2.5 towards the other half of the screen from the ship (to the right when the ship's world x is below
    /// 0, else to the left), clamped to the screen.
    /// </summary>
    public Vector3 DummyTarget(Vector3 randomDirection)
    {
        var d = randomDirection;
        d.Y = 0f;
        d = Vectors.SafeNormalize(d);
        d.Z += 3f;
        d.X += Transform.Position.X < 0f ? 2.5f : -2.5f;
        return ClampScenePosition(d);
    }

    /// <summary>
    /// The decoy copilot's routine: the decoy flies from the ship to a point ahead of it on the other half
    /// of the screen, stays for the copilot's modifier value in seconds, then is parked again. The homing
    /// weapons follow <see cref="EventDummySpawned"/> and <see cref="EventDummyDespawned"/>.
    /// </summary>
    public IEnumerator SpawnDummy()
    {
        if (!Exists(DecoyTransform)) yield break;
        var target = DummyTarget(GameRandom.OnUnitSphere);
        DecoyTransform.SetParent(null, keepWorldPose: true);
        DecoyTransform.Position = Transform.Position;
        var world = GameCamera.IsSingletonCreated ? GameCamera.singleton.CoTransform.TransformPoint(target) : target;
        theDecoy?.SpawnDecoy(world);
        isDummySpawned = true;
        S.EventDummySpawned?.Invoke(DecoyTransform);

        var copilot = RunRecord.Copilot;
        yield return new WaitSeconds(copilot is not null ? copilot.ModifierValue : 0f);

        if (!Exists(DecoyTransform)) yield break;
        if (GameCamera.IsSingletonCreated)
        {
            DecoyTransform.SetParent(GameCamera.singleton.CoTransform, keepWorldPose: false);
            DecoyTransform.LocalPosition = DecoyParking;
        }
        isDummySpawned = false;
        S.EventDummyDespawned?.Invoke(DecoyTransform);
        DecoyTransform.SetParent(null, keepWorldPose: true);
    }
}
