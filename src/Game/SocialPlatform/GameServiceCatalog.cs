using System.Diagnostics.CodeAnalysis;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Noctaris.Core;

namespace Noctaris.SocialPlatform;

/// <summary>
/// What the game's own game service hosts, as two content tables: the achievements it lists
/// (content/tables/GameServiceAchievements.json, <c>{ "achievements": [ { "id": "NCTA_01", "name": "ID_..",
/// "description": "ID_..", "icon": "GameService/..", "arg": 2 } ] }</c>, in list order; "arg" fills "{0}" of both
/// texts) and the quests it runs (content/tables/GameServiceQuests.json, <c>{ "quests": [ { "id": "NCTQ_01",
/// "event": "VLE_01", "target": 250, "name": "ID_..", "description": "ID_..", "icon": "GameService/..",
/// "reward": "Stars", "value": 150 } ] }</c>). A quest is completed once the steps sent for its event reach its
/// target; its reward is the record the quests manager grants. Rows without an id, repeated ids and quests
/// without an event or a positive target are left out.
/// </summary>
public sealed partial class GameServiceCatalog
{
    public const string AchievementsTable = "GameServiceAchievements";
    public const string QuestsTable = "GameServiceQuests";

    static GameServiceCatalog()
    {
        ContentTables.Register(Parse);
    }

    /// <summary>One achievement as the list shows it.</summary>
    public sealed record Achievement(string Id, string NameID, string DescriptionID, string Icon, int? Arg);

    /// <summary>One quest: the event it counts, the steps that complete it and its reward.</summary>
    public sealed record Quest(string Id, string EventID, int Target, string NameID, string DescriptionID, string Icon, string Reward, int Value)
    {
        /// <summary>The reward as the JSON object of a quest reward record.</summary>
        public string RewardJson()
        {
            using var stream = new MemoryStream();
            using (var w = new Utf8JsonWriter(stream))
            {
                w.WriteStartObject();
                w.WriteString("reward", Reward);
                w.WriteString("type", EventID);
                w.WriteNumber("value", Value);
                w.WriteNumber("time", 0);
                w.WriteEndObject();
            }
            return System.Text.Encoding.UTF8.GetString(stream.ToArray());
        }
    }

    private GameServiceCatalog(Achievement[] achievements, Quest[] quests)
    {
        Achievements = achievements;
        Quests = quests;
    }

    public Achievement[] Achievements { get; }

    public Quest[] Quests { get; }

    /// <summary>The achievements of the shipped table (none when it is missing); the world's resource cache keeps it.</summary>
    public static IReadOnlyList<Achievement> ShippedAchievements =>
        Resources.Load<GameServiceCatalog>(AchievementsTable)?.Achievements ?? [];

    /// <summary>The quests of the shipped table (none when it is missing).</summary>
    public static IReadOnlyList<Quest> ShippedQuests => Resources.Load<GameServiceCatalog>(QuestsTable)?.Quests ?? [];

    /// <summary>Reads either table; <paramref name="where"/> names it in the error of a bad file.</summary>
    public static GameServiceCatalog? Parse(string json, string where)
    {
        var file = ContentTables.Read(json, where, "game-service table", FileType);
        if (file is null || (file.achievements is null && file.quests is null)) return null;
        var ids = new HashSet<string>(StringComparer.Ordinal);
        var achievements = new List<Achievement>();
        foreach (var a in file.achievements ?? [])
            if (a?.id is { Length: > 0 } id && ids.Add(id))
                achievements.Add(new Achievement(id, a.name ?? "", a.description ?? "", a.icon ?? "", a.arg));
        var quests = new List<Quest>();
        foreach (var q in file.quests ?? [])
            if (q?.id is { Length: > 0 } id && q.@event is { Length: > 0 } ev && q.target is > 0 && ids.Add(id))
                quests.Add(new Quest(id, ev, q.target.Value, q.name ?? "", q.description ?? "", q.icon ?? "", q.reward ?? "", q.value ?? 0));
        return new GameServiceCatalog(achievements.ToArray(), quests.ToArray());
    }

    private sealed class TableFile
    {
        public AchievementRow?[]? achievements { get; set; }
        public QuestRow?[]? quests { get; set; }
    }

    [JsonSourceGenerationOptions(IncludeFields = true)]
    [SuppressMessage("ApiDesign", "RS0030", Justification = "Generated member lookups, never called by the game")]
    [JsonSerializable(typeof(TableFile))]
    private sealed partial class GameServiceCatalogJson : JsonSerializerContext;

    private static readonly JsonTypeInfo<TableFile> FileType = ContentTables.TypeInfo<TableFile>(options => new GameServiceCatalogJson(options));

    private sealed class AchievementRow
    {
        public string? id { get; set; }
        public string? name { get; set; }
        public string? description { get; set; }
        public string? icon { get; set; }
        public int? arg { get; set; }
    }

    private sealed class QuestRow
    {
        public string? id { get; set; }
        public string? @event { get; set; }
        public int? target { get; set; }
        public string? name { get; set; }
        public string? description { get; set; }
        public string? icon { get; set; }
        public string? reward { get; set; }
        public int? value { get; set; }
    }
}
