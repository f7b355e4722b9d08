namespace Noctaris.Engine.Diagnostics;

/// <summary>
/// The engine's log: information, warnings, errors and exceptions, fanned out to the installed sinks.
/// Safe to call from any thread; sinks are called under a lock.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static ILogSink[] _sinks = { new ConsoleLogSink() };

    /// <summary>Set in tests: an exception logged through <see cref="Exception"/> is rethrown by the
    /// dispatch points that contain faults, so a fault fails its test instead of being swallowed. It
    /// belongs to the current world (false where none is installed).</summary>
    public static bool RethrowContainedFaults
    {
        get => World.CurrentOrNull?.RethrowContainedFaults ?? false;
        set => World.Current.RethrowContainedFaults = value;
    }

    /// <summary>The process's sinks, used by every world that has none of its own (<see cref="World.LogSinks"/>).</summary>
    public static void SetSinks(params ILogSink[] sinks)
    {
        lock (Gate) _sinks = sinks.ToArray();
    }

    /// <summary>Adds a sink to the current world's own sinks when it has them, else to the process's.</summary>
    public static void AddSink(ILogSink sink)
    {
        lock (Gate)
        {
            if (World.CurrentOrNull is { LogSinks: { } own } world) world.LogSinks = own.Append(sink).ToArray();
            else _sinks = _sinks.Append(sink).ToArray();
        }
    }

    /// <summary>Removes a sink from the current world's own sinks when it has them, else from the process's.</summary>
    public static void RemoveSink(ILogSink sink)
    {
        lock (Gate)
        {
            if (World.CurrentOrNull is { LogSinks: { } own } world) world.LogSinks = own.Where(s => !ReferenceEquals(s, sink)).ToArray();
            else _sinks = _sinks.Where(s => !ReferenceEquals(s, sink)).ToArray();
        }
    }

    /// <summary>Writes an information line.</summary>
    public static void Info(string message) => Write(LogLevel.Info, message);
    /// <summary>Writes a warning line.</summary>
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    /// <summary>Writes an error line.</summary>
    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>
    /// Writes <paramref name="ex"/> (with its stack) after <paramref name="context"/> at the Exception level.
    /// </summary>
    public static void Exception(System.Exception ex, string context)
    {
        Write(LogLevel.Exception, context + ": " + ex);
    }

    /// <summary>
    /// Hands the line to every sink in order; a sink that throws is skipped. Control characters other than
    /// line breaks and tabs (a NUL from a damaged file's bytes, a terminal escape) are written as \uXXXX, so
    /// no message can garble a terminal or a log file.
    /// </summary>
    public static void Write(LogLevel level, string message)
    {
        message = Printable(message ?? "");
        var sinks = World.CurrentOrNull?.LogSinks ?? _sinks;
        lock (Gate)
        {
            foreach (var s in sinks)
            {
                try { s.Write(level, message); }
                catch (System.Exception) { /* a broken sink must not take the game down */ }
            }
        }
    }

    private static string Printable(string message)
    {
        int i = 0;
        while (i < message.Length && !IsUnprintable(message[i])) i++;
        if (i == message.Length) return message;
        var sb = new System.Text.StringBuilder(message.Length + 16);
        sb.Append(message, 0, i);
        for (; i < message.Length; i++)
        {
            char c = message[i];
            if (IsUnprintable(c)) sb.Append("\\u").Append(((int)c).ToString("X4", System.Globalization.CultureInfo.InvariantCulture));
            else sb.Append(c);
        }
        return sb.ToString();
    }

    private static bool IsUnprintable(char c) => char.IsControl(c) && c != '\n' && c != '\t' && c != '\r';
}
