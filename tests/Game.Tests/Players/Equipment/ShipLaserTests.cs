/*
 * Checks how the big laser and the main guns hand over to each other on a ship built by ShipScene,
 * whose setup callback sets the weapon levels and three laser charges. The single test is one
 * flight in a fixed order: a first shot ended by DisableWeapons, then a second one ended by the
 * ship's death, so each step builds on the state left by the one before.
 */
using Noctaris.Core;

namespace Noctaris.Game.Tests.Players.Equipment;

using Noctaris.Game.Tests.Players.Ship;
using Noctaris.Hud;
using Noctaris.Weapons;

/// <summary>The shipped ship's big laser: it fires instead of the main guns and stops when the guns go off or the ship dies.</summary>
public sealed class ShipLaserTests : IDisposable
{
    private readonly ShipScene _scene = new(_ =>
    {
        SaveGame.SetLevelsForTests(shield: 0, single: 0, dbl: 0, missile: -1, magnet: -1, laser: 10);
        SaveGame.CollectedNumLaser = 3;
    });

    public void Dispose() => _scene.Dispose();

    [Fact]
    public void TheLaserReplacesTheMainGunsWhileItFiresAndStopsWhenTheGunsGoOffOrTheShipDies()
    {
        _scene.Fly();
        var ship = _scene.Ship;
        var laser = ship.weapon_laser!;
        var main = ship.GetWeaponOfType(eWeaponType.SingleShot)!;
        var dbl = ship.GetWeaponOfType(eWeaponType.DoubleShot)!;
        Assert.Equal(3f, laser.TotalEnergy);
        // The 1f makes this a float division, so a level below MaxUpgradeVal gives a fraction and
        // not zero.
        Assert.Equal(10 * 1f / WeaponPlayer.MaxUpgradeVal, laser.CurrentWeaponLevelIdx);

        HudPowerUps.RaiseBtnLaserPressed(0, ship);
        Assert.True(laser.IsFiring);
        Assert.False(main.GameObject.ActiveSelf);
        Assert.False(dbl.GameObject.ActiveSelf);
        _scene.T.StepSeconds(0.3f);
        Assert.True(laser.Beam!.GameObject.ActiveSelf);

        ship.DisableWeapons();
        Assert.False(laser.IsFiring);
        Assert.True(main.GameObject.ActiveSelf);
        Assert.True(dbl.GameObject.ActiveSelf);
        // The first shot used one of the three charges, and stopping it early gave none back.
        Assert.Equal(2, SaveGame.CollectedNumLaser);

        ship.EnableWeapons();
        HudPowerUps.RaiseBtnLaserPressed(0, ship);
        Assert.True(laser.IsFiring);
        ship.TakeDamage(1e6f, ship.Position, 0f, false, false);
        Assert.False(laser.IsFiring);
    }
}
