/*
 * Checks projected shadows and blob shadows in a loaded stage, with a Recorder as render backend
 * in place of a window. The constructor builds one caster cube and one ground plane around z = 50,
 * loads the stage and then installs the Recorder. Projector tests hang a ShadowProjector above
 * them, move the scroll camera with CameraAt, which steps two frames, and read what was recorded.
 * BeginFrame clears the records, so they describe the last frame alone. The blob shadow test needs
 * no projector and reads transforms after each step.
 */
using System.Numerics;
using Noctaris.Core;
using Noctaris.Effects.Rendering;
using Noctaris.Engine;
using Noctaris.Engine.Rendering;
using Noctaris.Game.Tests.Stages;

namespace Noctaris.Game.Tests.Effects.Rendering;

public sealed class ShadowTests : IDisposable
{
    /// <summary>Records what is drawn: "camera:queued" for each queued mesh, "blit pass" for image passes.</summary>
    private sealed class Recorder : IRenderBackend
    {
        /// <summary>
        /// Kept in drawing order, since one test compares the whole list and so pins the order of
        /// the passes too.
        /// </summary>
        public readonly List<string> Log = new();

        /// <summary>The parts image passes were kept to, as they stood when each pass ran.</summary>
        public readonly List<(Rect Pixels, Color Fill)> Regions = new();

        /// <summary>Each camera's part of its target, as it stood when it drew.</summary>
        public readonly Dictionary<string, Rect?> Scissors = new();

        public void BeginFrame(RenderSystem system)
        {
            Log.Clear();
            Regions.Clear();
            Scissors.Clear();
        }

        public void DrawCamera(CameraDrawList drawList)
        {
            Scissors[drawList.Camera.Name] = drawList.ScissorRect;
            // Items with a renderer belong to ordinary scene objects. Leaving them out keeps the
            // log down to the meshes queued by code, such as the shadow passes.
            foreach (var item in drawList.Items)
                if (item.Renderer is null) Log.Add($"{drawList.Camera.Name}:{item.Material.Shader.Name}");
        }

        public void EndFrame(RenderSystem system)
        {
        }

        public void Blit(Texture? source, RenderTexture? destination, Material? material, int pass) =>
            Log.Add($"blit {source?.Name}>{destination?.Name} {pass}");

        public void Blit(Texture? source, RenderTexture destination, Material? material, int pass, BlitRegion region)
        {
            // Going through the plain overload gives a blit with a region the same log text as one
            // without; the region is recorded apart.
            Blit(source, destination, material, pass);
            Regions.Add((region.Pixels, region.Fill));
        }
    }

    private readonly StageTestScene _scene = new();
    private readonly Recorder _recorder = new();
    private GameObject _casterRoot = null!;
    private MeshFilter _caster = null!;
    private MeshFilter _receiver = null!;

