using System.Globalization;
using Noctaris.Core;

namespace Noctaris.Ads;

/// <summary>
/// The one entry to the game's ad locations. Each location counts its shows against a limit that recovers
/// some hours after the last counted show, also across starts (the count and its time are secure
/// preferences). No advertisement is displayed: a show counts at once and reports its end at once, and whether
/// a location may be used depends on its limit and its count alone; the platform's <see cref="IAdProvider"/>
/// is started and told of each counted show, nothing more.
/// </summary>
public partial class KVAdsManager : TSingleton<KVAdsManager>
{
    /// <summary>The location of the reward flows: the shop's free gift, a ship for an empty hangar, extra stars.</summary>
    public const string RewardedAd = "RewardedAd";

    /// <summary>The location of the step back to the stage selection after the results, quit and friends screens.</summary>
    public const string StageSelector = "StageSelector";

    /// <summary>The pattern of a stored show time.</summary>
    public const string TimeFormat = "yyyy/MM/dd/HH/mm";

    private const string LogPrefix = "AdsManager: ";

    [WorldLocal] private static partial IAdProvider? ProviderStored { get; set; }

    /// <summary>The platform's ad services; the desktop provider (no ads) unless a platform or a test sets one.</summary>
    public static IAdProvider Provider
    {
        get => S.ProviderStored ??= new DesktopAdProvider();
        set => S.ProviderStored = value;
    }

    /// <summary>A show request ended; raised by <see cref="ShowAd"/> for every known location, counted or not.</summary>
    [WorldLocal] public static partial event Action? EventInterstitialDidFinish;

    /// <summary>
    /// A show at the named location ended: the location and whether the show was counted against its limit.
    /// A reward belongs only to a counted show.
    /// </summary>
    [WorldLocal] public static partial event Action<string, bool>? EventVideoAdCompleted;

    /// <summary>Declared for its listeners; nothing raises it, as no video is ever played.</summary>
    [WorldLocal] public static partial event Action<string, bool>? EventVideoDidFinish;

    /// <summary>Declared for its listeners; nothing raises it.</summary>
    [WorldLocal] public static partial event Action<string>? EventVideoDidLoad;

    /// <summary>Declared for its listeners; nothing raises it.</summary>
    [WorldLocal] public static partial event Action? EventInterstitialLoaded;

    /// <summary>One ad location: its name, its limit and how long its count takes to recover.</summary>
    [Serializable]
    public class AdsLocation
    {
        /// <summary>The name callers use.</summary>
        public string _LocationName = "";

        /// <summary>Counted shows until the count recovers; 0 or less: no limit, and the location is never offered.</summary>
        public int _AdsLimit;

        /// <summary>Hours after the last counted show at which the count returns to 0.</summary>
        public int _HoursToRestoreAds;

        /// <summary>False: the manager initialises the location when it starts.</summary>
        public bool _ManualInitialization;

        /// <summary>Whether the location was initialised.</summary>
        public bool _Initialized;

        internal int m_nAdsDisplayed;

        /// <summary>The shows counted against the limit; setting it stores the count and the time of the change.</summary>
        public int AdsDisplayed
        {
            get => m_nAdsDisplayed;
            set
            {
                int v = Math.Clamp(value, 0, Math.Max(0, _AdsLimit));
                if (v == m_nAdsDisplayed) return;
                m_nAdsDisplayed = v;
                PlayerPrefsWrapper.SetIntSecure(_LocationName + "_AdsDisplayed", v);
                PlayerPrefsWrapper.SetStringSecure(_LocationName + "_AdsDisplayTime", WallClock.Now.ToString(TimeFormat, CultureInfo.InvariantCulture));
            }
        }

        /// <summary>Whether the location has a limit.</summary>
        public bool HasLimit => _AdsLimit > 0;

        /// <summary>
        /// Reads the stored count (cut to the limit) and clears it when its time is missing, unreadable, of
        /// another year, far enough back, or in the future (a clock set back counts as time passed).
        /// </summary>
        public void RestoreLimit()
        {
            m_nAdsDisplayed = Math.Min(Math.Max(0, PlayerPrefsWrapper.GetIntSecure(_LocationName + "_AdsDisplayed", 0)), _AdsLimit);
            string stored = PlayerPrefsWrapper.GetStringSecure(_LocationName + "_AdsDisplayTime", "");
            var now = WallClock.Now;
            if (DateTime.TryParseExact(stored, TimeFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var then) && then.Year == now.Year)
            {
                int minutes = ((now.DayOfYear * 24 + now.Hour) - (then.DayOfYear * 24 + then.Hour)) * 60 + now.Minute - then.Minute;
                if (minutes >= 0 && minutes < _HoursToRestoreAds * 60) return;
            }
            AdsDisplayed = 0;
        }
    }

