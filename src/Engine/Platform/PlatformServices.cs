namespace Noctaris.Engine.Platform;

/// <summary>
/// The platform services in use. Each starts as its null implementation (does nothing, probes false);
/// the program installs the desktop ones and tests install fakes. <see cref="Queue"/> is the queue the
/// engine drains once a frame and through which every service answers. Main thread only.
/// </summary>
public static class PlatformServices
{
    private static MainThreadQueue _queue = null!;
    private static IAlertService _alerts = null!;
    private static INotificationService _notifications = null!;
    private static ISystemTools _systemTools = null!;
    private static IPermissionService _permissions = null!;
    private static IExpansionFiles _expansionFiles = null!;
    private static IAnalytics _analytics = null!;
    private static ICrashReporter _crashReporter = null!;
    private static IPushService _push = null!;

    static PlatformServices() => ResetToDefaults();

    /// <summary>The queue every service answers through; the engine drains it once a frame.</summary>
    public static MainThreadQueue Queue => _queue;

    /// <summary>Native alerts, toasts and the busy indicator. Null is refused.</summary>
    public static IAlertService Alerts { get => _alerts; set => _alerts = value ?? throw new ArgumentNullException(nameof(value)); }
    /// <summary>Local notifications. Null is refused.</summary>
    public static INotificationService Notifications { get => _notifications; set => _notifications = value ?? throw new ArgumentNullException(nameof(value)); }
    /// <summary>Vibration, store, share, gallery, e-mail and log capture. Null is refused.</summary>
    public static ISystemTools SystemTools { get => _systemTools; set => _systemTools = value ?? throw new ArgumentNullException(nameof(value)); }
    /// <summary>Runtime permissions. Null is refused.</summary>
    public static IPermissionService Permissions { get => _permissions; set => _permissions = value ?? throw new ArgumentNullException(nameof(value)); }
    /// <summary>The separately downloaded main data file. Null is refused.</summary>
    public static IExpansionFiles ExpansionFiles { get => _expansionFiles; set => _expansionFiles = value ?? throw new ArgumentNullException(nameof(value)); }
    /// <summary>The analytics sink. Null is refused.</summary>
    public static IAnalytics Analytics { get => _analytics; set => _analytics = value ?? throw new ArgumentNullException(nameof(value)); }
    /// <summary>The crash reporter. Null is refused.</summary>
    public static ICrashReporter CrashReporter { get => _crashReporter; set => _crashReporter = value ?? throw new ArgumentNullException(nameof(value)); }
    /// <summary>Push messaging. Null is refused.</summary>
    public static IPushService Push { get => _push; set => _push = value ?? throw new ArgumentNullException(nameof(value)); }

    /// <summary>A fresh, empty queue and every service back to its null implementation.</summary>
    public static void ResetToDefaults()
    {
        _queue = new MainThreadQueue();
        _alerts = new NullAlertService();
        _notifications = new NullNotificationService();
        _systemTools = new NullSystemTools();
        _permissions = new NullPermissionService();
        _expansionFiles = new NullExpansionFiles();
        _analytics = new NullAnalytics();
        _crashReporter = new NullCrashReporter();
        _push = new NullPushService(_queue);
    }
}
