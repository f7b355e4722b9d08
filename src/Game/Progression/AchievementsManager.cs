/*
 * Turns game events and stored progress into achievement flags, and sends earned ones to the game
 * service. On creation the registered instance loads its counters, then Init fills the flags and
 * subscribes handlers for conditions still open. A handler tests its condition when its event
 * fires and passes success to a flag and a report. Flags are indexed from 0, while service ids and
 * unlock keys count from 1. Progress is static and reads the live manager where one exists, or
 * stored values otherwise, so it also answers before the manager is created.
 */
using System.Collections;
using Noctaris.Cards;
using Noctaris.Core;
using Noctaris.Hub;
using Noctaris.Shop;
using Noctaris.SocialPlatform;
using Noctaris.Stages;
using Noctaris.UI;
using EStageType = Noctaris.Core.GameSettings.EStageType;

namespace Noctaris.Progression;

/// <summary>
/// Decides when each of the 33 game-service achievements ("NCTA_01" .. "NCTA_33") is earned and reports it
/// through <see cref="KVGameCenterWrapper"/>. One achieved flag per achievement; each condition is watched
/// only until it is met, except the all-missions-on-Insane and the ship-per-stage tests, which serve several.
/// </summary>
public class AchievementsManager : TSingleton<AchievementsManager>
{
    public const int NumAchievements = 33;
    public const string KeyNumDestructableObjects = "AchMNumDO";
    public const string KeyNumCollectedGifts = "AchMNumCG";
    /// <summary>
    /// Followed by the one-based achievement number; a stored 1 means unlocked but still to be
    /// reported, and ReportAchievements deletes the key after sending.
    /// </summary>
    public const string KeyJustUnlockedPrefix = "ACH_JU_";
    /// <summary>
    /// Completed as prefix, "Skin", ship number, "_" and stage, so ship 4 on stage 7 is stored
    /// under "AchSkins_Skin4_7".
    /// </summary>
    public const string KeyShipStagePrefix = "AchSkins_";

    [Setting] public int NumDestructableObjectes = 1;
    [Setting] public int NumCollectedGifts = 1;

    public readonly bool[] m_tAchievementsStatus = new bool[NumAchievements];
    private int m_nNumDestructableObjects;
    private int m_nNumCollectedGifts;
    /// <summary>
    /// True while a Nightmare check is waiting out its frames, so a second stage event in that time
    /// starts no second routine.
    /// </summary>
    private bool m_bNightmarePending;

    /// <summary>
    /// Index 0 gives "NCTA_01" and index 32 gives "NCTA_33"; Progress parses the same form back.
    /// </summary>
    public static string AchievementId(int index) => "NCTA_" + (index + 1).ToString("D2");

    /// <summary>
    /// The cast keeps the division from truncating: 3 of 4 gives 75. A max of 0 takes the 100
    /// branch when current is 0 or more, so nothing is divided by zero.
    /// </summary>
    public static float GetPercent(int current, int max) => current < max ? current / (float)max * 100f : 100f;

    public int NumCollectedGiftPresses => m_nNumCollectedGifts;

