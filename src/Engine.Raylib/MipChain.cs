using Raylib_cs;

namespace Noctaris.Engine.Raylib;

/// <summary>
/// A texture's mip levels made on the CPU, packed one after the other as GL uploads them: each level half
/// the one above it (rounded down, at least one pixel) and each pixel the average of the 2 x 2 pixels above
/// it. The driver's own mip generation renders every level with a shader, and a software GL compiled that
/// shader at the first trilinear upload, which cost a tenth of a second on the title's first frame.
/// </summary>
public static class MipChain
{
    /// <summary>
    /// Whether a texture goes up with its mip levels: every bilinear or trilinear texture larger than one pixel,
    /// so a minified texture does not shimmer and its mip-map bias has levels to move between. A point-filtered
    /// texture keeps its one level: its pixels are meant to be seen as they are.
    /// </summary>
    public static bool Wanted(Rendering.FilterMode filter, int width, int height) =>
        filter != Rendering.FilterMode.Point && (width > 1 || height > 1);

    /// <summary>
    /// The GL minifying filter of a texture: trilinear blends the two nearest levels, bilinear reads the nearest
    /// level, and a texture without levels (point-filtered, or a render texture) reads its full size.
    /// </summary>
    public static int MinFilter(Rendering.FilterMode filter, bool mipMapped)
    {
        if (!mipMapped) return filter == Rendering.FilterMode.Point ? Rlgl.TEXTURE_FILTER_NEAREST : Rlgl.TEXTURE_FILTER_LINEAR;
        return filter switch
        {
            Rendering.FilterMode.Trilinear => Rlgl.TEXTURE_FILTER_MIP_LINEAR,
            Rendering.FilterMode.Point => Rlgl.TEXTURE_FILTER_MIP_NEAREST,
            _ => Rlgl.TEXTURE_FILTER_LINEAR_MIP_NEAREST,
        };
    }

    /// <summary>The number of levels of a full chain for a texture of this size, down to 1 x 1.</summary>
    public static int LevelCount(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        int levels = 1;
        while (width > 1 || height > 1)
        {
            width = Math.Max(1, width / 2);
            height = Math.Max(1, height / 2);
            levels++;
        }
        return levels;
    }

    /// <summary>The pixels of a full chain for a texture of this size, all levels together.</summary>
    public static int ChainLength(int width, int height)
    {
        int levels = LevelCount(width, height);
        long total = 0;
        for (int w = width, h = height, i = 0; i < levels; i++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2)) total += (long)w * h;
        return checked((int)total);
    }

    /// <summary>
    /// Writes the full chain of <paramref name="level0"/> (<paramref name="width"/> x <paramref name="height"/>,
    /// rows in any order, as long as every level keeps it), level 0 first, into the start of
    /// <paramref name="chain"/>, which holds at least <see cref="ChainLength"/> pixels.
    /// </summary>
    /// <returns>The number of levels written.</returns>
    public static int Build(ReadOnlySpan<Color32> level0, int width, int height, Span<Color32> chain)
    {
        int levels = LevelCount(width, height);
        if (level0.Length != width * height) throw new ArgumentException($"A {width} x {height} level has {width * height} pixels, not {level0.Length}.", nameof(level0));
        if (chain.Length < ChainLength(width, height)) throw new ArgumentException("The chain does not fit.", nameof(chain));
        level0.CopyTo(chain);
        int source = 0, sw = width, sh = height;
        for (int i = 1; i < levels; i++)
        {
            int dw = Math.Max(1, sw / 2), dh = Math.Max(1, sh / 2);
            int target = source + sw * sh;
            Halve(chain.Slice(source, sw * sh), sw, sh, chain.Slice(target, dw * dh), dw, dh);
            source = target;
            sw = dw;
            sh = dh;
        }
        return levels;
    }

    private static void Halve(ReadOnlySpan<Color32> from, int fw, int fh, Span<Color32> to, int tw, int th)
    {
        // A side of one pixel is not halved: its one row (or column) is read twice.
        int sx = fw > 1 ? 2 : 0, sy = fh > 1 ? 2 : 0;
        for (int y = 0; y < th; y++)
        {
            var row0 = from.Slice(y * sy * fw, fw);
            var row1 = from.Slice((y * sy + sy / 2) * fw, fw);
            var line = to.Slice(y * tw, tw);
            for (int x = 0; x < tw; x++)
            {
                int x0 = x * sx, x1 = x0 + sx / 2;
                Color32 a = row0[x0], b = row0[x1], c = row1[x0], d = row1[x1];
                line[x] = new Color32(
                    (byte)((a.R + b.R + c.R + d.R + 2) >> 2),
                    (byte)((a.G + b.G + c.G + d.G + 2) >> 2),
                    (byte)((a.B + b.B + c.B + d.B + 2) >> 2),
                    (byte)((a.A + b.A + c.A + d.A + 2) >> 2));
            }
        }
    }
}
