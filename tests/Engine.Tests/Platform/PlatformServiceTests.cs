/*
 * Covers the default platform services and the desktop ones. The first test reads the defaults
 * from the static PlatformServices, so the constructor and Dispose reset that and Network around
 * each test. The other tests build a desktop service directly on a queue or clock of their own.
 * Plain queries answer at once, while results handed to callbacks arrive only when the matching
 * queue is drained.
 */
using Noctaris.Engine.Platform;
using Noctaris.Engine.Platform.Testing;
using Noctaris.Engine.Web;

namespace Noctaris.Engine.Tests.Platform;

public class PlatformServiceTests : IDisposable
{
    private readonly Noctaris.Engine.Testing.TestWorld _world = new();
    public PlatformServiceTests()
    {
        PlatformServices.ResetToDefaults();
        Network.ResetToDefaults();
    }

    public void Dispose()
    {
        // Disposed at the end of the method, so both resets still run while this world exists.
        using var world = _world;
        PlatformServices.ResetToDefaults();
        Network.ResetToDefaults();
    }

    [Fact]
    public void Defaults_do_nothing_and_probe_false_but_the_push_check_answers_available_later()
    {
        Assert.IsType<NullAlertService>(PlatformServices.Alerts);
        Assert.False(PlatformServices.Permissions.IsGranted("storage"));
        Assert.False(PlatformServices.SystemTools.HasInternetConnection);
        Assert.False(PlatformServices.SystemTools.SaveImageToGallery("a.png", "album"));
        Assert.False(PlatformServices.ExpansionFiles.IsRequired);

        var statuses = new List<PushDependencyStatus>();
        PlatformServices.Push.CheckDependencies(statuses.Add);
        Assert.Empty(statuses);
        // The default push service answers through this shared queue, so draining a newly built
        // one would deliver nothing.
        PlatformServices.Queue.Drain();
        Assert.Equal(new[] { PushDependencyStatus.Available }, statuses);
    }

    [Fact]
    public void Desktop_permissions_are_granted_and_answered_at_the_next_drain()
    {
        var q = new MainThreadQueue();
        var permissions = new DesktopPermissionService(q);
        var answers = new List<(string, bool)>();
        permissions.Request("storage", (n, g) => answers.Add((n, g)));
        Assert.Empty(answers);
        q.Drain();
        Assert.Equal(new[] { ("storage", true) }, answers);
        // This name was never requested, yet it counts as granted, unlike "storage" under the
        // default service.
        Assert.True(permissions.IsGranted("anything"));
    }

    [Fact]
    public void Desktop_notifications_are_listed_with_their_fire_time()
    {
        using var _ = new LogCapture();
        var clock = new ManualWallClock(new DateTime(2030, 1, 1, 12, 0, 0, DateTimeKind.Utc));
        var n = new DesktopNotificationService(clock);
        n.CreateChannel("app.NCT_GIFTS", "Gifts Available", "Gifts Available", "NCT_GIFTS", true);
        // A second channel with the same id changes nothing: the first name, "Gifts Available",
        // stays.
        n.CreateChannel("app.NCT_GIFTS", "Other", "Other", "NCT_GIFTS", false);
        Assert.Equal("Gifts Available", Assert.Single(n.Channels).Name);

        // Three calls leave two entries, because the second call reuses id 5 and replaces the
        // first. With the clock at 12:00:00, id 5 fires at 12:01:00; the delay of -10 is raised to
        // 0, so id 6 fires at 12:00:00. Id 5 is still listed first, so the list is not sorted by
        // fire time.
        n.ScheduleNotification(3600, "Gift", "A gift waits", "open", "{}", false, "app.NCT_GIFTS", 5);
        n.ScheduleNotification(60, "Gift", "Sooner", "open", "", true, "app.NCT_GIFTS", 5);
        n.ScheduleNotification(-10, "Now", "Now", "", "", false, "app.NCT_GIFTS", 6);
        Assert.Equal(2, n.Scheduled.Count);
        Assert.Equal(clock.UtcNow.AddSeconds(60), n.Scheduled[0].FireTimeUtc);
        Assert.Equal((0, clock.UtcNow), (n.Scheduled[1].DelaySeconds, n.Scheduled[1].FireTimeUtc));

        n.Cancel(5);
        Assert.Equal(6, Assert.Single(n.Scheduled).NotificationId);
        n.CancelAll();
        Assert.Empty(n.Scheduled);
    }

    [Fact]
    public void Desktop_system_tools_answer_later_and_open_the_store_page_through_the_opener()
    {
        using var _ = new LogCapture();
        var opener = new RecordingUrlOpener();
        // The tools open pages through Network, so the recorder has to be in place before the
        // first call.
        Network.UrlOpener = opener;
        var q = new MainThreadQueue();
        var tools = new DesktopSystemTools(q);

        // No store address is set yet, so nothing opens. The single address recorded below
        // therefore comes from RequestReview, which falls back to the store page.
        tools.OpenStorePage();
        Assert.Empty(opener.Opened);
        tools.StorePageUrl = "https://store.example/app?id=1";
        tools.RequestReview();
        Assert.Equal(new[] { "https://store.example/app?id=1" }, opener.Opened);

        var installed = new List<bool>();
        var shares = new List<ShareResult>();
        var logErrors = new List<string>();
        tools.CheckAppInstalled("legacy", installed.Add);
        tools.Share(new ShareRequest("Look", "Subject"), shares.Add);
        tools.CaptureLog("", _ => Assert.Fail("log capture cannot succeed here"), logErrors.Add);
        // All three answers wait in `q`. The drain then reports the app as not installed, the
        // share as completed and the log capture as failed, through its error callback.
        Assert.Empty(installed);
        q.Drain();
        Assert.Equal(new[] { false }, installed);
        Assert.Equal(new[] { ShareResult.Completed }, shares);
        Assert.Single(logErrors);

        // HasInternetConnection follows Network's reachability, and a carrier connection counts as
        // much as a local network.
        Network.ForceReachability(Reachability.NotReachable);
        Assert.False(tools.HasInternetConnection);
        Network.ForceReachability(Reachability.ViaCarrier);
        Assert.True(tools.HasInternetConnection);
    }
}
