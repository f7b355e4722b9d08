using System.Collections;
using Noctaris.Cards;
using Noctaris.Core;
using Noctaris.Core.KVUtils;
using Noctaris.Engine.Routines;
using Noctaris.Friends;
using Noctaris.Hub;
using Noctaris.Online;
using Noctaris.Shop;
using Noctaris.Stages;
using Noctaris.TextAudio;

namespace Noctaris.Progression;

/// <summary>
/// The free timed gift. Once enough stages have been started, a gift waits every <see cref="TimeToGetGift"/>
/// seconds of gift time. Gift time runs frame by frame while the game server's clock is known; the time the
/// game spent away is added from the server's clock when it comes back, so the device clock gains nothing.
/// <see cref="ConsumeGift"/> decides the content (scripted gifts first, then a weighted choice) and puts it
/// into the gift queue's advertisement slot; the award dialog presents and credits it.
/// </summary>
public partial class GiftsManager : TSingleton<GiftsManager>
{
    public const string KeyNumPlayedGames = "GMNumPlayedGames";
    public const string KeyNumConsumedGifts = "GMNumConsumedGifts";
    public const string KeyTime = "GMTime";
    public const string KeyExitDate = "GMExitDate";

    /// <summary>One scripted gift, given when the consumed count reaches <see cref="NumGifts"/>.</summary>
    public sealed class GiftData
    {
        public enum EType
        {
            RANDOM_PERMANENT_CARD = 0,
            RANDOM_PART = 1,
            STARS = 2,
            TIMED_CARD = 3,
        }

        [Setting] public EType Type = EType.RANDOM_PART;
        [Setting] public float NumGifts;
        [Setting] public int NumStars;
        [Setting] public string CardID = string.Empty;
    }

    /// <summary>One weighted entry of the random gift.</summary>
    public sealed class ProbData
    {
        public enum EType
        {
            TIMED_CARD = 0,
            STARS = 1,
        }

        [Setting] public EType Type = EType.STARS;
        [Setting] public float Probability;
        [Setting] public float NumStarsMultiplier = 1f;
    }

    /// <summary>The gift timer reached a full gift (raised even while gifts are switched off).</summary>
    [WorldLocal] public static partial event Action? EventGiftAvailable;

    /// <summary>A gift can be collected now.</summary>
    [WorldLocal] public static partial event Action? EventGiftReadyToCollect;

    /// <summary><see cref="ConsumeGift"/> queued the gift (or found nothing to give).</summary>
    [WorldLocal] public static partial event Action? EventGiftConsumed;

    /// <summary>The stage starts reached <see cref="NumGamesToUnlock"/>.</summary>
    [WorldLocal] public static partial event Action? EventGiftUnlocked;

    /// <summary>The server's time arrived and the gift time was brought forward.</summary>
    [WorldLocal] public static partial event Action? EventDowloadedTimeFromSerwer;

    /// <summary>An ask for the server's time failed (it is asked again later).</summary>
    [WorldLocal] public static partial event Action? EventServerTimeUnavailable;

    /// <summary>The game server holds a reset request for this player, signed by the server.</summary>
    [WorldLocal] public static partial event Action? EventDowloadedResetToken;

    /// <summary>
    /// The ship collection's side of ship-part gifts: finding a missing part and crediting one. Until the
    /// collection offers itself here, a scripted ship-part gift falls back to the random choice.
    /// </summary>
    [WorldLocal] public static partial IShipPartGifts? ShipParts { get; set; }

    [Setting] public int[] ExtraStarsForCompletedStage = { 100, 120, 140, 160, 180, 200, 220, 240, 260 };
    [Setting] public int NumGamesToUnlock = 10;
    [Setting] public ProbData[] ProbDataList = { new() { Type = ProbData.EType.TIMED_CARD, Probability = 1f }, new() { Type = ProbData.EType.STARS, Probability = 3f } };
    [Setting]
    public GiftData[] GiftsData =
    {
        new() { Type = GiftData.EType.STARS, NumGifts = 1, NumStars = 200 },
        new() { Type = GiftData.EType.TIMED_CARD, NumGifts = 2 },
        new() { Type = GiftData.EType.RANDOM_PERMANENT_CARD, NumGifts = 3 },
    };

