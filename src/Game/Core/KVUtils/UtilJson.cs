using System.Diagnostics.CodeAnalysis;
using System.Text.Json;

namespace Noctaris.Core.KVUtils;

/// <summary>
/// Reading JSON that comes from outside the program (stored preferences, the servers' answers) without
/// throwing: text that is no JSON of the expected shape reads as nothing, and each caller decides what that
/// means for it.
/// </summary>
public static class UtilJson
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
            return JsonSerializer.Deserialize<T>(text);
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
}
