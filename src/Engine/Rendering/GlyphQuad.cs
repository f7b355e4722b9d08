using System.Numerics;

namespace Noctaris.Engine.Rendering;

/// <summary>
/// One laid-out character of a <see cref="TextMesh"/>: a rectangle in the object's local space (xy
/// plane, facing -z), its atlas coordinates and its colour.
/// </summary>
public struct GlyphQuad
{
    /// <summary>Bottom-left corner in local space.</summary>
    public Vector2 Min;

    /// <summary>Top-right corner in local space.</summary>
    public Vector2 Max;

    /// <summary>Atlas coordinates at <see cref="Min"/>.</summary>
    public Vector2 UvMin;

    /// <summary>Atlas coordinates at <see cref="Max"/>.</summary>
    public Vector2 UvMax;

    /// <summary>The character's colour (the text's colour, or a colour tag's).</summary>
    public Color Color;
}
