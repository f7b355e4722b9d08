using Noctaris.Core;
using Noctaris.Engine.Animation;

namespace Noctaris.Weapons;

using Noctaris.Enemies;
using Noctaris.Play;
using Noctaris.Players;
using Noctaris.Stages;

/// <summary>
/// Base of every gun a player's ship (or its wingman, friend or intro ship) carries. It adds the level
/// model: an upgrade level L selects record L div U of the kind's level table (U = the global steps per
/// record, 10 by default) and interpolates damage, interval and speed towards the next record by
/// (L mod U) / U, while the bullet template and its size come from the record of the previous band at a
/// band's first level. It also keeps the fire-rate upgrade level with the chance that a power-up of the gun's
/// kind drops, the on/off switch, and automatic fire at the interval in the late step.
/// </summary>
public class WeaponPlayer : Weapon, IWeaponUpgradeChance
{
    /// <summary>One record of a gun's level table (editor data).</summary>
    [Serializable]
    public class WeaponLevel
    {
        /// <summary>The bullet template of the record's band.</summary>
        public Bullet? _Prefab;

        public float _Damage = 10f;
    }

    /// <summary>The gun's kind; the ship files its guns by it.</summary>
    [Setting] public eWeaponType type;

    /// <summary>The ship that carries the gun.</summary>
    [Setting] public Player? _Player;

    protected WeaponLevel m_CurrentWeaponLevel = new();
    protected int m_nCurrentWeaponLevelIdx;
    protected int m_nNextWeaponLevelIdx;
    protected int m_nBaseWeaponLevelIdx;
    protected int m_nCurrentWeaponUpgradeIdx;
    protected float m_nCurrentWeaponUpgradeT;
    protected float m_nCurrentWeaponUpgradeMinMaxT;
    protected int m_nSpawnedPowerups;
    protected float m_fUpgradeProb = 0.5f;
    protected float m_fUpgradeProbIncrement;
    protected int m_nFireRateUpgradeLevel = -1;
    protected bool m_bActive = true;
    protected int m_nMaxWeaponLevel = 30;

    /// <summary>Steps per level record (the global setting, 10 when none is loaded).</summary>
    public static int MaxUpgradeVal =>
        GlobalGameData.IsSingletonCreated && GlobalGameData.singleton._MaxUpgradeVal > 0 ? GlobalGameData.singleton._MaxUpgradeVal : 10;

    /// <summary>How much faster a gun at the top fire-rate upgrade fires (the global setting, 2 when none is loaded).</summary>
    public static float UpgradedFireRateMultiplier =>
        GlobalGameData.IsSingletonCreated && GlobalGameData.singleton._UpgradedFireRateMultipier > 0f ? GlobalGameData.singleton._UpgradedFireRateMultipier : 2f;

    /// <summary>
    /// The factor every fire-rate upgrade applies to an interval: 1 - (1 - 1 / M) x clamp(level + 1, 0, 10) / 10,
    /// 1 without upgrades and 1 / M after ten.
    /// </summary>
    public static float FireRateFactor(int fireRateLevel)
    {
        float a = Maths.Clamp(fireRateLevel + 1, 0, 10);
        return 1f - (1f - 1f / UpgradedFireRateMultiplier) * a / 10f;
    }

    // ---- Queries ----

    public override bool IsPlayerWeapon => true;

    public override float BulletDamage => m_CurrentWeaponLevel._Damage;

    /// <summary>The gun's current, interpolated level record.</summary>
    public WeaponLevel CurrentWeaponLevel => m_CurrentWeaponLevel;

    public int CurrentWeaponLevelIdx => m_nCurrentWeaponLevelIdx;
    public int NextWeaponLevelIdx => m_nNextWeaponLevelIdx;
    public int BaseWeaponLevelIdx => m_nBaseWeaponLevelIdx;
    public int CurrentWeaponUpgradeIdx => m_nCurrentWeaponUpgradeIdx;
    public float CurrentWeaponUpgradeT => m_nCurrentWeaponUpgradeT;
    public float CurrentWeaponUpgradeMinMaxT => m_nCurrentWeaponUpgradeMinMaxT;

    /// <summary>Power-ups of this gun's kind now promised by enemies or lying in the stage.</summary>
    public int SpawnedPowerups => m_nSpawnedPowerups;

    /// <summary>The base chance that a power-up of the gun's kind drops.</summary>
    public float UpgradeProb => m_fUpgradeProb;

    public int MaxWeaponLevel => m_nMaxWeaponLevel;

    private bool m_bShortTableReported;

    /// <summary>
    /// A record index kept inside a level table of <paramref name="count"/> records; a table too short for
    /// the gun's levels is reported once, and its last record serves the higher levels.
    /// </summary>
    protected int RecordIndex(int index, int count)
    {
        int last = count - 1;
        if (index <= last) return Math.Max(0, index);
        if (!m_bShortTableReported)
        {
            m_bShortTableReported = true;
            Noctaris.Engine.Diagnostics.Log.Error($"Weapons: the gun \"{GameObject.Name}\" has {count} records in _WeaponLevels, too few for level {m_nMaxWeaponLevel}; the last record serves the higher levels.");
        }
        return last;
    }

