using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Noctaris.Server;

/// <summary>A refusal: the status, the one-line text answered, and the reason for the log.</summary>
public sealed class RequestRefused(int status, string text, string reason) : Exception(reason)
{
    /// <summary>HTTP status of the answer.</summary>
    public int Status { get; } = status;

    /// <summary>The answer's one-line text.</summary>
    public string Text { get; } = text;

    /// <summary>400 with a text that names the fault.</summary>
    public static RequestRefused Bad(string text) => new(400, text, text);

    /// <summary>403: another player's record.</summary>
    public static RequestRefused Forbidden(string reason) => new(403, "Forbidden", reason);
}

/// <summary>The digests and JSON readings every request shares.</summary>
public static partial class Protocol
{
    /// <summary>JSON written with the characters as they are (non-ASCII unescaped), as the game writes it.</summary>
    public static readonly JsonSerializerOptions Json = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>Lower-case hex SHA-1 of the UTF-8 text.</summary>
    public static string Sha1(string text) => Convert.ToHexStringLower(SHA1.HashData(Encoding.UTF8.GetBytes(text)));

    /// <summary>Lower-case hex HMAC-SHA256 of the UTF-8 message with the UTF-8 key text.</summary>
    public static string Hmac(string key, string message) =>
        Convert.ToHexStringLower(HMACSHA256.HashData(Encoding.UTF8.GetBytes(key), Encoding.UTF8.GetBytes(message)));

