using System.Numerics;

namespace Noctaris.Engine;

/// <summary>
/// Scalar helpers of game code: single precision, angles in degrees. Nothing here sanitises NaN:
/// a NaN in is a NaN out, so a fault shows where it starts.
/// </summary>
public static class Maths
{
    /// <summary>The smallest positive float (a denormal). Health and timers compare against it.</summary>
    public const float Epsilon = 1.401298E-45f;

    /// <summary>The smallest positive normal float, 2^-126.</summary>
    public const float MinNormal = 1.17549435E-38f;

    /// <summary>Multiply degrees by this to get radians.</summary>
    public const float Deg2Rad = MathF.PI / 180f;
    /// <summary>Multiply radians by this to get degrees.</summary>
    public const float Rad2Deg = 180f / MathF.PI;

    /// <summary>Positive infinity; a legal value for timers and speed limits.</summary>
    public const float Infinity = float.PositiveInfinity;

    /// <summary>Negative infinity.</summary>
    public const float NegativeInfinity = float.NegativeInfinity;

    // ---- Blends ----

    /// <summary>Blend from <paramref name="a"/> to <paramref name="b"/>, with <paramref name="t"/> clamped to 0..1.</summary>
    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);

    /// <paramref name="a"/> + (<paramref name="b"/> - <paramref name="a"/>) x <paramref name="t"/>, <paramref name="t"/> not clamped.
    public static float LerpUnclamped(float a, float b, float t) => a + (b - a) * t;

    /// <summary>Where <paramref name="value"/> lies between a and b, clamped to 0..1; 0 when a equals b.</summary>
    public static float InverseLerp(float a, float b, float value) => a != b ? Clamp01((value - a) / (b - a)) : 0f;

    /// <summary>Where <paramref name="value"/> lies between a and b, not clamped; 0 when a equals b.</summary>
    public static float InverseLerpUnclamped(float a, float b, float value) => a != b ? (value - a) / (b - a) : 0f;

    /// <summary>Blend from a to b along the smooth cubic 3t^2 - 2t^3, t clamped to 0..1.</summary>
    public static float SmoothStep(float from, float to, float t)
    {
        t = Clamp01(t);
        t = t * t * (3f - 2f * t);
        return from + (to - from) * t;
    }

    // ---- Clamping and wrapping ----

    /// <summary>Clamps without throwing: below min gives min, else above max gives max.</summary>
    public static float Clamp(float value, float min, float max)
    {
        if (value < min) return min;
        if (value > max) return max;
        return value;
    }

    /// <summary>Clamps without throwing: below min gives min, else above max gives max.</summary>
    public static int Clamp(int value, int min, int max)
    {
        if (value < min) return min;
        if (value > max) return max;
        return value;
    }

    /// <paramref name="value"/> clamped to 0..1.
    public static float Clamp01(float value)
    {
        if (value < 0f) return 0f;
        if (value > 1f) return 1f;
        return value;
    }

    /// <summary>Wraps <paramref name="t"/> into 0..length (negative values wrap from the top).</summary>
    public static float Repeat(float t, float length) => Clamp(t - MathF.Floor(t / length) * length, 0f, length);

    /// <summary>Runs 0 up to length and back down, repeatedly.</summary>
    public static float PingPong(float t, float length)
    {
        t = Repeat(t, length * 2f);
        return length - MathF.Abs(t - length);
    }

    // ---- Angles (degrees) ----

    /// <summary>Shortest signed turn from current to target, in (-180, 180].</summary>
    public static float DeltaAngle(float current, float target)
    {
        float delta = Repeat(target - current, 360f);
        if (delta > 180f) delta -= 360f;
        return delta;
    }

    /// <summary>Blend between angles along the shorter way round; t clamped.</summary>
    public static float LerpAngle(float a, float b, float t) => a + DeltaAngle(a, b) * Clamp01(t);

    /// <summary>
    /// Steps from <paramref name="current"/> towards <paramref name="target"/> by <paramref name="maxDelta"/>, landing
    /// on the target when it is nearer than that.
    /// </summary>
    public static float MoveTowards(float current, float target, float maxDelta)
    {
        if (MathF.Abs(target - current) <= maxDelta) return target;
        return current + Sign(target - current) * maxDelta;
    }

    /// <summary>As <see cref="MoveTowards"/>, going the shorter way round.</summary>
    public static float MoveTowardsAngle(float current, float target, float maxDelta)
    {
        float delta = DeltaAngle(current, target);
        if (-maxDelta < delta && delta < maxDelta) return target;
        return MoveTowards(current, current + delta, maxDelta);
    }

    // ---- Comparison, sign, rounding ----

    /// <summary>
    /// Equal within one part in a million of the larger magnitude, with a floor of eight times the
    /// smallest float so values near zero compare sensibly.
    /// </summary>
    public static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), Epsilon * 8f);

    /// <summary>+1 for zero and positive values, -1 for negative ones.</summary>
    public static float Sign(float f) => f >= 0f ? 1f : -1f;

    /// <summary>Nearest integer, halves to even (2.5 gives 2, 3.5 gives 4).</summary>
    public static int RoundToInt(float f) => (int)MathF.Round(f);

    /// <summary>The largest whole number not above <paramref name="f"/>.</summary>
    public static int FloorToInt(float f) => (int)MathF.Floor(f);

    /// <summary>The smallest whole number not below <paramref name="f"/>.</summary>
    public static int CeilToInt(float f) => (int)MathF.Ceiling(f);

    // ---- Smooth damping ----

    /// <see cref="SmoothDamp(float, float, ref float, float, float, float)"/> without a speed limit.
    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float deltaTime) =>
        SmoothDamp(current, target, ref velocity, smoothTime, Infinity, deltaTime);

    /// <summary>
    /// One step of critically damped smoothing towards <paramref name="target"/>. The distance the
    /// spring pulls over is limited to maxSpeed x smoothTime, which caps the speed. A step that would
    /// carry the value past the target lands on it and stops (velocity 0), so a value that reaches its
    /// target stays there.
    /// </summary>
    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float maxSpeed, float deltaTime)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        var (omega, k) = Spring(smoothTime, deltaTime);

        float maxChange = maxSpeed * smoothTime;
        float change = Clamp(current - target, -maxChange, maxChange);
        // With the speed limit in force the spring pulls towards a nearer stand-in target.
        float pulledTo = current - change;

        float temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * k;
        float result = pulledTo + (change + temp) * k;

        if (target - current > 0f == result > target)
        {
            result = target;
            velocity = 0f;
        }
        return result;
    }

    /// <summary>
    /// The spring of one smoothing step: its stiffness <c>omega</c> and <c>k</c>, a close fit of e^-x for
    /// x = omega x <paramref name="deltaTime"/> that the velocity and the remaining distance decay by.
    /// </summary>
    private static (float Omega, float K) Spring(float smoothTime, float deltaTime)
    {
        float omega = 2f / smoothTime;
        float x = omega * deltaTime;
        return (omega, 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x));
    }

    /// <see cref="SmoothDampAngle(float, float, ref float, float, float, float)"/> without a speed limit.
    public static float SmoothDampAngle(float current, float target, ref float velocity, float smoothTime, float deltaTime) =>
        SmoothDampAngle(current, target, ref velocity, smoothTime, Infinity, deltaTime);

    /// <summary>Smooth damping of an angle in degrees; the target is first brought within 180 degrees of current.</summary>
    public static float SmoothDampAngle(float current, float target, ref float velocity, float smoothTime, float maxSpeed, float deltaTime)
    {
        target = current + DeltaAngle(current, target);
        return SmoothDamp(current, target, ref velocity, smoothTime, maxSpeed, deltaTime);
    }

    /// <see cref="SmoothDamp(Vector3, Vector3, ref Vector3, float, float, float)"/> without a speed limit.
    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float deltaTime) =>
        SmoothDamp(current, target, ref velocity, smoothTime, Infinity, deltaTime);

    /// <summary>
    /// Vector form of smooth damping. The speed limit caps the length of the pull; passing the target is
    /// detected by (target - current) . (result - target) &gt; 0.
    /// </summary>
    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float maxSpeed, float deltaTime)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        var (omega, k) = Spring(smoothTime, deltaTime);

        Vector3 change = current - target;
        float maxChange = maxSpeed * smoothTime;
        float sqrLength = change.LengthSquared();
        if (sqrLength > maxChange * maxChange)
            change = change / MathF.Sqrt(sqrLength) * maxChange;
        Vector3 pulledTo = current - change;

        Vector3 temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * k;
        Vector3 result = pulledTo + (change + temp) * k;

        if (Vector3.Dot(target - current, result - target) > 0f)
        {
            result = target;
            velocity = Vector3.Zero;
        }
        return result;
    }

    /// <see cref="SmoothDamp(Vector2, Vector2, ref Vector2, float, float, float)"/> without a speed limit.
    public static Vector2 SmoothDamp(Vector2 current, Vector2 target, ref Vector2 velocity, float smoothTime, float deltaTime) =>
        SmoothDamp(current, target, ref velocity, smoothTime, Infinity, deltaTime);

    /// <summary>Two-dimensional form of the vector smooth damping.</summary>
    public static Vector2 SmoothDamp(Vector2 current, Vector2 target, ref Vector2 velocity, float smoothTime, float maxSpeed, float deltaTime)
    {
        var v = new Vector3(velocity, 0f);
        var r = SmoothDamp(new Vector3(current, 0f), new Vector3(target, 0f), ref v, smoothTime, maxSpeed, deltaTime);
        velocity = new Vector2(v.X, v.Y);
        return new Vector2(r.X, r.Y);
    }

    // ---- Noise ----

    /// <summary>
    /// Two-dimensional gradient noise in 0..1, smooth and deterministic; 0.5 at whole-number
    /// coordinates. The pattern repeats every 256 units on each axis.
    /// </summary>
    public static float PerlinNoise(float x, float y) => PerlinNoise2D.Sample(x, y);

    // ---- Powers of two ----

    /// <summary>Smallest power of two at or above <paramref name="value"/>; 1 for values up to 1.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The answer would not fit an int (value above 2^30).</exception>
    public static int NextPowerOfTwo(int value)
    {
        if (value <= 1) return 1;
        if (value > 1 << 30) throw new ArgumentOutOfRangeException(nameof(value), value, "No power of two above this fits an int.");
        return (int)BitOperations.RoundUpToPowerOf2((uint)value);
    }

    /// <summary>True for 1, 2, 4, 8...; false for 0 and negative values.</summary>
    public static bool IsPowerOfTwo(int value) => value > 0 && (value & (value - 1)) == 0;
}
