namespace Noctaris.Engine.Platform;

/// <summary>
/// How a local notification looks and behaves on the device: the application resource of its small icon,
/// its accent colour, and whether tapping it dismisses it.
/// </summary>
/// <param name="SmallIcon">Name of the application resource shown as the small icon; empty for the platform's own.</param>
/// <param name="Accent">Accent colour of the notification.</param>
/// <param name="AutoCancel">The notification goes away when the player taps it.</param>
public sealed record NotificationStyle(string SmallIcon, Color Accent, bool AutoCancel)
{
    /// <summary>What a notification scheduled without a style gets: the platform's icon, no accent (transparent), kept after a tap.</summary>
    public static NotificationStyle Plain { get; } = new("", new Color(0f, 0f, 0f, 0f), false);
}
