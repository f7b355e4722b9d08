using System.Globalization;
using System.Text;
using Noctaris.Engine.Storage;

namespace Noctaris.Engine.Diagnostics;

/// <summary>
/// Writes log lines to <see cref="FileName"/> in the data folder, one plain-text line per message with a UTC
/// time stamp and the level ("2025-03-01T18:04:05.123Z [warn] ..."). When the next line would take the file
/// past the roll size (1 MB by default) the file is renamed to <see cref="RolledFileName"/>, replacing the
/// previous one, and a new file begins, so the log never holds more than two files' worth. Every line is
/// flushed at once, so the end of a crashed run is on disk. If the file cannot be written the sink reports
/// that once and stays quiet for the rest of the run.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    /// <summary>The log file's name in the data folder.</summary>
    public const string FileName = "noctaris.log";
    /// <summary>The name the previous log file is rolled over to.</summary>
    public const string RolledFileName = "noctaris.1.log";
    /// <summary>The size in bytes a log file may reach before it is rolled over: 1 MB.</summary>
    public const long DefaultRollBytes = 1024 * 1024;

    private static readonly UTF8Encoding Utf8NoMark = new(encoderShouldEmitUTF8Identifier: false);

    private readonly object _gate = new();
    private readonly string _folder;
    private readonly string _path;
    private readonly string _rolledPath;
    private readonly long _rollBytes;
    private readonly IWallClock _clock;
    private FileStream? _stream;
    private long _length;
    private bool _stopped;

    /// <param name="dataFolder">The folder the log files go in.</param>
    /// <param name="rollBytes">The size a file may reach before it is rolled over.</param>
    /// <param name="clock">The time stamps' source; the system clock by default.</param>
    public FileLogSink(DataFolder dataFolder, long rollBytes = DefaultRollBytes, IWallClock? clock = null)
    {
        ArgumentNullException.ThrowIfNull(dataFolder);
        ArgumentOutOfRangeException.ThrowIfLessThan(rollBytes, 1);
        _folder = dataFolder.Root;
        _path = Path.Combine(_folder, FileName);
        _rolledPath = Path.Combine(_folder, RolledFileName);
        _rollBytes = rollBytes;
        _clock = clock ?? new SystemWallClock();
    }

    /// <summary>Lines below this level are dropped; Info by default.</summary>
    public LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    /// <summary>Full path of the current log file.</summary>
    public string FilePath => _path;

    /// <summary>
    /// Appends the line with a UTC time stamp and its level, rolling the file over first when the line would take it
    /// past the roll size.
    /// </summary>
    public void Write(LogLevel level, string message)
    {
        if (level < MinimumLevel) return;
        string stamp = _clock.UtcNow.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);
        byte[] line = Utf8NoMark.GetBytes(stamp + " " + level.Tag() + message + "\n");

        string? failure = null;
        lock (_gate)
        {
            if (_stopped) return;
            try
            {
                if (_stream is null) Open();
                if (_length > 0 && _length + line.Length > _rollBytes) Roll();
                _stream!.Write(line);
                _stream.Flush();
                _length += line.Length;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                _stopped = true;
                CloseStream();
                failure = ex.Message;
            }
        }
        // The sink is stopped first, so this reaches the other sinks only.
        if (failure is not null) Log.Error($"File log: could not write {_path} ({failure}); file logging is off for this run.");
    }

    /// <summary>Closes the file; later lines are dropped.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            _stopped = true;
            CloseStream();
        }
    }

    private void Open()
    {
        Directory.CreateDirectory(_folder);
        _stream = new FileStream(_path, FileMode.Append, FileAccess.Write, FileShare.Read | FileShare.Delete);
        _length = _stream.Length;
    }

    private void Roll()
    {
        CloseStream();
        File.Move(_path, _rolledPath, overwrite: true);
        Open();
    }

    private void CloseStream()
    {
        var stream = _stream;
        _stream = null;
        try
        {
            stream?.Dispose();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Closing flushes what the failed write left buffered, and fails the same way (a full disk):
            // those bytes are lost with the file, and the failure being handled is the one reported.
        }
    }
}
