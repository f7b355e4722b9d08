using Noctaris.Effects;
using Noctaris.Engine;
using Noctaris.Engine.Animation;
using Noctaris.Engine.Rendering;
using Noctaris.Engine.Testing;
using Noctaris.Stages;

namespace Noctaris.Game.Tests.Effects.Cameras;

public sealed class StormTests : IDisposable
{
    private readonly TestWorld _t = new(0.02f);
    private readonly StormFX _storm;

    public StormTests()
    {
        var go = new GameObject("Main Camera");
        go.AddComponent<Camera>();
        _storm = go.AddComponent<StormFX>();
        _storm._StormShader = Shader.Find("FX/Storm");
        _storm._Animation = new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(1f, 0.5f));
        _storm._Animation2 = new AnimationCurve(new Keyframe(0f, 0.2f), new Keyframe(1f, 0.2f));
        _storm._ThunderSfx = [new GameObject("Thunder1"), new GameObject("Thunder2")];
        _t.Step();
    }

    public void Dispose() => _t.Dispose();

    [Theory]
    [InlineData(0.5f, 0.2f)]
    [InlineData(1f, 1f)]
    public void AFlashFollowsItsCurveAndSwitchesOffInTheFirstFrameItsTimeIsOver(float duration, float firstAlpha)
    {
        Assert.False(_storm.Enabled); // off between flashes
        // Without brightness a white flash lays little light, so its curve is not capped.
        _storm.Flash(new Color(1f, 1f, 1f, 1f), 0f, duration);
        Assert.True(_storm.Enabled);
        _t.Step();
        Assert.Equal(firstAlpha, _storm.CurrentColor.A, 1);
        float before = 0f;
        while (_storm.Enabled && _storm.Timer < 10f)
        {
            before = _storm.Timer;
            _t.Step();
        }
        Assert.True(_storm.Timer > duration);
        Assert.True(before <= duration);
    }

    /// <summary>
    /// Every flash the stages ask for, at the brightness of its stage settings, through its whole curve (which starts
    /// at full alpha): its highest alpha brightens a mid-grey picture by at most the flash's lift, so the ground, ships
    /// and bullets read through it, and it still flashes (at least 0.2 lighter). A white flash, the brightest, alone or
    /// one after another (the alarm): a new flash starts over, it never adds to the last. The frame that asks for a
    /// flash is held too (it used to draw the flash colour's own alpha, full white for a frame).
    /// </summary>
    [Theory]
    [InlineData("thunder", 0.35f)]
    [InlineData("alarm", 0.3f)]
    [InlineData("enemy nuke", 0.5f)]
    [InlineData("mega bomb", 0.6f)]
    [InlineData("a brighter blast than any stage has", 2f)]
    public void EveryFlashIsHeldUnderItsLiftSoThePictureReadsWhileItStillFlashes(string flash, float brightness)
    {
        _storm._ThunderPeak = 0.4f;
        _storm._FilterColor = new Color(1f, 1f, 1f, 0f);
        _storm._Brightness = brightness;
        float highest = 0f;
        for (int n = 0; n < 3; n++)
        {
            if (flash == "thunder") _storm.Thunder();
            else _storm.Flash(new Color(1f, 1f, 1f, 1f), brightness, 1f);
            // The frame that asked for the flash may draw before the flash's next update: it draws its first alpha.
            highest = Math.Max(highest, _storm.CurrentColor.A);
            for (int frame = 0; frame < 20 && _storm.Enabled; frame++)
            {
                _t.Step();
                highest = Math.Max(highest, _storm.CurrentColor.A);
            }
        }
        float lift = StormFX.Lift(brightness, highest);
        Assert.True(lift <= _storm._MaxLift + 1e-4f, $"{flash}: alpha {highest:F2} brightens mid grey by {lift:F2}");
        Assert.True(lift >= 0.2f, $"{flash}: alpha {highest:F2} brightens mid grey by only {lift:F2}");
        // A dark part of the picture and a bright one keep at least 0.8 of their difference (the pass mixes the
        // picture towards the flash colour by 0.35 of the alpha).
        Assert.True(1f - 0.35f * highest >= 0.8f, $"{flash}: alpha {highest:F2}");
    }

    [Fact]
    public void AThunderFlashesAtOnceAndSoundsWithinItsDelayPitchAndVolumeRanges()
    {
        var sounds = new List<(float Time, float Volume, float Pitch)>();
        _storm.ThunderSoundPlayed += (_, v, p) => sounds.Add((Noctaris.Engine.Time.SinceStart, v, p));
        for (int i = 0; i < 30; i++)
        {
            float start = Noctaris.Engine.Time.SinceStart;
            _storm.Thunder();
            Assert.True(_storm.Enabled);
            _t.StepSeconds(0.9f);
            Assert.Equal(i + 1, sounds.Count);
            var s = sounds[^1];
            Assert.InRange(s.Time - start, 0.4f - 0.021f, 0.8f + 0.021f);
            Assert.InRange(s.Pitch, 0.8f, 1.2f);
            Assert.InRange(s.Volume, 0.8f, 1f);
        }
    }

    [Theory]
    [InlineData(Stage.eStageState.Intro, false)]
    [InlineData(Stage.eStageState.Pause, false)]
    [InlineData(Stage.eStageState.GameOver, false)]
    [InlineData(Stage.eStageState.Game, true)]
    [InlineData(Stage.eStageState.GameCompleted, true)]
    public void AThunderStrikesOnlyWhileTheStageIsInPlay(Stage.eStageState state, bool strikes)
    {
        var stage = new GameObject("Stage").AddComponent<StateStage>();
        stage.Enabled = false;
        Stage.singleton = stage;
        stage.Set(state);
        int sounds = 0;
        _storm.ThunderSoundPlayed += (_, _, _) => sounds++;
        _storm.Thunder();
        _t.StepSeconds(1f);
        Assert.Equal(strikes ? 1 : 0, sounds);
    }

    [Theory]
    [InlineData(300f, false, 4, FilterMode.Bilinear)]
    [InlineData(200f, false, 2, FilterMode.Bilinear)]
    [InlineData(300f, true, 1, FilterMode.Point)]
    public void ThePassWorksAtAQuarterOnDenseScreensHalfOnOthersAndFullSizeInPixelMode(float dpi, bool pixel, int divisor, FilterMode filter)
    {
        Screen.SetResolution(540, 960);
        Screen.Dpi = dpi;
        _storm.EvPixelizeEnabled(pixel);
        Assert.Equal(divisor, _storm.Divisor);
        _storm.Flash(Color.White, 1f, 1f);
        _t.Step();
        var blits = RenderSystem.Current.FrameBlits;
        Assert.Equal(2, blits.Count);
        Assert.Equal((540 / divisor, 960 / divisor, 0), (blits[0].DestinationWidth, blits[0].DestinationHeight, blits[0].Pass));
        Assert.True(blits[1].ToScreen);
        Assert.Equal(1, blits[1].Pass);
        Assert.Equal(filter, LastSmallFilter());
    }

    private static FilterMode LastSmallFilter()
    {
        // The working texture went back to the pool: the one of the pass's size is the last taken.
        var system = RenderSystem.Current;
        var probe = RenderTexture.GetTemporary(system.FrameBlits[0].DestinationWidth, system.FrameBlits[0].DestinationHeight);
        var filter = probe.Filter;
        RenderTexture.ReleaseTemporary(probe);
        return filter;
    }
}

