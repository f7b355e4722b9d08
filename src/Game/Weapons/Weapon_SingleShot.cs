namespace Noctaris.Weapons;

using Noctaris.Play;
using Noctaris.Stages;

/// <summary>
/// A player gun that fires one bullet along its muzzle, with the level table of <see cref="WeaponPlayer"/>
/// and fire-rate upgrades that shorten its interval by the shared factor (down to half at the top level with
/// the default multiplier). The chance of its power-up dropping follows a curve over the upgrades already
/// collected or in play.
/// </summary>
public class Weapon_SingleShot : ShotWeapon<Weapon_SingleShot.WeaponLevel_SingleShot>
{
    /// <summary>A level record of the single shot.</summary>
    [Serializable]
    public class WeaponLevel_SingleShot : ShotLevel
    {
    }

    /// <summary>The power-up chance over (upgrades in play and collected) / levels.</summary>
    [Setting] public AnimationCurve? _UpgradeProbabilityCurve;

    /// <summary>The curve's source values (an editor tool builds the curve from them).</summary>
    [Setting] public List<float> _UpgradeProbability = new();

    protected int m_nUpgradeProbabilityLevels = 10;

    protected override float DamageFactor => RunRecord.Copilot is { } copilot ? copilot.WingmanPowerModifier : 1f;

    protected override void OnLevelSet(WeaponLevel_SingleShot current, WeaponLevel_SingleShot c, WeaponLevel_SingleShot n, float t) => UpdateFireRateLevel();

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
}
