/*
 * Checks how dates are saved to and loaded from the player preferences, and how spans are measured
 * from them. Dates are stored as universal time in a fixed text form, so neither culture nor time
 * zone may change the instant that is read back. Texts in an older month-first form are still
 * accepted and are rewritten on loading. The TestWorld's clock supplies both the present time and
 * the zone, which lets a test move the device or set its clock back between a save and a load.
 */
using System.Globalization;
using Noctaris.Core;
using Noctaris.Core.KVUtils;
using Noctaris.Engine;
using Noctaris.Engine.Diagnostics;
using Noctaris.Engine.Testing;

namespace Noctaris.Game.Tests.Core.Helpers;

public sealed class UtilTimeTests : IDisposable
{
    private readonly TestWorld _t = new();

    // Central European rules: clocks go forward at 02:00 on the last Sunday of March and back at 03:00 on
    // the last Sunday of October (29 March and 25 October in 2026).
    private static readonly TimeZoneInfo Central = TimeZoneInfo.CreateCustomTimeZone(
        "Test/Central", TimeSpan.FromHours(1), "Test Central", "Test Central",
        "Test Central Summer",
        [
            TimeZoneInfo.AdjustmentRule.CreateAdjustmentRule(
                DateTime.MinValue.Date, DateTime.MaxValue.Date, TimeSpan.FromHours(1),
                TimeZoneInfo.TransitionTime.CreateFloatingDateRule(new DateTime(1, 1, 1, 2, 0, 0), 3, 5, DayOfWeek.Sunday),
                TimeZoneInfo.TransitionTime.CreateFloatingDateRule(new DateTime(1, 1, 1, 3, 0, 0), 10, 5, DayOfWeek.Sunday)),
        ]);

    public void Dispose() => _t.Dispose();

