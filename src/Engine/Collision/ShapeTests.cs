/*
 * Answers overlap, closest-point, ray and swept-sphere queries for spheres and oriented boxes from
 * the world-space fields cached on each collider, and keeps no state of its own. Overlap and the
 * casts branch on Shape, and whatever is not a Sphere is handled as a box. Box work happens in the
 * box's own frame, so its three axes must be unit length and mutually perpendicular for the
 * distances to hold. Raycast solves each shape directly, while SphereCast inflates a sphere target
 * by the swept radius and steps towards a box target. RayBox and SphereCast share SlabRange for
 * the span a ray spends inside a box.
 */
using System.Numerics;

namespace Noctaris.Engine.Collision;

/// <summary>
/// Narrow-phase overlap tests and casts on the world shapes colliders computed last
/// (<see cref="Collider.UpdateWorldShape"/>). Touching counts as overlapping. Casts that start inside
/// a shape do not report it: they find surfaces the ray enters.
/// </summary>
internal static class ShapeTests
{
    /// <summary>Positions beyond this are treated as faults and kept out of physics.</summary>
    public const float MaxCoordinate = 1e7f;

    // Keeps near-parallel edge pairs from producing a false separating axis.
    private const float ParallelEpsilon = 1e-6f;

    public static bool IsSane(Collider c)
    {
        var p = c._worldCenter;
        // Negating the whole test also rejects NaN, for which each comparison is false; writing it
        // as "greater than" would let NaN through.
        if (!(MathF.Abs(p.X) <= MaxCoordinate && MathF.Abs(p.Y) <= MaxCoordinate && MathF.Abs(p.Z) <= MaxCoordinate)) return false;
        // One sum covers all nine axis components, because a NaN or infinity in any of them leaves
        // the total non-finite.
        return c.Shape == ColliderShape.Sphere
            ? float.IsFinite(c._worldRadius)
            : float.IsFinite(c._halfSize.X) && float.IsFinite(c._halfSize.Y) && float.IsFinite(c._halfSize.Z)
              && float.IsFinite(c._axisX.X + c._axisX.Y + c._axisX.Z + c._axisY.X + c._axisY.Y + c._axisY.Z + c._axisZ.X + c._axisZ.Y + c._axisZ.Z);
    }

    /// <summary>
    /// Two intervals meet when each starts no later than the other ends, and this must hold on x, y
    /// and z together. A true result is not yet a contact, since a sphere does not fill its bounds.
    /// </summary>
    public static bool BoundsOverlap(Collider a, Collider b) =>
        a._min.X <= b._max.X && a._max.X >= b._min.X
        && a._min.Y <= b._max.Y && a._max.Y >= b._min.Y
        && a._min.Z <= b._max.Z && a._max.Z >= b._min.Z;

    public static bool Overlap(Collider a, Collider b)
    {
        if (a.Shape == ColliderShape.Sphere)
            return b.Shape == ColliderShape.Sphere
                ? SphereSphere(a._worldCenter, a._worldRadius, b._worldCenter, b._worldRadius)
                : SphereBox(a._worldCenter, a._worldRadius, b);
        // The arguments swap so that the sphere comes first; overlap is symmetric, so the answer
        // is unaffected.
        return b.Shape == ColliderShape.Sphere ? SphereBox(b._worldCenter, b._worldRadius, a) : BoxBox(a, b);
    }

    /// <summary>Whether a sphere overlaps the collider's shape.</summary>
    public static bool OverlapsSphere(Collider c, Vector3 center, float radius) =>
        c.Shape == ColliderShape.Sphere
            ? SphereSphere(center, radius, c._worldCenter, c._worldRadius)
            : SphereBox(center, radius, c);

    private static bool SphereSphere(Vector3 ca, float ra, Vector3 cb, float rb)
    {
        float r = ra + rb;
        // Comparing squares saves a square root but needs a non-negative sum, as a negative one
        // would square to a positive reach.
        return Vector3.DistanceSquared(ca, cb) <= r * r;
    }

