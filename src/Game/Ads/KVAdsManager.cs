using Noctaris.Core;

namespace Noctaris.Ads;

/// <summary>
/// The one entry to the game's ad locations. So far only the two calls a completed stage makes; no ad
/// network exists on this build, so switching ads on and skipping ads at a location change nothing.
/// </summary>
public class KVAdsManager : TSingleton<KVAdsManager>
{
    /// <summary>Switches ads on; nothing to switch on this build.</summary>
    public static bool AdsEnabled
    {
        set { }
    }

    /// <summary>Sets how many ads the named location skips; nothing to skip on this build.</summary>
    public static void SkipAds(string sLocationName, int nSkip)
    {
    }
}
