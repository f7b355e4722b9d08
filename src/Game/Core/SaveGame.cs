using System.Globalization;
using Noctaris.Engine.Storage;

namespace Noctaris.Core;

/// <summary>
/// The player's core progress: the star balance (held masked), the eight equipment levels (-1 = not owned;
/// shield and single shot are owned from the start), the charges carried into stages, the stars spent in
/// the shop, the intro and tutorial state and whether the family's older edition was found. Everything
/// belongs to the current world: it is loaded from that world's store at the first use there, kept in
/// memory and written through at each change (except the unsaved star form). Levels only rise through their setters; only <see cref="ResetSave"/> lowers them.
/// The star balance is never negative; stored counts below 0 and a tutorial step that does not exist are
/// logged and repaired when they load. Main thread only.
/// </summary>
public static partial class SaveGame
{
    /// <summary>Step of the first-run tutorial; other parts move it, this class only stores it.</summary>
    public enum ETutorialStatus
    {
        COMPLETED = 0,
        FIRST_UPDATE = 1,
        FIRST_PLAY = 2,
        WAITING_FOR_SECOND_UPDATE = 3,
        SECOND_UPDATE = 4,
    }

    private const string KeyStars = "PlayerXP";
    private const string KeyShield = "UShield";
    private const string KeySingle = "USingle";
    private const string KeyDouble = "UDouble";
    private const string KeyMissile = "UMissile";
    private const string KeyMagnet = "UMagnet";
    private const string KeyLaser = "ULaser";
    private const string KeyEnergyShield = "UEShield";
    private const string KeyMegaBomb = "UMBomb";
    private const string KeyCollectedLaser = "CollectedLaser";
    private const string KeyCollectedMegaBomb = "CollectedMegaBomb";
    private const string KeyCollectedEnergyShield = "CollectedEnergyShield";
    private const string KeyStarsSpentInShop = "StarsSpentInShop";
    private const string KeyPlayedIntro = "PlayedIntro";
    private const string KeyVLClassicInstalled = "VLClassicInstalled";
    private const string KeyShowTutorial = "ShowTutorial";

    [WorldLocal] private static partial IntSecureFast m_nCurrentNumCollectedStars { get; set; }
    [WorldLocal] private static partial int m_nUpgradeLevelShield { get; set; }
    [WorldLocal] private static partial int m_nUpgradeLevelSingleShootFrequency { get; set; }
    [WorldLocal] private static partial int m_nUpgradeLevelDoubleShotFrequency { get; set; }
    [WorldLocal] private static partial int m_nUpgradeLevelMissileShotFrequency { get; set; }
    [WorldLocal] private static partial int m_nUpgradeLevelLaserEnergy { get; set; }
    [WorldLocal] private static partial int m_nUpgradeLevelEnergyShield { get; set; }
    [WorldLocal] private static partial int m_nUpgradeLevelMagnet { get; set; }
    [WorldLocal] private static partial int m_nUpgradeLevelMegaBomb { get; set; }
    [WorldLocal] private static partial int m_nCurrentNumCollectedLaser { get; set; }
    [WorldLocal] private static partial int m_nCurrentNumCollectedMegaBomb { get; set; }
    [WorldLocal] private static partial int m_nCurrentNumCollectedEnergyShield { get; set; }
    [WorldLocal] private static partial int m_nStarsSpentInShop { get; set; }
    [WorldLocal] private static partial bool m_bIntroPlayed { get; set; }
    [WorldLocal] private static partial bool m_bVLClassicInstalled { get; set; }
    [WorldLocal] private static partial ETutorialStatus m_eTutorialStatus { get; set; }
    static partial void OnStaticsCreated(Statics s) => Load(s);

    /// <summary>Raised with the held count when the carried laser charges change.</summary>
    [WorldLocal] public static partial event Action<int>? EventNumLaserChanged;

    /// <summary>Raised with the held count when the carried mega-bombs change.</summary>
    [WorldLocal] public static partial event Action<int>? EventNumMegabombsChanged;

