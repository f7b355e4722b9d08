namespace Noctaris.Engine.Collision;

/// <summary>Which narrow-phase tests a collider uses.</summary>
internal enum ColliderShape
{
    Sphere,
    Box,
}
