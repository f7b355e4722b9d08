namespace Noctaris.Weapons;

using Noctaris.Core;
using Noctaris.Hud;
using Noctaris.Players;
using Noctaris.Stages;
using Noctaris.TextAudio;

/// <summary>
/// The big laser, fired with the HUD's laser button. It stores energy in charges (up to
/// <see cref="_MaxEnergy"/>): each charge powers the beam for a second, holding the button chains the
/// stored charges into one beam, and laser pick-ups add charges. The store is carried between stages in the
/// saved count of laser charges, rewritten at every change as whole charges. The beam is one
/// <see cref="BulletLaser"/> object made from the level's template, kept at the gun's position and
/// rotation while it shows. The gun never fires by timer.
/// </summary>
public partial class Weapon_Laser : WeaponPlayer
{
    /// <summary>A level record of the laser: the beam template and its damage per second.</summary>
    [Serializable]
    public class WeaponLevel_Laser : WeaponLevel
    {
        /// <summary>Not read by the gun.</summary>
        public float _MaxEnergy;
    }

    /// <summary>A beam started (any ship's laser).</summary>
    [WorldLocal] public static partial event Action<Weapon_Laser>? EventLaserStarted;

    /// <summary>A beam stopped.</summary>
    [WorldLocal] public static partial event Action<Weapon_Laser>? EventLaserStopped;

    /// <summary>A further stored charge continued a held beam.</summary>
    [WorldLocal] public static partial event Action<Weapon_Laser>? EventLaserReused;

    /// <summary>This gun's beam started.</summary>
    public event Action? EventFireStarted;

    /// <summary>This gun's beam stopped.</summary>
    public event Action? EventFireStopped;

    /// <summary>Played when the button is pressed with nothing stored.</summary>
    [Setting] public GameObject? _SfxNoMoreCharges;

    /// <summary>One entry per ten-level step: the beam template and its damage per second.</summary>
    [Setting] public List<WeaponLevel_Laser> _WeaponLevels = new();

    [Setting] public AnimationCurve? _UpgradeProbabilityCurve;

    /// <summary>The key values <see cref="BuildUpgrProbCurve"/> builds the curve from.</summary>
    [Setting] public List<float> _UpgradeProbability = new();

    /// <summary>Most charges that can be stored.</summary>
    [Setting] public float _MaxEnergy = 3f;

    protected bool m_bIsFiring;
    protected bool m_bFreeShot;
    protected float m_fTotalEnergy;
    protected float m_fDeltaEnergy = 1f;
    protected float m_fCurrentEnergy;
    protected BulletLaser? m_COLaser;

    public Weapon_Laser()
    {
        m_CurrentWeaponLevel = new WeaponLevel_Laser();
    }

    // ---- Queries ----

    /// <summary>The stored energy in charges.</summary>
    public float TotalEnergy
    {
        get => m_fTotalEnergy;
        set => m_fTotalEnergy = value;
    }

    /// <summary>The fill of the laser bar, the running charge included; writing it sets the store.</summary>
    public float energyPercent
    {
        get => Maths.Clamp01((m_fTotalEnergy + m_fCurrentEnergy) / _MaxEnergy);
        set => m_fTotalEnergy = Maths.Clamp01(value) * _MaxEnergy;
    }

    /// <summary>The button is held or a charge still burns.</summary>
    public bool IsFiring => m_bIsFiring || m_fCurrentEnergy > 0f;

    public bool HaveEnergy => m_fTotalEnergy > 0f;

    /// <summary>The beam object.</summary>
    public BulletLaser? Beam => m_COLaser;

    public new WeaponLevel_Laser CurrentWeaponLevel => (WeaponLevel_Laser)m_CurrentWeaponLevel;

    /// <summary>
    /// The store as whole charges, as it is saved: partial charges never round up, so a stage never hands
    /// the next one energy it did not have.
    /// </summary>
    public static int WholeCharges(float energy) => Math.Max(0, (int)MathF.Floor(energy + 1e-4f));

