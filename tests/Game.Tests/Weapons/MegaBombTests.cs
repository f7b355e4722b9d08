/*
 * Checks the mega bomb from button press, free shot or pick-up to the growing wave it releases,
 * and what that wave does to enemies and bullets. Bomb() sets the saved charges and builds a gun
 * for a ship at the middle of the range; firing puts waves in the static list
 * Bullet.m_MegabomsFired, where the tests find them. Stepping the range then grows the waves,
 * delivers their hits and ends them. Other tests skip the gun and activate a wave directly, to fix
 * its size or damage. Charges, the activation event and the wave list are static, so the order of
 * firing and checking matters.
 */
using System.Numerics;
using Noctaris.Core;
using Noctaris.Engine;
using Noctaris.Engine.Collision;

namespace Noctaris.Game.Tests.Weapons;

using Noctaris.Hud;
using Noctaris.Players;
using Noctaris.Weapons;
using Ship = Noctaris.Players.Player;

public sealed class MegaBombTests : IDisposable
{
    private readonly GunRange _r = new(withShip: false);
    private readonly Ship _ship;
    /// <summary>
    /// Collects the number passed with each activation, which is the count of charges left: firing
    /// the only charge gives 0, and a free bomb at 0 charges also gives 0.
    /// </summary>
    private readonly List<int> _activated = new();

    public MegaBombTests()
    {
        // A stand-in ship of its own: the stage's ship carries a mega bomb that would answer its button too.
        var go = new GameObject("Ship");
        // The ship is never switched on: it only gives the bomb an owner and a position.
        go.SetActive(false);
        go.Transform.Position = _r.Middle;
        _ship = go.AddComponent<Ship>();
        Weapon_MegaBomb.EventMegaBombActivated += _activated.Add;
    }

    public void Dispose()
    {
        // The event is static and would keep calling into a finished test. Removal works although
        // _activated.Add is written out anew, because delegates with the same target and method
        // are equal.
        Weapon_MegaBomb.EventMegaBombActivated -= _activated.Add;
        _r.Dispose();
    }

    /// <summary>A wave template of kind <typeparamref name="TW"/> with a trigger sphere of radius 0.5 and local scale 1.</summary>
    private TW WaveTemplate<TW>() where TW : BulletWave, new()
    {
        var go = _r.T.World.CreateTemplateObject(typeof(TW).Name);
        go.Layer = Layers.NameToLayer("Bullet_player");
        var c = go.AddComponent<SphereCollider>();
        // A wave's kill radius is this 0.5 times its scale, so the tests' expected radii all start
        // from it.
        c.Radius = 0.5f;
        c.IsTrigger = true;
        return go.AddComponent<TW>();
    }

    /// <summary>A mega bomb for the ship: one level of damage 100, range 12 and growth 8, with an EMP wave.</summary>
    private Weapon_MegaBomb Bomb(int charges)
    {
        // The charges live in the save game and not in the gun, so they are set here for each bomb
        // and read back from there in the checks.
        SaveGame.CollectedNumMegaBomb = charges;
        var go = new GameObject("MegaBomb");
        go.SetActive(false);
        var gun = go.AddComponent<Weapon_MegaBomb>();
        gun._Player = _ship;
        gun._WeaponLevels.Add(new Weapon_MegaBomb.WeaponLevel_MegaBomb { _Prefab = WaveTemplate<MegaBombWave>(), _Damage = 100f, _Range = 12f, _Speed = 8f });
        gun._EMPMegabombBullet = WaveTemplate<BulletWave>();
        go.SetActive(true);
        gun.SetLevel(0);
        return gun;
    }

    /// <summary>
    /// Assert.Single returns the one element and fails on none or several, so this also proves that
    /// exactly one wave is out.
    /// </summary>
    private static BulletWave Wave() => Assert.Single(Bullet.m_MegabomsFired);

    [Fact]
    public void AWaveGrowsItsRangeInRangeOverSpeedSecondsAtTheShipAndThenEnds()
    {
        Bomb(charges: 1);
        HudPowerUps.RaiseBtnMegaBombPressed(0, _ship);
        var wave = Wave();
        Assert.Equal(_r.Middle, wave.Transform.Position);
        Assert.Equal(100f, wave.Damage);
        // Lifetime is range over speed: 12 / 8 = 1.5 seconds.
        Assert.Equal(1.5f, wave.ttl, 4);
        _r.T.StepSeconds(1.4f);
        // Scale starts at 1 and grows by 8 per second, so after 1.4 seconds the radius is about
        // 0.5 x 12.2 = 6.1. The lower bound, 6.02, allows for about a frame of lag; the upper one,
        // 6.5, is the size at full range.
        Assert.InRange(wave.m_fBulletKillRadius, 0.5f * (1f + 8f * 1.38f), 0.5f * 13f);
        // This brings the total to 1.6 seconds, past the lifetime of 1.5.
        _r.T.StepSeconds(0.2f);
        Assert.Empty(Bullet.m_MegabomsFired);
        Assert.Equal(new[] { 0 }, _activated);
        Assert.Equal(0, SaveGame.CollectedNumMegaBomb);
    }

