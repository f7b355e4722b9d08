using System.Text.Json;

namespace Noctaris.TextAudio;

/// <summary>
/// The text table as a content file: content/text/NAME.json holding <c>{ "rows": [ [...], [...] ] }</c>, each
/// row a list of strings: the id, the notes and the texts of the fifteen languages in the order of
/// <see cref="ELanguageID"/>. The first row is the header ("ID", "NOTES", "ENGLISH", ...). A row may be
/// shorter than the header (its missing texts are reported when asked for); a null entry counts as missing.
/// Loaded with <c>Resources.Load&lt;LocalizationTable&gt;("Localization")</c>; a file that is not such a table
/// counts as missing, with the reason logged.
/// </summary>
public sealed class LocalizationTable
{
    public const string Folder = "text";

    /// <summary>Columns of a full row: id, notes and one per language.</summary>
    public const int ColumnCount = 2 + 15;

    static LocalizationTable()
    {
        Resources.RegisterLoader(Folder, [".json"], file => Parse(file.ReadAllText(), file.DisplayName));
    }

    public LocalizationTable(IReadOnlyList<string?[]> rows)
    {
        Rows = rows;
    }

    /// <summary>The rows in file order, the header first.</summary>
    public IReadOnlyList<string?[]> Rows { get; }

    /// <summary>Reads a table text; <paramref name="where"/> names it in the error of a bad file.</summary>
    public static LocalizationTable Parse(string json, string where)
    {
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("rows", out var rows) || rows.ValueKind != JsonValueKind.Array)
                throw new InvalidDataException($"{where}: a text table needs a \"rows\" list.");
            var result = new List<string?[]>(rows.GetArrayLength());
            int index = 0;
            foreach (var row in rows.EnumerateArray())
            {
                if (row.ValueKind != JsonValueKind.Array || row.GetArrayLength() == 0)
                    throw new InvalidDataException($"{where}: row {index} is not a non-empty list of texts.");
                var columns = new string?[row.GetArrayLength()];
                int c = 0;
                foreach (var cell in row.EnumerateArray())
                {
                    columns[c] = cell.ValueKind switch
                    {
                        JsonValueKind.String => cell.GetString(),
                        JsonValueKind.Null => null,
                        _ => throw new InvalidDataException($"{where}: row {index}, column {c} is not a text."),
                    };
                    c++;
                }
                if (string.IsNullOrEmpty(columns[0])) throw new InvalidDataException($"{where}: row {index} has no id.");
                result.Add(columns);
                index++;
            }
            return new LocalizationTable(result);
        }
        catch (JsonException ex)
        {
            throw new InvalidDataException($"{where}: not a text table: {ex.Message}");
        }
    }
}
