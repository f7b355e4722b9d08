/*
 * Checks the order in which cameras, blits and queued meshes reach the backend, and how render
 * textures behave as camera targets and as pooled temporaries. Tests queue work through Camera and
 * Graphics, call Step to run the frame, then compare the RecordingBackend's log line by line.
 * Queued work runs in the order it was asked for, ahead of the enabled cameras, and is done once.
 * Because the fixture's main camera is enabled, "draw Main" appears in each logged frame.
 */
using System.Numerics;
using Noctaris.Engine.Rendering;
using Noctaris.Engine.Testing;

namespace Noctaris.Engine.Tests.Rendering;

public class RenderTargetTests : IDisposable
{
    private readonly TestWorld _t = new();
    private readonly RecordingBackend _backend = new();
    private readonly Camera _main;

    /// <summary>
    /// The world must exist before this runs, as RenderSystem.Current belongs to it; field
    /// initializers run before the constructor body, which guarantees that.
    /// </summary>
    public RenderTargetTests()
    {
        RenderSystem.Current.Backend = _backend;
        _main = new GameObject("Main").AddComponent<Camera>();
    }

    public void Dispose() => _t.Dispose();

    private static Material Unlit(string name) => new(Shader.Find(Shader.UnlitColor)!) { Name = name };

    [Fact]
    public void ACameraWithATargetTakesItsViewportAndAspectFromTheTexture()
    {
        var target = new RenderTexture(128, 64) { Name = "Shadow" };
        _main.TargetTexture = target;
        _main.Rect = new Rect(0f, 0f, 0.5f, 1f);
        // Half of the texture's 128 pixels by its full 64 gives a 64 by 64 viewport, hence an
        // aspect of 1.
        Assert.Equal(new Rect(0f, 0f, 64f, 64f), _main.PixelRect);
        Assert.Equal(1f, _main.Aspect);

        _t.Step();
        Assert.True(target.IsCreated); // drawing into it made it
        target.Destroy();
        Assert.Null(_main.TargetTexture); // a destroyed target falls back to the screen
        Assert.False(target.IsCreated);
    }

    [Fact]
    public void ManualRendersAndImagePassesRunFirstInTheOrderAskedThenTheEnabledCameras()
    {
        var projector = new GameObject("Projector").AddComponent<Camera>();
        // Disabled, so it draws only when Render is called and the log shows exactly when that
        // happens.
        projector.Enabled = false;
        var image = new RenderTexture(32, 32) { Name = "Image" };
        var blurred = new RenderTexture(32, 32, 0) { Name = "Blurred" };
        projector.TargetTexture = image;
        var blur = Unlit("Blur");

        projector.Render();
        Graphics.Blit(image, blurred, blur, 1);
        // No destination means the screen, and no material means a plain copy with pass 0.
        Graphics.Blit(blurred, null);
        _t.Step();

        Assert.Equal(new[] { "begin", "draw Projector", "blit Image>Blurred Blur/1", "blit Blurred>screen copy/0", "draw Main", "end" }, _backend.Log);
        // Emptied so that the second frame is compared on its own and any repeat of the queued
        // work would show.
        _backend.Log.Clear();
        _t.Step();
        // Asked for once, done once; a disabled camera is not drawn by itself.
        Assert.Equal(new[] { "begin", "draw Main", "end" }, _backend.Log);
    }

    [Fact]
    public void APartOfTheTargetReachesTheBackendAsItStandsWhenTheDrawingRuns()
    {
        var projector = new GameObject("Projector").AddComponent<Camera>();
        projector.Enabled = false;
        var image = new RenderTexture(64, 64) { Name = "Image" };
        var blurred = new RenderTexture(64, 64, 0) { Name = "Blurred" };
        projector.TargetTexture = image;
        // The request keeps a reference to this object, not a snapshot, so changes made before the
        // blit runs still count. It starts as the whole image, which makes it visible if the later
        // change were missed.
        var region = new BlitRegion { Pixels = new Rect(0f, 0f, 64f, 64f), Fill = Color.White };
        // Set from the camera's hook, after both were asked for: what runs sees the final values.
        Action<Camera> hook = camera =>
        {
            // The hook fires for the main camera too, which must stay without a scissor rectangle.
            if (!ReferenceEquals(camera, projector)) return;
            camera.ScissorRect = new Rect(8f, 4f, 16f, 12f);
            region.Pixels = new Rect(8f, 4f, 16f, 12f);
        };
        RenderSystem.Current.CameraPreRender += hook;

        projector.Render();
        // Queued after the projector's render, so the hook has already narrowed the region by the
        // time the blit runs.
        Graphics.Blit(image, blurred, Unlit("Blur"), 1, region);
        _t.Step();
        RenderSystem.Current.CameraPreRender -= hook;

        Assert.Equal(new[]
        {
            "begin", "draw Projector within 8,4 16x12", "blit Image>Blurred Blur/1 within 8,4 16x12 fill FFFFFFFF",
            "draw Main", "end",
        }, _backend.Log);
        // A null region is refused at the call itself and not later in the frame.
        Assert.Throws<ArgumentNullException>(() => Graphics.Blit(image, blurred, Unlit("Blur"), 0, null!));
    }

