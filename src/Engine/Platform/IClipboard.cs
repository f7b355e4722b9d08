namespace Noctaris.Engine.Platform;

/// <summary>The system clipboard, where the platform lets the game write text on it.</summary>
public interface IClipboard
{
    /// <summary>Puts <paramref name="text"/> on the clipboard; false where there is no clipboard to write.</summary>
    bool SetText(string text);
}

/// <summary>No clipboard: nothing is written.</summary>
public sealed class NullClipboard : IClipboard
{
    /// <inheritdoc/>
    public bool SetText(string text) => false;
}

/// <summary>A clipboard kept in memory: the window's stand-in in tests, and what they read back.</summary>
public sealed class MemoryClipboard : IClipboard
{
    /// <summary>The text last put on it (null before any).</summary>
    public string? Text { get; private set; }

    /// <inheritdoc/>
    public bool SetText(string text)
    {
        Text = text ?? string.Empty;
        return true;
    }
}
