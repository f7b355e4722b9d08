namespace Noctaris.Engine;

/// <summary>Local and universal date-time for the real-time features; tests install a settable one.</summary>
public interface IWallClock
{
    /// <summary>Local date and time (kind Local) in <see cref="Zone"/>.</summary>
    DateTime Now { get; }
    /// <summary>Universal date and time (kind Utc).</summary>
    DateTime UtcNow { get; }
    /// <summary>The time zone local time is in.</summary>
    TimeZoneInfo Zone { get; }
}
