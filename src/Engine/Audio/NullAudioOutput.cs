namespace Noctaris.Engine.Audio;

/// <summary>Drops all sound: headless runs, tests and machines without a sound device.</summary>
public sealed class NullAudioOutput : IAudioOutput
{
    public int SampleRate => AudioSystem.SampleRate;

    public bool TryOpen(out string error)
    {
        error = string.Empty;
        return true;
    }

    public int FramesWanted => 0;

    public void Write(ReadOnlySpan<float> interleavedStereo) { }

    public void Close() { }
}
