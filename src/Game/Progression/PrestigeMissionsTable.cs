using System.Diagnostics.CodeAnalysis;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Noctaris.Core;

namespace Noctaris.Progression;

/// <summary>
/// The prestige missions as a content table: content/tables/PrestigeMissions.json holding
/// <c>{ "missions": [ { "id": 1, "kind": "PrestigeMissionKillEnemies", "name": "ID_...", "description": "ID_...",
/// "icon": "Progression/...", "steps": [ { "max": 100, "points": 20 }, ... ] }, ... ] }</c> in the order the
/// dialog lists them. A mission of an unknown kind, a repeated id or one without steps is left out with a
/// warning; a file that does not read as such a table counts as missing, with its reason logged.
/// </summary>
public sealed partial class PrestigeMissionsTable
{
    static PrestigeMissionsTable()
    {
        ContentTables.Register(Parse);
    }

    /// <summary>One mission of the table.</summary>
    public sealed record Row(int Id, string Kind, string NameID, string DescriptionID, string? Icon, PrestigeMission.MissionData[] Steps);

    private PrestigeMissionsTable(Row[] rows, string[] problems)
    {
        Rows = rows;
        Problems = problems;
    }

    public Row[] Rows { get; }

    /// <summary>One line per mission left out.</summary>
    public string[] Problems { get; }

    /// <summary>Adds the named kind's component to <paramref name="go"/>; null for a name that is no kind.</summary>
    public static PrestigeMission? AddKind(string kind, Noctaris.Engine.GameObject go) =>
        Kinds.TryGetValue(kind, out var add) ? add(go) : null;

    // The kinds a row may name, each with the way to add its component.
    private static readonly Dictionary<string, Func<Noctaris.Engine.GameObject, PrestigeMission>> Kinds = new(StringComparer.Ordinal)
    {
        [nameof(PrestigeMissionCollectCards)] = go => go.AddComponent<PrestigeMissionCollectCards>(),
        [nameof(PrestigeMissionCollectMedals)] = go => go.AddComponent<PrestigeMissionCollectMedals>(),
        [nameof(PrestigeMissionUpgradeShip)] = go => go.AddComponent<PrestigeMissionUpgradeShip>(),
        [nameof(PrestigeMissionDestroyBoxes)] = go => go.AddComponent<PrestigeMissionDestroyBoxes>(),
        [nameof(PrestigeMissionKillEnemies)] = go => go.AddComponent<PrestigeMissionKillEnemies>(),
        [nameof(PrestigeMissionKillEnemiesTournament)] = go => go.AddComponent<PrestigeMissionKillEnemiesTournament>(),
        [nameof(PrestigeMissionPlayTournament)] = go => go.AddComponent<PrestigeMissionPlayTournament>(),
        [nameof(PrestigeMissionSaveHumans)] = go => go.AddComponent<PrestigeMissionSaveHumans>(),
        [nameof(PrestigeMissionCollectGifts)] = go => go.AddComponent<PrestigeMissionCollectGifts>(),
        [nameof(PrestigeMissionCollectShips)] = go => go.AddComponent<PrestigeMissionCollectShips>(),
        [nameof(PrestigeMissionBeatFriendsTournament)] = go => go.AddComponent<PrestigeMissionBeatFriendsTournament>(),
    };

    /// <summary>Reads a table text; <paramref name="where"/> names it in the error of a bad file.</summary>
    public static PrestigeMissionsTable Parse(string json, string where)
    {
        var file = ContentTables.Read(json, where, "prestige missions table", FileType);
        if (file?.missions is null) throw new InvalidDataException($"{where}: a prestige missions table needs a \"missions\" list.");
        var rows = new List<Row>();
        var problems = new List<string>();
        var ids = new HashSet<int>();
        for (int i = 0; i < file.missions.Length; i++)
        {
            var m = file.missions[i];
            string at = $"{where}: mission {i}";
            if (m is null || m.id is not int id) { problems.Add(at + " has no \"id\"; left out."); continue; }
            if (m.kind is null || !Kinds.ContainsKey(m.kind)) { problems.Add($"{at} (id {id}) has the unknown kind \"{m.kind}\"; left out."); continue; }
            if (!ids.Add(id)) { problems.Add($"{at} repeats the id {id}; left out."); continue; }
            var steps = new List<PrestigeMission.MissionData>();
            foreach (var s in m.steps ?? [])
                if (s is not null) steps.Add(new PrestigeMission.MissionData(s.max ?? 1, s.points ?? 100));
            if (steps.Count == 0) { problems.Add($"{at} (id {id}) has no steps; left out."); ids.Remove(id); continue; }
            rows.Add(new Row(id, m.kind, m.name ?? string.Empty, m.description ?? string.Empty, m.icon, steps.ToArray()));
        }
        return new PrestigeMissionsTable(rows.ToArray(), problems.ToArray());
    }

    private sealed class TableFile
    {
        public MissionRow?[]? missions { get; set; }
    }

    [JsonSourceGenerationOptions(IncludeFields = true)]
    [SuppressMessage("ApiDesign", "RS0030", Justification = "Generated member lookups, never called by the game")]
    [JsonSerializable(typeof(TableFile))]
    private sealed partial class PrestigeMissionsTableJson : JsonSerializerContext;

    private static readonly JsonTypeInfo<TableFile> FileType = ContentTables.TypeInfo<TableFile>(options => new PrestigeMissionsTableJson(options));

    private sealed class MissionRow
    {
        public int? id { get; set; }
        public string? kind { get; set; }
        public string? name { get; set; }
        public string? description { get; set; }
        public string? icon { get; set; }
        public StepRow?[]? steps { get; set; }
    }

    private sealed class StepRow
    {
        public int? max { get; set; }
        public int? points { get; set; }
    }
}
