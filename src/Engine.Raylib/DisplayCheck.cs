using System.Runtime.InteropServices;

namespace Noctaris.Engine.Raylib;

/// <summary>
/// Tells whether a window can be opened here, before anything touches the native window code: when
/// raylib cannot open a window it ends the whole process (or crashes) instead of raising an error, so the
/// only safe moment to find out is before asking it. On X11/Wayland systems the window is an X11 one:
/// the display named by DISPLAY is opened through libX11 (and held until the window is open, see
/// <see cref="Open"/>), and a session that offers only Wayland counts as having no usable display.
/// </summary>
public static class DisplayCheck
{
    /// <summary>What to tell the player when there is no display.</summary>
    public const string NoDisplayMessage =
        "No display found. Run under a virtual display: xvfb-run -a dotnet run --project src/Noctaris, or use --headless.";

    // How often an X display is tried before it counts as absent (about a second in all).
    private const int OpenAttempts = 10;

    private const string Remedy = "run under a virtual display (xvfb-run -a dotnet run --project src/Noctaris) or use --headless.";

    /// <summary>
    /// Opens the display the window will use and holds it: null, with a one-line reason in
    /// <paramref name="message"/>, when there is no usable one. Keep the connection until the window is open:
    /// an X server with no client left resets itself, and a window opened during that reset fails (and
    /// takes the process down with it).
    /// </summary>
    public static DisplayConnection? Open(out string message)
    {
        DisplayConnection? held = null;
        bool usable = HasDisplay(OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD(), Environment.GetEnvironmentVariable,
            name => TryOpenX11Display(name, out held), out message);
        if (usable) return held ?? new DisplayConnection(IntPtr.Zero, IntPtr.Zero);
        held?.Dispose();
        return null;
    }

    /// <summary>
    /// The same check over a given platform, environment and way of opening an X display
    /// (<paramref name="openX11"/> gets the display name and gives null when it opened, else why not).
    /// Only X11/Wayland systems announce their display through the environment; elsewhere a desktop
    /// session always has one.
    /// </summary>
    public static bool HasDisplay(bool usesX11OrWayland, Func<string, string?> environment, Func<string, string?> openX11, out string message)
    {
        ArgumentNullException.ThrowIfNull(environment);
        ArgumentNullException.ThrowIfNull(openX11);
        message = string.Empty;
        if (!usesX11OrWayland) return true;

        string? display = environment("DISPLAY");
        if (string.IsNullOrWhiteSpace(display))
        {
            string? wayland = environment("WAYLAND_DISPLAY");
            message = string.IsNullOrWhiteSpace(wayland)
                ? NoDisplayMessage
                : $"Only a Wayland display is set (WAYLAND_DISPLAY={OneLine(wayland)}) and the game's window needs X11: set DISPLAY (XWayland), {Remedy}";
            return false;
        }

        string? failure = openX11(display);
        if (failure is null) return true;
        message = $"The X display \"{OneLine(display)}\" (DISPLAY) cannot be opened: {failure}; {Remedy}";
        return false;
    }

    /// <summary>
    /// Opens the X display <paramref name="display"/> through libX11 and closes it again: null when that
    /// worked, else why not (libX11 missing, or no X server answering at that name).
    /// </summary>
    public static string? TryOpenX11Display(string display)
    {
        string? failure = TryOpenX11Display(display, out var held);
        held?.Dispose();
        return failure;
    }

    private static unsafe string? TryOpenX11Display(string display, out DisplayConnection? held)
    {
        ArgumentNullException.ThrowIfNull(display);
        held = null;
        if (!NativeLibrary.TryLoad("libX11.so.6", out IntPtr library) && !NativeLibrary.TryLoad("libX11.so", out library))
            return "libX11 is not installed";
        // The library stays loaded: the window code uses it next, and unloading it buys nothing.
        if (!NativeLibrary.TryGetExport(library, "XOpenDisplay", out IntPtr open)
            || !NativeLibrary.TryGetExport(library, "XCloseDisplay", out IntPtr close))
            return "libX11 lacks XOpenDisplay";
        IntPtr name = Marshal.StringToCoTaskMemUTF8(display);
        try
        {
            // An X server whose last client has just left resets itself and refuses connections for a moment,
            // and a starting one is not listening yet: a few tries a tenth of a second apart ride that out.
            IntPtr connection = IntPtr.Zero;
            for (int attempt = 0; attempt < OpenAttempts && connection == IntPtr.Zero; attempt++)
            {
                if (attempt > 0) Thread.Sleep(100);
                connection = ((delegate* unmanaged<IntPtr, IntPtr>)open)(name);
            }
            if (connection == IntPtr.Zero) return "no X server answers there";
            held = new DisplayConnection(connection, close);
            return null;
        }
        finally
        {
            Marshal.FreeCoTaskMem(name);
        }
    }

    // An environment value is shown inside a one-line message.
    private static string OneLine(string value) => value.ReplaceLineEndings(" ").Trim();
}

/// <summary>
/// A connection to the X display held open by <see cref="DisplayCheck.Open"/> (none on systems without
/// X11); disposing it closes the connection. Main thread only.
/// </summary>
public sealed class DisplayConnection : IDisposable
{
    private IntPtr _connection;
    private readonly IntPtr _close;

    internal DisplayConnection(IntPtr connection, IntPtr close)
    {
        _connection = connection;
        _close = close;
    }

    /// <summary>Closes the connection; safe to call more than once.</summary>
    public unsafe void Dispose()
    {
        if (_connection == IntPtr.Zero) return;
        ((delegate* unmanaged<IntPtr, int>)_close)(_connection);
        _connection = IntPtr.Zero;
    }
}

