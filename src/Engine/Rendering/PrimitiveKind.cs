namespace Noctaris.Engine.Rendering;

/// <summary>The generated shapes <see cref="Primitives.CreateObject"/> can make.</summary>
public enum PrimitiveKind
{
    /// <summary>A unit cube: <see cref="Primitives.Cube"/>.</summary>
    Cube = 0,
    /// <summary>A sphere of diameter 1: <see cref="Primitives.Sphere"/>.</summary>
    Sphere = 1,
    /// <summary>A 1 x 1 square in the xy plane: <see cref="Primitives.Quad"/>.</summary>
    Quad = 2,
    /// <summary>A 10 x 10 ground square in the xz plane: <see cref="Primitives.Plane"/>.</summary>
    Plane = 3,
    /// <summary>A cylinder of diameter 1 and height 2: <see cref="Primitives.Cylinder"/>.</summary>
    Cylinder = 4,
    /// <summary>A cone of base diameter 1 and height 1: <see cref="Primitives.Cone"/>.</summary>
    Cone = 5,
    /// <summary>A four-sided pyramid: <see cref="Primitives.Pyramid"/>.</summary>
    Pyramid = 6,
    /// <summary>A triangular prism: <see cref="Primitives.Prism"/>.</summary>
    Prism = 7,
    /// <summary>A geodesic sphere of diameter 1, round in fewer triangles: <see cref="Primitives.Icosphere"/>.</summary>
    Icosphere = 8,
}
