/*
 * Tests the ship's flight states from hovering through the start, skin change and stage end to
 * destruction, together with the hits and extra health that depend on them. A ShipScene loads a
 * stage with the ship already hovering; Start presses the start button and Fly also steps until
 * the ship flies. Tests then set fields or raise stage events, step the world and compare state,
 * position and recorded events. Time moves on only through the Step calls, so queued hits and
 * timed changes show up after them.
 */
using System.Numerics;
using Noctaris.Core;
using Noctaris.Engine;

namespace Noctaris.Game.Tests.Players.Ship;

using Noctaris.Players;
using Noctaris.Stages;
using Noctaris.Weapons;
using Ship = Noctaris.Players.Player;

public sealed class FlightTests : IDisposable
{
    private ShipScene? _scene;

    /// <summary>
    /// Built on first use, so a test that needs other settings can assign _scene first; reading S
    /// before that would load the default stage.
    /// </summary>
    private ShipScene S => _scene ??= new ShipScene();

    public void Dispose() => _scene?.Dispose();

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void AfterTheStartTheShipGlidesDownThenFliesWithItsGunsOnExceptOnTheIntroStage(int stage, bool gunsOn)
    {
        // The callback runs before the stage loads, so the stage number is in place when the ship
        // is made.
        _scene = new ShipScene(_ => GameSettings.m_nSelectedStage = stage);
        var ship = S.Ship;
        var states = new List<(Ship.EState State, float At)>();
        ship.EventFlyingStateChanged += s => states.Add((s, Time.SinceStart));
        bool announced = false;
        Ship.EventEndAnimFlyIntoStage += () => announced = true;

        // Created: hovering at the fly-in point with guns and input off.
        Assert.Equal(Ship.EState.FLYING_INTO, ship.FlyingState);
        Assert.False(GameInput.IsActive);
        S.T.StepSeconds(3f);
        // 5 up at the idle depth (the template's, deepened by the camera's wide-screen offset) and 1 further back.
        var hover = new Vector3(0f, 5f, ship._CloudsIdleOffsetZ + S.Camera.CameraOffset.Z - 1f);
        Assert.True(Vector3.Distance(hover, ship.Transform.LocalPosition) < 0.05f, ship.Transform.LocalPosition.ToString());
        Assert.False(ship.WeaponsEnabled);

        float start = Time.SinceStart;
        S.Start();
        S.T.StepSeconds(1.5f);

        Assert.Equal(new[] { Ship.EState.FLYING_START, Ship.EState.FLYING }, states.Select(s => s.State));
        // The ship leaves its hover about 1 s after the button and counts as flying 0.1 s later;
        // both are compared to one decimal, as changes fall on frame steps.
        Assert.Equal(1f, states[0].At - start, 1);
        Assert.Equal(0.1f, states[1].At - states[0].At, 1);
        Assert.True(GameInput.IsActive);
        Assert.True(announced);
        Assert.Equal(gunsOn, ship.WeaponsEnabled);
        var main = ship.GetWeaponOfType(eWeaponType.SingleShot)!;
        Assert.Equal(gunsOn, main.Active && main.GameObject.ActiveInHierarchy);
        // The glide brings the ship down to the play plane.
        S.T.StepSeconds(2f);
        Assert.Equal(0f, ship.Transform.Position.Y, 2);
    }

    [Fact]
    public void TheHoverKeepsTheVelocityOfItsLastStep()
    {
        var ship = S.Ship;
        S.T.StepSeconds(20f);
        // After 20 s the ship has settled, so a push of one unit sideways forces the next step to
        // pull it back and gives a velocity worth measuring.
        ship.Transform.LocalPosition += new Vector3(1f, 0f, 0f);
        var before = ship.Transform.LocalPosition;
        S.T.Step();
        var moved = ship.Transform.LocalPosition - before;
        Assert.Equal(moved.X / S.T.FrameTime, ship.current_velocity.X, 3);
        // Guards the comparison above against passing with a ship that hardly moved.
        Assert.True(MathF.Abs(ship.current_velocity.X) > 1f);
    }

