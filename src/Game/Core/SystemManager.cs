using System.Collections;
using System.Diagnostics;
using System.Globalization;
using Noctaris.Engine.Device;
using Noctaris.Engine.Platform;
using Noctaris.Engine.Rendering;
using Noctaris.Engine.Routines;
using Noctaris.Engine.Web;

namespace Noctaris.Core;

/// <summary>
/// The application's root component. It sits on an object of the first scene, keeps that object across
/// every scene load, and owns what concerns the whole application and needs nothing above Core: the
/// notification channels, the checks made once per launch, the screen-orientation watch, the pause and
/// quit signals, and the connection state the online features wait for. What the start-up does with the
/// subsystems (the services it adds, the sign-ins, the resend of kept requests) is the application's
/// <c>SystemStartup</c>, on the same object.
/// </summary>
public sealed partial class SystemManager : Behaviour
{
    /// <summary>Package key of the family's older edition, the only application the game asks about.</summary>
    public const string OlderEditionPackage = "vaelorlegacy";

    /// <summary>Systems from this version on have notification channels.</summary>
    public const float MinChannelVersion = 8f;

    /// <summary>How often and how long a connection refresh waits for a connection (real time: it must not freeze in a paused game).</summary>
    public const int RefreshMaxWaits = 10;
    public const float RefreshWaitSeconds = 0.3f;

    /// <summary>The three local-notification channels: group name, name (also the description), vibration.</summary>
    public static readonly (string Group, string Name, bool Vibration)[] NotificationChannels =
    {
        ("NCT_PROMOTION", "Special Offers", true),
        ("NCT_GIFTS", "Gifts Available", true),
        ("NCT_PRODUCTION", "Upgrades Completed", false),
    };

    private const int HeapBlocks = 4096;
    private const int HeapBlockBytes = 1024;

    [WorldLocal] private static partial bool Quitting { get; set; }
    [WorldLocal(-1f)] private static partial float SystemVersionStored { get; set; }

    /// <summary>Raised when a connection refresh starts.</summary>
    [WorldLocal] public static partial event Action? EventStartRefreshingInternetConnection;

    /// <summary>Raised when a connection refresh ends, with whether there is a connection.</summary>
    [WorldLocal] public static partial event Action<bool>? EventEndRefreshingInternetConnection;

    /// <summary>Raised just before the application quits.</summary>
    [WorldLocal] public static partial event Action? EventQuitGame;

    /// <summary>True when the application goes to the background, false when it returns.</summary>
    [WorldLocal] public static partial event Action<bool>? EventOnApplicationPause;

    [WorldLocal] public static partial event Action<ScreenOrientation>? EventScreenOrientationChanged;

    /// <summary>The product's crash-reporting identifier, given to the crash reporter at start (a setting, never in source).</summary>
    [WorldLocal("")] public static partial string CrashReporterIdentifier { get; set; }

    /// <summary>The operating system's version number; -1 until computed.</summary>
    public static float m_fSystemVersion => S.SystemVersionStored;

    /// <summary>
    /// True once the application began to quit, through <see cref="QuitGame"/> or the platform's quit; never
    /// false again in this run. Managers are not created on demand while it holds.
    /// </summary>
    public static bool IsQuitting
    {
        get
        {
            // Read on every on-demand creation: it makes no state of its own where none exists yet.
            var w = World.CurrentOrNull;
            return w is not null && (w.IsQuitting || w.PeekLocal<Statics>() is { Quitting: true });
        }
    }

    /// <summary>Any network the engine can see, else the platform's own connection probe.</summary>
    public static bool IsInternetConnection => Network.IsReachable || NotificationAndroid.IsInternetConnection();

    public static float SystemVersion
    {
        get
        {
            var s = S;
            if (s.SystemVersionStored < 0f) s.SystemVersionStored = GetSystemVersion();
            return s.SystemVersionStored;
        }
    }

    /// <summary>The engine's current screen orientation.</summary>
    public static ScreenOrientation ScreenOrentation => Screen.Orientation;

    /// <summary>The last screen orientation seen.</summary>
    public ScreenOrientation m_eCurrentScreenOrientation { get; private set; }

    /// <summary>The once-only part of the start step has run.</summary>
    public bool m_bStarted { get; private set; }

    public bool IsPortrait => m_eCurrentScreenOrientation is ScreenOrientation.Portrait or ScreenOrientation.PortraitUpsideDown;

    public bool IsLandscape => m_eCurrentScreenOrientation is ScreenOrientation.LandscapeLeft or ScreenOrientation.LandscapeRight;

    /// <summary>Marks the application as quitting, raises <see cref="EventQuitGame"/>, then quits.</summary>
    public static void QuitGame()
    {
        var world = World.Current;
        var s = S;
        s.Quitting = true;
        s.EventQuitGame?.Invoke();
        world.Quit();
    }

    /// <summary>
    /// Drops every listener of <see cref="EventOnApplicationPause"/>: after a full progress reset nothing may
    /// write progress back on the next pause.
    /// </summary>
    public static void ForgetPauseListeners() => S.EventOnApplicationPause = null;

