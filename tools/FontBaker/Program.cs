using System.Buffers.Binary;
using System.Globalization;
using System.Text;
using Noctaris.TextAudio;
using Raylib_cs;

namespace Noctaris.Tools.FontBaker;

/// <summary>
/// Bakes TrueType and OpenType fonts into the bitmap fonts the engine reads at run time: one atlas PNG
/// (white with the glyph coverage in alpha) and a metrics JSON (per-glyph atlas rectangle, offsets, advance,
/// line height and ascent), plus the fonts' licence text beside them. Running it again on the same fonts and
/// the same text table reproduces the same files.
/// <para>Without arguments it bakes every atlas of <see cref="Atlases"/> into content/fonts: the default font
/// with its fixed Latin set, and one atlas per script of the text table holding printable ASCII and the
/// characters the table's languages use (for Arabic also the joining forms its texts are shaped into). A
/// character comes from the first source font that has it; one that none has is left out, so it draws "?".
/// The fonts come from Debian's packages fonts-dejavu-core, fonts-noto-core and fonts-noto-cjk. It also draws
/// the cube-pixel font's glyph images (<see cref="CubeGlyphs"/>), and afterwards, from the baked atlases, the title
/// screen's localized names (<see cref="TitleNames"/>).</para>
/// <para>Usage: FontBaker                                  (every atlas, then the title names)
///        FontBaker title-names [--check]              (only the title names)
///        FontBaker [font.ttf] [output folder] [licence]  (one font with the default Latin set)</para>
/// </summary>
public static class Program
{
    private const string DejaVu = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
    private const string DejaVuLicence = "/usr/share/doc/fonts-dejavu-core/copyright";
    private const string NotoSans = "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf";
    private const string NotoArabic = "/usr/share/fonts/truetype/noto/NotoSansArabic-Regular.ttf";
    private const string NotoLicence = "/usr/share/doc/fonts-noto-core/copyright";
    private const string NotoCjk = "/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc";
    private const string NotoCjkLicence = "/usr/share/doc/fonts-noto-cjk/copyright";
    private const int FontSize = 48;
    private const int Padding = 4;

    /// <summary>One source font: a file and, for a collection (.ttc), the face in it.</summary>
    private sealed record Source(string Path, int Face = 0);

    /// <summary>
    /// One atlas to bake: its file name, size, source fonts in order of preference, the characters, the licence
    /// file and the typeface's name for the licence note.
    /// </summary>
    private sealed record Atlas(string Name, int Size, Source[] Sources, Func<string, int[]> Characters, string Licence,
        string Typeface, bool LicenceParagraph = true, bool AskCharacterMap = true);

    private static readonly Atlas[] Atlases =
    [
        new("DejaVuSans", FontSize, [new(DejaVu)], _ => LatinSet(), DejaVuLicence, "DejaVu Sans", LicenceParagraph: false,
            AskCharacterMap: false),
        new("NotoSans", FontSize, [new(NotoSans)],
            root => TableSet(root, ELanguageID.RUSSIAN, ELanguageID.VIETNAMESE, ELanguageID.TURKISH), NotoLicence, "Noto Sans"),
        new("NotoSansArabic", FontSize, [new(NotoArabic), new(NotoSans)], root => TableSet(root, ELanguageID.ARABIC), NotoLicence,
            "Noto Sans Arabic (Latin from Noto Sans)"),
        new("NotoSansCJK-JP", FontSize, [new(NotoCjk, 0)], root => TableSet(root, ELanguageID.JAPANESE), NotoCjkLicence, "Noto Sans CJK JP"),
        new("NotoSansCJK-SC", FontSize, [new(NotoCjk, 2)], root => TableSet(root, ELanguageID.CHINESE_SIMPLIFIED), NotoCjkLicence, "Noto Sans CJK SC"),
        new("NotoSansCJK-KR", FontSize, [new(NotoCjk, 1)], root => TableSet(root, ELanguageID.KOREAN), NotoCjkLicence, "Noto Sans CJK KR"),
    ];

