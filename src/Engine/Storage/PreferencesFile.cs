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

    private static readonly JsonDocumentOptions ReaderOptions = new() { MaxDepth = 8 };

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

    /// <summary>Fills <paramref name="table"/> (which must be empty) from the file's bytes; false with the reason
    /// when the file is not a preferences file of this format.</summary>
    public static bool TryRead(ReadOnlyMemory<byte> bytes, PreferenceTable table, out string error)
    {
        if (bytes.Span.StartsWith("\uFEFF"u8)) bytes = bytes[3..];
        try
        {
            using var document = JsonDocument.Parse(bytes, ReaderOptions);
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
                if (!TryReadValue(entry.Value, out var value))
                    return Fail($"the value of \"{SafePath.Describe(entry.Name)}\" is not an int, float or string entry", out error);
                table.Set(entry.Name, value);
            }
        }
        catch (JsonException ex)
        {
            return Fail(ex.Message, out error);
        }
        catch (InvalidOperationException ex)
        {
            // Text that is valid JSON but not valid UTF-16 once decoded.
            return Fail(ex.Message, out error);
        }
        error = "";
        return true;
    }

    private static bool TryReadValue(JsonElement element, out PreferenceValue value)
    {
        value = default;
        if (element.ValueKind != JsonValueKind.Object) return false;
        using var members = element.EnumerateObject();
        if (!members.MoveNext()) return false;
        var member = members.Current;
        if (members.MoveNext()) return false;

        switch (member.Name)
        {
            case "int" when member.Value.ValueKind == JsonValueKind.Number && member.Value.TryGetInt32(out int i):
                value = PreferenceValue.FromInt(i);
                return true;
            case "float" when member.Value.ValueKind == JsonValueKind.String
                && float.TryParse(member.Value.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out float f):
                value = PreferenceValue.FromFloat(f);
                return true;
            case "string" when member.Value.ValueKind == JsonValueKind.String:
                value = PreferenceValue.FromString(member.Value.GetString()!);
                return true;
            default:
                return false;
        }
    }

    private static bool Fail(string reason, out string error)
    {
        error = reason;
        return false;
    }
}
