/*
 * Checks the full-screen effects (pixel mode, bloom, pause blur and distortion lines) and the
 * texture bias that goes with pixel mode. Helpers build the cameras and components, then tests
 * switch an effect on, step the world and read RenderSystem.Current.FrameBlits, the copies made in
 * the latest frame, to see which textures and shader passes were used. Screen size, time scale,
 * selected quality and pixel mode are static state, so they are set before the code that reads
 * them runs.
 */
using Noctaris.Core;
using Noctaris.Effects;
using Noctaris.Engine;
using Noctaris.Engine.Rendering;
using Noctaris.Engine.Testing;
using Noctaris.UI;
using EngineTime = Noctaris.Engine.Time;

namespace Noctaris.Game.Tests.Effects.Cameras;

public sealed class PostEffectTests : IDisposable
{
    private readonly TestWorld _t = new();

    public PostEffectTests()
    {
        // Set before any effect exists, because pixel mode derives its texture size from these: a
        // quarter of each side, 270x480.
        ScreenManager.m_nScreenWidth = 1080;
        ScreenManager.m_nScreenHeight = 1920;
    }

    public void Dispose() => _t.Dispose();

    private (PixelFX Pixel, Camera Main, List<bool> Events) MakePixelMode()
    {
        var main = new GameObject("Main Camera").AddComponent<Camera>();
        var go = new GameObject("PixelCamera");
        // Kept inactive while it is wired, so the component first wakes with its shader, cameras
        // and quad in place.
        go.SetActive(false);
        go.AddComponent<Camera>();
        var quad = new GameObject("Quad");
        quad.Transform.SetParent(go.Transform, false);
        quad.AddComponent<MeshFilter>();
        var renderer = quad.AddComponent<MeshRenderer>();
        var pixel = go.AddComponent<PixelFX>();
        pixel._OverlayShader = Shader.Find("FX/PixelOverlay");
        pixel._Cameras = [main];
        pixel._Quad = renderer;
        var events = new List<bool>();
        // Subscribed before activation, otherwise the false raised as the effect wakes would be
        // missed and the expected event lists would be one entry short.
        PixelFX.EventPixelizeEnabled += events.Add;
        go.SetActive(true);
        return (pixel, main, events);
    }

    [Fact]
    public void PixelModeOnA1080By1920ScreenDrawsAt270By480AndSaysSo()
    {
        var (pixel, main, events) = MakePixelMode();
        Assert.Equal([false], events); // every scene begins without it
        PixelFX.QualityPixelMode = true;
        Assert.True(PixelFX.PixelizeEnabled);
        Assert.Equal([false, true], events);
        Assert.Equal((270, 480), (pixel.GrabTexture!.Width, pixel.GrabTexture.Height));
        Assert.Equal((270, 480), (pixel.DestTexture!.Width, pixel.DestTexture.Height));
        Assert.Equal(FilterMode.Point, pixel.GrabTexture.Filter);
        // The main camera now draws into the small texture instead of the screen; switching the
        // mode off must set its target back to null.
        Assert.Same(pixel.GrabTexture, main.TargetTexture);
        Assert.Equal(270f, pixel.OverlayMaterial!.GetFloat("_PixelWidth"));
        Assert.Equal(480f, pixel.OverlayMaterial.GetFloat("_PixelHeight"));
        Assert.Same(pixel.OverlayMaterial, pixel._Quad!.SharedMaterial);
        Assert.True(pixel.GetComponent<Camera>()!.Enabled);

        pixel.EnableFx(); // already on: no second event, same textures
        Assert.Equal(2, events.Count);

        // A null shader name marks a plain copy, here between two textures of the same 270 width.
        _t.Step(2);
        // The overlay camera's picture comes from the grabbed one, copied once a frame.
        Assert.Contains(RenderSystem.Current.FrameBlits, b => (b.SourceWidth, b.DestinationWidth, b.ShaderName) == (270, 270, null));

        PixelFX.QualityPixelMode = false;
        Assert.False(PixelFX.PixelizeEnabled);
        Assert.Null(main.TargetTexture);
        Assert.Equal([false, true, false], events);
    }

    [Fact]
    public void ThePixelShipAloneSwitchesNothingOnWithoutTheLastCardAndTwoShips()
    {
        var (pixel, _, events) = MakePixelMode();
        pixel.Activate(true);
        Assert.False(PixelFX.PixelizeEnabled);
        // The second false shows that the event reports the resulting state even when it has not
        // changed, so listeners must tolerate repeats.
        Assert.Equal([false, false], events);
    }

