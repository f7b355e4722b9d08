/*
 * Checks the static Screen state: the limits on the render size, the values a fresh world starts
 * with, and the orientation derived from the device size. xUnit creates a new instance of the
 * class for each test, so every test runs in its own TestWorld and sees none of the sizes another
 * test set.
 */
using Noctaris.Engine.Rendering;
using Noctaris.Engine.Testing;

namespace Noctaris.Engine.Tests.Rendering;

public class ScreenTests : IDisposable
{
    private readonly TestWorld _t = new();

    public void Dispose() => _t.Dispose();

    [Theory]
    [InlineData(720, 1280, 720, 1280)]
    [InlineData(10, 20000, 64, 8192)]
    [InlineData(-5, 64, 64, 64)]
    public void ResolutionIsClampedPerSide(int w, int h, int expectW, int expectH)
    {
        // The two sides are clamped separately into 64 to 8192: 10 becomes 64 while 20000 becomes
        // 8192, and 720 x 1280 passes unchanged.
        Screen.SetResolution(w, h);
        Assert.Equal(expectW, Screen.Width);
        Assert.Equal(expectH, Screen.Height);
    }

    [Fact]
    public void EachWorldStartsFromThePortraitDefault()
    {
        Assert.Equal(540, Screen.Width);
        Assert.Equal(960, Screen.Height);
        Assert.Equal(0f, Screen.Dpi);
        Assert.Equal(ScreenOrientation.Portrait, Screen.Orientation);
    }

    [Fact]
    public void OrientationFollowsTheDeviceAndReportsChangesOnce()
    {
        var seen = new List<ScreenOrientation>();
        Screen.OrientationChanged += seen.Add;

        // Without a window the device is the render surface.
        Screen.SetResolution(960, 540);
        Assert.Equal((960, 540), (Screen.DeviceWidth, Screen.DeviceHeight));
        Assert.Equal(ScreenOrientation.LandscapeLeft, Screen.Orientation);

        // Once the backend reports a window, the render size no longer decides.
        Screen.SetDeviceSize(800, 800);
        Screen.SetResolution(1000, 500);
        Screen.SetDeviceSize(800, 800);
        Assert.Equal(ScreenOrientation.Portrait, Screen.Orientation);
        // A square device counts as portrait, and neither the wide render size nor the repeated
        // 800 x 800 report adds a third entry.
        Assert.Equal(new[] { ScreenOrientation.LandscapeLeft, ScreenOrientation.Portrait }, seen);
    }
}
