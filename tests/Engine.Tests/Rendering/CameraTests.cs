/*
 * Pins the camera's geometric conventions and the static camera lookups. Most tests build a camera
 * at the origin looking along +z with known clip distances, then compare its planes, projections
 * or rays with values worked out by hand from a 540 x 960 screen. Tests marked with Projections
 * run once in perspective and once orthographic, because both must follow the same conventions.
 * The last test covers selection and ordering, and relies on a fresh world that holds no cameras
 * but its own.
 */
using System.Numerics;
using Noctaris.Engine.Rendering;
using Noctaris.Engine.Testing;

namespace Noctaris.Engine.Tests.Rendering;

public class CameraTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class per test case, so cameras from one case do not
    /// show up in another's Camera.Main or AllCameras.
    /// </summary>
    private readonly TestWorld _t = new();

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Both the orthographic size and the field of view are set, so a test can switch projection
    /// later and still have known values. The clip distances 0.5 and 100 are what the near point at
    /// 0.2 and the far point at 150 in the plane test depend on.
    /// </summary>
    private static Camera MakeCamera(string name = "Cam", bool ortho = false)
    {
        var cam = new GameObject(name).AddComponent<Camera>();
        cam.Orthographic = ortho;
        cam.OrthographicSize = 5f;
        cam.FieldOfView = 60f;
        cam.NearClip = 0.5f;
        cam.FarClip = 100f;
        return cam;
    }

    public static TheoryData<bool> Projections => new() { false, true };

    [Theory]
    [MemberData(nameof(Projections))]
    public void FrustumPlanesComeLeftRightBottomTopNearFarFacingInwards(bool ortho)
    {
        var cam = MakeCamera(ortho: ortho);
        var planes = cam.CalculateFrustumPlanes();
        Assert.Equal(6, planes.Length);

        // A point in front is inside all six.
        foreach (var p in planes) Assert.True(p.GetDistanceToPoint(new Vector3(0f, 0f, 10f)) > 0f);

        // Each point lies outside exactly the one plane named.
        var cases = new (Vector3 Point, int Outside)[]
        {
            (new Vector3(-100f, 0f, 10f), 0),
            (new Vector3(100f, 0f, 10f), 1),
            (new Vector3(0f, -100f, 10f), 2),
            (new Vector3(0f, 100f, 10f), 3),
            (new Vector3(0f, 0f, 0.2f), 4),
            (new Vector3(0f, 0f, 150f), 5),
        };
        // The comparison demands a negative distance for the named plane and a non-negative one
        // for the other five, which fixes the order of the planes as well as their direction. The
        // near case uses z 0.2 rather than a point behind the camera, because in perspective such
        // a point would lie outside the side planes too.
        foreach (var (point, outside) in cases)
            for (int i = 0; i < 6; i++)
                Assert.True((planes[i].GetDistanceToPoint(point) < 0f) == (i == outside),
                    $"point {point}, plane {i}: {planes[i].GetDistanceToPoint(point)}");
    }

    [Theory]
    [MemberData(nameof(Projections))]
    public void PlusXAppearsRightPlusYUpAndPlusZInFront(bool ortho)
    {
        var cam = MakeCamera(ortho: ortho);
        var centre = cam.WorldToScreenPoint(new Vector3(0f, 0f, 10f));
        Assert.Equal(Screen.Width / 2f, centre.X, 2);
        Assert.Equal(Screen.Height / 2f, centre.Y, 2);
        // The third screen component is the distance ahead in world units, not a normalised depth,
        // and it turns negative behind the camera, as the -4 below shows.
        Assert.Equal(10f, centre.Z, 4);

        Assert.True(cam.WorldToScreenPoint(new Vector3(1f, 0f, 10f)).X > centre.X);
        Assert.True(cam.WorldToScreenPoint(new Vector3(0f, 1f, 10f)).Y > centre.Y);
        Assert.Equal(-4f, cam.WorldToScreenPoint(new Vector3(0f, 0f, -4f)).Z, 4);
    }

    [Theory]
    [MemberData(nameof(Projections))]
    public void WorldScreenWorldRoundTripsForAMovedAndTurnedCamera(bool ortho)
    {
        var cam = MakeCamera(ortho: ortho);
        cam.Transform.Position = new Vector3(3f, 20f, -7f);
        cam.Transform.Rotation = Rotations.Euler(60f, 25f, 10f);
        var points = new[]
        {
            cam.Transform.Position + cam.Transform.Forward * 12f,
            cam.Transform.Position + cam.Transform.Forward * 30f + cam.Transform.Right * 4f - cam.Transform.Up * 2f,
            cam.Transform.Position + cam.Transform.Forward * 2f + cam.Transform.Up * 0.5f,
        };
        foreach (var world in points)
        {
            var screen = cam.WorldToScreenPoint(world);
            // Z is measured along the forward axis, not as a straight line to the point: the
            // second point, 30 ahead, 4 right and 2 down, has Z 30. This distance is what lets a
            // pixel be turned back into a single point instead of a ray.
            Assert.Equal(Vector3.Dot(world - cam.Transform.Position, cam.Transform.Forward), screen.Z, 3);
            var back = cam.ScreenToWorldPoint(screen);
            Assert.True(Vector3.Distance(world, back) < 1e-3f, $"{world} came back as {back}");

            var viewport = cam.WorldToViewportPoint(world);
            Assert.True(Vector3.Distance(world, cam.ViewportToWorldPoint(viewport)) < 1e-3f);
        }
    }

    [Fact]
    public void ProjectionFollowsTheClipConvention()
    {
        var cam = MakeCamera();
        var m = cam.WorldToClipMatrix;
        // The camera sits unturned at the origin, so z is the distance ahead. Dividing by W takes
        // the clip position to normalised coordinates, where the near plane must land on -1 and
        // the far plane on 1.
        Vector4 Ndc(float z)
        {
            var c = m * new Vector4(0f, 0f, z, 1f);
            return c / c.W;
        }
        Assert.Equal(-1f, Ndc(cam.NearClip).Z, 4);
        Assert.Equal(1f, Ndc(cam.FarClip).Z, 3);
        // Camera space looks down -z: a point in front has negative camera-space z.
        Assert.True(cam.WorldToCameraMatrix.MultiplyPoint3x4(new Vector3(0f, 0f, 5f)).Z < 0f);
    }

    [Fact]
    public void ViewportRectMapsPointsAndAspect()
    {
        var cam = MakeCamera();
        cam.Rect = new Rect(0.5f, 0f, 0.5f, 0.5f);
        // The right half and lower half of 540 x 960 start at x 270 and measure 270 x 480. The
        // centre is then 270 + 135 = 405 across and 240 up.
        Assert.Equal(new Rect(270f, 0f, 270f, 480f), cam.PixelRect);
        Assert.Equal(270f / 480f, cam.Aspect, 5);

        var centre = cam.WorldToScreenPoint(new Vector3(0f, 0f, 10f));
        Assert.Equal(405f, centre.X, 2);
        Assert.Equal(240f, centre.Y, 2);
        Assert.Equal(new Vector3(270f, 0f, 3f), cam.ViewportToScreenPoint(new Vector3(0f, 0f, 3f)));
        // Screen x 540 is the right edge of the camera's rectangle: (540 - 270) / 270 = 1. Z
        // passes through both conversions unchanged.
        Assert.Equal(new Vector3(1f, 0.5f, 3f), cam.ScreenToViewportPoint(new Vector3(540f, 240f, 3f)));

        // An assigned aspect replaces the one derived from the pixel rectangle until ResetAspect
        // is called.
        cam.Aspect = 2f;
        Assert.Equal(2f, cam.Aspect);
        cam.ResetAspect();
        Assert.Equal(270f / 480f, cam.Aspect, 5);

        // A rectangle reaching past the screen is clipped to it.
        cam.Rect = new Rect(-0.5f, 0.5f, 1f, 1f);
        // Across, -0.5 to 0.5 is cut to 0 to 0.5, giving 270 pixels; upwards, 0.5 to 1.5 is cut to
        // 0.5 to 1, giving 480 to 960.
        Assert.Equal(new Rect(0f, 480f, 270f, 480f), cam.PixelRect);
    }

    [Fact]
    public void RaysStartOnTheNearPlane()
    {
        var cam = MakeCamera();
        cam.Transform.Position = new Vector3(0f, 10f, 0f);
        cam.Transform.Rotation = Rotations.Euler(90f, 0f, 0f); // looking straight down
        var pixel = new Vector3(100f, 700f, 0f);

        var ray = cam.ScreenPointToRay(pixel);
        Assert.Equal(cam.NearClip, Vector3.Dot(ray.Origin - cam.Transform.Position, cam.Transform.Forward), 4);
        // The camera is 10 above the ground and looks straight down, so a depth of 10 lands on y 0
        // even for this off-centre pixel.
        var onGround = cam.ScreenToWorldPoint(pixel with { Z = 10f });
        Assert.Equal(0f, onGround.Y, 3);
        var toGround = Vector3.Normalize(onGround - ray.Origin);
        Assert.True(Vector3.Dot(toGround, ray.Direction) > 0.99999f);

        // Without perspective the direction is the camera's forward for this off-centre pixel too,
        // and the pixel shifts the ray's origin instead.
        cam.Orthographic = true;
        var parallel = cam.ScreenPointToRay(pixel);
        Assert.True(Vector3.Distance(cam.Transform.Forward, parallel.Direction) < 1e-5f);
        Assert.True(Vector3.Distance(cam.ScreenToWorldPoint(pixel with { Z = cam.NearClip }), parallel.Origin) < 1e-4f);
    }

    [Fact]
    public void MainIsTheFirstEnabledTaggedCameraAndAllAreSortedByDepth()
    {
        var a = MakeCamera("A");
        var b = MakeCamera("B");
        var c = MakeCamera("C");
        Assert.Null(Camera.Main);

        b.GameObject.Tag = Camera.MainCameraTag;
        c.GameObject.Tag = Camera.MainCameraTag;
        Assert.Same(b, Camera.Main);
        b.Enabled = false;
        Assert.Same(c, Camera.Main);
        b.Enabled = true;
        // Re-enabling b puts it ahead of c again, so the choice does not follow the order in which
        // cameras were last enabled.
        Assert.Same(b, Camera.Main);

        a.Depth = 5f;
        c.Depth = -1f;
        Assert.Equal(new[] { c, b, a }, Camera.AllCameras);
        c.Depth = 0f; // ties with b: creation order decides
        Assert.Equal(new[] { b, c, a }, Camera.AllCameras);
        a.GameObject.SetActive(false);
        Assert.Equal(new[] { b, c }, Camera.AllCameras);
    }
}
