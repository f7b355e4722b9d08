using System.Diagnostics;
using System.Globalization;

namespace Noctaris.Engine.Raylib;

/// <summary>
/// The window run's figures: the time from one frame's drawing to the next (which includes the wait
/// for the frame rate, so a run that holds 60 frames a second shows about 16.7 ms) and the draw calls
/// of each frame. The first <see cref="WarmUpFrames"/> frames (scene load, first uploads and program
/// compiles) are left out. Nothing is allocated per frame.
/// </summary>
public sealed class FrameStatistics
{
    /// <summary>Frames at the start that are not counted.</summary>
    public const int WarmUpFrames = 60;

    /// <summary>Frames kept for the percentile (the last ones of a longer run).</summary>
    public const int Capacity = 1 << 16;

    private readonly float[] _intervals = new float[Capacity];
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private long _last = -1;
    private int _seen;
    private long _drawCalls;
    private double _total;
    private int _slowFrames;
    private int _lateFrames, _lateWithCompile, _lateWithCollection, _lateWithPrograms, _lateWithUploads;
    private long _compiledBefore;
    private int _collectionsBefore, _programsBefore, _uploadsBefore;
    private readonly List<PassFigures> _passes = new();
    private readonly Stopwatch _frameWork = new();
    private double _workTotal;
    private long _stepTicks;
    private long _presentTicks;
    private long _waitTicks;

    /// <summary>What one camera (or the image passes) cost over the counted frames.</summary>
    private sealed class PassFigures
    {
        public required string Name;
        public long DrawCalls;
        public long Ticks;
        public long Runs;
    }

    /// <summary>Frames counted.</summary>
    public int Frames { get; private set; }

    /// <summary>Mean time between frames in milliseconds.</summary>
    public double MeanFrameMilliseconds => Frames > 0 ? _total / Frames : 0.0;

    /// <summary>Mean draw calls a frame.</summary>
    public double MeanDrawCalls => Frames > 0 ? (double)_drawCalls / Frames : 0.0;

    /// <summary>Counted frames that took longer than 1.5 frames at 60 a second (25 ms).</summary>
    public int SlowFrames => _slowFrames;

    /// <summary>The time between frames above which a frame counts as late (the p99 goal).</summary>
    public const float LateMilliseconds = 20f;

    /// <summary>
    /// Counted frames longer than <see cref="LateMilliseconds"/>, and how many of them compiled code on the
    /// main thread, had a collection, compiled a shader program or gave a texture its first GPU copy: what a late
    /// frame waited for, when it was not the drawing.
    /// </summary>
    public (int Late, int WithCompile, int WithCollection, int WithPrograms, int WithUploads) LateFrames =>
        (_lateFrames, _lateWithCompile, _lateWithCollection, _lateWithPrograms, _lateWithUploads);

    /// <summary>Starts a frame; <paramref name="programs"/> and <paramref name="uploads"/> are the renderer's running counts of program compiles and first texture uploads.</summary>
    internal void BeginFrame(int programs, int uploads)
    {
        long now = _clock.ElapsedTicks;
        long compiled = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        int collections = GC.CollectionCount(0);
        if (_last >= 0 && _seen > WarmUpFrames)
        {
            float ms = (float)((now - _last) * 1000.0 / Stopwatch.Frequency);
            _intervals[Frames % Capacity] = ms;
            _total += ms;
            if (ms > 25f) _slowFrames++;
            if (ms > LateMilliseconds)
            {
                _lateFrames++;
                if (compiled > _compiledBefore) _lateWithCompile++;
                if (collections > _collectionsBefore) _lateWithCollection++;
                if (programs > _programsBefore) _lateWithPrograms++;
                if (uploads > _uploadsBefore) _lateWithUploads++;
            }
            Frames++;
        }
        _last = now;
        _compiledBefore = compiled;
        _collectionsBefore = collections;
        _programsBefore = programs;
        _uploadsBefore = uploads;
        _frameWork.Restart();
    }

    internal void EndFrame(int drawCalls)
    {
        _seen++;
        if (_seen <= WarmUpFrames + 1) return;
        _drawCalls += drawCalls;
        _workTotal += _frameWork.Elapsed.TotalMilliseconds;
    }

    /// <summary>Adds one frame's world step, present (swap, software rasterising) and wait for the frame rate times.</summary>
    internal void RecordLoop(long stepTicks, long presentTicks, long waitTicks)
    {
        if (_seen <= WarmUpFrames + 1) return;
        _stepTicks += stepTicks;
        _presentTicks += presentTicks;
        _waitTicks += waitTicks;
    }

    /// <summary>The clock reading a pass starts at, for <see cref="EndPass"/>.</summary>
    internal long PassStart() => Stopwatch.GetTimestamp();

