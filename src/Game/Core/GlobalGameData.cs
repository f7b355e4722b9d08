using System.Globalization;
using Noctaris.Engine.Assets;

namespace Noctaris.Core;

/// <summary>
/// The gameplay tuning shared by the stage, the ship, weapons, enemies and menus: the four difficulty
/// records, points and end-of-stage bonuses, upgrade and carried-charge limits, fire-rate tuning, a few
/// colours, the factors that stretch wave trajectories on tall screens, the stage counts per type and the
/// sum of the stage high scores. The tuning values are settings that scene data gives; the object the
/// scene provides survives scene loads.
/// </summary>
public class GlobalGameData : TSingleton<GlobalGameData>
{
    /// <summary>The template whose difficulty records a manager made on demand takes.</summary>
    public const string TemplatePath = "Singletons/GlobalGameData";

    public const int TOTAL_NUM_STAGES = 16;
    public const int TOTAL_NUM_BONUS_STAGES = 1;
    public const int TOTAL_NUM_TOURNAMENT_STAGES = 1;

    [Setting] public Vector2 _MinMaxSpeedMultipier = new(0.5f, 1f);
    [Setting] public float _UpgradedFireRateMultipier = 2f;
    [Setting] public float _ShieldPowerupProbability = 0.5f;
    [Setting] public int _MaxUpgradeVal = 10;
    [Setting] public float _FireRateUpgradeProbabilityIncrement = 0.05f;
    [Setting] public Color _FlashTargetColor;
    [Setting] public Color _FlashFadeColor;
    [Setting] public Color _GuiAmbientColor;
    [Setting] public int _PointsForStar = 50;
    [Setting] public int _BonusPointsForAllStars = 2000;
    [Setting] public int _PointsForSavedPeople = 500;
    [Setting] public int _BonusPointsForSavedPeople = 4000;
    [Setting] public int _PointsForDestroyedObjects = 100;
    [Setting] public int _BonusPointsForDestroyedObjects = 6000;
    [Setting] public int _BonusPointsForUntouched = 5000;

    // Scene data gives the four records; a manager made on demand takes them from its template, and only
    // without content do they stay neutral (every multiplier 1).
    [Setting] public DifficultyLevel difficultyNormal = new();
    [Setting] public DifficultyLevel difficultyHard = new();
    [Setting] public DifficultyLevel difficultyInsane = new();
    [Setting] public DifficultyLevel difficultyNightmare = new();

    [Setting] public int _MaxNumCollectedMegaBomb = 3;
    [Setting] public int _MaxNumCollectedLaser = 5;
    [Setting] public int _MaxNumCollectedEnergyShield = 5;
    [Setting] public int _StarsForOwnedShipPart = 500;
    [Setting] public int _PointsForPowerStation = 1000;
    [Setting] public float _NightmareExtraEnemiesPerWave = 0.3f;

    private DifficultyLevel? m_TournamentDifficulty;
    private Vector3 m_vTrajectoryScale = Vector3.One;
    private float m_fPlanesSpeedMultiplier = 1f;
    private float m_fPlanesDistanceMultiplier = 1f;

    /// <summary>
    /// The tournament's difficulty record: on first use a separate copy of <see cref="difficultyNormal"/>,
    /// then changed by the wave looper on each endless lap.
    /// </summary>
    public DifficultyLevel TournamentDifficulty
    {
        get
        {
            if (m_TournamentDifficulty is null)
            {
                m_TournamentDifficulty = new DifficultyLevel();
                m_TournamentDifficulty.CopyFrom(difficultyNormal);
            }
            return m_TournamentDifficulty;
        }
    }

    /// <summary>Stretch of wave trajectories; only the depth (z) changes, on screens taller than 9:16.</summary>
    public Vector3 TrajectoryScale => m_vTrajectoryScale;

    public float PlanesSpeedMultiplier => m_fPlanesSpeedMultiplier;

    public float PlanesDistanceMultiplier => m_fPlanesDistanceMultiplier;

