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

/// <summary>How log lines show their level.</summary>
internal static class LogLevelText
{
    /// <summary>The tag a line of <paramref name="level"/> starts with: "[info] ", "[warn] ", "[error] " or "[exception] ".</summary>
    public static string Tag(this LogLevel level) => level switch
    {
        LogLevel.Warning => "[warn] ",
        LogLevel.Error => "[error] ",
        LogLevel.Exception => "[exception] ",
        _ => "[info] ",
    };
}
