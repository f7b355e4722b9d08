/*
 * Checks which renderers count as visible, when their objects are told so, and what a render
 * backend receives. Each test places cubes before or behind the cameras, steps the TestWorld, then
 * reads IsVisible, the calls a VisibilityProbe noted, or the log of a backend. Visibility is
 * worked out during a frame, so a change to a layer, mask, position or enabled flag shows only
 * after the next step. The camera made in the constructor is shared by all tests; those with a
 * second camera check that frustum results kept from the first are not misused. A last test drives
 * RenderSystem directly and measures its allocations.
 */
using System.Numerics;
using Noctaris.Engine.Rendering;
using Noctaris.Engine.Testing;

namespace Noctaris.Engine.Tests.Rendering;

public class VisibilityTests : IDisposable
{
    private readonly TestWorld _t = new();
    private readonly Camera _camera;

    public VisibilityTests()
    {
        // The camera keeps its default pose at the origin looking along +z, so objects at z = 10
        // are in view and those at z = -10 lie behind it.
        _camera = new GameObject("Cam").AddComponent<Camera>();
    }

    public void Dispose() => _t.Dispose();

    private static (MeshRenderer Renderer, VisibilityProbe Probe) MakeCube(string name, Vector3 position)
    {
        var go = Primitives.CreateObject(PrimitiveKind.Cube, name);
        go.Transform.Position = position;
        // The probe sits on the same object as the renderer and collects the hook calls in order,
        // so tests can check both how many came and which.
        var probe = go.AddComponent<VisibilityProbe>();
        return (go.GetComponent<MeshRenderer>()!, probe);
    }

    [Fact]
    public void HooksFireOnChangeOnlyAndReachDisabledBehaviours()
    {
        var (renderer, probe) = MakeCube("Box", new Vector3(0f, 0f, 10f));
        probe.Enabled = false; // visibility hooks reach it all the same
        Assert.False(renderer.IsVisible); // not drawn yet

        _t.Step(3);
        Assert.True(renderer.IsVisible);
        // Three steps give one call: the hook reports the change and not the state of each frame.
        Assert.Equal(new[] { "visible" }, probe.Calls);

        renderer.Transform.Position = new Vector3(0f, 0f, -10f); // behind the camera
        _t.Step(3);
        Assert.False(renderer.IsVisible);
        Assert.Equal(new[] { "visible", "invisible" }, probe.Calls);

        // Just touching the view from outside counts: the bounds meet the frustum.
        renderer.Transform.Position = new Vector3(0f, 0f, _camera.NearClip - 0.49f);
        // The cube reaches 0.5 from its centre, so its far face lies 0.01 beyond the near plane
        // while its centre is still outside the view.
        _t.Step();
        Assert.True(renderer.IsVisible);
    }

    [Fact]
    public void ALayerChangeAndASecondCameraThroughTheSameFrustumAreSeen()
    {
        // A second camera on the same pose sees only layer 8; the first sees everything but layer 8.
        var second = new GameObject("Cam2").AddComponent<Camera>();
        // The higher depth makes this camera draw after the first, so it is the one that could
        // reuse earlier frustum results.
        second.Depth = _camera.Depth + 1;
        // The mask has one bit per layer: 1 << 8 admits layer 8 alone, and its complement below
        // admits all the others, so no cube is on both cameras' layers.
        second.CullingMask = 1 << 8;
        _camera.CullingMask = ~(1 << 8);
        var (renderer, probe) = MakeCube("Box", new Vector3(0f, 0f, 10f));
        var (other, _) = MakeCube("Other", new Vector3(0f, 0f, -10f)); // behind both cameras
        _t.Step();
        Assert.Equal(new[] { "visible" }, probe.Calls);

        // Only the second camera can see it now: its frustum answer must not be taken from the first's skipped test.
        renderer.GameObject.Layer = 8;
        _t.Step();
        Assert.True(renderer.IsVisible);

        // An empty mask admits no layer, so with the first camera skipping layer 8 the cube has no
        // viewer left.
        second.CullingMask = 0;
        _t.Step();
        Assert.False(renderer.IsVisible);

        // The one behind stays unseen whatever its layer.
        other.GameObject.Layer = 8;
        second.CullingMask = 1 << 8;
        _t.Step();
        Assert.True(renderer.IsVisible);
        // Both cubes now pass the second camera's mask, and only their position tells them apart.
        // A mask match alone must not make something visible.
        Assert.False(other.IsVisible);
    }

