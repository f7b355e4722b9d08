using System.Globalization;
using Noctaris.Engine.Rendering;
using Noctaris.Stages;
using Noctaris.TextAudio;

namespace Noctaris.Hud;

/// <summary>
/// The HUD's read-outs of the running stage: score, lives and the stars collected so far. Each text is
/// rewritten only when its number changes, formatted into a reused buffer, so no frame builds a string.
/// <para>The top bar's groups (each counter's panel with its icon and number, and the buttons beside them) are
/// laid out in the reading order of the selected language: in a right-to-left one each group goes to the
/// mirrored place and its insides swap sides, so the icon still comes before the number. A language changed
/// from the pause menu's options is followed at once.</para>
/// </summary>
public class HudCounters : Behaviour
{
    [Setting] public TextMesh? _Score;
    [Setting] public TextMesh? _Lives;
    [Setting] public TextMesh? _Stars;

    /// <summary>Digits the score is padded to.</summary>
    [Setting] public int _ScoreDigits = 9;

    /// <summary>The top bar's groups, mirrored as wholes and inside for right-to-left reading.</summary>
    [Setting] public List<GameObject?> _ReadingOrderGroups = new();

    private int m_nScore = int.MinValue, m_nLives = int.MinValue, m_nStars = int.MinValue;
    private readonly char[] m_vBuffer = new char[16];
    private bool m_bScoreChecked;
    private bool m_bMirrored;

    /// <summary>Whether the top bar is laid out right to left.</summary>
    public bool IsMirrored => m_bMirrored;

    /// <summary>The score as shown: zero-padded to <paramref name="digits"/> digits, in groups of three from the right.</summary>
    public static string ScoreText(int score, int digits)
    {
        Span<char> buffer = stackalloc char[16];
        return new string(buffer[..WriteGrouped(buffer, Math.Max(0, score), Math.Clamp(digits, 1, 10))]);
    }

    // Writes value zero-padded to digits, a space before every group of three counted from the right
    // (123456789 over nine digits: "123 456 789"); returns the characters written.
    private static int WriteGrouped(Span<char> buffer, int value, int digits)
    {
        Span<char> plain = stackalloc char[11];
        value.TryFormat(plain, out int n, DigitFormats[digits], CultureInfo.InvariantCulture);
        int k = 0;
        for (int i = 0; i < n; i++)
        {
            if (i > 0 && (n - i) % 3 == 0) buffer[k++] = ' ';
            buffer[k++] = plain[i];
        }
        return k;
    }

    private static readonly string[] DigitFormats = Enumerable.Range(0, 11).Select(d => "D" + d.ToString(CultureInfo.InvariantCulture)).ToArray();

    protected override void OnUpdate()
    {
        if (ReadingOrder.RightToLeft != m_bMirrored) Mirror();
        if (!m_bScoreChecked)
        {
            // A stage that shows its score in cube digits (or their plain fallback) at the top of its own
            // camera keeps this read-out hidden, so the score is not drawn twice. Looked up once every score
            // component has started and settled which of the two stays.
            m_bScoreChecked = true;
            if (_Score is not null && GameObject.FindFirstOfType<CubeScore>() is not null) _Score.GameObject.SetActive(false);
        }
        if (Stage.singleton is not { } stage) return;
        int score = stage.Points, lives = stage.Lifes, stars = stage._Stats_StarsEarned;
        if (_Score is not null && score != m_nScore)
        {
            m_nScore = score;
            _Score.SetText(m_vBuffer.AsSpan(0, WriteGrouped(m_vBuffer, Math.Max(0, score), Math.Clamp(_ScoreDigits, 1, 10))));
        }
        if (_Lives is not null && lives != m_nLives) Show(_Lives, "x", m_nLives = lives);
        if (_Stars is not null && stars != m_nStars) Show(_Stars, "", m_nStars = stars);
    }

    // Each group to the other side of the bar and its children to the other side of the group; the texts keep
    // their place beside the icon by turning their anchors round. Mirroring twice restores the authored layout.
    private void Mirror()
    {
        m_bMirrored = !m_bMirrored;
        foreach (var group in _ReadingOrderGroups)
        {
            if (group is null) continue;
            var t = group.Transform;
            ReadingOrder.MirrorX(t);
            for (int i = 0; i < t.ChildCount; i++) ReadingOrder.MirrorX(t.GetChild(i));
            foreach (var text in group.GetComponentsInChildren<TextMesh>(includeInactive: true)) text.Anchor = ReadingOrder.Flip(text.Anchor);
        }
    }

    // The prefix and the number, written into the reused buffer and handed to the text as characters.
    private void Show(TextMesh text, string prefix, int value)
    {
        prefix.AsSpan().CopyTo(m_vBuffer);
        value.TryFormat(m_vBuffer.AsSpan(prefix.Length), out int written, default, CultureInfo.InvariantCulture);
        text.SetText(m_vBuffer.AsSpan(0, prefix.Length + written));
    }
}
