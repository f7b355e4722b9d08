using System.Net.NetworkInformation;
using Noctaris.Engine.Diagnostics;

namespace Noctaris.Engine.Web;

/// <summary>
/// Reachability of the network and opening of web pages, kept by the current world. Main thread only.
/// </summary>
public static class Network
{
    /// <summary>A probe result is reused this long; the game asks several times a second while it waits.</summary>
    public const int ProbeCacheMilliseconds = 1000;

    private const int MaxLoggedUrlLength = 200;

    private static NetworkState S => World.Current.Network;


    /// <summary>
    /// The forced value when one is set; otherwise <see cref="Web.Reachability.ViaLocalNetwork"/> while any
    /// network interface other than loopback is up, else <see cref="Web.Reachability.NotReachable"/>.
    /// A desktop never answers <see cref="Web.Reachability.ViaCarrier"/>.
    /// </summary>
    public static Reachability Reachability
    {
        get
        {
            var s = S;
            if (s._forced is Reachability forced) return forced;
            long now = Environment.TickCount64;
            if (s._probedAt == long.MinValue || now - s._probedAt >= ProbeCacheMilliseconds)
            {
                s._probed = Probe(s);
                s._probedAt = now;
            }
            return s._probed;
        }
    }

    /// <summary>True unless <see cref="Reachability"/> is <see cref="Web.Reachability.NotReachable"/>.</summary>
    public static bool IsReachable => Reachability != Reachability.NotReachable;

    /// <summary>Pins <see cref="Reachability"/> (tests, or a developer's "play offline" switch).</summary>
    public static void ForceReachability(Reachability value) => S._forced = value;

    /// <summary>Lets <see cref="Reachability"/> probe again.</summary>
    public static void ClearForced() => S._forced = null;

    /// <summary>Where <see cref="OpenUrl"/> sends accepted URLs; tests install a recording one.</summary>
    public static IUrlOpener UrlOpener
    {
        get => S._opener;
        set => S._opener = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Clears the forced reachability, drops the cached probe and restores the system opener.</summary>
    public static void ResetToDefaults()
    {
        var s = S;
        s._forced = null;
        s._probedAt = long.MinValue;
        s._opener = new SystemUrlOpener();
    }

    /// <summary>
    /// Opens an absolute http or https URL in the browser. Any other scheme (file, javascript, data,
    /// custom app links) and anything that is not an absolute URL with a host is refused and logged.
    /// </summary>
    public static bool OpenUrl(string url)
    {
        if (!TryNormalize(url, out string normalized))
        {
            Log.Warning($"Refused to open \"{Shorten(url)}\": only absolute http and https addresses are opened.");
            return false;
        }
        return S._opener.Open(normalized);
    }

    /// <summary>
    /// The URL in its escaped absolute form when it is an http or https address with a host. The escaped
    /// form carries no spaces or control characters, so it always travels as one argument.
    /// </summary>
    public static bool TryNormalize(string? url, out string normalized)
    {
        normalized = "";
        if (string.IsNullOrWhiteSpace(url)) return false;
        if (!Uri.TryCreate(url.Trim(), UriKind.Absolute, out Uri? uri)) return false;
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) return false;
        if (string.IsNullOrEmpty(uri.Host)) return false;
        normalized = uri.AbsoluteUri;
        return true;
    }

    private static Reachability Probe(NetworkState s)
    {
        try
        {
            foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
            {
                if (nic.OperationalStatus != OperationalStatus.Up) continue;
                if (nic.NetworkInterfaceType == NetworkInterfaceType.Loopback) continue;
                return Reachability.ViaLocalNetwork;
            }
            return Reachability.NotReachable;
        }
        catch (NetworkInformationException ex)
        {
            if (!s._probeFailureLogged)
            {
                s._probeFailureLogged = true;
                Log.Warning($"Network interfaces could not be listed ({ex.Message}); reporting no network.");
            }
            return Reachability.NotReachable;
        }
    }

    private static string Shorten(string? url)
    {
        if (url is null) return "(null)";
        var s = url.Length > MaxLoggedUrlLength ? url[..MaxLoggedUrlLength] + "..." : url;
        // Keep log lines on one line whatever the refused text held.
        return s.ReplaceLineEndings(" ");
    }
}

/// <summary>One world's network state: the forced reachability, the cached probe and the URL opener.</summary>
public sealed class NetworkState
{
    internal Reachability? _forced;
    internal Reachability _probed;
    internal long _probedAt = long.MinValue;
    internal bool _probeFailureLogged;
    internal IUrlOpener _opener = new SystemUrlOpener();
}
