namespace Noctaris.Engine.Particles;

/// <summary>A particle start colour: a constant, or a random blend between two colours for each particle.</summary>
[Serializable]
public struct MinMaxColor : IEquatable<MinMaxColor>
{
    public Color Min;
    public Color Max;

    public MinMaxColor(Color constant)
    {
        Min = constant;
        Max = constant;
    }

    public MinMaxColor(Color min, Color max)
    {
        Min = min;
        Max = max;
    }

    public readonly bool IsConstant => Min == Max;

    public static implicit operator MinMaxColor(Color constant) => new(constant);

    public readonly Color Evaluate(RandomSource random) => Min == Max ? Min : Color.LerpUnclamped(Min, Max, random.Value);

    public readonly bool Equals(MinMaxColor other) => Min.Equals(other.Min) && Max.Equals(other.Max);

    public override readonly bool Equals(object? obj) => obj is MinMaxColor other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(Min, Max);

    public static bool operator ==(MinMaxColor a, MinMaxColor b) => a.Equals(b);

    public static bool operator !=(MinMaxColor a, MinMaxColor b) => !a.Equals(b);
}
