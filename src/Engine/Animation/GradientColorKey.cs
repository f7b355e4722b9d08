namespace Noctaris.Engine.Animation;

/// <summary>A colour (alpha ignored) at a position 0..1 of a <see cref="Gradient"/>.</summary>
/// <param name="Color">The colour; its alpha is ignored (alpha keys give it).</param>
/// <param name="Time">Position on the gradient, 0..1.</param>
public record struct GradientColorKey(Color Color, float Time) : IGradientKey<Color>
{
    readonly Color IGradientKey<Color>.Value => Color;

    static Color IGradientKey<Color>.Blend(Color a, Color b, float t) => Color.Lerp(a, b, t);
}
