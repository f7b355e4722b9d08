using System.Text;

namespace Noctaris.Core;

/// <summary>
/// Turns Arabic text in reading order into what a left-to-right text renderer must draw: every letter in the
/// joining form its neighbours ask for (the presentation forms of Unicode's Arabic Presentation Forms-B block,
/// lam-alef as one ligature), diacritic (tashkeel) marks dropped, and each line reversed so that it reads from
/// right to left. Runs of ASCII letters, digits and underscores keep their own left-to-right order, together
/// with the spaces between two such runs; brackets are mirrored. Digits stay ASCII.
/// <para>No library on the registry maps to presentation-form code points (the shaping engines there return
/// glyph indices of a font file); the game's fonts are baked by code point, so this table-driven helper does
/// the joining itself.</para>
/// </summary>
public static class ArabicShaping
{
    // Forms per letter from U+0621: isolated, final, initial, medial (0 where the letter has none).
    // A letter with no initial form joins only to the letter before it.
    private static readonly ushort[,] Forms =
    {
        { 0xFE80, 0, 0, 0 },           // 0621 hamza
        { 0xFE81, 0xFE82, 0, 0 },      // 0622 alef with madda above
        { 0xFE83, 0xFE84, 0, 0 },      // 0623 alef with hamza above
        { 0xFE85, 0xFE86, 0, 0 },      // 0624 waw with hamza above
        { 0xFE87, 0xFE88, 0, 0 },      // 0625 alef with hamza below
        { 0xFE89, 0xFE8A, 0xFE8B, 0xFE8C }, // 0626 yeh with hamza above
        { 0xFE8D, 0xFE8E, 0, 0 },      // 0627 alef
        { 0xFE8F, 0xFE90, 0xFE91, 0xFE92 }, // 0628 beh
        { 0xFE93, 0xFE94, 0, 0 },      // 0629 teh marbuta
        { 0xFE95, 0xFE96, 0xFE97, 0xFE98 }, // 062A teh
        { 0xFE99, 0xFE9A, 0xFE9B, 0xFE9C }, // 062B theh
        { 0xFE9D, 0xFE9E, 0xFE9F, 0xFEA0 }, // 062C jeem
        { 0xFEA1, 0xFEA2, 0xFEA3, 0xFEA4 }, // 062D hah
        { 0xFEA5, 0xFEA6, 0xFEA7, 0xFEA8 }, // 062E khah
        { 0xFEA9, 0xFEAA, 0, 0 },      // 062F dal
        { 0xFEAB, 0xFEAC, 0, 0 },      // 0630 thal
        { 0xFEAD, 0xFEAE, 0, 0 },      // 0631 reh
        { 0xFEAF, 0xFEB0, 0, 0 },      // 0632 zain
        { 0xFEB1, 0xFEB2, 0xFEB3, 0xFEB4 }, // 0633 seen
        { 0xFEB5, 0xFEB6, 0xFEB7, 0xFEB8 }, // 0634 sheen
        { 0xFEB9, 0xFEBA, 0xFEBB, 0xFEBC }, // 0635 sad
        { 0xFEBD, 0xFEBE, 0xFEBF, 0xFEC0 }, // 0636 dad
        { 0xFEC1, 0xFEC2, 0xFEC3, 0xFEC4 }, // 0637 tah
        { 0xFEC5, 0xFEC6, 0xFEC7, 0xFEC8 }, // 0638 zah
        { 0xFEC9, 0xFECA, 0xFECB, 0xFECC }, // 0639 ain
        { 0xFECD, 0xFECE, 0xFECF, 0xFED0 }, // 063A ghain
        { 0, 0, 0, 0 }, { 0, 0, 0, 0 }, { 0, 0, 0, 0 }, { 0, 0, 0, 0 }, { 0, 0, 0, 0 }, // 063B-063F
        { 0x0640, 0x0640, 0x0640, 0x0640 }, // 0640 tatweel
        { 0xFED1, 0xFED2, 0xFED3, 0xFED4 }, // 0641 feh
        { 0xFED5, 0xFED6, 0xFED7, 0xFED8 }, // 0642 qaf
        { 0xFED9, 0xFEDA, 0xFEDB, 0xFEDC }, // 0643 kaf
        { 0xFEDD, 0xFEDE, 0xFEDF, 0xFEE0 }, // 0644 lam
        { 0xFEE1, 0xFEE2, 0xFEE3, 0xFEE4 }, // 0645 meem
        { 0xFEE5, 0xFEE6, 0xFEE7, 0xFEE8 }, // 0646 noon
        { 0xFEE9, 0xFEEA, 0xFEEB, 0xFEEC }, // 0647 heh
        { 0xFEED, 0xFEEE, 0, 0 },      // 0648 waw
        { 0xFEEF, 0xFEF0, 0, 0 },      // 0649 alef maksura
        { 0xFEF1, 0xFEF2, 0xFEF3, 0xFEF4 }, // 064A yeh
    };

    private const char First = '\u0621';
    private const char Last = '\u064A';
    private const char Lam = '\u0644';

    /// <summary>True for the Arabic letters this helper joins (U+0621 to U+064A, tatweel included).</summary>
    public static bool IsJoiningLetter(char c) => c >= First && c <= Last && Forms[c - First, 0] != 0;

