/*
 * Checks the Vectors helpers for direction, angle, projection and stepping, with attention to
 * zero-length input, which must give a defined result instead of NaN. Angles are reported in
 * degrees, but the turning limit of RotateTowards is in radians. Exact comparisons mark results
 * that must come back untouched, such as a target that was reached or a vector already short
 * enough; Near covers those that pass through rounding.
 */
using System.Numerics;

namespace Noctaris.Engine.Tests.Maths;

public class VectorTests
{
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void SafeNormalize_gives_zero_below_the_threshold()
    {
        // The cut-off lies between these two lengths: 0.000009 counts as zero, while 0.00002 still
        // has a direction and becomes a full unit vector.
        Assert.Equal(Vector3.Zero, Vectors.SafeNormalize(new Vector3(9e-6f, 0f, 0f)));
        Assert.Equal(Vector3.UnitX, Vectors.SafeNormalize(new Vector3(2e-5f, 0f, 0f)));
        Assert.Equal(Vector2.Zero, Vectors.SafeNormalize(Vector2.Zero));
        Near(Vector3.Normalize(new Vector3(3f, 4f, 0f)), Vectors.SafeNormalize(new Vector3(3f, 4f, 0f)));
    }

    [Fact]
    public void Angles_in_degrees()
    {
        Assert.Equal(90f, Vectors.Angle(Vector3.UnitX, Vector3.UnitZ), 3);
        // A zero vector has no direction, so the angle is defined as 0.
        Assert.Equal(0f, Vectors.Angle(Vector3.Zero, Vector3.UnitZ));
        Assert.Equal(180f, Vectors.Angle(Vector3.UnitX, -Vector3.UnitX), 3);
        // Turning +z to +x is a positive turn about +y (yaw), so the signed angle agrees with AngleAxis.
        Assert.Equal(90f, Vectors.SignedAngle(Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY), 3);
        Assert.Equal(-90f, Vectors.SignedAngle(Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY), 3);
        Assert.Equal(90f, Vectors.SignedAngle(Vector2.UnitX, Vector2.UnitY), 3);
    }

    [Fact]
    public void Projections_reflection_and_clamping()
    {
        var v = new Vector3(3f, 4f, 5f);
        // The normal has length 2 on purpose: its length must cancel out, leaving v without its y
        // part.
        Near(new Vector3(3f, 0f, 5f), Vectors.ProjectOnPlane(v, new Vector3(0f, 2f, 0f)));
        Near(new Vector3(0f, 4f, 0f), Vectors.Project(v, new Vector3(0f, 2f, 0f)));
        Assert.Equal(Vector3.Zero, Vectors.Project(v, Vector3.Zero));
        Near(new Vector3(3f, -4f, 5f), Vectors.Reflect(v, Vector3.UnitY));
        // (0, 30, 40) is 50 long and is cut to 5. The next vector is exactly 5 long, so it must
        // return unchanged.
        Assert.Equal(5f, Vectors.ClampMagnitude(new Vector3(0f, 30f, 40f), 5f).Length(), 4);
        Assert.Equal(new Vector3(0f, 3f, 4f), Vectors.ClampMagnitude(new Vector3(0f, 3f, 4f), 5f));
        Assert.Equal(new Vector3(2f, 6f, 12f), Vectors.Scale(new Vector3(1f, 2f, 3f), new Vector3(2f, 3f, 4f)));
        Assert.Equal(new Vector3(10f, 0f, 0f), Vectors.Lerp(Vector3.Zero, new Vector3(10f, 0f, 0f), 4f));
    }

    [Fact]
    public void MoveTowards_steps_and_lands()
    {
        Near(new Vector3(0f, 0f, 3f), Vectors.MoveTowards(Vector3.Zero, new Vector3(0f, 0f, 10f), 3f));
        Assert.Equal(new Vector3(0f, 0f, 10f), Vectors.MoveTowards(new Vector3(0f, 0f, 9f), new Vector3(0f, 0f, 10f), 3f));
        // With no distance left and no step allowed, dividing by the distance would give NaN.
        Assert.Equal(new Vector2(1f, 1f), Vectors.MoveTowards(Vector2.One, Vector2.One, 0f));
    }

    [Fact]
    public void RotateTowards_turns_by_at_most_the_step_and_moves_the_length()
    {
        // The two limits act separately: 45 of the 90 degrees are turned, and the length goes from
        // 1 towards 3 by 1, ending at 2.
        var r = Vectors.RotateTowards(Vector3.UnitZ, new Vector3(3f, 0f, 0f), MathF.PI / 4f, 1f);
        Near(Vector3.Normalize(new Vector3(1f, 0f, 1f)) * 2f, r);

        // Opposite directions still turn (about some perpendicular axis).
        r = Vectors.RotateTowards(Vector3.UnitZ, -Vector3.UnitZ, MathF.PI / 2f, 0f);
        // A quarter turn away from +z leaves z at 0 whichever axis was picked, so only z and the
        // length can be checked.
        Assert.Equal(0f, r.Z, 4);
        Assert.Equal(1f, r.Length(), 4);

        // Nothing can be turned when starting from zero, so the result takes the target's
        // direction and grows by the length step.
        Near(new Vector3(1f, 0f, 0f), Vectors.RotateTowards(Vector3.Zero, new Vector3(5f, 0f, 0f), 0.1f, 1f));
    }
}
