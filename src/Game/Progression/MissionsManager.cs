using System.Globalization;
using Noctaris.Core;
using Noctaris.Engine.Assets;
using Noctaris.Engine.Rendering;

namespace Noctaris.Progression;

/// <summary>
/// The stage missions and their stored results (medals). Each normal and bonus stage has a list of missions
/// (content/tables/Missions.json); when play starts the stage has the manager make the selected stage's
/// missions for this run under its own object, and each mission judges itself from the stage's events. A
/// mission's plain int key holds 0 (or nothing) when not done, 2 when done in a run and not yet shown by
/// the hub and 1 when done and shown; any value above 0 is a medal.
/// </summary>
public class MissionsManager : TSingleton<MissionsManager>
{
    /// <summary>Missions counted per stage and difficulty.</summary>
    private const int MissionsPerDifficulty = SaveGame.MissionsPerDifficulty;

    /// <summary>Difficulties counted per stage.</summary>
    private const int DifficultiesPerStage = SaveGame.DifficultiesPerStage;

    /// <summary>The content table read at creation.</summary>
    public const string TableName = "Missions";

    /// <summary>One configured mission of a stage: its kind, threshold, description text and completed icon.</summary>
    public sealed class MissionTemplate
    {
        public MissionTemplate(string kind, int? threshold, string textDescriptionID, string? icon)
        {
            Kind = kind;
            Threshold = threshold;
            TextDescriptionID = textDescriptionID;
            IconName = icon;
        }

        /// <summary>The mission kind's class name.</summary>
        public string Kind { get; }

        /// <summary>The percentage kinds' threshold; their default when left out.</summary>
        public int? Threshold { get; }

        public string TextDescriptionID { get; }

        /// <summary>The material of the completed icon, by resource name; none for the dialogs' own.</summary>
        public string? IconName { get; }

        private Material? m_Icon;
        private bool m_bIconLoaded;

        /// <summary>The completed icon's material, loaded once.</summary>
        public Material? MaterialIconMissionCompleted
        {
            get
            {
                if (!m_bIconLoaded)
                {
                    m_bIconLoaded = true;
                    if (!string.IsNullOrEmpty(IconName)) m_Icon = Resources.Load<Material>(IconName);
                }
                return m_Icon;
            }
        }

        /// <summary>The threshold the description shows: the row's or the kind's default.</summary>
        public int ShownThreshold => Threshold ?? 90;

        /// <summary>True for the two kinds whose description carries their threshold.</summary>
        public bool IsPercentKind => Kind is nameof(MissionCollectStarsPercent) or nameof(MissionDestroyObjectsPercent);

        /// <summary>The localized description, with the threshold for the percentage kinds.</summary>
        public string Description
        {
            get
            {
                if (TextDescriptionID.Length == 0) return string.Empty;
                if (!Noctaris.TextAudio.LocalizationManager.IsSingletonCreated) return TextDescriptionID;
                var loc = Noctaris.TextAudio.LocalizationManager.singleton;
                return IsPercentKind ? loc.GetTextFormat(TextDescriptionID, ShownThreshold) : loc.GetText(TextDescriptionID);
            }
        }

        /// <summary>Adds the kind's component to <paramref name="go"/> with this row's settings; null for an unknown kind.</summary>
        public TMission? AddTo(GameObject go)
        {
            TMission? mission = Kind switch
            {
                nameof(MissionCollectStarsPercent) => go.AddComponent<MissionCollectStarsPercent>(),
                nameof(MissionDestroyObjectsPercent) => go.AddComponent<MissionDestroyObjectsPercent>(),
                nameof(MissionKillOnlyBoss) => go.AddComponent<MissionKillOnlyBoss>(),
                nameof(MissionSaveAllHumans) => go.AddComponent<MissionSaveAllHumans>(),
                nameof(MissionTakeNoDamage) => go.AddComponent<MissionTakeNoDamage>(),
                _ => null,
            };
            if (mission is null) return null;
            mission.TextDescriptionID = TextDescriptionID;
            mission.MaterialIconMissionCompleted = MaterialIconMissionCompleted;
            if (Threshold is int t)
            {
                if (mission is MissionCollectStarsPercent stars) stars.PercentStarsToComplete = t;
                else if (mission is MissionDestroyObjectsPercent destroy) destroy.PercentToComplete = t;
            }
            return mission;
        }
    }

