using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Noctaris.Core;

/// <summary>
/// What the JSON content tables under content/tables/ share: the folder, the reading rules (fields as
/// well as properties, comments and trailing commas allowed, an unknown field refused) and the loader
/// registration that hands a table file's text to its parser.
/// </summary>
internal static class ContentTables
{
    public const string Folder = "tables";

    public static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    };

    /// <summary>
    /// The reading code generated for <typeparamref name="T"/> by a table's own serializer context, under the
    /// reading rules above. Reading through it is what the rules would give by reflection, without the tens of
    /// milliseconds the serializer spends describing a table's types by reflection the first time it meets them
    /// (the first table is read while the game starts). A context names its members' reading at build time, so
    /// it says <c>[JsonSourceGenerationOptions(IncludeFields = true)]</c> as the rules do; its generated code looks
    /// each member up by name for attribute queries nothing makes, which the ban on reaching members by name lets
    /// pass on the context alone.
    /// </summary>
    /// <param name="make">The context's constructor taking options.</param>
    public static JsonTypeInfo<T> TypeInfo<T>(Func<JsonSerializerOptions, JsonSerializerContext> make) =>
        (JsonTypeInfo<T>)(make(new JsonSerializerOptions(Options)).GetTypeInfo(typeof(T))
            ?? throw new InvalidOperationException($"The serializer context has no type {typeof(T).Name}."));

    /// <summary>
    /// Reads a table file's text as <typeparamref name="T"/> (null for the text "null"); text that is no such
    /// JSON is an <see cref="InvalidDataException"/> naming the file (<paramref name="where"/>) and the kind of table.
    /// </summary>
    public static T? Read<T>(string json, string where, string what, JsonTypeInfo<T> type)
    {
        try
        {
            return JsonSerializer.Deserialize(json, type);
        }
        catch (JsonException ex)
        {
            throw new InvalidDataException($"{where}: not a {what}: {ex.Message}");
        }
    }

    /// <summary>Registers <paramref name="parse"/> (text, display name) as the loader of <typeparamref name="T"/> files.</summary>
    public static void Register<T>(Func<string, string, T?> parse) where T : class
    {
        Resources.RegisterLoader(Folder, [".json"], file => parse(file.ReadAllText(), file.DisplayName));
    }
}