    public override int GetMaxLevel() => _WeaponLevels.Count;

    // ---- Levels ----

    /// <summary>
    /// Levels 0 to 30: the beam template of the base entry and the damage per second blended between the
    /// current and the next entry; then a fresh, inactive beam.
    /// </summary>
    public override void SetLevel(int level)
    {
        m_nMaxWeaponLevel = 30;
        base.SetLevel(level);
        if (_WeaponLevels.Count > 0)
        {
            var (b, c, n) = LevelRecords(_WeaponLevels);
            SetBulletPrefab(b._Prefab);
            m_CurrentWeaponLevel._Damage = Maths.Lerp(c._Damage, n._Damage, m_nCurrentWeaponUpgradeT);
        }
        InstantiateLaser();
    }

    /// <summary>Replaces the beam by a fresh, inactive copy of the template, owned by the player's side.</summary>
    public void InstantiateLaser()
    {
        if (m_coBulletPrefab is not null && !ReferenceEquals(m_COLaser, m_coBulletPrefab))
        {
            if (Exists(m_COLaser)) Destroy(m_COLaser.GameObject);
            m_COLaser = Instantiate(m_coBulletPrefab, System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity) as BulletLaser;
        }
        if (!Exists(m_COLaser)) return;
        m_COLaser.projectedByPlayer = true;
        m_COLaser.Rotation = Transform.Rotation;
        m_COLaser.Damage = m_CurrentWeaponLevel._Damage;
        m_COLaser.GameObject.SetActive(false);
    }

    // ---- Firing ----

    /// <summary>
    /// Starts the beam with a stored charge (or a free one), resumes holding a running charge, or plays the
    /// no-charges sound when nothing is stored.
    /// </summary>
    public override void Fire()
    {
        if (!m_bDetonated && !m_bIsFiring && (m_bFreeShot || (m_fTotalEnergy > 0f && m_fCurrentEnergy <= 0f)))
        {
            base.Fire();
            m_bIsFiring = true;
            if (Exists(m_COLaser))
            {
                m_COLaser.Position = Transform.Position;
                m_COLaser.Rotation = Transform.Rotation;
                m_COLaser.TurnOn();
                m_COLaser.Damage = m_CurrentWeaponLevel._Damage;
            }
            m_fCurrentEnergy = m_fDeltaEnergy;
            if (!m_bFreeShot) TakeCharge();
            EventFireStarted?.Invoke();
            S.EventLaserStarted?.Invoke(this);
        }
        else if (m_fCurrentEnergy > 0f)
        {
            m_bIsFiring = true;
        }
        else if (!m_bIsFiring && m_fTotalEnergy <= 0f)
        {
            if (SfxManager.IsSingletonCreated) SfxManager.singleton.Play(_SfxNoMoreCharges);
        }
    }

    /// <summary>Ends the beam at once: nothing held, the beam retracts, the stop events.</summary>
    public void Stop()
    {
        m_bIsFiring = false;
        if (Exists(m_COLaser)) m_COLaser.TurnOff();
        m_fCurrentEnergy = 0f;
        EventFireStopped?.Invoke();
        S.EventLaserStopped?.Invoke(this);
    }

    /// <summary>A free charge: the beam runs one charge's time without taking a stored one, then stops.</summary>
    public void FireOnce()
    {
        m_bFreeShot = true;
        Fire();
        OnFire();
        m_bIsFiring = false;
        m_bFreeShot = false;
    }

    private void TakeCharge()
    {
        m_fTotalEnergy = Maths.Clamp(m_fTotalEnergy - m_fDeltaEnergy, 0f, _MaxEnergy);
        SaveGame.CollectedNumLaser = WholeCharges(m_fTotalEnergy);
    }

