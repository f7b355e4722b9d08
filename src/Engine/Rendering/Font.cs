using System.Text.Json;
using Noctaris.Engine.Assets;
using Noctaris.Engine.Diagnostics;

namespace Noctaris.Engine.Rendering;

/// <summary>
/// A baked bitmap font: an atlas texture and the metrics of each character at the baked size. No
/// font files are rasterised at run time, so text measures the same headless and in a window. A
/// character the font lacks lays out as "?".
/// <para>Fonts load from content/fonts: NAME.json (the metrics) beside NAME.png (the atlas), as made
/// by tools/FontBaker. <see cref="Default"/> is DejaVu Sans with Latin-1 and Latin Extended-A.</para>
/// </summary>
public sealed class Font
{
    /// <summary>The name of the default font's files in content/fonts.</summary>
    public const string DefaultName = "DejaVuSans";
    private const int DirectRange = 0x180;
    private const long MaxAtlasBytes = 64L * 1024 * 1024;

    private static readonly object Gate = new();
    private static Font? s_default;

    private readonly Glyph[] _glyphs;
    private readonly int[] _direct = new int[DirectRange];
    private readonly Dictionary<int, int>? _others;
    private readonly int _fallback;

    static Font()
    {
        Assets.Resources.RegisterLoader("fonts", [".json"], LoadResource);
    }

    /// <param name="name">The font's name.</param>
    /// <param name="size">The baked size in pixels (the em height).</param>
    /// <param name="lineHeight">Distance between baselines in pixels.</param>
    /// <param name="ascent">From the top of a line down to the baseline, in pixels.</param>
    /// <param name="glyphs">The characters.</param>
    /// <param name="atlas">The atlas texture (null draws nothing but still measures).</param>
    public Font(string name, int size, int lineHeight, int ascent, IEnumerable<Glyph> glyphs, Texture2D? atlas)
        : this(name, size, lineHeight, ascent, glyphs, atlas, null)
    {
    }

    private Font(string name, int size, int lineHeight, int ascent, IEnumerable<Glyph> glyphs, Texture2D? atlas, Func<Texture2D?>? decodeAtlas)
    {
        ArgumentNullException.ThrowIfNull(glyphs);
        if (size <= 0) throw new ArgumentOutOfRangeException(nameof(size), "A font size is positive.");
        Name = name;
        Size = size;
        LineHeight = lineHeight > 0 ? lineHeight : size;
        Ascent = ascent;
        _atlas = atlas;
        _decodeAtlas = decodeAtlas;
        _glyphs = glyphs.ToArray();
        Array.Fill(_direct, -1);
        for (int i = 0; i < _glyphs.Length; i++)
        {
            int cp = _glyphs[i].Codepoint;
            if ((uint)cp < DirectRange)
            {
                if (_direct[cp] < 0) _direct[cp] = i;
            }
            else
            {
                _others ??= new Dictionary<int, int>();
                _others.TryAdd(cp, i);
            }
        }
        _fallback = IndexOf('?');
    }

    /// <summary>The font's name (its file name without extension).</summary>
    public string Name { get; }

    /// <summary>Baked size in pixels.</summary>
    public int Size { get; }

    /// <summary>Distance between baselines in font pixels.</summary>
    public int LineHeight { get; }

    /// <summary>From the top of a line down to the baseline, in font pixels.</summary>
    public int Ascent { get; }

    private Texture2D? _atlas;

    // A content font's atlas is decoded when the font is first drawn: the text system loads the fonts of every
    // language, and the three CJK atlases alone held 24 MB that a game in another language never draws.
    private volatile Func<Texture2D?>? _decodeAtlas;
    private readonly object _atlasGate = new();

    /// <summary>The atlas texture, decoded at first use for a content font; null draws nothing but still measures.</summary>
    public Texture2D? Atlas
    {
        get
        {
            if (_decodeAtlas is null) return _atlas;
            lock (_atlasGate)
            {
                if (_decodeAtlas is { } decode)
                {
                    _atlas = decode();
                    _decodeAtlas = null;
                }
                return _atlas;
            }
        }
    }

