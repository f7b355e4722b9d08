using System.Numerics;

namespace Noctaris.Engine.Raylib;

/// <summary>
/// Where the render surface sits inside the window: scaled as large as fits with its aspect kept and
/// centred, black bars filling the rest. Window coordinates are raylib's (pixels, origin top-left, y
/// down); surface coordinates are the engine's screen pixels (origin bottom-left, y up).
/// </summary>
/// <param name="X">Left edge of the surface in window pixels.</param>
/// <param name="Y">Top edge of the surface in window pixels.</param>
/// <param name="Width">Width the surface covers in the window.</param>
/// <param name="Height">Height the surface covers in the window.</param>
/// <param name="SurfaceWidth">The surface's width in its own pixels.</param>
/// <param name="SurfaceHeight">The surface's height in its own pixels.</param>
public readonly record struct Letterbox(float X, float Y, float Width, float Height, int SurfaceWidth, int SurfaceHeight)
{
    /// <summary>Window pixels per surface pixel.</summary>
    public float Scale => SurfaceWidth > 0 ? Width / SurfaceWidth : 0f;

    /// <summary>True when the picture covers the whole <paramref name="windowWidth"/> x <paramref name="windowHeight"/> window (no bars to clear).</summary>
    public bool Fills(int windowWidth, int windowHeight) =>
        Width > 0f && Height > 0f && X <= 0f && Y <= 0f && X + Width >= windowWidth && Y + Height >= windowHeight;

    /// <summary>
    /// True when the picture lands on the <paramref name="windowWidth"/> x <paramref name="windowHeight"/> window pixel for
    /// pixel (unscaled, at the origin, covering it all), so it can be copied into the window as it is.
    /// </summary>
    public bool IsOneToOne(int windowWidth, int windowHeight) =>
        X == 0f && Y == 0f && Width == SurfaceWidth && Height == SurfaceHeight && windowWidth == SurfaceWidth && windowHeight == SurfaceHeight;

    /// <summary>
    /// Fits a surface into a window. A window of zero size (minimised) gives an empty rectangle at the
    /// origin, and <see cref="WindowToSurface"/> then answers the surface's centre.
    /// </summary>
    public static Letterbox Fit(int windowWidth, int windowHeight, int surfaceWidth, int surfaceHeight)
    {
        surfaceWidth = Math.Max(1, surfaceWidth);
        surfaceHeight = Math.Max(1, surfaceHeight);
        if (windowWidth <= 0 || windowHeight <= 0) return new Letterbox(0f, 0f, 0f, 0f, surfaceWidth, surfaceHeight);
        float scale = MathF.Min((float)windowWidth / surfaceWidth, (float)windowHeight / surfaceHeight);
        float w = surfaceWidth * scale;
        float h = surfaceHeight * scale;
        // Whole-pixel offsets keep the surface's pixels from straddling window pixels more than needed.
        float x = MathF.Floor((windowWidth - w) * 0.5f);
        float y = MathF.Floor((windowHeight - h) * 0.5f);
        return new Letterbox(x, y, w, h, surfaceWidth, surfaceHeight);
    }

    /// <summary>
    /// Converts a window position to surface pixels with the origin at the bottom-left. Points over the
    /// black bars land outside 0..size; they are not clamped, so a drag that leaves the picture keeps
    /// moving the way the hand does.
    /// </summary>
    public Vector2 WindowToSurface(Vector2 window)
    {
        if (Width <= 0f || Height <= 0f) return new Vector2(SurfaceWidth * 0.5f, SurfaceHeight * 0.5f);
        float sx = (window.X - X) * SurfaceWidth / Width;
        float sy = (window.Y - Y) * SurfaceHeight / Height;
        return new Vector2(sx, SurfaceHeight - sy);
    }

    /// <summary>The inverse of <see cref="WindowToSurface"/>.</summary>
    public Vector2 SurfaceToWindow(Vector2 surface)
    {
        float wx = X + surface.X * Width / SurfaceWidth;
        float wy = Y + (SurfaceHeight - surface.Y) * Height / SurfaceHeight;
        return new Vector2(wx, wy);
    }

    public override string ToString() => $"Letterbox({X}, {Y}, {Width}x{Height} for {SurfaceWidth}x{SurfaceHeight})";
}
