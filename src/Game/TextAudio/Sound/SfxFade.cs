using Noctaris.Core;
using Noctaris.Engine.Animation;
using Noctaris.Engine.Audio;
using Noctaris.Stages;

namespace Noctaris.TextAudio;

/// <summary>
/// Fades its object's source to a volume and pitch along a curve in game time (so it stands still in
/// pause); the volume is the base before the sound-effect setting. At the end of the stage every such
/// sound fades to silence in half a second.
/// </summary>
public class SfxFade : Behaviour
{
    /// <summary>A fade reached its target.</summary>
    public event Action? EventFadeFinished;

    [Setting] public AnimationCurve _FadeCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    [Setting] public bool _FadeOnAwake;
    [Setting] public float _TargetVolume;
    [Setting] public float _TargetPitch = 1f;
    [Setting] public float _Time = 1f;

    /// <summary>Replace the curve by a straight line when the stage's end fades the sound out.</summary>
    [Setting] public bool _GenerateFadeoutCurve;

    public AudioSource? m_CoAudio;
    public float m_fInitVolume = 1f;
    public Vector2 m_vVolumeChange;
    public Vector2 m_vPitchChange;
    public float m_fChangeTime;
    public float m_fTimer;

    private bool m_bRunning;

    protected override void OnCreate()
    {
        m_CoAudio = GetComponent<AudioSource>();
        if (m_CoAudio is not null)
        {
            m_fInitVolume = m_CoAudio.Volume;
            m_CoAudio.Volume = m_fInitVolume * GameSettings.SfxVolume;
        }
        GameSettings.OnEventSfxMaxVolumeChanged(this, EvSfxMaxVolumeChanged);
        Stage.OnEventGameOver(this, EvFadeOut);
        Stage.OnEventQuitGame(this, EvFadeOut);
        if (_FadeOnAwake) Fade();
    }

    public void Fade() => Fade(_TargetVolume, _TargetPitch, _Time);

    /// <summary>Three numbers: volume, pitch, time.</summary>
    public void FadeArray(float[] args)
    {
        if (args is { Length: >= 3 }) Fade(args[0], args[1], args[2]);
    }

    public void Fade(float volume, float pitch, float time)
    {
        if (m_CoAudio is null) return;
        float setting = GameSettings.SfxVolume;
        m_vVolumeChange = new Vector2(setting > 0f ? m_CoAudio.Volume / setting : 0f, volume);
        m_vPitchChange = new Vector2(m_CoAudio.Pitch, pitch);
        m_fChangeTime = time;
        m_fTimer = 0f;
        m_bRunning = true;
    }

    protected override void OnUpdate()
    {
        if (!m_bRunning || m_CoAudio is null) return;
        m_fTimer += m_fChangeTime > 0f ? Time.DeltaTime / m_fChangeTime : float.PositiveInfinity;
        float k = Math.Clamp(_FadeCurve.Evaluate(Math.Min(m_fTimer, 1f)), 0f, 1f);
        m_fInitVolume = m_vVolumeChange.X + (m_vVolumeChange.Y - m_vVolumeChange.X) * k;
        m_CoAudio.Volume = m_fInitVolume * GameSettings.SfxVolume;
        m_CoAudio.Pitch = m_vPitchChange.X + (m_vPitchChange.Y - m_vPitchChange.X) * k;
        if (m_fTimer > 1f)
        {
            m_bRunning = false;
            EventFadeFinished?.Invoke();
        }
    }

    /// <summary>The sound-effect setting changed: the faded base is heard at the new level.</summary>
    public void EvSfxMaxVolumeChanged(float v)
    {
        if (m_CoAudio is not null) m_CoAudio.Volume = m_fInitVolume * v;
    }

    /// <summary>The stage ends: silence in half a second at the current pitch.</summary>
    public void EvFadeOut()
    {
        if (_GenerateFadeoutCurve) _FadeCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
        Fade(0f, m_CoAudio?.Pitch ?? 1f, 0.5f);
    }
}
