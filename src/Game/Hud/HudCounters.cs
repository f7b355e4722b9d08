using System.Globalization;
using Noctaris.Engine;
using Noctaris.Engine.Rendering;
using Noctaris.Stages;

namespace Noctaris.Hud;

/// <summary>
/// The HUD's read-outs of the running stage: score, lives and the stars collected so far. Each text is
/// rewritten only when its number changes, so a steady frame builds no text.
/// </summary>
public class HudCounters : Behaviour
{
    [Setting] public TextMesh? _Score;
    [Setting] public TextMesh? _Lives;
    [Setting] public TextMesh? _Stars;

    /// <summary>Digits the score is padded to.</summary>
    [Setting] public int _ScoreDigits = 9;

    private int m_nScore = int.MinValue, m_nLives = int.MinValue, m_nStars = int.MinValue;

    /// <summary>The score as shown: zero-padded to <paramref name="digits"/> digits.</summary>
    public static string ScoreText(int score, int digits) =>
        Math.Max(0, score).ToString(DigitFormats[Math.Clamp(digits, 1, 10)], CultureInfo.InvariantCulture);

    private static readonly string[] DigitFormats = Enumerable.Range(0, 11).Select(d => "D" + d.ToString(CultureInfo.InvariantCulture)).ToArray();

    protected override void OnUpdate()
    {
        if (Stage.singleton is not { } stage) return;
        int score = stage.Points, lives = stage.Lifes, stars = stage._Stats_StarsEarned;
        if (_Score is not null && score != m_nScore) _Score.Text = ScoreText(m_nScore = score, _ScoreDigits);
        if (_Lives is not null && lives != m_nLives) _Lives.Text = "x" + (m_nLives = lives).ToString(CultureInfo.InvariantCulture);
        if (_Stars is not null && stars != m_nStars) _Stars.Text = (m_nStars = stars).ToString(CultureInfo.InvariantCulture);
    }
}
