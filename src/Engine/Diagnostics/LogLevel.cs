namespace Noctaris.Engine.Diagnostics;

/// <summary>Severity of a log line.</summary>
public enum LogLevel
{
    /// <summary>Progress and facts.</summary>
    Info = 0,
    /// <summary>Something unexpected that the engine works around.</summary>
    Warning = 1,
    /// <summary>Something failed; the program goes on.</summary>
    Error = 2,
    /// <summary>An exception was caught; the line holds its stack.</summary>
    Exception = 3,
}
