/*
 * Builds a sheet of screenshots in one RGBA byte array, row by row with four bytes a pixel, and
 * encodes it as a PNG at the end. Write computes the sheet's size from the tile constants, then
 * gives each screen a cell holding its scaled picture or a plain tile, with its label blended
 * below. Screenshots and label text both go through Downscale; the nested Font first composes text
 * at the atlas's own size. The drawing helpers take the sheet's width to find a row and do no
 * clipping, so callers must pass rectangles that lie inside the sheet.
 */
using System.Text.Json;
using StbImageSharp;
using StbImageWriteSharp;

namespace Noctaris.Tools.ScreenReview;

/// <summary>
/// One PNG of every screenshot of a language, scaled down side by side with its screen's name written under it
/// (with the game's baked Latin font); a screen that could not be opened shows as a red tile.
/// </summary>
public static class ContactSheet
{
    private const int TileWidth = 216;
    private const int Columns = 6;
    /// <summary>
    /// Text is drawn 6 pixels smaller than this and starts 3 below the tile, which leaves 3 free
    /// under it.
    /// </summary>
    private const int LabelHeight = 22;
    private const int Gap = 8;

    public static void Write(string path, IReadOnlyList<(string Name, string? Shot)> screens, string fontDir)
    {
        var font = Font.Load(fontDir);
        int tileHeight = TileWidth * 16 / 9;
        // Rounds up, so 7 screens take (7 + 5) / 6 = 2 rows; an empty list would give 0, and the
        // minimum of 1 keeps a sheet to encode.
        int rows = Math.Max(1, (screens.Count + Columns - 1) / Columns);
        int width = Columns * (TileWidth + Gap) + Gap, height = rows * (tileHeight + LabelHeight + Gap) + Gap;
        var sheet = new byte[width * height * 4];
        Fill(sheet, width, 0, 0, width, height, (24, 28, 40));
        for (int i = 0; i < screens.Count; i++)
        {
            // Cells fill left to right, then down: with tiles 384 high, i = 7 is column 1, row 1,
            // at x 8 + 224 = 232 and y 8 + 414 = 422.
            int x0 = Gap + i % Columns * (TileWidth + Gap), y0 = Gap + i / Columns * (tileHeight + LabelHeight + Gap);
            var (name, shot) = screens[i];
            if (shot is not null && File.Exists(shot))
            {
                var image = ImageResult.FromMemory(File.ReadAllBytes(shot), StbImageSharp.ColorComponents.RedGreenBlueAlpha);
                // Keeps the proportions up to the tile's height: 1080x1920 gives 384, while
                // 1080x2400 would give 480 and is squeezed to 384, not cropped. A wide picture
                // leaves background below it.
                int h = Math.Min(tileHeight, image.Height * TileWidth / image.Width);
                Blit(sheet, width, x0, y0, Downscale(image.Data, image.Width, image.Height, TileWidth, h), TileWidth, h);
            }
            else
            {
                Fill(sheet, width, x0, y0, TileWidth, tileHeight, (120, 24, 24));
                name += " (cannot open)";
            }
            var (label, lw, lh) = font.Render(name, LabelHeight - 6);
            // The cut stops a long name from running into the next tile; lw is still passed whole
            // because it is the row length of the label's pixels.
            Blend(sheet, width, x0, y0 + tileHeight + 3, label, Math.Min(lw, TileWidth), lw, lh);
        }
        // Opened only once the whole sheet is drawn, so an exception before this leaves an earlier
        // file at the path as it was.
        using var stream = File.Create(path);
        new ImageWriter().WritePng(sheet, width, height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, stream);
    }

    private static void Fill(byte[] dst, int dw, int x0, int y0, int w, int h, (byte R, byte G, byte B) c)
    {
        for (int y = y0; y < y0 + h; y++)
            for (int x = x0; x < x0 + w; x++)
            {
                int o = (y * dw + x) * 4;
                dst[o] = c.R; dst[o + 1] = c.G; dst[o + 2] = c.B; dst[o + 3] = 255;
            }
    }

    private static void Blit(byte[] dst, int dw, int x0, int y0, byte[] src, int sw, int sh)
    {
        // BlockCopy counts in bytes, hence the factor 4 on offsets and length. Source alpha is
        // copied too, without blending.
        for (int y = 0; y < sh; y++) Buffer.BlockCopy(src, y * sw * 4, dst, ((y0 + y) * dw + x0) * 4, sw * 4);
    }