    /// <summary>
    /// The base, current and next records of <paramref name="table"/> for the level last set, each index kept
    /// inside the table by <see cref="RecordIndex"/>.
    /// </summary>
    protected (T Base, T Current, T Next) LevelRecords<T>(IReadOnlyList<T> table) =>
        (table[RecordIndex(m_nBaseWeaponLevelIdx, table.Count)],
            table[RecordIndex(m_nCurrentWeaponLevelIdx, table.Count)],
            table[RecordIndex(m_nNextWeaponLevelIdx, table.Count)]);

    /// <summary>The bullet template of the current level.</summary>
    public Bullet? BulletPrefab => m_coBulletPrefab;

    /// <summary>The switch: setting it enables or disables the component, which starts or stops the firing cycle.</summary>
    public virtual bool Active
    {
        get => m_bActive;
        set
        {
            m_bActive = value;
            Enabled = value;
        }
    }

    /// <summary>The gun has something to fire at (guns that need a target override it).</summary>
    public virtual bool TargetFound() => true;

    /// <summary>The number of level records; 0 in the base.</summary>
    public virtual int GetMaxLevel() => 0;

    // ---- Levels ----

    /// <summary>
    /// The level model: the level is clamped to -1 .. <see cref="MaxWeaponLevel"/>; below 0 nothing but the
    /// next index and the step change. Otherwise the current index is L div U, the next one the following
    /// record (within the table), the step L mod U with the blend step / U, the size position L / U in the
    /// first band and (step - 1) / (U - 1) after it (1 at a band's first level), and the base record the
    /// previous band's at a band's first level.
    /// </summary>
    public virtual void SetLevel(int level) => SetLevelModel(level);

    /// <summary>
    /// The opening every kind's level set-up shares: with an empty level table (<paramref name="records"/> 0)
    /// nothing changes and false is returned; otherwise <paramref name="maxLevel"/> becomes the gun's top level
    /// and the level model of <see cref="SetLevel"/> runs.
    /// </summary>
    protected bool TrySetLevelModel(int records, int level, int maxLevel)
    {
        if (records == 0) return false;
        m_nMaxWeaponLevel = maxLevel;
        SetLevelModel(level);
        return true;
    }

    private void SetLevelModel(int level)
    {
        int u = MaxUpgradeVal;
        int l = Maths.Clamp(level, -1, m_nMaxWeaponLevel);
        if (l < 0)
        {
            m_nNextWeaponLevelIdx = 0;
            m_nCurrentWeaponUpgradeIdx = 0;
            return;
        }
        int c = l / u;
        int step = l % u;
        m_nCurrentWeaponLevelIdx = c;
        m_nNextWeaponLevelIdx = Math.Max(0, Math.Min(c + 1, GetMaxLevel() - 1));
        m_nCurrentWeaponUpgradeIdx = step;
        m_nCurrentWeaponUpgradeT = (float)step / u;
        if (l < u) m_nCurrentWeaponUpgradeMinMaxT = (float)l / u;
        else m_nCurrentWeaponUpgradeMinMaxT = step == 0 ? 1f : (step - 1f) / (u - 1f);
        m_nBaseWeaponLevelIdx = l >= u && step == 0 ? c - 1 : c;
    }

    /// <summary>Sets the level from a power (level / U): the nearest whole level; a negative power is ignored.</summary>
    public void setPower(float power)
    {
        if (power < 0f) return;
        SetLevel(Maths.RoundToInt(MaxUpgradeVal * power));
    }

    /// <summary>One level up.</summary>
    public void UpgradeWeapon() => SetLevel(m_nCurrentWeaponLevelIdx * MaxUpgradeVal + m_nCurrentWeaponUpgradeIdx + 1);

    /// <summary>
    /// Makes <paramref name="template"/> the gun's bullet and makes sure its pool exists (a template without a
    /// pool id is reported once and fired unpooled).
    /// </summary>
    public void SetBulletPrefab(Bullet? template)
    {
        m_coBulletPrefab = template;
        m_strBulletPrefabGuid = Exists(template) ? ResolveBulletPool(template) : string.Empty;
    }

    // ---- Fire-rate upgrades and the power-up chance ----

    /// <summary>Fire-rate upgrades collected; -1 for none. Setting it re-applies the fire rate.</summary>
    public int FireRateUpgradeLevel
    {
        get => m_nFireRateUpgradeLevel;
        set
        {
            m_nFireRateUpgradeLevel = value;
            UpdateFireRateLevel();
        }
    }

    /// <summary>One fire-rate level up, at most U - 1.</summary>
    public void UpgradeFireRate()
    {
        m_nFireRateUpgradeLevel = Math.Min(m_nFireRateUpgradeLevel + 1, MaxUpgradeVal - 1);
        UpdateFireRateLevel();
    }

    /// <summary>Applies the fire-rate level to the interval (kinds with fire-rate upgrades implement it).</summary>
    public virtual void UpdateFireRateLevel()
    {
    }

