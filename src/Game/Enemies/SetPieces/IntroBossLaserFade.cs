using Noctaris.Core;
using Noctaris.Engine.Animation;
using Noctaris.Engine.Audio;
using Noctaris.TextAudio;

namespace Noctaris.Enemies;

using Noctaris.Stages;

/// <summary>
/// The intro boss's laser: its sound follows the volume its animation writes into <see cref="_Volume"/>, scaled
/// by the sound-effects setting, and when the intro ends the laser shuts down and its sound fades out.
/// </summary>
public class IntroBossLaserFade : Behaviour
{
    /// <summary>How loud the laser is, written by the object's animation.</summary>
    [Setting] public float _Volume = 1f;

    public AudioSource? m_coAudio;
    public float m_fGlobalVolume = 1f;
    public bool m_bAnimVolume;

    protected override void OnStart()
    {
        m_coAudio = GetComponent<AudioSource>();
        m_bAnimVolume = true;
        m_fGlobalVolume = GameSettings.SfxVolume;
        StageIntro.OnEventIntroCompleted(this, EvGameOver);
        GameSettings.OnEventSfxMaxVolumeChanged(this, EvSfxMaxVolumeChanged);
    }

    protected override void OnUpdate()
    {
        if (m_bAnimVolume && m_coAudio is not null) m_coAudio.Volume = _Volume * m_fGlobalVolume;
    }

    /// <summary>The sound-effects setting changed: the laser's sound follows at once.</summary>
    public void EvSfxMaxVolumeChanged(float volume)
    {
        m_fGlobalVolume = volume;
        if (m_bAnimVolume && m_coAudio is not null) m_coAudio.Volume = _Volume * m_fGlobalVolume;
    }

    /// <summary>The intro ended: the laser's animation and sequence stop and its sound fades out over 2 s.</summary>
    public void EvGameOver()
    {
        m_bAnimVolume = false;
        GetComponent<ClipPlayer>()?.Stop();
        if (GetComponent<KVT_FxSequencer>() is { } sequencer)
        {
            sequencer.CancelScheduled();
            sequencer.Enabled = false;
        }
        GetComponent<SfxFade>()?.Fade(0f, 1f, 2f);
    }
}
