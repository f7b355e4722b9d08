using System.Globalization;
using System.Runtime.InteropServices;

namespace Noctaris.Engine.Device;

/// <summary>
/// Finds the user's language and region. The program runs with invariant globalization, so the current UI
/// culture usually says nothing; then the POSIX locale variables (LC_ALL, LC_MESSAGES, LANG) are read, and
/// on Windows the user's default locale name.
/// </summary>
internal static class SystemLocale
{
    // Two-letter language code to the English language name reported to the game.
    private static readonly Dictionary<string, string> LanguageNames = new(StringComparer.Ordinal)
    {
        ["af"] = "Afrikaans",
        ["ar"] = "Arabic",
        ["be"] = "Belarusian",
        ["bg"] = "Bulgarian",
        ["ca"] = "Catalan",
        ["cs"] = "Czech",
        ["da"] = "Danish",
        ["de"] = "German",
        ["el"] = "Greek",
        ["en"] = "English",
        ["es"] = "Spanish",
        ["et"] = "Estonian",
        ["eu"] = "Basque",
        ["fi"] = "Finnish",
        ["fo"] = "Faroese",
        ["fr"] = "French",
        ["he"] = "Hebrew",
        ["hu"] = "Hungarian",
        ["id"] = "Indonesian",
        ["in"] = "Indonesian",
        ["is"] = "Icelandic",
        ["it"] = "Italian",
        ["ja"] = "Japanese",
        ["ko"] = "Korean",
        ["lt"] = "Lithuanian",
        ["lv"] = "Latvian",
        ["nb"] = "Norwegian",
        ["nl"] = "Dutch",
        ["nn"] = "Norwegian",
        ["no"] = "Norwegian",
        ["pl"] = "Polish",
        ["pt"] = "Portuguese",
        ["ro"] = "Romanian",
        ["ru"] = "Russian",
        ["sk"] = "Slovak",
        ["sl"] = "Slovenian",
        ["sr"] = "Serbian",
        ["hr"] = "Croatian",
        ["sv"] = "Swedish",
        ["th"] = "Thai",
        ["tr"] = "Turkish",
        ["uk"] = "Ukrainian",
        ["vi"] = "Vietnamese",
        ["zh"] = "Chinese",
    };

    public const string UnknownLanguage = "Unknown";

    /// <summary>The English name of a two-letter language code, or "Unknown".</summary>
    public static string LanguageName(string code) =>
        LanguageNames.TryGetValue(code.ToLowerInvariant(), out string? name) ? name : UnknownLanguage;

    /// <summary>The language code and region of the running user ("" for each when nothing says).</summary>
    public static (string Language, string Region) Detect(string? cultureName, Func<string, string?> environment)
    {
        if (!string.IsNullOrEmpty(cultureName)) return Parse(cultureName);
        foreach (string variable in (ReadOnlySpan<string>)["LC_ALL", "LC_MESSAGES", "LANG"])
        {
            string? value = environment(variable);
            if (!string.IsNullOrEmpty(value)) return Parse(value);
        }
        if (OperatingSystem.IsWindows())
        {
            string? name = WindowsLocaleName();
            if (!string.IsNullOrEmpty(name)) return Parse(name);
        }
        return ("", "");
    }

    /// <summary>The detection for this process.</summary>
    public static (string Language, string Region) Detect() =>
        Detect(CultureInfo.CurrentUICulture.Name, Environment.GetEnvironmentVariable);

    /// <summary>
    /// Reads "en_US.UTF-8", "pl_PL@euro", "pt-BR", "zh-Hans-CN", "de": the language is the first part (two or
    /// three letters), the region the last part when it is two letters or three digits. "C" and "POSIX" name
    /// no language.
    /// </summary>
    public static (string Language, string Region) Parse(string text)
    {
        int cut = text.AsSpan().IndexOfAny('.', '@');
        ReadOnlySpan<char> tag = cut < 0 ? text : text.AsSpan(0, cut);
        if (tag is "C" or "POSIX" || tag.Length == 0) return ("", "");

        int firstSeparator = tag.IndexOfAny('_', '-');
        var language = firstSeparator < 0 ? tag : tag[..firstSeparator];
        if (language.Length is < 2 or > 3 || !IsLetters(language)) return ("", "");

        string region = "";
        if (firstSeparator >= 0)
        {
            int lastSeparator = tag.LastIndexOfAny('_', '-');
            var last = tag[(lastSeparator + 1)..];
            if ((last.Length == 2 && IsLetters(last)) || (last.Length == 3 && IsDigits(last)))
                region = last.ToString().ToUpperInvariant();
        }
        return (language.ToString().ToLowerInvariant(), region);
    }

    private static bool IsLetters(ReadOnlySpan<char> s)
    {
        foreach (char c in s) if (!char.IsAsciiLetter(c)) return false;
        return true;
    }

    private static bool IsDigits(ReadOnlySpan<char> s)
    {
        foreach (char c in s) if (!char.IsAsciiDigit(c)) return false;
        return true;
    }

    private static string? WindowsLocaleName()
    {
        try
        {
            var buffer = new char[85];
            int length = GetUserDefaultLocaleName(buffer, buffer.Length);
            return length > 1 ? new string(buffer, 0, length - 1) : null;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    [DllImport("kernel32.dll", CharSet = CharSet.Unicode, ExactSpelling = true)]
    private static extern int GetUserDefaultLocaleName([Out] char[] buffer, int length);
}
