using Noctaris.Engine;

namespace Noctaris.Stage;

/// <summary>
/// The endless-lap driver of endless and tournament stages. So far only the fire-rate blend every stage
/// resets when it is created; the laps come with their own issue.
/// </summary>
public class WaveLooper : Behaviour
{
    /// <summary>Blend of enemy fire rates from normal (0) to the Insane rate (1) used on tournament stages.</summary>
    public static float _FireRateLerp;

    #pragma warning disable CS0067 // raised by the laps, which come with their own issue
    /// <summary>On a tournament stage, a lap changed <see cref="_FireRateLerp"/>: the new blend.</summary>
    public static event Action<float>? FireRateChangedEvent;
    #pragma warning restore CS0067
}
