namespace Noctaris.Engine.Inputs;

/// <summary>State of the text entry: closed, being edited, or finished one way or the other.</summary>
public enum TextEntryStatus
{
    /// <summary>Never opened, or closed by the game without a result.</summary>
    Closed = 0,
    /// <summary>Open: typed characters edit the text.</summary>
    Editing = 1,
    /// <summary>The player confirmed (Enter); the text stays readable until the next open.</summary>
    Done = 2,
    /// <summary>The player backed out (Escape); the text stays readable until the next open.</summary>
    Canceled = 3,
}
