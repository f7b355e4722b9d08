/*
 * Drives one AudioSource through a small state machine: the fade methods only set a state and a
 * timer, and Update moves the timer and writes the volume. MusicManager builds a slot per source,
 * calls Init before anything else, forwards its commands to the current slot and updates every
 * slot each frame, so an old slot can finish fading out while the next fades in. Without a source,
 * the calls still change the state but nothing is heard.
 */
using Noctaris.Core;
using Noctaris.Engine.Animation;
using Noctaris.Engine.Audio;

namespace Noctaris.TextAudio;

/// <summary>
/// One audio source of a music object, faded in and out along the manager's volume curve in unscaled
/// time, so fades go on through slow motion and pause. The fade timer keeps the curve position when a
/// fade turns round: a fade-out begun halfway through a fade-in starts from the same level.
/// </summary>
public sealed class MusicSlot
{
    /// <summary>The slot's states.</summary>
    public enum EState
    {
        STOP = 0,
        PAUSE = 1,
        PLAY = 2,
        FADE_IN = 3,
        FADE_OUT = 4,
    }

    /// <summary>End-of-song notification; nothing raises it yet (songs loop).</summary>
    public event Action<MusicSlot>? EventEndSong;

    /// <summary>
    /// Lets Update do work; the fade methods set it, and Update clears it once it finds the slot
    /// stopped or paused, or a fade-out ends.
    /// </summary>
    public bool m_bEnabled;
    public EState m_eState = EState.STOP;
    public float m_fMaxVolume = 1f;
    /// <summary>
    /// Seconds of curve position: counts up from 0 to _TimeFadeIn in a fade-in and down from
    /// m_fTimeFadeOut to 0 in a fade-out, so timer divided by length is the curve position both
    /// ways.
    /// </summary>
    public float m_fFadeInOutTimer;
    public float _TimeFadeIn = 2f;
    public float m_fInitTimeFadeOut = 1f;
    /// <summary>
    /// Length of the present fade-out; FadeOut(float) overrides it, and Update restores
    /// m_fInitTimeFadeOut when a fade-out runs to its end.
    /// </summary>
    public float m_fTimeFadeOut = 1f;
    public AnimationCurve _FadeInOutCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    public AudioSource? m_COAudioSource;

    /// <summary>Takes the source and the manager's fade lengths and curve; full volume is the music setting.</summary>
    public void Init(AudioSource source, float timeFadeIn, float timeFadeOut, AnimationCurve curve)
    {
        m_COAudioSource = source;
        _TimeFadeIn = timeFadeIn;
        m_fTimeFadeOut = timeFadeOut;
        m_fInitTimeFadeOut = timeFadeOut;
        _FadeInOutCurve = curve;
        m_fMaxVolume = GameSettings.MusicVolume;
        source.Volume = m_fMaxVolume;
    }

    public EState State => m_eState;

    public bool IsPlaying => m_COAudioSource is { IsPlaying: true };

    public bool Loop
    {
        get => m_COAudioSource?.Loop ?? false;
        set { if (m_COAudioSource is not null) m_COAudioSource.Loop = value; }
    }

    public string ClipName => m_COAudioSource?.Clip?.Name ?? string.Empty;

    /// <summary>Full volume; a running fade keeps its position and scales with it.</summary>
    public float Volume
    {
        get => m_fMaxVolume;
        set
        {
            if (m_COAudioSource is { } source)
            {
                // Scaling keeps the fade level: a source at 0.4 under a maximum of 0.8 goes to 0.2
                // when the maximum becomes 0.4. From a maximum of 0 no ratio exists, so the value
                // is set directly.
                if (m_fMaxVolume > 0f) source.Volume *= value / m_fMaxVolume;
                else source.Volume = value;
            }
            m_fMaxVolume = value;
        }
    }

    /// <summary>Advances a running fade by the frame's unscaled time.</summary>
    public void Update()
    {
        if (!m_bEnabled) return;
        switch (m_eState)
        {
            case EState.STOP:
            case EState.PAUSE:
                m_bEnabled = false;
                break;
            case EState.FADE_IN:
                m_fFadeInOutTimer += Time.UnscaledDeltaTime;
                if (m_fFadeInOutTimer >= _TimeFadeIn)
                {
                    m_eState = EState.PLAY;
                    m_fFadeInOutTimer = _TimeFadeIn;
                }
                SetSourceVolume(Fraction(m_fFadeInOutTimer, _TimeFadeIn));
                break;
            case EState.FADE_OUT:
                m_fFadeInOutTimer -= Time.UnscaledDeltaTime;
                if (m_fFadeInOutTimer <= 0f)
                {
                    m_fFadeInOutTimer = 0f;
                    m_bEnabled = false;
                    // The length is kept before the reset because the last volume depends on it: 0
                    // for a normal fade, but full for a zero-length one, where Fraction gives 1.
                    // Stopping first keeps that full volume from being heard.
                    float length = m_fTimeFadeOut;
                    m_fTimeFadeOut = m_fInitTimeFadeOut;
                    Stop();
                    SetSourceVolume(Fraction(0f, length));
                    break;
                }
                SetSourceVolume(Fraction(m_fFadeInOutTimer, m_fTimeFadeOut));
                break;
        }
    }

