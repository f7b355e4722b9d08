using System.Collections;
using Noctaris.Core;
using Noctaris.Engine.Collision;
using Noctaris.Engine.Particles;
using Noctaris.Engine.Rendering;
using Noctaris.Engine.Routines;

namespace Noctaris.Players;

using Noctaris.Effects;
using Noctaris.Enemies;
using Noctaris.Play;
using Noctaris.Stages;
using Noctaris.TextAudio;
using Noctaris.Weapons;

// How a ship loses health and what happens when none is left: the bullet-hit queue, the one damage rule,
// ramming, the damage look, the death sequence with its re-drop and death spot, and the revive routine.
public partial class Player
{
    /// <summary>Queues a hostile bullet's hit; the ship applies it at the start of its next frame.</summary>
    public void TakeBulletDamage(Bullet? bullet)
    {
        if (bullet is null) return;
        m_vBulletHits.Add(new BulletHit(bullet.Damage, bullet.RealPosition, bullet._EnergyShieldBreaker));
    }

    /// <summary>The hits waiting for the next frame.</summary>
    public int QueuedBulletHits => m_vBulletHits.Count;

    /// <summary>Applies the queued hits in order; hits behind a lethal one, and hits while the ship is down, are dropped.</summary>
    protected void ApplyQueuedBulletHits()
    {
        if (m_vBulletHits.Count == 0) return;
        (m_vBulletHits, m_vBulletHitsDraining) = (m_vBulletHitsDraining, m_vBulletHits);
        var hits = m_vBulletHitsDraining;
        for (int i = 0; i < hits.Count; i++)
        {
            if (IsDestroyed) continue;
            var hit = hits[i];
            TakeDamage(hit.Damage, hit.RealPosition, 0f, hit.EnergyShieldBreaker, true);
        }
        hits.Clear();
    }

    /// <summary>Played when the record-keeping copilot spares a hit.</summary>
    [Setting] public GameObject? _ZoduriziSFX;

    /// <summary>Played when the panic copilot's rescue fires.</summary>
    [Setting] public GameObject? _PanicSFX;

    /// <summary>The record-keeping copilot has spared a hit (once per ship).</summary>
    protected bool m_bZoduriziHit;

    /// <summary>The panic copilot's energy shield has been used (once per ship).</summary>
    protected bool m_bPanicShieldFired;

    /// <summary>The lucky energy shield has been used (once per ship).</summary>
    protected bool m_bUsedLuckyEnergyShield;

    /// <summary>Bullet damage the energy shield absorbed for the fury charger; -1 when none.</summary>
    protected float m_fShieldFuryTimer = -1f;

    /// <summary>Each enemy touching the ship, with its colliders inside the ship's trigger.</summary>
    protected readonly Dictionary<Enemy, List<Collider>> m_vEnemiesToRam = new();

    /// <summary>Enemies destroyed by ramming in the current frame.</summary>
    protected readonly List<Enemy> m_vEnemiesRammed = new();

    // The ship's handler on each touching enemy's destruction event, held through Subscribe so that a
    // destroyed ship lets go of every enemy it still touches. Each enemy gets a handler of its own: one
    // shared handler would count as the same subscription for every enemy.
    private readonly Dictionary<Enemy, Action<Enemy>> m_vRamReleases = new();

    /// <summary>Seconds in which a non-bullet first hit keeps further hits off the record.</summary>
    public const float ZoduriziGraceSeconds = 0.35f;

