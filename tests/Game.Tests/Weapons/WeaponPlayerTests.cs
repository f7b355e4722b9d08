/*
 * Checks how the player's guns turn a level, a power or an upgrade into damage, interval, speed,
 * size and drop chance, and how they fire. A test builds its gun in a GunRange without a ship,
 * sets it up, calls the gun's methods and reads the resulting properties back. The active-gun test
 * steps the range's world instead and counts shots in the stage statistics. xUnit creates the
 * class anew for each test case, so the range and the template list start fresh.
 */
using System.Numerics;
using Noctaris.Engine;
using Noctaris.Engine.Animation;

namespace Noctaris.Game.Tests.Weapons;

using Noctaris.Players;
using Noctaris.Progression;
using Noctaris.Shop;
using Noctaris.Weapons;

public sealed class WeaponPlayerTests : IDisposable
{
    private readonly GunRange _r = new(withShip: false);
    /// <summary>
    /// Index i holds the template of record i, so a test can tell by reference which record
    /// supplied BulletPrefab.
    /// </summary>
    private readonly List<Bullet> _templates = new();

    public void Dispose() => _r.Dispose();

    /// <summary>A single shot with 7 records: record i has damage 10 + 10 i, interval 1 - 0.1 i, speed 10 + i, size (i, i + 0.5) and its own template.</summary>
    private Weapon_SingleShot SingleShot()
    {
        var gun = _r.Gun<Weapon_SingleShot>(_r.Middle);
        gun.type = eWeaponType.SingleShot;
        for (int i = 0; i < 7; i++)
        {
            var t = _r.Template<BulletSimple>();
            _templates.Add(t);
            gun._WeaponLevels.Add(new Weapon_SingleShot.WeaponLevel_SingleShot
            {
                _Prefab = t,
                _Damage = 10f + 10f * i,
                _FireRate = 1f - 0.1f * i,
                _Speed = 10f + i,
                _MinMaxScale = new Vector2(i, i + 0.5f),
            });
        }
        return gun;
    }

    /// <summary>
    /// Ten levels span one record: current is level / 10, t is the remainder over 10, and next
    /// stops at the last index, 6. The base record, which gives the template and the size range,
    /// changes one level later: levels 0 to 10 use record 0 and 11 to 20 use record 1. Level 15
    /// therefore blends records 1 and 2 at 0.5, while its size lies (15 - 11) / 9 = 4/9 through
    /// record 1's range.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1, 0f, 0, 0f)]
    [InlineData(5, 0, 1, 0.5f, 0, 0.5f)]
    [InlineData(9, 0, 1, 0.9f, 0, 0.9f)]
    [InlineData(10, 1, 2, 0f, 0, 1f)]
    [InlineData(11, 1, 2, 0.1f, 1, 0f)]
    [InlineData(15, 1, 2, 0.5f, 1, 4f / 9f)]
    [InlineData(20, 2, 3, 0f, 1, 1f)]
    [InlineData(60, 6, 6, 0f, 5, 1f)]
    public void TheLevelModelPicksTheRecordsTheBlendAndTheBaseRecord(int level, int current, int next, float t, int baseIdx, float sizeT)
    {
        var gun = SingleShot();
        gun.SetLevel(level);
        Assert.Equal(current, gun.CurrentWeaponLevelIdx);
        Assert.Equal(next, gun.NextWeaponLevelIdx);
        Assert.Equal(t, gun.CurrentWeaponUpgradeT, 4);
        Assert.Equal(baseIdx, gun.BaseWeaponLevelIdx);
        Assert.Equal(sizeT, gun.CurrentWeaponUpgradeMinMaxT, 4);
        Assert.Same(_templates[baseIdx], gun.BulletPrefab);
    }

