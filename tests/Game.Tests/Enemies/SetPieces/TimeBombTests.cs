/*
 * Tests the time bomb's countdown alone, without a stage scene. The constructor subscribes to the
 * bomb's static events and records what they carry; each test then builds a bomb, starts the game
 * and lets time run in frames of 0.03 s. The recorded updates, fades and alarms are compared with
 * the bomb's own fields and with the sequence objects it activates.
 */
using Noctaris.Engine;
using Noctaris.Engine.Audio;
using Noctaris.Engine.Testing;

namespace Noctaris.Game.Tests.Enemies.SetPieces;

using Noctaris.Enemies;
using Noctaris.Stages;

public sealed class TimeBombTests : IDisposable
{
    private readonly TestWorld _t = new(0.03f);
    private readonly List<(float Fraction, float Seconds, Color Colour, bool Show)> _updates = new();
    private readonly List<float> _fades = new();
    private int _alarms;

    public TimeBombTests()
    {
        TimeBomb.EventTimeUpdated += (f, s, c, show) => _updates.Add((f, s, c, show));
        TimeBomb.EventMusicFadeOut += _fades.Add;
        TimeBomb.EventAlarmActivated += () => _alarms++;
    }

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Configures the bomb while it is inactive, activates it, steps once and only then raises the
    /// game start, which sets the countdown going and produces the first recorded update. Without
    /// an alarm the bomb's sequence field is left alone and null is returned in its place.
    /// </summary>
    private (TimeBomb Bomb, GameObject Detonation, GameObject? Alarm) Make(float detonation, bool withAlarm = true)
    {
        var go = new GameObject("TimeBomb");
        go.SetActive(false);
        go.AddComponent<AudioSource>();
        var bomb = go.AddComponent<TimeBomb>();
        bomb._DetonationTime = detonation;
        var det = new GameObject("Detonation");
        det.SetActive(false);
        bomb._DetonationSequence = det;
        GameObject? alarm = null;
        if (withAlarm)
        {
            alarm = new GameObject("Alarm");
            alarm.SetActive(false);
            bomb._AlarmSequence = alarm;
        }
        go.SetActive(true);
        _t.Step();
        Stage.RaiseStartGame();
        return (bomb, det, alarm);
    }

    [Fact]
    public void WithTheDefaultsTheMusicFadesAtTwelveTheAlarmStartsAtTenAndTheSequenceDetonatesAtZero()
    {
        var (bomb, det, alarm) = Make(20f);
        Assert.Equal((1f, 20f, Color.White, true), _updates.Single());

        _t.StepSeconds(8f); // 12 s left
        Assert.Equal(new[] { 4f }, _fades);
        Assert.False(bomb.m_bAlarm);
        _t.StepSeconds(2f); // 10 s left
        Assert.True(bomb.m_bAlarm);
        Assert.True(alarm!.ActiveSelf);
        Assert.Equal(1, _alarms);
        Assert.False(det.ActiveSelf);

        // Eleven seconds overrun the ten that were left. The timer must stop at exactly 0, and
        // neither the fade nor the alarm may be raised a second time.
        _t.StepSeconds(11f);
        Assert.True(det.ActiveSelf);
        Assert.False(bomb.m_bEnabled);
        Assert.Equal(0f, bomb.m_fTimer);
        Assert.Single(_fades);
        Assert.Equal(1, _alarms);
        Assert.Equal(0f, _updates[^1].Fraction);
    }

    [Fact]
    public void BeforeTheAlarmEveryStepShowsAfterItHalfSecondStepsBeepAndHide()
    {
        var (bomb, _, _) = Make(14f);
        _t.StepSeconds(14.1f);
        foreach (var u in _updates.Skip(1))
        {
            // Doubling the seconds numbers the half-second marks: 9.5 gives 19, odd and hidden,
            // while 9 gives 18, even and shown. Rounding absorbs the fraction of a frame by which
            // an update misses its mark.
            bool halfMark = (int)MathF.Round(u.Seconds * 2f) % 2 == 1;
            if (u.Seconds > 10f) Assert.True(u.Show, $"{u.Seconds}");
            else if (u.Seconds > 0f) Assert.Equal(!halfMark, u.Show);
            Assert.Equal(u.Seconds > 10f ? Color.White : Color.Red, u.Colour);
        }
        // 14 s hold 28 half-second steps, plus the update at the start.
        Assert.Equal(29, _updates.Count); // the start, then one update per half second
    }

    [Fact]
    public void ALongFrameMakesOneStepSnappedToTheNearestHalfSecond()
    {
        var (bomb, _, _) = Make(60f);
        // 0.03 s times 95 is 2.85 s, which passes five half-second marks but must give one update.
        // The event reports the true 57.15 s, while the previous time snaps to the nearest half
        // second, 57.
        _t.World.Time.TimeScale = 95f; // one frame of 2.85 s
        _t.Step();
        Assert.Equal(2, _updates.Count);
        Assert.Equal(57.15f, _updates[1].Seconds, 3);
        Assert.Equal(57f, bomb.m_fPreviousTime);
    }

    [Fact]
    public void CompletingTheStageFreezesTheCounterWithoutDetonating()
    {
        var (bomb, det, _) = Make(5f);
        _t.StepSeconds(2f);
        Stage.RaiseStageCompleted();
        _t.StepSeconds(5f);
        // About 3 s remain, give or take a frame. The 5 s that followed would have run the clock
        // out had it not stopped.
        Assert.InRange(bomb.m_fTimer, 2.95f, 3.01f);
        Assert.False(det.ActiveSelf);
    }

    [Fact]
    public void WithoutAnAlarmSequenceTheColourChangesButNoAlarmEventIsRaised()
    {
        // From 11 s, two seconds lead past the alarm mark at 10. The flag and the red colour do
        // not depend on the alarm object; the event does.
        var (bomb, _, _) = Make(11f, withAlarm: false);
        _t.StepSeconds(2f);
        Assert.True(bomb.m_bAlarm);
        Assert.Equal(Color.Red, _updates[^1].Colour);
        Assert.Equal(0, _alarms);
    }
}
