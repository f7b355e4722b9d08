using Noctaris.Engine.Animation;

namespace Noctaris.Weapons;

using Noctaris.Play;
using Noctaris.TextAudio;

/// <summary>
/// The ship's main gun that fires from up to ten fixed muzzles at once. Each muzzle is a
/// <see cref="Weapon_TripleShot_Node"/> on a pivot, with its own clock and values; the gun itself never
/// fires through the player gun's timer. At each level it decides which muzzles fire and with what: within
/// every ten-level step one set of muzzles fires at full strength while a second set grows from weak to
/// full, both named by the step's entry of <see cref="_WeaponLevels"/>. It lends the muzzles its fire-rate
/// factor and fury factor, and plays at most one fire sound of each kind per <see cref="_MinSfxDelta"/>.
/// </summary>
public class Weapon_TripleShot : WeaponPlayerMain
{
    /// <summary>The muzzle positions; a value only names a pivot.</summary>
    public enum eWeaponSlot
    {
        FrontLeft = 0,
        FrontCenter = 1,
        FrontRight = 2,
        LeftLeft = 3,
        LeftCenter = 4,
        LeftRight = 5,
        RightLeft = 6,
        RightCenter = 7,
        RightRight = 8,
        FrontCenter_2 = 9,
    }

    /// <summary>One muzzle: its slot, its pivot (whose forward axis is the firing direction) and its clock's phase.</summary>
    [Serializable]
    public class WeaponPivot_TripleShot
    {
        public eWeaponSlot _Type;
        public Transform? _Pivot;

        /// <summary>Phase of the muzzle's clock, as a fraction of its interval.</summary>
        public float _Delay;
    }

    /// <summary>The value ranges of every muzzle: x for a weak (growing) muzzle, y for a full one.</summary>
    [Serializable]
    public class WeaponSlotLevel_TripleShot
    {
        /// <summary>Bullet templates by growth, weakest first; ten of them for a ship whose damage factor is 1 or more.</summary>
        public List<Bullet?> _Prefabs = new();

        public Vector2 _MinMaxDamage = new(10f, 10f);

        /// <summary>Interval between shots in seconds.</summary>
        public Vector2 _MinMaxFireRate = new(0.2f, 0.2f);

        public Vector2 _MinMaxScale = new(1f, 1f);

        public Vector2 _MinMaxSpeed = new(10f, 10f);

        public Vector2 _MinMaxSfxVolume = new(1f, 1f);

        public Vector2 _MinMaxSfxPitch = new(1f, 1f);
    }

    /// <summary>One ten-level step: the muzzles that grow during it and those that fire at full strength.</summary>
    [Serializable]
    public class WeaponLevel_TripleShot
    {
        public List<eWeaponSlot> _PivotsUpgradeTo1 = new();
        public List<eWeaponSlot> _PivotsLevel1 = new();
    }

    [Setting] public WeaponSlotLevel_TripleShot _WeaponSlotParams = new();

    /// <summary>One entry per ten-level step: entry 0 serves levels 0 to 10, entry 1 levels 11 to 20, and so on.</summary>
    [Setting] public List<WeaponLevel_TripleShot> _WeaponLevels = new();

    [Setting] public List<WeaponPivot_TripleShot> _WeaponPivots = new();

    /// <summary>The fire-rate power-up's drop chance over the upgrade progress.</summary>
    [Setting] public AnimationCurve? _UpgradeProbabilityCurve;

    /// <summary>Sound of the full-strength muzzles.</summary>
    [Setting] public SfxStage? _SfxFireBase;

    /// <summary>Sound of the growing muzzles.</summary>
    [Setting] public SfxStage? _SfxFireUpgrade;

    /// <summary>Least seconds between two sounds of one kind.</summary>
    [Setting] public float _MinSfxDelta = 0.1f;

