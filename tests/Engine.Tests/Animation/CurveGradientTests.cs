/*
 * Checks how Gradient evaluates colour and alpha, which have separate key lists with their own
 * times. ThreeColours supplies one set of keys for both modes, so the Blend and Fixed tables
 * differ only in how a time between two keys is treated. Near compares results channel by channel
 * to five decimals.
 */
using Noctaris.Engine.Animation;

namespace Noctaris.Engine.Tests.Animation;

public class CurveGradientTests
{
    private static void Near(Color expected, Color actual)
    {
        Assert.Equal(expected.R, actual.R, 5);
        Assert.Equal(expected.G, actual.G, 5);
        Assert.Equal(expected.B, actual.B, 5);
        Assert.Equal(expected.A, actual.A, 5);
    }

    /// <summary>
    /// The colour keys are passed out of order, so right answers also depend on the gradient
    /// sorting them. Blend at 0.25 is halfway from red to green, with alpha 0.75.
    /// </summary>
    private static Gradient ThreeColours(GradientMode mode) => new(
        new[] { new GradientColorKey(Color.Blue, 1f), new GradientColorKey(Color.Red, 0f), new GradientColorKey(Color.Green, 0.5f) },
        new[] { new GradientAlphaKey(1f, 0f), new GradientAlphaKey(0f, 1f) })
    {
        Mode = mode,
    };

    [Theory]
    [InlineData(0f, 1f, 0f, 0f, 1f)]
    [InlineData(0.25f, 0.5f, 0.5f, 0f, 0.75f)]
    [InlineData(0.5f, 0f, 1f, 0f, 0.5f)]
    [InlineData(0.75f, 0f, 0.5f, 0.5f, 0.25f)]
    [InlineData(-3f, 1f, 0f, 0f, 1f)]   // time clamps
    [InlineData(9f, 0f, 0f, 1f, 0f)]
    public void Blend_mixes_neighbouring_keys(float t, float r, float g, float b, float a) =>
        Near(new Color(r, g, b, a), ThreeColours(GradientMode.Blend).Evaluate(t));

    [Theory]
    [InlineData(0f, 1f, 0f, 0f, 1f)]
    [InlineData(0.3f, 0f, 1f, 0f, 0f)]   // a span takes the key that ends it
    [InlineData(0.5f, 0f, 1f, 0f, 0f)]
    [InlineData(0.51f, 0f, 0f, 1f, 0f)]
    [InlineData(1f, 0f, 0f, 1f, 0f)]
    public void Fixed_steps_without_blending(float t, float r, float g, float b, float a) =>
        Near(new Color(r, g, b, a), ThreeColours(GradientMode.Fixed).Evaluate(t));

    [Fact]
    public void Ends_hold_and_defaults_are_opaque_white()
    {
        Near(Color.White, new Gradient().Evaluate(0.4f));

        // Without alpha keys the result stays opaque. The colour keys keep their times of 0.2 and
        // 0.8, and outside them the nearest key's colour holds.
        var inner = new Gradient(
            new[] { new GradientColorKey(Color.Red, 0.2f), new GradientColorKey(Color.Blue, 0.8f) },
            Array.Empty<GradientAlphaKey>());
        Near(Color.Red, inner.Evaluate(0.1f));
        Near(Color.Blue, inner.Evaluate(0.9f));
        Assert.Equal(0.2f, inner.ColorKeys[0].Time);
    }
}
