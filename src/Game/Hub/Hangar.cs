using System.Globalization;
using Noctaris.Core;
using Noctaris.Core.KVUtils;
using Noctaris.Engine.Assets;
using Noctaris.Hud;
using Noctaris.Online;
using Noctaris.Players;
using Noctaris.Screens;
using Noctaris.Shop;
using Noctaris.Stages;

namespace Noctaris.Hub;

/// <summary>
/// The ships the player can fly. A stage start or restart uses one; completing the stage gives it back.
/// Ships are produced one after another until the hangar is full, each over one production period that
/// grows with the levels of five equipment tracks and shrinks with cards; the next one can be finished now
/// for stars. While the counter is on (the hub shows) each frame's game time counts; otherwise real time is
/// folded in when asked, and across pauses and restarts the stored exit date measures the gap. A remote
/// weekend mode replaces production by a fixed stock. The static members speak for the registered manager
/// (made on demand from the template "Singletons/Hangar"); it survives scene loads. Main thread only.
/// </summary>
public partial class Hangar : TSingleton<Hangar>
{
    /// <summary>The template whose settings a manager made on demand takes.</summary>
    public const string TemplatePath = "Singletons/Hangar";

    /// <summary>Stars per minute of a speed-up when there is no hangar manager.</summary>
    public const int DefaultSpeedUpCost = 10;

    /// <summary>The secure count of ships in the hangar.</summary>
    public const string KeyNumPlanes = "HangarNumPlanes";
    private const string KeyTimePassed = "HangarTimePassed";
    private const string KeyTotalTimeProd = "HangarTotalTimeProd";
    /// <summary>The key of the ship production's checked exit date.</summary>
    public const string KeyExitTime = "HangarExitTime";
    private const string KeyWeekend = "BuildForWeekendEnabled";

    /// <summary>A stage is started with a hangar ship, or restarted; the argument is the number of ships left.</summary>
    [WorldLocal] public static partial event Action<int>? EventBtnStartStagePressed;

    /// <summary>Raised after every set of the ship count (also a refused one) with the count after it.</summary>
    [WorldLocal] public static partial event Action<int>? EventNewPlanesInHangar;

    [Setting] public int _MaxNUmPlanesInhangar = 100;
    [Setting] public int _PlaneTimeProdution = 600;
    [Setting] public int _PlaneTimeProdutionClamp = 99999;
    [Setting] public int _SpeedUpCost = DefaultSpeedUpCost;
    [Setting] public int _BaseUpgradeExtraTimeProduction = 600;
    [Setting] public List<int> _UpgradeExtraTimeProduction = new();
    [Setting] public int _UpgradedHangarMaxNumPlanesInHangar = 20;
    [Setting] public int _UpgradedHangarPlaneTimeProdutionClamp = 120;

    public bool m_bBuildForWeekendEnabled;
    public int m_nNumExraSpaceInHangar;
    public int m_nNumPlanesInHangar = 20;
    public int m_nHangarCapacity = 10;
    public int m_nPlaneTimeProdutionClamp = 99999;
    public float m_fTimePassed;
    public double m_fLastRecordedTime;
    public float m_fCurrentTimeProduction;
    public float m_fProductionSpeedUpValue = 1f;
    private bool m_bCounter;
    private double m_fRealAtPause = -1;

    private static Hangar? Instance => SystemManager.IsQuitting && !IsSingletonCreated ? null : singleton;

    // ---- The class-wide view ----

    /// <summary>Ships in the hangar; writing follows the set rule (clamped, refused increases in weekend mode, event).</summary>
    public static int NumPlanesInHangar
    {
        get => Instance?.m_nNumPlanesInHangar ?? 0;
        set => Instance?.SetNumPlanes(value);
    }

    /// <summary>Capacity plus the card slots.</summary>
    public static int MaxNumPlanesInHangar => Instance is { } h ? h.m_nHangarCapacity + h.m_nNumExraSpaceInHangar : 0;

    public static bool IsMaxPlanesInHangar => Instance is { } h && h.m_nNumPlanesInHangar == MaxNumPlanesInHangar;

    public static bool IsPlaneInHangar => NumPlanesInHangar > 0;

    public static bool BuildForWeekendEnabled => Instance?.m_bBuildForWeekendEnabled ?? false;

