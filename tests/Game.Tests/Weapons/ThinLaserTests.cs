/*
 * Exercises the thin laser, a gun that fires a row of bullets and draws one beam through them.
 * Laser wires a complete gun with three bullet templates, activates it, then sets level 0 and
 * switches it on; a test then calls Fire directly or steps the range's clock so that the gun fires
 * by itself. Results are read from the gun's bullet list, its beam points and the hits recorded by
 * test enemies. The gun works only while the ship singleton is flying, so the constructor sets
 * that state first.
 */
using System.Numerics;
using Noctaris.Engine;
using Noctaris.Engine.Rendering;

namespace Noctaris.Game.Tests.Weapons;

using Noctaris.Effects;
using Noctaris.Weapons;
using Ship = Noctaris.Players.Player;

public sealed class ThinLaserTests : IDisposable
{
    private readonly GunRange _r = new(withShip: false);
    private BulletThinLaser? _standard;

    public ThinLaserTests()
    {
        Ship.singleton!.FlyingState = Ship.EState.FLYING;
    }

    public void Dispose() => _r.Dispose();

    /// <summary>
    /// The widths 0.2, 0.5 and 0.05 tell the standard, fury and blank bullets apart, so a beam
    /// width shows which template was fired.
    /// </summary>
    private BulletThinLaser Template(float width, float ttl = 0f)
    {
        var t = _r.Template<BulletThinLaser>(ttl: ttl, radius: 0.1f, collider: true);
        t._LaserWidth = width;
        return t;
    }

    /// <summary>A thin laser low in the view with seven entries of damage 10 + 10 i and size (i, i + 0.5), a line and a ribbon.</summary>
    private Weapon_ThinLaser Laser(float ttl = 0f)
    {
        var go = new GameObject("ThinLaser");
        go.SetActive(false);
        go.Transform.Position = _r.Middle - new Vector3(0f, 0f, 4f);
        var gun = go.AddComponent<Weapon_ThinLaser>();
        _standard = Template(0.2f, ttl);
        gun._BulletPrefab = _standard;
        gun._FuryBulletPrefab = Template(0.5f, ttl);
        gun._BlankBulletPrefab = Template(0.05f, ttl);
        for (int i = 0; i < 7; i++)
            gun._WeaponLevels.Add(new Weapon_ThinLaser.WeaponLevel_ThinLaser { _Damage = 10f + 10f * i, _MinMaxScale = new Vector2(i, i + 0.5f) });
        var line = new GameObject("Line");
        line.Transform.SetParent(go.Transform, keepWorldPose: false);
        gun._LaserLineRenderer = line.AddComponent<LineRenderer>();
        var ribbon = new GameObject("Ribbon");
        ribbon.Transform.SetParent(go.Transform, keepWorldPose: false);
        ribbon.AddComponent<MeshRenderer>();
        gun._MainMeshGenerator = ribbon.AddComponent<LineMeshGenerator>();
        var end = new GameObject("End");
        end.Transform.SetParent(go.Transform, keepWorldPose: false);
        gun._EndFX = end.Transform;
        go.SetActive(true);
        gun.SetLevel(0);
        gun.Active = true;
        return gun;
    }

    /// <summary>
    /// Levels 5 and 10 use entry 0: level 5 is halfway from 10 to 20 damage, 15, and from size 0 to
    /// 0.5, 0.25. Level 11 moves on to entry 1: a tenth of the way from 20 to 30 is 21, and the
    /// size is that entry's lower bound, 1.
    /// </summary>
    [Theory]
    // level, damage, scale
    [InlineData(5, 15f, 0.25f)]
    [InlineData(10, 20f, 0.5f)]
    [InlineData(11, 21f, 1f)]
    public void ALevelBlendsTheDamageAndTakesTheBaseEntrysSize(int level, float damage, float scale)
    {
        var gun = Laser();
        gun.SetLevel(level);
        Assert.Equal(damage, gun.CurrentWeaponLevel._Damage, 4);
        Assert.Equal(scale, gun.BulletScale, 4);
        Assert.Same(_standard, gun.BulletPrefab);
    }

