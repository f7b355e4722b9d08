/*
 * Checks the ship's magnet and shield: how an upgrade level picks values from their tables, and
 * how the magnet tracks and pulls pick-ups and switches on and off. The constructor sets
 * _MaxUpgradeVal to 10, so ten levels lead from one table row to the next and all the level cases
 * count on it. Magnet tests build their table with Row and Magnet, set a level, activate the
 * magnet where a pull is needed and then step the PickupWorld. The magnet stands at the origin, so
 * a pull shows as a smaller distance from zero.
 */
using System.Numerics;
using Noctaris.Core;
using Noctaris.Engine;

namespace Noctaris.Game.Tests.Players.Pickups;

using Noctaris.Players;

public sealed class EquipmentTests : IDisposable
{
    private readonly PickupWorld _w = new();

    public EquipmentTests()
    {
        GlobalGameData.singleton._MaxUpgradeVal = 10;
    }

    public void Dispose() => _w.Dispose();

    private static ShipEquipment_Magnet.MagnetData Row(float range, float force, float life = 1f) =>
        new() { _Range = range, _Force = force, _LifeTime = life };

    private ShipEquipment_Magnet Magnet(params ShipEquipment_Magnet.MagnetData[] rows)
    {
        var go = new GameObject("Magnet");
        // Inactive until the rows are assigned, so the component already has its table when it is
        // activated.
        go.SetActive(false);
        var m = go.AddComponent<ShipEquipment_Magnet>();
        m._Upgrades = rows;
        go.SetActive(true);
        return m;
    }