    [Fact]
    public void RenderersLeavingAndRejoiningTheirLayerKeepTheOthersCulledRight()
    {
        _camera.CullingMask = ~(1 << 8);
        var cubes = Enumerable.Range(0, 6).Select(i => MakeCube("Box" + i, new Vector3(i - 2.5f, 0f, 10f)).Renderer).ToArray();
        // Reads the flags anew at each call, so every check below shows the state after the latest
        // step.
        bool[] Seen() => cubes.Select(c => c.IsVisible).ToArray();
        _t.Step();
        Assert.All(cubes, c => Assert.True(c.IsVisible));

        // The first leaves and the last, which takes its place among the layer's renderers, goes behind the camera.
        cubes[0].Enabled = false;
        cubes[5].Transform.Position = new Vector3(0f, 0f, -10f);
        _t.Step();
        // Cube 0 is out because it is disabled and cube 5 because it is behind the camera. The
        // four between must not inherit either result when places in the list change.
        Assert.Equal(new[] { false, true, true, true, true, false }, Seen());

        // The moved one leaves from its new place and the first comes back.
        cubes[5].Transform.Position = new Vector3(0f, 0f, 10f);
        cubes[5].Enabled = false;
        cubes[0].Enabled = true;
        _t.Step();
        // Cube 5 is back in front of the camera but disabled, so it stays unseen, while cube 0 has
        // rejoined and is tested again.
        Assert.Equal(new[] { true, true, true, true, true, false }, Seen());
        cubes[5].Enabled = true;
        cubes[0].Enabled = false;
        _t.Step();
        Assert.Equal(new[] { false, true, true, true, true, true }, Seen());

        // Back in view; the first comes back on a layer the camera skips, taken while it was away; another leaves.
        cubes[5].Transform.Position = new Vector3(0f, 0f, 10f);
        cubes[0].GameObject.Layer = 8;
        cubes[0].Enabled = true;
        // Deactivating the object must take its renderer out of the layer just as disabling the
        // renderer does.
        cubes[2].GameObject.SetActive(false);
        _t.Step();
        // Cube 0 is enabled and in view, yet hidden, because its new layer 8 is missing from the
        // camera's mask.
        Assert.Equal(new[] { false, true, false, true, true, true }, Seen());

        // A layer change and a leaver in the same frame, then everything seen again.
        cubes[3].GameObject.Layer = 8;
        cubes[4].Enabled = false;
        _t.Step();
        // Cubes 0 and 3 are on the skipped layer, 2 is inactive and 4 is disabled, which leaves 1
        // and 5.
        Assert.Equal(new[] { false, true, false, false, false, true }, Seen());
        // All bits set admits every layer, so cubes 0 and 3 are seen again although they stay on
        // layer 8.
        _camera.CullingMask = -1;
        cubes[2].GameObject.SetActive(true);
        cubes[4].Enabled = true;
        _t.Step();
        Assert.All(cubes, c => Assert.True(c.IsVisible));
    }

    [Fact]
    public void CullingMaskDisabledCamerasAndDisabledRenderersHideIt()
    {
        var (renderer, probe) = MakeCube("Box", new Vector3(0f, 0f, 10f));
        renderer.GameObject.Layer = 8;
        _t.Step();
        Assert.Equal(new[] { "visible" }, probe.Calls);

        _camera.CullingMask = ~(1 << 8);
        _t.Step();
        Assert.Equal(new[] { "visible", "invisible" }, probe.Calls);

        _camera.CullingMask = -1;
        _t.Step();
        // A disabled camera draws nothing, and as it is the only one, the cube loses its last
        // viewer and hears "invisible" again.
        _camera.Enabled = false;
        _t.Step();
        Assert.Equal(new[] { "visible", "invisible", "visible", "invisible" }, probe.Calls);

        _camera.Enabled = true;
        _t.Step();
        // The step before has made the cube visible again; clearing the list now leaves only the
        // calls caused by what follows.
        probe.Calls.Clear();
        renderer.Enabled = false;
        renderer.Enabled = true; // off and on within a frame: no change to report
        _t.Step();
        Assert.Empty(probe.Calls);
        renderer.GameObject.SetActive(false);
        _t.Step();
        // The hook still arrives although the probe's own object has just been deactivated.
        Assert.Equal(new[] { "invisible" }, probe.Calls);
        Assert.False(renderer.IsVisible);
    }

