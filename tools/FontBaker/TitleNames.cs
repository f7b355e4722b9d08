using System.Text.Json;
using Noctaris.TextAudio;
using Raylib_cs;

namespace Noctaris.Tools.FontBaker;

/// <summary>
/// The game's name as each language writes it, for the title screen's subtitle under the block logo: one
/// picture per language in content/textures/Localization/TitleName, drawn from the bitmap font atlases the
/// game ships (content/fonts) in the logo's gold with a dark outline, centred on a canvas of one size so one
/// quad shows every language unstretched. Latin-script languages show the Latin name letter-spaced. The
/// atlases hold these characters because <see cref="Characters"/> adds them to their sets.
/// <para>Usage: FontBaker title-names [--check]  (--check compares with the committed pictures and writes nothing)</para>
/// </summary>
public static class TitleNames
{
    public const int Width = 512;
    public const int Height = 80;
    private const int Outline = 3;
    private const string Latin = "NOCTARIS";

    /// <summary>
    /// One language's name: the atlas it is drawn from, the text (logical order), the gap between letters and the
    /// size against the atlas's (a script whose letters are small at the atlas's size is drawn larger, as the game does).
    /// </summary>
    public sealed record Entry(ELanguageID Language, string Code, string Atlas, string Name, int Tracking, float Scale = 1f);

    public static readonly Entry[] Entries =
    [
        new(ELanguageID.ENGLISH, "en", "DejaVuSans", Latin, 12),
        new(ELanguageID.FRENCH, "fr", "DejaVuSans", Latin, 12),
        new(ELanguageID.ITALIAN, "it", "DejaVuSans", Latin, 12),
        new(ELanguageID.GERMAN, "de", "DejaVuSans", Latin, 12),
        new(ELanguageID.SPANISH, "es", "DejaVuSans", Latin, 12),
        new(ELanguageID.PORTUGUESE, "pt", "DejaVuSans", Latin, 12),
        new(ELanguageID.POLISH, "pl", "DejaVuSans", Latin, 12),
        new(ELanguageID.RUSSIAN, "ru", "NotoSans", "НОКТАРИС", 12),
        new(ELanguageID.JAPANESE, "ja", "NotoSansCJK-JP", "ノクタリス", 6),
        new(ELanguageID.CHINESE_SIMPLIFIED, "zh", "NotoSansCJK-SC", "诺克塔里斯", 6),
        new(ELanguageID.KOREAN, "ko", "NotoSansCJK-KR", "녹타리스", 6),
        new(ELanguageID.VIETNAMESE, "vi", "DejaVuSans", Latin, 12),
        new(ELanguageID.INDONESIAN, "id", "DejaVuSans", Latin, 12),
        new(ELanguageID.TURKISH, "tr", "DejaVuSans", Latin, 12),
        // Joined letters: any gap would break the joins.
        new(ELanguageID.ARABIC, "ar", "NotoSansArabic", "نوكتاريس", 0, 1.6f),
    ];

    /// <summary>The characters the languages' names are drawn with (Arabic in its display forms), for the atlases' sets.</summary>
    public static string Characters(ELanguageID language) =>
        string.Concat(Entries.Where(e => e.Language == language).Select(Display));

    /// <summary>The name as drawn left to right: Arabic shaped and reversed as the game shows its texts.</summary>
    public static string Display(Entry e) => e.Language == ELanguageID.ARABIC ? LocalizationManager.ToRightToLeft(e.Name) : e.Name;

    public static string Folder(string root) => Path.Combine(root, "content", "textures", "Localization", "TitleName");

