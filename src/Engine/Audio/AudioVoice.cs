namespace Noctaris.Engine.Audio;

/// <summary>
/// One sound being played: a source's own clip or one of its one-shots. Play positions are 32.32
/// fixed point in the clip's sample frames, so advancing by a whole frame's block in one step lands
/// on exactly the position that mixing it sample by sample reaches (headless and windowed agree to
/// the sample) and long clips keep sub-sample precision.
/// </summary>
internal struct AudioVoice
{
    public AudioSource? Owner;
    public AudioClip? Clip;
    public long Position;
    /// <summary>Output frames to wait before the sound starts.</summary>
    public long Delay;
    public float VolumeScale;
    public bool OneShot;
    /// <summary>Start order, for dropping the oldest one-shot when every voice is taken.</summary>
    public long Order;

    public readonly bool InUse => Owner is not null;
}
