/*
 * Follows bullets from launch to their end on a firing range with a camera box, a stage, enemies
 * and a player ship. A test makes a template, launches a bullet with a place, a velocity and a
 * side, steps the world and reads the bullet's active flag, its EventDestroyed entries or the hits
 * an enemy recorded. A pooled bullet that ends is switched off and not destroyed, so ActiveSelf
 * tells whether it still flies. The side matters: off-screen time, the count of missed shots and
 * the launch speed differ between player and enemy bullets.
 */
using System.Numerics;
using Noctaris.Engine;
using Noctaris.Engine.Collision;

namespace Noctaris.Game.Tests.Weapons;

using Noctaris.Stages;
using Noctaris.Weapons;
using Ship = Noctaris.Players.Player;

public sealed class BulletTests : IDisposable
{
    private readonly GunRange _r = new();

    public void Dispose() => _r.Dispose();

    /// <summary>A point just outside the camera box, beyond the enemies' margin of 1.</summary>
    private Vector3 Outside => new(_r.Camera.BoxMax.X + 3f, 0f, _r.Middle.Z);

    [Fact]
    public void ABulletWithATimeToLiveDiesInTheFrameItLeavesTheBoxAndGoesBackToItsPool()
    {
        var template = _r.Template<BulletSimple>(ttl: 2f);
        var bullet = _r.Launch(template, _r.Middle, Vector3.Zero, player: true);
        var ends = new List<bool>();
        bullet.EventDestroyed += (_, hit) => ends.Add(hit);

        // Only one of its two seconds has passed, so the death that follows comes from leaving the
        // box and not from age.
        _r.T.StepSeconds(1f);
        Assert.True(bullet.GameObject.ActiveSelf);
        bullet.Position = Outside;
        _r.T.Step();

        Assert.False(bullet.GameObject.ActiveSelf);
        // One entry with false: the end is announced once, as a miss.
        Assert.Equal(new[] { false }, ends);
        Assert.Equal(1, _r.Scene.Stage._Stats_ShotsMissed);
        // Back in its pool, waiting for a launch, not destroyed.
        Assert.True(EngineObject.Exists(bullet));
        Assert.False(bullet.GetComponent<PoolNode>()!.IsUsed);
    }

    [Theory]
    [InlineData(true, 0.15f)]
    [InlineData(false, 1f)]
    public void AnEndlessBulletLivesOnOutsideTheBoxForItsSidesOffScreenTime(bool player, float seconds)
    {
        var bullet = _r.Launch(_r.Template<BulletSimple>(ttl: 0f), Outside, Vector3.Zero, player);
        // The two steps close in on the limit from both sides. A player's bullet lives at 0.10 s
        // and is gone at 0.20 s; an enemy's lives at 0.95 s and is gone at 1.05 s. A time to live
        // of 0 sets no limit of its own.
        _r.T.StepSeconds(seconds - 0.05f);
        Assert.True(bullet.GameObject.ActiveSelf);
        _r.T.StepSeconds(0.1f);
        Assert.False(bullet.GameObject.ActiveSelf);
        // An enemy's missed bullet is not a missed shot of the player.
        Assert.Equal(player ? 1 : 0, _r.Scene.Stage._Stats_ShotsMissed);
    }

    [Fact]
    public void APlayersEndlessBulletOutsideTheBoxHasItsColliderOffUntilItDies()
    {
        var bullet = _r.Launch(_r.Template<BulletSimple>(ttl: 0f, collider: true), Outside, Vector3.Zero, player: true);
        // Two frames are 0.04 s, well within the 0.15 s a player's bullet may stay outside, so it
        // is alive with its collider off.
        _r.T.Step(2);
        Assert.False(bullet.CoCollider!.Enabled);
        _r.T.StepSeconds(0.2f);
        Assert.False(bullet.GameObject.ActiveSelf);
        // Relaunched, it flies with its collider on again.
        bullet = _r.Launch(_r.Template<BulletSimple>(ttl: 0f, collider: true), _r.Middle, Vector3.Zero, player: true);
        Assert.True(bullet.CoCollider!.Enabled);
    }

