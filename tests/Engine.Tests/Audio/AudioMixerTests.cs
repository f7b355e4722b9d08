using Noctaris.Engine.Audio;
using Noctaris.Engine.Diagnostics;
using Noctaris.Engine.Testing;
using static Noctaris.Engine.Tests.Audio.AudioRig;

namespace Noctaris.Engine.Tests.Audio;

public class AudioMixerTests : IDisposable
{
    private readonly TestWorld _t = new();

    public void Dispose() => _t.Dispose();

    private AudioSystem System => _t.World.GetOrAddSystem<AudioSystem>();

    [Fact]
    public void SourceVolumeAndListenerVolumeMultiply()
    {
        _ = Listener();
        var output = Capture(_t.World);
        var s = Source(Constant(1f, 1f));
        s.Volume = 0.5f;
        AudioListener.Volume = 0.5f;
        s.Play();
        _t.Step();

        Assert.Equal(960 * 2, output.Count); // one frame's real time, stereo
        foreach (float v in output.Samples) Assert.Equal(0.25f, v, 6);

        s.Mute = true;
        output.Clear();
        _t.Step();
        Assert.All(output.Samples.ToArray(), v => Assert.Equal(0f, v));
        Assert.Equal(2 * 960, s.TimeSamples); // muted sound keeps advancing
    }

    [Fact]
    public void StereoClipsKeepTheirSides_AndALoudSumIsHeldUnderTheCeilingWithoutClipping()
    {
        _ = Listener();
        var output = Capture(_t.World);
        var stereo = AudioClip.Create("lr", Enumerable.Repeat(new[] { 0.75f, -0.5f }, 4800).SelectMany(x => x).ToArray(), 2, 48000);
        Source(stereo, "A").Play();
        Source(stereo, "B").Play();
        _t.Step();
        // 1.5 and -1.0 summed: both sides come down by the same gain, the louder one to the ceiling.
        for (int f = 0; f < 960; f += 101)
        {
            Assert.Equal(AudioLimiter.Ceiling, output.Samples[f * 2], 5);
            Assert.Equal(-AudioLimiter.Ceiling / 1.5f, output.Samples[f * 2 + 1], 5);
        }

        // Once the loud part is over the gain climbs back, and a quiet sound is heard as it is.
        _t.StepSeconds(2f);
        var quiet = Source(Constant(0.3f, 1f), "C");
        quiet.Play();
        output.Clear();
        _t.Step();
        Assert.All(output.Samples.ToArray(), v => Assert.Equal(0.3f, v));
    }

    [Fact]
    public void EightLoudSoundsAtOnceStayUnderFullScaleAndKeepTheirShape()
    {
        _ = Listener();
        var output = Capture(_t.World);
        var tone = new float[24000]; // 0.5 s of 220 Hz at half scale: eight of them sum to 4
        for (int i = 0; i < tone.Length; i++) tone[i] = 0.5f * MathF.Sin(2f * MathF.PI * 220f * i / 48000f);
        var clip = AudioClip.Create("tone", tone, 1, 48000);
        var s = Source(null);
        for (int i = 0; i < 8; i++) s.PlayOneShot(clip);
        _t.Step(10);

        var samples = output.Samples;
        float peak = 0f;
        int atCeiling = 0;
        foreach (float v in samples)
        {
            peak = MathF.Max(peak, MathF.Abs(v));
            if (MathF.Abs(v) >= 0.999f * AudioLimiter.Ceiling) atCeiling++;
        }
        Assert.InRange(peak, 0.85f, AudioLimiter.Ceiling + 1e-6f);
        // Squared off at full scale, a sine four times too loud sits on the rails for 84 % of the time;
        // held down, it only reaches the ceiling around its crests.
        Assert.True(atCeiling < samples.Length / 4, $"{atCeiling} of {samples.Length} samples at the ceiling");
    }

