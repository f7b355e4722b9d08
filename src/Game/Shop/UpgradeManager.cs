using Noctaris.Core;
using Noctaris.Engine.Assets;
using Noctaris.Hub;
using Noctaris.Progression;
using Noctaris.Screens;
using Noctaris.UI;

namespace Noctaris.Shop;

/// <summary>
/// The star economy of the ship's equipment: eight tracks, each priced from its table and raised one level
/// at a time by a production that runs in real time, also while the game is closed. Only when a production
/// ends does the track's level (kept in <see cref="SaveGame"/>) rise; the ship's equipment and pick-ups read
/// it from there. Counters are folded every frame while <see cref="EnableCounter"/> is on (the shop) and
/// otherwise on the hub's set-up, at a stage's start and quit, and when the application pauses, resumes or
/// quits. A manager made on demand takes its tables from the template "Singletons/UpgradeManager"; the
/// object survives scene loads. Main thread only.
/// </summary>
public partial class UpgradeManager : TSingleton<UpgradeManager>
{
    /// <summary>The template whose tables a manager made on demand takes.</summary>
    public const string TemplatePath = "Singletons/UpgradeManager";

    public enum EShipEquipmentType
    {
        Shield = 0,
        SingleShot = 1,
        DoubleShot = 2,
        Magnet = 3,
        Missile = 4,
        Laser = 5,
        EnergyShield = 6,
        MegaBomb = 7,
    }

    public const int _MaxUpgradeShieldLvl = SaveGame.MaxUpgradeShieldLvl;
    public const int _MaxUpgradeSingleShotLvl = SaveGame.MaxUpgradeSingleShotLvl;
    public const int _MaxUpgradeDoubleShotLvl = SaveGame.MaxUpgradeDoubleShotLvl;
    public const int _MaxUpgradeMagnetLvl = SaveGame.MaxUpgradeMagnetLvl;
    public const int _MaxUpgradeMissileLvl = SaveGame.MaxUpgradeMissileLvl;
    public const int _MaxUpgradeLaserLvl = SaveGame.MaxUpgradeLaserLvl;
    public const int _MaxUpgradeEnergyShieldLvl = SaveGame.MaxUpgradeEnergyShieldLvl;
    public const int _MaxUpgradeMegaBombLvl = SaveGame.MaxUpgradeMegaBombLvl;

    /// <summary>Every track, in value order.</summary>
    public static readonly EShipEquipmentType[] AllTracks =
    {
        EShipEquipmentType.Shield, EShipEquipmentType.SingleShot, EShipEquipmentType.DoubleShot, EShipEquipmentType.Magnet,
        EShipEquipmentType.Missile, EShipEquipmentType.Laser, EShipEquipmentType.EnergyShield, EShipEquipmentType.MegaBomb,
    };

    /// <summary>The exit-date keys of every production the game keeps: each track's and the hangar's.</summary>
    public static IEnumerable<string> ExitDateKeys =>
        AllTracks.Select(t => t.ToString() + UpgradeData.ExitSuffix).Append(Hangar.KeyExitTime);

    [WorldLocal]
    public static partial event Action? EventShieldCompleted, EventSingleShotCompleted, EventDoubleShotCompleted,
        EventMagnetCompleted, EventMissileCompleted, EventLaserCompleted, EventEnergyShieldCompleted, EventMegaBombCompleted;

    /// <summary>A level was completed: the track, its new level and its maximum; raised right after the track's own event.</summary>
    [WorldLocal] public static partial event Action<EShipEquipmentType, int, int>? EventUpgradeCompleted;

    /// <summary>One record per track (scene or template data).</summary>
    [Setting] public List<ShipEquipmentData> _ShipEquipmentsData = new();

    /// <summary>Whether the per-frame check runs before the shop first shows.</summary>
    [Setting] public bool _CounterEnabledAtStart;

    /// <summary>The records by track name, in the order of <see cref="_ShipEquipmentsData"/>.</summary>
    public readonly Dictionary<string, ShipEquipmentData> m_vAllUpgrades = new(StringComparer.Ordinal);

