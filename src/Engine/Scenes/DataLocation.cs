/*
 * Tracks where a reader stands in a data file, so an error can say which value is bad. The At
 * methods return new locations and leave the receiver unchanged, so one parent location can serve
 * several children. Error and Expected turn the location into an exception.
 */
using System.Text.Json;

namespace Noctaris.Engine.Scenes;

/// <summary>Where in a data file a value sits, for error messages: file, object path, component, field.</summary>
internal readonly record struct DataLocation(string File, string? ObjectPath = null, string? Component = null, string? Field = null)
{
    public DataLocation AtObject(string path) => new(File, path, null, null);
    public DataLocation AtComponent(string component) => new(File, ObjectPath, component, null);
    public DataLocation AtField(string field) => new(File, ObjectPath, Component, field);
    /// <summary>
    /// Extends the field path where AtField replaces it: AtField("points").AtIndex(2).AtMember("x")
    /// gives "points[2].x", and without a field the index stands alone as "[2]".
    /// </summary>
    public DataLocation AtIndex(int index) => new(File, ObjectPath, Component, (Field ?? "") + "[" + index + "]");
    public DataLocation AtMember(string member) => new(File, ObjectPath, Component, Field is null ? member : Field + "." + member);

    /// <summary>
    /// Only builds the exception; the caller has to throw it.
    /// </summary>
    public SceneDataException Error(string detail) => new(File, ObjectPath, Component, Field, detail);

    /// <summary>"expected X, got Y" with Y a short, safe rendering of the value.</summary>
    public SceneDataException Expected(string what, JsonElement got) => Error($"expected {what}, got {Describe(got)}");

    public static string Describe(JsonElement value)
    {
        switch (value.ValueKind)
        {
            case JsonValueKind.Object: return "an object";
            case JsonValueKind.Array: return $"a list of {value.GetArrayLength()}";
            case JsonValueKind.String:
            {
                string s = value.GetString() ?? "";
                if (s.Length > 40) s = s[..40] + "…";
                return "\"" + Storage.SafePath.Describe(s) + "\"";
            }
            case JsonValueKind.Null: return "null";
            // Numbers and booleans keep the file's own spelling, so 1e3 is shown as 1e3.
            default:
            {
                string raw = value.GetRawText();
                return raw.Length > 40 ? raw[..40] + "…" : raw;
            }
        }
    }
}
