namespace Noctaris.Engine.Rendering;

/// <summary>Which point of a text block sits at its object's position.</summary>
public enum TextAnchor
{
    /// <summary>The block's top-left corner.</summary>
    UpperLeft = 0,
    /// <summary>The middle of the block's top edge.</summary>
    UpperCenter = 1,
    /// <summary>The block's top-right corner.</summary>
    UpperRight = 2,
    /// <summary>The middle of the block's left edge.</summary>
    MiddleLeft = 3,
    /// <summary>The block's centre.</summary>
    MiddleCenter = 4,
    /// <summary>The middle of the block's right edge.</summary>
    MiddleRight = 5,
    /// <summary>The block's bottom-left corner.</summary>
    LowerLeft = 6,
    /// <summary>The middle of the block's bottom edge.</summary>
    LowerCenter = 7,
    /// <summary>The block's bottom-right corner.</summary>
    LowerRight = 8,
}