    private int m_nNumGamesPlayed;
    private int m_nNumConsumedGifts;
    // Gift time in seconds, summed in double: a frame adds a few milliseconds to a count of hours.
    private double m_dTimer;
    private double m_fSystemTime;
    // The server's last answer of this run and the real time it came at; kept while the game is away.
    private DateTime? m_LastServerTime;
    private double m_fLastServerReal;
    // The real time (Time.RealSinceStart) the timer has counted up to.
    private double m_fCountedUntil;
    private DateTime? m_CurrentDate;
    private DateTime? m_ExitDate;
    private int m_nStageCompleted = 1;
    private bool m_bWaitingForConnection;

    public bool Unlocked => m_nNumGamesPlayed >= NumGamesToUnlock;

    private static SimpleConfigManager.ConfigContainer Config => SimpleConfigManager.ActiveContainer;

    public float TimeToGetGift => Config.TimeToGetGift;

    public bool GiftsEnabled => Config.GiftsEnabled;

    public bool IsGiftAvailable => m_dTimer >= TimeToGetGift && GiftsEnabled;

    public bool IsReadyToCollectGift => IsGiftAvailable && SystemManager.IsInternetConnection;

    public float Timer { get => (float)m_dTimer; set => m_dTimer = value; }

    public float GiftAvailable01 => TimeToGetGift > 0f ? Math.Clamp((float)m_dTimer / TimeToGetGift, 0f, 1f) : 1f;

    public float TimeLeft => Math.Clamp(TimeToGetGift - (float)m_dTimer, 0f, Math.Max(TimeToGetGift, 0f));

    public bool DownloadedServerTime => m_CurrentDate.HasValue;

    /// <summary>The last ask for the server's time got no answer and no new ask runs: the server cannot be reached.</summary>
    public bool ServerTimeFailed { get; private set; }

    /// <summary>The game server's time as received (UTC); read only while <see cref="DownloadedServerTime"/>.</summary>
    public DateTime ServerTime => m_CurrentDate ?? throw new InvalidOperationException("The server's time is not known yet.");

    /// <summary>
    /// The game server's time now, from its last answer in this run and the real time since (which runs on
    /// while the game is in the background); false before the first answer.
    /// </summary>
    public static bool TryGetServerNow(out DateTime utc)
    {
        utc = default;
        if (!IsSingletonCreated || singleton.m_LastServerTime is not { } at) return false;
        utc = at.AddSeconds(Math.Max(0.0, Time.RealSinceStart - singleton.m_fLastServerReal));
        return true;
    }

    public int NumGamesPlayed => m_nNumGamesPlayed;

    public int StageCompleted => m_nStageCompleted;

    public int NumConsumedGifts
    {
        get => m_nNumConsumedGifts;
        set
        {
            m_nNumConsumedGifts = value;
            PlayerPrefsWrapper.SetIntSecure(KeyNumConsumedGifts, value);
        }
    }

    /// <summary>
    /// The time left as hours:minutes:seconds, two digits each at least. The hours are the total hours, so a
    /// wait of more than a day is not shown as a few hours.
    /// </summary>
    public string GetFormatedTimeLeft()
    {
        var span = TimeSpan.FromSeconds(Math.Ceiling(TimeLeft));
        return ((int)span.TotalHours).ToString("D2") + ":" + span.Minutes.ToString("D2") + ":" + span.Seconds.ToString("D2");
    }

    public int GetExtraStarsForStageCompleted(int nStageIndex)
    {
        if (ExtraStarsForCompletedStage.Length == 0) return 0;
        if (nStageIndex < 0) nStageIndex = 0;
        return nStageIndex >= ExtraStarsForCompletedStage.Length ? ExtraStarsForCompletedStage[^1] : ExtraStarsForCompletedStage[nStageIndex];
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        if (!IsRegisteredInstance) return;
        KeepAcrossScenes(GameObject);
        m_nNumGamesPlayed = PlayerPrefsWrapper.GetInt(KeyNumPlayedGames, 0);
        if (PlayerPrefsWrapper.HasKeySecure(KeyExitDate)) m_ExitDate = LoadExitDate();
        float stored = PlayerPrefsWrapper.GetFloatSecure(KeyTime, 0f);
        m_dTimer = float.IsFinite(stored) && stored > 0f ? stored : 0.0;
        ReadConsumedGifts();
        if (m_nNumGamesPlayed < NumGamesToUnlock) SubscribeStartStage();
        ScanCompletedStages();
        Stage.OnEventStageCompleted(this, EvStageCompleted);
        SystemManager.OnEventEndRefreshingInternetConnection(this, EvConnectionRefreshedCollect);
        SystemManager.OnEventQuitGame(this, EvQuitGame);
        GiftQueue.GiftsUnlocked = () => IsSingletonCreated && singleton.Unlocked;
    }