    /// <summary>Raised with the held count when the carried energy shields change.</summary>
    [WorldLocal] public static partial event Action<int>? EventNumEnergyShieldChanged;

    /// <summary>
    /// The star balance; every write stores it and writes "PlayerXP", also when unchanged. A negative
    /// balance is logged and kept at 0.
    /// </summary>
    public static int CurrentNumCollectedStars
    {
        get => S.m_nCurrentNumCollectedStars.Value;
        set => SetStars(S, value);
    }

    /// <summary>
    /// Adds <paramref name="stars"/> to the balance (a negative amount takes them off) and writes it. The sum is
    /// held at <see cref="int.MaxValue"/> rather than wrapping round, and at 0 below.
    /// </summary>
    public static void AddStars(int stars) => SetStars(S, Saturating.Add(S.m_nCurrentNumCollectedStars.Value, stars));

    /// <summary>
    /// The same balance without the write: each star collected in a stage adds here, and the stage writes
    /// the balance through <see cref="CurrentNumCollectedStars"/> when it ends (completion, game over and
    /// quitting alike) and when the application pauses during play. A balance left unwritten here would be
    /// saved by whatever writes the balance next, or lost if the process ends first.
    /// </summary>
    public static int CurrentNumCollectedStarsNotSafe
    {
        get => S.m_nCurrentNumCollectedStars.Value;
        set => S.m_nCurrentNumCollectedStars = new IntSecureFast(value);
    }

    public static int UpgradeLevelShield
    {
        get => S.m_nUpgradeLevelShield;
        set => Raise(ref S.m_nUpgradeLevelShield, value, KeyShield);
    }

    public static int UpgradeLevelSingleShotFrequency
    {
        get => S.m_nUpgradeLevelSingleShootFrequency;
        set => Raise(ref S.m_nUpgradeLevelSingleShootFrequency, value, KeySingle);
    }

    public static int UpgradeLevelDoubleShotFrequency
    {
        get => S.m_nUpgradeLevelDoubleShotFrequency;
        set => Raise(ref S.m_nUpgradeLevelDoubleShotFrequency, value, KeyDouble);
    }

    public static int UpgradeLevelMagnet
    {
        get => S.m_nUpgradeLevelMagnet;
        set => Raise(ref S.m_nUpgradeLevelMagnet, value, KeyMagnet);
    }

    public static int UpgradeLevelMissileShotFrequency
    {
        get => S.m_nUpgradeLevelMissileShotFrequency;
        set => Raise(ref S.m_nUpgradeLevelMissileShotFrequency, value, KeyMissile);
    }

    public static int UpgradeLevelLaserEnergy
    {
        get => S.m_nUpgradeLevelLaserEnergy;
        set => Raise(ref S.m_nUpgradeLevelLaserEnergy, value, KeyLaser);
    }

    public static int UpgradeLevelEnergyShield
    {
        get => S.m_nUpgradeLevelEnergyShield;
        set => Raise(ref S.m_nUpgradeLevelEnergyShield, value, KeyEnergyShield);
    }

    public static int UpgradeLevelMegaBomb
    {
        get => S.m_nUpgradeLevelMegaBomb;
        set => Raise(ref S.m_nUpgradeLevelMegaBomb, value, KeyMegaBomb);
    }

    /// <summary>Carried laser charges; callers apply the limit, the setter takes any value.</summary>
    public static int CollectedNumLaser
    {
        get => S.m_nCurrentNumCollectedLaser;
        set { var s = S; Change(ref s.m_nCurrentNumCollectedLaser, value, KeyCollectedLaser, s.EventNumLaserChanged); }
    }

    public static int CollectedNumMegaBomb
    {
        get => S.m_nCurrentNumCollectedMegaBomb;
        set { var s = S; Change(ref s.m_nCurrentNumCollectedMegaBomb, value, KeyCollectedMegaBomb, s.EventNumMegabombsChanged); }
    }

    public static int CollectedNumEnergyShield
    {
        get => S.m_nCurrentNumCollectedEnergyShield;
        set { var s = S; Change(ref s.m_nCurrentNumCollectedEnergyShield, value, KeyCollectedEnergyShield, s.EventNumEnergyShieldChanged); }
    }

