/*
 * Plays a loaded test stage through a crate's life: pickup by the ship, trailing, hits and
 * delivery. The constructor hooks two static Cargo events to counters, and Start then loads the
 * stage, starts play, freezes the ship and places a crate and a drop-off point around it. Tests
 * move the ship or hit the crate, step time, and read the counters and object states.
 */
using System.Numerics;
using Noctaris.Engine;

namespace Noctaris.Game.Tests.Stages.Rescue;

using Noctaris.Game.Tests.Enemies.Boxes;
using Noctaris.Players;
using Noctaris.Stages;

/// <summary>The cargo crate: taken by the ship, trailing it, knocked by hits, delivered onto its drop-off point.</summary>
public sealed class CargoTests : IDisposable
{
    private readonly StageTestScene _s = new();
    private int _inRange, _delivered;

    public CargoTests()
    {
        Cargo.EventPlayerInRange += _ => _inRange++;
        Cargo.EventCollected += _ => _delivered++;
    }

    public void Dispose() => _s.Dispose();

    private (Player ship, Cargo crate, PowerStation_Cargo point) Start(bool offer, Vector3 crateOffset, Vector3 pointOffset)
    {
        _s.Configure = b =>
        {
            b.ScrollCamera.Speed = 0f;
            b.ScrollCamera._StageStartSpeed = 0f;
            if (offer) new GameObject("Promotions").AddComponent<CargoPromotion>();
        };
        Assert.True(_s.Load());
        _s.T.Step();
        Noctaris.Shop.DialogMobileEquipShip.FireStartStagePressed();
        _s.T.Step();
        var ship = Player.singleton!;
        // With its own update off, the ship moves only when a test writes its position.
        ship.Enabled = false;
        // Height zero puts the ship on the ground plane, so the crate and point offsets are
        // measured from there.
        ship.Transform.Position = new Vector3(ship.Position.X, 0f, ship.Position.Z);
        var crate = new GameObject("Crate");
        crate.Transform.Position = ship.Position + crateOffset;
        var c = crate.AddComponent<Cargo>();
        var pointGo = new GameObject("DropOff");
        pointGo.Transform.Position = ship.Position + pointOffset;
        var point = pointGo.AddComponent<PowerStation_Cargo>();
        // Comes to 2.25, well short of the 5.5 units between crate and point in the delivery test,
        // so nothing is delivered until the ship moves.
        point.PickupRange = 1.5f * 1.5f;
        _s.T.Step();
        if (offer) c.EvStartGamePressed(); // play had begun before the crate was made
        _s.T.Step();
        return (ship, c, point);
    }

    [Fact]
    public void TheShipTakesTheCrateWhichTrailsItOntoTheDropOffPointAndIsDeliveredOnce()
    {
        var (ship, crate, point) = Start(offer: true, new Vector3(1.5f, 0f, 0f), new Vector3(-4f, 0f, 0f));
        Assert.Equal(Cargo.EState.FOLLOWING, crate.m_eState);
        Assert.Equal(1, _inRange);

        // The ship flies over the drop-off point: the trailing crate comes within its reach.
        ship.Transform.Position += new Vector3(-4f, 0f, 0f);
        _s.T.StepUntil(() => _delivered > 0, 600);
        Assert.Equal(1, _delivered);
        Assert.False(crate.GameObject.ActiveSelf);
        Assert.False(point.Enabled);
        // A further second near the point would expose a second delivery.
        _s.T.StepSeconds(1f);
        Assert.Equal(1, _delivered);
    }

    [Fact]
    public void HitsPushTheCrateAwayButNeverBackwardsNorFasterThanFour()
    {
        var (_, crate, _) = Start(offer: true, new Vector3(10f, 0f, 0f), new Vector3(-10f, 0f, 20f));
        crate.OnHit(crate.Position + new Vector3(0f, 0f, 1f)); // from straight in front
        Assert.Equal(0f, crate.m_vVelocity.Z);
        // Three hits from behind add forward speed; the extra 0.0001 in the limit allows for float
        // rounding.
        for (int i = 0; i < 3; i++) crate.OnHit(crate.Position - new Vector3(0f, 0f, 1f));
        Assert.True(crate.m_vVelocity.Length() <= 4.0001f);
    }

    [Fact]
    public void WithoutTheOfferBothSwitchOffAndNothingIsRaised()
    {
        // Both stand one unit from the ship, nearer than the crate that gets taken at 1.5, so
        // distance cannot explain the silence.
        var (_, crate, point) = Start(offer: false, new Vector3(1f, 0f, 0f), new Vector3(1f, 0f, 0f));
        _s.T.StepSeconds(1f);
        Assert.Equal(Cargo.EState.DISABLED, crate.m_eState);
        Assert.False(crate.GameObject.ActiveSelf);
        Assert.False(point.Enabled);
        Assert.Equal(0, _inRange + _delivered);
    }
}
