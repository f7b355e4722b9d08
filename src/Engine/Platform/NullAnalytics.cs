namespace Noctaris.Engine.Platform;

/// <summary>No analytics: events are dropped.</summary>
public sealed class NullAnalytics : IAnalytics
{
    /// <inheritdoc/>
    public void LogEvent(string name, IReadOnlyDictionary<string, string>? fields = null) { }
    /// <inheritdoc/>
    public void Flush() { }
}
