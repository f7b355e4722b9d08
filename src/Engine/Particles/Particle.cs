using System.Numerics;

namespace Noctaris.Engine.Particles;

/// <summary>
/// One live particle. Positions and velocities are in the system's simulation space (its local space, or
/// the world). <see cref="Size"/>, <see cref="Color"/> are the start values; the over-lifetime settings
/// scale them (<see cref="ParticleSystem.GetCurrentSize"/>, <see cref="ParticleSystem.GetCurrentColor"/>).
/// Rotation is the roll of a billboard, in degrees.
/// </summary>
public struct Particle
{
    /// <summary>Position in the simulation space.</summary>
    public Vector3 Position;
    /// <summary>Velocity in the simulation space, units per second.</summary>
    public Vector3 Velocity;
    /// <summary>Seconds left to live.</summary>
    public float RemainingLifetime;
    /// <summary>Seconds the particle was born to live.</summary>
    public float StartLifetime;
    /// <summary>Start size.</summary>
    public float Size;
    /// <summary>Start colour.</summary>
    public Color Color;
    /// <summary>Roll in degrees.</summary>
    public float Rotation;
    /// <summary>Roll speed in degrees per second (emitted particles start at 0).</summary>
    public float AngularVelocity;
    /// <summary>A per-particle random value drawn at birth, for effects that vary particle by particle.</summary>
    public uint RandomSeed;

    /// <summary>0 at birth, 1 at death.</summary>
    public readonly float NormalizedAge =>
        StartLifetime > 0f ? Math.Clamp(1f - RemainingLifetime / StartLifetime, 0f, 1f) : 1f;
}
