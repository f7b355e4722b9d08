using Noctaris.Game.Tests.App;
using StbImageSharp;
using Xunit.Abstractions;

namespace Noctaris.Game.Tests.Effects.Rendering;

/// <summary>"Stage_1" in the real window (the executable as a child process, under a display): its programs compile,
/// the fog lies towards the top of the screen and the ship's shadow falls beside it.</summary>
public sealed class Stage1WindowTests
{
    private readonly ITestOutputHelper _out;

    public Stage1WindowTests(ITestOutputHelper output) => _out = output;

    private static (double R, double G, double B) Mean(ImageResult image, int x0, int y0, int x1, int y1)
    {
        double r = 0, g = 0, b = 0;
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                int i = (y * image.Width + x) * 4;
                r += image.Data[i];
                g += image.Data[i + 1];
                b += image.Data[i + 2];
                n++;
            }
        return (r / n, g / n, b / n);
    }

    private static double Distance((double R, double G, double B) a, (double R, double G, double B) b) =>
        Math.Sqrt((a.R - b.R) * (a.R - b.R) + (a.G - b.G) * (a.G - b.G) + (a.B - b.B) * (a.B - b.B));

    private static double Luma((double R, double G, double B) c) => 0.299 * c.R + 0.587 * c.G + 0.114 * c.B;

    /// <summary>The median brightness of a band: the ground's, whatever tree or road lies in part of it.</summary>
    private static double MedianLuma(ImageResult image, int x0, int y0, int x1, int y1)
    {
        var values = new List<double>();
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                int i = (y * image.Width + x) * 4;
                values.Add(Luma((image.Data[i], image.Data[i + 1], image.Data[i + 2])));
            }
        values.Sort();
        return values[values.Count / 2];
    }

    /// <summary>The darkest mean colour of a square of <paramref name="size"/> pixels inside a box (clipped to the picture).</summary>
    private static (double R, double G, double B) DarkestPatch(ImageResult image, int x0, int y0, int x1, int y1, int size)
    {
        x0 = Math.Clamp(x0, 0, image.Width - size);
        y0 = Math.Clamp(y0, 0, image.Height - size);
        x1 = Math.Clamp(x1, x0 + size, image.Width);
        y1 = Math.Clamp(y1, y0 + size, image.Height);
        var best = Mean(image, x0, y0, x0 + size, y0 + size);
        for (int y = y0; y + size <= y1; y += 4)
            for (int x = x0; x + size <= x1; x += 4)
            {
                var m = Mean(image, x, y, x + size, y + size);
                if (Luma(m) < Luma(best)) best = m;
            }
        return best;
    }

    [Fact]
    public void TheStageIsDrawnFoggedTowardsTheTopWithTheShipsShadowBesideIt()
    {
        Assert.True(!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
                    || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")),
            "This test opens a real window: run the tests under a display, e.g. xvfb-run -a dotnet test Noctaris.sln");
        // The picture is kept when a check fails, for a look at it.
        string shot = Path.Combine(Path.GetTempPath(), $"noctaris-stage1-{Guid.NewGuid():N}.png");
        var (code, output) = AppProcess.Run(TimeSpan.FromMinutes(3), "--scene", "Stage_1", "--frames", "200", "--screenshot", shot);
        _out.WriteLine(output);
        Assert.True(code == 0, output);
        Assert.DoesNotContain("does not compile", output);
        Assert.Contains("Window frames:", output);

        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlueAlpha);
        Assert.Equal(540, image.Width);
        Assert.Equal(960, image.Height);
        var fog = (0xB4 * 1.0, 0xC7 * 1.0, 0xCC * 1.0);
        var top = Mean(image, 0, 0, 540, 80);
        var bottom = Mean(image, 0, 860, 540, 960);
        _out.WriteLine($"top {top}, bottom {bottom}");
        Assert.True(Distance(top, fog) < Distance(bottom, fog) - 20,
            $"the top of the picture ({top}) is not hazier than its bottom ({bottom})");

        // The ship waits at its start in the middle of the lower screen, its shadow to its lower right.
        // Frames run on the real clock, so on a busy machine the stage has scrolled on by the 200th frame and
        // a pickup's glow or a shot may lie where the shadow was: the darkest patch beside the ship counts.
        var shadow = DarkestPatch(image, 280, 615, 350, 690, 20);
        double ground = MedianLuma(image, 360, 620, 540, 680);
        _out.WriteLine($"shadow {shadow} (brightness {Luma(shadow):0}), ground brightness {ground:0}");
        Assert.True(Luma(shadow) < 0.8 * ground, $"no shadow beside the ship ({Luma(shadow):0} against the ground's {ground:0}); picture {shot}");
        File.Delete(shot);
    }
}
