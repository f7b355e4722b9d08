/*
 * Checks the geometry behind collisions and queries: spheres and turned or scaled boxes against
 * each other, and the ray, sphere cast and overlap calls of Physics. The query tests place shapes
 * and ask at once, without stepping the world. The box against box tests step once and then read
 * the pairs gathered in TriggerRecorder.Events. Shapes come from the Box and Sphere helpers of
 * PhysicsFixture, and expected distances follow from their sizes and positions.
 */
using System.Numerics;
using Noctaris.Engine.Collision;
using Noctaris.Engine.Testing;
using static Noctaris.Engine.Tests.Collision.PhysicsFixture;

namespace Noctaris.Engine.Tests.Collision;

public class ShapeAndQueryTests : IDisposable
{
    private readonly TestWorld _t = new();
    private readonly List<Collider> _found = new();

    /// <summary>
    /// The recorder's list is static, so each test starts with a new one; entries left by another
    /// test would upset the exact comparisons.
    /// </summary>
    public ShapeAndQueryTests() => TriggerRecorder.Events = new List<string>();

    public void Dispose() => _t.Dispose();

    private bool Touches(Vector3 center, float radius) =>
        Physics.OverlapSphere(center, radius, LayerMask.Everything, _found) > 0;

    [Theory]
    // A 2x2x2 box turned 45 degrees about y reaches 1.414 along x and z but not the corner (0.9, 0.9).
    [InlineData(0f, 1.3f, 0f, false)]
    [InlineData(45f, 1.3f, 0f, true)]
    [InlineData(0f, 0.9f, 0.9f, true)]
    [InlineData(45f, 0.9f, 0.9f, false)]
    public void AnOrientedBoxAgainstASphere(float yaw, float x, float z, bool touches)
    {
        // Unturned, the box ends at x = 1 and the sphere at 1.3 begins at 1.2. Turned, the box
        // covers |x| + |z| up to 1.414, so (1.3, 0) lies inside, while (0.9, 0.9) is about 0.27
        // outside a face, more than the radius of 0.1.
        Box("Box", Vector3.Zero, new Vector3(2, 2, 2), yaw, body: false, record: false);
        Assert.Equal(touches, Touches(new Vector3(x, 0, z), 0.1f));
    }

    [Fact]
    public void ScaleStretchesBoxesAndTakesTheLargestComponentForSpheres()
    {
        var root = new GameObject("Root");
        root.Transform.LocalScale = new Vector3(1f, -3f, 1f);
        var child = new GameObject("Child");
        // The pose is not kept, so the child takes on the root's stretched scale.
        child.Transform.SetParent(root.Transform, keepWorldPose: false);
        var sphere = child.AddComponent<SphereCollider>();
        // The radius of 0.5 is multiplied by the largest scale component taken without its sign:
        // 0.5 * 3.
        Assert.Equal(1.5f, sphere.WorldRadius);
        Assert.True(Touches(new Vector3(1.55f, 0, 0), 0.1f)); // round, not an ellipsoid: x reaches 1.5 too

        sphere.Enabled = false;
        var box = child.AddComponent<BoxCollider>();
        box.Center = new Vector3(0, 1, 0);
        Assert.True(Touches(new Vector3(0, -4.4f, 0), 0.1f)); // centre at y -3, half height 1.5
        Assert.False(Touches(new Vector3(0.6f, -3f, 0), 0.05f));
        // The size stays positive although the y scale is negative.
        Assert.Equal(new Vector3(1f, 3f, 1f), box.Bounds.Size);
    }

