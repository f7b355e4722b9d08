/*
 * Fixes what Rotations means by its angles, in degrees, and how it treats inputs that have no
 * single answer. Most checks turn a known axis with the result and compare directions, because q
 * and -q are the same rotation and comparing components would tell them apart. Euler turns about
 * z, then x, then y, and ToEuler must give back angles from 0 up to but not including 360 that
 * rebuild the same rotation. The remaining tests cover aiming, stepping and blending, including
 * parallel, opposite and zero vectors.
 */
using System.Numerics;

namespace Noctaris.Engine.Tests.Maths;

public class RotationTests
{
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Puts the rotation first so that the checks read as "q turns v"; the library call takes them
    /// the other way round.
    /// </summary>
    private static Vector3 Turn(Quaternion q, Vector3 v) => Vector3.Transform(v, q);

    [Fact]
    public void Positive_angles_follow_the_frame_convention()
    {
        Near(Vector3.UnitX, Turn(Rotations.Euler(0f, 90f, 0f), Vector3.UnitZ));   // yaw: +z towards +x
        Near(-Vector3.UnitY, Turn(Rotations.Euler(90f, 0f, 0f), Vector3.UnitZ));  // pitch: +z towards -y
        Near(Vector3.UnitY, Turn(Rotations.Euler(0f, 0f, 90f), Vector3.UnitX));   // roll: +x towards +y
        Near(Vector3.UnitX, Turn(Rotations.AngleAxis(90f, Vector3.UnitY), Vector3.UnitZ));
    }

    [Fact]
    public void Three_angles_turn_about_z_then_x_then_y()
    {
        var euler = Rotations.Euler(30f, 40f, 50f);
        // A quaternion product applies its right factor first, so the roll of 50 stands last and
        // the yaw of 40 stands first.
        var composed = Rotations.AngleAxis(40f, Vector3.UnitY) * Rotations.AngleAxis(30f, Vector3.UnitX) * Rotations.AngleAxis(50f, Vector3.UnitZ);
        Assert.True(Rotations.Angle(euler, composed) < 1e-3f);

        // The roll is applied first: a rolled then pitched nose stays where pitch alone puts it.
        Near(Turn(Rotations.Euler(90f, 0f, 0f), Vector3.UnitZ), Turn(Rotations.Euler(90f, 0f, 45f), Vector3.UnitZ));
    }

