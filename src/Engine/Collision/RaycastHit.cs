using System.Numerics;

namespace Noctaris.Engine.Collision;

/// <summary>Where a ray or sphere cast met a collider.</summary>
/// <param name="Collider">The collider that was hit (null in a default value).</param>
/// <param name="Point">The point on the collider's surface, in world space.</param>
/// <param name="Distance">How far along the ray the hit lies (for sphere casts: how far the sphere's centre travelled).</param>
/// <param name="Normal">The surface normal at <see cref="Point"/>, pointing out of the collider.</param>
public readonly record struct RaycastHit(Collider Collider, Vector3 Point, float Distance, Vector3 Normal)
{
    /// <summary>The hit collider's transform.</summary>
    public Transform Transform => Collider.Transform;

    /// <summary>"RaycastHit(name, point, distance)", for logs.</summary>
    public override string ToString() => $"RaycastHit({Collider?.Name}, point {Point}, distance {Distance})";
}
