using System.Text;
using Noctaris.Engine.Diagnostics;

namespace Noctaris.Engine.Storage;

/// <summary>
/// Keeps the file names the engine is handed inside the folder they belong to (the data folder, content/).
/// A relative path is accepted only when it is a plain name, or, where the caller allows sub-folders, plain
/// names joined by '/'. Refused: empty names and empty segments, rooted paths, drive letters and any ':',
/// "." and "..", backslashes, control characters, the characters no desktop file system takes (&lt; &gt; " | ? *),
/// segments ending in a dot or a space, and device names such as "CON" or "NUL". The same rules hold on every
/// platform, so a name that works on one desktop works on all of them.
/// </summary>
public static class SafePath
{
    /// <summary>Longest relative path accepted, in UTF-16 units.</summary>
    public const int MaxLength = 1024;

    /// <summary>True when <paramref name="relative"/> passes the rules above.</summary>
    public static bool IsSafe(string? relative, bool allowSubfolders) => Check(relative, allowSubfolders) is null;

    /// <summary>Null when <paramref name="relative"/> is acceptable; otherwise why it is refused.</summary>
    public static string? Check(string? relative, bool allowSubfolders)
    {
        if (string.IsNullOrEmpty(relative)) return "empty name";
        if (relative.Length > MaxLength) return "name too long";
        if (relative[0] == '/' || Path.IsPathRooted(relative)) return "rooted path";

        int segmentStart = 0;
        for (int i = 0; i <= relative.Length; i++)
        {
            char c = i < relative.Length ? relative[i] : '/';
            if (c == '/')
            {
                if (i < relative.Length && !allowSubfolders) return "sub-folders are not allowed here";
                string? reason = CheckSegment(relative.AsSpan(segmentStart, i - segmentStart));
                if (reason is not null) return reason;
                segmentStart = i + 1;
                continue;
            }
            if (c == '\\') return "backslash";
            if (c == ':') return "drive letter or ':'";
            if (char.IsControl(c)) return "control character";
            if (c is '<' or '>' or '"' or '|' or '?' or '*') return "character not allowed in file names";
        }
        return null;
    }

    /// <summary>
    /// Reduces any text to a bare file name: the part after the last '/', '\' or ':', without control
    /// characters, with characters no file system takes turned into '_' and trailing dots and spaces dropped.
    /// Gives "" when nothing usable is left (empty text, ".", "..", a trailing separator); "" is refused by every
    /// operation, so callers need no check of their own.
    /// </summary>
    public static string ToBareFileName(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        int start = text.LastIndexOfAny(['/', '\\', ':']) + 1;
        var sb = new StringBuilder(text.Length - start);
        for (int i = start; i < text.Length; i++)
        {
            char c = text[i];
            if (char.IsControl(c)) continue;
            sb.Append(c is '<' or '>' or '"' or '|' or '?' or '*' ? '_' : c);
        }
        int end = sb.Length;
        while (end > 0 && (sb[end - 1] == '.' || sb[end - 1] == ' ')) end--;
        sb.Length = end;
        if (sb.Length > MaxLength) sb.Length = MaxLength;
        string name = sb.ToString();
        if (name.Length > 0 && IsDeviceName(name.AsSpan())) name = "_" + name;
        return Check(name, allowSubfolders: false) is null ? name : "";
    }

    /// <summary>
    /// Resolves <paramref name="relative"/> against <paramref name="root"/>. False, with a warning logged and
    /// <paramref name="fullPath"/> empty, when the name breaks the rules or the result is not inside the root.
    /// </summary>
    public static bool ResolveInside(string root, string relative, out string fullPath, bool allowSubfolders = true)
    {
        ArgumentNullException.ThrowIfNull(root);
        fullPath = "";
        string? reason = Check(relative, allowSubfolders);
        if (reason is not null)
        {
            Log.Warning($"Refused the path \"{Describe(relative)}\": {reason}.");
            return false;
        }

        string rootFull = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
        string candidate = Path.GetFullPath(Path.Combine(rootFull, relative));
        string prefix = rootFull + Path.DirectorySeparatorChar;
        var comparison = OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()
            ? StringComparison.OrdinalIgnoreCase
            : StringComparison.Ordinal;
        if (!candidate.StartsWith(prefix, comparison) || candidate.Length == prefix.Length)
        {
            Log.Warning($"Refused the path \"{Describe(relative)}\": it leaves its folder.");
            return false;
        }
        fullPath = candidate;
        return true;
    }

    /// <summary>The text made safe to quote in a log line: control characters escaped, long texts cut.</summary>
    public static string Describe(string? text)
    {
        if (text is null) return "(null)";
        const int Limit = 200;
        var sb = new StringBuilder(Math.Min(text.Length, Limit) + 8);
        for (int i = 0; i < text.Length && i < Limit; i++)
        {
            char c = text[i];
            if (char.IsControl(c)) sb.Append("\\u").Append(((int)c).ToString("X4"));
            else sb.Append(c);
        }
        if (text.Length > Limit) sb.Append('…');
        return sb.ToString();
    }

    private static string? CheckSegment(ReadOnlySpan<char> segment)
    {
        if (segment.Length == 0) return "empty segment";
        if (segment is "." or "..") return "\".\" or \"..\" segment";
        char last = segment[^1];
        if (last == '.' || last == ' ') return "segment ends in a dot or a space";
        if (IsDeviceName(segment)) return "reserved device name";
        return null;
    }

    // Windows opens a device for these names whatever the extension ("nul.txt" included).
    private static bool IsDeviceName(ReadOnlySpan<char> segment)
    {
        int dot = segment.IndexOf('.');
        var stem = (dot < 0 ? segment : segment[..dot]).TrimEnd(' ');
        if (stem.Length == 3)
            return stem.Equals("CON", StringComparison.OrdinalIgnoreCase)
                || stem.Equals("PRN", StringComparison.OrdinalIgnoreCase)
                || stem.Equals("AUX", StringComparison.OrdinalIgnoreCase)
                || stem.Equals("NUL", StringComparison.OrdinalIgnoreCase);
        if (stem.Length == 4 && char.IsAsciiDigit(stem[3]))
            return stem[..3].Equals("COM", StringComparison.OrdinalIgnoreCase)
                || stem[..3].Equals("LPT", StringComparison.OrdinalIgnoreCase);
        return false;
    }
}
