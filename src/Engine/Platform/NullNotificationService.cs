namespace Noctaris.Engine.Platform;

/// <summary>No local notifications on this platform: everything is accepted and forgotten.</summary>
public sealed class NullNotificationService : INotificationService
{
    public IReadOnlyList<NotificationChannel> Channels => Array.Empty<NotificationChannel>();
    public IReadOnlyList<ScheduledNotification> Scheduled => Array.Empty<ScheduledNotification>();

    public void CreateChannel(string id, string name, string description, string group, bool vibration) { }

    public void ScheduleNotification(int seconds, string title, string text, string action, string extraData,
        bool silent, string channelId, int notificationId) { }

    public void Cancel(int notificationId) { }
    public void CancelAll() { }
}
