using System.Collections;
using Noctaris.Core;
using Noctaris.Engine;
using Noctaris.Engine.Routines;
using EngineLog = Noctaris.Engine.Diagnostics.Log;

namespace Noctaris.Player;

using Noctaris.Progression;
using Noctaris.Shop;
using Noctaris.Stage;
using Noctaris.Weapons;

// The guns: built from the weapon slots at set-up, levelled from the saved upgrades, switched on and off.
// The equipment (magnet, energy shield, shield), the remote level overrides and the pick-up handlers come
// with the equipment issue and complete this file's operations.
public partial class Player
{
    /// <summary>The y of the global speed range, which multiplies every ship's base speed (1 when none is loaded).</summary>
    protected static float GlobalSpeedMultiplier => GlobalGameData.IsSingletonCreated ? GlobalGameData.singleton._MinMaxSpeedMultipier.Y : 1f;

    /// <summary>The template name of this ship, for messages about its data.</summary>
    protected string TemplateName
    {
        get
        {
            string name = GameObject.Name;
            const string copy = " (copy)";
            return name.EndsWith(copy, StringComparison.Ordinal) ? name[..^copy.Length] : name;
        }
    }

    // ---- Set-up ----

    /// <summary>
    /// Builds the guns from <see cref="WeaponSlots"/>: each slot's gun is copied at its pivot, owned by this
    /// ship, filed by its kind and left off. Bad slot data (a slot without a gun, a second gun of a kind, no
    /// main gun) is reported with the template's name and the field, and the ship flies on without it.
    /// </summary>
    protected void CreateWeapons()
    {
        weapons_dictionary = new Dictionary<eWeaponType, WeaponPlayer>();
        weapons_list = new List<WeaponPlayer>();
        m_PrimaryWeapon = null;
        weapon_laser = null;
        var slots = WeaponSlots ?? Array.Empty<PlayerWeaponSlot>();
        for (int i = 0; i < slots.Length; i++)
        {
            var slot = slots[i];
            if (slot is null || !Exists(slot._WeaponPrefab))
            {
                EngineLog.Error($"Player: the ship template \"{TemplateName}\" has no gun in WeaponSlots[{i}]._WeaponPrefab; the slot stays empty.");
                continue;
            }
            var kind = slot._WeaponPrefab.type;
            if (weapons_dictionary.ContainsKey(kind))
            {
                EngineLog.Error($"Player: the ship template \"{TemplateName}\" has a second {kind} gun in WeaponSlots[{i}]._WeaponPrefab; only the first is used.");
                continue;
            }
            var gun = MountGun(slot._WeaponPrefab, slot._Pivot, i);
            weapons_dictionary.Add(kind, gun);
            weapons_list.Add(gun);
        }

        if (weapons_dictionary.TryGetValue(eWeaponType.SingleShot, out var main)) m_PrimaryWeapon = main as WeaponPlayerMain;
        else
            EngineLog.Error($"Player: the ship template \"{TemplateName}\" has no SingleShot gun in WeaponSlots; the ship flies without its main gun.");

        if (weapons_dictionary.TryGetValue(eWeaponType.Laser, out var laser))
        {
            weapon_laser = laser;
            laser.GameObject.SetActive(true);
        }
    }

    /// <summary>A copy of a gun template at a pivot (the ship itself when the slot names none), owned by this ship and off.</summary>
    private WeaponPlayer MountGun(WeaponPlayer template, Noctaris.Engine.Transform? pivot, int slotIndex)
    {
        if (!Exists(pivot))
        {
            EngineLog.Error($"Player: the ship template \"{TemplateName}\" has no pivot in WeaponSlots[{slotIndex}]._Pivot; the gun is mounted on the ship.");
            pivot = Transform;
        }
        var gun = Instantiate(template, pivot.Position, pivot.Rotation, pivot);
        gun._Player = this;
        gun.GameObject.SetActive(false);
        gun.Active = false;
        return gun;
    }

