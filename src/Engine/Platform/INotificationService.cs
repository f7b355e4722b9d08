namespace Noctaris.Engine.Platform;

/// <summary>Local notifications: channels, scheduling by delay, cancelling.</summary>
public interface INotificationService
{
    /// <summary>Registers a channel; a second call with the same id is ignored.</summary>
    void CreateChannel(string id, string name, string description, string group, bool vibration);

    /// <summary>
    /// Schedules a notification <paramref name="seconds"/> from now (negative counts as now) into the
    /// channel, looking as <paramref name="style"/> says (<see cref="NotificationStyle.Plain"/> when null).
    /// Scheduling an id that is already scheduled replaces it.
    /// </summary>
    void ScheduleNotification(int seconds, string title, string text, string action, string extraData,
        bool silent, string channelId, int notificationId, NotificationStyle? style = null);

    /// <summary>
    /// Cancels the scheduled notification <paramref name="notificationId"/>; unknown ids are ignored.
    /// </summary>
    void Cancel(int notificationId);

    /// <summary>Cancels every notification of the application, including those of earlier runs.</summary>
    void CancelAll();

    /// <summary>The channels created, in creation order.</summary>
    IReadOnlyList<NotificationChannel> Channels { get; }

    /// <summary>The notifications still scheduled.</summary>
    IReadOnlyList<ScheduledNotification> Scheduled { get; }
}