    public static int StarsSpentInShop
    {
        get => S.m_nStarsSpentInShop;
        set => SetStarsSpentInShop(S, value);
    }

    /// <summary>
    /// Whether the intro stage has been played. Becoming true before the main gun was ever upgraded
    /// restarts the tutorial at its first-play step.
    /// </summary>
    public static bool IsIntroPlayed
    {
        get => S.m_bIntroPlayed;
        set
        {
            var s = S;
            if (s.m_bIntroPlayed == value) return;
            s.m_bIntroPlayed = value;
            PlayerPrefsWrapper.SetIntSecure(KeyPlayedIntro, value ? 1 : 0);
            if (value && s.m_nUpgradeLevelSingleShootFrequency == 0) SetTutorialStatus(s, ETutorialStatus.FIRST_PLAY);
        }
    }

    public static ETutorialStatus TutorialStatus
    {
        get => S.m_eTutorialStatus;
        set => SetTutorialStatus(S, value);
    }

    /// <summary>Whether the family's older edition was found; once true it stays true (setting false does nothing).</summary>
    public static bool VLClassicInstalled
    {
        get => S.m_bVLClassicInstalled;
        set
        {
            var s = S;
            if (!value || s.m_bVLClassicInstalled) return;
            s.m_bVLClassicInstalled = true;
            PlayerPrefsWrapper.SetIntSecure(KeyVLClassicInstalled, 1);
        }
    }

    /// <summary>Normal stage 13 is completed, which opens the Nightmare difficulty.</summary>
    public static bool NightmareUnlocked => PlayerPrefsWrapper.GetInt("Stage13Status", 0) == 2;

    /// <summary>
    /// The firepower figure reported with the stage statistics: main gun level x 10 + 100, plus the same for
    /// the double shot and the missile when owned, plus laser and mega-bomb level + 10 when owned.
    /// </summary>
    public static int Firepower
    {
        get
        {
            var s = S;
            int f = s.m_nUpgradeLevelSingleShootFrequency * 10 + 100;
            if (s.m_nUpgradeLevelDoubleShotFrequency >= 0) f += s.m_nUpgradeLevelDoubleShotFrequency * 10 + 100;
            if (s.m_nUpgradeLevelMissileShotFrequency >= 0) f += s.m_nUpgradeLevelMissileShotFrequency * 10 + 100;
            // Laser and mega bomb add level + 10 where the guns add level x 10 + 100. That may once have
            // been a slip, but it is the figure the statistics report is defined with: keep it.
            if (s.m_nUpgradeLevelLaserEnergy >= 0) f += s.m_nUpgradeLevelLaserEnergy + 10;
            if (s.m_nUpgradeLevelMegaBomb >= 0) f += s.m_nUpgradeLevelMegaBomb + 10;
            return f;
        }
    }

    /// <summary>Missions a stage has on each difficulty.</summary>
    public const int MissionsPerDifficulty = 4;

    /// <summary>Difficulties a stage's medals are counted on.</summary>
    public const int DifficultiesPerStage = 4;

    /// <summary>The highest level of each upgrade track; stored levels above it are capped at load.</summary>
    public const int MaxUpgradeShieldLvl = 50;
    public const int MaxUpgradeSingleShotLvl = 60;
    public const int MaxUpgradeDoubleShotLvl = 60;
    public const int MaxUpgradeMagnetLvl = 30;
    public const int MaxUpgradeMissileLvl = 40;
    public const int MaxUpgradeLaserLvl = 30;
    public const int MaxUpgradeEnergyShieldLvl = 30;
    public const int MaxUpgradeMegaBombLvl = 30;