    /// <summary>
    /// What an achievement counts, as steps done of its steps, from the stored progress: the stages completed with
    /// its ship (of 13), the Insane missions of its stage (of 4), the Nightmare missions of stages 1 to 13 (of 52),
    /// the gift presses, the complete ships, the cards; the first tournament start and the cleared stage 5 as one
    /// step. Null for an achievement that counts nothing here.
    /// </summary>
    public static (int Done, int Steps)? Progress(string achievementId)
    {
        // NumberStyles.None accepts digits only, so a sign or a space yields null. "NCTA_03"
        // parses to 3 and becomes index 2; "NCTA_00" becomes -1 and falls through to the default
        // case.
        if (!achievementId.StartsWith("NCTA_", StringComparison.Ordinal) || !int.TryParse(achievementId.AsSpan(5), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int number)) return null;
        int index = number - 1;
        switch (index)
        {
            case 0 or 7 or 8 or (>= 10 and <= 15):
            {
                // The reverse of ShipFlagIndex: indexes 10 to 15 are ships 4 to 9. Change both
                // mappings together.
                int ship = index switch { 0 => 1, 7 => 2, 8 => 3, _ => index - 6 };
                string prefix = KeyShipStagePrefix + "Skin" + ship + "_";
                // Counts the per-stage marks that CheckCompletedAllStagesWithCurrentShip writes.
                return (Enumerable.Range(1, 13).Count(n => PlayerPrefsWrapper.GetInt(prefix + n, 0) != 0), 13);
            }
            case 3 or 16 or 17 or (>= 20 and <= 32):
            {
                // The reverse of the mapping in CheckStageCompletedOnInsane, but with one-based
                // stages: index 20 is stage 1, index 32 is stage 13, and index 3 is stage 14.
                int stage = index switch { 3 => 14, 16 => 15, 17 => 16, _ => index - 19 };
                return (Enumerable.Range(0, 4).Count(m => MissionsManager.GetMissionStatus(stage, m, EGameDifficulty.Insane, EStageType.NORMAL)), 4);
            }
            case 9:
                return (Enumerable.Range(1, 13).Sum(n => Enumerable.Range(0, 4).Count(m => MissionsManager.GetMissionStatus(n, m, EGameDifficulty.Nightmare, EStageType.NORMAL))), 52);
            case 2:
            {
                var manager = IsSingletonCreated ? singleton : null;
                // The live counter comes first because presses reach storage only on pause or
                // quit, so the stored number can lag behind.
                int presses = manager?.m_nNumCollectedGifts ?? PlayerPrefsWrapper.GetIntSecure(KeyNumCollectedGifts, 0);
                // At least one step, so a target set to 0 or below cannot produce a total of zero.
                int target = Math.Max(1, manager?.NumCollectedGifts ?? 1);
                return (Math.Min(presses, target), target);
            }
            // With no ship collection, or an empty one, the guard fails and the default case
            // returns null.
            case 5 when SkinsManager.IsSingletonCreated && SkinsManager.singleton._AllSkins.Length > 0:
            {
                var skins = SkinsManager.singleton;
                return (Math.Min(skins.NumCollectedSkins, skins._AllSkins.Length), skins._AllSkins.Length);
            }
            // Done in one go (a first tournament start, stage 5 cleared of every enemy): a single step.
            case 1 or 4:
            {
                // Without a manager only the unlock key can tell, and that key exists only until
                // its report is sent.
                bool done = IsSingletonCreated ? singleton.m_tAchievementsStatus[index] : PlayerPrefsWrapper.GetIntSecure(KeyJustUnlockedPrefix + number, 0) == 1;
                return (done ? 1 : 0, 1);
            }
            case 6 when CardsManager.IsSingletonCreated:
            {
                var cards = CardsManager.singleton;
                // Cards marked IgnoreStats are left out of the total; if no others remain the
                // result is null instead of 0 of 0.
                int all = cards.AllCards.Count(c => !c.IgnoreStats);
                return all > 0 ? (Math.Min(cards.NumCollectedCards, all), all) : null;
            }
            default:
                return null;
        }
    }

    // The game service is the platform layer's to make; until it exists, flags are kept and reported by the
    // full report later.
    private static KVGameCenterWrapper? Service => KVGameCenterWrapper.IsSingletonCreated ? KVGameCenterWrapper.singleton : null;

    protected override void OnCreate()
    {
        base.OnCreate();
        // An instance that is not the registered one stops here, before it loads counters or
        // subscribes to anything.
        if (!IsRegisteredInstance) return;
        KeepAcrossScenes(GameObject);
        m_nNumDestructableObjects = PlayerPrefsWrapper.GetIntSecure(KeyNumDestructableObjects, 0);
        m_nNumCollectedGifts = PlayerPrefsWrapper.GetIntSecure(KeyNumCollectedGifts, 0);
        // UnregisterEvents leaves this subscription alone, so it survives a Reset, which does not
        // subscribe it again.
        KVGameCenterWrapper.OnEventPlatformLogInSuccess(this, EvLogInToGCSuccess);
        Init();
    }

    protected override void SingletonStart() { }

    /// <summary>Rebuilds the flags (a progress reset) and watches again what is still open.</summary>
    public void Reset()
    {
        UnregisterEvents();
        Init();
    }

