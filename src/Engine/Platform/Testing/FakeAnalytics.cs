namespace Noctaris.Engine.Platform.Testing;

/// <summary>Keeps every analytics event (with a copy of its fields) and counts flushes.</summary>
public sealed class FakeAnalytics : IAnalytics
{
    /// <summary>Every event logged, in order, with a copy of its fields.</summary>
    public List<(string Name, IReadOnlyDictionary<string, string> Fields)> Events { get; } = new();
    /// <summary>Calls to <see cref="Flush"/>.</summary>
    public int FlushCount { get; private set; }

    /// <inheritdoc/>
    public void LogEvent(string name, IReadOnlyDictionary<string, string>? fields = null) =>
        Events.Add((name, fields is null ? new Dictionary<string, string>() : new Dictionary<string, string>(fields)));

    /// <inheritdoc/>
    public void Flush() => FlushCount++;
}
