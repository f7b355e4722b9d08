using System.Collections;
using Noctaris.Core;

namespace Noctaris.Players;

using Noctaris.Hud;
using Noctaris.Play;
using Noctaris.Stages;
using Noctaris.Weapons;

// The guns: built from the weapon slots at set-up, levelled from the saved upgrades and the remote
// overrides, switched on and off; the equipment (magnet, shield) and the health it gives; the handlers of
// collected pick-ups, of the laser's beam and of the energy shield.
public partial class Player
{
    /// <summary>The magnet equipment's template (made at the stage's start when the magnet is owned).</summary>
    [Setting] public GameObject? _MagnetPrefab;

    /// <summary>The energy shield's template (made at the stage's start for the main ship when it is equipped or a lucky shield may save it).</summary>
    [Setting] public GameObject? _EnergyShieldPrefab;

    /// <summary>The ship's energy shield, once made.</summary>
    public ShipEquipment_EnergyShield? m_COEnergyShield;

    /// <summary>The shield equipment's template; it turns the shield level into the ship's health.</summary>
    [Setting] public GameObject? _ShieldPrefab;

    /// <summary>The ship's magnet, once made.</summary>
    public ShipEquipment_Magnet? m_COMagnet;

    /// <summary>The ship's shield equipment, once made (kept across stage starts).</summary>
    public ShipEquipment_Shield? m_COShield;

    /// <summary>The part of a star not yet credited to the balance.</summary>
    public float m_fCollectedStars;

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

        if (weapons_dictionary.TryGetValue(eWeaponType.Laser, out var laserGun))
        {
            if (laserGun is Weapon_Laser laser)
            {
                weapon_laser = laser;
                laser.OnEventFireStarted(this, EvLaserStarted);
                laser.OnEventFireStopped(this, EvLaserStopped);
            }
            else
            {
                EngineLog.Error($"Player: the ship template \"{TemplateName}\" has a Laser gun \"{laserGun.GameObject.Name}\" that is not a big laser; the ship flies without a laser.");
            }
            laserGun.GameObject.SetActive(true);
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
        var copilot = RunRecord.Copilot;
        if (GetWeaponOfType(eWeaponType.Missile) is Weapon_Missile missiles)
            missiles.UseMiniMissiles = RunRecord.Ships is { MiniMissiles: true };
        InitWeapon(eWeaponType.SingleShot, EquippedSingleShot(), SaveGame.UpgradeLevelSingleShotFrequency, "mainGunOverride", true);
        InitWeapon(eWeaponType.DoubleShot, EquippedDoubleShot(), SaveGame.UpgradeLevelDoubleShotFrequency, "dblShotOverride", true);
        InitWeapon(eWeaponType.Missile, EquippedMissile(), SaveGame.UpgradeLevelMissileShotFrequency, "missileOverride", true);
        InitWeapon(eWeaponType.Laser, EquippedLaser(), m_nLaserUpgradeLvl, "laserOverride", false);
        InitWeapon(eWeaponType.MegaBomb, m_nMegaBombUpgradeLvl >= 0, m_nMegaBombUpgradeLvl, "bombOverride", true);
        InitWeapon(eWeaponType.Lightning, copilot is not null && copilot.HasLightningGun, SaveGame.UpgradeLevelSingleShotFrequency, "mainGunOverride", true);
        InitWeapon(eWeaponType.ShieldCharger, copilot is not null && copilot.FuryCharger, SaveGame.UpgradeLevelSingleShotFrequency, "mainGunOverride", true);
        if (HasHealthRegen)
        {
            var regen = GetComponent<ShipEquipment_HealthRegen>() ?? GameObject.AddComponent<ShipEquipment_HealthRegen>();
            regen.Init(this, HealthRegenSpeed);
        }
    }

    /// <summary>The remote configuration's integer of that name; 0 when it has none.</summary>
    protected static int RemoteOverride(string name) => RemoteValues.Int(name);

