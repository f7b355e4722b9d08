using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Noctaris.Engine.Raylib.Audio;

/// <summary>
/// On Linux, opening a sound device on a machine without a sound card makes the ALSA library print
/// two dozen lines of configuration errors to stderr. While the device opens, its error handler is
/// replaced by one that prints nothing, and put back afterwards, so a machine without sound costs
/// exactly the engine's one log line. Where the library is absent this does nothing.
/// </summary>
internal static unsafe class AlsaErrorSilencer
{
    private static bool s_tried;
    private static delegate* unmanaged[Cdecl]<IntPtr, int> s_setHandler;

    public static void Silence()
    {
        if (!Load()) return;
        delegate* unmanaged[Cdecl]<IntPtr, int, IntPtr, int, IntPtr, void> ignore = &Ignore;
        s_setHandler((IntPtr)ignore);
    }

    /// <summary>Puts the library's own handler back (a null handler means the default one).</summary>
    public static void Restore()
    {
        if (s_setHandler != null) s_setHandler(IntPtr.Zero);
    }

    private static bool Load()
    {
        if (s_tried) return s_setHandler != null;
        s_tried = true;
        if (!OperatingSystem.IsLinux()) return false;
        // The sound backend opens the same library by this name, so the handler reaches its instance.
        if (!NativeLibrary.TryLoad("libasound.so.2", out var lib)) return false;
        if (!NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var set)) return false;
        s_setHandler = (delegate* unmanaged[Cdecl]<IntPtr, int>)set;
        return true;
    }

    // The handler is variadic in C; the extra arguments are simply not read.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Ignore(IntPtr file, int line, IntPtr function, int error, IntPtr format) { }
}