    private bool m_bEnableCounter;

    /// <summary>The maximum level of a track.</summary>
    public static int MaxLevel(EShipEquipmentType track) => track switch
    {
        EShipEquipmentType.Shield => _MaxUpgradeShieldLvl,
        EShipEquipmentType.SingleShot => _MaxUpgradeSingleShotLvl,
        EShipEquipmentType.DoubleShot => _MaxUpgradeDoubleShotLvl,
        EShipEquipmentType.Magnet => _MaxUpgradeMagnetLvl,
        EShipEquipmentType.Missile => _MaxUpgradeMissileLvl,
        EShipEquipmentType.Laser => _MaxUpgradeLaserLvl,
        EShipEquipmentType.EnergyShield => _MaxUpgradeEnergyShieldLvl,
        EShipEquipmentType.MegaBomb => _MaxUpgradeMegaBombLvl,
        _ => 0,
    };

    /// <summary>The current level of a track (from <see cref="SaveGame"/>).</summary>
    public static int Level(EShipEquipmentType track) => track switch
    {
        EShipEquipmentType.Shield => SaveGame.UpgradeLevelShield,
        EShipEquipmentType.SingleShot => SaveGame.UpgradeLevelSingleShotFrequency,
        EShipEquipmentType.DoubleShot => SaveGame.UpgradeLevelDoubleShotFrequency,
        EShipEquipmentType.Magnet => SaveGame.UpgradeLevelMagnet,
        EShipEquipmentType.Missile => SaveGame.UpgradeLevelMissileShotFrequency,
        EShipEquipmentType.Laser => SaveGame.UpgradeLevelLaserEnergy,
        EShipEquipmentType.EnergyShield => SaveGame.UpgradeLevelEnergyShield,
        EShipEquipmentType.MegaBomb => SaveGame.UpgradeLevelMegaBomb,
        _ => -1,
    };

    private static void SetLevel(EShipEquipmentType track, int level)
    {
        switch (track)
        {
            case EShipEquipmentType.Shield: SaveGame.UpgradeLevelShield = level; break;
            case EShipEquipmentType.SingleShot: SaveGame.UpgradeLevelSingleShotFrequency = level; break;
            case EShipEquipmentType.DoubleShot: SaveGame.UpgradeLevelDoubleShotFrequency = level; break;
            case EShipEquipmentType.Magnet: SaveGame.UpgradeLevelMagnet = level; break;
            case EShipEquipmentType.Missile: SaveGame.UpgradeLevelMissileShotFrequency = level; break;
            case EShipEquipmentType.Laser: SaveGame.UpgradeLevelLaserEnergy = level; break;
            case EShipEquipmentType.EnergyShield: SaveGame.UpgradeLevelEnergyShield = level; break;
            case EShipEquipmentType.MegaBomb: SaveGame.UpgradeLevelMegaBomb = level; break;
        }
    }

    /// <summary>The plain could-buy key the shop writes for a track.</summary>
    public static string CouldBuyKey(EShipEquipmentType track) => track switch
    {
        EShipEquipmentType.Shield => "Upgrade_CB_Shield",
        EShipEquipmentType.SingleShot => "Upgrade_CB_SShot",
        EShipEquipmentType.DoubleShot => "Upgrade_CB_DShot",
        EShipEquipmentType.Magnet => "Upgrade_CB_Magnet",
        EShipEquipmentType.Missile => "Upgrade_CB_Missile",
        EShipEquipmentType.Laser => "Upgrade_CB_Laser",
        EShipEquipmentType.EnergyShield => "Upgrade_CB_EShield",
        _ => "Upgrade_CB_MBomb",
    };

    /// <summary>The stars per minute of finishing a production now (the hangar's speed-up rate).</summary>
    public static float SpeedUpCostPerMinute => Hangar.IsSingletonCreated ? Hangar.singleton._SpeedUpCost : Hangar.DefaultSpeedUpCost;

