using System.Globalization;
using Noctaris.Core;
using Noctaris.Engine;
using Noctaris.Engine.Diagnostics;

namespace Noctaris.Core.KVUtils;

/// <summary>
/// Remembering a moment across sessions and measuring the time since. A moment is stored as the device's
/// local date and time in the "en-US" general pattern ("M/d/yyyy h:mm:ss tt", e.g. "12/17/2026 3:40:49 PM"),
/// whatever the device's language; the fraction of a second is not kept.
/// <para>Spans are measured between universal times: a stored local moment is placed in time through the
/// clock's zone, so a daylight-saving change between saving and loading does not add or remove an hour.
/// The stored text stays local, as existing saves hold it. A local moment that occurs twice (the hour
/// repeated when clocks go back) is read as the later, standard-time one. Spans are negative when the device
/// clock was set back; callers decide what that means for them.</para>
/// </summary>
public static class UtilTime
{
    private const string ParseWarning = "Nie udało sie wczytywanie date wyjscia = ";

    /// <summary>The "en-US" date and time patterns, built here so they do not depend on the culture data the
    /// machine happens to have.</summary>
    internal static readonly CultureInfo StoredDateCulture = MakeStoredDateCulture();

    /// <summary>Stores the date's "en-US" text under the key in plain form.</summary>
    public static void SaveTime(string key, DateTime date) => PlayerPrefsWrapper.SetString(key, Format(date));

    /// <summary>Stores the date's "en-US" text under the key in secure form.</summary>
    public static void SaveTimeSecure(string key, DateTime date) => PlayerPrefsWrapper.SetStringSecure(key, Format(date));

    /// <summary>The date stored under the key in plain form; now when the key is missing or unreadable.</summary>
    public static DateTime LoadTime(string key)
    {
        DateTime now = WallClock.Now;
        return TryParse(PlayerPrefsWrapper.GetString(key, Format(now)), out DateTime date) ? date : now;
    }

    /// <summary>The date stored under the key in secure form; now when the key is missing or unreadable.</summary>
    public static DateTime LoadTimeSecure(string key)
    {
        DateTime now = WallClock.Now;
        return TryParse(PlayerPrefsWrapper.GetStringSecure(key, Format(now)), out DateTime date) ? date : now;
    }

    /// <summary>
    /// The time from <paramref name="prevDate"/> to <paramref name="nextDate"/> (negative when the second is
    /// earlier). Local dates are compared as the universal moments they name in the clock's zone.
    /// </summary>
    public static TimeSpan GetPassedTime(DateTime prevDate, DateTime nextDate) => ToUniversal(nextDate) - ToUniversal(prevDate);

    /// <summary>The time from the date stored under the key (plain form) to now; zero when the key is missing or unreadable.</summary>
    public static TimeSpan GetPassedTimeSinceLastTime(string key)
    {
        // A missing key reads as now written out, so it measures (almost) nothing, as an unreadable one does.
        DateTime now = WallClock.Now;
        if (!TryParse(PlayerPrefsWrapper.GetString(key, Format(now)), out DateTime date)) return TimeSpan.Zero;
        return ToUniversal(now) - ToUniversal(date);
    }

    /// <summary>Now as fourteen digits "yyyyMMddHHmmss" (24-hour clock), for file names and cache-breaking parameters.</summary>
    public static string GetTimeStamp() => WallClock.Now.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);

    private static string Format(DateTime date) => date.ToString("G", StoredDateCulture);

    private static bool TryParse(string text, out DateTime date)
    {
        try
        {
            date = DateTime.Parse(text, StoredDateCulture, DateTimeStyles.None);
            return true;
        }
        catch (FormatException ex)
        {
            Log.Warning(ParseWarning + ex.Message);
            date = default;
            return false;
        }
    }

    private static DateTime ToUniversal(DateTime date)
    {
        if (date.Kind == DateTimeKind.Utc) return date;
        // The clock's zone, not the machine's: Local dates here are the clock's local time.
        var local = DateTime.SpecifyKind(date, DateTimeKind.Unspecified);
        return DateTime.SpecifyKind(local - WallClock.Zone.GetUtcOffset(local), DateTimeKind.Utc);
    }

    private static CultureInfo MakeStoredDateCulture()
    {
        var culture = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        DateTimeFormatInfo format = culture.DateTimeFormat;
        format.ShortDatePattern = "M/d/yyyy";
        format.LongTimePattern = "h:mm:ss tt";
        format.AMDesignator = "AM";
        format.PMDesignator = "PM";
        format.DateSeparator = "/";
        format.TimeSeparator = ":";
        return CultureInfo.ReadOnly(culture);
    }
}
