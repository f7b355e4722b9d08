using System.Globalization;
using Noctaris.Engine.Diagnostics;
using Noctaris.Engine.Physics;
using Noctaris.Progression;
using Noctaris.Tournaments;
using InputApi = Noctaris.Engine.Input.Input;

namespace Noctaris.Core;

/// <summary>
/// The player's settings and the current stage selection, in static members loaded from plain preferences
/// at the first use of the class and written through by each setter (nothing asks the store to flush).
/// It is also the one place that knows how stages are named: scene names, key prefixes per stage type and
/// the status keys ("Stage3Status": 0 locked or absent, 1 unlocked, 2 completed). The hub writes the
/// selection before a stage loads; the stage and every in-stage part read it. Stored values are taken as
/// they are (no range checks). Main thread only.
/// </summary>
public static class GameSettings
{
    /// <summary>The steering mode.</summary>
    public enum EControlType
    {
        TOUCH = 0,
        RELATIVE_TOUCH = 1,
        JOYSTICK = 2,
    }

    /// <summary>The kind of stage selected.</summary>
    public enum EStageType
    {
        NORMAL = 0,
        BONUS = 1,
        TOURNAMENT = 2,
    }

    private const string KeySfxVolume = "SfxVolume";
    private const string KeyMusicVolume = "MusicVolume";
    private const string KeyDifficulty = "Difficulty";
    private const string KeyControlType = "ControlType";
    private const string KeySelectedStage = "SelectedStage";
    private const string KeySelectedStageType = "SelectedStageType";
    private const string KeySelectedShip = "SelectedShip";
    private const string KeySelectedTournamentType = "SelectedTournamentType";
    private const string KeySelectedLanguage = "SelectedLanguage";

    /// <summary>The stage count that the consecutive-progress queries look at.</summary>
    private const int MaxCountedStages = 13;

    // Several of these are read directly by other parts (the selected stage, ship and difficulty, the
    // layout flag); the class's static constructor loads them before any such read.
    public static float m_fSfxVolume;
    public static float m_fMusicVolume;
    public static EControlType m_eControlType;
    public static EGameDifficulty m_eSelectedDifficulty;
    public static int m_nSelectedStage;
    public static EStageType m_eStageType;
    public static Tournament.ETourtnamentType m_eTournamentType;
    public static int m_nSelectedShip;
    public static bool m_bLandscapeMode;
    public static bool m_bCooperativeMode;
    public static float m_fLandscapeModeSpawnOffset;
    public static float m_fSpawnOffset;
    public static bool m_bIsKindleDevice;

    /// <summary>Public tuning value.</summary>
    public static float GlobalAggression;

    public static int m_nWaterLayer;
    public static int m_nEnemyLayer;
    public static int m_nDynamicShadowsLayer;
    public static int m_nDefaultLayer;

    static GameSettings()
    {
        Load();
    }

    /// <summary>Raised with the new volume every time <see cref="SfxVolume"/> is set.</summary>
    public static event Action<float>? EventSfxMaxVolumeChanged;

    /// <summary>Raised with the new volume every time <see cref="MusicVolume"/> is set.</summary>
    public static event Action<float>? EventMusicMaxVolumeChanged;

    /// <summary>Raised when <see cref="ControlType"/> changes.</summary>
    public static event Action<EControlType>? EventControlTypeChanged;

    /// <summary>Holds the volume, writes its key and raises the volume event, every time.</summary>
    public static float SfxVolume
    {
        get => m_fSfxVolume;
        set
        {
            m_fSfxVolume = value;
            PlayerPrefsWrapper.SetFloat(KeySfxVolume, value);
            EventSfxMaxVolumeChanged?.Invoke(value);
        }
    }

    /// <inheritdoc cref="SfxVolume"/>
    public static float MusicVolume
    {
        get => m_fMusicVolume;
        set
        {
            m_fMusicVolume = value;
            PlayerPrefsWrapper.SetFloat(KeyMusicVolume, value);
            EventMusicMaxVolumeChanged?.Invoke(value);
        }
    }

    /// <summary>
    /// On a change: holds the mode, writes it unless it is JOYSTICK (so the next launch starts with the last
    /// touch mode), and raises <see cref="EventControlTypeChanged"/>.
    /// </summary>
    public static EControlType ControlType
    {
        get => m_eControlType;
        set
        {
            if (m_eControlType == value) return;
            m_eControlType = value;
            if (value != EControlType.JOYSTICK) PlayerPrefsWrapper.SetInt(KeyControlType, (int)value);
            EventControlTypeChanged?.Invoke(value);
        }
    }

    public static EGameDifficulty SelectedDifficulty
    {
        get => m_eSelectedDifficulty;
        set
        {
            m_eSelectedDifficulty = value;
            PlayerPrefsWrapper.SetInt(KeyDifficulty, (int)value);
        }
    }

    /// <summary>The selected stage number (stages count from 1).</summary>
    public static int SelectedStage
    {
        get => m_nSelectedStage;
        set
        {
            m_nSelectedStage = value;
            PlayerPrefsWrapper.SetInt(KeySelectedStage, value);
        }
    }

