using Noctaris.Engine.Platform;

namespace Noctaris.Engine.Raylib;

/// <summary>The desktop's clipboard through the window (main thread only, while the window is open).</summary>
public sealed class RaylibClipboard : IClipboard
{
    /// <inheritdoc/>
    public bool SetText(string text)
    {
        global::Raylib_cs.Raylib.SetClipboardText(text ?? string.Empty);
        return true;
    }
}
