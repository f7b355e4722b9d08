using System.Numerics;

namespace Noctaris.Engine.Particles;

/// <summary>Where new particles start and which way they go; off, they start at the centre going along +z.</summary>
[Serializable]
public sealed class ShapeSettings
{
    /// <summary>Off, particles start at the centre going along +z.</summary>
    public bool Enabled = true;
    /// <summary>The emitting shape.</summary>
    public ParticleShapeKind Kind = ParticleShapeKind.Cone;

    /// <summary>Cone spread in degrees from +z at the rim of the disc (0..90).</summary>
    public float Angle = 25f;

    /// <summary>Cone disc and sphere radius.</summary>
    public float Radius = 1f;

    /// <summary>Box size, per axis.</summary>
    public Vector3 BoxSize = Vector3.One;
}
