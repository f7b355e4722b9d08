/*
 * Covers stations that charge while the ship hovers near them and then drop a mega bomb, or gather
 * points instead when the copilot asks for that. Start brings a stage to the point where the ship
 * is flying, freezes the ship, optionally grants the station's card, and places a station one unit
 * away. The tests let time run and compare stage points, progress and the bonus list. The points
 * test selects its own copilot in the setup callback, before the station's first step.
 */
using System.Numerics;
using Noctaris.Core;
using Noctaris.Engine;

namespace Noctaris.Game.Tests.Stages.Rescue;

using Noctaris.Cards;
using Noctaris.Players;
using Noctaris.Stages;

/// <summary>Power stations: charging by hovering, the dropped charge and the points, availability, and the points mode's pay-out.</summary>
public sealed class PowerStationTests : IDisposable
{
    private readonly StageTestScene _s = new();

    public void Dispose() => _s.Dispose();

    private (Player ship, PowerStation station) Start(bool withCard, Action<PowerStation>? setup = null)
    {
        SaveGame.UpgradeLevelMegaBomb = 0; // the ship carries the mega bomb
        _s.Configure = b =>
        {
            b.ScrollCamera.Speed = 0f;
            b.ScrollCamera._StageStartSpeed = 0f;
            // The bonus manager needs the mega bomb prefab before the stage loads; the drop test
            // looks for the resulting bonus in the stage's list.
            var bonuses = new GameObject("BonusManager").AddComponent<BonusManager>();
            bonuses.WeaponMegaBombPrefab = Noctaris.Engine.Assets.Resources.Load<GameObject>("Bonuses/MegaBomb");
        };
        Assert.True(_s.Load());
        _s.T.Step();
        Noctaris.Shop.DialogMobileEquipShip.FireStartStagePressed();
        // Waits for real flight, for at most 600 steps, before the ship is frozen and its
        // equipment checked.
        Assert.True(_s.T.StepUntil(() => Player.singleton is { IsFlying: true }, 600) > 0, "the ship never flew");
        var ship = Player.singleton!;
        ship.Enabled = false;
        ship.Transform.Position = new Vector3(ship.Position.X, 0f, ship.Position.Z); // on the play plane
        // The card is granted before the station exists, so the station finds it on its first
        // step.
        if (withCard) CardsManager.singleton.MarkCollected("CCard15");
        Assert.True(ship.EquippedMegaBomb());
        var go = new GameObject("Station");
        go.Transform.Position = new Vector3(ship.Position.X + 1f, 0f, ship.Position.Z);
        var station = go.AddComponent<PowerStation>();
        station.Type = PowerStationType.Megabomb;
        station.PickupRange = 3f;
        station.CollectTime = 2f;
        // Runs after the defaults, so a test can replace them, and before the step that first
        // updates the station.
        setup?.Invoke(station);
        _s.T.Step();
        return (ship, station);
    }

    [Fact]
    public void HoveringChargesTheStationWhichDropsItsMegaBombPaysAThousandAndSwitchesOff()
    {
        var (_, station) = Start(withCard: true);
        int before = _s.Stage.Points;
        _s.T.StepSeconds(1f);
        Assert.False(station.m_collected);
        Assert.InRange(station.Progress, 0.4f, 0.55f);

        // Brings the total to 2.2 s, just past the collect time of 2 s.
        _s.T.StepSeconds(1.2f);
        Assert.True(station.m_collected);
        Assert.Equal(before + 1000, _s.Stage.Points);
        Assert.Contains(_s.Stage._bonus_list, b => b.Type == eBonusType.MegaBomb);

        // Longer than a full charge, so a station still working would have paid a second thousand.
        _s.T.StepSeconds(3f); // switched off for the rest of the stage
        Assert.Equal(before + 1000, _s.Stage.Points);
    }

    [Fact]
    public void WithoutItsCardTheStationIsOffFromTheStart()
    {
        // The ship hovers for 3 s, more than the 2 s charge needs. The collected flag is set even
        // so, while progress stays at zero: the flag also marks a station that is not available.
        var (_, station) = Start(withCard: false);
        _s.T.StepSeconds(3f);
        Assert.True(station.m_collected);
        Assert.Equal(0f, station.Progress);
        Assert.DoesNotContain(_s.Stage._bonus_list, b => b.Type == eBonusType.MegaBomb);
    }

    /// <summary>
    /// Overrides the one property that turns stations from dropping power-ups to gathering points.
    /// </summary>
    private sealed class PointsCopilot : Noctaris.Progression.Copilot
    {
        public override bool PointsForPowerups => true;
    }

    [Fact]
    public void APointsRunIsPaidWhenTheShipIsDestroyedWithinReachNotDropped()
    {
        var (ship, station) = Start(withCard: true, s =>
        {
            Noctaris.Shop.SkinsManager.singleton.SelectedCopilot = new GameObject("Copilot").AddComponent<PointsCopilot>();
            s.CollectTimePoints = 1f;
        });
        int before = _s.Stage.Points;
        // Comes to 1 s × 50 + 0.5 s × 100 = 100 points, and the range of 90 to 110 leaves room for
        // frame steps. The multiplier is 2 because one full turn of 1 s is complete.
        _s.T.StepSeconds(1.5f); // one ring turn at 50 points a second, then half a turn at twice that
        Assert.False(station.m_collected);
        Assert.Equal(2f, station.m_pointsMultiplier);
        // The gathered points are fractional, and the pay-out is expected to drop the fraction in
        // the same way as this cast.
        int gathered = (int)station.m_points;
        Assert.InRange(gathered, 90, 110);
        Assert.Equal(before, _s.Stage.Points); // paid only when the run ends

        // The handler is called directly, so the run ends without the ship having to be destroyed.
        station.EvPlayerDestroyed(ship);
        Assert.Equal(before + gathered, _s.Stage.Points);
        Assert.Equal(0f, station.m_points);
    }
}