    [Fact]
    public void TheGlowIsMadeFromTheSourceCamerasPictureAtAnEighthWithNoSecondWorldPass()
    {
        var main = new GameObject("Main Camera").AddComponent<Camera>();
        var go = new GameObject("BloomFx");
        go.SetActive(false);
        var bloom = go.AddComponent<SimpleBloomFx>();
        bloom._BloomShader = Shader.Find("FX/Bloom");
        bloom._SourceCamera = main;
        go.SetActive(true);
        _t.Step();
        Assert.Null(bloom.Target); // not switched on by itself
        Assert.Empty(RenderSystem.Current.FrameBlits);
        bloom.EnableFx();
        var destination = bloom.m_rtDestination!;
        // A second call must keep the existing texture instead of allocating another.
        bloom.EnableFx();
        Assert.Same(destination, bloom.m_rtDestination);
        // 540 / 8 = 67.5 is cut to 67, and 960 / 8 = 120.
        Assert.Equal((67, 120), (destination.Width, destination.Height)); // an eighth of the 540x960 picture

        _t.Step();
        // Writes each copy of the current frame as source>destination/pass, so one string pins
        // sizes, passes and their order. It reads FrameBlits at every call and therefore follows
        // the latest step.
        string Chain() => string.Join(" ", RenderSystem.Current.FrameBlits.Select(b =>
            $"{(b.FromScreen ? "screen" : "")}{b.SourceWidth}x{b.SourceHeight}>{b.DestinationWidth}x{b.DestinationHeight}/{b.Pass}"));
        // The screen's picture reduced to the glow (at half its size, then to the eighth), then one blur step whose
        // second half draws the bloom texture.
        Assert.Equal($"screen540x960>270x480/{SimpleBloomFx.ReducePass} 270x480>67x120/{SimpleBloomFx.GatherPass} 67x120>67x120/2 67x120>67x120/3", Chain());
        // The third component is the threshold, 0.25 here; it is compared again below after being
        // changed to 0.6.
        Assert.Equal(new System.Numerics.Vector4(0.5f, 0f, 0.25f, 0.75f), bloom.BloomMaterial!.GetVector("_Parameter"));

        bloom._BlurIterations = 0;
        // High uses a quarter of the picture, 135x240. The new size takes effect at the next step,
        // without switching the effect off and on.
        bloom._Resolution = SimpleBloomFx.Resolution.High;
        bloom._Threshhold = 0.6f;
        _t.Step();
        Assert.Equal($"screen540x960>270x480/{SimpleBloomFx.ReducePass} 270x480>135x240/{SimpleBloomFx.GatherPass}", Chain());
        // Set before the reduction, so even without blur steps the glow sees this frame's threshold.
        Assert.Equal(0.6f, bloom.BloomMaterial.GetVector("_Parameter").Z);

        main.Enabled = false;
        _t.Step();
        Assert.Empty(RenderSystem.Current.FrameBlits); // no picture, no glow
    }

    /// <summary>
    /// The alpha grows as (1 - time scale) / 0.7, limited to 1: 0.65 gives 0.35 / 0.7 = 0.5, and
    /// from 0.3 downwards the tint is full.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0.65f, 0.5f)]
    [InlineData(0.3f, 1f)]
    [InlineData(0f, 1f)]
    public void ThePauseTintFollowsTheTimeScale(float timeScale, float alpha) =>
        Assert.Equal(alpha, PauseBlurFx.TintAlpha(timeScale), 4);

    private PauseBlurFx MakePauseBlur()
    {
        var go = new GameObject("Main Camera");
        go.AddComponent<Camera>();
        var blur = go.AddComponent<PauseBlurFx>();
        blur._Shader = Shader.Find("FX/Glass");
        blur._BlurShader = Shader.Find("FX/GlassBlur");
        // Starts switched off, so a test that finds it enabled knows that the pause event or the
        // dialog did it. It has to hear the event even while disabled.
        blur.Enabled = false;
        _t.Step();
        return blur;
    }

