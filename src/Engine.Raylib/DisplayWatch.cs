using System.Runtime.InteropServices;
using Noctaris.Engine.Diagnostics;

namespace Noctaris.Engine.Raylib;

/// <summary>
/// Keeps a lost display from ending the game without its quit. libX11 ends the process when its connection
/// breaks (the X server went away) and, by default, on any protocol error (the window destroyed by another
/// program gives "BadDrawable" at the next swap). Once <see cref="Install"/> ran, a protocol error is logged
/// once and marks the display lost (<see cref="Lost"/>): the frame loop then quits the usual way. A broken
/// connection cannot be survived, as libX11 ends the process when its handler returns: the handler runs the
/// quit given to <see cref="Install"/> (which saves) first, then ends the process with
/// <see cref="ExitDisplayLost"/>. Main thread only; X11 systems only (elsewhere it does nothing).
/// </summary>
public static unsafe class DisplayWatch
{
    /// <summary>The exit code of a run whose display connection broke.</summary>
    public const int ExitDisplayLost = 1;

    private static volatile bool s_lost;
    private static Action? s_onConnectionLost;
    private static bool s_installed;

    /// <summary>True once the display reported an error that ends the window.</summary>
    public static bool Lost => s_lost;

    /// <summary>
    /// Installs the handlers (once per process) and sets what runs when the connection breaks:
    /// <paramref name="onConnectionLost"/> should run the game's quit without touching the window.
    /// </summary>
    public static void Install(Action onConnectionLost)
    {
        ArgumentNullException.ThrowIfNull(onConnectionLost);
        s_onConnectionLost = onConnectionLost;
        s_lost = false;
        if (s_installed || !(OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())) return;
        if (!NativeLibrary.TryLoad("libX11.so.6", out IntPtr library) && !NativeLibrary.TryLoad("libX11.so", out library)) return;
        if (!NativeLibrary.TryGetExport(library, "XSetErrorHandler", out IntPtr setError)
            || !NativeLibrary.TryGetExport(library, "XSetIOErrorHandler", out IntPtr setIoError))
            return;
        ((delegate* unmanaged<delegate* unmanaged<IntPtr, IntPtr, int>, IntPtr>)setError)(&OnError);
        ((delegate* unmanaged<delegate* unmanaged<IntPtr, int>, IntPtr>)setIoError)(&OnIoError);
        s_installed = true;
    }

    /// <summary>Clears the quit that runs on a broken connection (the window is closing).</summary>
    public static void Clear() => s_onConnectionLost = null;

    [UnmanagedCallersOnly]
    private static int OnError(IntPtr display, IntPtr errorEvent)
    {
        if (s_lost) return 0;
        s_lost = true;
        // XErrorEvent: int type; Display*; XID resourceid; unsigned long serial; unsigned char error_code, ...
        int code = errorEvent == IntPtr.Zero ? 0 : *((byte*)errorEvent + 4 + (IntPtr.Size == 8 ? 4 : 0) + 3 * IntPtr.Size);
        try
        {
            Log.Error($"The display reported an error (X error {code}{(code == 9 ? ", BadDrawable: the window is gone" : "")}); the game quits.");
        }
        catch
        {
            // Nothing may leave a native callback.
        }
        return 0;
    }

    [UnmanagedCallersOnly]
    private static int OnIoError(IntPtr display)
    {
        s_lost = true;
        try
        {
            Log.Error("The connection to the display was lost; the game saves and quits.");
            var quit = s_onConnectionLost;
            s_onConnectionLost = null;
            quit?.Invoke();
        }
        catch
        {
            // Whatever failed, the process ends below rather than in libX11.
        }
        Environment.Exit(ExitDisplayLost);
        return 0;
    }
}
