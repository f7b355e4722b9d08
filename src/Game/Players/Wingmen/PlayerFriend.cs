using Noctaris.Core;
using EngineScreen = Noctaris.Engine.Rendering.Screen;

namespace Noctaris.Players;

using Noctaris.Effects;
using Noctaris.Enemies;
using Noctaris.Play;
using Noctaris.Stages;
using Noctaris.Weapons;

/// <summary>
/// The computer-flown friend ship that a friendly-ship box brings in with one of the player's collected ships.
/// It waits hidden and harmless until the stage sends it in, then flies by its ship: ship 2 collects humans,
/// ship 5 shields the main ship, ship 9 keeps to the other half of the screen, every other ship hunts
/// enemies; it dodges bullets and enemies on its own, and may drop a card when it is destroyed.
/// </summary>
public partial class PlayerFriend : Player
{
    /// <summary>How the friend flies now.</summary>
    public enum FlightBehavior
    {
        Random = 0,
        PickupHumans = 1,
        ShieldPlayer = 2,
        HideBehindPlayer = 3,
        AttackEnemies = 4,
    }

    /// <summary>The secure preference holding the chance of a card when the friend is destroyed.</summary>
    public const string CardDropKey = "WingmanCardDrop";

    /// <summary>Where a destroyed friend waits, relative to the camera pivot.</summary>
    public static readonly Vector3 ParkingPosition = new(50f, 0f, -50f);

    /// <summary>True when the friend flies in, false when it is destroyed.</summary>
    [WorldLocal] public static partial event Action<bool>? EventPlayerFriendStateChanged;

    /// <summary>The friend's look.</summary>
    public IShipLook? SelectedSkin;

    public readonly List<Human> m_vHumansVisible = new();

    [Setting] public Vector3 _HumanPickupOffset = new(0f, 0f, 0.2f);
    [Setting] public Vector3 _ShieldPlayerOffset = new(0f, 0f, 1f);
    [Setting] public Vector3 _HideBehindPlayerOffset = new(0f, 0f, -2f);

    /// <summary>Angular frequencies of the weaving motion on x and z.</summary>
    [Setting] public Vector2 MoveOscillationPeriod;

    /// <summary>The aim point of the attack flight; made at the start when the template has none.</summary>
    [Setting] public Transform? attackTarget;

    /// <summary>Developer marker of the dodging target.</summary>
    [Setting] public Transform? debugDot;

    [Setting] public float _AttackTargetDistanceGain = 0.5f;
    [Setting] public float _TargetChangeSpeed = 2.5f;

    public bool isFlyingIn;
    public float flyInTimer;
    public Transform? target;
    public Enemy? targetEnemy;
    public float attackTargetDistance;
    public float AvoidTimer;
    public Vector3 avoidOffset;
    public FlightBehavior fb = FlightBehavior.Random;

    // ---- The queries: no card, copilot or lucky rescue acts on the friend ----

    public override bool HasShipExtraTexture => false;
    public override bool HasHealthRegen => false;
    public override bool LuckyShieldAvailable => false;
    public override bool FuryModeAvailable => false;
    public override int NumExtraFirerates => Math.Max(base.NumExtraFirerates, SelectedSkin?.StartFireRate ?? 0);
    public override float LuckyShieldProbability => 0f;
    public override float LuckyEShieldActiveTime => 0f;
    public override float ShipSpeedModificator => 1f;
    public override float HealthRegenSpeed => 0f;

    /// <summary>The look's speed factor / 3.</summary>
    public float SpeedModifier => (SelectedSkin?.SpeedModifier ?? 1f) / 3f;

    private static IShipLook? PlayersLook => RunRecord.Ship;

    // ---- Life ----

    protected override void OnCreate()
    {
        Human.OnEventShown(this, EvHumanShown);
        Human.OnEventHidden(this, EvHumanHidden);
        Human.OnEventDestroyed(this, EvHumanDestroyed);
        friendPlayer = this;
        SelectedSkin = PlayersLook;
        Init();
        // A waiting friend is no ship in play: it joins the list when it is sent in, so it collects nothing before.
        _Players.Remove(this);
        InitWeaponsAndShield();
        Hide();
        DisableWeapons();
        FlyingState = EState.DESTROYED;
    }

    protected override void OnStart()
    {
        InitWeaponsAndShield();
        ResetSkin();
        if (!Exists(attackTarget)) attackTarget = new GameObject("AttackTarget").Transform;
        attackTarget.SetParent(Transform.Parent, keepWorldPose: true);
        // A friend made and sent in within the same frame (a box collected before the stage made one) flies on.
        if (m_bSentIn) return;
        FlyingState = EState.DESTROYED;
        Hide();
    }

