/*
 * Checks when an audio source plays, where its position stands and when it stops, by stepping a
 * TestWorld in frames of 0.02 s and comparing sample positions. Sources and clips come from the
 * AudioRig helpers; a listener and a captured output are added just where the mixed samples
 * themselves are compared. TimeSamples counts in the clip's own rate and FrameSamples in output
 * frames, so the two agree for a 48 kHz clip at pitch 1 and need converting otherwise.
 */
using System.Numerics;
using Noctaris.Engine.Audio;
using Noctaris.Engine.Testing;
using static Noctaris.Engine.Tests.Audio.AudioRig;

namespace Noctaris.Engine.Tests.Audio;

public class AudioSourceTests : IDisposable
{
    // The test frame is 0.02 s of real time: 960 output frames at 48 kHz.
    private const int FrameSamples = 960;
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each case gets its own world
    /// and Dispose ends it.
    /// </summary>
    private readonly TestWorld _t = new();

    public void Dispose() => _t.Dispose();

    [Fact]
    public void PlaybackFollowsRealTimeWhateverTheTimeScale()
    {
        var s = Source(Constant(0.5f, 2f));
        _t.World.Time.TimeScale = 0f;
        _t.Step(); // the scale acts from the next frame
        s.Play();
        _t.Step(25);
        // Shows that game time really stood still, so the advance checked below can only come from
        // real time.
        Assert.Equal(0f, _t.World.Time.DeltaTime);
        Assert.True(s.IsPlaying);
        Assert.Equal(25 * FrameSamples, s.TimeSamples); // sample exact
        Assert.Equal(0.5f, s.Time, 4);
    }

    [Theory]
    [InlineData(1f, 48000, 24000)]
    [InlineData(2f, 48000, 48000)]
    [InlineData(0.5f, 48000, 12000)]
    [InlineData(1f, 24000, 12000)]  // resampled: half a second of a 24 kHz clip
    [InlineData(1.5f, 22050, 16537)] // a rate that is no whole fraction of the output's: 0.75 s, floored
    [InlineData(-1f, 48000, 72000)] // backwards from the end
    [InlineData(9f, 48000, 72000)]  // pitch clamped to 3
    public void PitchScalesTheAdvance(float pitch, int frequency, int expectedClipSamples)
    {
        // The advance is 0.5 s * frequency * pitch. At pitch -1 the position runs from 96000 back
        // by 24000 to 72000; at pitch 9, clamped to 3, it runs forward 3 * 24000 to the same
        // 72000. Two seconds are long enough that no row reaches an end.
        var s = Source(AudioClip.Create("2 s", new float[2 * frequency], 1, frequency));
        s.Pitch = pitch;
        s.Play();
        _t.Step(25); // half a second
        Assert.Equal(expectedClipSamples, s.TimeSamples);
    }

    [Fact]
    public void BackwardsFromTheEndStopsAtZero()
    {
        var s = Source(Constant(0.5f, 0.5f));
        s.Pitch = -1f;
        s.Play();
        Assert.Equal(0.5f, s.Time, 4); // from position 0 a backwards play starts at the end
        s.Time = 0.1f;                  // written after play: runs back from there (the slow-motion sound does this)
        // 0.1 s is 4800 samples. Four frames take 3840 and leave 960; the fifth lands exactly on
        // 0, which counts as the end when running backwards.
        _t.Step(4);
        Assert.True(s.IsPlaying);
        Assert.Equal(FrameSamples, s.TimeSamples);
        _t.Step();
        Assert.False(s.IsPlaying);
        Assert.Equal(0, s.TimeSamples);
    }

