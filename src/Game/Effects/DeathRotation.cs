namespace Noctaris.Effects;

/// <summary>
/// Lets a destroyed unit's part coast on with the unit's last velocity, braking to a stop over
/// <see cref="CzasHamowania"/> seconds, while it turns a few degrees to one side. The unit's death routine
/// hands it the velocity in <see cref="real_velocity"/>; without one the part only turns.
/// </summary>
public class DeathRotation : Behaviour
{
    /// <summary>Smallest turn, degrees.</summary>
    [Setting] public float MinStopni = 5f;

    /// <summary>Largest turn, degrees.</summary>
    [Setting] public float MaxStopni = 15f;

    /// <summary>Turn speed factor per second.</summary>
    [Setting] public float Predkosc = 2f;

    /// <summary>Seconds until the coasting has braked to a stop.</summary>
    [Setting] public float CzasHamowania = 1f;

    /// <summary>Seconds since it started.</summary>
    public float hamowanie_timer;

    /// <summary>The unit's last velocity, set by the destroyed unit.</summary>
    public Vector3 real_velocity;

    /// <summary>The local rotation it turns to.</summary>
    public Quaternion target = Quaternion.Identity;

    protected override void OnStart()
    {
        float a = GameRandom.Range(MinStopni, MaxStopni);
        if (GameRandom.Value > 0.5f) a = -a;
        target = Transform.LocalRotation * Rotations.AngleAxis(a, Vector3.UnitY);
    }

    protected override void OnUpdate()
    {
        float dt = EngineTime.DeltaTime;
        var t = Transform;
        // No braking time means no coasting at all (rather than a division by zero).
        float share = CzasHamowania > 0f ? Maths.Clamp01(1f - hamowanie_timer / CzasHamowania) : 0f;
        t.Position += real_velocity * (share * dt);
        t.LocalRotation = Rotations.Slerp(t.LocalRotation, target, Predkosc * dt);
        hamowanie_timer += dt;
    }
}
