using Noctaris.Engine.Animation;
using Noctaris.Engine.Particles;

namespace Noctaris.Weapons;

/// <summary>
/// A main gun derived from the triple shot that fires from one muzzle, a <see cref="Weapon_Stream_Node"/>,
/// growing smoothly over all sixty levels instead of in ten-level steps, and sweeping its shots sideways in
/// the pattern <see cref="_VisualStyle"/>. It keeps the triple shot's settings, level step, fire-rate and
/// pick-up rules, with its own muzzle table, fire-rate factor and fury time. In fury its shots deal 2.5
/// times their damage and turn by -10 degrees per unit of offset; when the fury runs out its intervals and
/// its sweep are restored.
/// </summary>
public class Weapon_Stream : Weapon_TripleShot
{
    /// <summary>Damage factor of the shots in fury.</summary>
    public const float FuryDamageFactor = 2.5f;

    /// <summary>Turn per unit of offset in fury, in degrees.</summary>
    public const float FurySpreadAngle = -10f;

    /// <summary>Range of the half-width of the sweep, in scene units.</summary>
    [Setting] public Vector2 _MinMaxSpread = new(0.2f, 0.5f);

    /// <summary>Range of the sweep length: shots per sweep.</summary>
    [Setting] public Vector2 _MinMaxSpreadMove = new(10f, 30f);

    /// <summary>Holder of the particle system that marks where a stream bullet ends.</summary>
    [Setting] public GameObject? TimeoutParticle;

    [Setting] public Weapon_Stream_Node.VisualStyle _VisualStyle;

    /// <summary>Turn of each shot per unit of sideways offset, in degrees.</summary>
    [Setting] public float _SpreadAngle = 20f;

    /// <summary>Firing seconds of one burst.</summary>
    [Setting] public float m_fBurstLength = 1f;

    /// <summary>Pause after a burst, in seconds.</summary>
    [Setting] public float m_fBurstGap = 0.5f;

    /// <summary>Damage growth over the level progress 0..1 (times the y of the damage range, added to its x).</summary>
    [Setting] public AnimationCurve? _DamageUpgradeCurve;

    protected readonly Dictionary<eWeaponSlot, Weapon_Stream_Node> m_vStreamSlots = new();
    protected int m_nStreamUpgradeProbabilityLevels = 10;
    protected float m_fStreamFireRateMultiplier = 1f;
    protected float m_fStreamFuryTimer;
    protected float m_fStreamNodeUpgradeVolume = 1f;
    protected float m_fStreamNodeUpgradePitch = 1f;
    protected float m_fStreamNodeUpgradeSfxTimer = -1f;
    private Action? m_OnStreamFire;

    /// <summary>The stream's muzzles by slot (one).</summary>
    public IReadOnlyDictionary<eWeaponSlot, Weapon_Stream_Node> StreamNodes => m_vStreamSlots;

    /// <summary>Fury seconds left.</summary>
    public float StreamFuryTimer => m_fStreamFuryTimer;

    // ---- Muzzle ----

    /// <summary>One stream muzzle on the first pivot listed; the triple shot's muzzles are not built.</summary>
    protected override void BuildNodes()
    {
        if (_WeaponPivots.Count == 0 || _WeaponPivots[0] is not { } first || !Exists(first._Pivot)) return;
        var node = first._Pivot.GameObject.AddComponent<Weapon_Stream_Node>();
        node._BaseWeapon = this;
        node.Delay = first._Delay;
        node.Enabled = false;
        node.TimeoutEffect = Exists(TimeoutParticle) ? TimeoutParticle.GetComponent<ParticleSystem>() : null;
        node._SpreadAngle = _SpreadAngle;
        node.m_fBurstLength = m_fBurstLength;
        node.m_fBurstGap = m_fBurstGap;
        m_vStreamSlots[first._Type] = node;
    }

    public override void EnableNodes(bool bEnable) => EnableMuzzles(m_vStreamSlots.Values, bEnable);

    // ---- Levels ----

