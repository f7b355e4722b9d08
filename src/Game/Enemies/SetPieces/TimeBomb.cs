using Noctaris.Engine.Audio;
using Noctaris.Engine.Members;

namespace Noctaris.Enemies;

using Noctaris.Stages;

/// <summary>
/// A stage's countdown: it starts with the game and, when it runs out, activates the stage's detonation
/// sequence. Near the end the counter takes the alarm colour, beeps at every half second (where it also
/// tells the counter to hide, so it blinks) and an optional alarm sequence starts; a little earlier the
/// stage music is told to fade out. It draws nothing: the HUD and the music follow its three static events.
/// The published countdown moves in half-second steps; one long frame makes one step only.
/// </summary>
public partial class TimeBomb : Behaviour
{

    /// <summary>Fraction left (0..1), seconds left, counter colour, and whether the counter shows.</summary>
    [WorldLocal] public static partial event Action<float, float, Color, bool>? EventTimeUpdated;

    /// <summary>The alarm started (only when the stage has an alarm sequence).</summary>
    [WorldLocal] public static partial event Action? EventAlarmActivated;

    /// <summary>The music should fade out over the given seconds.</summary>
    [WorldLocal] public static partial event Action<float>? EventMusicFadeOut;

    [Setting] public float _DetonationTime = 120f;
    [Setting] public float _AlarmTime = 10f;
    [Setting] public float _MusicFadeOutTime = 12f;
    [Setting] public float _MusicFadeOutLength = 4f;
    [Setting] public GameObject? _AlarmSequence;
    [Setting] public GameObject? _DetonationSequence;
    [Setting] public Color _FontColor = Color.White;
    [Setting] public Color _AlarmFontColor = Color.Red;

    public float m_fTimerDelta = 0.5f;
    public float m_fPreviousTime;
    public float m_fTimer = -1f;
    public bool m_bEnabled;
    public bool m_bAlarm;
    public bool m_bFadeMusic;
    public Color m_Color;
    public AudioSource? m_CoAudio;

    /// <summary>Pauses or resumes the countdown (scene data).</summary>
    public void ActivateTimer(bool enabled) => m_bEnabled = enabled;

    protected override void OnCreate()
    {
        Stage.OnEventStartGame(this, EvStartGame);
        Stage.OnEventGameOver(this, EvGameOver);
        Stage.OnEventStageCompleted(this, EvGameCompleted);
        Stage.OnEventQuitGame(this, EvQuitGame);
        Stage.OnEventDelayedGameCompletedStarted(this, EvDelayedGameCompletedStarted);
        m_Color = _FontColor;
        m_CoAudio = GetComponent<AudioSource>();
    }

    public void EvStartGame()
    {
        m_fTimer = m_fPreviousTime = _DetonationTime;
        S.EventTimeUpdated?.Invoke(1f, m_fTimer, m_Color, true);
        m_bEnabled = true;
    }

    public void EvGameOver() => m_bEnabled = false;

    public void EvGameCompleted() => m_bEnabled = false;

    public void EvQuitGame() => m_bEnabled = false;

    public void EvDelayedGameCompletedStarted() => m_bEnabled = false;

    protected override void OnUpdate()
    {
        if (!m_bEnabled) return;
        float secondsBefore = MathF.Floor(m_fTimer);
        m_fTimer -= EngineTime.DeltaTime;
        if (m_fPreviousTime - m_fTimer < m_fTimerDelta) return;
        m_fPreviousTime = MathF.Round(m_fTimer * 2f) * 0.5f;

        bool show = true;
        if (m_bAlarm && !(MathF.Floor(m_fTimer) < secondsBefore))
        {
            m_CoAudio?.Play();
            show = false;
        }
        if (m_fTimer <= 0f)
        {
            m_fPreviousTime = m_fTimer = 0f;
            m_bEnabled = false;
            _DetonationSequence?.SetActive(true);
        }
        if (!m_bAlarm && m_fTimer <= _AlarmTime)
        {
            m_bAlarm = true;
            m_Color = _AlarmFontColor;
            if (_AlarmSequence is not null)
            {
                S.EventAlarmActivated?.Invoke();
                _AlarmSequence.SetActive(true);
            }
        }
        if (!m_bFadeMusic && m_fTimer <= _MusicFadeOutTime)
        {
            m_bFadeMusic = true;
            S.EventMusicFadeOut?.Invoke(_MusicFadeOutLength);
        }
        S.EventTimeUpdated?.Invoke(Math.Clamp(m_fTimer / _DetonationTime, 0f, 1f), m_fTimer, m_Color, show);
    }

    protected override void DeclareMembers(MemberTable.Builder b)
    {
        base.DeclareMembers(b);
        b.For<TimeBomb>()
            .ActionBool("ActivateTimer", (c, v) => c.ActivateTimer(v));
    }
}
