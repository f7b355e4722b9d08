/*
 * Checks the flamethrower in two settings: alone on a test stage, and as the main gun of a ship in
 * loaded game content. The first two tests take a GunRange without the ship, build the gun with
 * the shared helper and choose a level before it fires. One calls Fire directly and reads the
 * fireballs before a step passes; the other steps the world and lets the gun fire by itself. The
 * third loads a stage, so the saved skin and the selected stage have to be written before the
 * scene loads.
 */
using System.Numerics;
using Noctaris.Engine;

namespace Noctaris.Game.Tests.Weapons;

using Noctaris.Core;
using Noctaris.Game.Tests.Content;
using Noctaris.Game.Tests.Stages.End;
using Noctaris.Players;
using Noctaris.Shop;
using Noctaris.Stages;
using Noctaris.Weapons;

/// <summary>The flamethrower: its level table, its swayed stream of fireballs, and the ship that carries it.</summary>
[Collection(StagePlayThrough.Collection)]
public sealed class FlamethrowerTests
{
    /// <summary>A flamethrower with 7 records: record i has damage 10 + 10 i, interval 0.1, speed 5 + i and sway 6 + i.</summary>
    private static Weapon_Flamethrower Flamethrower(GunRange r, BulletChargedFireball template)
    {
        var gun = r.Gun<Weapon_Flamethrower>(r.Middle);
        gun.type = eWeaponType.Flamethrower;
        for (int i = 0; i < 7; i++)
        {
            gun._WeaponLevels.Add(new Weapon_Flamethrower.WeaponLevel_Flamethrower
            {
                _Prefab = template,
                _Damage = 10f + 10f * i,
                _FireRate = 0.1f,
                _Speed = 5f + i,
                _Sway = 6f + i,
            });
        }
        return gun;
    }

    [Fact]
    public void ItThrowsFireballsOfItsLevelSwayedToBothSidesWithinTheSway()
    {
        using var r = new GunRange(withShip: false);
        var gun = Flamethrower(r, r.Template<BulletChargedFireball>(ttl: 5f, collider: true, radius: 0.3f));
        gun.SetLevel(15); // halfway from record 1 to record 2
        int shotsBefore = r.Scene.Stage._Stats_ShotsFired;

        for (int i = 0; i < 4; i++) gun.Fire();

        // Pooled instances waiting for use are inactive, so the ActiveSelf filter leaves just what
        // the four Fire calls threw.
        var fireballs = GameObject.FindAllOfType<BulletChargedFireball>().Where(b => b.GameObject.ActiveSelf).ToList();
        Assert.Equal(4, fireballs.Count);
        // Level 15 blends records 1 and 2 half and half: damage 20 and 30 give 25, speed 6 and 7
        // give 6.5, sway 7 and 8 give 7.5 degrees.
        Assert.All(fireballs, b => Assert.Equal(25f, b.Damage, 3));
        Assert.All(fireballs, b => Assert.Equal(6.5f, b.Speed.Length(), 3));
        // Angle from the Z axis towards X, in degrees: 0 is straight up the screen and the sign
        // tells the side.
        var turns = fireballs.Select(b => Maths.Rad2Deg * MathF.Atan2(b.Speed.X, b.Speed.Z)).ToList();
        Assert.All(turns, a => Assert.InRange(a, -7.5f - 1e-3f, 7.5f + 1e-3f));
        Assert.Contains(turns, a => a > 1f);
        Assert.Contains(turns, a => a < -1f);
        Assert.Equal(shotsBefore + 4, r.Scene.Stage._Stats_ShotsFired);
    }

    [Fact]
    public void ItsStreamBurnsAnEnemyItFliesThroughAndGoesOnPastIt()
    {
        using var r = new GunRange(withShip: false);
        var gun = Flamethrower(r, r.Template<BulletChargedFireball>(ttl: 2f, collider: true, radius: 0.3f));
        gun.SetLevel(0);
        var enemy = r.Enemy(r.Middle + new Vector3(0f, 0f, 1.5f), health: 1000f);

        r.T.Step(40); // 0.8 s of fire

        Assert.NotEmpty(enemy.Hits);
        Assert.All(enemy.Hits, h => Assert.True(h < 10f)); // burns a step's share of 10 a second, never a whole hit
        // 0.8 is the enemy's radius of 0.5 plus the fireball's 0.3; beyond that the spheres no
        // longer touch, so the fireball has passed through.
        Assert.Contains(GameObject.FindAllOfType<BulletChargedFireball>(),
            b => b.GameObject.ActiveSelf && b.RealPosition.Z > enemy.Transform.Position.Z + 0.8f);
    }

    [Fact]
    public void TheSeventhShipFliesWithTheShippedFlamethrowerAndItsFireballsBurnWhatTheyTouch()
    {
        // A player who has found all five parts of the seventh ship and chosen it.
        using var w = new ContentStageWorld(StagePlayThrough.FrameTime);
        PlayerPrefsWrapper.SetIntSecure("Skin7Parts", 31);
        PlayerPrefsWrapper.SetIntSecure("Skin7", 5);
        PlayerPrefsWrapper.SetIntSecure("SelectedSkin", 7);
        Assert.True(Stage.TryParseStageScene("Stage_1", out var type, out int number));
        GameSettings.SelectedStageType = type;
        GameSettings.SelectedStage = number;
        Assert.True(w.T.World.LoadSceneNow("Stage_1"), string.Join("\n", w.T.LogSink.Lines));
        Assert.Equal(7, SkinsManager.singleton.SelectedSkin!._SkinNumber);

        var pilot = new ScriptedShip(w.T) { Invincible = true };
        Assert.True(pilot.FlyUntil(() => Player.singleton!.IsFlying, 600) >= 0);

        var ship = Player.singleton!;
        // The slot is looked up as SingleShot, yet the gun in it must be exactly the flamethrower
        // class, since IsType accepts no other type.
        var main = Assert.IsType<Weapon_Flamethrower>(ship.GetWeaponOfType(eWeaponType.SingleShot));
        Assert.True(main.GameObject.ActiveInHierarchy && main.Active);
        var fireball = Assert.IsType<BulletChargedFireball>(main.BulletPrefab);
        Assert.True(fireball.trailParticles is not null);

        pilot.Release();
        ship.EnableInvincibilty();
        w.T.Step(30);
        // An enemy in the stream, just ahead of the muzzle on the main plane.
        var enemy = GunRange.RealEnemy(main.Transform.Position with { Y = 0f } + new Vector3(0f, 0f, 1.5f), health: 1e6f, radius: 0.5f);
        w.T.Step(10);
        // The large health keeps the enemy alive, but a float just below 1e6 moves in steps of
        // 0.0625, so a hit under about 0.03 would round away and go unseen here.
        Assert.True(enemy.health < 1e6f);
        Assert.DoesNotContain(w.T.LogSink.Lines, l => l.Level >= Noctaris.Engine.Diagnostics.LogLevel.Error);
    }
}
