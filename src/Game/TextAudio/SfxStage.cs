using Noctaris.Engine;
using Noctaris.Engine.Audio;

namespace Noctaris.TextAudio;

/// <summary>
/// The sound of a stage object (a gun's shot, an engine): plays the object's own audio source at a base
/// volume scaled per call. So far only the audio-source form that the guns use; the form that plays a
/// sound template through the sound manager comes with the sound issue.
/// </summary>
public class SfxStage : Behaviour
{
    /// <summary>The sound template of this stage sound; the combat effect pool plays it with its named effects.</summary>
    [Setting] public GameObject? _SfxPrefab;

    /// <summary>The volume every call is scaled from.</summary>
    [Setting] public float _BaseVolume = 1f;

    private AudioSource? m_coAudioSource;
    private bool m_bLooked;

    /// <summary>The audio source on this object, looked up once.</summary>
    public AudioSource? CoAudioSource
    {
        get
        {
            if (!m_bLooked)
            {
                m_coAudioSource = GetComponent<AudioSource>();
                m_bLooked = true;
            }
            return m_coAudioSource;
        }
    }

    /// <summary>
    /// Plays <paramref name="clip"/> (the source's own clip when none is given) at the base volume times
    /// <paramref name="volume"/> and at <paramref name="pitch"/>, when the source is enabled.
    /// </summary>
    public void Play(AudioClip? clip, float volume, float pitch)
    {
        var source = CoAudioSource;
        if (source is null) return;
        if (clip is not null) source.Clip = clip;
        source.Volume = _BaseVolume * volume;
        source.Pitch = pitch;
        if (source.IsActiveAndEnabled) source.Play();
    }

    /// <summary>Sets the source's volume to the base volume times <paramref name="volume"/>.</summary>
    public void SetVolume(float volume)
    {
        var source = CoAudioSource;
        if (source is not null) source.Volume = _BaseVolume * volume;
    }

    /// <summary>Stops the source.</summary>
    public void Stop() => CoAudioSource?.Stop();
}