    /// <summary>
    /// The key a mission's medal is stored under: "MIS_" (normal), "MIS_T" (tournament) or "MIS_B" (bonus),
    /// then the stage number, the mission and the difficulty's number, joined by "_".
    /// </summary>
    public static string MissionKey(int nStageNr, int mission, EGameDifficulty eDifficulty, GameSettings.EStageType eStageType)
    {
        string prefix;
        switch (eStageType)
        {
            case GameSettings.EStageType.NORMAL: prefix = "MIS_"; break;
            case GameSettings.EStageType.TOURNAMENT: prefix = "MIS_T"; break;
            case GameSettings.EStageType.BONUS: prefix = "MIS_B"; break;
            default:
                Noctaris.Engine.Diagnostics.Log.Error("MissionsManager -> GetNameForMission -> an unknown stage type.");
                prefix = "MIS_";
                break;
        }
        return string.Create(CultureInfo.InvariantCulture, $"{prefix}{nStageNr}_{mission}_{(int)eDifficulty}");
    }

    /// <summary>The medals a stage holds: its completed missions over every difficulty.</summary>
    public static int StageMedals(int nStageNr, GameSettings.EStageType eStageType)
    {
        int medals = 0;
        for (int mission = 0; mission < MissionsPerDifficulty; mission++)
        {
            for (int difficulty = 0; difficulty < DifficultiesPerStage; difficulty++)
            {
                if (PlayerPrefsWrapper.GetInt(MissionKey(nStageNr, mission, (EGameDifficulty)difficulty, eStageType), 0) > 0) medals++;
            }
        }
        return medals;
    }

    /// <summary>Writes 1 or 0 under the keys of missions 0 to 3 of a normal stage on one difficulty.</summary>
    public static void SetMissionsStatus(int nStage, EGameDifficulty eDifficulty, bool bCompleted)
    {
        for (int mission = 0; mission < 4; mission++)
        {
            string key = MissionKey(nStage, mission, eDifficulty, GameSettings.EStageType.NORMAL);
            PlayerPrefsWrapper.SetInt(key, bCompleted ? 1 : 0);
        }
    }

    /// <summary>Does nothing but makes sure the progress is loaded.</summary>
    public static void Init() => _ = S;

    /// <summary>
    /// The full progress reset: everything in memory back to a new player's values, every store entry
    /// deleted, and then the entries that must survive written back: the tutorial restart, stage 1
    /// unlocked, the intro counted as played, the older-edition flag, the push and notice settings read
    /// before the delete, and the cloud switch counted as used. The store then holds exactly nine entries.
    /// </summary>
    public static void ResetSave()
    {
        var s = S;
        SetNewPlayerProgress(s);
        s.m_eTutorialStatus = ETutorialStatus.FIRST_PLAY;
        // The intro and older-edition flags keep their values in memory.

        int socialNotifications = PlayerPrefsWrapper.GetInt("DGC_SNoti", 0);
        int pushAllowed = PlayerPrefsWrapper.GetInt("PushAllowed", 0);
        int showNightmareUnlocked = PlayerPrefsWrapper.GetInt("ShowNightmareUnlocked", 1);

        // The wrapper has no delete-all on purpose: the progress resets call the store directly.
        Preferences.DeleteAll();

        PlayerPrefsWrapper.SetInt(KeyShowTutorial, (int)ETutorialStatus.FIRST_PLAY);
        PlayerPrefsWrapper.SetInt("Stage1Status", 1);
        // The stored intro flag becomes 1 while the in-memory one keeps its value until the next launch.
        // Possibly unintended; kept, as the reset is defined this way.
        PlayerPrefsWrapper.SetIntSecure(KeyPlayedIntro, 1);
        PlayerPrefsWrapper.SetInt("ShowStageSelector", 1);
        PlayerPrefsWrapper.SetIntSecure(KeyVLClassicInstalled, s.m_bVLClassicInstalled ? 1 : 0);
        PlayerPrefsWrapper.SetInt("DGC_SNoti", socialNotifications);
        PlayerPrefsWrapper.SetInt("PushAllowed", pushAllowed);
        PlayerPrefsWrapper.SetInt("ShowNightmareUnlocked", showNightmareUnlocked);
        PlayerPrefsWrapper.SetInt("BtnCloudPressed", 1);
    }

