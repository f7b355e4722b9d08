namespace Noctaris.Engine.Rendering;

/// <summary>
/// The render surface and the device around it, for the current world. Positions on the screen are
/// pixels of the render surface, origin bottom-left, y up. The render resolution is independent of the
/// window: the backend letterboxes the surface into the window and reports the window's client size as
/// the device size. Without a window the device size follows the render resolution.
/// </summary>
public static class Screen
{
    /// <summary>Render width before anything sets one, in pixels (portrait).</summary>
    public const int DefaultWidth = 540;
    /// <summary>Render height before anything sets one, in pixels (portrait).</summary>
    public const int DefaultHeight = 960;

    /// <summary>Smallest render size per side; smaller requests are raised to it.</summary>
    public const int MinSize = 64;

    /// <summary>Largest render size per side; larger requests are lowered to it.</summary>
    public const int MaxSize = 8192;

    private static ScreenState State => RenderSystem.Current.ScreenState;

    /// <summary>Render surface width in pixels.</summary>
    public static int Width => State.Width;

    /// <summary>Render surface height in pixels.</summary>
    public static int Height => State.Height;

    /// <summary>Sets the render resolution, each side clamped to <see cref="MinSize"/>..<see cref="MaxSize"/>.</summary>
    public static void SetResolution(int width, int height) => State.SetResolution(width, height);

    /// <summary>
    /// Sets the render resolution (clamped as <see cref="SetResolution(int, int)"/> does) and the full-screen flag.
    /// </summary>
    public static void SetResolution(int width, int height, bool fullScreen)
    {
        State.SetResolution(width, height);
        State.FullScreen = fullScreen;
    }

    /// <summary>The window's client width (the backend reports it), else the render width.</summary>
    public static int DeviceWidth => State.DeviceWidth;

    /// <summary>The window's client height (the backend reports it), else the render height.</summary>
    public static int DeviceHeight => State.DeviceHeight;

    /// <summary>Called by the backend when the window's client area changes size.</summary>
    public static void SetDeviceSize(int width, int height) => State.SetDeviceSize(width, height);

    /// <summary>Dots per inch; 0 when unknown (headless). The backend sets it.</summary>
    public static float Dpi
    {
        get => State.Dpi;
        set => State.Dpi = value;
    }

    /// <summary>Portrait while the device is at least as high as it is wide, else landscape left.</summary>
    public static ScreenOrientation Orientation => State.Orientation;

    /// <summary>Raised when <see cref="Orientation"/> changes, with the new value.</summary>
    public static event Action<ScreenOrientation>? OrientationChanged
    {
        add => State.OrientationChanged += value;
        remove => State.OrientationChanged -= value;
    }

    /// <summary>Display refresh rate in hertz (60 until the backend says otherwise).</summary>
    public static int RefreshRate
    {
        get => State.RefreshRate;
        set => State.RefreshRate = value;
    }

    /// <summary>Whether the desktop window covers the whole display.</summary>
    public static bool FullScreen
    {
        get => State.FullScreen;
        set => State.FullScreen = value;
    }
}
