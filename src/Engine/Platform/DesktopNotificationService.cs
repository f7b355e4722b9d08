using Noctaris.Engine.Diagnostics;

namespace Noctaris.Engine.Platform;

/// <summary>
/// Desktop notifications: nothing pops up, but every channel and notification is logged and kept in the
/// lists (a developer overlay or a test reads them). A scheduled notification stays listed until it is
/// cancelled; its fire time says when a device would have shown it.
/// </summary>
public sealed class DesktopNotificationService : INotificationService
{
    private readonly IWallClock _clock;
    private readonly List<NotificationChannel> _channels = new();
    private readonly List<ScheduledNotification> _scheduled = new();

    /// <summary>A service whose fire times come from <paramref name="clock"/> (the system clock when null).</summary>
    public DesktopNotificationService(IWallClock? clock = null) => _clock = clock ?? new SystemWallClock();

    /// <inheritdoc/>
    public IReadOnlyList<NotificationChannel> Channels => _channels;
    /// <inheritdoc/>
    public IReadOnlyList<ScheduledNotification> Scheduled => _scheduled;

    /// <inheritdoc/>
    public void CreateChannel(string id, string name, string description, string group, bool vibration)
    {
        ArgumentException.ThrowIfNullOrEmpty(id);
        foreach (var c in _channels)
            if (c.Id == id) return;
        _channels.Add(new NotificationChannel(id, name ?? "", description ?? "", group ?? "", vibration));
        Log.Info($"Notification channel \"{id}\" created: \"{name}\", vibration {(vibration ? "on" : "off")}.");
    }

    /// <inheritdoc/>
    public void ScheduleNotification(int seconds, string title, string text, string action, string extraData,
        bool silent, string channelId, int notificationId, NotificationStyle? style = null)
    {
        int delay = Math.Max(0, seconds);
        var n = new ScheduledNotification(notificationId, channelId ?? "", delay, _clock.UtcNow.AddSeconds(delay),
            title ?? "", text ?? "", action ?? "", extraData ?? "", silent, style ?? NotificationStyle.Plain);
        int existing = IndexOf(notificationId);
        if (existing >= 0) _scheduled[existing] = n;
        else _scheduled.Add(n);
        if (!HasChannel(n.ChannelId))
            Log.Warning($"Notification {notificationId} scheduled into unknown channel \"{n.ChannelId}\".");
        Log.Info($"Notification {notificationId} scheduled in {delay} s on \"{n.ChannelId}\": \"{n.Title}\" / \"{n.Text}\".");
    }

    /// <inheritdoc/>
    public void Cancel(int notificationId)
    {
        int i = IndexOf(notificationId);
        if (i < 0) return;
        _scheduled.RemoveAt(i);
        Log.Info($"Notification {notificationId} cancelled.");
    }

    /// <inheritdoc/>
    public void CancelAll()
    {
        _scheduled.Clear();
        Log.Info("All notifications cancelled.");
    }

    private int IndexOf(int notificationId)
    {
        for (int i = 0; i < _scheduled.Count; i++)
            if (_scheduled[i].NotificationId == notificationId) return i;
        return -1;
    }

    private bool HasChannel(string id)
    {
        foreach (var c in _channels)
            if (c.Id == id) return true;
        return false;
    }
}
