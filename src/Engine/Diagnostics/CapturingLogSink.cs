namespace Noctaris.Engine.Diagnostics;

/// <summary>Keeps every line in memory; tests read what was logged.</summary>
public sealed class CapturingLogSink : ILogSink
{
    private readonly List<(LogLevel Level, string Message)> _lines = new();

    public IReadOnlyList<(LogLevel Level, string Message)> Lines => _lines;

    public void Write(LogLevel level, string message)
    {
        lock (_lines) _lines.Add((level, message));
    }

    public bool Contains(LogLevel level, string fragment)
    {
        lock (_lines)
        {
            foreach (var (l, m) in _lines)
                if (l == level && m.Contains(fragment, StringComparison.Ordinal)) return true;
        }
        return false;
    }

    public int Count(LogLevel level)
    {
        int n = 0;
        lock (_lines)
            foreach (var (l, _) in _lines)
                if (l == level) n++;
        return n;
    }

    public void Clear()
    {
        lock (_lines) _lines.Clear();
    }
}