    public ShadowTests()
    {
        // Set before Load, because the callback fills the fields that the tests and Projector
        // read.
        _scene.Configure = built =>
        {
            _casterRoot = new GameObject("Ships");
            var ship = Primitives.CreateObject(PrimitiveKind.Cube, "Hull");
            ship.Transform.SetParent(_casterRoot.Transform, keepWorldPose: false);
            ship.Transform.Position = new Vector3(0f, 3f, 50f);
            ship.AddComponent<ShadowCaster>();
            _caster = ship.GetComponent<MeshFilter>()!;
            var ground = Primitives.CreateObject(PrimitiveKind.Plane, "Ground");
            ground.Transform.Position = new Vector3(0f, 0f, 50f);
            // The plane spans -5 to 5 in its own space, so a scale of 4 covers x from -20 to 20
            // and z from 30 to 70.
            ground.Transform.LocalScale = new Vector3(4f, 1f, 4f);
            _receiver = ground.GetComponent<MeshFilter>()!;
        };
        Assert.True(_scene.Load());
        _scene.ScrollCamera.Enabled = true; // it follows its position from now on, as in the intro
        RenderSystem.Current.Backend = _recorder;
    }

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// Builds a projector 20 above the ground that looks straight down. Its near plane lies at y =
    /// 19 and its far plane at y = -20, with the caster and the ground between them. The object
    /// stays inactive until the fields are set, and configure runs last before activation, so a
    /// test can override any default here.
    /// </summary>
    private ShadowProjector Projector(bool animated = false, int resolution = 128, Action<ShadowProjector>? configure = null)
    {
        var go = new GameObject("Projector");
        go.Transform.Position = new Vector3(0f, 20f, 50f);
        go.Transform.Rotation = Rotations.Euler(90f, 0f, 0f);
        go.SetActive(false);
        var camera = go.AddComponent<Camera>();
        camera.CullingMask = 1 << GameSettings.DynamicShadowsLayer;
        camera.FieldOfView = 40f;
        camera.NearClip = 1f;
        camera.FarClip = 40f;
        var p = go.AddComponent<ShadowProjector>();
        p._ShadowCastParents = [_casterRoot];
        p._ShadowReceivers = [_receiver];
        p._ShadowCastShader = Shader.Find("Shadow/Cast");
        p._ShadowClearShader = Shader.Find("Shadow/Clear");
        p._ShadowReceiverShader = Shader.Find("Shadow/Receive");
        p._ShadowBlurShader = Shader.Find("Shadow/Blur");
        p._AnimatedProjector = animated;
        p._Resolution = resolution;
        configure?.Invoke(p);
        go.SetActive(true);
        return p;
    }

    /// <summary>
    /// Steps the scene with the scroll camera at the given z, the one coordinate that decides
    /// whether a projector's window is open.
    /// </summary>
    private void CameraAt(float z)
    {
        _scene.ScrollCamera.Transform.Position = new Vector3(0f, 0f, z);
        // The camera takes its step from its position while the stage has not started; behaviours that
        // update before it see the new step a frame later.
        _scene.T.Step(2);
    }

    [Fact]
    public void AProjectorWorksOnlyWithinItsWindowAndAStaticOneOnlyOnceActivated()
    {
        var p = Projector();
        // The projector's own z, rounded to a whole number, is the centre from which the window is
        // measured.
        Assert.Equal(50, p.m_nFastPos);
        Assert.False(p.Enabled); // static: waits for Activate
        Assert.True(p.m_bInitialized);
        CameraAt(50f);
        // The camera stands at the very centre of the window, so only the missing Activate can
        // keep the blur from running.
        Assert.DoesNotContain(_recorder.Log, l => l.StartsWith("blit"));

        p.SendMessage(nameof(ShadowProjector.Activate));
        // The window runs from 20 before the projector to 10 past it, both ends included. 29 gives
        // d = -21 and is out, 30 gives -20 and is in, 60 gives 10 and is in, 61 gives 11 and is
        // out.
        foreach (var (z, active) in new[] { (29f, false), (30f, true), (60f, true), (61f, false) })
        {
            CameraAt(z);
            Assert.True(active == p.IsActive(), $"camera at {z}: d = {z - 50}");
            // The blur is logged exactly in the active frames, so a projector outside its window
            // costs no image pass.
            Assert.Equal(active, _recorder.Log.Contains($"blit Shadow image>Shadow texture {ShadowProjector.BlurPass}"));
        }

        CameraAt(50f);
        // Casters and receivers for the projector camera only, blurred both ways in one pass, receivers projected for all.
        Assert.Equal(new[] { "Projector:Shadow/Cast", "Projector:Shadow/Clear", $"blit Shadow image>Shadow texture {ShadowProjector.BlurPass}", "Main Camera:Shadow/Receive" },
            _recorder.Log);
        Assert.True(p.m_bImageReady);
        p.Deactivate();
        // Deactivate takes back the activated mark and leaves the component enabled. The camera is
        // still at the centre of the window, so IsActive is false because of the mark alone.
        Assert.True(p.Enabled);
        Assert.False(p.IsActive());

        p._AlwaysActive = true;
        CameraAt(200f);
        Assert.True(p.IsActive()); // ignores the window and the activated mark
    }

