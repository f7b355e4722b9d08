namespace Noctaris.Engine.Particles;

/// <summary>A particle start value: a constant, or a fresh random pick between two ends for each particle.</summary>
[Serializable]
public struct MinMax : IEquatable<MinMax>
{
    /// <summary>The low end (or the constant).</summary>
    public float Min;
    /// <summary>The high end (equal to <see cref="Min"/> for a constant).</summary>
    public float Max;

    /// <summary>The constant <paramref name="constant"/>.</summary>
    public MinMax(float constant)
    {
        Min = constant;
        Max = constant;
    }

    /// <summary>A pick between <paramref name="min"/> and <paramref name="max"/>, both included.</summary>
    public MinMax(float min, float max)
    {
        Min = min;
        Max = max;
    }

    /// <summary>True when both ends are equal: no draw is made.</summary>
    public readonly bool IsConstant => Min == Max;

    /// <summary>A pick between <paramref name="min"/> and <paramref name="max"/>, both included.</summary>
    public static MinMax Between(float min, float max) => new(min, max);

    /// <summary>The constant <paramref name="constant"/>.</summary>
    public static implicit operator MinMax(float constant) => new(constant);

    /// <summary>The constant, or a pick from <paramref name="random"/> (which then advances by one draw).</summary>
    public readonly float Evaluate(RandomSource random) => Min == Max ? Min : random.Range(Min, Max);

    /// <inheritdoc/>
    public readonly bool Equals(MinMax other) => Min.Equals(other.Min) && Max.Equals(other.Max);

    /// <inheritdoc/>
    public override readonly bool Equals(object? obj) => obj is MinMax other && Equals(other);

    /// <inheritdoc/>
    public override readonly int GetHashCode() => HashCode.Combine(Min, Max);

    /// <summary>True when both ends are exactly equal.</summary>
    public static bool operator ==(MinMax a, MinMax b) => a.Equals(b);

    /// <summary>True when an end differs.</summary>
    public static bool operator !=(MinMax a, MinMax b) => !a.Equals(b);

    /// <summary>"min..max", or the constant alone.</summary>
    public override readonly string ToString() => IsConstant ? $"{Min}" : $"{Min}..{Max}";
}