    [Fact]
    public void ANonLoopingSoundStopsAtItsEndAndALoopingOneWraps()
    {
        var once = Source(Constant(0.5f, 0.1f), "Once");
        var looped = Source(Constant(0.5f, 0.1f), "Looped", loop: true);
        once.Play();
        looped.Play();
        _t.Step(5); // 4800 samples: exactly the clip
        // Landing exactly on the clip's length already counts as the end: one sound stops and
        // reports 0, the other wraps to 0.
        Assert.False(once.IsPlaying);
        Assert.Equal(0f, once.Time);
        Assert.True(looped.IsPlaying);
        Assert.Equal(0, looped.TimeSamples);
        _t.Step(2);
        Assert.Equal(2 * FrameSamples, looped.TimeSamples);

        looped.Pitch = -2f; // reversing a looping sound wraps at 0 to the end
        // From 1920, two frames at pitch -2 go back 3840 samples to -1920, which wraps to 4800 -
        // 1920 = 2880.
        _t.Step(2);
        Assert.Equal(4800 - 2 * FrameSamples, looped.TimeSamples);
    }

    [Fact]
    public void PositionWrittenWhileStoppedIsWherePlayStarts_AndPlayRestartsAPlayingSound()
    {
        var s = Source(Constant(0.5f, 2f));
        s.Time = 1f;
        s.Play();
        _t.Step();
        Assert.Equal(48000 + FrameSamples, s.TimeSamples);
        // The written position served the first Play; calling Play on a running sound begins again
        // at 0.
        s.Play();
        Assert.Equal(0, s.TimeSamples);

        s.Pause();
        // If pausing did not hold the position, these three frames would move it to 2880.
        _t.Step(3);
        Assert.False(s.IsPlaying);
        Assert.Equal(0, s.TimeSamples);
        s.UnPause();
        _t.Step();
        Assert.Equal(FrameSamples, s.TimeSamples);

        s.Stop();
        Assert.Equal(0, s.TimeSamples);
    }

    [Fact]
    public void PlayDelayedWaitsInRealTimeAndCountsAsPlaying()
    {
        var s = Source(Constant(0.5f, 1f));
        _t.World.Time.TimeScale = 0.1f;
        s.PlayDelayed(0.05f); // 2400 samples
        // Two frames are 1920 samples, short of the 2400 to wait. The third ends at 2880, so the
        // sound begins inside that frame and has advanced 480. Counted in scaled time, the wait
        // would still have most of its length to go.
        _t.Step(2);
        Assert.True(s.IsPlaying);
        Assert.Equal(0, s.TimeSamples);
        _t.Step();
        Assert.Equal(3 * FrameSamples - 2400, s.TimeSamples);
    }

    [Fact]
    public void OneShotsOverlapTheSourcesOwnSoundAndStopWithIt()
    {
        _ = Listener();
        var output = Capture(_t.World);
        var s = Source(Constant(0.5f, 1f), loop: true);
        s.Play();
        _t.Step(2);
        // Exactly one frame long (960 samples), so both shots sound through the next step and are
        // gone in the one after.
        var shot = Constant(0.25f, 0.02f);
        s.PlayOneShot(shot);
        s.PlayOneShot(shot, 0.5f);
        Assert.Equal(2 * FrameSamples, s.TimeSamples); // a one-shot leaves the own sound where it is
        // Cleared so that Samples[0] is the first sample of the coming step, where the own sound
        // and both shots add up to 0.875.
        output.Clear();
        _t.Step();
        Assert.Equal(0.5f + 0.25f + 0.125f, output.Samples[0], 5);
        Assert.Equal(3 * FrameSamples, s.TimeSamples);
        output.Clear();
        _t.Step();
        Assert.Equal(0.5f, output.Samples[0], 5); // the one-shots ended, the own sound goes on

        // A one-shot of a full second would outlast Stop if that ended the own sound alone; a
        // voice count of 0 shows that both are gone.
        s.PlayOneShot(Constant(0.25f, 1f));
        s.Stop();
        Assert.False(s.IsPlaying);
        Assert.Equal(0, _t.World.GetOrAddSystem<AudioSystem>().VoiceCount);
    }

    [Fact]
    public void OnlyOneShotsPlaying_TheSourceReportsPlayingAndTheLatestPosition()
    {
        var s = Source(null);
        s.PlayOneShot(Constant(0.5f, 1f));
        _t.Step(2);
        Assert.True(s.IsPlaying);
        Assert.Equal(2 * FrameSamples, s.TimeSamples);
        // Two frames have already played, so one more second runs past the end of the clip.
        _t.StepSeconds(1f);
        Assert.False(s.IsPlaying);
    }

