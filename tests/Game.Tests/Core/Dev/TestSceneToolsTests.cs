#if DEBUG
using System.Numerics;
using Noctaris.Core.Dev;
using Noctaris.Engine;
using Noctaris.Engine.Collision;
using Noctaris.Engine.Diagnostics;
using Noctaris.Engine.Inputs;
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
}
#endif