    /// <summary>Number of characters the font has.</summary>
    public int GlyphCount => _glyphs.Length;

    /// <summary>The characters, for tools and backends.</summary>
    public ReadOnlySpan<Glyph> Glyphs => _glyphs;

    /// <summary>The "Text" material drawing this font's atlas that text meshes without a material share in
    /// the current world (a material can be changed, so each world has its own); without a world, a new one.</summary>
    public Material Material
    {
        get
        {
            if (World.CurrentOrNull is not World world) return NewMaterial();
            var materials = world.Local<WorldFonts>().Materials;
            if (!materials.TryGetValue(this, out var material)) materials[this] = material = NewMaterial();
            return material;
        }
    }

    private Material NewMaterial() => new(Shader.Require(Shader.TextShader)) { Name = Name + " Text", MainTexture = Atlas };

    // What a world keeps of the fonts: its text materials, and the stand-in when its content has no
    // default font (so one world without content does not leave every later world without text).
    private sealed class WorldFonts
    {
        public readonly Dictionary<Font, Material> Materials = new(ReferenceEqualityComparer.Instance);
        public Font? StandIn;
    }

    /// <summary>True when the font has the character <paramref name="codepoint"/>.</summary>
    public bool HasCharacter(int codepoint) => IndexOf(codepoint) >= 0;

    /// <summary>
    /// The glyph of <paramref name="codepoint"/>; false (and a default glyph) when the font lacks it.
    /// </summary>
    public bool TryGetGlyph(int codepoint, out Glyph glyph)
    {
        int i = IndexOf(codepoint);
        glyph = i >= 0 ? _glyphs[i] : default;
        return i >= 0;
    }

    /// <summary>The glyph for a character, else "?", else a blank.</summary>
    internal ref readonly Glyph GlyphOrFallback(int codepoint)
    {
        int i = IndexOf(codepoint);
        if (i < 0) i = _fallback;
        if (i < 0) return ref Blank;
        return ref _glyphs[i];
    }

    private static readonly Glyph Blank = default;

    private int IndexOf(int codepoint)
    {
        if ((uint)codepoint < DirectRange) return _direct[codepoint];
        return _others is not null && _others.TryGetValue(codepoint, out int i) ? i : -1;
    }

    /// <summary>
    /// The default font, loaded once from content/fonts (its glyphs and atlas never change, so every world
    /// shares them). When it cannot be found, an error is logged and a blank stand-in with fixed metrics is
    /// used for the current world, so layout still works.
    /// </summary>
    public static Font Default
    {
        get
        {
            lock (Gate)
            {
                if (s_default is not null) return s_default;
            }
            var world = World.CurrentOrNull;
            if (world?.PeekLocal<WorldFonts>()?.StandIn is { } standIn) return standIn;
            Font? loaded = null;
            try
            {
                loaded = Assets.Resources.Load<Font>(DefaultName);
            }
            catch (Exception ex) when (ex is IOException or InvalidDataException or FormatException or UnauthorizedAccessException)
            {
                Log.Exception(ex, "loading the default font");
            }
            if (loaded is null)
            {
                Log.Error($"The default font content/fonts/{DefaultName} could not be loaded; text is measured with a blank stand-in.");
                loaded = StandIn();
                if (world is not null) world.Local<WorldFonts>().StandIn = loaded;
                return loaded;
            }
            lock (Gate)
            {
                return s_default ??= loaded;
            }
        }
    }

    /// <summary>Fixed metrics for every printable ASCII character and no pixels.</summary>
    private static Font StandIn()
    {
        var glyphs = new List<Glyph>();
        for (int c = 0x20; c <= 0x7E; c++)
            glyphs.Add(new Glyph(c, 0, 0, 0, 0, 0, 0, 24, 1, 1));
        return new Font("StandIn", 48, 48, 38, glyphs, null);
    }

