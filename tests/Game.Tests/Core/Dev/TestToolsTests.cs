#if DEBUG
using Noctaris.Core;
using Noctaris.Core.Dev;
using Noctaris.Engine;
using Noctaris.Engine.Diagnostics;
using Noctaris.Engine.Rendering;
using Noctaris.Engine.Testing;

namespace Noctaris.Game.Tests.Core.Dev;

public sealed class TestToolsTests : IDisposable
{
    private readonly TestWorld _t = new();

    public void Dispose() => _t.Dispose();

    [Fact]
    public void TheFogToggleSitsInTheBottomRightCornerAndSwitchesTheFog()
    {
        RenderSettings.Fog = false;
        new GameObject("Fog").AddComponent<FogSwitcher>();
        _t.Step();
        var toggle = Assert.Single(DevOverlay.Items);
        Assert.Equal(new Rect(Screen.Width - 128, Screen.Height - 64, 128, 64), toggle.Area);
        DevOverlay.Press("Fog");
        _t.Step();
        Assert.True(RenderSettings.Fog);
    }

    [Fact]
    public void CountChildrenCountsInactiveDescendantsAndComponentsWithoutTransforms()
    {
        var root = new GameObject("Root");
        var a = new GameObject("A");
        a.Transform.SetParent(root.Transform, keepWorldPose: false);
        var b = new GameObject("B");
        b.Transform.SetParent(a.Transform, keepWorldPose: false);
        b.SetActive(false);
        b.AddComponent<VibrationTestUI>();
        root.AddComponent<HideHierarchy>().CountChildren();
        Assert.Contains(_t.LogSink.Lines, l => l.Message == "Root has 2 children and 2 components.");
    }

    [Fact]
    public void TheFrameRateTextRemovesItselfAndTheMasterPathIsTheDataFolder()
    {
        var go = new GameObject("benchmark");
        go.AddComponent<benchmark>();
        _t.Step(2);
        Assert.False(go.IsAlive);
        Assert.Equal(Noctaris.Engine.Storage.DataFolder.Current.Root + "/", FPS.GetMasterPath());
    }

    [Theory]
    [InlineData(false, "Stage_0")]
    [InlineData(true, "TitleScreen")]
    public void TheDebugSceneLoadPicksTheIntroUntilItWasPlayed(bool played, string expected)
    {
        string? loaded = null;
        foreach (var name in new[] { "Stage_0", "TitleScreen" }) _t.World.RegisterScene(name, _ => loaded = name);
        if (played) SaveGame.IsIntroPlayed = true;
        new GameObject("Loader").AddComponent<DebugSceneLoad>();
        _t.StepSeconds(0.3f);
        Assert.Null(loaded);
        _t.StepSeconds(0.4f);
        Assert.Equal(expected, loaded);
    }
}
#endif
