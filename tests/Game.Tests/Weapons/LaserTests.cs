/*
 * Tests the player's laser: its store of charges, the beam it shows and the damage that beam
 * deals. The constructor takes the inactive ship from a GunRange and subscribes to the class-wide
 * reuse event; Laser then builds a gun with four level entries and starts the game for it. Tests
 * drive it through the HUD button events or pick-ups, step the world, and compare the event log,
 * the stored energy and the saved count. In these tests one charge burns for one second and a full
 * bar holds three.
 */
using System.Numerics;
using Noctaris.Core;
using Noctaris.Engine;
using Noctaris.Engine.Animation;
using Noctaris.Engine.Collision;

namespace Noctaris.Game.Tests.Weapons;

using Noctaris.Hud;
using Noctaris.Weapons;
using Ship = Noctaris.Players.Player;

public sealed class LaserTests : IDisposable
{
    /// <summary>
    /// Loaded before the constructor body runs, which needs the ship. The range only deactivates
    /// the ship, so it can still be handed to the gun and to the button events.
    /// </summary>
    private readonly GunRange _r = new(withShip: false);
    private readonly List<string> _events = new();
    private readonly Ship _ship;
    private readonly List<BulletLaser> _beams = new();

    public LaserTests()
    {
        _ship = Ship.singleton!;
        SaveGame.UpgradeLevelLaserEnergy = 0;
        Weapon_Laser.EventLaserReused += OnReused;
    }

    public void Dispose()
    {
        // The event is static and outlives this instance; without the removal, a finished test
        // would go on receiving calls from later lasers.
        Weapon_Laser.EventLaserReused -= OnReused;
        _r.Dispose();
    }

    /// <summary>
    /// Logs the saved count at the moment of the event, so the entry also proves that the save was
    /// already lowered by then.
    /// </summary>
    private void OnReused(Weapon_Laser l) => _events.Add("reused " + SaveGame.CollectedNumLaser);

    /// <summary>A beam template: a trigger box 1 wide and 10 long ahead of the gun, a clip player and the built-in clips.</summary>
    private BulletLaser BeamTemplate()
    {
        var go = _r.T.World.CreateTemplateObject("Beam");
        go.Layer = Layers.NameToLayer("Bullet_player");
        var beam = go.AddComponent<BulletLaser>();
        beam.inheritScrollSpeed = true;
        var box = go.AddComponent<BoxCollider>();
        box.Center = new Vector3(0f, 0f, 5f);
        box.Size = new Vector3(1f, 1f, 10f);
        box.IsTrigger = true;
        go.AddComponent<ClipPlayer>();
        // Templates are stored in the order the level entries are built, so an index into this
        // list is also the index of the entry.
        _beams.Add(beam);
        return beam;
    }

    /// <summary>A laser at the middle of the view with four level entries of damage 10, 20, 30, 40 per second, each with its own beam.</summary>
    private Weapon_Laser Laser(int savedCharges = 0)
    {
        // Written before the gun exists, because the gun takes its starting energy from the save.
        SaveGame.CollectedNumLaser = savedCharges;
        var go = new GameObject("Laser");
        go.SetActive(false);
        go.Transform.Position = _r.Middle - new Vector3(0f, 0f, 3f);
        var gun = go.AddComponent<Weapon_Laser>();
        gun.type = eWeaponType.Laser;
        gun._Player = _ship;
        for (int i = 0; i < 4; i++) gun._WeaponLevels.Add(new Weapon_Laser.WeaponLevel_Laser { _Prefab = BeamTemplate(), _Damage = 10f * (i + 1) });
        go.SetActive(true);
        gun.EventFireStarted += () => _events.Add("started");
        gun.EventFireStopped += () => _events.Add("stopped");
        // Called after the event handlers are attached and the object is active, so that the log
        // covers the whole game.
        gun.EvStartGame();
        return gun;
    }

    /// <summary>
    /// Goes through the HUD event instead of calling the gun, so the gun's own subscription is
    /// tested as well.
    /// </summary>
    private void Press() => HudPowerUps.RaiseBtnLaserPressed(0, _ship);

    private void Release() => HudPowerUps.RaiseBtnLaserUp(_ship);

