using System.Diagnostics.CodeAnalysis;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Noctaris.Core.KVUtils;

/// <summary>
/// Reading JSON that comes from outside the program (stored preferences, the servers' answers) without
/// throwing: text that is no JSON of the expected shape reads as nothing, and each caller decides what that
/// means for it.
/// </summary>
public static partial class UtilJson
{
    /// <summary>
    /// The text as <typeparamref name="T"/>; null when it is no such JSON (or the JSON null). With
    /// <paramref name="failurePrefix"/>, a text that is no such JSON is logged as a warning: the prefix followed by
    /// the reader's message.
    /// </summary>
    public static T? Read<T>(string text, string? failurePrefix = null) where T : class
    {
        try
        {
            return UtilJsonContext.Default.GetTypeInfo(typeof(T)) is JsonTypeInfo<T> type
                ? JsonSerializer.Deserialize(text, type)
                : JsonSerializer.Deserialize<T>(text);
        }
        catch (JsonException ex)
        {
            if (failurePrefix is not null) EngineLog.Warning(failurePrefix + ex.Message);
            return null;
        }
    }

    /// <summary>The text as a JSON document, which the caller disposes; false when the text is no JSON.</summary>
    public static bool TryParse(string text, [NotNullWhen(true)] out JsonDocument? doc)
    {
        try
        {
            doc = JsonDocument.Parse(text);
            return true;
        }
        catch (JsonException)
        {
            doc = null;
            return false;
        }
    }

    // The shapes the game reads this way, with generated reading code: the first one read by reflection cost
    // some 30 ms while the game started. Any other shape is read by reflection under the same default rules.
    [SuppressMessage("ApiDesign", "RS0030", Justification = "Generated member lookups, never called by the game")]
    [JsonSerializable(typeof(Dictionary<string, string>))]
    [JsonSerializable(typeof(Dictionary<string, int>))]
    [JsonSerializable(typeof(Dictionary<string, Dictionary<string, string>>))]
    [JsonSerializable(typeof(List<string>))]
    private sealed partial class UtilJsonContext : JsonSerializerContext;
}
