/*
 * Tests the blinkers: BlinkRenderer, which switches a renderer between two colours, and
 * BlinkGameObjects and BlinkGameObject, which switch objects on and off. Blinker builds a
 * configured BlinkRenderer, and the tests step the world and look at the colour or active state at
 * chosen frames. Every blinker's stop event adds to one counter, so its expected value grows
 * through a test. Frames last 1/64 s, which makes an interval of 0.25 s exactly 16 frames.
 */
using Noctaris.Effects.Blinking;
using Noctaris.Engine;
using Noctaris.Engine.Rendering;
using Noctaris.Engine.Testing;
using Noctaris.UI;
using EngineTime = Noctaris.Engine.Time;

namespace Noctaris.Game.Tests.Effects.Blinking;

public sealed class BlinkingTests : IDisposable
{
    // A frame of 1/64 s adds up exactly, so the changes land on the frames the intervals name.
    private const float Frame = 1f / 64f;
    private readonly TestWorld _t = new(Frame);
    private int _stopped;

    private static readonly Color On = new(1f, 1f, 1f, 1f);
    private static readonly Color Off = new(0.2f, 0.2f, 0.2f, 1f);

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// The object is inactive until its fields are set. No blink count is given, so the component's
    /// default applies.
    /// </summary>
    private BlinkRenderer Blinker(float delay = 0f, bool loop = false)
    {
        var go = new GameObject("Icon");
        go.SetActive(false);
        var mesh = go.AddComponent<MeshRenderer>();
        mesh.SharedMaterial = new Material(Shader.Require(Shader.UnlitColor));
        var b = go.AddComponent<BlinkRenderer>();
        b._Renderer.Add(mesh);
        b._Delay = delay;
        b._TimeBtwBlink = 0.25f;
        b._Loop = loop;
        b.EventStoppedBlinking += () => _stopped++;
        go.SetActive(true);
        return b;
    }

    private static Color ColorOf(BlinkRenderer b) => b.GetComponent<MeshRenderer>()!.Material.Color;

    [Fact]
    public void ARendererBlinksAfterItsDelayAndEndsOnTheActiveColour()
    {
        var b = Blinker(delay: 0.5f);
        _t.Step(5);
        Assert.False(b.IsBlinking); // nothing until started
        b.StartAnim(On, Off);
        var changes = new List<float>();
        float elapsed = 0f;
        Color last = ColorOf(b);
        // The 5 s limit ends the loop if the blinker never stops, so the test fails instead of
        // hanging.
        while (b.IsBlinking && elapsed < 5f)
        {
            _t.Step();
            elapsed += Frame;
            if (ColorOf(b) != last) changes.Add(elapsed);
            last = ColorOf(b);
        }
        Assert.Equal(6, changes.Count); // off, on (1), off, on (2), off, on (3)
        // Exact equality works because the frame time, the delay and the interval are all sums of
        // powers of two: 0.5 + 0.25 = 0.75, then 5 * 0.25 more gives 2.
        Assert.Equal(0.75f, changes[0]); // delay 0.5 + one interval
        Assert.Equal(2f, changes[^1]);   // + five more intervals
        Assert.Equal(On, ColorOf(b));
        Assert.Equal(1, _stopped);

        b.Stop(); // not blinking: nothing
        Assert.Equal(1, _stopped);
    }

