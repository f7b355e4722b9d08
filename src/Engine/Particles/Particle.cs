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
    public Vector3 Position;
    public Vector3 Velocity;
    public float RemainingLifetime;
    public float StartLifetime;
    public float Size;
    public Color Color;
    public float Rotation;
    public float AngularVelocity;
    public uint RandomSeed;

    /// <summary>0 at birth, 1 at death.</summary>
    public readonly float NormalizedAge =>
        StartLifetime > 0f ? Math.Clamp(1f - RemainingLifetime / StartLifetime, 0f, 1f) : 1f;
}