    private bool m_bSentIn;

    private void Hide()
    {
        if (ShipModel is not null) ShipModel.GameObject.SetActive(false);
        if (_ShipCollider is not null) _ShipCollider.Enabled = false;
        GetWeaponOfType(eWeaponType.DoubleShot)?.GameObject.SetActive(false);
        GetWeaponOfType(eWeaponType.SingleShot)?.GameObject.SetActive(false);
    }

    /// <summary>Play begins: equipment and fire rate, but the friend waits to be sent in.</summary>
    public override void EvStartGame()
    {
        InitShipEquipment();
        Enabled = true;
        current_velocity = Vector3.Zero;
        InitFirerate();
    }

    /// <summary>Gives the friend the collectible ship at <paramref name="index"/> and puts on its look.</summary>
    public void SetSkin(int index)
    {
        if (RunRecord.Ships?.ShipAt(index) is { } ship) SelectedSkin = ship;
        setSkin(SelectedSkin);
    }

    /// <summary>The friend wears its own look, not the player's.</summary>
    public override void ResetSkin() => setSkin(SelectedSkin);

    /// <summary>The guns by the friend's look: the main gun scaled by difficulty, mini missiles at full power for the look that has them.</summary>
    public override void InitWeaponsAndShield()
    {
        base.InitWeaponsAndShield();
        m_fCurrentSpeed = _BaseSpeed * GlobalSpeedMultiplier;
        bool mini = SelectedSkin is { } s && s.FiresMiniMissiles;
        if (GetWeaponOfType(eWeaponType.Missile) is Weapon_Missile missiles) missiles.UseMiniMissiles = mini;
        float cannon = SelectedSkin is { } look ? look.WingmanCannonFactor(GameSettings.SelectedDifficulty) : 1f;
        InitWeapon(eWeaponType.SingleShot, EquippedSingleShot(), (int)(cannon * SaveGame.UpgradeLevelSingleShotFrequency), "mainGunOverride", true);
        InitWeapon(eWeaponType.DoubleShot, false, -1, "", false);
        InitWeapon(eWeaponType.Missile, EquippedMissile() && mini, WeaponPlayer.MaxUpgradeVal, "", false);
        InitWeapon(eWeaponType.Laser, false, m_nLaserUpgradeLvl, "laserOverride", false);
        InitWeapon(eWeaponType.MegaBomb, false, m_nMegaBombUpgradeLvl, "bombOverride", true);
    }

    public override void EnablePrimaryWeapons(bool bEnable)
    {
        m_bPrimaryWeaponsEnabled = bEnable;
        bool a = m_bWeaponsEnabled && bEnable;
        if (GetWeaponOfType(eWeaponType.SingleShot) is { } main) main.Active = a;
        bool mini = SelectedSkin is { } s && s.FiresMiniMissiles;
        if (GetWeaponOfType(eWeaponType.Missile) is { } missiles) missiles.Active = a && EquippedMissile() && mini;
    }

    /// <summary>Sends the friend in: invulnerable for a second from below the screen, with full health.</summary>
    public void ResetShip()
    {
        m_bSentIn = true;
        // A friend made after play began never heard the start: it takes its equipment now.
        if (!Exists(m_COShield)) EvStartGame();
        god_mode = true;
        isFlyingIn = true;
        flyInTimer = 1f;
        Transform.LocalPosition = new Vector3(1f, 0f, -4f);
        InitWeaponsAndShield();
        InitFirerate();
        if (ShipModel is not null) ShipModel.GameObject.SetActive(true);
        if (_ShipCollider is not null) _ShipCollider.Enabled = true;
        GetWeaponOfType(eWeaponType.DoubleShot)?.GameObject.SetActive(EquippedDoubleShot());
        GetWeaponOfType(eWeaponType.SingleShot)?.GameObject.SetActive(true);
        // Without its shield equipment (sent in before play began) the friend keeps its template's health.
        float health = Exists(m_COShield)
            ? m_COShield.Energy * (SelectedSkin is { } look ? look.WingmanHealthFactor(GameSettings.SelectedDifficulty) : 1f)
            : m_fCurrentMaxShield;
        m_fCurrentMaxShield = m_fCurrentShield = health;
        Shield = health;
        LaunchPlayerCreatedEvent();
        S.EventPlayerFriendStateChanged?.Invoke(true);
        SetNewFlightTarget();
    }

