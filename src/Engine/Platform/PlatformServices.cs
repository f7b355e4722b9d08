namespace Noctaris.Engine.Platform;

/// <summary>
/// The platform services in use. Each starts as its null implementation (does nothing, probes false);
/// the program installs the desktop ones and tests install fakes. They belong to the current world. <see cref="Queue"/> is the queue the
/// engine drains once a frame and through which every service answers. Main thread only.
/// </summary>
public static class PlatformServices
{
    private static PlatformServiceSet Set => World.Current.Services;

    /// <summary>The queue through which services answer; the world drains it once a frame.</summary>
    public static MainThreadQueue Queue => Set.MainQueue;

    /// <summary>Native alerts (null: none shown, no answer).</summary>
    public static IAlertService Alerts { get => Set.Alerts; set => Set.Alerts = value; }
    /// <summary>Local notifications.</summary>
    public static INotificationService Notifications { get => Set.Notifications; set => Set.Notifications = value; }
    /// <summary>Toasts, busy indicator, sharing, gallery, store pages and other system tools.</summary>
    public static ISystemTools SystemTools { get => Set.SystemTools; set => Set.SystemTools = value; }
    /// <summary>Run-time permissions.</summary>
    public static IPermissionService Permissions { get => Set.Permissions; set => Set.Permissions = value; }
    /// <summary>Expansion files (desktop: done at once).</summary>
    public static IExpansionFiles ExpansionFiles { get => Set.ExpansionFiles; set => Set.ExpansionFiles = value; }
    /// <summary>Analytics events.</summary>
    public static IAnalytics Analytics { get => Set.Analytics; set => Set.Analytics = value; }
    /// <summary>Crash and error reports.</summary>
    public static ICrashReporter CrashReporter { get => Set.CrashReporter; set => Set.CrashReporter = value; }
    /// <summary>Push messages and their token.</summary>
    public static IPushService Push { get => Set.Push; set => Set.Push = value; }
    /// <summary>The platform game service (null: not available on this platform).</summary>
    public static IGameServicePlugin GameService { get => Set.GameService; set => Set.GameService = value; }
    /// <summary>The social network's SDK (null: not available on this platform).</summary>
    public static ISocialNetworkSdk SocialNetwork { get => Set.SocialNetwork; set => Set.SocialNetwork = value; }

    /// <summary>The system clipboard (null: nothing is written; the window installs its own).</summary>
    public static IClipboard Clipboard { get => Set.Clipboard; set => Set.Clipboard = value; }

    /// <summary>A fresh, empty queue and every service back to its null implementation.</summary>
    public static void ResetToDefaults() => Set.ResetToDefaults();
}

/// <summary>One world's platform services and the queue through which they answer. Null is refused.</summary>
public sealed class PlatformServiceSet
{
    private MainThreadQueue _queue = null!;
    private IAlertService _alerts = null!;
    private INotificationService _notifications = null!;
    private ISystemTools _systemTools = null!;
    private IPermissionService _permissions = null!;
    private IExpansionFiles _expansionFiles = null!;
    private IAnalytics _analytics = null!;
    private ICrashReporter _crashReporter = null!;
    private IPushService _push = null!;
    private IGameServicePlugin _gameService = null!;
    private ISocialNetworkSdk _socialNetwork = null!;
    private IClipboard _clipboard = null!;

    /// <summary>Every service as its null implementation.</summary>
    public PlatformServiceSet() => ResetToDefaults();

    /// <summary>The queue the world drains once a frame.</summary>
    public MainThreadQueue MainQueue => _queue;

    /// <inheritdoc cref="PlatformServices.Alerts"/>
    public IAlertService Alerts { get => _alerts; set => _alerts = value ?? throw new ArgumentNullException(nameof(value)); }
    /// <inheritdoc cref="PlatformServices.Notifications"/>
    public INotificationService Notifications { get => _notifications; set => _notifications = value ?? throw new ArgumentNullException(nameof(value)); }
    /// <inheritdoc cref="PlatformServices.SystemTools"/>
    public ISystemTools SystemTools { get => _systemTools; set => _systemTools = value ?? throw new ArgumentNullException(nameof(value)); }
    /// <inheritdoc cref="PlatformServices.Permissions"/>
    public IPermissionService Permissions { get => _permissions; set => _permissions = value ?? throw new ArgumentNullException(nameof(value)); }
    /// <inheritdoc cref="PlatformServices.ExpansionFiles"/>
    public IExpansionFiles ExpansionFiles { get => _expansionFiles; set => _expansionFiles = value ?? throw new ArgumentNullException(nameof(value)); }
    /// <inheritdoc cref="PlatformServices.Analytics"/>
    public IAnalytics Analytics { get => _analytics; set => _analytics = value ?? throw new ArgumentNullException(nameof(value)); }
    /// <inheritdoc cref="PlatformServices.CrashReporter"/>
    public ICrashReporter CrashReporter { get => _crashReporter; set => _crashReporter = value ?? throw new ArgumentNullException(nameof(value)); }
    /// <inheritdoc cref="PlatformServices.Push"/>
    public IPushService Push { get => _push; set => _push = value ?? throw new ArgumentNullException(nameof(value)); }
    /// <inheritdoc cref="PlatformServices.GameService"/>
    public IGameServicePlugin GameService { get => _gameService; set => _gameService = value ?? throw new ArgumentNullException(nameof(value)); }
    /// <inheritdoc cref="PlatformServices.SocialNetwork"/>
    public ISocialNetworkSdk SocialNetwork { get => _socialNetwork; set => _socialNetwork = value ?? throw new ArgumentNullException(nameof(value)); }
    /// <inheritdoc cref="PlatformServices.Clipboard"/>
    public IClipboard Clipboard { get => _clipboard; set => _clipboard = value ?? throw new ArgumentNullException(nameof(value)); }

    /// <summary>A fresh, empty queue and every service back to its null implementation.</summary>
    public void ResetToDefaults()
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
        _gameService = new NullGameServicePlugin();
        _socialNetwork = new NullSocialNetworkSdk();
        _clipboard = new NullClipboard();
    }
}
