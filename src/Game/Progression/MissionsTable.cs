using System.Diagnostics.CodeAnalysis;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Noctaris.Core;

namespace Noctaris.Progression;

/// <summary>
/// The stage missions as a content table: content/tables/Missions.json holding
/// <c>{ "normal": [ [ { "kind": "MissionCollectStarsPercent", "threshold": 90, "text": "ID_MIS_STARS" }, ... ], ... ],
/// "bonus": [ ... ] }</c>, one list of mission rows per normal stage (index = stage − 1) and per bonus stage.
/// A row's optional "icon" names the material shown for the completed mission. An unknown field or a value
/// of the wrong kind makes the file count as missing, with the reason logged.
/// </summary>
public sealed partial class MissionsTable
{
    public const string Folder = ContentTables.Folder;

    static MissionsTable()
    {
        ContentTables.Register(Parse);
    }

    private MissionsTable(MissionsManager.MissionTemplate[][] normal, MissionsManager.MissionTemplate[][] bonus)
    {
        Normal = normal;
        Bonus = bonus;
    }

    /// <summary>The normal stages' mission lists, index = stage − 1.</summary>
    public MissionsManager.MissionTemplate[][] Normal { get; }

    /// <summary>The bonus stages' mission lists, index = bonus stage − 1.</summary>
    public MissionsManager.MissionTemplate[][] Bonus { get; }

    /// <summary>Reads a table text; <paramref name="where"/> names it in the error of a bad file.</summary>
    public static MissionsTable Parse(string json, string where)
    {
        var file = ContentTables.Read(json, where, "missions table", FileType);
        if (file?.normal is null) throw new InvalidDataException($"{where}: a missions table needs a \"normal\" list.");
        return new MissionsTable(Lists(file.normal, "normal", where), Lists(file.bonus ?? [], "bonus", where));
    }

    private static MissionsManager.MissionTemplate[][] Lists(Row?[]?[] stages, string name, string where)
    {
        var result = new MissionsManager.MissionTemplate[stages.Length][];
        for (int s = 0; s < stages.Length; s++)
        {
            var rows = stages[s] ?? throw new InvalidDataException($"{where}: \"{name}\" stage {s + 1} is not a list.");
            result[s] = new MissionsManager.MissionTemplate[rows.Length];
            for (int m = 0; m < rows.Length; m++)
            {
                var row = rows[m];
                if (row is null || string.IsNullOrEmpty(row.kind))
                    throw new InvalidDataException($"{where}: \"{name}\" stage {s + 1} mission {m} has no \"kind\".");
                result[s][m] = new MissionsManager.MissionTemplate(row.kind, row.threshold, row.text ?? string.Empty, row.icon);
            }
        }
        return result;
    }

    private sealed class TableFile
    {
        public Row?[]?[]? normal { get; set; }
        public Row?[]?[]? bonus { get; set; }
    }

    [JsonSourceGenerationOptions(IncludeFields = true)]
    [SuppressMessage("ApiDesign", "RS0030", Justification = "Generated member lookups, never called by the game")]
    [JsonSerializable(typeof(TableFile))]
    private sealed partial class MissionsTableJson : JsonSerializerContext;

    private static readonly JsonTypeInfo<TableFile> FileType = ContentTables.TypeInfo<TableFile>(options => new MissionsTableJson(options));

    private sealed class Row
    {
        public string? kind { get; set; }
        public int? threshold { get; set; }
        public string? text { get; set; }
        public string? icon { get; set; }
    }
}