    /// <summary>
    /// One gun's set-up: with <paramref name="bActivate"/> its object is on exactly when it is equipped; its
    /// power is the level / U (a level of -1 leaves it as it was). A positive remote override named
    /// <paramref name="strOverride"/> then forces the level of an equipped gun (the gun's level model still
    /// clamps it). Nothing for a kind the ship lacks.
    /// </summary>
    public void InitWeapon(eWeaponType eWeapon, bool bIsEquipped, int nLevel, string strOverride, bool bActivate)
    {
        if (!weapons_dictionary.TryGetValue(eWeapon, out var gun) || !Exists(gun)) return;
        if (bActivate) gun.GameObject.SetActive(bIsEquipped);
        int o = RemoteOverride(strOverride);
        int level = o > 0 && bIsEquipped ? o : nLevel;
        gun.setPower((float)level / WeaponPlayer.MaxUpgradeVal);
    }

    /// <summary>Puts on the look of the selected ship.</summary>
    public virtual void ResetSkin() => setSkin(RunRecord.Ship);

    /// <summary>
    /// Puts on a ship's look: its shape, its damage materials, the full-health look and its main gun; then the gun
    /// levels again. Without a look (no ship collection yet) the ship keeps its template's look and gun.
    /// </summary>
    public virtual void setSkin(IShipLook? skin)
    {
        if (skin is not null)
        {
            var materials = skin.DamageMaterials;
            for (int i = 0; i < _DamageMaterials.Length && i < materials.Length; i++) _DamageMaterials[i] = materials[i];
            SetDamageMaterial(0f);
            // The ship flies in the shape the showroom shows for it, not the template's.
            ShipShapes.Apply(ShipModel?.GameObject, skin.Number);
            SetMainWeapon(skin);
            FuryGlow?.SetSkinMaterials();
        }
        InitWeaponsAndShield();
    }

