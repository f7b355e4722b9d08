using System.Collections;
using Noctaris.Engine.Audio;
using Noctaris.Engine.Rendering;
using Noctaris.Engine.Routines;

namespace Noctaris.TextAudio;

/// <summary>
/// Types a text mesh's text letter by letter in real time, with a tap sound per letter, after a delay in game
/// time; at most one letter a frame. Idle (its per-frame step off) until <see cref="Play"/> has waited its delay.
/// </summary>
public class StringTypistAnimation : Behaviour
{
    public enum EPlayOnState
    {
        DONT_PLAY = 0,
        AWAKE = 1,
        START = 2,
    }

    /// <summary>Raised when the last letter has been typed.</summary>
    public event Action? EventAnimationCompleted;

    [Setting] public float _TimeBtwLetters = 0.25f;
    [Setting] public bool _SkipSpace;
    [Setting] public EPlayOnState _PlayOn = EPlayOnState.DONT_PLAY;
    [Setting] public TextMesh? _Text;
    [Setting] public AudioSource? _SfxTap;
    [Setting] public float _Delay;

    public int m_nCurrentIndex;
    public float m_fTimer;
    public string m_strInitString = "";

    private bool m_bTyping;

    private static bool RightToLeft => LocalizationManager.IsSingletonCreated && LocalizationManager.singleton.SelectedLanguage == ELanguageID.ARABIC;

    protected override void OnCreate()
    {
        if (_PlayOn != EPlayOnState.AWAKE) return;
        Enabled = false;
        StartRoutine(Play(_Text?.Text ?? ""));
    }

    protected override void OnStart()
    {
        // A typing begun at creation switches the step on only after its delay, which is when this runs.
        if (m_bTyping) return;
        Enabled = false;
        if (_PlayOn == EPlayOnState.START) StartRoutine(Play(_Text?.Text ?? ""));
    }

    /// <summary>Types <paramref name="text"/> from its first letter (a waitable routine; it restarts a running one).</summary>
    public IEnumerator Play(string text)
    {
        m_nCurrentIndex = 0;
        m_fTimer = 0f;
        m_strInitString = text ?? "";
        m_bTyping = true;
        if (_Text is not null) _Text.Text = "";
        yield return new WaitSeconds(_Delay);
        Enabled = true;
    }

    protected override void OnUpdate()
    {
        m_fTimer += Time.UnscaledDeltaTime;
        if (m_fTimer < _TimeBtwLetters) return;
        m_fTimer = 0f;
        string s = m_strInitString;
        if (_SkipSpace)
            while (m_nCurrentIndex < s.Length && s[m_nCurrentIndex] == ' ') m_nCurrentIndex++;
        if (m_nCurrentIndex < s.Length)
        {
            // Right-to-left text is held in display order: its first letters are the rightmost, so it grows leftwards.
            // Left-to-right text grows by the letter, so spaces skipped above never show.
            if (_Text is not null)
            {
                if (RightToLeft) _Text.Text = s[(s.Length - m_nCurrentIndex - 1)..];
                else _Text.Text += s[m_nCurrentIndex];
            }
            if (_SfxTap is not null) _SfxTap.PlayOneShot(_SfxTap.Clip);
        }
        m_nCurrentIndex++;
        if (m_nCurrentIndex >= s.Length)
        {
            Enabled = false;
            m_bTyping = false;
            EventAnimationCompleted?.Invoke();
        }
    }
}
