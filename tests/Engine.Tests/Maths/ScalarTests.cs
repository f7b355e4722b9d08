/*
 * Checks the scalar helpers in Maths: damping, rounding, angles, wrapping, blending, float
 * comparison, powers of two and noise. The alias for Maths is declared after the namespace because
 * this namespace also ends in Maths; from there the alias is found first and the name means the
 * class. SmoothDamp keeps its state in a velocity the caller passes by ref, so its tests check the
 * value and the velocity together. Where a result must land exactly on a target the comparison has
 * no tolerance, and elsewhere a number of decimals is given.
 */
using System.Numerics;

namespace Noctaris.Engine.Tests.Maths;

using Maths = Noctaris.Engine.Maths;

public class ScalarTests
{
    /// <summary>
    /// Each row supplies the arguments of SmoothDamp_step in order. The speed-limited row can be
    /// checked against the first: its pull is cut from 100 to 1, a tenth of the first row's 10, and
    /// both expected numbers are a tenth as well.
    /// </summary>
    public static TheoryData<float, float, float, float, float, float, float, float> SmoothDampCases => new()
    {
        // current, target, velocity, smoothTime, maxSpeed, dt => expected value, expected velocity
        { 0f, 10f, 0f, 1f, float.PositiveInfinity, 0.1f, 0.172634f, 3.275789f },
        { 10f, 0f, 0f, 0.5f, float.PositiveInfinity, 0.02f, 9.970529f, -2.954231f },
        // speed limit: the pull is capped at maxSpeed x smoothTime = 1
        { 0f, 100f, 0f, 1f, 1f, 0.1f, 0.0172634f, 0.3275789f },
        // would overshoot to 2.03: lands on the target and stops
        { 0f, 1f, 100f, 0.1f, float.PositiveInfinity, 0.1f, 1f, 0f },
        // same from above
        { 1f, 0f, -100f, 0.1f, float.PositiveInfinity, 0.1f, 0f, 0f },
        // no time passes: nothing moves, velocity kept
        { 0f, 10f, 2f, 1f, float.PositiveInfinity, 0f, 0f, 2f },
        // smoothing time 0 is raised to 0.0001 rather than dividing by zero
        { 0f, 10f, 0f, 0f, float.PositiveInfinity, 0.1f, 9.999989f, 0.2125487f },
    };

    [Theory]
    [MemberData(nameof(SmoothDampCases))]
    public void SmoothDamp_step(float current, float target, float velocity, float smoothTime, float maxSpeed, float dt,
        float expected, float expectedVelocity)
    {
        // The velocity goes in and comes back through ref. It is checked too, since the next frame
        // starts from it and an error there would show only later.
        float v = velocity;
        float result = Maths.SmoothDamp(current, target, ref v, smoothTime, maxSpeed, dt);
        Assert.Equal(expected, result, 4);
        Assert.Equal(expectedVelocity, v, 4);
    }

    [Theory]
    [InlineData(0f, 2f, 40f)]
    [InlineData(5f, 2f, -40f)]
    [InlineData(2f, 2f, 0f)]
    public void SmoothDamp_that_lands_on_the_target_stays_there_exactly(float start, float target, float velocity)
    {
        float value = start, v = velocity;
        // Gives the value at most 60 frames, one second, to arrive. The comparison is exact
        // because coming close is not enough; the case that starts on its target skips this loop
        // and tests only the rest that follows.
        for (int frame = 0; frame < 60 && value != target; frame++)
            value = Maths.SmoothDamp(value, target, ref v, 0.3f, 1f / 60f);
        Assert.Equal(target, value);
        for (int i = 0; i < 10; i++) value = Maths.SmoothDamp(value, target, ref v, 0.3f, 1f / 60f);
        Assert.Equal(target, value);
        // Any speed left over would push the value off the target again in a later frame.
        Assert.Equal(0f, v);
    }

    [Fact]
    public void SmoothDamp_speed_limit_holds_over_a_run()
    {
        float value = 0f, v = 0f;
        const float dt = 1f / 60f;
        for (int i = 0; i < 600; i++)
        {
            float before = value;
            value = Maths.SmoothDamp(value, 1000f, ref v, 0.5f, 5f, dt);
            // Measures the speed really covered in the frame rather than the reported velocity,
            // with 0.1% of slack for float rounding.
            Assert.True((value - before) / dt <= 5f * 1.001f, $"frame {i} moved at {(value - before) / dt}");
        }
        // The run lasts 10 seconds, so the limit of 5 allows at most about 50. Passing 25 shows
        // that the cap slows the motion without stalling it.
        Assert.True(value > 25f); // still moving at close to the limit
    }