    [Theory]
    [InlineData(0f, 1.6f, 0f, true)]
    [InlineData(0f, 2.3f, 2.3f, false)] // the bounds overlap, the boxes do not: a face of the turned box separates them
    [InlineData(45f, 1.2f, 1.2f, true)]
    [InlineData(45f, 1.5f, 1.5f, false)]
    public void OrientedBoxesAgainstEachOther(float yawB, float x, float z, bool touches)
    {
        // Measured along the diagonal, A reaches 1 from its centre. An unturned B at (2.3, 2.3)
        // begins at 3.25 - 1.41 = 1.84, so there is a gap. A B turned by 45 degrees also reaches
        // 1, so the two meet up to a centre distance of 2: 1.2 gives 1.70 and 1.5 gives 2.12.
        Box("A", Vector3.Zero, new Vector3(2, 2, 2), yawDegrees: 45f, body: false);
        Box("B", new Vector3(x, 0, z), new Vector3(2, 2, 2), yawB);
        _t.Step();
        // Compared unsorted, so the order of the two entries matters as well as their number.
        Assert.Equal(touches ? new[] { "A+B", "B+A" } : Array.Empty<string>(), TriggerRecorder.Events);
    }

    [Theory]
    [InlineData(1.9f, true)]
    [InlineData(2.4f, false)] // no face separates these two; only the cross of two edges does
    public void TiltedBoxesSeparatedOnlyByAnEdgeAxis(float d, bool touches)
    {
        Box("A", Vector3.Zero, new Vector3(2, 2, 2), body: false);
        var b = Box("B", new Vector3(d, 0, d), new Vector3(2, 2, 2));
        // With both turns no edge of B runs parallel to an edge of A, so crossing their edges can
        // give a separating axis that no face normal covers.
        b.Transform.Rotation = Rotations.Euler(45f, 45f, 0f);
        _t.Step();
        Assert.Equal(touches ? new[] { "A+B", "B+A" } : Array.Empty<string>(), TriggerRecorder.Events);
    }

    [Fact]
    public void RaycastFindsTheNearestHitWithinTheMaskAndDistance()
    {
        int enemy = Layers.NameToLayer("Enemy");
        var near = Box("Near", new Vector3(0, 0, 5), Vector3.One, body: false, record: false);
        var middle = Box("Middle", new Vector3(0, 0, 10), Vector3.One, body: false, layer: enemy, record: false);
        var far = Sphere("Far", new Vector3(0, 0, 15), radius: 1f, trigger: false, body: false, layer: enemy, record: false);
        Box("Ignored", new Vector3(0, 0, 2), Vector3.One, body: false, layer: Layers.NameToLayer("IgnoreRaycast"), record: false);
        var ray = new Ray(Vector3.Zero, Vector3.UnitZ);

        // The box at z = 2 is closer, but its layer is not in the default mask. The hit is on the
        // front face of Near, at 5 - 0.5.
        Assert.True(Physics.Raycast(ray, out var hit));
        Assert.Same(near, hit.Collider);
        Assert.Equal(4.5f, hit.Distance, 4);
        Assert.Equal(new Vector3(0, 0, 4.5f), hit.Point);
        Assert.Equal(-Vector3.UnitZ, hit.Normal);

        int enemyMask = LayerMask.GetMask("Enemy");
        Assert.True(Physics.Raycast(ray, out hit, 100f, enemyMask));
        Assert.Same(middle, hit.Collider);
        // Middle's front face is at 9.5, beyond the limit of 9.
        Assert.False(Physics.Raycast(ray, out _, 9f, enemyMask));
        // Middle is a trigger and is passed over here, so the ray goes on to the solid sphere,
        // whose surface is at 15 - 1 = 14.
        Assert.True(Physics.Raycast(ray, out hit, 100f, enemyMask, queryTriggers: false));
        Assert.Same(far, hit.Collider);
        Assert.Equal(14f, hit.Distance, 4);

        var all = new List<RaycastHit>();
        Assert.Equal(3, Physics.RaycastAll(ray, 100f, LayerMask.DefaultRaycastLayers, all));
        Assert.Equal(new Collider[] { near, middle, far }, all.Select(h => h.Collider));

        // A disabled collider answers nothing; a ray starting inside a collider does not hit it.
        near.Enabled = false;
        Assert.False(near.Raycast(ray, out _, 100f));
        Assert.True(Physics.Raycast(ray, out hit));
        Assert.Same(middle, hit.Collider);
        // The ray starts at Middle's centre and so skips it.
        Assert.True(Physics.Raycast(new Ray(new Vector3(0, 0, 10), Vector3.UnitZ), out hit));
        Assert.Same(far, hit.Collider);
    }

