namespace Noctaris.Engine.Particles;

/// <summary>The volume new particles start in, and the direction they leave it.</summary>
public enum ParticleShapeKind
{
    /// <summary>From a disc of the radius in the local xy plane, spreading up to the angle away from +z.</summary>
    Cone = 0,

    /// <summary>From inside a ball of the radius, straight outwards.</summary>
    Sphere = 1,

    /// <summary>From inside a box of the size centred on the system, along +z.</summary>
    Box = 2,
}
