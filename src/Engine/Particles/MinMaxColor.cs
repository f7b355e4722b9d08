namespace Noctaris.Engine.Particles;

/// <summary>A particle start colour: a constant, or a random blend between two colours for each particle.</summary>
[Serializable]
public record struct MinMaxColor
{
    /// <summary>One end of the blend (or the constant).</summary>
    public Color Min;
    /// <summary>The other end (equal to <see cref="Min"/> for a constant).</summary>
    public Color Max;

    /// <summary>The constant <paramref name="constant"/>.</summary>
    public MinMaxColor(Color constant)
    {
        Min = constant;
        Max = constant;
    }

    /// <summary>A random blend between <paramref name="min"/> and <paramref name="max"/>.</summary>
    public MinMaxColor(Color min, Color max)
    {
        Min = min;
        Max = max;
    }

    /// <summary>True when both ends are equal: no draw is made.</summary>
    public readonly bool IsConstant => Min == Max;

    /// <summary>The constant <paramref name="constant"/>.</summary>
    public static implicit operator MinMaxColor(Color constant) => new(constant);

    /// <summary>
    /// The constant, or a blend at a pick from <paramref name="random"/> (which then advances by one draw).
    /// </summary>
    public readonly Color Evaluate(RandomSource random) => Min == Max ? Min : Color.LerpUnclamped(Min, Max, random.Value);
}