    /// <summary>Recomputes the base power-up chance (kinds with fire-rate upgrades implement it).</summary>
    public virtual void UpgradeFireRateProb()
    {
    }

    /// <summary>
    /// The base power-up chance of a kind that reads it off a curve: the curve at (in play + collected + 1) /
    /// <paramref name="levels"/>, one half without a curve, 0 once that reaches the last level.
    /// </summary>
    protected void SetUpgradeProbOnCurve(AnimationCurve? curve, int levels)
    {
        int a = Maths.Clamp(m_nSpawnedPowerups + m_nFireRateUpgradeLevel + 1, 0, levels);
        if (levels >= 1 && a <= levels - 1)
            m_fUpgradeProb = curve is { Length: > 0 } ? curve.Evaluate((float)a / levels) : 0.5f;
        else
            m_fUpgradeProb = 0f;
    }

    /// <summary>Editor tool: a curve with one key per entry of <paramref name="values"/> at time i / n; null for no entries.</summary>
    protected static AnimationCurve? CurveOfKeys(List<float> values)
    {
        int n = values.Count;
        if (n == 0) return null;
        var keys = new Keyframe[n];
        for (int i = 0; i < n; i++) keys[i] = new Keyframe((float)i / n, values[i]);
        return new AnimationCurve(keys);
    }

    /// <summary>The chance that a power-up of this kind drops: (base + increment) x (1 + 3 x the copilot's luck).</summary>
    public virtual float getUpgradeProbability()
    {
        float luck = RunRecord.Copilot is { } copilot ? copilot.LuckModifier : 0f;
        return (m_fUpgradeProb + m_fUpgradeProbIncrement) * (1f + 3f * luck);
    }

    /// <summary>A failed drop roll makes the next one likelier.</summary>
    public void incrementUpgradeProbability()
    {
        float step = GlobalGameData.IsSingletonCreated ? GlobalGameData.singleton._FireRateUpgradeProbabilityIncrement : 0.05f;
        m_fUpgradeProbIncrement += step;
    }

    public void resetUpgradeProbability() => m_fUpgradeProbIncrement = 0f;

    /// <summary>
    /// No further power-up of this kind may drop: the ones in play plus the fire-rate level reach U - 1
    /// ((U - 1) / 2 for a ship that halves its maximum fire rate).
    /// </summary>
    public virtual bool isMaxUpgrade()
    {
        int u = MaxUpgradeVal;
        bool halved = RunRecord.Ships is { MaxFirerateHalved: true };
        int limit = halved ? (u - 1) / 2 : u - 1;
        return m_nSpawnedPowerups + m_nFireRateUpgradeLevel >= limit;
    }

    /// <summary>True when the pick-up manager maps <paramref name="bonus"/> to this gun's kind.</summary>
    protected bool IsMyPowerup(eBonusType bonus) =>
        BonusManager.singleton is { } manager && manager.bonus2weapon.TryGetValue(bonus, out var kind) && kind == type;

    /// <summary>An enemy was given a pick-up to drop.</summary>
    public void EvBonusRegistered(eBonusType bonus)
    {
        if (!IsMyPowerup(bonus)) return;
        m_nSpawnedPowerups++;
        UpgradeFireRateProb();
    }

    /// <summary>An enemy carrying a pick-up escaped.</summary>
    public void EvBonusUnregistered(eBonusType bonus) => CountPowerupGone(bonus);

    /// <summary>A pick-up object went away, collected or not.</summary>
    public void EvBonusDestroyed(Bonus bonus) => CountPowerupGone(bonus.Type);

    /// <summary>A pick-up appeared: nothing to count (its enemy counted it when it was promised).</summary>
    public void EvBonusCreated(Bonus bonus)
    {
    }

    private void CountPowerupGone(eBonusType bonus)
    {
        if (!IsMyPowerup(bonus)) return;
        if (m_nSpawnedPowerups > 0) m_nSpawnedPowerups--;
        UpgradeFireRateProb();
    }

    // ---- Firing ----

    /// <summary>The base shot, counted in the stage's fired shots unless the gun is dead.</summary>
    public override void Fire()
    {
        base.Fire();
        if (m_bDetonated) return;
        var stage = Stage.singleton;
        if (Exists(stage)) stage._Stats_ShotsFired++;
    }

    /// <summary>Automatic fire: a shot once the interval has passed and the gun has a target.</summary>
    protected override void OnLateUpdate()
    {
        m_fFireTime += EngineTime.DeltaTime;
        if (m_fFireRate <= m_fFireTime && TargetFound())
        {
            m_fFireTime = 0f;
            Fire();
            OnFire();
        }
    }

    protected override void OnStart()
    {
        Bonus.OnEventCreated(this, EvBonusCreated);
        Bonus.OnEventDestroyed(this, EvBonusDestroyed);
        Enemy.OnEventBonusRegistered(this, EvBonusRegistered);
        Enemy.OnEventBonusUnregistered(this, EvBonusUnregistered);
    }
}