    [Fact]
    public void SmoothDampAngle_goes_the_short_way_round()
    {
        float v = 0f;
        // The short way from 350 to 10 is +20, through 360. Treating the angles as plain numbers
        // would head down by 340, with a negative velocity.
        float result = Maths.SmoothDampAngle(350f, 10f, ref v, 0.2f, 0.05f);
        Assert.True(result > 350f, $"{result}");
        Assert.True(v > 0f);
    }

    [Fact]
    public void SmoothDamp_vector_lands_on_the_target_when_it_would_pass_it()
    {
        // At speed 100 a step of 0.1 s would run far past a target only 1 away, so the step ends
        // on it with no speed left.
        var v = new Vector3(100f, 0f, 0f);
        var result = Maths.SmoothDamp(Vector3.Zero, Vector3.UnitX, ref v, 0.1f, 0.1f);
        Assert.Equal(Vector3.UnitX, result);
        Assert.Equal(Vector3.Zero, v);

        // A sideways drift is not passing: the step stays a plain spring step.
        v = new Vector3(0f, 5f, 0f);
        result = Maths.SmoothDamp(Vector3.Zero, new Vector3(10f, 0f, 0f), ref v, 1f, 0.1f);
        // Along x this is the first row of the scalar cases, which moves about 0.17, while y keeps
        // the drift it was given.
        Assert.InRange(result.X, 0.1f, 0.2f);
        Assert.True(result.Y > 0f);
    }

    [Theory]
    [InlineData(0.5f, 0)]
    [InlineData(1.5f, 2)]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    [InlineData(-0.5f, 0)]
    [InlineData(-1.5f, -2)]
    [InlineData(2.5001f, 3)]
    [InlineData(-2.7f, -3)]
    public void RoundToInt_sends_halves_to_even(float value, int expected) => Assert.Equal(expected, Maths.RoundToInt(value));

    [Fact]
    public void Floor_ceil_and_sign()
    {
        // Floor goes down and ceiling goes up for negative numbers too; cutting off the decimals
        // would give -2 for both.
        Assert.Equal(-3, Maths.FloorToInt(-2.1f));
        Assert.Equal(-2, Maths.CeilToInt(-2.9f));
        // Zero of either sign counts as positive, so the result can be used as a factor without
        // wiping out the other operand.
        Assert.Equal(1f, Maths.Sign(0f));
        Assert.Equal(1f, Maths.Sign(-0f));
        Assert.Equal(-1f, Maths.Sign(-Maths.Epsilon));
    }

    [Theory]
    [InlineData(0f, 180f, 180f)]
    [InlineData(180f, 0f, 180f)]   // (-180, 180]: exactly half a turn reads +180
    [InlineData(10f, 350f, -20f)]
    [InlineData(350f, 10f, 20f)]
    [InlineData(0f, 720f, 0f)]
    [InlineData(-170f, 170f, -20f)]
    public void DeltaAngle_is_the_short_signed_turn(float current, float target, float expected) =>
        Assert.Equal(expected, Maths.DeltaAngle(current, target), 4);

    [Fact]
    public void Wrapping_and_blends()
    {
        // Wrapping gives a value from 0 up to but not including the length: -1.5 + 2 = 0.5, and 4
        // in a length of 2 is 0, not 2.
        Assert.Equal(0.5f, Maths.Repeat(-1.5f, 2f), 5);
        Assert.Equal(0f, Maths.Repeat(4f, 2f), 5);
        // The value climbs to 2 and comes back, so 2.5 is half a unit down from the top; negative
        // input is mirrored at 0.
        Assert.Equal(1.5f, Maths.PingPong(2.5f, 2f), 5);
        Assert.Equal(0.5f, Maths.PingPong(-0.5f, 2f), 5);
        // A range with no width gives 0 instead of dividing by zero.
        Assert.Equal(0f, Maths.InverseLerp(3f, 3f, 7f));
        Assert.Equal(1f, Maths.InverseLerp(0f, 2f, 5f));
        Assert.Equal(2.5f, Maths.InverseLerpUnclamped(0f, 2f, 5f));
        Assert.Equal(10f, Maths.Lerp(0f, 10f, 3f));
        Assert.Equal(-10f, Maths.LerpUnclamped(0f, 10f, -1f));
        Assert.Equal(355f, Maths.LerpAngle(350f, 10f, 0.25f), 4);
        // Only 10 degrees are left and the step allows 15, so the target comes back as written: 0,
        // not 360.
        Assert.Equal(0f, Maths.MoveTowardsAngle(350f, 0f, 15f));
        Assert.Equal(5f, Maths.MoveTowards(0f, 10f, 5f));
        Assert.Equal(0.5f, Maths.SmoothStep(0f, 1f, 0.5f), 6);
        // The curve is 3t² - 2t³, here 0.1875 - 0.03125. The midpoint alone would not tell it from
        // a straight blend.
        Assert.Equal(0.15625f, Maths.SmoothStep(0f, 1f, 0.25f), 6);
        // Clamp with a reversed range does not throw.
        Assert.Equal(3f, Maths.Clamp(7f, 5f, 3f));
    }