    /// <summary>
    /// A centre inside the box is its own closest point, so the distance is about zero and the test
    /// passes however small the radius.
    /// </summary>
    private static bool SphereBox(Vector3 center, float radius, Collider box) =>
        Vector3.DistanceSquared(ClosestPointOnBox(box, center), center) <= radius * radius;

    /// <summary>
    /// Each dot product is the signed distance from the box's centre along one axis. FromBoxLocal
    /// undoes this only while the axes are orthonormal.
    /// </summary>
    private static Vector3 ToBoxLocal(Collider box, Vector3 world)
    {
        var d = world - box._worldCenter;
        return new Vector3(Vector3.Dot(d, box._axisX), Vector3.Dot(d, box._axisY), Vector3.Dot(d, box._axisZ));
    }

    private static Vector3 FromBoxLocal(Collider box, Vector3 local) =>
        box._worldCenter + box._axisX * local.X + box._axisY * local.Y + box._axisZ * local.Z;

    public static Vector3 ClosestPointOnBox(Collider box, Vector3 world)
    {
        // With half size (1, 1, 1), local (3, 0.5, -2) clamps to (1, 0.5, -1). A point already
        // inside comes back as itself, not moved to the surface, and half sizes must not be
        // negative or the clamp limits cross.
        var local = Vector3.Clamp(ToBoxLocal(box, world), -box._halfSize, box._halfSize);
        return FromBoxLocal(box, local);
    }

    /// <summary>Oriented boxes by separating axes: the three face normals of each and their nine edge crosses.</summary>
    private static bool BoxBox(Collider a, Collider b)
    {
        Span<Vector3> axesA = stackalloc Vector3[3];
        Span<Vector3> axesB = stackalloc Vector3[3];
        axesA[0] = a._axisX; axesA[1] = a._axisY; axesA[2] = a._axisZ;
        axesB[0] = b._axisX; axesB[1] = b._axisY; axesB[2] = b._axisZ;
        Span<float> ea = stackalloc float[3];
        Span<float> eb = stackalloc float[3];
        ea[0] = a._halfSize.X; ea[1] = a._halfSize.Y; ea[2] = a._halfSize.Z;
        eb[0] = b._halfSize.X; eb[1] = b._halfSize.Y; eb[2] = b._halfSize.Z;

        // r[i, j]: axis i of a against axis j of b; t: b's centre in a's frame.
        Span<float> r = stackalloc float[9];
        Span<float> abs = stackalloc float[9];
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
            {
                float v = Vector3.Dot(axesA[i], axesB[j]);
                r[i * 3 + j] = v;
                // For parallel edges the cross product is almost zero, so both sides of the edge
                // test are too, and rounding alone could look like a gap. The padding enlarges the
                // reach side only, at the price of counting boxes a hair apart as overlapping.
                abs[i * 3 + j] = MathF.Abs(v) + ParallelEpsilon;
            }
        var d = b._worldCenter - a._worldCenter;
        Span<float> t = stackalloc float[3];
        t[0] = Vector3.Dot(d, axesA[0]); t[1] = Vector3.Dot(d, axesA[1]); t[2] = Vector3.Dot(d, axesA[2]);

        for (int i = 0; i < 3; i++)
        {
            // This is b's reach along a's axis i. A unit half-size b turned 45 degrees about y
            // reaches 0.707 + 0.707 = 1.414 along a's x, so with a's own 1 the boxes separate once
            // the centres are more than 2.414 apart on it.
            float rb = eb[0] * abs[i * 3] + eb[1] * abs[i * 3 + 1] + eb[2] * abs[i * 3 + 2];
            if (MathF.Abs(t[i]) > ea[i] + rb) return false;
        }
        for (int j = 0; j < 3; j++)
        {
            float ra = ea[0] * abs[j] + ea[1] * abs[3 + j] + ea[2] * abs[6 + j];
            // Now b's axes are tested, so the matrix is read by column, which also turns the
            // centre offset from a's frame into b's.
            float tb = t[0] * r[j] + t[1] * r[3 + j] + t[2] * r[6 + j];
            if (MathF.Abs(tb) > ra + eb[j]) return false;
        }
        for (int i = 0; i < 3; i++)
        {
            // The axis is a's edge i crossed with b's edge j. Those two edges are perpendicular to
            // it and add no reach, so only the other two axes of each box count. It is left
            // unnormalized because its length scales both sides of the comparison equally.
            int i1 = (i + 1) % 3, i2 = (i + 2) % 3;
            for (int j = 0; j < 3; j++)
            {
                int j1 = (j + 1) % 3, j2 = (j + 2) % 3;
                float ra = ea[i1] * abs[i2 * 3 + j] + ea[i2] * abs[i1 * 3 + j];
                float rb = eb[j1] * abs[i * 3 + j2] + eb[j2] * abs[i * 3 + j1];
                float tt = t[i2] * r[i1 * 3 + j] - t[i1] * r[i2 * 3 + j];
                if (MathF.Abs(tt) > ra + rb) return false;
            }
        }
        // Convex boxes with no gap on any of the fifteen axes must meet.
        return true;
    }

