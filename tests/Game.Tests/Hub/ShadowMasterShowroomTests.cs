/*
 * Checks how the showroom's shadow blob is laid on the floor under a model. One test runs the
 * component in a stepped world and reads back its position, rotation and scale; the other calls
 * the static Place directly with a point, a light direction and a floor height.
 */
using System.Numerics;
using Noctaris.Engine;
using Noctaris.Engine.Rendering;
using Noctaris.Engine.Testing;
using Noctaris.Hub.Showrooms;

namespace Noctaris.Game.Tests.Hub;

public sealed class ShadowMasterShowroomTests : IDisposable
{
    private readonly TestWorld _t = new(1f / 60f);

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// At pitch 55 or -35 the model is 45 degrees away from 10, so the factor is 1 - 90/180 = 0.5
    /// and the length 2 becomes 1.
    /// </summary>
    [Theory]
    // Pitch 10 keeps the blob's length; tipping away from it shortens the blob in proportion.
    [InlineData(10f, 2f)]
    [InlineData(55f, 2f * (1f - 45f * 2f / 180f))]
    [InlineData(-35f, 2f * (1f - 45f * 2f / 180f))]
    public void TheBlobFollowsTheModelAlongTheLightOntoTheFloorAndTurnsAndShortensWithIt(float pitch, float length)
    {
        var light = new GameObject("Sun").AddComponent<Light>();
        light.Transform.EulerAngles = new Vector3(90f, 0f, 0f);   // straight down
        var model = new GameObject("Model").Transform;
        var shadow = new GameObject("Shadow").AddComponent<ShadowMasterShowroom>();
        shadow.Transform.Position = new Vector3(0f, -1f, 0f);
        shadow.Transform.LocalScale = new Vector3(3f, 1f, 2f);
        shadow._Parent = model;
        shadow._Light = light;
        shadow._RotationOffset = new Vector3(90f, 0f, 0f);
        // This frame runs before the model moves, so the checks below measure a change of pose
        // against the blob's starting floor height and scale.
        _t.Step();

        model.Position = new Vector3(4f, 2f, -1f);
        model.EulerAngles = new Vector3(pitch, 30f, 0f);
        _t.Step();
        Assert.True(Vector3.Distance(new Vector3(4f, -1f, -1f), shadow.Transform.Position) < 1e-3f, shadow.Transform.Position.ToString());
        Assert.Equal(30f, shadow.Transform.EulerAngles.Y, 2);
        Assert.Equal(90f, shadow.Transform.EulerAngles.X, 2);
        Assert.Equal(length, shadow.Transform.LocalScale.Z, 3);
        // Only the length along Z shrinks; the width keeps its starting value.
        Assert.Equal(3f, shadow.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void ALightThatNeverReachesTheFloorLeavesTheBlobStraightUnderTheModel()
    {
        // Half way between straight up and straight down is level: the ray never meets the floor.
        Assert.Equal(new Vector3(1f, -1f, 2f), ShadowMasterShowroom.Place(new Vector3(1f, 3f, 2f), Vector3.Zero, -1f));
        // The model is already below the floor and the light points down, so the floor lies behind
        // the ray.
        Assert.Equal(new Vector3(1f, -1f, 2f), ShadowMasterShowroom.Place(new Vector3(1f, -3f, 2f), new Vector3(0.3f, -0.7f, 0f), -1f));
        // The ordinary case: falling 2 units from y 1 to y -1 at 0.5 sideways per unit moves x
        // from 1 to 2.
        Assert.Equal(new Vector3(2f, -1f, 2f), ShadowMasterShowroom.Place(new Vector3(1f, 1f, 2f), new Vector3(0.5f, -1f, 0f), -1f));
    }
}
