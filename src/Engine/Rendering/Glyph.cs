using System.Numerics;

namespace Noctaris.Engine.Rendering;

/// <summary>
/// One character of a baked font, in font pixels: its rectangle in the atlas (from the atlas's top-left
/// corner, as baked), where that rectangle sits relative to the pen (x from the pen position, y down
/// from the top of the line), and how far the pen moves on.
/// </summary>
public readonly struct Glyph
{
    /// <summary>
    /// A glyph of <paramref name="codepoint"/> at (<paramref name="x"/>, <paramref name="y"/>) in an atlas of
    /// <paramref name="atlasWidth"/> x <paramref name="atlasHeight"/> pixels; see the type for the other values.
    /// </summary>
    public Glyph(int codepoint, int x, int y, int width, int height, int offsetX, int offsetY, int advance, int atlasWidth, int atlasHeight)
    {
        Codepoint = codepoint;
        X = x;
        Y = y;
        Width = width;
        Height = height;
        OffsetX = offsetX;
        OffsetY = offsetY;
        Advance = advance;
        // Texture rows run bottom to top, the atlas rectangle top to bottom.
        float aw = Math.Max(1, atlasWidth), ah = Math.Max(1, atlasHeight);
        UvMin = new Vector2(x / aw, 1f - (y + height) / ah);
        UvMax = new Vector2((x + width) / aw, 1f - y / ah);
    }

    /// <summary>The Unicode code point.</summary>
    public int Codepoint { get; }
    /// <summary>Left edge of the rectangle in the atlas, in pixels.</summary>
    public int X { get; }
    /// <summary>Top edge of the rectangle in the atlas, in pixels from the atlas's top.</summary>
    public int Y { get; }
    /// <summary>Width of the rectangle, in pixels.</summary>
    public int Width { get; }
    /// <summary>Height of the rectangle, in pixels.</summary>
    public int Height { get; }
    /// <summary>Where the rectangle's left edge sits right of the pen.</summary>
    public int OffsetX { get; }
    /// <summary>Where the rectangle's top edge sits below the top of the line.</summary>
    public int OffsetY { get; }
    /// <summary>How far the pen moves on after the character.</summary>
    public int Advance { get; }

    /// <summary>Texture coordinates of the glyph's bottom-left corner.</summary>
    public Vector2 UvMin { get; }

    /// <summary>Texture coordinates of the glyph's top-right corner.</summary>
    public Vector2 UvMax { get; }

    /// <summary>False for blank characters (spaces): they only move the pen.</summary>
    public bool HasPixels => Width > 0 && Height > 0;
}