    protected override void OnCreate()
    {
        base.OnCreate();
        if (!IsRegisteredInstance) return;
        KeepAcrossScenes(GameObject);
        if (_ShipEquipmentsData.Count == 0) TakeTemplateData();
        foreach (var data in _ShipEquipmentsData)
        {
            if (data is null) continue;
            string name = data._Type.ToString();
            if (m_vAllUpgrades.ContainsKey(name))
            {
                Noctaris.Engine.Diagnostics.Log.Error("UpgradeManager: the track " + name + " is listed twice; the first record stays.");
                continue;
            }
            data.m_UpgradeData = new UpgradeData(data._UpgradeTime, name, EvCounterCompleted);
            m_vAllUpgrades[name] = data;
        }
        ScreenMoments.OnEventQuitStage(this, UpdateCounters);
        DialogMobileNews.OnEventStartNewGame(this, UpdateCounters);
        Noctaris.Cards.CardUpgradeSpeedUp.OnEventCollected(this, UpdateCardFactor);
        Noctaris.Cards.CardTimedUpgradeSpeedUp.OnEventCollected(this, UpdateCardFactor);
        Noctaris.Cards.CardTimedUpgradeSpeedUp.OnEventFinished(this, UpdateCardFactor);
        // The cards also take effect when the hub next sets itself up (a card counted at a stage's end).
        DialogMobileSelectStage.OnEventStartInitializing(this, _ =>
        {
            UpdateCardFactor();
            UpdateCounters();
        });
        // Time away counted by the device clock is bounded by the server's once it answers.
        GiftsManager.OnEventDowloadedTimeFromSerwer(this, EvServerTime);
        GiftsManager.OnEventServerTimeUnavailable(this, EvServerTimeUnavailable);
        SaveGame.Init();
        m_bEnableCounter = _CounterEnabledAtStart;
        // At creation rather than at the first frame: a manager made on demand answers at once.
        UpdateCardFactor();
        LoadAll();
        UpdateCounters();
    }

    private void TakeTemplateData()
    {
        var template = Resources.Load<UpgradeManager>(TemplatePath);
        if (template is null || ReferenceEquals(template, this)) return;
        foreach (var data in template._ShipEquipmentsData)
        {
            if (data is null) continue;
            _ShipEquipmentsData.Add(new ShipEquipmentData { _Type = data._Type, _Price = data._Price, _UpgradeTime = data._UpgradeTime });
        }
    }

    protected override void OnUpdate()
    {
        if (m_bEnableCounter) UpdateCounters();
    }

    protected override void OnPause(bool paused)
    {
        if (!IsRegisteredInstance) return;
        if (paused)
        {
            UpdateCounters();
            SaveAll();
        }
        else
        {
            LoadAll();
            UpdateCounters();
        }
    }

    protected override void OnQuit()
    {
        // Closed while in the background: the pause saved every counter with its exit date, which measures
        // the time since; saving again now would drop the time away.
        if (!IsRegisteredInstance || World.Current.IsPaused) return;
        UpdateCounters();
        SaveAll();
    }

    // The tracks' names made once: the shop asks for a running production's state every frame.
    private static readonly string[] TrackNames = Enum.GetNames<EShipEquipmentType>();

    private static string TrackName(EShipEquipmentType track) => (uint)track < (uint)TrackNames.Length ? TrackNames[(int)track] : track.ToString();

    private ShipEquipmentData? Data(EShipEquipmentType track) => m_vAllUpgrades.TryGetValue(TrackName(track), out var d) ? d : null;

    private UpgradeData? Counter(EShipEquipmentType track) => Data(track)?.m_UpgradeData;

    private void EvServerTime()
    {
        if (!GiftsManager.TryGetServerNow(out DateTime now)) return;
        foreach (var data in m_vAllUpgrades.Values) data.m_UpgradeData?.ServerTimeKnown(now);
        UpdateCounters();
    }

    private void EvServerTimeUnavailable()
    {
        foreach (var data in m_vAllUpgrades.Values) data.m_UpgradeData?.ServerTimeUnavailable();
        UpdateCounters();
    }

