namespace Noctaris.Engine;

/// <summary>Local and universal date-time for the real-time features; tests install a settable one.</summary>
public interface IWallClock
{
    DateTime Now { get; }
    DateTime UtcNow { get; }
    TimeZoneInfo Zone { get; }
}
