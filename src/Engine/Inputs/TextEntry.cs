namespace Noctaris.Engine.Inputs;

/// <summary>
/// The on-screen keyboard, as the game sees it: opened with a text, a placeholder and a kind, then polled
/// for its text and whether the player finished or backed out. On desktop the backend draws an overlay
/// and the frame's typed characters feed it: Backspace deletes, Enter finishes, Escape cancels. While it
/// is open, keys do not reach the game (so Escape is not also the back key), see <see cref="InputState"/>.
/// </summary>
public sealed class TextEntry
{
    /// <summary>Longest text kept, in UTF-16 units; longer input is dropped, longer opening text cut.</summary>
    public const int MaxLength = 64;

    private readonly char[] _buffer = new char[MaxLength];
    private int _length;
    private string _text = "";
    private bool _textStale;

    /// <summary>Whether the entry is closed, being edited, done or canceled.</summary>
    public TextEntryStatus Status { get; private set; }

    /// <summary>True while the player edits the text.</summary>
    public bool IsActive => Status == TextEntryStatus.Editing;
    /// <summary>True once the player confirmed, until the next open.</summary>
    public bool IsDone => Status == TextEntryStatus.Done;
    /// <summary>True once the player backed out, until the next open.</summary>
    public bool IsCanceled => Status == TextEntryStatus.Canceled;

    /// <summary>The keyboard asked for by the last open.</summary>
    public TextEntryKind Kind { get; private set; }

    /// <summary>The hint shown while the text is empty; "" for none.</summary>
    public string Placeholder { get; private set; } = "";

    /// <summary>Length of the text in UTF-16 units, at most <see cref="MaxLength"/>.</summary>
    public int Length => _length;

    /// <summary>The current text; the same string instance until it changes.</summary>
    public string Text
    {
        get
        {
            if (_textStale)
            {
                _text = new string(_buffer, 0, _length);
                _textStale = false;
            }
            return _text;
        }
    }

    /// <summary>
    /// <paramref name="text"/> cut to a field's own <paramref name="maxLength"/> ("" for none), for fields that
    /// take fewer characters than the keyboard does.
    /// </summary>
    public static string Cut(string? text, int maxLength) =>
        text is null ? string.Empty : text.Length > maxLength ? text[..maxLength] : text;

    /// <summary>Opens (or reopens) the entry holding <paramref name="text"/>, cut to <see cref="MaxLength"/>.</summary>
    public void Open(string text, string placeholder = "", TextEntryKind kind = TextEntryKind.Default)
    {
        ArgumentNullException.ThrowIfNull(text);
        Kind = kind;
        Placeholder = placeholder ?? "";
        _length = 0;
        foreach (char c in text)
            if (!Append(c)) break;
        _textStale = true;
        Status = TextEntryStatus.Editing;
    }

    /// <summary>Closes without a result (the game dismissed it); <see cref="Text"/> keeps its last value.</summary>
    public void Close()
    {
        if (Status == TextEntryStatus.Editing) Status = TextEntryStatus.Closed;
    }

    internal void Type(char c)
    {
        if (Status != TextEntryStatus.Editing || char.IsControl(c)) return;
        if (Kind == TextEntryKind.NumberPad && !char.IsAsciiDigit(c)) return;
        if (Append(c)) _textStale = true;
    }

    internal void Backspace()
    {
        if (Status != TextEntryStatus.Editing || _length == 0) return;
        _length--;
        if (_length > 0 && char.IsLowSurrogate(_buffer[_length]) && char.IsHighSurrogate(_buffer[_length - 1])) _length--;
        _textStale = true;
    }

    internal void Finish()
    {
        if (Status == TextEntryStatus.Editing) Status = TextEntryStatus.Done;
    }

    internal void Cancel()
    {
        if (Status == TextEntryStatus.Editing) Status = TextEntryStatus.Canceled;
    }

    // Keeps surrogate pairs whole: a high surrogate needs room for its partner, a low one needs its high.
    private bool Append(char c)
    {
        if (char.IsHighSurrogate(c))
        {
            if (_length + 2 > MaxLength) return false;
        }
        else if (char.IsLowSurrogate(c))
        {
            if (_length == 0 || !char.IsHighSurrogate(_buffer[_length - 1])) return false;
        }
        else if (_length > 0 && char.IsHighSurrogate(_buffer[_length - 1]))
        {
            _length--; // a lone high surrogate left by the source: drop it
        }
        if (_length == MaxLength) return false;
        _buffer[_length++] = c;
        return true;
    }
}