    // ---- Nothing of the player's input, stars or copilot ----

    public override void RegisterInput()
    {
    }

    public override void UnregisterInput()
    {
    }

    public override void EvCollectedStar(BonusStar star)
    {
    }

    protected override void UpdateCopilot()
    {
    }

    public override void EvBtnSelectCopilotPressed()
    {
    }

    public override void EvBtnBackFromSelectCopilotPressed()
    {
    }

    // ---- Humans ----

    public void EvHumanShown(Human human)
    {
        if (!m_vHumansVisible.Contains(human)) m_vHumansVisible.Add(human);
        if (SkinNumber == 2) SetNewFlightTarget();
    }

    public void EvHumanHidden(Human human)
    {
        m_vHumansVisible.Remove(human);
        if (SkinNumber == 2) SetNewFlightTarget();
    }

    public void EvHumanDestroyed(Human human) => EvHumanHidden(human);

    private int SkinNumber => SelectedSkin?.Number ?? 1;

    // ---- Flight ----

    /// <summary>One unit into the other half of the screen from the main ship.</summary>
    private static Vector3 RandomPoint()
    {
        var main = singleton;
        float x = Exists(main) && main.Position.X < 0f ? 1f : -1f;
        return ClampScenePosition(new Vector3(x, 0f, 0f));
    }

    private static Vector3 CameraPosition => GameCamera.IsSingletonCreated ? GameCamera.singleton.Position : Vector3.Zero;

    /// <summary>Chooses the flight behaviour and the move target by the friend's ship number.</summary>
    public void SetNewFlightTarget()
    {
        var main = singleton;
        switch (SkinNumber)
        {
            case 2:
                fb = FlightBehavior.Random;
                m_vMoveTarget = RandomPoint();
                Human? nearest = null;
                float best = float.PositiveInfinity;
                foreach (var h in m_vHumansVisible)
                {
                    if (!Exists(h)) continue;
                    float d = Vector3.Distance(Position, h.FigurePosition);
                    if (d < best)
                    {
                        best = d;
                        nearest = h;
                    }
                }
                if (nearest is not null)
                {
                    var g = GameCamera.GetMainPlanePosition(nearest.FigurePosition) - CameraPosition + _HumanPickupOffset;
                    if (g.Z < 5f)
                    {
                        fb = FlightBehavior.PickupHumans;
                        m_vMoveTarget = g;
                    }
                }
                break;
            case 5:
                fb = FlightBehavior.ShieldPlayer;
                m_vMoveTarget = ClampScenePosition((Exists(main) ? main.Transform.LocalPosition : Vector3.Zero) + _ShieldPlayerOffset);
                break;
            case 9:
                fb = FlightBehavior.Random;
                m_vMoveTarget = RandomPoint();
                break;
            default:
                fb = FlightBehavior.AttackEnemies;
                if (!Exists(targetEnemy) || !targetEnemy.isVisible)
                {
                    FindTarget();
                    attackTargetDistance = 2f;
                }
                if (Exists(target) && GameCamera.IsSingletonCreated)
                {
                    var p = GameCamera.singleton.ClampScreenPosition(target.Position);
                    p.Z -= 5f;
                    m_vMoveTarget = ClampScenePosition(p - GameCamera.singleton.PivotPosition);
                }
                else m_vMoveTarget = RandomPoint();
                break;
        }
        if (isFlyingIn && Exists(main))
        {
            var l = main.Transform.LocalPosition;
            var entry = ClampScenePosition(new Vector3(l.X > 0f ? l.X - 2f : l.X + 2f, l.Y, l.Z));
            entry.Y = 0f;
            m_vMoveTarget = entry;
        }
    }

    // An enemy's real position projected onto the main plane through the stage's main camera.
    private Vector3 OnMainPlane(Vector3 world)
    {
        var cam = GameCamera.IsSingletonCreated ? GameCamera.singleton.MainCamera : null;
        if (!Exists(cam)) return new Vector3(world.X, 0f, world.Z);
        var s = cam.WorldToScreenPoint(world);
        GetMainPlanePosition(new Vector2(s.X, s.Y), out var p);
        return p;
    }

    private static bool InsideScreen(Vector3 world)
    {
        var cam = GameCamera.IsSingletonCreated ? GameCamera.singleton.MainCamera : null;
        if (!Exists(cam)) return true;
        var s = cam.WorldToScreenPoint(world);
        return s.X > 0f && s.Y > 0f && s.X < EngineScreen.Width && s.Y < EngineScreen.Height;
    }