/// <summary>A stage whose state a test sets.</summary>
public sealed class StateStage : Stage
{
    public void Set(eStageState state) => stage_state = state;

    // Only the state: no ship, waves or map.
    protected override void OnCreate() => singleton = this;
}

public sealed class ThundersTests : IDisposable
{
    private readonly TestWorld _t = new(0.02f);

    public void Dispose() => _t.Dispose();

    private static ThundersFX Make(bool withShader)
    {
        var go = new GameObject("StormCamera");
        go.SetActive(false);
        go.AddComponent<Camera>();
        var thunders = go.AddComponent<ThundersFX>();
        if (withShader)
        {
            thunders._StormShader = Shader.Find("FX/Storm");
            thunders._BlurShader = Shader.Find("FX/GlassBlur");
            thunders._OverlayShader = Shader.Find(Shader.UnlitTransparent);
        }
        thunders._AnimationTime = 0.5f;
        go.SetActive(true);
        return thunders;
    }

    [Fact]
    public void AStrikeRendersTheSceneAtAQuarterAndLaysItOverThePictureUntilTheFlashEnds()
    {
        Screen.SetResolution(540, 960);
        var thunders = Make(true);
        var overlay = thunders.GameObject.Transform.Find("FX")!.GetComponent<Camera>()!;
        Assert.False(thunders.Enabled);
        Assert.False(overlay.Enabled);
        Assert.Equal((135, 240), (thunders.ThunderTexture!.Width, thunders.ThunderTexture.Height));
        // The overlay's quad lies at its camera's origin, between that camera's planes and behind the stage camera's near one.
        var quad = overlay.Transform.Find("Quad")!;
        Assert.Equal(System.Numerics.Vector3.Zero, quad.LocalPosition);
        Assert.True(overlay.NearClip < 0f && overlay.FarClip > 0f);
        Assert.True(Noctaris.Engine.Members.Messages.Send(thunders.GameObject, "Thunder", Noctaris.Engine.Members.MessageArg.None) == 1);
        Assert.True(overlay.Enabled);
        _t.Step(2);
        Assert.Contains(RenderSystem.Current.FrameBlits, b => (b.DestinationWidth, b.ShaderName, b.Pass) == (135, "FX/Storm", 1));
        _t.StepSeconds(0.6f);
        Assert.False(thunders.Enabled);
        Assert.False(overlay.Enabled);
    }