    protected readonly Dictionary<eWeaponSlot, Weapon_TripleShot_Node> m_vSlotsDictionary = new();
    protected int m_nUpgradeProbabilityLevels = 10;
    protected float m_fNodeBaseVolume = 1f;
    protected float m_fNodeBasePitch = 1f;
    protected float m_fNodeUpgradeVolume = 1f;
    protected float m_fNodeUpgradePitch = 1f;
    protected float m_fNodeBaseSfxTimer = -1f;
    protected float m_fNodeUpgradeSfxTimer = -1f;

    private Action<Bullet?>? m_OnFireBase;
    private Action<Bullet?>? m_OnFireUpgrade;

    /// <summary>The muzzles by slot.</summary>
    public IReadOnlyDictionary<eWeaponSlot, Weapon_TripleShot_Node> Nodes => m_vSlotsDictionary;

    /// <summary>The current fire-rate factor (1 without upgrades, 1 / U at the top).</summary>
    public float FireRateMultiplier => m_fFireRateMultiplier;

    /// <summary>Volume and pitch of the growing muzzles' sound at the current level.</summary>
    public Vector2 UpgradeSound => new(m_fNodeUpgradeVolume, m_fNodeUpgradePitch);

    /// <summary>The selected ship's damage factor (1 without a selected ship).</summary>
    protected static float ShipDamageMultiplier => RunRecord.Ships is { } ships ? ships.DamageMultiplier : 1f;

    // ---- Switching ----

    public override bool Active
    {
        get => m_bActive;
        set
        {
            EnableNodes(value);
            m_bActive = value;
            Enabled = value;
        }
    }

    /// <summary>
    /// Switches the muzzles: a muzzle switched on from off restarts its clock; muzzles without a template
    /// stay off.
    /// </summary>
    public virtual void EnableNodes(bool bEnable) => EnableMuzzles(m_vSlotsDictionary.Values, bEnable);

    /// <summary>Switches these muzzles as <see cref="EnableNodes"/> describes.</summary>
    protected static void EnableMuzzles(IEnumerable<TMuzzle?> muzzles, bool bEnable)
    {
        foreach (var node in muzzles)
        {
            if (!Exists(node)) continue;
            if (bEnable && !node.Enabled) node.Init();
            if (node.Prefab is not null) node.Enabled = bEnable;
        }
    }

    // ---- Levels ----