    /// <summary>The visible enemy to attack: highest missile priority first, then greatest durability, aim point on screen.</summary>
    public void FindTarget()
    {
        var stage = Stage.singleton;
        if (!Exists(stage) || !Exists(attackTarget)) return;
        float bestDurability = 0f;
        Enemy? chosen = null;
        foreach (var e in stage._hostile_list)
        {
            if (!Exists(e) || !e.isVisible || !e.lockByMissiles || e.colliderTransform is not { } ct || !ct.GameObject.ActiveInHierarchy) continue;
            float d = e.GetDurabilityForMissiles();
            attackTarget.Position = OnMainPlane(e.getRealPos());
            attackTarget.LocalPosition -= new Vector3(0f, 0f, 2f);
            if (!InsideScreen(attackTarget.Position)) continue;
            if (chosen is null || e._LockByMissilesPriority > chosen._LockByMissilesPriority
                || (e._LockByMissilesPriority == chosen._LockByMissilesPriority && d > bestDurability))
            {
                chosen = e;
                bestDurability = d;
                target = e.Transform;
                targetEnemy = e;
            }
        }
    }

    /// <summary>The weaving offset: x = sin(px t) sin(5 px t), z = sin(pz t) + sin(pz t / 5).</summary>
    public Vector3 GetSineOffset(float time)
    {
        float px = MoveOscillationPeriod.X, pz = MoveOscillationPeriod.Y;
        return new Vector3(MathF.Sin(px * time) * MathF.Sin(px * time * 5f), 0f, MathF.Sin(pz * time) + MathF.Sin(pz * time / 5f));
    }

    /// <summary>
    /// The dodging direction, computed again every 0.3 s: away from close hostile bullets and enemies,
    /// weighted by their damage over the squared gap (enemies three times). A threat inside the friend's own
    /// hit sphere counts as touching it (a gap of 0.01), so it pushes the friend away and never divides by 0.
    /// </summary>
    public Vector3 AvoidBullets()
    {
        if (AvoidTimer > 0f)
        {
            AvoidTimer -= EngineTime.DeltaTime;
            return avoidOffset;
        }
        AvoidTimer = 0.3f;
        var c = m_vColliderPosition;
        float r2 = m_fColliderRadius * m_fColliderRadius;
        var sum = Vector3.Zero;
        if (PoolManager.activeBulletsList is { } bullets)
        {
            foreach (var b in bullets)
            {
                if (!Exists(b) || b.projectedByPlayer || !b.IsOnScreen()) continue;
                var e = c - b.RealPosition;
                float q = Gap(e, r2);
                if (q < 2f) sum += e * b.Damage / q;
            }
        }
        var stage = Stage.singleton;
        if (Exists(stage))
        {
            foreach (var en in stage._hostile_list)
            {
                if (!Exists(en) || !en.isVisible || !en.lockByMissiles || en.colliderTransform is not { } ct
                    || !ct.GameObject.ActiveInHierarchy || en.GameObject.Layer != enemy_layer) continue;
                var e = c - en.getRealPos();
                float q = Gap(e, r2);
                if (q < 2f) sum += e * (en.damage / q) * 3f;
            }
        }
        sum.Y = 0f;
        avoidOffset = Vectors.SafeNormalize(sum);
        return avoidOffset;
    }

    private const float MinGap = 0.01f;

    private static float Gap(Vector3 e, float r2) => MathF.Max(e.LengthSquared() - r2, MinGap);

