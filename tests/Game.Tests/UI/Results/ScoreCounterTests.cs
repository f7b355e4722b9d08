/*
 * Checks a single ScoreCounter on its own: how long a count lasts, when its end is raised, and
 * what it writes. The constructor builds the counter with a time range of 0.5 to 2 s and counts
 * its end events in _ends. Tests then call Init, StartAnim and a number of 0.1 s steps, in that
 * order, or write a value directly with SetVal. The test framework makes a new instance per test,
 * so _ends starts at zero each time.
 */
using System.Numerics;
using Noctaris.Engine;
using Noctaris.Engine.Rendering;
using Noctaris.Engine.Testing;
using Noctaris.UI;

namespace Noctaris.Game.Tests.UI.Results;

public sealed class ScoreCounterTests : IDisposable
{
    private readonly TestWorld _t = new(0.1f);
    private readonly ScoreCounter _c;
    private int _ends;

    public ScoreCounterTests()
    {
        var go = new GameObject("Counter");
        _c = go.AddComponent<ScoreCounter>();
        _c._TextMesh = go.AddComponent<TextMesh>();
        _c._MinMaxTime = new Vector2(0.5f, 2f);
        _c.EventEndCounting += () => _ends++;
        _t.Step();
    }

    public void Dispose() => _t.Dispose();

    private string Shown => _c._TextMesh!.Text;

    [Fact]
    public void ACountWithNothingToCountEndsAtOnce()
    {
        _c.Init(0, 0);
        _c.StartAnim();
        // No step lies between StartAnim and this check, so the end event has to come from within
        // StartAnim itself.
        Assert.Equal(1, _ends);
        Assert.False(_c.IsCounting);
    }

    [Fact]
    public void TheDurationGrowsWithTheEndValueUpToTheLongest()
    {
        _c.Init(0, 500);
        // Halfway between 0.5 and 2 s: 0.5 + 1.5 * 500 / 1000 = 1.25. From an end value of 1000
        // the longest time applies, so 5000 still gives 2 s.
        Assert.Equal(1.25f, _c.m_fTime, 4);
        _c.Init(0, 5000);
        Assert.Equal(2f, _c.m_fTime, 4);
        _c.StartAnim();
        // 19 steps are 1.9 s of the 2 s, so the count is close to its end but not there. The two
        // steps that follow reach 2.1 s, which leaves room for rounding in the summed step times.
        _t.Step(19);
        Assert.Equal(0, _ends);
        Assert.InRange(_c.CurrentValue, 4000, 4999);
        _t.Step(2);
        Assert.Equal(1, _ends);
    }

    [Fact]
    public void AFastForwardDuringTheDelayStillWaitsItOutThenCountsFaster()
    {
        _c._Delay = 1f;
        _c.Init(0, 1000); // 2 s
        _c.StartAnim();
        _t.Step(3);
        _c.FastForward(3f);
        _t.Step(7); // the second of delay is served in full
        // Ten steps make up the 1 s delay. Had the factor of 3 applied to the delay too, the
        // remaining 0.7 s would have passed in about 0.23 s and the value would have moved by now.
        Assert.Equal(0, _c.CurrentValue);
        _t.Step(7); // 2 s / 3, a little more
        Assert.Equal(1, _ends);
        Assert.Equal(0f, _c._Delay);
    }

    [Theory]
    [InlineData(ScoreCounter.EFormatType.PERCENT, 99, false)]
    [InlineData(ScoreCounter.EFormatType.PERCENT, 100, true)]
    [InlineData(ScoreCounter.EFormatType.NUMBER, 7, true)]
    [InlineData(ScoreCounter.EFormatType.ONE_OF_MANY, 3, true)]
    [InlineData(ScoreCounter.EFormatType.ONE_OF_MANY, 2, false)]
    public void TheMaximumLookFollowsTheFormat(ScoreCounter.EFormatType format, int end, bool max)
    {
        _c._FormatType = format;
        _c._RootNotMax = new GameObject("Normal");
        _c._RootMax = new GameObject("Max");
        // The two roots start in the normal look, so the true cases need both of them to switch.
        _c._RootMax.SetActive(false);
        _c.Init(0, end, 3);
        _c.StartAnim();
        // Three seconds, longer than the longest count, so the look is checked after the end.
        _t.Step(30);
        Assert.Equal(max, _c._RootMax.ActiveSelf);
        Assert.Equal(!max, _c._RootNotMax.ActiveSelf);
    }

    [Fact]
    public void TheFormatsWriteTheirTexts()
    {
        _c._FormatType = ScoreCounter.EFormatType.INVERT_PERCENT;
        _c.Init(0, 30);
        // The inverted percentage is 100 minus the value: 0 reads 100% and 30 reads 70%.
        Assert.Equal("100%", Shown);
        _c.StartAnim();
        _t.Step(30);
        _c.SetVal(30, 1f);
        Assert.Equal("70%", Shown);

        _c._FormatType = ScoreCounter.EFormatType.ONE_OF_MANY;
        _c.Init(0, 2, 5);
        Assert.Equal("0/5", Shown);

        _c._FormatType = ScoreCounter.EFormatType.NUMBER;
        // D9 pads to nine digits, which are then split into groups of three: 123456 becomes
        // 000123456 and then 000 123 456. The ten digits of the next number are written without
        // gaps.
        _c._Format = "D9";
        _c.SetVal(123456, 1f);
        Assert.Equal("000 123 456", Shown);
        _c.SetVal(4_000_000_000L, 1f); // past 32 bits, and too long for the groups
        Assert.Equal("4000000000", Shown);
    }
}
