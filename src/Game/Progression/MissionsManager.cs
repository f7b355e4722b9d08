using System.Globalization;
using Noctaris.Core;

namespace Noctaris.Progression;

/// <summary>
/// The stage missions and their stored results (medals). A mission's plain int key holds 0 (or nothing)
/// when not done, 2 when done in the last run and 1 when done and shown; any value above 0 is a medal.
/// Only the key naming and the medal count live here so far.
/// </summary>
public class MissionsManager : TSingleton<MissionsManager>
{
    /// <summary>Missions counted per stage and difficulty.</summary>
    private const int MissionsPerDifficulty = 4;

    /// <summary>Difficulties counted per stage.</summary>
    private const int DifficultiesPerStage = 4;

    /// <summary>
    /// The key of one stage mission: "MIS_" (normal), "MIS_B" (bonus) or "MIS_T" (tournament), the stage
    /// number, "_", the mission index, "_" and the difficulty value ("MIS_7_2_2", "MIS_B1_0_0").
    /// </summary>
    public static string GetNameForMission(int nStageNr, int mission, EGameDifficulty eDifficulty, GameSettings.EStageType eStageType)
    {
        string prefix;
        switch (eStageType)
        {
            case GameSettings.EStageType.NORMAL: prefix = "MIS_"; break;
            case GameSettings.EStageType.TOURNAMENT: prefix = "MIS_T"; break;
            case GameSettings.EStageType.BONUS: prefix = "MIS_B"; break;
            default:
                Noctaris.Engine.Diagnostics.Log.Error("MissionsManager -> GetNameForMission -> Nieznany Typ! Uzupelnic!");
                prefix = "MIS_";
                break;
        }
        return string.Create(CultureInfo.InvariantCulture, $"{prefix}{nStageNr}_{mission}_{(int)eDifficulty}");
    }

    /// <summary>The stage missions of the running stage and difficulty, in order.</summary>
    public List<TMission> _Missions = new();

    /// <summary>Takes the running stage's missions, each completed when its stored result holds a medal.</summary>
    protected override void OnCreate()
    {
        base.OnCreate();
        if (!IsRegisteredInstance) return;
        LoadStageMissions(GameSettings.m_nSelectedStage, GameSettings.m_eSelectedDifficulty, GameSettings.m_eStageType);
    }

    /// <summary>Replaces <see cref="_Missions"/> with the four missions of a stage and difficulty and their stored results.</summary>
    public void LoadStageMissions(int nStageNr, EGameDifficulty eDifficulty, GameSettings.EStageType eStageType)
    {
        _Missions.Clear();
        for (int mission = 0; mission < MissionsPerDifficulty; mission++)
        {
            string key = GetNameForMission(nStageNr, mission, eDifficulty, eStageType);
            _Missions.Add(new TMission { m_strSaveKey = key, m_bCompleted = PlayerPrefsWrapper.GetInt(key, 0) > 0 });
        }
    }

    /// <summary>The number of the running stage's missions that are completed.</summary>
    public int GetMultiplier()
    {
        int n = 0;
        for (int i = 0; i < _Missions.Count; i++)
            if (_Missions[i].m_bCompleted) n++;
        return n;
    }

    /// <summary>Every mission of the running stage is completed (false without missions).</summary>
    public bool AllMissionCompleted => _Missions.Count > 0 && GetMultiplier() == _Missions.Count;

    /// <summary>
    /// The medals of one stage: the done missions 0 to 3 over the four difficulties (0 to 16), each counting
    /// once whether it is stored as 1 or 2.
    /// </summary>
    public static int GetStageMedals(int nStageNr, GameSettings.EStageType eStageType)
    {
        int medals = 0;
        for (int mission = 0; mission < MissionsPerDifficulty; mission++)
        {
            for (int difficulty = 0; difficulty < DifficultiesPerStage; difficulty++)
            {
                string key = GetNameForMission(nStageNr, mission, (EGameDifficulty)difficulty, eStageType);
                if (PlayerPrefsWrapper.GetInt(key, 0) > 0) medals++;
            }
        }
        return medals;
    }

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
