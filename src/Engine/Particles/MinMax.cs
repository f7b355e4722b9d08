namespace Noctaris.Engine.Particles;

/// <summary>A particle start value: a constant, or a fresh random pick between two ends for each particle.</summary>
[Serializable]
public record struct MinMax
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

    /// <summary>"min..max", or the constant alone.</summary>
    public override readonly string ToString() => IsConstant ? $"{Min}" : $"{Min}..{Max}";
}
