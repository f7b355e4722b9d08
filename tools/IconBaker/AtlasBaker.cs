using System.Globalization;
using System.Text;
using SkiaSharp;
using Svg.Skia;

namespace Noctaris.Tools.IconBaker;

/// <summary>Rasterises the listed icons, outlines them and packs them row by row into one atlas.</summary>
public static class AtlasBaker
{
    /// <summary>Atlas width in pixels; the height is as many rows of cells as the icons need.</summary>
    public const int AtlasWidth = 1024;

    /// <summary>The outline's colour: dark enough to part a tinted icon from any panel.</summary>
    private static readonly (byte R, byte G, byte B) Dark = (16, 20, 32);

    /// <summary>The baked atlas: RGBA pixels, top row first, its PNG and its JSON map.</summary>
    public sealed record Result(byte[] Pixels, int Width, int Height, byte[] Png, string Map, int Count);

    public static Result Bake(IconList list, IconSet set)
    {
        int perRow = AtlasWidth / list.Cell;
        int rows = (list.Icons.Count + perRow - 1) / perRow;
        int width = AtlasWidth, height = Math.Max(1, rows) * list.Cell;
        var pixels = new byte[width * height * 4];
        var map = new StringBuilder();
        map.Append("{\n  \"atlas\": \"").Append(list.Atlas).Append("\",\n");
        map.Append(CultureInfo.InvariantCulture, $"  \"width\": {width},\n  \"height\": {height},\n");
        map.Append("  \"origin\": \"top-left\",\n");
        map.Append("  \"source\": \"@iconify-json/game-icons (CC BY 3.0), see Icons.LICENSE.txt\",\n");
        map.Append("  \"cellFields\": [\"name\", \"x\", \"y\", \"width\", \"height\", \"icon\"],\n  \"cells\": [\n");
        for (int i = 0; i < list.Icons.Count; i++)
        {
            var (name, icon) = list.Icons[i];
            int cx = i % perRow * list.Cell, cy = i / perRow * list.Cell;
            byte[] cell = Cell(set.Svg(icon, list.Cell - 2 * (list.Outline + 2)), list.Cell, list.Outline);
            for (int y = 0; y < list.Cell; y++)
                Buffer.BlockCopy(cell, y * list.Cell * 4, pixels, ((cy + y) * width + cx) * 4, list.Cell * 4);
            map.Append(CultureInfo.InvariantCulture, $"    [\"{name}\", {cx}, {cy}, {list.Cell}, {list.Cell}, \"{icon}\"]");
            map.Append(i + 1 < list.Icons.Count ? ",\n" : "\n");
        }
        map.Append("  ]\n}\n");
        return new Result(pixels, width, height, Png(pixels, width, height), map.ToString(), list.Icons.Count);
    }

    /// <summary>
    /// One cell: the icon's coverage rasterised in the middle, then an outline of <paramref name="outline"/> pixels
    /// around it (the coverage spread over a disc with a soft rim), white over dark.
    /// </summary>
    private static byte[] Cell(string svgText, int cell, int outline)
    {
        var coverage = new float[cell * cell];
        using (var svg = new SKSvg())
        {
            if (svg.FromSvg(svgText) is not { } picture) throw new FormatException("An icon's SVG could not be read.");
            var info = new SKImageInfo(cell, cell, SKColorType.Rgba8888, SKAlphaType.Premul);
            using var bitmap = new SKBitmap(info);
            using (var canvas = new SKCanvas(bitmap))
            {
                canvas.Clear(SKColors.Transparent);
                canvas.Translate(outline + 2, outline + 2);
                canvas.DrawPicture(picture);
            }
            var span = bitmap.GetPixelSpan();
            for (int i = 0; i < coverage.Length; i++) coverage[i] = span[i * 4 + 3] / 255f;
        }
        var spread = Spread(coverage, cell, outline);
        var rgba = new byte[cell * cell * 4];
        for (int i = 0; i < coverage.Length; i++)
        {
            float a = Math.Max(coverage[i], spread[i]);
            if (a <= 0f) continue;
            float white = coverage[i] / a;
            rgba[i * 4] = (byte)MathF.Round(Dark.R + (255 - Dark.R) * white);
            rgba[i * 4 + 1] = (byte)MathF.Round(Dark.G + (255 - Dark.G) * white);
            rgba[i * 4 + 2] = (byte)MathF.Round(Dark.B + (255 - Dark.B) * white);
            rgba[i * 4 + 3] = (byte)MathF.Round(a * 255f);
        }
        return rgba;
    }

    /// <summary>The largest coverage within <paramref name="radius"/> of each pixel, fading over the last pixel.</summary>
    private static float[] Spread(float[] coverage, int size, int radius)
    {
        var result = new float[coverage.Length];
        if (radius == 0) return result;
        var offsets = new List<(int Dx, int Dy, float Weight)>();
        for (int dy = -radius; dy <= radius; dy++)
            for (int dx = -radius; dx <= radius; dx++)
            {
                float weight = Math.Clamp(radius + 0.5f - MathF.Sqrt(dx * dx + dy * dy), 0f, 1f);
                if (weight > 0f) offsets.Add((dx, dy, weight));
            }
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float best = 0f;
                foreach (var (dx, dy, weight) in offsets)
                {
                    int sx = x + dx, sy = y + dy;
                    if ((uint)sx >= (uint)size || (uint)sy >= (uint)size) continue;
                    float v = coverage[sy * size + sx] * weight;
                    if (v > best) best = v;
                }
                result[y * size + x] = best;
            }
        return result;
    }

    public static byte[] Png(byte[] pixels, int width, int height)
    {
        using var stream = new MemoryStream();
        new StbImageWriteSharp.ImageWriter().WritePng(pixels, width, height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, stream);
        return stream.ToArray();
    }
}

/// <summary>Compares a PNG file's pixels with baked ones, allowing the last bit of rounding a different processor may give.</summary>
public static class PngCompare
{
    private const int Tolerance = 3;

    public static string? Difference(byte[] png, byte[] pixels, int width, int height)
    {
        var image = StbImageSharp.ImageResult.FromMemory(png, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        if (image.Width != width || image.Height != height) return $"is {image.Width}x{image.Height}, the baker makes {width}x{height}";
        int off = 0, worst = 0;
        for (int i = 0; i < pixels.Length; i++)
        {
            int d = Math.Abs(image.Data[i] - pixels[i]);
            if (d > Tolerance) off++;
            worst = Math.Max(worst, d);
        }
        return off == 0 ? null : string.Create(CultureInfo.InvariantCulture, $"{off} channel values differ by more than {Tolerance} (at most {worst})");
    }
}
