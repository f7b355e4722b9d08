using Noctaris.Engine.Audio;

namespace Noctaris.Engine.Tests.Audio;

/// <summary>Keeps every block the mixer writes; pre-sized so writing does not allocate.</summary>
public sealed class CapturingAudioOutput : IAudioOutput
{
    private readonly float[] _samples;

    public CapturingAudioOutput(int capacityFrames = 48000 * 4) => _samples = new float[capacityFrames * 2];

    public int Count { get; private set; }
    public int SampleRate { get; init; } = AudioSystem.SampleRate;
    public bool Opens { get; init; } = true;
    public bool Closed { get; private set; }

    public ReadOnlySpan<float> Samples => _samples.AsSpan(0, Count);

    public bool TryOpen(out string error)
    {
        error = Opens ? "" : "no card in this machine";
        return Opens;
    }

    public int FramesWanted => 4096;

    public void Write(ReadOnlySpan<float> interleavedStereo)
    {
        // Lengths here are in floats, two per frame. Once the buffer is full n becomes 0 and
        // further samples are dropped instead of throwing.
        int n = Math.Min(interleavedStereo.Length, _samples.Length - Count);
        interleavedStereo[..n].CopyTo(_samples.AsSpan(Count));
        Count += n;
    }

    /// <summary>
    /// Only the count is rewound, so a Samples span taken earlier sees the values written next.
    /// </summary>
    public void Clear() => Count = 0;

    public void Close() => Closed = true;
}

internal static class AudioRig
{
    public static AudioClip Constant(float value, float seconds, int frequency = AudioSystem.SampleRate, int channels = 1)
    {
        var data = new float[(int)MathF.Round(seconds * frequency) * channels];
        Array.Fill(data, value);
        return AudioClip.Create($"const {value}", data, channels, frequency);
    }

    public static AudioSource Source(AudioClip? clip, string name = "Speaker", bool loop = false)
    {
        var go = new GameObject(name);
        var s = go.AddComponent<AudioSource>();
        // Off, so that sound starts by an explicit call unless a test turns this back on.
        s.PlayOnEnable = false;
        s.Clip = clip;
        s.Loop = loop;
        return s;
    }

    public static AudioListener Listener() => new GameObject("Camera").AddComponent<AudioListener>();

    public static CapturingAudioOutput Capture(World world)
    {
        var output = new CapturingAudioOutput();
        Assert.True(world.GetOrAddSystem<AudioSystem>().UseOutput(output));
        return output;
    }
}