    /// <summary>The production step: produces the ships that the time passed has paid for; returns the count.</summary>
    public static int UpdateNumPlanesInHangar() => Instance?.ProductionStep() ?? 0;

    /// <summary>The counter (frame time counts while on); switching on is refused while the hangar is full.</summary>
    public static bool EnableCounter
    {
        get => Instance?.m_bCounter ?? false;
        set => Instance?.SetCounter(value);
    }

    /// <summary>Seconds until the next ship: P - clamp(T, 0, P).</summary>
    public static float GetTimeLeft() => Instance is { } h ? h.m_fCurrentTimeProduction - Math.Clamp(h.m_fTimePassed, 0f, Math.Max(0f, h.m_fCurrentTimeProduction)) : 0f;

    /// <summary>The produced fraction of the next ship; 1 when full or when no period is set.</summary>
    public static float GetTimeLeft01()
    {
        if (Instance is not { } h || IsMaxPlanesInHangar) return 1f;
        float p = h.m_fCurrentTimeProduction;
        return p > 0f ? Math.Clamp(h.m_fTimePassed, 0f, p) / p : 1f;
    }

    /// <summary>Stars to finish the next ship now: ceil((P - clamp(T, 0, P)) x rate / 60).</summary>
    public static int SpeedUpCost => Instance is { } h ? (int)Math.Ceiling(GetTimeLeft() * (double)h._SpeedUpCost / 60.0) : 0;

    /// <summary>Seconds until the hangar is full; 0 when it is.</summary>
    public static int GetTotalProductionTimeForAllPlanes()
    {
        if (Instance is not { } h) return 0;
        int missing = MaxNumPlanesInHangar - h.m_nNumPlanesInHangar;
        if (missing <= 0) return 0;
        int total = EquipmentTables.RoundHalfEven(GetTimeLeft());
        if (missing >= 2) total += EquipmentTables.RoundHalfEven((double)h.TotalTimeProduction * (missing - 1));
        return total;
    }

    /// <summary>Completes the next ship at once unless the hangar is full.</summary>
    public static void SpeedUp()
    {
        if (Instance is not { } h || IsMaxPlanesInHangar) return;
        h.m_fTimePassed = h.m_fCurrentTimeProduction;
        h.ProductionStep();
    }

    /// <summary>
    /// The production panel's paid speed-up: refused (false) in weekend mode, when full, or when the balance is
    /// below the price at this moment; otherwise the stars are taken and the next ship completes.
    /// </summary>
    public static bool BuySpeedUp()
    {
        if (Instance is not { } h || h.m_bBuildForWeekendEnabled || IsMaxPlanesInHangar) return false;
        int cost = SpeedUpCost;
        if (SaveGame.CurrentNumCollectedStars < cost) return false;
        SaveGame.AddStars(-cost);
        SpeedUp();
        return true;
    }

    // ---- Life cycle ----

    protected override void OnCreate()
    {
        base.OnCreate();
        if (!IsRegisteredInstance) return;
        KeepAcrossScenes(GameObject);
        if (_UpgradeExtraTimeProduction.Count == 0) TakeTemplateData();
        m_nHangarCapacity = _MaxNUmPlanesInhangar;
        m_nPlaneTimeProdutionClamp = _PlaneTimeProdutionClamp;
        DialogMobileSelectStage.OnEventBtnStartStagePressed(this, EvBtnStartStagePressed);
        DialogMobileStageSummary.OnEventRestartStage(this, EvRestartStage);
        DialogMobileQuitStage.OnEventRestartStage(this, EvRestartStage);
        HudEndOfStage.OnEventRestartStage(this, EvRestartStage);
        DialogMobileQuitStage.OnEventBtnMainMenuPressed(this, EvGameOver);
        Stage.OnEventGameOver(this, EvGameOver);
        Stage.OnEventStageCompleted(this, EvGameCompleted);
        DialogMobileSelectStage.OnEventStartInitializing(this, _ => EvDialogSSMStartInitializing());
        Noctaris.Cards.CardHangarExtraSpace.OnEventCollected(this, EvUpdateCards);
        Noctaris.Cards.CardHangarSpeedUpProduction.OnEventCollected(this, EvUpdateCards);
        Noctaris.Cards.CardTimedHangarSpeedUpProduction.OnEventCollected(this, EvUpdateCards);
        Noctaris.Cards.CardTimedHangarSpeedUpProduction.OnEventFinished(this, EvUpdateCards);
        Noctaris.Cards.CardsManager.OnEventNewCardFromCloud(this, _ => EvUpdateCards());
        SubscribeFriendWrecks();
        // At creation rather than at the first frame: a manager made on demand answers at once.
        Init();
    }

