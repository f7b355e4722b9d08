using System.Numerics;

namespace Noctaris.Engine.Particles;

/// <summary>
/// Overrides for <see cref="ParticleSystem.Emit(EmitParams, int)"/>: each value given replaces what the
/// system's settings would pick. A position (in the simulation space) replaces the shape's position; a
/// velocity replaces the shape's direction times the start speed.
/// </summary>
public struct EmitParams
{
    public Vector3? Position;
    public Vector3? Velocity;
    public float? StartSize;
    public float? StartLifetime;
    public Color? StartColor;
}
