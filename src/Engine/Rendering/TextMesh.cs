using System.Numerics;
using Noctaris.Engine.Diagnostics;

namespace Noctaris.Engine.Rendering;

/// <summary>
/// Text drawn in the object's xy plane (facing -z) from a baked <see cref="Font"/>. The engine lays it
/// out itself from the font's metrics, so <see cref="Renderer.Bounds"/> and <see cref="Glyphs"/> are
/// right as soon as the text is set, before any draw and headless alike.
/// <para>Size: one font pixel at <see cref="CharacterSize"/> 1 and the font's own size is
/// <see cref="UnitsPerPixel"/> world units; <see cref="FontSize"/> scales from the baked size (0 keeps
/// it). Lines break at '\n' only. <see cref="Anchor"/> says which point of the text block sits at the
/// object's position; <see cref="Alignment"/> lines the lines up inside the block. Characters the font
/// lacks lay out as "?".</para>
/// <para>Rich text is off by default. When on, "&lt;color=#RRGGBB&gt;" or "#RRGGBBAA" ...
/// "&lt;/color&gt;" colour the text between them; nothing else is interpreted. Text from players or
/// servers must never go on a rich-text mesh.</para>
/// <para>The text is capped at <see cref="MaxLength"/> characters. Setting the same text again (also
/// through <see cref="SetText(ReadOnlySpan{char})"/> from a reused buffer) costs nothing.</para>
/// </summary>
public sealed class TextMesh : Renderer
{
    /// <summary>Most characters a text mesh holds; longer text is cut with a warning.</summary>
    public const int MaxLength = 4096;

    /// <summary>World units per font pixel at character size 1.</summary>
    public const float UnitsPerPixel = 0.1f;

    [Setting] private string? _text = string.Empty;
    [Setting] private Font? _font;
    [Setting] private int _fontSize;
    [Setting] private float _characterSize = 1f;
    [Setting] private float _lineSpacing = 1f;
    [Setting] private TextAnchor _anchor = TextAnchor.UpperLeft;
    [Setting] private TextAlignment _alignment = TextAlignment.Left;
    [Setting] private Color _color = Color.White;
    [Setting] private bool _richText;

    // The characters laid out; _text is their string form (null until asked for after SetText).
    private char[] _chars = Array.Empty<char>();
    private int _length;
    private string? _charsSource;
    private bool _warnedLength;

    // Layout output, reused.
    private bool _dirty = true;
    private Font? _laidOutFont;
    private GlyphQuad[] _quads = Array.Empty<GlyphQuad>();
    private int[] _quadLines = Array.Empty<int>();
    private int _quadCount;
    private float[] _lineWidths = new float[4];
    private readonly List<Color> _colorStack = new();
    private Bounds _localBounds;

    /// <summary>The text (at most <see cref="MaxLength"/> characters; longer text is cut with a warning).</summary>
    public string Text
    {
        get
        {
            SyncChars();
            if (_text is null)
            {
                _text = new string(_chars, 0, _length);
                _charsSource = _text;
            }
            return _text;
        }
        set
        {
            value ??= string.Empty;
            SyncChars();
            if (value.AsSpan().SequenceEqual(_chars.AsSpan(0, _length)))
            {
                _text = value;
                _charsSource = value;
                return;
            }
            if (value.Length > MaxLength)
            {
                WarnLength(value.Length);
                value = value[..MaxLength];
            }
            _text = value;
            SyncChars();
        }
    }

    /// <summary>Sets the text from characters (a reused buffer): nothing is allocated when they are unchanged.</summary>
    public void SetText(ReadOnlySpan<char> chars)
    {
        SyncChars();
        if (chars.Length > MaxLength)
        {
            WarnLength(chars.Length);
            chars = chars[..MaxLength];
        }
        if (chars.SequenceEqual(_chars.AsSpan(0, _length))) return;
        if (_chars.Length < chars.Length) _chars = new char[Math.Max(chars.Length, Math.Min(MaxLength, _chars.Length * 2))];
        chars.CopyTo(_chars);
        _length = chars.Length;
        _text = null;
        _charsSource = null;
        _dirty = true;
    }

