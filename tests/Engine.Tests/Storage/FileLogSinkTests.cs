/*
 * Checks the text file that FileLogSink writes: its line format, its roll-over by size and its
 * behaviour when writing fails. The first two tests write to the sink directly, with a clock that
 * stands still so that whole lines can be compared. The failure test registers the sink with Log
 * beside a capturing one, because the sink reports its trouble through the others. LogLineTests
 * covers the escaping of control characters, seen through a captured log.
 */
using Noctaris.Engine.Diagnostics;

namespace Noctaris.Engine.Tests.Storage;

public sealed class FileLogSinkTests : IDisposable
{
    private readonly TempDataFolder _temp = new();
    private readonly ManualWallClock _clock = new(new DateTime(2025, 3, 1, 18, 4, 5, 123, DateTimeKind.Utc));

    public void Dispose() => _temp.Dispose();

    [Fact]
    public void Lines_are_plain_text_with_a_utc_stamp_and_level_and_append_across_runs()
    {
        using (var sink = new FileLogSink(_temp.Folder, clock: _clock))
        {
            sink.Write(LogLevel.Info, "started");
            sink.Write(LogLevel.Warning, "Zoë ✈");
        }
        // The first sink is disposed by now, so this one opens an existing file and must add to
        // it. Exception passes a minimum of Error, and Warning does not.
        using (var sink = new FileLogSink(_temp.Folder, clock: _clock) { MinimumLevel = LogLevel.Error })
        {
            sink.Write(LogLevel.Warning, "filtered");
            sink.Write(LogLevel.Exception, "boom");
        }
        Assert.Equal(
            [
                "2025-03-01T18:04:05.123Z [info] started",
                "2025-03-01T18:04:05.123Z [warn] Zoë ✈",
                "2025-03-01T18:04:05.123Z [exception] boom",
            ],
            File.ReadAllLines(_temp.File(FileLogSink.FileName)));
    }

    [Fact]
    public void The_file_rolls_over_before_it_passes_the_size_and_the_older_roll_is_replaced()
    {
        const int LineBytes = 24 + 1 + 7 + 10 + 1; // stamp, space, "[info] ", ten characters, newline
        using var sink = new FileLogSink(_temp.Folder, rollBytes: LineBytes * 3, clock: _clock);
        // A line is 43 bytes and the limit 129, so a file may be filled exactly by three lines.
        // Messages 0 to 2 roll at #3, and 3 to 5 roll at #6 and replace them.
        for (int i = 0; i < 8; i++) sink.Write(LogLevel.Info, "message #" + i);

        string[] current = File.ReadAllLines(_temp.File(FileLogSink.FileName));
        string[] rolled = File.ReadAllLines(_temp.File(FileLogSink.RolledFileName));
        // The first 32 characters are the stamp (24), a space and "[info] " (7).
        Assert.Equal(["message #6", "message #7"], current.Select(l => l[32..]));
        Assert.Equal(["message #3", "message #4", "message #5"], rolled.Select(l => l[32..]));
        Assert.Equal(LineBytes * 3, new FileInfo(_temp.File(FileLogSink.RolledFileName)).Length);
    }

    [Theory]
    [InlineData("a file where the folder should be")]
    [InlineData("a full disk")]
    public void A_sink_that_cannot_write_says_so_once_through_the_other_sinks_and_goes_quiet(string fault)
    {
        using var world = new Noctaris.Engine.Testing.TestWorld(); // its own log, apart from parallel tests
        if (fault == "a full disk")
        {
            // Without this device the case ends here and checks nothing.
            if (!File.Exists("/dev/full")) return;
            Directory.CreateDirectory(_temp.Path);
            // Sends the sink's writes to a device that answers each one with a full disk.
            File.CreateSymbolicLink(_temp.File(FileLogSink.FileName), "/dev/full");
        }
        else
        {
            File.WriteAllText(_temp.Path, "a file where the folder should be");
        }
        var capture = new CapturingLogSink();
        var sink = new FileLogSink(_temp.Folder, clock: _clock);
        Log.AddSink(capture);
        Log.AddSink(sink);
        try
        {
            Log.Info("first");
            Log.Info("second");
            // Two messages were logged but only one error, so the second message did not report
            // the failure again.
            Assert.Equal(1, capture.Count(LogLevel.Error));
            Assert.True(capture.Contains(LogLevel.Error, FileLogSink.FileName));
        }
        finally
        {
            // Taken out of Log before it is disposed, so that Log does not write to a closed sink.
            Log.RemoveSink(sink);
            Log.RemoveSink(capture);
            sink.Dispose();
            // Only the blocking file is deleted here; in the full-disk case the path is a folder
            // and File.Exists is false.
            if (File.Exists(_temp.Path)) File.Delete(_temp.Path);
        }
    }
}

public sealed class LogLineTests
{
    [Fact]
    public void ControlCharactersOfAMessageAreWrittenAsEscapesButLineBreaksStay()
    {
        using var log = new CapturedLog();
        // Holds two NULs and an escape character, which must come out as text, and a line break
        // and a tab, which must stay as they are.
        Noctaris.Engine.Diagnostics.Log.Error("atlas\0\0 damaged \u001b[31mred\nsecond line\ttab");
        var (_, message) = Assert.Single(log.Sink.Lines);
        Assert.Equal("atlas\\u0000\\u0000 damaged \\u001B[31mred\nsecond line\ttab", message);
    }
}