    /// <summary>
    /// The limit is inclusive and measured to the bullet's centre: at 2.1 a bullet of radius 0.3
    /// overlaps the wave of radius 2 and still survives.
    /// </summary>
    [Theory]
    [InlineData(2.0f, true)]
    [InlineData(2.1f, false)]
    public void AnEnemyBulletWithoutColliderDiesWithinTheKillRadius(float distance, bool wiped)
    {
        var wave = EngineObject.Instantiate(WaveTemplate<BulletWave>().GameObject, _r.Middle, Quaternion.Identity).GetComponent<BulletWave>()!;
        wave.Transform.LocalScale = new Vector3(4f); // kill radius 0.5 x 4 = 2 from the first step
        // Without growth the radius stays at 2, and the bullet is launched with zero speed, so the
        // distance under test does not change.
        wave.GrowthSpeed = 0f;
        wave.ttl = 10f;
        wave.ActivateBullet();
        _r.T.Step();
        var bullet = _r.Launch(_r.Template<BulletSimple>(ttl: 5f, radius: 0.3f), _r.Middle + new Vector3(distance, 0f, 0f), Vector3.Zero, player: false);
        _r.T.Step();
        Assert.Equal(wiped, !bullet.GameObject.ActiveSelf);
    }

    [Fact]
    public void WithoutChargesOnlyAFreeBombGoesOffAndAPickUpAtTheLimitFiresAndKeepsTheMaximum()
    {
        var bomb = Bomb(charges: 0);
        HudPowerUps.RaiseBtnMegaBombPressed(0, _ship);
        Assert.Empty(Bullet.m_MegabomsFired);

        bomb.FireFreeMegaBomb(_ship);
        Assert.Single(Bullet.m_MegabomsFired);
        Assert.Equal(new[] { 0 }, _activated);
        Assert.Equal(0, SaveGame.CollectedNumMegaBomb);

        // At the limit a pick-up fires one charge, reporting maximum - 1, and then refills to the
        // maximum. Two waves are counted because no step has run since the free bomb, whose wave
        // is still listed.
        SaveGame.CollectedNumMegaBomb = GlobalGameData.singleton._MaxNumCollectedMegaBomb;
        bomb.EvMegaBombCollected(null!);
        Assert.Equal(2, Bullet.m_MegabomsFired.Count);
        Assert.Equal(new[] { 0, GlobalGameData.singleton._MaxNumCollectedMegaBomb - 1 }, _activated);
        Assert.Equal(GlobalGameData.singleton._MaxNumCollectedMegaBomb, SaveGame.CollectedNumMegaBomb);
    }

    /// <summary>
    /// Growth is 10 times the charge and the lifetime is fixed at 0.5 seconds, so range is growth x
    /// 0.5: a charge of 0.6 gives growth 6 and range 3. The bomb spends no saved charge and raises
    /// no activation event.
    /// </summary>
    [Theory]
    [InlineData(0.6f, 6f, 3f)]
    [InlineData(1.2f, 12f, 6f)]
    public void TheEmpBombGrowsWithTheChargeForHalfASecondAndHurtsNothing(float charge, float growth, float range)
    {
        var bomb = Bomb(charges: 2);
        bomb.DetonateEMPBomb(_ship, charge);
        var wave = Wave();
        Assert.IsNotType<MegaBombWave>(wave);
        Assert.Equal(growth, wave.GrowthSpeed, 4);
        Assert.Equal(range, wave.Range, 4);
        Assert.Equal(0.5f, wave.ttl, 4);
        Assert.Equal(0f, wave.Damage);
        Assert.Empty(_activated);
        Assert.Equal(2, SaveGame.CollectedNumMegaBomb);
    }

    [Fact]
    public void AnEmpBombWithoutChargeReleasesNothingThatCouldNeverEnd()
    {
        var bomb = Bomb(charges: 1);
        // Charge 0 would mean growth 0 and range 0, from which no finite lifetime follows, so no
        // wave may be released at all.
        bomb.DetonateEMPBomb(_ship, 0f);
        Assert.Empty(Bullet.m_MegabomsFired);
    }