    [Theory]
    [InlineData(10f, 20f, 30f, 10f, 20f, 30f)]
    [InlineData(-10f, 0f, 0f, 350f, 0f, 0f)]
    [InlineData(0f, -45f, 0f, 0f, 315f, 0f)]
    [InlineData(30f, 400f, -30f, 30f, 40f, 330f)]
    [InlineData(100f, 0f, 0f, 80f, 180f, 180f)]     // past the pole: x folds back into -90..90
    [InlineData(90f, 30f, 0f, 90f, 30f, 0f)]
    [InlineData(90f, 30f, 40f, 90f, 350f, 0f)]      // straight down: z reads 0, y takes y - z
    [InlineData(-90f, 30f, 40f, 270f, 70f, 0f)]     // straight up: y takes y + z
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f)]
    public void ToEuler_reads_back(float x, float y, float z, float ex, float ey, float ez)
    {
        // The expected angles are the wrapped reading, not the input: -10 reads 350 and 400 reads
        // 40. At a pole yaw and roll turn about the same axis, so only their combination survives,
        // as in 30 - 40 = -10, which reads 350.
        Vector3 read = Rotations.ToEuler(Rotations.Euler(x, y, z));
        Assert.Equal(ex, read.X, 2);
        Assert.Equal(ey, read.Y, 2);
        Assert.Equal(ez, read.Z, 2);
    }

    [Fact]
    public void ToEuler_round_trips_any_rotation_within_range()
    {
        var random = new RandomSource(11);
        for (int i = 0; i < 2000; i++)
        {
            // Every tenth draw sits exactly on a pole, where the readings are most fragile.
            float x = i % 10 == 0 ? (i % 20 == 0 ? 90f : -90f) : random.Range(-180f, 180f);
            // Yaw and roll are drawn over two full turns, so the reading has to wrap them from
            // both sides.
            var q = Rotations.Euler(x, random.Range(-360f, 360f), random.Range(-360f, 360f));
            Vector3 e = Rotations.ToEuler(q);
            Assert.InRange(e.X, 0f, 360f);
            // Pitch is limited to -90..90, which after wrapping means 0..90 or 270..360; the 0.001
            // allows for rounding at the poles.
            Assert.True(e.X <= 90.001f || e.X >= 269.999f, $"x read {e.X}");
            Assert.InRange(e.Y, 0f, 360f);
            Assert.InRange(e.Z, 0f, 360f);
            // InRange lets 360 itself through, so it is ruled out here. A tiny negative angle plus
            // 360 rounds to exactly 360 in a float, which is how it could slip in.
            Assert.True(e.X < 360f && e.Y < 360f && e.Z < 360f);
            // Different angles can describe one rotation, so the rebuilt rotation is compared, not
            // the three numbers drawn.
            Assert.True(Rotations.Angle(q, Rotations.Euler(e)) < 0.02f, $"draw {i}: {e}");
        }
    }

    [Fact]
    public void LookRotation_points_forward_and_keeps_up_up()
    {
        var q = Rotations.LookRotation(Vector3.UnitX);
        Near(Vector3.UnitX, Turn(q, Vector3.UnitZ));
        Near(Vector3.UnitY, Turn(q, Vector3.UnitY));

        // This forward is not square to the up vector, so up serves as a hint: the part of it
        // along forward is removed. (0, 1, 0) less (0, 0.5, 0.5) leaves (0, 0.5, -0.5), the
        // direction expected for the turned y axis.
        q = Rotations.LookRotation(new Vector3(0f, 1f, 1f), Vector3.UnitY);
        Near(Vector3.Normalize(new Vector3(0f, 1f, 1f)), Turn(q, Vector3.UnitZ));
        Near(Vector3.Normalize(new Vector3(0f, 1f, -1f)), Turn(q, Vector3.UnitY));

        Assert.Equal(new Vector3(0f, 180f, 0f), Rotations.ToEuler(Rotations.LookRotation(-Vector3.UnitZ)));
    }

    [Fact]
    public void LookRotation_degenerate_inputs()
    {
        // A zero forward names no direction, so the answer is no rotation at all.
        Assert.Equal(Quaternion.Identity, Rotations.LookRotation(Vector3.Zero, Vector3.UnitY));

        // Forward runs along up here, so their cross product is zero and normalizing it would give
        // NaN. Another side axis has to be chosen, and only the aim is checked because the roll is
        // free.
        foreach (var forward in new[] { Vector3.UnitY, new Vector3(0f, -5f, 0f) })
        {
            var q = Rotations.LookRotation(forward, Vector3.UnitY);
            // NaN in one component spreads through the sum, so a single test covers the four.
            Assert.False(float.IsNaN(q.X + q.Y + q.Z + q.W));
            Assert.Equal(1f, q.Length(), 4);
            Near(Vector3.Normalize(forward), Turn(q, Vector3.UnitZ));
        }

        var zeroUp = Rotations.LookRotation(Vector3.UnitX, Vector3.Zero);
        Near(Vector3.UnitX, Turn(zeroUp, Vector3.UnitZ));
    }

    [Fact]
    public void FromToRotation_carries_one_direction_onto_another()
    {
        // The inputs have various lengths on purpose: only direction may matter, and the check
        // normalizes both ends.
        var pairs = new[]
        {
            (Vector3.UnitZ, Vector3.UnitX),
            (new Vector3(1f, 2f, 3f), new Vector3(-3f, 0.5f, 2f)),
            (Vector3.UnitX, -Vector3.UnitX), // opposite: any half turn will do
            (Vector3.UnitY, Vector3.UnitY * 4f),
        };
        foreach (var (from, to) in pairs)
        {
            var q = Rotations.FromToRotation(from, to);
            Near(Vector3.Normalize(to), Turn(q, Vector3.Normalize(from)));
        }
        Assert.Equal(Quaternion.Identity, Rotations.FromToRotation(Vector3.Zero, Vector3.UnitX));
    }

    [Fact]
    public void Angle_and_RotateTowards()
    {
        var a = Rotations.Euler(0f, 10f, 0f);
        var b = Rotations.Euler(0f, 100f, 0f);
        Assert.Equal(90f, Rotations.Angle(a, b), 3);
        Assert.Equal(0f, Rotations.Angle(b, new Quaternion(-b.X, -b.Y, -b.Z, -b.W)), 3); // same turn, other sign
        // Half of 0.01 degrees has a cosine that rounds to exactly 1 in a float, so reading the
        // angle from the arc cosine of a float dot product would give 0.
        Assert.Equal(0.01f, Rotations.Angle(a, Rotations.Euler(0f, 10.01f, 0f)), 3);

        var stepped = Rotations.RotateTowards(a, b, 30f);
        Assert.Equal(40f, Rotations.ToEuler(stepped).Y, 2);
        // A step larger than the 90 degrees left must return the target itself, hence the exact
        // comparison.
        Assert.Equal(b, Rotations.RotateTowards(a, b, 500f));
    }

    [Fact]
    public void Blends_clamp_and_take_the_short_arc()
    {
        var a = Rotations.Euler(0f, 0f, 0f);
        var b = Rotations.Euler(0f, 90f, 0f);
        Assert.Equal(45f, Rotations.ToEuler(Rotations.Slerp(a, b, 0.5f)).Y, 2);
        Assert.Equal(90f, Rotations.ToEuler(Rotations.Slerp(a, b, 2f)).Y, 2);
        Assert.Equal(180f, Rotations.ToEuler(Rotations.SlerpUnclamped(a, b, 2f)).Y, 2);
        Assert.Equal(90f, Rotations.ToEuler(Rotations.Lerp(a, b, 1.5f)).Y, 2);
        Assert.Equal(45f, Rotations.ToEuler(Rotations.Lerp(a, b, 0.5f)).Y, 2);

        // The negated quaternion is the same rotation but lies on the far side. Without a sign
        // flip the blend would go the long way, and its halfway point would read 225 instead of
        // 45.
        var negB = new Quaternion(-b.X, -b.Y, -b.Z, -b.W);
        Assert.Equal(45f, Rotations.ToEuler(Rotations.Lerp(a, negB, 0.5f)).Y, 2);
        Assert.Equal(45f, Rotations.ToEuler(Rotations.Slerp(a, negB, 0.5f)).Y, 2);
        // Mixing the components at 0.3 gives a length of about 0.94, so even the unclamped blend
        // has to normalize its result.
        Assert.Equal(1f, Rotations.LerpUnclamped(a, b, 0.3f).Length(), 5);
    }
}