    /// <summary>
    /// The one damage rule every source goes through. Damage of 0 or less does nothing at all. A running
    /// energy shield absorbs the hit (or lets through the penetrating part); an invincible ship, and a ship
    /// in a state other than flying, fury, wingman flight or demo flight, takes none. A hit that leaves
    /// health lowers it; for the main ship the record-keeping copilot may keep it off the record, otherwise
    /// the hit is announced. A hit that leaves none (exactly 0 included) is lethal: the once-per-ship rescues
    /// get their chance, and without one the ship is destroyed and its object deactivated.
    /// </summary>
    public virtual void TakeDamage(float dmg, Vector3 vDamagePos, float fEnergyShieldPenetration, bool energyShieldBreaking, bool isBulletDamage)
    {
        if (dmg <= 0f) return;
        if (m_bEnergyShieldEnabled)
        {
            if (Exists(m_COEnergyShield))
            {
                S.EventEnergyShieldPreventedDamage?.Invoke(m_COEnergyShield, vDamagePos);
                if (energyShieldBreaking) m_COEnergyShield.DeactivateNow(true);
            }
            if (fEnergyShieldPenetration <= 0.001f)
            {
                if (isBulletDamage && RunRecord.Copilot is { FuryCharger: true })
                {
                    S.EventShieldPreventedDamage?.Invoke(this, dmg);
                    m_fShieldFuryTimer += dmg;
                }
                return;
            }
            dmg *= fEnergyShieldPenetration;
        }
        if (god_mode || invincibility) return;
        if (m_eState is not (EState.FLYING or EState.FURY or EState.WINGMAN_FLYING or EState.DEMO_FLIGHT)) return;

        float left = m_fCurrentShield - dmg;
        bool main = ReferenceEquals(this, singleton);
        if (left > 0f)
        {
            Shield = left;
            if (!main) return;
            if (RunRecord.Copilot is { SavesUntouch: true } && SavedByZodurizi(isBulletDamage)) return;
            if (!m_bFirstHit)
            {
                m_bFirstHit = true;
                if (GameSettings.SelectedStage != 0) Vibration.Vibrate(0.1f);
            }
            if (m_eState is EState.FLYING or EState.FURY or EState.DEMO_FLIGHT) S.EventShipTookDamage?.Invoke(this, false);
            return;
        }

        if (RescuedFromLethalHit()) return;
        if (main && !m_bFirstHit)
        {
            m_bFirstHit = true;
            Vibration.Vibrate(0.1f);
        }
        Shield = left;
        if (m_fCurrentShield <= 0f)
        {
            EvShipDestroyed();
            GameObject.SetActive(false);
        }
    }

    /// <summary>Seconds the panic copilot's sound lives.</summary>
    public const float PanicSoundSeconds = 5f;

    // The once-per-ship rescues of a lethal hit: the panic copilot's chance first, then the lucky shield's
    // (certain with any luck copilot). Each arms the ship's energy shield for a run that uses no charge;
    // a ship without energy-shield equipment, and the friend ship, get neither.
    private bool RescuedFromLethalHit()
    {
        var shield = m_COEnergyShield;
        if (ReferenceEquals(this, friendPlayer) || !Exists(shield)) return false;
        var copilot = RunRecord.Copilot;
        if (copilot is IPanicCopilot { PanicButton: true } panic && !m_bPanicShieldFired
            && GameRandom.Value <= panic.LuckyShieldProbability)
        {
            m_bPanicShieldFired = true;
            ArmEnergyShield(shield);
            if (Exists(_PanicSFX)) Destroy(Instantiate(_PanicSFX!, Transform.Position, Quaternion.Identity), PanicSoundSeconds);
            return true;
        }
        if (!m_bUsedLuckyEnergyShield && LuckyShieldAvailable
            && (GameRandom.Value <= LuckyShieldProbability || (copilot is not null && copilot.LuckModifier > float.Epsilon)))
        {
            m_bUsedLuckyEnergyShield = true;
            ArmEnergyShield(shield);
            shield.CurrentActiveTime = LuckyEShieldActiveTime;
            return true;
        }
        return false;
    }

    private void ArmEnergyShield(ShipEquipment_EnergyShield shield)
    {
        shield.SetUpgradeLvl(Math.Max(m_nEnergyShiedUpgradeLvl, 0), SaveGame.CollectedNumEnergyShield);
        shield.ActivateOnce(true);
    }

    // The first hit of the ship's life is spared; when it was not a bullet, the hits of a short window after it too.
    private bool SavedByZodurizi(bool isBulletDamage)
    {
        if (!m_bZoduriziHit)
        {
            if (!isBulletDamage) m_fZoduriziTimer = ZoduriziGraceSeconds;
        }
        else if (m_fZoduriziTimer <= 0f) return false;

        m_bZoduriziHit = true;
        if (SfxManager.IsSingletonCreated) SfxManager.singleton.Play(_ZoduriziSFX);
        if (GameSettings.SelectedStage != 0) Vibration.Vibrate(0.1f);
        S.EventSavedByZodurizi?.Invoke(this);
        return true;
    }

