/*
 * Tests the RK4 spring by itself and then the pair of wingmen that hang on such springs. Load
 * gives the cards that bring them, asks the stage to create them and tells left from right by the
 * sign of their offset. From there the tests follow their life with the leader: glued to it during
 * the fly-in, blended onto the springs in flight, held within a limited lag after a jump, and
 * destroyed along with it. OffsetPoint gives the place where a wingman without lag would be.
 */
using System.Numerics;
using Noctaris.Core;
using Noctaris.Engine;

namespace Noctaris.Game.Tests.Players.Wingmen;

using Noctaris.Cards;
using Noctaris.Game.Tests.Players.Ship;
using Noctaris.Players;
using Ship = Noctaris.Players.Player;

/// <summary>The follow spring and the wingmen the wingman cards give the shipped ship.</summary>
public sealed class WingmanTests : IDisposable
{
    private ShipScene? _scene;

    public void Dispose() => _scene?.Dispose();

    [Fact]
    public void ASpringAtRestStaysAndALongFrameIsCutIntoSixtiethsOfASecond()
    {
        var rest = new RK4 { Target = 2f, k = 400f, b = 19f };
        // Placed on its target with no speed, the spring has nothing pulling it, so even a long
        // frame must leave the value exactly at 2.
        rest.Reset(2f, 0f);
        rest.Update(0.3f);
        Assert.Equal(2f, rest.getValue());

        RK4 Spring()
        {
            var s = new RK4 { Target = 1f, k = 400f, b = 19f };
            s.Reset(0f, 0f);
            return s;
        }
        // 0.05 seconds are three sixtieths, so one long update has to end where three short ones
        // do. Without the cut, a stiff spring would give a different result at a low frame rate.
        var whole = Spring();
        whole.Update(0.05f);
        var steps = Spring();
        steps.Update(1f / 60f);
        steps.Update(1f / 60f);
        steps.Update(0.05f - 2f / 60f);
        Assert.Equal(steps.getValue(), whole.getValue(), 6);
        var zero = Spring();
        zero.Update(0f);
        Assert.Equal(0f, zero.getValue());
    }

    /// <summary>
    /// Single throws unless exactly one wingman lies on each side, so a missing or doubled one
    /// fails here and not later in a test.
    /// </summary>
    private (PlayerWingman left, PlayerWingman right) Load()
    {
        _scene = new ShipScene(_ =>
            SaveGame.SetLevelsForTests(shield: 0, single: 0, dbl: -1, missile: -1, magnet: -1, energyShield: -1));
        CardsManager.singleton.MarkCollected("CCard6");
        CardsManager.singleton.MarkCollected("CCard5");
        // The stage makes them when it wakes; the cards are given only now, so they are asked for again.
        _scene.Scene.Stage.CreateWingmans(_scene.Ship, false);
        _scene.T.Step();
        var wingmen = GameObject.FindAllOfType<PlayerWingman>();
        Assert.Equal(2, wingmen.Length);
        var left = wingmen.Single(w => w.ParentOffset.X < 0f);
        var right = wingmen.Single(w => w.ParentOffset.X > 0f);
        return (left, right);
    }

    private static Vector3 OffsetPoint(PlayerWingman w) => w.CoPlayer!.ShipModel!.Position + w.ParentOffset;

    [Fact]
    public void WingmenAreGluedWhileTheLeaderFliesInAndBlendOntoTheSpringsWithinASecondOfFlight()
    {
        var (left, right) = Load();
        var ship = _scene!.Ship;
        Assert.Same(ship, left.CoPlayer);
        Assert.Equal(new Vector3(-0.38f, 0f, -0.23f), left.ParentOffset);
        Assert.Contains(left, Ship._Players);
        _scene.T.StepSeconds(0.5f);
        Assert.Equal(Ship.EState.WINGMAN_FLYING_INTO, left.FlyingState);
        Assert.True(Vector3.Distance(OffsetPoint(right), right.Position) < 1e-4f);

        _scene.Start();
        _scene.T.StepUntil(() => ship.IsFlying, 200);
        Assert.Equal(Ship.EState.WINGMAN_FLYING, left.FlyingState);
        _scene.T.Step();
        // The delay has only just begun to run down from 1, so the wingman is still almost glued
        // to its point. Once 1.1 more seconds have passed it stands at 0 and the springs have
        // taken over.
        Assert.InRange(left.m_fSpringActivationDelay, 0.9f, 1f);
        Assert.True(Vector3.Distance(OffsetPoint(left), left.Position) < 0.05f);
        _scene.T.StepSeconds(1.1f);
        Assert.Equal(0f, left.m_fSpringActivationDelay);
        Assert.True(left.IsInvincible);
    }