    /// <summary>The missions of one stage in order; the position is the mission number.</summary>
    public sealed class LevelMissionsContainer
    {
        public MissionTemplate[] Missions = Array.Empty<MissionTemplate>();
    }

    /// <summary>The running stage's missions in order (empty for a tournament stage).</summary>
    public TMission[] Missions = Array.Empty<TMission>();

    /// <summary>One container per normal stage, index = stage number − 1.</summary>
    public LevelMissionsContainer[] GameMissions = Array.Empty<LevelMissionsContainer>();

    /// <summary>One container per bonus stage, index = bonus stage number − 1.</summary>
    public LevelMissionsContainer[] BonusMissions = Array.Empty<LevelMissionsContainer>();

    protected override void OnCreate()
    {
        base.OnCreate();
        if (!IsRegisteredInstance) return;
        var table = Resources.Load<MissionsTable>(TableName);
        if (table is null)
        {
            Noctaris.Engine.Diagnostics.Log.Error($"MissionsManager: the missions table \"{TableName}\" is missing; stages run without missions.");
            return;
        }
        GameMissions = Containers(table.Normal);
        BonusMissions = Containers(table.Bonus);
    }

    private static LevelMissionsContainer[] Containers(MissionTemplate[][] lists)
    {
        var result = new LevelMissionsContainer[lists.Length];
        for (int i = 0; i < lists.Length; i++) result[i] = new LevelMissionsContainer { Missions = lists[i] };
        return result;
    }

    /// <summary>
    /// The key of one stage mission: "MIS_" (normal), "MIS_B" (bonus) or "MIS_T" (tournament), the stage
    /// number, "_", the mission index, "_" and the difficulty value ("MIS_7_2_2", "MIS_B1_0_0").
    /// </summary>
    public static string GetNameForMission(int nStageNr, int mission, EGameDifficulty eDifficulty, GameSettings.EStageType eStageType) =>
        SaveGame.MissionKey(nStageNr, mission, eDifficulty, eStageType);

    /// <summary>
    /// Makes the selected stage's missions for this run (the stage calls this when play starts, after its
    /// totals are counted and before it announces the start).
    /// </summary>
    public void StartAllMissions()
    {
        var type = GameSettings.m_eStageType;
        if (type == GameSettings.EStageType.TOURNAMENT)
        {
            ReplaceMissions(Array.Empty<TMission>());
            return;
        }
        int stage = GameSettings.m_nSelectedStage;
        var container = type switch
        {
            GameSettings.EStageType.BONUS => At(BonusMissions, Math.Clamp(stage - 1, 0, 1)),
            GameSettings.EStageType.NORMAL => At(GameMissions, Math.Clamp(stage - 1, 0, 16)),
            _ => null,
        };
        if (container is not null) StartAllMissions(container);
    }

    private static LevelMissionsContainer? At(LevelMissionsContainer[] list, int index) =>
        list.Length == 0 ? null : list[Math.Min(index, list.Length - 1)];

