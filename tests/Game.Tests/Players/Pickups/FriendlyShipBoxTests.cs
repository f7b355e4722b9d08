/*
 * Checks the shipped friendly-ship box against the camera and the clock. Drop prepares nine skins,
 * creates the box at an offset from the camera and runs one frame, so each test starts with a box
 * that has already chosen its ship and speed. The tests then step the scene to given moments and
 * read SkinId, the shaking, expiring and turning flags, and whether the box is still active.
 */
using System.Numerics;
using Noctaris.Engine;
using Noctaris.Engine.Assets;

namespace Noctaris.Game.Tests.Players.Pickups;

using Noctaris.Game.Tests.Players.Ship;
using Noctaris.Players;
using Noctaris.Shop;
using Noctaris.Stages;

/// <summary>The shipped friendly-ship box in a stage: its drift, its end, its changes of ship and its collection.</summary>
public sealed class FriendlyShipBoxTests : IDisposable
{
    private readonly ShipScene _scene = new();

    public void Dispose() => _scene.Dispose();

    private BonusFriendlyShip Drop(Vector3 offsetFromCamera)
    {
        var skins = SkinsManager.singleton;
        skins._AllSkins = Enumerable.Range(1, 9).Select(n =>
        {
            var s = new GameObject("Skin" + n).AddComponent<Skin>();
            s._SkinNumber = n;
            return s;
        }).ToArray();
        // Skins 1 to 8 are marked as collected and 9 is not. This has to be done before the box is
        // created, as it chooses its ship from this state.
        for (int i = 1; i < 9; i++) skins.MarkSkinCollected(i);
        var template = Resources.Load<GameObject>("Bonuses/FriendlyShip")!;
        var go = PoolManager.Create(template, GameCamera.singleton.Position + offsetFromCamera, Quaternion.Identity)!;
        _scene.T.Step();
        return go.GetComponent<BonusFriendlyShip>()!;
    }

    /// <summary>
    /// The box is steered back towards the view: 3.5 units to the left gives a speed to the right,
    /// 3.5 behind gives a forward speed of 1.125 to 1.5, and 8 ahead gives no forward speed at all.
    /// </summary>
    [Fact]
    public void ABoxFarLeftTurnsRightAndOneFarAheadStopsClimbing()
    {
        var left = Drop(new Vector3(-3.5f, 0f, 0f));
        Assert.InRange(left.Velocity.X, 0.75f, 1f);
        var ahead = Drop(new Vector3(0f, 0f, 8f));
        Assert.Equal(0f, ahead.Velocity.Z);
        Assert.Equal(0f, ahead.Position.Y);
        var behind = Drop(new Vector3(0f, 0f, -3.5f));
        Assert.InRange(behind.Velocity.Z, 0.75f * 1.5f, 1.5f);
    }

    /// <summary>
    /// The checks stand at about 11.9, 12.1, 15.1 and 16.1 s, close to the two limits. At 15.1 s
    /// the box is already expiring but still in the scene.
    /// </summary>
    [Fact]
    public void ABoxNobodyCollectsShakesFromTwelveSecondsAndIsGoneAtSixteen()
    {
        var box = Drop(Vector3.Zero);
        Assert.NotEqual(-1, box.SkinId);
        _scene.T.StepSeconds(11.9f);
        Assert.False(box.IsShaking);
        _scene.T.StepSeconds(0.2f);
        Assert.True(box.IsShaking);
        _scene.T.StepSeconds(3f);
        Assert.True(box.IsExpiring);
        Assert.True(box.GameObject.ActiveInHierarchy);
        _scene.T.StepSeconds(1f);
        Assert.False(box.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void AChangeWaitsForTheRunningTurnSoTheFacesEndOnTheChosenShip()
    {
        var box = Drop(Vector3.Zero);
        int first = box.SkinId;
        _scene.T.StepSeconds(3.1f);
        int second = box.SkinId;
        Assert.NotEqual(first, second); // the first change turns the cube
        Assert.True(box.cube!.IsTurning);
        // This brings the time to about 9.3 s. The turn began near 3 s and lasts 6.5 s, so it ends
        // near 9.5 s, and the next check at 9.8 s lies just after it.
        _scene.T.StepSeconds(6.2f); // the 6.5 s turn still runs: the change due since 6 s waits
        Assert.True(box.cube.IsTurning);
        Assert.Equal(second, box.SkinId);
        _scene.T.StepSeconds(0.5f); // the turn ended and the waiting change came
        Assert.NotEqual(second, box.SkinId);
    }

    [Fact]
    public void ACollectedBoxFliesToItsEndPointChangesNoMoreAndThenBringsTheFriendWithItsShip()
    {
        var box = Drop(Vector3.Zero);
        BonusFriendlyShip? arrived = null;
        int given = -2;
        BonusFriendlyShip.EventFriendlyShip += b =>
        {
            arrived = b;
            // The id is read inside the handler, at the moment when listeners get the box and
            // before it is put away.
            given = b.SkinId;
        };
        box.EvCollected(_scene.Ship);
        int chosen = box.SkinId;
        Assert.Same(GameCamera.singleton.MainCameraTransform, box.Transform.Parent);
        _scene.T.StepSeconds(0.3f);
        Assert.Null(arrived); // only at the end point
        // Twenty seconds go past the times at which an uncollected box would change its ship and
        // expire. The id must still be the one held at collection, and the box leaves only after
        // it has arrived.
        _scene.T.StepSeconds(20f);
        Assert.Same(box, arrived);
        Assert.Equal(chosen, given);
        Assert.False(box.GameObject.ActiveInHierarchy);
    }
}
