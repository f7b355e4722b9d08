using System.Numerics;

namespace Noctaris.Engine;

/// <summary>An axis-aligned box given by its centre and half-size (extents). Faces count as inside.</summary>
public record struct Bounds
{
    /// <summary>
    /// A box centred on <paramref name="center"/> with the full <paramref name="size"/> on each axis.
    /// </summary>
    public Bounds(Vector3 center, Vector3 size)
    {
        Center = center;
        Extents = size * 0.5f;
    }

    /// <summary>The centre of the box.</summary>
    public Vector3 Center { get; set; }

    /// <summary>Half the size on each axis.</summary>
    public Vector3 Extents { get; set; }

    /// <summary>The full size on each axis (twice <see cref="Extents"/>); setting it keeps the centre.</summary>
    public Vector3 Size
    {
        readonly get => Extents * 2f;
        set => Extents = value * 0.5f;
    }

    /// <summary>The lowest corner; setting it keeps <see cref="Max"/>.</summary>
    public Vector3 Min
    {
        readonly get => Center - Extents;
        set => SetMinMax(value, Max);
    }

    /// <summary>The highest corner; setting it keeps <see cref="Min"/>.</summary>
    public Vector3 Max
    {
        readonly get => Center + Extents;
        set => SetMinMax(Min, value);
    }

    /// <summary>The box from corner <paramref name="min"/> to corner <paramref name="max"/>.</summary>
    public static Bounds FromMinMax(Vector3 min, Vector3 max)
    {
        var b = new Bounds();
        b.SetMinMax(min, max);
        return b;
    }

    /// <summary>Makes the box span corner <paramref name="min"/> to corner <paramref name="max"/>.</summary>
    public void SetMinMax(Vector3 min, Vector3 max)
    {
        Extents = (max - min) * 0.5f;
        Center = min + Extents;
    }

    /// <summary>Grows the box just enough to hold <paramref name="point"/>.</summary>
    public void Encapsulate(Vector3 point) => SetMinMax(Vector3.Min(Min, point), Vector3.Max(Max, point));

    /// <summary>Grows the box just enough to hold <paramref name="other"/>.</summary>
    public void Encapsulate(Bounds other)
    {
        Encapsulate(other.Center - other.Extents);
        Encapsulate(other.Center + other.Extents);
    }

    /// <summary>Adds <paramref name="amount"/> to the size on every axis (half on each side).</summary>
    public void Expand(float amount) => Extents += new Vector3(amount * 0.5f);

    /// <summary>Adds <paramref name="amount"/> to the size, axis by axis.</summary>
    public void Expand(Vector3 amount) => Extents += amount * 0.5f;

    /// <summary>True when <paramref name="point"/> is inside or on a face.</summary>
    public readonly bool Contains(Vector3 point)
    {
        Vector3 min = Min, max = Max;
        return point.X >= min.X && point.X <= max.X
            && point.Y >= min.Y && point.Y <= max.Y
            && point.Z >= min.Z && point.Z <= max.Z;
    }

    /// <summary>True when the boxes overlap or touch.</summary>
    public readonly bool Intersects(Bounds other)
    {
        Vector3 min = Min, max = Max, otherMin = other.Min, otherMax = other.Max;
        return min.X <= otherMax.X && max.X >= otherMin.X
            && min.Y <= otherMax.Y && max.Y >= otherMin.Y
            && min.Z <= otherMax.Z && max.Z >= otherMin.Z;
    }

    /// <summary>
    /// Whether <paramref name="ray"/> meets the box ahead of its origin. <paramref name="distance"/> is
    /// how far along the ray it enters the box, 0 when the origin is already inside.
    /// </summary>
    public readonly bool IntersectRay(Ray ray, out float distance)
    {
        Vector3 min = Min, max = Max, origin = ray.Origin, direction = ray.Direction;
        float near = float.NegativeInfinity;
        float far = float.PositiveInfinity;
        for (int axis = 0; axis < 3; axis++)
        {
            float o = origin[axis], d = direction[axis], lo = min[axis], hi = max[axis];
            if (d == 0f)
            {
                if (o < lo || o > hi) { distance = 0f; return false; }
                continue;
            }
            float inv = 1f / d;
            float t0 = (lo - o) * inv;
            float t1 = (hi - o) * inv;
            if (t0 > t1) (t0, t1) = (t1, t0);
            if (t0 > near) near = t0;
            if (t1 < far) far = t1;
            if (near > far || far < 0f) { distance = 0f; return false; }
        }
        distance = near > 0f ? near : 0f;
        return true;
    }

    /// <summary>The point of the box nearest to <paramref name="point"/> (the point itself when inside).</summary>
    public readonly Vector3 ClosestPoint(Vector3 point) => Vector3.Clamp(point, Min, Max);

    /// <summary>Squared distance from <paramref name="point"/> to the box; 0 inside.</summary>
    public readonly float SqrDistance(Vector3 point) => Vector3.DistanceSquared(ClosestPoint(point), point);

    /// <inheritdoc/>
    public override readonly string ToString() => $"Bounds(center {Center}, extents {Extents})";
}
