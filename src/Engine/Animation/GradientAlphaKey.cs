namespace Noctaris.Engine.Animation;

/// <summary>An alpha at a position 0..1 of a <see cref="Gradient"/>.</summary>
public struct GradientAlphaKey : IEquatable<GradientAlphaKey>
{
    /// <summary>The alpha, 0..1.</summary>
    public float Alpha;
    /// <summary>Position on the gradient, 0..1.</summary>
    public float Time;

    /// <summary>An alpha <paramref name="alpha"/> at position <paramref name="time"/>.</summary>
    public GradientAlphaKey(float alpha, float time)
    {
        Alpha = alpha;
        Time = time;
    }

    /// <inheritdoc/>
    public readonly bool Equals(GradientAlphaKey other) => Alpha.Equals(other.Alpha) && Time.Equals(other.Time);

    /// <inheritdoc/>
    public override readonly bool Equals(object? obj) => obj is GradientAlphaKey other && Equals(other);

    /// <inheritdoc/>
    public override readonly int GetHashCode() => HashCode.Combine(Alpha, Time);

    /// <summary>True when alpha and position are equal.</summary>
    public static bool operator ==(GradientAlphaKey a, GradientAlphaKey b) => a.Equals(b);

    /// <summary>True when alpha or position differ.</summary>
    public static bool operator !=(GradientAlphaKey a, GradientAlphaKey b) => !a.Equals(b);
}
