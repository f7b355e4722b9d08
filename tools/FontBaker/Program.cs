using System.Buffers.Binary;
using System.Globalization;
using System.Text;
using Raylib_cs;

namespace Noctaris.Tools.FontBaker;

/// <summary>
/// Bakes a TrueType font into the bitmap font the engine reads at run time: one atlas PNG (white with
/// the glyph coverage in alpha) and a metrics JSON (per-glyph atlas rectangle, offsets, advance, line
/// height and ascent), plus the font's licence text beside them. Running it again on the same font
/// reproduces the same files.
/// <para>Usage: FontBaker [font.ttf] [output folder] [licence source file]</para>
/// </summary>
public static class Program
{
    private const string DefaultFont = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
    private const string DefaultLicence = "/usr/share/doc/fonts-dejavu-core/copyright";
    private const int FontSize = 48;
    private const int Padding = 4;

    public static int Main(string[] args)
    {
        string fontPath = args.Length > 0 ? args[0] : DefaultFont;
        string outDir = args.Length > 1 ? args[1] : Path.Combine(FindRepositoryRoot(), "content", "fonts");
        string licencePath = args.Length > 2 ? args[2] : DefaultLicence;
        if (!File.Exists(fontPath))
        {
            Console.Error.WriteLine($"Font not found: {fontPath}");
            return 1;
        }
        if (!File.Exists(licencePath))
        {
            Console.Error.WriteLine($"Licence text not found: {licencePath}");
            return 1;
        }
        Directory.CreateDirectory(outDir);
        string name = Path.GetFileNameWithoutExtension(fontPath);
        byte[] ttf = File.ReadAllBytes(fontPath);
        int[] codepoints = CharacterSet();

        var metrics = VerticalMetrics.Read(ttf, FontSize);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        string json = Bake(ttf, codepoints, metrics, name, Path.Combine(outDir, name + ".png"));
        File.WriteAllText(Path.Combine(outDir, name + ".json"), json, new UTF8Encoding(false));
        File.WriteAllText(Path.Combine(outDir, name + ".LICENSE.txt"), LicenceText(name, licencePath), new UTF8Encoding(false));
        Console.WriteLine($"Baked {codepoints.Length} glyphs of {name} at {FontSize} px into {outDir}");
        return 0;
    }

    /// <summary>Printable ASCII, the Latin-1 Supplement and Latin Extended-A (Polish, Czech and the like).</summary>
    private static int[] CharacterSet()
    {
        var list = new List<int>();
        for (int c = 0x20; c <= 0x7E; c++) list.Add(c);
        for (int c = 0xA0; c <= 0xFF; c++) list.Add(c);
        for (int c = 0x100; c <= 0x17F; c++) list.Add(c);
        return list.ToArray();
    }

