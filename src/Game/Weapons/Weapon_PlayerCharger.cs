using Noctaris.Engine.Particles;

namespace Noctaris.Weapons;

using Noctaris.Players;
using Noctaris.Stages;

/// <summary>
/// The shield charger a copilot grants: while the ship's energy shield is on, the damage of every bullet
/// the shield absorbs for the fury-charger copilot charges it, up to <see cref="_MaxCharge"/>, feeding a
/// particle effect whose emission grows with the charge; the energy shield shows each charge on its
/// bubble. When a shield goes down the charger waits <see cref="_FireDelay"/> seconds, passes its firing
/// state and empties: its shot is empty, so nothing leaves the gun.
/// </summary>
public partial class Weapon_PlayerCharger : WeaponPlayerDischarge
{
    public enum WeaponState
    {
        Inactive = 0,
        Charging = 1,
        PrepareShot = 2,
        Firing = 3,
    }

    /// <summary>A level record: template and damage, prepared for a shot that uses neither.</summary>
    [Serializable]
    public class WeaponLevel_Charger : WeaponLevel
    {
    }

    /// <summary>Charge was added: the damage and the charge's share of the maximum.</summary>
    [WorldLocal] public static partial event Action<float, float>? EventChargedDamage;

    [Setting] public List<WeaponLevel_Charger> _WeaponLevels = new();

    /// <summary>Seconds between the shield's end and the firing state.</summary>
    [Setting] public float _FireDelay = 0.5f;

    /// <summary>Read by no step.</summary>
    [Setting] public float _ChargePerSecond = 2f;

    [Setting] public float _MaxCharge = 150f;

    /// <summary>Read by no step.</summary>
    [Setting] public float _BulletSpeed = 5f;

    /// <summary>The charging effect.</summary>
    [Setting] public ParticleSystem? CumulationParticles;

    protected WeaponState m_currentState;
    protected float m_weaponCharge;
    protected EmissionSettings? CumulativeEmissionModule;

    public Weapon_PlayerCharger()
    {
        m_CurrentWeaponLevel = new WeaponLevel_Charger();
    }

    public WeaponState State => m_currentState;

    public float Charge => m_weaponCharge;

    public override int GetMaxLevel() => _WeaponLevels.Count;

    /// <summary>Levels 0 to 60: the current entry's template and the blended damage.</summary>
    public override void SetLevel(int level)
    {
        if (!TrySetLevelModel(_WeaponLevels.Count, level, 60)) return;
        var (_, c, n) = LevelRecords(_WeaponLevels);
        SetBulletPrefab(c._Prefab);
        m_CurrentWeaponLevel._Damage = Maths.Lerp(c._Damage, n._Damage, m_nCurrentWeaponUpgradeT);
    }

    /// <summary>Enters a state: inactive stops the charging effect, charging runs it, the others set the wait.</summary>
    public void SetState(WeaponState newState)
    {
        switch (newState)
        {
            case WeaponState.Inactive:
                if (CumulativeEmissionModule is not null)
                {
                    CumulativeEmissionModule.Enabled = false;
                    CumulativeEmissionModule.RateOverTime = 0f;
                }
                break;
            case WeaponState.Charging:
                Enabled = true;
                if (Exists(CumulationParticles))
                {
                    CumulationParticles.Play();
                    CumulationParticles.Emission.Enabled = true;
                }
                break;
            case WeaponState.PrepareShot:
                m_fFireTime = _FireDelay;
                break;
            case WeaponState.Firing:
                m_fFireTime = m_weaponCharge;
                break;
        }
        m_currentState = newState;
    }

    /// <summary>This ship's energy shield came up: charging.</summary>
    public void StartCharging(Player p, bool isLucky)
    {
        if (ReferenceEquals(p, _Player)) SetState(WeaponState.Charging);
    }

    /// <summary>An energy shield went down (any ship's): the shot is prepared.</summary>
    public void FinishCharging() => SetState(WeaponState.PrepareShot);

    /// <summary>The shield absorbed damage for this ship: charge up to the maximum, a puff of particles, the announcement.</summary>
    public void AddCharge(Player p, float dmg)
    {
        if (!ReferenceEquals(p, _Player)) return;
        m_weaponCharge = MathF.Min(_MaxCharge, m_weaponCharge + dmg);
        if (Exists(CumulationParticles)) CumulationParticles.Emit((int)(dmg * 10f / _MaxCharge * 50f));
        UpdateVisuals();
        S.EventChargedDamage?.Invoke(dmg, m_weaponCharge / _MaxCharge);
    }

    /// <summary>The charging effect emits lerp(0, 100, charge / maximum) particles a second.</summary>
    public void UpdateVisuals()
    {
        if (CumulativeEmissionModule is not null) CumulativeEmissionModule.RateOverTime = Maths.Lerp(0f, 100f, m_weaponCharge / _MaxCharge);
    }

    /// <summary>The charger's shot leaves nothing.</summary>
    public override void Fire()
    {
    }

    /// <summary>The wait after a shield's end, then one frame of firing that empties the charge.</summary>
    protected override void OnLateUpdate()
    {
        switch (m_currentState)
        {
            case WeaponState.PrepareShot:
                m_fFireTime -= EngineTime.DeltaTime;
                if (m_fFireTime < 0f) SetState(WeaponState.Firing);
                break;
            case WeaponState.Firing:
                Fire();
                OnFire();
                m_weaponCharge = 0f;
                UpdateVisuals();
                SetState(WeaponState.Inactive);
                break;
        }
    }

    protected override void OnStart()
    {
        base.OnStart();
        if (Exists(CumulationParticles))
        {
            CumulativeEmissionModule = CumulationParticles.Emission;
            CumulativeEmissionModule.Enabled = false;
        }
        SetState(WeaponState.Inactive);
        Enabled = false;
        Stage.OnEventQuitGame(this, EvQuitGame);
        ShipEquipment_EnergyShield.OnEventActivated(this, StartCharging);
        ShipEquipment_EnergyShield.OnEventDeactivated(this, FinishCharging);
        Player.OnEventShieldPreventedDamage(this, AddCharge);
    }
}