    [Theory]
    [InlineData(0, 2)]
    [InlineData(128, 128)]
    [InlineData(4096, 1024)]
    public void TexturesAreSquareAtTheResolutionWithinTwoTo1024(int resolution, int side)
    {
        // An animated projector works without Activate, so a single CameraAt is enough to have the
        // textures made.
        var p = Projector(animated: true, resolution: resolution);
        CameraAt(50f);
        Assert.Equal(side, p.m_RenderTexture!.Width);
        Assert.Equal(side, p.m_RenderTexture.Height);
        // Casters are rendered into this image and need depth; the shadow texture only receives
        // the blur, so it has none.
        Assert.Equal(16, p.m_RenderTexture.DepthBits);
        Assert.Equal(side, p.m_ShadowTexture!.Width);
        Assert.Equal(0, p.m_ShadowTexture.DepthBits);
        Assert.Same(p.m_RenderTexture, p.CoCamera!.TargetTexture);
        Assert.False(p.CoCamera.Enabled); // renders on request only
        var first = p.m_RenderTexture;
        CameraAt(50f);
        Assert.Same(first, p.m_RenderTexture); // reused while the resolution holds
    }

    [Fact]
    public void TheQualityOptionRemovesProjectorsAndCastersOrSetsTheResolution()
    {
        // Selected before the projector is created. The option's 64 wins over the 128 that
        // Projector passes by default.
        QualityManager._Selected = new QualityOption { _RenderShadows = true, _ShadowsResolution = 64 };
        var p = Projector(animated: true);
        CameraAt(50f);
        Assert.Equal(64, p.m_ShadowTexture!.Width);

        var announced = new List<ShadowCaster>();
        Action<ShadowCaster> onCreated = announced.Add;
        // Subscribed before the marker exists, because the caster announces itself on creation,
        // even under an option that then removes it.
        ShadowCaster.EventCreated += onCreated;
        var blob = new GameObject("Blob");
        QualityManager._Selected = new QualityOption { _RenderShadows = false };
        var off = Projector(configure: q => q._BlobShadows = [blob]);
        var marker = new GameObject("Marker").AddComponent<ShadowCaster>();
        _scene.T.Step();
        Assert.False(off.IsAlive);
        Assert.True(blob.ActiveSelf); // blob shadows keep what the scene gave them
        Assert.False(marker.IsAlive);
        Assert.Contains(marker, announced);
        // The event is static, so a handler left on it would go on collecting the casters of later
        // tests.
        ShadowCaster.EventCreated -= onCreated;
    }

    [Fact]
    public void MatricesMapTheAxisToTheImageCentreAndTheFalloffFromTheNearPlane()
    {
        var falloff = new Texture2D(4, 1);
        var p = Projector(configure: q => q._FalloffTexture = falloff);
        // The matrix yields texture coordinates from 0 to 1 after the division by W, not clip
        // coordinates from -1 to 1, so the axis lands on 0.5. No frame has been stepped, so the
        // matrices must be ready once the projector is activated.
        var onAxis = p.m_mtxProjection * new Vector4(0f, 0f, 50f, 1f); // 20 below the projector, which looks down
        Assert.Equal(0.5f, onAxis.X / onAxis.W, 4);
        Assert.Equal(0.5f, onAxis.Y / onAxis.W, 4);
        // X grows with the depth below the near plane: 0 at y = 19 and 1 at y = 9, which makes the
        // falloff distance 10 here.
        Assert.Equal(0f, (p.m_mtxClipping * new Vector4(0f, 19f, 50f, 1f)).X, 4);  // at the near plane
        Assert.Equal(1f, (p.m_mtxClipping * new Vector4(0f, 9f, 50f, 1f)).X, 4);   // one falloff distance beyond

        var plain = Projector(animated: true);
        CameraAt(50f);
        // Without a falloff texture the casters' material carries a zero clip matrix.
        Assert.Equal(Matrix4.Zero, plain.CasterBatchMaterial!.GetMatrix("_ShadowClip"));
    }