    /// <summary>
    /// The death sequence: the stage notes the damage, the ship is destroyed, hides its model and hit
    /// sphere, shakes the camera, explodes, re-drops what it collected, records where it died, is announced
    /// and leaves the ship list.
    /// </summary>
    public virtual void EvShipDestroyed()
    {
        var stage = Stage.singleton;
        if (Exists(stage)) stage._Stats_ShipTookDamage = true;
        FlyingState = EState.DESTROYED;
        if (ShipModel is not null) ShipModel.GameObject.SetActive(false);
        if (_ShipCollider is not null) _ShipCollider.Enabled = false;
        CameraFX.Shake(CameraFX.ShakeType.Big, Transform.Position);
        if (Exists(weapon_laser) && weapon_laser.IsFiring) weapon_laser.Stop();
        Explode(Transform.Position, _DamageMaterials);
        var friend = friendPlayer;
        if (Exists(friend) && !ReferenceEquals(friend, this) && friend!.FlyingState != EState.DESTROYED)
            Explode(friend.Transform.Position, friend._DamageMaterials);
        LooseWeapons();
        PlayerPrefsWrapper.SetFloat(DeathDistanceKey(GameSettings.SelectedStage, GameSettings.SelectedDifficulty), DeathDistance());
        S.EventPlayerDestroyed?.Invoke(this);
        if (GetWeaponOfType(eWeaponType.DoubleShot) is { } dbl) dbl.GameObject.SetActive(false);
        if (GetWeaponOfType(eWeaponType.SingleShot) is { } single) single.GameObject.SetActive(false);
        _Players.Remove(this);
    }

    /// <summary>The plain preference key under which the death spot of a stage and difficulty is kept.</summary>
    public static string DeathDistanceKey(int stage, EGameDifficulty difficulty) => "LastDeathDistance" + stage + "-" + difficulty;

    private static float DeathDistance() => GameCamera.IsSingletonCreated ? GameCamera.singleton.Position.Z : 0f;

    // The explosion; its body-part debris wear the dying ship's look.
    protected void Explode(Vector3 at, Material?[] looks)
    {
        if (!Exists(KillPrefab)) return;
        var boom = Instantiate(KillPrefab!, at, Quaternion.Identity);
        if (looks.Length == 0 || looks[0] is not { } look || boom is null) return;
        foreach (var ps in boom.GetComponentsInChildren<ParticleSystem>(true))
        {
            if (ps.GameObject.Tag != "BodyParts") continue;
            if (ps.GetComponent<Renderer>() is { } renderer) renderer.SetSharedMaterial(0, look);
        }
    }

