/*
 * Checks delayed and repeating calls that a behaviour asks for by name. Host, shared with the
 * routine tests, exposes "Tick" in its member table and counts its calls in Ticks; each test
 * schedules it, steps frames of 0.02 s and compares the count.
 */
using Noctaris.Engine.Testing;

namespace Noctaris.Engine.Tests.Core;

public class SchedulerTests : IDisposable
{
    private readonly TestWorld _t = new();
    private readonly Host _host;

    public SchedulerTests() => _host = new GameObject("Host").AddComponent<Host>();

    public void Dispose() => _t.Dispose();

    [Fact]
    public void ZeroDelayMeansNextFrame()
    {
        _host.Schedule("Tick", 0f);
        Assert.True(_host.IsScheduled("Tick"));
        Assert.Equal(0, _host.Ticks);
        _t.Step();
        Assert.Equal(1, _host.Ticks);
        // Asked without a name, this covers the host's other calls too; a one-shot call is dropped
        // once it has fired.
        Assert.False(_host.IsScheduled());
    }

    [Fact]
    public void RepeatingCallFiresOncePerIntervalAndDropsOvershoot()
    {
        // 0.05 s is 2.5 frames: each firing drops the half frame it overshot, so it fires every 3 frames.
        _host.ScheduleRepeating("Tick", 0.1f, 0.05f);
        _t.Step(5); // frame 5: first firing
        Assert.Equal(1, _host.Ticks);
        _t.Step(5); // frames 8 and 11 (not 7.5 and 10)
        Assert.Equal(2, _host.Ticks);
        _t.Step(1);
        Assert.Equal(3, _host.Ticks);
        _host.CancelScheduled("Tick");
        _t.Step(10);
        Assert.Equal(3, _host.Ticks);
    }

    [Fact]
    public void PendingCallsSurviveDeactivationAndStandStillAtTimeScaleZero()
    {
        // Needs three frames, since 0.04 s falls short and 0.06 s passes it. The ten frames at
        // scale zero add nothing, and the call fires although the host is still inactive.
        _host.Schedule("Tick", 0.05f);
        _host.GameObject.SetActive(false);
        _t.World.Time.TimeScale = 0f;
        _t.Step(10);
        Assert.Equal(0, _host.Ticks);
        _t.World.Time.TimeScale = 1f;
        _t.Step(3);
        Assert.Equal(1, _host.Ticks);
    }

    [Theory]
    [InlineData("NoSuchCall", 0.1f, false, 0f)]
    [InlineData("Tick", 0.1f, true, 0f)]   // an interval that would hang a frame
    [InlineData("Tick", 0.1f, true, -1f)]
    public void BadRequestsAreRefusedAndLogged(string name, float delay, bool repeat, float interval)
    {
        if (repeat) _host.ScheduleRepeating(name, delay, interval);
        else _host.Schedule(name, delay);
        // The delay is valid in each case, so it is the unknown name or the interval of zero or
        // less that keeps the call out.
        Assert.False(_host.IsScheduled());
        Assert.True(_t.LogSink.Count(Diagnostics.LogLevel.Warning) > 0);
    }
}