    [Fact]
    public void StoppingStartingInStepAndAFadeShapeTheColours()
    {
        var a = Blinker();
        a.StartAnim(On, Off);
        // 20 frames are 0.3125 s, past the first change at 0.25 s and short of the second at 0.5
        // s.
        _t.Step(20);
        Assert.Equal(Off, ColorOf(a));
        a.Stop();
        // Stop puts the active colour back at once, without waiting for a frame.
        Assert.Equal(On, ColorOf(a));
        Assert.Equal(1, _stopped);
        a.StartAnim(On, Off);
        _t.Step(17);
        Assert.Equal(Off, ColorOf(a)); // the phase was left active: the first change is to not-active

        var b = Blinker();
        // Handing over the timer, phase and remaining delay puts b in step with a. The 40 frames
        // that follow cover two more changes, at frames 32 and 48 of a's run.
        b.StartAnim(a.Timer, a.IsActiveBlink, On, Off, a.CurrentDelay);
        for (int i = 0; i < 40; i++)
        {
            _t.Step();
            Assert.Equal(ColorOf(a), ColorOf(b));
        }

        var fadeGo = new GameObject("Fade");
        var fade = fadeGo.AddComponent<DialogFadeInOut>();
        fade._FadeInOutTime = 1f;
        fade.SetVisible(false);
        fade.Visible = true;
        // 32 frames are 0.5 s, half of the 1 s fade, so the alpha is 0.5.
        _t.Step(32);
        Assert.Equal(0.5f, fade.Alpha, 3);
        var c = Blinker();
        c._FadeInOut = fade;
        c.StartAnim(0f, true, On, Off, 0f);
        // No step runs in between: StartAnim itself applies the colour, with its alpha of 1 scaled
        // by the fade's 0.5.
        Assert.Equal(0.5f, ColorOf(c).A, 3);
    }

    [Fact]
    public void LoopingNeverStopsAndPauseHaltsBlinking()
    {
        var b = Blinker(loop: true);
        b.StartAnim(On, Off);
        // 500 frames are about 7.8 s, or 31 intervals, far beyond the six changes of a run that
        // doesn't loop.
        _t.Step(500);
        Assert.True(b.IsBlinking);
        EngineTime.TimeScale = 0f;
        var before = ColorOf(b);
        float timer = b.Timer;
        // Frames still run at time scale 0 but no scaled time passes, so both the colour and the
        // timer must stay as they were.
        _t.Step(50);
        Assert.Equal((before, timer), (ColorOf(b), b.Timer));
        Assert.Equal(0, _stopped);
    }

    [Fact]
    public void ObjectBlinkersSwitchObjectsAndReportTheirStop()
    {
        var a = new GameObject("A");
        var bb = new GameObject("B");
        var host = new GameObject("Host");
        host.SetActive(false);
        var many = host.AddComponent<BlinkGameObjects>();
        many._GameObjects.Add(a);
        many._GameObjects.Add(bb);
        many._TimeBtwBlink = 0.125f;
        many.EventStoppedBlinking += () => _stopped++;
        host.SetActive(true);
        // Activating the host is not enough to start blinking, however many frames pass.
        _t.Step(20);
        Assert.False(many.IsBlinking);

        many.Enabled = true; // first enable starts it
        Assert.True(many.IsBlinking);
        // The interval of 0.125 s is 8 frames, so the ninth is just past the first switch to
        // hidden.
        _t.Step(9);
        Assert.False(a.ActiveSelf);
        // Passing false leaves both objects inactive, and the stop is still reported.
        many.Stop(false);
        Assert.Equal((false, false, 1), (a.ActiveSelf, bb.ActiveSelf, _stopped));

        many.StartBlinking();
        _t.StepUntil(() => !many.IsBlinking, 200);
        // A run that ends by itself leaves the objects visible, unlike the stop above.
        Assert.Equal((true, true, 2), (a.ActiveSelf, bb.ActiveSelf, _stopped));

        var icon = new GameObject("Bar");
        icon.SetActive(false);
        var one = host.AddComponent<BlinkGameObject>();
        one._GameObject = icon;
        one._NumBlinks = 2;
        one._TimeBtwBlink = 0.125f;
        one.EventStoppedBlinking += () => _stopped++;
        one.StartBlinking();
        _t.Step(8);
        Assert.True(icon.ActiveSelf); // first shown after one interval: blink 1
        _t.StepUntil(() => !one.IsBlinking, 200);
        Assert.True(icon.ActiveSelf);
        // Two stops came from the group blinker and one from this one.
        Assert.Equal(3, _stopped);
    }
}
