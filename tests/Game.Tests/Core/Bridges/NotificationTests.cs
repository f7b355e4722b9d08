/*
 * Checks that notifications, channels, busy indicators and toasts asked for through the wrappers
 * reach the fake platform services in the right form. NotificationAndroid keeps the identifiers
 * and channels of the current run in lists, while the identifier numbering goes on across runs
 * through the stored preferences. The tests compare those lists with what the fake service
 * recorded, and one plays a second launch by building another world on the same preferences and
 * service.
 */
using Noctaris.Core;
using Noctaris.Engine;
using Noctaris.Engine.Platform;
using Noctaris.Game.Tests.Core.Root;

namespace Noctaris.Game.Tests.Core.Bridges;

public class NotificationTests : IDisposable
{
    private readonly RootTestWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Fact]
    public void ANotificationGoesToItsGroupsChannelAnHourLaterWithTheSubtitleAsText()
    {
        KVEtceteraWrapper.ScheduleNotification(3600, "Noctaris", "Your upgrade is done", "act", "data", true, "NCT_PRODUCTION", 7);

        var n = Assert.Single(_w.Notifications.Scheduled);
        Assert.Equal(RootTestWorld.AppId + ".NCT_PRODUCTION", n.ChannelId);
        // The test clock has not moved since the call, so the 3600 seconds can be compared exactly
        // as one hour.
        Assert.Equal(_w.T.Clock.UtcNow.AddHours(1), n.FireTimeUtc);
        Assert.Equal(("Noctaris", "Your upgrade is done"), (n.Title, n.Text));
        Assert.Equal(("", "", false), (n.Action, n.ExtraData, n.Silent)); // not passed on
        Assert.Equal(new[] { n.NotificationId }, NotificationAndroid.m_vIdentifiers);
        Assert.Equal(new NotificationStyle("small_icon", new Color(0.502f, 0.365f, 0f, 1f), AutoCancel: true), n.Style);
    }

    [Fact]
    public void IdentifiersGoOnFromTheLastRunSoItsPendingNotificationsStay()
    {
        KVEtceteraWrapper.ScheduleNotification(600, "Gift", "ready", "", "", false, "NCT_GIFTS", 0);
        KVEtceteraWrapper.ScheduleNotification(900, "Ship", "built", "", "", false, "NCT_PRODUCTION", 0);
        int last = NotificationAndroid.m_vIdentifiers[^1];

        // The next launch: a new world on the same stored preferences and the same device service.
        using (var next = new RootTestWorld())
        {
            // The preferences and the service must be in place before the next schedule call, as
            // the numbering continues from what is stored there. Fresh preferences could hand out
            // an identifier that a pending notification still uses.
            next.T.World.PreferencesStore = _w.T.Prefs;
            PlatformServices.Notifications = _w.Notifications;
            KVEtceteraWrapper.ScheduleNotification(60, "Offer", "today", "", "", false, "NCT_PROMOTION", 0);
            // The list starts empty in the new run and holds just its own identifier, one above
            // the last of the previous run.
            Assert.Equal(new[] { last + 1 }, NotificationAndroid.m_vIdentifiers);
        }

        Assert.Equal(3, _w.Notifications.Scheduled.Select(n => n.NotificationId).Distinct().Count());
    }

    [Fact]
    public void ACreatedChannelIsNotCreatedTwiceInOneRun()
    {
        KVEtceteraWrapperAndroid.CreateNotificationChannel("Gifts Available", "Gifts Available", "NCT_GIFTS", true, true);
        // The group decides whether a channel exists already: the same group with another name
        // adds nothing, and the first name stays.
        KVEtceteraWrapperAndroid.CreateNotificationChannel("Other name", "Other", "NCT_GIFTS", true, false);

        var c = Assert.Single(_w.Notifications.Channels);
        Assert.Equal((RootTestWorld.AppId + ".NCT_GIFTS", "Gifts Available", "NCT_GIFTS", true), (c.Id, c.Name, c.Group, c.Vibration));
        Assert.Single(NotificationAndroid.m_vNotificationChannels);
    }

    [Fact]
    public void CancelAllAlsoCancelsNotificationsOfEarlierRuns()
    {
        // Scheduling on the service directly bypasses NotificationAndroid, which leaves a pending
        // notification that the current run's list does not know.
        _w.Notifications.ScheduleNotification(60, "Old", "from the last run", "", "", false, "x", 900);
        Assert.Empty(NotificationAndroid.m_vIdentifiers);

        KVEtceteraWrapper.ScheduleNotification(10, "New", "now", "", "", false, "NCT_GIFTS", 0);
        KVEtceteraWrapper.CancelAllNotifications();

        Assert.Empty(_w.Notifications.Scheduled);
        Assert.Empty(NotificationAndroid.m_vIdentifiers);
    }

    [Fact]
    public void BusyIndicatorAndToastGoToTheAlertService()
    {
        KVEtceteraWrapper.ShowActivityView("Loading", "Please wait");
        // The first argument arrives as the busy message and the second as its title.
        Assert.Equal((true, "Please wait", "Loading"), (_w.Alerts.BusyVisible, _w.Alerts.BusyTitle, _w.Alerts.BusyMessage));
        KVEtceteraWrapper.HideActivityView();
        Assert.False(_w.Alerts.BusyVisible);

        NotificationAndroid.ShowToast("Saved", true);
        Assert.Equal(new[] { "Saved" }, _w.Alerts.Toasts);
        Assert.Equal((2000, 5000), (NotificationAndroid.ToastMilliseconds(true), NotificationAndroid.ToastMilliseconds(false)));
    }
}
