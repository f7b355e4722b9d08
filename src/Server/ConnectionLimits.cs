using System.ComponentModel.DataAnnotations;
using System.Net;
using System.Runtime.InteropServices;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.Server.Kestrel.Core;

namespace Noctaris.Server;

/// <summary>
/// The connection limits: how many connections the server holds at once, in all and from one address, and
/// how long one may sit idle or take to send its headers. Anyone who reaches the port can open connections
/// and leave them idle; these keep such a flood from using up the process's open files while signed players
/// are still served.
/// </summary>
public sealed class ConnectionSettings
{
    /// <summary>Connections held at once, in all (kept under the process's open-file limit, whatever is set).</summary>
    [Range(16, 10_000_000)]
    public int Max { get; set; } = 10_000;

    /// <summary>Connections held at once from one address (players behind one address share it).</summary>
    [Range(1, 10_000_000)]
    public int PerAddress { get; set; } = 256;

    /// <summary>Seconds a connection may wait for its next request, its first one included, before it is closed.</summary>
    [Range(1, 3600)]
    public int KeepAliveSeconds { get; set; } = 30;

    /// <summary>Seconds a request may take to send its headers.</summary>
    [Range(1, 3600)]
    public int HeadersSeconds { get; set; } = 10;
}

/// <summary>
/// The process's open-file limit: raised to its hard limit at start, and the share of it the connections
/// may take, a margin kept for the database, the log, Redis and the data files.
/// </summary>
public static class OpenFiles
{
    /// <summary>The soft and hard open-file limits now (null where the platform does not tell).</summary>
    public static (ulong Soft, ulong Hard)? Limits()
    {
        if (OperatingSystem.IsWindows())
            return null;
        return getrlimit(NoFile, out var r) == 0 ? (r.Current, r.Maximum) : null;
    }

    /// <summary>
    /// Raises the soft open-file limit to <paramref name="wanted"/> (the hard limit when null), raising the
    /// hard limit too where the process may; the soft limit it reached, or null where the platform has none.
    /// </summary>
    public static ulong? Raise(ulong? wanted = null)
    {
        if (Limits() is not var (soft, hard))
            return null;
        ulong target = wanted ?? hard;
        if (target > hard)
        {
            // Only a privileged process may raise its hard limit; without the right the hard limit stays.
            var raised = new RLimit { Current = target, Maximum = target };
            if (setrlimit(NoFile, ref raised) == 0)
                return target;
            target = hard;
        }
        if (target <= soft)
            return soft;
        var r = new RLimit { Current = target, Maximum = hard };
        return setrlimit(NoFile, ref r) == 0 ? target : soft;
    }

    /// <summary>
    /// The connections a process with <paramref name="openFiles"/> open files may hold: all but a margin of
    /// a tenth (at least 128) for everything else it keeps open.
    /// </summary>
    public static int ConnectionShare(ulong openFiles)
    {
        ulong margin = Math.Max(128UL, openFiles / 10);
        return openFiles > margin + 16 ? (int)Math.Min(int.MaxValue, openFiles - margin) : 16;
    }

    private static int NoFile => OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD() ? 8 : 7;

    [StructLayout(LayoutKind.Sequential)]
    private struct RLimit
    {
        public ulong Current;
        public ulong Maximum;
    }

#pragma warning disable SYSLIB1054 // a plain call with a blittable struct: no marshalling for a generator to write
    [DllImport("libc", SetLastError = true)]
    private static extern int getrlimit(int resource, out RLimit limit);

    [DllImport("libc", SetLastError = true)]
    private static extern int setrlimit(int resource, ref RLimit limit);
#pragma warning restore SYSLIB1054
}

/// <summary>
/// Counts the connections of each address (an IPv6 one by its /64) and closes one at once when its address
/// already holds as many as it may, before anything is read from it; a refusal is logged at most once a
/// second per address.
/// </summary>
public sealed class ConnectionGate(ConnectionSettings settings, ILogger<ConnectionGate> log, TimeProvider time)
{
    private readonly Lock _lock = new();
    private readonly Dictionary<IPAddress, int> _open = [];
    private readonly Dictionary<IPAddress, (long LastLine, int Since)> _refused = [];

    /// <summary>Connections held now, in all.</summary>
    public int Open
    {
        get
        {
            lock (_lock)
                return _open.Values.Sum();
        }
    }

    /// <summary>The connection middleware: counts, refuses over the address's limit, and passes the rest on.</summary>
    public ConnectionDelegate Wrap(ConnectionDelegate next) => async connection =>
    {
        var address = (connection.RemoteEndPoint as IPEndPoint)?.Address;
        if (address == null)
        {
            await next(connection);
            return;
        }
        if (address.IsIPv4MappedToIPv6)
            address = address.MapToIPv4();
        else if (address.AddressFamily == System.Net.Sockets.AddressFamily.InterNetworkV6)
        {
            // One network's share of IPv6 addresses is a /64: counted as one address.
            byte[] bytes = address.GetAddressBytes();
            Array.Clear(bytes, 8, 8);
            address = new IPAddress(bytes);
        }
        if (!TryEnter(address))
        {
            connection.Abort(new ConnectionAbortedException("too many connections from this address"));
            return;
        }
        try
        {
            await next(connection);
        }
        finally
        {
            Leave(address);
        }
    };

    private bool TryEnter(IPAddress address)
    {
        int refusedSince;
        lock (_lock)
        {
            int held = _open.GetValueOrDefault(address);
            if (held < settings.PerAddress)
            {
                _open[address] = held + 1;
                return true;
            }
            long now = time.GetTimestamp();
            var (lastLine, since) = _refused.GetValueOrDefault(address, (0, 0));
            since++;
            if (lastLine != 0 && time.GetElapsedTime(lastLine, now) < TimeSpan.FromSeconds(1))
            {
                _refused[address] = (lastLine, since);
                return false;
            }
            if (_refused.Count > 10_000)
                _refused.Clear();
            _refused[address] = (now, 0);
            refusedSince = since;
        }
        log.LogWarning("Refused connections from {Address}: it holds {Held} already ({Count} refused since its last line)", address, settings.PerAddress, refusedSince);
        return false;
    }

    private void Leave(IPAddress address)
    {
        lock (_lock)
        {
            if (_open.TryGetValue(address, out int held) && held > 1)
                _open[address] = held - 1;
            else
                _open.Remove(address);
        }
    }

    /// <summary>
    /// Sets Kestrel's limits: the connections held at once (no more than the open-file limit leaves room
    /// for), the idle and header timeouts, and this gate on every endpoint. Returns the connection limit set.
    /// </summary>
    public static int Configure(KestrelServerOptions kestrel, ConnectionSettings settings, ulong? openFiles, long maxBodyBytes)
    {
        int max = openFiles is ulong files ? Math.Min(settings.Max, OpenFiles.ConnectionShare(files)) : settings.Max;
        kestrel.Limits.MaxConcurrentConnections = max;
        kestrel.Limits.MaxConcurrentUpgradedConnections = max;
        kestrel.Limits.KeepAliveTimeout = TimeSpan.FromSeconds(settings.KeepAliveSeconds);
        kestrel.Limits.RequestHeadersTimeout = TimeSpan.FromSeconds(settings.HeadersSeconds);
        kestrel.Limits.MaxRequestBodySize = maxBodyBytes;
        kestrel.ConfigureEndpointDefaults(endpoint => endpoint.Use(next => kestrel.ApplicationServices.GetRequiredService<ConnectionGate>().Wrap(next)));
        return max;
    }
}
