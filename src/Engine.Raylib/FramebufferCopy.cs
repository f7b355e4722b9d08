using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Noctaris.Engine.Raylib;

/// <summary>
/// Copies the render surface into the window's own buffer with a framebuffer copy, when the two have the same
/// size: the driver copies the pixels as they are, where a textured full-screen quad would be shaded pixel by
/// pixel (on a software rasteriser, as much work as any other full-screen pass). raylib keeps the GL entry points
/// it loaded in exported pointers; where the copy's is not exported (or no GL context exists) nothing is copied
/// and the caller draws the quad. Main thread only, with the window's GL context current.
/// </summary>
internal static unsafe class FramebufferCopy
{
    private const uint ReadFramebuffer = 0x8CA8;
    private const uint DrawFramebuffer = 0x8CA9;
    private const uint Framebuffer = 0x8D40;
    private const uint ColorBufferBit = 0x4000;
    private const uint Nearest = 0x2600;

    private static delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void> s_blit;
    private static bool s_looked;

    /// <summary>Whether <see cref="CopyToWindow"/> can copy (the GL entry point was found).</summary>
    public static bool Available
    {
        get
        {
            if (!s_looked) Look();
            return s_blit is not null;
        }
    }

    /// <summary>
    /// Copies the <paramref name="width"/> x <paramref name="height"/> picture of <paramref name="framebuffer"/> to the
    /// same pixels of the window's buffer, which stays bound. False (nothing done) when the copy is not available.
    /// </summary>
    public static bool CopyToWindow(uint framebuffer, int width, int height)
    {
        if (!Available) return false;
        Rlgl.BindFramebuffer(ReadFramebuffer, framebuffer);
        Rlgl.BindFramebuffer(DrawFramebuffer, 0);
        // Both are stored bottom row first, so the copy keeps the picture upright.
        s_blit(0, 0, width, height, 0, 0, width, height, ColorBufferBit, Nearest);
        Rlgl.BindFramebuffer(Framebuffer, 0);
        return true;
    }

    private static void Look()
    {
        s_looked = true;
        try
        {
            if (!NativeLibrary.TryLoad("raylib", typeof(RL).Assembly, null, out IntPtr library)) return;
            if (!NativeLibrary.TryGetExport(library, "glad_glBlitFramebuffer", out IntPtr slot)) return;
            s_blit = (delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void>)Marshal.ReadIntPtr(slot);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            s_blit = null;
        }
    }
}
