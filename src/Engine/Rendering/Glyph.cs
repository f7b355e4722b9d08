using System.Numerics;

namespace Noctaris.Engine.Rendering;

/// <summary>
/// One character of a baked font, in font pixels: its rectangle in the atlas (from the atlas's top-left
/// corner, as baked), where that rectangle sits relative to the pen (x from the pen position, y down
/// from the top of the line), and how far the pen moves on.
/// </summary>
public readonly struct Glyph
{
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

    public int Codepoint { get; }
    public int X { get; }
    public int Y { get; }
    public int Width { get; }
    public int Height { get; }
    public int OffsetX { get; }
    public int OffsetY { get; }
    public int Advance { get; }

    /// <summary>Texture coordinates of the glyph's bottom-left corner.</summary>
    public Vector2 UvMin { get; }

    /// <summary>Texture coordinates of the glyph's top-right corner.</summary>
    public Vector2 UvMax { get; }

    /// <summary>False for blank characters (spaces): they only move the pen.</summary>
    public bool HasPixels => Width > 0 && Height > 0;
}
