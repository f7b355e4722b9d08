namespace Noctaris.Engine.Animation;

/// <summary>An alpha at a position 0..1 of a <see cref="Gradient"/>.</summary>
/// <param name="Alpha">The alpha, 0..1.</param>
/// <param name="Time">Position on the gradient, 0..1.</param>
public record struct GradientAlphaKey(float Alpha, float Time) : IGradientKey<float>
{
    readonly float IGradientKey<float>.Value => Alpha;

    static float IGradientKey<float>.Blend(float a, float b, float t) => Maths.Lerp(a, b, t);
}