    [Fact]
    public void SettingTheStateItHasRaisesTheEventAgainAndTheDemoFlightHoldsItsState()
    {
        var ship = S.Ship;
        var seen = new List<Ship.EState>();
        ship.EventFlyingStateChanged += seen.Add;
        ship.FlyingState = Ship.EState.FLYING_INTO;
        // Entering the demo state this way raises no event, which is why the list below holds two
        // entries. The later FLYING is announced, yet the state stays DEMO_FLIGHT.
        ship.StopDemo(Ship.EState.DEMO_FLIGHT);
        ship.FlyingState = Ship.EState.FLYING;
        Assert.Equal(new[] { Ship.EState.FLYING_INTO, Ship.EState.FLYING }, seen);
        Assert.Equal(Ship.EState.DEMO_FLIGHT, ship.FlyingState);
    }

    [Fact]
    public void AtTheStagesEndTheShipFliesOutOfTheTopOfTheScreenAndAtGameOverItStops()
    {
        S.Fly();
        var ship = S.Ship;
        // Target and position are set together so the ship has no leftover way to go; starting at
        // depth 10, the 20 units of the fly-out end at 30.
        ship.m_vMoveTarget = ship.Transform.LocalPosition = new Vector3(0f, 0f, 10f);
        Stage.RaiseStageCompleted();
        Assert.Equal(Ship.EState.FLAYING_OUT, ship.FlyingState);
        Assert.True(ship.IsInvincible);
        Assert.False(ship.WeaponsEnabled);
        S.T.StepSeconds(6f);
        // 20 units up the screen, past the far edge of the play plane: nothing keeps it on the screen.
        Assert.Equal(30f, ship.Transform.LocalPosition.Z, 1);
        Assert.True(ship.Transform.LocalPosition.Z > S.Camera.MainPlaneMinMaxZ.Y);

        Stage.RaiseGameOver();
        Assert.Equal(Ship.EState.NOT_ACTIVE, ship.FlyingState);
        Assert.False(ship.GameObject.ActiveSelf);
    }

    [Fact]
    public void AShipChangeLeavesAtOneSideAndComesBackFromTheOther()
    {
        var ship = S.Ship;
        S.T.StepSeconds(2f);
        var events = new List<string>();
        Ship.EventSkinChanged += () => events.Add($"changed at x={ship.Transform.LocalPosition.X:F1}");
        Ship.EventSkinChangeComplete += () => events.Add("complete");
        float maxXAfterJump = float.NegativeInfinity;
        float trailSpanBeforeJump = 0f, trailSpanAtJump = float.NaN;
        Assert.Equal(2, ship.TrailEffects.Length);
        // The greatest sideways reach of a vertex in either trail: long while the trail streams
        // behind, near zero once it has collapsed.
        float TrailSpan() => ship.TrailEffects.SelectMany(tr => tr.vertices!).Max(v => MathF.Abs(v.X));
        ship.NextSkin();
        // The number of events marks the phase: 0 before the jump, 1 after it, 2 when complete.
        // The cap of 400 steps ends the loop if an event fails to come, and the assertions then
        // report it.
        for (int i = 0; i < 400 && events.Count < 2; i++)
        {
            // Measured before the step, so the last value kept belongs to the frame just before
            // the jump.
            if (events.Count == 0) trailSpanBeforeJump = TrailSpan();
            S.T.Step();
            // NaN means not yet measured, so only the first frame after the jump is taken, before
            // the trails can grow again.
            if (events.Count == 1 && float.IsNaN(trailSpanAtJump)) trailSpanAtJump = TrailSpan();
            if (events.Count == 1) maxXAfterJump = MathF.Max(maxXAfterJump, ship.Transform.LocalPosition.X);
        }

        // The engine trails stream behind the sideways flight, and the jump collapses them: no streak across the screen.
        Assert.True(trailSpanBeforeJump > 0.5f, $"trail span {trailSpanBeforeJump}");
        Assert.True(trailSpanAtJump < 0.1f, $"trail span {trailSpanAtJump}");

        Assert.Equal(new[] { "changed at x=-3.0", "complete" }, events);
        Assert.Equal(3f, maxXAfterJump, 1);
        Assert.Equal(Ship.EState.FLYING_INTO, ship.FlyingState);
        Assert.True(MathF.Abs(ship.Transform.LocalPosition.X) < 0.5f);
    }

