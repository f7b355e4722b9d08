namespace Noctaris.Engine.Web;

/// <summary>How the device can reach the internet, as far as the platform can tell.</summary>
public enum Reachability
{
    /// <summary>No network: requests will fail.</summary>
    NotReachable = 0,
    /// <summary>Through the mobile carrier's data network.</summary>
    ViaCarrier = 1,
    /// <summary>Through a local network (Wi-Fi or cable).</summary>
    ViaLocalNetwork = 2,
}