    [Fact]
    public void AMegaBombWaveHitsEachEnemyOnceThroughItsFirstColliderAndAgainAfterItLeftAndCameBack()
    {
        var enemy = _r.Enemy(_r.Middle + new Vector3(0f, 0f, 1f), 1000f, radius: 0.2f);
        enemy._MegaBombDmgModifier = 0.5f;
        // A child collider beside the enemy's own gives the wave two colliders of one enemy to
        // touch. Damage must still count once: 100 x the modifier 0.5 = 50.
        var second = new GameObject("Second") { Layer = enemy.GameObject.Layer };
        second.Transform.SetParent(enemy.Transform, keepWorldPose: false);
        second.Transform.LocalPosition = new Vector3(0.3f, 0f, 0f);
        var c = second.AddComponent<SphereCollider>();
        c.Radius = 0.2f;
        c.IsTrigger = true;

        Bomb(charges: 1);
        HudPowerUps.RaiseBtnMegaBombPressed(0, _ship);
        _r.T.StepSeconds(0.5f);
        Assert.Equal(new[] { 50f }, enemy.Hits);

        // 30 units is outside even the full radius of 6.5, so contact ends. The enemy returns
        // while the wave, with a lifetime of 1.5 seconds, is still growing, and this new contact
        // counts as a second hit.
        enemy.Transform.Position = _r.Middle + new Vector3(0f, 0f, 30f);
        _r.T.Step(2);
        enemy.Transform.Position = _r.Middle + new Vector3(0f, 0f, 1f);
        _r.T.Step(2);
        Assert.Equal(new[] { 50f, 50f }, enemy.Hits);
    }

    [Fact]
    public void AFreezeWaveFreezesAnEnemyItWouldKillAndHurtsTheOthers()
    {
        var template = WaveTemplate<MegaFreeze>();
        MegaFreeze Release()
        {
            var w = EngineObject.Instantiate(template.GameObject, _r.Middle, Quaternion.Identity).GetComponent<MegaFreeze>()!;
            w.GrowthSpeed = 10f;
            w.ActivateBullet();
            w.Damage = 50f;
            w.Range = 5f;
            return w;
        }
        var weak = GunRange.RealEnemy(_r.Middle + new Vector3(-1f, 0f, 0f), 40f);
        var strong = GunRange.RealEnemy(_r.Middle + new Vector3(1f, 0f, 0f), 60f);
        // The wave deals 50. The weak enemy's 40 would fall below zero, so it is held at 1 health
        // and stopped; the strong one keeps 60 - 50 = 10.
        Release();
        _r.T.StepSeconds(0.3f);
        Assert.Equal(1f, weak.health);
        Assert.False(weak.m_bDestroyed);
        Assert.Equal(0f, weak.Speed);
        Assert.Equal(10f, strong.health);

        Release(); // the second wave would kill it: frozen at 1 as well
        _r.T.StepSeconds(0.3f);
        Assert.Equal(1f, strong.health);
        Assert.False(strong.m_bDestroyed);
    }

    [Fact]
    public void AFreezeWaveTurnsTheBulletsItWipesOutIntoStars()
    {
        var manager = new GameObject("BonusManager").AddComponent<BonusManager>();
        var star = _r.T.World.CreateTemplateObject("Star");
        star.AddComponent<BonusStar>();
        manager.StarPrefab = star;
        int stars = 0;
        Bonus.EventCreated += b => stars++;
        var wave = EngineObject.Instantiate(WaveTemplate<MegaFreeze>().GameObject, _r.Middle, Quaternion.Identity).GetComponent<MegaFreeze>()!;
        wave._BonusStarsNo = 2;
        wave.Transform.LocalScale = new Vector3(4f);
        wave.ttl = 5f;
        wave.ActivateBullet();
        _r.T.Step();
        // A second, plain wave is active too, but 40 units away, too far to reach the bullets. The
        // stars have to come from the freeze wave that wipes them out.
        var other = EngineObject.Instantiate(WaveTemplate<BulletWave>().GameObject, _r.Middle + new Vector3(40f, 0f, 0f), Quaternion.Identity).GetComponent<BulletWave>()!;
        other.ttl = 5f;
        other.ActivateBullet();
        // The four bullets sit 0 to 0.6 units from the centre, inside the kill radius of 0.5 x 4 =
        // 2. At two stars per bullet that makes 8.
        for (int i = 0; i < 4; i++)
            _r.Launch(_r.Template<BulletSimple>(ttl: 5f, radius: 0.1f), _r.Middle + new Vector3(0.2f * i, 0f, 0f), Vector3.Zero, player: false);
        _r.T.Step(2);
        Assert.Equal(8, stars);
    }

    [Fact]
    public void TheGunNeverFiresByItselfAndIgnoresTheButtonAfterGameOver()
    {
        var bomb = Bomb(charges: 3);
        // An active gun with charges left must still wait for the button, so the stage's shot
        // count stays the same over half a second.
        bomb.Active = true;
        int shots = _r.Scene.Stage._Stats_ShotsFired;
        _r.T.StepSeconds(0.5f);
        Assert.Equal(shots, _r.Scene.Stage._Stats_ShotsFired);

        _r.Scene.Stage.EvGameOver();
        // The press after game over must neither release a wave nor cost one of the three charges.
        HudPowerUps.RaiseBtnMegaBombPressed(0, _ship);
        Assert.Empty(Bullet.m_MegabomsFired);
        Assert.Equal(3, SaveGame.CollectedNumMegaBomb);
    }
}
