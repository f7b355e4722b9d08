using System.Globalization;
using System.Text;

namespace Noctaris.Server;

/// <summary>
/// Which names a player may take: short, made of letters (any script), digits and a few separators, and none
/// that could pass for the game's own staff or the game itself, however it is spelled.
/// </summary>
public static class PlayerNames
{
    /// <summary>Shortest name, in characters.</summary>
    public const int MinLength = 2;

    /// <summary>Longest name, in characters (what a friend row and a board row have room for).</summary>
    public const int MaxLength = 16;

    // Names that speak for the game: refused as the whole name, and the longer ones anywhere in it.
    private static readonly string[] ReservedWhole = new[]
        { "admin", "administrator", "mod", "moderator", "staff", "support", "system", "server", "official", "dev", "developer",
         "gm", "gamemaster", "operator", "root", "sysop", "noctaris", "team", "help", "helpdesk", "service" }
        .Select(Plain).ToArray();

    private static readonly string[] ReservedInside = new[] { "admin", "moderator", "noctaris", "official", "developer", "gamemaster", "support", "sysop" }
        .Select(Plain).ToArray();

    /// <summary>Why <paramref name="name"/> cannot be a player's name, or null when it can.</summary>
    public static string? Refusal(string name)
    {
        if (name.Length is < MinLength or > MaxLength)
            return $"a name has {MinLength} to {MaxLength} characters";
        if (name.Trim().Length != name.Length || name.Contains("  ", StringComparison.Ordinal))
            return "a name neither starts nor ends with a blank and has no two blanks in a row";
        foreach (char c in name)
        {
            var category = char.GetUnicodeCategory(c);
            bool allowed = char.IsLetterOrDigit(c) || c is ' ' or '-' or '_' or '.'
                || category is UnicodeCategory.NonSpacingMark or UnicodeCategory.SpacingCombiningMark;
            if (!allowed)
                return "a name holds letters, digits, blanks, '-', '_' and '.' only";
        }
        if (!name.Any(char.IsLetter))
            return "a name holds at least one letter";
        string plain = Plain(name);
        if (ReservedWhole.Contains(plain) || ReservedInside.Any(r => plain.Contains(r, StringComparison.Ordinal)))
            return "the name is kept for the game's own staff";
        return null;
    }

    /// <summary>The name folded for comparison: compatibility forms, lower case, look-alike digits as letters, separators gone.</summary>
    internal static string Plain(string name)
    {
        var sb = new StringBuilder(name.Length);
        foreach (char raw in name.Normalize(NormalizationForm.FormKC))
        {
            // Full-width forms read as their plain letters (folded here too, as the normalization may be a no-op).
            char c = char.ToLowerInvariant(raw is >= '\uFF01' and <= '\uFF5E' ? (char)(raw - 0xFEE0) : raw);
            char folded = c switch
            {
                '0' => 'o',
                '1' => 'i',
                '3' => 'e',
                '4' => 'a',
                '5' => 's',
                '7' => 't',
                _ => c,
            };
            if (char.IsLetter(folded))
                sb.Append(folded);
        }
        // "l" and "i" pass for each other in most fonts.
        return sb.ToString().Replace('l', 'i');
    }
}
