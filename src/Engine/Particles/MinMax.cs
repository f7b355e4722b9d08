namespace Noctaris.Engine.Particles;

/// <summary>A particle start value: a constant, or a fresh random pick between two ends for each particle.</summary>
[Serializable]
public struct MinMax : IEquatable<MinMax>
{
    public float Min;
    public float Max;

    public MinMax(float constant)
    {
        Min = constant;
        Max = constant;
    }

    public MinMax(float min, float max)
    {
        Min = min;
        Max = max;
    }

    public readonly bool IsConstant => Min == Max;

    public static MinMax Between(float min, float max) => new(min, max);

    public static implicit operator MinMax(float constant) => new(constant);

    /// <summary>The constant, or a pick from <paramref name="random"/> (which then advances by one draw).</summary>
    public readonly float Evaluate(RandomSource random) => Min == Max ? Min : random.Range(Min, Max);

    public readonly bool Equals(MinMax other) => Min.Equals(other.Min) && Max.Equals(other.Max);

    public override readonly bool Equals(object? obj) => obj is MinMax other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(Min, Max);

    public static bool operator ==(MinMax a, MinMax b) => a.Equals(b);

    public static bool operator !=(MinMax a, MinMax b) => !a.Equals(b);

    public override readonly string ToString() => IsConstant ? $"{Min}" : $"{Min}..{Max}";
}