    [Fact]
    public void ItFiresEveryTenthOfASecondAndTwiceAsOftenAtTheTopFireRate()
    {
        var gun = Laser();
        Assert.Equal(0.1f, gun.FireRate, 4);
        gun.FireRateUpgradeLevel = 9;
        Assert.Equal(0.05f, gun.FireRate, 4);
    }

    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, 20f)]
    public void ShotsFlyUpTheScreenOrAlongTheGunsHeadingOnce(bool inherit, float yaw)
    {
        var gun = Laser();
        gun.InheritRotation = inherit;
        // The gun is turned in both rows; only InheritRotation decides whether the shot follows. A
        // heading applied twice would show as 40 degrees.
        gun.Transform.Rotation = Rotations.Euler(0f, 20f, 0f);
        gun.Fire();
        var b = gun.Bullets[^1];
        Assert.Equal(yaw, Maths.Rad2Deg * MathF.Atan2(b.Speed.X, b.Speed.Z), 2);
        Assert.Equal(35f, b.Speed.Length(), 3);
    }

    [Fact]
    public void ABulletPiercesEveryEnemyAndIsDrawnWithNoWidthFromItsFirstContact()
    {
        var gun = Laser();
        var near = _r.Enemy(gun.Transform.Position + new Vector3(0f, 0f, 2f), 1000f, radius: 0.3f);
        var far = _r.Enemy(gun.Transform.Position + new Vector3(0f, 0f, 4f), 1000f, radius: 0.3f);
        gun.Fire();
        var bullet = (BulletThinLaser)gun.Bullets[^1];
        // At 35 units a second the bullet covers 7 units in this time, well past the enemies at 2
        // and 4, so still being active proves that neither contact ended it.
        _r.T.StepSeconds(0.2f);
        Assert.True(bullet.GameObject.ActiveSelf);
        Assert.Equal(0f, bullet.LaserWidth);
        Assert.NotEmpty(near.Hits);
        Assert.NotEmpty(far.Hits);
        Assert.Equal(10f, near.Hits[0]);
    }

    [Fact]
    public void TheBeamRunsFromTheGunThroughTheBulletsUpTheScreenAndEndsAtTheLastOne()
    {
        var gun = Laser();
        _r.T.StepSeconds(0.35f);
        var points = gun.BeamPoints;
        // The first two points both sit on the gun, so four points mean at least two bullets in
        // the beam; from there each point must lie further up the screen.
        Assert.True(points.Count >= 4);
        Assert.Equal(Vector3.Zero, points[0]);
        Assert.Equal(Vector3.Zero, points[1]);
        for (int i = 2; i < points.Count; i++) Assert.True(points[i].Z > points[i - 1].Z + 0.01f);
        Assert.Equal(new[] { 0.2f, 0.2f }, gun.BeamWidths.Take(2));
        Assert.Equal(points.Count, gun._LaserLineRenderer!.PositionCount);
        Assert.Equal(gun.Transform.Position + points[^1], gun._EndFX!.Position);
        Assert.Equal(points.Count + 1, gun._MainMeshGenerator!.points.Count);
    }

    [Fact]
    public void ABulletThatEndsTakesTheOlderOnesWithItBackToTheirPool()
    {
        var gun = Laser();
        for (int i = 0; i < 3; i++) gun.Fire();
        var all = gun.Bullets.ToArray();
        all[1].DestroyBullet(false);
        // Bullets are listed oldest first, so ending the middle one of three also ends index 0 and
        // leaves only the newest.
        Assert.Equal(new[] { all[2] }, gun.Bullets);
        Assert.True(EngineObject.Exists(all[0]));
        Assert.False(all[0].GameObject.ActiveSelf); // back in the pool, not destroyed
        Assert.True(EngineObject.Exists(all[1]));
    }

    [Fact]
    public void OffItFiresHarmlessBlanksAndFuryLooksOnlyWhileOnAndForAPositiveCharge()
    {
        var gun = Laser();
        gun.SetFuryMode(0f);
        Assert.Equal(1f, gun.DamageFactor);
        gun.Active = false;
        Assert.Equal(0f, gun.DamageFactor);
        gun.SetFuryMode(2f);
        Assert.Equal(0f, gun.DamageFactor);
        Assert.True(gun.FuryTimer > 0f);
        Assert.Equal(1f, gun._LaserLineRenderer!.StartWidth);

        var enemy = _r.Enemy(gun.Transform.Position + new Vector3(0f, 0f, 2f), 1000f, radius: 0.3f);
        _r.T.StepSeconds(0.3f);
        Assert.NotEmpty(gun.Bullets);
        // The bullet list is not empty, so the gun still fires while off, and the lack of hits
        // comes from the blanks and not from silence.
        Assert.Empty(enemy.Hits);

        gun.Active = true;
        gun.SetFuryMode(2f);
        Assert.Equal(3f, gun.DamageFactor);
        Assert.Equal(4f, gun._LaserLineRenderer.StartWidth);
    }

    [Fact]
    public void WhileTheShipIsNotFlyingTheGunNeitherFiresNorRedraws()
    {
        var gun = Laser();
        _r.T.StepSeconds(0.3f);
        Ship.singleton!.FlyingState = Ship.EState.FLYING_OUT_TO_CHANGE_SKIN;
        int shots = gun.Bullets.Count;
        var drawn = gun.BeamPoints.ToArray();
        _r.T.StepSeconds(0.3f);
        // Bullets in flight may end during the pause, so the count can fall; only a rise would
        // mean a new shot.
        Assert.True(gun.Bullets.Count <= shots);
        Assert.Equal(drawn, gun.BeamPoints);
    }
}
