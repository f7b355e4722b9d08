using Noctaris.Core;
using Noctaris.Engine;

namespace Noctaris.Ads;

/// <summary>
/// The one entry to the game's ad locations. No ad network exists on this build: switching ads on and
/// skipping ads at a location change nothing, no location is available, and a request to show one answers at
/// once through <see cref="EventVideoAdCompleted"/> that it did not play.
/// </summary>
public class KVAdsManager : TSingleton<KVAdsManager>
{
    /// <summary>A rewarded video at the named location ended: the location and whether it played to the end.</summary>
    public static event Action<string, bool>? EventVideoAdCompleted { add => S.EventVideoAdCompleted += value; remove => S.EventVideoAdCompleted -= value; }

    /// <summary>Switches ads on; nothing to switch on this build.</summary>
    public static bool AdsEnabled
    {
        set { }
    }

    // The class-wide event belongs to the current world.
    private sealed class Statics
    {
        public Action? EventInterstitialDidFinish;
        public Action<string, bool>? EventVideoAdCompleted;
    }

    private static Statics S => World.Current.Local<Statics>();

    /// <summary>An interstitial asked for through <see cref="ShowAd"/> has finished.</summary>
    public static event Action? EventInterstitialDidFinish
    {
        add => S.EventInterstitialDidFinish += value;
        remove => S.EventInterstitialDidFinish -= value;
    }

    /// <summary>
    /// Whether an ad can be shown at the named location: false without an ads manager or for a location that
    /// is not registered. No ad network registers locations on this build, so it is always false.
    /// </summary>
    public static bool IsAdvertAvailable(string sLocationName) => IsSingletonCreated && singleton.IsLocationAvailable(sLocationName);

    /// <summary>Whether the location is registered and below its limit; no location is registered on this build.</summary>
    protected virtual bool IsLocationAvailable(string sLocationName) => false;

    /// <summary>
    /// Shows an ad at a registered location and raises <see cref="EventInterstitialDidFinish"/> when it has
    /// finished. An unregistered location, or no ads manager, shows nothing and raises no interstitial end; a
    /// rewarded request waiting on <see cref="EventVideoAdCompleted"/> is told at once that nothing played.
    /// </summary>
    public static void ShowAd(string sLocationName)
    {
        if (!IsSingletonCreated || !singleton.IsLocationAvailable(sLocationName))
        {
            S.EventVideoAdCompleted?.Invoke(sLocationName, false);
            return;
        }
        singleton.Show(sLocationName);
    }

    /// <summary>Shows the ad of a registered location; a network's binding raises the finished event through <see cref="RaiseInterstitialDidFinish"/>.</summary>
    protected virtual void Show(string sLocationName) => RaiseInterstitialDidFinish();

    /// <summary>Raises <see cref="EventInterstitialDidFinish"/>.</summary>
    protected static void RaiseInterstitialDidFinish() => S.EventInterstitialDidFinish?.Invoke();

    /// <summary>Sets how many ads the named location skips; nothing to skip on this build.</summary>
    public static void SkipAds(string sLocationName, int nSkip)
    {
    }

    /// <summary>Raises <see cref="EventVideoAdCompleted"/> (the ad service, or a test standing for it).</summary>
    internal static void RaiseVideoAdCompleted(string location, bool success) => S.EventVideoAdCompleted?.Invoke(location, success);
}
