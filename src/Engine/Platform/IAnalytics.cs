namespace Noctaris.Engine.Platform;

/// <summary>The analytics sink: named events with text fields, flushed when the game goes to the background.</summary>
public interface IAnalytics
{
    void LogEvent(string name, IReadOnlyDictionary<string, string>? fields = null);

    void Flush();
}
