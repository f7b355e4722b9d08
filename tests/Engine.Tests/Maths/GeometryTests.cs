/*
 * Tests planes, rays, bounds, rectangles and frustum culling with numbers that can be worked out
 * by hand. The tests pin down the conventions callers depend on: which way a normal faces, the
 * sign of a distance, and whether an edge counts as inside. These differ by type, since touching
 * Bounds intersect but touching Rects do not overlap. Each test builds its own shapes, apart from
 * the Ground plane that several share, and some change a shape step by step, so their asserts
 * depend on order.
 */
using System.Numerics;

namespace Noctaris.Engine.Tests.Maths;

public class GeometryTests
{
    /// <summary>
    /// The plane y = 0 facing up, so a point's signed distance is simply its y.
    /// </summary>
    private static readonly Plane Ground = new(Vector3.UnitY, Vector3.Zero);

    /// <summary>
    /// Distances are in world units because the ray normalises its direction: a direction of length
    /// 2 still gives 5. In the last row the ray drops 4 while moving 4 along z, a path of 4 *
    /// sqrt(2).
    /// </summary>
    public static TheoryData<Vector3, Vector3, bool, float> RaycastCases => new()
    {
        // origin, direction => hit, enter
        { new Vector3(0f, 5f, 0f), -Vector3.UnitY, true, 5f },
        { new Vector3(0f, -5f, 0f), new Vector3(0f, 2f, 0f), true, 5f },      // from the back side too
        { new Vector3(0f, 5f, 0f), Vector3.UnitY, false, -5f },               // plane behind: negative, false
        { new Vector3(1f, 5f, 0f), Vector3.UnitX, false, 0f },                // parallel: 0, false
        { new Vector3(0f, 4f, 0f), new Vector3(0f, -1f, 1f), true, 4f * MathF.Sqrt(2f) },
    };

    [Theory]
    [MemberData(nameof(RaycastCases))]
    public void Plane_raycast_signs(Vector3 origin, Vector3 direction, bool hit, float enter)
    {
        Assert.Equal(hit, Ground.Raycast(new Ray(origin, direction), out float distance));
        Assert.Equal(enter, distance, 4);
    }

    [Fact]
    public void Plane_distance_side_flip_and_translate()
    {
        // The normal is scaled to length 1 and Distance is minus the dot product of normal and
        // point, here -3. A point at z = 5 is then 5 - 3 = 2 away.
        var plane = new Plane(new Vector3(0f, 0f, 2f), new Vector3(0f, 0f, 3f));
        Assert.Equal(Vector3.UnitZ, plane.Normal);
        Assert.Equal(-3f, plane.Distance);
        Assert.Equal(2f, plane.GetDistanceToPoint(new Vector3(7f, 1f, 5f)));
        Assert.True(plane.GetSide(new Vector3(0f, 0f, 4f)));
        // A point on the plane itself does not count as being on the positive side.
        Assert.False(plane.GetSide(new Vector3(0f, 0f, 3f)));

        // Flipping negates both the normal and Distance, so the plane stays where it is and signed
        // distances change sign.
        plane.Flip();
        Assert.Equal(-2f, plane.GetDistanceToPoint(new Vector3(7f, 1f, 5f)));

        // A left wall at x = -10 with its normal facing in: moving it out by 2 adds 2 to the distance.
        var wall = new Plane(Vector3.UnitX, new Vector3(-10f, 0f, 0f));
        wall.Translate(new Vector3(-2f, 0f, 0f));
        Assert.Equal(12f, wall.Distance);
        Assert.Equal(0f, wall.GetDistanceToPoint(new Vector3(-12f, 3f, 3f)));

        // The order of the points sets the facing: Z cross X is +Y, and swapping the last two
        // would turn the normal down.
        var fromPoints = new Plane(Vector3.Zero, Vector3.UnitZ, Vector3.UnitX);
        Assert.Equal(Vector3.UnitY, fromPoints.Normal);
        Assert.Equal(new Vector3(1f, 0f, 2f), Ground.ClosestPointOnPlane(new Vector3(1f, 8f, 2f)));
    }

    [Fact]
    public void Ray_normalises_its_direction()
    {
        var ray = new Ray(Vector3.One, new Vector3(0f, 0f, 4f));
        Assert.Equal(Vector3.UnitZ, ray.Direction);
        Assert.Equal(new Vector3(1f, 1f, 3f), ray.GetPoint(2f));
    }

