namespace Noctaris.Engine.Platform;

/// <summary>The analytics sink: named events with text fields, flushed when the game goes to the background.</summary>
public interface IAnalytics
{
    /// <summary>
    /// Records the event <paramref name="name"/> with its <paramref name="fields"/> (none when null).
    /// </summary>
    void LogEvent(string name, IReadOnlyDictionary<string, string>? fields = null);

    /// <summary>Sends what was recorded; called when the game goes to the background.</summary>
    void Flush();
}