    /// <summary>The balance, upgrade levels and carried charges of a new player (in memory only).</summary>
    private static void SetNewPlayerProgress(Statics s)
    {
        s.m_nCurrentNumCollectedStars = new IntSecureFast(0);
        // The star ledger is read again (or started anew) at the next change of the balance.
        s.m_nAccountedStars = 0;
        s.m_vStarLedger = null;
        s.m_strLedgerId = null;
        s.m_bLedgerRebuilt = false;
        foreach (var track in Tracks) track.Level(s) = track.Start;
        s.m_nCurrentNumCollectedLaser = 0;
        s.m_nCurrentNumCollectedMegaBomb = 0;
        s.m_nCurrentNumCollectedEnergyShield = 0;
        s.m_nStarsSpentInShop = 0;
    }

    private delegate ref int LevelOf(Statics s);

    /// <summary>An upgrade track: its secure key, a new player's level (-1: not owned), its maximum and its level field.</summary>
    private sealed record Track(string Key, int Start, int Max, LevelOf Level);

    /// <summary>The eight upgrade tracks, in the order the test hook takes their levels.</summary>
    private static readonly Track[] Tracks =
    [
        new(KeyShield, 0, MaxUpgradeShieldLvl, s => ref s.m_nUpgradeLevelShield),
        new(KeySingle, 0, MaxUpgradeSingleShotLvl, s => ref s.m_nUpgradeLevelSingleShootFrequency),
        new(KeyDouble, -1, MaxUpgradeDoubleShotLvl, s => ref s.m_nUpgradeLevelDoubleShotFrequency),
        new(KeyMissile, -1, MaxUpgradeMissileLvl, s => ref s.m_nUpgradeLevelMissileShotFrequency),
        new(KeyMagnet, -1, MaxUpgradeMagnetLvl, s => ref s.m_nUpgradeLevelMagnet),
        new(KeyLaser, -1, MaxUpgradeLaserLvl, s => ref s.m_nUpgradeLevelLaserEnergy),
        new(KeyEnergyShield, -1, MaxUpgradeEnergyShieldLvl, s => ref s.m_nUpgradeLevelEnergyShield),
        new(KeyMegaBomb, -1, MaxUpgradeMegaBombLvl, s => ref s.m_nUpgradeLevelMegaBomb),
    ];

    /// <summary>
    /// Sets the equipment levels in memory as given, below the starting ones too (tests of a progress the
    /// raising setters cannot reach, such as an unowned main gun); nothing is stored.
    /// </summary>
    internal static void SetLevelsForTests(int shield, int single, int dbl, int missile, int magnet, int laser = -1, int energyShield = -1, int megaBomb = -1)
    {
        var s = S;
        int[] levels = [shield, single, dbl, missile, magnet, laser, energyShield, megaBomb];
        for (int i = 0; i < Tracks.Length; i++) Tracks[i].Level(s) = levels[i];
    }

    /// <summary>Sets every field to its initial value and loads the stored progress again from the current store.</summary>
    internal static void Load() => Load(S);