    [Fact]
    public void Bounds_grow_and_contain_inclusively()
    {
        // The second argument is the full size, so 2 reaches from -1 to 1 on each axis.
        var b = new Bounds(Vector3.Zero, new Vector3(2f, 2f, 2f));
        Assert.Equal(-Vector3.One, b.Min);
        Assert.True(b.Contains(Vector3.One));             // faces count
        Assert.False(b.Contains(new Vector3(1.01f, 0f, 0f)));

        // Only the x maximum has to grow. The centre follows to (-1 + 3) / 2 = 1 while the minimum
        // stays.
        b.Encapsulate(new Vector3(3f, 0f, 0f));
        Assert.Equal(new Vector3(3f, 1f, 1f), b.Max);
        Assert.Equal(-Vector3.One, b.Min);
        Assert.Equal(new Vector3(1f, 0f, 0f), b.Center);

        b.Encapsulate(new Bounds(new Vector3(0f, 5f, 0f), Vector3.One));
        Assert.Equal(5.5f, b.Max.Y);

        // Expand adds to the full size, so each side moves out by half of it: -1 becomes -2.
        b.Expand(2f);
        Assert.Equal(new Vector3(-2f, -2f, -2f), b.Min);

        // Spans x from 2 to 4. A box reaching exactly 2 touches it and counts as intersecting; one
        // reaching 1.95 does not.
        var touching = new Bounds(new Vector3(3f, 0f, 0f), new Vector3(2f, 2f, 2f));
        Assert.True(new Bounds(Vector3.Zero, new Vector3(4f, 2f, 2f)).Intersects(touching));
        Assert.False(new Bounds(Vector3.Zero, new Vector3(3.9f, 2f, 2f)).Intersects(touching));

        // Each axis is clamped on its own: 4 to 1, 0.5 unchanged, -9 to -1. The squared distance
        // below is (4 - 1) squared = 9.
        Assert.Equal(new Vector3(1f, 0.5f, -1f), new Bounds(Vector3.Zero, new Vector3(2f, 2f, 2f)).ClosestPoint(new Vector3(4f, 0.5f, -9f)));
        Assert.Equal(9f, new Bounds(Vector3.Zero, new Vector3(2f, 2f, 2f)).SqrDistance(new Vector3(4f, 0f, 0f)));
    }

    [Fact]
    public void Bounds_ray_test()
    {
        var b = new Bounds(new Vector3(0f, 0f, 10f), new Vector3(2f, 2f, 2f));
        Assert.True(b.IntersectRay(new Ray(Vector3.Zero, Vector3.UnitZ), out float d));
        Assert.Equal(9f, d, 5);
        Assert.False(b.IntersectRay(new Ray(Vector3.Zero, -Vector3.UnitZ), out _));           // box behind
        Assert.False(b.IntersectRay(new Ray(new Vector3(2f, 0f, 0f), Vector3.UnitZ), out _));  // parallel, outside slab
        // Starting inside the box is a hit at distance 0, not at the far wall.
        Assert.True(b.IntersectRay(new Ray(new Vector3(0f, 0f, 10f), Vector3.UnitX), out d));  // from inside
        Assert.Equal(0f, d);
        Assert.True(b.IntersectRay(new Ray(new Vector3(-5f, 0f, 5f), new Vector3(1f, 0f, 1f)), out d));
        Assert.Equal(4f * MathF.Sqrt(2f), d, 4); // enters through the corner edge at x = -1, z = 9
    }

    [Fact]
    public void Rect_edges_and_overlap()
    {
        // Position and then size, so the right edge is 1 + 4 = 5 and the top is 2 + 3 = 5.
        var r = new Rect(1f, 2f, 4f, 3f);
        Assert.Equal(5f, r.XMax);
        Assert.Equal(5f, r.YMax);
        Assert.Equal(new Vector2(3f, 3.5f), r.Center);
        // The lower edges belong to the rectangle and the upper ones do not, so a point on an edge
        // shared by two neighbours is in only one of them.
        Assert.True(r.Contains(new Vector2(1f, 2f)));     // bottom-left corner inside
        Assert.False(r.Contains(new Vector2(5f, 3f)));    // right edge outside
        Assert.False(r.Contains(new Vector2(3f, 5f)));    // top edge outside

        Assert.True(r.Overlaps(Rect.MinMaxRect(4.9f, 0f, 9f, 2.1f)));
        Assert.False(r.Overlaps(Rect.MinMaxRect(5f, 0f, 9f, 9f)));   // touching only

        // Moves the left edge alone: the right edge stays at 5 and the width grows from 4 to 5.
        r.XMin = 0f;
        Assert.Equal(5f, r.XMax);
        Assert.Equal(5f, r.Width);
    }

    [Fact]
    public void Frustum_rejects_boxes_wholly_behind_a_plane()
    {
        // A 60 degree view with near 1 and far 100, looking along -z from the origin, so visible
        // boxes have negative z.
        var camera = Matrix4.Perspective(60f, 1f, 1f, 100f);
        Span<Plane> planes = stackalloc Plane[6];
        Frustum.ExtractPlanes(camera, planes);
        var array = planes.ToArray();

        Assert.True(Frustum.TestPlanesAABB(array, new Bounds(new Vector3(0f, 0f, -10f), Vector3.One)));
        Assert.False(Frustum.TestPlanesAABB(array, new Bounds(new Vector3(0f, 0f, 10f), Vector3.One)));     // behind the camera
        Assert.False(Frustum.TestPlanesAABB(array, new Bounds(new Vector3(0f, 0f, -200f), Vector3.One)));   // past far
        Assert.False(Frustum.TestPlanesAABB(array, new Bounds(new Vector3(30f, 0f, -10f), Vector3.One)));   // off to the right
        // Straddling the side plane still counts as inside.
        float edge = MathF.Tan(MathF.PI / 6f) * 10f;
        // At depth 10 the half width is tan(30°) * 10, about 5.77. The box is 1 wide and centred
        // 0.4 beyond that, so 0.1 of it still lies inside.
        Assert.True(Frustum.TestPlanesAABB(array, new Bounds(new Vector3(edge + 0.4f, 0f, -10f), Vector3.One)));
        // Near plane normal faces into the volume (towards -z).
        Assert.Equal(-1f, array[4].Normal.Z, 5);
        // Index 4 is the near plane. With normal -z and distance -1, a point at z = -1 gives 1 - 1
        // = 0, so it lies on the plane.
        Assert.Equal(-1f, array[4].Distance, 5);
    }
}