    /// <summary>Bakes every picture, or with <paramref name="check"/> compares them with the committed ones; 0 when all agree.</summary>
    public static int Run(string root, bool check)
    {
        string folder = Folder(root);
        Directory.CreateDirectory(folder);
        var atlases = new Dictionary<string, AtlasFont>();
        int stale = 0;
        foreach (var e in Entries)
        {
            if (!atlases.TryGetValue(e.Atlas, out var atlas))
                atlases[e.Atlas] = atlas = AtlasFont.Load(Path.Combine(root, "content", "fonts"), e.Atlas);
            var pixels = Draw(atlas, e);
            string path = Path.Combine(folder, e.Code + ".png");
            if (check)
            {
                if (!SameAs(path, pixels))
                {
                    Console.Error.WriteLine($"{path} is not what the baker draws today: run `dotnet run --project tools/FontBaker -- title-names`.");
                    stale++;
                }
                continue;
            }
            Write(path, pixels);
        }
        foreach (var atlas in atlases.Values) atlas.Dispose();
        Console.WriteLine(check
            ? $"Checked {Entries.Length} title names in {folder}: {(stale == 0 ? "all current" : $"{stale} stale")}"
            : $"Drew {Entries.Length} title names ({Width} x {Height}) into {folder}");
        return stale == 0 ? 0 : 1;
    }

    /// <summary>The picture's pixels (RGBA, top row first).</summary>
    public static byte[] Draw(AtlasFont atlas, Entry e)
    {
        string text = Display(e);
        var glyphs = new List<AtlasFont.Glyph>();
        foreach (var rune in text.EnumerateRunes())
        {
            if (!atlas.Glyphs.TryGetValue(rune.Value, out var g))
                throw new InvalidDataException($"The atlas {atlas.Name} has no U+{rune.Value:X4} for the {e.Language} title name: bake the atlases first.");
            glyphs.Add(g);
        }
        float scale = e.Scale;
        // Centred on the ink: across by the advances, up and down by the letters' drawn extent (scripts differ
        // in how much of their line they fill).
        int inkTop = glyphs.Where(g => g.Height > 0).Min(g => g.OffsetY), inkBottom = glyphs.Max(g => g.OffsetY + g.Height);
        int lineHeight = (int)MathF.Round((inkBottom - inkTop) * scale);
        int width = (int)MathF.Round(glyphs.Sum(g => g.Advance) * scale) + e.Tracking * (glyphs.Count - 1);
        int x0 = (Width - width) / 2, y0 = (Height - lineHeight) / 2;
        if (x0 < Outline || y0 < Outline)
            throw new InvalidDataException($"The {e.Language} title name ({width} x {lineHeight}) does not fit {Width} x {Height}.");

        // Each glyph's rectangle is sampled bilinearly at the entry's scale (at scale 1 that is a plain copy).
        var coverage = new byte[Width * Height];
        float pen = x0;
        foreach (var g in glyphs)
        {
            float left = pen + g.OffsetX * scale, top = y0 + (g.OffsetY - inkTop) * scale;
            int x1 = (int)MathF.Floor(left), y1 = (int)MathF.Floor(top);
            int x2 = (int)MathF.Ceiling(left + g.Width * scale), y2 = (int)MathF.Ceiling(top + g.Height * scale);
            for (int dy = Math.Max(0, y1); dy < Math.Min(Height, y2); dy++)
                for (int dx = Math.Max(0, x1); dx < Math.Min(Width, x2); dx++)
                {
                    float sx = (dx + 0.5f - left) / scale - 0.5f, sy = (dy + 0.5f - top) / scale - 0.5f;
                    byte a = Sample(atlas, g, sx, sy);
                    ref byte c = ref coverage[dy * Width + dx];
                    if (a > c) c = a;
                }
            pen += g.Advance * scale + e.Tracking;
        }

        // The outline: each pixel takes the strongest coverage within the outline's radius.
        var outline = new byte[coverage.Length];
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                byte best = 0;
                for (int oy = -Outline; oy <= Outline; oy++)
                    for (int ox = -Outline; ox <= Outline; ox++)
                    {
                        if (ox * ox + oy * oy > Outline * Outline + 1) continue;
                        int sx = x + ox, sy = y + oy;
                        if ((uint)sx >= Width || (uint)sy >= Height) continue;
                        byte v = coverage[sy * Width + sx];
                        if (v > best) best = v;
                    }
                outline[y * Width + x] = best;
            }

