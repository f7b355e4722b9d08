using System.Security.Cryptography;
using System.Text;

namespace Noctaris.Server;

/// <summary>
/// Recovery codes: 20 characters of the readable base-32 alphabet (no I, L, O or U, which read as other
/// characters), 100 random bits, written in four groups of five ("7KQ2M-XH9TA-..."). A code is read back
/// leniently (any case, blanks and dashes anywhere, I and L as 1, O as 0) and kept only as its SHA-256
/// digest: 100 random bits need no slow digest to stay out of reach.
/// </summary>
public static class RecoveryCode
{
    /// <summary>The alphabet, in the order of the five-bit values.</summary>
    public const string Alphabet = "0123456789ABCDEFGHJKMNPQRSTVWXYZ";

    /// <summary>Characters of a code, separators aside.</summary>
    public const int Length = 20;

    /// <summary>Characters of a group.</summary>
    public const int GroupLength = 5;

    /// <summary>A new random code in its written form.</summary>
    public static string New()
    {
        var sb = new StringBuilder(Length + Length / GroupLength);
        for (int i = 0; i < Length; i++)
        {
            if (i > 0 && i % GroupLength == 0)
                sb.Append('-');
            sb.Append(Alphabet[RandomNumberGenerator.GetInt32(Alphabet.Length)]);
        }
        return sb.ToString();
    }

    /// <summary>The bare code of a typed text (upper case, no separators), or null when it is not one.</summary>
    public static string? Normalize(string text)
    {
        if (text.Length > 64)
            return null;
        var sb = new StringBuilder(Length);
        foreach (char raw in text)
        {
            if (raw is ' ' or '-')
                continue;
            char ch = char.ToUpperInvariant(raw) switch
            {
                'I' or 'L' => '1',
                'O' => '0',
                var other => other,
            };
            if (!Alphabet.Contains(ch, StringComparison.Ordinal))
                return null;
            sb.Append(ch);
        }
        return sb.Length == Length ? sb.ToString() : null;
    }

    /// <summary>The stored digest of a code (bare or written): lower-case hex SHA-256 of its bare form.</summary>
    public static string Digest(string code) =>
        Convert.ToHexStringLower(SHA256.HashData(Encoding.ASCII.GetBytes(Normalize(code) ?? throw new ArgumentException("Not a recovery code.", nameof(code)))));
}
