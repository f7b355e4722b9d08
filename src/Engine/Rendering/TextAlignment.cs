namespace Noctaris.Engine.Rendering;

/// <summary>How lines of a multi-line text line up with each other inside the block.</summary>
public enum TextAlignment
{
    /// <summary>Lines start at the block's left edge.</summary>
    Left = 0,
    /// <summary>Lines are centred in the block.</summary>
    Center = 1,
    /// <summary>Lines end at the block's right edge.</summary>
    Right = 2,
}