    public static EStageType SelectedStageType
    {
        get => m_eStageType;
        set
        {
            m_eStageType = value;
            PlayerPrefsWrapper.SetInt(KeySelectedStageType, (int)value);
        }
    }

    public static int SelectedShip
    {
        get => m_nSelectedShip;
        set
        {
            m_nSelectedShip = value;
            PlayerPrefsWrapper.SetInt(KeySelectedShip, value);
        }
    }

    public static Tournament.ETourtnamentType SelectedTournamentType
    {
        get => m_eTournamentType;
        set
        {
            m_eTournamentType = value;
            PlayerPrefsWrapper.SetInt(KeySelectedTournamentType, (int)value);
        }
    }

    /// <summary>The stored language entry (1, English, when unset), read at each access.</summary>
    public static int SelectedLanguage => PlayerPrefsWrapper.GetInt(KeySelectedLanguage, 1);

    /// <summary>Co-operative play; memory only.</summary>
    public static bool CooperativeMode
    {
        get => m_bCooperativeMode;
        set => m_bCooperativeMode = value;
    }

    public static bool LandscapeMode => m_bLandscapeMode;

    public static float SpawnOffset => m_fSpawnOffset;

    public static bool IsKindleDevice => m_bIsKindleDevice;

    /// <summary>Whether touches report pressure on this device.</summary>
    public static bool TouchPressureSupported => InputApi.TouchPressureSupported;

    /// <summary>Always false; setting it is ignored.</summary>
    public static bool UnlockAll
    {
        get => false;
        set { }
    }

    /// <inheritdoc cref="UnlockAll"/>
    public static bool GodMode
    {
        get => false;
        set { }
    }

    public static int WaterLayer => CachedLayer(ref m_nWaterLayer, "Water");

    public static int DefaultLayer => CachedLayer(ref m_nDefaultLayer, "Default");

    public static int EnemyLayer => CachedLayer(ref m_nEnemyLayer, "Enemy");

    public static int DynamicShadowsLayer => CachedLayer(ref m_nDynamicShadowsLayer, "DynamicShadows");

    public static bool IsSelectedNormalStage => m_eStageType == EStageType.NORMAL;

    public static bool IsSelectedBonusStage => m_eStageType == EStageType.BONUS;

    public static bool IsSelectedTournamentStage => m_eStageType == EStageType.TOURNAMENT;

    /// <summary>The prefix of the selected stage type.</summary>
    public static string StageNamePrefix => GetStageNamePrefix(m_eStageType);

    /// <summary>
    /// The selected stage's name: "Stage_Tournament" and the selected tournament's level id for a
    /// tournament, else the type's prefix and the selected stage number ("Stage_7", "Stage_Bonus1").
    /// </summary>
    public static string SelectedStageName
    {
        get
        {
            switch (m_eStageType)
            {
                case EStageType.TOURNAMENT:
                    // No tournament manager is made while the application quits; the schedule's own
                    // fallback level is 1.
                    int level = Tournament.singleton?.LevelID(m_eTournamentType) ?? 1;
                    return GetStageNamePrefix(EStageType.TOURNAMENT) + level.ToString(CultureInfo.InvariantCulture);
                case EStageType.NORMAL:
                case EStageType.BONUS:
                    return GetStageNamePrefix(m_eStageType) + m_nSelectedStage.ToString(CultureInfo.InvariantCulture);
                default:
                    Log.Error("Nieznany Typ ! Trzeba uzupełnić");
                    return GetStageNamePrefix(m_eStageType) + m_nSelectedStage.ToString(CultureInfo.InvariantCulture);
            }
        }
    }

    /// <summary>"_16_9" in the landscape layout, otherwise empty.</summary>
    public static string FileNameExtension => m_bLandscapeMode ? "_16_9" : "";

    /// <summary>The scene to load: the selected stage's name, with the layout extension except for bonus stages.</summary>
    public static string SelectedStageFileName =>
        m_eStageType == EStageType.BONUS ? SelectedStageName : SelectedStageName + FileNameExtension;

    /// <summary>Writes both volume keys.</summary>
    public static void SaveConfig()
    {
        PlayerPrefsWrapper.SetFloat(KeySfxVolume, m_fSfxVolume);
        PlayerPrefsWrapper.SetFloat(KeyMusicVolume, m_fMusicVolume);
    }

    /// <summary>The scene and key prefix of a stage type: "Stage_", "Stage_Bonus", "Stage_Tournament".</summary>
    public static string GetStageNamePrefix(EStageType eStageType)
    {
        switch (eStageType)
        {
            case EStageType.NORMAL: return "Stage_";
            case EStageType.BONUS: return "Stage_Bonus";
            case EStageType.TOURNAMENT: return "Stage_Tournament";
            default:
                Log.Error("DialogQuitStage -> GetStageName -> Nieznany Typ! Uzupelnic!");
                return "Stage";
        }
    }

