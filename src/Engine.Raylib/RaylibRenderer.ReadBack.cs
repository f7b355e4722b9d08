/*
 * Copies GPU pixels into engine textures: a render target in mid-frame, or the host's surface.
 * Both paths end in CopyInto and return false when there is nothing to read.
 */
using Noctaris.Engine.Rendering;
using Raylib_cs;
using EngineTexture2D = Noctaris.Engine.Rendering.Texture2D;
using RL = Raylib_cs.Raylib;

namespace Noctaris.Engine.Raylib;

// Reading pixels back from render targets and from the finished frame.
public sealed unsafe partial class RaylibRenderer
{
    public bool ReadPixels(RenderTexture source, EngineTexture2D destination)
    {
        if (!_inFrame) return false;
        // Quads still queued here or in raylib's own batch would be missing from the copy, so both
        // are drawn first.
        _quads.Flush();
        Rlgl.DrawRenderBatchActive();
        if (!_textures.TryGetTargetTexture(source, out var native)) return false;
        return CopyInto(native, destination);
    }

    public bool ReadScreen(EngineTexture2D destination)
    {
        if (!_host.HasPresented && _inFrame) return false;
        return CopyInto(_host.Surface.Texture, destination);
    }

    // GL keeps the bottom row first, as the engine's textures do, so rows copy as they are.
    private static bool CopyInto(Raylib_cs.Texture2D native, EngineTexture2D destination)
    {
        var image = RL.LoadImageFromTexture(native);
        try
        {
            if (image.Data is null || image.Width <= 0 || image.Height <= 0) return false;
            // Color32 needs four bytes a pixel. Conversion can replace the image's buffer, so the
            // span is taken only afterwards.
            if (image.Format != PixelFormat.UncompressedR8G8B8A8) RL.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            if (destination.Width != image.Width || destination.Height != image.Height) destination.Reinitialize(image.Width, image.Height);
            // Views raylib's native memory, valid only until UnloadImage below.
            var pixels = new ReadOnlySpan<Color32>(image.Data, image.Width * image.Height);
            destination.SetPixels32(pixels);
            return true;
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }
}