    /// <summary>
    /// The squares of the radii are added, not the radii: 0.3 x 0.3 + 0.4 x 0.4 = 0.25. At 0.5 the
    /// squared distance is 0.25 and still hits; at 0.55 it is 0.3025 and misses, though 0.55 is
    /// less than 0.3 + 0.4.
    /// </summary>
    [Theory]
    [InlineData(0.5f, true)]
    [InlineData(0.55f, false)]
    public void AColliderlessEnemyBulletHitsAShipWithinTheSumOfTheSquaredRadii(float distance, bool hit)
    {
        var ship = Ship.singleton!;
        ship.Transform.Position = _r.Middle;
        ship._ShipCollider!.Radius = 0.4f;
        ship.FlyingState = Ship.EState.FLYING;
        ship.Enabled = false; // the ship stays where it is put
        // Has to come after the new position and radius, since the disabled ship does not take
        // them over by itself.
        ship.RefreshHitSphere();

        var bullet = _r.Launch(_r.Template<BulletSimple>(radius: 0.3f), _r.Middle + new Vector3(distance, 0f, 0f), Vector3.Zero, player: false, damage: 3f);
        _r.T.Step();

        Assert.Equal(!hit, bullet.GameObject.ActiveSelf);
        // The hit is read from the ship's queue, where the bullet puts it.
        Assert.Equal(hit ? 1 : 0, ship.QueuedBulletHits);

        // An invincible ship is never hit.
        ship.EnableInvincibilty();
        // Launched on the ship's very centre, so nothing but the invincibility can spare it.
        var second = _r.Launch(_r.Template<BulletSimple>(radius: 0.3f), _r.Middle, Vector3.Zero, player: false);
        _r.T.Step();
        Assert.True(second.GameObject.ActiveSelf);
    }

    // The gun's size holds from the first frame without a curve; along a curve it grows and stays at the
    // curve's end, and a relaunch starts it small again.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ABulletsScaleFollowsItsCurveTimesTheGunsSize(bool curve)
    {
        var template = _r.Template<BulletSimple>();
        var animation = template.GameObject.AddComponent<BulletScaleAnimation>();
        animation._BaseScale = 0.5f;
        if (curve) animation._Animation = Noctaris.Engine.Animation.AnimationCurve.Linear(0f, 0.2f, 1f, 1f);
        // The curve's value, held at its end after one second, times the base of 0.5 and the gun's
        // 3. With the curve that is 0.6 at 0.25 s, 1.2 at 0.75 s and 1.5 at 1.25 s; without it 1.5
        // throughout.
        float Expected(float t) => (curve ? 0.2f + 0.8f * Math.Min(t, 1f) : 1f) * 0.5f * 3f;

        for (int launch = 0; launch < 2; launch++)
        {
            var bullet = _r.Launch(template, _r.Middle, Vector3.Zero, player: true);
            // Set again for each launch, after it, as a gun's size belongs to the shot and not to
            // the template.
            bullet.GetComponent<BulletScaleAnimation>()!.Scale = 3f;
            float t = 0f;
            foreach (float seconds in new[] { 0.25f, 0.5f, 0.5f })
            {
                _r.T.StepSeconds(seconds);
                t += seconds;
                // Within about a frame's growth of the curve.
                Assert.InRange(bullet.Transform.LocalScale.X, Expected(t) - 0.05f, Expected(t) + 0.05f);
                Assert.Equal(bullet.Transform.LocalScale.X, bullet.Transform.LocalScale.Z);
            }
            // Ends the first bullet and gives it a frame before the same template is launched
            // again.
            bullet.DestroyBullet(false);
            _r.T.Step();
        }
    }

    [Fact]
    public void AtGameOverABaseBulletDiesWithinATenthOfASecondWhileASimpleOneFliesOn()
    {
        // Five seconds to live for both, so a death within 0.12 s can only come from GameOver.
        var plain = _r.Launch(_r.Template<Bullet>(ttl: 5f), _r.Middle, Vector3.Zero, player: false);
        var simple = _r.Launch(_r.Template<BulletSimple>(ttl: 5f), _r.Middle, Vector3.Zero, player: false);
        plain.GameOver();
        simple.GameOver();
        _r.T.StepSeconds(0.12f);
        Assert.False(plain.GameObject.ActiveSelf);
        Assert.True(simple.GameObject.ActiveSelf);
    }