    /// <summary>
    /// The re-drop at death: the collected fire-rate levels as single-shot and missile pick-ups (a level of
    /// -1 drops none), one pick-up per kind of carried charge, the stage's card (timed or not) and ship part
    /// when they were picked up (their icons hide), then the collected fire-rate levels are reset.
    /// A re-dropped charge leaves the carried count: picking it up again must not give it twice.
    /// </summary>
    public void LooseWeapons()
    {
        var single = GetWeaponOfType(eWeaponType.SingleShot);
        var dbl = GetWeaponOfType(eWeaponType.DoubleShot);
        int n = Math.Max(single?.FireRateUpgradeLevel ?? -1, dbl is null ? 0 : dbl.FireRateUpgradeLevel);
        for (int i = 0; i < n + 1; i++) Redrop(eBonusType.WeaponSingleShoot);
        int missiles = (GetWeaponOfType(eWeaponType.Missile)?.FireRateUpgradeLevel ?? -1) + 1;
        for (int i = 0; i < missiles; i++) Redrop(eBonusType.WeaponMissile);
        if (SaveGame.CollectedNumEnergyShield > 0 && Redrop(eBonusType.EnergyShield))
        {
            // The energy shield keeps its own copy of the count: the charge leaves both.
            if (Exists(m_COEnergyShield)) m_COEnergyShield.NumActiveSlots = SaveGame.CollectedNumEnergyShield - 1;
            else SaveGame.CollectedNumEnergyShield -= 1;
        }
        if (SaveGame.CollectedNumLaser > 0 && Redrop(eBonusType.WeaponLaser))
        {
            // The laser holds its store while the stage runs and saves it at every change: the charge leaves it there.
            if (Exists(weapon_laser))
            {
                weapon_laser.TotalEnergy = MathF.Max(0f, MathF.Min(weapon_laser.TotalEnergy, SaveGame.CollectedNumLaser) - 1f);
                SaveGame.CollectedNumLaser = Weapon_Laser.WholeCharges(weapon_laser.TotalEnergy);
            }
            else SaveGame.CollectedNumLaser -= 1;
        }
        if (SaveGame.CollectedNumMegaBomb > 0 && Redrop(eBonusType.MegaBomb)) SaveGame.CollectedNumMegaBomb -= 1;
        if (RunRecord.Cards is { IsCardCollected: true } cards)
        {
            // The dropped card is not held until it is picked up again: a stage completed without it counts nothing.
            if (Redrop(cards.CreatedTimedCard ? eBonusType.CardTimed : eBonusType.Card)) cards.EvCardDropped();
            cards.ShowCard(false);
        }
        if (RunRecord.Ships is { SkinCollected: true } ships)
        {
            Redrop(eBonusType.Skin);
            ships.ShowSkin(false);
        }
        CleanupCollectedUpgrades();
    }

    /// <summary>Drops one pick-up of <paramref name="type"/> at the ship; false when none was made.</summary>
    private bool Redrop(eBonusType type)
    {
        var manager = BonusManager.singleton;
        return Exists(manager) && manager!.putBonus(type, Transform.Position, true, 0.1f, false, false);
    }

    /// <summary>Resets the main ship's collected single-shot and missile fire-rate levels; the double shot keeps its own.</summary>
    public static void CleanupCollectedUpgrades()
    {
        var ship = singleton;
        if (!Exists(ship) || ship!.weapons_dictionary is null) return;
        if (ship.GetWeaponOfType(eWeaponType.SingleShot) is { } single) single.FireRateUpgradeLevel = -1;
        if (ship.GetWeaponOfType(eWeaponType.Missile) is { } missile) missile.FireRateUpgradeLevel = -1;
    }

    /// <summary>
    /// Brings a destroyed ship back: its object is switched on again (a destroyed ship's is off, and a routine
    /// needs it on) and <see cref="ReviveShip"/> runs.
    /// </summary>
    public void StartRevive(float fDelayTime, float fReviveTime)
    {
        GameObject.SetActive(true);
        StartRoutine(ReviveShip(fDelayTime, fReviveTime));
    }

    /// <summary>
    /// The revive routine on a live object (see <see cref="StartRevive"/>): the reviving state, an optional
    /// delay, then model, hit sphere, guns and full health, and the ship is back in the ship list; after the
    /// revive time it flies.
    /// </summary>
    public IEnumerator ReviveShip(float fDelayTime, float fReviveTime)
    {
        m_fReviveTimer = fReviveTime;
        FlyingState = EState.REVIVING;
        if (fDelayTime > 0f) yield return new WaitSeconds(fDelayTime);
        if (ShipModel is not null) ShipModel.GameObject.SetActive(true);
        if (_ShipCollider is not null) _ShipCollider.Enabled = true;
        if (GetWeaponOfType(eWeaponType.DoubleShot) is { } dbl) dbl.GameObject.SetActive(EquippedDoubleShot());
        if (GetWeaponOfType(eWeaponType.SingleShot) is { } single) single.GameObject.SetActive(true);
        Shield = m_fCurrentMaxShield;
        if (!_Players.Contains(this)) _Players.Add(this);
        // The frame step does nothing for a ship that is down (reviving counts), so the revive time is
        // counted here and the ship flies again at its end.
        if (fReviveTime > 0f) yield return new WaitSeconds(fReviveTime);
        if (m_eState == EState.REVIVING) FlyingState = EState.FLYING;
    }