    /// <summary>White text by its coverage (the source's alpha) over the sheet, cut at <paramref name="cut"/> pixels.</summary>
    private static void Blend(byte[] dst, int dw, int x0, int y0, byte[] src, int cut, int sw, int sh)
    {
        for (int y = 0; y < sh; y++)
            for (int x = 0; x < cut; x++)
            {
                int a = src[(y * sw + x) * 4 + 3];
                int o = ((y0 + y) * dw + x0 + x) * 4;
                // Mixes towards grey level 235: coverage 0 keeps the background, 255 gives 235,
                // and 128 over 24 gives 129. The sheet's own alpha is left alone.
                for (int c = 0; c < 3; c++) dst[o + c] = (byte)((dst[o + c] * (255 - a) + 235 * a) / 255);
            }
    }

    /// <summary>Area-averaged scaling down of RGBA pixels.</summary>
    public static byte[] Downscale(byte[] src, int sw, int sh, int dw, int dh)
    {
        var dst = new byte[dw * dh * 4];
        Span<int> sum = stackalloc int[4];
        for (int y = 0; y < dh; y++)
        {
            // Source rows averaged into row y, end excluded: 5 rows into 2 gives 0-1 and 2-4. The
            // minimum of one row keeps the divisor n above zero when the target is larger than the
            // source, which then repeats rows.
            int ya = y * sh / dh, yb = Math.Max(ya + 1, (y + 1) * sh / dh);
            for (int x = 0; x < dw; x++)
            {
                int xa = x * sw / dw, xb = Math.Max(xa + 1, (x + 1) * sw / dw);
                sum.Clear();
                for (int sy = ya; sy < yb; sy++)
                    for (int sx = xa; sx < xb; sx++)
                        for (int c = 0; c < 4; c++) sum[c] += src[(sy * sw + sx) * 4 + c];
                int n = (yb - ya) * (xb - xa);
                for (int c = 0; c < 4; c++) dst[(y * dw + x) * 4 + c] = (byte)(sum[c] / n);
            }
        }
        return dst;
    }

    /// <summary>The game's baked Latin font (content/fonts/DejaVuSans): glyph cells of a white atlas with coverage in alpha.</summary>
    private sealed class Font
    {
        private readonly ImageResult _atlas;
        private readonly Dictionary<int, int[]> _glyphs;
        private readonly int _lineHeight;

        private Font(ImageResult atlas, Dictionary<int, int[]> glyphs, int lineHeight)
        {
            _atlas = atlas;
            _glyphs = glyphs;
            _lineHeight = lineHeight;
        }

        public static Font Load(string dir)
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "DejaVuSans.json")));
            var root = doc.RootElement;
            var glyphs = new Dictionary<int, int[]>();
            foreach (var g in root.GetProperty("glyphs").EnumerateArray())
            {
                var v = g.EnumerateArray().Select(e => e.GetInt32()).ToArray();
                // Keyed by codepoint; a repeated one replaces the earlier entry.
                glyphs[v[0]] = v;
            }
            var atlas = ImageResult.FromMemory(File.ReadAllBytes(Path.Combine(dir, "DejaVuSans.png")), StbImageSharp.ColorComponents.RedGreenBlueAlpha);
            return new Font(atlas, glyphs, root.GetProperty("lineHeight").GetInt32());
        }

        /// <summary>The text at the font's size, scaled to <paramref name="height"/> pixels: pixels, width, height.</summary>
        public (byte[] Pixels, int Width, int Height) Render(string text, int height)
        {
            int width = 2;
            // Must add up the same advances as the drawing loop below, including a third of a line
            // for a character with no glyph. The starting 2 is a one-pixel margin at each side.
            foreach (char c in text) width += _glyphs.TryGetValue(c, out var g) ? g[7] : _lineHeight / 3;
            var full = new byte[width * _lineHeight * 4];
            int pen = 1;
            foreach (char c in text)
            {
                if (!_glyphs.TryGetValue(c, out var g)) { pen += _lineHeight / 3; continue; }
                // codepoint, x, y, width, height, offsetX, offsetY (from the line's top), advance
                for (int y = 0; y < g[4]; y++)
                    for (int x = 0; x < g[3]; x++)
                    {
                        int tx = pen + g[5] + x, ty = g[6] + y;
                        // The cast turns a negative coordinate into a huge one, so one comparison
                        // per axis drops pixels past either edge.
                        if ((uint)tx >= (uint)width || (uint)ty >= (uint)_lineHeight) continue;
                        // Only alpha is filled in; colour stays zero, as Blend reads nothing but
                        // coverage.
                        full[(ty * width + tx) * 4 + 3] = _atlas.Data[((g[2] + y) * _atlas.Width + g[1] + x) * 4 + 3];
                    }
                pen += g[7];
            }
            // Scales the width by the same ratio as the height: 100 wide at line height 32 becomes
            // 50 at height 16.
            int w = Math.Max(1, width * height / _lineHeight);
            return (Downscale(full, width, _lineHeight, w, height), w, height);
        }
    }
}
