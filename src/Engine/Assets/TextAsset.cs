namespace Noctaris.Engine.Assets;

/// <summary>
/// A text or binary file from content/text or content/trajectories (.txt, .json, .bytes): its bytes
/// as read and the same bytes as UTF-8 text.
/// </summary>
public sealed class TextAsset
{
    private readonly byte[] _bytes;
    private string? _text;

    /// <summary>A text asset over <paramref name="bytes"/> (not copied); a null name becomes "".</summary>
    public TextAsset(string name, byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        Name = name ?? string.Empty;
        _bytes = bytes;
    }

    /// <summary>A text asset holding <paramref name="text"/> as UTF-8; a null name becomes "".</summary>
    public TextAsset(string name, string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        Name = name ?? string.Empty;
        _text = text;
        _bytes = System.Text.Encoding.UTF8.GetBytes(text);
    }

    /// <summary>The file's name without folder or extension.</summary>
    public string Name { get; }

    /// <summary>The contents decoded as UTF-8 (decoded once, on first use).</summary>
    public string Text => _text ??= ResourceFile.DecodeUtf8(_bytes);

    /// <summary>A copy of the raw contents.</summary>
    public byte[] Bytes => (byte[])_bytes.Clone();

    /// <summary>Size of the raw contents.</summary>
    public int Length => _bytes.Length;

    /// <summary>The raw contents without a copy; callers must not keep or change them.</summary>
    public ReadOnlySpan<byte> Span => _bytes;

    /// <summary>The asset's name.</summary>
    public override string ToString() => Name;
}
