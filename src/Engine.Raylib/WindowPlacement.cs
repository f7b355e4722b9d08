using Noctaris.Engine.Inputs;
using Noctaris.Engine.Rendering;
using Noctaris.Engine.Storage;

namespace Noctaris.Engine.Raylib;

/// <summary>
/// The desktop window's remembered size and fullscreen state, kept in the preferences store under
/// <see cref="WidthKey"/>, <see cref="HeightKey"/> and <see cref="FullscreenKey"/>, and the keys that switch
/// fullscreen: F11, or Enter while an Alt key is held. A stored size is brought into range before use (at
/// most the monitor), so an edited or stale store never opens a window that cannot be seen; a missing one, or
/// one below <see cref="Screen.MinSize"/>, gives the default size.
/// </summary>
public static class WindowPlacement
{
    /// <summary>Plain key of the windowed client width in pixels.</summary>
    public const string WidthKey = "WindowWidth";

    /// <summary>Plain key of the windowed client height in pixels.</summary>
    public const string HeightKey = "WindowHeight";

    /// <summary>Plain key of the fullscreen state (1 fullscreen, 0 windowed).</summary>
    public const string FullscreenKey = "WindowFullscreen";

    /// <summary>
    /// The windowed size to open with: the stored one brought into [<see cref="Screen.MinSize"/>, the monitor's
    /// size] (a monitor size of 0 or less sets no upper bound), or the defaults (brought into the monitor too)
    /// when none is stored or a stored side is below <see cref="Screen.MinSize"/>.
    /// </summary>
    public static (int Width, int Height) StoredSize(IPreferencesStore store, int defaultWidth, int defaultHeight, int monitorWidth, int monitorHeight)
    {
        ArgumentNullException.ThrowIfNull(store);
        // A stored size no window of the game ever had (0, negative, below the smallest) is not a size: the default is.
        int w = store.GetInt(WidthKey, defaultWidth);
        int h = store.GetInt(HeightKey, defaultHeight);
        if (w < Screen.MinSize || h < Screen.MinSize) (w, h) = (defaultWidth, defaultHeight);
        return (Fit(w, monitorWidth), Fit(h, monitorHeight));
    }

    /// <summary>True when the store says the window was fullscreen when last used.</summary>
    public static bool StoredFullscreen(IPreferencesStore store) => store.GetInt(FullscreenKey, 0) != 0;

    /// <summary>Stores the windowed size (values below <see cref="Screen.MinSize"/> are not stored: a minimised window reports none).</summary>
    public static void StoreSize(IPreferencesStore store, int width, int height)
    {
        if (width < Screen.MinSize || height < Screen.MinSize) return;
        if (store.GetInt(WidthKey, -1) != width) store.SetInt(WidthKey, width);
        if (store.GetInt(HeightKey, -1) != height) store.SetInt(HeightKey, height);
    }

    /// <summary>Stores the fullscreen state.</summary>
    public static void StoreFullscreen(IPreferencesStore store, bool fullscreen)
    {
        int value = fullscreen ? 1 : 0;
        if (store.GetInt(FullscreenKey, -1) != value) store.SetInt(FullscreenKey, value);
    }

    /// <summary>True when this frame's keys ask to switch fullscreen: F11 pressed, or Enter pressed with an Alt key held.</summary>
    public static bool ToggleRequested(Func<KeyCode, bool> pressed, Func<KeyCode, bool> held) =>
        pressed(KeyCode.F11) || (pressed(KeyCode.Enter) && (held(KeyCode.LeftAlt) || held(KeyCode.RightAlt)));

    private static int Fit(int size, int monitor)
    {
        int max = monitor > 0 ? Math.Max(Screen.MinSize, monitor) : int.MaxValue;
        return Math.Clamp(size, Screen.MinSize, max);
    }
}
