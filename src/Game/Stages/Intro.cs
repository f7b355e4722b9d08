using Noctaris.Engine;

namespace Noctaris.Stages;

/// <summary>
/// The first-run intro flight. So far only the end-of-flight event the scrolling camera follows; the flight
/// comes with the intro issue.
/// </summary>
public class Intro : Behaviour
{
    // The class-wide event belongs to the current world.
    private sealed class Statics
    {
        public Action? EventIntroFlightFinished;
        public Action? EventIntroStarted;
        public Action? EventIntroFlyInto;
    }

    private static Statics S => World.Current.Local<Statics>();

    /// <summary>The flight animation has ended (raised by the flight, which is not built yet).</summary>
    public static event Action? EventIntroFlightFinished { add => S.EventIntroFlightFinished += value; remove => S.EventIntroFlightFinished -= value; }

    /// <summary>The intro has started (raised by the flight, which is not built yet).</summary>
    public static event Action? EventIntroStarted { add => S.EventIntroStarted += value; remove => S.EventIntroStarted -= value; }

    /// <summary>Raises <see cref="EventIntroStarted"/>.</summary>
    internal static void RaiseIntroStarted() => S.EventIntroStarted?.Invoke();

    /// <summary>The intro's flight has reached the point where the intro ship enters (raised by the flight).</summary>
    public static event Action? EventIntroFlyInto { add => S.EventIntroFlyInto += value; remove => S.EventIntroFlyInto -= value; }

    /// <summary>Raises <see cref="EventIntroFlyInto"/>.</summary>
    internal static void RaiseIntroFlyInto() => S.EventIntroFlyInto?.Invoke();
}