    /// <summary>
    /// Reads baked metrics: "size", "lineHeight", "ascent", "atlasWidth", "atlasHeight" and "glyphs"
    /// as [codepoint, x, y, width, height, offsetX, offsetY, advance] rows.
    /// <see cref="FormatException"/> on bad data.
    /// </summary>
    public static Font Parse(string json, Texture2D? atlas, string name) =>
        Parse(json, atlas is null ? null : (atlas.Width, atlas.Height), name, atlas, null);

    private static Font Parse(string json, (int Width, int Height)? atlasSize, string name, Texture2D? atlas, Func<Texture2D?>? decodeAtlas)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            var root = doc.RootElement;
            int size = root.GetProperty("size").GetInt32();
            int lineHeight = root.TryGetProperty("lineHeight", out var lh) ? lh.GetInt32() : size;
            int ascent = root.TryGetProperty("ascent", out var asc) ? asc.GetInt32() : size;
            int aw = atlasSize?.Width ?? root.GetProperty("atlasWidth").GetInt32();
            int ah = atlasSize?.Height ?? root.GetProperty("atlasHeight").GetInt32();
            var rows = root.GetProperty("glyphs");
            var glyphs = new List<Glyph>(rows.GetArrayLength());
            Span<int> v = stackalloc int[8];
            foreach (var row in rows.EnumerateArray())
            {
                if (row.GetArrayLength() != 8) throw new FormatException("A glyph row has eight numbers.");
                int i = 0;
                foreach (var e in row.EnumerateArray()) v[i++] = e.GetInt32();
                glyphs.Add(new Glyph(v[0], v[1], v[2], v[3], v[4], v[5], v[6], v[7], aw, ah));
            }
            return new Font(root.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : name,
                size, lineHeight, ascent, glyphs, atlas, decodeAtlas);
        }
        catch (Exception ex) when (ex is JsonException or KeyNotFoundException or InvalidOperationException or ArgumentException)
        {
            throw new FormatException($"Font \"{name}\": {ex.Message}", ex);
        }
    }

    private static Font LoadResource(ResourceFile file)
    {
        string png = Path.ChangeExtension(file.FullPath, ".png");
        string atlasName = Path.ChangeExtension(file.DisplayName, ".png");
        var info = new FileInfo(png);
        if (!info.Exists)
        {
            Log.Warning($"{file.DisplayName}: no atlas {Path.GetFileName(png)} beside it; the font measures but draws nothing.");
            return Parse(file.ReadAllText(), null, file.Name);
        }
        if (info.Length > MaxAtlasBytes) throw new InvalidDataException($"{file.DisplayName}: the atlas is larger than {MaxAtlasBytes} bytes.");
        byte[] bytes = File.ReadAllBytes(png);
        // The header is read now, so a damaged or oversized atlas still fails the load; its pixels wait for
        // the first draw (see Atlas), which takes them from the decoded-image cache when they were decoded ahead.
        if (!Texture2D.TryReadSize(bytes, out int width, out int height, out string? error))
            throw new InvalidDataException($"{atlasName}: {error}");
        Texture2D? Decode()
        {
            try
            {
                var atlas = Texture2D.DecodeShared(bytes, png, file.Name);
                atlas.Wrap = TextureWrapMode.Clamp;
                return atlas;
            }
            catch (InvalidDataException ex)
            {
                // Named as the atlas file, not the glyph table beside it; the font goes on measuring.
                Log.Error($"{atlasName}: {ex.Message} The font draws nothing.");
                return null;
            }
        }
        return Parse(file.ReadAllText(), (width, height), file.Name, null, Decode);
    }

    /// <summary>"Font(name, size px, count glyphs)", for logs.</summary>
    public override string ToString() => $"Font({Name}, {Size}px, {GlyphCount} glyphs)";
}