    /// <summary>
    /// Configures the muzzles for a level of 0 to 60 (-1 gives level 0's values and keeps the step entry):
    /// the step entry's full muzzles take the y values and template F = int(min(9, DM x (N - 1))); its growing
    /// muzzles take the values at t between x and y and the growing template G, where within a step
    /// G = int(min(9, DM x ((level - 1) mod 10))) and t = (level mod 10) / 10 (1 once G is 9). The fire-rate
    /// factor is applied once to every muzzle's interval.
    /// </summary>
    public override void SetLevel(int level)
    {
        if (_WeaponLevels.Count == 0) return;
        float dm = ShipDamageMultiplier;
        m_fDamageMultipier = dm;
        m_nMaxWeaponLevel = 60;
        base.SetLevel(level);
        var entry = _WeaponLevels[RecordIndex(m_nBaseWeaponLevelIdx, _WeaponLevels.Count)];

        foreach (var node in m_vSlotsDictionary.Values)
        {
            if (!Exists(node)) continue;
            node.Enabled = false;
            node.Prefab = null;
        }

        var p = _WeaponSlotParams;
        int n = p._Prefabs.Count;
        int full = (int)MathF.Min(9f, dm * (n - 1));
        int grow = 0;
        float t = 0f;
        if (level >= 1)
        {
            grow = (int)MathF.Min(9f, dm * ((level - 1) % 10));
            t = grow == 9 ? 1f : level % 10 / 10f;
        }

        UnregisterSFXEvents();
        m_fNodeBaseVolume = p._MinMaxSfxVolume.Y;
        m_fNodeBasePitch = p._MinMaxSfxPitch.Y;
        m_fNodeUpgradeVolume = Maths.Lerp(p._MinMaxSfxVolume.X, p._MinMaxSfxVolume.Y, t);
        m_fNodeUpgradePitch = Maths.Lerp(p._MinMaxSfxPitch.X, p._MinMaxSfxPitch.Y, t);
        m_OnFireBase ??= EvOnFireBaseNode;
        m_OnFireUpgrade ??= EvOnFireNodeToUpgrade;

        for (int i = 0; i < entry._PivotsLevel1.Count; i++)
        {
            if (!m_vSlotsDictionary.TryGetValue(entry._PivotsLevel1[i], out var node) || !Exists(node)) continue;
            ConfigureNode(node, p._MinMaxFireRate.Y, p._MinMaxDamage.Y * dm, p._MinMaxScale.Y, p._MinMaxSpeed.Y, Template(full));
            node.EventOnFire += m_OnFireBase;
        }
        for (int i = 0; i < entry._PivotsUpgradeTo1.Count; i++)
        {
            if (!m_vSlotsDictionary.TryGetValue(entry._PivotsUpgradeTo1[i], out var node) || !Exists(node)) continue;
            ConfigureNode(node,
                Maths.Lerp(p._MinMaxFireRate.X, p._MinMaxFireRate.Y, t),
                Maths.Lerp(p._MinMaxDamage.X, p._MinMaxDamage.Y, t) * dm,
                Maths.Lerp(p._MinMaxScale.X, p._MinMaxScale.Y, t),
                Maths.Lerp(p._MinMaxSpeed.X, p._MinMaxSpeed.Y, t),
                Template(grow));
            node.EventOnFire += m_OnFireUpgrade;
        }
        UpdateFireRateLevel();
    }

    private Bullet? Template(int index)
    {
        var list = _WeaponSlotParams._Prefabs;
        if (list.Count == 0) return null;
        return list[RecordIndex(index, list.Count)];
    }

    // The base interval carries no fire-rate factor: the factor is applied once, by the interval itself.
    private void ConfigureNode(Weapon_TripleShot_Node node, float baseInterval, float damage, float scale, float speed, Bullet? template)
    {
        node.BaseFireRate = baseInterval;
        node.FireRate = m_fFireRateMultiplier * baseInterval;
        node.Damage = damage;
        node.Scale = scale;
        node.Speed = speed;
        node.Prefab = template;
        node.Init();
        node.Enabled = m_bActive && template is not null;
    }

    /// <summary>The number of level entries.</summary>
    public override int GetMaxLevel() => _WeaponLevels.Count;

    // ---- Fire rate ----

    /// <summary>Every enabled muzzle's interval becomes factor x base x <paramref name="fModifier"/> (fury lends the modifier).</summary>
    public virtual void FireRateModifier(float fModifier)
    {
        foreach (var node in m_vSlotsDictionary.Values)
            if (Exists(node) && node.Enabled) node.FireRate = m_fFireRateMultiplier * node.BaseFireRate * fModifier;
    }

    /// <summary>
    /// The fire-rate factor from the upgrade level; every muzzle's interval becomes base x factor and its
    /// clock restarts; then the power-up chance.
    /// </summary>
    public override void UpdateFireRateLevel()
    {
        m_fFireRateMultiplier = FireRateFactor(m_nFireRateUpgradeLevel);
        foreach (var node in m_vSlotsDictionary.Values)
        {
            if (!Exists(node)) continue;
            node.FireRate = node.BaseFireRate * m_fFireRateMultiplier;
            node.Init();
        }
        UpgradeFireRateProb();
    }

    /// <summary>The curve at (in play + collected + 1) / levels; 0 once that reaches the last level.</summary>
    public override void UpgradeFireRateProb() => SetUpgradeProbOnCurve(_UpgradeProbabilityCurve, m_nUpgradeProbabilityLevels);

