#if DEBUG
using System.Numerics;
using Noctaris.Core.Dev;
using Noctaris.Engine;
using Noctaris.Engine.Collision;
using Noctaris.Engine.Diagnostics;
using Noctaris.Engine.Inputs;
using Noctaris.Engine.Particles;
using Noctaris.Engine.Rendering;
using Noctaris.Engine.Testing;

namespace Noctaris.Game.Tests.Core.Dev;

public sealed class TestSceneToolsTests : IDisposable
{
    private readonly TestWorld _t = new();

    public void Dispose() => _t.Dispose();

    [Fact]
    public void TheSceneLoadBenchmarkHidesItsButtonAndShowsTheLoadingTime()
    {
        bool loaded = false;
        _t.World.RegisterScene(SceneLoadBenchmark.TargetScene, _ => loaded = true);
        var bench = new GameObject("Bench").AddComponent<SceneLoadBenchmark>();
        _t.Step();
        Assert.Contains(DevOverlay.Items, i => i.Text == "LoadScene");
        DevOverlay.Press("LoadScene");
        _t.Step(10);
        Assert.True(loaded);
        Assert.True(bench.IsAlive);
        Assert.True(bench.LoadingTime >= 0);
        Assert.DoesNotContain(DevOverlay.Items, i => i.Text == "LoadScene");
        Assert.Contains(DevOverlay.Items, i => i.Text.StartsWith("Loading Time: ", StringComparison.Ordinal));
    }
    [Fact]
    public void TheSpecialObjectLiftsOnlyWhileTheShoulderIsHeldAndPushesAlongTheStick()
    {
        var go = new GameObject("Special");
        var body = go.AddComponent<Rigidbody>();
        body.UseGravity = false;
        var controller = go.AddComponent<SpecialObjectController>();
        controller.UpForce = 100f;
        controller.Move = 50f;
        _t.Input.SetGamepadConnected(0, true);
        _t.Step();
        Assert.Equal(SpecialObjectController.CentreOfMass, body.CenterOfMass);
        Assert.Equal(0f, body.Velocity.Y);

        _t.Input.SetGamepadButton(0, GamepadButton.RightShoulder, true);
        _t.Input.SetGamepadAxis(0, GamepadAxis.LeftX, 1f);
        _t.Step();
        Assert.True(body.Velocity.Y > 0f);
        Assert.True(body.Velocity.X > 0f);
        Assert.Equal(0f, body.Velocity.Z, 4);
        Assert.Equal(Vector3.Zero, body.AngularVelocity);
    }
    [Fact]
    public void TheGridCentresItsCopiesOnThePivotAndASingleCopyPerAxisSitsAtZero()
    {
        var pivot = new GameObject("Pivot").Transform;
        var template = new GameObject("Box");
        var grid = new GameObject("Grid").AddComponent<CreateGrid>();
        grid._Prefab = template;
        grid._Pivot = pivot;
        grid._GridSize = new Vector3(4f, 10f, 2f);
        grid._GridElements = new Vector3(3f, 1f, 2f);
        grid.CreatePrefab();
        Assert.Equal(6, grid.m_vObjects.Count);
        Assert.True(template.ActiveSelf);
        Assert.All(grid.m_vObjects, o => Assert.True(o.ActiveSelf));
        Assert.All(grid.m_vObjects, o => Assert.Same(pivot, o.Transform.Parent));
        // z outermost, then y, then x.
        Assert.Equal(new[] { -2f, 0f, 2f, -2f, 0f, 2f }, grid.m_vObjects.Select(o => o.Transform.LocalPosition.X));
        Assert.All(grid.m_vObjects, o => Assert.Equal(0f, o.Transform.LocalPosition.Y));
        Assert.Equal(new[] { -1f, -1f, -1f, 1f, 1f, 1f }, grid.m_vObjects.Select(o => o.Transform.LocalPosition.Z));

        grid.m_vObjects[0].SetActive(false);
        EngineObject.Destroy(grid.m_vObjects[1]);
        _t.Step();
        grid.CleanScene();
        _t.Step();
        Assert.Empty(grid.m_vObjects);
        Assert.Equal(0, pivot.ChildCount);
    }

