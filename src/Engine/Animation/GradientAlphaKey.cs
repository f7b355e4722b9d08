namespace Noctaris.Engine.Animation;

/// <summary>An alpha at a position 0..1 of a <see cref="Gradient"/>.</summary>
public record struct GradientAlphaKey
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
}
