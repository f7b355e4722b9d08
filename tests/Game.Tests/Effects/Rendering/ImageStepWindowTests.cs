using Noctaris.Effects;
using Noctaris.Effects.Rendering;
using Noctaris.Engine;
using Noctaris.Engine.Raylib;
using Noctaris.Engine.Rendering;
using Noctaris.Game.Tests.Stages.End;
using Noctaris.Game.Tests.TextAudio;
using Xunit.Abstractions;

namespace Noctaris.Game.Tests.Effects.Rendering;

/// <summary>
/// The image steps that were split or merged to spare the software rasteriser its waits, drawn in the real window:
/// the shadow blur in one pass is the blur across then down, and the glow's two-step reduction is the mean over each
/// destination pixel's 8 x 8 source pixels of what is brighter than the threshold.
/// </summary>
[Collection(RealWindowCollection.Name)]
public sealed class ImageStepWindowTests
{
    private readonly ITestOutputHelper _out;

    public ImageStepWindowTests(ITestOutputHelper output) => _out = output;

    [SkippableFact]
    public void TheOnePassShadowBlurAndTheTwoStepGlowDrawWhatTheirReferencesDo()
    {
        if (!Noctaris.Game.Tests.App.InProcessWindow.Open<ImageStepWindowTests>("image steps", _out)) return;

        using var w = new ContentStageWorld();
        var world = w.T.World;
        var camera = new GameObject("Main Camera").AddComponent<Camera>();
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = Color.Black;

        // A caster image: a square of full coverage and a lone pixel, in the red channel as the cast shader writes it.
        const int size = 64;
        var casters = new Texture2D(size, size) { Name = "Casters", Filter = FilterMode.Bilinear };
        casters.Fill(Color.Black);
        for (int y = 20; y < 36; y++)
            for (int x = 12; x < 30; x++) casters.SetPixel(x, y, Color.White);
        casters.SetPixel(48, 40, Color.White);
        casters.Apply();

        // A picture for the glow: pixels of every brightness, scattered, so a tap read a pixel off shows.
        const int pw = 64, ph = 32;
        var picture = new Texture2D(pw, ph) { Name = "Picture", Filter = FilterMode.Bilinear };
        for (int y = 0; y < ph; y++)
            for (int x = 0; x < pw; x++) picture.SetPixel(x, y, new Color((x * 7 + y * 13) % 17 / 16f, 0.1f, 0.2f, 1f));
        picture.Apply();

        var blur = new Material(Shader.Find("Shadow/Blur")!) { Name = "Blur" };
        float texel = 1f / size;
        blur.SetFloat("OFFSET_1", texel);
        blur.SetFloat("OFFSET_2", 2f * texel);
        blur.SetFloat("OFFSET_3", 3f * texel);
        blur.SetColor(Material.ColorProperty, new Color(0.6f, 0.6f, 0.6f, 1f));
        var bloom = new Material(Shader.Find("FX/Bloom")!) { Name = "Bloom" };
        const float threshold = 0.25f, intensity = 0.75f;
        bloom.SetVector("_Parameter", new System.Numerics.Vector4(1f, 0f, threshold, intensity));

        var across = new RenderTexture(size, size, 0) { Name = "Across" };
        var twoPasses = new RenderTexture(size, size, 0) { Name = "Two passes" };
        var onePass = new RenderTexture(size, size, 0) { Name = "One pass" };
        var half = new RenderTexture(pw / 2, ph / 2, 0) { Name = "Half", Filter = FilterMode.Bilinear };
        var glow = new RenderTexture(pw / 8, ph / 8, 0) { Name = "Glow" };
        Texture2D twoRead = new(2, 2), oneRead = new(2, 2), glowRead = new(2, 2);
        RenderSystem.For(world).CameraPostRender += c =>
        {
            if (c != camera) return;
            using var _ = Graphics.BeginImmediate();
            Graphics.Blit(casters, across, blur, 0);
            Graphics.Blit(across, twoPasses, blur, 1);
            Graphics.Blit(casters, onePass, blur, ShadowProjector.BlurPass);
            Graphics.Blit(picture, half, bloom, SimpleBloomFx.ReducePass);
            Graphics.Blit(half, glow, bloom, SimpleBloomFx.GatherPass);
            Graphics.ReadPixels(twoPasses, twoRead);
            Graphics.ReadPixels(onePass, oneRead);
            Graphics.ReadPixels(glow, glowRead);
        };
        int exit = RaylibPlatform.Run(world, frames: 4, audio: false);
        Assert.Equal(RaylibPlatform.ExitOk, exit);
        Assert.DoesNotContain(w.T.LogSink.Lines, l => l.Message.Contains("does not compile", StringComparison.Ordinal));

        // The blur: the same factor everywhere within a level or two (the two passes round between them), and soft.
        Assert.Equal((size, size), (oneRead.Width, oneRead.Height));
        int worst = 0, soft = 0;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                var a = twoRead.GetPixel32(x, y);
                var b = oneRead.GetPixel32(x, y);
                worst = Math.Max(worst, Math.Abs(a.R - b.R));
                if (b.R is > 120 and < 240) soft++;
            }
        _out.WriteLine($"blur: largest difference {worst} levels, {soft} pixels between shadow and light");
        Assert.InRange(worst, 0, 2);
        Assert.True(soft > 40, "the one-pass blur left hard edges");
        Assert.InRange(oneRead.GetPixel32(20, 27).R, 95, 110); // inside the square: 1 - 0.6 coverage
        Assert.Equal(255, oneRead.GetPixel32(2, 2).R); // far from any caster: nothing to darken

        // The glow: per source pixel what is over the threshold, the mean of each 8 x 8 block, times the intensity.
        for (int gy = 0; gy < ph / 8; gy++)
            for (int gx = 0; gx < pw / 8; gx++)
            {
                float expected = 0f;
                for (int by = 0; by < 4; by++)
                    for (int bx = 0; bx < 4; bx++)
                    {
                        // Each half-size pixel is the mean of its 2 x 2 source pixels, thresholded.
                        float mean = 0f;
                        for (int k = 0; k < 4; k++) mean += picture.GetPixel(gx * 8 + bx * 2 + (k & 1), gy * 8 + by * 2 + (k >> 1)).R;
                        expected += MathF.Max(mean / 4f - threshold, 0f) * intensity;
                    }
                expected /= 16f;
                float got = glowRead.GetPixel(gx, gy).R;
                Assert.True(MathF.Abs(got - expected) <= 2.5f / 255f, $"glow at ({gx}, {gy}): {got * 255:0.0} where {expected * 255:0.0} was due");
            }
    }
}