    /// <summary>
    /// Adds a pass's draw calls and the main thread's time in it (from <paramref name="start"/>) to the figures
    /// of the pass named <paramref name="name"/>; the first frame of a new name makes its entry, later ones add.
    /// </summary>
    internal void EndPass(string name, long start, int drawCalls)
    {
        if (_seen <= WarmUpFrames) return;
        long ticks = Stopwatch.GetTimestamp() - start;
        PassFigures? entry = null;
        for (int i = 0; i < _passes.Count; i++)
            if (ReferenceEquals(_passes[i].Name, name) || _passes[i].Name == name) { entry = _passes[i]; break; }
        if (entry is null)
        {
            entry = new PassFigures { Name = name };
            _passes.Add(entry);
        }
        entry.DrawCalls += drawCalls;
        entry.Ticks += ticks;
        entry.Runs++;
    }

    /// <summary>
    /// The frame's parts (world step, drawing on the main thread, present, the wait for the frame rate: what the frame
    /// could still spend), then one entry per pass: its mean draw calls and main-thread milliseconds per counted frame.
    /// </summary>
    public string DescribePasses()
    {
        var b = new System.Text.StringBuilder();
        double frames = Math.Max(1, Frames);
        double ms = 1000.0 / Stopwatch.Frequency / frames;
        b.AppendFormat(CultureInfo.InvariantCulture,
            "Window passes: step {0:F2} ms a frame, of which drawing {1:F2} ms on the main thread; present {2:F2} ms; wait for the frame rate {3:F2} ms",
            _stepTicks * ms, _workTotal / frames, _presentTicks * ms, _waitTicks * ms);
        foreach (var p in _passes)
            b.AppendFormat(CultureInfo.InvariantCulture, "; {0}: {1:F1} draw calls, {2:F2} ms ({3:F2} runs)",
                p.Name, p.DrawCalls / frames, p.Ticks * 1000.0 / Stopwatch.Frequency / frames, p.Runs / frames);
        return b.ToString();
    }

    /// <summary>Mean world step a counted frame (the drawing included), in milliseconds.</summary>
    public double StepMilliseconds => _stepTicks * 1000.0 / Stopwatch.Frequency / Math.Max(1, Frames);

    /// <summary>Mean present a counted frame (the copy into the window and the swap), in milliseconds.</summary>
    public double PresentMilliseconds => _presentTicks * 1000.0 / Stopwatch.Frequency / Math.Max(1, Frames);

    /// <summary>Mean wait for the frame rate a counted frame, in milliseconds: what the frame could still spend.</summary>
    public double WaitMilliseconds => _waitTicks * 1000.0 / Stopwatch.Frequency / Math.Max(1, Frames);

    /// <summary>
    /// The main thread's mean milliseconds a counted frame in the passes whose name is <paramref name="name"/> (a
    /// camera's object, "image passes" or "wait for render targets"); 0 when there was none.
    /// </summary>
    public double PassMilliseconds(string name)
    {
        foreach (var p in _passes)
            if (p.Name == name) return p.Ticks * 1000.0 / Stopwatch.Frequency / Math.Max(1, Frames);
        return 0.0;
    }

    /// <summary>The mean draw calls a counted frame of the passes named <paramref name="name"/>.</summary>
    public double PassDrawCalls(string name)
    {
        foreach (var p in _passes)
            if (p.Name == name) return (double)p.DrawCalls / Math.Max(1, Frames);
        return 0.0;
    }

    /// <summary>The slowest time between frames below which 99 % of the counted frames lie, in milliseconds.</summary>
    public double Percentile99Milliseconds
    {
        get
        {
            int n = Math.Min(Frames, Capacity);
            if (n == 0) return 0.0;
            var copy = new float[n];
            Array.Copy(_intervals, copy, n);
            Array.Sort(copy);
            return copy[Math.Min(n - 1, (int)Math.Ceiling(n * 0.99) - 1)];
        }
    }

    /// <summary>One line with the figures, for the log.</summary>
    public string Describe()
    {
        double mean = MeanFrameMilliseconds;
        return string.Format(CultureInfo.InvariantCulture,
            "Window frames: {0} after {1} warm-up frames, mean {2:F2} ms ({3:F1} a second), p99 {4:F2} ms, {5} slower than 25 ms, {6:F1} draw calls a frame; {7} over {8} ms, {9} of them compiling code, {10} collecting, {11} compiling a shader program, {12} uploading a new texture",
            Frames, WarmUpFrames, mean, mean > 0 ? 1000.0 / mean : 0.0, Percentile99Milliseconds, _slowFrames, MeanDrawCalls,
            _lateFrames, LateMilliseconds, _lateWithCompile, _lateWithCollection, _lateWithPrograms, _lateWithUploads);
    }
}
