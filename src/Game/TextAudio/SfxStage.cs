using Noctaris.Core;
using Noctaris.Engine.Audio;

namespace Noctaris.TextAudio;

/// <summary>
/// The sound of a stage object (a gun's shot, an explosion): the object's own audio source, following the
/// sound-effect volume setting. The volume the data gives the source is its base; the source plays at base
/// × the setting × the factor of each call, and a change of the setting rescales it at once.
/// </summary>
public class SfxStage : Behaviour
{
    /// <summary>Play the source's own clip once when the object starts.</summary>
    [Setting] public bool _PlayOnAwake;

    /// <summary>A jingle: follow the music volume setting instead of the sound-effect volume.</summary>
    [Setting] public bool _IsJingle;

    /// <summary>The sound template of this stage sound; the combat effect pool plays it with its named effects.</summary>
    [Setting] public GameObject? _SfxPrefab;

    private AudioSource? m_coAudioSource;
    private bool m_bLooked;

    /// <summary>The source's volume from the data: the base every call is scaled from.</summary>
    public float m_fInitVolume = 1f;

    /// <summary>The base × the sound-effect volume setting.</summary>
    public float m_fVolume = 1f;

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
    /// Plays <paramref name="clip"/> (the source's own clip when none is given) at the base volume × the
    /// setting × <paramref name="volume"/> and at <paramref name="pitch"/>, when the source is enabled.
    /// </summary>
    public void Play(AudioClip? clip, float volume, float pitch)
    {
        var source = CoAudioSource;
        if (source is null)
        {
            // Without a source of its own the template plays through the sound-effect manager, if the scene has one.
            if (_SfxPrefab is not null && SfxManager.IsSingletonCreated) SfxManager.Play(_SfxPrefab, Transform.Position);
            return;
        }
        if (clip is not null) source.Clip = clip;
        source.Volume = m_fVolume * volume;
        source.Pitch = pitch;
        if (source.IsActiveAndEnabled) source.Play();
    }

    /// <summary>Sets the source's volume to the base × the setting × <paramref name="volume"/>.</summary>
    public void SetVolume(float volume)
    {
        var source = CoAudioSource;
        if (source is not null) source.Volume = m_fVolume * volume;
    }

    /// <summary>Stops the source.</summary>
    public void Stop() => CoAudioSource?.Stop();

    protected override void OnCreate()
    {
        var source = CoAudioSource;
        if (source is null) return;
        m_fInitVolume = source.Volume;
        if (_IsJingle)
        {
            EvSfxMaxVolumeChanged(GameSettings.MusicVolume);
            GameSettings.OnEventMusicMaxVolumeChanged(this, EvSfxMaxVolumeChanged);
            return;
        }
        EvSfxMaxVolumeChanged(GameSettings.SfxVolume);
        GameSettings.OnEventSfxMaxVolumeChanged(this, EvSfxMaxVolumeChanged);
    }

    protected override void OnStart()
    {
        var source = CoAudioSource;
        if (_PlayOnAwake && ((source is not null && source.Enabled) || (source is null && _SfxPrefab is not null))) Play(null, 1f, 1f);
    }

    private void EvSfxMaxVolumeChanged(float volume)
    {
        m_fVolume = m_fInitVolume * volume;
        if (CoAudioSource is { } source) source.Volume = m_fVolume;
    }
}
