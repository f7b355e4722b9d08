using Noctaris.Core;

namespace Noctaris.Players;

using Noctaris.Stages;
using Noctaris.Weapons;

/// <summary>
/// The ship of the intro stage a first run plays: fixed gun levels, a fixed health of 3000 and a magnet,
/// stars that add nothing, and a game over that marks the intro played and prepares stage 1 with ship 0.
/// </summary>
public class PlayerIntro : Player
{
    /// <summary>The intro ship's fixed health.</summary>
    public const float IntroHealth = 3000f;

    [Setting] public int m_nIntroUpgradeLevelSingleShotFrequency = 27;
    [Setting] public int m_nIntroUpgradeLevelDoubleShotFrequency = 29;
    [Setting] public int m_nIntroUpgradeLevelMissileShotFrequency = -1;
    [Setting] public int m_nIntroUpgradeLevelMagnet = 15;
    [Setting] public int m_nIntroUpgradeLevelMegaBomb;

    protected override float FlyingStartDelay => 0.5f;

    protected override void OnCreate()
    {
        base.OnCreate();
        Intro.OnEventIntroFlyInto(this, EvIntroFlyInto);
        m_vFlyingIntoOffset.Z = 0f;
    }

    /// <summary>The guns at the intro's levels: shown exactly when their level is above 0.</summary>
    public override void InitWeaponsAndShield()
    {
        m_fCurrentSpeed = _BaseSpeed * GlobalSpeedMultiplier;
        Level(eWeaponType.Missile, m_nIntroUpgradeLevelMissileShotFrequency, true);
        Level(eWeaponType.SingleShot, m_nIntroUpgradeLevelSingleShotFrequency, true);
        Level(eWeaponType.DoubleShot, m_nIntroUpgradeLevelDoubleShotFrequency, true);
        Level(eWeaponType.MegaBomb, m_nIntroUpgradeLevelMegaBomb, false);
    }

    private void Level(eWeaponType kind, int level, bool power)
    {
        if (GetWeaponOfType(kind) is not { } gun)
        {
            EngineLog.Error($"PlayerIntro: the ship template \"{TemplateName}\" has no {kind} gun; the intro flies without it.");
            return;
        }
        gun.GameObject.SetActive(level > 0);
        if (power) gun.setPower((float)level / WeaponPlayer.MaxUpgradeVal);
    }

    /// <summary>Health 3000 whatever the saved shield, and the intro's magnet; no shield or energy-shield equipment.</summary>
    public override void InitShipEquipment()
    {
        m_fCurrentMaxShield = m_fCurrentShield = IntroHealth;
        if (!Exists(_MagnetPrefab)) return;
        if (Exists(m_COMagnet)) Destroy(m_COMagnet.GameObject);
        var go = Instantiate(_MagnetPrefab, Transform.Position, Transform.Rotation, Transform);
        go.Transform.LocalPosition = Vector3.Zero;
        m_COMagnet = go.GetComponent<ShipEquipment_Magnet>();
        if (m_COMagnet is null) return;
        m_COMagnet.SetUpgradeLvl(m_nIntroUpgradeLevelMagnet);
        m_COMagnet.Activate();
    }

    /// <summary>The intro's flight reached the ship's entry: no energy shield from any source, the equipment, and the ship wakes.</summary>
    public void EvIntroFlyInto()
    {
        _EnergyShieldPrefab = null;
        InitShipEquipment();
        Enabled = true;
        current_velocity = Vector3.Zero;
    }

    /// <summary>Play begins: steering whatever the control type, input on, and flight after half a second.</summary>
    public override void EvStartGame()
    {
        RegisterInput();
        GameInput.IsActive = true;
        Schedule(nameof(_DelayedFlyingStart), FlyingStartDelay);
    }

    /// <summary>The intro's stars are announced with nothing earned.</summary>
    public override void EvCollectedStar(BonusStar star) => LaunchStarCollectedEvent(star, 0, 0);

    /// <summary>The intro is over: it counts as played, and stage 1 with ship 0 comes next.</summary>
    public override void EvGameOver()
    {
        SaveGame.IsIntroPlayed = true;
        GameSettings.SelectedShip = 0;
        GameSettings.SelectedStage = 1;
        CleanupCollectedUpgrades();
        base.EvGameOver();
    }
}
