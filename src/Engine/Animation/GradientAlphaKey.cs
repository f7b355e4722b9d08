namespace Noctaris.Engine.Animation;

/// <summary>An alpha at a position 0..1 of a <see cref="Gradient"/>.</summary>
public struct GradientAlphaKey : IEquatable<GradientAlphaKey>
{
    public float Alpha;
    public float Time;

    public GradientAlphaKey(float alpha, float time)
    {
        Alpha = alpha;
        Time = time;
    }

    public readonly bool Equals(GradientAlphaKey other) => Alpha.Equals(other.Alpha) && Time.Equals(other.Time);

    public override readonly bool Equals(object? obj) => obj is GradientAlphaKey other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(Alpha, Time);

    public static bool operator ==(GradientAlphaKey a, GradientAlphaKey b) => a.Equals(b);

    public static bool operator !=(GradientAlphaKey a, GradientAlphaKey b) => !a.Equals(b);
}