    protected override void SingletonStart()
    {
        // Asked at once: the reachability is known only after a first exchange, and a failed reply waits
        // for the connection to come back.
        RetrieveCurrentDate();
    }

    // The server's time at the last exit; an unreadable text counts as now.
    private static DateTime LoadExitDate() => UtilTime.LoadUniversalTimeSecure(KeyExitDate) ?? WallClock.UtcNow;

    private void ReadConsumedGifts()
    {
        m_nNumConsumedGifts = PlayerPrefsWrapper.GetIntSecure(KeyNumConsumedGifts, 0);
        // A player already this far skips the scripted first gifts.
        if (m_nNumConsumedGifts == 0 && GameSettings.IsStageUnlocked(GameSettings.EStageType.NORMAL, 5)) NumConsumedGifts = GiftsData.Length;
    }

    private void ScanCompletedStages()
    {
        for (int n = 9; n >= 2; n--)
        {
            if (!GameSettings.GetIsStageCompleted(GameSettings.EStageType.NORMAL, n)) continue;
            m_nStageCompleted = n;
            return;
        }
    }

    private void SubscribeStartStage()
    {
        Unsubscribe((Action)EvBtnStartStagePressed);
        DialogMobileSelectStage.OnEventBtnStartStagePressed(this, EvBtnStartStagePressed);
    }

    // The clock --------------------------------------------------------------------------------

    public void RetrieveCurrentDate()
    {
        m_CurrentDate = null;
        ServerTimeFailed = false;
        Enabled = false;
        HerokuStatistics.getServerNow(EvServerTime);
    }

    private void EvServerTime(bool ok, DateTime utc)
    {
        if (!IsAlive) return;
        if (!ok)
        {
            ServerTimeFailed = true;
            S.EventServerTimeUnavailable?.Invoke();
            AfterNoTime();
            return;
        }
        m_ExitDate ??= utc;
        m_CurrentDate = utc;
        // An exit date after the server's now (one stored by a clock that ran ahead) adds nothing and takes nothing.
        double away = (utc - m_ExitDate.Value).TotalSeconds;
        if (away < 0) EngineLog.Warning($"GiftsManager: the stored exit date lies {(-away).ToString("0", System.Globalization.CultureInfo.InvariantCulture)} s after the server's time; the time away counts as 0.");
        m_dTimer = Math.Min(m_dTimer + Math.Max(0.0, away), float.MaxValue);
        m_ExitDate = null;
        m_fSystemTime = Time.RealSinceStart;
        m_fCountedUntil = m_fSystemTime;
        m_LastServerTime = utc;
        m_fLastServerReal = m_fSystemTime;
        Enabled = true;
        S.EventDowloadedTimeFromSerwer?.Invoke();
    }

    private void AfterNoTime()
    {
        if (!SystemManager.IsInternetConnection) WaitForConnection();
        else if (GameObject.ActiveInHierarchy) StartRoutine(RetryLater());
    }

    private IEnumerator RetryLater()
    {
        yield return new WaitSeconds(10f);
        RetrieveCurrentDate();
    }

    private void WaitForConnection()
    {
        // Nothing will answer until the connection is back: what waits for the server's time goes on without it.
        S.EventServerTimeUnavailable?.Invoke();
        if (m_bWaitingForConnection) return;
        m_bWaitingForConnection = true;
        SystemManager.OnEventEndRefreshingInternetConnection(this, EvConnectionRefreshedRetry);
    }

    private void EvConnectionRefreshedRetry(bool connected)
    {
        if (!connected) return;
        m_bWaitingForConnection = false;
        Unsubscribe((Action<bool>)EvConnectionRefreshedRetry);
        RetrieveCurrentDate();
    }

    private void EvConnectionRefreshedCollect(bool connected)
    {
        if (connected && m_dTimer >= TimeToGetGift && GiftsEnabled) S.EventGiftReadyToCollect?.Invoke();
    }

    protected override void OnUpdate()
    {
        // Real time, not the frames' time: a run that steps faster than the clock (headless, unthrottled)
        // must not fill the timer faster than the clock does.
        double now = Time.RealSinceStart;
        m_dTimer = Math.Min(m_dTimer + Math.Max(0.0, now - m_fCountedUntil), float.MaxValue);
        m_fCountedUntil = now;
        if (m_dTimer < TimeToGetGift) return;
        Enabled = false;
        S.EventGiftAvailable?.Invoke();
        if (S.EventGiftReadyToCollect is not null && IsReadyToCollectGift) S.EventGiftReadyToCollect.Invoke();
    }