    private sealed class DrawLog : IRenderBackend
    {
        public readonly List<string> Cameras = new();

        public void BeginFrame(RenderSystem system) { }

        public void DrawCamera(CameraDrawList drawList) => Cameras.Add(drawList.Camera.Name);

        public void EndFrame(RenderSystem system) { }
    }

    [Fact]
    public void AStrikesGrabDrawsTheSceneButRaisesNoCameraHookAndMarksNothingSeen()
    {
        var backend = new DrawLog();
        var system = RenderSystem.Current;
        system.Backend = backend;
        var thunders = Make(true);
        // A unit in view of the stage camera, which draws nothing itself here, so only the grab sees it.
        thunders.GetComponent<Camera>()!.CullingMask = 0;
        var unit = Primitives.CreateObject(PrimitiveKind.Cube, "Unit");
        unit.Transform.Position = new System.Numerics.Vector3(0f, 0f, 10f);
        var hooked = new List<string>();
        void Hook(Camera c) => hooked.Add(c.Name);
        system.CameraPreRender += Hook;
        system.CameraPostRender += Hook;
        try
        {
            thunders.Thunder();
            _t.Step(3);
        }
        finally
        {
            system.CameraPreRender -= Hook;
            system.CameraPostRender -= Hook;
        }
        Assert.Contains("GrabCamera", backend.Cameras);
        Assert.DoesNotContain("GrabCamera", hooked);
        Assert.Contains("StormCamera", hooked);
        Assert.False(unit.GetComponent<MeshRenderer>()!.IsVisible);
    }

    [Fact]
    public void AStrikeDrawsNothingFromTheGamesRandomStream()
    {
        var thunders = Make(true);
        thunders._ThunderSfx = new[] { new GameObject("Rumble"), new GameObject("Crack") };
        GameRandom.InitState(7);
        float expected = new RandomSource(7).Value;
        thunders.Thunder();
        Assert.Equal(expected, GameRandom.Value);
    }

    [Fact]
    public void WithoutItsShaderAStrikeMakesNoTexturesOrCameras()
    {
        var thunders = Make(false);
        Assert.Null(thunders.ThunderTexture);
        Assert.Null(thunders.GameObject.Transform.Find("FX"));
        thunders.Thunder();
        _t.Step();
        Assert.Empty(RenderSystem.Current.FrameBlits);
    }
}