    /// <summary>
    /// The triple shot's level step, then the muzzle grown by t = level / 60: interval, scale, speed, spread
    /// and sweep length between the ranges' ends, damage DM x (x + curve(t) x y), template int(t x F); the
    /// sweep restarts and the muzzle waits for the gun to be switched on.
    /// </summary>
    public override void SetLevel(int level)
    {
        if (_WeaponLevels.Count == 0) return;
        float dm = ShipDamageMultiplier;
        base.SetLevel(level);
        m_fDamageMultipier = dm;

        foreach (var node in m_vStreamSlots.Values)
        {
            if (!Exists(node)) continue;
            node.Enabled = false;
            node.Prefab = null;
        }
        var p = _WeaponSlotParams;
        int full = (int)MathF.Min(9f, dm * (p._Prefabs.Count - 1));
        float t = level >= 1 ? level / 60f : 0f;

        m_OnStreamFire ??= EvOnFireNodeToUpgrade;
        foreach (var node in m_vStreamSlots.Values) if (node is not null) node.EventOnFire -= m_OnStreamFire;
        m_fStreamNodeUpgradeVolume = Maths.Lerp(p._MinMaxSfxVolume.X, p._MinMaxSfxVolume.Y, t);
        m_fStreamNodeUpgradePitch = Maths.Lerp(p._MinMaxSfxPitch.X, p._MinMaxSfxPitch.Y, t);
        float growth = _DamageUpgradeCurve is { Length: > 0 } curve ? curve.Evaluate(t) : t;

        foreach (var node in m_vStreamSlots.Values)
        {
            if (!Exists(node)) continue;
            // The base interval carries no fire-rate factor: the interval applies it once.
            node.BaseFireRate = Maths.Lerp(p._MinMaxFireRate.X, p._MinMaxFireRate.Y, t);
            node.FireRate = m_fStreamFireRateMultiplier * node.BaseFireRate;
            node.Damage = dm * (p._MinMaxDamage.X + growth * p._MinMaxDamage.Y);
            node.Scale = Maths.Lerp(p._MinMaxScale.X, p._MinMaxScale.Y, t);
            node.Speed = Maths.Lerp(p._MinMaxSpeed.X, p._MinMaxSpeed.Y, t);
            node.Spread = Maths.Lerp(_MinMaxSpread.X, _MinMaxSpread.Y, t);
            node._StyleLength = Maths.Lerp(_MinMaxSpreadMove.X, _MinMaxSpreadMove.Y, t);
            var list = p._Prefabs;
            node.Prefab = list.Count > 0 ? list[RecordIndex((int)(t * full), list.Count)] : null;
            node.Init();
            node.EventOnFire += m_OnStreamFire;
            node._VisualStyle = _VisualStyle;
        }
        UpdateFireRateLevel();
    }

    // ---- Fire rate and fury ----

    /// <summary>The stream's factor from the upgrade level; the muzzle's interval, clock and sweep restart; then the pick-up chance.</summary>
    public override void UpdateFireRateLevel()
    {
        m_fStreamFireRateMultiplier = FireRateFactor(m_nFireRateUpgradeLevel);
        foreach (var node in m_vStreamSlots.Values)
        {
            if (!Exists(node)) continue;
            node.FireRate = node.BaseFireRate * m_fStreamFireRateMultiplier;
            node.Init();
        }
        UpgradeFireRateProb();
    }

    public override void UpgradeFireRateProb() => SetUpgradeProbOnCurve(_UpgradeProbabilityCurve, m_nStreamUpgradeProbabilityLevels);

    public override void FireRateModifier(float fModifier)
    {
        foreach (var node in m_vStreamSlots.Values)
            if (Exists(node) && node.Enabled) node.FireRate = m_fStreamFireRateMultiplier * node.BaseFireRate * fModifier;
    }

    /// <summary>Every switched-on stream muzzle deals its damage times <paramref name="fModifier"/>.</summary>
    public void FuryDamageModifier(float fModifier)
    {
        foreach (var node in m_vStreamSlots.Values)
            if (Exists(node) && node.Enabled) node._FuryDamageModifier = fModifier;
    }

    /// <summary>Adds fury time to the stream's own timer: the full time times the charge's share of a full charge.</summary>
    public override void SetFuryMode(float fTimer) =>
        m_fStreamFuryTimer = MathF.Max(0f, m_fStreamFuryTimer) + _FuryMaxTime * Maths.Clamp01(fTimer / _FuryLoadingMaxTime);

    /// <summary>
    /// Fury: while time is left the shots turn by -10 degrees per unit of offset, fire faster along the
    /// intensity curve and deal 2.5 times their damage; in the frame it runs out the spread angle, the
    /// intervals and the sweep are restored, and the next frame the damage is plain again.
    /// </summary>
    protected override void OnLateUpdate()
    {
        float factor = 1f;
        if (m_fStreamFuryTimer > float.Epsilon)
        {
            m_fStreamFuryTimer -= EngineTime.DeltaTime;
            bool running = m_fStreamFuryTimer > float.Epsilon;
            foreach (var node in m_vStreamSlots.Values)
                if (Exists(node)) node._SpreadAngle = running ? FurySpreadAngle : _SpreadAngle;
            if (running)
            {
                float x = 1f - Maths.Clamp01(m_fStreamFuryTimer / _FuryMaxTime);
                float i = _FuryIntensity is { Length: > 0 } curve ? curve.Evaluate(x) : 1f;
                FireRateModifier(Maths.Lerp(1f, _FuryFireRateModifier, i));
            }
            else
            {
                UpdateFireRateLevel();
            }
            factor = FuryDamageFactor;
        }
        FuryDamageModifier(factor);
    }

    /// <summary>The stream's fire sound, at most once per <see cref="Weapon_TripleShot._MinSfxDelta"/>.</summary>
    public void EvOnFireNodeToUpgrade()
    {
        float now = EngineTime.SinceStart;
        if (now < m_fStreamNodeUpgradeSfxTimer + _MinSfxDelta) return;
        if (Exists(_SfxFireUpgrade)) _SfxFireUpgrade.Play(null, m_fStreamNodeUpgradeVolume, m_fStreamNodeUpgradePitch);
        m_fStreamNodeUpgradeSfxTimer = now;
    }

    protected override void OnEnabled() => EnableNodes(true);

    protected override void OnDisabled() => EnableNodes(false);

    protected override void OnDestroyed()
    {
        if (m_OnStreamFire is not null)
            foreach (var node in m_vStreamSlots.Values) if (node is not null) node.EventOnFire -= m_OnStreamFire;
        base.OnDestroyed();
    }
}