    /// <summary>Number of characters in the text.</summary>
    public int Length
    {
        get
        {
            SyncChars();
            return _length;
        }
    }

    /// <summary>The font; <see cref="Font.Default"/> when none is set.</summary>
    public Font Font
    {
        get => _font ?? Font.Default;
        set
        {
            if (ReferenceEquals(_font, value)) return;
            _font = value;
            _dirty = true;
        }
    }

    /// <summary>Size in font pixels; 0 uses the font's baked size.</summary>
    public int FontSize
    {
        get => _fontSize;
        set => Set(ref _fontSize, Math.Max(0, value));
    }

    /// <summary>Scales the whole text: 1 is <see cref="UnitsPerPixel"/> world units per font pixel.</summary>
    public float CharacterSize
    {
        get => _characterSize;
        set => Set(ref _characterSize, value);
    }

    /// <summary>Line distance as a multiple of the font's line height.</summary>
    public float LineSpacing
    {
        get => _lineSpacing;
        set => Set(ref _lineSpacing, value);
    }

    /// <summary>Which point of the text block sits at the object's position.</summary>
    public TextAnchor Anchor
    {
        get => _anchor;
        set => Set(ref _anchor, value);
    }

    /// <summary>How the lines line up inside the block.</summary>
    public TextAlignment Alignment
    {
        get => _alignment;
        set => Set(ref _alignment, value);
    }

    /// <summary>The text's colour (colour tags override it where rich text is on).</summary>
    public Color Color
    {
        get => _color;
        set => Set(ref _color, value);
    }

    /// <summary>Colour tags on (off by default).</summary>
    public bool RichText
    {
        get => _richText;
        set => Set(ref _richText, value);
    }

    /// <summary>The laid-out characters with pixels (spaces and tags have none), in local space.</summary>
    public ReadOnlySpan<GlyphQuad> Glyphs
    {
        get
        {
            Layout();
            return new ReadOnlySpan<GlyphQuad>(_quads, 0, _quadCount);
        }
    }

    /// <summary>The text block in local space (flat in z).</summary>
    public Bounds LocalBounds
    {
        get
        {
            Layout();
            return _localBounds;
        }
    }

    internal override Material DefaultMaterial => Font.Material;

