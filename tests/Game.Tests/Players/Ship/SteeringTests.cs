/*
 * Checks how the player's ship turns touches, the mouse and joystick input into movement, and how
 * fury, barrel rolls and screen size affect its flight. The tests share the lazily built scene
 * behind S: they feed input through S.T.Input, step time, and then read the ship's position, its
 * target or its steering finger. Tests that need another control type assign _scene before they
 * first touch S. Positions are compared loosely, because the ship eases towards its target.
 */
using System.Numerics;
using Noctaris.Core;
using Noctaris.Engine;

namespace Noctaris.Game.Tests.Players.Ship;

using Noctaris.Shop;
using Ship = Noctaris.Players.Player;

public sealed class SteeringTests : IDisposable
{
    /// <summary>
    /// Stays null until S is first read. A test with its own set-up must assign it before that, or
    /// S builds a scene with the default controls first.
    /// </summary>
    private ShipScene? _scene;

    private ShipScene S => _scene ??= new ShipScene();

    public void Dispose() => _scene?.Dispose();

    private static readonly Vector2 MidScreen = new(270f, 480f);

    /// <summary>Puts a finger down, holds it for <paramref name="seconds"/>, and returns the plane point under it.</summary>
    private Vector3 Hold(int finger, Vector2 at, float seconds)
    {
        // The finger is still down when this returns, so the caller lifts it when the test needs
        // that. The plane point is taken after the steps because the camera scrolls on meanwhile.
        S.T.Input.TouchDown(finger, at);
        S.T.StepSeconds(seconds);
        return ShipScene.PlaneUnder(at);
    }

    [Theory]
    [InlineData(480f, 1f)]    // middle of the screen: the whole offset
    [InlineData(120f, 0.5f)]  // halfway into the bottom band (a quarter of the screen's height)
    [InlineData(0f, 0f)]      // bottom edge: under the finger
    [InlineData(960f, 0f)]    // top edge
    public void InTouchModeTheShipFliesAheadOfTheFingerExceptNearTheEdges(float y, float share)
    {
        var ship = S.Ship;
        // A margin of 0.25 on a 960 high screen makes a band of 240, so y = 120 gives 120 / 240 =
        // 0.5 of the offset.
        ship.m_fHideShipMargin = 0.25f;
        // The call matters here for the MoveTargetOffset it leaves on the ship; the plane position
        // it gives out is not needed.
        ship.GetMainPlanePosition(new Vector2(270f, y), out _);
        Assert.Equal(share * ship.m_fSpaceshipTouchOffset, ship.MoveTargetOffset.Z, 4);
    }

    [Fact]
    public void InTouchModeTheShipSettlesAboveTheFingerAndStaysWhereItIsWhenTheFingerLifts()
    {
        S.Fly();
        var ship = S.Ship;
        var under = Hold(3, MidScreen, 2f);
        var p = ship.Transform.Position;
        Assert.Equal(under.X, p.X, 1);
        Assert.Equal(under.Z + ship.m_fSpaceshipTouchOffset, p.Z, 1);

        // A second finger never takes over.
        S.T.Input.TouchDown(4, new Vector2(80f, 300f));
        S.T.StepSeconds(0.5f);
        Assert.Equal(3, ship.m_nSteerTouchID);
        S.T.Input.TouchUp(4);

        // Three frames give the ship little time to follow the new point, so a target that
        // outlived the finger would show as further movement during the second after the lift.
        S.T.Input.TouchMove(3, new Vector2(400f, 600f));
        S.T.Step(3);
        S.T.Input.TouchUp(3);
        S.T.Step();
        var whereLifted = ship.Transform.LocalPosition;
        S.T.StepSeconds(1f);
        Assert.Equal(-1, ship.m_nSteerTouchID);
        Assert.True(Vector3.Distance(whereLifted, ship.Transform.LocalPosition) < 0.3f);
    }

    [Fact]
    public void TheMouseSteersAsFinger100WhileItsButtonIsHeld()
    {
        S.Fly();
        var ship = S.Ship;
        var at = new Vector2(150f, 400f);
        // The pointer is placed before the button goes down, so the press begins at the point the
        // ship is measured against.
        S.T.Input.SetPointer(at);
        S.T.Input.PointerButton(0, true);
        S.T.StepSeconds(2f);
        Assert.Equal(100, ship.m_nSteerTouchID);
        Assert.Equal(ShipScene.PlaneUnder(at).X, ship.Transform.Position.X, 1);

        S.T.Input.PointerButton(0, false);
        S.T.Step(2);
        Assert.Equal(-1, ship.m_nSteerTouchID);
    }

    [Fact]
    public void InRelativeModeTouchingDoesNotMoveTheShipAndDraggingMovesItByTheFingersPath()
    {
        // The control type is set from the scene's own set-up callback, and S then finds this
        // scene instead of building a default one.
        _scene = new ShipScene(_ => GameSettings.ControlType = GameSettings.EControlType.RELATIVE_TOUCH);
        S.Fly();
        var ship = S.Ship;
        S.T.StepSeconds(1f);
        var before = ship.Transform.LocalPosition; // the rig scrolls on: positions below are relative to it

        var from = new Vector2(100f, 200f);
        Hold(5, from, 0.5f);
        Assert.True(Vector3.Distance(before, ship.Transform.LocalPosition) < 0.05f);

        var to = new Vector2(160f, 260f);
        S.T.Input.TouchMove(5, to);
        S.T.StepSeconds(1.5f);
        var moved = ship.Transform.LocalPosition - before;
        // Both points are projected at the same moment, so the camera's scrolling cancels out and
        // the difference is the finger's path alone.
        var fingerMoved = ShipScene.PlaneUnder(to) - ShipScene.PlaneUnder(from);
        Assert.Equal(fingerMoved.X, moved.X, 1);
        Assert.Equal(fingerMoved.Z, moved.Z, 1);
    }

