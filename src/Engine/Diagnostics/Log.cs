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
    /// dispatch points that contain faults, so a fault fails its test instead of being swallowed.</summary>
    public static bool RethrowContainedFaults { get; set; }

    /// <summary>Replaces every sink with <paramref name="sinks"/> (copied); none silences the log.</summary>
    public static void SetSinks(params ILogSink[] sinks)
    {
        lock (Gate) _sinks = sinks.ToArray();
    }

    /// <summary>Adds <paramref name="sink"/> after the others.</summary>
    public static void AddSink(ILogSink sink)
    {
        lock (Gate) _sinks = _sinks.Append(sink).ToArray();
    }

    /// <summary>Removes <paramref name="sink"/>; unknown sinks are ignored.</summary>
    public static void RemoveSink(ILogSink sink)
    {
        lock (Gate) _sinks = _sinks.Where(s => !ReferenceEquals(s, sink)).ToArray();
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

    /// <summary>Hands the line to every sink in order; a sink that throws is skipped.</summary>
    public static void Write(LogLevel level, string message)
    {
        lock (Gate)
        {
            foreach (var s in _sinks)
            {
                try { s.Write(level, message); }
                catch (System.Exception) { /* a broken sink must not take the game down */ }
            }
        }
    }
}
