using System.Diagnostics.CodeAnalysis;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Noctaris.Core;

namespace Noctaris.Stages;

/// <summary>
/// The per-stage parameter rows as a content table: content/tables/NAME.json holding
/// <c>{ "stages": [ { "_Name": "Stage_1", "_DistanceBonusScore": 5000, ... }, ... ] }</c>, one row per
/// stage scene, with the fields of <see cref="StageParams.StageInfo"/>; a field a row leaves out keeps its
/// default. Loaded with <c>Resources.Load&lt;StageParamsTable&gt;("StageParams")</c>; an unknown field or a
/// value of the wrong kind makes the file count as missing, with the reason logged.
/// </summary>
public sealed partial class StageParamsTable
{
    public const string Folder = ContentTables.Folder;

    static StageParamsTable()
    {
        ContentTables.Register(Parse);
    }

    public StageParamsTable(IReadOnlyList<StageParams.StageInfo> rows)
    {
        Rows = rows;
    }

    /// <summary>The rows in file order.</summary>
    public IReadOnlyList<StageParams.StageInfo> Rows { get; }

    /// <summary>Reads a table text; <paramref name="where"/> names it in the error of a bad file.</summary>
    public static StageParamsTable Parse(string json, string where)
    {
        var file = ContentTables.Read(json, where, "stage parameter table", FileType);
        if (file?.stages is null) throw new InvalidDataException($"{where}: a stage parameter table needs a \"stages\" list.");
        for (int i = 0; i < file.stages.Length; i++)
        {
            if (file.stages[i] is null || string.IsNullOrEmpty(file.stages[i]._Name))
                throw new InvalidDataException($"{where}: row {i} of \"stages\" has no \"_Name\".");
        }
        return new StageParamsTable(file.stages);
    }

    private sealed class TableFile
    {
        public StageParams.StageInfo[]? stages { get; set; }
    }

    [JsonSourceGenerationOptions(IncludeFields = true)]
    [SuppressMessage("ApiDesign", "RS0030", Justification = "Generated member lookups, never called by the game")]
    [JsonSerializable(typeof(TableFile))]
    private sealed partial class StageParamsTableJson : JsonSerializerContext;

    private static readonly JsonTypeInfo<TableFile> FileType = ContentTables.TypeInfo<TableFile>(options => new StageParamsTableJson(options));
}
