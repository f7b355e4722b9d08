using System.Globalization;

namespace Noctaris.Core;

/// <summary>Editor decoration: a float field that holds seconds, shown as a duration by <see cref="GetText"/>.</summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false)]
public sealed class TimedValueAttribute : Attribute
{
    /// <summary>
    /// The whole seconds (rounded down) and the fraction as rounded milliseconds, written as
    /// "D[d] -> H[h] -> M[m] -> S[s] -> MS[ms]" with hours 0..23 and no leading zeros
    /// (3725.5 gives "0[d] -> 1[h] -> 2[m] -> 5[s] -> 500[ms]").
    /// </summary>
    public static string GetText(float fNumSeconds)
    {
        double seconds = Math.Floor((double)fNumSeconds);
        double milliseconds = Math.Round(((double)fNumSeconds - seconds) * 1000.0, MidpointRounding.AwayFromZero);
        TimeSpan span = TimeSpan.FromSeconds(seconds) + TimeSpan.FromMilliseconds(milliseconds);
        return string.Create(CultureInfo.InvariantCulture,
            $"{span.Days}[d] -> {span.Hours}[h] -> {span.Minutes}[m] -> {span.Seconds}[s] -> {span.Milliseconds}[ms]");
    }
}