    protected override void OnTriggerBegin(Collider other)
    {
        var enemy = RamTarget(other);
        if (enemy is null) return;
        if (!m_vEnemiesToRam.TryGetValue(enemy, out var colliders))
        {
            colliders = new List<Collider>();
            m_vEnemiesToRam.Add(enemy, colliders);
            FollowRamTarget(enemy);
        }
        if (!colliders.Contains(other)) colliders.Add(other);
    }

    protected override void OnTriggerEnd(Collider other)
    {
        var enemy = RamTarget(other);
        if (enemy is null || !m_vEnemiesToRam.TryGetValue(enemy, out var colliders)) return;
        colliders.Remove(other);
        if (colliders.Count > 0) return;
        LetGoOfRamTarget(enemy);
        m_vEnemiesToRam.Remove(enemy);
    }

    private void FollowRamTarget(Enemy enemy)
    {
        Action<Enemy> onDestroyed = _ => EvEnemyDestroyed(enemy);
        m_vRamReleases[enemy] = onDestroyed;
        enemy.OnEventEnemyDestroyed(this, onDestroyed);
    }

    private void LetGoOfRamTarget(Enemy enemy)
    {
        if (m_vRamReleases.Remove(enemy, out var onDestroyed)) Unsubscribe(onDestroyed);
    }

    private Enemy? RamTarget(Collider other)
    {
        if (!Exists(other) || other.GameObject.Layer != enemy_layer) return null;
        var body = other.AttachedBody;
        return body is null ? null : body.GameObject.GetComponent<Enemy>();
    }

    /// <summary>A touching enemy died: it stops being rammed.</summary>
    public void EvEnemyDestroyed(Enemy enemy)
    {
        if (!m_vEnemiesToRam.TryGetValue(enemy, out var colliders)) return;
        LetGoOfRamTarget(enemy);
        colliders.Clear();
        m_vEnemiesToRam.Remove(enemy);
    }

    /// <summary>
    /// One frame of ramming: each touching enemy hurts the ship by 30 x its damage per second (none for a
    /// look without collision damage) and loses 90 health per second (10000 x its energy-shield factor
    /// against the energy shield). Enemies killed so are let go after the walk.
    /// </summary>
    public virtual void RamEnemies()
    {
        if (IsDestroyed) return;
        float t = EngineTime.DeltaTime;
        bool hurtsShip = !(SelectedLook is { } look && look.TakesNoCollisionDamage);
        foreach (var pair in m_vEnemiesToRam)
        {
            var enemy = pair.Key;
            if (!Exists(enemy)) continue;
            if (hurtsShip) TakeDamage(t * enemy.damage * 30f, enemy.Transform.Position, 0f, false, false);
            enemy.TakeDamage(m_bEnergyShieldEnabled ? t * enemy._EnergyShieldDmgModifier * 10000f : t * 90f);
            if (enemy.m_bDestroyed)
            {
                LetGoOfRamTarget(enemy);
                m_vEnemiesRammed.Add(enemy);
                enemy.m_bDestroyedByEnergyShield = m_bEnergyShieldEnabled;
            }
            if (IsDestroyed) break;
        }
        for (int i = 0; i < m_vEnemiesRammed.Count; i++)
            if (m_vEnemiesRammed[i] is { } rammed) EvEnemyDestroyed(rammed);
        m_vEnemiesRammed.Clear();
    }

    /// <summary>
    /// The damage look: material round(phase x (n - 1)) of <see cref="_DamageMaterials"/> (halves to the even
    /// one) on every material slot of every damage renderer; full health shows the first.
    /// </summary>
    public virtual void SetDamageMaterial(float phase)
    {
        int n = _DamageMaterials.Length;
        if (n == 0) return;
        int i = (int)MathF.Round(Maths.Clamp01(phase) * (n - 1), MidpointRounding.ToEven);
        var material = _DamageMaterials[i];
        if (material is null) return;
        var renderers = _DamageRenderers;
        for (int r = 0; r < renderers.Length; r++)
        {
            var renderer = renderers[r];
            if (!Exists(renderer)) continue;
            for (int slot = 0; slot < renderer.MaterialCount; slot++) renderer.SetSharedMaterial(slot, material);
        }
    }
}
