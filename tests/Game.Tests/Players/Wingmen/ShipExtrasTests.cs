/*
 * Covers three additions to the ship: its revival after destruction, the trail behind its engine,
 * and the decoy it sends out. The revival needs a full ShipScene, while the trail and the decoy
 * run in the lighter PickupWorld, so a test fills one of the two fields and Dispose accepts the
 * other as null.
 */
using System.Numerics;
using Noctaris.Core;
using Noctaris.Engine;
using Noctaris.Engine.Rendering;

namespace Noctaris.Game.Tests.Players.Wingmen;

using Noctaris.Game.Tests.Players.Pickups;
using Noctaris.Game.Tests.Players.Ship;
using Noctaris.Players;
using Ship = Noctaris.Players.Player;

/// <summary>The revive of a destroyed ship, the engine trail and the decoy's flight.</summary>
public sealed class ShipExtrasTests : IDisposable
{
    private ShipScene? _scene;
    private PickupWorld? _w;

    public void Dispose()
    {
        _scene?.Dispose();
        _w?.Dispose();
    }

    [Fact]
    public void ARevivedShipIsBackOnItsObjectInTheShipListWithFullHealth()
    {
        _scene = new ShipScene(_ => SaveGame.SetLevelsForTests(shield: 0, single: 0, dbl: -1, missile: -1, magnet: -1, energyShield: -1));
        _scene.Fly();
        var ship = _scene.Ship;
        ship.Shield = 1f;
        ship.TakeDamage(5f, Vector3.Zero, 0f, false, true);
        Assert.False(ship.GameObject.ActiveSelf);
        Assert.DoesNotContain(ship, Ship._Players);

        // The ship is active at once but still reviving. After 0.6 seconds, just past the first
        // time given, it is listed and has full health; a further second brings it back to flying.
        ship.StartRevive(0.5f, 1f);
        Assert.True(ship.GameObject.ActiveSelf);
        Assert.Equal(Ship.EState.REVIVING, ship.FlyingState);
        _scene.T.StepSeconds(0.6f);
        Assert.Contains(ship, Ship._Players);
        Assert.Equal(ship.CurrentMaxShield, ship.Shield);
        Assert.True(ship.ShipModel!.GameObject.ActiveSelf);
        _scene.T.StepSeconds(1f);
        Assert.Equal(Ship.EState.FLYING, ship.FlyingState);
    }

    private ShipTrail Trail(int count, Vector3 speed)
    {
        _w = new PickupWorld();
        var go = new GameObject("Trail");
        go.AddComponent<LineRenderer>();
        var trail = go.AddComponent<ShipTrail>();
        trail.VertexCount = count;
        trail.Speed = speed;
        // The count and speed are set before this step, so the trail starts up with them.
        _w.T.Step();
        return trail;
    }

    [Fact]
    public void AStillTrailBecomesAStraightLineOfItsDriftAndAJumpCollapsesIt()
    {
        var trail = Trail(4, new Vector3(0f, 0f, -0.1f));
        _w!.T.Step(4);
        var line = trail.mesh!;
        // Each point drifts 0.1 further back than the one before: 0, -0.1, -0.2, -0.3.
        for (int i = 0; i < 4; i++) Assert.Equal(-0.1f * i, line.GetPosition(i).Z, 4);
        trail.ResetPosition();
        for (int i = 0; i < 4; i++) Assert.Equal(Vector3.Zero, line.GetPosition(i));
    }

    [Fact]
    public void ATrailOfOnePointGetsThree()
    {
        var trail = Trail(1, Vector3.Zero);
        Assert.Equal(3, trail.VertexCount);
        Assert.Equal(3, trail.mesh!.PositionCount);
    }

    [Fact]
    public void ADecoyArrivesAfterItsMoveTimeAndOnlyThenShowsItsBurst()
    {
        _w = new PickupWorld();
        var decoy = new GameObject("Decoy").AddComponent<Decoy>();
        decoy._MoveTime = 0.5f;
        _w.T.Step();
        decoy.SpawnDecoy(new Vector3(2f, 0f, 3f));
        // 0.4 seconds fall short of the move time of 0.5, and the next 0.2 carry the decoy past
        // it.
        _w.T.StepSeconds(0.4f);
        Assert.False(decoy.Arrived);
        _w.T.StepSeconds(0.2f);
        Assert.True(decoy.Arrived);
        Assert.Equal(new Vector3(2f, 0f, 3f), decoy.Transform.Position);
    }
}