    [Fact]
    public void OfTwoHitsInOneFrameTheFirstLethalOneDestroysTheShipAndTheSecondIsDropped()
    {
        S.Fly();
        S.Scene.Stage._lifes = 3; // the loss is not the end of the stage
        var ship = S.Ship;
        // The first hit of 10 uses up the shield exactly; the second must then find no ship to
        // hurt. Both are given before the step, so they land in the same frame.
        ship.m_fCurrentShield = 10f;
        var destroyed = new List<Ship>();
        Ship.EventPlayerDestroyed += destroyed.Add;
        var took = 0;
        Ship.EventShipTookDamage += (_, _) => took++;

        ship.TakeBulletDamage(Hit(10f));
        ship.TakeBulletDamage(Hit(5f));
        S.T.Step();

        Assert.Equal(new[] { ship }, destroyed);
        // A lethal hit is announced as a destruction and not as damage taken.
        Assert.Equal(0, took);
        Assert.Equal(Ship.EState.DESTROYED, ship.FlyingState);
        Assert.False(ship.GameObject.ActiveSelf);
        Assert.DoesNotContain(ship, Ship._Players);
        Assert.Equal(0f, ship.Shield);
    }

    [Fact]
    public void AHitWhileTheShipHoversChangesNothing()
    {
        var ship = S.Ship;
        float health = ship.Shield;
        ship.TakeBulletDamage(Hit(3f));
        S.T.Step();
        Assert.Equal(health, ship.Shield);
        // The hit must not stay queued either, or it would strike once the ship starts to fly.
        Assert.Equal(0, ship.QueuedBulletHits);
    }

    [Fact]
    public void ExtraHealthDecaysAtItsRateAndStopsAtTheMaximum()
    {
        S.Fly();
        var ship = S.Ship;
        ship.m_fCurrentMaxShield = 100f;
        ship.m_fMaxExtraShield = 20f;
        ship.m_fMaxExtraShieldDamping = 10f;
        // 20 above the maximum, falling by 10 a second: 110 after one second. Two more seconds
        // would reach 90 if the decay did not stop at 100.
        ship.Shield = 120f;
        S.T.Step(50); // 1 s
        Assert.Equal(110f, ship.Shield, 1);
        S.T.StepSeconds(2f);
        Assert.Equal(100f, ship.Shield);
    }

    [Fact]
    public void TheFriendShipNeverStartsItsOwnFlightFromTheStartEvent()
    {
        var scene = S;
        var friend = new GameObject("Friend").AddComponent<PlayerFriend>();
        scene.Start();
        S.T.StepSeconds(1.5f);
        Assert.Same(friend, Ship.friendPlayer);
        Assert.Equal(Ship.EState.DESTROYED, friend.FlyingState); // it waits to be sent in
        // The state alone could hide a start that is still pending, so the scheduled call is
        // checked as well.
        Assert.False(friend.IsScheduled(nameof(Ship._DelayedFlyingStart)));
        Assert.True(S.Ship.IsFlying);
    }

    /// <summary>A bullet object carrying a damage, for the ship's hit queue.</summary>
    private static Bullet Hit(float damage)
    {
        var b = new GameObject("Hit").AddComponent<Bullet>();
        b.Damage = damage;
        // Disabled so that the bullet's own frame step does not run; the ship gets it directly
        // through TakeBulletDamage.
        b.Enabled = false;
        return b;
    }
}