    /// <summary>Folds the time of every running production and completes those that are done.</summary>
    public void UpdateCounters()
    {
        foreach (var data in m_vAllUpgrades.Values)
        {
            if (data.m_UpgradeData is { } c && c.CheckCompleted()) c.Save();
        }
    }

    /// <summary>Writes every counter.</summary>
    public void SaveAll()
    {
        foreach (var data in m_vAllUpgrades.Values) data.m_UpgradeData?.Save();
    }

    /// <summary>Reads every counter and adds the time since its exit date.</summary>
    public void LoadAll()
    {
        bool awaits = false;
        foreach (var data in m_vAllUpgrades.Values)
        {
            if (data.m_UpgradeData is not { } c) continue;
            c.Load(Level(data._Type));
            awaits |= c.AwaitsServerTime;
        }
        // The gift manager asks the server's time; a counter waiting for it must not wait for the hub to make one.
        if (awaits && !GiftsManager.IsSingletonCreated) _ = GiftsManager.singleton;
    }

    /// <summary>Gives every counter the current card time factor.</summary>
    public void UpdateCardFactor()
    {
        float factor = EconomyCards.UpgradeProductionSpeedModificator;
        foreach (var data in m_vAllUpgrades.Values) data.m_UpgradeData?.ApplyCardFactor(factor, SpeedUpCostPerMinute);
    }

    /// <summary>The per-frame check; switching it first folds every counter once.</summary>
    public bool EnableCounter
    {
        get => m_bEnableCounter;
        set
        {
            if (value == m_bEnableCounter) return;
            UpdateCounters();
            m_bEnableCounter = value;
        }
    }

    /// <summary>
    /// The price of the level after <paramref name="level"/>; for the single shot during the guided shop visit
    /// it is at most the star balance.
    /// </summary>
    public int GetUpgradePrice(EShipEquipmentType track, int level)
    {
        var data = Data(track);
        if (data is null) return 0;
        int price = data.GetUpgradePrice(level);
        if (track == EShipEquipmentType.SingleShot && TutorialRunning) price = Math.Min(price, SaveGame.CurrentNumCollectedStars);
        return price;
    }

    /// <summary>The guided shop visit runs (the tutorial's first or second purchase).</summary>
    public static bool TutorialRunning =>
        SaveGame.TutorialStatus is SaveGame.ETutorialStatus.FIRST_UPDATE or SaveGame.ETutorialStatus.SECOND_UPDATE;

    public bool CheckIfCanBuy(EShipEquipmentType track, int level) => CheckIfCanBuy(track, level, SaveGame.CurrentNumCollectedStars);

    public bool CheckIfCanBuy(EShipEquipmentType track, int level, int stars)
    {
        var data = Data(track);
        if (data?.m_UpgradeData is not { } c) return false;
        return !c.m_bCounterEnabled && stars >= data.GetUpgradePrice(level);
    }

    /// <summary>Starts the production of the level after <paramref name="level"/> (nothing at the maximum) and saves every counter.</summary>
    public void StartUpgrade(EShipEquipmentType track, int level, int maxLevel)
    {
        SetJustUpgraded(track, false);
        Counter(track)?.StartProduction(level, maxLevel, SpeedUpCostPerMinute);
        SaveAll();
    }

    /// <summary>
    /// A purchase as the shop makes it: refused (false) when the balance is below the price or the track
    /// already produces; otherwise the price is paid, counted as spent in the shop, the production starts
    /// and the promotions hear of it.
    /// </summary>
    public bool BuyUpgrade(EShipEquipmentType track)
    {
        int level = Level(track), max = MaxLevel(track);
        if (level >= max || IsUpgradeCounterEnabled(track) || Data(track) is null) return false;
        int price = GetUpgradePrice(track, level);
        if (SaveGame.CurrentNumCollectedStars < price) return false;
        SaveGame.AddStars(-price);
        SaveGame.StarsSpentInShop = Saturating.Add(SaveGame.StarsSpentInShop, price);
        StartUpgrade(track, level, max);
        if (Promocje.IsSingletonCreated) Promocje.singleton.EatPromocja(track);
        return true;
    }