    /// <summary>No further power-up may drop while a timed card's maximum fire rate runs; else the player-gun rule.</summary>
    public override bool isMaxUpgrade() =>
        (RunRecord.Cards is { IsTimedMaxFirerate: true }) || base.isMaxUpgrade();

    // ---- Sounds ----

    /// <summary>Takes both sound handlers off every muzzle.</summary>
    public void UnregisterSFXEvents()
    {
        foreach (var node in m_vSlotsDictionary.Values)
        {
            if (node is null) continue;
            if (m_OnFireBase is not null) node.EventOnFire -= m_OnFireBase;
            if (m_OnFireUpgrade is not null) node.EventOnFire -= m_OnFireUpgrade;
        }
    }

    /// <summary>A full-strength muzzle fired: its sound, at most once per <see cref="_MinSfxDelta"/>.</summary>
    public void EvOnFireBaseNode(Bullet? b)
    {
        float now = EngineTime.SinceStart;
        if (now < m_fNodeBaseSfxTimer + _MinSfxDelta) return;
        if (Exists(_SfxFireBase)) _SfxFireBase.Play(null, m_fNodeBaseVolume, m_fNodeBasePitch);
        m_fNodeBaseSfxTimer = now;
    }

    /// <summary>A growing muzzle fired: its sound, at most once per <see cref="_MinSfxDelta"/>.</summary>
    public void EvOnFireNodeToUpgrade(Bullet? b)
    {
        float now = EngineTime.SinceStart;
        if (now < m_fNodeUpgradeSfxTimer + _MinSfxDelta) return;
        if (Exists(_SfxFireUpgrade)) _SfxFireUpgrade.Play(null, m_fNodeUpgradeVolume, m_fNodeUpgradePitch);
        m_fNodeUpgradeSfxTimer = now;
    }

    // ---- Engine hooks ----

    /// <summary>The gun base's set-up, then one disabled muzzle on each pivot listed.</summary>
    protected override void OnCreate()
    {
        base.OnCreate();
        BuildNodes();
    }

    /// <summary>Adds the muzzles (the stream gun builds its own instead).</summary>
    protected virtual void BuildNodes()
    {
        for (int i = 0; i < _WeaponPivots.Count; i++)
        {
            var pivot = _WeaponPivots[i];
            if (pivot is null || !Exists(pivot._Pivot)) continue;
            var node = pivot._Pivot.GameObject.AddComponent<Weapon_TripleShot_Node>();
            node._BaseWeapon = this;
            node.Delay = pivot._Delay;
            node.Enabled = false;
            m_vSlotsDictionary[pivot._Type] = node;
        }
    }

    /// <summary>
    /// Fury replaces the timed firing cycle: while fury time is left the muzzles fire faster along the
    /// intensity curve (at full intensity by <see cref="WeaponPlayerMain._FuryFireRateModifier"/>); in the
    /// frame it runs out the intervals return to base x factor and every clock restarts.
    /// </summary>
    protected override void OnLateUpdate()
    {
        if (m_fFuryTimer <= float.Epsilon) return;
        m_fFuryTimer -= EngineTime.DeltaTime;
        if (m_fFuryTimer <= float.Epsilon)
        {
            UpdateFireRateLevel();
            return;
        }
        FireRateModifier(Maths.Lerp(1f, _FuryFireRateModifier, FuryIntensity()));
    }

    /// <summary>The intensity curve at 1 - clamp01(fury time / full fury time); 1 without a curve.</summary>
    protected float FuryIntensity()
    {
        float x = 1f - Maths.Clamp01(m_fFuryTimer / _FuryMaxTime);
        return _FuryIntensity is { Length: > 0 } curve ? curve.Evaluate(x) : 1f;
    }

    protected override void OnDestroyed()
    {
        UnregisterSFXEvents();
        base.OnDestroyed();
    }
}
