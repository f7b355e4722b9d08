namespace Noctaris.Engine.Diagnostics;

/// <summary>Keeps every line in memory; tests read what was logged.</summary>
public sealed class CapturingLogSink : ILogSink
{
    private readonly List<(LogLevel Level, string Message)> _lines = new();

    /// <summary>Every line written so far, oldest first.</summary>
    public IReadOnlyList<(LogLevel Level, string Message)> Lines => _lines;

    /// <inheritdoc/>
    public void Write(LogLevel level, string message)
    {
        lock (_lines) _lines.Add((level, message));
    }

    /// <summary>
    /// True when a line of <paramref name="level"/> contains <paramref name="fragment"/> (ordinal comparison).
    /// </summary>
    public bool Contains(LogLevel level, string fragment)
    {
        lock (_lines)
        {
            foreach (var (l, m) in _lines)
                if (l == level && m.Contains(fragment, StringComparison.Ordinal)) return true;
        }
        return false;
    }

    /// <summary>Number of lines of <paramref name="level"/>.</summary>
    public int Count(LogLevel level)
    {
        int n = 0;
        lock (_lines)
            foreach (var (l, _) in _lines)
                if (l == level) n++;
        return n;
    }

    /// <summary>Forgets every line.</summary>
    public void Clear()
    {
        lock (_lines) _lines.Clear();
    }
}
