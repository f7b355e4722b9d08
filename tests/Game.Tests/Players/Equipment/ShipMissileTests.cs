/*
 * Checks the missile launcher of a ship set up with missile level 5, first with the look the scene
 * starts with and then with a selected skin that carries the MiniMissiles effect.
 */
using Noctaris.Core;
using Noctaris.Engine;

namespace Noctaris.Game.Tests.Players.Equipment;

using Noctaris.Game.Tests.Players.Ship;
using Noctaris.Shop;
using Noctaris.Weapons;

/// <summary>The shipped ship's missile launcher and the mini-missile effect of a ship's look.</summary>
public sealed class ShipMissileTests : IDisposable
{
    private readonly ShipScene _scene = new(_ => SaveGame.SetLevelsForTests(shield: 0, single: 0, dbl: -1, missile: 5, magnet: -1));

    public void Dispose() => _scene.Dispose();

    [Fact]
    public void AnOwnedLauncherIsOnAndALookWithMiniMissilesTurnsItToClusterPairs()
    {
        var ship = _scene.Ship;
        var launcher = Assert.IsType<Weapon_Missile>(ship.GetWeaponOfType(eWeaponType.Missile));
        Assert.True(launcher.GameObject.ActiveSelf);
        Assert.False(launcher.UseMiniMissiles);
        Assert.IsNotType<BulletMissileCluster>(launcher.BulletPrefab);

        var look = new GameObject("Look").AddComponent<Skin>();
        look._Effects.Add(Skin.SkinEffects.MiniMissiles);
        SkinsManager.singleton.m_SelectedSkin = look;
        // Running the weapon setup again after the skin is selected changes the launcher already
        // fetched above, so the same reference shows the new UseMiniMissiles, BothSides and bullet
        // prefab.
        ship.InitWeaponsAndShield();

        Assert.True(launcher.UseMiniMissiles);
        Assert.True(launcher.BothSides);
        Assert.IsType<BulletMissileCluster>(launcher.BulletPrefab);
    }
}