    [Fact]
    public void NothingToDrawIsNeverVisible()
    {
        var go = new GameObject("Empty");
        go.Transform.Position = new Vector3(0f, 0f, 10f);
        var renderer = go.AddComponent<MeshRenderer>();
        var text = new GameObject("Text").AddComponent<TextMesh>();
        text.Transform.Position = new Vector3(0f, 0f, 10f);
        _t.Step();
        // Both objects stand in view but have nothing to draw: one has no mesh, the other no text.
        // Position alone is not enough, and the label turns visible once it gets characters.
        Assert.False(renderer.IsVisible);
        Assert.False(text.IsVisible);
        text.Text = "Hi";
        _t.Step();
        Assert.True(text.IsVisible);
    }

    [Fact]
    public void BackendGetsEachCameraBetweenItsHooksWithItemsSorted()
    {
        var backend = new RecordingBackend();
        var system = RenderSystem.Current;
        system.Backend = backend;
        // The hooks write into the backend's own log, so one list shows the order of hooks and
        // drawing together.
        system.CameraPreRender += c => backend.Log.Add("pre " + c.Name);
        system.CameraPostRender += c => backend.Log.Add("post " + c.Name);

        var overlay = new GameObject("Overlay").AddComponent<Camera>();
        overlay.Depth = 1f;
        overlay.CullingMask = 1 << 5;

        var transparent = new Material(Shader.Find(Shader.UnlitTransparent)!);
        var near = MakeCube("NearGlass", new Vector3(0f, 0f, 5f)).Renderer;
        var far = MakeCube("FarGlass", new Vector3(0f, 0f, 20f)).Renderer;
        near.SharedMaterial = transparent;
        far.SharedMaterial = transparent;
        MakeCube("Solid", new Vector3(0f, 0f, 30f));
        var hud = MakeCube("Hud", new Vector3(0f, 0f, 10f)).Renderer;
        hud.GameObject.Layer = 5;
        // The main camera leaves out layer 5, so the Hud cube is drawn once, by the overlay alone.
        _camera.CullingMask = ~(1 << 5);

        _t.Step();
        // The opaque Solid comes first although it is farthest away at 30. The transparent cubes
        // follow from far to near, 20 before 5, because blending needs what lies behind to be
        // drawn already.
        Assert.Equal(new[]
        {
            "begin",
            "pre Cam", "draw Cam", "Cam:Solid/0", "Cam:FarGlass/0", "Cam:NearGlass/0", "post Cam",
            "pre Overlay", "draw Overlay", "Overlay:Hud/0", "post Overlay",
            "end",
        }, backend.Log);
    }

    [Fact]
    public void ASecondCameraThroughTheSameFrustumSortsByThisFramesBounds()
    {
        // The second camera reuses the first one's frustum tests: its list must still be ordered by where
        // things are now, after a move of the object itself and of a parent.
        var backend = new RecordingBackend();
        RenderSystem.Current.Backend = backend;
        var second = new GameObject("Cam2").AddComponent<Camera>();
        second.Depth = _camera.Depth + 1;
        var transparent = new Material(Shader.Find(Shader.UnlitTransparent)!);
        var a = MakeCube("A", new Vector3(0f, 0f, 5f)).Renderer;
        var b = MakeCube("B", new Vector3(0f, 0f, 20f)).Renderer;
        var holder = new GameObject("Holder");
        // The second argument keeps the world position, so B stays at z = 20 under its new parent.
        b.Transform.SetParent(holder.Transform, true);
        a.SharedMaterial = transparent;
        b.SharedMaterial = transparent;

        string[] Drawn()
        {
            backend.Log.Clear();
            _t.Step();
            // Item lines hold a colon, as in Cam:A/0, while the begin, draw and end lines do not,
            // so only the drawn items are kept.
            return backend.Log.Where(l => l.Contains(':')).ToArray();
        }

        Assert.Equal(new[] { "Cam:B/0", "Cam:A/0", "Cam2:B/0", "Cam2:A/0" }, Drawn());
        a.Transform.Position = new Vector3(0f, 0f, 30f);
        // A now lies at 30 and B at 20, so the order turns round for both cameras; a second list
        // sorted by last frame's distances would still start with B.
        Assert.Equal(new[] { "Cam:A/0", "Cam:B/0", "Cam2:A/0", "Cam2:B/0" }, Drawn());
        holder.Transform.Position = new Vector3(0f, 0f, 20f); // B now 40 away
        // Only the parent moved, and B went from 20 to 40. Its bounds must be refreshed although
        // its own transform was not set.
        Assert.Equal(new[] { "Cam:B/0", "Cam:A/0", "Cam2:B/0", "Cam2:A/0" }, Drawn());
        holder.Transform.Position = new Vector3(0f, 0f, -60f); // B behind both cameras
        // B ends at -60 + 20 = -40 and drops out of both lists, not just the first camera's.
        Assert.Equal(new[] { "Cam:A/0", "Cam2:A/0" }, Drawn());
    }