    /// <summary>Speed and the gun levels from the saved upgrades and the stage's equipment levels.</summary>
    public virtual void InitWeaponsAndShield()
    {
        m_fCurrentSpeed = _BaseSpeed * GlobalSpeedMultiplier * ShipSpeedModificator;
        var copilot = Copilot.Selected;
        InitWeapon(eWeaponType.SingleShot, EquippedSingleShot(), SaveGame.UpgradeLevelSingleShotFrequency, "mainGunOverride", true);
        InitWeapon(eWeaponType.DoubleShot, EquippedDoubleShot(), SaveGame.UpgradeLevelDoubleShotFrequency, "dblShotOverride", true);
        InitWeapon(eWeaponType.Missile, EquippedMissile(), SaveGame.UpgradeLevelMissileShotFrequency, "missileOverride", true);
        InitWeapon(eWeaponType.Laser, EquippedLaser(), m_nLaserUpgradeLvl, "laserOverride", false);
        InitWeapon(eWeaponType.MegaBomb, m_nMegaBombUpgradeLvl >= 0, m_nMegaBombUpgradeLvl, "bombOverride", true);
        InitWeapon(eWeaponType.Lightning, copilot is not null && copilot.HasLightningGun, SaveGame.UpgradeLevelSingleShotFrequency, "mainGunOverride", true);
        InitWeapon(eWeaponType.ShieldCharger, copilot is not null && copilot.FuryCharger, SaveGame.UpgradeLevelSingleShotFrequency, "mainGunOverride", true);
    }

    /// <summary>
    /// One gun's set-up: with <paramref name="bActivate"/> its object is on exactly when it is equipped; its
    /// power is the level / U (a level of -1 leaves it as it was). Nothing for a kind the ship lacks. The
    /// remote override named <paramref name="strOverride"/> is applied by the equipment issue.
    /// </summary>
    public void InitWeapon(eWeaponType eWeapon, bool bIsEquipped, int nLevel, string strOverride, bool bActivate)
    {
        if (!weapons_dictionary.TryGetValue(eWeapon, out var gun) || !Exists(gun)) return;
        if (bActivate) gun.GameObject.SetActive(bIsEquipped);
        gun.setPower((float)nLevel / WeaponPlayer.MaxUpgradeVal);
    }

    /// <summary>Puts on the look of the selected ship.</summary>
    public virtual void ResetSkin() => setSkin(SkinsManager.IsSingletonCreated ? SkinsManager.singleton.SelectedSkin : null);

    /// <summary>
    /// Puts on a ship's look: its damage materials, the full-health look and its main gun; then the gun
    /// levels again. Without a look (no ship collection yet) the ship keeps its template's look and gun.
    /// </summary>
    public virtual void setSkin(Skin? skin)
    {
        if (skin is not null)
        {
            var materials = skin.damageMaterials;
            for (int i = 0; i < _DamageMaterials.Length && i < materials.Length; i++) _DamageMaterials[i] = materials[i];
            SetDamageMaterial(0f);
            SetMainWeapon(skin);
        }
        InitWeaponsAndShield();
    }

    /// <summary>
    /// Replaces the main gun in slot 0: the look's own main gun when it swaps it, else slot 0's template.
    /// Never on the Christmas stage.
    /// </summary>
    public void SetMainWeapon(Skin skin)
    {
        var stage = Stage.singleton;
        if (Exists(stage) && stage._IsChristmasStage) return;
        if (WeaponSlots.Length == 0 || WeaponSlots[0] is null) return;
        var template = skin.HasEffect(Skin.SkinEffects.SwapMainWeapon) && Exists(skin.MainWeaponOverride) && !skin._IsFinalSkin
            ? skin.MainWeaponOverride
            : WeaponSlots[0]._WeaponPrefab;
        if (!Exists(template)) return;
        if (weapons_dictionary.TryGetValue(eWeaponType.SingleShot, out var old))
        {
            weapons_list.Remove(old);
            if (Exists(old)) Destroy(old.GameObject);
        }
        var gun = MountGun(template, WeaponSlots[0]._Pivot, 0);
        weapons_dictionary[eWeaponType.SingleShot] = gun;
        weapons_list.Add(gun);
        m_PrimaryWeapon = gun as WeaponPlayerMain;
    }

    /// <summary>The equipment (magnet, energy shield, shield) and the health it gives; the equipment issue fills it in.</summary>
    public virtual void InitShipEquipment()
    {
    }

    /// <summary>Free fire-rate levels at the start of a stage: both primary guns start at the extra levels - 1.</summary>
    public void InitFirerate()
    {
        int n = NumExtraFirerates;
        if (n <= 0) return;
        if (GetWeaponOfType(eWeaponType.DoubleShot) is { } dbl) dbl.FireRateUpgradeLevel = n - 1;
        if (GetWeaponOfType(eWeaponType.SingleShot) is { } main) main.FireRateUpgradeLevel = n - 1;
    }

    // ---- Queries ----

    public bool EquippedSingleShot() => SaveGame.UpgradeLevelSingleShotFrequency >= 0;

    public bool EquippedDoubleShot() => SaveGame.UpgradeLevelDoubleShotFrequency >= 0;