    [Fact]
    public void AnInactiveCasterOrReceiverIsSkippedForThatFrame()
    {
        Projector(animated: true);
        _caster.GameObject.SetActive(false);
        CameraAt(50f);
        Assert.DoesNotContain("Projector:Shadow/Cast", _recorder.Log);
        // The projector camera still draws the receiver with the clear shader; only the cast draw
        // drops out with its caster.
        Assert.Contains("Projector:Shadow/Clear", _recorder.Log);
        _caster.GameObject.SetActive(true);
        _receiver.GameObject.SetActive(false);
        CameraAt(50f);
        Assert.Contains("Projector:Shadow/Cast", _recorder.Log);
        // The caster is back and drawn into the image again, but with its receiver inactive the
        // main camera has nothing to project the shadow on.
        Assert.DoesNotContain("Main Camera:Shadow/Receive", _recorder.Log);
    }

    /// <summary>
    /// Adds another cube under _casterRoot, the parent that Projector lists in _ShadowCastParents,
    /// so the projector finds it beside the hull.
    /// </summary>
    private MeshFilter Caster(string name, Vector3 position)
    {
        var part = Primitives.CreateObject(PrimitiveKind.Cube, name);
        part.Transform.SetParent(_casterRoot.Transform, keepWorldPose: false);
        part.Transform.Position = position;
        part.AddComponent<ShadowCaster>();
        return part.GetComponent<MeshFilter>()!;
    }

    /// <summary>
    /// Gives the pixel of a square image at which the camera shows a world point. Dividing by W
    /// gives -1 to 1, then 0 to 1, then pixels: a point on the axis of a 256 image lands on 128.
    /// The y axis is not flipped, to match the recorded parts.
    /// </summary>
    private static Vector2 ImagePixel(Camera camera, Vector3 world, int size)
    {
        var c = camera.WorldToClipMatrix * new Vector4(world, 1f);
        return new Vector2((c.X / c.W * 0.5f + 0.5f) * size, (c.Y / c.W * 0.5f + 0.5f) * size);
    }

    [Fact]
    public void CastersInViewDrawAsOneWorldSpaceMeshAndTheImageIsKeptToTheirPixels()
    {
        var wing = Caster("Wing", new Vector3(2f, 3f, 50f));
        Caster("Far", new Vector3(300f, 3f, 50f)); // outside the projector's view
        var p = Projector(animated: true, resolution: 256);
        CameraAt(50f);

        Assert.Single(_recorder.Log, l => l == "Projector:Shadow/Cast");
        // The hull and the wing; the third caster, at x = 300, is culled before the batch is
        // built.
        Assert.Equal(2, p.BatchedCasters);
        var batch = p.CasterBatch!;
        int cube = _caster.SharedMesh!.VertexCount;
        // A lower bound only: the batch mesh may hold more vertices than the two cubes fill.
        Assert.True(batch.VertexCount >= 2 * cube);
        // World space: the wing's first vertex stands where its own transform puts it.
        var wingFirst = wing.Transform.LocalToWorldMatrix.MultiplyPoint3x4(wing.SharedMesh!.Vertices[0]);
        // The hull fills the first places of the batch, so the wing's vertices begin at index
        // cube.
        Assert.True(Vector3.Distance(wingFirst, batch.Vertices[cube]) < 1e-4f);

        var scissor = _recorder.Scissors["Projector"];
        Assert.NotNull(scissor);
        var part = scissor.Value;
        // An upper bound of 255 in a 256 image proves that the part is smaller than the whole.
        Assert.InRange(part.Width, 1f, 255f);
        Assert.InRange(part.Height, 1f, 255f);
        // Outer corners of the two unit cubes: the hull reaches from x = -0.5, the wing to x =
        // 2.5, and both stand between y = 2.5 and 3.5.
        foreach (var corner in new[] { new Vector3(-0.5f, 3.5f, 49.5f), new Vector3(2.5f, 3.5f, 50.5f), new Vector3(2.5f, 2.5f, 49.5f) })
        {
            var px = ImagePixel(p.CoCamera!, corner, 256);
            Assert.True(px.X > part.XMin && px.X < part.XMax && px.Y > part.YMin && px.Y < part.YMax, $"{corner} lies outside {part}");
        }
        // The blur keeps to the same part and fills the rest with white (nothing to darken).
        Assert.Equal(new[] { (part, Color.White) }, _recorder.Regions);
    }