    [Fact]
    public void APowerBlendsTheRecordsAndALevelBelowZeroLeavesTheGunAsItWas()
    {
        var gun = SingleShot();
        gun.setPower(0.5f); // level 5: record 0 halfway to record 1, size halfway through record 0's range
        // Halfway between records 0 and 1: damage (10 + 20) / 2 = 15, interval (1 + 0.9) / 2 =
        // 0.95, speed (10 + 11) / 2 = 10.5. Size stays inside record 0's range of 0 to 0.5, hence
        // 0.25.
        Assert.Equal(15f, gun.BulletDamage, 4);
        Assert.Equal(0.95f, gun.FireRate, 4);
        Assert.Equal(10.5f, gun.BulletVelocity.Z, 4);
        Assert.Equal(0.25f, gun.BulletScale, 4);

        gun.SetLevel(10); // record 1's values with record 0's template at its largest
        Assert.Equal(20f, gun.BulletDamage, 4);
        Assert.Equal(0.5f, gun.BulletScale, 4);
        gun.SetLevel(11); // record 1's template at its smallest
        Assert.Same(_templates[1], gun.BulletPrefab);
        Assert.Equal(1f, gun.BulletScale, 4);

        // Both values are below zero and must change nothing: 21 is still the damage of level 11,
        // 20 + 0.1 * (30 - 20).
        gun.SetLevel(-1);
        gun.setPower(-0.3f);
        Assert.Equal(21f, gun.BulletDamage, 4);
        Assert.Same(_templates[1], gun.BulletPrefab);
    }

    [Fact]
    public void ALevelTableTooShortForTheLevelIsReportedOnceAndItsLastRecordServes()
    {
        var gun = SingleShot();
        // Records 0 to 2 remain, while levels 60 and 55 ask for records 5 and 6. Two such calls
        // must leave a single error line, and record 2 serves with damage 30.
        gun._WeaponLevels.RemoveRange(3, 4);
        gun.SetLevel(60);
        gun.SetLevel(55);
        Assert.Single(_r.T.LogSink.Lines, l => l.Level == Noctaris.Engine.Diagnostics.LogLevel.Error && l.Message.Contains("_WeaponLevels"));
        Assert.Equal(30f, gun.BulletDamage, 4);
        Assert.Same(_templates[2], gun.BulletPrefab);
    }

    [Fact]
    public void FireRateUpgradesHalveTheIntervalAtTheTopLevelAndStopThere()
    {
        var gun = SingleShot();
        gun.SetLevel(0);
        Assert.Equal(1f, gun.FireRate, 4);
        // The expected intervals fit 1 - 0.05 * (upgrade level + 1): level 4 gives 0.75 and level
        // 9 gives 0.5.
        gun.FireRateUpgradeLevel = 4;
        Assert.Equal(0.75f, gun.FireRate, 4);
        gun.FireRateUpgradeLevel = 9;
        Assert.Equal(0.5f, gun.FireRate, 4);
        gun.UpgradeFireRate();
        Assert.Equal(9, gun.FireRateUpgradeLevel);
    }

    [Fact]
    public void TheDropChanceFollowsTheUpgradesInPlayAndTheCopilotsLuck()
    {
        var gun = SingleShot();
        // The curve falls by 0.5 over its length, so at 0.9 it yields 0.8 - 0.9 * 0.5 = 0.35, the
        // chance expected below.
        gun._UpgradeProbabilityCurve = AnimationCurve.Linear(0f, 0.8f, 1f, 0.3f);
        new GameObject("BonusManager").AddComponent<BonusManager>();
        gun.SetLevel(0);

        gun.FireRateUpgradeLevel = 5;
        for (int i = 0; i < 3; i++) gun.EvBonusRegistered(eBonusType.WeaponSingleShoot);
        Assert.Equal(3, gun.SpawnedPowerups);
        Assert.False(gun.isMaxUpgrade()); // 3 + 5 < 9
        // The skin effect lowers the limit from 9 to 4, so the unchanged sum of 8 now counts as
        // fully upgraded.
        SkinsManager.singleton.m_SelectedSkin = new GameObject("Skin").AddComponent<Skin>();
        SkinsManager.singleton.m_SelectedSkin._Effects.Add(Skin.SkinEffects.MaxFirerateHalved);
        Assert.True(gun.isMaxUpgrade()); // 3 + 5 >= 4

        // In play + level + 1 = 9 < 10: the curve at 0.9; reaching 10 makes it 0.
        Assert.Equal(0.35f, gun.UpgradeProb, 4);
        gun.EvBonusRegistered(eBonusType.WeaponSingleShoot);
        Assert.Equal(0f, gun.UpgradeProb);
        gun.EvBonusRegistered(eBonusType.Star); // not this gun's pick-up
        Assert.Equal(4, gun.SpawnedPowerups);

        // Level -1 brings the sum down to 4 - 1 + 1 = 4, away from the cut-off at 10. A chance of
        // zero would pass the comparison below whatever the copilot's factor was.
        gun.FireRateUpgradeLevel = -1;
        gun.incrementUpgradeProbability();
        float plain = gun.getUpgradeProbability();
        SkinsManager.singleton.SelectedCopilot = new GameObject("Copilot").AddComponent<LuckyCopilot>();
        Assert.Equal(plain * 2.5f, gun.getUpgradeProbability(), 4);
    }

