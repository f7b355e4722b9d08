namespace Noctaris.Engine.Platform;

/// <summary>A local notification as it was scheduled; <paramref name="Style"/> is how it looks (its icon, accent colour and tap behaviour).</summary>
public sealed record ScheduledNotification(
    int NotificationId,
    string ChannelId,
    int DelaySeconds,
    DateTime FireTimeUtc,
    string Title,
    string Text,
    string Action,
    string ExtraData,
    bool Silent,
    NotificationStyle Style);
