using System.Text;

namespace Noctaris.Online;

/// <summary>
/// The written form of a recovery code as the game server issues it: 20 characters of the readable base-32
/// alphabet in four groups of five. A typed code is read leniently (any case, blanks and dashes anywhere, I and
/// L as 1, O as 0), as the server reads it.
/// </summary>
public static class RecoveryCodeText
{
    /// <summary>The alphabet of the codes.</summary>
    public const string Alphabet = "0123456789ABCDEFGHJKMNPQRSTVWXYZ";

    /// <summary>Characters of a code, separators aside.</summary>
    public const int Length = 20;

    /// <summary>Characters of a group.</summary>
    public const int GroupLength = 5;

    /// <summary>The most characters a typed code may have, separators included.</summary>
    public const int MaxTyped = 32;

    /// <summary>The bare code of a typed text (upper case, no separators), or null when it is not one.</summary>
    public static string? Normalize(string? text)
    {
        if (text is null || text.Length > MaxTyped * 2) return null;
        var sb = new StringBuilder(Length);
        foreach (char raw in text)
        {
            if (raw is ' ' or '-') continue;
            char ch = char.ToUpperInvariant(raw) switch
            {
                'I' or 'L' => '1',
                'O' => '0',
                var other => other,
            };
            if (Alphabet.IndexOf(ch, StringComparison.Ordinal) < 0) return null;
            sb.Append(ch);
        }
        return sb.Length == Length ? sb.ToString() : null;
    }

    /// <summary>The written form of a bare code: groups of five joined by dashes.</summary>
    public static string Format(string bare)
    {
        var sb = new StringBuilder(bare.Length + bare.Length / GroupLength);
        for (int i = 0; i < bare.Length; i++)
        {
            if (i > 0 && i % GroupLength == 0) sb.Append('-');
            sb.Append(bare[i]);
        }
        return sb.ToString();
    }

    /// <summary>The code's place held by stars, group by group, for a code not shown.</summary>
    public static string Hidden => Format(new string('*', Length));
}
