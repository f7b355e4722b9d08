/*
 * Covers components that change render settings for one camera or for the scene: fog, ambient
 * keyword, depth parameters, clouds and rain. Tests set the static RenderSettings or ScreenManager
 * values first, add the component, step the world and compare. Values that hold only while a
 * camera draws are read in a CameraPreRender handler, since they are restored by the time the step
 * returns. Cloud drawing is also tested with a real backend, because without one the cameras do
 * not report what they drew.
 */
using System.Numerics;
using Noctaris.Core;
using Noctaris.Effects;
using Noctaris.Engine;
using Noctaris.Engine.Members;
using Noctaris.Engine.Rendering;
using Noctaris.Engine.Testing;
using Noctaris.Game.Tests.UI.Layout;
using Noctaris.Stages;

namespace Noctaris.Game.Tests.Effects.Cameras;

public sealed class RenderSettingsAndWeatherTests : IDisposable
{
    private readonly TestWorld _t = new();

    public void Dispose() => _t.Dispose();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void CameraSettingsSwitchFogAndTheGuiAmbientForTheirCameraOnly(bool overrideAmbient)
    {
        RenderSettings.Fog = true;
        RenderSettings.AmbientLight = new Color(0.2f, 0.2f, 0.2f, 1f);
        var go = new GameObject("GuiCam");
        var camera = go.AddComponent<Camera>();
        var settings = go.AddComponent<CameraSettings>();
        settings._FogEnabled = false;
        settings._OverrideAmbient = overrideAmbient;
        // Fog starts as true so that the check below fails if the handler did not run for this
        // camera.
        bool fogDuring = true, keywordDuring = false;
        RenderSystem.Current.CameraPreRender += c =>
        {
            if (!ReferenceEquals(c, camera)) return;
            fogDuring = RenderSettings.Fog;
            keywordDuring = ShaderGlobals.IsKeywordEnabled(GUICamera.GuiKeyword);
        };
        _t.Step();
        Assert.False(fogDuring);
        Assert.Equal(overrideAmbient, keywordDuring);
        // The settings are shared by all cameras, so fog and keyword must be back to their former
        // state once this camera has drawn.
        Assert.True(RenderSettings.Fog);
        Assert.False(ShaderGlobals.IsKeywordEnabled(GUICamera.GuiKeyword));
        Assert.Equal(new Color(0.2f, 0.2f, 0.2f, 1f), RenderSettings.AmbientLight);
    }

    [Fact]
    public void TheDepthVectorComesFromTheCamerasOwnPlanes()
    {
        // With near 0.5 and far 100, far / near is 200, so the vector is (-199, 200, -1.99, 2).
        Assert.Equal(new Vector4(1f - 100f / 0.5f, 200f, (1f - 200f) / 100f, 2f), ZBuffParams.For(0.5f, 100f));
        Assert.Equal(Vector4.Zero, ZBuffParams.For(0f, 100f)); // never a division by zero
    }

    [Fact]
    public void CloudsDrawIntoASmallTextureOrSwitchTheirObjectOff()
    {
        ScreenManager.m_nScreenWidth = 1080;
        ScreenManager.m_nScreenHeight = 1920;
        // The tag lets the clouds component find this camera and remove the Clouds layer from its
        // mask; otherwise the clouds would be drawn a second time at full size.
        var main = new GameObject("Main") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        var off = new GameObject("NoClouds");
        off.AddComponent<Camera>();
        off.AddComponent<CloudsCamera>();
        var on = new GameObject("Clouds");
        on.AddComponent<Camera>().Enabled = false;
        var clouds = on.AddComponent<CloudsCamera>();
        clouds.renderClouds = true;
        clouds.cameraFxMaterial = new Material(Shader.Find("FX/Distort")!);
        _t.Step();
        Assert.False(off.ActiveSelf);
        // A fifteenth of the screen: 1080 / 15 = 72 and 1920 / 15 = 128.
        Assert.Equal((72, 128), (clouds.Texture!.Width, clouds.Texture.Height));
        // Centres a strip as wide as the screen's aspect: (1 - 1080 / 1920) / 2 = 0.21875.
        Assert.Equal(0.219f, clouds.cameraFxMaterial.GetTextureOffset("_VignetteTex").X, 3);
        Assert.Same(clouds.Texture, on.GetComponent<Camera>()!.TargetTexture);
        int cloudsLayer = Noctaris.Engine.Collision.Layers.NameToLayer("Clouds");
        Assert.Equal(0, main.CullingMask & (1 << cloudsLayer));
    }

