using System.Numerics;
using Noctaris.Engine.Raylib;

namespace Noctaris.Engine.Tests.Raylib;

public class LetterboxTests
{
    public static TheoryData<int, int, int, int, float, float, float, float> Fits => new()
    {
        // window w, h, surface w, h -> expected x, y, width, height in the window
        { 540, 960, 540, 960, 0f, 0f, 540f, 960f },       // same size
        { 1080, 1920, 540, 960, 0f, 0f, 1080f, 1920f },   // scaled up, same aspect
        { 1280, 960, 540, 960, 370f, 0f, 540f, 960f },    // wider window: bars left and right
        { 540, 1200, 540, 960, 0f, 120f, 540f, 960f },    // taller window: bars above and below
        { 300, 300, 540, 960, 65f, 0f, 168.75f, 300f },   // smaller window: scaled down, offset floored
        { 1281, 960, 540, 960, 370f, 0f, 540f, 960f },    // odd bar width rounds down to a whole pixel
    };

    [Theory]
    [MemberData(nameof(Fits))]
    public void Fit_keeps_the_aspect_and_centres(int ww, int wh, int sw, int sh, float x, float y, float w, float h)
    {
        var box = Letterbox.Fit(ww, wh, sw, sh);
        Assert.Equal(x, box.X, 3);
        Assert.Equal(y, box.Y, 3);
        Assert.Equal(w, box.Width, 3);
        Assert.Equal(h, box.Height, 3);
        Assert.Equal(sw / (float)sh, box.Width / box.Height, 4);
    }

    [Theory]
    [InlineData(540, 960, 540, 960, true)]     // the window is the surface's size: copied as it is
    [InlineData(1080, 1920, 540, 960, false)]  // scaled up
    [InlineData(540, 1200, 540, 960, false)]   // bars above and below
    [InlineData(541, 960, 540, 960, false)]    // one pixel wider: a bar, so no copy
    [InlineData(300, 300, 540, 960, false)]    // scaled down
    [InlineData(0, 0, 540, 960, false)]        // minimised
    public void Only_a_window_of_the_surface_size_takes_the_picture_pixel_for_pixel(int ww, int wh, int sw, int sh, bool oneToOne) =>
        Assert.Equal(oneToOne, Letterbox.Fit(ww, wh, sw, sh).IsOneToOne(ww, wh));

    public static TheoryData<float, float, float, float> Points => new()
    {
        // window point (top-left origin, y down) -> surface point (bottom-left origin, y up),
        // for a 540x960 surface in a 1280x960 window (370 px bars at each side)
        { 370f, 0f, 0f, 960f },          // top-left corner of the picture
        { 910f, 960f, 540f, 0f },        // bottom-right corner
        { 640f, 480f, 270f, 480f },      // centre
        { 370f, 960f, 0f, 0f },          // bottom-left corner: the surface origin
        { 100f, 480f, -270f, 480f },     // over the left bar: outside, not clamped
        { 1000f, -20f, 630f, 980f },     // beyond the right bar and above the window
    };

    [Theory]
    [MemberData(nameof(Points))]
    public void Window_points_convert_to_bottom_left_surface_pixels(float wx, float wy, float sx, float sy)
    {
        var box = Letterbox.Fit(1280, 960, 540, 960);
        var s = box.WindowToSurface(new Vector2(wx, wy));
        Assert.Equal(sx, s.X, 3);
        Assert.Equal(sy, s.Y, 3);
        var back = box.SurfaceToWindow(s);
        Assert.Equal(wx, back.X, 3);
        Assert.Equal(wy, back.Y, 3);
    }

    [Fact]
    public void Scaled_window_converts_through_the_scale()
    {
        // Twice the size in both directions: one surface pixel is two window pixels.
        var box = Letterbox.Fit(1080, 1920, 540, 960);
        Assert.Equal(2f, box.Scale, 4);
        var s = box.WindowToSurface(new Vector2(200f, 100f));
        Assert.Equal(new Vector2(100f, 910f), s);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(0, 960)]
    [InlineData(540, -5)]
    public void A_window_without_area_reads_the_surface_centre(int ww, int wh)
    {
        var box = Letterbox.Fit(ww, wh, 540, 960);
        Assert.Equal(0f, box.Width);
        Assert.Equal(new Vector2(270f, 480f), box.WindowToSurface(new Vector2(10f, 10f)));
    }

    [Theory]
    [InlineData(540, 960, true)]   // the surface's own size
    [InlineData(1080, 1920, true)] // scaled, same shape
    [InlineData(600, 960, false)]  // bars left and right
    [InlineData(540, 1000, false)] // bars above and below
    [InlineData(0, 0, false)]
    public void Only_a_picture_that_covers_the_window_leaves_nothing_to_clear(int ww, int wh, bool fills) =>
        Assert.Equal(fills, Letterbox.Fit(ww, wh, 540, 960).Fills(ww, wh));
}