    [Fact]
    public void ThePauseBlurRunsFromThePauseUntilTheGameIsBackAtFullSpeed()
    {
        var blur = MakePauseBlur();
        PauseBlurFx.RaisePauseBlur(true);
        Assert.True(blur.Enabled);
        EngineTime.TimeScale = 0f;
        _t.Step();
        var blits = RenderSystem.Current.FrameBlits;
        // Blurred at half size, then the glass over the whole picture, which goes to the screen.
        Assert.Contains(blits, b => (b.DestinationWidth, b.ShaderName, b.Pass) == (270, "FX/GlassBlur", 0));
        Assert.Contains(blits, b => (b.DestinationWidth, b.ShaderName) == (540, "FX/Glass"));
        Assert.True(blits[^1].ToScreen);
        Assert.Equal(1f, blur.MainMaterial!.GetColor(Material.ColorProperty).A);
        // One texel of the half-size blur texture, which is 540 / 2 = 270 wide.
        Assert.Equal(1f / 270f, blur.BlurMaterial!.GetFloat("H_OFFSET_1"), 6);

        // The end of the pause does not switch the blur off by itself. It stays at time scale 0.5,
        // so the tint can fade with the returning speed, and 0.99 already counts as full speed.
        PauseBlurFx.RaisePauseBlur(false);
        EngineTime.TimeScale = 0.5f;
        _t.Step();
        Assert.True(blur.Enabled);
        EngineTime.TimeScale = 0.99f;
        _t.Step();
        Assert.False(blur.Enabled);
    }

    [Fact]
    public void OpeningThePauseDialogBlursUntilThePauseEnds()
    {
        var blur = MakePauseBlur();
        var dialog = new GameObject(PauseBlurFx.PauseDialogName).AddComponent<TDialog>();
        blur.EvDialogOpened(dialog);
        Assert.True(blur.Enabled);
        // The time scale is still 1 during these frames. The blur must see the pause begin before
        // it may take full speed as the end, or it would switch off at once.
        _t.Step(3); // the pause sets the time scale after the dialog opened
        Assert.True(blur.Enabled);
        EngineTime.TimeScale = 0f;
        _t.Step(3);
        Assert.True(blur.Enabled);
        EngineTime.TimeScale = 1f;
        _t.Step();
        Assert.False(blur.Enabled);

        // A dialog with another name leaves the blur off.
        blur.EvDialogOpened(new GameObject("DialogOptions").AddComponent<TDialog>());
        Assert.False(blur.Enabled);
    }

    /// <summary>
    /// The offset is 1 - 5 x (seconds mod 10) / 10. At 9 s that is 1 - 4.5 = -3.5, and at 10 s it
    /// wraps back to 1.
    /// </summary>
    [Theory]
    [InlineData(0.0, 1f)]
    [InlineData(2.0, 0f)]
    [InlineData(9.0, -3.5f)]
    [InlineData(10.0, 1f)]
    public void TheDistortionLinesScrollThroughFiveTextureLengthsInTenSeconds(double seconds, float offset)
    {
        var distort = new GameObject("Distort").AddComponent<DistortGUI>();
        Assert.Equal(offset, distort.LineOffset(seconds), 4);
    }
}

public sealed class MipMapBiasTests : IDisposable
{
    private readonly TestWorld _t = new();

    public void Dispose() => _t.Dispose();

    [Fact]
    public void PixelModeSharpensTheListedTexturesAndOffRestoresTheQualityBias()
    {
        // Read when the control starts and again when pixel mode ends, so the value must be set
        // before the step.
        QualityManager._Selected = new QualityOption { _GlobalMipmapBias = -0.5f };
        var scene = new Texture2D(4, 4);
        var untouched = new Texture2D(4, 4);
        var control = new GameObject("Bias").AddComponent<MipMapBiasControl>();
        // The null entry checks that a gap in the list is skipped and does not stop the others
        // from being biased.
        control._SceneTextures = [scene, null!];
        control._SceneTexturesNoMipMap = [untouched];
        _t.Step();
        Assert.Equal(-0.5f, scene.MipMapBias);
        control.EvPixelizeEnabled(true);
        Assert.Equal(-2f, scene.MipMapBias);
        control.EvPixelizeEnabled(false);
        Assert.Equal(-0.5f, scene.MipMapBias);
        Assert.Equal(0f, untouched.MipMapBias);
        // The biased texture is filtered across mip levels (so it goes up with them); the other keeps its filter.
        Assert.Equal(FilterMode.Trilinear, scene.Filter);
        Assert.Equal(FilterMode.Bilinear, untouched.Filter);
    }
}