    /// <summary>
    /// Replaces the main gun in slot 0: the look's own main gun when it swaps it (the final ship only once the
    /// last permanent card is collected), else slot 0's template. Never on the Christmas stage.
    /// </summary>
    public void SetMainWeapon(IShipLook skin)
    {
        var stage = Stage.singleton;
        if (Exists(stage) && stage._IsChristmasStage) return;
        if (WeaponSlots.Length == 0 || WeaponSlots[0] is null) return;
        var template = skin.SwapsMainWeapon && Exists(skin.MainWeaponOverride)
            && (!skin.IsFinal || LastPermanentCardCollected)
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

    /// <summary>
    /// The equipment at the stage's start: a fresh magnet when it is owned, and the shield equipment (kept
    /// from an earlier start) whose energy, times the selected look's health factor, becomes the maximum and
    /// current health. Remote overrides above 0 force the magnet's and the shield's levels. Without a shield
    /// template the ship keeps the health it has. Templates without their equipment are reported by name.
    /// </summary>
    public virtual void InitShipEquipment()
    {
        if (EquippedMagnet() && Exists(_MagnetPrefab)) InitMagnet(_MagnetPrefab);
        if (ReferenceEquals(this, singleton) && (m_nEnergyShiedUpgradeLvl >= 0 || LuckyShieldAvailable) && Exists(_EnergyShieldPrefab))
            InitEnergyShield(_EnergyShieldPrefab);
        if (!Exists(_ShieldPrefab)) return;
        if (!Exists(m_COShield))
        {
            var go = Instantiate(_ShieldPrefab);
            m_COShield = go.GetComponent<ShipEquipment_Shield>();
            if (m_COShield is null)
            {
                EngineLog.Error($"Player: the ship template \"{TemplateName}\" has a _ShieldPrefab \"{_ShieldPrefab.Name}\" without shield equipment; the ship keeps its health.");
                Destroy(go);
                return;
            }
        }
        m_COShield.SetUpgradeLvl(SaveGame.UpgradeLevelShield);
        int o = RemoteOverride("shieldOverride");
        if (o > 0) m_COShield.SetUpgradeLvl(o);
        float health = m_COShield.Energy * (SelectedLook is { } look ? look.HealthModifier : 1f);
        m_fCurrentMaxShield = health;
        m_fCurrentShield = health;
        // Extra health over the maximum is the extra-health card's gift, which decays back to the maximum.
        if (Cards?.ExtraHealth is { } extra)
        {
            m_fMaxExtraShield = m_fCurrentMaxShield * extra.MaxHealthFactor;
            m_fMaxExtraShieldDamping = extra.Damping;
        }
        else
        {
            m_fMaxExtraShield = 0f;
            m_fMaxExtraShieldDamping = 0f;
        }
    }

    // Replaces the equipment in slot by a fresh copy of template at the ship's centre. A template without
    // the equipment is reported (by the setting that names it, and what it lacks), its copy removed, and the
    // slot left empty: the ship flies without it.
    private T? MountEquipment<T>(ref T? slot, GameObject template, string setting, string equipment)
        where T : Component
    {
        if (Exists(slot)) Destroy(slot.GameObject);
        slot = null;
        var go = Instantiate(template, Transform.Position, Transform.Rotation, Transform);
        go.Transform.LocalPosition = Vector3.Zero;
        var piece = go.GetComponent<T>();
        if (piece is null)
        {
            EngineLog.Error($"Player: the ship template \"{TemplateName}\" has {setting} \"{template.Name}\" without {equipment}; the ship flies without it.");
            Destroy(go);
            return null;
        }
        slot = piece;
        return piece;
    }

    // A fresh energy shield on the ship, at its stage level and the carried charges (a positive remote
    // override forces the level); the hit sphere's own radius is kept to come back to.
    private void InitEnergyShield(GameObject template)
    {
        if (MountEquipment(ref m_COEnergyShield, template, "an _EnergyShieldPrefab", "an energy shield") is not { } shield) return;
        shield._Player = this;
        shield.SetUpgradeLvl(m_nEnergyShiedUpgradeLvl, SaveGame.CollectedNumEnergyShield);
        int o = RemoteOverride("energyShieldOverride");
        if (o > 0) shield.SetUpgradeLvl(o, SaveGame.CollectedNumEnergyShield);
        if (_ShipCollider is not null) m_fInitSphereColliderRadius = _ShipCollider.Radius;
    }

    private void InitMagnet(GameObject template)
    {
        if (MountEquipment(ref m_COMagnet, template, "a _MagnetPrefab", "a magnet") is not { } magnet) return;
        int saved = SaveGame.UpgradeLevelMagnet;
        int extra = MagnetExtraUpgrade;
        magnet.SetUpgradeLvl(saved >= 0 ? saved + extra : extra);
        int o = RemoteOverride("magnetOverride");
        if (o > 0) magnet.SetUpgradeLvl(o);
        magnet.Activate();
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

    public bool EquippedMagnet() => SaveGame.UpgradeLevelMagnet + MagnetExtraUpgrade >= 0;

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
        if (ReferenceEquals(this, singleton)) S.EventWeaponsActivated?.Invoke(enable, emp);
        var stage = Stage.singleton;
        bool on = enable && (!Exists(stage) || stage._EnableWeapons);
        if (!on && Exists(weapon_laser) && weapon_laser.IsFiring) weapon_laser.Stop();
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

    // ---- Pick-up handlers ----

    /// <summary>Subscribes the pick-up, energy-shield and HUD-button handlers once (the set-up runs it; they go when the ship is destroyed).</summary>
    protected void SubscribePickupHandlers()
    {
        Bonus.OnEventCollected(this, EvCollectedBonus);
        BonusShield.OnEventShieldCollected(this, EvCollectedShield);
        BonusStar.OnEventStarCollected(this, OnStarCollected);
        BonusSingleShot.OnEventKindCollected(this, EvSingleShotCollected);
        BonusMissile.OnEventKindCollected(this, EvMissileCollected);
        ShipEquipment_EnergyShield.OnEventActivated(this, EvEnergyShieldActivated);
        ShipEquipment_EnergyShield.OnEventDeactivated(this, EvEnergyShieldDeactivated);
        HudPowerUps.OnEventBtnEnergyShieldPressed(this, EvBtnEnergyShieldPressed);
        HudPowerUps.OnEventBtnLaserPressed(this, EvBtnlaserPressed);
    }

    // The event calls the overridable handler, so a subclass's version runs.
    private void OnStarCollected(BonusStar star) => EvCollectedStar(star);

    /// <summary>
    /// A star was collected: a star is worth 2, the five-star piece 10, times the cards' star factor; whole
    /// stars join the unsaved balance and the fraction waits for the next star. Other kinds credit nothing
    /// but are still announced.
    /// </summary>
    public virtual void EvCollectedStar(BonusStar star)
    {
        if (star.Type is not (eBonusType.Star or eBonusType.Star2x))
        {
            LaunchStarCollectedEvent(star, 0, SaveGame.CurrentNumCollectedStars);
            return;
        }
        float worth = (star.Type == eBonusType.Star ? 2f : 10f) * StarsModifier;
        m_fCollectedStars += worth;
        int n = (int)MathF.Floor(m_fCollectedStars);
        m_fCollectedStars -= n;
        SaveGame.CurrentNumCollectedStarsNotSafe = Saturating.Add(SaveGame.CurrentNumCollectedStarsNotSafe, n);
        GameStatistics.StarsTotalCollected = Saturating.Add(GameStatistics.StarsTotalCollected, n);
        LaunchStarCollectedEvent(star, n, SaveGame.CurrentNumCollectedStars);
    }

    /// <summary>Every ship that hears it raises its primary fire rate (the event names no ship).</summary>
    public void EvSingleShotCollected(BonusSingleShot bonus)
    {
        UpgradeWeaponPrimary();
        LaunchFireRateChangedEvent(eWeaponType.SingleShot);
    }

    public void EvMissileCollected(BonusMissile bonus)
    {
        UpgradeWeaponMissile();
        LaunchFireRateChangedEvent(eWeaponType.Missile);
    }

    /// <summary>The collecting ship adds the refill to its health (the setter clamps it).</summary>
    public void EvCollectedShield(BonusShield bonus, Player player)
    {
        if (ReferenceEquals(player, this)) Shield = m_fCurrentShield + bonus.Shields;
    }

    /// <summary>Any pick-up was collected; the ship has nothing to do for the kinds without their own handler.</summary>
    public void EvCollectedBonus(Bonus bonus)
    {
    }

    /// <summary>The main ship's energy shield came up: it absorbs hits and the hit sphere takes the shield's radius.</summary>
    public void EvEnergyShieldActivated(Player coPlayer, bool bIsLuckyShield)
    {
        if (!ReferenceEquals(coPlayer, singleton) || !ReferenceEquals(coPlayer, this)) return;
        m_bEnergyShieldEnabled = true;
        if (_ShipCollider is not null && Exists(m_COEnergyShield)) _ShipCollider.Radius = m_COEnergyShield.SphereRadius;
    }

    /// <summary>
    /// The energy shield went down: the hit sphere gets its own radius back, and the bullet damage the
    /// shield absorbed for the fury charger becomes fury time for the main gun (-1, nothing absorbed, adds none).
    /// </summary>
    public void EvEnergyShieldDeactivated()
    {
        if (_ShipCollider is not null) _ShipCollider.Radius = m_fInitSphereColliderRadius;
        m_bEnergyShieldEnabled = false;
        m_PrimaryWeapon?.SetFuryMode(m_fShieldFuryTimer);
        m_fShieldFuryTimer = -1f;
    }

    /// <summary>The laser fires instead of the main gun and the double shot.</summary>
    public void EvLaserStarted()
    {
        if (GetWeaponOfType(eWeaponType.DoubleShot) is { } dbl) dbl.GameObject.SetActive(false);
        if (GetWeaponOfType(eWeaponType.SingleShot) is { } main) main.GameObject.SetActive(false);
    }

    /// <summary>The HUD's energy-shield button also starts steering with its touch, for this ship.</summary>
    public void EvBtnEnergyShieldPressed(int nTouchID, Player player)
    {
        if (nTouchID >= 0 && ReferenceEquals(player, this)) EvTouchDown(nTouchID);
    }

    /// <summary>The HUD's laser button also starts steering with its touch, for this ship.</summary>
    public void EvBtnlaserPressed(int nTouchID, Player player)
    {
        if (nTouchID >= 0 && ReferenceEquals(player, this)) EvTouchDown(nTouchID);
    }

    public void EvLaserStopped()
    {
        if (GetWeaponOfType(eWeaponType.DoubleShot) is { } dbl) dbl.GameObject.SetActive(EquippedDoubleShot());
        if (GetWeaponOfType(eWeaponType.SingleShot) is { } main) main.GameObject.SetActive(true);
    }
}

public partial class Player
{
    /// <summary>
    /// The stage level of a charge weapon (laser, energy shield or mega bomb) for this stage only: a
    /// charge the loadout's random card gives works even where the track is not owned.
    /// </summary>
    /// <param name="kind">0 the laser, 1 the mega bomb, 2 the energy shield.</param>
    public void SetStageChargeLevel(int kind, int level)
    {
        switch (kind)
        {
            case 0: m_nLaserUpgradeLvl = level; break;
            case 1: m_nMegaBombUpgradeLvl = level; break;
            case 2: m_nEnergyShiedUpgradeLvl = level; break;
        }
    }
}