    // Going away and coming back --------------------------------------------------------------

    protected override void OnPause(bool paused)
    {
        if (!IsRegisteredInstance) return;
        if (paused)
        {
            GoingAway();
            m_CurrentDate = null;
            Enabled = false;
            AfterNoTime();
            return;
        }
        StopAllRoutines();
        if (SystemManager.IsInternetConnection) RetrieveCurrentDate();
        else WaitForConnection();
    }

    private void EvQuitGame() => GoingAway();

    protected override void OnQuit()
    {
        if (IsRegisteredInstance) GoingAway();
    }

    private void GoingAway()
    {
        if (m_CurrentDate is { } now)
        {
            DateTime exit = now.AddSeconds(Math.Truncate(Time.RealSinceStart - m_fSystemTime));
            m_ExitDate = exit;
            UtilTime.SaveTimeSecure(KeyExitDate, exit);
        }
        PlayerPrefsWrapper.SetFloatSecure(KeyTime, (float)m_dTimer);
        if (m_CurrentDate.HasValue && !IsGiftAvailable && SaveGame.TutorialStatus == SaveGame.ETutorialStatus.COMPLETED && Unlocked && GiftsEnabled)
        {
            KVEtceteraWrapper.ScheduleNotification((int)Math.Ceiling(TimeLeft), "Noctaris", LocalizationManager.singleton.GetText("ID_PUSH_NEW_GIFT"),
                "PLAY", "empty", false, "NCT_GIFTS", GiftNotificationId);
        }
    }

    /// <summary>The notification id of the gift reminder, "gifts.ads" on platforms that name them.</summary>
    public const int GiftNotificationId = 101;

    // Unlocking, the stage scan ------------------------------------------------------------------

    private void EvBtnStartStagePressed()
    {
        m_nNumGamesPlayed = Saturating.Add(m_nNumGamesPlayed, 1);
        PlayerPrefsWrapper.SetInt(KeyNumPlayedGames, m_nNumGamesPlayed);
        if (m_nNumGamesPlayed < NumGamesToUnlock) return;
        Unsubscribe((Action)EvBtnStartStagePressed);
        m_dTimer = TimeToGetGift;
        S.EventGiftUnlocked?.Invoke();
    }

    private void EvStageCompleted()
    {
        if (GameSettings.SelectedStageType == GameSettings.EStageType.NORMAL && GameSettings.SelectedStage > m_nStageCompleted)
            m_nStageCompleted = GameSettings.SelectedStage;
    }

    /// <summary>The cloud copy was taken over: the counters are read again.</summary>
    public void EvConsumedDataCloud()
    {
        m_nNumGamesPlayed = PlayerPrefsWrapper.GetInt(KeyNumPlayedGames, 0);
        ReadConsumedGifts();
        ScanCompletedStages();
        if (Unlocked) Unsubscribe((Action)EvBtnStartStagePressed);
    }

    /// <summary>Forgets the stage starts and the consumed gifts (a progress reset); the timer stays.</summary>
    public void Reset()
    {
        m_nNumGamesPlayed = 0;
        PlayerPrefsWrapper.SetInt(KeyNumPlayedGames, 0);
        NumConsumedGifts = 0;
        SubscribeStartStage();
    }

    // Consuming ------------------------------------------------------------------------------------

    /// <summary>Takes the waiting gift: the timer starts again from 0 and the content goes to the gift queue.</summary>
    public void ConsumeGift()
    {
        if (!IsGiftAvailable) return;
        // A ship part or card still waits in the advertisement slot (its presentation was cut short): the free
        // gift stays available, as a new one would be dropped beside it while its clock starts again.
        if (!GiftQueue.singleton.CanAccept(GiftQueue.GiftSource.AdAward)) return;
        m_dTimer = 0.0;
        PlayerPrefsWrapper.SetFloatSecure(KeyTime, 0f);
        m_fCountedUntil = Time.RealSinceStart;
        Enabled = m_CurrentDate.HasValue;
        NumConsumedGifts = Saturating.Add(m_nNumConsumedGifts, 1);
        if (!GiveScriptedGift(m_nNumConsumedGifts)) GiveRandomGift();
        S.EventGiftConsumed?.Invoke();
    }

