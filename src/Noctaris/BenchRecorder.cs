/*
 * Collects per-frame samples while stepping a world, then reduces them to means, medians and 99th
 * percentiles. Run is the only way to get an instance: it sizes the arrays, fills them in its loop
 * and computes the figures before returning, so callers read finished results. Processor time
 * stays NaN where it cannot be read, and Report then drops that line.
 */
using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Noctaris.Engine;

namespace Noctaris.App;

/// <summary>
/// Steps a world for a benchmark and measures each frame's update time and the bytes it allocated,
/// ignoring the warm-up frames.
/// </summary>
internal sealed class BenchRecorder
{
    private readonly double[] _times;
    private readonly double[] _cpu;
    private long _allocated;

    private BenchRecorder(int measured)
    {
        _times = new double[measured];
        _cpu = new double[measured];
    }

    /// <summary>The main thread's processor time per frame (Linux only; NaN elsewhere): on a busy machine it leaves out the waits for a core.</summary>
    public double CpuMeanMs { get; private set; } = double.NaN;
    public double CpuMedianMs { get; private set; } = double.NaN;
    public double CpuP99Ms { get; private set; } = double.NaN;

    /// <summary>
    /// Clock_gettime fills this struct directly, so the order and size of its two fields must stay
    /// as they are.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    private const int ClockThreadCpuTime = 3;

    [DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec time);

    private static double ThreadCpuMs()
    {
        // The platform test comes first, so the native call is not attempted outside Linux; a
        // non-zero result also gives NaN.
        if (!OperatingSystem.IsLinux() || ClockGetTime(ClockThreadCpuTime, out var t) != 0) return double.NaN;
        return t.Seconds * 1000.0 + t.Nanoseconds / 1e6;
    }

    public int Measured => _times.Length;
    public double MeanMs { get; private set; }
    public double P99Ms { get; private set; }
    public double MedianMs { get; private set; }
    /// <summary>
    /// The cast keeps the fraction that dividing two integers would drop.
    /// </summary>
    public double MeanBytes => (double)_allocated / _times.Length;
    public long MaxBytes { get; private set; }

    /// <param name="afterMeasuredFrame">Called after each measured frame, outside the timing (counters).</param>
    public static BenchRecorder Run(World world, double dt, int warmUp, int frames, Action? afterMeasuredFrame = null)
    {
        // The frame count must exceed the warm-up: the averages and the [0] lookup below need at
        // least one sample.
        var r = new BenchRecorder(frames - warmUp);
        for (int i = 0; i < frames; i++)
        {
            // The readings are nested, with the timestamps innermost, so wall time covers little
            // besides Step. Only this thread's allocations are counted.
            long before = GC.GetAllocatedBytesForCurrentThread();
            double c0 = ThreadCpuMs();
            long t0 = Stopwatch.GetTimestamp();
            world.Step(dt);
            long t1 = Stopwatch.GetTimestamp();
            double c1 = ThreadCpuMs();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            // Warm-up frames are stepped but not stored; with a warm-up of 120, frame 120 fills
            // slot 0.
            if (i < warmUp) continue;
            r._times[i - warmUp] = (t1 - t0) * 1000.0 / Stopwatch.Frequency;
            r._cpu[i - warmUp] = c1 - c0;
            r._allocated += bytes;
            r.MaxBytes = Math.Max(r.MaxBytes, bytes);
            // It runs after this frame's readings and before the next frame's, so its time and
            // allocations are not counted.
            afterMeasuredFrame?.Invoke();
        }
        r.MeanMs = r._times.Average();
        if (!double.IsNaN(r._cpu[0]))
        {
            r.CpuMeanMs = r._cpu.Average();
            Array.Sort(r._cpu);
            r.CpuMedianMs = r._cpu[r._cpu.Length / 2];
            r.CpuP99Ms = r._cpu[Math.Min(r._cpu.Length - 1, (int)Math.Ceiling(r._cpu.Length * 0.99) - 1)];
        }
        // Sorting puts the percentiles at fixed positions but loses the frame order. With 480
        // samples the median is index 240, the upper of the two middle values, and p99 is index
        // 475, from the ceiling of 475.2 minus one.
        Array.Sort(r._times);
        r.MedianMs = r._times[r._times.Length / 2];
        r.P99Ms = r._times[Math.Min(r._times.Length - 1, (int)Math.Ceiling(r._times.Length * 0.99) - 1)];
        return r;
    }

    /// <summary>The two closing lines every benchmark prints.</summary>
    public void Report(TextWriter output, string prefix)
    {
        var inv = CultureInfo.InvariantCulture;
        // The placeholders are out of numeric order: the median is argument 3 and p99 argument 2.
        output.WriteLine(string.Format(inv, "{0}: update time per frame: mean {1:F3} ms, median {3:F3} ms, p99 {2:F3} ms", prefix, MeanMs, P99Ms, MedianMs));
        if (!double.IsNaN(CpuMeanMs))
            output.WriteLine(string.Format(inv, "{0}: main-thread processor time per frame: mean {1:F3} ms, median {2:F3} ms, p99 {3:F3} ms", prefix, CpuMeanMs, CpuMedianMs, CpuP99Ms));
        output.WriteLine(string.Format(inv, "{0}: allocated per frame: mean {1:F1} bytes, max {2} bytes", prefix, MeanBytes, MaxBytes));
    }
}
