namespace Noctaris.Engine.Platform;

/// <summary>No local notifications on this platform: everything is accepted and forgotten.</summary>
public sealed class NullNotificationService : INotificationService
{
    /// <inheritdoc/>
    public IReadOnlyList<NotificationChannel> Channels => Array.Empty<NotificationChannel>();
    /// <inheritdoc/>
    public IReadOnlyList<ScheduledNotification> Scheduled => Array.Empty<ScheduledNotification>();

    /// <inheritdoc/>
    public void CreateChannel(string id, string name, string description, string group, bool vibration) { }

    /// <inheritdoc/>
    public void ScheduleNotification(int seconds, string title, string text, string action, string extraData,
        bool silent, string channelId, int notificationId, NotificationStyle? style = null)
    { }

    /// <inheritdoc/>
    public void Cancel(int notificationId) { }
    /// <inheritdoc/>
    public void CancelAll() { }
}
