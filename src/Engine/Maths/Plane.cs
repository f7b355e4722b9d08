using System.Numerics;

namespace Noctaris.Engine;

/// <summary>
/// The plane of points p with Normal . p + Distance = 0. Points on the side the normal faces have a
/// positive signed distance.
/// </summary>
public record struct Plane
{
    /// <param name="normal">Any length; stored normalised.</param>
    /// <param name="distance">The constant term, for the normalised normal.</param>
    public Plane(Vector3 normal, float distance)
    {
        Normal = Vectors.SafeNormalize(normal);
        Distance = distance;
    }

    /// <summary>The plane through <paramref name="point"/> facing <paramref name="normal"/> (any length).</summary>
    public Plane(Vector3 normal, Vector3 point)
    {
        Normal = Vectors.SafeNormalize(normal);
        Distance = -Vector3.Dot(Normal, point);
    }

    /// <summary>The plane through three points; the normal is (b - a) x (c - a), normalised.</summary>
    public Plane(Vector3 a, Vector3 b, Vector3 c)
    {
        Normal = Vectors.SafeNormalize(Vector3.Cross(b - a, c - a));
        Distance = -Vector3.Dot(Normal, a);
    }

    /// <summary>Unit normal; the side it faces has positive signed distances.</summary>
    public Vector3 Normal { get; set; }

    /// <summary>The constant term: the signed distance from the plane to the origin, negated.</summary>
    public float Distance { get; set; }

    /// <summary>The same plane facing the other way.</summary>
    public readonly Plane Flipped => new() { Normal = -Normal, Distance = -Distance };

    /// <summary>Signed distance of <paramref name="point"/>: positive on the side the normal faces.</summary>
    public readonly float GetDistanceToPoint(Vector3 point) => Vector3.Dot(Normal, point) + Distance;

    /// <summary>True on the positive side (strictly).</summary>
    public readonly bool GetSide(Vector3 point) => GetDistanceToPoint(point) > 0f;

    /// <summary>
    /// True when <paramref name="a"/> and <paramref name="b"/> are on the same side (points on the plane count as
    /// behind it).
    /// </summary>
    public readonly bool SameSide(Vector3 a, Vector3 b) => GetSide(a) == GetSide(b);

    /// <summary>The foot of the perpendicular from <paramref name="point"/> onto the plane.</summary>
    public readonly Vector3 ClosestPointOnPlane(Vector3 point) => point - Normal * GetDistanceToPoint(point);

    /// <summary>
    /// Distance along <paramref name="ray"/> to the plane. A ray parallel to the plane gives 0 and
    /// false; a plane behind the origin gives the negative distance and false.
    /// </summary>
    public readonly bool Raycast(Ray ray, out float enter)
    {
        float along = Vector3.Dot(ray.Direction, Normal);
        float towards = -Vector3.Dot(ray.Origin, Normal) - Distance;
        if (Maths.Approximately(along, 0f))
        {
            enter = 0f;
            return false;
        }
        enter = towards / along;
        return enter > 0f;
    }

    /// <summary>Turns the plane to face the other way (same points).</summary>
    public void Flip()
    {
        Normal = -Normal;
        Distance = -Distance;
    }

    /// <summary>Moves the plane by <paramref name="translation"/>.</summary>
    public void Translate(Vector3 translation) => Distance -= Vector3.Dot(Normal, translation);

    /// <inheritdoc/>
    public override readonly string ToString() => $"Plane(normal {Normal}, distance {Distance})";
}