    [Theory]
    [InlineData(0f, 3f, 50f, false, true)]   // in the middle of the image
    [InlineData(300f, 3f, 50f, false, false)] // out of the view: nothing is drawn, the part is empty
    [InlineData(5.5f, 3f, 50f, true, true)]  // near the border, where the blur would reach over it: the whole image
    public void ThePartFollowsWhereTheCastersAre(float x, float y, float z, bool whole, bool drawn)
    {
        // The 40 degree view reaches 16.5 * tan 20 = 6.0 to each side at the cube's top, y = 3.5.
        // A cube centred at x = 5.5 ends at 6.0, right at the border, while one at 0 leaves room
        // all round.
        _caster.Transform.Position = new Vector3(x, y, z);
        Projector(animated: true, resolution: 128);
        CameraAt(50f);
        Assert.Equal(drawn, _recorder.Log.Contains("Projector:Shadow/Cast"));
        var scissor = _recorder.Scissors["Projector"];
        Assert.Equal(whole, scissor is null);
        // With no caster in view the part must be empty and not null, since null would stand for
        // the whole target.
        if (!drawn) Assert.Equal(0f, scissor!.Value.Width * scissor.Value.Height);
        // The blur runs even when no caster is drawn; without it Regions would be empty and this
        // index would throw.
        var (pixels, _) = _recorder.Regions[0];
        Assert.Equal(whole ? new Rect(0f, 0f, 128f, 128f) : scissor!.Value, pixels);
        // With nothing to darken the receivers are not drawn again at all.
        Assert.Equal(drawn, _recorder.Log.Contains("Main Camera:Shadow/Receive"));
    }

    [Theory]
    [InlineData(0f, 3f, 50f)]
    [InlineData(-3f, 5f, 52f)]
    [InlineData(5.5f, 3f, 50f)] // the whole image: the whole plane
    public void AFlatReceiverIsDrawnOnlyWhereTheShadowImageCanDarkenIt(float x, float y, float z)
    {
        _caster.Transform.Position = new Vector3(x, y, z);
        var p = Projector(animated: true, resolution: 128);
        CameraAt(50f);
        var receiver = Assert.Single(p.m_ShadowReceivers);
        // The cut-down copy of the plane that is drawn for the shadow. Its vertices stay in the
        // plane's own space, where the full plane reaches from -5 to 5 in x and z.
        var trimmed = receiver._Trimmed!;
        Assert.Contains("Main Camera:Shadow/Receive", _recorder.Log);
        var part = _recorder.Regions[0].Pixels;
        var v = trimmed.Vertices;
        float x0 = v.Min(c => c.X), x1 = v.Max(c => c.X), z0 = v.Min(c => c.Z), z1 = v.Max(c => c.Z);
        bool whole = part.Width >= 128f;
        // The plane is left whole exactly when the image part is the whole 128 pixels wide.
        Assert.Equal(whole, x0 <= -5f && x1 >= 5f && z0 <= -5f && z1 >= 5f);
        // Every point of the plane whose shadow-texture texel lies in the part is inside the drawn rectangle;
        // a point outside it reads white, which the multiply leaves as it is.
        int inside = 0;
        // Steps of 0.125 are exact in binary, so the loop ends on 5 itself and tests 81 points a
        // side, 6561 in all.
        for (float px = -5f; px <= 5f; px += 0.125f)
            for (float pz = -5f; pz <= 5f; pz += 0.125f)
            {
                var c = receiver._Projected * new Vector4(px, 0f, pz, 1f);
                // _Projected takes a point of the plane to texture coordinates from 0 to 1; times
                // 128 they compare with the part's pixels.
                float u = c.X / c.W * 128f, w = c.Y / c.W * 128f;
                bool inPart = u >= part.XMin && u <= part.XMax && w >= part.YMin && w <= part.YMax;
                bool drawn = px >= x0 && px <= x1 && pz >= z0 && pz <= z1;
                // Checked one way only: a point that reads the part must be drawn, while a drawn
                // point outside the part is merely extra work.
                if (inPart) Assert.True(drawn, $"({px}, {pz}) reads the part at ({u}, {w}) but is not drawn");
                if (drawn) inside++;
            }
        // This bounds the extra work: at most 81 * 81 / 4 = 1640 of the 6561 points may be drawn,
        // about a quarter of the plane.
        if (!whole) Assert.InRange(inside, 1, 81 * 81 / 4);
    }