    [Fact]
    public void ResamplingInterpolatesBetweenClipSamples()
    {
        _ = Listener();
        var output = Capture(_t.World);
        var ramp = new float[2400]; // 0.1 s at 24 kHz rising by 1/2400 per sample
        for (int i = 0; i < ramp.Length; i++) ramp[i] = i / 2400f;
        Source(AudioClip.Create("ramp", ramp, 1, 24000)).Play();
        _t.Step();
        for (int frame = 0; frame < 960; frame += 97)
            Assert.Equal(frame / 2f / 2400f, output.Samples[frame * 2], 5); // odd frames fall half-way
    }

    [Fact]
    public void WithoutAListenerTheOutputIsSilentButSoundsAdvance_AndTwoListenersWarnOnce()
    {
        var output = Capture(_t.World);
        var s = Source(Constant(0.5f, 1f));
        s.Play();
        _t.Step(2);
        Assert.Equal(2 * 960 * 2, output.Count);
        Assert.All(output.Samples.ToArray(), v => Assert.Equal(0f, v));
        Assert.Equal(2 * 960, s.TimeSamples);

        var first = Listener();
        var second = Listener();
        _ = Listener();
        Assert.Single(_t.LogSink.Lines, e => e.Level == LogLevel.Warning && e.Message.Contains("listeners"));
        first.Enabled = false;
        second.GameObject.SetActive(false);
        Assert.Equal(1, System.ListenerCount);
        output.Clear();
        _t.Step();
        Assert.Equal(0.5f, output.Samples[0]);
    }

    [Fact]
    public void At64VoicesTheOldestOneShotMakesRoom()
    {
        var clip = Constant(0.1f, 5f);
        var main = Source(clip, "Main", loop: true);
        main.Play();
        var oldest = Source(null, "Oldest");
        oldest.PlayOneShot(clip);
        var busy = Source(null, "Busy");
        for (int i = 0; i < 62; i++) busy.PlayOneShot(clip);
        Assert.Equal(64, System.VoiceCount);
        Assert.Equal(0, _t.LogSink.Count(LogLevel.Warning));

        busy.PlayOneShot(clip);
        busy.PlayOneShot(clip);
        Assert.Equal(64, System.VoiceCount);
        Assert.False(oldest.IsPlaying);
        Assert.True(main.IsPlaying); // a source's own sound goes only when no one-shot is left
        Assert.Single(_t.LogSink.Lines, e => e.Level == LogLevel.Warning);
    }

    [Fact]
    public void AnOutputThatDoesNotOpenLeavesTheGameSilentWithOneLine()
    {
        var failing = new CapturingAudioOutput { Opens = false };
        Assert.False(System.UseOutput(failing));
        Assert.IsType<NullAudioOutput>(System.Output);
        var line = Assert.Single(_t.LogSink.Lines, l => l.Message.StartsWith("Audio:"));
        Assert.StartsWith("Audio: no sound device, playing silently", line.Message);

        Assert.False(System.UseOutput(new CapturingAudioOutput { SampleRate = 44100 }));
        Assert.IsType<NullAudioOutput>(System.Output);

        var s = Source(Constant(1f, 1f));
        s.Play();
        _t.Step(3);
        Assert.Equal(3 * 960, s.TimeSamples);
    }

    [Fact]
    public void MixingAllocatesNothingInTheSteadyState()
    {
        _ = Listener();
        var output = Capture(_t.World);
        var s = Source(Constant(0.5f, 0.05f), loop: true);
        s.Play();
        s.PlayOneShot(Constant(0.25f, 10f));
        _t.Step(); // sets the frame time that EndFrame mixes
        var system = System;
        // Warm up past the runtime's tiered compilation, which can allocate on this thread while a
        // hot method is being promoted: the steady state is what the game lives in.
        for (int i = 0; i < 500; i++)
        {
            if (output.Count > 100_000) output.Clear();
            system.EndFrame();
        }

        // The quietest of three windows: a one-off runtime allocation (a late promotion) lands in one
        // window, an allocation per mix lands in all of them.
        long allocated = long.MaxValue;
        for (int window = 0; window < 3; window++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 200; i++)
            {
                if (output.Count > 100_000) output.Clear();
                system.EndFrame();
                _ = s.Time;
                _ = s.IsPlaying;
            }
            allocated = Math.Min(allocated, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, allocated);
    }
}
