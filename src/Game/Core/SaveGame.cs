using Noctaris.Engine.Storage;
using Noctaris.Progression;

namespace Noctaris.Core;

/// <summary>
/// The player's core progress: the star balance (held masked), the eight equipment levels (-1 = not owned;
/// shield and single shot are owned from the start), the charges carried into stages, the stars spent in
/// the shop, the intro and tutorial state and whether the family's older edition was found. Everything is
/// loaded at the first use of the class, kept in memory and written through at each change (except the
/// unsaved star form). Levels only rise through their setters; only <see cref="ResetSave"/> lowers them.
/// Main thread only.
/// </summary>
public static class SaveGame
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

    private static IntSecureFast m_nCurrentNumCollectedStars;
    private static int m_nUpgradeLevelShield;
    private static int m_nUpgradeLevelSingleShootFrequency;
    private static int m_nUpgradeLevelDoubleShotFrequency;
    private static int m_nUpgradeLevelMissileShotFrequency;
    private static int m_nUpgradeLevelLaserEnergy;
    private static int m_nUpgradeLevelEnergyShield;
    private static int m_nUpgradeLevelMagnet;
    private static int m_nUpgradeLevelMegaBomb;
    private static int m_nCurrentNumCollectedLaser;
    private static int m_nCurrentNumCollectedMegaBomb;
    private static int m_nCurrentNumCollectedEnergyShield;
    private static int m_nStarsSpentInShop;
    private static bool m_bIntroPlayed;
    private static bool m_bVLClassicInstalled;
    private static ETutorialStatus m_eTutorialStatus;

    static SaveGame()
    {
        Load();
    }

    /// <summary>Raised with the held count when the carried laser charges change.</summary>
    public static event Action<int>? EventNumLaserChanged;

    /// <summary>Raised with the held count when the carried mega-bombs change.</summary>
    public static event Action<int>? EventNumMegabombsChanged;

    /// <summary>Raised with the held count when the carried energy shields change.</summary>
    public static event Action<int>? EventNumEnergyShieldChanged;

    /// <summary>The star balance; every write stores it and writes "PlayerXP", also when unchanged.</summary>
    public static int CurrentNumCollectedStars
    {
        get => m_nCurrentNumCollectedStars.Value;
        set
        {
            m_nCurrentNumCollectedStars = new IntSecureFast(value);
            PlayerPrefsWrapper.SetIntSecure(KeyStars, value);
        }
    }

    /// <summary>
    /// The same balance without the write: each star collected in a stage adds here, and the stage writes
    /// the balance through <see cref="CurrentNumCollectedStars"/> when it ends (completion, game over and
    /// quitting alike) and when the application pauses during play. A balance left unwritten here would be
    /// saved by whatever writes the balance next, or lost if the process ends first.
    /// </summary>
    public static int CurrentNumCollectedStarsNotSafe
    {
        get => m_nCurrentNumCollectedStars.Value;
        set => m_nCurrentNumCollectedStars = new IntSecureFast(value);
    }

    public static int UpgradeLevelShield
    {
        get => m_nUpgradeLevelShield;
        set => Raise(ref m_nUpgradeLevelShield, value, KeyShield);
    }

    public static int UpgradeLevelSingleShotFrequency
    {
        get => m_nUpgradeLevelSingleShootFrequency;
        set => Raise(ref m_nUpgradeLevelSingleShootFrequency, value, KeySingle);
    }

    public static int UpgradeLevelDoubleShotFrequency
    {
        get => m_nUpgradeLevelDoubleShotFrequency;
        set => Raise(ref m_nUpgradeLevelDoubleShotFrequency, value, KeyDouble);
    }

    public static int UpgradeLevelMagnet
    {
        get => m_nUpgradeLevelMagnet;
        set => Raise(ref m_nUpgradeLevelMagnet, value, KeyMagnet);
    }

    public static int UpgradeLevelMissileShotFrequency
    {
        get => m_nUpgradeLevelMissileShotFrequency;
        set => Raise(ref m_nUpgradeLevelMissileShotFrequency, value, KeyMissile);
    }

    public static int UpgradeLevelLaserEnergy
    {
        get => m_nUpgradeLevelLaserEnergy;
        set => Raise(ref m_nUpgradeLevelLaserEnergy, value, KeyLaser);
    }

    public static int UpgradeLevelEnergyShield
    {
        get => m_nUpgradeLevelEnergyShield;
        set => Raise(ref m_nUpgradeLevelEnergyShield, value, KeyEnergyShield);
    }

    public static int UpgradeLevelMegaBomb
    {
        get => m_nUpgradeLevelMegaBomb;
        set => Raise(ref m_nUpgradeLevelMegaBomb, value, KeyMegaBomb);
    }

    /// <summary>Carried laser charges; callers apply the limit, the setter takes any value.</summary>
    public static int CollectedNumLaser
    {
        get => m_nCurrentNumCollectedLaser;
        set => Change(ref m_nCurrentNumCollectedLaser, value, KeyCollectedLaser, EventNumLaserChanged);
    }

    public static int CollectedNumMegaBomb
    {
        get => m_nCurrentNumCollectedMegaBomb;
        set => Change(ref m_nCurrentNumCollectedMegaBomb, value, KeyCollectedMegaBomb, EventNumMegabombsChanged);
    }

    public static int CollectedNumEnergyShield
    {
        get => m_nCurrentNumCollectedEnergyShield;
        set => Change(ref m_nCurrentNumCollectedEnergyShield, value, KeyCollectedEnergyShield, EventNumEnergyShieldChanged);
    }

    public static int StarsSpentInShop
    {
        get => m_nStarsSpentInShop;
        set
        {
            if (m_nStarsSpentInShop == value) return;
            m_nStarsSpentInShop = value;
            PlayerPrefsWrapper.SetInt(KeyStarsSpentInShop, value);
        }
    }

    /// <summary>
    /// Whether the intro stage has been played. Becoming true before the main gun was ever upgraded
    /// restarts the tutorial at its first-play step.
    /// </summary>
    public static bool IsIntroPlayed
    {
        get => m_bIntroPlayed;
        set
        {
            if (m_bIntroPlayed == value) return;
            m_bIntroPlayed = value;
            PlayerPrefsWrapper.SetIntSecure(KeyPlayedIntro, value ? 1 : 0);
            if (value && m_nUpgradeLevelSingleShootFrequency == 0) TutorialStatus = ETutorialStatus.FIRST_PLAY;
        }
    }

    public static ETutorialStatus TutorialStatus
    {
        get => m_eTutorialStatus;
        set
        {
            if (m_eTutorialStatus == value) return;
            m_eTutorialStatus = value;
            PlayerPrefsWrapper.SetInt(KeyShowTutorial, (int)value);
        }
    }

    /// <summary>Whether the family's older edition was found; once true it stays true (setting false does nothing).</summary>
    public static bool VLClassicInstalled
    {
        get => m_bVLClassicInstalled;
        set
        {
            if (!value || m_bVLClassicInstalled) return;
            m_bVLClassicInstalled = true;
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
            int f = m_nUpgradeLevelSingleShootFrequency * 10 + 100;
            if (m_nUpgradeLevelDoubleShotFrequency >= 0) f += m_nUpgradeLevelDoubleShotFrequency * 10 + 100;
            if (m_nUpgradeLevelMissileShotFrequency >= 0) f += m_nUpgradeLevelMissileShotFrequency * 10 + 100;
            // Laser and mega bomb add level + 10 where the guns add level x 10 + 100. That may once have
            // been a slip, but it is the figure the statistics report is defined with: keep it.
            if (m_nUpgradeLevelLaserEnergy >= 0) f += m_nUpgradeLevelLaserEnergy + 10;
            if (m_nUpgradeLevelMegaBomb >= 0) f += m_nUpgradeLevelMegaBomb + 10;
            return f;
        }
    }

    /// <summary>Writes 1 or 0 under the keys of missions 0 to 3 of a normal stage on one difficulty.</summary>
    public static void SetMissionsStatus(int nStage, EGameDifficulty eDifficulty, bool bCompleted)
    {
        for (int mission = 0; mission < 4; mission++)
        {
            string key = MissionsManager.GetNameForMission(nStage, mission, eDifficulty, GameSettings.EStageType.NORMAL);
            PlayerPrefsWrapper.SetInt(key, bCompleted ? 1 : 0);
        }
    }

    /// <summary>Does nothing but makes sure the progress is loaded.</summary>
    public static void Init()
    {
    }

    /// <summary>
    /// The full progress reset: everything in memory back to a new player's values, every store entry
    /// deleted, and then the entries that must survive written back: the tutorial restart, stage 1
    /// unlocked, the intro counted as played, the older-edition flag, the push and notice settings read
    /// before the delete, and the cloud switch counted as used. The store then holds exactly nine entries.
    /// </summary>
    public static void ResetSave()
    {
        SetNewPlayerProgress();
        m_eTutorialStatus = ETutorialStatus.FIRST_PLAY;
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
        PlayerPrefsWrapper.SetIntSecure(KeyVLClassicInstalled, m_bVLClassicInstalled ? 1 : 0);
        PlayerPrefsWrapper.SetInt("DGC_SNoti", socialNotifications);
        PlayerPrefsWrapper.SetInt("PushAllowed", pushAllowed);
        PlayerPrefsWrapper.SetInt("ShowNightmareUnlocked", showNightmareUnlocked);
        PlayerPrefsWrapper.SetInt("BtnCloudPressed", 1);
    }

    /// <summary>The balance, upgrade levels and carried charges of a new player (in memory only).</summary>
    private static void SetNewPlayerProgress()
    {
        m_nCurrentNumCollectedStars = new IntSecureFast(0);
        m_nUpgradeLevelShield = 0;
        m_nUpgradeLevelSingleShootFrequency = 0;
        m_nUpgradeLevelDoubleShotFrequency = -1;
        m_nUpgradeLevelMissileShotFrequency = -1;
        m_nUpgradeLevelLaserEnergy = -1;
        m_nUpgradeLevelEnergyShield = -1;
        m_nUpgradeLevelMagnet = -1;
        m_nUpgradeLevelMegaBomb = -1;
        m_nCurrentNumCollectedLaser = 0;
        m_nCurrentNumCollectedMegaBomb = 0;
        m_nCurrentNumCollectedEnergyShield = 0;
        m_nStarsSpentInShop = 0;
    }

    /// <summary>
    /// Sets the equipment levels in memory as given, below the starting ones too (tests of a progress the
    /// raising setters cannot reach, such as an unowned main gun); nothing is stored.
    /// </summary>
    internal static void SetLevelsForTests(int shield, int single, int dbl, int missile, int magnet, int laser = -1, int energyShield = -1, int megaBomb = -1)
    {
        m_nUpgradeLevelShield = shield;
        m_nUpgradeLevelSingleShootFrequency = single;
        m_nUpgradeLevelDoubleShotFrequency = dbl;
        m_nUpgradeLevelMissileShotFrequency = missile;
        m_nUpgradeLevelMagnet = magnet;
        m_nUpgradeLevelLaserEnergy = laser;
        m_nUpgradeLevelEnergyShield = energyShield;
        m_nUpgradeLevelMegaBomb = megaBomb;
    }

    /// <summary>Sets every field to its initial value and loads the stored progress through the setters.</summary>
    internal static void Load()
    {
        SetNewPlayerProgress();
        m_bIntroPlayed = false;
        m_bVLClassicInstalled = false;
        m_eTutorialStatus = ETutorialStatus.FIRST_PLAY;

        m_bIntroPlayed = PlayerPrefsWrapper.GetIntSecure(KeyPlayedIntro, 0) == 1;
        m_bVLClassicInstalled = PlayerPrefsWrapper.GetIntSecure(KeyVLClassicInstalled, 0) == 1;

        CurrentNumCollectedStars = PlayerPrefsWrapper.GetIntSecure(KeyStars, 0);

        // Through the raising setters: a stored level below the starting one leaves the starting one.
        UpgradeLevelShield = PlayerPrefsWrapper.GetIntSecure(KeyShield, 0);
        UpgradeLevelSingleShotFrequency = PlayerPrefsWrapper.GetIntSecure(KeySingle, 0);
        UpgradeLevelDoubleShotFrequency = PlayerPrefsWrapper.GetIntSecure(KeyDouble, -1);
        UpgradeLevelMissileShotFrequency = PlayerPrefsWrapper.GetIntSecure(KeyMissile, -1);
        UpgradeLevelMagnet = PlayerPrefsWrapper.GetIntSecure(KeyMagnet, -1);
        UpgradeLevelLaserEnergy = PlayerPrefsWrapper.GetIntSecure(KeyLaser, -1);
        UpgradeLevelEnergyShield = PlayerPrefsWrapper.GetIntSecure(KeyEnergyShield, -1);
        UpgradeLevelMegaBomb = PlayerPrefsWrapper.GetIntSecure(KeyMegaBomb, -1);

        CollectedNumLaser = PlayerPrefsWrapper.GetIntSecure(KeyCollectedLaser, 0);
        CollectedNumMegaBomb = PlayerPrefsWrapper.GetIntSecure(KeyCollectedMegaBomb, 0);
        CollectedNumEnergyShield = PlayerPrefsWrapper.GetIntSecure(KeyCollectedEnergyShield, 0);

        StarsSpentInShop = PlayerPrefsWrapper.GetInt(KeyStarsSpentInShop, 0);
        TutorialStatus = (ETutorialStatus)PlayerPrefsWrapper.GetInt(KeyShowTutorial, (int)ETutorialStatus.FIRST_PLAY);
    }

    /// <summary>Drops every subscriber and loads again from the current store (tests).</summary>
    internal static void ResetForTests()
    {
        EventNumLaserChanged = null;
        EventNumMegabombsChanged = null;
        EventNumEnergyShieldChanged = null;
        Load();
    }

    private static void Raise(ref int level, int value, string key)
    {
        if (value <= level) return;
        level = value;
        PlayerPrefsWrapper.SetIntSecure(key, value);
    }

    private static void Change(ref int count, int value, string key, Action<int>? changed)
    {
        if (count == value) return;
        count = value;
        PlayerPrefsWrapper.SetIntSecure(key, value);
        changed?.Invoke(count);
    }
}
