namespace Noctaris.Engine;

/// <summary>The current world's wall clock.</summary>
public static class WallClock
{
    public static DateTime Now => World.Current.WallClock.Now;
    public static DateTime UtcNow => World.Current.WallClock.UtcNow;
    public static TimeZoneInfo Zone => World.Current.WallClock.Zone;
}