    /// <summary>
    /// Finishing now as the shop makes it: refused (false) when nothing produces or the balance is below
    /// the price at this moment; otherwise the price is paid and the production completes.
    /// </summary>
    public bool BuyUpgradeNow(EShipEquipmentType track)
    {
        if (!IsUpgradeCounterEnabled(track)) return false;
        int cost = GetCostUpgradeNow(track);
        if (SaveGame.CurrentNumCollectedStars < cost) return false;
        SaveGame.AddStars(-cost);
        SaveGame.StarsSpentInShop += cost;
        SpeedUpProduction(track);
        return true;
    }

    /// <summary>Completes a running production at once.</summary>
    public void SpeedUpProduction(EShipEquipmentType track) => Counter(track)?.SpeedUp();

    /// <summary>Finish-now price: ceil(S / 60 x stars per minute), S the seconds left rounded up; 0 when idle.</summary>
    public int GetCostUpgradeNow(EShipEquipmentType track)
    {
        if (Counter(track) is not { m_bCounterEnabled: true } c) return 0;
        double s = Math.Max(0, c.TimeLeft);
        return (int)Math.Ceiling(s / 60.0 * SpeedUpCostPerMinute);
    }

    public void StopUpgrade(EShipEquipmentType track) => Counter(track)?.Stop();

    public bool IsDiscountAvailable(EShipEquipmentType track) => Promocje.IsSingletonCreated && Promocje.singleton.IsDiscountAvailable(track);

    public bool IsUpgradeCounterEnabled(EShipEquipmentType track) => Counter(track)?.m_bCounterEnabled ?? false;

    public bool IsUpgradeCompleted(EShipEquipmentType track) => Counter(track)?.m_bCounterCompleted ?? false;

    public void SetUpgradeCompleted(EShipEquipmentType track, bool completed)
    {
        if (Counter(track) is { } c) c.m_bCounterCompleted = completed;
    }

    public float GetProductionTimeLeft01(EShipEquipmentType track)
    {
        if (Counter(track) is not { m_bCounterEnabled: true } c || c.m_fProductionTime <= 0f || c.m_fTimePassed > c.m_fProductionTime) return 0f;
        return 1f - c.m_fTimePassed / c.m_fProductionTime;
    }

    /// <summary>Seconds left rounded up; -1 for an idle track, 0 for a track without a record.</summary>
    public int GetProductionTimeLeft(EShipEquipmentType track) => Counter(track) is { } c ? c.TimeLeft : 0;

    /// <summary>The remaining time as a clock text while producing; "Null" otherwise.</summary>
    public string GetTextProductionTimeLeft(EShipEquipmentType track)
    {
        if (Counter(track) is not { m_bCounterEnabled: true } c || c.m_fTimePassed > c.m_fProductionTime) return "Null";
        return UpgradeData.FormatTime(c.m_fProductionTime - c.m_fTimePassed);
    }

    /// <summary>The smallest positive remaining time over all tracks; 0 when nothing produces.</summary>
    public int GetShortestProductionTime()
    {
        int best = 10_000_000;
        foreach (var data in m_vAllUpgrades.Values)
        {
            if (data.m_UpgradeData is not { } c) continue;
            int left = c.TimeLeft;
            if (left > 0 && left < best) best = left;
        }
        return best == 10_000_000 ? 0 : best;
    }

    /// <summary>Stops every production (the progress reset; the levels are reset by <see cref="SaveGame"/>).</summary>
    public void Reset()
    {
        foreach (var data in m_vAllUpgrades.Values) data.m_UpgradeData?.Stop();
        UpdateCardFactor();
    }

    public bool CanBuyAnything
    {
        get
        {
            foreach (var track in AllTracks)
                if (Level(track) < MaxLevel(track) && CheckIfCanBuy(track, Level(track))) return true;
            return false;
        }
    }

