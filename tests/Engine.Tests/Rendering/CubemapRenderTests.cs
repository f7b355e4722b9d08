/*
 * Checks rendering a camera into the six sides of a cubemap, and the matching lookup from a
 * direction to a side and image position. The first test surrounds a camera with one named cube
 * per axis and reads a log kept by a small backend to see which cube each side drew. The second
 * compares FaceRotation with FaceCoordinates, which must agree or a lookup would read a different
 * side from the one drawn for that direction.
 */
using System.Numerics;
using Noctaris.Engine.Rendering;
using Noctaris.Engine.Testing;

namespace Noctaris.Engine.Tests.Rendering;

public class CubemapRenderTests : IDisposable
{
    private readonly TestWorld _t = new();
    private readonly FaceBackend _backend = new();

    /// <summary>
    /// Field initialisers run before this body, so the test world is already there when the backend
    /// is set.
    /// </summary>
    public CubemapRenderTests() => RenderSystem.Current.Backend = _backend;

    public void Dispose() => _t.Dispose();

    private sealed class FaceBackend : IRenderBackend
    {
        public readonly List<string> Log = new();

        public void BeginFrame(RenderSystem system) { }

        /// <summary>
        /// One entry per camera draw, in the form camera&gt;target:objects, such as
        /// "Probe&gt;PositiveX:east". A second object in view would lengthen the entry and fail the
        /// comparison.
        /// </summary>
        public void DrawCamera(CameraDrawList drawList)
        {
            var names = new List<string>();
            foreach (var item in drawList.Items) names.Add(item.Renderer!.Name);
            Log.Add($"{drawList.Camera.Name}>{drawList.Target?.Name ?? "screen"}:{string.Join(",", names)}");
        }

        public void EndFrame(RenderSystem system) { }
    }

    [Fact]
    public void EachSideSeesWhatLiesAlongItsAxisAndTheCameraGetsItsOwnViewBack()
    {
        foreach (var (name, at) in new[] { ("east", Vector3.UnitX), ("west", -Vector3.UnitX), ("up", Vector3.UnitY), ("down", -Vector3.UnitY), ("north", Vector3.UnitZ), ("south", -Vector3.UnitZ) })
            Primitives.CreateObject(PrimitiveKind.Cube, name).Transform.Position = at * 5f;

        // The disabled state, narrow field of view and turned rotation all differ from what the
        // sides need, so a setting that leaked into the sides or was not restored would show.
        var probe = new GameObject("Probe").AddComponent<Camera>();
        probe.Enabled = false;
        probe.FieldOfView = 40f;
        probe.FarClip = 15f;
        probe.Transform.Rotation = Rotations.LookRotation(Vector3.UnitY, Vector3.UnitZ);
        var before = probe.Transform.Rotation;
        var cube = new Cubemap(32) { Name = "Env" };
        var seen = new List<(Camera, float, int)>();
        RenderSystem.Current.CameraPreRender += c => seen.Add((c, c.FieldOfView, c.PixelWidth));

        Assert.True(probe.RenderToCubemap(cube));
        _t.Step();

        Assert.Equal(new[]
        {
            "Probe>PositiveX:east", "Probe>NegativeX:west", "Probe>PositiveY:up",
            "Probe>NegativeY:down", "Probe>PositiveZ:north", "Probe>NegativeZ:south",
        }, _backend.Log);
        // Inside the hook the camera reports 90 degrees, which makes six square views meet edge to
        // edge, and the cubemap's width of 32 pixels.
        Assert.All(seen, s => Assert.Equal((probe, 90f, 32), s));
        Assert.Equal(6, seen.Count); // a disabled camera is drawn only when asked
        Assert.Equal(before, probe.Transform.Rotation);
        Assert.Equal(40f, probe.FieldOfView);
        Assert.Null(probe.TargetTexture);
        Assert.True(cube.Face(CubemapFace.NegativeZ).IsCreated);

        cube.Destroy();
        // A destroyed cubemap is refused with false, and its side textures have gone with it.
        Assert.False(probe.RenderToCubemap(cube));
        Assert.True(cube.Face(CubemapFace.PositiveX).IsDestroyed);
    }

    [Theory]
    [InlineData(CubemapFace.PositiveX)]
    [InlineData(CubemapFace.NegativeX)]
    [InlineData(CubemapFace.PositiveY)]
    [InlineData(CubemapFace.NegativeY)]
    [InlineData(CubemapFace.PositiveZ)]
    [InlineData(CubemapFace.NegativeZ)]
    public void ADirectionIsLookedUpOnTheSideWhoseCameraLooksAlongItAndOnItsSideOfThatImage(CubemapFace face)
    {
        var rotation = Cubemap.FaceRotation(face);
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);

        // The factor 3 shows that the lookup depends on the direction and not on its length.
        var (centreFace, centre) = Cubemap.FaceCoordinates(forward * 3f);
        Assert.Equal(face, centreFace);
        Assert.True(Vector2.Distance(new Vector2(0.5f, 0.5f), centre) < 1e-4f, $"{centre}");

        // Off the centre the look-up stays on that side and moves along one image axis each.
        var (rightFace, toRight) = Cubemap.FaceCoordinates(forward + right * 0.5f);
        var (upFace, toUp) = Cubemap.FaceCoordinates(forward + up * 0.5f);
        Assert.Equal((face, face), (rightFace, upFace));
        Assert.Equal(0.5f, toRight.Y, 3);
        Assert.Equal(0.5f, toUp.X, 3);
        // A 90 degree side reaches 1 to either edge at distance 1, so an offset of 0.5 moves a
        // quarter of the image from the centre. The absolute value leaves open which way the image
        // axis runs.
        Assert.Equal(0.25f, MathF.Abs(toRight.X - 0.5f), 3);
        Assert.Equal(0.25f, MathF.Abs(toUp.Y - 0.5f), 3);
    }
}
