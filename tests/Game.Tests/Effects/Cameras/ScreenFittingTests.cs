/*
 * Tests how cameras adapt to the screen: enlarging the GUI view on narrow screens, marking the GUI
 * render for shaders, and the two kinds of letterbox bars. MakeGuiCamera sets the static screen
 * size and wires an inactive object, and activating it runs the fitting, so the results can be
 * read without a step. The letterbox tests step the world instead, because their bars move over
 * time.
 */
using System.Numerics;
using Noctaris.Core;
using Noctaris.Effects;
using Noctaris.Engine;
using Noctaris.Engine.Rendering;
using Noctaris.Engine.Testing;
using EngineTime = Noctaris.Engine.Time;

namespace Noctaris.Game.Tests.Effects.Cameras;

public sealed class ScreenFittingTests : IDisposable
{
    private readonly TestWorld _t = new();

    public void Dispose() => _t.Dispose();

    private static (Camera Camera, ResizeViewport Resize, GameObject Vignette) MakeGuiCamera(int width, int height)
    {
        // The size must be known before activation, since the multiplier and offset are computed
        // then.
        ScreenManager.m_nScreenWidth = width;
        ScreenManager.m_nScreenHeight = height;
        var go = new GameObject("GUICamera");
        go.SetActive(false);
        var camera = go.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 5f;
        var gui = go.AddComponent<GUICamera>();
        gui._GUICamera = camera;
        var vignette = new GameObject("Vignette");
        gui._Vignette = vignette;
        var resize = go.AddComponent<ResizeViewport>();
        go.SetActive(true);
        return (camera, resize, vignette);
    }

    [Fact]
    public void ANarrowScreenEnlargesTheGuiCameraAndPublishesTheOffset()
    {
        var (camera, resize, vignette) = MakeGuiCamera(1080, 2340);
        // The screen's aspect is 1080 / 2340 = 0.4615, and 0.5425 / 0.4615 = 1.1754. The view size
        // grows to 5 x 1.1754 = 5.877, and the offset along the camera's up axis is twice the
        // gain: 2 x 0.877 = 1.754.
        float a = 0.5425f / (1080f / 2340f);
        Assert.InRange(ResizeViewport.HeightMultiplier, 1.1750f, 1.1760f);
        Assert.Equal(5.877f, camera.OrthographicSize, 2);
        Assert.Equal(1.754f, resize.CameraOffset.Length(), 2);
        Assert.Equal(Vector3.Normalize(camera.Transform.Up), Vector3.Normalize(resize.CameraOffset));
        Assert.Equal(resize.CameraOffset, GUICamera.NarrowScreenCameraOffset);
        Assert.Equal(a, vignette.Transform.LocalScale.X, 4);
        Assert.False(ResizeViewport.IsIphoneX);
    }

    [Fact]
    public void AScreenAtTheLayoutAspectOrWiderIsLeftAlone()
    {
        // 1080 / 1920 = 0.5625 is above the 0.5425 limit, so the multiplier stays 1 and nothing
        // moves.
        var (camera, resize, _) = MakeGuiCamera(1080, 1920);
        Assert.Equal(1f, ResizeViewport.HeightMultiplier);
        Assert.Equal(5f, camera.OrthographicSize);
        Assert.Equal(Vector3.Zero, resize.CameraOffset);
    }

    [Fact]
    public void TheGuiCameraMarksItsRenderForShadersAndAnnouncesIt()
    {
        var (camera, _, vignette) = MakeGuiCamera(1080, 1920);
        bool duringGui = false;
        int rendered = 0;
        var system = RenderSystem.Current;
        // The keyword is on only while this camera draws, so it has to be sampled here; after the
        // step it is off again.
        system.CameraPreRender += c => { if (ReferenceEquals(c, camera)) duringGui = ShaderGlobals.IsKeywordEnabled(GUICamera.GuiKeyword); };
        GUICamera.EventGUIRendered += () => rendered++;
        _t.Step(2);
        Assert.Equal(2, rendered);
        Assert.False(ShaderGlobals.IsKeywordEnabled(GUICamera.GuiKeyword));
        GUICamera.singleton.ShowVignette(false);
        Assert.False(vignette.ActiveSelf);
        Assert.True(duringGui); // on while it draws, after its own hook
    }

    [Fact]
    public void TheLetterboxCropsItsCamerasAndRetractsAfterLaunch()
    {
        var main = new GameObject("Main") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        var box = new GameObject("Letterbox").AddComponent<LetterboxFX>();
        box._CropCameras = [main];
        box._ActiveOnStart = true;
        box._MarginFadeSpeed = 2f;
        _t.Step();
        // A margin of 0.05 at the top and bottom leaves 0.9 of the height.
        Assert.Equal(new Rect(0f, 0.05f, 1f, 0.9f), main.Rect);
        Assert.True(box.ClearCamera!.Enabled);
        // The letterbox's own camera, at depth -10, draws first and clears the whole screen, bars
        // included. The cropped camera therefore must not clear again.
        Assert.Equal(CameraClearFlags.Nothing, main.ClearFlags);
        Assert.Equal(-10f, box.ClearCamera.Depth);

        box.Launch();
        // At speed 2 the margins need 1 / 2 = 0.5 s to retract; the extra 0.02 s is one more frame
        // for the cleanup.
        _t.StepSeconds(0.52f);
        Assert.Equal(new Rect(0f, 0f, 1f, 1f), main.Rect);
        Assert.False(box.ClearCamera.Enabled);
        Assert.Equal(CameraClearFlags.SolidColor, main.ClearFlags);
        Assert.False(box.Enabled);
    }

    [Fact]
    public void TheGuiLetterboxKeepsMovingWhileTheGameIsPaused()
    {
        ScreenManager.m_nHeight = 960;
        var camera = new GameObject("Gui").AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 5f;
        camera.Aspect = 0.5625f;
        var go = new GameObject("Bars");
        go.SetActive(false);
        var bars = go.AddComponent<LetterboxGuiFX>();
        bars._GuiCamera = camera;
        go.SetActive(true);
        _t.Step();
        // With scaled time the bars would stand still from here on, so the fade has to run on
        // unscaled time.
        EngineTime.TimeScale = 0f;
        bars.FadeIn();
        _t.StepSeconds(1.1f);
        // The view is 2 x 5 = 10 units high, so the bar measures 10 x 0.1 x 0.5 x 0.5625 =
        // 0.28125. One pixel is 10 / 960 units, which puts the bar's centre at about 4.880.
        float margin = 10f * 0.1f * 0.5f * 0.5625f;
        Assert.Equal(-bars.TopMargin!.LocalPosition.Y, bars.BottomMargin!.LocalPosition.Y);
        // Fully in: the bar's inner edge lies its own height below the top, overlapping two pixels beyond it.
        Assert.Equal(5f + 2f * 10f / 960f - margin / 2f, bars.TopMargin.LocalPosition.Y, 4);
    }
}
