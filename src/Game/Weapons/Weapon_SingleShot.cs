namespace Noctaris.Weapons;

using Noctaris.Play;
using Noctaris.Stages;

/// <summary>
/// A player gun that fires one bullet along its muzzle, with the level table of <see cref="WeaponPlayer"/>
/// and fire-rate upgrades that shorten its interval by the shared factor (down to half at the top level with
/// the default multiplier). The chance of its power-up dropping follows a curve over the upgrades already
/// collected or in play.
/// </summary>
public class Weapon_SingleShot : WeaponPlayer
{
    /// <summary>A level record of the single shot.</summary>
    [Serializable]
    public class WeaponLevel_SingleShot : WeaponLevel
    {
        /// <summary>Seconds between shots.</summary>
        public float _FireRate = 0.2f;

        /// <summary>Bullet size at the start and at the end of the record's band.</summary>
        public Vector2 _MinMaxScale = new(1f, 1f);

        public float _Speed = 10f;
    }

    /// <summary>The level table; it must hold at least <see cref="WeaponPlayer.MaxWeaponLevel"/> div U + 1 records.</summary>
    [Setting] public List<WeaponLevel_SingleShot> _WeaponLevels = new();

    /// <summary>The power-up chance over (upgrades in play and collected) / levels.</summary>
    [Setting] public AnimationCurve? _UpgradeProbabilityCurve;

    /// <summary>The curve's source values (an editor tool builds the curve from them).</summary>
    [Setting] public List<float> _UpgradeProbability = new();

    protected int m_nUpgradeProbabilityLevels = 10;
    protected float m_fScale = 1f;
    protected Vector3 m_vSpeed = Vector3.UnitZ;

    private WeaponLevel_SingleShot Level => (WeaponLevel_SingleShot)m_CurrentWeaponLevel;

    /// <summary>The bullet size factor of the current level.</summary>
    public float BulletScale => m_fScale;

    /// <summary>The bullet velocity in the gun's frame.</summary>
    public Vector3 BulletVelocity => m_vSpeed;

    public override int GetMaxLevel() => _WeaponLevels.Count;

    public override void SetLevel(int level)
    {
        if (!TrySetLevelModel(_WeaponLevels.Count, level, 60)) return;
        if (level < 0) return;

        var (rb, rc, rn) = LevelRecords(_WeaponLevels);
        float t = m_nCurrentWeaponUpgradeT;
        SetBulletPrefab(rb._Prefab);
        m_fScale = Maths.Lerp(rb._MinMaxScale.X, rb._MinMaxScale.Y, m_nCurrentWeaponUpgradeMinMaxT);

        var current = Level;
        float power = RunRecord.Copilot is { } copilot ? copilot.WingmanPowerModifier : 1f;
        current._Damage = Maths.Lerp(rc._Damage, rn._Damage, t) * power;
        current._FireRate = Maths.Lerp(rc._FireRate, rn._FireRate, t);
        current._Speed = Maths.Lerp(rc._Speed, rn._Speed, t);
        m_vSpeed = Vector3.UnitZ * current._Speed;
        m_fFireRate = current._FireRate;
        UpdateFireRateLevel();
    }

    /// <summary>The interval of the level record shortened by the fire-rate factor; then the power-up chance.</summary>
    public override void UpdateFireRateLevel()
    {
        m_fFireRate = FireRateFactor(m_nFireRateUpgradeLevel) * Level._FireRate;
        UpgradeFireRateProb();
    }

    /// <summary>The curve at (in play + collected + 1) / levels; 0 once that reaches the last level.</summary>
    public override void UpgradeFireRateProb() => SetUpgradeProbOnCurve(_UpgradeProbabilityCurve, m_nUpgradeProbabilityLevels);

    public override void Fire()
    {
        base.Fire();
        if (m_bDetonated) return;
        var stage = Stage.singleton;
        if (Exists(stage)) stage._Stats_SingleShotBulletsFired++;
        var t = m_COTransform ?? Transform;
        var r = m_bInheritRotation ? t.Rotation : Rotations.Euler(0f, 180f, 0f);
        var bullet = CreateBullet(t.Position, Vector3.Transform(m_vSpeed, r), 1f);
        if (bullet?.CoBulletScaleAnimation is { } scale) scale.Scale = m_fScale;
    }

    /// <summary>Editor tool: one curve key per entry of <see cref="_UpgradeProbability"/> at time i / n.</summary>
    public void BuildUpgrProbCurve() => _UpgradeProbabilityCurve = CurveOfKeys(_UpgradeProbability) ?? _UpgradeProbabilityCurve;

    public Weapon_SingleShot()
    {
        m_CurrentWeaponLevel = new WeaponLevel_SingleShot();
    }
}