    [Fact]
    public void ALeaderThatJumpsLeavesItsWingmanAtMostHalfAUnitBehindWhileItsSpringsCatchUp()
    {
        var (left, _) = Load();
        var ship = _scene!.Ship;
        _scene.Fly();
        _scene.T.StepSeconds(1.2f);
        // With its component disabled the ship no longer steers itself back, so the jump of 3
        // units stays in place for the wingman to chase.
        ship.Enabled = false; // the ship stays where it is put
        ship.Transform.Position += new Vector3(3f, 0f, 0f);
        _scene.T.Step();
        var gap = OffsetPoint(left) - left.Position;
        // The lag is measured in the play plane, so a difference in height is left out.
        gap.Y = 0f;
        Assert.InRange(gap.Length(), 0.3f, PlayerWingman.MaxLag + 1e-3f);
        Assert.True(MathF.Abs(left.m_IntegratorX.getValue() - left.Position.X) > 0.5f); // the spring keeps its own state
        _scene.T.StepSeconds(1f);
        // Caught up, but for the lag of a spring behind a target that scrolls with the camera (b v / k).
        Assert.True(Vector3.Distance(OffsetPoint(left), left.Position) < 0.15f);
    }

    [Fact]
    public void TheRotateBehaviourSwingsBetweenItsLimitsMirroredOnTheLeft()
    {
        var (left, right) = Load();
        _scene!.Fly();
        foreach (var w in new[] { left, right })
        {
            w._Behavior = PlayerWingman.BehaviorType.Rotate;
            w.rotation = 0f;
            w.rotationSpeed = 90f;
        }
        // Half a second at 90 degrees a second gives about 45.
        _scene.T.StepSeconds(0.5f);
        Assert.InRange(right.rotation, 40f, 50f);
        Assert.InRange(Rotations.ToEuler(right.Transform.LocalRotation).Y, 40f, 50f);
        float leftYaw = Rotations.ToEuler(left.Transform.LocalRotation).Y;
        // Euler angles can come back as 0 to 360, so the left wingman's -45 may read as 315;
        // taking off 360 brings it back below zero.
        Assert.InRange(leftYaw > 180f ? leftYaw - 360f : leftYaw, -50f, -40f);
        // 1.2 seconds in all would reach 108 degrees; turning back at 90 leaves about 72, with the
        // speed now negative.
        _scene.T.StepSeconds(0.7f);
        Assert.True(right.rotationSpeed < 0f); // turned back at 90
        Assert.InRange(right.rotation, 60f, 90f);
    }

    [Fact]
    public void TheWingmenDieInTheFrameTheirLeaderIsDestroyed()
    {
        var (left, right) = Load();
        var ship = _scene!.Ship;
        _scene.Fly();
        ship.Shield = 1f;
        ship.TakeDamage(5f, Vector3.Zero, 0f, false, true);
        // No frame has been stepped since the hit, so the leader's destruction must reach the
        // wingmen within the same call. Their objects are gone after the step below.
        Assert.Equal(Ship.EState.DESTROYED, left.FlyingState);
        Assert.Equal(Ship.EState.DESTROYED, right.FlyingState);
        Assert.False(left.GameObject.ActiveSelf);
        _scene.T.Step();
        Assert.False(Exists(left));
        Assert.DoesNotContain(right, Ship._Players);
    }

    private static bool Exists(EngineObject? o) => EngineObject.Exists(o);
}
