namespace Noctaris.Engine.Animation;

/// <summary>A colour (alpha ignored) at a position 0..1 of a <see cref="Gradient"/>.</summary>
public struct GradientColorKey : IEquatable<GradientColorKey>
{
    /// <summary>The colour; its alpha is ignored (alpha keys give it).</summary>
    public Color Color;
    /// <summary>Position on the gradient, 0..1.</summary>
    public float Time;

    /// <summary>A colour <paramref name="color"/> at position <paramref name="time"/>.</summary>
    public GradientColorKey(Color color, float time)
    {
        Color = color;
        Time = time;
    }

    /// <inheritdoc/>
    public readonly bool Equals(GradientColorKey other) => Color.Equals(other.Color) && Time.Equals(other.Time);

    /// <inheritdoc/>
    public override readonly bool Equals(object? obj) => obj is GradientColorKey other && Equals(other);

    /// <inheritdoc/>
    public override readonly int GetHashCode() => HashCode.Combine(Color, Time);

    /// <summary>True when colour and position are equal.</summary>
    public static bool operator ==(GradientColorKey a, GradientColorKey b) => a.Equals(b);

    /// <summary>True when colour or position differ.</summary>
    public static bool operator !=(GradientColorKey a, GradientColorKey b) => !a.Equals(b);
}
