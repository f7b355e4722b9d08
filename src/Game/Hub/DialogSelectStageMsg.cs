using Noctaris.Effects.Blinking;
using Noctaris.Engine.Rendering;
using Noctaris.UI;

namespace Noctaris.Hub;

/// <summary>
/// A message panel of the hub: it fades in, types its texts letter by letter into a row of text meshes
/// (text i into mesh i), keeping rich-text tags whole, and when the last letter is out makes its objects
/// blink; when the blinking ends it raises <see cref="EventEndShowingMsg"/>. A tag never takes a step of
/// its own: the opening and the closing tag appear with the first letter inside them, and the closing tag
/// stays at the end of the shown text, so what is shown is always well formed.
/// </summary>
public class DialogSelectStageMsg : Behaviour
{
    /// <summary>The message has been shown completely (after the blinking, or at once for an empty text).</summary>
    public event Action? EventEndShowingMsg;

    [Setting] public DialogFadeInOut? _DialogFadeInOut;
    [Setting] public TextMesh?[] _TextMeshes = Array.Empty<TextMesh?>();
    [Setting] public BlinkGameObjects? _Blinking;

    /// <summary>Seconds the typing of all texts is meant to take (tag characters count in the share).</summary>
    [Setting] public float _TimeShowingText = 0.5f;

    /// <summary>Seconds <see cref="DelayedHide"/> waits.</summary>
    [Setting] public float _DelayToHideMsg = 2f;

    public bool m_bEnabled = true;
    public string[] m_tMessageToShow = Array.Empty<string>();
    public int m_nCurrentTextMesh;
    public int m_nCurrentIndex;
    public int m_nStartFormattedIndex = -1;
    public int m_nLastFormattedIndex = -1;
    public float m_fTimeForOneLetter = 0.1f;
    public float m_fTimer;
    private bool m_bTyping;

    public bool Visible
    {
        get => Alive(_DialogFadeInOut) && _DialogFadeInOut!.Visible;
        set
        {
            if (!value) StopAll();
            if (Alive(_DialogFadeInOut)) _DialogFadeInOut!.Visible = value;
        }
    }

    public bool IsTyping => m_bTyping;

    private static bool Alive(EngineObject? o) => o is not null && Exists(o);

    protected override void OnCreate()
    {
        if (!Alive(_DialogFadeInOut)) return;
        var fade = _DialogFadeInOut!;
        Subscribe(h => fade._EvEndShowing += h, h => fade._EvEndShowing -= h, (Action)EvEndShowing);
        Subscribe(h => fade._EvEndHiding += h, h => fade._EvEndHiding -= h, (Action)EvEndHiding);
    }

    /// <summary>Types one text (every mesh emptied first).</summary>
    public void Show(string text)
    {
        if (!m_bEnabled) return;
        ClearMeshes();
        Begin(new[] { text ?? string.Empty }, rearm: !string.IsNullOrEmpty(text));
    }

    /// <summary>Types the texts one after the other into the meshes.</summary>
    public void Show(string[] texts)
    {
        if (!m_bEnabled) return;
        Begin(texts ?? Array.Empty<string>(), rearm: true);
        ClearMeshes();
    }

    private void Begin(string[] texts, bool rearm)
    {
        m_fTimer = 0f;
        m_nCurrentIndex = 0;
        m_nCurrentTextMesh = 0;
        m_nStartFormattedIndex = m_nLastFormattedIndex = -1;
        m_tMessageToShow = texts;
        if (rearm && Alive(_Blinking))
        {
            Unsubscribe((Action)EvEndBlinking);
            _Blinking!.Stop();
            var blink = _Blinking;
            blink.OnEventStoppedBlinking(this, EvEndBlinking);
        }
        if (Alive(_DialogFadeInOut)) _DialogFadeInOut!.Visible = true;
        int total = 0;
        foreach (var t in texts) total += t?.Length ?? 0;
        m_fTimeForOneLetter = total > 0 ? _TimeShowingText / total : _TimeShowingText;
        m_bTyping = false;
        if (!Alive(_DialogFadeInOut) || _DialogFadeInOut!.IsActive) EvEndShowing();
    }

