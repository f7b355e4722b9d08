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
    // The class-wide event belongs to the current world.
    private sealed class Statics
    {
        public Action<string, bool>? EventVideoAdCompleted;
    }

    private static Statics S => World.Current.Local<Statics>();

    /// <summary>A rewarded video at the named location ended: the location and whether it played to the end.</summary>
    public static event Action<string, bool>? EventVideoAdCompleted { add => S.EventVideoAdCompleted += value; remove => S.EventVideoAdCompleted -= value; }

    /// <summary>Switches ads on; nothing to switch on this build.</summary>
    public static bool AdsEnabled
    {
        set { }
    }

    /// <summary>Sets how many ads the named location skips; nothing to skip on this build.</summary>
    public static void SkipAds(string sLocationName, int nSkip)
    {
    }

    /// <summary>Whether an ad can show at the named location; none can on this build.</summary>
    public static bool IsAdvertAvailable(string location) => false;

    /// <summary>Asks for an ad at the named location; on this build it answers at once that none played.</summary>
    public static void ShowAd(string location) => S.EventVideoAdCompleted?.Invoke(location, false);

    /// <summary>Raises <see cref="EventVideoAdCompleted"/> (the ad service, or a test standing for it).</summary>
    internal static void RaiseVideoAdCompleted(string location, bool success) => S.EventVideoAdCompleted?.Invoke(location, success);
}
