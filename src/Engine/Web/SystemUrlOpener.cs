using System.ComponentModel;
using System.Diagnostics;
using Noctaris.Engine.Diagnostics;

namespace Noctaris.Engine.Web;

/// <summary>
/// Opens URLs with the desktop's own launcher (xdg-open on Linux, open on macOS, explorer on Windows).
/// The URL is passed as a single argument vector entry with no shell in between, so nothing in it can
/// be read as a command or an option.
/// </summary>
public sealed class SystemUrlOpener : IUrlOpener
{
    /// <summary>
    /// Starts the launcher with <paramref name="url"/>; false, with an error logged, when it could not be started.
    /// </summary>
    public bool Open(string url)
    {
        try
        {
            using var process = Process.Start(CreateStartInfo(url));
            return process is not null;
        }
        catch (Exception ex) when (ex is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Log.Error($"Could not start the browser for {url}: {ex.Message}");
            return false;
        }
    }

    /// <summary>The launch, without starting it.</summary>
    public static ProcessStartInfo CreateStartInfo(string url)
    {
        ArgumentNullException.ThrowIfNull(url);
        string launcher = OperatingSystem.IsWindows() ? "explorer.exe"
            : OperatingSystem.IsMacOS() ? "open"
            : "xdg-open";
        var info = new ProcessStartInfo(launcher)
        {
            UseShellExecute = false,
            CreateNoWindow = true,
        };
        info.ArgumentList.Add(url);
        return info;
    }
}