    private void ClearMeshes()
    {
        foreach (var m in _TextMeshes)
            if (Alive(m)) m!.Text = string.Empty;
    }

    private string CurrentText => m_nCurrentTextMesh < m_tMessageToShow.Length ? m_tMessageToShow[m_nCurrentTextMesh] ?? string.Empty : string.Empty;

    private void EvEndShowing() => EvEndAnimation();

    /// <summary>The entry has ended: typing starts, or an empty text reports the end at once.</summary>
    public void EvEndAnimation()
    {
        if (CurrentText.Length > 0) m_bTyping = true;
        else EventEndShowingMsg?.Invoke();
    }

    protected override void OnUpdate()
    {
        if (!m_bTyping) return;
        m_fTimer += Time.DeltaTime;
        if (m_fTimer < m_fTimeForOneLetter) return;
        m_fTimer -= m_fTimeForOneLetter;
        Step();
    }

    /// <summary>One character step of the typing.</summary>
    public void Step()
    {
        string t = CurrentText;
        int i = m_nCurrentIndex;
        if (i < t.Length && t[i] == '<' && m_nStartFormattedIndex < i)
        {
            int close = t.IndexOf('>', i);
            i = close < 0 ? t.Length - 1 : close + 1;
            m_nStartFormattedIndex = i < t.Length ? t.IndexOf('<', i) : -1;
            m_nLastFormattedIndex = m_nStartFormattedIndex >= 0 ? t.IndexOf('>', m_nStartFormattedIndex) : -1;
            if (m_nLastFormattedIndex < 0) m_nStartFormattedIndex = -1;
        }
        i = Math.Min(i, t.Length - 1);
        string shown = t[..(i + 1)];
        if (i < m_nStartFormattedIndex) shown += t[m_nStartFormattedIndex..(m_nLastFormattedIndex + 1)];
        if (m_nCurrentTextMesh < _TextMeshes.Length && Alive(_TextMeshes[m_nCurrentTextMesh])) _TextMeshes[m_nCurrentTextMesh]!.Text = shown;
        i++;
        if (m_nStartFormattedIndex >= 0 && i == m_nStartFormattedIndex - 1) i = m_nLastFormattedIndex;
        m_nCurrentIndex = i;
        if (i < t.Length) return;
        m_nCurrentTextMesh++;
        if (m_nCurrentTextMesh >= m_tMessageToShow.Length || m_nCurrentTextMesh >= _TextMeshes.Length)
        {
            m_bTyping = false;
            if (Alive(_Blinking)) _Blinking!.StartBlinking();
            else EventEndShowingMsg?.Invoke();
            return;
        }
        m_nCurrentIndex = 0;
        m_nStartFormattedIndex = m_nLastFormattedIndex = -1;
    }

    private void EvEndBlinking() => EventEndShowingMsg?.Invoke();

    private void EvEndHiding() => Unsubscribe((Action)EvEndBlinking);

    private void StopAll()
    {
        Unsubscribe((Action)EvEndBlinking);
        StopAllRoutines();
        if (Alive(_Blinking)) _Blinking!.Stop();
        m_bTyping = false;
    }

    public void Hide()
    {
        if (!Visible) return;
        Visible = false;
    }

    public void HideNow()
    {
        if (!Visible) return;
        StopAll();
        if (Alive(_DialogFadeInOut)) _DialogFadeInOut!.SetVisible(false);
    }

    /// <summary>Waits <see cref="_DelayToHideMsg"/> seconds of game time, then hides.</summary>
    public System.Collections.IEnumerator DelayedHide()
    {
        yield return new Noctaris.Engine.Routines.WaitSeconds(_DelayToHideMsg);
        Visible = false;
    }
}
