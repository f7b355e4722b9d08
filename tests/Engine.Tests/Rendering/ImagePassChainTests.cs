/*
 * Checks full-screen image passes: blits requested from a camera hook, and chains of pass
 * components attached to a camera. TintPass is the probe component; it notes the sizes it receives
 * and draws through a half-size pooled texture. The tests step the world and compare the backend's
 * log, which shows order and names, with FrameBlits, which shows sizes. Fixed resolutions make
 * those sizes predictable, and distinct material names tell the passes apart in the log.
 */
using Noctaris.Engine.Rendering;
using Noctaris.Engine.Testing;

namespace Noctaris.Engine.Tests.Rendering;

/// <summary>An image pass that draws its source through a material and notes what it was given.</summary>
public sealed class TintPass : Behaviour, IImagePass
{
    /// <summary>
    /// Must be set before the pass draws; it may stay null when Throw is set, because the exception
    /// comes before the first use.
    /// </summary>
    public Material? Material;
    public readonly List<string> Seen = new();
    public bool Throw;
    public bool CopiesOnly { get; set; }

    /// <summary>
    /// A null destination stands for the screen. For a 200 x 400 source it blits down to 100 x 200
    /// with material pass 1, then up to the destination with pass 0. The sizes are noted before the
    /// throw, so a failing call is recorded too.
    /// </summary>
    public void OnRenderImage(RenderTexture source, RenderTexture? destination)
    {
        Seen.Add($"{source.Width}x{source.Height}>{(destination is null ? "screen" : destination.Width + "x" + destination.Height)}");
        if (Throw) throw new InvalidOperationException("broken pass");
        // A working texture taken and given back inside the pass is free again for the next pass at once.
        var half = RenderTexture.GetTemporary(source.Width / 2, source.Height / 2);
        Graphics.Blit(source, half, Material!, 1);
        RenderTexture.ReleaseTemporary(half);
        Graphics.Blit(half, destination, Material!, 0);
    }
}

public sealed class ImagePassChainTests : IDisposable
{
    private readonly TestWorld _t = new();

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// The name reappears in the backend's log as the part before the slash, as in "Glow/6".
    /// </summary>
    private static Material Unlit(string name) => new(Shader.Find(Shader.UnlitColor)!) { Name = name };

    [Fact]
    public void TheScreenSoFarFeedsPassesInACameraHookAndTheImmediateOnesFinishBeforeTheNextCamera()
    {
        var backend = new RecordingBackend();
        RenderSystem.Current.Backend = backend;
        Screen.SetResolution(200, 400);
        var main = new GameObject("Main").AddComponent<Camera>();
        var overlay = new GameObject("Overlay").AddComponent<Camera>();
        // The higher depth makes the overlay draw after Main, so the log can show whether the
        // hook's blits finished between the two cameras.
        overlay.Depth = 1f;
        var material = Unlit("Glow");
        var glow = new RenderTexture(25, 50, 0) { Name = "Glow" };
        bool immediate = true;
        RenderSystem.Current.CameraPostRender += c =>
        {
            if (c != main) return;
            // The using declaration lasts to the end of the hook, so the blits below fall inside
            // the immediate stretch. When the flag is off, default opens no stretch.
            using var _ = immediate ? Graphics.BeginImmediate() : default;
            Graphics.BlitScreen(glow, material, 6);
            var blur = RenderTexture.GetTemporary(25, 50);
            Graphics.Blit(glow, blur, material, 2);
            Graphics.Blit(blur, glow, material, 3);
            RenderTexture.ReleaseTemporary(blur);
        };

        _t.Step();
        Assert.Equal(["begin", "draw Main", "blit screen>Glow Glow/6", "blit Glow>Temporary Glow/2", "blit Temporary>Glow Glow/3", "draw Overlay", "end"], backend.Log);
        // The first source size is the screen's own 200 x 400, as BlitScreen takes no source
        // texture.
        Assert.Equal(["200x400>25x50 from screen", "25x50>25x50", "25x50>25x50"],
            RenderSystem.Current.FrameBlits.Select(b => $"{b.SourceWidth}x{b.SourceHeight}>{b.DestinationWidth}x{b.DestinationHeight}{(b.FromScreen ? " from screen" : "")}"));

        // Without the immediate stretch the ordinary passes wait for the next frame, as any hook's request does.
        immediate = false;
        backend.Log.Clear();
        _t.Step();
        // BlitScreen still runs between the cameras, while the two ordinary blits are missing from
        // this frame's log.
        Assert.Equal(["begin", "draw Main", "blit screen>Glow Glow/6", "draw Overlay", "end"], backend.Log);

        // Outside the draw phase there is no screen picture to read.
        backend.Log.Clear();
        Graphics.BlitScreen(glow, material, 6);
        // Even an immediate stretch sends nothing to the backend between steps.
        using (Graphics.BeginImmediate()) Graphics.Blit(glow, null, material, 0);
        Assert.Empty(backend.Log);
    }