    [Fact]
    public void AControlTypeChangeClearsTheOffsetAndTheJoystickListensToNoTouch()
    {
        S.Fly();
        var ship = S.Ship;
        // A touch first gives the target a non-zero offset, without which the clearing below would
        // prove nothing.
        Hold(3, MidScreen, 0.2f);
        Assert.NotEqual(0f, ship.MoveTargetOffset.Z);
        S.T.Input.TouchUp(3);
        S.T.Step();

        // No frame is stepped before the checks, so the ship has to react to the change of setting
        // at once.
        GameSettings.ControlType = GameSettings.EControlType.JOYSTICK;
        Assert.Equal(Vector3.Zero, ship.MoveTargetOffset);
        Assert.Equal(GameSettings.EControlType.JOYSTICK, ship.ControllerType);
        var target = ship.MoveTarget;
        Hold(6, new Vector2(50f, 100f), 0.2f);
        Assert.Equal(target, ship.MoveTarget);
        Assert.Equal(-1, ship.m_nSteerTouchID);
    }

    [Fact]
    public void TheJoystickMovesTheTargetFromTheShipWithItsAxesSwapped()
    {
        var ship = S.Ship;
        // The first input value drives Z and the second X: with (0.5, 1) the target lies a full
        // step to the right of the ship and half a step ahead, at unchanged height.
        ship.EvInputVectorChanged(0.5f, 1f, true);
        float step = ship.m_fCurrentSpeed * ship._JoystickSpeed * S.T.FrameTime;
        var expected = ship.Transform.LocalPosition + new Vector3(step * 1f, 0f, step * 0.5f);
        Assert.Equal(expected.X, ship.MoveTarget.X, 4);
        Assert.Equal(expected.Z, ship.MoveTarget.Z, 4);
        Assert.Equal(ship.Transform.LocalPosition.Y, ship.MoveTarget.Y);
    }

    [Fact]
    public void TouchSteeringNeverTakesTheShipAboveTheTopOfThePlayPlane()
    {
        S.Fly();
        var ship = S.Ship;
        Hold(3, new Vector2(270f, 955f), 3f);
        Assert.True(ship.Transform.LocalPosition.Z <= S.Camera.MainPlaneMinMaxZ.Y + 1e-3f);
    }

    [Fact]
    public void HeldFuryAndItsHeatSlowTheShipUnlessItsLookHasTheEmpFury()
    {
        var ship = S.Ship;
        ship.m_fFuryTimer = 1f;
        ship.FuryDamping = 8f;
        // 1 / 256 is one half to the power of 8, the damping set above.
        Assert.Equal(1f / 256f, ship.FurySpeedFactor(), 6);
        var skin = new GameObject("Skin").AddComponent<Skin>();
        skin._HasEMPFury = true;
        SkinsManager.singleton.m_SelectedSkin = skin;
        Assert.Equal(1f, ship.FurySpeedFactor());
    }

    [Fact]
    public void AHardBankHeldATimeStartsAHalfSecondRollAndRollsComeASecondApart()
    {
        _scene = new ShipScene(_ => GameSettings.ControlType = GameSettings.EControlType.JOYSTICK);
        S.Fly();
        var ship = S.Ship;
        var log = new List<(string What, float At)>();
        Ship.EventBarrelRollStarted += _ => log.Add(("start", Time.SinceStart));
        Ship.EventBarrelRollEnded += _ => log.Add(("end", Time.SinceStart));
        // The loop ends at the third event, the second roll's start; 250 frames are the limit if
        // the rolls don't come.
        for (int i = 0; i < 250 && log.Count < 3; i++)
        {
            ship.EvInputVectorChanged(0f, 1f, true); // full right: a bank towards the 50 degree limit
            S.T.Step();
        }

        Assert.Equal(new[] { "start", "end", "start" }, log.Select(e => e.What));
        Assert.Equal(0.5f, log[1].At - log[0].At, 1);
        // The pause is measured from the end of one roll to the start of the next, not from start
        // to start.
        Assert.True(log[2].At - log[1].At >= 1f);
    }

    [Fact]
    public void ScreenScalingLeavesTheReferenceScreenAloneAndWidensTheOffsetOnSmallerScreens()
    {
        var ship = S.Ship;
        // 9.7 inches, 4:3, portrait.
        ship.ApplyScreenScaling(1536, 2048, 2560f / 9.7f, false, 1.1f);
        Assert.Equal(0.25f, ship.m_fHideShipMargin, 4);
        Assert.Equal(ship._SpaceshipTouchOffset * 1.1f, ship.m_fSpaceshipTouchOffset, 4);

        // A 5-inch phone.
        ship.ApplyScreenScaling(1080, 1920, 2202.9f / 5f, false, 1.1f);
        Assert.True(ship.m_fHideShipMargin < 0.25f);
        Assert.True(ship.m_fSpaceshipTouchOffset > ship._SpaceshipTouchOffset * 1.1f);
    }
}
