namespace Noctaris.Engine.Diagnostics;

/// <summary>Writes log lines to standard error, prefixed with their level.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    public LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    public void Write(LogLevel level, string message)
    {
        if (level < MinimumLevel) return;
        string prefix = level switch
        {
            LogLevel.Warning => "[warn] ",
            LogLevel.Error => "[error] ",
            LogLevel.Exception => "[exception] ",
            _ => "[info] ",
        };
        Console.Error.WriteLine(prefix + message);
    }
}
