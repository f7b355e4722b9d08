using Noctaris.Engine.Web;

namespace Noctaris.Core.KVUtils;

/// <summary>Odds and ends that reach outside the game: opening the social-network page.</summary>
public static class UtilEtcetera
{
    /// <summary>
    /// Opens the page's app link and, when the call took at most one second of scene time (the app did not
    /// take over, so the game kept running), also its web address. Where app links cannot be opened (the
    /// desktop opens only http and https addresses) the web address is what opens.
    /// </summary>
    public static void OpenFacebookPage(string strWebAddress, string strAppLink)
    {
        float before = Time.SceneTime;
        Network.OpenUrl(strAppLink);
        if (Time.SceneTime - before <= 1f) Network.OpenUrl(strWebAddress);
    }
}
