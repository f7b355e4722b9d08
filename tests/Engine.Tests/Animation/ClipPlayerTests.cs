/*
 * Drives ClipPlayer through whole world steps and checks the pose it writes, the events it fires
 * and the playback state it reports. Rig builds the usual object, an EventLog to receive events
 * and a player whose default clip is the one under test, and most tests then step the world and
 * compare. A default step is 0.02 s, so step counts translate directly into clip time: 25 steps
 * are 0.5 s. Each test has its own TestWorld, which Dispose tears down.
 */
using Noctaris.Engine.Animation;
using Noctaris.Engine.Diagnostics;
using Noctaris.Engine.Members;
using Noctaris.Engine.Testing;

namespace Noctaris.Engine.Tests.Animation;

public sealed class ClipPlayerTests : IDisposable
{
    private readonly TestWorld _t = new();

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Setting DefaultClip also makes the clip reachable by name, so a test that passes autoPlay as
    /// false can fetch its state with player[name], set time and speed, and only then call Play.
    /// </summary>
    private static (GameObject Go, ClipPlayer Player, EventLog Log) Rig(AnimationClip clip, bool autoPlay = true)
    {
        var go = new GameObject("Ship");
        var log = go.AddComponent<EventLog>();
        var player = go.AddComponent<ClipPlayer>();
        player.PlayAutomatically = autoPlay;
        player.DefaultClip = clip;
        // The enable step ran before the default clip was set; play explicitly for the test.
        if (autoPlay) player.Play();
        return (go, player, log);
    }

    [Fact]
    public void LoopingClipMovesAndFiresItsEventOncePerPass()
    {
        var clip = Clips.MoveX("Sway", 0f, 1f, 1f, WrapMode.Loop);
        clip.AddEvent(0.5f, "Hit");
        var (go, player, log) = Rig(clip);

        _t.Step(10); // 0.2 s
        Assert.Equal(0.2f, go.Transform.LocalPosition.X, 3);
        Assert.Empty(log.Calls);

        _t.Step(30); // 0.8 s
        Assert.Equal(new[] { "Hit" }, log.Calls);

        // After 100 steps the summed time lies at about 2.0, where rounding may put it on either
        // side of the loop's seam. The checks therefore use the event count and a loose bound on
        // the time, not the position.
        _t.Step(60); // 2.0 s: the second pass crossed 1.5
        Assert.Equal(2, log.Calls.Count);
        Assert.True(player.IsPlaying("Sway"));
        Assert.True(player["Sway"]!.Time > 1.9f); // a loop's time counts on
    }

    [Fact]
    public void SettingTimeOrSamplingFiresNoEvents()
    {
        var clip = Clips.MoveX("Sway", 0f, 1f, 1f, WrapMode.Loop);
        clip.AddEvent(0.5f, "Hit");
        var (go, player, log) = Rig(clip);
        var state = player["Sway"]!;

        // Sampling poses the object at 0.75 without treating the stretch from 0 as played. The
        // five steps after it run to 0.85, which is also clear of the event at 0.5.
        state.Time = 0.75f; // jumps over the event
        player.Sample();
        Assert.Equal(0.75f, go.Transform.LocalPosition.X, 4);
        _t.Step(5);
        // The frame that follows starts exactly on the event. It must not fire, because the time a
        // frame starts from counts as already passed; playing on to 0.6 leaves the log empty.
        state.Time = 0.5f; // lands on it
        player.Sample();
        _t.Step(5);
        Assert.Empty(log.Calls);

        state.Time = 0.4f;
        _t.Step(10); // played across it
        Assert.Equal(new[] { "Hit" }, log.Calls);
    }

    [Fact]
    public void OnceStopsWithItsEndPoseAndTimeBackAtZero()
    {
        var clip = Clips.MoveX("Dash", 0f, 2f);
        clip.AddEvent(1f, "End");
        var (go, player, log) = Rig(clip);

        _t.Step(30);
        Assert.True(player.IsPlaying());
        // 60 steps make 1.2 s, past the 1 s length. The time goes back to zero but the pose stays
        // at the end value 2, and an event placed exactly at the end still fires.
        _t.Step(30);

        Assert.False(player.IsPlaying());
        Assert.Equal(0f, player["Dash"]!.Time);
        Assert.Equal(2f, go.Transform.LocalPosition.X);
        Assert.Equal(new[] { "End" }, log.Calls);

        _t.Step(10); // stopped: nothing more is written
        // A value written from outside survives the next step only if the stopped player no longer
        // writes its curves.
        go.Transform.LocalPosition = new System.Numerics.Vector3(7f, 0f, 0f);
        _t.Step();
        Assert.Equal(7f, go.Transform.LocalPosition.X);
    }

