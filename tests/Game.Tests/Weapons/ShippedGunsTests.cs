/*
 * Checks shipped content rather than hand-built guns: it loads the three ship prefabs and
 * "Stage_1" and reads their wiring. One test maps each ship's weapon slots from weapon type to
 * component class, the other gathers the bonuses that the stage's waves drop. Neither test fires a
 * gun or steps the clock.
 */
using Noctaris.Engine;
using Noctaris.Engine.Assets;

namespace Noctaris.Game.Tests.Weapons;

using Noctaris.Game.Tests.Stages.End;
using Noctaris.Players;
using Noctaris.Stages;
using Noctaris.Weapons;

/// <summary>The shipped ships carry every player gun, and "Stage_1" drops the pick-ups that charge the special ones.</summary>
public sealed class ShippedGunsTests : IDisposable
{
    private readonly ContentStageWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Theory]
    [InlineData("PlayerShips/PlayerShip1", typeof(Weapon_TripleShot))]
    [InlineData("PlayerShips/PlayerShip2", typeof(Weapon_Stream))]
    [InlineData("PlayerShips/PlayerShip3", typeof(Weapon_ThinLaser))]
    public void EachShipCarriesItsMainGunAndEverySpecialGun(string path, Type main)
    {
        var ship = Resources.Load<GameObject>(path)!.GetComponent<Player>()!;
        // ToDictionary throws on a repeated key, so two slots with the same weapon type fail the
        // test here, as does a slot without a prefab.
        var guns = ship.WeaponSlots.ToDictionary(s => s._WeaponPrefab!.type, s => s._WeaponPrefab!.GetType());
        Assert.Equal(main, guns[eWeaponType.SingleShot]);
        Assert.Equal(typeof(Weapon_DoubleShot), guns[eWeaponType.DoubleShot]);
        Assert.Equal(typeof(Weapon_Missile), guns[eWeaponType.Missile]);
        Assert.Equal(typeof(Weapon_Laser), guns[eWeaponType.Laser]);
        Assert.Equal(typeof(Weapon_MegaBomb), guns[eWeaponType.MegaBomb]);
        Assert.Equal(typeof(Weapon_PlayerLightning), guns[eWeaponType.Lightning]);
        Assert.Equal(typeof(Weapon_PlayerCharger), guns[eWeaponType.ShieldCharger]);
        Assert.NotNull(ship._EnergyShieldPrefab!.GetComponent<ShipEquipment_EnergyShield>());
    }

    [Fact]
    public void Stage1DropsTheLaserMegaBombEnergyShieldAndMissilePickUps()
    {
        Assert.True(_w.T.World.LoadSceneNow("Stage_1"));
        var drops = GameObject.FindAllOfType<Wave>().Where(w => w.ZostawiaBonus).Select(w => w.BonusType).ToHashSet();
        // Superset takes the required bonuses first, so the stage may drop other kinds too without
        // failing.
        Assert.Superset(new HashSet<eBonusType> { eBonusType.WeaponLaser, eBonusType.MegaBomb, eBonusType.EnergyShield, eBonusType.WeaponMissile }, drops);
        Assert.DoesNotContain(_w.T.LogSink.Lines, l => l.Level >= Noctaris.Engine.Diagnostics.LogLevel.Error);
    }
}
