namespace Noctaris.Engine;

/// <summary>The current world's wall clock.</summary>
public static class WallClock
{
    /// <inheritdoc cref="IWallClock.Now"/>
    public static DateTime Now => World.Current.WallClock.Now;
    /// <inheritdoc cref="IWallClock.UtcNow"/>
    public static DateTime UtcNow => World.Current.WallClock.UtcNow;
    /// <inheritdoc cref="IWallClock.Zone"/>
    public static TimeZoneInfo Zone => World.Current.WallClock.Zone;
}
