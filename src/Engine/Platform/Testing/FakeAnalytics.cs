namespace Noctaris.Engine.Platform.Testing;

/// <summary>Keeps every analytics event (with a copy of its fields) and counts flushes.</summary>
public sealed class FakeAnalytics : IAnalytics
{
    public List<(string Name, IReadOnlyDictionary<string, string> Fields)> Events { get; } = new();
    public int FlushCount { get; private set; }

    public void LogEvent(string name, IReadOnlyDictionary<string, string>? fields = null) =>
        Events.Add((name, fields is null ? new Dictionary<string, string>() : new Dictionary<string, string>(fields)));

    public void Flush() => FlushCount++;
}
