/*
 * Checks the whip, a gun whose bullets form a chain that HistileBiczUpdater draws as a ribbon.
 * Whip() assembles gun, chain and bullet templates, then the tests step the world and compare the
 * chain's bullets with its Points. The bullets list runs from the oldest link to the newest, and
 * the tests index it on that basis.
 */
using System.Numerics;
using Noctaris.Engine;

namespace Noctaris.Game.Tests.Weapons;

using Noctaris.Effects;
using Noctaris.Weapons;

public sealed class WhipTests : IDisposable
{
    private readonly GunRange _r = new(withShip: false);

    public void Dispose() => _r.Dispose();

    /// <summary>
    /// With clip 0 the gun gets no clip and keeps firing; a positive clip makes it reload after
    /// that many shots.
    /// </summary>
    private (Weapon_HostileBicz gun, HistileBiczUpdater chain) Whip(int clip = 0)
    {
        var go = new GameObject("Whip");
        go.Transform.Position = _r.Middle + new Vector3(0f, 0f, 3f);
        // The object stays inactive while it is assembled, so the gun wakes with its prefabs and
        // chain already assigned.
        go.SetActive(false);
        var gun = go.AddComponent<Weapon_HostileBicz>();
        var live = _r.Template<BulletThinLaser>();
        live._PoolNode!._PoolSize = 64;
        live._LaserWidth = 0.2f;
        gun._BulletPrefab = live;
        gun._BlankBulletPrefab = _r.Template<BulletThinLaser>();
        gun._BulletSpeed = 4f;
        gun._Damage = 1f;
        gun.InheritRotation = false;
        var chainObject = new GameObject("Chain");
        chainObject.Transform.SetParent(go.Transform, keepWorldPose: false);
        var chain = chainObject.AddComponent<HistileBiczUpdater>();
        chain._MainMeshGenerator = chainObject.AddComponent<LineMeshGenerator>();
        gun._HistileBiczUpdater = chain;
        go.SetActive(true);
        gun.SetFireRate(0.05f);
        gun.SetDelay(0f);
        // The 100 keeps the reload going far beyond the test's run of 0.6 s.
        if (clip > 0) gun.SetClip(clip, 100f);
        return (gun, chain);
    }

    [Fact]
    public void AHitCutsOffTheOlderLinksAtOnceAndTheWhipEndsThereForATenthOfASecond()
    {
        var (_, chain) = Whip();
        _r.T.StepSeconds(0.6f);
        Assert.True(chain.bullets.Count > 7);
        // The second newest link is hit, so at least six older ones exist to be cut off and one
        // newer one remains.
        int k = chain.bullets.Count - 2;
        var older = chain.bullets.Take(k).ToList();
        var hit = chain.bullets[k];
        // Read before the hit, because the bullet may go back to its pool.
        var at = hit.RealPosition;

        hit.DestroyBullet(true);

        Assert.All(older, b => Assert.False(b.GameObject.ActiveSelf)); // back in their pool, not destroyed
        Assert.All(older, b => Assert.True(EngineObject.Exists(b)));
        _r.T.Step();
        Assert.Equal(at, chain.HitEnd);
        // Points are relative to the chain's position.
        Assert.Equal(at - chain.Transform.Position, chain.Points[^2]); // the ribbon ends at the hit (then closes)
        _r.T.StepSeconds(0.15f);
        Assert.Null(chain.HitEnd);
    }

    [Fact]
    public void WhileReloadingTheLinksAreBlanksAndTheRibbonLeavesTheMuzzle()
    {
        var (gun, chain) = Whip(clip: 3);
        _r.T.StepSeconds(0.1f);
        Assert.True(chain.drawStartPoints);
        var muzzle = gun.Transform.Position - chain.Transform.Position;
        Assert.Equal(muzzle.X, chain.Points[0].X, 3);

        // Three shots at 0.05 s apart are long over by now, so the newest link is a blank with no
        // damage, and the ribbon starts at it instead of at the muzzle.
        _r.T.StepSeconds(0.5f);
        Assert.False(chain.drawStartPoints);
        var newest = chain.bullets[^1];
        Assert.Equal(0f, newest.Damage);
        Assert.Equal(newest.RealPosition - chain.Transform.Position, chain.Points[0]);
    }

    [Fact]
    public void AWhipWhoseOwnerDiedDrainsItsChainAndThenGoes()
    {
        var (gun, chain) = Whip();
        _r.T.StepSeconds(0.3f);
        int count = chain.bullets.Count;
        Assert.True(count > 0);
        gun.Detonate();
        _r.T.StepSeconds(0.2f);
        Assert.True(chain.bullets.Count <= count); // no more links
        // Iterates over a copy, since destroying a link can change the chain's list. The gun may
        // go once its chain is empty.
        foreach (var b in chain.bullets.ToList()) b.DestroyBullet(false);
        _r.T.Step(2);
        Assert.False(EngineObject.Exists(gun));
    }
}
