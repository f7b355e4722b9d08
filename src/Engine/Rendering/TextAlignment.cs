namespace Noctaris.Engine.Rendering;

/// <summary>How lines of a multi-line text line up with each other inside the block.</summary>
public enum TextAlignment
{
    Left = 0,
    Center = 1,
    Right = 2,
}
