namespace Noctaris.Engine.Audio;

/// <summary>Drops all sound: headless runs, tests and machines without a sound device.</summary>
public sealed class NullAudioOutput : IAudioOutput
{
    /// <inheritdoc/>
    public int SampleRate => AudioSystem.SampleRate;

    /// <summary>Always opens; <paramref name="error"/> is empty.</summary>
    public bool TryOpen(out string error)
    {
        error = string.Empty;
        return true;
    }

    /// <summary>Always 0: nothing is computed, positions only advance.</summary>
    public int FramesWanted => 0;

    /// <summary>Drops the block.</summary>
    public void Write(ReadOnlySpan<float> interleavedStereo) { }

    /// <summary>Does nothing.</summary>
    public void Close() { }
}