    public static int Main(string[] args)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (args.Length > 0 && args[0] == "title-names")
            return TitleNames.Run(FindRepositoryRoot(), check: args.Skip(1).Contains("--check"));
        if (args.Length > 0)
        {
            string fontPath = args[0];
            string outDir = args.Length > 1 ? args[1] : Path.Combine(FindRepositoryRoot(), "content", "fonts");
            string licencePath = args.Length > 2 ? args[2] : DejaVuLicence;
            var single = new Atlas(Path.GetFileNameWithoutExtension(fontPath), FontSize, [new(fontPath)], _ => LatinSet(), licencePath,
                Path.GetFileNameWithoutExtension(fontPath), LicenceParagraph: false, AskCharacterMap: false);
            return BakeAll([single], outDir, "");
        }
        string root = FindRepositoryRoot();
        int result = BakeAll(Atlases, Path.Combine(root, "content", "fonts"), root);
        if (result == 0) CubeGlyphs.Write(Path.Combine(root, "content", "textures", "Fonts"));
        if (result == 0) result = TitleNames.Run(root, check: false);
        return result;
    }

    private static int BakeAll(IEnumerable<Atlas> atlases, string outDir, string root)
    {
        foreach (var atlas in atlases)
        {
            foreach (var source in atlas.Sources)
            {
                if (File.Exists(source.Path)) continue;
                Console.Error.WriteLine($"Font not found: {source.Path} (install fonts-dejavu-core, fonts-noto-core and fonts-noto-cjk)");
                return 1;
            }
            if (!File.Exists(atlas.Licence))
            {
                Console.Error.WriteLine($"Licence text not found: {atlas.Licence}");
                return 1;
            }
            Directory.CreateDirectory(outDir);
            int count = Bake(atlas, atlas.Characters(root), outDir, out int missing);
            File.WriteAllText(Path.Combine(outDir, atlas.Name + ".LICENSE.txt"), LicenceText(atlas), new UTF8Encoding(false));
            Console.WriteLine($"Baked {count} glyphs of {atlas.Name} at {atlas.Size} px into {outDir}" +
                (missing > 0 ? $"; {missing} characters no source font has were left out" : ""));
        }
        return 0;
    }

    /// <summary>Printable ASCII, the Latin-1 Supplement and Latin Extended-A (Polish, Czech and the like).</summary>
    private static int[] LatinSet()
    {
        var list = new List<int>();
        for (int c = 0x20; c <= 0x7E; c++) list.Add(c);
        for (int c = 0xA0; c <= 0xFF; c++) list.Add(c);
        for (int c = 0x100; c <= 0x17F; c++) list.Add(c);
        return list.ToArray();
    }

    /// <summary>
    /// Printable ASCII (numbers, names and the "?" for what is missing) and every character the languages'
    /// texts use, in code point order; for Arabic also what those texts become for display.
    /// </summary>
    private static int[] TableSet(string root, params ELanguageID[] languages)
    {
        string path = Path.Combine(root, "content", "text", "Localization.json");
        var table = LocalizationTable.Parse(File.ReadAllText(path), path);
        var set = new SortedSet<int>();
        for (int c = 0x20; c <= 0x7E; c++) set.Add(c);
        foreach (var language in languages)
        {
            AddCodepoints(set, LocalizationManager.UsedCharacters(table.Rows, language));
            AddCodepoints(set, TitleNames.Characters(language));
            if (language != ELanguageID.ARABIC) continue;
            int column = 1 + (int)language;
            foreach (var row in table.Rows.Skip(1))
                if (column < row.Length && row[column] is { } text) AddCodepoints(set, LocalizationManager.ToRightToLeft(text));
        }
        set.Remove('\n');
        set.Remove('\r');
        return set.ToArray();
    }

    private static void AddCodepoints(SortedSet<int> set, string text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length)
            {
                cp = char.ConvertToUtf32(text[i], text[i + 1]);
                i++;
            }
            set.Add(cp);
        }
    }

    /// <summary>One source font read into memory, with what the baker needs of its tables.</summary>
    private sealed class FontFile
    {
        public FontFile(Source source)
        {
            byte[] file = File.ReadAllBytes(source.Path);
            Data = IsCollection(file) ? ExtractFace(file, source.Face) : file;
            Cmap = CharacterMap.Read(Data);
            Metrics = VerticalMetrics.ReadUnits(Data);
        }

        public byte[] Data { get; }
        public CharacterMap Cmap { get; }
        public VerticalMetrics Metrics { get; }
    }

    private static unsafe int Bake(Atlas job, int[] wanted, string outDir, out int missing)
    {
        var fonts = job.Sources.Select(s => new FontFile(s)).ToArray();
        var primary = fonts[0];
        // Each character from the first font that has it (the default font bakes its fixed set whole, as it always did).
        var perFont = new List<int>[fonts.Length];
        for (int f = 0; f < fonts.Length; f++) perFont[f] = new List<int>();
        missing = 0;
        foreach (int cp in wanted)
        {
            int f = job.AskCharacterMap ? Array.FindIndex(fonts, x => x.Cmap.Has(cp)) : 0;
            if (f < 0 && cp == ' ') f = 0;
            if (f < 0)
            {
                missing++;
                continue;
            }
            perFont[f].Add(cp);
        }

        var pm = primary.Metrics.At(job.Size);
        var glyphs = new List<(GlyphInfo Glyph, int Font)>();
        var loaded = new List<(nint Ptr, int Count)>();
        try
        {
            for (int f = 0; f < fonts.Length; f++)
            {
                if (perFont[f].Count == 0) continue;
                // A fallback font is rasterised at the size that gives it the primary's em, on the primary's baseline.
                int size = f == 0 ? job.Size : fonts[f].Metrics.SizeForEm(primary.Metrics.EmPixels(job.Size));
                var fm = fonts[f].Metrics.At(size);
                int shift = pm.Ascent - fm.Ascent;
                int[] cps = perFont[f].ToArray();
                GlyphInfo* data;
                fixed (byte* bytes = fonts[f].Data)
                fixed (int* c = cps)
                {
                    data = Raylib.LoadFontData(bytes, fonts[f].Data.Length, size, c, cps.Length, FontType.Default);
                }
                if (data == null) throw new InvalidOperationException($"The font data of source {f} of {job.Name} could not be read.");
                loaded.Add(((nint)data, cps.Length));
                for (int i = 0; i < cps.Length; i++)
                {
                    var g = data[i];
                    g.OffsetY += shift;
                    glyphs.Add((g, f));
                }
            }
            // The atlas lists the characters in code point order whatever font they came from.
            glyphs.Sort((a, b) => a.Glyph.Value.CompareTo(b.Glyph.Value));
            var array = glyphs.Select(g => g.Glyph).ToArray();
            WriteAtlas(job, array, pm, outDir);
            return array.Length;
        }
        finally
        {
            foreach (var (ptr, count) in loaded) Raylib.UnloadFontData((GlyphInfo*)ptr, count);
        }
    }

    private static unsafe void WriteAtlas(Atlas job, GlyphInfo[] glyphArray, VerticalMetrics.Pixels metrics, string outDir)
    {
        string pngPath = Path.Combine(outDir, job.Name + ".png");
        Rectangle* recs = null;
        Image atlas;
        fixed (GlyphInfo* glyphs = glyphArray)
        {
            atlas = Raylib.GenImageFontAtlas(glyphs, &recs, glyphArray.Length, job.Size, Padding, 0);
        }
        try
        {
            if (!Raylib.ExportImage(atlas, pngPath)) throw new IOException($"Could not write {pngPath}.");

            var sb = new StringBuilder();
            var inv = CultureInfo.InvariantCulture;
            sb.Append("{\n");
            sb.Append("  \"name\": \"").Append(job.Name).Append("\",\n");
            sb.Append("  \"size\": ").Append(job.Size.ToString(inv)).Append(",\n");
            sb.Append("  \"padding\": ").Append(Padding.ToString(inv)).Append(",\n");
            sb.Append("  \"lineHeight\": ").Append(metrics.LineHeight.ToString(inv)).Append(",\n");
            sb.Append("  \"ascent\": ").Append(metrics.Ascent.ToString(inv)).Append(",\n");
            sb.Append("  \"descent\": ").Append(metrics.Descent.ToString(inv)).Append(",\n");
            sb.Append("  \"atlasWidth\": ").Append(atlas.Width.ToString(inv)).Append(",\n");
            sb.Append("  \"atlasHeight\": ").Append(atlas.Height.ToString(inv)).Append(",\n");
            sb.Append("  \"glyphFields\": [\"codepoint\", \"x\", \"y\", \"width\", \"height\", \"offsetX\", \"offsetY\", \"advance\"],\n");
            sb.Append("  \"glyphs\": [\n");
            int spaceAdvance = 0;
            for (int i = 0; i < glyphArray.Length; i++)
                if (glyphArray[i].Value == ' ') spaceAdvance = glyphArray[i].AdvanceX;
            for (int i = 0; i < glyphArray.Length; i++)
            {
                GlyphInfo g = glyphArray[i];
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
                    .Append(i + 1 < glyphArray.Length ? ",\n" : "\n");
            }
            sb.Append("  ]\n}\n");
            File.WriteAllText(Path.Combine(outDir, job.Name + ".json"), sb.ToString(), new UTF8Encoding(false));
        }
        finally
        {
            Raylib.UnloadImage(atlas);
            Raylib.MemFree(recs);
        }
    }

    /// <summary>True when the glyph's (grayscale) image has any covered pixel.</summary>
    private static unsafe bool HasInk(Image image)
    {
        if (image.Data == null) return false;
        var pixels = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height);
        return pixels.IndexOfAnyExcept((byte)0) >= 0;
    }

    private static string LicenceText(Atlas job)
    {
        // Keep the licence of the font files themselves; the packaging's own licence does not apply here.
        string[] lines = File.ReadAllLines(job.Licence);
        var sb = new StringBuilder();
        sb.Append(job.Name).Append(".png and ").Append(job.Name).Append(".json are a bitmap rendering (")
            .Append(job.Size.ToString(CultureInfo.InvariantCulture))
            .Append(" px) of the ").Append(job.Typeface).Append(" typeface made by tools/FontBaker.\n")
            .Append("The typeface is covered by the licence below, reproduced from the font package.\n\n");
        string? licenceName = null;
        bool excluded = false;
        foreach (string line in lines)
        {
            // The file lists the fonts first, then the packaging; stop at the first other "Files:" block.
            if (line.StartsWith("Files:", StringComparison.Ordinal) && line.Trim() != "Files: *") break;
            if (line.StartsWith("License:", StringComparison.Ordinal)) licenceName ??= line["License:".Length..].Trim();
            // The list of upstream files left out of the package says nothing about these fonts.
            if (job.LicenceParagraph)
            {
                if (line.StartsWith("Files-Excluded:", StringComparison.Ordinal)) excluded = true;
                else if (line.Length > 0 && !char.IsWhiteSpace(line[0])) excluded = false;
                if (excluded) continue;
            }
            sb.Append(line.TrimEnd()).Append('\n');
        }
        if (job.LicenceParagraph && licenceName is not null)
        {
            // The licence's own text stands in a paragraph of its own further down: copy it.
            bool copying = false;
            for (int i = 1; i < lines.Length; i++)
            {
                string line = lines[i];
                if (!copying && line.Trim() == "License: " + licenceName && lines[i - 1].Trim().Length == 0)
                {
                    copying = true;
                    sb.Append('\n');
                }
                else if (copying && (line.Length == 0 || !char.IsWhiteSpace(line[0])))
                {
                    break;
                }
                if (copying) sb.Append(line.TrimEnd()).Append('\n');
            }
        }
        return sb.ToString();
    }

    private static string FindRepositoryRoot()
    {
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Noctaris.sln"))) return dir.FullName;
        throw new DirectoryNotFoundException("Run the baker inside the repository or pass the output folder.");
    }

    private static bool IsCollection(byte[] file) => file.Length > 12 && Encoding.ASCII.GetString(file, 0, 4) == "ttcf";

    /// <summary>
    /// A stand-alone font of one face of a collection: that face's table directory in front of the whole file,
    /// its table offsets moved by the directory's length (the rasteriser reads the first face of what it is given).
    /// </summary>
    private static byte[] ExtractFace(byte[] file, int face)
    {
        int numFonts = (int)BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(8));
        if ((uint)face >= (uint)numFonts) throw new InvalidDataException($"The collection has {numFonts} faces, not {face + 1}.");
        int dir = (int)BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(12 + 4 * face));
        int tables = BinaryPrimitives.ReadUInt16BigEndian(file.AsSpan(dir + 4));
        int length = 12 + 16 * tables;
        var result = new byte[length + file.Length];
        file.AsSpan(dir, length).CopyTo(result);
        file.CopyTo(result, length);
        for (int i = 0; i < tables; i++)
        {
            var offset = result.AsSpan(12 + i * 16 + 8, 4);
            BinaryPrimitives.WriteUInt32BigEndian(offset, BinaryPrimitives.ReadUInt32BigEndian(offset) + (uint)length);
        }
        return result;
    }

    private static int TableOffset(byte[] ttf, string wanted, out int length)
    {
        int tables = BinaryPrimitives.ReadUInt16BigEndian(ttf.AsSpan(4));
        for (int i = 0; i < tables; i++)
        {
            int rec = 12 + i * 16;
            if (Encoding.ASCII.GetString(ttf, rec, 4) != wanted) continue;
            length = (int)BinaryPrimitives.ReadUInt32BigEndian(ttf.AsSpan(rec + 12));
            return (int)BinaryPrimitives.ReadUInt32BigEndian(ttf.AsSpan(rec + 8));
        }
        throw new InvalidDataException($"The font has no {wanted} table.");
    }

    /// <summary>Which characters a font has: its Unicode character map (formats 4 and 12).</summary>
    private sealed class CharacterMap
    {
        private readonly List<(int First, int Last)> _ranges = new();

        public bool Has(int cp)
        {
            foreach (var (first, last) in _ranges)
                if (cp >= first && cp <= last) return true;
            return false;
        }

        public static CharacterMap Read(byte[] ttf)
        {
            int cmap = TableOffset(ttf, "cmap", out _);
            int count = BinaryPrimitives.ReadUInt16BigEndian(ttf.AsSpan(cmap + 2));
            int best = -1, bestRank = 0;
            for (int i = 0; i < count; i++)
            {
                int rec = cmap + 4 + i * 8;
                int platform = BinaryPrimitives.ReadUInt16BigEndian(ttf.AsSpan(rec));
                int encoding = BinaryPrimitives.ReadUInt16BigEndian(ttf.AsSpan(rec + 2));
                int at = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(ttf.AsSpan(rec + 4));
                int format = BinaryPrimitives.ReadUInt16BigEndian(ttf.AsSpan(at));
                int rank = (platform, encoding, format) switch
                {
                    (3, 10, 12) or (0, 4, 12) or (0, 6, 12) => 3,
                    (3, 1, 4) or (0, 3, 4) => 2,
                    (0, _, 4) => 1,
                    _ => 0,
                };
                if (rank > bestRank)
                {
                    bestRank = rank;
                    best = at;
                }
            }
            if (best < 0) throw new InvalidDataException("The font has no Unicode character map.");
            var map = new CharacterMap();
            int fmt = BinaryPrimitives.ReadUInt16BigEndian(ttf.AsSpan(best));
            if (fmt == 12)
            {
                int groups = (int)BinaryPrimitives.ReadUInt32BigEndian(ttf.AsSpan(best + 12));
                for (int g = 0; g < groups; g++)
                {
                    int p = best + 16 + g * 12;
                    map._ranges.Add(((int)BinaryPrimitives.ReadUInt32BigEndian(ttf.AsSpan(p)), (int)BinaryPrimitives.ReadUInt32BigEndian(ttf.AsSpan(p + 4))));
                }
                return map;
            }
            int segX2 = BinaryPrimitives.ReadUInt16BigEndian(ttf.AsSpan(best + 6));
            int ends = best + 14, starts = ends + segX2 + 2, deltas = starts + segX2, rangeOffsets = deltas + segX2;
            for (int s = 0; s < segX2 / 2; s++)
            {
                int end = BinaryPrimitives.ReadUInt16BigEndian(ttf.AsSpan(ends + 2 * s));
                int start = BinaryPrimitives.ReadUInt16BigEndian(ttf.AsSpan(starts + 2 * s));
                int delta = BinaryPrimitives.ReadInt16BigEndian(ttf.AsSpan(deltas + 2 * s));
                int ro = BinaryPrimitives.ReadUInt16BigEndian(ttf.AsSpan(rangeOffsets + 2 * s));
                if (start == 0xFFFF) continue;
                for (int c = start; c <= end; c++)
                {
                    int glyph;
                    if (ro == 0) glyph = (c + delta) & 0xFFFF;
                    else
                    {
                        int p = rangeOffsets + 2 * s + ro + 2 * (c - start);
                        glyph = BinaryPrimitives.ReadUInt16BigEndian(ttf.AsSpan(p));
                        if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                    }
                    if (glyph != 0) map._ranges.Add((c, c));
                }
            }
            return map;
        }
    }

    /// <summary>The font's ascent, descent and line gap in font units, and its units per em.</summary>
    private readonly record struct VerticalMetrics(int Ascender, int Descender, int LineGap, int UnitsPerEm)
    {
        /// <summary>Pixel metrics at a size, as the rasteriser scales them.</summary>
        public readonly record struct Pixels(int Ascent, int Descent, int LineHeight);

        public static VerticalMetrics ReadUnits(byte[] ttf)
        {
            int hhea = TableOffset(ttf, "hhea", out _);
            int head = TableOffset(ttf, "head", out _);
            return new VerticalMetrics(
                BinaryPrimitives.ReadInt16BigEndian(ttf.AsSpan(hhea + 4)),
                BinaryPrimitives.ReadInt16BigEndian(ttf.AsSpan(hhea + 6)),
                BinaryPrimitives.ReadInt16BigEndian(ttf.AsSpan(hhea + 8)),
                BinaryPrimitives.ReadUInt16BigEndian(ttf.AsSpan(head + 18)));
        }

        public Pixels At(int pixelHeight)
        {
            // The rasteriser scales so that ascent - descent spans the pixel height.
            float scale = pixelHeight / (float)(Ascender - Descender);
            int ascent = (int)(Ascender * scale);
            int descent = (int)MathF.Ceiling(-Descender * scale);
            int lineHeight = (int)MathF.Round((Ascender - Descender + LineGap) * scale);
            return new Pixels(ascent, descent, lineHeight);
        }

        /// <summary>The em in pixels at a rasteriser size.</summary>
        public float EmPixels(int pixelHeight) => pixelHeight * UnitsPerEm / (float)(Ascender - Descender);

        /// <summary>The rasteriser size that gives an em of <paramref name="em"/> pixels.</summary>
        public int SizeForEm(float em) => (int)MathF.Round(em * (Ascender - Descender) / UnitsPerEm);
    }
}