    [Fact]
    public void APlayersSimpleBulletFliesInThePhysicsStepAndEndsOnTheEnemyItTouches()
    {
        var enemy = _r.Enemy(_r.Middle + new Vector3(0f, 0f, 2f), health: 30f);
        var bullet = _r.Launch(_r.Template<BulletSimple>(collider: true, radius: 0.1f), _r.Middle, new Vector3(0f, 0f, 10f), player: true, damage: 7f);
        var ends = new List<bool>();
        bullet.EventDestroyed += (_, hit) => ends.Add(hit);

        // At speed 10 the 2 units take about 0.2 s, so 0.4 s leaves ample time for a second hit,
        // which the single entry of 7 rules out.
        _r.T.StepSeconds(0.4f);

        Assert.Equal(new[] { 7f }, enemy.Hits);
        Assert.Equal(new[] { true }, ends);
        Assert.False(bullet.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Against a damage of 10, a health of 4 means a kill and the bullet goes on; 25 means the
    /// enemy survives and the bullet ends.
    /// </summary>
    [Theory]
    [InlineData(4f, true)]
    [InlineData(25f, false)]
    public void ADoubleShotFliesOnThroughAnEnemyItKillsWithItsFullDamage(float health, bool fliesOn)
    {
        var enemy = _r.Enemy(_r.Middle, health);
        var bullet = _r.Launch(_r.Template<BulletDoubleshot>(collider: true), _r.Middle - new Vector3(0f, 0f, 1f), Vector3.Zero, player: true, damage: 10f);

        // The hit is reported by hand; the bullet stands still 1 unit short of the enemy.
        bullet.OnHit(enemy.GetComponent<Collider>(), null);

        Assert.Equal(fliesOn, bullet.GameObject.ActiveSelf);
        // The 4 points of health the enemy had are not taken off the bullet's damage.
        Assert.Equal(10f, bullet.Damage);
        Assert.Equal(new[] { 10f }, enemy.Hits);
    }

    [Fact]
    public void AFireballBurnsAnEnemyForItsDamagePerSecond()
    {
        var enemy = _r.Enemy(_r.Middle, health: 100f);
        var fireball = _r.Launch(_r.Template<BulletChargedFireball>(ttl: 5f, collider: true, radius: 0.3f), _r.Middle, Vector3.Zero, player: true, damage: 50f);
        _r.T.Step(10); // 0.2 s, one physics step a frame
        // 50 per second over a step of 0.02 s is 1 a step, so ten steps add up to 10. Unlike a
        // plain bullet, this one outlives the contact.
        Assert.Equal(10f, enemy.Hits.Sum(), 3);
        Assert.True(fireball.GameObject.ActiveSelf);
    }

    [Fact]
    public void TwoOverlappingWavesSweepAColliderlessBulletOnceForTheFirstWave()
    {
        var first = new GameObject("Wave1").AddComponent<BulletWave>();
        var second = new GameObject("Wave2").AddComponent<BulletWave>();
        first.Transform.Position = second.Transform.Position = _r.Middle;
        // The squared radius 4 means a reach of 2, so the bullet 1 unit away lies inside both
        // waves.
        first.m_fSqrBulletKillRadius = second.m_fSqrBulletKillRadius = 4f;
        Bullet.m_MegabomsFired.Add(first);
        Bullet.m_MegabomsFired.Add(second);
        var swept = new List<BulletWave>();
        Bullet? bullet = null;
        // The event is static and may report other bullets, so only this test's own counts. The
        // lambda captures the variable, and so sees the bullet assigned after it.
        Bullet.EventDestroyedByMegabomb += (b, w) => { if (ReferenceEquals(b, bullet)) swept.Add(w); };

        bullet = _r.Launch(_r.Template<BulletSimple>(), _r.Middle + new Vector3(1f, 0f, 0f), Vector3.Zero, player: false);
        _r.T.Step();

        Assert.Equal(new[] { first }, swept);
        Assert.False(bullet!.GameObject.ActiveSelf);
    }

    [Fact]
    public void AnEnemyGunsBulletsFlyFasterTheFartherTheGunIsFromTheCamera()
    {
        // A gun 30 units from a camera 20 units up: 1.5 times the launch speed; a player gun keeps it.
        GameCamera.CameraPosition = new Vector3(0f, 20f, 0f);
        var far = new Vector3(0f, -4f, 18f); // 24 below and 18 ahead: 30 from the camera
        var enemy = _r.Launch(_r.Template<BulletSimple>(), far, new Vector3(0f, 0f, -2f), player: false);
        var player = _r.Launch(_r.Template<BulletSimple>(), far, new Vector3(0f, 0f, -2f), player: true);
        // The factor is the distance over the camera's height, 30 / 20 = 1.5, which turns -2 into
        // -3.
        Assert.Equal(-3f, enemy.Speed.Z, 3);
        Assert.Equal(-2f, player.Speed.Z, 3);
        Assert.Equal(0f, player.scrollSpeedModifier);
    }

    [Fact]
    public void AnAcceleratedBulletEndsAtItsEndSpeedTimesTheCopilotsBulletSpeedFactor()
    {
        var skins = Noctaris.Shop.SkinsManager.singleton;
        skins.SelectedCopilot = new GameObject("Copilot").AddComponent<SlowBulletsCopilot>();
        var template = _r.Template<BulletAccelerated>();
        template._EndSpeed = 4f;
        template._AccelerationTime = 0.5f;
        var bullet = _r.Launch(template, _r.Middle, new Vector3(0f, 0f, 2f), player: false);
        // Longer than the 0.5 s of acceleration, so the end speed is reached: 4 x 0.5 = 2. Without
        // the copilot's factor it would be 4.
        _r.T.StepSeconds(0.6f);
        Assert.Equal(2f, bullet.Speed.Length(), 3);
    }

    private sealed class SlowBulletsCopilot : Noctaris.Progression.Copilot
    {
        public override float BulletSpeedMultiplier => 0.5f;
    }
}