    // ---- Casts ----

    /// <summary>A ray (unit <paramref name="direction"/>) against one collider's current world shape.</summary>
    public static bool Raycast(Collider c, Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        // The negated comparison turns away a NaN distance as well as a negative one; zero and
        // infinity are accepted.
        if (direction == Vector3.Zero || !(maxDistance >= 0f)) return false;
        if (c.Shape == ColliderShape.Sphere)
        {
            if (!RaySphere(origin, direction, c._worldCenter, c._worldRadius, out float ts) || ts > maxDistance) return false;
            var p = origin + direction * ts;
            hit = new RaycastHit(c, p, ts, Vectors.SafeNormalize(p - c._worldCenter));
            return true;
        }
        if (!RayBox(c, origin, direction, c._halfSize, out float tb, out var normal) || tb > maxDistance) return false;
        hit = new RaycastHit(c, origin + direction * tb, tb, normal);
        return true;
    }

    /// <summary>A sphere of <paramref name="radius"/> swept along a ray against one collider.</summary>
    public static bool SphereCast(Collider c, Vector3 origin, Vector3 direction, float radius, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        if (direction == Vector3.Zero || !(maxDistance >= 0f)) return false;
        if (c.Shape == ColliderShape.Sphere)
        {
            // Sweeping a sphere against a sphere equals casting a ray at one whose radius is the
            // sum. With target radius 1 at the origin and a 0.5 sphere coming from x = -5 along
            // +x, the distance is 3.5 and the reported point is (-1, 0, 0), on the target's
            // surface.
            if (!RaySphere(origin, direction, c._worldCenter, c._worldRadius + radius, out float ts) || ts > maxDistance) return false;
            var n = Vectors.SafeNormalize(origin + direction * ts - c._worldCenter);
            hit = new RaycastHit(c, c._worldCenter + n * c._worldRadius, ts, n);
            return true;
        }

        // Start where the ray enters the box grown by the radius (never past the true contact), then
        // step by the exact clearance to the box; this converges on the rounded edges and corners.
        if (OverlapsSphere(c, origin, radius)) return false;
        var grown = c._halfSize + new Vector3(radius);
        float t;
        float exit;
        var local = ToBoxLocal(c, origin);
        // The origin can lie in the grown box without touching, because that box has square
        // corners. With half size 1 and radius 1, local (1.9, 1.9, 1.9) is inside it yet about
        // 1.56 from the corner. Stepping then begins at the origin itself.
        if (MathF.Abs(local.X) <= grown.X && MathF.Abs(local.Y) <= grown.Y && MathF.Abs(local.Z) <= grown.Z)
        {
            t = 0f;
            if (!SlabRange(c, origin, direction, grown, out _, out exit, out _)) return false;
        }
        else
        {
            if (!SlabRange(c, origin, direction, grown, out t, out exit, out _) || t < 0f) return false;
        }
        if (t > maxDistance) return false;
        float tolerance = 1e-4f * (1f + radius);
        for (int step = 0; step < 48; step++)
        {
            var p = origin + direction * t;
            var closest = ClosestPointOnBox(c, p);
            float clearance = Vector3.Distance(p, closest) - radius;
            if (clearance <= tolerance)
            {
                hit = new RaycastHit(c, closest, t, Vectors.SafeNormalize(p - closest));
                return true;
            }
            // Nothing can be touched within the clearance in any direction, so moving that far
            // along a unit direction cannot skip a contact. Past the exit the centre has left the
            // grown box, which holds every touching position.
            t += clearance;
            if (t > maxDistance || t > exit) return false;
        }
        // Rays that graze an edge shrink the clearance slowly; running out of steps counts as a
        // miss.
        return false;
    }

