using Noctaris.Engine;

namespace Noctaris.Stage;

/// <summary>
/// The first-run intro flight. So far only the end-of-flight event the scrolling camera follows; the flight
/// comes with the intro issue.
/// </summary>
public class Intro : Behaviour
{
    #pragma warning disable CS0067 // raised by the intro flight, which comes with the intro issue
    /// <summary>The flight animation has ended.</summary>
    public static event Action? EventIntroFlightFinished;
    #pragma warning restore CS0067
}