    [Fact]
    public void HoldingChainsTheStoredChargesIntoOneBeamAndSavesEachCharge()
    {
        var laser = Laser(savedCharges: 3);
        Press();
        Assert.Equal(2, SaveGame.CollectedNumLaser);
        _r.T.StepSeconds(2.9f);
        Assert.True(laser.IsFiring);
        Assert.True(laser.Beam!.GameObject.ActiveSelf);
        _r.T.StepSeconds(0.6f);

        // The press takes the first of three charges and leaves 2. While the button is held, the
        // second is taken after 1 s and the third after 2 s, and the beam stops at 3 s: still on
        // at 2.9, off at 3.5.
        Assert.Equal(new[] { "started", "reused 1", "reused 0", "stopped" }, _events);
        Assert.False(laser.IsFiring);
        Assert.Equal(0f, laser.TotalEnergy);
        // The beam retracts and then goes.
        _r.T.StepSeconds(0.5f);
        Assert.False(laser.Beam.GameObject.ActiveSelf);
    }

    [Fact]
    public void ATapBurnsOneChargeAndAPressWhileItBurnsOnlyResumesHolding()
    {
        var laser = Laser(savedCharges: 2);
        Press();
        Release();
        _r.T.StepSeconds(0.5f);
        Press(); // resumes: no new charge yet
        Assert.Equal(1f, laser.TotalEnergy);
        Release();
        // 1.1 s have now passed since the first press, so the burning charge has run out. The
        // button is up by then, and the second charge stays in store.
        _r.T.StepSeconds(0.6f);
        Assert.Equal(new[] { "started", "stopped" }, _events);
        Assert.Equal(1f, laser.TotalEnergy);

        // Last charge: pressing again while it burns resumes holding; with nothing stored the beam then stops.
        _events.Clear();
        Press();
        _r.T.StepSeconds(0.4f);
        Release();
        Press();
        _r.T.StepSeconds(0.7f);
        Assert.Equal(new[] { "started", "stopped" }, _events);

        // Nothing stored and nothing burning: the press starts nothing.
        _events.Clear();
        Press();
        _r.T.Step();
        Assert.Empty(_events);
    }

    [Fact]
    public void ASavedStoreAboveTheMaximumIsKeptUntilTheFirstChargeClampsIt()
    {
        var laser = Laser(savedCharges: 5);
        Assert.Equal(5f, laser.TotalEnergy);
        Assert.Equal(1f, laser.energyPercent);
        Press();
        // One charge is taken from 5, leaving 4, and the rest is clamped to 3. Clamping first
        // would have left 2.
        Assert.Equal(3f, laser.TotalEnergy);
    }

    [Fact]
    public void TheBarCountsTheRunningCharge()
    {
        var laser = Laser(savedCharges: 3);
        Press();
        _r.T.StepSeconds(0.5f);
        // Two charges are in store and half of the running one is left, out of three: 2.5 / 3,
        // about 0.83.
        Assert.Equal((2f + 0.5f) / 3f, laser.energyPercent, 2);
    }

    [Theory]
    [InlineData(1.5f, 2.5f, 2)]
    [InlineData(0f, 1f, 1)]
    public void APickUpAddsAChargeAndTheSaveKeepsOnlyWholeCharges(float stored, float after, int saved)
    {
        var laser = Laser();
        laser.TotalEnergy = stored;
        laser.EvCollectedBonusLaser();
        Assert.Equal(after, laser.TotalEnergy, 4);
        Assert.Equal(saved, SaveGame.CollectedNumLaser);
        Assert.Equal(3, Weapon_Laser.WholeCharges(3.5f));
    }

    [Fact]
    public void APickUpAtAFullBarFiresOneChargeOrLengthensTheRunningOne()
    {
        var laser = Laser(savedCharges: 3);
        int shots = _r.Scene.Stage._Stats_ShotsFired;
        laser.EvCollectedBonusLaser();
        Assert.Equal(new[] { "started" }, _events);
        Assert.Equal(shots + 1, _r.Scene.Stage._Stats_ShotsFired);
        Assert.Equal(3f, laser.TotalEnergy);
        Assert.Equal(3, SaveGame.CollectedNumLaser);

        _r.T.StepSeconds(0.5f);
        laser.EvCollectedBonusLaser(); // still full while the free charge burns: one second more
        _r.T.StepSeconds(1.2f);
        // The free charge began 1.7 s ago, longer than one charge lasts, so the beam burns on the
        // second pick-up. The check after the next step falls at 2.1 s, past both.
        Assert.True(laser.IsFiring);
        _r.T.StepSeconds(0.4f);
        Assert.Equal(new[] { "started", "stopped" }, _events);
        Assert.Equal(3f, laser.TotalEnergy);
    }