    private bool GiveScriptedGift(int count)
    {
        var entry = GiftsData.FirstOrDefault(g => g.NumGifts == count);
        if (entry is null) return false;
        var queue = GiftQueue.singleton;
        switch (entry.Type)
        {
            case GiftData.EType.RANDOM_PERMANENT_CARD:
                if (CardsManager.singleton.GetRandomPermanentCard() is not { } permanent) return false;
                queue.AddCard(GiftQueue.GiftSource.AdAward, permanent.CardID, string.Empty);
                return true;
            case GiftData.EType.RANDOM_PART:
                if (ShipParts is not { } parts || !parts.CanFindAnySkinPart()) return false;
                parts.AwardMostWantedSkinPart(GiftQueue.GiftSource.AdAward, string.Empty);
                return true;
            case GiftData.EType.STARS:
                queue.AddMoney(GiftQueue.GiftSource.AdAward, entry.NumStars, string.Empty);
                return true;
            case GiftData.EType.TIMED_CARD:
                var cards = CardsManager.singleton;
                var timed = string.IsNullOrEmpty(entry.CardID) ? cards.GetRandomTimedCard() : cards.GetTimedCard(entry.CardID);
                if (timed is null) return false;
                queue.AddCard(GiftQueue.GiftSource.AdAward, timed.CardID, string.Empty);
                return true;
            default:
                return false;
        }
    }

    private void GiveRandomGift()
    {
        var cards = CardsManager.singleton;
        bool timedOpen = !cards.HasActiveAnyTimedActiveCard && cards.GetNumAvailableTimedCards() > 0;
        var available = ProbDataList.Where(p => p.Type == ProbData.EType.STARS || timedOpen).ToList();
        if (available.Count == 0) return;
        float sum = available.Sum(p => p.Probability);
        float r = GameRandom.Value * sum;
        float running = 0f;
        foreach (var p in available)
        {
            running += p.Probability;
            if (!(r < running)) continue;
            if (p.Type == ProbData.EType.STARS)
            {
                float stars = p.NumStarsMultiplier * GetExtraStarsForStageCompleted(m_nStageCompleted - 1);
                GiftQueue.singleton.AddMoney(GiftQueue.GiftSource.AdAward, (int)MathF.Round(stars, MidpointRounding.ToEven), string.Empty);
            }
            else if (cards.GetRandomTimedCard() is { } timed)
            {
                GiftQueue.singleton.AddCard(GiftQueue.GiftSource.AdAward, timed.CardID, string.Empty);
            }
            return;
        }
    }

    // The reset token ----------------------------------------------------------------------------

    /// <summary>
    /// Asks the game server's cache whether a reset of this player's progress was requested. Only entries the
    /// server itself wrote count: a cache message stamped with another player as its sender is ignored, so
    /// nobody can make someone else's game offer to wipe its progress.
    /// </summary>
    public void RetrieveCloudResetToken()
    {
        if (!KVServiceGameCenter.IsSingletonCreated || !KVServiceGameCenter.singleton.IsLoggedIn) return;
        string id = KVServiceGameCenter.singleton.PlayerId;
        HerokuStatistics.PullServerCacheWithSenders(new[] { id + ":RESET" }, list => EvResetCache(id, list));
    }

    private void EvResetCache(string id, List<(string Text, string Sender)>? list)
    {
        if (list is null) return;
        foreach (var (text, sender) in list)
        {
            if (!ServerSignedReset(sender, id))
            {
                EngineLog.Warning("Reset request from another player ignored: " + sender);
                continue;
            }
            var parts = text.Split('.', 2);
            if (parts.Length != 2 || !parts[0].StartsWith("Reset", StringComparison.Ordinal) || parts[1] != id) continue;
            S.EventDowloadedResetToken?.Invoke();
            return;
        }
    }

    // The server stamps each cache entry with its sender; a reset counts only when it came from the server's
    // own support side (no sender) or from the player itself.
    private static bool ServerSignedReset(string sender, string id) => sender.Length == 0 || sender == id;
}

/// <summary>The ship collection's side of ship-part gifts (the free gift and the award dialog credit parts through it).</summary>
public interface IShipPartGifts
{
    /// <summary>A missing part of an unfinished ship can still be found.</summary>
    bool CanFindAnySkinPart();

    /// <summary>Queues the most wanted missing part (or stars when no unfinished ship exists).</summary>
    void AwardMostWantedSkinPart(GiftQueue.GiftSource source, string sender);

    /// <summary>Credits one ship part; a part from a friend is not passed on to friends.</summary>
    void AwardSkinPart(string skinID, Skin.SkinParts part, bool fromFriend);

    /// <summary>Credits the whole bonus ship of the veteran award.</summary>
    void AwardBonusSkin();
}