    /// <summary>
    /// The sum of the secure stage high scores "Stage_" + n + "_HiS" for the normal stages and
    /// "Stage_Bonus1_HiS" (each 0 when absent).
    /// </summary>
    public static long GlobalHiScore
    {
        get
        {
            // Seventeen stage records of up to 2^31 each do not fit in 32 bits.
            long sum = 0;
            string normal = GameSettings.GetStageNamePrefix(GameSettings.EStageType.NORMAL);
            for (int n = 1; n <= TOTAL_NUM_STAGES; n++)
                sum += PlayerPrefsWrapper.GetLongSecure(normal + n.ToString(CultureInfo.InvariantCulture) + "_HiS", 0);
            string bonus = GameSettings.GetStageNamePrefix(GameSettings.EStageType.BONUS);
            sum += PlayerPrefsWrapper.GetLongSecure(bonus + "1_HiS", 0);
            return sum;
        }
    }

    /// <summary>The number of stages of a type: 16 normal, 1 bonus, 1 tournament.</summary>
    public static int GetMaxNumStages(GameSettings.EStageType eStageType)
    {
        switch (eStageType)
        {
            case GameSettings.EStageType.NORMAL: return TOTAL_NUM_STAGES;
            case GameSettings.EStageType.BONUS: return TOTAL_NUM_BONUS_STAGES;
            case GameSettings.EStageType.TOURNAMENT: return TOTAL_NUM_TOURNAMENT_STAGES;
            default:
                Noctaris.Engine.Diagnostics.Log.Error("Game Settings GetMaxNumStages -> an unknown stage type.");
                return TOTAL_NUM_STAGES;
        }
    }

    /// <summary>
    /// The difficulty record in force: on a tournament stage always the tournament record, whatever the
    /// mode; otherwise the mode's record, with <see cref="difficultyNormal"/> for Default and any other value.
    /// </summary>
    public DifficultyLevel GetDifficultyLevel(EGameDifficulty mode)
    {
        if (GameSettings.IsSelectedTournamentStage) return TournamentDifficulty;
        return mode switch
        {
            EGameDifficulty.Hard => difficultyHard,
            EGameDifficulty.Insane => difficultyInsane,
            EGameDifficulty.Nightmare => difficultyNightmare,
            _ => difficultyNormal,
        };
    }

    public float GetStarsMultiplier(EGameDifficulty eDifficulty) => GetDifficultyLevel(eDifficulty).starsMultiplier;

    public float GetDamageMultiplier(EGameDifficulty eDifficulty) => GetDifficultyLevel(eDifficulty).damageMultiplier;

    public float GetScoreMultiplier(EGameDifficulty eDifficulty) => GetDifficultyLevel(eDifficulty).scoreMultiplier;

    /// <summary>Copies the four values of <see cref="difficultyNormal"/> into the tournament record.</summary>
    public void ResetTournament() => TournamentDifficulty.CopyFrom(difficultyNormal);

    protected override void OnCreate()
    {
        base.OnCreate();
        if (!IsRegisteredInstance) return;
        KeepAcrossScenes(GameObject);
        if (AllNeutral()) TakeTemplateRecords();

        // Above 1 only on screens taller than about 1.94 times their width.
        float x = (ScreenManager.AspectMultiplier - 1f) * 0.25f + 1f;
        m_vTrajectoryScale.Z = x;
        m_fPlanesSpeedMultiplier = x;
        m_fPlanesDistanceMultiplier = x;
    }

    private bool AllNeutral() =>
        IsNeutral(difficultyNormal) && IsNeutral(difficultyHard) && IsNeutral(difficultyInsane) && IsNeutral(difficultyNightmare);

    private static bool IsNeutral(DifficultyLevel d) =>
        d.damageMultiplier == 1f && d.scoreMultiplier == 1f && d.starsMultiplier == 1f && d.scrollMultiplier == 1f;

    /// <summary>The difficulty records of the template "Singletons/GlobalGameData", for a manager made on demand.</summary>
    private void TakeTemplateRecords()
    {
        var template = Resources.Load<GlobalGameData>(TemplatePath);
        if (template is null || ReferenceEquals(template, this)) return;
        difficultyNormal.CopyFrom(template.difficultyNormal);
        difficultyHard.CopyFrom(template.difficultyHard);
        difficultyInsane.CopyFrom(template.difficultyInsane);
        difficultyNightmare.CopyFrom(template.difficultyNightmare);
    }
}
