#if DEBUG
using System.Numerics;
using Noctaris.Core.Dev;
using Noctaris.Engine;
using Noctaris.Engine.Diagnostics;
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
}
#endif