    private void TakeTemplateData()
    {
        var t = Resources.Load<Hangar>(TemplatePath);
        if (t is null || ReferenceEquals(t, this)) return;
        _MaxNUmPlanesInhangar = t._MaxNUmPlanesInhangar;
        _PlaneTimeProdution = t._PlaneTimeProdution;
        _PlaneTimeProdutionClamp = t._PlaneTimeProdutionClamp;
        _SpeedUpCost = t._SpeedUpCost;
        _BaseUpgradeExtraTimeProduction = t._BaseUpgradeExtraTimeProduction;
        _UpgradeExtraTimeProduction = new List<int>(t._UpgradeExtraTimeProduction);
        _UpgradedHangarMaxNumPlanesInHangar = t._UpgradedHangarMaxNumPlanesInHangar;
        _UpgradedHangarPlaneTimeProdutionClamp = t._UpgradedHangarPlaneTimeProdutionClamp;
    }

    protected override void OnUpdate()
    {
        if (!m_bCounter) return;
        m_fTimePassed += Time.DeltaTime;
        ProductionStep();
    }

    protected override void OnPause(bool paused)
    {
        if (!IsRegisteredInstance) return;
        if (paused)
        {
            SaveState();
            m_fRealAtPause = Time.RealSinceStart;
            return;
        }
        // Back: the wall-clock gap since the exit date counts, less what the world itself saw go by meanwhile
        // (a window that only lost the focus keeps running its frames).
        double wall = StoredTimeAway(out _, out _);
        double seen = m_fRealAtPause >= 0 ? Math.Max(0, Time.RealSinceStart - m_fRealAtPause) : 0;
        m_fRealAtPause = -1;
        m_fTimePassed += (float)Math.Max(0, wall - seen);
        ProductionStep();
    }

    protected override void OnQuit()
    {
        // Closed while in the background: the pause stored the state with its exit time, which measures the time since.
        if (IsRegisteredInstance && !World.Current.IsPaused) SaveState();
    }

    private void SaveState()
    {
        if (!m_bCounter) FoldRealTime();
        StoreProduction();
    }

    /// <summary>The production's time and length, with the exit date now and its check.</summary>
    private void StoreProduction()
    {
        PlayerPrefsWrapper.SetFloatSecure(KeyTimePassed, m_fTimePassed);
        PlayerPrefsWrapper.SetFloatSecure(KeyTotalTimeProd, m_fCurrentTimeProduction);
        CheckedExitDate.Save(KeyExitTime, State(m_fTimePassed, m_fCurrentTimeProduction), WallClock.UtcNow);
    }

    private static string State(float timePassed, float totalTimeProduction) =>
        timePassed.ToString(CultureInfo.InvariantCulture) + "|" + totalTimeProduction.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Seconds from the stored exit date to now, checked against the stored production: an edited date or
    /// production counts 0 (logged), as does a date after now. <paramref name="older"/> tells an older save's
    /// plain date, to be stored again; <paramref name="refused"/> a production that failed its check.
    /// </summary>
    private static double StoredTimeAway(out bool older, out bool refused)
    {
        older = false;
        refused = false;
        string state = State(PlayerPrefsWrapper.GetFloatSecure(KeyTimePassed, 0f), PlayerPrefsWrapper.GetFloatSecure(KeyTotalTimeProd, -1f));
        switch (CheckedExitDate.Load(KeyExitTime, state, UpgradeManager.ExitDateKeys, out DateTime exit, out string why))
        {
            case CheckedExitDate.Found.Nothing:
                return 0;
            case CheckedExitDate.Found.Refused:
                Noctaris.Engine.Diagnostics.Log.Error("Hangar: the ship production gets no time for the time away: " + why + ".");
                refused = true;
                return 0;
            case CheckedExitDate.Found.Older:
                older = true;
                break;
        }
        return WallGapSince(exit);
    }

