namespace Noctaris.Engine.Diagnostics;

/// <summary>Receives every line written through <see cref="Log"/>.</summary>
public interface ILogSink
{
    /// <summary>Takes one line; called under the log's lock, one line at a time. Exceptions it throws are swallowed.</summary>
    void Write(LogLevel level, string message);
}
