using System.Diagnostics;
using System.Globalization;
using Noctaris.Engine;

namespace Noctaris.App;

/// <summary>
/// Steps a world for a benchmark and measures each frame's update time and the bytes it allocated,
/// ignoring the warm-up frames.
/// </summary>
internal sealed class BenchRecorder
{
    private readonly double[] _times;
    private long _allocated;

    private BenchRecorder(int measured) => _times = new double[measured];

    public int Measured => _times.Length;
    public double MeanMs { get; private set; }
    public double P99Ms { get; private set; }
    public double MeanBytes => (double)_allocated / _times.Length;
    public long MaxBytes { get; private set; }

    /// <param name="afterMeasuredFrame">Called after each measured frame, outside the timing (counters).</param>
    public static BenchRecorder Run(World world, double dt, int warmUp, int frames, Action? afterMeasuredFrame = null)
    {
        var r = new BenchRecorder(frames - warmUp);
        for (int i = 0; i < frames; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            world.Step(dt);
            long t1 = Stopwatch.GetTimestamp();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (i < warmUp) continue;
            r._times[i - warmUp] = (t1 - t0) * 1000.0 / Stopwatch.Frequency;
            r._allocated += bytes;
            r.MaxBytes = Math.Max(r.MaxBytes, bytes);
            afterMeasuredFrame?.Invoke();
        }
        r.MeanMs = r._times.Average();
        Array.Sort(r._times);
        r.P99Ms = r._times[Math.Min(r._times.Length - 1, (int)Math.Ceiling(r._times.Length * 0.99) - 1)];
        return r;
    }

    /// <summary>The two closing lines every benchmark prints.</summary>
    public void Report(TextWriter output, string prefix)
    {
        var inv = CultureInfo.InvariantCulture;
        output.WriteLine(string.Format(inv, "{0}: update time per frame: mean {1:F3} ms, p99 {2:F3} ms", prefix, MeanMs, P99Ms));
        output.WriteLine(string.Format(inv, "{0}: allocated per frame: mean {1:F1} bytes, max {2} bytes", prefix, MeanBytes, MaxBytes));
    }
}
