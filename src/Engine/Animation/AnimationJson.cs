/*
 * Parses JSON text into a checked document and reads typed values from its elements. ParseObject
 * comes first; callers then walk the tree with RequireObject, CheckKeys and Items and convert
 * leaves with the string, number and bool readers. No state is kept between calls, so the caller
 * passes the source and the element's path each time, and Fail builds the message from them.
 */
using System.Text.Json;

namespace Noctaris.Engine.Animation;

/// <summary>
/// The strict readers the clip and animator data formats share: every mistake is a <see cref="FormatException"/>
/// naming the file and the field ("file: states[2].speed: expected a number.").
/// </summary>
internal static class AnimationJson
{

    /// <summary>Parses <paramref name="json"/> (comments and trailing commas allowed), which must be an object with only <paramref name="rootKeys"/>.</summary>
    internal static JsonDocument ParseObject(string json, string[] rootKeys, string source)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException ex)
        {
            // LineNumber counts from zero, hence the 1 added.
            throw new FormatException($"{source}: not valid JSON (line {ex.LineNumber + 1}): {ex.Message}", ex);
        }
        // The document holds pooled memory, so a failed check disposes it before rethrowing. On
        // success the caller owns it and must keep it undisposed while reading its elements.
        try
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw Fail(source, "", "expected an object at the top");
            CheckKeys(doc.RootElement, rootKeys, source, "");
            return doc;
        }
        catch
        {
            doc.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Returns the exception instead of throwing, so callers can use it in throw expressions. An
    /// empty path means the root.
    /// </summary>
    internal static FormatException Fail(string source, string at, string message) =>
        new(at.Length == 0 ? $"{source}: {message}." : $"{source}: {at}: {message}.");

    internal static void RequireObject(JsonElement e, string source, string at)
    {
        if (e.ValueKind != JsonValueKind.Object) throw Fail(source, at, "expected an object");
    }

    /// <summary>
    /// Needs an object, since EnumerateObject throws InvalidOperationException on other kinds.
    /// Matching is case-sensitive, and repeated keys pass.
    /// </summary>
    internal static void CheckKeys(JsonElement e, string[] known, string source, string at)
    {
        foreach (var p in e.EnumerateObject())
            if (System.Array.IndexOf(known, p.Name) < 0)
                throw Fail(source, at, $"unknown key \"{p.Name}\" (known: {string.Join(", ", known)})");
    }

    internal static JsonElement.ArrayEnumerator Items(JsonElement e, string source, string at)
    {
        if (e.ValueKind != JsonValueKind.Array) throw Fail(source, at, "expected a list");
        return e.EnumerateArray();
    }

    internal static string RequiredString(JsonElement e, string key, string source, string at) =>
        OptionalString(e, key, source, at) ?? throw Fail(source, at, $"missing \"{key}\"");

    internal static string? OptionalString(JsonElement e, string key, string source, string at)
    {
        // An explicit null counts as absent, so RequiredString reports it as missing.
        if (!e.TryGetProperty(key, out var v) || v.ValueKind == JsonValueKind.Null) return null;
        // "states[2]" and "clip" give "states[2].clip".
        string where = at.Length == 0 ? key : at + "." + key;
        if (v.ValueKind != JsonValueKind.String) throw Fail(source, where, "expected a string");
        string s = v.GetString()!;
        if (s.Length == 0) throw Fail(source, where, "must not be empty");
        return s;
    }

    internal static float Number(JsonElement v, string source, string at)
    {
        if (v.ValueKind != JsonValueKind.Number) throw Fail(source, at, "expected a number");
        double d = v.GetDouble();
        // Checked before narrowing, because 1e39 fits a double but would become infinity as a
        // float.
        if (!double.IsFinite(d) || Math.Abs(d) > float.MaxValue) throw Fail(source, at, "number out of range");
        return (float)d;
    }

    internal static bool Bool(JsonElement v, string source, string at)
    {
        if (v.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw Fail(source, at, "expected true or false");
        return v.GetBoolean();
    }
}
