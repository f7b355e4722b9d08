namespace Noctaris.Engine.Diagnostics;

/// <summary>Receives every line written through <see cref="Log"/>.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string message);
}