    /// <summary>Sets every field to its initial value and loads the stored progress through the setters' rules.</summary>
    private static void Load(Statics s)
    {
        SetNewPlayerProgress(s);
        s.m_bIntroPlayed = false;
        s.m_bVLClassicInstalled = false;
        s.m_eTutorialStatus = ETutorialStatus.FIRST_PLAY;

        s.m_bIntroPlayed = PlayerPrefsWrapper.GetIntSecure(KeyPlayedIntro, 0) == 1;
        s.m_bVLClassicInstalled = PlayerPrefsWrapper.GetIntSecure(KeyVLClassicInstalled, 0) == 1;

        // A damaged stored balance stays in the store as it was until the game has a new one to write.
        int stars = PlayerPrefsWrapper.GetIntSecure(KeyStars, 0);
        s.m_nAccountedStars = Math.Max(0, stars);
        if (PlayerPrefsWrapper.IsSecureEntryDamaged(KeyStars))
            s.m_nCurrentNumCollectedStars = new IntSecureFast(Math.Max(0, stars));
        else
            SetStars(s, stars);

        // Through the raising rule: a stored level below the starting one leaves the starting one.
        foreach (var track in Tracks) Raise(ref track.Level(s), StoredLevel(track.Key, track.Start), track.Key);
        foreach (var track in Tracks) CapLevel(ref track.Level(s), track.Max, track.Key);

        // Carried charges are never negative; their upper limits are the tuning's, which the callers apply.
        Change(ref s.m_nCurrentNumCollectedLaser, PlayerPrefsWrapper.GetIntSecureClamped(KeyCollectedLaser, 0, 0, int.MaxValue), KeyCollectedLaser, s.EventNumLaserChanged);
        Change(ref s.m_nCurrentNumCollectedMegaBomb, PlayerPrefsWrapper.GetIntSecureClamped(KeyCollectedMegaBomb, 0, 0, int.MaxValue), KeyCollectedMegaBomb, s.EventNumMegabombsChanged);
        Change(ref s.m_nCurrentNumCollectedEnergyShield, PlayerPrefsWrapper.GetIntSecureClamped(KeyCollectedEnergyShield, 0, 0, int.MaxValue), KeyCollectedEnergyShield, s.EventNumEnergyShieldChanged);

        SetStarsSpentInShop(s, PlayerPrefsWrapper.GetIntInRange(KeyStarsSpentInShop, 0, 0, int.MaxValue));
        SetTutorialStatus(s, (ETutorialStatus)PlayerPrefsWrapper.GetIntInRange(KeyShowTutorial, (int)ETutorialStatus.FIRST_PLAY,
            (int)ETutorialStatus.COMPLETED, (int)ETutorialStatus.SECOND_UPDATE));
    }

    private static void SetStars(Statics s, int value)
    {
        if (value < 0)
        {
            Noctaris.Engine.Diagnostics.Log.Warning($"A star balance of {value} is below 0; keeping 0.");
            value = 0;
        }
        RecordStars(s, value);
        s.m_nCurrentNumCollectedStars = new IntSecureFast(value);
        PlayerPrefsWrapper.SetIntSecure(KeyStars, value);
    }

    private static void SetStarsSpentInShop(Statics s, int value)
    {
        if (s.m_nStarsSpentInShop == value) return;
        s.m_nStarsSpentInShop = value;
        PlayerPrefsWrapper.SetInt(KeyStarsSpentInShop, value);
    }

    private static void SetTutorialStatus(Statics s, ETutorialStatus value)
    {
        if (s.m_eTutorialStatus == value) return;
        s.m_eTutorialStatus = value;
        PlayerPrefsWrapper.SetInt(KeyShowTutorial, (int)value);
    }

    // A stored level below -1 (not owned) cannot have been written by the game: it reads as the start level, logged.
    private static int StoredLevel(string key, int start)
    {
        int level = PlayerPrefsWrapper.GetIntSecure(key, start);
        if (level >= -1) return level;
        Noctaris.Engine.Diagnostics.Log.Warning($"The stored level {level} under \"{key}\" is below -1; keeping {start}.");
        return start;
    }

    // A stored level above its track's maximum cannot have been bought: it is brought back to the maximum, logged once.
    private static void CapLevel(ref int level, int max, string key)
    {
        if (level <= max) return;
        Noctaris.Engine.Diagnostics.Log.Warning($"The stored level {level} under \"{key}\" is above the track's maximum {max}; keeping {max}.");
        level = max;
        PlayerPrefsWrapper.SetIntSecure(key, max);
    }

    private static void Raise(ref int level, int value, string key)
    {
        if (value <= level) return;
        level = value;
        if (!PlayerPrefsWrapper.IsSecureEntryDamaged(key)) PlayerPrefsWrapper.SetIntSecure(key, value);
    }

    private static void Change(ref int count, int value, string key, Action<int>? changed)
    {
        if (count == value) return;
        count = value;
        if (!PlayerPrefsWrapper.IsSecureEntryDamaged(key)) PlayerPrefsWrapper.SetIntSecure(key, value);
        changed?.Invoke(count);
    }
}