    [Fact]
    public void TheCloudsPlaneIsDrawnOnlyInFramesWhoseCloudsPictureHoldsACloud()
    {
        var main = new GameObject("Main") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        main.Transform.Position = new Vector3(0f, 0f, -10f);
        var plane = new GameObject("CloudsPlane");
        var filter = plane.AddComponent<MeshFilter>();
        var planeRenderer = plane.AddComponent<MeshRenderer>();
        planeRenderer.SharedMaterial = new Material(Shader.Find("Unlit/Transparent")!);
        var rig = new GameObject("CloudsCamera");
        // Both cameras share a position, so the cloud at the origin lies ten units in front of
        // them.
        rig.Transform.Position = main.Transform.Position;
        var camera = rig.AddComponent<Camera>();
        camera.Enabled = false;
        var clouds = rig.AddComponent<CloudsCamera>();
        clouds.renderClouds = true;
        clouds.cloudsPlane = filter;
        int cloudsLayer = Noctaris.Engine.Collision.Layers.NameToLayer("Clouds");
        clouds.cloudsLayerMask = 1 << cloudsLayer;
        var cloud = new GameObject("Cloud") { Layer = cloudsLayer };
        cloud.AddComponent<MeshFilter>().SharedMesh = Primitives.Quad();
        cloud.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Find("Unlit/Transparent")!);

        // Headless the cameras only mark what they see: the plane stays drawn.
        _t.Step(2);
        Assert.True(planeRenderer.Enabled);

        // With a backend the clouds camera counts its draws, and that count decides within the
        // same step whether the plane is shown.
        RenderSystem.Current.Backend = new ScreenPicture();
        try
        {
            _t.Step();
            Assert.Equal(1, camera.LastDrawCount);
            Assert.True(planeRenderer.Enabled);
            // Far to the side, outside the view, so the count falls to 0 and the plane is not
            // drawn with an empty picture.
            cloud.Transform.Position = new Vector3(500f, 0f, 0f);
            _t.Step();
            Assert.Equal(0, camera.LastDrawCount);
            Assert.False(planeRenderer.Enabled);
            cloud.Transform.Position = Vector3.Zero;
            _t.Step();
            Assert.True(planeRenderer.Enabled);
        }
        finally
        {
            // Reset even when an assertion fails, so that the backend does not stay attached to
            // the shared render system.
            RenderSystem.Current.Backend = null;
        }
    }

    /// <summary>
    /// The angle runs from 0 to 20 degrees across the window. Distance 0 is its middle and gives
    /// 10; at 12 units on either side the cloud stays unturned.
    /// </summary>
    [Theory]
    [InlineData(-12f, 0f)]
    [InlineData(12f, 0f)]
    [InlineData(0f, 10f)]
    public void ACloudTurnsOnlyInsideItsDistanceWindow(float distance, float angle)
    {
        var rig = new GameObject("Rig");
        rig.AddComponent<GameCamera>();
        var cloud = new GameObject("Cloud");
        // Inactive during setup, so the angles and the animate flag are in place when the
        // component wakes.
        cloud.SetActive(false);
        cloud.Transform.Position = new Vector3(0f, 0f, -distance);
        var animator = cloud.AddComponent<CloudAnimator>();
        animator._Animate = true;
        animator._MinMaxAngle = new Vector2(0f, 20f);
        cloud.SetActive(true);
        Assert.False(animator.Enabled); // it waits until it is seen
        _t.Step();
        // Stands for the cloud coming into view, which is what normally enables the animator.
        animator.Enabled = true;
        _t.Step();
        var expected = Rotations.Euler(0f, angle, 0f);
        // q and -q are the same rotation, hence the absolute value. The limit allows an error of
        // about half a degree.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, cloud.Transform.Rotation)) > 0.99999f);
    }

    [Fact]
    public void TheFogReachesItsTargetsAtOnceWithoutATransitionTime()
    {
        RenderSettings.FogColor = Color.White;
        RenderSettings.FogStartDistance = 10f;
        RenderSettings.FogEndDistance = 30f;
        var fog = new GameObject("Fog").AddComponent<AnimateLinearFog>();
        fog._FogColor = new Color(1f, 0f, 0f, 1f);
        // With no duration the first step must already show the final colour, with no blend from
        // white.
        fog.transitionDuration = 0f;
        _t.Step();
        Assert.Equal(new Color(1f, 0f, 0f, 1f), RenderSettings.FogColor);
        Assert.Equal(10f, RenderSettings.FogStartDistance); // the distances stay with no offset or animation
        Assert.Equal(30f, RenderSettings.FogEndDistance);
        Stage.RaiseGameOver();
        Assert.False(fog.Enabled);
    }

    [Fact]
    public void RainFollowsItsTargetRateSetByData()
    {
        var go = new GameObject("Rain");
        var particles = go.AddComponent<Noctaris.Engine.Particles.ParticleSystem>();
        var rain = go.AddComponent<RainFX>();
        _t.Step();
        Assert.False(rain.Enabled);
        rain.EvStartGame();
        // Sent by name with an array, the way data calls it. Both values are required; a shorter
        // array leaves the target unchanged.
        Messages.Send(go, "SetRate", MessageArg.Of([100f])); // one value: nothing
        Assert.Equal(0f, rain.TargetRate);
        Messages.Send(go, "SetRate", MessageArg.Of([100f, 0.5f]));
        Assert.Equal(100f, rain.TargetRate);
        // The target changes at once but the actual rate moves towards it over time, so it is
        // compared only after 3 s, rounded to a whole number.
        _t.StepSeconds(3f);
        Assert.Equal(100f, rain.Rate, 0);
        Assert.Equal(100f, particles.Emission.RateOverTime);
        rain.EvQuitGame();
        Assert.Equal(0f, rain.TargetRate);
    }
}