    [Fact]
    public void AnUnobservedRenderDrawsWithNoCameraHooksAndMarksNothingSeen()
    {
        // The grab camera sees two boxes: one the main camera sees too, one on a layer the main camera leaves out.
        var grab = new GameObject("Grab").AddComponent<Camera>();
        grab.Enabled = false;
        grab.TargetTexture = new RenderTexture(32, 32) { Name = "Grab" };
        // Every layer except 9, so the second box is visible to the grab camera only.
        _main.CullingMask = ~(1 << 9);
        var shared = Primitives.CreateObject(PrimitiveKind.Cube, "Shared");
        shared.Transform.Position = new Vector3(0f, 0f, 10f);
        var onlyGrabbed = Primitives.CreateObject(PrimitiveKind.Cube, "OnlyGrabbed");
        onlyGrabbed.Transform.Position = new Vector3(0f, 0f, 10f);
        onlyGrabbed.Layer = 9;
        var sharedProbe = shared.AddComponent<VisibilityProbe>();
        var grabbedProbe = onlyGrabbed.AddComponent<VisibilityProbe>();
        var hooks = new List<string>();
        var system = RenderSystem.Current;
        void Pre(Camera c) => hooks.Add("pre " + c.Name);
        void Post(Camera c) => hooks.Add("post " + c.Name);
        system.CameraPreRender += Pre;
        system.CameraPostRender += Post;
        try
        {
            grab.RenderUnobserved();
            _t.Step();
            // It draws first, what its mask holds; the main camera then draws as ever.
            Assert.Equal(new[] { "begin", "draw Grab" }, _backend.Log.Take(2));
            // Sorted before comparing, because only the set of items matters here, not their order
            // within the camera.
            Assert.Equal(new[] { "Grab:OnlyGrabbed/0", "Grab:Shared/0" }, _backend.Log.Where(l => l.StartsWith("Grab:", StringComparison.Ordinal)).Order());
            Assert.Equal(new[] { "draw Main", "Main:Shared/0", "end" }, _backend.Log.TakeLast(3));
            Assert.Equal(new[] { "pre Main", "post Main" }, hooks);
            // The main camera tests the shared box itself after the grab, so it is seen; the other is not.
            Assert.Equal(new[] { "visible" }, sharedProbe.Calls);
            Assert.Empty(grabbedProbe.Calls);
            // Being drawn by the unobserved camera alone must leave the renderer's own flag unset
            // as well.
            Assert.False(onlyGrabbed.GetComponent<MeshRenderer>()!.IsVisible);

            // An ordinary manual render of the same camera is observed.
            grab.Render();
            _t.Step();
            // The list is not cleared between the frames: the first two entries come from the
            // frame before, and the other four from this one, where the grab camera now fires its
            // hooks ahead of the main one.
            Assert.Equal(new[] { "pre Main", "post Main", "pre Grab", "post Grab", "pre Main", "post Main" }, hooks);
            Assert.Equal(new[] { "visible" }, grabbedProbe.Calls);
        }
        finally
        {
            // Unsubscribed even when an assertion fails, so the handlers do not outlive the test.
            system.CameraPreRender -= Pre;
            system.CameraPostRender -= Post;
        }
    }

    [Fact]
    public void HeadlessAnUnobservedRenderDoesNothing()
    {
        // Without a backend the system runs headless, replacing the recorder set in the
        // constructor.
        RenderSystem.Current.Backend = null;
        var grab = new GameObject("Grab").AddComponent<Camera>();
        grab.Enabled = false;
        // The main camera sees nothing, so any call on the probe could only come from the grab
        // camera.
        _main.CullingMask = 0;
        var box = Primitives.CreateObject(PrimitiveKind.Cube, "Box");
        box.Transform.Position = new Vector3(0f, 0f, 10f);
        var probe = box.AddComponent<VisibilityProbe>();
        int hooks = 0;
        void Count(Camera c) => hooks += c == grab ? 1 : 0;
        RenderSystem.Current.CameraPreRender += Count;
        grab.RenderUnobserved();
        _t.Step();
        RenderSystem.Current.CameraPreRender -= Count;
        Assert.Equal(0, hooks);
        Assert.Empty(probe.Calls);
        // The request must not linger in the queue either, waiting for a backend.
        Assert.Equal(0, RenderSystem.Current.PendingRequestCount);
    }

