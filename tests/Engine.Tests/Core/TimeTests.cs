using Noctaris.Engine.Testing;

namespace Noctaris.Engine.Tests.Core;

public sealed class FixedCounter : Behaviour
{
    public int Fixed;
    public float SeenDelta;
    protected internal override void OnFixedUpdate()
    {
        Fixed++;
        SeenDelta = Time.DeltaTime;
    }
}

public class TimeTests : IDisposable
{
    private readonly TestWorld _t = new();

    public void Dispose() => _t.Dispose();

    [Theory]
    [InlineData(1f, 0.02, 1)]
    [InlineData(1f, 0.05, 2)]    // 2.5 steps held: two now, the half carried
    [InlineData(1f, 1.0, 3)]     // at most three a frame, backlog dropped
    [InlineData(0.5f, 0.04, 1)]  // slow motion gives fewer steps
    [InlineData(0f, 0.02, 0)]    // paused: none
    public void FixedStepsAccumulateScaledTime(float scale, double frame, int steps)
    {
        var c = new GameObject("C").AddComponent<FixedCounter>();
        _t.Step(); // start it
        c.Fixed = 0;
        _t.World.Time.TimeScale = scale;
        _t.World.Step(frame);
        Assert.Equal(steps, c.Fixed);
        if (steps > 0) Assert.Equal(0.02f, c.SeenDelta); // inside a step the delta is the step
    }

    [Fact]
    public void UnscaledDeltaIsCappedRealTimeIsNot_TimeScaleActsNextFrame()
    {
        _t.World.Step(2.0);
        Assert.Equal(1f / 3f, _t.World.Time.UnscaledDeltaTime, 5);
        Assert.Equal(2.0, _t.World.Time.RealTimeSinceStart, 5);

        _t.World.Time.TimeScale = 0.5f;
        Assert.Equal(0.5f, Time.TimeScale);
        _t.World.Step(0.1);
        Assert.Equal(0.05f, Time.DeltaTime, 5);
        Assert.Equal(0.1f, Time.UnscaledDeltaTime, 5);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(-1f)]
    public void BadTimeScalesAreRefused(float value)
    {
        _t.World.Time.TimeScale = 2f;
        _t.World.Time.TimeScale = value;
        Assert.Equal(2f, Time.TimeScale);
        _t.World.Time.TimeScale = 1000f;
        Assert.Equal(TimeState.MaximumTimeScale, Time.TimeScale);
    }

    [Fact]
    public void TheWallClockIsSettableAndHonoursItsZone()
    {
        var zone = TimeZoneInfo.CreateCustomTimeZone("Plus2", TimeSpan.FromHours(2), "Plus2", "Plus2");
        _t.Clock.Zone = zone;
        _t.Clock.SetUtc(new DateTime(2026, 3, 1, 10, 0, 0));
        Assert.Equal(new DateTime(2026, 3, 1, 12, 0, 0), WallClock.Now);
        _t.Clock.Advance(TimeSpan.FromDays(1));
        Assert.Equal(2, WallClock.Now.Day);
        _t.Clock.SetLocal(new DateTime(2026, 1, 1, 0, 0, 0)); // the player sets the clock back
        Assert.Equal(new DateTime(2025, 12, 31, 22, 0, 0), WallClock.UtcNow);
    }

    [Fact]
    public void TheTopOwnersScaleIsInForceAndSettingInPlaceKeepsTheOrder()
    {
        var scales = Time.Scales;
        object slowMotion = "slow motion", pause = "pause", cutscene = "cutscene";
        scales.Set(slowMotion, 0.1f);
        Assert.Equal(0.1f, Time.TimeScale);
        scales.Push(pause, 0f);
        // The slow motion eases under the pause: it changes its scale where it stands, the pause stays in force.
        scales.Set(slowMotion, 0.3f);
        Assert.Equal(0f, Time.TimeScale);
        Assert.Same(pause, scales.Top);
        scales.Pop(pause);
        Assert.Equal(0.3f, Time.TimeScale);
        // Pushing again moves an owner to the top; popping one below the top changes nothing in force.
        scales.Push(cutscene, 1f);
        scales.Push(slowMotion, 0.5f);
        Assert.Equal(0.5f, Time.TimeScale);
        scales.Pop(cutscene);
        Assert.Equal(0.5f, Time.TimeScale);
        scales.Pop("nobody");
        scales.Pop(slowMotion);
        Assert.Equal(1f, Time.TimeScale);
        scales.Push(pause, 0f);
        scales.Clear();
        Assert.Equal((0, 1f), (scales.Count, Time.TimeScale));
    }
}
