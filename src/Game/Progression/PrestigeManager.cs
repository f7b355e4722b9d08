using System.Text;
using System.Text.Json;
using Noctaris.Core;
using Noctaris.Engine.Assets;
using Noctaris.Engine.Rendering;
using Noctaris.Online;

namespace Noctaris.Progression;

/// <summary>
/// Owns the prestige missions (from content/tables/PrestigeMissions.json, made as children of its kept
/// object) and the prestige-point total. Points only accumulate: collecting stars adds to the total, and a
/// merged record sets it to the points of the collected stars. The copilots and other unlocks compare the
/// total (<see cref="PrestigeCount"/>) with their requirement.
/// </summary>
public partial class PrestigeManager : TSingleton<PrestigeManager>
{
    public const string TableName = "PrestigeMissions";
    public const string KeyCurrNumPrestige = "CurrNumPrestige";
    public const string KeySynchroStats = "PrestigeSynchroStats";

    /// <summary>A mission reports a ready star.</summary>
    [WorldLocal] public static partial event Action<PrestigeMission>? EventMissionCompleted;

    /// <summary>The total changed, with the new total.</summary>
    [WorldLocal] public static partial event Action<int>? EventNumPrestigeChanged;

    /// <summary>Points were collected, with their number.</summary>
    [WorldLocal] public static partial event Action<int>? EventPrestigeCollected;

    /// <summary>A record arrives (before the total is recomputed); missions with stars left merge it.</summary>
    [WorldLocal] public static partial event Action<IReadOnlyDictionary<string, int>>? EventNewDataFromCloud;

    /// <summary>The player's own statistics on the game server arrived (once per device).</summary>
    [WorldLocal] public static partial event Action<IReadOnlyDictionary<string, int>>? EventSynchroWithStats;

    /// <summary>The missions' rows; read from the table at creation unless set before.</summary>
    public PrestigeMissionsTable.Row[]? PrestigeMissions;

    public readonly Dictionary<int, PrestigeMission> m_vPrestigeMissions = new();
    private readonly List<PrestigeMission> m_vOrder = new();

    public int m_nPrevNumPrestige;
    public int m_nCurrentNumPrestige;

    /// <summary>
    /// The prestige count of the player: the points collected so far. Zero when no manager runs (no world, or
    /// the application is quitting). Unlocks read this.
    /// </summary>
    public static int PrestigeCount => World.HasCurrent && !SystemManager.IsQuitting ? singleton?.CurrentNumPrestige ?? 0 : 0;

    public int PrevNumPrestige => m_nPrevNumPrestige;

    public int CurrentNumPrestige
    {
        get => m_nCurrentNumPrestige;
        set
        {
            int v = Math.Max(0, value);
            if (v == m_nCurrentNumPrestige) return;
            m_nPrevNumPrestige = m_nCurrentNumPrestige;
            m_nCurrentNumPrestige = v;
            PlayerPrefsWrapper.SetIntSecure(KeyCurrNumPrestige, v);
            S.EventNumPrestigeChanged?.Invoke(v);
        }
    }

    public int NumMissions => m_vOrder.Count;

    public int NumCompletedMissions => m_vOrder.Count(m => m.IsAllStarsCollected);

    public bool IsStarReadyToCollect => m_vOrder.Any(m => m.IsStarReadyToCollect);

    public PrestigeMission? GetMission(int id) => m_vPrestigeMissions.GetValueOrDefault(id);

    public PrestigeMission[] GetAllMissions() => m_vOrder.ToArray();

    protected override void OnCreate()
    {
        base.OnCreate();
        if (!IsRegisteredInstance) return;
        KeepAcrossScenes(GameObject);
        m_nCurrentNumPrestige = m_nPrevNumPrestige = Math.Max(0, PlayerPrefsWrapper.GetIntSecure(KeyCurrNumPrestige, 0));
        PrestigeMissions ??= LoadRows();
        foreach (var row in PrestigeMissions) AddMission(row);
        if (PlayerPrefsWrapper.GetInt(KeySynchroStats, 1) == 1)
            HerokuStatistics.OnEventStatisticsDownloaded(this, EvSynchroWithStats);
        // The missions' record travels in the cloud file both ways, and a compensation may carry one too.
        KVCloudGameSpecific.OnEventPrestigeFromCloud(this, EvNewDataFromCloud);
        KVRefundator.OnEventPrestigeFromRefundator(this, EvNewDataFromCloud);
        KVCloudGameSpecific.PrestigeDataForCloud = GetDataForCloud;
    }

