using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Noctaris.Tools.ServerLoad;

/// <summary>The processes the load tool starts (servers, Redis), pinned to processors when asked.</summary>
internal static class ServerProcess
{
    /// <summary>
    /// The servers' limits for a load run: every simulated player comes from 127.0.0.1, so the per-address
    /// limits (requests, accounts, connections) and the players' own must not be what is measured.
    /// </summary>
    public static readonly string[] Unlimited =
    [
        "--Noctaris:RateLimit:PerMinute=1000000", "--Noctaris:RateLimit:Burst=100000",
        "--Noctaris:RateLimit:AddressPerMinute=100000000", "--Noctaris:RateLimit:AddressBurst=10000000",
        "--Noctaris:RateLimit:AccountsPerMinute=1000000", "--Noctaris:RateLimit:AccountsBurst=100000",
        "--Noctaris:Connections:PerAddress=1000000",
    ];

    /// <summary>Starts <paramref name="program"/>, under taskset on <paramref name="cpus"/> when given, its error lines shown beside the tool's.</summary>
    public static Process Start(string? cpus, string program, string[] arguments)
    {
        // taskset runs the program in its own place (the same process), pinned to the processors named.
        var info = new ProcessStartInfo(cpus == null ? program : "taskset") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (cpus != null)
        {
            info.ArgumentList.Add("-c");
            info.ArgumentList.Add(cpus);
            info.ArgumentList.Add(program);
        }
        foreach (string a in arguments)
            info.ArgumentList.Add(a);
        var process = Process.Start(info) ?? throw new InvalidOperationException("cannot start " + program);
        process.OutputDataReceived += (_, _) => { };
        // The server's warnings and errors are worth seeing beside the figures.
        process.ErrorDataReceived += (_, e) =>
        {
            if (!string.IsNullOrEmpty(e.Data))
                Console.Error.WriteLine("[" + Path.GetFileName(program) + "] " + e.Data);
        };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    /// <summary>Waits until something listens on <paramref name="port"/>, trying every 50 ms <paramref name="tries"/> times.</summary>
    public static async Task WaitForPort(int port, int tries = 200)
    {
        for (int i = 0; i < tries; i++)
        {
            try
            {
                using var c = new TcpClient();
                await c.ConnectAsync(IPAddress.Loopback, port);
                return;
            }
            catch (SocketException)
            {
                await Task.Delay(50);
            }
        }
        throw new InvalidOperationException("nothing listens on port " + port);
    }
}
