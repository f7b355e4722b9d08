namespace Noctaris.Engine.Platform;

/// <summary>
/// The platform services in use. Each starts as its null implementation (does nothing, probes false);
/// the program installs the desktop ones and tests install fakes. They belong to the current world. <see cref="Queue"/> is the queue the
/// engine drains once a frame and through which every service answers. Main thread only.
/// </summary>
public static class PlatformServices
{
    private static PlatformServiceSet S => World.Current.Services;

    public static MainThreadQueue Queue => S.Queue;

    public static IAlertService Alerts { get => S.Alerts; set => S.Alerts = value ?? throw new ArgumentNullException(nameof(value)); }
    public static INotificationService Notifications { get => S.Notifications; set => S.Notifications = value ?? throw new ArgumentNullException(nameof(value)); }
    public static ISystemTools SystemTools { get => S.SystemTools; set => S.SystemTools = value ?? throw new ArgumentNullException(nameof(value)); }
    public static IPermissionService Permissions { get => S.Permissions; set => S.Permissions = value ?? throw new ArgumentNullException(nameof(value)); }
    public static IExpansionFiles ExpansionFiles { get => S.ExpansionFiles; set => S.ExpansionFiles = value ?? throw new ArgumentNullException(nameof(value)); }
    public static IAnalytics Analytics { get => S.Analytics; set => S.Analytics = value ?? throw new ArgumentNullException(nameof(value)); }
    public static ICrashReporter CrashReporter { get => S.CrashReporter; set => S.CrashReporter = value ?? throw new ArgumentNullException(nameof(value)); }
    public static IPushService Push { get => S.Push; set => S.Push = value ?? throw new ArgumentNullException(nameof(value)); }

    /// <summary>A fresh, empty queue and every service back to its null implementation.</summary>
    public static void ResetToDefaults() => S.ResetToDefaults();
}

/// <summary>One world's platform services and the queue through which they answer.</summary>
public sealed class PlatformServiceSet
{
    internal MainThreadQueue Queue = null!;
    internal IAlertService Alerts = null!;
    internal INotificationService Notifications = null!;
    internal ISystemTools SystemTools = null!;
    internal IPermissionService Permissions = null!;
    internal IExpansionFiles ExpansionFiles = null!;
    internal IAnalytics Analytics = null!;
    internal ICrashReporter CrashReporter = null!;
    internal IPushService Push = null!;

    /// <summary>Every service as its null implementation.</summary>
    public PlatformServiceSet() => ResetToDefaults();

    /// <summary>The queue the world drains once a frame.</summary>
    public MainThreadQueue MainQueue => Queue;

    /// <summary>A fresh, empty queue and every service back to its null implementation.</summary>
    public void ResetToDefaults()
    {
        Queue = new MainThreadQueue();
        Alerts = new NullAlertService();
        Notifications = new NullNotificationService();
        SystemTools = new NullSystemTools();
        Permissions = new NullPermissionService();
        ExpansionFiles = new NullExpansionFiles();
        Analytics = new NullAnalytics();
        CrashReporter = new NullCrashReporter();
        Push = new NullPushService(Queue);
    }
}
