namespace Noctaris.Engine.Animation;

/// <summary>A colour (alpha ignored) at a position 0..1 of a <see cref="Gradient"/>.</summary>
public struct GradientColorKey : IEquatable<GradientColorKey>
{
    public Color Color;
    public float Time;

    public GradientColorKey(Color color, float time)
    {
        Color = color;
        Time = time;
    }

    public readonly bool Equals(GradientColorKey other) => Color.Equals(other.Color) && Time.Equals(other.Time);

    public override readonly bool Equals(object? obj) => obj is GradientColorKey other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(Color, Time);

    public static bool operator ==(GradientColorKey a, GradientColorKey b) => a.Equals(b);

    public static bool operator !=(GradientColorKey a, GradientColorKey b) => !a.Equals(b);
}