    /// <summary>Diacritics that are dropped: the harakat U+064B-U+065F and the superscript alef U+0670.</summary>
    public static bool IsTashkeel(char c) => (c >= '\u064B' && c <= '\u065F') || c == '\u0670';

    /// <summary>The letter joins to the letter after it (it has an initial form).</summary>
    private static bool JoinsForward(char c) => IsJoiningLetter(c) && Forms[c - First, 2] != 0;

    /// <summary>The letter joins to the letter before it (every letter but hamza).</summary>
    private static bool JoinsBackward(char c) => IsJoiningLetter(c) && Forms[c - First, 1] != 0;

    /// <summary>True when the text has a character of the Arabic blocks (letters, presentation forms).</summary>
    public static bool HasArabic(ReadOnlySpan<char> text)
    {
        foreach (char c in text)
            if ((c >= '\u0600' && c <= '\u06FF') || (c >= '\uFB50' && c <= '\uFDFF') || (c >= '\uFE70' && c <= '\uFEFF'))
                return true;
        return false;
    }

    /// <summary>
    /// Joining forms and right-to-left order, line by line ('\n' separates lines, which keep their order).
    /// </summary>
    public static string Shape(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (text.Length == 0) return text;
        string joined = Join(text);
        var sb = new StringBuilder(joined.Length);
        int start = 0;
        while (true)
        {
            int end = joined.IndexOf('\n', start);
            if (end < 0) end = joined.Length;
            AppendVisual(sb, joined.AsSpan(start, end - start));
            if (end == joined.Length) break;
            sb.Append('\n');
            start = end + 1;
        }
        return sb.ToString();
    }

    /// <summary>Only the joining: letters in their contextual forms, tashkeel dropped, order unchanged.</summary>
    public static string Join(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var sb = new StringBuilder(text.Length);
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (IsTashkeel(c)) continue;
            if (!IsJoiningLetter(c))
            {
                sb.Append(c);
                continue;
            }
            bool joinPrev = JoinsForward(Neighbour(text, i, -1)) && JoinsBackward(c);
            int nextIndex = NeighbourIndex(text, i, +1);
            char next = nextIndex >= 0 ? text[nextIndex] : '\0';

            if (c == Lam && LamAlef(next) is { } ligature)
            {
                // The ligature joins like an alef: only to the letter before it.
                sb.Append((char)(joinPrev ? ligature + 1 : ligature));
                i = nextIndex;
                continue;
            }
            bool joinNext = JoinsForward(c) && JoinsBackward(next);
            int form = (joinPrev, joinNext) switch
            {
                (true, true) => 3,
                (false, true) => 2,
                (true, false) => 1,
                _ => 0,
            };
            sb.Append((char)Forms[c - First, form]);
        }
        return sb.ToString();
    }

    /// <summary>The isolated lam-alef ligature for an alef after lam (the final form is one above), or null.</summary>
    private static int? LamAlef(char alef) => alef switch
    {
        '\u0622' => 0xFEF5,
        '\u0623' => 0xFEF7,
        '\u0625' => 0xFEF9,
        '\u0627' => 0xFEFB,
        _ => null,
    };

    /// <summary>The nearest character before or after <paramref name="i"/> that is not a dropped mark ('\0' at the ends).</summary>
    private static char Neighbour(string text, int i, int step)
    {
        int j = NeighbourIndex(text, i, step);
        return j >= 0 ? text[j] : '\0';
    }

    private static int NeighbourIndex(string text, int i, int step)
    {
        for (int j = i + step; j >= 0 && j < text.Length; j += step)
            if (!IsTashkeel(text[j])) return j;
        return -1;
    }

    /// <summary>A character that keeps left-to-right order inside a reversed line.</summary>
    private static bool IsLeftToRight(char c) => char.IsAsciiLetterOrDigit(c) || c == '_';

    /// <summary>Appends one line reversed, keeping left-to-right runs (and spaces between them) in order.</summary>
    private static void AppendVisual(StringBuilder sb, ReadOnlySpan<char> line)
    {
        int i = line.Length - 1;
        while (i >= 0)
        {
            if (!IsLeftToRight(line[i]))
            {
                sb.Append(Mirror(line[i]));
                i--;
                continue;
            }
            // A run ends at i; it starts where a character that is neither left-to-right nor a space between
            // two left-to-right characters comes before it.
            int start = i;
            while (start > 0)
            {
                char before = line[start - 1];
                if (IsLeftToRight(before))
                {
                    start--;
                    continue;
                }
                int k = start - 1;
                while (k >= 0 && line[k] == ' ') k--;
                if (before == ' ' && k >= 0 && IsLeftToRight(line[k]))
                {
                    start = k;
                    continue;
                }
                break;
            }
            sb.Append(line.Slice(start, i - start + 1));
            i = start - 1;
        }
    }

    private static char Mirror(char c) => c switch
    {
        '(' => ')',
        ')' => '(',
        '[' => ']',
        ']' => '[',
        '{' => '}',
        '}' => '{',
        '<' => '>',
        '>' => '<',
        '\u00AB' => '\u00BB',
        '\u00BB' => '\u00AB',
        _ => c,
    };
}