    /// <summary>One frame of the friend's own flight: fly-in, attack or its behaviour's target, dodging, tilt and rolls.</summary>
    public override void UpdateFlying()
    {
        float dt = EngineTime.DeltaTime;
        float w = SelectedSkin?.WingmanSpeedModifier ?? 1f;
        float s = SelectedSkin?.SpeedModifier ?? 1f;
        float v = m_fCurrentSpeed;
        var t = Transform;
        var c = t.LocalPosition;
        Tilt(dt);

        var o = GetSineOffset(EngineTime.SinceStart);
        if (fb != FlightBehavior.Random) o /= 3f;
        m_vMoveTargetOffset = o;
        var p = m_vMoveTarget + o;
        Vector3 n;
        if (isFlyingIn)
        {
            flyInTimer -= dt;
            n = Vector3.Lerp(c, ClampScenePosition(p), Maths.Clamp01(dt * w * v * s / 3f * 0.75f));
            current_velocity = n - c;
            if (flyInTimer < 0f)
            {
                god_mode = false;
                isFlyingIn = false;
            }
        }
        else if (fb == FlightBehavior.AttackEnemies && Exists(targetEnemy) && Exists(attackTarget))
        {
            attackTarget.Position = OnMainPlane(targetEnemy.getRealPos());
            var a = attackTarget.LocalPosition;
            a.Z -= attackTargetDistance;
            bool swap = SelectedSkin is { } look && look.SwapsMainWeapon && !look.IsFinal;
            float m = swap ? 1f : 4f, cap = swap ? 2f : 1f;
            attackTargetDistance = MathF.Max(attackTargetDistance + _AttackTargetDistanceGain * dt, m);
            a.Z = MathF.Min(a.Z, cap);
            a += m_vMoveTargetOffset;
            var mm = Maths.SmoothDamp(c, ClampScenePosition(a), ref current_velocity, AccelerationTime, dt * _TargetChangeSpeed * v * s / 3f * 60f, dt);
            n = Dodge(mm, c, w, v, s, dt);
            n.Y = 0f;
            attackTarget.LocalPosition -= new Vector3(0f, 0f, 2f);
            if (!InsideScreen(attackTarget.Position))
            {
                target = null;
                targetEnemy = null;
            }
        }
        else
        {
            var mm = Maths.SmoothDamp(c, ClampScenePosition(p), ref current_velocity, AccelerationTime, dt * v * s / 3f * 60f, dt);
            n = Dodge(mm, c, w, v, s, dt);
        }
        SetNewFlightTarget();
        Tilt(dt);
        SetEngineFlames();
        t.LocalPosition = n;
        UpdateShipRotation();
    }

    private Vector3 Dodge(Vector3 m, Vector3 c, float w, float v, float s, float dt)
    {
        var away = AvoidBullets();
        var q = c + (w < 1f ? away * 0.5f : away);
        if (debugDot is not null) debugDot.LocalPosition = q;
        return Maths.SmoothDamp(m, ClampScenePosition(q), ref current_velocity, AccelerationTime / 2f, dt * _TargetChangeSpeed * w * v * s / 3f * 60f, dt);
    }

    private void Tilt(float dt)
    {
        if (IsPerformingBarrelRoll) return;
        integrator.b = 5f;
        integrator.Target = current_velocity.X * ratio;
        integrator.Update(dt);
        przechyl = integrator.getValue();
    }

    // ---- Destruction ----

    /// <summary>The friend explodes, leaves play, may drop a card and waits far outside the view to be sent in again.</summary>
    public override void EvShipDestroyed()
    {
        FlyingState = EState.DESTROYED;
        if (ShipModel is not null) ShipModel.GameObject.SetActive(false);
        if (_ShipCollider is not null) _ShipCollider.Enabled = false;
        CameraFX.Shake(CameraFX.ShakeType.Big, Transform.Position);
        Explode(Transform.Position, _DamageMaterials);
        TriggerPlayerDestroyed();
        GetWeaponOfType(eWeaponType.DoubleShot)?.GameObject.SetActive(false);
        GetWeaponOfType(eWeaponType.SingleShot)?.GameObject.SetActive(false);
        _Players.Remove(this);
        S.EventPlayerFriendStateChanged?.Invoke(false);
        TryDropCard();
        Transform.LocalPosition = ParkingPosition;
    }

    /// <summary>
    /// The card chance of a destroyed friend: the stored chance (1 at first), for a look that may bring cards
    /// and while no box of the stage has given a ship part or a card; each card drawn lowers the chance to
    /// 0.8 of itself, never below 0.25. True when a card pick-up was put down.
    /// </summary>
    public bool TryDropCard()
    {
        if (SelectedSkin is not { } look || look.CardProbabilityModifier <= float.Epsilon) return false;
        float p = PlayerPrefsWrapper.GetFloatSecure(CardDropKey, 1f);
        if (GameRandom.Value >= p) return false;
        bool skinInBox = RunRecord.Ships is { SkinCreatedInBox: true };
        if (skinInBox || RunRecord.Cards is not { } cards) return false;
        if (cards.WasCardCreatedInBox || !cards.CreateRandomCard(GameSettings.SelectedDifficulty, 0f, true)) return false;
        var manager = BonusManager.singleton;
        if (Exists(manager)) manager!.putBonus(cards.CreatedTimedCard ? eBonusType.CardTimed : eBonusType.Card, Transform.Position, true, 0.1f, false, false);
        PlayerPrefsWrapper.SetFloatSecure(CardDropKey, MathF.Max(p * 0.8f, 0.25f));
        return true;
    }
}