    [Fact]
    public void ADoubleShotLaunchesTwoBulletsAFifthApartTurnedOutward()
    {
        var gun = _r.Gun<Weapon_DoubleShot>(_r.Middle);
        var template = _r.Template<BulletSimple>();
        // Identical records make the result independent of the level blend.
        for (int i = 0; i < 7; i++)
            gun._WeaponLevels.Add(new Weapon_DoubleShot.WeaponLevel_DobleShot { _Prefab = template, _Speed = 10f, _Offset = 0.1f, _Angle = 7.5f });
        gun.SetLevel(0);
        var launched = new List<Bullet>();
        var before = _r.Scene.Stage._Stats_ShotsFired;

        gun.Fire();

        launched.AddRange(GameObject.FindAllOfType<BulletSimple>());
        Assert.Equal(2, launched.Count);
        var right = launched.Single(b => b.RealPosition.X > _r.Middle.X);
        var left = launched.Single(b => b.RealPosition.X < _r.Middle.X);
        // The offset applies to both sides: 0.1 to the right and 0.1 to the left make 0.2.
        Assert.Equal(0.2f, right.RealPosition.X - left.RealPosition.X, 4);
        Assert.Equal(7.5f, Maths.Rad2Deg * MathF.Atan2(right.Speed.X, right.Speed.Z), 3);
        Assert.Equal(-7.5f, Maths.Rad2Deg * MathF.Atan2(left.Speed.X, left.Speed.Z), 3);
        // The pair counts as one shot in the statistics.
        Assert.Equal(before + 1, _r.Scene.Stage._Stats_ShotsFired);
    }

    [Fact]
    public void FuryTimeGrowsWithTheChargeAndAddsUp()
    {
        var gun = _r.Gun<WeaponPlayerMain>(_r.Middle);
        // A charge of 2.5 adds 1.5 and a charge of 8 adds 3, making 4.5 in total; a negative
        // charge adds nothing and takes nothing away.
        gun.SetFuryMode(2.5f);
        Assert.Equal(1.5f, gun.FuryTimer, 4);
        gun.SetFuryMode(8f);
        Assert.Equal(4.5f, gun.FuryTimer, 4);
        gun.SetFuryMode(-1f);
        Assert.Equal(4.5f, gun.FuryTimer, 4);
    }

    [Fact]
    public void AnActiveGunFiresAtItsIntervalInItsLateStepAndASwitchedOffOneDoesNot()
    {
        var gun = SingleShot();
        gun.SetLevel(60); // interval 0.4 s
        int fired = 0;
        gun.Active = true;
        // This step runs before the count starts, so a shot fired on activation stays out of the
        // tally.
        _r.T.Step();
        int start = _r.Scene.Stage._Stats_SingleShotBulletsFired;
        _r.T.StepSeconds(2f);
        fired = _r.Scene.Stage._Stats_SingleShotBulletsFired - start;
        // Two seconds hold 2 / 0.4 = 5 intervals; 4 is accepted because the window may begin
        // partway through one.
        Assert.InRange(fired, 4, 5);

        gun.Active = false;
        start = _r.Scene.Stage._Stats_SingleShotBulletsFired;
        // One second is longer than two intervals, so a gun that kept firing would show up.
        _r.T.StepSeconds(1f);
        Assert.Equal(start, _r.Scene.Stage._Stats_SingleShotBulletsFired);
    }

    private sealed class LuckyCopilot : Copilot
    {
        public override float LuckModifier => 0.5f;
    }
}
