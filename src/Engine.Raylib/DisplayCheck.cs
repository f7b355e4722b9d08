namespace Noctaris.Engine.Raylib;

/// <summary>
/// Tells whether a window can be opened here, before anything touches the native window code: when
/// raylib cannot open a window it ends the whole process instead of raising an error, so the only
/// safe moment to find out is before asking it.
/// </summary>
public static class DisplayCheck
{
    /// <summary>What to tell the player when there is no display.</summary>
    public const string NoDisplayMessage =
        "No display found. Run under a virtual display: xvfb-run -a dotnet run --project src/Noctaris, or use --headless.";

    /// <summary>True when a window can be opened; otherwise false with <see cref="NoDisplayMessage"/>.</summary>
    public static bool HasDisplay(out string message) =>
        HasDisplay(OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD(), Environment.GetEnvironmentVariable, out message);

    /// <summary>
    /// The same check over a given platform and environment. Only X11/Wayland systems announce their
    /// display through the environment; elsewhere a desktop session always has one.
    /// </summary>
    public static bool HasDisplay(bool usesX11OrWayland, Func<string, string?> environment, out string message)
    {
        ArgumentNullException.ThrowIfNull(environment);
        message = string.Empty;
        if (!usesX11OrWayland) return true;
        if (!string.IsNullOrWhiteSpace(environment("DISPLAY")) || !string.IsNullOrWhiteSpace(environment("WAYLAND_DISPLAY")))
            return true;
        message = NoDisplayMessage;
        return false;
    }
}
