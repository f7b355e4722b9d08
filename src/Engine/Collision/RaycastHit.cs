using System.Numerics;

namespace Noctaris.Engine.Collision;

/// <summary>Where a ray or sphere cast met a collider.</summary>
public readonly struct RaycastHit
{
    /// <summary>
    /// A hit on <paramref name="collider"/> at the world <paramref name="point"/>, <paramref name="distance"/> along
    /// the cast, with the surface <paramref name="normal"/>.
    /// </summary>
    public RaycastHit(Collider collider, Vector3 point, float distance, Vector3 normal)
    {
        Collider = collider;
        Point = point;
        Distance = distance;
        Normal = normal;
    }

    /// <summary>The collider that was hit (null in a default value).</summary>
    public Collider Collider { get; }

    /// <summary>The point on the collider's surface, in world space.</summary>
    public Vector3 Point { get; }

    /// <summary>How far along the ray the hit lies (for sphere casts: how far the sphere's centre travelled).</summary>
    public float Distance { get; }

    /// <summary>The surface normal at <see cref="Point"/>, pointing out of the collider.</summary>
    public Vector3 Normal { get; }

    /// <summary>The hit collider's transform.</summary>
    public Transform Transform => Collider.Transform;

    /// <summary>"RaycastHit(name, point, distance)", for logs.</summary>
    public override string ToString() => $"RaycastHit({Collider?.Name}, point {Point}, distance {Distance})";
}
