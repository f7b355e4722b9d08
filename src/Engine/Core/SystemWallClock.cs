namespace Noctaris.Engine;

/// <summary>The operating system's clock and local time zone; the default of every world.</summary>
public sealed class SystemWallClock : IWallClock
{
    /// <inheritdoc/>
    public DateTime Now => DateTime.Now;
    /// <inheritdoc/>
    public DateTime UtcNow => DateTime.UtcNow;
    /// <inheritdoc/>
    public TimeZoneInfo Zone => TimeZoneInfo.Local;
}
