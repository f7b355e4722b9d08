using System.Buffers;
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Noctaris.Engine.Storage;

/// <summary>
/// The preferences file format, UTF-8 JSON with the keys in the order they were first set:
/// <code>
/// {
///   "format": 1,
///   "values": {
///     "Difficulty": { "int": 2 },
///     "SfxVolume": { "float": "0.8" },
///     "Alias": { "string": "Zoë" }
///   }
/// }
/// </code>
/// A float is written as the shortest text that parses back to the same bits ("-0", "1E-45",
/// "3.4028235E+38", "Infinity"), as a JSON string so the non-finite values fit. NaN is written "NaN" and reads
/// back as the one NaN of <see cref="float.NaN"/>: its sign and payload bits are not kept.
/// </summary>
internal static class PreferencesFile
{
    public const int FormatVersion = 1;

    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        NewLine = "\n",
        // Non-ASCII letters stay readable in the file; nothing here is ever embedded in HTML.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    // Deep enough that a damaged entry is dropped on its own rather than failing the whole file.
    private static readonly JsonDocumentOptions ReaderOptions = new() { MaxDepth = 64 };

    public static byte[] Write(PreferenceTable table)
    {
        var buffer = new ArrayBufferWriter<byte>(256 + table.Count * 48);
        using (var writer = new Utf8JsonWriter(buffer, WriterOptions))
        {
            writer.WriteStartObject();
            writer.WriteNumber("format", FormatVersion);
            writer.WriteStartObject("values");
            foreach (var (key, value) in table)
            {
                writer.WriteStartObject(key);
                switch (value.Kind)
                {
                    case PreferenceKind.Int:
                        writer.WriteNumber("int", value.Bits);
                        break;
                    case PreferenceKind.Float:
                        writer.WriteString("float", value.Float.ToString("R", CultureInfo.InvariantCulture));
                        break;
                    default:
                        writer.WriteString("string", value.Text);
                        break;
                }
                writer.WriteEndObject();
            }
            writer.WriteEndObject();
            writer.WriteEndObject();
        }
        buffer.Write("\n"u8);
        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>
    /// True with the format number when the bytes are a preferences file of a format newer than this build
    /// reads: a later version of the game wrote it, and this one must neither read nor replace it.
    /// </summary>
    public static bool IsNewerFormat(ReadOnlyMemory<byte> bytes, out int version)
    {
        version = 0;
        if (bytes.Span.StartsWith("\uFEFF"u8)) bytes = bytes[3..];
        try
        {
            using var document = JsonDocument.Parse(bytes, ReaderOptions);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("format", out var format)
                || format.ValueKind != JsonValueKind.Number)
                return false;
            if (format.TryGetInt32(out version)) return version > FormatVersion;
            // A whole format number too large for an int is newer still; a fraction is no format at all.
            if (!format.TryGetDouble(out double big) || big != Math.Floor(big) || big < int.MaxValue) return false;
            version = int.MaxValue;
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    /// <summary>
    /// Fills <paramref name="table"/> (which must be empty) from the file's bytes, entry by entry: an entry that
    /// cannot be read (wrong kind, number out of range, text that does not decode) is left out and added to
    /// <paramref name="dropped"/> with the reason, and the others are kept. False with the reason, and the
    /// table left empty, when the file as a whole is not a preferences file of this format. A key that appears
    /// more than once takes its last value and is added to <paramref name="repeated"/>.
    /// </summary>
    public static bool TryRead(ReadOnlyMemory<byte> bytes, PreferenceTable table, List<(string Key, string Reason)> dropped, out string error,
        List<string>? repeated = null)
    {
        if (bytes.Span.StartsWith("\uFEFF"u8)) bytes = bytes[3..];
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(bytes, ReaderOptions);
        }
        catch (JsonException ex)
        {
            return Fail(ex.Message, out error);
        }
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return Fail("the top level is not an object", out error);
            if (!root.TryGetProperty("format", out var format) || format.ValueKind != JsonValueKind.Number
                || !format.TryGetInt32(out int version))
                return Fail("no format number", out error);
            if (version != FormatVersion) return Fail($"format {version} is not known", out error);
            if (!root.TryGetProperty("values", out var values) || values.ValueKind != JsonValueKind.Object)
                return Fail("no \"values\" object", out error);

            foreach (var entry in values.EnumerateObject())
            {
                string key;
                try
                {
                    key = entry.Name;
                }
                catch (InvalidOperationException)
                {
                    dropped.Add(("(a key that is not valid text)", "the key cannot be read"));
                    continue;
                }
                // A key twice: the last value wins, and the caller is told so it can keep the file.
                if (repeated is not null && table.HasKey(key)) repeated.Add(key);
                if (TryReadValue(entry.Value, out var value, out string reason)) table.Set(key, value);
                else dropped.Add((key, reason));
            }
        }
        error = "";
        return true;
    }

    private static bool TryReadValue(JsonElement element, out PreferenceValue value, out string reason)
    {
        value = default;
        const string shape = "{ \"int\": n }, { \"float\": \"text\" } or { \"string\": \"text\" }";
        if (element.ValueKind != JsonValueKind.Object) return Fail($"expected {shape}, got {Describe(element)}", out reason);
        int members = 0;
        foreach (var _ in element.EnumerateObject()) members++;
        if (members != 1) return Fail($"expected {shape}, got an object of {members} members", out reason);
        using var enumerator = element.EnumerateObject();
        enumerator.MoveNext();
        var member = enumerator.Current;
        var v = member.Value;
        try
        {
            switch (member.Name)
            {
                case "int":
                    if (v.ValueKind != JsonValueKind.Number) return Fail($"the int is {Describe(v)}, not a number", out reason);
                    if (!v.TryGetInt32(out int i))
                        return Fail($"the int {Describe(v)} is not a whole number from {int.MinValue} to {int.MaxValue}", out reason);
                    value = PreferenceValue.FromInt(i);
                    break;
                case "float":
                    if (v.ValueKind != JsonValueKind.String) return Fail($"the float is {Describe(v)}, not a number in quotes", out reason);
                    if (!float.TryParse(v.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out float f))
                        return Fail($"the float {Describe(v)} is not a number", out reason);
                    value = PreferenceValue.FromFloat(f);
                    break;
                case "string":
                    if (v.ValueKind != JsonValueKind.String) return Fail($"the string is {Describe(v)}, not a text in quotes", out reason);
                    value = PreferenceValue.FromString(v.GetString()!);
                    break;
                default:
                    return Fail($"\"{SafePath.Describe(member.Name)}\" is not a kind of value (int, float or string)", out reason);
            }
        }
        catch (InvalidOperationException)
        {
            // Bytes that are not UTF-8, or a \u escape of half a surrogate pair: valid JSON, but not text.
            return Fail("its text is not valid UTF-8 or UTF-16", out reason);
        }
        reason = "";
        return true;
    }

    /// <summary>A short, log-safe rendering of a value.</summary>
    private static string Describe(JsonElement element)
    {
        string raw;
        try
        {
            raw = element.GetRawText();
        }
        catch (InvalidOperationException)
        {
            return "a value that is not valid text";
        }
        return SafePath.Describe(raw.Length > 40 ? raw[..40] + "…" : raw);
    }

    private static bool Fail(string reason, out string error)
    {
        error = reason;
        return false;
    }
}