    /// <summary>
    /// Must run before Init is repeated, since Init subscribes the open conditions afresh and
    /// handlers left in place would be subscribed twice.
    /// </summary>
    public void UnregisterEvents()
    {
        Unsubscribe((Action)EvCheckTournamentStarted);
        Unsubscribe((Action)EvColledGift);
        Unsubscribe((Action<CardsManager.CardData>)EvCheckCollectedAllCards);
        Unsubscribe((Action)ChecAllStagesCompletedOnNightmare);
        Unsubscribe((Action)CheckCompletedAllStagesWithCurrentShip);
        Unsubscribe((Action<DialogMobileSelectStage>)EvIntroAwardMedalsCompleted);
        Unsubscribe((Action)EvStage5CheckAllEnemiesDestroyed);
        Unsubscribe((Action)ReportAchievements);
    }

    private void Init()
    {
        var service = Service;
        // Either source is enough: the service's own record, or an unlock key still waiting for
        // its report. Without a service the key alone decides.
        for (int i = 0; i < NumAchievements; i++)
            m_tAchievementsStatus[i] = (service?.IsAchievementCompleted(AchievementId(i)) ?? false) || PlayerPrefsWrapper.GetIntSecure(KeyJustUnlockedPrefix + (i + 1), 0) == 1;
        var f = m_tAchievementsStatus;
        if (!f[1]) DialogMobileSelectStage.OnEventBtnStartStagePressed(this, EvCheckTournamentStarted);
        if (!f[2]) ButtonMobileCollectGift.OnEventButtonPressed(this, EvColledGift);
        // Tested once here with no subscription; later checks depend on someone calling the public
        // method.
        if (!f[5]) EvCheckCollectedAllShipsParts();
        if (!f[6])
        {
            // A full collection is settled at once. The null argument is fine because the handler
            // looks only at the collection, not at the card passed in.
            if (CardsManager.IsSingletonCreated && CardsManager.singleton.AllCardsCollected) EvCheckCollectedAllCards(null);
            else
            {
                CardsManager.OnEventCollectedCard(this, EvCheckCollectedAllCards);
                CardsManager.OnEventNewCardFromCloud(this, EvCheckCollectedAllCards);
            }
        }
        if (!f[9])
        {
            // A finished stage and a game over both lead to the check, which then tests the stored
            // results itself.
            Stage.OnEventStageCompleted(this, ChecAllStagesCompletedOnNightmare);
            Stage.OnEventGameOver(this, ChecAllStagesCompletedOnNightmare);
        }
        // The nine ship achievements share one handler, subscribed while at least one is open.
        if (new[] { 0, 7, 8, 10, 11, 12, 13, 14, 15 }.Any(i => !f[i]))
            Stage.OnEventStageCompleted(this, CheckCompletedAllStagesWithCurrentShip);
        if (!f[3] || !f[16] || !f[17] || Enumerable.Range(20, 13).Any(i => !f[i]))
        {
            // The hub's set-up ends after it has awarded the new medals.
            Unsubscribe((Action<DialogMobileSelectStage>)EvIntroAwardMedalsCompleted);
            DialogMobileSelectStage.OnEventEndInitializing(this, EvIntroAwardMedalsCompleted);
        }
        if (!f[4]) Stage.OnEventStageCompleted(this, EvStage5CheckAllEnemiesDestroyed);
        // Subscribed whatever the flags say, because achieved entries may still have unlock keys
        // to report.
        ScreenMoments.OnEventResultsStarted(this, ReportAchievements);
    }

    private void Achieve(int index)
    {
        m_tAchievementsStatus[index] = true;
        Service?.ReportAchievement(AchievementId(index), 100f);
    }

    // The one-off tests --------------------------------------------------------------------------

    private void EvLogInToGCSuccess()
    {
        // These numbers are one-based ids, so they match flag indexes 28 to 31, the Insane
        // achievements of stages 9 to 12.
        for (int n = 29; n <= 32; n++) Service?.RevealAchievement("NCTA_" + n.ToString("D2"));
    }

