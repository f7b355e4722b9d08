/*
 * Flies a scripted pilot through the real stage until the ship can be hurt, gives the ship things
 * to lose, kills it with one huge hit and counts the bonuses created by its death. The counts come
 * from a handler on the static Bonus.EventCreated, which writes each new bonus type to a list.
 * That list must be cleared just before the kill, or bonuses from the flight would be counted as
 * drops. Afterwards the tests check that the carried state was given up as well.
 */
using Noctaris.Cards;
using Noctaris.Core;
using Noctaris.Engine.Testing;

namespace Noctaris.Game.Tests.Players.Damage;

using Noctaris.Game.Tests.Stages.End;
using Noctaris.Players;
using Noctaris.Shop;
using Noctaris.Stages;
using Noctaris.Weapons;
using Ship = Noctaris.Players.Player;

/// <summary>The ship's death on the content's "Stage_1": what it carried is dropped again, once.</summary>
public sealed class DeathRedropTests : IDisposable
{
    private readonly ContentStageWorld _w = new();
    private readonly TestWorld _t;
    private readonly List<eBonusType> _dropped = new();

    public DeathRedropTests()
    {
        _t = _w.T;
        Bonus.EventCreated += Record;
    }

    public void Dispose()
    {
        // The event is static and outlives this instance, so a handler left on it would go on
        // recording bonuses created by later tests.
        Bonus.EventCreated -= Record;
        _w.Dispose();
    }

    private void Record(Bonus b) => _dropped.Add(b.Type);

    [Fact]
    public void ADyingShipDropsItsFireRateLevelsAndOneOfEachChargeAndNoLongerCarriesThem()
    {
        var pilot = new ScriptedShip(_t);
        Assert.True(_t.World.LoadSceneNow("Stage_1"));
        Assert.True(pilot.FlyUntil(() => Stage.singleton!.isStarted(), 1000) >= 0);
        // The hit must wait until the ship is flying and no longer invincible. The assertion on
        // the result stops the test here if that moment is not reached within the limit.
        Assert.True(pilot.FlyUntil(() => Ship.singleton is { IsFlying: true, IsInvincible: false }, 2000) >= 0);
        Stage.singleton!.Lifes = 3;

        var ship = Ship.singleton!;
        var single = ship.GetWeaponOfType(eWeaponType.SingleShot)!;
        // Fire-rate levels count from 0, with -1 for none: level 2 stands for three levels (0, 1
        // and 2), so three pickups fall and the gun ends at -1.
        single.FireRateUpgradeLevel = 2;
        SaveGame.CollectedNumMegaBomb = 2;
        SaveGame.CollectedNumEnergyShield = 1;
        SaveGame.CollectedNumLaser = 1;
        _dropped.Clear();

        // 10,000 damage is far beyond the ship's health, so this single hit is the death. The step
        // after it gives the drops a frame to appear before they are counted.
        ship.TakeDamage(10_000f, ship.Transform.Position, 0f, false, false);
        _t.Step();

        Assert.Equal(3, _dropped.Count(t => t == eBonusType.WeaponSingleShoot));
        Assert.Equal(1, _dropped.Count(t => t == eBonusType.MegaBomb));
        Assert.Equal(1, _dropped.Count(t => t == eBonusType.EnergyShield));
        Assert.Equal(1, _dropped.Count(t => t == eBonusType.WeaponLaser));
        Assert.Equal(-1, single.FireRateUpgradeLevel);
        // A charge that went back on the field is no longer carried.
        Assert.Equal(1, SaveGame.CollectedNumMegaBomb);
        // One charge of each kind goes back on the field however many were carried: the bombs fall
        // from 2 to 1 above, while the shield and the laser had one each and reach 0.
        Assert.Equal(0, SaveGame.CollectedNumEnergyShield);
        Assert.Equal(0, SaveGame.CollectedNumLaser);
        Assert.Equal(0f, ship.weapon_laser!.TotalEnergy);
        // The death costs one of the 3 lives set above.
        Assert.Equal(2, Stage.singleton.Lifes);
    }

    [Theory]
    [InlineData(true, eBonusType.CardTimed)]
    [InlineData(false, eBonusType.Card)]
    public void ADyingShipDropsTheCardAndTheShipPartItPickedUpAndTheirIconsHide(bool timed, eBonusType card)
    {
        var pilot = new ScriptedShip(_t);
        Assert.True(_t.World.LoadSceneNow("Stage_1"));
        Assert.True(pilot.FlyUntil(() => Ship.singleton is { IsFlying: true, IsInvincible: false }, 3000) >= 0);
        Stage.singleton!.Lifes = 3;
        var cards = CardsManager.singleton;
        // The pickups are faked by setting the managers' flags and icons by hand, so no card or
        // part has to be found in the stage. The timed flag decides which card bonus must fall.
        cards.m_bCollectedCard = true;
        cards.CreatedTimedCard = timed;
        cards.m_GOCollectedCard = new Noctaris.Engine.GameObject("CardIcon");
        var skins = SkinsManager.singleton;
        skins.m_bCollectedSkin = true;
        skins.m_GOCollectedSkin = new Noctaris.Engine.GameObject("PartIcon");
        _dropped.Clear();

        var ship = Ship.singleton!;
        ship.TakeDamage(10_000f, ship.Transform.Position, 0f, false, false);
        _t.Step();

        Assert.Equal(1, _dropped.Count(t => t == card));
        // Counts both card kinds together, so the expected card has to be the only one: a timed
        // card falls in place of the ordinary card, not beside it.
        Assert.Equal(1, _dropped.Count(t => t is eBonusType.Card or eBonusType.CardTimed));
        Assert.Equal(1, _dropped.Count(t => t == eBonusType.Skin));
        Assert.False(cards.m_GOCollectedCard.ActiveSelf);
        Assert.False(skins.m_GOCollectedSkin.ActiveSelf);
    }
}
