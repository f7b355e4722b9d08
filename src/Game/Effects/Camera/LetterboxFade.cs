namespace Noctaris.Effects;

/// <summary>
/// The fade both kinds of cinematic bars share: a position from 0 (bars out of sight) to 1 (bars fully in)
/// that moves at a signed speed, shaped by an optional curve.
/// </summary>
internal static class LetterboxFade
{
    /// <summary>The bars' share of their full size at fade position <paramref name="t"/>: the curve's value, or t itself.</summary>
    public static float Shape(AnimationCurve? curve, float t) => curve is not null ? curve.Evaluate(t) : t;

    /// <summary>
    /// Moves <paramref name="timer"/> by <paramref name="speed"/> × <paramref name="dt"/>. A positive speed
    /// ends at 1, any other at 0: there the timer is clamped and true is returned.
    /// </summary>
    public static bool Step(ref float timer, float speed, float dt)
    {
        timer += speed * dt;
        float end = speed > 0f ? 1f : 0f;
        if (speed > 0f ? timer >= end : timer <= end)
        {
            timer = end;
            return true;
        }
        return false;
    }
}