    public static float GetSystemVersion() => ParseSystemVersion(DeviceInfo.Current.OperatingSystemText);

    /// <summary>
    /// The first version number of an operating-system text: digits, and one "." once a digit was seen;
    /// anything else skipped before the number and ending it after. "Android OS 8.1.0 / API-27" gives 8.1,
    /// "Windows 10" gives 10; a text without a number gives 0.
    /// </summary>
    public static float ParseSystemVersion(string? text)
    {
        if (string.IsNullOrEmpty(text)) return 0f;
        Span<char> collected = stackalloc char[Math.Min(text.Length, 64)];
        int n = 0;
        bool hasPoint = false;
        foreach (char ch in text)
        {
            if (n >= collected.Length) break;
            if (char.IsAsciiDigit(ch)) collected[n++] = ch;
            else if (ch == '.' && n > 0 && !hasPoint)
            {
                collected[n++] = ch;
                hasPoint = true;
            }
            else if (n > 0) break;
        }
        return float.TryParse(collected[..n], NumberStyles.Float, CultureInfo.InvariantCulture, out float v) ? v : 0f;
    }

    /// <summary>Always false on this platform.</summary>
    public static bool IsMinOSVersion(float fMinOSVersion) => false;

    /// <summary>Development builds only: the class name, " -> " and the text.</summary>
    [Conditional("DEBUG")]
    public void Log(string strLog) => EngineLog.Info(nameof(SystemManager) + " -> " + strLog);

    /// <summary>
    /// Waits up to <see cref="RefreshMaxWaits"/> times <see cref="RefreshWaitSeconds"/> for a connection,
    /// raising the start event first and the end event with a fresh check last.
    /// </summary>
    public IEnumerator RefreshInternetConnection()
    {
        S.EventStartRefreshingInternetConnection?.Invoke();
        int waits = 0;
        while (!IsInternetConnection && waits < RefreshMaxWaits)
        {
            yield return new WaitRealSeconds(RefreshWaitSeconds);
            waits++;
        }
        S.EventEndRefreshingInternetConnection?.Invoke(IsInternetConnection);
    }

    protected override void OnCreate()
    {
        S.SystemVersionStored = GetSystemVersion();
        PreGrowHeap();
        EngineTime.RunInBackground = false;
        m_eCurrentScreenOrientation = Screen.Orientation;
        GameSettings.FollowScreenShape();
        PlatformServices.CrashReporter.Initialize(CrashReporterIdentifier, "", "");
        KeepAcrossScenes(GameObject);
    }

    protected override void OnStart()
    {
        if (!m_bStarted)
        {
            m_bStarted = true;

            if (!SaveGame.VLClassicInstalled)
            {
                SystemToolsManager.OnCheckAppSucceededEvent(this, EvCheckAppSucceeded);
                SystemToolsAndroid.checkAppInstalled(OlderEditionPackage);
            }

            // A device reports a return to the foreground at launch; the first refresh starts here so the
            // online features hear the connection state once without a pause.
            StartRoutine(RefreshInternetConnection());
        }

        if (SystemVersion >= MinChannelVersion - float.Epsilon)
        {
            foreach (var (group, name, vibration) in NotificationChannels)
                KVEtceteraWrapperAndroid.CreateNotificationChannel(name, name, group, true, vibration);
        }

        PlatformServices.Push.CheckDependencies(EvPushDependenciesChecked);
    }

    protected override void OnUpdate()
    {
        var now = Screen.Orientation;
        if (now == m_eCurrentScreenOrientation) return;
        m_eCurrentScreenOrientation = now;
        GameSettings.FollowScreenShape();
        S.EventScreenOrientationChanged?.Invoke(now);
    }

    protected override void OnPause(bool pause)
    {
        if (pause)
        {
            PlatformServices.Analytics.Flush();
        }
        else
        {
            StopAllRoutines();
            StartRoutine(RefreshInternetConnection());
        }
        S.EventOnApplicationPause?.Invoke(pause);
    }

    protected override void OnQuit() => S.Quitting = true;

    private static void PreGrowHeap()
    {
        var blocks = new byte[HeapBlocks][];
        for (int i = 0; i < blocks.Length; i++) blocks[i] = new byte[HeapBlockBytes];
        GC.KeepAlive(blocks);
        // The blocks are dropped here: the collection returns them to a heap that has grown to hold them.
        GC.Collect();
    }

    private void EvCheckAppSucceeded(string strBundleName)
    {
        if (strBundleName is null || !strBundleName.Contains(OlderEditionPackage, StringComparison.Ordinal)) return;
        Unsubscribe((Action<string>)EvCheckAppSucceeded);
        SaveGame.VLClassicInstalled = true;
    }

    private static void EvPushDependenciesChecked(PushDependencyStatus status)
    {
        if (status != PushDependencyStatus.Available)
            EngineLog.Error($"Could not resolve all push messaging dependencies: {status}");
    }
}