    internal override bool TryGetWorldBounds(out Bounds bounds)
    {
        Layout();
        if (_length == 0)
        {
            bounds = default;
            return false;
        }
        bounds = BoundsMath.Transform(Transform.LocalToWorldMatrix, _localBounds);
        return true;
    }

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        _dirty = true;
    }

    private void WarnLength(int length)
    {
        if (_warnedLength) return;
        _warnedLength = true;
        Log.Warning($"Text of {length} characters cut to {MaxLength} on {(_go is not null ? Transform.Path : nameof(TextMesh))}.");
    }

    /// <summary>Brings the character buffer up to the string when the string was set (also by data or a copy).</summary>
    private void SyncChars()
    {
        if (_text is null || ReferenceEquals(_text, _charsSource)) return;
        var source = _text.AsSpan();
        if (source.Length > MaxLength)
        {
            WarnLength(source.Length);
            _text = _text[..MaxLength];
            source = _text.AsSpan();
        }
        if (_chars.Length < source.Length) _chars = new char[source.Length];
        source.CopyTo(_chars);
        _length = source.Length;
        _charsSource = _text;
        _dirty = true;
    }

    // ---- Layout ----

    private void Layout()
    {
        SyncChars();
        var font = Font;
        if (!_dirty && ReferenceEquals(font, _laidOutFont)) return;
        _dirty = false;
        _laidOutFont = font;

        float scale = _characterSize * UnitsPerPixel * (_fontSize > 0 ? (float)_fontSize / font.Size : 1f);
        float lineStep = font.LineHeight * _lineSpacing;
        _quadCount = 0;
        _colorStack.Clear();
        var color = _color;
        int line = 0;
        float pen = 0f;
        var chars = _chars.AsSpan(0, _length);

        for (int i = 0; i < chars.Length; i++)
        {
            char c = chars[i];
            if (_richText && c == '<' && TryTag(chars[i..], ref color, out int tagLength))
            {
                i += tagLength - 1;
                continue;
            }
            if (c == '\n')
            {
                EndLine(line++, pen);
                pen = 0f;
                continue;
            }
            if (c == '\r') continue;
            int codepoint = c;
            if (char.IsHighSurrogate(c) && i + 1 < chars.Length && char.IsLowSurrogate(chars[i + 1]))
            {
                codepoint = char.ConvertToUtf32(c, chars[i + 1]);
                i++;
            }
            ref readonly var g = ref font.GlyphOrFallback(codepoint);
            if (g.HasPixels)
            {
                if (_quadCount == _quads.Length)
                {
                    int size = Math.Max(16, _quads.Length * 2);
                    Array.Resize(ref _quads, size);
                    Array.Resize(ref _quadLines, size);
                }
                float top = -line * lineStep - g.OffsetY;
                ref var q = ref _quads[_quadCount];
                q.Min = new Vector2(pen + g.OffsetX, top - g.Height);
                q.Max = new Vector2(pen + g.OffsetX + g.Width, top);
                q.UvMin = g.UvMin;
                q.UvMax = g.UvMax;
                q.Color = color;
                _quadLines[_quadCount] = line;
                _quadCount++;
            }
            pen += g.Advance;
        }
        EndLine(line, pen);
        int lines = line + 1;

        float width = 0f;
        for (int l = 0; l < lines; l++) width = MathF.Max(width, _lineWidths[l]);
        float height = font.LineHeight + (lines - 1) * lineStep;

        int column = (int)_anchor % 3, row = (int)_anchor / 3;
        float left = column switch { 0 => 0f, 1 => -width * 0.5f, _ => -width };
        float top0 = row switch { 0 => 0f, 1 => height * 0.5f, _ => height };

        for (int k = 0; k < _quadCount; k++)
        {
            float lineWidth = _lineWidths[_quadLines[k]];
            float shift = left + _alignment switch
            {
                TextAlignment.Center => (width - lineWidth) * 0.5f,
                TextAlignment.Right => width - lineWidth,
                _ => 0f,
            };
            ref var q = ref _quads[k];
            q.Min = new Vector2((q.Min.X + shift) * scale, (q.Min.Y + top0) * scale);
            q.Max = new Vector2((q.Max.X + shift) * scale, (q.Max.Y + top0) * scale);
        }

        var min = new Vector3(left * scale, (top0 - height) * scale, 0f);
        var max = new Vector3((left + width) * scale, top0 * scale, 0f);
        _localBounds = Bounds.FromMinMax(Vector3.Min(min, max), Vector3.Max(min, max));
    }

    private void EndLine(int line, float width)
    {
        if (line >= _lineWidths.Length) Array.Resize(ref _lineWidths, Math.Max(line + 1, _lineWidths.Length * 2));
        _lineWidths[line] = width;
    }

    /// <summary>Reads a colour tag at the start of <paramref name="s"/>; false leaves the '&lt;' as text.</summary>
    private bool TryTag(ReadOnlySpan<char> s, ref Color color, out int length)
    {
        length = 0;
        const string close = "</color>";
        if (s.StartsWith(close, StringComparison.OrdinalIgnoreCase))
        {
            length = close.Length;
            if (_colorStack.Count > 0)
            {
                color = _colorStack[^1];
                _colorStack.RemoveAt(_colorStack.Count - 1);
            }
            return true;
        }
        const string open = "<color=";
        if (!s.StartsWith(open, StringComparison.OrdinalIgnoreCase)) return false;
        int end = s.IndexOf('>');
        if (end < 0) return false;
        var value = s[open.Length..end];
        if (value.Length >= 2 && value[0] == '"' && value[^1] == '"') value = value[1..^1];
        if (value.Length == 0 || value[0] != '#' || !Color.TryParseHex(value, out var parsed)) return false;
        _colorStack.Add(color);
        color = parsed;
        length = end + 1;
        return true;
    }
}