    /// <summary>The locations, in table order (editor data; the defaults are the game's two locations).</summary>
    [Setting]
    public AdsLocation[] _AdsLocations =
    {
        new() { _LocationName = RewardedAd, _AdsLimit = 3, _HoursToRestoreAds = 6 },
        new() { _LocationName = StageSelector, _AdsLimit = 2, _HoursToRestoreAds = 1 },
    };

    private readonly Dictionary<string, AdsLocation> m_LocationsDict = new(StringComparer.Ordinal);
    private bool m_bInitialized;

    protected override void OnCreate()
    {
        base.OnCreate();
        if (!IsRegisteredInstance) return;
        KeepAcrossScenes(GameObject);
        foreach (var location in _AdsLocations)
        {
            if (location is null || string.IsNullOrEmpty(location._LocationName) || m_LocationsDict.ContainsKey(location._LocationName)) continue;
            m_LocationsDict[location._LocationName] = location;
            if (location.HasLimit) location.RestoreLimit();
        }
    }

    protected override void SingletonStart()
    {
        Provider.Initialise();
        if (m_bInitialized) return;
        m_bInitialized = true;
        foreach (var location in m_LocationsDict.Values)
            if (!location._ManualInitialization) Initialise(location);
    }

    private static void Initialise(AdsLocation location)
    {
        location._Initialized = true;
        if (location.HasLimit) location.RestoreLimit();
    }

    private static AdsLocation? Find(string name) =>
        IsSingletonCreated && name is not null && singleton.m_LocationsDict.TryGetValue(name, out var l) ? l : null;

    // A count whose recovery time has come is cleared whenever the location is asked about, so a limit reached
    // in a long session recovers without a restart.
    private static AdsLocation? FindRecovered(string name)
    {
        var location = Find(name);
        if (location is not null && location.HasLimit && location.m_nAdsDisplayed > 0) location.RestoreLimit();
        return location;
    }

    /// <summary>The named location, or none (for tests and diagnostics).</summary>
    public static AdsLocation? GetLocation(string name) => Find(name);

    /// <summary>
    /// Whether the location may be used now: it has a limit and its count (recovered when its time has come)
    /// is below the limit.
    /// </summary>
    public static bool IsAdvertAvailable(string name)
    {
        var location = FindRecovered(name);
        return location is not null && location.HasLimit && location.m_nAdsDisplayed < location._AdsLimit;
    }

    /// <summary>Whether the location has a limit and its count (recovered when its time has come) has reached it.</summary>
    public static bool IsLimitReached(string name)
    {
        var location = FindRecovered(name);
        return location is not null && location.HasLimit && location.m_nAdsDisplayed >= location._AdsLimit;
    }

    /// <summary>
    /// Asks for a show at the location: when it is available the show is counted; then the end is reported
    /// at once (<see cref="EventInterstitialDidFinish"/>, and <see cref="EventVideoAdCompleted"/> with whether
    /// it was counted). Returns whether the show was counted: a reward is due only then. An unknown location
    /// counts nothing and raises only <see cref="EventVideoAdCompleted"/> (false), so a waiting reward flow ends.
    /// </summary>
    public static bool ShowAd(string name)
    {
        var location = Find(name);
        if (location is null)
        {
            EngineLog.Info(LogPrefix + "no location " + name);
            S.EventVideoAdCompleted?.Invoke(name ?? "", false);
            return false;
        }
        bool counted = IsAdvertAvailable(name);
        if (counted)
        {
            location.AdsDisplayed = location.m_nAdsDisplayed + 1;
            Provider.Shown(name);
        }
        else EngineLog.Info(LogPrefix + name + " not available: nothing counted");
        S.EventInterstitialDidFinish?.Invoke();
        S.EventVideoAdCompleted?.Invoke(name, counted);
        return counted;
    }

    /// <summary>Does nothing: the manager initialises its locations itself.</summary>
    public static void InitializeLocation(string name)
    {
    }

    /// <summary>Does nothing: no location skips ads.</summary>
    public static void SkipAds(string sLocationName, int nSkip)
    {
    }

    /// <summary>Does nothing: there is nothing to switch.</summary>
    public static bool AdsEnabled
    {
        set { }
    }

    /// <summary>Sets the count of every location to 0.</summary>
    public static void Reset(bool all)
    {
        if (!IsSingletonCreated) return;
        foreach (var location in singleton.m_LocationsDict.Values) location.AdsDisplayed = 0;
    }
}
