namespace Noctaris.Engine.Platform;

/// <summary>A local notification as it was scheduled.</summary>
public sealed record ScheduledNotification(
    int NotificationId,
    string ChannelId,
    int DelaySeconds,
    DateTime FireTimeUtc,
    string Title,
    string Text,
    string Action,
    string ExtraData,
    bool Silent);
