/*
 * Checks how the arena camera rig turns towards the ship when it nears the left or right edge of
 * the view. The constructor builds a rig with a tilted camera and a sleeping ship, then raises the
 * start of the game. ShipAtViewport places the ship, a step lets the rig react, and the rotation
 * is compared.
 */
using System.Numerics;
using Noctaris.Engine;
using Noctaris.Engine.Rendering;
using Noctaris.Engine.Testing;
using Noctaris.Players;

namespace Noctaris.Game.Tests.Stages;

using Noctaris.Stages;

public sealed class ArenaCameraTests : IDisposable
{
    /// <summary>
    /// The fixed frame time of 0.02 s is the factor that turns a rate per second into the angle of
    /// one step.
    /// </summary>
    private readonly TestWorld _t = new(frameTime: 0.02f);
    private readonly GameCamera_Arena _camera;
    private readonly Camera _main;
    private readonly Player _ship;

    public ArenaCameraTests()
    {
        var rig = new GameObject("ArenaRig");
        // Kept inactive while it is put together, so the arena component wakes with its camera
        // already assigned.
        rig.SetActive(false);
        _camera = rig.AddComponent<GameCamera_Arena>();
        var main = new GameObject("Main Camera");
        main.Transform.SetParent(rig.Transform, keepWorldPose: false);
        main.Transform.LocalPosition = new Vector3(0f, 18f, -6f);
        main.Transform.LocalRotation = Rotations.Euler(65f, 0f, 0f);
        _main = main.AddComponent<Camera>();
        _camera._MainCamera = _main;
        rig.SetActive(true);

        // The ship only has to stand somewhere: its component stays asleep.
        var ship = new GameObject("Ship");
        ship.SetActive(false);
        _ship = ship.AddComponent<Player>();
        // Set by hand, because the sleeping component cannot register itself.
        Player.singleton = _ship;
        Stage.RaiseStartGame();
    }

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// With a margin of 0.25, viewport 0.25 gives deflection 1 - 2 * 0.25 = 0.5, and (0.5 - 0.25) /
    /// (1 - 0.25) * 20 = 6.67 degrees per second.
    /// </summary>
    [Theory]
    [InlineData(0f, 20f)]         // left edge: full rate
    [InlineData(0.25f, 6.6666665f)] // deflection 0.5
    [InlineData(0.375f, 0f)]      // deflection equal to the margin: no turn
    [InlineData(0.5f, 0f)]
    [InlineData(1f, -20f)]        // right edge: the other way
    public void TheTurnRateGrowsFromTheDeadZoneToTheEdges(float viewportX, float degreesPerSecond) =>
        Assert.Equal(degreesPerSecond, GameCamera_Arena.TurnRate(1f - 2f * viewportX, 20f, 0.25f), 4);

    /// <summary>Puts the ship (and its steering target) where the main camera sees it at the viewport x.</summary>
    private void ShipAtViewport(float x)
    {
        var world = _main.ViewportToWorldPoint(new Vector3(x, 0.5f, 18f));
        _ship.Transform.Position = world;
        _ship.m_vMoveTarget = world;
    }

    [Fact]
    public void TheRigTurnsAboutItsVerticalAxisTowardsAShipOnTheLeft()
    {
        ShipAtViewport(0.05f);
        // Read before the step, because turning the rig moves the ship in the view. Viewport 0.05
        // gives about 0.9, so roughly 17.3 degrees per second, or 0.35 degrees in one frame.
        float c = 1f - 2f * _main.WorldToViewportPoint(_ship.Position).X;
        _t.Step();

        float expected = GameCamera_Arena.TurnRate(c, 20f, 0.25f) * 0.02f;
        var euler = Rotations.ToEuler(_camera.Rotation);
        // Makes sure that a real turn is expected, so the comparison cannot pass with both sides
        // at zero.
        Assert.True(expected > 0.3f);
        Assert.Equal(expected, euler.Y, 3);
        Assert.Equal(0f, euler.X, 3);
        Assert.Equal(Vector3.Zero, _camera.Position);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AfterGameOverOrQuittingTheRigKeepsItsHeading(bool quit)
    {
        // At this place the rig would turn if the game were running, so an unchanged heading is
        // due to the event.
        ShipAtViewport(0.05f);
        if (quit) Stage.RaiseQuitGame();
        else Stage.RaiseGameOver();
        _t.Step(5);
        Assert.Equal(0f, _camera._BonusRotationSpeed);
        Assert.Equal(Quaternion.Identity, _camera.Rotation);
    }

    [Fact]
    public void AtTimeScaleZeroTheRigDoesNotTurn()
    {
        // The left edge asks for the full rate, so only the time scale can hold the rig still.
        ShipAtViewport(0f);
        Time.TimeScale = 0f;
        _t.Step(5);
        Assert.Equal(Quaternion.Identity, _camera.Rotation);
    }
}