    /// <summary>
    /// A held beam takes the next stored charge when the running one burns out (the overshoot carries
    /// over), else stops; a showing beam follows the gun.
    /// </summary>
    protected override void OnLateUpdate()
    {
        if (m_bIsFiring || m_fCurrentEnergy > 0f)
        {
            m_fCurrentEnergy -= EngineTime.DeltaTime;
            if (m_fCurrentEnergy <= 0f)
            {
                if (m_fTotalEnergy > 0f && m_bIsFiring)
                {
                    m_fCurrentEnergy += m_fDeltaEnergy;
                    TakeCharge();
                    S.EventLaserReused?.Invoke(this);
                }
                else
                {
                    Stop();
                }
            }
        }
        if (Exists(m_COLaser) && m_COLaser.GameObject.ActiveSelf)
        {
            m_COLaser.Position = Transform.Position;
            m_COLaser.Rotation = Transform.Rotation;
        }
    }

    // ---- Handlers ----

    /// <summary>The HUD's laser button for this gun's ship.</summary>
    public void EvBtnLaserPressed(int nTouchID, Player player)
    {
        if (!ReferenceEquals(player, _Player)) return;
        Fire();
        OnFire();
    }

    /// <summary>The button was released: the running charge burns out, no further one is taken.</summary>
    public void EvBtnLaserUp(Player player)
    {
        if (ReferenceEquals(player, _Player)) m_bIsFiring = false;
    }

    /// <summary>A laser pick-up was collected.</summary>
    public void EvCollectedBonusLaser(BonusLaser coLaser) => EvCollectedBonusLaser();

    /// <summary>
    /// A laser pick-up: a charge more while the bar is not full; at a full bar a running beam burns a second
    /// longer, else one charge fires at once and the store stays full. Ignored without a laser equipped.
    /// </summary>
    public void EvCollectedBonusLaser()
    {
        var ship = Player.singleton;
        if (!Exists(ship) || !ship.EquippedLaser()) return;
        if (energyPercent < 1f)
        {
            m_fTotalEnergy = Maths.Clamp(m_fTotalEnergy + m_fDeltaEnergy, 0f, _MaxEnergy);
        }
        else if (m_bIsFiring || m_fCurrentEnergy > 0f)
        {
            m_fCurrentEnergy += 1f;
        }
        else
        {
            Fire();
            m_bIsFiring = false;
            m_fTotalEnergy = _MaxEnergy;
        }
        SaveGame.CollectedNumLaser = WholeCharges(m_fTotalEnergy);
    }

    /// <summary>Play starts: the saved charges (when any) become the store, unclamped; a fresh beam; the HUD buttons.</summary>
    public void EvStartGame()
    {
        if (SaveGame.CollectedNumLaser > 0) m_fTotalEnergy = SaveGame.CollectedNumLaser;
        InstantiateLaser();
        HudPowerUps.OnEventBtnLaserPressed(this, EvBtnLaserPressed);
        HudPowerUps.OnEventBtnLaserUp(this, EvBtnLaserUp);
    }

    /// <summary>The stage is lost: the buttons are let go and a beam stops; the gun itself stays on.</summary>
    public override void EvGameOver()
    {
        UnsubscribeButtons();
        if (IsFiring) Stop();
    }

    /// <summary>The stage is completed: the buttons are let go and a held beam stops; a released charge burns out.</summary>
    public override void EvGameCompleted()
    {
        UnsubscribeButtons();
        if (m_bIsFiring) Stop();
    }

    private void UnsubscribeButtons()
    {
        Unsubscribe((Action<int, Player>)EvBtnLaserPressed);
        Unsubscribe((Action<Player>)EvBtnLaserUp);
    }

    /// <summary>Editor tool: one curve key per entry of <see cref="_UpgradeProbability"/> at time i / n.</summary>
    public void BuildUpgrProbCurve() => _UpgradeProbabilityCurve = CurveOfKeys(_UpgradeProbability) ?? _UpgradeProbabilityCurve;

    // ---- Engine hooks ----

    protected override void OnCreate()
    {
        base.OnCreate();
        SetLevel(0);
        Stage.OnEventStartGame(this, EvStartGame);
        BonusLaser.OnEventKindCollected(this, EvCollectedBonusLaser);
    }
}
