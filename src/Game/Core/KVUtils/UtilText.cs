using System.Globalization;
using System.Text;
using ICSharpCode.SharpZipLib.BZip2;
using Noctaris.Engine.Diagnostics;
using Noctaris.Engine.Rendering;

namespace Noctaris.Core.KVUtils;

/// <summary>
/// Text helpers: score formatting with separators, UTF-16 byte conversion for the secure preferences
/// form, the compressed text form that packs the cloud copy of progress, and rich-text colour tags.
/// The conversions never throw: a failure is logged as an exception and answered with an empty text
/// (or null from <see cref="GetBytes"/>).
/// </summary>
public static class UtilText
{
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>
    /// A number in groups of three digits from the right, a blank between them, without leading zeros: 6500
    /// gives "6 500". The one way a score or a count is grouped wherever it shows. A negative number shows as 0.
    /// </summary>
    public static string GroupDigits(long n)
    {
        string digits = Math.Max(0L, n).ToString(CultureInfo.InvariantCulture);
        int head = digits.Length % 3 == 0 ? 3 : digits.Length % 3;
        var text = new StringBuilder(digits.Length + digits.Length / 3);
        text.Append(digits, 0, head);
        for (int i = head; i < digits.Length; i += 3) text.Append(' ').Append(digits, i, 3);
        return text.ToString();
    }

    /// <summary>
    /// The score in the numeric format <paramref name="strFormat"/> (invariant culture). When indexes are given
    /// and the format is not empty, the separator goes in at each index in list order; every insertion shifts
    /// what follows, so later indexes count in the text as it grows ("D9", " ", {3, 7}: 12345 gives
    /// "000 012 345"). An index past the end of the text is skipped rather than failing the caller's screen.
    /// </summary>
    public static string FormatScore(int nScore, string strFormat, string strInsertSpecialCharacter, IReadOnlyList<int>? tInsertIndexes)
    {
        string text = nScore.ToString(strFormat, CultureInfo.InvariantCulture);
        if (tInsertIndexes is null || string.IsNullOrEmpty(strFormat) || string.IsNullOrEmpty(strInsertSpecialCharacter))
            return text;

        var sb = new StringBuilder(text, text.Length + tInsertIndexes.Count * strInsertSpecialCharacter.Length);
        for (int i = 0; i < tInsertIndexes.Count; i++)
        {
            int at = tInsertIndexes[i];
            if (at < 0 || at > sb.Length) continue;
            sb.Insert(at, strInsertSpecialCharacter);
        }
        return sb.ToString();
    }

    /// <summary>
    /// The compressed text form: the UTF-8 bytes of the text as one BZip2 stream, written as standard Base64
    /// (no line breaks). The empty text after a failure, which is logged.
    /// </summary>
    public static string CompressString(string input)
    {
        try
        {
            ArgumentNullException.ThrowIfNull(input);
            byte[] bytes = Utf8.GetBytes(input);
            using var buffer = new MemoryStream();
            using (var bzip = new BZip2OutputStream(buffer) { IsStreamOwner = false })
            {
                bzip.Write(bytes, 0, bytes.Length);
            }
            return Convert.ToBase64String(buffer.GetBuffer(), 0, (int)buffer.Length);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "UtilText.CompressString");
            return string.Empty;
        }
    }

    /// <summary>
    /// The reverse of <see cref="CompressString"/>: Base64 decoded, BZip2 decompressed to the end of the stream
    /// and read as UTF-8, so every text comes back as it went in. (Reading the bytes as ASCII, as the format
    /// was first described, turned each non-ASCII letter of a cloud copy into question marks; for ASCII text
    /// both readings agree, so copies already stored read the same.) The empty text for a missing or empty
    /// input, and after a failure, which is logged.
    /// </summary>
    public static string DecompressString(string? input)
    {
        if (string.IsNullOrEmpty(input)) return string.Empty;
        try
        {
            byte[] packed = Convert.FromBase64String(input);
            using var source = new MemoryStream(packed, writable: false);
            using var bzip = new BZip2InputStream(source);
            using var unpacked = new MemoryStream();
            bzip.CopyTo(unpacked);
            return Utf8.GetString(unpacked.GetBuffer(), 0, (int)unpacked.Length);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "UtilText.DecompressString");
            return string.Empty;
        }
    }

    /// <summary>The text's UTF-16 little-endian bytes, no byte-order mark; null after a failure (logged).</summary>
    public static byte[]? GetBytes(string text)
    {
        try
        {
            ArgumentNullException.ThrowIfNull(text);
            return Encoding.Unicode.GetBytes(text);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "UtilText.GetBytes");
            return null;
        }
    }

    /// <summary>The text of UTF-16 little-endian bytes; the empty text after a failure (logged).</summary>
    public static string GetString(byte[] bytes)
    {
        try
        {
            ArgumentNullException.ThrowIfNull(bytes);
            return Encoding.Unicode.GetString(bytes);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "UtilText.GetString");
            return string.Empty;
        }
    }

    /// <summary>The text in a rich-text colour tag: "&lt;color=#RRGGBBAA&gt;" + text + "&lt;/color&gt;".</summary>
    public static string SetColor(Color color, string text) => "<color=#" + color.ToHex() + ">" + text + "</color>";

    /// <summary>The text in a colour tag of the asset's colour.</summary>
    public static string SetColor(SOColor asset, string text)
    {
        ArgumentNullException.ThrowIfNull(asset);
        return SetColor(asset._Color, text);
    }

    /// <summary>Index of the first glyph of the font's table for the character <paramref name="id"/>; -1 when none.</summary>
    public static int FindCharacter(int id, Font font)
    {
        ArgumentNullException.ThrowIfNull(font);
        ReadOnlySpan<Glyph> glyphs = font.Glyphs;
        for (int i = 0; i < glyphs.Length; i++)
            if (glyphs[i].Codepoint == id) return i;
        return -1;
    }

    /// <summary>
    /// The part of the text before its first blank, or the whole text when it has none. The width, text mesh
    /// and end character are accepted for the callers' sake and not used.
    /// </summary>
    public static string ReduceTextSize(string strText, float fWidth, TextMesh? textMesh, char cFinish)
    {
        if (string.IsNullOrEmpty(strText)) return string.Empty;
        int blank = strText.IndexOf(' ');
        return blank < 0 ? strText : strText[..blank];
    }
}
