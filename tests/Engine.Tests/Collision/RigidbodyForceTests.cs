/*
 * Checks how forces and torques change a Rigidbody. A force is turned into velocity at once, for
 * the length of one fixed step, and the body moves when the world is stepped afterwards. Body
 * builds the test bodies, with mass 2 unless told otherwise.
 */
using System.Numerics;
using Noctaris.Engine.Collision;
using Noctaris.Engine.Testing;

namespace Noctaris.Engine.Tests.Collision;

public class RigidbodyForceTests : IDisposable
{
    private readonly TestWorld _t = new();

    public void Dispose() => _t.Dispose();

    private static Rigidbody Body(Vector3 position, float mass = 2f)
    {
        var go = new GameObject("Body");
        go.Transform.Position = position;
        var body = go.AddComponent<Rigidbody>();
        body.Mass = mass;
        return body;
    }

    [Fact]
    public void AForceAtTheCentreOfMassChangesVelocityByOneStepAndPhysicsMovesTheBody()
    {
        var body = Body(new Vector3(1, 0, 0));
        float step = _t.World.Time.FixedDeltaTime;

        body.AddForceAtPosition(new Vector3(10, 0, 0), body.WorldCenterOfMass);

        // Force * step / mass, read before the world has stepped. A force through the centre of
        // mass has no lever arm, so there is no spin.
        Assert.Equal(new Vector3(10 * step / 2f, 0, 0), body.Velocity);
        Assert.Equal(Vector3.Zero, body.AngularVelocity);
        _t.Step(10);
        Assert.True(body.Transform.Position.X > 1.01f);
    }

    [Fact]
    public void AnOffCentreForceAlsoSpinsTheBodyAndAKinematicBodyIgnoresForces()
    {
        var body = Body(Vector3.Zero);
        body.AddForceAtPosition(new Vector3(0, 0, 4), new Vector3(1, 0, 0));
        // The torque is arm x force: (1, 0, 0) x (0, 0, 4) = (0, -4, 0), then scaled by step / 2.
        var expected = Vector3.Cross(new Vector3(1, 0, 0), new Vector3(0, 0, 4)) * (_t.World.Time.FixedDeltaTime / 2f);
        Assert.Equal(expected, body.AngularVelocity);

        var still = Body(Vector3.Zero);
        still.IsKinematic = true;
        still.AddForceAtPosition(Vector3.One, Vector3.One);
        still.AddTorque(Vector3.One);
        Assert.Equal(Vector3.Zero, still.Velocity);
        Assert.Equal(Vector3.Zero, still.AngularVelocity);
    }

    [Fact]
    public void ARelativeTorqueTurnsAboutTheBodysOwnAxisAndTheCentreOfMassFollowsTheTransform()
    {
        var body = Body(new Vector3(0, 5, 0), mass: 1f);
        body.Transform.Rotation = Rotations.AngleAxis(90f, Vector3.UnitZ); // own up now points along world -x
        body.CenterOfMass = new Vector3(0, 1, 0);

        body.AddRelativeTorque(Vector3.UnitY);

        // Normalized, so the check is on the axis and not on the speed.
        var axis = Vector3.Normalize(body.AngularVelocity);
        Assert.Equal(-1f, axis.X, 4);
        Assert.Equal(0f, body.WorldCenterOfMass.Y - 5f, 4);
        // The turn takes the local offset (0, 1, 0) to (-1, 0, 0), which puts the centre of mass
        // at (-1, 5, 0).
        Assert.Equal(-1f, body.WorldCenterOfMass.X, 4);
    }
}