        // The logo's gold, lighter at the top of the line, over a dark blue outline; transparent pixels keep the
        // outline's colour so the mip levels do not darken or lighten the edge.
        (int r, int g, int b) dark = (0x1B, 0x24, 0x33);
        var rgba = new byte[Width * Height * 4];
        for (int y = 0; y < Height; y++)
        {
            int t = Math.Clamp((y - y0) * 255 / Math.Max(1, lineHeight), 0, 255);
            (int r, int g, int b) gold = (0xFF - (0xFF - 0xF2) * t / 255, 0xE2 - (0xE2 - 0xB9) * t / 255, 0x7A - (0x7A - 0x3B) * t / 255);
            for (int x = 0; x < Width; x++)
            {
                int i = y * Width + x, fill = coverage[i], edge = outline[i];
                int o = i * 4;
                rgba[o] = (byte)((gold.r * fill + dark.r * (255 - fill) + 127) / 255);
                rgba[o + 1] = (byte)((gold.g * fill + dark.g * (255 - fill) + 127) / 255);
                rgba[o + 2] = (byte)((gold.b * fill + dark.b * (255 - fill) + 127) / 255);
                rgba[o + 3] = (byte)Math.Max(fill, edge * 230 / 255);
            }
        }
        return rgba;
    }

    /// <summary>The glyph's coverage at a point of its rectangle, blended from the four nearest pixels; nothing outside it.</summary>
    private static byte Sample(AtlasFont atlas, AtlasFont.Glyph g, float x, float y)
    {
        int ix = (int)MathF.Floor(x), iy = (int)MathF.Floor(y);
        float fx = x - ix, fy = y - iy;
        float At(int px, int py) => (uint)px < (uint)g.Width && (uint)py < (uint)g.Height ? atlas.Alpha(g.X + px, g.Y + py) : 0f;
        float top = At(ix, iy) * (1 - fx) + At(ix + 1, iy) * fx;
        float bottom = At(ix, iy + 1) * (1 - fx) + At(ix + 1, iy + 1) * fx;
        return (byte)Math.Clamp((int)MathF.Round(top * (1 - fy) + bottom * fy), 0, 255);
    }

    private static unsafe void Write(string path, byte[] rgba)
    {
        var image = Raylib.GenImageColor(Width, Height, new Color(0, 0, 0, 0));
        try
        {
            new ReadOnlySpan<byte>(rgba).CopyTo(new Span<byte>(image.Data, rgba.Length));
            if (!Raylib.ExportImage(image, path)) throw new IOException($"Could not write {path}.");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private static unsafe bool SameAs(string path, byte[] rgba)
    {
        if (!File.Exists(path)) return false;
        var image = Raylib.LoadImage(path);
        try
        {
            if (image.Width != Width || image.Height != Height) return false;
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            return new ReadOnlySpan<byte>(image.Data, rgba.Length).SequenceEqual(rgba);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>A baked font atlas read back: its glyph rectangles and the coverage of its picture.</summary>
    public sealed class AtlasFont : IDisposable
    {
        public sealed record Glyph(int X, int Y, int Width, int Height, int OffsetX, int OffsetY, int Advance);

        private Image _image;

        private AtlasFont(string name, Image image, int lineHeight, Dictionary<int, Glyph> glyphs)
        {
            Name = name;
            _image = image;
            LineHeight = lineHeight;
            Glyphs = glyphs;
        }

        public string Name { get; }
        public int LineHeight { get; }
        public Dictionary<int, Glyph> Glyphs { get; }

        public static AtlasFont Load(string folder, string name)
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(folder, name + ".json")));
            var glyphs = new Dictionary<int, Glyph>();
            foreach (var g in doc.RootElement.GetProperty("glyphs").EnumerateArray())
            {
                var v = g.EnumerateArray().Select(e => e.GetInt32()).ToArray();
                glyphs[v[0]] = new Glyph(v[1], v[2], v[3], v[4], v[5], v[6], v[7]);
            }
            var image = Raylib.LoadImage(Path.Combine(folder, name + ".png"));
            if (image.Width == 0) throw new FileNotFoundException($"The atlas picture of {name} could not be read.");
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            return new AtlasFont(name, image, doc.RootElement.GetProperty("lineHeight").GetInt32(), glyphs);
        }

        public unsafe byte Alpha(int x, int y) =>
            (uint)x < (uint)_image.Width && (uint)y < (uint)_image.Height ? ((byte*)_image.Data)[(y * _image.Width + x) * 4 + 3] : (byte)0;

        public void Dispose()
        {
            if (_image.Width != 0) Raylib.UnloadImage(_image);
            _image = default;
        }
    }
}
