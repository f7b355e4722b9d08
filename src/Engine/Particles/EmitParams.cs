using System.Numerics;

namespace Noctaris.Engine.Particles;

/// <summary>
/// Overrides for <see cref="ParticleSystem.Emit(EmitParams, int)"/>: each value given replaces what the
/// system's settings would pick. A position (in the simulation space) replaces the shape's position; a
/// velocity replaces the shape's direction times the start speed.
/// </summary>
public struct EmitParams
{
    /// <summary>Start position in the simulation space; null takes the shape's.</summary>
    public Vector3? Position;
    /// <summary>
    /// Start velocity in the simulation space; null takes the shape's direction times the start speed.
    /// </summary>
    public Vector3? Velocity;
    /// <summary>Start size; null picks from the system's setting.</summary>
    public float? StartSize;
    /// <summary>
    /// Start lifetime in seconds; null picks from the system's setting. A lifetime not above 0 emits nothing.
    /// </summary>
    public float? StartLifetime;
    /// <summary>Start colour; null picks from the system's setting.</summary>
    public Color? StartColor;
}
