using System.Globalization;
using Noctaris.Engine.Diagnostics;

namespace Noctaris.Core.KVUtils;

/// <summary>
/// Remembering a moment across sessions and measuring the time since. A moment is stored as a universal
/// instant, "yyyy-MM-ddTHH:mm:ssZ" (e.g. "2026-12-17T15:40:49Z"), so a change of the device's time zone or a
/// daylight-saving change between saving and loading neither adds nor removes time; the fraction of a second
/// is not kept. Older saves hold the device's local date and time in the "en-US" general pattern
/// ("M/d/yyyy h:mm:ss tt", e.g. "12/17/2026 3:40:49 PM"): such an entry is read once as it was written (local
/// time in the clock's zone, a moment that occurs twice read as the later, standard-time one) and written
/// back at once as the instant it names.
/// <para>Loaded dates are universal (kind Utc); a missing or unreadable entry gives now (local). Spans are
/// measured between universal times and are negative when the device clock was set back; callers decide what
/// that means for them.</para>
/// </summary>
public static class UtilTime
{
    private const string ParseWarning = "UtilTime: a stored date cannot be read (it counts as none): ";

    /// <summary>The stored form of an instant.</summary>
    public const string InstantFormat = "yyyy-MM-dd'T'HH:mm:ss'Z'";

    /// <summary>The "en-US" date and time patterns of older saves, built here so they do not depend on the
    /// culture data the machine happens to have.</summary>
    internal static readonly CultureInfo StoredDateCulture = MakeStoredDateCulture();

    /// <summary>Stores the date as the universal instant it names, under the key in plain form.</summary>
    public static void SaveTime(string key, DateTime date) => PlayerPrefsWrapper.SetString(key, Format(date));

    /// <summary>Stores the date as the universal instant it names, under the key in secure form.</summary>
    public static void SaveTimeSecure(string key, DateTime date) => PlayerPrefsWrapper.SetStringSecure(key, Format(date));

    /// <summary>The instant stored under the key in plain form; now when the key is missing or unreadable.</summary>
    public static DateTime LoadTime(string key) => Load(key, secure: false, olderIsUniversal: false, out _) ?? WallClock.Now;

    /// <summary>The instant stored under the key in secure form; now when the key is missing or unreadable.</summary>
    public static DateTime LoadTimeSecure(string key) => Load(key, secure: true, olderIsUniversal: false, out _) ?? WallClock.Now;

    /// <summary>
    /// As <see cref="LoadTimeSecure"/>, for an entry whose older text already held universal time (a date the
    /// server gave); null when the key is missing or unreadable.
    /// </summary>
    public static DateTime? LoadUniversalTimeSecure(string key) => Load(key, secure: true, olderIsUniversal: true, out _);

    /// <summary>
    /// The time from <paramref name="prevDate"/> to <paramref name="nextDate"/> (negative when the second is
    /// earlier). Local dates are compared as the universal moments they name in the clock's zone.
    /// </summary>
    public static TimeSpan GetPassedTime(DateTime prevDate, DateTime nextDate) => ToUniversal(nextDate) - ToUniversal(prevDate);

    /// <summary>The time from the date stored under the key (plain form) to now; zero when the key is missing or unreadable.</summary>
    public static TimeSpan GetPassedTimeSinceLastTime(string key) =>
        Load(key, secure: false, olderIsUniversal: false, out _) is { } date ? WallClock.UtcNow - date : TimeSpan.Zero;

    /// <summary>The text an instant is stored as: <paramref name="date"/> placed in time (local dates through the clock's zone), whole seconds.</summary>
    public static string Format(DateTime date)
    {
        DateTime utc = ToUniversal(date);
        return new DateTime(utc.Ticks - utc.Ticks % TimeSpan.TicksPerSecond, DateTimeKind.Utc).ToString(InstantFormat, CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The stored instant of the key, or null when missing or unreadable (warned). An older local text is
    /// read as it was written and at once stored again as an instant; <paramref name="older"/> says so.
    /// </summary>
    private static DateTime? Load(string key, bool secure, bool olderIsUniversal, out bool older)
    {
        older = false;
        if (!(secure ? PlayerPrefsWrapper.HasKeySecure(key) : PlayerPrefsWrapper.HasKey(key))) return null;
        string text = secure ? PlayerPrefsWrapper.GetStringSecure(key, string.Empty) : PlayerPrefsWrapper.GetString(key, string.Empty);
        if (TryParseInstant(text, out DateTime utc)) return utc;
        if (!TryParseOlder(text, out DateTime fields)) return null;
        try
        {
            utc = olderIsUniversal ? DateTime.SpecifyKind(fields, DateTimeKind.Utc) : ToUniversal(DateTime.SpecifyKind(fields, DateTimeKind.Local));
        }
        catch (ArgumentOutOfRangeException ex)
        {
            // A local date at the very start of the calendar names no instant in a zone ahead of universal time.
            Log.Warning(ParseWarning + ex.Message);
            return null;
        }
        older = true;
        if (secure) PlayerPrefsWrapper.SetStringSecure(key, Format(utc));
        else PlayerPrefsWrapper.SetString(key, Format(utc));
        return utc;
    }

    /// <summary>An instant in its stored form.</summary>
    public static bool TryParseInstant(string text, out DateTime utc) =>
        DateTime.TryParseExact(text, InstantFormat, CultureInfo.InvariantCulture,
            DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out utc);

    /// <summary>Now as fourteen digits "yyyyMMddHHmmss" (24-hour clock), for file names and cache-breaking parameters.</summary>
    public static string GetTimeStamp() => WallClock.Now.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);

    private static bool TryParseOlder(string text, out DateTime date)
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
