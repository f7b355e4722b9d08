using System.Text.Json;
using System.Text.Json.Serialization;
using Noctaris.Engine.Assets;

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

    /// <summary>Registers <paramref name="parse"/> (text, display name) as the loader of <typeparamref name="T"/> files.</summary>
    public static void Register<T>(Func<string, string, T?> parse) where T : class
    {
        Resources.RegisterLoader(Folder, [".json"], file => parse(file.ReadAllText(), file.DisplayName));
    }
}