    [Fact]
    public void QueuedMeshesDrawThisFrameOnlyForTheirCameraAndLayer()
    {
        var projector = new GameObject("Projector").AddComponent<Camera>();
        projector.Enabled = false;
        // Only layer 16, which keeps mesh B on layer 0 out of this camera's list.
        projector.CullingMask = 1 << 16;
        var mesh = Primitives.Cube();
        mesh.Name = "Caster";
        var world = Matrix4.Translate(new Vector3(0f, 0f, 10f));

        // Limited to the projector by its last argument; the main camera would otherwise be free
        // to draw it too.
        Graphics.DrawMesh(mesh, world, Unlit("A"), 16, projector);
        Graphics.DrawMesh(mesh, world, Unlit("B"), 0);           // every camera drawing layer 0
        Graphics.DrawMesh(mesh, Matrix4.Translate(new Vector3(0f, 0f, -10f)), Unlit("C"), 0); // behind the cameras
        Graphics.DrawMesh(null, world, Unlit("D"), 0);           // nothing to draw
        // The null mesh is dropped at the call, which leaves three. The one behind the cameras
        // still counts, since culling comes later when a camera draws.
        Assert.Equal(3, RenderSystem.Current.QueuedDrawCount);
        projector.Render();
        _t.Step();

        Assert.Equal(new[] { "begin", "draw Projector", "Projector:queued Caster/0", "draw Main", "Main:queued Caster/0", "end" }, _backend.Log);
        // Queued meshes last one frame; the second step then shows that nothing is drawn again.
        Assert.Equal(0, RenderSystem.Current.QueuedDrawCount);
        _backend.Log.Clear();
        _t.Step();
        Assert.Equal(new[] { "begin", "draw Main", "end" }, _backend.Log);
    }

    [Fact]
    public void TemporaryTexturesReturnToThePoolOnlyAfterTheFramesDrawing()
    {
        var a = RenderTexture.GetTemporary(64, 64);
        // Released while the frame is still open. The texture may be needed by drawing already
        // queued, so it must not be handed out again before the step.
        RenderTexture.ReleaseTemporary(a);
        var b = RenderTexture.GetTemporary(64, 64);
        Assert.NotSame(a, b); // a is still to be drawn with this frame
        RenderTexture.ReleaseTemporary(b);
        RenderTexture.ReleaseTemporary(new RenderTexture(64, 64)); // not from the pool: ignored
        _t.Step();

        // Both released textures are back after the step. Which one comes first is left open, so
        // each is compared with either.
        var again = RenderTexture.GetTemporary(64, 64);
        var other = RenderTexture.GetTemporary(64, 64);
        Assert.True(ReferenceEquals(again, a) || ReferenceEquals(again, b));
        Assert.True(ReferenceEquals(other, a) || ReferenceEquals(other, b));
        Assert.NotSame(again, other);
        // Still two: the later requests reused the pool, and the foreign texture released above
        // never joined it.
        Assert.Equal(2, RenderSystem.Current.TemporaryTextureCount);
        // A size that no pooled texture has must yield one of that size and not a 64 by 64
        // leftover.
        Assert.Equal(32, RenderTexture.GetTemporary(32, 16).Width);
    }

    /// <summary>
    /// Each row breaks one limit and keeps the rest valid: no width, no height, a depth of 8, and a
    /// width of 5000.
    /// </summary>
    [Theory]
    [InlineData(0, 16, 16)]
    [InlineData(16, 0, 16)]
    [InlineData(16, 16, 8)]
    [InlineData(5000, 16, 0)]
    public void RenderTexturesRefuseImpossibleSizes(int width, int height, int depth) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => new RenderTexture(width, height, depth));

    [Fact]
    public void OpaqueDrawsGoTogetherByMaterialWhileTransparentOnesStayBackToFront()
    {
        var red = Unlit("Red");
        var blue = Unlit("Blue");
        var glassNear = new Material(Shader.Find(Shader.SpriteShader)!) { Name = "GlassNear" };
        var glassFar = new Material(Shader.Find(Shader.SpriteShader)!) { Name = "GlassFar" };
        // Created alternating, so creation order alone would switch material at every draw.
        void Cube(string name, Material material, float z)
        {
            var go = Primitives.CreateObject(PrimitiveKind.Cube, name);
            go.Transform.Position = new Vector3(0f, 0f, z);
            go.GetComponent<MeshRenderer>()!.SharedMaterial = material;
        }
        Cube("Red1", red, 10f);
        Cube("Blue1", blue, 11f);
        Cube("Red2", red, 12f);
        Cube("Blue2", blue, 13f);
        Cube("Near", glassNear, 10f);
        Cube("Far", glassFar, 20f);
        _t.Step();

        // Cuts the five characters of "Main:" and the two of "/0", so "Main:Red1/0" becomes
        // "Red1".
        var drawn = _backend.Log.Where(l => l.StartsWith("Main:", StringComparison.Ordinal)).Select(l => l[5..^2]).ToArray();
        // Opaque cubes are grouped by material although their distances alternate. Transparent
        // ones come after them with the farther first, 20 before 10, because blending needs what
        // lies behind to be drawn already.
        Assert.Equal(new[] { "Red1", "Red2", "Blue1", "Blue2", "Far", "Near" }, drawn);
    }
}
