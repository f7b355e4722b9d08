using Noctaris.Engine.Device;
using Noctaris.Engine.Platform;
using Noctaris.Engine.Platform.Testing;
using Noctaris.Engine.Testing;
using Noctaris.Engine.Web;

namespace Noctaris.Game.Tests.Core.Root;

/// <summary>
/// A test world with every platform service faked (notifications on the desktop service over the test
/// clock), a known device (an Android 8.1 text, an application id, country "PL") and the network online.
/// The static state of the root and the bridges belongs to the world, so each test starts with none.
/// </summary>
internal sealed class RootTestWorld : IDisposable
{
    public const string AppId = "com.test.noctaris";

    public RootTestWorld()
    {
        T = new TestWorld();
        Device = new DeviceInfo(DeviceInfo.Current.DataFolder)
        {
            OperatingSystemText = "Android OS 8.1.0 / API-27",
            ApplicationId = AppId,
            CountryCode = "PL",
            Locale = "pl_PL",
        };
        DeviceInfo.Current = Device; // this world's device only
        PlatformServices.Alerts = Alerts = new FakeAlertService();
        PlatformServices.SystemTools = Tools = new FakeSystemTools();
        PlatformServices.Permissions = Permissions = new FakePermissionService();
        PlatformServices.Analytics = Analytics = new FakeAnalytics();
        PlatformServices.CrashReporter = Crash = new FakeCrashReporter();
        PlatformServices.Push = Push = new FakePushService();
        PlatformServices.Notifications = Notifications = new DesktopNotificationService(T.Clock);
        Network.ForceReachability(Reachability.ViaLocalNetwork);
    }

    public TestWorld T { get; }
    public DeviceInfo Device { get; }
    public FakeAlertService Alerts { get; }
    public FakeSystemTools Tools { get; }
    public FakePermissionService Permissions { get; }
    public FakeAnalytics Analytics { get; }
    public FakeCrashReporter Crash { get; }
    public FakePushService Push { get; }
    public DesktopNotificationService Notifications { get; }

    public void Dispose() => T.Dispose();
}
