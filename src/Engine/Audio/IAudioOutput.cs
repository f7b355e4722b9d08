namespace Noctaris.Engine.Audio;

/// <summary>
/// Where the mixed sound goes: a sound device in the desktop backend, nowhere headless. The mixer
/// writes one block a frame, as many 48 kHz stereo frames as the frame's real time covers, so the
/// output only has to buffer and hand them on.
/// </summary>
public interface IAudioOutput
{
    /// <summary>Frames per second the output plays; the mixer only uses outputs at its own rate.</summary>
    int SampleRate { get; }

    /// <summary>Opens the device. False, with a reason, when there is none; the mixer then drops its sound.</summary>
    bool TryOpen(out string error);

    /// <summary>
    /// How many frames the output can take now. 0 means it discards everything, and the mixer then
    /// only advances play positions without computing samples.
    /// </summary>
    int FramesWanted { get; }

    /// <summary>Takes a block of interleaved stereo samples (left, right, left, ...) in -1..1.</summary>
    void Write(ReadOnlySpan<float> interleavedStereo);

    /// <summary>Releases the device; safe to call more than once.</summary>
    void Close();
}
