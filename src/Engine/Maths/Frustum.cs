using System.Numerics;

namespace Noctaris.Engine;

/// <summary>View-volume tests against a set of inward-facing planes.</summary>
public static class Frustum
{
    /// <summary>
    /// Fills <paramref name="planes"/> (six entries) with the planes of the view volume of a
    /// world-to-clip matrix (projection x view), normals facing inward, in the order left, right,
    /// bottom, top, near, far. Clip space is -w..w on every axis.
    /// </summary>
    public static void ExtractPlanes(Matrix4 worldToClip, Span<Plane> planes)
    {
        if (planes.Length < 6) throw new ArgumentException("Six planes are needed.", nameof(planes));
        Vector4 r0 = worldToClip.GetRow(0), r1 = worldToClip.GetRow(1), r2 = worldToClip.GetRow(2), r3 = worldToClip.GetRow(3);
        planes[0] = FromRow(r3 + r0);
        planes[1] = FromRow(r3 - r0);
        planes[2] = FromRow(r3 + r1);
        planes[3] = FromRow(r3 - r1);
        planes[4] = FromRow(r3 + r2);
        planes[5] = FromRow(r3 - r2);
    }

    /// <summary>False when the box lies wholly behind any one of the planes, else true.</summary>
    public static bool TestPlanesAABB(Plane[] planes, Bounds bounds) => TestPlanesAABB(planes.AsSpan(), bounds);

    /// <inheritdoc cref="TestPlanesAABB(Plane[], Bounds)"/>
    public static bool TestPlanesAABB(ReadOnlySpan<Plane> planes, Bounds bounds)
    {
        Vector3 center = bounds.Center, extents = bounds.Extents;
        for (int i = 0; i < planes.Length; i++)
        {
            Vector3 n = planes[i].Normal;
            // Signed distance of the box corner furthest along the normal.
            float reach = MathF.Abs(n.X) * extents.X + MathF.Abs(n.Y) * extents.Y + MathF.Abs(n.Z) * extents.Z;
            if (planes[i].GetDistanceToPoint(center) + reach < 0f) return false;
        }
        return true;
    }

    private static Plane FromRow(Vector4 row)
    {
        var n = new Vector3(row.X, row.Y, row.Z);
        float length = n.Length();
        return new Plane { Normal = n / length, Distance = row.W / length };
    }
}