    /// <summary>
    /// Level 15 is 1.5 rows: halfway between the ranges 2 and 3, so 2.5. Level 30 reaches the
    /// fourth and last row, and level 45 stays there. The squared range has to follow each change
    /// of level.
    /// </summary>
    [Theory]
    [InlineData(0, 1f)]
    [InlineData(15, 2.5f)]
    [InlineData(29, 3.9f)]
    [InlineData(30, 4f)]
    [InlineData(45, 4f)]
    public void MagnetLevelsBlendTheRowsAndStopAtTheLast(int level, float range)
    {
        var m = Magnet(Row(1f, 1f), Row(2f, 1f), Row(3f, 1f), Row(4f, 3f));
        m.SetUpgradeLvl(level);
        Assert.Equal(range, m.m_CurrentUpgrade._Range, 4);
        Assert.Equal(range * range, m.m_fRangeSqr, 3);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    public void TheMagnetPullsInsideItsReachWithTheSquareOfItsForce(float force)
    {
        var m = Magnet(Row(4f, force));
        m.SetUpgradeLvl(0);
        m.Activate();
        var template = _w.Template<BonusStar>("Star", eBonusType.Star);
        var inside = _w.Drop<BonusStar>(template, new Vector3(2f, 0f, 0f)); // d² = 4 of 16
        var outside = _w.Drop<BonusStar>(template, new Vector3(0f, 0f, 4.5f));
        // The magnet keeps both stars in its list, though one lies beyond its reach of 4; distance
        // decides only about the pull.
        Assert.Equal(2, m.m_vBonusOnStage.Count);

        _w.T.Step();

        // The pull fades with the squared distance: 1 - 4/16 = 0.75. Over one step of 0.02 s,
        // force 1 moves the star by 0.015 to 1.985, and force 2 by 0.06 to 1.94.
        float expected = 2f - (1f - 4f / 16f) * force * force * 0.02f;
        Assert.Equal(expected, inside.Position.X, 4);
        Assert.Equal(new Vector3(0f, 0f, 4.5f), outside.Position);
    }

    [Fact]
    public void IgnoredAndUnpickablePickUpsAreNotPulled()
    {
        var m = Magnet(Row(4f, 3f));
        m.SetUpgradeLvl(0);
        m.Activate();
        var template = _w.Template<BonusStar>("Star", eBonusType.Star);
        var ignored = _w.Drop<BonusStar>(template, new Vector3(1f, 0f, 0f));
        ignored._IgnoreMagnet = true;
        var shy = _w.Drop<BonusStar>(template, new Vector3(-1f, 0f, 0f));
        shy.DisableColliderTemporarily();

        _w.T.Step();

        Assert.Equal(1f, ignored.Position.X);
        Assert.Equal(-1f, shy.Position.X);
        // An ignored pick-up is dropped from the list for good, while an unpickable one stays in
        // it, as it can be pulled later.
        Assert.DoesNotContain(ignored, m.m_vBonusOnStage);
        Assert.Contains(shy, m.m_vBonusOnStage);

        _w.T.StepSeconds(0.12f); // the spray's tenth of a second is over
        Assert.True(shy.Position.X > -1f);
    }

    /// <summary>
    /// The magnet is never activated here, yet it lists new pick-ups and removes one as soon as
    /// that goes back to its pool.
    /// </summary>
    [Fact]
    public void TheMagnetForgetsCollectedAndReturnedPickUps()
    {
        var m = Magnet(Row(4f, 1f));
        var template = _w.Template<BonusStar>("Star", eBonusType.Star);
        var a = _w.Drop<BonusStar>(template, new Vector3(9f, 0f, 0f));
        var b = _w.Drop<BonusStar>(template, new Vector3(-9f, 0f, 0f));
        a.DestroyBonus();
        Assert.Equal(new Bonus[] { b }, m.m_vBonusOnStage);
    }

    /// <summary>
    /// The row's lifetime is 5 s, but a magnet switched on with the guns is still active after 30
    /// s. Switching off with the second argument true leaves it on; with false it stops, and each
    /// event has come once by then.
    /// </summary>
    [Fact]
    public void TheMagnetStaysOnUntilTheGunsGoOffForAnythingButAPulse()
    {
        var m = Magnet(Row(4f, 1f, 5f));
        m.SetUpgradeLvl(0);
        int on = 0, off = 0;
        ShipEquipment_Magnet.EventMagnetActivated += () => on++;
        ShipEquipment_Magnet.EventMagnetDeactivated += () => off++;

        m.EvWeaponsActivated(true, false);
        _w.T.StepSeconds(30f);
        Assert.True(m.IsActive);

        m.EvWeaponsActivated(false, true);
        Assert.True(m.IsActive);
        m.EvWeaponsActivated(false, false);
        Assert.False(m.IsActive);
        Assert.Equal((1, 1), (on, off));

        var pickup = new GameObject("MagnetPickUp").AddComponent<BonusMagnet>();
        pickup.EvCollected(_w.Ship("Ship", Vector3.Zero));
        Assert.True(m.IsActive);
    }

    /// <summary>
    /// Level 15 lies halfway between 20 and 30 and gives 25. Level 80 counts as 50, the sixth row,
    /// and a negative level gives the first row.
    /// </summary>
    [Theory]
    [InlineData(0, 10f)]
    [InlineData(15, 25f)]
    [InlineData(50, 60f)]
    [InlineData(80, 60f)]
    [InlineData(-5, 10f)]
    public void ShieldLevelsBlendTheRowsAndCountAboveFiftyAsFifty(int level, float energy)
    {
        var s = new GameObject("Shield").AddComponent<ShipEquipment_Shield>();
        s._ShieldLevels = new[] { 10f, 20f, 30f, 40f, 50f, 60f }.Select(e => new ShipEquipment_Shield.ShieldLevel { _Energy = e }).ToArray();
        s.SetUpgradeLvl(level);
        Assert.Equal(energy, s.Energy, 4);
    }

    [Fact]
    public void AShortShieldTableGivesItsLastRow()
    {
        var s = new GameObject("Shield").AddComponent<ShipEquipment_Shield>();
        s._ShieldLevels = new[] { new ShipEquipment_Shield.ShieldLevel { _Energy = 5f }, new ShipEquipment_Shield.ShieldLevel { _Energy = 7f } };
        // Level 40 points at the fifth row, but the table has two, so the last one is used and
        // nothing is read past the end.
        s.SetUpgradeLvl(40);
        Assert.Equal(7f, s.Energy);
    }
}
