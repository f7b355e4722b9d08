namespace Noctaris.Engine.Rendering;

/// <summary>The generated shapes <see cref="Primitives.CreateObject"/> can make.</summary>
public enum PrimitiveKind
{
    Cube = 0,
    Sphere = 1,
    Quad = 2,
    Plane = 3,
    Cylinder = 4,
    Cone = 5,
    Pyramid = 6,
    Prism = 7,
}
