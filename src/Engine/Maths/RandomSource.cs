using System.Diagnostics;
using System.Numerics;

namespace Noctaris.Engine;

/// <summary>
/// A seedable, deterministic random stream (PCG32: 64-bit linear congruential state with a permuted
/// 32-bit output). The same seed gives the same draws on every machine and runtime.
/// </summary>
public sealed class RandomSource
{
    private const ulong Multiplier = 6364136223846793005UL;
    private const ulong Increment = 1442695040888963407UL; // odd: one fixed stream
    private const float Top24 = 16777215f; // 2^24 - 1

    private ulong _state;

    /// <summary>A stream starting from <paramref name="seed"/>; see <see cref="Seed"/>.</summary>
    public RandomSource(int seed) => Seed(seed);

    /// <summary>Restarts the stream from <paramref name="seed"/>.</summary>
    public void Seed(int seed)
    {
        _state = 0UL;
        NextUInt();
        _state += (ulong)(uint)seed;
        NextUInt();
    }

    /// <summary>The next 32 raw bits.</summary>
    public uint NextUInt()
    {
        ulong old = _state;
        _state = old * Multiplier + Increment;
        uint xorShifted = (uint)(((old >> 18) ^ old) >> 27);
        int rotation = (int)(old >> 59);
        return BitOperations.RotateRight(xorShifted, rotation);
    }

    /// <summary>A value in 0..1; both 0 and 1 can come up (2^24 evenly spaced values).</summary>
    [DebuggerBrowsable(DebuggerBrowsableState.Never)] // reading draws a number
    public float Value => (NextUInt() >> 8) / Top24;

    /// <summary>A float between min and max, both ends included (either order).</summary>
    public float Range(float min, float max)
    {
        float t = Value;
        if (t >= 1f) return max;
        float r = min + (max - min) * t;
        // Rounding of (max - min) may push a draw one step outside; keep it inside.
        return min <= max ? Maths.Clamp(r, min, max) : Maths.Clamp(r, max, min);
    }

    /// <summary>
    /// An integer from min (included) to max (excluded), uniformly; min itself when max is not
    /// greater than min.
    /// </summary>
    public int Range(int min, int max)
    {
        if (max <= min) return min;
        uint span = (uint)((long)max - min);
        // Multiply-shift with rejection of the short first bucket: exactly uniform.
        ulong m = (ulong)NextUInt() * span;
        uint low = (uint)m;
        if (low < span)
        {
            uint threshold = (0u - span) % span;
            while (low < threshold)
            {
                m = (ulong)NextUInt() * span;
                low = (uint)m;
            }
        }
        return (int)((long)min + (long)(m >> 32));
    }

    /// <summary>A uniformly spread point on the unit sphere.</summary>
    [DebuggerBrowsable(DebuggerBrowsableState.Never)] // reading draws a number
    public Vector3 OnUnitSphere
    {
        get
        {
            float z = Range(-1f, 1f);
            float phi = Value * (2f * MathF.PI);
            float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
            return new Vector3(r * MathF.Cos(phi), r * MathF.Sin(phi), z);
        }
    }

    /// <summary>A uniformly spread point in the unit ball (surface included).</summary>
    [DebuggerBrowsable(DebuggerBrowsableState.Never)] // reading draws a number
    public Vector3 InsideUnitSphere => OnUnitSphere * MathF.Cbrt(Value);

    /// <summary>A uniformly spread point in the unit disc (edge included).</summary>
    [DebuggerBrowsable(DebuggerBrowsableState.Never)] // reading draws a number
    public Vector2 InsideUnitCircle
    {
        get
        {
            float phi = Value * (2f * MathF.PI);
            float r = MathF.Sqrt(Value);
            return new Vector2(r * MathF.Cos(phi), r * MathF.Sin(phi));
        }
    }
}
