namespace Noctaris.Engine;

/// <summary>
/// A wall clock that only moves when told. It keeps universal time and derives local time through
/// its zone, so daylight-saving jumps come out as on a device; <see cref="SetLocal"/> can also set the
/// clock back, as a player may.
/// </summary>
public sealed class ManualWallClock : IWallClock
{
    private DateTime _utc;

    public ManualWallClock(DateTime utc, TimeZoneInfo? zone = null)
    {
        _utc = DateTime.SpecifyKind(utc, DateTimeKind.Utc);
        Zone = zone ?? TimeZoneInfo.Utc;
    }

    public TimeZoneInfo Zone { get; set; }

    public DateTime UtcNow => _utc;

    public DateTime Now => DateTime.SpecifyKind(TimeZoneInfo.ConvertTimeFromUtc(_utc, Zone), DateTimeKind.Local);

    public void Advance(TimeSpan span) => _utc += span;

    public void SetUtc(DateTime utc) => _utc = DateTime.SpecifyKind(utc, DateTimeKind.Utc);

    public void SetLocal(DateTime local) =>
        _utc = TimeZoneInfo.ConvertTimeToUtc(DateTime.SpecifyKind(local, DateTimeKind.Unspecified), Zone);
}