    [Fact]
    public void AColliderRaycastFollowsItsOrientationAndIsOffWhenTheObjectIsInactive()
    {
        var box = Box("Button", new Vector3(0, 0, 10), new Vector3(4, 1, 1), yawDegrees: 90f, body: false, record: false);
        var ray = new Ray(new Vector3(1.5f, 0, 0), Vector3.UnitZ);
        // After the quarter turn the box covers x from -0.5 to 0.5 and z from 8 to 12, which is
        // why x = 0.4 hits at 8 and a limit of 7.9 falls short.
        Assert.False(box.Raycast(ray, out _, 100f)); // turned, the box is 1 wide on x
        Assert.True(box.Raycast(new Ray(new Vector3(0.4f, 0, 0), Vector3.UnitZ), out var hit, 100f));
        Assert.Equal(8f, hit.Distance, 4);
        Assert.False(box.Raycast(new Ray(new Vector3(0.4f, 0, 0), Vector3.UnitZ), out _, 7.9f));
        box.GameObject.SetActive(false);
        Assert.False(box.Raycast(new Ray(new Vector3(0.4f, 0, 0), Vector3.UnitZ), out _, 100f));
    }

    [Fact]
    public void SphereCastMeetsEdgesOfBoxesAndSpheres()
    {
        var box = Box("Box", new Vector3(0, 0, 10), new Vector3(2, 2, 2), body: false, record: false);
        var ray = new Ray(new Vector3(1.5f, 0, 0), Vector3.UnitZ); // passes the box's edge x = 1 at 0.5
        Assert.False(Physics.Raycast(ray, out _));
        Assert.True(Physics.SphereCast(ray, 1f, out var hit));
        Assert.Same(box, hit.Collider);
        // The sphere touches the vertical edge (1, y, 9) once its centre is 0.5 from it along x.
        float expected = 9f - MathF.Sqrt(1f - 0.25f);
        // Distance is how far the sphere's centre travels, about 8.13, while Point is the contact
        // on the box's edge at z = 9.
        Assert.Equal(expected, hit.Distance, 3);
        Assert.Equal(1f, hit.Point.X, 3);
        Assert.Equal(9f, hit.Point.Z, 3);

        box.Enabled = false;
        var ball = Sphere("Ball", new Vector3(0, 0, 10), radius: 1f, body: false, record: false);
        Assert.True(Physics.SphereCast(ray, 1f, out hit));
        Assert.Same(ball, hit.Collider);
        // The two radii add up to 2 and the centres pass 1.5 apart, so contact comes at 10 - 1.32
        // = 8.68. With a cast radius of 0.4 the sum is 1.4, less than 1.5, and the sphere passes
        // by.
        Assert.Equal(10f - MathF.Sqrt(4f - 2.25f), hit.Distance, 3);
        Assert.False(Physics.SphereCast(ray, 0.4f, out _));
    }

    [Fact]
    public void OverlapSphereSeesTriggersOnTheMaskInCreationOrder()
    {
        int layer = Layers.NameToLayer("Enemy_IgnorePlayer");
        var a = Sphere("A", new Vector3(2, 0, 0), layer: layer, record: false);
        Sphere("Other", new Vector3(0, 0, 0), body: false, record: false);
        var b = Box("B", new Vector3(-2.9f, 0, 0), Vector3.One, trigger: false, layer: layer, record: false);
        // The box's near face is at x = -2.4, just inside the radius of 2.5. The sphere at the
        // origin is left out by the mask alone.
        Assert.Equal(2, Physics.OverlapSphere(Vector3.Zero, 2.5f, LayerMask.FromLayer(layer), _found));
        Assert.Equal(new Collider[] { a, b }, _found);
        // A is a trigger and B is not, so one hit remains.
        Assert.Equal(1, Physics.OverlapSphere(Vector3.Zero, 2.5f, LayerMask.FromLayer(layer), _found, queryTriggers: false));
    }
}
