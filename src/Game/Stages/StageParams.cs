using System.Globalization;
using Noctaris.Core;
using Noctaris.Engine.Assets;

namespace Noctaris.Stages;

using Noctaris.Play;

/// <summary>
/// The per-stage tuning table, kept across scenes: one row per stage scene with the enemies' durability per
/// difficulty, the enemy bullet speed, the medals that unlock the stage, the distance bonus and the shader
/// warmer's name. When a stage announces itself (<see cref="Stage.EventStageLoaded"/>) the matching row is
/// copied into the current values that enemies, bullets, endless laps and the stage read.
/// <para>The rows are <see cref="_Stages"/> from scene data followed by those of the content table
/// <see cref="_TablePath"/> (content/tables, see <see cref="StageParamsTable"/>); the first row of a name wins.</para>
/// </summary>
public class StageParams : TSingleton<StageParams>
{
    /// <summary>The table read when scene data names none.</summary>
    public const string DefaultTablePath = "StageParams";

    /// <summary>One stage's row.</summary>
    [Serializable]
    public sealed class StageInfo
    {
        /// <summary>The stage scene's name: the type's prefix and the stage number or tournament level id.</summary>
        public string _Name = string.Empty;

        /// <summary>Stage number of the row; nothing reads it.</summary>
        public int _StageNo = 1;

        public float _DurabilityMultiplierNormal = 1f;
        public float _DurabilityMultiplierHard = 1f;
        public float _DurabilityMultiplierInsane = 1f;
        public float _DurabilityMultiplierNightmare = 1f;

        /// <summary>Enemy bullet speed multiplier.</summary>
        public float _BulletsSpeedMultipier = 1f;

        /// <summary>Medals needed to unlock the stage (read by the stage map).</summary>
        public int _MedalsToUnlock;

        /// <summary>The stage's full distance bonus.</summary>
        public int _DistanceBonusScore;

        /// <summary>Name of the shader-warmer template under "ShaderWarmers/".</summary>
        public string? _ShaderWarmerName;
    }

    /// <summary>Rows given by scene data.</summary>
    [Setting] public StageInfo[] _Stages = Array.Empty<StageInfo>();

    /// <summary>Content table whose rows follow <see cref="_Stages"/>; empty for none.</summary>
    [Setting] public string _TablePath = DefaultTablePath;

    public string? m_strLoadedStageName;
    public string? m_strShaderWarmerName;
    public EGameDifficulty m_eLoadedStageDifficulty = EGameDifficulty.Default;
    public float m_fDurabilityMultiplier = 1f;
    public float m_fBulletsSpeedMultipier = 1f;
    public int m_nMedalsToUnlock;
    public int m_nDistanceBonusScore;
    public readonly Dictionary<string, StageInfo> m_vStagesDictionary = new(StringComparer.Ordinal);

    /// <summary>Enemies and bosses multiply their health by it; endless laps raise it.</summary>
    public float DurabilityMultiplier
    {
        get => m_fDurabilityMultiplier;
        set => m_fDurabilityMultiplier = value;
    }

    public float BulletsSpeedMultipierBase => m_fBulletsSpeedMultipier;

    /// <summary>
    /// Enemy guns multiply their bullet speed by it: the row's multiplier times the selected copilot's bullet
    /// speed factor. Setting it sets the row's part.
    /// </summary>
    public float BulletsSpeedMultipier
    {
        get => m_fBulletsSpeedMultipier * RunRecord.BulletSpeedMultiplier;
        set => m_fBulletsSpeedMultipier = value;
    }

    public string? StageShaderWarmerName => m_strShaderWarmerName;

    public int DistanceBonusScore => m_nDistanceBonusScore;

    public int MedalsToUnlock => m_nMedalsToUnlock;

    /// <summary>True when a row of that stage name exists.</summary>
    public bool HasStage(string strStageName) => strStageName is not null && m_vStagesDictionary.ContainsKey(strStageName);

    /// <summary>The medals that unlock a stage of a type; 0 without a row.</summary>
    public int StageMedalsToUnlock(int nStageNum, GameSettings.EStageType eStageType)
    {
        string name = GameSettings.GetStageNamePrefix(eStageType) + nStageNum.ToString(CultureInfo.InvariantCulture);
        return m_vStagesDictionary.TryGetValue(name, out var row) ? row._MedalsToUnlock : 0;
    }

    /// <summary>
    /// Applies the row of <paramref name="strStageName"/> for <paramref name="eDifficulty"/>. The same normal
    /// or bonus stage on the same difficulty keeps the values in force (endless laps may have raised them);
    /// tournament stages are applied every time. A name without a row is logged and changes nothing.
    /// </summary>
    public void EvStageLoaded(string strStageName, EGameDifficulty eDifficulty)
    {
        if (strStageName == m_strLoadedStageName && eDifficulty == m_eLoadedStageDifficulty
            && GameSettings.m_eStageType != GameSettings.EStageType.TOURNAMENT)
            return;

        if (strStageName is null || !m_vStagesDictionary.TryGetValue(strStageName, out var row))
        {
            EngineLog.Error(string.Format(CultureInfo.InvariantCulture, "StageParams - Stage \"{0}\" key not exists!", strStageName));
            return;
        }

        m_strLoadedStageName = strStageName;
        m_eLoadedStageDifficulty = eDifficulty;
        m_strShaderWarmerName = row._ShaderWarmerName;
        m_fBulletsSpeedMultipier = row._BulletsSpeedMultipier;
        m_nMedalsToUnlock = row._MedalsToUnlock;
        m_nDistanceBonusScore = row._DistanceBonusScore;
        m_fDurabilityMultiplier = eDifficulty switch
        {
            EGameDifficulty.Nightmare => row._DurabilityMultiplierNightmare,
            EGameDifficulty.Insane => row._DurabilityMultiplierInsane,
            EGameDifficulty.Hard => row._DurabilityMultiplierHard,
            _ => row._DurabilityMultiplierNormal,
        };
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        if (!IsRegisteredInstance) return;
        KeepAcrossScenes(GameObject);

        AddRows(_Stages);
        if (!string.IsNullOrEmpty(_TablePath))
        {
            var table = Resources.Load<StageParamsTable>(_TablePath);
            if (table is not null) AddRows(table.Rows);
        }

        Stage.OnEventStageLoaded(this, EvStageLoaded);

        // A table made inside a stage scene after the stage announced itself still applies that stage (the menu has none).
        string scene = World.Current.ActiveScene.Name;
        if (scene != ns.Scenes.TITLE_SCREEN && scene != ns.Scenes.SELECT_STAGE) EvStageLoaded(scene, GameSettings.m_eSelectedDifficulty);
    }

    private void AddRows(IReadOnlyList<StageInfo>? rows)
    {
        if (rows is null) return;
        for (int i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            if (row is null) continue;
            if (!m_vStagesDictionary.TryAdd(row._Name ?? string.Empty, row))
                EngineLog.Error("StageParams - duplicated entry: " + row._Name);
        }
    }
}