    /// <summary>Seconds from <paramref name="exit"/> to now; a date after now (the clock was set back) counts 0, logged.</summary>
    private static double WallGapSince(DateTime exit)
    {
        double gap = UtilTime.GetPassedTime(exit, WallClock.Now).TotalSeconds;
        if (gap >= 0) return gap;
        Mended("the stored exit time lies " + (-gap).ToString("0", CultureInfo.InvariantCulture) + " s after now (the clock was set back); the gap counts as 0");
        return 0;
    }

    // ---- Rules ----

    /// <summary>The production period in whole seconds (computed from the track levels, the cap and the card factor).</summary>
    public int TotalTimeProduction
    {
        get
        {
            long s = _PlaneTimeProdution;
            if (SaveGame.IsIntroPlayed)
            {
                s += ExtraTime(Math.Clamp(SaveGame.UpgradeLevelShield, 0, 10));
                s += ExtraTime(SaveGame.UpgradeLevelSingleShotFrequency);
                s += ExtraTime(SaveGame.UpgradeLevelDoubleShotFrequency);
                s += ExtraTime(SaveGame.UpgradeLevelMissileShotFrequency);
                s += ExtraTime(SaveGame.UpgradeLevelMagnet);
            }
            long clamped = Math.Clamp(s, 0, Math.Max(0, m_nPlaneTimeProdutionClamp));
            return EquipmentTables.RoundHalfEven(m_fProductionSpeedUpValue * (double)clamped);
        }
    }

    private long ExtraTime(int level)
    {
        long sum = 0;
        for (int l = 0; l <= level; l++) sum += GetProductionTime(l);
        return sum;
    }

    /// <summary>Extra time of one track level; past the end of the keypoints the last one holds.</summary>
    public int GetProductionTime(int level)
    {
        if (level < 1) return _BaseUpgradeExtraTimeProduction;
        var x = _UpgradeExtraTimeProduction;
        if (x.Count == 0) return _BaseUpgradeExtraTimeProduction;
        int m = EquipmentTables.LevelsPerSegment;
        int s = (level - 1) / m, r = (level - 1) % m;
        int a = x[Math.Min(s, x.Count - 1)], b = x[Math.Min(s + 1, x.Count - 1)];
        return EquipmentTables.RoundHalfEven(a + (b - a) * (r / (double)m));
    }

    /// <summary>Adds ships to the hangar (a ship awarded for a video), up to its capacity.</summary>
    public void AddPlanes(int n) => SetNumPlanes(m_nNumPlanesInHangar + n);

    private void SetNumPlanes(int v)
    {
        int max = MaxNumPlanesInHangar;
        if (m_nNumPlanesInHangar == max)
        {
            m_fTimePassed = 0f;
            m_fLastRecordedTime = Time.RealSinceStart;
            // A hangar that was full at start-up never computed its period: the next ship needs one now, or it
            // would read as full (and be made at once) until the next start-up.
            if (v < max && m_fCurrentTimeProduction <= 0f && SaveGame.TutorialStatus == SaveGame.ETutorialStatus.COMPLETED)
                m_fCurrentTimeProduction = TotalTimeProduction;
        }
        if (!(m_bBuildForWeekendEnabled && v > m_nNumPlanesInHangar))
        {
            m_nNumPlanesInHangar = Math.Clamp(v, 0, max);
            PlayerPrefsWrapper.SetIntSecure(KeyNumPlanes, m_nNumPlanesInHangar);
        }
        S.EventNewPlanesInHangar?.Invoke(m_nNumPlanesInHangar);
    }

    private void FoldRealTime()
    {
        if (m_bCounter) return;
        double now = Time.RealSinceStart;
        m_fTimePassed += (float)Math.Max(0, now - m_fLastRecordedTime);
        m_fLastRecordedTime = now;
    }

    private int ProductionStep()
    {
        FoldRealTime();
        float p = m_fCurrentTimeProduction;
        long n;
        if (p > 0f)
        {
            n = (long)(m_fTimePassed / p);
            if (n < 1) return m_nNumPlanesInHangar;
        }
        else
        {
            if (SaveGame.TutorialStatus != SaveGame.ETutorialStatus.COMPLETED) return m_nNumPlanesInHangar;
            n = 1;
        }
        m_fTimePassed -= p * n;
        m_fCurrentTimeProduction = TotalTimeProduction;
        SetNumPlanes((int)Math.Min(m_nNumPlanesInHangar + n, int.MaxValue));
        return m_nNumPlanesInHangar;
    }