    public void FadeIn()
    {
        switch (m_eState)
        {
            case EState.STOP:
            case EState.PAUSE:
                m_fFadeInOutTimer = 0f;
                m_eState = EState.FADE_IN;
                SetSourceVolume(0f);
                m_COAudioSource?.Play();
                m_bEnabled = true;
                break;
            case EState.FADE_OUT:
                m_eState = EState.FADE_IN;
                // Converts the remaining fade-out into the same curve position of the fade-in: 0.5
                // s left of 1 s becomes 1 s into a 2 s fade-in, so the level does not jump.
                m_fFadeInOutTimer = m_fTimeFadeOut > 0f ? m_fFadeInOutTimer / m_fTimeFadeOut * _TimeFadeIn : 0f;
                m_bEnabled = true;
                break;
        }
    }

    public void FadeIn(AudioClip? clip)
    {
        // A slot already playing or fading in keeps its clip; the new one is ignored, so callers
        // fade out or stop first.
        if (m_eState is EState.PLAY or EState.FADE_IN) return;
        if (m_COAudioSource is { } source)
        {
            source.Clip = clip;
            // A new clip starts from its beginning even if the source was stopped mid-fade.
            if (m_eState == EState.FADE_OUT) source.Play();
        }
        FadeIn();
    }

    /// <summary>
    /// Acts only while playing or fading in; a fade-out already running keeps its own length.
    /// </summary>
    public void FadeOut(float time)
    {
        if (m_eState == EState.PLAY)
        {
            m_eState = EState.FADE_OUT;
            m_fTimeFadeOut = time;
            m_fFadeInOutTimer = time;
            m_bEnabled = true;
        }
        else if (m_eState == EState.FADE_IN)
        {
            m_eState = EState.FADE_OUT;
            m_fTimeFadeOut = time;
            // Carries the reached level over: 1 s into a 2 s fade-in with a time of 0.5 leaves
            // 0.25 s to fade.
            m_fFadeInOutTimer = _TimeFadeIn > 0f ? m_fFadeInOutTimer / _TimeFadeIn * time : 0f;
            m_bEnabled = true;
        }
    }

    public void FadeOut()
    {
        if (m_eState == EState.PLAY)
        {
            m_eState = EState.FADE_OUT;
            m_fFadeInOutTimer = m_fTimeFadeOut;
            m_bEnabled = true;
        }
        else if (m_eState == EState.FADE_IN)
        {
            m_eState = EState.FADE_OUT;
            m_fFadeInOutTimer = _TimeFadeIn > 0f ? m_fFadeInOutTimer / _TimeFadeIn * m_fTimeFadeOut : 0f;
            m_bEnabled = true;
        }
    }

    /// <summary>
    /// Leaves the timer alone; FadeIn resets it when starting from this state.
    /// </summary>
    public void Stop()
    {
        m_COAudioSource?.Stop();
        m_eState = EState.STOP;
    }

    public void Pause()
    {
        m_COAudioSource?.Pause();
        m_eState = EState.PAUSE;
    }

    public void Resume()
    {
        // Only a stopped or paused slot reacts; a paused source goes on from its position, a
        // stopped one starts anew.
        if (m_eState is not (EState.STOP or EState.PAUSE)) return;
        if (m_COAudioSource is { } source)
        {
            if (m_eState == EState.PAUSE) source.UnPause();
            else source.Play();
        }
        m_eState = EState.PLAY;
    }

    public void Play()
    {
        if (m_COAudioSource is { } source)
        {
            // An earlier fade can have left the source silent, so full volume is restored before
            // it plays.
            source.Volume = m_fMaxVolume;
            source.Play();
        }
        m_eState = EState.PLAY;
    }

    /// <summary>Plays after <paramref name="delay"/> output samples.</summary>
    public void Play(long delay)
    {
        if (m_COAudioSource is { } source)
        {
            source.Volume = m_fMaxVolume;
            source.PlayDelayedSamples(delay);
        }
        m_eState = EState.PLAY;
    }

    internal void RaiseEndSong() => EventEndSong?.Invoke(this);

    /// <summary>
    /// A length of 0 counts as complete, which avoids dividing by zero and makes a zero-length
    /// fade-in reach full volume at the next Update.
    /// </summary>
    private static float Fraction(float timer, float length) => length > 0f ? timer / length : 1f;

    private void SetSourceVolume(float fraction)
    {
        if (m_COAudioSource is { } source)
            source.Volume = _FadeInOutCurve.Evaluate(Math.Clamp(fraction, 0f, 1f)) * m_fMaxVolume;
    }
}