    /// <summary>Compares two hex texts in constant time.</summary>
    public static bool SameHex(string a, string b) =>
        CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(a), Encoding.ASCII.GetBytes(b));

    /// <summary>A JSON text as a string value.</summary>
    public static string Quote(string text) => JsonSerializer.Serialize(text, Json);

    /// <summary>Writes a value as JSON text.</summary>
    public static string Write<T>(T value) => JsonSerializer.Serialize(value, Json);

    /// <summary>
    /// Parses a JSON text whose every string and member name is well-formed text: an escaped lone
    /// surrogate ("\ud800") cannot be stored, compared or written back, so it is refused here, once.
    /// </summary>
    public static JsonElement Parse(string text, string what)
    {
        JsonElement root;
        try
        {
            using var doc = JsonDocument.Parse(text);
            root = doc.RootElement.Clone();
        }
        catch (JsonException)
        {
            throw RequestRefused.Bad("Bad " + what);
        }
        bool wellFormed;
        try
        {
            wellFormed = WellFormed(root);
        }
        catch (InvalidOperationException)
        {
            // The reader refuses to unescape a lone surrogate into a string at all.
            wellFormed = false;
        }
        if (!wellFormed)
            throw RequestRefused.Bad("Bad " + what);
        return root;
    }

    private static bool WellFormed(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.String => WellFormed(e.GetString()!),
        JsonValueKind.Array => e.EnumerateArray().All(WellFormed),
        JsonValueKind.Object => e.EnumerateObject().All(p => WellFormed(p.Name) && WellFormed(p.Value)),
        _ => true,
    };

    /// <summary>Whether a text is well-formed UTF-16 (every surrogate in a pair).</summary>
    public static bool WellFormed(string text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            char ch = text[i];
            if (char.IsHighSurrogate(ch) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                i++;
            else if (char.IsSurrogate(ch))
                return false;
        }
        return true;
    }

    /// <summary>Parses a data text that must be a JSON object.</summary>
    public static JsonElement Object(string data)
    {
        var root = Parse(data, "data");
        if (root.ValueKind != JsonValueKind.Object)
            throw RequestRefused.Bad("Bad data");
        return root;
    }

    /// <summary>A text member; numbers and booleans are taken as their JSON text.</summary>
    public static string Text(JsonElement obj, string name, bool required = true)
    {
        if (!obj.TryGetProperty(name, out var v) || v.ValueKind is JsonValueKind.Null or JsonValueKind.Undefined)
        {
            if (required)
                throw RequestRefused.Bad("Missing field " + name);
            return "";
        }
        return v.ValueKind switch
        {
            JsonValueKind.String => v.GetString()!,
            JsonValueKind.Number or JsonValueKind.True or JsonValueKind.False => v.GetRawText(),
            _ => throw RequestRefused.Bad("Bad field " + name),
        };
    }

    /// <summary>
    /// A whole-number member, as a JSON number or its decimal text: an optional minus and digits only, so
    /// "1e3", "12.0", " 5" and "+5" are refused rather than read as something the sender may not have meant.
    /// </summary>
    public static long Integer(JsonElement obj, string name, long min, long max)
    {
        string text = Text(obj, name);
        ReadOnlySpan<char> digits = text.StartsWith('-') ? text.AsSpan(1) : text;
        if (digits.Length is 0 or > 18 || digits.ContainsAnyExcept(DecimalDigits)
            || !long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long v))
            throw RequestRefused.Bad("Bad field " + name);
        if (v < min || v > max)
            throw RequestRefused.Bad("Field " + name + " out of range");
        return v;
    }

    private static readonly System.Buffers.SearchValues<char> DecimalDigits = System.Buffers.SearchValues.Create("0123456789");

    /// <summary>
    /// A list of texts held in a member either as a JSON array or as the text of one (the game sends the
    /// text form); at most <paramref name="maxCount"/> entries.
    /// </summary>
    public static List<string> TextList(JsonElement obj, string name, int maxCount = 500) =>
        obj.TryGetProperty(name, out var v) ? ListOf(v, name, maxCount) : throw RequestRefused.Bad("Missing field " + name);

    /// <summary>A list of texts from a JSON array, or from a string holding one.</summary>
    public static List<string> ListOf(JsonElement v, string name, int maxCount)
    {
        if (v.ValueKind == JsonValueKind.String)
            return ListOf(Parse(v.GetString()!, "field " + name), name, maxCount);
        if (v.ValueKind != JsonValueKind.Array)
            throw RequestRefused.Bad("Bad field " + name);
        if (v.GetArrayLength() > maxCount)
            throw RequestRefused.Bad("Too many entries in " + name);
        var list = new List<string>();
        foreach (var e in v.EnumerateArray())
            list.Add(e.ValueKind switch
            {
                JsonValueKind.String => e.GetString()!,
                JsonValueKind.Number => e.GetRawText(),
                _ => throw RequestRefused.Bad("Bad entry in " + name),
            });
        return list;
    }

    /// <summary>An object member (or the text of one) as field → text.</summary>
    public static Dictionary<string, string> TextMap(JsonElement obj, string name)
    {
        if (!obj.TryGetProperty(name, out var v))
            throw RequestRefused.Bad("Missing field " + name);
        if (v.ValueKind == JsonValueKind.String)
            v = Parse(v.GetString()!, "field " + name);
        if (v.ValueKind != JsonValueKind.Object)
            throw RequestRefused.Bad("Bad field " + name);
        var map = new Dictionary<string, string>();
        foreach (var p in v.EnumerateObject())
            map[p.Name] = p.Value.ValueKind switch
            {
                JsonValueKind.String => p.Value.GetString()!,
                JsonValueKind.Number or JsonValueKind.True or JsonValueKind.False => p.Value.GetRawText(),
                _ => throw RequestRefused.Bad("Bad entry in " + name),
            };
        return map;
    }

    /// <summary>A data text that must be a JSON array of texts (the bare-array requests).</summary>
    public static List<string> BareList(string data, int maxCount = 500) => ListOf(Parse(data, "data"), "data", maxCount);

    /// <summary>An alias a player may carry: 1 to 24 printable characters.</summary>
    public static bool ValidAlias(string alias) =>
        alias.Length is >= 1 and <= 24 && alias.Trim().Length > 0 && !alias.Any(char.IsControl);

    /// <summary>A player id: seven digits.</summary>
    [GeneratedRegex("^[1-9][0-9]{6}$")]
    public static partial Regex PlayerId();

    /// <summary>A message cache: a player id, alone or with one of the known suffixes.</summary>
    [GeneratedRegex("^([1-9][0-9]{6})(:(RESET|FRIEND|WRECK|PUSH))?$")]
    public static partial Regex CacheId();

    /// <summary>A board the game reports to.</summary>
    [GeneratedRegex("^(GlobalHS|tournament:leaderboard:kvid:[0-9]{1,3})(:GLOB|:[A-Z]{2})?$")]
    public static partial Regex Board();

    /// <summary>A board whose passed friends hear of it: the total board or a tournament's world board (its number in group 1).</summary>
    [GeneratedRegex("^(?:GlobalHS|tournament:leaderboard:kvid:([0-9]{1,3}):GLOB)$")]
    public static partial Regex NewsBoard();

    /// <summary>A tournament board without its world or country ending.</summary>
    [GeneratedRegex("^(GlobalHS|tournament:leaderboard:kvid:[0-9]{1,3})$")]
    public static partial Regex BoardBase();

    /// <summary>A stage postfix of the wrecks: "n" or "tt" and a stage number.</summary>
    [GeneratedRegex("^(n|tt[0-9]{1,3})$")]
    public static partial Regex WreckPostfix();

    /// <summary>A wreck's GUID: 8-4-4-4-12 lower-case hex digits.</summary>
    [GeneratedRegex("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$")]
    public static partial Regex Guid();

    /// <summary>A country code: two capital letters.</summary>
    [GeneratedRegex("^[A-Z]{2}$")]
    public static partial Regex Country();

    /// <summary>A text of a message cache: the kind, a dot, then fields without control characters.</summary>
    [GeneratedRegex("^([A-Za-z]{1,24})\\.([^\\p{Cc}]*)$")]
    public static partial Regex CacheMessage();

    /// <summary>A device code of the compensation records: one to five upper-case hex digits.</summary>
    [GeneratedRegex("^[0-9A-F]{1,5}$")]
    public static partial Regex DeviceCode();

    /// <summary>A configuration key of the configuration server.</summary>
    [GeneratedRegex("^game:[A-Za-z0-9_]{1,32}:(defaults|config:[A-Za-z0-9_]{1,64})$")]
    public static partial Regex ConfigKey();

    /// <summary>An external id (game service, social network): printable, no blanks at the ends, 1 to 128 characters.</summary>
    public static bool ValidExternalId(string id) => id.Length is >= 1 and <= 128 && !id.Any(char.IsControl) && id.Trim() == id;
}