    private void SetCounter(bool on)
    {
        if (on == m_bCounter) return;
        if (on)
        {
            if (IsMaxPlanesInHangar) return;
            FoldRealTime();
            m_bCounter = true;
        }
        else
        {
            m_bCounter = false;
            m_fLastRecordedTime = Time.RealSinceStart;
        }
    }

    /// <summary>
    /// Takes a new card time factor and keeps the produced fraction of the current ship. With no time produced
    /// yet the fraction is 0, so a card never hands out a ship by itself.
    /// </summary>
    public float ProductionSpeedUpValue
    {
        set
        {
            if (value == m_fProductionSpeedUpValue) return;
            float p = m_fCurrentTimeProduction;
            float q = m_fTimePassed > 0f && p > 0f ? m_fTimePassed / p : 0f;
            m_fProductionSpeedUpValue = value;
            m_fCurrentTimeProduction = TotalTimeProduction;
            m_fTimePassed = q * m_fCurrentTimeProduction;
        }
    }

    /// <summary>Capacity, card effects, weekend mode, the stored count and the offline catch-up.</summary>
    public void Init()
    {
        m_nHangarCapacity = _UpgradedHangarMaxNumPlanesInHangar;
        m_nPlaneTimeProdutionClamp = _UpgradedHangarPlaneTimeProdutionClamp;
        m_nNumExraSpaceInHangar = EconomyCards.HangarNumExtraSpace;
        ProductionSpeedUpValue = EconomyCards.HangarProductionSpeedModificator;
        int max = MaxNumPlanesInHangar;
        if (SaveGame.TutorialStatus != SaveGame.ETutorialStatus.COMPLETED) PlayerPrefsWrapper.SetIntSecure(KeyNumPlanes, max);
        RefreshBuildForWeekend();
        max = MaxNumPlanesInHangar;
        int stored = PlayerPrefsWrapper.GetIntSecure(KeyNumPlanes, max);
        if (stored < 0 || stored > max) Mended("the stored ship count " + stored.ToString(CultureInfo.InvariantCulture) + " lies outside 0.." + max.ToString(CultureInfo.InvariantCulture) + "; keeping " + Math.Clamp(stored, 0, max).ToString(CultureInfo.InvariantCulture));
        m_nNumPlanesInHangar = Math.Clamp(stored, 0, max);
        m_fLastRecordedTime = Time.RealSinceStart;
        if (m_nNumPlanesInHangar != max)
        {
            float t = PlayerPrefsWrapper.GetFloatSecure(KeyTimePassed, 0f);
            if (!float.IsFinite(t) || t < 0f)
            {
                Mended("the stored production time " + t.ToString(CultureInfo.InvariantCulture) + " is not usable; counting 0");
                t = 0f;
            }
            double away = StoredTimeAway(out bool older, out bool refused);
            float p = PlayerPrefsWrapper.GetFloatSecure(KeyTotalTimeProd, -1f);
            if (!float.IsFinite(p)) p = -1f;
            p = Math.Min(p, m_nPlaneTimeProdutionClamp);
            if (refused)
            {
                // An edited production is trusted in none of its values: the next ship starts again at the
                // table's full length, and that is stored at once.
                m_fTimePassed = 0f;
                m_fCurrentTimeProduction = TotalTimeProduction;
            }
            else
            {
                m_fTimePassed = (float)Math.Min(t + away, float.MaxValue);
                m_fCurrentTimeProduction = p == -1f ? TotalTimeProduction : p;
            }
            ProductionStep();
            // An older save's local exit date was read once, or an edited one refused: the production is stored
            // again as it now stands.
            if (older || refused) StoreProduction();
        }
        m_bCounter = false;
    }

