namespace Noctaris.Engine.Animation;

/// <summary>A colour (alpha ignored) at a position 0..1 of a <see cref="Gradient"/>.</summary>
public record struct GradientColorKey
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
}