    /// <summary>Some track became affordable since the shop last took its snapshot of the could-buy keys.</summary>
    public bool IsNewThingToBuy
    {
        get
        {
            foreach (var track in AllTracks)
                if (Level(track) < MaxLevel(track) && CheckIfCanBuy(track, Level(track)) && PlayerPrefsWrapper.GetInt(CouldBuyKey(track), 0) == 0) return true;
            return false;
        }
    }

    public int TotalNumBoughtUpgrades
    {
        get
        {
            int n = SaveGame.UpgradeLevelShield + SaveGame.UpgradeLevelSingleShotFrequency;
            foreach (var track in AllTracks)
            {
                if (track is EShipEquipmentType.Shield or EShipEquipmentType.SingleShot) continue;
                int level = Level(track);
                if (level >= 0) n += level + 1;
            }
            return n;
        }
    }

    /// <summary>True while some track is below its maximum level.</summary>
    public static bool CanUpgradeAnything
    {
        get
        {
            foreach (var track in AllTracks)
                if (Level(track) < MaxLevel(track)) return true;
            return false;
        }
    }

    public static void SetJustUpgraded(EShipEquipmentType track, bool flag)
    {
        PlayerPrefsWrapper.SetInt("Quad" + track + "JC", flag ? 1 : 0);
        PlayerPrefsWrapper.SetInt("Equipment" + track + "JC", flag ? 1 : 0);
    }

    public static bool GetJustUpgraded(EShipEquipmentType track) => PlayerPrefsWrapper.GetInt("Quad" + track + "JC", 0) == 1;

    /// <summary>The end of a production: the level rises, an activation of a charged weapon fills its charges, the events follow.</summary>
    private void EvCounterCompleted(string name)
    {
        if (!Enum.TryParse(name, out EShipEquipmentType track) || !Enum.IsDefined(track) || name != track.ToString()) return;
        int max = MaxLevel(track);
        int level = Math.Clamp(Level(track) + 1, -1, max);
        SetLevel(track, level);
        level = Level(track);
        if (level >= 0) SetJustUpgraded(track, true);
        if (level == 0) FillChargesOnActivation(track);
        var s = S;
        var own = track switch
        {
            EShipEquipmentType.Shield => s.EventShieldCompleted,
            EShipEquipmentType.SingleShot => s.EventSingleShotCompleted,
            EShipEquipmentType.DoubleShot => s.EventDoubleShotCompleted,
            EShipEquipmentType.Magnet => s.EventMagnetCompleted,
            EShipEquipmentType.Missile => s.EventMissileCompleted,
            EShipEquipmentType.Laser => s.EventLaserCompleted,
            EShipEquipmentType.EnergyShield => s.EventEnergyShieldCompleted,
            _ => s.EventMegaBombCompleted,
        };
        own?.Invoke();
        s.EventUpgradeCompleted?.Invoke(track, level, max);
        SaveAll();
    }

    /// <summary>
    /// A laser, energy-shield or mega-bomb activation fills the carried charges to their limit and marks them
    /// to be kept at the next loadout. Done here rather than in the shop so that an activation completing in
    /// a stage, or before the shop was ever opened, gives its charges too.
    /// </summary>
    private static void FillChargesOnActivation(EShipEquipmentType track)
    {
        var g = GlobalGameData.IsSingletonCreated ? GlobalGameData.singleton : null;
        switch (track)
        {
            case EShipEquipmentType.Laser:
                SaveGame.CollectedNumLaser = g?._MaxNumCollectedLaser ?? 5;
                PlayerPrefsWrapper.SetIntSecure("DontResetEquipLaser", 1);
                break;
            case EShipEquipmentType.EnergyShield:
                SaveGame.CollectedNumEnergyShield = g?._MaxNumCollectedEnergyShield ?? 5;
                PlayerPrefsWrapper.SetIntSecure("DontResetEquipShield", 1);
                break;
            case EShipEquipmentType.MegaBomb:
                SaveGame.CollectedNumMegaBomb = g?._MaxNumCollectedMegaBomb ?? 3;
                PlayerPrefsWrapper.SetIntSecure("DontResetEquipBomb", 1);
                break;
        }
    }
}