    [Fact]
    public void NegativeSpeedPlaysBackwardsToTheStartPose()
    {
        var clip = Clips.MoveX("Dash", 0f, 2f);
        clip.AddEvent(0.25f, "Hit");
        var (go, player, log) = Rig(clip, autoPlay: false);
        var state = player["Dash"]!;
        // Play keeps a time set beforehand, so playback starts at the end: 0.5 s at speed -1 leads
        // from 1 to 0.5, where x is 1. The event at 0.25 is reached only during the next 30 steps.
        state.Time = state.Length;
        state.Speed = -1f;
        player.Play("Dash");

        _t.Step(25); // 0.5 s back
        Assert.Equal(1f, go.Transform.LocalPosition.X, 3);
        Assert.Empty(log.Calls);

        _t.Step(30);
        Assert.False(player.IsPlaying());
        Assert.Equal(0f, go.Transform.LocalPosition.X);
        Assert.Equal(new[] { "Hit" }, log.Calls);
    }

    [Theory]
    [InlineData(20f, "A,B,C")]
    [InlineData(-20f, "C,B,A")]
    public void EventsCrossedInOneFrameFireInPlaybackOrder(float speed, string expected)
    {
        var clip = Clips.MoveX("Burst", 0f, 1f);
        // Added out of time order on purpose: the firing order has to come from the event times
        // and the playback direction, not from the order of the AddEvent calls.
        clip.AddEvent(0.3f, "C");
        clip.AddEvent(0.1f, "A");
        clip.AddEvent(0.2f, "B");
        var (_, player, log) = Rig(clip, autoPlay: false);
        var state = player["Burst"]!;
        state.Speed = speed;
        // At speed 20 a 0.02 s step covers 0.4 s of clip time. Forwards that is 0.05 to 0.45, and
        // backwards 0.35 to past the start, so both cross 0.1, 0.2 and 0.3 in a single frame.
        if (speed < 0f) state.Time = 0.35f;
        else state.Time = 0.05f;
        player.Play("Burst");

        _t.Step(); // one frame moves 0.4 s of clip time

        Assert.Equal(expected, string.Join(",", log.Calls));
    }

    [Fact]
    public void PingPongFiresAnEventAtATurnOnce()
    {
        var clip = Clips.MoveX("Bob", 0f, 1f, 1f, WrapMode.PingPong);
        clip.AddEvent(1f, "End");
        clip.AddEvent(0f, "A");
        var (go, _, log) = Rig(clip);

        // The event at 0 fires as playback begins, "End" at 1.0 s and "A" again at 2.0 s. At each
        // turn the time arrives at and leaves the same point, which must count once; stopping at
        // 2.9 s stays short of the next "End".
        _t.Step(75); // 1.5 s: out to the end and halfway back
        Assert.Equal(0.5f, go.Transform.LocalPosition.X, 3);
        _t.Step(70); // 2.9 s: back at the start and most of the way out again

        Assert.Equal("A,End,A", string.Join(",", log.Calls));
    }

    [Fact]
    public void EventArgumentsReachTheObjectsComponents()
    {
        var clip = Clips.MoveX("Fire", 0f, 1f);
        clip.AddEvent(0.1f, "Shot", MessageArg.Of(2));
        var (_, _, log) = Rig(clip);

        _t.Step(10);

        Assert.Equal(new[] { "Shot2" }, log.Calls);
    }

    [Fact]
    public void BindsListedPropertiesChildFlagsAndComponentEnabled()
    {
        var go = new GameObject("Ship");
        var glower = go.AddComponent<Glower>();
        var child = new GameObject("Flame");
        child.Transform.SetParent(go.Transform, false);
        var childGlower = child.AddComponent<Glower>();
        var clip = new AnimationClip("Power");
        clip.SetCurve("", "Glower.Glow", AnimationCurve.Linear(0f, 0f, 1f, 4f));
        // A curve may drive one channel of a colour. Tint starts as opaque black, so red, blue and
        // alpha must keep their own values while green becomes 0.5.
        clip.SetCurve("", "Glower.Tint.g", AnimationCurve.Constant(0f, 1f, 0.5f));
        // Flags are driven by number curves too: 1 turns Lit on, and 0 turns the child's component
        // off.
        clip.SetCurve("", "Glower.Lit", AnimationCurve.Constant(0f, 1f, 1f));
        clip.SetCurve("Flame", "Glower.enabled", AnimationCurve.Constant(0f, 1f, 0f));
        clip.SetCurve("Flame", "localScale.y", AnimationCurve.Constant(0f, 1f, 3f));
        var player = go.AddComponent<ClipPlayer>();
        player.AddClip(clip);
        player.Play("Power");

        _t.Step(25);

        Assert.Equal(2f, glower.Glow, 2);
        Assert.Equal(new Color(0f, 0.5f, 0f, 1f), glower.Tint); // only g is animated
        Assert.True(glower.Lit);
        Assert.False(childGlower.Enabled);
        Assert.Equal(new System.Numerics.Vector3(1f, 3f, 1f), child.Transform.LocalScale);

        // Adds a curve while the clip is halfway through playing. The next step must apply it, so
        // bindings resolved earlier cannot be kept after the clip changes.
        clip.SetCurve("Flame", "active", AnimationCurve.Constant(0f, 1f, 0f));
        _t.Step();
        Assert.False(child.ActiveSelf);
    }