    [Fact]
    public void StoresTheInstantWhateverTheDeviceLanguageAndZone()
    {
        var previous = CultureInfo.CurrentCulture;
        var device = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        device.DateTimeFormat.ShortDatePattern = "dd.MM.yyyy";
        device.DateTimeFormat.LongTimePattern = "HH:mm:ss";
        // A day-first pattern with dots would show up in the stored text if saving followed the
        // device's culture.
        CultureInfo.CurrentCulture = device;
        try
        {
            _t.Clock.Zone = Central;
            // On 3 March the test zone is one hour ahead of universal time, so 14:05:09 local is
            // stored as 13:05:09. The 640 ms are dropped, because the stored form ends at whole
            // seconds.
            var date = new DateTime(2026, 3, 3, 14, 5, 9, 640, DateTimeKind.Local);
            UtilTime.SaveTime("CardsManagerTime", date);

            Assert.Equal("2026-03-03T13:05:09Z", PlayerPrefsWrapper.GetString("CardsManagerTime", ""));
            var back = UtilTime.LoadTime("CardsManagerTime");
            // DateTime equality ignores Kind, so the kind is compared separately; a local time
            // with the same fields would otherwise pass.
            Assert.Equal((DateTimeKind.Utc, new DateTime(2026, 3, 3, 13, 5, 9)), (back.Kind, back));
        }
        finally
        {
            // The current culture is not part of the test world, so disposing the world would not
            // put it back.
            CultureInfo.CurrentCulture = previous;
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AnOlderLocalTextIsReadAsWrittenOnceAndStoredAgainAsTheInstant(bool secure)
    {
        // Written by an older build in summer time, 14:05:09 local = 12:05:09 universal; read after a move east.
        _t.Clock.Zone = Central;
        // Month first: this is 3 July, when the test zone is two hours ahead.
        const string older = "7/3/2026 2:05:09 PM";
        if (secure) PlayerPrefsWrapper.SetStringSecure("GMSomething", older);
        else PlayerPrefsWrapper.SetString("GMSomething", older);

        var read = secure ? UtilTime.LoadTimeSecure("GMSomething") : UtilTime.LoadTime("GMSomething");
        Assert.Equal(new DateTime(2026, 7, 3, 12, 5, 9, DateTimeKind.Utc), read);
        string stored = secure ? PlayerPrefsWrapper.GetStringSecure("GMSomething", "") : PlayerPrefsWrapper.GetString("GMSomething", "");
        Assert.Equal("2026-07-03T12:05:09Z", stored);

        // This shows why loading must rewrite the older text. Read again as local time at nine
        // hours ahead, 14:05:09 would become 05:05:09 universal, but the rewritten instant still
        // gives 12:05:09.
        _t.Clock.Zone = TimeZoneInfo.CreateCustomTimeZone("Test/East", TimeSpan.FromHours(9), "East", "East");
        Assert.Equal(read, secure ? UtilTime.LoadTimeSecure("GMSomething") : UtilTime.LoadTime("GMSomething"));
    }

    [Fact]
    public void AnOlderTextOfUniversalFieldsIsTakenAsUniversal()
    {
        _t.Clock.Zone = Central;
        PlayerPrefsWrapper.SetStringSecure("GMExitDate", "12/1/2026 10:00:05 AM");
        // Taken as local winter time, the text would come out as 09:00:05; this loader keeps the
        // fields as they stand. It also answers null for a missing key, where LoadTime answers the
        // present time.
        Assert.Equal(new DateTime(2026, 12, 1, 10, 0, 5, DateTimeKind.Utc), UtilTime.LoadUniversalTimeSecure("GMExitDate"));
        Assert.Equal("2026-12-01T10:00:05Z", PlayerPrefsWrapper.GetStringSecure("GMExitDate", ""));
        Assert.Null(UtilTime.LoadUniversalTimeSecure("Never"));
    }

    [Fact]
    public void MissingOrUnreadableDatesReadAsNow()
    {
        _t.Clock.Advance(TimeSpan.FromMilliseconds(750));
        DateTime now = WallClock.Now;

        Assert.Equal(now, UtilTime.LoadTime("Never"));
        // The bound is one tick short of a second, which leaves room for a fraction lost to
        // whole-second times but none for a negative span.
        Assert.InRange(UtilTime.GetPassedTimeSinceLastTime("Never"), TimeSpan.Zero, TimeSpan.FromSeconds(1) - TimeSpan.FromTicks(1));
        Assert.Empty(_t.LogSink.Lines);

        PlayerPrefsWrapper.SetString("HangarExitTime", "yesterday-ish");
        Assert.Equal(now, UtilTime.LoadTime("HangarExitTime"));
        Assert.Equal(TimeSpan.Zero, UtilTime.GetPassedTimeSinceLastTime("HangarExitTime"));
        // Two reads give two warnings, so an unreadable text is reported on each read and is not
        // replaced by the fallback. A missing key, checked above, stays silent.
        Assert.Equal(2, _t.LogSink.Count(LogLevel.Warning));
        Assert.True(_t.LogSink.Contains(LogLevel.Warning, "UtilTime: a stored date cannot be read"));
    }

    [Fact]
    public void SecureDatesLiveUnderTheirOwnKey()
    {
        var exit = new DateTime(2026, 1, 8, 9, 30, 0);
        UtilTime.SaveTimeSecure("GMExitDate", exit);

        Assert.False(PlayerPrefsWrapper.HasKey("GMExitDate"));
        Assert.Equal(exit, UtilTime.LoadTimeSecure("GMExitDate"));
        // The plain loader finds nothing under the same name and falls back to the present time,
        // so a date must be loaded by the variant that saved it.
        Assert.Equal(WallClock.Now, UtilTime.LoadTime("GMExitDate"));
    }

    [Fact]
    public void SpansFollowTheClockAndGoNegativeWhenItIsSetBack()
    {
        UtilTime.SaveTime("Gift", WallClock.Now);
        _t.Clock.Advance(TimeSpan.FromMinutes(90));
        Assert.Equal(TimeSpan.FromMinutes(90), UtilTime.GetPassedTimeSinceLastTime("Gift"));
        Assert.Equal(TimeSpan.FromMinutes(90), UtilTime.GetPassedTime(UtilTime.LoadTime("Gift"), WallClock.Now));

        _t.Clock.Advance(TimeSpan.FromHours(-3));
        // 90 minutes forward and 180 back leave -90. The span is not clamped at zero, so callers
        // have to expect negative values.
        Assert.Equal(TimeSpan.FromMinutes(-90), UtilTime.GetPassedTimeSinceLastTime("Gift"));
        Assert.Equal(TimeSpan.FromMinutes(-90), UtilTime.GetPassedTime(UtilTime.LoadTime("Gift"), WallClock.Now));
    }

    /// <summary>
    /// In March, 00:30Z plus one hour is 03:30 local, where subtracting wall times would give two
    /// hours. In October, 23:30Z plus two hours is 02:30 local for the second time, where wall
    /// times would give one.
    /// </summary>
    [Theory]
    [InlineData(3, 29, 1, 30, 1, "2026-03-29T00:30:00Z")] // 01:30 to 03:30 local: one real hour
    [InlineData(10, 25, 1, 30, 2, "2026-10-24T23:30:00Z")] // 01:30 to the second 02:30 local: two real hours
    public void SpansAcrossADaylightSavingChangeCountRealTime(int month, int day, int hour, int minute, int realHours, string stored)
    {
        _t.Clock.Zone = Central;
        _t.Clock.SetLocal(new DateTime(2026, month, day, hour, minute, 0));
        UtilTime.SaveTime("PromoStart", WallClock.Now);
        Assert.Equal(stored, PlayerPrefsWrapper.GetString("PromoStart", ""));

        _t.Clock.Advance(TimeSpan.FromHours(realHours));

        Assert.Equal(TimeSpan.FromHours(realHours), UtilTime.GetPassedTimeSinceLastTime("PromoStart"));
        Assert.Equal(TimeSpan.FromHours(realHours), UtilTime.GetPassedTime(UtilTime.LoadTime("PromoStart"), WallClock.Now));
    }

    [Fact]
    public void TimeStampIsFourteenDigitsOfLocalTime()
    {
        _t.Clock.Zone = Central;
        _t.Clock.SetLocal(new DateTime(2027, 1, 7, 9, 5, 3));
        // Parts are padded to two digits, so January 7th, 09:05:03 gives 0107090503 after the
        // year. The hour is the local 09; universal time would read 08.
        Assert.Equal("20270107090503", UtilTime.GetTimeStamp());

        _t.Clock.SetLocal(new DateTime(2027, 12, 31, 23, 59, 59));
        Assert.Equal("20271231235959", UtilTime.GetTimeStamp());
    }
}