    [Fact]
    public void TheFiftyTestCamerasGetTheirDepthsAlternatingFogAndAGrowingGrey()
    {
        var template = new GameObject("Cam");
        template.AddComponent<Camera>();
        template.AddComponent<CameraTestSettings>();
        var grid = new GameObject("Grid").AddComponent<CreateGrid>();
        grid._CameraPrefab = template;
        grid.CreateCameras();
        Assert.Equal(CreateGrid.CameraCount, grid.m_vObjects.Count);
        for (int i = 0; i < CreateGrid.CameraCount; i++)
        {
            var copy = grid.m_vObjects[i];
            Assert.Equal(i, copy.GetComponent<Camera>()!.Depth);
            var settings = copy.GetComponent<CameraTestSettings>()!;
            Assert.Equal(i % 2 == 1, settings._FogEnabled);
            Assert.True(settings._OverrideAmbient);
            Assert.Equal(0.01f * i, settings._AmbientColor.R, 3);
            Assert.Equal(1f, settings._AmbientColor.A);
        }
    }
    [Theory]
    [InlineData("Pause Delay 0.5", 0.5f)]
    [InlineData("Pause Delay 1.0", 1f)]
    public void ADetonationFreezesTimeAfterTheDelayFor240Frames(string delayButton, float delay)
    {
        var fx = new GameObject("FX");
        var grid = new GameObject("Grid").AddComponent<ExplosionGrid>();
        grid._PrefabFX1_low3 = fx;
        _t.Step();
        DevOverlay.Press(delayButton);
        _t.Step();
        DevOverlay.Press("Detonate FX1 Low3");
        _t.Step();
        Assert.Single(grid.m_vObjects);
        _t.StepSeconds(delay - 0.1f);
        Assert.Equal(1f, Time.TimeScale);
        _t.StepSeconds(0.2f);
        Assert.Equal(0f, Time.TimeScale);
        _t.Step(ExplosionGrid.FrozenFrames);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void WithThePauseOffADetonationLeavesTimeRunning()
    {
        var grid = new GameObject("Grid").AddComponent<ExplosionGrid>();
        grid._PrefabFX1 = new GameObject("FX");
        _t.Step();
        DevOverlay.Press("Pause Off");
        _t.Step();
        DevOverlay.Press("Detonate FX1");
        _t.StepSeconds(2f);
        Assert.Equal(1f, Time.TimeScale);
        DevOverlay.Press("Clear Scene");
        _t.Step();
        Assert.Empty(grid.m_vObjects);
    }
    [Fact]
    public void TheParticleSimPausesOnceAtItsTimeStepsOneFrameAndNumbersItsRows()
    {
        var go = new GameObject("Sparks");
        var ps = go.AddComponent<ParticleSystem>();
        ps.Looping = true;
        var sim = go.AddComponent<ShurikenSim>();
        sim._AutoPauseTime = 0.1f;
        var second = new GameObject("Other").AddComponent<ShurikenSim>();
        Assert.Equal((0, 1, 2), (sim.Number, second.Number, ShurikenSim.SimCounter));
        ps.Play();
        _t.StepSeconds(0.3f);
        Assert.True(ps.IsPaused);
        float pausedAt = ps.Time;
        Assert.InRange(pausedAt, 0.1f, 0.15f);
        Assert.Contains(DevOverlay.Items, i => i.Text == "Sparks\ntime: " + pausedAt.ToString("F2", System.Globalization.CultureInfo.InvariantCulture));

        DevOverlay.Press(">>");
        _t.Step(3);
        Assert.True(ps.IsPaused);
        Assert.True(ps.Time > pausedAt);
        Assert.True(ps.Time < pausedAt + 0.05f);

        DevOverlay.Press("Play");
        _t.Step(5);
        Assert.True(ps.IsPlaying);

        _t.Input.PressKey(KeyCode.Space);
        _t.Step();
        Assert.False(sim.ControlsShown);
        Assert.DoesNotContain(DevOverlay.Items, i => i.Text.StartsWith("Sparks", StringComparison.Ordinal));
    }
    [Fact]
    public void TheBoneViewLeavesTheRootOutAndGivesEndBonesALineAlongTheirLeft()
    {
        var root = new GameObject("Rig");
        var hip = new GameObject("Hip");
        hip.Transform.SetParent(root.Transform, keepWorldPose: false);
        hip.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        var foot = new GameObject("Foot");
        foot.Transform.SetParent(hip.Transform, keepWorldPose: false);
        foot.Transform.LocalPosition = new Vector3(0f, -1f, 0f);
        var bones = root.AddComponent<DisplayBones>();
        bones._BoneSize = 0.5f;
        var spheres = new List<DisplayBones.Sphere>();
        var lines = new List<DisplayBones.Line>();
        bones.CollectShapes(spheres, lines);
        Assert.Equal(new[] { new DisplayBones.Sphere(new Vector3(0f, 1f, 0f), 0.5f), new DisplayBones.Sphere(Vector3.Zero, 0.5f) }, spheres);
        Assert.Equal(new[]
        {
            new DisplayBones.Line(new Vector3(0f, 1f, 0f), Vector3.Zero),
            new DisplayBones.Line(Vector3.Zero, new Vector3(0f, 1f, 0f)),
            new DisplayBones.Line(Vector3.Zero, new Vector3(-2.5f, 0f, 0f)),
        }, lines);
    }
    [Fact]
    public void TheLargeScreenshotMakerTurnsThePivotAndNumbersItsFilesInTheDataFolder()
    {
        string root = Path.Combine(Path.GetTempPath(), "noctaris-shots-" + Guid.NewGuid().ToString("N"));
        try
        {
            _t.World.DataFolder = new Noctaris.Engine.Storage.DataFolder(root);
            var pivot = new GameObject("Pivot").Transform;
            var maker = new GameObject("Shots").AddComponent<LargeScreenshotMaker>();
            maker._Key = KeyCode.P;
            maker._Pivot = pivot;
            maker._Rotation = new Vector3(0f, 90f, 0f);
            maker._SizeMultiplier = 12;
            _t.Input.PressKey(KeyCode.P);
            _t.Step(2);
            _t.Input.PressKey(KeyCode.P);
            _t.Step(2);
            Assert.Equal(2, maker.m_nCounter);
            Assert.Equal(-1f, pivot.Forward.Z, 3);
            foreach (var name in new[] { "Screenshot0.png", "Screenshot1.png" })
                Assert.True(SpinWait.SpinUntil(() => File.Exists(Path.Combine(root, name)), 5000), name);

            maker._PathBase = "../outside";
            _t.Input.PressKey(KeyCode.P);
            _t.Step(2);
            Assert.Equal(2, maker.m_nCounter);
            Assert.Contains(_t.LogSink.Lines, l => l.Message.StartsWith("Large screenshot not taken", StringComparison.Ordinal));
        }
        finally
        {
            if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void InMultipleModeTheMakerCapturesEveryIntervalWhileTheKeyIsHeld()
    {
        string root = Path.Combine(Path.GetTempPath(), "noctaris-shots-" + Guid.NewGuid().ToString("N"));
        try
        {
            _t.World.DataFolder = new Noctaris.Engine.Storage.DataFolder(root);
            var maker = new GameObject("Shots").AddComponent<LargeScreenshotMaker>();
            maker._Key = KeyCode.P;
            maker._MultipleScreenshots = true;
            maker._Interval = 0.09f;
            _t.Input.KeyDown(KeyCode.P);
            // 5 frames of 0.02 s a capture.
            _t.StepSeconds(0.31f);
            _t.Input.KeyUp(KeyCode.P);
            _t.StepSeconds(0.5f);
            Assert.Equal(3, maker.m_nCounter);
        }
        finally
        {
            SpinWait.SpinUntil(() => false, 200);
            if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
        }
    }
}
#endif