    [Fact]
    public void CameraHooksRunHeadlessAndMayTurnOffALaterCamera()
    {
        var second = new GameObject("Second").AddComponent<Camera>();
        second.Depth = 1f;
        var log = new List<string>();
        var system = RenderSystem.Current;
        system.CameraPreRender += c =>
        {
            log.Add("pre " + c.Name);
            // This runs while the first camera is being drawn and the second, deeper one has not
            // had its turn. The loop has to check each camera when it gets there, otherwise Second
            // would still write its two lines.
            if (c == _camera) second.Enabled = false;
        };
        system.CameraPostRender += c => log.Add("post " + c.Name);
        // No backend was set, and the hooks run all the same.
        _t.Step();
        Assert.Equal(new[] { "pre Cam", "post Cam" }, log);
    }

    [Fact]
    public void TheSteadyDrawPhaseAllocatesNothing()
    {
        var system = RenderSystem.Current;
        // A backend that logs text would allocate strings itself and spoil the measurement, so
        // this one only counts.
        system.Backend = new CountingBackend();
        for (int i = 0; i < 20; i++) MakeCube("Box" + i, new Vector3(i - 10f, 0f, 15f));
        var text = new GameObject("Text").AddComponent<TextMesh>();
        text.Text = "Score 100";
        text.Transform.Position = new Vector3(0f, 0f, 10f);
        var line = new GameObject("Line").AddComponent<LineRenderer>();
        line.SetPositions(new[] { new Vector3(0f, 0f, 5f), new Vector3(1f, 1f, 6f) });
        var sprite = new GameObject("Sprite").AddComponent<SpriteRenderer>();
        sprite.Sprite = Sprite.Create(new Texture2D(8, 8));
        sprite.Transform.Position = new Vector3(0f, 0f, 4f);
        // The same loop once before measuring: every path is compiled and every list has grown by then.
        for (int i = 0; i < 50; i++)
        {
            text.SetText("Score 100");
            system.Render();
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 50; i++)
        {
            text.SetText("Score 100");
            // Render is called directly and not through a world step, so nothing but the draw
            // phase is measured. Setting the same text each round adds the common case of a label
            // refreshed without a change.
            system.Render();
        }
        // The counter covers this thread alone, so other threads' allocations do not disturb the
        // result.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Guards against an empty success: had nothing been drawn, zero bytes would prove nothing.
        Assert.True(text.IsVisible && line.IsVisible && sprite.IsVisible);
    }

    /// <summary>
    /// Walks the whole draw list as a real backend would, without keeping anything. It also reads
    /// each label's glyphs, so the cost of fetching text geometry is part of the measurement.
    /// </summary>
    private sealed class CountingBackend : IRenderBackend
    {
        public int Items;

        public void BeginFrame(RenderSystem system) { }

        public void DrawCamera(CameraDrawList drawList)
        {
            foreach (var item in drawList.Items)
            {
                Items++;
                if (item.Renderer is TextMesh tm) Items += tm.Glyphs.Length;
            }
        }

        public void EndFrame(RenderSystem system) { }
    }
}
