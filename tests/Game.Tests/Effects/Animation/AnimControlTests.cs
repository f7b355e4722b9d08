/*
 * Tests AnimControl, which starts a clip after a delay, plays it at a set or random speed and
 * reports its start and end. Control builds a ready-made object, and its handlers log each event
 * with the frame number. The world advances 0.02 s per frame, so the tests turn clip length and
 * speed into expected frame counts. The last test pairs the component with ScalePopClip, which
 * supplies the clip itself.
 */
using System.Numerics;
using Noctaris.Effects;
using Noctaris.Effects.Animation;
using Noctaris.Engine;
using Noctaris.Engine.Animation;
using Noctaris.Engine.Testing;
using EngineTime = Noctaris.Engine.Time;

namespace Noctaris.Game.Tests.Effects.Animation;

public sealed class AnimControlTests : IDisposable
{
    private readonly TestWorld _t = new(0.02f);
    private readonly List<string> _events = new();

    public void Dispose() => _t.Dispose();

    /// <summary>An inactive object with a clip player playing a 1 s clip of its x position, and an AnimControl.</summary>
    private AnimControl Control(float delay, float speed = 1f, float speedRandom = 0f)
    {
        var go = new GameObject("Label");
        // The object stays inactive while it is configured, so the components first become active
        // with their final settings.
        go.SetActive(false);
        var player = go.AddComponent<ClipPlayer>();
        var clip = new AnimationClip("Move");
        clip.SetCurve("", "localPosition.x", AnimationCurve.Linear(0f, 0f, 1f, 1f));
        player.AddClip(clip);
        player.DefaultClip = clip;
        var a = go.AddComponent<AnimControl>();
        a.delay = delay;
        a.speed = speed;
        a.speedRandom = speedRandom;
        a._FireEvents = true;
        a.EventStartAnimation += () => _events.Add($"start {EngineTime.FrameCount}");
        a.EventEndAnimation += () => _events.Add($"end {EngineTime.FrameCount}");
        go.SetActive(true);
        return a;
    }

    [Fact]
    public void TheClipWaitsFrozenForTheDelayAndReportsItsEndAtTheSpeedItPlays()
    {
        var a = Control(delay: 0.5f, speed: 2f);
        // Ten frames are 0.2 s, well inside the 0.5 s delay. The 16 further frames below make 0.52
        // s, just past it.
        _t.Step(10);
        Assert.Equal(0f, a.Transform.LocalPosition.X); // first pose, frozen
        Assert.Empty(_events);
        _t.Step(16);
        Assert.Single(_events);
        Assert.False(a.Enabled); // the countdown is off once started
        int start = _t.World.Time.FrameCount;
        _t.StepUntil(() => _events.Count == 2, 100);
        // 1 s at speed 2 is 0.5 s, or 25 frames, with one frame of slack either way.
        Assert.InRange(_t.World.Time.FrameCount - start, 24, 26); // 1 s clip at speed 2
        Assert.Equal(1f, a.Transform.LocalPosition.X, 2);
    }

    [Fact]
    public void TheEndReportFollowsTheDrawnRandomSpeed()
    {
        var a = Control(delay: 0f, speed: 1f, speedRandom: 0.5f);
        _t.Step();
        var state = a.GetComponent<ClipPlayer>()!.GetState("Move")!;
        // The speed is random, so the expected length is worked out from the value actually drawn.
        // A speed of 0.8, for example, would give 1 / 0.8 / 0.02 = 62.5 frames.
        float drawn = state.Speed;
        int start = _t.World.Time.FrameCount;
        _t.StepUntil(() => _events.Count == 2, 200);
        Assert.InRange(_t.World.Time.FrameCount - start, 1f / drawn / 0.02f - 2f, 1f / drawn / 0.02f + 2f);
    }

    [Fact]
    public void FastForwardStartsAWaitingClipAndHurriesAPlayingOne()
    {
        var a = Control(delay: 5f);
        _t.Step(2);
        // Two frames have used 0.04 s of the 5 s delay, so the start that follows is due to this
        // call.
        a.FastForward(4f);
        _t.Step(2);
        Assert.Single(_events); // started on the next frame
        _t.Step(10); // 0.2 s at speed 4: four fifths of the clip
        Assert.True(a.IsPlaying);
        a.FastForward(2f); // speed 8 from here
        _t.StepUntil(() => _events.Count == 2, 100);
        // Frames count from the start of the world: 2 + 2 + 10 = 14 are done, and the remaining
        // 0.2 s of clip takes 0.025 s at speed 8, little more than one frame.
        Assert.InRange(_t.World.Time.FrameCount, 14, 17); // the last fifth at speed 8

        a._CanFastForward = false;
        a.FastForward(10f);
        // Speed factors multiply, 1 * 4 * 2 = 8, and the refused call leaves that unchanged.
        Assert.Equal(8f, a.speed);

        a.StartAnim();
        a.StopAnimation();
        _t.Step(100);
        // The three are the start and end of the first run and the start from StartAnim.
        Assert.Equal(3, _events.Count); // the stopped clip reports no end
    }

    [Fact]
    public void APopClipShrinksItsObjectFromTheStartScaleToItsOwn()
    {
        var go = new GameObject("Bonus");
        go.SetActive(false);
        go.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        go.AddComponent<ClipPlayer>();
        var pop = go.AddComponent<ScalePopClip>();
        pop._Length = 0.4f;
        pop._StartScale = 1.5f;
        var a = go.AddComponent<AnimControl>();
        a._FireEvents = true;
        a.EventEndAnimation += () => _events.Add("end");
        go.SetActive(true);
        _t.Step();
        // The pop starts at 2 * 1.5 = 3 and has shrunk for one frame of its 0.4 s.
        Assert.InRange(go.Transform.LocalScale.X, 2.8f, 3f);
        _t.StepSeconds(0.5f);
        Assert.Equal(new[] { "end" }, _events);
        Assert.Equal(new Vector3(2f, 2f, 1f), go.Transform.LocalScale);
    }
}
