using Noctaris.Engine;

namespace Noctaris.Stages;

/// <summary>
/// The endless-lap driver of endless and tournament stages. So far only the fire-rate blend every stage
/// resets when it is created; the laps come with their own issue.
/// </summary>
public class WaveLooper : Behaviour
{
    // The blend and its event belong to the current world. The laps, which raise the event, are not built yet.
    private sealed class Statics
    {
        public float _FireRateLerp;
        public Action<float>? FireRateChangedEvent;
    }

    private static Statics S => World.Current.Local<Statics>();

    /// <summary>Blend of enemy fire rates from normal (0) to the Insane rate (1) used on tournament stages.</summary>
    public static float _FireRateLerp { get => S._FireRateLerp; set => S._FireRateLerp = value; }

    /// <summary>On a tournament stage, a lap changed <see cref="_FireRateLerp"/>: the new blend.</summary>
    public static event Action<float>? FireRateChangedEvent { add => S.FireRateChangedEvent += value; remove => S.FireRateChangedEvent -= value; }
}
