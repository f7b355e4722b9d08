using System.Runtime.InteropServices;
using RL = Raylib_cs.Raylib;

namespace Noctaris.Engine.Raylib;

/// <summary>
/// Hands what was drawn so far to the GL driver without waiting for it. A software rasteriser (Mesa's llvmpipe
/// and softpipe) starts drawing a picture only when it is flushed, which otherwise happens when the frame switches
/// to another render target or presents: until then its raster threads wait while the main thread submits the
/// whole camera. Flushed in pieces, the threads draw the first draws while the rest is submitted. On a hardware
/// driver the flush is left out (it already works while the draws arrive). raylib keeps the GL entry points it
/// loaded in exported pointers; where they are not exported (or no GL context exists) nothing is flushed.
/// Main thread only, with the window's GL context current.
/// </summary>
internal static unsafe class SceneFlush
{
    private const uint GlRenderer = 0x1F01;

    /// <summary>Draw calls of one camera between flushes.</summary>
    public const int DrawsPerPiece = 8;

    private static delegate* unmanaged<void> s_flush;
    private static bool s_looked;

    /// <summary>Whether <see cref="Flush"/> hands anything over (a software rasteriser with a GL flush found).</summary>
    public static bool Active
    {
        get
        {
            if (!s_looked) Look();
            return s_flush is not null;
        }
    }

    /// <summary>Flushes the GL command stream when <see cref="Active"/>; nothing otherwise.</summary>
    public static void Flush()
    {
        if (!s_looked) Look();
        if (s_flush is not null) s_flush();
    }

    /// <summary>True for the renderer names of GL implementations that rasterise on the processor.</summary>
    public static bool IsSoftwareRenderer(string? name) =>
        name is not null && (name.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
            || name.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
            || name.Contains("swrast", StringComparison.OrdinalIgnoreCase));

    private static void Look()
    {
        s_looked = true;
        try
        {
            if (!NativeLibrary.TryLoad("raylib", typeof(RL).Assembly, null, out IntPtr library)) return;
            if (!NativeLibrary.TryGetExport(library, "glad_glFlush", out IntPtr flushSlot)
                || !NativeLibrary.TryGetExport(library, "glad_glGetString", out IntPtr stringSlot))
                return;
            var flush = (delegate* unmanaged<void>)Marshal.ReadIntPtr(flushSlot);
            var getString = (delegate* unmanaged<uint, byte*>)Marshal.ReadIntPtr(stringSlot);
            if (flush is null || getString is null) return;
            byte* renderer = getString(GlRenderer);
            if (renderer is null || !IsSoftwareRenderer(Marshal.PtrToStringUTF8((IntPtr)renderer))) return;
            s_flush = flush;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            s_flush = null;
        }
    }
}