    /// <summary>Makes one container's missions under this object and starts each with its key.</summary>
    public void StartAllMissions(LevelMissionsContainer container)
    {
        var missions = new List<TMission>(container.Missions.Length);
        for (int i = 0; i < container.Missions.Length; i++)
        {
            var template = container.Missions[i];
            var go = new GameObject("Mission" + i.ToString(CultureInfo.InvariantCulture) + "_" + template.Kind);
            go.Transform.SetParent(Transform, false);
            var mission = template.AddTo(go);
            if (mission is null)
            {
                // A faulty row is dropped rather than left as a hole every reader would have to step over.
                Noctaris.Engine.Diagnostics.Log.Error("MissionsManager: not a mission (" + template.Kind + ")");
                Destroy(go);
                continue;
            }
            mission.StartMission(GetNameForMission(GameSettings.m_nSelectedStage, i, GameSettings.m_eSelectedDifficulty, GameSettings.m_eStageType));
            missions.Add(mission);
        }
        ReplaceMissions(missions.ToArray());
    }

    private void ReplaceMissions(TMission[] missions)
    {
        foreach (var old in Missions)
            if (Exists(old)) Destroy(old.GameObject);
        Missions = missions;
    }

    /// <summary>The number of the running stage's missions that are completed (before or in this run).</summary>
    public int GetMultiplier()
    {
        int n = 0;
        for (int i = 0; i < Missions.Length; i++)
            if (Missions[i].Completed) n++;
        return n;
    }

    /// <summary>Every mission of the running stage is completed (true without missions).</summary>
    public bool AllMissionCompleted => GetMultiplier() == Missions.Length;

    /// <summary>The container of a 0-based stage index: normal, bonus, or none for a tournament.</summary>
    public LevelMissionsContainer? GetMissionsContainer(int nStageIndex, GameSettings.EStageType eStageType)
    {
        LevelMissionsContainer[] list;
        switch (eStageType)
        {
            case GameSettings.EStageType.NORMAL: list = GameMissions; break;
            case GameSettings.EStageType.BONUS: list = BonusMissions; break;
            case GameSettings.EStageType.TOURNAMENT: return null;
            default:
                Noctaris.Engine.Diagnostics.Log.Error("LevelMissionsContainer -> GetMissionsContainer -> an unknown stage type.");
                list = GameMissions;
                break;
        }
        return nStageIndex >= 0 && nStageIndex < list.Length ? list[nStageIndex] : null;
    }

    /// <summary>The mission is done: its stored value is above 0 (a negative value is as good as none).</summary>
    public static bool GetMissionStatus(int nStageNr, int mission, EGameDifficulty eDifficulty, GameSettings.EStageType eStageType) =>
        PlayerPrefsWrapper.GetInt(GetNameForMission(nStageNr, mission, eDifficulty, eStageType), 0) > 0;

    /// <summary>All four missions of stage index + 1 are done on that difficulty (the index is 0-based).</summary>
    public static bool IsStageDifficultyPerfect(int nStageIndex, GameSettings.EStageType eStageType, EGameDifficulty eDifficulty)
    {
        for (int m = 0; m < MissionsPerDifficulty; m++)
            if (!GetMissionStatus(nStageIndex + 1, m, eDifficulty, eStageType)) return false;
        return true;
    }

    /// <summary>Completes every mission of the run that is not completed yet.</summary>
    public void CompleteAllMissions()
    {
        foreach (var mission in Missions)
            if (Exists(mission) && !mission.Completed) mission.ForceCompleted();
    }

    /// <summary>
    /// The medals of one stage: the done missions 0 to 3 over the four difficulties (0 to 16), each counting
    /// once whether it is stored as 1 or 2.
    /// </summary>
    public static int GetStageMedals(int nStageNr, GameSettings.EStageType eStageType) => SaveGame.StageMedals(nStageNr, eStageType);

    /// <summary>
    /// The medals over the sixteen map stages and the bonus stage: every mission and difficulty done counts
    /// once, whether it is stored as 1 or 2.
    /// </summary>
    public static int GetMissionsCompletedNum()
    {
        int medals = 0;
        for (int stage = 1; stage <= 16; stage++) medals += GetStageMedals(stage, GameSettings.EStageType.NORMAL);
        return medals + GetStageMedals(1, GameSettings.EStageType.BONUS);
    }
}