    public bool EquippedMissile() => SaveGame.UpgradeLevelMissileShotFrequency >= 0;

    public bool EquippedLaser() => SaveGame.UpgradeLevelLaserEnergy >= 0;

    public bool EquippedEnergyShield() => m_nEnergyShiedUpgradeLvl >= 0;

    public bool EquippedMegaBomb() => m_nMegaBombUpgradeLvl >= 0;

    /// <summary>The ship's gun of that kind, or null.</summary>
    public WeaponPlayer? GetWeaponOfType(eWeaponType type) =>
        weapons_dictionary.TryGetValue(type, out var gun) && Exists(gun) ? gun : null;

    /// <summary>The fire-rate level + 1 of the double shot when the ship has one, else of the main gun.</summary>
    public int GetSingleShotFireRate()
    {
        var gun = GetWeaponOfType(eWeaponType.DoubleShot) ?? GetWeaponOfType(eWeaponType.SingleShot);
        return gun is null ? 0 : gun.FireRateUpgradeLevel + 1;
    }

    public int GetMissilesFireRate() => GetWeaponOfType(eWeaponType.Missile) is { } gun ? gun.FireRateUpgradeLevel + 1 : 0;

    // ---- Switching ----

    /// <summary>Switches the guns on (as far as the stage allows).</summary>
    public void EnableWeapons() => EnableWeapons(true, false, -1f);

    public void DisableWeapons() => EnableWeapons(false, false, -1f);

    public void DisableWeaponsEMP() => EnableWeapons(false, true, -1f);

    /// <summary>
    /// Switches every gun. The stage's weapons switch keeps the non-primary guns off, but the primary ones
    /// follow <paramref name="enable"/>. An electromagnetic pulse shows the malfunction effect and, with a
    /// positive time-out, gives the guns back after it if the ship is still flying.
    /// </summary>
    public void EnableWeapons(bool enable, bool emp, float fEmpTimeout)
    {
        if (_BezStrzelania)
        {
            m_bWeaponsEnabled = false;
            return;
        }
        m_bWeaponsEnabled = enable;
        if (ReferenceEquals(this, singleton)) EventWeaponsActivated?.Invoke(enable, emp);
        var stage = Stage.singleton;
        bool on = enable && (!Exists(stage) || stage._EnableWeapons);
        for (int i = 0; i < weapons_list.Count; i++)
            if (Exists(weapons_list[i])) weapons_list[i].Active = on;
        EnablePrimaryWeapons(true);
        if (Exists(MalfunctionFX)) MalfunctionFX.SetActive(emp);
        if (emp && fEmpTimeout > 0f) StartRoutine(DelayedEnableWeapons(fEmpTimeout));
    }

    /// <summary>Switches the primary guns (main, double shot, missiles, lightning); on only while the guns are enabled.</summary>
    public virtual void EnablePrimaryWeapons(bool bEnable)
    {
        m_bPrimaryWeaponsEnabled = bEnable;
        bool a = m_bWeaponsEnabled && bEnable;
        SetActive(eWeaponType.SingleShot, a);
        SetActive(eWeaponType.DoubleShot, a);
        SetActive(eWeaponType.Missile, a);
        SetActive(eWeaponType.Lightning, a);
        EventEnablePrimaryWeapons?.Invoke(a);
    }

    /// <summary>The end of an electromagnetic pulse: the guns come back only if the ship is flying.</summary>
    public IEnumerator DelayedEnableWeapons(float fDelay)
    {
        yield return new WaitSeconds(fDelay);
        if (m_eState == EState.FLYING) EnableWeapons(true, false, -1f);
    }

    private void SetActive(eWeaponType type, bool active)
    {
        if (GetWeaponOfType(type) is { } gun) gun.Active = active;
    }

    // ---- Fire-rate upgrades ----

    /// <summary>One fire-rate level up for the double shot and the main gun.</summary>
    public void UpgradeWeaponPrimary()
    {
        GetWeaponOfType(eWeaponType.DoubleShot)?.UpgradeFireRate();
        GetWeaponOfType(eWeaponType.SingleShot)?.UpgradeFireRate();
    }

    /// <summary>One fire-rate level up for the missiles, while they are equipped.</summary>
    public void UpgradeWeaponMissile()
    {
        if (GetWeaponOfType(eWeaponType.Missile) is { } gun && gun.GameObject.ActiveSelf) gun.UpgradeFireRate();
    }

    /// <summary>Sets a gun's power; nothing for a kind the ship lacks.</summary>
    public void UpdateWeapon(eWeaponType weaponType, float fPower) => GetWeaponOfType(weaponType)?.setPower(fPower);
}