    /// <summary>
    /// Builds a blob shadow that is inactive until its fields are set. The unequal scale of 1, 1, 2
    /// lets the test see that the roll narrows x and leaves z alone.
    /// </summary>
    private ShadowMaster Blob(Transform owner, Vector3 offset, bool tank = false, bool controlScale = false, bool once = false)
    {
        var go = new GameObject("Blob");
        go.Transform.LocalScale = new Vector3(1f, 1f, 2f);
        go.SetActive(false);
        var blob = go.AddComponent<ShadowMaster>();
        blob._Parent = owner;
        blob._Offset = offset;
        blob.IsTank = tank;
        blob._ControlScale = controlScale;
        blob.JustOnce = once;
        go.SetActive(true);
        return blob;
    }

    [Fact]
    public void ABlobShadowStaysOnTheGroundUnderItsOwnerAndNarrowsWithItsRoll()
    {
        var plane = new GameObject("Plane").Transform;
        plane.Position = new Vector3(2f, 6f, 40f);
        plane.Rotation = Rotations.Euler(0f, 30f, 10f);
        var blob = Blob(plane, new Vector3(0.5f, 0.1f, -1f), controlScale: true);
        var tank = Blob(plane, new Vector3(0f, 0.2f, 0f), tank: true, once: true);
        _scene.T.Step();
        // The offset is added along the world's axes, not turned by the owner's yaw of 30: 2 + 0.5
        // and 40 - 1. The height is the offset's own 0.1, not 6 + 0.1.
        Assert.Equal(new Vector3(2.5f, 0.1f, 39f), blob.Transform.Position);
        Assert.Equal(30f, blob.Transform.EulerAngles.Y, 3);
        Assert.Equal(1f, blob.Transform.LocalScale.X, 4); // at the rest roll of 10 degrees
        // A tank's shadow rides at its owner's height instead: 6 + 0.2.
        Assert.Equal(6.2f, tank.Transform.Position.Y, 4);
        // With JustOnce set, the component places the shadow one time and then switches itself
        // off.
        Assert.False(tank.Enabled);

        plane.Position = new Vector3(2f, -0.5f, 40f); // lower than the ground height: followed down
        plane.Rotation = Rotations.Euler(0f, 30f, -170f);
        _scene.T.Step();
        // The lower of the two heights is taken: -0.5 for the owner against 0.1 for the ground.
        Assert.Equal(-0.5f, blob.Transform.Position.Y, 4);
        // From the rest roll of 10 to -170 is a turn of 180 degrees, where the width reaches
        // exactly 0.
        Assert.Equal(0f, blob.Transform.LocalScale.X, 4); // 1 - sx at -170 degrees
        Assert.Equal(2f, blob.Transform.LocalScale.Z);

        plane.Rotation = Rotations.Euler(0f, 30f, -178f); // beyond -170 degrees the rule would go negative
        _scene.T.Step();
        // 188 degrees from the rest roll; the width is held at 0, as a negative scale would mirror
        // the quad.
        Assert.Equal(0f, blob.Transform.LocalScale.X);

        var other = new GameObject("Other").Transform;
        other.Position = new Vector3(-3f, 2f, 10f);
        blob._SecondaryParent = other;
        blob.SwitchToSecondary();
        _scene.T.Step();
        // The same offset now applies to the second owner: -3 + 0.5 and 10 - 1. The height is back
        // at 0.1, so the earlier drop to -0.5 is not remembered.
        Assert.Equal(new Vector3(-2.5f, 0.1f, 9f), blob.Transform.Position);
    }
}