    [Fact]
    public void Approximately_is_relative_with_a_tiny_floor()
    {
        // The allowed gap grows with the values: 0.5 in a million is a smaller share than 0.00001
        // in 1. Beside zero a share means nothing, so a floor of a few Epsilon takes over, and
        // 1e-40 is already far above it.
        Assert.True(Maths.Approximately(1_000_000f, 1_000_000.5f));
        Assert.False(Maths.Approximately(1f, 1.00001f));
        Assert.True(Maths.Approximately(0f, Maths.Epsilon * 7f));
        Assert.False(Maths.Approximately(0f, 1e-40f));
    }

    [Fact]
    public void Named_epsilons_are_the_float_limits()
    {
        Assert.Equal(float.Epsilon, Maths.Epsilon);
        // Comparing the bits avoids any rounding of a decimal constant: exponent field 1 and an
        // empty fraction make the smallest normal float. Half of it is no longer normal, as the
        // last check shows.
        Assert.Equal(0x00800000, BitConverter.SingleToInt32Bits(Maths.MinNormal)); // exactly 2^-126
        Assert.True(float.IsNormal(Maths.MinNormal));
        Assert.False(float.IsNormal(Maths.MinNormal * 0.5f));
    }

    [Theory]
    [InlineData(-5, 1)]
    [InlineData(1, 1)]
    [InlineData(3, 4)]
    [InlineData(64, 64)]
    [InlineData(65, 128)]
    [InlineData(1 << 30, 1 << 30)]
    public void NextPowerOfTwo(int value, int expected)
    {
        Assert.Equal(expected, Maths.NextPowerOfTwo(value));
        Assert.True(Maths.IsPowerOfTwo(expected));
    }

    [Fact]
    public void PowerOfTwo_edges()
    {
        Assert.False(Maths.IsPowerOfTwo(0));
        // int.MinValue has a single bit set and 0 has none, so the usual value & (value - 1) test
        // alone would accept both.
        Assert.False(Maths.IsPowerOfTwo(int.MinValue));
        Assert.False(Maths.IsPowerOfTwo(6));
        // 1 << 30 is the largest power of two an int can hold, so anything above it has no answer.
        Assert.Throws<ArgumentOutOfRangeException>(() => Maths.NextPowerOfTwo((1 << 30) + 1));
    }

    [Fact]
    public void PerlinNoise_stays_in_range_varies_smoothly_and_repeats_exactly()
    {
        float min = 1f, max = 0f;
        for (int i = 0; i < 4000; i++)
        {
            // The path crosses negative and positive x, and its uneven steps keep the samples off
            // the whole-number grid for the most part.
            float x = i * 0.137f - 200f, y = i * 0.071f + 13f;
            float n = Maths.PerlinNoise(x, y);
            Assert.InRange(n, 0f, 1f);
            Assert.Equal(n, Maths.PerlinNoise(x, y));
            // Continuity: a tiny step changes the value only a little.
            Assert.True(MathF.Abs(Maths.PerlinNoise(x + 0.001f, y) - n) < 0.01f);
            min = MathF.Min(min, n);
            max = MathF.Max(max, n);
        }
        // A constant would pass the checks inside the loop; this one demands real variation.
        Assert.True(max - min > 0.5f, $"noise spans only {min}..{max}");
        // Gradient noise is zero at whole-number coordinates, which lands in the middle of the
        // 0..1 range.
        Assert.Equal(0.5f, Maths.PerlinNoise(3f, 7f), 6);
    }
}