    private static bool RaySphere(Vector3 origin, Vector3 direction, Vector3 center, float radius, out float distance)
    {
        distance = 0f;
        var m = origin - center;
        float c = Vector3.Dot(m, m) - radius * radius;
        if (c <= 0f) return false; // starts inside
        float b = Vector3.Dot(m, direction);
        if (b > 0f) return false;  // outside and pointing away
        // With a unit direction the distances solve t² + 2bt + c = 0, and the smaller root is the
        // entry. From (-3, 0, 0) along +x at a unit sphere on the origin, c = 8, b = -3 and disc =
        // 1, giving 2.
        float disc = b * b - c;
        if (disc < 0f) return false;
        distance = MathF.Max(0f, -b - MathF.Sqrt(disc));
        return true;
    }

    /// <summary>
    /// The ray's entry and exit distances through the box of half size <paramref name="half"/>, and the axis of
    /// the face it enters by.
    /// </summary>
    private static bool SlabRange(Collider box, Vector3 origin, Vector3 direction, Vector3 half, out float enter, out float exit, out int enterAxis)
    {
        var o = ToBoxLocal(box, origin);
        var d = new Vector3(Vector3.Dot(direction, box._axisX), Vector3.Dot(direction, box._axisY), Vector3.Dot(direction, box._axisZ));
        enter = float.NegativeInfinity;
        exit = float.PositiveInfinity;
        enterAxis = 0;
        for (int axis = 0; axis < 3; axis++)
        {
            float oa = o[axis], da = d[axis], h = half[axis];
            // A ray parallel to this pair of faces never crosses them, so it either misses
            // outright or leaves the range unchanged; dividing would blow up.
            if (MathF.Abs(da) < 1e-12f)
            {
                if (oa < -h || oa > h) return false;
                continue;
            }
            float inv = 1f / da;
            float t0 = (-h - oa) * inv, t1 = (h - oa) * inv;
            if (t0 > t1) (t0, t1) = (t1, t0);
            // The last slab entered decides the entry face, and on a tie the earlier axis keeps
            // it. The entry distance is negative when the origin is already inside.
            if (t0 > enter) { enter = t0; enterAxis = axis; }
            if (t1 < exit) exit = t1;
            if (enter > exit || exit < 0f) return false;
        }
        return true;
    }

    private static bool RayBox(Collider box, Vector3 origin, Vector3 direction, Vector3 half, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        var o = ToBoxLocal(box, origin);
        // An origin exactly on a face counts as inside, so no hit is reported.
        if (MathF.Abs(o.X) <= half.X && MathF.Abs(o.Y) <= half.Y && MathF.Abs(o.Z) <= half.Z) return false; // starts inside
        if (!SlabRange(box, origin, direction, half, out float enter, out _, out int enterAxis) || enter < 0f) return false;
        distance = enter;
        var axisVector = enterAxis == 0 ? box._axisX : enterAxis == 1 ? box._axisY : box._axisZ;
        // The normal is flipped to face against the ray: travelling along +x enters by the -x
        // face.
        normal = Vector3.Dot(direction, axisVector) > 0f ? -axisVector : axisVector;
        return true;
    }
}
