using System.Diagnostics;
using Noctaris.Engine;

namespace Noctaris.App;

/// <summary>
/// The frames of a run without a window: each is <see cref="AppHost.HeadlessFrameTime"/> of game time, stepped
/// as fast as the machine goes, while the world's real-time reading follows the clock. Timers that stand for
/// real time (productions, the gift) so run at the clock's pace however many frames go by.
/// </summary>
public static class HeadlessLoop
{
    /// <summary>
    /// Steps <paramref name="world"/> until it quits or fails, a quit is asked for, or <paramref name="frames"/> ran;
    /// <paramref name="realSeconds"/> reads the clock (seconds from any fixed start). The frames run.
    /// </summary>
    public static long Run(World world, long? frames, CancellationToken quitRequested, Func<double> realSeconds, Action<World>? afterFrame = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(realSeconds);
        long frame = 0;
        double last = realSeconds();
        while (!world.IsQuitting && world.ExitCode == 0 && !quitRequested.IsCancellationRequested
               && (frames is null || frame < frames))
        {
            double now = realSeconds();
            world.Step(AppHost.HeadlessFrameTime, Math.Max(0.0, now - last));
            last = Math.Max(last, now);
            afterFrame?.Invoke(world);
            frame++;
        }
        return frame;
    }

    /// <summary>The machine's monotonic clock, in seconds from the call.</summary>
    public static Func<double> MonotonicClock()
    {
        long start = Stopwatch.GetTimestamp();
        return () => Stopwatch.GetElapsedTime(start).TotalSeconds;
    }
}