    [Fact]
    public void UnresolvedBindingsAreReportedOnceAndSkipped()
    {
        var clip = Clips.MoveX("Broken", 0f, 1f, 1f, WrapMode.Loop);
        clip.SetCurve("Missing", "localPosition.y", AnimationCurve.Constant(0f, 1f, 1f));
        clip.SetCurve("", "Glower.Nothing", AnimationCurve.Constant(0f, 1f, 1f));
        // Both objects share one clip but fail differently: the first has no Glower at all, while
        // the second has one without a member called Nothing. Still, each binding may give only
        // one warning across both players and all 25 frames, and the valid x curve keeps working.
        var a = Rig(clip);
        var b = Rig(clip);
        b.Go.AddComponent<Glower>();

        _t.Step(25);

        Assert.Equal(0.5f, a.Go.Transform.LocalPosition.X, 3);
        Assert.Equal(0.5f, b.Go.Transform.LocalPosition.X, 3);
        Assert.Equal(1, Count("\"Missing:localPosition.y\""));
        Assert.Equal(1, Count("\"Glower.Nothing\""));

        int Count(string fragment)
        {
            int n = 0;
            foreach (var line in _t.LogSink.Lines)
                if (line.Level == LogLevel.Warning && line.Message.Contains(fragment)) n++;
            return n;
        }
    }

    [Fact]
    public void CrossFadeBlendsByWeightThenStopsTheOldClip()
    {
        // The clips hold x at 0 and at 1, so the blended position shows the weight of "Right"
        // directly. Five steps are 0.1 s of a 0.2 s fade, about one half; eleven steps are 0.22 s,
        // past its end.
        var go = new GameObject("Ship");
        var player = go.AddComponent<ClipPlayer>();
        player.AddClip(Clips.HoldX("Left", 0f));
        player.AddClip(Clips.HoldX("Right", 1f));
        player.Play("Left");
        _t.Step();

        player.CrossFade("Right", 0.2f);
        _t.Step(5);
        Assert.InRange(go.Transform.LocalPosition.X, 0.4f, 0.6f);
        Assert.True(player.IsPlaying("Left"));

        _t.Step(6);
        Assert.Equal(1f, go.Transform.LocalPosition.X, 4);
        Assert.False(player.IsPlaying("Left"));
        Assert.Equal(1f, player["Right"]!.Weight);
    }

    [Fact]
    public void UnscaledPlayersRunThroughATimeScalePause()
    {
        var scaled = Rig(Clips.MoveX("A", 0f, 1f)).Go;
        var unscaledRig = Rig(Clips.MoveX("A", 0f, 1f));
        unscaledRig.Player.TimeMode = AnimationTimeMode.Unscaled;
        // With a time scale of 0 the scaled clip gets no time and stays at 0, while the unscaled
        // one still advances 0.02 s a step.
        _t.World.Time.TimeScale = 0f;

        _t.Step(25);

        Assert.Equal(0f, scaled.Transform.LocalPosition.X);
        Assert.Equal(0.5f, unscaledRig.Go.Transform.LocalPosition.X, 3);
    }

    [Fact]
    public void PlayAutomaticallyRestartsTheDefaultClipAtEachEnable()
    {
        var go = new GameObject("Pooled");
        // The object is inactive while it is set up, so the player's first enable already finds
        // the default clip and no explicit Play is needed.
        go.SetActive(false);
        var player = go.AddComponent<ClipPlayer>();
        player.DefaultClip = Clips.MoveX("Intro", 0f, 1f);
        go.SetActive(true);
        _t.Step(25);
        Assert.Equal(0.5f, player["Intro"]!.Time, 3);

        go.SetActive(false);
        go.SetActive(true);
        _t.Step(5);

        // Five steps after the second enable give 0.1; a clip that resumed would stand at 0.6.
        Assert.Equal(0.1f, player["Intro"]!.Time, 3);
    }
}
