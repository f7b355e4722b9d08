/*
 * Bakes one atlas cell per card from a JSON list, using the icon names and SVG bodies that its
 * caller has already loaded. Bake resolves the whole list first, then walks the cards in list
 * order: Picture paints each cell, and Bake copies it into the shared pixel buffer and adds its
 * line to the JSON map. Picture layers disc, main icon and badge on a canvas, calling Draw for
 * both icons, and turns the premultiplied result into straight RGBA. The packing and the result
 * type follow AtlasBaker, whose width and PNG writer are reused. A bad entry or an unknown icon
 * throws, so no partial atlas is returned.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using SkiaSharp;

namespace Noctaris.Tools.IconBaker;

/// <summary>
/// Each card's picture, composed from the icon set: a disc in the colour of the card's kind with the icon of what
/// the card does in white over it and a badge of how (faster, luckier, timed...) in its corner, all outlined dark.
/// The cards' pictures are packed into their own atlas (cells "card01", "card02" ... by card number).
/// </summary>
public static class CardPictures
{
    public static AtlasBaker.Result Bake(string listPath, IconList icons, IconSet set)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(listPath), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip });
        var root = doc.RootElement;
        string atlas = root.GetProperty("atlas").GetString()!;
        int cell = root.GetProperty("cell").GetInt32();
        // ToDictionary throws on a repeated name; IconList.Read has already rejected duplicates.
        var byMeaning = icons.Icons.ToDictionary(i => i.Name, i => i.Icon, StringComparer.Ordinal);
        string Icon(string meaning) => byMeaning.TryGetValue(meaning, out string? icon)
            ? icon
            : throw new FormatException($"{listPath}: \"{meaning}\" is not a name of Icons.json");
        // ToList checks every entry before any drawing starts. Cells follow the order of the JSON
        // properties, not the numeric order of the cards.
        var cards = root.GetProperty("cards").EnumerateObject().Select(p =>
        {
            var v = p.Value.EnumerateArray().Select(e => e.GetString()!).ToArray();
            if (v.Length != 3 || !SKColor.TryParse(v[2], out var colour)) throw new FormatException($"{listPath}: card {p.Name} must be [icon, badge, \"#RRGGBB\"]");
            return (Number: p.Name, Main: v[0], Badge: v[1], Colour: colour);
        }).ToList();

        int perRow = AtlasBaker.AtlasWidth / cell;
        // Rounds the rows up: with 128-pixel cells, 8 fit in a row, so 20 cards take (20 + 7) / 8
        // = 3 rows and a height of 384.
        int width = AtlasBaker.AtlasWidth, height = (cards.Count + perRow - 1) / perRow * cell;
        var pixels = new byte[width * height * 4];
        var map = new StringBuilder();
        map.Append("{\n  \"atlas\": \"").Append(atlas).Append("\",\n");
        map.Append(CultureInfo.InvariantCulture, $"  \"width\": {width},\n  \"height\": {height},\n  \"origin\": \"top-left\",\n");
        map.Append("  \"source\": \"composed from @iconify-json/game-icons (CC BY 3.0), see ../Icons/Icons.LICENSE.txt\",\n");
        map.Append("  \"cellFields\": [\"name\", \"x\", \"y\", \"width\", \"height\", \"icons\"],\n  \"cells\": [\n");
        for (int i = 0; i < cards.Count; i++)
        {
            var c = cards[i];
            int cx = i % perRow * cell, cy = i / perRow * cell;
            // A badge may carry a direction, as in "name:right". The turns suit an icon that
            // points down: -90 degrees takes down to right, 90 to left, and any other direction
            // gives 180, up. Without exactly one colon the whole text is looked up as a name,
            // unturned.
            var (badge, degrees) = c.Badge.Split(':') is [var b, var dir] ? (b, dir == "right" ? -90f : dir == "left" ? 90f : 180f) : (c.Badge, 0f);
            var picture = Picture(set, cell, Icon(c.Main), Icon(badge), degrees, c.Colour);
            // Rows are adjacent in the cell but a full atlas width apart in the atlas, so each is
            // copied separately.
            for (int y = 0; y < cell; y++) Buffer.BlockCopy(picture, y * cell * 4, pixels, ((cy + y) * width + cx) * 4, cell * 4);
            // The number is the JSON key unchanged, so "card01" needs the key "01". The last field
            // holds the list's meanings, not the set's icon names.
            map.Append(CultureInfo.InvariantCulture, $"    [\"card{c.Number}\", {cx}, {cy}, {cell}, {cell}, \"{c.Main} {c.Badge}\"]");
            map.Append(i + 1 < cards.Count ? ",\n" : "\n");
        }
        map.Append("  ]\n}\n");
        return new AtlasBaker.Result(pixels, width, height, AtlasBaker.Png(pixels, width, height), map.ToString(), cards.Count);
    }

    private static byte[] Picture(IconSet set, int size, string main, string badge, float badgeDegrees, SKColor colour)
    {
        var info = new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var bitmap = new SKBitmap(info);
        using (var c = new SKCanvas(bitmap))
        {
            c.Clear(SKColors.Transparent);
            float m = size / 2f;
            using (var rim = new SKPaint { IsAntialias = true, Color = new SKColor(14, 18, 30) }) c.DrawCircle(m, m, m - 2, rim);
            using (var disc = new SKPaint { IsAntialias = true })
            {
                // The gradient's centre sits above the middle, so the disc's lower edge lies
                // beyond its radius, where Clamp holds the darker colour.
                disc.Shader = SKShader.CreateRadialGradient(new SKPoint(m, m * 0.7f), m, [Lighter(colour, 0.35f), colour, Darker(colour, 0.35f)],
                    [0f, 0.6f, 1f], SKShaderTileMode.Clamp);
                c.DrawCircle(m, m, m - 6, disc);
            }
            Draw(c, set, main, size * 0.62f, m - size * 0.33f, m - size * 0.34f, 0f, new SKColor(246, 248, 255), 4);
            // The badge's diameter. Its dark circle ends 2 pixels inside the cell's right and
            // bottom edges at any size, since -3 + 1 = -2.
            float b = size * 0.4f;
            using (var spot = new SKPaint { IsAntialias = true, Color = new SKColor(14, 18, 30) }) c.DrawCircle(size - b / 2f - 3, size - b / 2f - 3, b / 2f + 1, spot);
            using (var spot = new SKPaint { IsAntialias = true, Color = new SKColor(255, 214, 90) }) c.DrawCircle(size - b / 2f - 3, size - b / 2f - 3, b / 2f - 2, spot);
            Draw(c, set, badge, b * 0.7f, size - b / 2f - 3 - b * 0.35f, size - b / 2f - 3 - b * 0.35f, badgeDegrees, new SKColor(30, 26, 20), 0);
        }
        var premul = bitmap.GetPixelSpan();
        var rgba = new byte[size * size * 4];
        // Undoes the premultiplication, rounding to nearest: 64 at alpha 128 becomes (16320 + 64)
        // / 128 = 128. Alpha 0 is skipped because it would divide by zero, leaving transparent
        // black.
        for (int i = 0; i < size * size; i++)
        {
            int a = premul[i * 4 + 3];
            rgba[i * 4 + 3] = (byte)a;
            if (a == 0) continue;
            for (int k = 0; k < 3; k++) rgba[i * 4 + k] = (byte)Math.Min(255, (premul[i * 4 + k] * 255 + a / 2) / a);
        }
        return rgba;
    }

    /// <summary>
    /// Here x and y are the top left corner of the unturned icon's square.
    /// </summary>
    private static void Draw(SKCanvas c, IconSet set, string icon, float size, float x, float y, float degrees, SKColor colour, int outline)
    {
        using var svg = new Svg.Skia.SKSvg();
        if (svg.FromSvg(set.Svg(icon, (int)MathF.Round(size))) is not { } picture) throw new FormatException($"The icon \"{icon}\" could not be read.");
        c.Save();
        // The calls act on the icon in reverse order: its centre moves to the origin, it turns
        // there, then it moves into place.
        c.Translate(x + size / 2f, y + size / 2f);
        c.RotateDegrees(degrees);
        c.Translate(-size / 2f, -size / 2f);
        if (outline > 0)
        {
            // SrcIn keeps the icon's alpha and replaces its colour; the dilation widens that
            // shape, and the body drawn afterwards leaves only the rim showing.
            using var dark = new SKPaint
            {
                ColorFilter = SKColorFilter.CreateBlendMode(new SKColor(14, 18, 30), SKBlendMode.SrcIn),
                ImageFilter = SKImageFilter.CreateDilate(outline, outline),
            };
            c.DrawPicture(picture, dark);
        }
        using var body = new SKPaint { ColorFilter = SKColorFilter.CreateBlendMode(colour, SKBlendMode.SrcIn) };
        c.DrawPicture(picture, body);
        c.Restore();
    }

    /// <summary>
    /// Moves each channel the fraction t towards 255, dropping decimals: 100 at 0.35 gives 154.
    /// Keep t within 0..1 so the result fits a byte.
    /// </summary>
    private static SKColor Lighter(SKColor c, float t) =>
        new((byte)(c.Red + (255 - c.Red) * t), (byte)(c.Green + (255 - c.Green) * t), (byte)(c.Blue + (255 - c.Blue) * t));

    private static SKColor Darker(SKColor c, float t) => new((byte)(c.Red * (1 - t)), (byte)(c.Green * (1 - t)), (byte)(c.Blue * (1 - t)));
}
