namespace Noctaris.Engine;

public sealed class SystemWallClock : IWallClock
{
    public DateTime Now => DateTime.Now;
    public DateTime UtcNow => DateTime.UtcNow;
    public TimeZoneInfo Zone => TimeZoneInfo.Local;
}
