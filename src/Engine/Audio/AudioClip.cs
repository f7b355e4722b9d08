using Noctaris.Engine.Assets;

namespace Noctaris.Engine.Audio;

/// <summary>
/// A decoded sound: PCM samples as floats in -1..1, channels interleaved. Clips are shared assets:
/// every source that plays one reads the same data, and copies of objects share it too. Content
/// clips live in content/audio as WAV files and load by path without the extension
/// (<c>Resources.Load&lt;AudioClip&gt;("Laser")</c>).
/// </summary>
public sealed class AudioClip
{
    /// <summary>The content folder of clips.</summary>
    public const string ContentFolder = "audio";

    static AudioClip()
    {
        Resources.RegisterLoader<AudioClip>(ContentFolder, [".wav"],
            file => WavFile.Decode(file.Name, file.ReadAllBytes(WavFile.MaxFileBytes)));
    }

    /// <summary>Longest clip, in sample frames: keeps 32.32 fixed-point play positions inside a long.</summary>
    public const int MaxSamples = 1 << 30;

    /// <summary>Most channels a clip may have.</summary>
    public const int MaxChannels = 8;
    /// <summary>Lowest sample rate a clip may have, in Hz.</summary>
    public const int MinFrequency = 1000;
    /// <summary>Highest sample rate a clip may have, in Hz.</summary>
    public const int MaxFrequency = 384000;

    private readonly float[] _data;

    private AudioClip(string name, float[] data, int samples, int channels, int frequency)
    {
        Name = name;
        _data = data;
        Samples = samples;
        Channels = channels;
        Frequency = frequency;
    }

    /// <summary>The clip's name (a loaded clip: its file name without extension).</summary>
    public string Name { get; }

    /// <summary>Sample frames per channel.</summary>
    public int Samples { get; }

    /// <summary>Samples per frame: 1 for mono, 2 for stereo, up to <see cref="MaxChannels"/>.</summary>
    public int Channels { get; }

    /// <summary>Sample frames per second.</summary>
    public int Frequency { get; }

    /// <summary>Duration in seconds.</summary>
    public float Length => (float)((double)Samples / Frequency);

    /// <summary>All samples, channels interleaved (frame after frame).</summary>
    public ReadOnlySpan<float> Data => _data;

    internal float[] RawData => _data;

    /// <summary>
    /// Makes a clip from samples built in code. <paramref name="interleaved"/> holds
    /// <paramref name="channels"/> values per frame; it is copied, and non-finite values become silence.
    /// </summary>
    public static AudioClip Create(string name, ReadOnlySpan<float> interleaved, int channels, int frequency)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (channels < 1 || channels > MaxChannels)
            throw new ArgumentOutOfRangeException(nameof(channels), channels, $"A clip has 1 to {MaxChannels} channels.");
        if (frequency < MinFrequency || frequency > MaxFrequency)
            throw new ArgumentOutOfRangeException(nameof(frequency), frequency, $"A clip's frequency is {MinFrequency} to {MaxFrequency} Hz.");
        if (interleaved.Length == 0 || interleaved.Length % channels != 0)
            throw new ArgumentException($"The sample count ({interleaved.Length}) must be a positive multiple of the channel count ({channels}).", nameof(interleaved));
        int samples = interleaved.Length / channels;
        if (samples > MaxSamples)
            throw new ArgumentException($"A clip holds at most {MaxSamples} frames.", nameof(interleaved));

        var data = interleaved.ToArray();
        Sanitize(data);
        return new AudioClip(name, data, samples, channels, frequency);
    }

    /// <summary>Decodes a WAV file's bytes; see <see cref="WavFile.Decode"/>.</summary>
    public static AudioClip FromWav(string name, ReadOnlySpan<byte> bytes) => WavFile.Decode(name, bytes);

    /// <summary>Takes ownership of already decoded samples (the WAV reader's path, no second copy).</summary>
    internal static AudioClip FromDecoded(string name, float[] data, int channels, int frequency)
    {
        Sanitize(data);
        return new AudioClip(name, data, data.Length / channels, channels, frequency);
    }

    private static void Sanitize(float[] data)
    {
        for (int i = 0; i < data.Length; i++)
        {
            float v = data[i];
            if (!float.IsFinite(v)) data[i] = 0f;
        }
    }

    /// <summary>The clip's name.</summary>
    public override string ToString() => Name;
}
