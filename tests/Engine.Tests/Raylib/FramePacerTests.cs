using System.Diagnostics;
using Noctaris.Engine.Raylib;

namespace Noctaris.Engine.Tests.Raylib;

public class FramePacerTests
{
    private static readonly long Period = Stopwatch.Frequency / 60;

    [Fact]
    public void LateFramesAreMadeUpByTheNextOnesAndAStallStartsANewSchedule()
    {
        var pacer = new FramePacer();
        long start = 1_000_000;
        Assert.Equal(start, pacer.Deadline(start, 60)); // the first frame starts the schedule
        // On time: one period after the last deadline.
        Assert.Equal(start + Period, pacer.Deadline(start + Period / 2, 60));
        // A frame 3 ms late waits for nothing, and the next deadline stays on the schedule, not 3 ms later.
        long late = start + 2 * Period + Stopwatch.Frequency * 3 / 1000;
        Assert.Equal(start + 2 * Period, pacer.Deadline(late, 60));
        Assert.Equal(start + 3 * Period, pacer.Deadline(late + Period / 4, 60));
        // More than a period behind (a load): the schedule starts again from now instead of rushing frames.
        long stalled = start + 10 * Period;
        Assert.Equal(stalled, pacer.Deadline(stalled, 60));
        Assert.Equal(stalled + Period, pacer.Deadline(stalled + 1, 60));
    }

    [Fact]
    public void ANewRateRestartsTheScheduleAndNoRateWaitsForNothing()
    {
        var pacer = new FramePacer();
        pacer.Deadline(0, 60);
        Assert.Equal(Period, pacer.Deadline(10, 60));
        Assert.Equal(20, pacer.Deadline(20, 30));
        Assert.Equal(20 + Stopwatch.Frequency / 30, pacer.Deadline(30, 30));
        Assert.Equal(40, pacer.Deadline(40, 0));
        Assert.Equal(50, pacer.Deadline(50, 60)); // forgotten: starts again
    }
}