    [Fact]
    public void PassesRunFromTheCameraPictureThroughPooledTexturesToTheScreenInComponentOrder()
    {
        var backend = new RecordingBackend();
        RenderSystem.Current.Backend = backend;
        Screen.SetResolution(200, 400);
        var go = new GameObject("Main");
        go.AddComponent<Camera>();
        var first = go.AddComponent<TintPass>();
        first.Material = Unlit("First");
        var second = go.AddComponent<TintPass>();
        second.Material = Unlit("Second");
        var off = go.AddComponent<TintPass>();
        off.Material = Unlit("Off");
        // A disabled pass takes no place in the chain, so Second counts as the last one and
        // receives the screen as its destination.
        off.Enabled = false;

        _t.Step();
        Assert.Equal(["200x400>200x400"], first.Seen);
        Assert.Equal(["200x400>screen"], second.Seen);
        Assert.Empty(off.Seen);
        Assert.Equal(
        [
            "begin", "draw Main",
            "blit Temporary>Temporary First/1", "blit Temporary>Temporary First/0",
            "blit Temporary>Temporary Second/1", "blit Temporary>screen Second/0",
            "end",
        ], backend.Log);
        var sizes = RenderSystem.Current.FrameBlits.Select(b => $"{b.SourceWidth}x{b.SourceHeight}>{b.DestinationWidth}x{b.DestinationHeight}{(b.ToScreen ? " screen" : "")}");
        Assert.Equal(["200x400>100x200", "100x200>200x400", "200x400>100x200", "100x200>200x400 screen"], sizes);

        // The same textures serve every frame: picture, one between the passes, one working half.
        int pooled = RenderSystem.Current.TemporaryTextureCount;
        // Both passes use the same 100 x 200 half because First returns it before Second asks.
        // With the 200 x 400 camera picture and the 200 x 400 texture between the passes that
        // makes three.
        Assert.Equal(3, pooled);
        _t.Step(5);
        // A texture that was taken and not returned would raise this count over the five further
        // steps.
        Assert.Equal(pooled, RenderSystem.Current.TemporaryTextureCount);
    }

    [Fact]
    public void HeadlessTheSameCallsRecordTheirSizesAndACameraTargetEndsTheChain()
    {
        var go = new GameObject("Bloom");
        var camera = go.AddComponent<Camera>();
        var target = new RenderTexture(64, 32) { Name = "Target" };
        camera.TargetTexture = target;
        var pass = go.AddComponent<TintPass>();
        pass.Material = Unlit("Glow");
        _t.Step();
        Assert.Equal(["64x32>64x32"], pass.Seen);
        // Index 1 is the second blit of the pass, from the 32 x 16 half up to the 64 x 32 target
        // with pass 0. The record carries the shader's name, not the material's, and false because
        // the target is not the screen.
        Assert.Equal(new BlitRecord(32, 16, 64, 32, false, Shader.UnlitColor, 0), RenderSystem.Current.FrameBlits[1]);

        // A pass that would only copy is left out: the camera draws straight into its target.
        pass.CopiesOnly = true;
        var backend = new RecordingBackend();
        RenderSystem.Current.Backend = backend;
        _t.Step();
        // The single entry is left from the first step, so the pass was not called in this one.
        Assert.Equal(["64x32>64x32"], pass.Seen);
        Assert.Empty(RenderSystem.Current.FrameBlits);
        Assert.Equal(["begin", "draw Bloom", "end"], backend.Log);
    }

    [Fact]
    public void AFailingPassIsReportedAndTheCamerasAfterItStillDraw()
    {
        var backend = new RecordingBackend();
        RenderSystem.Current.Backend = backend;
        var go = new GameObject("Main");
        go.AddComponent<Camera>();
        var pass = go.AddComponent<TintPass>();
        pass.Throw = true;
        var gui = new GameObject("Gui").AddComponent<Camera>();
        gui.Depth = 5f;
        // With rethrowing off, the exception stays inside the step, and the asserts below can look
        // at what happened after it.
        _t.World.RethrowContainedFaults = false;
        _t.Step();
        // Gui has the greater depth and draws after Main, so its entry proves that the frame went
        // on past the failure.
        Assert.Contains("draw Gui", backend.Log);
        Assert.Contains(_t.LogSink.Lines, e => e.Message.Contains("OnRenderImage"));
    }
}
