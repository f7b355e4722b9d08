/*
 * Drives asynchronous scene loads frame by frame and checks when the active scene changes. A load
 * advances as frames run and not inside the request, so the tests ask for a scene, call Step and
 * then look at the operation and at the world. The alias tests add scene files in a temporary
 * content folder, which have to be written before SceneData.Install reads the folder.
 */
using Noctaris.Engine.Diagnostics;
using Noctaris.Engine.Scenes;
using Noctaris.Engine.Testing;

namespace Noctaris.Engine.Tests.Scenes;

/// <summary>Asynchronous loads with held activation, and scene names that stand for another scene.</summary>
public class AsyncSceneLoadTests : IDisposable
{
    private readonly TestWorld _t = new();
    private readonly TempContent _content = new();

    /// <summary>
    /// xUnit builds a new instance for each test, so every test begins with its own world and
    /// folder. LoadSceneNow switches scenes within the call, which makes "Old" active without a
    /// Step.
    /// </summary>
    public AsyncSceneLoadTests()
    {
        SceneFixtures.RegisterTestTypes();
        _t.World.RegisterScene("Old", _ => new GameObject("OldRoot"));
        _t.World.RegisterScene("New", _ => new GameObject("NewRoot"));
        _t.World.LoadSceneNow("Old");
    }

    public void Dispose()
    {
        _t.Dispose();
        _content.Dispose();
    }

    [Fact]
    public void AHeldLoadWaitsAtNinetyPercentWithTheOldSceneShownAndActivatesAtALaterEndOfFrameKeepingKeptObjects()
    {
        var kept = new GameObject("Kept");
        EngineObject.KeepAcrossScenes(kept);
        var op = _t.World.LoadSceneAsync("New");
        op.AllowSceneActivation = false;
        Assert.Equal(0f, op.Progress);

        // One frame is enough to make the load ready. The 30 frames after it show that a held load
        // stays at 0.9 however long it waits.
        _t.Step();
        Assert.True(op.IsReady);
        Assert.Equal(SceneLoadOperation.ReadyProgress, op.Progress);
        _t.Step(30);
        Assert.False(op.IsDone);
        Assert.Equal(0.9f, op.Progress);
        Assert.Equal("Old", _t.World.ActiveScene.Name);
        Assert.NotNull(GameObject.Find("OldRoot"));

        // Setting the flag only gives permission. The switch itself waits for the end of the next
        // frame, so IsDone is still false right after the assignment.
        op.AllowSceneActivation = true;
        Assert.False(op.IsDone);
        _t.Step();
        Assert.True(op.Succeeded);
        Assert.Equal(1f, op.Progress);
        Assert.Equal("New", _t.World.ActiveScene.Name);
        Assert.Same(op.Scene, _t.World.ActiveScene);
        Assert.Null(GameObject.Find("OldRoot"));
        Assert.True(EngineObject.Exists(kept));
    }

    [Fact]
    public void AnUnheldLoadNeverActivatesInTheRequestingFrame_AndAMissingSceneFailsWithoutTouchingTheCurrentOne()
    {
        var op = _t.World.LoadSceneAsync("New");
        // This Step ends the frame that made the request, and "Old" must survive it. The second
        // Step activates "New".
        _t.Step();
        Assert.False(op.IsDone);
        Assert.Equal("Old", _t.World.ActiveScene.Name);
        _t.Step();
        Assert.True(op.Succeeded);

        var missing = _t.World.LoadSceneAsync("Nowhere");
        var bad = _t.World.LoadSceneAsync("../x");
        // Both failures are settled after a single frame, since there is nothing to activate.
        _t.Step();
        Assert.True(missing.IsDone);
        Assert.False(missing.Succeeded);
        Assert.Contains("does not exist", missing.Error);
        Assert.Contains("not a valid scene name", bad.Error);
        Assert.Equal("New", _t.World.ActiveScene.Name);
        Assert.True(_t.LogSink.Contains(LogLevel.Error, "Nowhere"));
    }

    [Fact]
    public void AnAliasOfTheListLoadsTheSceneItStandsForUntilItsOwnSceneExists()
    {
        _content.Write("scenes/Stage_1.json", """{ "objects": [ { "name": "StageRoot" } ] }""")
            .Write("scenes/list.json", """["Stage_1", { "name": "Stage_0", "scene": "Stage_1" }]""");
        SceneData.Install(_t.World, _content.Root());
        // The alias can be loaded but takes no place in the build list, so loading "Stage_0"
        // reports the name and index 0 of "Stage_1".
        Assert.Equal(new[] { "Stage_1" }, _t.World.BuildList);
        Assert.True(_t.World.SceneExists("Stage_0"));

        var op = _t.World.LoadSceneAsync("Stage_0");
        _t.Step(2);
        Assert.True(op.Succeeded);
        Assert.Equal("Stage_1", _t.World.ActiveScene.Name);
        Assert.Equal(0, _t.World.ActiveScene.BuildIndex);

        // A scene of the alias's own name wins.
        _t.World.RegisterScene("Stage_0", _ => new GameObject("Intro"));
        Assert.True(_t.World.LoadSceneNow("Stage_0"));
        Assert.Equal("Stage_0", _t.World.ActiveScene.Name);
    }

    [Theory]
    [InlineData("""["A", { "name": "B", "scene": "Missing" }]""", "stands for \"Missing\"")]
    [InlineData("""["A", { "name": "A", "scene": "A" }]""", "listed twice")]
    [InlineData("""["A", { "name": "B" }]""", "needs both")]
    [InlineData("""["A", { "name": "B", "scene": "A", "x": 1 }]""", "only \"name\" and \"scene\"")]
    public void ABrokenAliasIsAnErrorNamingTheEntry(string list, string says)
    {
        // Entry "A" has a real file, so the fault found is in the second entry. Install throws
        // here and does not leave the error for a later load.
        _content.Write("scenes/A.json", """{ "objects": [] }""").Write("scenes/list.json", list);
        var ex = Assert.Throws<SceneDataException>(() => SceneData.Install(_t.World, _content.Root()));
        Assert.Contains("content/scenes/list.json", ex.Message);
        Assert.Contains(says, ex.Message);
    }
}