    private static PrestigeMissionsTable.Row[] LoadRows()
    {
        if (!Resources.Cache.HasContent) return Array.Empty<PrestigeMissionsTable.Row>();
        var table = Resources.Load<PrestigeMissionsTable>(TableName);
        if (table is null)
        {
            EngineLog.Error($"PrestigeManager: the prestige missions table \"{TableName}\" is missing; there are no prestige missions.");
            return Array.Empty<PrestigeMissionsTable.Row>();
        }
        foreach (var problem in table.Problems) EngineLog.Warning("PrestigeManager: " + problem);
        return table.Rows;
    }

    private void AddMission(PrestigeMissionsTable.Row row)
    {
        if (m_vPrestigeMissions.ContainsKey(row.Id))
        {
            EngineLog.Warning($"PrestigeManager: the mission id {row.Id} is given twice; the later one is left out.");
            return;
        }
        var go = new GameObject("PrestigeMission" + row.Id + "_" + row.Kind);
        go.Transform.SetParent(Transform, false);
        var mission = PrestigeMissionsTable.AddKind(row.Kind, go);
        if (mission is null)
        {
            EngineLog.Warning($"PrestigeManager: the mission {row.Id} has the unknown kind \"{row.Kind}\"; left out.");
            Destroy(go);
            return;
        }
        mission.MissionID = row.Id;
        mission.NameID = row.NameID;
        mission.DescriptionID = row.DescriptionID;
        mission.MissionsData = row.Steps;
        if (!string.IsNullOrEmpty(row.Icon) && Resources.Cache.HasContent) mission.MissionIcon = Resources.Load<Material>(row.Icon);
        mission.SetUp();
        mission.OnEventStarCollected(this, EvPrestigeCollected);
        mission.OnEventMissionCompleted(this, EvMissionCompleted);
        m_vPrestigeMissions.Add(row.Id, mission);
        m_vOrder.Add(mission);
    }

    public void EvPrestigeCollected(PrestigeMission mission, int points)
    {
        CurrentNumPrestige += points;
        S.EventPrestigeCollected?.Invoke(points);
    }

    public void EvMissionCompleted(PrestigeMission mission) => S.EventMissionCompleted?.Invoke(mission);

    /// <summary>
    /// Merges a prestige record (from the cloud copy or a compensation): every mission that still had stars
    /// to collect merges it, then the total becomes the points of all collected stars. A text that is not a
    /// JSON object of integers changes nothing.
    /// </summary>
    public void EvNewDataFromCloud(string text)
    {
        var data = DecodeRecord(text);
        if (data is null || data.Count == 0) return;
        S.EventNewDataFromCloud?.Invoke(data);
        int total = 0;
        foreach (var m in m_vOrder) total += m.TotalCollectedPrestigePoints;
        CurrentNumPrestige = total;
    }

    /// <summary>The members of a record, or null (logged once) when it is not a JSON object of integers.</summary>
    public static Dictionary<string, int>? DecodeRecord(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new FormatException("not an object");
            var result = new Dictionary<string, int>(StringComparer.Ordinal);
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out int v))
                    throw new FormatException($"\"{p.Name}\" is not an integer");
                result[p.Name] = v;
            }
            return result;
        }
        catch (Exception e) when (e is JsonException or FormatException)
        {
            EngineLog.Warning("PrestigeManager: a prestige record was left unmerged: " + e.Message);
            return null;
        }
    }

    /// <summary>The record of the current state: "Stars" + id and "Value" + id of each mission, in mission order.</summary>
    public string GetDataForCloud()
    {
        using var stream = new MemoryStream();
        using (var writer = new Utf8JsonWriter(stream))
        {
            writer.WriteStartObject();
            foreach (var m in m_vOrder)
            {
                string id = m.MissionID.ToString(System.Globalization.CultureInfo.InvariantCulture);
                writer.WriteNumber("Stars" + id, m.NumCollectedMissionStars);
                writer.WriteNumber("Value" + id, m.CurrentValCompletion);
            }
            writer.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    /// <summary>The one-time take-over of the server statistics: the synchronised kinds raise their values.</summary>
    public void EvSynchroWithStats(IReadOnlyDictionary<string, int> stats)
    {
        S.EventSynchroWithStats?.Invoke(stats);
        Unsubscribe((Action<IReadOnlyDictionary<string, int>>)EvSynchroWithStats);
        PlayerPrefsWrapper.SetInt(KeySynchroStats, 0);
    }

    /// <summary>The progress reset: no points, every mission back to no value and no stars.</summary>
    public void Reset()
    {
        CurrentNumPrestige = 0;
        foreach (var m in m_vOrder) m.Reset();
    }

    protected override void OnDestroyed()
    {
        if (IsRegisteredInstance)
        {
            if (KVCloudGameSpecific.PrestigeDataForCloud == GetDataForCloud) KVCloudGameSpecific.PrestigeDataForCloud = null;
            m_vPrestigeMissions.Clear();
            m_vOrder.Clear();
        }
        base.OnDestroyed();
    }
}
