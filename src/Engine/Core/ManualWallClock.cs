namespace Noctaris.Engine;

/// <summary>
/// A wall clock that only moves when told. It keeps universal time and derives local time through
/// its zone, so daylight-saving jumps come out as on a device; <see cref="SetLocal"/> can also set the
/// clock back, as a player may.
/// </summary>
public sealed class ManualWallClock : IWallClock
{
    private DateTime _utc;

    /// <summary>
    /// A clock standing at <paramref name="utc"/> (taken as universal time) in <paramref name="zone"/> (UTC when null).
    /// </summary>
    public ManualWallClock(DateTime utc, TimeZoneInfo? zone = null)
    {
        _utc = DateTime.SpecifyKind(utc, DateTimeKind.Utc);
        Zone = zone ?? TimeZoneInfo.Utc;
    }

    /// <summary>The zone local time is derived in; changing it moves local time, not universal time.</summary>
    public TimeZoneInfo Zone { get; set; }

    /// <inheritdoc/>
    public DateTime UtcNow => _utc;

    /// <inheritdoc/>
    public DateTime Now => DateTime.SpecifyKind(TimeZoneInfo.ConvertTimeFromUtc(_utc, Zone), DateTimeKind.Local);

    /// <summary>Moves the clock by <paramref name="span"/> (negative goes back).</summary>
    public void Advance(TimeSpan span) => _utc += span;

    /// <summary>Sets universal time (the value is taken as UTC whatever its kind).</summary>
    public void SetUtc(DateTime utc) => _utc = DateTime.SpecifyKind(utc, DateTimeKind.Utc);

    /// <summary>
    /// Sets local time in <see cref="Zone"/>, as a player changing the device clock; the value's kind is ignored.
    /// </summary>
    public void SetLocal(DateTime local) =>
        _utc = TimeZoneInfo.ConvertTimeToUtc(DateTime.SpecifyKind(local, DateTimeKind.Unspecified), Zone);
}