    private void EvCheckTournamentStarted()
    {
        // The start button serves other stage types too, so the selected type is tested and the
        // subscription stays until a tournament is started.
        if (m_tAchievementsStatus[1] || GameSettings.SelectedStageType != EStageType.TOURNAMENT) return;
        Achieve(1);
        Unsubscribe((Action)EvCheckTournamentStarted);
    }

    private void EvColledGift()
    {
        if (m_tAchievementsStatus[2]) return;
        m_nNumCollectedGifts = Saturating.Add(m_nNumCollectedGifts, 1);
        if (m_nNumCollectedGifts < NumCollectedGifts) return;
        m_tAchievementsStatus[2] = true;
        // The count has reached the target by now, so GetPercent returns 100.
        Service?.ReportAchievement(AchievementId(2), GetPercent(m_nNumCollectedGifts, NumCollectedGifts));
        Unsubscribe((Action)EvColledGift);
    }

    /// <summary>Every collectible ship is complete (checked at start; the ship collection may call it again).</summary>
    public void EvCheckCollectedAllShipsParts()
    {
        if (m_tAchievementsStatus[5] || !SkinsManager.IsSingletonCreated) return;
        var skins = SkinsManager.singleton;
        // An empty ship list would otherwise pass as complete, since 0 collected is not less than
        // 0.
        if (skins._AllSkins.Length == 0 || skins.NumCollectedSkins < skins._AllSkins.Length) return;
        Achieve(5);
    }

    private void EvCheckCollectedAllCards(CardsManager.CardData? data)
    {
        if (m_tAchievementsStatus[6] || !CardsManager.IsSingletonCreated || !CardsManager.singleton.AllCardsCollected) return;
        Achieve(6);
        Unsubscribe((Action<CardsManager.CardData>)EvCheckCollectedAllCards);
    }

    private void EvStage5CheckAllEnemiesDestroyed()
    {
        if (m_tAchievementsStatus[4]) return;
        if (GameSettings.SelectedStageType != EStageType.NORMAL || GameSettings.SelectedStage != 5) return;
        // A total of 0 is refused, because 0 destroyed of 0 would count as a full clear.
        if (Stage.singleton is not { } stage || stage._Stats_UnitsTotal <= 0 || stage._Stats_UnitsTotal != stage._Stats_UnitsDestroyed) return;
        Achieve(4);
        Unsubscribe((Action)EvStage5CheckAllEnemiesDestroyed);
    }

    // Nightmare, two frames after the stage ends ------------------------------------------------

    private void ChecAllStagesCompletedOnNightmare()
    {
        if (m_bNightmarePending) return;
        m_bNightmarePending = true;
        StartRoutine(DelayedChecAllStagesCompletedOnNightmare());
    }

    private IEnumerator DelayedChecAllStagesCompletedOnNightmare()
    {
        yield return null;
        yield return null;
        // Cleared before the tests, so that a failed check does not block the one after the next
        // stage.
        m_bNightmarePending = false;
        if (m_tAchievementsStatus[9]) yield break;
        // Read after the wait, so the selection as it stands two frames later decides.
        if (GameSettings.SelectedDifficulty != EGameDifficulty.Nightmare || GameSettings.SelectedStageType != EStageType.NORMAL) yield break;
        for (int n = 1; n <= 13; n++)
        {
            if (!GameSettings.GetIsStageCompleted(EStageType.NORMAL, n)) yield break;
            // This call takes a zero-based stage, unlike GetIsStageCompleted above it, hence n -
            // 1.
            if (!MissionsManager.IsStageDifficultyPerfect(n - 1, EStageType.NORMAL, EGameDifficulty.Nightmare)) yield break;
        }
        Achieve(9);
        Unsubscribe((Action)ChecAllStagesCompletedOnNightmare);
    }

    // The tests that serve several achievements ---------------------------------------------------

    private void EvIntroAwardMedalsCompleted(DialogMobileSelectStage dialog)
    {
        if (GameSettings.SelectedDifficulty != EGameDifficulty.Insane || GameSettings.SelectedStageType != EStageType.NORMAL) return;
        if (GameSettings.SelectedStage > 16) return;
        // Turns the one-based selection into the index the check expects: stage 14 becomes 13 and
        // leads to flag 3.
        CheckStageCompletedOnInsane(GameSettings.SelectedStage - 1);
    }

