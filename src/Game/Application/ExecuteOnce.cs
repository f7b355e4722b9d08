using System.Globalization;
using Noctaris.Engine.Platform;

namespace Noctaris.Application;

/// <summary>
/// The start-up hook, run once when the application starts and before the first scene loads. Every
/// number the game writes as text or reads from text (secure preferences, dates, server data) uses the
/// invariant culture, so a "." is always the decimal separator whatever the player's locale.
/// </summary>
public static class ExecuteOnce
{
    public static void StartUp()
    {
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentUICulture = CultureInfo.InvariantCulture;
        CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.DefaultThreadCurrentUICulture = CultureInfo.InvariantCulture;
        InstallDesktopServices();
        EngineLog.Info("ExecuteOnce");
    }

    /// <summary>
    /// This build runs on a desktop: where the host left a service at its null variant, the desktop one
    /// takes its place (notifications kept and listed, vibration counted, every permission granted). A
    /// service the host or a test installed stays. Alerts are shown as the game's own confirmation dialog.
    /// </summary>
    internal static void InstallDesktopServices()
    {
        var queue = PlatformServices.Queue;
        if (PlatformServices.Notifications is NullNotificationService)
            PlatformServices.Notifications = new DesktopNotificationService(World.Current.WallClock);
        if (PlatformServices.SystemTools is NullSystemTools)
            PlatformServices.SystemTools = new DesktopSystemTools(queue);
        if (PlatformServices.Permissions is NullPermissionService)
            PlatformServices.Permissions = new DesktopPermissionService(queue);
        if (PlatformServices.Alerts is NullAlertService)
            PlatformServices.Alerts = new Noctaris.UI.DialogAlertService();
    }
}