    public static TheoryData<string> WaysToSwitchOff => new() { "disable", "deactivate", "destroy" };

    [Theory]
    [MemberData(nameof(WaysToSwitchOff))]
    public void SwitchingTheSourceOffStopsEverythingItPlays(string how)
    {
        // The loop and the two-second one-shot both outlast the three frames below, so a later
        // voice count of 0 comes from the switch and not from a sound running out.
        var s = Source(Constant(0.5f, 2f), loop: true);
        s.Play();
        s.PlayOneShot(Constant(0.5f, 2f));
        _t.Step(3);
        var system = _t.World.GetOrAddSystem<AudioSystem>();
        Assert.Equal(2, system.VoiceCount);

        switch (how)
        {
            case "disable": s.Enabled = false; break;
            case "deactivate": s.GameObject.SetActive(false); break;
            // Destroying takes effect in a frame's destruction step, so this way needs one more
            // step before the checks; the other two act at once.
            default: EngineObject.Destroy(s.GameObject); _t.Step(); break;
        }
        Assert.False(s.IsPlaying);
        Assert.Equal(0, system.VoiceCount);
        Assert.Equal(0, s.TimeSamples);

        // In the destroy case this call reaches a component whose object is already gone, and it
        // must return quietly there too.
        s.Play(); // a switched-off source does not play
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void PlayOnEnablePlaysFromTheStartEachTimeTheSourceIsEnabled()
    {
        var s = Source(Constant(0.5f, 2f));
        s.PlayOnEnable = true;
        s.Enabled = false;
        s.Enabled = true;
        Assert.True(s.IsPlaying);
        _t.Step(2);
        // Two frames have moved the position to 1920, so reading 0 afterwards shows that
        // reactivating the object restarts the sound rather than resuming it.
        s.GameObject.SetActive(false);
        s.GameObject.SetActive(true);
        Assert.True(s.IsPlaying);
        Assert.Equal(0, s.TimeSamples);
    }

    [Fact]
    public void MissingClipsPlayNothing()
    {
        var s = Source(null);
        s.Play();
        s.PlayDelayed(1f);
        s.PlayOneShot(null);
        // Without a clip a written position is not kept, and Time reads 0 again.
        s.Time = 3f;
        Assert.False(s.IsPlaying);
        Assert.Equal(0f, s.Time);
        Assert.Null(AudioSource.PlayClipAtPoint(null, Vector3.Zero));
        _t.Step();
        Assert.Equal(0, _t.World.GetOrAddSystem<AudioSystem>().VoiceCount);
    }

    [Fact]
    public void PlayClipAtPointRemovesItsObjectWhenTheSoundEnds()
    {
        var s = AudioSource.PlayClipAtPoint(Constant(0.5f, 0.1f), new Vector3(1, 2, 3), 0.5f);
        Assert.NotNull(s);
        Assert.Equal(new Vector3(1, 2, 3), s.Transform.Position);
        Assert.Equal(0.5f, s.Volume);
        // 0.1 s is exactly five frames, so the sound ends within these steps and the sixth frame
        // removes the object.
        _t.Step(5);
        Assert.True(EngineObject.Exists(s.GameObject)); // destruction happens in the next frame's destruction step
        _t.Step();
        Assert.False(EngineObject.Exists(s.GameObject));
    }

    [Fact]
    public void VolumeAndPitchAreClampedAndCopiesKeepSettings()
    {
        var s = Source(Constant(0.5f, 1f), loop: true);
        s.Volume = 1.5f;
        s.Pitch = -7f;
        Assert.Equal(1f, s.Volume);
        Assert.Equal(-3f, s.Pitch);
        s.Volume = -1f;
        Assert.Equal(0f, s.Volume);

        // Instantiate is given the component and returns its counterpart on the copy. The clip is
        // shared, not duplicated.
        var copy = EngineObject.Instantiate(s);
        Assert.Same(s.Clip, copy.Clip);
        Assert.True(copy.Loop);
        Assert.Equal(-3f, copy.Pitch);
        Assert.False(copy.PlayOnEnable);
    }
}
