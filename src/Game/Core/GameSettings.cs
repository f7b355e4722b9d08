using System.Globalization;
using Noctaris.Engine.Diagnostics;
using Noctaris.Tournaments;

namespace Noctaris.Core;

/// <summary>
/// The player's settings and the current stage selection, in static members that belong to the current
/// world: loaded from its plain preferences at the first use there and written through by each setter
/// (nothing asks the store to flush). It is also the one place that knows how stages are named: scene names, key prefixes per stage type and
/// the status keys ("Stage3Status": 0 locked or absent, 1 unlocked, 2 completed). The hub writes the
/// selection before a stage loads; the stage and every in-stage part read it. A stored choice outside its
/// range (a difficulty, control type, stage type, tournament type or language that does not exist, a stage
/// beyond the type's count, a ship without a template) is logged and replaced by its default, and volumes
/// are kept within 0..1, so one damaged entry cannot make the game unplayable. Main thread only.
/// </summary>
public static partial class GameSettings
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

    private const float DefaultSfxVolume = 1f;
    private const float DefaultMusicVolume = 0.7f;

    /// <summary>The language entries a player can select: English (1, the default) to Arabic (15).</summary>
    private const int DefaultLanguage = 1;
    private const int LastLanguage = 15;

    [WorldLocal] private static partial int? m_nReportedLanguage { get; set; }
    static partial void OnStaticsCreated(Statics s) => Load(s);

    [WorldLocal] public static partial float m_fSfxVolume { get; set; }
    [WorldLocal] public static partial float m_fMusicVolume { get; set; }
    [WorldLocal] public static partial EControlType m_eControlType { get; set; }
    [WorldLocal] public static partial EGameDifficulty m_eSelectedDifficulty { get; set; }
    [WorldLocal] public static partial int m_nSelectedStage { get; set; }
    [WorldLocal] public static partial EStageType m_eStageType { get; set; }
    [WorldLocal] public static partial Tournament.ETourtnamentType m_eTournamentType { get; set; }

    /// <summary>
    /// The level a tournament type plays now, as the tournament manager answers it; the manager sets this when
    /// it is created. Without one the level is 1, the schedule's own fallback.
    /// </summary>
    [WorldLocal] public static partial Func<Tournament.ETourtnamentType, int>? TournamentLevel { get; set; }
    [WorldLocal] public static partial int m_nSelectedShip { get; set; }
    [WorldLocal] public static partial bool m_bLandscapeMode { get; set; }
    [WorldLocal] public static partial bool m_bCooperativeMode { get; set; }
    [WorldLocal] public static partial float m_fLandscapeModeSpawnOffset { get; set; }
    [WorldLocal] public static partial float m_fSpawnOffset { get; set; }
    [WorldLocal] public static partial bool m_bIsKindleDevice { get; set; }

    /// <summary>Public tuning value.</summary>
    [WorldLocal] public static partial float GlobalAggression { get; set; }

    [WorldLocal] public static partial int m_nWaterLayer { get; set; }
    [WorldLocal] public static partial int m_nEnemyLayer { get; set; }
    [WorldLocal] public static partial int m_nDynamicShadowsLayer { get; set; }
    [WorldLocal] public static partial int m_nDefaultLayer { get; set; }

    /// <summary>Raised with the new volume every time <see cref="SfxVolume"/> is set.</summary>
    [WorldLocal] public static partial event Action<float>? EventSfxMaxVolumeChanged;

    /// <summary>Raised with the new volume every time <see cref="MusicVolume"/> is set.</summary>
    [WorldLocal] public static partial event Action<float>? EventMusicMaxVolumeChanged;

    /// <summary>Raised when <see cref="ControlType"/> changes.</summary>
    [WorldLocal] public static partial event Action<EControlType>? EventControlTypeChanged;

    /// <summary>
    /// Holds the volume, writes its key and raises the volume event, every time. The value is kept within
    /// 0..1; NaN gives the default.
    /// </summary>
    public static float SfxVolume
    {
        get => S.m_fSfxVolume;
        set
        {
            var s = S;
            s.m_fSfxVolume = StoreVolume(value, DefaultSfxVolume, KeySfxVolume);
            s.EventSfxMaxVolumeChanged?.Invoke(s.m_fSfxVolume);
        }
    }

    /// <inheritdoc cref="SfxVolume"/>
    public static float MusicVolume
    {
        get => S.m_fMusicVolume;
        set
        {
            var s = S;
            s.m_fMusicVolume = StoreVolume(value, DefaultMusicVolume, KeyMusicVolume);
            s.EventMusicMaxVolumeChanged?.Invoke(s.m_fMusicVolume);
        }
    }

    // A volume as both volumes keep it: within 0..1 (NaN gives the default), written to its key.
    private static float StoreVolume(float value, float fallback, string key)
    {
        value = PlayerPrefsWrapper.Clamp(value, fallback, 0f, 1f);
        PlayerPrefsWrapper.SetFloat(key, value);
        return value;
    }

    /// <summary>
    /// On a change: holds the mode, writes it unless it is JOYSTICK (so the next launch starts with the last
    /// touch mode), and raises <see cref="EventControlTypeChanged"/>.
    /// </summary>
    public static EControlType ControlType
    {
        get => S.m_eControlType;
        set
        {
            var s = S;
            if (s.m_eControlType == value) return;
            s.m_eControlType = value;
            if (value != EControlType.JOYSTICK) PlayerPrefsWrapper.SetInt(KeyControlType, (int)value);
            s.EventControlTypeChanged?.Invoke(value);
        }
    }

    public static EGameDifficulty SelectedDifficulty
    {
        get => S.m_eSelectedDifficulty;
        set
        {
            S.m_eSelectedDifficulty = value;
            PlayerPrefsWrapper.SetInt(KeyDifficulty, (int)value);
        }
    }

    /// <summary>The selected stage number (stages count from 1).</summary>
    public static int SelectedStage
    {
        get => S.m_nSelectedStage;
        set
        {
            S.m_nSelectedStage = value;
            PlayerPrefsWrapper.SetInt(KeySelectedStage, value);
        }
    }

    public static EStageType SelectedStageType
    {
        get => S.m_eStageType;
        set
        {
            S.m_eStageType = value;
            PlayerPrefsWrapper.SetInt(KeySelectedStageType, (int)value);
        }
    }

    public static int SelectedShip
    {
        get => S.m_nSelectedShip;
        set
        {
            S.m_nSelectedShip = value;
            PlayerPrefsWrapper.SetInt(KeySelectedShip, value);
        }
    }

    public static Tournament.ETourtnamentType SelectedTournamentType
    {
        get => S.m_eTournamentType;
        set
        {
            S.m_eTournamentType = value;
            PlayerPrefsWrapper.SetInt(KeySelectedTournamentType, (int)value);
        }
    }

    /// <summary>
    /// The stored language entry (1, English, when unset), read at each access. A stored entry that is no
    /// selectable language gives English; it is logged once per value (the key belongs to the localization).
    /// </summary>
    public static int SelectedLanguage
    {
        get
        {
            int stored = PlayerPrefsWrapper.GetInt(KeySelectedLanguage, DefaultLanguage);
            if (stored >= DefaultLanguage && stored <= LastLanguage) return stored;
            var s = S;
            if (s.m_nReportedLanguage != stored)
            {
                s.m_nReportedLanguage = stored;
                Log.Warning($"Stored \"{KeySelectedLanguage}\" = {stored} is outside {DefaultLanguage}..{LastLanguage}; using {DefaultLanguage}.");
            }
            return DefaultLanguage;
        }
    }

    /// <summary>Co-operative play; memory only.</summary>
    public static bool CooperativeMode
    {
        get => S.m_bCooperativeMode;
        set => S.m_bCooperativeMode = value;
    }

    public static bool LandscapeMode => S.m_bLandscapeMode;

    /// <summary>
    /// Landscape mode follows the screen's shape: on the desktop it is on while the window is wider than tall
    /// (started wide or resized). The scenes loaded from then on take their landscape layout where they have one.
    /// </summary>
    public static void FollowScreenShape() =>
        S.m_bLandscapeMode = Screen.Orientation is ScreenOrientation.LandscapeLeft or ScreenOrientation.LandscapeRight;

    /// <summary>
    /// True while the picture itself is laid out wide: landscape mode with a render surface wider than tall.
    /// Scenes without a landscape layout keep their portrait surface in landscape mode, and their pieces that
    /// adapt to a wide layout ask this rather than the mode.
    /// </summary>
    public static bool LandscapeLayout => S.m_bLandscapeMode && Screen.Width > Screen.Height;

    /// <summary>
    /// The scene to load for <paramref name="name"/>: its landscape layout (the name with <see cref="FileNameExtension"/>)
    /// in landscape mode when the game has one, else the scene itself.
    /// </summary>
    public static string LayoutScene(string name)
    {
        if (!S.m_bLandscapeMode) return name;
        string wide = name + FileNameExtension;
        return World.Current.SceneExists(wide) ? wide : name;
    }

    public static float SpawnOffset => S.m_fSpawnOffset;

    public static bool IsKindleDevice => S.m_bIsKindleDevice;

    /// <summary>Whether touches report pressure on this device.</summary>
    public static bool TouchPressureSupported => Input.TouchPressureSupported;

    /// <summary>Always false: this build unlocks nothing by a switch.</summary>
    public static bool UnlockAll => false;

    /// <summary>Always false: this build has no invulnerability switch.</summary>
    public static bool GodMode => false;

    public static int WaterLayer => CachedLayer(ref S.m_nWaterLayer, "Water");

    public static int DefaultLayer => CachedLayer(ref S.m_nDefaultLayer, "Default");

    public static int EnemyLayer => CachedLayer(ref S.m_nEnemyLayer, "Enemy");

    public static int DynamicShadowsLayer => CachedLayer(ref S.m_nDynamicShadowsLayer, "DynamicShadows");

    public static bool IsSelectedNormalStage => S.m_eStageType == EStageType.NORMAL;

    public static bool IsSelectedBonusStage => S.m_eStageType == EStageType.BONUS;

    public static bool IsSelectedTournamentStage => S.m_eStageType == EStageType.TOURNAMENT;

    /// <summary>The prefix of the selected stage type.</summary>
    public static string StageNamePrefix => GetStageNamePrefix(S.m_eStageType);

    /// <summary>
    /// The selected stage's name: "Stage_Tournament" and the selected tournament's level id for a
    /// tournament, else the type's prefix and the selected stage number ("Stage_7", "Stage_Bonus1").
    /// </summary>
    public static string SelectedStageName
    {
        get
        {
            var s = S;
            switch (s.m_eStageType)
            {
                case EStageType.TOURNAMENT:
                    // Without a tournament manager (none is made while the application quits) the
                    // schedule's own fallback level is 1.
                    int level = s.TournamentLevel?.Invoke(s.m_eTournamentType) ?? 1;
                    return GetStageNamePrefix(EStageType.TOURNAMENT) + level.ToString(CultureInfo.InvariantCulture);
                case EStageType.NORMAL:
                case EStageType.BONUS:
                    return GetStageNamePrefix(s.m_eStageType) + s.m_nSelectedStage.ToString(CultureInfo.InvariantCulture);
                default:
                    Log.Error("GameSettings: an unknown stage type.");
                    return GetStageNamePrefix(s.m_eStageType) + s.m_nSelectedStage.ToString(CultureInfo.InvariantCulture);
            }
        }
    }

    /// <summary>"_16_9" in the landscape layout, otherwise empty.</summary>
    public static string FileNameExtension => S.m_bLandscapeMode ? "_16_9" : "";

    /// <summary>The scene to load: the selected stage's name, with the layout extension except for bonus stages.</summary>
    public static string SelectedStageFileName =>
        S.m_eStageType == EStageType.BONUS ? SelectedStageName : LayoutScene(SelectedStageName);

    /// <summary>Resource path prefix of the ship templates.</summary>
    public const string PlayerShipsFolder = "PlayerShips/";

    /// <summary>Resource path of a selectable ship's template: ship 0 is "PlayerShips/PlayerShip1".</summary>
    public static string PlayerShipPath(int ship) =>
        PlayerShipsFolder + "PlayerShip" + (ship + 1).ToString(CultureInfo.InvariantCulture);

    /// <summary>Writes both volume keys.</summary>
    public static void SaveConfig()
    {
        PlayerPrefsWrapper.SetFloat(KeySfxVolume, S.m_fSfxVolume);
        PlayerPrefsWrapper.SetFloat(KeyMusicVolume, S.m_fMusicVolume);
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
                Log.Error("DialogQuitStage -> GetStageName -> an unknown stage type.");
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
                Log.Error("DialogQuitStage -> GetStageName -> an unknown stage type.");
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
        int medals = SaveGame.StageMedals(nStageNr, eStageType);
        return (EGameDifficulty)Math.Min(cap, (int)MathF.Floor(medals * 0.25f));
    }

    /// <summary>Sets every field to its initial value and reads the stored settings.</summary>
    internal static void Load() => Load(S);

    private static void Load(Statics s)
    {
        s.m_fSfxVolume = DefaultSfxVolume;
        s.m_fMusicVolume = DefaultMusicVolume;
        s.m_eControlType = EControlType.TOUCH;
        s.m_eSelectedDifficulty = EGameDifficulty.Default;
        s.m_nSelectedStage = 0;
        s.m_eStageType = EStageType.NORMAL;
        s.m_eTournamentType = Tournament.ETourtnamentType.NORMAL;
        s.m_nSelectedShip = 0;
        s.m_bLandscapeMode = false;
        s.m_bCooperativeMode = false;
        s.m_fLandscapeModeSpawnOffset = 0.5f;
        s.m_fSpawnOffset = 0f;
        s.m_bIsKindleDevice = false;
        s.GlobalAggression = 10f;
        s.m_nWaterLayer = s.m_nEnemyLayer = s.m_nDynamicShadowsLayer = s.m_nDefaultLayer = -1;

        s.m_fSfxVolume = PlayerPrefsWrapper.GetFloatClamped(KeySfxVolume, DefaultSfxVolume, 0f, 1f);
        s.m_fMusicVolume = PlayerPrefsWrapper.GetFloatClamped(KeyMusicVolume, DefaultMusicVolume, 0f, 1f);
        s.m_eSelectedDifficulty = (EGameDifficulty)PlayerPrefsWrapper.GetIntInRange(KeyDifficulty, 0,
            (int)EGameDifficulty.Default, (int)EGameDifficulty.Nightmare);
        s.m_eControlType = (EControlType)PlayerPrefsWrapper.GetIntInRange(KeyControlType, 0,
            (int)EControlType.TOUCH, (int)EControlType.JOYSTICK);
        s.m_eStageType = (EStageType)PlayerPrefsWrapper.GetIntInRange(KeySelectedStageType, 0,
            (int)EStageType.NORMAL, (int)EStageType.TOURNAMENT);
        // Stage 0 is the intro, a normal stage; the other types count from 1. A tournament is replaced below.
        s.m_nSelectedStage = s.m_eStageType == EStageType.TOURNAMENT
            ? PlayerPrefsWrapper.GetInt(KeySelectedStage, 1)
            : PlayerPrefsWrapper.GetIntInRange(KeySelectedStage, 1, s.m_eStageType == EStageType.NORMAL ? 0 : 1,
                GlobalGameData.GetMaxNumStages(s.m_eStageType));
        s.m_nSelectedShip = LoadSelectedShip();
        s.m_eTournamentType = (Tournament.ETourtnamentType)PlayerPrefsWrapper.GetIntInRange(KeySelectedTournamentType, 0,
            (int)Tournament.ETourtnamentType.NORMAL, (int)Tournament.ETourtnamentType.CHRISTMAS);

        // The mode follows the screen's shape. Stages have a portrait layout only, so the spawn offset keeps 0.
        s.m_bLandscapeMode = Screen.Orientation is ScreenOrientation.LandscapeLeft or ScreenOrientation.LandscapeRight;

        // A launch never starts with a tournament selected: its schedule is not known yet.
        if (s.m_eStageType == EStageType.TOURNAMENT)
        {
            s.m_eStageType = EStageType.NORMAL;
            PlayerPrefsWrapper.SetInt(KeySelectedStageType, (int)EStageType.NORMAL);
            s.m_nSelectedStage = 1;
            PlayerPrefsWrapper.SetInt(KeySelectedStage, 1);
        }
    }

    /// <summary>
    /// The stored ship when its template is in the content (or no content folder is known to look in);
    /// otherwise, as for a negative number, the first ship, logged and written back.
    /// </summary>
    private static int LoadSelectedShip()
    {
        int ship = PlayerPrefsWrapper.GetIntInRange(KeySelectedShip, 0, 0, int.MaxValue - 1);
        if (ship == 0) return ship;
        var content = Noctaris.Engine.Assets.Resources.Cache.Content;
        string template = PlayerShipPath(ship);
        if (content is null || content.Contains("templates/" + template + ".json")) return ship;
        Log.Warning($"Stored \"{KeySelectedShip}\" = {ship} names no ship template (\"{template}\"); using 0.");
        PlayerPrefsWrapper.SetInt(KeySelectedShip, 0);
        return 0;
    }

    private static int CachedLayer(ref int cached, string name)
    {
        if (cached < 0) cached = Layers.NameToLayer(name);
        return cached;
    }
}