    private static unsafe string Bake(byte[] ttf, int[] codepoints, VerticalMetrics metrics, string name, string pngPath)
    {
        GlyphInfo* glyphs;
        fixed (byte* data = ttf)
        fixed (int* cps = codepoints)
        {
            glyphs = Raylib.LoadFontData(data, ttf.Length, FontSize, cps, codepoints.Length, FontType.Default);
        }
        if (glyphs == null) throw new InvalidOperationException("The font data could not be read.");

        Rectangle* recs = null;
        Image atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, FontSize, Padding, 0);
        try
        {
            if (!Raylib.ExportImage(atlas, pngPath)) throw new IOException($"Could not write {pngPath}.");

            var sb = new StringBuilder();
            var inv = CultureInfo.InvariantCulture;
            sb.Append("{\n");
            sb.Append("  \"name\": \"").Append(name).Append("\",\n");
            sb.Append("  \"size\": ").Append(FontSize.ToString(inv)).Append(",\n");
            sb.Append("  \"padding\": ").Append(Padding.ToString(inv)).Append(",\n");
            sb.Append("  \"lineHeight\": ").Append(metrics.LineHeight.ToString(inv)).Append(",\n");
            sb.Append("  \"ascent\": ").Append(metrics.Ascent.ToString(inv)).Append(",\n");
            sb.Append("  \"descent\": ").Append(metrics.Descent.ToString(inv)).Append(",\n");
            sb.Append("  \"atlasWidth\": ").Append(atlas.Width.ToString(inv)).Append(",\n");
            sb.Append("  \"atlasHeight\": ").Append(atlas.Height.ToString(inv)).Append(",\n");
            sb.Append("  \"glyphFields\": [\"codepoint\", \"x\", \"y\", \"width\", \"height\", \"offsetX\", \"offsetY\", \"advance\"],\n");
            sb.Append("  \"glyphs\": [\n");
            int spaceAdvance = 0;
            for (int i = 0; i < codepoints.Length; i++)
                if (glyphs[i].Value == ' ') spaceAdvance = glyphs[i].AdvanceX;
            for (int i = 0; i < codepoints.Length; i++)
            {
                GlyphInfo g = glyphs[i];
                Rectangle r = recs[i];
                // Blank glyphs other than the space (no-break space) come back without an advance.
                if (g.AdvanceX == 0 && char.IsWhiteSpace((char)g.Value)) g.AdvanceX = spaceAdvance;
                // A glyph without ink gets no rectangle, so nothing is drawn for it.
                if (!HasInk(g.Image)) r = default;
                sb.Append("    [")
                    .Append(g.Value.ToString(inv)).Append(", ")
                    .Append(((int)r.X).ToString(inv)).Append(", ")
                    .Append(((int)r.Y).ToString(inv)).Append(", ")
                    .Append(((int)r.Width).ToString(inv)).Append(", ")
                    .Append(((int)r.Height).ToString(inv)).Append(", ")
                    .Append(g.OffsetX.ToString(inv)).Append(", ")
                    .Append(g.OffsetY.ToString(inv)).Append(", ")
                    .Append(g.AdvanceX.ToString(inv)).Append(']')
                    .Append(i + 1 < codepoints.Length ? ",\n" : "\n");
            }
            sb.Append("  ]\n}\n");
            return sb.ToString();
        }
        finally
        {
            Raylib.UnloadImage(atlas);
            Raylib.MemFree(recs);
            Raylib.UnloadFontData(glyphs, codepoints.Length);
        }
    }

    /// <summary>True when the glyph's (grayscale) image has any covered pixel.</summary>
    private static unsafe bool HasInk(Image image)
    {
        if (image.Data == null) return false;
        var pixels = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height);
        return pixels.IndexOfAnyExcept((byte)0) >= 0;
    }

    private static string LicenceText(string name, string licencePath)
    {
        // Keep the licence of the font files themselves; the packaging's own licence does not apply here.
        string[] lines = File.ReadAllLines(licencePath);
        var sb = new StringBuilder();
        sb.Append(name).Append(".png and ").Append(name).Append(".json are a bitmap rendering (")
            .Append(FontSize.ToString(CultureInfo.InvariantCulture))
            .Append(" px) of the DejaVu Sans typeface made by tools/FontBaker.\n")
            .Append("The typeface is covered by the licence below, reproduced from the font package.\n\n");
        foreach (string line in lines)
        {
            // The file lists the fonts first, then the packaging; stop at the first other "Files:" block.
            if (line.StartsWith("Files:", StringComparison.Ordinal) && line.Trim() != "Files: *") break;
            sb.Append(line.TrimEnd()).Append('\n');
        }
        return sb.ToString();
    }

    private static string FindRepositoryRoot()
    {
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Noctaris.sln"))) return dir.FullName;
        throw new DirectoryNotFoundException("Run the baker inside the repository or pass the output folder.");
    }

    /// <summary>The font's ascent and descent in pixels at a size, as the rasteriser scales them.</summary>
    private readonly record struct VerticalMetrics(int Ascent, int Descent, int LineHeight)
    {
        public static VerticalMetrics Read(byte[] ttf, int pixelHeight)
        {
            int tables = BinaryPrimitives.ReadUInt16BigEndian(ttf.AsSpan(4));
            for (int i = 0; i < tables; i++)
            {
                int rec = 12 + i * 16;
                string tag = Encoding.ASCII.GetString(ttf, rec, 4);
                if (tag != "hhea") continue;
                int at = (int)BinaryPrimitives.ReadUInt32BigEndian(ttf.AsSpan(rec + 8));
                int ascender = BinaryPrimitives.ReadInt16BigEndian(ttf.AsSpan(at + 4));
                int descender = BinaryPrimitives.ReadInt16BigEndian(ttf.AsSpan(at + 6));
                int lineGap = BinaryPrimitives.ReadInt16BigEndian(ttf.AsSpan(at + 8));
                // The rasteriser scales so that ascent - descent spans the pixel height.
                float scale = pixelHeight / (float)(ascender - descender);
                int ascent = (int)(ascender * scale);
                int descent = (int)MathF.Ceiling(-descender * scale);
                int lineHeight = (int)MathF.Round((ascender - descender + lineGap) * scale);
                return new VerticalMetrics(ascent, descent, lineHeight);
            }
            throw new InvalidDataException("The font has no horizontal header table.");
        }
    }
}