    /// <summary>
    /// Ten levels lead from one entry to the next, and an exact multiple still belongs to the lower
    /// entry: level 10 uses beam 0 at full blend, damage 20, while level 11 uses beam 1 with 20 +
    /// 0.1 × 10 = 21. Level 30 likewise shows beam 2 with the damage of entry 3.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 10f)]
    [InlineData(5, 0, 15f)]
    [InlineData(10, 0, 20f)]
    [InlineData(11, 1, 21f)]
    [InlineData(30, 2, 40f)]
    public void ALevelTakesTheBaseEntrysBeamAndTheBlendedDamage(int level, int beam, float damage)
    {
        var laser = Laser();
        laser.SetLevel(level);
        Assert.Same(_beams[beam], laser.BulletPrefab);
        Assert.Equal(damage, laser.CurrentWeaponLevel._Damage, 4);
        Assert.False(laser.Beam!.GameObject.ActiveSelf);
        // The gun shows an instance of its own and keeps the template untouched; the instance
        // stays inactive until a shot.
        Assert.NotSame(_beams[beam], laser.Beam);
    }

    [Fact]
    public void TheBeamHurtsEachVisibleEnemyInItByDamageTimesStepTimesItsFactorUntilItRetracts()
    {
        var laser = Laser(savedCharges: 3); // damage 10 per second
        var near = _r.Enemy(laser.Transform.Position + new Vector3(0f, 0f, 3f), 100f, radius: 0.3f);
        // A step lasts 0.02 s, so a hit is 10 × 0.02 × 0.5 = 0.1.
        near._LaserDmgModifier = 0.5f;
        var twoColliders = _r.Enemy(laser.Transform.Position + new Vector3(0f, 0f, 6f), 100f, radius: 0.3f);
        var second = new GameObject("Second") { Layer = twoColliders.GameObject.Layer };
        second.Transform.SetParent(twoColliders.Transform, keepWorldPose: false);
        second.Transform.LocalPosition = new Vector3(0f, 0f, 0.3f);
        var c = second.AddComponent<SphereCollider>();
        c.Radius = 0.3f;
        c.IsTrigger = true;
        var hidden = _r.Enemy(laser.Transform.Position + new Vector3(0f, 0f, 8f), 100f, radius: 0.3f);
        var off = new GameObject("FarAway");
        off.Transform.Position = new Vector3(500f, 0f, 500f);
        // The enemy's own collider stays in the beam, but its visibility is judged at this distant
        // transform, so it is touched and yet spared.
        hidden.colliderTransform = off.Transform;
        _r.T.Step();

        Press();
        _r.T.Step(2); // contacts begin in the physics step after the beam shows
        near.Hits.Clear();
        twoColliders.Hits.Clear();
        _r.T.Step(10);

        Assert.Equal(10, near.Hits.Count);
        Assert.All(near.Hits, h => Assert.Equal(0.1f, h, 4));
        Assert.Equal(10, twoColliders.Hits.Count); // once per step, however many colliders touch
        Assert.Empty(hidden.Hits);

        // After the stop the retracting beam still hurts until the clip switches it off.
        laser.Stop();
        near.Hits.Clear();
        _r.T.Step(5);
        Assert.Equal(5, near.Hits.Count);
        _r.T.StepSeconds(0.5f);
        near.Hits.Clear();
        _r.T.Step(3);
        Assert.Empty(near.Hits);
    }

    [Fact]
    public void AnEnemyKilledInTheBeamIsDroppedFromItsContactsAtOnce()
    {
        var laser = Laser(savedCharges: 3);
        laser._WeaponLevels[0]._Damage = 1000f;
        // The changed entry takes effect once the level is set again, because the gun fires with
        // its blended copy of the values.
        laser.SetLevel(0);
        var victim = GunRange.RealEnemy(laser.Transform.Position + new Vector3(0f, 0f, 3f), 1e6f);
        _r.T.Step();
        Press();
        _r.T.Step(2);
        Assert.Single(laser.Beam!.HitEnemies);
        // The huge health carried the enemy through the first contacts. At 1000 a second a step
        // deals 20, so 1 point cannot outlast the next one.
        victim.health = 1f;
        _r.T.Step(); // killed in this frame's physics step, reported at its end
        Assert.True(victim.m_bDestroyed);
        Assert.Empty(laser.Beam.HitEnemies);
    }
}