    /// <summary>The stage (0-based) has all four Insane missions done: its achievement is earned.</summary>
    public void CheckStageCompletedOnInsane(int stageIndex)
    {
        int flag = stageIndex switch
        {
            >= 0 and <= 12 => stageIndex + 20,
            13 => 3,
            14 => 16,
            15 => 17,
            _ => -1,
        };
        // Stages without an achievement map to -1 and must leave before the array is indexed.
        if (flag < 0 || m_tAchievementsStatus[flag]) return;
        if (!MissionsManager.IsStageDifficultyPerfect(stageIndex, EStageType.NORMAL, EGameDifficulty.Insane)) return;
        Achieve(flag);
    }

    /// <summary>The flag index of the all-stages achievement of a ship number (any number outside 2 to 9 counts as the first).</summary>
    public static int ShipFlagIndex(int skinNumber) => skinNumber switch
    {
        2 => 7,
        3 => 8,
        >= 4 and <= 9 => skinNumber + 6,
        _ => 0,
    };

    /// <summary>
    /// Stays subscribed after a success, since another ship may be selected later and has its own
    /// flag.
    /// </summary>
    private void CheckCompletedAllStagesWithCurrentShip()
    {
        if (!SkinsManager.IsSingletonCreated || SkinsManager.singleton.SelectedSkin is not { } skin) return;
        int flag = ShipFlagIndex(skin._SkinNumber);
        if (GameSettings.SelectedStageType != EStageType.NORMAL || m_tAchievementsStatus[flag]) return;
        string prefix = KeyShipStagePrefix + "Skin" + skin._SkinNumber + "_";
        // Stored before the loop so the stage just completed counts. A stage above 13 is stored
        // too, but the loop does not look at it.
        PlayerPrefsWrapper.SetInt(prefix + GameSettings.SelectedStage, 1);
        for (int n = 1; n <= 13; n++)
            if (PlayerPrefsWrapper.GetInt(prefix + n, 0) == 0) return;
        Achieve(flag);
    }

    // Reports --------------------------------------------------------------------------------------

    /// <summary>Reports the achievements unlocked elsewhere and not reported yet.</summary>
    public void ReportAchievements()
    {
        for (int i = 0; i < NumAchievements; i++)
        {
            string key = KeyJustUnlockedPrefix + (i + 1);
            // Without a service the key is kept, so a later call can still send the report.
            if (!m_tAchievementsStatus[i] || PlayerPrefsWrapper.GetIntSecure(key, 0) != 1 || Service is null) continue;
            Service.ReportAchievement(AchievementId(i), 100f);
            PlayerPrefsWrapper.DeleteKeySecure(key);
        }
    }

    /// <summary>Re-reports every achieved one while signed in (before the service's achievements screen opens).</summary>
    public void ReportAllCompletedAchievements()
    {
        if (Service is not { PlatformIsLoggedIn: true } service) return;
        // Brings the Insane flags up to date first, so stages completed without a hub check are
        // included in the reports below.
        for (int i = 0; i < 16; i++) CheckStageCompletedOnInsane(i);
        int medals = MissionsManager.GetMissionsCompletedNum();
        EngineLog.Info("Medals: " + medals);
        if (!m_tAchievementsStatus[9] && medals >= 256) Achieve(9);
        for (int i = 0; i < NumAchievements; i++)
            if (m_tAchievementsStatus[i]) service.ReportAchievement(AchievementId(i), 100f);
    }

    protected override void OnPause(bool paused)
    {
        // Saves on entering the pause only, and only from the registered instance; another one
        // never loaded the counters and would overwrite them with zeros.
        if (paused && IsRegisteredInstance) Save();
    }

    protected override void OnQuit()
    {
        if (IsRegisteredInstance) Save();
    }

    private void Save()
    {
        PlayerPrefsWrapper.SetIntSecure(KeyNumDestructableObjects, m_nNumDestructableObjects);
        PlayerPrefsWrapper.SetIntSecure(KeyNumCollectedGifts, m_nNumCollectedGifts);
    }
}
