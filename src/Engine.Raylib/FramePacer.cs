using System.Diagnostics;

namespace Noctaris.Engine.Raylib;

/// <summary>
/// Holds the window's frames to the target rate on a fixed schedule: each frame ends at a deadline one period
/// after the last one's, so a frame that ran a little late is made up by the next ones waiting a little less and
/// the rate holds on average. A wait that only counted from the end of each frame would add every late frame's
/// overrun (and every late wake-up from sleep) to the run. When the loop falls more than one period behind (a
/// scene load, a stall) the schedule starts again from now instead of rushing frames to catch up. The clock reads
/// <see cref="Stopwatch"/> ticks.
/// </summary>
public sealed class FramePacer
{
    private long _deadline = long.MinValue;
    private int _rate;

    /// <summary>
    /// The clock reading the frame that just ended at <paramref name="now"/> should wait for to keep the schedule of
    /// <paramref name="rate"/> frames a second: <paramref name="now"/> itself or earlier when it is due already. A rate
    /// of 0 or less waits for nothing and forgets the schedule.
    /// </summary>
    public long Deadline(long now, int rate)
    {
        if (rate <= 0)
        {
            _deadline = long.MinValue;
            return now;
        }
        long period = Stopwatch.Frequency / rate;
        long deadline = _deadline + period;
        if (rate != _rate || _deadline == long.MinValue || now - deadline > period)
        {
            // A new rate, the first frame, or a frame more than a period past its deadline: the schedule starts now.
            _rate = rate;
            _deadline = now;
            return now;
        }
        _deadline = deadline;
        return deadline;
    }

    /// <summary>
    /// Waits for the schedule's next deadline: sleeps while more than <see cref="SpinTicks"/> remain (a sleep can
    /// wake late), then yields the processor until the deadline. Returns the ticks it waited.
    /// </summary>
    public long Wait(int rate)
    {
        long start = Stopwatch.GetTimestamp();
        long until = Deadline(start, rate);
        while (true)
        {
            long now = Stopwatch.GetTimestamp();
            long left = until - now;
            if (left <= 0) return now - start;
            if (left > SpinTicks) Thread.Sleep(1);
            else Thread.Yield();
        }
    }

    /// <summary>How close to the deadline the wait stops sleeping (1.5 ms: a one-millisecond sleep can take longer).</summary>
    private static long SpinTicks => Stopwatch.Frequency * 3 / 2000;
}
