namespace Noctaris.Stages;

/// <summary>
/// What play asks of the ad locations: whether one may show an ad now, the request for one, and the answer.
/// The meta-game answers while a stage scene runs (it sets <see cref="Availability"/> and hears
/// <see cref="EventRequested"/>); without it no location is available and a request is answered at once as
/// not shown, so a waiting reward flow ends.
/// </summary>
public static partial class StageAds
{
    /// <summary>Whether the named location may show an ad now.</summary>
    [WorldLocal] public static partial Func<string, bool>? Availability { get; set; }

    /// <summary>Play asks for an ad at the named location.</summary>
    [WorldLocal] public static partial event Action<string>? EventRequested;

    /// <summary>
    /// A show at the named location ended: the location and whether the show was counted against its limit.
    /// A reward belongs only to a counted show.
    /// </summary>
    [WorldLocal] public static partial event Action<string, bool>? EventAnswered;

    /// <summary>Whether the named location may show an ad now; false while nobody answers.</summary>
    public static bool IsAvailable(string location) => Availability is { } available && available(location);

    /// <summary>Asks for an ad at the named location; while nobody hears the request it is answered as not shown.</summary>
    public static void Request(string location)
    {
        var s = S;
        if (s.EventRequested is { } requested) requested(location);
        else s.EventAnswered?.Invoke(location, false);
    }

    /// <summary>Raises <see cref="EventAnswered"/>; the ads' side calls it with each answer.</summary>
    internal static void RaiseAnswered(string location, bool counted) => S.EventAnswered?.Invoke(location, counted);
}