    /// <summary>The status-key prefix of a stage type: "Stage", "StageB", "StageT".</summary>
    public static string GetStageStatusPrefix(EStageType eStageType)
    {
        switch (eStageType)
        {
            case EStageType.NORMAL: return "Stage";
            case EStageType.BONUS: return "StageB";
            case EStageType.TOURNAMENT: return "StageT";
            default:
                Log.Error("DialogQuitStage -> GetStageName -> Nieznany Typ! Uzupelnic!");
                return "Stage";
        }
    }

    /// <summary>The plain key of a stage's status: prefix, number and "Status" ("Stage3Status", "StageB1Status").</summary>
    public static string GetStageStatusKey(EStageType eStageType, int nStageNr) =>
        GetStageStatusPrefix(eStageType) + nStageNr.ToString(CultureInfo.InvariantCulture) + "Status";

    public static bool GetIsStageCompleted(EStageType eStageType, int nStageNr) =>
        PlayerPrefsWrapper.GetInt(GetStageStatusKey(eStageType, nStageNr), 0) == 2;

    public static bool IsStageUnlocked(EStageType eStageType, int nStageNr) =>
        PlayerPrefsWrapper.GetInt(GetStageStatusKey(eStageType, nStageNr), 0) > 0;

    public static void SetStageCompleted(EStageType eStageType, int nStageNr) =>
        PlayerPrefsWrapper.SetInt(GetStageStatusKey(eStageType, nStageNr), 2);

    /// <summary>How many normal stages from stage 1 on are completed without a gap (0 to 13).</summary>
    public static int GetMaxStageCompleted()
    {
        int n = 0;
        while (n < MaxCountedStages && GetIsStageCompleted(EStageType.NORMAL, n + 1)) n++;
        return n;
    }

    /// <summary>How many normal stages from stage 1 on are unlocked without a gap (0 to 13).</summary>
    public static int GetMaxStageUnlocked()
    {
        int n = 0;
        while (n < MaxCountedStages && IsStageUnlocked(EStageType.NORMAL, n + 1)) n++;
        return n;
    }

    /// <summary>
    /// The hardest difficulty open on a stage: every four of its medals open the next one, and Nightmare
    /// opens only once normal stage 13 is completed.
    /// </summary>
    public static EGameDifficulty GetMaxStageDifficulty(EStageType eStageType, int nStageNr)
    {
        int cap = SaveGame.NightmareUnlocked ? 3 : 2;
        int medals = MissionsManager.GetStageMedals(nStageNr, eStageType);
        return (EGameDifficulty)Math.Min(cap, (int)MathF.Floor(medals * 0.25f));
    }

    /// <summary>Sets every field to its initial value and reads the stored settings.</summary>
    internal static void Load()
    {
        m_fSfxVolume = 1f;
        m_fMusicVolume = 0.7f;
        m_eControlType = EControlType.TOUCH;
        m_eSelectedDifficulty = EGameDifficulty.Default;
        m_nSelectedStage = 0;
        m_eStageType = EStageType.NORMAL;
        m_eTournamentType = Tournament.ETourtnamentType.NORMAL;
        m_nSelectedShip = 0;
        m_bLandscapeMode = false;
        m_bCooperativeMode = false;
        m_fLandscapeModeSpawnOffset = 0.5f;
        m_fSpawnOffset = 0f;
        m_bIsKindleDevice = false;
        GlobalAggression = 10f;
        m_nWaterLayer = m_nEnemyLayer = m_nDynamicShadowsLayer = m_nDefaultLayer = -1;

        m_fSfxVolume = PlayerPrefsWrapper.GetFloat(KeySfxVolume, 1f);
        m_fMusicVolume = PlayerPrefsWrapper.GetFloat(KeyMusicVolume, 0.7f);
        m_eSelectedDifficulty = (EGameDifficulty)PlayerPrefsWrapper.GetInt(KeyDifficulty, 0);
        m_eControlType = (EControlType)PlayerPrefsWrapper.GetInt(KeyControlType, 0);
        m_nSelectedStage = PlayerPrefsWrapper.GetInt(KeySelectedStage, 1);
        m_eStageType = (EStageType)PlayerPrefsWrapper.GetInt(KeySelectedStageType, 0);
        m_nSelectedShip = PlayerPrefsWrapper.GetInt(KeySelectedShip, 0);
        m_eTournamentType = (Tournament.ETourtnamentType)PlayerPrefsWrapper.GetInt(KeySelectedTournamentType, 0);

        // The layout is portrait only; in landscape the spawn offset would take the landscape value.
        m_bLandscapeMode = false;

        // A launch never starts with a tournament selected: its schedule is not known yet.
        if (m_eStageType == EStageType.TOURNAMENT)
        {
            SelectedStageType = EStageType.NORMAL;
            SelectedStage = 1;
        }
    }

    /// <summary>Drops every subscriber and loads again from the current store (tests).</summary>
    internal static void ResetForTests()
    {
        EventSfxMaxVolumeChanged = null;
        EventMusicMaxVolumeChanged = null;
        EventControlTypeChanged = null;
        Load();
    }

    private static int CachedLayer(ref int cached, string name)
    {
        if (cached < 0) cached = Layers.NameToLayer(name);
        return cached;
    }
}