    /// <summary>Follows the remote weekend setting: a large fixed stock while it is on, the stored count when it ends.</summary>
    public void RefreshBuildForWeekend()
    {
        int stored = PlayerPrefsWrapper.GetIntSecure(KeyWeekend, 0);
        bool was = stored > 0;
        bool on;
        int w;
        if (ConfigManager.IsSingletonCreated && ConfigManager.singleton.CurrentPropertyList is not null)
        {
            w = ConfigManager.singleton.getProperty<int>("MaxShipsForWeekend");
            on = w > 0;
        }
        else
        {
            on = was;
            w = stored;
        }
        if (on == was)
        {
            if (stored >= 1) m_nHangarCapacity = w;
        }
        else
        {
            Noctaris.Engine.Diagnostics.Log.Error("Hangar: building for the weekend changed from " + was + " to " + on);
            m_nHangarCapacity = on ? w : 10;
            if (on)
            {
                m_nNumPlanesInHangar = MaxNumPlanesInHangar;
                Noctaris.Engine.Diagnostics.Log.Error("Hangar: the ships are set to the most the hangar holds: " + m_nNumPlanesInHangar);
            }
            else
            {
                m_nNumPlanesInHangar = Math.Min(PlayerPrefsWrapper.GetIntSecure(KeyNumPlanes, MaxNumPlanesInHangar), MaxNumPlanesInHangar);
                Noctaris.Engine.Diagnostics.Log.Error("Hangar: the ships are set back to: " + m_nNumPlanesInHangar);
            }
        }
        m_bBuildForWeekendEnabled = on;
        PlayerPrefsWrapper.SetIntSecure(KeyWeekend, on ? w : 0);
    }

    /// <summary>Stops the counter, fills the hangar and starts afresh (the progress reset).</summary>
    public void Reset()
    {
        m_bCounter = false;
        m_fTimePassed = 0f;
        m_fLastRecordedTime = Time.RealSinceStart;
        m_fCurrentTimeProduction = 0f;
        SetNumPlanes(MaxNumPlanesInHangar);
        StoreProduction();
        Init();
    }

    /// <summary>Stores a full hangar, then <see cref="Reset"/> (a reward that refills the hangar).</summary>
    public void ResetPlanes()
    {
        PlayerPrefsWrapper.SetIntSecure(KeyNumPlanes, MaxNumPlanesInHangar);
        Reset();
    }

    /// <summary>The ship was lost outside the stage flow: its collected upgrades go and the count drops.</summary>
    public void EvLostPlane()
    {
        Player.CleanupCollectedUpgrades();
        if (SaveGame.IsIntroPlayed && IsMaxPlanesInHangar)
        {
            m_fTimePassed = 0f;
            m_fLastRecordedTime = Time.RealSinceStart;
        }
        SetNumPlanes(m_nNumPlanesInHangar - 1);
    }

    /// <summary>The hub sets itself up: cards collected meanwhile take effect and the counter goes on (refused when full).</summary>
    private void EvDialogSSMStartInitializing()
    {
        EvUpdateCards();
        SetCounter(true);
    }

    /// <summary>A hangar card arrived or a timed one ended: the card slots and the production factor are read again.</summary>
    private void EvUpdateCards()
    {
        m_nNumExraSpaceInHangar = EconomyCards.HangarNumExtraSpace;
        ProductionSpeedUpValue = EconomyCards.HangarProductionSpeedModificator;
    }

    private void EvBtnStartStagePressed()
    {
        SetNumPlanes(m_nNumPlanesInHangar - 1);
        S.EventBtnStartStagePressed?.Invoke(m_nNumPlanesInHangar);
    }

    private void EvRestartStage() => S.EventBtnStartStagePressed?.Invoke(m_nNumPlanesInHangar);

    private void EvGameOver()
    {
        RefreshBuildForWeekend();
        Player.CleanupCollectedUpgrades();
        if (SaveGame.IsIntroPlayed && IsMaxPlanesInHangar)
        {
            m_fTimePassed = 0f;
            m_fLastRecordedTime = Time.RealSinceStart;
        }
    }

    private void EvGameCompleted()
    {
        RefreshBuildForWeekend();
        SetNumPlanes(m_nNumPlanesInHangar + 1);
    }

    /// <summary>Writes the class name, " -> " and the text to the log.</summary>
    public static new void Log(string text) => Noctaris.Engine.Diagnostics.Log.Info(nameof(Hangar) + " -> " + text);

    private static void Mended(string text) => Noctaris.Engine.Diagnostics.Log.Warning(nameof(Hangar) + " -> " + text);

    /// <summary>Raises <see cref="EventBtnStartStagePressed"/>.</summary>
    internal static void RaiseBtnStartStagePressed(int shipsLeft) => S.EventBtnStartStagePressed?.Invoke(shipsLeft);
}
